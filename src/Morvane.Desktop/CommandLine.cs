/*
 * Turns the argument strings into an immutable DesktopOptions record, or into one line saying what
 * is wrong. Parse walks the arguments from left to right, looks each name up in the Options table
 * through Find, then checks the value in a switch and copies the record with the new setting. The
 * first error ends parsing and no options are returned. Usage is built from the same table, so a
 * new option needs a table entry and a case in the switch. Nothing is kept between calls, and the
 * only outside state parsing consults is whether the script file exists.
 */
using System.Globalization;

namespace Morvane.Desktop;

/// <summary>What the executable was asked to do.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>
    /// Parse only refuses a blank name; it does not check that such a scene exists.
    /// </summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no seed was given, which differs from a seed of 0; negative seeds are accepted.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Step the world by this many seconds per frame instead of the measured frame time.</summary>
    public float? FixedDt { get; init; }
    /// <summary>
    /// Null when neither --windowed nor --fullscreen was given; if both were, the later one wins.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Parse sets Width and Height together, so either both are null or both are at least the
    /// game's smallest window size.
    /// </summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>
    /// Parse lets this through only with a .png extension and without Headless.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    public string? ScriptPath { get; init; }
    public bool Demo { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Throw on purpose once the first frame is up, to try the crash report.</summary>
    public bool CrashTest { get; init; }
    /// <summary>Write the application icon into this folder and exit (packaging).</summary>
    public string? ExportIconsDir { get; init; }
}

/// <summary>One option the parser knows: its spelling, the value it takes (null: none) and its line of help.</summary>
public sealed record OptionInfo(string Name, string? Value, string Help, bool Hidden = false, string? Alias = null);

/// <summary>The outcome of parsing: options, or one line saying what was wrong.</summary>
public readonly record struct ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error, so check this before reading Options.
    /// </summary>
    public bool Ok => Error == null;
}

