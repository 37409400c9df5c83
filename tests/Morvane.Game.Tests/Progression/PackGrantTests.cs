/*
 * Grants packs built from item codes and compares the game data and player statistics before and
 * after. World supplies a fresh catalogue with its services, Pack wraps codes into a purchase, and
 * PackGrant.Grant does the work under test. The Codes table pairs each code with a small
 * expectation string, which the theory splits and checks according to its first part. A grant
 * marks its pack as owned and an owned pack is refused, so a test that needs a second grant has to
 * use another pack.
 */
using Morvane.Engine;

namespace Morvane.Tests.Progression;

/// <summary>What a bought pack hands over, for every kind of item code the catalogue uses.</summary>
public class PackGrantTests
{
    /// <summary>
    /// AddDataServices has to run before StatsManager.Instance is read, as the manager is taken
    /// from the services it sets up. The caller must dispose the world; the tests do so with a
    /// separate using, because a deconstruction cannot carry one.
    /// </summary>
    static (GameTestWorld w, Game game, StatsManager stats) World()
    {
        var w = new GameTestWorld();
        var cat = w.AddDataServices();
        return (w, cat.game, StatsManager.Instance!);
    }

    static Purchase Pack(params string[] codes) => new() { Name = "Test", SKU = "pack_test", Items = [.. codes] };

