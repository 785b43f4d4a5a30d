namespace Range.Platform.Replays;

/// <summary>What a replay needs from the game: which scenes are runs, what a run is, and its play state.</summary>
public interface IReplayGame
{
    /// <summary>Whether a scene of this name is a run (recorded from its first frame).</summary>
    bool IsRunScene(string sceneName);

    /// <summary>Fills the game's part of a new run's header (level, gun, play-changing settings).</summary>
    void Describe(GameHost host, ReplayHeader header);

    /// <summary>Before a replay's first frame: the cross-scene values the run's scene reads.</summary>
    void Prepare(GameHost host, ReplayHeader header);

    /// <summary>A run's scene has been built (counters start here).</summary>
    void RunSceneBuilt(GameHost host);

    /// <summary>Whether the run's play has started (a scene may open on a briefing before it does).</summary>
    bool RunStarted(GameHost host);

    /// <summary>Adds the game's own play state (points, time, bullets, look) to a hash.</summary>
    void AddPlayState(GameHost host, ref PlayStateHash hash);

    /// <summary>The run's figures now, and how it stands ("completed", "failed", "left" ...; empty when play never started, and nothing is kept).</summary>
    (int Points, int Shots, int Hits, string Result) Figures(GameHost host);

    /// <summary>A replay hands a recorded host event to the game, before the frame it happened in.</summary>
    void Deliver(GameHost host, ReplayEvents events);

    /// <summary>A readable file name (without its extension) for a run's replay.</summary>
    string FileStem(ReplayHeader header);

    /// <summary>The run's row in the player's record, if it has one (handed back with <see cref="SavedReplay.RunId"/>).</summary>
    long? RunId(GameHost host);
}

/// <summary>A replay file written: where, and the run's figures.</summary>
public sealed record SavedReplay(string? Path, byte[] Bytes, ReplayHeader Header, ReplayEnd End, long? RunId = null);

/// <summary>
/// Records every run at the host's edge: each frame's delta, its input as the simulation read it and the
/// host events that change play, with a hash of the play state at every second of the run. The frame
/// thread only copies one small struct a frame into a block made ahead; a worker thread encodes,
/// compresses and writes. Also plays a replay back (<see cref="Playback"/>).
/// </summary>
public sealed class ReplaySystem : IDisposable
{
    private const int PoolBlocks = 8;
    private readonly GameHost _host;
    private readonly object _gate = new();
    private readonly Stack<ReplayFrame[]> _pool = new(PoolBlocks * 2);
    private readonly Queue<Work> _work = new(PoolBlocks * 4);
    private readonly List<SavedReplay> _finished = new();
    private Thread? _worker;
    private bool _busy, _stopping, _failureReported;

    private TimeSnapshot _frameStartTime;
    private ReplayFrame _current;
    private bool _inFrame;
    private Run? _run;
    private ReplayFrame[]? _block;
    private int _blockCount;

    internal ReplaySystem(GameHost host)
    {
        _host = host;
        for (int i = 0; i < PoolBlocks; i++) _pool.Push(new ReplayFrame[ReplayFile.FramesPerBlock]);
    }

    /// <summary>The game's side.</summary>
    public IReplayGame? Game { get; set; }

    /// <summary>Whether runs are recorded.</summary>
    public bool Recording { get; set; }

    /// <summary>Where finished replays are written; null keeps them in <see cref="Finished"/> only.</summary>
    public string? Folder { get; set; }

    /// <summary>How many of the newest replays are kept; older ones go unless <see cref="KeepAlways"/> holds them.</summary>
    public int KeepNewest { get; set; } = 200;

    /// <summary>
    /// The file names of replays kept whatever their age (a personal best's); asked once a prune, on the
    /// worker. Null from it (a history that cannot be read) keeps every replay.
    /// </summary>
    public Func<IReadOnlySet<string>?>? KeepAlways { get; set; }

