/*
 * Loads the shipped game catalogue and hunting content through GameFile and HuntingContent and
 * asserts the relations between records that other code depends on. Two loaders each parse a fresh
 * copy inside a short-lived test world, and the facts share nothing else. Many checks guard
 * positions and keys: a weapon, gear or environment must sit at the index its own number gives,
 * because codes and selections refer to it by position. Adding or reordering content has to keep
 * numbers, prices and required levels in step.
 */
namespace Morvane.Tests.Data;

/// <summary>The shipped content keeps the rules the screens rely on.</summary>
public class ContentLintTests
{
    /// <summary>
    /// The world is disposed on return, before the caller asserts anything, so the tests built on
    /// this compare plain catalogue fields and leave out members backed by preferences, such as
    /// ownership or the selected skin.
    /// </summary>
    static Game LoadGame()
    {
        using var w = new GameTestWorld();
        return GameFile.Parse(GameContent.ReadText(GameContent.GameFileName).text);
    }

    static HuntingContent LoadHunting()
    {
        using var w = new GameTestWorld();
        return HuntingContent.Parse(GameContent.ReadText(GameContent.CardsFileName).text);
    }

    [Fact]
    public void The_game_file_passes_the_load_checks()
    {
        Assert.Empty(GameFile.Check(LoadGame()));
    }

