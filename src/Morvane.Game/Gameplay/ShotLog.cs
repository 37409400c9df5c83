using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>One shot of the player's: where it went, what it hit and how it was taken.</summary>
public sealed record ShotRecord
{
    public float Zoom { get; init; } = 1f;
    /// <summary>Metres from the muzzle to the hit, or to the animal for a miss.</summary>
    public float Distance { get; set; }
    public bool Hit { get; set; }
    /// <summary>The hit zone ("Head", "Body", "Leg"), empty for a miss.</summary>
    public string Zone { get; set; } = "";
    /// <summary>The organ or bone the x-ray lit, empty when none did.</summary>
    public string Organ { get; set; } = "";
    /// <summary>Seconds the bullet flew on the game clock; 0 when it was a plain shot.</summary>
    public float FlightSeconds { get; set; }
    /// <summary>For a miss: how far the line of the shot passed from the nearest animal, in metres.</summary>
    public float MissBy { get; set; }
    /// <summary>For a miss: where the nearest animal stood (bearing from the line of fire, degrees; its distance).</summary>
    public float AnimalBearing { get; set; }
    public bool BulletCamera { get; set; }
    /// <summary>A picture of the moment (the close-up, else the scope), a file in the data folder; empty when none.</summary>
    public string StillPath { get; set; } = "";
}

/// <summary>What a finished hunt paid and how it ended, raised once by the mission end.</summary>
public sealed record HuntSummary(bool Won, int Mission, int Level, int Ground, NewAnimal? Animal, int Cash, int Xp, IReadOnlyList<ShotRecord> Shots);

/// <summary>
/// The player's shots of the running hunt, kept so the end of the hunt can tell how it went (the journal and the
/// shot debrief read it). The rifle and the bullet camera write to it; a new hunt starts it empty.
/// </summary>
public static class ShotLog
{
    static readonly StaticSlot<List<ShotRecord>> shots = new();
    static readonly StaticSlot<Action<HuntSummary>?> ended = new();

    static List<ShotRecord> List => shots.Value ??= [];

    /// <summary>Metres a second the rifles' rounds leave at, for the time a shot took to arrive.</summary>
    public const float MuzzleSpeed = 820f;

    public static IReadOnlyList<ShotRecord> Shots => List;

    public static ShotRecord? Last => List.Count > 0 ? List[^1] : null;

    /// <summary>Raised when a hunt ends, won or lost.</summary>
    public static event Action<HuntSummary>? Ended
    {
        add => ended.Value += value;
        remove => ended.Value -= value;
    }

    public static void Clear() => List.Clear();

    /// <summary>The name a zone is kept under: its part, or "Neck" for the body zone over the neck.</summary>
    public static string ZoneName(Morvane.AI.BodyPart part, string colliderName)
        => part == Morvane.AI.BodyPart.Body && colliderName.Contains("Neck", StringComparison.OrdinalIgnoreCase) ? "Neck" : part.ToString();

    /// <summary>A shot leaves the rifle along <paramref name="direction"/>; a miss is measured against the nearest animal.</summary>
    public static ShotRecord Fired(Vector3 from, Vector3 direction, float zoom, IEnumerable<Vector3> animals)
    {
        var shot = new ShotRecord { Zoom = zoom };
        (shot.MissBy, shot.Distance, shot.AnimalBearing) = Nearest(from, direction, animals);
        List.Add(shot);
        return shot;
    }

    /// <summary>The last shot hit <paramref name="zone"/> at <paramref name="distance"/> metres.</summary>
    public static void Hit(float distance, string zone, string organ = "", float flightSeconds = 0f, bool bulletCamera = false)
    {
        var shot = Last ?? Fired(Vector3.Zero, Vector3.UnitZ, 1f, []);
        shot.Hit = true;
        shot.Distance = distance;
        shot.Zone = zone;
        shot.MissBy = 0f;
        if (organ.Length > 0) shot.Organ = organ;
        shot.FlightSeconds = flightSeconds > 0f ? flightSeconds : distance / MuzzleSpeed;
        shot.BulletCamera |= bulletCamera;
    }

