using BenchmarkDotNet.Attributes;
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
        _store.SetInt("HightScore", 12345);
        _store.SetFloat("CurVol", 0.8f);
        _store.SetFloat("Sound", 1f);
        _store.SetFloat("Sensitivity", 1.25f);
        _store.SetString("UserName", "charlie");
        _store.SetString("G1Locked", "True");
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
        _store.SetInt("HightScore", ++_value);
        _store.Flush();
    }
}
