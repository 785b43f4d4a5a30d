using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Every cross-scene static of the game goes back to its process-start value when a new host starts,
/// so one run (or test) never leaks into the next. Add each new static's reset here.
/// </summary>
public static class GameStatics
{
#pragma warning disable CA2255 // The reset must be in place before any host exists, in tests as in the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameHost.AddStaticReset(Reset);

    /// <summary>Puts every static back to its start value.</summary>
    public static void Reset()
    {
        MenuManager.LevelNo = 0;
        GunManager.GunNo = 1;
        GameManager.NextLevel = false;
        ScoreManager.score = 0;
        ScoreManager.dollar = 0;
        CommandoManager.totaKilled = 0;
        AdsManager.ResetStatics();
        FirebaseManager.ResetStatics();
        FireBaseHandler.instance = null;
        OutboundLinks.Reset();
        RunRecorder.ResetStatics();
    }
}
