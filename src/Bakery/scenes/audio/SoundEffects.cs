using Hearth.Audio;
using Tinlark.Scripts;
using static Bakery.NoteLine;

namespace Bakery;

/// <summary>The game's short sounds, made with the synthesiser: pops, thuds, crunches, coins and little fanfares.</summary>
internal static class SoundEffects
{
    /// <summary>A soft pop: a rounded blip sliding up an octave.</summary>
    public static AudioClip Collect()
    {
        var pop = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.003f, 0.05f, 0.3f, 0.03f), Volume = 0.7f, LowPassHz = 3500f };
        return Synth.Tone(SoundNames.Collect, pop, 520f, 0.09f, slideTo: 1040f);
    }

    /// <summary>A soft plop: a low sine falling away, with a breath of muffled noise on the hit.</summary>
    public static AudioClip Drop()
    {
        var thud = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.09f, 0.2f, 0.04f), Volume = 0.7f };
        var puff = new Instrument { Waveform = Waveform.Noise, Envelope = new(0.001f, 0.03f, 0f, 0.02f), Volume = 0.35f, LowPassHz = 900f };
        return Synth.Mix(SoundNames.Drop,
            Synth.Tone("thud", thud, 210f, 0.14f, slideTo: 80f),
            Synth.Tone("puff", puff, 2500f, 0.05f, seed: 3));
    }

    /// <summary>A crunch: a handful of noise bursts of different grain, over a dull knock.</summary>
    public static AudioClip Bin()
    {
        var grit = new Instrument { Waveform = Waveform.Noise, Envelope = new(0.001f, 0.05f, 0.15f, 0.03f), Volume = 0.5f, LowPassHz = 5000f, Gate = 0.8f };
        var knock = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.001f, 0.08f, 0f, 0.03f), Volume = 0.45f, Gate = 0.9f };
        // Noise "pitch" is how often a new random level is drawn: low is gritty, high is hiss.
        var crunch = new Track(grit, [new Note(3000f, 0.5f), new Note(1400f, 0.5f, 0.9f), new Note(2400f, 0.5f, 0.8f), new Note(900f, 0.75f, 0.7f)]);
        var body = new Track(knock, [new Note(140f, 1.5f, 1f, 60f)]);
        return Synth.Sequence(SoundNames.Bin, new Pattern(600f, crunch, body), seed: 5);
    }

    /// <summary>A coin: two bright square notes a fifth apart, the second ringing a little.</summary>
    public static AudioClip Sell() => Coin(SoundNames.Sell, "A5/.7 E6/3.3", Waveform.Square, 0.24f);

    /// <summary>A till chime: two notes an octave apart, short enough to be played twice in quick succession.</summary>
    public static AudioClip CashSound() => Coin(SoundNames.CashSound, "G5/.6 G6/2.4", Waveform.Triangle, 0.45f);

    /// <summary>A rising fanfare for something new in the bakery.</summary>
    public static AudioClip OpenDevice()
    {
        var brass = new Instrument { Waveform = Waveform.Square, Duty = 0.25f, Envelope = new(0.004f, 0.12f, 0.55f, 0.12f), Volume = 0.28f, LowPassHz = 4500f, Gate = 0.9f };
        var bass = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.004f, 0.3f, 0.5f, 0.15f), Volume = 0.45f };
        return Synth.Sequence(SoundNames.OpenDevice, new Pattern(240f,
            new Track(brass, Parse("C5/.5 E5/.5 G5/.5 C6/2.5")),
            new Track(bass, Parse("r/1.5 C3/2.5"))));
    }

    /// <summary>A friendlier fanfare for a new helper: rounder voice, a chord under the last note.</summary>
    public static AudioClip CharacterOpen()
    {
        var voice = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.004f, 0.15f, 0.6f, 0.15f), Volume = 0.45f, Gate = 0.9f };
        var under = new Instrument { Waveform = Waveform.Square, Duty = 0.5f, Envelope = new(0.01f, 0.2f, 0.4f, 0.15f), Volume = 0.12f, LowPassHz = 2500f };
        return Synth.Sequence(SoundNames.CharacterOpen, new Pattern(260f,
            new Track(voice, Parse("G4/.5 B4/.5 D5/.5 G5/2.5")),
            new Track(under, Parse("r/1.5 B4/2.5")),
            new Track(under, Parse("r/1.5 D5/2.5"))));
    }

    /// <summary>A sparkle: a quick climb of bell tones with a quieter echo just behind.</summary>
    public static AudioClip CharacterUpgrade()
    {
        var bell = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.002f, 0.25f, 0f, 0.1f), Volume = 0.32f, Gate = 1f };
        var glint = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.002f, 0.18f, 0f, 0.08f), Volume = 0.2f, Gate = 1f };
        const string climb = "E6/.25 G#6/.25 B6/.25 E7/.25 G#7/.25 B7/1";
        return Synth.Sequence(SoundNames.CharacterUpgrade, new Pattern(240f,
            new Track(bell, Parse(climb)),
            new Track(glint, Parse("r/.125 " + climb), gain: 0.7f)));
    }

    /// <summary>A gentle descending jingle to close the day.</summary>
    public static AudioClip EndOfDay()
    {
        var lead = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.006f, 0.25f, 0.45f, 0.25f), Volume = 0.42f, Gate = 0.9f };
        var bell = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.004f, 0.5f, 0f, 0.2f), Volume = 0.3f, Gate = 1f };
        var bass = new Instrument { Waveform = Waveform.Sine, Envelope = new(0.01f, 0.4f, 0.5f, 0.3f), Volume = 0.35f };
        return Synth.Sequence(SoundNames.EndOfDay, new Pattern(112f,
            new Track(lead, Parse("G5/.5 E5/.5 D5/.5 C5/.5 | A4/1 G4/1 | C5/2")),
            new Track(bell, Parse("r/4 E6/2/.6")),
            new Track(bass, Parse("C3/2 F2/1 G2/1 C3/2"))));
    }

    /// <summary>One portion paid into an unlock area: a small soft tick.</summary>
    public static AudioClip AreaTick()
    {
        var tick = new Instrument { Waveform = Waveform.Triangle, Envelope = new(0.001f, 0.02f, 0f, 0.01f), Volume = 0.6f };
        return Synth.Tone(SoundNames.AreaTick, tick, 1320f, 0.035f, slideTo: 1480f);
    }

    /// <summary>One money bundle picked up: a tiny bright coin tick.</summary>
    public static AudioClip MoneyTick()
    {
        var coin = new Instrument { Waveform = Waveform.Square, Duty = 0.5f, Envelope = new(0.001f, 0.035f, 0f, 0.015f), Volume = 0.35f, LowPassHz = 7000f };
        return Synth.Tone(SoundNames.MoneyTick, coin, 2093f, 0.06f, slideTo: 2637f);
    }

    private static AudioClip Coin(string name, string notes, Waveform waveform, float ring)
    {
        var coin = new Instrument { Waveform = waveform, Duty = 0.5f, Envelope = new(0.001f, ring, 0f, 0.04f), Volume = waveform == Waveform.Square ? 0.3f : 0.6f, LowPassHz = 8000f, Gate = 1f };
        // 1200 bpm: one beat is 50 ms, so the first note is a 30-35 ms flick before the ring.
        return Synth.Sequence(name, new Pattern(1200f, new Track(coin, Parse(notes))));
    }
}
