/*
 * Takes each loader in the Loaders table through many damaged copies of its real inputs and
 * reports the ones it handles badly. Command picks the loaders and calls Run for each; Run draws a
 * seed input, has Mutate damage it, times the Feed call and sorts the outcome into accepted,
 * refused or finding. The random choices come from one Random per loader, built from the run's
 * seed and the loader's name, so the same seed gives the same inputs whether one loader runs or
 * all. Command keeps a few failing texts on disk and turns the fault count into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Morvane.Desktop;
using Morvane.Engine;

namespace Morvane.Tools;

/// <summary>
/// Loader fuzzers: each loader gets mutations of its real inputs (byte flips, truncation, duplicated and
/// removed elements or lines, huge and non-finite numbers, invisible and control characters). A loader may
/// refuse an input with its own documented error; any other exception, or an input taking over 2 s, is a fault.
/// </summary>
public static partial class Fuzz
{
    /// <summary>
    /// Compared with the clock only after Feed returns: it marks an input as slow but does not
    /// interrupt it.
    /// </summary>
    public static readonly TimeSpan Slow = TimeSpan.FromSeconds(2);

    /// <summary>A loader: its seed inputs and how to feed one; false when the input is refused the documented way.</summary>
    public sealed record Loader(string Name, Func<IReadOnlyList<string>> Seeds, Action<string> Feed, Func<Exception, bool> Refusal);

    /// <summary>
    /// Input is the zero-based position in the run, and Text is the mutated text as the loader got
    /// it. One input can give two findings, one for its exception and one for its time.
    /// </summary>
    public sealed record Finding(string Loader, int Input, string Problem, string Text);

    public sealed record Result(string Loader, int Inputs, int Refused, double SlowestMs, List<Finding> Findings);

    static string Content(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", path));

    /// <summary>
    /// Ordinal order matters because Run picks seeds by index and the file system promises no
    /// order; without it one seed number could mean different inputs on two machines.
    /// </summary>
    static IEnumerable<string> ContentFiles(string folder, string pattern) =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", folder), pattern).Order(StringComparer.Ordinal).Select(File.ReadAllText);

    /// <summary>The play scripts shipped with the tests, found from the repository when the tool runs from it.</summary>
    static IEnumerable<string> Scripts()
    {
        // Climbs from the program's folder towards the root and stops at the first tests/scripts
        // it meets.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "tests", "scripts");
            if (Directory.Exists(scripts)) return Directory.GetFiles(scripts, "*.mvs").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        }
        return ["wait 1\ntap \"HUNT\"\nuntil 5 text \"LEADERBOARD\"\nexpect pref Cash >= 3\nset pref Cash int 5\n"];
    }

    /// <summary>
    /// Seeds is a delegate, so files are read only when a loader runs. A Refusal that returns false
    /// for everything means any exception from that loader is a finding.
    /// </summary>
    public static readonly Loader[] Loaders =
    [
        new("game", () => [Content(GameContent.GameFileName)], t => GameFile.Check(GameFile.Parse(t)), e => e is GameDataException),
        new("cards", () => [Content(GameContent.CardsFileName)], t => HuntingContent.Parse(t), e => e is GameDataException),
        new("environments", () => [.. ContentFiles("environments", "*.xml")], t => BiomeCatalog.Parse(t, "fuzzed.xml"), e => e is GameDataException),
        new("strings", () => [.. ContentFiles("strings", "*.txt")], t =>
        {
            // New tables for each input, so nothing loaded from an earlier one can affect the
            // result.
            var tables = new LocalizationTables();
            tables.LoadLanguage("English", t, "fuzzed.txt");
            tables.LoadCsv(t, "fuzzed.csv");
            foreach (var term in tables.LanguageNames) tables.SetLanguage(term);
            _ = tables.Format("menu.hunt", 1, "x");
        }, _ => false),
        new("settings", () => [Content("settings/appsettings.json")], t =>
        {
            _ = ServiceSettings.Parse(t, "fuzzed");
            _ = BackendSettings.Parse(t, "fuzzed");
        }, _ => false),
        new("scripts", () => [.. Scripts()], t => ScriptParser.Parse(t, v => v is "aim-at" or "hunt-until" or "killcam-until"), e => e is ScriptException),
        new("command-line", () =>
        [
            "--headless --frames 10 --seed 5",
            "--data-dir /tmp/x --script a.mvs --scene Gameplay --fixed-dt 0.0166667",
            "--width 1280 --height 720 --fullscreen --screenshot out.png --demo",
            "--help",
        ], t => CommandLine.Parse(t.Split(' ', StringSplitOptions.RemoveEmptyEntries)), _ => false),
        new("addresses", () =>
        [
            "https://morvane.example/store?id=1&x=2",
            "http://example.com:8080/a/b#frag",
            "file:///etc/passwd",
            "https://user:pw@example.com/",
            "mailto:someone@example.com",
        ], t => BrowserAddress.TryCheck(t, out _, out _), _ => false),
    ];

    public static Result Run(Loader loader, int inputs, int seed)
    {
        using var world = World.Create(new WorldOptions { Seed = seed, LogSinks = [] });
        // A fixed seed must give the same inputs on every machine: string hashes are per process.
        var rng = new Random(seed * 31 + Stable(loader.Name));
        // Read before the loop, so file access is not timed and an error here ends the run instead
        // of counting as a finding.
        var seeds = loader.Seeds();
        var findings = new List<Finding>();
        int refused = 0;
        double slowest = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < inputs; i++)
        {
            // Every input reaches its loader as decoded file (or argument) text, so it never holds a lone surrogate.
            var text = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(Mutate(seeds[rng.Next(seeds.Count)], rng)));
            // Restarted once the mutation is built, so the time is the loader's and not Mutate's.
            clock.Restart();
            try { loader.Feed(text); }
            catch (Exception e) when (loader.Refusal(e)) { refused++; }
            catch (Exception e) { findings.Add(new Finding(loader.Name, i, $"{e.GetType().Name}: {e.Message}", text)); }
            clock.Stop();
            slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds);
            // Refused inputs are timed too, so one input can count both as refused and as a fault.
            if (clock.Elapsed > Slow) findings.Add(new Finding(loader.Name, i, $"took {clock.Elapsed.TotalSeconds:F1} s", text));
        }
        return new Result(loader.Name, inputs, refused, slowest, findings);
    }

    /// <summary>
    /// The mask keeps the low 23 bits, so the result is never negative even after h wraps. For "a"
    /// it is 17 * 31 + 97 = 624, which with seed 1 starts the Random at 31 + 624 = 655.
    /// </summary>
    static int Stable(string s)
    {
        int h = 17;
        foreach (var c in s) h = h * 31 + c;
        return h & 0x7fffff;
    }

    /// <summary>
    /// Values at or past the limits of common number types: 1e309 is beyond double and 2147483648
    /// is one above int.MaxValue. The last entry is a non-ASCII digit, which \d in NumberRegex
    /// matches too.
    /// </summary>
    static readonly string[] Numbers = ["1e308", "-1e308", "1e309", "NaN", "Infinity", "-Infinity", "99999999999999999999", "2147483648", "-2147483649", "-1", "0", "1e-320", "0x10", "1,5", "٣"];
    /// <summary>
    /// The lone surrogate at the end does not survive the UTF-8 round trip in Run; it reaches the
    /// loader as U+FFFD.
    /// </summary>
    static readonly string[] Junk = ["\u202e", "\u200b", "\0", "\uFEFF", "\uD83E\uDD8C", "\r", "\t", "%00", "&amp;", "&#0;", "]]>", "<!--", "\"", "=", "\\", "{", "}", "\ud800"];

    /// <summary>One to three mutations of a seed input.</summary>
    public static string Mutate(string seed, Random rng)
    {
        var text = seed;
        int n = 1 + rng.Next(3);
        for (int m = 0; m < n; m++)
        {
            // Each round works on the result of the one before, so the helpers must cope with
            // empty text: the cut in case 1 can leave anything from nothing to the whole input.
            // Case 5 replaces each number with a chance of one in four, so a round may change
            // nothing.
            text = rng.Next(8) switch
            {
                0 => FlipBytes(text, rng),
                1 => text[..rng.Next(text.Length + 1)],
                2 => Elements(text, rng, duplicate: true),
                3 => Elements(text, rng, duplicate: false),
                4 => Lines(text, rng),
                5 => NumberRegex().Replace(text, _ => rng.Next(4) == 0 ? Numbers[rng.Next(Numbers.Length)] : _.Value),
                6 => Insert(text, Junk[rng.Next(Junk.Length)], rng),
                _ => Insert(text, new string((char)rng.Next(1, 0xFFFF), 1 + rng.Next(3)), rng),
            };
        }
        return text;
    }

    static string FlipBytes(string text, Random rng)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The loop below needs at least one byte to index.
        if (bytes.Length == 0) return text;
        // XOR with 1 to 255 changes the byte it hits, though a second hit on the same index can
        // undo the first. Sequences that are no longer valid UTF-8 decode to U+FFFD.
        for (int k = 1 + rng.Next(8); k > 0; k--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 + rng.Next(255));
        return Encoding.UTF8.GetString(bytes);
    }

    static string Insert(string text, string what, Random rng)
    {
        // The + 1 allows a position after the last character, and makes 0 the only choice for
        // empty text.
        int at = rng.Next(text.Length + 1);
        return text[..at] + what + text[at..];
    }

    /// <summary>Duplicates or removes a random element of an XML document, or a random line of anything else.</summary>
    static string Elements(string text, Random rng, bool duplicate)
    {
        XDocument doc;
        // Text that is not well-formed XML goes to Lines, which ignores the duplicate argument and
        // makes its own choice between copying and removing.
        try { doc = XDocument.Parse(text); }
        catch (System.Xml.XmlException) { return Lines(text, rng); }
        // The root comes first in Descendants, so the pick below starts at index 1: a document
        // cannot hold a second root, and removing the only one would leave no document.
        var all = doc.Descendants().ToList();
        if (all.Count < 2) return text;
        var e = all[1 + rng.Next(all.Count - 1)];
        if (duplicate) e.AddAfterSelf(new XElement(e));
        else e.Remove();
        return doc.ToString();
    }

    static string Lines(string text, Random rng)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count == 0) return text;
        // The count is capped at the lines left, so GetRange stays inside the list. With 10 lines
        // and at = 8, Math.Min(5, 2) allows one or two lines.
        int at = rng.Next(lines.Count), count = 1 + rng.Next(Math.Min(5, lines.Count - at));
        var slice = lines.GetRange(at, count);
        if (rng.Next(2) == 0) lines.InsertRange(at, slice);
        else lines.RemoveRange(at, count);
        return string.Join('\n', lines);
    }

    /// <summary>
    /// An exponent is matched as a number of its own: 1e308 gives the matches 1 and 308, each
    /// replaced or kept separately.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex NumberRegex();

    public static int Command(Args a)
    {
        int inputs = a.Int("inputs", 10000), seed = a.Int("seed", 1);
        var only = a.Text("loader");
        int faults = 0;
        var outDir = a.Text("out") ?? Path.Combine(Path.GetTempPath(), "morvane-fuzz");
        foreach (var loader in Loaders.Where(l => only == null || l.Name == only))
        {
            var r = Run(loader, inputs, seed);
            faults += r.Findings.Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fuzz {r.Loader}: inputs={r.Inputs} refused={r.Refused} faults={r.Findings.Count} slowest_ms={r.SlowestMs:F1}"));
            // Only the first five findings of a loader are written out, while the fault count
            // above includes them all.
            foreach (var f in r.Findings.Take(5))
            {
                Directory.CreateDirectory(outDir);
                // Seed and input number in the name tell which run to repeat; two findings for the
                // same input share one file.
                var file = Path.Combine(outDir, $"{f.Loader}-{seed}-{f.Input}.txt");
                File.WriteAllBytes(file, Encoding.UTF8.GetBytes(f.Text));
                Console.WriteLine($"  input {f.Input}: {f.Problem} (kept in {file})");
            }
        }
        Console.WriteLine($"fuzz: loaders={(only == null ? Loaders.Length : 1)} inputs_per_loader={inputs} seed={seed} faults={faults}");
        return faults == 0 ? 0 : 1;
    }
}
