/*
 * Paints square RGBA textures on the CPU, picked by name through Paint. Most painters hand Fill a
 * function of u and v that returns one pixel's colour; materials build theirs from Hash, Noise and
 * Fbm, while target faces combine distance functions with Smooth for soft edges. StrokeFont then
 * stamps figures and words over a finished face, so it must run after Fill. TextureLibrary sizes
 * its array textures from SizeOf before anything is painted, so SizeOf has to agree with the size
 * each painter really uses, or the image will not fit its slice.
 */
using System.Numerics;
using Range.Platform;

namespace Range.Desktop.Rendering;

/// <summary>RGBA pixels of one generated texture (row 0 at the top).</summary>
internal sealed class PixelImage
{
    /// <summary>
    /// The buffer holds four bytes per pixel, row after row, and starts as transparent black; a
    /// 512x512 face takes 1,048,576 bytes.
    /// </summary>
    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>
    /// Channels are expected in 0..1 and are clamped when stored. Callers must keep x below Width:
    /// x = Width with y = 0 would land on the first pixel of row 1 rather than fail.
    /// </summary>
    public void Set(int x, int y, Vector4 c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.X);
        Pixels[i + 1] = ToByte(c.Y);
        Pixels[i + 2] = ToByte(c.Z);
        Pixels[i + 3] = ToByte(c.W);
    }

    /// <summary>
    /// Gives the stored bytes back as 0..1 channels, so that Segment can blend a stroke over what
    /// is already painted.
    /// </summary>
    public Vector4 Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, so 0.5 becomes 128. The clamp comes
    /// before the narrowing cast because shading can push a channel past 1, and 256 would otherwise
    /// wrap to 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// Paints the game's textures from code at start-up: tileable materials (wood, concrete, grass ...) and
/// the printed paper target faces. Pure CPU work, safe on a worker thread.
/// </summary>
internal static class TexturePainter
{
    /// <summary>Every texture name the game may ask for on a surface (the smoke puff is made with the particles).</summary>
    public static readonly string[] Names = TextureNames.All.Where(n => n != TextureNames.Puff).ToArray();

    /// <summary>Textures with see-through pixels (drawn in the blended pass).</summary>
    public static bool IsTranslucent(string name) => name is TextureNames.BottleGlass or TextureNames.Scope;

    /// <summary>The width and height a texture of <paramref name="name"/> is painted at.</summary>
    public static int SizeOf(string name) => name switch
    {
        TextureNames.Bullseye or TextureNames.BullseyeRedGreen or TextureNames.BullseyeBlueYellow or TextureNames.Silhouette or TextureNames.Hostage => FaceSize,
        TextureNames.BottleGlass => 128,
        _ => 256,
    };

    /// <summary>Paints a texture by name; null for a name the game does not make.</summary>
    public static PixelImage? Paint(string name) => name switch
    {
        TextureNames.Wood => Wood(),
        TextureNames.Concrete => Concrete(),
        TextureNames.Grass => Grass(),
        TextureNames.Gravel => Gravel(),
        TextureNames.Sand => Sand(),
        TextureNames.Metal => Metal(),
        TextureNames.Brick => Brick(),
        TextureNames.Paper => Paper(256),
        TextureNames.Bullseye => Bullseye(Range.Game.ColourPalettes.Standard),
        TextureNames.BullseyeRedGreen => Bullseye(Range.Game.ColourPalettes.RedGreen),
        TextureNames.BullseyeBlueYellow => Bullseye(Range.Game.ColourPalettes.BlueYellow),
        TextureNames.Silhouette => Silhouette(),
        TextureNames.Hostage => Hostage(),
        TextureNames.Camo => Camo(),
        TextureNames.BottleGlass => BottleGlass(),
        TextureNames.Noise => NoiseTexture(),
        TextureNames.Puff => Puff(),
        TextureNames.Scope => ScopePicture(),
        _ => null,
    };

