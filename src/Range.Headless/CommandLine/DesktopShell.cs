using System.Diagnostics;
using Range.Platform;

namespace Range.Headless.CommandLine;

/// <summary>
/// The operating system as the game sees it. Addresses open in the system's handler with an argument
/// list (never through a shell), and only https ones.
/// </summary>
public sealed class DesktopShell(DebugLog log, bool openForReal, string? dataFolder = null) : IShell
{
    private volatile bool _quit;

    /// <summary>Puts text on the real clipboard once a window exists.</summary>
    public Action<string>? ClipboardSink { get; set; }

    /// <summary>True once the game (or a signal) asked to quit.</summary>
    public bool QuitRequested => _quit;

    /// <summary>The last text put on the clipboard.</summary>
    public string? Clipboard { get; private set; }

    /// <summary>Replays asked to be watched, in order.</summary>
    public List<string> WatchedReplays { get; } = new();

    /// <inheritdoc/>
    public void WatchReplay(string path)
    {
        WatchedReplays.Add(path);
        log.Info($"Watching replay {path}");
        if (!openForReal) return;
        try
        {
            // This same game, in a window of its own: the executable, or the host running its assembly.
            var exe = Environment.ProcessPath ?? "dotnet";
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
            psi.ArgumentList.Add("--replay");
            psi.ArgumentList.Add(path);
            // A game on a data folder of its own: the viewer reads the player's key bindings from there.
            if (dataFolder != null)
            {
                psi.ArgumentList.Add("--data-dir");
                psi.ArgumentList.Add(dataFolder);
            }
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open the replay window: {e.Message}");
        }
    }

    /// <inheritdoc/>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            log.Error($"Not opening \"{url}\": only https addresses are opened");
            return;
        }
        log.Info($"Opening {uri.AbsoluteUri}");
        if (!openForReal) return;
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") : new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            psi.UseShellExecute = false;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi);
        }
        catch (Exception e) { log.Error($"Could not open {uri.AbsoluteUri}: {e.Message}"); }
    }

    /// <inheritdoc/>
    public void CopyToClipboard(string text)
    {
        Clipboard = text;
        try { ClipboardSink?.Invoke(text); }
        catch (Exception e) { log.Error($"Could not use the clipboard: {e.Message}"); }
    }

    /// <inheritdoc/>
    public void Quit() => _quit = true;
}
