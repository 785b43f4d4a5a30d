using System.Numerics;

namespace Range.Platform;

/// <summary>Light, sky and fog of a scene, read by the renderer.</summary>
public sealed class SceneEnvironment
{
    public Colour SkyTop = new(92, 146, 214);
    public Colour SkyHorizon = new(196, 220, 240);
    public Colour Ambient = new(110, 110, 120);
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Colour SunColour = new(255, 244, 224);
    public Colour FogColour = new(196, 214, 232);
    /// <summary>Fog density per world unit (0: no fog).</summary>
    public float FogDensity = 0.006f;
    /// <summary>Clear colour for scenes without a sky (interface-only scenes).</summary>
    public Colour Background = new(18, 22, 30);
    /// <summary>Whether the renderer draws a sky dome.</summary>
    public bool HasSky;
    /// <summary>Whether the room is indoors (no sky, lamps instead of sun).</summary>
    public bool Indoor;
}

/// <summary>A loaded scene: its name, its root objects and its environment.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();

    internal Scene(string name) => Name = name;

    /// <summary>The scene's name ("Menu", "Classic", ...).</summary>
    public string Name { get; }
    /// <summary>Light, sky and fog.</summary>
    public SceneEnvironment Environment { get; } = new();
    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;
    /// <summary>True once replaced by another scene.</summary>
    public bool IsUnloaded { get; internal set; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
