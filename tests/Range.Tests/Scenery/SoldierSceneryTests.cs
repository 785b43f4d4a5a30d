/*
 * Checks the soldiers of a level, from the vehicles shown and the placing over time to the kill
 * counter, and several small scene behaviours besides. SoldierSceneryTests builds a scene with
 * only a canvas and the soldier scenery, while SoldierShotInPlayTests plays the Classic scene with
 * its GameManager and weapons. The tests advance the host's clock themselves with RunSeconds,
 * RunFrames or Frame, so waits are in game time. MenuManager.LevelNo and ScoreManager.score are
 * static and outlive a host, so tests that depend on them set or read them first.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Scenery;

public class SoldierSceneryTests
{
    /// <summary>
    /// Builds the scenery for one level and runs a single frame, so the level's settings are in
    /// place when the test looks. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameHost Host, CommandoManager Manager) Start(int level, Action<SceneBuilder>? extra = null)
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 7, ThrowOnError = true });
        // The scenery takes its level from this static, so it must be set before the scene loads.
        MenuManager.LevelNo = level;
        CommandoManager? mgr = null;
        // The builder runs inside LoadNow. Until then mgr is null, which is why it can be returned
        // as non-null only after the load.
        host.Scenes.Register("SceneryTest", b =>
        {
            var hud = Ui.Canvas(b, "Canvas");
            mgr = SoldierScenery.Build(b, hud, indoor: false);
            extra?.Invoke(b);
        });
        host.Scenes.LoadNow("SceneryTest");
        host.Frame(1f / 60);
        return (host, mgr!);
    }

    private static int Soldiers(GameHost host) => host.Objects.CountLive<Soldier>();

    /// <summary>
    /// The counter's second number and the placing limit are separate values: level 5 shows 19 but
    /// limits placing at 12, and a bonus level shows 21 with 14. In the bonus rows, false for the
    /// tank and the commando helicopter means the level does not set them, so the assertions expect
    /// them shown.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, "0 / 12", 12)]
    [InlineData(2, false, true, false, "0 / 14", 14)]
    [InlineData(4, true, true, false, "0 / 18", 18)]
    [InlineData(5, true, true, true, "0 / 19", 12)]
    [InlineData(10, true, true, true, "0 / 31", 24)]
    [InlineData(Levels.Bonus1, false, true, false, "0 / 21", 14)]
    [InlineData(Levels.Bonus3, false, true, false, "0 / 21", 14)]
    public void Level_sets_the_vehicles_the_counter_and_the_placing_limit(int level, bool tank, bool heli, bool commando, string counter, int limit)
    {
        var (host, mgr) = Start(level);
        using var _ = host;
        // Vehicles the level leaves alone keep the scene's choice (shown).
        Assert.Equal(tank || level is Levels.Bonus1 or Levels.Bonus3, mgr.Tank!.ActiveSelf);
        Assert.Equal(heli, mgr.HeliCopterPAtroling!.ActiveSelf);
        Assert.Equal(commando || level is Levels.Bonus1 or Levels.Bonus3, mgr.CommandoHeliCompter!.ActiveSelf);
        Assert.Equal(counter, mgr.totalEnemyText!.Text);
        Assert.Equal(limit, mgr.total);
    }

    [Fact]
    public void Level_one_places_two_soldiers_every_ten_seconds_up_to_fourteen()
    {
        var (host, _) = Start(1);
        using var _h = host;
        // Stops just short of the first placing at ten seconds; the next 0.3 seconds carry the
        // clock past it.
        host.RunSeconds(9.9f);
        Assert.Equal(0, Soldiers(host));
        host.RunSeconds(0.3f);
        Assert.Equal(2, Soldiers(host));
        // The clock is now at 70.2 seconds, so seven pairs have come. Level 1's limit is 12, and
        // placing ends one pair beyond it, at 14.
        host.RunSeconds(60f);
        Assert.Equal(14, Soldiers(host));
        // Four more placings would fall in these 40 seconds; the count has to hold.
        host.RunSeconds(40f);
        Assert.Equal(14, Soldiers(host));
    }

    [Fact]
    public void Level_five_stops_after_fourteen_soldiers()
    {
        var (host, _) = Start(5);
        using var _h = host;
        // Steps of 1/20 s cover the 200 seconds in 4000 frames. That is time for twenty pairs, yet
        // level 5 has the same limit of 12 as level 1 and also ends at 14.
        host.RunSeconds(200f, 1f / 20);
        Assert.Equal(14, Soldiers(host));
    }

    [Fact]
    public void Nothing_is_placed_while_the_time_scale_is_zero()
    {
        var (host, _) = Start(1);
        using var _h = host;
        host.Time.TimeScale = 0;
        // At normal speed 30 seconds would bring three pairs, so zero soldiers shows that the
        // placing timer follows scaled time.
        host.RunSeconds(30f);
        Assert.Equal(0, Soldiers(host));
    }

    [Fact]
    public void A_missing_stand_position_is_skipped()
    {
        var (host, mgr) = Start(1);
        using var _h = host;
        // The array keeps its length but each entry is null. A pair is one standing and one
        // patrolling soldier, so only the patrolling one can be placed.
        Array.Fill(mgr.StandingSpawn, null);
        host.RunSeconds(10.2f);
        var placed = new List<Soldier>();
        host.Objects.FindAll(placed);
        Assert.Single(placed);
        Assert.True(placed[0].patrols);
    }

    [Fact]
    public void A_shot_soldier_counts_as_a_kill_and_is_worth_nothing()
    {
        var (host, mgr) = Start(1);
        using var _h = host;
        // A known value that is not zero, so that both adding to the score and resetting it would
        // show.
        ScoreManager.score = 120;
        host.RunSeconds(10.2f);
        var soldier = host.Objects.FindFirst<Soldier>()!;
        var col = soldier.Owner.Get<Collider>()!;
        // 500 damage brings the soldier down in one hit.
        soldier.TakeDamage(500, new RayHit(col, 10, soldier.Transform.Position, Vector3.UnitZ));
        host.Frame(1f / 60);
        Assert.Equal("1 / 12", mgr.totalEnemyText!.Text);
        // The collider is off as soon as the soldier falls, while the body is still in the scene,
        // so it cannot be hit again.
        Assert.False(col.Enabled);
        Assert.Equal(120, ScoreManager.score);
        // After 3.5 seconds the body has been removed, and its removal must not count as a second
        // kill.
        host.RunSeconds(3.5f);
        Assert.True(soldier.Owner.IsRemoved);
        Assert.Equal("1 / 12", mgr.totalEnemyText.Text);
    }
}

public class SmallBehaviourTests
{
    /// <summary>
    /// Running fps frames of 1/fps seconds makes one second at either rate, so a speed of 90
    /// degrees per second gives the same quarter turn. A turn per frame would differ between 30 and
    /// 144.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void RotateObject_turns_a_quarter_turn_per_second_whatever_the_frame_rate(int fps)
    {
        using var host = RangeGame.CreateHost(new HostOptions { ThrowOnError = true });
        host.Scenes.Register("T", _ => { });
        host.Scenes.LoadNow("T");
        var o = host.CreateObject("Spinner");
        o.Add<RotateObject>().speed = 90;
        host.RunFrames(fps, 1f / fps);
        var forward = o.Transform.Forward;
        // A quarter turn to the left-hand rule about +Y takes +Z to +X.
        Assert.InRange(Vector3.Dot(forward, Vector3.UnitX), 0.99f, 1.01f);
    }

    [Fact]
    public void CouroutineChekker_writes_its_second_line_five_game_seconds_later()
    {
        using var host = RangeGame.CreateHost(new HostOptions { ThrowOnError = true });
        host.Scenes.Register("T", _ => { });
        host.Scenes.LoadNow("T");
        host.CreateObject("Check").Add<CouroutineChekker>();
        // The first line is already there before any frame has run, so adding the component is
        // enough to write it.
        Assert.True(host.Log.Contains("Coroutine  Calls Before the time"));
        host.Time.TimeScale = 0;
        // Six seconds at zero time scale would be past the wait if it ran on real time; the second
        // line must still be missing.
        host.RunSeconds(6);
        Assert.False(host.Log.Contains("Coroutine  Calls after the time"));
        host.Time.TimeScale = 1;
        host.RunSeconds(4.9f);
        Assert.False(host.Log.Contains("Coroutine  Calls after the time"));
        // Unpaused time now totals 4.9 + 0.2 = 5.1 seconds, just over the five-second wait.
        host.RunSeconds(0.2f);
        Assert.True(host.Log.Contains("Coroutine  Calls after the time"));
        // The count covers all 11.1 seconds run, the six paused ones included.
        Assert.True(host.Log.Count("Update Calls") > 600);
    }

    /// <summary>
    /// The marker and three objects share x = 5. Hidden is inactive and Off stands at 6, so neither
    /// is reported. B comes before A because the array lists it first, which also rules out sorting
    /// by name.
    /// </summary>
    [Fact]
    public void scrollsnap_reports_active_objects_on_the_marker_in_array_order()
    {
        using var host = RangeGame.CreateHost(new HostOptions { ThrowOnError = true });
        host.Scenes.Register("T", _ => { });
        host.Scenes.LoadNow("T");
        SceneObject Make(string n, float x, bool active)
        {
            var o = host.CreateObject(n, null, active);
            o.Transform.Position = new Vector3(x, 0, 0);
            return o;
        }
        var marker = Make("Marker", 5, true);
        var hidden = Make("Hidden", 5, false);
        var b = Make("B", 5, true);
        var a = Make("A", 5, true);
        var off = Make("Off", 6, true);
        var snap = host.CreateObject("Snap").Add<scrollsnap>();
        snap.Temp = marker;
        snap.Level = new[] { hidden, b, off, a };
        host.Frame(1f / 60);
        // The log may hold other lines, so only the four object names are picked out before the
        // order is compared.
        var lines = host.Log.Snapshot().Select(l => l.Text).Where(t => t is "A" or "B" or "Hidden" or "Off").ToArray();
        Assert.Equal(new[] { "B", "A" }, lines);
    }

    /// <summary>
    /// DebugTools follows DebugView while the scene runs: the diagnostic appears within three
    /// frames of switching it on and is gone within two of switching it off.
    /// </summary>
    [Fact]
    public void The_routine_diagnostic_is_placed_only_while_the_debug_view_is_on()
    {
        using var host = RangeGame.CreateHost(new HostOptions { ThrowOnError = true });
        host.Scenes.Register("T", b => b.Create("Tools").Add<DebugTools>());
        host.Scenes.LoadNow("T");
        host.RunFrames(3);
        Assert.Equal(0, host.Log.Count("Update Calls"));
        host.DebugView = true;
        host.RunFrames(3);
        Assert.NotNull(host.Objects.FindFirst<CouroutineChekker>());
        host.DebugView = false;
        host.RunFrames(2);
        Assert.Null(host.Objects.FindFirst<CouroutineChekker>());
    }
}

public class SoldierShotInPlayTests
{
    [Fact]
    public void Shooting_a_soldier_in_level_one_counts_a_kill_and_scores_nothing()
    {
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 3, ThrowOnError = true });
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.Frame(1f / 60);
        var gm = host.Objects.FindFirst<GameManager>()!;
        gm.PlayButton();
        // Just past the ten-second mark, when the first pair of soldiers has been placed.
        host.RunSeconds(10.3f);
        var soldier = host.Objects.FindFirst<Soldier>()!;
        var kit = host.Objects.FindFirst<WeaponSet>()!;
        var counter = host.Objects.FindFirst<CommandoManager>()!.totalEnemyText!;
        Assert.Equal("0 / 12", counter.Text);
        // Both totals are noted before the first shot, so any change below comes from the
        // shooting.
        int points = gm.BullEyeScore, earnings = ScoreManager.score;

        // Aim at the soldier's chest and keep firing until it falls (the pistol needs a couple of hits).
        for (int i = 0; i < 20 && !soldier.IsDead; i++)
        {
            // The aim is taken anew for each shot because a patrolling soldier moves, at 1.2 units
            // above its position. At most 20 shots are fired, half a second apart.
            kit.LookAt(soldier.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
            kit.Fire(perfect: true);
            host.RunSeconds(0.5f);
        }
        // Leaves time after the fall for a late point or a second kill to show up before the
        // totals are compared.
        host.RunSeconds(1.2f);

        Assert.True(soldier.IsDead);
        Assert.Equal("1 / 12", counter.Text);
        Assert.Equal(points, gm.BullEyeScore);
        Assert.Equal(earnings, ScoreManager.score);
    }
}
