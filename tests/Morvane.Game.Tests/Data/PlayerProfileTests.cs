/*
 * Exercises the hunting profile, whose level, experience, silver, gold and championship points
 * live in preferences and are reached through PlayerProfileManager. Tests open a fresh world,
 * store any starting level or experience, create the manager and call its update methods, then
 * compare its properties with the stored keys. Menus are told of changes through static events,
 * which tests subscribe to where the notification matters.
 */
namespace Morvane.Tests.Data;

public class PlayerProfileTests
{
    /// <summary>
    /// The table is indexed by level: with 0, 50, 80, leaving level 1 takes 50 and leaving level 2
    /// takes 80.
    /// </summary>
    static PlayerProfileManager Manager(GameTestWorld w, params int[] levelXP)
        => GameTestWorld.AddInactive<PlayerProfileManager>("Profile", m => m.playerProfile = new PlayerProfile { levelXP = [.. levelXP] });

    [Fact]
    public void A_new_profile_starts_at_level_one_and_an_existing_level_is_never_reset()
    {
        using (var w = new GameTestWorld())
        {
            var m = Manager(w, 0, 50, 80);
            Assert.Equal(1, w.Prefs.GetInt("this_Level"));
            Assert.Equal((1, 0, 0, 0, 50), (m.playerLevel, m.silverEarned, m.goldEarned, m.playerXP, m.playerProfile!.xpRequired));
        }
        // The second world starts from its own preferences, so the level 1 stored above does not
        // reach it and the 6 written below is what the manager finds.
        using (var w = new GameTestWorld())
        {
            // The catalogue may have set "first_time" already; a stored level stays as it is either way.
            w.Prefs.SetInt("this_Level", 6);
            var m = Manager(w, 0, 50, 80);
            Assert.Equal(6, m.playerLevel);
        }
    }

    /// <summary>
    /// The table is 0, 50, 80, 120. From level 1, 10 + 40 meets 50 exactly and leaves 0; 10 + 500
    /// leaves 460, more than the 80 level 2 asks for, yet the level stays 2.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 30, 1, 40, false)]
    [InlineData(1, 10, 40, 2, 0, true)]
    [InlineData(1, 10, 500, 2, 460, true)]   // at most one level per call
    [InlineData(2, 0, 79, 2, 79, false)]
    public void Hunting_experience_gains_at_most_one_level_per_call(int level, int xp, int reward, int expectLevel, int expectXp, bool levelled)
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("this_Level", level);
        w.Prefs.SetInt("player_XP", xp);
        var m = Manager(w, 0, 50, 80, 120);
        m.UpdateXP(reward);
        Assert.Equal((expectLevel, expectXp), (m.playerLevel, m.playerXP));
        Assert.Equal(levelled ? 1 : 0, w.Prefs.GetInt("M Levelup"));
        Assert.Equal(levelled ? 1 : 0, w.Prefs.GetInt("update_pack"));
    }

    [Fact]
    public void Reaching_level_two_unlocks_championships_and_shows_the_introduction_once()
    {
        using var w = new GameTestWorld();
        var m = Manager(w, 0, 50, 80, 120);
        var raised = new List<int>();
        int intros = 0;
        PlayerProfileManager.LevelRaised += raised.Add;
        PlayerProfileManager.ChampionshipIntro += () => intros++;
        m.UpdateXP(50);
        // The step to level 3 raises LevelRaised again but must not show the introduction again.
        m.UpdateXP(80);
        Assert.Equal([2, 3], raised);
        Assert.Equal(1, intros);
        Assert.Equal(1, w.Prefs.GetInt("championships"));
        Assert.Equal(1, m.FirtTimeChampion);
    }

    [Fact]
    public void Without_a_menu_listening_the_introduction_waits_for_the_menu()
    {
        using var w = new GameTestWorld();
        var m = Manager(w, 0, 50, 80);
        m.UpdateXP(50);
        Assert.Equal(1, w.Prefs.GetInt("championships"));
        // The flag stays 0 with no subscriber, so the introduction is not recorded as shown before
        // anyone saw it; the championships themselves are already unlocked.
        Assert.Equal(0, m.FirtTimeChampion);
    }

    [Fact]
    public void Levels_past_the_table_use_its_last_entry()
    {
        using var w = new GameTestWorld();
        w.Prefs.SetInt("this_Level", 9);
        var m = Manager(w, 0, 50, 80);
        Assert.Equal(80, m.playerProfile!.GetRequiredXP(9));
        // Level 9 lies past the three entries and takes the last, 80: 85 - 80 leaves 5 at level
        // 10.
        m.UpdateXP(85);
        Assert.Equal((10, 5), (m.playerLevel, m.playerXP));
        Assert.True(w.Log.Contains("Hunting profile level table"));
    }

    [Fact]
    public void Balances_grow_by_the_reward_and_refresh_the_menu()
    {
        using var w = new GameTestWorld();
        var m = Manager(w, 0, 50);
        int cash = 0, gold = 0;
        MenuReadouts.CashChanged += () => cash++;
        MenuReadouts.GoldChanged += () => gold++;
        m.UpdateSilver(250);
        // A reward of zero still raises the event, which makes the cash count 2.
        m.UpdateSilver(0);
        m.UpdateGold(7);
        m.UpdateGold(-3);
        Assert.Equal((250, 4), (m.silverEarned, m.goldEarned));
        Assert.Equal((250, 4), (w.Prefs.GetInt("current_silver"), w.Prefs.GetInt("current_gold")));
        Assert.Equal(4, m.playerProfile!.playerGold);
        Assert.Equal((2, 2), (cash, gold));
        // 250 plus int.MaxValue would wrap to a negative balance; the sum has to stop at the
        // maximum.
        m.UpdateSilver(int.MaxValue);
        Assert.Equal(int.MaxValue, m.silverEarned);
        Assert.Equal(300, m.ConvertToSilver(3));
    }

    [Fact]
    public void Values_written_by_other_screens_are_seen_at_once()
    {
        using var w = new GameTestWorld();
        var m = Manager(w, 0, 50);
        // Written after the manager exists, so a value copied at creation would fail here.
        w.Prefs.SetFloat("championPoints", 42.5f);
        w.Prefs.SetString("MainName", "Ardent");
        Assert.Equal(42.5f, m.totalPoints);
        Assert.Equal("Ardent", m.playerName);
        Assert.Equal("Ardent", m.playerProfile!.playerName);
    }

    [Fact]
    public void The_default_profile_takes_the_level_table_of_the_hunting_content()
    {
        using var w = new GameTestWorld();
        var m = w.AddProfile();
        Assert.Equal(HuntingContent.Current.ProfileLevelXP, m.playerProfile!.levelXP);
        Assert.True(m.playerProfile.xpRequired > 0);
    }
}
