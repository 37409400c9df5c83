/*
 * Tests the civilians of the story levels: their poses and routes, the mission failure when one
 * dies, staged killings and suicides, hostages set free, head and hand aiming, and the walking
 * enemies. The test classes share RoamerFixture, which sets up player, level and a started
 * mission, spawns roamers and fires the rifle. A typical test spawns figures, steps simulated time
 * past a delay, acts through a shot or a bullet camera event, and then reads motion, phase and
 * failure. Because outcomes depend on delays counted in seconds, the waits are chosen to fall just
 * before or after the moment something is due.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

/// <summary>
/// A story level with the first-person kit: the player at the origin looking north with a drawn rifle, the
/// HUD controller, a switched-on level runtime (roamers go under it), walkable ground, the mission started.
/// </summary>
public sealed class RoamerFixture : IDisposable
{
    public KitFixture F { get; }
    public LevelContol Level { get; }
    public GameController Hub => F.Hub;
    public GameTestWorld W => F.W;

    public RoamerFixture()
    {
        F = new KitFixture();
        Level = GameTestWorld.AddInactive<LevelContol>("Level", l =>
        {
            // Wide look limits, so that aiming at figures anywhere ahead of the player is not held
            // back by the level.
            l.negX = -90; l.posX = 90; l.negY = -60; l.posY = 60;
            l.totalKill = 1;
        });
        F.Begin();
        Hub.isMissionStart = true;
    }

    public void Dispose() => F.Dispose();

    public bool Failed => F.Hud.isLevelFailed;

    /// <summary>
    /// Figures stand north of the player, so the default yaw of 180 turns them to face the rifle;
    /// yaw 0 would show their backs.
    /// </summary>
    public RoumerWalk Spawn(RoumerType type, Vector3 at, float variant = 0f, FigureOutfit? outfit = null, Transform[]? points = null, Transform? runTo = null, float yaw = 180f)
        => Roamers.Spawn(Level.transform, new RoumerWalk.Setup(type, outfit ?? CivilianOutfits.PassengerYellow, at, yaw)
        {
            Variant = variant, Points = points, RunTo = runTo,
        });

    public static Transform Point(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>Fires the rifle at a point, as the player does.</summary>
    public void ShootAt(Vector3 point)
    {
        F.AimAt(point);
        // A rifle that did not fire ends the test here. Otherwise a blocked shot could pass for a
        // figure that survived.
        Assert.True(F.Weapon.Fire(), "the rifle did not fire");
        W.Frames(1);
    }

    /// <summary>
    /// The offset is in the chest joint's own space, so the point follows the body when it kneels,
    /// sits or lies.
    /// </summary>
    public static Vector3 Chest(RoumerWalk r) => r.GetComponent<HumanFigure>()![Joint.Chest].TransformPoint(new Vector3(0, 0.12f, 0));
    public static FigureMotion Motion(RoumerWalk r) => r.GetComponent<FigureAnimator>()!.motion;
    public static float HeadHeight(RoumerWalk r) => r.GetComponent<HumanFigure>()![Joint.Head].position.Y;
}

public sealed class RoamerPoseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own world
    /// and disposes it afterwards.
    /// </summary>
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    // type, variant -> motion shown, walks away from its spot, head below (m), the animator layer set to 1 (0: none), pistol out
    [InlineData(RoumerType.Walker, 0f, FigureMotion.Walk, true, 2f, 2, false)]
    [InlineData(RoumerType.Runner, 0f, FigureMotion.Run, true, 2f, 0, false)]
    [InlineData(RoumerType.Idle, 0f, FigureMotion.Idle, false, 2f, 0, false)]
    [InlineData(RoumerType.Hostage, 0f, FigureMotion.KneelTied, false, 1.35f, 0, false)]
    [InlineData(RoumerType.Hostage, 1f, FigureMotion.KneelHandsUp, false, 1.4f, 0, false)]
    [InlineData(RoumerType.Hostage, 2f, FigureMotion.SitGround, false, 1.2f, 0, false)]
    [InlineData(RoumerType.Hostage, 3f, FigureMotion.HandsUp, false, 2f, 0, false)]
    [InlineData(RoumerType.Alert_police, 0f, FigureMotion.Alert, false, 2f, 0, true)]
    [InlineData(RoumerType.Sitting, 0f, FigureMotion.SitBench, false, 1.45f, 0, false)]
    [InlineData(RoumerType.Sitting, 1f, FigureMotion.SitPhone, false, 1.45f, 3, false)]
    [InlineData(RoumerType.Sitting, 6f, FigureMotion.SitGround, false, 1.2f, 2, false)]
    [InlineData(RoumerType.Lying, 0f, FigureMotion.LieBack, false, 0.6f, 0, false)]
    [InlineData(RoumerType.Lying, 1f, FigureMotion.LieProne, false, 0.8f, 0, false)]
    public void Each_type_takes_its_pose_and_only_walkers_and_runners_leave_their_spot(
        RoumerType type, float variant, FigureMotion motion, bool moves, float headBelow, int layer, bool armed)
    {
        var start = new Vector3(0, 0, 30);
        // Every type is given the same two points, so those expected to stay put do so although
        // they have a route. The first point is the spawn spot, which means a walker has to go on
        // to B to count as moved.
        Transform[] points = [RoamerFixture.Point("A", new Vector3(0, 0, 30)), RoamerFixture.Point("B", new Vector3(12, 0, 30))];
        var r = f.Spawn(type, start, variant, points: points);
        f.W.Seconds(2.5f);
        Assert.Equal(motion, RoamerFixture.Motion(r));
        Assert.Equal(moves, Vector3.Distance(r.transform.position, start) > 1f);
        Assert.True(RoamerFixture.HeadHeight(r) < headBelow, $"head at {RoamerFixture.HeadHeight(r):0.00} m");
        // Checks layers 1 to 3 together: an expected layer of 2 means weights 0, 1, 0, and an
        // expected 0 means that all three are off.
        for (int i = 1; i <= 3; i++) Assert.Equal(i == layer ? 1f : 0f, r.Anim!.GetLayerWeight(i));
        Assert.Equal(armed, r.pistol!.activeSelf);
        // Every collider must carry the civilian tag, and no DamageManager may sit on the figure,
        // so a hit is judged as a hit on a civilian.
        Assert.All(r.GetComponentsInChildren<Collider>(), c => Assert.Equal(HitRules.CivilianTag, c.tag));
        Assert.Empty(r.GetComponentsInChildren<Morvane.AI.DamageManager>());
    }

    [Theory]
    // points -> the points visited one after the other
    [InlineData(2, "1 0 1 0 1 0")]
    [InlineData(3, "1 2 1 0 1 2")]
    [InlineData(4, "1 2 3 2 1 0")]
    [InlineData(1, "0 0 0 0 0 0")]
    public void Walking_points_are_visited_back_and_forth(int count, string expected)
    {
        int index = 0;
        // NextPoint changes the direction through the ref argument, so the same variable must be
        // passed to each call. With three points it goes 1, 2, turns at the end, goes 1, 0 and
        // turns again. With a single point it stays at 0.
        bool forward = true;
        var seen = new List<int>();
        for (int i = 0; i < 6; i++) seen.Add(index = RoumerWalk.NextPoint(index, count, ref forward));
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void A_walker_walks_its_three_points_there_and_back()
    {
        Transform[] points = [RoamerFixture.Point("A", new Vector3(0, 0, 30)), RoamerFixture.Point("B", new Vector3(4, 0, 30)), RoamerFixture.Point("C", new Vector3(8, 0, 30))];
        var r = f.Spawn(RoumerType.Walker, new Vector3(0, 0, 30), points: points);
        var visits = new List<int> { 0 };
        // Steps one frame at a time so that no change of point is missed, and stops at six entries
        // or after 25 s. The list starts with 0, the point the walker begins at.
        for (float t = 0; t < 25f && visits.Count < 6; t += GameTestWorld.Dt)
        {
            f.W.Frames(1);
            if (r.currentPoint != visits[^1]) visits.Add(r.currentPoint);
        }
        Assert.Equal("0 1 2 1 0 1", string.Join(' ', visits));
    }

    [Fact]
    public void A_walker_sent_running_runs_to_its_run_point_and_leaves_its_beat()
    {
        Transform[] points = [RoamerFixture.Point("A", new Vector3(0, 0, 30)), RoamerFixture.Point("B", new Vector3(3, 0, 30))];
        var r = f.Spawn(RoumerType.Walker, new Vector3(0, 0, 30), points: points, runTo: RoamerFixture.Point("Away", new Vector3(-20, 0, 30)));
        f.W.Seconds(1f);
        // Called after one second on the beat, so the walker has to break off a route it is
        // already following.
        r.DoRunRoumer();
        f.W.Seconds(1f);
        Assert.Equal(FigureMotion.Run, RoamerFixture.Motion(r));
        Assert.Equal(RoumerWalk.RunSpeed, r.Agent!.speed);
        f.W.Seconds(12f);
        // The run point lies on the far side from B, so being within 0.5 m of it also proves that
        // the beat was given up.
        Assert.True(Vector3.Distance(MathX.Flat(r.transform.position), new Vector3(-20, 0, 30)) < 0.5f);
    }

    [Fact]
    public void A_walker_with_one_point_walks_there_and_stays()
    {
        var r = f.Spawn(RoumerType.Walker, new Vector3(0, 0, 30), points: [RoamerFixture.Point("A", new Vector3(5, 0, 30))]);
        f.W.Seconds(8f);
        // With one point the index has nowhere to go and stays 0, but the walker still covers the
        // 5 m from its spawn spot.
        Assert.Equal(0, r.currentPoint);
        Assert.True(Vector3.Distance(MathX.Flat(r.transform.position), new Vector3(5, 0, 30)) < 0.3f);
    }
}

public sealed class InnocentKillTests : IDisposable
{
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(RoumerType.Walker)]
    [InlineData(RoumerType.Hostage)]
    [InlineData(RoumerType.Alert_police)]
    [InlineData(RoumerType.Sitting)]
    [InlineData(RoumerType.Lying)]
    public void Shooting_a_roamer_kills_it_and_fails_the_mission_3_s_later(RoumerType type)
    {
        // Only the walker among these types uses the points. They are 1 m apart, so it stays close
        // to where it was spawned.
        Transform[] points = [RoamerFixture.Point("A", new Vector3(0, 0, 30)), RoamerFixture.Point("B", new Vector3(0, 0, 31))];
        var r = f.Spawn(type, new Vector3(0, 0, 30), points: points);
        f.W.Seconds(0.5f);
        f.ShootAt(RoamerFixture.Chest(r));
        Assert.True(r.IsDead);
        Assert.True(r.IsInnocentDead);
        Assert.True(f.W.Log.Contains(RoumerWalk.DeathLog));
        // The failure is due 3 s after the death. These two waits check it at 2.8 s, when it must
        // not have come yet, and at 3.1 s, when it must have.
        f.W.Seconds(2.8f);
        Assert.False(f.Failed);
        f.W.Seconds(0.3f);
        Assert.True(f.Failed);
        Assert.Equal(StoryFailure.Why.Innocent, StoryFailure.Decide(f.F.Player, HuntFailure.None, f.Level));
        Assert.True(r.GetComponent<FigureAnimator>()!.IsFalling);
    }

    [Theory]
    // shot by -> the body template that replaces the roamer
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_template_takes_the_roamers_place_and_pose_and_the_failure_still_names_the_innocent(bool byKiller)
    {
        var template = FigureBuilder.CreateTemplate("Body", CivilianOutfits.PassengerBlue);
        // The loose limb lets the test measure the push on the new body. Gravity is off so that
        // its velocity comes from the push alone.
        var limb = new GameObject("Limb", template.GetComponent<HumanFigure>()![Joint.Head]).AddComponent<Rigidbody>();
        limb.useGravity = false;
        var r = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 30), outfit: CivilianOutfits.PassengerBlue);
        // The two templates serve different deaths: deadBody when the player shoots, deadBodyOther
        // when another roamer does the killing.
        if (byKiller) r.deadBodyOther = template; else r.deadBody = template;
        f.W.Frames(3);
        var head = r.GetComponent<HumanFigure>()![Joint.Head].rotation;
        // The other roamer stands 3 m to the left, so a push from it goes toward +X. The player's
        // shot comes from the origin and travels along +Z, which leaves X near zero. The sign
        // check further down tells the two apart.
        var other = f.Spawn(RoumerType.Idle, new Vector3(-3, 0, 30));
        if (byKiller) r.DieFromOther(other); else f.ShootAt(RoamerFixture.Chest(r));
        Assert.False(r.gameObject.activeSelf);
        // The replacement is the only figure left once the roamer, the other roamer and the
        // template are ruled out. Single fails if none or several appeared.
        var body = SceneObject.FindObjectsOfType<HumanFigure>().Single(h => h.gameObject != r.gameObject && h.gameObject != other.gameObject && h.gameObject != template);
        // A dot product close to 1 means nearly the same rotation, so the body took over the
        // head's pose from before the death.
        Assert.True(Quaternion.Dot(head, body[Joint.Head].rotation) > 0.999f);
        var pushed = body.GetComponentInChildren<Rigidbody>()!.velocity;
        Assert.Equal(byKiller, pushed.X > 0.1f);
        // The roamer's own object is switched off by now, yet the failure still has to arrive
        // after its 3 s. Roamer and body are removed only later, by 5.2 s.
        f.W.Seconds(3.2f);
        Assert.True(f.Failed);
        Assert.Equal(StoryFailure.Why.Innocent, StoryFailure.Decide(f.F.Player, HuntFailure.None, f.Level));
        f.W.Seconds(2f);
        Assert.True(r.IsDestroyed);
        Assert.True(body.IsDestroyed);
    }

    [Fact]
    public void A_second_shot_at_a_body_changes_nothing()
    {
        var r = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 30));
        f.W.Frames(2);
        r.Die();
        // The death log stands for the whole death sequence: a second line would mean that a dead
        // roamer had died again.
        r.Die();
        Assert.Single(f.W.Log.Messages, m => m.Contains(RoumerWalk.DeathLog));
    }
}

public sealed class StagedKillingTests : IDisposable
{
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    public enum Play { Watch, ShootKillerAfterDraw, ShootKillerBeforeDraw, ShootVictim, BulletCameraAfterDraw }

    (RoumerWalk killer, RoumerWalk victim, KillEachOtherControl c) Scene(float ready = 2f, float fire = 3f)
    {
        // The pair stand 3 m apart and face each other, the victim turned to +X and the killer to
        // -X. The killer is a walker with a beat of its own, so drawing has to take it off its
        // route.
        var victim = f.Spawn(RoumerType.Idle, new Vector3(-1.5f, 0, 30), outfit: CivilianOutfits.PassengerPink, yaw: 90f);
        var killer = f.Spawn(RoumerType.Walker, new Vector3(1.5f, 0, 30), outfit: CivilianOutfits.DockHand, yaw: -90f,
            points: [RoamerFixture.Point("A", new Vector3(1.5f, 0, 30)), RoamerFixture.Point("B", new Vector3(1.5f, 0, 34))]);
        var c = KillEachOtherControl.Stage(killer, victim, ready, fire);
        return (killer, victim, c);
    }

    [Theory]
    // what the player does -> the victim lives, the killer lives, the mission fails, the stage ends in
    [InlineData(Play.Watch, false, true, true, KillEachOtherControl.Phase.VictimDown)]
    [InlineData(Play.ShootKillerAfterDraw, true, false, false, KillEachOtherControl.Phase.Stopped)]
    [InlineData(Play.ShootKillerBeforeDraw, true, false, true, KillEachOtherControl.Phase.Waiting)]
    [InlineData(Play.ShootVictim, false, true, true, KillEachOtherControl.Phase.VictimDown)]
    [InlineData(Play.BulletCameraAfterDraw, true, true, false, KillEachOtherControl.Phase.Ready)]
    public void The_killer_draws_after_the_delay_and_fires_unless_stopped(Play play, bool victimLives, bool killerLives, bool fails, KillEachOtherControl.Phase end)
    {
        // With the default delays the draw comes at 2 s and the shot 3 s after it, at about 5 s.
        // The checks below fall at 1 s, before the draw, at 2.5 s, after it, and at 5.5 s, once
        // the shot is due.
        var (killer, victim, c) = Scene();
        f.W.Seconds(1f);
        Assert.Equal(KillEachOtherControl.Phase.Waiting, c.State);
        Assert.False(killer.pistol!.activeSelf);
        // Until the pistol is out the killer counts as an innocent, so this shot fails the mission
        // and adds no kill.
        if (play == Play.ShootKillerBeforeDraw) f.ShootAt(RoamerFixture.Chest(killer));
        f.W.Seconds(1.5f);
        if (play != Play.ShootKillerBeforeDraw)
        {
            // The draw reads from afar: pistol out and raised at the victim, the victim's hands up.
            Assert.Equal(KillEachOtherControl.Phase.Ready, c.State);
            Assert.True(killer.iskiller);
            Assert.True(killer.pistol.activeSelf);
            Assert.Equal(FigureMotion.Aim, RoamerFixture.Motion(killer));
            Assert.Equal(FigureMotion.HandsUp, RoamerFixture.Motion(victim));
            Assert.True(killer.pistol.transform.position.Y > 1.2f, "the pistol is not raised");
        }
        switch (play)
        {
            case Play.ShootKillerAfterDraw: f.ShootAt(RoamerFixture.Chest(killer)); break;
            case Play.ShootVictim: f.ShootAt(RoamerFixture.Chest(victim)); break;
            // The camera's start is raised but never its end, so the stage stays frozen in Ready
            // and the shot does not come.
            case Play.BulletCameraAfterDraw: EventsManger.OnActionCameraStarted(); break;
        }
        f.W.Seconds(3f);
        Assert.Equal(victimLives, !victim.IsDead);
        Assert.Equal(killerLives, !killer.IsDead);
        Assert.Equal(end, c.State);
        // With the victim already down the killer holds its fire.
        Assert.Equal(play == Play.Watch, f.W.Log.Contains(RoumerWalk.ShotLog));
        // This brings the time to 9 s. A victim shot by the killer at about 5 s causes the failure
        // at about 8 s, so every failure has arrived by now.
        f.W.Seconds(3.5f);
        Assert.Equal(fails, f.Failed);
        // Only a killer shot with its pistol drawn counts as a kill for the level.
        Assert.Equal(play == Play.ShootKillerAfterDraw ? 1 : 0, f.Level.Killcount);
        // Whatever happened, the rifle is free again once the failure has settled.
        f.W.Seconds(2f);
        Assert.False(f.F.Input.isCanShootForSurviver);
        // Saved, the victim lowers its hands.
        if (play == Play.ShootKillerAfterDraw) Assert.Equal(FigureMotion.Idle, RoamerFixture.Motion(victim));
    }

    [Fact]
    public void The_staged_shot_shows_a_flash_is_captioned_blocks_the_rifle_and_frees_it_after_the_failure()
    {
        Comfort.Subtitles = true;
        var (killer, victim, _) = Scene(ready: 0.5f, fire: 1f);
        f.W.Seconds(0.6f);
        Assert.False(killer.fireParticle!.activeSelf);
        Assert.True(f.W.RunUntil(() => victim.IsDead, 1.5f));
        Assert.True(killer.fireParticle.activeSelf);
        // Against its name, this flag is true while the rifle is blocked and false once the player
        // may shoot again.
        Assert.True(f.F.Input.isCanShootForSurviver);
        Assert.True(f.Level.isAlertEnemy);
        Assert.NotNull(killer.pistol!.GetComponent<AudioSource>()?.clip);
        Assert.Equal("[" + ServiceStrings.Get(RoumerWalk.ShotCue) + "]", Subtitles.Showing);
        // The muzzle flash is brief: it must be off again 0.4 s after the shot.
        f.W.Seconds(0.4f);
        Assert.False(killer.fireParticle.activeSelf);
        // Now 3.1 s after the death: the mission has failed, but the rifle is still blocked. It is
        // freed within the next second, so the order is failure first, release second.
        f.W.Seconds(2.7f);
        Assert.True(f.Failed);
        Assert.True(f.F.Input.isCanShootForSurviver);
        f.W.Seconds(1f);
        Assert.False(f.F.Input.isCanShootForSurviver);
    }

    [Fact]
    public void A_killer_whose_victim_is_down_holds_its_fire_and_the_rifle_stays_free()
    {
        // The shot would be due at about 9 s. The test runs to 11.5 s, so the due time passes with
        // the victim already down.
        var (killer, victim, c) = Scene(ready: 1f, fire: 8f);
        f.W.Seconds(1.5f);
        f.ShootAt(RoamerFixture.Chest(victim));
        f.W.Seconds(10f);
        Assert.True(f.Failed);
        // A shot still pending here could fire later and block the rifle again.
        Assert.False(killer.IsShotPending);
        Assert.Equal(KillEachOtherControl.Phase.VictimDown, c.State);
        Assert.False(f.F.Input.isCanShootForSurviver);
        Assert.False(f.W.Log.Contains(RoumerWalk.ShotLog));
    }

    [Fact]
    public void The_bullet_camera_freezes_the_roamers_and_its_end_wakes_the_one_it_hit()
    {
        var (killer, victim, c) = Scene(ready: 0.5f, fire: 2f);
        // The draw came at 0.5 s and the shot is due at about 2.5 s, so the camera starts in
        // between.
        f.W.Seconds(1f);
        EventsManger.OnActionCameraStarted();
        Assert.False(killer.Anim!.enabled);
        Assert.False(victim.Anim!.enabled);
        Assert.Equal(0f, killer.Agent!.speed);
        // The end of the camera wakes only the roamer that owns the last hit zone, so the test
        // names the killer's chest as the part hit. The victim stays frozen.
        f.F.Player.lastHitZone = killer.GetComponent<HumanFigure>()![Joint.Chest];
        EventsManger.OnActionCameraEnded();
        Assert.True(killer.Anim.enabled);
        Assert.False(victim.Anim.enabled);
        // Well past the moment the shot was due. Waking the killer must not bring the cancelled
        // shot back.
        f.W.Seconds(3f);
        Assert.False(victim.IsDead);
        Assert.Equal(KillEachOtherControl.Phase.Ready, c.State);
    }

    [Fact]
    public void The_bullet_camera_before_the_draw_stops_the_draw_too()
    {
        var (killer, _, c) = Scene(ready: 2f, fire: 1f);
        f.W.Seconds(1f);
        EventsManger.OnActionCameraStarted();
        // Five seconds in all, against a draw delay of 2 s, so a delay that went on counting under
        // the camera would have shown by now.
        f.W.Seconds(4f);
        Assert.Equal(KillEachOtherControl.Phase.Waiting, c.State);
        Assert.False(killer.pistol!.activeSelf);
        Assert.False(f.Failed);
    }

    [Fact]
    public void A_running_killer_stops_to_draw()
    {
        var victim = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 30));
        var killer = f.Spawn(RoumerType.Runner, new Vector3(4, 0, 30),
            points: [RoamerFixture.Point("A", new Vector3(4, 0, 30)), RoamerFixture.Point("B", new Vector3(4, 0, 60))]);
        KillEachOtherControl.Stage(killer, victim, 1f, 5f);
        f.W.Seconds(1.5f);
        // Taken half a second after the draw at 1 s, so slowing down is not counted as movement.
        var at = killer.transform.position;
        f.W.Seconds(1f);
        Assert.True(Vector3.Distance(at, killer.transform.position) < 0.2f);
        Assert.Equal(FigureMotion.Aim, RoamerFixture.Motion(killer));
    }

    [Fact]
    public void The_wait_counts_from_the_mission_start()
    {
        // The fixture starts the mission, so the flag is taken back before the scene is staged.
        f.Hub.isMissionStart = false;
        var (_, _, c) = Scene(ready: 1f, fire: 1f);
        // Three times the draw delay: if the wait had counted from the staging, the killer would
        // have drawn long ago.
        f.W.Seconds(3f);
        Assert.Equal(KillEachOtherControl.Phase.Waiting, c.State);
        f.Hub.isMissionStart = true;
        f.W.Seconds(1.2f);
        Assert.Equal(KillEachOtherControl.Phase.Ready, c.State);
    }

    public enum SuicidePlay { Watch, ShootPistol, ShootBody }

    [Theory]
    // what the player does -> the roamer lives, the mission fails, the stage ends in
    [InlineData(SuicidePlay.Watch, false, true, KillEachOtherControl.Phase.VictimDown)]
    [InlineData(SuicidePlay.ShootPistol, true, false, KillEachOtherControl.Phase.Rescued)]
    [InlineData(SuicidePlay.ShootBody, false, true, KillEachOtherControl.Phase.VictimDown)]
    public void A_suicide_is_stopped_only_by_shooting_the_pistol_away(SuicidePlay play, bool lives, bool fails, KillEachOtherControl.Phase end)
    {
        var r = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 25), outfit: CivilianOutfits.PassengerRed, yaw: 150f);
        var c = KillEachOtherControl.Suicide(r, 0.5f, 3f);
        // The pistol is drawn at 0.5 s and the shot is due at about 3.5 s. Waiting until 2.5 s
        // leaves time for the arm to bring the pistol up.
        f.W.Seconds(2.5f);
        Assert.True(r.isSuicider);
        // The two flags exclude each other here: a suicide is staged without marking the roamer as
        // a killer.
        Assert.False(r.iskiller);
        Assert.Equal(KillEachOtherControl.Phase.Ready, c.State);
        // The pistol is up at the head by now.
        var head = r.GetComponent<HumanFigure>()![Joint.Head].position;
        Assert.True(Vector3.Distance(r.pistol!.transform.position, head) < 0.35f, $"pistol {Vector3.Distance(r.pistol.transform.position, head):0.00} m from the head");
        // Aims 5 cm along the pistol's own axis, in its local space, so the point stays on the
        // pistol however the hand is turned.
        if (play == SuicidePlay.ShootPistol) f.ShootAt(r.pistol.transform.TransformPoint(new Vector3(0, 0, 0.05f)));
        // Aims at the lower body, away from the pistol at the head, so this is a body hit and not
        // a rescue.
        if (play == SuicidePlay.ShootBody) f.ShootAt(r.GetComponent<HumanFigure>()![Joint.Spine].position + new Vector3(0, 0.1f, 0));
        f.W.Seconds(2.5f);
        Assert.Equal(lives, !r.IsDead);
        Assert.Equal(end, c.State);
        // At least 3 s after the last possible death, so a failure that was going to come has
        // come.
        f.W.Seconds(4.5f);
        Assert.Equal(fails, f.Failed);
        if (play == SuicidePlay.ShootPistol)
        {
            Assert.True(r.IsRescued);
            // Shot out of the hand, the pistol has no parent any more and no longer follows the
            // figure.
            Assert.Null(r.pistol.transform.parent);
            Assert.Equal(FigureMotion.HandsUp, RoamerFixture.Motion(r));
        }
    }

    /// <summary>
    /// A pick that falls on the victim moves to a neighbour: pick 0 with victim 0 gives 1, and pick
    /// 3 of 4 with victim 3 gives 2, since there is no index 4. A suicide returns the victim
    /// whatever was picked. A lone roamer has nobody to kill it, so the result is -1.
    /// </summary>
    [Theory]
    // random pick, victim, roamers, suicide -> killer
    [InlineData(2, 0, 4, false, 2)]
    [InlineData(0, 0, 4, false, 1)]
    [InlineData(3, 3, 4, false, 2)]
    [InlineData(1, 1, 4, false, 2)]
    [InlineData(1, 2, 4, true, 2)]
    [InlineData(0, 0, 1, false, -1)]
    public void The_killer_is_never_the_victim_except_in_a_suicide(int pick, int victim, int count, bool suicide, int killer)
        => Assert.Equal(killer, KillEachOtherControl.PickKiller(pick, victim, count, suicide));

    [Fact]
    public void A_random_killer_among_a_group_is_another_roamer()
    {
        var group = Enumerable.Range(0, 4).Select(i => f.Spawn(RoumerType.Idle, new Vector3(i * 1.2f, 0, 30), outfit: CivilianOutfits.Crowd(i))).ToList();
        var c = KillEachOtherControl.Stage(group, 0, 0.5f, 5f);
        f.W.Seconds(1f);
        // The pick is random, so only its range can be checked. The victim is index 0, which
        // leaves 1 to 3.
        Assert.InRange(c.ramdonKillerIndex, 1, 3);
        Assert.Same(group[c.ramdonKillerIndex], c.Killer);
        Assert.Equal(FigureMotion.Aim, RoamerFixture.Motion(c.Killer!));
        Assert.Equal(FigureMotion.HandsUp, RoamerFixture.Motion(group[0]));
    }

    /// <summary>
    /// The group holds two roamers, so victim 5 and victim -1 are out of range and nothing is
    /// staged. A bad delay is corrected instead: NaN and -4 become 0, and 1e9 is cut to
    /// MaxReadyDelay.
    /// </summary>
    [Theory]
    // victim index, ready delay -> staged, the delay used
    [InlineData(5, 2f, false, 2f)]
    [InlineData(-1, 2f, false, 2f)]
    [InlineData(0, float.NaN, true, 0f)]
    [InlineData(0, -4f, true, 0f)]
    [InlineData(0, 1e9f, true, KillEachOtherControl.MaxReadyDelay)]
    public void A_bad_stage_is_named_in_the_log_and_loses_nothing(int victim, float ready, bool staged, float used)
    {
        var a = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 30));
        var b = f.Spawn(RoumerType.Idle, new Vector3(2, 0, 30));
        var c = KillEachOtherControl.Stage([a, b], victim, ready, 1f);
        f.W.Frames(2);
        Assert.Contains(f.W.Log.Messages, m => m.Contains("Staged killing"));
        // Either phase counts as staged, because with a delay of 0 the draw may already have
        // happened in the two frames before.
        Assert.Equal(staged, c.State == KillEachOtherControl.Phase.Waiting || c.State == KillEachOtherControl.Phase.Ready);
        if (staged) Assert.Equal(used, c.readyToDelay);
        f.W.Seconds(1f);
        Assert.False(f.Failed);
    }
}

public sealed class HostageFreeTests : IDisposable
{
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void The_captors_death_frees_the_hostages_who_get_up_and_run()
    {
        var safety = RoamerFixture.Point("Safety", new Vector3(12, 0, 30));
        // The variants 0 and 1 give the two hostages different kneeling poses, so the release is
        // tested from both.
        var a = f.Spawn(RoumerType.Hostage, new Vector3(0, 0, 30), 0f, CivilianOutfits.Hostage, runTo: safety);
        var b = f.Spawn(RoumerType.Hostage, new Vector3(1, 0, 30), 1f, CivilianOutfits.HostageWoman, runTo: safety);
        var group = new GameObject("Captors", f.Level.transform).transform;
        var captor = StoryEnemies.Spawn(group, new StoryEnemies.Placement("Captor", FigureOutfit.Poacher, Task.Hostage, SniperAI.Weapon.Pistol, new Vector3(0.5f, 0, 31), 180f));
        f.W.Seconds(2f);
        Assert.Equal(FigureMotion.KneelTied, RoamerFixture.Motion(a));
        Assert.Equal(FigureMotion.KneelHandsUp, RoamerFixture.Motion(b));
        // Nothing is called on the hostages themselves; the captor's death alone has to free them.
        StoryFixture.Shoot(captor);
        Assert.True(f.W.RunUntil(() => a.GetComponent<RoumerFigure>()!.IsFreed && b.GetComponent<RoumerFigure>()!.IsFreed, 1f));
        Assert.False(a.Anim!.GetBool(RoumerWalk.IsHostageId));
        // Running may start up to 3 s after the release, since the hostage first has to get up.
        Assert.True(f.W.RunUntil(() => RoamerFixture.Motion(a) == FigureMotion.Run, 3f));
        Assert.True(f.W.RunUntil(() => Vector3.Distance(MathX.Flat(a.transform.position), new Vector3(12, 0, 30)) < 0.5f, 10f));
        f.W.Seconds(1f);
        Assert.Equal(FigureMotion.Idle, RoamerFixture.Motion(a));
        // The captor is an enemy, so its death must not count as an innocent killed.
        Assert.False(f.Failed);
    }

    [Theory]
    // height above the terrain -> runs to safety
    [InlineData(0f, true)]
    [InlineData(4f, false)]
    public void A_freed_hostage_runs_from_the_ground_but_not_off_a_deck(float above, bool runs)
    {
        var terrain = new GameObject("Terrain").AddComponent<TerrainCollider>();
        // Flat ground at height 0, so the value of above is also the hostage's height over the
        // terrain.
        terrain.heightField = new HeightField(51, 51, 4f, new Vector3(-100, 0, -100), (_, _) => 0f);
        var safety = RoamerFixture.Point("Safety", new Vector3(10, 0, 30));
        var a = f.Spawn(RoumerType.Hostage, new Vector3(0, above, 30), runTo: safety);
        f.W.Frames(2);
        // Sets the trigger directly, which frees the hostage without a captor in the scene.
        a.Anim!.SetTrigger(RoumerWalk.FreeId);
        f.W.Seconds(6f);
        Assert.Equal(runs, Vector3.Distance(MathX.Flat(a.transform.position), new Vector3(10, 0, 30)) < 0.5f);
        // The height has to be kept in both cases: a hostage on a deck must neither run off it nor
        // drop to the terrain.
        Assert.Equal(above, a.transform.position.Y, 0.05f);
        Assert.Equal(FigureMotion.Idle, RoamerFixture.Motion(a));
    }

    [Fact]
    public void A_freed_hostage_with_nowhere_to_run_stands_where_it_knelt()
    {
        // No run point is given, so being freed only changes the pose and the hostage stays where
        // it is.
        var a = f.Spawn(RoumerType.Hostage, new Vector3(0, 0, 30));
        f.W.Frames(2);
        a.Anim!.SetTrigger(RoumerWalk.FreeId);
        f.W.Seconds(3f);
        Assert.Equal(FigureMotion.Idle, RoamerFixture.Motion(a));
        Assert.True(Vector3.Distance(MathX.Flat(a.transform.position), new Vector3(0, 0, 30)) < 0.1f);
    }
}

public sealed class RoamerIkTests : IDisposable
{
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// A target 10 m right and 10 m ahead gives a yaw of 45 degrees. One 10 m left and 0.5 m ahead
    /// would need about 87, so it is held at MaxYaw, and a target almost straight behind is held
    /// there too. The two steep targets are cut to MaxUp and MaxDown in the same way.
    /// </summary>
    [Theory]
    // target from the eyes (figure at the origin facing +Z) -> head pitch (down +), yaw (right +), within a degree
    [InlineData(0f, 0f, 10f, 0f, 0f)]
    [InlineData(10f, 0f, 10f, 0f, 45f)]
    [InlineData(0f, -10f, 10f, 45f, 0f)]
    [InlineData(-10f, 0f, 0.5f, 0f, -IKControl.MaxYaw)]
    [InlineData(0.5f, 0f, -10f, 0f, IKControl.MaxYaw)]
    [InlineData(0f, 40f, 2f, -IKControl.MaxUp, 0f)]
    [InlineData(0f, -30f, 2f, IKControl.MaxDown, 0f)]
    public void The_head_turns_toward_its_target_within_a_necks_reach(float x, float y, float z, float pitch, float yaw)
    {
        var go = FigureBuilder.Create("Looker", CivilianOutfits.PassengerBlue, Vector3.Zero, 0f);
        var body = go.GetComponent<HumanFigure>()!;
        // Targets are measured from the eyes, not from the head joint. Without this offset the
        // angles would be slightly off, most of all for near targets.
        var eye = body[Joint.Head].TransformPoint(new Vector3(0, 0.12f, 0.08f));
        var a = IKControl.HeadAngles(body, eye + new Vector3(x, y, z));
        Assert.Equal(pitch, a.X, 1f);
        Assert.Equal(yaw, a.Y, 1f);
    }

    /// <summary>
    /// The cases are a point within easy reach, one behind the back, one 5 m ahead, and one far to
    /// the side and below the ground.
    /// </summary>
    [Theory]
    // target -> the hand point stays in front of the chest and within the arm's reach
    [InlineData(0.3f, 1.3f, 0.4f)]
    [InlineData(0.2f, 1.3f, -1f)]
    [InlineData(0f, 1.4f, 5f)]
    [InlineData(3f, -2f, 0f)]
    public void The_hand_reaches_no_further_than_the_arm_and_never_behind_the_back(float x, float y, float z)
    {
        var go = FigureBuilder.Create("Reacher", CivilianOutfits.PassengerBlue, Vector3.Zero, 0f);
        var body = go.GetComponent<HumanFigure>()!;
        var p = IKControl.HandPoint(body, new Vector3(x, y, z));
        // Checked in the chest's own space, where negative Z is behind the figure. The hand may go
        // back by MaxBehind and no further.
        Assert.True(body[Joint.Chest].InverseTransformPoint(p).Z >= -IKControl.MaxBehind - 1e-3f);
        // The fully stretched arm, upper arm plus forearm measured from the right shoulder, is the
        // furthest the hand may go.
        Assert.True(Vector3.Distance(p, body[Joint.ShoulderR].position) <= body.upperArm + body.forearm + 1e-3f);
    }

    [Fact]
    public void An_active_ik_points_the_head_and_puts_the_hand_on_its_targets()
    {
        var r = f.Spawn(RoumerType.Idle, new Vector3(0, 0, 30), yaw: 0f);
        var look = RoamerFixture.Point("Look", new Vector3(8, 1.7f, 38));
        var hand = RoamerFixture.Point("Hand", new Vector3(0.25f, 1.35f, 30.35f));
        // The test never switches the component on: ikActive starts out true, and setting the
        // targets is enough.
        var ik = r.gameObject.AddComponent<IKControl>();
        ik.lookObj = look;
        ik.rightHandObj = hand;
        f.W.Frames(3);
        var body = r.GetComponent<HumanFigure>()!;
        var headForward = body[Joint.Head].TransformDirection(Vector3.UnitZ);
        // The look target is 8 m right and 8 m ahead of the figure, so the head should point along
        // (1, 0, 1). A dot product above 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(MathX.Flat(headForward)), Vector3.Normalize(new Vector3(1, 0, 1))) > 0.95f);
        var palm = body.Socket(FigureSocket.HandR).position;
        Assert.True(Vector3.Distance(palm, hand.position) < 0.12f, $"palm {Vector3.Distance(palm, hand.position):0.00} m off");
        ik.ikActive = false;
        f.W.Frames(2);
        // Switched off, the hand goes back to the pose of the animation. This also shows that the
        // earlier match was the work of the IK and not of the pose.
        Assert.True(Vector3.Distance(body.Socket(FigureSocket.HandR).position, hand.position) > 0.2f);
    }
}

public sealed class WalkingEnemyTests : IDisposable
{
    readonly RoamerFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Health starts at 100. A hit of exactly 100 leaves 0 and the enemy still stands, while 100.5
    /// goes below zero, so it dies and the health shown is held at 0. NaN is ignored and leaves
    /// 100.
    /// </summary>
    [Theory]
    // damage -> health left, dead
    [InlineData(99f, 1f, false)]
    [InlineData(100f, 0f, false)]
    [InlineData(100.5f, 0f, true)]
    [InlineData(250f, 0f, true)]
    [InlineData(float.NaN, 100f, false)]
    public void It_dies_only_below_zero_health(float damage, float left, bool dead)
    {
        var e = EnemyController.Spawn(f.Level.transform, FigureOutfit.Guard, new Vector3(0, 0, 30), 180f, enemyType.idle, null);
        f.W.Frames(2);
        e.getDamage(damage, Morvane.AI.BodyPart.Body);
        Assert.Equal(left, e.TotalHelath);
        Assert.Equal(dead, e.Dead);
        // A further hit on a dead enemy must not take its health below 0.
        e.getDamage(50f, Morvane.AI.BodyPart.Body);
        if (dead) Assert.Equal(0f, e.TotalHelath);
    }

    [Theory]
    // type -> motion on the way, speed (m/s) at 5 s
    [InlineData(enemyType.Walker, FigureMotion.Walk, EnemyController.WalkSpeed)]
    [InlineData(enemyType.Runner, FigureMotion.Run, EnemyController.RunSpeed)]
    [InlineData(enemyType.Croucher, FigureMotion.Crouch, EnemyController.CrouchSpeed)]
    public void Each_type_heads_for_its_point_and_stops_there(enemyType type, FigureMotion motion, float speed)
    {
        var to = RoamerFixture.Point("To", new Vector3(0, 0, 60));
        var e = EnemyController.Spawn(f.Level.transform, FigureOutfit.Guard, new Vector3(0, 0, 30), 0f, type, to);
        // The point is 30 m away, so at 5 s the enemy is still on its way and shows its moving
        // pose and speed.
        f.W.Seconds(5f);
        Assert.Equal(motion, e.GetComponent<FigureAnimator>()!.motion);
        Assert.Equal(speed, e.agent!.speed);
        // The walk flag goes off on arrival. The limit of 40 s leaves room for the slowest type.
        Assert.True(f.W.RunUntil(() => !e.Anim!.GetBool(EnemyController.WalkId), 40f));
        Assert.True(Vector3.Distance(MathX.Flat(e.transform.position), new Vector3(0, 0, 60)) < 0.3f);
    }

    [Fact]
    public void A_rifle_hit_goes_to_its_health_and_the_body_is_removed_later()
    {
        var e = EnemyController.Spawn(f.Level.transform, FigureOutfit.Guard, new Vector3(0, 0, 30), 180f, enemyType.idle, null);
        f.W.Frames(2);
        f.ShootAt(e.GetComponent<HumanFigure>()![Joint.Chest].position);
        Assert.True(e.Dead);
        Assert.True(e.GetComponent<FigureAnimator>()!.IsFalling);
        // The body is left to fall first; its object must be gone 5.5 s after the hit.
        f.W.Seconds(5.5f);
        Assert.True(e.IsDestroyed);
        // This figure is an enemy, not a roamer, so killing it never leads to the failure for an
        // innocent.
        Assert.False(f.Failed);
    }
}
