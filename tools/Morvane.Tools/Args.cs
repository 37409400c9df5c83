/*
 * Splits a subcommand's arguments in one pass into named values and bare flags, which the typed
 * getters then look up.
 */
using System.Globalization;

namespace Morvane.Tools;

/// <summary>"--name value" options of a subcommand.</summary>
public sealed class Args
{
    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly HashSet<string> flags = new(StringComparer.Ordinal);

    public Args(IEnumerable<string> args)
    {
        var list = args.ToList();
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
            // An item without leading dashes is taken as the value, so "--seed 5 --fast" gives
            // seed=5 and the flag fast. A repeated name keeps its last value.
            if (i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal)) values[a[2..]] = list[++i];
            else flags.Add(a[2..]);
        }
    }

    /// <summary>
    /// The fallback covers only a missing option; malformed text throws from the parse.
    /// </summary>
    public int Int(string name, int fallback) => values.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public double Double(string name, double fallback) => values.TryGetValue(name, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : fallback;
    public string? Text(string name) => values.TryGetValue(name, out var v) ? v : null;
    public bool Flag(string name) => flags.Contains(name);
}
