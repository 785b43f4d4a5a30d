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

    /// <summary>Whether the clip is low enough to warn: a quarter of it or less (the last round of a small one).</summary>
    public static bool Low(Weapon w) => !w.IsReloading && w.RoundsInClip <= Math.Max(1, w.ClipSize / 4);

    protected override void Tick()
    {
        var w = Weapons?.Equipped;
        if (w == null || Label == null) return;
        _normal ??= Label.Colour;
        Label.Colour = Low(w) ? ColourPalettes.Current(Prefs).AmmoWarning : _normal.Value;
        int v = w.IsReloading ? -1 : w.RoundsInClip;
        if (v == _shown) return;
        _shown = v;
        Label.Text = v < 0 ? "· · ·" : v < Numbers.Length ? Numbers[v] : "[ " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ]";
    }
}
