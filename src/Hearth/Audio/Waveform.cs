namespace Hearth.Audio;

/// <summary>The oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    /// <summary>High for <see cref="Instrument.Duty"/> of each cycle, low for the rest.</summary>
    Square,
    Triangle,
    Sine,
    Saw,
    /// <summary>Seeded random levels held for one cycle of the note's frequency (higher notes hiss brighter).</summary>
    Noise,
}
