using System.Runtime.InteropServices;

namespace Range.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap, taken straight from the system's GL library. Each is null
/// when the library or the entry point cannot be found; callers then fall back to raylib's own way.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private static readonly nint Library = Load();

    /// <summary>glClear.</summary>
    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
