namespace Range.Platform.Ads;

/// <summary>The kind of full-screen ad.</summary>
public enum AdPresentationKind { Interstitial, Rewarded }

/// <summary>
/// A full-screen ad on screen. An interstitial can be closed once <see cref="CloseAfter"/> seconds have
/// passed; a rewarded ad runs <see cref="Length"/> seconds and is skipped when closed before its end.
/// Times are host seconds. Frame thread only.
/// </summary>
public sealed class AdPresentation
{
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public const double InterstitialCloseAfter = 3.0;
    /// <summary>Seconds a rewarded ad runs.</summary>
    public const double RewardedLength = 5.0;

    private readonly AdNetworks _networks;
    private readonly Action _opened;
    private readonly Action _clicked;
    private readonly Action _earned;
    private readonly Action<bool> _closed;
    private readonly Action _refused;
    private double _startedAt;
    private bool _earnedSent;

    internal AdPresentation(AdNetworks networks, string network, AdPresentationKind kind, int creative,
        Action opened, Action clicked, Action earned, Action<bool> closed, Action refused)
    {
        _networks = networks;
        Network = network;
        Kind = kind;
        Creative = creative;
        _opened = opened;
        _clicked = clicked;
        _earned = earned;
        _closed = closed;
        _refused = refused;
    }

    /// <summary>"Admob" or "Unity".</summary>
    public string Network { get; }
    /// <summary>Interstitial or rewarded.</summary>
    public AdPresentationKind Kind { get; }
    /// <summary>Which house ad fills it (0, 1, 2 ...).</summary>
    public int Creative { get; }
    /// <summary>Host seconds since it went up.</summary>
    public double Elapsed { get; private set; }
    /// <summary>True once it is off screen.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Seconds before it can be closed (rewarded: 0, closing early skips).</summary>
    public double CloseAfter => Kind == AdPresentationKind.Interstitial ? InterstitialCloseAfter : 0;
    /// <summary>Seconds it runs before its reward (interstitial: 0).</summary>
    public double Length => Kind == AdPresentationKind.Rewarded ? RewardedLength : 0;
    /// <summary>The close button is there.</summary>
    public bool CanClose => !IsClosed && Elapsed >= CloseAfter - 1e-9;
    /// <summary>A rewarded ad has run to its end.</summary>
    public bool IsComplete => Kind == AdPresentationKind.Rewarded && Elapsed >= Length - 1e-9;
    /// <summary>Whole seconds left of a rewarded ad's run (rounded up), or of an interstitial's wait for its close button.</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, (Kind == AdPresentationKind.Rewarded ? Length : CloseAfter) - Elapsed) - 1e-6);

    /// <summary>The player pressed the ad itself.</summary>
    public void Click()
    {
        if (IsClosed) return;
        _networks.After(0, _clicked);
    }

    /// <summary>The player closed it (nothing before the close button is there).</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsClosed = true;
        bool complete = IsComplete;
        _networks.Dismissed(this);
        _networks.After(0, () => _closed(complete));
        return true;
    }

    internal void Start(double now)
    {
        _startedAt = now;
        _networks.After(0, _opened);
    }

    internal void Refuse() => _networks.After(0, _refused);

    internal void Advance(double now)
    {
        if (IsClosed) return;
        Elapsed = Math.Max(0, now - _startedAt);
        if (IsComplete && !_earnedSent)
        {
            _earnedSent = true;
            _networks.After(0, _earned);
        }
    }
}
