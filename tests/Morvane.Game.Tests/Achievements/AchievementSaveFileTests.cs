/*
 * Holds AchievementsSaveFile to a fixed byte format and to its promises when files go wrong.
 * Fixture and FixtureValues are the same two records as bytes and as objects, so writing and
 * reading are each checked against a known side. The later tests put damaged, half-written or
 * blocked files into a temporary folder and check what Load, Save and a starting
 * AchievementsManager make of them.
 */
using System.Formats.Nrbf;
using Morvane.Achievements;

namespace Morvane.Tests.Achievements;

/// <summary>The save file: its exact bytes, what the standard decoder makes of them, damage and the atomic replace.</summary>
public sealed class AchievementSaveFileTests : IDisposable
{
    // Two records, 7/open and 1/completed/collected, as the game writes them.
    const string Fixture =
        "0001000000FFFFFFFF01000000000000000C02000000434D6F7276616E652E47616D652C2056657273696F6E3D312E30" +
        "2E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C040100000088" +
        "0153797374656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B4D6F7276616E652E41636869" +
        "6576656D656E74732E4974656D56616C75652C204D6F7276616E652E47616D652C2056657273696F6E3D312E302E302E" +
        "302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C5D5D03000000065F69" +
        "74656D73055F73697A65085F76657273696F6E040000204D6F7276616E652E416368696576656D656E74732E4974656D" +
        "56616C75655B5D020000000808090300000002000000020000000703000000000100000002000000041E4D6F7276616E" +
        "652E416368696576656D656E74732E4974656D56616C75650200000005040000001E4D6F7276616E652E416368696576" +
        "656D656E74732E4974656D56616C7565030000000763757272656E740B6973436F6D706C657465640E69735265776164" +
        "436F6C6C656374000000080101020000000700000000000105000000040000000100000001010B";

    /// <summary>
    /// Must stay in step with Fixture, in values and in order. The arguments are the counter, the
    /// completed flag and the collected flag.
    /// </summary>
    static readonly List<ItemValue> FixtureValues = [new(7, false, false), new(1, true, true)];

    readonly string folder = Directory.CreateTempSubdirectory("morvane-achfile-").FullName;
    /// <summary>
    /// The default name is the one the manager itself uses inside its folder, so a file written
    /// here is what it finds at start.
    /// </summary>
    string PathOf(string name = "achievements.dat") => Path.Combine(folder, name);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Lists are compared through the text of their records, where for example an uncompleted 8
    /// reads "8 open".
    /// </summary>
    static string Flat(IEnumerable<ItemValue> v) => string.Join(";", v.Select(x => x.ToString()));

