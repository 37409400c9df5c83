/*
 * Shows the card packs of a fixed sequence one at a time and pays out the one on show. BuildPanel
 * assembles a hidden panel whose slots are sized to the packs from DefaultPacks. Whenever the
 * panel is enabled, OnEnable picks the position, UnlockCards fills the slots, and only then is
 * PackReveal enabled, because it animates just the slots already active. ClaimPack grants the pack
 * at packIndex, advances the position and closes the panel. The position lives both in packIndex
 * and in Prefs under CurrentPackKey, so a claim must move the two together.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>One designer-made pack: silver plus one card of each animal.</summary>
[Serializable]
public sealed class PackData
{
    public string packName = "";
    /// <summary>Silver granted.</summary>
    public int Silver;
    public AnimalCard[] animals = [];
}

/// <summary>The texts and image of one pack slot.</summary>
[Serializable]
public sealed class CardData
{
    public string name = "";
    public Text? titleText, valueText;
    public Image? iconImage;
}

/// <summary>
/// The card-pack reward panel: shows the next pack of the fixed sequence and, on claim, grants its silver and
/// one card of each animal that still needs cards. The fifth pack repeats from then on.
/// </summary>
public sealed class PackManager : Behaviour
{
    public const string CurrentPackKey = "currentPack";
    public const string UpdatePackKey = "update_pack";
    public const string FirstClaimKey = "pehli_baar_this";
    public const string EpicWonKey = "Unlock_epic";
    /// <summary>
    /// Zero-based, so the sequence has at most five packs. StoredIndex and ClaimPack also cap the
    /// position at packData.Count - 1, so a shorter list ends, and repeats, earlier.
    /// </summary>
    public const int LastPack = 4;

    /// <summary>Keep the scene's <see cref="packIndex"/>.</summary>
    public bool testing;
    public int packIndex;
    public GameObject? nextPanel;
    public List<PackData> packData = [];
    /// <summary>
    /// Parallel to cards by index. ShowSlot accepts either list being shorter than the other.
    /// </summary>
    public List<CardData> cardData = [];
    /// <summary>Slot 0 is the silver slot; slot i ≥ 1 shows animal i − 1.</summary>
    public GameObject[] cards = [];
    /// <summary>The pack's reveal animation.</summary>
    public Behaviour? RewardPackAnim;

    static readonly StaticSlot<PackManager?> slot = new();

    public static PackManager? instance
    {
        // A destroyed panel reads as null here, so callers need only a null test.
        get { var i = slot.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => slot.Value = value;
    }

    protected override void Awake()
    {
        instance = this;
        // Fills only an empty list, so packs set by a scene or by BuildPanel before the panel
        // wakes are kept.
        if (packData.Count == 0) packData = DefaultPacks();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this panel, so a late destroy does not unregister
        // a newer one.
        if (slot.Value == this) instance = null;
    }

    /// <summary>The pack sequence of the hunting content, for a panel whose scene sets none.</summary>
    public static List<PackData> DefaultPacks()
    {
        var list = new List<PackData>();
        try
        {
            var content = HuntingContent.Current;
            // The catalogue's assets are the ones the screens show; the content's are the same objects unless a scene set its own.
            var assets = XmlInventory.Instance?.animalCards;
            foreach (var p in content.Packs)
            {
                var animals = new List<AnimalCard>();
                foreach (var id in p.Animals)
                {
                    // Grant later raises the count on the very object chosen here, so the choice
                    // decides whose progress changes.
                    var a = assets?.Find(x => x != null && x.animalID == id) ?? content.CardById(id);
                    // An id without a card is dropped rather than kept as a null entry: three ids
                    // with one unknown give two animals and no gap between slots.
                    if (a != null) animals.Add(a);
                    else Log.Warning($"Card packs: pack \"{p.packName}\" names animal {id}, which has no card.");
                }
                list.Add(new PackData { packName = p.packName, Silver = p.Silver, animals = [.. animals] });
            }
        }
        catch (GameDataException e)
        {
            // The failure ends here and the caller gets the packs gathered so far. With none,
            // CurrentPack is null and a claim grants nothing.
            Log.Error("Card packs: the hunting content could not be loaded: " + e.Message);
        }
        return list;
    }

    /// <summary>The stored sequence position, brought back inside the sequence when damaged.</summary>
    public int StoredIndex
    {
        get
        {
            int stored = Prefs.GetInt(CurrentPackKey);
            // Five packs give 4, three give 2, and an empty list gives 0 instead of -1. With five
            // packs, a stored 7 reads as 4 and a stored -2 as 0. The stored number itself is only
            // rewritten by the next claim.
            int top = Math.Min(LastPack, Math.Max(packData.Count - 1, 0));
            if (stored >= 0 && stored <= top) return stored;
            Log.Warning($"Card packs: stored pack {stored} is outside the sequence; showing pack {Math.Clamp(stored, 0, top)}.");
            return Math.Clamp(stored, 0, top);
        }
    }

    /// <summary>The pack on show, or null when the sequence is empty.</summary>
    public PackData? CurrentPack => packIndex >= 0 && packIndex < packData.Count ? packData[packIndex] : null;

    protected override void OnEnable()
    {
        if (!testing) packIndex = StoredIndex;
        UnlockCards();
        if (RewardPackAnim != null) RewardPackAnim.enabled = true;
    }

    protected override void OnDisable()
    {
        // Slots start each showing hidden, so one that UnlockCards skips cannot keep the previous
        // pack's card on view.
        foreach (var c in cards)
            if (c != null) c.SetActive(false);
        if (RewardPackAnim != null) RewardPackAnim.enabled = false;
    }

    /// <summary>
    /// Only displays the pack; silver and cards are granted in ClaimPack.
    /// </summary>
    public void UnlockCards()
    {
        SoundController.Instance?.PlaySound(SoundType.PopUp);
        var pack = CurrentPack;
        if (pack == null) return;
        if (packTitle != null) packTitle.text = ContentText.PackName(packIndex, pack.packName).ToUpperInvariant();
        ShowSlot(0, ContentText.Get("truth.cards.silver", Data(0)?.name ?? "SILVER"), pack.Silver.ToString(CultureInfo.InvariantCulture), null);
        int i = 0;
        for (; i < pack.animals.Length; i++)
        {
            var a = pack.animals[i];
            // A null entry keeps its place: for A, null, B the cards go to slots 1 and 3, and slot
            // 2 is left as it was.
            if (a == null) continue;
            ShowSlot(i + 1, ContentText.AnimalName(a), ContentText.Format("truth.cards.xp", "{0} XP", a.currentXP), CardPictures.For(a));
        }
        // The loop above ends with i equal to the number of animals, and slot 0 is silver, so i +
        // 1 is the first spare slot. Three animals use slots 0 to 3 and hiding starts at 4.
        for (int k = i + 1; k < cards.Length; k++)
            if (cards[k] != null) cards[k].SetActive(false);
    }

    CardData? Data(int k) => k < cardData.Count ? cardData[k] : null;

    void ShowSlot(int k, string title, string value, Sprite? icon)
    {
        if (k < cards.Length && cards[k] != null) cards[k].SetActive(true);
        var d = Data(k);
        if (d == null) return;
        if (d.titleText != null) d.titleText.text = title;
        if (d.valueText != null) d.valueText.text = value;
        // A null icon leaves the image alone, which is how the silver slot keeps the picture
        // BuildPanel gave it.
        if (d.iconImage != null && icon != null)
        {
            d.iconImage.sprite = icon;
            d.iconImage.color = Color.white;
            // Slot 0 is excluded because BuildPanel adds a plate name to card slots only.
            if (k > 0 && d.iconImage.transform.Find("PlateName")?.gameObject.GetComponent<Text>() is { } plate) plate.text = title.ToUpperInvariant();
        }
    }

    public void ClaimPack()
    {
        Prefs.SetInt(UpdatePackKey, 0);
        // An unset flag reads as 0, so the hint opens on the first claim. The flag is then set
        // even if there is no hint panel.
        if (Prefs.GetInt(FirstClaimKey) == 0)
        {
            if (nextPanel != null) nextPanel.SetActive(true);
            Prefs.SetInt(FirstClaimKey, 1);
        }
        var particles = MainUIScript.Instance?.PackParticles;
        if (particles != null) particles.SetActive(false);

        // Must be read before packIndex advances below, or the player would get the following
        // pack.
        var pack = CurrentPack;
        if (pack != null)
        {
            // Without a loaded profile the silver is added straight to the stored balance, so the
            // claim still pays.
            if (PlayerProfileManager.instance is { } profile) profile.UpdateSilver(pack.Silver);
            else Prefs.SetInt(PlayerProfile.SilverKey, PriceRules.AddSaturated(Prefs.GetInt(PlayerProfile.SilverKey), pack.Silver));
            foreach (var a in pack.animals) Grant(a);
        }

        // With five packs, 3 becomes 4 and 4 stays 4, which makes the last pack repeat. A claim in
        // testing mode also overwrites the stored position, counting from the scene's index.
        packIndex = Math.Min(packIndex + 1, Math.Min(LastPack, Math.Max(packData.Count - 1, 0)));
        Prefs.SetInt(CurrentPackKey, packIndex);
        // Refreshed after the grants and the new position are stored, so the card screen can read
        // the final state.
        if (MissionCards.instance is { } screen)
        {
            screen.OnUpgradebtnClick();
            screen.RefreshPackButton();
            screen.UpdateCash();
        }
        gameObject.SetActive(false);
    }

    /// <summary>
    /// The reward panel over <paramref name="parent"/>: the pack's name, the silver slot and one slot per card
    /// (as many as the largest pack holds), the claim button and the one-time hint after the first claim.
    /// </summary>
    public static PackManager BuildPanel(RectTransform parent)
    {
        var root = MenuKit.Stretched("PackPanel", parent);
        // Has to come before AddComponent, so that Awake and OnEnable wait until slots, reveal and
        // title are wired.
        root.gameObject.SetActive(false);
        MenuKit.Panel(root, MenuKit.Veil, 0f, blocks: true);
        var box = MenuKit.Rect("Box", root, new Vector2(0.5f, 0.5f), new Vector2(1000f, 560f), Vector2.Zero);
        MenuKit.Panel(box, MenuKit.PanelDeep, 24f, blocks: true, MenuKit.Edge);
        var pm = root.gameObject.AddComponent<PackManager>();
        // The panel starts hidden, so it wakes later: the slots are laid out for the sequence now.
        pm.packData = DefaultPacks();
        var heading = MenuKit.Label(MenuKit.Rect("Heading", box, new Vector2(0.5f, 1f), new Vector2(900f, 50f), new Vector2(0f, -16f)), ContentText.Get("truth.cards.pack", "CARD PACK"), 32, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);

        // Starting at 1 gives at least two slots, even when no pack loaded.
        int most = 1;
        foreach (var p in pm.packData) most = Math.Max(most, p.animals.Length);
        int count = most + 1;
        const int columns = 6;
        var slotSize = new Vector2(140f, 190f);
        var grid = MenuKit.Rect("Cards", box, new Vector2(0.5f, 1f), new Vector2(columns * 150f, 400f), new Vector2(0f, -76f));
        var slots = new GameObject[count];
        for (int k = 0; k < count; k++)
        {
            // Slots fill rows of six. Slot 7 gets column 1, row 1 and offset (155, -200). The
            // grid's 400 height holds two rows, so 12 slots: silver and 11 animals.
            int col = k % columns, row = k / columns;
            var s = MenuKit.Rect("Card" + k.ToString(CultureInfo.InvariantCulture), grid, new Vector2(0f, 1f), slotSize,
                new Vector2(col * 150f + 5f, -row * 200f), new Vector2(0f, 1f));
            MenuKit.Panel(s, MenuKit.PanelFill, 12f, edge: k == 0 ? MenuKit.Amber : MenuKit.Edge);
            var icon = MenuKit.Image(MenuKit.Rect("Icon", s, new Vector2(0.5f, 1f), new Vector2(96f, 128f), new Vector2(0f, -6f)),
                k == 0 ? MenuKit.Picture("Items/Silver") : null);
            if (k > 0) CardPictures.AddPlateName(icon, 10);
            var title = MenuKit.Label(MenuKit.Rect("Title", s, new Vector2(0.5f, 0f), new Vector2(134f, 26f), new Vector2(0f, 28f)), "", 14, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            var value = MenuKit.Label(MenuKit.Rect("Value", s, new Vector2(0.5f, 0f), new Vector2(134f, 24f), new Vector2(0f, 4f)), "", 14, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
            pm.cardData.Add(new CardData { name = k == 0 ? "SILVER" : "", titleText = title, valueText = value, iconImage = icon });
            s.gameObject.SetActive(false);
            slots[k] = s.gameObject;
        }
        pm.cards = slots;
        var reveal = grid.gameObject.AddComponent<PackReveal>();
        reveal.slots = slots;
        // Stays off until PackManager.OnEnable has activated the slots; enabled earlier, it would
        // find none to animate.
        reveal.enabled = false;
        pm.RewardPackAnim = reveal;
        pm.packTitle = heading;
        MenuKit.Button(MenuKit.Rect("Claim", box, new Vector2(0.5f, 0f), new Vector2(260f, 62f), new Vector2(0f, 22f)), ContentText.Get("truth.hud.claim", "CLAIM"), MenuLook.Primary,
            () => { MainMenuController.RaiseClickSound(); pm.ClaimPack(); }, nameof(ClaimPack), "Gift", fontSize: 24);
        // Built under parent, not under the panel's root, so the hint stays visible when ClaimPack
        // deactivates the panel.
        pm.nextPanel = MissionCards.BuildNotice(parent, "PackHint", "truth.cards.added");
        return pm;
    }

    /// <summary>Shows the pack's name when set.</summary>
    public Text? packTitle;

    static void Grant(AnimalCard? a)
    {
        // A full card gains nothing: at 4 of 5 it goes to 5, and the next pack leaves it there
        // without touching the epic flag or the stored count.
        if (a == null || a.currentCardUpgrade >= a.cardsRequiredForUpgrade) return;
        if (a.rarity == Rarity.Epic) Prefs.SetInt(EpicWonKey, 1);
        CardUnlocks.MarkWon(a);
        a.currentCardUpgrade += 1;
        // UpgradeCard resets this same key to 0 after an upgrade, so the two key formats must
        // match.
        Prefs.SetInt("animalCurrentCards_" + a.animalID.ToString(CultureInfo.InvariantCulture), a.currentCardUpgrade);
        XmlInventory.Instance?.SetUpgradeProgressValues(a.animalID);
    }
}

/// <summary>The pack's reveal: while enabled, the shown slots pop in one after another.</summary>
public sealed class PackReveal : Behaviour
{
    public GameObject[] slots = [];
    public float step = 0.12f;

    protected override void OnEnable()
    {
        // The delay grows only for shown slots, so hidden ones leave no pause. With a step of
        // 0.12, three shown slots start at 0, 0.12 and 0.24 seconds.
        float delay = 0f;
        foreach (var s in slots)
        {
            if (s == null || !s.activeSelf) continue;
            var t = s.transform;
            t.localScale = new Vector3(0.01f);
            var target = t;
            Tweens.DelayedCall(delay, () =>
            {
                // The slot may have been destroyed while the delay ran, hence the test at call
                // time.
                if (target != null && target.gameObject != null) target.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
            });
            delay += step;
        }
    }

    protected override void OnDisable()
    {
        // Closing in mid-reveal would otherwise leave slots shrunk.
        foreach (var s in slots)
            if (s != null) s.transform.localScale = Vector3.One;
    }
}
