using Range.Game;
using Range.Platform;

namespace Range.Desktop;

/// <summary>Entry point of the game.</summary>
public static class Program
{
    /// <summary>Runs the game.</summary>
    public static int Main(string[] args)
    {
        _ = args;
        using var host = RangeGame.Start(new HostOptions());
        host.RunFrames(60);
        return 0;
    }
}
