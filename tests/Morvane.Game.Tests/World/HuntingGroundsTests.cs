/*
 * Checks the laid-out hunting levels against terrain geometry, one test case per environment id
 * and level index. Levels() reads those pairs straight from the environment XML, and AnimalPoints
 * flattens a spot's routes into labelled points that both the sight and the ground tests walk. The
 * remaining tests cover the link between missions and spots, the fly-over poses, the scene objects
 * built from a spot, and index wrap-around. Each test creates a GameTestWorld before it queries
 * the catalogue and disposes of it at the end.
 */
using System.Numerics;
using System.Xml.Linq;
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>Every shipped hunting level is fair: points on the ground and inside the map, animals in clear sight at scope distance.</summary>
public class HuntingGroundsTests
{
    /// <summary>
    /// Metres over the ground, both ends allowed for animals. MaxShot also serves as the lower
    /// bound for escape points, which must lie strictly beyond it.
    /// </summary>
    public const float MinShot = 60f, MaxShot = 180f;

    /// <summary>(environment id, level index) of every level in the shipped environment files.</summary>
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        var dir = Path.Combine(GameTestWorld.ContentDir, BiomeCatalog.Folder);
        // Ordinal order keeps the case list the same whatever order the file system returns. A
        // file with id 4 and three Level elements adds (4,0), (4,1) and (4,2).
        foreach (var file in Directory.GetFiles(dir, "*.xml").Order(StringComparer.Ordinal))
        {
            var doc = XDocument.Load(file);
            int id = (int)doc.Root!.Attribute("id")!;
            int n = doc.Root.Elements("Level").Count();
            for (int i = 0; i < n; i++) data.Add(id, i);
        }
        return data;
    }

    /// <summary>
    /// Yields start, target and each waypoint of both route lists, with a label that lets a failure
    /// name the exact point, such as "extra 1 waypoint 0".
    /// </summary>
    static IEnumerable<(string what, Vector3 at)> AnimalPoints(HuntingSpot s)
    {
        foreach (var (group, routes) in new[] { ("animal", s.Animals), ("extra", s.Extras) })
            for (int i = 0; i < routes.Count; i++)
            {
                yield return ($"{group} {i} start", routes[i].Start);
                yield return ($"{group} {i} target", routes[i].Target);
                for (int w = 0; w < routes[i].Waypoints.Count; w++) yield return ($"{group} {i} waypoint {w}", routes[i].Waypoints[w]);
            }
    }

    [Fact]
    public void Every_card_environment_has_a_biome_with_levels_and_every_hunt_level_is_laid_out_once()
    {
        using var w = new GameTestWorld();
        Assert.Empty(BiomeCatalog.Problems);
        var hunting = HuntingContent.Parse(GameContent.ReadText(GameContent.CardsFileName).text);
        foreach (var env in hunting.Environments)
        {
            Assert.True(BiomeCatalog.Has(env.Id), $"environment {env.Id} ({env.Name}) has no environment file");
            Assert.Equal(env.Name, BiomeCatalog.Get(env.Id).Name);
            Assert.True(HuntingGrounds.Spots(env.Id).Count >= 2, $"{env.Name} has fewer than two levels");
        }
        var game = GameFile.Parse(GameContent.ReadText(GameContent.GameFileName).text);
        int total = 0;
        for (int level = 0; level < game.Missions[0].Levels.Count; level++)
        {
            var spot = HuntingGrounds.ForMissionLevel(level);
            Assert.True(spot != null, $"mission 0 level {level} ({game.Missions[0].Levels[level].Name}) has no hunting spot");
            Assert.Equal(game.Missions[0].Levels[level].Name, spot!.Name);
            total++;
        }
        // ForMissionLevel returns a single spot, so a second spot claiming the same level would go
        // unnoticed above. Claims of 0, 1, 1 give three entries but two distinct ones, and fail.
        // Negative values mark spots tied to no mission level.
        var missionLevels = BiomeCatalog.Ids.SelectMany(id => HuntingGrounds.Spots(id)).Where(s => s.MissionLevel >= 0).Select(s => s.MissionLevel).ToList();
        Assert.Equal(missionLevels.Count, missionLevels.Distinct().Count());
        // Keeps the loop above from passing on an empty or shortened mission.
        Assert.True(total >= 8);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Animals_are_at_scope_distance_in_clear_sight_of_the_player_and_inside_the_look_limits(int env, int level)
    {
        using var w = new GameTestWorld();
        var spot = HuntingGrounds.Get(env, level);
        var field = BiomeCatalog.Terrain(env).Field;
        var eye = spot.Eye;
        // The look limits are relative to the way the player faces at the start, so target
        // headings are measured from this yaw.
        float yaw0 = MathX.ToEuler(spot.Player.rotation).Y;
        Assert.NotEmpty(spot.Animals);
        foreach (var (what, at) in AnimalPoints(spot))
        {
            // Aim at the chest of the smallest animal: 0.4 m over the ground.
            var target = at + new Vector3(0, 0.4f, 0);
            var d = target - eye;
            float len = d.Length();
            // The shot range counts distance over the ground only, while the ray below needs the
            // full length including the height difference.
            float flat = MathX.Flat(d).Length();
            Assert.True(flat >= MinShot && flat <= MaxShot, $"{spot.Name}: {what} is {flat:F0} m away (wanted {MinShot}..{MaxShot})");
            // The direction must be of unit length, hence the division. The ray stops 0.3 m short,
            // so ground right at the animal does not count as cover.
            bool blocked = field.Raycast(eye, d / len, len - 0.3f, out float hit, out _);
            Assert.False(blocked, $"{spot.Name}: the ground hides the {what} ({hit:F0} of {len:F0} m)");
            float yaw = MathX.DeltaAngle(yaw0, MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg);
            // Looking down is positive: a target 10 m below the eye at 100 m flat distance gives
            // about +5.7 degrees.
            float pitch = -MathF.Atan2(d.Y, flat) * MathX.Rad2Deg;
            // The margin keeps animals off the very edge of the view: a limit of -60 degrees
            // accepts targets from -55 on. Pitch gets 2 degrees in the same way.
            Assert.InRange(yaw, spot.Look.negX + 5, spot.Look.posX - 5);
            Assert.InRange(pitch, spot.Look.negY + 2, spot.Look.posY - 2);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_point_lies_on_walkable_dry_ground_inside_the_map_and_the_walkable_area(int env, int level)
    {
        using var w = new GameTestWorld();
        var spot = HuntingGrounds.Get(env, level);
        var terrain = BiomeCatalog.Terrain(env);
        // These corners are two-dimensional, so their Y holds the world's Z, as the comparison
        // below shows.
        var (min, max) = EnvironmentBuilder.NavigationArea(terrain);
        var points = AnimalPoints(spot).Concat(spot.Escapes.Select((e, i) => ($"escape {i}", e))).Append(("player", spot.Player.position));
        foreach (var (what, at) in points)
        {
            Assert.True(terrain.Contains(at.X, at.Z, 40f), $"{spot.Name}: {what} {at} is too near the map's edge");
            // Points must sit on the sampled ground height to three decimals, neither floating nor
            // sunk.
            Assert.Equal(terrain.Height(at.X, at.Z), at.Y, 3);
            Assert.True(at.X > min.X && at.X < max.X && at.Z > min.Y && at.Z < max.Y, $"{spot.Name}: {what} is outside the walkable area");
            float slope = terrain.Field.SampleSlope(at.X, at.Z);
            Assert.True(slope < 32f, $"{spot.Name}: {what} stands on a {slope:F0} degree slope");
            if (terrain.HasWater) Assert.True(at.Y > terrain.WaterLevel + 0.3f, $"{spot.Name}: {what} is under water");
        }
        Assert.NotEmpty(spot.Escapes);
        foreach (var e in spot.Escapes)
            Assert.True(MathX.Flat(e - spot.Player.position).Length() > MaxShot, $"{spot.Name}: an escape point lies within shooting range");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fly_over_flies_above_the_ground_and_looks_at_the_meadow(int env, int level)
    {
        using var w = new GameTestWorld();
        var spot = HuntingGrounds.Get(env, level);
        var terrain = BiomeCatalog.Terrain(env);
        Assert.NotEmpty(spot.FlyStops);
        // The first animal's target stands for the meadow that the camera should show.
        var meadow = spot.Animals[0].Target;
        foreach (var pose in spot.FlyStops.Prepend(spot.FlyStart))
        {
            var at = pose.position;
            Assert.True(terrain.Contains(at.X, at.Z), $"{spot.Name}: a fly-over pose leaves the map");
            Assert.True(at.Y > terrain.Height(at.X, at.Z) + 3f, $"{spot.Name}: a fly-over pose is in the ground");
            var toMeadow = Vector3.Normalize(meadow - at);
            // A dot product of unit vectors above 0.75 allows about 41 degrees between the view
            // direction and the meadow.
            Assert.True(Vector3.Dot(pose.forward, toMeadow) > 0.75f, $"{spot.Name}: a fly-over pose looks away from the animals");
        }
    }

    [Fact]
    public void Level_points_become_scene_objects_in_the_order_the_level_runtime_reads()
    {
        using var w = new GameTestWorld();
        var spot = HuntingGrounds.Get(0, 0);
        var points = HuntingGrounds.CreatePoints(spot);
        Assert.Equal(spot.Player.position, points.playerPostion.position);
        Assert.Equal(spot.Animals.Count, points.animalStartingPoints.Length);
        Assert.Equal(spot.Animals.Count, points.animalTargetPoints.Length);
        for (int i = 0; i < spot.Animals.Count; i++)
        {
            Assert.Equal(spot.Animals[i].Start, points.animalStartingPoints[i].position);
            var target = points.animalTargetPoints[i];
            // Waypoints hang as children under the target object, so child order must match route
            // order.
            Assert.Equal(spot.Animals[i].Waypoints.Count, target.childCount);
            for (int c = 0; c < target.childCount; c++)
                Assert.True(Vector3.Distance(spot.Animals[i].Waypoints[c], target.GetChild(c).position) < 1e-3f);
        }
        Assert.Equal(spot.FlyStops.Count, points.ObjectiveTargets.Count);
        Assert.Equal(spot.Escapes.Count, points.animalEscapePoints.Length);
    }

    [Fact]
    public void A_level_index_past_the_end_wraps_round_and_an_unknown_mission_level_has_no_spot()
    {
        using var w = new GameTestWorld();
        var spots = HuntingGrounds.Spots(0);
        // With three levels, index 4 wraps to 1. The modulo in the expected index also covers a
        // single level, where 1 % 1 is 0.
        Assert.Same(spots[1 % spots.Count], HuntingGrounds.Get(0, spots.Count + 1));
        Assert.Null(HuntingGrounds.ForMissionLevel(999));
        // The environment lookup falls back to 0 for a level whose spot lookup gives null.
        Assert.Equal(0, HuntingGrounds.EnvironmentOfMissionLevel(999));
    }
}