    // ----- Noise -----

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // The products are meant to overflow and wrap; the shifts then spread the high bits
            // downwards. The same x, y and seed give the same value, so a texture comes out alike
            // on each run.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Only the low 24 bits are kept, which a float holds exactly. The result runs from 0
            // to 1 with both ends possible.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise that repeats every <paramref name="period"/> lattice cells, so tiles meet seamlessly.</summary>
    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Easing the fraction gives the blend zero slope at the lattice points, so cell borders do
        // not show as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The second modulo brings negatives into range: with period 4, -1 becomes 3 and 4 becomes
        // 0. The last cell therefore blends towards the first.
        int Wrap(int v) => ((v % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        // This is bilinear blending multiplied out; at fx = fy = 1 the terms cancel to leave d.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal noise over a tile: u, v in 0..1, <paramref name="cells"/> lattice cells across at the base octave.</summary>
    private static float Fbm(float u, float v, int cells, int octaves, int seed)
    {
        // Needs at least one octave, since norm would otherwise stay 0 and the division would give
        // NaN.
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            // Each octave doubles the cells and halves the weight: 4 cells become 8, then 16.
            // Passing the same p as scale and period makes u = 1 meet u = 0. The seed shift keeps
            // the octaves from repeating one pattern.
            int p = cells << o;
            sum += Noise(u * p, v * p, p, seed + o * 17) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        // Dividing by the weights used brings the sum back to 0..1; three octaves add up to only
        // 0.875.
        return sum / norm;
    }

    private static Vector4 Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// The clamp lets callers pass weights that overshoot, such as the blade weight in Grass, which
    /// can reach 1.1.
    /// </summary>
    private static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Alpha is left alone, so darkening a colour does not make it see-through. A factor above 1
    /// may lift channels past 1, which ToByte cuts off.
    /// </summary>
    private static Vector4 Shade(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, c.W);

    /// <summary>
    /// The edges may be given in falling order to reverse the ramp: Smooth(aa, -aa, d) is 1 inside
    /// a shape, where d is negative, and 0 outside. They must differ, or the division is by zero.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static PixelImage Fill(int size, Func<float, float, Vector4> f)
    {
        var img = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
        {
            // Sampling at pixel centres keeps u and v strictly between 0 and 1, so a cast such as
            // (int)(v * 4) gives at most 3.
            float v = (y + 0.5f) / size;
            for (int x = 0; x < size; x++) img.Set(x, y, f((x + 0.5f) / size, v));
        }
        return img;
    }

    // ----- Materials -----

    private static PixelImage Wood() => Fill(256, (u, v) =>
    {
        const int planks = 4;
        float pv = v * planks;
        // With four planks, v = 0.6 gives pv = 2.4: plank 2, and 0.4 of the way across it. The
        // plank number also feeds the hashes and seeds below, giving each plank its own tone and
        // grain.
        int plank = (int)pv;
        float within = pv - plank;
        float tone = Hash(plank, 7, 3);
        var baseCol = Mix(Rgb(150, 102, 60), Rgb(186, 134, 82), tone);
        float warp = Fbm(u, v, 4, 3, 11 + plank) * 6f;
        // Nine grain lines cross a plank, and the warp shifts them by up to six whole cycles so
        // that they wander.
        float grain = 0.5f + 0.5f * MathF.Sin((within * 9f + warp) * MathF.PI * 2f);
        float streak = Fbm(u * 1f, v * 8f, 8, 3, 5 + plank);
        var c = Shade(baseCol, 0.82f + 0.18f * grain - 0.12f * streak);
        // The product drops to 0 at both edges of a plank, which leaves a dark seam; it is back to
        // 1 after 4% of the plank, about 2.5 pixels.
        float gap = Smooth(0.0f, 0.04f, within) * Smooth(0.0f, 0.04f, 1 - within);
        c = Mix(Rgb(52, 34, 20), c, gap);
        // A knot now and then.
        float kx = Hash(plank, 1, 9), ky = 0.5f;
        // The distance along u goes the shorter way round the tile, so a knot near one side
        // carries on at the other. The factor 4 turns it into plank heights, the unit dy starts
        // from.
        float dx = MathF.Min(MathF.Abs(u - kx), 1 - MathF.Abs(u - kx)) * 4f, dy = (within - ky) * 1.2f;
        float k = dx * dx + dy * dy;
        // The hash is taken per plank, so a plank has either one knot or none; k is a squared
        // distance, and so are the two limits.
        if (Hash(plank, 2, 9) > 0.4f) c = Mix(Rgb(90, 56, 30), c, Smooth(0.005f, 0.03f, k));
        return c;
    });

    private static PixelImage Concrete() => Fill(256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 5, 21);
        // Multiplying by the painted size gives back the pixel's column and row, for one random
        // value per pixel. The 256 must follow the size given to Fill.
        float speck = Hash((int)(u * 256), (int)(v * 256), 5);
        float blot = Fbm(u, v, 2, 3, 77);
        // Specks above 0.93 darken roughly 7% of the pixels and those below 0.04 lighten roughly
        // 4%; blotches only darken.
        float g = 0.55f + 0.25f * (n - 0.5f) - 0.08f * Smooth(0.55f, 0.75f, blot) + (speck > 0.93f ? -0.1f : 0) + (speck < 0.04f ? 0.06f : 0);
        return new Vector4(g * 1.0f, g * 0.99f, g * 0.96f, 1);
    });

