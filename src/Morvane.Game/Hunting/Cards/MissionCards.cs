using System.Globalization;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>A hunting environment on the card screen: its button, the level that opens it and the cards found there.</summary>
[Serializable]
public sealed class EnvironmentCards
{
    public string Name = "";
    /// <summary>Player level (statistics store) that opens it.</summary>
    public int UnlockLevel;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public int UnlockedHrs = 100;
    /// <summary>Child 3 is the lock overlay, child 4 the mark.</summary>
    public Button? UIButton;
    /// <summary>Catalogue positions of the cards found here, in catalogue order; built on the first frame.</summary>
    public List<int>? Cards;

    public const int LockChild = 3, MarkChild = 4;
}

/// <summary>
/// The hunting card screen: environments with their unlock levels, the card slots of the chosen environment,
/// the selected card's detail, the upgrade button and the play controls.
/// </summary>
public sealed partial class MissionCards : Behaviour
{
    public const string EnvKey = "Env";
    public const string GuidePanelKey = "pehli_baar_panel";
    public const string UpdatePackKey = "update_pack";
    public const string FirstPlayKey = "yolo";
    public const string FirstTimeKey = "FirstTime";
    public const string FullyUpgraded = "Fully Upgraded";
    public const string MainMenuPlacement = "Main_Menu";
    public static readonly Color FullGreen = Color.Hex("#4CC76A");

    // Slot children, in order.
    public const int SlotName = 0, SlotProgress = 1, SlotIcon = 2, SlotLevel = 3, SlotFrame = 4;

    static readonly StaticSlot<MissionCards?> slot = new();

