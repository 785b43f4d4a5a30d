using System.Diagnostics;
using System.Runtime.InteropServices;
using Range.Platform;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>Things that are not files, made where a file belongs: a pipe, a folder, a device node, a link to a pipe, to /dev/zero, to /dev/null or to nothing.</summary>
public static class OddFiles
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>The kinds <see cref="Make"/> knows.</summary>
    public static TheoryData<string> Kinds => new() { "a pipe", "a folder", "a link to a pipe", "a device node" };

    /// <summary><see cref="Kinds"/>, a link to a device and a link to nothing, for a file that is written in place.</summary>
    public static TheoryData<string> KindsAndLinks
    {
        get
        {
            var kinds = Kinds;
            kinds.Add("a link to /dev/null");
            kinds.Add("a dangling link");
            return kinds;
        }
    }

    /// <summary>A named pipe at <paramref name="path"/>.</summary>
    public static void Pipe(string path) => Assert.Equal(0, MakeFifo(path, 0x1B6));

    /// <summary>
    /// Makes <paramref name="kind"/> at <paramref name="path"/> (a link's pipe goes beside it); false when this
    /// machine will not make it (a device node needs root and a file system that allows one).
    /// </summary>
    public static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "a pipe": Pipe(path); return true;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                return true;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return true;
            case "a link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); return true;
            case "a dangling link": File.CreateSymbolicLink(path, Path.GetFileName(path) + ".gone"); return true;
            case "a link to a pipe":
                Pipe(path + ".pipe");
                File.CreateSymbolicLink(path, Path.GetFileName(path) + ".pipe");
                return true;
            case "a device node": return DeviceNode(path);
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Asserts that what <see cref="Make"/> put at <paramref name="path"/> is still there as it was.</summary>
    public static void AssertUnchanged(string kind, string path)
    {
        var expected = kind switch { "a folder" => DataFileKind.Directory, "a dangling link" => DataFileKind.Missing, _ => DataFileKind.Other };
        Assert.Equal(expected, DataFiles.KindOf(path));
        Assert.Equal(kind.Contains("link", StringComparison.Ordinal), new FileInfo(path).LinkTarget != null);
    }

    /// <summary>
    /// Runs <paramref name="act"/> on a worker and fails the test when it has not ended within a generous
    /// time; a writer it left stuck opening the pipe at <paramref name="path"/> is then let go.
    /// </summary>
    public static T WithinTime<T>(string path, Func<T> act)
    {
        var task = Task.Run(act);
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            Release(path);
            Assert.Fail($"waited on what is at {path}");
        }
        return task.Result;
    }

    // Opens the pipe to read, which lets a writer waiting in its open go on. Only for when one waits: the
    // open waits for a writer too.
    private static void Release(string path)
    {
        if (DataFiles.KindOf(path) != DataFileKind.Other || !File.Exists(path)) return;
        try
        {
            using var reader = new FileStream(path, FileMode.Open, FileAccess.Read);
        }
        catch (IOException) { }
    }

    // A character device like the null device (1, 3): what is written to it goes nowhere.
    private static bool DeviceNode(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var psi = new ProcessStartInfo("mknod") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { path, "c", "1", "3" }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
