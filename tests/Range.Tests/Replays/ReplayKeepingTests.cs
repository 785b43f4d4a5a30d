using Range.Platform;
using Range.Tests.History;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayKeepingTests
{
    [Fact]
    public void Pruning_keeps_the_newest_and_every_replay_of_a_personal_best()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "replays");
        Directory.CreateDirectory(folder);
        using var history = new HistoryStore(dir.Path, new DebugLog());
        // Six runs of level 1, oldest first: the second holds the best points, the third the fastest win,
        // the fourth failed with more points and accuracy (a failed run holds no best).
        (int Points, double Seconds, double Accuracy, RunResult Result)[] runs =
        {
            (40, 30, 0.4, RunResult.Completed), (90, 30, 0.5, RunResult.Completed), (40, 12, 0.5, RunResult.Completed),
            (120, 10, 0.9, RunResult.Failed), (40, 30, 0.6, RunResult.Completed), (40, 30, 0.4, RunResult.Completed),
        };
        for (int i = 0; i < runs.Length; i++)
        {
            string name = $"2026030{i + 1}-120000-L1.replay";
            File.WriteAllBytes(Path.Combine(folder, name), [1]);
            var run = HistoryStoreTests.Run(history.NewRunId(), points: runs[i].Points, duration: runs[i].Seconds, result: runs[i].Result, accuracy: runs[i].Accuracy);
            run.Replay = "replays/" + name;
            history.Record(run);
        }
        history.Flush();

        using var host = new GameHost(new HostOptions());
        host.Replays.KeepNewest = 2;
        host.Replays.KeepAlways = name => history.HoldsBest("replays/" + name);
        host.Replays.Prune(folder);

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "20260302-120000-L1.replay", "20260303-120000-L1.replay", "20260305-120000-L1.replay", "20260306-120000-L1.replay" }, left);
    }
}
