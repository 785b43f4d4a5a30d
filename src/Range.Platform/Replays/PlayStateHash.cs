using System.Numerics;

namespace Range.Platform.Replays;

/// <summary>
/// A 64-bit FNV-1a hash of the play state, fed number by number (floats by their bits, so a value that
/// differs in its last bit differs here too).
/// </summary>
public struct PlayStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;
    private ulong _h;
    private bool _started;

    public readonly ulong Value => _started ? _h : Offset;

    public void Add(ulong v)
    {
        if (!_started) { _h = Offset; _started = true; }
        for (int i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (i * 8));
            _h *= Prime;
        }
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
