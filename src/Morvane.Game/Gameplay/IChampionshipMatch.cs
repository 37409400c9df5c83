namespace Morvane;

/// <summary>
/// The championship match of a bracket level as the mission runtime sees it; the match screen of the
/// "Gameplay" scene implements it and is found there.
/// </summary>
public interface IChampionshipMatch
{
    /// <summary>Starts the match (the mission set-up calls it when a championship is played).</summary>
    void OnStart();
    /// <summary>The level's countdown ran out.</summary>
    void OnGameEnd();
    /// <summary>Shows the player's score.</summary>
    void ShowPlayerKill(int kills);
    /// <summary>
    /// The hunt's outcome flags were set during the match (the player fell, or the bullet camera's kill
    /// completed); true when the match takes them as a round instead of the hunt's end panel.
    /// </summary>
    bool TakeOutcome(bool playerDied);
}
