using System.Runtime.CompilerServices;

namespace Range.Platform.Ads;

/// <summary>
/// The two ad networks of one host and what they have on screen. Answers arrive after their latency in
/// host time (real seconds in a window, steps headless, running on while the game is paused or under
/// an ad). Notifications come on worker threads unless <see cref="InlineCallbacks"/> is set.
/// While a full-screen ad is up the host is suspended and the pointer is free.
/// </summary>
public sealed class AdNetworks
{
    private static readonly ConditionalWeakTable<GameHost, AdNetworks> PerHost = new();

    private readonly object _gate = new();
    private readonly List<(double Due, long Seq, Action Act)> _pending = new();
    private readonly List<BannerView> _banners = new();
    private readonly Dictionary<string, int> _loadErrorsUsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _showErrorsUsed = new(StringComparer.Ordinal);
    private readonly Random _fillRandom;
    private long _seq;
    private Task _worker = Task.CompletedTask;
    private double _now;
    private int _inFlight;
    private bool _savedCapture;

    private AdNetworks(GameHost host, AdSettings settings)
    {
        Host = host;
        Settings = settings;
        Log = host.Log;
        _fillRandom = new Random(host.Options.Seed ?? Environment.TickCount);
        Admob = new AdmobNetwork(this);
        Unity = new UnityNetwork(this);
        host.IsSuspended = () => Showing != null;
        host.FrameDone += Pump;
    }

    /// <summary>The networks of a host (made on first use, from the host's settings, on any thread).</summary>
    public static AdNetworks For(GameHost host) =>
        PerHost.GetValue(host, static h => new AdNetworks(h, AdSettings.ForHost(h.Options, h.Log)));

    /// <summary>The networks of a host with the given settings (tests); replaces none already made.</summary>
    public static AdNetworks For(GameHost host, AdSettings settings) => PerHost.GetValue(host, h => new AdNetworks(h, settings));

    internal GameHost Host { get; }
    internal DebugLog Log { get; }

    /// <summary>The settings in use.</summary>
    public AdSettings Settings { get; }
    /// <summary>The first network.</summary>
    public AdmobNetwork Admob { get; }
    /// <summary>The second network.</summary>
    public UnityNetwork Unity { get; }

    /// <summary>Deliver notifications on the frame thread, at the end of the frame, instead of on workers (tests).</summary>
    public bool InlineCallbacks { get; set; }

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdPresentation? Showing { get; private set; }

    /// <summary>Host seconds as the networks count them.</summary>
    public double Now { get { lock (_gate) return _now; } }

    /// <summary>Answers scheduled or being delivered (tests wait for 0).</summary>
    public int PendingCount { get { lock (_gate) return _pending.Count + _inFlight; } }

    /// <summary>Raised on the frame thread at the end of every frame, after the networks' own work (the overlay redraws).</summary>
    public event Action? Updated;

