/*
 * Builds and fills a dialog with a season clock, up to three animal cards and a nine-row ranking.
 * Open has MenuKit build it through Build, which creates the widgets and stores them in the lists
 * and fields that the drawing methods use. OnEnable first lets TimerScript start or step the
 * season, then Refresh draws all parts. After that Update renews the timer texts alone, so cards
 * and table keep their values until they are drawn again. Standings come from ChampionshipScript
 * and the phase from TimerScript.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The points championship's ranking page, a dialog over the main menu: the season's countdown (or the wait
/// for the next one), the pack's championship animals and the table. The player's row stays in view: past
/// the rows shown, it takes the last row with its real place.
/// </summary>
public sealed class ChampionShipUI : Behaviour
{
    public sealed class Row
    {
        public Image? plate;
        public Text? place;
        public Text? name;
        public Text? points;
    }

    public sealed class CardHolder
    {
        public GameObject? root;
        public Text? name;
        public Image? picture;
        public Text? points;
    }

    /// <summary>
    /// The index is the row on screen, which differs from the place in the last row when the player
    /// stands further down.
    /// </summary>
    public readonly List<Row> playerSlots = [];
    public readonly List<CardHolder> cardHolder = [];
    public Text? seasonName;
    public Text? timerCaption;
    public Text? timerText;
    public Text? waitText;
    /// <summary>
    /// Asked first for a card's picture; when it is unset or returns null, the card's own icon is
    /// used.
    /// </summary>
    public Func<NewAnimal, Sprite?>? cardPicture;
    float nextTick;

    protected override void Awake() => ModalDialog.On(gameObject, OnBack);

    protected override void OnEnable()
    {
        // Must come before Refresh: it may stamp the start of the first season and it ticks the
        // timer, so that the phase and time drawn next are current.
        TimerScript.Instance?.OnShown();
        Refresh();
    }

    protected override void Update()
    {
        if (Time.unscaledTime < nextTick) return;
        nextTick = Time.unscaledTime + 0.25f;
        ShowTimer();
    }

    public void Refresh()
    {
        ShowTimer();
        DrawCards();
        DrawRanking();
    }

    void ShowTimer()
    {
        var t = TimerScript.Instance;
        // A missing timer counts as Off. Running and Waiting can therefore only come from a real
        // one, which is what allows t! further down.
        var phase = t?.Current ?? TimerScript.Phase.Off;
        bool running = phase == TimerScript.Phase.Running;
        if (timerCaption != null) timerCaption.gameObject.SetActive(running);
        if (timerText != null)
        {
            timerText.gameObject.SetActive(running);
            if (running) timerText.text = t!.TimeText;
        }
        if (waitText == null) return;
        // Caption and clock show while running, this text otherwise. Running also falls to the
        // last arm of the switch, but the text is hidden then.
        waitText.gameObject.SetActive(!running);
        waitText.text = phase switch
        {
            TimerScript.Phase.Waiting => ChampStrings.Get("champ.rank.wait") + "\n" + t!.TimeText,
            TimerScript.Phase.Over => ChampStrings.Get("champ.rank.over"),
            _ => ChampStrings.Get("champ.rank.off"),
        };
    }

    void DrawCards()
    {
        var standings = ChampionshipScript.instance;
        var cards = standings?.PackCards() ?? [];
        // The pack index is held to 0 to 3, so an index of 5 reads champ.pack.3 instead of asking
        // for champ.pack.5.
        if (seasonName != null && standings != null)
            seasonName.text = ChampStrings.Get("champ.pack." + Math.Clamp(standings.championShipIndex, 0, 3).ToString(CultureInfo.InvariantCulture)).ToUpperInvariant();
        for (int i = 0; i < cardHolder.Count; i++)
        {
            var h = cardHolder[i];
            bool shown = i < cards.Count;
            h.root?.SetActive(shown);
            if (!shown) continue;
            var card = cards[i];
            if (h.name != null) h.name.text = ContentText.AnimalName(card).ToUpperInvariant();
            // The cast cuts the fraction off, so 12.9 points show as 12; the ranking table rounds
            // instead.
            if (h.points != null) h.points.text = ChampStrings.Format("champ.rank.points", ((int)card.pointsEarned).ToString(CultureInfo.InvariantCulture));
            if (h.picture != null)
            {
                var pic = cardPicture?.Invoke(card) ?? card.icon;
                h.picture.sprite = pic;
                // Without any picture the image is made transparent, so that the empty image does
                // not show on the card.
                h.picture.color = pic != null ? Color.white : Color.clear;
            }
        }
    }

    /// <summary>The table from the top, with the player's row kept in view.</summary>
    public void DrawRanking()
    {
        var standings = ChampionshipScript.instance;
        if (standings == null) return;
        // Zero-based. With nine rows and a player at index 14, row 8 shows slot 14 and the place
        // 15, while rows 0 to 7 keep the top eight.
        int you = standings.PlayerPlace;
        var slots = standings.r_Slots;
        for (int i = 0; i < playerSlots.Count; i++)
        {
            int at = i;
            // The last row shows the player when their place is further down.
            if (i == playerSlots.Count - 1 && you > i) at = you;
            var row = playerSlots[i];
            bool shown = at < slots.Count;
            row.plate?.gameObject.SetActive(shown);
            if (!shown) continue;
            var slot = slots[at];
            if (row.place != null) row.place.text = (at + 1).ToString(CultureInfo.InvariantCulture);
            if (row.name != null) row.name.text = slot.playerName;
            // MathF.Round sends halves to the even number: 1234.5 gives 1,234 and 1235.5 gives
            // 1,236.
            if (row.points != null) row.points.text = ((int)MathF.Round(slot.playerPoints)).ToString("N0", CultureInfo.InvariantCulture);
            if (row.plate != null) row.plate.color = slot.isPlayer ? MenuKit.Amber.WithAlpha(0.28f) : new Color(1f, 1f, 1f, at < 5 ? 0.07f : 0.035f);
        }
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        // Hiding keeps the built page; OnEnable draws it afresh when it is shown again.
        gameObject.SetActive(false);
    }

    // ---- opening and building ----

    public static ChampionShipUI? Open()
    {
        return MenuKit.OpenOverMenu(Build);
    }

    /// <summary>
    /// Offsets are measured from these corners with y upward, so moving down takes a negative y.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>
    /// Rows are 52 high and 57 apart, so nine end at 8 * 57 + 52 = 508, within the table's 520; a
    /// tenth would end at 565.
    /// </summary>
    const int Rows = 9;

    public static ChampionShipUI Build(RectTransform root)
    {
        ChampStrings.EnsureLoaded();
        var (layer, card) = MenuKit.Overlay(root, "Ranking", new Vector2(1100f, 630f), ArtPalette.Gold, new Vector2(0f, 8f));
        card.gameObject.AddComponent<PageMotion>();
        var ui = layer.gameObject.AddComponent<ChampionShipUI>();

        MenuKit.OverlayHeader(card, "Leaderboard", ArtPalette.Gold, "champ.rank.title", ui.OnBack, nameof(OnBack), 30);

        // Left: the season, its countdown and its animals.
        var left = MenuKit.Rect("Season", card, TopLeft, new Vector2(520f, 520f), new Vector2(30f, -86f), TopLeft);
        ui.seasonName = MenuKit.Label(MenuKit.Rect("Name", left, TopLeft, new Vector2(520f, 40f), Vector2.Zero, TopLeft), "", 26, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        ui.timerCaption = MenuKit.Label(MenuKit.Rect("Caption", left, TopLeft, new Vector2(200f, 22f), new Vector2(0f, -46f), TopLeft), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "champ.rank.ends");
        ui.timerText = MenuKit.Label(MenuKit.Rect("Time", left, TopLeft, new Vector2(300f, 44f), new Vector2(0f, -66f), TopLeft), "", 36, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // Shares its space with the caption and the clock above, which works because ShowTimer
        // shows either them or this text.
        ui.waitText = MenuKit.Label(MenuKit.Rect("Wait", left, TopLeft, new Vector2(520f, 66f), new Vector2(0f, -46f), TopLeft), "", 22, ArtPalette.CoolLight, TextAnchor.UpperLeft, bold: true);
        MenuKit.Label(MenuKit.Rect("AnimalsCaption", left, TopLeft, new Vector2(520f, 22f), new Vector2(0f, -128f), TopLeft), "", 15, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "champ.rank.animals");
        for (int i = 0; i < 3; i++)
        {
            // Steps of 176 leave 16 between cards of 160, and the third ends at 2 * 176 + 160 =
            // 512 of the 520 available.
            var holder = MenuKit.Rect("Card" + i.ToString(CultureInfo.InvariantCulture), left, TopLeft, new Vector2(160f, 260f), new Vector2(i * 176f, -156f), TopLeft);
            MenuKit.Panel(holder, new Color(1f, 1f, 1f, 0.05f), 14f, edge: ArtPalette.Gold.WithAlpha(0.35f));
            var h = new CardHolder { root = holder.gameObject };
            h.picture = MenuKit.Image(MenuKit.Rect("Picture", holder, TopLeft, new Vector2(144f, 180f), new Vector2(8f, -8f), TopLeft), null);
            h.name = MenuKit.Label(MenuKit.Rect("Name", holder, TopLeft, new Vector2(150f, 28f), new Vector2(5f, -192f), TopLeft), "", 15, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
            // Long animal names shrink from size 15 down to 10 to fit the 150 wide label.
            h.name.resizeTextForBestFit = true;
            h.name.resizeTextMinSize = 10;
            h.name.resizeTextMaxSize = 15;
            h.points = MenuKit.Label(MenuKit.Rect("Points", holder, TopLeft, new Vector2(150f, 26f), new Vector2(5f, -222f), TopLeft), "", 16, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
            ui.cardHolder.Add(h);
        }
        var hint = MenuKit.Label(MenuKit.Rect("Hint", left, TopLeft, new Vector2(520f, 60f), new Vector2(0f, -428f), TopLeft), "", 17, MenuKit.TextDim, TextAnchor.UpperLeft, term: "champ.rank.hint");
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;

        // Right: the table.
        var table = MenuKit.Rect("Table", card, TopRight, new Vector2(490f, 520f), new Vector2(-30f, -86f), TopRight);
        for (int i = 0; i < Rows; i++)
        {
            var rt = MenuKit.Rect("Row" + i.ToString(CultureInfo.InvariantCulture), table, TopLeft, new Vector2(490f, 52f), new Vector2(0f, -i * 57f), TopLeft);
            var row = new Row { plate = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 12f) };
            row.place = MenuKit.Label(MenuKit.Rect("Place", rt, TopLeft, new Vector2(50f, 52f), new Vector2(10f, 0f), TopLeft), "", 22, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
            row.name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, TopLeft, new Vector2(280f, 52f), new Vector2(70f, 0f), TopLeft), "", 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true));
            row.points = MenuKit.Label(MenuKit.Rect("Points", rt, TopRight, new Vector2(130f, 52f), new Vector2(-16f, 0f), TopRight), "", 20, MenuKit.Text, TextAnchor.MiddleRight, bold: true);
            // DrawRanking relies on this top-to-bottom order, and on the last entry being the
            // lowest row.
            ui.playerSlots.Add(row);
        }
        ui.cardPicture = ChampionshipMenu.CardPicture;
        return ui;
    }
}
