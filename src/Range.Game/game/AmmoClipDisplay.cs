using Range.Platform;

namespace Range.Game;

/// <summary>
/// Shows the rounds in the equipped gun's clip (or that it is reloading) under the bullets counter, in the
/// colour palette's warning colour while the clip runs low.
/// </summary>
public sealed class AmmoClipDisplay : Behaviour
{
    /// <summary>The player's weapons.</summary>
    public WeaponSet? Weapons;
    /// <summary>The label written.</summary>
    public TextLabel? Label;

    private int _shown = int.MinValue;
    private static readonly string[] Numbers = MakeNumbers();

    private static string[] MakeNumbers()
    {
        var a = new string[201];
        for (int i = 0; i < a.Length; i++) a[i] = "[ " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ]";
        return a;
    }

    private Colour? _normal;

    /// <summary>
    /// Whether the clip is low enough to warn: a quarter or less of the most it has held (the last round of
    /// a small one). A level whose clip is bigger than its bullets fills it only with the bullets there
    /// are, so a full one is not low.
    /// </summary>
    public static bool Low(Weapon w, int mostHeld) => !w.IsReloading && w.RoundsInClip <= Math.Max(1, Math.Min(w.ClipSize, mostHeld) / 4);

    private Weapon? _gun;
    private int _mostHeld;

    protected override void Tick()
    {
        var w = Weapons?.Equipped;
        if (w == null || Label == null) return;
        _normal ??= Label.Colour;
        if (w != _gun) { _gun = w; _mostHeld = 0; }
        _mostHeld = Math.Max(_mostHeld, w.RoundsInClip);
        Label.Colour = Low(w, _mostHeld) ? ColourPalettes.Current(Prefs).AmmoWarning : _normal.Value;
        int v = w.IsReloading ? -1 : w.RoundsInClip;
        if (v == _shown) return;
        _shown = v;
        Label.Text = v < 0 ? "· · ·" : v < Numbers.Length ? Numbers[v] : "[ " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ]";
    }
}
