/*
 * Shoots and damages targets on a LevelRig and checks what a hit is worth, when it is paid and how
 * targets leave and come back. A hit pays twice: the run's BullEyeScore changes at once, while the
 * earnings in ScoreManager.score, stored under HightScore, follow about a second of play later.
 * Targets are counted off targetSpawned with a delay too, and levels that respawn place their next
 * pack only after that. Tests therefore shoot, check the run's score, and step time before they
 * look at earnings, removals or new targets.
 */
using System.Numerics;
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Game;

public class TargetScoringTests
{
    /// <summary>
    /// Leaves out heads that were hit but not yet removed. The copy into a list lets a caller shoot
    /// its way through without the search running again under the loop.
    /// </summary>
    private static List<TargetHead> LiveHeads(LevelRig rig) => rig.All<TargetHead>().Where(h => !h.WasHit).ToList();

    [Fact]
    public void Level_four_places_its_next_single_target_shortly_after_the_last_one_is_counted_off()
    {
        using var rig = new LevelRig(4);
        rig.Play();
        Assert.Equal(1, rig.Manager.targetSpawned);
        var first = LiveHeads(rig).Single();
        Assert.True(rig.ShootAt(first.Owner));
        Assert.Equal(10, rig.Manager.BullEyeScore);
        // Counted from the hit, the target is still on the count at 0.9 s, off it at 1.1 s, and
        // its successor stands at 1.4 s.
        rig.Run(0.9f);
        Assert.Equal(1, rig.Manager.targetSpawned);
        rig.Run(0.2f);
        Assert.Equal(0, rig.Manager.targetSpawned);
        Assert.Empty(LiveHeads(rig));
        rig.Run(0.3f);
        Assert.Equal(1, rig.Manager.targetSpawned);
        var next = LiveHeads(rig).Single();
        // Two parents up from the head is the object that was placed at the spawn point.
        var pos = next.Owner.Parent!.Parent!.Transform.Position;
        float[] xs = { GameplayScene.SpawnPositions[2].X, GameplayScene.SpawnPositions[3].X, GameplayScene.SpawnPositions[4].X };
        // The place is one of three spawn points moved sideways by up to 3; the extra 0.001 is for
        // float rounding.
        Assert.Contains(xs, x => MathF.Abs(pos.X - x) <= 3.001f);
        Assert.Equal(GameplayScene.SpawnPositions[3].Z + 3, pos.Z, 3);
        Assert.True(rig.Host.Log.Count("Spawn4") > 0);
    }

    [Fact]
    public void Level_ten_starts_with_eight_live_targets_and_never_respawns()
    {
        using var rig = new LevelRig(10);
        rig.Play();
        Assert.Equal(8, rig.Manager.targetSpawned);
        // The list is made before the first shot, so the loop does not depend on what the shots
        // change in the scene.
        foreach (var part in rig.All<TargetHead>().Cast<HitPart>().Concat(rig.All<Bottle>()).ToList()) Assert.True(rig.ShootAt(part.Owner));
        // A broken bottle stays for about two seconds, longer than a man, so 2.5 s clears both
        // kinds.
        rig.Run(2.5f);
        Assert.Equal(0, rig.Manager.targetSpawned);
        // A respawning level would have placed new targets well within these two seconds.
        rig.Run(2f);
        Assert.Empty(rig.All<HitPart>());
        Assert.Equal(0, rig.Manager.targetSpawned);
    }

    [Fact]
    public void Level_333_respawns_both_packs_together_only_once_all_fifteen_are_counted_off()
    {
        using var rig = new LevelRig(Levels.Bonus3);
        rig.Play();
        Assert.Equal(15, rig.Manager.targetSpawned);
        var heads = LiveHeads(rig);
        Assert.Equal(15, heads.Count);
        // One of the fifteen is left standing. The count then stops at 1, and neither pack may
        // come back although the other fourteen are gone.
        foreach (var h in heads.Take(14)) Assert.True(rig.ShootAt(h.Owner), h.Owner.Parent!.Name);
        rig.Run(1.5f);
        Assert.Equal(1, rig.Manager.targetSpawned);
        Assert.Single(LiveHeads(rig));
        Assert.True(rig.ShootAt(LiveHeads(rig).Single().Owner));
        rig.Run(1.3f);
        Assert.Equal(15, rig.Manager.targetSpawned);
        Assert.Equal(15, LiveHeads(rig).Count);
        // Fifteen heads at 10 points each; the new pack has not been shot at.
        Assert.Equal(150, rig.Manager.BullEyeScore);
    }

