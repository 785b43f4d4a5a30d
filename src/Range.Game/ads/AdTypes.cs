namespace Range.Game;

/// <summary>Which banner size the first network creates.</summary>
public enum BannerType
{
    AdaptiveBanner = 0,
    SmartBanner = 1,
    NormalBanner = 2,
}

/// <summary>What <see cref="AdsManager.ShowInterstitialAd"/> tries.</summary>
public enum InterstitialAdnetwork
{
    AdmobInterstitial = 0,
    UnityInterstitial = 1,
    FacebookInterstitial = 2,
    UnityVideoOrAdmobInterstitial = 3,
}

/// <summary>What <see cref="AdsManager.ShowRewardedVideoAd"/> tries.</summary>
public enum RewardedAdnetwork
{
    AdmobRewardedVideo = 0,
    AdmobRewardedInterstitial = 1,
    UnityRewardedVideo = 2,
    FacebookRewardedVideo = 3,
    UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial = 4,
}

/// <summary>What the rewarded-interstitial reward grants.</summary>
public enum RewardAdType
{
    FixedCoins = 0,
    DoubleCoins = 1,
    SkipLevel = 2,
    UnlockCar = 3,
    RemoveAds = 4,
    Revive = 5,
}
