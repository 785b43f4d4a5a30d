namespace Range.Platform;

/// <summary>
/// Typed player values by key (int, float, string), kept in <c>preferences.json</c> in the data folder.
/// Safe to call from worker threads. (Placeholder in-memory version; the file-backed store replaces it.)
/// </summary>
public sealed class PreferenceStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Opens the store in <paramref name="folder"/>, or in memory when null.</summary>
    public PreferenceStore(string? folder, DebugLog log)
    {
        Folder = folder;
        Log = log;
    }

    /// <summary>The data folder, or null for an in-memory store.</summary>
    public string? Folder { get; }
    internal DebugLog Log { get; }

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get { lock (_gate) return _dirty; } }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }
    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value);
    public void DeleteKey(string key) { lock (_gate) { if (_values.Remove(key)) _dirty = true; } }
    public void Flush() { lock (_gate) _dirty = false; }

    private void Set(string key, object value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _dirty = true;
        }
    }
}
