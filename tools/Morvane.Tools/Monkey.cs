using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// A seeded UI monkey on the real game: taps on what is visible and anywhere, drags, keys, the wheel and
/// pauses, across start, menu, cards and hunts. No exception may escape, and the game may never leave the
/// player without anything to press (a soft-lock). When the monkey dawdles on one screen for long, one steady
/// player's move takes it on, so every run crosses start → menu → cards → hunt → menu.
/// </summary>
public static class Monkey
{
    static readonly string[] Keys = ["Escape", "Space", "Return", "R", "W", "A", "S", "D", "Tab", "Alpha1", "LeftShift", "Backspace"];

    public sealed record Result(long Events, long Frames, Dictionary<string, int> Visits, List<string> Exceptions, List<string> SoftLocks);

    public static Result Run(long events, int seed, string? data = null, int softLockSeconds = 90, int nudgeSeconds = 60, Action<string>? say = null)
    {
        data ??= Directory.CreateTempSubdirectory("morvane-monkey-").FullName;
        using var game = new HeadlessGame(data, seed, logToFile: false);
        var rng = new Random(seed);
        var host = new UiScriptHost(game.World);
        var bot = new Hunter(game.World);
        var visits = new Dictionary<string, int>(StringComparer.Ordinal);
        var softLocks = new List<string>();
        var outside = new List<string>();
        string stage = "";
        long sinceStage = 0, nothingToPress = 0;
        bool nudging = false;

        for (long e = 0; e < events; e++)
        {
            int frames = 1 + rng.Next(6);
            try
            {
                // At tutorial step 10 the menu's HUNT holds the player until the menu tutorial shows the way;
                // that tutorial is not built yet, so the run steps past it as the QA scripts do.
                if (Prefs.GetInt(StatsManager.TutorialIDKey) is 10 or 13) Prefs.SetInt(StatsManager.TutorialIDKey, 20);
                var buttons = UiQuery.VisibleElements().Where(g => UiQuery.HandlerNames(g).Count > 0).ToList();
                var now = Stage(buttons);
                if (now != stage) { stage = now; sinceStage = 0; Count(visits, now); }
                nothingToPress = buttons.Count == 0 ? nothingToPress + frames : 0;
                if (nothingToPress > softLockSeconds * 60L && !game.World.Scenes.IsLoading && softLocks.Count < 20)
                {
                    softLocks.Add($"event {e}: nothing to press for {softLockSeconds} s in {SceneManager.GetActiveScene().name}");
                    nothingToPress = 0;
                }
                nudging = sinceStage > nudgeSeconds * 60L;
                // While a steady player takes the run on through the loop, the monkey still taps now and then.
                if (nudging && rng.Next(10) != 0) { }
                else switch (rng.Next(20))
                {
                    case < 10:
                        if (buttons.Count > 0) UiQuery.Tap(buttons[rng.Next(buttons.Count)]);
                        break;
                    case < 13:
                        UiQuery.TapAt(new Vector2(rng.Next(1280), rng.Next(720)));
                        break;
                    case < 15:
                        frames += UiQuery.DragAt(new Vector2(rng.Next(1280), rng.Next(720)), new Vector2(rng.Next(-400, 400), rng.Next(-300, 300)), 1 + rng.Next(20));
                        break;
                    case < 17:
                        var key = Keys[rng.Next(Keys.Length)];
                        host.Key(key, true);
                        game.Step();
                        host.Key(key, false);
                        break;
                    case 17:
                        host.Wheel(rng.Next(-10, 11));
                        break;
                    default:
                        frames += rng.Next(180); // a player who looks, or waits for a hunt
                        break;
                }
            }
            catch (Exception ex) { outside.Add($"event {e}: {ex}"); }
            for (int f = 0; f < frames; f++)
            {
                try
                {
                    if (nudging) bot.BeforeFrame();
                    game.Step();
                }
                catch (Exception ex) { outside.Add($"event {e}, frame: {ex}"); }
            }
            sinceStage += frames;
            if (say != null && (e + 1) % 10000 == 0)
                say(string.Create(CultureInfo.InvariantCulture, $"monkey: events={e + 1} frames={game.Frames} hunts={Visit(visits, "Gameplay")} menus={Visit(visits, "MainMenu")} exceptions={game.Faults.Exceptions.Count + outside.Count} stage={stage} bot={bot.Stage}/{bot.LastAction} showing: {string.Join(" | ", host.VisibleTexts().Take(12))}"));
        }
        return new Result(events, game.Frames, visits, [.. game.Faults.Exceptions, .. outside], softLocks);
    }

    static int Visit(Dictionary<string, int> v, string k) => v.TryGetValue(k, out var n) ? n : 0;
    static void Count(Dictionary<string, int> v, string k) => v[k] = Visit(v, k) + 1;

    static string Stage(List<GameObject> buttons)
    {
        if (buttons.Any(b => UiQuery.HandlerNames(b).Contains("OnPlay2"))) return "cards";
        return SceneManager.GetActiveScene().name;
    }

    public static int Command(Args a)
    {
        long events = a.Int("events", 1_000_000);
        int seed = a.Int("seed", 1);
        var r = Run(events, seed, a.Text("data"), say: Console.WriteLine);
        foreach (var x in r.Exceptions.Take(5)) Console.Error.WriteLine("exception: " + x);
        foreach (var s in r.SoftLocks.Take(5)) Console.Error.WriteLine("soft-lock: " + s);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: events={r.Events} seed={seed} frames={r.Frames} game_hours={r.Frames / 60.0 / 3600:F1} visits={string.Join(',', r.Visits.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}:{k.Value}"))} exceptions={r.Exceptions.Count} soft_locks={r.SoftLocks.Count}"));
        return r.Exceptions.Count == 0 && r.SoftLocks.Count == 0 ? 0 : 1;
    }
}
