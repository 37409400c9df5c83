/*
 * Checks the story vehicles: a jeep that breaks under rifle hits, a driver who gets out through
 * its door, and a truck that drives to a point. StoryProps builds each vehicle under the fixture's
 * level, and the test then adds the behaviour it needs. Each case has its own fixture, and results
 * show only after frames are stepped.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class StoryCarTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(2, false, false, false)]
    [InlineData(3, true, false, false)]   // 300 down: the engine smokes
    [InlineData(4, true, true, false)]    // the next hit sets it burning
    [InlineData(5, true, true, true)]     // the last blows it up
    public void Rifle_hits_make_the_car_smoke_then_burn_then_blow_up(int hits, bool smokes, bool burns, bool blown)
    {
        var car = StoryProps.Jeep(f.Level.transform, Vector3.Zero, 0f);
        var v = StoryCar.Breakable(car);
        // Standing 2.5 m from the car's centre, he shows the blast's reach: he must survive the
        // smoke and fire and die only when it blows up.
        var guard = f.Enemy(f.Group("Guard"), Task.Idle, new Vector3(2.5f, 0, 0));
        f.W.Frames(2);
        var smoke = v.flameParticle[0];
        var fire = v.flameParticle[1];
        Assert.Equal(HitRules.OtherTag, car.Root.tag);
        for (int i = 0; i < hits; i++) v.ApplyDamage(HitRules.OtherDamage);
        f.W.Frames(1);
        Assert.Equal(blown, car.Root.IsDestroyed);
        Assert.Equal(!blown, guard.IsAlive);
        if (blown)
        {
            Assert.NotNull(GameObject.Find("Burnt Car(Clone)"));
            Assert.NotNull(GameObject.Find("Explosion"));
            // The car is destroyed here, so its smoke and fire objects are no longer checked.
            return;
        }
        Assert.Equal(smokes, smoke.activeSelf);
        Assert.Equal(burns, fire.activeSelf);
    }

    [Fact]
    public void The_driver_steps_out_once_the_door_is_open_and_the_door_shuts_behind_him()
    {
        var car = StoryProps.Jeep(f.Level.transform, Vector3.Zero, 0f);
        var driver = StoryEnemies.Spawn(car.Seat, new StoryEnemies.Placement("Driver", FigureOutfit.Driver, Task.None, SniperAI.Weapon.None, car.Seat.position, 0f) { Seated = true, Target = false });
        var story = f.Level.gameObject.AddComponent<StoryLevel>();
        var party = f.Group("Party");
        var door = StoryCar.StepOut(car, driver, story, party);
        var step = car.Root.GetComponent<DriverStepsOut>()!;
        // Taken before the mission starts, this rotation is what the door must return to at the
        // end.
        var closed = car.Door!.localRotation;
        f.W.Frames(2);
        f.StartMission();
        f.W.Frames(2);
        Assert.True(step.enabled);
        Assert.True(f.W.RunUntil(() => door.door == AutomaticDoorSystem.Door.Open, 5f));
        // The panel swings out about the hinge, not through the car.
        var panel = car.Door.GetChild(0);
        Assert.True(panel.position.X < -0.9f, $"the open door's panel at {panel.position}");
        Assert.True(f.W.RunUntil(() => step.Out, 3f));
        // Leaving the seat moves him under the party, so he no longer hangs on the car's
        // transform.
        Assert.Same(party, driver.transform.parent);
        Assert.False(driver.GetComponent<SniperFigure>()!.seated);
        Assert.True(driver.transform.position.X < -1.2f, "beside the car, on the driver's side");
        Assert.True(f.W.RunUntil(() => door.door == AutomaticDoorSystem.Door.Close, 4f));
        Assert.True(MathX.AngleBetween(car.Door.localRotation, closed) < 0.01f);
    }

    [Fact]
    public void A_vehicle_on_points_turns_its_wheels_only_while_it_rolls()
    {
        var truck = StoryProps.Truck(f.Level.transform, new Vector3(0, 0, 0), 90f);
        // The truck is inactive while its parts are added, so the move script first runs with its
        // points and wheels already set.
        truck.Root.SetActive(false);
        truck.Root.AddComponent<NavMeshAgent>().speed = 6f;
        var v = truck.Root.AddComponent<VehicleMoveControl>();
        v.destpoint = [StoryFixture.Point("A", new Vector3(15, 0, 0))];
        v.wheels = truck.Wheels;
        truck.Root.SetActive(true);
        // One second at 6 m/s covers at most 6 of the 15 m, so the truck is still rolling; after
        // seven it has stopped near the point.
        f.W.Seconds(1f);
        Assert.All(truck.Wheels, w => Assert.True(w.enabled));
        f.W.Seconds(6f);
        Assert.True(Vector3.Distance(truck.Root.transform.position, new Vector3(15, 0, 0)) < 1.6f);
        // A stopped truck must have its wheel components disabled, or the wheels would go on
        // turning on the spot.
        Assert.All(truck.Wheels, w => Assert.False(w.enabled));
    }
}
