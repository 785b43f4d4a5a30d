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

    /// <summary>Largest settings file <see cref="ReadText"/> reads.</summary>
    public const long MaxTextBytes = 256 * 1024;

    /// <summary>
    /// The text of the file <paramref name="name"/> in <paramref name="folder"/> (without a byte-order mark),
    /// or null when there is none. Only a regular file of at most <see cref="MaxTextBytes"/> is read;
    /// anything else throws an <see cref="IOException"/> saying what is there.
    /// </summary>
    public static string? ReadText(string folder, string name)
    {
        var text = DataFiles.ReadText(Path.Combine(folder, name), MaxTextBytes, out var problem);
        if (problem != null) throw new IOException(problem);
        return text;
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
    /// creates it and checks that it can be written, without locking it. Returns its full path, or null when
    /// there is no folder to use; <paramref name="problem"/> is a one-line reason for the caller to print
    /// once, both when there is no folder (the game keeps its store and log in memory) and when the folder
    /// exists but cannot be written (what is in it is still read).
    /// </summary>
    public static string? Open(string? overridePath, out string? problem)
    {
        var opened = Open(overridePath, takeLock: false);
        problem = opened.Problem;
        return opened.Folder;
    }

    /// <summary>
    /// The full path of the data folder (<paramref name="overridePath"/> when given, else the platform's usual
    /// place), or null when there is none; <paramref name="problem"/> says why a given path cannot be used.
    /// Nothing is made or touched.
    /// </summary>
    public static string? Resolve(string? overridePath, out string? problem)
    {
        problem = null;
        try
        {
            return string.IsNullOrWhiteSpace(overridePath) ? DefaultPath() : Path.GetFullPath(overridePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Opens the data folder for this copy of the game: resolves and creates it, takes its lock (see
    /// <see cref="DataFolderLock"/>) and, once held, checks that it can be written. When another copy holds
    /// the folder nothing in it is touched and <see cref="OpenedDataFolder.HeldElsewhere"/> is set.
    /// </summary>
    public static OpenedDataFolder Open(string? overridePath, bool takeLock = true)
    {
        var folder = Resolve(overridePath, out var unusable);
        if (unusable != null)
            return new OpenedDataFolder(null, $"The data folder \"{overridePath}\" cannot be used ({unusable}); progress is kept in memory only this run.", null, null, false);
        if (folder == null)
            return new OpenedDataFolder(null, "No home folder to keep the game's data in; progress is kept in memory only this run.", null, null, false);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new OpenedDataFolder(null, $"The data folder {folder} cannot be made ({e.Message}); progress is kept in memory only this run.", null, null, false);
        }

        DataFolderLock? held = null;
        if (takeLock)
        {
            held = DataFolderLock.TryTake(folder, out var outcome, out _);
            if (outcome == DataFolderLockOutcome.HeldElsewhere)
                return new OpenedDataFolder(folder, $"The game is already running on the data folder {folder}; this copy exits and changes nothing.", null, null, true);
        }
        var reason = CheckWritable(folder);
        if (reason != null)
        {
            return new OpenedDataFolder(folder, $"The data folder {folder} cannot be written ({reason}); saved progress is read, but nothing can be saved until it can be written.",
                reason, held, false);
        }
        return new OpenedDataFolder(folder, null, null, held, false);
    }

    /// <summary>Makes the preference store and debug log of a folder (both in memory when <paramref name="folder"/> is null).</summary>
    public static (PreferenceStore Prefs, DebugLog Log) OpenStorage(string? folder, string? saveProblem = null)
    {
        var log = new DebugLog(folder);
        // Every run's lines start with the build that wrote them.
        log.Info($"Range {GameVersion.Text} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        var prefs = new PreferenceStore(folder, log);
        if (saveProblem != null) prefs.ReportSaveProblem(saveProblem);
        return (prefs, log);
    }

    // Writes and removes a small probe file. It is removed whatever happened: a full disk lets the file be
    // made but not written, and the probe must not stay behind.
    private static string? CheckWritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.WriteByte(1);
                fs.Flush(flushToDisk: false);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
        finally
        {
            DataFiles.TryDelete(probe);
        }
    }
}

/// <summary>
/// The data folder as a run opened it: its path (null: nothing on disk, everything in memory), the one line
/// to print when something is wrong, why saves are not expected to work, and the lock this copy holds.
/// </summary>
public sealed record OpenedDataFolder(string? Folder, string? Problem, string? SaveProblem, DataFolderLock? Lock, bool HeldElsewhere) : IDisposable
{
    /// <summary>Lets go of the folder's lock.</summary>
    public void Dispose() => Lock?.Dispose();
}
