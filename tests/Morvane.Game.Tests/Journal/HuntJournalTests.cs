/*
 * Checks how finished hunts are stored, filtered, judged for records and recovered from a damaged
 * or newer SQLite file. Tests work in a temporary folder of their own, and many reopen the file
 * with a second HuntJournal so that the answer comes from disk. The later tests follow a hunt from
 * ShotLog, which gathers shots until End, through JournalKeeper into the journal. They also cover
 * the measuring of misses, the steps of the page filter and the handling of still pictures.
 */
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane.Tests.Journal;

public sealed class HuntJournalTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so the random name keeps cases
    /// from sharing a journal.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "morvane-journal-" + Guid.NewGuid().ToString("N"));
    readonly LogHub log = new();

    public HuntJournalTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would block the delete,
        // so the pools are emptied first. A folder that still cannot be removed is left behind
        // rather than failing the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    string PathOf(string name = HuntJournal.FileName) => Path.Combine(folder, name);

    /// <summary>
    /// Builds a hunt whose defaults agree with its outcome: a lost one has no zone, cash or xp.
    /// Without shots given it gets one, which hit if the hunt was won.
    /// </summary>
    static HuntEntry Hunt(int animal, float distance, float weight, bool won = true, int ground = 0, params ShotRecord[] shots) => new()
    {
        At = new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc),
        Mission = 0, Level = 3, Ground = ground, AnimalId = animal, Animal = "Animal" + animal, CardLevel = 2,
        Weight = weight, Won = won, Distance = distance, Zone = won ? "Body" : "", Cash = won ? 500 : 0, Xp = won ? 40 : 0,
        Shots = shots.Length > 0 ? shots : [new ShotRecord { Hit = won, Distance = distance, Zone = won ? "Body" : "", Zoom = 4f }],
    };

    [Fact]
    public void Hunts_and_their_shots_come_back_newest_first()
    {
        var j = new HuntJournal(PathOf(), log);
        j.Add(Hunt(1, 120f, 80f));
        j.Add(Hunt(2, 0f, 60f, won: false, shots:
        [
            new ShotRecord { Distance = 210f, MissBy = 1.8f, AnimalBearing = 12f, Zoom = 6f },
            new ShotRecord { Hit = true, Distance = 205f, Zone = "Leg", Organ = "", FlightSeconds = 0.25f, Zoom = 6f, BulletCamera = true, StillPath = "stills/2.png" },
        ]));

        // A second journal on the same path has to read the file, so nothing kept in memory by the
        // first can pass for stored data.
        var all = new HuntJournal(PathOf(), log).Entries();
        Assert.Equal([2, 1], all.Select(e => e.AnimalId));
        var missed = all[0];
        Assert.False(missed.Won);
        Assert.Equal(2, missed.Shots.Count);
        Assert.Equal((false, 1.8f, 12f), (missed.Shots[0].Hit, missed.Shots[0].MissBy, missed.Shots[0].AnimalBearing));
        Assert.Equal(("Leg", true, "stills/2.png"), (missed.Shots[1].Zone, missed.Shots[1].BulletCamera, missed.Shots[1].StillPath));
        // The deciding shot is here the last one, the leg hit, even though the hunt was lost.
        Assert.Same(missed.Shots[1], missed.DecidingShot);
        // DateTime equality compares the clock value and not the kind, so this shows that the time
        // was not shifted on its way through the file.
        Assert.Equal(new DateTime(2026, 12, 25, 8, 0, 0, DateTimeKind.Utc), all[1].At);
    }

    /// <summary>
    /// Null leaves a filter off, and two filters must both match. Hunt 2 lies on ground 1, so
    /// asking for ground 0 with animal 2 finds nothing, which gives an empty list and no error.
    /// </summary>
    [Theory]
    [InlineData(null, null, new[] { 3, 2, 1 })]
    [InlineData(1, null, new[] { 3, 2 })]
    [InlineData(null, 2, new[] { 2 })]
    [InlineData(0, 2, new int[0])]
    public void The_list_filters_by_ground_and_species(int? ground, int? animal, int[] expected)
    {
        var j = new HuntJournal(PathOf(), log);
        j.Add(Hunt(1, 100f, 50f, ground: 0));
        j.Add(Hunt(2, 100f, 50f, ground: 1));
        j.Add(Hunt(3, 100f, 50f, ground: 1));
        Assert.Equal(expected, j.Entries(ground, animal).Select(e => e.AnimalId));
    }

    [Theory]
    // bests before (longest, heaviest of the species), the hunt's distance and weight, records broken
    [InlineData(null, null, 150f, 90f, "")]                  // the first hunt ever: nothing to beat
    [InlineData(200f, null, 250f, 90f, "longest")]           // first of its kind, longest shot yet
    [InlineData(200f, 80f, 150f, 95f, "heaviest")]
    [InlineData(200f, 80f, 240f, 95f, "longest heaviest")]
    [InlineData(200f, 80f, 200.04f, 80.04f, "")]             // a tie at what the panel shows
    public void A_won_hunt_breaks_only_records_that_stood(float? longest, float? heaviest, float distance, float weight, string kinds)
    {
        var broken = JournalRecords.Broken(new Bests(longest, heaviest), Hunt(4, distance, weight));
        // The kinds are joined in the order they are returned, so the longest shot must come
        // before the heaviest animal.
        Assert.Equal(kinds, string.Join(' ', broken.Select(b => b.Kind)));
    }

    [Fact]
    public void A_lost_hunt_breaks_no_record_and_the_journal_keeps_the_bests()
    {
        var j = new HuntJournal(PathOf(), log);
        j.Add(Hunt(1, 120f, 80f));
        j.Add(Hunt(1, 300f, 99f, won: false));
        j.Add(Hunt(2, 180f, 40f));
        // The longest shot counts across species and the weight only within one: 180 comes from
        // animal 2, 80 from animal 1. The lost hunt with 300 and 99 adds to neither.
        Assert.Equal(new Bests(180f, 80f), j.Bests(1));
        // A species never taken has no best weight, but the longest shot still applies to it.
        Assert.Equal(new Bests(180f, null), j.Bests(7));
        Assert.Empty(JournalRecords.Broken(j.Bests(1), Hunt(1, 999f, 999f, won: false)));
        // The bests can also be worked out from a list of entries, and both ways must agree.
        Assert.Equal(Bests.Of(j.Entries(), 1), j.Bests(1));
    }

    [Fact]
    public void Trophies_count_each_species_taken_with_its_best()
    {
        // The best weight and the longest shot may come from different hunts: animal 1 gets 95
        // from its second and 120 from its first. Animal 3 was never taken, so it has no row.
        var trophies = JournalRecords.Trophies([Hunt(1, 120f, 80f), Hunt(1, 90f, 95f), Hunt(2, 300f, 40f), Hunt(3, 400f, 500f, won: false)]);
        Assert.Equal([(1, 2, 95f, 120f), (2, 1, 40f, 300f)], trophies.Select(t => (t.AnimalId, t.Count, t.BestWeight, t.LongestShot)));
    }

    [Fact]
    public void A_crash_in_the_middle_of_writing_a_hunt_loses_none_of_the_earlier_ones()
    {
        var j = new HuntJournal(PathOf(), log);
        j.Add(Hunt(1, 120f, 80f));
        j.Add(Hunt(2, 130f, 70f));
        // A hunt half written when the game dies: the files as they are at that moment are what a restart finds.
        using (var c = new SqliteConnection($"Data Source={PathOf()};Pooling=False"))
        {
            c.Open();
            // The transaction is never committed. It must still be open while the files are
            // copied, since that is the state a sudden stop leaves on disk.
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO hunts(at, mission, level, ground, animal_id, animal, card_level, weight, won, distance, zone, cash, xp) VALUES ('x', 0, 0, 0, 9, 'Half', 0, 0, 1, 0, '', 0, 0)";
            cmd.ExecuteNonQuery();
            var crash = Path.Combine(folder, "crash");
            Directory.CreateDirectory(crash);
            // The trailing star also takes the side files SQLite keeps next to the database.
            // Without them the copy could lack what is needed to undo or complete a write.
            foreach (var f in Directory.GetFiles(folder, HuntJournal.FileName + "*")) File.Copy(f, Path.Combine(crash, Path.GetFileName(f)));
            var after = new HuntJournal(Path.Combine(crash, HuntJournal.FileName), log);
            // A half-written hunt is ordinary recovery and not damage, so the file stays in place
            // and the two finished hunts remain.
            Assert.Null(after.MovedAsidePath);
            Assert.Equal([2, 1], after.Entries().Select(e => e.AnimalId));
        }
    }

    /// <summary>
    /// Ways to spoil the journal's path, run before the journal opens: bytes without SQLite's
    /// header, a valid database with the wrong table, and a directory where the file belongs.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage() => new()
    {
        { "not a database", p => File.WriteAllBytes(p, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]) },
        { "a foreign table", p => Sql(p, "CREATE TABLE other(x)") },
        { "a folder in its place", p => Directory.CreateDirectory(p) },
    };

    /// <summary>
    /// A log sink that is itself the list of messages, so a test can search it directly. The level
    /// is dropped.
    /// </summary>
    sealed class Lines : List<string>, ILogSink
    {
        public void Write(LogLevel level, string message) => Add(message);
        public void Dispose() { }
    }

    /// <summary>
    /// Runs one statement on its own connection. Pooling is off so that the file is released on
    /// return and the journal can move it afterwards.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_journal_is_moved_aside_and_an_empty_one_goes_on(string what, Action<string> damage)
    {
        damage(PathOf());
        var lines = new Lines();
        // The sink is added before the journal opens, because the message is written while it
        // opens.
        log.AddSink(lines);
        var j = new HuntJournal(PathOf(), log);
        Assert.NotNull(j.MovedAsidePath);
        // The directory case is moved as a directory, so either kind counts as moved.
        Assert.True(File.Exists(j.MovedAsidePath) || Directory.Exists(j.MovedAsidePath), what);
        Assert.Contains(lines, l => l.Contains("damaged", StringComparison.Ordinal) && l.Contains(j.MovedAsidePath!, StringComparison.Ordinal));
        Assert.Empty(j.Entries());
        // A stored hunt returns a positive id, while a journal that may not write returns 0.
        Assert.True(j.Add(Hunt(1, 50f, 30f)) > 0);
        Assert.Single(new HuntJournal(PathOf(), log).Entries());
    }

    [Fact]
    public void A_journal_of_a_newer_game_is_read_and_left_as_it_is()
    {
        new HuntJournal(PathOf(), log).Add(Hunt(1, 120f, 80f));
        // SQLite keeps this number in the file header for the application's own use. One above the
        // known version makes the file look as if a later game had written it.
        Sql(PathOf(), "PRAGMA user_version=" + (HuntJournal.Version + 1));
        var j = new HuntJournal(PathOf(), log);
        Assert.False(j.IsWritable);
        Assert.Null(j.MovedAsidePath);
        // The refused hunt gives 0 and no exception, and the list below still holds just the first
        // hunt.
        Assert.Equal(0, j.Add(Hunt(2, 50f, 30f)));
        Assert.Equal([1], j.Entries().Select(e => e.AnimalId));
    }

    [Fact]
    public void A_finished_hunt_reaches_the_journal_with_its_shots_and_records()
    {
        using var t = new GameTestWorld();
        JournalKeeper.Install(t.World);
        var j = new HuntJournal(PathOf(), log);
        // The keeper gets the test's journal and a fixed clock, and it is the keeper that writes
        // when ShotLog ends a hunt.
        JournalKeeper.Use(j, () => new DateTime(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc));
        var deer = new NewAnimal { animalID = 1, animalName = "Whitetail Deer", animalLevel = 3, weight = 92f };

        // The line of fire runs from the origin along Z and the animal stands at (2, 0, 100), so
        // the shot passes it by 2 units.
        ShotLog.Fired(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, 4f, [new System.Numerics.Vector3(2f, 0f, 100f)]);
        // A bullet camera hit is logged as a shot of its own, which makes two for this hunt.
        ShotLog.BulletCameraHit(140f, "Body", "Heart");
        ShotLog.End(true, 0, 2, 1, deer, 650, 55);

        var e = Assert.Single(j.Entries());
        Assert.Equal((1, "Whitetail Deer", 3, 92f, true, 140f, "Body"), (e.AnimalId, e.Animal, e.CardLevel, e.Weight, e.Won, e.Distance, e.Zone));
        Assert.Equal(2, e.Shots.Count);
        Assert.Equal(2f, e.Shots[0].MissBy, 3);
        Assert.Equal(("Heart", true), (e.Shots[1].Organ, e.Shots[1].BulletCamera));
        // The flight time is distance divided by muzzle speed, not something measured in the
        // scene.
        Assert.Equal(140f / ShotLog.MuzzleSpeed, e.Shots[1].FlightSeconds, 4);
        // Ending the hunt empties the list, so its shots cannot leak into the next one.
        Assert.Empty(ShotLog.Shots);
        Assert.Equal(e.Id, JournalKeeper.Last!.Id);

        // The second hunt reaches 260 against the 140 stored before. The deer weighs the same 92,
        // and a tie breaks nothing, so the longest shot is the one record.
        ShotLog.BulletCameraHit(260f, "Head", "");
        ShotLog.End(true, 0, 2, 1, deer, 650, 55);
        Assert.Equal([JournalRecords.LongestShot], JournalKeeper.LastBroken.Select(r => r.Kind));
    }

    /// <summary>
    /// The miss is the distance at right angles to the line of fire and the other value is the
    /// straight distance to the animal: for (3, 0, 100) that is 3 and the root of 10009, about
    /// 100.045. With no animal ahead both are 0.
    /// </summary>
    [Theory]
    // the animal ahead of the line, to one side, behind the shooter (never counted)
    [InlineData(0f, 0f, 100f, 0f, 100f)]
    [InlineData(3f, 0f, 100f, 3f, 100.045f)]
    [InlineData(0f, 0f, -50f, 0f, 0f)]
    public void A_miss_is_measured_against_the_nearest_animal_ahead(float x, float y, float z, float missBy, float distance)
    {
        var (off, d, _) = ShotLog.Nearest(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, [new System.Numerics.Vector3(x, y, z)]);
        Assert.Equal(missBy, off, 2);
        Assert.Equal(distance, d, 2);
    }

    /// <summary>
    /// Minus one stands for all. The values may come unsorted and repeated: from all, the list 2,
    /// 0, 2, 1 leads to 0, its smallest.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 2, 0, 2, 1 }, 0)]   // from all to the first value
    [InlineData(0, new[] { 2, 0, 1 }, 1)]
    [InlineData(2, new[] { 2, 0, 1 }, -1)]     // past the last, back to all
    [InlineData(5, new[] { 2, 0 }, 0)]         // a value no longer held starts over
    [InlineData(-1, new int[0], -1)]
    public void A_filter_steps_through_all_and_each_value_held(int current, int[] values, int next)
        => Assert.Equal(next, JournalPage.Next(current, values));

    [Theory]
    [InlineData("stills/shot-1.png", true)]
    [InlineData("", false)]
    [InlineData("../prefs.db", false)]                    // a damaged or edited journal may not point out of the stills
    [InlineData("stills/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    public void A_stored_still_path_is_read_only_inside_the_stills_folder(string stored, bool allowed)
    {
        using var t = new GameTestWorld();
        // The application service is rooted in the test folder, which decides where the stills
        // folder is looked for.
        t.World.Services.Set<IApplication>(new HostApplication(folder, "test"));
        // A refused path comes back as null. No picture is ever created here, so acceptance
        // depends on the path alone and not on a file being there.
        var file = ShotLog.StillFile(stored);
        Assert.Equal(allowed, file != null);
        if (file != null) Assert.StartsWith(Path.Combine(folder, ShotLog.StillsFolder), file, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shot_asks_the_host_for_one_still_and_the_hunt_s_end_prunes_old_ones()
    {
        using var t = new GameTestWorld();
        t.World.Services.Set<IApplication>(new HostApplication(folder, "test"));
        var stills = Directory.CreateDirectory(Path.Combine(folder, ShotLog.StillsFolder)).FullName;
        // Five more than are kept, with zero-padded numbers so that sorting by name follows the
        // order in which they were made.
        for (int i = 0; i < ShotLog.KeptStills + 5; i++) File.WriteAllBytes(Path.Combine(stills, $"shot-0000{i:000}.png"), [1]);
        ShotLog.Fired(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ, 1f, []);
        ShotLog.TakeStill();
        // Taking the requests also removes them, which is why the last check finds none although
        // one was asked for.
        var asked = Assert.Single(FrameStills.Take(t.World));
        Assert.Equal(Path.GetFileName(asked.Path), Path.GetFileName(ShotLog.Last!.StillPath));
        ShotLog.End(true, 0, 0, 0, null, 0, 0);
        // The requested picture was never written here, so the files left are the prepared ones
        // less the five pruned, and number 0 is among those gone.
        Assert.Equal(ShotLog.KeptStills, Directory.GetFiles(stills, "shot-*.png").Length);
        Assert.False(File.Exists(Path.Combine(stills, "shot-0000000.png")));
        Assert.Empty(FrameStills.Take(t.World));
    }
}
