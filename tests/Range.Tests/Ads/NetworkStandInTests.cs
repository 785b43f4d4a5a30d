/*
 * Drives the simulated ad networks through a game host that is stepped by hand, from loading an ad
 * to closing it. A rig test builds an AdsRig, runs it so that ads can load, asks rig.Ads for an
 * ad, and then compares the ad in rig.Networks.Showing, the objects drawn by AdOverlay and the
 * log. Order matters: a show call needs a loaded ad, and log lines and scene loads are checked
 * only after a further frame. The AdSettings tests use no rig and check how JSON, host settings
 * and files turn into latency, fill and failure values.
 */
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class NetworkStandInTests
{
    /// <summary>
    /// Two equal readings of Ticks with frames run in between prove that behaviours were not
    /// updated during that time.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Ticks;
        protected internal override void Tick() => Ticks++;
    }

    [Fact]
    public void A_full_screen_ad_suspends_the_game_frees_the_pointer_and_holds_a_scene_load_until_it_closes()
    {
        using var rig = new AdsRig();
        var counter = rig.Host.Build(b => b.Create("Counter").Add(new Counter()));
        rig.Run(6);
        // Both values are set before the ad so their handling can be seen: capture must be dropped
        // while the ad is up and come back afterwards, and the ad's own countdown must advance
        // although the time scale is zero.
        rig.Host.Input.PointerCaptured = true;
        rig.Host.Time.TimeScale = 0;
        rig.Ads.ShowInterstitialAdPriority();
        // The load is requested while the ad is up, so it has to wait: the active scene is still
        // "AdsTest" after about three seconds and becomes "Other" one frame after the close.
        rig.Host.Scenes.Load("Other");
        int ticks = counter.Ticks;
        Assert.False(rig.Host.Input.PointerCaptured);

        // 2.9 s and then 0.15 s more put the checks on either side of a three-second lock. At 2.9
        // s Close returns false and the button is inactive; at 3.05 s both allow closing.
        rig.Host.RunSeconds(2.9f);
        var ad = rig.Networks.Showing!;
        Assert.False(ad.CanClose);
        Assert.False(ad.Close());
        Assert.False(AdOverlay.Of(rig.Host)!.CloseButton.Owner.ActiveSelf);
        rig.Host.RunSeconds(0.15f);
        Assert.True(ad.CanClose);
        Assert.True(AdOverlay.Of(rig.Host)!.CloseButton.Owner.ActiveInScene);
        Assert.Equal(ticks, counter.Ticks);
        Assert.Equal("AdsTest", rig.Host.Scenes.ActiveName);

        // Pressing the ad itself reports the click and opens the promoted game's page.
        AdOverlay.Of(rig.Host)!.InstallButton.Click();
        rig.Host.RunFrames(1);
        Assert.Equal(1, rig.LogCount("Interstitial ad was clicked."));
        Assert.Equal(AdScreens.StorePage(ad.Creative), Assert.Single(((RecordingShell)rig.Host.Shell).OpenedUrls));

        // The player's own click on the close button, through the interface.
        AdOverlay.Of(rig.Host)!.CloseButton.Click();
        // The ad is gone and the pointer captured again within the click itself. The held scene
        // load and the closing log line need the next frame.
        Assert.Null(rig.Networks.Showing);
        Assert.True(rig.Host.Input.PointerCaptured);
        rig.Host.RunFrames(1);
        Assert.Equal("Other", rig.Host.Scenes.ActiveName);
        Assert.Equal(1, rig.LogCount("Interstitial ad full screen content closed."));
    }

    // Two quick presses on INSTALL through the pointer (a double click, two taps) open the promoted game's
    // page once and count one click on the ad; a press a second later opens it again, and so does the first
    // press on the next ad. Before, every press opened another browser tab.
    [Fact]
    public void A_double_click_on_INSTALL_opens_the_store_page_once_and_a_later_press_again()
    {
        using var rig = new AdsRig();
        var input = new Range.Tests.Menu.TestInput();
        rig.Host.Options.InputSource = input;
        var opened = ((RecordingShell)rig.Host.Shell).OpenedUrls;
        rig.Run(6);
        // Makes one whole press out of pointer input instead of calling Click. The button is held
        // for one frame and released for one, so that a following call counts as a new press. The
        // overlay is looked up on each call, which lets the same helper serve the second ad.
        void Press()
        {
            input.Pointer = AdOverlay.Of(rig.Host)!.InstallButton.Owner.Rect!.WorldRect.Center;
            input.Left = true;
            rig.Host.RunFrames(1);
            input.Left = false;
            rig.Host.RunFrames(1);
        }

        rig.Ads.ShowInterstitialAdPriority();
        rig.Host.RunFrames(2);
        var first = rig.Networks.Showing!;
        // The two presses take four frames in all, so they fall within the span treated as one
        // click.
        Press();
        Press();
        rig.Host.RunFrames(2);
        Assert.Equal(AdScreens.StorePage(first.Creative), Assert.Single(opened));
        Assert.Equal(1, rig.LogCount("Interstitial ad was clicked."));

        rig.Host.RunSeconds(1);
        Press();
        Assert.Equal(2, opened.Count);

        rig.CloseShown();
        rig.Ads.ShowInterstitialAdPriority();
        rig.Host.RunFrames(2);
        var next = rig.Networks.Showing!;
        Assert.NotSame(first, next);
        // This press must count at once: the repeat guard belongs to one ad and does not carry
        // over to the next. The expected list therefore holds the first page twice and then the
        // next ad's page.
        Press();
        Assert.Equal(new[] { AdScreens.StorePage(first.Creative), AdScreens.StorePage(first.Creative), AdScreens.StorePage(next.Creative) }, opened);
    }

    // Every part of the full-screen ad keeps clear of the others, of the top row (badge, close button) and
    // of the bar along the bottom. On a 4:3 window INSTALL had gone under the bar.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void The_full_screen_ads_parts_keep_clear_of_each_other_and_of_the_bar(int width, int height)
    {
        using var rig = new AdsRig();
        // The window size is set before the rig runs and the ad is shown, so the ad is laid out
        // for the size under test.
        rig.Host.Input.WindowSize = new System.Numerics.Vector2(width, height);
        rig.Run(6);
        rig.Ads.ShowInterstitialAdPriority();
        rig.Host.RunFrames(3);
        var full = AdOverlay.Of(rig.Host)!.InstallButton.Owner.Parent!;
        // Looks up a sibling of the install button by name. A part that is renamed or missing
        // makes the lookup throw, which fails the test.
        UiRect At(string name) => full.Child(name)!.Rect!.WorldRect;
        var parts = new[] { "ArtFrame", "Title", "Genre", "Tagline", "Install" }.Select(n => (n, At(n))).ToArray();
        var bar = At("ProgressTrack");
        var close = At("CloseAd");
        // The rectangles are in canvas units, not window pixels, so the right edge is compared
        // with the scaled canvas width.
        var canvas = CanvasScaler.CanvasSize(rig.Host.Input.WindowSize);
        foreach (var (name, r) in parts)
        {
            // Y grows downwards here: a part must start at or below the close button's bottom edge
            // and end at or above the top of the progress bar.
            Assert.True(r.Bottom <= bar.Y && r.Y >= close.Bottom && r.X >= 0 && r.Right <= canvas.X, $"{name} {r} leaves its room at {width}x{height} (bar {bar}, close {close})");
            // Two rectangles meet when each starts before the other ends on both axes. The
            // comparisons are strict, so shared edges are allowed. Title and Genre are left out of
            // the pair check in either order.
            foreach (var (other, o) in parts)
                if (other != name) Assert.False(r.X < o.Right && o.X < r.Right && r.Y < o.Bottom && o.Y < r.Bottom && (name, other) is not ("Title", "Genre") and not ("Genre", "Title"),
                    $"{name} {r} meets {other} {o} at {width}x{height}");
        }
    }

    [Fact]
    public void A_rewarded_ad_counts_down_five_seconds_and_closing_early_skips_it()
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        rig.Run(6);
        rig.Ads.ShowRewardedAdPriority();
        var ad = rig.Networks.Showing!;
        Assert.Equal(AdPresentationKind.Rewarded, ad.Kind);
        rig.Host.RunSeconds(2.05f);
        // 5 - 2.05 leaves 2.95 s, which is reported as 3, so the seconds left are rounded up.
        Assert.Equal(3, ad.SecondsLeft);
        Assert.Contains("3", AdOverlay.Of(rig.Host)!.Countdown.Text);
        // A rewarded ad can be closed before it is complete, so CanClose alone does not mean that
        // the video was watched.
        Assert.True(ad.CanClose && !ad.IsComplete);
        ad.Close();
        rig.Host.RunFrames(1);
        Assert.Equal(1, rig.LogCount("Rewarded ad full screen content closed."));
    }

    [Theory]
    [InlineData(0, "Reward in 3 s", "Skip")]
    [InlineData(1, "Recompensa em 3 s", "Pular")]
    [InlineData(3, "Hadiah dalam 3 s", "Lewati")]
    // An index that names no language writes nothing: the lines keep what they were built with.
    [InlineData(9, "", "X")]
    [InlineData(-1, "", "X")]
    public void The_rewarded_ads_lines_are_in_the_stored_language_and_unwritten_for_an_unknown_one(int language, string countdown, string skip)
    {
        // The language is stored through the prefs callback, before the ad is shown, so the
        // overlay's lines are written in it from the start.
        using var rig = new AdsRig(m => m.UnityAdId = "", prefs: p => StoredKeys.Langauge.Set(p, language));
        rig.Run(6);
        rig.Ads.ShowRewardedAdPriority();
        rig.Host.RunSeconds(2.05f);
        var overlay = AdOverlay.Of(rig.Host)!;
        Assert.Equal(countdown, overlay.Countdown.Text);
        Assert.Equal(skip, Ui.Caption(overlay.CloseButton).Text);
    }

    [Fact]
    public void Ads_off_fills_nothing()
    {
        // Turning fill off stops ads from loading but not the network from starting. The
        // IsInitialized check below tells "no ad available" apart from "network never came up".
        using var rig = new AdsRig(settings: s => s.Fill = false);
        rig.Run(8);
        Assert.Null(rig.Ads.admobInterstitialAd);
        Assert.Null(rig.Ads.rewardVideoAd);
        Assert.False(rig.Ads.isBannerLoaded || rig.Ads.isUnityInterstitialReady || rig.Ads.isUnityRewardedReady);
        Assert.True(rig.Networks.Unity.IsInitialized);
    }

    [Fact]
    public void The_host_switch_turns_filling_off()
    {
        // Only the host setting differs between the two calls: "off" clears Fill, and options
        // without the key leave it true.
        var settings = AdSettings.ForHost(new HostOptions { Settings = { [SettingKeys.Ads] = "off" } }, new DebugLog());
        Assert.False(settings.Fill);
        Assert.True(AdSettings.ForHost(new HostOptions(), new DebugLog()).Fill);
    }

    [Fact]
    public void A_settings_file_sets_latency_fill_and_injected_failures()
    {
        var s = new AdSettings();
        // Apply changes only the values the JSON names. The unity section says nothing about
        // interstitials, so their latency is still the default 1.0 in the last check.
        s.Apply("""
            { "admob": { "initDelay": 2, "interstitial": { "latency": 0.25, "loadErrors": 2 } },
              "unity": { "neverInitialise": true, "rewarded": { "fillRate": 0.5, "showErrors": 1 } } }
            """);
        Assert.Equal(2, s.Admob.InitDelay);
        Assert.Equal(0.25, s.Admob.Format("interstitial").Latency);
        Assert.Equal(2, s.Admob.Format("interstitial").LoadErrors);
        Assert.True(s.Unity.NeverInitialise);
        Assert.Equal(0.5, s.Unity.Format("rewarded").FillRate);
        Assert.Equal(1, s.Unity.Format("rewarded").ShowErrors);
        Assert.Equal(1.0, s.Unity.Format("interstitial").Latency);
    }

    [Theory]
    [InlineData("""{ "admob": { "banner": { "fillRate": 2 } } }""")]
    [InlineData("""{ "admob": { "banner": { "latency": -1 } } }""")]
    [InlineData("""{ "admbo": {} }""")]
    [InlineData("""{ "unity": { "rewarded": { "speed": 1 } } }""")]
    [InlineData("""[1, 2]""")]
    public void A_settings_file_that_does_not_fit_is_refused(string json)
    {
        // The rows cover a fill rate above 1, a negative latency, a misspelled network, an unknown
        // key and a root that is not an object. Apply reports each by throwing; ForHost is what
        // turns such an error into a log line.
        Assert.ThrowsAny<Exception>(() => new AdSettings().Apply(json));
    }

    [Fact]
    public void A_show_error_makes_the_Admob_interstitial_fail_to_open_and_request_again()
    {
        // ShowErrors counts failures: with 1, the first show fails and the one after it succeeds,
        // as the last check confirms.
        using var rig = new AdsRig(m => m.UnityAdId = "", s => s.Admob.Format("interstitial").ShowErrors = 1);
        rig.Run(6);
        var first = rig.Ads.admobInterstitialAd;
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Null(rig.Shown);
        rig.Host.RunFrames(1);
        Assert.Single(rig.Host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.StartsWith("Interstitial ad failed to open full screen content with error : ", StringComparison.Ordinal));
        // Gives the new request time to load. The manager must then hold a different ad object,
        // since the failed one is not reused.
        rig.Run(1.2);
        Assert.NotSame(first, rig.Ads.admobInterstitialAd);
        rig.Ads.ShowInterstitialAdPriority();
        Assert.Equal("Admob", rig.Shown);
    }

    /// <summary>
    /// Language 7 is outside the valid range, and both the caption and the tagline fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData(1, "INSTALAR", "Cada tiro conta.")]
    [InlineData(2, "INSTALAR", "Cada disparo cuenta.")]
    [InlineData(3, "PASANG", "Setiap tembakan berarti.")]
    [InlineData(7, "INSTALL", "Every shot counts.")]
    public void A_banners_call_to_action_and_copy_are_in_the_stored_language(int language, string caption, string copyEnd)
    {
        using var rig = new AdsRig(m => m.selectedBannerType = BannerType.NormalBanner, prefs: p => StoredKeys.Langauge.Set(p, language));
        rig.Run(6);
        var view = rig.Ads.bannerAd!;
        var obj = AdOverlay.Of(rig.Host)!.BannerObject(view)!;
        Assert.Equal(caption, obj.Child("Install")!.Child("Text")!.Get<TextLabel>()!.Text);
        // Whichever game the banner promotes, its line is that game's in the player's language.
        var ad = AdScreens.For(view.Creative);
        var tagline = obj.Child("Tagline")!.Get<TextLabel>()!.Text;
        Assert.Equal(LanguageIndex.IsValid(language) ? ad.Tagline[language] : ad.Tagline.English, tagline);
        // The banner may promote any house ad, so the literal ending from the row is checked
        // against one fixed entry, while the banner's label is compared with its own creative.
        Assert.EndsWith(copyEnd, AdScreens.HouseAds[2].Tagline[LanguageIndex.IsValid(language) ? language : 0]);

        // A language chosen while the banner is up reaches its line too.
        StoredKeys.Langauge.Set(rig.Host.Prefs, 2);
        // The label is read from the same banner object as before, so the refresh must rewrite the
        // text in place without building a new banner.
        LocalizedText.RefreshAll(rig.Host);
        Assert.Equal(ad.Tagline.Spanish, obj.Child("Tagline")!.Get<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(0, "Sponsored  |  ")]
    [InlineData(1, "Patrocinado  |  ")]
    [InlineData(3, "Bersponsor  |  ")]
    public void A_full_screen_house_ads_copy_is_in_the_stored_language(int language, string sponsored)
    {
        using var rig = new AdsRig(m => m.UnityAdId = "", prefs: p => StoredKeys.Langauge.Set(p, language));
        rig.Run(6);
        rig.Ads.ShowRewardedAdPriority();
        rig.Host.RunFrames(2);
        var ad = AdScreens.For(rig.Networks.Showing!.Creative);
        var full = rig.Host.Objects.FindByName("FullScreenAd")!;
        Assert.Equal(ad.Tagline[language], full.Child("Tagline")!.Get<TextLabel>()!.Text);
        Assert.Equal(ad.Genre[language], full.Child("Genre")!.Get<TextLabel>()!.Text);
        Assert.StartsWith(sponsored, full.Child("Network")!.Get<TextLabel>()!.Text);
    }

    [Fact]
    public void A_shown_banner_is_drawn_at_its_anchor_in_its_size()
    {
        using var rig = new AdsRig(m => m.selectedBannerType = BannerType.NormalBanner);
        rig.Run(6);
        var obj = AdOverlay.Of(rig.Host)!.BannerObject(rig.Ads.bannerAd!)!;
        var r = obj.Rect!.WorldRect;
        // A width of 640 centred on x 960 covers 640 to 1280, and a height of 100 ending at 1080
        // starts at y 980. The tolerance of 0.5 absorbs rounding in the layout.
        Assert.Equal(640, r.Width, 0.5);
        Assert.Equal(100, r.Height, 0.5);
        Assert.Equal(960, r.Center.X, 0.5);
        Assert.Equal(1080, r.Bottom, 0.5);
        rig.Ads.HideBanner();
        rig.Host.RunFrames(1);
        // Hiding removes the drawn object, so looking it up by its view gives null after one
        // frame.
        Assert.Null(AdOverlay.Of(rig.Host)!.BannerObject(rig.Ads.bannerAd!));
    }
}

