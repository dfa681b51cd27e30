using Raylib_cs;

namespace Hearth.Raylib.Rendering;

/// <summary>
/// Hands the frame's triangles to the rasteriser every so often instead of only at the swap. A
/// software renderer shades vertices and sorts triangles into screen tiles on the thread that
/// submits them, and its own threads start filling pixels only when the frame is flushed: flushed at
/// the swap alone, they wait while the game thread shades the whole frame, and the game thread then
/// waits while they fill it. Flushed every few thousand triangles, the two overlap (on llvmpipe at
/// 1080p about a millisecond a frame). A GPU gains nothing by it, so the host turns it on only for a
/// software renderer. Falls back to doing nothing where the GL library cannot be found.
/// </summary>
internal sealed unsafe class RasterHandOff
{
    private readonly delegate* unmanaged[Stdcall]<void> _glFlush = (delegate* unmanaged[Stdcall]<void>)GlInfo.Export("glFlush");
    private long _handedAt;

    /// <summary>Triangles submitted between two hand-overs; 0 leaves the whole frame to the swap.</summary>
    public int EveryTriangles { get; set; }

    public void StartFrame() => _handedAt = 0;

    /// <summary>Hands over what is submitted so far once <see cref="EveryTriangles"/> more have gone in.</summary>
    public void Offer(long submittedTriangles)
    {
        if (EveryTriangles <= 0 || _glFlush == null || submittedTriangles - _handedAt < EveryTriangles) return;
        _handedAt = submittedTriangles;
        Rlgl.DrawRenderBatchActive();
        _glFlush();
    }
}
