/*
 * Checks shooting, reloading, mouse look, aiming, the scope, pausing, autoplay and crosshair style
 * by stepping a game host frame by frame and reading the resulting state. Weapon rules run on a
 * bare scene with one gun and one box, while the rest run on real levels, reached through the
 * game's own host or a level rig. Where a test plays with mouse or keys, it changes fields on a
 * scripted input source, and the change takes effect on the next frame that polls it. The level
 * number is static and the chosen gun is a stored preference, so both are set before the scene
 * loads.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Game;

public class WeaponKitTests
{
    /// <summary>
    /// Stands for an object that handles its own damage. It sums what it is given, so a test sees
    /// both that the hit arrived and how large it was.
    /// </summary>
    private sealed class Receiver : Component, IDamageReceiver
    {
        public float Taken;
        public void TakeDamage(float damage, RayHit hit) => Taken += damage;
    }

    /// <summary>
    /// Records deliveries as text in call order, so one joined string checks which calls were made,
    /// how many and in what sequence. DeliverDamage returns true, and the "Green" case shows that a
    /// ring is still delivered after that answer.
    /// </summary>
    private sealed class Delivery : IHitDelivery
    {
        public readonly List<string> Calls = new();
        public bool DeliverDamage(SceneObject hitObject, float damage) { Calls.Add("damage " + hitObject.Name); return true; }
        public void DeliverRing(SceneObject hitObject, ShotRing ring) => Calls.Add("ring " + ring);
    }

    /// <summary>A bare range: a player at the origin and one box 10 units ahead.</summary>
    private static (GameHost Host, WeaponSet Set, Weapon Gun, SceneObject Box, Delivery Delivery) Bare(string boxName, int layer = 0, bool receiver = false)
    {
        var host = new GameHost(new HostOptions { Seed = 1, ThrowOnError = true });
        // The registered scene is empty: it only gives the host something loaded, and the objects
        // are added by the Build call below.
        host.Scenes.Register("Bare", _ => { });
        host.Scenes.LoadNow("Bare");
        var delivery = new Delivery();
        var (set, gun, box) = host.Build(b =>
        {
            var box = b.Create(boxName);
            box.Transform.Position = new Vector3(0, 1.6f, 10);
            box.Layer = layer;
            box.Add(Collider.Box(Vector3.One));
            if (receiver) box.Add(new Receiver());
            var cam = b.Create("Eye").Add(new Camera());
            var p = b.Create("Player");
            // The numbers are chosen to be easy to trace: 5 bullets with a clip of 2 forces a
            // reload after the second shot, and 40 is the damage a receiver must end up with.
            var g = b.Create("Gun1", p).Add(new Weapon { BulletsLeft = 5, ClipSize = 2, Damage = 40, FireRate = 10, ReloadTime = 0.5f });
            var ws = p.Add(new WeaponSet { Eye = cam, Weapons = new Weapon?[] { g }, HitDelivery = delivery });
            return (ws, g, box);
        });
        // One frame runs before a test gets the objects, so the tests start from a kit that has
        // already been updated once, with nothing fired.
        host.Frame(0.02f);
        return (host, set, gun, box, delivery);
    }

    /// <summary>
    /// Each row joins the expected calls with a bar. A plain object on layer 0 gets damage only,
    /// and a ring name there gets damage and then its ring. On layer 3 "Yellow" gets just the ring.
    /// With its own receiver "Red" takes the 40 itself, so the game's damage call is skipped but
    /// the ring still counts. "Plate" on layer 2 produces no call at all.
    /// </summary>
    [Theory]
    [InlineData("Plate", 0, false, "damage Plate")]
    [InlineData("Green", 0, false, "damage Green|ring Green")]
    [InlineData("Yellow", 3, false, "ring Yellow")]
    [InlineData("Red", 0, true, "ring Red")]
    [InlineData("Plate", 2, false, "")]
    public void A_shot_goes_to_the_kits_own_receiver_first_then_the_game_on_the_default_layer_then_the_rings(string name, int layer, bool receiver, string calls)
    {
        var (host, set, _, box, delivery) = Bare(name, layer, receiver);
        // The host comes out of a tuple, which a using declaration cannot unpack, so this second
        // variable is what disposes it at the end of the test.
        using var _h = host;
        Assert.True(set.Fire(perfect: true));
        Assert.Equal(calls, string.Join("|", delivery.Calls));
        if (receiver) Assert.Equal(40f, box.Get<Receiver>()!.Taken);
        // The hit is remembered in every row, even the last one, where nothing was delivered.
        Assert.Same(box, set.LastHit!.Value.Object);
    }

    /// <summary>
    /// A refused shot must leave no trace: Fire returns false, the count stays at 5 and nothing is
    /// delivered.
    /// </summary>
    [Fact]
    public void Nothing_fires_while_the_time_scale_is_zero()
    {
        var (host, set, gun, _, delivery) = Bare("Plate");
        using var _h = host;
        host.Time.TimeScale = 0;
        Assert.False(set.Fire(perfect: true));
        Assert.Equal(5, gun.BulletsLeft);
        Assert.Empty(delivery.Calls);
    }

    /// <summary>
    /// BulletsLeft falls by one per shot and a reload does not touch it: 5 to 3 over two shots,
    /// still 3 after the reload, then 2. RoundsInClip is the number that the reload fills back to
    /// 2.
    /// </summary>
    [Fact]
    public void An_empty_clip_reloads_by_itself_and_the_run_counter_only_ever_counts_down()
    {
        var (host, set, gun, _, _) = Bare("Plate");
        using var _h = host;
        Assert.True(set.Fire(true));
        // Six frames of 0.02 are 0.12 seconds, enough for the gun to accept a second shot at a
        // fire rate of 10.
        host.RunFrames(6, 0.02f);
        Assert.True(set.Fire(true));
        Assert.Equal(3, gun.BulletsLeft);
        Assert.True(gun.IsReloading);
        Assert.False(set.Fire(true));
        // 0.55 seconds just outlasts the reload time of 0.5; the shot tried before this wait is
        // refused because the reload is still running.
        host.RunSeconds(0.55f, 0.02f);
        Assert.False(gun.IsReloading);
        Assert.Equal(2, gun.RoundsInClip);
        Assert.True(set.Fire(true));
        Assert.Equal(2, gun.BulletsLeft);
    }

    /// <summary>
    /// A null row stores nothing, so it covers the missing key, while 0 and -2 are stored and must
    /// still be read as 1. The value is changed after the kit has already run a frame, which proves
    /// it is not read only once at the start.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(2.5f, 2.5f)]
    public void Look_sensitivity_is_the_stored_value_read_every_frame_and_one_when_missing_or_not_positive(float? stored, float used)
    {
        var (host, set, _, _, _) = Bare("Plate");
        using var _h = host;
        Assert.Equal(1f, set.Sensitivity);
        if (stored is float s) StoredKeys.Sensitivity.Set(host.Prefs, s);
        host.Frame(0.02f);
        Assert.Equal(used, set.Sensitivity);
    }

    /// <summary>
    /// The same delta of -50 is fed on each frame. At sensitivity 2 it turns by yaw2, at 1 it adds
    /// half as much again, giving 1.5 times yaw2, and with the pointer released the third delta
    /// adds nothing. No weapon is needed for looking around.
    /// </summary>
    [Fact]
    public void Mouse_look_turns_by_the_sensitivity_while_the_pointer_is_captured()
    {
        var input = new ScriptedInput();
        var host = new GameHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        using var _h = host;
        host.Scenes.Register("Bare", _ => { });
        host.Scenes.LoadNow("Bare");
        var set = host.Build(b => b.Create("Player").Add(new WeaponSet { Eye = b.Create("Eye").Add(new Camera()) }));
        StoredKeys.Sensitivity.Set(host.Prefs, 2f);
        host.Frame(0.02f);
        host.Input.PointerCaptured = true;
        input.Delta = new Vector2(-50, 0);
        host.Frame(0.02f);
        float yaw2 = set.Yaw;
        StoredKeys.Sensitivity.Set(host.Prefs, 1f);
        host.Frame(0.02f);
        Assert.True(yaw2 > 0);
        Assert.Equal(yaw2 * 1.5f, set.Yaw, 3);
        host.Input.PointerCaptured = false;
        host.Frame(0.02f);
        Assert.Equal(yaw2 * 1.5f, set.Yaw, 3);
    }

    /// <summary>
    /// The fields hold their values until a test changes them, so a button left true counts as held
    /// on every polled frame and a delta is repeated each time.
    /// </summary>
    private sealed class ScriptedInput : IInputSource
    {
        public Vector2 Delta;
        public bool Focus = true;
        public Key? Key;
        public bool Right, Left;
        public void Poll(InputState input)
        {
            // Everything is released first and then set again from the fields. Without this, a key
            // would stay down after Key goes back to null, since only a non-null key is written
            // below.
            input.ReleaseAll();
            input.AddPointerDelta(Delta);
            input.HasFocus = Focus;
            input.SetButton(PointerButton.Right, Right);
            input.SetButton(PointerButton.Left, Left);
            if (Key is { } k) input.SetKey(k, true);
        }
    }

    /// <summary>Level 1 in play (past its briefing) with gun <paramref name="gun"/> equipped, fed by <paramref name="input"/>.</summary>
    private static GameHost PlayLevelOne(ScriptedInput input, int gun = 1)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        // The gun and level have to be set before the load, because the scene is built from them.
        StoredKeys.CurrentGun.Set(host.Prefs, gun);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.Frame(LevelRig.Step);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        // Past the short while after PLAY in which a click is not a shot.
        host.RunFrames(3 + FramesOf(WeaponSet.BackInPlayGrace), LevelRig.Step);
        return host;
    }

    /// <summary>
    /// Rounds up, so the frames cover at least the time asked for. At a step of 0.02, for example,
    /// 0.05 seconds is 2.5 steps and becomes 3 frames.
    /// </summary>
    private static int FramesOf(float seconds) => (int)MathF.Ceiling(seconds / LevelRig.Step);

    // The clicks that bring the player back to play (a double click on PLAY or on an ad's close button)
    // spend no bullet; a click a moment later does, and a carbine held on past that moment fires.
    [Theory]
    [InlineData(1, 0.05f, 0.05f, 25)]   // the second click of a double click on PLAY
    [InlineData(1, 0.25f, 0.05f, 25)]   // a slow double click
    [InlineData(1, 0.35f, 0.05f, 24)]   // a shot, once back in play
    [InlineData(2, 0.05f, 0.1f, 25)]    // the carbine, tapped at once
    [InlineData(2, 0.05f, 1.0f, 20)]    // held on: it fires from the end of that while, 7 a second
    public void A_click_just_after_coming_back_to_play_is_not_a_shot(int gun, float after, float held, int bulletsLeft)
    {
        // The level is started by hand here because PlayLevelOne already runs past the grace time
        // that this test measures.
        var input = new ScriptedInput();
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        StoredKeys.CurrentGun.Set(host.Prefs, gun);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.Frame(LevelRig.Step);
        var gm = host.Objects.FindFirst<GameManager>()!;
        int full = gm.currentGun!.BulletsLeft;
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(FramesOf(after), LevelRig.Step);
        input.Left = true;
        host.RunFrames(FramesOf(held), LevelRig.Step);
        // Two more frames after the release let any late shot show up in the count.
        input.Left = false;
        host.RunFrames(2, LevelRig.Step);
        Assert.Equal(25, full);
        Assert.Equal(bulletsLeft, gm.currentGun.BulletsLeft);
    }

    /// <summary>
    /// Fifteen frames are enough for the aim to settle each way. The view must narrow by more than
    /// a tenth, then return to the hip value within two decimals.
    /// </summary>
    [Fact]
    public void Holding_the_right_button_aims_down_the_sights_and_narrows_the_field_of_view()
    {
        var input = new ScriptedInput();
        using var host = PlayLevelOne(input);
        var cam = host.Objects.FindFirst<Camera>()!;
        float hip = cam.FieldOfView;
        input.Right = true;
        host.RunFrames(15, LevelRig.Step);
        Assert.True(host.Objects.FindFirst<WeaponSet>()!.Aiming);
        Assert.True(cam.FieldOfView < hip * 0.9f, $"{cam.FieldOfView} vs {hip}");
        input.Right = false;
        host.RunFrames(15, LevelRig.Step);
        Assert.Equal(hip, cam.FieldOfView, 2);
    }

    /// <summary>
    /// Guns 1 and 2 keep their model in view at the sights, while gun 3 swaps its model for the
    /// scope picture. The crosshair is hidden for each of the three and comes back on release.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void At_the_sights_the_guns_line_of_sight_runs_through_the_middle_and_the_crosshair_gives_way(int gun)
    {
        var input = new ScriptedInput();
        using var host = PlayLevelOne(input, gun);
        var set = host.Objects.FindFirst<WeaponSet>()!;
        var w = set.Equipped!;
        Assert.Equal(gun, w.Number);
        // The lookup includes inactive objects because the scope view is switched off until the
        // player aims.
        var crosshair = host.Objects.FindByNameIncludingInactive("Crosshair")!;
        var scope = host.Objects.FindByNameIncludingInactive("ScopeView")!;
        Assert.True(crosshair.ActiveSelf);
        Assert.False(scope.ActiveSelf);

        input.Right = true;
        host.RunFrames(15, LevelRig.Step);
        Assert.Equal(1f, w.AimAmount);
        Assert.False(crosshair.ActiveSelf);
        Assert.Equal(gun == 3, scope.ActiveSelf);
        Assert.Equal(gun != 3, w.Model!.ActiveSelf);
        // The sights (or the scope's axis) lie on the line from the eye through the middle of the view.
        var eye = set.Eye!.Owner.Transform;
        // Takes a point at sight height, 0.05 along the model's own forward axis, into world
        // space. The matrix is used for gun 3 as well, although its model is inactive at that
        // moment.
        var sight = Vector3.Transform(new Vector3(0, WeaponModels.SightHeight(gun), 0.05f), w.Model.Transform.WorldMatrix);
        // The angle between the direction to the sight and the view direction, in degrees. The
        // clamp matters: rounding can push the dot product of two unit vectors slightly above 1,
        // where Acos returns NaN and the check below would fail.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(sight - eye.Position), eye.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 0.3f, $"the sight is {off:F2} degrees off the middle");

        input.Right = false;
        host.RunFrames(15, LevelRig.Step);
        Assert.True(crosshair.ActiveSelf);
        Assert.False(scope.ActiveSelf);
        Assert.True(w.Model.ActiveSelf);
    }

    /// <summary>
    /// The right button stays held from start to end, so the scope has to come back by itself once
    /// the reload is over, without a new press.
    /// </summary>
    [Fact]
    public void A_reload_takes_the_view_out_of_the_scope_and_back_when_it_is_done()
    {
        var input = new ScriptedInput();
        using var host = PlayLevelOne(input, gun: 3);
        var w = host.Objects.FindFirst<WeaponSet>()!.Equipped!;
        var scope = host.Objects.FindByNameIncludingInactive("ScopeView")!;
        input.Right = true;
        host.RunFrames(15, LevelRig.Step);
        Assert.True(scope.ActiveSelf);
        input.Key = Key.R;
        // A clip of one round leaves the reload something to fill when R is read on the next
        // frame.
        w.RoundsInClip = 1;
        host.Frame(LevelRig.Step);
        input.Key = null;
        host.Frame(LevelRig.Step);
        Assert.True(w.IsReloading);
        Assert.False(scope.ActiveSelf);
        Assert.True(w.Model!.ActiveSelf);
        // The extra 0.2 seconds leave time for the aim to come back up after the reload ends.
        host.RunSeconds(w.ReloadTime + 0.2f, LevelRig.Step);
        Assert.False(w.IsReloading);
        Assert.True(scope.ActiveSelf);
        Assert.False(w.Model.ActiveSelf);
    }

    /// <summary>
    /// The lens must be a centred square as high as the view. At 1280 by 720 it takes 720/1280,
    /// about 56 percent of the width, leaving about 22 percent on each side for a mask; at 1024 by
    /// 768 just 12.5 percent is left per side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_scope_picture_is_round_as_tall_as_the_screen_and_black_to_its_sides(int width, int height)
    {
        var input = new ScriptedInput();
        using var host = PlayLevelOne(input, gun: 3);
        host.Input.WindowSize = new Vector2(width, height);
        input.Right = true;
        host.RunFrames(15, LevelRig.Step);
        var screen = host.Objects.FindByNameIncludingInactive("ScopeView")!.Rect!.WorldRect;
        var lens = host.Objects.FindByName("Lens")!.Rect!.WorldRect;
        Assert.Equal(screen.Height, lens.Height, 2);
        Assert.Equal(lens.Height, lens.Width, 2);
        Assert.Equal(screen.Center.X, lens.Center.X, 2);
        var left = host.Objects.FindByName("LeftMask")!.Rect!.WorldRect;
        var right = host.Objects.FindByName("RightMask")!.Rect!.WorldRect;
        // The masks may reach beyond the screen or overlap the lens edge, but a gap is not
        // allowed, hence the inequalities instead of exact positions.
        Assert.True(left.X <= screen.X && left.Right >= lens.X, $"left mask {left} leaves a gap beside {lens} on {screen}");
        Assert.True(right.Right >= screen.Right && right.X <= lens.Right, $"right mask {right} leaves a gap beside {lens} on {screen}");
    }

    [Fact]
    public void A_click_in_play_is_a_shot_whose_points_count_in_the_same_frame()
    {
        var input = new ScriptedInput();
        using var host = PlayLevelOne(input);
        var gm = host.Objects.FindFirst<GameManager>()!;
        var head = host.Objects.FindFirst<TargetHead>()!.Owner;
        // The collider's centre is in the head's local space, so it is transformed to world space
        // before the aim is set on it.
        gm.WeaponNo!.LookAt(Vector3.Transform(head.Get<Collider>()!.Center, head.Transform.WorldMatrix));
        input.Left = true;
        host.Frame(LevelRig.Step);
        // Score, bullet count and ammo text are all read after a single frame, so the shot, its
        // points and the display must be done within it: 10 points, and 25 bullets down to 24.
        Assert.Equal(10, gm.BullEyeScore);
        Assert.Equal(24, gm.currentGun!.BulletsLeft);
        Assert.Equal("24", gm.AmmoText!.Text);
        // Holding the button does not fire the semi-automatic pistol again.
        host.RunFrames(20, LevelRig.Step);
        Assert.Equal(24, gm.currentGun.BulletsLeft);
    }

    /// <summary>
    /// The same loss of focus is tried twice. At the briefing the pause panel stays hidden and the
    /// briefing stays up; in play the panel shows, time stops and the pointer is released, with no
    /// ad call in the log.
    /// </summary>
    [Fact]
    public void Focus_loss_in_play_pauses_and_shows_the_pause_panel_without_an_ad_but_not_at_the_briefing()
    {
        var input = new ScriptedInput();
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        using var _h = host;
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.RunFrames(2, LevelRig.Step);
        input.Focus = false;
        host.RunFrames(3, LevelRig.Step);
        Assert.False(host.Objects.FindByNameIncludingInactive("GamePaused")!.ActiveSelf);
        Assert.True(host.Objects.FindByName("Briefing")!.ActiveInScene);
        // Focus is given back before PLAY is clicked, so that the later loss is a new change from
        // focused to unfocused.
        input.Focus = true;
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(2, LevelRig.Step);
        Assert.True(host.Input.PointerCaptured);
        input.Focus = false;
        host.RunFrames(2, LevelRig.Step);
        Assert.True(host.Objects.FindByName("GamePaused")!.ActiveInScene);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.False(host.Input.PointerCaptured);
        Assert.Equal(0, host.Log.Count("ShowInterstitialAdPriority"));
    }

    /// <summary>
    /// Each press is one frame with the key down and one with it up, which makes the second Escape
    /// a fresh press. That second press must work while the time scale is 0.
    /// </summary>
    [Fact]
    public void Escape_in_play_presses_the_pause_button_and_on_the_pause_panel_resumes()
    {
        var input = new ScriptedInput();
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        using var _h = host;
        MenuManager.LevelNo = 2;
        host.Scenes.LoadNow("Classic");
        host.Frame(LevelRig.Step);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(2, LevelRig.Step);
        input.Key = Key.Escape;
        host.Frame(LevelRig.Step);
        input.Key = null;
        host.Frame(LevelRig.Step);
        Assert.True(host.Objects.FindByName("GamePaused")!.ActiveInScene);
        Assert.Equal(0f, host.Time.TimeScale);
        input.Key = Key.Escape;
        host.Frame(LevelRig.Step);
        input.Key = null;
        host.Frame(LevelRig.Step);
        Assert.False(host.Objects.FindByNameIncludingInactive("GamePaused")!.ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(host.Input.PointerCaptured);
    }

    /// <summary>
    /// Three seconds of perfect play must score. After "off" the score has to stay the same for two
    /// more seconds, and the setting must be gone from the options, not kept with the value "off".
    /// </summary>
    [Fact]
    public void The_script_step_switches_the_autoplay_on_in_a_running_level_and_off_again()
    {
        using var rig = new LevelRig(2);
        var step = ScriptSteps.Find("autoplay");
        Assert.NotNull(step);
        Autoplay.Enable(rig.Host, "perfect");
        rig.Run(3f);
        Assert.True(rig.Manager.BullEyeScore > 0);
        Autoplay.Enable(rig.Host, "off");
        int points = rig.Manager.BullEyeScore;
        rig.Run(2f);
        Assert.Equal(points, rig.Manager.BullEyeScore);
        Assert.False(rig.Host.Options.Settings.ContainsKey(Autoplay.SettingKey));
    }

    /// <summary>
    /// The fixed seed makes the run repeatable. A score above zero shows that the autoplay really
    /// fired during the 60 seconds, so the check that no TargetMinus was hit cannot pass merely
    /// because nothing was shot.
    /// </summary>
    [Fact]
    public void The_human_autoplay_misses_now_and_then_but_never_shoots_a_hostage()
    {
        using var rig = new LevelRig(14, autoplay: "human", seed: 5);
        rig.Run(60f);
        Assert.True(rig.Manager.BullEyeScore > 0);
        Assert.DoesNotContain(rig.All<TargetMinus>(), t => t.WasHit);
    }
}

public class CrosshairStyleTests
{
    /// <summary>
    /// The line's offset is -22 times the stored size: -44 at size 2, then -22 once size 1 is
    /// stored and a single frame has run. The colour comes from the palette by its stored index,
    /// with alpha set to 0.9.
    /// </summary>
    [Fact]
    public void The_crosshair_follows_the_stored_colour_and_size_at_once()
    {
        using var rig = new LevelRig(1, prefs: p => { StoredKeys.CrosshairColour.Set(p, 2); StoredKeys.CrosshairSize.Set(p, 2f); });
        var line = rig.Obj("Crosshair").Child("Line")!;
        Assert.Equal(PlayerSettings.CrosshairPalette[2].WithAlpha(0.9f), line.Get<Image>()!.Colour);
        Assert.Equal(new System.Numerics.Vector2(0, -44), line.Rect!.AnchoredPosition);
        StoredKeys.CrosshairSize.Set(rig.Host.Prefs, 1f);
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal(new System.Numerics.Vector2(0, -22), line.Rect.AnchoredPosition);
    }
}
