using System.Numerics;
using Raylib_cs;

namespace Range.Desktop.Window;

/// <summary>
/// The game's icon, painted in code so no picture has to be kept in the repository: a dark rounded tile
/// with a paper bullseye, a bullet hole near the centre and a crosshair over it. Each pixel is sampled
/// 4 × 4 times, so the edges stay smooth at every size.
/// </summary>
public static class GameIcon
{
    /// <summary>The size the window and the desktop entry use.</summary>
    public const int DefaultSize = 256;

    /// <summary>The icon as RGBA bytes, row by row from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size = DefaultSize)
    {
        if (size < 16 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "16 to 1024 pixels");
        var pixels = new byte[size * size * 4];
        const int sub = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < sub; sy++)
                    for (int sx = 0; sx < sub; sx++)
                    {
                        // -1 to 1 across the tile, y up.
                        float u = (x + (sx + 0.5f) / sub) / size * 2f - 1f;
                        float v = 1f - (y + (sy + 0.5f) / sub) / size * 2f;
                        sum += Sample(u, v);
                    }
                var c = sum / (sub * sub);
                int i = (y * size + x) * 4;
                // Colours are kept premultiplied while averaging; the file wants them straight.
                float a = c.W;
                pixels[i] = ToByte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>Sets the icon of the open window (the title bar, the task bar, the window switcher).</summary>
    public static unsafe void ApplyToWindow()
    {
        var pixels = Paint(64);
        fixed (byte* p = pixels)
        {
            // The window system keeps its own copy of the pixels.
            Raylib.SetWindowIcon(new Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Writes the icon as a PNG file (for the desktop entry of an installed game); false when it could not be written.</summary>
    public static unsafe bool WritePng(string path, int size = DefaultSize)
    {
        var pixels = Paint(size);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    private static readonly Vector3 Tile = new(0.13f, 0.16f, 0.19f);
    private static readonly Vector3 TileEdge = new(0.30f, 0.36f, 0.40f);
    private static readonly Vector3 Paper = new(0.93f, 0.90f, 0.82f);
    private static readonly Vector3 Ring = new(0.80f, 0.12f, 0.10f);
    private static readonly Vector3 Ink = new(0.08f, 0.08f, 0.08f);
    private static readonly Vector3 Sight = new(0.35f, 0.95f, 0.45f);

    // One sample: premultiplied colour and coverage.
    private static Vector4 Sample(float u, float v)
    {
        // Rounded square tile.
        const float half = 0.94f, corner = 0.26f;
        float qx = MathF.Max(MathF.Abs(u) - (half - corner), 0f), qy = MathF.Max(MathF.Abs(v) - (half - corner), 0f);
        float tileDist = MathF.Sqrt(qx * qx + qy * qy) - corner;
        if (tileDist > 0f) return Vector4.Zero;
        Vector3 colour = tileDist > -0.035f ? TileEdge : Tile;

        float r = MathF.Sqrt(u * u + v * v);
        if (r < 0.72f)
        {
            // Rings from the outside in: paper, red, paper, red, and the red bull.
            colour = r switch
            {
                > 0.66f => Ring,
                > 0.52f => Paper,
                > 0.44f => Ring,
                > 0.30f => Paper,
                > 0.22f => Ring,
                > 0.15f => Paper,
                _ => Ring,
            };
        }
        // A hole a little off centre, with a dark rim.
        float hx = u - 0.08f, hy = v - 0.05f;
        float hole = MathF.Sqrt(hx * hx + hy * hy);
        if (hole < 0.055f) colour = hole < 0.04f ? Ink : Vector3.Lerp(Ink, Paper, 0.35f);

        // Crosshair: four arms with a gap at the centre, reaching past the target.
        float au = MathF.Abs(u), av = MathF.Abs(v);
        const float arm = 0.018f, gap = 0.12f, reach = 0.86f;
        bool horizontal = av < arm && au > gap && au < reach;
        bool vertical = au < arm && av > gap && av < reach;
        if (horizontal || vertical) colour = Sight;
        return new Vector4(colour, 1f);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
