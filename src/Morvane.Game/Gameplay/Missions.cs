using Morvane.Engine;

namespace Morvane;

/// <summary>One mission of the "Gameplay" scene: its root object and its levels, each carrying a <see cref="LevelContol"/>.</summary>
[Serializable]
public sealed class Missions
{
    public string Name = "";
    /// <summary>Root of the mission, switched on when the mission is played.</summary>
    public GameObject? currentMission;
    /// <summary>Level roots in order; the one played is switched on.</summary>
    public GameObject[] Level = [];
}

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
}
