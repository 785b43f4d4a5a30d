using System.Numerics;
using Range.Game;
using Range.Platform;
using Range.Platform.Replays;
using Xunit;

namespace Range.Tests.Replays;

public class ReplayDeterminismTests
{
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        foreach (var level in Levels.All.Select(l => l.Number))
            foreach (var seed in new[] { 3, 17, 2026 })
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void A_human_autoplay_run_replays_with_every_hash_and_figure_equal(int level, int seed)
    {
        var saved = ReplayRig.Record(level, "human", seed);
        var outcome = ReplayRig.Play(saved.Bytes);
        Assert.True(outcome.Matches, $"level {level} seed {seed}: diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal(saved.End.FinalHash, outcome.Hash);
        Assert.Equal((saved.End.Points, saved.End.Shots, saved.End.Hits), (outcome.Points, outcome.Shots, outcome.Hits));
        Assert.True(saved.End.Shots > 0, $"{saved.End} frames {saved.End.Frames}");
        Assert.Equal(level, outcome.Level);
        Assert.True(outcome.HashesChecked >= (int)outcome.Seconds - 1, $"{outcome.HashesChecked} hashes in {outcome.Seconds:0.0} s");
        Assert.True(outcome.Seconds > 2);
    }

    // A run left standing far longer than any is played (a pause or an end panel for hours, at a high frame
    // rate) ends its replay at the most frames a file may hold, so the game never writes one it refuses.
    [Fact]
    public void A_run_longer_than_a_replay_holds_ends_its_replay_there_and_that_replay_plays_and_matches()
    {
        using var host = ReplayRig.Start(3, "human", 5);
        host.Replays.MaxRunFrames = 900;
        // The level's scene, then 1,500 frames of play.
        host.Frame(ReplayRig.Step);
        for (int i = 0; i < 1500; i++) host.Frame(ReplayRig.Step);
        Assert.False(host.Replays.IsRecordingRun);
        host.Replays.WaitForWrites();
        var saved = Assert.Single(host.Replays.Finished);
        Assert.Equal(900, saved.End.Frames);
        var outcome = ReplayRig.Play(saved.Bytes);
        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal((900, saved.End.FinalHash), (outcome.Frames, outcome.Hash));
    }
}

public class ReplayAdsTests
{
    private static int OutsideTheScene(GameHost h) => h.Objects.All.Count(o => !o.IsRemoved && o.Scene != h.Scenes.Active);

    // Objects kept across scenes, made and removed partway through the recording, as the ad layer's are
    // when an ad loads on the networks' own time (which a loaded machine can put off past a short run).
    private static void KeptObjectsComeAndGo(GameHost h, int frame)
    {
        if (frame == 60)
            for (int i = 0; i < 20; i++) h.KeepAcrossLoads(h.CreateObject("Kept " + i));
        if (frame == 150)
            foreach (var o in h.Objects.All.Where(o => o.Name.StartsWith("Kept ", StringComparison.Ordinal) && o.Name.EndsWith('0')).ToList()) h.Remove(o);
    }

    // A player's runs are recorded with the ads on, and every playback has them off: the ad layer's
    // objects, which belong to no scene, come and go in the recording only.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(7, 17)]
    [InlineData(Levels.Bonus3, 2026)]
    public void A_run_recorded_with_ads_on_replays_with_them_off_and_every_hash_matches(int level, int seed)
    {
        int mostRecorded = 0;
        var saved = ReplayRig.Record(level, "human", seed, ads: true, perFrame: (h, f) =>
        {
            KeptObjectsComeAndGo(h, f);
            mostRecorded = Math.Max(mostRecorded, OutsideTheScene(h));
        });
        var (host, playback) = RunReplays.OpenPlayback(ReplayFile.Read(saved.Bytes));
        using (host)
        {
            int mostPlayed = 0;
            while (playback.Step()) mostPlayed = Math.Max(mostPlayed, OutsideTheScene(host));
            var outcome = playback.Outcome();
            Assert.True(mostRecorded > mostPlayed, $"{mostRecorded} objects outside the scene in the recording, {mostPlayed} in the playback");
            Assert.True(outcome.Matches, $"level {level} seed {seed}: diverged at second {outcome.FirstDivergedSecond}");
            Assert.Equal(saved.End.FinalHash, outcome.Hash);
            Assert.Equal((saved.End.Points, saved.End.Shots, saved.End.Hits), (outcome.Points, outcome.Shots, outcome.Hits));
        }
    }

