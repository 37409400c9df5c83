/*
 * Checks that KitStock folds a hunt count kept under an older preference key into the kit's own
 * catalogue count, so that store and hunt work on one number. The first read moves the old count
 * over and removes its key, which is why the count is read twice and the key looked for
 * afterwards.
 */
using Morvane.Engine;

namespace Morvane.Tests.Data;

public class KitStockTests
{
    // Catalogue count stored (null: never written, the kit's default shows), old hunt count stored (null: absent).
    [Theory]
    [InlineData(InventoryType.Health, null, null, 2)]
    [InlineData(InventoryType.Health, 5, null, 5)]
    [InlineData(InventoryType.Health, null, 3, 5)]
    [InlineData(InventoryType.Health, 4, 3, 7)]
    [InlineData(InventoryType.Health, 4, 0, 4)]
    [InlineData(InventoryType.Health, 4, -6, 4)]
    [InlineData(InventoryType.Shield, 0, 2, 2)]
    [InlineData(InventoryType.Shield, null, null, 1)]
    public void An_older_saves_hunt_count_is_added_once_to_the_kit_count(InventoryType type, int? catalogue, int? legacy, int expected)
    {
        using var w = new GameTestWorld();
        w.AddDataServices();
        var kit = (Kit)XmlInventory.Instance!.GetCurrentItem(type)!;
        // Null leaves the key unwritten, so the default shows: 2 for Health, 1 for Shield.
        // Unwritten with 3 old kits gives 2 + 3 = 5.
        if (catalogue is int c) kit.Value = c;
        var legacyKey = KitStock.LegacyKey(type)!;
        if (legacy is int l) Prefs.SetInt(legacyKey, l);

        Assert.Equal(expected, KitStock.Count(type));
        // The repeated read must not add again: 4 and 3 stay 7 and do not become 10.
        Assert.Equal(expected, KitStock.Count(type));
        Assert.False(Prefs.HasKey(legacyKey));
        Assert.Equal(expected, kit.Value);
    }

    [Fact]
    public void A_kit_bought_in_the_store_is_the_kit_the_hunt_counts()
    {
        using var w = new GameTestWorld();
        w.AddDataServices();
        var kit = (Kit)XmlInventory.Instance!.GetCurrentItem(InventoryType.Health)!;
        Prefs.SetInt(KitStock.LegacyMediKitKey, 1);
        kit.Value += 3;
        // Setting before any read must not drop the old count nor let it come back later.
        KitStock.Set(InventoryType.Health, KitStock.Count(InventoryType.Health) - 1);
        // Default 2, bought 3, old 1, used 1: five remain.
        Assert.Equal(2 + 3 + 1 - 1, KitStock.Count(InventoryType.Health));
        KitStock.Set(InventoryType.Health, -4);
        Assert.Equal(0, KitStock.Count(InventoryType.Health));
    }
}
