/*
 * Exercises XmlInventory, which joins the game file, the animal cards and the saved preferences
 * into one catalogue. Tests feed it small XML texts and made-up cards through GameTestWorld, then
 * read its cards, look-ups and progress, or the gear it equips on StatsManager. Passing one
 * MemoryPreferenceStore to two worlds in turn stands for two launches of the game, which is how
 * saved progress and gear picks are checked. The last tests cover scene reloads, a broken game
 * file and the shipped data.
 */
using Morvane.Engine;

namespace Morvane.Tests.Data;

/// <summary>The catalogue component: creation order, cards, the selection pass, look-ups and survival.</summary>
public class CatalogueTests
{
    /// <summary>
    /// Values grow with the id so that a mix-up between cards or fields shows: card 2 earns 42
    /// silver, needs 152 and gives 12.5 points. Only card 1 starts unlocked.
    /// </summary>
    static AnimalCard Card(int id, int xp = 20, float weight = 60.5f, params int[] envs) => new()
    {
        animalID = id,
        animalName = $"Animal {id}",
        baseXP = xp,
        baseSilverEarned = 40 + id,
        baseSilverRequired = 150 + id,
        defaultWeight = weight,
        defaultPointsEarned = 10.5f + id,
        cardsRequiredForUpgrade = 2,
        unlocked = id == 1,
        environments = [.. envs],
    };

    /// <summary>
    /// Writes the given number of faces, free below priceFrom and priced at 100 from there on. The
    /// required level of 99 keeps the priced ones from being unlocked by level, so a test owns them
    /// only by buying.
    /// </summary>
    static string GearsXml(int faces, int priceFrom = 0, int reqLevel = 99)
    {
        var items = string.Concat(Enumerable.Range(0, faces).Select(i =>
            $"<grItem><Name>F{i}</Name><Id>{i}</Id><GroupId>0</GroupId><Price>{(i < priceFrom ? 0 : 100)}</Price><ReqLevel>{reqLevel}</ReqLevel></grItem>"));
        return $"<Game><Gears><Faces>{items}</Faces></Gears></Game>";
    }

