using System.Globalization;
using System.Reflection;

namespace Morvane.Bench;

/// <summary>
/// Runs benchmarks by name ("engine", "prefs", ...); with no name, every one in this assembly.
/// A benchmark is any class implementing <see cref="IBenchmark"/>: adding a file is enough.
/// Options: --list (names only), --strict (exit 1 when a benchmark misses its target).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length >= 2 && args[0] == "shots") return Shots.Run(args[1], args.Length > 2 ? args[2] : null);
        var all = Discover();
        bool strict = args.Contains("--strict");
        if (args.Contains("--list"))
        {
            foreach (var b in all) Console.WriteLine($"{b.Name,-12} {b.Description}");
            return 0;
        }
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var chosen = new List<IBenchmark>();
        foreach (var n in names)
        {
            var b = all.FirstOrDefault(x => string.Equals(x.Name, n, StringComparison.OrdinalIgnoreCase));
            if (b == null)
            {
                Console.Error.WriteLine($"No benchmark named '{n}'. Available: {string.Join(", ", all.Select(x => x.Name))}.");
                return 2;
            }
            chosen.Add(b);
        }
        if (chosen.Count == 0) chosen = all;

        if (typeof(Morvane.Engine.World).Assembly.GetCustomAttribute<System.Diagnostics.DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
            Console.WriteLine("warning: the engine is a Debug build; numbers mean little. Run with -c Release.");

        int failures = 0;
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            bool met;
            try { met = b.Run(); }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{b.Name}: failed: {e}");
                return 3;
            }
            if (!met) failures++;
            Console.WriteLine();
        }
        return strict && failures > 0 ? 1 : 0;
    }

    static List<IBenchmark> Discover() =>
        [.. typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Order).ThenBy(b => b.Name, StringComparer.Ordinal)];
}

/// <summary>One named benchmark. Its output ends with one summary line "name: key=value ...".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    /// <summary>Position when all run (lower first).</summary>
    int Order => 100;
    /// <summary>Runs and prints; false when a target was missed.</summary>
    bool Run();
}
