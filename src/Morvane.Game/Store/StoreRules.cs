using Morvane.Engine;

namespace Morvane;

/// <summary>What a store action came to. Anything but <see cref="Done"/> left balances and ownership as they were.</summary>
public enum StoreOutcome
{
    Done,
    /// <summary>The balance is below the price: the currency store opens.</summary>
    ShortBalance,
    /// <summary>The track is at its last level.</summary>
    AtTop,
    /// <summary>Already owned (nothing to buy) or already equipped.</summary>
    Owned,
    /// <summary>Equipping something not owned.</summary>
    NotOwned,
    /// <summary>A position past the list, or no such item.</summary>
    BadIndex,
    /// <summary>The video was closed early, or the purchase was never completed.</summary>
    Cancelled,
    /// <summary>Twenty discount steps already take the whole price.</summary>
    FullyDiscounted,
}

/// <summary>The two balances the store spends: the hunting profile's gold and the statistics store's cash.</summary>
public static class StoreWallet
{
    public static int Gold => PlayerProfileManager.instance?.goldEarned ?? Prefs.GetInt(PlayerProfile.GoldKey);
    public static int Cash => StatsManager.Instance?.Cash ?? Prefs.GetInt(StatsManager.CashKey);

    public static void AddGold(int amount)
    {
        if (PlayerProfileManager.instance is { } p) p.UpdateGold(amount);
        else Prefs.SetInt(PlayerProfile.GoldKey, PriceRules.AddSaturated(Gold, amount));
    }

    public static void AddCash(int amount)
    {
        var value = PriceRules.AddSaturated(Cash, amount);
        if (StatsManager.Instance is { } s) s.Cash = value;
        else Prefs.SetInt(StatsManager.CashKey, value);
    }
}

/// <summary>Which list of gears a gears tab shows.</summary>
public enum GearTab { Faces = 0, Masks = 1, Helmets = 2 }

/// <summary>
/// Every rule of the weapon, bullet and gear stores, free of screens: a price is taken only together with what it
/// buys, and every refusal changes nothing. Prices below zero (a damaged game file) count as free, so a purchase
/// can never pay the player.
/// </summary>
public static class StoreRules
{
    /// <summary>Cash the free-buy video pays in the weapon store and in the bullet store.</summary>
    public const int WeaponVideoBonus = 2500, BulletVideoBonus = 1000;

    static int Price(int p) => Math.Max(0, p);

    // ---- weapons ----

    /// <summary>Buys the rifle for its selected skin's price in gold; its first skin comes with it.</summary>
    public static StoreOutcome BuyWeapon(Weapon? w)
    {
        if (w == null) return StoreOutcome.BadIndex;
        if (w.IsPurchased) return StoreOutcome.Owned;
        int price = Price(w.Cash);
        if (StoreWallet.Gold < price) return StoreOutcome.ShortBalance;
        StoreWallet.AddGold(-price);
        w.IsPurchased = true;
        if (w.Skins.Count > 0) w.Skins[0].IsPurchased = true;
        return StoreOutcome.Done;
    }

    /// <summary>The rifle the hunt draws; stored as "CurrentWeaponId" so the next start draws it again.</summary>
    public static StoreOutcome Select(Weapon? w)
    {
        var stats = StatsManager.Instance;
        if (w == null || stats == null) return StoreOutcome.BadIndex;
        if (!w.IsPurchased) return StoreOutcome.NotOwned;
        if (stats.currentGunIndex == w.TypeId) return StoreOutcome.Owned;
        stats.currentGunIndex = w.TypeId;
        Prefs.SetInt(StatsManager.CurrentWeaponIdKey, w.TypeId);
        return StoreOutcome.Done;
    }

    public static bool IsSelected(Weapon w) => StatsManager.Instance is { } s && s.currentGunIndex == w.TypeId;

    /// <summary>One more level on a track for its price in gold; the track's discount starts again at 0.</summary>
    public static StoreOutcome BuyUpgrade(Weapon? w, UpgradeType type)
    {
        var track = w?.GetUpgrade(type);
        if (w == null || track == null) return StoreOutcome.BadIndex;
        if (!w.IsPurchased) return StoreOutcome.NotOwned;
        if (!track.IsUpgradRequired) return StoreOutcome.AtTop;
        int price = Price(track.Cash);
        if (StoreWallet.Gold < price) return StoreOutcome.ShortBalance;
        StoreWallet.AddGold(-price);
        track.Index += 1;
        track.DiscountID = 0;
        return StoreOutcome.Done;
    }

