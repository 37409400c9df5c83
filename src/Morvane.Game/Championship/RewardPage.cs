/*
 * Shows who won what when a season ends and lets the player take the prize or move on. Open builds
 * the page through Build, which fills the positions and the two buttons, and each OnEnable calls
 * Show to read the standings afresh. Both buttons end in ClaimButton, which asks TimerScript to
 * settle the season; the payment and the change of phase happen there. Closing by OnLater leaves
 * the season unsettled.
 */
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The end of a points championship, a dialog over the main menu: the paid places with their silver, and the
/// player's claim. A player outside the paid places is told so and continues to the wait for the next
/// championship (otherwise the season could never move on).
/// </summary>
public sealed class RewardPage : Behaviour
{
    public sealed class Position
    {
        public Image? plate;
        public Text? name;
        public Text? prize;
    }

    public readonly List<Position> positions = [];
    public GameObject? claimButton;
    public GameObject? continueButton;
    public Text? textMessage;
    /// <summary>
    /// Zero-based place of a player with a prize, or -1 when there is none.
    /// </summary>
    public int playerRewardIndex = -1;
    public bool foundPlayer;

    // Escape continues without taking the prize away: the page comes back until it is claimed.
    protected override void Awake() => ModalDialog.On(gameObject, OnLater);

    protected override void OnEnable() => Show();

    public void Show()
    {
        var standings = ChampionshipScript.instance;
        // Reset before the early return, so that a page without standings does not keep an earlier
        // result.
        foundPlayer = false;
        playerRewardIndex = -1;
        if (standings == null) return;
        int you = standings.PlayerPlace;
        var slots = standings.r_Slots;
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            // A row needs both a player and a prize amount: with five rows, four slots and three
            // prizes, only rows 0 to 2 show.
            bool shown = i < slots.Count && i < standings.silverReward.Length;
            p.plate?.gameObject.SetActive(shown);
            if (!shown) continue;
            if (p.name != null) p.name.text = (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + slots[i].playerName;
            if (p.prize != null) p.prize.text = ChampStrings.Format("champ.reward.silver", UiKit.FormatAmount(standings.silverReward[i]));
            if (p.plate != null) p.plate.color = i == you ? MenuKit.Amber.WithAlpha(0.28f) : new Color(1f, 1f, 1f, 0.06f);
        }
        // Decided by the prize, not by the rows drawn, and it makes the two buttons exclusive: one
        // of them is shown, not both.
        foundPlayer = standings.PrizeFor(you) > 0;
        if (foundPlayer) playerRewardIndex = you;
        claimButton?.SetActive(foundPlayer);
        continueButton?.SetActive(!foundPlayer);
        if (textMessage != null) textMessage.text = ChampStrings.Get(foundPlayer ? "champ.reward.claim.text" : "champ.reward.luck");
    }

    protected override void OnDisable()
    {
        claimButton?.SetActive(false);
        if (textMessage != null) textMessage.text = "";
    }

    /// <summary>Pays the place's silver (once: the season then waits for the next) and closes.</summary>
    public void ClaimButton()
    {
        MainMenuController.RaiseClickSound();
        // ClaimReward pays only in the Over phase and returns 0 for a second press or a place
        // without a prize; the fallback here covers a missing timer. With no prize in that phase
        // it still starts the wait, which is why the continue button uses this method too.
        int silver = TimerScript.Instance?.ClaimReward() ?? 0;
        if (silver > 0)
        {
            MainMenuController.Instance?.ShowMessageText(ChampStrings.Format("champ.reward.paid", UiKit.FormatAmount(silver)));
        }
        gameObject.SetActive(false);
    }

    /// <summary>
    /// ClaimReward is not called, so the stored stop flag stays unset and TimerScript keeps
    /// reporting Over.
    /// </summary>
    void OnLater()
    {
        MainMenuController.RaiseClickSound();
        gameObject.SetActive(false);
    }

    // ---- opening and building ----

    /// <summary>Shows the page over the main menu (built there the first time); null without a menu.</summary>
    public static RewardPage? Open()
    {
        // The menu is given the page inside the builder, so the reference is set only when a page
        // has really been built.
        return MenuKit.OpenOverMenu(root => { var page = Build(root); if (MainMenuController.Instance is { } menu) menu.rewardPage = page.gameObject; return page; });
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    public static RewardPage Build(RectTransform root)
    {
        ChampStrings.EnsureLoaded();
        var layer = MenuKit.Stretched("ChampionshipReward", root);
        // Inactive while it is filled: OnEnable calls Show, which needs the rows and buttons to be
        // in place.
        layer.gameObject.SetActive(false);
        MenuKit.Panel(layer, MenuKit.Veil with { a = 0.75f }, 0f, blocks: true);
        var card = MenuKit.Rect("Card", layer, Centre, new Vector2(640f, 560f), Vector2.Zero);
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 24f, blocks: true, ArtPalette.Gold.WithAlpha(0.6f));
        card.gameObject.AddComponent<PageMotion>();
        var ui = layer.gameObject.AddComponent<RewardPage>();

        MenuKit.Image(MenuKit.Rect("Trophy", card, Top, new Vector2(76f, 76f), new Vector2(0f, -18f)), MenuKit.Icon("Trophy", 128, ArtPalette.Gold));
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(600f, 44f), new Vector2(0f, -96f)), "", 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "champ.reward.title");
        for (int i = 0; i < 5; i++)
        {
            // Rows step down by 52: the first sits at -150, the fifth at -150 - 4 * 52 = -358.
            var rt = MenuKit.Rect("Place" + i.ToString(CultureInfo.InvariantCulture), card, Top, new Vector2(560f, 46f), new Vector2(0f, -150f - i * 52f));
            var p = new Position { plate = MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.06f), 12f) };
            p.name = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, new Vector2(0f, 0.5f), new Vector2(340f, 46f), new Vector2(16f, 0f), new Vector2(0f, 0.5f)), "", 20, MenuKit.Text, TextAnchor.MiddleLeft, bold: true));
            p.prize = MenuKit.Label(MenuKit.Rect("Prize", rt, new Vector2(1f, 0.5f), new Vector2(190f, 46f), new Vector2(-16f, 0f), new Vector2(1f, 0.5f)), "", 20, ArtPalette.Silver, TextAnchor.MiddleRight, bold: true);
            ui.positions.Add(p);
        }
        ui.textMessage = MenuKit.Label(MenuKit.Rect("Message", card, Bottom, new Vector2(600f, 40f), new Vector2(0f, 104f)), "", 20, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);
        var claim = MenuKit.Rect("Claim", card, Bottom, new Vector2(260f, 64f), new Vector2(0f, 28f));
        MenuKit.Button(claim, "CLAIM", MenuLook.Primary, ui.ClaimButton, nameof(ClaimButton), "Gift", "champ.reward.claim", 24);
        ui.claimButton = claim.gameObject;
        // Same size and place as the claim button, since Show leaves only one of the two active.
        var cont = MenuKit.Rect("Continue", card, Bottom, new Vector2(260f, 64f), new Vector2(0f, 28f));
        MenuKit.Button(cont, "CONTINUE", MenuLook.Secondary, ui.ClaimButton, nameof(ClaimButton), "Next", "champ.reward.continue", 22);
        ui.continueButton = cont.gameObject;
        return ui;
    }
}
