using System.Numerics;

namespace Range.Desktop.Rendering;

/// <summary>
/// The camera's view volume as four side planes plus near and far, for skipping shapes that cannot
/// show: every skipped shape saves its vertex work, which a software renderer does on the main thread.
/// The test is conservative (bounding spheres), so nothing that could show is ever skipped.
/// </summary>
internal readonly struct ViewCone
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public ViewCone(Vector3 eye, Vector3 forward, Vector3 up, float fovYDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Normalize(forward);
        _right = Vector3.Normalize(Vector3.Cross(_forward, up));
        _up = Vector3.Cross(_right, _forward);
        _tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _tanX = _tanY * MathF.Max(0.01f, aspect);
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>False only when a sphere lies wholly outside the view.</summary>
    public bool MayShow(Vector3 centre, float radius)
    {
        var v = centre - _eye;
        float z = Vector3.Dot(v, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        float x = MathF.Abs(Vector3.Dot(v, _right)), y = MathF.Abs(Vector3.Dot(v, _up));
        // Signed distance to each side plane through the eye.
        if ((x - z * _tanX) / _secX > radius) return false;
        return (y - z * _tanY) / _secY <= radius;
    }
}
