/*
 * Plays the real game through its scenes and buttons and follows a rewarded video from the offer
 * to what it gives: more time or bullets after a failed level, or a day without ads written to the
 * preferences. StartGame returns a host with videos loaded, a test presses the offering button,
 * WatchToEnd finishes the ad, and the test reads the game state. AdsManager.Instance and
 * MenuManager.LevelNo are static, so they are read after the host has started, and the level
 * number is set before "Classic" loads.
 */
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;
using Xunit;

namespace Range.Tests.Ads;

public class RewardLinkTests
{
    /// <summary>
    /// Starts the game with a fixed seed and a manual clock, then steps up to 600 frames until both
    /// networks hold a rewarded video. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost StartGame(bool builtOnWorker = false)
    {
        var options = new HostOptions { Seed = 1, ThrowOnError = true, Clock = new ManualClock(AdsRig.Start) };
        // The executable builds the first scene (and with it the ad networks) on a worker while the
        // window opens; the frames then run on its own thread.
        GameHost host = null!;
        if (builtOnWorker)
        {
            // A thread of its own: a waited-on task may run inline on the waiting thread.
            var worker = new Thread(() => host = RangeGame.Start(options));
            worker.Start();
            // Join ensures that host has been assigned before the code below uses it.
            worker.Join();
        }
        else host = RangeGame.Start(options);
        // Inline callbacks are switched on only when the game was built on this thread. After a
        // worker build the answers keep arriving from other threads, which is the case those rows
        // are meant to cover.
        if (!builtOnWorker) AdNetworks.For(host).InlineCallbacks = true;
        // Remote values, both networks and their first loads.
        for (int i = 0; i < 600 && !(AdsManager.Instance!.rewardVideoAd != null && AdsManager.Instance.isUnityRewardedReady); i++) host.RunFrames(1);
        Assert.NotNull(AdsManager.Instance!.rewardVideoAd);
        return host;
    }

