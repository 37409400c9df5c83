/*
 * Checks the two ways a card changes: upgrading it for cards and silver, and gaining cards from
 * claimed packs. An upgrade runs from CardClick through OnUpgradeClick to TryUpgrade, whose
 * outcome is compared with the card object, the stored values and the slot on the screen. A pack
 * is loaded when its panel becomes active, and ClaimPack grants it, moves the sequence on and
 * closes the panel. Card keys in the store end in the animal id, while the catalogue and the
 * screen count from 0, so "_1" belongs to Cards[0].
 */
using Morvane.Engine;

namespace Morvane.Tests.Cards;

public class UpgradeAndPackTests
{
    // Card 1 of the shipped content: 2 cards and 150 silver for the next level.
    [Theory]
    [InlineData(1, 1000, UpgradeCard.Outcome.NotEnoughCards, false)]
    [InlineData(0, 1000, UpgradeCard.Outcome.NotEnoughCards, false)]
    [InlineData(2, 149, UpgradeCard.Outcome.NoSilver, true)]
    public void Upgrading_without_the_cards_or_the_silver_changes_nothing(int cards, int silver, UpgradeCard.Outcome expected, bool noCashShown)
    {
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt("animalCurrentCards_1", cards);
            p.SetInt(PlayerProfile.SilverKey, silver);
            // Level 5 satisfies the button's level rule even without the cards, yet TryUpgrade
            // must still refuse. Reaching the popup does not mean that the upgrade can be paid.
            p.SetInt(StatsManager.LevelKey, 5);
        });
        f.Screen.CardClick(0);
        // Read before the attempt, since the test compares the XP with whatever start value the
        // catalogue stored.
        var before = f.W.Prefs.GetInt("animalXP_1");
        f.Screen.OnUpgradeClick();
        Assert.Equal(expected, f.Upgrade.TryUpgrade());
        var card = f.Catalogue.Cards[0];
        Assert.Equal(1, card.animalLevel);
        Assert.Equal(cards, card.currentCards);
        Assert.Equal(silver, f.W.Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(before, f.W.Prefs.GetInt("animalXP_1"));
        Assert.Equal(1, f.W.Prefs.GetInt("animalLevel_1"));
        Assert.Equal(0, f.W.Prefs.GetInt(UpgradeCard.UpgradeCountKey));
        // The no-cash panel belongs to the silver case alone: 149 is one short of 150 with both
        // cards in hand. Missing cards close the popup without it.
        Assert.Equal(noCashShown, f.Upgrade.NoCashPanel!.activeSelf);
        Assert.False(f.Upgrade.gameObject.activeSelf);
    }

    [Fact]
    public void Level_three_becomes_four_then_shows_fully_upgraded_with_a_full_green_bar_and_takes_no_more_silver()
    {
        // The stored values describe a card one step below the top: level 3, both cards collected,
        // and a price of 400 in place of the initial 150.
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt(XmlInventory.FirstTimeKey, 1);
            p.SetInt("animalLevel_1", 3);
            p.SetInt("animalXP_1", 60);
            p.SetInt("animalSilverReq_1", 400);
            p.SetInt("animalCurrentCards_1", 2);
            p.SetInt(PlayerProfile.SilverKey, 1000);
        });
        f.Screen.CardClick(0);
        Assert.True(f.Screen.UpgradeInteractable);
        f.Screen.OnUpgradeClick();
        // Opening the popup closes the button, although cards and silver still suffice at this
        // point.
        Assert.False(f.Screen.UpgradeInteractable);
        Assert.Equal(UpgradeCard.Outcome.Upgraded, f.Upgrade.TryUpgrade());

        var card = f.Catalogue.Cards[0];
        Assert.Equal(4, card.animalLevel);
        Assert.Equal(4, f.W.Prefs.GetInt("animalLevel_1"));
        Assert.Equal(0, f.W.Prefs.GetInt("animalCurrentCards_1"));
        Assert.Equal(0, card.currentCards);
        // 1000 silver less the stored price of 400. The two cards are spent too, both on the card
        // object and in the store.
        Assert.Equal(600, f.W.Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(90, card.currentXP);
        Assert.True(f.Upgrade.UpgradeCardNew!.activeSelf);

        var slot = f.Screen.SlotFor(0)!;
        // At level 4 the slot stops counting cards: the text is fixed, the bar is full and green,
        // and the ready mark is off even though the bar is full.
        Assert.Equal(MissionCards.FullyUpgraded, CardsFixture.ProgressText(slot));
        Assert.Equal(1f, CardsFixture.Fill(slot).fillAmount);
        Assert.Equal(MissionCards.FullGreen, CardsFixture.Fill(slot).color);
        Assert.False(CardsFixture.Ready(slot));
        Assert.False(f.Screen.UpgradeInteractable);

        // Even with all its cards again, a top card keeps the player's silver.
        card.currentCards = card.cardsRequired;
        f.W.Prefs.SetInt(PlayerProfile.SilverKey, 100_000);
        int silver = f.W.Prefs.GetInt(PlayerProfile.SilverKey);
        // The screen's button is closed for a top card, so the popup is filled and activated
        // directly to reach TryUpgrade.
        f.Upgrade.Show(card);
        f.Upgrade.gameObject.SetActive(true);
        // Cards and silver are both sufficient here, so the level is what stops the upgrade, and
        // the outcome differs from NotEnoughCards and NoSilver.
        Assert.Equal(UpgradeCard.Outcome.NotUpgraded, f.Upgrade.TryUpgrade());
        Assert.Equal(silver, f.W.Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(4, f.W.Prefs.GetInt("animalLevel_1"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    public void The_upgrade_count_stops_at_three(int stored, int expected)
    {
        // Two cards and 1000 silver make the upgrade succeed in each row. At a stored 3 only the
        // counter stands still, not the upgrade.
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt(UpgradeCard.UpgradeCountKey, stored);
            p.SetInt("animalCurrentCards_1", 2);
            p.SetInt(PlayerProfile.SilverKey, 1000);
        });
        f.Screen.CardClick(0);
        f.Screen.OnUpgradeClick();
        Assert.Equal(UpgradeCard.Outcome.Upgraded, f.Upgrade.TryUpgrade());
        Assert.Equal(expected, f.W.Prefs.GetInt(UpgradeCard.UpgradeCountKey));
    }

    [Fact]
    public void Packs_follow_the_fixed_sequence_and_the_fifth_repeats()
    {
        using var f = new CardsFixture().Start();
        var pack = f.Pack;
        var shown = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            pack.gameObject.SetActive(true);
            // The name is read between activation, which picks the pack, and the claim, which
            // moves the position on.
            shown.Add(pack.CurrentPack!.packName);
            pack.ClaimPack();
            Assert.False(pack.gameObject.activeSelf);
        }
        var names = HuntingContent.Current.Packs.Select(p => p.packName).ToArray();
        // Claims one to five show packs 0 to 4, and claims six to eight show pack 4 again. The
        // saved position therefore ends at 4 and does not run past the sequence.
        Assert.Equal([names[0], names[1], names[2], names[3], names[4], names[4], names[4], names[4]], shown);
        Assert.Equal(4, f.W.Prefs.GetInt(PackManager.CurrentPackKey));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(99, 4)]
    public void A_damaged_pack_position_shows_a_pack_of_the_sequence(int stored, int shown)
    {
        // A position outside the sequence goes to the nearer end: -3 becomes 0 and 99 becomes 4.
        // The panel has to be activated for the stored value to be used and logged.
        using var f = new CardsFixture().Start(before: p => p.SetInt(PackManager.CurrentPackKey, stored));
        f.Pack.gameObject.SetActive(true);
        Assert.Equal(shown, f.Pack.packIndex);
        Assert.Contains(f.W.Log.Messages, m => m.Contains("outside the sequence"));
    }

    [Fact]
    public void Claiming_grants_the_silver_and_one_card_each_but_skips_a_card_that_has_all_its_cards()
    {
        // The starter pack: 100 silver and cards 1, 2 and 3 (each needs 2).
        using var f = new CardsFixture().Start(before: p =>
        {
            // The second card already has both cards it needs, so it is the one the claim must
            // pass over.
            p.SetInt("animalCurrentCards_2", 2);
            p.SetInt(PlayerProfile.SilverKey, 50);
            p.SetInt(PackManager.UpdatePackKey, 1);
        });
        f.Close();
        f.Open();
        Assert.True(f.Screen.packButton!.activeSelf);
        var pack = f.Pack;
        f.Screen.OpenPack();
        // Entry 0 shows the silver and entries 1 to 3 the cards, so cardData[2] is the second
        // card, the boar, and entry 4 stays hidden.
        Assert.True(pack.cards[0].activeSelf);
        Assert.Equal("100", pack.cardData[0].valueText!.text);
        Assert.Equal("Wild Boar", pack.cardData[2].titleText!.text);
        Assert.True(pack.cards[3].activeSelf);
        Assert.False(pack.cards[4].activeSelf);

        pack.ClaimPack();
        // 50 silver held plus 100 from the pack.
        Assert.Equal(150, f.W.Prefs.GetInt(PlayerProfile.SilverKey));
        Assert.Equal(1, f.W.Prefs.GetInt("animalCurrentCards_1"));
        Assert.Equal(2, f.W.Prefs.GetInt("animalCurrentCards_2"));
        Assert.Equal(1, f.W.Prefs.GetInt("animalCurrentCards_3"));
        Assert.Equal(1, f.Catalogue.Cards[2].currentCards);
        // Skipping a complete card also skips its unlocking: the boar stays locked, while the
        // third card, which did receive one, is unlocked.
        Assert.False(f.Catalogue.Cards[1].isUnlocked);
        Assert.True(f.Catalogue.Cards[2].isUnlocked);
        // The claim clears the key that made the pack button appear, and the button disappears
        // without the page being reopened.
        Assert.Equal(0, f.W.Prefs.GetInt(PackManager.UpdatePackKey));
        Assert.Equal(1, f.W.Prefs.GetInt(PackManager.FirstClaimKey));
        Assert.True(pack.nextPanel!.activeSelf);
        Assert.False(f.Screen.packButton.activeSelf);
    }

    [Fact]
    public void A_card_won_in_a_pack_is_playable_at_once_and_after_a_restart()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new CardsFixture(prefs: store).Start())
        {
            Assert.False(first.Catalogue.Cards[1].isUnlocked);
            // The first pack of the sequence contains card id 2, which is Cards[1].
            first.Pack.gameObject.SetActive(true);
            first.Pack.ClaimPack();
            first.Screen.CardClick(1);
            Assert.True(first.Screen.play!.interactable);
        }

        // A new run builds its cards from the content again, where the boar is not available.
        using var second = new CardsFixture(prefs: store).Start();
        // CardUnlocks.Key takes the animal id, 2, for the card at position 1. This stored value
        // carries the unlock into the second run.
        Assert.Equal(1, store.GetInt(CardUnlocks.Key(2)));
        second.Screen.CardClick(1);
        Assert.True(second.Catalogue.Cards[1].isUnlocked);
        Assert.True(second.Screen.play!.interactable);
        Assert.False(second.Screen.transImg!.activeSelf);
        var gm = second.W.Add<GameManager>();
        second.W.Frames(1);
        // GameManager sees the same unlocks as the card screen: the ids are those of the starter
        // pack's three cards.
        Assert.Equal([1, 2, 3], gm.animalunlock);
    }
}
