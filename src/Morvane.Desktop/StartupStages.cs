using System.Diagnostics;
using System.Globalization;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>
/// Where start-up time goes: the main thread marks the end of each stage on the way to the first frame, and
/// the first frame writes one log line per stage ("Start-up: stage NAME took N ms"). A mark is a time stamp
/// and a name, cheap enough to stay in a player's build; the log file then says what a slow start waited on.
/// </summary>
public static class StartupStages
{
    static readonly List<(string Name, double Ms)> stages = [];
    static readonly List<(string Name, double Ms)> notes = [];
    static long last = Stopwatch.GetTimestamp();
    static bool reported;

    /// <summary>Milliseconds from the process's start to <see cref="Begin"/> (the runtime starting), or -1.</summary>
    public static double RuntimeMs { get; private set; } = -1;

    /// <summary>Called first in Main: what came before it is the runtime's own start.</summary>
    public static void Begin()
    {
        if (RuntimeMs >= 0) return;
        last = Stopwatch.GetTimestamp();
        RuntimeMs = SinceProcessStartMs();
    }

    /// <summary>Ends the stage that started at the previous mark (main thread only).</summary>
    public static void Mark(string name)
    {
        // Later hosts in the same process (benchmarks, tests) are not a start-up.
        if (reported) return;
        long now = Stopwatch.GetTimestamp();
        stages.Add((name, (now - last) * 1000.0 / Stopwatch.Frequency));
        last = now;
    }

    /// <summary>Work measured elsewhere (a worker's run, a wait inside a stage), listed after the stages.</summary>
    public static void Note(string name, double ms)
    {
        if (!reported) notes.Add((name, ms));
    }

    /// <summary>The stages marked so far, in order.</summary>
    public static IReadOnlyList<(string Name, double Ms)> Stages => stages;

    /// <summary>Writes the stages to the log, once per process.</summary>
    public static void Report(LogHub log, double firstFrameMs)
    {
        if (reported) return;
        reported = true;
        if (RuntimeMs >= 0) log.Info(Line("runtime", RuntimeMs));
        foreach (var (name, ms) in stages) log.Info(Line(name, ms));
        foreach (var (name, ms) in notes) log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: {name} took {ms:0.0} ms"));
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Start-up: first frame {firstFrameMs:0} ms after the process started"));
    }

    static string Line(string name, double ms) => string.Create(CultureInfo.InvariantCulture, $"Start-up: stage {name} took {ms:0.0} ms");

    /// <summary>Milliseconds since the process started, or -1 where the system does not say.</summary>
    public static double SinceProcessStartMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return -1; }
    }
}
