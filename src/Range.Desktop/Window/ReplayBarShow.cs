namespace Range.Desktop.Window;

/// <summary>
/// When the replay window's bar is up, as a video player's controls: up while the viewer uses the mouse
/// or the keys, or holds the pointer over the bar, and gone after a few still seconds, so the film shows
/// whole (an end panel's bottom row included). It slides away and back rather than blinking.
/// </summary>
internal sealed class ReplayBarShow
{
    /// <summary>Still seconds after which the bar goes.</summary>
    public const double StillFor = 3.0;
    /// <summary>Seconds the bar takes to slide away or back.</summary>
    public const double SlideFor = 0.2;

    private double _still;

    /// <summary>How much of the bar is up: 1 whole, 0 gone.</summary>
    public float Up { get; private set; } = 1f;

    /// <summary>Whether the bar is wanted up now (it may still be sliding).</summary>
    public bool Wanted => _still < StillFor;

    /// <summary>
    /// One frame of <paramref name="dt"/> real seconds. <paramref name="used"/>: the pointer moved or a
    /// button or key went down; <paramref name="held"/>: the pointer rests over the bar, or drags on it.
    /// </summary>
    public void Step(double dt, bool used, bool held)
    {
        if (!(dt >= 0) || double.IsInfinity(dt)) dt = 0;
        _still = used || held ? 0 : _still + dt;
        float step = (float)(dt / SlideFor);
        Up = Wanted ? MathF.Min(1f, Up + step) : MathF.Max(0f, Up - step);
    }
}
