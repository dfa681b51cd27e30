using Hearth.Scenes;

namespace Hearth.Audio;

/// <summary>
/// Plays a clip on the world's audio backend. With <see cref="PlayOnAwake"/> (on by default) the
/// clip starts each time the component becomes enabled on an active object, its first activation
/// included; switching it off stops it. The position is kept here, on the audio system's clock, so
/// <see cref="IsPlaying"/> turns false when a clip runs out even without a sound device.
/// Changing <see cref="Clip"/> stops the source.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 8f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _playPitch = 1f;
    private float _pitchVariation;
    private bool _loop;
    private AudioSystem? _system;
    private IAudioVoice? _voice;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>The mixer group this source plays in (music, effects...); its volume scales this one's.</summary>
    public string? Group
    {
        get => _group;
        set
        {
            _group = value;
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    private string? _group;

    private float EffectiveVolume => _volume * (_system ?? (SceneObject != null ? AudioSystem.Of(World) : null))?.GroupVolume(_group) ?? _volume;

    /// <summary>Called by the audio system when a group's volume changes.</summary>
    internal void RefreshVolume() => _voice?.SetVolume(EffectiveVolume);

    /// <summary>Playback speed (and pitch) factor; clamped to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>].</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);
            _playPitch = _pitch;
            _voice?.SetPitch(_pitch);
        }
    }

    /// <summary>
    /// How far each <see cref="Play"/> may move the pitch, as a share of <see cref="Pitch"/> either
    /// way (0.04 plays between 96 % and 104 %), so a run of the same short sound does not sound
    /// machine-made. 0 (the default) plays at <see cref="Pitch"/> exactly; clamped to 0..0.5.
    /// </summary>
    public float PitchVariation
    {
        get => _pitchVariation;
        set => _pitchVariation = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 0.5f);
    }

    /// <summary>The pitch the current play uses: <see cref="Pitch"/> moved by <see cref="PitchVariation"/>.</summary>
    public float PlayingPitch => _playPitch;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip (pitch speeds it up); 0 when stopped.</summary>
    public double Time { get; private set; }

    /// <summary>Starts the clip from the beginning (also when it was playing or paused).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            if (SceneObject != null) World.Log.Warning($"{this}: Play() without a clip.");
            return;
        }
        if (SceneObject == null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"{this}: cannot play while disabled or inactive.");
            return;
        }
        if (_voice == null)
        {
            _system = AudioSystem.Of(World);
            _voice = _system.Acquire(this);
            if (_voice == null) return;
            _voice.SetVolume(EffectiveVolume);
            _voice.SetPitch(_pitch);
            _playPitch = _pitch;
        }
        if (_pitchVariation > 0f)
        {
            _playPitch = Math.Clamp(_pitch * _system!.NextPitchFactor(_pitchVariation), MinPitch, MaxPitch);
            _voice.SetPitch(_playPitch);
        }
        else if (_playPitch != _pitch)
        {
            _playPitch = _pitch;
            _voice.SetPitch(_pitch);
        }
        Time = 0;
        IsPlaying = true;
        IsPaused = false;
        _voice.Play(_clip, _loop);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> carries on from there.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        _voice?.Resume();
    }

    public void Resume() => UnPause();

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        _voice?.Stop();
    }

    /// <summary>Moves the position on by <paramref name="realDelta"/> seconds; the audio system calls it each frame.</summary>
    internal void Advance(float realDelta)
    {
        if (!IsPlaying || _clip == null) return;
        var length = _clip.Length;
        Time += realDelta * _playPitch;
        if (_loop)
        {
            if (length <= 0) Time = 0;
            else if (Time >= length) Time %= length;
            return;
        }
        // The device may finish a hair before our clock does; either one ends the clip.
        if (Time >= length - 1e-9 || (_voice?.IsFinished ?? false))
        {
            IsPlaying = false;
            Time = 0;
            _voice?.Stop();
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        if (_voice != null && _system != null) _system.Release(this, _voice);
        _voice = null;
        _system = null;
    }
}
