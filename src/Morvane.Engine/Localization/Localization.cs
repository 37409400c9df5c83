using System.Text;

namespace Morvane.Engine;

/// <summary>
/// String tables per language for the current world, and the language in use.
/// <para>Two text formats load:</para>
/// <list type="bullet">
/// <item>One file per language (<see cref="LoadLanguage"/>): lines <c>term = text</c>; blank lines and lines
/// starting with <c>#</c> are skipped; the text runs to the end of the line and may contain '=' ;
/// <c>\n</c> in it is a line break, <c>\\</c> a backslash. A later line for the same term wins.</item>
/// <item>A table of all languages (<see cref="LoadCsv"/>): comma-separated, first row <c>Key,English,French,...</c>
/// naming the languages, then one row per term; a cell in double quotes may hold commas, and <c>""</c> inside it
/// is a quote. An empty cell means the language lacks that term.</item>
/// </list>
/// A malformed line is reported with its line number and skipped; everything else in the file still loads.
/// A missing term reads as the term itself (logged once per language and term).
/// </summary>
public static class Localization
{
    static readonly StaticSlot<LocalizationTables> slot = new(() => new LocalizationTables());

    /// <summary>The current world's tables.</summary>
    public static LocalizationTables Tables => slot.Value;

    public static string CurrentLanguage
    {
        get => Tables.CurrentLanguage;
        set => Tables.SetLanguage(value);
    }

    public static IReadOnlyList<string> LanguageNames => Tables.LanguageNames;

    /// <summary>Raised after the current language changed; labels re-read their terms.</summary>
    public static event Action? LanguageChanged
    {
        add => Tables.LanguageChanged += value;
        remove => Tables.LanguageChanged -= value;
    }

    public static string Get(string term) => Tables.Get(term);
    public static bool TryGet(string term, out string text) => Tables.TryGet(term, out text);
    /// <summary>The term's text with {0}, {1}... filled in; the unformatted text when the pattern is broken.</summary>
    public static string Format(string term, params object?[] args) => Tables.Format(term, args);
    public static bool HasLanguage(string language) => Tables.HasLanguage(language);
    /// <summary>Switches language; false (and no change) for a language that is not loaded.</summary>
    public static bool SetLanguage(string language) => Tables.SetLanguage(language);
    public static int LoadLanguage(string language, string text, string source = "") => Tables.LoadLanguage(language, text, source);
    public static int LoadCsv(string text, string source = "") => Tables.LoadCsv(text, source);
    /// <summary>A ".csv" asset loads as a table; any other as the language named by the asset (its name without extension).</summary>
    public static int Load(TextAsset asset) => Tables.Load(asset);
}

/// <summary>The string tables of one world (see <see cref="Localization"/> for the file formats).</summary>
public sealed class LocalizationTables
{
    readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    readonly List<string> names = [];
    readonly HashSet<(string, string)> reportedMissing = [];
    string current = "";

    public event Action? LanguageChanged;

    public string CurrentLanguage
    {
        get => current;
        set => SetLanguage(value);
    }

    /// <summary>Used for a term the current language lacks before falling back to the term itself; none by default.</summary>
    public string? FallbackLanguage { get; set; }

    public IReadOnlyList<string> LanguageNames => names;

    public bool HasLanguage(string language) => language != null && tables.ContainsKey(language);

    public bool SetLanguage(string language)
    {
        if (!HasLanguage(language))
        {
            Warn($"Localization: no language '{language}'; keeping '{current}'.");
            return false;
        }
        if (current == language) return true;
        current = language;
        try { LanguageChanged?.Invoke(); }
        catch (Exception e) { World.CurrentOrNull?.Log.Exception(e); }
        return true;
    }

    public bool TryGet(string term, out string text)
    {
        text = term ?? "";
        if (string.IsNullOrEmpty(term)) return false;
        if (tables.TryGetValue(current, out var t) && t.TryGetValue(term, out var s)) { text = s; return true; }
        if (FallbackLanguage != null && tables.TryGetValue(FallbackLanguage, out var f) && f.TryGetValue(term, out s)) { text = s; return true; }
        return false;
    }

    public string Get(string term)
    {
        if (TryGet(term, out var text)) return text;
        if (!string.IsNullOrEmpty(term) && reportedMissing.Add((current, term)))
            Warn($"Localization: missing term '{term}' in '{(current.Length == 0 ? "(no language)" : current)}'.");
        return term ?? "";
    }

