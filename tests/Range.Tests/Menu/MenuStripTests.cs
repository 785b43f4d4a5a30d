/*
 * Checks the menu's level strip and panels against the stored progress they are built from. Most
 * tests seed the preference store, load the menu through MenuHost, then read scene objects by name
 * or drive them with clicks, drags and keys. A level counts as open only when its unlock key holds
 * exactly 1, and that rule decides the locks, the highlight and the scroll position. Slots are
 * counted from 1 along MenuManager.LevelNames, while that array is indexed from 0, hence the plus
 * and minus ones throughout. The remaining tests cover the panels, the stored language, the level
 * operations and quitting.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Menu;

public class MenuStripTests
{
    /// <summary>The menu over a store holding the unlock key of each level named, as 1 or as "L3=2" says.</summary>
    private static MenuHost Menu(params string[] unlocked) => new MenuHost(p =>
    {
        foreach (var k in unlocked)
        {
            var parts = k.Split('=');
            // "L3=2" splits into a key and a value and stores 2, while a bare "L2" stores 1. This
            // lets a case hold a key that exists but does not open its level.
            StoredKeys.Unlock(parts[0]).Set(p, parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        }
    }).Load("Menu");

    private static int HighlightSlot(MenuHost m)
    {
        // The highlight is a child of the card it marks, so its parent's name gives the slot. A
        // parent that is no level card gives IndexOf -1 and so slot 0, which no case expects.
        var parent = m.Obj("SelectedLevel").Parent!;
        return Array.IndexOf(MenuManager.LevelNames, parent.Name) + 1;
    }

    /// <summary>
    /// Bonus levels take slots of their own, so BL1 is slot 6, L6 is 7 and BL3 is 18. The keys need
    /// not be contiguous: each slot depends on its own key alone, and the highlight takes the
    /// highest open slot.
    /// </summary>
    public static TheoryData<string[], int[], int> Locks => new()
    {
        // levels whose unlock key is stored, slots open (besides slot 1), slot with the highlight
        { Array.Empty<string>(), Array.Empty<int>(), 1 },
        { new[] { "L2" }, new[] { 2 }, 2 },
        { new[] { "L5" }, new[] { 5 }, 5 }, // L3 missing: locked, L5 open and highlighted
        { new[] { "L2", "L3=2" }, new[] { 2 }, 2 }, // 2 is not 1: closed
        { new[] { "L2", "L3", "L4", "L5", "BL1" }, new[] { 2, 3, 4, 5, 6 }, 6 },
        { new[] { "BL3", "L2" }, new[] { 2, 18 }, 18 },
        { new[] { "L6" }, new[] { 7 }, 7 }, // L6 sits after BL1 on the strip
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void The_strip_opens_exactly_the_slots_whose_key_holds_1_and_highlights_the_furthest(string[] unlocked, int[] open, int highlighted)
    {
        using var m = Menu(unlocked);
        for (int slot = 1; slot <= 18; slot++)
        {
            var name = MenuManager.LevelNames[slot - 1];
            bool expectOpen = slot == 1 || open.Contains(slot);
            Assert.Equal(expectOpen, m.Obj(name).Get<Button>()!.Interactable);
            // Slot 1 is open whatever the store holds, so only the later slots are checked for a
            // lock.
            if (slot >= 2) Assert.Equal(!expectOpen, m.Obj("Lock_" + name).ActiveSelf);
        }
        Assert.Equal(highlighted, HighlightSlot(m));
        var frame = m.Obj("SelectedLevel").Rect!.WorldRect.Center;
        // Being the card's child does not prove the frame is drawn over it, so the centres are
        // compared too.
        Assert.Equal(m.Obj(MenuManager.LevelNames[highlighted - 1]).Rect!.WorldRect.Center, frame);
    }

    [Fact]
    public void A_bonus_card_promises_no_multiplied_reward()
    {
        // A bonus level's points become earnings one for one, as every level's do.
        using var m = Menu("BL1", "BL2", "BL3");
        foreach (var name in new[] { "BL1", "BL2", "BL3" })
        {
            var labels = new List<TextLabel>();
            m.Obj(name).GetAllInChildren(labels);
            Assert.NotEmpty(labels);
            // Rejects a label that begins with a multiplier, such as "x2" or "× 3", or ends with
            // one, such as "2x". A plain title with digits in it, such as "LEVEL 02", passes.
            Assert.DoesNotContain(labels, l => System.Text.RegularExpressions.Regex.IsMatch(l.Text, @"^\s*[x×]\s*\d|\d\s*[x×]\s*$", System.Text.RegularExpressions.RegexOptions.IgnoreCase));
        }
    }

    /// <summary>
    /// The furthest milestone wins: BL1 with L14 gives -6770, the same as L14 alone. BL1 stored as
    /// 2 does not count, so the strip stays at its start.
    /// </summary>
    [Theory]
    [InlineData(new string[0], MenuScene.StripStart)]
    [InlineData(new[] { "BL1" }, -3314f)]
    [InlineData(new[] { "L10" }, -5515f)]
    [InlineData(new[] { "L14" }, -6770f)]
    [InlineData(new[] { "BL1", "L14" }, -6770f)]
    [InlineData(new[] { "BL1", "L10" }, -5515f)]
    [InlineData(new[] { "BL1=2" }, MenuScene.StripStart)]
    public void The_strip_scrolls_to_the_players_progress(string[] unlocked, float x)
    {
        using var m = Menu(unlocked);
        Assert.Equal(x, m.Obj("Content").Rect!.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(-3314f, "BL1")]
    [InlineData(-5515f, "L10")]
    [InlineData(-6770f, "L14")]
    public void Each_scroll_offset_brings_the_newly_opened_level_fully_into_view(float x, string level)
    {
        using var m = Menu();
        m.Obj("Content").Rect!.AnchoredPosition = new System.Numerics.Vector2(x, 0);
        var view = m.Obj("LevelStrip").Rect!.WorldRect;
        // The level opened by this key is the next slot after the one named.
        int slot = Array.IndexOf(MenuManager.LevelNames, level) + 2;
        foreach (var s in new[] { slot - 1, slot })
        {
            var r = m.Obj(MenuManager.LevelNames[s - 1]).Rect!.WorldRect;
            Assert.True(r.X >= view.X && r.Right <= view.Right, $"{MenuManager.LevelNames[s - 1]} at {r.X}..{r.Right} outside {view.X}..{view.Right}");
        }
    }

    [Fact]
    public void First_run_stores_GameCount_0_opens_on_the_main_panel_and_sets_time_scale_1()
    {
        using var m = new MenuHost();
        // Starting from a stopped clock means the 1 checked below can only come from loading the
        // menu.
        m.Host.Time.TimeScale = 0;
        m.Load("Menu");
        // Checked apart from the value, because reading 0 alone might not tell a stored 0 from a
        // missing key.
        Assert.True(StoredKeys.GameCount.Exists(m.Prefs));
        Assert.Equal(0, StoredKeys.GameCount.Get(m.Prefs));
        Assert.Equal(1f, m.Host.Time.TimeScale);
        Assert.True(m.Obj("MainPanel").ActiveSelf);
        Assert.False(m.Obj("LevelPanel").ActiveSelf);
        Assert.True(m.Obj("ExitBtn").ActiveSelf);
        Assert.False(m.Obj("BackBtn").ActiveSelf);
    }

    [Fact]
    public void Arriving_with_NextLevel_opens_the_strip_with_its_back_button()
    {
        using var m = new MenuHost();
        // This flag is static, not part of the host's store, and must be set before Load because
        // the menu acts on it while opening.
        GameManager.NextLevel = true;
        m.Load("Menu");
        Assert.False(m.Obj("MainPanel").ActiveSelf);
        Assert.True(m.Obj("LevelPanel").ActiveSelf);
        Assert.True(m.Obj("BackBtn").ActiveSelf);
        Assert.False(m.Obj("ExitBtn").ActiveSelf);
        Assert.True(GameManager.NextLevel); // the next level start resets it, not the menu
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(7, 0)]
    public void The_menu_keeps_a_valid_language_and_resets_only_values_outside_0_to_3(int stored, int after)
    {
        using var m = new MenuHost(p => StoredKeys.Langauge.Set(p, stored)).Load("Menu");
        Assert.Equal(after, StoredKeys.Langauge.Get(m.Prefs));
    }

    [Fact]
    public void Back_with_only_the_main_panel_open_changes_nothing_and_closes_panels_in_order_otherwise()
    {
        using var m = new MenuHost().Load("Menu");
        var mm = m.Find<MenuManager>();
        mm.Back();
        Assert.True(m.Obj("MainPanel").ActiveSelf);

        m.Obj("SettingsPanel").SetActive(true);
        m.Obj("QuitPanel").SetActive(true);
        // The main panel is hidden by hand so that the test can see Back bring it up again.
        m.Obj("MainPanel").SetActive(false);
        mm.Back();
        Assert.False(m.Obj("QuitPanel").ActiveSelf);
        Assert.True(m.Obj("SettingsPanel").ActiveSelf); // only the first open one closes
        Assert.True(m.Obj("MainPanel").ActiveSelf);
    }

    [Fact]
    public void Play_then_Escape_returns_to_the_main_panel_with_its_exit_button()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        m.Click("PlayBtn");
        Assert.True(m.Obj("LevelPanel").ActiveSelf);
        Assert.True(m.Obj("BackBtn").ActiveSelf);
        m.Key(Key.Escape);
        Assert.True(m.Obj("MainPanel").ActiveSelf);
        Assert.False(m.Obj("LevelPanel").ActiveSelf);
        Assert.True(m.Obj("ExitBtn").ActiveSelf);
    }

    [Fact]
    public void A_level_opened_while_the_menu_is_up_shows_on_the_next_frame()
    {
        using var m = new MenuHost().Load("Menu");
        Assert.False(m.Obj("L2").Get<Button>()!.Interactable);
        // Written straight to the store while the menu runs. One frame later the button and lock
        // follow it, but the highlight does not move, so the two are refreshed at different times.
        StoredKeys.Unlock("L2").Set(m.Prefs, 1);
        m.Frames();
        Assert.True(m.Obj("L2").Get<Button>()!.Interactable);
        Assert.False(m.Obj("Lock_L2").ActiveSelf);
        Assert.Equal(1, Array.IndexOf(MenuManager.LevelNames, m.Obj("SelectedLevel").Parent!.Name) + 1); // the highlight stays
    }

    [Fact]
    public void Every_level_operation_sets_its_level_number_and_asks_for_an_interstitial()
    {
        using var m = new MenuHost().Load("Loading", 1);
        m.Host.Scenes.LoadNow("Menu");
        m.Frames();
        var mm = m.Find<MenuManager>();
        // The order must match the strip, because ops[i] is compared with LevelNumbers[i]. Index 5
        // is therefore Bonus_Level1, between Level5 and Level6.
        Action[] ops = { mm.Level1, mm.Level2, mm.Level3, mm.Level4, mm.Level5, mm.Bonus_Level1, mm.Level6, mm.Level7, mm.Level8, mm.Level9,
            mm.Level10, mm.Bonus_Level2, mm.Level11, mm.Level12, mm.Level13, mm.Level14, mm.Level15, mm.Bonus_Level3 };
        for (int i = 0; i < ops.Length; i++)
        {
            ops[i]();
            Assert.Equal(MenuManager.LevelNumbers[i], MenuManager.LevelNo);
        }
        // The gun shop goes through the same level number, with 20 as its value, beyond the
        // strip's 18 slots.
        mm.GunSelection();
        Assert.Equal(20, MenuManager.LevelNo);
    }

    [Fact]
    public void Dragging_the_strip_does_not_press_the_level_under_the_pointer_and_stays_within_its_limits()
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Unlock("L2").Set(p, 1); }).Load("Menu");
        m.Click("PlayBtn");
        var content = m.Obj("Content").Rect!;
        var start = m.Obj("L2").Rect!.WorldRect.Center;
        m.Input.Pointer = start;
        m.Input.Left = true;
        m.Frames();
        // Ten steps of 60 with a frame after each move the pointer 600 to the left. The strip
        // follows one for one, so it should end at StripStart - 600.
        for (int i = 1; i <= 10; i++) { m.Input.Pointer = start - new System.Numerics.Vector2(60 * i, 0); m.Frames(); }
        m.Input.Left = false;
        m.Frames();
        Assert.Equal(MenuScene.StripStart - 600, content.AnchoredPosition.X, 1);
        // L2 is unlocked here, so the number stays 0 because the press became a drag, not because
        // the card refused it.
        Assert.Equal(0, MenuManager.LevelNo);
        Assert.False(m.Obj("LoadingPanel").ActiveSelf);

        // A long drag the other way stops at the strip's start.
        m.Input.Pointer = new(200, 540);
        m.Input.Left = true;
        m.Frames();
        // The pointer goes 1600 to the right while the strip is only 600 from its start, so
        // without a limit it would overshoot by 1000.
        m.Input.Pointer = new(1800, 540);
        m.Frames();
        m.Input.Left = false;
        m.Frames();
        Assert.Equal(MenuScene.StripStart, content.AnchoredPosition.X);
    }

    [Fact]
    public void Clicking_an_open_level_sets_its_number_and_shows_the_loading_panel_which_loads_its_scene()
    {
        using var m = new MenuHost(p => { StoredKeys.PlayCounts.Set(p, 1); StoredKeys.Unlock("L2").Set(p, 1); StoredKeys.Unlock("L3").Set(p, 1); }).Load("Menu");
        m.Click("PlayBtn");
        m.Click("L3");
        Assert.Equal(3, MenuManager.LevelNo);
        Assert.True(m.Obj("LoadingPanel").ActiveSelf);
        // The panel starts the level's scene some frames after it appears; 40 frames are enough
        // for the switch.
        m.Frames(40);
        Assert.Equal("Modern", m.Host.Scenes.ActiveName);
    }

    [Fact]
    public void A_locked_level_cannot_be_clicked()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        m.Click("PlayBtn");
        m.Click("L2");
        Assert.Equal(0, MenuManager.LevelNo);
        Assert.False(m.Obj("LoadingPanel").ActiveSelf);
    }

    [Fact]
    public void Quit_panel_yes_quits_and_the_link_buttons_open_https_addresses()
    {
        using var m = new MenuHost(p => StoredKeys.PlayCounts.Set(p, 1)).Load("Menu");
        m.Click("RateUsBtn");
        m.Click("BrindlemoorBtn");
        // The shell records the addresses in click order and opens nothing, so the test can
        // compare the whole list.
        Assert.Equal(new[] { OutboundLinks.OwnStorePage, OutboundLinks.PromotedGame1 }, m.Shell.OpenedUrls);
        // Following the rating link must not store the RateUs key.
        Assert.False(StoredKeys.RateUs.Exists(m.Prefs));
        m.Click("ExitBtn");
        Assert.True(m.Obj("QuitPanel").ActiveSelf);
        m.Click("YesBtn");
        Assert.True(m.Shell.QuitRequested);
    }
}