    /// <summary>Raised on the worker after a replay has been written.</summary>
    public event Action<SavedReplay>? Saved;

    /// <summary>Replays finished by this host, oldest first.</summary>
    public IReadOnlyList<SavedReplay> Finished
    {
        get { lock (_gate) return _finished.ToArray(); }
    }

    /// <summary>The run being recorded now, if any.</summary>
    public bool IsRecordingRun => _run != null;

    /// <summary>The replay being played in this host, if any.</summary>
    public ReplayPlayback? Playback { get; internal set; }

    /// <summary>The hashes of the run so far (second by second), for tests and the playback's check.</summary>
    internal double RunSeconds { get; private set; }

    internal void ResetRunClock()
    {
        RunSeconds = 0;
        _nextHashSecond = 1;
        _rolling = default;
        _cursor = 0;
        _pass.Clear();
        _passAt = 0;
    }

    // ----- Frame hooks (called by the host) -----

    internal void FrameStarting(float realDelta, bool suspended)
    {
        if (!Recording && Playback == null) return;
        _frameStartTime = _host.Time.Snapshot();
        _inFrame = true;
        _current = default;
        _current.Delta = realDelta;
        _current.Suspended = suspended;
        _current.Events = _betweenFrames;
        _betweenFrames = ReplayEvents.None;
    }

    internal void SceneStarting(string name)
    {
        if (_run != null) FinishRun(atFrameStart: _inFrame);
        if (Playback != null)
        {
            Playback.SceneStarting(name);
            return;
        }
        if (!Recording || Game == null || !Game.IsRunScene(name) || !_inFrame) return;
        var header = new ReplayHeader
        {
            GameVersion = GameVersion.Text,
            Scene = name,
            Seed = _host.Random.SessionSeed,
            SeedSamples = _host.Random.Samples,
            StartedAtUtc = _host.Clock.Now.ToUniversalTime(),
            Time = _frameStartTime,
            Input = _host.Input.Snapshot(),
        };
        foreach (var e in _host.Prefs.Entries()) header.Prefs.Add(new ReplayPref(e.Key, e.Value));
        Game.Describe(_host, header);
        _run = new Run(header);
        ResetRunClock();
        _runFrames = 0;
        _blockCount = 0;
        _block = TakeBlock();
        Enqueue(new Work(WorkKind.Begin, _run, null, 0));
    }

    internal void SceneBuilt(string name)
    {
        if (Game == null) return;
        if (_run != null || (Playback != null && Game.IsRunScene(name))) Game.RunSceneBuilt(_host);
    }

    internal void InputPolled(InputState input)
    {
        if (_run == null || !_inFrame) return;
        // PERF: a copy of what the frame read; no allocation.
        input.PackKeys(out _current.KeysLo, out _current.KeysHi);
        _current.Buttons = input.PackButtons();
        _current.HasFocus = input.HasFocus;
        _current.Pointer = input.PointerPosition;
        _current.PointerDelta = input.PointerDelta;
        _current.WindowSize = input.WindowSize;
        _current.Wheel = input.Wheel;
        _current.TypedCount = (byte)input.CopyTyped(_current.Typed);
    }

    /// <summary>
    /// The game notes a host event that changed play: in this frame (a continue reward ...), or, between
    /// two frames (a play script switching the autoplay), in the next one.
    /// </summary>
    public void Note(ReplayEvents e)
    {
        if (_run == null) return;
        if (_inFrame) _current.Events |= e;
        else _betweenFrames |= e;
    }

    private ReplayEvents _betweenFrames;

    private long _nextHashSecond = 1;