    /// <summary>Buys a skin for its discounted price in cash and puts it on; the rifle becomes owned with it.</summary>
    public static StoreOutcome BuySkin(Weapon? w, int index)
    {
        if (w == null || index < 0 || index >= w.Skins.Count) return StoreOutcome.BadIndex;
        var skin = w.Skins[index];
        if (skin.IsPurchased) return StoreOutcome.Owned;
        int price = Price(skin.DiscountCash);
        if (StoreWallet.Cash < price) return StoreOutcome.ShortBalance;
        StoreWallet.AddCash(-price);
        skin.IsPurchased = true;
        w.IsPurchased = true;
        w.SkinIndex = index;
        return StoreOutcome.Done;
    }

    /// <summary>
    /// Puts on a skin already owned. Owned skins are worn from the skin bar; a skin not owned has to be bought
    /// first, so previewing never changes what the hunt shows.
    /// </summary>
    public static StoreOutcome EquipSkin(Weapon? w, int index)
    {
        if (w == null || index < 0 || index >= w.Skins.Count) return StoreOutcome.BadIndex;
        if (!w.Skins[index].IsPurchased) return StoreOutcome.NotOwned;
        if (w.SkinIndex == index) return StoreOutcome.Owned;
        w.SkinIndex = index;
        return StoreOutcome.Done;
    }

    // ---- discounts ----

    /// <summary>Discount steps and price of what is on show: a track, a skin, or (None) the rifle itself.</summary>
    public static (int steps, int price) DiscountOf(Weapon w, UpgradeType type, int skinIndex)
    {
        if (w.GetUpgrade(type) is { } track) return (track.DiscountID, track.Cash);
        if (type == UpgradeType.Skin && skinIndex >= 0 && skinIndex < w.Skins.Count) return (w.Skins[skinIndex].DiscountID, w.Skins[skinIndex].DiscountCash);
        return (w.DiscountID, w.Cash);
    }

    /// <summary>
    /// One 5 % step off what is on show, paid for by a video watched to the end. A closed video, a rifle or skin
    /// already owned, or a price already at nothing changes nothing.
    /// </summary>
    public static StoreOutcome AddDiscountStep(Weapon? w, UpgradeType type, int skinIndex, bool watched)
    {
        if (w == null) return StoreOutcome.BadIndex;
        if (!watched) return StoreOutcome.Cancelled;
        if (w.GetUpgrade(type) is { } track)
        {
            if (!track.IsUpgradRequired) return StoreOutcome.AtTop;
            if (track.DiscountID >= PriceRules.MaxSteps) return StoreOutcome.FullyDiscounted;
            track.DiscountID += 1;
            return StoreOutcome.Done;
        }
        if (type == UpgradeType.Skin)
        {
            if (skinIndex < 0 || skinIndex >= w.Skins.Count) return StoreOutcome.BadIndex;
            var skin = w.Skins[skinIndex];
            if (skin.IsPurchased) return StoreOutcome.Owned;
            if (skin.DiscountID >= PriceRules.MaxSteps) return StoreOutcome.FullyDiscounted;
            skin.DiscountID += 1;
            return StoreOutcome.Done;
        }
        if (w.IsPurchased) return StoreOutcome.Owned;
        if (w.DiscountID >= PriceRules.MaxSteps) return StoreOutcome.FullyDiscounted;
        w.DiscountID += 1;
        return StoreOutcome.Done;
    }

    /// <summary>The ladder of discount buttons: which one can be pressed, and the percentage each one reads.</summary>
    public static (int pressable, int firstStep) DiscountLadder(int steps, int buttons)
    {
        if (buttons <= 0) return (0, 1);
        steps = Math.Max(0, steps);
        return (steps % buttons, steps / 3 + 1);
    }

    // ---- bullet skins ----

    static List<Bullet> Bullets => XmlInventory.Instance?.game.Bullets ?? [];

