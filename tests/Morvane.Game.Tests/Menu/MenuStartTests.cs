/*
 * Checks what the menu makes of stored state as it starts: the rate-us count, the campaign panel,
 * the player card, championships, level-up notices and card packs. Values are seeded in the
 * callback given to MenuFixture.Open, because the menu reads them while it comes up. Tests that
 * need two launches pass one MemoryPreferenceStore to both fixtures and dispose of the first
 * before opening the second. The remaining tests call the menu's methods after it has opened, for
 * names, messages and the energy read-out.
 */
using Morvane.Engine;

namespace Morvane.Tests.Menu;

public class MenuStartTests
{
    /// <summary>
    /// Called from the Open callback, since the links must be among the services before the menu
    /// decides whether to ask for a rating.
    /// </summary>
    static void WithStorePage() => World.Current.Services.Set(new MenuLinks { StorePageAddress = "https://store.example/app?id=", PackageId = "morvane" });

    [Fact]
    public void Without_a_store_page_the_rate_us_question_is_never_asked()
    {
        // A stored 1 falls to 0 on this showing, so the question is due and only the missing store
        // page holds it back.
        using var f = MenuFixture.Open(() => Prefs.SetInt(MainMenuController.RateUsCounterKey, 1));
        Assert.False(f.Menu.RateUsPop!.activeSelf);
        // The count still runs as it would, so a build that gains a store page asks at the usual time.
        Assert.InRange(Prefs.GetInt(MainMenuController.RateUsCounterKey), 2, 3);
    }

    // The pop-up comes up when the count of showings reaches 0 (or a damaged count lies below it).
    [Theory]
    [InlineData(null, false, 1)]
    [InlineData(1, true, -1)]
    [InlineData(5, false, 4)]
    [InlineData(-40, true, -1)]
    public void Each_showing_counts_the_rate_us_pop_up_down(int? stored, bool shown, int next)
    {
        using var f = MenuFixture.Open(() =>
        {
            WithStorePage();
            if (stored is { } s) Prefs.SetInt(MainMenuController.RateUsCounterKey, s);
        });
        int counter = Prefs.GetInt(MainMenuController.RateUsCounterKey);
        Assert.Equal(shown, f.Menu.RateUsPop!.activeSelf);
        // After a pop-up the count restarts at 2 or 3, so the -1 in those rows is a filler that is
        // not compared. Otherwise it drops by one, as from 5 to 4. With nothing stored it ends at
        // 1, so a fresh count begins at 2.
        if (shown) Assert.InRange(counter, 2, 3);
        else Assert.Equal(next, counter);
    }

    [Fact]
    public void On_a_fresh_install_the_rate_us_pop_up_first_comes_on_the_second_showing()
    {
        var prefs = new MemoryPreferenceStore();
        // The inner block ends the first run before the second opens. Only the preference store
        // carries over, holding the count of 1.
        using (var first = MenuFixture.Open(WithStorePage, prefs))
        {
            Assert.False(first.Menu.RateUsPop!.activeSelf);
            Assert.Equal(1, Prefs.GetInt(MainMenuController.RateUsCounterKey));
            Assert.True(first.T.Log.Contains("RateUs1"));
        }
        using var second = MenuFixture.Open(WithStorePage, prefs);
        Assert.True(second.Menu.RateUsPop!.activeSelf);
        int next = Prefs.GetInt(MainMenuController.RateUsCounterKey);
        Assert.InRange(next, 2, 3);
        Assert.True(second.T.Log.Contains("RateUs0"));
        // The log holds the count as it falls and then the newly drawn one, which must be the
        // value that was stored.
        Assert.True(second.T.Log.Contains("RateUsNew" + next));
    }

