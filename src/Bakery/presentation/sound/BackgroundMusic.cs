using System.Collections;
using Hearth.Audio;
using Hearth.Routines;
using Hearth.Scenes;

namespace Tinlark.Scripts;

/// <summary>
/// One looping music channel that cross-fades between clips: the new clip starts silent on a
/// source of its own and rises while the old one falls, then takes the channel over.
/// </summary>
public sealed class BackgroundMusic : Behaviour
{
    public const string SourceObjectName = "BackgroundMusicSource";

    /// <summary>Seconds a cross-fade takes.</summary>
    public float fadeDuration = 2f;

    /// <summary>The current music channel; made when the component starts.</summary>
    public AudioSource? bgMusicSource;

    private Routine? _fade;
    private AudioSource? _fadingOut;
    private AudioSource? _fadingIn;

    /// <summary>Whether a cross-fade is under way.</summary>
    public bool IsFading => _fadingIn != null;

    protected override void Start() => EnsureChannel();

    /// <summary>Puts <paramref name="musicClip"/> on the channel at <paramref name="volume"/> and plays it.</summary>
    public void PlayBackgroundMusic(AudioClip musicClip, float volume)
    {
        ArgumentNullException.ThrowIfNull(musicClip);
        TakeOverFade();
        var channel = EnsureChannel();
        channel.Clip = musicClip;
        channel.Loop = true;
        channel.Volume = volume;
        channel.Play();
    }

    /// <summary>
    /// Cross-fades the channel to <paramref name="newMusicClip"/> over <see cref="fadeDuration"/>:
    /// the old clip falls from its volume to 0 while the new one rises from 0 to that same volume, so
    /// the loudness of the music holds steady through the fade; the new clip takes
    /// <paramref name="volume"/> when the fade ends. A silent channel hands over at once.
    /// </summary>
    public void CrossfadeBackgroundMusic(AudioClip newMusicClip, float volume)
    {
        ArgumentNullException.ThrowIfNull(newMusicClip);
        TakeOverFade();
        var old = EnsureChannel();
        var incoming = SceneObject.AddComponent(new AudioSource { Clip = newMusicClip, Loop = true, Volume = 0f, PlayOnAwake = false, Group = AudioGroups.Music });
        incoming.Play();
        _fadingOut = old;
        _fadingIn = incoming;
        _fade = StartRoutine(CrossfadeRoutine(old, incoming, volume));
    }

    private AudioSource EnsureChannel()
    {
        if (bgMusicSource != null && !bgMusicSource.IsDestroyPending) return bgMusicSource;
        var child = World.CreateObject(SourceObjectName, Transform);
        bgMusicSource = child.AddComponent(new AudioSource { Loop = true, PlayOnAwake = false, Group = AudioGroups.Music });
        return bgMusicSource;
    }

    private IEnumerator CrossfadeRoutine(AudioSource old, AudioSource incoming, float volume)
    {
        var s = old.Volume;
        var start = World.Time.TimeAsDouble;
        while (old.Volume > 0f)
        {
            // Runs on time rather than on the volume it sets, so rounding can never keep it waiting.
            var t = fadeDuration > 0 ? (float)Math.Clamp((World.Time.TimeAsDouble - start) / fadeDuration, 0.0, 1.0) : 1f;
            old.Volume = s * (1f - t);
            incoming.Volume = s * t;
            if (t >= 1f) break;
            yield return null;
        }
        _fade = null;
        Finish(volume);
    }

    private void Finish(float? volume)
    {
        var old = _fadingOut;
        var incoming = _fadingIn;
        _fadingOut = null;
        _fadingIn = null;
        if (old != null)
        {
            old.Stop();
            if (!old.IsDestroyPending) World.Destroy(old);
        }
        if (incoming == null) return;
        bgMusicSource = incoming;
        if (volume is float v) incoming.Volume = v;
    }

    // A new request while a fade runs: the old clip goes at once and the clip that was coming in
    // becomes the channel at the volume it has reached, so no source is left playing behind.
    private void TakeOverFade()
    {
        if (_fadingIn == null) return;
        StopRoutine(_fade);
        _fade = null;
        Finish(null);
    }
}