    internal void FrameEnded()
    {
        if (!_inFrame) return;
        _inFrame = false;
        if (_run == null && Playback == null) return;
        RunSeconds += _current.Delta > 0 && float.IsFinite(_current.Delta) ? _current.Delta : 0;
        HashSlice();
        bool second = RunSeconds >= _nextHashSecond;
        if (second) _nextHashSecond = (long)Math.Floor(RunSeconds) + 1;
        if (Playback != null)
        {
            Playback.FrameEnded(second ? HashNow(live: true) : null, (int)Math.Floor(RunSeconds));
            return;
        }
        if (second)
        {
            _current.HasHash = true;
            _current.Hash = HashNow(live: true);
        }
        _block![_blockCount++] = _current;
        _runFrames++;
        if (_blockCount == _block.Length)
        {
            Enqueue(new Work(WorkKind.Frames, _run!, _block, _blockCount));
            _block = TakeBlock();
            _blockCount = 0;
        }
        // A run left standing for hours (on a pause or its end panel, at a high frame rate) ends its replay
        // at the most frames a replay may hold: the file still plays and checks, up to there.
        if (_endAfterFrame || _runFrames >= MaxRunFrames) FinishRun(atFrameStart: false);
    }

    private int _runFrames;

    /// <summary>The most frames of a run recorded (lowered by tests).</summary>
    internal int MaxRunFrames { get; set; } = ReplayFile.MaxFrames;

    // The scene's objects are hashed a slice a frame, so no frame pays for a whole pass; the hash of a
    // second covers every slice since the run began, with the clocks, the generator and the game's figures
    // as they stand then. Recording and playback take the same slices in the same frames.
    private PlayStateHash _rolling;
    private int _cursor;
    private const int PassFrames = 50;
    // A pass is the scene's own objects as they stood when it began, in the order they were made. Objects
    // of no scene (the ad layer's) are left out: a run recorded with ads on is played back with them off,
    // and their number must not move the slices.
    private readonly List<SceneObject> _pass = new(1024);
    private int _passAt;

    /// <summary>
    /// The replay format whose rules play follows: the newest while recording, a file's own while it plays
    /// back, so a replay made by an older game plays as it was recorded.
    /// </summary>
    public int Format { get; internal set; } = ReplayFile.FormatVersion;

    /// <summary>Slice as format 1 files were recorded: over every object, the ad layer's included.</summary>
    private bool LegacySlices => Format < 2;

    private void HashSlice()
    {
        if (LegacySlices)
        {
            LegacySlice();
            return;
        }
        var scene = _host.Scenes.Active;
        if (_passAt >= _pass.Count)
        {
            _pass.Clear();
            _passAt = 0;
            var all = _host.Objects.All;
            for (int i = 0; i < all.Count; i++)
                if (!all[i].IsRemoved && all[i].Scene == scene) _pass.Add(all[i]);
            _rolling.Add(-1);
        }
        int end = Math.Min(_pass.Count, _passAt + _pass.Count / PassFrames + 1);
        for (; _passAt < end; _passAt++)
        {
            // One removed since the pass began is left out, in the recording and its playback alike.
            var o = _pass[_passAt];
            if (o.IsRemoved) continue;
            _rolling.Add(o.ActiveSelf);
            _rolling.Add(o.Transform.LocalPosition);
            _rolling.Add(o.Transform.LocalRotation);
        }
    }

    private void LegacySlice()
    {
        var scene = _host.Scenes.Active;
        var all = _host.Objects.All;
        if (all.Count == 0) return;
        int n = all.Count / PassFrames + 1;
        for (int k = 0; k < n; k++)
        {
            if (_cursor >= all.Count)
            {
                _cursor = 0;
                _rolling.Add(-1);
            }
            var o = all[_cursor++];
            if (o.IsRemoved || o.Scene != scene) continue;
            _rolling.Add(o.ActiveSelf);
            _rolling.Add(o.Transform.LocalPosition);
            _rolling.Add(o.Transform.LocalRotation);
        }
    }

