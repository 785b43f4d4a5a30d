/*
 * Tests the aim at three depths: the formulas of Aim and SensitivityMatch alone, the command line
 * that prints them, and a running host where pointer counts turn a WeaponSet. The expected numbers
 * rest on one ratio, sensitivity / 32 degrees per count, so at sensitivity 1 a full turn takes
 * 11520 counts. The host tests feed movement through small input sources whose Delta is added
 * again on every poll, so a test must set it back to zero to stop the turning. Look builds a bare
 * scene for plain turning; the test of the sights in play loads the real Classic scene, because it
 * needs the zoom.
 */
using System.Numerics;
using Range.Game;
using Range.Headless.CommandLine;
using Range.Headless.Scripting;
using Range.Platform;
using Range.Tests.Platform;
using Xunit;

namespace Range.Tests.Game;

/// <summary>The aim in physical units: degrees per count, centimetres per turn, matching other games, the sights' rule.</summary>
public class AimTests
{
    /// <summary>
    /// First row traced: 1.408 / 32 is 0.044 degrees per count, the same as the other game's 0.022
    /// times 2.0. A turn is then 360 / 0.044 = 8182 counts, which at 800 DPI is 10.23 inches or
    /// 25.98 cm.
    /// </summary>
    [Theory]
    // game, their sensitivity, DPI, cm/360 (published figures), our sensitivity at that DPI
    [InlineData("source", 2.0, 800, 25.98, 1.408)]
    [InlineData("source", 1.0, 1600, 25.98, 0.704)]
    [InlineData("quake", 3.0, 400, 34.64, 2.112)]
    [InlineData("overwatch", 5.0, 800, 34.64, 1.056)]
    [InlineData("cod", 4.0, 1600, 21.65, 0.8448)]
    [InlineData("valorant", 0.4, 800, 40.82, 0.896)]
    public void Another_games_sensitivity_becomes_ours_at_the_same_centimetres_per_turn(string game, double theirs, int dpi, double cm, double ours)
    {
        var g = SensitivityMatch.Find(game)!;
        Assert.Equal(cm, Aim.CmPer360ForDegrees(g.DegreesPerCount * theirs, dpi), 2);
        // With the same DPI on both sides only the degrees per count matter. Convert can return
        // null, and Value would then throw and fail the row.
        float s = SensitivityMatch.Convert(g.DegreesPerCount, theirs, dpi, dpi)!.Value;
        Assert.Equal(ours, s, 4);
        // Closes the circle: the converted sensitivity, put through our own formula, must give the
        // distance the other game had.
        Assert.Equal(cm, Aim.CmPer360(s, dpi), 2);
    }

    /// <summary>
    /// First row: 11520 counts at 800 DPI are 14.40 inches, times 2.54 is 36.58 cm. Doubling the
    /// DPI halves the distance, and so does doubling the sensitivity.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 800, 36.58, 14.40)]
    [InlineData(1.0f, 1600, 18.29, 7.20)]
    [InlineData(2.5f, 400, 29.26, 11.52)]
    [InlineData(0.2f, 800, 182.88, 72.00)]
    public void Our_own_sensitivity_reads_as_centimetres_and_inches_per_turn(float sensitivity, int dpi, double cm, double inches)
    {
        Assert.Equal(cm, Aim.CmPer360(sensitivity, dpi), 2);
        Assert.Equal(inches, Aim.InchesPer360(sensitivity, dpi), 2);
    }

    [Fact]
    public void Degrees_per_count_times_counts_per_turn_is_360_for_every_stored_sensitivity_and_dpi()
    {
        // Includes both ends of the accepted DPI range, where the conversion is most likely to go
        // wrong.
        int[] dpis = { Aim.MinDpi, 400, 800, 1000, 1200, 1600, 3200, 6400, Aim.MaxDpi };
        // Every value the sliders can store (steps of 0.001 from 0.01 to 20), as the float the store keeps.
        for (int i = 10; i <= 20_000; i++)
        {
            float s = i / 1000f;
            double product = Aim.DegreesPerCount(s) * Aim.CountsPer360(s);
            // A double's rounding is all that may separate them: one unit in the last place of 360.
            Assert.True(Math.Abs(product - 360.0) <= Math.BitIncrement(360.0) - 360.0, $"sensitivity {s}: {product:R}");
            foreach (int dpi in dpis)
            {
                // Goes from sensitivity to distance and back to counts. The way back to a
                // sensitivity gives null when the result would lie outside the settable range, and
                // such a pair is skipped instead of compared.
                double cm = Aim.CmPer360(s, dpi);
                Assert.Equal(cm / Aim.CmPerInch * dpi, Aim.CountsPer360(s), 6);
                // Typing that distance back sets the same sensitivity.
                if (Aim.SensitivityForCm(cm, dpi) is float back) Assert.Equal(s, back, 5);
            }
        }
    }

