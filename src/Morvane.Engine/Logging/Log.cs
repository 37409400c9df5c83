/*
 * Carries log lines by severity to pluggable outputs. The static Log looks up the current world on
 * each call and passes the line to that world's LogHub, or to standard error when there is none.
 * The hub drops lines under MinimumLevel and hands the rest to its sinks in the order they were
 * added, under one lock. A sink may filter again, as ConsoleLogSink does, so a line has to pass
 * both thresholds.
 */
namespace Morvane.Engine;

/// <summary>
/// Declared from least to most severe, because the filters compare levels with &lt; and &gt;=.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

public interface ILogSink : IDisposable
{
    void Write(LogLevel level, string message);
    void Flush() { }
}

/// <summary>A world's log: fans each line out to its sinks.</summary>
public sealed class LogHub : IDisposable
{
    readonly List<ILogSink> sinks = [];
    /// <summary>
    /// Held while sinks write, so lines from several threads reach them one at a time. A sink must
    /// not add or remove sinks from inside Write, as that would change the list during its
    /// enumeration.
    /// </summary>
    readonly Lock gate = new();
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (gate)
            foreach (var s in sinks)
            {
                try { s.Write(level, message); }
                catch (IOException) { /* a failing log file must never stop the game */ }
            }
    }

    public void Debug(string m) => Write(LogLevel.Debug, m);
    public void Info(string m) => Write(LogLevel.Info, m);
    public void Warn(string m) => Write(LogLevel.Warning, m);
    public void Error(string m) => Write(LogLevel.Error, m);
    public void Exception(Exception e, SceneObject? context = null)
        => Write(LogLevel.Error, context == null ? e.ToString() : $"{context}: {e}");

    public void Flush() { lock (gate) foreach (var s in sinks) s.Flush(); }

    public void Dispose()
    {
        lock (gate)
        {
            // The hub disposes the sinks it still holds; one taken out by RemoveSink is left to
            // the caller. Clearing the list makes a second Dispose do nothing.
            foreach (var s in sinks) s.Dispose();
            sinks.Clear();
        }
    }
}

/// <summary>Static log of the current world (the console when no world is current).</summary>
public static class Log
{
    public static void Debug(string m) => Write(LogLevel.Debug, m);
    public static void Info(string m) => Write(LogLevel.Info, m);
    public static void Warning(string m) => Write(LogLevel.Warning, m);
    public static void Error(string m) => Write(LogLevel.Error, m);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    static void Write(LogLevel level, string m)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Write(level, m);
        else Console.Error.WriteLine($"[{level}] {m}");
    }
}

public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine(level switch { LogLevel.Debug => "[debug] ", LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + message);
    }
    public void Dispose() { }
}

/// <summary>Keeps every line, so tests can assert the game's quoted log lines.</summary>
public sealed class CaptureLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = [];
    readonly Lock gate = new();
    /// <summary>
    /// Copies under the lock, so a caller can enumerate the result while other threads keep
    /// writing.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (gate) return [.. lines]; } }
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    public void Write(LogLevel level, string message) { lock (gate) lines.Add((level, message)); }
    public void Clear() { lock (gate) lines.Clear(); }
    public void Dispose() { }
}
