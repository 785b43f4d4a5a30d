using Range.Headless.CommandLine;
using Raylib_cs;

namespace Range.Desktop.CommandLine;

/// <summary>
/// The yardstick of a benchmark run: a window that clears the screen and draws one line of text, with
/// the same size, frame count and no frame cap or vertical sync, so start-up, frame times and memory
/// can be set beside the game's.
/// </summary>
public static class BareWindowBench
{
    /// <summary>Runs the bare window and writes its figures to <paramref name="path"/>; answers the exit code.</summary>
    public static int Run(string path, WindowSize size)
    {
        var bench = new FrameBench();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(size.Width, size.Height, "Range (bare window)");
        Raylib.SetTargetFPS(0);
        try
        {
            while (!bench.Done && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(16, 20, 30, 255));
                Raylib.DrawText("Range", 40, 40, 40, Color.RayWhite);
                Raylib.EndDrawing();
                bench.FrameDrawn();
            }
            FrameBench.Write(path, new BareRun(bench.Figures(), Math.Round(bench.StartupMs, 1)));
            return ExitCodes.Ok;
        }
        finally { Raylib.CloseWindow(); }
    }
}
