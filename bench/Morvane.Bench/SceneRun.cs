/*
 * Runs a named scene in a real window and turns per-frame samples into figures and a verdict, for
 * benchmarks that differ only in scene, warm-up and logic target. Measure prepares a data folder
 * and an optional script, then collects samples in the host's AfterFrame callback. Each callback
 * compares the clock and the allocation counter with the values saved at the end of the one
 * before. Sorting, printing and the verdict wait until the host is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// One scene drawn in the window at 1280x720 on fixed 1/60 s steps: after the warm-up frames, the wall time
/// between drawn frames, the world step and the managed allocation of each frame are taken and reported on
/// the hunt's targets (the logic target can be wider for a crowd).
/// </summary>
static class SceneRun
{
    public const int Measured = 900;

    /// <summary>Runs the scene, prints the method, the figures and the summary line NAME: ...; true when the targets are met.</summary>
    public static bool Measure(string name, string scene, int warmup, string warmupNote, string? scriptText = null, double logicTarget = 0.5, string logicNote = "")
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{name}: skipped=no_display");
            return true;
        }
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-" + name + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        string? script = null;
        List<string> args = ["--scene", scene, "--data-dir", data, "--resolution", "1280x720",
            "--frames", (warmup + Measured + 1).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7"];
        if (scriptText != null)
        {
            // The script sits beside the data folder, not in it, so it needs its own delete at the
            // end.
            script = data + "-script.mvs";
            File.WriteAllText(script, scriptText);
            args.AddRange(["--script", script]);
        }
        // Sized up front so that adding samples does not grow the lists during the measured
        // frames.
        var frameMs = new List<double>(Measured);
        var logicMs = new List<double>(Measured);
        long allocated = 0;
        int allocatingFrames = 0, frame = 0;
        long lastTick = 0, lastAlloc = 0;
        RenderStats stats = default;
        var options = CommandLine.Parse([.. args]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install, ScriptedPlay.FromOptions))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                // Counts the bytes allocated by this thread only; work on other threads does not
                // show in the figure.
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                // frame starts at 0, so a warm-up of 300 skips frames 0 to 300 and records 301 to
                // 1200. That is why the host is asked for warmup + Measured + 1 frames.
                if (frame > warmup && frame <= warmup + Measured)
                {
                    frameMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                    logicMs.Add(h.Timings.StepMs);
                    if (alloc != lastAlloc) allocatingFrames++;
                    allocated += alloc - lastAlloc;
                    // Overwritten each time, so the printed triangles and draw calls are those of
                    // the last measured frame.
                    stats = h.LastStats;
                }
                frame++;
                lastTick = Stopwatch.GetTimestamp();
                // Both baselines are taken last, which keeps the callback's own time and
                // allocation out of the next sample.
                lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            };
            host.Run();
        }
        try
        {
            Directory.Delete(data, true);
            if (script != null) File.Delete(script);
        }
        catch (IOException) { }

        var f = frameMs.Order().ToArray();
        var l = logicMs.Order().ToArray();
        // The rate comes from the median frame time, so a few slow frames hardly move it. No
        // samples give 0 fps and a missed target.
        double median = Pct(f, 0.5), fps = median > 0 ? 1000.0 / median : 0, logic = Pct(l, 0.5);
        double allocPerFrame = frameMs.Count == 0 ? 0 : allocated / (double)frameMs.Count;
        Console.WriteLine(FormattableString.Invariant($"  method: Release build, window under Xvfb, fixed 1/60 s steps, {warmupNote} (first {warmup} frames),"));
        Console.WriteLine("          wall time between drawn frames; logic = input + world step");
        Console.WriteLine(FormattableString.Invariant($"  frame median/p99: {median:0.000} / {Pct(f, 0.99):0.000} ms ({fps:0.0} fps); logic median/p99 {logic:0.000} / {Pct(l, 0.99):0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"  triangles {stats.triangles}, draw calls {stats.drawCalls}; allocating frames {allocatingFrames} of {frameMs.Count}"));
        // Allocation is tested on the total, not the average: a single allocating frame among the
        // 900 misses the target.
        bool met = fps >= 120 && logic < logicTarget && allocated == 0;
        Console.WriteLine(FormattableString.Invariant($"  targets: >= 120 fps, logic < {logicTarget:0.##} ms{logicNote}, 0 bytes per steady frame: {(met ? "met" : "MISSED")}"));
        Console.WriteLine(FormattableString.Invariant($"{name}: fps={fps:0.0} logic_ms={logic:0.000} alloc_bytes_per_frame={allocPerFrame:0.##} triangles={stats.triangles} draw_calls={stats.drawCalls}"));
        return met;
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending array. With 900 samples, 0.5 reads index 449 and
    /// 0.99 reads index 890; an empty array gives 0.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
