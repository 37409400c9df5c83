/*
 * Checks that a hit's cash, XP and headshot bonus reach the tally, and that starting a level
 * clears all but the bonus.
 */
namespace Morvane.Tests.Gameplay;

public class RewardTallyTests
{
    [Theory]
    // cash before, cash added, headshot -> cash after, bonus after
    [InlineData(0, 50, false, 50, 0)]
    [InlineData(7, 100, true, 107, 50)]
    [InlineData(int.MaxValue - 10, 100, true, int.MaxValue, 50)]
    public void Hits_add_up_without_wrapping_and_a_new_level_keeps_only_the_headshot_bonus(int before, int cash, bool head, int after, int bonus)
    {
        var tally = new RewardTally { Cash = before };
        tally.Add(cash, 5, head ? 50 : 0);
        // In the last case int.MaxValue - 10 plus 100 would overflow, so the cash stops at
        // int.MaxValue.
        Assert.Equal(after, tally.Cash);
        Assert.Equal(5, tally.Xps);
        Assert.Equal(bonus, tally.HeadshotBonus);
        tally.StartLevel();
        Assert.Equal((0, 0, bonus), (tally.Cash, tally.Xps, tally.HeadshotBonus));
    }
}
