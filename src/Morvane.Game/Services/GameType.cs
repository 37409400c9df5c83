namespace Morvane;

/// <summary>The current game mode; values are stored as ints.</summary>
public enum GameType
{
    BattleRoyal = 0,
    Mission = 1,
    Sniper = 2,
}

/// <summary>The side a player record belongs to.</summary>
public enum NetworkTeam
{
    CounterTerrorist = 0,
    Terrorist = 1,
    None = 2,
}
