/*
 * Checks that a PreferenceStore keeps typed values through reopening, damaged files, interrupted
 * writes and use from several threads. The usual path is to set values, call Flush, then open
 * another store on the same folder, so what is asserted has been through preferences.json and not
 * just memory. Other tests write that file or its .tmp sibling by hand first, then look at what
 * opening the store kept, set aside or logged. Tests that touch the disk each make their own
 * TempFolder, so none sees another's files. The background-write tests must wait for the worker,
 * by IsWriting or a final Flush, before they read the file.
 */
using System.Text;
using System.Text.Json;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

public class PreferenceStoreTests
{
    /// <summary>
    /// Tests that look at what was logged pass their own log; the others get a throwaway one.
    /// </summary>
    private static PreferenceStore Open(TempFolder dir, DebugLog? log = null) => new(dir.Path, log ?? new DebugLog());

    [Fact]
    public void Typed_values_come_back_exactly_from_a_new_store_on_the_same_folder()
    {
        using var dir = new TempFolder();
        // Values that decimal text easily spoils: 0.1f and 1f / 3f need enough digits to come back
        // to the same bits, float.Epsilon is the smallest positive float, and NaN and the
        // infinities have no JSON number form at all.
        var floats = new[] { 0.5f, 0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -123.456e-20f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        var strings = new[] { "", "True", "Olá, ação", "a \"quoted\" \\ back\nslash\ttab", "😀 emoji", "\u0001" };
        var first = Open(dir);
        first.SetInt(StoredKeys.Unlock("L2").Name, 1);
        first.SetInt(StoredKeys.Min.Name, int.MinValue);
        first.SetInt("Max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++) first.SetFloat("F" + i, floats[i]);
        for (int i = 0; i < strings.Length; i++) first.SetString("S" + i, strings[i]);
        // Keys are case-sensitive: these are two keys.
        first.SetInt(StoredKeys.Langauge.Name, 2);
        first.SetInt("langauge", 3);
        // Set and deleted before any flush, so the key must not turn up in the file.
        first.SetInt("Gone", 7);
        first.DeleteKey("Gone");
        first.Flush();

        var second = Open(dir);
        // Null here means the store accepts all of its own output, the odd floats and escaped
        // strings included.
        Assert.Null(second.DamagedCopy);
        Assert.Equal(1, second.GetInt(StoredKeys.Unlock("L2").Name));
        Assert.Equal(int.MinValue, second.GetInt(StoredKeys.Min.Name));
        Assert.Equal(int.MaxValue, second.GetInt("Max"));
        // Compared as bits, so NaN is matched exactly and a -0 would not pass for 0.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat("F" + i)));
        for (int i = 0; i < strings.Length; i++) Assert.Equal(strings[i], second.GetString("S" + i));
        Assert.Equal(2, second.GetInt(StoredKeys.Langauge.Name));
        Assert.Equal(3, second.GetInt("langauge"));
        Assert.False(second.HasKey("Gone"));
        // Catches a key gained or lost on the way, which the single reads above would not show.
        Assert.Equal(first.Keys, second.Keys);
    }

    [Fact]
    public void The_file_holds_each_key_as_an_object_named_after_its_type()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        store.SetInt(StoredKeys.Unlock("L2").Name, 1);
        store.SetFloat(StoredKeys.CurVol.Name, 0.5f);
        store.SetString(StoredKeys.G2Locked.Name, "True");
        store.Flush();

        // Read with a plain JSON parser and not through a store, because a writer and reader
        // sharing one mistake would still agree with each other.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dir.File("preferences.json")));
        var root = doc.RootElement;
        Assert.Equal(3, root.EnumerateObject().Count());
        Assert.Equal(1, root.GetProperty(StoredKeys.Unlock("L2").Name).GetProperty("int").GetInt32());
        Assert.Equal(0.5, root.GetProperty(StoredKeys.CurVol.Name).GetProperty("float").GetDouble());
        Assert.Equal("True", root.GetProperty(StoredKeys.G2Locked.Name).GetProperty("string").GetString());
        // The single member's name is what tells the type, so a second one would make the entry
        // ambiguous; row "D" of DamagedFiles shows such an entry being dropped.
        foreach (var member in root.EnumerateObject()) Assert.Single(member.Value.EnumerateObject());
        // The flush goes through a temporary file, and none may be left once it is done.
        Assert.Equal(["preferences.json"], dir.Names());
    }

    [Fact]
    public void A_file_written_by_hand_in_the_documented_form_is_read()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), StoredJson.Of(StoredJson.At(StoredKeys.Unlock("L2"), 1), StoredJson.At(StoredKeys.CurVol, """{"float": 0.5}"""), StoredJson.At(StoredKeys.G2Locked, """{"string": "True"}""")));
        var log = new DebugLog();
        var store = Open(dir, log);
        Assert.Equal(1, store.GetInt(StoredKeys.Unlock("L2").Name));
        Assert.Equal(0.5f, store.GetFloat(StoredKeys.CurVol.Name));
        Assert.Equal("True", store.GetString(StoredKeys.G2Locked.Name));
        Assert.Null(store.DamagedCopy);
        Assert.Equal(0, log.ErrorCount);
        // Loading is not a change. If it were, the next flush would rewrite a file nobody had
        // touched.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Missing_keys_and_values_of_another_type_read_the_default()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        // Each key gets a type other than the one it is read as below: text read as int, int as
        // float, float as text. The read gives the caller's default and does not throw.
        store.SetString(StoredKeys.HightScore.Name, "lots");
        store.SetInt(StoredKeys.CurVol.Name, 1);
        store.SetFloat(StoredKeys.UserName.Name, 2f);

        Assert.Equal(0, store.GetInt("Nothing"));
        Assert.Equal(0f, store.GetFloat("Nothing"));
        // The default for text is an empty string, not null, so callers need no null check.
        Assert.Equal("", store.GetString("Nothing"));
        Assert.Equal(5, store.GetInt("Nothing", 5));
        Assert.Equal(0, store.GetInt(StoredKeys.HightScore.Name));
        Assert.Equal(9, store.GetInt(StoredKeys.HightScore.Name, 9));
        Assert.Equal(1f, store.GetFloat(StoredKeys.CurVol.Name, 1f));
        Assert.Equal("charlie", store.GetString(StoredKeys.UserName.Name, "charlie"));
        // A key of another type still exists.
        Assert.True(store.HasKey(StoredKeys.HightScore.Name));
        // The lookup is by exact case, so the lower-case spelling is a different key that was
        // never set.
        Assert.False(store.HasKey("hightscore"));
    }

    [Fact]
    public void Writing_the_stored_value_again_is_no_change_but_another_type_is()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        store.SetInt("A", 1);
        store.SetFloat("B", 0.25f);
        store.SetString("C", "x");
        store.Flush();
        Assert.False(store.IsDirty);

        // The store compares type and value with what it holds, so repeating the same three writes
        // leaves nothing to flush.
        store.SetInt("A", 1);
        store.SetFloat("B", 0.25f);
        store.SetString("C", "x");
        // Deleting a key that does not exist must not mark the store as changed either.
        store.DeleteKey("never there");
        Assert.False(store.IsDirty);

        // 1f equals 1 as a number, but the entry would go from an "int" member to a "float" one,
        // so the file has to be written again.
        store.SetFloat("A", 1f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void A_flush_with_nothing_changed_touches_no_file()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        store.SetInt("A", 1);
        store.Flush();
        // With the file gone, any write shows itself: had either of the next two flushes written,
        // the folder would not be empty.
        File.Delete(dir.File("preferences.json"));

        store.Flush();
        store.SetInt("A", 1);
        store.Flush();
        Assert.Empty(dir.Names());

        // A real change from 1 to 2 does write, which shows that the flushes above were skipped
        // and not broken.
        store.SetInt("A", 2);
        store.Flush();
        Assert.Equal(2, Open(dir).GetInt("A"));
    }

    [Fact]
    public void An_in_memory_store_keeps_values_and_writes_nothing()
    {
        // A null folder means there is no file. Flush still clears IsDirty, so code that flushes
        // whenever the store is dirty does not keep trying.
        var store = new PreferenceStore(null, new DebugLog());
        store.SetInt("A", 4);
        store.Flush();
        Assert.Equal(4, store.GetInt("A"));
        Assert.Null(store.FilePath);
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Each row gives a label, the file's bytes and the keys that must survive. A syntax error ends
    /// the reading, so only entries completed before it are kept: "bad escape" keeps A and loses B.
    /// An entry that is valid JSON but has the wrong shape or an unusable number is skipped and
    /// reading goes on: "int with a fraction" loses A and keeps B, and "wrong shapes" keeps A and F
    /// out of nine.
    /// </summary>
    public static TheoryData<string, byte[], string[]> DamagedFiles => new()
    {
        { "empty", [], [] },
        { "only blanks", Bytes(" \n\t "), [] },
        { "cut short inside a value", Bytes("""{"A": {"int": 1}, "B": {"float": 0."""), ["A"] },
        { "cut short inside a key", Bytes("""{"A": {"int": 1}, "B"""), ["A"] },
        { "cut short after an entry", Bytes("""{"A": {"int": 1}, "B": {"string": "x"},"""), ["A", "B"] },
        { "not JSON", Bytes(StoredKeys.Unlock("L2").Name + "=1"), [] },
        { "binary", [0x00, 0xFF, 0xFE, 0x7B, 0x01, 0x80], [] },
        { "an array", Bytes("""[{"A": {"int": 1}}]"""), [] },
        { "null", Bytes("null"), [] },
        { "a number", Bytes("12"), [] },
        { "wrong shapes", Bytes("""{"A": {"int": 1}, "B": 5, "C": {"int": "x"}, "D": {"float": 1, "int": 2}, "E": {"bool": true}, "F": {"string": "ok"}, "G": {}, "H": [1], "I": {"Int": 1}}"""), ["A", "F"] },
        { "int with a fraction", Bytes("""{"A": {"int": 1.5}, "B": {"int": 2}}"""), ["B"] },
        { "int with an exponent", Bytes("""{"A": {"int": 3e9}, "B": {"int": 2}}"""), ["B"] },
        { "float out of range", Bytes("""{"A": {"float": 1e99}, "B": {"float": 2}}"""), ["B"] },
        { "more after the object", Bytes("""{"A": {"int": 1}} {"B": {"int": 2}}"""), ["A"] },
        { "a comment", Bytes("""{"A": {"int": 1}, /* no */ "B": {"int": 2}}"""), ["A"] },
        { "bad escape", Bytes("""{"A": {"int": 1}, "B": {"string": "\q"}}"""), ["A"] },
    };

    /// <summary>
    /// Opening such a file must keep its bytes unchanged under a new name, log a single error, and
    /// write the surviving keys to a fresh preferences.json without waiting for a flush.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_every_readable_key_kept(string kind, byte[] content, string[] kept)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File("preferences.json"), content);
        var log = new DebugLog();

        var store = Open(dir, log);

        Assert.NotNull(store.DamagedCopy);
        var aside = Path.GetFileName(store.DamagedCopy!);
        Assert.StartsWith("preferences.json.damaged-", aside);
        Assert.Equal(content, File.ReadAllBytes(store.DamagedCopy!));
        Assert.Equal(kept, store.Keys);
        var error = Assert.Single(log.Snapshot(), l => l.Level == LogLevel.Error);
        // The message names the copy, so a reader of the log can find the old content.
        Assert.Contains(aside, error.Text);

        // What was kept is on disk again at once, in a sound file.
        var reopened = Open(dir, log);
        Assert.Null(reopened.DamagedCopy);
        Assert.Equal(kept, reopened.Keys);
        // Both openings share this log, so a count of 1 means the second had nothing to report.
        Assert.Equal(1, log.ErrorCount);
        _ = kind;
    }

    // A whole number that does not fit an int (earnings edited by hand) is held at the end of the range it
    // passed; the file is not damaged, and everything else in it stays.
    [Theory]
    [InlineData("3000000000", int.MaxValue)]
    [InlineData("2147483648", int.MaxValue)]
    [InlineData("-2147483649", int.MinValue)]
    [InlineData("123456789012345678901234567890", int.MaxValue)]
    public void A_whole_number_past_the_int_range_is_held_at_its_end_and_the_rest_of_the_file_kept(string number, int read)
    {
        using var dir = new TempFolder();
        var text = StoredJson.Of(StoredJson.At(StoredKeys.Unlock("L5"), 1), StoredJson.At(StoredKeys.HightScore, "{\"int\": " + number + "}"),
            StoredJson.At(StoredKeys.G3Locked, """{"string": "True"}"""), StoredJson.At(StoredKeys.CurVol, """{"float": 0.25}"""));
        File.WriteAllText(dir.File("preferences.json"), text);
        var log = new DebugLog();

        var store = Open(dir, log);

        Assert.Null(store.DamagedCopy);
        Assert.Equal(["preferences.json"], dir.Names());
        // Opening alone does not rewrite the file: the number stays as typed until something is
        // saved.
        Assert.Equal(text, File.ReadAllText(dir.File("preferences.json")));
        Assert.Equal(read, StoredKeys.HightScore.Get(store));
        Assert.Equal(1, StoredKeys.Unlock("L5").Get(store));
        // The entry holds the string "True", which this key must read as StoredKeys.Owned.
        Assert.Equal(StoredKeys.Owned, StoredKeys.G3Locked.Get(store));
        Assert.Equal(0.25f, StoredKeys.CurVol.Get(store));
        var line = Assert.Single(log.Snapshot());
        // The log quotes the number as it stands in the file, even the 30-digit one that no 64-bit
        // integer can hold. For 3000000000 the line ends with "read as 2147483647".
        Assert.Contains($"\"{StoredKeys.HightScore.Name}\" holds {number}, past the int range: read as {read}", line.Text);
        // Once anything is saved, the file holds the int it was read as.
        store.SetInt("After", 1);
        store.Flush();
        Assert.Equal(read, StoredKeys.HightScore.Get(Open(dir, log)));
        // The saved number now fits an int, so reopening adds no second line.
        Assert.Single(log.Snapshot());
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json"), "x");
        // The two openings run back to back, so a name built only from the time in seconds would
        // usually repeat and the copies would clash.
        var first = Open(dir).DamagedCopy;
        File.WriteAllText(dir.File("preferences.json"), "y");
        var second = Open(dir).DamagedCopy;
        Assert.NotEqual(first, second);
        Assert.Equal("x", File.ReadAllText(first!));
        Assert.Equal("y", File.ReadAllText(second!));
    }

    [Theory]
    [InlineData("{\"A\": {\"int\": 9")]                      // killed while writing the temporary file
    [InlineData("{\"A\": {\"int\": 9}, \"B\": {\"int\": 9}}")] // killed after the sync, before the rename
    [InlineData("")]                                         // killed right after creating it
    public void A_flush_killed_before_its_rename_never_loses_the_last_flushed_values(string leftover)
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        store.SetInt("A", 1);
        store.SetString("B", "kept");
        store.Flush();
        // Only the rename makes new values count. In the second case the leftover is complete,
        // valid JSON with A as 9, and the store must still read A as 1.
        File.WriteAllText(dir.File("preferences.json.tmp"), leftover);

        var log = new DebugLog();
        var after = Open(dir, log);

        Assert.Equal(1, after.GetInt("A"));
        Assert.Equal("kept", after.GetString("B"));
        Assert.Null(after.DamagedCopy);
        Assert.Equal(0, log.ErrorCount);
        // Opening also clears the leftover away, so it cannot be taken for anything later.
        Assert.Equal(["preferences.json"], dir.Names());
    }

    [Fact]
    public void A_first_flush_killed_before_its_rename_opens_empty_and_clean()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("preferences.json.tmp"), "{\"A\": ");
        var log = new DebugLog();
        var store = Open(dir, log);
        // A missing preferences.json is an ordinary first start, not damage: the store is empty
        // and logs no error.
        Assert.Equal(0, store.Count);
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void A_failed_flush_keeps_the_changes_pending_and_says_so_once()
    {
        using var dir = new TempFolder();
        // This folder does not exist yet, and opening the store must not create it, or the plain
        // file below could not take its place.
        var folder = dir.File("data");
        var log = new DebugLog();
        var store = new PreferenceStore(folder, log);
        store.SetInt("A", 1);
        // A plain file where the folder should be: every write fails.
        File.WriteAllText(folder, "in the way");

        // Two failures in a row give one error, so a store that is flushed again and again does
        // not fill the log.
        store.Flush();
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Equal(1, log.ErrorCount);

        File.Delete(folder);
        // Nothing is set again here: the change kept from the failed flushes is what gets written,
        // and the flush creates the folder itself.
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(1, new PreferenceStore(folder, log).GetInt("A"));
    }

    [Fact]
    public void Writes_from_many_threads_while_flushing_all_reach_the_file()
    {
        using var dir = new TempFolder();
        var store = Open(dir);
        // Each thread writes 500 keys of its own and all share one more, so 8 * 500 + 1 = 4001
        // keys must be in the file.
        const int threads = 8, perThread = 500;
        using var done = new CountdownEvent(threads);
        for (int t = 0; t < threads; t++)
        {
            // The lambda captures the variable and not its value. Without this copy, threads would
            // see t after the loop had moved it on and would write under each other's names.
            int id = t;
            new Thread(() =>
            {
                for (int i = 0; i < perThread; i++)
                {
                    store.SetInt($"T{id}K{i}", i);
                    store.SetFloat("Shared", i);
                    // Reads are mixed in to run against the writes and flushes; key i / 2 has
                    // already been set by this same thread.
                    _ = store.GetInt($"T{id}K{i / 2}");
                }
                done.Signal();
            }).Start();
        }
        while (!done.IsSet) store.Flush();
        // The last values may be set after the loop's final flush took its snapshot, so one more
        // is needed once all threads have signalled.
        store.Flush();

        var reopened = Open(dir);
        Assert.Equal(threads * perThread + 1, reopened.Count);
        for (int t = 0; t < threads; t++)
            for (int i = 0; i < perThread; i++)
                Assert.Equal(i, reopened.GetInt($"T{t}K{i}"));
    }

    [Fact]
    public void The_host_flushes_at_the_end_of_a_frame_in_which_something_changed()
    {
        using var dir = new TempFolder();
        using (var host = new GameHost(new HostOptions { DataFolder = dir.Path, ThrowOnError = true }))
        {
            host.Scenes.Register("S", b => b.Create("Writer").Add<WriteOnTick>());
            host.Scenes.LoadNow("S");
            host.Frame(1f / 60);
            // The store is clean as soon as the values are handed to the worker, which may still
            // be writing. That is why IsWriting, not IsDirty, is waited on before the file is
            // read.
            Assert.False(host.Prefs.IsDirty);
            // The frame's write runs on a worker, so the frame never waits for the disk; it lands soon after.
            AssertSoon(() => !host.Prefs.IsWriting);
            Assert.Equal(1, new PreferenceStore(dir.Path, new DebugLog()).GetInt("Ticks"));
            host.Frame(1f / 60);
            AssertSoon(() => !host.Prefs.IsWriting);
            Assert.Equal(2, new PreferenceStore(dir.Path, new DebugLog()).GetInt("Ticks"));
            host.Log.Info("hello");
        }
        // Read after the using block has disposed the host, when the log line must have reached
        // the file.
        Assert.Contains("hello", File.ReadAllText(dir.File("debug.log")));
    }

    /// <summary>
    /// Polls every 5 ms and fails after 10 seconds. The limit is generous so that a slow disk does
    /// not fail the test, while a write that never lands still does.
    /// </summary>
    private static void AssertSoon(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the write never landed");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Background_writes_land_in_order_and_a_later_flush_waits_for_them()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path, new DebugLog());
        // Each pass queues a newer snapshot while earlier ones may still be on their way. If an
        // older one landed last, N would read below 200.
        for (int i = 1; i <= 200; i++)
        {
            store.SetInt("N", i);
            store.FlushInBackground();
        }
        store.SetInt("Last", 1);
        store.Flush();
        // Whatever the workers did meanwhile, the file ends with the newest values, never an older snapshot.
        var read = new PreferenceStore(dir.Path, new DebugLog());
        Assert.Equal(200, read.GetInt("N"));
        Assert.Equal(1, read.GetInt("Last"));

        // Nothing is set between the last background flush and the Flush after this loop, so that
        // Flush may have no change of its own to write and must still wait until 300 is on disk.
        for (int i = 201; i <= 300; i++)
        {
            store.SetInt("N", i);
            store.FlushInBackground();
        }
        store.Flush();
        Assert.Equal(300, new PreferenceStore(dir.Path, new DebugLog()).GetInt("N"));
    }

    /// <summary>
    /// Raises the number on each tick, so each frame leaves a real change; writing a constant would
    /// count as no change from the second frame on.
    /// </summary>
    private sealed class WriteOnTick : Behaviour
    {
        protected internal override void Tick() => Prefs.SetInt("Ticks", Prefs.GetInt("Ticks") + 1);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so each row's content is exactly the text shown.
    /// </summary>
    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
}
