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
