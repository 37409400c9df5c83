namespace Morvane;

/// <summary>Kinds of items the catalogue knows. Values are stored and written in the game file by member name.</summary>
public enum InventoryType
{
    Sniper_1 = 0,
    Sniper_2 = 1,
    Sniper_3 = 2,
    Sniper_4 = 3,
    Sniper_5 = 4,
    Sniper_6 = 5,
    bottle = 6,
    Knife = 7,
    Grenade = 26,
    Health = 27,
    Cash = 28,
    Shield = 29,
    Bomb = 30,
    DefuseKit = 31,
    Helmet = 32,
    None = 100,
}

public enum InventoryGroup
{
    Weapon = 0,
    Survival = 1,
    None = 10,
}

/// <summary>What the store's buy and discount buttons act on.</summary>
public enum UpgradeType
{
    Zoom = 0,
    Clip = 1,
    Damage = 2,
    Range = 3,
    Skin = 4,
    None = 5,
}

/// <summary>Tabs of the weapon store.</summary>
public enum UIGroup
{
    Weapon = 0,
    Kit = 1,
    Other = 2,
}

/// <summary>Rarity of an animal card.</summary>
public enum Rarity
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
