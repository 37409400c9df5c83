/*
 * Shows one card in the upgrade panel and trades its collected cards and silver for a level.
 * Enabling the panel hands the card screen's current card to Show, which keeps it in card;
 * OnUpgrade then acts on that kept card through TryUpgrade and Upgrade. The calculator raises the
 * level on the card's asset, and only after that change is seen are silver, the NewAnimal, the
 * Prefs counters and the card screen brought into line.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>The upgrade panel: shows the card screen's current card and spends silver and collected cards on a level.</summary>
public sealed class UpgradeCard : Behaviour
{
    public const string UpgradeCountKey = "Upgrade_Card";
    public const string EpicUpgradeKey = "Epic_upgrade";
    public const int UpgradeCountGoal = 3;

    static readonly StaticSlot<UpgradeCard?> slot = new();

    public static UpgradeCard? instance
    {
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    public Text? Name, Level, Price, progressText, topBarText, weight, weightAdd, xpReward, xpRewardAdd;
    public Image? Icon, Progress;
    /// <summary>The level-up celebration.</summary>
    public GameObject? UpgradeCardNew;
    public GameObject? XpsPanel;
    public GameObject? NoCashPanel;
    public NewAnimal? card;

    /// <summary>Seconds the celebration stays up.</summary>
    public float celebrationSeconds = 2.2f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (slot.Value == this) instance = null;
    }

    protected override void OnEnable()
    {
        // Without a card screen or a current card, the panel keeps what it showed before.
        var current = MissionCards.instance?.currentCard;
        if (current != null) Show(current);
    }

    protected override void OnDisable()
    {
        // The card screen disabled its upgrade button while the panel was open; its rule decides again.
        var screen = MissionCards.instance;
        if (screen != null && screen.currentCard != null) screen.SetCurrentCard();
    }

    public void Show(NewAnimal temp)
    {
        card = temp;
        if (Name != null) Name.text = ContentText.AnimalName(temp);
        if (Icon != null)
        {
            Icon.sprite = CardPictures.For(temp, MissionCards.instance?.currentEnvirId ?? -1);
            // With no picture the image turns transparent instead of showing a blank box.
            Icon.color = Icon.sprite != null ? Color.white : Color.clear;
            CardPictures.ShowPlateName(Icon, temp);
        }
        if (Progress != null) Progress.fillAmount = MissionCards.Fill(temp);
        if (progressText != null) progressText.text = MissionCards.ProgressText(temp);
        if (weight != null) weight.text = ContentText.Format("truth.cards.weight.panel", "{0} KG", temp.weight.ToString("0.##", CultureInfo.InvariantCulture));
        if (xpReward != null) xpReward.text = ContentText.Format("truth.cards.xp", "{0} XP", temp.currentXP);
        if (Level != null) Level.text = MissionCards.LevelText(temp);
        if (Price != null) Price.text = temp.silverRequired.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>What <see cref="OnUpgrade"/> did.</summary>
    public enum Outcome { NotEnoughCards, NoSilver, Upgraded, NotUpgraded }

    public void OnUpgrade() => TryUpgrade();

    /// <summary>
    /// The panel closes whatever the outcome, and that runs OnDisable. OnUpgrade drops the result,
    /// so only direct callers learn it.
    /// </summary>
    public Outcome TryUpgrade()
    {
        var outcome = Upgrade();
        gameObject.SetActive(false);
        return outcome;
    }

    /// <summary>
    /// All refusals are decided before anything is charged or reset. The first failing test decides
    /// the outcome: a card short of both cards and silver gives NotEnoughCards and does not open
    /// NoCashPanel.
    /// </summary>
    Outcome Upgrade()
    {
        var c = card;
        if (c == null || c.currentCards < c.cardsRequired) return Outcome.NotEnoughCards;
        // A card still to be won in a pack is not the player's to upgrade.
        if (!c.isUnlocked) return Outcome.NotUpgraded;
        var profile = PlayerProfileManager.instance;
        // Also the base for the charge when no profile is loaded. Having passed the test below,
        // silver minus price cannot fall under zero.
        int silver = profile?.silverEarned ?? Prefs.GetInt(PlayerProfile.SilverKey);
        if (silver < c.silverRequired)
        {
            if (NoCashPanel != null) NoCashPanel.SetActive(true);
            return Outcome.NoSilver;
        }
        var asset = c.thisCard;
        // The level is held twice, on the NewAnimal and on its asset; either one at the maximum
        // stops the upgrade.
        var calculator = AnimalObjectTest.instance;
        // Silver is only taken for a level actually gained: a top-level card or a missing calculator keeps it.
        if (asset == null || c.animalLevel >= XmlInventory.MaxCardLevel || asset.animalLevel >= XmlInventory.MaxCardLevel)
        {
            Log.Warning($"UpgradeCard: {c.animalName} is at the top level; nothing is taken.");
            return Outcome.NotUpgraded;
        }
        if (calculator == null)
        {
            Log.Warning("UpgradeCard: no card calculator is loaded; nothing is taken.");
            return Outcome.NotUpgraded;
        }
        // Price and level are noted before the calculator runs: the first fixes the charge at the
        // amount just checked, the second shows whether a level was gained.
        int price = c.silverRequired;
        int before = asset.animalLevel;
        calculator.UpgradeAnimal(asset);
        // The asset's level is the only sign of success; if it did not move, no silver or cards
        // are taken.
        if (asset.animalLevel == before) return Outcome.NotUpgraded;

        if (profile != null) profile.UpdateSilver(-price);
        else Prefs.SetInt(PlayerProfile.SilverKey, silver - price);
        Celebrate();

        c.animalLevel = asset.animalLevel;
        if (Level != null) Level.text = MissionCards.LevelText(c);
        var catalogue = XmlInventory.Instance;
        if (catalogue != null)
        {
            int position = catalogue.Cards.IndexOf(c);
            // IndexOf gives -1 for a card outside the catalogue, which then has no entry to
            // refresh.
            if (position >= 0) catalogue.UpdateCardDetails(position);
        }
        profile?.UpdateXP(c.currentXP);
        // Counts 1, 2, 3 and then stays at UpgradeCountGoal.
        Prefs.SetInt(UpgradeCountKey, Math.Min(Prefs.GetInt(UpgradeCountKey) + 1, UpgradeCountGoal));
        if (asset.rarity == Rarity.Epic) Prefs.SetInt(EpicUpgradeKey, 1);
        // The collected count is kept in Prefs, on the asset and on the NewAnimal, so all three
        // are cleared together. It drops to 0 rather than by cardsRequired, so no surplus carries
        // over.
        Prefs.SetInt("animalCurrentCards_" + c.animalID.ToString(CultureInfo.InvariantCulture), 0);
        asset.currentCardUpgrade = 0;
        c.currentCards = 0;

        var screen = MissionCards.instance;
        if (screen != null)
        {
            screen.OnUpgradebtnClick();
            screen.UpdateCash();
        }
        // Read again after the charge, so the bar shows the new balance, with 12500 as 12,500.
        if (topBarText != null) topBarText.text = (profile?.silverEarned ?? Prefs.GetInt(PlayerProfile.SilverKey)).ToString("N0", CultureInfo.InvariantCulture);
        return Outcome.Upgraded;
    }

    void Celebrate()
    {
        var c = UpgradeCardNew;
        if (c == null) return;
        c.SetActive(true);
        c.transform.localScale = new Vector3(0.6f);
        c.transform.DoScale(1f, 0.35f).SetEase(Ease.OutBack);
        // The delay outlasts this panel, which TryUpgrade closes right after. XpsPanel opens only
        // from here, so without a celebration object it stays shut.
        Tweens.DelayedCall(celebrationSeconds, () =>
        {
            if (c != null) c.SetActive(false);
            // The experience the upgrade gave follows the notice.
            if (XpsPanel != null) XpsPanel.SetActive(true);
        });
    }

    /// <summary>
    /// Closes without spending; OnDisable still lets the card screen update its button.
    /// </summary>
    public void OnExit() => gameObject.SetActive(false);
}
