using Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Drawing;

/// <summary>What one drawn frame sent to the driver: meshes drawn one by one, and the runs of the drawing library's
/// batch (sprites, UI, lines; a new run where the texture or primitive changes, or after the batch was drawn).</summary>
public readonly record struct DrawStats(int MeshDraws, int BatchDraws)
{
    public int DrawCalls => MeshDraws + BatchDraws;
}

/// <summary>Counts the draw calls of a frame. The renderer's batch is its own (the size of the library's default one)
/// so that its state can be read: the passes look at it after they add to it, and a run is counted once the batch
/// has been drawn, which shows as its depth going back to the start.</summary>
internal sealed unsafe class DrawCounter : IDisposable
{
    // The library's default batch: one buffer of 8192 quads.
    const int BATCH_BUFFERS = 1, BATCH_ELEMENTS = 8192;

    readonly RenderBatch* _batch;
    float _depth = -1f;
    int _pendingRuns, _meshDraws, _batchDraws;

    public DrawCounter()
    {
        _batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BATCH_BUFFERS, BATCH_ELEMENTS);
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>The last frame's counts.</summary>
    public DrawStats LastFrame { get; private set; }

    public void MeshDrawn() => _meshDraws++;

    /// <summary>Call after adding triangles or lines to the batch. Only the last run of the batch can be empty (a
    /// texture or primitive set with nothing drawn in it yet).</summary>
    public void LookAtBatch()
    {
        var batch = _batch;
        // Every addition moves the depth on; drawing the batch puts it back to the start.
        if (batch->CurrentDepth <= _depth) _batchDraws += _pendingRuns;
        _depth = batch->CurrentDepth;
        int runs = batch->DrawCounter;
        if (runs > 0 && batch->Draws[runs - 1].VertexCount == 0) runs--;
        _pendingRuns = runs;
    }

    /// <summary>Call once the frame's batch has been drawn.</summary>
    public void EndFrame()
    {
        LookAtBatch();
        LastFrame = new DrawStats(_meshDraws, _batchDraws);
        _meshDraws = _batchDraws = 0;
    }

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        System.Runtime.InteropServices.NativeMemory.Free(_batch);
    }
}
