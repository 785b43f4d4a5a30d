using System.Text;

namespace Range.Game;

/// <summary>
/// The characters the game's font must be able to draw, gathered from the text tables themselves so a
/// new text cannot miss its glyphs. Printable ASCII and the Latin-1 letters are always in: a player's
/// typed name ("Iñigo", "João") uses them too.
/// </summary>
public static class GameGlyphs
{
    // Gathered once: the text tables never change while the game runs.
    private static readonly Lazy<int[]> Gathered = new(() => Collect(Texts()));

    /// <summary>Every code point of the text tables plus printable ASCII and Latin-1, sorted, without repeats (a fresh copy: the font loader may keep it).</summary>
    public static int[] All() => (int[])Gathered.Value.Clone();

    /// <summary>Every text of every table, in all four languages.</summary>
    public static IEnumerable<string> Texts()
    {
        foreach (var name in LanguageIndex.DisplayNames) yield return name;
        foreach (var rows in new[] { LanguagesScript.LoadingRows, LanguagesScript.MenuRows, LanguagesScript.GunsRows })
            foreach (var row in rows)
                foreach (var s in row.Text.All()) yield return s;
        foreach (var t in InterfaceTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in MissionTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var b in MissionTexts.Levels)
            for (int lang = 0; lang < LanguageIndex.Count; lang++) yield return b.Description(lang);
        foreach (var t in ScoreTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in ExtraTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in RewardTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in AimTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in ControlTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in StorageTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in ProfileTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in HistoryTexts.All()) foreach (var s in t.All()) yield return s;
        foreach (var t in AccessTexts.All()) foreach (var s in t.All()) yield return s;
    }

    private static readonly Lazy<HashSet<int>> Drawable = new(() => new HashSet<int>(All()));

    /// <summary>Whether the game's font draws a character (what a typed name may hold).</summary>
    public static bool CanDraw(Rune rune) => Drawable.Value.Contains(rune.Value);

    /// <summary>The sorted set of code points in some texts, printable ASCII and Latin-1 included.</summary>
    public static int[] Collect(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0xA1; c <= 0xFF; c++) if (c != 0xAD) set.Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune)) set.Add(rune.Value);
        return set.ToArray();
    }
}
