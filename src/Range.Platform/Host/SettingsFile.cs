using System.Globalization;
using System.Text.Json;

namespace Range.Platform;

/// <summary>
/// <c>settings.json</c> in the data folder: a flat JSON object of the settings a player or tester may set
/// without the command line (where the remote configuration comes from, its fetch timeout, an analytics
/// collector, the ad networks' settings file). The command line wins over the file.
/// </summary>
public static class SettingsFile
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The keys the file may set.</summary>
    public static readonly IReadOnlyList<string> Keys = new[]
    {
        SettingKeys.RemoteConfig, SettingKeys.RemoteConfigTimeout, SettingKeys.AnalyticsCollector, Ads.AdSettingKeys.Config,
    };

    /// <summary>
    /// Reads the file in <paramref name="folder"/> (nothing when the folder is null or has no file). A file that
    /// is not a JSON object is not used at all; a key it may not set, or a value that is neither a string nor a
    /// number, is skipped. Each problem is one error line.
    /// </summary>
    public static Dictionary<string, string> Read(string? folder, DebugLog log)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (folder == null) return result;
        var path = Path.Combine(folder, FileName);
        var bytes = DataFiles.ReadBytes(path, 64 * 1024, out var problem);
        if (bytes == null)
        {
            if (problem != null) log.Error($"Settings: {FileName} is not used ({problem})");
            return result;
        }
        try
        {
            // Saved by a text editor, the file may start with a byte-order mark: it reads as the same file without.
            using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.AsSpan().StartsWith(DataFiles.Utf8Bom) ? 3 : 0));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { log.Error($"Settings: {FileName} is not a JSON object and is not used"); return result; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!Keys.Contains(p.Name)) { log.Error($"Settings: {FileName} key \"{p.Name}\" is not a setting and is skipped"); continue; }
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetDouble().ToString(CultureInfo.InvariantCulture),
                    _ => null,
                };
                if (value == null) { log.Error($"Settings: {FileName} value of \"{p.Name}\" is skipped"); continue; }
                result[p.Name] = value;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"Settings: {FileName} could not be read and is not used ({e.GetType().Name})");
            result.Clear();
        }
        return result;
    }
}
