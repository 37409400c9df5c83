/*
 * Drives the main menu's tutorial with scripts made up for each test. The Menu fixture sets
 * progress and cash first, then builds four buttons, and its Start adds the tutorial with the
 * test's levels. A level is chosen by comparing its TutorialID with the stored progress value, and
 * its steps name the buttons to press. Press sends pointer-downs to the taps on a button and waits
 * out the step delay, after which a test reads StepIndex, the highlight or the stats.
 */
using Morvane.Engine;

namespace Morvane.Tests.Guidance;

/// <summary>The main menu's tutorial scripts: which script runs, its steps and presses, the cash floor, the scriptless branch.</summary>
public class MainMenuTutorialTests
{
    sealed class Menu : IDisposable
    {
        public GameTestWorld T { get; } = new();
        public Dictionary<string, Button> Buttons { get; } = [];
        public MainMenuTutorial Tutorial { get; private set; } = null!;
        public StatsManager Stats { get; }

        /// <summary>
        /// Progress and cash have to be in place before Start, because the tutorial picks its
        /// script and applies the price from them.
        /// </summary>
        public Menu(int tutorialId, int cash = 0)
        {
            Stats = T.AddStats();
            Stats.TutorialID = tutorialId;
            Stats.Cash = cash;
            var canvas = Canvas.Create("Menu");
            foreach (var handler in new[] { "OnA", "OnB", "OnFree", "OnOther" })
            {
                var b = HudArt.RoundButton(canvas.transform, handler, "Play", 80f);
                // The listener does nothing but carries the handler's name, the same name the
                // steps use. A press therefore has no effect beyond the tutorial's own.
                b.onClick.AddListener(() => { }, handler);
                Buttons[handler] = b;
            }
        }

        /// <summary>
        /// Call it once the fixture is built, as it creates the tutorial and lets it open. It
        /// returns after the first step's delay, so the highlight can be read straight away.
        /// </summary>
        public MainMenuTutorial Start(List<MainMenuTutorial.Level> levels)
        {
            Tutorial = GameTestWorld.AddInactive<MainMenuTutorial>("Tutorial", t => t.levels = levels);
            T.Frames(1);
            // The menu opens on a script by itself; the scriptless branch is the menu flows' call.
            if (!Tutorial.HasScript) Tutorial.OnStart();
            T.Seconds(MainMenuTutorial.StepDelay + 0.1f);
            return Tutorial;
        }

