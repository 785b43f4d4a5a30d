/*
 * Feeds mistyped command lines to GameCommandLine.Run and checks that each is refused before the
 * game starts. BadLines supplies the arguments together with the text the error must contain; the
 * one test passes a callback that only notes whether it was called, and reads the exit code and
 * both writers afterwards.
 */
using Range.Headless.CommandLine;
using Xunit;

namespace Range.Tests.Reliability;

/// <summary>Command lines a hurried or mistyped start gives: each ends with code 2 and one line naming what is wrong.</summary>
public class BadCommandLineTests
{
    /// <summary>
    /// The second value is usually the option at fault, but a stray word is named itself: in
    /// --offline yes it is yes. The number 99999999999 is there because it does not fit an int,
    /// whose largest value is 2147483647.
    /// </summary>
    public static TheoryData<string[], string> BadLines()
    {
        // The temp path can end in a separator. Without it, the rows using dir name an existing
        // folder in the form a file name would have, such as /tmp.
        string dir = Path.GetTempPath().TrimEnd(Path.DirectorySeparatorChar);
        return new TheoryData<string[], string>
        {
            { new[] { "--level", "" }, "--level" },
            { new[] { "--level", "1.5" }, "--level" },
            { new[] { "--level", "-1" }, "--level" },
            { new[] { "--level", "99999999999" }, "--level" },
            { new[] { "--level" }, "--level" },
            { new[] { "--gun", "three" }, "--gun" },
            { new[] { "--gun", "" }, "--gun" },
            { new[] { "--gun", "-2" }, "--gun" },
            { new[] { "--frames", "abc" }, "--frames" },
            { new[] { "--frames", "99999999999" }, "--frames" },
            { new[] { "--frames", "" }, "--frames" },
            { new[] { "--seed", "" }, "--seed" },
            { new[] { "--seed", "0x10" }, "--seed" },
            { new[] { "--ads", "" }, "--ads" },
            { new[] { "--ads" }, "--ads" },
            { new[] { "--ads", "ON " }, "--ads" },
            { new[] { "--autoplay", "" }, "--autoplay" },
            { new[] { "--screenshot", "" }, "--screenshot" },
            { new[] { "--screenshot" }, "--screenshot" },
            { new[] { "--screenshot", dir }, "--screenshot" },
            { new[] { "--screenshot", "/dev/full" }, "--screenshot" },
            { new[] { "--screenshot", Path.Combine(dir, "no-such-folder", "shot.png") }, "--screenshot" },
            { new[] { "--script" }, "--script" },
            { new[] { "--script", dir }, "--script" },
            { new[] { "--bench", dir }, "--bench" },
            { new[] { "--data-dir", "" }, "--data-dir" },
            { new[] { "--remote-config", "https://" }, "--remote-config" },
            { new[] { "--remote-config", "file:///etc/passwd" }, "--remote-config" },
            { new[] { "--offline", "yes" }, "yes" },
            { new[] { "--level", "3", "stray" }, "stray" },
            { new[] { "-level", "3" }, "-level" },
        };
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_value_ends_with_code_2_and_one_line_that_names_it(string[] args, string named)
    {
        bool ran = false;
        var err = new StringWriter();
        var output = new StringWriter();

        // The callback stands in for the game. Had it run, it would return 0 and set ran, so both
        // checks below would notice.
        int code = GameCommandLine.Run(args, _ => { ran = true; return 0; }, output, err);

        Assert.Equal(GameCommandLine.BadUsage, code);
        Assert.False(ran);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains(named, line);
        // Lines of a .NET stack trace begin this way; the player should get a message, not a
        // trace.
        Assert.DoesNotContain("   at ", line);
        // Errors belong on the error writer alone, so that a script reading the normal output gets
        // nothing unexpected.
        Assert.Equal("", output.ToString());
    }
}