    /// <summary>
    /// Checking each direction against fixed bytes catches a mistake that Encode and Decode share,
    /// which a round trip would let through.
    /// </summary>
    [Fact]
    public void The_writer_produces_the_fixture_and_the_standard_decoder_reads_it_as_the_game_types()
    {
        Assert.Equal(Fixture, Convert.ToHexString(AchievementsSaveFile.Encode(FixtureValues)));
        Assert.Equal(Flat(FixtureValues), Flat(AchievementsSaveFile.Decode(Convert.FromHexString(Fixture))));

        // Byte-compatible with the real types: the decoder names the list and its records after them.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(Convert.FromHexString(Fixture)));
        Assert.True(root.TypeNameMatches(typeof(List<ItemValue>)));
        var items = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!).GetArray();
        Assert.True(items[0]!.TypeNameMatches(typeof(ItemValue)));
        // The names, spelling and order of the three members are part of the stored format, so
        // changing one changes the file.
        Assert.Equal(["current", "isCompleted", "isRewadCollect"], ((ClassRecord)items[1]!).MemberNames);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(300)]
    public void Any_list_round_trips(int count)
    {
        // The flags follow the index: 3 gives 111 completed, 6 gives 222 completed and collected.
        // Multiples of 6 are also multiples of 3, so no record is collected without being
        // completed.
        var values = Enumerable.Range(0, count).Select(i => new ItemValue(i * 37 % 1000, i % 3 == 0, i % 6 == 0)).ToList();
        // Adds the largest counter an int can hold, so the lists have 1, 2, 10 and 301 records.
        values.Add(new ItemValue(int.MaxValue, true, false));
        Assert.Equal(Flat(values), Flat(AchievementsSaveFile.Decode(AchievementsSaveFile.Encode(values))));
    }

    // Damage of every kind: the file is moved aside, progress starts empty, and a good file follows.
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "truncated", Convert.FromHexString(Fixture)[..200] },
        { "cut before the end mark", Convert.FromHexString(Fixture)[..^1] },
        { "garbage", [.. Enumerable.Range(0, 64).Select(i => (byte)(i * 73 + 11))] },
        { "empty", [] },
        { "a negative count", AchievementsSaveFile.Encode([new ItemValue(-5, false, false)]) },
        { "not a list", Convert.FromHexString(Fixture.Replace("065F6974656D73", "065F6974656D58", StringComparison.Ordinal)) },
    };

    /// <summary>
    /// Load is all or nothing: losing just the last byte already discards every record. The
    /// negative count shows that the check sits on the reading side, since Encode writes -5 without
    /// complaint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_and_progress_starts_empty(string what, byte[] bytes)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = what;
        using var t = new GameTestWorld();
        // XP is kept in Prefs, apart from the achievements file, so this value has to outlive the
        // damage.
        Engine.Prefs.SetInt(StatsManager.XpsKey, 321);
        File.WriteAllBytes(PathOf(), bytes);
        var m = GameTestWorld.AddInactive<AchievementsManager>("Achievements", x => x.folder = folder);

        Assert.All(m.Items, i => Assert.Equal(0, i.values.current));
        Assert.False(File.Exists(PathOf()));
        Assert.Equal(bytes, File.ReadAllBytes(PathOf("achievements.dat" + AchievementsSaveFile.DamagedSuffix)));
        Assert.Contains(t.Log.Messages, l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains("starts empty", StringComparison.Ordinal));
        // Nothing else is lost, and play goes on saving.
        Assert.Equal(321, Engine.Prefs.GetInt(StatsManager.XpsKey));
        AchievementsManager.ReportHeadShot();
        // Read back from disk, which proves that the report wrote a new, readable file under the
        // original name.
        Assert.Equal(1, AchievementsSaveFile.Load(PathOf()).Values![1].current);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllBytes(PathOf(), [1, 2, 3]);
        var first = AchievementsSaveFile.Load(PathOf()).DamagedCopy;
        // The first Load moved its file away, so the original name is free for a second damaged
        // one.
        File.WriteAllBytes(PathOf(), [4, 5]);
        var second = AchievementsSaveFile.Load(PathOf()).DamagedCopy;
        Assert.NotEqual(first, second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first!));
        Assert.Equal([4, 5], File.ReadAllBytes(second!));
    }

    /// <summary>
    /// Save goes through a second file named with PendingSuffix, and Load reads only the real name.
    /// An interrupted save can therefore leave a partial pending file but not a partial save file.
    /// </summary>
    [Fact]
    public void A_save_replaces_the_file_whole_and_a_failed_one_leaves_the_last_good_file()
    {
        var path = PathOf();
        Assert.True(AchievementsSaveFile.Save(path, FixtureValues));
        var good = File.ReadAllBytes(path);

        // What a crash mid-save leaves behind: half a pending file. It never counts, and the next save replaces it.
        File.WriteAllBytes(path + AchievementsSaveFile.PendingSuffix, good[..40]);
        Assert.Equal(Flat(FixtureValues), Flat(AchievementsSaveFile.Load(path).Values!));
        Assert.True(AchievementsSaveFile.Save(path, [new ItemValue(8, false, false)]));
        Assert.False(File.Exists(path + AchievementsSaveFile.PendingSuffix));
        Assert.Equal("8 open", Flat(AchievementsSaveFile.Load(path).Values!));

        // A save the disk refuses (here the pending name is taken by a folder) keeps the old file as it was.
        File.WriteAllBytes(path, good);
        Directory.CreateDirectory(path + AchievementsSaveFile.PendingSuffix);
        // The saves above need no world; this one is opened to catch the message that the refused
        // save logs.
        using var t = new GameTestWorld();
        // A refused save returns false instead of throwing, so callers must look at the result to
        // notice it.
        Assert.False(AchievementsSaveFile.Save(path, [new ItemValue(9, false, false)]));
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.Contains(t.Log.Messages, l => l.Contains("cannot be saved", StringComparison.Ordinal));
    }
}
