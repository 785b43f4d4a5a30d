/*
 * Plays scripts against a real headless host and checks what reaches the game, how long steps take
 * and how failures are reported. Fixture builds a scene with buttons in awkward states and a
 * KeyRecorder; Play parses a script, makes its runner the host's input source and runs frames
 * until the script ends or the limit is hit. Exit code 0 means that the script finished, 3 that a
 * step failed or was cut off. Frames last 1/60 second, so script times translate to exact frame
 * counts. xUnit makes a new instance for each case, so the list of clicks starts empty.
 */
using System.Numerics;
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform;
using Xunit;

namespace Range.Tests.Headless;

public class ScriptRunnerTests
{
    /// <summary>Clicks made on the fixture's buttons, by button name.</summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Writes down the input seen in each frame. Within a frame the order of the checks is fixed,
    /// with "right" directly before "Space", and the press test relies on that to count frames
    /// where both are held.
    /// </summary>
    private sealed class KeyRecorder : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Tick()
        {
            if (Input.WentDown(Key.Escape)) Seen.Add("Escape down");
            if (Input.WentUp(Key.Escape)) Seen.Add("Escape up");
            if (Input.IsHeld(Key.W)) Seen.Add("W");
            if (Input.TypedText.Length > 0) Seen.Add("typed " + Input.TypedText);
            if (Input.IsHeld(PointerButton.Right)) Seen.Add("right");
            if (Input.IsHeld(Key.Space)) Seen.Add("Space");
        }
    }

    private GameHost Fixture()
    {
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true });
        // The three Play buttons are created out of reading order, so an occurrence number that
        // followed creation order would pick the wrong one.
        host.Scenes.Register("Fixture", b =>
        {
            var canvas = Ui.Canvas(b, "Canvas");
            // Reading order: the top row left to right, then the row below.
            Ui.Button(b, canvas, "PlayLowLeft", "Play", At.Center(-300, 200).Sized(300, 100), onClick: () => _clicks.Add("PlayLowLeft"));
            Ui.Button(b, canvas, "PlayTopRight", "Play", At.Center(300, -200).Sized(300, 100), onClick: () => _clicks.Add("PlayTopRight"));
            Ui.Button(b, canvas, "PlayTopLeft", "Play", At.Center(-300, -200).Sized(300, 100), onClick: () => _clicks.Add("PlayTopLeft"));
            // The next three buttons each exist but cannot be clicked: one is not interactable,
            // one is inactive, and one lies under a panel that is larger, has the same centre and
            // is added after it.
            var locked = Ui.Button(b, canvas, "Locked", "Shop", At.Center().Sized(300, 100), onClick: () => _clicks.Add("Locked"));
            locked.Interactable = false;
            Ui.Button(b, canvas, "Hidden", "Quit", At.Center(0, 400).Sized(300, 100), onClick: () => _clicks.Add("Hidden"), active: false);
            Ui.Button(b, canvas, "Covered", "Options", At.Center(600, 400).Sized(300, 100), onClick: () => _clicks.Add("Covered"));
            Ui.Panel(b, canvas, "Cover", At.Center(600, 400).Sized(400, 200), Theme.PanelDark);
            // The expect steps look for parts of this text, such as "the range", so they match on
            // a substring.
            Ui.Label(b, canvas, "Banner", "Welcome to the range", At.Top(0, 60).Sized(1200, 100));
            b.Create("Keys").Add(new KeyRecorder());
        });
        host.Scenes.LoadNow("Fixture");
        return host;
    }

    private static (int Code, ScriptRunner Runner) Play(GameHost host, string script, int? frames = null)
    {
        var runner = new ScriptRunner(host, ScriptParser.Parse(script), null, TextWriter.Null);
        // Has to be set before the run, since the runner's steps reach the game only as input read
        // from this source.
        host.Options.InputSource = runner;
        return (GameRunner.RunHeadless(host, runner, frames), runner);
    }

    [Theory]
    [InlineData("click \"Play\"", "PlayTopLeft")]
    [InlineData("click \"Play\" 2", "PlayTopRight")]
    [InlineData("click \"Play\" 3", "PlayLowLeft")]
    [InlineData("click @PlayLowLeft", "PlayLowLeft")]
    public void A_click_presses_the_control_through_the_pointer(string step, string clicked)
    {
        using var host = Fixture();
        var (code, _) = Play(host, step);
        Assert.Equal(0, code);
        Assert.Equal(new[] { clicked }, _clicks);
    }

    [Theory]
    [InlineData("click \"Nothing here\"")]
    [InlineData("click \"Play\" 4")]
    [InlineData("click \"Shop\"")]      // not interactable
    [InlineData("click \"Quit\"")]      // not active in the scene
    [InlineData("click \"Options\"")]   // a panel covers it
    [InlineData("click @Cover")]        // no control there
    public void A_click_with_nothing_to_click_fails_after_two_seconds_naming_the_step(string step)
    {
        using var host = Fixture();
        long before = host.FramesRun;
        // The wait before the click shows that the two seconds start with the step itself. The
        // wait after it must never run; it would add 60 frames.
        var (code, runner) = Play(host, "wait 0.1\n" + step + "\nwait 1\n");
        Assert.Equal(3, code);
        Assert.StartsWith($"script line 2: {step}: ", runner.Failure);
        Assert.Empty(_clicks);
        // 0.1 seconds are 6 frames and the two second limit is 120, with up to two frames of slack
        // for the change of step and the failure.
        Assert.InRange(host.FramesRun - before, 120 + 6, 120 + 8);
    }

    [Fact]
    public void A_click_that_cannot_reach_its_control_fails_instead_of_passing_silently()
    {
        using var host = Fixture();
        // The button is visible and free, so only the captured pointer stands in the way, and the
        // failure has to say so.
        host.Input.PointerCaptured = true;
        var (code, runner) = Play(host, "click \"Play\"");
        Assert.Equal(3, code);
        Assert.Contains("captured", runner.Failure);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_click_waits_for_its_control_to_appear()
    {
        using var host = Fixture();
        host.Objects.FindByNameIncludingInactive("Hidden")!.SetActive(false);
        // 30 frames are half a second, less than the two seconds a click waits, so it is the frame
        // limit that ends this run.
        var (code, _) = Play(host, "click \"Quit\"", frames: 30);
        Assert.Equal(3, code);

        // Same host: the button shows half a second in, and the waiting click finds it.
        var runner = new ScriptRunner(host, ScriptParser.Parse("click \"Quit\""), null, TextWriter.Null);
        host.Options.InputSource = runner;
        // Called directly because Play offers no hook after a frame. The button appears after
        // frame 30, well before the click would give up at about 120.
        int code2 = GameRunner.RunHeadless(host, runner, null, afterFrame: f =>
        {
            if (f == 30) host.Objects.FindByNameIncludingInactive("Hidden")!.SetActive(true);
        });
        Assert.Equal(0, code2);
        Assert.Equal(new[] { "Hidden" }, _clicks);
    }

    [Fact]
    public void Waits_run_on_host_time_while_the_game_is_paused()
    {
        using var host = Fixture();
        // Game time stands still, so a wait measured on it would never end.
        host.Time.TimeScale = 0;
        long before = host.FramesRun;
        var (code, _) = Play(host, "wait 1\nexpect \"the range\" 0\n");
        Assert.Equal(0, code);
        // One second is 60 frames. The expect with a time of 0 is already true and costs no frame
        // of its own.
        Assert.Equal(60, host.FramesRun - before);
    }

    [Fact]
    public void Keys_holds_and_typing_reach_the_game_as_input()
    {
        using var host = Fixture();
        var (code, _) = Play(host, "key Esc\nhold W 0.05\ntype \"abc\"\n");
        Assert.Equal(0, code);
        var seen = host.Objects.FindFirst<KeyRecorder>()!.Seen;
        // Esc is accepted as a name for Escape, and its press and release are both seen. 0.05
        // seconds at 60 frames a second hold W for 3 frames, and the typed text arrives whole in a
        // single frame.
        Assert.Equal(new[] { "Escape down", "Escape up", "W", "W", "W", "typed abc" }, seen);
    }

    [Fact]
    public void Press_holds_a_button_or_key_while_later_steps_run_until_its_release()
    {
        using var host = Fixture();
        var (code, _) = Play(host, "press mouse-right\npress Space\nwait 0.05\nrelease mouse-right\nwait 0.05\nrelease Space\nhold mouse-right 0.05\n");
        Assert.Equal(0, code);
        var seen = host.Objects.FindFirst<KeyRecorder>()!.Seen;
        // Both held through the first wait, only the key through the second, then the button alone.
        int both = 0;
        // A "right" directly followed by "Space" is one frame with both held. Subtracting those
        // pairs from all "Space" entries leaves the frames where only the key was down.
        for (int i = 0; i + 1 < seen.Count; i++)
            if (seen[i] == "right" && seen[i + 1] == "Space") both++;
        int spaceOnly = seen.Count(s => s == "Space") - both;
        // Each 0.05 second wait gives 3 frames; the counts are lower bounds because the press and
        // release steps may add frames.
        Assert.True(both >= 3, string.Join(",", seen));
        Assert.True(spaceOnly >= 3, string.Join(",", seen));
        Assert.Equal("right", seen[^1]);
    }

    [Fact]
    public void An_expect_that_never_comes_true_fails_at_its_time_and_the_frame_limit_fails_an_unfinished_script()
    {
        using var host = Fixture();
        var (code, runner) = Play(host, "expect \"Game over\" 0.5\n");
        Assert.Equal(3, code);
        Assert.Contains("line 1: expect \"Game over\" 0.5", runner.Failure);

        // The first wait takes 12 of the 30 frames, so the limit falls inside the second, and the
        // failure must name that step.
        var (code2, runner2) = Play(host, "wait 0.2\nwait 5\n", frames: 30);
        Assert.Equal(3, code2);
        Assert.StartsWith("script line 2: wait 5: ", runner2.Failure);
    }

    /// <summary>
    /// The stored type decides the comparison: the unlock is an int, so 1.0 does not match; the
    /// volume is a float, so 0.50 equals 0.5; the gun flag is a string, so case counts. A key that
    /// was never stored does not match 0 either. The key names go in unquoted and so must not
    /// contain spaces.
    /// </summary>
    public static TheoryData<string, bool> StoredSteps()
    {
        string unlock = StoredKeys.Unlock("L2").Name, volume = StoredKeys.CurVol.Name, gun = StoredKeys.G2Locked.Name;
        return new()
        {
            { $"expect-stored {unlock} 1", true },
            { $"expect-stored {unlock} 2", false },
            { $"expect-stored {unlock} 1.0", false },
            { $"expect-stored {volume} 0.5", true },
            { $"expect-stored {volume} 0.50", true },
            { $"expect-stored {volume} 0.6", false },
            { $"expect-stored {gun} True", true },
            { $"expect-stored {gun} true", false },
            { "expect-stored \"Player Name\" \"Ann Lee\"", true },
            { "expect-stored Missing 0", false },
        };
    }

    [Theory]
    [MemberData(nameof(StoredSteps))]
    public void Stored_values_compare_as_their_type(string step, bool passes)
    {
        using var host = Fixture();
        StoredKeys.Unlock("L2").Set(host.Prefs, 1);
        StoredKeys.CurVol.Set(host.Prefs, 0.5f);
        StoredKeys.G2Locked.Set(host.Prefs, "True");
        host.Prefs.SetString("Player Name", "Ann Lee");
        var (code, _) = Play(host, step);
        Assert.Equal(passes ? 0 : 3, code);
    }

    [Fact]
    public void Online_steps_set_the_reachability_and_game_steps_can_be_added()
    {
        int seen = 0;
        // Must come before Play, which parses the script and needs to know the step. The outer
        // function checks the arguments and returns the action that runs when the step is reached.
        ScriptSteps.RegisterInstant("test-count", a => { a.Expect(0, 0, "test-count"); return _ => seen++; });
        using var host = Fixture();
        var (code, _) = Play(host, "online off\ntest-count\n");
        Assert.Equal(0, code);
        Assert.False(host.Reachability.IsReachable);
        Assert.Equal(1, seen);
        Play(host, "online on");
        Assert.True(host.Reachability.IsReachable);
    }

    [Fact]
    public void The_pointer_lands_on_the_control_in_a_scaled_window()
    {
        using var host = Fixture();
        // Buttons are laid out in canvas units, so the runner has to convert the position to
        // pixels of this window before it moves the pointer.
        host.Input.WindowSize = new Vector2(1280, 720);
        var (code, _) = Play(host, "click \"Play\" 3");
        Assert.Equal(0, code);
        Assert.Equal(new[] { "PlayLowLeft" }, _clicks);
    }

    [Fact]
    public void A_finished_script_holds_no_scene_it_clicked_or_read()
    {
        using var host = Fixture();
        host.Scenes.Register("Empty", _ => { });
        var (runner, scene) = PlayThenLeave(host);
        // The first collection may only queue objects with finalizers; once those have run, the
        // second can free what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(scene.IsAlive, "the script's steps keep the scene they acted on");
        // Keeps the runner reachable through the collections. Otherwise it could be collected
        // together with the scene, and the test would pass even if its steps held on to it.
        GC.KeepAlive(runner);
    }

    // Out of line, so that no local of this frame keeps the first scene alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (ScriptRunner, WeakReference) PlayThenLeave(GameHost host)
    {
        // One button stands for the whole scene; the weak reference lets the test watch it without
        // keeping it alive.
        var scene = new WeakReference(host.Objects.FindByName("PlayTopLeft"));
        var (code, runner) = Play(host, "click \"Play\"\nexpect \"Welcome\"\n");
        Assert.Equal(0, code);
        host.Scenes.LoadNow("Empty");
        // A frame in the new scene: what the pointer was over goes with it.
        host.Frame(1 / 60f);
        return (runner, scene);
    }
}
