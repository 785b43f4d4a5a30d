using BenchmarkDotNet.Attributes;
using Range.Game;
using Range.Platform;

namespace Range.Bench;

/// <summary>Cost of a preference flush: with nothing changed (every frame) and after one changed key (a real write).</summary>
[MemoryDiagnoser]
public class PreferenceFlushBenchmarks
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "range-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        _store = new PreferenceStore(_folder, new DebugLog());
        // About what a player's file holds after a while.
        for (int i = 2; i <= 15; i++) _store.SetInt("UnlockL" + i, 1);
        StoredKeys.HightScore.Set(_store, 12345);
        StoredKeys.CurVol.Set(_store, 0.8f);
        StoredKeys.Sound.Set(_store, 1f);
        StoredKeys.Sensitivity.Set(_store, 1.25f);
        StoredKeys.UserName.Set(_store, "charlie");
        StoredKeys.G1Locked.Set(_store, "True");
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void FlushUnchanged() => _store.Flush();

    [Benchmark]
    public void FlushAfterOneChangedKey()
    {
        StoredKeys.HightScore.Set(_store, ++_value);
        _store.Flush();
    }
}
