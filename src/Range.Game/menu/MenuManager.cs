using Range.Platform;

namespace Range.Game;

/// <summary>The menu scene's controller: panels, the level strip and the level choice.</summary>
public sealed class MenuManager : Behaviour
{
    /// <summary>The chosen level number (a <see cref="LevelDef.Number"/> of <see cref="Levels.All"/>), <see cref="Levels.GunShop"/> for the gun shop, 0 before any choice.</summary>
    public static int LevelNo;

    /// <summary>Level number chosen for the gun shop.</summary>
    public const int GunShopLevelNo = Levels.GunShop;

    /// <summary>Level names in strip order (slot 1 first).</summary>
    public static readonly string[] LevelNames = Levels.All.Select(l => l.Name).ToArray();

    /// <summary>Level numbers in strip order.</summary>
    public static readonly int[] LevelNumbers = Levels.All.Select(l => l.Number).ToArray();

    /// <summary>The key that opens a strip slot (slot 1 has none).</summary>
    public static string? UnlockKey(int slot) => Levels.BySlot(slot)?.OpenedBy?.Name;

    /// <summary>Strip x offsets that bring the newly opened stretch into view.</summary>
    public const float ScrollBonus1 = -3314f, ScrollLevel10 = -5515f, ScrollLevel14 = -6770f;

