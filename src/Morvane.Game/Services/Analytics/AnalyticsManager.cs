/*
 * Turns game milestones into event names and passes them to AdsManager.SetEvent. A milestone
 * method calls the matching static name builder, then Send. The builders have no side effects and
 * need no live component, so a name can be had without logging it. One component holds the shared
 * slot from Awake until OnDestroy, and a later copy destroys its own game object.
 */
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the parameterised event names and logs them through the ad manager. Without an ad manager
/// nothing is logged. The hooks without a body are kept for the screens that may call them.
/// </summary>
public sealed class AnalyticsManager : Behaviour
{
    static readonly StaticSlot<AnalyticsManager?> slot = new();

    public static AnalyticsManager? instance
    {
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            // The whole game object goes, with whatever else it carries, and the return leaves the
            // slot with the first holder.
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Compares the raw slot, because the property hides a destroyed holder. A rejected copy
        // fails the test and leaves the live holder registered.
        if (slot.Value == this) instance = null;
    }

    /// <summary>
    /// Invariant culture keeps the names identical whatever the machine's regional settings.
    /// </summary>
    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Level with two digits below 10 ("05"), plainly from 10 on.</summary>
    static string TwoDigits(int v) => v > 9 ? N(v) : "0" + N(v);

    /// <summary>
    /// Static, so it works without an instance of this class; without an ad manager the name is
    /// dropped, not queued.
    /// </summary>
    static void Send(string name) => AdsManager.Instance?.SetEvent(name);

    /// <summary>
    /// Level 7 gives "player_lvl_07" and level 12 gives "player_lvl_12". A changed format separates
    /// later events from those already logged under the old name.
    /// </summary>
    public static string PlayerLevelName(int playerLevel) => "player_lvl_" + TwoDigits(playerLevel);
    public static string RegionAndTierName(int regionNo, int tierNo) => "region_" + N(regionNo) + "_tier_" + N(tierNo);
    /// <summary>
    /// The zero is a fixed part of the text, not padding: index 3 gives "w_03_unlock" and 12 gives
    /// "w_012_unlock". The tier and skill names below use the bare index.
    /// </summary>
    public static string WeaponUnlockedName(int weaponIndex) => "w_0" + N(weaponIndex) + "_unlock";
    public static string WeaponTierUpName(int weaponIndex, int tierUpSlot) => "w_" + N(weaponIndex) + "_tierup_" + N(tierUpSlot);
    public static string WeaponSkillUpName(int weaponIndex, int skillIndex) => "w_" + N(weaponIndex) + "_s_" + N(skillIndex);
    /// <summary>
    /// Null parts become empty and the separators stay, so a null name with type "elk" at level 4
    /// gives "_elk_04".
    /// </summary>
    public static string AnimalTypeLevelName(string animalName, string animalType, int levelNo)
        => (animalName ?? "") + "_" + (animalType ?? "") + "_" + TwoDigits(levelNo);

    public void PlayerLevelUpgraded(int playerLevel) => Send(PlayerLevelName(playerLevel));
    public void RegionAndTier(int regionNo, int tierNo) => Send(RegionAndTierName(regionNo, tierNo));
    public void WeaponUnlocked(int weaponIndex) => Send(WeaponUnlockedName(weaponIndex));
    public void WeaponTierUp(int weaponIndex, int tierUpSlot) => Send(WeaponTierUpName(weaponIndex, tierUpSlot));
    public void WeaponSkillUp(int weaponIndex, int skillIndex) => Send(WeaponSkillUpName(weaponIndex, skillIndex));
    public void FreeCoinsPopUp() => Send("fc_popup");
    public void AnimalTypeLevelUp(string animalName, string animalType, int levelNo) => Send(AnimalTypeLevelName(animalName, animalType, levelNo));

    // Hooks: nothing is logged for these.
    public void MultiplyRewards() { }
    public void FreeCoinsClaming(bool claimed) { }
    public void MultiplyRewardClaming(bool claimed) { }
    public void SpecialOfferPack() { }
    public void PrimaryResourcePopUp() { }
    public void ResourcePackPopUp() { }
    public void TravelPackPopUp() { }
    public void WeaponResourcePopUp() { }
    public void AnimalResourcesPopUp() { }
    public void GameResourcesPopUp() { }
    public void LoyaltyBadgePopUp() { }
    public void SpecialOfferPackPurchased(bool purchased) { }
    public void PrimaryResourcePurchased(bool purchased) { }
    public void ResourcePackPurchased(bool purchased) { }
    public void WeaponResourcePackPurchased(bool purchased) { }
    public void AnimalResourcePackPurchased(bool purchased) { }
    public void TravelPointsPackPurchased(bool purchased) { }
    public void GameResourcePackPurchased(bool purchased) { }
    public void LoyaltiBagdePurchased(bool purchased) { }
    public void TenMinutesPopUp(bool shown) { }
    public void FourMinutesPopUp(bool shown) { }
    public void TwentyFourHours(bool shown) { }
    public void CashPackOnePop() { }
    public void CashPackTwoPop() { }
    public void CashPackThreePop() { }
    public void CashPackOnePurchased(bool purchased) { }
    public void CashPackTwoPurchased(bool purchased) { }
    public void CashPackThreePurchased(bool purchased) { }
    public void GoldPackOnePop() { }
    public void GoldPackTwoPop() { }
    public void GoldPackThreePop() { }
    public void GoldPackOnePurchased(bool purchased) { }
    public void GoldPackTwoPurchased(bool purchased) { }
    public void GoldPackThreePurchased(bool purchased) { }
}
