/*
 * Checks what happens to things that fall: a ragdoll that takes over a dead body's pose and is
 * pushed by the hit, and a bottle that breaks on the ground. The ragdoll tests share Pair, which
 * builds a small posed body and a doll with matching bone names, and then call RagdollSettings
 * directly. The bottle test needs no physics contact, since it calls the trigger handler itself.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class RagdollTests
{
    /// <summary>
    /// The arm is both offset and turned 40 degrees, and the hand hangs below it, so a copy that
    /// missed rotation or nesting would show. Only the doll's Arm and Leg carry a Rigidbody, with
    /// gravity off, so any speed they gain comes from a push.
    /// </summary>
    static (Transform body, RagdollSettings doll) Pair()
    {
        var body = new GameObject("Body").transform;
        var arm = new GameObject("Arm", body).transform;
        arm.localPosition = new Vector3(0.3f, 1.4f, 0);
        arm.localRotation = MathX.FromEuler(0, 0, 40);
        new GameObject("Hand", arm).transform.localPosition = new Vector3(0, -0.5f, 0);
        new GameObject("Leg", body).transform.localPosition = new Vector3(0.1f, 0.5f, 0);
        body.position = new Vector3(5, 0, 5);

        var doll = new GameObject("Ragdoll");
        foreach (var name in new[] { "Arm", "Leg" })
        {
            var part = new GameObject(name, doll.transform);
            var rb = part.AddComponent<Rigidbody>();
            rb.useGravity = false;
            if (name == "Arm") new GameObject("Hand", part.transform);
        }
        return (body, doll.AddComponent<RagdollSettings>());
    }

    [Fact]
    public void The_ragdoll_takes_the_dead_bodys_pose_bone_by_bone()
    {
        using var w = new GameTestWorld();
        var (body, doll) = Pair();
        RagdollSettings.CopyTransformsRecurse(body, doll.transform);
        foreach (var path in new[] { "Arm", "Arm/Hand", "Leg" })
        {
            Assert.True(Vector3.Distance(body.Find(path)!.position, doll.transform.Find(path)!.position) < 1e-4f, path);
            Assert.True(MathX.AngleBetween(body.Find(path)!.rotation, doll.transform.Find(path)!.rotation) < 0.01f, path);
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_shot_pushes_the_limb_it_hit_and_an_explosion_pushes_every_part(bool explosion, int pushed)
    {
        using var w = new GameTestWorld();
        var (body, doll) = Pair();
        var attacker = new GameObject("Shooter").transform;
        attacker.position = new Vector3(5, 1, -40);
        var hand = body.Find("Arm/Hand")!; // its parent is the arm
        w.Frames(1);
        // The hit bone is the hand, which has no Rigidbody of its own in the doll, so a shot must
        // move one part, while an explosion moves both Arm and Leg.
        doll.UpdateTransform(body, hand, attacker, explosion);
        var moving = doll.GetComponentsInChildren<Rigidbody>().Count(r => r.velocity.LengthSquared() > 1e-6f);
        Assert.Equal(pushed, moving);
        // The doll removes itself; it must be gone 3.1 s after the push.
        w.Seconds(3.1f);
        Assert.True(doll.IsDestroyed);
    }

    [Theory]
    [InlineData("Ground", true)]
    [InlineData("Untagged", false)]
    public void A_falling_bottle_breaks_on_the_ground_only(string tag, bool breaks)
    {
        using var w = new GameTestWorld();
        var bottle = new GameObject("Bottle");
        var glass = new GameObject("Glass", bottle.transform);
        var mesh = glass.AddComponent<MeshRenderer>();
        var control = bottle.AddComponent<GroundHitControl>();
        control.bottleBroken = GameObject.CreateTemplate("Shards");
        var floor = new GameObject("Floor") { tag = tag }.AddComponent<BoxCollider>();
        w.Frames(1);
        // The handler is not public, so it is called by reflection with the floor's collider as
        // the thing touched.
        typeof(GroundHitControl).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(control, [floor]);
        Assert.Equal(breaks, !mesh.enabled);
        // An instance made from the template carries the "(Clone)" suffix, which tells the shards
        // from the template itself.
        Assert.Equal(breaks, GameObject.Find("Shards(Clone)") != null);
    }
}
