namespace Range.Platform.Ads;

/// <summary>
/// Stand-in for the first ad network: start-up, banner views, interstitials and rewarded ads, filled
/// with house ads as the settings say.
/// </summary>
public sealed class AdmobNetwork
{
    internal const string Name = "Admob";
    private readonly AdNetworks _n;
    private int _initialised;
    private int _served;

    internal AdmobNetwork(AdNetworks networks) => _n = networks;

    /// <summary>True once the network has reported itself started.</summary>
    public bool IsInitialized => Volatile.Read(ref _initialised) == 1;

    /// <summary>Starts the network; <paramref name="onComplete"/> runs when it is up (never with "neverInitialise").</summary>
    public void Initialize(Action<AdInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var s = _n.Settings.Admob;
        if (s.NeverInitialise) return;
        _n.After(s.InitDelay, () =>
        {
            Volatile.Write(ref _initialised, 1);
            onComplete(new AdInitStatus(new Dictionary<string, bool> { ["house"] = true }));
        });
    }

    /// <summary>A banner view for an ad unit, of a size, at a position; nothing shows until it has loaded.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var v = new BannerView(this, adUnitId ?? "", size, position);
        _n.AddBanner(v);
        return v;
    }

    /// <summary>Loads an interstitial; <paramref name="callback"/> gets the ad or the error.</summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> callback) =>
        LoadFullScreen("interstitial", adUnitId, request, callback, () => new InterstitialAd(this, NextCreative()));

    /// <summary>Loads a rewarded ad; <paramref name="callback"/> gets the ad or the error.</summary>
    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> callback) =>
        LoadFullScreen("rewarded", adUnitId, request, callback, () => new RewardedAd(this, NextCreative()));

    internal AdNetworks Networks => _n;

    internal int NextCreative() => Interlocked.Increment(ref _served) - 1;

    private void LoadFullScreen<T>(string format, string adUnitId, AdRequest request, Action<T?, AdError?> callback, Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        var f = _n.Settings.Admob.Format(format);
        _n.After(f.Latency, () =>
        {
            var error = Check(adUnitId) ?? _n.LoadOutcome(Name, format, f);
            if (error != null) callback(null, error);
            else callback(make(), null);
        });
    }

    internal AdError? Check(string adUnitId)
    {
        if (!IsInitialized) return new AdError(0, "Internal error: the network has not been started.");
        if (string.IsNullOrEmpty(adUnitId)) return new AdError(1, "Invalid request: missing ad unit id.");
        return null;
    }

    internal AdResponseInfo Response(string format) =>
        new($"house-{format}-{Interlocked.Increment(ref _responses)}", "HouseAdapter");

    private int _responses;
}

/// <summary>A banner (or medium rectangle) on the first network.</summary>
public sealed class BannerView
{
    private readonly AdmobNetwork _net;
    private readonly object _gate = new();
    private int _loadSerial;
    private bool _loaded, _visible, _destroyed;
    private AdPosition _position;

    internal BannerView(AdmobNetwork net, string adUnitId, AdSize size, AdPosition position)
    {
        _net = net;
        AdUnitId = adUnitId;
        Size = size;
        _position = position;
        Creative = net.NextCreative();
    }

    /// <summary>Raised when a load has filled the view (worker thread).</summary>
    public event Action? Loaded;
    /// <summary>Raised when a load failed (worker thread); the error may be null.</summary>
    public event Action<AdError?>? FailedToLoad;

    /// <summary>The ad unit.</summary>
    public string AdUnitId { get; }
    /// <summary>The size it was made with.</summary>
    public AdSize Size { get; }
    /// <summary>Which house ad fills it.</summary>
    public int Creative { get; }
    /// <summary>Where it is anchored.</summary>
    public AdPosition Position { get { lock (_gate) return _position; } }
    /// <summary>A load has filled it.</summary>
    public bool IsLoaded { get { lock (_gate) return _loaded; } }
    /// <summary>It is meant to be on screen (shown, or put up by its load).</summary>
    public bool IsVisible { get { lock (_gate) return _visible; } }
    /// <summary>Destroyed: it never shows again.</summary>
    public bool IsDestroyed { get { lock (_gate) return _destroyed; } }
    /// <summary>Drawn now: loaded, visible and not destroyed.</summary>
    public bool IsOnScreen { get { lock (_gate) return _loaded && _visible && !_destroyed; } }
    /// <summary>Loads requested so far.</summary>
    public int LoadCount { get { lock (_gate) return _loadSerial; } }

