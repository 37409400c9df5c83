using Morvane.Engine;

namespace Morvane.Tests;

/// <summary>
/// A fresh world per test: a memory preference store, a captured log, the shipped content folder, and frame
/// helpers at 60 frames per second. Pass the store of an earlier world to play a second start of the same save.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public World World { get; }
    public MemoryPreferenceStore Prefs { get; }
    public CaptureLogSink Log { get; } = new();

    /// <summary>The content folder the build copies beside the test binaries.</summary>
    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "Content");

    public GameTestWorld(int seed = 1, MemoryPreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = World.Create(new WorldOptions { Seed = seed, Prefs = Prefs, LogSinks = [Log] });
        GameContent.Root = ContentDir;
        // Icons come from the art generator in the game; tests run without images.
        IconSource.Resolver = _ => null;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) World.Step(Dt); }
    public void Seconds(float s) => World.Run(s, Dt);
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f) => World.RunUntil(condition, maxSeconds, Dt);

    /// <summary>Fixes the device clock of this world at <paramref name="now"/> (move it with <see cref="AdvanceClock"/>).</summary>
    public void SetClock(DateTime now)
    {
        clock = now;
        StoredDate.Clock = () => clock;
    }

    public void AdvanceClock(TimeSpan by) => SetClock(clock + by);
    DateTime clock;

    /// <summary>A new active object holding one component, woken as a scene would wake it.</summary>
    public T Add<T>(string? name = null) where T : Component, new() => new GameObject(name ?? typeof(T).Name).AddComponent<T>();

    public StatsManager AddStats() => Add<StatsManager>("Stats");
    public PlayerProfileManager AddProfile() => Add<PlayerProfileManager>("Profile");

    /// <summary>
    /// The catalogue over the shipped content, or over <paramref name="gameXml"/> when given. The statistics
    /// store is created first (the catalogue reads it), unless one already lives.
    /// </summary>
    public XmlInventory AddCatalogue(string? gameXml = null, List<AnimalCard>? cards = null)
    {
        if (StatsManager.Instance == null) AddStats();
        return AddInactive<XmlInventory>("Catalogue", c =>
        {
            if (gameXml != null) c.gameFile = new TextAsset("test-game.xml", gameXml);
            if (cards != null) c.animalCards = cards;
        });
    }

    /// <summary>A component whose fields are set before it wakes, as a scene builder sets designer values.</summary>
    public static T AddInactive<T>(string name, Action<T> setUp) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setUp(c);
        go.SetActive(true);
        return c;
    }

    /// <summary>The usual persistent services of the start scene: statistics, hunting profile, catalogue.</summary>
    public XmlInventory AddDataServices()
    {
        AddStats();
        AddProfile();
        return AddCatalogue();
    }

    public void Dispose() => World.Dispose();
}
