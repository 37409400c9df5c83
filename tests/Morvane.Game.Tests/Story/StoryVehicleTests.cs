/*
 * Runs the story's vehicles, cut scene, hostage and failure reasons through timed scenes and
 * checks what state they end in. A test builds its props under the fixture's level, steps the
 * world by seconds or until a condition holds, then reads the components or the fixture's Failed
 * flag. Many waits stop just short of a delay and then just past it, so changing a delay in the
 * game means changing the waits here. xUnit makes a new class instance, and so a new fixture, for
 * every case.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class StoryVehicleTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Spawns an unarmed, seated figure with no task as a child of the seat, so it travels with the
    /// vehicle and can be shot like any other enemy.
    /// </summary>
    SniperAI Crew(Transform vehicle, string name) => StoryEnemies.Spawn(vehicle, new StoryEnemies.Placement(name, FigureOutfit.Driver, Task.None, SniperAI.Weapon.None, vehicle.position, 0f) { Seated = true });

    [Theory]
    [InlineData("none", true)]
    [InlineData("kill", false)]
    [InlineData("freeze", false)]
    public void A_convoy_escapes_unless_its_driver_is_killed_or_frozen_on_the_way(string what, bool fails)
    {
        // The way is 80 m long, 8 s at 10 m/s. The truck sets off between 1.9 s and 4.4 s, so at
        // 4.4 s it has covered 25 m at most and the driver is still stopped on the way, while the
        // 11 s that follow are enough for an untouched truck to escape.
        var truck = StoryProps.Truck(f.Level.transform, new Vector3(-40, 0, 0), 90f);
        var driver = Crew(truck.Seat, "Driver");
        var move = truck.Root.AddComponent<SplineMove>();
        move.points = [new Vector3(-40, 0, 0), new Vector3(0, 0, 0), new Vector3(40, 0, 0)];
        move.speed = 10f;
        var convoy = truck.Root.AddComponent<MissionConvey>();
        convoy.driver = driver;
        convoy.wheels = truck.Wheels;
        f.W.Seconds(1.9f);
        Assert.Equal(new Vector3(-40, 0, 0), truck.Root.transform.position);
        Assert.All(truck.Wheels, w => Assert.False(w.enabled));
        f.W.Seconds(2.5f);
        Assert.All(truck.Wheels, w => Assert.True(w.enabled));
        if (what == "kill") StoryFixture.Shoot(driver);
        if (what == "freeze") driver.ActionCam(true);
        // One second lets the truck come to rest before its position is noted; ten seconds later
        // it must still be there.
        f.W.Seconds(1f);
        var at = truck.Root.transform.position;
        f.W.Seconds(10f);
        Assert.Equal(fails, f.Failed);
        if (!fails)
        {
            Assert.True(convoy.Stopped);
            Assert.Equal(at, truck.Root.transform.position);
            Assert.All(truck.Wheels, w => Assert.False(w.enabled));
            // A frozen driver halts the convoy without dying, so the stop can't depend on his
            // death alone.
            if (what == "freeze") Assert.True(driver.IsAlive);
        }
    }

    /// <summary>
    /// A killAt of -1 means the pilot is never shot. 0.79 lies just under the eighty percent mark,
    /// the last moment at which a kill should still save the mission.
    /// </summary>
    [Theory]
    [InlineData(-1f, true)]
    [InlineData(0.79f, false)]
    [InlineData(0.3f, false)]
    public void The_helicopter_fails_the_mission_past_eighty_percent_unless_its_pilot_falls_first(float killAt, bool fails)
    {
        var heli = StoryProps.Helicopter(f.Level.transform, new Vector3(0, 0, 0), 0f);
        var pilot = Crew(heli.Seat, "Pilot");
        var mover = heli.Root.AddComponent<SimpleMover>();
        // tempTime is the share of this flight that is done: 50 m at 10 m/s takes 5 s, so 0.3 is
        // reached about 1.5 s in.
        mover.maxDistance = 50f;
        mover.moveSpeed = 10f; // the flight takes 5 s
        mover.hoverSeconds = 1f;
        // Climb from 5.5 s, about 3 s; hover 1 s, then 3 s; the escape follows.
        Assert.True(f.W.RunUntil(() => mover.tempTime > 0 && MathX.Flat(heli.Root.transform.position).Length() > 0.01f, 20f));
        // The wait above ignores height and ends on the first sideways movement, so the climb is
        // over and the height must have settled near 9 m.
        Assert.InRange(heli.Root.transform.position.Y, 8.9f, 9.1f);
        if (killAt >= 0)
        {
            Assert.True(f.W.RunUntil(() => mover.tempTime >= killAt, 10f));
            StoryFixture.Shoot(pilot);
        }
        f.W.Seconds(8f);
        Assert.Equal(fails, f.Failed);
        var body = heli.Root.GetComponent<Rigidbody>()!;
        // With the pilot shot the body is no longer kinematic, which hands the helicopter over to
        // physics; otherwise the mover keeps control of it.
        Assert.Equal(killAt < 0, body.isKinematic);
    }

    /// <summary>
    /// Two hits light nothing and the third lights the first flame, so two take off less than 300
    /// and three at least that. By the same count six hits would light four, but the car has three
    /// flames, so the number stays at three.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    public void A_breakable_vehicle_lights_a_fire_on_the_hit_that_takes_it_300_down_and_one_more_each_hit(int hits, int lit)
    {
        var car = new GameObject("Car", f.Level.transform);
        var v = car.AddComponent<VehicleDemageControler>();
        v.health = 1000f;
        for (int i = 0; i < 3; i++)
        {
            var flame = new GameObject("Flame " + i, car.transform);
            // Flames start switched off, so the active ones counted below are those the hits have
            // lit.
            flame.SetActive(false);
            v.flameParticle.Add(flame);
        }
        f.W.Frames(1);
        for (int i = 0; i < hits; i++) v.ApplyDamage(HitRules.OtherDamage);
        Assert.Equal(lit, v.flameParticle.Count(g => g.activeSelf));
        Assert.Equal(1000f - hits * HitRules.OtherDamage, v.health, 3);
    }

    [Fact]
    public void A_wrecked_vehicle_leaves_its_wreck_for_ten_seconds_and_ignores_later_hits()
    {
        var car = new GameObject("Car", f.Level.transform);
        var v = car.AddComponent<VehicleDemageControler>();
        v.health = 200f;
        v.wreck = GameObject.CreateTemplate("Wreck");
        f.W.Frames(1);
        v.ApplyDamage(new DamageDetail { damageValue = 250f });
        Assert.True(v.isDied);
        // Destruction takes effect as the frame runs, so the car is checked only after one more
        // frame.
        f.W.Frames(1);
        Assert.True(car.IsDestroyed);
        Assert.NotNull(GameObject.Find("Wreck(Clone)"));
        f.W.Seconds(10.2f);
        Assert.Null(GameObject.Find("Wreck(Clone)"));
    }

    [Fact]
    public void The_door_swings_open_and_shut_and_an_open_door_opens_in_one_step()
    {
        var car = StoryProps.Jeep(f.Level.transform, Vector3.Zero, 0f);
        var door = car.Root.AddComponent<AutomaticDoorSystem>();
        door.doorTransform = car.Door;
        door.door = AutomaticDoorSystem.Door.Close;
        f.W.Frames(1);
        Assert.Same(door, AutomaticDoorSystem.Current);
        door.OpenDoor();
        Assert.True(f.W.RunUntil(() => door.door == AutomaticDoorSystem.Door.Open, 3f));
        Assert.True(MathX.AngleBetween(car.Door!.localRotation, MathX.FromEuler(AutomaticDoorSystem.OpenAngles)) < 0.01f);
        door.CloseDoor();
        Assert.True(f.W.RunUntil(() => door.door == AutomaticDoorSystem.Door.Close, 3f));
        // Puts the door back to shut by hand while its state says Open. The upper bound below
        // allows for one Dt although three frames run, so a door that went on turning at that rate
        // would exceed it.
        car.Door.localRotation = Quaternion.Identity;
        door.door = AutomaticDoorSystem.Door.Open;
        door.OpenDoor();
        f.W.Frames(3);
        float turned = MathX.AngleBetween(car.Door.localRotation, Quaternion.Identity);
        Assert.InRange(turned, 0.1f, GameTestWorld.Dt * 10f * door.speed + 0.01f);
    }

    [Fact]
    public void The_skip_button_shows_after_three_seconds_and_skipping_hides_the_cut_scene()
    {
        var scene = new GameObject("Cut Scene", f.Level.transform);
        var skip = new GameObject("Skip", scene.transform);
        var c = scene.AddComponent<CutSceneControl>();
        c.skipBtn = skip;
        bool skipped = false;
        c.skipped = () => skipped = true;
        // 2.9 s and then 0.2 s more put the two checks on either side of the three-second mark.
        f.W.Seconds(2.9f);
        Assert.False(skip.activeSelf);
        f.W.Seconds(0.2f);
        Assert.True(skip.activeSelf);
        c.SkipButton();
        Assert.True(skipped);
        Assert.False(scene.activeSelf);
    }

    /// <summary>
    /// The second row has both a dead hostage and an escape and expects Innocent, so the hostage's
    /// death outranks the hunt's own failure. With nobody dead and no hunt failure, the answer is
    /// Vehicle.
    /// </summary>
    [Theory]
    [InlineData(true, false, HuntFailure.None, StoryFailure.Why.Dead)]
    [InlineData(false, true, HuntFailure.Escaped, StoryFailure.Why.Innocent)]
    [InlineData(false, false, HuntFailure.Escaped, StoryFailure.Why.Escaped)]
    [InlineData(false, false, HuntFailure.None, StoryFailure.Why.Vehicle)]
    public void The_failure_panel_names_what_went_wrong(bool playerDead, bool hostageDead, HuntFailure failure, StoryFailure.Why expected)
    {
        var hostage = StoryHostage.Create(f.Level.transform, FigureOutfit.Driver, new Vector3(0, 0, 5), 0, null);
        f.W.Frames(2);
        if (playerDead) f.Player.ApplyDamage(500f);
        if (hostageDead) hostage.Die();
        Assert.Equal(expected, StoryFailure.Decide(f.Player, failure, f.Level));
    }

    [Fact]
    public void A_shot_hostage_fails_the_mission_and_a_freed_one_walks_to_safety()
    {
        var safety = StoryFixture.Point("Safety", new Vector3(10, 0, 0));
        var hostage = StoryHostage.Create(f.Level.transform, FigureOutfit.Driver, new Vector3(0, 0, 5), 0, safety);
        // The captor stands 1 m from the hostage, and his death is what sets the hostage free.
        var captor = f.Enemy(f.Group("Mill"), Task.Hostage, new Vector3(1, 0, 5), SniperAI.Weapon.Pistol);
        f.W.Frames(2);
        Assert.All(hostage.GetComponentsInChildren<Collider>(), c => Assert.Equal(SniperAI.CivilianTag, c.tag));
        StoryFixture.Shoot(captor);
        Assert.True(f.W.RunUntil(() => hostage.IsFreed, 1f));
        // The walk is about 11.2 m, from (0, 0, 5) to (10, 0, 0), so the hostage must average a
        // little over 0.9 m/s to arrive in time.
        Assert.True(f.W.RunUntil(() => Vector3.Distance(MathX.Flat(hostage.transform.position), new Vector3(10, 0, 0)) < 0.3f, 12f));
        Assert.False(f.Failed);
        // Being freed and in safety doesn't end the duty of care: a later death still fails the
        // mission, within the 3.2 s waited here.
        hostage.Die();
        f.W.Seconds(3.2f);
        Assert.True(f.Failed);
    }
}

public sealed class ScriptedVehicleTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_vehicle_on_points_moves_on_within_a_metre_and_a_half_and_stays_at_the_last()
    {
        var car = StoryProps.Jeep(f.Level.transform, new Vector3(0, 0, 0), 90f);
        // The car stays inactive until its agent and points are in place, so the components first
        // wake with everything set.
        car.Root.SetActive(false);
        var agent = car.Root.AddComponent<NavMeshAgent>();
        agent.speed = 8f;
        var v = car.Root.AddComponent<VehicleMoveControl>();
        v.destpoint = [StoryFixture.Point("A", new Vector3(10, 0, 0)), StoryFixture.Point("B", new Vector3(10, 0, 15)), StoryFixture.Point("C", new Vector3(0, 0, 15))];
        car.Root.SetActive(true);
        Assert.True(f.W.RunUntil(() => v.Point == 1, 4f));
        Assert.True(f.W.RunUntil(() => v.Point == 2, 5f));
        Assert.True(f.W.RunUntil(() => Vector3.Distance(MathX.Flat(car.Root.transform.position), new Vector3(0, 0, 15)) < 0.5f, 5f));
        // One more second at the last point shows that the index neither runs past the end nor
        // returns to 0.
        f.W.Seconds(1f);
        Assert.Equal(2, v.Point);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void The_jeep_pulls_away_speeding_up_and_stops_at_its_point_or_when_blown_up(bool blownUp, float progress)
    {
        var jeep = StoryProps.Jeep(f.Level.transform, Vector3.Zero, 0f);
        jeep.Root.SetActive(false);
        // This child stands for the undamaged jeep. Destroying it is how the test blows the jeep
        // up, and the controller must notice that and stop.
        var blast = new GameObject("Intact", jeep.Root.transform);
        var c = jeep.Root.AddComponent<JeepController>();
        c.IsDemo = false;
        c.Tyres = jeep.Wheels;
        c.targetPoint = StoryFixture.Point("Gate", new Vector3(0, 0, 30));
        c.targetSpeed = 0.5f;
        c.Blast = blast;
        jeep.Root.SetActive(true);
        // 6.9 s and then 0.3 s more bracket a wait of seven seconds before the jeep pulls away.
        f.W.Seconds(6.9f);
        Assert.False(c.IsMove);
        f.W.Seconds(0.3f);
        Assert.True(c.IsMove);
        Assert.All(jeep.Wheels, w => Assert.True(w.enabled));
        if (blownUp)
        {
            SceneObject.Destroy(blast);
            f.W.Frames(2);
            Assert.False(c.IsMove);
            Assert.All(jeep.Wheels, w => Assert.False(w.enabled));
            Assert.InRange(c.tempTime, 0f, 0.05f);
            return;
        }
        // Speeds up by 1/30 per second: a second in, it has covered far less than a full-speed second.
        f.W.Seconds(1f);
        // From a start at about 7 s the jeep has been moving for some 1.2 s, which gives 1.2² / 60
        // = 0.024 of the way. At the full 0.5 per second it would be past half.
        Assert.InRange(c.tempTime, 0.0001f, 0.03f);
        Assert.True(f.W.RunUntil(() => !c.IsMove, 60f));
        // Clamped because the last frame's step can carry tempTime a little over 1.
        Assert.Equal(progress, Math.Clamp(c.tempTime, 0f, 1f), 3);
        Assert.True(Vector3.Distance(jeep.Root.transform.position, new Vector3(0, 0, 30)) < 0.01f);
    }

    [Fact]
    public void The_ride_slows_to_six_over_three_seconds()
    {
        var go = new GameObject("Ride", f.Level.transform);
        var move = go.AddComponent<SplineMove>();
        move.points = [Vector3.Zero, new Vector3(0, 0, 500)];
        move.speed = 18f;
        var ride = go.AddComponent<HelicopterMission>();
        f.W.Frames(1);
        move.StartMove();
        ride.SlowSpeed();
        f.W.Seconds(1.5f);
        // Going from 18 to 6 over three seconds loses 4 m/s each second, so the speed at half time
        // is about 12. The 500 m path is far too long to end meanwhile.
        Assert.InRange(move.speed, 11f, 13f);
        f.W.Seconds(1.6f);
        Assert.Equal(6f, move.speed, 3);
    }
}
