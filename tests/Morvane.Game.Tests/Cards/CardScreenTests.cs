/*
 * Checks the card screen by driving it through its click and play methods, over services that
 * CardsFixture builds. Preference values that must look like an earlier run go into the `before`
 * callback, because Start invokes it ahead of adding any service. Values changed later are written
 * straight to f.W.Prefs, and the page is reopened so the screen takes them up. The results are
 * read from three places that have to agree: the screen's widgets, the catalogue's selection and
 * the stored preferences. The last test skips the fixture and paints card pictures directly.
 */
using Morvane.Engine;

namespace Morvane.Tests.Cards;

public class CardScreenTests
{
    // Shipped environments open at levels 0, 3, 5 and 7.
    [Theory]
    [InlineData(0, new[] { true, false, false, false })]
    [InlineData(3, new[] { true, true, false, false })]
    [InlineData(6, new[] { true, true, true, false })]
    [InlineData(7, new[] { true, true, true, true })]
    public void Environments_open_at_their_level_and_show_the_lock_exactly_when_closed(int level, bool[] open)
    {
        // At level 6 the third environment (needs 5) is open and the fourth (needs 7) is not, so a
        // level between two thresholds is covered as well as exact hits.
        using var f = new CardsFixture().Start(before: p => p.SetInt(StatsManager.LevelKey, level));
        for (int e = 0; e < open.Length; e++)
        {
            // Button state and lock image are checked against the same flag, so a button that
            // opens while its lock stays visible fails here.
            var b = f.Screen.Environments[e].UIButton!;
            Assert.Equal(open[e], b.interactable);
            Assert.Equal(!open[e], b.transform.GetChild(EnvironmentCards.LockChild).gameObject.activeSelf);
        }
        // A closed environment cannot be chosen from code either.
        int closed = Array.IndexOf(open, false);
        // At level 7 nothing is closed and IndexOf gives -1, which leaves nothing to refuse. At
        // level 3 it gives 2, the first closed environment.
        if (closed < 0) return;
        f.Screen.OnEnvironmentClick(closed);
        // Environment 0 was current before the click, so both ids staying at 0 shows that the call
        // was refused.
        Assert.Equal(0, f.Screen.EnvID);
        Assert.Equal(0, f.Screen.currentEnvirId);

        // A level gained while the menu lives opens it the next time the screen shows.
        f.Close();
        // 7 is the highest threshold, so it opens whichever environment was picked as closed. The
        // write falls between Close and Open because the lock state is refreshed when the page is
        // shown.
        f.W.Prefs.SetInt(StatsManager.LevelKey, 7);
        f.Open();
        Assert.True(f.Screen.Environments[closed].UIButton!.interactable);
        Assert.False(f.Screen.Environments[closed].UIButton!.transform.GetChild(EnvironmentCards.LockChild).gameObject.activeSelf);
    }

    /// <summary>
    /// The expected numbers are zero-based catalogue positions, not animal ids: environment 0 lists
    /// 0 and 3, which are the cards with ids 1 and 4. No card names environment 3, so its list is
    /// empty rather than an error.
    /// </summary>
    public static TheoryData<int, int[]> EnvironmentLists => new()
    {
        { 0, [0, 3] },
        { 1, [1] },
        { 2, [0, 2] },
        { 3, [] },
    };

    [Theory]
    [MemberData(nameof(EnvironmentLists))]
    public void A_card_is_listed_in_every_environment_it_names_in_catalogue_order(int environment, int[] expected)
    {
        // The first card names its environments as 2, 0, so the order inside a card's own list
        // must not affect where it is listed. Level 10 is above each threshold, which keeps locks
        // out of this test.
        using var f = new CardsFixture().Start(cards:
        [
            CardsFixture.Card(1, "Whitetail Deer", true, 2, 0),
            CardsFixture.Card(2, "Red Fox", true, 1),
            CardsFixture.Card(3, "Wild Boar", true, 2),
            CardsFixture.Card(4, "Grey Wolf", true, 0),
        ], before: p => p.SetInt(StatsManager.LevelKey, 10));
        Assert.Equal(expected, f.Screen.CardsOf(environment));
    }

