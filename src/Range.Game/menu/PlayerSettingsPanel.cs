/*
 * Fills the sliders and dropdowns from PlayerSettings on creation and writes changes back through
 * it. The callbacks store first and then call Refresh, which reads the settings again instead of
 * taking the control's value, so the labels and preview show what the getters return. A control
 * left null is skipped.
 */
using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>The settings panel's player settings: field of view, crosshair colour and size, frame cap. Each change is stored at once.</summary>
public sealed class PlayerSettingsPanel : Behaviour
{
    public Slider? FieldOfViewSlider;
    public TextLabel? FieldOfViewValue;
    public Dropdown? CrosshairColourDropdown;
    public Slider? CrosshairSizeSlider;
    public TextLabel? CrosshairSizeValue;
    public Dropdown? FrameCapDropdown;
    /// <summary>The crosshair preview's four arms, tinted and sized as the settings say.</summary>
    public SceneObject? CrosshairPreview;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        // Set without notifying, so that showing the stored value does not count as a change by
        // the player.
        FieldOfViewSlider?.SetWithoutNotify(PlayerSettings.FieldOfView(Prefs));
        FieldOfViewSlider?.OnValueChanged(v => { PlayerSettings.SetFieldOfView(Prefs, v); Refresh(); });
        CrosshairColourDropdown?.SetValueWithoutNotify(PlayerSettings.CrosshairColourIndex(Prefs));
        CrosshairColourDropdown?.OnValueChanged(i => { PlayerSettings.SetCrosshairColour(Prefs, i); Refresh(); });
        CrosshairSizeSlider?.SetWithoutNotify(PlayerSettings.CrosshairSize(Prefs));
        CrosshairSizeSlider?.OnValueChanged(v => { PlayerSettings.SetCrosshairSize(Prefs, v); Refresh(); });
        // A cap missing from FrameCaps gives index -1, which Max turns into 0: the first entry
        // shows, and nothing is stored.
        FrameCapDropdown?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(PlayerSettings.FrameCaps, PlayerSettings.FrameCap(Prefs))));
        FrameCapDropdown?.OnValueChanged(i =>
        {
            if (i >= 0 && i < PlayerSettings.FrameCaps.Length) PlayerSettings.SetFrameCap(Prefs, PlayerSettings.FrameCaps[i]);
            Refresh();
        });
        Refresh();
    }

    private void Refresh()
    {
        // Round takes halves to the even neighbour: 72.5 shows as 72, 73.5 as 74.
        if (FieldOfViewValue != null) FieldOfViewValue.Text = ((int)MathF.Round(PlayerSettings.FieldOfView(Prefs))).ToString(CultureInfo.InvariantCulture);
        if (CrosshairSizeValue != null) CrosshairSizeValue.Text = PlayerSettings.CrosshairSize(Prefs).ToString("0.0", CultureInfo.InvariantCulture) + "x";
        if (CrosshairPreview?.Rect != null)
        {
            float s = PlayerSettings.CrosshairSize(Prefs);
            CrosshairPreview.Rect.Scale = new System.Numerics.Vector2(s, s);
            // Four is only the starting capacity; further images found would be tinted too.
            var list = new List<Image>(4);
            CrosshairPreview.GetAllInChildren(list);
            var c = PlayerSettings.CrosshairColour(Prefs);
            foreach (var img in list) img.Colour = c;
        }
    }
}
