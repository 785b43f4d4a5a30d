using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Range.Platform;

/// <summary>Where a behaviour is in its life.</summary>
public enum BehaviourState
{
    /// <summary>Attached, creation hook not yet run (its object has not been active in the scene).</summary>
    Attached,
    /// <summary>Creation hook done, waiting for its start-up call.</summary>
    Created,
    /// <summary>Started: it receives frame and physics ticks while enabled and active.</summary>
    Started,
    /// <summary>Its object was removed.</summary>
    Removed,
}

/// <summary>
/// Game logic attached to a scene object. The host calls the hooks in a fixed order each frame:
/// creation, start-up, physics ticks, frame ticks; see <see cref="GameHost.Frame"/>.
/// </summary>
// Routines and operations are found by name on the behaviour's own type, so a trimmed build keeps its methods.
[DynamicallyAccessedMembers(TypeInfoCache.Members)]
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool EnabledNotified;
    internal long Order;
    internal TypeInfoCache TypeInfo = null!;

    /// <summary>Lifecycle state, asserted on by the host.</summary>
    public BehaviourState State { get; internal set; } = BehaviourState.Attached;

    /// <summary>Enabled behaviours tick; switching the flag raises the enabled and disabled hooks.</summary>
    public override bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner != null) Host.Objects.RefreshEnabled(this);
        }
    }

    /// <summary>True when the behaviour is enabled and its object is active in the scene.</summary>
    public bool IsLive => _enabled && State != BehaviourState.Removed && Owner.ActiveInScene;

    // ----- Services, for brevity in game code -----

    /// <summary>Game time of the owner's host.</summary>
    public GameTime Time => Host.Time;
    /// <summary>The preference store.</summary>
    public PreferenceStore Prefs => Host.Prefs;
    /// <summary>The debug log.</summary>
    public DebugLog Log => Host.Log;
    /// <summary>The shared random generator (main thread only).</summary>
    public SharedRandom Random => Host.Random;
    /// <summary>Input of this frame.</summary>
    public InputState Input => Host.Input;
    /// <summary>The scene loader.</summary>
    public SceneLoader Scenes => Host.Scenes;

    // ----- Hooks -----

    /// <summary>Creation hook: when the object is created active, or on its first activation.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Start-up call: once, before the first frame tick, after every creation hook of its scene.</summary>
    protected internal virtual void OnStart() { }
    /// <summary>Frame tick.</summary>
    protected internal virtual void Tick() { }
    /// <summary>Physics tick, at a fixed step of game time.</summary>
    protected internal virtual void PhysicsTick() { }
    /// <summary>Each time the behaviour becomes enabled and active (including right after creation).</summary>
    protected internal virtual void OnEnabled() { }
    /// <summary>Each time the behaviour stops being enabled and active.</summary>
    protected internal virtual void OnDisabled() { }
    /// <summary>When the owner is removed.</summary>
    protected internal virtual void OnRemoved() { }

    // ----- Routines and scheduled calls -----

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Host.Scheduler.StartRoutine(this, body);

    /// <summary>Starts the routine of this behaviour named <paramref name="name"/> (a parameterless method returning <c>IEnumerator&lt;Wait&gt;</c>).</summary>
    public Routine? StartRoutine(string name)
    {
        var factory = TypeInfo.Routine(name);
        if (factory == null)
        {
            Log.Error($"Routine '{name}' not found on {GetType().Name}");
            return null;
        }
        return StartRoutine(factory(this));
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => Host.Scheduler.StopRoutines(this);

    /// <summary>Calls the operation <paramref name="name"/> of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public ScheduledCall? Schedule(string name, float delay) => ScheduleRepeating(name, delay, 0f);

    /// <summary>Calls the operation <paramref name="name"/> after <paramref name="delay"/>, then every <paramref name="period"/> seconds (0: once).</summary>
    public ScheduledCall? ScheduleRepeating(string name, float delay, float period)
    {
        var op = TypeInfo.Operation(name);
        if (op == null)
        {
            Log.Error($"Operation '{name}' not found on {GetType().Name}");
            return null;
        }
        return Host.Scheduler.Schedule(this, name, op, delay, period);
    }

    /// <summary>Whether a call of <paramref name="name"/> is waiting (any name when null).</summary>
    public bool IsScheduled(string? name = null) => Host.Scheduler.IsScheduled(this, name);

    /// <summary>Cancels waiting calls of <paramref name="name"/> (all when null).</summary>
    public void CancelScheduled(string? name = null) => Host.Scheduler.Cancel(this, name);

    // ----- Look-ups -----

    /// <summary>First live behaviour of a type in the host's scenes (active objects only).</summary>
    public T? FindFirst<T>() where T : class => Host.Objects.FindFirst<T>();

    /// <summary>Active object by name.</summary>
    public SceneObject? FindObject(string name) => Host.Objects.FindByName(name);

    /// <summary>Places a copy of a template.</summary>
    public SceneObject? Place(Template? template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => Host.Place(template, position, rotation);

    /// <summary>Removes an object after a delay in game seconds (0: at the end of this frame).</summary>
    public void RemoveLater(SceneObject obj, float delay) => Host.RemoveLater(obj, delay);

    internal override void Attached()
    {
        TypeInfo = TypeInfoCache.For(GetType());
    }
}

/// <summary>Per-type facts about a behaviour, found once by reflection and then reused.</summary>
internal sealed class TypeInfoCache
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private static readonly ConcurrentDictionary<Type, TypeInfoCache> Cache = new();
    [DynamicallyAccessedMembers(Members)]
    private readonly Type _type;
    private readonly ConcurrentDictionary<string, Func<Behaviour, IEnumerator<Wait>>?> _routines = new();
    private readonly ConcurrentDictionary<string, Action<Behaviour>?> _operations = new();

    public readonly bool HasTick;
    public readonly bool HasPhysicsTick;

    private TypeInfoCache([DynamicallyAccessedMembers(Members)] Type type)
    {
        _type = type;
        HasTick = Overrides(type, nameof(Behaviour.Tick));
        HasPhysicsTick = Overrides(type, nameof(Behaviour.PhysicsTick));
    }

    public static TypeInfoCache For([DynamicallyAccessedMembers(Members)] Type type)
        => Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, new TypeInfoCache(type));

    private static bool Overrides([DynamicallyAccessedMembers(Members)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    public Func<Behaviour, IEnumerator<Wait>>? Routine(string name) => _routines.GetOrAdd(name, n =>
    {
        var m = _type.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || m.ReturnType != typeof(IEnumerator<Wait>)) return null;
        return b => (IEnumerator<Wait>)m.Invoke(b, null)!;
    });

    public Action<Behaviour>? Operation(string name) => _operations.GetOrAdd(name, n =>
    {
        var m = _type.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null) return null;
        return b => m.Invoke(b, null);
    });
}
