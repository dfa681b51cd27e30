namespace Hearth.Audio;

/// <summary>
/// Where sound actually goes: a device, or nowhere. The engine asks for one voice per
/// <see cref="AudioSource"/>; voices share uploaded clip data, which a backend uploads once per
/// clip (clips never change) and keeps until it is disposed.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("raylib", "silent").</summary>
    string Name { get; }

    /// <summary>Whether sound reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Volume of everything, 0..1.</summary>
    float MasterVolume { get; set; }

    IAudioVoice CreateVoice();

    /// <summary>Called once per frame by the audio system (streams refill their buffers here).</summary>
    void Update();
}

/// <summary>One playing slot on a backend. Calls on a disposed voice do nothing.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> from its beginning, replacing whatever this voice played.</summary>
    void Play(AudioClip clip, bool loop);

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void SetLoop(bool loop);

    /// <summary>
    /// True once a clip started with <see cref="Play"/> has run out on the device by itself (not
    /// while paused, never for a loop). A backend without a device never reports it; the engine's
    /// own clock ends the clip then.
    /// </summary>
    bool IsFinished { get; }
}
