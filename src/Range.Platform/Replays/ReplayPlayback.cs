namespace Range.Platform.Replays;

/// <summary>What a played replay came to.</summary>
public sealed record ReplayOutcome(int Level, int Points, int Shots, int Hits, ulong Hash, bool Matches, int? FirstDivergedSecond, int Frames, int HashesChecked, double Seconds);

/// <summary>
/// Plays a replay in a host made for it: the host starts from the header's clocks, input, generator and
/// preferences, then runs the recorded frames with their deltas and input, and checks the play state's
/// hash at every second the recording checked it.
/// </summary>
public sealed class ReplayPlayback : IInputSource
{
    private readonly GameHost _host;
    private int _index;
    private bool _sceneStarted, _begun;

    /// <summary>Attaches a replay to <paramref name="host"/> (a fresh host with the game registered, on its first scene).</summary>
    public ReplayPlayback(GameHost host, ReplayFile file)
    {
        _host = host;
        File = file;
        host.Replays.Playback = this;
        host.Options.InputSource = this;
    }

    public ReplayFile File { get; }

    /// <summary>The next frame to play.</summary>
    public int FrameIndex => _index;

    /// <summary>Frames in the replay.</summary>
    public int FrameCount => File.Frames.Length;

    /// <summary>Every frame has been played.</summary>
    public bool Finished => _index >= File.Frames.Length;

    /// <summary>Hashes compared so far.</summary>
    public int HashesChecked { get; private set; }

    /// <summary>The first second whose hash differs from the recording's, or null.</summary>
    public int? FirstDivergedSecond { get; private set; }

    /// <summary>Host seconds of the frames played so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Host seconds of the whole replay.</summary>
    public double TotalSeconds
    {
        get
        {
            double s = 0;
            foreach (ref readonly var f in File.Frames.AsSpan()) s += f.Delta > 0 && float.IsFinite(f.Delta) ? f.Delta : 0;
            return s;
        }
    }

    internal bool CurrentSuspended => _index < File.Frames.Length && File.Frames[_index].Suspended;

    /// <summary>Sets the host up as the run found it; the run's scene is made in the first frame.</summary>
    public void Begin()
    {
        if (_begun) return;
        _begun = true;
        var h = File.Header;
        var prefs = _host.Prefs;
        prefs.DeleteAll();
        foreach (var p in h.Prefs)
        {
            switch (p.Value)
            {
                case int i: prefs.SetInt(p.Key, i); break;
                case float f: prefs.SetFloat(p.Key, f); break;
                case string s: prefs.SetString(p.Key, s); break;
            }
        }
        _host.Replays.Format = File.Version;
        _host.Replays.Game?.Prepare(_host, h);
        _host.Time.Restore(h.Time);
        _host.Input.Restore(h.Input);
        _host.Scenes.Load(h.Scene);
        _host.Replays.ResetRunClock();
    }

    /// <summary>Plays one frame; false when there is none left.</summary>
    public bool Step()
    {
        if (!_begun) Begin();
        if (Finished) return false;
        ref readonly var f = ref File.Frames[_index];
        if (f.Events != ReplayEvents.None) _host.Replays.Game?.Deliver(_host, f.Events);
        _host.Frame(f.Delta);
        Seconds += f.Delta > 0 && float.IsFinite(f.Delta) ? f.Delta : 0;
        _index++;
        return true;
    }

    /// <summary>Plays every frame left and answers what the replay came to.</summary>
    public ReplayOutcome RunToEnd()
    {
        while (Step()) { }
        return Outcome();
    }

    /// <summary>The figures and hash as they stand, compared with the recording's end once every frame has run.</summary>
    public ReplayOutcome Outcome()
    {
        ulong hash = _host.Replays.HashNow(live: true);
        var (points, shots, hits, _) = _host.Replays.Game?.Figures(_host) ?? (0, 0, 0, "");
        if (Finished && FirstDivergedSecond == null && hash != File.End.FinalHash)
            FirstDivergedSecond = (int)Math.Floor(Seconds);
        bool matches = FirstDivergedSecond == null;
        return new ReplayOutcome(File.Header.Level, points, shots, hits, hash, matches, FirstDivergedSecond, _index, HashesChecked, Seconds);
    }

    void IInputSource.Poll(InputState input)
    {
        if (Finished) return;
        ref readonly var f = ref File.Frames[_index];
        input.ApplyRecorded(f.KeysLo, f.KeysHi, f.Buttons, f.HasFocus, f.Pointer, f.PointerDelta, f.Wheel, f.WindowSize, ((ReadOnlySpan<char>)f.Typed)[..f.TypedCount]);
    }

    internal void SceneStarting(string name)
    {
        if (_sceneStarted) return;
        _sceneStarted = true;
        // The generator as the run's scene found it, before the scene draws anything.
        _host.Random.Restore(File.Header.Seed, File.Header.SeedSamples);
    }

    internal void FrameEnded(ulong? hash, int second)
    {
        if (Finished) return;
        ref readonly var f = ref File.Frames[_index];
        if (f.HasHash || hash != null)
        {
            HashesChecked++;
            if (FirstDivergedSecond == null && (!f.HasHash || hash == null || f.Hash != hash.Value)) FirstDivergedSecond = second;
        }
    }
}

/// <summary>
/// The wall clock a playback shows: the recording's own, from the moment its run started, moving on with
/// the replayed frames, so what the run showed of the date and time (a target sheet's) comes out the same.
/// </summary>
public sealed class ReplayClock(DateTime startedAtUtc) : IClock
{
    private GameHost? _host;

    /// <summary>Moves with this host's replayed run.</summary>
    public void Follow(GameHost host) => _host = host;

    /// <inheritdoc/>
    public DateTime UtcNow => DateTime.SpecifyKind(startedAtUtc, DateTimeKind.Utc) + TimeSpan.FromSeconds(_host?.Replays.RunSeconds ?? 0);

    /// <inheritdoc/>
    public DateTime Now => UtcNow.ToLocalTime();
}
