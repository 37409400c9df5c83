/*
 * Checks how catalogue records combine their fixed fields with state held in preferences: upgrade
 * levels, discounts, ownership, selections and item counts. Small factories build many of the
 * records, and tests that touch stored state open a test world first. Two themes recur: a setter
 * must not store a position outside the list, and a getter must cope with a stored value that is
 * already out of range. Key texts are asserted literally because saved values are found by them,
 * so changing a key loses progress.
 */
namespace Morvane.Tests.Data;

/// <summary>The preference-backed rules of the catalogue records, on small hand-made records.</summary>
public class RecordRulesTests
{
    /// <summary>
    /// Values run 10, 20, 30 and so on, so a value shows its index. The parent Sniper_3 has number
    /// 2, the digit that starts the keys below.
    /// </summary>
    static ivUpgrade Track(int values, int startCash = 100, int factor = 5, InventoryType parent = InventoryType.Sniper_3)
        => new() { Name = "Zoom", StartCash = startCash, CashFactor = factor, Values = [.. Enumerable.Range(1, values).Select(i => i * 10)], parent = parent };

    [Fact]
    public void Track_keys_are_built_from_the_parent_number_and_name()
    {
        // No world is needed: the keys come from the record's fields alone.
        var t = Track(3);
        Assert.Equal("2Zoom_Upgrade", t.Unique);
        Assert.Equal("2Zoom_UpgradeUpgrade", t.IndexKey);
        Assert.Equal("2Zoom_UpgradeDiscountID", t.DiscountKey);
    }

    [Fact]
    public void Buying_past_the_last_level_keeps_the_track_at_its_top()
    {
        using var w = new GameTestWorld();
        var t = Track(4);
        t.Index = 3;
        Assert.False(t.IsUpgradRequired);
        t.Index = 4;
        // With four values the top index is 3, so the write of 4 and the step from there both end
        // at 3, where Next repeats the current value 40 in place of reading past the list.
        t.Index = t.Index + 1;
        Assert.Equal(3, t.Index);
        Assert.Equal(t.Value, t.Next);
        Assert.Equal(40, t.Value);
        Assert.Equal(40f, t.Last);
        t.Index = 1;
        Assert.True(t.IsUpgradRequired);
        Assert.Equal(30f, t.Next);
    }

    /// <summary>
    /// Base price is start plus factor times index, and a discount step is 5 percent: 100 + 5 × 3 =
    /// 115, less 11, gives 104.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 3, 2, 104)]   // base 115, discount (2 × 115 × 5) / 100 = 11
    [InlineData(100, 5, 0, 0, 100)]
    [InlineData(100, 5, 0, 1, 95)]
    [InlineData(19, 0, 0, 1, 19)]     // (1 × 19 × 5) / 100 = 0: truncation
    [InlineData(39, 0, 0, 3, 34)]     // (3 × 39 × 5) / 100 = 5.85 → 5
    [InlineData(100, 5, 2, 20, 0)]    // twenty steps take it all
    [InlineData(100, 5, 2, 57, 0)]    // a damaged step count reads as twenty, never a negative price
    public void Track_price_is_base_minus_truncated_discount(int start, int factor, int index, int steps, int cash)
    {
        using var w = new GameTestWorld();
        var t = Track(5, start, factor);
        t.Index = index;
        t.DiscountID = steps;
        Assert.Equal(cash, t.Cash);
    }

    [Fact]
    public void A_stored_level_beyond_the_values_reads_as_the_top_level_and_is_logged()
    {
        using var w = new GameTestWorld();
        var t = Track(3);
        // Writes the preference directly, past the setter. The read is limited to index 2 while
        // the stored 9 stays, as reading must not rewrite the save.
        w.Prefs.SetInt(t.IndexKey, 9);
        Assert.Equal(2, t.Index);
        Assert.Equal(30, t.Value);
        Assert.True(w.Log.Contains("2Zoom_Upgrade"));
        Assert.Equal(9, w.Prefs.GetInt(t.IndexKey));
    }

