/*
 * Runs short scripts against the menu to pin down when the expect-visible step passes and which
 * reason it gives when it fails. Each case adds a canvas of fixture labels to the menu, then Play
 * parses and runs the script and returns the exit code with the runner's failure text.
 */
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform;
using Xunit;

namespace Range.Tests.Layout;

public class ExpectVisibleStepTests
{
    private static (int Code, string? Failure) Play(GameHost host, string script)
    {
        var runner = new ScriptRunner(host, ScriptParser.Parse(script), null, TextWriter.Null);
        // The runner is also the host's input source, so it has to be set before the run for the
        // script's clicks to reach the game.
        host.Options.InputSource = runner;
        return (GameRunner.RunHeadless(host, runner, 3600), runner.Failure);
    }

    [Theory]
    // A label in sight passes; one under the banner, one behind a dialog and one hidden fail, saying why.
    [InlineData("click \"PLAY\"\nexpect-visible \"SELECT LEVEL\"", null)]
    [InlineData("expect \"UNDER THE AD\"\nexpect-visible \"UNDER THE AD\" 0.5", "is drawn over its centre")]
    [InlineData("expect-visible \"BEHIND A CARD\" 0.5", "\"Card\" is drawn over its centre")]
    [InlineData("expect-visible \"HIDDEN TEXT\" 0.5", "not drawn")]
    [InlineData("expect-visible \"NOWHERE AT ALL\" 0.5", "no label on screen contains")]
    public void Expect_visible_passes_only_for_a_label_drawn_and_uncovered(string script, string? failure)
    {
        using var walk = new ScreenWalk();
        walk.ToMenu();
        walk.Host.Build(b =>
        {
            var canvas = Ui.Canvas(b, "FixtureCanvas", 5);
            Ui.Label(b, canvas, "UnderTheAd", "UNDER THE AD", At.Top(0, 50).Sized(400, 60));
            Ui.Label(b, canvas, "Behind", "BEHIND A CARD", At.Center(0, 200).Sized(400, 60));
            // Shares the label's centre but is 100 narrower, so 50 of the label's box sticks out
            // on each side; the step must fail on the covered centre alone.
            Ui.Panel(b, canvas, "Card", At.Center(0, 200).Sized(300, 100), Theme.PanelDark, corner: 10);
            Ui.Label(b, canvas, "Hidden", "HIDDEN TEXT", At.Center().Sized(400, 60)).Colour = Colour.Clear;
            return canvas;
        });
        var (code, why) = Play(walk.Host, script);
        // A null failure marks the case that should pass; the runner's reason is then only the
        // assert's message.
        if (failure == null) Assert.True(code == ExitCodes.Ok, why);
        else
        {
            Assert.Equal(ExitCodes.ScriptFailed, code);
            Assert.Contains(failure, why);
        }
    }
}
