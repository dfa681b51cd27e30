namespace Hearth.Audio;

/// <summary>
/// The world's audio: the backend and the sources holding voices on it. It runs in the input
/// phase, at the start of each frame, so a source's <see cref="AudioSource.Time"/> counts only
/// time that has really passed since it started, and gameplay code later in the frame sees a clip
/// that ran out as stopped. Positions advance on real (unscaled) time, because the device plays in
/// real time whatever the game's time scale; on the headless host real time is virtual too.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<string, float> _groups = new(StringComparer.Ordinal);
    private float _masterVolume = 1f;
    private float _attenuation = 1f;
    // Sound's own dice: pitch variation never draws from the world's random source, so what is heard
    // cannot change what happens in play, and a run still sounds the same each time.
    private readonly Random _random = new(0x50D);

    private AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; private set; }

    /// <summary>Volume of every source, 0..1 (the settings' master volume).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = _masterVolume * _attenuation;
        }
    }

    /// <summary>
    /// A factor on top of the master volume, 0..1, for ducking everything for a while (a pause menu,
    /// an unfocused window) without touching the player's own master volume.
    /// </summary>
    public float Attenuation
    {
        get => _attenuation;
        set
        {
            _attenuation = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = _masterVolume * _attenuation;
        }
    }

    /// <summary>Volume of a mixer group, 0..1 (1 for a group never set and for sources in no group).</summary>
    public float GroupVolume(string? group) => group != null && _groups.TryGetValue(group, out var v) ? v : 1f;

    /// <summary>Sets a mixer group's volume; sources of the group that hold a voice follow at once.</summary>
    public void SetGroupVolume(string group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        _groups[group] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        for (var i = 0; i < _sources.Count; i++)
            if (_sources[i].Group == group) _sources[i].RefreshVolume();
    }

    /// <summary>A pitch factor drawn evenly from [1 - <paramref name="variation"/>, 1 + <paramref name="variation"/>].</summary>
    internal float NextPitchFactor(float variation) => 1f + ((float)_random.NextDouble() * 2f - 1f) * variation;

    /// <summary>Sources that currently hold a voice.</summary>
    public int VoiceCount => _sources.Count;

    public bool IsDisposed { get; private set; }

    /// <summary>The world's audio system, created on first use with the silent backend and hooked into the input phase.</summary>
    public static AudioSystem Of(World world) => world.GetOrAddSystem(FramePhase.Input, static _ => new AudioSystem(new SilentAudioBackend()));

    /// <summary>
    /// Puts <paramref name="backend"/> under the world's audio (a host does this before the first
    /// scene loads). The system owns it from then on and disposes it with the world.
    /// </summary>
    /// <exception cref="InvalidOperationException">Sources already hold voices on another backend.</exception>
    public static AudioSystem Use(World world, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var sys = Of(world);
        if (ReferenceEquals(sys.Backend, backend)) return sys;
        if (sys._sources.Count > 0)
            throw new InvalidOperationException($"Audio sources already play on the {sys.Backend.Name} backend; set the backend before the scene loads.");
        sys.Backend.Dispose();
        sys.Backend = backend;
        backend.MasterVolume = sys._masterVolume * sys._attenuation;
        return sys;
    }

    public void Run(World world, float deltaTime)
    {
        if (IsDisposed) return;
        Backend.Update();
        var dt = world.Time.UnscaledDeltaTime;
        for (var i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    internal IAudioVoice? Acquire(AudioSource source)
    {
        if (IsDisposed) return null;
        _sources.Add(source);
        return Backend.CreateVoice();
    }

    internal void Release(AudioSource source, IAudioVoice voice)
    {
        _sources.Remove(source);
        if (!IsDisposed) voice.Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _sources.Clear();
        Backend.Dispose();
    }
}
