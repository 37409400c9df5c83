using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The one count of each consumable kit, read by the hunt and written by the store, loot and packs. The count
/// lives on the catalogue's kit (<see cref="Item.Value"/>). Older saves also kept a separate hunt count under
/// "TotalMediKit" / "TotalShield"; those kits were gained apart from the store's, so the first read adds them to
/// the kit's count and removes the old key, and none is lost or counted twice.
/// </summary>
public static class KitStock
{
    public const string LegacyMediKitKey = "TotalMediKit";
    public const string LegacyShieldKey = "TotalShield";

    public static string? LegacyKey(InventoryType type) => type switch
    {
        InventoryType.Health => LegacyMediKitKey,
        InventoryType.Shield => LegacyShieldKey,
        _ => null,
    };

    static Kit? KitOf(InventoryType type) => XmlInventory.Instance?.GetCurrentItem(type) as Kit;

    /// <summary>Kits of this type held now.</summary>
    public static int Count(InventoryType type)
    {
        var kit = KitOf(type);
        var legacy = LegacyKey(type);
        // Without the catalogue (a hunt started on its own) the old hunt key is the only count there is.
        if (kit == null) return legacy == null ? 0 : Math.Max(0, Prefs.GetInt(legacy));
        Fold(kit, legacy);
        return Math.Max(0, kit.Value);
    }

    /// <summary>Sets the count held (never below zero).</summary>
    public static void Set(InventoryType type, int count)
    {
        count = Math.Max(0, count);
        var kit = KitOf(type);
        var legacy = LegacyKey(type);
        if (kit == null)
        {
            if (legacy != null) Prefs.SetInt(legacy, count);
            return;
        }
        // Fold first so the old count cannot come back on a later read.
        Fold(kit, legacy);
        kit.Value = count;
    }

    public static void Add(InventoryType type, int count) => Set(type, Count(type) + count);

    static void Fold(Kit kit, string? legacy)
    {
        if (legacy == null || !Prefs.HasKey(legacy)) return;
        int old = Prefs.GetInt(legacy);
        Prefs.DeleteKey(legacy);
        if (old <= 0) return;
        kit.Value = Math.Max(0, kit.Value) + old;
        Log.Info($"Kit count \"{legacy}\" ({old}) moved into \"{kit.ValueKey}\".");
    }
}
