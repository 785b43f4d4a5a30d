using Range.Game;
using Range.Headless.CommandLine;
using Xunit;

namespace Range.Tests.Headless;

public class CommandLineTests
{
    /// <summary>
    /// Ran is set only when Run calls the delegate, so a test that reads it with ! also requires
    /// that the arguments were accepted. Normal output is thrown away.
    /// </summary>
    private static (int Code, string[] ErrLines, GameOptions? Ran) Parse(params string[] args)
    {
        GameOptions? ran = null;
        var err = new StringWriter();
        int code = GameCommandLine.Run(args, o => { ran = o; return 0; }, new StringWriter(), err);
        return (code, err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), ran);
    }

    /// <summary>
    /// Besides malformed values the rows hold conflicts between options: --bench is refused
    /// together with --headless, and --size without --bench. 99999999999 is a whole number but
    /// exceeds the int limit of 2147483647. The size rows show that the x must be small, that there
    /// must be exactly two numbers, and that both very small and very large windows are refused.
    /// </summary>
    [Theory]
    [InlineData("--level", "16")]
    [InlineData("--level", "0")]
    [InlineData("--level", "19")]
    [InlineData("--level", "three")]
    [InlineData("--gun", "0")]
    [InlineData("--gun", "4")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--ads", "yes")]
    [InlineData("--autoplay", "fast")]
    [InlineData("--remote-config", "ftp://example.com/config.json")]
    [InlineData("--remote-config", "http://example.com/config.json")]
    [InlineData("--remote-config", "")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("--bench", "/no/such/folder/bench.json")]
    [InlineData("--data-dir")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--bench", "/tmp/bench.json")]
    [InlineData("--size", "1920x1080")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "1920")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "1920X1080")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "-1920x1080")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "100x100")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "99999x1080")]
    [InlineData("--bench", "/tmp/bench.json", "--size", "1920x1080x24")]
    public void A_bad_value_exits_2_with_one_line_and_starts_nothing(params string[] args)
    {
        var (code, err, ran) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(ran);
        // Exactly one line, so a stack trace or a usage text printed after the message would fail
        // here.
        var line = Assert.Single(err);
        Assert.False(string.IsNullOrWhiteSpace(line));
    }

    [Fact]
    public void The_message_names_the_option_and_the_value()
    {
        var (_, err, _) = Parse("--level", "16");
        Assert.Contains("--level", err[0]);
        Assert.Contains("16", err[0]);
    }

    /// <summary>
    /// The accepted levels have gaps: 16 and 19 are refused above, while 20 and the bonus levels
    /// pass. Each row checks both that the parser lets the level through and which scene it maps
    /// to.
    /// </summary>
    [Theory]
    [InlineData(1, "Classic")]
    [InlineData(9, "Classic")]
    [InlineData(15, "Classic")]
    [InlineData(Levels.Bonus2, "Classic")]
    [InlineData(Levels.Bonus3, "Classic")]
    [InlineData(3, "Modern")]
    [InlineData(8, "Modern")]
    [InlineData(Levels.Bonus1, "Modern")]
    [InlineData(20, "Guns")]
    public void Every_level_opens_the_scene_of_the_loading_screen(int level, string scene)
    {
        var (code, _, ran) = Parse("--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0, code);
        Assert.Equal(level, ran!.Level);
        Assert.Equal(scene, GameOptions.SceneForLevel(level));
    }

    [Fact]
    public void Values_are_read_and_ads_default_by_kind_of_run()
    {
        // Here --autoplay is followed by another option instead of a value, which selects
        // "perfect". The seed may be negative, so -7 must be read as a value and not as an option.
        var (_, _, ran) = Parse("--seed", "-7", "--gun", "3", "--autoplay", "--frames", "12", "--offline", "--remote-config", "https://example.com/rc.json");
        Assert.Equal(-7, ran!.Seed);
        Assert.Equal(3, ran.Gun);
        Assert.Equal("perfect", ran.Autoplay);
        Assert.Equal(12, ran.Frames);
        Assert.True(ran.Offline);
        Assert.Equal("https://example.com/rc.json", ran.RemoteConfig);
        Assert.True(ran.AdsOn);

        Assert.Equal("human", Parse("--autoplay", "human").Ran!.Autoplay);
        // Ads are on in a windowed run and off in a headless one, and an explicit --ads wins over
        // either default.
        Assert.False(Parse("--headless").Ran!.AdsOn);
        Assert.True(Parse("--headless", "--ads", "on").Ran!.AdsOn);
        Assert.False(Parse("--ads", "off").Ran!.AdsOn);

        Assert.Equal(new WindowSize(1920, 1080), Parse("--bench", "/tmp/bench.json", "--size", "1920x1080").Ran!.Size);
        // Without --size the option stays null, so later code can tell that no size was asked for.
        Assert.Null(Parse("--bench", "/tmp/bench.json").Ran!.Size);
    }
}

public class VersionOptionTests
{
    [Fact]
    public void Version_prints_the_game_and_its_build_and_starts_nothing()
    {
        var output = new StringWriter();
        bool ran = false;
        // The delegate also returns 0, so the exit code alone would not show whether the game
        // started; the flag does.
        int code = GameCommandLine.Run(["--version"], _ => { ran = true; return 0; }, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.False(ran);
        Assert.Equal($"Range {Range.Platform.GameVersion.Text}", output.ToString().Trim());
        // The pattern has no end anchor: three dotted numbers must come first, and a suffix may
        // follow.
        Assert.Matches(@"^\d+\.\d+\.\d+", Range.Platform.GameVersion.Text);
    }

    [Fact]
    public void Version_with_other_options_is_a_bad_command_line()
    {
        var err = new StringWriter();
        bool ran = false;
        // Even an otherwise valid option beside --version makes the whole line bad usage.
        int code = GameCommandLine.Run(["--headless", "--version"], _ => { ran = true; return 0; }, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
