using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Morvane.Bench;

/// <summary>
/// Time from process start to the main menu's first drawn frame, as a player starts the game: the release folder
/// (published here as packaging/publish.sh builds it: self-contained, trimmed, precompiled) started by its own
/// executable, a returning player's data folder, the window under the display; five starts, the median counts.
/// The first start, which makes the player's store and paints every picture into the data folder's cache, is
/// shown beside it. The development build (`dotnet Morvane.Desktop.dll`, code compiled as it runs) is started
/// in turn with it and reported as `dev_build_ms`. Target: 500 ms for the release.
/// </summary>
public sealed partial class StartupBench : IBenchmark
{
    public string Name => "startup";
    public string Description => "process start to the main menu's first drawn frame (new process, the release folder)";
    public int Order => 40;
    const int Runs = 5;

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
        var work = Path.Combine(Path.GetTempPath(), "morvane-bench-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var dev = new Build("development build", "dotnet", [Path.Combine(AppContext.BaseDirectory, "Morvane.Desktop.dll")], Path.Combine(work, "dev-data"));
            var release = Publish(Path.Combine(work, "release"), out string why) is { } exe
                ? new Build("release folder", exe, [], Path.Combine(work, "release-data"))
                : null;
            if (release == null) Console.WriteLine($"  the release folder could not be made ({why}); the development build is measured instead");
            // The first start creates the player's store and cache; the measured ones are a returning player's.
            // The two builds take turns so both see the same machine load.
            for (int run = 0; run <= Runs; run++)
            {
                release?.Start(run > 0);
                dev.Start(run > 0);
            }
            var measured = release ?? dev;
            Console.WriteLine("  method: the game started in a new process with `--scene MainMenu`, a returning player's store and");
            Console.WriteLine("          painted-picture cache; time from the process's start to the end of its first drawn frame; median of 5");
            foreach (var b in release == null ? [dev] : new[] { release, dev }) b.Print();
            Console.WriteLine("  stages of the " + measured.Label + " (the game's log, median per stage):");
            foreach (var (name, ms) in measured.Stages)
            {
                ms.Sort();
                Console.WriteLine(FormattableString.Invariant($"    {name,-52} {ms[ms.Count / 2],7:0.0} ms"));
            }
            double median = measured.Median;
            Console.WriteLine(FormattableString.Invariant($"startup: main_menu_first_frame_ms={median:0} dev_build_ms={dev.Median:0} measured={(release != null ? "release" : "dev")}"));
            return median <= 500;
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>Publishes the release folder for this machine; null (with the reason) where that cannot be done.</summary>
    static string? Publish(string into, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        {
            why = "only linux-x64 has a publish profile here";
            return null;
        }
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Morvane.sln"))) root = root.Parent;
        if (root == null)
        {
            why = "no source tree above the benchmark";
            return null;
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root.FullName };
        foreach (var a in new[] { "publish", "src/Morvane.Desktop", "-p:PublishProfile=linux-x64", "-o", into, "-nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var exe = Path.Combine(into, "Morvane.Desktop");
        if (p.ExitCode == 0 && File.Exists(exe)) return exe;
        why = $"dotnet publish exited with {p.ExitCode}: {(output + err.Result).Trim().Split('\n').LastOrDefault()}";
        return null;
    }

    sealed class Build(string label, string program, string[] leading, string data)
    {
        public string Label => label;
        public readonly List<double> Times = [];
        public double FirstStart = -1;
        public readonly List<(string Name, List<double> Ms)> Stages = [];

        public double Median
        {
            get
            {
                var t = Times.Order().ToList();
                return t[t.Count / 2];
            }
        }

        public void Start(bool measured)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in leading) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--scene", "MainMenu", "--data-dir", data, "--frames", "2", "--resolution", "1280x720" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            var m = FirstFrame().Match(output);
            if (p.ExitCode != 0 || !m.Success) throw new InvalidOperationException($"the {label} exited with {p.ExitCode} without a first frame");
            double ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            if (!measured)
            {
                FirstStart = ms;
                return;
            }
            Times.Add(ms);
            CollectStages();
        }

        public void Print()
        {
            Console.WriteLine(FormattableString.Invariant($"  {label}: first start (new store, pictures painted and cached) {FirstStart:0} ms; runs {string.Join(", ", Times.Order().Select(t => t.ToString("0", CultureInfo.InvariantCulture)))} ms; median {Median:0} ms"));
        }

        /// <summary>Reads the last start's stage lines from the game's log and adds them per stage name.</summary>
        void CollectStages()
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
                int at = Stages.FindIndex(s => s.Name == name);
                if (at < 0) Stages.Add((name, [ms]));
                else Stages[at].Ms.Add(ms);
            }
        }
    }
}
