/*
 * Turns the bytes of a RIFF/WAVE file into an AudioClip of float samples. Read walks the chunks in
 * file order, keeps the fields of the format chunk, and stops at the first data chunk. There Check
 * vets the stored fields before Decode uses them, so the format chunk has to come first. The
 * methods are static and share nothing but their arguments.
 */
using System.Buffers.Binary;

namespace Morvane.Engine;

/// <summary>Reads RIFF/WAVE sound files: integer PCM of 8, 16, 24 or 32 bits and 32- or 64-bit float, plain or extensible.</summary>
public static class WavReader
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>The clip in the bytes; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    /// <param name="cutShort">Set when the data chunk claims more than the file holds (the part there is is kept).</param>
    public static AudioClip Read(ReadOnlySpan<byte> file, string name, out bool cutShort)
    {
        cutShort = false;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            // The size is an unsigned 32-bit number, held in a long so that adding it to body
            // cannot wrap past the int range in the comparisons below.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below reach up to byte 16 of the chunk, and the test against the
                // file length also makes the cast of size to int fit.
                if (size < 16 || body + size > file.Length) throw new InvalidDataException("the format chunk is too short");
                var f = file.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (size < 40) throw new InvalidDataException("the extensible format chunk is too short");
                    // In the extensible form the first field is just a marker; the actual sample
                    // format is the first two bytes of the field at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                // Check must run before the division below: it insists on at least one channel and
                // 8 bits, so blockAlign cannot be zero afterwards.
                Check(format, channels, rate, bits, blockAlign);
                long available = file.Length - body;
                if (size > available) { cutShort = true; size = available; }
                // Whole frames are kept and a partial one at the end is dropped: 10 bytes with a
                // blockAlign of 4 give 2 frames, so 8 bytes are decoded.
                int frames = (int)(size / blockAlign);
                return new AudioClip(name, Decode(file.Slice(body, frames * blockAlign), format, bits), channels, rate);
            }
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1)); // chunks are padded to even sizes
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    static void Check(ushort format, ushort channels, int rate, ushort bits, ushort blockAlign)
    {
        if (format is not (FormatPcm or FormatFloat)) throw new InvalidDataException($"sample format {format} is not PCM or float");
        if (format == FormatPcm && bits is not (8 or 16 or 24 or 32)) throw new InvalidDataException($"{bits}-bit PCM is not supported");
        if (format == FormatFloat && bits is not (32 or 64)) throw new InvalidDataException($"{bits}-bit float is not supported");
        if (channels is 0 or > 32) throw new InvalidDataException($"{channels} channels");
        if (rate is <= 0 or > 768_000) throw new InvalidDataException($"sample rate {rate}");
        // Two channels of 16 bits must give 4. Decode steps by sample size alone, so padded blocks
        // would be read out of step.
        if (blockAlign != channels * (bits / 8)) throw new InvalidDataException($"block size {blockAlign} does not match {channels} channels of {bits} bits");
    }

    static float[] Decode(ReadOnlySpan<byte> data, ushort format, ushort bits)
    {
        int bytes = bits / 8;
        var samples = new float[data.Length / bytes];
        for (int i = 0, o = 0; o < samples.Length; i += bytes, o++)
        {
            var s = data.Slice(i, bytes);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. The 24-bit
            // case fills the top three bytes of an int and shifts back down to carry the sign: FF
            // FF FF becomes -1, then -1/8388608. The last arm is 64-bit float, the one pair left
            // after Check.
            samples[o] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                (FormatPcm, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (FormatFloat, 32) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return samples;
    }

    // A stray NaN or a huge value in a float file would blow up the mixer.
    static float Clean(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
}
