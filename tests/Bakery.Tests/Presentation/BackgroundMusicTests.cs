/*
 * Checks the background music component: the looping channel it makes at start, plain playback on
 * it, and cross-fades that end with a new source as the channel. Music creates the component and
 * steps one frame so that bgMusicSource exists before a test reads it. The tests then request
 * clips, step simulated time and compare volumes, and Playing lists the sources still sounding.
 */
using Hearth.Audio;
using Tinlark.Scripts;

namespace Bakery.Tests.Presentation;

public class BackgroundMusicTests
{
    /// <summary>
    /// 30,000 samples at 1,000 Hz make 30 s of silence, longer than the few seconds a test steps,
    /// so a clip does not run out by itself.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.FromSamples(name, new float[1000 * 30], 1000);

    private static BackgroundMusic Music(GameTestWorld t)
    {
        var music = t.World.CreateObject("BackgroundMusic").AddComponent(new BackgroundMusic());
        t.Host.StepFrame();
        return music;
    }

    private static List<AudioSource> Playing(GameTestWorld t) =>
        t.World.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying).ToList();

    [Fact]
    public void Starting_makes_a_looping_channel_on_a_child_and_PlayBackgroundMusic_plays_on_it()
    {
        using var t = new GameTestWorld();
        var music = Music(t);
        var channel = music.bgMusicSource!;
        Assert.Equal(BackgroundMusic.SourceObjectName, channel.SceneObject.Name);
        Assert.Same(music.Transform, channel.Transform.Parent);
        Assert.True(channel.Loop);
        Assert.False(channel.IsPlaying);

        music.PlayBackgroundMusic(Clip("day"), 0.6f);
        Assert.Equal(("day", 0.6f, true), (channel.Clip!.Name, channel.Volume, channel.IsPlaying));
    }

    [Fact]
    public void A_cross_fade_raises_the_new_clip_toward_the_old_volume_then_gives_it_its_own_and_removes_the_old_source()
    {
        using var t = new GameTestWorld();
        var music = Music(t);
        music.PlayBackgroundMusic(Clip("day"), 0.8f);
        var old = music.bgMusicSource!;

        music.CrossfadeBackgroundMusic(Clip("night"), 0.4f);
        Assert.True(music.IsFading);
        // The incoming source sits on the music object itself, while the first channel is on a
        // child, so GetComponent here finds the new one.
        var incoming = music.SceneObject.GetComponent<AudioSource>()!;
        Assert.Equal(("night", 0f, true, true), (incoming.Clip!.Name, incoming.Volume, incoming.Loop, incoming.IsPlaying));

        // Both volumes move by 0.4 a second over the 2 s fade: after 0.5 s the old one is at 0.8 -
        // 0.2 and the new one at 0 + 0.2.
        t.Host.StepSeconds(0.5);
        Assert.Equal(0.6f, old.Volume, 0.02f);
        Assert.Equal(0.2f, incoming.Volume, 0.02f);
        t.Host.StepSeconds(1);
        Assert.Equal(0.2f, old.Volume, 0.02f);
        Assert.Equal(0.6f, incoming.Volume, 0.02f); // on its way to the old channel's 0.8, not to 0.4
        Assert.Same(old, music.bgMusicSource);

        // 2.05 s in total is just past the end, where the volume drops from about 0.8 to the
        // requested 0.4.
        t.Host.StepSeconds(0.55);
        Assert.False(music.IsFading);
        Assert.Same(incoming, music.bgMusicSource);
        Assert.Equal(0.4f, incoming.Volume);
        Assert.True(old.IsDestroyed);
        Assert.Equal([incoming], Playing(t));
    }

    [Fact]
    public void A_silent_channel_hands_over_to_the_new_clip_at_once()
    {
        using var t = new GameTestWorld();
        var music = Music(t);
        var old = music.bgMusicSource!;
        // With nothing audible to fade out, the swap happens within the call; the old source is
        // gone after the next frame.
        old.Volume = 0f;
        music.CrossfadeBackgroundMusic(Clip("day"), 0.5f);
        Assert.False(music.IsFading);
        Assert.Equal(("day", 0.5f, true), (music.bgMusicSource!.Clip!.Name, music.bgMusicSource.Volume, music.bgMusicSource.IsPlaying));
        t.Host.StepFrame();
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void A_cross_fade_during_a_cross_fade_takes_over_and_leaves_one_clip_playing()
    {
        using var t = new GameTestWorld();
        var music = Music(t);
        music.PlayBackgroundMusic(Clip("day"), 1f);
        music.CrossfadeBackgroundMusic(Clip("night"), 1f);
        t.Host.StepSeconds(1);
        music.CrossfadeBackgroundMusic(Clip("day"), 0.7f);
        Assert.Equal(2, Playing(t).Count); // the half-faded night clip and the new day clip

        // The second fade takes its own full 2 s from the moment it was requested, not the rest of
        // the first.
        t.Host.StepSeconds(2.05);
        var only = Assert.Single(Playing(t));
        Assert.Same(music.bgMusicSource, only);
        Assert.Equal(("day", 0.7f), (only.Clip!.Name, only.Volume));
    }
}
