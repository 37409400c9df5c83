using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Store;

/// <summary>The weapon store in the real menu scene, pressed through the UI as a player presses it.</summary>
public class StoreScreenTests
{
    static MenuFixture OpenStore(int gold = 0, int cash = 0)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(PlayerProfile.GoldKey, gold);
            Prefs.SetInt(StatsManager.CashKey, cash);
            Prefs.SetInt("RateUsCounter", 50);
        });
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnInventoryButtonClick)), "no store button on the main page");
        f.Frames(3);
        Assert.Contains(MainMenuController.ScreenName.Inventory, f.Showing());
        return f;
    }

    static InventoryManager Store => InventoryManager.Instance!;

    static void Tap(MenuFixture f, string label)
    {
        Assert.True(UiQuery.TapByLabel(label), $"nothing to press reads '{label}'");
        f.Frames(3);
    }

    [Fact]
    public void Pressing_a_rifle_tile_shows_that_rifle_on_the_table_and_in_the_panel()
    {
        using var f = OpenStore();
        Assert.Equal("Field Ranger", Store.title!.text);
        Tap(f, "Kodiak .50");
        Assert.Equal("Kodiak .50", Store.title!.text);
        Assert.Equal(InventoryType.Sniper_6.ToString(), Store.storeModel!.currentModel!.name);
        Assert.True(Store.ivBuyButton!.gameObject.activeInHierarchy);
        Assert.False(Store.upgradeButton!.gameObject.activeInHierarchy);
    }
}
