using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// Clears the frame. Depth and stencil are cleared together: on a software rasteriser a depth-only clear
/// of the packed depth-stencil buffer has to keep every pixel's stencil bits and costs far more than a
/// plain fill. The colour is cleared with them: on the same pass it costs next to nothing, far less than
/// testing every pixel against a sky drawn behind everything.
/// </summary>
internal static unsafe class ScreenClear
{
    /// <summary>Clears depth and stencil, and the colour to <paramref name="colour"/>.</summary>
    public static void Frame(Color colour)
    {
        if (NativeGl.Clear == null)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        NativeGl.Clear(NativeGl.DepthBufferBit | NativeGl.StencilBufferBit | NativeGl.ColourBufferBit);
    }
}
