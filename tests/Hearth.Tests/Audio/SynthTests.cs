/*
 * Checks the synthesizer from note names and envelopes up to whole songs and seamless loops.
 * Tones, mixes, sequences and loops are rendered to clips in memory, and their samples are then
 * measured. Peak tells loudness or silence in a slice, and Crossings gives the pitch of a stretch.
 * Song builds a three-track pattern whose notes run past a five-beat end, which is the hard case
 * for looping.
 */
using Hearth.Audio;

namespace Hearth.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A number is 12 * (octave + 1) plus the semitone above C, so G9 is 12 * 10 + 7 = 127. The
    /// frequency is 440 * 2^((midi - 69) / 12). Sharps and flats of the same key agree, and lower
    /// case is accepted.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.626)]
    [InlineData("A#3", 58, 233.082)]
    [InlineData("Bb3", 58, 233.082)]
    [InlineData("c5", 72, 523.251)]
    [InlineData("E2", 40, 82.407)]
    [InlineData("C-1", 0, 8.176)]
    [InlineData("G9", 127, 12543.854)]
    public void Note_names_map_to_midi_numbers_and_equal_tempered_frequencies(string name, int midi, double hz)
    {
        Assert.Equal(midi, NoteName.ToMidi(name));
        Assert.Equal(hz, NoteName.ToFrequency(name), 0.01);
        Assert.Equal(hz, NoteName.MidiToFrequency(midi), 0.01);
        Assert.Equal(hz, Note.Of(name, 1f).Frequency, 0.01);
    }

    /// <summary>
    /// Some names are malformed, such as a letter outside A to G or a missing octave. C10 and Cb-1
    /// are well formed but would give 132 and -1, outside the MIDI range 0 to 127.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("Cx4")]
    [InlineData("C10")]
    [InlineData("Cb-1")]
    public void Bad_note_names_are_refused(string name) =>
        Assert.Throws<FormatException>(() => NoteName.ToMidi(name));

    /// <summary>
    /// Worked rows: at t = 0.2 the decay from 1 to 0.5 is half done, giving 0.75; at t = 1.2, half
    /// of the 0.4 s release has passed since the gate closed at 1, giving 0.25. Stages of zero
    /// length are skipped without dividing by zero, and a time before the start is silent.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release, gate, t -> level
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 0.2f, 0.75f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 0.6f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 1.2f, 0.25f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, 1.4f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 0.05f, 0.25f, 0.25f)] // let go mid-attack: release falls from 0.5
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.4f, 1f, -0.1f, 0f)]
    public void Envelope_follows_attack_decay_sustain_release(float a, float d, float s, float r, float gate, float t, float expected)
    {
        var env = new Envelope(a, d, s, r);
        Assert.Equal(expected, env.Level(t, gate), 4);
        // The release comes on top of the gate, so a gate of 1 with a release of 0.4 lasts 1.4 s.
        Assert.Equal(gate + r, env.Duration(gate), 5);
    }

    [Theory]
    [InlineData(Waveform.Square, 0.1f, 44100)]
    [InlineData(Waveform.Triangle, 0.25f, 22050)]
    [InlineData(Waveform.Sine, 1f, 48000)]
    [InlineData(Waveform.Saw, 0.0333f, 44100)]
    [InlineData(Waveform.Noise, 0.5f, 11025)]
    public void A_tone_is_exactly_its_duration_long_and_fades_to_silence(Waveform wave, float seconds, int rate)
    {
        var clip = Synth.Tone("t", new Instrument { Waveform = wave, Volume = 0.9f }, 440f, seconds, sampleRate: rate);

        // The length is rounded to the nearest frame: 0.0333 s at 44100 Hz is about 1468.5 and
        // gives 1469.
        Assert.Equal((int)Math.Round(seconds * (double)rate), clip.FrameCount);
        Assert.Equal(1, clip.Channels);
        // Both end samples must be exactly zero, since a jump from or to silence would be heard as
        // a click.
        Assert.Equal(0f, clip.Samples[^1]);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(Peak(clip.Samples) > 0.3f, $"{wave} should be audible");
    }

    [Fact]
    public void Waveforms_have_their_shape()
    {
        var flat = new Envelope(0f, 0f, 1f, 0f);
        float[] Cycle(Waveform w) => Synth.Tone("w", new Instrument { Waveform = w, Envelope = flat, Volume = 0.5f, Duty = 0.25f }, 100f, 0.1f, sampleRate: 8000).Samples.ToArray();

        // One cycle is 80 samples; look at the second, past the declicking attack.
        var square = Cycle(Waveform.Square);
        // A duty of 0.25 keeps the wave high for 20 of its 80 samples; one sample of slack either
        // way covers rounding at the edges.
        Assert.InRange(square.Skip(80).Take(80).Count(v => v > 0), 19, 21);
        var sine = Cycle(Waveform.Sine);
        // A quarter cycle is 20 samples, so offset 20 is the crest and offset 60 the trough, both
        // at the volume of 0.5.
        Assert.Equal(0.5f, sine[80 + 20], 2);
        Assert.Equal(-0.5f, sine[80 + 60], 2);
        var tri = Cycle(Waveform.Triangle);
        Assert.Equal(0.5f, tri[80 + 20], 2);
        Assert.Equal(0f, tri[80 + 40], 2);
        var saw = Cycle(Waveform.Saw);
        // The saw climbs from zero to 0.5 at half a cycle, sample 40, then drops to -0.5 and
        // climbs again; a quarter of the way in it is at 0.25.
        Assert.Equal(0.25f, saw[80 + 20], 2);
        Assert.True(saw[80 + 39] > 0.45f && saw[80 + 41] < -0.45f);
    }

    [Fact]
    public void Noise_is_seeded()
    {
        var hat = Instrument.HiHat;
        var a = Synth.Tone("a", hat, 8000f, 0.1f, seed: 7).Samples.ToArray();
        var b = Synth.Tone("b", hat, 8000f, 0.1f, seed: 7).Samples.ToArray();
        var c = Synth.Tone("c", hat, 8000f, 0.1f, seed: 8).Samples.ToArray();

        // Equal seeds must give identical samples, so a noise sound can be rendered again without
        // changing.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(200f, 800f)]
    [InlineData(900f, 150f)]
    public void A_slide_glides_the_pitch(float from, float to)
    {
        // The 0.01 s release is part of the 1.01 s asked for, which leaves exactly one second
        // held.
        var inst = new Instrument { Waveform = Waveform.Sine, Envelope = new Envelope(0f, 0f, 1f, 0.01f) };
        var s = Synth.Tone("slide", inst, from, 1.01f, slideTo: to, sampleRate: 44100).Samples;

        // Crossings in the first and last tenth of the one held second tell the pitch there.
        const int tenth = 4410;
        // A sine crosses zero twice per cycle, so crossings / 2 / 0.1 s is the frequency in Hz.
        double early = Crossings(s[..tenth]) / 2.0 / 0.1;
        double late = Crossings(s.Slice(9 * tenth, tenth)) / 2.0 / 0.1;
        // The glide is even in ratio, not in Hz, and each tenth is judged at its middle. From 200
        // to 800 that is 200 * 4^0.05, about 214 Hz, and 200 * 4^0.95, about 746 Hz.
        Assert.Equal(from * Math.Pow(to / from, 0.05), early, from * 0.15);
        Assert.Equal(from * Math.Pow(to / from, 0.95), late, to * 0.15);
    }

    [Fact]
    public void Loud_mixes_are_limited_inside_the_unit_range_and_quiet_ones_pass_untouched()
    {
        var loud = new Instrument { Waveform = Waveform.Square, Envelope = new Envelope(0f, 0f, 1f, 0.01f), Volume = 1f };
        var a = Synth.Tone("a", loud, 220f, 0.2f);
        var mix = Synth.Mix("mix", a, a, a, Synth.Tone("b", loud, 330f, 0.3f));

        // The mix is as long as its longest part, 0.3 s against 0.2 s.
        Assert.Equal(a.FrameCount * 3 / 2, mix.FrameCount);
        Assert.True(Peak(mix.Samples) < 1f);
        Assert.True(Peak(mix.Samples) > 0.95f);

        float[] quiet = [0.1f, -0.7f, 0.8f, 3f, -50f, float.NaN];
        // The limiter works in place. Values up to 0.8 come through unchanged, larger ones are
        // squeezed to just under 1 with their sign kept, and NaN becomes silence.
        Synth.SoftLimit(quiet);
        Assert.Equal([0.1f, -0.7f, 0.8f], quiet[..3]);
        Assert.InRange(quiet[3], 0.95f, 0.99999f);
        Assert.InRange(quiet[4], -0.99999f, -0.99f);
        Assert.Equal(0f, quiet[5]);
    }

    [Fact]
    public void A_sequence_plays_its_notes_in_time_and_rings_out()
    {
        var pluck = new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pluck, Volume = 0.5f };
        var pattern = new Pattern(120f, new Track(pluck, [Note.Of("C5", 1), Note.Rest(1), Note.Of("G5", 1)]));

        var clip = Synth.Sequence("jingle", pattern, 8000);

        // 3 beats at 120 bpm = 1.5 s, plus the release tail.
        Assert.InRange(clip.Length, 1.5, 1.5 + 0.06);
        // A beat is 4000 samples here. The check of the rest starts at 5000, not 4000, to let the
        // first note's release die away.
        Assert.True(Peak(clip.Samples[..4000]) > 0.3f);
        Assert.True(Peak(clip.Samples[5000..8000]) < 1e-6f, "the rest is silent");
        Assert.True(Peak(clip.Samples[8000..12000]) > 0.3f);
    }

    /// <summary>
    /// The bass lasts 5.2 beats, the pad 6 and the lead 4, so a length of 5 cuts through two
    /// sounding notes. A length of zero or less leaves LengthInBeats unset.
    /// </summary>
    public static Pattern Song(float tempo, float lengthInBeats = 0f)
    {
        // The last bass note and the pad run over the end of the pattern: the loop has to join them up.
        var bass = new Track(Instrument.Bass with { Gate = 1f }, [Note.Of("C3", 2), Note.Of("G2", 1.5f), Note.Of("A2", 1.7f)]);
        var pad = new Track(new Instrument { Waveform = Waveform.Sine, Envelope = Envelope.Pad, Volume = 0.3f, Gate = 1f },
            [Note.Rest(0.5f), Note.Of("E4", 3.5f), Note.Of("G4", 2f)]);
        var lead = new Track(Instrument.Lead with { Waveform = Waveform.Triangle, LowPassHz = 2000f },
            [Note.Of("C5", 0.5f), Note.Of("E5", 0.5f), Note.Of("G5", 1f), Note.Rest(0.5f), Note.Of("E5", 0.5f), Note.Of("D5", 1f)]);
        return lengthInBeats > 0 ? new Pattern(tempo, bass, pad, lead) { LengthInBeats = lengthInBeats } : new Pattern(tempo, bass, pad, lead);
    }

    [Theory]
    [InlineData(120f, 44100)]
    [InlineData(97f, 44100)]
    [InlineData(133.3f, 22050)]
    public void A_loop_is_a_whole_number_of_samples_and_its_seam_does_not_click(float tempo, int rate)
    {
        var pattern = Song(tempo, lengthInBeats: 5f);
        var clip = Synth.Loop("day", pattern, rate);
        var s = clip.Samples;

        // Five beats at 97 bpm and 44100 Hz are 136391.75 samples, rounded to 136392.
        // LoopSampleCount must agree with what Loop really renders.
        Assert.Equal((int)Math.Round(5 * 60.0 / tempo * rate), clip.FrameCount);
        Assert.Equal(Synth.LoopSampleCount(pattern, rate), clip.FrameCount);
        Assert.True(Peak(s) < 1f);

        // Across the seam the signal moves no more than it does between its neighbours.
        var seam = Math.Abs(s[0] - s[^1]);
        var around = 0f;
        // Takes the largest step among the 63 nearest the seam on each side; the factor and the
        // small constant allow for rounding.
        for (var i = 1; i < 64; i++)
            around = Math.Max(around, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[^i] - s[^(i + 1)])));
        Assert.True(seam <= around * 1.05f + 1e-4f, $"seam step {seam} against {around} around it");
        // Notes are sounding across the seam, so a careless cut would show.
        Assert.True(Peak(s[^400..]) > 0.1f && Peak(s[..400]) > 0.1f);
    }

    [Fact]
    public void Notes_held_over_the_end_of_a_loop_continue_at_its_start()
    {
        // At 60 bpm a beat is 8000 samples, and the release of 0.2 s is 1600. The loop opens with
        // a rest, so its first 1500 samples hold nothing but the wrapped tail and can be compared
        // directly with the sequence.
        var held = new Instrument { Waveform = Waveform.Sine, Envelope = new Envelope(0f, 0f, 1f, 0.2f), Volume = 0.5f, Gate = 1f };
        var pattern = new Pattern(60f, new Track(held, [Note.Rest(1f), Note.Of("A4", 1f)]));

        var loop = Synth.Loop("l", pattern, 8000);
        var once = Synth.Sequence("s", pattern, 8000);

        // The release after the last beat lands on the loop's first samples.
        Assert.Equal(16000, loop.FrameCount);
        for (var i = 0; i < 1500; i++) Assert.Equal(once.Samples[16000 + i], loop.Samples[i], 5);
    }

    /// <summary>
    /// Gives 0 for an empty span. Math.Max passes NaN on, so a NaN sample makes the peak NaN and
    /// comparisons with it fail.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>
    /// Zero counts as positive, so a wave that touches zero from above and turns back adds no
    /// crossing.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }
}
