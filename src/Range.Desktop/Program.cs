using Range.Desktop.CommandLine;

namespace Range.Desktop;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    /// <summary>Runs the game as the command line asks; answers the exit code.</summary>
    public static int Main(string[] args) =>
        GameCommandLine.Run(args, options => new GameRunner(options, Console.Out, Console.Error, OpenWindow).Run());

    private static Func<WindowRequest, IGameWindow>? OpenWindow => DesktopGameWindow.Open;
}
