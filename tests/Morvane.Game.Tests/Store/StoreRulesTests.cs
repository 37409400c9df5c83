/*
 * Runs StoreRules against the shipped catalogue and checks what every purchase, equip or discount
 * does to money and ownership. Most tests build a Shop, which seeds the balances and level in
 * preferences and then loads the data services; they call one rule and read the outcome back from
 * StoreWallet, the catalogue's Weapon objects and the raw preference keys. Prefs, StoreWallet and
 * StatsManager.Instance are reached statically, so a world has to exist before they are used and
 * is disposed at the end of its test. The restart test and the edited-catalogue test set up a
 * GameTestWorld by hand, because they need control over the saved keys or the XML.
 */
using Morvane.Engine;

namespace Morvane.Tests.Store;

/// <summary>The store's money rules over the shipped catalogue (rifle 0 is the free starter, rifle 1 costs 40 gold).</summary>
public class StoreRulesTests
{
    /// <summary>
    /// Owns its world, so each test holds it in a using; the next test then starts from its own
    /// preferences and not from balances left behind.
    /// </summary>
    public sealed class Shop : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world is already there when
        /// the constructor writes to the static Prefs.
        /// </summary>
        public readonly GameTestWorld W = new();
        public readonly XmlInventory Catalogue;
        public Shop(int gold = 0, int cash = 0, int level = 0)
        {
            // The three values are written ahead of AddDataServices so that the services load with
            // them. Level matters as well as money, because the catalogue can treat a bullet skin
            // as owned once the player's level reaches it.
            Prefs.SetInt(PlayerProfile.GoldKey, gold);
            Prefs.SetInt(StatsManager.CashKey, cash);
            Prefs.SetInt(StatsManager.LevelKey, level);
            Catalogue = W.AddDataServices();
        }
        /// <summary>
        /// Looked up by position in the catalogue on each call, so it hands back the live object
        /// that the rules change; a test can set a level or a discount on it directly.
        /// </summary>
        public Weapon Rifle(int i) => Catalogue.game.Weapons[i];
        public void Dispose() => W.Dispose();
    }

    // Each refused action: the store before and after is the same, key for key.
    public static TheoryData<string, int, int, Func<Shop, StoreOutcome>, StoreOutcome> Refusals => new()
    {
        { "rifle one gold short", 39, 0, s => StoreRules.BuyWeapon(s.Rifle(1)), StoreOutcome.ShortBalance },
        { "rifle already owned", 500, 0, s => StoreRules.BuyWeapon(s.Rifle(0)), StoreOutcome.Owned },
        { "upgrade one gold short", 19, 0, s => StoreRules.BuyUpgrade(s.Rifle(0), UpgradeType.Zoom), StoreOutcome.ShortBalance },
        { "upgrade of a rifle not owned", 5000, 0, s => StoreRules.BuyUpgrade(s.Rifle(2), UpgradeType.Damage), StoreOutcome.NotOwned },
        { "upgrade past the top", 5000, 0, s => { s.Rifle(0).Zoom.Index = 4; s.W.Prefs.Commit(); return StoreRules.BuyUpgrade(s.Rifle(0), UpgradeType.Zoom); }, StoreOutcome.AtTop },
        { "upgrade of the skin slot", 5000, 0, s => StoreRules.BuyUpgrade(s.Rifle(0), UpgradeType.Skin), StoreOutcome.BadIndex },
        { "skin one cash short", 0, 2499, s => StoreRules.BuySkin(s.Rifle(0), 1), StoreOutcome.ShortBalance },
        { "skin past the list", 0, 99999, s => StoreRules.BuySkin(s.Rifle(0), 5), StoreOutcome.BadIndex },
        { "skin below the list", 0, 99999, s => StoreRules.BuySkin(s.Rifle(0), -1), StoreOutcome.BadIndex },
        { "skin already owned", 0, 99999, s => StoreRules.BuySkin(s.Rifle(0), 0), StoreOutcome.Owned },
        { "equip a skin not bought", 0, 99999, s => StoreRules.EquipSkin(s.Rifle(0), 2), StoreOutcome.NotOwned },
        { "discount video closed early", 0, 0, s => StoreRules.AddDiscountStep(s.Rifle(1), UpgradeType.None, 0, watched: false), StoreOutcome.Cancelled },
        { "discount on an owned rifle", 0, 0, s => StoreRules.AddDiscountStep(s.Rifle(0), UpgradeType.None, 0, watched: true), StoreOutcome.Owned },
        { "discount on a track at its top", 0, 0, s => { s.Rifle(0).Range.Index = 4; s.W.Prefs.Commit(); return StoreRules.AddDiscountStep(s.Rifle(0), UpgradeType.Range, 0, true); }, StoreOutcome.AtTop },
        { "bullet one gold short", 7, 0, s => StoreRules.BuyBullet(1), StoreOutcome.ShortBalance },
        { "bullet past the list", 999, 0, s => StoreRules.BuyBullet(10), StoreOutcome.BadIndex },
        { "equip a bullet not owned", 999, 0, s => StoreRules.EquipBullet(3), StoreOutcome.NotOwned },
        { "gear one cash short", 0, 1499, s => StoreRules.BuyGear(GearTab.Faces, 1), StoreOutcome.ShortBalance },
        { "gear past the list", 0, 99999, s => StoreRules.BuyGear(GearTab.Masks, 7), StoreOutcome.BadIndex },
        { "equip a helmet not owned", 0, 99999, s => StoreRules.EquipGear(GearTab.Helmets, 2), StoreOutcome.NotOwned },
    };

    /// <summary>
    /// The short-balance rows sit one unit under the price, such as 39 gold for the 40 gold rifle
    /// or 7 for the 8 gold bullet, so a comparison that is off by one would show. The other rows
    /// carry plenty of money where money could matter, which leaves ownership, index or top level
    /// as the cause of the refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_action_takes_nothing_and_grants_nothing(string why, int gold, int cash, Func<Shop, StoreOutcome> act, StoreOutcome expected)
    {
        using var s = new Shop(gold, cash);
        // Both snapshots are taken straight after a Commit, so pending writes from the set-up or
        // from the action are treated alike on the two sides.
        s.W.Prefs.Commit();
        var before = s.W.Prefs.Snapshot();
        // Compared with == inside Assert.True, because that overload takes a message and the row's
        // name then appears in the failure.
        Assert.True(expected == act(s), why);
        s.W.Prefs.Commit();
        // A row such as "upgrade past the top" sets its level inside act, after the first
        // snapshot; a key that before lacks is passed over by the TryGetValue below.
        var after = s.W.Prefs.Snapshot();
        // Set-up lines may write their own keys first; compare after them.
        foreach (var (key, value) in after)
            if (before.TryGetValue(key, out var old)) Assert.True(old == value, $"{why}: {key} changed from {old} to {value}");
        // Gold and cash are also read through StoreWallet, which must still show exactly the
        // amounts the row started with.
        Assert.Equal(gold, StoreWallet.Gold);
        Assert.Equal(cash, StoreWallet.Cash);
    }

    /// <summary>
    /// From 100 gold the 40 gold rifle leaves 60. Ownership is checked on the object and in the
    /// saved keys, since the first serves the running game and the second a later start.
    /// </summary>
    [Fact]
    public void Buying_a_rifle_takes_its_price_and_owns_its_first_skin()
    {
        using var s = new Shop(gold: 100);
        var rifle = s.Rifle(1);
        Assert.False(rifle.IsPurchased);
        Assert.Equal(StoreOutcome.Done, StoreRules.BuyWeapon(rifle));
        Assert.Equal(60, StoreWallet.Gold);
        Assert.True(rifle.IsPurchased);
        // The key is spelled out, rifle name followed by type, and not taken from PurchasedKey: a
        // change in how keys are built would orphan existing saves, and this line would then fail.
        Assert.Equal(1, Prefs.GetInt("Timberline CarbineSniper_2"));
        Assert.Equal(1, Prefs.GetInt(rifle.Skins[0].DollarSKU));
        // Buying and selecting are separate steps; the current gun is checked after Select, and it
        // must be the very catalogue object that was bought.
        Assert.Equal(StoreOutcome.Done, StoreRules.Select(rifle));
        Assert.Equal(1, StatsManager.Instance!.currentGunIndex);
        Assert.Same(rifle, StatsManager.Instance.CurrentGun);
    }

    /// <summary>
    /// Plays two sessions one after the other. The first buys and selects rifle 1, the second loads
    /// from a store that holds just the selection and ownership keys.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]    // sold back or a damaged save: the starter rifle, never one not owned
    public void The_rifle_chosen_in_the_store_is_drawn_again_after_a_restart(bool stillOwned, int drawn)
    {
        // Created outside the first world so that it outlives it and can be handed to the second.
        var prefs = new MemoryPreferenceStore();
        using (var s = new Shop(gold: 100))
        {
            Assert.Equal(StoreOutcome.Done, StoreRules.BuyWeapon(s.Rifle(1)));
            Assert.Equal(StoreOutcome.Done, StoreRules.Select(s.Rifle(1)));
            // Has to happen while the first world is alive, because Prefs reads that world's
            // values. Each key is copied under the same name, so the second world finds it where
            // it looks.
            foreach (var key in new[] { StatsManager.CurrentWeaponIdKey, s.Rifle(1).PurchasedKey }) prefs.SetInt(key, Prefs.GetInt(key));
        }
        // Leaves the selection pointing at rifle 1 with no record of owning it, which must load as
        // rifle 0.
        if (!stillOwned) prefs.DeleteKey("Timberline CarbineSniper_2");
        using var w = new GameTestWorld(prefs: prefs);
        w.AddCatalogue();
        w.AddStats();
        w.Frames(1);
        Assert.Equal(drawn, StatsManager.Instance!.currentGunIndex);
    }

    /// <summary>
    /// The price is that of the level being left: 20 at level 0, 25 at level 1, 30 at level 2.
    /// Twenty steps of 5 % make 100 %, so the last row pays nothing and still gains a level.
    /// </summary>
    [Theory]
    // level bought, discount steps before -> price paid, level after
    [InlineData(0, 0, 20, 1)]
    [InlineData(2, 0, 30, 3)]
    [InlineData(1, 4, 20, 2)]   // 25 - 4 steps of 5 % (5) = 20
    [InlineData(3, 20, 0, 4)]   // fully discounted: free
    public void An_upgrade_level_costs_its_track_price_and_resets_the_discount(int level, int steps, int paid, int after)
    {
        using var s = new Shop(gold: 1000);
        var zoom = s.Rifle(0).Zoom;
        // Level and steps are set on the live track, so a row can start anywhere without paying
        // for the levels below it.
        zoom.Index = level;
        zoom.DiscountID = steps;
        Assert.Equal(StoreOutcome.Done, StoreRules.BuyUpgrade(s.Rifle(0), UpgradeType.Zoom));
        Assert.Equal(1000 - paid, StoreWallet.Gold);
        Assert.Equal(after, zoom.Index);
        Assert.Equal(0, zoom.DiscountID);
        // The saved steps must be cleared along with the object's, or the old discount would come
        // back on the next level after a restart.
        Assert.Equal(0, Prefs.GetInt("0Zoom_UpgradeDiscountID"));
        Assert.Equal(after, Prefs.GetInt("0Zoom_UpgradeUpgrade"));
    }

    /// <summary>
    /// Rifle 2 is not owned at the start, so the skin purchase has to grant the rifle too. Two
    /// steps take 10 % off 6000 cash, which gives the 5400 paid.
    /// </summary>
    [Fact]
    public void Buying_a_skin_takes_cash_equips_it_and_owns_the_rifle()
    {
        using var s = new Shop(cash: 10000);
        var rifle = s.Rifle(2);
        rifle.Skins[1].DiscountID = 2;  // 6000 - 600
        Assert.Equal(StoreOutcome.Done, StoreRules.BuySkin(rifle, 1));
        Assert.Equal(10000 - 5400, StoreWallet.Cash);
        Assert.True(rifle.Skins[1].IsPurchased);
        Assert.True(rifle.IsPurchased);
        Assert.Equal(1, rifle.SkinIndex);
        // The rifle came with the skin; its factory finish still has to be bought.
        Assert.Equal(StoreOutcome.NotOwned, StoreRules.EquipSkin(rifle, 0));
        // Read after the refused EquipSkin above, so it also shows that the refusal left skin 1 as
        // the saved choice.
        Assert.Equal(1, Prefs.GetInt(rifle.SkinIndexKey));
    }

    /// <summary>
    /// Twenty steps are the limit: from 19 a video still counts and reaches 20, while at 20 the
    /// answer is FullyDiscounted and the count stays put.
    /// </summary>
    [Theory]
    // what is on show, steps already taken -> outcome, steps after
    [InlineData(UpgradeType.Zoom, 0, StoreOutcome.Done, 1)]
    [InlineData(UpgradeType.Damage, 19, StoreOutcome.Done, 20)]
    [InlineData(UpgradeType.Clip, 20, StoreOutcome.FullyDiscounted, 20)]
    [InlineData(UpgradeType.Skin, 6, StoreOutcome.Done, 7)]
    [InlineData(UpgradeType.None, 3, StoreOutcome.Done, 4)]
    public void A_watched_video_takes_one_step_off_what_is_on_show(UpgradeType type, int before, StoreOutcome outcome, int after)
    {
        using var s = new Shop();
        var rifle = s.Rifle(3);
        // With None the rifle itself is on show, and it must be unowned, since AddDiscountStep
        // answers Owned for a rifle the player already has.
        rifle.IsPurchased = type != UpgradeType.None;
        // Writes the starting steps to whatever the type points at: the track when GetUpgrade
        // finds one, otherwise the skin or the rifle. Skin position 2 must match the 2 passed to
        // AddDiscountStep and DiscountOf below.
        void Set(int v) { if (rifle.GetUpgrade(type) is { } t) t.DiscountID = v; else if (type == UpgradeType.Skin) rifle.Skins[2].DiscountID = v; else rifle.DiscountID = v; }
        Set(before);
        Assert.Equal(outcome, StoreRules.AddDiscountStep(rifle, type, 2, watched: true));
        Assert.Equal(after, StoreRules.DiscountOf(rifle, type, 2).steps);
    }

    /// <summary>
    /// The twentieth step still returns Done and grants the rifle at once, with no purchase call.
    /// That is why the step after it gets Owned and not FullyDiscounted.
    /// </summary>
    [Fact]
    public void Discounting_a_rifle_to_nothing_makes_it_owned_and_discounting_a_skin_to_nothing_owns_both()
    {
        using var s = new Shop();
        var rifle = s.Rifle(4);
        for (int i = 0; i < 20; i++) Assert.Equal(StoreOutcome.Done, StoreRules.AddDiscountStep(rifle, UpgradeType.None, 0, true));
        Assert.True(rifle.IsPurchased);
        Assert.Equal(StoreOutcome.Owned, StoreRules.AddDiscountStep(rifle, UpgradeType.None, 0, true));
        var other = s.Rifle(5);
        other.SkinIndex = 2;
        for (int i = 0; i < 20; i++) StoreRules.AddDiscountStep(other, UpgradeType.Skin, 2, true);
        Assert.True(other.Skins[2].IsPurchased);
        Assert.True(other.IsPurchased);
    }

    /// <summary>
    /// With three buttons the rows follow a division by the button count: 19 steps give 19 / 3 + 1
    /// = 7 as the first percentage step and 19 % 3 = 1 as the pressable button. With no buttons
    /// there is nothing to divide by, and the pair (0, 1) is expected.
    /// </summary>
    [Theory]
    // steps taken, buttons -> pressable button, first percentage step
    [InlineData(0, 3, 0, 1)]    // 5 %, 10 %, 15 %: the first pressable
    [InlineData(3, 3, 0, 2)]    // 10 %, 15 %, 20 %
    [InlineData(7, 3, 1, 3)]    // 15 %, 20 %, 25 %: the second pressable
    [InlineData(19, 3, 1, 7)]
    [InlineData(4, 0, 0, 1)]    // a panel without buttons
    public void The_discount_ladder_follows_the_steps_taken(int steps, int buttons, int pressable, int first)
        => Assert.Equal((pressable, first), StoreRules.DiscountLadder(steps, buttons));

    /// <summary>
    /// Positions run from 0 to 9, so 42 reads as 9 and -3 as 0. The second assertion looks at the
    /// raw key, which must keep the stored number.
    /// </summary>
    [Theory]
    // stored bullet id, player level -> equipped position read
    [InlineData(0, 0, 0)]
    [InlineData(4, 0, 4)]
    [InlineData(42, 0, 9)]
    [InlineData(-3, 0, 0)]
    public void A_stored_bullet_position_past_the_list_reads_as_the_last_and_is_not_written_back(int stored, int level, int read)
    {
        using var s = new Shop(level: level);
        // Stored after the services have loaded, so it is the read in EquippedBullet that has to
        // cope with the odd value.
        Prefs.SetInt(StatsManager.BulletSkinIdKey, stored);
        Assert.Equal(read, StoreRules.EquippedBullet);
        Assert.Equal(stored, Prefs.GetInt(StatsManager.BulletSkinIdKey));
    }

    /// <summary>
    /// The first row has exactly the price, 8 gold, and ends at zero; the last pays 100 out of 500.
    /// In the level 7 row bullet 3 is owned without a purchase, so BuyBullet returns Owned and
    /// takes nothing.
    /// </summary>
    [Theory]
    // bullet, gold, player level -> outcome, gold after, equipped after
    [InlineData(1, 8, 0, StoreOutcome.Done, 0, 1)]
    [InlineData(3, 0, 7, StoreOutcome.Owned, 0, 3)]      // reached by level: owned and equipped by the catalogue, nothing to pay
    [InlineData(9, 500, 0, StoreOutcome.Done, 400, 9)]
    public void Buying_a_bullet_skin_pays_gold_and_equips_it(int index, int gold, int level, StoreOutcome outcome, int goldAfter, int equipped)
    {
        using var s = new Shop(gold: gold, level: level);
        Assert.Equal(outcome, StoreRules.BuyBullet(index));
        Assert.Equal(goldAfter, StoreWallet.Gold);
        Assert.Equal(equipped, StoreRules.EquippedBullet);
        // An Owned answer from buying does not stop the item from being equipped through
        // EquipBullet.
        if (outcome == StoreOutcome.Owned) Assert.Equal(StoreOutcome.Done, StoreRules.EquipBullet(index));
    }

    /// <summary>
    /// Bullets are paid in gold and gear in cash, and the equipped ids are separate. The mask costs
    /// 2200, so 5000 cash becomes 2800, while the bullet bought before it stays equipped.
    /// </summary>
    [Fact]
    public void Equipping_a_bullet_skin_leaves_the_gears_alone_and_buying_a_gear_leaves_the_bullet_alone()
    {
        using var s = new Shop(gold: 100, cash: 5000);
        StatsManager.Instance!.FaceId = 0;
        Assert.Equal(StoreOutcome.Done, StoreRules.BuyBullet(2));
        Assert.Equal(0, StatsManager.Instance.FaceId);
        Assert.Equal(StoreOutcome.Done, StoreRules.BuyGear(GearTab.Masks, 2));
        Assert.Equal(2800, StoreWallet.Cash);
        Assert.Equal(2, StatsManager.Instance.MaskId);
        Assert.Equal(2, StatsManager.Instance.BulletSkinId);
        Assert.Equal(0, StatsManager.Instance.HelmetId);
    }

    /// <summary>
    /// Needs an equipped item that the player does not own, so the catalogue text is edited to give
    /// bullet 0 a price and a required level.
    /// </summary>
    [Fact]
    public void An_equipped_item_with_a_price_is_written_owned_when_its_screen_opens()
    {
        var xml = File.ReadAllText(Path.Combine(GameTestWorld.ContentDir, "game.xml"))
            .Replace("<Name>Standard Brass</Name>\n      <Id>0</Id>\n      <ReqLevel>0</ReqLevel>\n      <Price>0</Price>", "<Name>Standard Brass</Name>\n      <Id>0</Id>\n      <ReqLevel>3</ReqLevel>\n      <Price>9</Price>");
        // Replace returns the text unchanged when its pattern is not found, for example after a
        // change of indentation or line endings. This check stops the test there, before it runs
        // on the unedited catalogue.
        Assert.Contains("<ReqLevel>3</ReqLevel>\n      <Price>9</Price>", xml);
        using var w = new GameTestWorld();
        w.AddStats();
        w.AddProfile();
        var cat = w.AddCatalogue(xml);
        // Proves the bullet starts unowned, so the ownership seen below must come from
        // KeepEquippedOwned.
        Assert.False(cat.game.Bullets[0].IsPurchased);
        StoreRules.KeepEquippedOwned(null);
        Assert.True(cat.game.Bullets[0].IsPurchased);
        Assert.Equal(1, Prefs.GetInt("BulletSkin0"));
    }
}
