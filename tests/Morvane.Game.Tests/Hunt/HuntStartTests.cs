/*
 * Checks that the menu, tutorial, card screen and end panel controls start a hunt through
 * HuntStart with the right mission, level, ground and card. Press prepares stored progress for one
 * control, swaps in a RecordingHuntLoader and triggers the control, so the request can be examined
 * without loading a scene. The swap must come after the world exists and before the press. Further
 * tests call HuntStart directly to cover the choice of ground, what is written to the catalogue, a
 * missing scene and a paused clock.
 */
using Morvane.Engine;
using Morvane.Tests.Menu;
using Morvane.Tests.Startup;

namespace Morvane.Tests.Hunt;

/// <summary>Remembers every hunt start instead of loading "Gameplay".</summary>
sealed class RecordingHuntLoader : IHuntLoader
{
    public readonly List<(HuntRequest Request, HuntOrigin Origin)> Starts = [];
    public void Load(HuntRequest request, HuntOrigin origin) => Starts.Add((request, origin));

    public static RecordingHuntLoader Use(World world)
    {
        var loader = new RecordingHuntLoader();
        // Registering under the interface replaces the loader for this world alone, so the
        // recorder goes away with the world.
        world.Services.Set<IHuntLoader>(loader);
        return loader;
    }
}

/// <summary>The one way into a hunt, from each control that starts one.</summary>
public class HuntStartTests
{
    /// <summary>
    /// None of these three is 0, so a start that lost a value and fell back to the default would
    /// not match the expected request.
    /// </summary>
    const int Level = 2;
    const int StoredCard = 1;
    const int StoredGround = 2;

    static void StoredProgress(bool cardScreenUsed)
    {
        Prefs.SetInt(StatsManager.LevelKey, 10);
        Prefs.SetInt(GameManager.SelectedAnimalKey, StoredCard);
        // Leaving the key out differs from storing 0: with no key there is no chosen ground, and
        // the level's own is used.
        if (cardScreenUsed) Prefs.SetInt(MissionCards.EnvKey, StoredGround);
    }

    static void AtLevel(int level)
    {
        var stats = StatsManager.Instance!;
        // The mission is set before the level, because the level number is kept within the current
        // mission.
        stats.CurrentMissionNo = HuntLevels.HuntingMission;
        stats.CurrentLevelNo = level;
    }

    /// <summary>Presses the control; returns the world it ran in (disposed by the caller) and the loader that saw the start.</summary>
    static (IDisposable Owner, RecordingHuntLoader Loader, HuntOrigin Expected) Press(string caller)
    {
        switch (caller)
        {
            case "card screen":
            {
                // No ground is stored beforehand, so the expected one can come from nothing but
                // the click on the screen below.
                var f = MenuFixture.Open(() => StoredProgress(cardScreenUsed: false));
                AtLevel(Level);
                var loader = RecordingHuntLoader.Use(f.T.World);
                f.Menu.OnMissionClick();
                // The card screen needs this time to open before its instance is used.
                f.Seconds(0.5f);
                var screen = MissionCards.instance!;
                screen.OnEnvironmentClick(StoredGround);
                screen.CardClick(StoredCard);
                screen.OnPlay2();
                return (f, loader, HuntOrigin.CardScreen);
            }
            case "menu loading button":
            {
                var f = MenuFixture.Open(() => StoredProgress(cardScreenUsed: true));
                AtLevel(Level);
                var loader = RecordingHuntLoader.Use(f.T.World);
                f.Menu.OnLoadingButtonClick();
                return (f, loader, HuntOrigin.Menu);
            }
            case "tutorial button":
            {
                // With no ground stored, the tutorial hunt at level 0 must be played on the ground
                // of that level's spot.
                var f = StartFixture.Begin(tutorialId: 0, before: _ => StoredProgress(cardScreenUsed: false));
                f.Frames(2);
                AtLevel(0);
                var loader = RecordingHuntLoader.Use(f.T.World);
                f.Login.OnLoadingGame();
                return (f, loader, HuntOrigin.Tutorial);
            }
            case "end panel continue":
            {
                var t = new GameTestWorld();
                // Progress is stored before the data services are added, so they start up with
                // these preferences in place, as in the menu cases.
                StoredProgress(cardScreenUsed: true);
                t.AddDataServices();
                // The level the hunt just won has moved the campaign on.
                AtLevel(Level);
                var loader = RecordingHuntLoader.Use(t.World);
                t.Add<MissionEnd>("MissionEnd").OnContinue();
                return (t, loader, HuntOrigin.Continue);
            }
            default: throw new ArgumentOutOfRangeException(nameof(caller));
        }
    }