    [Fact]
    public void A_body_and_then_its_falling_head_hit_are_both_paid_and_the_level_keeps_respawning()
    {
        using var rig = new LevelRig(14);
        rig.Play();
        // The earnings are static and may not start at zero, so the test compares with what they
        // were before its first shot.
        int earnings = ScoreManager.score;
        var kidnapper = rig.All<Target>().First();
        Assert.True(rig.ShootAt(kidnapper.Owner));
        var head = kidnapper.Owner.Descendant("Head")!;
        // The man is already falling from the body hit, but his head can still be hit and pays its
        // own 10.
        Assert.True(rig.ShootAt(head));
        // The head just hit is no longer live, so this takes the other four of the pack.
        foreach (var h in LiveHeads(rig)) Assert.True(rig.ShootAt(h.Owner));
        // The head went with its body before its second was out: paid, and the man counted off once.
        rig.Run(1.5f);
        Assert.True(head.IsRemoved);
        // A full new pack of five shows that the twice-hit man was counted off once; a second
        // count would leave the number wrong and upset the respawn.
        Assert.Equal(5, LiveHeads(rig).Count);
        Assert.Equal(5, rig.Manager.targetSpawned);
        foreach (var h in LiveHeads(rig)) Assert.True(rig.ShootAt(h.Owner));
        rig.Run(1.5f);
        // A third pack: the level keeps respawning.
        Assert.Equal(5, LiveHeads(rig).Count);
        Assert.Equal(5, rig.Manager.targetSpawned);
        // The first pack gave a body at 8 and five heads, the second another five heads: 8 + 10 *
        // 10 = 108.
        Assert.Equal(8 + 10 * 10, rig.Manager.BullEyeScore);
        Assert.Equal(earnings + 8 + 10 * 10, ScoreManager.score);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void A_pause_holds_a_hits_credit_until_play_resumes(float pauseAfter)
    {
        using var rig = new LevelRig(1);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        Assert.True(rig.ShootAt(LiveHeads(rig)[0].Owner));
        rig.Run(pauseAfter);
        rig.Button("PauseButton").Click();
        // Five seconds is far longer than the credit's delay, so a credit that ran on while paused
        // would be paid by now.
        rig.Run(5f);
        Assert.Equal(0, ScoreManager.score);
        rig.Button("Pause_Resume").Click();
        // Brings the play time since the hit to 1.05 s in both rows: after a pause at 0.3 s, 0.75
        // s are still to run.
        rig.Run(1.05f - pauseAfter);
        Assert.Equal(10, ScoreManager.score);
        Assert.Equal(10, StoredKeys.HightScore.Get(rig.Host.Prefs));
    }

    [Fact]
    public void Ring_hits_within_one_second_each_credit_their_own_points()
    {
        using var rig = new LevelRig(2);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        var board = rig.All<Bulleye>().Single().Owner;
        var label = rig.Label("AddScore");
        Assert.True(rig.ShootAt(board.Child("Green")!));
        Assert.Equal("+10", label.Text);
        Assert.Equal(1, rig.Played("green-chime"));
        // The offset moves the shot from the board's centre out to where the red ring shows.
        Assert.True(rig.ShootAt(board.Child("Red")!, new Vector3(0.45f, 0, 0)));
        Assert.Equal("+6", label.Text);
        // The alpha is set to full on the value compared, so only the colour itself is tested,
        // however far the label has faded.
        Assert.Equal(Colour.Red, label.Colour with { A = 255 });
        Assert.Equal(16, rig.Manager.BullEyeScore);
        // The second hit came while the first was still waiting. Both must be paid, 10 + 6, and
        // neither may replace the other.
        rig.Run(1.2f);
        Assert.Equal(16, ScoreManager.score);
        Assert.True(rig.ShootAt(board.Child("Yellow")!, new Vector3(0.25f, 0, 0)));
        Assert.Equal(Colour.Yellow, label.Colour with { A = 255 });
        // The chime belongs to the green ring: still one after hits on red and yellow.
        Assert.Equal(1, rig.Played("green-chime"));
        rig.Run(1.1f);
        // Yellow paid 8 on top of the 16.
        Assert.Equal(24, ScoreManager.score);
        // The board is not part of the count of spawned targets.
        Assert.Equal(0, rig.Manager.targetSpawned);
    }

    // The game closing (quit, the window closed, SIGTERM) is a leaving too: before, the last second's
    // credits were lost, though the run's record counted them.
    [Theory]
    [InlineData("restart")]
    [InlineData("menu")]
    [InlineData("the game closing")]
    [InlineData("the game closing while paused")]
    public void A_credit_still_waiting_when_the_scene_is_left_is_paid_first(string how)
    {
        using var rig = new LevelRig(1);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        Assert.True(rig.ShootAt(LiveHeads(rig)[0].Owner));
        // Well inside the second that the credit waits, so it is unpaid when the scene is left.
        rig.Run(0.3f);
        if (how.StartsWith("the game closing", StringComparison.Ordinal))
        {
            // With the clock stopped the delay can no longer run out by itself, so closing has to
            // pay the credit.
            if (how.EndsWith("paused", StringComparison.Ordinal)) rig.Button("PauseButton").Click();
            rig.Host.Dispose();
            Assert.Equal(10, StoredKeys.HightScore.Get(rig.Host.Prefs));
            return;
        }
        if (how == "restart") rig.Manager.OnRestart(); else rig.Manager.MainMenu();
        rig.Host.Frame(LevelRig.Step);
        Assert.NotEqual("", rig.Host.Scenes.ActiveName);
        Assert.Equal(10, StoredKeys.HightScore.Get(rig.Host.Prefs));
        // Two more seconds would bring out a credit that was paid on leaving and then once more by
        // its own timer.
        rig.Run(2f);
        Assert.Equal(10, StoredKeys.HightScore.Get(rig.Host.Prefs));
    }

    // The autoplay stops with the run: its shots while MENU loaded the menu counted in the earnings and in
    // no run, so the record had fewer points than the earnings got.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autoplay_fires_nothing_once_the_run_has_ended(int seconds)
    {
        using var dir = new Range.Tests.Platform.TempFolder();
        var script = dir.File("menu.script");
        // The script starts the level from the briefing, lets the autoplay shoot for the given
        // seconds, pauses with Escape and leaves through the pause panel's menu button. It then
        // waits for the menu and one second more, in which a late shot would still be counted.
        File.WriteAllText(script, $"expect \"Objective\" 30\nclick @MissionPlay\nautoplay on\nwait {seconds}\nkey Escape\nclick @Pause_Menu\nexpect \"PLAY\" 30\nwait 1\n");
        var data = dir.File("data");
        var output = new StringWriter();
        var err = new StringWriter();
        // The game runs through its command line with a fixed seed and a data folder of its own,
        // and writes to string writers, so that the error text can be shown if the exit code is
        // not 0.
        int code = Range.Headless.CommandLine.GameCommandLine.Run(["--data-dir", data, "--headless", "--level", "12", "--gun", "1", "--seed", "7", "--script", script],
            o => new Range.Headless.CommandLine.GameRunner(o, output, err, null).Run(), output, err);
        Assert.True(code == 0, err.ToString());
        // Opened only after the game has returned, so the test reads what reached the folder and
        // not the game's memory.
        using var history = new HistoryStore(data, new DebugLog());
        var run = history.RunsOfLevel(12, 5).Single();
        Assert.Equal(RunResult.Left, run.Result);
        Assert.True(run.Points > 0);
        // The folder was new, so the earnings began at zero and must equal the points of the
        // single run.
        Assert.Equal(run.Points, StoredKeys.HightScore.Get(new PreferenceStore(data, new DebugLog())));
    }

    [Fact]
    public void A_hostage_hit_shows_minus_five_in_red_and_costs_points_then_earnings()
    {
        using var rig = new LevelRig(13);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        var hostage = rig.All<TargetMinus>().First();
        Assert.True(rig.ShootAt(hostage.Owner));
        var label = rig.Label("AddScore");
        Assert.Equal("-5", label.Text);
        Assert.Equal(Colour.Red, label.Colour with { A = 255 });
        // The run's score may go below zero, and does so at once.
        Assert.Equal(-5, rig.Manager.BullEyeScore);
        // Switched off with the hit, so a second shot cannot strike the same hostage while it is
        // still in the scene.
        Assert.False(hostage.Owner.Get<Collider>()!.Enabled);
        rig.Run(1.05f);
        Assert.Equal(-5, ScoreManager.score);
        // Removal comes after the payment: the points are taken by 1.05 s and the hostage is gone
        // by 1.35 s.
        rig.Run(0.3f);
        Assert.True(hostage.Owner.IsRemoved);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(90f, true)]
    public void A_body_hit_scores_eight_at_once_and_shows_the_splash_only_when_its_hit_points_run_out(float damage, bool splash)
    {
        using var rig = new LevelRig(1);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        var body = rig.All<Target>().First();
        // From 90 hit points, damage of 30 leaves 60 and damage of 90 leaves none. Both rows score
        // 8; only the second brings the splash.
        body.hitPoints = 90;
        // Kept from before the hit, because the spawn point could move with the falling body.
        var at = body.FXSpawn!.Transform.Position;
        bool SplashAt() => rig.Host.Objects.All.Any(o => o.Name == "HitSplash" && !o.IsRemoved && System.Numerics.Vector3.Distance(o.Transform.Position, at) < 0.01f);
        Assert.False(SplashAt());
        // The splash is one of the level pool's copies made ahead, not a new one.
        var pool = rig.Manager.effectPool;
        Assert.Same(rig.Host.Objects.FindFirst<EffectPool>(), pool);
        int made = pool!.Made;
        body.ApplyDamage(damage);
        Assert.Equal(made, pool.Made);
        Assert.Equal(8, rig.Manager.BullEyeScore);
        // The printed figure goes; the card and the head tip over with the body.
        Assert.False(body.Owner.GetInChildren<MeshShape>()!.Enabled);
        Assert.True(body.Owner.Child("Card")!.Get<MeshShape>()!.Enabled);
        Assert.False(body.rigid!.FreezeRotation);
        Assert.Equal(splash, SplashAt());
        Assert.Equal(1, rig.Label("AddScore").Owner.Get<Animator>()!.TriggerCounts["Score"]);
        // By 1.05 s the points are in the earnings while the body is still there; by 1.25 s it is
        // removed.
        rig.Run(1.05f);
        Assert.Equal(8, ScoreManager.score);
        Assert.False(body.Owner.IsRemoved);
        rig.Run(0.2f);
        Assert.True(body.Owner.IsRemoved);
    }

    [Fact]
    public void A_bottle_takes_light_hits_silently_and_breaks_when_its_hit_points_run_out()
    {
        using var rig = new LevelRig(3);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        var bottle = rig.All<Bottle>().First();
        // Three hits of 30 use this up: 60 and then 30 are left without points, and the third hit
        // breaks the bottle and pays 8.
        bottle.hitPoints = 90;
        bottle.ApplyDamage(30);
        bottle.ApplyDamage(30);
        Assert.Equal(0, rig.Manager.BullEyeScore);
        Assert.True(bottle.Owner.Get<MeshShape>()!.Enabled);
        bottle.ApplyDamage(30);
        Assert.Equal(8, rig.Manager.BullEyeScore);
        Assert.Equal("+8", rig.Label("AddScore").Text);
        Assert.False(bottle.Owner.Get<MeshShape>()!.Enabled);
        // Still in the scene after 1.9 s and gone by 2.1 s.
        rig.Run(1.9f);
        Assert.False(bottle.Owner.IsRemoved);
        rig.Run(0.2f);
        Assert.True(bottle.Owner.IsRemoved);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_gun_breaks_a_bottle_within_two_hits(int gun)
    {
        using var rig = new LevelRig(3, prefs: p => StoredKeys.CurrentGun.Set(p, gun));
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        var bottle = rig.All<Bottle>().First();
        Assert.True(rig.ShootAt(bottle.Owner));
        // A gun strong enough to break the bottle at once needs no second shot; a second one is
        // fired only if the first left it whole.
        if (!bottle.WasHit) Assert.True(rig.ShootAt(bottle.Owner));
        Assert.True(bottle.WasHit);
        Assert.Equal(8, rig.Manager.BullEyeScore);
    }

    /// <summary>
    /// The last row is a language number without texts: its three lines stay empty.
    /// </summary>
    [Theory]
    [InlineData(0, "Your Score: 12", "Total Earning: 3030", "Score: 1")]
    [InlineData(1, "Sua pontuação: 12", "Ganhando Total: $3030", "Ponto: 1")]
    [InlineData(2, "Tu puntuación: 12", "Ganancia Total: $3030", "Puntuación: 1")]
    [InlineData(3, "Nilai Anda: 12", "Total produktif: $3030", "Skor: 1")]
    [InlineData(7, "", "", "")]
    public void The_end_panel_writes_its_three_lines_in_the_interface_language(int language, string points, string earnings, string figure)
    {
        using var rig = new LevelRig(4, prefs: p => { StoredKeys.Langauge.Set(p, language); StoredKeys.HightScore.Set(p, 3030); });
        rig.Play();
        // Set directly, so it appears in the points line but is not paid into the earnings, which
        // stay at 3030.
        rig.Manager.BullEyeScore = 12;
        // Runs out within the first frames; the 1.5 s after it also cover the second that the
        // failure panel waits.
        rig.Manager.totalTime = 0.05f;
        rig.Run(1.5f);
        Assert.True(rig.Obj("GameOver").ActiveInScene);
        Assert.Equal(points, rig.Label("GameoverShowScor").Text);
        Assert.Equal(earnings, rig.Label("GameoverShowEarning").Text);
        Assert.Equal(figure, rig.Label("GameoverShowTotalScore").Text);
    }

    [Fact]
    public void The_completion_panel_carries_the_lines_too()
    {
        using var rig = new LevelRig(5, prefs: p => StoredKeys.Langauge.Set(p, 2));
        rig.Play();
        // Enough for level 5's goal. No target was hit, so the earnings line shows 0 next to 200
        // points.
        rig.Manager.BullEyeScore = 200;
        rig.Run(1.5f);
        Assert.Equal("Tu puntuación: 200", rig.Label("ComplShowScor").Text);
        Assert.Equal("Ganancia Total: $0", rig.Label("ComplShowEarning").Text);
        Assert.Equal("Puntuación: 0", rig.Label("ComplShowTotalScore").Text);
    }

    /// <summary>
    /// The figure rises by one for 30 earned and starts over at 3000, with fractions cut toward
    /// zero: 2999 / 30 gives 99, 3000 gives 0, 3030 gives 1 and -35 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 2999, "2999", "Score: 99")]
    [InlineData(0, 3000, "3000", "Score: 0")]
    [InlineData(0, 3030, "3030", "Score: 1")]
    [InlineData(0, -35, "-35", "Score: -1")]
    [InlineData(1, 3030, "Gnhando: $3030", "pontuações: 1")]
    [InlineData(2, 3030, "Ingresos: $3030", "Puntuaciones: 1")]
    [InlineData(3, 3030, "Total produktif: $3030", "skor: 1")]
    public void The_score_keeper_shows_the_earnings_and_the_score_figure_in_the_interface_language(int language, int earnings, string money, string figure)
    {
        using var rig = new LevelRig(1, prefs: p => { StoredKeys.Langauge.Set(p, language); StoredKeys.HightScore.Set(p, earnings); });
        Assert.Equal(money, rig.Label("EarningsText").Text);
        Assert.Equal(figure, rig.Label("ScoreFigureText").Text);
        // Showing the earnings must not change what is stored.
        Assert.Equal(earnings, StoredKeys.HightScore.Get(rig.Host.Prefs));
    }

    [Fact]
    public void An_unknown_language_leaves_the_score_labels_but_still_saves_the_earnings()
    {
        using var rig = new LevelRig(1, prefs: p => StoredKeys.Langauge.Set(p, 7));
        var keeper = rig.Host.Objects.FindFirst<ScoreManager>()!;
        // A mark of the test's own: if it is still there after the change, the label was not
        // written at all.
        rig.Label("EarningsText").Text = "kept";
        keeper.AddScore(-5);
        Assert.Equal("kept", rig.Label("EarningsText").Text);
        Assert.Equal(-5, StoredKeys.HightScore.Get(rig.Host.Prefs));
    }

    /// <summary>
    /// A sum past either end stops at that end. int.MaxValue - 3 plus 8 would be five too many and
    /// becomes int.MaxValue; plain int arithmetic would wrap to a large negative number.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 8, int.MaxValue)]
    [InlineData(int.MaxValue - 3, 8, int.MaxValue)]
    [InlineData(int.MinValue, -5, int.MinValue)]
    [InlineData(int.MinValue + 2, int.MinValue, int.MinValue)]
    [InlineData(100, -5, 95)]
    public void Earnings_edited_to_the_ends_of_the_int_range_stay_there_instead_of_wrapping(int stored, int change, int expected)
    {
        using var rig = new LevelRig(1, prefs: p => StoredKeys.HightScore.Set(p, stored));
        var keeper = rig.Host.Objects.FindFirst<ScoreManager>()!;
        keeper.AddScore(change);
        Assert.Equal(expected, ScoreManager.score);
        Assert.Equal(expected, StoredKeys.HightScore.Get(rig.Host.Prefs));
    }

    /// <summary>
    /// The price is subtracted, so a negative one adds. The second row takes int.MinValue away,
    /// which cannot be negated within an int, so negating the price and adding it would wrap before
    /// any limit applied.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 5, int.MinValue)]
    [InlineData(int.MaxValue - 1, int.MinValue, int.MaxValue)]
    [InlineData(700, 600, 100)]
    public void A_charge_at_the_ends_of_the_int_range_stays_there_instead_of_wrapping(int stored, int price, int expected)
    {
        using var rig = new LevelRig(1, prefs: p => StoredKeys.HightScore.Set(p, stored));
        rig.Host.Objects.FindFirst<ScoreManager>()!.MinusScore(price);
        Assert.Equal(expected, ScoreManager.score);
    }

    [Fact]
    public void A_fresh_install_writes_zero_earnings_on_the_first_frame()
    {
        using var rig = new LevelRig(1);
        // Reading a missing key could give 0 as well; Exists proves that the zero was written.
        Assert.True(StoredKeys.HightScore.Exists(rig.Host.Prefs));
        Assert.Equal(0, StoredKeys.HightScore.Get(rig.Host.Prefs));
        Assert.Equal(0, ScoreManager.dollar);
    }

    [Fact]
    public void A_body_hit_tips_the_whole_man_over_and_takes_his_head_away_with_him()
    {
        using var rig = new LevelRig(1);
        rig.Play();
        var body = rig.All<Target>().First();
        var man = body.Owner.Parent!;
        var head = man.Descendant("Head")!;
        Assert.True(rig.ShootAt(body.Owner));
        Assert.Equal(8, rig.Manager.BullEyeScore);
        // In the middle of the fall: a hit man is removed only after more than a second.
        rig.Run(0.5f);
        // Falling together: the head is no longer where it stood over the post.
        Assert.False(head.IsRemoved);
        Assert.True(head.Get<MeshShape>()!.Enabled);
        // Compares with the height the head has on a standing man, less 0.01, so float noise alone
        // cannot pass for a fall.
        Assert.True(head.Transform.Position.Y < man.Transform.Position.Y + TargetTemplates.HeadHeight - 0.01f);
        rig.Run(0.8f);
        Assert.True(body.Owner.IsRemoved && head.IsRemoved);
        // The head leaving with its body is not a hit and pays nothing.
        Assert.Equal(8, rig.Manager.BullEyeScore);
    }

    [Fact]
    public void A_head_hit_scores_ten_and_takes_the_whole_man()
    {
        using var rig = new LevelRig(1);
        rig.Play();
        var head = rig.All<TargetHead>().First();
        var man = head.Parent!;
        Assert.True(rig.ShootAt(head.Owner));
        Assert.Equal(10, rig.Manager.BullEyeScore);
        rig.Run(1.3f);
        // The man is the head's parent, so body and post parts under him go too.
        Assert.True(man.IsRemoved);
        Assert.Equal(10, rig.Manager.BullEyeScore);
    }

    [Fact]
    public void A_broken_bottle_leaves_only_its_shards()
    {
        using var rig = new LevelRig(3);
        rig.Play();
        var bottle = rig.All<Bottle>().First();
        // Gathered before the shot, so the list holds the whole bottle's shapes and none that the
        // break adds.
        var shapes = new List<MeshShape>();
        bottle.Owner.GetAllInChildren(shapes);
        Assert.True(shapes.Count >= 2 && shapes.All(m => m.Enabled));
        Assert.True(rig.ShootAt(bottle.Owner));
        rig.Run(0.1f);
        Assert.Equal(8, rig.Manager.BullEyeScore);
        // The bottle object outlives its shapes for a while; only the shapes are switched off at
        // once.
        Assert.False(bottle.Owner.IsRemoved);
        Assert.All(shapes, m => Assert.False(m.Enabled, $"{m.Owner.Name} still shown"));
    }

    /// <summary>
    /// A gain carries a plus and zero no sign. The rows at 100 and -100 are the ends of the range
    /// whose texts are kept for reuse, and 250 and -101 lie outside it, where the text must still
    /// be right.
    /// </summary>
    [Theory]
    [InlineData(10, "+10")]
    [InlineData(8, "+8")]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(100, "+100")]
    [InlineData(-100, "-100")]
    [InlineData(250, "+250")]
    [InlineData(-101, "-101")]
    public void The_pop_up_shows_the_points_signed(int points, string text)
    {
        Assert.Equal(text, HitPart.PointsText(points));
        // The ones a hit gives are made once, not on every hit.
        if (Math.Abs(points) <= 100) Assert.Same(HitPart.PointsText(points), HitPart.PointsText(points));
    }
}
