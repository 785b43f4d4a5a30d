using System.Collections.Concurrent;
using System.Globalization;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

/// <summary>
/// The persistent ad manager: starts both networks, keeps banners, interstitials and rewarded videos
/// loaded, tracks reachability every frame and honours the ad-free reward period.
/// </summary>
/// <remarks>
/// Network notifications may come on worker threads. They only set this manager's flags and references,
/// call the networks and write the debug log; anything for the game goes through <see cref="_mainThread"/>.
/// </remarks>
public sealed partial class AdsManager : Behaviour, IUnityAdsListener
{
    /// <summary>The one ad manager.</summary>
    public static AdsManager? Instance;
    /// <summary>An ad-free reward period is running.</summary>
    public static bool isAdsRemovedByReward;
    private static volatile bool s_netConnected;
    /// <summary>The internet can be reached.</summary>
    public static bool isNetConnected { get => s_netConnected; set => s_netConnected = value; }

    internal static void ResetStatics()
    {
        Instance = null;
        isAdsRemovedByReward = false;
        isNetConnected = false;
    }

    internal const string SampleBannerId = "ca-app-pub-3940256099942544/6300978111";
    internal const string SampleAppOpenId = "ca-app-pub-3940256099942544/3419835294";
    internal const string SampleInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    internal const string SampleRewardedId = "ca-app-pub-3940256099942544/5224354917";
    internal const string SampleRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";

    // ----- Settings (set on the scene object) and state -----
    public string admobAdaptiveBannerId = "";
    public string admobNormalBannerId = "";
    public string admobSmartBannerId = "";
    public bool useMediumRectBanner;
    public string admobMediumRectBannerId = "";
    public bool useNativeAd;
    public bool useAppOpenAd;
    public string admobAppOpenId = "";
    public string admobNativeId = "";
    public string admobInterstitialId = "";
    public string admobRewardedVideoId = "";
    public bool useRewardedInterstitialAd;
    public string admobRewardedInterstitialId = "";
    public BannerType selectedBannerType;
    public AdPosition selectedBannerPosition;
    public SceneObject? NoInternet;
    public RewardAdType currentRewardAdType;
    public volatile BannerView? bannerAd;
    public volatile BannerView? mediumBannerAd;
    public volatile InterstitialAd? admobInterstitialAd;
    public volatile RewardedAd? rewardVideoAd;
    public volatile RewardedAd? rewardedInterstitialAd;
    public volatile bool isBannerLoaded;
    public volatile bool isMediumBannerLoaded;
    public volatile bool isMediumBannerShowing;
    public string fbBannerId = "";
    public bool useFbMediumRect;
    public string fbMediumRectBannerId = "";
    public string fbInterstitialId = "";
    public string fbRewardedVideoId = "";
    public volatile bool isFbBannerLoaded;
    public volatile bool isFbMediumRectBannerLoaded;
    public volatile bool isFbInterstitialLoaded;
    public volatile bool isFbInterstititalClosed;
    public volatile bool isFbRewardedLoaded;
    public volatile bool isFbRewardedClosed;
    public string UnityAdId = "";
    public string unityInterstitialId = "Android_Interstitial";
    public string unityRewardedId = "Android_Rewarded";
    public volatile bool isUnityInterstitialReady;
    public volatile bool isUnityRewardedReady;
    public int timeToLoadAds = 3;
    public bool testMode;
    public volatile bool isAdsInitialized;
    public int RewardEarned;
    public volatile bool isLoadingAdmobBanner;
    public volatile bool isAdmobRectBannerLoading;
    public volatile bool isLoadingAdmobInterstitial;
    public volatile bool isFbBannerLoading;
    public volatile bool isFbMediumRectBannerLoading;
    public volatile bool isLoadingFacebookInterstitial;
    public volatile bool isFbRewardedLoading;
    public volatile bool isUnityInterstitialLoading;
    public volatile bool isUnityRewardedLoading;
    public volatile bool isFbMediumRectShowing;

    // Captured on the frame thread so notifications never go through the scene object.
    private AdNetworks? _ads;
    private DebugLog? _log;
    private PreferenceStore? _prefs;
    private bool _isDuplicate;
    private readonly ConcurrentQueue<Action> _mainThread = new();

    /// <summary>The ad networks this manager talks to.</summary>
    public AdNetworks Networks => _ads ??= AdNetworks.For(Host);
    private AdmobNetwork Admob => Networks.Admob;
    private UnityNetwork Unity => Networks.Unity;
    private DebugLog L => _log ??= Host.Log;
    private PreferenceStore P => _prefs ??= Host.Prefs;

