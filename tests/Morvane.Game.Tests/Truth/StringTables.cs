using System.Text.RegularExpressions;
using Morvane.Engine;

namespace Morvane.Tests.Truth;

/// <summary>
/// The shipped string tables read straight from their files, one language at a time (no fallback), and the
/// texts each language can show: a term's text, or a pattern with its {0}, {1}... holes filled by anything.
/// </summary>
internal static partial class StringTables
{
    public static readonly string[] Codes = ["en", "de", "fr", "es"];

    static string Folder => Path.Combine(GameTestWorld.ContentDir, "strings");

    /// <summary>The table names ("menu", "content"...) that have an English file.</summary>
    public static IEnumerable<string> Tables()
        => Directory.EnumerateFiles(Folder, "*.en.txt").Select(p => Path.GetFileName(p)[..^".en.txt".Length]).Order(StringComparer.Ordinal);

    /// <summary>term → text of one table file; an absent file reads as empty.</summary>
    public static Dictionary<string, string> Read(string table, string code)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = Path.Combine(Folder, table + "." + code + ".txt");
        if (!File.Exists(path)) return d;
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim().TrimStart('\uFEFF');
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) continue;
            d[line[..eq].Trim()] = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
        }
        return d;
    }

    /// <summary>Every term of every table in one language.</summary>
    public static Dictionary<string, string> Language(string code)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in Tables())
            foreach (var (k, v) in Read(table, code)) all[k] = v;
        return all;
    }

    /// <summary>Tells whether a shown text is one this language's tables can produce.</summary>
    public sealed class Matcher
    {
        readonly HashSet<string> plain = new(StringComparer.OrdinalIgnoreCase);
        readonly List<Regex> patterns = [];

        public Matcher(string code)
        {
            foreach (var v in Language(code).Values)
            {
                if (!Hole().IsMatch(v)) { plain.Add(Squash(v)); continue; }
                var parts = Hole().Split(Regex.Escape(Squash(v)).Replace("\\{", "{", StringComparison.Ordinal));
                patterns.Add(new Regex("^" + string.Join("(.*?)", parts) + "$", RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.CultureInvariant));
            }
        }

        public bool Produces(string shown)
        {
            var s = Squash(shown);
            return plain.Contains(s) || patterns.Exists(p => p.IsMatch(s));
        }

        // Labels pad with spaces and break lines to fit; neither changes which term it is.
        static string Squash(string s) => Regex.Replace(s, @"\s+", " ").Trim();
    }

    /// <summary>A text to check: it holds a letter (numbers, counts and signs are the same in every language).</summary>
    /// <summary>A letter outside a magnification ("X3.00", "4x"), which is a sign and a number, not a word.</summary>
    public static bool HasWords(string s) => Magnification().Replace(s, "").Any(char.IsLetter);

    [GeneratedRegex(@"(?<![\p{L}])[xX×](?=\d)|(?<=\d)[xX×](?![\p{L}])")]
    private static partial Regex Magnification();

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Hole();
}
