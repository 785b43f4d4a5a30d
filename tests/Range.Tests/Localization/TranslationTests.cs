/*
 * Checks the game's translated texts and the tables that tie them to on-screen labels. EveryText
 * gathers the text tables into one stream of text and origin, and three tests walk that stream:
 * one looks for words left in English, one for blank or space-led strings, one for characters the
 * glyph set lacks. The origin only serves to name the culprit in a failure message. The remaining
 * tests work on the label tables directly, comparing repeated English words and wiring a fresh
 * label into each row's field.
 */
using System.Text;
using Range.Game;
using Xunit;

namespace Range.Tests.Localization;

public class TranslationTests
{
    // The rows where the game's own tables keep the English word in one language.
    private static readonly HashSet<(string English, int Language)> SameAsEnglish = new()
    {
        ("NO", LanguageIndex.Spanish),
        ("RATE US", LanguageIndex.Indonesian),
        ("RELOAD", LanguageIndex.Indonesian),
        ("BULLEYE", LanguageIndex.Portuguese),
        ("MENU", LanguageIndex.Indonesian),
        ("RESTART", LanguageIndex.Indonesian),
        ("LEVEL", LanguageIndex.Indonesian),
    };

    /// <summary>
    /// A table that is not yielded here escapes the translation, blank and glyph checks together,
    /// so a new group of texts has to be added to this list.
    /// </summary>
    private static IEnumerable<(string Where, LocalText Text)> EveryText()
    {
        foreach (var r in LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows))
            yield return ("label " + r.Field, r.Text);
        foreach (var c in MissionDescription.Captions) yield return ("caption " + c.Field, c.Text);
        foreach (var b in MissionTexts.Levels)
        {
            yield return ("title " + b.LevelName, b.Title);
            yield return ("first line " + b.LevelName, b.FirstLine);
        }
        foreach (var t in MissionTexts.All()) yield return ("briefing text", t);
        foreach (var t in InterfaceTexts.All()) yield return ("interface text", t);
        foreach (var t in ExtraTexts.All()) yield return ("extra caption", t);
        foreach (var t in RewardTexts.All()) yield return ("reward text", t);
        foreach (var t in StorageTexts.All()) yield return ("storage notice", t);
        foreach (var t in ProfileTexts.All()) yield return ("profile text", t);
        foreach (var t in HouseAdTexts.All()) yield return ("house ad copy", t);
        // Texts whose English is one of these three constants skip all three checks. The star
        // characters are covered separately in the glyph test, through RecordsScreen.StarText.
        foreach (var t in HistoryTexts.All().Where(t => t.English is not (HistoryTexts.Star or HistoryTexts.NoStar or HistoryTexts.Play))) yield return ("record text", t);
        // An English-only caption (the others' labels carry their own prefix) is left out here.
        foreach (var t in ScoreTexts.All().Where(t => t.English.Length > 0 && t.Portuguese.Length > 0)) yield return ("score prefix", t);
    }

    [Fact]
    public void No_label_is_left_in_english_outside_the_rows_that_keep_the_word()
    {
        var untranslated = new List<string>();
        // An exemption is a pair of word and language: "MENU" may stay as it is in Indonesian, but
        // the same word left in Spanish still fails. Hits are collected first, so one run reports
        // the whole list.
        foreach (var (where, t) in EveryText())
            for (int lang = 1; lang < LanguageIndex.Count; lang++)
                if (t[lang] == t.English && !SameAsEnglish.Contains((t.English, lang)))
                    untranslated.Add($"{where} in {LanguageIndex.DisplayNames[lang]}: \"{t.English}\"");
        Assert.Empty(untranslated);
    }

    [Fact]
    public void No_text_is_empty_or_padded_by_accident()
    {
        foreach (var (where, t) in EveryText())
            for (int lang = 0; lang < LanguageIndex.Count; lang++)
            {
                Assert.False(string.IsNullOrWhiteSpace(t[lang]), $"{where} is empty in language {lang}");
                // Only a leading space is refused. A trailing one passes, which leaves room for
                // prefixes that are followed by a value.
                Assert.False(t[lang].StartsWith(' '), $"{where} starts with a space in language {lang}");
            }
    }

    [Fact]
    public void A_label_with_a_given_english_text_reads_the_same_translation_in_every_scene()
    {
        // Rows with a TextValue other than None are left out, so only labels with fixed wording
        // are compared.
        var fixedRows = LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows)
            .Where(r => r.Value == TextValue.None);
        // Rows are grouped by their English, and each group must collapse to one distinct
        // LocalText. Two rows with the same English but different Spanish would leave two and
        // fail.
        foreach (var group in fixedRows.GroupBy(r => r.Text.English))
            Assert.Single(group.Select(r => r.Text).Distinct());
    }

    [Fact]
    public void The_groups_hold_the_two_loading_the_91_menu_and_the_33_gun_shop_labels_once_each()
    {
        Assert.Equal(2, LanguagesScript.LoadingRows.Count);
        Assert.Equal(91, LanguagesScript.MenuRows.Count);
        Assert.Equal(33, LanguagesScript.GunsRows.Count);
        Assert.Equal(23, MissionDescription.Captions.Count);
        var fields = LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows).Select(r => r.Field).ToList();
        // Wire picks its target by field name, so a name repeated across the three tables would
        // make two rows fight over one label.
        Assert.Equal(fields.Count, fields.Distinct().Count());
        // Each row reads and writes its own field.
        var s = new LanguagesScript();
        foreach (var r in LanguagesScript.LoadingRows.Concat(LanguagesScript.MenuRows).Concat(LanguagesScript.GunsRows))
        {
            var label = new Range.Platform.TextLabel();
            // A new label for each row exposes crossed wiring: if a row's Get read another row's
            // field, it would return a different label or null. Reflection then confirms the field
            // by name, independently of Wire and Get.
            Assert.True(s.Wire(r.Field, label));
            Assert.Same(label, r.Get(s));
            Assert.Same(label, typeof(LanguagesScript).GetField(r.Field)!.GetValue(s));
        }
        var m = new MissionDescription();
        foreach (var c in MissionDescription.Captions)
        {
            var label = new Range.Platform.TextLabel();
            Assert.True(m.Wire(c.Field, label));
            Assert.Same(label, typeof(MissionDescription).GetField(c.Field)!.GetValue(m));
        }
    }

    [Fact]
    public void The_glyph_set_holds_every_character_of_every_text()
    {
        var glyphs = GameGlyphs.All().ToHashSet();
        foreach (var (where, t) in EveryText())
            foreach (var s in t.All())
                foreach (var rune in s.EnumerateRunes())
                    Assert.True(glyphs.Contains(rune.Value), $"{where}: U+{rune.Value:X4} missing");
        foreach (var c in "•ñçãÚÍõêÉ") Assert.Contains(c, glyphs);
        // The records table's stars, won and not: a missing one drew as "?" until the font was built again.
        foreach (var c in RecordsScreen.StarText(1)) Assert.Contains(c, glyphs);
        // The printable ASCII range, space to tilde, is required even where no text uses a
        // character.
        for (int c = 0x20; c <= 0x7E; c++) Assert.Contains(c, glyphs);
        foreach (var c in "ñÑáÁàâãçéêíóôõúüÜ¿¡") Assert.Contains(c, glyphs);
        Assert.DoesNotContain('\n', glyphs);
        // The set has dropped repeats and Order sorts it, so equality means GameGlyphs.All() is
        // itself ascending and free of duplicates.
        Assert.Equal(glyphs.Order(), GameGlyphs.All());
    }
}
