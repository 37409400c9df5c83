/*
 * Covers the knife as a second weapon beside the rifle: its reach and arc, one swing per press,
 * what the HUD and rifle do while it is drawn, and the story button with its warning. The first
 * tests add a PlayerKnife to the rig themselves, and the story test gets one from StoryKnife.Arm.
 * Drawing swaps the weapon in hand, after which the same fire input that would shoot the rifle
 * swings the knife instead. Frames are run after each input so the components can act on it before
 * the asserts.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.FirstPerson;

public sealed class KnifeTests
{
    /// <summary>
    /// Adds the knife before Begin so it goes through the rig's first frames with everything else,
    /// then draws it and runs one more frame for the swap to take effect.
    /// </summary>
    static PlayerKnife Draw(KitFixture f)
    {
        var knife = f.Rig.Root.AddComponent<PlayerKnife>();
        f.Begin();
        knife.Draw(true);
        f.W.Frames(1);
        return knife;
    }

    [Theory]
    [InlineData(1.5f, 0f, true)]
    [InlineData(2.5f, 0f, true)]     // the near end of the body within reach
    [InlineData(1.6f, 35f, true)]    // off to one side, still in front
    [InlineData(3.3f, 0f, false)]    // a step too far
    [InlineData(1.6f, 90f, false)]   // beside the player, not in front
    [InlineData(1.8f, 180f, false)]  // behind
    public void A_swing_strikes_an_enemy_in_reach_in_front_and_nothing_else(float distance, float bearing, bool struck)
    {
        using var f = new KitFixture();
        var knife = Draw(f);
        // Bearing 0 is straight ahead along +Z and 90 is to the right: 1.6 units at 35 degrees
        // lands at about x 0.92, z 1.31. The distance is to the body's centre. Its box is 1.2
        // deep, so straight ahead at 2.5 the near face is 1.9 away and is struck, while at 3.3 it
        // is 2.7 away and is missed.
        var at = new Vector3(MathF.Sin(bearing * MathX.Deg2Rad), 0, MathF.Cos(bearing * MathX.Deg2Rad)) * distance;
        var enemy = f.AddEnemy(at.Z, target: false, x: at.X);
        int cash = f.Hub.rewardCash;
        f.Input.Shoot(true);
        f.W.Frames(2);
        f.Input.Shoot(false);
        Assert.Equal(1, knife.Swings);
        Assert.Equal(!struck, enemy.IsAlive);
        Assert.Equal(struck ? enemy : null, knife.LastStruck);
        Assert.Equal(struck, f.Hub.rewardCash > cash);
        // The rifle stayed silent.
        Assert.Equal(0, f.Weapon.ShotsFired);
    }

    [Fact]
    public void Holding_fire_swings_once_and_each_new_press_swings_again_after_the_last_swing_ends()
    {
        using var f = new KitFixture();
        var knife = Draw(f);
        var near = f.AddEnemy(1.4f, target: false);
        // Enough health to outlive both blows, so each one's damage can be read off as a plain
        // subtraction.
        near.Health = 400f;
        f.Input.Shoot(true);
        f.W.Seconds(1.5f);
        Assert.Equal(1, knife.Swings);
        Assert.Equal(400f - knife.damage, near.Health, 3);
        f.Input.Shoot(false);
        // The release needs a frame of its own, or the input would look held throughout and no new
        // press would be seen.
        f.W.Frames(1);
        f.Input.Shoot(true);
        f.W.Frames(2);
        f.Input.Shoot(false);
        Assert.Equal(2, knife.Swings);
        Assert.Equal(400f - 2 * knife.damage, near.Health, 3);
    }

    [Fact]
    public void The_drawn_knife_hides_the_rifle_and_the_ammunition_and_the_rifle_comes_back_as_it_was()
    {
        using var f = new KitFixture();
        var field = new GameObject("Bullet field");
        // Assigned before the knife is drawn, since drawing is what hides it.
        f.Input.BulletField = field;
        var knife = Draw(f);
        var rifle = f.Weapon;
        Assert.Equal(PlayerWeapons.KnifeNumber, f.Rig.Weapons.DrawnNumber);
        Assert.False(rifle.gameObject.activeSelf);
        Assert.False(field.activeSelf);
        // No scope with a knife.
        f.Input.Zoom(true);
        f.W.Frames(2);
        Assert.False(f.Player.IsZoomed);
        knife.Draw(false);
        f.W.Frames(1);
        Assert.Equal(PlayerWeapons.RifleNumber, f.Rig.Weapons.DrawnNumber);
        Assert.True(rifle.gameObject.activeSelf);
        Assert.Same(rifle, f.Weapon);
        Assert.True(field.activeSelf);
        // Nothing was fired, so a full magazine shows the swap cost no rounds.
        Assert.Equal(rifle.bulletsPerClip, rifle.bulletsLeft);
    }

    [Fact]
    public void K_draws_and_puts_away_the_knife_while_the_hunt_runs()
    {
        using var f = new KitFixture();
        var knife = f.Rig.Root.AddComponent<PlayerKnife>();
        f.Begin();
        Input.State.SetKey(KeyCode.K, true);
        f.W.Frames(1);
        Input.State.SetKey(KeyCode.K, false);
        f.W.Frames(1);
        // Checked after the key has gone up again: the press toggles the knife and the release
        // must not toggle it back.
        Assert.True(knife.Drawn);
        Input.State.SetKey(KeyCode.K, true);
        f.W.Frames(1);
        Input.State.SetKey(KeyCode.K, false);
        f.W.Frames(1);
        Assert.False(knife.Drawn);
    }
}

public sealed class KnifeButtonTests
{
    [Fact]
    public void The_story_knife_button_draws_the_knife_lights_up_and_the_warning_shows_only_while_someone_closes_in_unarmed()
    {
        using var f = new KitFixture();
        f.Begin();
        var knife = StoryKnife.Arm()!;
        Assert.NotNull(knife);
        var button = f.HudPanel.transform.Find(StoryKnife.ButtonName)!.GetComponent<Button>()!;
        var warning = f.HudPanel.transform.Find(StoryKnife.WarningName)!.gameObject;
        var ring = button.transform.Find("On")!.gameObject;
        var label = button.transform.Find("Label")!.GetComponent<Text>()!;
        // Arming again must hand back the same knife and add no second button to the HUD.
        Assert.Same(knife, StoryKnife.Arm());
        Assert.Single(f.HudPanel.GetComponentsInChildren<KnifeButtonView>(includeInactive: true));
        f.W.Frames(1);
        Assert.False(ring.activeSelf);
        Assert.Equal(Localization.Get(StoryKnife.KnifeKey), label.text);
        button.onClick.Invoke();
        f.W.Frames(1);
        Assert.True(knife.Drawn);
        Assert.True(ring.activeSelf);
        Assert.Equal(Localization.Get(StoryKnife.RifleKey), label.text);

        button.onClick.Invoke();
        f.W.Frames(1);
        Assert.False(knife.Drawn);

        // A sentry walking up: the warning shows while the rifle is out, not once the knife is drawn.
        var guard = StoryEnemies.Spawn(new GameObject("Hide").transform, new StoryEnemies.Placement("Sentry", FigureOutfit.Guard,
            SniperAI.Task.Idle, SniperAI.Weapon.Rifle, new Vector3(-8, 0, 3), 90f) { Target = false });
        var close = guard.gameObject.AddComponent<CloseSentry>();
        close.sentry = guard;
        close.delay = 0f;
        f.W.Frames(2);
        // The sentry is already set to close in with no delay, but the warning stays off until the
        // mission has started.
        Assert.False(warning.activeSelf);
        f.Hub.isMissionStart = true;
        Assert.True(f.W.RunUntil(() => warning.activeSelf, 3f), "no warning while the sentry closes in");
        // Each click toggles the knife, so the steps depend on the count so far: this one draws
        // it, the next puts it away, and the one after the sentry arrives draws it again for the
        // blow.
        button.onClick.Invoke();
        f.W.Frames(1);
        Assert.False(warning.activeSelf);
        button.onClick.Invoke();
        f.W.Frames(1);
        Assert.True(warning.activeSelf);
        // Knifed, he is no threat any more.
        Assert.True(f.W.RunUntil(() => close.Arrived, 15f));
        button.onClick.Invoke();
        f.AimAt(guard.transform.position + new Vector3(0, 1.2f, 0));
        // Swing is called directly and returns the enemy it struck, so the sentry must have
        // arrived within reach and the view must already be on him.
        Assert.Same(guard, knife.Swing());
        f.W.Frames(2);
        Assert.False(warning.activeSelf);
    }
}