    [Fact]
    public void The_main_page_shows_the_campaign_of_the_current_mission()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.CurrentMissionNoKey, 1));
        var m = XmlInventory.Instance!.game.Missions[1];
        Assert.Equal(m.Name + " MISSION", f.Menu.campaignTitle!.text);
        // Regions are numbered from one while missions are indexed from zero, so mission 1 reads
        // REGION 2. The two leading spaces belong to the text.
        Assert.Equal("  REGION 2", f.Menu.campaignRegion!.text);
        Assert.Equal(XmlInventory.Instance.TotalMissionProgress, f.Menu.campaignProgress!.fillAmount);
        Assert.Equal("0%", f.Menu.campaignRatio!.text);
        Assert.Matches("^[5-8]/10$", f.Menu.campaignEnergy!.text);
    }

    [Fact]
    public void The_energy_read_out_is_drawn_anew_from_5_to_8_each_time_the_page_is_set_up()
    {
        using var f = MenuFixture.Open();
        var seen = new HashSet<string>();
        // If the four values are equally likely, 200 draws miss a given one about once in 10^25
        // runs, so the test does not fail by chance.
        for (int i = 0; i < 200; i++)
        {
            f.Menu.SetMain();
            seen.Add(f.Menu.campaignEnergy!.text);
        }
        Assert.Equal(["5/10", "6/10", "7/10", "8/10"], seen.Order());
    }

    [Fact]
    public void The_player_card_shows_rank_flag_and_name()
    {
        using var f = MenuFixture.Open(() => Prefs.SetString(PlayerProfile.MainNameKey, "Ridgeback"));
        Assert.Equal("Ridgeback", f.Menu.playerName!.text);
        // The rank once the board has answered the menu's own sign-in.
        Assert.True(f.RunUntil(() => f.Menu.playerRank!.text != StatsManager.UnknownRank, 3f));
        Assert.Equal(f.Stats.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Menu.playerRank!.text);
        Assert.Same(Generic.Instance!.localPlayer!.Flag, f.Menu.playerFlag!.sprite);
        // Nothing about a country was seeded, so this is the flag a new player gets.
        Assert.Equal("us", f.Menu.playerFlag.sprite!.name);
    }

    [Theory]
    [InlineData("  Ridgeback ", "Ridgeback")]
    [InlineData("AVeryLongHunterNameIndeed", "AVeryLongHunterN")]
    public void A_new_name_from_either_field_is_kept_and_shown(string typed, string kept)
    {
        using var f = MenuFixture.Open();
        f.Menu.inputField!.text = typed;
        f.Menu.SetName();
        // Outer spaces are trimmed and the name is cut to 16 characters: AVeryLongHunterNameIndeed
        // keeps everything up to the N.
        Assert.Equal(kept, PlayerProfileManager.instance!.playerName);
        Assert.Equal(kept, f.Menu.playerName!.text);
        Assert.True(f.T.Log.Contains("Text field: " + f.Menu.inputField.text));

        // The second field has its own handler but ends in the same stored name, replacing the one
        // just set.
        f.Menu.inputField_2!.text = "Sable";
        f.Menu.SetName_2();
        Assert.Equal("Sable", Prefs.GetString(PlayerProfile.MainNameKey, ""));
    }

    [Fact]
    public void An_empty_name_is_refused_and_the_old_one_kept()
    {
        using var f = MenuFixture.Open(() => Prefs.SetString(PlayerProfile.MainNameKey, "Sable"));
        // Spaces alone count as empty. The refusal shows as a message, and the profile keeps its
        // name.
        f.Menu.inputField!.text = "   ";
        f.Menu.SetName();
        Assert.Equal("Sable", PlayerProfileManager.instance!.playerName);
        Assert.Equal(MenuStrings.Get("menu.name.empty"), f.Menu.MessageText!.text);
    }

    [Fact]
    public void A_newer_message_is_shown_its_full_four_seconds()
    {
        using var f = MenuFixture.Open();
        f.Menu.ShowMessageText("first");
        f.Seconds(3f);
        f.Menu.ShowMessageText("second");
        // The first message would have ended at 4 seconds. At 5 the box must still be up, because
        // the second message, shown at 3, runs until 7.
        f.Seconds(2f);
        Assert.True(f.Menu.MessageText!.gameObject.activeInHierarchy);
        Assert.Equal("second", f.Menu.MessageText.text);
        // This brings the clock to 7.2 seconds, just past the second message's end, with a little
        // room for frame steps.
        f.Seconds(2.2f);
        Assert.False(f.Menu.messageBox!.activeSelf);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    public void From_level_2_the_championships_open(int level, int championships)
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(PlayerProfile.LevelKey, level));
        Assert.Equal(championships, Prefs.GetInt(MainMenuController.ChampionshipsKey));
        // Level 4 stores 2 here just as level 2 does, so this is a fixed value and not the
        // player's level.
        Assert.Equal(level > 1 ? 2 : 0, Prefs.GetInt(MainMenuController.CurrentLevelKey));
        // The championships' introduction is shown once, on the first menu from level 2.
        Assert.Equal(level > 1 ? 1 : 0, Prefs.GetInt(PlayerProfileManager.FirstChampionKey));
        Assert.Equal(level > 1, f.Menu.championshipPanel!.activeSelf);
        Assert.Equal(level > 1, f.Menu.championshipBtn!.activeInHierarchy);
        Assert.Equal(level > 1, f.Menu.eventsBtn!.activeInHierarchy);
    }

    [Fact]
    public void A_level_up_from_the_field_is_shown_once_on_return()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = MenuFixture.Open(() => Prefs.SetInt(PlayerProfileManager.LevelUpNoticeKey, 1), prefs))
        {
            var strip = first.Menu.GetComponentInChildren<PlayerLevelStrip>()!;
            Assert.True(strip.ShowedLevelUp);
            // Showing the notice clears it in the store, which is why the second menu on the same
            // store stays quiet.
            Assert.Equal(0, Prefs.GetInt(PlayerProfileManager.LevelUpNoticeKey));
        }
        using var second = MenuFixture.Open(prefs: prefs);
        Assert.False(second.Menu.GetComponentInChildren<PlayerLevelStrip>()!.ShowedLevelUp);
    }

    [Fact]
    public void The_menu_sets_the_time_scale_to_1_the_banner_and_the_ad_canvas()
    {
        // Time is stopped before the menu opens, so the 1 below can only come from the menu's own
        // start.
        using var f = MenuFixture.Open(() => Time.timeScale = 0f);
        Assert.Equal(1f, Time.timeScale);
        // A lower bound, because the number of times the banner is asked for is not part of the
        // rule.
        Assert.True(f.Ads.BannerShown >= 1);
        Assert.Same(f.Menu.gameObject, f.AdsManager.GetCanvas());
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    public void A_waiting_card_pack_shows_on_the_main_page_unless_a_level_up_is_still_to_be_seen(int pack, int levelUp, bool shown)
    {
        using var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(MainMenuController.UpdatePackKey, pack);
            // The menu clears this notice as it starts, yet the second row still expects no pack.
            // The pack must therefore be decided on the value from before the clearing.
            Prefs.SetInt(PlayerProfileManager.LevelUpNoticeKey, levelUp);
        });
        var ui = MainUIScript.Instance!;
        Assert.Equal(shown, ui.PackParticles!.activeSelf);
        Assert.Equal(shown, ui.packButton!.activeSelf);
    }

    [Fact]
    public void The_main_page_shows_the_card_of_the_next_hunt()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(MainUIScript.SelectedAnimalKey, 1));
        var card = MainUIScript.CurrentCard()!;
        Assert.Equal(card.animalName.ToUpperInvariant(), MainUIScript.Instance!.MainCardName!.text);
    }
}