    [Fact]
    public void Marks_and_progress_follow_the_environments_own_list()
    {
        // In environment 2 the first slot shows card 0 and the second card 2: the catalogue position is not the slot.
        using var f = new CardsFixture().Start(cards:
        [
            CardsFixture.Card(1, "Whitetail Deer", true, 2, 0),
            CardsFixture.Card(2, "Red Fox", true, 1),
            CardsFixture.Card(3, "Wild Boar", true, 2),
        ], before: p =>
        {
            p.SetInt(StatsManager.LevelKey, 10);
            // The key ends in the animal id, so this gives 2 cards to the boar at catalogue
            // position 2, exactly the number it needs.
            p.SetInt("animalCurrentCards_3", 2);
        });
        f.Screen.OnEnvironmentClick(2);
        // CardClick takes the catalogue position. Position 2 has to be turned into slot 1, because
        // environment 2 lists positions 0 and 2. Treating the argument as a slot would frame the
        // wrong card or none.
        f.Screen.CardClick(2);
        var slots = f.Screen.viewContainer!;
        Assert.Equal("Whitetail Deer", slots.GetChild(0).gameObject.name);
        Assert.Equal("Wild Boar", slots.GetChild(1).gameObject.name);
        Assert.False(CardsFixture.Framed(slots.GetChild(0)));
        Assert.True(CardsFixture.Framed(slots.GetChild(1)));
        // The stored selection is the catalogue position as well, so it reads 2 and not the slot
        // number 1.
        Assert.Equal(2, LevelManager.SelectedAnimal);

        // Reopening the screen refreshes each slot with its own card.
        f.Close();
        f.Open();
        // The two texts differ in spacing: an incomplete card reads "0 / 2" and a complete one
        // "2/2". The comparison is exact, so a change of format shows up here.
        Assert.Equal("0 / 2", CardsFixture.ProgressText(slots.GetChild(0)));
        Assert.Equal("2/2", CardsFixture.ProgressText(slots.GetChild(1)));
        Assert.True(CardsFixture.Ready(slots.GetChild(1)));
        Assert.False(CardsFixture.Ready(slots.GetChild(0)));
        // The frame is still on slot 1 after the page was closed and opened, so reopening keeps
        // the selected card.
        Assert.True(CardsFixture.Framed(slots.GetChild(1)));

        // An environment with fewer cards hides the slots beyond them and selects its first card.
        f.Screen.OnEnvironmentClick(0);
        // Environment 0 holds just the first card here, so slot 1 has nothing to show. The earlier
        // selection is not part of this list, hence the move to slot 0.
        Assert.False(slots.GetChild(1).gameObject.activeSelf);
        Assert.True(CardsFixture.Framed(slots.GetChild(0)));
        Assert.Same(f.Catalogue.Cards[0], f.Screen.currentCard);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_detail_shows_weight_and_the_lock_veil_follows_availability(bool unlocked, bool playable)
    {
        // Nothing is clicked in this test: opening the page already selects the first card and
        // fills the detail. The "50KG" comes from the fixture's defaultWeight of 50.
        using var f = new CardsFixture().Start(cards: [CardsFixture.Card(1, "Whitetail Deer", unlocked, 0)]);
        Assert.Equal("50KG", f.Screen.weight!.text);
        Assert.Equal(playable, f.Screen.play!.interactable);
        Assert.Equal(!unlocked, f.Screen.transImg!.activeSelf);
        // A locked card fills the detail but gets no frame.
        Assert.Equal(unlocked, CardsFixture.Framed(f.Screen.viewContainer!.GetChild(0)));
    }

    // Card 1 of the shipped content needs 2 cards.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(2, 0, true)]
    [InlineData(0, 2, true)]
    [InlineData(1, 5, true)]
    public void The_upgrade_button_opens_with_all_cards_or_a_player_level_of_at_least_the_cards_required(int cards, int level, bool pressable)
    {
        // Either condition is enough. With 0 cards and level 2 the level reaches the 2 required,
        // and with 1 card and level 5 the level makes up for the missing card. With 0 and 0
        // neither holds.
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt(StatsManager.LevelKey, level);
            p.SetInt("animalCurrentCards_1", cards);
        });
        f.Screen.CardClick(0);
        Assert.Equal(pressable, f.Screen.UpgradeInteractable);
    }

    [Fact]
    public void The_guide_opens_once_after_the_first_play_and_play_stores_the_choice()
    {
        using var f = new CardsFixture().Start();
        Assert.False(f.Screen.guidePanel!.activeSelf);
        f.Screen.CardClick(0);
        f.Screen.OnPlay2();
        Assert.Same(f.Catalogue.Cards[0], f.Catalogue.selectedCard);
        Assert.Equal(0, f.Catalogue.selectedEnvirID);
        Assert.Equal(1, f.W.Prefs.GetInt(MissionCards.FirstPlayKey));
        Assert.Equal(1, f.W.Prefs.GetInt(MissionCards.UpdatePackKey));
        // The guide key moves in steps: 1 after the first play means the guide is due, and the
        // opening that shows it raises the key to 2, after which it stays closed.
        Assert.Equal(1, f.W.Prefs.GetInt(MissionCards.GuidePanelKey));

        // Only the very first play grants the pack.
        f.W.Prefs.SetInt(MissionCards.UpdatePackKey, 0);
        // The key was just cleared by hand, so a second grant would be visible as a 1.
        f.Screen.OnPlay2();
        Assert.Equal(0, f.W.Prefs.GetInt(MissionCards.UpdatePackKey));

        f.Open();
        Assert.True(f.Screen.guidePanel.activeSelf);
        Assert.Equal(2, f.W.Prefs.GetInt(MissionCards.GuidePanelKey));
        // Hidden by hand, so if the panel were active after the next opening, that opening must
        // have shown it.
        f.Screen.guidePanel.SetActive(false);
        f.Close();
        f.Open();
        Assert.False(f.Screen.guidePanel.activeSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Play_in_the_hunt_stores_the_choice_hides_the_screen_and_shows_the_hud_after_the_first_shot(int firstTime, bool hudShown)
    {
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt(StatsManager.LevelKey, 3);
            // FirstTimeKey decides about the HUD: with 1 it appears after play, with 0 it stays
            // hidden. Level 3 is just enough to open environment 1, which is chosen below.
            p.SetInt(MissionCards.FirstTimeKey, firstTime);
        });
        var hud = new GameObject("In-game UI");
        hud.SetActive(false);
        f.Screen.manager = GameTestWorld.AddInactive<LevelManager>("Set-up", m => m.ingameUI = hud);
        f.W.Frames(1);
        f.Screen.OnEnvironmentClick(1);
        f.Screen.OnPlay();
        // No card is clicked, so play must store the card that choosing the environment selected,
        // the first in that environment's list.
        Assert.Same(f.Catalogue.Cards[f.Screen.CardsOf(1)[0]], f.Catalogue.selectedCard);
        Assert.Equal(1, f.Catalogue.selectedEnvirID);
        Assert.Equal(1, f.W.Prefs.GetInt(MissionCards.EnvKey));
        Assert.False(f.Page.gameObject.activeSelf);
        // The HUD is checked after 0.3 seconds of game time, which leaves room for a delayed
        // appearance; the page itself must be gone right after OnPlay.
        f.W.Seconds(0.3f);
        Assert.Equal(hudShown, hud.activeSelf);
    }

    [Fact]
    public void The_second_card_unlocked_from_code_stays_playable_and_the_test_hook_raises_the_level()
    {
        // Both fixtures share this store, and the block disposes the first world before the second
        // starts, which plays out a restart with saved preferences.
        var store = new MemoryPreferenceStore();
        using (var f = new CardsFixture(prefs: store).Start())
        {
            f.Screen.CardClick(1);
            Assert.False(f.Screen.play!.interactable);
            f.Screen.UnlockNextAnimal();
            Assert.True(f.Screen.play.interactable);
            f.Screen.Test(1);
            // The pair of calls must leave the level at 1, so an argument of 0 neither raises nor
            // resets it.
            f.Screen.Test(0);
            Assert.Equal(1, store.GetInt(StatsManager.LevelKey));
        }
        using var again = new CardsFixture(prefs: store).Start();
        Assert.True(again.Catalogue.Cards[1].isUnlocked);
    }

    [Theory]
    [InlineData(42, 10)]
    [InlineData(-1, 10)]
    [InlineData(3, 0)]
    public void A_damaged_or_closed_stored_environment_falls_back_to_the_first(int stored, int level)
    {
        // The three cases are an index past the end, a negative index, and the valid index 3,
        // which is closed at level 0. Each must end at environment 0 with a card selected and a
        // log line that names the stored value.
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt(MissionCards.EnvKey, stored);
            p.SetInt(StatsManager.LevelKey, level);
        });
        Assert.Same(f.Screen.Environments[0], f.Screen.currentEnvironment);
        Assert.NotNull(f.Screen.currentCard);
        Assert.Contains(f.W.Log.Messages, m => m.Contains("stored environment " + stored));
    }

    [Fact]
    public void Card_pictures_are_painted_in_the_rarity_colour()
    {
        using var w = new GameTestWorld();
        // The switch is static and CardsFixture.Start turns it off, so this test sets it itself
        // and uses a bare world.
        CardPictures.Enabled = true;
        var common = new NewAnimal { animalID = 1, animalName = "Whitetail Deer", thisCard = new AnimalCard { rarity = Rarity.Common } };
        var epic = new NewAnimal { animalID = 2, animalName = "Whitetail Deer", thisCard = new AnimalCard { rarity = Rarity.Epic } };
        var a = CardPictures.For(common)!.texture;
        var b = CardPictures.For(epic)!.texture;
        Assert.Equal((240, 320), (a.width, a.height));
        // A second request for the same animal must return the same texture instance instead of
        // painting another.
        Assert.Same(a, CardPictures.For(common)!.texture);
        // The frame is the rarity colour, the scene inside is the same animal.
        Assert.NotEqual(a.GetPixel(6, 160), b.GetPixel(6, 160));
    }
}
