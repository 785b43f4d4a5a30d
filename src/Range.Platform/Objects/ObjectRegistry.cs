/*
 * Moves behaviours through the states Attached, Created, Started and Removed, and keeps flat lists
 * of objects and components so that loops and look-ups need not walk the scene tree.
 * SceneObject.Add reports each new component to ComponentAdded, while SetActive and SetParent
 * report a change of live state to ActiveChanged; both can lead to Awaken, which runs the creation
 * hook and queues the behaviour for RunStarts. The tick loops then call started behaviours only.
 * Remove marks a subtree as removed but leaves the lists alone until Compact, so Compact must not
 * run while one of these loops is under way.
 */
namespace Range.Platform;

/// <summary>
/// Every live object and behaviour of a host, in creation order; runs the lifecycle hooks and the
/// scene-wide look-ups ("first behaviour of a type", "object by name"), which see active objects only.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly GameHost _host;
    /// <summary>
    /// Appended in creation order and shrunk by Compact alone, so it can hold removed objects in
    /// between; readers have to test IsRemoved.
    /// </summary>
    private readonly List<SceneObject> _objects = new(256);
    private readonly List<Behaviour> _behaviours = new(256);
    /// <summary>
    /// Behaviours whose creation hook has been called but whose OnStart has not, in the order they
    /// were awakened.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<SceneObject> _buildPending = new(64);
    internal readonly List<Collider> Colliders = new(64);
    internal readonly List<RigidBody> Bodies = new(32);
    internal readonly List<IFrameSystem> Systems = new(32);
    // Every canvas, active or not, so the interface finds its few without a search of the whole scene.
    internal readonly List<Canvas> Canvases = new(8);
    private readonly List<Camera> _cameras = new(4);
    /// <summary>
    /// One counter numbers both objects and behaviours, so their Order values are unique and
    /// increasing across the two kinds.
    /// </summary>
    private long _order;
    private int _buildDepth;
    /// <summary>
    /// Set by Remove and cleared by Compact, which makes Compact cost nothing when no object was
    /// removed.
    /// </summary>
    private bool _needsCompact;

    internal ObjectRegistry(GameHost host) => _host = host;

    /// <summary>Objects alive now (removed ones are dropped at the end of the frame).</summary>
    public int ObjectCount
    {
        get
        {
            // Counted by a scan because the list's own length includes removed objects that
            // Compact has not dropped yet.
            int n = 0;
            for (int i = 0; i < _objects.Count; i++) if (!_objects[i].IsRemoved) n++;
            return n;
        }
    }

    /// <summary>Behaviours alive now.</summary>
    public int BehaviourCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _behaviours.Count; i++) if (_behaviours[i].State != BehaviourState.Removed) n++;
            return n;
        }
    }

    /// <summary>Every live object, in creation order (do not keep the list).</summary>
    public IReadOnlyList<SceneObject> All => _objects;

    internal SceneObject Create(string name, SceneObject? parent, bool active, Scene scene)
    {
        // The parent's scene wins over the scene argument, so a child starts out in the same scene
        // as its parent.
        var obj = new SceneObject(_host, name, parent?.Scene ?? scene) { Order = ++_order };
        // Sets the flag directly rather than through SetActive, so no active-change handling runs
        // for an object that is still being set up.
        if (!active) obj.InitInactive();
        if (_buildDepth > 0)
        {
            obj.InBuild = true;
            _buildPending.Add(obj);
        }
        _objects.Add(obj);
        if (parent != null) obj.AttachInitialParent(parent);
        else obj.Scene.Roots.Add(obj);
        return obj;
    }

    /// <summary>
    /// Builds nest, and each BeginBuild needs its EndBuild: with two begun, the first EndBuild
    /// brings the depth to 1 and returns, and the second brings it to 0 and runs the held-back
    /// hooks.
    /// </summary>
    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Snapshot: creation hooks may place further copies, which run their own build.
        var batch = _buildPending.ToArray();
        _buildPending.Clear();
        // The mark is cleared on the whole batch before any hook runs. A creation hook may
        // activate or change another object of the batch, and ActiveChanged would ignore that
        // object if it were still marked.
        foreach (var o in batch) o.InBuild = false;
        foreach (var o in batch)
        {
            // An earlier hook in this loop may have removed or deactivated the object. A
            // deactivated one keeps its behaviours in Attached, and Walk awakens them when it
            // becomes live.
            if (o.IsRemoved || !o.ActiveInScene) continue;
            var comps = o.Components;
            // The state test skips behaviours that another hook's actions have already awakened,
            // so OnCreate is not run twice.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.State == BehaviourState.Attached) Awaken(b);
        }
    }

    internal void ComponentAdded(SceneObject obj, Component c)
    {
        switch (c)
        {
            case Behaviour b:
                b.Order = ++_order;
                _behaviours.Add(b);
                // On an inactive object or during a build the behaviour stays Attached; Walk or
                // EndBuild awakens it later. Enabled is not tested, so a disabled behaviour still
                // gets its creation hook, though not its enabled hook.
                if (!obj.InBuild && obj.ActiveInScene) Awaken(b);
                break;
            case Collider col:
                Colliders.Add(col);
                _host.Physics.Added(col);
                break;
            case RigidBody rb:
                Bodies.Add(rb);
                break;
            case Canvas canvas:
                Canvases.Add(canvas);
                break;
            case Camera camera:
                _cameras.Add(camera);
                break;
        }
        // Tested outside the switch because a component can match one of the cases above and be a
        // frame system as well.
        if (c is IFrameSystem s) Systems.Add(s);
    }

    private void Awaken(Behaviour b)
    {
        // The state changes before the hook runs, so a nested call that reaches this behaviour no
        // longer sees Attached and does not awaken it again.
        b.State = BehaviourState.Created;
        _pendingStart.Add(b);
        _host.Guard(b.OnCreate, b, "creation hook");
        // The creation hook may have removed its own behaviour or object; the enabled hook must
        // not follow then.
        if (b.State == BehaviourState.Removed) return;
        // EnabledNotified records that OnEnabled was sent and OnDisabled is still owed. Testing it
        // here avoids a second call when the creation hook already caused the first.
        if (b.Enabled && b.Owner.ActiveInScene && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            _host.Guard(b.OnEnabled, b, "enabled hook");
        }
    }

    internal void ActiveChanged(SceneObject obj, bool live)
    {
        // EndBuild looks at the final active state itself, so changes made during the build need
        // no hooks.
        if (obj.InBuild) return;
        Walk(obj, live);
    }

    private void Walk(SceneObject o, bool live)
    {
        if (o.InBuild || o.IsRemoved) return;
        // A child switched off by its own flag stays inactive when an ancestor becomes active, and
        // so does everything below it.
        if (live && !o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.State == BehaviourState.Removed) continue;
            if (live)
            {
                if (b.State == BehaviourState.Attached) Awaken(b);
                else if (b.Enabled && !b.EnabledNotified)
                {
                    b.EnabledNotified = true;
                    _host.Guard(b.OnEnabled, b, "enabled hook");
                }
            }
            else
            {
                // Deactivating the object stops routines even for a behaviour that was disabled;
                // RefreshEnabled, which handles the Enabled flag alone, does not stop them.
                _host.Scheduler.StopRoutines(b);
                if (b.EnabledNotified)
                {
                    b.EnabledNotified = false;
                    _host.Guard(b.OnDisabled, b, "disabled hook");
                }
            }
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], live);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.State == BehaviourState.Removed || b.Owner.InBuild) return;
        bool live = b.Enabled && b.Owner.ActiveInScene;
        // Awaken sends the enabled hook itself, hence the return.
        if (live && b.State == BehaviourState.Attached) { Awaken(b); return; }
        if (live && !b.EnabledNotified)
        {
            b.EnabledNotified = true;
            _host.Guard(b.OnEnabled, b, "enabled hook");
        }
        else if (!live && b.EnabledNotified)
        {
            b.EnabledNotified = false;
            _host.Guard(b.OnDisabled, b, "disabled hook");
        }
    }

    internal void Remove(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        // The tree is taken down while the parent link still stands, so the removal hooks can
        // still reach the object's ancestors.
        RemoveTree(obj);
        obj.DetachFromParent();
        obj.Scene.Roots.Remove(obj);
        _needsCompact = true;
    }

    private void RemoveTree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.State != BehaviourState.Removed)
            {
                // A behaviour that was never awakened, for example on an object that was never
                // active, goes from Attached to Removed without a removal hook.
                bool wasCreated = b.State != BehaviourState.Attached;
                if (b.EnabledNotified)
                {
                    b.EnabledNotified = false;
                    _host.Guard(b.OnDisabled, b, "disabled hook");
                }
                // Set after the disabled hook and before the removal hook, so that anything the
                // removal hook calls already treats the behaviour as gone.
                b.State = BehaviourState.Removed;
                _host.Scheduler.StopRoutines(b);
                _host.Scheduler.Cancel(b, null);
                if (wasCreated) _host.Guard(b.OnRemoved, b, "removal hook");
            }
            comps[i].Detached();
        }
        o.IsRemoved = true;
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) RemoveTree(kids[i]);
    }

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // The count is fixed first, so behaviours awakened by a start hook wait for the next call.
        // With three queued, the second not live and the first creating a fourth, the first and
        // third start, and the second and fourth stay queued.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingStart[i];
            if (b.State != BehaviourState.Created || !b.IsLive) continue;
            b.State = BehaviourState.Started;
            _host.Guard(b.OnStart, b, "start-up");
        }
        // Keeps those still in Created, which are the ones not live yet and the newcomers; started
        // and removed ones leave the queue.
        _pendingStart.RemoveAll(static b => b.State != BehaviourState.Created);
    }

    internal void RunTicks()
    {
        // PERF: indexed loop; behaviours created during the loop start next frame and are skipped.
        int count = _behaviours.Count;
        // The list can grow during the loop but not shrink, since removal only changes the state,
        // so the fixed count stays a valid bound.
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.State != BehaviourState.Started || !b.TypeInfo.HasTick || !b.Enabled || !b.Owner.ActiveInScene) continue;
            // Caught per behaviour, so one failing tick is reported and the others still run. The
            // direct call also avoids creating a delegate per behaviour and frame, as passing the
            // method to Guard would.
            try { b.Tick(); }
            catch (Exception e) { _host.ReportException(e, b, "frame tick"); }
        }
    }

    internal void RunPhysicsTicks()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.State != BehaviourState.Started || !b.TypeInfo.HasPhysicsTick || !b.Enabled || !b.Owner.ActiveInScene) continue;
            try { b.PhysicsTick(); }
            catch (Exception e) { _host.ReportException(e, b, "physics tick"); }
        }
    }

    internal void RunSystems(float dt)
    {
        int count = Systems.Count;
        for (int i = 0; i < count; i++)
        {
            var s = Systems[i];
            // The owner and Enabled tests apply to systems that are components; any other system
            // runs on every call.
            if (s is Component c && (c.Owner.IsRemoved || !c.Enabled || !c.Owner.ActiveInScene)) continue;
            try { s.FrameUpdate(dt); }
            catch (Exception e) { _host.ReportException(e, null, "system update"); }
        }
    }

    internal void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        _objects.RemoveAll(static o => o.IsRemoved);
        _behaviours.RemoveAll(static b => b.State == BehaviourState.Removed);
        Colliders.RemoveAll(static c => c.Owner.IsRemoved);
        Bodies.RemoveAll(static c => c.Owner.IsRemoved);
        Systems.RemoveAll(static s => s is Component c && c.Owner.IsRemoved);
        Canvases.RemoveAll(static c => c.Owner.IsRemoved);
        _cameras.RemoveAll(static c => c.Owner.IsRemoved);
    }

    /// <summary>First live component of a type (behaviours: enabled or not, on an active object), in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // A type derived from Behaviour is searched in the behaviour list, in order of attachment.
        // Other types, including interfaces that behaviours implement, go through the objects in
        // creation order, so the two paths can rank the same components differently.
        if (typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < _behaviours.Count; i++)
            {
                var b = _behaviours[i];
                if (b is T t && b.State != BehaviourState.Removed && b.Owner.ActiveInScene) return t;
            }
            return null;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsRemoved || !o.ActiveInScene) continue;
            var c = o.Get<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>How many live behaviours of a type sit on active objects.</summary>
    public int CountLive<T>() where T : Behaviour
    {
        int n = 0;
        for (int i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            // Disabled behaviours and those not started yet count too; only removal or an inactive
            // object excludes one.
            if (b is T && b.State != BehaviourState.Removed && b.Owner.ActiveInScene) n++;
        }
        return n;
    }

    /// <summary>
    /// The camera the world is seen through: the first enabled main camera on an active object, else the
    /// first enabled camera of any kind (first in the objects' creation order); null when there is none.
    /// </summary>
    public Camera? ViewCamera()
    {
        Camera? main = null, any = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.Enabled || !c.Owner.ActiveInScene) continue;
            // The list follows the order in which cameras were attached, so owners' Order values
            // are compared. If object 7 got its camera before object 3 did, object 3's camera
            // still wins; on one object the first attached is kept.
            if (c.IsMain && (main == null || c.Owner.Order < main.Owner.Order)) main = c;
            if (any == null || c.Owner.Order < any.Owner.Order) any = c;
        }
        return main ?? any;
    }

    /// <summary>Every live component of a type on active objects, appended to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.IsRemoved || !o.ActiveInScene) continue;
            var comps = o.Components;
            // Enabled is not consulted, so disabled components are included; the list is not
            // cleared first.
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t) into.Add(t);
        }
    }

    /// <summary>First active object with the name.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            // The name is compared before ActiveInScene, which climbs through the ancestors and so
            // costs more.
            if (!o.IsRemoved && o.Name == name && o.ActiveInScene) return o;
        }
        return null;
    }

    /// <summary>First object with the name, active or not.</summary>
    public SceneObject? FindByNameIncludingInactive(string name)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsRemoved && o.Name == name) return o;
        }
        return null;
    }
}

/// <summary>A component that the host advances once a frame after the frame ticks (animation, particles).</summary>
internal interface IFrameSystem
{
    /// <summary>
    /// An exception thrown here is caught and reported by RunSystems, and the remaining systems
    /// still advance.
    /// </summary>
    void FrameUpdate(float dt);
}
