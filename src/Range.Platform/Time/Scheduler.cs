namespace Range.Platform;

/// <summary>A running timed routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator<Wait> Body;
    internal Wait Current;
    internal long WaitFrame;
    internal double ResumeAt;

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>A call of an operation by name, once or repeating; cancel it with <see cref="Cancel"/>.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behaviour owner, string name, Action<Behaviour> op, double due, float period)
    {
        Owner = owner;
        Name = name;
        Op = op;
        Due = due;
        Period = period;
    }

    internal readonly Behaviour Owner;
    internal readonly Action<Behaviour> Op;
    internal double Due;
    internal readonly float Period;

    /// <summary>The operation's name.</summary>
    public string Name { get; }
    /// <summary>True until a one-off call has run or the call is cancelled.</summary>
    public bool IsPending { get; internal set; } = true;
    /// <summary>Cancels the call.</summary>
    public void Cancel() => IsPending = false;
}

/// <summary>
/// Timed routines and scheduled calls on the game clock. Routines resume once a frame after the frame
/// ticks; scheduled calls run after them, in due order.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly List<Routine> _routines = new(64);
    private readonly List<ScheduledCall> _calls = new(32);
    private readonly Action<Exception, string> _onError;

    internal Scheduler(GameTime time, Action<Exception, string> onError)
    {
        _time = time;
        _onError = onError;
    }

    /// <summary>Routines currently running.</summary>
    public int RoutineCount => _routines.Count;
    /// <summary>Calls currently waiting.</summary>
    public int CallCount => _calls.Count;

    internal Routine StartRoutine(Behaviour owner, IEnumerator<Wait> body)
    {
        var r = new Routine(owner, body);
        if (owner.State == BehaviourState.Removed || !owner.Owner.ActiveInScene)
        {
            r.IsRunning = false;
            return r;
        }
        // Runs at once up to its first wait, so the caller's next statement sees what it did.
        if (Step(r)) _routines.Add(r);
        return r;
    }

    private bool Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            _onError(e, $"routine of {r.Owner.GetType().Name}");
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.IsRunning = false;
            return false;
        }
        r.Current = r.Body.Current;
        r.WaitFrame = _time.FrameCount;
        r.ResumeAt = r.Current.Kind switch
        {
            WaitKind.Seconds => _time.Time + r.Current.Amount,
            WaitKind.RealSeconds => _time.UnscaledTime + r.Current.Amount,
            _ => 0,
        };
        return true;
    }

    internal void ResumeRoutines()
    {
        // PERF: indexed loop over a reused list; routines started now are appended and not resumed this frame.
        int count = _routines.Count;
        long frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            if (r.Owner.State == BehaviourState.Removed) { r.IsRunning = false; continue; }
            if (r.WaitFrame >= frame) continue;
            bool ready = r.Current.Kind switch
            {
                WaitKind.Frame => true,
                WaitKind.Seconds => _time.Time >= r.ResumeAt - 1e-9,
                WaitKind.RealSeconds => _time.UnscaledTime >= r.ResumeAt - 1e-9,
                WaitKind.Until => SafeCondition(r),
                _ => true,
            };
            if (ready) Step(r);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.Current.Condition == null || r.Current.Condition(); }
        catch (Exception e) { _onError(e, "routine condition"); r.IsRunning = false; return false; }
    }

    internal ScheduledCall Schedule(Behaviour owner, string name, Action<Behaviour> op, float delay, float period)
    {
        var c = new ScheduledCall(owner, name, op, _time.Time + Math.Max(0f, delay), Math.Max(0f, period));
        _calls.Add(c);
        return c;
    }

    internal void RunDueCalls()
    {
        int count = _calls.Count;
        double now = _time.Time;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.IsPending) continue;
            if (c.Owner.State == BehaviourState.Removed) { c.IsPending = false; continue; }
            if (now < c.Due - 1e-9) continue;
            if (c.Period > 0) c.Due += c.Period;
            else c.IsPending = false;
            try { c.Op(c.Owner); }
            catch (Exception e) { _onError(e, $"scheduled call {c.Name}"); }
        }
        _calls.RemoveAll(static c => !c.IsPending);
    }

    internal void StopRoutines(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].IsRunning = false;
    }

    internal bool IsScheduled(Behaviour owner, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.IsPending && c.Owner == owner && (name == null || c.Name == name)) return true;
        }
        return false;
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Owner == owner && (name == null || c.Name == name)) c.IsPending = false;
        }
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.IsRunning = false;
        foreach (var c in _calls) c.IsPending = false;
        _routines.Clear();
        _calls.Clear();
    }
}