    /// <summary>Loads an ad into the view; the network puts it on screen when it has loaded.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        int serial;
        lock (_gate)
        {
            if (_destroyed) return;
            serial = ++_loadSerial;
        }
        string format = Size.Kind == AdSizeKind.MediumRectangle ? "mediumRect" : "banner";
        var f = _net.Networks.Settings.Admob.Format(format);
        _net.Networks.After(f.Latency, () =>
        {
            lock (_gate) if (_destroyed || serial != _loadSerial) return;
            var error = _net.Check(AdUnitId) ?? _net.Networks.LoadOutcome(AdmobNetwork.Name, format, f);
            if (error != null)
            {
                FailedToLoad?.Invoke(error);
                return;
            }
            lock (_gate)
            {
                _loaded = true;
                _visible = true;
            }
            Loaded?.Invoke();
        });
    }

    /// <summary>Puts the view on screen (drawn once loaded).</summary>
    public void Show() { lock (_gate) _visible = true; }
    /// <summary>Takes the view off screen; it stays loaded.</summary>
    public void Hide() { lock (_gate) _visible = false; }
    /// <summary>Moves the view.</summary>
    public void SetPosition(AdPosition position) { lock (_gate) _position = position; }

    /// <summary>Destroys the view; later loads and shows do nothing.</summary>
    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _visible = false;
        }
        _net.Networks.RemoveBanner(this);
    }
}

/// <summary>A loaded full-screen ad of the first network, with its five notifications.</summary>
public abstract class FullScreenAdBase
{
    private protected readonly AdmobNetwork Net;
    private int _shown;

    private protected FullScreenAdBase(AdmobNetwork net, int creative, string format)
    {
        Net = net;
        Creative = creative;
        Format = format;
        ResponseInfo = net.Response(format);
    }

    /// <summary>Raised once it is counted as seen.</summary>
    public event Action? ImpressionRecorded;
    /// <summary>Raised when the player presses the ad.</summary>
    public event Action? Clicked;
    /// <summary>Raised when it has gone up.</summary>
    public event Action? FullScreenOpened;
    /// <summary>Raised when the player has closed it.</summary>
    public event Action? FullScreenClosed;
    /// <summary>Raised when it could not go up.</summary>
    public event Action<AdError>? FullScreenFailedToOpen;

    /// <summary>Which house ad it carries.</summary>
    public int Creative { get; }
    /// <summary>"interstitial" or "rewarded".</summary>
    public string Format { get; }
    /// <summary>What the network says about it (for the log).</summary>
    public AdResponseInfo? ResponseInfo { get; }

    /// <summary>It can be shown: loaded and not shown yet.</summary>
    public bool CanShow() => Volatile.Read(ref _shown) == 0;

    private protected void ShowAs(AdPresentationKind kind, Action? onEarned)
    {
        var n = Net.Networks;
        if (Interlocked.Exchange(ref _shown, 1) == 1)
        {
            n.After(0, () => FullScreenFailedToOpen?.Invoke(new AdError(4, "The ad has already been shown.")));
            return;
        }
        if (!n.Host.Reachability.IsReachable || n.TakeShowError(AdmobNetwork.Name, Format, n.Settings.Admob.Format(Format)))
        {
            n.After(0, () => FullScreenFailedToOpen?.Invoke(new AdError(5, "The ad could not be played.")));
            return;
        }
        n.Present(new AdPresentation(n, AdmobNetwork.Name, kind, Creative,
            opened: () => { FullScreenOpened?.Invoke(); ImpressionRecorded?.Invoke(); },
            clicked: () => Clicked?.Invoke(),
            earned: () => onEarned?.Invoke(),
            closed: _ => FullScreenClosed?.Invoke(),
            refused: () => FullScreenFailedToOpen?.Invoke(new AdError(6, "Another full-screen ad is showing."))));
    }
}

/// <summary>A loaded interstitial.</summary>
public sealed class InterstitialAd : FullScreenAdBase
{
    internal InterstitialAd(AdmobNetwork net, int creative) : base(net, creative, "interstitial") { }

    /// <summary>Puts it up full screen.</summary>
    public void Show() => ShowAs(AdPresentationKind.Interstitial, null);
}

/// <summary>A loaded rewarded ad.</summary>
public sealed class RewardedAd : FullScreenAdBase
{
    internal RewardedAd(AdmobNetwork net, int creative) : base(net, creative, "rewarded") { }

    /// <summary>Puts it up full screen; <paramref name="onEarned"/> runs when it has been watched to its end.</summary>
    public void Show(Action<AdReward> onEarned) => ShowAs(AdPresentationKind.Rewarded, () => onEarned?.Invoke(new AdReward("coins", 10)));
}
