/*
 * Runs a step until it is warm, then times each call with Stopwatch and reads the thread's
 * allocation counter around it. Measure does all the work and returns an immutable result; Print
 * only formats it.
 */
using System.Diagnostics;

namespace Morvane.Bench;

/// <summary>Times a repeated step and counts the managed memory it allocates on the calling thread.</summary>
public sealed class FrameStats
{
    public required int Frames { get; init; }
    public required double MedianMs { get; init; }
    public required double P99Ms { get; init; }
    public required double MeanMs { get; init; }
    public required double MaxMs { get; init; }
    public required long AllocatedBytes { get; init; }
    public required int FramesThatAllocated { get; init; }
    public required int Gen0Collections { get; init; }
    /// <summary>
    /// The cast avoids integer division, which would turn 100 bytes over 2,000 frames into 0
    /// instead of 0.05.
    /// </summary>
    public double AllocBytesPerFrame => (double)AllocatedBytes / Frames;

    /// <summary>
    /// Warms up (at least <paramref name="warmupFrames"/> calls and <paramref name="warmupSeconds"/> of wall time,
    /// so tiered compilation settles), then measures <paramref name="frames"/> calls one by one.
    /// </summary>
    public static FrameStats Measure(Action step, int frames, int warmupFrames = 500, double warmupSeconds = 2.0)
    {
        var warm = Stopwatch.StartNew();
        // Both limits must be reached. With the defaults, a 0.1 ms step runs about 20,000 times to
        // fill 2 s, while a 10 ms step stops after 500 calls and 5 s.
        for (int i = 0; i < warmupFrames || warm.Elapsed.TotalSeconds < warmupSeconds; i++) step();
        // The second collection frees what finalizers released, so warm-up garbage does not bring
        // on a collection during the measured calls.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Allocated before the baseline is read, so the array is not counted.
        var ticks = new long[frames];
        int allocatingFrames = 0;
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            step();
            ticks[i] = Stopwatch.GetTimestamp() - t;
            if (GC.GetAllocatedBytesForCurrentThread() != a) allocatingFrames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Collections are counted for the whole process, unlike the bytes, which are this
        // thread's.
        gen0 = GC.CollectionCount(0) - gen0;

        // Sorted ascending, so the last element is the maximum. The frame count must be at least
        // 1, since Average throws on an empty array.
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).Order().ToArray();
        return new FrameStats
        {
            Frames = frames,
            MedianMs = Percentile(ms, 0.5),
            P99Ms = Percentile(ms, 0.99),
            MeanMs = ms.Average(),
            MaxMs = ms[^1],
            AllocatedBytes = allocated,
            FramesThatAllocated = allocatingFrames,
            Gen0Collections = gen0,
        };
    }

    /// <summary>
    /// Interpolates between neighbouring ranks: for 2,000 values the median is halfway between
    /// elements 999 and 1000.
    /// </summary>
    static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public void Print(string unit = "frame")
    {
        Console.WriteLine($"  {unit}s measured:        {Frames}");
        Console.WriteLine($"  {unit} time median:      {MedianMs:0.000} ms");
        Console.WriteLine($"  {unit} time p99:         {P99Ms:0.000} ms");
        Console.WriteLine($"  {unit} time mean / max:  {MeanMs:0.000} / {MaxMs:0.000} ms");
        Console.WriteLine($"  allocated per {unit}:    {AllocBytesPerFrame:0.##} bytes ({AllocatedBytes} in total, {FramesThatAllocated} {unit}s allocated)");
        Console.WriteLine($"  gen0 collections:       {Gen0Collections}");
    }
}
