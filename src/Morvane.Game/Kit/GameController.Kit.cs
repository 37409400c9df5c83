namespace Morvane;

/// <summary>The first-person kit's partners in the gameplay hub.</summary>
public sealed partial class GameController
{
    /// <summary>The first-person player; registers itself on creation.</summary>
    public FPSPlayer? playerBody;
    /// <summary>The weapon holder; registers itself on its first frame.</summary>
    public PlayerWeapons? P_Weapons;
    /// <summary>The drawn weapon; the holder writes it on every selection. Its zoomed field of view follows the HUD slider.</summary>
    public WeaponBehavior? weaponBehave;
}
