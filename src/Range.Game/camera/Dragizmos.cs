using Range.Platform;

namespace Range.Game;

/// <summary>Marks a position with a small sphere in the debug view; no effect on play.</summary>
public sealed class Dragizmos : Behaviour, IGizmoSource
{
    /// <summary>Radius of the marker.</summary>
    public const float Radius = 0.3f;

    /// <inheritdoc/>
    public void DrawGizmos(GizmoDrawer drawer)
    {
        drawer.DrawSphere(Transform.Position, Radius);
        // Sets the colour for whatever is drawn after this marker.
        drawer.Colour = Colour.Red;
    }
}

/// <summary>Places the per-frame routine diagnostic only while the debug view is on, since it writes a line every frame.</summary>
public sealed class DebugTools : Behaviour
{
    private SceneObject? _checker;

    /// <inheritdoc/>
    protected override void Tick()
    {
        bool on = Host.DebugView;
        if (on && _checker == null)
        {
            _checker = Host.CreateObject("CouroutineChekker", Owner);
            _checker.Add<CouroutineChekker>();
        }
        else if (!on && _checker != null)
        {
            Host.Remove(_checker);
            _checker = null;
        }
    }
}
