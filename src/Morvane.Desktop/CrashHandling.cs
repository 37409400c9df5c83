using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop;

/// <summary>
/// The lines of the release's own messages (crash, version), from Content/strings/ship.LANG.txt. Read straight
/// from the files, so they still work when a crash has left the world in no state to ask.
/// </summary>
internal static class ShipStrings
{
    static readonly Dictionary<string, string> BuiltIn = new(StringComparer.Ordinal)
    {
        // Only for an install whose string files are gone; the tables are the real source.
        ["ship.crash.saved"] = "The game stopped after an unexpected error; a report was saved to {0} - please attach it when you report the problem.",
        ["ship.crash.unsaved"] = "The game stopped after an unexpected error, and the report could not be saved ({0}).",
        ["ship.crash.title"] = "Something went wrong",
        ["ship.crash.close"] = "Press any key to close.",
        ["ship.crash.previous"] = "The last session ended with an error. Its report is at {0}.",
    };

    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "strings");

    public static string Get(string key, string? language)
    {
        var code = ServiceStrings.CodeOf(language);
        if (Table(code).TryGetValue(key, out var v)) return v;
        if (code != ServiceStrings.FallbackCode && Table(ServiceStrings.FallbackCode).TryGetValue(key, out v)) return v;
        return BuiltIn.TryGetValue(key, out v) ? v : key;
    }

    public static string Format(string key, string? language, params object?[] args)
        => string.Format(CultureInfo.InvariantCulture, Get(key, language), args);

    static Dictionary<string, string> Table(string code)
    {
        var path = Path.Combine(Folder, $"ship.{code}.txt");
        try { return ServiceStrings.Parse(File.ReadAllLines(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The player's language, or null when the settings cannot be read (no world, or a broken one).</summary>
    public static string? PlayerLanguage(World? world)
    {
        if (world == null) return null;
        try
        {
            world.Enter();
            return Settings.language;
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ObjectDisposedException)
        {
            return null;
        }
    }
}

/// <summary>Thrown by --crash-test, so the whole crash path can be tried on a real build.</summary>
public sealed class CrashTestException(string message) : Exception(message);

/// <summary>What --crash-test puts in the frame loop: one frame, then an error nothing catches.</summary>
internal sealed class CrashTestPlay : IScriptedPlay
{
    int frames;

    public void Prime() { }

    public void BeforeFrame()
    {
        // The message carries a made-up secret: the report must show it scrubbed.
        if (++frames > 1) throw new CrashTestException("Crash test requested with --crash-test (token=crash-test-not-a-secret).");
    }

    public bool Finished => false;
    public int ExitCode => 0;
    public string? WantsScreenshot => null;
}

/// <summary>
/// Turns an error nothing else caught into a report in the data folder, one sentence to the player (on the
/// console, and on the window while it is open), and the crash exit code. The next start mentions the report
/// once, in the log and on the start screen.
/// </summary>
internal static class CrashHandling
{
    static LogTail? tail;
    static string? dataFolder;
    static IReadOnlyList<string> arguments = [];
    static int handling;
    static bool hooked;

    /// <summary>Starts keeping the log tail and catches errors on other threads too.</summary>
    public static void Begin(DesktopOptions options, IReadOnlyList<string> args)
    {
        tail = new LogTail();
        arguments = [.. args];
        dataFolder = null;
        try { dataFolder = DataFolder.Locate(options.DataDir, Environment.GetEnvironmentVariable); }
        catch (InvalidOperationException) { /* no home: the report then goes to the temp folder */ }
        if (hooked) return;
        hooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex, world: null, showWindow: false, waitForPlayer: false);
        };
    }

    /// <summary>Scene registration hook: the log tail joins the world's log; a pending report is mentioned.</summary>
    public static void AttachTo(World world)
    {
        if (tail != null) world.Log.AddSink(tail);
        var app = world.Services.Get<IApplication>();
        if (app == null) return;
        var pending = CrashReport.TakePending(app.persistentDataPath);
        if (pending == null) return;
        world.Log.Warn($"The last session ended in a crash; its report is at {pending}.");
        bool shown = false;
        world.Scenes.sceneLoaded += (scene, _) =>
        {
            if (shown || scene.name != StartScene.SceneName) return;
            shown = true;
            PreviousCrashNotice.Build(pending, ShipStrings.PlayerLanguage(world));
        };
    }

    /// <summary>Writes the report and tells the player; returns the exit code.</summary>
    public static int Report(Exception error, World? world, bool showWindow, bool waitForPlayer)
    {
        // A second error while reporting the first (another thread, the screen) must not report again.
        if (Interlocked.Exchange(ref handling, 1) == 1) return CrashReport.ExitCode;
        try
        {
            var now = DateTime.UtcNow;
            string? path = null, failure = null;
            try
            {
                var text = CrashReport.Compose(error, tail?.Lines ?? [], now, AppVersion.Full, arguments);
                path = CrashReport.Write(dataFolder ?? Path.GetTempPath(), text, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                failure = e.Message;
            }
            var language = ShipStrings.PlayerLanguage(world);
            var sentence = path != null
                ? ShipStrings.Format("ship.crash.saved", language, path)
                : ShipStrings.Format("ship.crash.unsaved", language, failure);
            Console.Error.WriteLine($"Morvane: {sentence}");
            try
            {
                world?.Log.Error(path != null ? $"Crash report written to {path}" : $"Crash report could not be written: {failure}");
                world?.Log.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { /* the console has it */ }
            if (showWindow) CrashScreen.Show(ShipStrings.Get("ship.crash.title", language), sentence, ShipStrings.Get("ship.crash.close", language), waitForPlayer);
            return CrashReport.ExitCode;
        }
        finally
        {
            Volatile.Write(ref handling, 0);
        }
    }
}

/// <summary>The last thing a crashed window shows: what happened and where the report is, until a key or the close button.</summary>
internal static class CrashScreen
{
    public static void Show(string title, string sentence, string hint, bool waitForPlayer)
    {
        if (!Raylib.IsWindowReady()) return;
        Fonts? fonts = null;
        try
        {
            fonts = new Fonts();
            fonts.Load();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            do
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(11, 14, 18, 255));
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                float x = Math.Max(32, w * 0.08f), width = w - 2 * x, y = h * 0.3f;
                y = Draw(fonts.bold, title, x, y, width, 40, new Raylib_cs.Color(255, 176, 32, 255)) + 24;
                y = Draw(fonts.regular, sentence, x, y, width, 24, new Raylib_cs.Color(244, 246, 248, 255)) + 32;
                if (waitForPlayer) Draw(fonts.regular, hint, x, y, width, 20, new Raylib_cs.Color(154, 166, 178, 255));
                Raylib.EndDrawing();
                if (!waitForPlayer) break;
                // A key still held from the game must not close the screen before it was seen.
                bool pressed = Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
                if (pressed && clock.Elapsed > TimeSpan.FromSeconds(0.6)) break;
            }
            // Someone who walked away does not come back to a process that never ends.
            while (!Raylib.WindowShouldClose() && clock.Elapsed < TimeSpan.FromMinutes(5));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Morvane: the error screen could not be drawn ({e.Message}).");
        }
        finally
        {
            fonts?.Dispose();
        }
    }

    /// <summary>Draws <paramref name="text"/> wrapped at word breaks; returns the y below it.</summary>
    static float Draw(Font font, string text, float x, float y, float width, float size, Raylib_cs.Color color)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, next, size, 1).X > width)
            {
                Raylib.DrawTextEx(font, line, new Vector2(x, y), size, 1, color);
                y += size * 1.35f;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) { Raylib.DrawTextEx(font, line, new Vector2(x, y), size, 1, color); y += size * 1.35f; }
        return y;
    }
}

/// <summary>A strip at the top of the start screen saying the last session crashed and where its report is.</summary>
internal static class PreviousCrashNotice
{
    public const string ObjectName = "PreviousCrashNotice";

    public static void Build(string reportPath, string? language)
    {
        var canvas = Canvas.Create(ObjectName, StartScene.CanvasSortingOrder + 5);
        var strip = UiBuild.Rect("Strip", canvas.rectTransform);
        strip.Place(new Vector2(0.5f, 1f), new Vector2(980f, 58f), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        UiBuild.Panel(strip.gameObject, ArtPalette.Panel, 12f, blocks: false);
        var text = UiBuild.Rect("Text", strip);
        text.Stretch(18f, 18f, 6f, 6f);
        var label = UiBuild.Label(text.gameObject, ShipStrings.Format("ship.crash.previous", language, reportPath), 17,
            ArtPalette.Glyph, TextAnchor.MiddleCenter);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 11;
        label.resizeTextMaxSize = 17;
    }
}
