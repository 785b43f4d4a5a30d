using Range.Platform;

namespace Range.Game;

/// <summary>
/// The interface language, stored as an int under "Langauge" (the stored spelling): 0 English,
/// 1 Portuguese, 2 Spanish, 3 Indonesian. Any other value is a language with no texts, so every text
/// writer leaves its labels alone. Nothing caches it: each writer reads it when it writes.
/// </summary>
public static class LanguageIndex
{
    /// <summary>The preference key, spelled as stored on players' machines.</summary>
    public static readonly string Key = StoredKeys.Langauge.Name;

    public const int English = 0;
    public const int Portuguese = 1;
    public const int Spanish = 2;
    public const int Indonesian = 3;

    /// <summary>How many languages have texts.</summary>
    public const int Count = 4;

    /// <summary>The drop-down's options, in index order: the chosen position is the language index.</summary>
    public static readonly IReadOnlyList<string> DisplayNames = new[] { "English", "Portuguese", "Spanish", "Indonesian" };

    /// <summary>Whether an index names a language with texts.</summary>
    public static bool IsValid(int language) => language is >= 0 and < Count;

    /// <summary>The stored index (0 when the key is missing), whatever it holds.</summary>
    public static int Read(PreferenceStore prefs) => prefs.GetInt(Key, English);

    /// <summary>Reads the stored index; false when it names no language (then nothing should be written).</summary>
    public static bool TryRead(PreferenceStore prefs, out int language)
    {
        language = Read(prefs);
        return IsValid(language);
    }

    /// <summary>The stored language, or English when the stored index names none.</summary>
    public static int ReadOrEnglish(PreferenceStore prefs) => TryRead(prefs, out var language) ? language : English;

    /// <summary>The text in the stored language, or null when the stored index names no language.</summary>
    public static string? Pick(PreferenceStore prefs, LocalText text) => TryRead(prefs, out var lang) ? text[lang] : null;

    /// <summary>
    /// Writes a text in the stored language (with an optional suffix such as a number) onto a label.
    /// Writes nothing, and returns false, when the label is missing or the stored index names no language.
    /// </summary>
    public static bool Write(PreferenceStore prefs, TextLabel? label, LocalText text, string suffix = "")
    {
        if (label == null || !TryRead(prefs, out var lang)) return false;
        label.Text = suffix.Length == 0 ? text[lang] : text[lang] + suffix;
        return true;
    }
}
