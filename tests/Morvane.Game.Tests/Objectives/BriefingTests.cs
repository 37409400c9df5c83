/*
 * Plays the mission briefing from hand-over to mission start in a small scene that the nested
 * Briefing fixture builds. A test picks the number of stops and whether the level has its own
 * camera or a walking player, then calls HandOver or the dialog methods. It steps simulated time
 * with Frames, Seconds or RunUntil and reads the results from the level, HUD and flow objects on
 * the fixture. Those objects exist once the constructor has loaded the scene, and disposing the
 * fixture disposes its world.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Objectives;

public class BriefingTests
{
    /// <summary>
    /// A scene with the player, the HUD, one level and the mission flow, without the mission set-up: the test
    /// hands over itself, as the set-up does a tenth of a second after switching the level on.
    /// </summary>
    sealed class Briefing : IDisposable
    {
        public GameTestWorld T { get; } = new();
        public GameSceneController Hud = null!;
        public LevelContol Level = null!;
        public MissionFlowRefs Flow = null!;
        public PlayerRig Rig = null!;
        public ObjectiveController Oc => Flow.Objectives;
        public GameController Hub => GameController.Instance;

        public Briefing(int stops, bool extraCamera = false, bool moving = false)
        {
            // The data services go in before the scene loads, because the mission flow built
            // inside the callback works from them.
            T.AddDataServices();
            T.World.Scenes.Register("Briefing", 9, scene =>
            {
                GameController.Instantiate();
                Hud = new GameObject("GameSceneController").AddComponent<GameSceneController>();
                Rig = KitFactory.CreatePlayerRig();
                var input = Rig.Root.AddComponent<InputControl>();
                Hud.comandoMain = Rig.Root.transform;
                var hud = HudBuilder.Build(Hud, input);
                var go = new GameObject("Level");
                Level = go.AddComponent<LevelContol>();
                Level.player = Rig.Root;
                Level.playerPostion = Point("PlayerSpot", new Vector3(10f, 0f, 0f), 30f);
                (Level.negX, Level.posX, Level.negY, Level.posY) = (-90f, 90f, -40f, 40f);
                Level.IsExtraCamera = extraCamera;
                Level.playerMovement = moving;
                if (moving) Level.TargetPoints = [Point("Walk", new Vector3(10f, 0f, 8f), 0f)];
                Level.ObjectiveStart = Point("FlyStart", new Vector3(0f, 30f, -40f), 0f);
                // Stops lie 20 units apart and turn a quarter further each time: with two, (0, 12,
                // 30) at yaw 0 and (20, 12, 30) at yaw 90. Different poses let a test tell which
                // stop the camera is on.
                Level.ObjectiveTargets = [.. Enumerable.Range(0, stops).Select(i => Point("Stop" + i, new Vector3(20f * i, 12f, 30f), 90f * i))];
                // The test without stops brackets this half second, so its 0.45 and 0.1 second
                // steps must change along with it.
                Level.DemoWaitTime = 0.5f;
                Level.TargetObject = new GameObject("Targets", go.transform);
                Level.ObjectiveDemo = new GameObject("Demo", go.transform);
                // Targets start off while Demo stays on, so a test can see the hand-over swap the
                // two.
                Level.TargetObject.SetActive(false);
                var build = new GameplayBuild(scene, null!, Hud, Rig.Root, hud.TimerText, []);
                Flow = MissionFlowScene.Build(build);
            });
            // Loading runs the callback registered above, which fills Hud, Rig, Level and Flow;
            // the frames that follow let the components start before a test reads them.
            SceneManager.LoadScene("Briefing");
            T.Frames(3);
        }

        static Transform Point(string name, Vector3 at, float yaw)
        {
            var t = new GameObject(name).transform;
            t.position = at;
            t.rotation = MathX.FromEuler(0f, yaw, 0f);
            return t;
        }

        public GameObject View => Rig.ViewCamera.gameObject;
        public Transform Fly => Flow.FlyOverCamera.transform;
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_fly_over_visits_each_stop_then_returns_into_the_players_eyes_and_hands_over()
    {
        using var b = new Briefing(stops: 2);
        Assert.True(b.Oc.blackScreen!.activeSelf);
        Assert.True(ObjectiveController.HandOver(b.Level, championship: false));
        Assert.True(b.Hub.IsDemoCamera);
        Assert.False(b.View.activeSelf);
        Assert.True(b.Fly.gameObject.activeSelf);
        Assert.False(b.Oc.blackScreen.activeSelf);
        Assert.True(b.Oc.ImageEffect!.activeSelf);
        Assert.True(b.Flow.DialogBox.activeSelf);
        Assert.Equal(b.Level.ObjectiveStart!.position, b.Fly.position);

        // Each leg ends exactly on its stop, after a second's pause before it.
        var arrived = new List<(int stop, Vector3 at, Quaternion rotation)>();
        int last = 0;
        bool fadeSeen = false;
        // The condition also samples the flight while it waits, so the checks inside it hold for
        // the whole flight and not just at its end.
        Assert.True(b.T.RunUntil(() =>
        {
            // The target number moves on when a stop is reached, so the pose belongs to the
            // previous number: when it goes from 0 to 1, the camera is standing on stop 0.
            if (b.Oc.CurrentTargetID != last) { arrived.Add((last, b.Fly.position, b.Fly.rotation)); last = b.Oc.CurrentTargetID; }
            // Fading can be over again by the time the flight ends, so one sighting along the way
            // is kept.
            fadeSeen |= b.Flow.Fader.IsFading;
            Assert.False(b.Hub.isMissionStart);
            Assert.False(b.Hud.UIHud!.activeSelf);
            return !b.Oc.IsFlying;
        }, 60f));
        Assert.Equal(2, arrived.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(Vector3.Distance(b.Level.ObjectiveTargets[i].position, arrived[i].at) < 0.01f);
            Assert.True(MathX.AngleBetween(b.Level.ObjectiveTargets[i].rotation, arrived[i].rotation) < 0.5f);
        }
        Assert.True(fadeSeen, "the screen fades as the camera arrives");
        // Arrival: one unit in front of the player's eye, looking where the player looks.
        var eye = b.View.transform;
        Assert.True(Vector3.Distance(eye.position + eye.forward, b.Fly.position) < 0.01f);
        Assert.True(MathX.AngleBetween(eye.rotation, b.Fly.rotation) < 0.5f);
        Assert.True(b.View.activeSelf);
        Assert.False(b.Fly.gameObject.activeSelf);
        Assert.False(b.Hub.IsDemoCamera);

        // Landing does not start the mission by itself: it is still waiting after 0.15 seconds and
        // has started by 0.25.
        b.T.Seconds(0.15f);
        Assert.False(b.Hub.isMissionStart);
        b.T.Seconds(0.1f);
        Assert.True(b.Hub.isMissionStart);
        Assert.True(b.Hud.UIHud!.activeSelf);
        Assert.False(b.Flow.DialogBox.activeSelf);
        Assert.True(b.Level.TargetObject!.activeSelf);
        Assert.False(b.Level.ObjectiveDemo!.activeSelf);
        // The number ends at the count of stops, one past the last valid index.
        Assert.Equal(2, b.Oc.CurrentTargetID);
    }

    [Fact]
    public void A_fly_over_without_stops_waits_its_time_and_flies_straight_back()
    {
        using var b = new Briefing(stops: 0);
        ObjectiveController.HandOver(b.Level, championship: false);
        // Just short of the 0.5 second wait the camera has not moved; the next step takes the time
        // to 0.55, past it.
        b.T.Seconds(0.45f);
        Assert.False(b.Oc.IsReturning);
        Assert.Equal(b.Level.ObjectiveStart!.position, b.Fly.position);
        b.T.Seconds(0.1f);
        Assert.True(b.Oc.IsReturning);
        Assert.True(b.T.RunUntil(() => b.Hub.isMissionStart, 20f));
        Assert.Equal(0, b.Oc.CurrentTargetID);
    }

    [Fact]
    public void With_the_levels_own_camera_the_HUD_comes_only_after_DisableDemo_and_a_fifth_of_a_second()
    {
        using var b = new Briefing(stops: 2, extraCamera: true);
        ObjectiveController.HandOver(b.Level, championship: false);
        Assert.False(b.Fly.gameObject.activeSelf);
        // Three seconds is far beyond the level's half-second wait, which shows that time alone
        // does not end this kind of briefing.
        b.T.Seconds(3f);
        Assert.False(b.Hud.UIHud!.activeSelf);
        Assert.True(b.Hub.IsDemoCamera);
        b.Oc.DisableDemo();
        // Two frames are enough for the demo state to clear, but the HUD still has its own delay
        // to run, which the 0.25 seconds below covers.
        b.T.Frames(2);
        Assert.False(b.Oc.ImageEffect!.activeSelf);
        Assert.False(b.Hub.IsDemoCamera);
        Assert.False(b.Hud.UIHud.activeSelf);
        b.T.Seconds(0.25f);
        Assert.True(b.Hud.UIHud.activeSelf);
        Assert.True(b.Hub.isMissionStart);
    }

    [Fact]
    public void A_championship_starts_at_once()
    {
        using var b = new Briefing(stops: 2);
        // Set beforehand so that finding it false later proves the hand-over cleared it.
        b.Hub.IsDemoCamera = true;
        Assert.True(ObjectiveController.HandOver(b.Level, championship: true));
        Assert.True(b.Hud.UIHud!.activeSelf);
        Assert.False(b.Hub.IsDemoCamera);
        Assert.False(b.Oc.blackScreen!.activeSelf);
        Assert.False(b.Fly.gameObject.activeSelf);
    }

    [Fact]
    public void A_moving_level_shows_the_briefing_box_and_its_play_button_starts_the_walk()
    {
        using var b = new Briefing(stops: 2, moving: true);
        ObjectiveController.HandOver(b.Level, championship: false);
        Assert.True(b.Flow.BriefingBox.activeSelf);
        Assert.Equal(XmlInventory.Instance!.getCurrentLevel!.Message, b.Oc.bOpsMessageText!.text);
        Assert.False(b.Hub.isMissionStart);
        // No time is stepped after the press, so the box must close and the walk begin within the
        // call itself.
        b.Flow.BriefingPlayButton.Press();
        Assert.False(b.Flow.BriefingBox.activeSelf);
        Assert.True(b.Hub.isMissionStart);
        Assert.True(b.Rig.Player.IsMoving);
    }

    [Fact]
    public void The_dialog_types_its_message_letter_by_letter()
    {
        using var b = new Briefing(stops: 1);
        b.Oc.DialogBox(true);
        b.Oc.SetDialogBox("FIRST LIGHT", "Track the buck.");
        var label = b.Oc.dialogBoxTyping!.text!;
        Assert.Equal("FIRST LIGHT", b.Oc.dialogBoxTitle!.text);
        Assert.Equal("", label.text);
        // Allows 0.6 seconds before typing and 0.03 for each of five letters. The range of 3 to 8
        // leaves room for frame rounding.
        b.T.Seconds(0.6f + 0.03f * 5);
        Assert.InRange(label.text.Length, 3, 8);
        // The label is passed as the expected start, so whatever has been typed so far must be a
        // prefix of the full message.
        Assert.StartsWith(label.text, "Track the buck.", StringComparison.Ordinal);
        // The message has 15 characters, about 0.45 seconds of typing, so one more second is sure
        // to finish it.
        b.T.Seconds(1f);
        Assert.Equal("Track the buck.", label.text);
        Assert.False(b.Oc.dialogBoxTyping.IsTyping);
    }
}
