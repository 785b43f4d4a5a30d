using Range.Desktop.Window;
using Range.Platform;

namespace Range.Desktop.CommandLine;

/// <summary>The real game window behind the run loop.</summary>
internal sealed class DesktopGameWindow : IGameWindow
{
    private readonly DesktopWindow _window;

    private DesktopGameWindow(DesktopWindow window) => _window = window;

    /// <summary>Opens the window as the run asks: vertical sync in normal play, no cap and no sync for a benchmark.</summary>
    public static IGameWindow Open(WindowRequest request) => new DesktopGameWindow(new DesktopWindow(new WindowOptions
    {
        Fullscreen = request.Fullscreen,
        VSync = !request.Uncapped,
        FrameCap = request.Uncapped ? -1 : 0,
    }));

    public IInputSource Input => _window.Input;
    public bool ShouldClose => _window.ShouldClose;
    public void Attach(GameHost host) => _window.Attach(host);
    public void DrawFrame(GameHost host) => _window.DrawFrame(host);
    public void SaveScreenshot(string path) => _window.SaveScreenshot(path);
    public void SetClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);
    public void Dispose() => _window.Dispose();
}
