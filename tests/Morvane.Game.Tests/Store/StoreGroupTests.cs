/*
 * Presses through the weapon store's two groups, rifles at index 0 and kits at index 1, and checks
 * which parts of the shared panel show for each. OpenStore enters from the real menu, Tap presses
 * a label and lets the screen settle, and Shown tells whether a part is really visible. The last
 * test changes a kit's group in the loaded game data and rebuilds the list, to see where the kit
 * ends up.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;

namespace Morvane.Tests.Store;

/// <summary>The weapon store's group tabs: rifles and kits, pressed as a player presses them.</summary>
public class StoreGroupTests
{
    /// <summary>
    /// The optional callback runs along with the stored values, before the menu and the store
    /// exist.
    /// </summary>
    static MenuFixture OpenStore(Action? before = null)
    {
        var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt("RateUsCounter", 50);
            before?.Invoke();
        });
        Assert.True(UiQuery.TapByHandler(nameof(MainMenuController.OnInventoryButtonClick)));
        f.Frames(3);
        return f;
    }

    static InventoryManager Store => InventoryManager.Instance!;

    /// <summary>
    /// A label that is not found fails here with its name, instead of later in a check that seems
    /// unrelated.
    /// </summary>
    static void Tap(MenuFixture f, string label)
    {
        Assert.True(UiQuery.TapByLabel(label), $"nothing to press reads '{label}'");
        f.Frames(3);
    }

    /// <summary>
    /// A missing component counts as hidden, and so does one whose parent is switched off.
    /// </summary>
    static bool Shown(Component? c) => c != null && c.gameObject.activeInHierarchy;

    // Kit tapped; the count held; what the panel and the tile read.
    [Theory]
    [InlineData("MEDIKIT", InventoryType.Health, 0, "0 IN YOUR BAG")]
    [InlineData("KEVLAR SHIELD", InventoryType.Shield, 3, "3 IN YOUR BAG")]
    [InlineData("FRAG GRENADE", InventoryType.Grenade, 12, "12 IN YOUR BAG")]
    public void The_kits_tab_shows_each_kit_with_the_count_the_hunt_uses(string kit, InventoryType type, int held, string line)
    {
        using var f = OpenStore();
        // Set while the store is already open, so the count has to be read when the kits are shown
        // and not when the store was built.
        KitStock.Set(type, held);
        Tap(f, "KITS");
        Tap(f, kit);
        Assert.Equal(kit, Store.title!.text);
        Assert.Equal(line, Store.subtitle!.text);
        Assert.True(Shown(Store.kitText) && Store.kitText!.text.Length > 0);
        var tile = Store.currentKit!;
        Assert.Equal(held.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.UpgradeCount!.text);
        // The bar nears its end without reaching it, as there is no upper limit to fill: 0 held
        // gives 0, 3 give about 0.23 and 12 about 0.55.
        Assert.Equal(held / (held + 10f), tile.UpgradeFiller!.fillAmount, 4);
        // No rifle model, stats or rifle buttons in the kit view; only GET MORE.
        Assert.False(Store.storeModel!.gameObject.activeSelf);
        Assert.False(Store.itemsBar!.activeSelf);
        Assert.All(Store.stats, r => Assert.False(r.gameObject.activeSelf));
        // Buttons are checked through Shown, so one that does not exist passes as hidden.
        Assert.All(new Button?[] { Store.ivBuyButton, Store.ivSelectButton, Store.upgradeButton, Store.skinButton, Store.equipedButton, Store.ivPlayButton, Store.buyButton },
            b => Assert.False(Shown(b)));
        Assert.True(Shown(Store.kitMoreButton));
    }

    [Fact]
    public void Back_on_the_rifles_tab_the_rifle_on_show_returns_with_its_buttons()
    {
        using var f = OpenStore();
        // This rifle is not owned, so its buy button is among the things that must return.
        Tap(f, "Kodiak .50");
        Tap(f, "KITS");
        Tap(f, "RIFLES");
        Assert.Equal("Kodiak .50", Store.title!.text);
        Assert.True(Store.storeModel!.gameObject.activeSelf);
        Assert.True(Store.itemsBar!.activeSelf);
        // Index 1 is the kits group; its bar has to make room for the rifles' bar.
        Assert.False(Store.groups[1].bar!.activeSelf);
        Assert.False(Shown(Store.kitText));
        Assert.False(Shown(Store.kitMoreButton));
        Assert.True(Shown(Store.ivBuyButton));
        Assert.All(Store.stats, r => Assert.True(r.gameObject.activeSelf));
    }

    [Fact]
    public void Tabs_stay_away_while_the_upgrade_and_skin_bars_show()
    {
        using var f = OpenStore();
        Assert.True(Shown(Store.groupTabs));
        Tap(f, "SKINS");
        Assert.False(Shown(Store.groupTabs));
        // Leaves the skins bar, not the store, so the tabs must be back on the rifles group.
        Store.OnExitClick();
        f.Frames(2);
        Assert.True(Shown(Store.groupTabs));
        Assert.Equal(0, Store.groupTabs!.selected);
    }

    [Fact]
    public void Get_more_opens_the_packs()
    {
        using var f = OpenStore();
        Tap(f, "KITS");
        Assert.True(UiQuery.TapByHandler(nameof(InventoryManager.OnKitMoreClick)));
        f.Frames(3);
        Assert.Contains(MainMenuController.ScreenName.Pack, f.Showing());
    }

    /// <summary>
    /// Only group 1 is the kits tab. Group 0 is the rifles tab, which does not take kits, and 7 is
    /// no group at all.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void A_kit_is_listed_only_under_the_group_it_names(int groupId, bool listed)
    {
        using var f = OpenStore();
        var medikit = XmlInventory.Instance!.game.Kits.Find(k => k.ivType == InventoryType.Health)!;
        // Changes the loaded data in place. ShowItems must follow, because the tiles were made
        // when the store opened.
        medikit.GroupId = groupId;
        Store.ShowItems();
        f.Frames(1);
        Assert.Equal(listed, Store.groups[1].Items.Exists(t => t.xml == medikit));
        // A kit that finds no place leaves a line in the log, so a wrong group in the data can be
        // noticed.
        Assert.Equal(listed, !f.T.Log.Contains("which has no tab"));
    }
}