    /// <summary>Banner views that are loaded, shown and not destroyed.</summary>
    public IReadOnlyList<BannerView> VisibleBanners()
    {
        var list = new List<BannerView>();
        VisibleBanners(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> with the banner views on screen (no allocation once it has grown).</summary>
    public void VisibleBanners(List<BannerView> into)
    {
        into.Clear();
        lock (_gate)
            for (int i = 0; i < _banners.Count; i++)
                if (_banners[i].IsOnScreen) into.Add(_banners[i]);
    }

    internal void AddBanner(BannerView view)
    {
        lock (_gate) _banners.Add(view);
    }

    internal void RemoveBanner(BannerView view)
    {
        lock (_gate) _banners.Remove(view);
    }

    /// <summary>Runs <paramref name="act"/> after <paramref name="delay"/> host seconds, on a worker (or inline).</summary>
    internal void After(double delay, Action act)
    {
        lock (_gate) _pending.Add((_now + Math.Max(0, delay), _seq++, act));
    }

    /// <summary>How the next load of a format answers: null when it is filled, else the error.</summary>
    internal AdError? LoadOutcome(string network, string format, AdFormatSettings f)
    {
        if (!Host.Reachability.IsReachable) return new AdError(2, "Network error: the internet cannot be reached.");
        lock (_gate)
        {
            string key = network + "." + format;
            int used = _loadErrorsUsed.GetValueOrDefault(key);
            if (used < f.LoadErrors)
            {
                _loadErrorsUsed[key] = used + 1;
                return new AdError(0, "Internal error: the ad server answered with an error.");
            }
            if (!Settings.Fill || _fillRandom.NextDouble() >= f.FillRate) return new AdError(3, "No fill.");
        }
        return null;
    }

    /// <summary>True when this show of a format is to fail (a show error to inject).</summary>
    internal bool TakeShowError(string network, string format, AdFormatSettings f)
    {
        lock (_gate)
        {
            string key = network + "." + format;
            int used = _showErrorsUsed.GetValueOrDefault(key);
            if (used >= f.ShowErrors) return false;
            _showErrorsUsed[key] = used + 1;
            return true;
        }
    }

    /// <summary>
    /// Puts a full-screen ad up. On the thread that runs frames it is up at once (the caller sees it in
    /// <see cref="Showing"/>); from any other thread it is put up at the end of the frame.
    /// </summary>
    internal void Present(AdPresentation p)
    {
        if (!Host.OnFrameThread)
        {
            lock (_gate) _toPresent.Enqueue(p);
            return;
        }
        PresentNow(p);
    }

    private readonly Queue<AdPresentation> _toPresent = new();

    private void PresentNow(AdPresentation p)
    {
        if (Showing != null)
        {
            p.Refuse();
            return;
        }
        Showing = p;
        p.Start(Now);
        _savedCapture = Host.Input.PointerCaptured;
        Host.Input.PointerCaptured = false;
        Updated?.Invoke();
    }

    internal void Dismissed(AdPresentation p)
    {
        if (Showing != p) return;
        Showing = null;
        Host.Input.PointerCaptured = _savedCapture;
    }

    /// <summary>The frame-end work: advance the clock, run due answers, move the ad on screen on.</summary>
    private void Pump()
    {
        List<Action>? due = null;
        AdPresentation[]? present = null;
        lock (_gate)
        {
            _now = Host.RealTime;
            if (_pending.Count > 0)
            {
                _pending.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
                int n = 0;
                while (n < _pending.Count && _pending[n].Due <= _now + 1e-9) n++;
                if (n > 0)
                {
                    due = new List<Action>(n);
                    for (int i = 0; i < n; i++) due.Add(_pending[i].Act);
                    _pending.RemoveRange(0, n);
                }
            }
            if (_toPresent.Count > 0)
            {
                present = _toPresent.ToArray();
                _toPresent.Clear();
            }
        }
        if (present != null) foreach (var p in present) PresentNow(p);
        Showing?.Advance(Now);
        if (due != null) Deliver(due);
        try { Updated?.Invoke(); }
        catch (Exception e) { Host.ReportException(e, null, "ad overlay"); }
    }

    private void Deliver(List<Action> acts)
    {
        if (InlineCallbacks)
        {
            foreach (var a in acts)
            {
                try { a(); }
                catch (Exception e) { Host.ReportException(e, null, "ad network callback"); }
            }
            return;
        }
        Task worker;
        lock (_gate)
        {
            _inFlight++;
            // Answers run on a worker, one frame's batch after the other, as a network's own callback
            // thread would: an earned reward is never overtaken by the close that follows it.
            _worker = _worker.ContinueWith(_ =>
            {
                try { foreach (var a in acts) Run(a); }
                finally { lock (_gate) _inFlight--; }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            worker = _worker;
        }
        // Headless, the next frame sees the answers as a steady machine would: a frame after they were due.
        Host.TrackBackground(worker, AnswerLimit);
    }

    // A network callback is a few flag writes; one stuck longer than this no longer holds frames up.
    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(2);

    private void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"Exception in an ad network callback: {e.GetType().Name}: {e.Message}"); }
    }
}
