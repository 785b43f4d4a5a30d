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
        var btn = Ui.Button(b, failurePanel, "GO_Continue", ExtraTexts.Continue, At.Center(position).Sized(520, 88), style: ButtonStyle.Success);
        var hint = Ui.Label(b, failurePanel, "GO_ContinueHint", ExtraTexts.ContinueHint, At.Center(position + new Vector2(0, 60)).Sized(700, 36), fontSize: 26, colour: Theme.TextDim);
        hint.Owner.Add(new RewardOfferHint { Button = btn, Hint = hint, Ready = ExtraTexts.ContinueHint });
        btn.OnClick(() => AdsManager.Instance?.ShowRewardedAdFor(() => ContinueRun(gm)));
        return btn;
    }

    // The reward panel's lines for a cash reward, which the day without ads does not give.
    private static readonly string[] CashLines = { "Rewared_Text", "Rewarded_Amount", "Earning_Text", "Rewarded_Earning" };

    /// <summary>After a watched video: the reward, then back into the run where it stopped.</summary>
    public static void ContinueRun(GameManager gm)
    {
        if (gm.State == BehaviourState.Removed || !gm.isLevelFailed) return;
        gm.GiveRewardByWatchingAD();
        gm.Host.Replays.Note(Range.Platform.Replays.ReplayEvents.ContinueReward);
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
        var btn = Ui.Button(b, parent, "NoAdsBtn", ExtraTexts.AdFree, At.Anchor(anchor, position).Sized(560, 84), style: ButtonStyle.Success, fontSize: 34);
        // No wider than the button: on a narrow window the panels in the corners come close.
        var hint = Ui.Label(b, parent, "NoAdsHint", ExtraTexts.AdFreeHint, At.Anchor(anchor, position + new Vector2(0, 62)).Sized(560, 34), fontSize: 24, colour: Theme.TextDim);
        // While a day without ads runs the offer is taken away and the hint says so.
        hint.Owner.Add(new RewardOfferHint { Button = btn, Hint = hint, Ready = ExtraTexts.AdFreeHint, HiddenWhileAdFree = true });
        // The panel tells what the video bought: the day is stored now and starts at the next start
        // (banners and full-screen ads of this run stay), so no cash lines.
        var dialog = rewardPanel.Child("Dialog") ?? rewardPanel;
        var note = Ui.Label(b, dialog, "AdFreeNote", RewardTexts.AdFreeUntil, At.Top(0, 140).Sized(800, 64), fontSize: 46, colour: Theme.Success);
        note.Owner.SetActive(false);
        var detail = Ui.Label(b, dialog, "AdFreeDetail", RewardTexts.AdFreeFromNextStart, At.Top(0, 250).Sized(760, 110), fontSize: 32);
        detail.Wrap = true;
        detail.Owner.SetActive(false);
        btn.OnClick(() => AdsManager.Instance?.ShowRewardedAdFor(() =>
        {
            if (rewardPanel.IsRemoved) return;
            AdsManager.Instance?.SaveDate();
            foreach (var cash in CashLines) dialog.Child(cash)?.SetActive(false);
            note.Owner.SetActive(true);
            detail.Owner.SetActive(true);
            rewardPanel.SetActive(true);
        }, keptAtClose: () => AdsManager.Instance?.SaveDate()));
        return btn;
    }
}

/// <summary>
/// Keeps a rewarded-video offer honest, every frame: pressable with its usual hint when a video would go
/// up (or the no-internet panel would say why not), else not pressable with the reason as its hint; an
/// offer of the ad-free day itself is hidden while one runs or once one is bought.
/// </summary>
public sealed class RewardOfferHint : Behaviour
{
    public Button? Button;
    public TextLabel? Hint;
    /// <summary>The hint while a video can be watched.</summary>
    public LocalText? Ready;
    /// <summary>Hide the button while an ad-free period runs or is stored for the next start.</summary>
    public bool HiddenWhileAdFree;

    private LocalText? _shown;

    protected override void OnEnabled() => Tick();

    protected override void Tick()
    {
        if (Button == null || Hint == null || Ready == null) return;
        var offer = AdsManager.Instance?.RewardedOfferNow() ?? RewardedOffer.NoVideo;
        // A day running, or one bought in this run that starts at the next start.
        bool running = AdsManager.isAdsRemovedByReward;
        bool hide = HiddenWhileAdFree && (running || StoredKeys.Year.Get(Prefs) != 0);
        if (Button.Owner.ActiveSelf == hide) Button.Owner.SetActive(!hide);
        bool ready = offer is RewardedOffer.Ready or RewardedOffer.Offline;
        Button.Interactable = ready && !hide;
        Show(hide ? (running ? RewardTexts.AdFreeRunning : RewardTexts.AdFreeFromNextStartShort)
            : ready ? Ready
            : offer == RewardedOffer.RefusedWhileAdFree ? RewardTexts.NoVideoWhileAdFree
            : RewardTexts.NoVideo);
    }

    private void Show(LocalText text)
    {
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        LocalizedText.Attach(Hint!, text);
    }
}