    /// <summary>
    /// At 800 DPI, 0.5 cm is about 157 counts per turn, which needs a sensitivity near 73; 100,000
    /// cm needs about 0.0004. Both fall outside 0.01 to 20, so the answer is null, as it is for a
    /// zero, negative or NaN distance and for a DPI of 0.
    /// </summary>
    [Theory]
    [InlineData(0.0, 800)]
    [InlineData(-3.0, 800)]
    [InlineData(double.NaN, 800)]
    [InlineData(30.0, 0)]
    [InlineData(0.5, 800)]        // would need a sensitivity far above any slider's
    [InlineData(100_000.0, 800)]  // far below
    public void A_distance_out_of_reach_sets_nothing(double cm, int dpi) => Assert.Null(Aim.SensitivityForCm(cm, dpi));

    // The game sets 0.01 (a typed distance, a match from another game) to 20; anything else in the file
    // was put there by hand, and a sensitivity of 1e30 flung the view anywhere at the first count.
    [Theory]
    [InlineData("{\"float\": 1e30}", 1f)]
    [InlineData("{\"float\": 20.001}", 1f)]
    [InlineData("{\"float\": 20}", 20f)]
    [InlineData("{\"float\": 2.5}", 2.5f)]
    [InlineData("{\"float\": 0.01}", 0.01f)]
    [InlineData("{\"float\": 0.0099}", 1f)]
    [InlineData("{\"float\": 0}", 1f)]
    [InlineData("{\"float\": -1}", 1f)]
    [InlineData("{\"float\": \"NaN\"}", 1f)]
    [InlineData("{\"float\": \"Infinity\"}", 1f)]
    public void A_stored_sensitivity_beyond_what_the_game_sets_is_read_as_1_and_left_in_the_file(string stored, float used)
    {
        using var dir = new TempFolder();
        var text = StoredJson.Of(StoredJson.At(StoredKeys.Sensitivity, stored));
        File.WriteAllText(dir.File("preferences.json"), text);
        var output = new StringWriter();
        // The folder holds only the sensitivity, so the 800 expected below is the DPI used when
        // none is stored.
        int code = GameCommandLine.Run(["--data-dir", dir.Path, "--print-aim"], o => new GameRunner(o, output, TextWriter.Null, null).Run(), output, TextWriter.Null);
        Assert.Equal(0, code);
        // The expected text is built from the value in use, not the stored one, so the degrees and
        // centimetres printed must follow the replacement too.
        Assert.StartsWith($"{{\"sensitivity\": {Aim.Figure(used, 6)}, \"dpi\": 800, \"deg_per_count\": {Aim.Figure(Aim.DegreesPerCount(used), 9)}, \"cm_per_360\": {Aim.Figure(Aim.CmPer360(used, 800), 2)},", output.ToString());
        // Reading must not write the replacement back: the player's file keeps its text unchanged.
        Assert.Equal(text, File.ReadAllText(dir.File("preferences.json")));
        // Play turns by the same rule.
        var (host, set, mouse) = Look(1f);
        using var _ = host;
        // Carries over the value as a store opened on the folder reads it, so play starts from the
        // same input as the printed line.
        host.Prefs.SetFloat(Aim.SensitivityKey, new PreferenceStore(dir.Path, new DebugLog()).GetFloat(Aim.SensitivityKey));
        float yaw = set.Yaw;
        // 32 counts at sensitivity s turn 32 * s / 32 = s degrees, so the change of yaw can be
        // compared directly with the sensitivity in use.
        mouse.Delta = new Vector2(32, 0);
        host.Frame(0.02f);
        mouse.Delta = Vector2.Zero;
        host.Frame(0.02f);
        // Moving right lowers the yaw, hence the absolute value.
        Assert.Equal(used, Math.Abs(set.Yaw - yaw), 3);
    }

