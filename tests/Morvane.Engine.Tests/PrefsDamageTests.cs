/*
 * Opens a SqlitePreferenceStore on files that were damaged, emptied or locked beforehand, then
 * checks its health, its log messages, its values and the bytes left on disk. CrashedStore builds
 * a store with a filled write-ahead log, which the log test alters before opening; Lock takes
 * access away for a scope. The log and lock tests run each case twice, opening in place and on a
 * worker. A TestWorld comes before the store under test, because that store gets no LogHub and its
 * messages are looked for in the world's log. Stores that only prepare files get a LogHub of their
 * own.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

using static Morvane.Engine.Tests.SqliteFile;

namespace Morvane.Engine.Tests;

/// <summary>
/// The preference store under damage it did not cause: a broken write-ahead log, an empty file, a folder or file
/// it may not write. Only real damage moves a file aside; everything is reported; no stored value is dropped
/// without a word.
/// </summary>
public sealed class PrefsDamageTests
{
    /// <summary>A store whose main file holds Cash 780 and whose log holds the later 900, 1000 and 1120, as a crash leaves it.</summary>
    static string CrashedStore(TempFolder into)
    {
        using var live = new TempFolder();
        var path = live.File("prefs.db");
        using (var s = new SqlitePreferenceStore(path, new LogHub()))
        {
            s.SetInt("Cash", 780);
            for (int i = 0; i < 30; i++) s.SetString("card" + i, new string('c', 200));
            s.Commit();
            // A second connection moves the first commit into the main file and empties the log.
            // That puts 780 in the main file and leaves the three later commits in the log alone,
            // the split the damage cases count on.
            using (var c = Open(path)) Exec(c, "PRAGMA wal_checkpoint(TRUNCATE)");
            foreach (var cash in new[] { 900, 1000, 1120 })
            {
                s.SetInt("Cash", cash);
                s.SetString("card" + cash % 30, new string('d', 300));
                s.Commit();
            }
            // Copied while the store is still open: closing the last connection would fold the log
            // into the main file and delete it, leaving nothing to damage.
            foreach (var f in Directory.GetFiles(live.Path)) File.Copy(f, Path.Combine(into.Path, Path.GetFileName(f)));
        }
        return into.File("prefs.db");
    }

    /// <summary>
    /// The names are matched by the switch in the test below. "as the crash left it" has no branch
    /// there, so its log stays as copied.
    /// </summary>
    static readonly (string Damage, StoreCondition Expected)[] Logs =
    [
        ("as the crash left it", StoreCondition.Sound),
        ("torn last frame", StoreCondition.Sound), // a writer killed between a frame's header and its page
        ("truncated", StoreCondition.LogDamaged),
        ("garbled", StoreCondition.LogDamaged),
        ("zeroed", StoreCondition.LogDamaged),
        ("bad header", StoreCondition.LogDamaged),
    ];

    /// <summary>Each case with the store opened where the caller is and on a worker (as the game starts it).</summary>
    public static TheoryData<string, StoreCondition, bool> LogCases()
    {
        var cases = new TheoryData<string, StoreCondition, bool>();
        foreach (var (d, e) in Logs) { cases.Add(d, e, false); cases.Add(d, e, true); }
        return cases;
    }

    [Theory]
    [MemberData(nameof(LogCases))]
    public void A_damaged_log_is_kept_aside_with_its_store_and_reported(string damage, StoreCondition expected, bool onWorker)
    {
        using var dir = new TempFolder();
        var path = CrashedStore(dir);
        var wal = path + "-wal";
        var log = File.ReadAllBytes(wal);
        // SQLite's log is a 32-byte header, then frames of a 24-byte header and one page each. The
        // offsets below need several such frames to land in.
        Assert.True(log.Length > 4 * 4096, "the log should hold several frames");
        switch (damage)
        {
            // Repeats the first frame's header (bytes 32 to 55) at the end with no page behind it.
            // The commits before it are whole, so 1120 must still be read.
            case "torn last frame": log = [.. log, .. log.AsSpan(32, 24)]; break;
            // Cuts into the page of the last frame, so the commit that frame closes is incomplete.
            case "truncated": log = log[..(log.Length - 1000)]; break;
            // Offset 156 lies inside the first frame's page. Frame checksums build on the ones
            // before, so the later frames stop verifying as well. The fixed seed gives the same
            // bytes on each run.
            case "garbled": new Random(7).NextBytes(log.AsSpan(32 + 24 + 100, 400)); break;
            case "zeroed": Array.Clear(log); break;
            // Byte 17 is part of the header's salt, which the frames repeat and the header
            // checksum covers; after the change neither agrees.
            case "bad header": log[17] ^= 0x5a; break;
        }
        File.WriteAllBytes(wal, log);
        // Read before the store opens, since opening may change the main file; the kept copy is
        // compared with this state.
        var mainBefore = File.ReadAllBytes(path);

        using var tw = new TestWorld();
        using var s = new SqlitePreferenceStore(path, openOnWorker: onWorker);
        // On a worker the open may still be running here, so this holds only if Health waits for
        // it.
        Assert.Equal(expected, s.Health.Condition);
        Assert.True(s.IsPersistent);
        Assert.Null(s.MovedAsidePath);
        if (expected == StoreCondition.Sound)
        {
            Assert.Equal(1120, s.GetInt("Cash"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
            return;
        }
        var kept = s.Health.KeptAt!;
        Assert.Equal(mainBefore, File.ReadAllBytes(kept));
        Assert.Equal(log, File.ReadAllBytes(kept + "-wal"));
        Assert.Contains(tw.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(kept, StringComparison.Ordinal));
        // How much of the log can be saved depends on the damage, so only the checkpointed 780 is
        // a sure lower bound.
        Assert.True(s.GetInt("Cash") >= 780, "what the main file held is still there");
    }

    [Fact]
    public void An_empty_store_file_is_reported_and_the_store_goes_on_in_it()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        // SQLite takes a file of zero bytes for a new database and raises no error, so the store
        // has to notice the emptiness itself.
        File.WriteAllBytes(path, []);
        using var tw = new TestWorld();
        using (var s = new SqlitePreferenceStore(path))
        {
            Assert.Equal(StoreCondition.Empty, s.Health.Condition);
            Assert.True(tw.Log.Contains("empty file"));
            s.SetInt("Cash", 5);
        }
        using var again = new SqlitePreferenceStore(path);
        Assert.Equal(StoreCondition.Sound, again.Health.Condition);
        Assert.Equal(5, again.GetInt("Cash"));
    }

    /// <summary>
    /// Gives six cases for the superuser and eight for other users. The test compares these texts
    /// literally and looks for the word "folder" in them, so a rewording must be made in both
    /// places.
    /// </summary>
    public static TheoryData<string, bool> Locks()
    {
        List<string> hows = ["read-only folder, no store yet", "read-only folder", "store file not writable"];
        // The superuser reads every file whatever its mode; only another user can meet a store it may not read.
        if (!IsRoot) hows.Add("store file not readable");
        var cases = new TheoryData<string, bool>();
        foreach (var h in hows) { cases.Add(h, false); cases.Add(h, true); }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_store_that_cannot_be_written_is_left_untouched_and_the_session_keeps_its_values(string how, bool onWorker)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.db");
        bool existing = how != "read-only folder, no store yet";
        if (existing)
            using (var s = new SqlitePreferenceStore(path, new LogHub())) s.SetInt("Cash", 1120);
        var before = existing ? File.ReadAllBytes(path) : null;
        // SQLite may leave the empty companions of a read; nothing else may appear or go.
        string[] Entries() => [.. Directory.GetFileSystemEntries(dir.Path).Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).Order()];
        var filesBefore = Entries();

        using var tw = new TestWorld();
        // The store is declared inside this scope, so it also closes while the lock holds, and its
        // last write cannot reach the file. The lock ends before TempFolder deletes the folder,
        // which a locked one would prevent.
        using (Lock(how == "store file not writable" || how == "store file not readable" ? path : dir.Path, readable: how != "store file not readable"))
        {
            using var s = new SqlitePreferenceStore(path, openOnWorker: onWorker);
            Assert.False(s.IsPersistent);
            Assert.Null(s.MovedAsidePath);
            var unreadable = how == "store file not readable";
            Assert.Equal(unreadable ? StoreCondition.Unavailable : StoreCondition.NotSaving, s.Health.Condition);
            Assert.Equal(how.Contains("folder") ? StoreCause.ReadOnly : StoreCause.Denied, s.Health.Cause);
            // The stored value can be checked only where a store exists and may be read; an
            // unreadable one has nothing to offer.
            if (existing && !unreadable) Assert.Equal(1120, s.GetInt("Cash"));
            s.SetInt("Cash", 1500);
            s.Commit();
            Assert.Equal(1500, s.GetInt("Cash")); // the session plays on in memory
            Assert.DoesNotContain(tw.Log.Lines, l => l.Message.Contains("damaged", StringComparison.Ordinal));
        }
        Assert.Equal(filesBefore, Entries());
        if (before != null) Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>
    /// The user name may differ from "root" for user id 0, so on Linux the real id, first on the
    /// Uid line, is checked too.
    /// </summary>
    static bool IsRoot => Environment.UserName == "root" || (OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t", StringComparison.Ordinal));

    /// <summary>Takes write access away for the scope: the immutable flag for the superuser, the mode bits for anyone else.</summary>
    internal static IDisposable Lock(string path, bool readable = true)
    {
        if (IsRoot)
        {
            Assert.True(readable, "the superuser cannot be kept from reading");
            Run("chattr", "+i", path);
            return new Undo(() => Run("chattr", "-i", path));
        }
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("file modes are a Unix matter");
        var old = File.GetUnixFileMode(path);
        // A folder keeps read and execute, so its files can still be listed and opened but none
        // added or removed. The readable argument counts only for a file.
        var mode = Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : readable ? UnixFileMode.UserRead : UnixFileMode.None;
        File.SetUnixFileMode(path, mode);
        return new Undo(() => { if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, old); });
    }

    /// <summary>
    /// A tool that exits with an error fails the test with its own message, so a lock that was not
    /// applied cannot pass for one that was.
    /// </summary>
    static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    sealed class Undo(Action undo) : IDisposable { public void Dispose() => undo(); }
}
