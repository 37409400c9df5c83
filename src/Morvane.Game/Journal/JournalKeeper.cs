using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Writes every finished hunt into the journal as the mission end hands it over, and remembers the last one
/// (and the records it broke) for the end panel's debrief.
/// </summary>
public static class JournalKeeper
{
    static readonly StaticSlot<HuntJournal?> journal = new();
    static readonly StaticSlot<HuntEntry?> last = new();
    static readonly StaticSlot<List<RecordBroken>?> broken = new();
    static readonly StaticSlot<Func<DateTime>?> clock = new();

    /// <summary>The world's journal: the data folder's, else one given by <see cref="Use"/>.</summary>
    public static HuntJournal? Journal => journal.Value ??= HuntJournal.InDataFolder();

    public static HuntEntry? Last => last.Value;
    public static IReadOnlyList<RecordBroken> LastBroken => broken.Value ?? [];

    /// <summary>Listens for finished hunts in this world.</summary>
    public static void Install(World world)
    {
        ShotLog.Ended -= OnEnded;
        ShotLog.Ended += OnEnded;
    }

    /// <summary>For tests and tools: the journal and clock this world writes with.</summary>
    public static void Use(HuntJournal? j, Func<DateTime>? now = null)
    {
        journal.Value = j;
        clock.Value = now;
    }

    static void OnEnded(HuntSummary s)
    {
        var entry = From(s, clock.Value?.Invoke() ?? DateTime.UtcNow);
        var j = Journal;
        var records = new List<RecordBroken>();
        if (j != null)
        {
            records = JournalRecords.Broken(j.Bests(entry.AnimalId), entry);
            long id = j.Add(entry);
            if (id > 0) entry = entry with { Id = id };
        }
        last.Value = entry;
        broken.Value = records;
        foreach (var r in records) Log.Info($"Journal: a new record, {r.Kind} {r.Animal} {r.Value:0.0} (was {r.Previous:0.0}).");
    }

    public static HuntEntry From(HuntSummary s, DateTime at)
    {
        var decisive = s.Shots.LastOrDefault(x => x.Hit);
        return new HuntEntry
        {
            At = at,
            Mission = s.Mission,
            Level = s.Level,
            Ground = s.Ground,
            AnimalId = s.Animal?.animalID ?? -1,
            Animal = s.Animal?.animalName ?? "",
            CardLevel = s.Animal?.animalLevel ?? 0,
            Weight = s.Animal?.weight ?? 0f,
            Won = s.Won,
            Distance = decisive?.Distance ?? 0f,
            Zone = decisive?.Zone ?? "",
            Cash = s.Cash,
            Xp = s.Xp,
            Shots = s.Shots,
        };
    }
}
