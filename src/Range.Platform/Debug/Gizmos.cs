using System.Numerics;

namespace Range.Platform;

/// <summary>Draws markers in the debug view (F3): the desktop's stand-in for an editor's scene view.</summary>
public abstract class GizmoDrawer
{
    /// <summary>Colour of what is drawn next.</summary>
    public Colour Colour { get; set; } = Colour.White;
    /// <summary>A wire sphere.</summary>
    public abstract void DrawSphere(Vector3 center, float radius);
    /// <summary>A line.</summary>
    public abstract void DrawLine(Vector3 from, Vector3 to);
}

/// <summary>A component that contributes markers to the debug view.</summary>
public interface IGizmoSource
{
    /// <summary>Draws this component's markers.</summary>
    void DrawGizmos(GizmoDrawer drawer);
}
