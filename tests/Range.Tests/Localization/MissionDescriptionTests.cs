/*
 * Checks the mission card's texts: a title and description picked by MenuManager.LevelNo, and
 * fixed captions that depend on the language alone. Tests of the component load the fixture's
 * mission scene and read its labels, while tests of the wording ask the MissionTexts table
 * directly and need no host. Level number and language must be set before the scene loads, because
 * the component writes its labels once and does not follow later changes.
 */
using Range.Game;
using Xunit;
using static Range.Tests.Localization.LocalizationFixture;

namespace Range.Tests.Localization;

public class MissionDescriptionTests
{
    /// <summary>
    /// A row holds the language index, the level number, the title and the description, in that
    /// order. Both leading values are plain ints, so swapping them still compiles.
    /// </summary>
    public static TheoryData<int, int, string, string> Briefings => new()
    {
        { 0, 1, "Easy Target Shooting",
            "• Shoot five targets to get required C.score.\n\n• Limited bullets and time.\n\n• Collect maximum total score to unlock new weapons" },
        { 1, 1, "Tiro fácil do alvo",
            "• Dispare cinco metas para se necessária C.score.\n\n• balas e tempo limitado.\n\n• Colete pontuação total máxima para desbloquear novas armas" },
        { 2, 1, "Toma fácil Target",
            "• Tome cinco objetivos para conseguir C.score requiere.\n\n• balas y tiempo limitado.\n\n• Recoger puntuación total máxima para desbloquear nuevas armas" },
        { 3, 1, "Mudah Target Shooting",
            "• Tembak lima sasaran untuk mendapatkan diperlukan C.score.\n\n• peluru terbatas dan waktu.\n\n• Kumpulkan skor total maksimal untuk membuka senjata baru" },
        { 0, Levels.Bonus1, "Bonus Level",
            "• Shoot multiple objects to complete this bonus level.\n\n• Limited bullets and time.\n\n• Collect maximum score to unlock new weapons" },
        { 1, Levels.Bonus2, "Nível Bonus",
            "• Dispare vários objetos para completar esse nível de bônus.\n\n• balas e tempo limitado.\n\n• Colete pontuação máxima para desbloquear novas armas" },
        { 2, Levels.Bonus3, "Nivel de bonificación",
            "• Tome varios objetos para completar este nivel de bonificación.\n\n• balas y tiempo limitado.\n\n• Recoger la máxima puntuación para desbloquear nuevas armas" },
        { 3, Levels.Bonus1, "bonus Tingkat",
            "• Tembak beberapa objek untuk menyelesaikan level bonus ini.\n\n• peluru terbatas dan waktu.\n\n• Kumpulkan skor maksimal untuk membuka senjata baru" },
        { 0, 13, "Exact Shooting",
            "• Shoot kidnaper (Headshots) to complete the level.\n\n• Limited bullets and time.\n\n• Collect maximum total score to unlock new weapons" },
    };

    [Theory]
    [MemberData(nameof(Briefings))]
    public void The_briefing_of_the_chosen_level_is_written_in_the_stored_language(int language, int levelNo, string title, string description)
    {
        using var host = NewHost(language);
        // LevelNo is static, so it must be set before the load; the component would otherwise
        // write the briefing of whichever level an earlier test chose.
        MenuManager.LevelNo = levelNo;
        var md = LoadMissionScene(host);
        Assert.Equal(title, md.TargetDes!.Text);
        Assert.Equal(description, md.description!.Text);
    }

    [Theory]
    [InlineData(0, "MissionDes", "Objective")]
    [InlineData(0, "GO_Inventory", "GUNS")]
    [InlineData(0, "Loading", "LOADING...")]
    [InlineData(1, "MissionPlay", "TOQUE")]
    [InlineData(1, "GO_Inventory", "PISTOLA")]
    [InlineData(1, "Pause_Menu", "CARDÁPIO")]
    [InlineData(1, "R_Text2", "Reserve alguns minutos para rever o seu GAME ON PLAY STORE!")]
    [InlineData(2, "LC_MENU", "MENÚ")]
    [InlineData(2, "FL_Text2", "que haya completado todos los niveles")]
    [InlineData(2, "FL_Rate", "TASA DE EE.UU.")]
    [InlineData(2, "R_Review", "REVISIÓN")]
    [InlineData(3, "GO_Inventory", "PISTOL")]
    [InlineData(3, "Pause_Resume", "mulai lagi")]
    [InlineData(3, "LC_NEXT", "depan")]
    [InlineData(3, "R_Text1", "APAKAH ANDA INGIN GAME?")]
    [InlineData(3, "FL_Text3", "tingkatan baru dengan fitur yang lebih yang datang segera")]
    public void The_fixed_captions_read_in_the_stored_language(int language, string field, string expected)
    {
        using var host = NewHost(language);
        // The captions are the same for each level, so this number only has to be a valid one.
        // Loading Modern here, where other tests load Classic, shows that the component writes
        // under both scene names.
        MenuManager.LevelNo = 4;
        var md = LoadMissionScene(host, "Modern");
        Assert.Equal(expected, md.Text(field));
    }

