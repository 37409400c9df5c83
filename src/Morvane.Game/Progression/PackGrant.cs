using Morvane.Engine;

namespace Morvane;

/// <summary>
/// What a bought pack hands over: every item code in order, then the pack is owned. A code the catalogue cannot
/// place (an unknown weapon, skin or gear) is skipped with a log line; the others still arrive.
/// </summary>
public static class PackGrant
{
    /// <summary>Grants the pack unless it is owned already; true when it was granted.</summary>
    public static bool Grant(Purchase pack, Game game, StatsManager stats)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(stats);
        if (pack.IsPurchased) return false;
        foreach (var code in pack.Items) GrantCode(PackItemCode.Parse(code), game, stats, code);
        pack.IsPurchased = true;
        return true;
    }

    public static void GrantCode(PackItemCode code, Game game, StatsManager stats, string? written = null)
    {
        switch (code.Kind)
        {
            case PackItemKind.WeaponSkin:
            {
                var w = game.WeaponAt(code.Weapon);
                if (w == null || code.Number < 0 || code.Number >= w.Skins.Count) { Skip(written ?? code.ToString()); return; }
                // The skin is the player's and worn at once, owned rifle or not.
                w.Skins[code.Number].IsPurchased = true;
                w.SkinIndex = code.Number;
                return;
            }
            case PackItemKind.WeaponUpgrade:
            {
                var track = game.WeaponAt(code.Weapon)?.GetUpgrade(code.Upgrade);
                if (track == null) { Skip(written ?? code.ToString()); return; }
                // The track keeps its top level when the pack would go past it.
                track.Index += 1;
                return;
            }
            case PackItemKind.Cash:
                stats.Cash = PriceRules.AddSaturated(stats.Cash, code.Number);
                return;
            case PackItemKind.Xps:
                AddExperience(stats, code.Number);
                return;
            case PackItemKind.Face or PackItemKind.Mask or PackItemKind.Helmet:
            {
                var list = game.GearList(code.Kind);
                if (list == null || code.Number < 0 || code.Number >= list.Count) { Skip(written ?? code.ToString()); return; }
                list[code.Number].IsPurchased = true;
                return;
            }
            default:
                Skip(written ?? "");
                return;
        }
    }

    /// <summary>
    /// Adds experience and raises every level it covers. The store raises one level per write, which would leave a
    /// large grant above the next level's requirement until the next hunt.
    /// </summary>
    public static void AddExperience(StatsManager stats, int amount)
    {
        if (amount <= 0) return;
        stats.Xps = PriceRules.AddSaturated(stats.Xps, amount);
        for (int guard = 0; guard < 10_000 && stats.Xps >= stats.RequiredXp; guard++) stats.Xps = stats.Xps;
    }

    static void Skip(string code) => Log.Warning($"Pack: the item code \"{code}\" names nothing in the catalogue; it is skipped.");
}
