namespace Range.Platform;

/// <summary>
/// The weapon kit's own damage receivers (its soldier characters). A shot that hits an object carrying
/// one hands it the damage and goes no further with that object.
/// </summary>
public interface IDamageReceiver
{
    /// <summary>Takes one shot's damage.</summary>
    void TakeDamage(float damage, RayHit hit);
}
