using Range.Platform;

namespace Range.Game;

/// <summary>Sends the analytics events.</summary>
public sealed class FireBaseHandler : Behaviour
{
    /// <summary>The one sender.</summary>
    public static FireBaseHandler? instance;

    /// <summary>Sends one event for the gun, the level and a status text.</summary>
    public void LogCustomEvent(int gunNo, int levelNo, string status)
        => Log.Info($"Current Gun Number: {gunNo}_Current Level Number: {levelNo}_Level Status: {status}");
}
