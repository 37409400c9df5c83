/*
 * Plays one windowed run of the game through three animal counts and judges how the logic time
 * grows. Run builds the options, hooks AfterFrame and starts the host; the measuring happens in
 * that callback, which shares frame, step, lastTick and the sample lists with Run as captured
 * locals. After the warm-up each count takes 270 frames: one that adds copies, 29 left untimed and
 * 240 timed. The medians and the verdict come once the host is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Morvane.Desktop;
using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>
/// The first hunting level with its animals multiplied: 1x, then 10x, then 50x copies of the level's grazing
/// animals spread over their meadow, each copy grazing on its own. Reports the world step (game logic) and the
/// whole frame at each count, so the growth shows. Targets: logic grows about linearly, under 5 ms at 50x.
/// </summary>
public sealed class HuntScaleBench : IBenchmark
{
    public string Name => "hunt-scale";
    public string Description => "first hunting level with 1x, 10x and 50x its animals: logic and frame cost";
    public int Order => 61;

    const int Warmup = 900;
    const int PerStep = 240;
    static readonly int[] Multiples = [1, 10, 50];

    public bool Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("hunt-scale: skipped=no_display");
            // A skipped run returns true, so it does not count as a missed target under --strict.
            return true;
        }
        var data = Path.Combine(Path.GetTempPath(), "morvane-bench-huntscale-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // A folder left by an earlier process with the same id would otherwise carry its data into
        // this run.
        if (Directory.Exists(data)) Directory.Delete(data, true);
        var logic = Multiples.Select(_ => new List<double>(PerStep)).ToArray();
        var frames = Multiples.Select(_ => new List<double>(PerStep)).ToArray();
        var counts = new int[Multiples.Length];
        int frame = 0, step = 0, baseCount = 0;
        long lastTick = 0;
        // A fixed seed keeps the sequence of offsets the same from run to run.
        var rng = new Random(7);
        // 900 + 3 * (240 + 30) + 2 = 1712 frames, so the last count gets all its samples before
        // the host stops.
        int total = Warmup + Multiples.Length * (PerStep + 30) + 2;
        var options = CommandLine.Parse(["--scene", "Gameplay", "--data-dir", data, "--resolution", "1280x720",
            "--frames", total.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--seed", "7"]).Options!;
        using (var host = new DesktopHost(options, GameBoot.Install))
        {
            host.AfterFrame = h =>
            {
                long now = Stopwatch.GetTimestamp();
                int into = frame - Warmup;
                if (into >= 0 && step < Multiples.Length)
                {
                    // Frames since this count began. Step 1 starts at into = 270, which gives
                    // phase 0 again.
                    int phase = into - step * (PerStep + 30);
                    if (phase == 0)
                    {
                        h.World.Enter();
                        var animals = SceneObject.FindObjectsOfType<AnimalAI>();
                        if (step == 0) baseCount = animals.Count;
                        // Copies of the level's own animals, a few metres from one of them, each with its own loop.
                        int want = baseCount * Multiples[step] - animals.Count;
                        // With 5 animals at the start, want is 0, then 45, then 200, because the
                        // copies already made are part of animals.Count. The modulo below takes
                        // the sources in turn from the first baseCount entries.
                        for (int i = 0; i < want && baseCount > 0; i++)
                        {
                            var src = animals[i % baseCount];
                            // Moves the copy up to 15 m either way on X and Z; the height stays
                            // that of the source.
                            var at = src.transform.position + new Vector3((float)rng.NextDouble() * 30 - 15, 0, (float)rng.NextDouble() * 30 - 15);
                            SceneObject.Instantiate(src.gameObject, at, src.transform.rotation, src.transform.parent);
                        }
                        counts[step] = baseCount * Multiples[step];
                    }
                    else if (phase >= 30 && phase < 30 + PerStep)
                    {
                        logic[step].Add(h.Timings.StepMs);
                        frames[step].Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
                        // Moving on at the last timed frame makes the next frame phase 0 of the
                        // following count.
                        if (phase == 30 + PerStep - 1) step++;
                    }
                }
                frame++;
                // Read again at the end, so the time spent in this callback, copying included,
                // stays out of the next frame's figure.
                lastTick = Stopwatch.GetTimestamp();
            };
            int exit = host.Run();
            if (exit != 0) throw new InvalidOperationException($"the hunt exited with {exit}");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }

        // For an even count this takes the upper of the two middle values: index 120 of 240.
        static double Median(List<double> l) { if (l.Count == 0) return double.NaN; var a = l.Order().ToArray(); return a[a.Length / 2]; }
        Console.WriteLine("  method: the hunt bench's level and steps; after the briefing the level's animals are copied to 10x and");
        Console.WriteLine($"          50x (each copy a few metres from its original, grazing on its own); {PerStep} frames timed per count");
        var parts = new List<string>();
        for (int i = 0; i < Multiples.Length; i++)
        {
            double lm = Median(logic[i]), fm = Median(frames[i]);
            Console.WriteLine(FormattableString.Invariant($"  {Multiples[i],2}x ({counts[i]} animals): logic {lm:0.000} ms, frame {fm:0.000} ms"));
            parts.Add(FormattableString.Invariant($"logic_ms_{Multiples[i]}x={lm:0.000} frame_ms_{Multiples[i]}x={fm:0.000}"));
        }
        double l1 = Median(logic[0]), l50 = Median(logic[^1]);
        Console.WriteLine(FormattableString.Invariant($"hunt-scale: animals={counts[0]} {string.Join(' ', parts)}"));
        // Linear growth would be 50 times l1, and half as much again is allowed: l1 = 0.04 ms
        // gives a limit of 3 ms. The 0.01 floor keeps a tiny l1 from making the limit too strict.
        // A NaN median fails both tests.
        return l50 < 5.0 && l50 <= Math.Max(l1, 0.01) * 50 * 1.5;
    }
}
