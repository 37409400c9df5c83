using Morvane.Engine;

namespace Morvane.Bench;

/// <summary>
/// The championships' own work: a bracket rebuilt from the store (every match end and start), and the season
/// timer's per-frame look at the clock, which runs in every scene, hunts included.
/// </summary>
public sealed class ChampionshipBench : IBenchmark
{
    public string Name => "champ";
    public string Description => "bracket rebuild from the stored results, and the season timer's frame in a hunt";

    const double RebuildTargetMs = 1.0;
    const double TimerTargetMs = 0.01;

    public bool Run()
    {
        using var world = World.Create(new WorldOptions { Seed = 3, Prefs = new MemoryPreferenceStore(), LogSinks = [] });
        var start = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var now = start;
        StoredDate.Clock = () => now;
        Prefs.SetInt(PlayerProfileManager.ChampionshipsKey, 1);
        var go = new GameObject("Championships");
        var bracket = go.AddComponent<Championship>();
        // A bracket well on: the player through the first three rounds, every other result drawn and stored.
        for (int day = 0; day < 3; day++)
        {
            bracket.OnMatchEnd(true);
            now += TimeSpan.FromHours(25);
            bracket.OpenWhenDue();
        }

        // The season starts now, so the frames below see it running.
        var timer = go.AddComponent<TimerScript>();
        timer.OnShown();
        var rebuild = FrameStats.Measure(bracket.SetMatches, 2000, warmupFrames: 200, warmupSeconds: 0.5);
        var tick = FrameStats.Measure(() =>
        {
            now += TimeSpan.FromSeconds(1.0 / 60.0);
            world.Step(1f / 60f);
        }, 5000, warmupFrames: 300, warmupSeconds: 0.5);

        Console.WriteLine("  method: 3 rounds played, so the rebuild reads and checks 12+6+3+3+1 stored results; the frame is a");
        Console.WriteLine("          world step holding only the bracket and the season timer (what they add to any frame).");
        Console.WriteLine($"  season timer after the frames: {timer.TimeText} ({timer.Current})");
        rebuild.Print("rebuild");
        tick.Print("frame");
        bool met = rebuild.MedianMs < RebuildTargetMs && tick.MedianMs < TimerTargetMs && tick.AllocBytesPerFrame < 1;
        Console.WriteLine($"  target: rebuild < {RebuildTargetMs} ms, timer frame < {TimerTargetMs} ms without allocation: {(met ? "met" : "MISSED")}");
        Console.WriteLine($"champ: rebuild_ms={rebuild.MedianMs:0.0000} rebuild_alloc_bytes={rebuild.AllocBytesPerFrame:0} frame_ms={tick.MedianMs:0.0000} frame_alloc_bytes={tick.AllocBytesPerFrame:0.##}");
        return met;
    }
}
