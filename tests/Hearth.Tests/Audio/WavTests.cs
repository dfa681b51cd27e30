/*
 * Checks how clips are read from and written to WAV data and how raw samples are accepted. The
 * files are assembled in memory by the helpers at the end: Fmt and Pcm16 make chunk bodies, Chunk
 * adds id and size, and Riff wraps the result. A test can therefore break one field at a time and
 * see whether the reader copes or refuses.
 */
using System.Buffers.Binary;
using Hearth.Audio;

namespace Hearth.Tests.Audio;

public class WavTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Sixteen_bit_file_survives_a_round_trip_bit_for_bit(int channels, int rate)
    {
        // Eight samples divide evenly into one or two channels. The extremes are included because
        // clipping or a wrong scale would change them first.
        var pcm = new short[] { 0, 1, -1, 12345, -12345, short.MaxValue, short.MinValue, 77 };
        var wav = BuildWav(1, channels, rate, 16, Pcm16(pcm));

        var clip = AudioClip.FromWav(wav, "tick");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(pcm.Length / channels, clip.FrameCount);
        Assert.Equal((double)clip.FrameCount / rate, clip.Length, 12);
        // Sample 6 is short.MinValue, -32768, which maps to exactly -1.
        Assert.Equal(-1f, clip.Samples[6]);
        // Equality of whole files also pins the writer's layout: a 16-byte fmt chunk directly
        // followed by data, as BuildWav lays it out.
        Assert.Equal(wav, clip.ToWav());
        Assert.Equal(wav, AudioClip.FromWav(clip.ToWav()).ToWav());
    }

    [Fact]
    public void Floats_written_to_wav_come_back_within_one_step()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.123f };
        var clip = AudioClip.FromSamples("s", samples, 8000, 2);

        var back = AudioClip.FromWav(new MemoryStream(clip.ToWav()), "back");

        Assert.Equal(2, back.Channels);
        Assert.Equal(3, back.FrameCount);
        // The tolerance is a little over one 16-bit step of 1/32768, because full scale +1 has no
        // exact 16-bit value.
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 1f / 32000f);
    }

    [Fact]
    public void Eight_bit_is_unsigned_and_unknown_chunks_are_skipped()
    {
        var fmt = Chunk("fmt ", Fmt(1, 1, 11025, 8));
        var list = Chunk("LIST", [1, 2, 3]); // odd size: padded to a word
        var data = Chunk("data", [128, 255, 0, 192]);
        var wav = Riff([.. fmt, .. list, .. data]);

        var clip = AudioClip.FromWav(wav);

        Assert.Equal(11025, clip.SampleRate);
        // Each byte becomes (b - 128) / 128, so 192 gives 0.5 and 255 stops just short of 1.
        Assert.Equal([0f, 127f / 128f, -1f, 0.5f], clip.Samples.ToArray());
    }

    [Fact]
    public void A_data_size_past_the_end_reads_what_is_there()
    {
        var wav = BuildWav(1, 1, 8000, 16, Pcm16([100, 200, 300]));
        // Offset 40 is the data size field: 12 bytes of RIFF header, 24 of fmt chunk and 4 of the
        // data id come before it.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), 0xFFFFFFFF);

        Assert.Equal(3, AudioClip.FromWav(wav).FrameCount);
    }

    /// <summary>
    /// Each entry gets a freshly built array, which matters because Patch overwrites the one it is
    /// given.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "too short", [1, 2, 3] },
        { "not a RIFF", Patch(BuildWav(1, 1, 8000, 16, Pcm16([1])), 0, "RIFX") },
        { "not WAVE", Patch(BuildWav(1, 1, 8000, 16, Pcm16([1])), 8, "AVI ") },
        { "format 3", BuildWav(3, 1, 8000, 32, new byte[8]) },
        { "24-bit", BuildWav(1, 1, 8000, 24, new byte[6]) },
        { "6 channels", BuildWav(1, 6, 8000, 16, new byte[24]) },
        { "no fmt", Riff(Chunk("data", [0, 0])) },
        { "no data", Riff(Chunk("fmt ", Fmt(1, 1, 8000, 16))) },
        { "fmt truncated", Riff(Chunk("fmt ", [1, 0, 1, 0])) },
    };

    /// <summary>
    /// The label in why names the failing case and does not reach the reader. The message must
    /// start with "WAV:" so that the refusal carries the reader's own reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Files_that_are_not_8_or_16_bit_pcm_are_refused_with_a_reason(string why, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(file));
        Assert.StartsWith("WAV:", e.Message);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void From_samples_checks_its_arguments_and_clamps()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", new float[4], 44100, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("x", new float[4], 0, 1));
        // Three samples cannot fill whole stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("x", new float[3], 44100, 2));

        var clip = AudioClip.FromSamples("x", [2f, -3f, float.NaN], 44100);
        Assert.Equal([1f, -1f, 0f], clip.Samples.ToArray());
    }

    internal static byte[] BuildWav(ushort format, int channels, int rate, int bits, byte[] pcm) =>
        Riff([.. Chunk("fmt ", Fmt(format, channels, rate, bits)), .. Chunk("data", pcm)]);

    /// <summary>
    /// Writes the 16-byte PCM format body, little-endian. Stereo at 44100 Hz and 16 bits gives
    /// 176400 bytes per second and 4 bytes per frame.
    /// </summary>
    private static byte[] Fmt(ushort format, int channels, int rate, int bits)
    {
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, format);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(4), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    private static byte[] Chunk(string id, byte[] body)
    {
        // An odd body gets a zero pad byte that the size field does not count: 3 bytes make a
        // 12-byte chunk with size 3.
        var c = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(4), (uint)body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    private static byte[] Riff(byte[] chunks)
    {
        var r = new byte[12 + chunks.Length];
        "RIFF"u8.CopyTo(r);
        // The RIFF size leaves out its own 8-byte header but counts the 4 bytes of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(r.AsSpan(4), (uint)(4 + chunks.Length));
        "WAVE"u8.CopyTo(r.AsSpan(8));
        chunks.CopyTo(r, 12);
        return r;
    }

    private static byte[] Pcm16(short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    /// <summary>
    /// Changes the array in place and returns the same one, so pass a file that nothing else uses.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, string text)
    {
        System.Text.Encoding.ASCII.GetBytes(text).CopyTo(file, at);
        return file;
    }
}
