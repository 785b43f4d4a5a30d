using System.Globalization;
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>
/// A preference file as found on disk: its bytes and, when it was built as a complete JSON object, the
/// entries of the right shape it holds (which the loader must keep whatever else the file holds).
/// </summary>
public sealed record StoredFile(byte[] Bytes, Dictionary<string, object>? SoundEntries, bool AllSound)
{
    public override string ToString() => Encoding.UTF8.GetString(Bytes[..Math.Min(Bytes.Length, 400)]);
}

/// <summary>Generators of preference files: arbitrary JSON objects, good files damaged in the ways disks and editors damage them.</summary>
public static class StoredFiles
{
    private static readonly string[] GameKeys =
        [StoredKeys.Unlock("L2").Name, StoredKeys.Unlock("BL1").Name, StoredKeys.HightScore.Name, StoredKeys.CurrentGun.Name, StoredKeys.Langauge.Name, StoredKeys.CurVol.Name, StoredKeys.Sound.Name, StoredKeys.Sensitivity.Name, StoredKeys.UserName.Name, StoredKeys.G2Locked.Name, StoredKeys.Year.Name, StoredKeys.Gold.Name];

    private static Gen<string> Text => Gen.ArrayOf(Gen.Frequency(
            (10, Gen.Choose(32, 126)),
            (1, Gen.Choose(0, 31)),
            (2, Gen.Choose(0xA0, 0x24FF))))
        .Select(cs => new string(cs.Select(c => (char)c).ToArray()));

    private static Gen<string> Key => Gen.Frequency((3, Gen.Elements(GameKeys)), (1, Text));

    private static Gen<float> FiniteFloat => Gen.Frequency(
        (3, Gen.Choose(-100000, 100000).Select(i => i / 64f)),
        (1, Gen.Choose(int.MinValue, int.MaxValue).Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite)),
        (1, Gen.Elements(0f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 0.1f, 1f / 3f)));

    // An entry of the right shape: its JSON text and its value.
    private static Gen<(string Json, object Value)> SoundEntry => Gen.OneOf(
        Gen.Choose(int.MinValue, int.MaxValue).Select(i => ($"{{\"int\": {i.ToString(CultureInfo.InvariantCulture)}}}", (object)i)),
        FiniteFloat.Select(f => ($"{{\"float\": {f.ToString("R", CultureInfo.InvariantCulture)}}}", (object)f)),
        Text.Select(s => ($"{{\"string\": {JsonSerializer.Serialize(s)}}}", (object)s)));

    private static Gen<string> Scalar => Gen.Frequency(
        (2, Gen.Elements("true", "false", "null", "0", "-0", "1.5", "1e400", "-1e-400", "99999999999", "2147483648", "\"\"", "\"NaN\"", "\"1\"")),
        (2, Gen.Choose(-1000, 1000).Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Text.Select(s => JsonSerializer.Serialize(s))));

    private static Gen<string> AnyJson(int depth) => depth <= 0
        ? Scalar
        : Gen.Frequency(
            (4, Scalar),
            (1, Gen.ListOf(AnyJson(depth - 1)).Select(vs => "[" + string.Join(", ", vs.Take(4)) + "]")),
            (1, Gen.ListOf(Key.SelectMany(_ => AnyJson(depth - 1), (k, v) => JsonSerializer.Serialize(k) + ": " + v))
                .Select(ms => "{" + string.Join(", ", ms.Take(4)) + "}")));

    // Almost the right shape: the near misses a hand edit or another version would make.
    private static Gen<string> NearMiss => Gen.OneOf(
        Gen.Elements("{\"int\": 1.5}", "{\"int\": \"1\"}", "{\"Int\": 1}", "{\"float\": \"0.5\"}", "{\"string\": 1}", "{\"int\": 1, \"float\": 2}",
            "{}", "{\"bool\": true}", "{\"int\": null}", "{\"float\": 1e99}", "[1]", "1", "\"True\""),
        AnyJson(2));

    private static Gen<(string Json, object? Value)> Member => Gen.Frequency(
        (3, SoundEntry.Select(e => (e.Json, (object?)e.Value))),
        (1, NearMiss.Select(j => (j, (object?)null))));

    /// <summary>A complete JSON object with unique keys, most members of the right shape.</summary>
    public static Gen<StoredFile> JsonObject => Gen.ListOf(Key.SelectMany(_ => Member, (k, m) => (Key: k, m.Json, m.Value)))
        .Select(members =>
        {
            var unique = members.DistinctBy(m => m.Key, StringComparer.Ordinal).Take(30).ToList();
            var sound = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var m in unique) if (m.Value != null) sound[m.Key] = m.Value;
            var text = "{" + string.Join(", ", unique.Select(m => JsonSerializer.Serialize(m.Key) + ": " + m.Json)) + "}";
            return new StoredFile(Encoding.UTF8.GetBytes(text), sound, sound.Count == unique.Count);
        });

    /// <summary>Any JSON value at the top, mostly not an object.</summary>
    public static Gen<StoredFile> AnyTop => AnyJson(3).Select(t => new StoredFile(Encoding.UTF8.GetBytes(t), null, false));

    /// <summary>A good file with damage: cut short, a byte changed, bytes inserted or removed, junk around it.</summary>
    public static Gen<StoredFile> Damaged => JsonObject.SelectMany(
        f => Gen.Choose(0, 6).SelectMany(_ => Gen.Choose(0, Math.Max(0, f.Bytes.Length - 1)), (kind, at) => (kind, at)),
        (f, d) =>
        {
            var b = f.Bytes;
            int at = d.at;
            byte[] bytes = d.kind switch
            {
                0 => b[..at],
                1 => [.. b[..at], (byte)(b.Length > 0 ? b[at] ^ 0x21 : 0x21), .. b[Math.Min(b.Length, at + 1)..]],
                2 => [.. b[..at], .. b[Math.Min(b.Length, at + 3)..]],
                3 => [.. b[..at], 0xC3, 0x28, .. b[at..]],
                4 => [.. b, .. "}x"u8],
                5 => [0xFF, 0xFE, .. b],
                _ => [.. b[..at], .. "\0\0\0\0"u8],
            };
            return new StoredFile(bytes, null, false);
        });

    public static Arbitrary<StoredFile> Files() => Gen.Frequency((3, JsonObject), (1, AnyTop), (3, Damaged)).ToArbitrary();
}