    // An answer the game cannot set was printed as "sensitivity": null with exit 0.
    [Theory]
    [InlineData("source", "1e308", "above 20")]
    [InlineData("source", "1.5e3", "above 20")]
    [InlineData("valorant", "1e308", "above 20")]
    [InlineData("cod", "0.0001", "below 0.01")]
    public void A_conversion_out_of_the_games_range_is_a_bad_command_line(string game, string value, string beyond)
    {
        // The source row with 1.5e3 would need 1500 * 0.022 * 32 = 1056, far above 20. The 1e308
        // rows check that a result too large for a float is refused in the same way.
        using var dir = new TempFolder();
        var (output, err) = (new StringWriter(), new StringWriter());
        int code = GameCommandLine.Run(["--data-dir", dir.Path, "--convert-sensitivity", game, value], o => new GameRunner(o, output, err, null).Run(), output, err);
        // A refusal is exit code 2, nothing on the output and exactly one line on the error
        // stream, so a script reading the output cannot take it for an answer.
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("out of the game's range", line);
        Assert.Contains($"a sensitivity {beyond} (the game sets 0.01 to 20)", line);
    }

    [Theory]
    [InlineData(AdsRule.SameCm360, 75.0, 52.5)]
    [InlineData(AdsRule.Monitor0, 75.0, 52.5)]
    [InlineData(AdsRule.Monitor75, 75.0, 52.5)]
    [InlineData(AdsRule.Monitor100, 75.0, 52.5)]
    [InlineData(AdsRule.Monitor0, 90.0, 30.0)]
    [InlineData(AdsRule.Monitor100, 90.0, 30.0)]
    public void At_the_sights_the_turn_follows_the_chosen_rule(AdsRule rule, double hip, double zoomed)
    {
        // An angle in degrees times pi / 360 is its half in radians, the form used in the formulas
        // below. From 75 to 52.5 degrees, Monitor0 gives 0.493 / 0.767, about 0.64, and Monitor100
        // gives 82.5 / 107.5, about 0.77.
        const double aspect = 16.0 / 9.0;
        double f = Aim.ZoomFactor(rule, hip, zoomed, aspect);
        double hipH = Aim.HorizontalFov(hip, aspect), zoomH = Aim.HorizontalFov(zoomed, aspect);
        double expected = rule switch
        {
            AdsRule.SameCm360 => 1.0,
            // The centre: the tangents of the half-angles (the same vertically and horizontally).
            AdsRule.Monitor0 => Math.Tan(zoomed * Math.PI / 360) / Math.Tan(hip * Math.PI / 360),
            // The side edge: the horizontal fields of view themselves.
            AdsRule.Monitor100 => zoomH / hipH,
            _ => Math.Atan(0.75 * Math.Tan(zoomH * Math.PI / 360)) / Math.Atan(0.75 * Math.Tan(hipH * Math.PI / 360)),
        };
        Assert.Equal(expected, f, 9);
        // Besides matching its formula, every rule but SameCm360 must slow the turn when the view
        // narrows.
        Assert.True(rule == AdsRule.SameCm360 || f < 1);
    }

    /// <summary>
    /// The half-angle's tangent is multiplied by width over height: 90 degrees at 4:3 gives 2 *
    /// atan(4/3) = 106.26, and a square window leaves the angle as it is.
    /// </summary>
    [Fact]
    public void The_horizontal_field_of_view_of_a_vertical_one_follows_the_windows_shape()
    {
        Assert.Equal(90.0, Aim.HorizontalFov(90, 1.0), 9);
        Assert.Equal(106.26, Aim.HorizontalFov(90, 4.0 / 3.0), 2);
        Assert.Equal(121.28, Aim.HorizontalFov(90, 16.0 / 9.0), 2);
    }

    private sealed class Counts : IInputSource
    {
        public Vector2 Delta;
        public void Poll(InputState input) => input.AddPointerDelta(Delta);
    }

