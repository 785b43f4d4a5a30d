using BenchmarkDotNet.Attributes;
using Range.Platform;

namespace Range.Bench;

/// <summary>One headless frame of a scene with 1,000 behaviours that each do nothing in their frame tick.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private GameHost _host = null!;

    private sealed class Idle : Behaviour
    {
        protected internal override void Tick() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions { Seed = 1 });
        _host.Scenes.Register("Idle", b =>
        {
            for (int i = 0; i < 1000; i++) b.Create("Idle" + i).Add<Idle>();
        });
        _host.Scenes.LoadNow("Idle");
        // Warm: start-up calls done, lists at their size.
        _host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame1000IdleBehaviours() => _host.Frame(1f / 60f);
}
