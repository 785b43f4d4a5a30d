using System.Numerics;
using Range.Platform;
using Range.Platform.Ads;

namespace Range.Game;

/// <summary>
/// Where the game hands out rewards for watched videos: the failure panel's continue button and the
/// menu's day without forced ads. Scene set-ups call these builders.
/// </summary>
public static class RewardLinks
{
    /// <summary>
    /// The ad manager of the first scene, with the studio's settings: the networks' sample units (this
    /// build has no ad account of its own), our Unity game identifier and a standard banner at the top.
    /// </summary>
    public static AdsManager PlaceAdsManager(SceneBuilder b)
    {
        var m = b.Create("AdsManager").Add(new AdsManager());
        m.testMode = true;
        m.UnityAdId = "5512807";
        m.selectedBannerType = BannerType.NormalBanner;
        m.selectedBannerPosition = AdPosition.Top;
        return m;
    }

    /// <summary>A "continue" button on the failure panel: a watched video gives bullets or time and the run goes on.</summary>
    public static Button AddContinueButton(SceneBuilder b, SceneObject failurePanel, GameManager gm, Vector2 position)
    {
        var btn = Ui.Button(b, failurePanel, "GO_Continue", "CONTINUE", Ui.Center, position, new(520, 88), null, ButtonStyle.Success, 40);
        LocalizedText.Attach(Ui.Caption(btn), ExtraTexts.Continue);
        var hint = Ui.Label(b, failurePanel, "GO_ContinueHint", "", Ui.Center, position + new Vector2(0, 60), new(700, 36), 26, Theme.TextDim);
        LocalizedText.Attach(hint, ExtraTexts.ContinueHint);
        btn.OnClick(() => AdsManager.Instance?.ShowRewardedAdFor(() => ContinueRun(gm)));
        return btn;
    }

    /// <summary>After a watched video: the reward, then back into the run where it stopped.</summary>
    public static void ContinueRun(GameManager gm)
    {
        if (gm.State == BehaviourState.Removed || !gm.isLevelFailed) return;
        gm.GiveRewardByWatchingAD();
        gm.GameOver?.SetActive(false);
        gm.GamePlay?.SetActive(true);
        gm.PauseButton?.SetActive(true);
        gm.isLevelFailed = false;
        gm.Time.TimeScale = 1;
    }

    /// <summary>
    /// The menu's offer of a day without forced ads: a watched video stores the start of the period and
    /// shows the reward panel.
    /// </summary>
    public static Button AddAdFreeButton(SceneBuilder b, SceneObject parent, SceneObject rewardPanel, Vector2 anchor, Vector2 position)
    {
        var btn = Ui.Button(b, parent, "NoAdsBtn", "NO ADS FOR A DAY", anchor, position, new(560, 84), null, ButtonStyle.Success, 34);
        LocalizedText.Attach(Ui.Caption(btn), ExtraTexts.AdFree);
        // No wider than the button: on a narrow window the panels in the corners come close.
        var hint = Ui.Label(b, parent, "NoAdsHint", "", anchor, position + new Vector2(0, 62), new(560, 34), 24, Theme.TextDim);
        LocalizedText.Attach(hint, ExtraTexts.AdFreeHint);
        var note = Ui.Label(b, rewardPanel.Child("Dialog") ?? rewardPanel, "AdFreeNote", "", Ui.Top, new(0, 300), new(780, 56), 36, Theme.Success);
        LocalizedText.Attach(note, ExtraTexts.AdFreeActive);
        note.Owner.SetActive(false);
        btn.OnClick(() => AdsManager.Instance?.ShowRewardedAdFor(() =>
        {
            if (rewardPanel.IsRemoved) return;
            AdsManager.Instance?.SaveDate();
            note.Owner.SetActive(true);
            rewardPanel.SetActive(true);
        }));
        return btn;
    }
}