    [Fact]
    public void The_first_run_writes_the_card_start_values_once()
    {
        var prefs = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: prefs))
        {
            var inv = w.AddCatalogue(cards: [Card(1, 20, 60.5f, 0), Card(2, 35, 90f, 0, 2)]);
            Assert.Equal(1, prefs.GetInt("first_time"));
            Assert.Equal((1, 35, 90f, 42, 152, 12.5f), (prefs.GetInt("animalLevel_2"), prefs.GetInt("animalXP_2"), prefs.GetFloat("animalWeight_2"),
                prefs.GetInt("animalSilverEarned_2"), prefs.GetInt("animalSilverReq_2"), prefs.GetFloat("animalPointsEarned_2")));
            // The number of collected cards is not among the start values, so its key must stay
            // absent until the player makes progress.
            Assert.False(prefs.HasKey("animalCurrentCards_2"));
            var c = inv.Cards[1];
            Assert.Equal((2, "Animal 2", 1, 35, 90f, 2, false), (c.animalID, c.animalName, c.animalLevel, c.currentXP, c.weight, c.cardsRequired, c.isUnlocked));
            Assert.Same(inv.animalCards[1].environments, c.Environments);
            Assert.Same(inv.animalCards[1], c.thisCard);
            // Progress made during play.
            prefs.SetInt("animalLevel_2", 3);
            prefs.SetInt("animalXP_2", 79);
            prefs.SetInt("animalCurrentCards_2", 1);
        }
        using (var w = new GameTestWorld(prefs: prefs))
        {
            // The asset now says 999 experience and a weight of 1, but the first launch has
            // already been recorded, so the saved 79 and 90 win. They are also copied back onto
            // the asset, and the store itself is not rewritten.
            var changed = Card(2, 999, 1f, 0);
            var inv = w.AddCatalogue(cards: [Card(1, 20, 60.5f, 0), changed]);
            Assert.Equal((3, 79, 1, 90f), (inv.Cards[1].animalLevel, inv.Cards[1].currentXP, inv.Cards[1].currentCards, inv.Cards[1].weight));
            Assert.Equal((3, 79, 1), (changed.animalLevel, changed.currentXP, changed.currentCardUpgrade));
            Assert.Equal(79, prefs.GetInt("animalXP_2"));
        }
    }

    [Fact]
    public void A_card_added_after_the_first_run_gets_its_start_values_instead_of_zeros()
    {
        var prefs = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: prefs)) w.AddCatalogue(cards: [Card(1, envs: 0)]);
        using (var w = new GameTestWorld(prefs: prefs))
        {
            // Card 7 has no saved values although the first run is marked as done. It must get its
            // own start values, such as 150 + 7 = 157 silver, so the one mark cannot stand for the
            // whole card list.
            var inv = w.AddCatalogue(cards: [Card(1, envs: 0), Card(7, 60, 300f, 1)]);
            var added = inv.Cards[1];
            Assert.Equal((1, 60, 300f, 157), (added.animalLevel, added.currentXP, added.weight, added.silverRequired));
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(9, 4)]
    public void A_damaged_card_level_is_shown_inside_one_to_four(int stored, int shown)
    {
        using var w = new GameTestWorld();
        // Marking the first run as done keeps the start values from being written, so the damaged
        // level is what gets read. It is limited only for display: 9 shows as 4, while the store
        // keeps 9.
        w.Prefs.SetInt("first_time", 1);
        w.Prefs.SetInt("animalLevel_1", stored);
        var inv = w.AddCatalogue(cards: [Card(1, envs: 0)]);
        Assert.Equal(shown, inv.Cards[0].animalLevel);
        Assert.Equal(stored, w.Prefs.GetInt("animalLevel_1"));
    }

    [Fact]
    public void Card_refreshes_copy_asset_values_and_ignore_positions_without_a_card()
    {
        using var w = new GameTestWorld();
        var inv = w.AddCatalogue(cards: [Card(1, envs: 0), Card(2, envs: 1)]);
        var held = inv.Cards[1];
        var asset = inv.animalCards[1];
        asset.animalLevel = 2;
        asset.currentXP = 53;
        asset.baseWeight = 71.25f;
        asset.silverRequired = 300;
        asset.silverEarned = 60;
        asset.basePointsEarned = 14.5f;
        asset.currentCardUpgrade = 0;
        // This call takes a position counted from 0, while SetUpgradeProgressValues below takes an
        // animalID counted from 1, so 1 here and 2 there mean the same card. The refresh changes
        // the held card in place, and references to it stay valid.
        inv.UpdateCardDetails(1);
        Assert.Same(held, inv.Cards[1]);
        Assert.Equal((2, 53, 71.25f, 300, 60, 14.5f, 0), (held.animalLevel, held.currentXP, held.weight, held.silverRequired, held.silverEarned, held.pointsEarned, held.currentCards));

        asset.currentCardUpgrade = 2;
        inv.SetUpgradeProgressValues(2);   // an animalID, counted from 1
        Assert.Equal(2, held.currentCards);

        // Position 5 is past the list, and id 0 would be position -1. Both are ignored with a log
        // entry, not an exception.
        inv.UpdateCardDetails(5);
        inv.SetUpgradeProgressValues(0);
        Assert.Null(inv.GetCard(2));
        Assert.True(w.Log.Contains("Card to refresh"));
    }

    [Fact]
    public void The_selected_environment_must_be_one_the_cards_are_found_in()
    {
        using var w = new GameTestWorld();
        // Together the cards are found in environments 0, 1 and 3. Setting 4 or -1 is refused and
        // logged, and the earlier choice of 3 stays.
        var inv = w.AddCatalogue(cards: [Card(1, envs: 0), Card(2, envs: [1, 3])]);
        inv.selectedEnvirID = 3;
        Assert.Equal(3, inv.selectedEnvirID);
        inv.selectedEnvirID = 4;
        inv.selectedEnvirID = -1;
        Assert.Equal(3, inv.selectedEnvirID);
        Assert.True(w.Log.Contains("Hunting environment"));
    }

    [Fact]
    public void The_selection_pass_equips_the_highest_owned_position_below_fifty()
    {
        using var w = new GameTestWorld();
        var inv = w.AddCatalogue(GearsXml(55, priceFrom: 3), cards: []);
        var stats = StatsManager.Instance!;
        Assert.Equal(2, stats.FaceId);   // 0..2 are free
        // Buying alone equips nothing; the pass does. Afterwards positions 0 to 2, 40 and 52 are
        // owned, and 40 is the highest one below fifty.
        inv.game.Gears.Faces[40].IsPurchased = true;
        inv.game.Gears.Faces[52].IsPurchased = true;   // past the fifty positions: never picked
        inv.PurchaseLevelCheck();
        Assert.Equal(40, stats.FaceId);
    }

    // 55 faces, 0..2 free; bought: positions bought before; pick: what the player equipped (null: never picked;
    // negative or past the list stands for a damaged save); lose: a bought face the save no longer owns; then,
    // after the next launch, the face worn and whether it still counts as the pick.
    public static TheoryData<int[], int?, int?, int, bool> FacePicks => new()
    {
        { [40], null, null, 40, false },          // never picked: the highest owned
        { [40], 1, null, 1, true },               // a lower free face picked: kept over the bought one
        { [40, 45], 40, null, 40, true },         // a bought face picked: kept over a higher one
        { [40], 40, 40, 2, false },               // the pick is no longer owned: the highest owned, no longer a pick
        { [40], 70, null, 40, false },            // a pick past the list (damaged save): the highest owned
        { [40], -3, null, 40, false },            // a negative pick: the highest owned
        { [52], 52, null, 52, true },             // an owned pick past the fifty positions the pass looks at stays
    };

    [Theory]
    [MemberData(nameof(FacePicks))]
    public void The_launch_pass_keeps_the_players_owned_pick_and_falls_back_to_the_highest_owned(int[] bought, int? pick, int? lose, int worn, bool stillPick)
    {
        // The first world buys, picks and loses faces; the second opens on the same store and runs
        // the launch pass over what was saved.
        var prefs = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: prefs))
        {
            var inv = w.AddCatalogue(GearsXml(55, priceFrom: 3), cards: []);
            foreach (var b in bought) inv.game.Gears.Faces[b].IsPurchased = true;
            // Setting FaceId directly records the face as the player's pick. The pass equips
            // without doing so, which is why the rows with no pick end with stillPick false.
            if (pick is { } p) StatsManager.Instance!.FaceId = p;
            // The face is taken away after it was picked, so the save holds a pick that is no
            // longer owned. With 40 gone, the highest owned face is the free one at 2.
            if (lose is { } l) inv.game.Gears.Faces[l].IsPurchased = false;
        }
        using (var w = new GameTestWorld(prefs: prefs))
        {
            w.AddCatalogue(GearsXml(55, priceFrom: 3), cards: []);
            Assert.Equal((worn, stillPick), (StatsManager.Instance!.FaceId, StatsManager.IsChosen(StatsManager.FaceIdKey)));
            // The pass run again in the same session (the menu's check) agrees with the launch.
            XmlInventory.Instance!.PurchaseLevelCheck();
            Assert.Equal(worn, StatsManager.Instance.FaceId);
        }
    }

    [Fact]
    public void Picks_in_the_store_are_kept_for_masks_helmets_and_bullet_skins_too()
    {
        using var w = new GameTestWorld();
        var xml = "<Game><Gears>" +
                  "<Masks><grItem><Name>M0</Name><Id>0</Id><GroupId>1</GroupId></grItem><grItem><Name>M1</Name><Id>1</Id><GroupId>1</GroupId></grItem></Masks>" +
                  "<Helmets><grItem><Name>H0</Name><Id>0</Id><GroupId>2</GroupId></grItem><grItem><Name>H1</Name><Id>1</Id><GroupId>2</GroupId></grItem></Helmets>" +
                  "</Gears><Bullets><Bullet><Name>Brass</Name><Id>0</Id></Bullet><Bullet><Name>Tracer</Name><Id>1</Id></Bullet></Bullets></Game>";
        var inv = w.AddCatalogue(xml, cards: []);
        var stats = StatsManager.Instance!;
        // The items carry no price, so both in each list are owned and the pass starts on position
        // 1. Equipping 0 afterwards is therefore a real choice against the highest owned, and the
        // second pass must respect it.
        Assert.Equal((1, 1, 1), (stats.MaskId, stats.HelmetId, stats.BulletSkinId));
        Assert.Equal(StoreOutcome.Done, StoreRules.EquipGear(GearTab.Masks, 0));
        Assert.Equal(StoreOutcome.Done, StoreRules.EquipGear(GearTab.Helmets, 0));
        Assert.Equal(StoreOutcome.Done, StoreRules.EquipBullet(0));
        inv.PurchaseLevelCheck();
        Assert.Equal((0, 0, 0), (stats.MaskId, stats.HelmetId, stats.BulletSkinId));
    }

    [Fact]
    public void Reaching_a_level_equips_the_gear_it_unlocks_at_the_next_check()
    {
        using var w = new GameTestWorld();
        var xml = "<Game><Gears><Helmets>" +
                  "<grItem><Name>Cap</Name><Id>0</Id><GroupId>2</GroupId><Price>0</Price></grItem>" +
                  "<grItem><Name>Hat</Name><Id>1</Id><GroupId>2</GroupId><Price>900</Price><ReqLevel>4</ReqLevel></grItem>" +
                  "</Helmets></Gears><Bullets>" +
                  "<Bullet><Name>Brass</Name><Id>0</Id></Bullet><Bullet><Name>Tracer</Name><Id>1</Id><Price>9</Price><ReqLevel>4</ReqLevel></Bullet>" +
                  "</Bullets></Game>";
        var inv = w.AddCatalogue(xml, cards: []);
        var stats = StatsManager.Instance!;
        Assert.Equal((0, 0), (stats.HelmetId, stats.BulletSkinId));
        // Neither the hat nor the tracer is bought: level 4 alone makes them owned. As the player
        // has picked nothing, the next check moves up to them.
        stats.Level = 4;
        inv.PurchaseLevelCheck();
        Assert.Equal((1, 1), (stats.HelmetId, stats.BulletSkinId));
    }

    [Fact]
    public void Icons_are_looked_up_at_their_resource_paths_below_position_fifty()
    {
        using var w = new GameTestWorld();
        var asked = new List<string>();
        // The resolver records the requested paths and returns null, so the test needs no image
        // files. It is set before the catalogue is added because the look-ups happen while that
        // starts.
        IconSource.Resolver = p => { asked.Add(p); return null; };
        // The 51 faces take positions 0 to 50, so 49 is the last one looked up. Bullets and
        // purchases use their own Id and Index, 3 and 7, although each is first in its list.
        var xml = GearsXml(51).Replace("<Game>", "<Game><Weapons><Weapon><Name>A</Name><TypeId>0</TypeId><Skins><Skin/><Skin/></Skins></Weapon></Weapons>" +
                  "<Purchases><Purchase><Index>7</Index></Purchase></Purchases><Bullets><Bullet><Id>3</Id></Bullet></Bullets>", StringComparison.Ordinal);
        w.AddCatalogue(xml, cards: []);
        Assert.Contains("Weapons/0/Icons/1", asked);
        Assert.Contains("Gears/0/49", asked);
        Assert.DoesNotContain("Gears/0/50", asked);
        Assert.Contains("Weapons/Bullets/3", asked);
        Assert.Contains("OfferPacks/Icons/7", asked);
        Assert.Contains("OfferPacks/Packs/7", asked);
    }

    [Fact]
    public void Look_ups_find_the_first_weapon_then_the_first_kit_of_a_type()
    {
        using var w = new GameTestWorld();
        var inv = w.AddCatalogue();
        Assert.Same(inv.game.Weapons[2], inv.GetCurrentWeapon(InventoryType.Sniper_3));
        Assert.Same(inv.game.Weapons[2], inv.GetCurrentItem(InventoryType.Sniper_3));
        var kit = Assert.IsType<Kit>(inv.GetCurrentItem(InventoryType.Health));
        Assert.Equal(InventoryGroup.Survival, kit.ivGroup);
        // Health is a kit, so the weapon look-up finds nothing, while the item look-up goes on to
        // the kits. A type found in neither list gives null.
        Assert.Null(inv.GetCurrentWeapon(InventoryType.Health));
        Assert.Null(inv.GetCurrentItem(InventoryType.DefuseKit));
    }

    [Fact]
    public void Campaign_progress_runs_from_zero_and_never_reaches_one()
    {
        using var w = new GameTestWorld();
        var inv = w.AddCatalogue();
        Assert.Equal(0f, inv.TotalMissionProgress);
        int total = inv.game.Missions.Sum(m => m.Levels.Count);
        inv.game.Missions[0].CurrentLevelNo = 3;
        inv.game.Missions[1].CurrentLevelNo = 2;
        // Progress is the sum of the current level numbers over the count of levels in the whole
        // campaign, here (3 + 2) / total.
        Assert.Equal(5f / total, inv.TotalMissionProgress, 5);
        // A level number equal to the count lies one past the last level, and with the missions
        // set so the progress reads 0. At the last valid number, count - 1, the sum stays below
        // the total, so the result stays under 1.
        foreach (var m in inv.game.Missions) m.CurrentLevelNo = m.Levels.Count;
        Assert.Equal(0f, inv.TotalMissionProgress);
        foreach (var m in inv.game.Missions) m.CurrentLevelNo = m.Levels.Count - 1;
        Assert.True(inv.TotalMissionProgress < 1f);
    }

    [Fact]
    public void The_current_level_comes_from_the_current_mission_kept_inside_the_list()
    {
        using var w = new GameTestWorld();
        var inv = w.AddCatalogue();
        var stats = StatsManager.Instance!;
        stats.CurrentMissionNo = 2;
        inv.game.Missions[2].CurrentLevelNo = 5;
        Assert.Same(inv.game.Missions[2].Levels[5], inv.getCurrentLevel);
        // Mission 77 is past the end of the list, so the last mission is used and nothing is
        // thrown.
        stats.CurrentMissionNo = 77;
        Assert.Same(inv.game.Missions[^1].CurrentLevel, inv.getCurrentLevel);
    }

    [Fact]
    public void A_second_catalogue_removes_itself_and_the_first_survives_scene_loads()
    {
        using var w = new GameTestWorld();
        w.World.Scenes.Register("Start", 0, _ =>
        {
            new GameObject("Stats").AddComponent<StatsManager>();
            new GameObject("Profile").AddComponent<PlayerProfileManager>();
            new GameObject("Catalogue").AddComponent<XmlInventory>();
        });
        w.World.Scenes.Register("MainMenu", 1, _ => { });
        SceneManager.LoadScene("Start");
        var first = XmlInventory.Instance!;
        var firstCards = first.Cards;
        SceneManager.LoadScene("MainMenu");
        Assert.Same(first, XmlInventory.Instance);
        // Loading the start scene again creates a second set of the three services. The frame lets
        // the duplicates disappear before the counts are taken, and the unchanged Cards reference
        // shows that the first catalogue was not built anew.
        SceneManager.LoadScene("Start");
        w.Frames(1);
        Assert.Same(first, XmlInventory.Instance);
        Assert.Same(firstCards, XmlInventory.Instance!.Cards);
        Assert.Single(SceneObject.FindObjectsOfType<XmlInventory>());
        Assert.Single(SceneObject.FindObjectsOfType<PlayerProfileManager>());
        Assert.Single(SceneObject.FindObjectsOfType<StatsManager>());
    }

    [Fact]
    public void A_broken_game_file_stops_the_catalogue_and_leaves_the_progress_untouched()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("GameCash", 1234);
        // The snapshot is taken before both the stats and the catalogue are added, so a write by
        // either of them would break the comparison below.
        var before = w.Prefs.Snapshot();
        w.AddStats();
        // The text is broken in two ways: the type id ends in the letter O, and the outer elements
        // are never closed. The returned component exists but holds no cards, Instance stays null,
        // and LoadFailure tells the file and line.
        var inv = w.AddCatalogue("<Game>\n  <Weapons>\n    <Weapon><TypeId>1O</TypeId></Weapon>\n", cards: [Card(1, envs: 0)]);
        Assert.Null(XmlInventory.Instance);
        var failure = XmlInventory.LoadFailure!;
        Assert.Equal("test-game.xml", failure.FileName);
        Assert.True(failure.Line > 0);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("test-game.xml, line", StringComparison.Ordinal));
        Assert.Equal(before, w.Prefs.Snapshot());
        Assert.Empty(inv.Cards);
    }

    [Fact]
    public void The_shipped_catalogue_starts_a_new_player_with_the_starter_kit()
    {
        using var w = new GameTestWorld();
        var inv = w.AddDataServices();
        // Even a warning fails the test, so shipped data that loads with complaints is caught
        // here.
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
        var starter = inv.game.Weapons[0];
        Assert.True(starter.IsPurchased);
        Assert.All(inv.game.Weapons.Skip(1), wpn => Assert.False(wpn.IsPurchased));
        Assert.Equal(HuntingContent.Current.Cards.Count, inv.Cards.Count);
        Assert.Same(HuntingContent.Current.Cards[0], inv.Cards[0].thisCard);
        Assert.True(inv.Cards[0].isUnlocked);
        var stats = StatsManager.Instance!;
        // The pass wears the highest owned position below fifty, so four zeros mean that a new
        // player owns no later piece there.
        Assert.Equal((0, 0, 0, 0), (stats.FaceId, stats.MaskId, stats.HelmetId, stats.BulletSkinId));
    }
}
