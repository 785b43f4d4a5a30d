namespace Range.Platform;

/// <summary>
/// The player's data folder: <c>$XDG_DATA_HOME/range</c> (else <c>~/.local/share/range</c>) on Linux,
/// <c>%APPDATA%\Range</c> on Windows, <c>~/Library/Application Support/Range</c> on macOS, or the folder
/// given with <c>--data-dir</c>. It holds <c>preferences.json</c>, <c>debug.log</c> and the analytics file.
/// </summary>
public static class DataFolder
{
    /// <summary>Folder name under the platform's data location.</summary>
    public const string GameFolderName = "range";

    /// <summary>The platform's usual data folder for the game (not created), or null when there is no home to put it in.</summary>
    public static string? DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>The text of the file <paramref name="name"/> in <paramref name="folder"/>, or null when there is none.</summary>
    public static string? ReadText(string folder, string name)
    {
        var path = Path.Combine(folder, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    internal static string? DefaultPath(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Range");
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Application Support", "Range");
        // The XDG rules say a relative value is to be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GameFolderName);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share", GameFolderName);
    }

    /// <summary>
    /// Resolves the data folder (<paramref name="overridePath"/> when given, else the platform's usual place),
    /// creates it and checks that it can be written. Returns its full path, or null with a one-line
    /// <paramref name="problem"/> for the caller to print once; the game then keeps its store and log in memory.
    /// </summary>
    public static string? Open(string? overridePath, out string? problem)
    {
        problem = null;
        string? folder;
        try
        {
            folder = string.IsNullOrWhiteSpace(overridePath) ? DefaultPath() : Path.GetFullPath(overridePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            problem = $"The data folder \"{overridePath}\" cannot be used ({e.Message}); progress is kept in memory only this run.";
            return null;
        }
        if (folder == null)
        {
            problem = "No home folder to keep the game's data in; progress is kept in memory only this run.";
            return null;
        }
        var reason = CheckWritable(folder);
        if (reason != null)
        {
            problem = $"The data folder {folder} cannot be written ({reason}); progress is kept in memory only this run.";
            return null;
        }
        return folder;
    }

    /// <summary>Makes the preference store and debug log of a folder (both in memory when <paramref name="folder"/> is null).</summary>
    public static (PreferenceStore Prefs, DebugLog Log) OpenStorage(string? folder)
    {
        var log = new DebugLog(folder);
        // Every run's lines start with the build that wrote them.
        log.Info($"Range {GameVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        var prefs = new PreferenceStore(folder, log);
        return (prefs, log);
    }

    private static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}
