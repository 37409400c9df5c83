/*
 * Picks a test suite by the first command-line argument, hands it the parsed remaining arguments,
 * and returns that suite's result as the process exit code.
 */
namespace Morvane.Tools;

/// <summary>The reliability suites' long runs. See docs/reliability.md.</summary>
public static class Program
{
    const string Usage = """
        usage: dotnet run -c Release --project tools/Morvane.Tools -- SUITE [options]
          kill    [--kills 1000] [--seed 1] [--data DIR]        kill -9 during scripted play, then check every database
          damage  [--seed 1]                                    damaged-file matrix: every file, its log, the folder, a full disk
          fuzz    [--inputs 10000] [--seed 1] [--loader NAME]   loader fuzzers (game, cards, strings, settings, scripts, command line, addresses)
          monkey  [--events 1000000] [--seed 1]                 seeded UI monkey across start, menu, cards, hunt
          soak    [--minutes 120] [--fast --hunts N] [--seed 1] resident and live managed memory per minute (paced) or per hunt (fast)
          play    --data DIR [--seed 1] [--paced]               one played session (what the kill harness kills)
        """;

    public static int Main(string[] args)
    {
        // The length test comes first so that args[0] is not read from an empty array. Asking for
        // help exits 0, while giving no suite exits 2.
        if (args.Length == 0 || args[0] is "--help" or "-h") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        Args a;
        // Options are parsed before the suite name is checked, so an ArgumentException here hides
        // an unknown name. Exceptions thrown later by a suite are not caught.
        try { a = new Args(args.Skip(1)); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
        // Names match case-sensitively: "Kill" falls through to the usage error.
        return args[0] switch
        {
            "play" => Play.Command(a, soak: false),
            "soak" => Play.Command(a, soak: true),
            "kill" => KillHarness.Command(a),
            "fuzz" => Fuzz.Command(a),
            "monkey" => Monkey.Command(a),
            "damage" => DamageMatrix.Command(a),
            _ => Fail($"unknown suite '{args[0]}'\n{Usage}"),
        };
    }

    /// <summary>
    /// Returns an int so it can serve as a switch arm.
    /// </summary>
    static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
