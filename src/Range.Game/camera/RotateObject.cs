using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>Spins its object about its own vertical axis (rotors, the gun shop's stand).</summary>
public sealed class RotateObject : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    /// <inheritdoc/>
    protected override void Tick()
    {
        if (speed == 0) return;
        Transform.RotateLocal(Vector3.UnitY, speed * Time.DeltaTime);
    }
}
