using Range.Desktop.Window;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class GameIconTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] px, int size, int x, int y)
    {
        int i = (y * size + x) * 4;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_tile_with_clear_corners_and_a_red_bull_at_its_heart(int size)
    {
        var px = GameIcon.Paint(size);
        Assert.Equal(size * size * 4, px.Length);
        // Rounded corners are see-through, the tile's edge midpoints are not.
        Assert.Equal(0, At(px, size, 0, 0).A);
        Assert.Equal(0, At(px, size, size - 1, size - 1).A);
        Assert.Equal(255, At(px, size, size / 2, size / 20).A);
        // Just off the crosshair, inside the bull: red.
        var bull = At(px, size, size / 2 - size / 24, size / 2 + size / 24);
        Assert.True(bull.R > 150 && bull.G < 80 && bull.B < 80, $"bull is {bull}");
        // Not one flat colour: many distinct colours once the edges are smoothed.
        var colours = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 8);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(4096)]
    public void Sizes_outside_what_a_desktop_uses_are_refused(int size)
        => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(size));
}
