namespace Range.Platform;

/// <summary>
/// Game time. <see cref="DeltaTime"/> is min(real delta, 0.1) × <see cref="TimeScale"/>;
/// the time scale doubles as the pause switch. Inside a physics tick <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game lets through; a stall beyond it is dropped.</summary>
    public const float MaxFrameDelta = 0.1f;
    /// <summary>Fixed step of a physics tick, in game seconds.</summary>
    public const float FixedStep = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Scale of game time: 0 pauses waits, timers and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>Scaled seconds of the current frame (the fixed step inside a physics tick).</summary>
    public float DeltaTime => InPhysicsTick ? FixedStep : FrameDelta;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>Unscaled seconds of the current frame (capped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the host started (host time: real seconds in a window, steps headless).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while physics ticks run.</summary>
    public bool InPhysicsTick { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        float capped = MathF.Min(realDelta, MaxFrameDelta);
        UnscaledDeltaTime = capped;
        FrameDelta = capped * _timeScale;
        Time += FrameDelta;
        UnscaledTime += realDelta;
        FrameCount++;
    }

    /// <summary>The clocks as they stand (a replay starts from them).</summary>
    public TimeSnapshot Snapshot() => new(Time, UnscaledTime, FrameCount, _timeScale);

    internal void Restore(in TimeSnapshot t)
    {
        Time = t.Time;
        UnscaledTime = t.UnscaledTime;
        FrameCount = t.FrameCount;
        TimeScale = t.TimeScale;
    }
}

/// <summary>The game clocks at one moment.</summary>
public readonly record struct TimeSnapshot(double Time, double UnscaledTime, long FrameCount, float TimeScale);
