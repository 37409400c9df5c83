using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Decorates the main page each time it is shown: the chosen hunting card, the waiting card pack, and the
/// events button with its one-time hint once the player has passed level 1.
/// </summary>
public sealed class MainUIScript : Behaviour
{
    /// <summary>The card picked for the next hunt (the card screen writes it).</summary>
    public const string SelectedAnimalKey = "Animal";

    static readonly StaticSlot<MainUIScript?> instance = new();

    public static MainUIScript? Instance
    {
        get { var i = instance.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => instance.Value = value;
    }

    public Image? MainCard;
    /// <summary>The card's name under its picture.</summary>
    public Text? MainCardName;
    /// <summary>The card screen's pack button, shown while a card pack waits (the card screen's own when unset).</summary>
    public GameObject? packButton;
    public GameObject? PackParticles;
    public GameObject? eventBtn;
    public GameObject? nextPanel;

    /// <summary>Draws the picture of a card; set by the scene (tests leave it unset).</summary>
    public Func<NewAnimal, Sprite?>? cardPicture;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }

    protected override void OnEnable()
    {
        ShowCard();
        if (Prefs.GetInt(MainMenuController.UpdatePackKey) == 1 && Prefs.GetInt(PlayerProfileManager.LevelUpNoticeKey) != 1) Continue();

        int level = PlayerProfileManager.instance?.playerLevel ?? Prefs.GetInt(PlayerProfile.LevelKey, 1);
        if (level > 1)
        {
            Prefs.SetInt(MainMenuController.CurrentLevelKey, 2);
            if (eventBtn != null) eventBtn.SetActive(true);
            bool firstTime = Prefs.GetInt(MainMenuController.EventsOpenKey) == 0;
            if (nextPanel != null) nextPanel.SetActive(firstTime);
            // The hint is only spent when there was a panel to show it on.
            if (firstTime && nextPanel != null) Prefs.SetInt(MainMenuController.EventsOpenKey, 1);
        }
        else if (eventBtn != null) eventBtn.SetActive(false);
    }

    GameObject? PackButton => packButton != null ? packButton : MissionCards.instance?.packButton;

    /// <summary>The card of the next hunt: the card screen's current card, else the one last picked, else the first.</summary>
    public static NewAnimal? CurrentCard()
    {
        if (MissionCards.instance?.currentCard is { } current) return current;
        var cards = XmlInventory.Instance?.Cards;
        if (cards == null || cards.Count == 0) return null;
        int picked = Prefs.GetInt(SelectedAnimalKey);
        return picked >= 0 && picked < cards.Count ? cards[picked] : cards[0];
    }

    void ShowCard()
    {
        var card = CurrentCard();
        if (MainCardName != null) MainCardName.text = card == null ? "" : ContentText.AnimalName(card).ToUpperInvariant();
        if (MainCard == null) return;
        var pic = card == null ? null : cardPicture?.Invoke(card) ?? card.icon;
        MainCard.sprite = pic;
        MainCard.color = pic != null ? Color.white : Color.clear;
    }

    public void RateUs() => MenuLinks.OpenStorePage();

    public void Continue()
    {
        if (PackParticles != null) PackParticles.SetActive(true);
        if (PackButton is { } b) b.SetActive(true);
    }
}
