using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// Clears the frame. Depth and stencil are cleared together: on a software rasteriser a depth-only clear
/// of the packed depth-stencil buffer has to keep every pixel's stencil bits and costs far more than a
/// plain fill. When something (the sky) will cover every pixel anyway, the colour is left alone.
/// </summary>
internal static unsafe class ScreenClear
{
    /// <summary>Clears depth and stencil, and the colour to <paramref name="colour"/> unless <paramref name="covered"/>.</summary>
    public static void Frame(Color colour, bool covered)
    {
        if (NativeGl.Clear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        uint mask = NativeGl.DepthBufferBit | NativeGl.StencilBufferBit;
        if (!covered)
        {
            Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
            mask |= NativeGl.ColourBufferBit;
        }
        NativeGl.Clear(mask);
    }
}
