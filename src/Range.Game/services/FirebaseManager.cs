using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// The persistent remote-configuration manager. While the machine is online it starts the online
/// services once, registers the defaults, fetches the remote switches and copies them into its fields,
/// then publishes them with <see cref="isVariablesFetched"/>.
/// </summary>
/// <remarks>
/// The start-up and fetch handlers run on worker threads. They touch only this manager's fields, the two
/// statics, the services and the debug log, never a scene object. The fields are written first and
/// <see cref="isVariablesFetched"/> last (release); readers check the flag first (acquire), then the fields.
/// </remarks>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>The one manager.</summary>
    public static FirebaseManager? Instance;
    private static bool s_initialized;
    private static bool s_fetched;
    // Held while a handler publishes and while a new host clears the statics, so a late answer meant for
    // a host that has gone cannot raise the next host's flag.
    private static readonly Lock s_publishGate = new();

    /// <summary>The services started and the fetch was requested.</summary>
    public static bool isInitialized { get => Volatile.Read(ref s_initialized); set => Volatile.Write(ref s_initialized, value); }
    /// <summary>The last fetch succeeded and its values are in the fields (published last).</summary>
    public static bool isVariablesFetched { get => Volatile.Read(ref s_fetched); set => Volatile.Write(ref s_fetched, value); }

    // Remote values. Before the first successful fetch they keep these construction values.
    public short adsPriority = 1;
    public bool admobAds;
    public bool unityAds;
    public bool fbAds;
    public bool mainMenuAds;
    public bool gamePlaySmallBanner;
    public bool SplashScreenAd;
    public bool MediumBanner;
    public bool SimpleBanner;
    public string? crossPromoImgMainMenu;
    public string? crossPromoImg;
    public string? imgLinkMainMenu;
    public string? imgLink;

    // True once a start of the services has been asked for in the current online period.
    private bool isStartInitializeFirebase;

    // Captured on the frame thread so the handlers never go through the scene object.
    private OnlineServices? _services;
    private DebugLog? _log;
    private Reachability? _reachability;
    private Task _work = Task.CompletedTask;

    internal static void ResetStatics()
    {
        lock (s_publishGate)
        {
            Instance = null;
            isInitialized = false;
            isVariablesFetched = false;
        }
    }

    // The manager of the running host; a handler of any other one (a host that has gone) publishes nothing.
    private bool IsCurrent => ReferenceEquals(Volatile.Read(ref Instance), this);

    /// <summary>The services this manager talks to.</summary>
    internal OnlineServices Services => _services ??= OnlineServices.For(Host);
    private DebugLog SafeLog => _log ??= Host.Log;

    /// <summary>The latest start-up chain (dependency check, defaults, fetch and its handler); tests wait on it.</summary>
    internal Task PendingWork => Volatile.Read(ref _work);

    protected override void OnCreate()
    {
        _services = OnlineServices.For(Host);
        _log = Host.Log;
        _reachability = Host.Reachability;
        if (Instance == null)
        {
            Instance = this;
            Host.KeepAcrossLoads(Owner);
        }
        else
        {
            Host.Remove(Owner);
        }
        isInitialized = false;
        isVariablesFetched = false;
    }

    protected override void Tick()
    {
        if ((_reachability ??= Host.Reachability).IsReachable)
        {
            if (!isStartInitializeFirebase)
            {
                FireBaseInitilization();
                isStartInitializeFirebase = true;
            }
        }
        else
        {
            isStartInitializeFirebase = false;
            isInitialized = false;
            isVariablesFetched = false;
        }
    }

    /// <summary>Starts the dependency check with the start-up handler attached.</summary>
    public void FireBaseInitilization()
    {
        var work = Services.CheckAndFixDependenciesAsync()
            .ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default)
            .Unwrap();
        Volatile.Write(ref _work, work);
        // The check, the fetch (bounded by its own time-out) and the handler that publishes the values.
        Host.TrackBackground(work, Services.RemoteConfig.Timeout + TimeSpan.FromSeconds(2));
    }

    // Start-up handler (worker thread). Answers the fetch handler's pending run so tests can wait for it.
    private Task OnDependenciesChecked(Task<DependencyStatus> check)
    {
        var log = SafeLog;
        if (!IsCurrent) return Task.CompletedTask;
        try
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status != DependencyStatus.Available)
            {
                log.Error($"Could not resolve all Firebase dependencies: {status}");
                isInitialized = false;
                return Task.CompletedTask;
            }
            var services = Services;
            _ = services.DefaultApp;
            var defaults = new List<KeyValuePair<string, object>>
            {
                new("AdsPriority", 1),
                new("admobAds", true),
                new("unityAds", true),
                new("fbAds", true),
                new("mainMenuAds", true),
                new("gamePlaySmallBanner", true),
                new("crossPromoImage", ""),
                new("crossPromoImageLink", ""),
                new("SplashScreenAd", true),
                new("MediumBanner", true),
                new("SimpleBanner", true),
            };
            _ = services.RemoteConfig.SetDefaultsAsync(defaults);
            log.Info("Remote-Config Ready!");
            var fetch = FetchRemoteConfigDataAsync();
            log.Info("Firebase Successfully Initialized...");
            isInitialized = true;
            return fetch;
        }
        catch (Exception e)
        {
            // A worker has nobody to report to; the log is the only place this can show.
            log.Error($"Exception in remote-config start-up: {e.GetType().Name}: {e.Message}");
            return Task.CompletedTask;
        }
    }

    /// <summary>Starts a fresh fetch with <see cref="CheckStatusOfFetching"/> attached; answers that handler's pending run.</summary>
    public Task FetchRemoteConfigDataAsync()
    {
        SafeLog.Info("Fetching Remote-Config Data...");
        return Services.RemoteConfig.FetchAsync(TimeSpan.Zero)
            .ContinueWith(CheckStatusOfFetching, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Fetch handler (worker thread): reads the services' record of the last fetch, not the task it gets.</summary>
    public void CheckStatusOfFetching(Task fetchTask)
    {
        _ = fetchTask;
        lock (s_publishGate)
        {
            if (!IsCurrent) return;
            Publish();
        }
    }

    private void Publish()
    {
        var log = SafeLog;
        try
        {
            var rc = Services.RemoteConfig;
            var info = rc.Info;
            switch (info.LastFetchStatus)
            {
                case FetchStatus.Pending:
                    log.Info("Latest Fetch Call Still Pending...");
                    isVariablesFetched = false;
                    break;
                case FetchStatus.Failure:
                    switch (info.LastFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            log.Info("Fetch Throttled Until " + info.ThrottledEndTime);
                            break;
                        case FetchFailureReason.Error:
                            log.Info("Fetch Failed For Unknown Reason...");
                            break;
                    }
                    isVariablesFetched = false;
                    break;
                case FetchStatus.Success:
                    _ = rc.ActivateAsync();
                    adsPriority = ToPriority(rc.GetValue("AdsPriority").DoubleValue);
                    log.Info(rc.GetValue("AdsPriority").DoubleValue.ToString(CultureInfo.InvariantCulture));
                    admobAds = ReadSwitch(rc, log, "admobAds");
                    unityAds = ReadSwitch(rc, log, "unityAds");
                    fbAds = ReadSwitch(rc, log, "fbAds");
                    gamePlaySmallBanner = ReadSwitch(rc, log, "gamePlaySmallBanner");
                    crossPromoImg = ReadText(rc, log, "crossPromoImage");
                    imgLink = ReadText(rc, log, "crossPromoImageLink");
                    crossPromoImgMainMenu = ReadText(rc, log, "crossPromoImageMainMenu");
                    imgLinkMainMenu = ReadText(rc, log, "crossPromoImageLinkMainMenu");
                    mainMenuAds = ReadSwitch(rc, log, "mainMenuAds");
                    MediumBanner = ReadSwitch(rc, log, "MediumBanner");
                    SimpleBanner = ReadSwitch(rc, log, "SimpleBanner");
                    SplashScreenAd = ReadSwitch(rc, log, "SplashScreenAd");
                    log.Info("Fetched Successfully...");
                    // Last write of the handler: it publishes every field above.
                    isVariablesFetched = true;
                    break;
            }
        }
        catch (Exception e)
        {
            log.Error($"Exception in remote-config fetch handler: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Sends an event named from a mode, a status and a level number.</summary>
    public void LogCustomEvent(string modeName, string levelStatus, int levelNo)
        => LogCustomEvent(modeName + "_" + levelStatus + "_" + levelNo.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sends an event with the given name.</summary>
    public void LogCustomEvent(string eventName)
    {
        SafeLog.Info(eventName);
        Services.Analytics.LogEvent(eventName);
    }

    // Truncated toward zero into the 16-bit field; values beyond its range stop at its ends.
    internal static short ToPriority(double value)
    {
        if (double.IsNaN(value)) return 0;
        return (short)Math.Clamp(Math.Truncate(value), short.MinValue, short.MaxValue);
    }

    private static bool ReadSwitch(RemoteConfig rc, DebugLog log, string key)
    {
        bool value = rc.GetValue(key).BooleanValue;
        log.Info(rc.GetValue(key).BooleanValue.ToString());
        return value;
    }

    private static string ReadText(RemoteConfig rc, DebugLog log, string key)
    {
        string value = rc.GetValue(key).StringValue;
        log.Info(rc.GetValue(key).StringValue);
        return value;
    }
}
