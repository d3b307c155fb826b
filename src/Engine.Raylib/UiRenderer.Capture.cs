using Raylib_cs;

namespace Stuntfield.Engine.Raylib;

/// <summary>The UI's vertices as raylib batched them for one frame: each batch entry's mode, texture and blend
/// mode with its vertices, so a plain loop can send the same quads again (the bench's render anchor).</summary>
internal sealed class UiRecording
{
    internal struct Entry
    {
        public int mode;
        public uint texture;
        public BlendMode blend;
        public int first, count;
    }

    public readonly List<Entry> entries = new();
    public float[] positions = new float[3 * 4096], texcoords = new float[2 * 4096];
    public byte[] colours = new byte[4 * 4096];
    public int vertices;
    /// <summary>Set when the batch was drawn where the capture did not look: part of the frame's UI is missing.</summary>
    public bool incomplete;

    public void Clear()
    {
        entries.Clear();
        vertices = 0;
        incomplete = false;
    }

    internal void Reserve(int more)
    {
        int need = vertices + more;
        if (need * 3 <= positions.Length) return;
        int size = Math.Max(need, positions.Length / 3 * 2);
        Array.Resize(ref positions, 3 * size);
        Array.Resize(ref texcoords, 2 * size);
        Array.Resize(ref colours, 4 * size);
    }
}

internal static partial class UiRenderer
{
    /// <summary>Quads the capture's own batch holds: far more than any frame's UI, so raylib never draws it early.</summary>
    const int CaptureQuads = 32768;
    /// <summary>raylib draws a batch when it runs out of draw entries (256); the capture does it first, where it looks.</summary>
    const int CaptureDrawLimit = 200;

    static unsafe RenderBatch* captureBatch;
    static UiRecording? capture;
    static BlendMode captureBlend;
    static int seenDraws, seenCount;

    /// <summary>While the renderer records, the UI is drawn through a batch of its own whose contents are read
    /// before each time raylib draws it (a blend change, a texture target, the end of the UI).</summary>
    static unsafe void BeginCapture(UiRecording? into)
    {
        capture = into;
        if (into == null) return;
        if (captureBatch == null)
        {
            captureBatch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *captureBatch = Rlgl.LoadRenderBatch(1, CaptureQuads);
        }
        Rlgl.SetRenderBatchActive(captureBatch);
        captureBlend = BlendMode.Alpha;
        seenDraws = 1;
        seenCount = 0;
    }

    static unsafe void EndCapture()
    {
        if (capture == null) return;
        Cut(BlendMode.Alpha);
        Rlgl.SetRenderBatchActive(null);
        capture = null;
    }

    /// <summary>Copies what the batch holds into the recording; called just before raylib draws it.
    /// <paramref name="next"/> is the blend mode the following entries are drawn with.</summary>
    static unsafe void Cut(BlendMode next)
    {
        if (capture == null) return;
        Check();
        var b = captureBatch;
        var vb = b->VertexBuffer[b->CurrentBuffer];
        int offset = 0;
        for (int i = 0; i < b->DrawCounter; i++)
        {
            var d = b->Draws[i];
            if (d.VertexCount > 0)
            {
                capture.Reserve(d.VertexCount);
                int at = capture.vertices;
                new ReadOnlySpan<float>(vb.Vertices + 3 * offset, 3 * d.VertexCount).CopyTo(capture.positions.AsSpan(3 * at));
                new ReadOnlySpan<float>(vb.TexCoords + 2 * offset, 2 * d.VertexCount).CopyTo(capture.texcoords.AsSpan(2 * at));
                new ReadOnlySpan<byte>(vb.Colors + 4 * offset, 4 * d.VertexCount).CopyTo(capture.colours.AsSpan(4 * at));
                capture.entries.Add(new UiRecording.Entry { mode = (int)d.Mode, texture = d.TextureId, blend = captureBlend, first = at, count = d.VertexCount });
                capture.vertices += d.VertexCount;
            }
            offset += d.VertexCount + d.VertexAlignment;
        }
        captureBlend = next;
        // raylib empties the batch when it draws it.
        seenDraws = 1;
        seenCount = 0;
    }

    /// <summary>Between two commands: draws the batch before raylib would run out of entries, and notes a batch
    /// that raylib drew unseen (fewer entries or vertices than before).</summary>
    static unsafe void Check()
    {
        if (capture == null) return;
        var b = captureBatch;
        int count = b->Draws[b->DrawCounter - 1].VertexCount;
        if (b->DrawCounter < seenDraws || b->DrawCounter == seenDraws && count < seenCount) capture.incomplete = true;
        seenDraws = b->DrawCounter;
        seenCount = count;
    }

    static unsafe void BetweenCommands()
    {
        if (capture == null) return;
        Check();
        if (captureBatch->DrawCounter >= CaptureDrawLimit)
        {
            Cut(captureBlend);
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>A blend change draws the batch first: the entries so far keep the old mode.</summary>
    internal static void BlendChanging(BlendMode next) => Cut(next);

    /// <summary>Drawing into a texture of its own draws the batch first; what goes into the texture is not the
    /// window's and is not kept.</summary>
    internal static void TargetStarting() => Cut(captureBlend);
}
