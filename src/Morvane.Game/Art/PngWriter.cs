using System.Buffers.Binary;
using Morvane.Engine;
using SkiaSharp;

namespace Morvane.Art;

/// <summary>
/// PNG files for our own images (row 0 at the top, as <see cref="Texture2D"/>): Skia encodes and decodes, and a
/// chunk check in front of the decoder refuses damaged files. Used for contact sheets, screenshots and the
/// painted-art cache.
/// </summary>
public static class PngWriter
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>Encodes a texture; <paramref name="fast"/> trades size for speed (one filter, light compression).</summary>
    public static byte[] Encode(Texture2D tex, bool fast = false)
    {
        ArgumentNullException.ThrowIfNull(tex);
        return Encode(tex.width, tex.height, tex.pixels, fast);
    }

    /// <summary>Encodes <paramref name="rgba"/> (width × height × 4 straight-alpha bytes, top row first).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, bool fast = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length < (long)width * height * 4) throw new ArgumentException("Pixel buffer is smaller than width × height × 4.", nameof(rgba));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba[..(width * height * 4)], width * 4)
            ?? throw new InvalidOperationException($"A {width}×{height} image could not be made.");
        using var pixels = image.PeekPixels();
        var options = fast ? new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1) : new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6);
        using var data = pixels.Encode(options)
            ?? throw new InvalidOperationException($"The {width}×{height} image could not be encoded.");
        return data.ToArray();
    }

    public static void Write(string path, Texture2D tex)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(tex));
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
    /// Reads a PNG into straight-alpha RGBA. Its chunks are checked first (signature, lengths, CRCs, header and
    /// end), so a damaged file (a torn write, a flipped bit) throws <see cref="InvalidDataException"/> with the
    /// reason instead of decoding to a wrong picture.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        var (width, height) = Check(png);
        using var data = SKData.CreateCopy(png);
        using var codec = SKCodec.Create(data) ?? throw new InvalidDataException("PNG could not be read.");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var tex = new Texture2D(width, height);
        var pin = System.Runtime.InteropServices.GCHandle.Alloc(tex.pixels, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, pin.AddrOfPinnedObject());
            if (result != SKCodecResult.Success) throw new InvalidDataException($"PNG image data is damaged ({result}).");
        }
        finally { pin.Free(); }
        return tex;
    }

    /// <summary>Walks the chunks; returns the header's size or throws <see cref="InvalidDataException"/>.</summary>
    static (int Width, int Height) Check(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file (bad signature).");
        int pos = 8, width = 0, height = 0;
        bool sawHeader = false, sawData = false;
        while (pos + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png[pos..]);
            if (len < 0 || pos + 12L + len > png.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var typeAndData = png.Slice(pos + 4, 4 + len);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + len)..]);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32(typeAndData) != stored) throw new InvalidDataException($"PNG chunk {type} has a bad CRC.");
            var body = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    if (len != 13) throw new InvalidDataException("PNG header has the wrong length.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (width <= 0 || height <= 0 || (long)width * height > 1L << 28) throw new InvalidDataException("PNG size is out of range.");
                    sawHeader = true;
                    break;
                case "IDAT":
                    sawData = true;
                    break;
                case "IEND":
                    if (!sawHeader || !sawData) break;
                    return (width, height);
            }
            pos += 12 + len;
        }
        throw new InvalidDataException("PNG is missing its header, image data or end chunk.");
    }
}