    /// <summary>
    /// The equipped bullet skin's position. A stored position past the list reads as the last skin and one
    /// below it as the first; nothing is written back.
    /// </summary>
    public static int EquippedBullet
    {
        get
        {
            int count = Bullets.Count;
            int stored = StatsManager.Instance?.BulletSkinId ?? Prefs.GetInt(StatsManager.BulletSkinIdKey);
            return count == 0 ? 0 : Math.Clamp(stored, 0, count - 1);
        }
    }

    public static StoreOutcome BuyBullet(int index)
    {
        var list = Bullets;
        if (index < 0 || index >= list.Count) return StoreOutcome.BadIndex;
        var b = list[index];
        if (b.IsPurchased) return StoreOutcome.Owned;
        int price = Price(b.Price);
        if (StoreWallet.Gold < price) return StoreOutcome.ShortBalance;
        b.IsPurchased = true;
        StoreWallet.AddGold(-price);
        EquipBullet(index);
        return StoreOutcome.Done;
    }

    public static StoreOutcome EquipBullet(int index)
    {
        var list = Bullets;
        var stats = StatsManager.Instance;
        if (stats == null || index < 0 || index >= list.Count) return StoreOutcome.BadIndex;
        if (!list[index].IsPurchased) return StoreOutcome.NotOwned;
        stats.BulletSkinId = index;
        return StoreOutcome.Done;
    }

    // ---- gears ----

    public static List<grItem> GearList(GearTab tab)
    {
        var g = XmlInventory.Instance?.game.Gears;
        if (g == null) return [];
        return tab switch { GearTab.Faces => g.Faces, GearTab.Masks => g.Masks, GearTab.Helmets => g.Helmets, _ => [] };
    }

    static int StoredGear(GearTab tab)
    {
        var s = StatsManager.Instance;
        return tab switch
        {
            GearTab.Faces => s?.FaceId ?? Prefs.GetInt(StatsManager.FaceIdKey),
            GearTab.Masks => s?.MaskId ?? Prefs.GetInt(StatsManager.MaskIdKey),
            _ => s?.HelmetId ?? Prefs.GetInt(StatsManager.HelmetIdKey),
        };
    }

    /// <summary>The equipped gear of a tab, a stored position past the list read as the last one (not written back).</summary>
    public static int EquippedGear(GearTab tab)
    {
        int count = GearList(tab).Count;
        return count == 0 ? 0 : Math.Clamp(StoredGear(tab), 0, count - 1);
    }

    public static StoreOutcome BuyGear(GearTab tab, int index)
    {
        var list = GearList(tab);
        if (index < 0 || index >= list.Count) return StoreOutcome.BadIndex;
        var g = list[index];
        if (g.IsPurchased) return StoreOutcome.Owned;
        int price = Price(g.Price);
        if (StoreWallet.Cash < price) return StoreOutcome.ShortBalance;
        g.IsPurchased = true;
        StoreWallet.AddCash(-price);
        EquipGear(tab, index);
        return StoreOutcome.Done;
    }

    public static StoreOutcome EquipGear(GearTab tab, int index)
    {
        var list = GearList(tab);
        var s = StatsManager.Instance;
        if (s == null || index < 0 || index >= list.Count) return StoreOutcome.BadIndex;
        if (!list[index].IsPurchased) return StoreOutcome.NotOwned;
        switch (tab)
        {
            case GearTab.Faces: s.FaceId = index; break;
            case GearTab.Masks: s.MaskId = index; break;
            default: s.HelmetId = index; break;
        }
        return StoreOutcome.Done;
    }

    /// <summary>
    /// The equipped item of a list is always owned: when a screen opens on one that is not (a fresh install whose
    /// first item has a price), it is written owned.
    /// </summary>
    public static void KeepEquippedOwned(GearTab? tab)
    {
        if (tab is { } t)
        {
            var list = GearList(t);
            if (list.Count > 0 && !list[EquippedGear(t)].IsPurchased) list[EquippedGear(t)].IsPurchased = true;
            return;
        }
        var bullets = Bullets;
        if (bullets.Count > 0 && !bullets[EquippedBullet].IsPurchased) bullets[EquippedBullet].IsPurchased = true;
    }
}
