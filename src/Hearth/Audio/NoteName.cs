using System.Globalization;

namespace Hearth.Audio;

/// <summary>Note names and MIDI numbers to frequencies, in twelve-tone equal temperament with A4 = 440 Hz.</summary>
public static class NoteName
{
    public const float A4 = 440f;

    // Semitones above C for the letters A..G.
    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7];

    /// <summary>Frequency of MIDI note <paramref name="midi"/> (69 = A4, 60 = C4); fractions bend between notes.</summary>
    public static float MidiToFrequency(float midi) => (float)(A4 * Math.Pow(2.0, (midi - 69.0) / 12.0));

    /// <summary>MIDI number of a name such as "C4", "A#3", "Bb2" or "C-1" (sharps '#', flats 'b').</summary>
    /// <exception cref="FormatException">The name is not a note.</exception>
    public static int ToMidi(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var s = name.AsSpan().Trim();
        if (s.Length < 2) throw Bad(name);
        var letter = char.ToUpperInvariant(s[0]);
        if (letter is < 'A' or > 'G') throw Bad(name);
        var semitone = LetterSemitones[letter - 'A'];
        var i = 1;
        if (s[i] == '#') { semitone++; i++; }
        else if (s[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(s[i..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
            throw Bad(name);
        var midi = (octave + 1) * 12 + semitone;
        if (midi is < 0 or > 127) throw Bad(name);
        return midi;
    }

    public static float ToFrequency(string name) => MidiToFrequency(ToMidi(name));

    private static FormatException Bad(string name) =>
        new($"'{name}' is not a note name (a letter A-G, an optional # or b, and an octave -1..9, like \"C4\" or \"A#3\").");
}
