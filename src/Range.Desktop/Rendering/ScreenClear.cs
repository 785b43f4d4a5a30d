using System.Runtime.InteropServices;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// Clears the frame. Depth and stencil are cleared together: on a software rasteriser a depth-only clear
/// of the packed depth-stencil buffer has to keep every pixel's stencil bits and costs far more than a
/// plain fill. When something (the sky) will cover every pixel anyway, the colour is left alone.
/// </summary>
internal static unsafe class ScreenClear
{
    private const uint ColourBit = 0x4000, DepthBit = 0x0100, StencilBit = 0x0400;
    private static readonly delegate* unmanaged<uint, void> GlClear = Resolve();

    /// <summary>Clears depth and stencil, and the colour to <paramref name="colour"/> unless <paramref name="covered"/>.</summary>
    public static void Frame(Color colour, bool covered)
    {
        if (GlClear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        uint mask = DepthBit | StencilBit;
        if (!covered)
        {
            Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
            mask |= ColourBit;
        }
        GlClear(mask);
    }

    private static delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }
}
