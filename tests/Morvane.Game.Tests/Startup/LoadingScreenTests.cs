/*
 * Covers what the player sees between scenes: the two loading bars, the screen fade, the
 * self-closing pop-up, the privacy button and the no-connection pop-up. Number formatting is
 * checked through static methods without a world; the rest builds small objects in a GameTestWorld
 * and steps its frames. Components that start working when shown are put on an inactive object,
 * wired, and then activated. Scenes are registered with small build functions, so a test can see
 * when and in which order they are built.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Services;

namespace Morvane.Tests.Startup;

public class LoadingScreenTests
{
    static (GameLoading page, Text value, Image fill) LoadingPage()
    {
        var canvas = Canvas.Create("Menu");
        var go = GameObject.Create<RectTransform>("Loading", canvas.transform);
        // Switched off before the component is added, so the page does not start up until the test
        // has set its text and filler and activates it.
        go.SetActive(false);
        var value = GameObject.Create<RectTransform>("Value", go.transform).AddComponent<Text>();
        var fill = GameObject.Create<RectTransform>("Fill", go.transform).AddComponent<Image>();
        var page = go.AddComponent<GameLoading>();
        page.loadingValue = value;
        page.loadingFiller = fill;
        return (page, value, fill);
    }

    /// <summary>
    /// One digit is padded (0.05 gives "05 %"), three digits stay as they are, and a fill that is
    /// not a number reads as an empty bar.
    /// </summary>
    [Theory]
    [InlineData(0f, "00 %")]
    [InlineData(0.05f, "05 %")]
    [InlineData(0.3f, "30 %")]
    [InlineData(0.9f, "90 %")]
    [InlineData(1f, "100 %")]
    [InlineData(float.NaN, "00 %")]
    public void The_mission_loading_page_writes_the_fill_with_at_least_two_digits(float fill, string text)
        => Assert.Equal(text, GameLoading.PercentText(fill));

    [Fact]
    public void The_mission_loading_page_starts_at_00_holds_the_mission_until_ready_and_adds_the_environment_after()
    {
        using var w = new GameTestWorld();
        w.AddAds();
        w.AddStats();
        // The build functions write their scene's name here, which gives the order in which the
        // scenes were really built.
        var built = new List<string>();
        w.World.Scenes.Register("Gameplay", 2, _ => { built.Add("Gameplay"); new GameObject("Hunt"); });
        w.World.Scenes.Register("Environment", 3, _ => { built.Add("Environment"); new GameObject("Valley"); });
        var (page, value, fill) = LoadingPage();
        page.gameObject.SetActive(true);
        Assert.Equal("00 %", value.text);
        Assert.Equal(0f, fill.fillAmount);

        page.LoadLevel("Gameplay");
        // Nothing else is built while the mission loads: an environment added now would be unloaded with the menu.
        w.Frames(2);
        Assert.Empty(built);
        // The operation is under way but may not activate yet; the page itself decides when the
        // mission comes in.
        Assert.False(page.asynchOperation!.allowSceneActivation);
        var seen = new List<string>();
        // The condition also serves as a sampler: it runs while the frames are stepped and notes
        // the text when it differs from the last one noted.
        Assert.True(w.RunUntil(() =>
        {
            // The page goes with the menu once the mission is in; its last words stay readable.
            if (seen.Count == 0 || seen[^1] != value.text) seen.Add(value.text);
            return SceneManager.GetActiveScene().name == "Gameplay";
        }, 2f));
        // The environment is requested after the mission has become active, so it needs a further
        // frame.
        w.Frames(1);
        Assert.Equal(["Gameplay", "Environment"], built);
        Assert.NotNull(SceneManager.GetSceneByName("Environment"));
        Assert.Contains("90 %", seen);
        // The exact list also fixes the order and rules out a "100 %". "00 %" is missing because
        // the two frames stepped above are already past it.
        Assert.Equal(["30 %", "60 %", "90 %"], seen);
    }

    /// <summary>
    /// The fill is the progress divided by 0.9, so 0.45 gives 0.5 and 0.9 gives a full bar. A
    /// negative progress is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.009f, 0.01f, "1%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(-1f, 0f, "0%")]
    public void The_stand_alone_bar_counts_the_first_ninety_percent_as_the_whole_load(float progress, float fill, string text)
    {
        Assert.Equal(fill, QuillLoading.Fill(progress), 3);
        Assert.Equal(text, QuillLoading.PercentText(QuillLoading.Fill(progress)));
    }

    [Fact]
    public void The_stand_alone_bar_loads_Gameplay_when_shown_and_ends_full()
    {
        using var w = new GameTestWorld();
        w.World.Scenes.Register("Gameplay", 2, _ => new GameObject("Hunt"));
        var keep = Canvas.Create("Keep");
        // Loading Gameplay unloads the scene before it. The canvas is kept across the load so that
        // the bar's final state can still be read.
        SceneObject.DontDestroyOnLoad(keep);
        var go = GameObject.Create<RectTransform>("Quill", keep.transform);
        go.SetActive(false);
        var bar = go.AddComponent<QuillLoading>();
        bar.filler = GameObject.Create<RectTransform>("Fill", go.transform).AddComponent<Image>();
        bar.LoadingText = GameObject.Create<RectTransform>("Text", go.transform).AddComponent<Text>();
        // Showing the object is what starts the load; the test makes no load call of its own.
        go.SetActive(true);
        Assert.True(w.RunUntil(() => SceneManager.GetActiveScene().name == "Gameplay", 2f));
        // The bar may still be filling when the scene becomes active, so it gets time to reach its
        // end.
        w.Seconds(0.6f);
        Assert.Equal(1f, bar.filler.fillAmount);
        Assert.Equal("100%", bar.LoadingText.text);
    }

    /// <summary>
    /// Despite its name, fadeSpeed is the length in seconds of one direction. The zero row checks
    /// that an instant fade still reaches full colour and clears.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0f, 0.2f)]
    public void A_fade_rises_to_the_colour_holds_it_and_clears_again_even_while_the_game_is_paused(float speed, float hold)
    {
        using var w = new GameTestWorld();
        var go = GameObject.Create<RectTransform>("Fader", Canvas.Create("Fade").transform);
        var image = go.AddComponent<Image>();
        var fader = go.AddComponent<ScreenFader>();
        fader.fadeSpeed = speed;
        fader.delayTime = hold;
        fader.fadeColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        // The test does not assign fadeImage: the fader takes the Image on its own object, which
        // is why the Image is added first.
        Assert.Same(image, fader.fadeImage);
        Assert.Same(fader, ScreenFader.Instance);
        // With scaled time standing still, a fade that counted scaled time would not finish within
        // the 5 s limit.
        Time.timeScale = 0f;

        fader.Fade(true);
        var alphas = new List<float>();
        // One alpha is noted per check, so the number of entries times the frame length gives the
        // duration used below.
        Assert.True(w.RunUntil(() => { alphas.Add(image.color.a); return !fader.IsFading; }, 5f));
        Assert.Equal(1f, alphas.Max());
        Assert.Equal(0f, image.color.a);
        Assert.True(image.gameObject.activeSelf);
        // Clearing changes the alpha alone; the tint is still that of fadeColor.
        Assert.Equal(0.3f, image.color.b, 3);
        float total = alphas.Count * GameTestWorld.Dt;
        // Rise, hold and fall add up: a speed of 1 and a hold of 0.5 make 2.5 s, accepted from 2.4
        // to 2.65 s because time passes in whole frames.
        Assert.InRange(total, 2 * speed + hold - 0.1f, 2 * speed + hold + 0.15f);
        Assert.True(fader.isFadeIn);
    }

    /// <summary>
    /// The first two rows lie 0.1 s on either side of the closing time. With a time of 0 the pop-up
    /// is gone almost at once.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.4f, false)]
    [InlineData(1.5f, 1.6f, true)]
    [InlineData(0f, 0.05f, true)]
    public void A_self_closing_pop_up_hides_after_its_time_and_shows_the_next_panel(float disableTime, float after, bool closed)
    {
        using var w = new GameTestWorld();
        var next = new GameObject("Xps");
        next.SetActive(false);
        var popup = GameTestWorld.AddInactive<PopupDisable>("LevelUp", p => { p.disableTime = disableTime; p.XpsPanel = next; });
        // The countdown has to go on while the game is paused, otherwise the pop-up would stay
        // open.
        Time.timeScale = 0f;
        w.Seconds(after);
        Assert.Equal(!closed, popup.gameObject.activeSelf);
        Assert.Equal(closed, next.activeSelf);
    }

    /// <summary>
    /// Rows without an address cover the account None, an empty entry and an entry that is not a
    /// web address. Two accounts may share one address.
    /// </summary>
    [Theory]
    [InlineData(PolicyUI.Accounts.Account2, "https://two.example/privacy")]
    [InlineData(PolicyUI.Accounts.Account3, "https://two.example/privacy")]
    [InlineData(PolicyUI.Accounts.None, null)]
    [InlineData(PolicyUI.Accounts.Account5, null)]
    [InlineData(PolicyUI.Accounts.Account9, null)]
    public void The_privacy_button_opens_the_address_of_its_account_from_the_settings(PolicyUI.Accounts account, string? opened)
    {
        using var w = new GameTestWorld();
        var browser = new RecordingBrowser();
        w.World.Services.Set<IBrowser>(browser);
        // The number under Account7 is of the wrong type. It must not keep the other entries from
        // being read.
        w.World.Services.Set(PrivacySettings.Parse("""
            { "Ads": {}, "Privacy": { "Account2": "https://two.example/privacy", "Account3": "https://two.example/privacy",
              "Account5": "", "Account9": "javascript:alert(1)", "Account7": 7 } }
            """));
        var ui = w.Add<PolicyUI>();
        ui.accountName = account;
        ui.PrivacyPolicyBtn();
        Assert.Equal(opened == null ? [] : [opened], browser.Opened);
    }

    [Fact]
    public void The_shipped_privacy_addresses_cover_every_account_and_two_pairs_share_one()
    {
        using var w = new GameTestWorld();
        var s = PrivacySettings.LoadFile(Path.Combine(GameTestWorld.ContentDir, "settings", "appsettings.json"));
        // None stands for no account and has no address, so it is left out before counting.
        var all = Enum.GetValues<PolicyUI.Accounts>().Where(a => a != PolicyUI.Accounts.None).Select(s.AddressOf).ToList();
        Assert.Equal(11, all.Count);
        // The address is passed as the message, so a failure names the one that was refused.
        Assert.All(all, a => Assert.True(BrowserAddress.TryCheck(a, out _, out _), a));
        Assert.Equal(2, all.GroupBy(a => a).Count(g => g.Count() == 2));
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_no_internet_pop_up_closes_on_retry()
    {
        using var w = new GameTestWorld();
        var canvas = Canvas.Create("Popups");
        var popup = SceneObject.Instantiate(NoInternetUI.CreateTemplate(), canvas.transform);
        w.Frames(1);
        Assert.Equal("NO CONNECTION", popup.Title!.text);
        Assert.True(UiQuery.TapByLabel("RETRY"));
        w.Frames(2);
        // A destroyed object converts to false, so this checks that the pop-up is gone and not
        // merely hidden.
        Assert.False(popup);
    }
}
