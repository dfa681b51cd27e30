namespace Hearth.Audio;

/// <summary>
/// Makes the game's sounds in code: single tones with envelopes and slides (blips, pops, ticks),
/// one-shot patterns (jingles) and seamless music loops. Output is mono float PCM in [-1, 1];
/// every mix goes through a soft limiter, so stacking tracks never clips. Noise is seeded, so the
/// same call always makes the same samples.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Shortest attack and release actually rendered: a level that jumps in one sample clicks.</summary>
    public const float MinEdgeSeconds = 0.0015f;

    /// <summary>Level above which the limiter starts to bend the signal.</summary>
    public const float LimiterThreshold = 0.8f;

    /// <summary>
    /// One note lasting exactly <paramref name="duration"/> seconds (the clip has
    /// round(duration * rate) samples): held, then released so that it fades out by the end.
    /// With <paramref name="slideTo"/> the pitch glides there while the note is held.
    /// </summary>
    public static AudioClip Tone(string name, Instrument instrument, float frequency, float duration,
        float slideTo = 0f, float velocity = 1f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        CheckRate(sampleRate);
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tone needs a positive duration.");
        if (!(frequency > 0)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A tone needs a positive frequency.");
        var samples = new float[Math.Max(1, (int)Math.Round(duration * (double)sampleRate))];
        var release = Math.Max(instrument.Envelope.Release, MinEdgeSeconds);
        // Short tones keep at least half their length held; the closing fade covers a cut release.
        var gate = Math.Max(duration - release, duration * 0.5f);
        var gateSamples = Math.Max(1, (int)Math.Round(gate * sampleRate));
        RenderNote(samples, wrap: false, 0, gateSamples, instrument, frequency, slideTo, velocity * instrument.Volume, sampleRate, Seed(seed, 0, 0));
        if (instrument.LowPassHz > 0) LowPass(samples, instrument.LowPassHz, sampleRate, circular: false);
        FadeOut(samples, sampleRate);
        SoftLimit(samples);
        return AudioClip.FromSamples(name, samples, sampleRate);
    }

    /// <summary>A pattern played once, its last notes ringing out after the final beat.</summary>
    public static AudioClip Sequence(string name, Pattern pattern, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        return AudioClip.FromSamples(name, RenderPattern(pattern, sampleRate, seed, loop: false), sampleRate);
    }

    /// <summary>
    /// A music loop of the pattern whose end joins its start without a click. The loop is a whole
    /// number of samples (the tempo bends by under a sample per turn to fit), and notes still
    /// sounding at the end (releases, held bass notes) wrap round onto the start, so the seam carries
    /// exactly the signal that playing the pattern twice would give. Filters run round the loop too.
    /// </summary>
    public static AudioClip Loop(string name, Pattern pattern, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        return AudioClip.FromSamples(name, RenderPattern(pattern, sampleRate, seed, loop: true), sampleRate);
    }

    /// <summary>Samples a loop of <paramref name="pattern"/> takes: its length in beats at its tempo, rounded.</summary>
    public static int LoopSampleCount(Pattern pattern, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        return (int)Math.Round(pattern.Beats * pattern.SecondsPerBeat * sampleRate);
    }

    /// <summary>Several mono clips of one sample rate laid over each other from their starts, limited.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) throw new ArgumentException("Nothing to mix.", nameof(clips));
        var rate = clips[0].SampleRate;
        var length = 0;
        foreach (var c in clips)
        {
            if (c.SampleRate != rate || c.Channels != 1) throw new ArgumentException($"Clips to mix must all be mono at {rate} Hz; '{c.Name}' is not.", nameof(clips));
            length = Math.Max(length, c.Samples.Length);
        }
        var mix = new float[length];
        foreach (var c in clips)
        {
            var s = c.Samples;
            for (var i = 0; i < s.Length; i++) mix[i] += s[i];
        }
        SoftLimit(mix);
        return AudioClip.FromSamples(name, mix, rate);
    }

    /// <summary>
    /// Leaves quiet samples alone and bends loud ones smoothly towards ±1, never reaching it.
    /// It works sample by sample, so it keeps a loop's seam continuous.
    /// </summary>
    public static void SoftLimit(Span<float> samples, float threshold = LimiterThreshold)
    {
        if (threshold is <= 0 or >= 1) throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "The limiter threshold lies between 0 and 1.");
        var room = 1f - threshold;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            if (float.IsNaN(x)) { samples[i] = 0f; continue; }
            var a = MathF.Abs(x);
            if (a <= threshold) continue;
            // tanh of a huge value is exactly 1 in floats; keep a hair of room so the limit holds.
            var bent = threshold + room * MathF.Tanh((a - threshold) / room);
            samples[i] = MathF.CopySign(MathF.Min(bent, 0.99999f), x);
        }
    }

    /// <summary>
    /// A one-pole low-pass. With <paramref name="circular"/> the filter first runs once round the
    /// buffer so that its state at the start is the one the end leaves behind (for loops).
    /// </summary>
    public static void LowPass(Span<float> samples, float cutoffHz, int sampleRate, bool circular)
    {
        if (!(cutoffHz > 0) || samples.Length == 0) return;
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
        var y = 0f;
        if (circular)
            for (var i = 0; i < samples.Length; i++) y += a * (samples[i] - y);
        for (var i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>Adds one note into <paramref name="buffer"/> from sample <paramref name="start"/>; with <paramref name="wrap"/> what runs past the end continues at the start.</summary>
    internal static void RenderNote(Span<float> buffer, bool wrap, int start, int gateSamples, Instrument instrument,
        float frequency, float slideTo, float amplitude, int sampleRate, uint seed)
    {
        if (buffer.Length == 0 || !(frequency > 0) || amplitude == 0) return;
        var env = instrument.Envelope with
        {
            Attack = Math.Max(instrument.Envelope.Attack, MinEdgeSeconds),
            Release = Math.Max(instrument.Envelope.Release, MinEdgeSeconds),
        };
        var gate = gateSamples / (double)sampleRate;
        var total = (long)Math.Ceiling(env.Duration((float)gate) * (double)sampleRate);
        var duty = Math.Clamp(instrument.Duty, 0.05f, 0.95f);
        var ratio = slideTo > 0 ? slideTo / (double)frequency : 1.0;
        var rng = seed == 0 ? 0x9E3779B9u : seed;
        var noise = NextNoise(ref rng);
        var phase = 0.0;
        for (long i = 0; i < total; i++)
        {
            var index = start + i;
            if (wrap) index %= buffer.Length;
            else if (index >= buffer.Length) break;
            var t = i / (double)sampleRate;
            var level = env.Level((float)t, (float)gate);
            var f = ratio == 1.0 ? frequency : frequency * Math.Pow(ratio, Math.Min(gate > 0 ? t / gate : 1.0, 1.0));
            var p = (float)phase;
            var osc = instrument.Waveform switch
            {
                Waveform.Square => p < duty ? 1f : -1f,
                // Triangle and saw are shifted to start at zero, as the sine does.
                Waveform.Triangle => 4f * MathF.Abs((p + 0.75f) % 1f - 0.5f) - 1f,
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Saw => 2f * ((p + 0.5f) % 1f) - 1f,
                _ => noise,
            };
            buffer[(int)index] += osc * level * amplitude;
            phase += f / sampleRate;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (instrument.Waveform == Waveform.Noise) noise = NextNoise(ref rng);
            }
        }
    }

    private static float[] RenderPattern(Pattern pattern, int sampleRate, int seed, bool loop)
    {
        CheckRate(sampleRate);
        var beats = pattern.Beats;
        if (!(beats > 0)) throw new ArgumentException("The pattern has no length.", nameof(pattern));
        var patternSamples = LoopSampleCount(pattern, sampleRate);
        if (patternSamples < 1) throw new ArgumentException("The pattern is shorter than one sample.", nameof(pattern));
        var samplesPerBeat = patternSamples / (double)beats;
        var tail = 0;
        if (!loop)
            foreach (var t in pattern.Tracks)
                tail = Math.Max(tail, (int)Math.Ceiling(Math.Max(t.Instrument.Envelope.Release, MinEdgeSeconds) * sampleRate) + 1);
        var mix = new float[patternSamples + tail];
        var track = new float[mix.Length];
        for (var ti = 0; ti < pattern.Tracks.Count; ti++)
        {
            var tr = pattern.Tracks[ti];
            Array.Clear(track);
            var beat = 0.0;
            for (var ni = 0; ni < tr.Notes.Count && beat < beats; ni++)
            {
                var note = tr.Notes[ni];
                if (!note.IsRest && note.Beats > 0)
                {
                    var start = (int)Math.Round(beat * samplesPerBeat);
                    var end = (int)Math.Round((beat + note.Beats) * samplesPerBeat);
                    var gate = Math.Max(1, (int)Math.Round((end - start) * Math.Clamp(tr.Instrument.Gate, 0.01f, 1f)));
                    RenderNote(track, loop, start, gate, tr.Instrument, note.Frequency, note.SlideTo,
                        note.Velocity * tr.Instrument.Volume, sampleRate, Seed(seed, ti, ni));
                }
                beat += note.Beats;
            }
            if (tr.Instrument.LowPassHz > 0) LowPass(track, tr.Instrument.LowPassHz, sampleRate, circular: loop);
            for (var i = 0; i < mix.Length; i++) mix[i] += track[i] * tr.Gain;
        }
        if (!loop) FadeOut(mix, sampleRate);
        SoftLimit(mix);
        return mix;
    }

    // A one-shot ends at silence even when its release was cut short.
    private static void FadeOut(Span<float> samples, int sampleRate)
    {
        var n = Math.Min(samples.Length, Math.Max(1, (int)(MinEdgeSeconds * sampleRate)));
        for (var i = 0; i < n; i++) samples[samples.Length - 1 - i] *= i / (float)n;
    }

    private static uint Seed(int seed, int track, int note)
    {
        var h = (uint)seed * 0x9E3779B9u ^ (uint)track * 0x85EBCA6Bu ^ (uint)(note + 1) * 0xC2B2AE35u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        return h == 0 ? 1u : h;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: tiny, seeded and the same on every machine.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / (1 << 24)) - 1f;
    }

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 1000 and 384000 Hz.");
    }
}
