/*
 * Drives the whole measurement from one callback that the host runs after a frame, with a local
 * frame counter choosing the phase: warm up, record one frame's draws, then time host frames and
 * replay the recording between them. Run first starts a separate process for the start-up time,
 * then blocks in host.Run while the callback fills the lists and sums it captured. Those are
 * sorted, reduced by Percentile and held against the targets only once the host has returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morvane.Desktop;
using Raylib_cs;

namespace Morvane.Bench;

/// <summary>
/// The demo scene drawn in the real window at 1280x720, and in the same run a bare Raylib loop drawing the
/// same meshes with the same matrices, so the ratio shows what the host costs over raw drawing.
/// Targets: at least 60 fps, ratio at most 1.25, no managed allocation per steady frame.
/// </summary>
public sealed class DesktopBench : IBenchmark
{
    public string Name => "desktop";
    public string Description => "demo scene in the window at 1280x720 vs a bare Raylib loop of the same meshes";
    public int Order => 50;

    /// <summary>
    /// Frames 0 to 239 warm up and frame 240 is recorded; none of them is timed. The timed frames
    /// are 241 to 1140, so the host is asked for Warmup + Measured + 1 = 1141 frames.
    /// </summary>
    const int Warmup = 240;
    const int Measured = 900;
    const double TargetFps = 60, TargetRatio = 1.25;

    public bool Run()
    {
        // An unset and an empty DISPLAY both count as no display. Returning true keeps a headless
        // machine from showing up as a missed target.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display (DISPLAY unset): run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            Console.WriteLine("desktop: skipped=no_display");
            return true;
        }
        // The child process has exited by the time this returns, so it does not compete with the
        // window opened below.
        double startup = MeasureStartup();

        var hostMs = new List<double>(Measured);
        long allocated = 0;
        int allocatingFrames = 0;
        RenderStats stats = default;
        BareLoop? bareLoop = null;
        long lastTick = 0, lastAlloc = 0;
        int frame = 0;

        var options = CommandLine.Parse(["--demo", "--resolution", "1280x720", "--frames", (Warmup + Measured + 1).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "11"]).Options!;
        using var host = new DesktopHost(options);
        var bareMs = new List<double>(Measured);
        var defaultMs = new List<double>(Measured);
        double stepSum = 0, sceneSum = 0, uiSum = 0, presentSum = 0;
        host.AfterFrame = h =>
        {
            // Both counters are read first in the callback and stored again as its last act, so a
            // difference spans one host frame and leaves out the bare replay and the bookkeeping
            // done here.
            long now = Stopwatch.GetTimestamp();
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            var r = h.Renderer!;
            if (frame > Warmup)
            {
                hostMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                // Separates one burst from a steady trickle: 9,000 bytes in a single frame and 10
                // bytes in each of 900 frames give the same average.
                if (alloc != lastAlloc) allocatingFrames++;
                allocated += alloc - lastAlloc;
                var tm = h.Timings;
                stepSum += tm.StepMs; sceneSum += tm.SceneMs; uiSum += tm.UiMs; presentSum += tm.PresentMs;
                // A bare frame after every host frame, so both loops see the same machine load.
                if (frame % 2 == 0) bareMs.Add(bareLoop!.ShadedFrame());
                else defaultMs.Add(bareLoop!.Frame());
            }
            // Set after frame 239, so frame 240 is the one recorded. The numbers are starting
            // capacities, not limits.
            if (frame == Warmup - 1) { r.capture = new(4096); r.captureInstanced = new(256); r.captureShaded = new(4096); }
            if (frame == Warmup)
            {
                // One frame's draws, replayed by the bare loop.
                stats = h.LastStats;
                // Built at the end of frame 240, before any frame passes the frame > Warmup test,
                // which is why bareLoop! holds above. The loop keeps the very lists it is given,
                // so the renderer's references are dropped next and the replay stays that one
                // frame.
                bareLoop = new BareLoop(r.capture!, r.captureInstanced!, r.capturedProjection, r.capturedView, r.captureShaded, r.capturedShadowSize, r.capturedShadowView, r.capturedShadowProjection, r.capturedCameras);
                r.capture = null;
                r.captureInstanced = null;
                r.captureShaded = null;
                // Runs both replay paths untimed, so first-call costs such as JIT compilation stay
                // out of bareMs and defaultMs.
                for (int i = 0; i < 30; i++) { bareLoop.Frame(); bareLoop.ShadedFrame(); }
            }
            frame++;
            lastTick = Stopwatch.GetTimestamp();
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        };
        int exit = host.Run();
        if (exit != 0) throw new InvalidOperationException($"the demo exited with {exit}");

        var hs = hostMs.Order().ToArray();
        var bs = bareMs.Order().ToArray();
        // Guards the means below against division by zero. With no measured frame the medians are
        // NaN, and since comparisons with NaN are false, the targets count as missed.
        int n = Math.Max(1, hs.Length);
        double hostMedian = Percentile(hs, 0.5), bareMedian = Percentile(bs, 0.5);
        double fps = 1000.0 / hostMedian;
        // The floor keeps a zero median from dividing. A host median of 2.4 ms over a bare one of
        // 2.0 ms gives 1.2, inside the 1.25 allowed.
        double ratio = hostMedian / Math.Max(bareMedian, 1e-6);
        var ds = defaultMs.Order().ToArray();
        double defaultMedian = Percentile(ds, 0.5), ratioDefault = hostMedian / Math.Max(defaultMedian, 1e-6);
        double allocPerFrame = (double)allocated / Math.Max(1, hs.Length);

        Console.WriteLine("  method: the demo (--demo) in a 1280x720 window under the current display, stepped at a fixed 1/60 s");
        Console.WriteLine($"          without vsync; after {Warmup} warm-up frames, {Measured} frames timed from one frame's end to the next");
        Console.WriteLine("          (world step, drawing, UI, buffer swap). In the same window, a bare loop: BeginDrawing, clear,");
        Console.WriteLine("          the same draws in the same order with the same matrices, programs, textures and uniforms, EndDrawing,");
        Console.WriteLine("          one frame after every measured host frame, so both loops share the machine's load; every other one");
        Console.WriteLine("          replays the meshes through Raylib's default material instead (ratio_default).");
        Console.WriteLine("          Allocation is this thread's allocated-bytes counter across the measured frames.");
        Console.WriteLine($"  scene per frame:        {stats.triangles} triangles, {stats.drawCalls} draw calls, {stats.renderersDrawn} renderers drawn, {stats.renderersCulled} culled, {stats.particles} particles");
        Console.WriteLine($"  bare loop per frame:    {bareLoop?.Triangles} triangles, {bareLoop?.Draws} draw calls");
        Console.WriteLine($"  host frame split (mean): step {stepSum / n:0.00} ms, 3D {sceneSum / n:0.00} ms, UI {uiSum / n:0.00} ms, swap {presentSum / n:0.00} ms");
        Console.WriteLine($"  host frame median/p99:  {hostMedian:0.000} / {Percentile(hs, 0.99):0.000} ms");
        Console.WriteLine($"  bare frame median/p99:  {bareMedian:0.000} / {Percentile(bs, 0.99):0.000} ms");
        Console.WriteLine($"  default-material bare:  {defaultMedian:0.000} / {Percentile(ds, 0.99):0.000} ms");
        Console.WriteLine($"  ratio host / bare:      {ratio:0.000}");
        Console.WriteLine($"  allocated per frame:    {allocPerFrame:0.##} bytes ({allocated} in total, {allocatingFrames} frames allocated)");
        Console.WriteLine($"  start-up to first frame: {startup:0} ms (a fresh process: --demo --frames 1)");
        // Tests the total rather than the average: 40 bytes in one of 900 frames print as 0.04 per
        // frame and still miss. The default-material ratio and the start-up time are only
        // reported.
        bool met = fps >= TargetFps && ratio <= TargetRatio && allocated == 0;
        Console.WriteLine($"  targets: >= {TargetFps} fps, ratio <= {TargetRatio}, 0 bytes per steady frame: {(met ? "met" : "MISSED")}");
        Console.WriteLine(FormattableString.Invariant($"desktop: fps={fps:0.0} ratio={ratio:0.000} ratio_default={ratioDefault:0.000} alloc_bytes_per_frame={allocPerFrame:0.##} startup_ms={startup:0}"));
        return met;
    }

    /// <summary>Process start to the first drawn frame of a fresh demo process, as the host reports it.</summary>
    static double MeasureStartup()
    {
        var dll = typeof(DesktopHost).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", [dll, "--demo", "--frames", "1", "--fixed-dt", "0.0166667"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the demo process");
        // Standard error is drained in the background while standard output is read to its end;
        // otherwise a child that filled the error pipe would block and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        const string key = "first_frame_ms=";
        // Without the key in the output the result is NaN, which is printed but does not change
        // the verdict.
        int at = output.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return double.NaN;
        // With the key at index 20 its 15 characters end at 35; for "412.5" the scan stops at 40,
        // so 40 - 20 - 15 = 5 characters are parsed.
        int end = at + key.Length;
        while (end < output.Length && (char.IsDigit(output[end]) || output[end] == '.')) end++;
        return double.Parse(output.AsSpan(at + key.Length, end - at - key.Length), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Interpolates between the two nearest ranks of an ascending array. For 900 values and p =
    /// 0.99 the rank is 890.01, so the result is element 890 plus 1% of the step to element 891. An
    /// empty array gives NaN.
    /// </summary>
    static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return double.NaN;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
