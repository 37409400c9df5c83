using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The achievements save file: one MS-NRBF object graph, a generic list of <see cref="ItemValue"/> records in
/// catalogue order, each with the members current (Int32), isCompleted and isRewadCollect (Boolean). Written by
/// hand here and read back through System.Formats.Nrbf, so no serializer of types runs on the file's say-so.
/// </summary>
public static class AchievementsSaveFile
{
    public const string LibraryName = "Morvane.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ItemTypeName = "Morvane.Achievements.ItemValue";
    public const string ListTypeName = "System.Collections.Generic.List`1[[" + ItemTypeName + ", " + LibraryName + "]]";
    /// <summary>Suffix of the file a save is written to before it replaces the real one.</summary>
    public const string PendingSuffix = ".saving";
    /// <summary>Suffix of a damaged file moved out of the way.</summary>
    public const string DamagedSuffix = ".damaged";

    const int RootId = 1;
    const int LibraryId = 2;
    const int ArrayId = 3;
    const int FirstItemId = 4;

    // Record kinds and type codes of the format, by their numbers there.
    const byte HeaderRecord = 0, ClassWithIdRecord = 1, SystemClassRecord = 4, ClassRecord = 5, BinaryArrayRecord = 7,
        MemberReferenceRecord = 9, MessageEndRecord = 11, LibraryRecord = 12;
    const byte PrimitiveKind = 0, ClassKind = 4;
    const byte BooleanCode = 1, Int32Code = 8;
    const byte SingleArray = 0;

    // ---- writing ----

    /// <summary>The file's bytes for <paramref name="values"/>.</summary>
    public static byte[] Encode(IReadOnlyList<ItemValue> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        using var ms = new MemoryStream();
        Write(ms, values);
        return ms.ToArray();
    }

    public static void Write(Stream stream, IReadOnlyList<ItemValue> values)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(values);
        using var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);

        w.Write(HeaderRecord);
        w.Write(RootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        w.Write(LibraryRecord);
        w.Write(LibraryId);
        w.Write(LibraryName);

        // The list: its item array by reference, its size and its version.
        w.Write(SystemClassRecord);
        w.Write(RootId);
        w.Write(ListTypeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write(ClassKind);
        w.Write(PrimitiveKind);
        w.Write(PrimitiveKind);
        w.Write(ItemTypeName + "[]");
        w.Write(LibraryId);
        w.Write(Int32Code);
        w.Write(Int32Code);
        w.Write(MemberReferenceRecord);
        w.Write(ArrayId);
        w.Write(values.Count);
        w.Write(values.Count);

        w.Write(BinaryArrayRecord);
        w.Write(ArrayId);
        w.Write(SingleArray);
        w.Write(1);
        w.Write(values.Count);
        w.Write(ClassKind);
        w.Write(ItemTypeName);
        w.Write(LibraryId);

        // The first record carries the member layout; the others point back at it.
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i] ?? new ItemValue();
            if (i == 0)
            {
                w.Write(ClassRecord);
                w.Write(FirstItemId);
                w.Write(ItemTypeName);
                w.Write(3);
                w.Write("current");
                w.Write("isCompleted");
                w.Write("isRewadCollect");
                w.Write(PrimitiveKind);
                w.Write(PrimitiveKind);
                w.Write(PrimitiveKind);
                w.Write(Int32Code);
                w.Write(BooleanCode);
                w.Write(BooleanCode);
                w.Write(LibraryId);
            }
            else
            {
                w.Write(ClassWithIdRecord);
                w.Write(FirstItemId + i);
                w.Write(FirstItemId);
            }
            w.Write(v.current);
            w.Write(v.isCompleted);
            w.Write(v.isRewadCollect);
        }

        w.Write(MessageEndRecord);
    }

    /// <summary>
    /// Writes the file beside <paramref name="path"/> and then moves it over the old one, so a crash mid-save
    /// leaves the last good file. False (with a log line) when the disk refuses; the old file is then untouched.
    /// </summary>
    public static bool Save(string path, IReadOnlyList<ItemValue> values)
    {
        ArgumentNullException.ThrowIfNull(path);
        var pending = path + PendingSuffix;
        try
        {
            var bytes = Encode(values);
            using (var fs = new FileStream(pending, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(pending, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Achievements: the progress cannot be saved to '{path}' ({e.Message}); the last saved progress stays.");
            TryDelete(pending);
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _ = e; }
    }

    // ---- reading ----

    /// <summary>The records of a file's bytes, in order. Throws <see cref="InvalidDataException"/> when they are not a valid save.</summary>
    public static List<ItemValue> Decode(ReadOnlySpan<byte> bytes)
    {
        using var ms = new MemoryStream(bytes.ToArray(), writable: false);
        return Read(ms);
    }

    public static List<ItemValue> Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            if (NrbfDecoder.Decode(stream, leaveOpen: true) is not System.Formats.Nrbf.ClassRecord root || !root.HasMember("_items") || !root.HasMember("_size"))
                throw new InvalidDataException("it does not hold a list");
            if (root.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> array)
                throw new InvalidDataException("the list has no records");
            var items = array.GetArray();
            int size = root.GetInt32("_size");
            if (size < 0 || size > items.Length) throw new InvalidDataException($"the list claims {size} records of {items.Length}");
            var list = new List<ItemValue>(size);
            for (int i = 0; i < size; i++)
            {
                if (items[i] is not System.Formats.Nrbf.ClassRecord r) throw new InvalidDataException($"record {i} is missing");
                var v = new ItemValue(r.GetInt32("current"), r.GetBoolean("isCompleted"), r.GetBoolean("isRewadCollect"));
                // Counters only grow from zero: a negative one is damage, not progress.
                if (v.current < 0) throw new InvalidDataException($"record {i} has the count {v.current}");
                list.Add(v);
            }
            return list;
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or InvalidCastException
            or KeyNotFoundException or ArgumentException or OverflowException or FormatException or DecoderFallbackException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>What reading a save file found.</summary>
    public readonly record struct LoadResult(List<ItemValue>? Values, bool Existed, string? DamagedCopy);

    /// <summary>
    /// Reads the file at <paramref name="path"/>. A missing file gives no records; a damaged one is moved aside
    /// (to the returned path), logged, and gives no records either, so the game starts with empty progress.
    /// </summary>
    public static LoadResult Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) return new LoadResult(null, false, null);
        string why;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) why = "it is empty";
            else return new LoadResult(Decode(bytes), true, null);
        }
        catch (InvalidDataException e) { why = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not damaged: leave it for the next start, play on with empty progress.
            Log.Warning($"Achievements: the save file '{path}' cannot be read ({e.Message}); progress starts empty for this session.");
            return new LoadResult(null, true, null);
        }
        var aside = MoveAside(path);
        Log.Warning(aside != null
            ? $"Achievements: the save file '{path}' is damaged ({why}); it was moved to '{aside}' and achievement progress starts empty."
            : $"Achievements: the save file '{path}' is damaged ({why}) and cannot be moved aside; achievement progress starts empty.");
        return new LoadResult(null, true, aside);
    }

    static string? MoveAside(string path)
    {
        var target = path + DamagedSuffix;
        for (int n = 1; File.Exists(target); n++) target = path + DamagedSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _ = e;
            return null;
        }
    }
}
