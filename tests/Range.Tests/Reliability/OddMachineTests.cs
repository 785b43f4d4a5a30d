using System.Net.NetworkInformation;
using Range.Game;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Reliability;

/// <summary>Stalls and machines short of something: the game plays on, as a player would notice nothing worse.</summary>
public class OddMachineTests
{
    private static void AssertClean(SoakPlayer soak, int levels)
    {
        Assert.True(soak.Host.ExceptionCount == 0, $"{soak.Host.ExceptionCount} exceptions, the last: {soak.Host.LastException}");
        Assert.True(soak.UnexpectedErrors.Count == 0, string.Join("\n", soak.UnexpectedErrors.Distinct().Take(10)));
        Assert.True(soak.Problems.Count == 0, string.Join("\n", soak.Problems.Take(10)));
        Assert.Equal(levels, soak.Levels.Count);
        Assert.All(soak.Levels, l => Assert.False(l.Failed));
    }

    [Fact]
    public void A_five_second_frame_now_and_then_skips_no_level_and_never_places_two_packs_at_once()
    {
        // A frame of 5 s every 1.5 s or so, in the menu, the loading screens, the levels and under ads.
        using var soak = new SoakPlayer(new SoakOptions { StallEvery = 29 });
        soak.Play(1);

        AssertClean(soak, 18);
        Assert.True(soak.Stalls > 100, $"only {soak.Stalls} stalls");
        // Strip order, one level after the other, each opening exactly the next.
        Assert.Equal(MenuManager.LevelNumbers, soak.Levels.Select(l => l.LevelNo));
        for (int slot = 2; slot <= 18; slot++) Assert.Equal(1, soak.Host.Prefs.GetInt(MenuManager.UnlockKey(slot)!));
        Assert.Equal(soak.Levels.Sum(l => l.Points), ScoreManager.score);
    }

    [Fact]
    public void A_window_that_loses_its_focus_in_play_pauses_the_run_and_plays_on_after_resume()
    {
        using var soak = new SoakPlayer(new SoakOptions { MinimiseEvery = 1, PauseEvery = 0, GunShop = false });
        soak.Play(1, lastSlot: 6);

        AssertClean(soak, 6);
        Assert.Equal(6, soak.Minimised);
    }

    private static readonly string[] SaveFailures = { "Could not save preferences to ", "Analytics: could not write ", "Could not save a replay to ", "History " };

    public static TheoryData<string> Machines => new()
    {
        "no network interface",
        "a network probe that throws",
        "no sound device",
        "a data folder that cannot be made",
        "a data folder that cannot be made, through the data-folder check",
        "a data folder that goes away during play",
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void The_game_plays_on_a_machine_short_of_something(string machine)
    {
        using var scratch = new TempFolder();
        string blocked = Path.Combine(scratch.File("a-file"), "data");
        File.WriteAllText(scratch.File("a-file"), "");
        string vanishing = scratch.File("data");
        string? checkedFolder = machine.EndsWith("data-folder check", StringComparison.Ordinal) ? DataFolder.Open(blocked, out _) : null;

        var options = machine switch
        {
            "no network interface" => new SoakOptions { NetworkProbe = () => false, Outages = false },
            "a network probe that throws" => new SoakOptions { NetworkProbe = () => throw new NetworkInformationException(), Outages = false },
            // Handed straight to the host: every save fails, said once by the store and once by the analytics file.
            "a data folder that cannot be made" => new SoakOptions { DataFolderPath = blocked, AlsoAllowed = SaveFailures },
            "a data folder that cannot be made, through the data-folder check" => new SoakOptions { InMemory = checkedFolder == null },
            // Saves fail once the folder is gone; the store says so once and keeps the values in memory.
            "a data folder that goes away during play" => new SoakOptions
            {
                DataFolderPath = vanishing,
                AlsoAllowed = SaveFailures,
            },
            _ => new SoakOptions(),
        };
        using var soak = new SoakPlayer(options);
        var host = soak.Host;
        soak.Play(1, lastSlot: 4, afterSlot: slot =>
        {
            if (machine != "a data folder that goes away during play" || slot != 1) return;
            // A background save may still be writing into the folder: let it finish first.
            for (int attempt = 0; ; attempt++)
            {
                host.Prefs.Flush();
                try { Directory.Delete(vanishing, recursive: true); break; }
                catch (IOException) when (attempt < 20) { }
            }
            File.WriteAllText(vanishing, "");
        });

        AssertClean(soak, 4);
        Assert.Equal(1, StoredKeys.Unlock("L5").Get(host.Prefs));
        Assert.Equal(soak.Levels.Sum(l => l.Points), ScoreManager.score);
        switch (machine)
        {
            case "no network interface":
            case "a network probe that throws":
                Assert.False(host.Reachability.IsReachable);
                Assert.Equal(0, soak.InterstitialsClosed);
                break;
            case "no sound device":
                Assert.Null(host.Audio.Backend);
                break;
            case "a data folder that goes away during play":
                Assert.Equal(1, soak.ErrorLines.Where(e => e.Key.StartsWith("Could not save preferences", StringComparison.Ordinal)).Sum(e => e.Value));
                Assert.True(File.Exists(vanishing));
                break;
        }
    }
}
