namespace Morvane;

/// <summary>
/// The kit's own view of the hub's partners: the hub knows them by their seams, the kit and the parts above
/// it read the kit's types. Each is null when missing or destroyed.
/// </summary>
public static class KitParts
{
    public static FPSPlayer? Player(this GameController hub) => KitUtil.Live(hub.playerBody as FPSPlayer);
    public static PlayerWeapons? Weapons(this GameController hub) => KitUtil.Live(hub.P_Weapons as PlayerWeapons);
    public static WeaponBehavior? DrawnWeapon(this GameController hub) => KitUtil.Live(hub.weaponBehave as WeaponBehavior);
}
