using System.Text.Json;
using Morvane.Engine;
using PlayerData = Morvane.BackendHandler.PlayerData;

namespace Morvane;

/// <summary>
/// The friends a player added from the leaderboard, kept across launches: the backend handler's list is the one
/// the pages read, and it is written to the preferences whenever a friend is added.
/// </summary>
public static class FriendList
{
    public const string Key = "FriendList";
    /// <summary>More would make the page a phone book; older saves past this keep their first friends.</summary>
    public const int Limit = 100;

    sealed record Entry(string Name, string Id);

    /// <summary>Fills the handler's list from the preferences when it is empty (the first visit of a launch).</summary>
    public static void Load()
    {
        if (BackendHandler.Instance is not { } b || b.FriendList.Count > 0) return;
        foreach (var e in Read()) b.FriendList.Add(new PlayerData { Name = e.Name, BackendId = e.Id });
    }

    /// <summary>Adds a leaderboard player as a friend (once, never the player), and stores the list.</summary>
    public static bool Add(PlayerData player)
    {
        if (BackendHandler.Instance is not { } b) return false;
        Load();
        if (player.BackendId.Length == 0 || player.BackendId == b.userID || b.GetFriend(player.BackendId) != null) return false;
        if (b.FriendList.Count >= Limit) return false;
        b.AddFriend(new PlayerData { Name = player.Name, BackendId = player.BackendId });
        Save(b.FriendList);
        return true;
    }

    public static bool IsFriend(string id) => BackendHandler.Instance is { } b && b.GetFriend(id) != null;

    static void Save(List<PlayerData> friends)
    {
        var entries = new List<Entry>(friends.Count);
        foreach (var f in friends) entries.Add(new Entry(f.Name, f.BackendId));
        Prefs.SetString(Key, JsonSerializer.Serialize(entries));
    }

    /// <summary>The stored list; an unreadable one is set aside with a log line and reads as empty.</summary>
    static List<Entry> Read()
    {
        var text = Prefs.GetString(Key, "");
        if (text.Length == 0) return [];
        try
        {
            var list = JsonSerializer.Deserialize<List<Entry>>(text) ?? [];
            list.RemoveAll(e => e is null || string.IsNullOrWhiteSpace(e.Id) || e.Name is null);
            return list.Count > Limit ? list[..Limit] : list;
        }
        catch (JsonException e)
        {
            // Kept under its own key, so a friend added now does not write over what may still be recovered.
            Prefs.SetString(Key + ".unreadable", text);
            Prefs.DeleteKey(Key);
            Log.Warning($"The stored friend list cannot be read ({e.Message}); it was kept as \"{Key}.unreadable\" and the list starts empty.");
            return [];
        }
    }
}
