/*
 * Checks the Iron Coast mission: its level layouts, its choice of ground, and the scripted scenes
 * such as the ferry killer, the fog bank, the fuel tank, the patrol alarm and the sniper duel.
 * Layout tests call Build to lay out a real level in a fresh world and then query its components
 * and physics. The smaller scenes are staged by hand in a story or patrol fixture. Scripted clocks
 * wait for the mission to start, so those tests let time pass before the start as well as after
 * it. Each test makes and disposes its own world or fixture.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Story.Patrol;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class IronCoastTests
{
    /// <summary>
    /// Runs from 0 to LevelCount - 1, so a level added to the mission is covered by the layout
    /// tests without a change here.
    /// </summary>
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, IronCoast.LevelCount)];

    /// <summary>A level laid out and switched on, so its colliders stand in the physics world.</summary>
    static (LevelContol Level, IronCoast.Stage Stage) Build(GameTestWorld w, int index)
    {
        // The navigation area and the HUD are in place before the level is laid out and switched
        // on, so its scripts can find them from the start.
        NavigationWorld.Of(w.World).SetArea(new Vector3(-380, -50, -380), new Vector3(380, 300, 380));
        GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var go = new GameObject("Level");
        // The level stays inactive while it is filled, so that its scripts wake only when the
        // whole layout stands. The sync after switching it on lets rays hit the colliders before
        // any frame has run.
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        var stage = IronCoast.LayOut(level, index);
        go.SetActive(true);
        Physics.SyncTransforms();
        return (level, stage);
    }

    /// <summary>
    /// Gathers the people who must be killed from three kinds of script: gunmen marked as targets,
    /// ship enemies, and the killer of a staged scene if he counts. Inactive ones are included,
    /// since some may appear later. Nothing removes duplicates, so a person found by two of the
    /// searches would upset the comparison with totalKill.
    /// </summary>
    static IEnumerable<GameObject> Targets(LevelContol level)
        => level.GetComponentsInChildren<SniperAI>(includeInactive: true).Where(e => e.TargetEnemy).Select(e => e.gameObject)
            .Concat(level.GetComponentsInChildren<ShipEnemy>(includeInactive: true).Select(e => e.gameObject))
            .Concat(level.GetComponentsInChildren<KillEachOtherControl>(includeInactive: true).Where(k => k.killerIsTarget)
                .Select(k => k.enemies[k.chosenKiller >= 0 ? k.chosenKiller : k.ramdonKillerIndex]));

    /// <summary>
    /// Names the parents from the nearest one up to the root, without the object itself, so a
    /// failure message can tell which structure blocks the view.
    /// </summary>
    static IEnumerable<string> Ancestry(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent) yield return p.name;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_target_is_in_rifle_range_inside_the_look_limits_and_in_clear_sight_of_the_player(int index)
    {
        using var w = new GameTestWorld();
        var (level, stage) = Build(w, index);
        var targets = Targets(level).ToList();
        Assert.NotEmpty(targets);
        Assert.Equal(targets.Count, level.totalKill);
        Assert.NotNull(level.ObjectiveStart);
        Assert.NotEmpty(level.ObjectiveTargets);
        var terrain = stage.Harbour.Terrain;
        var eye = stage.Eye;
        float facing = MathX.ToEuler(stage.Spot.Player.rotation).Y;
        // Each target has to pass all checks from the player's eye to the middle of the body:
        // distance, angle, dry footing and a free line.
        foreach (var t in targets)
        {
            var chest = CoastScripting.BodyCentre(t);
            float d = Vector3.Distance(eye, chest);
            Assert.InRange(d, 60f, 280f);
            // Height is dropped first, so a target above or below the player does not distort the
            // horizontal angle.
            var flat = MathX.Flat(chest - eye);
            // Atan2 with X first gives a bearing from +Z towards +X, so an offset of (1, 0, 1) is
            // 45 degrees. It is taken relative to the player's facing because the look limits are
            // too, with 3 degrees to spare so no target sits at the very edge of the view.
            float yaw = MathX.DeltaAngle(facing, MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg);
            Assert.InRange(yaw, level.negX + 3f, level.posX - 3f);
            Assert.True(t.transform.position.Y > terrain.WaterLevel, $"{t.name} stands in the sea");
            var dir = Vector3.Normalize(chest - eye);
            // The terrain is tested through its own height field. The ray stops half a metre short
            // of the chest, so only ground in between counts as cover.
            Assert.False(terrain.Field.Raycast(eye, dir, d - 0.5f, out float ground, out _), $"{t.name}: the ground hides him ({ground:F0} of {d:F0} m)");
            // The first thing the shot meets is the man himself, not a shed, a hull or a roof.
            if (Physics.Raycast(eye, dir, out var hit, d + 2f))
                Assert.True(hit.collider.transform.IsChildOf(t.transform), $"{t.name} is hidden behind {hit.collider.name} of {string.Join("/", Ancestry(hit.collider.transform))}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_civilian_stands_on_something_above_the_water_and_no_hit_point_is_left_on_one(int index)
    {
        using var w = new GameTestWorld();
        var (level, stage) = Build(w, index);
        foreach (var r in level.GetComponentsInChildren<RoumerWalk>(includeInactive: true))
        {
            Assert.True(r.transform.position.Y > stage.Harbour.Water + 0.3f, $"{r.name} stands in the sea");
            // A civilian must carry no hit point that takes damage as an enemy's does; a shot is
            // told apart by the civilian tag, which therefore has to be on each collider and not
            // just on the root.
            Assert.Empty(r.GetComponentsInChildren<IDamageable>());
            Assert.All(r.GetComponentsInChildren<Collider>(), c => Assert.Equal(HitRules.CivilianTag, c.gameObject.tag));
        }
    }

    [Theory]
    [InlineData(HuntLevels.HuntingMission)]
    [InlineData(StatsManager.ChampionshipMission)]
    public void The_coast_is_a_story_ground_only_that_no_hunt_picks(int mission)
    {
        using var w = new GameTestWorld();
        Assert.Contains(CoastScenery.Ground, BiomeCatalog.Ids);
        Assert.True(BiomeCatalog.Get(CoastScenery.Ground).StoryOnly);
        Assert.DoesNotContain(CoastScenery.Ground, HuntingGrounds.EnvironmentIds);
        // The coast is asked for outright here, and the hunt must still start on another ground.
        Assert.NotEqual(CoastScenery.Ground, HuntStart.Decide(mission, 0, CoastScenery.Ground, -1).Ground);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Every_level_of_the_mission_plays_on_the_coast(int level)
    {
        using var w = new GameTestWorld();
        // The mission has to be installed in the world before a start is decided. The other ground
        // passed below must then give way to the coast.
        IronCoast.Install(w.World);
        Assert.Equal(CoastScenery.Ground, HuntStart.Decide(IronCoast.Mission, level, 2, -1).Ground);
    }

    /// <summary>
    /// The moments at which the player may drop the killer, measured against his two deeds: drawing
    /// the pistol and firing it. Only a shot between the two saves the level.
    /// </summary>
    public enum KillerFate { ShotAfterTheDraw, Untouched, ShotBeforeTheDraw, ShotAfterTheDeed }

    [Theory]
    // what the player does with the ferry's inside man -> the hostage lives, the level fails, his fall is a kill
    [InlineData(KillerFate.ShotAfterTheDraw, true, false, true)]
    [InlineData(KillerFate.Untouched, false, true, false)]
    [InlineData(KillerFate.ShotBeforeTheDraw, true, true, false)]
    [InlineData(KillerFate.ShotAfterTheDeed, false, true, false)]
    public void The_ferrys_inside_man_draws_on_a_hostage_and_fires_unless_he_is_dropped_in_between(KillerFate fate, bool hostageLives, bool fails, bool counted)
    {
        using var w = new GameTestWorld();
        var (level, _) = Build(w, 3);
        var stage = Assert.Single(level.GetComponentsInChildren<KillEachOtherControl>());
        w.Frames(2);
        var killer = stage.Killer!;
        var hostage = stage.Victim!;
        Assert.Equal(IronCoast.FerryKiller, killer.name);
        Assert.Equal(RoumerType.Hostage, hostage.R_Type);
        Assert.Equal(FigureMotion.SitGround, hostage.GetComponent<FigureAnimator>()!.motion);
        var hud = GameController.Instance.GS_Controller!;
        // Longer than the whole wait for the draw, so a clock that ran during the briefing would
        // show here.
        w.Seconds(IronCoast.FerryDraw + 5f);
        Assert.False(killer.iskiller, "the clock waits for the briefing");
        GameController.Instance.isMissionStart = true;
        // Counted from the mission's start, the steps below stop at FerryDraw - 2 s, when he is
        // still unarmed, then at FerryDraw + 1 s, when he has drawn, and then FerryFire later,
        // when the shot has gone off unless he was dropped.
        w.Seconds(IronCoast.FerryDraw - 2f);
        Assert.False(killer.pistol!.activeSelf, "he is unarmed until he draws");
        if (fate == KillerFate.ShotBeforeTheDraw) killer.Die();
        w.Seconds(3f);
        if (fate != KillerFate.ShotBeforeTheDraw) Assert.True(killer.pistol.activeSelf && killer.iskiller, "he has not drawn");
        if (fate == KillerFate.ShotAfterTheDraw) killer.Die();
        w.Seconds(IronCoast.FerryFire);
        if (fate == KillerFate.ShotAfterTheDeed) killer.Die();
        // Leaves time for the death and the failure to reach the level and the HUD before they are
        // read.
        w.Seconds(5f);
        Assert.Equal(hostageLives, !hostage.IsDead);
        Assert.Equal(fails, hud.isLevelFailed);
        Assert.Equal(counted ? 1 : 0, level.Killcount);
    }

    [Theory]
    // the pose a level asks for -> the roamer's type, the motion it shows
    [InlineData(FigureMotion.SitGround, RoumerType.Hostage, FigureMotion.SitGround)]
    [InlineData(FigureMotion.HandsUp, RoumerType.Hostage, FigureMotion.HandsUp)]
    [InlineData(FigureMotion.Idle, RoumerType.Idle, FigureMotion.Idle)]
    [InlineData(FigureMotion.Talk, RoumerType.Idle, FigureMotion.Talk)]
    public void A_civilian_shows_the_pose_the_level_asked_for(FigureMotion pose, RoumerType type, FigureMotion shown)
    {
        using var s = new StoryFixture();
        var r = CoastCast.Civilian(s.Level.transform, "Civilian", CoastCast.Civilians[0], new Vector3(0, 0, 30), 180, pose);
        // Read after a second of play, not right after creation, so a roamer script that overwrote
        // the pose with its own would be caught.
        s.W.Seconds(1f);
        Assert.Equal(type, r.R_Type);
        Assert.Equal(shown, r.GetComponent<FigureAnimator>()!.motion);
    }

    [Theory]
    // level -> its fog holds through the scope (the fog bank is hunted in fog), the fog's end in the open view at most
    [InlineData(7, true, 200f)]
    [InlineData(3, false, 2000f)]
    [InlineData(0, false, 2000f)]
    public void The_scope_pushes_the_haze_back_except_in_a_level_hunted_in_fog(int index, bool holds, float openFogAtMost)
    {
        using var w = new GameTestWorld();
        var (level, _) = Build(w, index);
        GameController.Instance.levelControl = level;
        w.Frames(5);
        var rs = RenderSettings.State;
        // Copied before the scope exists, because the same settings object is read again below
        // after the scope has changed it.
        float start = rs.fogStartDistance, end = rs.fogEndDistance;
        Assert.True(end <= openFogAtMost, $"the open view's fog ends at {end} m");
        var scope = new GameObject("Scope");
        scope.AddComponent<ScopeAir>();
        w.Frames(1);
        float scale = holds ? 1f : ScopeAir.Clearer;
        Assert.Equal(start * scale, rs.fogStartDistance, 3);
        Assert.Equal(end * scale, rs.fogEndDistance, 3);
        // Switching the scope off must bring back the exact open-view values. If the scaling were
        // left in place, it would pile up with each use of the scope.
        scope.SetActive(false);
        Assert.Equal(start, rs.fogStartDistance, 3);
        Assert.Equal(end, rs.fogEndDistance, 3);
    }

    [Fact]
    public void In_the_fog_bank_every_gunman_glows_in_the_thermal_look_and_no_passenger_does()
    {
        using var w = new GameTestWorld();
        var (level, _) = Build(w, 7);
        w.Frames(5);
        var gunmen = level.GetComponentsInChildren<SniperAI>(includeInactive: true);
        // Needed because a check over an empty list passes, and a level without gunmen would then
        // prove nothing.
        Assert.NotEmpty(gunmen);
        Assert.All(gunmen, e => Assert.True(e.GetComponent<ThermalOutline>() is { enabled: true }, $"{e.name} has no outline"));
        Assert.All(level.GetComponentsInChildren<RoumerWalk>(includeInactive: true), r => Assert.Null(r.GetComponentInChildren<ThermalOutline>()));
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, true)]
    [InlineData(true, 1, false)]
    public void A_shot_on_a_fuel_tank_fails_the_level_once_and_the_panel_names_the_tank(bool afterTheEnd, int shots, bool fails)
    {
        using var s = new StoryFixture();
        var tank = new GameObject("Fuel Tank", s.Level.transform) { tag = HitRules.OtherTag };
        tank.transform.position = new Vector3(0, 5, 20);
        tank.AddComponent<BoxCollider>().size = new Vector3(10, 10, 10);
        var hitPoint = tank.AddComponent<FuelTank>();
        s.W.Frames(1);
        s.StartMission();
        // Set after the start, so the mission has run and ended. The shot still meets the tank,
        // but neither the tank nor the level may react.
        if (afterTheEnd) s.Hub.isMissionEnd = true;
        // The tank was placed and sized by hand, so the physics world is brought up to date before
        // the ray is cast. The 10 m box reaches from the ground to 10 m up, well across the line
        // from the eye.
        Physics.SyncTransforms();
        var eye = StoryFixture.PlayerAt + new Vector3(0, 1.6f, 0);
        for (int i = 0; i < shots; i++)
        {
            Assert.True(Physics.Raycast(eye, Vector3.Normalize(tank.transform.position - eye), out var hit, 300f));
            HitRules.OnRayHit(hit, false, null);
        }
        Assert.Equal(fails, hitPoint.IsHit);
        Assert.Equal(fails, s.Failed);
        if (fails) Assert.Equal(StoryFailure.Why.Tank, StoryFailure.Decide(s.Player, HuntFailure.None, s.Level));
    }

    [Fact]
    public void A_fallen_patrolman_alerts_his_own_watch_and_not_the_other()
    {
        using var p = new PatrolFixture();
        var group = p.Group();
        // The west pair walk 2 m apart and the east man 30 m away, each group with an alarm of its
        // own on the same level object. What keeps the alert apart is the watch list.
        var walk = new[] { new Vector3(-20, 0, 0), new Vector3(20, 0, 0) };
        var a1 = CoastCast.Patrol(group, "West A", CoastOutfits.DockGuard, walk);
        var a2 = CoastCast.Patrol(group, "West B", CoastOutfits.DockGuard, [.. walk.Select(v => v + new Vector3(0, 0, 2))]);
        var b1 = CoastCast.Patrol(group, "East A", CoastOutfits.DockGuard, [.. walk.Select(v => v + new Vector3(0, 0, 30))]);
        var west = p.Level.gameObject.AddComponent<PatrolAlarm>();
        west.watch = [a1, a2];
        p.Level.gameObject.AddComponent<PatrolAlarm>().watch = [b1];
        p.W.Frames(2);
        p.S.StartMission();
        p.W.Seconds(2f);
        // Two seconds of undisturbed patrol show that the alert below comes from the shot and not
        // from seeing the player.
        Assert.False(a2.Alerted);
        PatrolFixture.Shoot(a1);
        p.W.Seconds(1f);
        Assert.True(a1.Dead);
        Assert.True(west.Raised);
        Assert.True(a2.Alerted, "his partner turns on the player");
        Assert.False(b1.Alerted, "the other watch walks on");
    }

    [Theory]
    [InlineData(5f, false, false)]
    [InlineData(14f, false, true)]
    [InlineData(14f, true, false)]
    public void The_lighthouse_sniper_finds_the_player_a_while_into_the_mission(float seconds, bool shotFirst, bool alerted)
    {
        using var s = new StoryFixture();
        var sniper = s.Enemy(s.Group("Gallery"), SniperAI.Task.Sniper, new Vector3(0, 0, 150), SniperAI.Weapon.Sniper, counterAttack: true);
        var duel = s.Level.gameObject.AddComponent<SniperDuel>();
        duel.sniper = sniper;
        duel.spotAfter = 10f;
        s.W.Frames(2);
        // Twice the spotting delay, so time counted during the briefing would already have given
        // the player away.
        s.W.Seconds(20f);
        Assert.False(sniper.IsAlert, "he waits for the briefing to end");
        s.StartMission();
        if (shotFirst) StoryFixture.Shoot(sniper);
        s.W.Seconds(seconds);
        // With a delay of 10 s he is still unaware at 5 s and alerted at 14 s. Both flags are
        // needed: a sniper shot first may not count as a threat, whatever his alert state says.
        Assert.Equal(alerted, sniper.IsAlert && sniper.IsAlive);
    }
}
