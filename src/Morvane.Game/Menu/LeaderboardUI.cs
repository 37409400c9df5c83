/*
 * Shows the signed-in account's experience board as a scrolling list beside a card with the
 * player's own standing. Build makes the page once and leaves it off; OnEnable then requests a
 * board, draws what is there and starts Poll, which calls Refresh at a fixed interval. Refresh
 * compares a hash of the board with the last one drawn and calls Draw only on a difference, so
 * unchanged polls leave rows and scroll position alone. Draw clones the row template per entry,
 * and Fill finds the labels by child name, so the names in RowTemplate and Fill must agree.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The leaderboard page: the top of the backend's total-experience board, the player's own row marked, and
/// the player's world rank beside it. It asks for a fresh board when shown and polls the backend handler while
/// shown, so rows appear as soon as the account has signed in; until then it says why the board is empty.
/// </summary>
public sealed class LeaderboardUI : Behaviour
{
    /// <summary>
    /// Counted in real time, so a paused or slowed game clock does not hold up the polling.
    /// </summary>
    public const float PollSeconds = 0.5f;
    public const int MaxRows = 20;

    /// <summary>A row to copy per entry: children "Rank", "Name", "Value", "Caption" (labels) and "Mark" (the player's highlight).</summary>
    public GameObject? rowTemplate;
    public RectTransform? content;
    public ScrollRect? scroll;
    public GameObject? emptyState;
    public Text? emptyText;
    public Text? playerRankText;
    public Text? playerNameText;
    public Text? playerXpText;
    public Image? playerFlag;

    /// <summary>
    /// The page owns these clones; Draw destroys and rebuilds them as a whole instead of updating
    /// single rows.
    /// </summary>
    readonly List<GameObject> rows = [];
    /// <summary>
    /// Means something only while shownOnce is true; a hash can take any value, so none could stand
    /// for "nothing drawn yet".
    /// </summary>
    int shownHash;
    bool shownOnce;

    /// <summary>The rows on the page now, in order.</summary>
    public IReadOnlyList<GameObject> Rows => rows;

    protected override void OnEnable()
    {
        // Loaded before the first Refresh, because each row asks FriendList whether to show the
        // plus or the tick.
        FriendList.Load();
        // Forces a full redraw on opening even when the board is the same, which brings friend
        // marks and translated texts up to date.
        shownOnce = false;
        var backend = BackendHandler.Instance;
        // The request goes out once per opening and only when signed in; Poll merely rereads what
        // the handler holds.
        if (backend != null && backend.IsLogedIn) backend.GetLeaderboardTotalXp();
        ShowPlayer();
        Refresh();
        StartCoroutine(Poll());
    }

    IEnumerator Poll()
    {
        // One wait object serves the whole loop, which has no exit of its own and runs until the
        // engine stops the coroutine.
        var wait = new WaitForSecondsRealtime(PollSeconds);
        while (true)
        {
            yield return wait;
            Refresh();
        }
    }

    /// <summary>Reads the board and redraws it when it changed.</summary>
    public void Refresh()
    {
        var backend = BackendHandler.Instance;
        // No handler, or one that has not signed in, has no board to show yet.
        IReadOnlyList<BackendHandler.PlayerData>? entries = backend is { IsLogedIn: true } ? backend.LeaderboardTotalXp : null;
        // A null board has a hash too, so signing in or out counts as a change and redraws the
        // page.
        int hash = Hash(entries);
        if (shownOnce && hash == shownHash) return;
        shownOnce = true;
        shownHash = hash;
        Draw(entries);
        ShowPlayer();
    }

    /// <summary>
    /// Covers the count and the fields of each entry in order, so two players swapping places also
    /// triggers a redraw. Null gives -1 while an empty list hashes its count of 0, which keeps
    /// "offline" apart from "empty". HashCode is seeded per process, so the result must not be
    /// saved or compared between runs.
    /// </summary>
    static int Hash(IReadOnlyList<BackendHandler.PlayerData>? entries)
    {
        if (entries == null) return -1;
        var h = new HashCode();
        h.Add(entries.Count);
        foreach (var e in entries) h.Add(HashCode.Combine(e.Name, e.BackendId, e.Value, e.ValueName));
        return h.ToHashCode();
    }

    void Draw(IReadOnlyList<BackendHandler.PlayerData>? entries)
    {
        // Old rows go before the early return below, so a board that turns empty or offline leaves
        // none behind.
        foreach (var r in rows) Destroy(r);
        rows.Clear();
        bool any = entries is { Count: > 0 };
        if (emptyState != null) emptyState.SetActive(!any);
        // Null means not signed in, an empty list means signed in with nothing to show; each has
        // its own message.
        if (emptyText != null)
            emptyText.text = MenuStrings.Get(entries == null ? "menu.board.offline" : "menu.board.empty");
        if (!any || rowTemplate == null || content == null) return;

        string me = BackendHandler.Instance?.userID ?? "";
        string myName = StatsManager.Instance?.Name ?? "";
        // A board of 35 entries gives 20 rows, one of 7 gives 7. Entries cannot be null here,
        // since the check above has returned in that case.
        int n = Math.Min(entries!.Count, MaxRows);
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            var row = Instantiate(rowTemplate, content, false);
            row.name = "Row" + (i + 1).ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
            // The backend id decides whenever there is one, because two hunters may share a name.
            // The name is compared only when the player's id is empty, and an empty name matches
            // nobody.
            bool mine = (me.Length > 0 && e.BackendId == me) || (me.Length == 0 && myName.Length > 0 && e.Name == myName);
            Fill(row, i + 1, e, mine);
            // The player's own row gets no friend control.
            if (!mine) FriendButton(row, e);
            rows.Add(row);
        }
        // 1 is the top of the list, so every redraw, also one caused by a poll, scrolls back to
        // first place.
        if (scroll != null) scroll.verticalNormalizedPosition = 1f;
    }

    /// <summary>
    /// Position is 1-based. Children are looked up by name and a missing one is skipped, so a
    /// template may leave some out.
    /// </summary>
    static void Fill(GameObject row, int position, BackendHandler.PlayerData e, bool mine)
    {
        var t = row.transform;
        SetText(t, "Rank", position.ToString(CultureInfo.InvariantCulture));
        SetText(t, "Name", string.IsNullOrWhiteSpace(e.Name) ? MenuStrings.Get("menu.player.unnamed") : e.Name);
        // Only a name that came from a player is marked; the placeholder for a blank name is the
        // game's own translated text.
        if (!string.IsNullOrWhiteSpace(e.Name) && t.Find("Name")?.gameObject.GetComponent<Text>() is { } typed) VerbatimText.Mark(typed);
        SetText(t, "Value", e.Value.ToString(CultureInfo.InvariantCulture));
        // The service names its statistic in English; the caption is the game's own, in the player's language.
        SetText(t, "Caption", ContentText.Get("truth.board.xp", "XP"));
        if (t.Find("Mark") is { } mark) mark.gameObject.SetActive(mine);
        if (t.Find("Medal") is { } medal && medal.gameObject.GetComponent<Image>() is { } img)
        {
            // The top three wear gold, silver and bronze; the rest a quiet disc.
            img.color = position switch
            {
                1 => ArtPalette.Gold,
                2 => ArtPalette.Silver,
                3 => Color.Hex("#C98A4B"),
                _ => new Color(1f, 1f, 1f, 0.08f),
            };
            // The digit changes colour with its disc: places 1 to 3 use Ink on the medal colours,
            // place 4 onward Glyph on the faint disc.
            if (t.Find("Rank") is { } rank && rank.gameObject.GetComponent<Text>() is { } rt)
                rt.color = position <= 3 ? ArtPalette.Ink : ArtPalette.Glyph;
        }
    }

    /// <summary>A + beside another hunter's name adds them to the friend list; a friend wears a tick instead.</summary>
    static void FriendButton(GameObject row, BackendHandler.PlayerData e)
    {
        // Friends are looked up by backend id, so an entry without one gets neither plus nor tick.
        if (e.BackendId.Length == 0) return;
        // Button and tick share one centre: 250 + 36/2 and 254 + 28/2 both lie 268 from the right
        // edge, so the swap does not shift the symbol.
        var rt = MenuKit.Rect("AddFriend", row.transform, new Vector2(1f, 0.5f), new Vector2(36f, 36f), new Vector2(-250f, 0f), new Vector2(1f, 0.5f));
        var tick = MenuKit.Rect("Friend", row.transform, new Vector2(1f, 0.5f), new Vector2(28f, 28f), new Vector2(-254f, 0f), new Vector2(1f, 0.5f));
        MenuKit.Image(tick, MenuKit.Icon("Check", 64, ArtPalette.Cash));
        MenuKit.IconButton(rt, "Plus", MenuLook.Info, () =>
        {
            // The sound depends on Add returning true; the swap to the tick happens either way.
            if (FriendList.Add(e)) SoundController.Instance?.PlaySound(SoundType.Swish);
            rt.gameObject.SetActive(false);
            tick.gameObject.SetActive(true);
        }, nameof(FriendList.Add));
        // Sets the starting state from the stored list, so a redraw keeps friends added earlier on
        // the tick.
        bool friend = FriendList.IsFriend(e.BackendId);
        rt.gameObject.SetActive(!friend);
        tick.gameObject.SetActive(friend);
    }

    static void SetText(Transform row, string child, string text)
    {
        if (row.Find(child) is { } c && c.gameObject.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>
    /// Uses the local managers and not the board, so the card is filled while offline too. It is
    /// refreshed on opening and when the board changes, not on every poll.
    /// </summary>
    void ShowPlayer()
    {
        var stats = StatsManager.Instance;
        if (playerRankText != null) playerRankText.text = StatsManager.RankText(stats, "#");
        if (playerXpText != null) playerXpText.text = (stats?.TotalXps ?? 0).ToString(CultureInfo.InvariantCulture);
        if (playerNameText != null)
        {
            var name = PlayerProfileManager.instance?.playerName ?? "";
            playerNameText.text = name.Length > 0 ? name : MenuStrings.Get("menu.player.unnamed");
        }
        if (playerFlag != null)
        {
            var flag = Generic.Instance?.localPlayer?.Flag;
            playerFlag.sprite = flag;
            // Transparent without a flag, since an image with no sprite could otherwise show as a
            // plain white box.
            playerFlag.color = flag != null ? Color.white : Color.clear;
        }
    }

    public void OnBack()
    {
        MainMenuController.RaiseClickSound();
        MainMenuController.Instance?.OnBackToMainMenu();
    }

    // ---- the page's look ----

    public static LeaderboardUI Build(Transform parent)
    {
        var (page, body) = MenuKit.Page(parent, "Leaderboard", "LEADERBOARD", "menu.board.title", "Leaderboard", ArtPalette.Cool,
            () => MainMenuController.Instance?.OnBackToMainMenu(), nameof(OnBack), new Vector2(1140f, 520f));
        var ui = page.gameObject.AddComponent<LeaderboardUI>();
        // The back button of the frame goes through the page, so it clicks first.
        var back = page.Find("Back")!.gameObject.GetComponent<Button>()!;
        // The frame's own listener already goes to the main menu; left in place, one press would
        // do that twice.
        back.onClick.RemoveAllListeners();
        back.onClick.AddListener(ui.OnBack, nameof(OnBack));

        // Left: the player's own standing.
        var me = MenuKit.Rect("You", body, new Vector2(0f, 0.5f), new Vector2(330f, 476f), new Vector2(22f, 0f), new Vector2(0f, 0.5f));
        MenuKit.Panel(me, new Color(0.07f, 0.2f, 0.29f, 0.8f), 20f);
        MenuKit.Label(MenuKit.Rect("Caption", me, new Vector2(0.5f, 1f), new Vector2(290f, 30f), new Vector2(0f, -28f)), "YOUR WORLD RANK", 18, ArtPalette.CoolLight, TextAnchor.MiddleCenter, bold: true, term: "menu.board.yourrank");
        var trophy = MenuKit.Rect("Trophy", me, new Vector2(0.5f, 1f), new Vector2(100f, 100f), new Vector2(0f, -104f));
        MenuKit.Image(trophy, MenuKit.Icon("Trophy", 128, ArtPalette.Gold));
        // Shows the unknown rank until ShowPlayer writes the real text.
        ui.playerRankText = MenuKit.Label(MenuKit.Rect("Rank", me, new Vector2(0.5f, 1f), new Vector2(290f, 76f), new Vector2(0f, -190f)), StatsManager.UnknownRank, 64, MenuKit.Text, TextAnchor.MiddleCenter, bold: true);
        var flag = MenuKit.Rect("Flag", me, new Vector2(0.5f, 1f), new Vector2(54f, 36f), new Vector2(-100f, -262f));
        ui.playerFlag = MenuKit.Image(flag, null);
        ui.playerNameText = MenuKit.Label(MenuKit.Rect("Name", me, new Vector2(0.5f, 1f), new Vector2(200f, 40f), new Vector2(34f, -262f)), "", 24, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        var xpBox = MenuKit.Rect("Xp", me, new Vector2(0.5f, 0f), new Vector2(280f, 110f), new Vector2(0f, 22f), new Vector2(0.5f, 0f));
        MenuKit.Panel(xpBox, new Color(0f, 0f, 0f, 0.28f), 16f);
        MenuKit.Label(MenuKit.Rect("Caption", xpBox, new Vector2(0.5f, 1f), new Vector2(260f, 30f), new Vector2(0f, -10f)), "TOTAL EXPERIENCE", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "menu.board.totalxp");
        ui.playerXpText = MenuKit.Label(MenuKit.Rect("Value", xpBox, new Vector2(0.5f, 0f), new Vector2(260f, 56f), new Vector2(0f, 8f), new Vector2(0.5f, 0f)), "0", 40, MenuKit.Amber, TextAnchor.MiddleCenter, bold: true);

        // Right: the board.
        var board = MenuKit.Rect("Board", body, new Vector2(1f, 0.5f), new Vector2(760f, 476f), new Vector2(-22f, 0f), new Vector2(1f, 0.5f));
        // Placed outside the scroll view, so the column titles stay put while rows move. Its 36
        // plus the view's 430 leave 10 of the board's 476 as a gap.
        var head = MenuKit.Rect("Header", board, new Vector2(0.5f, 1f), new Vector2(760f, 36f), Vector2.Zero, new Vector2(0.5f, 1f));
        MenuKit.Label(MenuKit.Rect("Rank", head, new Vector2(0f, 0.5f), new Vector2(80f, 36f), new Vector2(14f, 0f), new Vector2(0f, 0.5f)), "RANK", 16, MenuKit.TextDim, TextAnchor.MiddleCenter, bold: true, term: "menu.board.rank");
        MenuKit.Label(MenuKit.Rect("Name", head, new Vector2(0f, 0.5f), new Vector2(360f, 36f), new Vector2(110f, 0f), new Vector2(0f, 0.5f)), "HUNTER", 16, MenuKit.TextDim, TextAnchor.MiddleLeft, bold: true, term: "menu.board.hunter");
        MenuKit.Label(MenuKit.Rect("Value", head, new Vector2(1f, 0.5f), new Vector2(200f, 36f), new Vector2(-24f, 0f), new Vector2(1f, 0.5f)), "EXPERIENCE", 16, MenuKit.TextDim, TextAnchor.MiddleRight, bold: true, term: "menu.board.experience");

        var view = MenuKit.Rect("View", board, new Vector2(0.5f, 0f), new Vector2(760f, 430f), Vector2.Zero, new Vector2(0.5f, 0f));
        // Practically invisible, but it covers the whole view, so a drag that starts between rows
        // still has something to hit.
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.001f);
        view.gameObject.AddComponent<RectMask2D>();
        // Starts with no height and grows downward from its top edge as the fitter follows the
        // layout. With 20 rows that is 20 × 50 + 19 × 8 + 8 padding = 1160, scrolled through a
        // view of 430.
        var list = MenuKit.Rect("Content", view, new Vector2(0.5f, 1f), new Vector2(760f, 0f), Vector2.Zero, new Vector2(0.5f, 1f));
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8f;
        layout.childControlWidth = true;
        layout.childForceExpandWidth = true;
        layout.padding = new RectOffset(0, 0, 4, 4);
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.content = list;
        sr.viewport = view;
        sr.horizontal = false;
        sr.movementType = MovementType.Clamped;
        ui.content = list;
        ui.scroll = sr;
        ui.rowTemplate = RowTemplate();
        page.gameObject.scene.AdoptTemplate(ui.rowTemplate); // made per menu visit: leaves with it

        // A child of the view and not of the content, so the row layout neither moves it nor
        // counts its height.
        var empty = MenuKit.Rect("Empty", view, new Vector2(0.5f, 0.5f), new Vector2(600f, 220f), new Vector2(0f, 20f));
        var emptyIcon = MenuKit.Rect("Icon", empty, new Vector2(0.5f, 1f), new Vector2(84f, 84f), new Vector2(0f, -10f));
        MenuKit.Image(emptyIcon, MenuKit.Icon("Leaderboard", 128, ArtPalette.CoolLight.WithAlpha(0.8f)));
        ui.emptyText = MenuKit.Label(MenuKit.Rect("Text", empty, new Vector2(0.5f, 0f), new Vector2(600f, 110f), Vector2.Zero, new Vector2(0.5f, 0f)), "", 22, MenuKit.TextDim, TextAnchor.UpperCenter);
        ui.emptyState = empty.gameObject;

        // Switched off once everything is wired, so the first opening runs OnEnable with the
        // references in place.
        page.gameObject.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Builds the row that Draw clones. Fill and FriendButton rely on its child names and on the
    /// free space beside the caption.
    /// </summary>
    static GameObject RowTemplate()
    {
        var go = GameObject.CreateTemplate<RectTransform>("Row");
        var rt = (RectTransform)go.transform;
        // The size and the preferred height below carry the same 50; change both together, or
        // layout and row will disagree.
        rt.sizeDelta = new Vector2(760f, 50f);
        go.AddComponent<LayoutElement>().preferredHeight = 50f;
        MenuKit.Panel(rt, new Color(1f, 1f, 1f, 0.05f), 14f);
        // Stretched over the whole row as the highlight; Fill shows it only on the player's own.
        var mark = MenuKit.Stretched("Mark", rt);
        var m = MenuKit.Panel(mark, ArtPalette.Amber.WithAlpha(0.16f), 14f);
        m.outlineColor = ArtPalette.Amber;
        m.outlineWidth = 2f;
        var medal = MenuKit.Rect("Medal", rt, new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(35f, 0f), new Vector2(0f, 0.5f));
        // A corner radius of 19 on a 38 square makes a full circle.
        MenuKit.Panel(medal, new Color(1f, 1f, 1f, 0.08f), 19f);
        // Same rectangle as the medal and added after it, so the digit sits centred on top of the
        // disc.
        MenuKit.Label(MenuKit.Rect("Rank", rt, new Vector2(0f, 0.5f), new Vector2(38f, 38f), new Vector2(35f, 0f), new Vector2(0f, 0.5f)), "1", 20, MenuKit.Text, TextAnchor.MiddleCenter, bold: true).shadow = false;
        MenuKit.Label(MenuKit.Rect("Name", rt, new Vector2(0f, 0.5f), new Vector2(380f, 40f), new Vector2(110f, 0f), new Vector2(0f, 0.5f)), "", 22, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        // Measured from the right edge, the value takes 20 to 150, the caption 150 to 240 and the
        // friend button starts at 250; widening one means moving the others.
        MenuKit.Label(MenuKit.Rect("Caption", rt, new Vector2(1f, 0.5f), new Vector2(90f, 40f), new Vector2(-150f, 0f), new Vector2(1f, 0.5f)), ContentText.Get("truth.board.xp", "XP"), 16, MenuKit.TextDim, TextAnchor.MiddleRight);
        MenuKit.Label(MenuKit.Rect("Value", rt, new Vector2(1f, 0.5f), new Vector2(130f, 40f), new Vector2(-20f, 0f), new Vector2(1f, 0.5f)), "0", 24, MenuKit.Amber, TextAnchor.MiddleRight, bold: true);
        return go;
    }
}
