/*
 * Tests the profile pages of the main menu: statistics, name and face editor, and friends. A test
 * opens the menu through MenuFixture with a callback that stores preferences or friends, opens one
 * page, steps a frame or two and reads the page's widgets. Preferences carry the state between
 * pages and sessions, so values a page shows on opening must be stored before it opens. Friends
 * come from the shared BackendHandler, which the Friends helper finds or creates.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;
using PlayerData = Morvane.BackendHandler.PlayerData;

namespace Morvane.Tests.Profile;

public class ProfilePagesTests
{
    [Theory]
    [InlineData(0, 0, "50%", "50%", 0.5f)]
    [InlineData(3, 1, "75%", "25%", 0.75f)]
    [InlineData(1, 2, "33%", "66%", 0.3333f)]
    [InlineData(0, 5, "00%", "100%", 0f)]
    [InlineData(7, 0, "100%", "00%", 1f)]
    // A damaged save's negative counter counts as none, never as a share below zero.
    [InlineData(-4, 2, "00%", "100%", 0f)]
    public void The_statistics_page_shows_each_record_as_two_shares(int won, int lost, string first, string second, float bar)
    {
        using var f = MenuFixture.Open(() =>
        {
            // One pair of numbers feeds both kills and matches, so every row checks the two halves
            // of the page alike.
            Prefs.SetInt(StatsManager.KillKey, won);
            Prefs.SetInt(StatsManager.DeathKey, lost);
            Prefs.SetInt(StatsManager.MatchWinKey, won);
            Prefs.SetInt(StatsManager.MatchLossKey, lost);
        });
        f.Menu.OpenScreen(Page.Stats);
        f.Frames(2);
        var ui = f.Page(Page.Stats).GetComponent<PlayerStatsUI>()!;

        // Shares are cut, not rounded: 1 of 3 gives 33% and 2 of 3 gives 66%, which add up to 99.
        // No record at all shows an even 50% each.
        Assert.Equal((first, second), (ui.killRatio!.text, ui.deathRatio!.text));
        Assert.Equal((first, second), (ui.matchWinRatio!.text, ui.matchLoseRatio!.text));
        Assert.Equal(bar, ui.kdrFiller!.fillAmount, 3);
        Assert.Equal(bar, ui.wlrFiller!.fillAmount, 3);
        // The plain count is shown as stored, so the row with -4 expects -4 here although its
        // share counts as zero.
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.kill!.text);
    }

    [Fact]
    public void The_statistics_page_names_the_hunter_and_never_shows_the_stores_no_clan_word()
    {
        using var f = MenuFixture.Open(() => PlayerName.Set("Nyx"));
        f.Menu.OpenScreen(Page.Stats);
        f.Frames(2);
        var ui = f.Page(Page.Stats).GetComponent<PlayerStatsUI>()!;
        Assert.Equal("Nyx", ui.name!.text);
        Assert.Equal(ProfileStrings.Get("profile.stats.noclan"), ui.clan!.text);
        Assert.DoesNotContain(StatsManager.NoClan, ui.clan.text);
    }

    /// <summary>
    /// Opens the editor and steps one frame, so the page has started before a test reads or changes
    /// it.
    /// </summary>
    static EditProfile Editor(MenuFixture f)
    {
        var ui = ProfilePages.OpenEditor()!;
        f.Frames(1);
        return ui;
    }

    [Fact]
    public void The_name_entry_shows_continue_only_with_a_name_and_stores_it_as_it_is_typed()
    {
        using var f = MenuFixture.Open(() => PlayerName.Set("Old"));
        var ui = Editor(f);
        Assert.False(ui.ContinueButton!.activeSelf);
        Assert.True(ui.nameHover!.activeSelf);
        Assert.Equal("", ui.NameField!.text);

        // Assigning the text raises the field's change handler as typing does, so the effects are
        // checked without stepping a frame.
        ui.NameField.text = "R";
        Assert.True(ui.ContinueButton.activeSelf);
        Assert.False(ui.nameHover.activeSelf);
        Assert.Equal("R", PlayerName.Get());

        ui.NameField.text = "Ridge";
        Assert.Equal("Ridge", PlayerName.Get());
        // The welcome card follows at once.
        Assert.Equal("Ridge", f.Menu.playerName!.text);
        Assert.Equal("Ridge", Prefs.GetString(PlayerProfile.MainNameKey, ""));

        // Clearing the field hides continue again, but a blank is never stored as the name.
        ui.NameField.text = "   ";
        Assert.False(ui.ContinueButton.activeSelf);
        Assert.Equal("Ridge", PlayerName.Get());
    }

    [Fact]
    public void A_face_choice_is_stored_shown_alone_and_clicks_only_when_it_changes()
    {
        // Level 12 owns the first five faces; the sixth is bought or earned later.
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.LevelKey, 12));
        // Stored after the menu is open but before the editor, which reads it as it opens.
        Prefs.SetInt(StatsManager.FaceIdKey, 2);
        var ui = Editor(f);
        Assert.Equal(Only(ProfileFaces.Count, i => i >= 5), ui.locks.Select(o => o.activeSelf));
        var look = ui.portraits!;
        Assert.Equal(Only(ProfileFaces.Count, i => i == 2), look.Faces.Select(o => o.activeSelf));
        Assert.Same(ui.selectedFace, ((Image)ui.Faces[2].targetGraphic!).sprite);

        // Choosing the face already worn must add no sound, so the count is compared before and
        // after.
        int before = f.Audio.Played.Count;
        ui.SetFace(2);
        Assert.Equal(before, f.Audio.Played.Count);

        ui.SetFace(4);
        Assert.True(f.Audio.Played.Count > before);
        Assert.Equal(4, Prefs.GetInt(StatsManager.FaceIdKey));
        Assert.Equal(Only(ProfileFaces.Count, i => i == 4), look.Faces.Select(o => o.activeSelf));
        // Every button except the chosen one carries the unselected sprite, hence the one added to
        // the count.
        Assert.Equal(ProfileFaces.Count, ui.Faces.Count(b => ((Image)b.targetGraphic!).sprite == ui.unSelectedFace) + 1);

        // A face not owned yet stays as it was.
        ui.SetFace(5);
        Assert.Equal(4, Prefs.GetInt(StatsManager.FaceIdKey));
        Assert.True(look.Faces[4].activeSelf);
    }

    // Level 12 owns faces 0..4. A tap on the button itself (not a call) must reach it, and the pick must be kept.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]   // not owned: the stored face stays
    public void Tapping_a_face_button_picks_that_face(int tapped, int worn)
    {
        // Face 3 is worn beforehand. A refused tap on 5 must leave it, and the accepted taps all
        // pick a different face, so a tap that did nothing would show.
        using var f = MenuFixture.Open(() => { Prefs.SetInt(StatsManager.LevelKey, 12); Prefs.SetInt(StatsManager.FaceIdKey, 3); Prefs.SetInt(StatsManager.ChosenKey(StatsManager.FaceIdKey), 1); });
        var ui = Editor(f);
        f.Frames(1);
        var button = ui.Faces[tapped];
        // The tap must land even on a face that is not owned; the refusal comes afterwards, in the
        // choice itself.
        Assert.True(UiQuery.Tap(button.gameObject));
        f.Frames(3);
        Assert.Equal(worn, Prefs.GetInt(StatsManager.FaceIdKey));
        Assert.Same(ui.selectedFace, ((Image)ui.Faces[worn].targetGraphic!).sprite);
    }

    /// <summary>
    /// Builds the expected on and off flags for a list: Only(3, i =&gt; i == 1) gives false, true,
    /// false.
    /// </summary>
    static bool[] Only(int n, Func<int, bool> on) => [.. Enumerable.Range(0, n).Select(on)];

    [Theory]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(-1, new[] { false, false, false })]
    [InlineData(3, new[] { false, false, false })]
    public void The_character_shows_one_entry_and_none_for_an_index_outside_the_list(int index, bool[] shown)
    {
        using var t = new GameTestWorld();
        var list = Enumerable.Range(0, 3).Select(i => new GameObject("Part" + i)).ToList();
        FacePortraits.ShowOnly(list, index);
        Assert.Equal(shown, list.Select(o => o.activeSelf));
    }

    /// <summary>
    /// Uses the running backend handler or creates an inactive one, then appends the given friends
    /// to its list without clearing it. Called without arguments it just returns the handler.
    /// </summary>
    static BackendHandler Friends(params (string name, string id)[] friends)
    {
        var h = BackendHandler.Instance ?? GameTestWorld.AddInactive<BackendHandler>("BackendHandler", _ => { });
        foreach (var (name, id) in friends) h.FriendList.Add(new PlayerData { Name = name, BackendId = id });
        return h;
    }

    [Fact]
    public void Inviting_and_cancelling_moves_friends_between_the_lists_and_swaps_play_for_invite()
    {
        using var f = MenuFixture.Open(() => Friends(("Sable", "p1"), ("Marten", "p2")));
        var ui = ProfilePages.OpenFriends()!;
        f.Frames(1);
        Assert.Equal(["Sable", "Marten"], ui.OnlineFriends.Select(r => r.Name!.text));
        Assert.True(ui.btnPlay!.activeSelf);
        Assert.False(ui.btnInvite!.activeSelf);
        Assert.False(ui.emptyNote!.activeSelf);

        var marten = ui.OnlineFriends[1].myData!;
        ui.OnInviteAdd(marten);
        // The second invitation of the same friend must be ignored, which the single entry below
        // proves.
        ui.OnInviteAdd(marten);
        Assert.Single(ui.invitedFriendsData);
        Assert.False(ui.btnPlay.activeSelf);
        Assert.True(ui.btnInvite.activeSelf);
        var invited = ui.InvitedFriends.Single();
        Assert.True(invited.Cancel!.activeSelf);
        Assert.False(invited.Invite!.activeSelf);
        Assert.Equal(ProfileStrings.Get("profile.friends.offline"), invited.Status!.text);

        ui.OnInviteCancel(marten);
        Assert.Empty(ui.invitedFriendsData);
        // Cancelling hides the row and does not destroy it, so the reference taken earlier can
        // still be read.
        Assert.False(invited.gameObject.activeSelf);
        Assert.True(ui.btnPlay.activeSelf);
        // The friend's own row comes back online, at the top of its list.
        var row = ui.OnlineFriends[1];
        Assert.Equal(ProfileStrings.Get("profile.friends.online"), row.Status!.text);
        Assert.Equal(0, row.transform.GetSiblingIndex());

        ui.OnInviteAdd(marten);
        // Sending the invitations empties the list just as cancelling does, and play takes the
        // place of invite again.
        ui.OnInviteClick();
        Assert.Empty(ui.invitedFriendsData);
        Assert.True(ui.btnPlay.activeSelf);
    }

    [Fact]
    public void Rows_are_reused_and_a_shorter_list_hides_the_rest()
    {
        using var f = MenuFixture.Open(() => Friends(("A", "1"), ("B", "2"), ("C", "3")));
        var ui = ProfilePages.OpenFriends()!;
        f.Frames(1);
        var first = ui.OnlineFriends.ToList();
        BackendHandler.Instance!.FriendList.RemoveAt(0);
        // Switching the page off and on makes it fill its rows anew. The row that showed A now
        // shows B, the next shows C, and the third is hidden.
        ui.gameObject.SetActive(false);
        ui.gameObject.SetActive(true);
        Assert.Equal(first, ui.OnlineFriends);
        Assert.Equal([true, true, false], ui.OnlineFriends.Select(r => r.gameObject.activeSelf));
        Assert.Equal(["B", "C"], ui.OnlineFriends.Take(2).Select(r => r.Name!.text));
    }

    [Fact]
    public void A_hunter_added_from_the_leaderboard_is_a_friend_after_a_restart()
    {
        // Both menus use this store. The first is disposed before the second opens, which makes
        // the second a restart with the same saved data.
        var prefs = new MemoryPreferenceStore();
        using (var f = MenuFixture.Open(() =>
        {
            var h = Friends();
            h.IsLogedIn = true;
            // The same id as the second leaderboard entry, so that row is the player's own and
            // must offer no button to add a friend.
            h.userID = "me";
            h.LeaderboardTotalXp.Add(new PlayerData { Name = "Sable", BackendId = "p1", Value = 10 });
            h.LeaderboardTotalXp.Add(new PlayerData { Name = "Me", BackendId = "me", Value = 5 });
        }, prefs))
        {
            f.Menu.OpenScreen(Page.Leaderboard);
            var board = f.Page(Page.Leaderboard).GetComponent<LeaderboardUI>()!;
            board.Refresh();
            Assert.Null(board.Rows[1].transform.Find("AddFriend"));
            var add = board.Rows[0].transform.Find("AddFriend")!.gameObject.GetComponent<Button>()!;
            add.onClick.Invoke();
            Assert.False(add.gameObject.activeSelf);
            Assert.True(board.Rows[0].transform.Find("Friend")!.gameObject.activeSelf);
        }
        // No friends are set up this time, so Sable has to come from the saved list.
        using var g = MenuFixture.Open(prefs: prefs);
        var page = ProfilePages.OpenFriends()!;
        g.Frames(1);
        Assert.Equal(["Sable"], page.OnlineFriends.Where(r => r.gameObject.activeSelf).Select(r => r.Name!.text));
    }

    [Fact]
    public void An_unreadable_stored_friend_list_is_set_aside_and_the_page_starts_empty()
    {
        // The text is JSON cut off in the middle, so it cannot be parsed. It must survive under
        // the key ending in .unreadable, while the normal key is removed so the next load does not
        // meet it again.
        using var f = MenuFixture.Open(() => Prefs.SetString(FriendList.Key, "[{\"Name\":"));
        var ui = ProfilePages.OpenFriends()!;
        f.Frames(1);
        Assert.True(ui.emptyNote!.activeSelf);
        Assert.Equal("[{\"Name\":", Prefs.GetString(FriendList.Key + ".unreadable", ""));
        Assert.False(Prefs.HasKey(FriendList.Key));
    }
}