    /// <summary>The play state's hash now: the scene's objects so far, the clocks, the generator, the game's own figures.</summary>
    internal ulong HashNow(bool live)
    {
        var h = _rolling;
        var t = live ? _host.Time.Snapshot() : _frameStartTime;
        h.Add(t.Time);
        h.Add(t.TimeScale);
        h.Add(_host.Random.Samples);
        Game?.AddPlayState(_host, ref h);
        return h.Value;
    }

    /// <summary>Ends the run being recorded (the game closes, or the run's end is known).</summary>
    public void EndRun()
    {
        // Asked in a frame (a button of the end panel), the run ends with that frame: the file holds it
        // whole and the final hash is taken where a playback takes its own, after the last frame.
        if (_inFrame && _run != null) _endAfterFrame = true;
        else FinishRun(atFrameStart: false);
    }

    private bool _endAfterFrame;

    private void FinishRun(bool atFrameStart)
    {
        _endAfterFrame = false;
        var run = _run;
        if (run == null) return;
        _run = null;
        ulong final = HashNow(live: !atFrameStart);
        var (points, shots, hits, result) = Game?.Figures(_host) ?? (0, 0, 0, "left");
        Enqueue(new Work(WorkKind.Frames, run, _block, _blockCount));
        _block = null;
        _blockCount = 0;
        run.End = new ReplayEnd(0, final, points, shots, hits, result);
        run.RunId = Game?.RunId(_host);
        Enqueue(new Work(WorkKind.End, run, null, 0));
    }

    // ----- The worker -----

    private enum WorkKind { Begin, Frames, End }

    private readonly record struct Work(WorkKind Kind, Run Run, ReplayFrame[]? Block, int Count);

    private sealed class Run(ReplayHeader header)
    {
        public ReplayHeader Header { get; } = header;
        public ReplayFile.Writer? Writer;
        public ReplayEnd End;
        public long? RunId;
    }

    private ReplayFrame[] TakeBlock()
    {
        lock (_gate) return _pool.Count > 0 ? _pool.Pop() : new ReplayFrame[ReplayFile.FramesPerBlock];
    }

