/*
 * Checks which network's interstitial appears for a request, given the connection, the ad-free
 * period and what each network has loaded. Each test builds an AdsRig, normally runs six host
 * seconds so the first loads can finish, then asks the manager for an ad and reads the network on
 * screen. Load failures are set up through the network settings, and the connection is changed
 * through the rig's override followed by one frame.
 */
using Range.Game;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class InterstitialTests
{
    // Rows: reachable, ad-free period running, Admob interstitial ready, Unity interstitial ready -> shown.
    [Theory]
    [InlineData(false, false, true, true, null)]
    [InlineData(false, false, true, false, null)]
    [InlineData(false, false, false, true, null)]
    [InlineData(true, true, true, true, null)]
    [InlineData(true, false, true, true, "Admob")]
    [InlineData(true, false, true, false, "Admob")]
    [InlineData(true, false, false, true, "Unity")]
    [InlineData(true, false, false, false, null)]
    public void Priority_follows_the_decision_table(bool reachable, bool adFree, bool admobReady, bool unityReady, string? shown)
    {
        using var rig = new AdsRig(
            settings: s =>
            {
                // LoadErrors is the number of loads that fail before one succeeds. One is enough
                // for Admob, whose failed first load is not retried; Unity repeats its load, so it
                // needs a number the test cannot use up.
                if (!admobReady) s.Admob.Format("interstitial").LoadErrors = 1;
                if (!unityReady) s.Unity.Format("interstitial").LoadErrors = 1000;
            },
            prefs: p =>
            {
                if (!adFree) return;
                // Two hours before the rig's noon start is 10:00 on the same day, well inside the
                // one-day period.
                var t = AdsRig.Start.AddHours(-2);
                StoredKeys.Year.Set(p, t.Year); StoredKeys.Month.Set(p, t.Month); StoredKeys.Day.Set(p, t.Day);
                StoredKeys.Hour.Set(p, t.Hour); StoredKeys.Min.Set(p, t.Minute); StoredKeys.Sec.Set(p, t.Second);
            });
        rig.Run(6);
        // Confirms that the set-up really produced this row before the choice itself is tested.
        if (!adFree)
        {
            Assert.Equal(admobReady, rig.Ads.IsAdmobInterstitialLoaded());
            Assert.Equal(unityReady, rig.Ads.IsUnityInterstitialLoaded());
        }
        else
        {
            // Nothing is even loaded during the period.
            Assert.Null(rig.Ads.admobInterstitialAd);
            Assert.False(rig.Ads.isUnityInterstitialReady);
        }
        // The connection is cut only after loading, so the offline rows have ads ready and are
        // refused for the connection alone.
        if (!reachable)
        {
            rig.Net.Override(false);
            rig.Host.RunFrames(1);
        }
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal(shown, rig.Shown);
    }

    [Fact]
    public void After_an_Admob_close_the_next_request_shows_Unity_until_Admob_has_reloaded()
    {
        using var rig = new AdsRig();
        rig.Run(6);
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal("Admob", rig.Shown);
        rig.CloseShown();
        Assert.True(rig.LogCount("Interstitial ad full screen content closed.") == 1);
        Assert.Null(rig.Ads.admobInterstitialAd);

        // Admob's replacement is still loading at this moment, so the request falls through to
        // Unity.
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal("Unity", rig.Shown);
        rig.CloseShown();
        Assert.False(rig.Ads.isUnityInterstitialReady);

        // The new Admob request was made at the close; a second later it is ready again and first.
        rig.Run(1.2);
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal("Admob", rig.Shown);
    }

    [Fact]
    public void A_first_Admob_failure_is_never_retried_and_every_request_falls_through_to_Unity()
    {
        using var rig = new AdsRig(settings: s => s.Admob.Format("interstitial").LoadErrors = 1);
        rig.Run(6);
        // Exactly one failure line after six seconds shows that no second load was tried.
        Assert.Equal(1, rig.Host.Log.Snapshot().Count(l => l.Text.StartsWith("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal)));
        for (int round = 0; round < 2; round++)
        {
            rig.Ads.ShowInterstitialAdPriority();
            Assert.Equal("Unity", rig.Shown);
            rig.CloseShown();
            // Right after the close nothing is ready; the repeating Unity load brings the next one.
            rig.Ads.ShowInterstitialAdPriority();
            Assert.Null(rig.Shown);
            // 4.5 seconds is long enough for the repeating Unity load to succeed again, which the
            // next round depends on.
            rig.Run(4.5);
        }
        // Still nothing from Admob after more than 15 host seconds and two Unity ads.
        Assert.Null(rig.Ads.admobInterstitialAd);
    }

    [Fact]
    public void Offline_with_both_ready_shows_nothing_and_after_reconnecting_shows_Admob()
    {
        using var rig = new AdsRig();
        rig.Run(6);
        rig.Net.Override(false);
        rig.Host.RunFrames(1);
        rig.Ads.ShowInterstitialAdPriority();
        // The request that names its networks must be refused offline too, not only the priority
        // one.
        rig.Ads.ShowInterstitialAd(InterstitialAdnetwork.UnityVideoOrAdmobInterstitial);
        Assert.Null(rig.Shown);
        // Unlike banners, a loaded interstitial survives the loss of connection, so one frame
        // after reconnecting it can be shown without a new load.
        Assert.True(rig.Ads.IsAdmobInterstitialLoaded());
        rig.Net.Override(true);
        rig.Host.RunFrames(1);
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal("Admob", rig.Shown);
    }

    [Fact]
    public void Unity_notifications_for_other_placements_only_log_and_a_shared_placement_sets_interstitial_flags()
    {
        // With one identifier for both placements, a notification matches both, and the
        // interstitial must win. The handlers are called directly, so no loading time is run.
        using var rig = new AdsRig(m => m.unityRewardedId = m.unityInterstitialId);
        rig.Ads.OnAdLoaded("Banner_Android");
        Assert.True(rig.LogCount("Unity Ad: Banner_Android Loaded") == 1);
        Assert.False(rig.Ads.isUnityInterstitialReady || rig.Ads.isUnityRewardedReady);
        rig.Ads.OnAdLoaded("Android_Interstitial");
        Assert.True(rig.Ads.isUnityInterstitialReady);
        Assert.False(rig.Ads.isUnityRewardedReady);
        rig.Ads.OnShowFailed("Android_Interstitial", UnityShowError.Internal, "boom");
        Assert.True(rig.LogCount("Error showing Ad Unit: Android_InterstitialError: Internal Message: boom") == 1);
        // A failed show uses up the ad: the ready flag drops until another load is reported.
        Assert.False(rig.Ads.isUnityInterstitialReady);
    }
}
