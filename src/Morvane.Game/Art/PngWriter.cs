using System.Buffers.Binary;
using System.IO.Compression;
using Morvane.Engine;

namespace Morvane.Art;

/// <summary>
/// Minimal PNG support for our own images: writes 8-bit RGBA (row 0 at the top, as <see cref="Texture2D"/>)
/// and reads back that same form. Used for contact sheets and screenshots; no image library needed.
/// </summary>
public static class PngWriter
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture2D tex) => Encode(tex.width, tex.height, tex.pixels);

    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 bytes, top row first).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Pixel buffer is smaller than width × height × 4.", nameof(rgba));

        using var ms = new MemoryStream();
        ms.Write(Signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;   // bit depth
        ihdr[9] = 6;   // colour type: RGBA
        ihdr[10] = 0;  // deflate
        ihdr[11] = 0;  // adaptive filtering
        ihdr[12] = 0;  // no interlace
        WriteChunk(ms, "IHDR", ihdr);

        int stride = width * 4;
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var prev = new byte[stride];
                var cur = new byte[stride];
                var best = new byte[stride];
                var trial = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    rgba.Slice(y * stride, stride).CopyTo(cur);
                    // Pick the filter with the smallest sum of absolute residuals, the usual cheap heuristic.
                    long bestScore = long.MaxValue;
                    byte bestType = 0;
                    for (byte f = 0; f <= 4; f++)
                    {
                        long score = Filter(f, cur, prev, trial);
                        if (score < bestScore) { bestScore = score; bestType = f; (best, trial) = (trial, best); }
                    }
                    z.WriteByte(bestType);
                    z.Write(best);
                    (prev, cur) = (cur, prev);
                }
            }
            WriteChunk(ms, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        }
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    public static void Write(string path, Texture2D tex)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(tex));
    }

    static long Filter(byte type, byte[] cur, byte[] prev, byte[] o)
    {
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= 4 ? cur[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
            int pred = type switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            byte v = (byte)(cur[i] - pred);
            o[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc(head[4..], 0xFFFFFFFFu);
        crc = Crc(data, crc) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>CRC-32 as PNG defines it, over the chunk type and data.</summary>
    public static uint Crc32(ReadOnlySpan<byte> data) => Crc(data, 0xFFFFFFFFu) ^ 0xFFFFFFFFu;

    static uint Crc(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Reads an 8-bit RGBA or RGB, non-interlaced PNG (what this class and most screenshot tools write).
    /// Anything else, or a damaged file (bad signature, bad CRC, short data), throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file (bad signature).");
        int pos = 8, width = 0, height = 0, channels = 0;
        bool sawHeader = false, sawEnd = false;
        using var idat = new MemoryStream();
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (len < 0 || pos + 12L + len > png.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var typeAndData = png.Slice(pos + 4, 4 + len);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32(typeAndData) != stored) throw new InvalidDataException($"PNG chunk {type} has a bad CRC.");
            var data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    if (len != 13) throw new InvalidDataException("PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (width <= 0 || height <= 0 || (long)width * height > 1L << 28) throw new InvalidDataException("PNG size is out of range.");
                    if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                        throw new InvalidDataException("Only 8-bit RGB/RGBA non-interlaced PNG images are read.");
                    channels = data[9] == 6 ? 4 : 3;
                    sawHeader = true;
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + len;
            if (sawEnd) break;
        }
        if (!sawHeader || !sawEnd) throw new InvalidDataException("PNG is missing its header or end chunk.");

        int stride = width * channels;
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            try
            {
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException e) { throw new InvalidDataException("PNG image data is damaged.", e); }
            if (read < raw.Length) throw new InvalidDataException("PNG image data is shorter than its size.");
        }

        var tex = new Texture2D(width, height);
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int o = y * (stride + 1);
            byte f = raw[o];
            if (f > 4) throw new InvalidDataException($"PNG row {y} has unknown filter {f}.");
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                cur[i] = (byte)(raw[o + 1 + i] + pred);
            }
            for (int x = 0; x < width; x++)
            {
                int d = (y * width + x) * 4, sIdx = x * channels;
                tex.pixels[d] = cur[sIdx]; tex.pixels[d + 1] = cur[sIdx + 1]; tex.pixels[d + 2] = cur[sIdx + 2];
                tex.pixels[d + 3] = channels == 4 ? cur[sIdx + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return tex;
    }
}
