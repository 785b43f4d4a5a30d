using System.Diagnostics;
using Xunit;

namespace Range.Tests.Platform;

/// <summary>
/// A test that needs real file systems mounted for it (a small tmpfs for a full disk, a read-only bind
/// mount). It runs as root on Linux (as CI does) and is skipped with the reason otherwise: a read-only
/// folder made with chmod does not stop root, and only root can mount.
/// </summary>
public sealed class MountFactAttribute : FactAttribute
{
    public const string NotRoot = "Needs root on Linux to mount a small tmpfs or a read-only bind mount (CI runs as root): skipped.";

    public MountFactAttribute()
    {
        if (!MountedFolder.CanMount) Skip = NotRoot;
    }
}

/// <summary>The same for a test with cases.</summary>
public sealed class MountTheoryAttribute : TheoryAttribute
{
    public MountTheoryAttribute()
    {
        if (!MountedFolder.CanMount) Skip = MountFactAttribute.NotRoot;
    }
}

/// <summary>A fresh folder with a file system mounted on it, unmounted and removed afterwards.</summary>
public sealed class MountedFolder : IDisposable
{
    private readonly TempFolder _base = new();
    private readonly List<string> _mounts = new();

    /// <summary>True when this process may mount (root on Linux).</summary>
    public static bool CanMount => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private MountedFolder() => Path = _base.File("mnt");

    /// <summary>The mount point.</summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>A tmpfs of <paramref name="kib"/> KiB: a disk that is easily filled.</summary>
    public static MountedFolder SmallDisk(int kib = 64)
    {
        var m = new MountedFolder();
        Directory.CreateDirectory(m.Path);
        m.Mount("-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", m.Path);
        return m;
    }

    /// <summary>A folder whose <paramref name="fill"/> writes its files, then made read-only by a bind mount over itself.</summary>
    public static MountedFolder ReadOnly(Action<MountedFolder> fill)
    {
        var m = new MountedFolder();
        Directory.CreateDirectory(m.Path);
        fill(m);
        m.Mount("--bind", m.Path, m.Path);
        m.Run("mount", "-o", "remount,bind,ro", m.Path);
        return m;
    }

    /// <summary>
    /// A plain folder whose <paramref name="fill"/> writes its files, with the one named
    /// <paramref name="name"/> then made read-only by a bind mount over itself: the folder stays writable.
    /// </summary>
    public static MountedFolder WithReadOnlyFile(Action<MountedFolder> fill, string name)
    {
        var m = new MountedFolder();
        Directory.CreateDirectory(m.Path);
        fill(m);
        var file = m.File(name);
        m.MountOn(file, "--bind", file, file);
        m.Run("mount", "-o", "remount,bind,ro", file);
        return m;
    }

    /// <summary>Fills the disk to its last byte with one file; answers its path (remove it to make room again).</summary>
    public string Fill()
    {
        var filler = File("filler");
        using var fs = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException) { }
        // Whatever is left below a block.
        try
        {
            while (true) fs.Write(block, 0, 1);
        }
        catch (IOException) { }
        return filler;
    }

    private void Mount(params string[] args) => MountOn(Path, args);

    private void MountOn(string target, params string[] args)
    {
        Run("mount", args);
        _mounts.Add(target);
    }

    private void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {err}");
    }

    public void Dispose()
    {
        for (int i = _mounts.Count - 1; i >= 0; i--)
        {
            try { Run("umount", "-l", _mounts[i]); } catch (InvalidOperationException) { }
        }
        _base.Dispose();
    }
}
