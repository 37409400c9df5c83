/*
 * Slides a kinematic body through a trigger volume and checks that the volume's tag decides
 * whether the mission fails, while the contact is logged for either tag.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Objectives;

public class TriggerCheckTests
{
    [Theory]
    [InlineData(TriggerCheckScript.FailureTag, true)]
    [InlineData("Ground", false)]
    public void Touching_a_failure_volume_fails_the_mission(string volumeTag, bool fails)
    {
        using var w = new GameTestWorld();
        var hud = GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var volume = new GameObject("Volume") { tag = volumeTag };
        volume.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        volume.GetComponent<BoxCollider>()!.isTrigger = true;

        var convoy = new GameObject("Convoy");
        convoy.transform.position = new Vector3(-6f, 0f, 0f);
        convoy.AddComponent<SphereCollider>().radius = 0.5f;
        var body = convoy.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        convoy.AddComponent<TriggerCheckScript>();
        // Moves from x = -6 to 5.8 in steps of 0.2, small against the two-unit volume, with two
        // frames at each stop so the physics can notice the overlap.
        for (int i = 0; i < 60; i++)
        {
            convoy.transform.position = new Vector3(-6f + i * 0.2f, 0f, 0f);
            w.Frames(2);
        }
        Assert.Equal(fails, hud.isLevelFailed);
        Assert.Contains("Inter in Collision detection", w.Log.Messages);
    }
}
