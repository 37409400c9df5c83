/*
 * Covers the rifle from selection to the last round: which model is drawn, how upgrades set its
 * figures, firing, reloading and the ammunition text. Tests that need the game's gun data ask for
 * the fixture with its catalogue, and they write the selection or upgrade levels before Begin,
 * since the rifle takes its values from them at the start. Trigger and reload presses go through
 * the fixture's input, and simulated time then lets the weapon act on them.
 */
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

public class WeaponTests
{
    [Fact]
    public void The_rig_registers_its_parts_in_the_hub_and_draws_one_rifle()
    {
        using var f = new KitFixture();
        f.Begin();
        Assert.Same(f.Player, f.Hub.playerBody);
        Assert.Same(f.Rig.Weapons, f.Hub.P_Weapons);
        Assert.Same(f.Weapon, f.Hub.weaponBehave);
        Assert.Equal("Player", f.Rig.Root.tag);
        Assert.Equal("MainCamera", f.Rig.ViewCamera.tag);
        Assert.False(f.Rig.Agent.enabled);
        Assert.Equal(1, f.Rig.Rifles.Count(r => r.gameObject.activeSelf));
        Assert.Same(f.Rig.ViewCamera, Camera.main);
        // The indicator camera draws later and clears depth alone, so its markers lie over the
        // finished view and scenery cannot hide them. The layer checks below keep the markers from
        // being drawn by both cameras.
        Assert.True(f.Rig.IndicatorCamera.depth > f.Rig.ViewCamera.depth);
        Assert.Equal(CameraClearFlags.Depth, f.Rig.IndicatorCamera.clearFlags);
        Assert.True(f.Rig.IndicatorCamera.DrawsLayer(KitLayers.Markers));
        Assert.False(f.Rig.ViewCamera.DrawsLayer(KitLayers.Markers));
    }