public class PreferenceFileFuzzTests
{
    /// <summary>Opens a store on a file holding <paramref name="bytes"/> and checks the rules every opening keeps.</summary>
    private static PreferenceStore OpenOn(byte[] bytes, out DebugLog log, TempFolder dir)
    {
        File.WriteAllBytes(dir.File("preferences.json"), bytes);
        log = new DebugLog();
        var store = new PreferenceStore(dir.Path, log);

        if (store.DamagedCopy == null)
        {
            // Sound: the file is left as it was and nothing is reported.
            Assert.Equal(bytes, File.ReadAllBytes(dir.File("preferences.json")));
            Assert.Equal(0, log.ErrorCount);
        }
        else
        {
            // Damaged: the original is kept byte for byte beside a sound file of what could be read.
            Assert.Equal(bytes, File.ReadAllBytes(store.DamagedCopy));
            Assert.Equal(1, log.ErrorCount);
            var again = new PreferenceStore(dir.Path, new DebugLog());
            Assert.Null(again.DamagedCopy);
            Assert.Equal(store.Keys, again.Keys);
            foreach (var k in store.Keys)
            {
                Assert.Equal(store.GetInt(k, -1), again.GetInt(k, -1));
                Assert.Equal(store.GetString(k, "-"), again.GetString(k, "-"));
                Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(k, -1)), BitConverter.SingleToInt32Bits(again.GetFloat(k, -1)));
            }
        }
        Assert.DoesNotContain(dir.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // The store works on after whatever it found.
        store.SetInt("After", 1);
        store.Flush();
        Assert.Equal(1, new PreferenceStore(dir.Path, new DebugLog()).GetInt("After"));
        return store;
    }

    [Property(MaxTest = 300)]
    public void Any_bytes_open_without_an_exception_and_damage_is_set_aside(byte[] bytes)
    {
        using var dir = new TempFolder();
        OpenOn(bytes, out _, dir);
    }

    [Property(MaxTest = 400, Arbitrary = [typeof(StoredFiles)])]
    public void Any_file_opens_and_every_entry_of_the_right_shape_in_a_complete_object_is_kept(StoredFile file)
    {
        using var dir = new TempFolder();
        var store = OpenOn(file.Bytes, out _, dir);
        if (file.SoundEntries == null) return;

        Assert.Equal(file.AllSound, store.DamagedCopy == null);
        foreach (var (key, value) in file.SoundEntries)
        {
            switch (value)
            {
                case int i: Assert.Equal(i, store.GetInt(key, i == 7 ? 8 : 7)); break;
                case float f: Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, float.NaN))); break;
                case string s: Assert.Equal(s, store.GetString(key, s + "?")); break;
            }
        }
    }

    [Property(MaxTest = 200)]
    public void Any_typed_values_come_back_from_the_file_exactly(Dictionary<NonNull<string>, int> ints, Dictionary<NonNull<string>, float> floats, Dictionary<NonNull<string>, NonNull<string>> strings)
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path, new DebugLog());
        // Later writes of the same key replace earlier ones, of any type. Keys are the game's own
        // spellings, so keys that UTF-8 cannot hold are left out.
        foreach (var (k, v) in ints) if (Clean(k.Get) == k.Get) store.SetInt(k.Get, v);
        foreach (var (k, v) in floats) if (Clean(k.Get) == k.Get) store.SetFloat(k.Get, v);
        foreach (var (k, v) in strings) if (Clean(k.Get) == k.Get) store.SetString(k.Get, v.Get);
        store.Flush();

        var log = new DebugLog();
        var again = new PreferenceStore(dir.Path, log);
        Assert.Equal(0, log.ErrorCount);
        Assert.Equal(store.Keys, again.Keys);
        foreach (var k in store.Keys)
        {
            Assert.Equal(store.GetInt(k, -1), again.GetInt(k, -1));
            Assert.Equal(BitConverter.SingleToInt32Bits(store.GetFloat(k, -1)), BitConverter.SingleToInt32Bits(again.GetFloat(k, -1)));
            Assert.Equal(Clean(store.GetString(k, "-")), again.GetString(k, "-"));
        }
    }

    // Lone surrogates cannot be stored as UTF-8; they come back as the replacement character.
    private static string Clean(string s) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
}
