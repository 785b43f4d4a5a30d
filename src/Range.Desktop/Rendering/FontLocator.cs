using System.Diagnostics;

namespace Range.Desktop.Rendering;

/// <summary>
/// Finds the TTF font the game draws its text with: the setting first, then the RANGE_FONT environment
/// variable, then fontconfig, then the usual system font folders.
/// </summary>
public static class FontLocator
{
    /// <summary>The environment variable that names a font file.</summary>
    public const string EnvironmentVariable = "RANGE_FONT";

    /// <summary>Families tried with fontconfig, best first: each has every letter of the game's languages.</summary>
    private static readonly string[] Families = { "DejaVu Sans", "Noto Sans", "Liberation Sans", "Arial", "sans-serif" };

    /// <summary>Font files looked for in the system folders, best first.</summary>
    private static readonly string[] FileNames =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "Arial.ttf", "arial.ttf",
        "segoeui.ttf", "FreeSans.ttf", "Ubuntu-R.ttf", "Cantarell-Regular.ttf",
    };

    /// <summary>Where the font came from, for the log.</summary>
    public enum Source { None, Setting, Environment, Fontconfig, Folder }

    /// <summary>Finds a font file; <paramref name="notes"/> receives a line for each candidate passed over.</summary>
    public static (string? Path, Source From) Find(string? setting, Func<string, string?>? environment = null,
        Func<string, string?>? fontconfig = null, IEnumerable<string>? folders = null, List<string>? notes = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        fontconfig ??= AskFontconfig;
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (IsFontFile(setting)) return (setting, Source.Setting);
            notes?.Add($"Font setting '{setting}' is not a readable TTF/OTF file");
        }
        var env = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (IsFontFile(env)) return (env, Source.Environment);
            notes?.Add($"{EnvironmentVariable}='{env}' is not a readable TTF/OTF file");
        }
        foreach (var family in Families)
        {
            var found = fontconfig(family);
            if (found != null && IsFontFile(found)) return (found, Source.Fontconfig);
        }
        foreach (var dir in folders ?? SystemFolders())
        {
            var hit = SearchFolder(dir);
            if (hit != null) return (hit, Source.Folder);
        }
        return (null, Source.None);
    }

    private static bool IsFontFile(string path)
    {
        var ext = System.IO.Path.GetExtension(path);
        return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(path);
    }

    /// <summary>Runs fc-match with an argument list (never through a shell); null when it is missing or finds nothing.</summary>
    public static string? AskFontconfig(string family)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>The usual font folders of the platform.</summary>
    public static IEnumerable<string> SystemFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental";
            yield return "/Library/Fonts";
            yield return Path.Combine(home, "Library/Fonts");
            yield break;
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome)) yield return Path.Combine(dataHome, "fonts");
        yield return Path.Combine(home, ".local/share/fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
    }

    private static string? SearchFolder(string dir)
    {
        if (!Directory.Exists(dir)) return null;
        try
        {
            var all = Directory.EnumerateFiles(dir, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4 })
                .Where(IsFontFileName).ToList();
            foreach (var name in FileNames)
            {
                var hit = all.FirstOrDefault(f => Path.GetFileName(f).Equals(name, StringComparison.OrdinalIgnoreCase));
                if (hit != null) return hit;
            }
            // Any regular sans face beats the built-in bitmap font.
            return all.FirstOrDefault(f => Path.GetFileName(f).Contains("Sans", StringComparison.OrdinalIgnoreCase) && !Path.GetFileName(f).Contains("Bold", StringComparison.OrdinalIgnoreCase))
                ?? all.FirstOrDefault();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsFontFileName(string f)
        => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
}