    [Theory]
    // caller, level played, whether the card screen's ground counts (else the level's own ground)
    [InlineData("card screen", Level, true)]
    [InlineData("menu loading button", Level, true)]
    [InlineData("tutorial button", 0, false)]
    [InlineData("end panel continue", Level, true)]
    public void Every_control_starts_its_hunt_through_one_request_that_writes_the_choice(string caller, int level, bool chosenGround)
    {
        var (owner, loader, origin) = Press(caller);
        using var _ = owner;
        // Single also fails when a control starts two hunts or none.
        var (request, seenOrigin) = Assert.Single(loader.Starts);
        Assert.Equal(origin, seenOrigin);
        int ground = chosenGround ? StoredGround : HuntLevels.SpotForLevel(level)!.EnvironmentId;
        // This compares by value against a freshly built request, while the next line demands the
        // very same object that the loader received.
        Assert.Equal(new HuntRequest(HuntLevels.HuntingMission, level, ground, StoredCard), request);
        Assert.Same(request, HuntStart.Current);

        var catalogue = XmlInventory.Instance!;
        Assert.Equal(ground, catalogue.selectedEnvirID);
        Assert.Same(catalogue.Cards[StoredCard], catalogue.selectedCard);
        Assert.Equal(StoredCard, Prefs.GetInt(GameManager.SelectedAnimalKey));
        // Continue plays the card again as the card screen's play does: the guide is due next time.
        bool played = origin is HuntOrigin.CardScreen or HuntOrigin.Continue;
        Assert.Equal(played ? 1 : 0, Prefs.GetInt(MissionCards.GuidePanelKey));
    }

    /// <summary>
    /// A ground that does not exist, such as 99, counts as no choice. A campaign level then falls
    /// back to its spot's ground, and mission 3, which is outside the campaign, to ground 0.
    /// </summary>
    [Theory]
    // mission, level, chosen ground (-1: none) -> ground played (-1: the campaign level's own)
    [InlineData(0, 0, 2, 2)]
    [InlineData(0, 3, -1, -1)]
    [InlineData(0, 1, 99, -1)]
    [InlineData(3, 0, 1, 1)]
    [InlineData(3, 0, 99, 0)]
    public void The_ground_is_decided_once_from_the_choice_and_the_level(int mission, int level, int chosen, int expected)
    {
        using var t = new GameTestWorld();
        t.AddDataServices();
        var request = HuntStart.Decide(mission, level, chosen < 0 ? null : chosen, card: 0);
        int ground = expected < 0 ? HuntLevels.SpotForLevel(level)!.EnvironmentId : expected;
        Assert.Equal(ground, request.Ground);
        // Animals are placed on spots, so whichever ground was decided must have some.
        Assert.True(HuntingGrounds.Spots(request.Ground).Count > 0, "the hunt was sent to a ground without spots");
    }

    [Fact]
    public void A_mission_on_a_story_only_ground_keeps_the_players_hunting_ground()
    {
        using var t = new GameTestWorld();
        t.AddDataServices();
        var catalogue = XmlInventory.Instance!;
        // A ground other than the story one is set first, so that an overwrite by Store would
        // show.
        catalogue.selectedEnvirID = 2;
        int story = BiomeCatalog.Ids.First(id => BiomeCatalog.Get(id).StoryOnly);
        HuntStart.Store(new HuntRequest(2, 0, story, -1));
        Assert.Equal(2, catalogue.selectedEnvirID);
        Assert.DoesNotContain(t.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_hunt_without_a_gameplay_scene_says_so_and_loads_nothing()
    {
        using var t = new GameTestWorld();
        t.AddDataServices();
        // This world has no "Gameplay" scene registered, so Begin must report that in the log and
        // leave the active scene as it is.
        HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Menu);
        t.Frames(2);
        Assert.True(t.Log.Contains("no \"Gameplay\" scene"));
        Assert.NotEqual(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_paused_hunt_left_through_the_start_does_not_start_the_next_one_frozen()
    {
        using var t = new GameTestWorld();
        t.AddDataServices();
        // An almost empty scene under the real name is enough for the load to go through within
        // two frames.
        t.World.Scenes.Register(GameplayScene.SceneName, GameplayScene.BuildIndex, _ => new GameObject("Hunt"));
        // A paused hunt leaves the time scale at 0. If Begin kept it, the next hunt would load
        // with its clock standing still.
        Time.timeScale = 0f;
        HuntStart.Begin(HuntStart.FromStored(), HuntOrigin.Continue);
        t.Frames(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
    }
}