    private static PixelImage Grass() => Fill(256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 4, 31);
        // Blades: stretched noise along v reads as short upright strokes.
        float blades = Fbm(u * 1f, v * 0.25f, 64, 2, 33);
        float patch = Fbm(u, v, 2, 2, 35);
        var dark = Rgb(58, 96, 40);
        var light = Rgb(112, 156, 64);
        var c = Mix(dark, light, 0.35f + 0.6f * blades + 0.3f * (n - 0.5f));
        // The patch weight stops at half, so the blades still show through the yellower areas.
        c = Mix(c, Rgb(138, 146, 72), Smooth(0.6f, 0.8f, patch) * 0.5f);
        return c;
    });

    private static PixelImage Gravel()
    {
        // Stones: nearest of a few random points per cell (tileable), shaded by distance to the edge.
        const int size = 256, cells = 10;
        var img = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coordinates are in cells here, 0 to 10, so the whole part names the cell.
                float u = (x + 0.5f) / size * cells, v = (y + 0.5f) / size * cells;
                int cx = (int)u, cy = (int)v;
                // The start value 9 is above any squared distance met in the 3x3 search, which is
                // at most 2² + 2² = 8, so both get replaced.
                float best = 9, second = 9;
                int bestId = 0;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int gx = cx + ox, gy = cy + oy;
                        // The hash uses the wrapped cell, so cell -1 gets the stone of cell 9,
                        // while the position below keeps the unwrapped cell so that distances stay
                        // right across the tile's edge.
                        int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                        float px = gx + Hash(wx, wy, 41), py = gy + Hash(wx, wy, 43);
                        float d = (px - u) * (px - u) + (py - v) * (py - v);
                        // The old best has to move to second before it is overwritten. The id is
                        // distinct for each cell because wy stays below 31.
                        if (d < best) { second = best; best = d; bestId = wx * 31 + wy; }
                        else if (d < second) second = d;
                    }
                // Where two stones' points are equally far away this is 0, which marks the border
                // between them; the last Mix fills that with the dark gap colour.
                float edge = MathF.Sqrt(second) - MathF.Sqrt(best);
                float tone = Hash(bestId, 3, 45);
                var stone = Mix(Rgb(118, 112, 104), Rgb(176, 168, 154), tone);
                stone = Mix(stone, Rgb(150, 128, 100), Hash(bestId, 4, 47) * 0.4f);
                float grain = Fbm((x + 0.5f) / size, (y + 0.5f) / size, 16, 2, 49);
                var c = Shade(stone, 0.85f + 0.25f * grain);
                c = Mix(Rgb(60, 54, 48), c, Smooth(0.02f, 0.14f, edge));
                img.Set(x, y, c);
            }
        return img;
    }

    private static PixelImage Sand() => Fill(256, (u, v) =>
    {
        float n = Fbm(u, v, 4, 4, 51);
        // A whole number of ripples, 12, lets the wave meet itself at the tile's top and bottom;
        // the noise bends it by up to three cycles.
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 12f + Fbm(u, v, 2, 2, 53) * 3f) * MathF.Tau);
        float grain = Hash((int)(u * 256), (int)(v * 256), 55);
        var c = Mix(Rgb(196, 170, 124), Rgb(226, 204, 156), n);
        return Shade(c, 0.93f + 0.06f * ripple + 0.06f * (grain - 0.5f));
    });

    private static PixelImage Metal() => Fill(256, (u, v) =>
    {
        // Scaling v by 1/32 leaves 2 base cells down against 64 across, which draws the noise out
        // into long streaks along v.
        float brushed = Fbm(u, v * 0.03125f, 64, 3, 61);
        float n = Fbm(u, v, 2, 3, 63);
        float g = 0.5f + 0.14f * (brushed - 0.5f) + 0.08f * (n - 0.5f);
        return new Vector4(g * 0.96f, g, g * 1.05f, 1);
    });

    private static PixelImage Brick() => Fill(256, (u, v) =>
    {
        const int rows = 8, cols = 4;
        float rv = v * rows;
        int row = (int)rv;
        // Odd rows shift by half a brick. The row count is even, so the pattern still alternates
        // where tiles meet.
        float ru = u * cols + (row % 2 == 0 ? 0 : 0.5f);
        int col = (int)MathF.Floor(ru);
        float fu = ru - col, fv = rv - row;
        // In a shifted row ru reaches 4.5, so the half brick at the right edge is column 4;
        // wrapping it to 0 gives it the tone of its other half at the left.
        int wc = ((col % cols) + cols) % cols;
        float tone = Hash(wc, row, 71);
        var brick = Mix(Rgb(148, 62, 44), Rgb(184, 92, 62), tone);
        brick = Shade(brick, 0.85f + 0.25f * Fbm(u, v, 8, 3, 73));
        float mortarU = Smooth(0, 0.035f, fu) * Smooth(0, 0.035f, 1 - fu);
        // A brick is 64 pixels wide but 32 high, so the fraction is double that for u; both joints
        // fade over about 2.2 pixels.
        float mortarV = Smooth(0, 0.07f, fv) * Smooth(0, 0.07f, 1 - fv);
        var mortar = Shade(Rgb(176, 170, 160), 0.9f + 0.2f * Fbm(u, v, 16, 2, 75));
        return Mix(mortar, brick, mortarU * mortarV);
    });

    /// <summary>
    /// The background of the printed faces as well as the plain paper, which is why it takes one
    /// point rather than painting an image.
    /// </summary>
    private static Vector4 PaperAt(float u, float v)
    {
        float fibres = Fbm(u, v * 0.25f, 32, 2, 81);
        float n = Fbm(u, v, 4, 3, 83);
        var c = Rgb(236, 228, 208);
        return Shade(c, 0.91f + 0.08f * fibres + 0.08f * (n - 0.5f));
    }

    private static PixelImage Paper(int size) => Fill(size, PaperAt);

    private static PixelImage Camo() => Fill(256, (u, v) =>
    {
        float a = Fbm(u, v, 3, 4, 91), b = Fbm(u, v, 3, 4, 93), c = Fbm(u, v, 4, 3, 95);
        var col = Rgb(96, 104, 62);
        // The order is the layering: a later colour covers an earlier one, so with a = 0.6, b =
        // 0.7 and c = 0.5 the point ends up brown, not green.
        if (a > 0.55f) col = Rgb(62, 78, 42);
        if (b > 0.6f) col = Rgb(120, 98, 64);
        if (c > 0.64f) col = Rgb(34, 36, 28);
        return Shade(col, 0.94f + 0.1f * Fbm(u, v, 32, 1, 97));
    });

    private static PixelImage BottleGlass() => Fill(128, (u, v) =>
    {
        // Curved-glass look: bright streak left of centre, darker edges, a little unevenness.
        float across = MathF.Abs(u - 0.5f) * 2f;
        // Two bell-shaped streaks; the first peaks at 0.55 and falls to about a third of that 1/14
        // of the width away.
        float highlight = MathF.Exp(-MathF.Pow((u - 0.32f) * 14f, 2)) * 0.55f + MathF.Exp(-MathF.Pow((u - 0.72f) * 30f, 2)) * 0.25f;
        float n = Fbm(u, v, 4, 2, 101);
        var c = Mix(Rgb(40, 120, 50), Rgb(20, 70, 30), across * across);
        c = Shade(c, 0.9f + 0.2f * n);
        c = Mix(c, Rgb(230, 255, 230), highlight);
        // Alpha is set last because the mixes above work with opaque colours. It is about 0.62 in
        // the middle and 0.87 at the sides, with more under the streaks.
        c.W = 0.62f + 0.25f * across + highlight * 0.3f;
        return c;
    });

    private static PixelImage NoiseTexture() => Fill(256, (u, v) =>
    {
        float g = Fbm(u, v, 4, 5, 111);
        return new Vector4(g, g, g, 1);
    });

    private static PixelImage Puff() => Fill(64, (u, v) =>
    {
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        // The clamp must come before the power: in the corners d is about 1.41, and a negative
        // base with a fractional exponent gives NaN.
        float a = MathF.Pow(Math.Clamp(1 - d, 0, 1), 1.6f);
        return new Vector4(1, 1, 1, a);
    });

    /// <summary>
    /// The rim of the marksman's scope, drawn over the view: clear in the middle, darkening towards the
    /// lens's edge and black beyond it. The reticle is drawn on top as sharp interface lines.
    /// </summary>
    private static PixelImage ScopePicture() => Fill(256, (u, v) =>
    {
        // One pixel in the units of r, which is 1 at half the image width.
        const float px = 2f / 256;
        float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        // The larger of two ramps wins: a slow one from clear at 0.68 to 60% at 0.955, then a jump
        // to full black about two pixels wide.
        return new Vector4(0, 0, 0, MathF.Max(Smooth(0.955f - px, 0.955f + px, r), Smooth(0.68f, 0.955f, r) * 0.6f));
    });

    // ----- Printed target faces -----

    private const int FaceSize = 512;

    /// <summary>Scoring rings of the bullseye face, as fractions of the face width (radius).</summary>
    public const float GreenRadius = 0.16f, YellowRadius = 0.30f, RedRadius = 0.46f;

    private static Vector4 Rgb(Range.Platform.Colour c) => Rgb(c.R, c.G, c.B);

    /// <summary>The board in a palette's rings; each ring's figures print light or dark, whichever shows on it.</summary>
    private static PixelImage Bullseye(Range.Game.ColourPalette palette)
    {
        var red = Rgb(palette.OuterRing);
        var yellow = Rgb(palette.MiddleRing);
        var green = Rgb(palette.InnerRing);
        var ink = Rgb(20, 18, 16);
        var img = Fill(FaceSize, (u, v) =>
        {
            float r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
            float aa = 1.5f / FaceSize;
            var c = PaperAt(u, v);
            // The discs go on from largest to smallest, each covering the middle of the one
            // before; another order would hide the inner rings.
            c = Mix(c, red, Smooth(RedRadius + aa, RedRadius - aa, r));
            c = Mix(c, yellow, Smooth(YellowRadius + aa, YellowRadius - aa, r));
            c = Mix(c, green, Smooth(GreenRadius + aa, GreenRadius - aa, r));
            // Thin printed lines on every ring edge and two inner guide rings.
            float line = MathF.Min(MathF.Min(MathF.Abs(r - RedRadius), MathF.Abs(r - YellowRadius)), MathF.Abs(r - GreenRadius));
            // Adding 0.0015 to a guide ring's distance makes it look farther away and so print
            // thinner: full ink reaches 0.001 from it, against 0.0025 for a scoring edge.
            line = MathF.Min(line, MathF.Min(MathF.Abs(r - 0.38f), MathF.Abs(r - 0.23f)) + 0.0015f);
            line = MathF.Min(line, MathF.Abs(r - 0.08f) + 0.0015f);
            c = Mix(c, ink, Smooth(0.0045f, 0.0025f, line));
            // Cross-hair ticks outside the rings.
            float dx = MathF.Abs(u - 0.5f), dy = MathF.Abs(v - 0.5f);
            if (r > RedRadius + 0.005f && r < 0.5f && (dx < 0.002f || dy < 0.002f)) c = ink;
            return c;
        });
        // On picks between these two by the ring's weighted brightness. Pure yellow comes to 0.89,
        // above 0.55, and gets dark figures; pure red comes to 0.3 and gets light ones.
        var dark = Rgb(24, 20, 16, 255);
        var light = Rgb(250, 246, 236, 255);
        // Ring values printed left and right of the centre in each band.
        Vector4 On(Vector4 ring) => ring.X * 0.3f + ring.Y * 0.59f + ring.Z * 0.11f > 0.55f ? dark : light;
        // Figures sit halfway across their band: (0.46 + 0.30) / 2 puts the 6 at 0.38 from the
        // centre.
        StrokeFont.Draw(img, "6", 0.5f - (RedRadius + YellowRadius) / 2, 0.5f, 0.055f, On(red));
        StrokeFont.Draw(img, "6", 0.5f + (RedRadius + YellowRadius) / 2, 0.5f, 0.055f, On(red));
        StrokeFont.Draw(img, "8", 0.5f - (YellowRadius + GreenRadius) / 2, 0.5f, 0.055f, On(yellow));
        StrokeFont.Draw(img, "8", 0.5f + (YellowRadius + GreenRadius) / 2, 0.5f, 0.055f, On(yellow));
        StrokeFont.Draw(img, "10", 0.5f, 0.5f, 0.07f, On(green));
        return img;
    }

    /// <summary>Signed distance (in face units) to a man-shaped outline: head, neck and shoulders-to-waist body.</summary>
    private static float ManShape(float u, float v)
    {
        float head = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.2f)) - 0.095f;
        float neck = RoundBox(u - 0.5f, v - 0.3f, 0.045f, 0.04f, 0.01f);
        // Body: wide at the shoulders, narrowing a little towards the waist.
        float t = Math.Clamp((v - 0.36f) / 0.62f, 0, 1);
        // The half-width goes from 0.33 at the shoulders to 0.27 at the waist. Because it varies
        // with v, the body's distance is only approximate away from the outline.
        float halfW = 0.33f - 0.06f * t;
        float body = RoundBox(u - 0.5f, v - 0.69f, halfW, 0.32f, 0.09f);
        // The smallest distance joins the parts into one outline, negative inside any of them.
        return MathF.Min(head, MathF.Min(neck, body));
    }

    /// <summary>
    /// hx and hy are half sizes with the rounding included: the box is shrunk by r and the distance
    /// then grown by r. With hx = 0.33 and r = 0.09, the point x = 0.33, y = 0 gives 0.09 - 0.09 =
    /// 0, right on the edge.
    /// </summary>
    private static float RoundBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float dx = (u - cx) / rx, dy = (v - cy) / ry;
        // Zero on the outline and negative inside, scaled to face units by the smaller radius. Off
        // that axis it understates the distance, so lines come out a little thicker at the long
        // ends.
        return (MathF.Sqrt(dx * dx + dy * dy) - 1) * MathF.Min(rx, ry);
    }

    private static PixelImage Silhouette()
    {
        var figure = Rgb(34, 36, 40);
        var zone = Rgb(200, 200, 196);
        var img = Fill(FaceSize, (u, v) =>
        {
            float aa = 1.5f / FaceSize;
            var c = PaperAt(u, v);
            float d = ManShape(u, v);
            c = Mix(c, figure, Smooth(aa, -aa, d));
            // Zone lines are limited to the figure, so none of them prints on the bare paper.
            if (d < 0)
            {
                // Scoring zones printed as light lines on the figure: head, inner chest, outer body.
                float z1 = MathF.Abs(Ellipse(u, v, 0.5f, 0.2f, 0.055f, 0.06f));
                float z2 = MathF.Abs(Ellipse(u, v, 0.5f, 0.55f, 0.09f, 0.12f));
                float z3 = MathF.Abs(Ellipse(u, v, 0.5f, 0.62f, 0.2f, 0.27f));
                float line = MathF.Min(z1, MathF.Min(z2, z3));
                c = Mix(c, zone, Smooth(0.004f, 0.002f, line));
            }
            // A printed frame around the face.
            float frame = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));
            if (frame > 0.015f && frame < 0.02f) c = Rgb(60, 60, 60);
            return c;
        });
        StrokeFont.Draw(img, "10", 0.5f, 0.55f, 0.05f, zone);
        StrokeFont.Draw(img, "8", 0.5f, 0.8f, 0.05f, zone);
        StrokeFont.Draw(img, "10", 0.5f, 0.2f, 0.035f, zone);
        return img;
    }

    private static PixelImage Hostage()
    {
        var blue = Rgb(44, 96, 196);
        var white = Rgb(250, 250, 250);
        var red = Rgb(210, 36, 32);
        var img = Fill(FaceSize, (u, v) =>
        {
            float aa = 1.5f / FaceSize;
            var c = PaperAt(u, v);
            // Light blue backdrop band so the face reads as "different" from far away.
            c = Mix(c, Rgb(206, 222, 246), 0.6f);
            float d = ManShape(u, v);
            // The white shape is the same outline grown by 0.018; the blue one painted over it
            // leaves a white border about 9 pixels wide. The arms repeat this after the body, so
            // their border also shows where they cross it.
            c = Mix(c, white, Smooth(aa, -aa, d - 0.018f));
            c = Mix(c, blue, Smooth(aa, -aa, d));
            // Hands-up arms.
            float armL = RoundBox(u - 0.2f, v - 0.3f, 0.045f, 0.2f, 0.04f);
            float armR = RoundBox(u - 0.8f, v - 0.3f, 0.045f, 0.2f, 0.04f);
            float arms = MathF.Min(armL, armR);
            c = Mix(c, white, Smooth(aa, -aa, arms - 0.018f));
            c = Mix(c, blue, Smooth(aa, -aa, arms));
            // Red "do not shoot" ring with a slash across the chest.
            var p = new Vector2(u, v) - new Vector2(0.5f, 0.6f);
            float ring = MathF.Abs(p.Length() - 0.2f) - 0.022f;
            var axis = Vector2.Normalize(new Vector2(1, 1));
            // The cross product with a unit vector is the distance from the diagonal through the
            // ring's centre, which runs from upper left to lower right because v grows downwards.
            float slash = MathF.Abs(p.X * axis.Y - p.Y * axis.X) - 0.022f;
            // Ends the slash at the ring; without this the diagonal would cross the whole face.
            if (p.Length() > 0.2f) slash = 1;
            c = Mix(c, red, Smooth(aa, -aa, MathF.Min(ring, slash)));
            return c;
        });
        // A red banner with the word along the bottom.
        for (int y = (int)(0.86f * FaceSize); y < (int)(0.98f * FaceSize); y++)
            for (int x = (int)(0.08f * FaceSize); x < (int)(0.92f * FaceSize); x++)
                img.Set(x, y, red);
        // The word goes on after the banner's plain fill, which would wipe it out.
        StrokeFont.Draw(img, "HOSTAGE", 0.5f, 0.92f, 0.07f, white);
        return img;
    }
}

