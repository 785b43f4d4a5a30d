using System.Numerics;

namespace Range.Platform;

/// <summary>Primitive shapes the renderer knows.</summary>
public enum ShapeKind { Box, Sphere, Cylinder, Capsule, Plane, Disc, Cone, Mesh }

/// <summary>
/// The visible shape of an object (its "mesh renderer"): a primitive or a named mesh, with a colour or a
/// named texture. <see cref="Component.Enabled"/> false hides it.
/// </summary>
public sealed class MeshShape : Component
{
    /// <summary>Which primitive.</summary>
    public ShapeKind Kind = ShapeKind.Box;
    /// <summary>Size in local units (box: extents; sphere: diameter in X; cylinder: diameter X, height Y; plane/disc: X by Z).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Offset;
    /// <summary>Tint colour (multiplies the texture).</summary>
    public Colour Colour = Colour.White;
    /// <summary>Name of a texture made at start-up ("wood", "target-face", ...), or null.</summary>
    public string? Texture;
    /// <summary>Name of a mesh made at start-up, for <see cref="ShapeKind.Mesh"/>.</summary>
    public string? Mesh;
    /// <summary>Texture repeats across the shape.</summary>
    public Vector2 TextureTiling = Vector2.One;
    /// <summary>Glows: drawn without lighting (lamps, muzzle flash).</summary>
    public bool Unlit;
    /// <summary>Drawn after the world on top of it (the first-person gun).</summary>
    public bool Overlay;

    /// <summary>A shape of a kind, size and colour.</summary>
    public static MeshShape Of(ShapeKind kind, Vector3 size, Colour colour, string? texture = null)
        => new() { Kind = kind, Size = size, Colour = colour, Texture = texture };
}

/// <summary>A camera; the renderer draws through the first live main camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Near clip distance.</summary>
    public float Near = 0.05f;
    /// <summary>Far clip distance.</summary>
    public float Far = 600f;
    /// <summary>Whether this is the scene's main camera.</summary>
    public bool IsMain = true;

    /// <summary>A world ray through a viewport point (0 to 1, origin bottom left) for a given aspect.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportRay(Vector2 viewport, float aspect)
    {
        var t = Owner.Transform;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float x = (viewport.X * 2f - 1f) * tan * aspect;
        float y = (viewport.Y * 2f - 1f) * tan;
        var dir = Vector3.Normalize(t.Forward + t.Right * -x + t.Up * y);
        return (t.Position, dir);
    }
}

/// <summary>A point or spot lamp (indoor ranges), read by the renderer.</summary>
public sealed class Lamp : Component
{
    /// <summary>Light colour.</summary>
    public Colour Colour = new(255, 236, 200);
    /// <summary>Reach in world units.</summary>
    public float Range = 12f;
    /// <summary>Strength multiplier.</summary>
    public float Intensity = 1f;
}

/// <summary>One particle of an effect.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float Size;
    public float Spin;
}

/// <summary>A burst of particles (hit splash, bottle shards, dust), simulated here and drawn by the renderer.</summary>
public sealed class ParticleEffect : Component, IFrameSystem
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;

    /// <summary>Particles per burst.</summary>
    public int Count = 16;
    /// <summary>Start speed range.</summary>
    public float MinSpeed = 1f, MaxSpeed = 3f;
    /// <summary>Life range in seconds.</summary>
    public float MinLife = 0.4f, MaxLife = 0.9f;
    /// <summary>Particle size in world units.</summary>
    public float ParticleSize = 0.05f;
    /// <summary>Gravity multiplier.</summary>
    public float Gravity = 1f;
    /// <summary>Colour at birth.</summary>
    public Colour StartColour = Colour.White;
    /// <summary>Colour at death (alpha fades).</summary>
    public Colour EndColour = Colour.White.WithAlpha(0);
    /// <summary>Preferred direction (world) of the burst; zero for all round.</summary>
    public Vector3 Direction;
    /// <summary>Spread around the direction, 0 (tight) to 1 (all round).</summary>
    public float Spread = 1f;
    /// <summary>Draw shards (flat spinning quads) rather than round puffs.</summary>
    public bool Shards;
    /// <summary>Plays when the object is created.</summary>
    public bool PlayOnCreate;
    private bool _pendingAutoPlay;
    /// <summary>How many times <see cref="Play"/> was called (for tests).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Live particles (the first <see cref="AliveCount"/> entries).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);
    /// <summary>Particles alive.</summary>
    public int AliveCount => _alive;
    /// <summary>Whether any particle is alive.</summary>
    public bool IsPlaying => _alive > 0;

    internal override void Attached() => _pendingAutoPlay = PlayOnCreate;

    /// <summary>Emits one burst at the owner's position.</summary>
    public void Play()
    {
        PlayCount++;
        if (_particles.Length < Count) _particles = new Particle[Count];
        var rng = Owner.Host.Random;
        var origin = Owner.Transform.Position;
        _alive = Count;
        for (int i = 0; i < Count; i++)
        {
            var v = new Vector3(rng.Range(-1f, 1f), rng.Range(-1f, 1f), rng.Range(-1f, 1f));
            if (v.LengthSquared() < 1e-4f) v = Vector3.UnitY;
            v = Vector3.Normalize(v);
            if (Direction != Vector3.Zero) v = Vector3.Normalize(Vector3.Lerp(Vector3.Normalize(Direction), v, Spread));
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = v * rng.Range(MinSpeed, MaxSpeed),
                Life = rng.Range(MinLife, MaxLife),
                Size = ParticleSize * rng.Range(0.6f, 1.4f),
                Spin = rng.Range(-10f, 10f),
            };
        }
    }

    void IFrameSystem.FrameUpdate(float dt)
    {
        if (_pendingAutoPlay) { _pendingAutoPlay = false; Play(); }
        if (_alive == 0) return;
        var g = new Vector3(0, -9.81f * Gravity, 0);
        float ground = Owner.Host.Physics.GroundHeight;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[_alive - 1];
                _alive--;
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            if (p.Position.Y < ground) { p.Position.Y = ground; p.Velocity *= 0.3f; }
        }
    }
}
