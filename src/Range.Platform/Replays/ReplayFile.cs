using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Range.Platform.Replays;

/// <summary>Host events a replay carries besides input.</summary>
[Flags]
public enum ReplayEvents : byte
{
    None = 0,
    /// <summary>A watched video's continue reward reached the run in this frame.</summary>
    ContinueReward = 1,
    /// <summary>The autoplay was switched on with perfect aim before this frame (format 2).</summary>
    AutoplayPerfect = 2,
    /// <summary>The autoplay was switched on with a human's aim before this frame (format 2).</summary>
    AutoplayHuman = 4,
    /// <summary>The autoplay was switched off before this frame (format 2).</summary>
    AutoplayOff = 8,
    /// <summary>Every event a file may hold.</summary>
    Known = ContinueReward | AutoplayPerfect | AutoplayHuman | AutoplayOff,
}

/// <summary>Up to eight characters typed in one frame (nobody types more between two frames).</summary>
[InlineArray(8)]
public struct TypedChars
{
    private char _first;
}

/// <summary>One frame as the simulation consumed it: its delta, its input and the host events in it.</summary>
public struct ReplayFrame
{
    public float Delta;
    /// <summary>A full-screen ad held the host this frame.</summary>
    public bool Suspended;
    public ulong KeysLo, KeysHi;
    /// <summary>Held pointer buttons: 1 left, 2 right, 4 middle.</summary>
    public byte Buttons;
    public bool HasFocus;
    public Vector2 Pointer, PointerDelta, WindowSize;
    public float Wheel;
    public TypedChars Typed;
    public byte TypedCount;
    public ReplayEvents Events;
    /// <summary>The frame closes a second of the run: <see cref="Hash"/> holds the play state's hash.</summary>
    public bool HasHash;
    public ulong Hash;
}

/// <summary>A stored preference (int, float or string).</summary>
public readonly record struct ReplayPref(string Key, object Value);

/// <summary>What a replay starts from: the game, the level, the gun, the generator, the settings and the clocks.</summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; set; } = "";
    /// <summary>The scene the run is played in.</summary>
    public string Scene { get; set; } = "";
    public int Level { get; set; }
    public int Gun { get; set; }
    /// <summary>The shared generator's seed and the samples drawn from it when the run's scene was made.</summary>
    public int Seed { get; set; }
    public long SeedSamples { get; set; }
    /// <summary>When the run started (UTC).</summary>
    public DateTime StartedAtUtc { get; set; }
    /// <summary>Host settings that change play (the autoplay and its aim error ...).</summary>
    public List<KeyValuePair<string, string>> Settings { get; } = new();
    /// <summary>The stored preferences play reads (sensitivity, field of view, gun, earnings ...).</summary>
    public List<ReplayPref> Prefs { get; } = new();
    public TimeSnapshot Time { get; set; }
    public InputSnapshot Input { get; set; }
    /// <summary>
    /// What the game kept of the player's record that the run shows (the level's bests its end panel
    /// compares with), as the run found it (format 2).
    /// </summary>
    public List<KeyValuePair<string, string>> Record { get; } = new();

    /// <summary>A kept value of the player's record, or null.</summary>
    public string? RecordValue(string key)
    {
        foreach (var s in Record) if (s.Key == key) return s.Value;
        return null;
    }

    /// <summary>A stored preference's value, or null.</summary>
    public object? Pref(string key)
    {
        foreach (var p in Prefs) if (p.Key == key) return p.Value;
        return null;
    }

    /// <summary>A setting's value, or null.</summary>
    public string? Setting(string key)
    {
        foreach (var s in Settings) if (s.Key == key) return s.Value;
        return null;
    }
}

/// <summary>How a recorded run ended: its figures and the play state's hash after its last frame.</summary>
public readonly record struct ReplayEnd(int Frames, ulong FinalHash, int Points, int Shots, int Hits, string Result);

