using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// The busiest level of POACHER WAR (the night camp: four poachers with figures and rifles, tents, a fire,
/// crates, the fuel drums; the player carries the knife), the view on the camp.
/// </summary>
public sealed class StoryBench : StoryLevelBench
{
    public override string Name => "hunt-story";
    public override string Description => "busiest POACHER WAR level in the window at 1280x720: fps, logic, allocation";
    public override int Order => 62;
    protected override int Mission => 1;
    protected override string MissionName => "POACHER WAR";
    protected override int Level => 4;
    protected override string[] Aim => ["hunt-until 60 control", "aim-at target"];
}

/// <summary>
/// The busiest level of IRON COAST (the ferry hostages: three gunmen, five passengers, the moored ferry, the
/// whole harbour round it), the view on the ferry.
/// </summary>
public sealed class CoastBench : StoryLevelBench
{
    public override string Name => "hunt-coast";
    public override string Description => "busiest IRON COAST level in the window at 1280x720: fps, logic, allocation";
    public override int Order => 63;
    protected override int Mission => 2;
    protected override string MissionName => "IRON COAST";
    protected override int Level => 3;
    protected override string[] Aim => ["hunt-until 90 control", "aim-at \"name:Hostage Taker\" head"];
}

/// <summary>
/// A story level drawn in the window at 1280x720 after its briefing. Reports the frame rate, the world step per
/// frame and the managed allocation per steady frame, on the same targets as "hunt".
/// </summary>
public abstract class StoryLevelBench : IBenchmark
{
    public abstract string Name { get; }
    public abstract string Description { get; }
    public abstract int Order { get; }
    protected abstract int Mission { get; }
    protected abstract string MissionName { get; }
    protected abstract int Level { get; }
    /// <summary>Script lines that wait for control and turn the view onto the scene.</summary>
    protected abstract string[] Aim { get; }

    const int Warmup = 1500;
    const int Measured = 900;

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine($"{Name}: skipped=no_display");
            return true;
        }
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-" + Name + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var script = Path.Combine(data + "-script.mvs");
        File.WriteAllText(script, string.Join('\n', [
            FormattableString.Invariant($"set pref CurrentMissionNo int {Mission}"),
            FormattableString.Invariant($"set pref \"CurrentLevel{MissionName}\" int {Level}"),
            "set pref TutorialID int 20",
            .. Aim,
            "wait 120", ""]));
        var frameMs = new List<double>(Measured);
        var logicMs = new List<double>(Measured);
        long allocated = 0;
        int allocatingFrames = 0, frame = 0;
        long lastTick = 0, lastAlloc = 0;
        RenderStats stats = default;
        var options = CommandLine.Parse(["--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720",
            "--frames", (Warmup + Measured + 1).ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7", "--script", script]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install, ScriptedPlay.FromOptions))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                long alloc = GC.GetAllocatedBytesForCurrentThread();
                if (frame > Warmup && frame <= Warmup + Measured)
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
            host.Run();
        }
        try { Directory.Delete(data, true); File.Delete(script); } catch (IOException) { }

        var f = frameMs.Order().ToArray();
        var l = logicMs.Order().ToArray();
        double median = Pct(f, 0.5), fps = median > 0 ? 1000.0 / median : 0, logic = Pct(l, 0.5);
        double allocPerFrame = frameMs.Count == 0 ? 0 : allocated / (double)frameMs.Count;
        Console.WriteLine("  method: Release build, window under Xvfb, fixed 1/60 s steps, the briefing skipped (first 1500 frames),");
        Console.WriteLine("          wall time between drawn frames; logic = input + world step");
        Console.WriteLine(FormattableString.Invariant($"  frame median/p99: {median:0.000} / {Pct(f, 0.99):0.000} ms ({fps:0.0} fps); logic median/p99 {logic:0.000} / {Pct(l, 0.99):0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"  triangles {stats.triangles}, draw calls {stats.drawCalls}; allocating frames {allocatingFrames} of {frameMs.Count}"));
        bool met = fps >= 120 && logic < 0.5 && allocated == 0;
        Console.WriteLine($"  targets: >= 120 fps, logic < 0.5 ms, 0 bytes per steady frame: {(met ? "met" : "MISSED")}");
        Console.WriteLine(FormattableString.Invariant($"{Name}: fps={fps:0.0} logic_ms={logic:0.000} alloc_bytes_per_frame={allocPerFrame:0.##} triangles={stats.triangles} draw_calls={stats.drawCalls}"));
        return met;
    }

    static double Pct(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
