/*
 * Wins a one-animal hunt by direct damage, waits until the reward is paid, then reads the end
 * panel's texts and totals. Won does this setup for all the tests, which differ in animal, shot
 * experience and language. The payout is the sum of level, card and shot experience, so each part
 * is given a known value. Localization's current language is shared state, which the language test
 * switches and then sets back to English.
 */
using Morvane.Engine;
using Morvane.Tests.KillCam;

namespace Morvane.Tests.KillShot;

/// <summary>The won hunt's panel speaks of the animal actually hunted: its objective, its name and the experience it pays.</summary>
public class EndPanelTests
{
    /// <summary>
    /// Fixed level share of the payout, written into the first level so the expected totals don't
    /// depend on the mission data.
    /// </summary>
    const int LevelXps = 80;

    /// <summary>
    /// The level experience and the language are set in the before callback, ahead of the kill and
    /// the panel that use them. The shot's experience goes straight onto the hub, since no bullet
    /// is fired to earn it.
    /// </summary>
    static KillShotScene Won(int animalId, int rewardXps, string? language = null)
    {
        var s = KillShotScene.Load(distance: 30f, animalId: animalId, before: _ =>
        {
            XmlInventory.Instance!.game.Missions[0].Levels[0].Xps = LevelXps;
            if (language != null) Settings.language = language;
        });
        s.Hub.rewardXps = rewardXps;
        s.Animal.TakeDamage(500f, null, null, InventoryType.None);
        // Payment comes some time after the death, so the panel is read only once RewardPaid is
        // set.
        Assert.True(s.T.RunUntil(() => s.Flow.MissionEnd.RewardPaid, 6f), "the result was never paid");
        return s;
    }

    // The card's experience is its fresh value from the card file.
    [Theory]
    [InlineData(1, 20, 5, "Track the whitetail buck and drop it with one clean shot.")]
    [InlineData(2, 22, 5, "A wild boar is tearing up the fields. Bring it down before it reaches cover.")]
    [InlineData(3, 18, 10, "Spot the red fox against the ground and take it at long range.")]
    [InlineData(9, 100, 2, "A brown bear is raiding the camp. Keep your distance and finish it fast.")]
    [InlineData(10, 160, 10, "The snow leopard hides among the rocks. Find it and take the shot.")]
    public void The_panel_shows_the_hunted_animals_objective_and_pays_the_level_the_card_and_the_shot(int animalId, int cardXp, int zoneXp, string objective)
    {
        using var s = Won(animalId, zoneXp);
        var end = s.Flow.MissionEnd;
        var stats = StatsManager.Instance!;
        // For the whitetail 80 + 20 + 5 = 105, for the snow leopard 80 + 160 + 10 = 250.
        int total = LevelXps + cardXp + zoneXp;
        Assert.Equal(animalId, end.HuntedAnimal!.animalID);
        Assert.Equal(objective, end.objctive!.text);
        Assert.Equal(total, end.XpPaid);
        Assert.Equal($"+{total} XP", end.xpReward!.text);
        // Equal to this one payout, so the player's total must start at zero and be credited
        // exactly once.
        Assert.Equal(total, stats.TotalXps);
        Assert.Equal(end.HuntedAnimal.animalName.ToUpperInvariant(), end.animalName!.text);
    }

    [Fact]
    public void The_hint_has_no_space_before_its_marks_and_every_language_has_its_own_words()
    {
        using var s = Won(1, 5);
        var end = s.Flow.MissionEnd;
        Assert.Equal(("EXCELLENT SHOT!", "WELL DONE!"), (end.hintTitle!.text, end.hintDetail!.text));
        var english = new Dictionary<string, string>();
        // The English texts are captured before any switch, because Get answers in the current
        // language.
        foreach (var term in Terms) english[term] = Localization.Get(term);
        foreach (var language in new[] { "German", "French", "Spanish" })
        {
            Assert.True(Localization.SetLanguage(language), language);
            foreach (var term in Terms)
            {
                Assert.True(Localization.TryGet(term, out var text) && text.Length > 0, $"{language} lacks {term}");
                // Unit and short label terms may rightly read the same in two languages, so they
                // only have to exist and be non-empty. The other terms must differ from English.
                if (!term.EndsWith(".meters", StringComparison.Ordinal) && !term.EndsWith(".xp", StringComparison.Ordinal) && !term.EndsWith(".distance", StringComparison.Ordinal) && !term.EndsWith(".points", StringComparison.Ordinal))
                    Assert.NotEqual(english[term], text);
            }
        }
        // Put back so that code running later doesn't inherit Spanish, the last language of the
        // loop.
        Assert.True(Localization.SetLanguage("English"));
    }

    [Fact]
    public void A_hunt_in_the_players_language_ends_in_it_even_when_nothing_made_that_language_current_before()
    {
        // Only Settings.language is set here. The test never calls SetLanguage, so the Spanish
        // texts show that the game applied the setting itself.
        using var s = Won(2, 5, "Spanish");
        var end = s.Flow.MissionEnd;
        Assert.Equal("MISIÓN CUMPLIDA", end.title!.text);
        Assert.Equal("¡DISPARO EXCELENTE!", end.hintTitle!.text);
        Assert.Equal("Un jabalí está destrozando los campos. Abátelo antes de que llegue a cubierto.", end.objctive!.text);
        Assert.Equal("CONTINUAR", end.butttonText!.text);
        // 80 for the level, 22 for the boar's card and 5 for the shot.
        Assert.Equal("+107 XP", end.xpReward!.text);
        Assert.Equal("JABALÍ", end.animalName!.text);
    }

    /// <summary>
    /// Terms that each language must supply: fifteen fixed keys plus the objectives numbered 1 to
    /// 10, whose keys are built from the shared prefix. A new text is covered by the language test
    /// only once its key is added here.
    /// </summary>
    static readonly string[] Terms =
    [
        "killshot.end.success", "killshot.end.continue", "killshot.end.hint.title", "killshot.end.hint.detail", "killshot.end.xp",
        "killshot.end.weight", "killshot.cam.distance", "killshot.cam.meters", "killshot.cam.xray", "killshot.wound.neck",
        "killshot.wound.heart", "killshot.wound.lung", "killshot.wound.liver", "killshot.wound.spine", "killshot.wound.gut",
        .. Enumerable.Range(1, 10).Select(i => KillShotStrings.ObjectivePrefix + i),
    ];
}
