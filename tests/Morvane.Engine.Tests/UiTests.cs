/*
 * Checks the UI layer end to end: rect placement, pointer routing, controls, lookup by query, draw
 * list, input latching and text layout. A test builds a small scene through UiFixture, sends input
 * in window pixels, lets the world run a frame or more, then reads state from the controls or from
 * a PointerProbe. The UI system, its screen size, the input state and the text measurer are
 * static, so a world has to exist before they are used, and tests dispose it through a using
 * declaration. Window rects count y downwards from the top, whereas anchored positions count y
 * upwards, which explains the sign changes in the expected numbers. Layout groups, fitters and
 * queued input need a frame to take effect, while rects and scroll positions are also read
 * straight after a change.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>A world with a UI canvas and helpers to build rects and send pointer input.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The initializer runs before the constructor body, so the world already exists when the body
    /// reads UiSystem.Current.
    /// </summary>
    public TestWorld T { get; } = new();
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }

    public UiFixture(float width = 1280, float height = 720, int sortingOrder = 0)
    {
        Ui = UiSystem.Current;
        // Set before the canvas is created; tests may assign it again later to act out a window
        // resize. With the default 1280x720 the canvas scale is 1, so canvas units and window
        // pixels have the same length.
        UiSystem.ScreenSize = new Vector2(width, height);
        Canvas = Canvas.Create("Canvas", sortingOrder);
    }

    /// <summary>
    /// Creates the object with a RectTransform from the start, which is what makes the cast valid.
    /// Anchors and pivot go in before size and position because those two are measured relative to
    /// them. A positive pos.Y moves the rect up, so (10, -20) from a top-left anchor is 20 pixels
    /// below the window's top.
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred image of the given size at a canvas offset.</summary>
    public static Image Box(string name, Transform parent, Vector2 size, Vector2 pos = default)
    {
        // With both anchors and the pivot at the centre, pos is the distance from the parent's
        // centre to the box's centre, and size is the full size, since equal anchors add no
        // stretch.
        var rt = Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    public static Button MakeButton(string name, Transform parent, string label, Vector2 size, Vector2 pos = default)
    {
        var img = Box(name, parent, size, pos);
        var b = img.gameObject.AddComponent<Button>();
        // The label is a child stretched over the whole image: anchors 0 to 1 with a zero
        // sizeDelta give it the button's exact rect at any size.
        var text = Rect("Label", img.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        text.text = label;
        return b;
    }

    /// <summary>
    /// These helpers hand the event to the UI system and then run one frame, so the effects can be
    /// asserted as soon as they return. Tests that need two pointers in the same frame call Ui
    /// directly and run the frame themselves.
    /// </summary>
    public void Down(Vector2 p, int id = 0) { Ui.PointerDown(id, p); T.Frames(1); }
    public void Move(Vector2 p, int id = 0) { Ui.PointerMove(id, p); T.Frames(1); }
    public void Up(Vector2 p, int id = 0) { Ui.PointerUp(id, p); T.Frames(1); }
    /// <summary>
    /// Move, down and up go in before a single frame runs, so a press and release within one frame
    /// must still count as a click.
    /// </summary>
    public void Tap(Vector2 p, int id = 0) { Ui.PointerMove(id, p); Ui.PointerDown(id, p); Ui.PointerUp(id, p); T.Frames(1); }

    public void Dispose() => T.Dispose();
}

/// <summary>Records the pointer events its object receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Kept in arrival order, so tests can compare the exact sequence. Each "drag" entry has a
    /// matching item at the same rank in dragDeltas.
    /// </summary>
    public readonly List<string> events = [];
    public readonly List<Vector2> dragDeltas = [];
    public void OnPointerDown(PointerEventData e) => events.Add("down");
    public void OnPointerUp(PointerEventData e) => events.Add("up");
    public void OnPointerClick(PointerEventData e) => events.Add("click");
    public void OnBeginDrag(PointerEventData e) => events.Add("begin");
    public void OnDrag(PointerEventData e) { events.Add("drag"); dragDeltas.Add(e.delta); }
    public void OnEndDrag(PointerEventData e) => events.Add("end");
}

/// <summary>
/// Counts calls in plain fields, so a test can tell which instance a listener reached, such as a
/// template or its copy. OnPlay takes no argument and can be added as a listener directly;
/// ButtonPress needs a lambda to supply its name.
/// </summary>
public sealed class MenuHandlers : Behaviour
{
    public int plays, homes;
    public void OnPlay() => plays++;
    /// <summary>
    /// The comparison is exact and case-sensitive; any other name leaves homes unchanged.
    /// </summary>
    public void ButtonPress(string name) { if (name == "Home") homes++; }
}

public class UiRectTests
{
    static readonly Vector2 C = new(0.5f);

    /// <summary>
    /// Each size is the anchor span plus sizeDelta, and the pivot point sits at the anchor plus
    /// anchoredPosition. For "stretch with margins" the width is 1280 - 30 = 1250 and the centre x
    /// is 640 - 5 = 635, so the left edge is 635 - 625 = 10. The centre y is 360 - 5 = 355 in
    /// window terms and the height 650, so the top is 355 - 325 = 30.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> RectCases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected window rect at 1280x720
        { "centred", C, C, C, Vector2.Zero, new(100, 50), new RectF(590, 335, 100, 50) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(10, -20), new(200, 100), new RectF(10, 20, 200, 100) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(-5, 5), new(50, 50), new RectF(1225, 665, 50, 50) },
        { "pivot at lower-left", C, C, Vector2.Zero, Vector2.Zero, new(100, 100), new RectF(640, 260, 100, 100) },
        { "stretch with margins", Vector2.Zero, Vector2.One, C, new(-5, 5), new(-30, -70), new RectF(10, 30, 1250, 650) },
        { "top bar stretched across", new(0, 1), Vector2.One, new(0.5f, 1), Vector2.Zero, new(0, 80), new RectF(0, 0, 1280, 80) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Screen_rect_follows_anchors_pivot_position_and_size(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect(name, f.Canvas.transform, amin, amax, pivot, pos, size);
        AssertRect(expected, rt.GetScreenRect());
    }

    /// <summary>
    /// Holds window width, window height and expected scale against a 1280x720 reference. Averaging
    /// the two logarithms is the same as a geometric mean: for 1024x768 it is the square root of
    /// 0.8 * 1.0667, about 0.924. That lies between the two ratios, so neither axis alone decides
    /// the scale.
    /// </summary>
    public static TheoryData<float, float, float> ScaleCases => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        // Width 0.8x, height 1.067x: blended in log space halfway.
        { 1024, 768, MathF.Pow(2f, (MathF.Log2(0.8f) + MathF.Log2(768f / 720f)) / 2f) },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void Canvas_scales_from_the_reference_resolution(float w, float h, float scale)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        // The canvas size in units is the window size divided by the scale. At 1920x1080 this
        // gives back 1280x720, while 1024x768 gives about 1108.5 by 831.4, so the canvas does not
        // keep the reference shape when the window's aspect differs.
        Assert.Equal(w / scale, f.Canvas.canvasSize.X, 2);
        Assert.Equal(h / scale, f.Canvas.canvasSize.Y, 2);

        var centre = UiFixture.Rect("c", f.Canvas.transform, C, C, C, Vector2.Zero, new(100, 100));
        AssertRect(new RectF(w / 2 - 50 * scale, h / 2 - 50 * scale, 100 * scale, 100 * scale), centre.GetScreenRect());

        // A corner element stays in its corner whatever the window.
        var corner = UiFixture.Rect("tr", f.Canvas.transform, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50));
        // Ten units of margin and 100 of width put the left edge 110 units from the right side. At
        // scale 1.5 that is x = 1920 - 165 = 1755 and y = 15, with a size of 150 by 75.
        AssertRect(new RectF(w - 110 * scale, 10 * scale, 100 * scale, 50 * scale), corner.GetScreenRect());

        var full = UiFixture.Rect("full", f.Canvas.transform, Vector2.Zero, Vector2.One, C, Vector2.Zero, Vector2.Zero);
        AssertRect(new RectF(0, 0, w, h), full.GetScreenRect());
    }

    [Fact]
    public void A_window_resize_moves_anchored_children_with_their_parent()
    {
        using var f = new UiFixture();
        // Stretched anchors with a sizeDelta of -100 leave a 50 unit inset on each side, because
        // the centre pivot splits the difference evenly.
        var panel = UiFixture.Rect("panel", f.Canvas.transform, Vector2.Zero, Vector2.One, C, Vector2.Zero, new(-100, -100));
        var badge = UiFixture.Rect("badge", panel, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(40, 40));
        AssertRect(new RectF(1280 - 50 - 40, 50, 40, 40), badge.GetScreenRect());

        // No frame runs between the resize and the next read, so the rects must already reflect
        // the new screen size when they are asked for.
        UiSystem.ScreenSize = new Vector2(1920, 1080);
        // Canvas is 1280x720 units again at scale 1.5; the badge sits in the panel's top-right corner.
        AssertRect(new RectF(1920 - 1.5f * 90, 1.5f * 50, 60, 60), badge.GetScreenRect());
        // A resize changes where the anchor is on screen, not the stored offset from it.
        Assert.Equal(Vector2.Zero, badge.anchoredPosition);
    }

    [Fact]
    public void Rect_size_offsets_and_scaled_parents()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect("r", f.Canvas.transform, Vector2.Zero, Vector2.One, C, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        // offsetMin is measured from the lower-left anchor and offsetMax from the upper-right one.
        // Both are read back after both are set, so changing one corner must leave the other in
        // place. The size is then 1280 - 10 - 30 by 720 - 20 - 40.
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        Assert.Equal(new Vector2(1280 - 40, 720 - 60), rt.rect.size);

        // The anchors still span the full 1280 units here, so a width of 300 corresponds to a
        // sizeDelta.X of -980 rather than 300.
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 300);
        Assert.Equal(300, rt.rect.width, 3);

        var parent = UiFixture.Rect("p", f.Canvas.transform, C, C, C, Vector2.Zero, new(100, 100));
        // The scale works about the parent's centre pivot: 100 units become 200 pixels, from 640 -
        // 100 = 540 and 360 - 100 = 260. The stretched child has no scale of its own and must
        // inherit this one.
        parent.localScale = new Vector3(2, 2, 1);
        var child = UiFixture.Rect("c", parent, Vector2.Zero, Vector2.One, C, Vector2.Zero, Vector2.Zero);
        AssertRect(new RectF(540, 260, 200, 200), child.GetScreenRect());
    }

    [Fact]
    public void Moving_through_the_transform_is_taken_as_the_new_anchored_position()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect("r", f.Canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(10, 10));
        // Canvas pivot is its centre, so anchored (100, 100) from the lower-left is local (-540, -260).
        Assert.Equal(new Vector3(-540, -260, 0), rt.localPosition);
        // Writing the local position has to update the anchored one: -500 + 640 = 140 and -200 +
        // 360 = 160. The resize that follows checks that the new value was stored, since
        // recomputing the layout from the old one would bring back (100, 100).
        rt.localPosition = new Vector3(-500, -200, 0);
        Assert.Equal(new Vector2(140, 160), rt.anchoredPosition);
        rt.sizeDelta = new Vector2(20, 20);
        Assert.Equal(new Vector2(140, 160), rt.anchoredPosition);
    }

    [Fact]
    public void World_positions_of_ui_are_window_pixels_from_the_bottom_left()
    {
        using var f = new UiFixture(1920, 1080);
        // The pivot is 100 units from the lower-left corner, and at scale 1.5 that is 150 pixels
        // on both axes.
        var a = UiFixture.Rect("a", f.Canvas.transform, Vector2.Zero, Vector2.Zero, C, new(100, 100), new(10, 10));
        Assert.Equal(new Vector3(150, 150, 0), a.position);
        // Moving in world space (a marker placed at a projected point) lands on that pixel.
        a.position = new Vector3(960, 1080 - 300, 0);
        // World y 780 counts from the bottom, which is 300 from the top in a 1080 high window. The
        // box is 10 units, or 15 pixels, hence the 7.5 on each side of its centre.
        AssertRect(new RectF(960 - 7.5f, 300 - 7.5f, 15, 15), a.GetScreenRect());
        UiSystem.ScreenSize = new Vector2(1280, 720);
        // The canvas's own transform sits at the middle of the window, so it has to follow a
        // resize as well.
        Assert.Equal(new Vector3(640, 360, 0), f.Canvas.transform.position);
    }

    [Fact]
    public void Layout_groups_place_children_in_rows_columns_and_cells()
    {
        using var f = new UiFixture();
        var row = UiFixture.Rect("row", f.Canvas.transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 100));
        var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 10;
        // The first child starts at the padding, x = 5. The second starts after the padding, the
        // first child's width and the spacing: 5 + 50 + 10 = 65. Both keep their own sizes, as
        // this group is not told to control them.
        h.padding = new RectOffset(5, 5, 5, 5);
        var a = UiFixture.Rect("a", row, C, C, C, Vector2.Zero, new(50, 40));
        var b = UiFixture.Rect("b", row, C, C, C, Vector2.Zero, new(70, 40));
        // The width sets the column count: three cells need 3 * 100 + 2 * 10 = 320, which fits in
        // 330, and a fourth would need 430. The height of 10 is only a starting value that the
        // fitter replaces.
        var grid = UiFixture.Rect("grid", f.Canvas.transform, new(0, 1), new(0, 1), new(0, 1), new(0, -200), new(330, 10));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 150);
        g.spacing = new Vector2(10, 10);
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        // The 1 by 1 size and centred anchors do not survive, because the grid gives its children
        // the cell size and a place. Cell 2 ends the first row at x = 2 * 110 = 220, and cell 3
        // starts the second at y = 200 + 160 = 360.
        for (int i = 0; i < 5; i++) cells.Add(UiFixture.Rect("card" + i, grid, C, C, C, Vector2.Zero, new(1, 1)));
        // Groups and fitters do their work during a frame, so this one must run before the rects
        // are read.
        f.T.Frames(1);

        AssertRect(new RectF(5, 5, 50, 40), a.GetScreenRect());
        AssertRect(new RectF(65, 5, 70, 40), b.GetScreenRect());
        // Three columns fit in 330; five cards make two rows, and the fitter grows the grid to hold them.
        AssertRect(new RectF(220, 200, 100, 150), cells[2].GetScreenRect());
        AssertRect(new RectF(0, 360, 100, 150), cells[3].GetScreenRect());
        // Two rows of 150 with one gap of 10.
        Assert.Equal(310, grid.rect.height, 3);
    }

    /// <summary>
    /// Compares the four components with a tolerance of 0.05, since scaled rects pick up float
    /// rounding. A NaN component fails the check, because comparisons with NaN are false. Internal
    /// so the other test classes can use it.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(Math.Abs(expected.x - actual.x) < 0.05f && Math.Abs(expected.y - actual.y) < 0.05f
            && Math.Abs(expected.width - actual.width) < 0.05f && Math.Abs(expected.height - actual.height) < 0.05f,
            $"expected {expected}, got {actual}");
    }
}

/// <summary>
/// Sends presses, drags, wheel steps and typed text through the UI system and checks which element
/// reacts and how. Events carry a pointer id: 0 is the one that can hover, as a mouse does, and the
/// others act as fingers. Controls are mostly placed around the window centre, so the coordinates
/// in the tests follow from their sizes and offsets. Expected event lists are often compared whole,
/// so an extra or reordered event fails as well as a missing one.
/// </summary>
public class UiRoutingTests
{
    /// <summary>
    /// In window pixels at the fixture's default size; at scale 1 it is also where a box with no
    /// offset has its centre.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Pairs a variant with the name of the one object that should get the press, or null when none
    /// should. The variant strings are also the switch labels in the test, so the two must be
    /// changed together; "plain" has no label and leaves the scene as built.
    /// </summary>
    public static TheoryData<string, string?> StackCases => new()
    {
        { "plain", "front" },
        { "later sibling on top", "top" },
        { "front inactive", "back" },
        { "front not a raycast target", "back" },
        { "group does not block", "back" },
        { "higher sorting order canvas", "overlay" },
        { "masked away", "back" },
        { "nothing under pointer", null },
    };

    /// <summary>A back panel over the whole screen and a front box in the middle, then one variation.</summary>
    [Theory]
    [MemberData(nameof(StackCases))]
    public void The_top_most_visible_target_receives_the_press(string variant, string? expected)
    {
        using var f = new UiFixture();
        var back = UiFixture.Rect("back", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        var front = UiFixture.Box("front", f.Canvas.transform, new(200, 200));
        var point = Centre;
        switch (variant)
        {
            case "later sibling on top":
                UiFixture.Box("top", f.Canvas.transform, new(50, 50));
                break;
            case "front inactive": front.gameObject.SetActive(false); break;
            case "front not a raycast target": front.raycastTarget = false; break;
            case "group does not block": front.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "higher sorting order canvas":
                {
                    // The fixture's canvas has order 0, so 5 and 1 are both above it, and boxes of
                    // equal size lie over the same point in both. Only the order value can decide
                    // between them.
                    var overlay = Canvas.Create("OverlayCanvas", sortingOrder: 5);
                    UiFixture.Box("overlay", overlay.transform, new(20, 20));
                    // Created later but sorted below: creation order must not win over sorting order.
                    var late = Canvas.Create("LateCanvas", sortingOrder: 1);
                    UiFixture.Box("late", late.transform, new(20, 20));
                    break;
                }
            case "masked away":
                {
                    // The front box is moved into a small masked window; the centre is outside that window.
                    var win = UiFixture.Box("window", f.Canvas.transform, new(100, 100), new(-300, 0));
                    win.raycastTarget = false;
                    win.gameObject.AddComponent<RectMask2D>();
                    // The window's centre is at x = 340, so an offset of 300 from it puts the box
                    // back under the pointer at 640. The window itself covers only 290 to 390, so
                    // the mask alone keeps the box from being hit. The offset is set after the
                    // reparenting because it is measured from the new parent.
                    front.transform.SetParent(win.transform, false);
                    ((RectTransform)front.transform).anchoredPosition = new Vector2(300, 0);
                    break;
                }
            case "nothing under pointer":
                // The back panel covers the whole screen, so it has to stop being a target. The
                // point (5, 5) is also outside the front box, which covers 540 to 740 by 260 to
                // 460.
                back.raycastTarget = false;
                point = new Vector2(5, 5);
                break;
        }
        // Probes are attached once the variant is in place, and names that Find does not return
        // are skipped. The dictionary key later names the receiver in the assertion.
        var probe = new Dictionary<string, PointerProbe>();
        foreach (var n in new[] { "back", "front", "top", "overlay", "late" })
            if (GameObject.Find(n) is { } go) probe[n] = go.AddComponent<PointerProbe>();

        f.Down(point);

        // Gathers every probe that saw the press, not just the first, so a press that also reached
        // a second object fails the comparison.
        var got = probe.Where(p => p.Value.events.Contains("down")).Select(p => p.Key).ToList();
        if (expected == null) Assert.Empty(got);
        else Assert.Equal([expected], got);
        // The query for pointer 0 has to agree with the routing: true when some element took the
        // press, false over empty space.
        Assert.Equal(expected != null, f.Ui.IsPointerOverUI(0));
    }

    /// <summary>
    /// Columns are name, press point, moves in between, release point and expected clicks. The
    /// button covers x 540 to 740 and y 320 to 400, so (645, 362) is inside and x = 900 is outside.
    /// Leaving and coming back still counts; only the press and the release points matter.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], Vector2, int> ClickCases => new()
    {
        { "up inside", new(640, 360), [], new(645, 362), 1 },
        { "up outside", new(640, 360), [], new(900, 360), 0 },
        { "down outside, up inside", new(900, 360), [], new(640, 360), 0 },
        { "out and back in", new(640, 360), [new(900, 360)], new(640, 360), 1 },
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_button_clicks_only_when_released_over_it_after_being_pressed_on_it(string name, Vector2 down, Vector2[] moves, Vector2 up, int clicks)
    {
        using var f = new UiFixture();
        // A full-screen image behind the button, so points outside the button still land on an
        // element rather than on nothing.
        UiFixture.Rect("bg", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        var b = UiFixture.MakeButton("Play", f.Canvas.transform, "PLAY", new(200, 80));
        int n = 0;
        b.onClick.AddListener(() => n++);
        f.Down(down);
        foreach (var m in moves) f.Move(m);
        f.Up(up);
        Assert.True(clicks == n, $"{name}: {n} clicks");
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_without_calling_listeners()
    {
        using var f = new UiFixture();
        var b = UiFixture.MakeButton("Play", f.Canvas.transform, "PLAY", new(200, 80));
        int n = 0;
        b.onClick.AddListener(() => n++);
        b.interactable = false;
        // The first tap meets the button's own flag switched off; the second meets the flag on but
        // the enclosing group off. The count is checked after both, so either one alone must be
        // enough to block the click.
        f.Tap(Centre);
        var group = b.gameObject.AddComponent<CanvasGroup>();
        b.interactable = true;
        group.interactable = false;
        f.Tap(Centre);
        Assert.Equal(0, n);
        // The button's own flag is true at this point, so the disabled state comes from the group.
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
        group.interactable = true;
        f.Tap(Centre);
        Assert.Equal(1, n);
    }

    [Fact]
    public void Drag_starts_past_the_threshold_and_reports_the_movement_of_each_step()
    {
        using var f = new UiFixture();
        var area = UiFixture.Rect("aim", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject;
        // A fully transparent image is still a raycast target, which lets an invisible area pick
        // up drags.
        area.AddComponent<Image>().color = Color.clear;
        var probe = area.AddComponent<PointerProbe>();

        f.Down(new(100, 100));
        f.Move(new(103, 100));           // 3 px: still a press
        Assert.DoesNotContain("begin", probe.events);
        f.Move(new(106, 100));           // 6 px from the press: the drag begins
        f.Move(new(116, 95));
        f.Move(new(116, 95));            // no movement
        f.Up(new(120, 95));

        // The click is filtered out because this test does not fix its place in the sequence. The
        // release point differs from the last move by 4 pixels, yet no further drag event is
        // expected for it.
        Assert.Equal(["down", "begin", "drag", "drag", "drag", "up", "end"], probe.events.Where(e => e != "click"));
        // The first delta runs from the previous pointer position, 103 to 106, and not from the
        // press at 100, so movement below the threshold is not reported. The next is 116 - 106 =
        // 10 and 95 - 100 = -5. A move to the same point still gives a drag event, with a zero
        // delta.
        Assert.Equal([new(3, 0), new(10, -5), Vector2.Zero], probe.dragDeltas);
        // The same object took the press and the drag, so the release over it still clicks.
        Assert.Contains("click", probe.events);
    }

    [Fact]
    public void A_drag_goes_to_the_nearest_drag_handler_and_cancels_the_press_below_it()
    {
        using var f = new UiFixture();
        var view = UiFixture.Box("view", f.Canvas.transform, new(400, 400));
        // The probe sits on the parent, while the button inside it handles presses but not drags.
        // This splits one gesture between two objects.
        var dragger = view.gameObject.AddComponent<PointerProbe>();
        var b = UiFixture.MakeButton("Item", view.transform, "ITEM", new(200, 80));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        f.Down(Centre);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        // The pointer goes to y = 390, still within the button's 320 to 400, and is released at
        // its centre. The missing click therefore comes from the drag taking over and not from the
        // pointer leaving the button.
        f.Move(Centre + new Vector2(0, 30));
        f.Move(Centre + new Vector2(0, 5));
        f.Up(Centre);

        Assert.Equal(0, clicks);
        // The view sees no "down" or "up": the press belonged to the button, and only the drag was
        // handed upwards.
        Assert.Equal(["begin", "drag", "drag", "end"], dragger.events);
        Assert.NotEqual(SelectionState.Pressed, b.currentSelectionState);
    }

    [Fact]
    public void A_pointer_that_went_down_on_an_element_keeps_delivering_to_it()
    {
        using var f = new UiFixture();
        var left = UiFixture.Box("left", f.Canvas.transform, new(200, 200), new(-300, 0)).gameObject.AddComponent<PointerProbe>();
        var right = UiFixture.Box("right", f.Canvas.transform, new(200, 200), new(300, 0)).gameObject.AddComponent<PointerProbe>();
        // The left box covers x 240 to 440 and the right one 740 + 100 to 1040, so the gesture
        // starts on one and ends on the other. The left one gets everything up to "end" but no
        // click, as the release was not over it.
        f.Down(new(340, 360));
        f.Move(new(940, 360));
        f.Up(new(940, 360));
        Assert.Equal(["down", "begin", "drag", "up", "end"], left.events);
        Assert.Empty(right.events);
    }

    [Fact]
    public void Two_fingers_drive_separate_elements()
    {
        using var f = new UiFixture();
        var stick = UiFixture.Box("stick", f.Canvas.transform, new(200, 200), new(-400, 0)).gameObject.AddComponent<PointerProbe>();
        var fire = MakeCounter(f, out var fireButton);
        // Both presses are queued before one frame, and later a move and a release share a frame.
        // Events have to be kept apart by pointer id and not by the frame they arrive in.
        f.Ui.PointerDown(1, new(240, 360));
        f.Ui.PointerDown(2, new(940, 360));
        f.T.Frames(1);
        f.Ui.PointerMove(1, new(260, 360));
        f.Ui.PointerUp(2, new(940, 360));
        f.T.Frames(1);
        // Finger 1 is still down, so neither "up" nor "end" may appear; the release of finger 2
        // must not finish its drag.
        Assert.Equal(["down", "begin", "drag"], stick.events);
        Assert.Equal(1, fire());
        Assert.True(fireButton);
    }

    /// <summary>
    /// Returns a function rather than a number because the count changes later: the listener and
    /// the returned lambda share the captured n, whereas a returned int would stay at 0.
    /// </summary>
    static Func<int> MakeCounter(UiFixture f, out Button b)
    {
        b = UiFixture.MakeButton("Fire", f.Canvas.transform, "FIRE", new(200, 200), new(300, 0));
        int n = 0;
        b.onClick.AddListener(() => n++);
        return () => n;
    }

    [Fact]
    public void Pointer_trigger_takes_only_the_kinds_it_listens_for()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Box("outer", f.Canvas.transform, new(400, 400));
        var outerProbe = outer.gameObject.AddComponent<PointerProbe>();
        var inner = UiFixture.Box("inner", outer.transform, new(100, 100));
        // The trigger listens for clicks only. A drag that starts on the inner box must therefore
        // pass it by and reach the outer probe, while a click must stop here.
        var trigger = inner.gameObject.AddComponent<PointerEventTrigger>();
        var got = new List<string>();
        trigger.Add(PointerEventKind.PointerClick, e => got.Add("click@" + e.position.X));

        f.Down(Centre);
        // Twenty pixels is enough to start a drag, which the outer box takes. The release at x =
        // 660 is still over the inner box (590 to 690), but the press was cancelled, so only the
        // later tap gives a click, at x = 640.
        f.Move(Centre + new Vector2(20, 0));
        f.Up(Centre + new Vector2(20, 0));
        f.Tap(Centre);

        Assert.Equal(["click@640"], got);
        Assert.Contains("begin", outerProbe.events);
        Assert.DoesNotContain("click", outerProbe.events);
    }

    /// <summary>
    /// Columns are direction, whole numbers, press point as a fraction of the width from the left,
    /// value after the press, and value past the right end. On the 0 to 10 range, 0.33 gives 3.3,
    /// or 3 when rounded. From right to left 0.25 becomes 0.75, so 7.5 rounds to 8, and the right
    /// end is the minimum, 0.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, 0.33f, 3.3f, 10f)]
    [InlineData(SliderDirection.LeftToRight, true, 0.33f, 3f, 10f)]
    [InlineData(SliderDirection.RightToLeft, true, 0.25f, 8f, 0f)]
    public void Pressing_and_dragging_a_slider_sets_its_value(SliderDirection dir, bool whole, float at, float expected, float atRightEnd)
    {
        using var f = new UiFixture();
        var sliderImg = UiFixture.Box("slider", f.Canvas.transform, new(200, 20));
        var s = sliderImg.gameObject.AddComponent<Slider>();
        var fillArea = UiFixture.Rect("Fill Area", sliderImg.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        s.fillRect = UiFixture.Rect("Fill", fillArea, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        s.direction = dir;
        s.minValue = 0;
        s.maxValue = 10;
        s.wholeNumbers = whole;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        // The slider is 200 wide and centred, so its left edge is at 540; a press at 0.33 lands at
        // x = 606. The later move to 940 is 200 pixels past its right end.
        float x0 = 640 - 100;
        f.Down(new(x0 + 200 * at, 360));
        Assert.Equal(expected, s.value, 3);
        f.Move(new(x0 + 400, 360));      // past the end: clamped
        f.Up(new(x0 + 400, 360));
        Assert.Equal(atRightEnd, s.value, 3);
        // The last value announced to listeners has to match the final value, so clamping must
        // happen before the event is raised.
        Assert.Equal(atRightEnd, seen[^1], 3);
        if (whole) Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        // The fill follows the value along the slider's axis.
        if (dir == SliderDirection.LeftToRight) Assert.Equal(s.normalizedValue, s.fillRect.anchorMax.X, 4);
        else Assert.Equal(1f - s.normalizedValue, s.fillRect.anchorMin.X, 4);
    }

    [Fact]
    public void Slider_clamps_and_rounds_values_set_from_code()
    {
        using var f = new UiFixture();
        var s = UiFixture.Box("s", f.Canvas.transform, new(200, 20)).gameObject.AddComponent<Slider>();
        s.minValue = 1; s.maxValue = 5; s.wholeNumbers = true;
        s.value = 3.6f; Assert.Equal(4, s.value);
        s.value = 99; Assert.Equal(5, s.value);
        // NaN passes ordinary comparisons unnoticed, so a clamp alone would not catch it; the
        // slider has to end up at its minimum.
        s.value = float.NaN; Assert.Equal(1, s.value);
        // Half of the range from 1 to 5 is 1 + 0.5 * 4 = 3.
        s.normalizedValue = 0.5f; Assert.Equal(3, s.value);
    }

    /// <summary>
    /// Builds a 200 high view, window y 260 to 460, over content 1000 high, which leaves 800 units
    /// to scroll. The content hangs from the view's top edge with its pivot there, so
    /// anchoredPosition.Y is 0 at the top and grows as the list is scrolled down. Inertia is off so
    /// content stops with the pointer; a test that wants gliding turns it on.
    /// </summary>
    static (ScrollRect scroll, RectTransform content, Button item) BuildList(UiFixture f, MovementType movement)
    {
        var viewImg = UiFixture.Box("view", f.Canvas.transform, new(200, 200));
        viewImg.gameObject.AddComponent<RectMask2D>();
        var scroll = viewImg.gameObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect("content", viewImg.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        scroll.movementType = movement;
        var item = UiFixture.MakeButton("Item0", content, "ITEM 0", new(180, 60));
        var irt = (RectTransform)item.transform;
        // MakeButton anchors to the parent's centre, so the anchors are moved to the content's top
        // before the offset is set. The item's centre is then 100 units below the content's top,
        // at window y 360 while the list is unscrolled.
        irt.anchorMin = irt.anchorMax = new Vector2(0.5f, 1);
        irt.anchoredPosition = new Vector2(0, -100);
        return (scroll, content, item);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_its_normalized_position()
    {
        using var f = new UiFixture();
        var (scroll, content, item) = BuildList(f, MovementType.Clamped);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        f.T.Frames(1);
        // A normalized position of 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The item sits at y 260..320 (view top is 260); press on it and drag up 100 px.
        var start = new Vector2(640, 290);
        f.Down(start);
        // A short first step gets past the drag threshold before the long one follows.
        f.Move(start + new Vector2(0, -10));
        f.Move(start + new Vector2(0, -100));
        f.Up(start + new Vector2(0, -100));

        Assert.Equal(0, clicks);
        // The pointer went up by 100 in total, including the first step, and the content follows
        // it one to one at scale 1. The normalized value is then 1 - 100 / 800 = 0.875.
        Assert.Equal(100, content.anchoredPosition.Y, 2);
        Assert.Equal(1f - 100f / 800f, scroll.verticalNormalizedPosition, 3);

        // Clamped: dragging far past the end stops at the bottom.
        f.Down(start);
        f.Move(start + new Vector2(0, -10));
        f.Move(start + new Vector2(0, -2000));
        f.Up(start + new Vector2(0, -2000));
        Assert.Equal(800, content.anchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        // Assigning the normalized position moves the content at once, without a frame in between.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0, content.anchoredPosition.Y, 2);

        // One wheel notch down moves by the sensitivity.
        f.Ui.Scroll(Centre, new Vector2(0, -1));
        f.T.Frames(1);
        // A wheel delta of -1 scrolls towards the end, so the content moves up and its y grows
        // from 0.
        Assert.Equal(scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void An_elastic_scroll_view_springs_back_after_being_pulled_past_its_edge()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = BuildList(f, MovementType.Elastic);
        var start = new Vector2(640, 300);
        f.Down(start);
        f.Move(start + new Vector2(0, 10));
        // The list is already at its top, so pulling down moves the content past the edge and
        // makes its y negative.
        f.Move(start + new Vector2(0, 150));
        float pulled = content.anchoredPosition.Y;
        Assert.InRange(pulled, -149f, -1f); // rubber band: less than the pointer moved
        f.Up(start + new Vector2(0, 150));
        // Inertia is off in this list, so the return to 0 is the work of the elastic movement
        // alone. Two seconds leave it time to settle to within the one decimal that is checked.
        f.T.Seconds(2f);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_flicked_scroll_view_glides_on_and_slows_to_a_stop()
    {
        using var f = new UiFixture();
        var (scroll, content, _) = BuildList(f, MovementType.Clamped);
        scroll.inertia = true;
        var start = new Vector2(640, 400);
        f.Down(start);
        // Five moves of 12 pixels, one per frame, give the scroll view a steady speed to measure.
        // The release is at the last move's position, 60 pixels up, so the speed has to come from
        // the earlier frames and not from a final jump.
        for (int i = 1; i <= 5; i++) f.Move(start - new Vector2(0, 12 * i));
        f.Up(start - new Vector2(0, 60));
        float released = content.anchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100, $"velocity {scroll.velocity}");
        f.T.Frames(10);
        float glided = content.anchoredPosition.Y;
        // No pointer is down during these ten frames, so the extra distance comes from inertia.
        Assert.True(glided > released + 10, $"{released} -> {glided}");
        f.T.Seconds(5);
        // The speed must reach exactly zero and not just become tiny, or the view would never come
        // to rest. The final position lies between the glide so far and the end of the list, so it
        // does not slide back.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, glided, 800f);
    }

    [Fact]
    public void The_mouse_highlights_what_it_hovers_and_a_lifted_finger_hovers_nothing()
    {
        using var f = new UiFixture();
        var b = UiFixture.MakeButton("b", f.Canvas.transform, "B", new(100, 100));
        f.Move(new(640, 360));
        Assert.Equal(SelectionState.Highlighted, b.currentSelectionState);
        // Pointer 0 is moved away before the finger is used; if it stayed over the button, its
        // hover would hide whether the finger leaves a highlight behind.
        f.Move(new(10, 10));
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
        f.Ui.PointerDown(3, new(640, 360));
        f.T.Frames(1);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        f.Ui.PointerUp(3, new(640, 360));
        f.T.Frames(1);
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
    }

    /// <summary>
    /// Columns are content type, character limit, typed text and result; a limit of 0 means none.
    /// Integers keep a leading minus but drop letters and later minus signs. Names get a capital at
    /// the start of each word and lower case after it, and a second space in a row is dropped. The
    /// letter after an apostrophe stays small.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Hello, world", "Hello, world")]
    [InlineData(InputContentType.Standard, 5, "Hello, world", "Hello")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(InputContentType.Name, 0, "jOHN  o'neil", "John O'neil")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab-1 2", "ab12")]
    public void Typing_into_a_field_follows_its_content_type_and_limit(InputContentType type, int limit, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = MakeField(f, type, limit);
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        // Text goes to the focused field only, and a tap is what gives it the focus.
        f.Tap(Centre);
        Assert.True(field.isFocused);
        Assert.True(f.Ui.isEditingText);
        foreach (var c in typed) f.Ui.TextInput(c);
        f.T.Frames(1);
        Assert.Equal(expected, field.text);
        Assert.Equal(expected, field.textComponent!.text);
        // The last change event must carry the cleaned text and not the raw input; the fallback
        // covers the case where no event was raised.
        Assert.Equal(expected, changes.LastOrDefault() ?? "");
        // Setting text from code is cleaned the same way.
        field.text = typed;
        Assert.Equal(expected, field.text);
    }

    /// <summary>
    /// The text and placeholder cover the whole field, so both are taken out of raycasting and a
    /// tap reaches the image that carries the field. Content type and limit are set while the field
    /// is still empty.
    /// </summary>
    static InputField MakeField(UiFixture f, InputContentType type, int limit)
    {
        var img = UiFixture.Box("Name", f.Canvas.transform, new(300, 50));
        var field = img.gameObject.AddComponent<InputField>();
        var text = UiFixture.Rect("Text", img.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        text.raycastTarget = false;
        var ph = UiFixture.Rect("Placeholder", img.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        ph.text = "Enter name...";
        ph.raycastTarget = false;
        field.textComponent = text;
        field.placeholder = ph;
        field.contentType = type;
        field.characterLimit = limit;
        return field;
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_enter_or_a_click_elsewhere_ends_the_edit()
    {
        using var f = new UiFixture();
        var field = MakeField(f, InputContentType.Standard, 0);
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        f.Tap(Centre);
        foreach (var c in "abcd") f.Ui.TextInput(c);
        // With "|" as the caret: "abcd|" becomes "abc|d" after the left arrow, "ab|d" after
        // backspace, "|abd" after Home, "X|abd" after the typed letter and "Xabd|" after End.
        f.Ui.Key(KeyCode.LeftArrow);
        f.Ui.Key(KeyCode.Backspace);     // removes 'c'
        f.Ui.Key(KeyCode.Home);
        f.Ui.TextInput('X');
        f.Ui.Key(KeyCode.End);
        f.Ui.Key(KeyCode.Delete);        // nothing after the caret
        f.T.Frames(1);
        Assert.Equal("Xabd", field.text);
        Assert.Equal(4, field.caretPosition);
        // The placeholder is switched off as long as the field holds text.
        Assert.False(field.placeholder!.enabled);

        f.Ui.Key(KeyCode.Return);
        f.T.Frames(1);
        Assert.False(field.isFocused);
        Assert.Equal(["Xabd"], ended);
        f.Ui.TextInput('Z');             // not focused: ignored
        f.T.Frames(1);
        Assert.Equal("Xabd", field.text);

        f.Tap(Centre);
        f.Tap(new Vector2(10, 10));       // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        // The second edit ended without changing the text and still raised the event. The press at
        // (10, 10) hits no element, so a press on empty space is enough to end an edit.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFixture.Box("a", f.Canvas.transform, new(50, 50), new(-100, 0)).gameObject.AddComponent<Toggle>();
        var b = UiFixture.Box("b", f.Canvas.transform, new(50, 50), new(100, 0)).gameObject.AddComponent<Toggle>();
        var check = UiFixture.Box("check", b.transform, new(20, 20));
        // The check mark lies over the middle of its toggle, so it must not be a target or it
        // would stand in the way of the tap at (740, 360).
        check.raycastTarget = false;
        b.graphic = check;
        a.group = group; b.group = group;
        // Switched on from code first, so the tap on the other toggle has something to turn off.
        a.isOn = true;
        f.Tap(new(740, 360));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        // The toggle shows its state through the alpha of its graphic: 1 when on and 0 when off.
        Assert.Equal(1f, check.canvasAlpha);
        f.Tap(new(740, 360));             // switching the last one off is refused
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        f.Tap(new(740, 360));
        Assert.False(b.isOn);
        Assert.Equal(0f, check.canvasAlpha);
    }
}

/// <summary>
/// Checks the helpers that find controls by what a user or a script would name, and that act on
/// them through normal pointer routing. Taps and drags are only queued by the call, so a frame has
/// to run before their effects show. A return value of false from Tap means nothing was queued.
/// </summary>
public class UiQueryTests
{
    [Fact]
    public void Controls_are_found_by_label_name_path_and_handler_and_tapped_through_routing()
    {
        using var f = new UiFixture();
        var handlers = f.Canvas.gameObject.AddComponent<MenuHandlers>();
        var panel = UiFixture.Rect("MainPanel", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var play = UiFixture.MakeButton("PlayButton", panel, "PLAY", new(200, 80), new(0, 100));
        play.onClick.AddListener(handlers.OnPlay);
        var home = UiFixture.MakeButton("HomeButton", panel, "Home", new(200, 80), new(0, -100));
        // A lambda has no readable method name, so the listener is registered with one as the
        // second argument. It can then be found by the full text or by the part before the
        // parenthesis.
        home.onClick.AddListener(() => handlers.ButtonPress("Home"), "ButtonPress(Home)");
        var hidden = UiFixture.MakeButton("Hidden", panel, "SECRET", new(200, 80), new(300, 0));
        hidden.onClick.AddListener(handlers.OnPlay);
        // It shares its handler with the play button, so the searches below prove that inactive
        // objects are left out: no match by label, and a single match by handler.
        hidden.gameObject.SetActive(false);
        f.T.Frames(1);

        // The label reads "PLAY", so the label search ignores case.
        Assert.Equal(play.gameObject, UiQuery.FindByLabel("play"));
        Assert.Equal(play.gameObject, UiQuery.FindByHandler("OnPlay"));
        Assert.Equal(home.gameObject, UiQuery.FindByHandler("ButtonPress"));
        Assert.Equal(home.gameObject, UiQuery.FindByHandler("ButtonPress(Home)"));
        Assert.Equal(home.gameObject, UiQuery.FindByPath("Canvas/MainPanel/HomeButton"));
        // A path need not start at the canvas; a trailing part of it is enough.
        Assert.Equal(home.gameObject, UiQuery.FindByPath("MainPanel/HomeButton"));
        Assert.Equal(play.gameObject, UiQuery.FindByName("PlayButton"));
        Assert.Null(UiQuery.FindByLabel("SECRET"));
        Assert.Single(UiQuery.FindAllByHandler("OnPlay"));
        Assert.Equal(["OnPlay"], UiQuery.HandlerNames(play.gameObject));
        var aim = UiFixture.Rect("Aim", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // Placed behind the panel. As the last sibling this full-screen image would lie over the
        // buttons and the taps below would be refused.
        aim.SetAsFirstSibling();
        aim.gameObject.AddComponent<Image>();
        aim.gameObject.AddComponent<PointerProbe>();
        // An object without a button can still be found, by the type name of a component that
        // handles pointer events.
        Assert.Equal(aim.gameObject, UiQuery.FindByHandler(nameof(PointerProbe)));

        Assert.True(UiQuery.TapByHandler("OnPlay"));
        Assert.True(UiQuery.TapByLabel("HOME"));
        Assert.Equal(0, handlers.plays); // queued: plays out next frame
        // One frame is enough to play out both queued taps.
        f.T.Frames(1);
        Assert.Equal(1, handlers.plays);
        Assert.Equal(1, handlers.homes);
    }

    [Fact]
    public void A_tap_is_refused_when_something_covers_the_control()
    {
        using var f = new UiFixture();
        var play = UiFixture.MakeButton("Play", f.Canvas.transform, "PLAY", new(200, 80));
        int n = 0;
        play.onClick.AddListener(() => n++);
        // Order 10 puts the popup above the button's canvas, and the veil stretches over the whole
        // window. The tap must be refused although the button itself is active and in view.
        var popup = Canvas.Create("Popup", 10);
        var veil = UiFixture.Rect("Veil", popup.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        Assert.False(UiQuery.Tap(play.gameObject));
        // Zero alpha on a group makes an object count as not visible, though it is still active.
        veil.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        Assert.False(UiQuery.IsVisible(veil.gameObject));
        veil.gameObject.SetActive(false);
        Assert.True(UiQuery.Tap(play.gameObject));
        f.T.Frames(1);
        // A count of one also shows that the refused tap left nothing behind in the queue.
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_scripted_drag_plays_out_one_move_per_frame()
    {
        using var f = new UiFixture();
        var area = UiFixture.Rect("aim", f.Canvas.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero).gameObject;
        area.AddComponent<Image>();
        var probe = area.AddComponent<PointerProbe>();
        // The returned number is how many frames the whole gesture needs, including press and
        // release, so running exactly that many must reach the final "end". The 100 pixels are
        // split evenly over four moves of 25.
        int frames = UiQuery.Drag(area, new Vector2(100, 0), frames: 4);
        f.T.Frames(frames);
        Assert.Equal(4, probe.dragDeltas.Count);
        Assert.All(probe.dragDeltas, d => Assert.Equal(new Vector2(25, 0), d));
        Assert.Equal("end", probe.events[^1]);
    }

    [Fact]
    public void Listeners_of_a_copied_template_call_the_copy()
    {
        using var f = new UiFixture();
        var template = GameObject.CreateTemplate<RectTransform>("Tile");
        ((RectTransform)template.transform).sizeDelta = new Vector2(100, 100);
        template.AddComponent<Image>();
        var counter = template.AddComponent<MenuHandlers>();
        var b = template.AddComponent<Button>();
        // The delegate is bound to the template's own MenuHandlers. Instantiate has to redirect it
        // to the matching component of the copy, or a click on the copy would count on the
        // template.
        b.onClick.AddListener(counter.OnPlay);

        var copy = SceneObject.Instantiate(template, f.Canvas.transform);
        f.Tap(new(640, 360));

        Assert.Equal(1, copy.GetComponent<MenuHandlers>()!.plays);
        Assert.Equal(0, counter.plays);
        // The template must keep its own single listener: copying neither removes it nor adds
        // another.
        Assert.Equal(1, b.onClick.listenerCount);
    }
}

public class UiDrawListTests
{
    [Fact]
    public void Draw_list_is_in_canvas_then_hierarchy_order_with_clip_fade_and_press_scale()
    {
        using var f = new UiFixture(1920, 1080);
        // Created before any of the boxes on the fixture's canvas but with a higher order, so its
        // box must still come last in the list. Within a canvas, parents come before children and
        // earlier siblings before later ones.
        var top = Canvas.Create("Top", 3);
        UiFixture.Box("onTop", top.transform, new(10, 10));
        var panel = UiFixture.Box("panel", f.Canvas.transform, new(400, 300));
        panel.cornerRadius = 12;
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<Mask>();
        // The offset of 200 puts its centre on the panel's right edge, so half of it sticks out
        // and the mask has something to cut.
        var child = UiFixture.Box("child", panel.transform, new(100, 100), new(200, 0));
        child.color = new Color(1, 0, 0, 0.8f);
        var btn = UiFixture.MakeButton("btn", f.Canvas.transform, "GO", new(100, 100), new(-400, 0));
        btn.pressedScale = 0.9f;
        btn.transform.localRotation = MathX.FromEuler(0, 0, 90);

        // The button is 400 units left of the centre, which is 600 pixels at scale 1.5. The
        // pointer is left down so the list is taken while the button is pressed.
        f.Ui.PointerDown(0, new(960 - 600, 540));
        f.T.Frames(1);
        var items = f.Ui.GetDrawList();
        var names = items.Select(i => i.graphic.name).ToList();
        Assert.Equal(["panel", "child", "btn", "Label", "onTop"], names);

        var p = items[0];
        // 400 by 300 units become 600 by 450 pixels around (960, 540), which gives the corner
        // (660, 315).
        UiRectTests.AssertRect(new RectF(660, 315, 600, 450), p.rect);
        Assert.Equal(new Vector2(1.5f), p.scale);
        Assert.Equal(0.5f, p.color.a, 4);
        var c = items[1];
        Assert.True(c.clipped);
        UiRectTests.AssertRect(p.rect, c.clipRect);
        // The child's own alpha is multiplied by that of the group on its parent: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, c.color.a, 4);
        var b = items[2];
        // Pressed: drawn at 0.9 of 150 px and tinted with the pressed colour.
        Assert.Equal(135f, b.size.X, 2);
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor.r, b.color.r, 3);
        // The sign is the reverse of the transform's 90 degrees, because y points down in the draw
        // list and up in the scene.
        Assert.Equal(-90f, b.rotation, 2);
    }
}

/// <summary>
/// Feeds raw key, mouse, wheel and text changes into the input state and records what a behaviour
/// sees in each Update. Changes made between two frames are gathered and shown together in the next
/// one.
/// </summary>
public class InputStateTests
{
    [Fact]
    public void Key_edges_are_latched_per_frame_so_a_quick_tap_is_not_lost()
    {
        using var t = new TestWorld();
        var input = Input.State;
        var seen = new List<string>();
        var probe = new GameObject("p").AddComponent<KeyProbe>();
        // Replaced before the first frame runs, so the test's list receives every entry.
        probe.seen = seen;

        input.SetKey(KeyCode.R, true);
        t.Frames(1);
        t.Frames(1);
        input.SetKey(KeyCode.R, false);
        input.SetKey(KeyCode.Space, true);   // pressed and released between two frames
        input.SetKey(KeyCode.Space, false);
        input.SetMouseButton(1, true);
        input.AddScroll(new Vector2(0, 2));
        input.AddText('a');
        t.Frames(1);
        t.Frames(1);

        // One string per frame. In the third, Space went down and up between frames and still
        // reports up, held and down at once, so polling code cannot miss it. R was held before, so
        // it shows only its release. In the fourth, the edges, the wheel and the text are gone and
        // only the mouse button is still held.
        Assert.Equal([
            "R held down",
            "R held",
            "R up Space up held down Mouse1 held down scroll 2 text a",
            "Mouse1 held",
        ], seen);
    }

    public sealed class KeyProbe : Behaviour
    {
        public List<string> seen = [];
        protected internal override void Update()
        {
            var parts = new List<string>();
            // The order of the keys here, and of up, held and down below, fixes the wording of the
            // expected strings.
            foreach (var k in new[] { KeyCode.R, KeyCode.Space, KeyCode.Mouse1 })
            {
                var s = (Input.GetKeyUp(k) ? " up" : "") + (Input.GetKey(k) ? " held" : "") + (Input.GetKeyDown(k) ? " down" : "");
                if (s.Length > 0) parts.Add(k + s);
            }
            if (Input.mouseScrollDelta.Y != 0) parts.Add("scroll " + Input.mouseScrollDelta.Y);
            if (Input.inputString.Length > 0) parts.Add("text " + Input.inputString);
            // Mouse button 1 and its key code are two ways to ask the same thing and must agree in
            // every frame.
            Assert.Equal(Input.GetMouseButton(1), Input.GetKey(KeyCode.Mouse1));
            // Added even when nothing is active, so the number of entries equals the number of
            // frames.
            seen.Add(string.Join(' ', parts));
        }
    }
}

/// <summary>
/// Checks line breaking and best-fit sizing with a measurer whose widths can be worked out by hand.
/// The measurer is static, so each test installs it after creating its world and before asking for
/// a layout.
/// </summary>
public class TextLayoutTests
{
    /// <summary>Every character is 10 units wide and lines are 20 apart at size 10, so cases are easy to read.</summary>
    sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Width depends only on length and size: spaces count like letters, and bold and font are
        /// ignored.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, bool bold, string? font) => text.Length * fontSize;
        public float LineHeight(int fontSize, string? font) => fontSize * 2;
    }

    /// <summary>
    /// A break at a space leaves that space out of both lines. "a b" is exactly 30 wide and stays
    /// whole, so the width limit is inclusive. A word too long for a line is cut wherever it is
    /// full, an empty line between two newlines is kept, and empty text gives no lines at all.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, new[] { "hello", "world" })]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("a b c d", 30f, new[] { "a b", "c d" })]
    [InlineData("abcdefgh", 30f, new[] { "abc", "def", "gh" })]
    [InlineData("one\n\ntwo", 200f, new[] { "one", "", "two" })]
    [InlineData("", 100f, new string[0])]
    public void Lines_break_at_spaces_split_long_words_and_keep_newlines(string text, float width, string[] expected)
    {
        using var t = new TestWorld();
        TextLayout.Measurer = new FixedMeasurer();
        var lines = new List<TextLine>();
        TextLayout.Break(text, 10, false, null, width, lines);
        // A line is a start and a length into the source text, so the substrings show which
        // characters were kept.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.start, l.length)));
        Assert.All(lines, l => Assert.True(l.width <= width));
    }

    // Wrapped best fit: a size that fits only by splitting a word is refused; breaks at spaces are fine.
    [Theory]
    [InlineData("BOUTIQUE", 60f, 40f, 7)]        // at 10 it would fit as "BOUTIQ" over "UE"
    [InlineData("GUERRE DES", 60f, 40f, 10)]     // "GUERRE" over "DES" at 10: whole words
    [InlineData("ÉQUIPEMENT", 50f, 60f, 5)]      // whole only at 5
    [InlineData("ÉQUIPEMENT", 30f, 60f, 4)]      // never whole: the minimum
    public void Best_fit_keeps_words_whole(string text, float width, float height, int size)
    {
        // Eight letters at size 7 are 56 wide and fit in 60, while size 8 needs 64. Ten letters
        // need size 5 for a width of 50. In a width of 30 they would need size 3, which is below
        // the minimum of 4, so 4 is used.
        using var f = new UiFixture();
        TextLayout.Measurer = new FixedMeasurer();
        var label = UiFixture.Rect("label", f.Canvas.transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(width, height)).gameObject.AddComponent<Text>();
        label.text = text;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 4;
        label.resizeTextMaxSize = 10;
        var layout = label.GetLayout();
        Assert.Equal(size, layout.fontSize);
        // The minimum is left out because it is the fallback: ten letters at size 4 are 40 wide in
        // a box of 30 and cannot stay whole.
        if (size > 4) Assert.False(TextLayout.SplitsWord(text, layout.lines));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_fitters_size_labels()
    {
        using var f = new UiFixture();
        TextLayout.Measurer = new FixedMeasurer();
        var label = UiFixture.Rect("label", f.Canvas.transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 50)).gameObject.AddComponent<Text>();
        label.text = "BALANCE";
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 5;
        label.resizeTextMaxSize = 40;
        // 7 characters on one line of 100: size 14 (98 wide, 28 high) fits; 15 would wrap and overflow.
        Assert.Equal(14, label.GetLayout().fontSize);
        // The box shrinks and the layout is asked for again without a frame, so a result kept from
        // the old size must not be returned.
        label.rectTransform.sizeDelta = new Vector2(10, 10);
        Assert.Equal(5, label.GetLayout().fontSize);     // nothing fits: the minimum

        var fitted = UiFixture.Rect("fitted", f.Canvas.transform, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(10, 10)).gameObject.AddComponent<Text>();
        fitted.text = "12345";
        fitted.fontSize = 20;
        var fitter = fitted.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        f.T.Frames(1);
        // Five characters at size 20 are 100 wide and one line is 40 high, which replaces the 10
        // by 10 starting size.
        Assert.Equal(new Vector2(100, 40), fitted.rectTransform.rect.size);
    }
}

/// <summary>
/// Checks layout parts that act on one another: a group dividing its height among children, and a
/// scroll view and a scrollbar that each follow the other.
/// </summary>
public class LayoutTests
{
    [Fact]
    public void A_vertical_group_controlling_sizes_shares_free_space_by_flexible_weight()
    {
        using var f = new UiFixture();
        var col = UiFixture.Rect("col", f.Canvas.transform, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 400));
        var v = col.gameObject.AddComponent<VerticalLayoutGroup>();
        // With control on, the group sets the children's sizes from their layout elements, so the
        // 1 by 1 sizes given below have no effect. Forced expansion then widens them to the full
        // 200.
        v.childControlWidth = v.childControlHeight = true;
        v.childForceExpandWidth = true;
        v.spacing = 10;
        var header = UiFixture.Rect("header", col, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, new(1, 1));
        var le = header.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 50;
        var body = UiFixture.Rect("body", col, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, new(1, 1));
        var ble = body.gameObject.AddComponent<LayoutElement>();
        ble.preferredHeight = 100;
        // The header has no flexible height and stays at 50. All the height left after the
        // preferred sizes and spacing, 400 - 150 - 10 = 240, goes to the body on top of its 100.
        ble.flexibleHeight = 1;
        var hidden = UiFixture.Rect("hidden", col, Vector2.Zero, Vector2.Zero, new(0.5f), Vector2.Zero, new(1, 1));
        // An inactive child takes no height and no spacing; a second gap of 10 would leave the
        // body only 330.
        hidden.gameObject.SetActive(false);
        f.T.Frames(1);
        UiRectTests.AssertRect(new RectF(0, 0, 200, 50), header.GetScreenRect());
        // 400 - 50 - 10 spacing = 340 for the flexible body.
        UiRectTests.AssertRect(new RectF(0, 60, 200, 340), body.GetScreenRect());
    }

    [Fact]
    public void A_scroll_view_drives_its_scrollbar_and_the_scrollbar_drives_it()
    {
        using var f = new UiFixture();
        var view = UiFixture.Box("view", f.Canvas.transform, new(200, 200));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiFixture.Rect("content", view.transform, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 800));
        scroll.content = content;
        scroll.horizontal = false;
        var barImg = UiFixture.Box("bar", f.Canvas.transform, new(20, 200), new(120, 0));
        var bar = barImg.gameObject.AddComponent<Scrollbar>();
        bar.direction = ScrollbarDirection.BottomToTop;
        var area = UiFixture.Rect("Sliding Area", barImg.transform, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        // Starts stretched over the sliding area; the bar then shows its size and value by moving
        // the handle's anchors.
        bar.handleRect = UiFixture.Rect("Handle", area, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        scroll.verticalScrollbar = bar;
        scroll.enabled = false; scroll.enabled = true;   // wire the bar
        f.T.Frames(2);
        // The bar's size is the visible share of the content, 200 / 800. Its value uses the same
        // scale as the scroll position, so 1 is the top.
        Assert.Equal(0.25f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        bar.value = 0f;
        // From bar to view the change is immediate: value 0 is the end of the list, 800 - 200 =
        // 600. From view to bar it is read after a frame.
        Assert.Equal(600, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        f.T.Frames(1);
        Assert.Equal(0.5f, bar.value, 3);
        // Handle covers a quarter of the track at the middle of its travel.
        Assert.Equal(0.375f, bar.handleRect.anchorMin.Y, 3);
        // The handle's travel is 1 - 0.25 = 0.75 of the track. At value 0.5 its lower edge is at
        // 0.375, and its size of 0.25 puts the upper edge at 0.625.
        Assert.Equal(0.625f, bar.handleRect.anchorMax.Y, 3);
    }
}
