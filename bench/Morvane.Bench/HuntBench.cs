/*
 * Times a hunt through one callback whose frame counter moves it through warm-up, recording a
 * frame, 900 measured frames and two runs at lower render scales. Between measured frames it
 * replays the recording with BareLoop, outside the timed interval. When that host is disposed,
 * MeasureKillCam opens a second one with its own data directory and times only the frames in which
 * the game reports action. Run then turns the lists into medians and percentiles with Pct and
 * combines both runs into one verdict.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// The first hunting level drawn in the window at 1280x720 with a fresh player: the scope idles on the
/// meadow while the animals graze. Reports the frame rate, the world step (game logic) per frame, the
/// managed allocation per steady frame and the triangles drawn; in the same window a bare Raylib loop replays
/// one captured frame's draws after every measured frame, so the ratio shows what the host adds.
/// Targets: at least 120 fps, p99 frame at most 12 ms, ratio at most 1.15, logic under 0.5 ms, no managed
/// allocation per steady frame. The 3D view is also timed at render scales 0.75 and 0.5.
/// </summary>
public sealed class HuntBench : IBenchmark
{
    public string Name => "hunt";
    public string Description => "first hunting level in the window at 1280x720: fps, logic, allocation, triangles";
    public int Order => 60;

    // Past the briefing fly-over, so the measured frames are the steady hunt.
    const int Warmup = 900;
    /// <summary>
    /// Frames 901 to 1800 are measured, and frame 1801 is left untimed because the first scale
    /// change follows it.
    /// </summary>
    const int Measured = 900;
    /// <summary>
    /// Frames per render scale: 1802 to 2101 run at 0.75 and 2102 to 2401 at 0.5. That makes 2,402
    /// frames in all, matching the --frames value below.
    /// </summary>
    const int ScaleFrames = 300;

    public bool Run()
    {
        // Returning true lets a machine without a display skip the bench instead of failing it.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display (DISPLAY unset): run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            Console.WriteLine("hunt: skipped=no_display");
            return true;
        }
        // The process id keeps runs going on at the same time apart. A directory left by an
        // earlier process with that id is removed, because stored progress would mean the player
        // is no longer fresh.
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-hunt-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);

        var frameMs = new List<double>(Measured);
        var logicMs = new List<double>(Measured);
        var sceneMs = new List<double>(Measured);
        var uiMs = new List<double>(Measured);
        var presentMs = new List<double>(Measured);
        var bareMs = new List<double>(Measured);
        var defaultMs = new List<double>(Measured);
        BareLoop? bare = null;
        // Both keys are exact in binary, so the same float literals find their lists again in the
        // callback.
        var scaled = new Dictionary<float, List<double>> { [0.75f] = new(ScaleFrames), [0.5f] = new(ScaleFrames) };
        long allocated = 0;
        int allocatingFrames = 0, frame = 0;
        long lastTick = 0, lastAlloc = 0;
        RenderStats stats = default;
        // -1 means not read yet; the first measured frame replaces it.
        int quality = -1;
        var options = CommandLine.Parse(["--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720",
            "--frames", (Warmup + Measured + 2 * ScaleFrames + 2).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7"]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install))
        {
            host.AfterFrame = h =>
            {
                // Time and allocation are read before any other work and stored again at the very
                // end, so the bare replay and the list additions fall outside the next difference.
                long now = Stopwatch.GetTimestamp();
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                var r = h.Renderer!;
                if (frame > Warmup && frame <= Warmup + Measured)
                {
                    frameMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                    logicMs.Add(h.Timings.StepMs);
                    sceneMs.Add(h.Timings.SceneMs);
                    uiMs.Add(h.Timings.UiMs);
                    presentMs.Add(h.Timings.PresentMs);
                    if (alloc != lastAlloc) allocatingFrames++;
                    allocated += alloc - lastAlloc;
                    stats = h.LastStats;
                    // Read once, after entering the host's world, because QualitySettings is
                    // reached through static members. The allocation counter was read earlier, so
                    // nothing done here is counted.
                    if (quality < 0) { h.World.Enter(); quality = Morvane.Engine.QualitySettings.GetQualityLevel(); }
                    // A bare frame after every host frame, so both loops see the same machine load.
                    if (frame % 2 == 0) bareMs.Add(bare!.ShadedFrame());
                    else defaultMs.Add(bare!.Frame());
                }
                else if (frame > Warmup + Measured + 1)
                {
                    // Frame 2101 is the last one drawn at 0.75; the change to 0.5 is made in that
                    // frame's own callback, after its time has been stored.
                    float scale = frame <= Warmup + Measured + 1 + ScaleFrames ? 0.75f : 0.5f;
                    scaled[scale].Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                }
                // Recording is switched on after frame 899, so the lists hold the draws of frame
                // 900.
                if (frame == Warmup - 1) { r.capture = new(4096); r.captureInstanced = new(256); r.captureShaded = new(4096); }
                if (frame == Warmup)
                {
                    // The first measured frame is the next one, so bare is set before it is used.
                    // The loop holds these same lists, and clearing the renderer's fields leaves
                    // them unchanged for each replay.
                    bare = new BareLoop(r.capture!, r.captureInstanced!, r.capturedProjection, r.capturedView, r.captureShaded, r.capturedShadowSize, r.capturedShadowView, r.capturedShadowProjection, r.capturedCameras);
                    r.capture = null;
                    r.captureInstanced = null;
                    r.captureShaded = null;
                    // Untimed passes through both replay paths take the first-call costs before
                    // any bare frame is recorded.
                    for (int i = 0; i < 30; i++) { bare.Frame(); bare.ShadedFrame(); }
                }
                // The render-scale runs follow the measured frames.
                if (frame == Warmup + Measured + 1) Morvane.Engine.QualitySettings.renderScale = 0.75f;
                // Set at the end of a frame, so it first applies to the following one.
                if (frame == Warmup + Measured + 1 + ScaleFrames) Morvane.Engine.QualitySettings.renderScale = 0.5f;
                frame++;
                lastTick = Stopwatch.GetTimestamp();
                lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            };
            int exit = host.Run();
            // Released while the host still exists, and before the exit code is checked, so a
            // failed run frees the shader and shadow map too. It is null if the run ended before
            // frame 900.
            bare?.Dispose();
            if (exit != 0) throw new InvalidOperationException($"the hunt exited with {exit}");
        }
        // A directory that is still in use is left behind rather than failing a finished
        // measurement.
        try { Directory.Delete(data, true); } catch (IOException) { }

        // Runs after the first host is disposed, so the two windows do not share the machine while
        // either is being timed.
        var (killFps, killFrames) = MeasureKillCam(data + "-killcam");

        var f = frameMs.Order().ToArray();
        var l = logicMs.Order().ToArray();
        // Pct gives 0 for an empty list, and fps then becomes 0 instead of infinity, which misses
        // the target. A median of 8 ms gives 125 fps, just above the 120 required.
        double median = Pct(f, 0.5), fps = median > 0 ? 1000.0 / median : 0, logic = Pct(l, 0.5), p99 = Pct(f, 0.99);
        var b = bareMs.Order().ToArray();
        // The floor avoids division by zero; with no bare frames the ratio becomes huge and misses
        // its target.
        double bareMedian = Pct(b, 0.5), ratio = median / Math.Max(bareMedian, 1e-6);
        var dflt = defaultMs.Order().ToArray();
        double defaultMedian = Pct(dflt, 0.5), ratioDefault = median / Math.Max(defaultMedian, 1e-6);
        double Fps(float scale) { var a = scaled[scale].Order().ToArray(); double m = Pct(a, 0.5); return m > 0 ? 1000.0 / m : 0; }
        double fps75 = Fps(0.75f), fps50 = Fps(0.5f);
        double allocPerFrame = frameMs.Count == 0 ? 0 : allocated / (double)frameMs.Count;
        Console.WriteLine("  method: Release build, window under Xvfb, fixed 1/60 s steps, first 900 frames (the briefing) skipped,");
        Console.WriteLine("          wall time between drawn frames; logic = input + world step; allocation per frame from");
        Console.WriteLine("          GC.GetAllocatedBytesForCurrentThread around frames");
        Console.WriteLine("          ratio = host frame median / median of a bare Raylib loop replaying one captured frame's draws");
        Console.WriteLine("          through the host's own programs, textures and uniforms (every other measured frame); ratio_default");
        Console.WriteLine("          replays the same meshes through Raylib's default material (the frames in between)");
        Console.WriteLine(FormattableString.Invariant($"  frame median/p99: {median:0.000} / {p99:0.000} ms ({fps:0.0} fps)"));
        Console.WriteLine(FormattableString.Invariant($"  bare frame median/p99: {bareMedian:0.000} / {Pct(b, 0.99):0.000} ms, default material {defaultMedian:0.000} / {Pct(dflt, 0.99):0.000} ms ({bare?.Triangles} triangles, {bare?.Draws} draws)"));
        Console.WriteLine(FormattableString.Invariant($"  render scale 1.0 / 0.75 / 0.5: {fps:0.0} / {fps75:0.0} / {fps50:0.0} fps"));
        Console.WriteLine(FormattableString.Invariant($"  logic median/p99: {logic:0.000} / {Pct(l, 0.99):0.000} ms"));
        double Med(List<double> x) => Pct([.. x.Order()], 0.5);
        Console.WriteLine(FormattableString.Invariant($"  host frame split (medians): step {logic:0.000} ms, 3D sent {Med(sceneMs):0.000} ms, UI sent {Med(uiMs):0.000} ms, swap (waits for the picture) {Med(presentMs):0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"  triangles {stats.triangles}, draw calls {stats.drawCalls}; allocating frames {allocatingFrames} of {frameMs.Count}"));
        Console.WriteLine(FormattableString.Invariant($"  quality level {quality}: shadow map {stats.shadowMapSize}² ({stats.shadowTaps} filter reads, {stats.shadowCasters} casters), 3D view {stats.viewWidth}x{stats.viewHeight}"));
        Console.WriteLine(FormattableString.Invariant($"  bullet camera: {killFrames} frames in flight, median {killFps:0.0} fps (tests/scripts/killshot.mvs)"));
        // The kill-shot run counts as well: without its script, or without a frame in action,
        // killFps is 0 and the bench misses. The allocation test is on the exact total.
        bool met = fps >= 120 && p99 <= 12 && ratio <= 1.15 && logic < 0.5 && allocated == 0 && killFps >= 60;
        Console.WriteLine($"  targets: >= 120 fps, p99 <= 12 ms, ratio <= 1.15, logic < 0.5 ms, 0 bytes per steady frame: {(met ? "met" : "MISSED")}");
        Console.WriteLine(FormattableString.Invariant($"hunt: fps={fps:0.0} p99_ms={p99:0.00} ratio={ratio:0.000} ratio_default={ratioDefault:0.000} logic_ms={logic:0.000} alloc_bytes_per_frame={allocPerFrame:0.##} triangles={stats.triangles} draw_calls={stats.drawCalls} fps_scale_075={fps75:0.0} fps_scale_050={fps50:0.0} killcam_fps={killFps:0.0} quality={quality} shadow_map={stats.shadowMapSize} shadow_casters={stats.shadowCasters}"));
        return met;
    }

    /// <summary>Plays the kill-shot script in the window and times the frames while the bullet flies.</summary>
    static (double Fps, int Frames) MeasureKillCam(string data, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        var script = Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "tests", "scripts", "killshot.mvs");
        // Zero frames and zero fps stand for no measurement, the same result as a script that
        // never reaches the action.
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
                // The first callback has no earlier time to subtract. Exists is tested before
                // Instance is used.
                if (last != 0 && GameController.Exists && GameController.Instance.IsAction) times.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                // Updated on every frame, in action or not, so the first frame of the flight
                // measures its own interval and not the time since an earlier shot.
                last = now;
            };
            int exit = host.Run();
            // Reported without throwing, so the frames timed before the script ended still count.
            if (exit != 0) Console.WriteLine($"  bullet camera: the kill-shot script exited with {exit}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        if (times.Count == 0) return (0, 0);
        var sorted = times.Order().ToArray();
        double median = Pct(sorted, 0.5);
        return (median > 0 ? 1000.0 / median : 0, times.Count);
    }

    /// <summary>
    /// Nearest rank without interpolation, so the result is one of the samples. For 900 values, p =
    /// 0.99 gives ceil(891) - 1 = 890 and p = 0.5 gives 449, the lower of the two middle ones. The
    /// clamp keeps p = 0 from giving index -1, and the array must be sorted ascending.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