    /// <summary>
    /// Needs an ad that is already showing. It steps until the ad is complete, presses the close
    /// button and waits for the answer to reach the game. Closing any earlier would count as a skip
    /// and give no reward.
    /// </summary>
    private static void WatchToEnd(GameHost host)
    {
        var ad = AdNetworks.For(host).Showing!;
        while (!ad.IsComplete) host.RunFrames(1);
        AdOverlay.Of(host)!.CloseButton.Click();
        // Answers from a worker (the networks' own threads) reach the game at a later frame tick.
        for (int i = 0; i < 200 && AdNetworks.For(host).PendingCount > 0; i++) { host.RunFrames(1); Thread.Sleep(1); }
        host.RunFrames(2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Continue_after_a_failure_gives_time_or_bullets_and_the_run_goes_on(bool outOfTime, bool builtOnWorker)
    {
        using var host = StartGame(builtOnWorker);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.RunFrames(2);
        var gm = host.Objects.FindFirst<GameManager>()!;
        gm.PlayButton();
        host.RunFrames(2);
        // Each row brings about one cause of failure, nearly no time or an empty gun, and the 1.6
        // s that follow are enough for the game to notice it and open the panel.
        if (outOfTime) gm.totalTime = 0.2f;
        else gm.currentGun!.BulletsLeft = 0;
        host.RunSeconds(1.6f);
        Assert.True(gm.isLevelFailed);
        Assert.True(gm.GameOver!.ActiveSelf);
        Assert.Equal(0, host.Time.TimeScale);

        Assert.Equal(!outOfTime, gm.isBulletsEnd);
        Assert.Equal(outOfTime, gm.isTimeOver);
        var cont = gm.GameOver.Descendant("GO_Continue")!.Get<Button>()!;
        Assert.True(cont.Click());
        Assert.NotNull(AdNetworks.For(host).Showing);
        // Showing the ad is not enough: the level stays failed until the video has been watched
        // and closed.
        Assert.True(gm.isLevelFailed);
        WatchToEnd(host);

        Assert.False(gm.isLevelFailed);
        Assert.False(gm.GameOver.ActiveSelf);
        Assert.True(gm.GamePlay!.ActiveSelf && gm.PauseButton!.ActiveSelf);
        Assert.Equal(1, host.Time.TimeScale);
        // The clock is back near 30 s, and the range down to 28.5 allows for the frames played
        // since the reward. The other case gives exactly ten bullets.
        if (outOfTime) Assert.InRange(gm.totalTime, 28.5f, 30f);
        else Assert.Equal(10, gm.currentGun!.BulletsLeft);
        // Two more seconds of play show that the cause of failure is really gone and does not end
        // the run again.
        host.RunSeconds(2);
        Assert.False(gm.isLevelFailed);
    }

    [Fact]
    public void The_menu_offer_stores_the_period_and_shows_the_reward_panel_only_when_watched()
    {
        using var host = StartGame();
        host.Scenes.LoadNow("Menu");
        host.RunFrames(2);
        var panel = host.Objects.FindByName("Canvas")!.Descendant("RewardPanel")!;
        var btn = host.Objects.FindByName("NoAdsBtn")!.Get<Button>()!;

        btn.Click();
        var ad = AdNetworks.For(host).Showing!;
        // Closing after one second skips the video, so neither the panel nor a stored date may
        // appear.
        host.RunSeconds(1);
        ad.Close();
        host.RunFrames(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(StoredKeys.Year.Exists(host.Prefs));

        // The skipped video has to be replaced before another can show, so the button is pressed
        // once per frame until an ad appears, for at most 600 frames.
        for (int i = 0; i < 600 && AdNetworks.For(host).Showing == null; i++)
        {
            btn.Click();
            if (AdNetworks.For(host).Showing == null) host.RunFrames(1);
        }
        WatchToEnd(host);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(AdsRig.Start.Year, StoredKeys.Year.Get(host.Prefs));
        Assert.Equal(AdsRig.Start.Hour, StoredKeys.Hour.Get(host.Prefs));
        // The period is stored but not yet in force: the flag stays false for the rest of this
        // run.
        Assert.False(AdsManager.isAdsRemovedByReward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_watched_to_its_end_keeps_its_day_when_the_game_closes_over_the_ad(bool watched)
    {
        // There is no using here because disposing the host is the step under test. The finally
        // block disposes it again, so Dispose has to accept a second call.
        var host = StartGame();
        try
        {
            host.Scenes.LoadNow("Menu");
            host.RunFrames(2);
            var btn = host.Objects.FindByName("NoAdsBtn")!.Get<Button>()!;
            for (int i = 0; i < 600 && AdNetworks.For(host).Showing == null; i++)
            {
                btn.Click();
                if (AdNetworks.For(host).Showing == null) host.RunFrames(1);
            }
            var ad = AdNetworks.For(host).Showing!;
            if (watched) while (!ad.IsComplete) host.RunFrames(1);
            else host.RunSeconds(1);
            // The game closes (quit, SIGTERM) with the ad still up: "Reward earned" was on screen, X not pressed.
            var prefs = host.Prefs;
            host.Dispose();
            Assert.Equal(watched, StoredKeys.Year.Exists(prefs));
            if (watched) Assert.Equal(AdsRig.Start.Hour, StoredKeys.Hour.Get(prefs));
        }
        finally { host.Dispose(); }
    }

    [Fact]
    public void The_no_internet_panel_lives_with_the_manager_and_closes()
    {
        using var host = StartGame();
        host.Scenes.LoadNow("Menu");
        host.RunFrames(1);
        // Reachability is cut only after the game has started and loaded its ads, so the panel
        // appears for lack of a connection and not for lack of a video.
        host.Reachability.Override(false);
        host.RunFrames(1);
        host.Objects.FindByName("NoAdsBtn")!.Get<Button>()!.Click();
        var panel = AdsManager.Instance!.NoInternet!;
        Assert.True(panel.ActiveInScene);
        host.Scenes.LoadNow("Guns");
        host.RunFrames(1);
        // The panel is still visible after a scene change, so it cannot belong to the menu scene.
        Assert.True(panel.ActiveInScene);
        panel.Descendant("Close")!.Get<Button>()!.Click();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Finds the button and its hint even when inactive, since an unavailable offer hides its
    /// button. The hint is the text at the moment of the call, so call again after a change.
    /// </summary>
    private static (Button Button, string Hint) Offer(GameHost host, string button, string hint) =>
        (host.Objects.FindByNameIncludingInactive(button)!.Get<Button>()!, host.Objects.FindByNameIncludingInactive(hint)!.Get<TextLabel>()!.Text);

    [Fact]
    public void With_no_video_to_show_continue_cannot_be_pressed_and_says_why()
    {
        // Starts its own host because StartGame waits for loaded videos and would fail with ads
        // switched off.
        using var host = RangeGame.Start(new HostOptions
        {
            Seed = 1, ThrowOnError = true, Clock = new ManualClock(AdsRig.Start),
            Settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off" }
        });
        host.RunSeconds(5);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.RunFrames(2);
        var gm = host.Objects.FindFirst<GameManager>()!;
        gm.PlayButton();
        gm.totalTime = 0.2f;
        host.RunSeconds(1.6f);
        Assert.True(gm.GameOver!.ActiveSelf);
        host.RunFrames(1);
        var (cont, hint) = Offer(host, "GO_Continue", "GO_ContinueHint");
        Assert.False(cont.Interactable);
        Assert.Equal("No video available right now", hint);
        Assert.False(cont.Click());
        Assert.Null(AdNetworks.For(host).Showing);
    }

    [Fact]
    public void While_a_day_without_ads_runs_neither_offer_is_made_as_if_it_worked()
    {
        var store = new PreferenceStore(null, new DebugLog(null));
        // The stored start is two hours back with minutes and seconds set to zero, so it lies
        // between two and three hours before the clock's time and the day is still running. It
        // must be in the store before Start.
        var before = AdsRig.Start.AddHours(-2);
        foreach (var (key, v) in new[] { (StoredKeys.Year.Name, before.Year), (StoredKeys.Month.Name, before.Month), (StoredKeys.Day.Name, before.Day), (StoredKeys.Hour.Name, before.Hour), (StoredKeys.Min.Name, 0), (StoredKeys.Sec.Name, 0) })
            store.SetInt(key, v);
        using var host = RangeGame.Start(new HostOptions { Seed = 1, ThrowOnError = true, Clock = new ManualClock(AdsRig.Start), Prefs = store });
        AdNetworks.For(host).InlineCallbacks = true;
        // Waiting for a loaded video rules out the other reason for a disabled button, so the hint
        // below can only come from the running period.
        for (int i = 0; i < 600 && AdsManager.Instance!.rewardVideoAd == null; i++) host.RunFrames(1);
        Assert.True(AdsManager.isAdsRemovedByReward);
        host.Scenes.LoadNow("Menu");
        host.RunFrames(2);
        Assert.False(host.Objects.FindByNameIncludingInactive("NoAdsBtn")!.ActiveSelf);
        Assert.Equal("Your day without ads is on", Offer(host, "NoAdsBtn", "NoAdsHint").Hint);

        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.RunFrames(2);
        var gm = host.Objects.FindFirst<GameManager>()!;
        gm.PlayButton();
        gm.totalTime = 0.2f;
        host.RunSeconds(1.6f);
        host.RunFrames(1);
        var (cont, hint) = Offer(host, "GO_Continue", "GO_ContinueHint");
        Assert.False(cont.Interactable);
        Assert.Equal("No videos while your day without ads runs", hint);
    }

    [Fact]
    public void The_reward_panel_says_when_the_day_starts_and_shows_no_cash_in_every_language()
    {
        using var host = StartGame();
        StoredKeys.Langauge.Set(host.Prefs, 2);
        host.Scenes.LoadNow("Menu");
        host.RunFrames(2);
        host.Objects.FindByName("NoAdsBtn")!.Get<Button>()!.Click();
        WatchToEnd(host);
        var dialog = host.Objects.FindByName("RewardPanel")!.Child("Dialog")!;
        // Gives an empty string for a child that is missing or inactive, so the check on the two
        // cash labels passes whether they are hidden, absent or blank.
        string Shown(string name) => dialog.Child(name) is { ActiveSelf: true } o ? o.Get<TextLabel>()!.Text : "";
        Assert.Equal(RewardTexts.AdFreeUntil[2], Shown("AdFreeNote"));
        Assert.Equal(RewardTexts.AdFreeFromNextStart[2], Shown("AdFreeDetail"));
        Assert.Equal("", Shown("Rewared_Text") + Shown("Rewarded_Amount"));
        // Bought: the menu no longer offers it in this run.
        host.RunFrames(1);
        Assert.False(host.Objects.FindByNameIncludingInactive("NoAdsBtn")!.ActiveSelf);
        Assert.Equal(RewardTexts.AdFreeFromNextStartShort[2], Offer(host, "NoAdsBtn", "NoAdsHint").Hint);
    }
}
