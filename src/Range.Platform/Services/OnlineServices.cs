using System.Globalization;
using System.Runtime.CompilerServices;

namespace Range.Platform;

/// <summary>Result of the dependency check; only <see cref="Available"/> lets the services start.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the services need is there.</summary>
    Available = 0,
    /// <summary>The remote-configuration setting names an address this build cannot read.</summary>
    UnavailableSource = 1,
    /// <summary>No remote-configuration setting is given and the bundled document is missing from the build.</summary>
    UnavailableBundledDocument = 2,
    /// <summary>The check itself did not finish.</summary>
    UnavailableOther = 3,
}

/// <summary>The application object of the online services.</summary>
public sealed class OnlineApp
{
    internal OnlineApp(string name, string source)
    {
        Name = name;
        SourceDescription = source;
    }

    /// <summary>The application's name.</summary>
    public string Name { get; }

    /// <summary>Where its remote configuration is read from.</summary>
    public string SourceDescription { get; }
}

/// <summary>What the online services are made with.</summary>
public sealed class OnlineOptions
{
    /// <summary>Where the remote configuration comes from; null when the setting named nothing usable.</summary>
    public RemoteConfigSource? Source { get; init; } = new BundledSource();
    /// <summary>Why the setting's source cannot be used (reported by the dependency check).</summary>
    public string? SourceProblem { get; init; }
    /// <summary>How long a fetch may take.</summary>
    public TimeSpan FetchTimeout { get; init; } = RemoteConfig.DefaultFetchTimeout;
    /// <summary>The clock of the fetch record and of event times.</summary>
    public IClock Clock { get; init; } = new SystemClock();
    /// <summary>The debug log.</summary>
    public DebugLog Log { get; init; } = new();
    /// <summary>Folder of <c>analytics.jsonl</c>; null keeps no event file.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Collector address that events are also posted to; null posts nothing.</summary>
    public Uri? Collector { get; init; }
    /// <summary>Events the collector queue holds before new ones are dropped.</summary>
    public int CollectorQueue { get; init; } = EventCollector.DefaultCapacity;

    /// <summary>Options from a host's settings, clock, log and data folder.</summary>
    public static OnlineOptions FromHost(GameHost host)
    {
        var settings = host.Options.Settings;
        settings.TryGetValue(SettingKeys.RemoteConfig, out var sourceSetting);
        var source = RemoteConfigSource.FromSetting(sourceSetting, out var problem);

        var timeout = RemoteConfig.DefaultFetchTimeout;
        if (settings.TryGetValue(SettingKeys.RemoteConfigTimeout, out var t))
        {
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds <= 3600)
                timeout = TimeSpan.FromSeconds(seconds);
            else
                host.Log.Error($"Setting {SettingKeys.RemoteConfigTimeout} must be seconds between 0 and 3600, not '{t}'");
        }

        Uri? collector = null;
        if (settings.TryGetValue(SettingKeys.AnalyticsCollector, out var c) && !string.IsNullOrWhiteSpace(c))
        {
            if (Uri.TryCreate(c.Trim(), UriKind.Absolute, out var uri) && EventCollector.IsAcceptable(uri)) collector = uri;
            else host.Log.Error($"Setting {SettingKeys.AnalyticsCollector} must be an https address; events are not posted");
        }

        return new OnlineOptions
        {
            Source = source,
            SourceProblem = problem,
            FetchTimeout = timeout,
            Clock = host.Clock,
            Log = host.Log,
            DataFolder = host.Prefs.Folder,
            Collector = collector,
        };
    }
}

/// <summary>
/// The remote-configuration and analytics services of one host: the dependency check, the default
/// application object, the remote configuration and the analytics events. Safe from any thread.
/// </summary>
public sealed class OnlineServices
{
    private static readonly ConditionalWeakTable<GameHost, OnlineServices> PerHost = new();
    private readonly OnlineOptions _options;
    private int _checks;

    /// <summary>Services made with <paramref name="options"/>.</summary>
    public OnlineServices(OnlineOptions options)
    {
        _options = options;
        DefaultApp = new OnlineApp("Range", options.Source?.Description ?? "none");
        RemoteConfig = new RemoteConfig(options.Source, options.Clock, options.Log, options.FetchTimeout);
        var collector = options.Collector != null ? new EventCollector(options.Collector, options.Log, options.CollectorQueue) : null;
        Analytics = new Analytics(options.DataFolder, options.Clock, options.Log, collector);
    }

    /// <summary>The services of a host, made from its settings on first use.</summary>
    public static OnlineServices For(GameHost host) => PerHost.GetValue(host, static h => new OnlineServices(OnlineOptions.FromHost(h)));

    /// <summary>Gives a host its own services (tests, tools).</summary>
    public static void Use(GameHost host, OnlineServices services) => PerHost.AddOrUpdate(host, services);

    /// <summary>The default application object.</summary>
    public OnlineApp DefaultApp { get; }

    /// <summary>The remote configuration.</summary>
    public RemoteConfig RemoteConfig { get; }

    /// <summary>The analytics events.</summary>
    public Analytics Analytics { get; }

    /// <summary>Dependency checks started so far.</summary>
    public int DependencyChecks => Volatile.Read(ref _checks);

    /// <summary>Checks that everything the services need is there; completes on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref _checks);
        return Task.Run(() =>
        {
            if (_options.Source == null)
            {
                _options.Log.Info($"Remote config: the configured source cannot be used: {_options.SourceProblem ?? "none given"}");
                return DependencyStatus.UnavailableSource;
            }
            if (!_options.Source.IsAvailable) return DependencyStatus.UnavailableBundledDocument;
            return DependencyStatus.Available;
        });
    }
}
