using System.Runtime.InteropServices;
using Raylib_cs;

namespace BrickVolley.Engine.Raylib.Rendering;

/// <summary>
/// The renderer's own raylib vertex batch, larger than raylib's default (8,192 quads), so a busy frame goes to
/// the GPU in one piece at the end of the frame instead of being cut part way. Kept in native memory because
/// raylib holds on to its address while it is the active batch.
/// </summary>
internal sealed unsafe class FrameBatch : IDisposable
{
    /// <summary>
    /// Quads the batch holds before raylib has to send it part way through a frame: five times the busiest play
    /// frame (about 3,000 at 2,000 balls). Every quad of room costs memory whether a frame uses it or not (its
    /// vertices here and in the GL driver's buffers): 32,768 held 4.5 MiB more than this.
    /// </summary>
    public const int Quads = 16_384;

    private RenderBatch* batch;

    public FrameBatch()
    {
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
    }

    /// <summary>Makes this the batch raylib fills (whatever was pending in the previous one is drawn first).</summary>
    public void Activate() => Rlgl.SetRenderBatchActive(batch);

    /// <summary>Draw calls and vertices waiting in the batch; read before the end of the frame sends them.</summary>
    public BatchStats Pending()
    {
        var calls = 0;
        var vertices = 0;
        for (var i = 0; i < batch->DrawCounter; i++)
        {
            var count = batch->Draws[i].VertexCount;
            if (count > 0)
            {
                calls++;
                vertices += count;
            }
        }

        return new BatchStats(calls, vertices);
    }

    public void Dispose()
    {
        if (batch is null)
        {
            return;
        }

        // Back to raylib's default batch first: raylib must never be left pointing at freed memory.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
