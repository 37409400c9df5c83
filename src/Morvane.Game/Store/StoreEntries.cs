using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>The main page's way into the stores: a row of three buttons under the player's card.</summary>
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
        var row = MenuKit.Rect("StoreEntries", page, new Vector2(0f, 1f), new Vector2(470f, 54f), new Vector2(24f, -120f));
        (string name, string label, string term, string icon, MenuLook look, Action click, string handler)[] items =
        [
            ("StoreButton", "STORE", "store.entry.store", "Store", MenuLook.Primary, c.OnInventoryButtonClick, nameof(MainMenuController.OnInventoryButtonClick)),
            ("BulletsButton", "BULLETS", "store.entry.bullets", "Ammo", MenuLook.Secondary, c.OnBulletButtonClick, nameof(MainMenuController.OnBulletButtonClick)),
            ("GearButton", "GEAR", "store.entry.gear", "Shield", MenuLook.Secondary, c.OnGearsButtonClick, nameof(MainMenuController.OnGearsButtonClick)),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            var (name, label, term, icon, look, click, handler) = items[i];
            var rt = MenuKit.Rect(name, row, new Vector2(0f, 0.5f), new Vector2(150f, 54f), new Vector2(i * 160f, 0f));
            var b = MenuKit.Button(rt, label, look, click, handler, icon, term, 16);
            FitLabel(b);
        }
    }
}
