using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The weapon store's group tabs and kit view in the player's language: Content/strings/storegroups.&lt;code&gt;.txt.
/// A kit the table does not know shows the game file's own texts.
/// </summary>
public static class StoreGroups
{
    public const string ProbeTerm = "store.group.kits";

    public static void EnsureLoaded()
    {
        StoreStrings.EnsureLoaded();
        MenuStrings.EnsureTable("storegroups", ProbeTerm, useChosenLanguage: true);
    }

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    /// <summary>The tabs' labels in <see cref="UIGroup"/> order.</summary>
    public static string[] TabLabels() => [StoreStrings.Get("store.rifles"), Get("store.group.kits")];

    public static string KitName(Kit k) => Term("store.kit.name.", k, k.Name);
    public static string KitCountName(Kit k) => Term("store.kit.count.", k, k.ValueName);
    public static string KitText(Kit k) => Term("store.kit.text.", k, k.Description);

    public static string Held(int count)
    {
        EnsureLoaded();
        return Localization.Format("store.kit.held", count);
    }

    static string Term(string stem, Kit k, string fallback)
    {
        EnsureLoaded();
        string term = stem + k.ivType;
        return Localization.TryGet(term, out var text) ? text : fallback;
    }

    /// <summary>The kit's picture: the items' set for the kits the hunt knows, the catalogue's own otherwise.</summary>
    public static Sprite? KitPicture(Kit k) => k.ivType switch
    {
        InventoryType.Health => MenuKit.Picture("Items/Medikit"),
        InventoryType.Shield => MenuKit.Picture("Items/Shield"),
        InventoryType.Grenade => MenuKit.Picture("Items/Grenade"),
        _ => k.Icon,
    };
}
