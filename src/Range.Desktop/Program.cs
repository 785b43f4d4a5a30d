using Range.Desktop.CommandLine;
using Range.Desktop.Window;
using Range.Headless.CommandLine;

namespace Range.Desktop;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    /// <summary>Runs the game as the command line asks; answers the exit code.</summary>
    public static int Main(string[] args) =>
        GameCommandLine.Run(args, options => new GameRunner(options, Console.Out, Console.Error, Window).Run());

    /// <summary>The window this executable plugs into the game's run.</summary>
    private static readonly WindowSystem Window = new()
    {
        Open = OpenWindow,
        DisplayProblem = DisplayProbe.Problem,
        StartEngine = WarmUp.StartEngine,
        SceneLoaded = WarmUp.Scene,
        Clipboard = Raylib_cs.Raylib.SetClipboardText,
        BareWindowBench = Range.Desktop.CommandLine.BareWindowBench.Run,
        WriteIcon = path => GameIcon.WritePng(path),
        WatchReplay = ReplayViewer.Run,
    };

    /// <summary>Vertical sync in normal play; no frame cap and no sync for a benchmark.</summary>
    private static DesktopWindow OpenWindow(WindowRequest request)
    {
        var options = new WindowOptions
        {
            Fullscreen = request.Fullscreen,
            VSync = !request.Uncapped,
            FrameCap = request.Uncapped ? -1 : 0,
            // Every character of the four languages' texts, so none draws as a missing glyph. Gathering them
            // touches every text table; it happens on the worker that reads the font, while the window opens.
            ExtraGlyphs = new Deferred<int>(Range.Game.GameGlyphs.All),
        };
        if (request.Size is { } size)
        {
            options.Width = size.Width;
            options.Height = size.Height;
        }
        return new DesktopWindow(options);
    }
}
