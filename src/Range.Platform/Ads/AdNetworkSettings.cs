using System.Globalization;
using System.Text.Json;

namespace Range.Platform.Ads;

/// <summary>Names of the settings (in <see cref="HostOptions.Settings"/>) that the ad networks read.</summary>
public static class AdSettingKeys
{
    /// <summary>Path of the ad networks' settings file. Unset: "ads.json" in the data folder when there is one, else the built-in default.</summary>
    public const string Config = "ads-config";
    /// <summary>File name looked for in the data folder.</summary>
    public const string FileName = "ads.json";
}

/// <summary>How one ad format behaves: time to fill, share of requests filled, failures to inject.</summary>
public sealed class AdFormatSettings
{
    /// <summary>Seconds (host time) from a load to its answer.</summary>
    public double Latency { get; set; } = 1.0;
    /// <summary>Share of loads that are filled, 0 to 1; the others answer "No fill".</summary>
    public double FillRate { get; set; } = 1.0;
    /// <summary>The first this many loads fail with a network error.</summary>
    public int LoadErrors { get; set; }
    /// <summary>The first this many shows fail to open.</summary>
    public int ShowErrors { get; set; }
}

/// <summary>One network: its start-up and its formats.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Seconds (host time) the network takes to start.</summary>
    public double InitDelay { get; set; } = 0.5;
    /// <summary>The network never reports itself started.</summary>
    public bool NeverInitialise { get; set; }
    /// <summary>Formats by name: "banner", "mediumRect", "interstitial", "rewarded".</summary>
    public Dictionary<string, AdFormatSettings> Formats { get; } = new(StringComparer.Ordinal);

    /// <summary>A format's settings (defaults when the file names none).</summary>
    public AdFormatSettings Format(string name)
    {
        if (!Formats.TryGetValue(name, out var f)) Formats[name] = f = new AdFormatSettings();
        return f;
    }
}

/// <summary>The settings of both networks, read from a JSON file or the built-in default.</summary>
public sealed class AdSettings
{
    /// <summary>The first network.</summary>
    public AdNetworkSettings Admob { get; } = new();
    /// <summary>The second network.</summary>
    public AdNetworkSettings Unity { get; } = new();
    /// <summary>When false every request answers "No fill" (the --ads off switch).</summary>
    public bool Fill { get; set; } = true;
    /// <summary>Where the settings came from, for the log.</summary>
    public string Source { get; private set; } = "built-in default";

    /// <summary>Format names a file may use.</summary>
    public static readonly string[] FormatNames = { "banner", "mediumRect", "interstitial", "rewarded" };

    /// <summary>
    /// The settings a host asks for: its "ads" switch, then the file named by "ads-config", else "ads.json"
    /// in the data folder, else the default (every request filled after about a second).
    /// </summary>
    public static AdSettings ForHost(HostOptions options, DebugLog log)
    {
        bool off = options.Get(SettingKeys.Ads, "on") == "off";
        var s = new AdSettings();
        string? path = options.Get(AdSettingKeys.Config, "");
        if (path.Length == 0)
        {
            path = options.DataFolder == null ? null : Path.Combine(options.DataFolder, AdSettingKeys.FileName);
        }
        // Only a regular file, of a sensible size; a name that cannot be a path is reported and skipped.
        string? problem = null;
        string? text = path == null ? null : DataFiles.ReadText(path, MaxFileBytes, out problem);
        // A file the settings name must be there; the data folder's own is optional.
        if (text == null && problem == null && options.Get(AdSettingKeys.Config, "").Length > 0) problem = "there is no such file";
        if (path != null && text == null && problem != null) log.Error($"Ad settings \"{Printable(path)}\" not used: {problem}");
        if (path != null && text != null)
        {
            try
            {
                // Read into a fresh copy: a file that does not fit is not used at all.
                var read = new AdSettings();
                read.Apply(text);
                read.Source = path;
                s = read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
            {
                log.Error($"Ad settings \"{path}\" not used: {e.Message}");
            }
        }
        // The host's switch wins over the file.
        if (off) s.Fill = false;
        return s;
    }

    // Far more than any settings file needs.
    private const long MaxFileBytes = 256 * 1024;

    private static string Printable(string path) => path.Replace("\0", "\\0", StringComparison.Ordinal);

    /// <summary>Reads a settings document over the current values; throws <see cref="JsonException"/> or <see cref="FormatException"/> when it does not fit.</summary>
    public void Apply(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case "admob": ApplyNetwork(Admob, p.Value, "admob"); break;
                case "unity": ApplyNetwork(Unity, p.Value, "unity"); break;
                case "fill": Fill = Bool(p.Value, "fill"); break;
                default: throw new FormatException($"unknown setting \"{p.Name}\"");
            }
        }
    }

    private static void ApplyNetwork(AdNetworkSettings n, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{where}\" must be an object");
        foreach (var p in e.EnumerateObject())
        {
            string at = where + "." + p.Name;
            if (p.Name == "initDelay") n.InitDelay = Number(p.Value, at, 0, 3600);
            else if (p.Name == "neverInitialise") n.NeverInitialise = Bool(p.Value, at);
            else if (Array.IndexOf(FormatNames, p.Name) >= 0) ApplyFormat(n.Format(p.Name), p.Value, at);
            else throw new FormatException($"unknown setting \"{at}\"");
        }
    }

    private static void ApplyFormat(AdFormatSettings f, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{where}\" must be an object");
        foreach (var p in e.EnumerateObject())
        {
            string at = where + "." + p.Name;
            switch (p.Name)
            {
                case "latency": f.Latency = Number(p.Value, at, 0, 3600); break;
                case "fillRate": f.FillRate = Number(p.Value, at, 0, 1); break;
                case "loadErrors": f.LoadErrors = (int)Number(p.Value, at, 0, int.MaxValue); break;
                case "showErrors": f.ShowErrors = (int)Number(p.Value, at, 0, int.MaxValue); break;
                default: throw new FormatException($"unknown setting \"{at}\"");
            }
        }
    }

    private static double Number(JsonElement e, string at, double min, double max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v) || v < min || v > max)
            throw new FormatException($"\"{at}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private static bool Bool(JsonElement e, string at) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{at}\" must be true or false"),
    };
}
