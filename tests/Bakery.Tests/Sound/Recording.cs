namespace Bakery.Tests.Sound;

/// <summary>Recorded mono samples, measured in dBFS (0 dBFS is a full-scale sample) over spans of seconds.</summary>
public sealed class Recording(float[] samples, int rate)
{
    /// <summary>What silence reads as: below the 16-bit floor.</summary>
    public const double Floor = -96;

    public float[] Samples { get; } = samples;
    public int Rate { get; } = rate;
    public double Length => (double)Samples.Length / Rate;

    public static double Db(double linear) => linear > 0 ? Math.Max(Floor, 20 * Math.Log10(linear)) : Floor;

    private (int From, int To) Span(double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * Rate), a, Samples.Length);
        return (a, b);
    }

    public double RmsDb(double from, double to)
    {
        var (a, b) = Span(from, to);
        if (b <= a) return Floor;
        double sum = 0;
        for (var i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
        return Db(Math.Sqrt(sum / (b - a)));
    }

    public double PeakDb(double from, double to)
    {
        var (a, b) = Span(from, to);
        var peak = 0f;
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs(Samples[i]));
        return Db(peak);
    }

    /// <summary>RMS and peak per <paramref name="step"/> seconds, in dBFS, over the whole recording.</summary>
    public List<(double Time, double Rms, double Peak)> Windows(double step = 0.1)
    {
        var list = new List<(double, double, double)>();
        for (var t = 0.0; t + step <= Length + 1e-9; t += step) list.Add((t, RmsDb(t, t + step), PeakDb(t, t + step)));
        return list;
    }

    /// <summary>
    /// The first moment in [from, to] where a sound starts: a 5 ms window at least 12 dB over the 30 ms
    /// before it and above -55 dBFS. Null when nothing starts there.
    /// </summary>
    public double? Onset(double from, double to)
    {
        const double w = 0.005;
        for (var t = Math.Max(from, 0.03); t + w <= Math.Min(to, Length); t += 0.001)
        {
            var now = RmsDb(t, t + w);
            if (now > -55 && now > RmsDb(t - 0.03, t) + 12) return t;
        }
        return null;
    }

    /// <summary>Loudness of the signal's changes against the signal: a brightness measure (hats and clicks raise it, a soft pad keeps it low).</summary>
    public double Brightness(double from, double to)
    {
        var (a, b) = Span(from, to);
        double diff = 0, sum = 0;
        for (var i = a + 1; i < b; i++)
        {
            var d = Samples[i] - (double)Samples[i - 1];
            diff += d * d;
            sum += Samples[i] * (double)Samples[i];
        }
        return sum > 0 ? Math.Sqrt(diff / sum) : 0;
    }

    /// <summary>
    /// The beat the loudness swells on, in beats a minute, from the autocorrelation of the rise of
    /// 10 ms loudness between <paramref name="minBpm"/> and <paramref name="maxBpm"/>; with how strongly it shows (0..1).
    /// </summary>
    public (double Bpm, double Strength) Tempo(double from, double to, double minBpm = 50, double maxBpm = 200)
    {
        const double hop = 0.01;
        var env = new List<double>();
        var last = 0.0;
        for (var t = from; t + hop <= to; t += hop)
        {
            var (a, b) = Span(t, t + hop);
            double sum = 0;
            for (var i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
            var level = Math.Sqrt(sum / Math.Max(1, b - a));
            env.Add(Math.Max(0, level - last));
            last = level;
        }
        var mean = env.Count > 0 ? env.Average() : 0;
        var x = env.Select(v => v - mean).ToArray();
        double zero = x.Sum(v => v * v);
        if (zero <= 0) return (0, 0);
        var best = (Bpm: 0.0, Strength: 0.0);
        for (var lag = (int)(60 / maxBpm / hop); lag <= (int)(60 / minBpm / hop); lag++)
        {
            double c = 0;
            for (var i = 0; i + lag < x.Length; i++) c += x[i] * x[i + lag];
            c /= zero;
            if (c > best.Strength) best = (60 / (lag * hop), c);
        }
        return best;
    }

    /// <summary>The largest step from one sample to the next in [from, to].</summary>
    public double MaxStep(double from, double to)
    {
        var (a, b) = Span(from, to);
        var max = 0f;
        for (var i = Math.Max(a, 1); i < b; i++) max = Math.Max(max, Math.Abs(Samples[i] - Samples[i - 1]));
        return max;
    }
}
