/*
 * Checks the rules of a played level through a LevelRig, which gives the tests a host, the scene's
 * manager and ways to click, shoot and step frames. A test builds the rig with a level number,
 * often starts the clock with Play, forces a field such as totalTime, BullEyeScore or BulletsLeft,
 * and steps time with Frame or Run so that the game's own update reacts. Order matters: the clock
 * stands still in the briefing until Play. Results are read from the manager's flags, the panels,
 * the time scale, the counts of sounds and events, and the stored preferences.
 */
using Range.Game;
using Range.Platform;
using Xunit;

namespace Range.Tests.Game;

public class LevelRuleTests
{
    /// <summary>
    /// The label cuts fractions off and does not round: 59.99 reads 0:59, not 1:00. 65.4 is one
    /// minute and 5.4 seconds, so the seconds are padded to 05. 600 must still read 10:00 after the
    /// frame, so the expected text is that of the time as it was set, not less one step.
    /// </summary>
    [Theory]
    [InlineData(65.4f, "1:05")]
    [InlineData(0.4f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(600f, "10:00")]
    public void Time_label_shows_whole_minutes_and_two_digit_seconds(float left, string shown)
    {
        using var rig = new LevelRig(13);
        rig.Play();
        rig.Manager.totalTime = left;
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal(shown, rig.Manager.totaltimeText!.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(Levels.Bonus2)]
    public void The_briefing_shows_the_level_time_whole_and_the_clock_starts_at_play(int levelNo)
    {
        // The scene's first frame is measured before the run stops the clock for the briefing.
        using var rig = new LevelRig(levelNo);
        float full = Levels.ByNumber(levelNo)!.Time;
        // Two seconds of frames in the briefing may take nothing off, hence the exact comparison
        // below.
        rig.Run(2f);
        Assert.Equal(full, rig.Manager.totalTime);
        Assert.Equal(GameManager.TimeText(full), rig.Manager.totaltimeText!.Text);
        rig.Play();
        rig.Run(1f);
        // One second of play is gone, with 0.05 s allowed to each side because the frames need not
        // add up to exactly one second.
        Assert.InRange(rig.Manager.totalTime, full - 1.05f, full - 0.95f);
    }

    /// <summary>
    /// Turns the names in the theory rows into colours, since an attribute takes only constants.
    /// Any name but white and red falls through to blue, a colour the rule under test does not
    /// give, so a label that is still blue was left alone.
    /// </summary>
    private static Colour Named(string name) => name switch { "white" => Colour.White, "red" => Colour.Red, _ => new Colour(0, 0, 255) };

    /// <summary>
    /// Ten is tested from two starting colours: if the label came out the same both times, the rule
    /// would be setting a colour at ten instead of keeping the old one.
    /// </summary>
    [Theory]
    [InlineData(11, "blue", "white")]
    [InlineData(10, "blue", "blue")]
    [InlineData(10, "white", "white")]
    [InlineData(9, "blue", "red")]
    public void Bullets_label_turns_white_above_ten_red_below_and_keeps_its_colour_at_ten(int bullets, string before, string after)
    {
        using var rig = new LevelRig(1);
        // The colour is set before the frame, so a change seen afterwards comes from the frame's
        // own update.
        rig.Manager.AmmoText!.Colour = Named(before);
        rig.Gun.BulletsLeft = bullets;
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal(bullets.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Manager.AmmoText.Text);
        Assert.Equal(Named(after), rig.Manager.AmmoText.Colour);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.5f, false)]
    public void A_goal_reached_with_less_than_a_second_left_is_no_win(float left, bool wins)
    {
        using var rig = new LevelRig(13);
        rig.Play();
        rig.Manager.totalTime = left;
        // Giving the run its goal directly, without shots, leaves the time as the one thing that
        // differs between the rows.
        rig.Manager.BullEyeScore = rig.Manager.totalScore;
        // Three seconds outlast both starting times and the delay before the end panel, so the
        // outcome is settled when it is read.
        rig.Run(3f);
        Assert.Equal(wins, rig.Manager.isLevelCompleted);
        Assert.Equal(!wins, rig.Manager.isLevelFailed);
        Assert.Equal(!wins, rig.Manager.isTimeOver);
        Assert.Equal(!wins, rig.Obj("GameOver").ActiveInScene);
    }

    [Fact]
    public void Running_out_of_time_fails_with_the_time_flag_the_failure_panel_its_sound_and_a_stopped_clock()
    {
        using var rig = new LevelRig(1);
        rig.Play();
        // Stops just after the level's time has run out: the flags are up, but the failure panel
        // is still to come.
        rig.Run(40.2f);
        Assert.True(rig.Manager.isTimeOver);
        Assert.True(rig.Manager.isLevelFailed);
        Assert.False(rig.Manager.isBulletsEnd);
        Assert.False(rig.Obj("GameOver").ActiveInScene);
        // The panel follows the flags by about a second: it is absent at 40.2 s and present at
        // 41.3 s.
        rig.Run(1.1f);
        Assert.True(rig.Obj("GameOver").ActiveInScene);
        Assert.False(rig.Obj("GamePlay").ActiveInScene);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        // A count of exactly one matters here, because the failed state lasts over many frames and
        // could play the sound on each of them.
        Assert.Equal(1, rig.Played("level-failed"));
        Assert.Equal(1, rig.Events("Level Failed..."));
        Assert.Equal("Your Score: 0", rig.Label("GameoverShowScor").Text);
        Assert.False(rig.Host.Input.PointerCaptured);
    }

    [Fact]
    public void The_last_bullet_fired_below_the_goal_fails_in_the_same_frame_for_lack_of_bullets()
    {
        using var rig = new LevelRig(13);
        rig.Play();
        rig.Host.Frame(LevelRig.Step);
        // Level 13 has six bullets. Five go into the sky, which scores nothing, so the run is
        // short of its goal but not yet lost.
        for (int i = 0; i < 5; i++) Assert.True(rig.ShootSky());
        Assert.False(rig.Manager.isLevelFailed);
        // The shot and the end test share a frame: the tick that follows the shot sees no bullets.
        Assert.True(rig.ShootSky());
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal(0, rig.Gun.BulletsLeft);
        Assert.True(rig.Manager.isBulletsEnd);
        Assert.False(rig.Manager.isTimeOver);
        rig.Run(1.1f);
        Assert.True(rig.Obj("GameOver").ActiveInScene);
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.Equal(1, rig.Played("level-failed"));
        // More frames pass over the failed run; the counts must stay at one, so the failure
        // sequence is not started again.
        rig.Run(2f);
        Assert.Equal(1, rig.Played("level-failed"));
        Assert.Equal(1, rig.Events("Level Failed..."));
    }

    [Fact]
    public void A_won_run_latches_its_completion_and_never_fails_afterwards()
    {
        using var rig = new LevelRig(3, prefs: p => StoredKeys.RateUs.Set(p, 1));
        rig.Play();
        // Meets the goal without shots; the next frames find the score reached and start the
        // completion.
        rig.Manager.BullEyeScore = rig.Manager.totalScore;
        rig.Run(1.5f);
        Assert.True(rig.Obj("LevelComplet").ActiveInScene);
        Assert.False(rig.Obj("Player").ActiveInScene);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        // The time scale is still 1 after the win, so these 45 s go through the game's clock. A
        // win that did not latch could turn into a failure here or run its sequence a second time.
        rig.Run(45f);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.Equal(1, rig.Played("level-complete"));
        Assert.Equal(1, rig.Events("Level Completed..."));
        // The log text is matched letter for letter, so it has to change together with the game's
        // own line.
        Assert.Equal(1, rig.Host.Log.Count("11copmleted"));
        // The win is stored under the key of the level it opens: winning level 3 sets the one for
        // L4.
        Assert.Equal(1, StoredKeys.Unlock("L4").Get(rig.Host.Prefs));
    }

    [Fact]
    public void A_bonus_level_asked_to_complete_on_many_frames_runs_its_sequence_once_and_never_fails()
    {
        using var rig = new LevelRig(Levels.Bonus1);
        rig.Play();
        // A bonus level has no goal and is won when its clock nears the end, before zero. The 8 s
        // below outlast the 3.5 s left here, so a failure at zero or a repeated completion would
        // show.
        rig.Manager.totalTime = 3.5f;
        rig.Run(8f);
        Assert.True(rig.Obj("LevelComplet").ActiveInScene);
        Assert.Equal(1, StoredKeys.Unlock("L6").Get(rig.Host.Prefs));
        Assert.Equal(1, rig.Played("level-complete"));
        Assert.Equal(1, rig.Events("Level Completed..."));
        Assert.False(rig.Manager.isLevelFailed);
        Assert.False(rig.Obj("RatesUs").ActiveInScene);
    }

    /// <summary>
    /// The prompt value says whether the level is one after which the prompt is due, and it shows
    /// only if rating is also still active. In the second row it is due but switched off: no prompt
    /// comes and the clock stops instead, hence the time scale of 0.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, 1f)]
    [InlineData(2, false, true, 0f)]
    [InlineData(3, true, false, 1f)]
    [InlineData(Levels.Bonus2, true, true, 1f)]
    public void The_rate_prompt_shows_after_even_levels_only_while_it_may(int levelNo, bool rateActive, bool prompt, float timeScale)
    {
        using var rig = new LevelRig(levelNo);
        rig.Play();
        if (!rateActive) rig.Manager.DeactiveRate();
        rig.Manager.BullEyeScore = 10000;
        // Points do not finish a bonus level, so its clock is moved close to the end; the numbered
        // levels finish by the score set above.
        if (levelNo == Levels.Bonus2) rig.Manager.totalTime = 3.2f;
        rig.Run(2f);
        Assert.Equal(prompt && rateActive, rig.Obj("RatesUs").ActiveInScene);
        Assert.Equal(timeScale, rig.Host.Time.TimeScale);
        Assert.False(rig.Obj("Player").ActiveInScene);
    }

    [Fact]
    public void The_last_bonus_level_shows_the_last_level_panel_over_the_running_play_and_writes_no_key()
    {
        using var rig = new LevelRig(Levels.Bonus3);
        rig.Play();
        // Two seconds later 1.4 s of this would be left, so the panel has to come before the time
        // is up.
        rig.Manager.totalTime = 3.4f;
        rig.Run(2f);
        Assert.True(rig.Obj("FinalLevel").ActiveInScene);
        Assert.True(rig.Obj("GamePlay").ActiveInScene);
        Assert.Equal(0, rig.Events("Level Completed..."));
        // Six seconds have now passed since 3.4 were left, so the end of the clock lies behind and
        // must not have failed the run.
        rig.Run(4f);
        Assert.False(rig.Manager.isLevelFailed);
        Assert.Equal(1, rig.Played("level-complete"));
        // Compares the stored keys with the names of the keys that open levels; other keys may be
        // there.
        Assert.DoesNotContain(rig.Host.Prefs.Keys, k => Levels.All.Any(l => l.OpenedBy?.Name == k));
    }

    [Fact]
    public void Pause_stops_the_clock_and_resume_carries_on_from_the_same_time()
    {
        using var rig = new LevelRig(5);
        rig.Play();
        rig.Run(1f);
        rig.Button("PauseButton").Click();
        Assert.True(rig.Obj("GamePaused").ActiveInScene);
        // Read after the click, when the pause already holds. Five seconds of frames must then
        // leave the value exactly as it is.
        float held = rig.Manager.totalTime;
        rig.Run(5f);
        Assert.Equal(held, rig.Manager.totalTime);
        rig.Button("Pause_Resume").Click();
        Assert.False(rig.Obj("GamePaused").ActiveInScene);
        rig.Run(1f);
        Assert.InRange(rig.Manager.totalTime, held - 1.05f, held - 0.95f);
    }

    // The pointer let go over the pause panel is put on RESUME, also when an ad closed over the panel hands
    // it back to play for a moment; before, it was then freed at the window's centre, on RESTART.
    [Theory]
    [InlineData("the pause")]
    [InlineData("an ad closed over the pause panel")]
    public void The_pointer_let_go_over_the_pause_panel_is_put_on_resume(string how)
    {
        using var rig = new LevelRig(5);
        rig.Play();
        rig.Run(1f);
        var input = rig.Host.Input;
        Assert.True(input.PointerCaptured);
        // As the pause key does.
        rig.Button("PauseButton").Click();
        // The pointer is released by the game's update, not by the click itself, so a frame has to
        // pass first.
        rig.Host.Frame(LevelRig.Step);
        Assert.True(rig.Obj("GamePaused").ActiveInScene);
        Assert.False(input.PointerCaptured);
        if (how.StartsWith("an ad", StringComparison.Ordinal))
        {
            // The window let go of it where asked; then the ad gives it back.
            input.FreePointerAt = null;
            rig.Run(0.5f);
            // While the panel stays open and nobody captures the pointer again, the game must not
            // place it a second time; otherwise it would pull the pointer out of the player's
            // hand.
            Assert.Null(input.FreePointerAt);
            // Capturing it again stands for the ad handing the pointer back. The next frame must
            // both release it and name the place anew.
            input.PointerCaptured = true;
            rig.Host.Frame(LevelRig.Step);
            Assert.False(input.PointerCaptured);
        }
        var resume = rig.Obj("Pause_Resume").Rect!.WorldRect.Center;
        // The button's rectangle is in canvas units and the pointer's place in window units, so
        // the centre is converted with the window's size before the two are compared.
        Assert.Equal(CanvasScaler.CanvasToWindow(resume, input.WindowSize), input.FreePointerAt);
    }

    [Fact]
    public void The_reward_gives_ten_bullets_after_running_dry_thirty_seconds_after_running_late_and_then_nothing()
    {
        using var rig = new LevelRig(4);
        // No frame is stepped in this test, so the values change only through the reward calls and
        // the lines that set them.
        rig.Manager.isBulletsEnd = true;
        rig.Gun.BulletsLeft = 0;
        rig.Manager.GiveRewardByWatchingAD();
        Assert.Equal(10, rig.Gun.BulletsLeft);
        Assert.False(rig.Manager.isBulletsEnd);
        // The first call cleared the bullets flag, so with this one raised the second call pays in
        // time: 0 becomes 30 while the bullets stay at 10.
        rig.Manager.isTimeOver = true;
        rig.Manager.totalTime = 0;
        rig.Manager.GiveRewardByWatchingAD();
        Assert.Equal(30f, rig.Manager.totalTime);
        // Both flags are down by now, and a call without either changes neither the time nor the
        // bullets.
        rig.Manager.GiveRewardByWatchingAD();
        Assert.Equal(30f, rig.Manager.totalTime);
        Assert.Equal(10, rig.Gun.BulletsLeft);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(0)]
    [InlineData(16)]
    public void A_number_that_is_no_level_keeps_the_scene_values_and_places_no_targets(int levelNo)
    {
        using var rig = new LevelRig(levelNo);
        rig.Run(0.5f);
        Assert.Equal(0, rig.Manager.targetSpawned);
        Assert.Empty(rig.All<HitPart>());
        Assert.Empty(rig.All<Bulleye>());
        // An unknown level number is met without an exception, besides leaving the field empty.
        Assert.Equal(0, rig.Host.ExceptionCount);
    }

    [Fact]
    public void Level_thirteen_gives_every_gun_its_bullets_and_clip_and_sets_its_time_and_goal()
    {
        // The one level whose clip is larger than its bullets.
        var l13 = Levels.ByNumber(13)!;
        using var rig = new LevelRig(13);
        // Goes through the whole list of guns, not just the one in hand, so a gun taken up later
        // has the level's numbers too.
        Assert.All(rig.Manager.Guns, g => { Assert.Equal(l13.Bullets, g!.BulletsLeft); Assert.Equal(l13.Clip, g.ClipSize); });
        Assert.InRange(rig.Manager.totalTime, l13.Time - 0.1f, l13.Time);
        Assert.Equal(l13.Goal, rig.Manager.totalScore);
    }

    [Fact]
    public void A_fresh_start_stores_gun_one_and_counts_the_run()
    {
        // Nothing is played here: what is checked is the state that building the scene leaves,
        // with the briefing up and the clock held at 0.
        using var rig = new LevelRig(1);
        Assert.Equal(1, StoredKeys.CurrentGun.Get(rig.Host.Prefs));
        Assert.Equal(1, StoredKeys.GameCount.Get(rig.Host.Prefs));
        Assert.Equal(0f, rig.Host.Time.TimeScale);
        Assert.False(rig.Obj("PauseButton").ActiveInScene);
        Assert.Equal(1, rig.Events("Level Started..."));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void A_stored_gun_that_is_no_gun_equips_gun_one_and_says_so(int stored)
    {
        // The preference is written before the scene is built, because the gun is chosen while it
        // starts.
        using var rig = new LevelRig(1, prefs: p => StoredKeys.CurrentGun.Set(p, stored));
        Assert.Equal(1, GunManager.GunNo);
        Assert.Same(rig.Manager.Guns[0], rig.Manager.currentGun);
        Assert.True(rig.Manager.Guns[0]!.Owned);
        // The error has to name the key, so that a reader of the log can find the stored value
        // that was turned down.
        Assert.Contains(rig.Host.Log.Snapshot(), l => l.Level == LogLevel.Error && l.Text.Contains(StoredKeys.CurrentGun.Name, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_stored_gun_is_the_one_in_hand(int gun)
    {
        using var rig = new LevelRig(1, prefs: p => StoredKeys.CurrentGun.Set(p, gun));
        Assert.Equal(gun, GunManager.GunNo);
        // Guns count from 1 and the list from 0: stored gun 2 is Guns[1].
        Assert.Same(rig.Manager.Guns[gun - 1], rig.Weapons.Equipped);
        Assert.True(rig.Manager.Guns[gun - 1]!.Owned);
        Assert.False(rig.Manager.Guns[0]!.Owned);
    }

    [Fact]
    public void Next_opens_the_menu_on_its_level_strip_and_the_rate_link_stores_its_key()
    {
        using var rig = new LevelRig(2);
        rig.Manager.OnRateUs();
        Assert.Equal(1, StoredKeys.RateUs.Get(rig.Host.Prefs));
        // The rig's shell records addresses instead of opening them, so the link can be checked
        // without a browser.
        Assert.Contains(OutboundLinks.OwnStorePage, ((RecordingShell)rig.Host.Shell).OpenedUrls);
        rig.Manager.OnNext();
        // The flag is static and so outlives the scene change; that is how the menu can learn that
        // it was opened by Next.
        Assert.True(GameManager.NextLevel);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.True(rig.Obj("LoadingBar").ActiveInScene);
        // OnNext only puts up the loading bar; the scene itself changes on the following frame.
        rig.Host.Frame(LevelRig.Step);
        Assert.Equal("Menu", rig.Host.Scenes.ActiveName);
    }
}
