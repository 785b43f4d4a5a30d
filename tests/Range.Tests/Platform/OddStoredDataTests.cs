/*
 * Starts the game on a hand-written preferences.json in a temporary folder, drives it frame by
 * frame, and checks what the screens, the log and the stored file then show. The file has to be
 * written before StartOn, because the store reads it as it opens. RunToMenu carries the game past
 * its loading scene, and the tests go on from there to the gun shop or level 1.
 * MenuManager.LevelNo, ScoreManager.score and GunManager.GunNo are static, so tests and game share
 * them outside the host. To see what reached the disk, a test opens a second PreferenceStore on
 * the same folder.
 */
using FsCheck.Xunit;
using Range.Game;
using Range.Platform;
using Xunit;
using static Range.Tests.Platform.StoredJson;

namespace Range.Tests.Platform;

/// <summary>The game started on preference files it never wrote: odd values, wrong types, damaged files.</summary>
public class OddStoredDataTests
{
    /// <summary>
    /// Game time per frame, in seconds: 30 frames make one second, however fast the test itself
    /// runs.
    /// </summary>
    private const float Step = 1f / 30f;

    /// <summary>
    /// The caller disposes the host, and declares the folder first so that it is disposed after the
    /// host that uses it. With ThrowOnError and a fixed seed, an error in the game surfaces in the
    /// test and the random choices do not vary from the seed.
    /// </summary>
    private static GameHost StartOn(TempFolder dir, string? autoplay = null)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        // Without an autoplay mode the key is left out altogether rather than set to an empty
        // value.
        if (autoplay != null) settings[Autoplay.SettingKey] = autoplay;
        return RangeGame.Start(new HostOptions { DataFolder = dir.Path, Seed = 1, ThrowOnError = true, Settings = settings });
    }

    /// <summary>Runs frames until the menu is up (the first scene's loading screen moves on by itself).</summary>
    private static void RunToMenu(GameHost host)
    {
        // The cap of 600 frames is 20 seconds of game time. A game stuck while loading then fails
        // the next assertion, which shows the scene it stopped in, instead of hanging the test.
        for (int i = 0; i < 600 && host.Scenes.ActiveName != "Menu"; i++) host.Frame(Step);
        Assert.Equal("Menu", host.Scenes.ActiveName);
        host.RunSeconds(1f, Step);
    }

    /// <summary>
    /// Pairs of a label and the members of a JSON object without its outer braces, which the test
    /// adds. The entries themselves are well formed; what is odd is the number, the stored type or
    /// the combination, such as year 2026, month 2, day 31.
    /// </summary>
    public static TheoryData<string, string> OddValues => new()
    {
        { "an unlock key of 2", Entries(At(StoredKeys.Unlock("L2"), 2), At(StoredKeys.Unlock("L3"), -1)) },
        { "a gun that does not exist", At(StoredKeys.CurrentGun, 7) },
        { "gun zero", At(StoredKeys.CurrentGun, 0) },
        { "a language that does not exist", At(StoredKeys.Langauge, 5) },
        { "a negative language", At(StoredKeys.Langauge, -1) },
        { "negative earnings", At(StoredKeys.HightScore, -500) },
        { "huge earnings", At(StoredKeys.HightScore, 2147483647) },
        { "31 February", RewardDate(2026, 2, 31, 10, 0, 0) },
        { "a time past midnight", RewardDate(2026, 13, 0, 25, 61, -1) },
        { "strings where ints belong", Entries(At(StoredKeys.HightScore, """{"string": "lots"}"""), At(StoredKeys.CurrentGun, """{"string": "2"}"""),
            At(StoredKeys.Langauge, """{"string": "1"}"""), At(StoredKeys.Unlock("L2"), """{"string": "True"}"""), At(StoredKeys.Gender, """{"string": "x"}""")) },
        { "ints where floats and strings belong", Entries(At(StoredKeys.CurVol, 5), At(StoredKeys.Sensitivity, 0), At(StoredKeys.UserName, 3), At(StoredKeys.G2Locked, 1)) },
        { "strings where floats belong", Entries(At(StoredKeys.CurVol, """{"string": "loud"}"""), At(StoredKeys.Sound, """{"string": ""}"""), At(StoredKeys.Sensitivity, """{"string": "1.0"}""")) },
        { "floats out of their range", Entries(At(StoredKeys.CurVol, """{"float": -3}"""), At(StoredKeys.Sound, """{"float": 40}"""), At(StoredKeys.Sensitivity, """{"float": 1e30}""")) },
        { "floats that are not numbers", Entries(At(StoredKeys.CurVol, """{"float": "NaN"}"""), At(StoredKeys.Sound, """{"float": "Infinity"}"""), At(StoredKeys.Sensitivity, """{"float": "-Infinity"}""")) },
        { "odd flags and names", Entries(At(StoredKeys.G2Locked, """{"string": "true"}"""), At(StoredKeys.G3Locked, """{"string": "True "}"""), At(StoredKeys.PlayCounts, 5),
            At(StoredKeys.Gender, 9), At(StoredKeys.RateUs, 3), At(StoredKeys.UserName, """{"string": "\u0000\n<b>{0}</b>%s"}""")) },
        { "a reward date in the future", Entries(RewardDate(2999, 12, 31, 23, 59, 59), At(StoredKeys.Gold, -2147483648)) },
    };

    /// <summary>The six int entries of an ad-free reward's start.</summary>
    private static string RewardDate(int year, int month, int day, int hour, int min, int sec) => Entries(At(StoredKeys.Year, year), At(StoredKeys.Month, month),
        At(StoredKeys.Day, day), At(StoredKeys.Hour, hour), At(StoredKeys.Min, min), At(StoredKeys.Sec, sec));

    [Theory]
    [MemberData(nameof(OddValues))]
    public void The_game_starts_and_plays_a_level_on_stored_values_it_never_wrote(string kind, string entries)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), "{" + entries + "}");
        using var host = StartOn(dir, autoplay: "perfect");
        // Odd values inside well-formed entries do not count as damage, so the store must not have
        // set a copy of the file aside.
        Assert.Null(host.Prefs.DamagedCopy);

        RunToMenu(host);
        // As the menu's loading screen does for level 1.
        MenuManager.LevelNo = 1;
        host.Scenes.LoadAsync("Classic");
        // LoadAsync does not switch scenes at once; half a second, 15 frames, gives it time to
        // finish before the scene is checked.
        host.RunSeconds(0.5f, Step);
        Assert.Equal("Classic", host.Scenes.ActiveName);
        var manager = host.Objects.FindFirst<GameManager>();
        Assert.NotNull(manager);

        // The autoplay presses play and shoots until the level ends one way or the other.
        for (int i = 0; i < 130 / Step && !manager.isLevelCompleted && !manager.isLevelFailed; i++) host.Frame(Step);
        // The loop gives up after 130 seconds of game time, about 3900 frames. Winning and losing
        // both pass, since the stored values may affect how the level goes; what matters is that
        // it ends.
        Assert.True(manager.isLevelCompleted || manager.isLevelFailed, $"level 1 did not end: points {manager.BullEyeScore}/{manager.totalScore}, time {manager.totalTime}");
        host.RunSeconds(3f, Step);
        Assert.Equal(0, host.ExceptionCount);
        // The label serves to name the case in the test results; the discard counts as a use of
        // the parameter.
        _ = kind;
    }

    /// <summary>Opens level 1 as the menu's loading screen does and runs its first frame; its level controller.</summary>
    private static GameManager OpenLevelOne(GameHost host)
    {
        // Set before the scene loads, so that the level's objects find the number when they start.
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.Frame(Step);
        return host.Objects.FindFirst<GameManager>()!;
    }

    private static string LogText(GameHost host) => string.Join("\n", host.Log.Snapshot().Select(l => l.Text));

    [Fact]
    public void Earnings_edited_past_the_int_range_cost_nothing_else_of_the_progress()
    {
        using var dir = new TempFolder();
        // 3000000000 lies above the int limit of 2147483647, hence the long literal. The other
        // entries are ordinary, and the assertions below show that they survive beside it.
        File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.HightScore, 3000000000L), At(StoredKeys.Unlock("L2"), 1),
            At(StoredKeys.G2Locked, """{"string": "True"}"""), At(StoredKeys.CurrentGun, 2), At(StoredKeys.CurVol, """{"float": 0.3}"""),
            At(StoredKeys.PlayCounts, 1), At(StoredKeys.UserName, """{"string": "Rosa"}""")));
        using var host = StartOn(dir);
        RunToMenu(host);

        Assert.Null(host.Prefs.DamagedCopy);
        Assert.DoesNotContain(dir.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
        // The oversized number is brought down to the limit, not wrapped to a negative number or
        // dropped to zero.
        Assert.Equal(int.MaxValue, ScoreManager.score);
        Assert.Equal(1, StoredKeys.Unlock("L2").Get(host.Prefs));
        Assert.Equal(0.3f, StoredKeys.CurVol.Get(host.Prefs));
        Assert.Equal("Welcome Agent Rosa", host.Objects.FindByName("Name_Title")!.Get<TextLabel>()!.Text);
        // Exactly one log line names the key, so the correction is reported and not repeated on
        // the way to the menu.
        Assert.Single(host.Log.Snapshot(), l => l.Text.Contains(StoredKeys.HightScore.Name, StringComparison.Ordinal));
        // The owned gun is the one in hand.
        Assert.Equal(2, OpenLevelOne(host).WeaponNo!.StartingWeapon);
    }

    // Counters the game adds to stay at the int limit, whether it was reached or edited past.
    [Theory]
    [InlineData(2147483647L)]
    [InlineData(3000000000L)]
    [InlineData(2147483646L)]
    public void The_run_count_stays_at_the_int_limit_instead_of_wrapping(long stored)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.GameCount, stored), At(StoredKeys.PlayCounts, 1)));
        using var host = StartOn(dir);
        RunToMenu(host);
        OpenLevelOne(host);
        host.Prefs.Flush();
        // Read through a new store, so the value comes from the flushed file and not from the
        // host's memory. Starting from 2147483646, one addition reaches the limit; starting from
        // the limit or past it, the count must stay there.
        Assert.Equal(int.MaxValue, StoredKeys.GameCount.Get(new PreferenceStore(dir.Path, new DebugLog())));
    }

    // stored gun, the gun bought besides gun 1 (0: none), the gun equipped once the game has started
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    public void A_stored_gun_not_bought_gives_way_to_gun_one_in_the_shop_and_the_level(int stored, int bought, int equipped)
    {
        using var dir = new TempFolder();
        var entries = new List<string> { At(StoredKeys.CurrentGun, stored), At(StoredKeys.PlayCounts, 1) };
        if (bought > 0) entries.Add(At(StoredKeys.GunOwned(bought), """{"string": "True"}"""));
        File.WriteAllText(dir.File("preferences.json"), Of([.. entries]));
        using var host = StartOn(dir);

        // Equipped differs from stored just when the stored gun was not bought. With 3 stored and
        // 2 bought, gun 1 is equipped and one error is logged; with 2 stored and 2 bought there is
        // none. The check comes before any frame is run, so the correction belongs to the start.
        Assert.Equal(equipped == stored ? 0 : 1, host.Log.Snapshot().Count(l => l.Level == LogLevel.Error && l.Text.Contains(StoredKeys.CurrentGun.Name, StringComparison.Ordinal)));
        host.Prefs.Flush();
        Assert.Equal(equipped, StoredKeys.CurrentGun.Get(new PreferenceStore(dir.Path, new DebugLog())));

        RunToMenu(host);
        host.Scenes.LoadNow("Guns");
        host.RunFrames(2);
        // The shop shows its choice by the object that SelectedGun hangs under, and the search
        // includes inactive objects.
        Assert.Equal($"Gun{equipped}", host.Objects.FindByNameIncludingInactive("SelectedGun")!.Parent!.Name);
        var manager = OpenLevelOne(host);
        Assert.Equal(equipped, GunManager.GunNo);
        // Guns counts from zero while gun numbers count from one, so gun 1 is at index 0.
        Assert.Same(manager.Guns[equipped - 1], manager.currentGun);
        // Counted again at every log level after the shop and the level have opened: neither may
        // report the gun a second time.
        Assert.Equal(equipped == stored ? 0 : 1, host.Log.Snapshot().Count(l => l.Text.Contains(StoredKeys.CurrentGun.Name, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Neither gun 2 in the file nor gun 3 from the option is bought. The stored one is still
    /// reported, yet the option's gun is what ends up in the file.
    /// </summary>
    [Fact]
    public void The_testers_gun_option_still_arms_a_gun_not_bought()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.CurrentGun, 2), At(StoredKeys.PlayCounts, 1)));
        var err = new StringWriter();
        int code = Range.Headless.CommandLine.GameCommandLine.Run(["--data-dir", dir.Path, "--headless", "--gun", "3", "--frames", "5"],
            o => new Range.Headless.CommandLine.GameRunner(o, TextWriter.Null, err, null).Run(), TextWriter.Null, err);
        Assert.True(code == 0, err.ToString());
        Assert.Equal(3, StoredKeys.CurrentGun.Get(new PreferenceStore(dir.Path, new DebugLog())));
        Assert.Contains($"{StoredKeys.CurrentGun.Name} 2 is a gun not bought", File.ReadAllText(dir.File(DebugLog.FileName)));
    }

    /// <summary>
    /// The doubled backslashes put JSON escapes into the file, which become control characters when
    /// it is read. The first case decodes to a NUL, "Ro", a line break, "sa", a bell and a space,
    /// and is shown as "Rosa". In the last one just the escape character goes, so "[31m" stays as
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("\\u0000Ro\\nsa\\u0007 ", "Rosa")]
    [InlineData("  Kit\\t", "Kit")]
    [InlineData("\\u001b[31m", "[31m")]
    public void A_stored_name_with_control_characters_or_spaces_at_the_ends_is_greeted_cleaned(string json, string shown)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), Of(At(StoredKeys.UserName, "{\"string\": \"" + json + "\"}"), At(StoredKeys.PlayCounts, 1)));
        using var host = StartOn(dir);
        RunToMenu(host);
        var greeting = host.Objects.FindByName("Name_Title")!.Get<TextLabel>()!;
        Assert.Equal("Welcome Agent " + shown, greeting.Text);
        // Written again in another language, the same.
        host.Objects.FindFirst<LanguagesScript>()!.ChooseLanguage(2);
        Assert.Equal(InterfaceTexts.WelcomeAgent[2] + shown, greeting.Text);
    }

    /// <summary>
    /// StoredFiles supplies complete objects, arbitrary JSON and damaged bytes, so here, unlike in
    /// the tests above, a damaged copy is allowed.
    /// </summary>
    [Property(MaxTest = 40, Arbitrary = [typeof(StoredFiles)])]
    public void The_game_starts_on_any_preference_file(StoredFile file)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("preferences.json"), file.Bytes);
        using var host = StartOn(dir);
        RunToMenu(host);
        Assert.Equal(0, host.ExceptionCount);
        // Whatever was found, the menu's own first writes reach a sound file.
        host.Frame(Step);
        var log = new DebugLog();
        // Opening the store is itself the check: a file it finds damaged adds an error to this
        // fresh log.
        _ = new PreferenceStore(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
    }
}