    [Fact]
    public void A_format_one_replay_still_plays_and_checks_with_its_own_slices()
    {
        var saved = ReplayRig.Record(3, "human", 17, format: 1);
        Assert.Equal(1, ReplayFile.Read(saved.Bytes).Version);
        var outcome = ReplayRig.Play(saved.Bytes);
        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal(saved.End.FinalHash, outcome.Hash);
    }
}

public class ReplayAutoplaySwitchTests
{
    // A play script switches the autoplay between frames: on after the briefing has waited three seconds
    // (it presses PLAY and shoots), off again a few seconds later (the clock then runs out).
    [Fact]
    public void A_run_whose_autoplay_a_play_script_switched_on_and_off_replays_exactly()
    {
        var saved = ReplayRig.Record(5, autoplay: null, seed: 11, perFrame: (h, f) =>
        {
            if (f == 180) Autoplay.Enable(h, "human");
            if (f == 420) Autoplay.Enable(h, "off");
        });
        Assert.True(saved.End.Shots > 0, "the autoplay never shot");
        Assert.Equal("failed", saved.End.Result);
        var file = ReplayFile.Read(saved.Bytes);
        Assert.Equal(new[] { ReplayEvents.AutoplayHuman, ReplayEvents.AutoplayOff }, file.Frames.Where(f => f.Events != ReplayEvents.None).Select(f => f.Events));

        var outcome = ReplayRig.Play(saved.Bytes);

        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal((saved.End.Points, saved.End.Shots, saved.End.Hits), (outcome.Points, outcome.Shots, outcome.Hits));
    }
}

public class ReplayEndedByClickTests
{
    // A player clicks SAVE REPLAY on the end panel: the click is handled inside a frame, which ends the run.
    private sealed class SavesAtTheEnd : IInputSource
    {
        public GameHost? Host;
        public int Clicks;
        private int _seen;
        private bool _pressed;

        public void Poll(InputState input)
        {
            var save = Host?.Objects.All.FirstOrDefault(o => o.Name == "ReplaySave" && o.ActiveInScene && !o.IsRemoved);
            if (save?.Rect == null || Clicks > 0)
            {
                input.SetButton(PointerButton.Left, false);
                return;
            }
            // A moment and a half after the panel is up, as a player reads it first.
            if (++_seen < 90) return;
            input.SetPointer(CanvasScaler.CanvasToWindow(save.Rect.WorldRect.Center, input.WindowSize));
            // Held for one frame, then let go over the button.
            input.SetButton(PointerButton.Left, !_pressed);
            if (_pressed) Clicks++;
            _pressed = true;
        }
    }

    [Fact]
    public void A_run_ended_by_a_click_on_its_end_panel_replays_to_the_same_final_hash()
    {
        var player = new SavesAtTheEnd();
        var saved = ReplayRig.Record(1, "human", 5, perFrame: (h, _) => player.Host = h, input: player);
        Assert.Equal(1, player.Clicks);
        Assert.Equal("completed", saved.End.Result);

        var outcome = ReplayRig.Play(saved.Bytes);

        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal(saved.End.FinalHash, outcome.Hash);
    }
}

public class ReplayRecordTests
{
    // The player wins a level, then plays it again (RESTART) and does no better: the second run's end
    // panel shows no NEW BEST, and its playback, in a host with no record of its own, must show none too.
    [Fact]
    public void A_second_attempt_replays_against_the_bests_the_first_left()
    {
        using var host = ReplayRig.Start(1, "human", 1);
        bool secondShowedABest = true;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            for (int f = 0; f < 6000 && host.Objects.FindFirst<GameManager>()?.LevelComplet?.ActiveInScene != true; f++) host.Frame(ReplayRig.Step);
            host.RunFrames(60);
            var gm = host.Objects.FindFirst<GameManager>()!;
            if (attempt == 0) gm.OnRestart();
            else
            {
                secondShowedABest = gm.Recorder!.NewBestPoints || gm.Recorder.NewBestAccuracy;
                host.Scenes.Load("Menu");
            }
            host.Frame(ReplayRig.Step);
        }
        host.Replays.WaitForWrites();
        Assert.Equal(2, host.Replays.Finished.Count);
        Assert.False(secondShowedABest);
        var second = host.Replays.Finished[1];
        Assert.Equal("40", ReplayFile.Read(second.Bytes).Header.RecordValue("best-points"));

        var outcome = ReplayRig.Play(second.Bytes);

        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal(second.End.FinalHash, outcome.Hash);
    }
}

