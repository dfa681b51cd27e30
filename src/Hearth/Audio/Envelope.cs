namespace Hearth.Audio;

/// <summary>
/// An ADSR envelope in seconds (sustain is a level 0..1). The level rises linearly from 0 to 1
/// over <see cref="Attack"/>, falls to <see cref="Sustain"/> over <see cref="Decay"/> and stays
/// there while the note is held; when it is let go it falls from wherever it was to 0 over
/// <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A soft organ-like shape for melody and bass.</summary>
    public static Envelope Default => new(0.01f, 0.08f, 0.7f, 0.08f);

    /// <summary>Instant start, quick fall: plucks, blips and coin ticks.</summary>
    public static Envelope Pluck => new(0.002f, 0.15f, 0f, 0.05f);

    /// <summary>Short hit for drums.</summary>
    public static Envelope Hit => new(0.001f, 0.08f, 0f, 0.02f);

    /// <summary>Slow swell for calm pads.</summary>
    public static Envelope Pad => new(0.25f, 0.3f, 0.8f, 0.4f);

    /// <summary>Level <paramref name="t"/> seconds after the note starts, for a note held <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return Held(t);
        var released = t - gate;
        if (released >= Release) return 0f;
        return Held(gate) * (1f - released / Release);
    }

    /// <summary>How long a note held <paramref name="gate"/> seconds sounds, release included.</summary>
    public float Duration(float gate) => Math.Max(gate, 0f) + Math.Max(Release, 0f);

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        if (t < Decay) return 1f + (sustain - 1f) * (t / Decay);
        return sustain;
    }
}
