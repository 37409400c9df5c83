/*
 * Exercises the shared UI kit in small canvases built inside a test world: button lookup by
 * handler name, dialogs, page history, scroll limits and tab choice. Most tests are tables, where
 * a row names a control, theme or list of steps and the test body builds it, runs a frame or more
 * and reads the result. Escape is simulated through the shared key state, held for one frame and
 * then released, so that the next press counts as a new one.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.UI;

/// <summary>The game's UI kit: controls that scripts can find by their handler, opaque modal dialogs, page navigation, lists that stop at their ends.</summary>
public class UiKitTests
{
    /// <summary>
    /// Stands in for a game screen. Both handlers raise the same counter, so one assertion covers
    /// buttons and tabs alike.
    /// </summary>
    sealed class Screen
    {
        public int Loads;
        public void OnLoadingGame() => Loads++;
        public void OnTab(int index) => Loads++;
    }

    /// <summary>
    /// Gives a control a centred parent of a known size, for kit calls that fill the rectangle they
    /// are given.
    /// </summary>
    static RectTransform Sized(Transform parent, string name, Vector2 size) => UiKit.Rect(name, parent, new Vector2(0.5f, 0.5f), size, Vector2.Zero);

    // Each kit control that takes a screen's handler, the way the screens pass it: wrapped in a lambda of their
    // own, or directly under the button's name.
    public static TheoryData<string> Controls => new()
    {
        "menu button", "menu tile", "menu icon button", "overlay button", "hud button", "popup close", "tab",
    };

    /// <summary>
    /// The lookup must see through the layers of delegates: for most rows the kit receives a lambda
    /// that calls a delegate variable, which in turn points to the screen's method. Finding the
    /// same object by the method's name and then clicking it once proves both that the right button
    /// is found and that the handler really runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void A_control_is_found_by_the_handler_behind_the_kits_wrapper(string control)
    {
        using var t = new GameTestWorld();
        var root = Canvas.Create("Canvas").rectTransform;
        var screen = new Screen();
        int clicks = 0;
        Action handler = screen.OnLoadingGame;
        // A screen's own wrapper around its handler (a click sound first).
        Action wrapped = () => { clicks++; handler(); };
        var at = Sized(root, "Control", new Vector2(300f, 60f));
        Button made = control switch
        {
            "menu button" => MenuKit.Button(at, "START HUNT", MenuLook.Primary, wrapped, "Start", icon: "Play"),
            "menu tile" => MenuKit.Tile(at, "HUNT", "Target", MenuKit.Amber, wrapped, "Hunt"),
            "menu icon button" => MenuKit.IconButton(at, "Back", MenuLook.Secondary, wrapped, "Back"),
            "overlay button" => OverlayKit.Button(root, "Play", "START HUNT", new Vector2(300f, 60f), primary: true, screen.OnLoadingGame),
            "hud button" => UiKit.Button(at, "RESUME", HudArt.Look, UiRole.Primary, wrapped, "Resume", icon: "Play"),
            "popup close" => UiKit.Popup(root, "Popup", new Vector2(500f, 300f), "TITLE", OverlayKit.Look, wrapped, "Close").root
                .GetComponentsInChildren<Button>()[0],
            "tab" => UiKit.Tabs(at, ["ONE", "TWO"], MenuKit.Look, screen.OnTab, "Tab").buttons[1],
            _ => throw new ArgumentException(control),
        };
        t.Frames(1);

        // The tab row passes OnTab, which takes an index, so it is searched for under that name.
        var found = UiQuery.FindByHandler(control == "tab" ? nameof(Screen.OnTab) : nameof(Screen.OnLoadingGame));
        Assert.Same(made.gameObject, found);
        made.onClick.Invoke();
        Assert.Equal(1, screen.Loads);
    }

    public static TheoryData<string, bool> DialogThemes => new()
    {
        { "menu", true }, { "hud", true }, { "overlay", true }, { "hud", false },
    };

    /// <summary>
    /// The modal flag decides everything but the look: a modal dialog joins the stack, pauses and
    /// gets Escape, while the non-modal "hud" row must stay off the stack and see no call for the
    /// same key. The opaque card and the veil that takes presses are required in both.
    /// </summary>
    [Theory]
    [MemberData(nameof(DialogThemes))]
    public void A_dialog_is_opaque_and_escape_closes_it_when_it_is_modal(string family, bool modal)
    {
        using var t = new GameTestWorld();
        var root = Canvas.Create("Canvas").rectTransform;
        // Every family's card colour is see-through here, so only the kit can make it opaque.
        var theme = (family switch { "menu" => MenuKit.Look, "hud" => HudArt.Look, _ => OverlayKit.Look }) with { Card = new Color(0.1f, 0.1f, 0.1f, 0.5f) };
        int backs = 0;
        // The same flag is passed for pausing, so IsPausing must agree with membership of the
        // stack in each row.
        var (dialog, card) = UiKit.Dialog(root, "Dialog", new Vector2(400f, 300f), theme, () => backs++, pauses: modal, modal: modal);
        t.Frames(1);

        Assert.Equal(1f, card.gameObject.GetComponent<Image>()!.color.a);
        Assert.True(dialog.GetComponent<Image>()!.raycastTarget, "the veil must take the presses meant for what is behind");
        Assert.Equal(modal, ModalStack.Current.Contains(dialog));
        Assert.Equal(modal, ModalStack.Current.IsPausing);

        Input.State.SetKey(KeyCode.Escape, true);
        t.Frames(1);
        Input.State.SetKey(KeyCode.Escape, false);
        t.Frames(1);
        Assert.Equal(modal ? 1 : 0, backs);
    }

    // Steps: "open NAME", "back" (the page's own back), "esc" (the key), "dialog" (a pop-up shown over the pages).
    public static TheoryData<string, string, string> PageSteps => new()
    {
        { "open A,open B,back", "A", "A" },
        { "open A,open B,open C,back,back", "A", "A" },
        { "open A,back", "A", "A" },
        { "open A,open B,esc", "A", "A" },
        { "open A,open B,dialog,esc", "B", "A,B" },
        { "open A,open B,open A", "A", "B,A" },
    };

    /// <summary>
    /// Replays a list of steps against one UiPages. For "open A,open B,dialog,esc" the key closes
    /// the pop-up, so B is still shown and two pages remain open; without the dialog the same key
    /// would go back to A. Going back from the only page leaves it in place.
    /// </summary>
    [Theory]
    [MemberData(nameof(PageSteps))]
    public void Back_closes_the_top_page_and_never_the_first(string steps, string shown, string open)
    {
        using var t = new GameTestWorld();
        var root = Canvas.Create("Canvas").rectTransform;
        var pages = root.gameObject.AddComponent<UiPages>();
        var byName = new Dictionary<string, GameObject>();
        foreach (var step in steps.Split(','))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                case "open":
                    // A name is built once and reused, so "open A,open B,open A" reopens the same
                    // object and the count stays at 2 instead of growing to 3.
                    if (!byName.TryGetValue(p[1], out var page))
                    {
                        page = UiKit.Stretched(p[1], root).gameObject;
                        // Pages start hidden, so that only Open can make one visible.
                        page.SetActive(false);
                        byName[p[1]] = page;
                    }
                    pages.Open(page);
                    break;
                case "back": pages.Back(); break;
                case "dialog": UiKit.Dialog(root, "Popup", new Vector2(300f, 200f), MenuKit.Look); break;
                case "esc":
                    Input.State.SetKey(KeyCode.Escape, true);
                    t.Frames(1);
                    Input.State.SetKey(KeyCode.Escape, false);
                    break;
            }
            // Runs after every step, and for "esc" it is also the frame in which the stack sees
            // the key released.
            t.Frames(1);
        }

        // The names of all active pages are joined, so two pages visible at once would give "A,B"
        // and fail.
        Assert.Equal(shown, string.Join(",", byName.Where(kv => kv.Value.activeSelf).Select(kv => kv.Key)));
        Assert.Same(byName[shown], pages.Current);
        Assert.Equal(open.Split(',').Length, pages.Count);
    }

    [Theory]
    [InlineData(10, 50f, 300f, 1000f, 272f)]   // ten rows of 50 with 8 between: 572 tall, 272 past a 300 viewport
    [InlineData(10, 50f, 300f, -40f, 0f)]
    [InlineData(10, 50f, 300f, 120f, 120f)]
    [InlineData(3, 50f, 300f, 80f, 0f)]        // shorter than its viewport: nothing to scroll
    [InlineData(0, 50f, 300f, 10f, 0f)]
    public void A_scroll_list_stops_at_its_ends(int rows, float rowHeight, float viewport, float scrollTo, float expected)
    {
        using var t = new GameTestWorld();
        var root = Canvas.Create("Canvas").rectTransform;
        var list = UiKit.ScrollList(Sized(root, "List", new Vector2(400f, viewport)));
        for (int i = 0; i < rows; i++) list.AddRow("Row" + i, rowHeight);
        t.Frames(1);

        // The target may lie outside the list on purpose. Reading it back two frames later checks
        // the settled offset: 1000 comes back as 272 and -40 as 0, while 120 is within range and
        // stays.
        list.offset = scrollTo;
        t.Frames(2);
        Assert.Equal(expected, list.offset, 3);
    }

    /// <summary>
    /// Three tabs allow the indices 0 to 2, so 7 becomes 2 and -3 becomes 0. The callback must hear
    /// the corrected index, not the one asked for.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void A_tab_choice_is_kept_within_the_tabs(int chosen, int expected)
    {
        using var t = new GameTestWorld();
        var root = Canvas.Create("Canvas").rectTransform;
        // Starts at -1, which is no valid tab, so a callback with index 0 can be told from no
        // callback.
        int told = -1;
        var tabs = UiKit.Tabs(Sized(root, "Tabs", new Vector2(600f, 50f)), ["A", "B", "C"], MenuKit.Look, i => told = i, "OnTab");

        tabs.Select(chosen);

        Assert.Equal(expected, tabs.selected);
        Assert.Equal(expected, told);
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == expected ? MenuKit.Look.Primary.Fill : MenuKit.Look.Secondary.Fill, ((Image)tabs.buttons[i].targetGraphic!).color);
    }
}
