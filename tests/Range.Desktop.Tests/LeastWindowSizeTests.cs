using System.Diagnostics;
using System.Numerics;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// The window holds its least size even where nothing enforces the hint (a virtual X server has no window
/// manager): made smaller from outside, it comes back to at least 640 × 360 and the interface is laid out
/// for that.
/// </summary>
public sealed class LeastWindowSizeTests
{
    private static (int Width, int Height) Geometry(string id)
    {
        var g = Xdotool.Run("getwindowgeometry", "--shell", id).Split('\n').Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        return (int.Parse(g["WIDTH"], System.Globalization.CultureInfo.InvariantCulture), int.Parse(g["HEIGHT"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [WindowTheory]
    [InlineData(400, 300, 640, 360)]
    [InlineData(1000, 200, 1000, 360)]
    [InlineData(500, 900, 640, 900)]
    public void A_window_made_smaller_than_the_least_size_comes_back_to_it(int width, int height, int backWidth, int backHeight)
    {
        string title = $"Range least size {Environment.ProcessId}-{Guid.NewGuid():N}";
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 5 });
        using var window = new DesktopWindow(new WindowOptions { Width = 1280, Height = 720, FrameCap = -1, Audio = false, Title = title });
        window.Attach(host);
        StoredKeys.PlayCounts.Set(host.Prefs, 1);
        host.Scenes.LoadNow("Menu");
        void Frames(int n)
        {
            for (int i = 0; i < n; i++) { host.Frame(1 / 60f); window.DrawFrame(host); }
        }
        Frames(3);
        var id = Xdotool.Run("search", "--sync", "--name", title).Split('\n')[0];

        Xdotool.Run("windowsize", "--sync", id, width.ToString(), height.ToString());
        var want = new Vector2(backWidth, backHeight);
        bool back = false;
        for (int i = 0; i < 600 && !back; i++)
        {
            Frames(1);
            back = Geometry(id) == (backWidth, backHeight) && host.Input.WindowSize == want;
        }
        Assert.True(back, $"made {width}x{height}, the window is {Geometry(id)} and the game lays out for {host.Input.WindowSize}");
        // And it stays there: the least size holds, with the menu laid out on it.
        Frames(10);
        Assert.Equal((backWidth, backHeight), Geometry(id));
        Assert.Equal(want, host.Input.WindowSize);
        Assert.Contains(host.Log.Snapshot(), l => l.Text.Contains($"made {width}x{height}", StringComparison.Ordinal));
    }
}
