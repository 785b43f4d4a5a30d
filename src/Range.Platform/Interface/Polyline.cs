using System.Numerics;

namespace Range.Platform;

/// <summary>
/// A line through points inside its object's rectangle (a chart's series, a guide line), with an
/// optional square dot at each point. Points run from (0, 0) at the rectangle's top left to (1, 1) at
/// its bottom right; only the first <see cref="Count"/> are drawn.
/// </summary>
public sealed class Polyline : Component
{
    /// <summary>The points, in the rectangle's own 0..1 units (y down).</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    /// <summary>How many of <see cref="Points"/> are used.</summary>
    public int Count;
    /// <summary>Line colour.</summary>
    public Colour Colour = Colour.White;
    /// <summary>Line width in interface units (0: no line, only the dots).</summary>
    public float Thickness = 3f;
    /// <summary>Width of the dot drawn at each point in interface units (0: none).</summary>
    public float DotSize;

    /// <summary>Sets the points (copied into the line's own buffer, which grows only when it must).</summary>
    public void Set(ReadOnlySpan<Vector2> points)
    {
        if (Points.Length < points.Length) Points = new Vector2[points.Length];
        points.CopyTo(Points);
        Count = points.Length;
    }
}
