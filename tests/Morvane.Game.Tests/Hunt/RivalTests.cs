/*
 * Drives the championship rival through simulated time and checks its poses, shots, death and
 * rounds. Arena sets up the player, a recording match screen and the level, then Spawn adds a
 * rival whose first TargetAI point gives it the timings to follow. Poses steps frame by frame and
 * notes pose changes, while other tests advance time directly and read the counters on the gun and
 * the screen. Points can be linked through nextPoint; a point without one makes the rival repeat
 * its poses on the spot. Spawn must run before anything reads Rival or Gun, which are null until
 * then.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>The championship rival: its route, poses and timings, its shots, its death and its rounds.</summary>
public class RivalTests
{
    /// <summary>Stands in for the championship screen: records what the rival tells it and ends rounds like it.</summary>
    sealed class RoundScreen : Behaviour, IChampionshipRound
    {
        /// <summary>
        /// Values are kept in the order they arrive, so a test can compare the whole sequence and
        /// catch a report that is missing or sent twice.
        /// </summary>
        public readonly List<float> health = [];
        public int roundsEnded;
        public event Action? RoundEnd;
        public void ShowEnemyHealth(float h) => health.Add(h);
        public void OnRoundEnd()
        {
            roundsEnded++;
            RoundEnd?.Invoke();
        }
        /// <summary>
        /// Raises the event without adding to roundsEnded, so a test can end a round while the
        /// rival is still alive.
        /// </summary>
        public void RaiseRoundEnd() => RoundEnd?.Invoke();
    }

    /// <summary>
    /// The level with a player at the origin and a match screen. The rival is left to Spawn because
    /// tests need their own points first.
    /// </summary>
    sealed class Arena : IDisposable
    {
        public readonly HuntFixture F = new();
        public readonly RoundScreen Screen;
        public readonly FPSPlayer Player;
        public ChampionAI Rival = null!;
        public WeaponAI Gun = null!;

        public Arena()
        {
            // The mission number is stored before the screen, the player and the level root come
            // up, so that whatever they read at start is already the championship.
            F.W.Prefs.SetInt(StatsManager.CurrentMissionNoKey, StatsManager.ChampionshipMission);
            Screen = F.W.Add<RoundScreen>("Match screen");
            var body = new GameObject("Player");
            body.transform.position = new Vector3(0, 0, 0);
            Player = body.AddComponent<FPSPlayer>();
            F.LevelRoot.SetActive(true);
        }

        /// <summary>
        /// Builds one stop of the route. The times are seconds for the poses at that stop, and a
        /// zero crouch time leaves the crouch out.
        /// </summary>
        public static TargetAI Point(string name, Vector3 at, float wait, float crouch, float search, float shoot, bool fire, TargetAI? next = null)
        {
            var p = HuntFixture.Point(name, at).gameObject.AddComponent<TargetAI>();
            (p.WaitTime, p.crouchTime, p.searchTime, p.ShootTime, p.IsFire, p.nextPoint) = (wait, crouch, search, shoot, fire, next);
            return p;
        }

        /// <summary>A rival standing at <paramref name="at"/> with a gun that always lands, built as the scene would.</summary>
        public void Spawn(Vector3 at, TargetAI first, float accuracy = 1f)
        {
            Rival = GameTestWorld.AddInactive<ChampionAI>("Rival", r =>
            {
                r.transform.position = at;
                r.transform.SetParent(F.LevelRoot.transform, true);
                r.targetPoint = first;
                r.gameObject.AddComponent<NavMeshAgent>().acceleration = 50f;
                r.gameObject.AddComponent<Animator>().runtimeAnimatorController = ChampionAI.CreateController();
                r.TargetEnemy = true;
                r.knockOverOnDeath = false;
                var gun = new GameObject("Rifle", r.transform);
                gun.transform.localPosition = new Vector3(0, 1.4f, 0.4f);
                Gun = gun.AddComponent<WeaponAI>();
                Gun.damage = 5f;
                Gun.accuracy = accuracy;
                Gun.muzzle = new GameObject("Flash", gun.transform);
                r.currentWeapon = gun.transform;
                var zone = new GameObject("Chest", r.transform);
                zone.transform.localPosition = new Vector3(0, 1.2f, 0);
                zone.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.6f, 0.3f);
                zone.AddComponent<DamageManager>().currentPart = BodyPart.Body;
            });
            // The level's enemy list is replaced, not extended, so the rival is its one entry.
            F.Level.enemies = [Rival.gameObject];
        }

        /// <summary>The rival's pose each time it changes, with the game time it changed at.</summary>
        public List<(float time, ChampionAI.State state)> Poses(float seconds)
        {
            // The pose is sampled once per frame, so the times are exact to a frame. Starting from
            // null makes the first sample count as a change, which puts the opening pose at index
            // 0.
            var list = new List<(float, ChampionAI.State)>();
            ChampionAI.State? last = null;
            for (int i = 0; i < (int)(seconds / GameTestWorld.Dt); i++)
            {
                F.W.Frames(1);
                var s = Rival.CurrentState;
                if (s != last) { list.Add((Time.time, s)); last = s; }
            }
            return list;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_rival_runs_to_its_point_then_aims_crouches_searches_aims_and_shoots_with_the_points_timings()
    {
        using var a = new Arena();
        // B is created before A because A takes it as its next point.
        var b = Arena.Point("B", new Vector3(7, 0, 30), wait: 1, crouch: 0, search: 2, shoot: 1, fire: false);
        var first = Arena.Point("A", new Vector3(0, 0, 30), wait: 3, crouch: 3, search: 3, shoot: 1, fire: true, next: b);
        a.Spawn(new Vector3(0, 0, 30), first);
        var poses = a.Poses(20f);

        // Each pose with how long the one before it lasted. Standing on A it arrives at once; on to B it runs
        // 7 m at 3.5 m/s. B has no crouch and does not fire.
        (ChampionAI.State state, float before)[] expected =
        [
            (ChampionAI.State.Idle, 0f),
            (ChampionAI.State.Run, 1f),       // 1 s before the run
            (ChampionAI.State.Aim, 0.4f),     // 0.2 s, the agent starts, 0.2 s
            (ChampionAI.State.Crouch, 3f),
            (ChampionAI.State.Search, 3f),
            (ChampionAI.State.Aim, 3f),
            (ChampionAI.State.Shoot, 1f),
            (ChampionAI.State.Run, 2f),       // the shot's second, then 1 s before the next run
            (ChampionAI.State.Aim, 2.2f),     // 0.2 s, then it walks while it waits
            (ChampionAI.State.Search, 1f),
            (ChampionAI.State.Aim, 2f),       // B again, from where it stands
        ];
        // B has no next point, so the rival goes on repeating poses there, and more entries than
        // the expected ones are fine.
        Assert.True(poses.Count >= expected.Length, string.Join(", ", poses));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].state, poses[i].state);
            // The gap between two changes is how long the earlier pose lasted. The band is wider
            // upwards, 0.12 s against 0.05 s, because waits are noticed on a frame and the small
            // delays add up.
            if (i > 0) Assert.InRange(poses[i].time - poses[i - 1].time, expected[i].before - 0.05f, expected[i].before + 0.12f);
        }
        Assert.InRange(Vector3.Distance(a.Rival.transform.position, b.transform.position), 0f, 0.1f);
        Assert.Same(b, a.Rival.targetPoint);
    }

    [Fact]
    public void The_shooting_pose_fires_the_gun_at_the_player_once()
    {
        using var a = new Arena();
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 0.5f, crouch: 0, search: 0.5f, shoot: 0.5f, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point);
        // Stops on the frame the pose begins, so the waits below are measured from the start of
        // the shooting pose.
        Assert.True(a.F.W.RunUntil(() => a.Rival.CurrentState == ChampionAI.State.Shoot, 10f));
        Assert.Equal(0, a.Gun.shotsFired);
        a.F.W.Seconds(0.2f);
        Assert.Equal(0, a.Gun.shotsFired);
        // The shot falls between 0.2 s and 0.35 s into the pose: none at the first check, exactly
        // one at the second.
        a.F.W.Seconds(0.15f);
        Assert.Equal(1, a.Gun.shotsFired);
        Assert.Equal(1, a.Gun.shotsLanded);
        // One landed shot at the gun's damage of 5 takes the player from 100 to 95.
        Assert.Equal(95f, a.Player.hitPoints);
        Assert.Equal(new Vector3(0, 1f / 1.3f, 0), a.Gun.lastAimPoint);
        // The rival turned to face the player before it aimed.
        Assert.InRange(MathF.Abs(MathX.WrapAngle(a.Rival.transform.eulerAngles.Y - 180f)), 0f, 1f);
    }

    [Fact]
    public void A_point_without_a_next_point_repeats_its_round_of_poses_where_it_stands()
    {
        using var a = new Arena();
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 1, crouch: 1, search: 1, shoot: 1, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point);
        // The first aim comes at about 1.4 s, then aim, crouch, search and aim last 1 s each, so
        // shooting starts near 5.4, 10.4 and 15.4 s. The fourth would come near 20.4 s, outside
        // the 16 s watched.
        var poses = a.Poses(16f);
        int shots = poses.Count(p => p.state == ChampionAI.State.Shoot);
        Assert.Equal(3, shots); // first cycle starts at 1.4 s, then one every 5 s
        // The third shooting pose starts so near the end of the 16 s that its bullet, about 0.3 s
        // later, may or may not have left.
        Assert.InRange(a.Gun.shotsFired, 2, 3);
        // The single run is the one before it first arrives; the repeats start from aiming.
        Assert.Equal(1, poses.Count(p => p.state == ChampionAI.State.Run));
    }

    [Fact]
    public void A_miss_by_the_rival_leaves_the_player_whole()
    {
        using var a = new Arena();
        // With all the times at zero the rival goes through its poses quickly, so 6 s hold at
        // least two shots.
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 0, crouch: 0, search: 0, shoot: 0, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point, accuracy: 0f);
        a.F.W.Seconds(6f);
        // Shots must have been fired, or an unhurt player would prove nothing about accuracy.
        Assert.True(a.Gun.shotsFired >= 2);
        Assert.Equal(0, a.Gun.shotsLanded);
        Assert.Equal(100f, a.Player.hitPoints);
    }

    [Fact]
    public void A_wall_between_the_rival_and_the_player_stops_its_shots()
    {
        using var a = new Arena();
        var wall = new GameObject("Wall");
        // The wall stands halfway between the two, 10 wide and reaching from 1 below the ground to
        // 3 above it, so it covers the line from the rifle at 1.4 to the player.
        wall.transform.position = new Vector3(0, 1, 15);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 1);
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 0, crouch: 0, search: 0, shoot: 0, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point);
        a.F.W.Seconds(6f);
        // A blocked shot still counts as fired; just the landed count stays at zero.
        Assert.True(a.Gun.shotsFired >= 2);
        Assert.Equal(0, a.Gun.shotsLanded);
    }

    [Fact]
    public void A_rival_without_a_gun_fires_nothing()
    {
        using var a = new Arena();
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 0, crouch: 0, search: 0, shoot: 0, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point);
        // The chest zone carries no WeaponAI. The rifle stays in the scene unused, so its counter
        // can show that nothing fired it.
        a.Rival.currentWeapon = a.Rival.transform.Find("Chest");
        a.F.W.Seconds(6f);
        Assert.Equal(0, a.Gun.shotsFired);
        Assert.Equal(100f, a.Player.hitPoints);
    }

    [Fact]
    public void Killing_the_rival_counts_the_players_kill_shows_its_health_and_ends_the_round()
    {
        using var a = new Arena();
        var stats = a.F.W.AddStats();
        var point = Arena.Point("A", new Vector3(0, 0, 30), wait: 0.5f, crouch: 0, search: 0.5f, shoot: 0.5f, fire: true);
        a.Spawn(new Vector3(0, 0, 30), point);
        // Half a second lets the rival start and report its full health, but is too short for its
        // first aim.
        a.F.W.Seconds(0.5f);
        Assert.Equal([100f], a.Screen.health);

        var zone = a.Rival.transform.Find("Chest")!.GetComponent<DamageManager>()!;
        // Each hit of 150 arrives as 150 x 0.4 = 60, so health goes from 100 to 40 and then to
        // -20. The screen gets the negative value as it is, not cut to zero.
        zone.damageMultiplier = 0.4f;
        zone.ApplyDamage(150f, null, false, InventoryType.None);
        Assert.Equal([100f, 40f], a.Screen.health);
        // Checked between the two hits, so a kill counted for a mere wound would show here.
        Assert.Equal(0, a.F.Level.Killcount);
        zone.ApplyDamage(150f, null, false, InventoryType.None);

        Assert.Equal([100f, 40f, -20f], a.Screen.health);
        Assert.Equal(1, a.F.Level.Killcount);
        // Every death counts in the kill statistic, the rival's too.
        Assert.Equal(1, stats.Kill);
        Assert.Equal(1, a.Screen.roundsEnded);
        Assert.False(a.Rival.anim!.enabled);
        Assert.False(a.Rival.agent!.enabled);
        // With the same timings the reset test sees a shot within 2.5 s of aiming, so 8 s leave
        // ample time for a dead rival to betray itself by firing.
        a.F.W.Seconds(8f);
        Assert.Equal(0, a.Gun.shotsFired);
        // Killing the rival ends a round and not the level, so the usual completion must stay off.
        Assert.False(a.F.Hud.isLevelComplete);
    }

    [Fact]
    public void The_round_end_stops_the_rival_and_a_reset_starts_the_next_round_from_the_new_spot()
    {
        using var a = new Arena();
        var first = Arena.Point("A", new Vector3(0, 0, 30), wait: 1, crouch: 1, search: 1, shoot: 1, fire: true);
        var spot = Arena.Point("Spot 2", new Vector3(20, 0, 40), wait: 0.5f, crouch: 0, search: 0.5f, shoot: 0.5f, fire: true);
        a.Spawn(new Vector3(0, 0, 30), first);
        // At 2 s the rival is in its first aim, which began near 1.4 s and lasts 1 s, so the round
        // ends well before its first shot.
        a.F.W.Seconds(2f);
        a.Screen.RaiseRoundEnd();
        // Read after the event, because the pose to be held is the one the round end leaves
        // behind.
        var standing = a.Rival.CurrentState;
        // Left running, the rival would have changed pose and fired within these 5 s.
        a.F.W.Seconds(5f);
        Assert.Equal(standing, a.Rival.CurrentState);
        Assert.Equal(0, a.Gun.shotsFired);

        // The death is set by hand instead of through damage, so no kill is counted and no second
        // round end is raised before the reset.
        a.Rival.Health = 0f;
        a.Rival.IsAlive = false;
        // One champion with one enemy position leaves the reset a single spot to choose, which
        // keeps the result certain.
        a.F.Level.champions = [new LevelContol.Champion { playerPosition = HuntFixture.Point("P2", new Vector3(0, 0, 5)), enemyPositions = [spot.transform] }];
        a.F.Level.ResetChampionship();

        Assert.True(a.Rival.IsAlive);
        Assert.Equal(100f, a.Rival.Health);
        // The position matches exactly and before any frame has run, so the rival is placed there
        // and does not walk.
        Assert.Equal(new Vector3(20, 0, 40), a.Rival.transform.position);
        Assert.Same(spot, a.Rival.targetPoint);
        Assert.True(a.Rival.anim!.enabled);
        // The last entry is read because the list still holds the reports of the earlier round.
        Assert.Equal(100f, a.Screen.health[^1]);
        // No run first: it fights from the new spot at once.
        var poses = a.Poses(2f);
        Assert.Equal(ChampionAI.State.Aim, poses[0].state);
        Assert.DoesNotContain(poses, p => p.state == ChampionAI.State.Run);
        a.F.W.Seconds(0.5f);
        // The shot falls within the 2.5 s since the reset: aim, search and aim at half a second
        // each, then the delay inside the shooting pose.
        Assert.Equal(1, a.Gun.shotsFired);
    }
}
