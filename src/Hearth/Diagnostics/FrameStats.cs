namespace Hearth.Diagnostics;

/// <summary>
/// The frame instruments of a world: the host records one <see cref="FrameSample"/> per frame.
/// A ring buffer keeps the last <see cref="Capacity"/> frames for live, rolling figures; the
/// frames the host marks as measured also keep their total time for the summary of the whole run.
/// Recording and the rolling summary allocate nothing once the buffers have grown.
/// </summary>
public sealed class FrameStats
{
    private readonly FrameSample[] _ring;
    private readonly double[] _scratch;
    private double[] _measured = new double[4096];
    private int _next;

    public FrameStats(int capacity = 240)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new FrameSample[capacity];
        _scratch = new double[capacity];
    }

    /// <summary>The world's instruments, created on first use.</summary>
    public static FrameStats Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.Services.Get<FrameStats>();
        if (stats == null)
        {
            stats = new FrameStats();
            world.Services.Set(stats);
        }
        return stats;
    }

    public int Capacity => _ring.Length;

    /// <summary>Frames in the ring (up to <see cref="Capacity"/>).</summary>
    public int Count { get; private set; }

    /// <summary>Every frame recorded so far.</summary>
    public long Recorded { get; private set; }

    /// <summary>Frames recorded as measured (the run summary's frames).</summary>
    public int MeasuredCount { get; private set; }

    /// <summary>The last frame recorded.</summary>
    public FrameSample Last { get; private set; }

    public void Record(in FrameSample sample, bool measured = true)
    {
        _ring[_next] = sample;
        _next = (_next + 1) % _ring.Length;
        if (Count < _ring.Length) Count++;
        Recorded++;
        Last = sample;
        if (!measured) return;
        if (MeasuredCount == _measured.Length) Array.Resize(ref _measured, _measured.Length * 2);
        _measured[MeasuredCount++] = sample.TotalMs;
    }

    /// <summary>The i-th most recent frame (0 is the last).</summary>
    public FrameSample Recent(int i)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(i);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, Count);
        return _ring[(_next - 1 - i + _ring.Length * 2) % _ring.Length];
    }

    /// <summary>Percentiles of the frames in the ring.</summary>
    public FrameTimeSummary Rolling()
    {
        for (var i = 0; i < Count; i++) _scratch[i] = _ring[i].TotalMs;
        return FrameTimeSummary.Of(_scratch.AsSpan(0, Count));
    }

    /// <summary>Percentiles of every measured frame of the run.</summary>
    public FrameTimeSummary Run() => FrameTimeSummary.Of(_measured.AsSpan(0, MeasuredCount).ToArray());

    /// <summary>Total time of every measured frame, in the order recorded.</summary>
    public ReadOnlySpan<double> MeasuredTimes => _measured.AsSpan(0, MeasuredCount);
}
