using System.Numerics;

namespace Range.Platform;

/// <summary>What a host is made with: the data folder, the seed and the outside services.</summary>
public sealed class HostOptions
{
    /// <summary>Data folder for preferences and logs; null keeps both in memory.</summary>
    public string? DataFolder { get; init; }
    /// <summary>Seed of the shared random generator; null for a time seed.</summary>
    public int? Seed { get; init; }
    /// <summary>The local clock.</summary>
    public IClock Clock { get; init; } = new SystemClock();
    /// <summary>Network reachability.</summary>
    public Reachability Reachability { get; init; } = new();
    /// <summary>Open an address, copy text, quit.</summary>
    public IShell Shell { get; init; } = new RecordingShell();
    /// <summary>Where input comes from (null: nothing is pressed).</summary>
    public IInputSource? InputSource { get; set; }
    /// <summary>
    /// Window pixels along the bottom that the window's own controls take (the replay viewer's bar): the
    /// in-play display keeps its bottom boxes above them. Nothing that can be pressed moves for it, so a
    /// replayed click lands where it was made.
    /// </summary>
    public float ReservedBottom { get; set; }
    /// <summary>Throw exceptions out of <see cref="GameHost.Frame"/> instead of logging them (tests).</summary>
    public bool ThrowOnError { get; init; }
    /// <summary>An already open store (the desktop opens it before the host); null opens one in <see cref="DataFolder"/>.</summary>
    public PreferenceStore? Prefs { get; init; }
    /// <summary>An already open run history (the desktop opens it before the host); null opens one in <see cref="DataFolder"/> when first used.</summary>
    public HistoryStore? History { get; init; }
    /// <summary>An already open log; null opens one in <see cref="DataFolder"/>.</summary>
    public DebugLog? Log { get; init; }
    /// <summary>Command-line and settings values that game components read (ads on/off, remote-config source ...).</summary>
    public Dictionary<string, string> Settings { get; init; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Owns the frame loop. <see cref="Frame"/> runs one frame in a fixed order: pending scene change, input,
/// start-up calls, physics ticks, frame ticks, routines, scheduled calls, delayed removals, preference flush.
/// A new host resets every cross-scene static first, so runs never leak into each other.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly List<Action> StaticResets = new();
    private readonly List<(SceneObject Obj, double Due)> _removals = new(32);
    private readonly Scene _kept;
    private float _physicsAccumulator;
    private readonly bool _ownsLog;
    private int _frameThread;
    private const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>Registers a reset of cross-scene statics, run when a host is created.</summary>
    public static void AddStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    /// <summary>The host that runs now (the last one created and not disposed).</summary>
    public static GameHost? Current { get; private set; }

    /// <summary>Makes a host.</summary>
    public GameHost(HostOptions options)
    {
        Options = options;
        lock (StaticResets) foreach (var r in StaticResets) r();
        // Store and log opened here (not handed in) belong to the host and close with it.
        _ownsLog = options.Log == null;
        Log = options.Log ?? new DebugLog(options.DataFolder);
        Prefs = options.Prefs ?? new PreferenceStore(options.DataFolder, Log);
        Time = new GameTime();
        Scheduler = new Scheduler(Time, (e, where) => ReportException(e, null, where));
        Objects = new ObjectRegistry(this);
        Scenes = new SceneLoader(this);
        Templates = new TemplateLibrary(Log);
        Random = new SharedRandom(options.Seed);
        Input = new InputState(Time);
        Physics = new PhysicsWorld(Objects);
        Audio = new AudioMixer();
        Interface = new InterfaceSystem(this);
        Clock = options.Clock;
        Reachability = options.Reachability;
        Shell = options.Shell;
        Replays = new Replays.ReplaySystem(this);
        Background = new BackgroundWork(Log, options.Get(SettingKeys.Headless) == "1");
        _kept = new Scene("(kept)");
        Current = this;
    }

    public HostOptions Options { get; }
    public DebugLog Log { get; }
    public PreferenceStore Prefs { get; }
    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public ObjectRegistry Objects { get; }
    public SceneLoader Scenes { get; }
    public TemplateLibrary Templates { get; }
    public SharedRandom Random { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public InterfaceSystem Interface { get; }
    public IClock Clock { get; }
    public Reachability Reachability { get; }
    public IShell Shell { get; }
    /// <summary>Records runs and plays replays back.</summary>
    public Replays.ReplaySystem Replays { get; }
    /// <summary>Work off the frame thread that the game waits on; headless frames wait for it (see <see cref="BackgroundWork"/>).</summary>
    public BackgroundWork Background { get; }

    /// <summary>Records work begun now, off the frame thread, whose result the game waits on; <paramref name="limit"/> is its own time limit.</summary>
    public void TrackBackground(Task task, TimeSpan limit) => Background.Track(task, limit, FramesRun);

    private HistoryStore? _history;
    private bool _disposed;
    private bool _ownsHistory;

    /// <summary>The player's run history (opened on first use when the options hand none in).</summary>
    public HistoryStore History
    {
        get
        {
            if (_history != null) return _history;
            if (Options.History != null) return _history = Options.History;
            _ownsHistory = true;
            return _history = new HistoryStore(Options.DataFolder, Log);
        }
    }

    /// <summary>The run history if something has opened it already (reading this opens nothing).</summary>
    public HistoryStore? OpenedHistory => _history;

    /// <summary>Writes part of the drawn frame to a file (set by the window; null headless).</summary>
    public IFrameCapture? Capture { get; set; }

    /// <summary>Raised once when the host closes (the game is quitting), before anything is saved.</summary>
    public event Action? Closing;

    /// <summary>
    /// Raised once when the host closes, after <see cref="Closing"/> and after the replay of a run still
    /// being recorded has been finished, before the last save: what changes here is saved, and is no part
    /// of the run's replay (whose playback ends without a close).
    /// </summary>
    public event Action? Closed;

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene KeptObjects => _kept;

    /// <summary>When it answers true (a full-screen ad is up) frames run none of their steps.</summary>
    public Func<bool>? IsSuspended { get; set; }

    /// <summary>The debug view (F3): colliders, spawn points and markers drawn over the scene, diagnostics placed.</summary>
    public bool DebugView { get; set; }

    /// <summary>Exceptions caught in hooks so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The last exception caught in a hook.</summary>
    public Exception? LastException { get; private set; }

    /// <summary>When set, told after every shot how long it took (the ray test and the hit's delivery), in stopwatch ticks.</summary>
    public Action<long>? ShotTimed { get; set; }

    /// <summary>Raised after each frame's steps (the desktop draws after it).</summary>
    public event Action? FrameDone;

    /// <summary>Frames run (including suspended ones).</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// True on the thread that runs frames. The game may be built on another thread before its first
    /// frame; until a frame has run no thread counts as the frame thread.
    /// </summary>
    public bool OnFrameThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _frameThread);

    /// <summary>Host seconds of every frame run, suspended ones included (what an ad's own clock counts).</summary>
    public double RealTime { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
        Volatile.Write(ref _frameThread, Environment.CurrentManagedThreadId);
        FramesRun++;
        // Headless: what earlier frames started off the frame thread lands before this frame runs.
        if (Background.Stepped) Background.AwaitEarlier(FramesRun);
        if (float.IsFinite(realDelta) && realDelta > 0) RealTime += realDelta;
        var playback = Replays.Playback;
        bool suspended = playback != null ? playback.CurrentSuspended : IsSuspended?.Invoke() == true;
        Replays.FrameStarting(realDelta, suspended);
        if (suspended)
        {
            // Under a full-screen ad nothing advances; input still reaches the ad's own controls (a replay
            // has no ad up, so its recorded clicks on one go nowhere).
            Input.BeginFrame();
            Options.InputSource?.Poll(Input);
            Input.EndPoll();
            Replays.InputPolled(Input);
            if (playback == null) Interface.Process();
            Replays.FrameEnded();
            FrameDone?.Invoke();
            return;
        }
        Time.Advance(realDelta);

        // 1. Scene change.
        if (Scenes.ApplyPending()) _physicsAccumulator = 0;

        // 2. Input and interface events.
        Input.BeginFrame();
        Options.InputSource?.Poll(Input);
        Input.EndPoll();
        Replays.InputPolled(Input);
        if (Bindings.WentDownForTheGame(this, GameAction.DebugView)) DebugView = !DebugView;
        Interface.Process();

        // 3. Start-up calls.
        Objects.RunStarts();

        // 4. Physics ticks.
        _physicsAccumulator += Time.FrameDelta;
        int steps = 0;
        while (_physicsAccumulator >= GameTime.FixedStep - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame) { _physicsAccumulator = 0; break; }
            Time.InPhysicsTick = true;
            Objects.RunPhysicsTicks();
            Physics.Step(GameTime.FixedStep);
            Time.InPhysicsTick = false;
            Input.PhysicsTickDone();
            _physicsAccumulator -= GameTime.FixedStep;
            steps++;
        }

        // 5. Frame ticks, then animation and particles.
        Objects.RunTicks();
        Objects.RunSystems(Time.FrameDelta);

        // 6. Routines. 7. Scheduled calls.
        Scheduler.ResumeRoutines();
        Scheduler.RunDueCalls();

        // 8. Delayed removals.
        RunRemovals();
        Objects.Compact();
        // What moved this frame goes into the ray tests' tree now, so a shot early in the next frame finds it ready.
        Physics.Sync();

        // 9. Flush what changed this frame, on a worker: the frame does not wait for the disk.
        if (Prefs.IsDirty) Prefs.FlushInBackground();

        Replays.FrameEnded();
        FrameDone?.Invoke();
    }

