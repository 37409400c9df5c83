namespace Morvane.Engine;

public enum PrefKind : byte { Int = 1, Float = 2, Text = 3 }

/// <summary>One typed stored value.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.Text, 0, 0, v);
}

/// <summary>The platform's key-value store of ints, floats and texts. A key read with the wrong type gives the default.</summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes what changed since the last commit; called once per frame and on shutdown.</summary>
    void Commit();
    IReadOnlyDictionary<string, PrefValue> Snapshot();
}

/// <summary>Reads from memory; remembers what changed so a backing store can persist it in one go.</summary>
public abstract class PreferenceStoreBase : IPreferenceStore
{
    protected readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);

    /// <summary>What the store found when it opened; a store in memory is always sound.</summary>
    public virtual StoreHealth Health => StoreHealth.Sound;
    readonly Dictionary<string, PrefValue?> changes = new(StringComparer.Ordinal);
    bool clearAll;
    Task? opening;

    /// <summary>How long the caller waited for an open that ran on a worker (0 when it was done first).</summary>
    public double MillisecondsWaitedForOpen { get; private set; }

    public int GetInt(string key, int defaultValue = 0) { Ready(); return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { Ready(); return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue; }
    public string GetString(string key, string defaultValue = "") { Ready(); return values.TryGetValue(key, out var v) && v.Kind == PrefKind.Text ? v.Text ?? "" : defaultValue; }

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Put(key, PrefValue.Of(value ?? ""));

    void Put(string key, PrefValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        Ready();
        if (values.TryGetValue(key, out var old) && old == v) return;
        values[key] = v;
        changes[key] = v;
    }

    public bool HasKey(string key) { Ready(); return values.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        Ready();
        if (values.Remove(key)) changes[key] = null;
    }

    public void DeleteAll()
    {
        Ready();
        values.Clear();
        changes.Clear();
        clearAll = true;
    }

    public bool HasPendingChanges { get { Ready(); return clearAll || changes.Count > 0; } }

    public void Commit()
    {
        if (!HasPendingChanges || !CanPersistNow()) return;
        try { Persist(clearAll, changes); }
        catch (Exception e) when (KeepPendingAfter(e)) { return; }
        changes.Clear();
        clearAll = false;
    }

    /// <summary>
    /// Runs the backing store's open (reading the file, checking it) on a worker, so the caller's thread can do
    /// other start-up work meanwhile; the first read or write waits for it, so nothing ever sees a half-open store.
    /// </summary>
    protected void OpenOnWorker(Action open) => opening = Task.Run(open);

    /// <summary>Waits for an open still running on a worker; a failed open throws here, as it would have at construction.</summary>
    protected void Ready()
    {
        if (opening != null) WaitForOpen();
    }

    void WaitForOpen()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        opening!.GetAwaiter().GetResult();
        MillisecondsWaitedForOpen = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        opening = null;
    }

    /// <summary>Lets a backing store hold writes back for a while (after a failure); the changes stay queued.</summary>
    protected virtual bool CanPersistNow() => true;

    /// <summary>Persist threw: true keeps the changes queued for a later commit instead of passing the error on.</summary>
    protected virtual bool KeepPendingAfter(Exception error) => false;

    /// <summary>Stores the changes of a frame atomically: clear first when asked, then upsert or delete (null) each key.</summary>
    protected abstract void Persist(bool clearAll, IReadOnlyDictionary<string, PrefValue?> changes);

    public IReadOnlyDictionary<string, PrefValue> Snapshot() { Ready(); return new Dictionary<string, PrefValue>(values, StringComparer.Ordinal); }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A store that lives only as long as the process; for tests and throw-away runs.</summary>
public sealed class MemoryPreferenceStore : PreferenceStoreBase
{
    public int Commits { get; private set; }
    /// <summary>The condition this store reports, standing in for what a file store found (tests, tools).</summary>
    public StoreHealth FoundHealth { get; set; } = StoreHealth.Sound;
    public override StoreHealth Health => FoundHealth;
    protected override void Persist(bool clearAll, IReadOnlyDictionary<string, PrefValue?> changes) => Commits++;
}

/// <summary>Static view of the current world's preference store, as game code reads it.</summary>
public static class Prefs
{
    static IPreferenceStore S => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Commits now instead of at the end of the frame.</summary>
    public static void Save() => S.Commit();
}
