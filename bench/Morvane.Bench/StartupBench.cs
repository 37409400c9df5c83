using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Morvane.Bench;

/// <summary>
/// Time from process start to the main menu's first drawn frame: the game is started as a player starts
/// it (a new process, a returning player's data folder, the window under Xvfb), five times; the median counts.
/// The first start, which makes the player's store and paints every picture into the data folder's cache, is
/// shown beside it. Target: 500 ms.
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the main menu's first drawn frame (new process, Release)";
    public int Order => 40;

    [GeneratedRegex(@"first_frame_ms=(\d+)")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"Start-up: (.+) took ([0-9.]+) ms")]
    private static partial Regex StageLine();

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped=no_display");
            return true;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Morvane.Desktop.dll");
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var times = new List<double>();
        double firstStart = -1;
        var stageTimes = new List<(string Name, List<double> Ms)>();
        // The first run creates the player's store; the measured runs are a returning player's starts.
        for (int run = 0; run < 6; run++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { exe, "--scene", "MainMenu", "--data-dir", data, "--frames", "2", "--resolution", "1280x720" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            var m = FirstFrame().Match(output);
            if (p.ExitCode != 0 || !m.Success) throw new InvalidOperationException($"the game exited with {p.ExitCode} without a first frame");
            double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (run > 0)
            {
                times.Add(ms);
                CollectStages(data, stageTimes);
            }
            else firstStart = ms;
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        times.Sort();
        double median = times[times.Count / 2];
        Console.WriteLine("  method: `dotnet Morvane.Desktop.dll --scene MainMenu` in a new process, returning player's store and");
        Console.WriteLine("          painted-picture cache, time from the process's start to the end of its first drawn frame; median of 5");
        Console.WriteLine(FormattableString.Invariant($"  first start (new store, pictures painted and cached): {firstStart:0} ms"));
        Console.WriteLine(FormattableString.Invariant($"  runs: {string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms"));
        // The game's own stage clock (its log file), median per stage over the measured runs.
        foreach (var (name, ms) in stageTimes)
        {
            ms.Sort();
            Console.WriteLine(FormattableString.Invariant($"  {name,-50} {ms[ms.Count / 2],7:0.0} ms"));
        }
        Console.WriteLine(FormattableString.Invariant($"startup: main_menu_first_frame_ms={median:0}"));
        return median <= 500;
    }

    /// <summary>Reads the last start's stage lines from the game's log and adds them per stage name.</summary>
    static void CollectStages(string data, List<(string Name, List<double> Ms)> into)
    {
        var logPath = Path.Combine(data, "morvane.log");
        if (!File.Exists(logPath)) return;
        var lines = File.ReadAllLines(logPath);
        int start = Array.FindLastIndex(lines, l => l.Contains("Start-up: stage runtime", StringComparison.Ordinal));
        if (start < 0) return;
        for (int i = start; i < lines.Length; i++)
        {
            var m = StageLine().Match(lines[i]);
            if (!m.Success) continue;
            string name = m.Groups[1].Value;
            double ms = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            int at = into.FindIndex(s => s.Name == name);
            if (at < 0) into.Add((name, [ms]));
            else into[at].Ms.Add(ms);
        }
    }
}
