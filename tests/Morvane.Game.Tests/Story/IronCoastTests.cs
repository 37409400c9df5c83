using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Story.Patrol;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class IronCoastTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, IronCoast.LevelCount)];

    /// <summary>A level laid out and switched on, so its colliders stand in the physics world.</summary>
    static (LevelContol Level, IronCoast.Stage Stage) Build(GameTestWorld w, int index)
    {
        NavigationWorld.Of(w.World).SetArea(new Vector3(-380, -50, -380), new Vector3(380, 300, 380));
        GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        var stage = IronCoast.LayOut(level, index);
        go.SetActive(true);
        Physics.SyncTransforms();
        return (level, stage);
    }

    static IEnumerable<GameObject> Targets(LevelContol level)
        => level.GetComponentsInChildren<SniperAI>(includeInactive: true).Where(e => e.TargetEnemy).Select(e => e.gameObject)
            .Concat(level.GetComponentsInChildren<ShipEnemy>(includeInactive: true).Select(e => e.gameObject));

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
        foreach (var t in targets)
        {
            var chest = CoastScripting.BodyCentre(t);
            float d = Vector3.Distance(eye, chest);
            Assert.InRange(d, 60f, 280f);
            var flat = MathX.Flat(chest - eye);
            float yaw = MathX.DeltaAngle(facing, MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg);
            Assert.InRange(yaw, level.negX + 3f, level.posX - 3f);
            Assert.True(t.transform.position.Y > terrain.WaterLevel, $"{t.name} stands in the sea");
            var dir = Vector3.Normalize(chest - eye);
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
        Assert.NotEqual(CoastScenery.Ground, HuntStart.Decide(mission, 0, CoastScenery.Ground, -1).Ground);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void Every_level_of_the_mission_plays_on_the_coast(int level)
    {
        using var w = new GameTestWorld();
        IronCoast.Install(w.World);
        Assert.Equal(CoastScenery.Ground, HuntStart.Decide(IronCoast.Mission, level, 2, -1).Ground);
    }

    public enum KillerFate { ShotInTime, Untouched, ShotAfterTheDeed }

    [Theory]
    [InlineData(KillerFate.ShotInTime, false)]
    [InlineData(KillerFate.Untouched, true)]
    [InlineData(KillerFate.ShotAfterTheDeed, true)]
    public void The_hostage_taker_shoots_his_captive_at_the_delay_unless_he_is_down_first(KillerFate fate, bool victimDies)
    {
        using var s = new StoryFixture();
        var killer = s.Enemy(s.Group("Deck"), SniperAI.Task.Hostage, new Vector3(0, 0, 40), SniperAI.Weapon.Pistol);
        var victim = Roamers.Spawn(s.Level.transform, new RoumerWalk.Setup(RoumerType.Hostage, CivilianOutfits.PassengerYellow, new Vector3(1, 0, 40), 180) { Name = "Captive" });
        var stage = s.Level.gameObject.AddComponent<StagedKilling>();
        stage.killer = killer;
        stage.victim = victim;
        stage.delay = 10f;
        s.W.Frames(2);
        s.W.Seconds(15f);
        Assert.False(victim.IsDead, "the clock waits for the briefing");
        s.StartMission();
        s.W.Seconds(6f);
        if (fate == KillerFate.ShotInTime) StoryFixture.Shoot(killer);
        s.W.Seconds(6f);
        if (fate == KillerFate.ShotAfterTheDeed) StoryFixture.Shoot(killer);
        s.W.Seconds(4f);
        Assert.Equal(victimDies, victim.IsDead);
        Assert.Equal(victimDies, stage.Done);
        Assert.Equal(victimDies, s.Failed);
        if (victimDies) Assert.Equal(StoryFailure.Why.Innocent, StoryFailure.Decide(s.Player, HuntFailure.None, s.Level));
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
        s.W.Seconds(1f);
        Assert.Equal(type, r.R_Type);
        Assert.Equal(shown, r.GetComponent<FigureAnimator>()!.motion);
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
        if (afterTheEnd) s.Hub.isMissionEnd = true;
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
        s.W.Seconds(20f);
        Assert.False(sniper.IsAlert, "he waits for the briefing to end");
        s.StartMission();
        if (shotFirst) StoryFixture.Shoot(sniper);
        s.W.Seconds(seconds);
        Assert.Equal(alerted, sniper.IsAlert && sniper.IsAlive);
    }
}
