/*
 * Checks the calculator that raises an animal card's level and works out its XP, silver, weight
 * and points from a set of factors. UpgradeAnimal takes one card and UpdateValues goes through the
 * list in _cards; both change cards in place and store values under keys that end in the card id.
 * The new XP has to come first, because silver and weight follow from it and points follow from
 * weight. AddDataServices reads the stored values back into the run-time cards, which are separate
 * from the card assets.
 */
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

public class CardUpgradeTests
{
    /// <summary>
    /// Factors and cards are filled in while the component is still inactive. The factors callback
    /// runs after UseShippedFactors, so a test can override single values and keep the rest.
    /// </summary>
    static AnimalObjectTest Calculator(GameTestWorld w, Action<AnimalObjectTest>? factors = null)
        => GameTestWorld.AddInactive<AnimalObjectTest>("Calculator", c =>
        {
            c.UseShippedFactors();
            factors?.Invoke(c);
            c._cards.AddRange(HuntingContent.Current.Cards);
        });

    static AnimalCard Deer() => HuntingContent.Current.CardById(1)!;

    // Whitetail deer starts at 20 XP, 100 required, 150 silver to upgrade, 40 silver a kill, 68.5 kg, 10 points.
    [Theory]
    [InlineData(1, 2, 30, 300, 60, 75.4f, 20.08f, 150, "RequiredXp150")]
    [InlineData(2, 3, 45, 450, 90, 112.9f, 27.58f, 225, "RequiredXp225")]
    [InlineData(3, 4, 68, 680, 136, 170.4f, 39.08f, 338, "RequiredXp337.5")]
    public void Each_upgrade_raises_the_values_and_stores_them_under_the_card_keys(
        int upgrades, int level, int xp, int silverReq, int silverEarned, float weight, float points, int xpReq, string logged)
    {
        using var w = new GameTestWorld();
        var calc = Calculator(w);
        var deer = Deer();
        // A non-zero count of collected upgrades is set first, so that the 0 expected below proves
        // the upgrade clears it.
        deer.currentCardUpgrade = 2;
        // Each upgrade builds on the XP left by the one before. The first gives 20 × 1.5 = 30 XP,
        // 30 / 0.1 = 300 silver required, 30 × 2.5 + 0.4 = 75.4 kg and 75.4 × 0.2 + 5 = 20.08
        // points. On the third, 45 × 1.5 = 67.5 becomes 68.
        for (int i = 0; i < upgrades; i++) calc.UpgradeAnimal(deer);

        Assert.Equal((level, xp, silverReq, silverEarned, weight, points, xpReq, 0),
            (deer.animalLevel, deer.currentXP, deer.silverRequired, deer.silverEarned, deer.baseWeight, deer.basePointsEarned, deer.requiredXP, deer.currentCardUpgrade));
        Assert.Equal(level, w.Prefs.GetInt("animalLevel_1"));
        Assert.Equal(xp, w.Prefs.GetInt("animalXP_1"));
        Assert.Equal(silverReq, w.Prefs.GetInt("animalSilverReq_1"));
        Assert.Equal(silverEarned, w.Prefs.GetInt("animalSilverEarned_1"));
        Assert.Equal(weight, w.Prefs.GetFloat("animalWeight_1"));
        Assert.Equal(points, w.Prefs.GetFloat("animalPointsEarned_1"));
        Assert.Equal(xpReq, w.Prefs.GetInt("animalXPReq_1"));
        Assert.True(w.Log.Contains("Temp"));
        // The log shows required XP before rounding: the third upgrade logs 337.5 while the card
        // and the store hold 338.
        Assert.True(w.Log.Contains(logged));
    }

    [Fact]
    public void An_upgraded_card_reads_back_its_values_on_the_next_start()
    {
        // One store shared by two worlds stands for a restart. The first world is disposed before
        // the second opens, so the values can only come from the store.
        var store = new MemoryPreferenceStore();
        using (var w = new GameTestWorld(prefs: store))
        {
            w.AddDataServices();
            var calc = Calculator(w);
            calc.UpgradeAnimal(XmlInventory.Instance!.animalCards[0]);
            w.Frames(1);
        }
        using var w2 = new GameTestWorld(prefs: store);
        var catalogue = w2.AddDataServices();
        var card = catalogue.Cards[0];
        Assert.Equal((2, 30, 300, 60, 75.4f, 20.08f), (card.animalLevel, card.currentXP, card.silverRequired, card.silverEarned, card.weight, card.pointsEarned));
    }

    [Fact]
    public void A_card_at_the_top_level_is_not_raised_any_further()
    {
        using var w = new GameTestWorld();
        var calc = Calculator(w);
        var deer = Deer();
        for (int i = 0; i < 3; i++) calc.UpgradeAnimal(deer);
        // Three upgrades bring the card from level 1 to 4. The snapshot is copied to a dictionary,
        // so a write by the fourth call would show as a difference.
        var before = w.Prefs.Snapshot().ToDictionary();
        calc.UpgradeAnimal(deer);
        Assert.Equal(4, deer.animalLevel);
        Assert.Equal(68, deer.currentXP);
        Assert.Equal(before, w.Prefs.Snapshot().ToDictionary());
    }

