/*
 * Checks path planning and walking for NavMeshAgent, and the NavigationWorld and NavMesh queries
 * beneath it. Agent and Wall build the scene; a test then sets a destination, steps the TestWorld
 * and reads the path, the remaining distance and the position. Planning finishes inside
 * SetDestination, so the path can be checked before any frame runs. A path with two corners is a
 * straight line, and more corners mean a detour, which is how many of these tests tell whether
 * something blocks the way.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class NavigationTests
{
    /// <summary>
    /// The position is set before the component is added, so the agent starts where the test wants
    /// it. With acceleration 20, the default speed of 3.5 is reached in under 0.2 seconds.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("walker");
        go.transform.position = at;
        var a = go.AddComponent<NavMeshAgent>();
        a.speed = speed;
        a.acceleration = 20;
        return a;
    }

    /// <summary>
    /// With the marker, the box blocks paths whatever its layer. Without it, only
    /// NavigationWorld.obstacleLayers can make it block.
    /// </summary>
    static GameObject Wall(Vector3 at, Vector3 size, bool marker = true)
    {
        var go = new GameObject("wall");
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        if (marker) go.AddComponent<NavMeshObstacle>();
        return go;
    }

    /// <summary>The game's arrival test.</summary>
    static bool Arrived(NavMeshAgent a) => !a.pathPending && a.remainingDistance <= a.stoppingDistance;

    /// <summary>
    /// After the phase name, each row gives hasPath, the allowed range of remainingDistance, the
    /// result of Arrived and whether the agent is moving. Without a path the remaining distance is
    /// 0, so Arrived is also true before any destination, after ResetPath and while disabled; only
    /// hasPath tells these apart from a real arrival.
    /// </summary>
    [Theory]
    [InlineData("before any destination", false, 0f, 0f, true, false)]
    [InlineData("right after a far destination", true, 10f, 10f, false, false)]
    [InlineData("while walking", true, 1f, 9.5f, false, true)]
    [InlineData("arrived", true, 0f, 0f, true, false)]
    [InlineData("arrived with a stopping distance", true, 0.5f, 1f, true, false)]
    [InlineData("stopped on the way", true, 1f, 9.5f, false, false)]
    [InlineData("disabled", false, 0f, 0f, true, false)]
    [InlineData("path reset", false, 0f, 0f, true, false)]
    [InlineData("new far destination after arriving", true, 20f, 20f, false, false)]
    [InlineData("destination where it stands", true, 0f, 0f, true, false)]
    [InlineData("unreachable, right after", true, 7f, 8f, false, false)]
    [InlineData("unreachable, after walking", true, 0f, 0f, true, false)]
    public void Arrival_semantics(string phase, bool hasPath, float minRemaining, float maxRemaining, bool arrivalCheck, bool moving)
    {
        using var w = new TestWorld();
        var a = Agent(Vector3.Zero);
        var far = new Vector3(10, 0, 0);
        w.Frames(1);
        switch (phase)
        {
            case "before any destination":
                break;
            case "right after a far destination":
                Assert.True(a.SetDestination(far));
                break;
            case "while walking":
                a.SetDestination(far);
                // At speed 3.5 the agent covers at most 2.8 of the 10 units, so it is still well
                // under way.
                w.Seconds(0.8f);
                break;
            case "arrived":
                a.SetDestination(far);
                // RunUntil gives up after 10 seconds and returns false, so an agent that is stuck
                // fails the test instead of hanging it.
                Assert.True(w.World.RunUntil(() => Arrived(a), 10f));
                w.Seconds(1f);
                // Exact equality: the agent ends on the destination itself and stays there during
                // the extra second.
                Assert.Equal(far, a.transform.position);
                break;
            case "arrived with a stopping distance":
                a.stoppingDistance = 1;
                a.SetDestination(far);
                Assert.True(w.World.RunUntil(() => Arrived(a), 10f));
                w.Seconds(1f);
                Assert.InRange(a.transform.position.X, 9f, 9.5f);
                break;
            case "stopped on the way":
                {
                    a.SetDestination(far);
                    w.Seconds(0.8f);
                    a.isStopped = true;
                    var at = a.transform.position;
                    // Read in the same frame as the stop. The later comparisons are exact, so the
                    // agent may not coast at all, and it must keep its path.
                    float left = a.remainingDistance;
                    w.Seconds(1f);
                    Assert.Equal(at, a.transform.position);
                    Assert.Equal(left, a.remainingDistance);
                    break;
                }
            case "disabled":
                a.enabled = false;
                Assert.False(a.SetDestination(far));
                w.Seconds(1f);
                Assert.Equal(Vector3.Zero, a.transform.position);
                break;
            case "path reset":
                a.SetDestination(far);
                w.Seconds(0.5f);
                a.ResetPath();
                break;
            case "new far destination after arriving":
                a.SetDestination(far);
                Assert.True(w.World.RunUntil(() => Arrived(a), 10f));
                // From x = 10 to x = -10 is 20 units. Arrived must turn false at once, with no
                // frame in between.
                Assert.True(a.SetDestination(new Vector3(-10, 0, 0)));
                break;
            case "destination where it stands":
                Assert.True(a.SetDestination(Vector3.Zero));
                break;
            case "unreachable, right after":
                // The box covers x from 8 to 12 and so contains the destination. SetDestination
                // still succeeds, with a partial path that ends just short of the near face,
                // between 7 and 8.
                Wall(far, new Vector3(4, 2, 4));
                Assert.True(a.SetDestination(far));
                Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
                break;
            case "unreachable, after walking":
                Wall(far, new Vector3(4, 2, 4));
                a.SetDestination(far);
                Assert.True(w.World.RunUntil(() => Arrived(a), 10f));
                w.Seconds(0.5f);
                Assert.InRange(a.transform.position.X, 7f, 8f);
                break;
            default:
                throw new ArgumentException(phase);
        }
        // Holds in every phase, even straight after SetDestination.
        Assert.False(a.pathPending);
        Assert.Equal(hasPath, a.hasPath);
        Assert.InRange(a.remainingDistance, minRemaining - 1e-4f, maxRemaining + 1e-4f);
        Assert.Equal(arrivalCheck, Arrived(a));
        Assert.Equal(moving, a.velocity.Length() > 0.1f);
    }

    [Fact]
    public void Remaining_distance_falls_while_walking_and_the_agent_resumes_after_a_stop()
    {
        using var w = new TestWorld();
        var a = Agent(Vector3.Zero);
        a.SetDestination(new Vector3(0, 0, 12));
        float last = a.remainingDistance;
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            // Strictly less, so every frame has to bring progress.
            Assert.True(a.remainingDistance < last, $"frame {i}");
            last = a.remainingDistance;
        }
        a.Stop();
        Assert.Equal(Vector3.Zero, a.velocity);
        w.Seconds(0.5f);
        Assert.Equal(last, a.remainingDistance);
        a.Resume();
        Assert.True(w.World.RunUntil(() => Arrived(a), 10f));
        // Speed 0 is another way to hold an agent still.
        a.SetDestination(Vector3.Zero);
        // Set after the destination, so a path exists but the agent does not move along it.
        a.speed = 0;
        w.Seconds(0.5f);
        Assert.Equal(new Vector3(0, 0, 12), a.transform.position);
        Assert.Equal(12f, a.remainingDistance, 4);
    }

    [Fact]
    public void The_agent_walks_around_a_box_obstacle()
    {
        using var w = new TestWorld();
        Wall(Vector3.Zero, new Vector3(4, 2, 4));
        var a = Agent(new Vector3(0.3f, 0, -6));
        Assert.True(a.SetDestination(new Vector3(-0.2f, 0, 6)));
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        var corners = a.path.corners;
        Assert.True(corners.Length > 2);
        // The straight line would be about 12.01 units; going round the box takes more than 12.5.
        Assert.True(a.remainingDistance > 12.5f);
        // The frame limit ends the loop if the agent gets stuck, and the check after it then
        // fails.
        for (int i = 0; i < 600 && !Arrived(a); i++)
        {
            w.Frames(1);
            var p = a.transform.position;
            // The box reaches 2 units from its centre; the extra 0.2 checks that the agent also
            // keeps some distance from it.
            Assert.False(MathF.Abs(p.X) < 2.2f && MathF.Abs(p.Z) < 2.2f, $"inside the box at {p}");
        }
        Assert.True(Arrived(a));
        Assert.Equal(new Vector3(-0.2f, 0, 6), a.transform.position);
        // Facing the way it went.
        Assert.True(Vector3.Dot(a.transform.forward, Vector3.UnitZ) > 0.5f);
    }

    /// <summary>
    /// The second number is a bit mask: 1 &lt;&lt; 12 selects layer 12, 1 &lt;&lt; 13 misses it,
    /// and a mask of 0 selects no layer, not even layer 0.
    /// </summary>
    [Theory]
    [InlineData(12, 1 << 12, true)]
    [InlineData(12, 1 << 13, false)]
    [InlineData(0, 0, false)]
    public void Colliders_on_obstacle_layers_block_and_others_do_not(int layer, int obstacleLayers, bool detour)
    {
        using var w = new TestWorld();
        NavigationWorld.Of(w.World).obstacleLayers = obstacleLayers;
        Wall(Vector3.Zero, new Vector3(4, 2, 4), marker: false).layer = layer;
        var a = Agent(new Vector3(0, 0, -6));
        a.SetDestination(new Vector3(0, 0, 6));
        Assert.Equal(detour, a.path.corners.Length > 2);
        Assert.Equal(detour, a.remainingDistance > 12.5f);
    }

    [Fact]
    public void Trigger_colliders_and_colliders_of_bodies_are_not_obstacles()
    {
        using var w = new TestWorld();
        // Both walls carry the obstacle marker and lie across the straight line. The trigger flag
        // exempts the first and the Rigidbody the second, even though it is kinematic.
        Wall(Vector3.Zero, new Vector3(4, 2, 4)).GetComponent<BoxCollider>()!.isTrigger = true;
        var pushed = Wall(new Vector3(0, 0, 10), new Vector3(4, 2, 4));
        pushed.AddComponent<Rigidbody>().isKinematic = true;
        var a = Agent(new Vector3(0, 0, -6));
        a.SetDestination(new Vector3(0, 0, 16));
        Assert.Equal(2, a.path.corners.Length);
    }

    [Fact]
    public void Obstacles_above_head_height_do_not_block_on_terrain()
    {
        using var w = new TestWorld();
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20), (_, _) => 0f);
        new GameObject("ground").AddComponent<TerrainCollider>().heightField = field;
        // This box hangs from 3.5 to 4.5 above the flat ground, so the agent can pass beneath it.
        // The next one stands between 0 and 1 and blocks.
        Wall(new Vector3(0, 4, 0), new Vector3(4, 1, 4));
        Wall(new Vector3(0, 0.5f, 8), new Vector3(4, 1, 1));
        var a = Agent(new Vector3(0, 0, -6));
        a.SetDestination(new Vector3(0, 0, 4));
        Assert.Equal(2, a.path.corners.Length);
        a.SetDestination(new Vector3(0, 0, 12));
        Assert.True(a.path.corners.Length > 2);
    }

    [Fact]
    public void The_agent_follows_the_terrain_height_with_its_base_offset()
    {
        using var w = new TestWorld();
        var field = new HeightField(61, 61, 1f, new Vector3(-30, 2, -30), (x, z) => 0.15f * x + 1.2f * MathF.Sin(z * 0.4f));
        var t = new GameObject("ground");
        t.transform.position = new Vector3(0, -1, 0);
        t.AddComponent<TerrainCollider>().heightField = field;
        var a = Agent(new Vector3(-20, 0, -20), speed: 5);
        a.baseOffset = 0.5f;
        // The height given here is not that of the ground. The agent takes its height from the
        // terrain, so only X and Z are compared with the goal.
        var goal = new Vector3(20, 0, 20);
        Assert.True(a.SetDestination(goal));
        float last = a.remainingDistance;
        int frames = 0;
        while (!Arrived(a) && frames++ < 1200)
        {
            w.Frames(1);
            var p = a.transform.position;
            // SampleHeight does not include the position of the ground object, so its -1 is added
            // by hand, followed by the base offset of 0.5.
            Assert.Equal(field.SampleHeight(p.X, p.Z) - 1 + 0.5f, p.Y, 3);
            // The small tolerance allows for rounding as the distance is worked out again along
            // the path.
            Assert.True(a.remainingDistance <= last + 1e-4f);
            last = a.remainingDistance;
        }
        Assert.True(Arrived(a));
        var end = a.transform.position;
        Assert.Equal(goal.X, end.X, 4);
        Assert.Equal(goal.Z, end.Z, 4);
        Assert.Equal(field.SampleHeight(20, 20) - 1 + 0.5f, end.Y, 3);
    }

    [Fact]
    public void Steep_ground_is_not_walkable()
    {
        using var w = new TestWorld();
        // A cliff along x = 0: flat on both sides, slope 3 (72 degrees) between x = 0 and 2.
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20), (x, _) => Math.Clamp(x, 0, 2) * 3f);
        new GameObject("ground").AddComponent<TerrainCollider>().heightField = field;
        var nav = NavigationWorld.Of(w.World);
        Assert.True(nav.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.False(nav.IsWalkable(new Vector3(1, 3, 0)));
        Assert.True(nav.IsWalkable(new Vector3(5, 6, 0)));
        var a = Agent(new Vector3(-5, 0, 0));
        Assert.True(a.SetDestination(new Vector3(5, 6, 0)));
        // The steep strip runs the full depth of the field, so there is no way round it and the
        // path stops on the near side.
        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        // Above the cliff's 72 degrees. The new limit applies from the next SetDestination, with
        // no rebuild call needed.
        nav.maxSlope = 80;
        Assert.True(a.SetDestination(new Vector3(5, 6, 0)));
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
    }

    [Fact]
    public void The_agent_replans_when_an_obstacle_appears_in_its_way()
    {
        using var w = new TestWorld();
        var a = Agent(new Vector3(0, 0, -10));
        a.SetDestination(new Vector3(0, 0, 10));
        w.Seconds(0.5f);
        Assert.Equal(2, a.path.corners.Length);
        // Placed across a path already in use, and the destination is not set again, so the agent
        // has to notice the wall by itself.
        Wall(Vector3.Zero, new Vector3(6, 2, 1));
        for (int i = 0; i < 600 && !Arrived(a); i++)
        {
            w.Frames(1);
            var p = a.transform.position;
            // Half the wall's size is 3 by 0.5, with 0.2 added to each for clearance.
            Assert.False(MathF.Abs(p.X) < 3.2f && MathF.Abs(p.Z) < 0.7f, $"walked through at {p}");
        }
        Assert.True(Arrived(a));
        // Moving the obstacle away frees the straight line again.
        a.SetDestination(new Vector3(0, 0, -10));
        Assert.True(a.path.corners.Length > 2);
        SceneObject.Destroy(GameObject.Find("wall"));
        // Lets the world run a frame without the wall before the path is planned again.
        w.Frames(1);
        a.SetDestination(new Vector3(0, 0, -10));
        Assert.Equal(2, a.path.corners.Length);
    }

    [Fact]
    public void Destinations_off_the_area_end_at_its_edge_and_a_start_off_the_area_fails()
    {
        using var w = new TestWorld();
        var nav = NavigationWorld.Of(w.World);
        nav.SetArea(new Vector3(-10, 0, -10), new Vector3(10, 0, 10));
        var a = Agent(Vector3.Zero);
        // The goal is 30 units past the edge at x = 10, so the path is cut short there and about 9
        // to 10 units remain.
        Assert.True(a.SetDestination(new Vector3(40, 0, 0)));
        Assert.Equal(NavMeshPathStatus.PathPartial, a.pathStatus);
        Assert.InRange(a.remainingDistance, 9f, 10f);
        Assert.True(a.Warp(new Vector3(3, 0, 3)));
        // A successful warp drops the old path, so the agent does not walk on towards its earlier
        // goal.
        Assert.False(a.hasPath);
        Assert.Equal(new Vector3(3, 0, 3), a.transform.position);
        Assert.False(a.Warp(new Vector3(30, 0, 3)));
        Assert.False(a.isOnNavMesh);
        // The goal is inside the area, but the agent now stands outside it and planning has
        // nowhere to start.
        Assert.False(a.SetDestination(Vector3.Zero));
        Assert.False(a.hasPath);
        Assert.Equal(0f, a.remainingDistance);
        Assert.False(a.SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void NavMesh_queries_sample_the_ground_and_plan_without_an_agent()
    {
        using var w = new TestWorld();
        var field = new HeightField(41, 41, 1f, new Vector3(-20, 0, -20), (x, _) => 0.1f * x);
        new GameObject("ground").AddComponent<TerrainCollider>().heightField = field;
        Wall(Vector3.Zero, new Vector3(4, 2, 4));
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 1, 0), out var hit, 5f));
        // The query point is the middle of the box, whose faces are 2 units away, so a free point
        // must be more than 2 units off in the ground plane.
        Assert.True(hit.position.X * hit.position.X + hit.position.Z * hit.position.Z > 4);
        Assert.Equal(field.SampleHeight(hit.position.X, hit.position.Z), hit.position.Y, 4);
        // Within 0.5 units of the centre there is only the box, so nothing is found.
        Assert.False(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.5f));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0, 0, -6), new Vector3(0, 0, 6), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.True(path.cornerCount > 2);
        // The field ends at x = 20, so this start is off the ground. The path object from the last
        // call is reused, and its status must not stay complete.
        Assert.False(NavMesh.CalculatePath(new Vector3(100, 0, 0), Vector3.Zero, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
    }

    [Fact]
    public void Bad_agent_settings_are_refused_with_a_message()
    {
        using var w = new TestWorld();
        var a = Agent(Vector3.Zero);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => a.speed = -1);
        Assert.Contains("speed", e.Message);
        // NaN compares false with everything, so a plain "less than zero" test would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.stoppingDistance = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => NavigationWorld.Of(w.World).cellSize = 0);
        // The refused value did not replace the old one.
        Assert.Equal(3.5f, a.speed);
    }
}
