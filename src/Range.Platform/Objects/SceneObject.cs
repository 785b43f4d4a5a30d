namespace Range.Platform;

/// <summary>
/// A node of a scene: a name, an active flag, a placement, children and attached components.
/// Create objects through <see cref="GameHost.CreateObject"/> or a scene set-up's builder.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<SceneObject> _children = new(2);
    private bool _activeSelf = true;
    private RectPlacement? _rect;

    internal SceneObject(GameHost host, string name, Scene scene)
    {
        Host = host;
        Name = name;
        Scene = scene;
        Transform = new Placement(this);
    }

    /// <summary>The host that runs this object.</summary>
    public GameHost Host { get; }
    /// <summary>The object's name ("AddScore", "Standposition3", ...).</summary>
    public string Name { get; set; }
    /// <summary>Free-form tag for the game's own grouping.</summary>
    public string? Tag { get; set; }
    /// <summary>The scene the object belongs to (objects kept across loads move to the host's kept set).</summary>
    public Scene Scene { get; internal set; }
    /// <summary>3D placement.</summary>
    public Placement Transform { get; }
    /// <summary>Interface placement, for objects under a canvas (null for world objects).</summary>
    public RectPlacement? Rect => _rect;
    /// <summary>Parent object, or null at the root.</summary>
    public SceneObject? Parent { get; private set; }
    /// <summary>Children in order (later children draw on top in the interface).</summary>
    public IReadOnlyList<SceneObject> Children => _children;
    /// <summary>Attached components in order.</summary>
    public IReadOnlyList<Component> Components => _components;
    /// <summary>True once removed.</summary>
    public bool IsRemoved { get; internal set; }
    /// <summary>Physics layer of the object (0 is the default layer).</summary>
    public int Layer { get; set; }
    /// <summary>Creation order, for stable iteration.</summary>
    internal long Order { get; set; }
    /// <summary>Set while the object tree is being built and hooks are held back.</summary>
    internal bool InBuild { get; set; }
    /// <summary>Colliders attached, so a move tells the physics world only when there are some.</summary>
    internal int ColliderCount { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active in the scene: itself and every ancestor active, and not removed.</summary>
    public bool ActiveInScene
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o._activeSelf || o.IsRemoved) return false;
            return true;
        }
    }

    /// <summary>Shows or hides the object (and with it its subtree).</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsRemoved) return;
        bool wasLive = ActiveInScene;
        _activeSelf = active;
        bool isLive = ActiveInScene;
        if (wasLive != isLive) Host.Objects.ActiveChanged(this, isLive);
    }

    internal void InitInactive() => _activeSelf = false;

    /// <summary>Hangs a new object (no components yet, same scene) under its first parent.</summary>
    internal void AttachInitialParent(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    /// <summary>Adds an interface placement (makes this an interface object).</summary>
    public RectPlacement AddRect()
    {
        _rect ??= new RectPlacement(this);
        return _rect;
    }

    /// <summary>Attaches a component created with its parameterless constructor.</summary>
    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component.</summary>
    public T Add<T>(T component) where T : Component
    {
        component.Owner = this;
        _components.Add(component);
        component.Attached();
        Host.Objects.ComponentAdded(this, component);
        return component;
    }

    /// <summary>First component of a type on this object.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>First component of a type on this object or its descendants (depth first).</summary>
    public T? GetInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = Get<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First component of a type on this object or its nearest ancestor that has one.</summary>
    public T? GetInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and its descendants, appended to <paramref name="into"/>.</summary>
    public void GetAllInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetAllInChildren(into);
    }

    /// <summary>Child by name (direct children only).</summary>
    public SceneObject? Child(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>Descendant by name (depth first).</summary>
    public SceneObject? Descendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == name) return c;
            var d = c.Descendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Moves the object under a new parent; the world placement is kept when <paramref name="keepWorld"/>.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        bool wasLive = ActiveInScene;
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        // The scene's root list must follow, or a scene load would miss (or wrongly take) this object.
        if (Parent == null) Scene.Roots.Remove(this);
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (parent != null && parent.Scene != Scene) Reassign(parent.Scene);
        if (parent == null && !IsRemoved) Scene.Roots.Add(this);
        Transform.Changed();
        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        bool isLive = ActiveInScene;
        if (wasLive != isLive) Host.Objects.ActiveChanged(this, isLive);
    }

    /// <summary>Index among the parent's children.</summary>
    public int SiblingIndex => Parent == null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves the object to the end of its parent's children (drawn on top).</summary>
    public void BringToFront()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    internal void Reassign(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].Reassign(scene);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
        Transform.Changed();
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