    // Binary floats would make 1.1 × 20 ceil to 23 and 30 / 0.1 truncate to 299.
    [Fact]
    public void Factors_count_with_their_written_decimal_value()
    {
        using var w = new GameTestWorld();
        var calc = Calculator(w, c => { c.xpMultiplier = 1.1f; c.silverMultiplier = 0.1f; });
        var deer = Deer();
        calc.Experience(deer);
        Assert.Equal(22, deer.currentXP);
        // XP is set by hand so that the silver step divides 30 by 0.1 and does not depend on the
        // 22 from the step above.
        deer.currentXP = 30;
        calc.SilverRequired(deer);
        Assert.Equal(300, deer.silverRequired);
    }

    [Theory]
    [InlineData(4.69f, 2.34f)]  // 234.5 hundredths go down to the even neighbour
    [InlineData(4.71f, 2.36f)]  // 235.5 hundredths go up to the even neighbour
    [InlineData(4.7f, 2.35f)]
    public void Points_round_halves_to_the_even_hundredth(float weight, float points)
    {
        using var w = new GameTestWorld();
        // With a multiplier of 0.5 and nothing added, the points are half the weight: 4.69 gives
        // 2.345, an exact half hundredth, which only the rounding rule decides.
        var calc = Calculator(w, c => { c.basePointsMultiplier = 0.5f; c.basePointsAdd = 0f; });
        var deer = Deer();
        deer.baseWeight = weight;
        calc.Points(deer);
        Assert.Equal(points, deer.basePointsEarned);
        Assert.Equal(points, w.Prefs.GetFloat("animalPointsEarned_1"));
    }

    /// <summary>
    /// Each row names a public field, which the test looks up by reflection, and a value that
    /// cannot be used: zero, not a number or infinity.
    /// </summary>
    public static TheoryData<string, float> BrokenFactors => new()
    {
        { nameof(AnimalObjectTest.silverMultiplier), 0f },
        { nameof(AnimalObjectTest.weightMultiplier), 0f },
        { nameof(AnimalObjectTest.xpMultiplier), float.NaN },
        { nameof(AnimalObjectTest.basePointsAdd), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BrokenFactors))]
    public void A_broken_factor_leaves_the_card_and_the_store_untouched(string field, float value)
    {
        using var w = new GameTestWorld();
        var calc = Calculator(w, c => typeof(AnimalObjectTest).GetField(field)!.SetValue(c, value));
        var deer = Deer();
        // The factors have to be checked together before the first change: with a broken
        // silverMultiplier the XP step alone could still succeed, yet XP must stay at 20 and
        // nothing may be stored.
        calc.UpgradeAnimal(deer);
        calc.UpdateValues();
        Assert.Equal((1, 20), (deer.animalLevel, deer.currentXP));
        Assert.Empty(w.Prefs.Snapshot());
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("AnimalObjectTest", StringComparison.Ordinal));
    }

    [Fact]
    public void UpdateValues_raises_every_card_below_level_four_without_storing_the_level()
    {
        using var w = new GameTestWorld();
        var calc = Calculator(w);
        var cards = HuntingContent.Current.Cards;
        // The second card is put at the top level by hand, so its XP must stay at the starting 22
        // and no key may be written for it.
        cards[1].animalLevel = 4;
        calc.UpdateValues();
        Assert.Equal(2, cards[0].animalLevel);
        Assert.Equal(30, cards[0].currentXP);
        Assert.Equal(4, cards[1].animalLevel);
        Assert.Equal(22, cards[1].currentXP);
        Assert.False(w.Prefs.HasKey("animalLevel_1"));
        Assert.Equal(30, w.Prefs.GetInt("animalXP_1"));
        Assert.False(w.Prefs.HasKey("animalXP_2"));
    }

    [Fact]
    public void ResetValues_puts_the_start_values_back_and_refreshes_the_run_time_card()
    {
        using var w = new GameTestWorld();
        var catalogue = w.AddDataServices();
        var calc = Calculator(w);
        var asset = catalogue.animalCards[0];
        calc.UpgradeAnimal(asset);
        // The count is set after the upgrade, which would have cleared it, so that the 0 expected
        // below comes from ResetValues.
        asset.currentCardUpgrade = 1;
        catalogue.Cards[0].currentCards = 5;
        calc.ResetValues();
        Assert.Equal((1, 20, 100, 150, 40, 68.5f, 10f, 0),
            (asset.animalLevel, asset.currentXP, asset.requiredXP, asset.silverRequired, asset.silverEarned, asset.baseWeight, asset.basePointsEarned, asset.currentCardUpgrade));
        Assert.Equal(0, catalogue.Cards[0].currentCards);
    }

    [Fact]
    public void One_calculator_lives_for_the_run()
    {
        using var w = new GameTestWorld();
        var first = Calculator(w);
        var second = Calculator(w);
        // The duplicate is gone after one frame, and the first calculator stays in the persistent
        // scene and keeps the instance.
        w.Frames(1);
        Assert.Same(first, AnimalObjectTest.instance);
        Assert.True(second == null);
        Assert.Same(w.World.Scenes.PersistentScene, first.gameObject.scene);
    }
}
