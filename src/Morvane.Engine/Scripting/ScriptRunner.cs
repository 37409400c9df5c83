/*
 * Plays a parsed script against a world, one frame at a time. The ScriptRunner constructor parses
 * the whole text; each Tick then advances the current command's enumerator, where one yield means
 * one frame, and starts further commands until one of them yields. Commands reach the world
 * through IScriptHost, the clock, the preferences and the log. Verbs that are not built in come
 * from the world's ScriptExtensions, which must hold them before the runner is constructed. An
 * error while a command runs ends the script as Failed instead of leaving Tick.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Morvane.Engine;

public enum SelectorKind { Label, Name, Path, Handler }

/// <summary>How a script names an element: "label", name:OBJECT, path:A/B/C or handler:METHOD.</summary>
public readonly record struct ScriptSelector(SelectorKind Kind, string Value)
{
    /// <summary>
    /// Prefixes are case-sensitive and whatever lacks one is a label: "name:Play" looks for the
    /// name Play, while "Name:Play" is taken as label text.
    /// </summary>
    public static ScriptSelector Parse(string s)
    {
        if (s.StartsWith("name:", StringComparison.Ordinal)) return new(SelectorKind.Name, s[5..]);
        if (s.StartsWith("path:", StringComparison.Ordinal)) return new(SelectorKind.Path, s[5..]);
        if (s.StartsWith("handler:", StringComparison.Ordinal)) return new(SelectorKind.Handler, s[8..]);
        return new(SelectorKind.Label, s);
    }
    /// <summary>
    /// Gives back the form a script would use, for error messages; labels are shown in quotes.
    /// </summary>
    public override string ToString() => Kind == SelectorKind.Label ? $"\"{Value}\"" : $"{Kind.ToString().ToLowerInvariant()}:{Value}";
}

/// <summary>What the runner needs from the world it drives: element look-up, pointer and key injection, screenshots.</summary>
public interface IScriptHost
{
    /// <summary>Screen-space centre (window pixels, top-left origin) of the first visible element matching, or null.</summary>
    Vector2? Find(ScriptSelector selector);
    /// <summary>The scene object behind the first visible match (for game commands); null when none.</summary>
    GameObject? FindObject(ScriptSelector selector);
    /// <summary>Why a tap at <paramref name="position"/> would not reach what <paramref name="selector"/> names, or null when it would (or the host cannot tell).</summary>
    string? TapMisses(ScriptSelector selector, Vector2 position) => null;
    /// <summary>
    /// The runner sends a press and its release in different ticks, with moves between them for a
    /// drag. Positions come from Find, plus the offset while dragging.
    /// </summary>
    void PointerDown(Vector2 position);
    void PointerMove(Vector2 position);
    void PointerUp(Vector2 position);
    void Wheel(float delta);
    /// <summary>False when the key name is unknown.</summary>
    bool Key(string name, bool down);
    IEnumerable<string> VisibleTexts();
    void Screenshot(string path);
}

/// <summary>Game-defined script commands; each returns a sequence whose every step is one frame.</summary>
public sealed class ScriptExtensions
{
    /// <summary>
    /// Keys are lower case, as Register stores them and as the parser delivers verbs, so look-ups
    /// with a verb in another case miss.
    /// </summary>
    readonly Dictionary<string, Func<ScriptCommand, IScriptHost, IEnumerator>> map = new(StringComparer.Ordinal);
    /// <summary>
    /// Registering a verb again replaces the earlier handler. A built-in verb cannot be overridden
    /// this way, because both the parser and Execute try the built-in ones first.
    /// </summary>
    public void Register(string verb, Func<ScriptCommand, IScriptHost, IEnumerator> run) => map[verb.ToLowerInvariant()] = run;
    public bool Has(string verb) => map.ContainsKey(verb);

    /// <summary>
    /// ScriptSelector.Parse knows nothing of these words and returns them as labels, so they take
    /// effect where a label's resolver asks TrySelector first.
    /// </summary>
    readonly Dictionary<string, Func<GameObject?>> selectors = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>A bare selector word the game resolves itself (<c>tap highlighted</c>); it shadows a label of the same words.</summary>
    public void RegisterSelector(string word, Func<GameObject?> find) => selectors[word] = find;
    /// <summary>
    /// When this returns false, find is null despite its type, so test the result before calling
    /// it.
    /// </summary>
    public bool TrySelector(string word, out Func<GameObject?> find) => selectors.TryGetValue(word, out find!);
    /// <summary>
    /// An unregistered verb would throw here; the parser has already turned such verbs away through
    /// Has.
    /// </summary>
    internal IEnumerator Run(ScriptCommand c, IScriptHost h) => map[c.Verb](c, h);

    /// <summary>
    /// Creates the instance on the first request and keeps it in the world's services, so game code
    /// and the runner work on the same tables.
    /// </summary>
    public static ScriptExtensions For(World w)
    {
        var e = w.Services.Get<ScriptExtensions>();
        if (e == null) { e = new ScriptExtensions(); w.Services.Set(e); }
        return e;
    }
}

public enum ScriptStatus { Running, Completed, Failed }

/// <summary>
/// Plays a script against a world. The host calls <see cref="Tick"/> before every frame; commands run
/// until one needs frames to pass. Commands before the first wait run before the first frame.
/// </summary>
public sealed class ScriptRunner
{
    readonly World world;
    readonly IScriptHost host;
    readonly List<ScriptCommand> commands;
    readonly ScriptExtensions extensions;
    /// <summary>
    /// Index of the next command to start; it moves on before that command executes. currentCommand
    /// keeps its value after its enumerator ends, so that a later error can still name a line.
    /// </summary>
    int next;
    IEnumerator? current;
    ScriptCommand? currentCommand;
    /// <summary>
    /// Where the pointer was last sent by press, tap or a drag's moves; release falls back to it
    /// when its target cannot be found.
    /// </summary>
    Vector2 lastPointer;

    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    public string? Failure { get; private set; }
    public int FailedLine { get; private set; }

    public ScriptRunner(World world, IScriptHost host, string scriptText)
    {
        this.world = world;
        this.host = host;
        extensions = ScriptExtensions.For(world);
        // Extension verbs are looked up during this call, so later registrations come too late for
        // this script. A parse error leaves the constructor as a ScriptException and does not show
        // up in Status.
        commands = ScriptParser.Parse(scriptText, extensions.Has);
    }

    /// <summary>Runs script work due before the next frame. Returns the status after it.</summary>
    public ScriptStatus Tick()
    {
        // Completed and Failed are final; further calls change nothing.
        if (Status != ScriptStatus.Running) return Status;
        try
        {
            while (true)
            {
                if (current != null)
                {
                    // With Frames(1) the first MoveNext returns true and ends this tick. In the
                    // next tick it returns false, and the following command starts in that same
                    // tick.
                    if (current.MoveNext()) return Status; // wants another frame
                    current = null;
                }
                if (next >= commands.Count)
                {
                    Status = ScriptStatus.Completed;
                    world.Log.Info("script: completed");
                    return Status;
                }
                currentCommand = commands[next++];
                // Commands such as press act inside this call, whereas the body of an iterator
                // such as Tap first runs at the MoveNext of the next loop turn. Both happen within
                // the try.
                current = Execute(currentCommand);
            }
        }
        catch (ScriptException e) { Fail(e.Line, e.Message); }
        catch (Exception e) when (currentCommand != null)
        {
            // A ScriptException brings its line prefix along; other exceptions know nothing of the
            // script, so the line and its source text are added here.
            Fail(currentCommand.Line, $"script line {currentCommand.Line}: {currentCommand.Source}: {e.Message}");
        }
        return Status;
    }

    void Fail(int line, string message)
    {
        Status = ScriptStatus.Failed;
        FailedLine = line;
        Failure = message;
        current = null;
        world.Log.Error(message);
    }

    /// <summary>
    /// Returns the frames the command still needs. Frames(0) yields nothing, so the next command
    /// runs within the same Tick; Frames(1) lets the world run one frame on the new input first.
    /// </summary>
    IEnumerator Execute(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait": return WaitReal(c.Float(0));
            case "frames": return Frames(c.Int(0));
            case "tap": return Tap(c);
            case "press": { var p = Locate(c, c.Arg(0)); lastPointer = p; host.PointerDown(p); return Frames(1); }
            case "release":
                {
                    // A target that has gone from view is no error here, unlike in press, so a
                    // held pointer can still be let go.
                    var p = c.Args.Count > 0 ? (host.Find(ScriptSelector.Parse(c.Arg(0))) ?? lastPointer) : lastPointer;
                    host.PointerUp(p);
                    return Frames(1);
                }
            case "drag": return Drag(c);
            case "key": return KeyTap(c);
            case "keydown": Key(c, true); return Frames(0);
            case "keyup": Key(c, false); return Frames(0);
            case "wheel": host.Wheel(c.Float(0)); return Frames(1);
            case "until": return Until(c, c.Float(0), c.Arg(2));
            case "expect": Expect(c); return Frames(0);
            case "set": SetPref(c); return Frames(0);
            case "screenshot": host.Screenshot(c.Arg(0)); return Frames(0);
            case "log": world.Log.Info("script: " + c.Arg(0)); return Frames(0);
            default: return extensions.Run(c, host);
        }
    }

    /// <summary>
    /// Throws before any input is sent, so a missing target leaves the pointer untouched.
    /// </summary>
    Vector2 Locate(ScriptCommand c, string selector)
    {
        var sel = ScriptSelector.Parse(selector);
        return host.Find(sel) ?? throw new ScriptException(c.Line, $"nothing visible matches {sel}");
    }

    IEnumerator WaitReal(float seconds)
    {
        // The deadline uses unscaled time, so a changed time scale does not stretch the wait. The
        // small tolerance keeps rounding in the clock from costing an extra frame: a wait of 1
        // second started at 0 is over at 0.99995.
        float end = world.Clock.unscaledTime + seconds;
        while (world.Clock.unscaledTime < end - 1e-4f) yield return null;
    }

    static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    IEnumerator Tap(ScriptCommand c)
    {
        var p = Locate(c, c.Arg(0));
        // A press that lands beside its target would pass here and leave a dead button unnoticed.
        if (host.TapMisses(ScriptSelector.Parse(c.Arg(0)), p) is { } why)
            throw new ScriptException(c.Line, $"tap {ScriptSelector.Parse(c.Arg(0))}: {why}");
        lastPointer = p;
        host.PointerDown(p);
        // The world gets one frame with the pointer down, then one after the release, before the
        // next command starts.
        yield return null;
        host.PointerUp(p);
        yield return null;
    }

    IEnumerator Drag(ScriptCommand c)
    {
        var p = Locate(c, c.Arg(0));
        float dx = c.Float(1), dy = c.Float(2);
        int frames = c.Args.Count == 4 ? c.Int(3) : 10;
        host.PointerDown(p);
        yield return null;
        for (int i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would give 0 until the last step. With dx
            // 100 and 4 frames the offsets are 25, 50, 75 and 100, so the last move lands on the
            // full distance. The parser has made sure that a given frame count is at least 1.
            lastPointer = p + new Vector2(dx, dy) * (i / (float)frames);
            host.PointerMove(lastPointer);
            yield return null;
        }
        host.PointerUp(lastPointer);
        yield return null;
    }

    /// <summary>
    /// The host reports an unknown name by returning false, which becomes a script error here; the
    /// parser does not check key names.
    /// </summary>
    void Key(ScriptCommand c, bool down)
    {
        if (!host.Key(c.Arg(0), down)) throw new ScriptException(c.Line, $"unknown key '{c.Arg(0)}'");
    }

    IEnumerator KeyTap(ScriptCommand c)
    {
        Key(c, true);
        yield return null;
        Key(c, false);
        yield return null;
    }

    IEnumerator Until(ScriptCommand c, float timeout, string text)
    {
        float end = world.Clock.unscaledTime + timeout;
        // The text is looked for before the clock is checked, so a timeout of 0 still gets one
        // look, and text that shows up just as time runs out counts as found.
        while (!HasText(text))
        {
            if (world.Clock.unscaledTime >= end) throw new ScriptException(c.Line, $"timed out after {timeout.ToString(CultureInfo.InvariantCulture)} s waiting for text \"{text}\"");
            yield return null;
        }
    }

    bool HasText(string text)
    {
        // Matches a case-sensitive part of a single visible text; words spread over two texts are
        // not found.
        foreach (var t in host.VisibleTexts()) if (t.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    void Expect(ScriptCommand c)
    {
        // Checks the present moment once and does not wait; a script that has to wait for text
        // uses until first.
        switch (c.Arg(0))
        {
            case "text":
                if (!HasText(c.Arg(1))) throw new ScriptException(c.Line, $"expected visible text \"{c.Arg(1)}\"; visible: {Describe()}");
                break;
            case "no-text":
                if (HasText(c.Arg(1))) throw new ScriptException(c.Line, $"expected no visible text \"{c.Arg(1)}\"");
                break;
            case "pref":
                ExpectPref(c, c.Arg(1), c.Arg(2), c.Arg(3));
                break;
        }
    }

    string Describe()
    {
        // Blank texts are left out and the list stops at 30 to keep the failure message readable.
        var all = host.VisibleTexts().Where(t => !string.IsNullOrWhiteSpace(t)).Take(30).Select(t => $"\"{t}\"");
        return string.Join(", ", all);
    }

    void ExpectPref(ScriptCommand c, string key, string op, string expected)
    {
        var snap = world.Prefs.Snapshot();
        if (!snap.TryGetValue(key, out var v))
        {
            // A key that is not set counts as different from any value, so != passes and every
            // other operator fails.
            if (op == "!=") return;
            throw new ScriptException(c.Line, $"expected pref {key} {op} {expected}, but the key is not set");
        }
        bool ok;
        string actual;
        bool expectedIsNumber = double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var e);
        // Numbers are compared as numbers if both sides are numeric. A text preference is compared
        // as text even when it looks like a number, so a stored "10" counts as less than 9.
        if (v.Kind != PrefKind.Text && expectedIsNumber)
        {
            double a = v.Kind == PrefKind.Int ? v.Int : v.Float;
            actual = a.ToString(CultureInfo.InvariantCulture);
            // The tolerance absorbs float rounding: 0.1 as a float widens to about 0.1000000015
            // and still equals 0.1. Plain < and > have none, so a value of 1.0000005 passes both
            // == 1 and > 1.
            ok = op switch { "==" => Math.Abs(a - e) < 1e-6, "!=" => Math.Abs(a - e) >= 1e-6, "<" => a < e, "<=" => a <= e + 1e-6, ">" => a > e, _ => a >= e - 1e-6 };
        }
        else
        {
            actual = v.Kind switch { PrefKind.Text => v.Text ?? "", PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture), _ => v.Float.ToString(CultureInfo.InvariantCulture) };
            int cmp = string.CompareOrdinal(actual, expected);
            ok = op switch { "==" => cmp == 0, "!=" => cmp != 0, "<" => cmp < 0, "<=" => cmp <= 0, ">" => cmp > 0, _ => cmp >= 0 };
        }
        if (!ok) throw new ScriptException(c.Line, $"expected pref {key} {op} {expected}, found {actual}");
    }

    void SetPref(ScriptCommand c)
    {
        var key = c.Arg(1);
        // The parser has let through just int, float and text, so the default arm stores text.
        switch (c.Arg(2))
        {
            case "int": world.Prefs.SetInt(key, c.Int(3)); break;
            case "float": world.Prefs.SetFloat(key, c.Float(3)); break;
            default: world.Prefs.SetString(key, c.Arg(3)); break;
        }
    }
}