    /// <summary>What one code should change, read off the store after the grant.</summary>
    public static TheoryData<string, string> Codes => new()
    {
        { "Cash_3000", "cash+3000" },
        { "Xps_40", "xps+40" },
        { "Weapon_0_Skin_1", "skin0/1" },
        { "Weapon_1_Zoom", "track1/Zoom+1" },
        { "Weapon_2_Clip", "track2/Clip+1" },
        { "Weapon_3_Damage", "track3/Damage+1" },
        { "Weapon_4_Range", "track4/Range+1" },
        { "Face_4", "gear/Face/4" },
        { "Mask_5", "gear/Mask/5" },
        { "Helmet_6", "gear/Helmet/6" },
        { "Weapon_99_Skin_0", "nothing" },
        { "Weapon_0_Skin_99", "nothing" },
        { "Face_999", "nothing" },
        { "Kit_1", "nothing" },
        { "", "nothing" },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_item_code_grants_its_own_thing_and_an_unplaceable_one_grants_nothing(string code, string expect)
    {
        var (w, game, stats) = World();
        using var _ = w;
        // Cash, experience, level, skins, worn skins, track levels and gear ownership are joined
        // into one string, so a single comparison shows that nothing among them moved. Cash must
        // stay the first field, because the cash case reads it back by position.
        string Snapshot() => string.Join(";", stats.Cash, stats.Xps, stats.Level,
            string.Join(",", game.Weapons.SelectMany(x => x.Skins).Select(s => s.IsPurchased ? 1 : 0)),
            string.Join(",", game.Weapons.Select(x => x.SkinIndex)),
            string.Join(",", game.Weapons.SelectMany(x => x.Tracks).Select(t => t.Index)),
            string.Join(",", new[] { game.Gears.Faces, game.Gears.Masks, game.Gears.Helmets }.SelectMany(l => l).Select(g => g.IsPurchased ? 1 : 0)));
        string before = Snapshot();
        var pack = Pack(code);
        // The grant reports success and marks the pack as owned even when its code places nothing,
        // so this holds for the "nothing" rows too.
        Assert.True(PackGrant.Grant(pack, game, stats));
        Assert.True(pack.IsPurchased);

        // Both separators cut the expectation: "track1/Zoom+1" becomes track1, Zoom and 1, and
        // "gear/Face/4" becomes gear, Face and 4. The first part selects the case below.
        var parts = expect.Split('/', '+');
        switch (parts[0])
        {
            case "nothing":
                Assert.Equal(before, Snapshot());
                break;
            case "cash":
                // Cash is checked as a difference because the player may start with some.
                Assert.Equal(3000, stats.Cash - int.Parse(before.Split(';')[0]));
                break;
            case "xps":
                // The value can be compared directly: 40 is below the 100 needed for the first
                // level, so no level-up takes any of it away.
                Assert.Equal(40, stats.Xps);
                break;
            case "skin0":
            {
                var weapon = game.Weapons[0];
                Assert.True(weapon.Skins[1].IsPurchased);
                Assert.Equal(1, weapon.SkinIndex);
                break;
            }
            case "gear":
            {
                var kind = Enum.Parse<PackItemKind>(parts[1]);
                Assert.True(game.GearList(kind)![int.Parse(parts[2])].IsPurchased);
                break;
            }
            default:
            {
                // The rifle's index is whatever follows the word track, so track3 gives 3. A fresh
                // track starts at 0, hence the expected index of 1 below.
                int weapon = int.Parse(parts[0]["track".Length..]);
                var track = game.Weapons[weapon].GetUpgrade(Enum.Parse<UpgradeType>(parts[1]))!;
                Assert.Equal(1, track.Index);
                break;
            }
        }
    }

    [Fact]
    public void The_same_track_twice_climbs_two_levels_and_never_past_its_top()
    {
        var (w, game, stats) = World();
        using var _ = w;
        var track = game.Weapons[0].Zoom;
        PackGrant.Grant(Pack("Weapon_0_Zoom", "Weapon_0_Zoom"), game, stats);
        Assert.Equal(2, track.Index);
        // The track already stands at 2, so this pack holds more steps than remain. The surplus
        // codes must leave the index on the last value rather than run past it.
        var many = Pack([.. Enumerable.Repeat("Weapon_0_Zoom", track.Values.Count + 3)]);
        // The first pack is owned by now and both come from the same helper with the same SKU. A
        // different SKU keeps this one from being taken for the owned one.
        many.SKU = "pack_many";
        PackGrant.Grant(many, game, stats);
        Assert.Equal(track.Values.Count - 1, track.Index);
    }

    [Fact]
    public void A_skin_from_a_pack_is_worn_even_on_a_rifle_not_owned_and_the_rifle_stays_unowned()
    {
        var (w, game, stats) = World();
        using var _ = w;
        // The rifle must be unowned for the test to mean anything, and needs more than two skins
        // so that skin index 2 exists.
        var rifle = game.Weapons.First(x => !x.IsPurchased && x.Skins.Count > 2);
        int type = game.Weapons.IndexOf(rifle);
        PackGrant.Grant(Pack($"Weapon_{type}_Skin_2"), game, stats);
        Assert.Equal(2, rifle.SkinIndex);
        Assert.True(rifle.Skins[2].IsPurchased);
        // Ownership is read from the stored key itself, so the check does not depend on how the
        // rifle's own property works it out.
        Assert.False(Prefs.GetInt(rifle.PurchasedKey) == 1);
    }

    [Fact]
    public void An_owned_pack_grants_nothing_again()
    {
        var (w, game, stats) = World();
        using var _ = w;
        var pack = Pack("Cash_500");
        Assert.True(PackGrant.Grant(pack, game, stats));
        int cash = stats.Cash;
        Assert.False(PackGrant.Grant(pack, game, stats));
        Assert.Equal(cash, stats.Cash);
    }

    [Fact]
    public void A_large_experience_grant_raises_every_level_it_covers()
    {
        var (w, game, stats) = World();
        using var _ = w;
        // 100 + 224 + 348 reach level 3 with 28 left over.
        PackGrant.Grant(Pack("Xps_700"), game, stats);
        Assert.Equal((3, 28), (stats.Level, stats.Xps));
        // The remainder lies below the next requirement, which shows that the grant did not stop
        // while another level could still be paid for.
        Assert.True(stats.Xps < stats.RequiredXp);
    }

    [Fact]
    public void Every_shipped_pack_names_only_things_the_catalogue_holds()
    {
        var (w, game, stats) = World();
        using var _ = w;
        // The first pass only parses and describes each code, before anything is granted. The
        // second pass then grants the packs for real and looks in the log for codes that found no
        // target.
        foreach (var p in game.Purchases)
            foreach (var code in p.Items)
            {
                var c = PackItemCode.Parse(code);
                Assert.NotEqual(PackItemKind.None, c.Kind);
                var (_, caption) = PackUI.Describe(c, game);
                Assert.NotEqual("", caption);
            }
        foreach (var p in game.Purchases) PackGrant.Grant(p, game, stats);
        Assert.DoesNotContain(w.Log.Messages, m => m.Contains("names nothing", StringComparison.Ordinal));
        Assert.All(game.Purchases, p => Assert.True(p.IsPurchased));
    }
}
