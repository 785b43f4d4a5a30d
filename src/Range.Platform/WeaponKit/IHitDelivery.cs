namespace Range.Platform;

/// <summary>Ring names a shot's first hit test compares, in this order.</summary>
public enum ShotRing { Green, Yellow, Red }

/// <summary>
/// How the game takes the weapon kit's hits. The kit knows nothing of the game's targets: it hands every
/// hit on the default layer to <see cref="DeliverDamage"/> and every ring hit to <see cref="DeliverRing"/>.
/// </summary>
public interface IHitDelivery
{
    /// <summary>A hit on an object of the default layer that carries no damage receiver; true when a game target took it.</summary>
    bool DeliverDamage(SceneObject hitObject, float damage);

    /// <summary>The shot's first hit test struck an object named after a ring.</summary>
    void DeliverRing(SceneObject hitObject, ShotRing ring);
}