    /// <summary>
    /// Builds a player and an eye in an empty scene and returns them with the mouse that drives
    /// them. The sensitivity is stored before the first frame, and the pointer is captured only
    /// after it, so callers start with a view ready to turn. The caller must dispose the host.
    /// </summary>
    private static (GameHost Host, WeaponSet Set, Counts Mouse) Look(float sensitivity)
    {
        var mouse = new Counts();
        var host = new GameHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = mouse });
        host.Scenes.Register("Bare", _ => { });
        host.Scenes.LoadNow("Bare");
        var set = host.Build(b => b.Create("Player").Add(new WeaponSet { Eye = b.Create("Eye").Add(new Camera()) }));
        StoredKeys.Sensitivity.Set(host.Prefs, sensitivity);
        host.Frame(0.02f);
        host.Input.PointerCaptured = true;
        return (host, set, mouse);
    }

    [Theory]
    [InlineData(1.0f, 7)]
    [InlineData(2.5f, 1)]
    [InlineData(0.37f, 40)]
    public void The_counts_of_a_60_degree_turn_turn_the_view_60_degrees_in_any_number_of_frames(float sensitivity, int frames)
    {
        var (host, set, mouse) = Look(sensitivity);
        using var _h = host;
        // At sensitivity 1 this is 60 * 32 = 1920 counts, shared evenly over the frames; the
        // vertical part is a third of it the other way, for 20 degrees of pitch.
        double counts = 60.0 / Aim.DegreesPerCount(sensitivity);
        mouse.Delta = new Vector2((float)(counts / frames), (float)(-counts / frames / 3));
        // Frames of 4 ms and 50 ms alternate, because the turn must depend on the counts alone:
        // any scaling by frame time would miss the 60 degrees.
        for (int i = 0; i < frames; i++) host.Frame(i % 2 == 0 ? 0.004f : 0.05f);
        mouse.Delta = Vector2.Zero;
        host.Frame(0.02f);
        Assert.Equal(-60f, set.Yaw, 2);
        Assert.Equal(-20f, set.Pitch, 2);
    }

    private sealed class Sights : IInputSource
    {
        public bool Right;
        public Vector2 Delta;
        public void Poll(InputState input)
        {
            input.SetButton(PointerButton.Right, Right);
            input.AddPointerDelta(Delta);
        }
    }

    [Theory]
    [InlineData("same-cm360")]
    [InlineData("monitor-0")]
    [InlineData("monitor-100")]
    public void At_the_sights_in_play_a_count_turns_as_the_stored_rule_says(string rule)
    {
        var input = new Sights();
        var host = RangeGame.CreateHost(new HostOptions { Seed = 1, ThrowOnError = true, InputSource = input });
        using var _h = host;
        // The rule is stored before the scene loads, and the briefing's play button must be
        // clicked before the sights can be used.
        host.Prefs.SetString(Aim.AdsRuleKey, rule);
        MenuManager.LevelNo = 1;
        host.Scenes.LoadNow("Classic");
        host.Frame(LevelRig.Step);
        host.Objects.FindByName(GameplayScene.BriefingPlayButtonName)!.Get<Button>()!.Click();
        host.RunFrames(3, LevelRig.Step);
        var set = host.Objects.FindFirst<WeaponSet>()!;
        var eye = host.Objects.FindFirst<Camera>()!;
        // The field of view at the hip has to be taken before the button goes down, since the zoom
        // factor compares it with the one at the sights.
        float hip = eye.FieldOfView;
        input.Right = true;
        // The button is held for 20 frames, two thirds of a second, to let the zoom take hold
        // before the turn is measured.
        host.RunFrames(20, LevelRig.Step);
        Assert.True(eye.FieldOfView < hip);
        float yaw = set.Yaw;
        input.Delta = new Vector2(-100, 0);
        host.Frame(LevelRig.Step);
        input.Delta = Vector2.Zero;
        double turned = set.Yaw - yaw;
        // The factor uses the camera's actual field of view, not a fixed zoom figure. Without a
        // factor, 100 counts at sensitivity 1 would turn 3.125 degrees; moving left raises the
        // yaw, so the result is positive.
        double expected = 100 * Aim.DegreesPerCount(1) * Aim.ZoomFactor(Aim.AdsRuleOf(host.Prefs), hip, eye.FieldOfView, 16.0 / 9.0);
        Assert.Equal(expected, turned, 3);
        // Guards against a rule that is stored but ignored: same-cm360 must give the full 3.125
        // degrees, the others less than 95 percent of it.
        if (rule == "same-cm360") Assert.Equal(100 * Aim.DegreesPerCount(1), turned, 3);
        else Assert.True(turned < 100 * Aim.DegreesPerCount(1) * 0.95);
    }

    [Fact]
    public void Inverted_aim_looks_up_when_the_mouse_comes_back()
    {
        var (host, set, mouse) = Look(1f);
        using var _h = host;
        host.Prefs.SetInt(Aim.InvertKey, 1);
        // 320 counts are 10 degrees at sensitivity 1. Uninverted they would raise the pitch by 10;
        // inverted they must lower it, and a negative pitch looks up.
        mouse.Delta = new Vector2(0, 320);
        host.Frame(0.02f);
        Assert.Equal(-10f, set.Pitch, 3);
    }

    [Fact]
    public void Expect_view_passes_on_the_views_angles_and_fails_naming_them()
    {
        var (host, set, _) = Look(1f);
        using var _h = host;
        set.SetLook(12.5f, -4f);
        static (int, ScriptRunner) Play(GameHost host, string script)
        {
            // The runner is returned with the exit code because the failure text is read from it
            // afterwards.
            var runner = new ScriptRunner(host, ScriptParser.Parse(script), null, TextWriter.Null);
            return (GameRunner.RunHeadless(host, runner, 1000), runner);
        }
        Assert.Equal(0, Play(host, "expect-view 12.5 -4 0.01").Item1);
        // The yaw is off by exactly the tolerance of 0.5 and still passes, so the limit itself is
        // allowed.
        Assert.Equal(0, Play(host, "expect-view 12 -4.4 0.5").Item1);
        var (code, runner) = Play(host, "expect-view 0 0 0.2 0.5");
        Assert.Equal(3, code);
        Assert.Contains("yaw 12.500 pitch -4.000", runner.Failure);
        // An angle that is not a number is refused when the script is parsed, before any frame
        // runs.
        Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse("expect-view left 0"));
    }

    [Fact]
    public void The_command_line_prints_the_aim_and_conversions_for_the_stored_dpi()
    {
        var dir = Directory.CreateTempSubdirectory("range-aim-");
        try
        {
            var (prefs, log) = DataFolder.OpenStorage(dir.FullName);
            prefs.SetInt(Aim.DpiKey, 1600);
            prefs.SetFloat(Aim.SensitivityKey, 0.5f);
            prefs.SetString(Aim.AdsRuleKey, "monitor-75");
            // The settings must be on disk and the log closed before the commands below open the
            // same folder for themselves.
            prefs.Flush();
            log.Dispose();
            string Run(params string[] args)
            {
                var output = new StringWriter();
                var all = new[] { "--data-dir", dir.FullName }.Concat(args).ToArray();
                int code = GameCommandLine.Run(all, o => new GameRunner(o, output, TextWriter.Null, null).Run(), output, TextWriter.Null);
                Assert.Equal(0, code);
                return output.ToString().Trim();
            }
            // No DPI is given, so the stored 1600 applies: 0.044 degrees per count takes 12.99 cm,
            // half the distance at 800. The sensitivity stays 1.408, since the DPI is the same on
            // both sides.
            Assert.Equal("{\"cm_per_360\": 12.99, \"sensitivity\": 1.408, \"dpi\": 1600}", Run("--convert-sensitivity", "source", "2"));
            Assert.Equal("{\"sensitivity\": 0.5, \"dpi\": 1600, \"deg_per_count\": 0.015625, \"cm_per_360\": 36.58, \"fov_h\": 107.51, \"fov_v\": 75, \"ads_rule\": \"monitor-75\"}",
                Run("--print-aim"));

            var err = new StringWriter();
            // The run callback would return 0, so an exit code of 2 shows that the arguments were
            // refused before anything ran. The message must list the known games.
            Assert.Equal(2, GameCommandLine.Run(new[] { "--convert-sensitivity", "sauce", "2" }, _ => 0, TextWriter.Null, err));
            Assert.Contains("source, quake", err.ToString());
            Assert.Equal(2, GameCommandLine.Run(new[] { "--convert-sensitivity", "source", "-1" }, _ => 0, TextWriter.Null, TextWriter.Null));
        }
        finally { dir.Delete(recursive: true); }
    }
}
