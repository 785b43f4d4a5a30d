namespace Range.Desktop.Rendering;

/// <summary>
/// A painted texture with every smaller level made on the CPU, each a 2×2 average of the one above, laid
/// out one after another as the texture upload reads them. Made on the painting worker, so the upload
/// hands the driver finished levels instead of asking it to make them: on the software rasteriser a
/// texture whose levels the driver had made itself could cost a wait for the rasteriser in the middle
/// of every frame that drew with it.
/// </summary>
internal sealed class MipChain
{
    private MipChain(int width, int height, int levels, byte[] top, byte[] rest)
    {
        Width = width;
        Height = height;
        Levels = levels;
        Top = top;
        Rest = rest;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Levels, the full-size one included, down to one pixel.</summary>
    public int Levels { get; }

    /// <summary>RGBA bytes of the full-size level: the painted pixels themselves, not a copy.</summary>
    public byte[] Top { get; }

    /// <summary>RGBA bytes of every smaller level, largest first, laid out as the upload reads them after <see cref="Top"/>.</summary>
    public byte[] Rest { get; }

    /// <summary>Bytes of every level together.</summary>
    public int ByteCount => Top.Length + Rest.Length;

    /// <summary>Every level one after another, as the texture upload reads them.</summary>
    public void CopyTo(Span<byte> into)
    {
        Top.CopyTo(into);
        Rest.CopyTo(into[Top.Length..]);
    }

    /// <summary>Levels a texture of this size has down to one pixel.</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int size = Math.Max(width, height); size > 1; size >>= 1) levels++;
        return levels;
    }

    /// <summary>Where level <paramref name="level"/> starts among every level laid out together, and its size.</summary>
    public static (int Offset, int Width, int Height) Level(int width, int height, int level)
    {
        int offset = 0, w = width, h = height;
        for (int i = 0; i < level; i++)
        {
            offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return (offset, w, h);
    }

    public static MipChain From(PixelImage image)
    {
        int w = image.Width, h = image.Height, levels = LevelCount(w, h), topBytes = w * h * 4;
        var (end, _, _) = Level(w, h, levels);
        var top = image.Pixels;
        var rest = new byte[end - topBytes];
        for (int level = 1; level < levels; level++)
        {
            var (from, sw, sh) = Level(w, h, level - 1);
            var (to, dw, dh) = Level(w, h, level);
            ReadOnlySpan<byte> src = level == 1 ? top : rest.AsSpan(from - topBytes);
            var dst = rest.AsSpan(to - topBytes);
            for (int y = 0; y < dh; y++)
            {
                // An odd or single row or column above reads its last one twice.
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4;
                    int c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                    int o = (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
                }
            }
        }
        return new MipChain(w, h, levels, top, rest);
    }
}
