using System.Numerics;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Reuses placed copies of effect templates (hit splashes, glass shards), so a hit places no new objects
/// once the pool has warmed up.
/// </summary>
public sealed class EffectPool : Behaviour
{
    private sealed class Entry
    {
        public required Template Template;
        public required SceneObject Root;
        public required ParticleEffect[] Bursts;
        public double FreeAt;
    }

    private readonly List<Entry> _entries = new(32);

    /// <summary>Seconds a copy stays busy before it is reused.</summary>
    public float Lifetime = 1.5f;
    /// <summary>Templates made ahead at start, so the first hits place nothing new.</summary>
    public string[] Prewarm = Array.Empty<string>();
    /// <summary>Copies of each prewarmed template.</summary>
    public int PrewarmCount = 8;

    protected override void OnStart()
    {
        // Made out of sight; their first burst plays where nobody looks.
        var hidden = new Vector3(0, -60, 0);
        foreach (var name in Prewarm)
        {
            var t = Host.Templates.Load(name);
            if (t == null) continue;
            for (int i = 0; i < PrewarmCount; i++) Add(t, hidden, -1);
        }
    }

    private Entry? Add(Template template, Vector3 position, double freeAt)
    {
        var root = Host.Place(template, position, Quaternion.Identity);
        if (root == null) return null;
        var list = new List<ParticleEffect>(2);
        root.GetAllInChildren(list);
        var e = new Entry { Template = template, Root = root, Bursts = list.ToArray(), FreeAt = freeAt };
        _entries.Add(e);
        return e;
    }

    /// <summary>Copies made so far.</summary>
    public int Made => _entries.Count;

    /// <summary>Places (or reuses) a copy of an effect at a position and rotation.</summary>
    public SceneObject? PlaceEffect(Template template, Vector3 position, Quaternion rotation)
    {
        double now = Time.Time;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Template != template || e.FreeAt > now || e.Root.IsRemoved) continue;
            e.Root.Transform.SetPositionAndRotation(position, rotation);
            for (int k = 0; k < e.Bursts.Length; k++) e.Bursts[k].Play();
            e.FreeAt = now + Lifetime;
            return e.Root;
        }
        var made = Add(template, position, now + Lifetime);
        if (made == null) return null;
        made.Root.Transform.Rotation = rotation;
        return made.Root;
    }
}

/// <summary>Places effect copies through the scene's pool when it has one.</summary>
public static class Effects
{
    /// <summary>
    /// Places an effect copy; without a pool the copy removes itself after 2 s. A caller that holds the
    /// scene's pool (<paramref name="known"/>) spares the search of every behaviour for it, a good part of
    /// a hit's time.
    /// </summary>
    public static SceneObject? Place(GameHost host, Template template, Vector3 position, Quaternion rotation, EffectPool? known = null)
    {
        var pool = known is { State: not BehaviourState.Removed } && known.Owner.ActiveInScene ? known : host.Objects.FindFirst<EffectPool>();
        if (pool != null) return pool.PlaceEffect(template, position, rotation);
        var o = host.Place(template, position, rotation);
        if (o != null) host.RemoveLater(o, 2f);
        return o;
    }
}
