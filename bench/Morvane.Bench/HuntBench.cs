using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// The first hunting level drawn in the window at 1280x720 with a fresh player: the scope idles on the
/// meadow while the animals graze. Reports the frame rate, the world step (game logic) per frame, the
/// managed allocation per steady frame and the triangles drawn.
/// Targets: at least 60 fps, logic under 1 ms, no managed allocation per steady frame.
/// </summary>
public sealed class HuntBench : IBenchmark
{
    public string Name => "hunt";
    public string Description => "first hunting level in the window at 1280x720: fps, logic, allocation, triangles";
    public int Order => 60;

    // Past the briefing fly-over, so the measured frames are the steady hunt.
    const int Warmup = 900;
    const int Measured = 900;

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display (DISPLAY unset): run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            Console.WriteLine("hunt: skipped=no_display");
            return true;
        }
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-hunt-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);

        var frameMs = new List<double>(Measured);
        var logicMs = new List<double>(Measured);
        long allocated = 0;
        int allocatingFrames = 0, frame = 0;
        long lastTick = 0, lastAlloc = 0;
        RenderStats stats = default;
        var options = CommandLine.Parse(["--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720",
            "--frames", (Warmup + Measured + 1).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7"]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                if (frame > Warmup)
                {
                    frameMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                    logicMs.Add(h.Timings.StepMs);
                    if (alloc != lastAlloc) allocatingFrames++;
                    allocated += alloc - lastAlloc;
                    stats = h.LastStats;
                }
                frame++;
                lastTick = Stopwatch.GetTimestamp();
                lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            };
            int exit = host.Run();
            if (exit != 0) throw new InvalidOperationException($"the hunt exited with {exit}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        var (killFps, killFrames) = MeasureKillCam(data + "-killcam");

        var f = frameMs.Order().ToArray();
        var l = logicMs.Order().ToArray();
        double median = Pct(f, 0.5), fps = median > 0 ? 1000.0 / median : 0, logic = Pct(l, 0.5);
        double allocPerFrame = frameMs.Count == 0 ? 0 : allocated / (double)frameMs.Count;
        Console.WriteLine("  method: Release build, window under Xvfb, fixed 1/60 s steps, first 900 frames (the briefing) skipped,");
        Console.WriteLine("          wall time between drawn frames; logic = input + world step; allocation per frame from");
        Console.WriteLine("          GC.GetAllocatedBytesForCurrentThread around frames");
        Console.WriteLine(FormattableString.Invariant($"  frame median/p99: {median:0.000} / {Pct(f, 0.99):0.000} ms ({fps:0.0} fps)"));
        Console.WriteLine(FormattableString.Invariant($"  logic median/p99: {logic:0.000} / {Pct(l, 0.99):0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"  triangles {stats.triangles}, draw calls {stats.drawCalls}; allocating frames {allocatingFrames} of {frameMs.Count}"));
        Console.WriteLine(FormattableString.Invariant($"  bullet camera: {killFrames} frames in flight, median {killFps:0.0} fps (tests/scripts/killshot.mvs)"));
        Console.WriteLine(FormattableString.Invariant($"hunt: fps={fps:0.0} logic_ms={logic:0.000} alloc_bytes_per_frame={allocPerFrame:0} triangles={stats.triangles} killcam_fps={killFps:0.0}"));
        return fps >= 60 && logic < 1.0 && allocPerFrame == 0 && killFps >= 60;
    }

    /// <summary>Plays the kill-shot script in the window and times the frames while the bullet flies.</summary>
    static (double Fps, int Frames) MeasureKillCam(string data, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var script = Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "tests", "scripts", "killshot.mvs");
        if (!File.Exists(script)) { Console.WriteLine("  bullet camera: killshot.mvs not found, skipped"); return (0, 0); }
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var times = new List<double>();
        long last = 0;
        var options = CommandLine.Parse(["--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720", "--seed", "5", "--fixed-dt", "0.0166667", "--script", script]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install, ScriptedPlay.FromOptions))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                h.World.Enter();
                if (last != 0 && GameController.Exists && GameController.Instance.IsAction) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                last = now;
            };
            int exit = host.Run();
            if (exit != 0) Console.WriteLine($"  bullet camera: the kill-shot script exited with {exit}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (times.Count == 0) return (0, 0);
        var sorted = times.Order().ToArray();
        double median = Pct(sorted, 0.5);
        return (median > 0 ? 1000.0 / median : 0, times.Count);
    }

    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
