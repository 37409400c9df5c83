/*
 * Follows the start of a mission from the loaded scene to the moment the player takes control:
 * choosing the level, the briefing or fly-over, the HUD, player placement, spawned animals, the
 * championship match and selections that do not exist. MissionScene.Load runs the before callback
 * ahead of the scene load, for services, preferences or left-over state, and the levels callback
 * during it, for content. No frame has run when it returns, so each test steps time itself: the
 * first frame switches the level on, the second is the level's own first frame, and the briefing
 * hands over control later. FakeMatch, at the end, takes the place of the championship's match
 * screen.
 */
using Morvane.Engine;
using Morvane.Tests.Services;

namespace Morvane.Tests.Gameplay;

public class MissionStartTests
{
    /// <summary>
    /// Gives each mission three levels named by mission and index, so L12 is level 2 of mission 1.
    /// The demo object starts inactive, so finding it active later proves that the briefing
    /// switched it on.
    /// </summary>
    static Action<GameplayBuild> TwoLevelsEach => b =>
    {
        for (int m = 0; m < b.Missions.Length; m++)
            for (int l = 0; l < 3; l++)
            {
                var level = b.AddLevel(m, $"L{m}{l}");
                level.totalKill = 1;
                level.TargetObject = new GameObject("Targets", level.transform);
                level.ObjectiveDemo = new GameObject("Demo", level.transform);
                level.ObjectiveDemo.SetActive(false);
            }
    };

    [Fact]
    public void Scene_registers_its_parts_and_switches_on_only_the_chosen_level()
    {
        using var s = MissionScene.Load(TwoLevelsEach, mission: 1, level: 2);
        var hub = s.Hub;
        // Registered on creation: others read them on their first frame.
        Assert.NotNull(hub.GS_Controller);
        Assert.NotNull(hub.L_Manager);
        Assert.Same(s.Build.LevelManager, LevelManager.Instance);
        // Hub registration happens on creation, but the choice of level waits for the first frame.
        Assert.Null(hub.levelControl);

        s.Frames(1);
        Assert.Same(s.Level(1, 2), hub.levelControl);
        Assert.Equal(1, LevelManager.selectedMission);
        Assert.Equal(2, LevelManager.SelectedLevel);
        // Checking the whole grid catches a level that matches only by mission, such as L10, or
        // only by index, such as L02.
        for (int m = 0; m < 4; m++)
        {
            Assert.Equal(m == 1, s.Build.Missions[m].currentMission!.activeSelf);
            for (int l = 0; l < 3; l++) Assert.Equal(m == 1 && l == 2, s.LevelObject(m, l).activeSelf);
        }
        Assert.NotNull(hub.inputContol);
        Assert.NotNull(hub.uiaim);
        Assert.NotNull(hub.setZoomXValueInstance);
        Assert.True(s.T.Log.Contains("Level   L12"));
        Assert.Equal(SoundController.Instance!.GetClip(SoundType.GamePlay), SoundController.Instance.musicSource!.clip);
    }

    [Fact]
    public void Hud_stays_hidden_through_set_up_and_the_briefing_and_the_player_gets_control_when_it_ends()
    {
        using var s = MissionScene.Load(TwoLevelsEach, before: _ =>
        {
            // Left over from the previous mission on the persistent hub.
            GameController.Instance.isMissionEnd = true;
            GameController.Instance.isMissionStart = true;
        });
        s.Frames(1);
        var hub = s.Hub;
        var level = s.Level(0, 0);
        // Both flags were true before the load and the hub outlives scenes, so the first frame has
        // to clear them or the new mission would begin as already started and ended.
        Assert.False(hub.isMissionEnd);
        Assert.False(hub.isMissionStart);
        Assert.False(s.Hud.UIHud!.activeSelf);
        // The briefing shows the staged scene and hides the real targets.
        Assert.False(level.TargetObject!.activeSelf);
        Assert.True(level.ObjectiveDemo!.activeSelf);

        // Nothing to fly over: the briefing ends as a fly-over does, a fifth of a second after the set-up.
        s.Seconds(0.12f);
        Assert.False(s.Hud.UIHud.activeSelf);
        Assert.False(hub.isMissionStart);
        Assert.True(level.ObjectiveDemo.activeSelf);
        // The two waits add up to 0.37 s after the first frame, which covers the set-up and the
        // fifth of a second that follows it. The HUD, the start flag and the swap from demo to
        // real targets must all have happened by then.
        s.Seconds(0.25f);
        Assert.True(s.Hud.UIHud.activeSelf);
        Assert.True(hub.isMissionStart);
        Assert.False(hub.IsDemoCamera);
        Assert.True(level.TargetObject.activeSelf);
        Assert.False(level.ObjectiveDemo.activeSelf);
    }

