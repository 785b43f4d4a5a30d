using Range.Platform;

namespace Range.Game;

/// <summary>
/// On a placed pack's root: once every scoring part of the pack is gone (and no hit hostage is still
/// waiting out its second), the pack's remains (stands, unhit hostages) are cleared, so respawned packs
/// never pile up on the same spot.
/// </summary>
public sealed class PackLifetime : Behaviour
{
    private readonly List<HitPart> _parts = new(16);
    private int _scoring;
    private double _clearAt = -1;

    /// <summary>Seconds between the last part going and the remains being cleared.</summary>
    public float Delay = 0.4f;

    protected override void OnStart()
    {
        Owner.GetAllInChildren(_parts);
        _scoring = 0;
        foreach (var p in _parts) if (p is not TargetMinus) _scoring++;
    }

    protected override void Tick()
    {
        if (_scoring == 0) return;
        for (int i = 0; i < _parts.Count; i++)
        {
            var p = _parts[i];
            if (p.Owner.IsRemoved) continue;
            if (p is TargetMinus ? p.WasHit : true) { _clearAt = -1; return; }
        }
        if (_clearAt < 0) _clearAt = Time.Time + Delay;
        else if (Time.Time >= _clearAt) Host.Remove(Owner);
    }
}