    /// <summary>A shot the bullet camera carried into its zone: the one its launch fired, else one of its own.</summary>
    public static void BulletCameraHit(float distance, string zone, string organ)
    {
        if (Last is not { BulletCamera: true, Hit: false }) List.Add(new ShotRecord { Zoom = Last?.Zoom ?? 1f, BulletCamera = true });
        Hit(distance, zone, organ, bulletCamera: true);
    }

    /// <summary>How many times a view of <paramref name="fov"/> degrees enlarges one of <paramref name="baseFov"/>.</summary>
    public static float Magnification(float baseFov, float fov)
    {
        if (fov <= 0.01f || baseFov <= 0.01f) return 1f;
        float half = MathF.PI / 360f;
        return MathF.Tan(baseFov * half) / MathF.Tan(fov * half);
    }

    /// <summary>Stills kept in the data folder; older ones are removed when a hunt ends.</summary>
    public const int KeptStills = 200;
    public const string StillsFolder = "stills";

    /// <summary>
    /// Asks the host for a picture of this frame's 3D view for the last shot ("stills/…png" in the data folder,
    /// kept relative so a moved folder still finds it). Without a data folder nothing is asked.
    /// </summary>
    public static void TakeStill()
    {
        if (Last is not { } shot) return;
        var folder = World.CurrentOrNull?.Services.Get<IApplication>()?.persistentDataPath;
        if (string.IsNullOrEmpty(folder)) return;
        var name = "shot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        shot.StillPath = StillsFolder + "/" + name;
        FrameStills.Ask(Path.Combine(folder, StillsFolder, name));
    }

    /// <summary>The still's file for a stored path, or null when the path is empty or leaves the stills folder.</summary>
    public static string? StillFile(string stored)
    {
        var folder = World.CurrentOrNull?.Services.Get<IApplication>()?.persistentDataPath;
        if (string.IsNullOrEmpty(folder) || string.IsNullOrEmpty(stored)) return null;
        var root = Path.GetFullPath(Path.Combine(folder, StillsFolder)) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(folder, stored));
        // A journal entry is data from disk: it may only point at a still of our own.
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    static void Prune(string dir, int keep)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            var files = new DirectoryInfo(dir).GetFiles("shot-*.png");
            if (files.Length <= keep) return;
            foreach (var f in files.OrderBy(f => f.Name, StringComparer.Ordinal).Take(files.Length - keep)) f.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old shot pictures in '{dir}' could not be removed: {e.Message}");
        }
    }

    /// <summary>Hands the finished hunt to whoever keeps it, then forgets its shots.</summary>
    public static void End(bool won, int mission, int level, int ground, NewAnimal? animal, int cash, int xp)
    {
        var summary = new HuntSummary(won, mission, level, ground, animal, cash, xp, [.. List]);
        Clear();
        // Old pictures go once a hunt, not on every shot: the folder is read here, away from the firing.
        if (World.CurrentOrNull?.Services.Get<IApplication>()?.persistentDataPath is { Length: > 0 } folder)
            Prune(Path.Combine(folder, StillsFolder), KeptStills);
        ended.Value?.Invoke(summary);
    }

    /// <summary>
    /// The animal the line of fire passed closest to: how far it passed (metres), how far the animal was, and on
    /// which side (degrees, right positive). No animal ahead: zeros.
    /// </summary>
    public static (float missBy, float distance, float bearing) Nearest(Vector3 from, Vector3 direction, IEnumerable<Vector3> animals)
    {
        if (direction.LengthSquared() < 1e-8f) return (0f, 0f, 0f);
        var d = Vector3.Normalize(direction);
        float best = float.MaxValue, dist = 0f, bearing = 0f;
        foreach (var a in animals)
        {
            var to = a - from;
            float along = Vector3.Dot(to, d);
            if (along <= 0f) continue;
            float off = (to - d * along).Length();
            if (off >= best) continue;
            best = off;
            dist = to.Length();
            var flatD = new Vector2(d.X, d.Z);
            var flatTo = new Vector2(to.X, to.Z);
            bearing = flatD.LengthSquared() > 1e-8f && flatTo.LengthSquared() > 1e-8f
                ? MathF.Atan2(flatD.X * flatTo.Y - flatD.Y * flatTo.X, Vector2.Dot(flatD, flatTo)) * -180f / MathF.PI
                : 0f;
        }
        return best == float.MaxValue ? (0f, 0f, 0f) : (best, dist, bearing);
    }
}
