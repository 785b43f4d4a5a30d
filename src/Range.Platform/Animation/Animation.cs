using System.Numerics;

namespace Range.Platform;

/// <summary>Applies a clip's pose to an object at a time in seconds.</summary>
public delegate void PoseFunction(SceneObject target, float time, float weight);

/// <summary>A named animation clip: a length, looping or not, and a pose function.</summary>
public sealed class AnimationClip
{
    /// <summary>A clip.</summary>
    public AnimationClip(string name, float length, bool loop, PoseFunction pose)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    /// <summary>Clip name ("moveing", "levelv7Anim", ...).</summary>
    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    /// <summary>Whether it loops.</summary>
    public bool Loop { get; }
    /// <summary>The pose at a time.</summary>
    public PoseFunction Pose { get; }

    /// <summary>A clip that moves the object's local position along a path (offsets from its rest position).</summary>
    public static AnimationClip Path(string name, float length, bool loop, Func<float, Vector3> offset)
        => new(name, length, loop, (o, t, w) =>
        {
            var rest = o.Get<AnimationPlayer>()?.RestPosition ?? o.Transform.LocalPosition;
            o.Transform.LocalPosition = Vector3.Lerp(o.Transform.LocalPosition, rest + offset(t), w);
        });
}

/// <summary>Playing state of one clip in a player.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip) => Clip = clip;
    /// <summary>The clip.</summary>
    public AnimationClip Clip { get; }
    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Time in seconds.</summary>
    public float Time { get; set; }
    /// <summary>Blend weight 0 to 1.</summary>
    public float Weight { get; internal set; }
    internal float TargetWeight;
    internal float FadeRate;
}

/// <summary>
/// Plays named clips on its object with cross-fades and speeds; switching it off (<see cref="Component.Enabled"/>)
/// freezes the object where it is.
/// </summary>
public sealed class AnimationPlayer : Component, IFrameSystem
{
    private readonly List<ClipState> _states = new(2);
    private bool _restTaken;

    /// <summary>The object's local position before any clip moved it.</summary>
    public Vector3 RestPosition { get; private set; }
    /// <summary>The clip faded in last, or null.</summary>
    public ClipState? Current { get; private set; }
    /// <summary>Name of the clip to play at start, or null.</summary>
    public string? PlayAutomatically;

    /// <summary>Adds a clip.</summary>
    public AnimationPlayer AddClip(AnimationClip clip)
    {
        _states.Add(new ClipState(clip));
        return this;
    }

    /// <summary>State of a clip by name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Clip.Name == name) return _states[i];
            return null;
        }
    }

    /// <summary>Starts a clip at full weight at once.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null) return false;
        TakeRest();
        foreach (var o in _states) { o.Weight = o.TargetWeight = 0; o.FadeRate = 0; }
        s.Weight = s.TargetWeight = 1;
        s.Time = 0;
        Current = s;
        return true;
    }

    /// <summary>Fades to a clip over <paramref name="seconds"/>; a clip already playing keeps playing.</summary>
    public bool CrossFade(string name, float seconds)
    {
        var s = this[name];
        if (s == null) return false;
        TakeRest();
        if (Current == s && s.TargetWeight >= 1) return true;
        float rate = seconds <= 0 ? float.PositiveInfinity : 1f / seconds;
        foreach (var o in _states)
        {
            o.TargetWeight = o == s ? 1 : 0;
            o.FadeRate = rate;
        }
        if (s.Weight <= 0) s.Time = 0;
        Current = s;
        return true;
    }

    /// <summary>Whether a clip of that name has weight now.</summary>
    public bool IsPlaying(string name) => this[name] is { } s && (s.Weight > 0 || s.TargetWeight > 0);

    private void TakeRest()
    {
        if (_restTaken) return;
        _restTaken = true;
        RestPosition = Owner.Transform.LocalPosition;
    }

    void IFrameSystem.FrameUpdate(float dt)
    {
        if (PlayAutomatically != null) { Play(PlayAutomatically); PlayAutomatically = null; }
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.FadeRate > 0)
            {
                float step = float.IsInfinity(s.FadeRate) ? 1f : s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
            }
            if (s.Weight <= 0) continue;
            s.Time += dt * s.Speed;
            float t = s.Clip.Loop ? (s.Clip.Length > 0 ? s.Time % s.Clip.Length : 0) : MathF.Min(s.Time, s.Clip.Length);
            s.Clip.Pose(Owner, t, s.Weight);
        }
    }
}

/// <summary>
/// An animation controller driven by triggers: setting a trigger restarts the clip bound to it
/// (the score pop-up's "Score").
/// </summary>
public sealed class Animator : Component, IFrameSystem
{
    private readonly Dictionary<string, AnimationClip> _byTrigger = new(StringComparer.Ordinal);
    private AnimationClip? _playing;
    private float _time;

    /// <summary>Binds a trigger name to a clip.</summary>
    public Animator OnTrigger(string trigger, AnimationClip clip)
    {
        _byTrigger[trigger] = clip;
        return this;
    }

    /// <summary>How many times each trigger was set (for tests).</summary>
    public Dictionary<string, int> TriggerCounts { get; } = new();

    /// <summary>Sets a trigger.</summary>
    public void SetTrigger(string name)
    {
        TriggerCounts[name] = TriggerCounts.TryGetValue(name, out var n) ? n + 1 : 1;
        if (_byTrigger.TryGetValue(name, out var clip))
        {
            _playing = clip;
            _time = 0;
            clip.Pose(Owner, 0, 1);
        }
    }

    /// <summary>The clip playing now, or null.</summary>
    public AnimationClip? Playing => _playing;

    void IFrameSystem.FrameUpdate(float dt)
    {
        if (_playing == null) return;
        _time += dt;
        if (!_playing.Loop && _time >= _playing.Length)
        {
            _playing.Pose(Owner, _playing.Length, 1);
            _playing = null;
            return;
        }
        _playing.Pose(Owner, _playing.Loop ? _time % _playing.Length : _time, 1);
    }
}
