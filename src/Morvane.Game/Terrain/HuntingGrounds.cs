using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>A position and rotation in the world.</summary>
public readonly record struct Pose(Vector3 position, Quaternion rotation)
{
    public Vector3 eulerAngles => MathX.ToEuler(rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
}

/// <summary>Look limits handed to the look component: horizontal negX..posX, vertical negY (up)..posY (down), degrees.</summary>
public readonly record struct LookLimits(float negX, float posX, float posY, float negY);

/// <summary>Where one animal starts, the target point it walks to first and the grazing loop around it.</summary>
public sealed record AnimalRoute(Vector3 Start, Vector3 Target, IReadOnlyList<Vector3> Waypoints);

/// <summary>
/// One hunting level of an environment, on the ground: the player's spot (facing the meadow, rotation about the
/// vertical only), look limits, the target animals' and extra animals' routes, escape points and the objective
/// fly-over's camera poses.
/// </summary>
public sealed record HuntingSpot(
    int EnvironmentId,
    int Index,
    string Name,
    int MissionLevel,
    int AnimalId,
    Pose Player,
    LookLimits Look,
    IReadOnlyList<AnimalRoute> Animals,
    IReadOnlyList<Vector3> Escapes,
    IReadOnlyList<AnimalRoute> Extras,
    Pose FlyStart,
    IReadOnlyList<Pose> FlyStops)
{
    /// <summary>The hunter's eye over the spot, the point sight lines start from.</summary>
    public Vector3 Eye => Player.position + new Vector3(0, HuntingGrounds.EyeHeight, 0);

    /// <summary>
    /// The points the briefing's fly-over camera passes in straight legs: its start, each stop, and the point a
    /// metre ahead of the hunter's eye where it hands over.
    /// </summary>
    public IReadOnlyList<Vector3> FlyPath => [FlyStart.position, .. FlyStops.Select(s => s.position), Eye + Player.forward];
}

/// <summary>The level's points as scene objects, named and ordered as the level runtime expects them.</summary>
public sealed class LevelPoints
{
    public required Transform root;
    public required Transform playerPostion;
    public required Transform[] animalStartingPoints;
    /// <summary>Each target point's children are its grazing waypoints, visited in order.</summary>
    public required Transform[] animalTargetPoints;
    public required Transform[] animalEscapePoints;
    public required Transform[] extraAnimalsPos;
    public required Transform[] extraAnimalsTarget;
    public required Transform ObjectiveStart;
    public required List<Transform> ObjectiveTargets;
    public LookLimits look;
}

/// <summary>
/// The hunting points of every environment, for the levels of mission 0 and the card hunts. Points are authored
/// on the ground plan in Content/environments/*.xml; heights come from the environment's terrain, so they always
/// lie on the ground the scene draws.
/// </summary>
public static class HuntingGrounds
{
    /// <summary>Height of the hunter's eye over the spot.</summary>
    public const float EyeHeight = 1.6f;

    static readonly StaticSlot<Dictionary<int, List<HuntingSpot>>> cache = new(static () => []);

    /// <summary>Ids of the hunting environments (story-only grounds left out).</summary>
    public static IReadOnlyList<int> EnvironmentIds => [.. BiomeCatalog.Ids.Where(id => !BiomeCatalog.Get(id).StoryOnly)];

    /// <summary>Every level of an environment, in file order (the card hunt's player spots).</summary>
    public static IReadOnlyList<HuntingSpot> Spots(int environmentId)
    {
        var c = cache.Value;
        if (c.TryGetValue(environmentId, out var list)) return list;
        var terrain = BiomeCatalog.Terrain(environmentId);
        list = [];
        var levels = terrain.Biome.Levels;
        for (int i = 0; i < levels.Count; i++) list.Add(Make(terrain, environmentId, i, levels[i]));
        c[environmentId] = list;
        return list;
    }

    /// <summary>Level <paramref name="index"/> of an environment; an index past the end wraps round (logged), so a hunt always has a spot.</summary>
    public static HuntingSpot Get(int environmentId, int index)
    {
        var spots = Spots(environmentId);
        if (spots.Count == 0) throw new InvalidOperationException($"Environment {environmentId} has no hunting levels.");
        if ((uint)index < (uint)spots.Count) return spots[index];
        int wrapped = ((index % spots.Count) + spots.Count) % spots.Count;
        Log.Warning($"Environment {environmentId} has {spots.Count} hunting levels; level {index} uses level {wrapped}.");
        return spots[wrapped];
    }

    /// <summary>The spot laid out for a level of mission 0, or null when no environment plays it.</summary>
    public static HuntingSpot? ForMissionLevel(int levelIndex)
    {
        foreach (var id in BiomeCatalog.Ids)
            foreach (var s in Spots(id))
                if (s.MissionLevel == levelIndex) return s;
        return null;
    }

    /// <summary>The environment a level of mission 0 is played in (0 when none is laid out for it).</summary>
    public static int EnvironmentOfMissionLevel(int levelIndex) => ForMissionLevel(levelIndex)?.EnvironmentId ?? 0;

    /// <summary>The fly-over path of one of a terrain's levels (<see cref="HuntingSpot.FlyPath"/>), before the spots are made.</summary>
    public static IReadOnlyList<Vector3> FlyPath(BiomeTerrain t, HuntingLevelData l) => Make(t, -1, -1, l).FlyPath;

    static HuntingSpot Make(BiomeTerrain t, int env, int index, HuntingLevelData l)
    {
        Vector3 G(GroundPoint p) => t.Ground(p.X, p.Z);
        AnimalRoute Route(AnimalSpawnData a) => new(G(a), G(a.Target), [.. a.Target.Waypoints.Select(G)]);
        Pose Camera(CameraPoint c)
        {
            var at = G(c) + new Vector3(0, c.Height, 0);
            var look = G(new GroundPoint(c.LookX, c.LookZ)) + new Vector3(0, c.LookHeight, 0);
            var dir = look - at;
            return new Pose(at, dir.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : Quaternion.Identity);
        }
        var player = G(l.Player);
        float yaw = MathF.Atan2(l.Player.LookX - l.Player.X, l.Player.LookZ - l.Player.Z) * MathX.Rad2Deg;
        return new HuntingSpot(env, index, l.Name, l.MissionLevel, l.AnimalId,
            new Pose(player, MathX.FromEuler(0, yaw, 0)),
            new LookLimits(l.Look.NegX, l.Look.PosX, l.Look.PosY, l.Look.NegY),
            [.. l.Animals.Select(Route)],
            [.. l.Escapes.Select(G)],
            [.. l.Extras.Select(Route)],
            Camera(l.FlyStart),
            [.. l.FlyStops.Select(Camera)]);
    }

    /// <summary>Makes the spot's points as objects under <paramref name="parent"/> for a level's runtime to hold.</summary>
    public static LevelPoints CreatePoints(HuntingSpot spot, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(spot);
        var root = new GameObject($"Points {spot.Name}", parent).transform;
        Transform Point(string name, Vector3 at, Transform under, Quaternion? rot = null)
        {
            var t = new GameObject(name, under).transform;
            t.position = at;
            if (rot is { } r) t.rotation = r;
            return t;
        }
        Transform[] Targets(IReadOnlyList<AnimalRoute> routes, string name)
        {
            var r = new Transform[routes.Count];
            for (int i = 0; i < routes.Count; i++)
            {
                r[i] = Point($"{name} {i}", routes[i].Target, root);
                for (int w = 0; w < routes[i].Waypoints.Count; w++) Point($"Waypoint {w}", routes[i].Waypoints[w], r[i]);
            }
            return r;
        }
        var starts = spot.Animals.Select((a, i) => Point($"Animal Start {i}", a.Start, root)).ToArray();
        var targets = Targets(spot.Animals, "Animal Target");
        var escapes = spot.Escapes.Select((e, i) => Point($"Escape {i}", e, root)).ToArray();
        var extraStarts = spot.Extras.Select((a, i) => Point($"Extra Start {i}", a.Start, root)).ToArray();
        var extraTargets = Targets(spot.Extras, "Extra Target");
        var fly = Point("Objective Start", spot.FlyStart.position, root, spot.FlyStart.rotation);
        var stops = spot.FlyStops.Select((s, i) => Point($"Objective Target {i}", s.position, root, s.rotation)).ToList();
        return new LevelPoints
        {
            root = root,
            playerPostion = Point("Player Position", spot.Player.position, root, spot.Player.rotation),
            animalStartingPoints = starts,
            animalTargetPoints = targets,
            animalEscapePoints = escapes,
            extraAnimalsPos = extraStarts,
            extraAnimalsTarget = extraTargets,
            ObjectiveStart = fly,
            ObjectiveTargets = stops,
            look = spot.Look,
        };
    }

    /// <summary>Forgets this world's spots (after the environment files were replaced).</summary>
    public static void Reset() => cache.Value.Clear();
}