/// <summary>A tiny stroke font for the numbers and words printed on target faces.</summary>
internal static class StrokeFont
{
    // Each glyph is a set of strokes on a 4-wide, 6-high grid (y down); a stroke is a list of points.
    private static readonly Dictionary<char, int[][]> Glyphs = new()
    {
        ['0'] = new[] { new[] { 1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5, 0, 1, 1, 0 } },
        ['1'] = new[] { new[] { 1, 1, 2, 0, 2, 6 }, new[] { 1, 6, 3, 6 } },
        ['2'] = new[] { new[] { 0, 0, 4, 0, 4, 3, 0, 3, 0, 6, 4, 6 } },
        ['3'] = new[] { new[] { 0, 0, 4, 0, 4, 6, 0, 6 }, new[] { 1, 3, 4, 3 } },
        ['4'] = new[] { new[] { 0, 0, 0, 3, 4, 3 }, new[] { 4, 0, 4, 6 } },
        ['5'] = new[] { new[] { 4, 0, 0, 0, 0, 3, 4, 3, 4, 6, 0, 6 } },
        ['6'] = new[] { new[] { 4, 1, 3, 0, 1, 0, 0, 1, 0, 5, 1, 6, 3, 6, 4, 5, 4, 4, 3, 3, 1, 3, 0, 4 } },
        ['7'] = new[] { new[] { 0, 0, 4, 0, 2, 6 } },
        ['8'] = new[] { new[] { 1, 0, 3, 0, 4, 1, 4, 2, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0 }, new[] { 1, 3, 3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5, 0, 4, 1, 3 } },
        ['9'] = new[] { new[] { 4, 2, 3, 3, 1, 3, 0, 2, 0, 1, 1, 0, 3, 0, 4, 1, 4, 5, 3, 6, 1, 6, 0, 5 } },
        ['H'] = new[] { new[] { 0, 0, 0, 6 }, new[] { 4, 0, 4, 6 }, new[] { 0, 3, 4, 3 } },
        ['O'] = new[] { new[] { 0, 0, 4, 0, 4, 6, 0, 6, 0, 0 } },
        ['S'] = new[] { new[] { 4, 0, 0, 0, 0, 3, 4, 3, 4, 6, 0, 6 } },
        ['T'] = new[] { new[] { 0, 0, 4, 0 }, new[] { 2, 0, 2, 6 } },
        ['A'] = new[] { new[] { 0, 6, 0, 1, 1, 0, 3, 0, 4, 1, 4, 6 }, new[] { 0, 3, 4, 3 } },
        ['G'] = new[] { new[] { 4, 0, 0, 0, 0, 6, 4, 6, 4, 3, 2, 3 } },
        ['E'] = new[] { new[] { 4, 0, 0, 0, 0, 6, 4, 6 }, new[] { 0, 3, 3, 3 } },
    };

