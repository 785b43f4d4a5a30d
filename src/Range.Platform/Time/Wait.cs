namespace Range.Platform;

/// <summary>What a routine waits for before it resumes.</summary>
public enum WaitKind { Frame, Seconds, Until, RealSeconds }

/// <summary>A wait yielded by a routine: <c>yield return Wait.Seconds(1);</c>.</summary>
public readonly struct Wait
{
    public readonly WaitKind Kind;
    public readonly float Amount;
    public readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float amount, Func<bool>? condition)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null);
    /// <summary>Resume after this many seconds of scaled game time (on a later frame, even for 0).</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);
    /// <summary>Resume after this many unscaled seconds.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);
    /// <summary>Resume on the first later frame on which the condition holds (tested once a frame).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
