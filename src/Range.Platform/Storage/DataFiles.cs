using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Range.Platform;

/// <summary>What a path names, following links.</summary>
public enum DataFileKind
{
    /// <summary>Nothing there (or a link to nothing).</summary>
    Missing,
    /// <summary>A regular file.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,
    /// <summary>Anything else: a pipe, a device, a socket. Opening one can block or never end.</summary>
    Other,
}

/// <summary>
/// Careful reading and writing of the small files the game keeps in its data folder (and beside its
/// executable). Only a regular file is read, so a pipe cannot hang the start and a device cannot feed
/// endless bytes; a read stops at its limit by the bytes it actually got, whatever size the system
/// reports; a UTF-8 byte-order mark (as text editors write) is dropped. A whole-file write goes to a
/// temporary file that is synced and renamed into place, and is removed when the write fails.
/// </summary>
public static class DataFiles
{
    /// <summary>The bytes of a UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The bytes without a leading UTF-8 byte-order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Utf8Bom) ? bytes[3..] : bytes;

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static DataFileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixKind(path) is { } kind) return kind;
        if (Directory.Exists(path)) return DataFileKind.Directory;
        return File.Exists(path) ? DataFileKind.Regular : DataFileKind.Missing;
    }

    /// <summary>
    /// Why what is of <paramref name="kind"/> is not opened as a file ("it is a folder, not a file", "it is not
    /// a regular file"), or null for a regular file or nothing at all.
    /// </summary>
    public static string? NotAFile(DataFileKind kind) => kind switch
    {
        DataFileKind.Directory => "it is a folder, not a file",
        DataFileKind.Other => "it is not a regular file",
        _ => null,
    };

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/>. Answers null with a short
    /// <paramref name="problem"/> ("it is not a regular file", "it is larger than ...", or the system's
    /// reason) when it cannot; <paramref name="problem"/> is also null when there is simply no file.
    /// </summary>
    public static byte[]? ReadBytes(string path, long maxBytes, out string? problem)
    {
        problem = null;
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            problem = "the name holds a NUL character and cannot be a path";
            return null;
        }
        var kind = KindOf(path);
        if (kind == DataFileKind.Missing) return null;
        if (NotAFile(kind) is { } why)
        {
            problem = why;
            return null;
        }
        try
        {
            if (ReadAtMost(path, maxBytes) is { } bytes) return bytes;
            problem = $"it is larger than {Describe(maxBytes)}";
            return null;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The bytes of <paramref name="path"/> when it holds at most <paramref name="maxBytes"/>, or null when
    /// it holds more: a file whose length is already over the limit is not read at all, and a read stops one
    /// byte past the limit by the bytes it actually got (a device or a file of the system reports a length of
    /// 0). Opening a path that is not a regular file is the caller's to avoid (a pipe blocks the open).
    /// Throws the system's <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[]? ReadAtMost(string path, long maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // The reported length only sizes the first buffer (or refuses a file already too long); the bytes actually read decide.
        long reported = 0;
        try { reported = fs.Length; } catch (NotSupportedException) { }
        if (reported > maxBytes) return null;
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, Math.Min(maxBytes + 1, 1 << 20))];
        int count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (count > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int n = fs.Read(buffer, count, buffer.Length - count);
            if (n <= 0) break;
            count += n;
        }
        if (count > maxBytes) return null;
        return count == buffer.Length ? buffer : buffer[..count];
    }

    /// <summary>Like <see cref="ReadBytes"/>, as UTF-8 text without a byte-order mark.</summary>
    public static string? ReadText(string path, long maxBytes, out string? problem)
    {
        var bytes = ReadBytes(path, maxBytes, out problem);
        return bytes == null ? null : Encoding.UTF8.GetString(WithoutBom(bytes));
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: into <paramref name="tempPath"/>
    /// first, synced, then renamed over the old file, so the file is always the old whole or the new whole.
    /// When anything fails the temporary file is removed and the exception goes to the caller.
    /// </summary>
    public static void WriteWhole(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>
    /// Where a whole-file write of <paramref name="path"/> lands: the path itself, or for a link the file it
    /// ends at (so the link stays a link), with every link in its folder's path resolved. Null, with a
    /// one-line <paramref name="refusal"/>, when what is there is not a file and a rename would put one in
    /// its place: a folder, a pipe, a device, a socket, a link to one of them, a link that goes round in a
    /// loop or one into a folder that is not there.
    /// </summary>
    public static string? WritePlace(string path, out string? refusal)
    {
        refusal = null;
        var place = Path.GetFullPath(path);
        bool linked = false;
        try
        {
            if (File.ResolveLinkTarget(place, returnFinalTarget: true) is { } end)
            {
                place = end.FullName;
                linked = true;
            }
        }
        // Nothing there yet, or a link that cannot be read: the write itself says what is wrong, if anything.
        catch (FileNotFoundException) { }
        catch (DirectoryNotFoundException) { }
        catch (UnauthorizedAccessException) { }
        catch (PathTooLongException) { throw; }
        catch (IOException)
        {
            refusal = "it is a link that goes round in a loop";
            return null;
        }
        switch (KindOf(place))
        {
            case DataFileKind.Directory:
                refusal = linked ? "it is a link to a folder" : "it is a folder";
                return null;
            case DataFileKind.Other:
                refusal = linked ? "it is a link to a pipe, a device or a socket, not a file" : "it is a pipe, a device or a socket, not a file";
                return null;
            case DataFileKind.Missing when linked && !Directory.Exists(Path.GetDirectoryName(place)):
                refusal = "it is a link into a folder that is not there";
                return null;
        }
        var folder = Path.GetDirectoryName(place);
        return folder == null ? place : Path.Combine(RealPath(folder), Path.GetFileName(place));
    }

    /// <summary>
    /// Writes the whole of <paramref name="place"/> (a path from <see cref="WritePlace"/>) through
    /// <paramref name="write"/>: into a new hidden file beside it, synced, then renamed over it, so the file
    /// is the old whole or the new whole and nothing that is not a file is ever replaced. When
    /// <paramref name="write"/> answers false nothing is renamed and false is answered. Whatever happens,
    /// the hidden file is gone afterwards; a failure throws an <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> that names <paramref name="place"/>, never the hidden file.
    /// </summary>
    public static bool WriteReplacing(string place, Func<Stream, bool> write)
    {
        var folder = Path.GetDirectoryName(place) ?? ".";
        string? temp = null;
        try
        {
            using (var fs = CreateBeside(folder, Path.GetFileName(place), out temp))
            {
                if (!write(fs)) return false;
                fs.Flush(flushToDisk: true);
            }
            // Checked again just before the rename: something put there meanwhile is not replaced either.
            if (KindOf(place) is not (DataFileKind.Missing or DataFileKind.Regular) || new FileInfo(place).LinkTarget != null)
                throw new IOException($"something that is not a file took the place of {place} during the write");
            File.Move(temp, place, overwrite: true);
            return true;
        }
        catch (UnauthorizedAccessException e) when (temp != null && e.Message.Contains(temp, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException(e.Message.Replace(temp, place, StringComparison.Ordinal), e);
        }
        catch (IOException e) when (temp != null && e.Message.Contains(temp, StringComparison.Ordinal))
        {
            throw new IOException(e.Message.Replace(temp, place, StringComparison.Ordinal), e);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    // A new file under a hidden name beside the target, made only where nothing is (never through a link
    // or onto a pipe someone left under that name): a taken name is passed over for the next.
    private static FileStream CreateBeside(string folder, string name, out string temp)
    {
        for (int n = 0; ; n++)
        {
            temp = Path.Combine(folder, n == 0 ? $".{name}.{Environment.ProcessId}.tmp" : $".{name}.{Environment.ProcessId}-{n}.tmp");
            try { return new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None); }
            catch (IOException) when (n < 20 && Taken(temp)) { }
        }
    }

    private static bool Taken(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// <paramref name="path"/> as a full path with every link in it resolved, when it is there; a path that is
    /// not there (or a system without the call) is only made full.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows() || _realPathUnavailable) return full;
        try
        {
            var resolved = NativeRealPath(full);
            if (resolved == IntPtr.Zero) return full;
            try { return Marshal.PtrToStringUTF8(resolved) ?? full; }
            finally { NativeFree(resolved); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _realPathUnavailable = true;
            return full;
        }
    }

    /// <summary>Whether <paramref name="path"/> (a full path) lies inside <paramref name="folder"/>, compared as text.</summary>
    public static bool IsInside(string path, string folder)
    {
        var f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return path.StartsWith(f, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Moves whatever is at <paramref name="path"/> (a file, a folder, a link: a rename never moves what a
    /// link points to) beside it as <c>{path}.{label}-&lt;time&gt;</c>, numbered when that is taken; answers
    /// where it went. Throws the system's <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// when it cannot be moved.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.{label}-{stamp}";
        for (int n = 1; KindOf(target) != DataFileKind.Missing || File.Exists(target); n++) target = $"{path}.{label}-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>Removes a file when it is there; never throws.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    private static string Describe(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : $"{bytes >> 10} KiB";

    // ----- The file's type, from the system (the runtime's own file-status call) -----

    private const int TypeMask = 0xF000, TypeDirectory = 0x4000, TypeRegular = 0x8000;
    private const int NoSuchFile = 2, NotAFolder = 20;
    private static bool _statUnavailable;

    // The runtime's native shim fills a fixed status record whose second int is the mode; the buffer is
    // larger than the record so a longer one in a later runtime still fits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    private static bool _realPathUnavailable;

    // The runtime's shim over realpath(3): a string the caller frees with the shim's free.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_RealPath", SetLastError = true)]
    private static extern IntPtr NativeRealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Free")]
    private static extern void NativeFree(IntPtr pointer);

    private static DataFileKind? UnixKind(string path)
    {
        if (_statUnavailable) return null;
        try
        {
            var status = new byte[512];
            if (NativeStat(path, status) != 0)
            {
                // Missing, a link to nothing, or a file where a folder should be; any other failure is
                // left to the open that follows.
                return Marshal.GetLastPInvokeError() is NoSuchFile or NotAFolder ? DataFileKind.Missing : null;
            }
            int mode = BitConverter.ToInt32(status, 4);
            return (mode & TypeMask) switch
            {
                TypeRegular => DataFileKind.Regular,
                TypeDirectory => DataFileKind.Directory,
                _ => DataFileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statUnavailable = true;
            return null;
        }
    }
}
