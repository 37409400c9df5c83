/*
 * Repeatedly starts the game as a child process on one data folder, kills it at a random moment
 * and examines what is left on disk. Run drives the rounds: Spawn starts the child and passes on
 * its output lines, the line "menu" tells Run that the start is over, and Check inspects the
 * folder once the child is gone. The highest values and the device identifier seen so far are
 * carried from round to round, so each check compares with the earlier ones. Problems are
 * collected as sentences instead of stopping the run, and Command turns them into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// Kill -9 at random moments of scripted play (during the start and sign-in, or during hunts), then: every
/// database passes its integrity check and opens sound, no committed value that only grows went backwards,
/// the device identifier is the same, and the next start reaches the main menu.
/// </summary>
public static class KillHarness
{
    /// <summary>
    /// Check compares these keys, and those starting with animalLevel_, between rounds; a value
    /// that may rightly fall must not be listed here.
    /// </summary>
    static readonly string[] Growing = [StatsManager.LevelKey, StatsManager.KillKey, StatsManager.HeadshotKey, StatsManager.TutorialIDKey];

    /// <summary>
    /// LongestStartSeconds comes only from rounds killed during play, since the others do not wait
    /// for the start to finish.
    /// </summary>
    public sealed record Result(int Kills, int DuringStart, int DuringPlay, List<string> Failures, double LongestStartSeconds);

    public static Result Run(string data, int kills, int seed, Action<string>? say = null, double maxPlaySeconds = 25, double maxStartSeconds = 4, bool alternate = false)
    {
        var rng = new Random(seed);
        var failures = new List<string>();
        // Highest value seen per key; Check both reads and updates it.
        var committed = new Dictionary<string, int>(StringComparer.Ordinal);
        string? device = null;
        int duringStart = 0, duringPlay = 0;
        double longestStart = 0;
        for (int k = 1; k <= kills; k++)
        {
            // Set from the thread that reads the child's output. Declared before the child, so it
            // is disposed after it.
            using var menu = new ManualResetEventSlim();
            using var child = Spawn(data, seed + k, line => { if (line == "menu") menu.Set(); });
            var started = Stopwatch.StartNew();
            // A short run alternates, so it kills during the start and during play whatever the seed.
            bool early = alternate ? k % 2 == 1 : rng.NextDouble() < 0.3;
            // With the default maxStartSeconds of 4 the wait lasts between 0.3 and 4.3 s, and ends
            // sooner if the menu appears first.
            if (early)
            {
                // Somewhere in the start: boot, sign-in, the welcome line.
                menu.Wait(TimeSpan.FromSeconds(0.3 + rng.NextDouble() * maxStartSeconds));
                duringStart++;
            }
            else
            {
                // A timeout is recorded but the round goes on, so the child is still killed and
                // its data still checked.
                if (!menu.Wait(TimeSpan.FromSeconds(120))) failures.Add($"kill {k}: the start never reached the main menu");
                longestStart = Math.Max(longestStart, started.Elapsed.TotalSeconds);
                Thread.Sleep(TimeSpan.FromSeconds(rng.NextDouble() * maxPlaySeconds));
                duringPlay++;
            }
            // Must come before Kill, after which an exit by itself could no longer be told from
            // the kill.
            if (child.HasExited) failures.Add($"kill {k}: the game ended by itself with code {child.ExitCode}");
            child.Kill(); // SIGKILL: no shutdown, no commit, no checkpoint
            // The child must be gone before Check opens the same database files.
            child.WaitForExit();

            foreach (var f in Check(data, committed, ref device)) failures.Add($"kill {k}: {f}");
            say?.Invoke(string.Create(CultureInfo.InvariantCulture, $"kill {k} after {started.Elapsed.TotalSeconds:F1} s ({(early ? "start" : "play")}): {(failures.Count == 0 ? "ok" : $"{failures.Count} failures so far")}"));
        }
        // The start after the last kill must reach the menu too.
        using (var last = new ManualResetEventSlim())
        using (var child = Spawn(data, seed, line => { if (line == "menu") last.Set(); }))
        {
            if (!last.Wait(TimeSpan.FromSeconds(120))) failures.Add("the start after the last kill never reached the main menu");
            child.Kill();
            child.WaitForExit();
        }
        return new Result(kills, duringStart, duringPlay, failures, longestStart);
    }

    /// <summary>What must hold after a kill; each problem as a sentence.</summary>
    public static List<string> Check(string data, Dictionary<string, int> committed, ref string? device)
    {
        var problems = new List<string>();
        // Runs before the preference store is opened below, so the integrity check reads the files
        // as the kill left them.
        foreach (var db in new[] { SqlitePreferenceStore.FileName, "backend.db" })
        {
            var path = Path.Combine(data, db);
            // A kill early in the first start can come before the file exists, which is no
            // failure.
            if (!File.Exists(path)) continue;
            try
            {
                // Read-only mode does not create a missing database, and without pooling the file
                // handle is released on dispose, before the next child starts.
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                c.Open();
                using var q = c.CreateCommand();
                q.CommandText = "PRAGMA integrity_check";
                // SQLite answers a sound database with the single row "ok", so the first row is
                // enough to decide.
                if (q.ExecuteScalar() as string != "ok") problems.Add($"{db} fails its integrity check");
            }
            catch (SqliteException e) { problems.Add($"{db} cannot be opened: {e.Message}"); }
        }
        var hub = new LogHub();
        using (var store = SqlitePreferenceStore.InFolder(data, hub))
        {
            if (store.Health.NeedsNotice) problems.Add($"the preference store opens as {store.Health.Condition}");
            foreach (var (key, value) in store.Snapshot())
            {
                if (value.Kind != PrefKind.Int || !(Growing.Contains(key) || key.StartsWith("animalLevel_", StringComparison.Ordinal))) continue;
                // For a key not seen before, TryGetValue leaves before at 0, which the Math.Max
                // below relies on.
                if (committed.TryGetValue(key, out var before) && value.Int < before) problems.Add($"{key} went back from {before} to {value.Int}");
                // Keeps the maximum, so a loss is not forgotten: after 5 then 3 the entry stays 5,
                // and another 3 in the next round is reported again.
                committed[key] = Math.Max(value.Int, before);
            }
            // Catches keys recorded in an earlier round that the loop over the snapshot cannot
            // notice, because they are no longer in it.
            foreach (var key in committed.Keys)
                if (!store.HasKey(key)) problems.Add($"{key} is gone");
        }
        if (File.Exists(Path.Combine(data, FileDeviceIdentity.FileName)))
        {
            var id = new FileDeviceIdentity(data, hub).deviceUniqueIdentifier;
            if (device != null && id != device) problems.Add("the device identifier changed");
            // Takes over the new identifier, so one change is reported once and not in each later
            // round.
            device = id;
        }
        return problems;
    }

    /// <summary>
    /// Runs this same assembly's play command through dotnet. onLine is called on a background
    /// thread, once per line of standard output.
    /// </summary>
    static Process Spawn(string data, int seed, Action<string> onLine)
    {
        var self = typeof(KillHarness).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { self, "play", "--data", data, "--seed", seed.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) onLine(e.Data); };
        // The lines are dropped, but the stream must still be read: a full error pipe would block
        // the child.
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static int Command(Args a)
    {
        // A temporary folder is not deleted afterwards; its path is printed in the summary so the
        // data can be examined.
        var data = a.Text("data") ?? Directory.CreateTempSubdirectory("morvane-kill-").FullName;
        var r = Run(data, a.Int("kills", 1000), a.Int("seed", 1), line => Console.WriteLine(line));
        foreach (var f in r.Failures.Take(20)) Console.Error.WriteLine("failure: " + f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill: kills={r.Kills} during_start={r.DuringStart} during_play={r.DuringPlay} failures={r.Failures.Count} longest_start_s={r.LongestStartSeconds:F1} data={data}"));
        return r.Failures.Count == 0 ? 0 : 1;
    }
}