    // ----- Creation, start-up, frame tick -----

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            _isDuplicate = true;
            Enabled = false;
            Host.Remove(Owner);
            return;
        }
        Instance = this;
        Host.KeepAcrossLoads(Owner);
        _ads = AdNetworks.For(Host);
        _log = Host.Log;
        _prefs = Host.Prefs;
        NoInternet ??= AdScreens.BuildNoInternet(Host, Owner);
        AdOverlay.Attach(Host, _ads);
        Host.Closed += KeepWatchedRewardAtClose;
    }

    protected override void OnStart()
    {
        if (_isDuplicate) return;
        if (testMode)
        {
            admobSmartBannerId = SampleBannerId;
            admobNormalBannerId = SampleBannerId;
            admobAdaptiveBannerId = SampleBannerId;
            admobMediumRectBannerId = SampleBannerId;
            admobAppOpenId = SampleAppOpenId;
            admobInterstitialId = SampleInterstitialId;
            admobRewardedVideoId = SampleRewardedId;
            admobRewardedInterstitialId = SampleRewardedInterstitialId;
        }
        CompareDate();
        StartRoutine(InitializeAdmobAds());
        StartRoutine(LoadUnityAds());
    }

    /// <summary>Admob start-up: waits for the remote switches, starts the network, then its formats.</summary>
    public IEnumerator<Wait> InitializeAdmobAds()
    {
        // The flag is published after the fields, so it is read first.
        yield return Wait.Until(static () => FirebaseManager.isVariablesFetched && FirebaseManager.Instance is { admobAds: true });
        Admob.Initialize(_ => isAdsInitialized = true);
        yield return Wait.Until(() => isAdsInitialized);
        var remote = FirebaseManager.Instance;
        if (remote is { SimpleBanner: true }) InitialzeAdmobBannerAd();
        InitializeAdmobInterstitialAd();
        InitializeAdmobRewardedVideoAd();
        if (useMediumRectBanner && remote is { MediumBanner: true }) InitialzeAdmobMediumRectBannerAd();
        if (useNativeAd) ScheduleRepeating("LoadNativeAd", 2f, timeToLoadAds);
        if (useAppOpenAd) ScheduleRepeating("LoadAppOpenAd", 2f, timeToLoadAds);
    }

    /// <summary>Unity start-up: starts the network, waits until it is up, then keeps both placements loaded.</summary>
    public IEnumerator<Wait> LoadUnityAds()
    {
        if (UnityAdId != "") InitializeUnityAds();
        yield return Wait.Until(() => Unity.IsInitialized);
        ScheduleRepeating(nameof(LoadUnityInterstitialAd), 2f, timeToLoadAds);
        ScheduleRepeating(nameof(LoadUnityRewardedVideoAd), 2f, timeToLoadAds);
    }

    /// <summary>Starts the Unity network unless it already runs.</summary>
    public void InitializeUnityAds()
    {
        if (!Unity.IsInitialized) Unity.Initialize(UnityAdId, false, this);
    }

    protected override void Tick()
    {
        if (Host.Reachability.IsReachable)
        {
            isNetConnected = true;
        }
        else
        {
            isNetConnected = false;
            DestroyBanner();
            if (useMediumRectBanner) DestroyMediumRectBanner();
            if (useFbMediumRect)
            {
                isFbMediumRectBannerLoading = false;
                isFbMediumRectBannerLoaded = false;
                isFbMediumRectShowing = false;
            }
        }
        while (_mainThread.TryDequeue(out var act))
        {
            try { act(); }
            catch (Exception e) { Host.ReportException(e, this, "ad reward"); }
        }
    }

    // ----- Ad-free reward period -----

    /// <summary>Starts an ad-free reward period: stores the local date and time (it takes effect at the next start).</summary>
    public void SaveDate()
    {
        var now = Host.Clock.Now;
        StoredKeys.Year.Set(P, now.Year);
        StoredKeys.Month.Set(P, now.Month);
        StoredKeys.Day.Set(P, now.Day);
        StoredKeys.Hour.Set(P, now.Hour);
        StoredKeys.Min.Set(P, now.Minute);
        StoredKeys.Sec.Set(P, now.Second);
    }

    /// <summary>Decides at start-up whether an ad-free period runs; ends it once a whole day has passed.</summary>
    public void CompareDate()
    {
        int year = StoredKeys.Year.Get(P), month = StoredKeys.Month.Get(P), day = StoredKeys.Day.Get(P);
        int hour = StoredKeys.Hour.Get(P), min = StoredKeys.Min.Get(P), sec = StoredKeys.Sec.Get(P);
        if (year == 0) return;
        if (!TryDate(year, month, day, hour, min, sec, out var prev))
        {
            // Only an edited store gets here; an impossible date starts no period.
            L.Error("Stored ad-free date is not a valid date: no ad-free period");
            return;
        }
        var now = Host.Clock.Now;
        L.Info("prev date : " + prev.ToString(CultureInfo.InvariantCulture));
        L.Info("current date : " + now.ToString(CultureInfo.InvariantCulture));
        var span = now - prev;
        L.Info("Difference: " + span.ToString());
        if (span.Days <= 0)
        {
            isAdsRemovedByReward = true;
            L.Info("Keep Ads Off");
        }
        else
        {
            isAdsRemovedByReward = false;
            StoredKeys.WatchAds.Set(P, 0);
            StoredKeys.Year.Set(P, 0);
            StoredKeys.Month.Set(P, 0);
            StoredKeys.Day.Set(P, 0);
            StoredKeys.Hour.Set(P, 0);
            StoredKeys.Min.Set(P, 0);
            StoredKeys.Sec.Set(P, 0);
            L.Info("Re-enable ADS");
        }
    }

    private static bool TryDate(int y, int mo, int d, int h, int mi, int s, out DateTime date)
    {
        date = default;
        if (y < 1 || y > 9999 || mo < 1 || mo > 12 || d < 1 || d > DateTime.DaysInMonth(y, mo)) return false;
        if (h < 0 || h > 23 || mi < 0 || mi > 59 || s < 0 || s > 59) return false;
        date = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local);
        return true;
    }

    // ----- Main-thread hand-over for the game's rewards -----

    /// <summary>Runs <paramref name="act"/> on the frame thread at this manager's next frame tick.</summary>
    internal void Post(Action act) => _mainThread.Enqueue(act);
}