    [Fact]
    public void Missions_are_the_hunt_two_stories_and_the_championship_with_growing_rewards()
    {
        var g = LoadGame();
        Assert.Equal(4, g.Missions.Count);
        // A mission stores its current level under a preference key ending in its name, so two
        // missions with one name would share progress.
        Assert.Equal(4, g.Missions.Select(m => m.Name).Distinct().Count());
        foreach (var m in g.Missions)
        {
            Assert.True(m.Levels.Count >= 8, $"{m.Name} has {m.Levels.Count} levels");
            Assert.All(m.Levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Message), $"{m.Name}/{l.Name} has no objective"));
            Assert.All(m.Levels, l => Assert.True(l.Cash > 0 && l.Xps > 0, $"{m.Name}/{l.Name} pays nothing"));
            for (int i = 1; i < m.Levels.Count; i++)
            {
                Assert.True(m.Levels[i].Cash > m.Levels[i - 1].Cash, $"{m.Name} level {i} cash does not grow");
                Assert.True(m.Levels[i].Xps > m.Levels[i - 1].Xps, $"{m.Name} level {i} experience does not grow");
            }
        }
    }

    [Fact]
    public void Weapons_sit_at_their_type_with_skins_and_four_rising_tracks()
    {
        var g = LoadGame();
        Assert.Equal(6, g.Weapons.Count);
        for (int i = 0; i < g.Weapons.Count; i++)
        {
            var w = g.Weapons[i];
            // Position, TypeId and ivType must be one number, since pack codes pick a rifle by its
            // list position: Weapon_2_Zoom means Weapons[2].
            Assert.Equal(i, w.TypeId);
            Assert.Equal((InventoryType)i, w.ivType);
            Assert.False(string.IsNullOrWhiteSpace(w.Description));
            Assert.InRange(w.Skins.Count, 3, 5);
            // The first skin is left out because it may be free, as it is on the starter rifle. A
            // later skin at price zero would count as owned without being bought.
            Assert.All(w.Skins.Skip(1), s => Assert.True(s.CashPrice > 0, $"{w.Name}: {s.Name} is free"));
            foreach (var t in w.Tracks)
            {
                Assert.InRange(t.Values.Count, 5, 8);
                // Zipping a list with itself shifted by one gives neighbouring pairs: 4, 6, 9
                // yields (4, 6) and (6, 9). A list of fewer than two entries yields no pairs and
                // passes, so the count check before it matters.
                Assert.True(t.Values.Zip(t.Values.Skip(1)).All(p => p.Second > p.First), $"{w.Name} {t.Name} does not rise");
                // A factor of zero is allowed and gives a flat price at each level; a start price
                // of zero is not, as the first upgrade would be free.
                Assert.True(t.StartCash > 0 && t.CashFactor >= 0);
                Assert.Equal(w.ivType, t.parent);
            }
            Assert.Equal(["Zoom", "Clip", "Damage", "Range"], w.Tracks.Select(t => t.Name));
        }
        Assert.Equal(0, g.Weapons[0].Skins[0].CashPrice);
        // Later rifles cost more, and no two rifles share a stat line.
        Assert.True(g.Weapons.Skip(1).Select(w => w.Skins[0].CashPrice).Zip(g.Weapons.Skip(2).Select(w => w.Skins[0].CashPrice)).All(p => p.Second > p.First));
        Assert.Equal(6, g.Weapons.Select(w => string.Join(",", w.Tracks.SelectMany(t => t.Values))).Distinct().Count());
        // Skin discounts are stored by skin name alone, so a name repeated on another rifle would
        // make the two skins share one discount.
        Assert.Equal(g.Weapons.Sum(w => w.Skins.Count), g.Weapons.SelectMany(w => w.Skins).Select(s => s.Name).Distinct().Count());
    }

    [Fact]
    public void Kits_name_their_type_and_group_and_cover_health_shields_and_grenades()
    {
        var g = LoadGame();
        foreach (var t in new[] { InventoryType.Health, InventoryType.Shield, InventoryType.Grenade })
            Assert.Contains(g.Kits, k => k.ivType == t);
        Assert.All(g.Kits, k =>
        {
            Assert.Equal(InventoryGroup.Survival, k.ivGroup);
            Assert.NotEmpty(k.Packs);
            Assert.True(k.Packs.Zip(k.Packs.Skip(1)).All(p => p.Second.Value > p.First.Value && p.Second.CashPrice > p.First.CashPrice));
        });
        Assert.Equal(g.Kits.Count, g.Kits.Select(k => k.ivType).Distinct().Count());
    }

    [Fact]
    public void Every_pack_code_is_well_formed_in_range_and_every_kind_is_used()
    {
        var g = LoadGame();
        Assert.True(g.Purchases.Count >= 10);
        var kinds = new HashSet<(PackItemKind, UpgradeType)>();
        for (int i = 0; i < g.Purchases.Count; i++)
        {
            var p = g.Purchases[i];
            Assert.Equal(i, p.Index);
            Assert.NotEmpty(p.Items);
            Assert.False(string.IsNullOrEmpty(p.DollarPrice));
            foreach (var code in p.Items)
            {
                // Parse answers a malformed code with kind None, so the next check catches typing
                // errors; the ToString round trip then rejects codes that parse but are not in the
                // standard spelling.
                var c = PackItemCode.Parse(code);
                Assert.True(c.Kind != PackItemKind.None, $"{p.Name}: \"{code}\" grants nothing");
                Assert.Equal(code, c.ToString());
                kinds.Add((c.Kind, c.Upgrade));
                switch (c.Kind)
                {
                    case PackItemKind.WeaponSkin:
                        // A skin code selects the skin, and a weapon's price follows its selected skin:
                        // only rifles the player always owns may be granted skins.
                        Assert.Equal(0, g.Weapons[c.Weapon].Skins[0].CashPrice);
                        // Skin 0 is excluded because this rifle's first skin is already free. With
                        // four skins the numbers 1 to 3 pass.
                        Assert.InRange(c.Number, 1, g.Weapons[c.Weapon].Skins.Count - 1);
                        break;
                    case PackItemKind.WeaponUpgrade:
                        Assert.InRange(c.Weapon, 0, g.Weapons.Count - 1);
                        break;
                    case PackItemKind.Face or PackItemKind.Mask or PackItemKind.Helmet:
                        // Item 0 of each gear list is free, so a pack granting it would give the
                        // player nothing new.
                        Assert.InRange(c.Number, 1, g.GearList(c.Kind)!.Count - 1);
                        break;
                    default:
                        // Cash and Xps land here, None having failed above; their number is an
                        // amount and not a position, so it has no upper limit.
                        Assert.True(c.Number > 0);
                        break;
                }
            }
        }
        var expected = new[]
        {
            (PackItemKind.WeaponSkin, UpgradeType.Skin), (PackItemKind.WeaponUpgrade, UpgradeType.Zoom), (PackItemKind.WeaponUpgrade, UpgradeType.Clip),
            (PackItemKind.WeaponUpgrade, UpgradeType.Range), (PackItemKind.WeaponUpgrade, UpgradeType.Damage), (PackItemKind.Cash, UpgradeType.None),
            (PackItemKind.Xps, UpgradeType.None), (PackItemKind.Face, UpgradeType.None), (PackItemKind.Mask, UpgradeType.None), (PackItemKind.Helmet, UpgradeType.None),
        };
        // Except leaves the expected pairs that no pack grants, so a failure lists the missing
        // ones; extra pairs do not fail.
        Assert.Empty(expected.Except(kinds));
    }

    [Fact]
    public void Gears_and_bullet_skins_are_selected_by_position_and_climb_in_level_and_price()
    {
        var g = LoadGame();
        var lists = new[] { g.Gears.Faces, g.Gears.Masks, g.Gears.Helmets };
        // Gear ownership keys join GroupId and Id, so lists sharing a group would share ownership:
        // item 4 of group 1 is stored as Gears14.
        Assert.Equal(3, lists.Select(l => l[0].GroupId).Distinct().Count());
        foreach (var list in lists)
        {
            Assert.InRange(list.Count, 6, XmlInventory.SelectionPositions);
            for (int i = 0; i < list.Count; i++)
            {
                Assert.Equal(i, list[i].Id);
                Assert.Equal(list[0].GroupId, list[i].GroupId);
            }
            Assert.Equal(0, list[0].Price);
            Assert.True(list.Zip(list.Skip(1)).All(p => p.Second.ReqLevel > p.First.ReqLevel && p.Second.Price > p.First.Price));
            Assert.All(list.Skip(1), x => Assert.True(x.ReqLevel > 0, $"{x.Name} would be owned from the start"));
        }
        Assert.InRange(g.Bullets.Count, 8, XmlInventory.SelectionPositions);
        for (int i = 0; i < g.Bullets.Count; i++) Assert.Equal(i, g.Bullets[i].Id);
        Assert.Equal(0, g.Bullets[0].Price);
        Assert.True(g.Bullets.Zip(g.Bullets.Skip(1)).All(p => p.Second.ReqLevel > p.First.ReqLevel && p.Second.Price > p.First.Price));
    }

    [Fact]
    public void Cards_are_numbered_from_one_cover_every_rarity_and_every_environment()
    {
        var h = LoadHunting();
        Assert.True(h.Cards.Count >= 8);
        for (int i = 0; i < h.Cards.Count; i++)
        {
            var c = h.Cards[i];
            Assert.Equal(i + 1, c.animalID);
            Assert.False(string.IsNullOrWhiteSpace(c.animalName));
            Assert.False(string.IsNullOrWhiteSpace(c.description));
            Assert.NotEmpty(c.environments);
            // Environment references are zero-based positions, unlike animalID, which counts from
            // one.
            Assert.All(c.environments, e => Assert.InRange(e, 0, h.Environments.Count - 1));
            Assert.True(c.baseXP > 0 && c.baseSilverRequired > 0 && c.baseSilverEarned > 0 && c.defaultWeight > 0 && c.defaultPointsEarned > 0);
            Assert.True(c.baseSilverEarned < c.baseSilverRequired, $"{c.animalName} pays for its own upgrade in one hunt");
            Assert.True(c.cardsRequiredForUpgrade > 0);
            // A freshly parsed card must stand at level 1, with currentXP equal to baseXP and
            // baseWeight equal to defaultWeight.
            Assert.Equal((1, c.baseXP, c.defaultWeight), (c.animalLevel, c.currentXP, c.baseWeight));
        }
        // Enum.GetValues comes in ascending order, so the sorted distinct rarities match it only
        // if each rarity has a card.
        Assert.Equal(Enum.GetValues<Rarity>(), h.Cards.Select(c => c.rarity).Distinct().Order());
        Assert.True(h.Environments.Count >= 4);
        for (int e = 0; e < h.Environments.Count; e++)
        {
            Assert.Equal(e, h.Environments[e].Id);
            Assert.Contains(h.Cards, c => c.environments.Contains(e));
        }
        Assert.Contains(h.Cards, c => c.environments.Count > 1);
        // A new player can hunt at once: an open environment holds an available card.
        Assert.Contains(h.Cards, c => c.unlocked && c.environments.Any(e => h.Environments[e].UnlockLevel == 0));
        // Rarer cards are worth more and need more cards.
        foreach (var (a, b) in h.Cards.SelectMany(a => h.Cards.Where(b => b.rarity > a.rarity).Select(b => (a, b))))
            Assert.True(b.baseXP > a.baseXP && b.cardsRequiredForUpgrade >= a.cardsRequiredForUpgrade, $"{b.animalName} vs {a.animalName}");
    }

    [Fact]
    public void Card_packs_and_the_hunting_level_table_are_usable()
    {
        var h = LoadHunting();
        Assert.Equal(5, h.Packs.Count);
        Assert.All(h.Packs, p =>
        {
            Assert.True(p.Silver > 0);
            Assert.NotEmpty(p.Animals);
            // The counts agree only if each animal number listed in the pack leads to a card.
            Assert.Equal(p.Animals.Count, h.CardsOf(p).Count);
        });
        // The last pack repeats for ever: it must keep every card progressing.
        Assert.Equal(h.Cards.Select(c => c.animalID).Order(), h.Packs[^1].Animals.Order());
        var table = h.ProfileLevelXP;
        Assert.True(table.Count > 10);
        // Entry 0 only matters for a damaged save at level 0; it must still ask for something.
        Assert.All(table, x => Assert.True(x > 0));
        // The table is indexed by level and levels start at 1, so entry 0 stays out of the
        // comparison: the first pair holds the needs of levels 1 and 2.
        Assert.True(table.Skip(1).Zip(table.Skip(2)).All(p => p.Second > p.First));
    }
}