    public static MissionCards? instance
    {
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    public GameObject? guidePanel;
    /// <summary>The selected slot's picture.</summary>
    public Sprite? CardImage;
    /// <summary>The picture of a slot that is not selected.</summary>
    public Sprite? SlotImage;
    public Text? title, description, unlocklvlText, weight;
    public Image? Icon;
    public Transform? viewContainer;
    public GameObject? upgrade;
    public Button? play;
    public GameObject? upgradeCard;
    /// <summary>Lock veil over the detail of an unavailable card.</summary>
    public GameObject? transImg;
    public Text? cashText, GoldText;
    /// <summary>One sky per environment.</summary>
    public EnvironmentPalette[] materials = [];
    /// <summary>The mission set-up when the screen lives in the hunting scene; it owns the spawned animals.</summary>
    public LevelManager? manager;
    public List<EnvironmentCards> Environments = [];
    /// <summary>Shown while a card pack waits to be claimed.</summary>
    public GameObject? packButton;
    /// <summary>The card-pack reward panel.</summary>
    public PackManager? packPanel;

    public EnvironmentCards? currentEnvironment;
    public int currentEnvirId;
    public NewAnimal? currentCard;
    /// <summary>Last pressed card index.</summary>
    public int Temp2;

    bool built;

    /// <summary>Last chosen environment.</summary>
    public int EnvID { get => Prefs.GetInt(EnvKey); set => Prefs.SetInt(EnvKey, value); }

    static XmlInventory? Catalogue => XmlInventory.Instance;
    static int PlayerLevel => StatsManager.Instance?.Level ?? StatsManager.PlayerLevel;

    protected override void Awake()
    {
        instance = this;
        if (Environments.Count == 0) Environments = DefaultEnvironments();
    }

    protected override void OnDestroy()
    {
        if (slot.Value == this) instance = null;
    }

    /// <summary>Environments of the hunting content, for a screen whose scene sets none.</summary>
    public static List<EnvironmentCards> DefaultEnvironments()
    {
        var list = new List<EnvironmentCards>();
        try
        {
            foreach (var e in HuntingContent.Current.Environments)
                list.Add(new EnvironmentCards { Name = e.Name, UnlockLevel = e.UnlockLevel });
        }
        catch (GameDataException e)
        {
            Log.Error("Card screen: the hunting content could not be loaded: " + e.Message);
        }
        return list;
    }

    protected override void Start() => BuildOnce();

    void BuildOnce()
    {
        if (built) return;
        built = true;
        UpdateCash();
        CardUnlocks.Apply();
        RefreshLocks();
        foreach (var env in Environments) env.Cards = [];
        var cards = Catalogue?.Cards ?? [];
        for (int p = 0; p < cards.Count; p++)
            foreach (int e in cards[p].Environments)
            {
                if (e < 0 || e >= Environments.Count)
                {
                    Log.Warning($"Card screen: card {cards[p].animalID} names environment {e}, which does not exist.");
                    continue;
                }
                (Environments[e].Cards ??= []).Add(p);
            }
        int most = 0;
        foreach (var env in Environments) most = Math.Max(most, env.Cards?.Count ?? 0);
        EnsureSlots(most);
        int last = EnvID;
        if (last < 0 || last >= Environments.Count || PlayerLevel < Environments[last].UnlockLevel)
        {
            if (Environments.Count > 0) Log.Warning($"Card screen: stored environment {last} does not exist or is closed; showing environment 0.");
            last = 0;
        }
        if (Environments.Count > 0) OnEnvironmentClick(last);
    }

    protected override void OnEnable()
    {
        UpdateCash();
        if (Prefs.GetInt(GuidePanelKey) == 1)
        {
            if (guidePanel != null) guidePanel.SetActive(true);
            Prefs.SetInt(GuidePanelKey, 2);
        }
        RefreshPackButton();
        if (!built) return;
        CardUnlocks.Apply();
        RefreshLocks();
        RefreshSlots(green: true);
        if (currentCard != null)
        {
            SetCurrentCard();
            RefreshMarks();
        }
    }

    protected override void OnDisable()
    {
        // In the hunting scene the animals on show follow the card picked here.
        if (manager == null) return;
        foreach (var a in manager.AnimalSpwaned)
            if (a != null) Destroy(a);
        manager.AnimalSpwaned.Clear();
        var gm = GameManager.instance;
        if (gm != null) gm.AnimalTarget(gm.playerPos);
    }

    /// <summary>An environment can be pressed only from its level; its lock shows exactly when it cannot. Rechecked on every show, as the level may have risen.</summary>
    void RefreshLocks()
    {
        int level = PlayerLevel;
        foreach (var env in Environments)
        {
            if (env.UIButton == null) continue;
            bool open = level >= env.UnlockLevel;
            env.UIButton.interactable = open;
            Child(env.UIButton.transform, EnvironmentCards.LockChild)?.gameObject.SetActive(!open);
            // "Open" belongs to an open ground only; a closed one says when it opens on its lock.
            Child(env.UIButton.transform, EnvironmentCards.LockChild - 1)?.gameObject.SetActive(open);
        }
    }

    /// <summary>Opens the card-pack panel (the screen's pack button, and the main page's).</summary>
    public void OpenPack()
    {
        if (packPanel != null) packPanel.gameObject.SetActive(true);
    }

    /// <summary>The pack button shows while a card pack waits to be claimed.</summary>
    public void RefreshPackButton()
    {
        if (packButton != null) packButton.SetActive(Prefs.GetInt(UpdatePackKey) == 1);
    }

    public void UpdateCash()
    {
        var profile = PlayerProfileManager.instance;
        if (cashText != null) cashText.text = Number(profile?.silverEarned ?? Prefs.GetInt(PlayerProfile.SilverKey));
        // The profile's gold, as the top bar shows it and the stores spend it.
        if (GoldText != null) GoldText.text = Number(profile?.goldEarned ?? Prefs.GetInt(PlayerProfile.GoldKey));
        MainMenuController.Instance?.UpdateGameCash();
    }

    // ---- environments ----

    public void OnEnvironmentClick(int id)
    {
        if (id < 0 || id >= Environments.Count)
        {
            Log.Warning($"Card screen: there is no environment {id}.");
            return;
        }
        var env = Environments[id];
        if (PlayerLevel < env.UnlockLevel)
        {
            // The button is not pressable; a call from code gets the same answer.
            Log.Debug($"Card screen: environment {id} opens at level {env.UnlockLevel}.");
            return;
        }
        MainMenuController.Instance?.Env(id);
        EnvID = id;
        currentEnvironment = env;
        if (id < materials.Length && materials[id] is { } sky)
        {
            RenderSettings.State.skyTopColor = sky.SkyTop;
            RenderSettings.State.skyHorizonColor = sky.SkyBottom;
        }
        RefreshSlots(green: true);
        currentEnvirId = id;
        var list = env.Cards ?? [];
        if (list.Count > 0) CardClick(list[0]);
        for (int i = 0; i < Environments.Count; i++)
            if (Environments[i].UIButton is { } b)
                Child(b.transform, EnvironmentCards.MarkChild)?.gameObject.SetActive(i == id);
    }

    int ShownEnvironment => currentEnvironment == null ? -1 : Environments.IndexOf(currentEnvironment);

    /// <summary>The environment's card list (catalogue positions), empty when there is none.</summary>
    public IReadOnlyList<int> CardsOf(int environment)
        => environment >= 0 && environment < Environments.Count ? Environments[environment].Cards ?? [] : [];

    // ---- slots ----

    /// <summary>Slot i shows the current environment's i-th card; slots beyond its cards are hidden.</summary>
    void RefreshSlots(bool green)
    {
        if (viewContainer == null) return;
        var list = currentEnvironment?.Cards ?? [];
        var catalogue = Catalogue;
        for (int i = 0; i < viewContainer.childCount; i++)
        {
            var s = viewContainer.GetChild(i);
            var card = i < list.Count ? catalogue?.GetCard(list[i]) : null;
            s.gameObject.SetActive(card != null);
            if (card == null) continue;
            int position = list[i];
            s.gameObject.name = card.animalName;
            SetText(Child(s, SlotName), ContentText.AnimalName(card));
            SetText(Child(s, SlotLevel), LevelText(card));
            if (Child(s, SlotIcon)?.GetComponent<Image>() is { } icon)
            {
                icon.sprite = CardPictures.For(card, ShownEnvironment);
                icon.color = icon.sprite != null ? Color.white : Color.clear;
                CardPictures.ShowPlateName(icon, card);
            }
            ShowProgress(s, card, green, " / ");
            if (s.GetComponent<Button>() is { } b)
            {
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() => { Temp2 = position; MainMenuController.RaiseClickSound(); CardClick(position); }, nameof(CardClick));
            }
        }
    }

