using Range.Platform;

namespace Range.Game;

public sealed partial class LanguagesScript
{
    /// <summary>The language drop-down; its options are in index order, so the chosen position is the language index.</summary>
    public Dropdown? LanguageDropDown;

    /// <summary>Fills a drop-down with the languages' display names in index order and links its changes here.</summary>
    public void AttachDropDown(Dropdown dropdown)
    {
        LanguageDropDown = dropdown;
        dropdown.Options.Clear();
        dropdown.Options.AddRange(LanguageIndex.DisplayNames);
        dropdown.OnValueChanged(_ => LangaugeChanged());
    }

    /// <summary>Value-changed handler of <see cref="LanguageDropDown"/>: takes the chosen position as the language.</summary>
    public void LangaugeChanged()
    {
        if (LanguageDropDown == null) return;
        ChooseLanguage(LanguageDropDown.Value);
    }

    partial void ShowStoredLanguage()
    {
        if (!LanguageIndex.TryRead(Prefs, out var lang)) return;
        // Selecting the position may raise the change notification, which stores and writes the same again.
        if (LanguageDropDown != null) LanguageDropDown.Value = lang;
        if (DropDownLabel != null) DropDownLabel.Text = LanguageIndex.DisplayNames[lang];
    }
}
