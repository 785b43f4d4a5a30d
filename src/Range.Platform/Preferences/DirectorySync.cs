using System.Runtime.InteropServices;

namespace Range.Platform;

/// <summary>
/// Syncs a folder's entry list to disk after a rename, so the rename itself survives a power loss.
/// Only where the system allows opening a folder (Linux, macOS); elsewhere it does nothing.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static bool _unavailable;

    /// <summary>Syncs the folder's entries; null when done or not possible here, otherwise why it failed.</summary>
    public static string? Sync(string folder)
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return null;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return null;
            int synced = FSync(fd);
            int syncError = synced != 0 ? Marshal.GetLastPInvokeError() : 0;
            int closed = Close(fd);
            if (synced != 0) return $"fsync of the folder failed (error {syncError})";
            if (closed != 0) return $"closing the folder failed (error {Marshal.GetLastPInvokeError()})";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The file itself is already synced; the folder sync is a bonus.
            _unavailable = true;
            return null;
        }
    }
}