    public static string LevelText(NewAnimal card) => ContentText.Format("menu.level.short", "LVL {0}", card.animalLevel);

    public static bool IsFull(NewAnimal card) => card.animalLevel >= XmlInventory.MaxCardLevel;

    /// <summary>The bar's fill: collected over required below level 4, full at 4.</summary>
    public static float Fill(NewAnimal card)
        => IsFull(card) ? 1f : card.cardsRequired <= 0 ? 1f : Math.Clamp((float)card.currentCards / card.cardsRequired, 0f, 1f);

    public static string ProgressText(NewAnimal card, string separator = " / ")
        => IsFull(card) ? ContentText.Get("truth.cards.full", FullyUpgraded)
            : card.currentCards.ToString(CultureInfo.InvariantCulture) + separator + card.cardsRequired.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ready to upgrade: all its cards collected and a level still to gain.</summary>
    public static bool IsReady(NewAnimal card) => !IsFull(card) && card.currentCards >= card.cardsRequired;

    static void ShowProgress(Transform s, NewAnimal card, bool green, string separator)
    {
        var group = Child(s, SlotProgress);
        var fill = Child(group, 0)?.GetComponent<Image>();
        if (fill != null)
        {
            fill.fillAmount = Fill(card);
            if (IsFull(card) && green) fill.color = FullGreen;
            else if (!IsFull(card)) fill.color = ProgressColor;
        }
        SetText(Child(group, 1), ProgressText(card, separator));
        Child(fill?.transform, 0)?.gameObject.SetActive(IsReady(card));
    }

