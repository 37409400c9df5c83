/*
 * Lays out the levels of PoacherWar and checks what the player will meet in them: targets within
 * range and look limits, vehicles and props that hold still until the mission begins, drums beside
 * their targets, and the ride in. Each test makes a GameTestWorld first, then builds the level
 * under a switched-off object and switches it on only if the level has to run. After that the test
 * steps simulated time itself, and GameController.Instance.isMissionStart is the flag that sets
 * the waiting things going.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class PoacherWarTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, PoacherWar.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_puts_its_targets_in_rifle_range_inside_the_look_limits(int index)
    {
        using var w = new GameTestWorld();
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        var frame = PoacherWar.LayOut(level, index);
        // The level is never switched on in this test, so the search has to include inactive
        // objects.
        var targets = go.GetComponentsInChildren<SniperAI>(includeInactive: true).Where(e => e.TargetEnemy).ToList();
        Assert.NotEmpty(targets);
        // The kills the level asks for must match the targets it places.
        Assert.Equal(targets.Count, level.totalKill);
        Assert.NotNull(level.ObjectiveStart);
        Assert.Single(level.ObjectiveTargets);
        var eye = frame.Spot.Eye;
        float facing = MathX.ToEuler(frame.Spot.Player.rotation).Y;
        foreach (var t in targets)
        {
            var at = t.transform.position;
            float d = Vector3.Distance(eye, at);
            Assert.InRange(d, 60f, 260f);
            var flat = MathX.Flat(at - eye);
            // Yaw is taken on the flat from the way the player faces, and DeltaAngle wraps it so
            // that a facing near 180 degrees causes no false jump. The 3 degree margin keeps
            // targets off the edge of the view: limits of -40 and 40 would allow -37 to 37.
            float yaw = MathX.DeltaAngle(facing, MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg);
            Assert.InRange(yaw, level.negX + 3f, level.posX - 3f);
            // Up to 0.6 m below the terrain surface is tolerated.
            Assert.True(at.Y >= frame.Terrain.Height(at.X, at.Z) - 0.6f, $"{t.name} under the ground");
        }
        Assert.Equal(frame.Spot.EnvironmentId, PoacherWar.GroundOf(index));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void Levels_with_escaping_vehicles_start_them_only_with_the_mission(int index)
    {
        using var w = new GameTestWorld();
        NavigationWorld.Of(w.World).SetArea(new Vector3(-400, -50, -400), new Vector3(400, 300, 400));
        GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        PoacherWar.LayOut(level, index);
        go.SetActive(true);
        // Takes the MissionConvey if the level has one, otherwise the SimpleMover. Behaviour is
        // the shared type that gives the test both enabled and transform.
        var vehicle = (Behaviour?)go.GetComponentInChildren<MissionConvey>(includeInactive: true) ?? go.GetComponentInChildren<SimpleMover>(includeInactive: true);
        Assert.NotNull(vehicle);
        var start = vehicle!.transform.position;
        // Twelve seconds without the flag show that time alone starts nothing. The position must
        // then be exactly equal, not just close.
        w.Seconds(12f);
        Assert.False(vehicle.enabled);
        Assert.Equal(start, vehicle.transform.position);
        GameController.Instance.isMissionStart = true;
        w.Seconds(12f);
        Assert.True(vehicle.enabled);
        Assert.True(Vector3.Distance(start, vehicle.transform.position) > 5f, "under way after the start");
    }

    /// <summary>
    /// Returns the level laid out but still switched off, so the caller decides when it wakes. The
    /// caller also owns the world and has to dispose it.
    /// </summary>
    static (GameTestWorld w, GameObject level, PoacherWar.Frame frame) Build(int index)
    {
        var w = new GameTestWorld();
        NavigationWorld.Of(w.World).SetArea(new Vector3(-400, -50, -400), new Vector3(400, 300, 400));
        GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        var frame = PoacherWar.LayOut(level, index);
        return (w, go, frame);
    }

    [Theory]
    [InlineData(0, 2)] // the camp's drums by the two talking
    [InlineData(4, 3)] // the generator fuel by the three round the fire
    [InlineData(7, 2)] // the fuel truck by the helicopter: the north lookout and the pilot
    public void A_level_with_fuel_drums_stands_them_where_one_blast_takes_several_targets(int index, int reach)
    {
        var (w, go, _) = Build(index);
        using var _w = w;
        go.SetActive(true);
        // The reach is read from the running level, after two frames, not straight from the
        // layout.
        w.Frames(2);
        var drums = go.GetComponentInChildren<ExplosiveProp>()!;
        Assert.NotNull(drums);
        Assert.Equal(reach, drums.TargetsInReach);
        Assert.Equal(BulletTravel.ImpactLayer, drums.gameObject.layer);
    }

    [Theory]
    [InlineData(1, "truck")]   // the supply truck comes up the camp track
    [InlineData(6, "driver")]  // the buyer's chauffeur steps out of the car
    [InlineData(9, "jeep")]    // the lieutenant's jeep pulls away after the talk
    public void Level_props_wait_for_the_mission_and_then_play_their_part(int index, string what)
    {
        var (w, go, _) = Build(index);
        using var _w = w;
        go.SetActive(true);
        Transform moving = what switch
        {
            "truck" => go.GetComponentInChildren<VehicleMoveControl>(includeInactive: true)!.transform,
            "driver" => go.GetComponentsInChildren<SniperAI>(includeInactive: true).First(e => e.name == "Chauffeur").transform,
            _ => go.GetComponentInChildren<JeepController>(includeInactive: true)!.transform,
        };
        var start = moving.position;
        w.Seconds(10f);
        Assert.Equal(start, moving.position);
        GameController.Instance.isMissionStart = true;
        w.Seconds(15f);
        // The chauffeur goes on foot, so 1 m counts as having moved; a vehicle must get more than
        // 8 m away in the same 15 s.
        Assert.True(Vector3.Distance(start, moving.position) > (what == "driver" ? 1f : 8f), $"{what} never moved");
        switch (what)
        {
            case "truck":
                var track = go.GetComponentInChildren<VehicleMoveControl>()!;
                // Point is a zero-based index, so a track of five points is finished at 4.
                Assert.Equal(track.destpoint.Count - 1, track.Point);
                break;
            case "driver":
                var door = go.GetComponentInChildren<AutomaticDoorSystem>()!;
                Assert.True(go.GetComponentInChildren<DriverStepsOut>()!.Out);
                // The door has to be shut again once the driver is out.
                Assert.Equal(AutomaticDoorSystem.Door.Close, door.door);
                break;
            default:
                Assert.True(go.GetComponentInChildren<JeepController>()!.tempTime > 0.3f);
                break;
        }
    }

    [Fact]
    public void Patrol_route_starts_with_the_ride_in_and_hands_over_when_it_lands()
    {
        var (w, go, frame) = Build(8);
        using var _w = w;
        go.SetActive(true);
        var ride = go.GetComponentInChildren<StoryRide>()!;
        Assert.True(go.GetComponent<LevelContol>()!.IsExtraCamera);
        // Clear of the hills all the way in, and down within 30 m of the player's spot.
        foreach (var p in ride.move!.points.SkipLast(1))
            Assert.True(p.Y >= frame.Terrain.Height(p.X, p.Z) + 1.9f, $"the ride clips the ground at {p}");
        // The last point is left out of the clearance check above because there the ride comes
        // down to the ground. Flat drops the height, so only the distance along the ground counts.
        Assert.InRange(Vector3.Distance(MathX.Flat(ride.move.points[^1]), MathX.Flat(frame.Spot.Player.position)), 15f, 30f);
        Assert.True(w.RunUntil(() => ride.Landed, 40f), "the ride never landed");
        Assert.True(ride.Slowed);
    }
}