    [Theory]
    [InlineData(0, 0, false, true)]      // free skin: owned without a key
    [InlineData(1000, 20, false, true)]  // 100 percent off
    [InlineData(1000, 19, false, false)]
    [InlineData(1000, 0, true, true)]
    [InlineData(1000, 0, false, false)]
    public void A_skin_is_owned_when_bought_or_discounted_to_nothing(int price, int steps, bool bought, bool owned)
    {
        using var w = new GameTestWorld();
        var s = new Skin { Name = "Camo", CashPrice = price, DollarSKU = "skin_camo" };
        s.DiscountID = steps;
        if (bought) s.IsPurchased = true;
        Assert.Equal(owned, s.IsPurchased);
        // Twenty steps are the full 100 percent, hence the limit in the expected price.
        Assert.Equal(PriceRules.Apply(price, Math.Min(steps, 20)), s.DiscountCash);
    }

    [Fact]
    public void Skins_with_the_same_name_share_one_discount()
    {
        using var w = new GameTestWorld();
        var a = new Skin { Name = "Arctic", CashPrice = 2000, DollarSKU = "a" };
        var b = new Skin { Name = "Arctic", CashPrice = 4000, DollarSKU = "b" };
        a.DiscountID = 4;
        Assert.Equal(4, b.DiscountID);
        // Four steps take 20 percent: 4000 - 800 = 3200, although the discount was set on the
        // other skin.
        Assert.Equal(3200, b.DiscountCash);
        Assert.Equal(4, w.Prefs.GetInt("ArcticUpgrade"));
    }

    static Weapon Rifle(params int[] skinPrices)
    {
        var wpn = new Weapon { Name = "Hawk", TypeId = 1 };
        for (int i = 0; i < skinPrices.Length; i++) wpn.Skins.Add(new Skin { Name = $"Hawk {i}", CashPrice = skinPrices[i], DollarSKU = $"hawk_{i}" });
        // Complete derives ivType from TypeId, here Sniper_2, as loading a file does; the
        // ownership key contains that name.
        GameFile.Complete(new Game { Weapons = [wpn] });
        return wpn;
    }

    [Fact]
    public void A_weapon_costs_its_selected_skin_and_is_owned_when_that_is_free()
    {
        using var w = new GameTestWorld();
        var wpn = Rifle(300, 0, 5000);
        Assert.Equal(300, wpn.Cash);
        Assert.False(wpn.IsPurchased);
        wpn.SkinIndex = 1;
        Assert.Equal(0, wpn.Cash);
        Assert.True(wpn.IsPurchased);
        wpn.SkinIndex = 2;
        // The weapon passes its discount to the selected skin, so 5000 less 100 percent makes both
        // of them owned.
        wpn.DiscountID = 20;
        Assert.Equal(20, wpn.Skins[2].DiscountID);
        Assert.True(wpn.IsPurchased);
        Assert.True(wpn.Skins[2].IsPurchased);
    }

    [Fact]
    public void Weapon_ownership_key_uses_the_type_name()
    {
        using var w = new GameTestWorld();
        var wpn = Rifle(300);
        wpn.IsPurchased = true;
        Assert.Equal(1, w.Prefs.GetInt("HawkSniper_2"));
        Assert.True(wpn.IsPurchased);
    }

    [Fact]
    public void The_starter_rifle_stays_owned_after_a_bought_skin_is_selected()
    {
        using var w = new GameTestWorld();
        var wpn = Rifle(0, 2500);
        wpn.Skins[1].IsPurchased = true;
        wpn.SkinIndex = 1;
        // Selecting the bought skin raises the weapon's price to 2500, so ownership can no longer
        // follow from a zero price, and this test wrote no purchase for the weapon itself.
        Assert.Equal(2500, wpn.Cash);
        Assert.True(wpn.IsPurchased);
    }

    [Fact]
    public void Skin_and_pack_selections_outside_their_lists_are_refused_or_read_back_inside()
    {
        using var w = new GameTestWorld();
        var wpn = Rifle(300, 400);
        // A write outside the list is dropped, not clamped, so index 0 stays. A bad value already
        // stored is read as the nearest valid index: 7 gives 1, and -3 gives 0 for the pack.
        wpn.SkinIndex = 5;
        Assert.Equal(0, w.Prefs.GetInt(wpn.SkinIndexKey));
        w.Prefs.SetInt(wpn.SkinIndexKey, 7);
        Assert.Equal(1, wpn.SkinIndex);
        Assert.Equal(400, wpn.Cash);

        var kit = new Kit { Name = "Medikit", ivType = InventoryType.Health, ivGroup = InventoryGroup.Survival, Packs = [new Pack(), new Pack()] };
        w.Prefs.SetInt(kit.PackIndexKey, -3);
        Assert.Equal(0, kit.PackIndex);
        Assert.Null(new Kit().Icon);
    }

