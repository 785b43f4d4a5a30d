/*
 * Checks the order in which FontLocator.Find tries its sources for a font file, and what it
 * returns when none has one. The environment and fontconfig lookups are passed in as functions, so
 * the outcome does not hang on the machine's own fonts. Each test works in its own temporary
 * folder, which Dispose deletes.
 */
using Range.Desktop.Rendering;
using Xunit;

namespace Range.Desktop.Tests.Rendering;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("range-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Font(string name)
    {
        var p = Path.Combine(_dir, name);
        // A name such as "folder/sub/DejaVuSans.ttf" needs its parent folders first, because
        // WriteAllBytes creates none.
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, new byte[] { 0, 1, 0, 0 });
        return p;
    }

    [Fact]
    public void The_setting_comes_first_then_the_environment_then_fontconfig_then_the_folders()
    {
        var setting = Font("setting.ttf");
        var env = Font("env.ttf");
        var fc = Font("fc.ttf");
        Font("folder/sub/DejaVuSans.ttf");
        string? Env(string _) => env;
        string? Fc(string _) => fc;
        string? NoEnv(string _) => null;
        string? NoFc(string _) => null;
        var folders = new[] { Path.Combine(_dir, "folder") };

        Assert.Equal((setting, FontLocator.Source.Setting), FontLocator.Find(setting, Env, Fc, folders));
        Assert.Equal((env, FontLocator.Source.Environment), FontLocator.Find(null, Env, Fc, folders));
        Assert.Equal((fc, FontLocator.Source.Fontconfig), FontLocator.Find(null, NoEnv, Fc, folders));
        // The list holds "folder" but the font lies in "folder/sub", so this passes only if the
        // search enters subfolders.
        var (path, from) = FontLocator.Find(null, NoEnv, NoFc, folders);
        Assert.Equal(FontLocator.Source.Folder, from);
        Assert.EndsWith("DejaVuSans.ttf", path);
    }

    [Fact]
    public void A_setting_that_names_no_font_file_is_noted_and_passed_over()
    {
        var notes = new List<string>();
        var (path, from) = FontLocator.Find(Path.Combine(_dir, "missing.ttf"), _ => "/nope/none.txt", _ => null, new[] { _dir }, notes);
        Assert.Null(path);
        Assert.Equal(FontLocator.Source.None, from);
        // The two unusable paths account for the notes; a null from fontconfig and an empty folder
        // add none.
        Assert.Equal(2, notes.Count);
    }
}