    [Fact]
    public void The_levels_fly_over_runs_before_the_player_gets_control()
    {
        // A level with a fly-over start and one stop. The short wait at the stop keeps the
        // simulated flight well inside the 30 second limit below.
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(0, "Ridge");
            level.ObjectiveStart = MissionScene.Point("FlyStart", level.transform, new System.Numerics.Vector3(0f, 30f, -40f));
            level.ObjectiveTargets = [MissionScene.Point("Stop", level.transform, new System.Numerics.Vector3(10f, 12f, 30f))];
            level.DemoWaitTime = 0.5f;
            level.TargetObject = new GameObject("Targets", level.transform);
            level.ObjectiveDemo = new GameObject("Demo", level.transform);
        });
        s.Seconds(0.15f);
        var oc = ObjectiveController.Instance!;
        Assert.True(oc.IsFlying);
        Assert.True(s.Hub.IsDemoCamera);
        Assert.True(oc.dialogBox!.activeSelf);
        // The checks sit inside the polled condition, so they hold at each poll of the flight and
        // not just at its end.
        Assert.True(s.T.RunUntil(() =>
        {
            Assert.False(s.Hub.isMissionStart);
            Assert.False(s.Hud.UIHud!.activeSelf);
            return !oc.IsFlying;
        }, 30f));
        // The id has moved one past index 0, the only stop in the list.
        Assert.Equal(1, oc.CurrentTargetID);

        // The flight being over is not yet the hand-over, so the rest of the briefing is waited
        // out here.
        s.Briefed();
        Assert.True(s.Hud.UIHud!.activeSelf);
        Assert.False(s.Hub.IsDemoCamera);
        Assert.False(oc.dialogBox.activeSelf);
        Assert.True(s.Level(0, 0).TargetObject!.activeSelf);
        Assert.False(s.Level(0, 0).ObjectiveDemo!.activeSelf);
    }

    [Fact]
    public void A_moving_level_waits_for_the_briefing_boxs_play_button_before_the_walk()
    {
        // The level has a movement point but no fly-over, which brings up the briefing box in
        // place of the timed hand-over.
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(0, "Patrol");
            level.playerMovement = true;
            var p = MissionScene.Point("P0", level.transform, new System.Numerics.Vector3(0f, 0f, 5f));
            p.gameObject.SetActive(false);
            level.TargetPoints.Add(p);
        });
        // Far longer than the timed hand-over of a plain level needs, so a mission still not
        // started here is truly waiting for the button.
        s.Seconds(1f);
        var oc = ObjectiveController.Instance!;
        var player = s.Player.GetComponent<FPSPlayer>()!;
        Assert.True(oc.blackOpsBox!.activeSelf);
        Assert.False(s.Hub.isMissionStart);
        Assert.False(player.IsMoving);
        Assert.Equal(0, s.Level(0, 0).targetIndex);

        // The checks after this press run without a frame in between: closing the box, starting
        // the mission and beginning the walk all happen within the press.
        oc.bOpsPlayButton!.Press();
        Assert.False(oc.blackOpsBox.activeSelf);
        Assert.True(s.Hub.isMissionStart);
        Assert.True(player.IsMoving);
    }

    [Fact]
    public void Championship_starts_the_match_and_keeps_the_targets_of_the_arena()
    {
        FakeMatch? match = null;
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(StatsManager.ChampionshipMission, "Arena");
            level.LevelTime = 60;
            level.TargetObject = new GameObject("Rival", level.transform);
            level.ObjectiveDemo = new GameObject("Demo", level.transform);
            // Added during the build, so the match is there to be found when the level's set-up
            // starts it on the first frame.
            match = new GameObject("Match").AddComponent<FakeMatch>();
        }, mission: StatsManager.ChampionshipMission);
        s.Frames(1);
        Assert.Equal(1, match!.Starts);
        // An ordinary level hides its targets during the briefing; here they stay on although a
        // demo object is present as well.
        Assert.True(s.Level(3, 0).TargetObject!.activeSelf);
        // The timer shows because FakeMatch.OnStart started the countdown, which needs the level
        // to be registered with the hub by then.
        Assert.True(s.Level(3, 0).timerText!.transform.parent!.gameObject.activeSelf);
        s.Seconds(0.12f);
        // The HUD is up after the same 0.12 s at which an ordinary level still hides it, because a
        // championship does not wait out the end of a briefing.
        Assert.True(s.Hud.UIHud!.activeSelf);
        Assert.False(s.Hub.IsDemoCamera);
    }

    [Fact]
    public void With_the_ad_facade_up_the_start_is_logged_the_banner_shows_and_home_loads_behind_the_overlay()
    {
        AdsManager? ads = null;
        JsonLinesAnalytics? analytics = null;
        // Analytics and ads are set up ahead of the load so that the start of the level finds them
        // on its first frame. The menu scene is registered because the Home button needs something
        // to load.
        using var s = MissionScene.Load(TwoLevelsEach, mission: 1, level: 2, before: t =>
        {
            analytics = t.UseAnalytics();
            ads = t.AddAds();
            t.World.Scenes.Register(GameSceneController.MainMenuScene, 1, _ => new GameObject("Menu"));
        });
        s.Frames(1);
        // The event carries mission 1 and level 2 as the digits 12.
        Assert.Contains(analytics!.Lines(), l => l.Contains("LV_12_Start", StringComparison.Ordinal));
        Assert.Same(s.Hud.UIHud!.transform.parent!.gameObject, ads!.GetCanvas());

        s.Seconds(0.2f);
        s.Hud.ButtonPress("Home");
        // The switch is not immediate, as the load runs behind the overlay, so the active scene is
        // polled for up to five seconds.
        Assert.True(s.T.RunUntil(() => SceneManager.GetActiveScene().name == GameSceneController.MainMenuScene, 5f));
    }

    [Fact]
    public void A_scene_with_no_levels_at_all_plays_without_errors()
    {
        // An empty provider is not the same as none: with null, MissionScene would add a plain
        // level to each mission.
        using var s = MissionScene.Load(_ => { });
        s.Seconds(1f);
        Assert.Null(s.Hub.levelControl);
        Assert.True(s.Hud.UIHud!.activeSelf);
        Assert.DoesNotContain(s.T.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_scene_is_added_once_when_the_mission_loads(bool alreadyLoaded)
    {
        // Counted inside the scene's builder, so it records real constructions of the map and not
        // just requests to load it.
        int builds = 0;
        using var s = MissionScene.Load(before: t =>
        {
            t.World.Scenes.Register("Map", EnvironmentScene.BuildIndex, _ => { builds++; new GameObject("Terrain"); });
            if (alreadyLoaded) SceneManager.LoadScene(EnvironmentScene.BuildIndex, LoadSceneMode.Additive);
        });
        s.Frames(2);
        // A single load of the mission replaces an earlier map, so the map is built again either way, once.
        Assert.Equal(alreadyLoaded ? 2 : 1, builds);
        Assert.NotNull(SceneManager.GetSceneByName("Map"));
        Assert.Equal(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Covers a mission past the end, a negative one, and a level index of 5 where each mission has
    /// only levels 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 5)]
    public void A_mission_or_level_outside_the_scene_switches_nothing_on(int mission, int level)
    {
        using var s = MissionScene.Load(TwoLevelsEach, mission: mission, level: level);
        s.Frames(1);
        Assert.Null(s.Hub.levelControl);
        foreach (var entry in s.Build.Missions)
            foreach (var lv in entry.Level) Assert.False(lv.activeSelf);
        Assert.True(s.T.Log.Contains("No level to play"));
        // The HUD still comes up after the briefing, so the player can leave.
        s.Briefed();
        Assert.True(s.Hud.UIHud!.activeSelf);
    }

    /// <summary>
    /// Gives each setting its own value, so that a mixed-up pair of limits or axes would show. The
    /// reward cash is set to 250 before the load, and reading 0 afterwards proves that the level's
    /// start cleared it.
    /// </summary>
    [Fact]
    public void Level_first_frame_places_the_player_sets_the_look_limits_and_resets_the_rewards()
    {
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(0, "Ridge");
            level.playerPostion = MissionScene.Point("Start", level.transform, new System.Numerics.Vector3(3f, 1f, -4f));
            level.playerPostion.localEulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
            (level.negX, level.posX, level.negY, level.posY) = (-40f, 50f, -10f, 20f);
            level.isLeftRightMoveLevel = true;
        }, before: _ => GameController.Instance.rewardCash = 250);
        s.Start();
        var look = SceneObject.FindObjectOfType<SmoothMouseLook>()!;
        Assert.Equal((-40f, 50f, -10f, 20f), (look.minimumX, look.maximumX, look.minimumY, look.maximumY));
        Assert.Equal(new System.Numerics.Vector3(3f, 1f, -4f), s.Player.transform.position);
        // The start point's turn of 90 degrees goes to comandoMain; the comparison allows for
        // rounding in the angle conversion.
        Assert.Equal(90f, s.Hud.comandoMain!.eulerAngles.Y, 2);
        Assert.Same(s.Player.transform, s.SetUp.playerPositionMain);
        Assert.Equal(0, s.Hub.rewardCash);
        Assert.True(s.Hud.leftBtn!.activeSelf);
        Assert.True(s.Hud.rightBtn!.activeSelf);
    }

    /// <summary>
    /// The saved choice 2 picks the third of three templates, and the number of start points, here
    /// two, decides how many copies are made. Start and target are paired by index: the animal from
    /// S1 walks to T1.
    /// </summary>
    [Fact]
    public void Hunting_level_spawns_the_chosen_animal_at_each_start_point_walking_to_its_target()
    {
        using var s = MissionScene.Load(b =>
        {
            for (int k = 0; k < 3; k++)
            {
                var template = GameObject.CreateTemplate("Animal" + k);
                template.AddComponent<AnimalAI>();
                b.AnimalTemplates.Add(template);
            }
            var level = b.AddLevel(0, "Meadow");
            level.animalStartingPoints = [MissionScene.Point("S0", level.transform, new(1, 0, 20)), MissionScene.Point("S1", level.transform, new(-5, 0, 30))];
            level.animalTargetPoints = [MissionScene.Point("T0", level.transform, new(2, 0, 40)), MissionScene.Point("T1", level.transform, new(-6, 0, 50))];
        }, before: _ => Prefs.SetInt(LevelManager.SelectedAnimalKey, 2));
        s.Start();
        var spawned = s.SetUp.AnimalSpwaned;
        Assert.Equal(2, spawned.Count);
        var level = s.Level(0, 0);
        for (int a = 0; a < 2; a++)
        {
            // Instantiated copies carry the template's name with (Clone) added, so the name tells
            // which template was used.
            Assert.Equal("Animal2(Clone)", spawned[a].name);
            Assert.Equal(level.animalStartingPoints[a].position, spawned[a].transform.position);
            var ai = spawned[a].GetComponent<AnimalAI>()!;
            Assert.Equal(AnimalAI.Task.Walk, ai.missionTask);
            Assert.Same(level.animalTargetPoints[a], ai.waypoint);
        }
    }

    /// <summary>
    /// The saved choice 7 matches no template. The level has a start point, so spawning is
    /// attempted in principle, but with an empty template list the choice must not be looked up,
    /// which would show as a logged warning.
    /// </summary>
    [Fact]
    public void Level_without_animal_templates_spawns_nothing_and_never_reads_the_card()
    {
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(0, "Empty");
            level.animalStartingPoints = [MissionScene.Point("S0", level.transform, new(1, 0, 20))];
        }, before: _ => Prefs.SetInt(LevelManager.SelectedAnimalKey, 7));
        s.Start();
        Assert.Empty(s.SetUp.AnimalSpwaned);
        Assert.DoesNotContain(s.T.Log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("Animal template", StringComparison.Ordinal));
    }
}

/// <summary>A stand-in match screen that starts the countdown as the real one does.</summary>
public sealed class FakeMatch : Behaviour, IChampionshipMatch
{
    /// <summary>
    /// Plain records for the tests to read: Starts and Ends count calls, and Scores keeps each
    /// reported kill total in order of arrival.
    /// </summary>
    public int Starts, Ends;
    public List<int> Scores = [];

    public void OnStart()
    {
        Starts++;
        // Does nothing when no level is registered, so the match can be started in a scene without
        // one.
        GameController.Instance.levelControl?.LevelTimeCountDown();
    }

    public void OnGameEnd() => Ends++;
    public void ShowPlayerKill(int kills) => Scores.Add(kills);
    /// <summary>
    /// Gives the same answer whether or not the player died and records nothing.
    /// </summary>
    public bool TakeOutcome(bool playerDied) => false;
}
