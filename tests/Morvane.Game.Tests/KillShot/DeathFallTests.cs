/*
 * Checks the timing of an animal's collapse by sampling its model while the simulation runs. Both
 * tests kill a target, one with direct zone damage and one through an armed bullet camera, then
 * hand over to AssertFalls on the frame of death. That helper takes its own call time as the
 * moment of death, so a late call would make the fall look faster than it was.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.KillShot;

/// <summary>A lethal hit drops the animal at once: no corpse left standing, whether the rifle or the bullet camera killed it.</summary>
public class DeathFallTests
{
    /// <summary>
    /// World height of the body's own up axis: 1 upright, 0 flat on its side. Below 0.3 means
    /// tipped more than about 72 degrees.
    /// </summary>
    static float Up(AnimalModel m) => Vector3.Transform(Vector3.UnitY, m.body!.rotation).Y;
    static float Height(AnimalAI a, AnimalModel m) => m.body!.position.Y - a.transform.position.Y;

    /// <summary>Follows the body from the lethal frame: when it has dropped, when it lies on its side, and whether it stays down.</summary>
    static void AssertFalls(HuntScene h, AnimalAI a)
    {
        var model = a.GetComponent<AnimalModel>()!;
        float standing = model.bodyHeight;
        float died = Time.time;
        float? dropped = null, lying = null;
        Assert.True(h.T.RunUntil(() =>
        {
            float t = Time.time - died;
            // Only the first crossing is kept, so a later bounce cannot move the recorded time.
            if (dropped == null && Height(a, model) < standing * 0.85f) dropped = t;
            if (lying == null && Up(model) < 0.3f) lying = t;
            // Running past the settle time lets the last asserts see the resting pose, which
            // catches a body that rises again.
            return lying != null && t > AnimalRig.DeathSettleSeconds + 0.2f;
        }, 10f), "the body never lay down");
        // A null time compares as false, so a body that never sagged fails here too.
        Assert.True(dropped < 0.2f, $"the body first sagged {dropped:F2} s after the hit");
        Assert.True(lying < 0.65f, $"the body was on its side only {lying:F2} s after the hit");
        Assert.Equal(1f, a.GetComponent<AnimalRig>()!.deathProgress);
        Assert.True(Up(model) < 0.2f && Height(a, model) < model.lyingHeight * 1.6f, $"it got up again: up {Up(model):F2}, height {Height(a, model):F2}");
    }

    [Theory]
    [InlineData(0, "Zone Neck")]    // whitetail
    [InlineData(1, "Zone Body")]    // boar
    [InlineData(8, "Zone Head")]    // bear
    [InlineData(9, "Zone Neck")]    // snow leopard
    public void A_lethal_rifle_hit_drops_the_body_within_a_fifth_of_a_second_and_it_lies_on_its_side_soon_after(int card, string zone)
    {
        using var h = HuntScene.Load(card: card, environment: false).Play();
        var a = h.Animals[0];
        h.T.Seconds(1f);
        var model = a.GetComponent<AnimalModel>()!;
        model.zones.First(z => z.name == zone).ApplyDamage(500f, null, false, InventoryType.None);
        Assert.False(a.IsAlive);
        AssertFalls(h, a);
    }

    [Fact]
    public void A_bullet_camera_kill_drops_the_body_as_soon_as_the_bullet_is_in()
    {
        using var h = HuntScene.Load(environment: false).Play();
        var input = h.Player.GetComponent<InputControl>()!;
        var target = h.Animals[0];
        input.zoomHold = true;
        Assert.True(h.T.RunUntil(() =>
        {
            // Aiming is repeated on each check until the camera arms, because one aim may not hold
            // on the target.
            h.Script("aim-at target", 1f);
            return h.Player.IsActionCamera;
        }, 8f), "the bullet camera never armed");
        input.Shoot(true);
        h.T.Frames(2);
        input.Shoot(false);
        Assert.True(h.T.RunUntil(() => !target.IsAlive, 40f), "the bullet never killed");
        AssertFalls(h, target);
    }
}
