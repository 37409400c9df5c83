using System.Collections;
using System.Reflection;
using Morvane.Engine;

namespace Morvane;

/// <summary>One row of a leaderboard: display name, backend player id, the value and its caption ("XP's :").</summary>
public readonly record struct LeaderboardEntry(string Name, string BackendId, int Value, string ValueName);

/// <summary>
/// Where the leaderboard page reads its rows: the backend account's total-experience leaderboard. The page
/// polls it, since the account signs in while the menu is up. A world may plug in its own source; otherwise
/// the live backend handler is read when one exists. Null means there is no backend to ask (yet).
/// </summary>
public static class LeaderboardFeed
{
    static readonly StaticSlot<Func<IReadOnlyList<LeaderboardEntry>?>?> source = new();
    static readonly StaticSlot<Func<string>?> playerId = new();

    /// <summary>Replaces the backend for this world (tests, tools); null reads the backend handler again.</summary>
    public static Func<IReadOnlyList<LeaderboardEntry>?>? Source { get => source.Value; set => source.Value = value; }

    /// <summary>Replaces the signed-in player's backend id for this world.</summary>
    public static Func<string>? PlayerIdSource { get => playerId.Value; set => playerId.Value = value; }

    /// <summary>The total-experience leaderboard in backend order, or null while there is no backend.</summary>
    public static IReadOnlyList<LeaderboardEntry>? TotalXp()
    {
        var s = Source;
        if (s != null) return s();
        return Handler.Read();
    }

    /// <summary>The signed-in player's backend id; empty when not signed in.</summary>
    public static string PlayerId => PlayerIdSource?.Invoke() ?? StatsManager.Backend?.userID ?? Handler.UserId() ?? "";

    /// <summary>
    /// Reads the backend handler by name: it is built beside the menu and may not be part of this build, so the
    /// menu compiles and runs without it and shows its rows once it is there.
    /// </summary>
    static class Handler
    {
        static readonly Lazy<Type?> type = new(() => typeof(StatsManager).Assembly.GetType("Morvane.BackendHandler"));
        const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;
        const BindingFlags Inst = BindingFlags.Public | BindingFlags.Instance;

        static object? Instance()
        {
            var t = type.Value;
            if (t == null) return null;
            var o = Member(t, "Instance", Static, null) ?? Member(t, "instance", Static, null);
            return o is SceneObject so && !SceneObject.IsAlive(so) ? null : o;
        }

        public static string? UserId() => Instance() is { } h ? Member(h.GetType(), "userID", Inst, h) as string : null;

        public static IReadOnlyList<LeaderboardEntry>? Read()
        {
            var h = Instance();
            if (h == null) return null;
            if (Member(h.GetType(), "LeaderboardTotalXp", Inst, h) is not IEnumerable list) return [];
            var rows = new List<LeaderboardEntry>();
            foreach (var item in list)
            {
                if (item == null) continue;
                var it = item.GetType();
                rows.Add(new LeaderboardEntry(
                    Member(it, "Name", Inst, item) as string ?? "",
                    Member(it, "BackendId", Inst, item) as string ?? "",
                    Member(it, "Value", Inst, item) is int v ? v : 0,
                    Member(it, "ValueName", Inst, item) as string ?? ""));
            }
            return rows;
        }

        static object? Member(Type t, string name, BindingFlags flags, object? target)
        {
            if (t.GetProperty(name, flags) is { } p && p.GetIndexParameters().Length == 0) return p.GetValue(target);
            if (t.GetField(name, flags) is { } f) return f.GetValue(target);
            return null;
        }
    }
}
