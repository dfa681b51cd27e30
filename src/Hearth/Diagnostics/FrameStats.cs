namespace Hearth.Diagnostics;

/// <summary>
/// The frame instruments of a world: the host records one <see cref="FrameSample"/> per frame.
/// A ring buffer keeps the last <see cref="Capacity"/> frames for live, rolling figures; the
/// frames the host marks as measured also count their total time for the summary of the whole run,
/// in microsecond bins up to <see cref="BinnedUpToMs"/> (exactly above that), so a run of any length
/// needs no more room. Recording and the rolling summary allocate nothing (bar a frame slower than
/// <see cref="BinnedUpToMs"/> beyond the room kept for such frames).
/// </summary>
public sealed class FrameStats
{
    private readonly FrameSample[] _ring;
    private readonly double[] _scratch;
    /// <summary>Frames up to this long are counted in microsecond bins; slower ones are kept as they are.</summary>
    public const double BinnedUpToMs = 100;
    private const double BinsPerMs = 1000;

    private readonly int[] _bins = new int[(int)(BinnedUpToMs * BinsPerMs)];
    private readonly List<double> _slow = new(64);
    private double _measuredSum;
    private double _measuredMax;
    private int _next;

    public FrameStats(int capacity = 240)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new FrameSample[capacity];
        _scratch = new double[capacity];
    }

    /// <summary>The world's instruments, created on first use.</summary>
    public static FrameStats Of(World world) => world.GetOrAdd(static _ => new FrameStats());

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
        var ms = sample.TotalMs;
        MeasuredCount++;
        _measuredSum += ms;
        if (ms > _measuredMax) _measuredMax = ms;
        if (ms < BinnedUpToMs) _bins[Math.Max(0, (int)(ms * BinsPerMs))]++;
        else _slow.Add(ms);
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

    /// <summary>
    /// Percentiles (nearest rank) of every measured frame of the run, to the microsecond below
    /// <see cref="BinnedUpToMs"/> and exact above it; the maximum is exact.
    /// </summary>
    public FrameTimeSummary Run()
    {
        if (MeasuredCount == 0) return default;
        _slow.Sort();
        return new FrameTimeSummary(Rank(0.50), Rank(0.95), Rank(0.99), _measuredMax, MeasuredCount);
    }

    /// <summary>Mean total time of the measured frames (0 before any).</summary>
    public double RunMeanMs => MeasuredCount == 0 ? 0 : _measuredSum / MeasuredCount;

    // The frame at the nearest rank: the lower edge of its bin, or the exact time of a slow frame.
    private double Rank(double p)
    {
        var rank = Math.Clamp((int)Math.Ceiling(p * MeasuredCount), 1, MeasuredCount);
        var seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank) return i / BinsPerMs;
        }
        return _slow[rank - seen - 1];
    }
}