/// <summary>
/// Covers where ForHost finds its JSON and what it does when that JSON is bad. The files live in a
/// temporary folder that is deleted in the finally block, even when an assertion fails.
/// </summary>
public class AdSettingsFileTests
{
    [Fact]
    public void The_named_file_is_read_and_a_broken_one_leaves_the_defaults_with_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("ads-settings").FullName;
        try
        {
            var good = Path.Combine(dir, "good.json");
            File.WriteAllText(good, """{ "unity": { "interstitial": { "fillRate": 0.25 } } }""");
            var log = new DebugLog();
            var s = AdSettings.ForHost(new HostOptions { Settings = { [AdSettingKeys.Config] = good } }, log);
            Assert.Equal(0.25, s.Unity.Format("interstitial").FillRate);
            Assert.Equal(good, s.Source);

            // Without the setting, "ads.json" in the data folder is used.
            File.WriteAllText(Path.Combine(dir, AdSettingKeys.FileName), """{ "fill": false, "admob": { "broken": 1 } }""");
            var fallback = AdSettings.ForHost(new HostOptions { DataFolder = dir }, log);
            Assert.True(fallback.Fill);
            Assert.Equal(1.0, fallback.Admob.Format("banner").FillRate);
            Assert.Contains(log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains("admob.broken", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
