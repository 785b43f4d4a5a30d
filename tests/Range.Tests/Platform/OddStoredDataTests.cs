using FsCheck.Xunit;
using Range.Game;
using Range.Platform;
using Xunit;
using static Range.Tests.Platform.StoredJson;

namespace Range.Tests.Platform;

/// <summary>The game started on preference files it never wrote: odd values, wrong types, damaged files.</summary>
public class OddStoredDataTests
{
    private const float Step = 1f / 30f;

    private static GameHost StartOn(TempFolder dir, string? autoplay = null)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (autoplay != null) settings[Autoplay.SettingKey] = autoplay;
        return RangeGame.Start(new HostOptions { DataFolder = dir.Path, Seed = 1, ThrowOnError = true, Settings = settings });
    }

    /// <summary>Runs frames until the menu is up (the first scene's loading screen moves on by itself).</summary>
    private static void RunToMenu(GameHost host)
    {
        for (int i = 0; i < 600 && host.Scenes.ActiveName != "Menu"; i++) host.Frame(Step);
        Assert.Equal("Menu", host.Scenes.ActiveName);
        host.RunSeconds(1f, Step);
    }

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
        Assert.Null(host.Prefs.DamagedCopy);

        RunToMenu(host);
        // As the menu's loading screen does for level 1.
        MenuManager.LevelNo = 1;
        host.Scenes.LoadAsync("Classic");
        host.RunSeconds(0.5f, Step);
        Assert.Equal("Classic", host.Scenes.ActiveName);
        var manager = host.Objects.FindFirst<GameManager>();
        Assert.NotNull(manager);

        // The autoplay presses play and shoots until the level ends one way or the other.
        for (int i = 0; i < 130 / Step && !manager.isLevelCompleted && !manager.isLevelFailed; i++) host.Frame(Step);
        Assert.True(manager.isLevelCompleted || manager.isLevelFailed, $"level 1 did not end: points {manager.BullEyeScore}/{manager.totalScore}, time {manager.totalTime}");
        host.RunSeconds(3f, Step);
        Assert.Equal(0, host.ExceptionCount);
        _ = kind;
    }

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
        _ = new PreferenceStore(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
    }
}
