using System.Buffers.Binary;

namespace Morvane.Engine;

/// <summary>
/// Reads an SQLite write-ahead log without SQLite. SQLite silently stops replaying at the first frame it cannot
/// verify, so a damaged log drops committed changes without a word; this check tells that apart from what a
/// killed process leaves (an unfinished last frame, frames of an earlier log generation after the live ones).
/// </summary>
public static class WalInspector
{
    const uint MagicLittle = 0x377f0682, MagicBig = 0x377f0683;
    const int HeaderSize = 32, FrameHeaderSize = 24;

    /// <summary>Why the log at <paramref name="path"/> is damaged, or null when it is absent, empty or sound.</summary>
    public static string? Damage(string path)
    {
        byte[] log;
        try
        {
            if (!File.Exists(path)) return null;
            log = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; } // not a verdict; the open reports it
        return Damage(log);
    }

    public static string? Damage(ReadOnlySpan<byte> log)
    {
        if (log.Length == 0) return null;
        if (log.Length < HeaderSize) return $"the write-ahead log is cut short ({log.Length} bytes)";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(log);
        if (magic is not (MagicLittle or MagicBig)) return "the write-ahead log has no valid header";
        bool big = magic == MagicBig;
        if (BinaryPrimitives.ReadUInt32BigEndian(log[4..]) != 3007000) return "the write-ahead log has an unknown version";
        uint rawPage = BinaryPrimitives.ReadUInt32BigEndian(log[8..]);
        int page = rawPage == 1 ? 65536 : (int)rawPage;
        if (page < 512 || page > 65536 || (page & (page - 1)) != 0) return "the write-ahead log names an impossible page size";
        var (c1, c2) = Checksum(log[..24], big, 0, 0);
        if (c1 != BinaryPrimitives.ReadUInt32BigEndian(log[24..]) || c2 != BinaryPrimitives.ReadUInt32BigEndian(log[28..]))
            return "the write-ahead log header fails its checksum";
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(log[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(log[20..]);

        int frame = FrameHeaderSize + page;
        int at = HeaderSize;
        // The live frames: salts of this generation and an unbroken checksum chain. The first frame that breaks
        // the chain ends them, as it ends SQLite's replay; a killed writer leaves at most that one frame torn.
        while (at + frame <= log.Length)
        {
            var f = log.Slice(at, frame);
            if (!SameSalts(f, salt1, salt2)) break;
            var (n1, n2) = Checksum(f[..8], big, c1, c2);
            (n1, n2) = Checksum(f[FrameHeaderSize..], big, n1, n2);
            if (n1 != BinaryPrimitives.ReadUInt32BigEndian(f[16..]) || n2 != BinaryPrimitives.ReadUInt32BigEndian(f[20..])) break;
            (c1, c2) = (n1, n2);
            at += frame;
        }
        int live = (at - HeaderSize) / frame;
        int tail = (log.Length - HeaderSize) % frame;
        if (tail != 0)
        {
            // A process killed between writing a frame's header and its page leaves exactly that header at the end.
            bool torn = tail == FrameHeaderSize && log.Length - tail == at && SameSalts(log[at..], salt1, salt2);
            if (!torn) return $"the write-ahead log is cut inside a frame ({log.Length} bytes, {live} readable frames)";
        }
        // Past the live frames only an older generation may follow; another frame of this one means committed
        // changes after a break that SQLite would silently drop.
        for (int p = at + frame; p + frame <= log.Length; p += frame)
            if (SameSalts(log.Slice(p, frame), salt1, salt2))
                return $"the write-ahead log is broken at frame {live + 1}; later frames would be dropped";
        return null;
    }

    static bool SameSalts(ReadOnlySpan<byte> frame, uint salt1, uint salt2)
        => BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;

    static (uint, uint) Checksum(ReadOnlySpan<byte> data, bool big, uint s1, uint s2)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint a = big ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint b = big ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s1 += a + s2;
            s2 += b + s1;
        }
        return (s1, s2);
    }
}
