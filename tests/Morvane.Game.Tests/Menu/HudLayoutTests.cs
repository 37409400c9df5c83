/*
 * Checks that button places travel correctly between the settings editor, the preference store and
 * the hunt's HUD. Tests use an in-memory store that outlives the game world, so opening a second
 * world on the same store stands for the next run. Editor opens the layout editor the way the
 * settings page does; tests then move a button by writing its anchoredPosition and leave by save,
 * exit or default. The later cases skip the editor and test reading damaged values, placing the
 * HUD and clamping a drag.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Menu;

/// <summary>
/// The HUD layout: the editor's save stores only the buttons that moved, a reset forgets them all, the next
/// run reads the layout back, and the hunt's HUD places its buttons by it.
/// </summary>
public class HudLayoutTests
{
    /// <summary>
    /// The shipped offset of the fire button from the lower right corner: negative x goes left,
    /// positive y goes up. It has to agree with the entry in CustomUI.defaultPosition.
    /// </summary>
    static readonly Vector2 FireDefault = new(-36f, 40f);

    /// <summary>
    /// Ordinal sorting makes the comparison independent of the store's own order. The X keys come
    /// first and the Y keys after them, so expected lists must be written in that order too.
    /// </summary>
    static string[] LayoutKeys(MemoryPreferenceStore store) =>
        [.. store.Snapshot().Keys.Where(k => k.StartsWith(CustomUI.PrefX, StringComparison.Ordinal) || k.StartsWith(CustomUI.PrefY, StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// The page must be active and have run a frame before the editor is opened, and another frame
    /// passes before its buttons are read or moved.
    /// </summary>
    static SettingsUI Editor(GameTestWorld w)
    {
        Settings.OnStart();
        var canvas = Canvas.Create("Canvas");
        var ui = SettingsPage.Create(canvas.transform);
        ui.gameObject.SetActive(true);
        w.Frames(1);
        ui.OnCustomUI();
        w.Frames(1);
        return ui;
    }

    /// <summary>
    /// Throws when the editor has no button of that type, so a missing element fails the test at
    /// once.
    /// </summary>
    static RectTransform Element(SettingsUI ui, CustomUI.ElementType type) => ui.customUIRef!.elements.First(e => e.type == type).Rect!;

    /// <summary>
    /// Each row pairs the buttons to move with the exact keys a save may leave, one for X and one
    /// for Y per button. The empty row demands that saving an untouched layout writes nothing.
    /// </summary>
    public static TheoryData<CustomUI.ElementType[], string[]> Moves => new()
    {
        { [CustomUI.ElementType.Fire], ["CustomPositionXFire", "CustomPositionYFire"] },
        { [CustomUI.ElementType.Zoom, CustomUI.ElementType.Pause], ["CustomPositionXPause", "CustomPositionXZoom", "CustomPositionYPause", "CustomPositionYZoom"] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Saving_stores_only_the_moved_buttons_and_the_next_run_reads_them_back(CustomUI.ElementType[] moved, string[] keys)
    {
        var store = new MemoryPreferenceStore();
        var places = new Dictionary<CustomUI.ElementType, Vector2>();
        using (var w = new GameTestWorld(prefs: store))
        {
            var ui = Editor(w);
            foreach (var type in moved)
            {
                var rt = Element(ui, type);
                // The shift is relative, so the button is sure to end up away from its shipped
                // place whichever type is tested.
                rt.anchoredPosition += new Vector2(-120f, 90f);
                places[type] = rt.anchoredPosition;
            }
            ui.OnCustomUISave();
            Assert.False(ui.customUIRef!.gameObject.activeSelf);
            Assert.True(ui.settingPanel!.activeSelf);
        }
        Assert.Equal(keys, LayoutKeys(store));
        using (new GameTestWorld(prefs: store))
        {
            foreach (var d in CustomUI.defaultPosition)
            {
                // Buttons that were not moved must still read as their shipped places, although
                // nothing is stored for them.
                var expected = places.TryGetValue(d.type, out var p) ? p : new Vector2(d.X, d.Y);
                Assert.Equal(expected, CustomUI.GetPosition(d.type));
            }
        }
    }

    [Fact]
    public void Leaving_the_editor_without_saving_keeps_the_layout()
    {
        var store = new MemoryPreferenceStore();
        using var w = new GameTestWorld(prefs: store);
        var ui = Editor(w);
        // The abandoned place is far from the default, so a leak into the layout or the store
        // would show.
        Element(ui, CustomUI.ElementType.Fire).anchoredPosition = new Vector2(-500f, 300f);
        ui.OnCustomUIExit();
        Assert.Equal(FireDefault, CustomUI.GetPosition(CustomUI.ElementType.Fire));
        Assert.Empty(LayoutKeys(store));
        // Opened again, the editor shows the layout, not the abandoned drag.
        ui.OnCustomUI();
        w.Frames(1);
        Assert.Equal(FireDefault, Element(ui, CustomUI.ElementType.Fire).anchoredPosition);
    }

    [Fact]
    public void Default_forgets_every_moved_button_and_puts_the_editors_buttons_back()
    {
        var store = new MemoryPreferenceStore();
        // Written before the world opens, as if by an earlier run, so the editor has to start from
        // these places.
        store.SetFloat("CustomPositionXFire", -400f);
        store.SetFloat("CustomPositionYFire", 200f);
        store.SetFloat("CustomPositionXHealth", 80f);
        store.SetFloat("CustomPositionYHealth", 10f);
        using var w = new GameTestWorld(prefs: store);
        var ui = Editor(w);
        Assert.Equal(new Vector2(-400f, 200f), Element(ui, CustomUI.ElementType.Fire).anchoredPosition);
        // The reset takes effect inside the call: the keys are gone and the buttons are back with
        // neither a save nor a frame.
        ui.OnCustomUIDefault();
        Assert.Empty(LayoutKeys(store));
        Assert.Equal(FireDefault, Element(ui, CustomUI.ElementType.Fire).anchoredPosition);
        Assert.Equal(new Vector2(24f, 56f), Element(ui, CustomUI.ElementType.Health).anchoredPosition);
    }

    [Fact]
    public void A_button_dragged_back_onto_its_shipped_place_loses_its_stored_place()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("CustomPositionXFire", -400f);
        store.SetFloat("CustomPositionYFire", 200f);
        using (var w = new GameTestWorld(prefs: store))
        {
            var ui = Editor(w);
            // Keys for this button already exist, so skipping the write is not enough: the save
            // has to delete them.
            Element(ui, CustomUI.ElementType.Fire).anchoredPosition = FireDefault;
            ui.OnCustomUISave();
        }
        Assert.Empty(LayoutKeys(store));
        using (new GameTestWorld(prefs: store))
            Assert.Equal(FireDefault, CustomUI.GetPosition(CustomUI.ElementType.Fire));
    }

    /// <summary>
    /// The pair is accepted or refused as a whole: with x damaged, the usable y of 10 is dropped
    /// too and the result is (-36, 40). Because (0, 0) reads as never moved, a button cannot be
    /// stored at exactly that offset.
    /// </summary>
    [Theory]
    // a stored place no screen has, or the "never moved" zero: the shipped place stands
    [InlineData(float.NaN, 10f)]
    [InlineData(1e9f, 10f)]
    [InlineData(0f, 0f)]
    public void A_damaged_or_empty_stored_place_gives_the_shipped_one(float x, float y)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("CustomPositionXFire", x);
        store.SetFloat("CustomPositionYFire", y);
        using var w = new GameTestWorld(prefs: store);
        Assert.Equal(FireDefault, CustomUI.GetPosition(CustomUI.ElementType.Fire));
    }

    [Fact]
    public void The_hunts_hud_places_its_buttons_by_the_layout_and_follows_a_save()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("CustomPositionXFire", -300f);
        store.SetFloat("CustomPositionYFire", 150f);
        using var w = new GameTestWorld(prefs: store);
        var hud = Canvas.Create("HUDCanvas").rectTransform;
        var fire = UiBuild.Rect("FireButton", hud);
        fire.Place(new Vector2(1f, 0f), new Vector2(156f, 156f), FireDefault);
        var reload = UiBuild.Rect("ReloadButton", hud);
        reload.Place(new Vector2(1f, 0f), new Vector2(78f, 78f), new Vector2(-206f, 34f));
        var set = CustomUIRef.Attach(hud);
        // This HUD has just two buttons, and the set must hold those two without entries for the
        // missing ones.
        Assert.Equal(2, set.elements.Count);
        Assert.Equal(new Vector2(-300f, 150f), fire.anchoredPosition);
        // Nothing is stored for this button, so it keeps the place it was built with.
        Assert.Equal(new Vector2(-206f, 34f), reload.anchoredPosition);

        // Saved from the pause dialog's settings: the HUD on screen moves at once.
        CustomUI.SetPosition(CustomUI.ElementType.Reload, -500f, 60f);
        CustomUI.CurrentSave();
        // Raising the change is what carries the new place to the HUD; the check follows with no
        // frame in between.
        CustomUI.RaiseChanged();
        Assert.Equal(new Vector2(-500f, 60f), reload.anchoredPosition);
    }

    /// <summary>
    /// The offsets count from the anchor. At the right edge x runs from -(1280 - 156) = -1124 to 0,
    /// so -2000 becomes -1124 and 100 becomes 0. At a middle anchor y may go (720 - 156) / 2 = 282
    /// either way, so 500 becomes 282. The last row is already inside and stays as it is.
    /// </summary>
    [Theory]
    // anchor, where the drag would put the button: it stays whole inside a 1280x720 parent
    [InlineData(1f, 0f, 100f, 40f, 0f, 40f)]
    [InlineData(1f, 0f, -2000f, -50f, -1124f, 0f)]
    [InlineData(0f, 0.5f, -30f, 500f, 0f, 282f)]
    [InlineData(0f, 1f, 600f, -300f, 600f, -300f)]
    public void A_dragged_button_stays_inside_the_screen(float ax, float ay, float x, float y, float ex, float ey)
    {
        // The four vectors share one type, so their order matters: wanted place, anchor, button
        // size, parent size.
        var kept = LayoutDrag.Keep(new Vector2(x, y), new Vector2(ax, ay), new Vector2(156f, 156f), new Vector2(1280f, 720f));
        Assert.Equal(new Vector2(ex, ey), kept);
    }
}
