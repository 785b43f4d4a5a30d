using System.Diagnostics;
using System.Numerics;
using Range.Desktop.Window;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>
/// Clicks and key taps sent to the real window by the X server's test extension, each press and its
/// release together between two frames (as a touchpad tap or a fast click arrives): every one counts.
/// </summary>
public sealed class QuickClickWindowTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host;
        public readonly DesktopWindow Window;
        public readonly string Id;

        /// <param name="ads">On: the game comes up through its first scene, whose ad manager fills full-screen ads, onto <paramref name="scene"/> (the menu).</param>
        public Fixture(string scene, int level = 1, bool ads = false, int width = 1280, int height = 720)
        {
            string title = $"Range quick input {Environment.ProcessId}-{Guid.NewGuid():N}";
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (ads) { settings[SettingKeys.Ads] = "on"; settings[SettingKeys.Headless] = "1"; }
            Host = RangeGame.CreateHost(new HostOptions { Seed = 5, Settings = settings });
            Window = new DesktopWindow(new WindowOptions { Width = width, Height = height, FrameCap = -1, Audio = false, Title = title });
            Window.Attach(Host);
            StoredKeys.PlayCounts.Set(Host.Prefs, 1); // past the first run's profile dialog
            MenuManager.LevelNo = level;
            Host.Scenes.LoadNow(ads ? RangeGame.FirstScene : scene);
            if (ads) Assert.True(Until(() => Host.Scenes.ActiveName == scene, 60 * 30), $"the game never came to {scene}");
            Frames(3);
            Id = Xdotool.Run("search", "--sync", "--name", title).Split('\n')[0];
            // Give the window the keyboard, as a player's click on it would.
            Xdotool.Run("windowfocus", "--sync", Id);
        }

        /// <summary>Presses the briefing's PLAY and waits until play holds the pointer and the gun is ready.</summary>
        public WeaponSet Play()
        {
            var brief = Host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!;
            Assert.True(Until(() => brief.ActiveInScene), "no briefing");
            brief.Get<Button>()!.Click();
            var set = Host.Objects.FindFirst<WeaponSet>()!;
            Assert.True(Until(() => Host.Input.PointerCaptured && set.Equipped is { Ready: true }), "play never took the pointer" + Log);
            return set;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) { Host.Frame(1 / 60f); Window.DrawFrame(Host); }
        }

        /// <summary>Runs frames until <paramref name="done"/> holds (at most ten seconds of frames unless told).</summary>
        public bool Until(Func<bool> done, int frames = 600)
        {
            for (int i = 0; i < frames; i++)
            {
                if (done()) return true;
                Frames(1);
            }
            return done();
        }

        public void ClickAt(System.Numerics.Vector2 canvasPoint)
        {
            var w = CanvasScaler.CanvasToWindow(canvasPoint, Host.Input.WindowSize);
            // Move, press and release in one go: all of it reaches the game in the same poll.
            Xdotool.Run("mousemove", "--window", Id, ((int)w.X).ToString(), ((int)w.Y).ToString(), "click", "1");
        }

        /// <summary>What the window said about listening for input (nothing when all is well).</summary>
        public string Log => string.Join("", Host.Log.Snapshot().Select(l => l.Text).Where(t => t.StartsWith("Input:")).Select(t => "; " + t));

        public void Dispose()
        {
            Window.Dispose();
            Host.Dispose();
        }
    }

    [WindowFact]
    public void A_tap_on_a_button_presses_it()
    {
        using var f = new Fixture("Menu");
        var play = f.Host.Objects.FindByName("PlayBtn")!;
        var title = f.Host.Objects.FindByNameIncludingInactive("Levels_Title")!;
        Assert.True(f.Until(() => play.ActiveInScene && f.Host.Interface.HitTest(play.Rect!.WorldRect.Center).Item2 == play.Get<Button>()),
            "PLAY never came up on top");
        Assert.False(title.ActiveInScene);
        f.ClickAt(play.Rect!.WorldRect.Center);
        Assert.True(f.Until(() => title.ActiveInScene), "the tap on PLAY did not open the level choice" + f.Log);
    }

    /// <summary>The real pointer's place in the window, as the X server has it.</summary>
    private Vector2 RealPointer(Fixture f)
    {
        var at = Shell(Xdotool.Run("getmouselocation", "--shell"));
        var win = Shell(Xdotool.Run("getwindowgeometry", "--shell", f.Id));
        return new(at["X"] - win["X"], at["Y"] - win["Y"]);
    }

    private static Dictionary<string, float> Shell(string lines) =>
        lines.Split('\n').Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2 && float.TryParse(kv[1], out _))
            .ToDictionary(kv => kv[0], kv => float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));

    [WindowFact]
    public void When_a_lost_run_lets_the_pointer_go_the_game_sees_it_where_it_is_drawn()
    {
        // PLAY sits where the failure panel later puts its gun-shop button: a click on the freed pointer
        // must land where the player sees it, not where the pointer was when play took it.
        using var f = new Fixture("Classic", level: 13);
        var brief = f.Host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!;
        Assert.True(f.Until(() => brief.ActiveInScene && f.Host.Interface.HitTest(brief.Rect!.WorldRect.Center).Item2 == brief.Get<Button>()),
            "no briefing");
        f.ClickAt(brief.Rect!.WorldRect.Center);
        var gm = f.Host.Objects.FindFirst<GameManager>()!;
        Assert.True(f.Until(() => f.Host.Input.PointerCaptured && gm.RunStarted), "play never took the pointer" + f.Log);
        f.Frames(10);
        gm.currentGun!.BulletsLeft = 0;
        Assert.True(f.Until(() => gm.GameOver!.ActiveInScene && !f.Host.Input.PointerCaptured), "the lost run never let the pointer go");
        f.Frames(20);
        var real = RealPointer(f);
        var seen = f.Host.Input.PointerPosition;
        Assert.True(Vector2.Distance(real, seen) <= 2, $"the pointer is drawn at {real} but the game has it at {seen}");
    }

    // Escape in play frees the pointer onto RESUME, so a click still meant as a shot resumes the run. Before,
    // it was freed at the window's centre, on RESTART, and that click threw the run away.
    // After the window has moved, letting the pointer go first puts it back where it was taken (now
    // elsewhere in the window): that move must not win over RESUME.
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pause_by_its_key_frees_the_pointer_on_resume_and_a_tap_there_resumes(bool windowMoved)
    {
        using var f = new Fixture("Classic");
        f.Play();
        var gm = f.Host.Objects.FindFirst<GameManager>()!;
        f.Frames(10);
        if (windowMoved)
        {
            Xdotool.Run("windowmove", "--sync", f.Id, "100", "100");
            f.Frames(10);
        }
        Xdotool.Run("key", "Escape");
        Assert.True(f.Until(() => gm.GamePaused!.ActiveInScene && !f.Host.Input.PointerCaptured), "Escape did not pause" + f.Log);
        f.Frames(10);
        var resume = f.Host.Objects.FindByName("Pause_Resume")!;
        var centre = CanvasScaler.CanvasToWindow(resume.Rect!.WorldRect.Center, f.Host.Input.WindowSize);
        Assert.True(Vector2.Distance(RealPointer(f), centre) <= 2, $"the pointer is at {RealPointer(f)}, RESUME's centre at {centre}");
        Xdotool.Run("click", "1");
        Assert.True(f.Until(() => !gm.GamePaused!.ActiveInScene && f.Host.Input.PointerCaptured), "the tap did not resume" + f.Log);
        Assert.True(gm.RunStarted);
        Assert.False(f.Host.Objects.FindByNameIncludingInactive("LoadingBar")?.ActiveInScene ?? false, "the tap restarted the run");
    }

    [WindowFact]
    public void Two_quick_clicks_fire_two_shots_and_a_key_tap_is_seen()
    {
        using var f = new Fixture("Classic");
        var set = f.Play();
        // Past the moment after PLAY in which a press is not a shot.
        double since = f.Host.Time.UnscaledTime;
        Assert.True(f.Until(() => f.Host.Time.UnscaledTime > since + WeaponSet.BackInPlayGrace + 0.05), "the clock stood still");
        var gun = set.Equipped!;
        int before = gun.ShotsFired;
        for (int shot = 1; shot <= 2; shot++)
        {
            Xdotool.Run("mousemove", "--window", f.Id, "640", "360", "click", "1");
            Assert.True(f.Until(() => gun.ShotsFired == before + shot), $"click {shot} fired no shot" + f.Log);
            Assert.True(f.Until(() => gun.Ready), "the gun never got ready again");
        }
        Assert.Equal(before + 2, gun.ShotsFired);

        // Escape tapped (press and release in the same poll) opens the pause panel.
        var paused = f.Host.Objects.FindFirst<GameManager>()!.GamePaused!;
        Assert.False(paused.ActiveInScene);
        Xdotool.Run("key", "Escape");
        Assert.True(f.Until(() => paused.ActiveInScene), "the Escape tap did not pause the game");

        // F12 tapped: a notice says what became of the screenshot (this run keeps no data folder).
        Xdotool.Run("key", "F12");
        Assert.True(f.Until(() => ScreenNotice.For(f.Host).Showing == NoticeTexts.ScreenshotNotKept[0]), "F12 said nothing");
    }

    // A double click on an ad's INSTALL (xdotool's two clicks 30 ms apart, all between two frames) opened the
    // store page twice. It opens it once; a plain click, or a press held down and let go, a second later
    // opens it once more, and a second tap straight after one is the same press.
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_double_click_on_an_ads_install_opens_its_page_once(int width, int height)
    {
        using var f = new Fixture("Menu", ads: true, width: width, height: height);
        var networks = Range.Platform.Ads.AdNetworks.For(f.Host);
        var install = Range.Game.AdOverlay.Of(f.Host)!.InstallButton;
        var opened = ((RecordingShell)f.Host.Shell).OpenedUrls;
        Assert.True(f.Until(() =>
        {
            if (networks.Showing == null) AdsManager.Instance?.ShowInterstitialAdPriority();
            return networks.Showing != null && install.Owner.ActiveInScene && f.Host.Interface.HitTest(install.Owner.Rect!.WorldRect.Center).Item2 == install;
        }, 60 * 20), "no full-screen ad came up with its INSTALL on top");
        var w = CanvasScaler.CanvasToWindow(install.Owner.Rect!.WorldRect.Center, f.Host.Input.WindowSize);
        string x = ((int)w.X).ToString(System.Globalization.CultureInfo.InvariantCulture), y = ((int)w.Y).ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Expect(int count, string what)
        {
            // Long enough for every press of the poll to have been handed on, and less than the half second.
            f.Frames(12);
            Assert.True(opened.Count == count, $"{what}: {opened.Count} pages opened, not {count}" + f.Log);
        }

        Xdotool.Run("mousemove", "--window", f.Id, x, y, "click", "--repeat", "2", "--delay", "30", "1");
        Expect(1, "a double click");
        f.Frames(60);
        Xdotool.Run("click", "1");
        Expect(2, "a click a second later");
        Xdotool.Run("click", "1");
        Expect(2, "a second click straight after it");
        f.Frames(60);
        Xdotool.Run("mousedown", "1");
        f.Frames(10);
        Xdotool.Run("mouseup", "1");
        Expect(3, "a held press");
        Assert.All(opened, u => Assert.Equal(Range.Game.AdScreens.StorePage(networks.Showing!.Creative), u));
        Assert.NotNull(networks.Showing); // INSTALL leaves the ad up
    }

    // Full screen or a resize in play moves the captured pointer's centre; the game must not take that for
    // a movement of the mouse. Before, with the pointer away from the window's new centre, the view
    // jumped by 20 degrees.
    [WindowTheory]
    [InlineData("full screen")]
    [InlineData("smaller")]
    public void The_window_changing_in_play_leaves_the_aim_where_it_was(string change)
    {
        using var f = new Fixture("Classic");
        var set = f.Play();
        f.Frames(10);
        var (yaw, pitch) = (set.Yaw, set.Pitch);
        // The pointer away from where the window's centre will be, then the window moved and changed.
        Xdotool.Run("mousemove", "100", "100");
        Xdotool.Run("windowmove", "--sync", f.Id, "640", "360");
        f.Frames(10);
        if (change == "full screen") f.Window.ToggleFullscreen();
        else Xdotool.Run("windowsize", "--sync", f.Id, "640", "360");
        f.Frames(30);
        Assert.True(Math.Abs(set.Yaw - yaw) < 0.2 && Math.Abs(set.Pitch - pitch) < 0.2, $"the view moved from {yaw:0.000}, {pitch:0.000} to {set.Yaw:0.000}, {set.Pitch:0.000}");
        if (change == "full screen") f.Window.ToggleFullscreen();
    }
}
