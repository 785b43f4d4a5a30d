using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Range.Platform;

namespace Range.Desktop.Window;

/// <summary>
/// Every pointer button press and release, and every wheel notch, as the window system delivers them.
/// raylib keeps only the state at the end of each poll, so a click whose press and release arrive between
/// two frames (a touchpad tap, a fast mouse click) would leave no trace; its window library still hands
/// over each event, and this listens in ahead of raylib's own handler (which it then calls as before).
/// The window library is linked into raylib without exported names, so its two set-up functions are found
/// by name in the library file's symbol table. Where that cannot be done (another system, a stripped
/// library) <see cref="Installed"/> stays false and the window falls back to the end-of-poll state.
/// </summary>
internal static unsafe class NativeInputEvents
{
    private static readonly object Gate = new();
    private static readonly List<(PointerButton Button, bool Down)> Buttons = new();
    private static float _wheel;
    private static nint _previousButtonHandler, _previousScrollHandler, _window;

    /// <summary>True while the handlers are in place on the open window.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the handlers on the window; says in <paramref name="why"/> why not when it returns false.</summary>
    public static bool Install(nint window, out string why)
    {
        why = "";
        if (Installed && window == _window) return true;
        Installed = false;
        lock (Gate) { Buttons.Clear(); _wheel = 0; }
        if (!OperatingSystem.IsLinux()) { why = "only looked up on Linux"; return false; }
        if (window == 0) { why = "no window handle"; return false; }
        try
        {
            if (!FindLoadedLibrary(out string path, out nint start)) { why = "raylib's library is not among the loaded files"; return false; }
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwSetScrollCallback");
            if (symbols.Count < 3) { why = "the window library's functions are not named in raylib's symbol table"; return false; }
            // Check the arithmetic on a function whose address the loader gives: both must agree.
            nint lib = NativeLibrary.Load(path);
            nint exported = NativeLibrary.GetExport(lib, "InitWindow");
            nint bias = exported - (nint)symbols["InitWindow"];
            if (bias != start) { why = "raylib's load address does not match its symbol table"; return false; }

            var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setScroll = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols["glfwSetScrollCallback"]);
            _previousButtonHandler = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            _previousScrollHandler = setScroll(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
            _window = window;
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Forgets the window (it is being closed).</summary>
    public static void Uninstall()
    {
        Installed = false;
        _window = 0;
    }

    /// <summary>Moves the button events since the last call, oldest first, into <paramref name="into"/>; returns the wheel notches.</summary>
    public static float Drain(List<(PointerButton Button, bool Down)> into)
    {
        lock (Gate)
        {
            into.AddRange(Buttons);
            Buttons.Clear();
            float w = _wheel;
            _wheel = 0;
            return w;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Buttons 0, 1, 2 are left, right, middle; actions 1 and 0 are press and release.
        if (button is >= 0 and <= 2 && action is 0 or 1)
            lock (Gate) Buttons.Add(((PointerButton)button, action == 1));
        if (_previousButtonHandler != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previousButtonHandler)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double x, double y)
    {
        lock (Gate) _wheel += (float)y;
        if (_previousScrollHandler != 0)
            ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_previousScrollHandler)(window, x, y);
    }

    // The file raylib was loaded from and the start of its first mapping (its load address).
    private static bool FindLoadedLibrary(out string path, out nint start)
    {
        path = "";
        start = 0;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (!Path.GetFileName(file).StartsWith("libraylib.so", StringComparison.Ordinal)) continue;
            var parts = line[..slash].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[2].Trim('0').Length != 0) continue;
            path = file;
            start = (nint)Convert.ToInt64(parts[0][..parts[0].IndexOf('-')], 16);
            return true;
        }
        return false;
    }
}

/// <summary>Reads named symbols' values from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of those of <paramref name="names"/> the file's symbol tables hold.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1) throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        ulong shoff = BitConverter.ToUInt64(bytes, 0x28);
        int shentsize = BitConverter.ToUInt16(bytes, 0x3A), shnum = BitConverter.ToUInt16(bytes, 0x3C);
        if (shentsize < 64 || shoff + (ulong)(shentsize * shnum) > (ulong)bytes.Length) throw new FormatException($"{path}: bad section table");
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            int sh = (int)shoff + i * shentsize;
            uint type = BitConverter.ToUInt32(bytes, sh + 4);
            if (type != 2 && type != 11) continue; // the full table, then the exported one
            long off = (long)BitConverter.ToUInt64(bytes, sh + 24), size = (long)BitConverter.ToUInt64(bytes, sh + 32);
            int link = (int)BitConverter.ToUInt32(bytes, sh + 40);
            long entsize = (long)BitConverter.ToUInt64(bytes, sh + 56);
            if (link >= shnum || entsize < 24 || off + size > bytes.Length) continue;
            int str = (int)shoff + link * shentsize;
            long strOff = (long)BitConverter.ToUInt64(bytes, str + 24), strSize = (long)BitConverter.ToUInt64(bytes, str + 32);
            if (strOff + strSize > bytes.Length) continue;
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(bytes, (int)s);
                ulong value = BitConverter.ToUInt64(bytes, (int)s + 8);
                if (value == 0 || nameAt >= strSize) continue;
                int begin = (int)(strOff + nameAt), end = begin;
                while (end < strOff + strSize && bytes[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(bytes, begin, end - begin);
                if (wanted.Contains(name) && !found.ContainsKey(name)) found[name] = value;
            }
        }
        return found;
    }
}
