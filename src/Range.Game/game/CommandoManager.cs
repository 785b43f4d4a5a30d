using Range.Platform;

namespace Range.Game;

/// <summary>Soldier scenery around the range.</summary>
public sealed class CommandoManager : Behaviour
{
    /// <summary>Soldiers killed.</summary>
    public static int totaKilled;
}
