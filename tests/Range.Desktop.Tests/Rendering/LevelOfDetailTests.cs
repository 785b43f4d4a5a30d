using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class LevelOfDetailTests
{
    // 720 pixels high at a 75 degree view: about 469 pixels for a metre one metre away.
    private const float PixelsPerMetre = 469f;

    [Theory]
    [InlineData(0.5f, 2f, 0)]          // a target's head close by: full detail
    [InlineData(0.12f, 2f, 0)]         // 28 pixels: beyond the second level's reach
    [InlineData(0.12f, 3f, 1)]         // 18.8 pixels
    [InlineData(0.12f, 6f, 2)]         // 9.4 pixels
    [InlineData(0.12f, 40f, 3)]        // 1.4 pixels: the coarsest
    [InlineData(0.5f, 0.3f, 0)]        // the eye inside it
    [InlineData(0.5f, float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 10f, 0)]
    public void The_level_follows_the_size_on_screen(float radius, float distance, int level)
        => Assert.Equal(level, WorldRenderer.Detail(radius, distance, PixelsPerMetre));

    [Fact]
    public void No_coarser_level_strays_more_than_half_a_pixel_from_the_true_outline()
    {
        for (float px = 0.25f; px < 200f; px *= 1.03f)
        {
            int level = WorldRenderer.Detail(px, PixelsPerMetre, PixelsPerMetre);
            if (level == 0) continue;
            int n = WorldRenderer.DetailSegments[level];
            float stray = px * (1f - MathF.Cos(MathF.PI / n));
            Assert.True(stray <= 0.5f, $"{px:F1} px drawn with {n} segments strays {stray:F2} px");
        }
    }

    [Fact]
    public void Farther_is_never_finer()
    {
        int last = 0;
        for (float d = 1f; d < 500f; d *= 1.1f)
        {
            int level = WorldRenderer.Detail(0.3f, d, PixelsPerMetre);
            Assert.True(level >= last, $"at {d:F1} m the level went back to {level}");
            last = level;
        }
        Assert.Equal(WorldRenderer.DetailLevels - 1, last);
    }

    // Rounded panels and round icons are drawn without smoothing: a chord may cut into the arc only as far
    // as keeps the pixel centres near the edge where they were, and no panel costs more than it must.
    [Fact]
    public void Interface_corners_stray_under_a_third_of_a_pixel_with_few_segments()
    {
        Assert.Equal(0, InterfaceRenderer.Segments(0.5f));
        int last = 1;
        for (float r = 0.75f; r < 400f; r *= 1.05f)
        {
            int n = InterfaceRenderer.Segments(r);
            Assert.InRange(n, last, 12);
            last = n;
            float stray = r * (1f - MathF.Cos(MathF.PI / 4f / n));
            if (n < 12) Assert.True(stray <= 0.3f, $"a {r:F1} px corner in {n} segments strays {stray:F2} px");
            // One segment fewer would stray further.
            if (n > 1) Assert.True(r * (1f - MathF.Cos(MathF.PI / 4f / (n - 1))) > 0.3f, $"a {r:F1} px corner needs fewer than {n} segments");
        }
        Assert.Equal(12, last);
    }
}
