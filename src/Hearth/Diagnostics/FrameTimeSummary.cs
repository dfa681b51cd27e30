using System.Globalization;

namespace Hearth.Diagnostics;

/// <summary>Percentiles of frame times in milliseconds (nearest rank) over a number of frames.</summary>
public readonly record struct FrameTimeSummary(double P50, double P95, double P99, double Max, int Frames)
{
    /// <summary>Summarises the values in place (they end up sorted); an empty span gives all zeros.</summary>
    public static FrameTimeSummary Of(Span<double> values)
    {
        if (values.IsEmpty) return default;
        values.Sort();
        return new FrameTimeSummary(Rank(values, 0.50), Rank(values, 0.95), Rank(values, 0.99), values[^1], values.Length);
    }

    private static double Rank(ReadOnlySpan<double> sorted, double p)
    {
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    /// <summary>"p50 X ms, p95 Y ms, p99 Z ms, max W ms over N frames".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"p50 {P50:0.0} ms, p95 {P95:0.0} ms, p99 {P99:0.0} ms, max {Max:0.0} ms over {Frames} frames");
}
