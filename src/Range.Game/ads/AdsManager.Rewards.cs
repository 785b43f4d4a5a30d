namespace Range.Game;

public sealed partial class AdsManager
{
    private Action? _pendingReward;
    private volatile bool _rewardWatched;

    /// <summary>
    /// Offers a rewarded video (<see cref="ShowRewardedAdPriority"/>); when it has been watched to its end
    /// <paramref name="onReward"/> runs on the frame thread, after the ad has closed. Answers whether an ad
    /// went up; a skipped, failed or missing ad gives nothing.
    /// </summary>
    public bool ShowRewardedAdFor(Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        _rewardWatched = false;
        Volatile.Write(ref _pendingReward, onReward);
        ShowRewardedAdPriority();
        if (Networks.Showing != null) return true;
        Volatile.Write(ref _pendingReward, null);
        return false;
    }

    /// <summary>
    /// What asking for a rewarded video would do now, by the same choice as <see cref="ShowRewardedAdPriority"/>:
    /// a loaded Admob video is chosen first and refused during an ad-free period, even with a Unity one ready.
    /// </summary>
    public RewardedOffer RewardedOfferNow()
    {
        if (!isNetConnected) return RewardedOffer.Offline;
        var ad = rewardVideoAd;
        if (ad != null && ad.CanShow()) return IsAdmobRewardedLoaded() ? RewardedOffer.Ready : RewardedOffer.RefusedWhileAdFree;
        return Unity.IsInitialized && isUnityRewardedReady ? RewardedOffer.Ready : RewardedOffer.NoVideo;
    }

    // A rewarded video ran to its end (network thread).
    private void RewardedVideoWatched() => _rewardWatched = true;

    // A rewarded video came down or failed to open (network thread): hand the reward to the game.
    private void RewardedVideoEnded()
    {
        var reward = Interlocked.Exchange(ref _pendingReward, null);
        bool watched = _rewardWatched;
        _rewardWatched = false;
        if (reward != null && watched) Post(reward);
    }
}

/// <summary>What a rewarded-video offer would do if pressed now.</summary>
public enum RewardedOffer
{
    /// <summary>A video goes up.</summary>
    Ready,
    /// <summary>The internet cannot be reached: the no-internet panel says so.</summary>
    Offline,
    /// <summary>No network has a video loaded.</summary>
    NoVideo,
    /// <summary>A video is loaded but not shown while the ad-free period runs.</summary>
    RefusedWhileAdFree,
}
