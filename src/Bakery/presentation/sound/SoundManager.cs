using System.Collections;
using Hearth.Async;
using Hearth.Audio;
using Hearth.Routines;
using Tinlark.Scripts.Helper;

namespace Tinlark.Scripts;

/// <summary>
/// Every named sound effect and the music, one audio source per configured sound, addressed by
/// name. Gameplay asks it to play, stop or fade a sound and never touches the sources itself.
/// Fades are routines of the manager on game time; each ends when its time is up.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The configured sounds, set in the scene.</summary>
    public List<Sound> sounds = new();

    private readonly Dictionary<string, AudioSource> _soundDictionary = new(StringComparer.Ordinal);
    private CancellationTokenSource? _life;

    /// <summary>Raised by <see cref="PlaySoundWithEvent"/> with the sound's name.</summary>
    public event Action<string>? OnSoundPlayed;

    /// <summary>Whether a sound of that name is configured.</summary>
    public bool HasSound(string soundName) => Find(soundName) != null;

    protected override void AwakeSingleton()
    {
        DestroyOthers = true;
        _life = new CancellationTokenSource();
        // A later entry of the same name wins the map; the earlier source stays on the object unused.
        foreach (var sound in sounds)
        {
            var source = new AudioSource
            {
                Clip = sound.clip,
                Volume = sound.volume,
                Pitch = sound.pitch,
                PitchVariation = sound.pitchVariation,
                PlayOnAwake = sound.PlayOnAwake,
                Loop = sound.loop,
                Group = sound.group,
            };
            SceneObject.AddComponent(source);
            _soundDictionary[sound.name] = source;
        }
    }

    protected override void OnDestroy()
    {
        // Delayed plays still waiting must not reach sources that are gone.
        _life?.Cancel();
        _life?.Dispose();
        _life = null;
    }

    /// <summary>The source playing <paramref name="soundName"/>, for code that needs to look (tests, debug UI).</summary>
    public AudioSource? GetSource(string soundName) => Find(soundName);

    /// <summary>Plays the sound from its beginning (restarting it when it already plays).</summary>
    public void PlaySound(string soundName)
    {
        var source = Find(soundName);
        if (source == null)
        {
            WarnMissing(soundName);
            return;
        }
        source.Play();
    }

    /// <summary>
    /// Looks the sound up now and plays it after <paramref name="delay"/> milliseconds of real time;
    /// returns at once. An unknown name is warned about at once and nothing is played.
    /// </summary>
    public void PlaySound(string soundName, int delay)
    {
        var source = Find(soundName);
        if (source == null)
        {
            WarnMissing(soundName);
            return;
        }
        if (_life == null) return;
        PlayLaterAsync(source, delay, _life.Token).Forget(World.Log, "Delayed sound '" + soundName + "'");
    }

    /// <summary><see cref="PlaySound(string)"/>, then <see cref="OnSoundPlayed"/> (raised for unknown names too).</summary>
    public void PlaySoundWithEvent(string soundName)
    {
        PlaySound(soundName);
        OnSoundPlayed?.Invoke(soundName);
    }

    public void PauseSound(string soundName) => Find(soundName)?.Pause();

    public void ResumeSound(string soundName) => Find(soundName)?.Resume();

    public void StopSound(string soundName) => Find(soundName)?.Stop();

    public void SetVolume(string soundName, float volume)
    {
        var source = Find(soundName);
        if (source != null) source.Volume = volume;
    }

    /// <summary>Starts the sound at volume 0 and raises it to its volume over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(string soundName, float duration)
    {
        var source = Find(soundName);
        if (source != null) StartRoutine(FadeInRoutine(source, duration));
    }

    /// <summary>Lowers the sound to 0 over <paramref name="duration"/> seconds, stops it and gives it its volume back.</summary>
    public void FadeOut(string soundName, float duration)
    {
        var source = Find(soundName);
        if (source != null) StartRoutine(FadeOutRoutine(source, duration));
    }

    /// <summary>
    /// Starts one sound from silence while another fades out, both over <paramref name="duration"/>
    /// seconds. When the one fading out is already silent there is nothing to fade from, and the
    /// other comes in at its volume at once.
    /// </summary>
    public void CrossFade(string fadeInSound, string fadeOutSound, float duration)
    {
        var fadeIn = Find(fadeInSound);
        var fadeOut = Find(fadeOutSound);
        if (fadeIn == null || fadeOut == null) return;
        // A fade still under way is left to finish, as every fade is; otherwise the one handle runs the new one.
        if (_crossFade is { IsRunning: true }) StartRoutine(CrossFadeRoutine(fadeIn, fadeOut, duration));
        else RestartRoutine(ref _crossFade, CrossFadeRoutine(fadeIn, fadeOut, duration));
    }

    /// <summary>
    /// Lowers <paramref name="duckedSound"/> to <paramref name="duckedVolume"/> over
    /// <paramref name="duration"/> seconds, holds it there as long again, then brings it back over the
    /// same time. <paramref name="duckingSound"/> is neither started nor stopped.
    /// </summary>
    public void ApplyDucking(string duckingSound, string duckedSound, float duckedVolume, float duration)
    {
        var ducking = Find(duckingSound);
        var ducked = Find(duckedSound);
        if (ducking == null || ducked == null) return;
        StartRoutine(DuckingRoutine(ducking, ducked, duckedVolume, duration));
    }

    private AudioSource? Find(string? soundName) =>
        soundName != null && _soundDictionary.TryGetValue(soundName, out var source) && !source.IsDestroyed ? source : null;

    private void WarnMissing(string? soundName) => World.Log.Warning("Sound '" + soundName + "' not found.");

    private async Task PlayLaterAsync(AudioSource source, int delay, CancellationToken ct)
    {
        await World.Async.Delay(delay, ct, TimeBase.Real);
        if (!source.IsDestroyed) source.Play();
    }

    // The fades run on time, not on the volume they set: a fade ends exactly when t reaches 1, so
    // float rounding can never keep one waiting, and a zero duration finishes at once instead of
    // dividing by zero.
    private float Progress(double start, float duration)
    {
        if (!(duration > 0)) return 1f;
        return (float)Math.Clamp((World.Time.TimeAsDouble - start) / duration, 0.0, 1.0);
    }

    private IEnumerator FadeInRoutine(AudioSource source, float duration)
    {
        var full = source.Volume;
        var start = World.Time.TimeAsDouble;
        source.Volume = 0f;
        source.Play();
        while (true)
        {
            var t = Progress(start, duration);
            source.Volume = full * t;
            if (t >= 1f) break;
            yield return null;
        }
        source.Volume = full;
    }

    private IEnumerator FadeOutRoutine(AudioSource source, float duration)
    {
        var full = source.Volume;
        var start = World.Time.TimeAsDouble;
        while (true)
        {
            var t = Progress(start, duration);
            source.Volume = full * (1f - t);
            if (t >= 1f) break;
            yield return null;
        }
        source.Stop();
        source.Volume = full;
    }

    // The music cross-fades twice a day, on this handle.
    private Routine? _crossFade;

    private IEnumerator CrossFadeRoutine(AudioSource fadeIn, AudioSource fadeOut, float duration)
    {
        var out0 = fadeOut.Volume;
        var in0 = fadeIn.Volume;
        var start = World.Time.TimeAsDouble;
        fadeIn.Volume = 0f;
        fadeIn.Play();
        // Nothing audible to hand over from: the new sound comes in at once rather than after a fade
        // from a silent source.
        while (fadeOut.Volume > 0f)
        {
            var t = Progress(start, duration);
            fadeOut.Volume = out0 * (1f - t);
            fadeIn.Volume = in0 * t;
            if (t >= 1f) break;
            yield return null;
        }
        // Both get their configured volumes back, ready for the next fade.
        fadeOut.Stop();
        fadeOut.Volume = out0;
        fadeIn.Volume = in0;
    }

    private WaitForSeconds? _duckWait;

    private IEnumerator DuckingRoutine(AudioSource ducking, AudioSource ducked, float duckedVolume, float duration)
    {
        // A source's volume lives in 0..1; a target outside could never be reached.
        duckedVolume = float.IsNaN(duckedVolume) ? 0f : Math.Clamp(duckedVolume, 0f, 1f);
        var duckingVolume = ducking.Volume;
        var d0 = ducked.Volume;
        var start = World.Time.TimeAsDouble;
        while (true)
        {
            var t = Progress(start, duration);
            ducked.Volume = d0 + (duckedVolume - d0) * t;
            if (t >= 1f) break;
            yield return null;
        }
        ducked.Volume = duckedVolume;
        ducking.Volume = duckingVolume;

        if (duration > 0) yield return WaitForSeconds.Cached(ref _duckWait, duration);

        start = World.Time.TimeAsDouble;
        while (true)
        {
            var t = Progress(start, duration);
            ducked.Volume = duckedVolume + (d0 - duckedVolume) * t;
            if (t >= 1f) break;
            yield return null;
        }
        ducked.Volume = d0;
    }

    /// <summary>One configured sound, set in the scene.</summary>
    public sealed class Sound
    {
        /// <summary>The key by which gameplay asks for the sound.</summary>
        public string name = "";
        public AudioClip? clip;
        /// <summary>Playing volume, 0..1.</summary>
        public float volume = 1f;
        public float pitch = 1f;
        /// <summary>How far each play moves the pitch either way, as a share of it (0: not at all).</summary>
        public float pitchVariation;
        /// <summary>Copied to the source's play-on-start flag.</summary>
        public bool PlayOnAwake;
        /// <summary>Whether the source loops (the music does).</summary>
        public bool loop;
        /// <summary>The mixer group (music or effects) whose volume setting scales this sound.</summary>
        public string? group;
    }
}
