namespace Range.Game;

public sealed partial class AdsManager
{
    private Action? _pendingReward;
    private Action? _pendingAtClose;
    private volatile bool _rewardWatched;

    /// <summary>
    /// Offers a rewarded video (<see cref="ShowRewardedAdPriority"/>); when it has been watched to its end
    /// <paramref name="onReward"/> runs on the frame thread, after the ad has closed. Answers whether an ad
    /// went up; a skipped, failed or missing ad gives nothing. <paramref name="keptAtClose"/> is the part of
    /// the reward that outlives the run (a stored value, not a panel): it runs instead when the game closes
    /// with the video watched to its end but not yet closed.
    /// </summary>
    public bool ShowRewardedAdFor(Action onReward, Action? keptAtClose = null)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        _rewardWatched = false;
        Volatile.Write(ref _pendingAtClose, keptAtClose);
        Volatile.Write(ref _pendingReward, onReward);
        ShowRewardedAdPriority();
        if (Networks.Showing != null) return true;
        Volatile.Write(ref _pendingReward, null);
        Volatile.Write(ref _pendingAtClose, null);
        return false;
    }

    // The game closes (frame thread, before the last save): a video watched to its end whose ad is still up
    // keeps what its reward stores. The player saw "Reward earned"; the close must not take it back.
    private void KeepWatchedRewardAtClose()
    {
        // The network's word that it was watched may not have come yet (one network sends it only at the ad's close).
        if (!_rewardWatched && Networks.Showing is not { IsComplete: true }) return;
        var keep = Interlocked.Exchange(ref _pendingAtClose, null);
        if (Interlocked.Exchange(ref _pendingReward, null) == null || keep == null) return;
        try { keep(); }
        catch (Exception e) { Host.ReportException(e, this, "ad reward"); }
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
        Volatile.Write(ref _pendingAtClose, null);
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
