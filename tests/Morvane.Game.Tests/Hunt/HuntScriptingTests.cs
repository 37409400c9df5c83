/*
 * Runs the hunt commands aim-at and hunt-until through a real ScriptRunner, against a fixture with
 * two animals and a full player rig. Hunt builds that world and installs the commands, which must
 * happen before a script is run. Play then alternates one script tick with one world frame until
 * the script ends. Aiming is judged by a ray through the middle of the view, and outcomes are
 * judged by the runner's status and failure text. SceneHost finds objects by name and ignores
 * pointer input.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

public class HuntScriptingTests
{
    /// <summary>Finds scene objects by name; a hunt script needs no UI to aim.</summary>
    sealed class SceneHost : IScriptHost
    {
        public Vector2? Find(ScriptSelector selector) => null;
        /// <summary>
        /// Selectors of another kind resolve to nothing, which a script sees as no match.
        /// </summary>
        public GameObject? FindObject(ScriptSelector selector) => selector.Kind == SelectorKind.Name ? GameObject.Find(selector.Value) : null;
        public void PointerDown(Vector2 position) { }
        public void PointerMove(Vector2 position) { }
        public void PointerUp(Vector2 position) { }
        public void Wheel(float delta) { }
        public bool Key(string name, bool down) => true;
        public IEnumerable<string> VisibleTexts() => [];
        public void Screenshot(string path) { }
    }

    static (HuntFixture f, PlayerRig rig) Hunt()
    {
        var f = new HuntFixture();
        var rig = KitFactory.CreatePlayerRig();
        f.Hud.comandoMain = rig.Root.transform;
        f.Level.player = rig.Root;
        f.Level.playerPostion!.position = new Vector3(0, 0, 0);
        // The first animal lies about 22.6 degrees off the z axis on the negative x side and the
        // second about 31 on the positive side. A starting yaw of 20 points at neither, so aiming
        // has to turn the view.
        f.Level.playerPostion.rotation = MathX.FromEuler(0, 20, 0);
        f.AddTemplate(1);
        f.Spawns((new Vector3(-25, 0, 60), HuntFixture.Waypoint(new(-20, 0, 70))), (new Vector3(30, 0, 50), HuntFixture.Waypoint(new(30, 0, 40))));
        f.Begin();
        HuntScripting.Install(f.W.World);
        return (f, rig);
    }

    static ScriptRunner Play(HuntFixture f, string script, float maxSeconds = 20f)
    {
        var runner = new ScriptRunner(f.W.World, new SceneHost(), script);
        // The limit is 60 ticks per second, so 1200 by default. A script that hits it comes back
        // still Running, which the callers' status checks catch.
        for (int i = 0; i < maxSeconds * 60 && runner.Tick() == ScriptStatus.Running; i++) f.W.Frames(1);
        return runner;
    }

    /// <summary>What the view's centre ray hits first.</summary>
    static Collider? UnderCrosshair(PlayerRig rig)
    {
        // The view was turned through its transform, so the colliders and poses are synchronised
        // first. Otherwise the ray could test against stale positions.
        Physics.SyncTransforms();
        var cam = rig.ViewCamera.transform;
        return Physics.Raycast(cam.position, cam.forward, out var hit, 500f) ? hit.collider : null;
    }

    [Theory]
    [InlineData("aim-at target", "Body")]
    [InlineData("aim-at target body", "Body")]
    [InlineData("aim-at target head", "Head")]
    public void Aiming_at_the_target_puts_the_crosshair_on_the_zone_of_the_first_living_animal(string line, string zone)
    {
        var (f, rig) = Hunt();
        // Here the underscore is a real variable and not a discard, so the fixture is disposed
        // when the test ends.
        using var _ = f;
        var runner = Play(f, line);
        Assert.Equal(ScriptStatus.Completed, runner.Status);
        var hit = UnderCrosshair(rig);
        Assert.NotNull(hit);
        Assert.Equal(zone, hit!.name);
        // The zone colliders are direct children of the animal, so the parent tells which animal
        // was hit.
        Assert.Same(f.Animals[0].transform, hit.transform.parent);
    }

    [Fact]
    public void Once_the_first_animal_is_dead_the_target_is_the_next_one_and_a_selector_names_any_object()
    {
        var (f, rig) = Hunt();
        using var _ = f;
        // The tests here rely on 150 damage being enough to kill an animal in one call.
        f.Animals[0].TakeDamage(150f, null, null, InventoryType.None);
        Assert.Equal(ScriptStatus.Completed, Play(f, "aim-at target").Status);
        Assert.Same(f.Animals[1].transform, UnderCrosshair(rig)!.transform.parent);

        var post = HuntFixture.Point("Post", new Vector3(-10, 0, 30));
        // A bare point has nothing for the ray to hit, so the post gets a collider around the spot
        // that is aimed at.
        post.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.5f, 3f, 0.5f);
        Assert.Equal(ScriptStatus.Completed, Play(f, "aim-at name:Post").Status);
        Assert.Equal("Post", UnderCrosshair(rig)!.name);
    }

    [Fact]
    public void The_view_swings_over_several_frames_as_a_drag_would()
    {
        var (f, rig) = Hunt();
        using var _ = f;
        var runner = new ScriptRunner(f.W.World, new SceneHost(), "aim-at target");
        var angles = new List<float>();
        // Ticking by hand instead of through Play allows the angle to be noted after each frame of
        // the swing.
        while (runner.Tick() == ScriptStatus.Running)
        {
            f.W.Frames(1);
            angles.Add(rig.Look.rotationX);
        }
        // The wanted angle is worked out after the swing, because the animal has walked meanwhile
        // and the view must have followed it.
        var want = HuntScripting.AnglesTo(rig.Look, HuntScripting.ZonePoint(f.Animals[0].gameObject, BodyPart.Body)).X;
        Assert.True(angles.Count >= HuntScripting.TurnFrames);
        // A view that snapped to the target in one frame would fail here, even though its final
        // angle was right.
        Assert.True(MathF.Abs(angles[0] - want) > 1f, "the first frame already looked at the target");
        Assert.InRange(MathF.Abs(angles[^1] - want), 0f, 0.2f);
    }

    /// <summary>
    /// The first four lines are refused for what they say or name, while the last is valid and
    /// fails by running out of time. Each script has one line, so the failing line is 1.
    /// </summary>
    [Theory]
    [InlineData("aim-at target tail", "unknown zone 'tail'")]
    [InlineData("aim-at name:Nobody", "nothing visible matches name:Nobody")]
    [InlineData("aim-at", "aim-at takes")]
    [InlineData("hunt-until 1 won", "unknown outcome 'won'")]
    [InlineData("hunt-until 0.5 complete", "no complete after 0.5 s")]
    public void Bad_or_unmet_commands_fail_the_script_with_a_clear_message(string line, string message)
    {
        var (f, _) = Hunt();
        using var __ = f;
        var runner = Play(f, line);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains(message, runner.Failure);
        Assert.Equal(1, runner.FailedLine);
    }

    [Fact]
    public void Aiming_without_a_living_target_fails()
    {
        var (f, _) = Hunt();
        using var __ = f;
        foreach (var a in f.Animals) a.TakeDamage(150f, null, null, InventoryType.None);
        var runner = Play(f, "aim-at target");
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains("no living target", runner.Failure);
    }

    /// <summary>
    /// The named outcome is enough even when both flags are set, and the opposite one fails the
    /// script at once instead of waiting out the 5 seconds. For end, either flag will do.
    /// </summary>
    [Theory]
    [InlineData("complete", true, false, ScriptStatus.Completed)]
    [InlineData("complete", false, true, ScriptStatus.Failed)]
    [InlineData("complete", true, true, ScriptStatus.Completed)]
    [InlineData("failed", false, true, ScriptStatus.Completed)]
    [InlineData("failed", true, false, ScriptStatus.Failed)]
    [InlineData("end", false, true, ScriptStatus.Completed)]
    [InlineData("end", true, false, ScriptStatus.Completed)]
    public void hunt_until_waits_for_the_outcome_it_names(string outcome, bool complete, bool failed, ScriptStatus status)
    {
        var (f, _) = Hunt();
        using var __ = f;
        var runner = new ScriptRunner(f.W.World, new SceneHost(), $"hunt-until 5 {outcome}");
        // Ten frames are far less than the 5 seconds allowed, so the command must still be waiting
        // when the flags are set by hand.
        for (int i = 0; i < 10; i++) { runner.Tick(); f.W.Frames(1); }
        Assert.Equal(ScriptStatus.Running, runner.Status);
        f.Hud.isLevelComplete = complete;
        f.Hud.isLevelFailed = failed;
        runner.Tick();
        Assert.Equal(status, runner.Status);
    }

    [Fact]
    public void A_shot_along_the_view_after_aiming_completes_the_hunt()
    {
        var (f, rig) = Hunt();
        using var _ = f;
        Assert.Equal(ScriptStatus.Completed, Play(f, "aim-at target").Status);
        Physics.SyncTransforms();
        var cam = rig.ViewCamera.transform;
        Assert.True(Physics.Raycast(cam.position, cam.forward, out var hit, 500f));
        // The hit goes straight to the game's rules without firing a weapon, so the result depends
        // on the aim alone.
        HitRules.OnRayHit(hit, false, rig.Root.transform);
        Assert.Equal(ScriptStatus.Completed, Play(f, "hunt-until 2 complete").Status);
        Assert.False(f.Animals[0].IsAlive);
    }
}