    /// <summary>
    /// None of these numbers has a briefing, so the title and description stay as authored. The
    /// captions are still written ("JUGAR" for index 2), which shows that the two halves do not
    /// depend on each other.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(0)]
    [InlineData(110)]
    [InlineData(20)]
    public void A_level_number_outside_the_eighteen_writes_captions_but_keeps_the_authored_briefing(int levelNo)
    {
        using var host = NewHost(2);
        MenuManager.LevelNo = levelNo;
        var md = LoadMissionScene(host);
        Assert.Equal(Authored, md.TargetDes!.Text);
        Assert.Equal(Authored, md.description!.Text);
        Assert.Equal("JUGAR", md.MissionPlay!.Text);
    }

    /// <summary>
    /// Level 1 has a briefing, so only the language can hold the texts back here. Unlike an unknown
    /// level, an unknown language stops the captions as well as the briefing.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void An_index_that_names_no_language_changes_no_label(int index)
    {
        using var host = NewHost(index);
        MenuManager.LevelNo = 1;
        var md = LoadMissionScene(host);
        Assert.All(MissionFields, f => Assert.Equal(Authored, md.Text(f)));
    }

    /// <summary>
    /// The two bonus rows chain together: if the first equals the second and the second equals the
    /// third, all three bonus levels read the same.
    /// </summary>
    [Theory]
    [InlineData(6, 11)]
    [InlineData(9, 14)]
    [InlineData(10, 15)]
    [InlineData(Levels.Bonus1, Levels.Bonus2)]
    [InlineData(Levels.Bonus2, Levels.Bonus3)]
    public void Levels_that_share_a_briefing_read_the_same_in_every_language(int a, int b)
    {
        // The lookup itself is asserted, so a missing level fails here and not in the loop with a
        // less clear message.
        Assert.True(MissionTexts.TryGet(a, out var ba));
        Assert.True(MissionTexts.TryGet(b, out var bb));
        // Runs to LanguageIndex.Count and not to a fixed 4, so a language added later is compared
        // too.
        for (int lang = 0; lang < LanguageIndex.Count; lang++)
        {
            Assert.Equal(ba.Title[lang], bb.Title[lang]);
            Assert.Equal(ba.Description(lang), bb.Description(lang));
        }
    }

    [Fact]
    public void Shared_lines_under_different_titles_stay_shared_in_every_language()
    {
        MissionTexts.TryGet(4, out var l4);
        MissionTexts.TryGet(5, out var l5);
        MissionTexts.TryGet(10, out var l10);
        MissionTexts.TryGet(12, out var l12);
        MissionTexts.TryGet(9, out var l9);
        MissionTexts.TryGet(13, out var l13);
        for (int lang = 0; lang < LanguageIndex.Count; lang++)
        {
            // Levels 4 and 5 share their lines but not their title, and so do 10 and 12. A change
            // to one level's description has to be made to its partner too, or this fails.
            Assert.Equal(l4.Description(lang), l5.Description(lang));
            Assert.NotEqual(l4.Title[lang], l5.Title[lang]);
            Assert.Equal(l10.Description(lang), l12.Description(lang));
            Assert.NotEqual(l10.Title[lang], l12.Title[lang]);
            // The third pair is the other way round: levels 9 and 13 share a title, while their
            // descriptions differ.
            Assert.Equal(l9.Title[lang], l13.Title[lang]);
            Assert.NotEqual(l9.Description(lang), l13.Description(lang));
        }
    }

    [Fact]
    public void Every_briefing_is_three_bullet_lines_with_one_empty_line_between_and_none_at_the_end()
    {
        // Compares the level numbers in order, so a missing, extra or misplaced briefing fails
        // before the wording is looked at.
        Assert.Equal(Levels.All.Select(l => l.Number), MissionTexts.Levels.Select(b => b.LevelNo));
        foreach (var b in MissionTexts.Levels)
            for (int lang = 0; lang < LanguageIndex.Count; lang++)
            {
                var d = b.Description(lang);
                // Splitting at double line breaks also exposes a third one: "A\n\n\nB" gives "A"
                // and "\nB", and the second piece fails both the bullet check and the check for
                // stray line breaks.
                var lines = d.Split("\n\n");
                Assert.Equal(3, lines.Length);
                Assert.All(lines, l => Assert.StartsWith("\u2022 ", l));
                Assert.All(lines, l => Assert.DoesNotContain('\n', l));
                Assert.False(d.EndsWith('\n'));
            }
    }

    [Fact]
    public void The_briefing_is_written_once_and_not_refreshed_when_the_language_changes()
    {
        using var host = NewHost(0);
        MenuManager.LevelNo = 3;
        var md = LoadMissionScene(host);
        // Language and level both change after the card was written. Had it been refreshed, the
        // title would read "Tiro fácil do alvo" and the button "TOQUE"; instead both keep the
        // English texts of level 3.
        host.Prefs.SetInt(LanguageIndex.Key, 1);
        MenuManager.LevelNo = 1;
        host.RunFrames(5);
        Assert.Equal("Bottle Aim Shooting", md.TargetDes!.Text);
        Assert.Equal("PLAY", md.MissionPlay!.Text);
    }
}
