namespace Morvane;

/// <summary>
/// What the statistics store needs from the backend account: the total experience it holds, the signed-in id,
/// the total-experience leaderboard and the posting of the local total. The backend client registers itself
/// with <c>World.Current.Services.Set&lt;IStatsBackend&gt;(...)</c>; with none registered, posting does nothing
/// and the rank is computed from an empty leaderboard.
/// </summary>
public interface IStatsBackend
{
    /// <summary>The last known "TotalXPs" of the signed-in player.</summary>
    int userXps { get; }

    /// <summary>The backend's id of the signed-in player; empty when not signed in.</summary>
    string userID { get; }

    /// <summary>The "TotalXPs" leaderboard in the order received.</summary>
    IEnumerable<(string Name, string BackendId)> TotalXpLeaderboard { get; }

    /// <summary>The board has arrived at least once since the game started (an empty board before it means nothing).</summary>
    bool HasTotalXpLeaderboard => true;

    /// <summary>Posts the total experience as the player's statistic.</summary>
    void SetStats(int xps);
}
