using Morvane.Engine;
using Morvane.Tests.Cards;

namespace Morvane.Tests.Truth;

/// <summary>A card still to be won in a pack is not the player's: it cannot be upgraded until it is won.</summary>
public class PackOnlyCardTests
{
    [Theory]
    [InlineData(false, false, UpgradeCard.Outcome.NotUpgraded, 1)]
    [InlineData(true, true, UpgradeCard.Outcome.Upgraded, 2)]
    public void Only_a_won_card_upgrades(bool won, bool canUpgrade, UpgradeCard.Outcome expected, int level)
    {
        // The red fox (catalogue position 2) starts locked; the player holds all its cards and the silver.
        using var f = new CardsFixture().Start(before: p =>
        {
            p.SetInt("animalCurrentCards_3", 12);
            p.SetInt(PlayerProfile.SilverKey, 20000);
            if (won) p.SetInt(CardUnlocks.Key(3), 1);
        });
        f.Screen.CardClick(2);
        var card = f.Catalogue.Cards[2];
        Assert.Equal(won, card.isUnlocked);
        Assert.Equal(canUpgrade, MissionCards.CanUpgrade(card));
        f.Screen.OnUpgradeClick();
        Assert.Equal(expected, f.Upgrade.TryUpgrade());
        Assert.Equal(level, card.animalLevel);
        Assert.Equal(won, f.W.Prefs.GetInt(PlayerProfile.SilverKey) < 20000);
    }
}
