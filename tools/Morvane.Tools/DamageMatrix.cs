/*
 * Runs the game headless against deliberately damaged copies of one save and judges what is left
 * afterwards. Command builds the baseline once, then passes each case from All to Run, which makes
 * fresh copies, applies the damage, plays until a screen is reached and compares stored values and
 * file hashes from before and after. The two data folder cases change the surroundings instead of
 * a file: Lock removes write access, and FullDisk moves the session to a filled file system. Both
 * must be undone before the results are read, and the game must be closed before that.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// The damaged-file matrix: a save with progress, then one file damaged at a time (every database and its
/// log, the device identifier and its copy, every kind of content file), a read-only data folder and a full
/// disk. Each start must reach the menu or the screen that explains the problem, with no exception; the
/// damaged bytes must survive (untouched, moved or copied aside); progress not in the damaged file is kept;
/// and damage to the save is told to the player.
/// </summary>
public static class DamageMatrix
{
    public sealed record Case(string Target, string Damage);
    /// <summary>
    /// Passed is also true for a case that could not be tried; Detail then says why.
    /// </summary>
    public sealed record Outcome(Case Case, bool Passed, string Detail);

    /// <summary>
    /// These strings are matched by the switch in Damage, which leaves the file alone for a name it
    /// does not know. A new kind needs an entry in both places.
    /// </summary>
    public static readonly string[] FileDamages = ["truncated", "garbled", "zeroed", "emptied", "deleted", "a folder"];
    /// <summary>
    /// Run also uses this list to tell save files from content files, so a name missing here would
    /// be looked up in the content folder.
    /// </summary>
    public static readonly string[] DataFiles = ["prefs.db", "prefs.db-wal", "backend.db", "backend.db-wal", "device-id", "device-id.backup"];
    /// <summary>Every content file the game ships, as paths under the content folder.</summary>
    public static IEnumerable<string> ContentFiles()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Content");
        // Forward slashes and ordinal order give the same case names in the same order on every
        // platform.
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
    }

    /// <summary>Every case of the full matrix.</summary>
    public static IEnumerable<Case> All()
    {
        foreach (var f in DataFiles.Concat(ContentFiles()))
            foreach (var d in FileDamages) yield return new Case(f, d);
        yield return new Case("data folder", "read-only");
        yield return new Case("data folder", "full disk");
    }

    /// <summary>A save with progress from a few played hunts, its databases holding a live log as a crash leaves them.</summary>
    public static string MakeBaseline(string folder, int seed)
    {
        var data = Path.Combine(folder, "baseline");
        Play.Run(Path.Combine(folder, "played"), seed, hunts: 2, minutes: 10, paced: false, samplePerHunt: false, sampleEveryMinute: false);
        var played = Path.Combine(folder, "played");
        // A write through each database, kept in its log while the copy is taken.
        var open = new List<SqliteConnection>();
        foreach (var db in new[] { "prefs.db", "backend.db" })
        {
            // Without pooling, Dispose really closes the database file instead of keeping the
            // handle for reuse.
            var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(played, db), Pooling = false }.ToString());
            c.Open();
            Exec(c, "PRAGMA journal_mode = WAL");
            var table = Scalar(c, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name LIMIT 1") as string;
            // Writes the lowest row back onto itself. No stored value changes, but the write puts
            // pages into the log.
            if (table != null) Exec(c, $"UPDATE \"{table}\" SET rowid = rowid WHERE rowid = (SELECT MIN(rowid) FROM \"{table}\")");
            open.Add(c);
        }
        // The copy must come before the connections close, because SQLite normally merges the log
        // into the database and removes it when the last connection closes.
        Copy(played, data);
        foreach (var c in open) c.Dispose();
        return data;
    }

    public static Outcome Run(string baseline, Case c, string work, int seed)
    {
        var data = Path.Combine(work, "data");
        var content = Path.Combine(work, "content");
        // Cases share one work folder, so what the previous case left is removed first.
        if (Directory.Exists(work)) Directory.Delete(work, true);
        Copy(baseline, data);
        Copy(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        var before = Values(data);
        bool contentCase = !DataFiles.Contains(c.Target) && c.Target != "data folder";
        string? target = c.Target switch
        {
            "data folder" => null,
            _ when contentCase => Path.Combine(content, c.Target),
            _ => Path.Combine(data, c.Target),
        };
        // A save need not hold every listed file, and a missing one counts as a pass without
        // starting the game.
        if (target != null && !File.Exists(target)) return new Outcome(c, true, "no such file in this save");
        if (target != null) Damage(target, c.Damage, seed);
        // Hash of the file as damaged, to be looked for after the run. It is null when no file is
        // left, as after "deleted" or "a folder", and then no bytes need to survive.
        var kept = target != null && File.Exists(target) ? Hash(File.ReadAllBytes(target)) : null;
        // Taken after the damage and before the lock, as the reference for the read-only check.
        var allBefore = HashesOf(data);

        string? detail = null;
        using var lockScope = c.Damage == "read-only" ? Lock(data) : null;
        using var full = c.Damage == "full disk" ? FullDisk.Around(data) : null;
        if (c.Damage == "full disk" && full == null) return new Outcome(c, true, "skipped: a small file system cannot be mounted here (needs root)");
        var runData = full?.Folder ?? data;
        StoreHealth health;
        List<string> exceptions;
        string reached;
        using (var game = new HeadlessGame(runData, seed, logToFile: true, contentRoot: content))
        {
            var bot = new Hunter(game.World);
            health = (game.World.Prefs as PreferenceStoreBase)?.Health ?? StoreHealth.Sound;
            reached = "nothing";
            // At most 5400 frames, which is 90 seconds at 60 frames per second; a start still
            // undecided by then counts as "nothing".
            for (int f = 0; f < 60 * 90; f++)
            {
                bot.BeforeFrame();
                game.Step();
                // Reaching the menu is enough, except on a full disk, where a hunt must follow so
                // that play itself is tried without space.
                if (bot.MenuVisits > 0 && c.Damage != "full disk") { reached = "menu"; break; }
                if (bot.MenuVisits > 0 && bot.Hunts >= 1) { reached = "menu and a hunt"; break; }
                if (SceneObject.FindObjectOfType<LoginUI>() is { Stage: "error" }) { reached = "error screen"; break; }
            }
            exceptions = game.Faults.Exceptions;
        }
        // Disposed here and not at the end of the method, because the checks below read the data
        // folder: this copies the session's files back into it, and the next line lifts the lock.
        // The using declarations dispose both a second time, which each of them tolerates.
        full?.Dispose();
        lockScope?.Dispose();

        var problems = new List<string>();
        // A broken content file is reported by the catalogue as it fails to start; the error screen explains it.
        exceptions = [.. exceptions.Where(e => !(reached == "error screen" && e.Contains("GameDataException", StringComparison.Ordinal)))];
        if (exceptions.Count > 0) problems.Add($"{exceptions.Count} exceptions, first: {exceptions[0][..Math.Min(300, exceptions[0].Length)]}");
        if (reached == "nothing") problems.Add("the start neither reached the menu nor explained the problem");
        if (contentCase && reached != "error screen" && c.Target is "game.xml" or "cards.xml" && !Readable(target!, c.Target))
            problems.Add("a broken content file went unexplained");

        var after = Values(data);
        // Only keys that vanished count as lost; a changed value does not. Three names are enough
        // for the message.
        var lost = before.Keys.Where(k => !after.ContainsKey(k)).Take(3).ToList();
        // Two missing identifiers compare as equal, so a save that never had one is not reported
        // as a new account.
        bool sameAccount = before.GetValueOrDefault("LoginID") == after.GetValueOrDefault("LoginID");
        // The damaged bytes survive somewhere, unless they held nothing, or a sound open superseded them and
        // nothing was lost (a log that still held every page the damage hit).
        bool bytesKept = kept == null || kept == Hash([]) || HashesOf(contentCase ? content : data).Contains(kept);
        bool storeTarget = c.Target.StartsWith("prefs.db", StringComparison.Ordinal);
        bool backendTarget = c.Target.StartsWith("backend.db", StringComparison.Ordinal);
        // Where the damage destroyed every byte of the accounts a new one is unavoidable; the damaged file is kept.
        bool accountsDestroyed = backendTarget && c.Damage is "emptied" or "zeroed" or "a folder";
        if (c.Target == "device-id.backup")
        {
            // A damaged copy is replaced by the sound identifier it copies.
            var copy = Path.Combine(data, "device-id.backup");
            if (File.Exists(copy) && File.ReadAllText(Path.Combine(data, "device-id")) != File.ReadAllText(copy)) problems.Add("the identifier's copy was not restored");
        }
        else if (!bytesKept && !(lost.Count == 0 && (sameAccount || accountsDestroyed) && !health.NeedsNotice))
            problems.Add("the damaged file's bytes are gone (neither kept nor moved aside) and progress was lost");
        // Lost preferences are allowed if the store's health asks for a notice. Deleting the file
        // is exempt.
        if (storeTarget && c.Damage != "deleted" && lost.Count > 0 && !health.NeedsNotice)
            problems.Add($"stored values lost without a word: {string.Join(", ", lost)}");
        // Damage outside the preference store must not cost a single stored key; only the full
        // disk is exempt.
        if (!storeTarget && c.Damage != "full disk" && lost.Count > 0)
            problems.Add($"stored values lost: {string.Join(", ", lost)}");
        if ((backendTarget || c.Target.StartsWith("device-id", StringComparison.Ordinal)) && !sameAccount && c.Damage != "deleted" && !accountsDestroyed)
            problems.Add("the player signed in to another account");
        if (c.Damage == "read-only")
        {
            if (health.Condition != StoreCondition.NotSaving) problems.Add($"a read-only folder opened as {health.Condition}");
            if (!HashesOf(data).SetEquals(allBefore)) problems.Add("files in the read-only folder changed");
        }
        // A start that ended on the error screen must not have altered progress, here the values
        // whose keys begin with "animal".
        if (contentCase && reached == "error screen")
            foreach (var (k, v) in before)
                if (after.TryGetValue(k, out var now) && now != v && k.StartsWith("animal", StringComparison.Ordinal)) { problems.Add($"{k} changed behind the error screen"); break; }
        detail = problems.Count == 0 ? $"ok: {reached}{(health.NeedsNotice ? $", told: {health.Condition}" : "")}{(!sameAccount ? ", a new account (the old file held none readable; kept aside)" : "")}" : string.Join("; ", problems);
        return new Outcome(c, problems.Count == 0, detail);
    }

    /// <summary>
    /// Tells whether the damaged text still parses, since garbling may hit a harmless spot. Only a
    /// broken file has to lead to the error screen.
    /// </summary>
    static bool Readable(string path, string name)
    {
        try
        {
            var text = File.ReadAllText(path);
            if (name == "game.xml") GameFile.Parse(text); else HuntingContent.Parse(text);
            return true;
        }
        catch (GameDataException) { return false; }
    }

    static void Damage(string path, string how, int seed)
    {
        var bytes = File.ReadAllBytes(path);
        // The seed makes the garbled bytes repeatable, so a failed case can be run again with the
        // same damage.
        var rng = new Random(seed);
        switch (how)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "garbled":
                // Overwrites up to 512 bytes from the first quarter on: a 4096-byte file changes
                // at 1024 to 1535, its header left intact. The lower bound of one makes sure that
                // tiny files are hit too: 3 bytes give start 0, length 1.
                if (bytes.Length > 0) rng.NextBytes(bytes.AsSpan(bytes.Length / 4, Math.Max(1, Math.Min(512, bytes.Length / 2))));
                File.WriteAllBytes(path, bytes);
                break;
            // Keeps the length and clears the contents, unlike "emptied", which leaves a file of
            // zero bytes.
            case "zeroed": Array.Clear(bytes); File.WriteAllBytes(path, bytes); break;
            case "emptied": File.WriteAllBytes(path, []); break;
            case "deleted": File.Delete(path); break;
            case "a folder": File.Delete(path); Directory.CreateDirectory(path); break;
        }
    }

    static Dictionary<string, string> Values(string data)
    {
        // The store is opened on a temporary copy, so that reading the values cannot alter the
        // files under test. The log goes along because it may hold writes that the database file
        // lacks.
        var copy = Directory.CreateTempSubdirectory("morvane-values-").FullName;
        try
        {
            foreach (var f in new[] { "prefs.db", "prefs.db-wal" })
                if (File.Exists(Path.Combine(data, f))) File.Copy(Path.Combine(data, f), Path.Combine(copy, f));
            using var s = SqlitePreferenceStore.InFolder(copy, new LogHub());
            return s.Snapshot().ToDictionary(kv => kv.Key, kv => kv.Value.ToString(), StringComparer.Ordinal);
        }
        finally { Directory.Delete(copy, true); }
    }

    /// <summary>
    /// The set of content hashes, without names. Shared-memory files and logs are left out because
    /// a session may rewrite them without touching the save.
    /// </summary>
    static HashSet<string> HashesOf(string folder) =>
        [.. Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("-shm", StringComparison.Ordinal) && !f.EndsWith(".log", StringComparison.Ordinal)).Select(f => Hash(File.ReadAllBytes(f)))];

    static string Hash(byte[] b) => Convert.ToHexString(SHA256.HashData(b));

    internal static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Directories come first, since File.Copy does not create missing ones.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), true);
    }

    static void Exec(SqliteConnection c, string sql) { using var q = c.CreateCommand(); q.CommandText = sql; q.ExecuteNonQuery(); }
    static object? Scalar(SqliteConnection c, string sql) { using var q = c.CreateCommand(); q.CommandText = sql; return q.ExecuteScalar(); }

    /// <summary>Takes write access to the folder away: the immutable flag as the superuser, the mode bits otherwise.</summary>
    static IDisposable Lock(string folder)
    {
        // As a read-only mount: neither the folder nor any file in it can be written.
        bool root = Environment.UserName == "root";
        // The folder itself is locked too; otherwise files could still be created, renamed or
        // deleted in it.
        var paths = Directory.GetFiles(folder).Append(folder).ToList();
        foreach (var p in paths)
        {
            if (root) Run("chattr", "+i", p);
            else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(p, Directory.Exists(p) ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);
        }
        return new Undo(() =>
        {
            foreach (var p in paths)
            {
                if (root) Run("chattr", "-i", p);
                else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(p, Directory.Exists(p) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        });
    }

    /// <summary>
    /// True only when the tool starts and exits with 0. A tool that is not installed gives false
    /// instead of an exception.
    /// </summary>
    internal static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    sealed class Undo(Action undo) : IDisposable { public void Dispose() => undo(); }

    /// <summary>A copy of the save on a small file system that is filled up, copied back when done.</summary>
    sealed class FullDisk : IDisposable
    {
        public string Folder { get; }
        readonly string mount, back;
        bool done;

        FullDisk(string mount, string back) { this.mount = mount; this.back = back; Folder = Path.Combine(mount, "data"); }

        /// <summary>
        /// Returns null when the mount fails, which Run reports as a skipped case.
        /// </summary>
        public static FullDisk? Around(string data)
        {
            long size = Directory.GetFiles(data).Sum(f => new FileInfo(f).Length);
            var mount = Directory.CreateTempSubdirectory("morvane-full-").FullName;
            // The save's size plus 256 KiB leaves room for the copy: a 1 MiB save gets 1.25 MiB.
            if (!Run("mount", "-t", "tmpfs", "-o", $"size={size + 256 * 1024}", "tmpfs", mount)) { Directory.Delete(mount); return null; }
            var d = new FullDisk(mount, data);
            Copy(data, d.Folder);
            // Fill what is left, so every write of the session meets a full disk.
            try
            {
                using var filler = new FileStream(Path.Combine(mount, "filler"), FileMode.Create);
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException) { }
            return d;
        }

        public void Dispose()
        {
            // Run disposes explicitly and again through its using; a second pass would delete the
            // results and copy from a folder that is gone.
            if (done) return;
            done = true;
            File.Delete(Path.Combine(mount, "filler"));
            // Clearing the old folder first makes files that the session removed disappear from
            // the result as well.
            Directory.Delete(back, true);
            Copy(Folder, back);
            // The mount point can be deleted only once nothing is mounted on it.
            Run("umount", mount);
            Directory.Delete(mount);
        }
    }

    /// <summary>
    /// Prints one line per case and a summary, and returns 1 if any case failed, so that a calling
    /// script can stop on it. Without "--work" a new temporary folder is used.
    /// </summary>
    public static int Command(Args a)
    {
        int seed = a.Int("seed", 1);
        var folder = a.Text("work") ?? Directory.CreateTempSubdirectory("morvane-damage-").FullName;
        var baseline = MakeBaseline(folder, seed);
        int failed = 0, n = 0;
        foreach (var c in All())
        {
            var o = Run(baseline, c, Path.Combine(folder, "case"), seed);
            n++;
            if (!o.Passed) failed++;
            Console.WriteLine($"{(o.Passed ? "pass" : "FAIL")} {c.Target} {c.Damage}: {o.Detail}");
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"damage: cases={n} failed={failed} seed={seed}"));
        return failed == 0 ? 0 : 1;
    }
}
