using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

/// <summary>A machine with no font the game can use: the built-in one draws, and text still lays out.</summary>
public class MissingFontTests
{
    [Fact]
    public void With_no_font_anywhere_the_built_in_font_is_used_said_once_and_text_still_lays_out()
    {
        var empty = Directory.CreateTempSubdirectory("range-test-");
        string? path;
        FontLocator.Source from;
        try
        {
            File.WriteAllText(Path.Combine(empty.FullName, "readme.txt"), "not a font");
            var notes = new List<string>();
            (path, from) = FontLocator.Find(null, _ => null, _ => null, new[] { empty.FullName, Path.Combine(empty.FullName, "missing") }, notes);
        }
        finally { empty.Delete(recursive: true); }
        Assert.Null(path);
        Assert.Equal(FontLocator.Source.None, from);

        var errors = new List<string>();
        using var fonts = new FontSet(path, _ => { }, errors.Add);
        fonts.EnsureLoaded();
        fonts.EnsureLoaded();

        Assert.False(fonts.FromFile);
        Assert.Contains("No TTF font found", Assert.Single(errors));
        // Every letter still takes room, those the built-in font lacks included, so wrapping and shrinking work.
        Assert.True(fonts.Advance('A') > 0);
        Assert.True(fonts.Advance('ã') > 0);
        Assert.False(fonts.NeedsRebuild);
        var layout = new TextLayout();
        layout.SetText("Ganancia Total: $1200 • Tu puntuación: 40");
        layout.Layout(fonts, 40, 300, 400, wrap: true, shrink: true);
        Assert.True(layout.LineCount >= 2);
        Assert.True(layout.MaxLineWidth <= 300 + 1e-3f);
    }
}
