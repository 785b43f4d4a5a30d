using System.Runtime.InteropServices;

namespace Range.Platform;

/// <summary>What came of asking for the data folder's lock.</summary>
public enum DataFolderLockOutcome
{
    /// <summary>This copy of the game holds the folder.</summary>
    Taken,
    /// <summary>Another copy of the game holds it: this one must not touch the folder.</summary>
    HeldElsewhere,
    /// <summary>The folder's system cannot lock (or the folder cannot be opened): the game goes on unlocked.</summary>
    Unavailable,
}

/// <summary>
/// One data folder serves one copy of the game at a time. The copy that starts first holds an exclusive
/// lock on the folder itself (not on a file in it, so a read-only folder can be locked too, and everything
/// in the folder is covered: the preferences, the log, the analytics file and any file added later). The
/// system lets go of it when the process ends in any way, a kill included, so a crash never leaves the
/// folder locked. On Windows, where a folder cannot be locked, a <c>.lock</c> file held open without
/// sharing does the same.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name on Windows.</summary>
    public const string WindowsLockFileName = ".lock";

    private int _fd = -1;
    private FileStream? _file;

    private DataFolderLock(string folder) => Folder = folder;

    /// <summary>The folder held.</summary>
    public string Folder { get; }

    /// <summary>
    /// Tries to take the lock on an existing <paramref name="folder"/> without waiting. Answers the lock
    /// when <paramref name="outcome"/> is <see cref="DataFolderLockOutcome.Taken"/>, else null; for
    /// <see cref="DataFolderLockOutcome.Unavailable"/>, <paramref name="problem"/> says why.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out DataFolderLockOutcome outcome, out string? problem)
    {
        problem = null;
        var held = new DataFolderLock(folder);
        outcome = OperatingSystem.IsWindows() ? held.TakeWithFile(out problem) : held.TakeOnFolder(out problem);
        return outcome == DataFolderLockOutcome.Taken ? held : null;
    }

    /// <summary>Lets go of the folder (the process's end does the same).</summary>
    public void Dispose()
    {
        if (_fd >= 0)
        {
            // Closing a folder opened only to be locked cannot lose anything; the lock goes with it.
            _ = NativeClose(_fd);
            _fd = -1;
        }
        _file?.Dispose();
        _file = null;
    }

    // ----- Linux and macOS: flock on the folder itself -----

    private const int LockExclusive = 2, LockNoWait = 4;
    private const int WouldBlockLinux = 11, WouldBlockMac = 35, Interrupted = 4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int NativeFlock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int NativeClose(int fd);

    // Read-only, and closed in any program this one starts (a browser opened for a link must not keep
    // the folder locked after the game has gone).
    private static int OpenFlags => OperatingSystem.IsMacOS() ? 0x01000000 : 0x80000;

    private DataFolderLockOutcome TakeOnFolder(out string? problem)
    {
        problem = null;
        try
        {
            int fd = NativeOpen(Folder, OpenFlags);
            if (fd < 0)
            {
                problem = $"the folder could not be opened (error {Marshal.GetLastPInvokeError()})";
                return DataFolderLockOutcome.Unavailable;
            }
            int result, error;
            do
            {
                result = NativeFlock(fd, LockExclusive | LockNoWait);
                error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            } while (result != 0 && error == Interrupted);
            if (result == 0)
            {
                _fd = fd;
                return DataFolderLockOutcome.Taken;
            }
            _ = NativeClose(fd);
            if (error is WouldBlockLinux or WouldBlockMac) return DataFolderLockOutcome.HeldElsewhere;
            problem = $"its file system does not lock (error {error})";
            return DataFolderLockOutcome.Unavailable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the system offers no lock";
            return DataFolderLockOutcome.Unavailable;
        }
    }

    // ----- Windows: a lock file held open without sharing -----

    private DataFolderLockOutcome TakeWithFile(out string? problem)
    {
        problem = null;
        try
        {
            _file = new FileStream(Path.Combine(Folder, WindowsLockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            return DataFolderLockOutcome.Taken;
        }
        catch (IOException) when (File.Exists(Path.Combine(Folder, WindowsLockFileName)))
        {
            return DataFolderLockOutcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return DataFolderLockOutcome.Unavailable;
        }
    }
}
