namespace Range.Platform;

/// <summary>The local clock (date and time of the player's machine).</summary>
public interface IClock
{
    /// <summary>Local date and time now.</summary>
    DateTime Now { get; }
    /// <summary>The same moment in UTC.</summary>
    DateTime UtcNow => Now.ToUniversalTime();
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemClock : IClock
{
    /// <inheritdoc/>
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that tests set by hand.</summary>
public sealed class ManualClock : IClock
{
    /// <summary>Starts at a fixed date.</summary>
    public ManualClock(DateTime start) => Now = start;
    /// <inheritdoc/>
    public DateTime Now { get; set; }
    /// <summary>Moves the clock on.</summary>
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>Whether the internet can be reached. Read from the main thread and from SDK workers.</summary>
public sealed class Reachability
{
    private volatile int _override = -1;
    private readonly Func<bool> _probe;
    private readonly RefreshItem _refresh;
    private Task? _first;
    private long _probedAt;
    private volatile bool _lastProbe;
    private int _probing;

    /// <summary>Uses <paramref name="probe"/> for the machine's own status; the first probe starts at once, on a worker.</summary>
    public Reachability(Func<bool>? probe = null)
    {
        _probe = probe ?? (() => true);
        _refresh = new RefreshItem(this);
        _probing = 1;
        _first = Task.Run(Probe);
    }

    /// <summary>How long a probe of the machine's status is reused; asking the system every frame is costly.</summary>
    public static readonly TimeSpan ProbeInterval = TimeSpan.FromSeconds(1);

    /// <summary>Reachable now (the override when one is set, else the machine's status, probed at most once a second).</summary>
    public bool IsReachable => _override switch { 0 => false, 1 => true, _ => CachedProbe() };

    private bool CachedProbe()
    {
        // Only the very first answer is waited for (and it has usually long arrived); after that the
        // caller gets the last answer while a worker asks the system again, since asking takes a
        // millisecond or more and the main thread reads this every frame.
        if (_first is { } first)
        {
            first.Wait();
            _first = null;
        }
        if (Environment.TickCount64 - Interlocked.Read(ref _probedAt) >= (long)ProbeInterval.TotalMilliseconds
            && Interlocked.CompareExchange(ref _probing, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(_refresh, preferLocal: false);
        return _lastProbe;
    }

    private void Probe()
    {
        _lastProbe = SafeProbe();
        Interlocked.Exchange(ref _probedAt, Environment.TickCount64);
        Volatile.Write(ref _probing, 0);
    }

    private sealed class RefreshItem(Reachability owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Probe();
    }

    /// <summary>Forces reachable (true), unreachable (false) or the machine's status (null).</summary>
    public void Override(bool? reachable) => _override = reachable switch { null => -1, true => 1, false => 0 };

    private bool SafeProbe()
    {
        try { return _probe(); } catch { return false; }
    }

    /// <summary>The operating system's view: any interface up other than loopback.</summary>
    public static bool MachineHasNetwork()
    {
        try
        {
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback) continue;
                return true;
            }
        }
        catch (Exception) { }
        return false;
    }
}

/// <summary>What the game asks of the operating system: open an address, copy text, quit.</summary>
public interface IShell
{
    /// <summary>Opens an address in the system's default handler.</summary>
    void OpenUrl(string url);
    /// <summary>Puts text on the clipboard.</summary>
    void CopyToClipboard(string text);
    /// <summary>Asks the application to quit at the end of the frame.</summary>
    void Quit();
    /// <summary>Opens a replay file in a window of its own.</summary>
    void WatchReplay(string path) { }
}

/// <summary>A shell that only records what was asked (headless runs and tests).</summary>
public sealed class RecordingShell : IShell
{
    /// <summary>Addresses asked to be opened, in order.</summary>
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Text last put on the clipboard.</summary>
    public string? Clipboard { get; private set; }
    /// <summary>True once quit was asked for.</summary>
    public bool QuitRequested { get; private set; }
    /// <summary>Replays asked to be watched, in order.</summary>
    public List<string> WatchedReplays { get; } = new();

    /// <inheritdoc/>
    public void WatchReplay(string path) => WatchedReplays.Add(path);

    /// <inheritdoc/>
    public void OpenUrl(string url) { lock (OpenedUrls) OpenedUrls.Add(url); }
    /// <inheritdoc/>
    public void CopyToClipboard(string text) => Clipboard = text;
    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;
}

/// <summary>The one random generator of the game; seedable so a level plays the same way twice. Main thread only.</summary>
public sealed class SharedRandom
{
    private Random _rng;

    /// <summary>Seeded generator; without a seed one is picked, so every run's generator can be set up again.</summary>
    public SharedRandom(int? seed)
    {
        SessionSeed = seed ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        _rng = new Random(SessionSeed);
    }

    /// <summary>The seed the generator started from (last set by <see cref="Seed"/> or <see cref="Restore"/>).</summary>
    public int SessionSeed { get; private set; }

    /// <summary>
    /// Samples drawn since the seed. A seeded generator's state is its seed and this count, which is what
    /// a replay stores to start the generator where a run found it.
    /// </summary>
    public long Samples { get; private set; }

    /// <summary>Reseeds.</summary>
    public void Seed(int seed)
    {
        SessionSeed = seed;
        Samples = 0;
        _rng = new Random(seed);
    }

    /// <summary>Puts the generator where it was after <paramref name="samples"/> draws from <paramref name="seed"/>.</summary>
    public void Restore(int seed, long samples)
    {
        Seed(seed);
        for (long i = 0; i < samples; i++) _rng.Next(0, int.MaxValue);
        Samples = samples;
    }

    /// <summary>An integer in [min, max) (upper bound excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than int.MaxValue takes two samples of the seeded generator.
        Samples += (long)max - min > int.MaxValue ? 2 : 1;
        return _rng.Next(min, max);
    }

    /// <summary>A real in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble excludes 1.0; widen by one ulp-ish step so the top is reachable.
        Samples++;
        double t = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1) t = 1;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A real in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
