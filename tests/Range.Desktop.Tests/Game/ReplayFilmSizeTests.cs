using System.Numerics;
using Range.Desktop.Window;
using Xunit;

namespace Range.Desktop.Tests.Game;

/// <summary>The replay window takes the size the run was recorded at, as far as the game's windows and the screen go.</summary>
public sealed class ReplayFilmSizeTests
{
    // A replay's recorded size is read from its file: one made up to be a billion pixels a side crashed the
    // window, one of 20000 a side stalled it.
    [Theory]
    // recorded size, screen (0: not known), the window's size (-1: it keeps its own)
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(1e9f, 1e9f, 1920, 1080, 1920, 1080)]
    [InlineData(100000, 100000, 0, 0, 7680, 7680)]
    [InlineData(20000, 20000, 10240, 4320, 7680, 4320)]
    [InlineData(7680, 7680, 0, 0, 7680, 7680)]
    [InlineData(float.PositiveInfinity, 800, 1920, 1080, 1920, 800)]
    [InlineData(320, 200, 1920, 1080, 320, 200)]
    [InlineData(319, 720, 1920, 1080, -1, -1)]
    [InlineData(3e9f, 100, 1920, 1080, -1, -1)]
    [InlineData(0, 0, 1920, 1080, -1, -1)]
    [InlineData(-5, -5, 1920, 1080, -1, -1)]
    [InlineData(float.NaN, float.NaN, 1920, 1080, -1, -1)]
    public void The_window_follows_the_recorded_size_within_the_largest_window_and_the_screen(float w, float h, int screenW, int screenH, int wantW, int wantH)
    {
        var size = ReplayViewer.FilmSize(new Vector2(w, h), screenW, screenH);
        Assert.Equal(wantW < 0 ? null : (wantW, wantH), size);
    }
}
