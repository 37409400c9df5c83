/*
 * Turns the text of a play script into a list of ScriptCommand records, checking each line on the
 * way. Parse has Tokenize cut a line into words, looks the verb up in the builtIn table for its
 * argument count, and has Validate try the argument values. Other verbs pass if the caller's
 * isExtension accepts them, and their arguments are left unchecked. The first problem raises a
 * ScriptException with its line number, so a caller gets the complete list or nothing.
 */
using System.Globalization;
using System.Text;

namespace Morvane.Engine;

/// <summary>One parsed line of a play script.</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args, string Source)
{
    /// <summary>
    /// The index counts from 0 but the message from 1: Arg(2) on a command with two arguments
    /// reports that argument 3 is needed.
    /// </summary>
    public string Arg(int i) => i < Args.Count ? Args[i] : throw new ScriptException(Line, $"'{Verb}' needs argument {i + 1}");
    public float Float(int i)
    {
        var s = Arg(i);
        // The invariant culture makes "0.5" read the same under any system locale. The infinity
        // test also catches numbers too large for a float, such as "1e99".
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || float.IsInfinity(v))
            throw new ScriptException(Line, $"'{s}' is not a number");
        return v;
    }
    public int Int(int i)
    {
        var s = Arg(i);
        // A sign is accepted but a decimal point is not, so "3.0" fails, as does a number outside
        // the int range.
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) throw new ScriptException(Line, $"'{s}' is not a whole number");
        return v;
    }
}

/// <summary>
/// The "script line N: " prefix is added here, so code that throws passes the bare reason.
/// </summary>
public sealed class ScriptException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Reads play scripts: one command a line, words separated by spaces, "double quoted" words may hold
/// spaces (\" and \\ escape), '#' outside quotes starts a comment.
/// </summary>
public static class ScriptParser
{
    /// <summary>Verbs the runner knows, with their minimum and maximum argument counts.</summary>
    static readonly Dictionary<string, (int Min, int Max)> builtIn = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1), ["frames"] = (1, 1),
        ["tap"] = (1, 1), ["press"] = (1, 1), ["release"] = (1, 1), ["drag"] = (3, 4),
        ["key"] = (1, 1), ["keydown"] = (1, 1), ["keyup"] = (1, 1), ["wheel"] = (1, 1),
        ["until"] = (3, 3), ["expect"] = (2, 4), ["set"] = (4, 4),
        ["screenshot"] = (1, 1), ["log"] = (1, 1),
    };

    public static bool IsBuiltIn(string verb) => builtIn.ContainsKey(verb);

    public static List<ScriptCommand> Parse(string text, Func<string, bool>? isExtension = null)
    {
        var result = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            // Each line is tokenized by itself, so a quoted word cannot run on to the next line.
            // Blank and comment lines give no words and are skipped, but still count in the line
            // number.
            var words = Tokenize(lines[i], lineNo);
            if (words.Count == 0) continue;
            // The table compares verbs ordinally, so "TAP" has to be lowered to match; arguments
            // keep their case.
            var verb = words[0].ToLowerInvariant();
            var args = words.GetRange(1, words.Count - 1);
            if (builtIn.TryGetValue(verb, out var range))
            {
                if (args.Count < range.Min || args.Count > range.Max)
                    throw new ScriptException(lineNo, $"'{verb}' takes {(range.Min == range.Max ? range.Min.ToString(CultureInfo.InvariantCulture) : $"{range.Min} to {range.Max}")} argument(s), got {args.Count}");
                Validate(verb, args, lineNo);
            }
            else if (isExtension == null || !isExtension(verb)) throw new ScriptException(lineNo, $"unknown command '{words[0]}'");
            result.Add(new ScriptCommand(lineNo, verb, args, lines[i].Trim()));
        }
        return result;
    }

    static void Validate(string verb, List<string> a, int line)
    {
        // The probe borrows ScriptCommand's own conversions, so a bad number is reported while
        // parsing, before any command has run. The converted values are thrown away and converted
        // again when the command runs.
        var probe = new ScriptCommand(line, verb, a, "");
        switch (verb)
        {
            case "wait": if (probe.Float(0) < 0) throw new ScriptException(line, "wait needs a non-negative number of seconds"); break;
            case "frames": if (probe.Int(0) < 0) throw new ScriptException(line, "frames needs a non-negative count"); break;
            case "wheel": probe.Float(0); break;
            case "drag":
                probe.Float(1); probe.Float(2);
                if (a.Count == 4 && probe.Int(3) < 1) throw new ScriptException(line, "drag needs at least 1 frame");
                break;
            case "until":
                if (probe.Float(0) < 0) throw new ScriptException(line, "until needs a non-negative timeout");
                if (a[1] != "text") throw new ScriptException(line, "until supports: until SECONDS text \"TEXT\"");
                break;
            case "expect":
                // The counts include the keyword itself. The table lets 2 to 4 arguments through,
                // so the guards here turn away a three-argument form such as: expect text a b.
                switch (a[0])
                {
                    case "text" or "no-text" when a.Count == 2: break;
                    case "pref" when a.Count == 4:
                        if (!Ops.Contains(a[2])) throw new ScriptException(line, $"unknown comparison '{a[2]}' (use == != < <= > >=)");
                        break;
                    default: throw new ScriptException(line, "expect supports: expect text \"T\", expect no-text \"T\", expect pref KEY OP VALUE");
                }
                break;
            case "set":
                if (a[0] != "pref") throw new ScriptException(line, "set supports: set pref KEY int|float|text VALUE");
                switch (a[2])
                {
                    case "int": probe.Int(3); break;
                    case "float": probe.Float(3); break;
                    case "text": break;
                    default: throw new ScriptException(line, $"unknown value type '{a[2]}' (use int, float or text)");
                }
                break;
        }
    }

    /// <summary>
    /// ExpectPref in ScriptRunner treats whatever its switch arms do not name as &gt;=, so an
    /// operator added here needs an arm of its own there.
    /// </summary>
    public static readonly string[] Ops = ["==", "!=", "<", "<=", ">", ">="];

    public static List<string> Tokenize(string line, int lineNo)
    {
        var words = new List<string>();
        var sb = new StringBuilder();
        // hasWord is kept apart from the builder's length so that "" yields an empty word. Quotes
        // do not end a word either: "a b"c becomes the single word a bc.
        bool inQuote = false, hasWord = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (inQuote)
            {
                // A backslash before any other character stays as it is, so "C:\dir" keeps its
                // backslash.
                if (c == '\\' && i + 1 < line.Length && (line[i + 1] == '"' || line[i + 1] == '\\')) { sb.Append(line[++i]); continue; }
                if (c == '"') { inQuote = false; continue; }
                sb.Append(c);
                continue;
            }
            if (c == '#') break;
            if (char.IsWhiteSpace(c))
            {
                if (hasWord) { words.Add(sb.ToString()); sb.Clear(); hasWord = false; }
                continue;
            }
            if (c == '"') { inQuote = true; hasWord = true; continue; }
            sb.Append(c);
            hasWord = true;
        }
        // A backslash right before the last quote, as in "C:\", escapes that quote and ends up
        // here.
        if (inQuote) throw new ScriptException(lineNo, "unclosed quote");
        if (hasWord) words.Add(sb.ToString());
        return words;
    }
}
