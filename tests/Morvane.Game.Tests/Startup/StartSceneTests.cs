/*
 * Plays the start scene from its first frame to the menu or the first mission, as different
 * players meet it. StartFixture.Begin stores the progress, runs the before callback and loads the
 * scene without stepping it, so whatever the start should find must be set in that callback. The
 * tests then step frames and follow the login screen's Stage, its visible panels and the active
 * scene. The stored tutorial id picks the path: 0 leads to the tutorial, the higher ids used here
 * to sign-in, unless the game file cannot be read.
 */
using Morvane.Engine;

namespace Morvane.Tests.Startup;

public class StartSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_returning_player_signs_in_sees_the_welcome_line_for_two_seconds_and_reaches_the_main_menu(bool loginFails)
    {
        using var f = StartFixture.Begin(tutorialId: 2, before: s =>
        {
            // Marks the language picker as already offered; otherwise it would hold the start
            // until the player chose.
            Prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
            // Being offline makes the sign-in fail. Both rows must then pass through the same
            // screens at the same pace.
            s.Backend.Offline = loginFails;
        });
        f.Frames(1);
        Assert.Equal("login", f.Login.Stage);
        Assert.Equal(["Loading"], f.Showing());
        Assert.Equal(1, f.Backend.CallCount(BackendOperation.LoginWithDeviceId));

        Assert.True(f.RunUntil(() => f.Login.Stage == "welcome", 1f));
        Assert.Equal(["Success"], f.Showing());
        Assert.Equal("Hawkeye", f.Login.loginUser!.text);
        // The welcome comes either way, and the login flag is the one difference between the two
        // rows.
        Assert.Equal(!loginFails, BackendHandler.Instance!.IsLogedIn);

        // Just short of the two seconds, the welcome must still be up.
        f.Seconds(1.9f);
        Assert.Equal("Start", f.ActiveScene);
        Assert.Equal(["Success"], f.Showing());

        Assert.True(f.RunUntil(() => f.InMenu, 2f));
        Assert.Equal("MainMenu", f.ActiveScene);
        // The services of the run came along.
        Assert.NotNull(StatsManager.Instance);
        Assert.NotNull(XmlInventory.Instance);
        Assert.NotNull(BackendHandler.Instance);
        Assert.NotNull(AdsManager.Instance);
    }

    [Fact]
    public void The_language_picker_is_offered_on_the_first_start_only()
    {
        // This store carries the install over to the second start. The first start gets a store of
        // its own from the fixture, whose contents are copied here before that world is disposed.
        var prefs = new MemoryPreferenceStore();
        using (var first = StartFixture.Begin(tutorialId: 1, before: _ => { }))
        {
            Assert.True(first.RunUntil(() => first.Login.Stage == "language", 4f));
            Assert.Equal(["SelectLanguage"], first.Showing());
            // The key is written when the picker is shown, before a choice is made.
            Assert.True(Prefs.HasKey(SelectLanguage.StartLanguageSelectKey));
            // The start waits for the player, however long.
            first.Seconds(5f);
            Assert.Equal("Start", first.ActiveScene);

            var picker = first.Login.LanguageObject!.GetComponent<SelectLanguage>()!;
            // OnSelect marks the language and OnSet confirms it, which lets the start go on.
            picker.OnSelect("German");
            picker.OnSet();
            Assert.True(first.RunUntil(() => first.InMenu, 2f));
            Assert.Equal("German", Settings.language);
            // Values are copied by kind, because the store has a separate setter for each. A
            // missing text is stored as an empty string.
            foreach (var (key, value) in first.T.Prefs.Snapshot())
                switch (value.Kind)
                {
                    case PrefKind.Int: prefs.SetInt(key, value.Int); break;
                    case PrefKind.Float: prefs.SetFloat(key, value.Float); break;
                    default: prefs.SetString(key, value.Text ?? ""); break;
                }
        }
        // With a store passed in, Begin writes neither tutorial id nor name, so the second start
        // runs on the copied values.
        using var second = StartFixture.Begin(tutorialId: 1, prefs: prefs);
        var stages = new List<string>();
        Assert.True(second.RunUntil(() =>
        {
            // The login screen goes away with the start scene, so it can be null on the last
            // checks.
            var login = second.Login;
            if (login != null && (stages.Count == 0 || stages[^1] != login.Stage)) stages.Add(login.Stage);
            return second.InMenu;
        }, 4f));
        Assert.DoesNotContain("language", stages);
        Assert.Equal("German", Settings.language);
    }

    [Fact]
    public void A_first_time_player_sees_the_tutorial_entry_never_signs_in_and_starts_the_first_mission_in_Gameplay()
    {
        using var f = StartFixture.Begin(tutorialId: 0);
        f.Frames(2);
        Assert.Equal("tutorial", f.Login.Stage);
        Assert.Equal(["Tutorial"], f.Showing());

        Assert.True(UiQuery.TapByLabel(StartStrings.Get("tutorial.play")));
        f.Frames(1);
        // A second press while the mission loads changes nothing.
        f.Login.OnLoadingGame();
        // A second Loading object would mean a second load of the mission had been started.
        Assert.Single(SceneObject.FindObjectsOfType<Loading>());
        Assert.True(f.RunUntil(() => f.ActiveScene == GameplayScene.SceneName, 2f));
        // The environment scene is added after Gameplay has become active and needs these extra
        // frames.
        f.Frames(2);
        Assert.NotNull(GameObject.Find(StartFixture.EnvironmentMarker));
        Assert.Equal("LV_00_Play", AdsManager.Instance!._Status);
        // The tutorial path leaves the backend alone altogether.
        Assert.Equal(0, f.Backend.CallCount(BackendOperation.LoginWithDeviceId));
    }

    [Fact]
    public void A_damaged_game_file_shows_what_is_wrong_leaves_the_progress_alone_and_retry_reads_it_again()
    {
        // The damage is done to a temporary copy, so the content that other tests read stays
        // whole.
        var content = Directory.CreateTempSubdirectory("morvane-content-").FullName;
        foreach (var file in Directory.GetFiles(GameTestWorld.ContentDir)) File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        var good = File.ReadAllText(Path.Combine(content, GameContent.GameFileName));
        // Cutting the file after its first third leaves its elements unclosed, so it can no longer
        // be parsed as XML.
        File.WriteAllText(Path.Combine(content, GameContent.GameFileName), good[..(good.Length / 3)]);

        IReadOnlyDictionary<string, PrefValue> before = new Dictionary<string, PrefValue>();
        using var f = StartFixture.Begin(tutorialId: 4, before: s =>
        {
            // Set before the scene loads, because the start reads the game file from this folder.
            GameContent.Root = content;
            Prefs.SetInt(StatsManager.CashKey, 1234);
            Prefs.SetInt(StatsManager.LevelKey, 7);
            Prefs.SetInt(XmlInventory.FirstTimeKey, 1);
            Prefs.SetInt("animalLevel_1", 3);
            // Taken after the writes above, so it holds the tutorial id and name from Begin as
            // well.
            before = s.T.Prefs.Snapshot();
        });
        f.Frames(2);

        Assert.Equal("error", f.Login.Stage);
        Assert.Equal(["GameDataError"], f.Showing());
        Assert.Contains("game.xml", f.Login.errorText!.text, StringComparison.Ordinal);
        Assert.Equal(0, f.Backend.CallCount(BackendOperation.LoginWithDeviceId));
        // Longer than the two seconds of the welcome, to show that the error screen does not move
        // on by itself.
        f.Seconds(3f);
        Assert.Equal("Start", f.ActiveScene);
        var after = f.T.Prefs.Snapshot();
        // Keys added by the start are allowed; the stored ones must keep their exact values.
        foreach (var (key, value) in before) Assert.Equal(value, after[key]);

        // The file is whole again before the button is pressed, so the retry has to read it from
        // disk anew to succeed.
        File.WriteAllText(Path.Combine(content, GameContent.GameFileName), good);
        Assert.True(UiQuery.TapByLabel(StartStrings.Get("error.retry")));
        Assert.True(f.RunUntil(() => f.Login.Stage == "login", 1f));
        Assert.Null(XmlInventory.LoadFailure);
        Assert.NotNull(XmlInventory.Instance);
    }

    [Fact]
    public void The_start_screen_speaks_the_language_of_the_settings_and_greets_a_nameless_player_as_a_hunter()
    {
        using var f = StartFixture.Begin(tutorialId: 1, loginName: "", before: _ =>
        {
            Prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
            // Written under the key the settings themselves use, so the language arrives by the
            // normal load.
            Prefs.SetString(Settings.Key(nameof(Settings.language)), "Spanish");
        });
        f.Frames(1);
        // The screen is built before the settings load; its lines still come in the player's language.
        Assert.Contains(f.Login.loadingObject!.GetComponentsInChildren<Text>(), t => t.text == "INICIANDO SESIÓN");
        Assert.True(f.RunUntil(() => f.Login.Stage == "welcome", 1f));
        // The stored name is empty, so the greeting falls back to the Spanish word for hunter.
        Assert.Equal("Cazador", f.Login.loginUser!.text);
        Assert.Contains(f.Login.successObject!.GetComponentsInChildren<Text>(), t => t.text == "BIENVENIDO DE NUEVO");
    }
}
