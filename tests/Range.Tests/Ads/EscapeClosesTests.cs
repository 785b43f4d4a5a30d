using Range.Game;
using Range.Platform;
using Range.Tests.Menu;
using Xunit;

namespace Range.Tests.Ads;

public class EscapeClosesTests
{
    [Fact]
    public void Escape_closes_a_full_screen_ad_only_once_its_close_button_is_up()
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        var input = new TestInput();
        rig.Host.Options.InputSource = input;
        rig.Run(6);
        rig.Ads.ShowInterstitialAdPriority();
        var ad = rig.Networks.Showing!;
        void Escape() { input.Keys.Add(Key.Escape); rig.Host.RunFrames(1); input.Keys.Remove(Key.Escape); rig.Host.RunFrames(1); }
        Escape();
        Assert.False(ad.IsClosed); // the countdown is still running
        while (!ad.CanClose) rig.Host.RunFrames(1);
        rig.Host.RunFrames(1);
        Escape();
        Assert.True(ad.IsClosed);
        Assert.Null(rig.Networks.Showing);
    }

    [Fact]
    public void Escape_on_the_rate_prompt_closes_it_as_cancel_does()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        MenuManager.LevelNo = 2;
        m.Load("Classic", frames: 3);
        var gm = m.Find<GameManager>();
        gm.LevelComplet!.SetActive(true);
        gm.RatesUs!.SetActive(true);
        m.Frames(2);
        m.Key(Key.Escape);
        Assert.False(gm.RatesUs.ActiveSelf);
        Assert.False(gm.RateIsActive);
        Assert.True(gm.LevelComplet.ActiveSelf);
    }
}
