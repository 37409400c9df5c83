using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>The main page's way into the stores: three tiles under the player's card.</summary>
public static class StoreEntries
{
    /// <summary>A label that shrinks to one line where a language's word is longer than the English one.</summary>
    public static void FitLabel(Button b, int min = 10)
    {
        if (UiKit.LabelOf(b) is not { } t) return;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = min;
        t.resizeTextMaxSize = t.fontSize;
    }

    public static void Build(MainMenuController c, RectTransform page)
    {
        StoreStrings.EnsureLoaded();
        // The first three of the six tiles under the player's card; the offers' three follow.
        var row = MenuKit.Rect("StoreEntries", page, new Vector2(0f, 1f), new Vector2(3 * MenuKit.EntryTileStep, 56f), new Vector2(24f, -118f));
        (string name, string label, string term, string icon, Color accent, Action click, string handler)[] items =
        [
            ("StoreButton", "STORE", "store.entry.store", "Store", ArtPalette.Amber, c.OnInventoryButtonClick, nameof(MainMenuController.OnInventoryButtonClick)),
            ("BulletsButton", "BULLETS", "store.entry.bullets", "Ammo", ArtPalette.Gold, c.OnBulletButtonClick, nameof(MainMenuController.OnBulletButtonClick)),
            ("GearButton", "GEAR", "store.entry.gear", "Shield", ArtPalette.Cool, c.OnGearsButtonClick, nameof(MainMenuController.OnGearsButtonClick)),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            var (name, label, term, icon, accent, click, handler) = items[i];
            var rt = MenuKit.Rect(name, row, new Vector2(0f, 0.5f), MenuKit.EntryTileSize, new Vector2(i * MenuKit.EntryTileStep, 0f));
            MenuKit.EntryTile(rt, label, term, icon, accent, click, handler);
        }
    }
}