    /// <summary>Colour of a bar still filling.</summary>
    public static readonly Color ProgressColor = Color.Hex("#FFB020");

    /// <summary>The slot showing this catalogue position in the current environment, or -1.</summary>
    public int SlotOf(int position) => (currentEnvironment?.Cards ?? []).IndexOf(position);

    Transform? SlotAt(int index) => viewContainer != null && index >= 0 && index < viewContainer.childCount ? viewContainer.GetChild(index) : null;

    /// <summary>The slot of a catalogue position in the current environment, or null.</summary>
    public Transform? SlotFor(int position) => SlotAt(SlotOf(position));

    // ---- selection ----

    public void CardClick(int id)
    {
        var card = Catalogue?.GetCard(id);
        if (card == null) return;
        currentCard = card;
        SetCurrentCard();
        RefreshMarks();
        GameManager.SelectedAnimal = id;
    }

    /// <summary>Marks follow the environment's own list: the selected slot is the one showing the current card.</summary>
    void RefreshMarks()
    {
        if (viewContainer == null || currentCard == null) return;
        int selected = SlotOf(PositionOf(currentCard));
        var list = currentEnvironment?.Cards ?? [];
        for (int i = 0; i < viewContainer.childCount; i++)
        {
            var s = viewContainer.GetChild(i);
            bool isSelected = i == selected;
            Child(s, SlotFrame)?.gameObject.SetActive(isSelected && currentCard.isUnlocked);
            if (s.GetComponent<Image>() is { } img)
            {
                if (isSelected && CardImage != null) img.sprite = CardImage;
                else if (!isSelected && SlotImage != null) img.sprite = SlotImage;
            }
            var card = i < list.Count ? Catalogue?.GetCard(list[i]) : null;
            if (card == null) continue;
            var fill = Child(Child(s, SlotProgress), 0);
            Child(fill, 0)?.gameObject.SetActive(IsReady(card));
        }
    }

    static int PositionOf(NewAnimal card) => Catalogue?.Cards.IndexOf(card) ?? -1;

    /// <summary>Position of the current card in the catalogue, or -1.</summary>
    public int CurrentCardPosition => currentCard == null ? -1 : PositionOf(currentCard);

    public void SetCurrentCard()
    {
        var card = currentCard;
        if (card == null) return;
        if (play != null) play.interactable = card.isUnlocked;
        if (title != null) title.text = ContentText.AnimalName(card);
        if (description != null) description.text = ContentText.AnimalDescription(card);
        if (weight != null) weight.text = ContentText.Format("truth.cards.weight", "{0}KG", card.weight.ToString("0.##", CultureInfo.InvariantCulture));
        if (Icon != null)
        {
            Icon.sprite = CardPictures.For(card, ShownEnvironment);
            Icon.color = Icon.sprite != null ? Color.white : Color.clear;
            CardPictures.ShowPlateName(Icon, card);
        }
        if (card.isUnlocked)
        {
            if (unlocklvlText != null) unlocklvlText.text = "";
            if (transImg != null) transImg.SetActive(false);
        }
        else
        {
            if (unlocklvlText != null) unlocklvlText.text = ContentText.Get("truth.cards.packonly", "WIN IT IN A CARD PACK");
            if (transImg != null) transImg.SetActive(true);
        }
        SetUpgradeInteractable(CanUpgrade(card));
        var s = SlotFor(PositionOf(card));
        if (s == null) return;
        ShowProgress(s, card, green: true, "/");
        SetText(Child(s, SlotLevel), LevelText(card));
    }

    /// <summary>
    /// The upgrade button's rule: all cards collected, or a player level at least the cards required (pressing
    /// upgrade then still needs the cards); never at the top level, and never for a card still to be won in a
    /// pack: it is not the player's yet, so silver spent on it would buy a level of a card they cannot hunt.
    /// </summary>
    public static bool CanUpgrade(NewAnimal card)
        => card.isUnlocked && !IsFull(card) && (card.currentCards >= card.cardsRequired || PlayerLevel >= card.cardsRequired);

