namespace Hearth.Audio;

/// <summary>The sound of a synthesiser voice: a waveform, its envelope and a little shaping.</summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Square;

    /// <summary>Fraction of a square cycle spent high, 0.05..0.95 (0.5 hollow, 0.125 thin and nasal).</summary>
    public float Duty { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Peak amplitude before the track gain and the mix limiter.</summary>
    public float Volume { get; init; } = 0.4f;

    /// <summary>Cut-off of a gentle one-pole low-pass in Hz; 0 leaves the tone bright.</summary>
    public float LowPassHz { get; init; }

    /// <summary>Fraction of a pattern note's beats the key is held before its release (1 = legato).</summary>
    public float Gate { get; init; } = 0.85f;

    public static Instrument Lead => new() { Waveform = Waveform.Square, Duty = 0.25f, Volume = 0.3f, LowPassHz = 5000f };
    public static Instrument Bass => new() { Waveform = Waveform.Triangle, Volume = 0.5f, Gate = 0.95f };
    public static Instrument Kick => new() { Waveform = Waveform.Sine, Envelope = new(0.001f, 0.16f, 0f, 0.03f), Volume = 0.8f, Gate = 0.5f };
    public static Instrument HiHat => new() { Waveform = Waveform.Noise, Envelope = Envelope.Hit with { Decay = 0.04f }, Volume = 0.18f, Gate = 0.2f };
    public static Instrument Snare => new() { Waveform = Waveform.Noise, Envelope = Envelope.Hit with { Decay = 0.12f }, Volume = 0.3f, LowPassHz = 6000f, Gate = 0.4f };
}
