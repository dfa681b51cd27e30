using Hearth.Audio;

namespace Hearth.Tests.Audio;

public class LimiterTests
{
    private const int Rate = 48000;

    private static float[] Stereo(double seconds, Func<double, float> wave)
    {
        var frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++) s[2 * i] = s[2 * i + 1] = wave((double)i / Rate);
        return s;
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.0)]
    [InlineData(8.0)]
    public void A_mix_louder_than_full_scale_leaves_at_the_ceiling_in_any_block_size(double amplitude)
    {
        var limiter = new Limiter(Rate, 2, ceiling: 0.89f);
        var s = Stereo(0.5, t => (float)(amplitude * Math.Sin(2 * Math.PI * 440 * t)));
        // The device hands odd-sized blocks; the gain carries across them.
        for (var at = 0; at < s.Length; )
        {
            var frames = Math.Min(441 + at % 7 * 2, (s.Length - at) / 2);
            limiter.Process(s.AsSpan(at, frames * 2));
            at += frames * 2;
        }
        Assert.InRange(Peak(s), 0.5f, 0.89f + 1e-6f);
    }

    [Fact]
    public void A_quiet_mix_passes_untouched_and_the_gain_comes_back_after_a_peak()
    {
        var limiter = new Limiter(Rate, 2, ceiling: 0.89f, releaseSeconds: 0.1f);
        var quiet = Stereo(0.2, t => (float)(0.5 * Math.Sin(2 * Math.PI * 220 * t)));
        var copy = (float[])quiet.Clone();
        limiter.Process(quiet);
        Assert.Equal(copy, quiet);

        // A single loud click, then quiet again: limited at once, back to full gain within a few release times.
        var hit = Stereo(0.001, _ => 3f);
        limiter.Process(hit);
        Assert.InRange(Peak(hit), 0.88f, 0.89f + 1e-6f);
        Assert.True(limiter.Gain < 0.5f);
        var after = Stereo(0.6, t => (float)(0.5 * Math.Sin(2 * Math.PI * 220 * t)));
        limiter.Process(after);
        Assert.Equal(1f, limiter.Gain);
        // Its last tenth of a second is as it came in.
        Assert.Equal(0.5f, Peak(after.AsSpan(after.Length - Rate / 5)), 2);
    }
}
