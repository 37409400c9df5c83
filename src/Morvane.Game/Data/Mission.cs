using System.Xml.Serialization;
using Morvane.Engine;

namespace Morvane;

/// <summary>A campaign of the game file: its title stem and its levels. Progress lives under "CurrentLevel" + Name.</summary>
public class Mission
{
    public string Name = "";
    public int UnlockedLevel;
    public List<Level> Levels = [];

    [XmlIgnore] public string CurrentLevelKey => "CurrentLevel" + Name;

    /// <summary>Index of the current level. Writing wraps modulo the level count, so finishing the last level starts the mission over.</summary>
    [XmlIgnore]
    public int CurrentLevelNo
    {
        get
        {
            if (Levels.Count == 0) return 0;
            return DataGuard.Index(Prefs.GetInt(CurrentLevelKey), Levels.Count, $"Mission \"{Name}\" current level");
        }
        set
        {
            int n = Levels.Count;
            // A mission without levels has no level to wrap to; a negative index wraps from the end.
            Prefs.SetInt(CurrentLevelKey, n == 0 ? 0 : ((value % n) + n) % n);
        }
    }

    [XmlIgnore] public Level? CurrentLevel => Levels.Count == 0 ? null : Levels[CurrentLevelNo];
}

/// <summary>One level of a mission: the objective text and the rewards paid on completion.</summary>
public class Level
{
    public string Name = "";
    /// <summary>Objective shown on the mission-end screen.</summary>
    public string Message = "";
    public int Energy;
    public int Cash;
    public int Xps;
    public int GunID;
}
