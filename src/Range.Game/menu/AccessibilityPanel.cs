using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The accessibility settings: the colour palette (with a preview of the rings, the penalty, the low-ammunition
/// warning and the crosshair), the crosshair's outline and the interface scale. Each change is stored at once.
/// </summary>
public sealed class AccessibilityPanel : Behaviour
{
    public Dropdown? PaletteDropdown;
    public Toggle? OutlineToggle;
    public Slider? ScaleSlider;
    public TextLabel? ScaleValue;
    /// <summary>The preview: three ring swatches (outer to inner), the penalty figure, the ammunition figure, the crosshair's marks.</summary>
    public Image?[] Rings = Array.Empty<Image?>();
    public TextLabel? PenaltySample;
    public TextLabel? AmmoSample;
    public Image?[] CrosshairMarks = Array.Empty<Image?>();
    /// <summary>Where Escape or OK goes back to (the settings panel).</summary>
    public SceneObject? ReturnTo;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        PaletteDropdown?.SetValueWithoutNotify(Array.IndexOf(ColourPalettes.All, ColourPalettes.Current(Prefs)));
        PaletteDropdown?.OnValueChanged(i =>
        {
            if (i >= 0 && i < ColourPalettes.All.Length) StoredKeys.ColourPalette.Set(Prefs, ColourPalettes.All[i].Name);
            Refresh();
        });
        OutlineToggle?.SetIsOnWithoutNotify(ColourPalettes.Outline(Prefs));
        OutlineToggle?.OnValueChanged(on => { StoredKeys.CrosshairOutline.Set(Prefs, on ? 1 : 0); Refresh(); });
        ScaleSlider?.SetWithoutNotify(InterfaceScale.Of(Prefs) * 100f);
        ScaleSlider?.OnValueChanged(v => { InterfaceScale.Set(Prefs, v / 100f); Refresh(); });
        Refresh();
    }

    /// <summary>Closes the panel and shows the one it came from.</summary>
    public void Close()
    {
        Owner.SetActive(false);
        ReturnTo?.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (Input.WentDown(Key.Escape) && !Dropdown.AnyOpen(Host) && !Host.Interface.TookKey(Key.Escape)) Close();
    }

    private void Refresh()
    {
        var p = ColourPalettes.Current(Prefs);
        var rings = new[] { p.OuterRing, p.MiddleRing, p.InnerRing };
        for (int i = 0; i < Rings.Length && i < rings.Length; i++) if (Rings[i] is { } img) img.Colour = rings[i];
        if (PenaltySample != null) PenaltySample.Colour = p.Penalty;
        if (AmmoSample != null) AmmoSample.Colour = p.AmmoWarning;
        var c = ColourPalettes.CrosshairColour(Prefs);
        bool outline = ColourPalettes.Outline(Prefs);
        foreach (var m in CrosshairMarks)
        {
            if (m == null) continue;
            m.Colour = c;
            m.OutlineColour = new Colour(0, 0, 0, 230);
            m.OutlineThickness = outline ? 2f : 0f;
        }
        if (ScaleValue != null) ScaleValue.Text = MathF.Round(InterfaceScale.Of(Prefs) * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    }
}
