/*
 * Checks transforms and the angle conventions they rest on: parenting, Euler angles, LookAt,
 * sibling order and path lookup. The expected numbers fix a frame in which +Z is forward, a
 * positive yaw turns right and a positive pitch looks down, so a sign change in the rotation code
 * shows up here.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 a, Vector3 b, float eps = 1e-3f) => Assert.True(Vector3.Distance(a, b) < eps, $"{a} != {b}");

    [Fact]
    public void World_pose_follows_parent_and_reparenting_keeps_or_drops_it()
    {
        using var w = new TestWorld();
        var a = new GameObject("a").transform;
        a.position = new Vector3(10, 0, 0);
        a.eulerAngles = new Vector3(0, 90, 0);
        var b = new GameObject("b").transform;
        b.position = new Vector3(10, 0, 5);
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), b.position);
        // The offset is 5 along world +Z. The parent's 90° yaw turns its +X to world -Z, so in its
        // space that is -5 on X.
        Near(new Vector3(-5, 0, 0), b.localPosition);
        var c = new GameObject("c").transform;
        c.localPosition = new Vector3(0, 0, 1);
        c.SetParent(a, worldPositionStays: false);
        Near(new Vector3(11, 0, 0), c.position); // +Z turned 90° right is +X
        Near(Vector3.UnitX, c.forward);
    }

    [Theory]
    [InlineData(10f, 30f, 0f)]
    [InlineData(350f, 200f, 0f)]
    [InlineData(45f, 0f, 20f)]
    [InlineData(0f, 359f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Angles come back in 0 to 360, so 350 must not return as -10.
        var e = MathX.ToEuler(MathX.FromEuler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void LookAt_points_forward_at_target_and_positive_pitch_looks_down()
    {
        using var w = new TestWorld();
        var t = new GameObject("cam").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 13));
        Near(Vector3.UnitZ, t.forward);
        t.eulerAngles = new Vector3(30, 0, 0);
        // A pitch of 30° gives Y = -sin 30° = -0.5.
        Assert.True(t.forward.Y < -0.4f);
    }

    [Fact]
    public void Sibling_order_and_path_lookup()
    {
        using var w = new TestWorld();
        var root = new GameObject("Canvas").transform;
        var a = new GameObject("A", root).transform;
        var b = new GameObject("B", root).transform;
        new GameObject("C", b);
        b.SetSiblingIndex(0);
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Equal("Canvas/B/C", root.Find("B/C")!.GetPath());
        Assert.Same(root.Find("B/C")!.gameObject, GameObject.Find("Canvas/B/C"));
        // B is already a child of root, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }
}
