namespace Range.Platform;

/// <summary>Anything attached to a scene object: shapes, colliders, labels, behaviours.</summary>
public abstract class Component
{
    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>Shorthand for the owner's placement.</summary>
    public Placement Transform => Owner.Transform;

    /// <summary>The host that runs the owner's scene.</summary>
    public GameHost Host => Owner.Host;

    /// <summary>Whether the component takes part (a disabled collider is not hit, a disabled shape is not drawn).</summary>
    public virtual bool Enabled { get; set; } = true;

    /// <summary>First component of a type on the owner.</summary>
    public T? Get<T>() where T : class => Owner.Get<T>();

    /// <summary>Called once when the component is attached.</summary>
    internal virtual void Attached() { }

    /// <summary>Called once when the owner is removed.</summary>
    internal virtual void Detached() { }
}
