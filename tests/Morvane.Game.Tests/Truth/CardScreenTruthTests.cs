/*
 * Opens the card screen through CardsFixture and compares what it displays with the data behind
 * it. One test clicks the first ground and reads the name plates of the cards shown; the other
 * stores a player level and reads which grounds are marked open.
 */
using Morvane.Engine;
using Morvane.Tests.Cards;

namespace Morvane.Tests.Truth;

/// <summary>What the card screen shows says what is so: names on the cards' plates, open grounds as open.</summary>
public class CardScreenTruthTests
{
    [Fact]
    public void Every_shown_card_carries_its_name_on_its_plate()
    {
        using var f = new CardsFixture().Start();
        CardPictures.Enabled = true;
        f.Screen.OnEnvironmentClick(0);
        // Slots that are switched off are left out, since only those on show must carry a name.
        var shown = Enumerable.Range(0, f.Screen.viewContainer!.childCount).Select(i => f.Screen.viewContainer.GetChild(i)).Where(s => s.gameObject.activeSelf).ToList();
        Assert.NotEmpty(shown);
        foreach (var slot in shown)
        {
            var plate = CardsFixture.Part(slot, MissionCards.SlotIcon).Find("PlateName")!.gameObject.GetComponent<Text>()!;
            Assert.True(plate.isActiveAndEnabled);
            Assert.Equal(slot.gameObject.name.ToUpperInvariant(), plate.text);
        }
        var detail = f.Screen.Icon!.transform.Find("PlateName")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(ContentText.AnimalName(f.Screen.currentCard!).ToUpperInvariant(), detail.text);
    }

    /// <summary>
    /// Level 1 opens one ground, level 4 a second, and level 9 all four.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { true, false, false, false })]
    [InlineData(4, new[] { true, true, false, false })]
    [InlineData(9, new[] { true, true, true, true })]
    public void A_ground_says_open_only_when_it_is_and_nothing_shows_behind_a_lock(int level, bool[] open)
    {
        // The level is stored before the screen starts, so the tiles are built from it.
        using var f = new CardsFixture().Start(before: p => p.SetInt(StatsManager.LevelKey, level));
        for (int i = 0; i < open.Length; i++)
        {
            var tile = f.Screen.Environments[i].UIButton!.transform;
            Assert.Equal(open[i], tile.Find("Level")!.gameObject.activeSelf);
            Assert.Equal(!open[i], tile.Find("Lock")!.gameObject.activeSelf);
        }
    }
}
