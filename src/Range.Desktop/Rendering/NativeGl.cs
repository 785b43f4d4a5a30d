/*
 * Looks up OpenGL entry points at run time and keeps them as typed unmanaged function pointers.
 * Static initialisers do all the work once: Load opens the library, then Export resolves each name
 * against that handle. Callers such as ScreenClear test a pointer for null before calling through
 * it, and the calls need a current GL context.
 */
using System.Runtime.InteropServices;

namespace Range.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap, taken straight from the system's GL library. Each is null
/// when the library or the entry point cannot be found; callers then fall back to raylib's own way.
/// </summary>
internal static unsafe class NativeGl
{
    /// <summary>
    /// Single-bit flags, so one clear can take several: all three together make 0x4500.
    /// </summary>
    public const uint ColourBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    /// <summary>
    /// Must stay above the function pointers: static fields initialise in textual order, and an
    /// Export run before this would see 0 and give null.
    /// </summary>
    private static readonly nint Library = Load();

    public const uint Texture2DArray = 0x8C1A, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    public const uint TextureMagFilter = 0x2800, TextureMinFilter = 0x2801, TextureWrapS = 0x2802, TextureWrapT = 0x2803,
        TextureMaxLevel = 0x813D, Linear = 0x2601, LinearMipmapNearest = 0x2701, Repeat = 0x2901;

    /// <summary>glClear.</summary>
    public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)Export("glClear");

    // For array textures, which raylib does not make.
    public static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)Export("glGenTextures");
    public static readonly delegate* unmanaged<int, uint*, void> DeleteTextures = (delegate* unmanaged<int, uint*, void>)Export("glDeleteTextures");
    public static readonly delegate* unmanaged<uint, uint, void> BindTexture = (delegate* unmanaged<uint, uint, void>)Export("glBindTexture");
    public static readonly delegate* unmanaged<uint, uint, int, void> TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Export("glTexParameteri");
    /// <summary>
    /// Resolved separately from the pointers above, so it can be null while they are not; test each
    /// one used.
    /// </summary>
    public static readonly delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void> TexImage3D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, uint, uint, void*, void>)Export("glTexImage3D");
    public static readonly delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void> TexSubImage3D =
        (delegate* unmanaged<uint, int, int, int, int, int, int, int, uint, uint, void*, void>)Export("glTexSubImage3D");

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        // The first name that loads wins. The handle is never freed, which keeps the exported
        // pointers valid.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    /// <summary>
    /// The zero test comes first because TryGetExport throws on a null handle; a returned 0 casts
    /// to a null pointer.
    /// </summary>
    private static nint Export(string name) => Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
