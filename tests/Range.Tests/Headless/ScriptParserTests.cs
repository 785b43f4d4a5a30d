/*
 * Pins down the script language: which lines are refused, how an error quotes its line, and how
 * accepted lines are numbered and split into words. Most tests go through ScriptParser.Parse, and
 * the last calls Split, where quoting and comments are handled. Line numbers count from 1 in the
 * source text, including comments and blank lines, so an error points to the line an editor shows.
 */
using Range.Headless.Scripting;
using Xunit;

namespace Range.Tests.Headless;

public class ScriptParserTests
{
    /// <summary>
    /// Quotes carry meaning: the command must be bare, while a label must be quoted or be a name
    /// after @. "key 12" is refused although Enum.TryParse would accept a number. NaN fails every
    /// comparison, so it needs more than a check against an upper limit.
    /// </summary>
    [Theory]
    [InlineData("clik \"Play\"")]
    [InlineData("\"click\" \"Play\"")]
    [InlineData("click")]
    [InlineData("click Play")]
    [InlineData("click @")]
    [InlineData("click \"Play\" 0")]
    [InlineData("click \"Play\" two")]
    [InlineData("click \"Play\" 1 2")]
    [InlineData("click \"Play")]
    [InlineData("click \"Play\"2")]
    [InlineData("key")]
    [InlineData("key Nope")]
    [InlineData("key 12")]
    [InlineData("hold W")]
    [InlineData("hold W -1")]
    [InlineData("type hello")]
    [InlineData("wait")]
    [InlineData("wait soon")]
    [InlineData("wait -0.5")]
    [InlineData("wait NaN")]
    [InlineData("wait 1e308")]
    [InlineData("wait 86401")]
    [InlineData("hold Space 1e300")]
    [InlineData("expect \"Play\" Infinity")]
    [InlineData("expect Play")]
    [InlineData("expect \"Play\" later")]
    [InlineData("expect-stored Missing")]
    [InlineData("screenshot")]
    [InlineData("online maybe")]
    public void A_bad_line_is_refused_with_its_number(string bad)
    {
        // The comment, the wait and the blank line before it put the bad line at 4.
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse("# start\nwait 1\n\n" + bad + "\nwait 1\n"));
        Assert.Equal(4, e.LineNumber);
        Assert.StartsWith("line 4: ", e.Message);
    }

    [Fact]
    public void A_day_is_the_longest_a_step_may_take()
    {
        Assert.Single(ScriptParser.Parse("wait 86400"));
    }

    /// <summary>
    /// The first row starts with a known command and fails on its ten million digits; the others
    /// have no known command at all. The lone surrogate in the second must not reach the message.
    /// </summary>
    public static TheoryData<string> Garbage => new()
    {
        "wait " + new string('9', 10 << 20),
        "\u0001\u0002\u00ff\ufffd\ud800 binary " + new string('\u0007', 5000),
        new string('x', 10 << 20),
    };

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_line_of_garbage_is_quoted_short_and_printable(string line)
    {
        var e = Assert.Throws<ScriptSyntaxException>(() => ScriptParser.Parse("wait 1\n" + line));
        Assert.StartsWith("line 2: ", e.Message);
        Assert.True(e.Message.Length < 3 * ScriptParser.QuotedLength + 200, $"{e.Message.Length} characters");
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || char.IsSurrogate(c));
    }

    [Fact]
    public void Comments_blank_lines_and_quotes_are_read_as_written()
    {
        var lines = ScriptParser.Parse(
            "# a comment\n\n   click \"Level #2  \" 2   # pick the second\r\nclick @PlayButton\nkey escape\nhold Space 0.25\n" +
            "type \"say \\\"hi\\\"\"\nexpect \"Well done\" 5\nexpect-stored \"Cur Vol\" 0.5\nonline off\nscreenshot /tmp/a.png\n");
        Assert.Equal(new[] { 3, 4, 5, 6, 7, 8, 9, 10, 11 }, lines.Select(l => l.LineNumber));
        Assert.Equal("click \"Level #2  \" 2", lines[0].Text);
        Assert.Equal("line 3: click \"Level #2  \" 2", lines[0].Describe());
    }

    [Fact]
    public void Words_keep_quoted_text_whole()
    {
        var words = ScriptParser.Split("expect-stored \"Cur Vol\" \"a \\\\ b\" bare # rest");
        // The flag tells whether a word was quoted. The doubled backslash in the script becomes
        // one, and everything from the bare # on is dropped.
        Assert.Equal(new (string, bool)[] { ("expect-stored", false), ("Cur Vol", true), ("a \\ b", true), ("bare", false) }, words);
    }
}
