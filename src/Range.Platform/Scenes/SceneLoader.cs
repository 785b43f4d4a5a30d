namespace Range.Platform;

/// <summary>Builds a scene's objects; registered by name with the host.</summary>
public delegate void SceneSetup(SceneBuilder builder);

/// <summary>Passed to a scene set-up: creates the scene's objects.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(GameHost host, Scene scene)
    {
        Host = host;
        Scene = scene;
    }

    /// <summary>The host.</summary>
    public GameHost Host { get; }
    /// <summary>The scene being built.</summary>
    public Scene Scene { get; }

    /// <summary>Creates an object in the scene under <paramref name="parent"/> (root when null).</summary>
    public SceneObject Create(string name, SceneObject? parent = null, bool active = true)
        => Host.CreateObject(name, parent, active);
}

/// <summary>
/// Loads scenes by name. A load "at once" takes effect at the start of the next frame; an asynchronous
/// load completes two frames after it was asked for. Objects kept across loads survive.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameHost _host;
    private readonly Dictionary<string, SceneSetup> _setups = new(StringComparer.Ordinal);
    private string? _pending;
    private int _pendingFrames;

    internal SceneLoader(GameHost host) => _host = host;

    /// <summary>The scene on screen.</summary>
    public Scene? Active { get; internal set; }

    /// <summary>Name of the scene on screen ("" before the first).</summary>
    public string ActiveName => Active?.Name ?? "";

    /// <summary>Scenes loaded so far in this host (for tests and the soak).</summary>
    public int LoadCount { get; private set; }

    /// <summary>The scene a load has been asked for and not yet made, or null.</summary>
    public string? Pending => _pending;

    /// <summary>Registers a scene set-up under a name.</summary>
    public void Register(string name, SceneSetup setup) => _setups[name] = setup;

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool Has(string name) => _setups.ContainsKey(name);

    /// <summary>Loads a scene at once: it replaces the current one at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!CheckName(name)) return;
        _pending = name;
        _pendingFrames = 0;
    }

    /// <summary>Starts an asynchronous load; the scene replaces the current one a couple of frames later.</summary>
    public void LoadAsync(string name)
    {
        if (!CheckName(name)) return;
        _pending = name;
        // Made at the start of the second frame after this one's: one frame in between.
        _pendingFrames = 1;
    }

    private bool CheckName(string name)
    {
        if (_setups.ContainsKey(name)) return true;
        _host.Log.Error($"Scene '{name}' is not registered");
        return false;
    }

    /// <summary>Called at the start of each frame: makes a pending load whose time has come.</summary>
    internal bool ApplyPending()
    {
        if (_pending == null) return false;
        if (_pendingFrames > 0) { _pendingFrames--; return false; }
        var name = _pending;
        _pending = null;
        LoadNow(name);
        return true;
    }

    /// <summary>Replaces the current scene right now (used at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!_setups.TryGetValue(name, out var setup)) { _host.Log.Error($"Scene '{name}' is not registered"); return; }
        // A run being recorded ends with its scene, still whole; a new run starts before its scene draws anything.
        _host.Replays.SceneStarting(name);
        _host.UnloadScene(Active);
        var scene = new Scene(name);
        Active = scene;
        LoadCount++;
        _host.BuildScene(scene, setup);
        _host.Replays.SceneBuilt(name);
    }
}
