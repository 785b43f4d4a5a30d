using Range.Platform;

namespace Range.Game;

/// <summary>The persistent remote-configuration manager.</summary>
public sealed class FirebaseManager : Behaviour
{
    /// <summary>The one manager.</summary>
    public static FirebaseManager? Instance;
    private static volatile bool s_initialized;
    private static volatile bool s_fetched;

    /// <summary>The SDK has finished initialising.</summary>
    public static bool isInitialized { get => s_initialized; set => s_initialized = value; }
    /// <summary>The remote values have been fetched and applied (published last).</summary>
    public static bool isVariablesFetched { get => s_fetched; set => s_fetched = value; }

    internal static void ResetStatics()
    {
        Instance = null;
        s_initialized = false;
        s_fetched = false;
    }
}