    /// <summary>
    /// The store index counts from 0 while the type names count from 1, so index 3 must draw
    /// Sniper_4.
    /// </summary>
    [Theory]
    [InlineData(0, InventoryType.Sniper_1)]
    [InlineData(3, InventoryType.Sniper_4)]
    [InlineData(5, InventoryType.Sniper_6)]
    public void The_holder_draws_the_rifle_selected_in_the_store(int gunIndex, InventoryType type)
    {
        using var f = new KitFixture(catalogue: true);
        StatsManager.Instance!.currentGunIndex = gunIndex;
        f.Begin();
        Assert.Equal(type, f.Weapon.weaponType);
        // The holder's slot number is the same for each selection; what changes is the weapon type
        // inside that slot.
        Assert.Equal(PlayerWeapons.RifleNumber, f.Rig.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_ammunition_field_shows_for_every_rifle(int gunIndex)
    {
        using var f = new KitFixture(catalogue: true);
        var field = new GameObject("Bullet field");
        // Starting hidden makes the visible field the result of the update and not of its initial
        // state.
        field.SetActive(false);
        f.Input.BulletField = field;
        StatsManager.Instance!.currentGunIndex = gunIndex;
        f.Begin();
        f.Input.UpdateUIControlls();
        Assert.True(field.activeSelf);
    }

    /// <summary>
    /// The tracks end at level 4 or below, so a stored level 9 gives the same 10 rounds, 53 damage
    /// and 620 reach as level 4.
    /// </summary>
    [Theory]
    // upgrade level of every track -> magazine, damage, reach (the first rifle of the shipped game file)
    [InlineData(0, 5, 35f, 400f)]
    [InlineData(1, 6, 39f, 450f)]
    [InlineData(2, 7, 43f, 500f)]
    [InlineData(4, 10, 53f, 620f)]
    [InlineData(9, 10, 53f, 620f)]
    public void Magazine_damage_and_reach_follow_the_upgrade_levels(int level, int clip, float damage, float range)
    {
        using var f = new KitFixture(catalogue: true);
        // The keys are taken from the gun's own tracks, so the levels land where the game reads
        // them.
        var gun = XmlInventory.Instance!.GetCurrentWeapon(InventoryType.Sniper_1)!;
        // A stored level past the top of a track reads as the top.
        foreach (var track in new[] { gun.ClipSize, gun.Damage, gun.Range }) f.W.Prefs.SetInt(track.IndexKey, level);
        f.Begin();
        Assert.Equal(clip, f.Weapon.bulletsPerClip);
        // A hunt starts with a full magazine, and the reserve is counted in magazines, so a larger
        // clip also brings more spare rounds.
        Assert.Equal(clip, f.Weapon.bulletsLeft);
        Assert.Equal(clip * f.Weapon.reserveClips, f.Weapon.ammo);
        Assert.Equal(damage, f.Weapon.damage);
        Assert.Equal(range, f.Weapon.range);
    }

    [Fact]
    public void Holding_fire_shoots_at_the_fire_rate_and_the_hud_shows_the_rounds()
    {
        using var f = new KitFixture();
        var info = new GameObject("Bullets").AddComponent<Text>();
        f.Input.BulletInfo = info;
        f.Begin();
        var w = f.Weapon;
        Assert.Equal("5/20", info.text);
        f.Input.Shoot(true);
        // Shots fall at 0, 1 and 2 intervals, so 2.5 intervals give three. Stopping halfway keeps
        // the count clear of a frame that lands right on an interval. The reserve stays at 20
        // because firing takes from the magazine alone.
        f.W.Seconds(w.fireRate * 2.5f);
        Assert.Equal(3, w.ShotsFired);
        Assert.Equal(2, w.bulletsLeft);
        Assert.Equal("2/20", info.text);
        f.Input.Shoot(false);
        f.W.Seconds(w.fireRate * 2f);
        Assert.Equal(3, w.ShotsFired);
    }

    [Fact]
    public void An_empty_magazine_reloads_from_the_reserve_and_a_dry_reserve_stops_the_rifle()
    {
        using var f = new KitFixture();
        f.Begin();
        var w = f.Weapon;
        // One round loaded and three in reserve bring both the automatic reload and the dry end
        // within a few shots. The fields are written directly, so ReportAmmo is called to pass the
        // new counts on.
        w.ammo = 3;
        w.bulletsLeft = 1;
        w.ReportAmmo();
        f.Input.Shoot(true);
        f.W.Frames(2);
        Assert.Equal(0, w.bulletsLeft);
        f.Input.Shoot(false);
        // The trigger is already released, so the reload that starts here comes from the empty
        // magazine and not from another press.
        f.W.Seconds(w.fireRate + 0.1f);
        Assert.True(w.IsReloading);
        Assert.False(w.Fire());
        f.W.Seconds(w.reloadTime);
        Assert.False(w.IsReloading);
        // The reserve holds fewer rounds than the magazine takes, so all three move over and the
        // reserve ends at 0, not below.
        Assert.Equal((3, 0), (w.bulletsLeft, w.ammo));

        f.Input.Shoot(true);
        f.W.Seconds(w.fireRate * 4f);
        f.Input.Shoot(false);
        // One shot before the reload plus the three reloaded rounds. Four intervals leave time for
        // more, so it is the ammunition that ends the firing.
        Assert.Equal(4, w.ShotsFired);
        Assert.Equal(0, w.bulletsLeft);
        // Longer than a full reload, so one wrongly started on the empty reserve would have had
        // time to show up.
        f.W.Seconds(w.reloadTime + 1f);
        Assert.False(w.IsReloading);
        Assert.Equal(0, w.bulletsLeft);
    }

    /// <summary>
    /// The magazine holds 5. With 2 loaded, 3 come from the reserve: 20 - 3 = 17. With 2 in
    /// reserve, just those 2 are loaded. A full magazine or an empty reserve leaves both counts
    /// unchanged.
    /// </summary>
    [Theory]
    // rounds in the magazine, reserve -> after a reload press
    [InlineData(2, 20, 5, 17)]
    [InlineData(0, 2, 2, 0)]
    [InlineData(5, 20, 5, 20)]
    [InlineData(1, 0, 1, 0)]
    public void The_reload_key_tops_the_magazine_up_from_the_reserve(int left, int reserve, int expectLeft, int expectReserve)
    {
        using var f = new KitFixture();
        f.Begin();
        var w = f.Weapon;
        w.bulletsLeft = left;
        w.ammo = reserve;
        f.Input.Reload(true);
        f.W.Frames(2);
        f.Input.Reload(false);
        f.W.Seconds(w.reloadTime + 0.2f);
        Assert.Equal((expectLeft, expectReserve), (w.bulletsLeft, w.ammo));
    }

    [Fact]
    public void Fire_is_held_back_while_the_player_is_dead()
    {
        using var f = new KitFixture();
        f.Begin();
        f.Player.ApplyDamage(1000f);
        // The trigger stays down for a full second, so a rifle that ignored death would have fired
        // at least once.
        f.Input.Shoot(true);
        f.W.Seconds(1f);
        Assert.Equal(0, f.Weapon.ShotsFired);
    }
}
