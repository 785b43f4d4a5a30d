namespace Range.Game;

/// <summary>One interface text in the four languages, in language-index order.</summary>
public sealed record LocalText(string English, string Portuguese, string Spanish, string Indonesian)
{
    /// <summary>The text in a language (0 English, 1 Portuguese, 2 Spanish, 3 Indonesian).</summary>
    public string this[int language] => language switch
    {
        LanguageIndex.English => English,
        LanguageIndex.Portuguese => Portuguese,
        LanguageIndex.Spanish => Spanish,
        LanguageIndex.Indonesian => Indonesian,
        _ => throw new ArgumentOutOfRangeException(nameof(language), language, "no such language"),
    };

    /// <summary>The four texts, in language-index order.</summary>
    public IEnumerable<string> All()
    {
        yield return English;
        yield return Portuguese;
        yield return Spanish;
        yield return Indonesian;
    }

    /// <summary>The same fixed text after each language's text (a reward line is its reward word and a number).</summary>
    public LocalText Then(string suffix) => new(English + suffix, Portuguese + suffix, Spanish + suffix, Indonesian + suffix);
}
