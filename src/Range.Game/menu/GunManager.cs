using Range.Platform;

namespace Range.Game;

/// <summary>The gun shop's controller.</summary>
public sealed class GunManager : Behaviour
{
    /// <summary>The equipped gun, 1 to 3.</summary>
    public static int GunNo = 1;
}
