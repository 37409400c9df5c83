using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The weapon holder under the view camera: one rifle per weapon type, of which the one selected in the
/// store is drawn. Registers in the hub on its first frame and writes the drawn rifle into the hub on every
/// selection; reports the rounds to the combat input whenever they change.
/// </summary>
public sealed class PlayerWeapons : Behaviour, IWeaponHolder
{
    /// <summary>The kit's numbers of what can be drawn; the HUD hides the ammunition field for grenades and the knife.</summary>
    public const int RifleNumber = 1;
    public const int GrenadeNumber = 3;
    public const int KnifeNumber = 7;

    public List<WeaponBehavior> weaponOrder = [];
    /// <summary>
    /// The kit's number of the drawn weapon (<see cref="RifleNumber"/> for every rifle), 0 before the first
    /// selection. Which rifle is drawn is <see cref="currentRifle"/>.
    /// </summary>
    public int currentWeapon;
    /// <summary>Index of the drawn rifle in <see cref="weaponOrder"/>; -1 before the first selection.</summary>
    public int currentRifle = -1;
    /// <summary>Grenades the kit's grenade weapon holds (the kit draws no grenade weapon yet).</summary>
    public int grenades;

    static GameController Hub => GameController.Instance;

    public WeaponBehavior? CurrentWeapon => currentRifle >= 0 && currentRifle < weaponOrder.Count ? weaponOrder[currentRifle] : null;
    public bool HasWeapons => weaponOrder.Count > 0;
    /// <summary>Grenades can be thrown here (a story level with grenades in stock); otherwise the HUD hides the button.</summary>
    public bool grenadeWeapon;
    public bool HasGrenadeWeapon => grenadeWeapon;
    public int DrawnNumber => currentWeapon;
    public int Grenades { get => grenades; set => grenades = value; }

    protected override void Start()
    {
        Hub.P_Weapons = this;
        int index = IndexOf(SelectedType());
        SelectWeapon(index >= 0 ? index : 0);
    }

    /// <summary>The type of the weapon chosen in the store, if the statistics and the catalogue know one.</summary>
    static InventoryType? SelectedType() => StatsManager.Instance?.CurrentGun?.ivType;

    public int IndexOf(InventoryType? type)
    {
        if (type == null) return -1;
        for (int i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] != null && weaponOrder[i].weaponType == type) return i;
        return -1;
    }

    /// <summary>Draws the rifle at <paramref name="index"/> and puts the others away; an index outside the list does nothing.</summary>
    public void SelectWeapon(int index)
    {
        if (index < 0 || index >= weaponOrder.Count || weaponOrder[index] == null) return;
        for (int i = 0; i < weaponOrder.Count; i++)
            if (weaponOrder[i] != null && i != index) weaponOrder[i].gameObject.SetActive(false);
        var weapon = weaponOrder[index];
        weapon.gameObject.SetActive(true);
        currentRifle = index;
        currentWeapon = RifleNumber;
        Hub.weaponBehave = weapon;
        weapon.InitWeapon();
        ReportAmmo();
    }

    /// <summary>Shows the drawn rifle's reserve and magazine on the HUD.</summary>
    public void ReportAmmo()
    {
        var weapon = CurrentWeapon;
        if (weapon == null) return;
        var controls = KitUtil.Live(Hub.Player()?.Controls) ?? KitUtil.Live(Hub.inputContol);
        if (controls != null) controls.setBulletInfo(weapon.ammo, weapon.bulletsLeft);
    }
}
