/*
 * Plays out what a patrol does besides plain walking and shooting: passing a briefcase, talking,
 * riding in a car, freezing for the bullet camera and keeping to a deck. The tests spawn enemies
 * from a Setup changed by a with expression, step the world, and check poses, parents and
 * positions at chosen moments. The waits add up, so a check depends on the total time since the
 * spawn, and lengthening one wait shifts the later checks. In a pair the first man is spawned
 * alone and the second is given him as Partner.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Side = Morvane.ShipEnemy.BreifCaseType;

namespace Morvane.Tests.Story.Patrol;

public sealed class ShipEnemySideActionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own world,
    /// player and mission.
    /// </summary>
    readonly PatrolFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Gives the game a bullet camera whose flag the test switches by hand, so the action starts
    /// and stops between known frames.
    /// </summary>
    sealed class Launcher : Behaviour, IBulletCameraLauncher
    {
        public bool StartActionCamera { get; set; }
    }

    /// <summary>
    /// Cosine of the angle between a's heading and the direction to b, both flattened to the
    /// ground: 1 looking straight at b, 0 side-on, -1 facing away. The 0.99 the tests ask for
    /// allows about 8 degrees. The two must not stand on the same spot, since a zero vector has no
    /// direction.
    /// </summary>
    static float Facing(ShipEnemy a, ShipEnemy b)
        => Vector3.Dot(MathX.Flat(a.transform.forward), Vector3.Normalize(MathX.Flat(b.transform.position - a.transform.position)));

    /// <summary>
    /// The checks fall 1 s, 14.5 s, 15.6 s, 17.6 s and 22.6 s after the spawn. Each man has a case
    /// object of his own from the start, and the hand-over shows as one going inactive and the
    /// other active.
    /// </summary>
    [Fact]
    public void The_briefcase_passes_from_the_givers_hand_to_the_receivers_and_both_walk_off()
    {
        var giver = f.Spawn(PatrolFixture.At("Seller", new Vector3(-0.7f, 0, -60)) with { Yaw = 90f, BreifCase = Side.Giver, Waypoints = [new(-12, 0, -60)] });
        var receiver = f.Spawn(PatrolFixture.At("Buyer", new Vector3(0.7f, 0, -60)) with { Yaw = -90f, BreifCase = Side.Receiver, Partner = giver, Waypoints = [new(12, 0, -60)] });
        var gBody = giver.GetComponent<HumanFigure>()!;
        var rBody = receiver.GetComponent<HumanFigure>()!;
        f.W.Seconds(1f);
        Assert.True(giver.BreifCase!.activeSelf);
        Assert.Same(gBody.Socket(FigureSocket.HandL), giver.BreifCase.transform.parent);
        Assert.False(receiver.BreifCase!.activeSelf);
        Assert.Equal(1f, giver.Anim!.GetFloat("Idle_ID"));
        // Both slung their guns to have their hands free, and face each other.
        Assert.Same(gBody.Socket(FigureSocket.WeaponCarry), giver.GunObject!.transform.parent);
        Assert.True(Facing(giver, receiver) > 0.99f && Facing(receiver, giver) > 0.99f);
        f.W.Seconds(13.5f);
        Assert.True(giver.Anim.GetCurrentAnimatorStateInfo(0).IsName(ShipEnemies.GiveState));
        Assert.True(receiver.Anim!.GetCurrentAnimatorStateInfo(0).IsName(ShipEnemies.TakeState));
        f.W.Seconds(1.1f);
        Assert.False(giver.BreifCase.activeSelf);
        Assert.True(receiver.BreifCase.activeSelf);
        Assert.Same(rBody.Socket(FigureSocket.HandR), receiver.BreifCase.transform.parent);
        f.W.Seconds(2f);
        Assert.True(receiver.Anim.GetBool("isWalk"));
        f.W.Seconds(5f);
        // From x = 0.7 this takes 5.3 m of the 11.3 m to his waypoint; the seller mirrors it the
        // other way.
        Assert.True(receiver.transform.position.X > 6f, "the buyer leaves with the case");
        Assert.True(giver.transform.position.X < -6f);
        Assert.True(receiver.BreifCase.activeInHierarchy);
    }

    /// <summary>
    /// Shot at 12 s, the giver is dead before the hand-over, which a live pair makes between 14.5 s
    /// and 15.6 s. The check comes at 16 s. The receiver's case still appears, so his side does not
    /// wait for a living partner.
    /// </summary>
    [Fact]
    public void A_dead_giver_hands_nothing_over()
    {
        var giver = f.Spawn(PatrolFixture.At("Seller", new Vector3(-0.7f, 0, -60)) with { Yaw = 90f, BreifCase = Side.Giver });
        var receiver = f.Spawn(PatrolFixture.At("Buyer", new Vector3(0.7f, 0, -60)) with { Yaw = -90f, BreifCase = Side.Receiver, Partner = giver });
        f.W.Seconds(12f);
        PatrolFixture.Shoot(giver);
        // Past the hand-over, before the body is taken away.
        f.W.Seconds(4f);
        Assert.True(giver.BreifCase!.activeSelf, "the case stays with the dead seller");
        Assert.True(receiver.BreifCase!.activeSelf, "the buyer still takes his own");
    }

    [Fact]
    public void A_talking_pair_faces_each_other_talks_for_15_seconds_then_walks_on()
    {
        var a = f.Spawn(PatrolFixture.At("Talker A", new Vector3(0, 0, -60)) with { Yaw = 0f, BreifCase = Side.Talking, Waypoints = [new(0, 0, -70)] });
        var b = f.Spawn(PatrolFixture.At("Talker B", new Vector3(2, 0, -59)) with { Yaw = 0f, BreifCase = Side.Talking, Partner = a, Waypoints = [new(10, 0, -59)] });
        f.W.Seconds(1f);
        // Both start at yaw 0, looking along +Z, so they have to turn: a begins at a cosine of
        // about 0.45 towards b, and b at about -0.45 towards a.
        Assert.True(Facing(a, b) > 0.99f && Facing(b, a) > 0.99f);
        Assert.Equal(FigureMotion.Talk, a.GetComponent<FigureAnimator>()!.motion);
        Assert.Equal(FigureMotion.Talk, b.GetComponent<FigureAnimator>()!.motion);
        var at = a.transform.position;
        f.W.Seconds(13.5f);
        // At 14.5 s the talk is still on, so he must not have moved at all; by 17.5 s he has had
        // some 2.5 s to get more than 1 m towards z = -70.
        Assert.Equal(at, a.transform.position);
        f.W.Seconds(3f);
        Assert.True(a.Anim!.GetBool("isWalk"));
        Assert.True(a.transform.position.Z < -61f, "walks off after the talk");
        Assert.Equal(FigureMotion.Walk, a.GetComponent<FigureAnimator>()!.motion);
    }

    [Fact]
    public void A_man_in_a_car_sits_and_rides_with_it_then_climbs_out_and_walks_off()
    {
        var car = new GameObject("Car", f.Group("Cars").transform);
        car.transform.position = new Vector3(0, 0, -60);
        var door = car.AddComponent<AutomaticDoorSystem>();
        var e = f.Spawn(PatrolFixture.At("Driver", new Vector3(0, 0.45f, -60)) with
        {
            Yaw = 0f, BreifCase = Side.InCar, Car = car.transform, Waypoints = [new(-6, 0, -50)],
        });
        f.W.Seconds(1f);
        Assert.Same(car.transform, e.transform.parent);
        Assert.False(e.Agent!.enabled);
        Assert.True(e.GetComponent<ShipFigure>()!.IsSeated);
        Assert.Equal(FigureMotion.Sit, e.GetComponent<FigureAnimator>()!.motion);
        car.transform.position += new Vector3(0, 0, 5);
        f.W.Frames(1);
        // With the agent off, the parent link is what carries him: the car's shift of 5 m takes
        // him from -60 to -55.
        Assert.Equal(-55f, e.transform.position.Z, 3);
        f.W.Seconds(11.2f);
        // He leaves the car's hierarchy as he starts to climb out, so a move of the car would no
        // longer carry him.
        Assert.Null(e.transform.parent);
        Assert.True(e.Anim!.GetCurrentAnimatorStateInfo(0).IsName(ShipEnemies.ExitCarState));
        f.W.Seconds(2.2f);
        Assert.Equal(AutomaticDoorSystem.Door.Open, door.door);
        f.W.Seconds(4f);
        Assert.True(e.Agent.enabled);
        Assert.Equal(0f, e.Anim.GetFloat("Idle_ID"));
        // He was spawned at seat height, 0.45 m, and has to be down on the ground before he walks
        // off.
        Assert.Equal(0f, e.transform.position.Y, 2);
        f.W.Seconds(4f);
        Assert.True(PatrolFixture.Flat(e.transform.position, new Vector3(-6, 0, -50)) < 1f, "walks off");
        Assert.False(e.GetComponent<ShipFigure>()!.IsSeated);
    }

    /// <summary>
    /// The flag is up for two frames only. A second after it drops, the walker's animator is still
    /// off and he has not moved, so the freeze outlasts the flag. A frozen man is also told by once
    /// being false.
    /// </summary>
    [Theory]
    [InlineData(ShipEnemy.type.Walker, true)]
    [InlineData(ShipEnemy.type.Shooter, false)]
    public void The_bullet_camera_freezes_all_but_the_shooters_once_and_for_good(ShipEnemy.type kind, bool freezes)
    {
        var launcher = new GameObject("Bullet camera").AddComponent<Launcher>();
        GameController.Instance.actCam = launcher;
        var e = f.Spawn(PatrolFixture.At("Guard", new Vector3(0, 0, -60)) with { Type = kind, Waypoints = [new(20, 0, -60)] });
        f.W.Seconds(1f);
        launcher.StartActionCamera = true;
        f.W.Frames(2);
        launcher.StartActionCamera = false;
        var at = e.transform.position;
        f.W.Seconds(1f);
        Assert.Equal(!freezes, e.Anim!.enabled);
        if (freezes) Assert.Equal(at, e.transform.position);
        Assert.Equal(!freezes, e.once);
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0.1f, false)]
    public void On_a_deck_a_patrol_walks_its_route_at_the_decks_height(float deck, bool keeps)
    {
        // Ground under the deck that the agent would otherwise follow: a slope from 0 down to -3 m.
        var field = new HeightField(201, 201, 1f, new Vector3(-100, 0, -100), (x, _) => -Math.Clamp(x, 0f, 3f));
        new GameObject("Sea floor").AddComponent<TerrainCollider>().heightField = field;
        // KeepHeight is checked straight after Spawn with no frame between, so the choice is made
        // during Spawn and the ground has to be there first.
        f.W.Frames(1);
        var e = f.Spawn(PatrolFixture.At("Deckhand", new Vector3(-2, deck, -60)) with
        {
            Alert = ShipEnemy.AlertBehaviour.CHANGE_POSITIONS, Waypoints = [new(6, deck, -60), new(-2, deck, -60)],
        });
        Assert.Equal(keeps, e.GetComponent<KeepHeight>() != null);
        float lowest = float.MaxValue;
        bool reached = false;
        for (int i = 0; i < 60 * 8; i++)
        {
            f.W.Frames(1);
            // The minimum over the entire walk is kept, so a single frame below the deck is enough
            // to fail.
            lowest = MathF.Min(lowest, e.transform.position.Y);
            // Remembered as a flag because he may be on his way back by the last frame. The
            // distance ignores height, so one test serves both decks.
            reached |= PatrolFixture.Flat(e.transform.position, new Vector3(6, 0, -60)) < 0.3f;
        }
        Assert.True(reached, "walks to the far point");
        if (keeps) Assert.Equal(deck, lowest, 3);
        else Assert.True(lowest < -2.5f, "on the ground it follows the slope down");
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(6f, true)]
    public void A_man_in_a_car_keeps_the_height_only_of_a_car_on_a_deck_not_of_his_seat(float carHeight, bool keeps)
    {
        var field = new HeightField(101, 101, 1f, new Vector3(-50, 0, -100), (_, _) => 0f);
        new GameObject("Ground field").AddComponent<TerrainCollider>().heightField = field;
        f.W.Frames(1);
        var car = new GameObject("Car", f.Group("Cars").transform);
        car.transform.position = new Vector3(0, carHeight, -60);
        // He sits 0.55 m above the car in both cases. With the car on the ground that gap must not
        // count as a deck; with the car at 6 m it is the car's own height that makes him keep his.
        var e = f.Spawn(PatrolFixture.At("Driver", new Vector3(0, carHeight + 0.55f, -60)) with { BreifCase = Side.InCar, Car = car.transform });
        Assert.Equal(keeps, e.GetComponent<KeepHeight>() != null);
    }
}
