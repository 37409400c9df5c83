/*
 * Plays the three hunt tutorials in a real hunt and follows them through their Stage names and the
 * highlighted HUD element. The stored tutorial value decides which one runs, so Load writes the
 * Prefs before Play starts the scene. Tests then act through input scripts or direct HUD calls and
 * let frames or seconds pass, since stages change as the game updates. The thermal and indicator
 * tests also load a second hunt to see that the unlocked button remains.
 */
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Guidance;

/// <summary>The hunt's tutorials in the real hunt: which one runs on which progress value, their steps, the unlocks.</summary>
public class TutorialTests
{
    /// <summary>
    /// Play must come last: the tutorials choose whether to run from these values as the hunt
    /// starts. The thermal and indicator arguments are the stored unlocks, 0 for locked and 1 for
    /// unlocked.
    /// </summary>
    static HuntScene Load(int tutorialId, bool firstPlay, int thermal = 0, int indicator = 0)
    {
        var s = HuntScene.Load(level: 0, firstPlay: firstPlay);
        Prefs.SetInt(StatsManager.TutorialIDKey, tutorialId);
        Prefs.SetInt(StatsManager.ThermalKey, thermal);
        Prefs.SetInt(StatsManager.IndicatorKey, indicator);
        // The progress value counts won hunts: past the first, the markers no longer come on by themselves.
        Prefs.SetInt(StatsManager.MatchWinKey, tutorialId);
        return s.Play();
    }

    static T Tutorial<T>() where T : Component => SceneObject.FindObjectOfType<T>()!;
    static string? Highlighted => TutorialHighlight.Highlighted?.name;

