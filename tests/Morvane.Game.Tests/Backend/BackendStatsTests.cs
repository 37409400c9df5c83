/*
 * Covers what BackendHandler and StatsManager do with backend data once a player is signed in: the
 * experience total, the country, the leaderboard, the rank and the friend list. Most tests sign in
 * against a LocalBackendService, change something through the handler, run a frame so that the
 * answer arrives, and compare the handler with the service. The rank and friend tests skip the
 * login and fill the handler's public state directly. ScriptedBackend replaces the service where
 * the answer must be one that a real ranking would not give.
 */
using Morvane.Engine;

namespace Morvane.Tests.Backend;

public class BackendStatsTests
{
    /// <summary>
    /// Reads the signed-in player's total straight from the service, past the handler's cached
    /// userXps. The frame lets the answer arrive before v is returned; null means that no total is
    /// stored or that the read failed.
    /// </summary>
    static int? Stored(GameTestWorld w, LocalBackendService s)
    {
        int? v = null;
        s.GetPlayerStatistics(list => v = list.FirstOrDefault(x => x.StatisticName == BackendHandler.stringTotalXps)?.Value, _ => { });
        w.Frames(1);
        return v;
    }

    /// <summary>
    /// The rows put the start of level 1 at a total of 100, level 2 at 324 and level 3 at 672. So
    /// level 2 with 10 inside is 334, and a backend total of 700 gives level 3 with 700 - 672 = 28.
    /// A lower backend total (30 against 50) never reduces the local one, and no row climbs more
    /// than one level.
    /// </summary>
    [Theory]
    // level, xps inside it, backend total, expected level and xps after, expected posted total
    [InlineData(0, 50, 0, 0, 50, 50)]
    [InlineData(0, 50, 30, 0, 50, 50)]
    [InlineData(0, 50, 400, 1, 300, 400)]
    [InlineData(2, 10, 334, 2, 10, 334)]
    [InlineData(2, 10, 600, 2, 276, 600)]
    [InlineData(2, 10, 700, 3, 28, 700)]
    public void PostBackendLevelXp_raises_the_local_experience_to_the_backend_total_then_posts_it(
        int level, int xps, int remote, int levelAfter, int xpsAfter, int posted)
    {
        using var w = new GameTestWorld();
        var stats = w.AddStats();
        stats.Level = level;
        Prefs.SetInt(StatsManager.XpsKey, xps);
        var s = w.UseBackend();
        var h = w.AddHandler();
        w.LoginAndSettle(h);
        // Zero means that the test posts no total of its own, so the local experience decides what
        // is sent.
        if (remote > 0)
        {
            h.SetStats(remote);
            w.Frames(1);
        }

        stats.PostBackendLevelXp();
        w.Frames(1);

        Assert.Equal(levelAfter, stats.Level);
        Assert.Equal(xpsAfter, stats.Xps);
        Assert.Equal(posted, h.userXps);
        Assert.Equal(posted, Stored(w, s));
        Assert.True(w.Log.Contains("User statistics updated"));
    }

    /// <summary>
    /// A failed read leaves the total unknown. With nothing known locally the handler posts a start
    /// value of 1 to 9; with 250 known it posts nothing and keeps the 250.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(250, false)]
    public void A_failed_statistics_read_posts_a_small_random_total_only_when_none_is_known(int knownXps, bool posts)
    {
        using var w = new GameTestWorld();
        w.AddStats();
        var s = w.UseBackend();
        // The failure is used up by the read during login, so the later read in Stored succeeds.
        s.FailNext(BackendOperation.GetPlayerStatistics);
        var h = w.AddHandler();
        h.userXps = knownXps;
        w.LoginAndSettle(h);

        var stored = Stored(w, s);
        if (posts)
        {
            Assert.InRange(stored!.Value, 1, 9);
            Assert.Equal(stored, h.userXps);
        }
        else
        {
            Assert.Null(stored);
            Assert.Equal(knownXps, h.userXps);
        }
        Assert.True(w.Log.Contains("GetPlayerStatistics failed"));
    }

    [Fact]
    public void The_total_held_by_the_backend_is_read_at_login()
    {
        using var w = new GameTestWorld();
        w.AddStats();
        var s = w.UseBackend();
        var h = w.AddHandler();
        w.LoginAndSettle(h);
        h.SetStats(777);
        w.Frames(1);
        // Forgets the local copy, so that 777 can only come back through GetStats.
        h.userXps = 0;
        h.GetStats();
        w.Frames(1);
        Assert.Equal(777, h.userXps);
        Assert.True(w.Log.Contains("Received the following Statistics:"));
    }

