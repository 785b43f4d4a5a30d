using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>Shows a slider's value beside it (a volume in per cent, the sensitivity as a number), kept up to date.</summary>
public sealed class SliderValueText : Behaviour
{
    /// <summary>The slider read.</summary>
    public Slider? Slider;
    /// <summary>The label written.</summary>
    public TextLabel? Label;
    /// <summary>True: 0 to 1 shown as 0 % to 100 %; false: the value with two decimals.</summary>
    public bool Percent;
    private float _shown = float.NaN;

    /// <summary>A right-aligned value label at a position of <paramref name="parent"/>, following <paramref name="slider"/>.</summary>
    public static SliderValueText Add(SceneBuilder b, SceneObject parent, string name, Slider slider, System.Numerics.Vector2 pos, bool percent, float fontSize = 36)
    {
        var label = Ui.Label(b, parent, name, "", At.Center(pos).Sized(140, 48), fontSize: fontSize, colour: Theme.Accent, align: TextAlign.Right);
        return label.Owner.Add(new SliderValueText { Slider = slider, Label = label, Percent = percent });
    }

    /// <summary>The text for a value.</summary>
    public static string Format(float value, bool percent) => percent
        ? ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + " %"
        : value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Slider == null || Label == null || Slider.Value == _shown) return;
        _shown = Slider.Value;
        Label.Text = Format(_shown, Percent);
    }
}