    /// <summary>
    /// Fails with the runner's own message when a script does not complete, so a broken input step
    /// is not mistaken for a wrong tutorial stage.
    /// </summary>
    static void Run(HuntScene s, string script)
    {
        var runner = s.Script(script);
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure);
    }

    /// <summary>
    /// Values 0, 1 and 2 start one tutorial each, and the other two must stay idle. 5 and 100 match
    /// none, and then the log has to name the value.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(1, false, true, false)]
    [InlineData(2, false, false, true)]
    [InlineData(5, false, false, false)]
    [InlineData(100, false, false, false)]
    public void Each_hunt_tutorial_runs_only_on_its_own_progress_value(int tutorialId, bool zoomFire, bool thermal, bool indicator)
    {
        using var s = Load(tutorialId, firstPlay: tutorialId == 0);
        Assert.Equal(zoomFire, Tutorial<ZoomFireTutorial>().Running);
        Assert.Equal(thermal, Tutorial<ThermalTutorial>().Running);
        Assert.Equal(indicator, Tutorial<IndicatorTutorial>().Running);
        if (!zoomFire && !thermal && !indicator) Assert.True(s.T.Log.Contains("Tutorial ID :" + tutorialId));
    }

    [Fact]
    public void The_first_hunt_teaches_drag_then_zoom_then_aim_then_fire_one_highlight_at_a_time()
    {
        using var s = Load(ZoomFireTutorial.Id, firstPlay: true);
        var hunting = HuntingTutorial.Instance!;
        var zoomFire = Tutorial<ZoomFireTutorial>();

        // Handed over: the drag step points at the view; zoom-and-fire waits for it.
        Assert.Equal(1, hunting.mindex);
        Assert.Equal("AimArea", Highlighted);
        Assert.Equal(TutorialStrings.Drag, TutorialHighlight.ShownTerm);
        Assert.Equal("wait", zoomFire.Stage);

        // The first drag: the ring leaves at once, zoom is next; the hints end 2 s later.
        s.Hub.uiaim!.OnBeginDrag(new PointerEventData());
        // Two frames are enough for zoom-and-fire to move on, well before the drag hints finish.
        // That is why mindex is checked only after EndDelay.
        s.T.Frames(2);
        Assert.Equal("zoom", zoomFire.Stage);
        Assert.Equal("ZoomSlider", Highlighted);
        Assert.False(s.Hud.sliderText!.activeSelf);
        s.T.Seconds(HuntingTutorial.EndDelay + 0.1f);
        Assert.Equal(2, hunting.mindex);

        // Zooms in while pointing away from the target, so the zoom step is met but the aim step
        // is not yet.
        Run(s, """
            aim-at "name:Escape 0"
            keydown Z
            wheel 4
            wait 0.6
            """);
        Assert.Equal("aim", zoomFire.Stage);
        Assert.Equal("Crosshair", Highlighted);

        Run(s, """
            aim-at target
            wait 0.05
            """);
        Assert.Equal("fire", zoomFire.Stage);
        Assert.Equal("FireButton", Highlighted);
        // The fire hint is the line: the ring carries none of its own.
        Assert.Equal("", TutorialHighlight.ShownTerm);
        Assert.True(s.Hud.fireText!.GetComponent<FireHint>()!.SaysFire);

        // Aims again so that the crosshair is on the target when Space fires. Z stays down until
        // the wait for the hunt is over, keeping the zoom through the shot.
        Run(s, """
            aim-at target
            frames 1
            key Space
            hunt-until 8 complete
            keyup Z
            """);
        Assert.Equal("done", zoomFire.Stage);
        Assert.Null(Highlighted);
    }

    [Fact]
    public void A_drag_before_the_hand_over_or_after_the_hints_does_not_end_them_twice()
    {
        using var s = Load(ZoomFireTutorial.Id, firstPlay: true);
        var hunting = HuntingTutorial.Instance!;
        // At index 0 the drag step has not been handed over, so the drag must be ignored: even
        // after the full delay the index is still 0.
        hunting.stepindex(0);
        HuntingTutorial.OnAimDragBegin();
        s.T.Seconds(HuntingTutorial.EndDelay + 0.5f);
        Assert.Equal(0, hunting.mindex);

        hunting.stepindex(1);
        // Two drags at index 1 must schedule a single ending. If both counted, the index would go
        // past 2.
        HuntingTutorial.OnAimDragBegin();
        HuntingTutorial.OnAimDragBegin();
        s.T.Seconds(HuntingTutorial.EndDelay + 0.1f);
        Assert.Equal(2, hunting.mindex);
    }

    [Fact]
    public void The_thermal_tutorial_unlocks_the_button_for_good_and_ends_when_thermal_goes_on()
    {
        // The block disposes the first hunt before the second is loaded, so the two scenes never
        // run together.
        using (var s = Load(ThermalTutorial.Id, firstPlay: false))
        {
            var thermal = Tutorial<ThermalTutorial>();
            Assert.Equal("zoom", thermal.Stage);
            // The unlock is stored when the tutorial starts, before the player has used the
            // button; Load had written 0.
            Assert.Equal(1, Prefs.GetInt(StatsManager.ThermalKey));
            Assert.True(s.Hud.thermal!.activeSelf);
            Run(s, """
                keydown Z
                wait 0.3
                """);
            Assert.Equal("thermal", thermal.Stage);
            Assert.Equal("ThermalButton", Highlighted);
            Assert.Equal(TutorialStrings.Thermal, TutorialHighlight.ShownTerm);
            // Calls the button's handler directly, then gives the tutorial two frames to notice
            // that thermal is on.
            s.Hud.OnThermalButton();
            s.T.Frames(2);
            Assert.Equal("done", thermal.Stage);
            Assert.Null(Highlighted);
        }
        // A later hunt, tutorial long past: the button is still there.
        using var later = Load(MainMenuTutorial.FinishedId, firstPlay: false, thermal: 1);
        Assert.True(later.Hud.thermal!.activeSelf);
        Assert.False(Tutorial<ThermalTutorial>().Running);
    }

    [Fact]
    public void The_indicator_tutorial_blocks_the_rest_of_the_hud_until_the_markers_go_on()
    {
        using (var s = Load(IndicatorTutorial.Id, firstPlay: false))
        {
            var indicator = Tutorial<IndicatorTutorial>();
            Assert.Equal("indicator", indicator.Stage);
            Assert.Equal(1, Prefs.GetInt(StatsManager.IndicatorKey));
            Assert.Equal("IndicatorButton", Highlighted);
            Assert.True(TutorialHighlight.Current.blocks);
            // While blocks is set, elements named Blocker with a number cover the HUD. The check
            // after the button call looks for the bare prefix, so not one of them may be left.
            Assert.Contains(UiQuery.VisibleElements(), e => e.name == "Blocker0");
            s.Hud.OnIndicatorButton();
            s.T.Frames(2);
            Assert.Equal("done", indicator.Stage);
            Assert.DoesNotContain(UiQuery.VisibleElements(), e => e.name.StartsWith("Blocker", StringComparison.Ordinal));
        }
        // Passing indicator: 1 stands for the unlock stored earlier, as Load writes that key anew
        // each time.
        using var later = Load(MainMenuTutorial.FinishedId, firstPlay: false, indicator: 1);
        Assert.True(later.Hud.indicator!.activeSelf);
    }
}