    /// <summary>
    /// Columns are level count, written number and stored number. Wrapping has to keep the result
    /// non-negative: C# gives -1 % 5 = -1, but 4 must be stored.
    /// </summary>
    public static TheoryData<int, int, int> LevelWrapCases => new()
    {
        { 5, 3, 3 },
        { 5, 5, 0 },    // past the last level starts the mission over
        { 5, 12, 2 },
        { 5, -1, 4 },
        { 0, 3, 0 },    // no levels: nothing to wrap to, and no division by zero
    };

    [Theory]
    [MemberData(nameof(LevelWrapCases))]
    public void The_current_level_is_stored_modulo_the_level_count(int levels, int write, int stored)
    {
        using var w = new GameTestWorld();
        var m = new Mission { Name = "Coast", Levels = [.. Enumerable.Range(0, levels).Select(i => new Level { Name = $"L{i}" })] };
        m.CurrentLevelNo = write;
        Assert.Equal(stored, w.Prefs.GetInt("CurrentLevelCoast"));
        Assert.Equal(stored, m.CurrentLevelNo);
        Assert.Equal(levels == 0 ? null : m.Levels[stored], m.CurrentLevel);
    }

    [Theory]
    [InlineData(0, false, 0, true)]     // free
    [InlineData(500, false, 0, false)]
    [InlineData(500, true, 0, true)]
    [InlineData(500, false, 7, true)]   // reached by level
    [InlineData(500, false, 6, false)]
    public void Gears_and_bullet_skins_are_owned_by_price_key_or_level(int price, bool bought, int playerLevel, bool owned)
    {
        using var w = new GameTestWorld();
        // Gear and bullet skins look at GameLevel, which is separate from the this_Level key of
        // the hunting profile.
        w.Prefs.SetInt("GameLevel", playerLevel);
        var gear = new grItem { Name = "Hood", Id = 4, GroupId = 1, Price = price, ReqLevel = 7 };
        var bullet = new Bullet { Name = "Tracer", Id = 4, Price = price, ReqLevel = 7 };
        if (bought) { gear.IsPurchased = true; bullet.IsPurchased = true; }
        Assert.Equal(owned, gear.IsPurchased);
        Assert.Equal(owned, bullet.IsPurchased);
        if (bought) Assert.Equal((1, 1), (w.Prefs.GetInt("Gears14"), w.Prefs.GetInt("BulletSkin4")));
    }

    [Fact]
    public void Writing_false_to_a_gear_owned_by_level_changes_nothing_visible()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("GameLevel", 10);
        var gear = new grItem { Id = 2, GroupId = 0, Price = 900, ReqLevel = 3 };
        gear.IsPurchased = false;
        Assert.True(gear.IsPurchased);
        // The default -1 tells a stored 0 from a missing key: false is written, but level 10 meets
        // the required 3 and still grants the gear.
        Assert.Equal(0, w.Prefs.GetInt("Gears02", -1));
    }

    [Theory]
    [InlineData(InventoryGroup.Survival, "MedikitSurvivalValue")]
    [InlineData(InventoryGroup.Weapon, "MedikitWeaponValue")]
    [InlineData((InventoryGroup)12, "Medikit12Value")]   // no member: the number
    public void Item_counts_are_keyed_by_name_and_group_name(InventoryGroup group, string key)
    {
        using var w = new GameTestWorld();
        var kit = new Kit { Name = "Medikit", ivGroup = group, DefaultValue = 2 };
        // The default 2 shows while the key is absent; adding 1 stores 3 under a key made of item
        // name, group name and "Value".
        Assert.Equal(2, kit.Value);
        kit.Value = kit.Value + 1;
        Assert.Equal(3, w.Prefs.GetInt(key));
    }
}
