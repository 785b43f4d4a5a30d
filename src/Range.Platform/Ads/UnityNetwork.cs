namespace Range.Platform.Ads;

/// <summary>Why the second network could not start.</summary>
public enum UnityInitError { Internal, InvalidArgument }
/// <summary>Why a placement did not load.</summary>
public enum UnityLoadError { NotInitialized, NoFill, Internal, InvalidArgument }
/// <summary>Why a placement did not show.</summary>
public enum UnityShowError { NotInitialized, NotReady, AlreadyShowing, NoConnection, Internal }
/// <summary>How a shown placement ended.</summary>
public enum UnityShowCompletion { Skipped, Completed, Unknown }

/// <summary>What the second network tells the game: start-up, loading and showing.</summary>
public interface IUnityAdsListener
{
    /// <summary>The network has started.</summary>
    void OnInitializationComplete();
    /// <summary>The network could not start.</summary>
    void OnInitializationFailed(UnityInitError error, string message);
    /// <summary>A placement has loaded.</summary>
    void OnAdLoaded(string placementId);
    /// <summary>A placement did not load.</summary>
    void OnAdLoadFailed(string placementId, UnityLoadError error, string message);
    /// <summary>A placement could not be shown.</summary>
    void OnShowFailed(string placementId, UnityShowError error, string message);
    /// <summary>A placement went up.</summary>
    void OnShowStarted(string placementId);
    /// <summary>The player pressed the ad.</summary>
    void OnShowClicked(string placementId);
    /// <summary>A placement came down.</summary>
    void OnShowCompleted(string placementId, UnityShowCompletion state);
}

/// <summary>
/// Stand-in for the second ad network: start with a game identifier, then load and show placements.
/// A placement whose name contains "rewarded" is a rewarded video; any other is an interstitial.
/// </summary>
public sealed class UnityNetwork
{
    internal const string Name = "Unity";
    private readonly AdNetworks _n;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private int _initialised;
    private int _starting;

    internal UnityNetwork(AdNetworks networks) => _n = networks;

    /// <summary>True once started.</summary>
    public bool IsInitialized => Volatile.Read(ref _initialised) == 1;

    /// <summary>Placements loaded and not shown since.</summary>
    public bool IsReady(string placementId) { lock (_ready) return _ready.Contains(placementId); }

    /// <summary>Starts the network; a second call while starting or started does nothing.</summary>
    public void Initialize(string gameId, bool testMode, IUnityAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (Interlocked.Exchange(ref _starting, 1) == 1) return;
        var s = _n.Settings.Unity;
        if (string.IsNullOrEmpty(gameId))
        {
            Volatile.Write(ref _starting, 0);
            _n.After(0, () => listener.OnInitializationFailed(UnityInitError.InvalidArgument, "The game identifier is empty."));
            return;
        }
        if (s.NeverInitialise) return;
        _n.After(s.InitDelay, () =>
        {
            Volatile.Write(ref _initialised, 1);
            listener.OnInitializationComplete();
        });
    }

    /// <summary>Loads a placement; the listener hears loaded or load failed.</summary>
    public void Load(string placementId, IUnityAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placementId ??= "";
        string format = FormatOf(placementId);
        var f = _n.Settings.Unity.Format(format);
        _n.After(f.Latency, () =>
        {
            if (!IsInitialized) { listener.OnAdLoadFailed(placementId, UnityLoadError.NotInitialized, "The network has not been started."); return; }
            if (placementId.Length == 0) { listener.OnAdLoadFailed(placementId, UnityLoadError.InvalidArgument, "The placement is empty."); return; }
            var error = _n.LoadOutcome(Name, format, f);
            if (error != null)
            {
                listener.OnAdLoadFailed(placementId, error.Code == 3 ? UnityLoadError.NoFill : UnityLoadError.Internal, error.Message);
                return;
            }
            lock (_ready) _ready.Add(placementId);
            listener.OnAdLoaded(placementId);
        });
    }

    /// <summary>Shows a loaded placement; the listener hears started, clicked and completed, or show failed.</summary>
    public void Show(string placementId, IUnityAdsListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        placementId ??= "";
        string format = FormatOf(placementId);
        UnityShowError? error = null;
        if (!IsInitialized) error = UnityShowError.NotInitialized;
        else
        {
            lock (_ready) if (!_ready.Remove(placementId)) error = UnityShowError.NotReady;
        }
        if (error == null && !_n.Host.Reachability.IsReachable) error = UnityShowError.NoConnection;
        if (error == null && _n.TakeShowError(Name, format, _n.Settings.Unity.Format(format))) error = UnityShowError.Internal;
        if (error is { } e)
        {
            _n.After(0, () => listener.OnShowFailed(placementId, e, e == UnityShowError.NotReady ? "The placement is not ready." : "The video could not be played."));
            return;
        }
        var kind = format == "rewarded" ? AdPresentationKind.Rewarded : AdPresentationKind.Interstitial;
        _n.Present(new AdPresentation(_n, Name, kind, _n.Admob.NextCreative(),
            opened: () => listener.OnShowStarted(placementId),
            clicked: () => listener.OnShowClicked(placementId),
            earned: () => { },
            closed: complete => listener.OnShowCompleted(placementId,
                kind == AdPresentationKind.Interstitial || complete ? UnityShowCompletion.Completed : UnityShowCompletion.Skipped),
            refused: () => listener.OnShowFailed(placementId, UnityShowError.AlreadyShowing, "Another ad is showing.")));
    }

    private static string FormatOf(string placementId) =>
        placementId.Contains("rewarded", StringComparison.OrdinalIgnoreCase) ? "rewarded" : "interstitial";
}
