using System.Globalization;
using Range.Platform;

namespace Range.Game;

/// <summary>Sends the level events (start, restart, failure, completion) to analytics. Kept across loads.</summary>
public sealed class FireBaseHandler : Behaviour
{
    /// <summary>The sender in use; a later sender replaces it.</summary>
    public static FireBaseHandler? instance;

    private Analytics? _analytics;

    protected override void OnCreate()
    {
        instance = this;
        _analytics = OnlineServices.For(Host).Analytics;
        Host.KeepAcrossLoads(Owner);
    }

    /// <summary>The name of a level event.</summary>
    public static string EventName(int selectedGun, int levelNo, string levelStatus)
        => "Current Gun Number: " + selectedGun.ToString(CultureInfo.InvariantCulture)
         + "_Current Level Number: " + levelNo.ToString(CultureInfo.InvariantCulture)
         + "_Level Status: " + levelStatus;

    /// <summary>Sends one level event for the gun, the level and a status text; fire and forget.</summary>
    public void LogCustomEvent(int selectedGun, int levelNo, string levelStatus)
    {
        var name = EventName(selectedGun, levelNo, levelStatus);
        Log.Info(name);
        (_analytics ??= OnlineServices.For(Host).Analytics).LogEvent(name);
    }
}