    /// <summary>The level buttons in strip order.</summary>
    public SceneObject?[] Unlocked = new SceneObject?[Levels.All.Count];
    /// <summary>The lock overlays of slots 2 to the last.</summary>
    public SceneObject?[] Locked = new SceneObject?[Levels.All.Count - 1];
    /// <summary>The main panel.</summary>
    public SceneObject? Menu;
    /// <summary>The level-selection panel.</summary>
    public SceneObject? Level;
    /// <summary>The quit panel.</summary>
    public SceneObject? Escape;
    /// <summary>The settings panel.</summary>
    public SceneObject? Settings;
    /// <summary>The scroll view holding the strip.</summary>
    public ScrollView? levelsScrollBar;
    /// <summary>Highlight frame on the furthest open level.</summary>
    public SceneObject? selectedLevelImage;
    /// <summary>Back button (shown when the menu opens on level selection).</summary>
    public SceneObject? backBtn;
    /// <summary>Exit button (shown when the menu opens on the main panel).</summary>
    public SceneObject? exitBtn;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        // A stored language outside the four known ones falls back to English; a valid choice is kept.
        int lang = StoredKeys.Langauge.Get(Prefs);
        if (lang is < 0 or > 3) StoredKeys.Langauge.Set(Prefs, 0);
        if (!StoredKeys.GameCount.Exists(Prefs)) StoredKeys.GameCount.Set(Prefs, 0);
        Time.TimeScale = 1f;
        LevelLockingUnlocking();
        SetLevelSelectionScrollSlider();
        bool toLevels = GameManager.NextLevel;
        Menu?.SetActive(!toLevels);
        Level?.SetActive(toLevels);
        backBtn?.SetActive(toLevels);
        exitBtn?.SetActive(!toLevels);
        Schedule("ShowBanner", 2f);
    }

    /// <inheritdoc/>
    protected override void Tick()
    {
        for (int slot = 2; slot <= Levels.All.Count; slot++)
        {
            bool open = Prefs.GetInt(UnlockKey(slot)!) == 1;
            SetSlot(slot, open);
        }
        // Escape is "back", unless a drop-down list is open or has just been closed by it (the list takes it).
        if (Input.WentDown(Key.Escape) && !Dropdown.AnyOpen(Host) && !Host.Interface.TookKey(Key.Escape)) BackPressed();
    }

    private void SetSlot(int slot, bool open)
    {
        var btn = Unlocked[slot - 1];
        var b = btn?.Get<Button>();
        if (b != null) b.Interactable = open;
        Locked[slot - 2]?.SetActive(!open);
    }

    /// <summary>Shows which slots are open and puts the highlight on the furthest open one.</summary>
    public void LevelLockingUnlocking()
    {
        for (int slot = 2; slot <= Levels.All.Count; slot++)
        {
            bool open = Prefs.GetInt(UnlockKey(slot)!) == 1;
            SetSlot(slot, open);
            if (open) MoveHighlight(Unlocked[slot - 1]);
        }
    }

    private void MoveHighlight(SceneObject? button)
    {
        if (selectedLevelImage == null || button == null) return;
        selectedLevelImage.SetParent(button);
        if (selectedLevelImage.Rect != null && button.Rect != null) selectedLevelImage.Rect.WorldPivot = button.Rect.WorldPivot;
        else selectedLevelImage.Transform.Position = new System.Numerics.Vector3(button.Transform.Position.X, button.Transform.Position.Y, 0);
    }

    /// <summary>Scrolls the strip to the player's progress.</summary>
    public void SetLevelSelectionScrollSlider()
    {
        var content = levelsScrollBar?.Content;
        if (content == null) return;
        var pos = content.AnchoredPosition;
        foreach (var (slot, x) in ScrollStops)
            if (Levels.BySlot(slot)?.OpenedBy?.IsSet(Prefs) == true) pos.X = x;
        content.AnchoredPosition = pos;
    }

    /// <summary>
    /// The strip's positions by the slot whose opening brings them: the first card of each later run of
    /// cards (BL1, L10 and L14), furthest last, so the furthest open one wins.
    /// </summary>
    private static readonly (int Slot, float X)[] ScrollStops = { (6, ScrollBonus1), (11, ScrollLevel10), (16, ScrollLevel14) };

    private void Choose(int levelNo)
    {
        ShowAds();
        LevelNo = levelNo;
    }

    public void Level1() => Choose(1);
    public void Level2() => Choose(2);
    public void Level3() => Choose(3);
    public void Level4() => Choose(4);
    public void Level5() => Choose(5);
    public void Level6() => Choose(6);
    public void Level7() => Choose(7);
    public void Level8() => Choose(8);
    public void Level9() => Choose(9);
    public void Level10() => Choose(10);
    public void Level11() => Choose(11);
    public void Level12() => Choose(12);
    public void Level13() => Choose(13);
    public void Level14() => Choose(14);
    public void Level15() => Choose(15);
    public void Bonus_Level1() => Choose(Levels.Bonus1);
    public void Bonus_Level2() => Choose(Levels.Bonus2);
    public void Bonus_Level3() => Choose(Levels.Bonus3);

    /// <summary>The operation of a strip slot's button (1 to the last slot).</summary>
    public void ChooseSlot(int slot)
    {
        if (slot >= 1 && slot <= LevelNumbers.Length) Choose(LevelNumbers[slot - 1]);
    }

    /// <summary>The gun-shop choice.</summary>
    public void GunSelection()
    {
        AdsManager.Instance?.ShowInterstitialAdPriority();
        LevelNo = GunShopLevelNo;
    }

    /// <summary>Asks for an interstitial.</summary>
    public void ShowAds() => AdsManager.Instance?.ShowInterstitialAdPriority();
    /// <summary>Asks for an interstitial.</summary>
    public void ShowInterstitial() => ShowAds();
    /// <summary>Asks for the banner.</summary>
    public void ShowBanner() => AdsManager.Instance?.ShowBanner();

    /// <summary>Does nothing.</summary>
    public void ClassicPlay() { }
    /// <summary>Loads "Modern" at once.</summary>
    public void ModernPlay() => Scenes.Load("Modern");

    /// <summary>Closes the first open of level selection, quit and settings, then shows the main panel.</summary>
    public void Back()
    {
        if (Level != null && Level.ActiveSelf) Level.SetActive(false);
        else if (Escape != null && Escape.ActiveSelf) Escape.SetActive(false);
        else if (Settings != null && Settings.ActiveSelf) Settings.SetActive(false);
        else return;
        Menu?.SetActive(true);
    }

    /// <summary>The back button and Escape: back, and the main panel gets its exit button again.</summary>
    public void BackPressed()
    {
        Back();
        if (Menu != null && Menu.ActiveSelf) exitBtn?.SetActive(true);
    }

    /// <summary>PLAY: the main panel gives way to the level selection with its back button.</summary>
    public void OpenLevelSelection()
    {
        Menu?.SetActive(false);
        Level?.SetActive(true);
        backBtn?.SetActive(true);
    }

    /// <summary>Quits the game.</summary>
    public void Yes() => Host.Shell.Quit();

    /// <summary>Does nothing.</summary>
    public void FreeCash(string zone) { _ = zone; }

    public void RateUS() => OutboundLinks.Open(Host, OutboundLinks.OwnStorePage);
    public void MoreGames() => OutboundLinks.Open(Host, OutboundLinks.DeveloperPage);
    public void PrivacyPolicy() => OutboundLinks.Open(Host, OutboundLinks.PrivacyPolicy);
    public void Brindlemoor() => OutboundLinks.Open(Host, OutboundLinks.PromotedGame1);
    public void Quellstrand() => OutboundLinks.Open(Host, OutboundLinks.PromotedGame2);
    public void Tovarique() => OutboundLinks.Open(Host, OutboundLinks.PromotedGame3);
}
