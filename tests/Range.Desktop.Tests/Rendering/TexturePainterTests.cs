using System.Numerics;
using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class TexturePainterTests
{
    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in TexturePainter.Names) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_texture_the_game_names_is_painted_with_detail(string name)
    {
        var img = TexturePainter.Paint(name);
        Assert.NotNull(img);
        Assert.True(img!.Width >= 64 && img.Width == img.Height);
        // The texture arrays are laid out from these sizes before anything is painted.
        Assert.Equal(TexturePainter.SizeOf(name), img.Width);
        var colours = new HashSet<int>();
        for (int i = 0; i < img.Pixels.Length; i += 4 * 7) colours.Add(BitConverter.ToInt32(img.Pixels, i));
        Assert.True(colours.Count > 50, $"{name} has only {colours.Count} colours");
    }

    // Solid shapes are drawn without blending: a see-through pixel in their textures would show as a hole
    // of whatever was behind it in the colour buffer, so only the textures marked translucent may have one.
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Only_textures_marked_translucent_have_see_through_pixels(string name)
    {
        var img = TexturePainter.Paint(name)!;
        int least = 255;
        for (int i = 3; i < img.Pixels.Length; i += 4) least = Math.Min(least, img.Pixels[i]);
        if (TexturePainter.IsTranslucent(name)) Assert.True(least < 255, $"{name} is marked translucent but is solid");
        else Assert.Equal(255, least);
    }

    [Fact]
    public void An_unknown_name_paints_nothing() => Assert.Null(TexturePainter.Paint("chequerboard"));

    [Theory]
    [InlineData(0.0f, "green")]
    [InlineData(0.23f, "yellow")]
    [InlineData(0.40f, "red")]
    [InlineData(0.49f, "paper")]
    public void The_bullseye_prints_green_yellow_and_red_rings_from_the_centre_out(float radius, string expected)
    {
        var img = TexturePainter.Paint("bullseye")!;
        // Sample below the centre, away from the printed numbers at the sides.
        int x = img.Width / 2, y = (int)((0.5f + radius) * img.Height);
        if (radius > 0.45f) { x = (int)(0.04f * img.Width); y = (int)(0.04f * img.Height); }
        var c = img.Get(x, Math.Min(img.Height - 1, y + 2));
        string got = c.Y > 0.5f && c.X < 0.4f ? "green" : c.X > 0.8f && c.Y > 0.65f && c.Z < 0.4f ? "yellow"
            : c.X > 0.6f && c.Y < 0.3f ? "red" : c.X > 0.8f && c.Y > 0.8f && c.Z > 0.7f ? "paper" : $"other {c}";
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("wood")]
    [InlineData("concrete")]
    [InlineData("grass")]
    [InlineData("gravel")]
    [InlineData("brick")]
    [InlineData("camo")]
    public void Tiled_materials_meet_seamlessly_at_their_edges(string name)
    {
        var img = TexturePainter.Paint(name)!;
        // The step from the last column back to the first is no bigger than steps inside the image.
        float seam = 0, inside = 0;
        for (int y = 0; y < img.Height; y++)
        {
            seam += Vector4.Distance(img.Get(img.Width - 1, y), img.Get(0, y));
            inside += Vector4.Distance(img.Get(img.Width / 2, y), img.Get(img.Width / 2 + 1, y));
        }
        Assert.True(seam <= inside * 2.5f + 1f, $"{name}: seam {seam} vs inside {inside}");
    }
}