    /// <summary>
    /// Two separate sources are checked: userCountry comes from the account's profile, with US for
    /// an empty country or a failed read, while the flag comes from the game language. The DE row
    /// shows them differing.
    /// </summary>
    [Theory]
    [InlineData("DE", false, "DE")]
    [InlineData("", false, "US")]
    [InlineData("DE", true, "US")]
    public void The_profile_country_is_kept_for_the_backend_and_falls_back_to_US_while_the_flag_follows_the_language(string country, bool profileFails, string expected)
    {
        using var w = new GameTestWorld();
        w.AddStats();
        // The sprites are named by country code, and the name is what the flag check below
        // compares.
        var generic = GameTestWorld.AddInactive<Generic>("Generic", g => g.flags = [.. new[] { "de", "fr", "us" }.Select(c => new Sprite(new Texture2D(2, 2), name: c))]);
        var s = w.UseBackend();
        // Set before the login, because the account is created there.
        s.Country = country;
        if (profileFails) s.FailNext(BackendOperation.GetPlayerProfile);
        var h = w.AddHandler();
        w.LoginAndSettle(h);
        Assert.Equal(expected, h.userCountry);
        // The player reads the game in English here, whatever country the account is in.
        Assert.Equal("us", generic.localPlayer!.Flag!.name);
    }

    /// <summary>
    /// Compares the handler's list with a direct read of the same leaderboard, so order, ids, names
    /// and values must all match; an entry without a display name becomes an empty name.
    /// </summary>
    [Fact]
    public void The_leaderboard_keeps_the_top_twenty_of_the_backend_in_its_order()
    {
        using var w = new GameTestWorld();
        w.AddStats().Name = "Hawkeye";
        var s = w.UseBackend();
        var h = w.AddHandler();
        w.LoginAndSettle(h);
        // Large enough to put the player above the rivals, which makes the first entry and rank 1
        // predictable.
        h.SetStats(1_000_000);
        w.Frames(1);
        h.GetLeaderboardTotalXp();
        w.Frames(1);

        var expected = new List<BackendLeaderboardEntry>();
        // Asks for up to 100 rows, so the count check below can show that there was something to
        // cut off.
        s.GetLeaderboard(BackendHandler.stringTotalXps, 0, 100, l => expected.AddRange(l), _ => { });
        w.Frames(1);
        Assert.True(expected.Count > BackendHandler.LeaderboardSize);
        Assert.Equal(BackendHandler.LeaderboardSize, h.LeaderboardTotalXp.Count);
        Assert.Equal(expected.Take(20).Select(e => (e.PlayerId, e.DisplayName ?? "", e.StatValue)),
            h.LeaderboardTotalXp.Select(p => (p.BackendId, p.Name, p.Value)));
        Assert.All(h.LeaderboardTotalXp, p => Assert.Equal("XP's :", p.ValueName));
        Assert.Equal(h.userID, h.LeaderboardTotalXp[0].BackendId);
        Assert.Equal(1, StatsManager.Instance!.Rank);
    }

    [Fact]
    public void The_leaderboard_is_taken_as_the_backend_sends_it_and_capped_at_twenty()
    {
        using var w = new GameTestWorld();
        w.AddStats();
        // Deliberately unsorted and too long: the handler neither re-sorts nor keeps more than twenty.
        var rows = Enumerable.Range(0, 25).Select(i => new BackendLeaderboardEntry(i, "P" + i, "Name" + i, (i * 37) % 11)).ToList();
        var fake = new ScriptedBackend { Leaderboard = rows };
        w.World.Services.Set<IBackendService>(fake);
        w.World.Services.Set(BackendSetup.Settings());
        w.World.Services.Set<IDeviceIdentity>(new FixedDevice(BackendSetup.Device));
        var h = w.AddHandler();
        // The leaderboard is not requested explicitly here; signing in fetches it.
        w.LoginAndSettle(h);
        Assert.Equal(rows.Take(20).Select(r => r.PlayerId), h.LeaderboardTotalXp.Select(p => p.BackendId));
    }

