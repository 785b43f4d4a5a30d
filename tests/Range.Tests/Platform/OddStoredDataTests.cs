using FsCheck.Xunit;
using Range.Game;
using Range.Platform;
using Xunit;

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
        { "an unlock key of 2", """ "UnlockL2": {"int": 2}, "UnlockL3": {"int": -1} """ },
        { "a gun that does not exist", """ "CurrentGun": {"int": 7} """ },
        { "gun zero", """ "CurrentGun": {"int": 0} """ },
        { "a language that does not exist", """ "Langauge": {"int": 5} """ },
        { "a negative language", """ "Langauge": {"int": -1} """ },
        { "negative earnings", """ "HightScore": {"int": -500} """ },
        { "huge earnings", """ "HightScore": {"int": 2147483647} """ },
        { "31 February", """ "Year": {"int": 2026}, "Month": {"int": 2}, "Day": {"int": 31}, "Hour": {"int": 10}, "Min": {"int": 0}, "Sec": {"int": 0} """ },
        { "a time past midnight", """ "Year": {"int": 2026}, "Month": {"int": 13}, "Day": {"int": 0}, "Hour": {"int": 25}, "Min": {"int": 61}, "Sec": {"int": -1} """ },
        { "strings where ints belong", """ "HightScore": {"string": "lots"}, "CurrentGun": {"string": "2"}, "Langauge": {"string": "1"}, "UnlockL2": {"string": "True"}, "Gender": {"string": "x"} """ },
        { "ints where floats and strings belong", """ "CurVol": {"int": 5}, "Sensitivity": {"int": 0}, "UserName": {"int": 3}, "G2Locked": {"int": 1} """ },
        { "strings where floats belong", """ "CurVol": {"string": "loud"}, "Sound": {"string": ""}, "Sensitivity": {"string": "1.0"} """ },
        { "floats out of their range", """ "CurVol": {"float": -3}, "Sound": {"float": 40}, "Sensitivity": {"float": 1e30} """ },
        { "floats that are not numbers", """ "CurVol": {"float": "NaN"}, "Sound": {"float": "Infinity"}, "Sensitivity": {"float": "-Infinity"} """ },
        { "odd flags and names", """ "G2Locked": {"string": "true"}, "G3Locked": {"string": "True "}, "PlayCounts": {"int": 5}, "Gender": {"int": 9}, "RateUs": {"int": 3}, "UserName": {"string": "\u0000\n<b>{0}</b>%s"} """ },
        { "a reward date in the future", """ "Year": {"int": 2999}, "Month": {"int": 12}, "Day": {"int": 31}, "Hour": {"int": 23}, "Min": {"int": 59}, "Sec": {"int": 59}, "Gold": {"int": -2147483648} """ },
    };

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