    /// <summary>Draws text centred at (cx, cy) in face units; <paramref name="height"/> is the cap height.</summary>
    public static void Draw(PixelImage img, string text, float cx, float cy, float height, Vector4 colour)
    {
        float cell = height / 6f;
        // A glyph is 4 cells wide and 1.5 more separate it from the next. The width leaves out the
        // last gap so the text centres properly: "10" is 2 * 5.5 - 1.5 = 9.5 cells.
        float advance = cell * 5.5f;
        float width = text.Length * advance - cell * 1.5f;
        float x0 = cx - width / 2, y0 = cy - height / 2;
        // Passed on as a radius, so a stroke is 1.1 cells wide.
        float thick = cell * 0.55f;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph is skipped but keeps its space.
            if (!Glyphs.TryGetValue(text[i], out var strokes)) continue;
            float gx = x0 + i * advance;
            // Points are stored flat as x, y pairs. Stepping by one pair makes each segment start
            // where the last ended, so three points give two segments.
            foreach (var s in strokes)
                for (int p = 0; p + 3 < s.Length; p += 2)
                    Segment(img, new Vector2(gx + s[p] * cell, y0 + s[p + 1] * cell), new Vector2(gx + s[p + 2] * cell, y0 + s[p + 3] * cell), thick, colour);
        }
    }

    private static void Segment(PixelImage img, Vector2 a, Vector2 b, float radius, Vector4 colour)
    {
        int w = img.Width, h = img.Height;
        float aa = 1.2f / w;
        // Only the box around the stroke is visited, with two pixels to spare for the soft edge.
        // Clamping to the image crops strokes that run off it.
        int minX = Math.Max(0, (int)((MathF.Min(a.X, b.X) - radius) * w) - 2), maxX = Math.Min(w - 1, (int)((MathF.Max(a.X, b.X) + radius) * w) + 2);
        int minY = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - radius) * h) - 2), maxY = Math.Min(h - 1, (int)((MathF.Max(a.Y, b.Y) + radius) * h) + 2);
        var ab = b - a;
        // The floor keeps a stroke of zero length from dividing by zero; it draws as a round dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-12f);
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                // Clamping t to the segment makes the nearest point an end point beyond either
                // end, which rounds the caps and closes the joints.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                float d = Vector2.Distance(p, a + ab * t) - radius;
                // Coverage is half exactly on the edge and goes from full to none over 1.2 pixels.
                float cover = Math.Clamp(0.5f - d / aa, 0, 1);
                if (cover <= 0) continue;
                img.Set(x, y, Vector4.Lerp(img.Get(x, y), colour, cover * colour.W));
            }
    }
}
