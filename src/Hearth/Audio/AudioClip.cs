namespace Hearth.Audio;

/// <summary>
/// A sound held in memory as PCM. Samples are floats in [-1, 1], interleaved when stereo
/// (left, right, left, ...): the synthesiser works in floats and the backends convert once on
/// upload, so nothing is lost between them. WAV files come in and go out as 16-bit PCM.
/// A clip never changes after it is made, so backends may upload it once and cache it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Length => (double)FrameCount / SampleRate;

    /// <summary>Makes a clip from interleaved float samples (copied; values outside [-1, 1] are clamped).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        if (sampleRate is < 1 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 1 and 384000 Hz.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        var copy = new float[samples.Length];
        for (var i = 0; i < copy.Length; i++)
        {
            var s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>Reads a RIFF/WAVE file of 8- or 16-bit PCM, mono or stereo.</summary>
    /// <exception cref="InvalidDataException">The data is not such a file.</exception>
    public static AudioClip FromWav(ReadOnlySpan<byte> data, string name = "wav")
    {
        var (samples, rate, channels) = WavCodec.Decode(data);
        return new AudioClip(name, samples, rate, channels);
    }

    /// <inheritdoc cref="FromWav(ReadOnlySpan{byte}, string)"/>
    public static AudioClip FromWav(byte[] data, string name = "wav")
    {
        ArgumentNullException.ThrowIfNull(data);
        return FromWav(data.AsSpan(), name);
    }

    /// <inheritdoc cref="FromWav(ReadOnlySpan{byte}, string)"/>
    public static AudioClip FromWav(Stream stream, string name = "wav")
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return FromWav(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), name);
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode(_samples, SampleRate, Channels);

    public void WriteWav(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(ToWav());
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {(Channels == 1 ? "mono" : "stereo")})";
}
