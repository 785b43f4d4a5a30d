using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Range.Platform;

/// <summary>
/// Typed player values by key (int, float, string), kept in <c>preferences.json</c> in the data folder as
/// <c>{"UnlockL2": {"int": 1}, "CurVol": {"float": 0.5}, "G2Locked": {"string": "True"}}</c>.
/// Keys are case-sensitive. A flush writes only when something changed, to a temporary file that is
/// synced and renamed over the old one, so the file on disk is always either the old or the new whole.
/// Safe to call from worker threads.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>Name of the temporary file a flush writes before the rename.</summary>
    public const string TempFileName = FileName + ".tmp";

    // Far beyond anything the game writes; a bigger file is treated as damaged rather than read into memory.
    private const long MaxFileBytes = 16L << 20;

    private readonly object _gate = new();
    private readonly object _flushGate = new();
    // Background writes: the newest snapshot waiting, and the order numbers that keep an older snapshot
    // from ever landing over a newer one.
    private readonly object _writerGate = new();
    private byte[]? _queued;
    private long _queuedSeq, _writtenSeq, _nextSeq, _queuedChanges;
    private volatile bool _writerBusy;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private volatile bool _dirty;
    private bool _writeDisabled;
    private bool _failureReported;
    private int _dirSyncQueued;
    // Changes made so far, and how many of them the file on disk holds: what a run would lose if it ended now.
    private long _changes, _savedChanges;
    private volatile string? _saveProblem;
    // After a failed write, frame saves wait this long before the next try (an explicit flush always tries).
    private const long RetryAfterFailureMs = 500;
    private long _lastFailureTick = long.MinValue / 2;

    /// <summary>Opens the store in <paramref name="folder"/>, or in memory when null.</summary>
    public PreferenceStore(string? folder, DebugLog log)
    {
        Folder = folder;
        Log = log;
        if (folder != null) Load(folder);
    }

    /// <summary>
    /// An in-memory store holding what <paramref name="folder"/>'s file holds, read without touching
    /// anything there (no leftover removed, no damaged file moved aside): for a copy of the game that must
    /// change nothing because another copy is using the folder.
    /// </summary>
    public static PreferenceStore ReadOnlyCopy(string folder, DebugLog log)
    {
        var copy = new PreferenceStore(null, log);
        var bytes = DataFiles.ReadBytes(Path.Combine(folder, FileName), MaxFileBytes, out _);
        if (bytes != null) lock (copy._gate) Parse(bytes, copy._values);
        return copy;
    }

    /// <summary>The data folder, or null for an in-memory store.</summary>
    public string? Folder { get; }
    internal DebugLog Log { get; }

    /// <summary>Full path of the store's file, or null in memory.</summary>
    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    /// <summary>Where a damaged file was moved when this store opened, or null.</summary>
    public string? DamagedCopy { get; private set; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty => _dirty;

    /// <summary>True while a background write is still on its way to the file.</summary>
    public bool IsWriting => _writerBusy;

    /// <summary>
    /// Why the player's progress cannot be saved right now (the folder is full or read-only, the last save
    /// failed, the file could not be read and is left alone), or null while saving works. A save that
    /// succeeds clears it.
    /// </summary>
    public string? SaveProblem => _saveProblem;

    /// <summary>
    /// True when some change is not in the file: it is waiting for its save, or its save failed, or the
    /// store cannot save at all (kept in memory). What a run would lose if it ended now.
    /// </summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _changes > _savedChanges || _dirty; } }

    /// <summary>
    /// Says up front that saves are not expected to work (the data folder failed its write check), so the
    /// player can be told before the first save fails. Saves are still tried; the first that works clears it.
    /// </summary>
    public void ReportSaveProblem(string problem) => _saveProblem ??= problem;

    /// <summary>How many keys the store holds.</summary>
    public int Count { get { lock (_gate) return _values.Count; } }

    /// <summary>The keys the store holds, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _values.Keys.ToList();
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>The int under <paramref name="key"/>; the default when missing or of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    /// <summary>The float under <paramref name="key"/>; the default when missing or of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    /// <summary>The string under <paramref name="key"/>; the default when missing or of another type.</summary>
    public string GetString(string key, string defaultValue = "") { lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    /// <summary>Whether the key holds a value of any type.</summary>
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    /// <summary>The type of the value under <paramref name="key"/>, or null when nothing is stored there.</summary>
    public StoredType? TypeOf(string key)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v)) return null;
            return v switch { int => StoredType.Int, float => StoredType.Float, _ => StoredType.String };
        }
    }
    /// <summary>Stores an int (replacing a value of any type).</summary>
    public void SetInt(string key, int value)
    {
        // PERF: an unchanged value is found without boxing, so rewriting it every frame allocates nothing.
        lock (_gate) if (_values.TryGetValue(key, out var old) && old is int o && o == value) return;
        Set(key, value);
    }
    /// <summary>Stores a float (replacing a value of any type).</summary>
    public void SetFloat(string key, float value)
    {
        lock (_gate) if (_values.TryGetValue(key, out var old) && old is float o && o.Equals(value)) return;
        Set(key, value);
    }
    /// <summary>Stores a string (replacing a value of any type).</summary>
    public void SetString(string key, string value) => Set(key, value ?? "");
    /// <summary>Every key with its value (int, float or string), in ordinal order of the keys.</summary>
    public List<KeyValuePair<string, object>> Entries()
    {
        lock (_gate)
        {
            var list = _values.ToList();
            list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>Removes a key.</summary>
    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) Changed(); } }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() { lock (_gate) { if (_values.Count == 0) return; _values.Clear(); Changed(); } }

    // Under _gate.
    private void Changed()
    {
        _changes++;
        _dirty = true;
    }

    /// <summary>
    /// Writes pending changes to the file. Does nothing when nothing changed (or in memory).
    /// A failed write keeps the changes pending, so the next flush tries again. When it returns, every
    /// change made before it (background writes included) is on disk.
    /// </summary>
    public void Flush()
    {
        // PERF: the common case is two flag checks, no lock and no I/O.
        if (!_dirty && !_writerBusy) return;
        WaitForBackgroundWrites();
        lock (_flushGate)
        {
            if (!TakeSnapshot(out var bytes, out long seq, out long changes)) return;
            if (WriteNow(bytes)) Written(seq, changes);
        }
    }

    // Under _flushGate.
    private void Written(long seq, long changes)
    {
        _writtenSeq = seq;
        lock (_gate) _savedChanges = Math.Max(_savedChanges, changes);
    }

    /// <summary>
    /// Like <see cref="Flush"/>, but the file is written on a worker thread, so the caller (a frame) does
    /// not wait for the disk. Writes land in the order they were asked for; a later <see cref="Flush"/>
    /// waits for them.
    /// </summary>
    public void FlushInBackground()
    {
        if (!_dirty) return;
        // While saves fail (a full disk), a frame does not try again at once: every frame would make and
        // remove a temporary file. The changes stay pending and a later frame (or an explicit flush) tries.
        if (_saveProblem != null && Environment.TickCount64 - Volatile.Read(ref _lastFailureTick) < RetryAfterFailureMs) return;
        if (!TakeSnapshot(out var bytes, out long seq, out long changes)) return;
        lock (_writerGate)
        {
            _queued = bytes;
            _queuedSeq = seq;
            _queuedChanges = changes;
            if (_writerBusy) return;
            _writerBusy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static store => store.DrainWrites(), this, preferLocal: false);
    }

    /// <summary>Serialises the values when something changed and the store writes to a file.</summary>
    private bool TakeSnapshot(out byte[] bytes, out long seq, out long changes)
    {
        lock (_gate)
        {
            bytes = Array.Empty<byte>();
            seq = 0;
            changes = _changes;
            if (!_dirty) return false;
            _dirty = false;
            // In memory, or the file is left alone: the changes stay unsaved (HasUnsavedChanges says so).
            if (Folder == null || _writeDisabled) return false;
            bytes = Serialize(_values);
            seq = ++_nextSeq;
            return true;
        }
    }

    private void DrainWrites()
    {
        while (true)
        {
            byte[]? bytes;
            long seq, changes;
            lock (_writerGate)
            {
                bytes = _queued;
                seq = _queuedSeq;
                changes = _queuedChanges;
                _queued = null;
                if (bytes == null)
                {
                    _writerBusy = false;
                    Monitor.PulseAll(_writerGate);
                    return;
                }
            }
            lock (_flushGate)
                if (seq > _writtenSeq && WriteNow(bytes)) Written(seq, changes);
        }
    }

    private void WaitForBackgroundWrites()
    {
        if (!_writerBusy) return;
        lock (_writerGate)
            while (_writerBusy) Monitor.Wait(_writerGate);
    }

    /// <summary>Writes one snapshot; on failure the changes stay pending (one error line per run of failures).</summary>
    private bool WriteNow(byte[] bytes)
    {
        try
        {
            WriteAtomically(Folder!, bytes);
            _failureReported = false;
            _saveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            _saveProblem = e.Message;
            Volatile.Write(ref _lastFailureTick, Environment.TickCount64);
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Error($"Could not save preferences to {FilePath}: {e.Message}");
            }
            return false;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            Changed();
        }
    }

    // ----- Reading -----

    private void Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        ClearTheTemporaryFile(Path.Combine(folder, TempFileName));

        // Only a regular file is read: a pipe would hang the start, a device would never end, and a
        // folder in its place would fail every save. Anything else there is moved aside like a damaged file.
        var kind = DataFiles.KindOf(path);
        if (kind == DataFileKind.Missing) return;
        if (kind != DataFileKind.Regular)
        {
            SetAside(path, kind == DataFileKind.Directory ? "it is a folder, not a file" : "it is not a regular file", 0);
            return;
        }
        var bytes = DataFiles.ReadBytes(path, MaxFileBytes, out var readProblem);
        if (bytes == null)
        {
            if (readProblem == null) return;
            if (readProblem.StartsWith("it is ", StringComparison.Ordinal))
            {
                SetAside(path, readProblem, 0);
                return;
            }
            // Unreadable is not damaged: leave the player's file alone and never write over it.
            _writeDisabled = true;
            _saveProblem = readProblem;
            Log.Error($"Could not read preferences from {path}: {readProblem}; changes this run are kept in memory only");
            return;
        }

        var held = new List<string>();
        var problem = Parse(bytes, _values, held);
        foreach (var note in held) Log.Error($"Preferences file {path}: {note}");
        if (problem != null) SetAside(path, problem, _values.Count);
    }

    // A temporary file left by a flush that never reached its rename: the old file is the truth, and it
    // goes. Anything else there (a folder, a pipe, a link) would fail every save, or hang it on the pipe,
    // and is moved out of the way instead, so nothing of whatever it was is lost.
    private void ClearTheTemporaryFile(string temp)
    {
        var kind = DataFiles.KindOf(temp);
        if (new FileInfo(temp).LinkTarget == null)
        {
            if (kind == DataFileKind.Missing) return;
            if (kind == DataFileKind.Regular) { DataFiles.TryDelete(temp); return; }
        }
        try
        {
            var target = DataFiles.MoveAside(temp, "moved");
            Log.Error($"Something that is not a save's temporary file was at {temp}, in the way of every save; moved aside as {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Something that is not a save's temporary file is at {temp} and could not be moved: {e.Message}; saves will fail");
        }
    }

    private void SetAside(string path, string problem, int kept)
    {
        try
        {
            var target = DataFiles.MoveAside(path, "damaged");
            DamagedCopy = target;
            Log.Error($"Preferences file {path} is damaged ({problem}); moved aside as {Path.GetFileName(target)}; kept {kept} readable key(s)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not keep a copy of the original: do not write over it either.
            _writeDisabled = true;
            _saveProblem = e.Message;
            Log.Error($"Preferences file {path} is damaged ({problem}) and could not be moved aside: {e.Message}; kept {kept} readable key(s) in memory only");
            return;
        }
        // Write what could be read right away, so it is not lost if this run ends before the next flush.
        lock (_gate) Changed();
        Flush();
    }

    /// <summary>
    /// Reads a store file into <paramref name="into"/>, keeping every entry that could be read.
    /// Returns null when the file is sound, otherwise what is wrong with it. A whole number past the int
    /// range (a hand edit) does not make the file damaged: it is held at the end of the range it passed,
    /// and <paramref name="held"/> hears which entry that was.
    /// </summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, object> into, List<string>? held = null)
    {
        // A text editor may save the file with a byte-order mark: the same file without it.
        bytes = DataFiles.WithoutBom(bytes);
        if (bytes.Trim(" \t\r\n"u8).IsEmpty) return "it is empty";
        string? problem = null;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (true)
            {
                if (!reader.Read()) return "it is cut short";
                if (reader.TokenType == JsonTokenType.EndObject) break;
                // Only property names can appear here in a well-formed object.
                string key = reader.GetString()!;
                if (!reader.Read()) return "it is cut short";
                if (TryReadValue(ref reader, out var value, out var pastRange))
                {
                    into[key] = value;
                    if (pastRange != null) held?.Add(string.Create(CultureInfo.InvariantCulture, $"\"{Shorten(key)}\" holds {Shorten(pastRange)}, past the int range: read as {value}"));
                }
                else
                {
                    problem ??= $"the entry \"{Shorten(key)}\" has the wrong shape";
                    if (!reader.TrySkip()) return "it is cut short";
                }
            }
            if (reader.Read()) return problem ?? "there is more after the object";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return problem ?? "it is not valid JSON or is cut short";
        }
        return problem;
    }

    // Reads {"int": n} / {"float": x} / {"string": "s"}. On false the reader is left where the value
    // started, or inside it, which TrySkip handles either way. An int past the range comes back held at
    // its end, with its text in pastRange.
    private static bool TryReadValue(ref Utf8JsonReader reader, out object value, out string? pastRange)
    {
        value = null!;
        pastRange = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        var start = reader;
        if (!reader.Read() || reader.TokenType != JsonTokenType.PropertyName) { reader = start; return false; }
        bool ok;
        if (reader.ValueTextEquals("int"u8))
        {
            int i = 0;
            ok = reader.Read() && reader.TokenType == JsonTokenType.Number && (reader.TryGetInt32(out i) || TryHoldInRange(reader.ValueSpan, out i, out pastRange));
            if (ok) value = i;
        }
        else if (reader.ValueTextEquals("float"u8))
        {
            float f = 0;
            ok = reader.Read() && TryGetFloat(ref reader, out f);
            if (ok) value = f;
        }
        else if (reader.ValueTextEquals("string"u8))
        {
            ok = reader.Read() && reader.TokenType == JsonTokenType.String;
            if (ok) value = reader.GetString()!;
        }
        else ok = false;
        // Exactly one member.
        ok = ok && reader.Read() && reader.TokenType == JsonTokenType.EndObject;
        if (!ok) reader = start;
        return ok;
    }

    // A whole number written out in digits that does not fit an int (3000000000 for earnings): the int at
    // the end of the range it passed, which keeps the edit's direction (the most earnings the game can hold)
    // where 0 would throw the whole value away. A fraction or an exponent is still the wrong shape.
    private static bool TryHoldInRange(ReadOnlySpan<byte> number, out int i, out string? text)
    {
        bool negative = number.Length > 0 && number[0] == (byte)'-';
        var digits = negative ? number[1..] : number;
        i = 0;
        text = null;
        if (digits.IsEmpty || digits.IndexOfAnyExceptInRange((byte)'0', (byte)'9') >= 0) return false;
        i = negative ? int.MinValue : int.MaxValue;
        text = Encoding.ASCII.GetString(number[..Math.Min(number.Length, 41)]);
        return true;
    }

    private static bool TryGetFloat(ref Utf8JsonReader reader, out float f)
    {
        f = 0;
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Parsed from the text itself so every float written with "R" comes back bit for bit.
            var raw = Encoding.UTF8.GetString(reader.ValueSpan);
            return float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
        }
        if (reader.TokenType == JsonTokenType.String)
        {
            // JSON has no numbers for these, so they are written as strings.
            switch (reader.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
            }
        }
        return false;
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "...";

    // ----- Writing -----

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is for this game and the player's eyes, not for a web page: keep accents readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static byte[] Serialize(Dictionary<string, object> values)
    {
        var keys = values.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        using var buffer = new MemoryStream(64 + keys.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                w.WritePropertyName(Sanitize(key));
                w.WriteStartObject();
                switch (values[key])
                {
                    case int i:
                        w.WriteNumber("int"u8, i);
                        break;
                    case float f:
                        w.WritePropertyName("float"u8);
                        if (float.IsNaN(f)) w.WriteStringValue("NaN");
                        else if (float.IsPositiveInfinity(f)) w.WriteStringValue("Infinity");
                        else if (float.IsNegativeInfinity(f)) w.WriteStringValue("-Infinity");
                        else w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                        break;
                    case string s:
                        w.WriteString("string"u8, Sanitize(s));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // A lone surrogate cannot be written as UTF-8; it becomes U+FFFD rather than failing the whole flush.
    private static string Sanitize(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            var chars = s.ToCharArray();
            for (int j = i; j < chars.Length; j++)
            {
                if (!char.IsSurrogate(chars[j])) continue;
                if (char.IsHighSurrogate(chars[j]) && j + 1 < chars.Length && char.IsLowSurrogate(chars[j + 1])) { j++; continue; }
                chars[j] = '\uFFFD';
            }
            return new string(chars);
        }
        return s;
    }

    private void WriteAtomically(string folder, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, FileName), temp = Path.Combine(folder, TempFileName), written = folder;
        // A link in the file's place (to a synced folder, say) stays a link: the save goes to the file it
        // ends at, renamed into place beside it. The rename would otherwise put a plain file where the link was.
        if (LinkedFile(path) is { } target)
        {
            path = target;
            temp = target + ".tmp";
            written = Path.GetDirectoryName(target)!;
        }
        // A failed write (a full disk) removes its temporary file: nothing half-written stays behind.
        DataFiles.WriteWhole(path, temp, bytes);
        QueueDirectorySync(written);
    }

    // The file a link at the preferences' place ends at: a regular file, or none yet in a folder that is
    // there. Null for a plain file, and for a link that ends nowhere a file could be written.
    private static string? LinkedFile(string path) =>
        OperatingSystem.IsWindows() || new FileInfo(path).LinkTarget == null ? null : DataFiles.WritePlace(path, out _);

    // The rename is made durable by syncing the folder too. That costs as much as the file's own sync,
    // so it runs on a worker, coalesced: the file on disk is whole either way, only the newest rename
    // could be lost to a power cut in that moment.
    private void QueueDirectorySync(string folder)
    {
        if (Interlocked.Exchange(ref _dirSyncQueued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (store, dir) = state;
            Interlocked.Exchange(ref store._dirSyncQueued, 0);
            if (DirectorySync.Sync(dir) is { } problem) store.Log.Error($"Preferences saved, but {problem}: the last rename may not survive a power loss");
        }, (this, folder), preferLocal: false);
    }
}

/// <summary>The three types a stored value can have.</summary>
public enum StoredType
{
    Int,
    Float,
    String,
}
