namespace Morvane;

/// <summary>
/// What the running mission's kills have earned: cash and experience (cleared on the level's first frame) and
/// the headshot bonus (never cleared). The damage rules add to it; the mission end reads it. Sums saturate, so
/// a long run of hits can never wrap round to a negative pay.
/// </summary>
public sealed class RewardTally
{
    public int Cash { get; set; }
    public int Xps { get; set; }
    public int HeadshotBonus { get; set; }

    /// <summary>One zone's pay for one hit; a headshot also raises the bonus.</summary>
    public void Add(int cash, int xps, int headshotBonus = 0)
    {
        Cash = PriceRules.AddSaturated(Cash, cash);
        Xps = PriceRules.AddSaturated(Xps, xps);
        HeadshotBonus = PriceRules.AddSaturated(HeadshotBonus, headshotBonus);
    }

    /// <summary>A new level starts: its kills have earned nothing yet.</summary>
    public void StartLevel()
    {
        Cash = 0;
        Xps = 0;
    }
}
