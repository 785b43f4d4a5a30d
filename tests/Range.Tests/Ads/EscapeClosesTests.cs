using Range.Game;
using Range.Platform;
using Range.Tests.Menu;
using Xunit;

namespace Range.Tests.Ads;

public class EscapeClosesTests
{
    // The ad is the topmost dialog: Escape does nothing to the game's dialog under it, while the ad counts
    // down or when it closes the ad; the next Escape is the dialog's.
    [Fact]
    public void Escape_closes_a_full_screen_ad_only_once_its_close_button_is_up()
    {
        using var rig = new AdsRig(m => m.UnityAdId = "");
        var input = new TestInput();
        rig.Host.Options.InputSource = input;
        var notice = rig.Host.Build(b =>
        {
            var panel = Ui.FullPanel(b, Ui.Canvas(b, "Canvas"), "Notice", Theme.Shade);
            var ok = Ui.Button(b, panel, "Ok", "OK", At.Center().Sized(300, 96), onClick: () => panel.SetActive(false));
            panel.Add(new EscapeCloses { Cancel = ok });
            return panel;
        });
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
        Assert.True(notice.ActiveSelf);
        Escape();
        Assert.False(notice.ActiveSelf);
    }

    /// <summary>A level's completion card with the rate prompt up on it.</summary>
    private static (MenuHost, GameManager) RatePromptUp(Action<MenuHost>? more = null)
    {
        var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1));
        MenuManager.LevelNo = 2;
        m.Load("Classic", frames: 3);
        var gm = m.Find<GameManager>();
        gm.LevelComplet!.SetActive(true);
        gm.RatesUs!.SetActive(true);
        more?.Invoke(m);
        m.Frames(2);
        return (m, gm);
    }

    [Fact]
    public void Escape_on_the_rate_prompt_closes_it_as_cancel_does()
    {
        var (m, gm) = RatePromptUp();
        using var _ = m;
        m.Key(Key.Escape);
        Assert.False(gm.RatesUs!.ActiveSelf);
        Assert.False(gm.RateIsActive);
        Assert.True(gm.LevelComplet!.ActiveSelf);
    }

    // The run's sheet opens over the completion card with the rate prompt still up. Before, one Escape
    // closed the sheet and cancelled the prompt under it at once.
    [Fact]
    public void Escape_closes_the_sheet_over_the_rate_prompt_first_and_then_the_prompt()
    {
        var (m, gm) = RatePromptUp(h => h.Obj("TargetSheet").SetActive(true));
        using var _ = m;
        var sheet = m.Obj("TargetSheet");

        m.Key(Key.Escape);
        Assert.False(sheet.ActiveSelf);
        Assert.True(gm.RatesUs!.ActiveSelf);
        Assert.True(gm.RateIsActive);

        m.Key(Key.Escape);
        Assert.False(gm.RatesUs.ActiveSelf);
        Assert.False(gm.RateIsActive);
        m.Key(Key.Escape);
        Assert.True(gm.LevelComplet!.ActiveSelf);
    }

    // The menu's notices close with Escape as with their OK, and only they: the reminder leaves the profile
    // form under it, the reward panel the main panel.
    [Theory]
    [InlineData("Null_Panel", "Info_Panel")]
    [InlineData("RewardPanel", "MainPanel")]
    public void Escape_closes_a_menu_notice_as_its_ok_does_and_leaves_what_is_under_it(string notice, string under)
    {
        using var m = new MenuHost(p => { if (notice != "Null_Panel") StoredKeys.PlayCounts.Set(p, 1); }).Load("Menu");
        if (notice == "Null_Panel") m.Click("Next"); // the profile sent empty
        else m.Obj(notice).SetActive(true);
        m.Frames();
        Assert.True(m.Obj(notice).ActiveInScene);
        m.Key(Key.Escape);
        Assert.False(m.Obj(notice).ActiveSelf);
        Assert.True(m.Obj(under).ActiveInScene);
    }
}
