/*
 * Checks that ScreenshotFile.Save puts a picture under its final name only when it is whole, and
 * otherwise throws IOException and leaves no new file. Save takes a path and an export callback;
 * the callbacks here write good, broken or no data to the temporary path they are given, and the
 * folder's listing is checked afterwards. The last test goes through the game's command line on a
 * full disk instead.
 */
using System.Diagnostics;
using Range.Desktop.Window;
using Range.Tests.Platform;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>A test in the real window that also mounts a file system: skipped (saying why) without either.</summary>
public sealed class WindowMountFactAttribute : FactAttribute
{
    /// <summary>
    /// Leaving Skip null lets the test run. The display is looked at first, so its reason is the
    /// one shown when both are missing. With Required set a missing display no longer skips, but
    /// being unable to mount still does.
    /// </summary>
    public WindowMountFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required) Skip = WindowFactAttribute.NoDisplay;
        else if (!MountedFolder.CanMount) Skip = MountFactAttribute.NotRoot;
    }
}

/// <summary>Screenshots are written whole or not at all, and said saved only when they are.</summary>
public class ScreenshotFileTests
{
    // A one-pixel PNG, signature to closing chunk.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    /// <summary>
    /// Each name picks a case in Export's switch. "empty" falls to the default, as would a name
    /// added here without its own case.
    /// </summary>
    public static TheoryData<string> FailedExports => new() { "cut short", "refused", "not a PNG", "empty" };

    [Theory]
    [MemberData(nameof(FailedExports))]
    public void A_picture_that_is_not_written_whole_is_reported_and_leaves_nothing(string how)
    {
        using var dir = new TempFolder();
        var shot = dir.File("shot.png");
        // Only "refused" returns false. The other cases claim success over a bad file, so Save has
        // to check what was written and not just the answer.
        bool Export(string temp)
        {
            switch (how)
            {
                // The start stays good, but the cut reaches into the closing chunk, which is 12
                // bytes long in a PNG.
                case "cut short": File.WriteAllBytes(temp, Png[..(Png.Length - 5)]); return true;
                case "refused": File.WriteAllBytes(temp, Png[..10]); return false;
                case "not a PNG": File.WriteAllText(temp, new string('x', 200)); return true;
                default: File.WriteAllBytes(temp, []); return true;
            }
        }

        Assert.Throws<IOException>(() => ScreenshotFile.Save(shot, Export));
        Assert.Empty(dir.Names());
    }

    [Fact]
    public void A_whole_picture_takes_its_name_and_replaces_an_older_one()
    {
        using var dir = new TempFolder();
        var shot = dir.File("shot.png");
        File.WriteAllText(shot, "old");
        ScreenshotFile.Save(shot, temp => { File.WriteAllBytes(temp, Png); return true; });
        // A single name shows that the temporary file is gone as well.
        Assert.Equal(["shot.png"], dir.Names());
        Assert.Equal(Png, File.ReadAllBytes(shot));
        Assert.True(ScreenshotFile.IsWhole(shot));
    }

    [Fact]
    public void A_folder_or_a_device_is_no_place_for_a_picture()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("shot.png"));
        // The callback reports success, so the exception has to come from Save itself.
        Assert.Throws<IOException>(() => ScreenshotFile.Save(dir.File("shot.png"), _ => true));
        if (OperatingSystem.IsLinux()) Assert.Throws<IOException>(() => ScreenshotFile.Save("/dev/full", _ => true));
    }

    [MountFact]
    public void On_a_full_disk_the_picture_is_not_saved_and_nothing_is_left()
    {
        using var disk = MountedFolder.SmallDisk();
        disk.Fill();
        var shot = disk.File("shot.png");
        // As the image writer does: as much as fits, then it reports what it managed.
        Assert.Throws<IOException>(() => ScreenshotFile.Save(shot, temp =>
        {
            // The stream is disposed inside the try, so an error that shows up only when it is
            // flushed is caught too and becomes false.
            try
            {
                using var fs = new FileStream(temp, FileMode.Create);
                fs.Write(Png);
                fs.Write(new byte[64 * 1024]);
                return true;
            }
            catch (IOException) { return false; }
        }));
        Assert.Equal(["filler"], disk.Names());
    }

    [WindowMountFact]
    public void The_command_line_screenshot_on_a_full_disk_is_not_said_saved_and_nothing_is_left()
    {
        // The game's data goes to a folder outside the small disk, so the picture is what meets
        // the lack of space.
        using var disk = MountedFolder.SmallDisk();
        using var data = new TempFolder();
        disk.Fill();
        var shot = disk.File("last.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Range.Desktop.dll"), "--data-dir", data.Path, "--frames", "20", "--screenshot", shot })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained before the wait, since a full one would keep the game from
        // exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");

        Assert.DoesNotContain("Saved", stdout.GetAwaiter().GetResult());
        Assert.Contains("--screenshot: could not save", stderr.GetAwaiter().GetResult());
        Assert.Equal(["filler"], disk.Names());
    }
}
