using Xunit;
using Range.Game;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Tests.Ads;

public class RewardLinkTests
{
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
            worker.Join();
        }
        else host = RangeGame.Start(options);
        if (!builtOnWorker) AdNetworks.For(host).InlineCallbacks = true;
        // Remote values, both networks and their first loads.
        for (int i = 0; i < 600 && !(AdsManager.Instance!.rewardVideoAd != null && AdsManager.Instance.isUnityRewardedReady); i++) host.RunFrames(1);
        Assert.NotNull(AdsManager.Instance!.rewardVideoAd);
        return host;
    }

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
        Assert.True(gm.isLevelFailed);
        WatchToEnd(host);

        Assert.False(gm.isLevelFailed);
        Assert.False(gm.GameOver.ActiveSelf);
        Assert.True(gm.GamePlay!.ActiveSelf && gm.PauseButton!.ActiveSelf);
        Assert.Equal(1, host.Time.TimeScale);
        if (outOfTime) Assert.InRange(gm.totalTime, 28.5f, 30f);
        else Assert.Equal(10, gm.currentGun!.BulletsLeft);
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
        host.RunSeconds(1);
        ad.Close();
        host.RunFrames(2);
        Assert.False(panel.ActiveSelf);
        Assert.False(host.Prefs.HasKey("Year"));

        for (int i = 0; i < 600 && AdNetworks.For(host).Showing == null; i++)
        {
            btn.Click();
            if (AdNetworks.For(host).Showing == null) host.RunFrames(1);
        }
        WatchToEnd(host);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(AdsRig.Start.Year, host.Prefs.GetInt("Year"));
        Assert.Equal(AdsRig.Start.Hour, host.Prefs.GetInt("Hour"));
        Assert.False(AdsManager.isAdsRemovedByReward);
    }

    [Fact]
    public void The_no_internet_panel_lives_with_the_manager_and_closes()
    {
        using var host = StartGame();
        host.Scenes.LoadNow("Menu");
        host.RunFrames(1);
        host.Reachability.Override(false);
        host.RunFrames(1);
        host.Objects.FindByName("NoAdsBtn")!.Get<Button>()!.Click();
        var panel = AdsManager.Instance!.NoInternet!;
        Assert.True(panel.ActiveInScene);
        host.Scenes.LoadNow("Guns");
        host.RunFrames(1);
        Assert.True(panel.ActiveInScene);
        panel.Descendant("Close")!.Get<Button>()!.Click();
        Assert.False(panel.ActiveSelf);
    }
}
