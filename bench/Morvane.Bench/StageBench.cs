/*
 * Measures a frame with different render parts switched off and prints what each omission saves.
 * Run hooks the host's AfterFrame, which times the frame just drawn and then sets Renderer.skip
 * for the next one, so a sample belongs to the variant chosen one callback earlier. Breakdown runs
 * once at the end of the warm-up and leaves its lines in a static list, printed after the host is
 * disposed. Environment variables choose the variants, the number of rounds and an optional
 * screenshot.
 */
using System.Diagnostics;
using System.Globalization;
using Morvane.Desktop;

namespace Morvane.Bench;

/// <summary>
/// Prices each part of the hunt's frame by leaving it out: the hunt bench's level and view, and after the
/// briefing each measured frame leaves out one part in turn (round robin, so every variant sees the same machine
/// load). A part's cost is the full frame's median less the median without it. Not a target: a map of where the
/// frame goes.
/// </summary>
public sealed class StageBench : IBenchmark
{
    public string Name => "hunt-stages";
    public string Description => "the hunt's frame with one part left out at a time: what each part costs";
    public int Order => 63;

    const int Warmup = 900;
    /// <summary>
    /// Text that is not a whole number, or is zero or less, falls back to 120 rounds.
    /// </summary>
    static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("MORVANE_STAGES_ROUNDS"), out int n) && n > 0 ? n : 120;

    /// <summary>
    /// "full" has to stay first, because Run takes times[0] as the baseline. Filtering keeps this
    /// order, so "ui,full" still puts full ahead. Static fields are initialised from top to bottom,
    /// so this array must also stay above Variants, which reads it.
    /// </summary>
    static readonly (string name, RenderSkip skip)[] AllVariants =
    [
        ("full", RenderSkip.None),
        ("chunks", RenderSkip.Chunks),
        ("cover", RenderSkip.Cover),
        ("shadow", RenderSkip.Shadow),
        ("sky", RenderSkip.Sky),
        ("water", RenderSkip.Water),
        ("animals", RenderSkip.Animals),
        ("props", RenderSkip.Props),
        ("foliage", RenderSkip.Foliage),
        ("transparent", RenderSkip.Transparent),
        ("particles", RenderSkip.Particles),
        ("ui", RenderSkip.Ui),
        ("world", RenderSkip.World),
        ("all", RenderSkip.World | RenderSkip.Ui),
    ];

    static readonly List<string> breakdown = [];

    /// <summary>The scenery renderers the first world camera sees, with their level of detail and triangles.</summary>
    static void Breakdown(DesktopHost h)
    {
        h.World.Enter();
        var env = Morvane.EnvironmentInstance.Current;
        var cam = Morvane.Engine.Camera.main;
        // With no environment or main camera the list stays empty, and the report simply has no
        // scenery lines.
        if (env == null || cam == null) return;
        var list = new List<(Morvane.Engine.MeshRenderer renderer, int triangles)>();
        var t = cam.transform;
        // Fills list with the renderers and their triangles besides returning the totals. The 16:9
        // aspect matches the 1280x720 window.
        var cost = env.EstimateView(t.position, t.rotation, cam.fieldOfView, 16f / 9f, cam.farClipPlane, null, list);
        breakdown.Add(FormattableString.Invariant($"  scenery in view: {cost.Triangles} triangles, {cost.DrawCalls} draws (fov {cam.fieldOfView:0.#}, eye {t.position.X:0},{t.position.Y:0},{t.position.Z:0})"));
        foreach (var (r, tris) in list.OrderByDescending(x => x.triangles))
        {
            // Distance from the eye to the renderer's bounds, not to its centre, so a large object
            // counts as near once its edge is.
            float d = MathF.Sqrt(r.bounds.SqrDistance(t.position));
            // A renderer without a LOD group is shown as level 1 of 1; the index is zero-based and
            // printed plus one.
            int lod = r.lodGroup?.SelectIndex(d, Morvane.Engine.QualitySettings.lodBias) ?? 0;
            int levels = r.lodGroup?.levels.Count ?? 1;
            breakdown.Add(FormattableString.Invariant($"    {r.gameObject.name,-22} {d,6:0} m  level {lod + 1} of {levels}  {tris,6} triangles"));
        }
    }

    // MORVANE_STAGES="full,ui,..." keeps only those variants (more rounds of the ones compared).
    static readonly (string name, RenderSkip skip)[] Variants =
        Environment.GetEnvironmentVariable("MORVANE_STAGES") is { Length: > 0 } only
            ? [.. AllVariants.Where(v => only.Split(',').Contains(v.name))]
            : AllVariants;

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("hunt-stages: skipped=no_display");
            return true;
        }
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-stages-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var times = Variants.Select(_ => new List<double>(Rounds)).ToArray();
        var stats = new RenderStats[Variants.Length];
        int frame = 0;
        long lastTick = 0;
        // With the 14 variants and 120 rounds: 900 + 1680 + 2 = 2582 frames.
        int total = Warmup + Rounds * Variants.Length + 2;
        var shot = Environment.GetEnvironmentVariable("MORVANE_STAGES_SHOT");
        var args = new List<string> { "--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720",
            "--frames", total.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7" };
        if (!string.IsNullOrEmpty(shot)) args.AddRange(["--screenshot", shot]);
        var options = CommandLine.Parse([.. args]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                var r = h.Renderer!;
                int into = frame - Warmup;
                // The frame just drawn ran the variant set after the one before it.
                if (into > 0 && into <= Rounds * Variants.Length)
                {
                    // The callback at into = 0 selects variant 0 and the frame it affects arrives
                    // at into = 1, hence the minus one. With 14 variants, into = 15 is variant 0
                    // again, in the second round.
                    int v = (into - 1) % Variants.Length;
                    times[v].Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                    stats[v] = h.LastStats;
                }
                // This frame is not recorded, and lastTick is read further down, so the cost of
                // the breakdown reaches no sample.
                if (into == 0) Breakdown(h);
                bool on = into >= 0 && into < Rounds * Variants.Length;
                // Outside the measured span the full frame is drawn, including the frames after
                // the last round.
                r.skip = on ? Variants[into % Variants.Length].skip : RenderSkip.None;
                frame++;
                lastTick = Stopwatch.GetTimestamp();
            };
            int exit = host.Run();
            if (exit != 0) throw new InvalidOperationException($"the hunt exited with {exit}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        // An even count gives the upper middle value, index 60 of 120; no samples give NaN.
        static double Median(List<double> l) { if (l.Count == 0) return double.NaN; var a = l.Order().ToArray(); return a[a.Length / 2]; }
        Console.WriteLine($"  method: the hunt bench's level; after the briefing {Rounds} rounds, each frame of a round leaving out one part");
        foreach (var line in breakdown) Console.WriteLine(line);
        double full = Median(times[0]);
        var parts = new List<string>();
        for (int i = 0; i < Variants.Length; i++)
        {
            double m = Median(times[i]);
            // A full frame of 4.000 ms and 3.250 ms without shadows print as a saving of 0.750 ms.
            // A part that costs almost nothing can come out slightly negative through noise
            // between samples.
            Console.WriteLine(FormattableString.Invariant($"  {Variants[i].name,-12} {m,7:0.000} ms  saves {full - m,7:0.000} ms  ({stats[i].triangles} triangles, {stats[i].drawCalls} draws)"));
            // The baseline is left out here, since its saving against itself is zero; it appears
            // as full_ms instead.
            if (i > 0) parts.Add(FormattableString.Invariant($"{Variants[i].name}={full - m:0.00}"));
        }
        Console.WriteLine(FormattableString.Invariant($"hunt-stages: full_ms={full:0.000} {string.Join(' ', parts)}"));
        // There is no target to miss, so a finished run counts as met.
        return true;
    }
}
