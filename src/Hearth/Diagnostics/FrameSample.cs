namespace Hearth.Diagnostics;

/// <summary>What one frame cost: times in milliseconds, the renderer's counts, the managed bytes allocated.</summary>
public readonly record struct FrameSample(
    double StepMs,
    double SubmitMs,
    double PresentMs,
    int DrawCalls,
    int DrawnItems,
    long Triangles,
    long BytesAllocated)
{
    /// <summary>The frame's own work: step, draw submission and present (not the frame limiter's idle wait).</summary>
    public double TotalMs => StepMs + SubmitMs + PresentMs;
}
