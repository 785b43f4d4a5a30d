namespace Range.Platform;

/// <summary>
/// Keys of <see cref="HostOptions.Settings"/>: what the command line (or a settings file) tells game
/// components. Values are plain strings.
/// </summary>
public static class SettingKeys
{
    /// <summary>"on" or "off": whether the ad networks fill requests.</summary>
    public const string Ads = "ads";
    /// <summary>"perfect" or "human" when the autoplay player is on; absent otherwise.</summary>
    public const string Autoplay = "autoplay";
    /// <summary>A file path or an http(s) address of the remote-configuration document.</summary>
    public const string RemoteConfig = "remote-config";
    /// <summary>Seconds a remote-configuration fetch may take before it counts as failed (10 when absent).</summary>
    public const string RemoteConfigTimeout = "remote-config-timeout";
    /// <summary>An https address that every analytics event is also posted to; absent: the local event file only.</summary>
    public const string AnalyticsCollector = "analytics-collector";
    /// <summary>"1" in a run without a window.</summary>
    public const string Headless = "headless";
    /// <summary>"1" while a play script drives the game.</summary>
    public const string Scripted = "scripted";
    /// <summary>The level number given with --level, when one was.</summary>
    public const string Level = "level";
    /// <summary>The gun number given with --gun, when one was.</summary>
    public const string Gun = "gun";
    /// <summary>"1" during a frame-time benchmark run.</summary>
    public const string Bench = "bench";

    /// <summary>Reads a setting, or <paramref name="fallback"/> when it is not set.</summary>
    public static string Get(this HostOptions options, string key, string fallback = "") =>
        options.Settings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>True when the setting reads "on", "1" or "true".</summary>
    public static bool IsOn(this HostOptions options, string key, bool fallback = false) =>
        options.Settings.TryGetValue(key, out var v) ? v is "on" or "1" or "true" : fallback;
}
