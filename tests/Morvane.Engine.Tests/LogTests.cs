/*
 * Checks the log file sink: line format, when buffered lines reach the disk, rotation by size, and
 * what happens when the file cannot be written. The tests pass in their own clock where time
 * matters, so stamps are exact and no test has to sleep. Files are read back from a temporary
 * folder, often while the sink still holds them open. ConsoleCapture swaps the error stream of the
 * whole process, which is why these tests sit in a collection that does not run in parallel.
 */
using System.Text.RegularExpressions;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection(ConsoleCapture.Name)]
public partial class LogTests
{
    static readonly DateTime Noon = new(2026, 1, 31, 12, 4, 5, 123, DateTimeKind.Utc);

    /// <summary>
    /// The sink still has the file open for writing, so the reader must share write access.
    /// File.ReadAllText does not, and on Windows it would fail with a sharing violation.
    /// </summary>
    static string Read(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void Lines_carry_a_fixed_utc_stamp_and_level_and_problems_reach_the_disk_at_once()
    {
        using var dir = new TempFolder();
        var sink = new FileLogSink(dir.Path, utcClock: () => Noon);
        using (var world = World.Create(new WorldOptions { LogSinks = [sink] }))
        {
            Log.Info("hunt started");
            Assert.Equal("", Read(sink.FilePath)); // buffered until flushed
            Log.Warning("Jäger 🦌 missed");
            // The warning takes the buffered info line to disk with it, in order.
            Assert.Equal("2026-01-31T12:04:05.123Z [info] hunt started\n2026-01-31T12:04:05.123Z [warn] Jäger 🦌 missed\n", Read(sink.FilePath));
            Log.Debug("d");
            Log.Error("e");
            world.Log.Flush();
        }
        // Closing the world closes the file; a second run appends.
        using (var again = new FileLogSink(dir.Path, utcClock: () => Noon.AddHours(30)))
            again.Write(LogLevel.Info, "second run");
        var lines = Read(Path.Combine(dir.Path, "morvane.log")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Skips the two lines checked above. 30 hours after 12:04:05 on 31 January is 18:04:05 on
        // 1 February.
        Assert.Equal(["2026-01-31T12:04:05.123Z [debug] d", "2026-01-31T12:04:05.123Z [error] e", "2026-02-01T18:04:05.123Z [info] second run"], lines[2..]);
    }

    [Fact]
    public void Ordinary_lines_reach_the_disk_within_a_second_so_a_killed_game_keeps_them()
    {
        using var dir = new TempFolder();
        var now = Noon;
        using var sink = new FileLogSink(dir.Path, utcClock: () => now);
        sink.Write(LogLevel.Info, "spawned");
        now = now.AddMilliseconds(400);
        sink.Write(LogLevel.Info, "grazing");
        Assert.Equal("", Read(sink.FilePath));
        // The clock now stands 1.1 seconds after the first line, so this write also brings out the
        // two before it.
        now = now.AddMilliseconds(700);
        sink.Write(LogLevel.Debug, "fled");
        Assert.Equal(3, Read(sink.FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    /// <summary>
    /// A line left by the earlier run would not match, and parsing its empty group as a number
    /// would throw.
    /// </summary>
    [GeneratedRegex(@"Z \[info\] line (\d+) x+$")]
    private static partial Regex NumberedLine();

    [Fact]
    public void The_file_rotates_at_its_size_and_keeps_the_newest_lines_in_order()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("morvane.log"), new string('o', 900) + "\n"); // left by an earlier run
        using (var sink = new FileLogSink(dir.Path, maxBytes: 1024, keepFiles: 3, utcClock: () => Noon))
            for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"line {i} " + new string('x', 60));

        var names = Directory.GetFiles(dir.Path).Select(f => Path.GetFileName(f)).Order().ToList();
        // keepFiles counts the rotated files only, so the live file makes four.
        Assert.Equal(["morvane.log", "morvane.log.1", "morvane.log.2", "morvane.log.3"], names);
        var numbers = new List<int>();
        // Goes from the oldest file to the live one, so the numbers come out in the order they
        // were written.
        foreach (var name in new[] { "morvane.log.3", "morvane.log.2", "morvane.log.1", "morvane.log" })
        {
            var text = File.ReadAllText(dir.File(name));
            Assert.InRange(text.Length, 1, 1024);
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                numbers.Add(int.Parse(NumberedLine().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Each file holds about ten of these lines, so the early ones are gone. What remains must
        // be an unbroken run ending at 199; a gap, a repeat or a swap fails.
        Assert.Equal(Enumerable.Range(200 - numbers.Count, numbers.Count), numbers);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_never_reaches_the_game_and_warns_once()
    {
        using var dir = new TempFolder();
        // A plain file where a folder is needed, so nothing can be created beneath it.
        var blocker = dir.File("blocked");
        File.WriteAllText(blocker, "");
        using var console = new ConsoleCapture();

        // The folder cannot be created.
        using (var sink = new FileLogSink(Path.Combine(blocker, "logs")))
        {
            for (int i = 0; i < 5; i++) sink.Write(LogLevel.Error, "lost");
            sink.Flush();
            Assert.False(sink.IsWriting);
        }

        // Rotation fails part-way (a folder sits where the old file goes).
        Directory.CreateDirectory(dir.File("morvane.log.1"));
        // Lines are about 61 bytes each, so the 300-byte limit is reached around the fifth one and
        // rotation runs into this folder.
        File.WriteAllText(Path.Combine(dir.File("morvane.log.1"), "inside"), "x");
        using (var sink = new FileLogSink(dir.Path, maxBytes: 300))
        {
            for (int i = 0; i < 50; i++) sink.Write(LogLevel.Info, "filler line of some length " + i);
            Assert.False(sink.IsWriting);
            sink.Flush();
        }

        var warnings = console.Text.Split('\n').Where(l => l.Contains(dir.Path, StringComparison.Ordinal)).ToList();
        // One warning from each sink, however many lines it lost.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("cannot be written", w, StringComparison.Ordinal));
    }
}

/// <summary>Captures the process console's error stream; tests using it never run beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCapture : IDisposable
{
    public const string Name = "console";
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the old writer before it
    /// is replaced.
    /// </summary>
    readonly TextWriter previous = Console.Error;
    readonly StringWriter capture = new();
    public ConsoleCapture() => Console.SetError(TextWriter.Synchronized(capture));
    public string Text => capture.ToString();
    public void Dispose() => Console.SetError(previous);
}
