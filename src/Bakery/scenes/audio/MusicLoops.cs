using Hearth.Audio;
using Tinlark.Scripts;
using static Bakery.NoteLine;

namespace Bakery;

/// <summary>
/// The two music loops: a cheerful day tune in C major and a calm night pad in A minor. Both are
/// rendered with <see cref="Synth.Loop"/>, so their ends join their starts without a click.
/// </summary>
internal static class MusicLoops
{
    public const float DayTempo = 116f;
    public const float NightTempo = 72f;

    /// <summary>Sixteen bars of C - G - Am - F with melody, bass, plucked chords and light drums (about 33 s).</summary>
    public static AudioClip Day()
    {
        var lead = new Instrument { Waveform = Waveform.Square, Duty = 0.25f, Envelope = new(0.005f, 0.1f, 0.6f, 0.07f), Volume = 0.2f, LowPassHz = 4200f, Gate = 0.8f };
        var bass = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.004f, 0.12f, 0.7f, 0.05f), Volume = 0.34f, Gate = 0.85f };
        var pluck = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.002f, 0.18f, 0f, 0.05f), Volume = 0.16f, Gate = 0.6f };
        var kick = Instrument.Kick with { Volume = 0.4f };
        var snare = Instrument.Snare with { Volume = 0.16f };
        var hat = Instrument.HiHat with { Volume = 0.08f };

        // Four-bar phrases over the same chords: A, A with a lift at its end, B, A.
        var a = Parse("""
            E5/1 G5/.5 E5/.5 C5/1 D5/.5 E5/.5 | D5/1 B4/.5 G4/.5 D5/1.5 r/.5 |
            C5/1 E5/.5 A5/.5 G5/1 E5/.5 C5/.5 | F5/1 E5/.5 D5/.5 C5/1.5 r/.5
            """);
        var a2 = Parse("""
            E5/1 G5/.5 E5/.5 C5/1 D5/.5 E5/.5 | D5/1 B4/.5 G4/.5 D5/1.5 r/.5 |
            C5/1 E5/.5 A5/.5 G5/1 E5/.5 C5/.5 | D5/1 E5/.5 F5/.5 G5/1.5 r/.5
            """);
        var b = Parse("""
            G5/.5 G5/.5 A5/.5 G5/.5 E5/1 C5/1 | D5/.5 D5/.5 E5/.5 D5/.5 B4/1.5 r/.5 |
            C5/.5 E5/.5 A5/1 G5/.5 E5/.5 C5/1 | F5/.5 A5/.5 G5/.5 F5/.5 E5/1 D5/1
            """);
        var ending = Parse("""
            E5/1 G5/.5 E5/.5 C5/1 D5/.5 E5/.5 | D5/1 B4/.5 G4/.5 D5/1.5 r/.5 |
            C5/1 E5/.5 A5/.5 G5/1 E5/.5 C5/.5 | A4/1 C5/1 D5/1 r/1
            """);
        var melody = Concat(a, a2, b, ending);

        // Root, root, fifth, octave, fifth: a bouncy line under each chord.
        var bassBars = Parse("""
            C3/1 C3/.5 G3/.5 C4/1 G3/1 | G2/1 G2/.5 D3/.5 G3/1 D3/1 |
            A2/1 A2/.5 E3/.5 A3/1 E3/1 | F2/1 F2/.5 C3/.5 F3/1 C3/1
            """);
        var chords = Parse("""
            C4/.5 E4/.5 G4/.5 E4/.5 C4/.5 E4/.5 G4/.5 E4/.5 |
            B3/.5 D4/.5 G4/.5 D4/.5 B3/.5 D4/.5 G4/.5 D4/.5 |
            A3/.5 C4/.5 E4/.5 C4/.5 A3/.5 C4/.5 E4/.5 C4/.5 |
            A3/.5 C4/.5 F4/.5 C4/.5 A3/.5 C4/.5 F4/.5 C4/.5
            """);

        var k = new Note(150f, 1f, 1f, 45f);
        var kicks = Repeat([k, Note.Rest(1f), k, Note.Rest(0.5f), k with { Beats = 0.5f, Velocity = 0.6f }], 16);
        var snares = Repeat([Note.Rest(1f), new Note(3500f, 1f), Note.Rest(1f), new Note(3500f, 1f)], 16);
        var hats = Repeat([new Note(9000f, 0.5f, 0.9f), new Note(9000f, 0.5f, 0.45f)], 64);

        var pattern = new Pattern(DayTempo,
            new Track(lead, melody),
            new Track(bass, Repeat(bassBars, 4)),
            new Track(pluck, Repeat(chords, 4)),
            new Track(kick, kicks),
            new Track(snare, snares),
            new Track(hat, hats))
        { LengthInBeats = 64f };
        return Synth.Loop(SoundNames.DayMusic, pattern, seed: 11);
    }

    /// <summary>Eight slow bars of Am - F - C - G - Am - F - G - Em: a soft pad, a held bass and a sparse bell tune (about 27 s).</summary>
    public static AudioClip Night()
    {
        var pad = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.6f, 0.8f, 0.75f, 0.9f), Volume = 0.16f, LowPassHz = 1100f, Gate = 1f };
        var bass = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.08f, 0.6f, 0.7f, 0.5f), Volume = 0.32f, Gate = 0.95f };
        var bell = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.006f, 0.9f, 0.1f, 0.5f), Volume = 0.3f, LowPassHz = 3000f, Gate = 0.9f };

        var low = Parse("A3/4 F3/4 G3/4 G3/4 A3/4 F3/4 G3/4 G3/4");
        var mid = Parse("C4/4 A3/4 C4/4 B3/4 C4/4 A3/4 B3/4 B3/4");
        var high = Parse("E4/4 C4/4 E4/4 D4/4 E4/4 C4/4 D4/4 E4/4");
        var bassLine = Parse("A2/4 F2/4 C3/4 G2/4 A2/4 F2/4 G2/4 E2/4");
        // Minor pentatonic only (A C D E G), so nothing rubs against the pad.
        var tune = Parse("""
            E5/1/.7 r/.5 A5/.5/.6 G5/1/.6 E5/1/.6 | D5/2/.6 C5/1/.5 r/1 |
            E5/1/.7 G5/1/.6 A5/1.5/.7 G5/.5/.5 | E5/3/.6 r/1 |
            C5/1/.6 D5/.5/.5 E5/.5/.6 G5/1/.6 E5/1/.5 | D5/1/.6 C5/1/.5 A4/2/.6 |
            C5/1/.6 D5/1/.6 E5/1/.6 G5/1/.6 | E5/2/.6 D5/1/.5 r/1
            """);

        var pattern = new Pattern(NightTempo,
            new Track(pad, low),
            new Track(pad, mid),
            new Track(pad, high),
            new Track(bass, bassLine),
            new Track(bell, tune))
        { LengthInBeats = 32f };
        return Synth.Loop(SoundNames.NightMusic, pattern, seed: 13);
    }
}
