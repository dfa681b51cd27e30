/*
 * Encodes a small picture with PngWriter, then takes the PNG apart by hand. The test walks the
 * chunks, checks each checksum with its own CRC, inflates the image data and compares the rows
 * with the input pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class PngWriterTests
{
    [Fact]
    public void A_picture_comes_back_from_its_png_pixel_for_pixel_with_sound_checksums()
    {
        // Six pixels of four bytes, three to a row. Several are partly transparent, so multiplying
        // colour by alpha would change the bytes and be noticed.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 10, 20, 30, 40, 1, 2, 3, 4, 5, 6, 7, 8];
        var png = PngWriter.Encode(3, 2, rgba);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The checksum covers the type and the data but not the length field, hence 4 + length
            // bytes starting at the type.
            Assert.Equal(Crc32(png.AsSpan(at + 4, 4 + length)), crc);
            chunks.Add((type, data));
            // Four bytes each for length, type and checksum make 12 around the data.
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel.
        Assert.Equal((byte)8, header[8]);
        Assert.Equal((byte)6, header[9]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is a filter byte and 3 * 4 pixel bytes, 13 in all, so two rows give 26. The
        // second filter byte is at index 13, and 0 means the row is stored unfiltered.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(0, rows[0]);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(rgba[12..], rows[14..]);
    }

    // The textbook bitwise CRC, independent of the writer's table.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // Bits leave at the low end, so the polynomial is in its reflected form.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
