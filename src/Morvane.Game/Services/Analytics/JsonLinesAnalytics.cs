/*
 * Records analytics events in a local JSON-lines file. LogEvent and AddProgressionEvent both end
 * in Write, which drops nameless or disabled events, settles the visit number, composes the line
 * and queues it; Flush then appends the whole queue in one go. The queue is emptied after a
 * successful append. Both services share the queue, the visit counter and the time of the last
 * event, so either one keeps a visit alive.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Both analytics services on this machine: every event is appended to one file as a JSON object on its
/// own line: time (ISO 8601), the service ("analytics" or "progression"), the visit number, the name and
/// the parameters. Lines that cannot be written stay queued and go out with the next event. Called on the
/// main loop only, like all game code.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IProgressionAnalytics
{
    public const string EventService = "analytics";
    public const string ProgressionService = "progression";
    /// <summary>Lines kept while the file cannot be written; older ones go first beyond this.</summary>
    public const int MaxQueuedLines = 10_000;

    readonly Queue<string> pending = new();
    readonly Dictionary<string, string> userProperties = new(StringComparer.Ordinal);
    DateTime? lastEvent;
    bool failing;

    public string FilePath { get; }
    public bool CollectionEnabled { get; private set; } = true;
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);
    /// <summary>
    /// Lives in memory: the first recorded event makes it 1, and a new instance starts over even
    /// when it appends to the same file.
    /// </summary>
    public int Session { get; private set; }
    public IReadOnlyDictionary<string, string> UserProperties => userProperties;
    public int QueuedLines => pending.Count;

    public JsonLinesAnalytics(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    /// <summary>The event file named by the settings, in the data folder.</summary>
    public static JsonLinesAnalytics InFolder(string dataFolder, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A blank setting falls back to the default name of a fresh AnalyticsSettings;
        // "logs/events.jsonl" is cut down to "events.jsonl".
        var name = string.IsNullOrWhiteSpace(settings.FileName) ? new AnalyticsSettings().FileName : settings.FileName;
        // The name is a file inside the data folder, never a path that leaves it.
        name = Path.GetFileName(name);
        return new JsonLinesAnalytics(Path.Combine(dataFolder, name)) { CollectionEnabled = settings.Enabled };
    }

    /// <summary>
    /// Turning collection off keeps lines already queued; they go out with the first event recorded
    /// after it is on again.
    /// </summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserProperty(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        userProperties[name] = value ?? "";
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout)
    {
        if (timeout <= TimeSpan.Zero)
        {
            Log.Warning($"Analytics: a visit timeout of {timeout} is not positive; keeping {SessionTimeout}.");
            return;
        }
        SessionTimeout = timeout;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => Write(EventService, name, parameters);

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        var p = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            [AnalyticsNames.ParameterStatus] = status.ToString(),
            [AnalyticsNames.ParameterProgression] = progression ?? "",
        };
        Write(ProgressionService, AnalyticsNames.EventProgression, p);
    }

    void Write(string service, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("Analytics: an event without a name was dropped.");
            return;
        }
        // Checked before the visit bookkeeping, so ignored events neither extend a visit nor open
        // one.
        if (!CollectionEnabled) return;
        var now = StoredDate.Now;
        // With a timeout of 30 minutes, events at 10:00 and 10:30 share a visit, and one at 11:01
        // opens the next. A clock set back also opens one, since the negative gap would otherwise
        // pass as short.
        if (lastEvent == null || now - lastEvent.Value > SessionTimeout || now < lastEvent.Value) Session++;
        lastEvent = now;
        var line = Compose(now, service, Session, name, parameters);
        // The line already carries its time and visit number, so a delayed write does not alter
        // them. With 10,000 lines waiting, adding this one drops the oldest.
        pending.Enqueue(line);
        while (pending.Count > MaxQueuedLines) pending.Dequeue();
        Flush();
    }

    void Flush()
    {
        if (pending.Count == 0) return;
        var text = new StringBuilder();
        foreach (var l in pending) text.Append(l).Append('\n');
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) PrivateFiles.CreateFolder(dir);
            PrivateFiles.Prepare(FilePath);
            // No byte order mark, which would stand before the first object of a new file and trip
            // line-by-line readers. Clearing waits until the append has returned, so a failure
            // keeps the lines.
            File.AppendAllText(FilePath, text.ToString(), new UTF8Encoding(false));
            pending.Clear();
            if (failing) Log.Info($"Analytics: events are written to '{FilePath}' again.");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failing) Log.Warning($"Analytics: '{FilePath}' cannot be written ({e.Message}); {pending.Count} event(s) are kept and written with the next one.");
            failing = true;
        }
    }

    /// <summary>One line of the file.</summary>
    public static string Compose(DateTime time, string service, int session, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so its block must close before the bytes are read, or the
        // text could be cut short. Its default output is unindented and escapes line breaks in
        // strings, which keeps an event on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", StoredDate.Format(time));
            w.WriteString("service", service);
            w.WriteNumber("session", session);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key ?? "");
                    WriteValue(w, value);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        // Case order matters. NaN and the infinities have no JSON number, so they fail the finite
        // guards and reach the IFormattable case, which writes the text "NaN". Other formattable
        // types also become text: the decimal 1.5 is written as "1.5" in quotes.
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case string s: w.WriteStringValue(s); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(v.ToString()); break;
        }
    }
}
