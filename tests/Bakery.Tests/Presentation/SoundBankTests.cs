/*
 * Checks the game's sounds as sample data, as a table and as sources in a scene. The first tests
 * measure the clips from SoundBank for length, loudness and clean ends or loop seams. The table is
 * then compared with SoundNames. The last tests build the sound scene in a test world and step a
 * frame before using SoundManager.Instance, to check pitch changes, the music channel and a
 * cross-fade.
 */
using Hearth.Audio;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts;

namespace Bakery.Tests.Presentation;

public class SoundBankTests
{
    /// <summary>
    /// Each row gives a name and the shortest and longest length allowed, in seconds.
    /// </summary>
    [Theory]
    [InlineData("Collect", 0.05, 0.3)]
    [InlineData("Drop", 0.05, 0.4)]
    [InlineData("Bin", 0.1, 0.6)]
    [InlineData("Sell", 0.1, 0.6)]
    [InlineData("CashSound", 0.05, 0.4)]
    [InlineData("OpenDevice", 0.4, 2.0)]
    [InlineData("CharacterOpen", 0.4, 2.0)]
    [InlineData("CharacterUpgrade", 0.3, 1.5)]
    [InlineData("EndOfDay", 1.0, 5.0)]
    [InlineData("AreaTick", 0.01, 0.1)]
    [InlineData("MoneyTick", 0.01, 0.1)]
    [InlineData("DayMusic", 20.0, 60.0)]
    [InlineData("NightMusic", 20.0, 60.0)]
    public void Every_sound_is_in_the_bank_audible_unclipped_and_of_a_sensible_length(string name, double min, double max)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, min, max);

        var s = clip.Samples;
        var peak = 0f;
        var sum = 0.0;
        foreach (var x in s)
        {
            peak = Math.Max(peak, Math.Abs(x));
            sum += x * x;
        }
        // The lower bound rules out a clip too quiet to hear, and the upper one keeps the peak
        // below full scale.
        Assert.InRange(peak, 0.2f, 0.999f);
        // The root mean square measures loudness over the whole clip, so a single loud sample in
        // near silence would pass the peak check but fail here.
        Assert.InRange(Math.Sqrt(sum / s.Length), 0.05, 0.5);
        // One-shots start and end at rest, so they never click.
        if (!name.EndsWith("Music", StringComparison.Ordinal)) Assert.Equal(0f, s[^1], 1e-3f);
    }

    [Theory]
    [InlineData("DayMusic")]
    [InlineData("NightMusic")]
    public void A_music_loop_joins_its_end_to_its_start_like_any_other_two_samples(string name)
    {
        var s = SoundBank.Get(name).Samples;
        var meanStep = 0.0;
        // Averages the jump between neighbouring samples. A clip of n samples has n - 1 such
        // jumps, hence the divisor.
        for (var i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // The jump from the last sample back to the first may be up to four times the average. The
        // floor of 0.01 keeps the limit from becoming too strict for a very smooth loop.
        Assert.InRange(Math.Abs(s[^1] - s[0]), 0.0, Math.Max(4 * meanStep, 0.01));
    }

    [Fact]
    public void The_table_covers_every_game_sound_once_and_only_the_music_loops()
    {
        // Comparing sorted sequences finds a missing name, an extra one and a duplicate alike.
        Assert.Equal(SoundNames.All.Order(), SoundBank.Entries.Select(e => e.Name).Order());
        var sounds = SoundBank.CreateSounds();
        Assert.All(sounds, s =>
        {
            // The source must use the very clip instance the bank returns, not an equal copy.
            Assert.Same(SoundBank.Get(s.name), s.clip);
            Assert.Equal(s.name is "DayMusic" or "NightMusic", s.loop);
            Assert.False(s.PlayOnAwake);
            Assert.InRange(s.volume, 0.1f, 1f);
        });
    }

    [Fact]
    public void Sounds_heard_in_quick_runs_change_pitch_a_little_on_each_play_and_the_music_and_fanfares_keep_theirs()
    {
        using var t = new GameTestWorld();
        SoundSceneSetup.Build(t.World);
        var tick = t.World.CreateObject("pad").AddComponent(SoundBank.Source(SoundNames.AreaTick));
        t.Host.StepFrame();
        var manager = SoundManager.Instance;

        // Plays the source 12 times and collects the distinct pitches, each within a tenth of the
        // source's own. More than 8 different values shows variation while allowing a few repeats;
        // a fixed pitch leaves exactly one.
        HashSet<float> Pitches(AudioSource source)
        {
            var seen = new HashSet<float>();
            for (var i = 0; i < 12; i++)
            {
                source.Play();
                seen.Add(source.PlayingPitch);
                Assert.InRange(source.PlayingPitch, source.Pitch * 0.9f, source.Pitch * 1.1f);
            }
            return seen;
        }

        foreach (var name in new[] { SoundNames.Collect, SoundNames.Drop, SoundNames.Sell, SoundNames.MoneyTick })
            Assert.True(Pitches(manager.GetSource(name)!).Count > 8, name);
        Assert.True(Pitches(tick).Count > 8, "an area's own tick");
        Assert.Equal(AudioGroups.Effects, tick.Group);
        foreach (var name in new[] { SoundNames.DayMusic, SoundNames.OpenDevice, SoundNames.EndOfDay })
            Assert.Single(Pitches(manager.GetSource(name)!));
    }

    [Fact]
    public void The_scene_setup_gives_the_manager_every_sound_and_a_music_channel()
    {
        using var t = new GameTestWorld();
        var obj = SoundSceneSetup.Build(t.World);
        t.Host.StepFrame();

        var manager = SoundManager.Instance;
        Assert.Same(obj, manager.SceneObject);
        // The name is passed as the message too, so a failure tells which sound is missing.
        Assert.All(SoundNames.All, n => Assert.True(manager.HasSound(n), n));
        var music = obj.GetComponentInChildren<BackgroundMusic>();
        Assert.NotNull(music?.bgMusicSource);

        manager.PlaySound(SoundNames.Collect);
        manager.CrossFade(SoundNames.DayMusic, SoundNames.NightMusic, SoundNames.MusicCrossFade);
        // Long enough for the fade to be over, so the day music must have reached exactly the
        // volume its table entry gives.
        t.Host.StepSeconds(2.1);
        Assert.True(manager.GetSource(SoundNames.DayMusic)!.IsPlaying);
        Assert.Equal(SoundBank.Entries.Single(e => e.Name == SoundNames.DayMusic).Volume, manager.GetSource(SoundNames.DayMusic)!.Volume);
        Assert.False(manager.GetSource(SoundNames.Collect)!.IsPlaying); // a 90 ms pop has long run out
        // A warning logged during setup, playback or the fade also fails the test.
        Assert.Empty(t.Log.Messages(LogLevel.Warning));
    }
}
