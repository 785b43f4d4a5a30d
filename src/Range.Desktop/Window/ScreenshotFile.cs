using Range.Platform;

namespace Range.Desktop.Window;

/// <summary>
/// Writes a screenshot as a whole PNG or not at all: the picture goes to a hidden file beside the target,
/// is checked to run from the PNG signature to its closing chunk, and only then takes the target's name.
/// A write cut short (a full disk) or refused leaves nothing behind, and success is reported only for a
/// whole file.
/// </summary>
public static class ScreenshotFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    // The closing chunk: no data, its type and its fixed check value.
    private static ReadOnlySpan<byte> Closing => [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Whether the file holds a PNG from its signature to its closing chunk.</summary>
    public static bool IsWhole(string path)
    {
        if (DataFiles.KindOf(path) != DataFileKind.Regular) return false;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length < Signature.Length + Closing.Length) return false;
            Span<byte> head = stackalloc byte[8];
            Span<byte> tail = stackalloc byte[12];
            fs.ReadExactly(head);
            fs.Seek(-tail.Length, SeekOrigin.End);
            fs.ReadExactly(tail);
            return head.SequenceEqual(Signature) && tail.SequenceEqual(Closing);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Saves a picture at <paramref name="path"/> through <paramref name="export"/> (which writes a PNG to the
    /// path it is given and answers whether it did). Throws an <see cref="IOException"/> saying why when the
    /// whole file could not be written; nothing is left behind then.
    /// </summary>
    public static void Save(string path, Func<string, bool> export)
    {
        var full = Path.GetFullPath(path);
        if (DataFiles.KindOf(full) is not (DataFileKind.Missing or DataFileKind.Regular))
            throw new IOException($"\"{path}\" is not a file and cannot be one");
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.part.png");
        try
        {
            if (!export(temp) || !IsWhole(temp)) throw new IOException("the picture could not be written whole (is the disk full?)");
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            DataFiles.TryDelete(temp);
        }
    }
}
