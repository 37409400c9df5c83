namespace Morvane;

/// <summary>One computer-made player of the local backend: a name, a country, when it joined and how fast it earns.</summary>
public sealed record Rival(string Name, string Country, DateTime JoinedUtc, int BaseXp, double XpPerDay)
{
    /// <summary>Total experience at <paramref name="nowUtc"/>: grows with the days since joining, never below the start (a clock set back stops it).</summary>
    public int XpAt(DateTime nowUtc)
    {
        double days = Math.Max(0.0, (nowUtc - JoinedUtc).TotalDays);
        double xp = BaseXp + Math.Floor(XpPerDay * days);
        return (int)Math.Min(xp, int.MaxValue);
    }
}

/// <summary>
/// Makes the rival players of a new local backend from a seed: 20 to 40 hunters with names and countries,
/// joined up to two months before the backend was made, so the leaderboard is alive on the first day.
/// The same seed and time always give the same roster.
/// </summary>
public static class RivalRoster
{
    public const int MinCount = 20;
    public const int MaxCount = 40;
    public const int MaxAgeDays = 60;

    // Given names by country; every code here has a painted flag.
    static readonly (string Country, string[] Names)[] Countries =
    [
        ("us", ["Cody", "Wyatt", "Hunter", "Dakota", "Jesse", "Travis", "Kayla", "Brooke"]),
        ("ca", ["Liam", "Noah", "Emma", "Gabriel", "Chloe"]),
        ("gb", ["Oliver", "Harry", "Amelia", "Alfie", "Isla"]),
        ("de", ["Lukas", "Jonas", "Mia", "Felix", "Hannah", "Jannik"]),
        ("fr", ["Louis", "Hugo", "Chloe", "Camille", "Theo"]),
        ("es", ["Pablo", "Alvaro", "Lucia", "Mateo", "Sara"]),
        ("it", ["Marco", "Luca", "Giulia", "Matteo"]),
        ("se", ["Erik", "Sven", "Astrid", "Linnea"]),
        ("no", ["Magnus", "Ingrid", "Henrik", "Sigrid"]),
        ("fi", ["Eero", "Aino", "Mikko", "Veeti"]),
        ("pl", ["Kacper", "Zofia", "Jakub", "Wiktor"]),
        ("cz", ["Tomas", "Jakub", "Tereza"]),
        ("nl", ["Daan", "Sem", "Fleur"]),
        ("au", ["Jack", "Cooper", "Matilda", "Banjo"]),
        ("nz", ["Nikau", "Aroha", "Tama"]),
        ("za", ["Pieter", "Thabo", "Annika"]),
        ("br", ["Joao", "Rafael", "Larissa", "Thiago"]),
        ("ar", ["Santiago", "Valentina", "Facundo"]),
        ("mx", ["Diego", "Ximena", "Emiliano"]),
        ("jp", ["Kaito", "Haruto", "Yui", "Sora"]),
        ("kr", ["Minjun", "Jiwoo", "Seoyeon"]),
        ("ru", ["Dmitri", "Artem", "Mila"]),
        ("ua", ["Bohdan", "Oksana", "Taras"]),
        ("tr", ["Emre", "Elif", "Kerem"]),
        ("at", ["Florian", "Lena", "Tobias"]),
    ];

    static readonly string[] Handles =
    [
        "Ridge", "Timber", "Stag", "Grouse", "Fen", "Cinder", "Alder", "Bracken", "Heron", "Flint",
        "Thorn", "Drift", "Larch", "Marsh", "Cedar", "Tundra", "Brush", "Canyon", "Frost", "Hollow",
    ];

    static readonly string[] HandleEnds =
    [
        "Tracker", "Stalker", "Walker", "Shot", "Eye", "Hawk", "Wolf", "Fox", "Runner", "Scout", "Warden", "Bow",
    ];

    /// <summary>The roster of a backend made at <paramref name="createdUtc"/> with <paramref name="seed"/>.</summary>
    public static List<Rival> Generate(int seed, DateTime createdUtc)
    {
        var rng = new Random(seed);
        int count = rng.Next(MinCount, MaxCount + 1);
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var list = new List<Rival>(count);
        while (list.Count < count)
        {
            var (country, names) = Countries[rng.Next(Countries.Length)];
            string name = MakeName(rng, names);
            if (name.Length < 3 || name.Length > 25 || !taken.Add(name)) continue;
            double ageDays = 1.0 + rng.NextDouble() * (MaxAgeDays - 1);
            // A few keen hunters, many casual ones: the rate is skewed towards the low end.
            double rate = 10.0 + Math.Pow(rng.NextDouble(), 2.0) * 170.0;
            int baseXp = rng.Next(0, 300);
            list.Add(new Rival(name, country, createdUtc - TimeSpan.FromDays(ageDays), baseXp, Math.Round(rate, 2)));
        }
        return list;
    }

    static string MakeName(Random rng, string[] given)
    {
        string first = given[rng.Next(given.Length)];
        return rng.Next(5) switch
        {
            0 => first + rng.Next(1970, 2010),
            1 => first + "_" + HandleEnds[rng.Next(HandleEnds.Length)],
            2 => Handles[rng.Next(Handles.Length)] + HandleEnds[rng.Next(HandleEnds.Length)],
            3 => first + "." + (char)('A' + rng.Next(26)),
            _ => Handles[rng.Next(Handles.Length)] + first + rng.Next(1, 100),
        };
    }
}
