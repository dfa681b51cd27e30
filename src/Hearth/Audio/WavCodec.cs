/*
 * Converts between WAV file bytes and float samples, holding no state between calls. Reading walks
 * the RIFF chunks in file order, skips unknown ones, keeps the checked format fields from 'fmt '
 * and returns at the first 'data' chunk that follows. Writing lays down one fixed 44-byte header
 * and then the samples. Both directions keep the samples in the order given, so stereo stays
 * interleaved, and both scale 16-bit values by 32768. Input that can't be read is refused with an
 * InvalidDataException.
 */
using System.Buffers.Binary;

namespace Hearth.Audio;

/// <summary>RIFF/WAVE reading (8/16-bit PCM, mono/stereo) and writing (16-bit PCM).</summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    public static (float[] Samples, int SampleRate, int Channels) Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException($"WAV: {data.Length} bytes is too short for a RIFF header.");
        if (!data[..4].SequenceEqual("RIFF"u8)) throw new InvalidDataException("WAV: not a RIFF file (missing 'RIFF').");
        if (!data.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new InvalidDataException("WAV: RIFF file is not WAVE audio (missing 'WAVE').");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        // A chunk header takes 8 bytes (id and size), so a shorter remnant at the end is ignored.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Writers that stream often leave the data size unknown (0xFFFFFFFF) or too large: take what is there.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // The fixed fields read below end at byte 16, so this check keeps those reads in
                // bounds.
                if (available < 16) throw new InvalidDataException("WAV: 'fmt ' chunk is truncated.");
                var fmt = data.Slice(body, available);
                var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped before the cast, so a huge unsigned rate can't turn negative; the range
                // check below then rejects it.
                rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]), int.MaxValue);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The extensible form keeps its real format code at bytes 24-25. A chunk too short
                // to hold it stays 0xFFFE and is refused by the next check.
                if (format == FormatExtensible && fmt.Length >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
                if (format != FormatPcm) throw new InvalidDataException($"WAV: format {format} is not supported (only integer PCM).");
                if (bits is not (8 or 16)) throw new InvalidDataException($"WAV: {bits}-bit samples are not supported (only 8- and 16-bit PCM).");
                if (channels is not (1 or 2)) throw new InvalidDataException($"WAV: {channels} channels are not supported (only mono or stereo).");
                if (rate is < 1 or > 384_000) throw new InvalidDataException($"WAV: sample rate {rate} Hz is not supported.");
                // Past this check the block align is 1, 2 or 4, never zero, which the remainder
                // taken for 'data' relies on.
                if (blockAlign != channels * bits / 8) throw new InvalidDataException($"WAV: block align {blockAlign} does not match {channels} x {bits}-bit.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV: 'data' chunk comes before any 'fmt ' chunk.");
                // Drops a partial last frame: with 16-bit stereo (4 bytes a frame), 10 available
                // bytes give 8, hence 4 floats.
                return (DecodeSamples(data.Slice(body, available - available % blockAlign), bits), rate, channels);
            }
            // A skipped chunk that claims more than is left ends the walk; past here the size fits
            // an int.
            if (size > (uint)(data.Length - body)) break;
            pos = body + (int)size + (int)(size & 1); // chunks are word aligned
        }
        throw new InvalidDataException(haveFormat ? "WAV: no 'data' chunk." : "WAV: no 'fmt ' chunk.");
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> pcm, int bits)
    {
        // Byte 0 becomes -1, 128 becomes 0 and 255 about 0.992.
        if (bits == 8)
        {
            var s8 = new float[pcm.Length];
            for (var i = 0; i < s8.Length; i++) s8[i] = (pcm[i] - 128) / 128f; // 8-bit WAV is unsigned
            return s8;
        }
        var s16 = new float[pcm.Length / 2];
        for (var i = 0; i < s16.Length; i++) s16[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32768f;
        return s16;
    }

    public static byte[] Encode(ReadOnlySpan<float> samples, int rate, int channels)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataBytes);
        var pcm = span[44..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Scale by 32768 to mirror decoding, so a 16-bit file survives a round trip bit for bit.
            var v = (int)MathF.Round(samples[i] * 32768f);
            // Full scale 1.0 scales to 32768, one above the 16-bit maximum; without the clamp the
            // cast would wrap it to -32768.
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)Math.Clamp(v, short.MinValue, short.MaxValue));
        }
        return bytes;
    }
}
