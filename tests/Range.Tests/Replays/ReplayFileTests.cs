/*
 * Checks that replay bytes survive a round trip and that spoiled ones are refused. Header and
 * Frames build a run from fixed values and seeds, ReplayFile.Write or its block-by-block Writer
 * turns it into bytes, and ReplayFile.Read must return the same values or throw a
 * ReplayFileException. ReplayFile.Check must refuse the same bad files when given a path. The
 * damage tests spoil copies of Sample, whose repeatable bytes let them expect exact offsets; the
 * longest runs are built once and shared, so tests must only read them.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Platform.Replays;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Each call builds a new header with equal values, so a test can compare what it read with a
    /// second call. The values avoid defaults: a negative seed, fractional times, and preferences
    /// of three types (float, int, and a string with quotes and a non-ASCII letter).
    /// </summary>
    private static ReplayHeader Header()
    {
        var h = new ReplayHeader
        {
            GameVersion = "1.2.3", Scene = "Modern", Level = Levels.Bonus2, Gun = 3, Seed = -77, SeedSamples = 123456,
            StartedAtUtc = new DateTime(2026, 12, 24, 20, 0, 5, DateTimeKind.Utc),
            Time = new TimeSnapshot(12.345678901, 99.5, 4242, 0f),
            Input = new InputSnapshot(1UL << 5, 1UL << 2, 3, new Vector2(640.5f, 360), new Vector2(1280, 720), true, false, new Vector2(0.25f, -1), 0.5f),
        };
        h.Settings.Add(new("autoplay", "human"));
        h.Prefs.Add(new(StoredKeys.Sensitivity.Name, 2.5f));
        h.Prefs.Add(new(StoredKeys.Unlock("L2").Name, 1));
        h.Prefs.Add(new("Name", "Zoë \"Z\""));
        return h;
    }

    /// <summary>
    /// The same count and seed give the same frames, since the draws from rng come in a fixed
    /// order; an added draw would shift every later value. With 1,500 frames, the window grows at
    /// frame 750, focus is lost at 499, 999 and 1499, frames 101 to 119 are suspended, and every
    /// sixtieth frame from 59 on carries a hash.
    /// </summary>
    private static ReplayFrame[] Frames(int count, Random rng)
    {
        var frames = new ReplayFrame[count];
        for (int i = 0; i < count; i++)
        {
            // By reference, so that the writes land in the array and not in a copy.
            ref var f = ref frames[i];
            f.Delta = 1f / 60f + (float)(rng.NextDouble() * 0.004 - 0.002);
            f.PointerDelta = new Vector2(rng.Next(-6, 7), rng.Next(-3, 4));
            f.Pointer = new Vector2(640, 360);
            f.WindowSize = i < count / 2 ? new Vector2(1280, 720) : new Vector2(1920, 1080);
            f.HasFocus = i % 500 != 499;
            f.Buttons = (byte)(i % 40 < 3 ? 1 : 0);
            f.KeysLo = i % 300 == 0 ? 1UL << 60 : 0;
            f.Suspended = i is > 100 and < 120;
            if (i % 60 == 59) { f.HasHash = true; f.Hash = (ulong)rng.NextInt64(); }
        }
        return frames;
    }

    [Fact]
    public void A_file_reads_back_every_frame_and_header_value_exactly()
    {
        var frames = Frames(1500, new Random(1));
        // From here single frames get values the generator never makes: a tiny fraction, negative
        // zero, the largest float, a wheel turn, typed text and an event.
        frames[7].PointerDelta = new Vector2(0.3f, -1e-7f);
        frames[8].Pointer = new Vector2(-0f, float.MaxValue);
        frames[9].Wheel = -1.5f;
        frames[10].TypedCount = 3;
        frames[10].Typed[0] = 'é';
        frames[10].Typed[1] = 'x';
        frames[10].Typed[2] = '\u20ac';
        frames[11].Events = ReplayEvents.ContinueReward;
        var end = new ReplayEnd(frames.Length, 0xdeadbeefUL, 58, 14, 9, "completed");

        var read = ReplayFile.Read(ReplayFile.Write(Header(), frames, end));

        Assert.Equal(end, read.End);
        Assert.Equal(frames.Length, read.Frames.Length);
        for (int i = 0; i < frames.Length; i++)
        {
            var (a, b) = (frames[i], read.Frames[i]);
            Assert.True(Bits(a.Delta) == Bits(b.Delta) && a.PointerDelta == b.PointerDelta && a.WindowSize == b.WindowSize && a.HasFocus == b.HasFocus
                && a.Buttons == b.Buttons && a.KeysLo == b.KeysLo && a.KeysHi == b.KeysHi && a.Suspended == b.Suspended && a.HasHash == b.HasHash
                && a.Hash == b.Hash && a.Wheel == b.Wheel && a.Events == b.Events && a.TypedCount == b.TypedCount, $"frame {i}");
            // Compared as bits because -0f == 0f is true, so a lost sign in frame 8 would pass a
            // plain float comparison.
            Assert.Equal(Bits(a.Pointer.X), Bits(b.Pointer.X));
            Assert.Equal(Bits(a.Pointer.Y), Bits(b.Pointer.Y));
        }
        // ToString makes the plus join text; two chars added together would give a number.
        Assert.Equal("é x€", string.Join(" ", read.Frames[10].Typed[0], read.Frames[10].Typed[1].ToString() + read.Frames[10].Typed[2]));
        var h = read.Header;
        Assert.Equal(("1.2.3", "Modern", Levels.Bonus2, 3, -77, 123456L), (h.GameVersion, h.Scene, h.Level, h.Gun, h.Seed, h.SeedSamples));
        Assert.Equal(Header().StartedAtUtc, h.StartedAtUtc);
        Assert.Equal(Header().Time, h.Time);
        Assert.Equal(Header().Input, h.Input);
        Assert.Equal(2.5f, h.Pref(StoredKeys.Sensitivity.Name));
        Assert.Equal(1, h.Pref(StoredKeys.Unlock("L2").Name));
        Assert.Equal("Zoë \"Z\"", h.Pref("Name"));
        Assert.Equal("human", h.Setting("autoplay"));
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// The limit is 51,200 bytes for 3,600 frames, about 14.2 bytes a frame with the header, hashes
    /// and end included.
    /// </summary>
    [Fact]
    public void A_minute_of_window_play_at_sixty_frames_a_second_takes_under_fifty_kilobytes()
    {
        // Every frame a different delta and the pointer moving: the most a minute of real play holds.
        var bytes = ReplayFile.Write(Header(), Frames(3600, new Random(5)), new ReplayEnd(3600, 1, 0, 0, 0, "left"));
        Assert.True(bytes.Length <= 50 * 1024, $"{bytes.Length} bytes");
    }

    private static byte[] Sample() => ReplayFile.Write(Header(), Frames(1300, new Random(2)), new ReplayEnd(1300, 7, 1, 2, 3, "failed"));

    /// <summary>
    /// Each row holds a name, a function that spoils the sample, and the exact message expected.
    /// The version sits at byte 8, low byte first, and the first block starts at byte 10, so damage
    /// anywhere inside that block is reported as byte 10, even when the changed byte is 40.
    /// Trailing bytes are reported where the intact file ends. The newer-version row spells out the
    /// current format number, so it must change along with the format.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a replay" },
        { "text", _ => System.Text.Encoding.UTF8.GetBytes(StoredJson.Of(StoredJson.At(StoredKeys.Unlock("L2"), 1))), "not a replay" },
        { "mark cut", b => b[..5], "not a replay" },
        { "future version", b => { var c = (byte[])b.Clone(); c[8] = 9; c[9] = 0; return c; }, "made by a newer version (replay format 9; this game plays format 3)" },
        { "version zero", b => { var c = (byte[])b.Clone(); c[8] = 0; return c; }, "damaged at byte 8" },
        { "no blocks", b => b[..10], "damaged at byte 10" },
        { "header block cut", b => b[..30], "damaged at byte 10" },
        { "header bit flipped", b => { var c = (byte[])b.Clone(); c[40] ^= 0x10; return c; }, "damaged at byte 10" },
        { "length out of reach", b => { var c = (byte[])b.Clone(); c[14] = 0x7f; return c; }, "damaged at byte 10" },
        { "trailing bytes", b => b.Concat(new byte[] { 1, 2, 3 }).ToArray(), $"damaged at byte {Sample().Length}" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_played_says_why_in_one_line(string what, Func<byte[], byte[]> spoil, string line)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(spoil(Sample())));
        Assert.True(line == e.Message, $"{what}: {e.Message}");
        // The records screen's check, which reads no frames, finds the same.
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("bad.replay"), spoil(Sample()));
        var checkedOne = Assert.Throws<ReplayFileException>(() => ReplayFile.Check(dir.File("bad.replay")));
        Assert.True(line == checkedOne.Message, $"{what}, checked: {checkedOne.Message}");
    }

    /// <summary>A still run of <paramref name="count"/> frames, written a block at a time: the least a frame takes in a file.</summary>
    internal static byte[] StillRun(int count)
    {
        // One block is filled once and handed over repeatedly, so a run of any length needs no
        // frame array of its own size. The last piece is cut to what is left: if a block held 100
        // frames, a count of 250 would go in as 100, 100 and 50.
        var block = new ReplayFrame[ReplayFile.FramesPerBlock];
        foreach (ref var f in block.AsSpan())
        {
            f.Delta = 1f / 1000;
            f.HasFocus = true;
        }
        using var w = new ReplayFile.Writer(Header());
        for (int left = count; left > 0; left -= block.Length) w.AddFrames(block.AsSpan(0, Math.Min(left, block.Length)));
        return w.Finish(new ReplayEnd(count, 1, 0, 0, 0, "left"));
    }

    /// <summary>
    /// Built on first use and kept, so the costly run is written only once.
    /// </summary>
    private static readonly Lazy<byte[]> LongestRun = new(() => StillRun(ReplayFile.MaxFrames));
    /// <summary>One frame more than a replay may hold (a run copied over and over in one file): a few hundred kilobytes.</summary>
    internal static readonly Lazy<byte[]> TooLong = new(() => StillRun(ReplayFile.MaxFrames + 1));

    // No real run comes near the limit; a file past it is refused before its frames are kept, by the
    // reader and by the records screen's check alike.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_of_more_frames_than_a_replay_holds_is_refused_as_damaged_before_they_are_kept(bool pastTheLimit)
    {
        var bytes = pastTheLimit ? TooLong.Value : LongestRun.Value;
        using var dir = new TempFolder();
        var path = dir.File("long.replay");
        File.WriteAllBytes(path, bytes);
        // The limit is inclusive: a run of exactly MaxFrames must still read and pass the check.
        if (!pastTheLimit)
        {
            Assert.Equal(ReplayFile.MaxFrames, ReplayFile.Read(bytes).Frames.Length);
            ReplayFile.Check(path);
            return;
        }
        // Taken after the file's bytes exist, so only the two refusals are counted, and only what
        // this thread allocates. Together they must stay under 4 << 20 bytes, which is 4 MiB;
        // keeping the frames before refusing would show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(ReplayProblem.Damaged, Assert.Throws<ReplayFileException>(() => ReplayFile.Read(bytes)).Problem);
        Assert.Equal(ReplayProblem.Damaged, Assert.Throws<ReplayFileException>(() => ReplayFile.Check(path)).Problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4 << 20, $"{allocated} bytes allocated to refuse it");
    }

    // A pipe would hold the read until something writes to it, a device would never end it.
    [Theory]
    [MemberData(nameof(TroubledFolderTests.OddKinds), MemberType = typeof(TroubledFolderTests))]
    public void A_path_that_is_not_a_regular_file_is_not_a_replay_and_is_never_opened(string kind)
    {
        // On Windows the case returns here and passes without making an odd file.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File("odd.replay");
        OddFiles.Make(kind, path);
        foreach (var read in new Action[] { () => ReplayFile.Read(path), () => ReplayFile.Check(path) })
        {
            // Record.Exception hands the exception back as a value, or null if none came, and
            // IsType then fails on null or on another type.
            var e = OddFiles.WithinTime(path, () => Record.Exception(read));
            Assert.Equal(ReplayProblem.NotAReplay, Assert.IsType<ReplayFileException>(e).Problem);
        }
    }

    [Fact]
    public void Damage_in_a_later_block_is_placed_at_that_block_and_a_file_cut_anywhere_never_reads()
    {
        var good = Sample();
        // The last block is the end; cutting inside it names its start.
        var cut = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(good.AsSpan(..^3)));
        Assert.Equal(ReplayProblem.Damaged, cut.Problem);
        // The cut file is three bytes shorter, so its last byte is at good.Length - 4; the offset
        // must lie between the first block's start and that byte.
        Assert.InRange(cut.Offset, 10, good.Length - 4);
        var flipped = (byte[])good.Clone();
        // The twentieth byte from the end lies in the same last block as the cut, so both kinds of
        // damage must name the same offset. The flip is made in a clone because the loop below
        // still needs the intact bytes.
        flipped[^20] ^= 1;
        Assert.Equal(cut.Offset, Assert.Throws<ReplayFileException>(() => ReplayFile.Read(flipped)).Offset);
        // Tries the lengths 0, 7, 14 and so on, stopping short of the full length, which would
        // read.
        for (int n = 0; n < good.Length; n += 7)
            Assert.Throws<ReplayFileException>(() => ReplayFile.Read(good.AsSpan(0, n)));
    }

    /// <summary>
    /// Starts from a real recording and a fixed seed, so a failing round can be repeated. An
    /// exception of any type other than ReplayFileException escapes the catch blocks and fails the
    /// test.
    /// </summary>
    [Fact]
    public void Fuzzed_files_are_refused_with_a_reason_and_nothing_else_is_thrown()
    {
        var good = ReplayRig.Record(5, "human", 8).Bytes;
        using var dir = new TempFolder();
        var rng = new Random(18);
        int refused = 0;
        for (int round = 0; round < 3000; round++)
        {
            var b = (byte[])good.Clone();
            // The kinds of damage in turn: one flipped bit, a cut, eight overwritten bytes, a cut
            // followed by 1 to 39 random bytes, and a random tail. The random tail starts at byte
            // 10 or later, so the mark and version stay whole and the blocks themselves are put to
            // the test.
            switch (round % 5)
            {
                case 0: b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b = b[..rng.Next(b.Length)]; break;
                case 2: for (int k = 0; k < 8; k++) b[rng.Next(b.Length)] = (byte)rng.Next(256); break;
                case 3: b = b.Take(rng.Next(b.Length)).Concat(Enumerable.Range(0, rng.Next(1, 40)).Select(_ => (byte)rng.Next(256))).ToArray(); break;
                default: rng.NextBytes(b.AsSpan(10 + rng.Next(b.Length - 10))); break;
            }
            bool read = true;
            try { ReplayFile.Read(b); }
            catch (ReplayFileException e)
            {
                refused++;
                read = false;
                Assert.Matches("^(not a replay|made by a newer version .*|damaged at byte [0-9]+)$", e.Message);
            }
            if (round % 10 != 0) continue;
            // The check without the frames passes every file that reads, and says why of the rest as the reader would.
            File.WriteAllBytes(dir.File("fuzzed.replay"), b);
            // The agreement is one-way: the check must not refuse a file that Read accepted, but
            // it may pass one that Read refused, since it does not look at the frames.
            try { ReplayFile.Check(dir.File("fuzzed.replay")); }
            catch (ReplayFileException e)
            {
                Assert.False(read, $"round {round}: a file that reads was refused by the check: {e.Message}");
                Assert.Matches("^(not a replay|made by a newer version .*|damaged at byte [0-9]+)$", e.Message);
            }
        }
        // Not all 3,000 need be refused, as a random byte can equal the one it replaces; at most
        // 99 files may still read.
        Assert.True(refused > 2900, $"{refused} of 3000 refused");
    }
}
