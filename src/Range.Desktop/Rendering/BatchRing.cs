using System.Runtime.InteropServices;
using Raylib_cs;

namespace Range.Desktop.Rendering;

/// <summary>
/// raylib gathers shapes, text and billboards into a vertex buffer and draws it whenever the texture
/// changes. With its one default buffer, every such draw after the first in a frame rewrites a buffer the
/// rasteriser has not finished with, and the driver stalls until it has. This ring of buffers gives each
/// draw in a frame a buffer of its own, so the rasteriser works while the frame is still being built.
/// </summary>
internal sealed unsafe class BatchRing : IDisposable
{
    private RenderBatch* _batch;

    /// <param name="buffers">Buffers in the ring; draws past this many in a frame wait as before.</param>
    /// <param name="quads">Quads one buffer holds before it is drawn and the next one taken.</param>
    public BatchRing(int buffers, int quads)
    {
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(buffers, quads);
        Rlgl.SetRenderBatchActive(_batch);
    }

    public void Dispose()
    {
        if (_batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