    void SetUpgradeInteractable(bool on)
    {
        if (upgrade?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    /// <summary>Whether the upgrade button can be pressed now.</summary>
    public bool UpgradeInteractable => upgrade?.GetComponent<Button>()?.interactable ?? false;

    // ---- upgrade ----

    public void OnUpgradeClick()
    {
        if (currentCard == null || upgradeCard == null) return;
        upgradeCard.SetActive(true);
        SetUpgradeInteractable(false);
    }

    /// <summary>After an upgrade: every slot shows its card again (without the green) and the detail follows.</summary>
    public void OnUpgradebtnClick()
    {
        RefreshSlots(green: false);
        RefreshMarks();
        SetCurrentCard();
    }

    // ---- play ----

    public void OnPlay()
    {
        AdsManager.Instance?.ShowBanner();
        StoreSelection();
        if (Prefs.GetInt(FirstTimeKey) == 1)
        {
            var lm = manager ?? LevelManager.Instance;
            lm?.StartCoroutine(lm.WaitForUIPanel());
        }
    }

    public void OnPlay2()
    {
        AdsManager.Instance?.OnHomeButton();
        var menu = MainMenuController.Instance;
        menu?.ShowLoadingPage();
        int mission = StatsManager.Instance?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        // The card screen hunts animals: back from a story mission, it plays the hunting campaign again.
        if (HuntStart.IsStoryMission(mission))
        {
            mission = HuntLevels.HuntingMission;
            if (StatsManager.Instance is { } s) s.CurrentMissionNo = mission;
            else Prefs.SetInt(StatsManager.CurrentMissionNoKey, mission);
        }
        int level = StatsManager.Instance?.CurrentLevelNo ?? 0;
        HuntStart.Begin(HuntStart.Decide(mission, level, currentEnvirId, CurrentCardPosition), HuntOrigin.CardScreen);
        HidePages(menu);
    }

    /// <summary>What a play from the card screen leaves behind (also CONTINUE, which plays the same card again).</summary>
    public static void RecordPlay()
    {
        if (Prefs.GetInt(FirstPlayKey) == 0)
        {
            Prefs.SetInt(UpdatePackKey, 1);
            Prefs.SetInt(FirstPlayKey, 1);
        }
        Prefs.SetInt(GuidePanelKey, 1);
    }

    void StoreSelection(bool hide = true)
    {
        int mission = StatsManager.Instance?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        int level = StatsManager.Instance?.CurrentLevelNo ?? 0;
        HuntStart.Store(HuntStart.Decide(mission, level, currentEnvirId, CurrentCardPosition));
        if (hide) HidePages(MainMenuController.Instance);
    }

    void HidePages(MainMenuController? menu)
    {
        gameObject.SetActive(false);
        var main = menu?.GetScreen(MainMenuController.ScreenName.Main)?._Object;
        if (main != null) main.SetActive(false);
    }

    /// <summary>Makes the second card available.</summary>
    public void UnlockNextAnimal()
    {
        var card = Catalogue?.GetCard(1);
        if (card == null) return;
        CardUnlocks.MarkWon(card.thisCard);
        if (currentCard == card) SetCurrentCard();
        RefreshMarks();
    }

    /// <summary>Raises the player level by one when <paramref name="index"/> is 1, then refreshes the card.</summary>
    public void Test(int index)
    {
        if (index == 1)
        {
            if (StatsManager.Instance is { } s) s.Level += 1;
            else Prefs.SetInt(StatsManager.LevelKey, StatsManager.PlayerLevel + 1);
        }
        SetCurrentCard();
    }

    // ---- helpers ----

    internal static Transform? Child(Transform? t, int i) => t != null && i >= 0 && i < t.childCount ? t.GetChild(i) : null;

    static void SetText(Transform? t, string text)
    {
        if (t?.GetComponent<Text>() is { } label) label.text = text;
    }

    static string Number(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
