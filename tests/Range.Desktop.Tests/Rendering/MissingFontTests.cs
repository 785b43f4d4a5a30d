using Range.Desktop.Rendering;
using Raylib_cs;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

/// <summary>A machine with no font the game can use: the built-in one draws, and text still lays out.</summary>
public class MissingFontTests
{
    [Fact]
    public void With_no_font_anywhere_the_built_in_font_is_used_said_once_and_text_still_lays_out() => NoFontAnywhere().Dispose();

    // The built-in font belongs to the window: once a window has closed it points at memory given back,
    // which had made the letters' widths whatever that memory held next.
    [WindowFact]
    public void After_a_window_has_closed_the_built_in_fonts_widths_are_the_fallbacks()
    {
        // A plain window: the library keeps configuration flags from one window to the next, and a hidden
        // one would leave every later window of this test run hidden.
        Raylib.InitWindow(64, 64, "font");
        Raylib.CloseWindow();
        using var fonts = NoFontAnywhere();
        Assert.Equal(fonts.Advance('?'), fonts.Advance('A'));
        Assert.Equal(fonts.Advance('?'), fonts.Advance('W'));
    }

    private static FontSet NoFontAnywhere()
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
        var fonts = new FontSet(path, _ => { }, errors.Add);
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
        return fonts;
    }
}
