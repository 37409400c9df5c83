/*
 * Checks that SqlitePreferenceStore keeps typed values across reopening, commits a frame as a
 * whole, and survives crashes, locked databases, damaged files and unreadable rows. A typical test
 * writes through one store, closes it, which also saves what was not committed, and reads through
 * a second one on the same file. Where the store must stay open, ReadBack looks at the file over
 * its own connection, so it sees only what was committed. MakeDamaged prepares the broken files.
 * TempFolder gives each test its own directory and is used by the other test classes too; it is
 * declared before the stores, so that they close before it is deleted.
 */
using Microsoft.Data.Sqlite;
using Morvane.Engine;

using static Morvane.Engine.Tests.SqliteFile;

namespace Morvane.Engine.Tests;

public class PrefsTests
{
    [Fact]
    public void Values_are_typed_per_key_and_survive_a_reopen()
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.InFolder(dir.Path))
        {
            Assert.True(s.IsPersistent);
            s.SetInt("Cash", 1500);
            s.SetFloat("Sensitivity", 0.35f);
            s.SetString("PlayerName", "Guest");
            s.Commit();
            s.SetInt("Gold", -7); // not committed by hand: closing must still write it
        }
        using var again = SqlitePreferenceStore.InFolder(dir.Path);
        // The first store is closed by now, so these values can only come from the file.
        Assert.Equal(1500, again.GetInt("Cash"));
        Assert.Equal(0.35f, again.GetFloat("Sensitivity"));
        Assert.Equal("Guest", again.GetString("PlayerName"));
        Assert.Equal(-7, again.GetInt("Gold"));
        // The wrong type reads as the default, and the key keeps its type.
        Assert.Equal(42, again.GetInt("PlayerName", 42));
        // Cash holds the int 1500; it is not converted to 1500.0, and the caller's default comes
        // back instead.
        Assert.Equal(2.5f, again.GetFloat("Cash", 2.5f));
        Assert.Equal("none", again.GetString("Sensitivity", "none"));
        Assert.True(again.HasKey("Cash"));
        Assert.False(again.HasKey("cash")); // keys are case-sensitive
        Assert.Equal(9, again.GetInt("Missing", 9));
    }

    [Fact]
    public void Deleting_a_key_or_everything_is_stored_too()
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.InFolder(dir.Path))
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.SetInt("c", 3);
            // Committed before the deletion, so that b has a row in the file and DeleteKey must
            // remove it there, not just drop a pending write.
            s.Commit();
            s.DeleteKey("b");
            Assert.False(s.HasKey("b"));
            s.Commit();
        }
        using (var s = SqlitePreferenceStore.InFolder(dir.Path))
        {
            // Sorted by key, so the test does not depend on the order Snapshot returns.
            Assert.Equal([("a", 1), ("c", 3)], s.Snapshot().OrderBy(p => p.Key).Select(p => (p.Key, p.Value.Int)));
            // Clear and write again in one frame: only the new key remains.
            s.DeleteAll();
            s.SetString("fresh", "yes");
            s.Commit();
        }
        using var last = SqlitePreferenceStore.InFolder(dir.Path);
        Assert.Equal(["fresh"], last.Snapshot().Keys);
    }

    /// <summary>
    /// Covers the largest and smallest magnitudes, a fraction with no exact binary form, and the
    /// values that are not finite. SQLite turns a NaN bound as a number into NULL, so that one
    /// cannot take the plain path.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -123456.789f, float.MaxValue, float.MinValue, float.Epsilon, 1e-30f,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_exactly(float value)
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.InFolder(dir.Path)) s.SetFloat("f", value);
        using var again = SqlitePreferenceStore.InFolder(dir.Path);
        // Bit patterns are compared, so an error in the last binary place fails too. The default
        // 99 shows up if the value was not stored at all.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f", 99f)));
    }

    /// <summary>
    /// These catch lost characters outside the basic plane, Unicode normalisation (e plus U+0301
    /// must not become one character), changed line ends, and text pasted into SQL instead of
    /// bound. The last entry is 500,000 UTF-16 units but 1,300,000 bytes in UTF-8, so a length
    /// counted in the wrong unit would show.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "Jäger – 猎人 – صياد – 🦌🎯",
        "e\u0301 combining, \u200d joiner",
        "line one\nline two\r\n\ttab",
        "'); DROP TABLE prefs; --",
        new string('x', 2_000_000),
        string.Concat(Enumerable.Repeat("多字节🦌", 100_000)),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_round_trip(string text)
    {
        using var dir = new TempFolder();
        using (var s = SqlitePreferenceStore.InFolder(dir.Path)) s.SetString("t", text);
        using var again = SqlitePreferenceStore.InFolder(dir.Path);
        Assert.Equal(text, again.GetString("t", "default"));
    }

    /// <summary>
    /// Transactions counts the store's writes, and World.Step is what commits them at the frame.
    /// The count goes 0 for an idle frame, 1 after three changes in one frame, still 1 after
    /// changes without effect, and 2 after Cash is set twice.
    /// </summary>
    [Fact]
    public void A_frame_writes_in_one_transaction_and_only_when_something_changed()
    {
        using var dir = new TempFolder();
        using var store = SqlitePreferenceStore.InFolder(dir.Path);
        using var world = World.Create(new WorldOptions { Prefs = store });
        world.Step(0.016f);
        Assert.Equal(0, store.Transactions);

        Prefs.SetInt("Cash", 10);
        Prefs.SetFloat("Zoom", 2f);
        Prefs.SetString("Name", "A");
        world.Step(0.016f);
        Assert.Equal(1, store.Transactions);
        // Read over a second connection while the store is open, which shows the value is
        // committed and not just held in memory.
        Assert.Equal(10, ReadBack(store.FilePath, "Cash"));

        // Writing what is already stored, or deleting a key that is not there, changes nothing.
        Prefs.SetInt("Cash", 10);
        Prefs.DeleteKey("NoSuchKey");
        world.Step(0.016f);
        world.Step(0.016f);
        Assert.Equal(1, store.Transactions);

        // Two writes to one key in a frame give one transaction holding the last value, 12.
        Prefs.SetInt("Cash", 11);
        Prefs.SetInt("Cash", 12);
        world.Step(0.016f);
        Assert.Equal(2, store.Transactions);
        Assert.Equal(12, ReadBack(store.FilePath, "Cash"));
    }

    [Fact]
    public void A_crash_after_a_commit_keeps_that_frame()
    {
        using var dir = new TempFolder();
        using var crashed = new TempFolder();
        using (var live = SqlitePreferenceStore.InFolder(dir.Path))
        {
            live.SetInt("Level", 4);
            live.Commit();
            live.SetInt("Level", 5); // the frame the crash interrupts
            // The files as a crash leaves them: the commit sits in the write-ahead log, not yet in the main file.
            foreach (var f in Directory.GetFiles(dir.Path)) File.Copy(f, Path.Combine(crashed.Path, Path.GetFileName(f)));
            Assert.True(File.Exists(Path.Combine(crashed.Path, "prefs.db-wal")));
        }
        using var recovered = SqlitePreferenceStore.InFolder(crashed.Path);
        Assert.Null(recovered.MovedAsidePath);
        Assert.Equal(4, recovered.GetInt("Level"));
    }

    [Fact]
    public void A_commit_that_fails_keeps_the_frame_and_writes_all_of_it_later()
    {
        using var dir = new TempFolder();
        var hub = new LogHub();
        var log = new CaptureLogSink();
        hub.AddSink(log);
        // A zero delay lets the second Commit below try again at once instead of waiting after the
        // failure.
        using var store = new SqlitePreferenceStore(Path.Combine(dir.Path, "prefs.db"), hub) { RetryDelay = TimeSpan.Zero };

        using (var other = Open(store.FilePath))
        {
            // Holds SQLite's write lock on another connection, so the store's commit fails until
            // the rollback.
            Exec(other, "BEGIN EXCLUSIVE");
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Commit(); // the other writer holds the lock
            Assert.True(store.HasPendingChanges);
            Assert.True(log.Contains("could not be saved"));
            // The failed commit must not cost the session its values: reads still answer from
            // memory.
            Assert.Equal(1, store.GetInt("a"));
            Exec(other, "ROLLBACK");
        }
        // Neither key may have reached the file; finding one of them would mean half a frame was
        // written.
        Assert.Null(ReadBack(store.FilePath, "a"));
        Assert.Null(ReadBack(store.FilePath, "b"));

        store.Commit();
        Assert.False(store.HasPendingChanges);
        Assert.Equal(1, ReadBack(store.FilePath, "a"));
        Assert.Equal(2, ReadBack(store.FilePath, "b"));
        Assert.True(log.Contains("saved again"));
    }

    /// <summary>
    /// Each name needs a branch in MakeDamaged. Without one no file is made, and the store would
    /// open as new instead of reporting damage.
    /// </summary>
    static readonly string[] Damages = ["garbage", "truncated", "cut to the header", "foreign layout", "foreign tables", "a folder"];

    /// <summary>Each damage, with the store opened where the caller is and on a worker (as the game starts it).</summary>
    public static TheoryData<string, bool> Damage()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var d in Damages) { cases.Add(d, false); cases.Add(d, true); }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_moved_aside_whole_and_the_game_starts_fresh(string damage, bool onWorker)
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "prefs.db");
        MakeDamaged(path, damage);
        // File.Exists is false for a directory, so before stays null in the "a folder" case and
        // the test checks for a directory further down.
        byte[]? before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        // Three recognisable bytes stand as the log, to show that it moves along with its store.
        // Left behind, it would lie next to the fresh database as if it belonged to it.
        File.WriteAllBytes(path + "-wal", [1, 2, 3]);

        using var tw = new TestWorld();
        using (var s = new SqlitePreferenceStore(path, openOnWorker: onWorker))
        {
            Assert.True(s.IsPersistent);
            Assert.Equal(StoreCondition.Damaged, s.Health.Condition);
            Assert.Empty(s.Snapshot());
            Assert.NotNull(s.MovedAsidePath);
            Assert.StartsWith(path + ".damaged-", s.MovedAsidePath);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(s.MovedAsidePath));
            else Assert.True(Directory.Exists(s.MovedAsidePath));
            Assert.Equal([1, 2, 3], File.ReadAllBytes(s.MovedAsidePath + "-wal"));
            // The quote after the path matters: the moved file's path starts with the same text,
            // so without it the message could pass while naming only the new place.
            Assert.Contains(tw.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path + "'", StringComparison.Ordinal) && l.Message.Contains(s.MovedAsidePath, StringComparison.Ordinal));
            s.SetInt("Cash", 5);
        }
        using var fresh = new SqlitePreferenceStore(path);
        Assert.Null(fresh.MovedAsidePath);
        Assert.Equal(5, fresh.GetInt("Cash"));
    }

    /// <summary>
    /// Writes made before the worker has loaded the file must win over the loaded rows, and the
    /// first read must wait for them. Of 2000 keys one is changed and one deleted, which leaves
    /// 1999.
    /// </summary>
    [Fact]
    public void A_store_opened_on_a_worker_hands_the_first_read_what_was_stored_and_keeps_the_first_writes()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "prefs.db");
        using (var s = new SqlitePreferenceStore(path, new LogHub()))
            for (int i = 0; i < 2000; i++) s.SetString("key" + i, new string('v', 50));
        using var tw = new TestWorld();
        using (var s = new SqlitePreferenceStore(path, openOnWorker: true))
        {
            // Written at once, before the open can have finished: it lands on top of what was loaded.
            s.SetString("key7", "changed");
            s.DeleteKey("key8");
            // The last key written; a read that did not wait for the load would return a default
            // here.
            Assert.Equal(new string('v', 50), s.GetString("key1999"));
            Assert.Equal(StoreCondition.Sound, s.Health.Condition);
            Assert.True(s.OpenMilliseconds > 0);
        }
        using var again = new SqlitePreferenceStore(path);
        Assert.Equal("changed", again.GetString("key7"));
        Assert.False(again.HasKey("key8"));
        Assert.Equal(1999, again.Snapshot().Count);
    }

    /// <summary>
    /// The two moves come moments apart, so the names must differ even where a coarse time stamp
    /// would be the same. Each text starts differently, to tell which copy is which.
    /// </summary>
    [Fact]
    public void Two_damaged_stores_in_a_row_keep_both_copies()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "prefs.db");
        using var tw = new TestWorld();
        File.WriteAllText(path, "first broken store, definitely not a database");
        string first;
        using (var s = new SqlitePreferenceStore(path)) first = s.MovedAsidePath!;
        File.WriteAllText(path, "second broken store, also not a database");
        using var s2 = new SqlitePreferenceStore(path);
        Assert.NotEqual(first, s2.MovedAsidePath);
        Assert.StartsWith("first", File.ReadAllText(first));
        Assert.StartsWith("second", File.ReadAllText(s2.MovedAsidePath!));
    }

    [Fact]
    public void Unreadable_rows_are_skipped_and_left_in_the_file()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "prefs.db");
        using (var s = new SqlitePreferenceStore(path)) s.SetInt("good", 1);
        using (var c = Open(path))
        {
            // Each row breaks one rule: an unknown kind, text where an integer belongs, and
            // 9,999,999,999, which is above int's limit of 2,147,483,647. SQLite accepts them all,
            // so it is the store that must refuse them on reading.
            Exec(c, "INSERT INTO prefs VALUES ('odd kind', 9, 1, NULL, NULL)");
            Exec(c, "INSERT INTO prefs VALUES ('int as text', 1, 'abc', NULL, NULL)");
            Exec(c, "INSERT INTO prefs VALUES ('too big', 1, 9999999999, NULL, NULL)");
        }
        using var tw = new TestWorld();
        using (var s = new SqlitePreferenceStore(path))
        {
            Assert.Null(s.MovedAsidePath);
            Assert.Equal(["good"], s.Snapshot().Keys);
            Assert.True(tw.Log.Contains("3 unreadable entries were skipped"));
        }
        using var check = Open(path);
        using var q = check.CreateCommand();
        q.CommandText = "SELECT COUNT(*) FROM prefs";
        // One good row plus the three skipped ones: loading and closing must not delete what could
        // not be read. COUNT comes back as a long, hence 4L.
        Assert.Equal(4L, q.ExecuteScalar());
    }

    /// <summary>
    /// The parent of prefs.db is a plain file, so no folder can be created and no database opened
    /// there. The store has to work from memory and leave that file as it was.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_hold_the_store_keeps_values_in_memory()
    {
        using var dir = new TempFolder();
        var blocker = Path.Combine(dir.Path, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var tw = new TestWorld();
        using var s = new SqlitePreferenceStore(Path.Combine(blocker, "prefs.db"));
        Assert.False(s.IsPersistent);
        Assert.True(tw.Log.Contains("kept in memory only"));
        s.SetInt("Cash", 3);
        s.Commit();
        Assert.Equal(3, s.GetInt("Cash"));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    /// <summary>
    /// Leaves something at path that is not a usable store, in the way named by how. The fixed seed
    /// keeps the garbage the same on each run, and each connection or store is closed before the
    /// method returns.
    /// </summary>
    static void MakeDamaged(string path, string how)
    {
        switch (how)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            // Both start from a real store of 400 entries, closed before its bytes are read. One
            // keeps half the file; the other keeps 120 bytes, just past SQLite's 100-byte header,
            // so it looks like a database but lacks even its first page.
            case "truncated":
            case "cut to the header":
                using (var s = new SqlitePreferenceStore(path, new LogHub()))
                    for (int i = 0; i < 400; i++) s.SetString("key" + i, new string('v', 100));
                var full = File.ReadAllBytes(path);
                File.WriteAllBytes(path, full[..(how == "truncated" ? full.Length / 2 : 120)]);
                break;
            // This and the next case are valid SQLite files: one has a prefs table with other
            // columns, the other no prefs table at all. Only a check of the layout can tell them
            // from a store.
            case "foreign layout":
                using (var c = Open(path)) Exec(c, "CREATE TABLE prefs (name TEXT, value BLOB)");
                break;
            case "foreign tables":
                using (var c = Open(path)) Exec(c, "CREATE TABLE scores (id INTEGER, points INTEGER)");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
        }
    }

    /// <summary>
    /// Returns null when the key has no row and also when its int_value is NULL, as neither result
    /// is a long. It is therefore of use for int keys only.
    /// </summary>
    static long? ReadBack(string path, string key)
    {
        using var c = Open(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as long?;
    }
}

/// <summary>A folder of its own per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The members Path and File hide the System.IO types of the same name inside this class, which
    /// is why the full names are written out. The GUID keeps tests that run side by side apart.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "morvane-test-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Only builds the path and creates nothing; some tests depend on the file not being there yet.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error, such as a file still in use,
        // stays in the temp directory and does not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
