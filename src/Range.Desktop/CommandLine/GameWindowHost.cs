using Range.Platform;

namespace Range.Desktop.CommandLine;

/// <summary>How the run opens its window.</summary>
public sealed record WindowRequest(bool Fullscreen, bool Uncapped);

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
