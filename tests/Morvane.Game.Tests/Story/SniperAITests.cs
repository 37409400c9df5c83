/*
 * Checks how an enemy acts in each of his tasks: poses, patrols, alerts, escapes, gunfire and the
 * effects of his death. xUnit creates a new instance of the class for each case and disposes it
 * afterwards, so no case sees another's level or enemies. A test places enemies in groups, steps
 * simulated time, and reads the enemy, his animator or the level. Death alerts the victim's own
 * group, so many tests add a victim beside the enemy under study and shoot him to set off the
 * reaction.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class SniperAITests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Height is dropped from both points, so an enemy standing above or below a waypoint's origin
    /// still counts as having arrived.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(MathX.Flat(a), MathX.Flat(b));

    /// <summary>
    /// State and Idle don't settle the motion by themselves: PhoneCall and Sniper both have state 3
    /// and Idle 1, yet one phones and the other crouches with his weapon shown.
    /// </summary>
    [Theory]
    [InlineData(Task.Talk, 3, 2f, false, FigureMotion.Talk)]
    [InlineData(Task.PhoneCall, 3, 1f, false, FigureMotion.PhoneCall)]
    [InlineData(Task.None, 3, 10f, false, FigureMotion.Idle)]
    [InlineData(Task.Sniper, 3, 1f, true, FigureMotion.Crouch)]
    [InlineData(Task.Hostage, 1, 0f, true, FigureMotion.Aim)]
    [InlineData(Task.Missile, 2, 0f, true, FigureMotion.Idle)]
    [InlineData(Task.Idle, 0, 0f, true, FigureMotion.Idle)]
    public void Each_standing_task_sets_its_pose_and_shows_or_hides_the_weapon(Task task, int state, float idle, bool weaponShown, FigureMotion motion)
    {
        var e = f.Enemy(f.Group("Camp"), task, new Vector3(0, 0, 20));
        f.W.Frames(3);
        Assert.Equal(state, e.anim!.GetInteger("State"));
        Assert.Equal(idle, e.anim.GetFloat("Idle"));
        Assert.Equal(weaponShown, e.weaponHand!.activeSelf);
        Assert.Equal((int)SniperAI.Weapon.Rifle, e.anim.GetInteger("WeaponIndex"));
        Assert.Equal(motion, e.GetComponent<FigureAnimator>()!.motion);
        // Both ends are allowed, so a burst length of 15 or 29 passes.
        Assert.InRange(e.maxBullet, 15, 29);
    }

    [Fact]
    public void A_patrol_walks_to_its_waypoint_pauses_and_walks_back_again_and_again()
    {
        var e = f.Enemy(f.Group("Patrol"), Task.Walk, new Vector3(0, 0, 20), waypoint: StoryFixture.Point("Post", new Vector3(12, 0, 20)));
        var start = new Vector3(0, 0, 20);
        // 12 m at 1.2 m/s is 10 s.
        Assert.True(f.W.RunUntil(() => Flat(e.transform.position, new Vector3(12, 0, 20)) < 0.2f, 14f), "reaches the post");
        Assert.Equal(4, e.anim!.GetInteger("State"));
        // Still being at the post after two seconds proves a real pause; at 1.2 m/s he would
        // otherwise be over 2 m away.
        f.W.Seconds(2f);
        Assert.True(Flat(e.transform.position, new Vector3(12, 0, 20)) < 0.3f, "pauses there");
        Assert.Equal(0f, e.anim.GetFloat("Idle"));
        // The 14 s must cover the rest of the pause as well as the 10 s walk, so a longer pause
        // can break this limit.
        Assert.True(f.W.RunUntil(() => Flat(e.transform.position, start) < 0.2f, 14f), "walks back");
        Assert.True(f.W.RunUntil(() => Flat(e.transform.position, new Vector3(12, 0, 20)) < 0.2f, 16f), "and out again");
        Assert.Equal(SniperAI.PatrolSpeed, e.agent!.speed);
    }

    [Fact]
    public void A_death_alerts_its_own_group_only_and_each_task_reacts_its_own_way()
    {
        var camp = f.Group("Camp");
        var other = f.Group("Ridge");
        var victim = f.Enemy(camp, Task.Talk, new Vector3(0, 0, 0));
        var walker = f.Enemy(camp, Task.Walk, new Vector3(5, 0, 0), waypoint: StoryFixture.Point("Post", new Vector3(25, 0, 0)));
        var runner = f.Enemy(camp, Task.Idle, new Vector3(-5, 0, 0), waypoint: StoryFixture.Point("Jeep", new Vector3(-40, 0, 0)));
        var sniper = f.Enemy(camp, Task.Sniper, new Vector3(0, 0, 8), SniperAI.Weapon.Sniper);
        var far = f.Enemy(other, Task.Idle, new Vector3(50, 0, 0));
        // A starting value unlike the alert time makes the change visible when the sniper is
        // alerted.
        f.Level.TempTime = 200;
        f.W.Seconds(4f); // the walker is on its way out
        // Four seconds at 1.2 m/s take him from x = 5 to about 9.8. The later check for more than
        // 7 proves he really had a way to run back.
        var walkerAt = walker.transform.position;
        StoryFixture.Shoot(victim);
        f.W.Seconds(0.1f);
        Assert.True(walker.IsAlert && runner.IsAlert && sniper.IsAlert);
        Assert.False(far.IsAlert);
        Assert.Equal(Task.Alert, walker.missionTask);
        Assert.Equal(Task.Escape, runner.missionTask);
        Assert.Equal(SniperAI.SniperAlertSeconds, f.Level.TempTime);
        // The patrol runs back to where it started and faces the player; the idle one runs for its waypoint.
        Assert.True(f.W.RunUntil(() => Flat(walker.transform.position, new Vector3(5, 0, 0)) < 0.2f, 4f));
        Assert.Equal(SniperAI.RunSpeed, walker.agent!.speed, 3);
        Assert.True(walkerAt.X > 7f);
        f.W.Seconds(0.5f);
        // Once he is back at his place the agent is switched off, so navigation no longer steers
        // him.
        Assert.False(walker.agent.enabled);
        Assert.True(runner.transform.position.X < -10f, "runs for the jeep");
        // The jeep is 35 m from the runner's start, 10 s at the escape speed of 3.5 m/s, and at
        // most 4.6 s have passed since the alert.
        Assert.False(f.Failed, "the runner has not arrived yet");
    }

    [Fact]
    public void A_second_death_does_not_restart_an_enemy_already_running_back()
    {
        var camp = f.Group("Camp");
        var a = f.Enemy(camp, Task.Talk, new Vector3(0, 0, 0));
        var b = f.Enemy(camp, Task.Talk, new Vector3(2, 0, 0));
        var walker = f.Enemy(camp, Task.Walk, new Vector3(5, 0, 0), waypoint: StoryFixture.Point("Post", new Vector3(25, 0, 0)));
        f.W.Seconds(6f);
        StoryFixture.Shoot(a);
        // The first alert has him running from about x = 12 towards 5. The second death must come
        // before he arrives, or there would be no run left to disturb.
        f.W.Seconds(1f);
        var halfway = walker.transform.position;
        StoryFixture.Shoot(b);
        f.W.Seconds(0.1f);
        Assert.Equal(Task.Alert, walker.missionTask);
        // A smaller X only 0.1 s later means he kept his heading and place; being put back at the
        // post would give x = 25.
        Assert.True(walker.transform.position.X < halfway.X, "keeps running back, not started again from the post");
    }

    /// <summary>
    /// The rows change one condition at a time: a living target arrives and fails the mission, a
    /// non-target arrives without harm, and a target shot after two seconds never arrives.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void An_escape_fails_the_mission_only_for_a_living_target_arriving(bool target, bool shotOnTheWay, bool fails)
    {
        var e = f.Enemy(f.Group("Runners"), Task.Escape, new Vector3(0, 0, 0), waypoint: StoryFixture.Point("Exit", new Vector3(0, 0, 30)), target: target);
        f.W.Seconds(2f);
        Assert.InRange(e.transform.position.Z, 3f, 9f); // 3.5 m/s
        if (shotOnTheWay) StoryFixture.Shoot(e);
        // The 30 m take about 8.6 s at 3.5 m/s, so 14 s in all leave a living runner ample time to
        // arrive.
        f.W.Seconds(12f);
        Assert.Equal(fails, f.Failed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_fleeing_target_crouches_at_each_point_and_fails_the_mission_at_the_last(int points)
    {
        // Two points give stops at x = 10 and x = 20; zero points give an empty route.
        var stops = Enumerable.Range(0, points).Select(i => new Vector3(10 * (i + 1), 0, 0)).ToArray();
        var camp = f.Group("Camp");
        var victim = f.Enemy(camp, Task.Talk, new Vector3(0, 0, 10));
        var e = f.Enemy(camp, Task.Target_1, new Vector3(0, 0, 0), waypoint: StoryFixture.Point("Route", new Vector3(0, 0, 0), null, stops));
        f.W.Seconds(5f);
        // He holds his exact position until somebody in his group dies, so the shot below is what
        // sends him off.
        Assert.Equal(new Vector3(0, 0, 0), e.transform.position);
        StoryFixture.Shoot(victim);
        if (points == 0)
        {
            // With no point to reach there is no last point either, so even 20 s after the alert
            // the mission goes on.
            f.W.Seconds(20f);
            Assert.False(f.Failed);
            return;
        }
        Assert.True(f.W.RunUntil(() => Flat(e.transform.position, stops[0]) < 0.2f, 6f));
        // One second after arriving he is crouched at the first stop, and the mission hasn't
        // failed, because only the last stop ends it.
        f.W.Seconds(1f);
        Assert.Equal(FigureMotion.Crouch, e.GetComponent<FigureAnimator>()!.motion);
        Assert.False(f.Failed);
        Assert.True(f.W.RunUntil(() => f.Failed, 12f), "fails on reaching the last point");
        Assert.True(Flat(e.transform.position, stops[1]) < 0.2f);
    }

    [Theory]
    [InlineData(Task.Target_Boss)]
    [InlineData(Task.Meeting)]
    public void Boss_and_meeting_wait_for_the_mission_then_walk_out_and_fail_it(Task task)
    {
        // A meeting has two stops, the talk at x = 6 and the exit at x = 12, while the boss goes
        // straight to a single point. Both finish at x = 12, so the last check serves either task.
        var way = task == Task.Meeting
            ? StoryFixture.Point("Meeting", new Vector3(0, 0, 0), null, new Vector3(6, 0, 0), new Vector3(12, 0, 0))
            : StoryFixture.Point("Plane", new Vector3(12, 0, 0));
        var e = f.Enemy(f.Group("Boss"), task, new Vector3(0, 0, 0), SniperAI.Weapon.Pistol, way);
        f.W.Seconds(3f);
        Assert.Equal(Vector3.Zero, e.transform.position);
        f.StartMission();
        f.W.Seconds(1f);
        Assert.Equal(5, e.anim!.GetInteger("State"));
        Assert.Equal(SniperAI.BossSpeed, e.agent!.speed, 3);
        if (task == Task.Meeting)
        {
            Assert.True(f.W.RunUntil(() => e.anim.GetBool("Meeting"), 8f));
            // Nine seconds fall just short of the ten he stays, so he must still be at the first
            // stop.
            f.W.Seconds(9f);
            Assert.True(Flat(e.transform.position, new Vector3(6, 0, 0)) < 0.2f, "meets for 10 s");
        }
        Assert.True(f.W.RunUntil(() => f.Failed, 15f));
        Assert.True(Flat(e.transform.position, new Vector3(12, 0, 0)) < 0.2f);
    }

    [Fact]
    public void A_burst_lasts_max_bullet_shots_then_rests_three_seconds()
    {
        var e = f.Enemy(f.Group("Gunner"), Task.Idle, new Vector3(0, 0, 0), counterAttack: true);
        f.W.Frames(2);
        // The burst length differs between enemies, so it is read from this one after he has
        // started.
        int n = e.maxBullet;
        var gun = e.currentWeapon!.GetComponent<WeaponAI>()!;
        for (int i = 0; i < n; i++) e.OnFireEvent();
        Assert.Equal(n, gun.shotsFired);
        Assert.True(e.anim!.GetBool("Attack"));
        // The call after the last bullet fires nothing and ends the burst: with n = 15, calls 1 to
        // 15 shoot and the 16th starts the rest.
        e.OnFireEvent();
        Assert.Equal(n, gun.shotsFired);
        Assert.False(e.anim.GetBool("Attack"));
        Assert.False(e.counterAttack);
        // The two waits straddle the three-second rest, with checks at 2.9 s and 3.1 s.
        f.W.Seconds(2.9f);
        Assert.False(e.counterAttack);
        f.W.Seconds(0.2f);
        Assert.True(e.counterAttack && e.anim.GetBool("Attack"));
        // The counter is back at zero, so the next burst has its full length.
        Assert.Equal(0, e.bulletCounter);
    }

    [Fact]
    public void An_alerted_gunner_fires_visible_bullets_that_hurt_the_player_only_on_contact()
    {
        var camp = f.Group("Camp");
        var victim = f.Enemy(camp, Task.Talk, new Vector3(3, 0, 0));
        var gunner = f.Enemy(camp, Task.Idle, new Vector3(0, 0, 0), counterAttack: true);
        f.W.Seconds(1f);
        // Being set to counter-attack isn't enough to open fire; until the alert the player keeps
        // full health.
        Assert.Equal(100f, f.Player.hitPoints);
        StoryFixture.Shoot(victim);
        f.W.Seconds(6f);
        var bullets = gunner.currentWeapon!.GetComponent<WeaponAI>()!.EffectBullet!;
        Assert.True(bullets.shots >= 10, $"{bullets.shots} shots");
        // At least one shot must hit and at least one must miss. The health check below therefore
        // tells damage per hit from damage per shot fired.
        Assert.InRange(bullets.hits, 1, bullets.shots - 1);
        Assert.Equal(100f - bullets.hits * StoryEnemies.ShotDamage, f.Player.hitPoints, 3);
        Assert.Equal(FigureMotion.Fire, gunner.GetComponent<FigureAnimator>()!.motion);
    }

    [Fact]
    public void The_mission_end_silences_alerts_and_switches_the_attack_off()
    {
        var camp = f.Group("Camp");
        var victim = f.Enemy(camp, Task.Talk, new Vector3(3, 0, 0));
        var other = f.Enemy(camp, Task.Idle, new Vector3(0, 0, 0), counterAttack: true);
        f.W.Frames(2);
        // The end is flagged before the shot, so the death falls in a finished mission and must
        // alert nobody.
        f.Hub.isMissionEnd = true;
        StoryFixture.Shoot(victim);
        f.W.Seconds(0.5f);
        Assert.False(other.IsAlert);
        other.OnFireEvent();
        Assert.False(other.anim!.GetBool("Attack"));
    }

    [Fact]
    public void The_helicopter_crew_turns_hostile_four_seconds_after_the_start()
    {
        var crew = f.Enemy(f.Group("Heli"), Task.Helicopter, new Vector3(0, 0, 0), counterAttack: true);
        // Six seconds are longer than the four-second delay, which proves that the delay runs from
        // the mission start and not from the spawn.
        f.W.Seconds(6f);
        Assert.False(crew.IsAlert);
        f.StartMission();
        f.W.Seconds(3.9f);
        Assert.False(crew.IsAlert);
        f.W.Seconds(0.2f);
        Assert.True(crew.IsAlert);
    }

    [Fact]
    public void A_target_counts_its_kill_at_once_and_the_statistic_four_seconds_later()
    {
        var stats = f.W.AddStats();
        // The total is compared with its starting value, so the test doesn't rely on the
        // statistics beginning at zero.
        int kills = stats.Kill;
        var e = f.Enemy(f.Group("Camp"), Task.Talk, new Vector3(0, 0, 0));
        var bystander = f.Enemy(f.Group("Other"), Task.Talk, new Vector3(5, 0, 0), target: false);
        f.W.Frames(2);
        StoryFixture.Shoot(e);
        f.W.Seconds(0.05f);
        Assert.Equal(1, f.Level.Killcount);
        Assert.Equal(kills, stats.Kill);
        // This ends 4.05 s after the shot, just past the delay of the statistic, while the level's
        // own count had already risen within 0.05 s.
        f.W.Seconds(4f);
        Assert.Equal(kills + 1, stats.Kill);
        Assert.False(e.weaponHand!.activeSelf);
        // A non-target's zones are untagged: a rifle shot there is a miss.
        Assert.All(bystander.GetComponentsInChildren<Morvane.AI.DamageManager>(), z => Assert.Equal("Untagged", z.tag));
    }

    [Fact]
    public void A_dead_hostage_taker_frees_the_civilians_of_the_level()
    {
        var e = f.Enemy(f.Group("Mill"), Task.Hostage, new Vector3(0, 0, 0), SniperAI.Weapon.Pistol);
        // The hostage has no link to his guard; his place under the level and his tag are all that
        // mark him as a civilian to free.
        var hostage = new GameObject("Hostage", f.Level.transform) { tag = SniperAI.CivilianTag };
        var ha = hostage.AddComponent<Animator>();
        ha.runtimeAnimatorController = SniperFigure.Controller();
        f.W.Frames(2);
        StoryFixture.Shoot(e);
        f.W.Seconds(0.1f);
        Assert.True(ha.GetBool("Free"));
    }

    [Fact]
    public void A_carried_weapon_rests_on_the_back_until_a_missile_man_is_alerted()
    {
        var camp = f.Group("Camp");
        var victim = f.Enemy(camp, Task.Talk, new Vector3(3, 0, 0));
        // Spawned directly because the placement must set Carried, which puts the weapon on the
        // back instead of in the hand.
        var e = StoryEnemies.Spawn(camp, new StoryEnemies.Placement("Missile", FigureOutfit.Guard, Task.Missile, SniperAI.Weapon.Rocket, Vector3.Zero, 0f) { Carried = true });
        f.W.Frames(2);
        Assert.Same(e.weaponCary, e.currentWeapon!.parent);
        StoryFixture.Shoot(victim);
        f.W.Seconds(0.1f);
        Assert.Same(e.weaponHand!.transform, e.currentWeapon.parent);
        Assert.False(e.IsWeaponCary);
    }
}
