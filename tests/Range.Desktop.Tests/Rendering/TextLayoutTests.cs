using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    /// <summary>Every letter half a font size wide, a space a quarter.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint) => codepoint == ' ' ? 0.25f : 0.5f;
    }

    private static readonly FixedMetrics Metrics = new();

    private static string[] Lines(TextLayout l)
    {
        var lines = new string[l.LineCount];
        for (int i = 0; i < l.LineCount; i++)
        {
            var line = l.Lines[i];
            lines[i] = string.Concat(l.Codepoints.Skip(line.Start).Take(line.Length).Select(c => char.ConvertFromUtf32(c)));
        }
        return lines;
    }

    [Theory]
    // At size 10 a letter is 5 units and a space 2.5.
    [InlineData("aaa bbb ccc", 40f, new[] { "aaa bbb", "ccc" })]
    [InlineData("aaa bbb ccc", 100f, new[] { "aaa bbb ccc" })]
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("one\ntwo three", 100f, new[] { "one", "two three" })]
    [InlineData("aa   bb", 12f, new[] { "aa", "bb" })]
    public void Wrapping_breaks_at_spaces_then_between_letters(string text, float width, string[] expected)
    {
        var l = new TextLayout();
        l.SetText(text);
        l.Layout(Metrics, 10f, width, 1000f, wrap: true, shrink: false);
        Assert.Equal(expected, Lines(l));
        Assert.All(Enumerable.Range(0, l.LineCount), i => Assert.True(l.Lines[i].Width <= width + 0.01f || l.Lines[i].Length == 1));
    }

    [Fact]
    public void Trailing_spaces_do_not_count_towards_the_width_used_for_alignment()
    {
        var l = new TextLayout();
        l.SetText("ab   ");
        l.Layout(Metrics, 10f, 1000f, 100f, wrap: false, shrink: false);
        Assert.Equal(1, l.LineCount);
        Assert.Equal(2, l.Lines[0].Length);
    }

    [Theory]
    [InlineData("short", 40f, 1000f, 100f, 40f)]            // fits: never grows, keeps its size
    [InlineData("a long line of text", 40f, 200f, 100f, -1f)] // too wide: shrinks until it fits
    [InlineData("two\nlines", 40f, 1000f, 50f, -1f)]        // too tall: shrinks
    public void Shrink_to_fit_only_ever_shrinks_and_then_fits(string text, float size, float w, float h, float expected)
    {
        var l = new TextLayout();
        l.SetText(text);
        l.Layout(Metrics, size, w, h, wrap: false, shrink: true);
        if (expected > 0) Assert.Equal(expected, l.FontSize);
        else Assert.True(l.FontSize < size);
        Assert.True(l.MaxLineWidth <= w + 0.01f, $"width {l.MaxLineWidth} > {w}");
        Assert.True(l.BlockHeight <= h + 0.01f, $"height {l.BlockHeight} > {h}");
    }

    [Fact]
    public void Wrapped_text_that_overflows_its_box_shrinks_until_every_line_fits()
    {
        var l = new TextLayout();
        l.SetText("Ceci est un texte assez long qui doit passer à la ligne dans sa boîte.");
        l.Layout(Metrics, 40f, 300f, 120f, wrap: true, shrink: true);
        Assert.True(l.FontSize < 40f);
        Assert.True(l.LineCount > 1);
        Assert.True(l.BlockHeight <= 120.01f);
        Assert.True(l.MaxLineWidth <= 300.01f);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_code_point()
    {
        var l = new TextLayout();
        l.SetText("a\U0001F3AFb\r\n");
        Assert.Equal(new[] { 'a', 0x1F3AF, 'b', '\n' }, l.Codepoints.Take(l.Count));
    }

    [Theory]
    // At size 10 a letter is 5 units and a space 2.5; the least size is 10 in each case.
    [InlineData("SAVE", 6f, 1000f, 100f, false, new[] { "SAVE" })]                     // smaller than the least: raised to it
    [InlineData("SAVE THE REPLAY", 10f, 50f, 30f, false, new[] { "SAVE THE", "REPLAY" })] // too wide, room for two lines: two lines
    [InlineData("SAVE THE REPLAY", 10f, 50f, 12f, false, new[] { "SAVE TH..." })]       // no room for two: cut short with dots
    [InlineData("COMPLETED", 10f, 30f, 100f, true, new[] { "COM..." })]                // one word wider than the box: dots, not a split word
    [InlineData("BEST POINTS SO FAR", 10f, 60f, 12f, true, new[] { "BEST POIN..." })] // more lines than the box holds: the first, with dots
    [InlineData("aaaa bbbb", 10f, 30f, 20f, true, new[] { "aaaa", "bbbb" })]           // two lines reaching a little past the box: whole, no dots
    public void No_text_is_laid_out_below_the_least_size_and_what_still_overflows_is_cut_with_dots(string text, float size, float w, float h, bool wrap, string[] expected)
    {
        var l = new TextLayout();
        l.SetText(text);
        l.Layout(Metrics, size, w, h, wrap, shrink: true, least: 10f);
        Assert.Equal(10f, l.FontSize);
        Assert.Equal(expected, Lines(l));
        Assert.True(l.MaxLineWidth <= w + 0.01f || expected[0] == "SAVE", $"width {l.MaxLineWidth} > {w}");
        // Only text that lost letters to the dots counts as shortened.
        Assert.Equal(Lines(l).Any(x => x.EndsWith("...", StringComparison.Ordinal)), l.Shortened);
    }

    [Theory]
    // At size 10 (the least) a letter is 5 units and a space 2.5.
    [InlineData("Saved to /aaaa/bbbb/cccc/file.csv", 9, 120f, 12f, false, new[] { "Saved to /a...cc/file.csv" })] // the folders give way in the middle, just enough
    [InlineData("Saved to /aaaa/bbbb/cccc/file.csv", 9, 300f, 12f, false, new[] { "Saved to /aaaa/bbbb/cccc/file.csv" })] // room for all of it: nothing left out
    [InlineData("see /aa/bb/cc", 4, 40f, 30f, true, new[] { "see /aa/", "bb/cc" })]                       // a path breaks after a separator, not between letters
    [InlineData("Saved: /aa/bb/cc/dd/x y.z", 7, 60f, 22f, true, new[] { "Saved: /", "a...dd/x y.z" })]       // two lines: the file name whole on the second
    [InlineData("Saved to /aaaa/a-file-name-too-long.csv", 9, 60f, 12f, false, new[] { "Saved to /..." })]  // the file name alone is too wide: cut at the end after all
    [InlineData("Saved to /aaaa/bbbb/cccc/file.csv", -1, 120f, 12f, false, new[] { "Saved to /aaaa/bbbb/cc..." })] // no path: cut at the end
    public void A_path_too_long_for_its_box_keeps_its_file_name_and_gives_up_folders_in_the_middle(string text, int pathFrom, float w, float h, bool wrap, string[] expected)
    {
        var l = new TextLayout();
        l.SetText(text, pathFrom);
        l.Layout(Metrics, 10f, w, h, wrap, shrink: true, least: 10f);
        Assert.Equal(expected, Lines(l));
        Assert.True(l.MaxLineWidth <= w + 0.01f, $"width {l.MaxLineWidth} > {w}");
        // Left out in the middle of the folders, the text still reads whole; cut at its end, it does not.
        Assert.Equal(expected[^1].EndsWith("...", StringComparison.Ordinal), l.Shortened);
    }

    [Fact]
    public void Wrapped_text_shrinks_rather_than_split_a_word_between_letters()
    {
        var l = new TextLayout();
        l.SetText("COMPLETADAS");
        // 11 letters at size 20 are 110 wide: in a 100-wide box it shrinks to one line instead of "COMPLETADA / S".
        l.Layout(Metrics, 20f, 100f, 60f, wrap: true, shrink: true);
        Assert.Equal(new[] { "COMPLETADAS" }, Lines(l));
        Assert.True(l.FontSize < 20f);
    }
}