public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Every option the parser accepts; the parser refuses a name missing here, and --help prints this list,
    /// so the two cannot drift apart.
    /// </summary>
    public static readonly IReadOnlyList<OptionInfo> Options =
    [
        new("--headless", null, "run without a window (for CI and tools); stops after --frames, 600 by default"),
        new("--frames", "N", "stop after N frames"),
        new("--scene", "NAME", "start in the scene NAME instead of the start screen (e.g. Gameplay)"),
        new("--data-dir", "DIR", "keep settings, progress, the log and crash reports in DIR instead of the usual data folder"),
        new("--seed", "N", "seed the game's random numbers with N, for a repeatable run"),
        new("--fixed-dt", "SECONDS", "step the game by SECONDS per frame instead of the measured frame time"),
        new("--windowed", null, "open in a window"),
        new("--fullscreen", null, "open full screen"),
        new("--resolution", "WxH", "window size in pixels, at least 960x540, e.g. 1920x1080"),
        new("--screenshot", "PATH", "save the last frame as a .png at PATH (needs a window)"),
        new("--script", "FILE", "play the script FILE instead of taking input (see docs/scripting.md)"),
        new("--demo", null, "open the renderer's test bed"),
        new("--version", null, "print the version and exit"),
        new("--export-icons", "DIR", "write the application icon in every size under DIR and exit (packaging)"),
        new("--help", null, "print this help and exit", Alias: "-h"),
        new("--crash-test", null, "throw an error after the first frame, to try the crash report", Hidden: true),
    ];

    /// <summary>The usage line and one line per visible option.</summary>
    public static string Usage
    {
        get
        {
            var sb = new System.Text.StringBuilder();
            sb.AppendLine("usage: Morvane.Desktop [options]");
            sb.AppendLine();
            var shown = Options.Where(o => !o.Hidden).ToList();
            // The left column of a help line, such as "-h, --help" or "--frames N".
            static string Head(OptionInfo o) => (o.Alias != null ? o.Alias + ", " : "") + o.Name + (o.Value != null ? " " + o.Value : "");
            // Only visible options count towards the width. The longest heads, "--fixed-dt
            // SECONDS" among them, have 18 characters, so the column is 20 wide.
            int width = shown.Max(o => Head(o).Length) + 2;
            foreach (var o in shown) sb.Append("  ").Append(Head(o).PadRight(width)).AppendLine(o.Help);
            // The last line break is cut off, so the caller decides how the text ends.
            return sb.ToString().TrimEnd();
        }
    }

    /// <summary>
    /// Matches the whole name, case included. An alias leads to the same entry as the full name;
    /// null means the option is unknown.
    /// </summary>
    static OptionInfo? Find(string name)
    {
        foreach (var o in Options) if (o.Name == name || o.Alias == name) return o;
        return null;
    }

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites its earlier value. An empty
    /// list gives the default record.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            // Splits "--name=value" at the first equals sign, so "--data-dir=a=b" yields "a=b".
            // Requiring a position above 2 leaves "--=x" whole, to be refused as unknown; "-h=1"
            // is not split either.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = a[(eq + 1)..]; a = a[..eq]; }

            // Takes the value after the equals sign or else the next argument, moving the outer
            // loop's index past it, so call it only once per option. A next argument starting with
            // "--" counts as a missing value, while "--seed -5" works; a value that does start
            // with "--" can be given in the equals form.
            string? Value(out string? error)
            {
                error = null;
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"option {a} needs a value";
                    return null;
                }
                return args[++i];
            }

            string? err = null;
            string? v;
            var known = Find(a);
            // Quotes the argument as typed, since the name may already have lost its "=value"
            // part.
            if (known == null) return new ParseResult(null, $"unknown option '{args[i]}' (try --help)");
            // Without this, "--headless=false" would switch headless on.
            if (inline != null && known.Value == null) return new ParseResult(null, $"option {a} takes no value");
            // Uses the table's name and not the typed one, so "-h" reaches the "--help" case.
            switch (known.Name)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--windowed": o = o with { Fullscreen = false }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--demo": o = o with { Demo = true }; break;
                case "--help": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--crash-test": o = o with { CrashTest = true }; break;
                case "--export-icons":
                    v = Value(out err);
                    // When the value is missing, err already holds the reason; the null test here
                    // and in the cases below keeps that message from being replaced.
                    if (v != null)
                    {
                        if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) err = "--export-icons needs a folder";
                        else o = o with { ExportIconsDir = v };
                    }
                    break;
                case "--frames":
                    v = Value(out err);
                    if (v != null)
                    {
                        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as
                        // does a number too large for an int. Zero is refused because in Frames it
                        // means no limit.
                        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) o = o with { Frames = n };
                        else err = $"--frames needs a whole number above 0, got '{v}'";
                    }
                    break;
                case "--seed":
                    v = Value(out err);
                    if (v != null)
                    {
                        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) o = o with { Seed = s };
                        else err = $"--seed needs a whole number, got '{v}'";
                    }
                    break;
                case "--fixed-dt":
                    v = Value(out err);
                    if (v != null)
                    {
                        // The invariant culture makes "0.5" valid and "0,5" invalid on any
                        // machine. Infinity and NaN can come out of the parse, hence the finite
                        // test.
                        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && float.IsFinite(dt) && dt > 0 && dt <= 1)
                            o = o with { FixedDt = dt };
                        else err = $"--fixed-dt needs seconds above 0 and at most 1, got '{v}'";
                    }
                    break;
                case "--resolution":
                    v = Value(out err);
                    if (v != null)
                    {
                        // Two messages for two mistakes: malformed or above 16384 here,
                        // well-formed but too small in the next branch. A size such as 800x600
                        // passes TryResolution and is refused by the second test.
                        if (!TryResolution(v, out int w, out int h))
                            err = $"--resolution needs WIDTHxHEIGHT between {DesktopHost.MinimumWidth}x{DesktopHost.MinimumHeight} and 16384x16384, got '{v}'";
                        else if (w < DesktopHost.MinimumWidth || h < DesktopHost.MinimumHeight)
                            // The window cannot be made smaller than this later either; a smaller start would cut screens off.
                            err = $"--resolution {w}x{h} is smaller than the game's smallest window, {DesktopHost.MinimumWidth}x{DesktopHost.MinimumHeight}";
                        else o = o with { Width = w, Height = h };
                    }
                    break;
                case "--scene":
                    v = Value(out err);
                    if (v != null)
                    {
                        if (string.IsNullOrWhiteSpace(v)) err = "--scene needs a scene name";
                        else o = o with { Scene = v };
                    }
                    break;
                case "--data-dir":
                    v = Value(out err);
                    if (v != null)
                    {
                        if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) err = "--data-dir needs a folder";
                        else o = o with { DataDir = v };
                    }
                    break;
                case "--screenshot":
                    v = Value(out err);
                    if (v != null)
                    {
                        // Lower-cased for the comparison only: "Shot.PNG" is accepted and the path
                        // is kept as typed.
                        var ext = Path.GetExtension(v).ToLowerInvariant();
                        if (ext != ".png") err = $"--screenshot needs a .png path, got '{v}'";
                        else o = o with { ScreenshotPath = v };
                    }
                    break;
                case "--script":
                    v = Value(out err);
                    if (v != null)
                    {
                        // A relative path is looked up from the current directory at the time of
                        // parsing, so a caller that generates a script must write it first.
                        if (!File.Exists(v)) err = $"--script file not found: '{v}'";
                        else o = o with { ScriptPath = v };
                    }
                    break;
                default:
                    // In the table but not handled here: a programming slip, caught by the tests.
                    throw new InvalidOperationException($"option {known.Name} has no handler");
            }
            // Checked after each option, so the first mistake is the one reported and the
            // half-filled record is dropped.
            if (err != null) return new ParseResult(null, err);
        }
        // Has to wait until the loop is done, because the two options can come in either order.
        if (o.Headless && o.ScreenshotPath != null) return new ParseResult(null, "--screenshot needs a window; it cannot be combined with --headless");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Checks the form and the range 1 to 16384; the game's minimum size is the caller's test. On
    /// failure w may already hold a number, so use the outputs only when this returns true.
    /// </summary>
    static bool TryResolution(string v, out int w, out int h)
    {
        w = h = 0;
        int x = v.IndexOfAny(['x', 'X']);
        // Refuses a missing separator and an empty side, as in "x720" or "1280x". A second
        // separator, as in "1280x720x2", fails below because the height must be digits only.
        if (x <= 0 || x == v.Length - 1) return false;
        return int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is > 0 and <= 16384 && h is > 0 and <= 16384;
    }
}