    /// <summary>Runs <paramref name="count"/> frames of a fixed step.</summary>
    public void RunFrames(int count, float step = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(step);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of host time have passed.</summary>
    public void RunSeconds(float seconds, float step = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / step - 1e-4f);
        RunFrames(n, step);
    }

    /// <summary>Creates an object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var scene = parent?.Scene ?? Scenes.Active ?? _kept;
        return Objects.Create(name, parent, active, scene);
    }

    /// <summary>Builds an object tree with creation hooks held back until the whole tree exists.</summary>
    public T Build<T>(Func<SceneBuilder, T> build)
    {
        Objects.BeginBuild();
        try { return build(new SceneBuilder(this, Scenes.Active ?? _kept)); }
        finally { Objects.EndBuild(); }
    }

    /// <summary>Places a copy of a template at a world position and rotation; null when the template is missing.</summary>
    public SceneObject? Place(Template? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        Objects.BeginBuild();
        SceneObject root;
        try
        {
            root = template.Build(new SceneBuilder(this, Scenes.Active ?? _kept));
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally { Objects.EndBuild(); }
        return root;
    }

    /// <summary>Removes an object and its subtree now.</summary>
    public void Remove(SceneObject obj) => Objects.Remove(obj);

    /// <summary>Removes an object after <paramref name="delay"/> seconds of game time.</summary>
    public void RemoveLater(SceneObject obj, float delay) => _removals.Add((obj, Time.Time + Math.Max(0, delay)));

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null);
        obj.Scene.Roots.Remove(obj);
        obj.Reassign(_kept);
        _kept.Roots.Add(obj);
    }

    private void RunRemovals()
    {
        if (_removals.Count == 0) return;
        double now = Time.Time;
        for (int i = 0; i < _removals.Count; i++)
        {
            var (o, due) = _removals[i];
            if (now >= due - 1e-9)
            {
                Objects.Remove(o);
                _removals[i] = (o, double.NaN);
            }
        }
        _removals.RemoveAll(static r => double.IsNaN(r.Due) || r.Obj.IsRemoved);
    }

    internal void UnloadScene(Scene? scene)
    {
        if (scene == null) return;
        scene.IsUnloaded = true;
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) Objects.Remove(r);
        scene.Roots.Clear();
        _removals.RemoveAll(static r => r.Obj.IsRemoved || r.Obj.Scene.IsUnloaded);
        Interface.Reset();
        Objects.Compact();
    }

    internal void BuildScene(Scene scene, SceneSetup setup)
    {
        Objects.BeginBuild();
        try { setup(new SceneBuilder(this, scene)); }
        catch (Exception e) { ReportException(e, null, $"scene set-up {scene.Name}"); }
        finally { Objects.EndBuild(); }
    }

    internal void Guard(Action hook, Behaviour b, string where)
    {
        try { hook(); }
        catch (Exception e) { ReportException(e, b, where); }
    }

    /// <summary>Logs an exception from game code (and rethrows in tests that ask for it).</summary>
    public void ReportException(Exception e, Behaviour? b, string where)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        ExceptionCount++;
        LastException = e;
        Log.Error($"Exception in {where}{(b != null ? " of " + b.GetType().Name : "")}: {e.GetType().Name}: {e.Message}");
        if (Options.ThrowOnError) throw new InvalidOperationException($"Exception in {where}", e);
    }

    /// <summary>Flushes the store and lets go of the current-host reference (once; later calls do nothing).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Closing?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception while closing: {e.GetType().Name}: {e.Message}"); }
        Closing = null;
        Replays.Dispose();
        try { Closed?.Invoke(); }
        catch (Exception e) { Log.Error($"Exception while closing: {e.GetType().Name}: {e.Message}"); }
        Closed = null;
        try { Prefs.Flush(); } catch (Exception) { }
        if (_ownsHistory) _history?.Dispose();
        else _history?.Flush();
        if (_ownsLog) Log.Dispose();
        if (Current == this) Current = null;
    }
}