/// <summary>Why a file cannot be played.</summary>
public enum ReplayProblem { NotAReplay, NewerVersion, Damaged }

/// <summary>A file that is not a replay this game can play; <see cref="Exception.Message"/> is the one line to show.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(ReplayProblem problem, long offset, int version)
        : base(problem switch
        {
            ReplayProblem.NotAReplay => "not a replay",
            ReplayProblem.NewerVersion => $"made by a newer version (replay format {version}; this game plays format {ReplayFile.FormatVersion})",
            _ => $"damaged at byte {offset}",
        })
    {
        Problem = problem;
        Offset = offset;
        Version = version;
    }

    public ReplayFileException() : this(ReplayProblem.NotAReplay, 0, 0) { }
    public ReplayFileException(string message) : base(message) { }
    public ReplayFileException(string message, Exception inner) : base(message, inner) { }

    public ReplayProblem Problem { get; }
    /// <summary>For a damaged file, the byte where the damage starts.</summary>
    public long Offset { get; }
    /// <summary>For a newer file, its format version.</summary>
    public int Version { get; }
}

/// <summary>
/// A replay file: an eight-byte mark and the format version, then blocks (a header, frames in blocks of
/// up to <see cref="FramesPerBlock"/>, an end). Each block is Brotli-compressed and carries its own
/// lengths and CRC-32, so damage is found at the block it is in and a file cut short never plays.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// The format this game writes and the newest it reads. Format 2 hashes only the run's scene objects
    /// (format 1 sliced over every object, the ad layer's included), carries the autoplay's switches and
    /// what the run showed of the player's record. In format 3 a click just after coming back to play is
    /// not a shot. Older files still play and check by their own rules.
    /// </summary>
    public const int FormatVersion = 3;
    /// <summary>File name extension.</summary>
    public const string Extension = ".replay";
    /// <summary>Frames in one block.</summary>
    public const int FramesPerBlock = 600;

    private static ReadOnlySpan<byte> Mark => "RANGERPL"u8;
    private const int PreambleLength = 10;
    private const int BlockHeadLength = 13;
    private const byte HeaderBlock = 1, FramesBlock = 2, EndBlock = 3;
    // Far beyond any block the game writes; a bigger length is damage, not a reason to allocate.
    private const int MaxBlockBytes = 4 << 20;
    /// <summary>The largest file read as a replay.</summary>
    public const long MaxFileBytes = 256L << 20;
    /// <summary>
    /// The most frames a replay holds. The longest level gives 120 s and a continue 30 s more; twenty
    /// continues make 12 minutes of play, 720,000 frames at 1,000 frames a second, and the rest leaves
    /// room for the briefing, pauses and the end panel. The recorder ends a run's replay when it gets
    /// here, and a file holding more is refused as damaged before its frames are kept.
    /// </summary>
    public const int MaxFrames = 1_000_000;

    public ReplayFile(ReplayHeader header, ReplayFrame[] frames, ReplayEnd end)
    {
        Header = header;
        Frames = frames;
        End = end;
    }

    public ReplayHeader Header { get; }
    public ReplayFrame[] Frames { get; }
    public ReplayEnd End { get; }

    /// <summary>The format the file was written in (<see cref="FormatVersion"/> for one made here).</summary>
    public int Version { get; init; } = FormatVersion;

    // ----- Writing -----

    /// <summary>Builds a file block by block (used by the recorder's worker).</summary>
    public sealed class Writer : IDisposable
    {
        private readonly MemoryStream _out = new();
        private readonly ByteWriter _block = new();
        private ReplayFrame _prev;
        private int _frames;

        public Writer(ReplayHeader header) : this(header, FormatVersion) { }

        /// <summary>A writer of an older format (for the checks that older files still play).</summary>
        internal Writer(ReplayHeader header, int version)
        {
            _out.Write(Mark);
            Span<byte> v = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(v, (ushort)version);
            _out.Write(v);
            WriteHeader(_block, header, version);
            Flush(HeaderBlock);
            var input = header.Input;
            _prev = new ReplayFrame
            {
                KeysLo = input.KeysLo, KeysHi = input.KeysHi, Buttons = input.Buttons, HasFocus = input.HasFocus,
                Pointer = input.Pointer, WindowSize = input.WindowSize,
            };
        }

        /// <summary>Frames written so far.</summary>
        public int FrameCount => _frames;

        /// <inheritdoc/>
        public void Dispose() => _out.Dispose();

        /// <summary>Adds a block of frames.</summary>
        public void AddFrames(ReadOnlySpan<ReplayFrame> frames)
        {
            for (int start = 0; start < frames.Length; start += FramesPerBlock)
            {
                var part = frames.Slice(start, Math.Min(FramesPerBlock, frames.Length - start));
                _block.VarUInt((uint)part.Length);
                foreach (ref readonly var f in part)
                {
                    WriteFrame(_block, in f, in _prev);
                    _prev = f;
                }
                _frames += part.Length;
                Flush(FramesBlock);
            }
        }

        /// <summary>Closes the file with its end block and answers its bytes.</summary>
        public byte[] Finish(ReplayEnd end)
        {
            _block.VarUInt((uint)end.Frames);
            _block.U64(end.FinalHash);
            _block.VarInt(end.Points);
            _block.VarInt(end.Shots);
            _block.VarInt(end.Hits);
            _block.Text(end.Result);
            Flush(EndBlock);
            return _out.ToArray();
        }

        private void Flush(byte kind)
        {
            var raw = _block.Span;
            var packed = new byte[BrotliEncoder.GetMaxCompressedLength(raw.Length)];
            if (!BrotliEncoder.TryCompress(raw, packed, out int n, quality: 9, window: 22)) throw new InvalidOperationException("replay block did not compress");
            Span<byte> head = stackalloc byte[BlockHeadLength];
            head[0] = kind;
            BinaryPrimitives.WriteInt32LittleEndian(head[1..], n);
            BinaryPrimitives.WriteInt32LittleEndian(head[5..], raw.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(head[9..], Crc32.Of(packed.AsSpan(0, n)));
            _out.Write(head);
            _out.Write(packed, 0, n);
            _block.Clear();
        }
    }

    /// <summary>The whole file in one go.</summary>
    public static byte[] Write(ReplayHeader header, ReadOnlySpan<ReplayFrame> frames, ReplayEnd end)
    {
        var w = new Writer(header);
        w.AddFrames(frames);
        return w.Finish(end);
    }

    private static void WriteHeader(ByteWriter w, ReplayHeader h, int version)
    {
        w.Text(h.GameVersion);
        w.Text(h.Scene);
        w.VarInt(h.Level);
        w.VarInt(h.Gun);
        w.I32(h.Seed);
        w.VarULong((ulong)h.SeedSamples);
        w.I64(h.StartedAtUtc.Ticks);
        w.VarUInt((uint)h.Settings.Count);
        foreach (var s in h.Settings) { w.Text(s.Key); w.Text(s.Value); }
        w.VarUInt((uint)h.Prefs.Count);
        foreach (var p in h.Prefs)
        {
            w.Text(p.Key);
            switch (p.Value)
            {
                case int i: w.Byte(0); w.VarInt(i); break;
                case float f: w.Byte(1); w.F32(f); break;
                default: w.Byte(2); w.Text(p.Value as string ?? ""); break;
            }
        }
        var t = h.Time;
        w.F64(t.Time);
        w.F64(t.UnscaledTime);
        w.I64(t.FrameCount);
        w.F32(t.TimeScale);
        var i0 = h.Input;
        w.U64(i0.KeysLo);
        w.U64(i0.KeysHi);
        w.Byte((byte)(i0.Buttons | (i0.HasFocus ? 8 : 0) | (i0.Captured ? 16 : 0)));
        w.F32(i0.Pointer.X); w.F32(i0.Pointer.Y);
        w.F32(i0.WindowSize.X); w.F32(i0.WindowSize.Y);
        w.F32(i0.PhysicsLook.X); w.F32(i0.PhysicsLook.Y);
        w.F32(i0.PhysicsWheel);
        if (version < 2) return;
        w.VarUInt((uint)h.Record.Count);
        foreach (var s in h.Record) { w.Text(s.Key); w.Text(s.Value); }
    }

    // Flags of a frame: what changed from the frame before.
    private const byte FDelta = 1, FPointerDelta = 2, FPointer = 4, FHeld = 8, FWheel = 16, FTyped = 32, FWindow = 64, FExtra = 128;

    private static void WriteFrame(ByteWriter w, in ReplayFrame f, in ReplayFrame prev)
    {
        byte flags = 0;
        if (BitConverter.SingleToInt32Bits(f.Delta) != BitConverter.SingleToInt32Bits(prev.Delta)) flags |= FDelta;
        if (f.PointerDelta != Vector2.Zero) flags |= FPointerDelta;
        if (!Same(f.Pointer, prev.Pointer)) flags |= FPointer;
        if (f.KeysLo != prev.KeysLo || f.KeysHi != prev.KeysHi || HeldBits(in f) != HeldBits(in prev)) flags |= FHeld;
        if (f.Wheel != 0) flags |= FWheel;
        if (f.TypedCount > 0) flags |= FTyped;
        if (!Same(f.WindowSize, prev.WindowSize)) flags |= FWindow;
        if (f.HasHash || f.Events != ReplayEvents.None) flags |= FExtra;
        w.Byte(flags);
        if ((flags & FDelta) != 0) w.F32(f.Delta);
        if ((flags & FPointerDelta) != 0) { w.Num(f.PointerDelta.X); w.Num(f.PointerDelta.Y); }
        if ((flags & FPointer) != 0) { w.Num(f.Pointer.X); w.Num(f.Pointer.Y); }
        if ((flags & FHeld) != 0) { w.U64(f.KeysLo); w.U64(f.KeysHi); w.Byte(HeldBits(in f)); }
        if ((flags & FWheel) != 0) w.F32(f.Wheel);
        if ((flags & FTyped) != 0)
        {
            w.Byte(f.TypedCount);
            for (int i = 0; i < f.TypedCount; i++) w.VarUInt(f.Typed[i]);
        }
        if ((flags & FWindow) != 0) { w.Num(f.WindowSize.X); w.Num(f.WindowSize.Y); }
        if ((flags & FExtra) != 0)
        {
            w.Byte((byte)((f.HasHash ? 1 : 0) | ((int)f.Events << 1)));
            if (f.HasHash) w.U64(f.Hash);
        }
    }

    private static byte HeldBits(in ReplayFrame f) => (byte)(f.Buttons | (f.HasFocus ? 8 : 0) | (f.Suspended ? 16 : 0));

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    // ----- Reading -----

    /// <summary>Reads a file; a file that cannot be played throws <see cref="ReplayFileException"/> and nothing else.</summary>
    public static ReplayFile Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < Mark.Length || !file[..Mark.Length].SequenceEqual(Mark)) throw new ReplayFileException(ReplayProblem.NotAReplay, 0, 0);
        if (file.Length < PreambleLength) throw new ReplayFileException(ReplayProblem.Damaged, Mark.Length, 0);
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[Mark.Length..]);
        if (version > FormatVersion) throw new ReplayFileException(ReplayProblem.NewerVersion, 0, version);
        if (version < 1) throw new ReplayFileException(ReplayProblem.Damaged, Mark.Length, version);

        // The end block says how many frames follow before any is kept: too many is refused unread, and the
        // list is made the size the blocks can hold. Any other damage is left to the read below, which
        // places it at the first block it is in.
        var walked = Walk(new SpanBytes(file));
        if (walked.Problem == null && walked.Frames > MaxFrames) throw new ReplayFileException(ReplayProblem.Damaged, walked.EndAt, 0);
        long pos = PreambleLength;
        ReplayHeader? header = null;
        var frames = new List<ReplayFrame>(walked.Problem == null ? (int)Math.Min(walked.Frames, (long)walked.FrameBlocks * FramesPerBlock) : 0);
        ReplayFrame prev = default;
        while (true)
        {
            long at = pos;
            if (pos == file.Length) throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
            var (kind, raw) = ReadBlock(file, ref pos);
            try
            {
                var r = new ByteReader(raw);
                if (header == null)
                {
                    if (kind != HeaderBlock) throw new FormatException();
                    header = ReadHeader(ref r, version);
                    var input = header.Input;
                    prev = new ReplayFrame
                    {
                        KeysLo = input.KeysLo, KeysHi = input.KeysHi, Buttons = input.Buttons, HasFocus = input.HasFocus,
                        Pointer = input.Pointer, WindowSize = input.WindowSize,
                    };
                }
                else if (kind == FramesBlock)
                {
                    uint n = r.VarUInt();
                    if (n == 0 || n > FramesPerBlock || frames.Count + n > MaxFrames) throw new FormatException();
                    for (int i = 0; i < n; i++)
                    {
                        var f = ReadFrame(ref r, in prev);
                        frames.Add(f);
                        prev = f;
                    }
                }
                else if (kind == EndBlock)
                {
                    var end = new ReplayEnd((int)r.VarUInt(), r.U64(), r.VarInt(), r.VarInt(), r.VarInt(), r.Text());
                    if (end.Frames != frames.Count) throw new FormatException();
                    if (!r.AtEnd) throw new FormatException();
                    if (pos != file.Length) throw new ReplayFileException(ReplayProblem.Damaged, pos, 0);
                    return new ReplayFile(header, frames.ToArray(), end) { Version = version };
                }
                else throw new FormatException();
                if (!r.AtEnd) throw new FormatException();
            }
            catch (FormatException) { throw new ReplayFileException(ReplayProblem.Damaged, at, 0); }
        }
    }

    /// <summary>
    /// Reads a file from disk (an unreadable file throws the usual I/O exceptions). Only a regular file is
    /// opened: a pipe would block the read and a device never end it, and neither is a replay.
    /// </summary>
    public static ReplayFile Read(string path)
    {
        if (DataFiles.KindOf(path) is DataFileKind.Directory or DataFileKind.Other) throw new ReplayFileException(ReplayProblem.NotAReplay, 0, 0);
        // A replay is a few hundred kilobytes at most; a huge file is not one and is not read into memory.
        var bytes = DataFiles.ReadAtMost(path, MaxFileBytes) ?? throw new ReplayFileException(ReplayProblem.NotAReplay, 0, 0);
        return Read(bytes);
    }

    /// <summary>
    /// Whether a file on disk looks like a whole replay this game plays, without reading its frames: the
    /// mark and version, the header, every block's place and length, and the end with its count of frames.
    /// Throws as <see cref="Read(string)"/> does; damage inside a block of frames is found only by reading it.
    /// </summary>
    public static void Check(string path)
    {
        if (DataFiles.KindOf(path) is DataFileKind.Directory or DataFileKind.Other) throw new ReplayFileException(ReplayProblem.NotAReplay, 0, 0);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.RandomAccess);
        if (fs.Length > MaxFileBytes) throw new ReplayFileException(ReplayProblem.NotAReplay, 0, 0);
        var walked = Walk(new StreamBytes(fs));
        if (walked.Problem != null) throw walked.Problem;
        if (walked.Frames > MaxFrames || walked.Frames < walked.FrameBlocks || walked.Frames > (long)walked.FrameBlocks * FramesPerBlock)
            throw new ReplayFileException(ReplayProblem.Damaged, walked.EndAt, 0);
    }

    /// <summary>Bytes at a place of a file, in memory or on disk; false when the file ends first.</summary>
    private interface IBytesAt
    {
        long Length { get; }
        bool Read(long at, scoped Span<byte> into);
    }

    private readonly ref struct SpanBytes(ReadOnlySpan<byte> file) : IBytesAt
    {
        private readonly ReadOnlySpan<byte> _file = file;
        public long Length => _file.Length;

        public bool Read(long at, scoped Span<byte> into)
        {
            if (at < 0 || _file.Length - at < into.Length) return false;
            _file.Slice((int)at, into.Length).CopyTo(into);
            return true;
        }
    }

    private sealed class StreamBytes(Stream stream) : IBytesAt
    {
        public long Length { get; } = stream.Length;

        public bool Read(long at, scoped Span<byte> into)
        {
            if (at < 0 || Length - at < into.Length) return false;
            stream.Position = at;
            try { stream.ReadExactly(into); }
            catch (EndOfStreamException) { return false; }
            return true;
        }
    }

    /// <summary>What a walk over a file's blocks found: its first problem, or the end's count of frames.</summary>
    private readonly record struct Walked(ReplayFileException? Problem, long Frames, int FrameBlocks, long EndAt);

    /// <summary>
    /// Walks a file's blocks by their heads, reading only the header and the end: every block's kind and
    /// lengths, the header's content, the end's count of frames and that nothing follows it. A file with
    /// more blocks of frames than <see cref="MaxFrames"/> (each holds at least one) is damaged at the first
    /// block past it, so no file makes the walk long.
    /// </summary>
    private static Walked Walk<T>(T file) where T : IBytesAt, allows ref struct
    {
        static Walked Damaged(long at) => new(new ReplayFileException(ReplayProblem.Damaged, at, 0), 0, 0, 0);
        Span<byte> preamble = stackalloc byte[PreambleLength];
        if (!file.Read(0, preamble[..Mark.Length]) || !preamble[..Mark.Length].SequenceEqual(Mark)) return new(new ReplayFileException(ReplayProblem.NotAReplay, 0, 0), 0, 0, 0);
        if (!file.Read(0, preamble)) return Damaged(Mark.Length);
        int version = BinaryPrimitives.ReadUInt16LittleEndian(preamble[Mark.Length..]);
        if (version > FormatVersion) return new(new ReplayFileException(ReplayProblem.NewerVersion, 0, version), 0, 0, 0);
        if (version < 1) return Damaged(Mark.Length);
        Span<byte> head = stackalloc byte[BlockHeadLength];
        int frameBlocks = 0;
        for (long pos = PreambleLength; ;)
        {
            long at = pos;
            if (!file.Read(pos, head)) return Damaged(at);
            byte kind = head[0];
            int packedLength = BinaryPrimitives.ReadInt32LittleEndian(head[1..]);
            int rawLength = BinaryPrimitives.ReadInt32LittleEndian(head[5..]);
            if (kind is < HeaderBlock or > EndBlock || packedLength <= 0 || packedLength > MaxBlockBytes || rawLength < 0 || rawLength > MaxBlockBytes
                || file.Length - pos - BlockHeadLength < packedLength || (kind == HeaderBlock) != (at == PreambleLength))
                return Damaged(at);
            pos += BlockHeadLength + packedLength;
            if (kind == FramesBlock)
            {
                if (++frameBlocks > MaxFrames) return Damaged(at);
                continue;
            }
            var block = new byte[BlockHeadLength + packedLength];
            if (!file.Read(at, block)) return Damaged(at);
            long blockAt = 0;
            try
            {
                var (_, raw) = ReadBlock(block, ref blockAt);
                var r = new ByteReader(raw);
                if (kind == HeaderBlock)
                {
                    ReadHeader(ref r, version);
                    if (!r.AtEnd) return Damaged(at);
                    continue;
                }
                long frames = r.VarUInt();
                if (pos != file.Length) return Damaged(pos);
                return new(null, frames, frameBlocks, at);
            }
            catch (ReplayFileException) { return Damaged(at); }
            catch (FormatException) { return Damaged(at); }
        }
    }

    private static (byte Kind, byte[] Raw) ReadBlock(ReadOnlySpan<byte> file, ref long pos)
    {
        long at = pos;
        if (file.Length - pos < BlockHeadLength) throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
        var head = file.Slice((int)pos, BlockHeadLength);
        byte kind = head[0];
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(head[1..]);
        int rawLength = BinaryPrimitives.ReadInt32LittleEndian(head[5..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(head[9..]);
        if (kind is < HeaderBlock or > EndBlock || packedLength <= 0 || packedLength > MaxBlockBytes || rawLength < 0 || rawLength > MaxBlockBytes)
            throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
        if (file.Length - pos - BlockHeadLength < packedLength) throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
        var packed = file.Slice((int)pos + BlockHeadLength, packedLength);
        if (Crc32.Of(packed) != crc) throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
        var raw = new byte[rawLength];
        if (!BrotliDecoder.TryDecompress(packed, raw, out int written) || written != rawLength) throw new ReplayFileException(ReplayProblem.Damaged, at, 0);
        pos += BlockHeadLength + packedLength;
        return (kind, raw);
    }

    private static ReplayHeader ReadHeader(ref ByteReader r, int version)
    {
        var h = new ReplayHeader
        {
            GameVersion = r.Text(),
            Scene = r.Text(),
            Level = r.VarInt(),
            Gun = r.VarInt(),
            Seed = r.I32(),
            SeedSamples = checked((long)r.VarULong()),
            StartedAtUtc = new DateTime(Ticks(r.I64()), DateTimeKind.Utc),
        };
        uint settings = r.Count();
        for (uint i = 0; i < settings; i++) h.Settings.Add(new(r.Text(), r.Text()));
        uint prefs = r.Count();
        for (uint i = 0; i < prefs; i++)
        {
            var key = r.Text();
            object value = r.Byte() switch
            {
                0 => r.VarInt(),
                1 => r.F32(),
                2 => r.Text(),
                _ => throw new FormatException(),
            };
            h.Prefs.Add(new(key, value));
        }
        h.Time = new TimeSnapshot(r.F64(), r.F64(), r.I64(), r.F32());
        ulong lo = r.U64(), hi = r.U64();
        byte bits = r.Byte();
        var pointer = new Vector2(r.F32(), r.F32());
        var window = new Vector2(r.F32(), r.F32());
        var look = new Vector2(r.F32(), r.F32());
        float wheel = r.F32();
        h.Input = new InputSnapshot(lo, hi, (byte)(bits & 7), pointer, window, (bits & 8) != 0, (bits & 16) != 0, look, wheel);
        if (version >= 2)
        {
            uint kept = r.Count();
            for (uint i = 0; i < kept; i++) h.Record.Add(new(r.Text(), r.Text()));
        }
        return h;
    }

    private static long Ticks(long t) => t is >= 0 and <= 3155378975999999999 ? t : throw new FormatException();

    private static ReplayFrame ReadFrame(ref ByteReader r, in ReplayFrame prev)
    {
        byte flags = r.Byte();
        var f = new ReplayFrame
        {
            Delta = prev.Delta, Pointer = prev.Pointer, WindowSize = prev.WindowSize,
            KeysLo = prev.KeysLo, KeysHi = prev.KeysHi, Buttons = prev.Buttons, HasFocus = prev.HasFocus, Suspended = prev.Suspended,
        };
        if ((flags & FDelta) != 0) f.Delta = r.F32();
        if ((flags & FPointerDelta) != 0) f.PointerDelta = new Vector2(r.Num(), r.Num());
        if ((flags & FPointer) != 0) f.Pointer = new Vector2(r.Num(), r.Num());
        if ((flags & FHeld) != 0)
        {
            f.KeysLo = r.U64();
            f.KeysHi = r.U64();
            byte bits = r.Byte();
            if (bits > 31) throw new FormatException();
            f.Buttons = (byte)(bits & 7);
            f.HasFocus = (bits & 8) != 0;
            f.Suspended = (bits & 16) != 0;
        }
        if ((flags & FWheel) != 0) f.Wheel = r.F32();
        if ((flags & FTyped) != 0)
        {
            byte n = r.Byte();
            if (n == 0 || n > 8) throw new FormatException();
            f.TypedCount = n;
            for (int i = 0; i < n; i++)
            {
                uint c = r.VarUInt();
                if (c > char.MaxValue) throw new FormatException();
                f.Typed[i] = (char)c;
            }
        }
        if ((flags & FWindow) != 0) f.WindowSize = new Vector2(r.Num(), r.Num());
        if ((flags & FExtra) != 0)
        {
            byte extra = r.Byte();
            if (((extra >> 1) & ~(int)ReplayEvents.Known) != 0) throw new FormatException();
            f.Events = (ReplayEvents)(extra >> 1);
            f.HasHash = (extra & 1) != 0;
            if (f.HasHash) f.Hash = r.U64();
        }
        return f;
    }
}

/// <summary>Little-endian bytes and variable-length numbers into a growing buffer.</summary>
internal sealed class ByteWriter
{
    private byte[] _buf = new byte[4096];
    private int _n;

    public ReadOnlySpan<byte> Span => _buf.AsSpan(0, _n);
    public void Clear() => _n = 0;

    private Span<byte> Take(int count)
    {
        if (_n + count > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _n + count));
        var s = _buf.AsSpan(_n, count);
        _n += count;
        return s;
    }

    public void Byte(byte b) => Take(1)[0] = b;
    public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void I64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    public void F32(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void F64(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    public void VarULong(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    public void VarUInt(uint v) => VarULong(v);
    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    /// <summary>A pointer or window number: whole pixels (the usual case) in a byte or two, anything else exactly.</summary>
    public void Num(float v)
    {
        if (v == MathF.Round(v) && MathF.Abs(v) < 1 << 24 && BitConverter.SingleToInt32Bits(v) != int.MinValue)
        {
            int i = (int)v;
            VarUInt(((uint)((i << 1) ^ (i >> 31))) << 1);
        }
        else
        {
            VarUInt(1);
            F32(v);
        }
    }

    public void Text(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((uint)n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }
}

/// <summary>Reads what <see cref="ByteWriter"/> wrote; anything out of shape throws <see cref="FormatException"/>.</summary>
internal ref struct ByteReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public ByteReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly bool AtEnd => _pos == _data.Length;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || _data.Length - _pos < count) throw new FormatException();
        var s = _data.Slice(_pos, count);
        _pos += count;
        return s;
    }

    public byte Byte() => Take(1)[0];
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public ulong VarULong()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new FormatException();
    }

    public uint VarUInt()
    {
        ulong v = VarULong();
        return v <= uint.MaxValue ? (uint)v : throw new FormatException();
    }

    public int VarInt()
    {
        uint u = VarUInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    /// <summary>A count of entries, each at least two bytes long, so a damaged count cannot ask for more than the block holds.</summary>
    public uint Count()
    {
        uint n = VarUInt();
        return n <= (_data.Length - _pos) / 2 ? n : throw new FormatException();
    }

    public float Num()
    {
        uint u = VarUInt();
        if (u == 1) return F32();
        if ((u & 1) != 0) throw new FormatException();
        u >>= 1;
        return (int)(u >> 1) ^ -(int)(u & 1);
    }

    public string Text()
    {
        uint n = VarUInt();
        if (n > _data.Length - _pos) throw new FormatException();
        try { return new UTF8Encoding(false, true).GetString(Take((int)n)); }
        catch (DecoderFallbackException) { throw new FormatException(); }
    }
}

/// <summary>CRC-32 (the common reflected polynomial), for telling a damaged block from a whole one.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Make();

    private static uint[] Make()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