    private void Enqueue(Work w)
    {
        lock (_gate)
        {
            _work.Enqueue(w);
            _busy = true;
            if (_worker == null)
            {
                _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "replay writer" };
                _worker.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    private void WorkerLoop()
    {
        while (true)
        {
            Work w;
            lock (_gate)
            {
                while (_work.Count == 0)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    if (_stopping) return;
                    Monitor.Wait(_gate);
                }
                w = _work.Dequeue();
            }
            try { Do(w); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Said once, as the preferences do: the game plays on and the replays stay in memory.
                if (!_failureReported) _host.Log.Error($"Could not save a replay to {Folder}: {e.Message}");
                _failureReported = true;
            }
            if (w.Block != null)
                lock (_gate) _pool.Push(w.Block);
        }
    }

    private void Do(Work w)
    {
        var run = w.Run;
        switch (w.Kind)
        {
            case WorkKind.Begin:
                run.Writer = new ReplayFile.Writer(run.Header, Format);
                break;
            case WorkKind.Frames:
                if (w.Count > 0) run.Writer!.AddFrames(w.Block.AsSpan(0, w.Count));
                break;
            case WorkKind.End:
                if (run.End.Result.Length == 0) break;
                var end = run.End with { Frames = run.Writer!.FrameCount };
                var bytes = run.Writer.Finish(end);
                string? path = null;
                try
                {
                    if (Folder != null)
                    {
                        path = WriteFile(Folder, run.Header, bytes);
                        Prune(Folder);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk: the replay is still handed on, in memory, so SAVE REPLAY on the end panel
                    // hears of it (and says it could not be saved) instead of waiting for nothing.
                    if (!_failureReported) _host.Log.Error($"Could not save a replay to {Folder}: {e.Message}");
                    _failureReported = true;
                }
                lock (_gate) _finished.Add(new SavedReplay(path, bytes, run.Header, end, run.RunId));
                SavedReplay saved;
                lock (_gate) saved = _finished[^1];
                Saved?.Invoke(saved);
                break;
        }
    }

    private string WriteFile(string folder, ReplayHeader h, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        string stem = Game?.FileStem(h) ?? h.StartedAtUtc.ToString(StartTime, System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ReplayFile.Extension);
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}{ReplayFile.Extension}");
        // Written beside and renamed into place: a replay on disk is always whole.
        string tmp = path + Unfinished;
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: false);
        }
        catch
        {
            // Nothing half-written stays behind.
            DataFiles.TryDelete(tmp);
            throw;
        }
        return path;
    }

    // A replay's name begins with its run's start time, to the second; a later run started in the same
    // second takes "-2", "-3" ... after the game's stem. A write goes to the name with ".tmp" after it first.
    private const string StartTime = "yyyyMMdd-HHmmss", Unfinished = ".tmp";

    /// <summary>
    /// Removes the replays beyond the newest <see cref="KeepNewest"/> that <see cref="KeepAlways"/> does not
    /// keep, and what writes cut off (the game killed mid-write) left behind.
    /// </summary>
    public void Prune(string folder)
    {
        var dir = new DirectoryInfo(folder);
        // Writes happen one after another on this worker, in a data folder no other copy of the game writes:
        // a half-written file here now is from a write that never finished.
        foreach (var tmp in dir.GetFiles("*" + ReplayFile.Extension + Unfinished)) Remove(tmp);
        var files = dir.GetFiles("*" + ReplayFile.Extension);
        if (files.Length <= KeepNewest) return;
        IReadOnlySet<string>? keep = null;
        if (KeepAlways != null && (keep = KeepAlways()) == null) return;
        var newestFirst = files.Select(f => (File: f, Name: NameOrder(f.Name)))
            .OrderByDescending(f => f.Name.Time, StringComparer.Ordinal)
            .ThenByDescending(f => f.Name.Copy)
            .ThenByDescending(f => f.File.LastWriteTimeUtc)
            .Select(f => f.File)
            .Skip(KeepNewest);
        foreach (var file in newestFirst)
            if (keep?.Contains(file.Name) != true) Remove(file);
    }

    /// <summary>A replay's start time as its name gives it, and which run of that second it is (1 for the first).</summary>
    private static (string Time, int Copy) NameOrder(string fileName)
    {
        var stem = fileName[..^ReplayFile.Extension.Length];
        int timeLength = Math.Min(stem.Length, StartTime.Length);
        int dash = stem.LastIndexOf('-');
        int copy = 1;
        if (dash >= timeLength && int.TryParse(stem.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)) copy = n;
        return (stem[..timeLength], copy);
    }

    private void Remove(FileInfo file)
    {
        try { file.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _host.Log.Error($"Old replay {file.Name} not removed: {e.Message}"); }
    }

    /// <summary>
    /// Writes a copy of a replay as <paramref name="name"/> into <paramref name="folderName"/> of the data
    /// folder, where nothing removes it; answers its path, or null (logged) when it cannot be written.
    /// </summary>
    public string? KeepCopy(SavedReplay replay, string folderName, string name)
    {
        if (_host.Options.DataFolder is not { } data) return null;
        foreach (var c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '-');
        try
        {
            var folder = Path.Combine(data, folderName);
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ReplayFile.Extension);
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{name} ({i}){ReplayFile.Extension}");
            File.WriteAllBytes(path, replay.Bytes);
            _host.Log.Info($"Replay saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _host.Log.Error($"Could not save a replay to {data}: {e.Message}");
            return null;
        }
    }

    /// <summary>Waits until every replay handed to the worker has been written.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
            while (_busy) Monitor.Wait(_gate);
    }

    /// <summary>Ends a run still being recorded (the game closed) and waits for the writes.</summary>
    public void Dispose()
    {
        if (_run != null) FinishRun(atFrameStart: false);
        WaitForWrites();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
    }
}
