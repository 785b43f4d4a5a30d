using Range.Platform;

namespace Range.Game;

/// <summary>The persistent ad manager.</summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>The one ad manager.</summary>
    public static AdsManager? Instance;
    /// <summary>An ad-free reward period is running.</summary>
    public static bool isAdsRemovedByReward;
    /// <summary>The internet can be reached.</summary>
    public static bool isNetConnected;

    internal static void ResetStatics()
    {
        Instance = null;
        isAdsRemovedByReward = false;
        isNetConnected = false;
    }

    /// <summary>Asks for an interstitial, by network priority.</summary>
    public void ShowInterstitialAdPriority() => Log.Info("ShowInterstitialAdPriority");
    /// <summary>Shows the banner.</summary>
    public void ShowBanner() => Log.Info("ShowBanner");
    /// <summary>Hides the banner.</summary>
    public void HideBanner() => Log.Info("HideBanner");
}
