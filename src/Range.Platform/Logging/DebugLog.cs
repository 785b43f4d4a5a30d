using System.Buffers;
using System.Globalization;
using System.Text;

namespace Range.Platform;

/// <summary>Level of a debug-log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>One line of the debug log.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text);

/// <summary>
/// The debug log: plain text lines at two levels, written to <c>debug.log</c> in the data folder (one line
/// per entry: time, level, text) and kept in a bounded ring of recent lines for tests and the debug view.
/// Every entry is one line whatever its text holds: control characters are written as escapes and a long
/// text is cut at <see cref="MaxTextChars"/>, in the file and in the ring alike. The file rolls over to
/// <c>debug.log.1</c> at <see cref="RollOverBytes"/>. Only a regular file (or a link to one) is written,
/// moved or replaced; with anything else at either name the lines stay in memory. Safe from worker threads.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string FileName = "debug.log";

    /// <summary>Size at which the file is rolled over (the previous file is kept as <c>debug.log.1</c>).</summary>
    public const long DefaultRollOverBytes = 4L << 20;

    /// <summary>How many recent lines are kept in memory.</summary>
    public const int DefaultRecentCapacity = 5000;

    /// <summary>Most characters of an entry's text (escapes counted as written); the rest is cut, with a note of how much.</summary>
    public const int MaxTextChars = 4000;

    // Written as escapes: C0, DEL, C1, and the line and paragraph separators.
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(n => (char)n)) + "\u2028\u2029");

    private readonly object _gate = new();
    private readonly LogLine[] _ring;
    private int _ringStart;
    private int _ringCount;
    private long _infoTotal;
    private long _errorTotal;
    private FileStream? _file;
    private long _fileBytes;
    private readonly StringBuilder _line = new(256);
    private byte[] _bytes = new byte[512];
    // While the file cannot be written (a full disk, a folder gone read-only) lines stay in memory only; the
    // file is tried again at most once a second and, once it opens, says how many lines it missed.
    private const long ReopenAfterMs = 1000;
    private long _reopenAt = long.MaxValue;
    private long _missed;
    private bool _disposed;

    /// <summary>An in-memory log.</summary>
    public DebugLog() : this(null) { }

    /// <summary>A log written to <c>debug.log</c> in <paramref name="folder"/> (in memory only when null).</summary>
    public DebugLog(string? folder, long rollOverBytes = DefaultRollOverBytes, int recentCapacity = DefaultRecentCapacity)
    {
        _ring = new LogLine[Math.Max(1, recentCapacity)];
        RollOverBytes = Math.Max(1024, rollOverBytes);
        if (folder == null) return;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            OpenFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileProblem = e.Message;
            _file = null;
            _reopenAt = Environment.TickCount64 + ReopenAfterMs;
        }
    }

    /// <summary>Path of the log file, or null in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Why the file could not be opened or written (lines are then kept in memory only), or null.</summary>
    public string? FileProblem { get; private set; }

    /// <summary>Size at which the file rolls over.</summary>
    public long RollOverBytes { get; }

    /// <summary>Information lines written since the log was made (including those that left the ring).</summary>
    public long InfoCount { get { lock (_gate) return _infoTotal; } }

    /// <summary>Error lines written since the log was made (including those that left the ring).</summary>
    public long ErrorCount { get { lock (_gate) return _errorTotal; } }

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Recent lines, oldest first (the last <see cref="DefaultRecentCapacity"/> or so).</summary>
    public IReadOnlyList<LogLine> Snapshot()
    {
        lock (_gate)
        {
            var copy = new LogLine[_ringCount];
            for (int i = 0; i < _ringCount; i++) copy[i] = _ring[(_ringStart + i) % _ring.Length];
            return copy;
        }
    }

    /// <summary>Whether any recent line equals <paramref name="text"/> (as it would be written).</summary>
    public bool Contains(string text) => Count(text) > 0;

    /// <summary>How many recent lines equal <paramref name="text"/> (as it would be written).</summary>
    public int Count(string text)
    {
        text = OneLine(text);
        lock (_gate)
        {
            int n = 0;
            for (int i = 0; i < _ringCount; i++)
                if (_ring[(_ringStart + i) % _ring.Length].Text == text) n++;
            return n;
        }
    }

    /// <summary>Closes the file; later lines are kept in memory only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(DateTime.UtcNow, level, OneLine(text));
        lock (_gate)
        {
            if (level == LogLevel.Error) _errorTotal++; else _infoTotal++;
            if (_ringCount < _ring.Length) _ring[(_ringStart + _ringCount++) % _ring.Length] = line;
            else
            {
                _ring[_ringStart] = line;
                _ringStart = (_ringStart + 1) % _ring.Length;
            }
            if (_file == null) TryReopen();
            if (_file != null) WriteToFile(line);
            else if (FilePath != null && !_disposed) _missed++;
        }
    }

    private void WriteToFile(in LogLine line)
    {
        _line.Clear();
        _line.Append(line.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _line.Append(line.Level == LogLevel.Error ? " ERROR " : " INFO  ");
        _line.Append(line.Text).Append('\n');
        int max = Encoding.UTF8.GetMaxByteCount(_line.Length);
        if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
        int count = 0;
        foreach (var chunk in _line.GetChunks()) count += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(count));
        try
        {
            if (_fileBytes + count > RollOverBytes && _fileBytes > 0) RollOver();
            // Written straight through (no buffer), so a crash loses no line already logged.
            _file!.Write(_bytes, 0, count);
            _fileBytes += count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            FileProblem = e.Message;
            // A line cut off by a full disk is taken back out, so the file holds whole lines only.
            try { _file?.SetLength(_fileBytes); } catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
            _file?.Dispose();
            _file = null;
            _missed++;
            _reopenAt = Environment.TickCount64 + ReopenAfterMs;
        }
    }

    // Under _gate. Opens the file again once the wait after a failure is over.
    private void TryReopen()
    {
        if (FilePath == null || _disposed || Environment.TickCount64 < _reopenAt) return;
        try
        {
            OpenFile();
            FileProblem = null;
            _reopenAt = long.MaxValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileProblem = e.Message;
            _file = null;
            _reopenAt = Environment.TickCount64 + ReopenAfterMs;
            return;
        }
        if (_missed == 0) return;
        long missed = _missed;
        _missed = 0;
        WriteToFile(new LogLine(DateTime.UtcNow, LogLevel.Error, $"{missed} line(s) missing above: the log file could not be written for a while"));
        // A note that could not be written is no line of its own: the count waits for the next open.
        if (_file == null) _missed = missed;
    }

    private void RollOver()
    {
        _file!.Dispose();
        _file = null;
        // A rename moves whatever has the name and replaces whatever has the other: only files take part.
        var older = FilePath + ".1";
        if ((Refusal(FilePath!) ?? Refusal(older)) is { } why) throw new IOException(why + "; the log is not rolled over");
        if (DataFiles.KindOf(FilePath!) == DataFileKind.Regular) File.Move(FilePath!, older, overwrite: true);
        OpenFile();
    }

    private void OpenFile()
    {
        // Never opened when it is not a file: opening a pipe waits for a reader for good, a device takes every line.
        if (Refusal(FilePath!) is { } why) throw new IOException(why);
        _file = new FileStream(FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        _fileBytes = _file.Length;
    }

    // Why what is at path may not be written, moved or replaced, or null: a regular file, a link to one, or nothing.
    private static string? Refusal(string path)
    {
        var kind = DataFiles.KindOf(path);
        var why = DataFiles.NotAFile(kind);
        if (why == null && kind == DataFileKind.Missing && new FileInfo(path).LinkTarget != null) why = "it is a link to nothing";
        return why == null ? null : $"{Path.GetFileName(path)}: {why}";
    }

    /// <summary>
    /// <paramref name="text"/> as the text of one line: control characters (C0, DEL, C1, and the line and
    /// paragraph separators) written as escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001b</c>), so text from
    /// outside can neither start a line of its own nor send a terminal its codes, and no more than
    /// <see cref="MaxTextChars"/> of that, followed by how many characters were cut. Ordinary text is kept as it is.
    /// </summary>
    private static string OneLine(string? text)
    {
        text ??= "";
        if (text.Length <= MaxTextChars && !text.AsSpan().ContainsAny(Escaped)) return text;
        var sb = new StringBuilder(Math.Min(text.Length, MaxTextChars) + 48);
        int i = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            // A surrogate pair is kept whole or cut whole.
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            string? escape = !Escaped.Contains(c) ? null
                : c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) };
            if (sb.Length + (escape?.Length ?? (pair ? 2 : 1)) > MaxTextChars) break;
            if (escape != null) sb.Append(escape);
            else if (pair) sb.Append(c).Append(text[++i]);
            else sb.Append(c);
        }
        if (i < text.Length) sb.Append(CultureInfo.InvariantCulture, $" [... {text.Length - i} more characters cut]");
        return sb.ToString();
    }
}
