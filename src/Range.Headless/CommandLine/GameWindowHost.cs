using Range.Platform;

namespace Range.Headless.CommandLine;

/// <summary>How the run opens its window; <paramref name="Size"/> null: the window's own default size.</summary>
public sealed record WindowRequest(bool Fullscreen, bool Uncapped, WindowSize? Size = null);

/// <summary>
/// The window's side of a windowed run, plugged in by the executable that has a window: opening it,
/// and the work around it that needs the window's own libraries.
/// </summary>
public sealed class WindowSystem
{
    /// <summary>Opens the window.</summary>
    public required Func<WindowRequest, IGameWindow> Open { get; init; }
    /// <summary>Null when a window can be tried; otherwise why not, in one line.</summary>
    public Func<string?> DisplayProblem { get; init; } = static () => null;
    /// <summary>Starts readying the engine's and the window's code on a worker while the window opens.</summary>
    public Action StartEngine { get; init; } = static () => { };
    /// <summary>Starts readying the code of the scene just loaded (called on the thread that loaded it).</summary>
    public Action<GameHost> SceneLoaded { get; init; } = static _ => { };
    /// <summary>Puts text on the system's clipboard once the window is open.</summary>
    public Action<string>? Clipboard { get; init; }
    /// <summary>The bare-window half of a benchmark: runs it in a window of the size and writes its figures to the path; answers the exit code.</summary>
    public Func<string, WindowSize, int>? BareWindowBench { get; init; }
    /// <summary>Plays a replay in the window until it is closed; answers the exit code.</summary>
    public Func<ReplayWatch, int>? WatchReplay { get; init; }
    /// <summary>Writes the game's icon as a PNG file; false when it could not be written.</summary>
    public Func<string, bool>? WriteIcon { get; init; }
}

/// <summary>A replay to watch in the window: the file, and for testers a frame limit and a screenshot at the end.</summary>
/// <remarks><paramref name="PlayerPrefs"/>: the watching player's own settings (read, never written), for the
/// keys they bound to the viewer's actions; null when they have none.</remarks>
public sealed record ReplayWatch(string Path, Range.Platform.Replays.ReplayFile File, bool Fullscreen, int? Frames, string? Screenshot,
    Range.Platform.PreferenceStore? PlayerPrefs = null);

/// <summary>What the run loop needs of a window (the desktop window, or a fake in tests).</summary>
public interface IGameWindow : IDisposable
{
    /// <summary>The window's keyboard and pointer.</summary>
    IInputSource Input { get; }
    /// <summary>True once the player closed the window.</summary>
    bool ShouldClose { get; }
    /// <summary>Binds the window to a host (sizes, clipboard ...).</summary>
    void Attach(GameHost host);
    /// <summary>Draws the host's scene and interface.</summary>
    void DrawFrame(GameHost host);
    /// <summary>Saves the last drawn frame as a PNG.</summary>
    void SaveScreenshot(string path);
    /// <summary>0: vertical sync; above 0: a cap in frames per second; -1: unlimited.</summary>
    int FrameCap { get; set; }
}

/// <summary>Keeps the window's frame cap on the player's stored choice, so a change in the settings applies at once.</summary>
public static class FrameCapSetting
{
    /// <summary>Applies the stored cap when it differs from the window's; true when it changed.</summary>
    public static bool Follow(IGameWindow window, PreferenceStore prefs)
    {
        int cap = Range.Game.PlayerSettings.FrameCap(prefs);
        if (window.FrameCap == cap) return false;
        window.FrameCap = cap;
        return true;
    }
}
