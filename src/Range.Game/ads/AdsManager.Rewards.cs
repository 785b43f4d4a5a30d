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
