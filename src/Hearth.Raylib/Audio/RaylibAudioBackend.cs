using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hearth.Audio;
using Hearth.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once: a <see cref="Sound"/> whose
/// voices are sound aliases sharing its samples (one-shots), and a 16-bit WAV image in native
/// memory from which looping voices open their own music stream. raylib's music streams wrap
/// round inside their buffers, so loops are seamless, where replaying a finished sound would
/// leave a gap of up to a frame. No window is needed. Everything runs on the game thread, except
/// the limiter on the final mix, which raylib calls on its audio thread.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private float _masterVolume = 1f;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    public bool IsAudible => !IsDisposed;

    public bool IsDisposed { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            if (!IsDisposed) RL.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>
    /// Opens the default playback device; null when there is none (or raylib's native library is
    /// missing), and then the host falls back to <see cref="SilentAudioBackend"/>. What raylib and
    /// ALSA say while looking for a device goes to the log at debug level, not the console; this
    /// logs one line only when the device opens.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        RaylibTraceLog.Route(log);
        AlsaErrors.Quiet(log);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
        log.Info("Audio: raylib playback device ready.");
        // However many sounds land together, the mix never clips at the device.
        MixLimiter.Reset();
        RL.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioBackend();
    }

    // raylib mixes in 32-bit float, two channels; the device's own rate is near enough for the release.
    private static readonly Limiter MixLimiter = new(48000, 2);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) =>
        MixLimiter.Process(new Span<float>(buffer, checked((int)frames * 2)));

    /// <summary>The device if it opens, else the silent backend, with one line in the log either way.</summary>
    public static IAudioBackend CreateOrSilent(EngineLog log) =>
        TryCreate(log) ?? (IAudioBackend)SilentAudioBackend.ForMissingDevice(log, "raylib could not open a playback device");

    public IAudioVoice CreateVoice()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var v = new Voice(this);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        if (IsDisposed) return;
        for (var i = 0; i < _voices.Count; i++) _voices[i].Update();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        // Aliases and streams go before the sounds and memory they read.
        for (var i = _voices.Count - 1; i >= 0; i--) _voices[i].Dispose();
        foreach (var c in _clips.Values) c.Free();
        _clips.Clear();
        IsDisposed = true;
        RL.DetachAudioMixedProcessor(&LimitMix);
        RL.CloseAudioDevice();
    }

    private ClipData DataOf(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var data))
        {
            data = new ClipData(clip);
            _clips.Add(clip, data);
        }
        return data;
    }

    private sealed class ClipData(AudioClip clip)
    {
        private Sound _sound;
        private bool _hasSound;
        private byte* _wav;
        private int _wavLength;

        public Sound Sound
        {
            get
            {
                if (!_hasSound)
                {
                    var bytes = clip.ToWav();
                    // raylib copies the samples while loading, so a pinned managed array is enough here.
                    var wave = RL.LoadWaveFromMemory(".wav", bytes);
                    if (!RL.IsWaveValid(wave)) throw new InvalidOperationException($"raylib refused the clip '{clip.Name}'.");
                    _sound = RL.LoadSoundFromWave(wave);
                    RL.UnloadWave(wave);
                    _hasSound = true;
                }
                return _sound;
            }
        }

        /// <summary>Opens a stream over the clip's WAV image, which must outlive it: raylib reads it in place.</summary>
        public Music OpenMusic()
        {
            if (_wav == null)
            {
                var bytes = clip.ToWav();
                _wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(_wav, bytes.Length));
                _wavLength = bytes.Length;
            }
            fixed (byte* type = ".wav\0"u8)
            {
                var music = RL.LoadMusicStreamFromMemory((sbyte*)type, _wav, _wavLength);
                if (!RL.IsMusicValid(music)) throw new InvalidOperationException($"raylib could not stream the clip '{clip.Name}'.");
                return music;
            }
        }

        public void Free()
        {
            if (_hasSound) RL.UnloadSound(_sound);
            _hasSound = false;
            if (_wav != null) NativeMemory.Free(_wav);
            _wav = null;
        }
    }

    private sealed class Voice(RaylibAudioBackend owner) : IAudioVoice
    {
        private AudioClip? _clip;
        private Sound _alias;
        private AudioClip? _aliasClip;
        private Music _music;
        private AudioClip? _musicClip;
        private bool _streaming; // this play uses the music stream rather than the alias
        private bool _started;
        private bool _paused;
        private bool _loop;
        private float _volume = 1f;
        private float _pitch = 1f;
        private bool _disposed;

        private bool Dead => _disposed || owner.IsDisposed;

        public bool IsFinished
        {
            get
            {
                if (Dead || !_started || _paused || _loop) return false;
                return _streaming ? !RL.IsMusicStreamPlaying(_music) : !RL.IsSoundPlaying(_alias);
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            ArgumentNullException.ThrowIfNull(clip);
            if (Dead) return;
            Stop();
            _clip = clip;
            _loop = loop;
            _streaming = loop;
            if (loop)
            {
                if (!ReferenceEquals(_musicClip, clip))
                {
                    UnloadMusic();
                    _music = owner.DataOf(clip).OpenMusic();
                    _musicClip = clip;
                }
                _music.Looping = true;
                RL.SetMusicVolume(_music, _volume);
                RL.SetMusicPitch(_music, _pitch);
                RL.PlayMusicStream(_music);
            }
            else
            {
                if (!ReferenceEquals(_aliasClip, clip))
                {
                    UnloadAlias();
                    _alias = RL.LoadSoundAlias(owner.DataOf(clip).Sound);
                    _aliasClip = clip;
                }
                RL.SetSoundVolume(_alias, _volume);
                RL.SetSoundPitch(_alias, _pitch);
                RL.PlaySound(_alias);
            }
            _started = true;
            _paused = false;
        }

        public void Pause()
        {
            if (Dead || !_started) return;
            _paused = true;
            if (_streaming) RL.PauseMusicStream(_music);
            else RL.PauseSound(_alias);
        }

        public void Resume()
        {
            if (Dead || !_started || !_paused) return;
            _paused = false;
            if (_streaming) RL.ResumeMusicStream(_music);
            else RL.ResumeSound(_alias);
        }

        public void Stop()
        {
            if (Dead || !_started) return;
            _started = false;
            _paused = false;
            if (_streaming) RL.StopMusicStream(_music);
            else RL.StopSound(_alias);
        }

        public void SetVolume(float volume)
        {
            _volume = volume;
            if (Dead) return;
            if (_musicClip != null) RL.SetMusicVolume(_music, volume);
            if (_aliasClip != null) RL.SetSoundVolume(_alias, volume);
        }

        public void SetPitch(float pitch)
        {
            _pitch = pitch;
            if (Dead) return;
            if (_musicClip != null) RL.SetMusicPitch(_music, pitch);
            if (_aliasClip != null) RL.SetSoundPitch(_alias, pitch);
        }

        // A stream just changes its flag (raylib reads it on each refill). A one-shot switched to
        // looping restarts when it ends (Update); the next Play streams it seamlessly.
        public void SetLoop(bool loop)
        {
            _loop = loop;
            if (_musicClip != null) _music.Looping = loop;
        }

        public void Update()
        {
            if (Dead || !_started || _paused) return;
            if (_streaming) RL.UpdateMusicStream(_music);
            else if (_loop && _clip != null && !RL.IsSoundPlaying(_alias)) RL.PlaySound(_alias);
        }

        public void Dispose()
        {
            if (_disposed) return;
            if (!owner.IsDisposed)
            {
                Stop();
                UnloadAlias();
                UnloadMusic();
                owner._voices.Remove(this);
            }
            _disposed = true;
        }

        private void UnloadAlias()
        {
            if (_aliasClip == null) return;
            RL.UnloadSoundAlias(_alias);
            _aliasClip = null;
        }

        private void UnloadMusic()
        {
            if (_musicClip == null) return;
            RL.UnloadMusicStream(_music);
            _musicClip = null;
        }
    }
}
