namespace Morvane;

/// <summary>One species on the trophy wall: how many were taken and the best of them.</summary>
public sealed record Trophy(int AnimalId, string Animal, int Count, float BestWeight, float LongestShot, int Ground);

/// <summary>A personal record the last hunt set.</summary>
public sealed record RecordBroken(string Kind, int AnimalId, string Animal, float Value, float Previous);

/// <summary>Trophies and personal records, read from the journal's won hunts.</summary>
public static class JournalRecords
{
    public const string LongestShot = "longest";
    public const string Heaviest = "heaviest";

    /// <summary>One trophy per species taken, most taken first.</summary>
    public static List<Trophy> Trophies(IEnumerable<HuntEntry> entries)
    {
        var by = new Dictionary<int, Trophy>();
        foreach (var e in entries)
        {
            if (!e.Won || e.Animal.Length == 0) continue;
            by[e.AnimalId] = by.TryGetValue(e.AnimalId, out var t)
                ? t with { Count = t.Count + 1, BestWeight = MathF.Max(t.BestWeight, e.Weight), LongestShot = MathF.Max(t.LongestShot, e.Distance) }
                : new Trophy(e.AnimalId, e.Animal, 1, e.Weight, e.Distance, e.Ground);
        }
        return [.. by.Values.OrderByDescending(t => t.Count).ThenBy(t => t.AnimalId)];
    }

    /// <summary>
    /// The records <paramref name="hunt"/> breaks against the bests before it: the longest kill shot of all, and
    /// the heaviest animal of its species. A first of its kind sets a record but breaks none (there was none to
    /// beat); a tie breaks none.
    /// </summary>
    public static List<RecordBroken> Broken(Bests before, HuntEntry hunt)
    {
        var broken = new List<RecordBroken>();
        if (!hunt.Won) return broken;
        // A tenth of a metre or of a kilo is what the panel shows; less is no record.
        if (before.Longest is { } longest && hunt.Distance > longest + 0.05f)
            broken.Add(new RecordBroken(LongestShot, hunt.AnimalId, hunt.Animal, hunt.Distance, longest));
        if (before.Heaviest is { } heaviest && hunt.Weight > heaviest + 0.05f)
            broken.Add(new RecordBroken(Heaviest, hunt.AnimalId, hunt.Animal, hunt.Weight, heaviest));
        return broken;
    }
}

/// <summary>The bests a hunt is measured against: the longest won shot, the heaviest of one species; null when none was won.</summary>
public sealed record Bests(float? Longest, float? Heaviest)
{
    public static Bests Of(IEnumerable<HuntEntry> entries, int animalId)
    {
        float? longest = null, heaviest = null;
        foreach (var e in entries)
        {
            if (!e.Won) continue;
            longest = MathF.Max(longest ?? 0f, e.Distance);
            if (e.AnimalId == animalId) heaviest = MathF.Max(heaviest ?? 0f, e.Weight);
        }
        return new Bests(longest, heaviest);
    }
}
