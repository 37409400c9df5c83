using System.Diagnostics;
using System.Globalization;
using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// One session of the game played by <see cref="Hunter"/>: until a number of hunts or minutes, paced at 60
/// frames a second like a player or fast-forwarded. Prints "menu" and "hunt N" as it goes (the kill harness
/// reads them) and, when sampling, resident and live managed memory per minute or per hunt (the soak).
/// </summary>
public static class Play
{
    public sealed record Sample(double Minutes, int Hunts, double ResidentMb, double ManagedMb, int Objects);

    public sealed record Result(int Hunts, int MenuVisits, long Frames, List<Sample> Samples, List<string> Exceptions, List<string> SnippetFailures, int LongestIdleFrames, int SoftLocks);

    public static Result Run(string data, int seed, int hunts, double minutes, bool paced, bool samplePerHunt, bool sampleEveryMinute, Action<string>? say = null, int idleLimitFrames = 60 * 120)
    {
        using var game = new HeadlessGame(data, seed);
        // As the QA scripts do, the session plays a hunter past the tutorials: at tutorial steps 10 and 13 the
        // main menu's HUNT holds the player until the menu tutorial shows the way, and that is not built yet.
        if (Prefs.GetInt(StatsManager.TutorialIDKey) < 20) Prefs.SetInt(StatsManager.TutorialIDKey, 20);
        var bot = new Hunter(game.World);
        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        int menus = 0, lastHunts = 0, longestIdle = 0, softLocks = 0;
        double nextMinute = 1;
        long frame = 0;
        while (bot.Hunts < hunts && clock.Elapsed.TotalMinutes < minutes)
        {
            bot.BeforeFrame();
            game.Step();
            frame++;
            longestIdle = Math.Max(longestIdle, bot.IdleFrames);
            if (bot.IdleFrames > idleLimitFrames || bot.FramesWithoutProgress > idleLimitFrames * 5)
            {
                var texts = string.Join(" | ", new UiScriptHost(game.World).VisibleTexts().Take(30));
                say?.Invoke($"soft-lock: no progress for {bot.FramesWithoutProgress / 60} s at stage {bot.Stage}, last action {bot.LastAction}, hunt {bot.Hunts + 1}, time scale {Time.timeScale}; visible: {texts}");
                foreach (var f in bot.SnippetFailures.TakeLast(3)) say?.Invoke("  play step: " + f);
                softLocks++;
                break;
            }
            if (bot.MenuVisits > menus) { menus = bot.MenuVisits; say?.Invoke("menu"); }
            if (bot.Hunts > lastHunts)
            {
                lastHunts = bot.Hunts;
                say?.Invoke($"hunt {lastHunts}");
                if (samplePerHunt) samples.Add(Measure(game, clock, bot.Hunts, say));
            }
            if (sampleEveryMinute && clock.Elapsed.TotalMinutes >= nextMinute)
            {
                nextMinute++;
                samples.Add(Measure(game, clock, bot.Hunts, say));
            }
            if (paced)
            {
                // A player's machine draws 60 frames a second; the game's timers and pools see real time.
                var due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
                if (due > TimeSpan.Zero) Thread.Sleep(due);
            }
        }
        return new Result(bot.Hunts, bot.MenuVisits, game.Frames, samples, game.Faults.Exceptions, bot.SnippetFailures, longestIdle, softLocks);
    }

    static Sample Measure(HeadlessGame game, Stopwatch clock, int hunts, Action<string>? say)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var s = new Sample(clock.Elapsed.TotalMinutes, hunts, self.WorkingSet64 / 1048576.0, managed / 1048576.0, game.World.LiveObjectCount);
        say?.Invoke(string.Create(CultureInfo.InvariantCulture, $"sample minutes={s.Minutes:F1} hunts={s.Hunts} resident_mb={s.ResidentMb:F1} managed_mb={s.ManagedMb:F1} objects={s.Objects}"));
        return s;
    }

    /// <summary>The "play" and "soak" subcommands.</summary>
    public static int Command(Args a, bool soak)
    {
        var data = a.Text("data") ?? Directory.CreateTempSubdirectory("morvane-play-").FullName;
        int hunts = a.Int("hunts", soak ? int.MaxValue : int.MaxValue);
        double minutes = a.Double("minutes", soak ? 120 : double.MaxValue);
        bool paced = soak ? !a.Flag("fast") : a.Flag("paced");
        void Say(string line) { Console.WriteLine(line); Console.Out.Flush(); }
        var r = Run(data, a.Int("seed", 1), hunts, minutes, paced, samplePerHunt: soak && !paced, sampleEveryMinute: soak && paced, Say);
        foreach (var e in r.Exceptions.Take(5)) Console.Error.WriteLine("exception: " + e);
        foreach (var f in r.SnippetFailures.Take(5)) Console.Error.WriteLine("snippet: " + f);
        if (!soak) return r.Exceptions.Count == 0 && r.SoftLocks == 0 ? 0 : 1;

        // Growth of the live heap after the first hunt: the leak figure.
        var after = r.Samples.Where(s => s.Hunts >= 1).ToList();
        double growth = after.Count >= 2 ? after[^1].ManagedMb - after[0].ManagedMb : double.NaN;
        double residentGrowth = after.Count >= 2 ? after[^1].ResidentMb - after[0].ResidentMb : double.NaN;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: mode={(paced ? "paced" : "fast")} minutes={r.Samples.LastOrDefault()?.Minutes ?? 0:F1} hunts={r.Hunts} menu_visits={r.MenuVisits} frames={r.Frames} managed_growth_mb={growth:F1} resident_growth_mb={residentGrowth:F1} objects_first={after.FirstOrDefault()?.Objects ?? 0} objects_last={after.LastOrDefault()?.Objects ?? 0} exceptions={r.Exceptions.Count} soft_locks={r.SoftLocks}"));
        return r.Exceptions.Count == 0 && r.SoftLocks == 0 && !(growth >= 10) ? 0 : 1;
    }
}
