using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's one name: what the name entry stores, the welcome line greets, the backend shows as the display
/// name and the leaderboard lists. It lives under "LoginName"; "MainName", the hunting screens' older key, is
/// written in step so either key reads the same, and a save that only ever had "MainName" still finds its name.
/// </summary>
public static class PlayerName
{
    public static string Get()
    {
        var login = Prefs.GetString(StatsManager.NameKey, "");
        return login.Length > 0 ? login : Prefs.GetString(PlayerProfile.MainNameKey, "");
    }

    public static void Set(string? name)
    {
        name ??= "";
        Prefs.SetString(StatsManager.NameKey, name);
        Prefs.SetString(PlayerProfile.MainNameKey, name);
    }
}
