/*
 * Runs the game in a real window twice, first resting on the main page and then with the store
 * open, and compares the frames. Run calls Measure for both passes; a pass writes a temporary play
 * script, starts its own DesktopHost with it and does its sampling in the host's AfterFrame
 * callback. That callback counts frames on the wanted screen, collects samples after the warm-up
 * and asks the game to quit once it has enough. The store pass alone decides the result; the main
 * page's numbers are printed for comparison.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// The weapon store in the window at 1280x720: a returning player opens it from the main page and the rifle on
/// the turntable is kept turning (as if dragged) while frames are timed. Reports the frame rate and the managed
/// allocation per steady frame. Targets: at least 120 fps, no allocation per steady frame.
/// </summary>
public sealed class StoreBench : IBenchmark
{
    public string Name => "store";
    public string Description => "weapon store with the rifle turning, in the window at 1280x720: fps, allocation";
    public int Order => 62;

    /// <summary>
    /// Counted in frames on the wanted screen, not since start. The callback tests the count before
    /// raising it, so the first sample covers the time between the 241st and 242nd such callbacks.
    /// </summary>
    const int Warmup = 240;
    const int Measured = 900;

    /// <summary>
    /// Measure removes the tap line by its exact text to make the main-page pass. If that line
    /// changes here but not there, the replacement finds nothing and both passes open the store.
    /// </summary>
    const string Script = """
        set pref TutorialID int 20
        set pref StartLanguageSelect int 1
        set pref RateUsCounter int 50
        until 30 text "LEADERBOARD"
        wait 1
        tap handler:OnInventoryButtonClick
        wait 60
        """;

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("  no display (DISPLAY unset): run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            Console.WriteLine("store: skipped=no_display");
            return true;
        }
        // The main page under the same load first, so the store's own cost can be told from the machine's.
        var (menuFps, _, menuAlloc, _) = Measure(store: false);
        var (fps, p99, allocPerFrame, met) = Measure(store: true);
        Console.WriteLine(FormattableString.Invariant($"  main page alone: {menuFps:0.0} fps, {menuAlloc:0.##} bytes per frame"));
        Console.WriteLine(FormattableString.Invariant($"store: fps={fps:0.0} p99_ms={p99:0.00} alloc_bytes_per_frame={allocPerFrame:0.##} menu_fps={menuFps:0.0}"));
        return met;
    }

    static (double fps, double p99, double alloc, bool met) Measure(bool store)
    {
        string id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-store-" + id);
        var script = Path.Combine(Path.GetTempPath(), "morvane-bench-store-" + id + ".mvs");
        // Both passes use the same folder, so it is emptied first; otherwise the store pass would
        // start with what the main-page pass saved.
        if (Directory.Exists(data)) Directory.Delete(data, true);

        var frameMs = new List<double>(Measured);
        long allocated = 0, lastTick = 0, lastAlloc = 0;
        int allocatingFrames = 0, inStore = 0;
        bool done = false;
        RenderStats stats = default;
        File.WriteAllText(script, store ? Script : Script.Replace("tap handler:OnInventoryButtonClick", "", StringComparison.Ordinal));
        // The script has to be written before this call, because Parse refuses a --script file
        // that does not exist and Options would then be null. The fixed step moves the world 1/60
        // s per frame however fast frames are drawn, while the samples use the real clock.
        var options = CommandLine.Parse(["--data-dir", data, "--resolution", "1280x720", "--fixed-dt", "0.0166667", "--seed", "7", "--script", script]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install, ScriptedPlay.FromOptions))
        {
            host.AfterFrame = h =>
            {
                // Clock and allocation counter are read first here and again as the last thing in
                // the callback, so the callback's own time and allocations stay out of the
                // samples.
                long now = Stopwatch.GetTimestamp();
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                if (inStore > Warmup && frameMs.Count < Measured)
                {
                    frameMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                    if (alloc != lastAlloc) allocatingFrames++;
                    allocated += alloc - lastAlloc;
                    stats = h.LastStats;
                }
                h.World.Enter();
                // Frames may still be drawn after the quit request; the flag keeps it from being
                // made twice.
                if (frameMs.Count >= Measured && !done) { done = true; Morvane.Engine.Application.Quit(); }
                if (!store)
                {
                    // In this pass the counter holds main-page frames, despite its name.
                    if (MainMenuController.Instance?.currentScreen?.Name == MainMenuController.ScreenName.Main) inStore++;
                }
                else if (InventoryManager.Instance is { isActiveAndEnabled: true } shop && shop.storeModel?.baseRotation is { } drag)
                {
                    // A steady drag to the left keeps the table turning.
                    drag.IsDrag = true;
                    drag.direction = new System.Numerics.Vector3(0f, 12f, 0f);
                    inStore++;
                }
                lastTick = Stopwatch.GetTimestamp();
                lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            };
            host.Run();
        }
        try { Directory.Delete(data, true); File.Delete(script); } catch (IOException) { }

        var f = frameMs.Order().ToArray();
        // The rate comes from the median, so a few slow frames show in p99 and not in fps. A
        // median of 5 ms gives 200 fps. A run without samples gives zeros.
        double median = Pct(f, 0.5), fps = median > 0 ? 1000.0 / median : 0, p99 = Pct(f, 0.99);
        double allocPerFrame = frameMs.Count == 0 ? 0 : allocated / (double)frameMs.Count;
        if (!store) return (fps, p99, allocPerFrame, true);
        Console.WriteLine("  method: Release build, window under Xvfb, fixed 1/60 s steps; the store opened by a play script, the first");
        Console.WriteLine("          240 frames in it skipped, then 900 frames with the turntable held turning; wall time between");
        Console.WriteLine("          drawn frames; allocation per frame from GC.GetAllocatedBytesForCurrentThread around frames");
        Console.WriteLine(FormattableString.Invariant($"  frame median/p99: {median:0.000} / {p99:0.000} ms ({fps:0.0} fps), {frameMs.Count} frames"));
        Console.WriteLine(FormattableString.Invariant($"  triangles {stats.triangles}, draw calls {stats.drawCalls}; allocating frames {allocatingFrames} of {frameMs.Count}"));
        // A run that ended early fails whatever its speed. 120 fps means a median of at most about
        // 8.33 ms, and a single byte allocated in one sampled frame is enough to miss.
        bool met = frameMs.Count == Measured && fps >= 120 && allocated == 0;
        Console.WriteLine($"  targets: >= 120 fps, 0 bytes per steady frame: {(met ? "met" : "MISSED")}");
        return (fps, p99, allocPerFrame, met);
    }

    /// <summary>
    /// Nearest-rank percentile; the input must be sorted ascending. With 900 samples, 0.99 gives
    /// rank 891, index 890, and 0.5 gives index 449, the lower of the two middle values.
    /// </summary>
    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
