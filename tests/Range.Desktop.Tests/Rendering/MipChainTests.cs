using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(512, 256, 10)]
    [InlineData(4, 1, 3)]
    [InlineData(1, 1, 1)]
    public void Every_level_down_to_one_pixel_is_laid_out_one_after_another(int w, int h, int levels)
    {
        var img = new PixelImage(w, h);
        var chain = MipChain.From(img);
        Assert.Equal(levels, chain.Levels);
        int expected = 0;
        for (int level = 0, lw = w, lh = h; level < levels; level++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            Assert.Equal((expected, lw, lh), MipChain.Level(w, h, level));
            expected += lw * lh * 4;
        }
        Assert.Equal(expected, chain.ByteCount);
        Assert.Equal((1, 1), (MipChain.Level(w, h, levels - 1).Width, MipChain.Level(w, h, levels - 1).Height));
    }

    [Fact]
    public void Each_level_is_the_rounded_average_of_the_four_pixels_above()
    {
        var img = new PixelImage(4, 2);
        // Red channel by column and row; green the same backwards; blue and alpha fixed.
        byte[] red = [0, 10, 20, 31, 4, 14, 24, 33];
        for (int i = 0; i < 8; i++)
        {
            img.Pixels[i * 4] = red[i];
            img.Pixels[i * 4 + 1] = (byte)(255 - red[i]);
            img.Pixels[i * 4 + 2] = 200;
            img.Pixels[i * 4 + 3] = 255;
        }
        var chain = MipChain.From(img);
        var data = Bytes(chain);
        Assert.Same(img.Pixels, chain.Top);
        var (o1, w1, h1) = MipChain.Level(4, 2, 1);
        Assert.Equal((2, 1), (w1, h1));
        // (0 + 10 + 4 + 14 + 2) / 4 = 7, (20 + 31 + 24 + 33 + 2) / 4 = 27 (27.5 rounds down once the 2 is in).
        Assert.Equal(new byte[] { 7, 248, 200, 255, 27, 228, 200, 255 }, data[o1..(o1 + 8)]);
        var (o2, _, _) = MipChain.Level(4, 2, 2);
        // A single row reads itself twice: (7 + 27 + 7 + 27 + 2) / 4 = 17.
        Assert.Equal(new byte[] { 17, 238, 200, 255 }, data[o2..(o2 + 4)]);
    }

    // What a textured surface looks like far off: every level keeps the picture's average colour (give or
    // take the rounding of each level, half a step at most), and a solid texture stays solid all the way down (solid shapes draw without blending, so a see-through
    // texel in a small level would show as a hole in the distance).
    [Theory]
    [MemberData(nameof(TexturePainterTests.AllNames), MemberType = typeof(TexturePainterTests))]
    public void Far_levels_keep_the_colour_and_the_solidity_of_every_painted_texture(string name)
    {
        var img = TexturePainter.Paint(name)!;
        var chain = MipChain.From(img);
        var data = Bytes(chain);
        var top = Mean(data, 0, img.Width * img.Height);
        for (int level = 1; level < chain.Levels; level++)
        {
            var (offset, w, h) = MipChain.Level(img.Width, img.Height, level);
            var mean = Mean(data, offset, w * h);
            for (int k = 0; k < 4; k++)
                Assert.True(Math.Abs(mean[k] - top[k]) <= 0.5 * level, $"{name} level {level} channel {k}: {mean[k]:F1} against {top[k]:F1}");
            if (!TexturePainter.IsTranslucent(name))
                for (int i = 0; i < w * h; i++) Assert.Equal(255, data[offset + i * 4 + 3]);
        }
    }

    private static byte[] Bytes(MipChain chain)
    {
        var all = new byte[chain.ByteCount];
        chain.CopyTo(all);
        return all;
    }

    private static double[] Mean(byte[] data, int offset, int pixels)
    {
        var sum = new double[4];
        for (int i = 0; i < pixels; i++)
            for (int k = 0; k < 4; k++) sum[k] += data[offset + i * 4 + k];
        for (int k = 0; k < 4; k++) sum[k] /= pixels;
        return sum;
    }
}
