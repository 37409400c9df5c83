/*
 * Checks who counts as a target for two player aids: the floating markers and the bullet camera.
 * All tests but the last build a Scene, which starts the fixture and sets the kill counts; its
 * Place must come next, as it puts one person down range and records the body and chest point that
 * the test then watches or aims at. The last test uses KillShotScene instead and follows a real
 * shot through the flight to the completed level. Time moves only when a test steps it, so a
 * change to input or markers is given a frame or two before its effect is read.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.FirstPerson;
using Morvane.Tests.KillCam;
using Xunit;

namespace Morvane.Tests.Story;

/// <summary>Patrols are targets like the task-driven enemies: the markers float over them and their deciding kill plays the bullet camera; civilians never.</summary>
public sealed class ShotTargetTests
{
    public enum Kind { TaskDriven, Patrol, Civilian }

    sealed class Scene : IDisposable
    {
        public KitFixture F { get; } = new();
        public LevelContol Level { get; }
        public Component Person { get; private set; } = null!;
        public Vector3 Chest { get; private set; }

        public Scene(int totalKill, int kills)
        {
            Level = GameTestWorld.AddInactive<LevelContol>("Level", l =>
            {
                l.totalKill = totalKill;
                (l.negX, l.posX, l.negY, l.posY) = (-90f, 90f, -60f, 60f);
            });
            F.Begin();
            // Written after Begin, so nothing that runs while the fixture starts can overwrite the
            // count the test asked for.
            Level.Killcount = kills;
        }

        /// <summary>
        /// Call this before reading Person or Chest, since Person is null until then. Chest is a
        /// snapshot taken before the two frames below run, so it doesn't follow a body that moves
        /// later.
        /// </summary>
        public void Place(Kind kind, float distance = 60f)
        {
            var at = new Vector3(0, 0, distance);
            switch (kind)
            {
                case Kind.TaskDriven:
                    var e = F.AddEnemy(distance, true, 0f, "Poacher");
                    Person = e;
                    Chest = KitFixture.BodyOf(e);
                    break;
                case Kind.Patrol:
                    var p = ShipEnemies.Spawn(Level.transform, new ShipEnemies.Setup("Dock guard", CoastOutfits.DockGuard, at, 180f));
                    Person = p;
                    Chest = ZoneCentre(p.gameObject);
                    break;
                default:
                    var r = Roamers.Spawn(Level.transform, new RoumerWalk.Setup(RoumerType.Idle, CivilianOutfits.DockWorker, at, 180f));
                    Person = r;
                    Chest = ZoneCentre(r.gameObject);
                    break;
            }
            F.W.Frames(2);
        }

        // The biggest collider of the body (the chest), whatever its zones are called.
        static Vector3 ZoneCentre(GameObject body)
        {
            // Triggers and colliders on the root itself are skipped, so the answer comes from a
            // solid child part. The strict comparison keeps the first of equals: volumes 0.02,
            // 0.05, 0.05 give the second collider.
            Collider? best = null;
            foreach (var c in body.GetComponentsInChildren<Collider>())
            {
                if (c.isTrigger || c.transform == body.transform) continue;
                if (best == null || Volume(c.bounds) > Volume(best.bounds)) best = c;
            }
            // The body needs at least one solid child collider; without one, best is still null
            // and this line throws.
            return best!.bounds.center;
        }

        static float Volume(Bounds b) => b.size.X * b.size.Y * b.size.Z;

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(Kind.TaskDriven, true)]
    [InlineData(Kind.Patrol, true)]
    [InlineData(Kind.Civilian, false)]
    public void The_markers_float_over_targets_of_either_kind_while_they_stand_and_never_over_a_civilian(Kind kind, bool marked)
    {
        // Two kills are needed and none is made, so the person isn't the deciding target and a
        // marker can't depend on that.
        using var s = new Scene(totalKill: 2, kills: 0);
        s.Place(kind);
        Assert.DoesNotContain(Indicator.Shown, m => ReferenceEquals(m.Owner, s.Person));

        GameController.RaiseIndicator(true);
        s.F.W.Frames(2);
        // Markers are matched by owner reference, so one that belongs to somebody else can't
        // satisfy or spoil the check.
        Assert.Equal(marked, Indicator.Shown.Any(m => ReferenceEquals(m.Owner, s.Person)));

        GameController.RaiseIndicator(false);
        s.F.W.Frames(1);
        Assert.DoesNotContain(Indicator.Shown, m => ReferenceEquals(m.Owner, s.Person));
    }

    [Fact]
    public void A_fallen_patrol_loses_his_marker_and_later_marker_switches_leave_him_unmarked()
    {
        using var s = new Scene(totalKill: 2, kills: 0);
        s.Place(Kind.Patrol);
        var guard = (ShipEnemy)s.Person;
        GameController.RaiseIndicator(true);
        s.F.W.Frames(2);
        Assert.Contains(Indicator.Shown, m => ReferenceEquals(m.Owner, guard));
        guard.getDamage(HitRules.OtherDamage);
        s.F.W.Frames(1);
        Assert.True(guard.Dead);
        Assert.DoesNotContain(Indicator.Shown, m => ReferenceEquals(m.Owner, guard));
        // Switching the markers on again shows that death keeps him unmarked, not just that his
        // first marker was removed.
        GameController.RaiseIndicator(true);
        s.F.W.Frames(1);
        Assert.DoesNotContain(Indicator.Shown, m => ReferenceEquals(m.Owner, guard));
    }

    /// <summary>
    /// A target arms the camera when kills + 1 equals totalKill: 3 and 2 arm it, while 3 and 1
    /// leave another man standing. The civilian row has the deciding count, 1 and 0, so only his
    /// kind can keep the camera off.
    /// </summary>
    [Theory]
    [InlineData(Kind.TaskDriven, 1, 0, true)]
    [InlineData(Kind.TaskDriven, 3, 1, false)]
    [InlineData(Kind.Patrol, 1, 0, true)]    // the level's last target
    [InlineData(Kind.Patrol, 3, 2, true)]
    [InlineData(Kind.Patrol, 3, 1, false)]   // targets left: his kill must not end the mission
    [InlineData(Kind.Civilian, 1, 0, false)]
    public void The_zoomed_crosshair_arms_the_bullet_camera_on_the_deciding_target_of_either_kind_and_never_on_a_civilian(Kind kind, int totalKill, int kills, bool armed)
    {
        using var s = new Scene(totalKill, kills);
        s.Place(kind);
        s.F.AimAt(s.Chest);
        Assert.False(s.F.Player.IsActionCamera, "armed before the zoom");
        s.F.Input.Zoom(true);
        // The same point is aimed at again, so the zoom is the only difference from the unarmed
        // check above.
        s.F.AimAt(s.Chest);
        Assert.Equal(armed, s.F.Player.IsActionCamera);
        if (armed) Assert.True(s.F.Player.AimsAtVital);
        s.F.Input.Zoom(false);
        s.F.W.Frames(2);
        Assert.False(s.F.Player.IsActionCamera);
    }

    [Fact]
    public void A_dead_patrol_under_the_crosshair_does_not_arm_the_bullet_camera()
    {
        using var s = new Scene(totalKill: 1, kills: 0);
        s.Place(Kind.Patrol);
        var guard = (ShipEnemy)s.Person;
        var chest = s.Chest;
        guard.getDamage(HitRules.OtherDamage);
        // The count goes back to 0 in case his death raised it. One kill is then still missing, as
        // for a living last target, and only his being dead can keep the camera off.
        s.Level.Killcount = 0;
        s.F.Input.Zoom(true);
        s.F.AimAt(chest);
        Assert.False(s.F.Player.IsActionCamera);
    }

    [Fact]
    public void The_deciding_shot_on_the_last_patrol_plays_the_bullet_camera_whose_end_completes_the_level()
    {
        using var s = KillShotScene.Load(distance: 40f);
        var guard = ShipEnemies.Spawn(s.Level.transform, new ShipEnemies.Setup("Dock guard", CoastOutfits.DockGuard, new Vector3(4f, 0, 45f), 180f));
        s.T.Frames(2);
        // The animal is down already: the guard is the level's last target.
        s.Level.totalKill = s.Level.Killcount + 1;
        s.Animal.IsAlive = false;
        var chest = guard.GetComponentsInChildren<HitPoint>().Select(h => h.GetComponent<Collider>()!).OrderByDescending(c => c.bounds.size.X * c.bounds.size.Y * c.bounds.size.Z).First().bounds.center;
        var look = s.Player.look!;
        // With smoothing at zero the angles set below take effect without easing in.
        look.smoothing = 0f;
        var dir = chest - look.transform.position;
        // Yaw comes from the ground direction and pitch from height over ground distance, negated
        // because looking up is a negative angle. For dir (4, -0.5, 45) that gives a yaw of about
        // 5.1 degrees and a pitch of about +0.6, slightly down.
        look.rotationX = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        look.rotationY = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg;
        s.T.Frames(2);
        s.Input.zoomHold = true;
        Assert.True(s.T.RunUntil(() => s.Player.IsOnDecidingTarget, 3f), $"the guard never armed the bullet camera (aim at {s.Player.CrosshairPoint})");
        s.Input.Shoot(true);
        s.T.Frames(2);
        s.Input.Shoot(false);
        bool closeUp = false;
        // The flag latches with |=, because the close-up is only a phase of the flight and may be
        // over when Fly returns.
        s.Fly(() => closeUp |= s.Bullet.IsCloseUp);
        Assert.True(closeUp, "the flight never reached the close-up");
        Assert.True(guard.Dead);
        Assert.True(s.Hud.isLevelComplete);
        Assert.False(s.Bullet.gameObject.activeSelf);
    }
}
