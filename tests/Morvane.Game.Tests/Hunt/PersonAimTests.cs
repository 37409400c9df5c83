/*
 * Checks the play-script command that aims like a person, by running script lines against a small
 * hunt scene. Hunt builds the scene with two animals and a nearly invisible full-screen drag area,
 * Play ticks a script through a host that counts presses and moves, and UnderCrosshair casts a ray
 * to see what the view ended on. PersonAim leaves its results in static members, so a test reads
 * them right after its own run. The fixture goes back to the caller, which must dispose it.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>The person-like aim of play scripts: drags on the aim area only, ending with the crosshair on the animal.</summary>
public class PersonAimTests
{
    /// <summary>The UI script host, counting the pointer input it passes on.</summary>
    sealed class CountingHost(World world) : IScriptHost
    {
        readonly UiScriptHost ui = new(world);
        public int downs, moves;
        public Vector2? Find(ScriptSelector selector) => ui.Find(selector);
        public GameObject? FindObject(ScriptSelector selector) => ui.FindObject(selector);
        public void PointerDown(Vector2 position) { downs++; ui.PointerDown(position); }
        public void PointerMove(Vector2 position) { moves++; ui.PointerMove(position); }
        public void PointerUp(Vector2 position) => ui.PointerUp(position);
        public void Wheel(float delta) => ui.Wheel(delta);
        public bool Key(string name, bool down) => ui.Key(name, down);
        public IEnumerable<string> VisibleTexts() => ui.VisibleTexts();
        public void Screenshot(string path) { }
    }

    /// <summary>A hunt with the player rig and a full-screen aim area behind nothing.</summary>
    static (HuntFixture f, PlayerRig rig) Hunt(int seed, bool aimArea = true)
    {
        var f = new HuntFixture(seed);
        var rig = KitFactory.CreatePlayerRig();
        f.Hud.comandoMain = rig.Root.transform;
        f.Level.player = rig.Root;
        // The player starts at a yaw of 20 degrees, while seen from the world origin the two
        // spawns bear about -23 and 31 degrees.
        f.Level.playerPostion!.rotation = MathX.FromEuler(0, 20, 0);
        f.AddTemplate(1);
        f.Spawns((new Vector3(-25, 0, 60), HuntFixture.Waypoint(new(-20, 0, 70))), (new Vector3(30, 0, 50), HuntFixture.Waypoint(new(30, 0, 40))));
        f.Begin();
        HuntScripting.Install(f.W.World);
        UiSystem.ScreenSize = new Vector2(1280, 720);
        var canvas = Canvas.Create("HUD Canvas", 0);
        var area = GameObject.Create<RectTransform>("Aim", canvas.transform);
        var rt = (RectTransform)area.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        area.AddComponent<Image>().color = new Color(0, 0, 0, 0.01f);
        area.AddComponent<UI_Aim>();
        // An inactive area leaves the rest of the scene the same, so a failure without it can come
        // only from having nothing to drag on.
        area.SetActive(aimArea);
        rig.Look.smoothing = 0f;
        // Two frames run before a script starts, so the view and the new canvas have been through
        // an update.
        f.W.Frames(2);
        return (f, rig);
    }

    static (ScriptRunner runner, CountingHost host) Play(HuntFixture f, string script, float seconds = 15f)
    {
        var host = new CountingHost(f.W.World);
        var runner = new ScriptRunner(f.W.World, host, script);
        // The script ticks before each frame and the loop stops at the first status other than
        // Running, so no frame follows its end. The default 15 seconds allow 900 frames; a script
        // still running then keeps that status, and the caller's status check fails.
        for (int i = 0; i < seconds * 60 && runner.Tick() == ScriptStatus.Running; i++) f.W.Frames(1);
        return (runner, host);
    }

    static Collider? UnderCrosshair(PlayerRig rig)
    {
        // The camera and animals have moved since the last physics step, so their transforms are
        // pushed to the colliders before the ray is cast.
        Physics.SyncTransforms();
        var cam = rig.ViewCamera.transform;
        return Physics.Raycast(cam.position, cam.forward, out var hit, 500f) ? hit.collider : null;
    }

    [Theory]
    [InlineData(1, "aim-as-person target", "Body")]
    [InlineData(7, "aim-as-person target body", "Body")]
    [InlineData(3, "aim-as-person target head", "Head")]
    public void The_view_turns_only_by_drags_on_the_aim_area_and_ends_on_the_zone(int seed, string line, string zone)
    {
        var (f, rig) = Hunt(seed);
        using var _ = f;
        var (runner, host) = Play(f, line);
        Assert.Equal(ScriptStatus.Completed, runner.Status);
        Assert.True(PersonAim.LastOnZone, "the person gave up");
        Assert.Equal(zone, UnderCrosshair(rig)?.name);
        // The counts come from the host, so they prove that the turn went through pointer input
        // instead of setting the rotation directly.
        Assert.True(host.downs >= 1 && host.moves > 10, $"{host.downs} presses, {host.moves} moves");
        // Human: it takes a reaction time and a few moves, not a jump.
        Assert.InRange(PersonAim.LastSeconds, 0.4f, PersonAim.GiveUpSeconds);
    }

    [Fact]
    public void The_same_seed_aims_the_same_way_and_another_seed_differently()
    {
        // Builds a fresh scene for each run, so the seed is the one difference between runs, and
        // reads the static time before the next run can replace it.
        float Run(int seed)
        {
            var (f, _) = Hunt(seed);
            using var __ = f;
            Play(f, "aim-as-person target");
            return PersonAim.LastSeconds;
        }
        Assert.Equal(Run(5), Run(5));
        Assert.NotEqual(Run(5), Run(6));
    }

    [Theory]
    [InlineData("aim-as-person target tail", "unknown word 'tail'")]
    [InlineData("aim-as-person", "aim-as-person takes")]
    [InlineData("aim-as-person name:Nobody", "nothing visible matches name:Nobody")]
    public void Bad_commands_fail_with_a_clear_message(string line, string message)
    {
        var (f, _) = Hunt(1);
        using var __ = f;
        var (runner, _) = Play(f, line);
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains(message, runner.Failure);
    }

    [Fact]
    public void Without_an_aim_area_to_drag_on_the_person_cannot_turn_the_view()
    {
        var (f, rig) = Hunt(1, aimArea: false);
        using var _ = f;
        float before = rig.Look.rotationX;
        var (runner, _) = Play(f, "aim-as-person target");
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Contains("no free spot", runner.Failure);
        // Exact equality is meant: a failed command may not have nudged the view at all.
        Assert.Equal(before, rig.Look.rotationX);
    }
}
