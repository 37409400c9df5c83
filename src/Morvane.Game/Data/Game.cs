using System.Xml.Serialization;

namespace Morvane;

/// <summary>The parsed game file: everything that can be played, owned, bought or upgraded.</summary>
[XmlRoot("Game")]
public class Game
{
    public List<Mission> Missions = [];
    public List<Weapon> Weapons = [];
    public List<Kit> Kits = [];
    public List<Purchase> Purchases = [];
    public Gears Gears = new();
    public List<Bullet> Bullets = [];

    /// <summary>The weapon at a list position (which is also its TypeId), or null with a log line when there is none.</summary>
    public Weapon? WeaponAt(int position)
        => DataGuard.InRange(position, Weapons.Count, "Weapon position") ? Weapons[position] : null;

    /// <summary>The gear list a pack item code of kind Face, Mask or Helmet addresses.</summary>
    public List<grItem>? GearList(PackItemKind kind) => kind switch
    {
        PackItemKind.Face => Gears.Faces,
        PackItemKind.Mask => Gears.Masks,
        PackItemKind.Helmet => Gears.Helmets,
        _ => null,
    };
}

/// <summary>Reads the XML game file and applies the fields that loading sets.</summary>
public static class GameFile
{
    static readonly XmlSerializer serializer = new(typeof(Game));

    /// <summary>Parses the game file; throws <see cref="GameDataException"/> naming the file, line and problem.</summary>
    public static Game Parse(string text, string fileName = GameContent.GameFileName)
    {
        var game = GameContent.Deserialize<Game>(serializer, text, fileName);
        Complete(game);
        return game;
    }

    /// <summary>Weapons take their type from TypeId, their group, and their tracks' owner; the file may leave these out.</summary>
    public static void Complete(Game game)
    {
        foreach (var w in game.Weapons)
        {
            w.ivType = (InventoryType)w.TypeId;
            w.ivGroup = InventoryGroup.Weapon;
            w.Damage.parent = w.ivType;
            w.Range.parent = w.ivType;
            w.Zoom.parent = w.ivType;
            w.ClipSize.parent = w.ivType;
        }
    }

    /// <summary>
    /// Breaks of the rules other screens rely on (positions, non-empty lists, unique keys). The catalogue logs
    /// them; the shipped file has none.
    /// </summary>
    public static List<string> Check(Game game)
    {
        var problems = new List<string>();
        for (int i = 0; i < game.Missions.Count; i++)
            if (game.Missions[i].Levels.Count == 0) problems.Add($"Mission {i} \"{game.Missions[i].Name}\" has no levels.");
        for (int i = 0; i < game.Weapons.Count; i++)
        {
            var w = game.Weapons[i];
            if (w.TypeId != i) problems.Add($"Weapon \"{w.Name}\" is at position {i} but has TypeId {w.TypeId}.");
            if (w.Skins.Count == 0) problems.Add($"Weapon \"{w.Name}\" has no skins.");
            foreach (var t in w.Tracks)
                if (t.Values.Count == 0) problems.Add($"Weapon \"{w.Name}\" track \"{t.Name}\" has no values.");
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        void Key(string key, string owner)
        {
            if (string.IsNullOrEmpty(key)) problems.Add($"{owner} has an empty ownership key.");
            else if (!keys.Add(key)) problems.Add($"{owner} reuses the ownership key \"{key}\".");
        }
        foreach (var w in game.Weapons)
            foreach (var s in w.Skins) Key(s.DollarSKU, $"Skin \"{s.Name}\" of \"{w.Name}\"");
        foreach (var p in game.Purchases) Key(p.SKU, $"Purchase \"{p.Name}\"");
        foreach (var (list, label) in new[] { (game.Gears.Faces, "Face"), (game.Gears.Masks, "Mask"), (game.Gears.Helmets, "Helmet") })
            foreach (var g in list) Key(g.PurchasedKey, $"{label} \"{g.Name}\"");
        foreach (var b in game.Bullets) Key(b.PurchasedKey, $"Bullet \"{b.Name}\"");
        return problems;
    }
}
