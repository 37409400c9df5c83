/*
 * Runs the kill, damage, fuzz, monkey and soak harnesses with small budgets and fixed seeds, and
 * turns their reports into test results. The harness does the work and collects problems; the test
 * then asserts on the returned counts or lists and passes the details into most failure messages.
 * Suites that need files on disk work in a fresh temporary folder and delete it in a finally
 * block.
 */
using Morvane.Tools;

namespace Morvane.Desktop.Tests.Reliability;

// The short runs of the reliability suites (fixed seeds, seconds each). The long runs are the commands of
// tools/Morvane.Tools, described with the figures of their last run in docs/reliability.md.

public sealed class KillSuiteTests
{
    [Fact]
    public void Killed_during_the_start_and_during_play_nothing_is_lost_and_the_next_start_reaches_the_menu()
    {
        var data = Directory.CreateTempSubdirectory("morvane-kill-").FullName;
        try
        {
            // With alternate set, two kills split into one during start and one during play, which
            // the last two asserts check. Changing kills means changing those counts too.
            var r = KillHarness.Run(data, kills: 2, seed: 4, maxPlaySeconds: 4, maxStartSeconds: 2, alternate: true);
            Assert.True(r.Failures.Count == 0, string.Join("\n", r.Failures));
            Assert.Equal(1, r.DuringStart);
            Assert.Equal(1, r.DuringPlay);
        }
        finally { Directory.Delete(data, true); }
    }
}

public sealed class DamageSuiteTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "prefs.db", "garbled" },
        { "prefs.db-wal", "garbled" },
        { "backend.db", "garbled" },
        { "backend.db", "truncated" }, // the account row survives in its log: read back, not made anew
        { "device-id", "emptied" },
        { "cards.xml", "truncated" },
        { "strings/menu.en.txt", "deleted" },
        { "data folder", "read-only" },
    };

    /// <summary>
    /// Lazy builds the baseline on first use and shares it between the cases, so it must stay
    /// unmodified; each case gets its own work folder. If the build throws, Lazy keeps the
    /// exception and the later cases fail with it as well.
    /// </summary>
    static readonly Lazy<string> Baseline = new(() => DamageMatrix.MakeBaseline(Directory.CreateTempSubdirectory("morvane-damage-").FullName, seed: 1));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_explained_kept_and_costs_no_progress(string target, string damage)
    {
        var work = Directory.CreateTempSubdirectory("morvane-case-").FullName;
        try
        {
            var o = DamageMatrix.Run(Baseline.Value, new DamageMatrix.Case(target, damage), Path.Combine(work, "case"), seed: 1);
            Assert.True(o.Passed, o.Detail);
        }
        finally { Directory.Delete(work, true); }
    }
}

public sealed class FuzzSuiteTests
{
    /// <summary>
    /// Cases come from the harness's own list, so a loader added there is tested without an edit
    /// here. Only the name travels as test data; the test looks the loader up again with Single,
    /// which throws if two share a name.
    /// </summary>
    public static TheoryData<string> Loaders => [.. Fuzz.Loaders.Select(l => l.Name)];

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Fuzzed_inputs_are_refused_cleanly_and_quickly(string loader)
    {
        var r = Fuzz.Run(Fuzz.Loaders.Single(l => l.Name == loader), inputs: 300, seed: 1);
        Assert.True(r.Findings.Count == 0, string.Join("\n", r.Findings.Take(3).Select(f => $"input {f.Input}: {f.Problem}")));
    }
}

public sealed class MonkeySuiteTests
{
    [Fact]
    public void A_seeded_monkey_crosses_the_game_without_an_exception_or_a_soft_lock()
    {
        var r = Monkey.Run(events: 2500, seed: 3);
        Assert.True(r.Exceptions.Count == 0, string.Join("\n", r.Exceptions.Take(2)));
        Assert.True(r.SoftLocks.Count == 0, string.Join("\n", r.SoftLocks));
        // A run that got stuck early could still report no exceptions, so the monkey must also
        // have visited these four stages.
        foreach (var stage in new[] { "Start", "MainMenu", "cards", "Gameplay" })
            Assert.True(r.Visits.ContainsKey(stage), $"the monkey never reached {stage}: {string.Join(", ", r.Visits.Keys)}");
    }
}

public sealed class SoakSuiteTests
{
    [Fact]
    public void Hunt_after_hunt_the_live_objects_stay_flat()
    {
        var data = Directory.CreateTempSubdirectory("morvane-soak-").FullName;
        try
        {
            var r = Play.Run(data, seed: 5, hunts: 6, minutes: 5, paced: false, samplePerHunt: true, sampleEveryMinute: false);
            Assert.Empty(r.Exceptions);
            Assert.Equal(6, r.Hunts);
            // The count swings a little with where each hunt ends (a hunt left 630 objects behind before).
            var objects = r.Samples.Select(s => s.Objects).ToList();
            // Compares the peak of the first three samples with the peak of the rest, so growth
            // from hunt to hunt shows while a single low sample does not matter. It needs at least
            // four samples, as Max throws on an empty list.
            Assert.True(objects[3..].Max() - objects[..3].Max() < 64, $"live objects per hunt: {string.Join(", ", objects)}");
        }
        finally { Directory.Delete(data, true); }
    }
}
