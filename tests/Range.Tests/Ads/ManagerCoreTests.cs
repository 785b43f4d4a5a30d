/*
 * Covers the ad manager's rules outside the choice of a full-screen ad: the one-day ad-free
 * period, identifiers, banners, loss of connection, a duplicate manager and the start of each
 * network. Every test builds an AdsRig, whose configure, settings and prefs callbacks act before
 * the manager's scene has finished loading, then advances host time and reads the manager's fields
 * and the log. The stored date is read when a manager starts, so tests of the period put it in the
 * preferences first. Waiting times are host seconds, long enough for the loads and retries in
 * question.
 */
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class ManagerCoreTests
{
    /// <summary>
    /// Writes the six parts as plain numbers without checking them, so a test can also store a date
    /// that does not exist.
    /// </summary>
    private static void Store(PreferenceStore p, int y, int mo, int d, int h, int mi, int s)
    {
        StoredKeys.Year.Set(p, y); StoredKeys.Month.Set(p, mo); StoredKeys.Day.Set(p, d);
        StoredKeys.Hour.Set(p, h); StoredKeys.Min.Set(p, mi); StoredKeys.Sec.Set(p, s);
    }

    /// <summary>
    /// The keys that are set back to zero when the ad-free period has ended: the watch counter and
    /// the six parts of the date.
    /// </summary>
    private static readonly string[] SevenKeys = { StoredKeys.WatchAds.Name, StoredKeys.Year.Name, StoredKeys.Month.Name, StoredKeys.Day.Name, StoredKeys.Hour.Name, StoredKeys.Min.Name, StoredKeys.Sec.Name };

    // Minutes between the stored date and now (negative: the clock is behind it).
    [Theory]
    [InlineData(23 * 60 + 59, true)]
    [InlineData(24 * 60, false)]
    [InlineData(3 * 24 * 60, false)]
    [InlineData(-60, true)]
    [InlineData(-3 * 24 * 60, true)]
    public void The_ad_free_period_lasts_until_a_whole_day_has_passed(int minutesAgo, bool adsOff)
    {
        // The start is 10 March, 12:00. 1439 minutes ago is 9 March, 12:01, and ads stay off; 1440
        // is 12:00 exactly, and they return. A negative number gives a date in the future, which
        // still counts as inside the period however far ahead it is.
        var t = AdsRig.Start.AddMinutes(-minutesAgo);
        // The watch counter starts at 1, so its reset to 0 can be seen.
        using var rig = new AdsRig(prefs: p => { Store(p, t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second); StoredKeys.WatchAds.Set(p, 1); });
        rig.Host.RunFrames(1);
        Assert.Equal(adsOff, AdsManager.isAdsRemovedByReward);
        Assert.Equal(adsOff, rig.LogCount("Keep Ads Off") == 1);
        Assert.Equal(!adsOff, rig.LogCount("Re-enable ADS") == 1);
        // A running period keeps its date. An ended one stores zeros rather than deleting the
        // keys; the default of -1 tells a missing key from a stored zero.
        if (adsOff) Assert.Equal(t.Year, StoredKeys.Year.Get(rig.Host.Prefs));
        else Assert.All(SevenKeys, k => Assert.True(rig.Host.Prefs.HasKey(k) && rig.Host.Prefs.GetInt(k, -1) == 0, k));
        // Seven seconds would be enough for a banner and an interstitial to load, so their absence
        // is due to the period.
        rig.Run(7);
        Assert.Equal(adsOff, rig.Ads.bannerAd == null);
        Assert.Equal(adsOff, !rig.Ads.IsAdmobInterstitialLoaded());
    }

    [Theory]
    [InlineData(2026, 2, 31, 10, 0, 0)]
    [InlineData(2026, 13, 1, 10, 0, 0)]
    [InlineData(2026, 3, 1, 24, 0, 0)]
    [InlineData(-5, 3, 1, 10, 0, 0)]
    public void A_stored_date_that_is_no_date_counts_as_no_period(int y, int mo, int d, int h, int mi, int s)
    {
        // The rows are 31 February, month 13, hour 24 and a negative year. None can be made into a
        // date, and start-up must carry on as if no period had been earned.
        using var rig = new AdsRig(prefs: p => Store(p, y, mo, d, h, mi, s));
        rig.Host.RunFrames(1);
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.Equal(0, rig.LogCount("Keep Ads Off"));
        rig.Run(6);
        Assert.True(rig.Ads.IsAdmobInterstitialLoaded());
    }

    [Fact]
    public void No_stored_date_logs_nothing()
    {
        using var rig = new AdsRig();
        rig.Host.RunFrames(1);
        // The check is on the start of the text, so any line reporting a previous date would fail
        // it.
        Assert.DoesNotContain(rig.Host.Log.Snapshot(), l => l.Text.StartsWith("prev date", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveDate_stores_the_clock_takes_effect_only_at_the_next_start()
    {
        // The store is made outside the rig so that it outlives the first host and carries the
        // saved date to the second.
        var store = new PreferenceStore(null, new DebugLog());
        using (var rig = new AdsRig(store: store))
        {
            rig.Run(6);
            rig.Clock.Now = new DateTime(2026, 7, 4, 9, 8, 7);
            rig.Ads.SaveDate();
            Assert.Equal(new[] { 2026, 7, 4, 9, 8, 7 }, new[] { StoredKeys.Year.Name, StoredKeys.Month.Name, StoredKeys.Day.Name, StoredKeys.Hour.Name, StoredKeys.Min.Name, StoredKeys.Sec.Name }.Select(k => store.GetInt(k)));
            // The running manager does not read the date again, so ads go on until the next start,
            // as the interstitial below shows.
            Assert.False(AdsManager.isAdsRemovedByReward);
            rig.Ads.ShowInterstitialAdPriority();
            Assert.Equal("Admob", rig.Shown);
        }
        // 21:00:00 is 11 hours, 51 minutes and 53 seconds after the saved 09:08:07, so the new
        // manager starts inside the period.
        using var next = new AdsRig(store: store, now: new DateTime(2026, 7, 4, 21, 0, 0));
        next.Host.RunFrames(1);
        Assert.True(AdsManager.isAdsRemovedByReward);
    }

    [Fact]
    public void Test_mode_puts_the_sample_identifiers_in_and_leaves_the_Unity_placements()
    {
        using var rig = new AdsRig(m =>
        {
            // The rig switches test mode on before this callback, so these identifiers are in
            // place at start-up and must be overwritten there.
            m.admobAdaptiveBannerId = m.admobNormalBannerId = m.admobSmartBannerId = m.admobMediumRectBannerId = "ca-app-pub-1/2";
            m.admobInterstitialId = m.admobRewardedVideoId = "ours";
        });
        rig.Host.RunFrames(1);
        var m = rig.Ads;
        Assert.All(new[] { m.admobAdaptiveBannerId, m.admobNormalBannerId, m.admobSmartBannerId, m.admobMediumRectBannerId },
            id => Assert.Equal("ca-app-pub-3940256099942544/6300978111", id));
        Assert.Equal("ca-app-pub-3940256099942544/1033173712", m.admobInterstitialId);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", m.admobRewardedVideoId);
        // This identifier and the next were not set by the test; test mode fills them in all the
        // same.
        Assert.Equal("ca-app-pub-3940256099942544/3419835294", m.admobAppOpenId);
        Assert.Equal("ca-app-pub-3940256099942544/5354046379", m.admobRewardedInterstitialId);
        Assert.Equal("Android_Interstitial", m.unityInterstitialId);
        Assert.Equal("Android_Rewarded", m.unityRewardedId);
    }

    [Theory]
    [InlineData(BannerType.AdaptiveBanner, "Admob Adaptive Banner ID Cannot Be Empty...")]
    [InlineData(BannerType.SmartBanner, "Admob Smart Banner ID Cannot Be Empty...")]
    [InlineData(BannerType.NormalBanner, "Admob Normal Banner ID Cannot Be Empty...")]
    public void An_empty_banner_identifier_is_reported_at_every_attempt(BannerType type, string line)
    {
        // Test mode must be off, or sample identifiers would hide the empty one. The other two
        // formats get identifiers so that only the banner's is missing.
        using var rig = new AdsRig(m => { m.testMode = false; m.selectedBannerType = type; m.admobInterstitialId = "i"; m.admobRewardedVideoId = "r"; });
        // In these 8.8 seconds the banner is tried three times, and each attempt logs its line
        // again without creating a view.
        rig.Run(0.6 + 2 + 3 + 3 + 0.2);
        Assert.Equal(3, rig.LogCount(line));
        Assert.Null(rig.Ads.bannerAd);
    }

    [Fact]
    public void Empty_identifiers_of_the_other_formats_are_reported_once()
    {
        using var rig = new AdsRig(m => { m.testMode = false; m.useMediumRectBanner = true; m.admobAdaptiveBannerId = "b"; });
        // Twelve seconds is longer than the 8.8 in which an empty banner identifier is reported
        // three times, so a count of one shows that these formats are not tried again.
        rig.Run(12);
        Assert.Equal(1, rig.LogCount("Admob Interstitial ID Cannot Be Empty..."));
        Assert.Equal(1, rig.LogCount("Admob Rewarded Video ID Cannot Be Empty..."));
        Assert.Equal(1, rig.LogCount("Admob MediumRect Banner ID Cannot Be Empty..."));
        Assert.Null(rig.Ads.mediumBannerAd);
    }

    [Fact]
    public void Offline_destroys_loaded_banners_and_rectangles_on_every_frame_and_refuses_every_show()
    {
        using var rig = new AdsRig(m => m.useMediumRectBanner = true);
        rig.Run(6);
        // The views are kept in locals because the manager drops its references when offline, and
        // their destruction must still be checked.
        var banner = rig.Ads.bannerAd!;
        var rect = rig.Ads.mediumBannerAd!;
        // A loaded banner comes up by itself, while a loaded rectangle stays hidden until it is
        // asked for.
        Assert.True(banner.IsOnScreen && rig.Ads.isMediumBannerLoaded && !rect.IsOnScreen);

        rig.Net.Override(false);
        rig.Host.RunFrames(1);
        Assert.True(banner.IsDestroyed && rect.IsDestroyed);
        Assert.Null(rig.Ads.bannerAd);
        Assert.Null(rig.Ads.mediumBannerAd);
        // The loading flag must drop along with the loaded and showing ones, since no banner
        // request is left to finish.
        Assert.False(rig.Ads.isBannerLoaded || rig.Ads.isLoadingAdmobBanner || rig.Ads.isMediumBannerLoaded || rig.Ads.isMediumBannerShowing);

        // A load that lands while offline is thrown away on the next frame too.
        rig.Ads.HandleOnBannerAdLoaded();
        rig.Ads.HandleOnMediumRectBannerAdLoaded();
        rig.Host.RunFrames(1);
        Assert.False(rig.Ads.isBannerLoaded || rig.Ads.isMediumBannerLoaded);

        rig.Ads.ShowBanner();
        rig.Ads.ShowMediumRectBanner();
        rig.Ads.ShowInterstitialAdPriority();
        rig.Ads.ShowRewardedAdPriority();
        Assert.Null(rig.Shown);
        Assert.Empty(rig.Networks.VisibleBanners());
        Assert.True(rig.Ads.NoInternet!.ActiveSelf);

        rig.Net.Override(true);
        rig.Run(4.5);
        Assert.NotNull(rig.Ads.bannerAd);
        // The old view was destroyed, so reconnecting must build a new one rather than reuse it.
        Assert.NotSame(banner, rig.Ads.bannerAd);
        Assert.True(rig.Ads.bannerAd!.IsOnScreen);
    }

    [Fact]
    public void A_failed_banner_load_keeps_its_view_and_reloads_it()
    {
        // Only the first load fails; the manager's own retry then succeeds.
        using var rig = new AdsRig(settings: s => s.Admob.Format("banner").LoadErrors = 1);
        rig.Run(4);
        var view = rig.Ads.bannerAd!;
        Assert.False(rig.Ads.isBannerLoaded);
        // Started while nothing is loaded, the move must wait: the banner stays at the bottom
        // until its reload succeeds, and then goes to the top right.
        rig.Ads.StartRoutine(rig.Ads.ChangeBannerPosition(AdPosition.TopRight));
        Assert.Equal(AdPosition.Bottom, view.Position);
        rig.Run(3.5);
        Assert.Same(view, rig.Ads.bannerAd);
        Assert.True(rig.Ads.isBannerLoaded);
        // The failed load and the retry both went through the same view.
        Assert.Equal(2, view.LoadCount);
        Assert.Equal(1, rig.LogCount("HandleOnBannerAdLoaded event received... Banner Is Loaded..."));
        // The waiting routine gets one more frame to notice the load and move the banner.
        rig.Host.RunFrames(1);
        Assert.Equal(AdPosition.TopRight, view.Position);
    }

    [Fact]
    public void The_medium_rectangle_shows_only_outside_the_menu_and_a_hidden_banner_stays_loaded()
    {
        using var rig = new AdsRig(m => m.useMediumRectBanner = true);
        rig.Run(6);
        // Hiding only takes the banner off the screen; it is not destroyed and needs no new load.
        rig.Ads.HideBanner();
        Assert.Empty(rig.Networks.VisibleBanners());
        Assert.True(rig.Ads.isBannerLoaded);
        rig.Ads.ShowMediumRectAds();
        Assert.True(rig.Ads.mediumBannerAd!.IsOnScreen);
        Assert.Equal(AdPosition.BottomLeft, rig.Ads.mediumBannerAd.Position);
        rig.Host.Scenes.Register("Menu", b => b.Create("Menu"));
        // The rectangle is hidden before the scene changes, so if it were on screen at the end,
        // only the request made in the menu could have put it there.
        rig.Ads.HideMediumRectBanner();
        rig.Host.Scenes.LoadNow("Menu");
        rig.Ads.ShowMediumRectAds();
        Assert.False(rig.Ads.mediumBannerAd!.IsOnScreen);
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_keeps_its_state()
    {
        using var rig = new AdsRig();
        rig.Run(6);
        var first = rig.Ads;
        var banner = first.bannerAd;
        // The first manager outlives its scene, so loading that scene again creates a second one
        // beside it.
        rig.Host.Scenes.LoadNow("Other");
        rig.Host.Scenes.LoadNow("AdsTest");
        // Two frames let the duplicate's removal take effect before the live managers are counted.
        rig.Host.RunFrames(2);
        Assert.Same(first, AdsManager.Instance);
        Assert.Same(banner, first.bannerAd);
        Assert.Equal(1, rig.Host.Objects.CountLive<AdsManager>());
    }

    [Fact]
    public void Without_the_remote_switches_Admob_never_starts_but_Unity_does()
    {
        // Admob waits for the remote switches, which never arrive here; Unity does not depend on
        // them and finishes loading within the same eight seconds.
        using var rig = new AdsRig(remoteReady: false);
        rig.Run(8);
        Assert.False(rig.Ads.isAdsInitialized);
        Assert.Null(rig.Ads.bannerAd);
        Assert.True(rig.Ads.isUnityInterstitialReady && rig.Ads.isUnityRewardedReady);
        Assert.Equal(1, rig.LogCount("Unity Ads Initialized Complete."));
    }

    [Fact]
    public void An_empty_Unity_game_identifier_never_starts_the_Unity_network()
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        rig.Run(8);
        Assert.False(rig.Networks.Unity.IsInitialized);
        Assert.False(rig.Ads.isUnityInterstitialReady);
        // Admob still loads, so leaving one network out does not hold up the other.
        Assert.True(rig.Ads.IsAdmobInterstitialLoaded());
    }
}
