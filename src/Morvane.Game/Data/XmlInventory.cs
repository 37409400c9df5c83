using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The catalogue: the parsed game file (missions, weapons, kits, packs, gears, bullet skins) and the run-time
/// animal cards. One instance for the whole run; a later copy removes itself.
/// </summary>
public sealed class XmlInventory : PersistentSingleton<XmlInventory>
{
    public const string FirstTimeKey = "first_time";
    /// <summary>Positions of gears and bullet skins the selection pass looks at.</summary>
    public const int SelectionPositions = 50;
    public const int MaxCardLevel = 4;

    /// <summary>The hunting animals' card assets, in card order. Taken from the hunting content when the scene sets none.</summary>
    public List<AnimalCard> animalCards = [];

    static readonly StaticSlot<GameDataException?> loadFailure = new();

    public static XmlInventory? Instance => Live;

    /// <summary>Why the last catalogue of this world could not start, for the start screen to show; null when it did.</summary>
    public static GameDataException? LoadFailure { get => loadFailure.Value; private set => loadFailure.Value = value; }

    /// <summary>The game file; read from the content folder when the scene sets none.</summary>
    public TextAsset? gameFile;

    public Game game = new();
    public List<NewAnimal> Cards = [];
    /// <summary>The card picked for the next hunt.</summary>
    public NewAnimal? selectedCard;

    int selectedEnvir;
    int environmentCount;

    /// <summary>The hunting environment picked for the next hunt. An id with no environment is refused (logged).</summary>
    public int selectedEnvirID
    {
        get => selectedEnvir;
        set
        {
            if (DataGuard.InRange(value, environmentCount, "Hunting environment")) selectedEnvir = value;
        }
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            Destroy(gameObject);
            return;
        }

        // Everything that can fail is read before the first write, so a broken file leaves the player's progress untouched.
        Game parsed;
        try
        {
            var file = gameFile ?? GameContent.ReadText(GameContent.GameFileName);
            parsed = GameFile.Parse(file.text, string.IsNullOrEmpty(file.name) ? GameContent.GameFileName : file.name);
            if (animalCards.Count == 0) animalCards.AddRange(HuntingContent.Current.Cards);
        }
        catch (GameDataException e)
        {
            LoadFailure = e;
            Log.Error("Game data could not be loaded: " + e.Message);
            throw;
        }

