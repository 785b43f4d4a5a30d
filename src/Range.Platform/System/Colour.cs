namespace Range.Platform;

/// <summary>An RGBA colour, 0-255 a channel.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Red = new(255, 0, 0);
    public static readonly Colour Green = new(0, 255, 0);
    public static readonly Colour Yellow = new(255, 235, 4);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Grey = new(128, 128, 128);

    /// <summary>From floats 0 to 1.</summary>
    public static Colour FromFloats(float r, float g, float b, float a = 1f)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>The same colour with another alpha (0 to 1).</summary>
    public Colour WithAlpha(float a) => this with { A = ToByte(a) };

    /// <summary>Blends towards <paramref name="other"/> by t (0 to 1).</summary>
    public Colour Lerp(Colour other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(R + (other.R - R) * t), (byte)(G + (other.G - G) * t), (byte)(B + (other.B - B) * t), (byte)(A + (other.A - A) * t));
    }

    /// <summary>Scales the colour's brightness.</summary>
    public Colour Scale(float f) => new(ToByte(R / 255f * f), ToByte(G / 255f * f), ToByte(B / 255f * f), A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
