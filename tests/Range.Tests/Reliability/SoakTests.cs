using System.Diagnostics;
using System.Globalization;
using Range.Game;
using Xunit;
using Xunit.Abstractions;

namespace Range.Tests.Reliability;

/// <summary>
/// The long run: every level of the strip played in order, round after round, through the menu and its
/// loading screens, with ads on and the network coming and going. RANGE_SOAK_ROUNDS sets the rounds
/// (2 by default, so the suite stays quick; the full soak is 20).
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("RANGE_SOAK_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1 ? n : 2;

    [Fact]
    public void A_player_who_misses_restarts_failed_levels_and_loses_no_earnings_or_progress()
    {
        using var soak = new SoakPlayer(new SoakOptions { Aim = "human", AimError = 1.0f, Seed = 3 });
        // The first eight levels: the human aim fails some of them a few times before it wins.
        soak.Play(1, lastSlot: 8);
        var host = soak.Host;
        output.WriteLine($"{soak.Restarts} restarts; earnings {ScoreManager.score}");
        Assert.True(soak.Restarts > 0, "no level was failed and restarted");
        Assert.True(host.ExceptionCount == 0, $"{host.ExceptionCount} exceptions, the last: {host.LastException}");
        Assert.True(soak.UnexpectedErrors.Count == 0, string.Join("\n", soak.UnexpectedErrors.Distinct().Take(20)));
        Assert.True(soak.Problems.Count == 0, string.Join("\n", soak.Problems.Take(20)));
        Assert.Equal(soak.Levels.Sum(l => l.Points), ScoreManager.score);
        Assert.Equal(1, StoredKeys.Unlock("L8").Get(host.Prefs));
        Assert.Equal(0, StoredKeys.Unlock("L9").Get(host.Prefs));
    }

    [Fact]
    public void Every_level_played_round_after_round_keeps_progress_objects_and_memory_steady()
    {
        int rounds = Rounds;
        // Memory is compared from the fifth round on in a full soak; a short run compares its first and last.
        int baseRound = rounds >= 6 ? 5 : 1;
        var memory = new Dictionary<int, long>();
        var clock = Stopwatch.StartNew();
        using var soak = new SoakPlayer();

        soak.Play(rounds, round =>
        {
            memory[round] = GC.GetTotalMemory(forceFullCollection: true);
            output.WriteLine($"round {round}: {clock.Elapsed.TotalSeconds:0.0} s, host {soak.Host.RealTime / 60:0.0} min, managed memory {memory[round] / 1024} KiB, objects {soak.Host.Objects.ObjectCount}");
        });

        var host = soak.Host;
        output.WriteLine($"{rounds} rounds in {clock.Elapsed.TotalSeconds:0.0} s; {host.FramesRun} frames; {host.RealTime / 60:0.0} min of host time; " +
            $"{soak.InterstitialsClosed} interstitials and {soak.RewardedClosed} rewarded ads closed; {soak.Outages} outages; " +
            $"guns bought {string.Join(", ", soak.Purchases.Select(p => $"{p.Gun} in round {p.Round}"))}; earnings {ScoreManager.score}");
        foreach (var (line, count) in soak.ErrorLines.OrderByDescending(e => e.Value)) output.WriteLine($"  error x{count}: {line}");

        Assert.True(host.ExceptionCount == 0, $"{host.ExceptionCount} exceptions, the last: {host.LastException}");
        Assert.True(soak.UnexpectedErrors.Count == 0, "error lines the game does not write on purpose:\n" + string.Join("\n", soak.UnexpectedErrors.Distinct().Take(20)));
        Assert.True(soak.Problems.Count == 0, string.Join("\n", soak.Problems.Take(20)));

        // Progress: every level of every round was won, every unlock key is 1, the earnings are what the levels scored.
        Assert.Equal(rounds * MenuManager.LevelNames.Length, soak.Levels.Count);
        Assert.All(soak.Levels, l => Assert.False(l.Failed));
        for (int slot = 2; slot <= MenuManager.LevelNames.Length; slot++) Assert.Equal(1, host.Prefs.GetInt(MenuManager.UnlockKey(slot)!));
        Assert.Equal(soak.Levels.Sum(l => l.Points) - soak.Purchases.Sum(p => p.Price), ScoreManager.score);
        if (rounds >= 3) Assert.Equal(new[] { 2, 3 }, soak.Purchases.Select(p => p.Gun));
        Assert.Equal(Math.Min(rounds - 1, 2), soak.Purchases.Count);
        Assert.All(new[] { 1, 2, 3 }.Take(Math.Min(rounds, 3)), gun => Assert.Contains(soak.Levels, l => l.Gun == gun));
        Assert.Equal(ScoreManager.score, StoredKeys.HightScore.Get(host.Prefs));
        Assert.Equal(rounds * MenuManager.LevelNames.Length, StoredKeys.GameCount.Get(host.Prefs));
        Assert.True(soak.InterstitialsClosed > 0, "no full-screen ad was ever shown");
        Assert.True(soak.Outages > 0 || rounds == 1, "the network never went away");

        // The same scene visit holds as many of its own objects in every round as in the first, and the
        // objects kept across loads never outgrow what the first round needed.
        var first = new Dictionary<string, (int Scene, int Kept, int Round)>(StringComparer.Ordinal);
        int keptMax = soak.ObjectCounts[0].Values.Max(c => c.Kept);
        for (int r = 0; r < soak.ObjectCounts.Count; r++)
            foreach (var (visit, count) in soak.ObjectCounts[r])
            {
                if (!first.TryGetValue(visit, out var was)) first[visit] = (count.Scene, count.Kept, r + 1);
                else Assert.True(count.Scene == was.Scene, $"round {r + 1}, {visit}: {count.Scene} live objects, {was.Scene} in round {was.Round}");
                Assert.True(count.Kept <= keptMax, $"round {r + 1}, {visit}: {count.Kept} objects kept across loads, at most {keptMax} in the first round");
            }

        if (rounds >= 2)
        {
            double growth = (double)memory[rounds] / memory[baseRound] - 1;
            output.WriteLine($"managed memory after round {baseRound}: {memory[baseRound] / 1024} KiB, after round {rounds}: {memory[rounds] / 1024} KiB ({growth:+0.0%;-0.0%})");
            Assert.True(growth <= 0.05, $"managed memory grew {growth:P1} from round {baseRound} to round {rounds}");
        }
    }
}
