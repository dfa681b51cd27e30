namespace Hearth.Audio;

/// <summary>
/// A peak limiter for the final mix: however many sounds land on one moment, no sample leaves above
/// <see cref="Ceiling"/>, so the output never clips. The gain drops at once on a peak (so nothing
/// gets through) and comes back smoothly over <see cref="ReleaseSeconds"/>, which keeps the dip
/// from pumping. Below the ceiling the signal passes untouched. Works on interleaved frames, all
/// channels sharing one gain so the stereo picture holds. Allocation-free; one instance per stream.
/// </summary>
public sealed class Limiter
{
    private float _envelope;
    private float _releasePerFrame;

    public Limiter(int sampleRate, int channels, float ceiling = 0.84f, float releaseSeconds = 0.12f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        Channels = channels;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The highest level let out, linear (0.84, about -1.5 dBFS, leaves room for the resampling after it).</summary>
    public float Ceiling
    {
        get => _ceiling;
        set => _ceiling = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 1f);
    }

    private float _ceiling;

    /// <summary>Seconds the gain takes to come back by a factor of e after a peak.</summary>
    public float ReleaseSeconds
    {
        get => _release;
        set
        {
            _release = float.IsNaN(value) ? 0.1f : Math.Max(value, 1e-4f);
            _releasePerFrame = MathF.Exp(-1f / (_release * SampleRate));
        }
    }

    private float _release;

    /// <summary>The gain applied to the last frame (1 when nothing was limited).</summary>
    public float Gain => _envelope > _ceiling ? _ceiling / _envelope : 1f;

    /// <summary>Limits <paramref name="interleaved"/> in place (a whole number of frames).</summary>
    public void Process(Span<float> interleaved)
    {
        var channels = Channels;
        var ceiling = _ceiling;
        var release = _releasePerFrame;
        var env = _envelope;
        for (var i = 0; i + channels <= interleaved.Length; i += channels)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(interleaved[i + c]));
            // Instant attack: the envelope is never below this frame's peak, so peak x gain <= ceiling.
            env = peak > env ? peak : env * release + peak * (1f - release);
            if (env < peak) env = peak;
            if (env <= ceiling) continue;
            var gain = ceiling / env;
            for (var c = 0; c < channels; c++) interleaved[i + c] *= gain;
        }
        _envelope = float.IsFinite(env) ? env : 0f;
    }

    /// <summary>Forgets any peak held (for a stream that restarts).</summary>
    public void Reset() => _envelope = 0f;
}
