using System.Numerics;

namespace Range.Platform;

/// <summary>Builds an object tree for a template copy; returns the root.</summary>
public delegate SceneObject TemplateBuild(SceneBuilder builder);

/// <summary>A ready-made object tree, loaded by name and copied into the scene.</summary>
public sealed class Template
{
    internal Template(string name, TemplateBuild build)
    {
        Name = name;
        Build = build;
    }

    /// <summary>Resource name.</summary>
    public string Name { get; }
    internal TemplateBuild Build { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>The template loader: factories registered by resource name.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly DebugLog _log;

    internal TemplateLibrary(DebugLog log) => _log = log;

    /// <summary>Registers a template factory.</summary>
    public void Register(string name, TemplateBuild build) => _templates[name] = new Template(name, build);

    /// <summary>Loads a template by name; a missing name is logged and gives null.</summary>
    public Template? Load(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        _log.Error($"Template '{name}' not found");
        return null;
    }

    /// <summary>Whether a template of that name exists.</summary>
    public bool Has(string name) => _templates.ContainsKey(name);

    /// <summary>The names of every registered template.</summary>
    public IEnumerable<string> Names => _templates.Keys;
}

/// <summary>Helpers on rotations used when placing copies.</summary>
public static class Rotations
{
    /// <summary>Rotation about the vertical axis by degrees.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}
