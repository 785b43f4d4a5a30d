namespace Range.Platform;

/// <summary>Level of a debug-log line.</summary>
public enum LogLevel { Info, Error }

/// <summary>One line of the debug log.</summary>
public readonly record struct LogLine(DateTime Time, LogLevel Level, string Text);

/// <summary>
/// The debug log: plain text lines at two levels. Safe from worker threads.
/// (Placeholder in-memory version; the file-backed log replaces it.)
/// </summary>
public sealed class DebugLog
{
    private readonly object _gate = new();
    private readonly List<LogLine> _recent = new();

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);
    /// <summary>Writes an error line.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Lines written so far (kept in memory for tests and the debug view).</summary>
    public IReadOnlyList<LogLine> Snapshot() { lock (_gate) return _recent.ToArray(); }

    /// <summary>Whether any line so far equals <paramref name="text"/>.</summary>
    public bool Contains(string text) { lock (_gate) return _recent.Exists(l => l.Text == text); }

    /// <summary>How many lines equal <paramref name="text"/>.</summary>
    public int Count(string text) { lock (_gate) return _recent.Count(l => l.Text == text); }

    private void Write(LogLevel level, string text)
    {
        lock (_gate) _recent.Add(new LogLine(DateTime.UtcNow, level, text));
    }
}
