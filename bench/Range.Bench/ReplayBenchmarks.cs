using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;
using Range.Platform.Replays;

namespace Range.Bench;

/// <summary>
/// What recording a run costs the frame thread: the three hooks of one frame of the busiest level (<see cref="Levels.Busiest"/>)
/// while a run is recorded, the play-state hash of every sixtieth frame and the hand-over of a full
/// block to the writer included. Also a whole one-minute replay played back headless.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private GameHost _host = null!;
    private ReplaySystem _replays = null!;
    private byte[] _minute = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off", [Autoplay.SettingKey] = "perfect" };
        _host = RangeGame.CreateHost(new HostOptions { Seed = 1, Settings = settings, Reachability = new Reachability(() => true) });
        _replays = _host.Replays;
        _replays.Recording = true;
        _host.Scenes.LoadNow(RangeGame.FirstScene);
        _host.Frame(1f / 60f);
        MenuManager.LevelNo = Levels.Busiest;
        _host.Scenes.Load(Levels.SceneFor(Levels.Busiest)!);
        _host.RunFrames(600);
        if (!_replays.IsRecordingRun) throw new InvalidOperationException("no run is being recorded");
        // The memory column below counts every thread, the writer's encoding too; the frame thread's own
        // share, with the writer given the time a block takes to fill in play (ten seconds) to hand it back:
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 6000; i++)
        {
            RecordOneFrame();
            if (i % 100 == 0) _replays.WaitForWrites();
        }
        Console.WriteLine($"// frame thread: {GC.GetAllocatedBytesForCurrentThread() - before} bytes allocated over 6000 recorded frames");
        _minute = RecordMinute();
    }

    private static byte[] RecordMinute()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off", [Autoplay.SettingKey] = "human" };
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 2, Settings = settings, Reachability = new Reachability(() => true) });
        host.Replays.Recording = true;
        host.Scenes.LoadNow(RangeGame.FirstScene);
        host.Frame(1f / 60f);
        MenuManager.LevelNo = Levels.Bonus2;
        host.Scenes.Load(Levels.SceneFor(Levels.Bonus2)!);
        host.RunFrames(3600);
        host.Replays.EndRun();
        host.Replays.WaitForWrites();
        return host.Replays.Finished[^1].Bytes;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RecordOneFrame()
    {
        _replays.FrameStarting(1f / 60f, false);
        _replays.InputPolled(_host.Input);
        _replays.FrameEnded();
    }

    [Benchmark]
    public ulong PlayStateHash() => _replays.HashNow(live: true);

    [Benchmark]
    public ReplayOutcome PlayOneMinuteHeadless()
    {
        var (host, playback) = RunReplays.OpenPlayback(ReplayFile.Read(_minute));
        using (host) return playback.RunToEnd();
    }
}