        public void Press(string handler)
        {
            // A button that carries no TutorialTap makes this loop do nothing, and then only time
            // passes. That is how a press on a button the step does not wait for can be tried.
            foreach (var tap in Buttons[handler].GetComponents<TutorialTap>()) tap.OnPointerDown(new PointerEventData());
            T.Seconds(MainMenuTutorial.StepDelay + 0.1f);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// All steps share one hint, since these tests look at buttons and order, not at wording.
    /// </summary>
    static MainMenuTutorial.Step Step(string button, string? free = null) => new() { button = button, hint = TutorialStrings.MenuHunt, freeRewardButton = free };

    static MainMenuTutorial.Level Level(int id, int price, params MainMenuTutorial.Step[] steps) => new() { TutorialID = id, RequiredPrice = price, steps = [.. steps] };

    [Fact]
    public void The_script_highlights_one_button_at_a_time_and_moves_on_with_its_press_only()
    {
        using var m = new Menu(tutorialId: 1);
        var t = m.Start([Level(1, 0, Step("OnA"), Step("OnB"))]);
        Assert.Equal("OnA", TutorialHighlight.Highlighted?.name);
        Assert.True(TutorialHighlight.Current.blocks);

        // The second step's button is pressed too early on purpose: the index has to stay at 0.
        m.Press("OnB");
        Assert.Equal(0, t.StepIndex);
        m.Press("OnA");
        Assert.Equal(1, t.StepIndex);
        Assert.Equal("OnB", TutorialHighlight.Highlighted?.name);
        // The finished step must take its tap off the button, or a later press on it could move
        // the script again.
        Assert.Empty(m.Buttons["OnA"].GetComponents<TutorialTap>());

        m.Press("OnB");
        Assert.False(t.Running);
        Assert.Null(TutorialHighlight.Highlighted);
        Assert.True(m.T.Log.Contains("I am here"));
    }

    [Fact]
    public void Of_two_scripts_for_one_value_the_later_runs()
    {
        using var m = new Menu(tutorialId: 2);
        // The script for value 1 stands between the two for value 2 to show that the choice goes
        // by TutorialID, not just by last place.
        var t = m.Start([Level(2, 0, Step("OnA")), Level(1, 0, Step("OnOther")), Level(2, 0, Step("OnB"))]);
        Assert.Equal("OnB", TutorialHighlight.Highlighted?.name);
        Assert.Same(t.levels[2], t.Script);
    }

    [Theory]
    [InlineData("OnA", 1)]
    [InlineData("OnFree", 1)]
    public void A_step_with_a_free_reward_button_moves_on_with_either(string pressed, int index)
    {
        using var m = new Menu(tutorialId: 1);
        var t = m.Start([Level(1, 0, Step("OnA", free: "OnFree"), Step("OnB"), Step("OnOther"))]);
        m.Press(pressed);
        Assert.Equal(index, t.StepIndex);
    }

    [Fact]
    public void Pressing_both_the_step_button_and_its_free_reward_button_moves_on_twice()
    {
        using var m = new Menu(tutorialId: 1);
        var t = m.Start([Level(1, 0, Step("OnA", free: "OnFree"), Step("OnB"), Step("OnOther"))]);
        // Both pointer-downs come with no time between them, before the step delay has run. Each
        // one counts, so the index goes 0, 1, 2 and OnB never gets its turn.
        foreach (var tap in m.Buttons["OnA"].GetComponents<TutorialTap>()) tap.OnPointerDown(new PointerEventData());
        foreach (var tap in m.Buttons["OnFree"].GetComponents<TutorialTap>()) tap.OnPointerDown(new PointerEventData());
        m.T.Seconds(MainMenuTutorial.StepDelay + 0.1f);
        Assert.Equal(2, t.StepIndex);
        Assert.Equal("OnOther", TutorialHighlight.Highlighted?.name);
    }

    /// <summary>
    /// The result is the larger of cash and price: 100 with a price of 500 becomes 500, while 800
    /// stays 800. The equal row covers the limit.
    /// </summary>
    [Theory]
    [InlineData(100, 500, 500)]
    [InlineData(800, 500, 800)]
    [InlineData(500, 500, 500)]
    public void The_script_raises_cash_to_its_price_and_never_lowers_it(int cash, int price, int after)
    {
        using var m = new Menu(tutorialId: 1, cash: cash);
        m.Start([Level(1, price, Step("OnA"))]);
        Assert.Equal(after, m.Stats.Cash);
    }

    [Fact]
    public void Without_a_script_the_tutorials_end_once_and_the_test_mission_counter_turns()
    {
        // No level below has the value 7, so Start finds no script and calls OnStart itself.
        using var m = new Menu(tutorialId: 7);
        m.Stats.CurrentMissionNo = 0;
        var t = m.Start([Level(1, 0, Step("OnA"))]);
        Assert.Equal(MainMenuTutorial.FinishedId, m.Stats.TutorialID);
        Assert.Equal(MainMenuTutorial.TestMissionDefault + 1, MainMenuTutorial.testMissionId);
        Assert.Equal(3, t.iD);
        // The player's campaign mission is theirs: a menu visit does not move it.
        Assert.Equal(0, m.Stats.CurrentMissionNo);
        Assert.Null(TutorialHighlight.Highlighted);

        // A second visit begins with FinishedId already stored, and the progress value has to stay
        // there.
        t.OnStart();
        Assert.Equal(3, MainMenuTutorial.testMissionId);
        Assert.Equal(MainMenuTutorial.FinishedId, m.Stats.TutorialID);
    }

    [Fact]
    public void The_menu_scripts_lead_to_the_next_hunt_after_the_first_and_second_hunts()
    {
        var levels = MainMenuTutorial.DefaultLevels();
        // The order matters as well: the thermal script comes first, then the indicator script,
        // and both take the same two presses.
        Assert.Equal([ThermalTutorial.Id, IndicatorTutorial.Id], levels.Select(l => l.TutorialID));
        foreach (var l in levels)
            Assert.Equal([nameof(MainMenuController.OnMissionClick), "OnPlay2"], l.steps.Select(s => s.button));
    }
}
