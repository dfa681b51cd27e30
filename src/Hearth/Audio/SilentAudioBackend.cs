using Hearth.Diagnostics;

namespace Hearth.Audio;

/// <summary>
/// A backend that plays nothing but accepts every call, for headless runs, tests and machines
/// without a sound device. Playback positions still advance on the audio system's clock.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public const string NoDeviceMessage = "Audio: no device, sound is off";

    public string Name => "silent";

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Voices handed out and not yet disposed (tests look at it).</summary>
    public int LiveVoices { get; private set; }

    /// <summary>The silent backend chosen because no device could be opened; says so once in the log.</summary>
    public static SilentAudioBackend ForMissingDevice(EngineLog log, string? reason = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        log.Info(reason == null ? NoDeviceMessage : $"{NoDeviceMessage} ({reason})");
        return new SilentAudioBackend();
    }

    public IAudioVoice CreateVoice()
    {
        LiveVoices++;
        return new Voice(this);
    }

    public void Update() { }

    public void Dispose() { }

    private sealed class Voice(SilentAudioBackend owner) : IAudioVoice
    {
        private bool _disposed;

        public bool IsFinished => false;

        public void Play(AudioClip clip, bool loop) => ArgumentNullException.ThrowIfNull(clip);
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void SetPitch(float pitch) { }
        public void SetLoop(bool loop) { }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            owner.LiveVoices--;
        }
    }
}
