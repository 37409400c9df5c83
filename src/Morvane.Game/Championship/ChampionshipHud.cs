/*
 * Builds the on-screen parts of a bracket match and hands them to a ChampionshipManager, which
 * does all later updating. Install registers Add with the world's level content, and Add calls
 * Build only when the level being built is a championship match. Build creates the canvas and the
 * manager, then fills the manager's fields with the score boards, the round banner and the
 * match-end page. Those three start hidden: the manager's OnStart shows the boards, a finished
 * round shows the banner, and the end of the countdown brings up the page.
 */
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Adds the bracket match's head-up display to a "Gameplay" build played as the championship (mission 3): the
/// score boards under the countdown, the round banner and the match-end page, on a canvas of its own.
/// </summary>
public static class ChampionshipHud
{
    /// <summary>Over the scope, under the HUD, so the pause dialog dims the scores too (the HUD goes at the match end).</summary>
    public const int SortingOrder = HudBuilder.HudSortingOrder - 1;

    /// <summary>
    /// Anchors as fractions of the parent, with (0, 0) at its bottom left. Offsets are added to
    /// them with Y pointing up, so anything hung from Top needs a negative Y to move down into its
    /// parent.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 Left = new(0f, 0.5f);
    static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Only registers the step. Whether the level is a bracket match is asked in Add at build time,
    /// so one installation serves ordinary missions and championship matches alike.
    /// </summary>
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Enter();
        var content = GameplayContent.Of(world);
        content.AddOnce(content.Levels, Add);
    }

    static void Add(GameplayBuild build)
    {
        if (!LevelManager.IsChampionship) return;
        // Must come before Build: the manager takes the names, the prize and the recording of the
        // result from Championship.Instance, and without one it shows blank names and pays
        // nothing.
        ChampionshipMenu.EnsureServices();
        Build();
    }

    public static ChampionshipManager Build()
    {
        ChampStrings.EnsureLoaded();
        var canvas = Canvas.Create("ChampionshipCanvas", SortingOrder);
        var m = canvas.gameObject.AddComponent<ChampionshipManager>();
        var root = MenuKit.Stretched("Layer", canvas.rectTransform);
        // The manager sits on the canvas and not on this layer, because its LateUpdate turns the
        // layer off during the bullet camera and has to keep running to turn it on again.
        m.layer = root.gameObject;

        // Under the countdown, clear of the objective line at the top left and the aids at the top right.
        var boards = MenuKit.Rect("Boards", root, Top, new Vector2(1280f, 160f), Vector2.Zero);
        m.root = boards.gameObject;
        (m.playerName, m.playerKill, _) = Board(boards, "PlayerBoard", new Vector2(-142f, -92f), ArtPalette.Cool, "champ.hud.you", health: false);
        (m.enemyName, m.enemyKill, m.enemyHealth) = Board(boards, "EnemyBoard", new Vector2(142f, -92f), ArtPalette.Danger, "champ.hud.rival", health: true);
        boards.gameObject.SetActive(false);

        // The banner between rounds.
        var banner = MenuKit.Rect("RoundWin", root, Centre, new Vector2(520f, 110f), new Vector2(0f, 120f));
        MenuKit.Panel(banner, HudArt.PanelSolid, 26f, edge: ArtPalette.Gold.WithAlpha(0.7f));
        // Left empty here. The manager's ShowPlayerKill and ShowEnemyKill write the win or lose
        // wording as they count a point, before Restart shows the banner.
        m.roundWinText = MenuKit.Label(banner, "Text", "", 46, ArtPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        banner.gameObject.AddComponent<PageMotion>();
        banner.gameObject.SetActive(false);
        m.roundWin = banner.gameObject;

        BuildMatchEnd(m, root);
        return m;
    }

    /// <summary>
    /// Builds one hunter's board. The sign of at.X picks the side: a negative value puts caption
    /// and name at the left edge and the score at the right, and any other value mirrors that, so
    /// the two scores face each other across the middle.
    /// </summary>
    static (Text name, Text kills, Image? health) Board(RectTransform parent, string name, Vector2 at, Color accent, string caption, bool health)
    {
        var rt = MenuKit.Rect(name, parent, Top, new Vector2(270f, 64f), at);
        MenuKit.Panel(rt, HudArt.PanelColor, 20f, edge: accent.WithAlpha(0.7f));
        bool left = at.X < 0f;
        var cap = MenuKit.Label(MenuKit.Rect("Caption", rt, left ? new Vector2(0f, 1f) : new Vector2(1f, 1f), new Vector2(180f, 20f), new Vector2(left ? 16f : -16f, -6f), left ? new Vector2(0f, 1f) : new Vector2(1f, 1f)),
            "", 12, accent, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true, term: caption);
        _ = cap;
        // With a health bar the name is raised from 8 to 14, because the bar below it starts at 8
        // and is 6 high.
        var who = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, left ? new Vector2(0f, 0f) : new Vector2(1f, 0f), new Vector2(190f, 30f), new Vector2(left ? 16f : -16f, health ? 14f : 8f), left ? new Vector2(0f, 0f) : new Vector2(1f, 0f)),
            "", 19, MenuKit.Text, left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight, bold: true));
        who.resizeTextForBestFit = true;
        who.resizeTextMinSize = 12;
        who.resizeTextMaxSize = 19;
        var score = MenuKit.Rect("Score", rt, left ? Right : Left, new Vector2(64f, 52f), new Vector2(left ? -8f : 8f, 0f), left ? Right : Left);
        MenuKit.Panel(score, accent.WithAlpha(0.25f), 14f);
        var kills = MenuKit.Label(score, "Kills", "00", 30, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        Image? bar = null;
        if (health)
        {
            // The bar is anchored to the right edge whatever the side, so health: true fits only a
            // board whose at.X is not negative. Without health the returned image is null.
            var track = MenuKit.Rect("Health", rt, new Vector2(1f, 0f), new Vector2(190f, 6f), new Vector2(-16f, 8f), new Vector2(1f, 0f));
            bar = MenuKit.Bar(track, ArtPalette.Danger, 1f);
        }
        return (who, kills, bar);
    }

    /// <summary>
    /// Lays out the end page with blank results. The manager's MatchEnd writes the names, verdicts
    /// and prize, then shows the page.
    /// </summary>
    static void BuildMatchEnd(ChampionshipManager m, RectTransform root)
    {
        var page = MenuKit.Stretched("MatchEnd", root);
        MenuKit.Panel(page, HudArt.Veil with { a = 0.78f }, 0f, blocks: true);
        var card = MenuKit.Rect("Card", page, Centre, new Vector2(760f, 470f), Vector2.Zero);
        MenuKit.Panel(card, MenuKit.PanelDeep with { a = 1f }, 26f, blocks: true, ArtPalette.Gold.WithAlpha(0.6f));
        card.gameObject.AddComponent<PageMotion>();
        MenuKit.Label(MenuKit.Rect("Title", card, Top, new Vector2(700f, 50f), new Vector2(0f, -20f)), "", 32, MenuKit.Text, TextAnchor.MiddleCenter, bold: true, term: "champ.hud.title");

        (m.mePlayer, m.mePlayerMatch, m.mePlayerName) = Side(card, "Player", -190f, "Profile");
        (m.meEnemy, m.meEnemyMatch, m.meEnemyName) = Side(card, "Enemy", 190f, "Target");
        MenuKit.Label(MenuKit.Rect("Vs", card, Top, new Vector2(80f, 40f), new Vector2(0f, -150f)), "", 26, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true, term: "champ.match.vs");

        // These three labels have no fixed term because their text depends on the outcome: a loss
        // changes the caption and empties both amounts, and a doubled prize rewrites them all.
        m.mePrizeCaption = MenuKit.Label(MenuKit.Rect("PrizeCaption", card, Top, new Vector2(700f, 26f), new Vector2(0f, -292f)), "", 17, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true);
        m.meWinCash = MenuKit.Label(MenuKit.Rect("Cash", card, Top, new Vector2(300f, 34f), new Vector2(-130f, -322f)), "", 26, ArtPalette.Cash, TextAnchor.MiddleCenter, bold: true);
        m.meWinXps = MenuKit.Label(MenuKit.Rect("Xps", card, Top, new Vector2(300f, 34f), new Vector2(130f, -322f)), "", 26, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true);

        // The buttons are 250 wide and centred at -140 and 140, which leaves 30 between them. When
        // no doubling is offered, the manager moves CONTINUE to X = 0.
        var twice = MenuKit.Rect("DoubleReward", card, Bottom, new Vector2(250f, 62f), new Vector2(-140f, 26f));
        MenuKit.Button(twice, "DOUBLE IT", MenuLook.Info, m.OnDoubleReward, nameof(ChampionshipManager.OnDoubleReward), "Video", "champ.hud.double", 22);
        m.meDoubleReward = twice.gameObject;
        var next = MenuKit.Rect("Next", card, Bottom, new Vector2(250f, 62f), new Vector2(ChampionshipManager.NextBeside, 26f));
        MenuKit.Button(next, "CONTINUE", MenuLook.Primary, m.OnContinue, nameof(ChampionshipManager.OnContinue), "Next", "champ.hud.next", 22);
        m.meNext = next.gameObject;
        // Both buttons stay hidden until MatchEnd has called OnMatchEnd, so the player cannot
        // continue before the result is recorded or double a prize not yet paid.
        twice.gameObject.SetActive(false);
        next.gameObject.SetActive(false);
        page.gameObject.SetActive(false);
        m.meObject = page.gameObject;
    }

    /// <summary>
    /// Builds one hunter's half of the card. At x = -190 and 190 with a width of 300, the halves
    /// leave 80 between them, the width of the "Vs" label.
    /// </summary>
    static (Image picture, Text result, Text name) Side(RectTransform card, string name, float x, string icon)
    {
        var rt = MenuKit.Rect(name, card, Top, new Vector2(300f, 200f), new Vector2(x, -80f));
        MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 18f);
        // The icon is drawn in white so that the manager can tint it: white keeps it bright for
        // the winner, black darkens it for the loser.
        var pic = MenuKit.Image(MenuKit.Rect("Picture", rt, Top, new Vector2(80f, 80f), new Vector2(0f, -14f)), MenuKit.Icon(icon, 128, Color.white));
        var result = MenuKit.Label(MenuKit.Rect("Result", rt, Top, new Vector2(280f, 40f), new Vector2(0f, -100f)), "", 28, ArtPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        var who = VerbatimText.Mark(MenuKit.Label(MenuKit.Rect("Name", rt, Top, new Vector2(280f, 32f), new Vector2(0f, -146f)), "", 20, MenuKit.Text, TextAnchor.MiddleCenter, bold: true));
        who.resizeTextForBestFit = true;
        who.resizeTextMinSize = 12;
        who.resizeTextMaxSize = 20;
        return (pic, result, who);
    }
}
