/*
 * Pins down how a patrol enemy behaves in a level: the pose and route of each kind, what alerts
 * him, how he fires, and how hits and death are handled. The tests place him with PatrolFixture,
 * mostly at one post, and step the world so that his timers run. The player's shots go through
 * Shoot, which casts a ray and applies the hit rules, while the enemy's own fire is read from his
 * shot counters and the player's health. Many readings are compared with one taken earlier in the
 * same test, so the order of reading and stepping matters.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Kind = Morvane.ShipEnemy.type;
using Alert = Morvane.ShipEnemy.AlertBehaviour;

namespace Morvane.Tests.Story.Patrol;

public sealed class ShipEnemyTests : IDisposable
{
    readonly PatrolFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// 40 m north of the player, so a guard placed here at yaw 180 looks straight at him.
    /// </summary>
    static readonly Vector3 Post = new(0, 0, -60);

    /// <summary>
    /// One number fills both stance fields, and the kind decides which of them counts: 1 makes a
    /// shooter or a hostage taker crouch. All the kinds get the same waypoints, so a man who stays
    /// near x = 0 does so because of his kind and not for want of a route.
    /// </summary>
    [Theory]
    [InlineData(Kind.idle, 0, FigureMotion.Idle, false)]
    [InlineData(Kind.Shooter, 0, FigureMotion.Aim, false)]
    [InlineData(Kind.Shooter, 1, FigureMotion.Crouch, false)]
    [InlineData(Kind.Shooter, 2, FigureMotion.LieProne, false)]
    [InlineData(Kind.Walker, 0, FigureMotion.Walk, true)]
    [InlineData(Kind.Runner, 0, FigureMotion.Run, true)]
    [InlineData(Kind.Hostage_Crisiser, 1, FigureMotion.Crouch, false)]
    [InlineData(Kind.Hostage_Crisiser, 0, FigureMotion.Aim, false)]
    public void Each_kind_starts_in_its_own_pose_and_walkers_and_runners_head_for_the_first_waypoint(Kind kind, int stance, FigureMotion motion, bool heads)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with
        {
            Type = kind, ShooterStance = stance, HostageStance = stance, Waypoints = [new(10, 0, -60), new(-10, 0, -60)],
        });
        f.W.Seconds(1f);
        var a = e.Anim!;
        Assert.Equal(kind == Kind.Shooter, a.GetBool("Shoot_Alert"));
        Assert.Equal(kind == Kind.Hostage_Crisiser, a.GetBool("isHostage"));
        Assert.Equal(kind == Kind.Walker, a.GetBool("isWalk"));
        Assert.Equal(kind == Kind.Runner, a.GetBool("isRun"));
        if (kind == Kind.Shooter) Assert.Equal(stance, a.GetFloat("State_ID"));
        if (kind == Kind.Hostage_Crisiser) Assert.Equal(stance, a.GetFloat("Hostage_ID"));
        Assert.Equal(motion, e.GetComponent<FigureAnimator>()!.motion);
        Assert.Equal(heads, e.transform.position.X > 0.5f);
        Assert.False(e.Alerted);
        Assert.False(e.canFire);
        // A hostage taker holds a pistol, the others a rifle.
        Assert.Equal(kind == Kind.Hostage_Crisiser ? "Pistol" : "Rifle", e.GunObject!.name);
    }

    [Fact]
    public void A_smoker_walks_to_his_point_and_smokes_every_few_seconds_with_the_gun_slung()
    {
        var e = f.Spawn(PatrolFixture.At("Smoker", Post) with { Type = Kind.Smoker, Waypoints = [new(6, 0, -60)] });
        var body = e.GetComponent<HumanFigure>()!;
        f.W.Seconds(0.5f);
        Assert.True(e.Anim!.GetBool("isWalk"));
        Assert.False(e.Anim.GetBool("isSmoking"));
        Assert.Same(body.Socket(FigureSocket.WeaponCarry), e.GunObject!.transform.parent);
        // First draw 3 s in, for 2 s; the next 3 s after that.
        f.W.Seconds(3f);
        Assert.True(e.Anim.GetBool("isSmoking"));
        Assert.Equal(1f, e.Anim.GetLayerWeight(1));
        f.W.Seconds(2f);
        Assert.False(e.Anim.GetBool("isSmoking"));
        Assert.Equal(0f, e.Anim.GetLayerWeight(1));
        Assert.True(PatrolFixture.Flat(e.transform.position, new Vector3(6, 0, -60)) < 0.3f, "at his point");
        // The round starts again after 3 s more: walk on, 3 s, the next draw.
        f.W.Seconds(6.2f);
        // The waits add up to 11.7 s. The first draw ran from 3 s to 5 s, the pause ends at 8 s,
        // and 3 s of walking on put the second draw at 11 s to 13 s.
        Assert.True(e.Anim.GetBool("isSmoking"), "and again");
    }

    /// <summary>
    /// A hit takes 105, so 300 health leaves him 195 and he lives to react. The waypoint is 30 m
    /// off to give him room to run.
    /// </summary>
    [Fact]
    public void A_shot_smoker_drops_the_cigarette_and_runs()
    {
        var e = f.Spawn(PatrolFixture.At("Smoker", Post) with { Type = Kind.Smoker, Health = 300f, Waypoints = [new(30, 0, -60)] });
        f.W.Seconds(3.5f);
        Assert.True(e.Anim!.GetBool("isSmoking"));
        PatrolFixture.Shoot(e);
        f.W.Seconds(0.1f);
        Assert.False(e.Anim.GetBool("isSmoking"));
        Assert.True(e.Anim.GetBool("isRun"));
        // Held while the hit plays, then off at a run.
        f.W.Seconds(0.6f);
        Assert.Equal(2.5f, e.Agent!.speed);
        var at = e.transform.position;
        f.W.Seconds(1f);
        // One second at 2.5 m/s is 2.5 m, the middle of the range.
        Assert.InRange(PatrolFixture.Flat(at, e.transform.position), 2f, 3f);
        f.W.Seconds(10f);
        Assert.False(e.Anim.GetBool("isSmoking"), "the smoking loop is over");
    }

    /// <summary>
    /// 8 m take about 4 s at 2 m/s, and the second waypoint, 10 m further, another 5 s. After 12 s
    /// he would be there if he went on, so standing at the first shows that the route ends for him.
    /// </summary>
    [Fact]
    public void A_plain_walker_stops_at_his_first_waypoint()
    {
        var e = f.Spawn(PatrolFixture.At("Walker", Post) with { Type = Kind.Walker, Waypoints = [new(8, 0, -60), new(8, 0, -50)] });
        f.W.Seconds(12f);
        Assert.True(PatrolFixture.Flat(e.transform.position, new Vector3(8, 0, -60)) < 0.3f);
    }

    /// <summary>
    /// Samples his position after each frame and turns it into a list of visits with their lengths.
    /// A stay is measured inside a 0.35 m circle, so it includes the last steps in and the first
    /// steps out: at 2 m/s up to about 0.18 s each, which brings a stay of 2 s to some 2.35 s and
    /// explains the upper bound of 2.5 s.
    /// </summary>
    [Fact]
    public void Changing_positions_visits_each_waypoint_in_order_stays_there_and_loops()
    {
        Vector3[] points = [new(6, 0, -60), new(6, 0, -54), new(0, 0, -54)];
        var e = f.Spawn(PatrolFixture.At("Patrol", Post) with { Alert = Alert.CHANGE_POSITIONS, Waypoints = points, StayTime = 2f });
        var visits = new List<(int point, float stay)>();
        int at = -1;
        for (float t = 0; t < 40f; t += GameTestWorld.Dt)
        {
            f.W.Frames(1);
            // -1 while he is between points. The points lie at least 6 m apart, so two circles
            // cannot match at once.
            int near = Array.FindIndex(points, p => PatrolFixture.Flat(e.transform.position, p) < 0.35f);
            // A visit opens only on the frame he enters a circle; the frames after it add to the
            // stay of that last entry.
            if (near >= 0 && near != at) visits.Add((near, 0f));
            if (near >= 0) visits[^1] = (near, visits[^1].stay + GameTestWorld.Dt);
            at = near;
        }
        Assert.True(visits.Count >= 5, $"visits: {string.Join(",", visits)}");
        // Visit 3 must be at point 0 again, as 3 % 3 = 0. That is why at least five visits are
        // asked for: fewer than four would not show the loop.
        for (int i = 0; i < visits.Count; i++) Assert.Equal(i % points.Length, visits[i].point);
        // Each finished stay lasts the stay time.
        foreach (var v in visits.Take(visits.Count - 1)) Assert.InRange(v.stay, 1.9f, 2.5f);
    }

    /// <summary>
    /// A single point leaves no other to pick. He needs about 2.5 s for the 5 m, so for most of the
    /// 20 s he has to cope with having nowhere new to go.
    /// </summary>
    [Fact]
    public void With_random_points_and_a_single_waypoint_he_waits_there_for_good()
    {
        var e = f.Spawn(PatrolFixture.At("Patrol", Post) with { Alert = Alert.CHANGE_POSITIONS, RandomizePoints = true, Waypoints = [new(5, 0, -60)] });
        f.W.Seconds(20f);
        Assert.True(PatrolFixture.Flat(e.transform.position, new Vector3(5, 0, -60)) < 0.3f);
        Assert.Equal(0, e.currentIndex);
    }

    /// <summary>
    /// The longest leg is 8 m, about 4 s at 2 m/s, and the stay is 1 s, so a pick comes at least
    /// about every 5 s and 30 s leave room for the five that are asked for.
    /// </summary>
    [Fact]
    public void With_random_points_he_goes_on_picking_a_new_one_after_each_stay()
    {
        Vector3[] points = [new(4, 0, -60), new(-4, 0, -60), new(0, 0, -56)];
        var e = f.Spawn(PatrolFixture.At("Patrol", Post) with { Alert = Alert.CHANGE_POSITIONS, RandomizePoints = true, Waypoints = points, StayTime = 1f });
        var picks = new List<int>();
        for (int i = 0; i < 60 * 30; i++)
        {
            f.W.Frames(1);
            if (picks.Count == 0 || picks[^1] != e.nextPoint) picks.Add(e.nextPoint);
        }
        Assert.True(picks.Count >= 5, $"picks: {string.Join(",", picks)}");
        for (int i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
    }

    /// <summary>
    /// The mate shares a group with the man who is killed and stands 2 m from him, and the third
    /// man survives his own hit with 195 health. Neither may react.
    /// </summary>
    [Fact]
    public void Nothing_but_the_scene_or_CanAlert_alerts_him_not_a_kill_beside_him_nor_a_hit()
    {
        var group = f.Group();
        var victim = f.Spawn(PatrolFixture.At("Victim", new Vector3(2, 0, -60)), group);
        var mate = f.Spawn(PatrolFixture.At("Mate", Post) with { Type = Kind.Shooter }, group);
        var tough = f.Spawn(PatrolFixture.At("Tough", new Vector3(-4, 0, -60)) with { Health = 300f }, group);
        f.W.Seconds(0.5f);
        PatrolFixture.Shoot(victim);
        PatrolFixture.Shoot(tough);
        f.W.Seconds(2f);
        Assert.True(victim.Dead);
        Assert.False(mate.Alerted);
        Assert.False(tough.Alerted, "a hit does not alert");
        Assert.Equal(0, mate.shotsFired + tough.shotsFired);
        Assert.Equal(100f, f.Player.hitPoints);
        // Alerting the mate at the end shows that he was able to fire, so his silence before was
        // not caused by a faulty setup.
        mate.CanAlert(true);
        f.W.Seconds(1f);
        Assert.True(mate.canFire);
        Assert.True(mate.shotsFired > 0);
    }

    /// <summary>
    /// The rate is the time between shots in seconds: 0.2 gives 5 a second and 0.5 gives 2, so 20
    /// or 8 in the 4 s measured, with one either way for where the window falls. The wall stands
    /// halfway to the player, 3 m high and 30 m wide, and still covers him after the guard has
    /// walked for a second.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2f, 5)]
    [InlineData(false, 0.5f, 2)]
    [InlineData(true, 0.2f, 5)]
    public void Once_alerted_he_stops_faces_the_player_and_fires_at_a_fixed_rate_along_a_ray(bool wall, float rate, int perSecond)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with
        {
            Yaw = 90f, Type = Kind.Walker, Waypoints = [new(20, 0, -60)], Alert = Alert.CROUCHER, FireRate = rate,
        });
        if (wall)
        {
            var w = new GameObject("Sea wall");
            w.transform.position = new Vector3(0, 1.5f, -80);
            w.AddComponent<BoxCollider>().size = new Vector3(30, 3, 0.5f);
        }
        f.W.Seconds(1f);
        e.CanAlert(true);
        f.W.Seconds(0.5f);
        // The half second before this lets him stop and turn, and may already hold shots, so the
        // counters are read here and only the differences are judged.
        var stoppedAt = e.transform.position;
        int before = e.shotsFired, landedBefore = e.shotsLanded;
        float hpBefore = f.Player.hitPoints;
        f.W.Seconds(4f);
        Assert.True(Vector3.Distance(stoppedAt, e.transform.position) < 0.05f, "stops where he is");
        Assert.True(Vector3.Dot(e.transform.forward, Vector3.Normalize(MathX.Flat(f.Player.transform.position - e.transform.position))) > 0.99f, "faces the player");
        int shots = e.shotsFired - before;
        Assert.InRange(shots, perSecond * 4 - 1, perSecond * 4 + 1);
        Assert.Equal(wall ? 0 : shots, e.shotsLanded - landedBefore);
        // Each landed shot costs 0.5, so 20 of them take 10 points.
        Assert.Equal(wall ? 0f : shots * 0.5f, hpBefore - f.Player.hitPoints, 3);
        // A shot that meets anything but the player turns him into a follower.
        Assert.Equal(wall ? Alert.FOLLOWER : Alert.CROUCHER, e.AlertMotions);
    }

    /// <summary>
    /// Both are alerted from the start, so the movement rule alone decides whether he gets to fire.
    /// </summary>
    [Theory]
    [InlineData(ShipEnemy.Movement.WALKER, true)]
    [InlineData(ShipEnemy.Movement.IDLE, false)]
    public void Only_an_enemy_with_the_walker_rules_fights_once_alerted(ShipEnemy.Movement movement, bool fights)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Movement = movement, Alerted = true });
        f.W.Seconds(1f);
        Assert.Equal(fights, e.canFire);
        Assert.Equal(fights, e.shotsFired > 0);
        Assert.Equal(fights, f.Player.hitPoints < 100f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3.5f)]
    public void A_patrol_on_its_route_fires_at_once_when_alerted_walking_or_at_a_post(float alertAfter)
    {
        var e = f.Spawn(PatrolFixture.At("Patrol", Post) with
        {
            Type = Kind.Walker, Alert = Alert.CHANGE_POSITIONS, Waypoints = [new(4, 0, -60), new(0, 0, -60)], StayTime = 3f,
        });
        // 4 m at 2 m/s: from 2 s to 5 s he stands at the first post.
        f.W.Seconds(alertAfter);
        e.CanAlert(true);
        f.W.Seconds(0.5f);
        Assert.InRange(e.shotsFired, 2, 3);
        var at = e.transform.position;
        f.W.Seconds(4f);
        // In the second case his 3 s stay would have ended during this wait, so standing still
        // shows that the fight has suspended the route.
        Assert.True(PatrolFixture.Flat(at, e.transform.position) < 0.05f, "he holds his ground in the fight");
        // Counted from the alert, 4.5 s at five shots a second make 22 or 23, so he starts firing
        // with hardly any delay.
        Assert.InRange(e.shotsFired, 21, 23);
    }

    [Fact]
    public void A_shot_logs_what_its_ray_met_and_flashes_the_muzzle_for_a_frame()
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Alerted = true });
        var flashes = 0;
        for (int i = 0; i < 60; i++)
        {
            f.W.Frames(1);
            // Five shots in these 60 frames should light five frames. A flash that lasted two
            // frames would give about ten and fail.
            if (e.Muzzle!.activeSelf) flashes++;
        }
        Assert.InRange(flashes, 4, 6);
        Assert.True(f.W.Log.Contains("Player  Player"));
    }

    /// <summary>
    /// 100 - 105 is below zero and kills. 105 - 105 is exactly zero and leaves him standing, until
    /// a second hit takes him to -105. 300 - 210 leaves 90. The health of a dead man reads 0, not
    /// the negative remainder.
    /// </summary>
    [Theory]
    [InlineData(100f, 1, true)]
    [InlineData(105f, 1, false)]
    [InlineData(105f, 2, true)]
    [InlineData(300f, 2, false)]
    public void A_rifle_hit_takes_105_and_only_health_below_zero_kills(float health, int hits, bool dead)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Health = health });
        f.W.Frames(2);
        for (int i = 0; i < hits; i++)
        {
            var col = PatrolFixture.Shoot(e);
            Assert.Equal(HitRules.OtherTag, col.tag);
            f.W.Frames(1);
        }
        Assert.Equal(dead, e.Dead);
        Assert.Equal(dead ? 0f : health - 105f * hits, e.TotalHelath, 3);
        Assert.Equal(dead ? 1 : 0, f.Level.Killcount);
    }

    /// <summary>
    /// He walks away from the player on a 30 m leg, so the only thing that can stop him here is the
    /// hit.
    /// </summary>
    [Fact]
    public void A_hit_that_leaves_him_standing_plays_the_hit_reaction_and_holds_him_while_it_lasts()
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Health = 300f, Type = Kind.Walker, Waypoints = [new(0, 0, -30)] });
        f.W.Seconds(1f);
        PatrolFixture.Shoot(e);
        f.W.Frames(3);
        Assert.True(e.OnHit);
        Assert.True(e.Anim!.GetCurrentAnimatorStateInfo(0).IsName("Hit_1"));
        var at = e.transform.position;
        f.W.Seconds(0.3f);
        Assert.True(PatrolFixture.Flat(at, e.transform.position) < 0.05f, "held while hit");
        f.W.Seconds(0.5f);
        Assert.False(e.OnHit);
        f.W.Seconds(1f);
        // The reaction lasts about half a second and this check comes about 1.85 s after the hit,
        // so he has had at most some 1.35 s, or 2.7 m, of walking.
        Assert.InRange(PatrolFixture.Flat(at, e.transform.position), 1.2f, 3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_by_his_own_fall_or_by_a_dead_body_taking_his_place_counts_one_kill(bool replacement)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Replacement = replacement });
        var go = e.gameObject;
        // Taken while he is alive, because with a replacement the enemy is gone by the time the
        // gun is checked.
        var gun = e.GunObject!;
        GameObject? body = null;
        // Starts out of range, so the pose check also fails if the handler never gets a body to
        // measure.
        float poseGap = -1f;
        // Runs at the moment of death, while the enemy's joints can still be read next to those of
        // the new body. The argument is null when he falls himself.
        e.Killed += b =>
        {
            body = b;
            if (b == null) return;
            // The dead body starts in the pose the enemy had, joint for joint.
            var from = e.GetComponent<HumanFigure>()!;
            var to = b.GetComponent<HumanFigure>()!;
            poseGap = Enumerable.Range(0, HumanFigure.JointCount).Max(j => Vector3.Distance(from.joints[j].position, to.joints[j].position));
        };
        f.W.Seconds(0.5f);
        PatrolFixture.Shoot(e);
        f.W.Frames(2);
        // A second shot at the fallen body, while it lies there, counts nothing more.
        if (!replacement) foreach (var hp in e.GetComponentsInChildren<HitPoint>()) hp.ApplyDamage(HitRules.OtherDamage);
        // Damages the enemy directly, past his hit points. With a replacement he has already been
        // removed, and even then the call must not add a second kill.
        e.getDamage(105f);
        f.W.Frames(2);
        Assert.Equal(1, f.Level.Killcount);
        Assert.Null(gun.transform.parent);
        if (replacement)
        {
            // The variable still holds a reference, so the engine's own == has to be used to see
            // that the object is destroyed; Assert.Null would look at the reference and fail.
            Assert.True(go == null, "the enemy is gone at once");
            Assert.NotNull(body);
            Assert.InRange(poseGap, 0f, 1e-3f);
            Assert.True(body!.GetComponent<FigureAnimator>()!.IsFalling);
            // Without colliders the replacement cannot be met by a later ray.
            Assert.Empty(body.GetComponentsInChildren<Collider>());
        }
        else
        {
            Assert.False(go == null);
            Assert.Null(body);
            Assert.True(go.GetComponent<FigureAnimator>()!.IsFalling);
            Assert.True(e.Anim!.GetCurrentAnimatorStateInfo(0).IsName("Death"));
        }
        f.W.Seconds(5.2f);
        Assert.True(go == null);
        Assert.True(body == null);
        Assert.True(f.W.Log.Contains(replacement ? "DeathReplacemnt is calling" : "DeathReplacemnt is not calling"));
    }

    [Fact]
    public void An_alerted_patrol_fires_only_while_the_mission_runs_not_in_the_briefing_nor_after_the_end()
    {
        var hub = GameController.Instance;
        // The fixture has already started the mission, so it is switched off again to get the
        // briefing.
        hub.isMissionStart = false;
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Alerted = true });
        f.W.Seconds(2f);
        Assert.Equal((0, 100f), (e.shotsFired, f.Player.hitPoints));
        // canFire says only that he is ready. Whether the mission runs is a separate condition, so
        // a test on canFire alone does not tell whether shots are coming.
        Assert.True(e.canFire, "ready, holding fire");
        hub.isMissionStart = true;
        f.W.Seconds(1f);
        Assert.InRange(e.shotsFired, 4, 6);
        hub.isMissionEnd = true;
        int shots = e.shotsFired;
        float hp = f.Player.hitPoints;
        f.W.Seconds(1f);
        Assert.Equal(shots, e.shotsFired);
        Assert.Equal(hp, f.Player.hitPoints);
    }

    /// <summary>
    /// Detection uses a second, trigger sphere on the same object, so code that takes the first
    /// SphereCollider must not resize or disable the zone that takes the hits.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Detection_settings_on_a_hit_point_leave_its_own_collider_shootable(bool detect)
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post));
        var head = e.GetComponentsInChildren<HitPoint>().First(h => h.name.Contains("Head", StringComparison.Ordinal));
        var zone = head.GetComponent<SphereCollider>()!;
        float radius = zone.radius;
        head.doDetect(12f, detect, true);
        Assert.Equal((detect, true), (head.canDetectPlayer, head.canAllowAlert));
        Assert.True(zone.enabled);
        Assert.Equal(radius, zone.radius);
        // SingleOrDefault also throws if there is more than one trigger sphere.
        var trigger = head.GetComponents<SphereCollider>().SingleOrDefault(c => c.isTrigger);
        Assert.Equal(detect, trigger is { enabled: true, radius: 12f });
        f.W.Frames(1);
        // The ray starts 40 m away and so outside the 12 m sphere, which it has to cross to reach
        // him; the kill shows that detection does not swallow the shot.
        PatrolFixture.Shoot(e);
        Assert.True(e.Dead);
    }

    [Fact]
    public void A_dead_enemy_stops_firing()
    {
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Alerted = true });
        f.W.Seconds(1f);
        PatrolFixture.Shoot(e);
        // Read with no frame since the shot, so one more bullet from the dead man would show. Two
        // seconds of fire would cost about 5 points.
        float hp = f.Player.hitPoints;
        f.W.Seconds(2f);
        Assert.Equal(hp, f.Player.hitPoints);
        Assert.False(e.Muzzle != null && e.Muzzle.activeInHierarchy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hits_shouts_shots_and_the_groan_sound_only_with_sound_on_and_the_alert_shout_once(bool soundOn)
    {
        SoundControl.setSound(soundOn ? 0 : 1);
        // 150 health survives the first hit with 45 left and not the second, so one man gives both
        // the hit sounds and the groan.
        var e = f.Spawn(PatrolFixture.At("Guard", Post) with { Health = 150f });
        f.W.Frames(2);
        PatrolFixture.Shoot(e);
        f.W.Frames(2);
        // Counts from the start of the test, so the second shout total includes the first: one for
        // the hit and one for the alert.
        int Count(string clip) => f.Audio.Played.Count(p => p == clip);
        int shouts() => Count(PatrolSounds.Shout) + Count(PatrolSounds.ShoutLow);
        Assert.Equal(soundOn ? 1 : 0, Count(PatrolSounds.Hit));
        Assert.Equal(soundOn ? 1 : 0, shouts());
        Assert.False(e.Alerted, "the shout of a hit does not alert him");
        e.CanAlert(true);
        f.W.Seconds(2f);
        Assert.Equal(soundOn ? 2 : 0, shouts());
        Assert.Equal(soundOn ? e.shotsFired : 0, Count(PatrolSounds.Shot));
        // The hit reaction holds his fire for its half second.
        Assert.InRange(e.shotsFired, 6, 8);
        PatrolFixture.Shoot(e);
        f.W.Frames(2);
        Assert.Equal(soundOn ? 1 : 0, Count(PatrolSounds.Groan));
    }
}