    public string Format(string term, params object?[] args)
    {
        var pattern = Get(term);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            Warn($"Localization: term '{term}' has a broken pattern '{pattern}'.");
            return pattern;
        }
    }

    Dictionary<string, string> TableFor(string language)
    {
        if (!tables.TryGetValue(language, out var t))
        {
            t = new Dictionary<string, string>(StringComparer.Ordinal);
            tables[language] = t;
            names.Add(language);
            // The first language loaded is the one in use until the game picks another.
            if (current.Length == 0) current = language;
        }
        return t;
    }

    /// <summary>Loads "term = text" lines for one language; returns the number of terms read.</summary>
    public int LoadLanguage(string language, string text, string source = "")
    {
        if (string.IsNullOrWhiteSpace(language)) throw new ArgumentException("A language needs a name.", nameof(language));
        language = language.Trim();
        var table = TableFor(language);
        int count = 0, lineNo = 0;
        foreach (var raw in (text ?? "").Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            var trimmed = line.TrimStart();
            if (lineNo == 1 && trimmed.Length > 0 && trimmed[0] == '\uFEFF') trimmed = trimmed[1..];
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;
            int eq = trimmed.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                Warn($"Localization: {Where(source, language)} line {lineNo} is not 'term = text'; skipped.");
                continue;
            }
            var key = trimmed[..eq].Trim();
            var value = Unescape(trimmed[(eq + 1)..].Trim());
            if (key.Length == 0)
            {
                Warn($"Localization: {Where(source, language)} line {lineNo} has no term; skipped.");
                continue;
            }
            table[key] = value;
            count++;
        }
        return count;
    }

    /// <summary>Loads a table with a header of languages; returns the number of cells read.</summary>
    public int LoadCsv(string text, string source = "")
    {
        var rows = ParseCsv(text ?? "", source);
        if (rows.Count == 0) return 0;
        var header = rows[0].cells;
        if (header.Count < 2)
        {
            Warn($"Localization: {Where(source, "table")} has no language columns; nothing loaded.");
            return 0;
        }
        var langTables = new Dictionary<string, string>?[header.Count];
        for (int c = 1; c < header.Count; c++)
        {
            var name = header[c].Trim();
            if (name.Length == 0) continue;
            TableFor(name);
            langTables[c] = tables[name];
        }
        int count = 0;
        for (int r = 1; r < rows.Count; r++)
        {
            var (line, cells) = rows[r];
            if (cells.Count == 0 || (cells.Count == 1 && cells[0].Trim().Length == 0)) continue;
            var key = cells[0].Trim();
            if (key.Length == 0 || key[0] == '#')
            {
                if (key.Length == 0) Warn($"Localization: {Where(source, "table")} line {line} has no term; skipped.");
                continue;
            }
            if (cells.Count > header.Count) Warn($"Localization: {Where(source, "table")} line {line} has more cells than languages; extra cells ignored.");
            for (int c = 1; c < Math.Min(cells.Count, header.Count); c++)
            {
                if (langTables[c] is not { } t || cells[c].Length == 0) continue;
                t[key] = Unescape(cells[c]);
                count++;
            }
        }
        return count;
    }

    public int Load(TextAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var n = asset.name ?? "";
        if (n.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)) return LoadCsv(asset.text, n);
        var lang = Path.GetFileNameWithoutExtension(n);
        return LoadLanguage(lang, asset.text, n);
    }

    static List<(int line, List<string> cells)> ParseCsv(string text, string source)
    {
        var rows = new List<(int, List<string>)>();
        var cells = new List<string>();
        var cell = new StringBuilder();
        bool quoted = false, any = false;
        int line = 1, rowLine = 1;
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                if (ch == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else
                {
                    if (ch == '\n') line++;
                    if (ch != '\r') cell.Append(ch);
                }
                continue;
            }
            switch (ch)
            {
                case '"' when cell.Length == 0: quoted = true; any = true; break;
                case ',': cells.Add(cell.ToString()); cell.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    if (any || cell.Length > 0) { cells.Add(cell.ToString()); rows.Add((rowLine, cells)); cells = []; }
                    cell.Clear(); any = false; line++; rowLine = line;
                    break;
                default: cell.Append(ch); any = true; break;
            }
        }
        if (quoted) Warn($"Localization: {Where(source, "table")} ends inside a quoted cell (line {rowLine}); that row is read as far as it goes.");
        if (any || cell.Length > 0) { cells.Add(cell.ToString()); rows.Add((rowLine, cells)); }
        return rows;
    }

    static string Unescape(string s)
    {
        if (s.IndexOf('\\', StringComparison.Ordinal) < 0) return s;
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\\' && i + 1 < s.Length)
            {
                char n = s[i + 1];
                if (n == 'n') { b.Append('\n'); i++; continue; }
                if (n == 't') { b.Append('\t'); i++; continue; }
                if (n == '\\') { b.Append('\\'); i++; continue; }
            }
            b.Append(c);
        }
        return b.ToString();
    }

    static string Where(string source, string what) => source.Length > 0 ? $"'{source}'" : what;

    static void Warn(string m) => World.CurrentOrNull?.Log.Warn(m);
}
