using System.Numerics;

namespace Range.Platform.Replays;

/// <summary>
/// A 64-bit hash of the play state, fed number by number (floats by their bits, so a value that differs in
/// its last bit differs here too). One multiply-rotate step per number keeps a second's check to a few
/// microseconds on the busiest scene.
/// </summary>
public struct PlayStateHash
{
    private const ulong Seed = 0x9E3779B97F4A7C15UL;
    private const ulong K1 = 0xC2B2AE3D27D4EB4FUL;
    private const ulong K2 = 0x165667B19E3779F9UL;
    private ulong _h;
    private bool _started;

    /// <summary>The hash of everything added so far.</summary>
    public readonly ulong Value
    {
        get
        {
            ulong h = _started ? _h : Seed;
            // Final mix, so every input bit reaches every output bit.
            h ^= h >> 33;
            h *= K1;
            h ^= h >> 29;
            h *= K2;
            h ^= h >> 32;
            return h;
        }
    }

    public void Add(ulong v)
    {
        if (!_started) { _h = Seed; _started = true; }
        _h = ulong.RotateLeft(_h ^ (v * K1), 31) * K2;
    }

    public void Add(long v) => Add((ulong)v);
    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)(uint)BitConverter.SingleToInt32Bits(v));
    public void Add(double v) => Add((ulong)BitConverter.DoubleToInt64Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    /// <summary>The hash as it is shown: sixteen hex digits.</summary>
    public static string Text(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
