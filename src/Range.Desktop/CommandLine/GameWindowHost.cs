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
}