    /// <summary>
    /// A match gives its index plus one, so ME at index 2 is rank 3. Without a match the rank is
    /// the count plus two: 10 entries give 12 and an empty list gives 2. In the last row the blank
    /// id and name must not match the blank entry, which leaves 3 + 2 = 5.
    /// </summary>
    [Theory]
    // ids and names on the leaderboard, signed-in id, login name, expected rank
    [InlineData("A,B,ME,D", "a,b,c,d", "ME", "zed", 3)]
    [InlineData("A,B,C,D,E", "a,b,c,d,zed", "ME", "zed", 5)]
    [InlineData("A,B,C,D,E", "a,zed,c,d,e", "", "zed", 2)]
    [InlineData("A,B,C,D,E,F,G,H,I,J", "a,b,c,d,e,f,g,h,i,j", "ME", "zed", 12)]
    [InlineData("", "", "ME", "zed", 2)]
    [InlineData("A,,C", "a,,c", "", "", 5)]
    public void The_rank_is_the_first_entry_with_the_players_id_or_name_else_the_count_plus_two(
        string ids, string names, string me, string loginName, int rank)
    {
        using var w = new GameTestWorld();
        var stats = w.AddStats();
        stats.Name = loginName;
        w.UseBackend();
        var h = w.AddHandler();
        h.userID = me;
        var idList = ids.Length == 0 ? [] : ids.Split(',');
        var nameList = names.Length == 0 ? [] : names.Split(',');
        for (int i = 0; i < idList.Length; i++)
            h.LeaderboardTotalXp.Add(new BackendHandler.PlayerData { BackendId = idList[i], Name = nameList[i], ValueName = "XP's :" });
        Assert.Equal(rank, stats.Rank);
    }

    /// <summary>
    /// The player's own id counts as a friend only once the list has an entry; with an empty list
    /// even ME gives false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "X", false)]
    [InlineData(new string[0], "ME", false)]
    [InlineData(new[] { "A" }, "ME", true)]
    [InlineData(new[] { "A", "B" }, "B", true)]
    [InlineData(new[] { "A", "B" }, "C", false)]
    public void IsFriend_needs_a_friend_list_and_counts_the_player_himself(string[] friends, string id, bool expected)
    {
        using var w = new GameTestWorld();
        w.UseBackend();
        var h = w.AddHandler();
        h.userID = "ME";
        foreach (var f in friends) h.AddFriend(new BackendHandler.PlayerData { BackendId = f, Name = f.ToLowerInvariant() });
        Assert.Equal(expected, h.IsFriend(id));
    }

    [Fact]
    public void A_friend_is_added_once_and_the_friend_page_redrawn()
    {
        using var w = new GameTestWorld();
        w.UseBackend();
        var h = w.AddHandler();
        var page = new CountingPage();
        h.friendUI = page;
        var friend = new BackendHandler.PlayerData { BackendId = "F1", Name = "Finn", Value = 3, ValueName = "LEVEL :" };
        h.AddFriend(friend);
        // The copy is equal but is another object. It is refused, the page is not redrawn again,
        // and GetFriend still returns the first object.
        h.AddFriend(friend with { });
        Assert.Single(h.FriendList);
        Assert.Equal(1, page.Redraws);
        Assert.Same(friend, h.GetFriend("F1"));
        Assert.Null(h.GetFriend("F2"));
    }

    /// <summary>
    /// Stands in for the friend page and counts the redraw requests that the handler makes.
    /// </summary>
    sealed class CountingPage : IFriendListPage
    {
        public int Redraws;
        public void RefreshFriends() => Redraws++;
    }
}

/// <summary>A backend whose every call succeeds with what the test put in, answered on the next frame.</summary>
internal sealed class ScriptedBackend : IBackendService
{
    public string TitleId { get; set; } = "";
    public List<BackendLeaderboardEntry> Leaderboard { get; set; } = [];
    /// <summary>
    /// Posts the answer to the current world instead of calling back at once, so callers see the
    /// same order as with the real service: the call returns first and the answer follows.
    /// </summary>
    static void Later(Action a) => World.Current.Post(a);

    public void LoginWithDeviceId(DeviceLoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(new LoginResult("ME", false)));
    public void RegisterUser(RegisterRequest request, Action<RegisterResult> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(new RegisterResult("ME", request.Username)));
    public void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(displayName));
    /// <summary>
    /// An empty list is a successful read of a player who has no statistics yet.
    /// </summary>
    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError) => Later(() => onSuccess([]));
    public void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError) => Later(onSuccess);
    public void GetPlayerProfile(string playerId, Action<PlayerProfileInfo> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(new PlayerProfileInfo(playerId, null, [])));
    /// <summary>
    /// Ignores startPosition and maxResults and hands out the whole list, so any cap seen in a test
    /// is the handler's own.
    /// </summary>
    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(Leaderboard));
    public void GetAccountInfo(string titleDisplayName, Action<AccountInfo> onSuccess, Action<BackendError> onError) => Later(() => onSuccess(new AccountInfo("ME", null, null, DateTime.UnixEpoch, titleDisplayName)));
}
