using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The reward of a new player level (rank): level × 50 cash and level × 5 gold, paid once per rank reached.
/// "RankRewardPaid" keeps the last rank paid, so showing the panel again, or a restart, never pays twice.
/// </summary>
public static class RankReward
{
    public const string PaidKey = "RankRewardPaid";

    public static int CashFor(int rank) => (int)Math.Clamp(rank * 50L, 0, int.MaxValue);
    public static int GoldFor(int rank) => (int)Math.Clamp(rank * 5L, 0, int.MaxValue);

    public static string RankText(int rank) => ProgressStrings.Format("progress.rank", rank.ToString("0", CultureInfo.InvariantCulture));

    /// <summary>The last rank paid; null when nothing was ever recorded (a save from before the reward).</summary>
    public static int? PaidRank => Prefs.HasKey(PaidKey) ? Prefs.GetInt(PaidKey) : null;

    /// <summary>
    /// Starts the record at the current rank for a save that has none, so an old career is not paid for all its
    /// past ranks at once.
    /// </summary>
    public static void Begin(StatsManager stats)
    {
        if (!Prefs.HasKey(PaidKey)) Prefs.SetInt(PaidKey, Math.Max(0, stats.Level));
    }

    /// <summary>A rank reached and not yet paid.</summary>
    public static bool Pending(StatsManager stats) => PaidRank is int paid && stats.Level > paid;

    /// <summary>
    /// Pays the current rank's reward when it is not paid yet (a save without a record counts the rank below as
    /// paid: the panel only opens on a rise). Returns the cash and gold paid, zero when nothing was due.
    /// </summary>
    public static (int cash, int gold) Pay(StatsManager stats)
    {
        int rank = stats.Level;
        int paid = PaidRank ?? rank - 1;
        if (rank <= paid || rank <= 0) return (0, 0);
        int cash = CashFor(rank), gold = GoldFor(rank);
        stats.Cash = PriceRules.AddSaturated(stats.Cash, cash);
        // Into the gold the top bar shows and the stores spend; the statistics store's own gold is seen nowhere.
        if (PlayerProfileManager.instance is { } profile) profile.UpdateGold(gold);
        else Prefs.SetInt(PlayerProfile.GoldKey, PriceRules.AddSaturated(Prefs.GetInt(PlayerProfile.GoldKey), gold));
        Prefs.SetInt(PaidKey, rank);
        Log.Info($"Rank {rank} reward: {cash} cash, {gold} gold.");
        return (cash, gold);
    }
}
