/*
 * Checks the PNG encoder and decoder both against each other and against the format itself. Sample
 * makes seeded noise images, so a failure repeats with the same pixels. Chunks walks the encoded
 * bytes without help from the decoder, and ReferenceCrc recomputes checksums bit by bit, so an
 * error shared by Encode and Decode still shows up. The remaining tests cover damaged input, wrong
 * buffer sizes and writing to disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane.Tests.Art;

public class PngWriterTests
{
    static Texture2D Sample(int w, int h, int seed)
    {
        var t = new Texture2D(w, h);
        var rnd = new Random(seed);
        // Alpha is random too, so the exact round trip fails if colour is lost under low alpha. In
        // a one-row image the runs below hit the same pixels and 255, written last, wins.
        rnd.NextBytes(t.pixels);
        // A few fully clear and fully opaque runs, as real art has.
        for (int i = 0; i < Math.Min(w, 5); i++) { t.pixels[i * 4 + 3] = 0; t.pixels[(w * (h - 1) + i) * 4 + 3] = 255; }
        return t;
    }

    static List<(string type, int offset, int length)> Chunks(byte[] png)
    {
        var list = new List<(string, int, int)>();
        // Skips the 8-byte signature. Each chunk is length, type, data and CRC, so it takes 12
        // bytes plus its data, and the returned offset points at the length field.
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            list.Add((Encoding.ASCII.GetString(png, pos + 4, 4), pos, len));
            pos += 12 + len;
        }
        return list;
    }

    // Independent bitwise CRC-32, so the writer's table is checked against the definition.
    static uint ReferenceCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            // Bits leave from the low end, hence the right shift and the reflected polynomial.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 48)]
    public void Round_trip_keeps_every_pixel(int w, int h)
    {
        var tex = Sample(w, h, w * 31 + h);
        var back = PngWriter.Decode(PngWriter.Encode(tex));
        Assert.Equal(w, back.width);
        Assert.Equal(h, back.height);
        Assert.Equal(tex.pixels, back.pixels);
    }

    [Fact]
    public void File_has_signature_header_and_valid_chunk_crcs()
    {
        var png = PngWriter.Encode(Sample(13, 9, 3));
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        Assert.Contains(chunks, c => c.type == "IDAT");
        // The last chunk must end exactly at the end of the file, with no trailing bytes.
        Assert.Equal(png.Length, chunks[^1].offset + 12 + chunks[^1].length);
        var ihdr = png.AsSpan(chunks[0].offset + 8, 13);
        Assert.Equal(13, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(9, BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]));
        Assert.Equal(8, ihdr[8]);   // bit depth
        Assert.Equal(6, ihdr[9]);   // RGBA
        Assert.Equal(0, ihdr[12]);  // not interlaced
        foreach (var (_, offset, length) in chunks)
        {
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(offset + 8 + length));
            // The CRC covers type and data but not the length field, hence offset + 4 and 4 +
            // length.
            Assert.Equal(ReferenceCrc(png.AsSpan(offset + 4, 4 + length)), stored);
        }
        // The standard CRC-32 check value.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
    }

    [Fact]
    public void Image_data_is_a_standard_zlib_stream_of_filtered_rows()
    {
        var tex = Sample(10, 4, 9);
        var png = PngWriter.Encode(tex);
        // A zlib stream may be split over several IDAT chunks, so their data is joined before
        // inflating.
        var idat = Chunks(png).Where(c => c.type == "IDAT").SelectMany(c => png.Skip(c.offset + 8).Take(c.length)).ToArray();
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each row is one filter byte plus 10 * 4 colour bytes, so 41 * 4 = 164.
        Assert.Equal((10 * 4 + 1) * 4, raw.Length);
        foreach (var f in Enumerable.Range(0, 4).Select(y => raw.GetBuffer()[y * 41])) Assert.InRange(f, 0, 4);
    }

    [Fact]
    public void Damaged_or_foreign_files_are_refused_with_a_reason()
    {
        var png = PngWriter.Encode(Sample(8, 8, 1));
        var idat = Chunks(png).First(c => c.type == "IDAT");
        var flipped = (byte[])png.Clone();
        flipped[idat.offset + 8 + idat.length / 2] ^= 0x5A;
        Assert.Contains("CRC", Assert.Throws<InvalidDataException>(() => PngWriter.Decode(flipped)).Message);
        // Cuts off the 12-byte IEND and 8 bytes of the chunk before it.
        Assert.Throws<InvalidDataException>(() => PngWriter.Decode(png.AsSpan(0, png.Length - 20)));
        Assert.Contains("signature", Assert.Throws<InvalidDataException>(() => PngWriter.Decode("GIF89a..."u8)).Message);
        Assert.Throws<InvalidDataException>(() => PngWriter.Decode([]));
    }

    [Fact]
    public void Encode_rejects_a_buffer_smaller_than_the_image()
    {
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(4, 4, new byte[10]));
        // Zero width needs no bytes at all, so the size must be checked apart from the buffer
        // length.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngWriter.Encode(0, 4, new byte[10]));
    }

    [Fact]
    public void Write_creates_the_folder_and_a_readable_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-png-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder level exists yet, so Write has to create both.
            var file = Path.Combine(dir, "sub", "shot.png");
            var tex = Sample(5, 5, 2);
            PngWriter.Write(file, tex);
            Assert.Equal(tex.pixels, PngWriter.Decode(File.ReadAllBytes(file)).pixels);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
