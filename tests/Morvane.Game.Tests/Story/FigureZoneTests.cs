/*
 * Fires test rays at a posed figure and checks which damage zone they meet first. The torso test
 * keeps a guard moving through world frames and shoots at chest and belly from a given bearing;
 * the knee test shoots once at a figure that stays where it is. The rays only query the physics
 * world and apply no damage, so the guard's health stays a fixed yardstick. Both tests depend on
 * frames having run, so that joints and colliders match the pose before a ray is cast.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

/// <summary>Where a shot at a person lands: a clean hit on the chest or belly kills, whatever the pose and side.</summary>
public sealed class FigureZoneTests : IDisposable
{
    readonly GameTestWorld w = new();
    public void Dispose() => w.World.Dispose();

    [Theory]
    [InlineData(FigureMotion.Walk, 0f)]
    [InlineData(FigureMotion.Walk, 45f)]
    [InlineData(FigureMotion.Walk, 90f)]
    [InlineData(FigureMotion.Walk, 135f)]
    [InlineData(FigureMotion.Walk, 270f)]
    [InlineData(FigureMotion.Run, 90f)]
    [InlineData(FigureMotion.Aim, 0f)]
    [InlineData(FigureMotion.Aim, 30f)]
    [InlineData(FigureMotion.Aim, 90f)]
    [InlineData(FigureMotion.Fire, 330f)]
    [InlineData(FigureMotion.Idle, 90f)]
    [InlineData(FigureMotion.Talk, 60f)]
    [InlineData(FigureMotion.PhoneCall, 270f)]
    public void A_body_shot_kills_even_where_an_arm_lies_across_the_chest(FigureMotion motion, float bearing)
    {
        var go = FigureBuilder.Create("Guard", FigureOutfit.Guard, Vector3.Zero, 0f, FigureWeapon.Rifle);
        var enemy = go.AddComponent<Enemy>();
        enemy.TargetEnemy = true;
        var f = go.GetComponent<HumanFigure>()!;
        var anim = go.GetComponent<FigureAnimator>()!;
        anim.motion = motion;
        // Walk and Run need real movement of the object to show their stride; the other motions
        // are tested on the spot.
        float speed = motion switch { FigureMotion.Walk => 1.4f, FigureMotion.Run => 4f, _ => 0f };
        // The shooter stands 120 m off at a standing eye height of 1.6 m. Bearing 0 is straight in
        // front of the guard, 90 is his right side, 270 his left.
        var from = new Vector3(MathF.Sin(bearing * MathX.Deg2Rad), 0, MathF.Cos(bearing * MathX.Deg2Rad)) * 120f + new Vector3(0, 1.6f, 0);
        for (int frame = 0; frame < 90; frame++)
        {
            go.transform.position += new Vector3(0, 0, speed * GameTestWorld.Dt);
            w.Frames(1);
            // Skips the first 30 frames while the pose settles, then samples frames 30, 36 and so
            // on to 84: ten moments of the stride, so an arm swinging across the torso is met in
            // different places.
            if (frame < 30 || frame % 6 != 0) continue;
            // The chest's middle and the belly above the belt, as a player aims at them.
            var chest = f[Joint.Chest].position + Vector3.Transform(new Vector3(0, 0.1f, 0), f[Joint.Chest].rotation);
            var belly = f[Joint.Spine].position + Vector3.Transform(new Vector3(0, 0.06f, 0), f[Joint.Spine].rotation);
            foreach (var aim in new[] { chest, belly })
            {
                var dir = Vector3.Normalize(aim - from);
                Assert.True(Physics.Raycast(from, dir, out var hit, 200f), $"{motion} from {bearing}: the shot missed the figure");
                // A collider without a damage zone, whatever it belongs to, would swallow the
                // shot, so it counts as a failure just like a miss.
                var zone = hit.collider.GetComponent<DamageManager>();
                Assert.True(zone != null, $"{motion} from {bearing}: the shot stopped on {hit.collider.name}");
                // The rule is about the result, not the part: an arm in the way is fine as long as
                // its multiplier still makes the hit deadly.
                Assert.True(zone!.damageMultiplier * HitRules.ZoneDamage >= enemy.Health,
                    $"{motion} from {bearing}, frame {frame}: a torso shot landed on {hit.collider.name} ({zone.currentPart}) and does not kill");
            }
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_shot_at_the_knee_is_a_leg_hit_at_half_damage(float bearing)
    {
        var go = FigureBuilder.Create("Guard", FigureOutfit.Guard, Vector3.Zero, 0f, FigureWeapon.Rifle);
        var f = go.GetComponent<HumanFigure>()!;
        w.Frames(5);
        var from = new Vector3(MathF.Sin(bearing * MathX.Deg2Rad), 0, MathF.Cos(bearing * MathX.Deg2Rad)) * 120f + new Vector3(0, 1.6f, 0);
        // From bearing 90 the right leg is on the shooter's side and may take the ray meant for
        // the left knee. That still passes, since the check asks for a leg, not for which one.
        var knee = f[Joint.KneeL].position;
        Assert.True(Physics.Raycast(from, Vector3.Normalize(knee - from), out var hit, 200f));
        var zone = hit.collider.GetComponent<DamageManager>()!;
        Assert.Equal(BodyPart.Leg, zone.currentPart);
        Assert.Equal(AnimalModelFactory.LegMultiplier, zone.damageMultiplier);
    }
}