        LoadFailure = null;
        Claim();
        BuildCards();
        game = parsed;
        foreach (var problem in GameFile.Check(game)) Log.Warning("Game data: " + problem);
        LoadWeaponIcons();
        SelectionPass(loadIcons: true);
        LoadPurchaseIcons();
    }

    // ---- cards ----

    static string Key(string stem, int id) => stem + id.ToString(CultureInfo.InvariantCulture);

    void BuildCards()
    {
        bool firstRun = Prefs.GetInt(FirstTimeKey) == 0;
        environmentCount = 0;
        foreach (var card in animalCards)
        {
            if (card == null) continue;
            int id = card.animalID;
            // A card added after the first run also gets its start values once, instead of reading zeros forever.
            if (firstRun || !Prefs.HasKey(Key("animalLevel_", id)))
            {
                Prefs.SetInt(Key("animalLevel_", id), 1);
                Prefs.SetInt(Key("animalXP_", id), card.baseXP);
                Prefs.SetFloat(Key("animalWeight_", id), card.defaultWeight);
                Prefs.SetInt(Key("animalSilverEarned_", id), card.baseSilverEarned);
                Prefs.SetInt(Key("animalSilverReq_", id), card.baseSilverRequired);
                Prefs.SetFloat(Key("animalPointsEarned_", id), card.defaultPointsEarned);
            }
            ReadCard(card);
            card.icon ??= IconSource.Load(Key("Animals/Icons/", id));
            Cards.Add(new NewAnimal
            {
                animalName = card.animalName,
                thisCard = card,
                animalID = id,
                icon = card.icon,
                weight = card.baseWeight,
                currentXP = card.currentXP,
                silverEarned = card.silverEarned,
                silverRequired = card.silverRequired,
                pointsEarned = card.basePointsEarned,
                isUnlocked = card.unlocked,
                animalLevel = card.animalLevel,
                description = card.description,
                Environments = card.environments,
                currentCards = card.currentCardUpgrade,
                cardsRequired = card.cardsRequiredForUpgrade,
            });
            foreach (var e in card.environments) environmentCount = Math.Max(environmentCount, e + 1);
        }
        Prefs.SetInt(FirstTimeKey, 1);
    }

    static void ReadCard(AnimalCard card)
    {
        int id = card.animalID;
        int level = Prefs.GetInt(Key("animalLevel_", id));
        if (level < 1 || level > MaxCardLevel)
        {
            DataGuard.Warn($"Card {id} holds level {level}; showing it as level {Math.Clamp(level, 1, MaxCardLevel)}.");
            level = Math.Clamp(level, 1, MaxCardLevel);
        }
        card.animalLevel = level;
        card.baseWeight = Prefs.GetFloat(Key("animalWeight_", id));
        card.currentXP = Prefs.GetInt(Key("animalXP_", id));
        card.silverEarned = Prefs.GetInt(Key("animalSilverEarned_", id));
        card.silverRequired = Prefs.GetInt(Key("animalSilverReq_", id));
        card.basePointsEarned = Prefs.GetFloat(Key("animalPointsEarned_", id));
        card.currentCardUpgrade = Prefs.GetInt(Key("animalCurrentCards_", id));
    }

    /// <summary>Copies an upgraded card asset's values into its run-time card.</summary>
    public void UpdateCardDetails(int cardIndex)
    {
        if (!DataGuard.InRange(cardIndex, Math.Min(animalCards.Count, Cards.Count), "Card to refresh")) return;
        var a = animalCards[cardIndex];
        var c = Cards[cardIndex];
        c.weight = a.baseWeight;
        c.currentXP = a.currentXP;
        c.silverEarned = a.silverEarned;
        c.silverRequired = a.silverRequired;
        c.pointsEarned = a.basePointsEarned;
        c.animalLevel = a.animalLevel;
        c.currentCards = a.currentCardUpgrade;
    }

    /// <summary>Copies the collected-card count of the card with this animalID (counted from 1) into its run-time card.</summary>
    public void SetUpgradeProgressValues(int index)
    {
        int i = index - 1;
        if (!DataGuard.InRange(i, Math.Min(animalCards.Count, Cards.Count), "Card progress (animalID - 1)")) return;
        Cards[i].currentCards = animalCards[i].currentCardUpgrade;
    }

    /// <summary>The run-time card at a catalogue position, or null (logged) when there is none.</summary>
    public NewAnimal? GetCard(int position) => DataGuard.InRange(position, Cards.Count, "Card position") ? Cards[position] : null;

    // ---- icons and selections ----

    void LoadWeaponIcons()
    {
        foreach (var w in game.Weapons)
            for (int k = 0; k < w.Skins.Count; k++)
                w.Skins[k].Icon = IconSource.Load(FormattableString.Invariant($"Weapons/{w.TypeId}/Icons/{k}"));
        // Kit packs have no images of their own in the game file; they follow the weapons' folder form.
        foreach (var kit in game.Kits)
            for (int k = 0; k < kit.Packs.Count; k++)
                kit.Packs[k].Icon = IconSource.Load(FormattableString.Invariant($"Kits/{(int)kit.ivType}/{k}"));
    }

    void LoadPurchaseIcons()
    {
        foreach (var p in game.Purchases)
        {
            p.Icon = IconSource.Load(FormattableString.Invariant($"OfferPacks/Icons/{p.Index}"));
            p.LargeIcon = IconSource.Load(FormattableString.Invariant($"OfferPacks/Packs/{p.Index}"));
        }
    }

    /// <summary>
    /// For each of face, mask, helmet and bullet skin: keeps the player's pick while it is still owned, else equips
    /// the highest owned among the first fifty positions.
    /// </summary>
    public void PurchaseLevelCheck() => SelectionPass(loadIcons: false);

    void SelectionPass(bool loadIcons)
    {
        var stats = StatsManager.Instance;
        if (stats == null) Log.Warning("XmlInventory: the statistics store is not up; equipped gears and bullet skins are left as stored.");
        var g = game.Gears;
        if (loadIcons)
        {
            for (int p = 0; p < SelectionPositions; p++)
            {
                if (p < g.Faces.Count) g.Faces[p].Icon = IconSource.Load(g.Faces[p].IconPath);
                if (p < g.Masks.Count) g.Masks[p].Icon = IconSource.Load(g.Masks[p].IconPath);
                if (p < g.Helmets.Count) g.Helmets[p].Icon = IconSource.Load(g.Helmets[p].IconPath);
                if (p < game.Bullets.Count) game.Bullets[p].Icon = IconSource.Load(game.Bullets[p].IconPath);
            }
        }
        if (stats == null) return;
        Select(StatsManager.FaceIdKey, g.Faces.Count, p => g.Faces[p].IsPurchased);
        Select(StatsManager.MaskIdKey, g.Masks.Count, p => g.Masks[p].IsPurchased);
        Select(StatsManager.HelmetIdKey, g.Helmets.Count, p => g.Helmets[p].IsPurchased);
        Select(StatsManager.BulletSkinIdKey, game.Bullets.Count, p => game.Bullets[p].IsPurchased);
    }

    static void Select(string slotKey, int count, Func<int, bool> owned)
    {
        int stored = Prefs.GetInt(slotKey);
        if (StatsManager.IsChosen(slotKey) && stored >= 0 && stored < count && owned(stored)) return;
        for (int p = Math.Min(count, SelectionPositions) - 1; p >= 0; p--)
        {
            if (!owned(p)) continue;
            if (p != stored || StatsManager.IsChosen(slotKey)) StatsManager.EquipFallback(slotKey, p);
            return;
        }
    }

    // ---- look-ups ----

    /// <summary>The first weapon, in list order, of that type.</summary>
    public Weapon? GetCurrentWeapon(InventoryType type) => game.Weapons.Find(w => w.ivType == type);

    /// <summary>The first weapon of that type, else the first kit of that type, else null. Tell them apart by ivGroup.</summary>
    public Item? GetCurrentItem(InventoryType type)
        => (Item?)GetCurrentWeapon(type) ?? game.Kits.Find(k => k.ivType == type);

    /// <summary>The current level of the current mission, the mission index kept inside the list.</summary>
    public Level? getCurrentLevel
    {
        get
        {
            var missions = game.Missions;
            if (missions.Count == 0) return null;
            int n = StatsManager.Instance?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
            return missions[DataGuard.Index(n, missions.Count, "Current mission")].CurrentLevel;
        }
    }

    /// <summary>Sum of the missions' current levels over the sum of their level counts (0 to just below 1).</summary>
    public float TotalMissionProgress
    {
        get
        {
            long done = 0, total = 0;
            foreach (var m in game.Missions)
            {
                done += m.CurrentLevelNo;
                total += m.Levels.Count;
            }
            return total == 0 ? 0f : (float)done / total;
        }
    }
}