public class ReplayDivergenceTests
{
    [Fact]
    public void A_level_left_from_its_briefing_leaves_no_replay()
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal) { [SettingKeys.Ads] = "off" };
        using var host = RangeGame.CreateHost(new HostOptions { Seed = 1, Settings = settings });
        host.Replays.Recording = true;
        host.Scenes.LoadNow(RangeGame.FirstScene);
        host.Frame(ReplayRig.Step);
        MenuManager.LevelNo = 4;
        host.Scenes.Load(Levels.SceneFor(4)!);
        host.RunSeconds(2);
        Assert.True(host.Replays.IsRecordingRun);
        host.Scenes.Load("Menu");
        host.Frame(ReplayRig.Step);
        host.Replays.WaitForWrites();
        Assert.Empty(host.Replays.Finished);
    }

    private sealed class SteadyMouse : IInputSource
    {
        public void Poll(InputState input) => input.AddPointerDelta(new System.Numerics.Vector2(3, -1));
    }

    private static byte[] Rewrite(byte[] bytes, Action<ReplayFile> change)
    {
        var file = ReplayFile.Read(bytes);
        change(file);
        return ReplayFile.Write(file.Header, file.Frames, file.End);
    }

    [Fact]
    public void A_replay_whose_input_was_changed_diverges_from_the_second_of_the_change()
    {
        var saved = ReplayRig.Record(12, "human", 5);
        int frame = 0;
        double seconds = 0;
        var changed = Rewrite(saved.Bytes, f =>
        {
            // Half way through, one frame runs a little longer than it did.
            frame = f.Frames.Length / 2;
            for (int i = 0; i < frame; i++) seconds += f.Frames[i].Delta;
            f.Frames[frame].Delta *= 1.5f;
        });
        var outcome = ReplayRig.Play(changed);
        Assert.False(outcome.Matches);
        Assert.InRange(outcome.FirstDivergedSecond!.Value, (int)seconds, (int)seconds + 1);
    }

    [Fact]
    public void A_replay_plays_with_the_sensitivity_and_field_of_view_it_was_recorded_with()
    {
        var saved = ReplayRig.Record(5, "perfect", 9, prefs: p => { StoredKeys.Sensitivity.Set(p, 2.5f); StoredKeys.FieldOfView.Set(p, 100f); }, input: new SteadyMouse());
        Assert.Equal(2.5f, saved.Header.Pref(StoredKeys.Sensitivity.Name));
        Assert.True(ReplayRig.Play(saved.Bytes).Matches);

        foreach (var (key, value) in new[] { (StoredKeys.Sensitivity.Name, 1f), (StoredKeys.FieldOfView.Name, 75f) })
        {
            var other = Rewrite(saved.Bytes, f =>
            {
                int i = f.Header.Prefs.FindIndex(p => p.Key == key);
                f.Header.Prefs[i] = new ReplayPref(key, value);
            });
            Assert.False(ReplayRig.Play(other).Matches, $"{key} {value} played the same");
        }
    }
}

public class ReplayRulesOfItsFormatTests
{
    // A player who double-clicks the briefing's PLAY: the second click lands in play three frames later.
    private sealed class DoubleClicksPlay : IInputSource
    {
        public GameHost? Host;
        private int _seen;
        private Vector2 _at;

        public void Poll(InputState input)
        {
            var play = Host?.Objects.FindByName(GameplayScene.BriefingPlayButtonName);
            if (play?.Rect != null) _at = CanvasScaler.CanvasToWindow(play.Rect.WorldRect.Center, input.WindowSize);
            if (_at == default) return;
            _seen++;
            input.SetPointer(_at);
            input.SetButton(PointerButton.Left, _seen is 30 or 34);
        }
    }

    // Since format 3 the second click of a double click on PLAY is no shot; a file of format 2 was
    // recorded when it was one, and its playback must shoot it again to end as it did.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(ReplayFile.FormatVersion, 0)]
    public void A_replay_plays_by_the_rules_of_the_format_it_was_recorded_in(int format, int shots)
    {
        var player = new DoubleClicksPlay();
        var saved = ReplayRig.Record(1, autoplay: null, seed: 5, perFrame: (host, _) => player.Host = host, input: player, format: format);
        Assert.Equal(format, ReplayFile.Read(saved.Bytes).Version);
        Assert.Equal(shots, saved.End.Shots);

        var outcome = ReplayRig.Play(saved.Bytes);

        Assert.True(outcome.Matches, $"diverged at second {outcome.FirstDivergedSecond}");
        Assert.Equal(saved.End.FinalHash, outcome.Hash);
        Assert.Equal(shots, outcome.Shots);
    }
}

public class ReplayClockTests
{
    // A run played on 2 January 2020 shows that date (a target sheet's) when it is watched years later:
    // the playback's clock is the recording's, moving on with the replayed frames.
    [Fact]
    public void A_playback_keeps_the_date_and_time_of_the_run_it_replays()
    {
        var played = new DateTime(2020, 1, 2, 9, 30, 0, DateTimeKind.Utc);
        var saved = ReplayRig.Record(1, "perfect", 3, clock: new ManualClock(played.ToLocalTime()));
        var file = ReplayFile.Read(saved.Bytes);
        Assert.Equal(played, file.Header.StartedAtUtc);

        var (host, playback) = RunReplays.OpenPlayback(file);
        using (host)
        {
            Assert.Equal(played, host.Clock.UtcNow);
            var outcome = playback.RunToEnd();
            Assert.True(outcome.Matches);
            var elapsed = host.Clock.UtcNow - played;
            Assert.InRange(elapsed.TotalSeconds, outcome.Seconds - 0.1, outcome.Seconds + 0.1);
            Assert.Equal(played.ToLocalTime().Date, host.Clock.Now.Date);
        }
    }
}
