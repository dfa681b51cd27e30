namespace Hearth.Audio;

/// <summary>
/// One note of a track: a frequency (0 for a rest), a length in beats, a velocity (loudness 0..1)
/// and an optional slide: the pitch glides exponentially to <see cref="SlideTo"/> Hz while the
/// note is held (rising blips, falling pops, kick drums).
/// </summary>
public readonly record struct Note(float Frequency, float Beats, float Velocity = 1f, float SlideTo = 0f)
{
    public bool IsRest => Frequency <= 0f;

    /// <summary>A note by name: <c>Note.Of("A#3", 0.5f)</c>.</summary>
    public static Note Of(string name, float beats, float velocity = 1f) => new(NoteName.ToFrequency(name), beats, velocity);

    /// <summary>A note by MIDI number (60 = C4).</summary>
    public static Note Midi(int midi, float beats, float velocity = 1f) => new(NoteName.MidiToFrequency(midi), beats, velocity);

    public static Note Rest(float beats) => new(0f, beats, 0f);

    /// <summary>The same note gliding to <paramref name="frequency"/> Hz.</summary>
    public Note SlidingTo(float frequency) => this with { SlideTo = frequency };
}
