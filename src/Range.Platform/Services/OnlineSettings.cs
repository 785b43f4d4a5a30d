namespace Range.Platform;

/// <summary>
/// Names of the settings (command line and settings file, in <see cref="HostOptions.Settings"/>) that the
/// online services read.
/// </summary>
public static class OnlineSettings
{
    /// <summary>Where the remote configuration comes from: a file path or an http/https address. Unset: the bundled document.</summary>
    public const string RemoteConfig = "remote-config";

    /// <summary>Seconds a remote-configuration fetch may take before it counts as failed (10 when unset).</summary>
    public const string RemoteConfigTimeout = "remote-config-timeout";

    /// <summary>An https address that every analytics event is also posted to. Unset: events go to the local file only.</summary>
    public const string AnalyticsCollector = "analytics-collector";
}
