using Range.Platform;

namespace Range.Game;

/// <summary>Hands the weapon kit's hits to the game's targets: bottle, body, head, penalty in that order; rings to the bullseye.</summary>
public sealed class GameHitDelivery : IHitDelivery
{
    /// <inheritdoc/>
    public bool DeliverDamage(SceneObject hitObject, float damage)
    {
        HitPart? part = hitObject.Get<Bottle>();
        part ??= hitObject.Get<Target>();
        part ??= hitObject.Get<TargetHead>();
        part ??= hitObject.Get<TargetMinus>();
        if (part == null) return false;
        part.ApplyDamage(damage);
        return true;
    }

    /// <inheritdoc/>
    public void DeliverRing(SceneObject hitObject, ShotRing ring)
    {
        var b = hitObject.GetInParent<Bulleye>();
        if (b == null) return;
        switch (ring)
        {
            case ShotRing.Green: b.GreenHit(); break;
            case ShotRing.Yellow: b.YellowHit(); break;
            default: b.RedHit(); break;
        }
    }
}
