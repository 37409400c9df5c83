/*
 * Times small commits to a SQLite preference store in a temporary folder of its own. Run fills and
 * commits 200 keys first, then hands FrameStats.Measure a callback that changes five values and
 * commits them. The file sizes are read while the store is still open, and the folder is removed
 * last.
 */
using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>The preference store's per-frame commit: five keys changed, one transaction, WAL with synchronous=NORMAL.</summary>
public sealed class PrefsBench : IBenchmark
{
    public string Name => "prefs";
    public string Description => "per-frame commit of the SQLite preference store (5 keys upserted in one transaction)";
    public int Order => 1;

    const int Commits = 2000;
    const double TargetMs = 0.5;

    public bool Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var world = World.Create(new WorldOptions { LogSinks = [new ConsoleLogSink()] });
            using var store = SqlitePreferenceStore.InFolder(dir);
            for (int i = 0; i < 200; i++) store.SetInt("Key" + i, i);
            store.Commit();

            string[] names = ["Guest", "Hunter"];
            int n = 0;
            var stats = FrameStats.Measure(() =>
            {
                // The counter makes the values differ from call to call: n = 3 writes 3, 6, 9,
                // 0.003 and "Hunter".
                n++;
                store.SetInt("Cash", n);
                store.SetInt("Silver", n * 2);
                store.SetInt("XP", n * 3);
                store.SetFloat("Sensitivity", n * 0.001f);
                store.SetString("PlayerName", names[n & 1]);
                store.Commit();
            }, Commits, warmupFrames: 300, warmupSeconds: 1.0);

            Console.WriteLine("  method: a store of 200 keys; each commit changes 3 ints, a float and a text, then commits in one");
            Console.WriteLine("          transaction through reused prepared statements; timed and counted like a frame.");
            // SQLite normally removes the -wal file when the last connection closes, so its length
            // has to be read before the store is disposed.
            Console.WriteLine($"  transactions written: {store.Transactions}, file: {new FileInfo(store.FilePath).Length} bytes + log {new FileInfo(store.FilePath + "-wal").Length} bytes");
            stats.Print("commit");
            bool met = stats.MedianMs < TargetMs;
            Console.WriteLine($"  target: commit < {TargetMs} ms: {(met ? "met" : "MISSED")} (allocation is the SQLite provider's and is reported only)");
            Console.WriteLine($"prefs: commit_ms={stats.MedianMs:0.000} alloc_bytes_per_commit={stats.AllocBytesPerFrame:0.##}");
            return met;
        }
        finally
        {
            // The using declarations end with the try block, so store and world are disposed
            // before this delete.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
