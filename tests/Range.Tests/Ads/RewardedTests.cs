/*
 * Checks which rewarded video is chosen, when its reward is given and how coins are booked. Most
 * tests set load failures or preferences through the AdsRig callbacks, let the rig run, call a
 * show method on rig.Ads and read rig.Shown for the network that answered. Others call the
 * completion handlers directly, without any ad on screen. Rewards passed to ShowRewardedAdFor must
 * run on the frame thread, so those tests step frames after the ad closes before they count
 * anything.
 */
using Range.Game;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class RewardedTests
{
    // Rows: reachable, ad-free period, Admob rewarded held, Unity rewarded ready -> shown, NoInternet on.
    [Theory]
    [InlineData(false, false, true, true, null, true)]
    [InlineData(true, false, true, true, "Admob", false)]
    [InlineData(true, false, false, true, "Unity", false)]
    [InlineData(true, false, false, false, null, false)]
    [InlineData(true, true, true, true, null, false)]
    [InlineData(true, true, false, true, "Unity", false)]
    public void Priority_follows_the_decision_table(bool reachable, bool adFree, bool admobHeld, bool unityReady, string? shown, bool noInternet)
    {
        using var rig = new AdsRig(
            settings: s =>
            {
                // One failed load is enough to leave Admob without a video for this test, while
                // 1000 failures leave Unity without one however often it asks again during the
                // run.
                if (!admobHeld) s.Admob.Format("rewarded").LoadErrors = 1;
                if (!unityReady) s.Unity.Format("rewarded").LoadErrors = 1000;
            },
            prefs: p =>
            {
                if (!adFree) return;
                // A period that began 30 minutes ago is still running when the rig starts.
                var t = AdsRig.Start.AddMinutes(-30);
                StoredKeys.Year.Set(p, t.Year); StoredKeys.Month.Set(p, t.Month); StoredKeys.Day.Set(p, t.Day);
                StoredKeys.Hour.Set(p, t.Hour); StoredKeys.Min.Set(p, t.Minute); StoredKeys.Sec.Set(p, t.Second);
            });
        rig.Run(6);
        // The rewarded side loads during the period too.
        Assert.Equal(admobHeld, rig.Ads.rewardVideoAd != null);
        Assert.Equal(unityReady, rig.Ads.isUnityRewardedReady);
        if (!reachable)
        {
            // The connection is cut only after loading, so the unreachable row has both videos
            // ready and still must show none.
            rig.Net.Override(false);
            rig.Host.RunFrames(1);
        }
        rig.Ads.ShowRewardedAdPriority();
        Assert.Equal(shown, rig.Shown);
        Assert.Equal(noInternet, rig.Ads.NoInternet!.ActiveSelf);
    }

    [Fact]
    public void After_an_Admob_close_a_new_request_is_made_and_Unity_is_shown_meanwhile()
    {
        using var rig = new AdsRig();
        rig.Run(6);
        var first = rig.Ads.rewardVideoAd;
        rig.Ads.ShowRewardedAdPriority();
        Assert.Equal("Admob", rig.Shown);
        rig.CloseShown();
        Assert.Same(first, rig.Ads.rewardVideoAd);
        // The used ad stays in the field after closing until its replacement arrives. A null check
        // would still find it, so readiness has to be asked through this method.
        Assert.False(rig.Ads.IsAdmobRewardedVideoLoaded());
        rig.Ads.ShowRewardedAdPriority();
        Assert.Equal("Unity", rig.Shown);
        rig.CloseShown();
        rig.Run(1.2);
        Assert.NotSame(first, rig.Ads.rewardVideoAd);
        rig.Ads.ShowRewardedAdPriority();
        Assert.Equal("Admob", rig.Shown);
    }

    [Theory]
    [InlineData(UnityShowCompletion.Completed, true)]
    [InlineData(UnityShowCompletion.Skipped, false)]
    [InlineData(UnityShowCompletion.Unknown, false)]
    public void Every_Unity_ending_clears_the_ready_flag_and_only_completed_logs(UnityShowCompletion state, bool logged)
    {
        using var rig = new AdsRig();
        // The flag is set by hand and the handler called directly, which allows endings such as
        // Unknown to be tested without showing an ad.
        rig.Ads.isUnityRewardedReady = true;
        rig.Ads.OnShowCompleted("Android_Rewarded", state);
        Assert.False(rig.Ads.isUnityRewardedReady);
        Assert.Equal(logged, rig.LogCount("Unity Ads Rewarded Ad Completed") == 1);
        // Even a completed Unity video books no coins in this handler.
        Assert.Equal(0, StoredKeys.Gold.Get(rig.Host.Prefs));
    }

    [Theory]
    [InlineData(RewardAdType.FixedCoins, 50, 0)]
    [InlineData(RewardAdType.DoubleCoins, 50, 0)]
    [InlineData(RewardAdType.Revive, 0, 50)]
    public void The_rewarded_interstitial_reward_books_coins_only_for_the_coin_types(RewardAdType type, int gold, int left)
    {
        using var rig = new AdsRig(m => { m.currentRewardAdType = type; m.RewardEarned = 50; });
        StoredKeys.Gold.Set(rig.Host.Prefs, 0);
        // The amount booked is RewardEarned, 50, and not the 1 carried by the AdReward. Coin types
        // move it into Gold and leave 0 behind; Revive keeps it and books nothing.
        rig.Ads.UserEarnedRewardCallback(new AdReward("coins", 1));
        Assert.Equal(gold, StoredKeys.Gold.Get(rig.Host.Prefs));
        Assert.Equal(left, rig.Ads.RewardEarned);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 10)]
    public void Coins_booked_at_the_int_limit_stay_there_instead_of_wrapping(int stored)
    {
        using var rig = new AdsRig(m => { m.currentRewardAdType = RewardAdType.FixedCoins; m.RewardEarned = 50; });
        StoredKeys.Gold.Set(rig.Host.Prefs, stored);
        // int.MaxValue - 10 plus 50 would wrap to a negative balance. The sum has to stop at
        // int.MaxValue instead.
        rig.Ads.UserEarnedRewardCallback(new AdReward("coins", 1));
        Assert.Equal(int.MaxValue, StoredKeys.Gold.Get(rig.Host.Prefs));
    }

    [Fact]
    public void The_catch_all_network_with_nothing_ready_shows_nothing_even_with_the_rewarded_interstitial_on()
    {
        using var rig = new AdsRig(m => m.useRewardedInterstitialAd = true, s => s.Admob.NeverInitialise = true, remoteReady: true);
        rig.Ads.ShowRewardedVideoAd(RewardedAdnetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial);
        rig.Ads.ShowRewardedVideoAd(RewardedAdnetwork.FacebookRewardedVideo);
        Assert.Null(rig.Shown);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_game_reward_runs_once_on_the_frame_thread_after_a_watched_video_and_never_after_a_skip(bool watch, int rewards)
    {
        using var rig = new AdsRig();
        // With inline callbacks off, the networks answer from a worker, so the test can tell on
        // which thread the reward runs.
        rig.Networks.InlineCallbacks = false;
        // Answers come on a worker that may lag the fast headless frames: run until the video is held.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (rig.Ads.rewardVideoAd == null && DateTime.UtcNow < until)
        {
            rig.Host.RunFrames(1);
            Thread.Sleep(1);
        }
        int mainThread = Environment.CurrentManagedThreadId;
        // One entry is added per run of the reward, so the list gives both the count and the
        // thread. After a skip it is empty and the thread check passes trivially.
        var threads = new List<int>();
        Assert.True(rig.Ads.ShowRewardedAdFor(() => threads.Add(Environment.CurrentManagedThreadId)));
        rig.CloseShown(watchToEnd: watch);
        WaitIdle(rig);
        rig.Host.RunFrames(2);
        Assert.Equal(rewards, threads.Count);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Fact]
    public void Nothing_ready_means_no_game_reward_is_kept_for_later()
    {
        using var rig = new AdsRig(settings: s => { s.Admob.Format("rewarded").LoadErrors = 1; s.Unity.Format("rewarded").LoadErrors = 1000; });
        rig.Run(6);
        int given = 0;
        Assert.False(rig.Ads.ShowRewardedAdFor(() => given++));
        // A completion arriving after the refused offer must not run its reward: a false return
        // means the callback was dropped.
        rig.Ads.OnShowCompleted("Android_Rewarded", UnityShowCompletion.Completed);
        rig.Host.RunFrames(2);
        Assert.Equal(0, given);
    }

    /// <summary>
    /// Steps frames until no network answer is pending, for at most five seconds of real time. It
    /// returns quietly on a timeout, so the caller's own assertions have to catch a missing answer.
    /// </summary>
    internal static void WaitIdle(AdsRig rig)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (rig.Networks.PendingCount > 0 && DateTime.UtcNow < until)
        {
            if (rig.Networks.PendingCount > 0) Thread.Sleep(2);
            rig.Host.RunFrames(1);
        }
    }
}
