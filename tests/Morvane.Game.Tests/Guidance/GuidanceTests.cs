/*
 * Checks what leads a player to a hunted animal: the floating marker, its arrowhead on the HUD,
 * the left and right turn arrows, the objective line and the language they use. The smaller tests
 * build loose objects in a GameTestWorld and move its clock on with Frames and Seconds, because
 * the markers and arrows change over time. The others load a real hunt, and those that depend on
 * past progress write Prefs between Load and Play, so that the hunt starts with those values. The
 * usings dispose the world or scene when a test ends.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Guidance;

/// <summary>The floating target marker, its HUD arrowhead and the turn arrows.</summary>
public class GuidanceTests
{
    /// <summary>A target with a marker, and the combat input the marker reads.</summary>
    static (Enemy enemy, InputControl input) Target(GameTestWorld w)
    {
        var input = w.Add<InputControl>("Player");
        var go = new GameObject("Buck");
        // The object stays inactive until TargetEnemy and _indicator are set, so code that runs on
        // activation finds both in place. The input control is added first for the same reason.
        go.SetActive(false);
        var e = go.AddComponent<Enemy>();
        e.TargetEnemy = true;
        e._indicator = new GameObject("Indicator", go.transform);
        go.SetActive(true);
        // Lets start-up work run before a test asks for the marker.
        w.Frames(2);
        return (e, input);
    }

    /// <summary>
    /// The height column is the settled local Y: 1.5 when zoomed, 3.5 when not. Both rows start
    /// from the same pop-in look and then switch to the opposite zoom, so each covers both settled
    /// scales.
    /// </summary>
    [Theory]
    [InlineData(true, Indicator.ZoomedScale, 1.5f)]
    [InlineData(false, Indicator.UnzoomedScale, 3.5f)]
    public void A_marker_pops_in_large_then_settles_to_the_look_of_the_current_zoom(bool zoomed, float scale, float height)
    {
        using var w = new GameTestWorld();
        var (e, input) = Target(w);
        input.zoomHold = zoomed;
        e.ShowIndicator(true);
        var marker = e._indicator!.GetComponent<Indicator>()!;
        // No time has passed since ShowIndicator, so these are the start values of the pop-in. The
        // marker is also expected in Shown at once, before the tween has moved.
        Assert.Equal(Indicator.PopInScale, marker.transform.localScale.X);
        Assert.Equal(Indicator.PopInHeight, marker.transform.localPosition.Y);
        Assert.Contains(marker, Indicator.Shown);
        w.Seconds(0.35f);
        Assert.Equal(scale, marker.transform.localScale.X, 3);
        Assert.Equal(height, marker.transform.localPosition.Y, 3);
        Assert.Equal(zoomed, marker.onSet);

        // The other way round within one check and one tween.
        input.zoomHold = !zoomed;
        w.Seconds(0.6f);
        // The expectation is turned round because zoomHold was just inverted: the row that began
        // zoomed must now show UnzoomedScale with onSet false.
        Assert.Equal(zoomed ? Indicator.UnzoomedScale : Indicator.ZoomedScale, marker.transform.localScale.X, 3);
        Assert.Equal(!zoomed, marker.onSet);

        // No frame runs between this call and the check, so hiding has to take the marker out of
        // Shown immediately.
        e.ShowIndicator(false);
        Assert.DoesNotContain(marker, Indicator.Shown);
    }

    /// <summary>
    /// The band runs from -15 to 15 on x. Inside it the result is 0, left of it -1, right of it 1,
    /// and a hundredth past a limit is enough. A negative z means behind the player, where the sign
    /// of x decides: (3, -40) lies inside the band but gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 0f)]
    [InlineData(-15f, 50f, 0f)] // on a limit: ahead
    [InlineData(15f, 50f, 0f)]
    [InlineData(-15.01f, 50f, -1f)]
    [InlineData(15.01f, 50f, 1f)]
    [InlineData(-80f, -10f, -1f)]
    // Behind the player inside the band: the arrow of its side, never "ahead".
    [InlineData(3f, -40f, 1f)]
    [InlineData(-3f, -40f, -1f)]
    public void The_arrow_follows_the_animal_sideways_offset_in_the_players_view(float x, float z, float expected)
        => Assert.Equal(expected, TargetDirection.Direction(new Vector3(x, 0f, z), -15f, 15f));

    /// <summary>
    /// The share is measured against half the view's width: 0.7 is inside and 1.2 outside, on
    /// either side. The last row passes 2.8 at a field of view of 10, which puts the animal exactly
    /// where the first row has it.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.7f, 0f)]
    [InlineData(40f, -0.7f, 0f)]
    [InlineData(40f, 1.2f, 1f)]
    [InlineData(40f, -1.2f, -1f)]
    // Zoomed in, the same animal has left the view: now it gets its arrow.
    [InlineData(10f, 0.7f * 40f / 10f, 1f)]
    public void With_a_camera_the_band_is_what_the_view_shows_at_the_animals_distance(float fieldOfView, float shareOfHalfView, float expected)
    {
        using var w = new GameTestWorld();
        var cam = new GameObject("View").AddComponent<Camera>();
        cam.fieldOfView = fieldOfView;
        // Half the view's width at distance 100 for a field of view of 40, whatever the row's own
        // value: 100 * tan(20°) is about 36.4, times the aspect.
        float half = 100f * MathF.Tan(40f * 0.5f * MathX.Deg2Rad) * cam.aspect;
        var animal = new GameObject("Buck");
        animal.AddComponent<Enemy>();
        // In the last row 2.8 * half * 10/40 comes to 0.7 * half, the first row's position. The
        // narrower view reaches only 100 * tan(5°), about 8.7 times the aspect, so x at about 25.5
        // times the aspect is far outside.
        animal.transform.position = new Vector3(shareOfHalfView * half * (fieldOfView / 40f), 0f, 100f);
        var left = new GameObject("Left");
        var right = new GameObject("Right");
        var d = GameTestWorld.AddInactive<TargetDirection>("Arrows", t =>
        {
            t.player = cam.transform;
            t.enemy = animal.transform;
            t.leftIcon = left;
            t.rightIcon = right;
        });
        // Goes past the start delay; before that the arrows cannot be expected to have a value.
        w.Seconds(TargetDirection.StartDelay + 0.1f);
        Assert.Equal(expected, d.value);
        // With 0 expected both comparisons are false, so both icons must be hidden.
        Assert.Equal(expected < 0f, left.activeSelf);
        Assert.Equal(expected > 0f, right.activeSelf);
    }

    /// <summary>
    /// A bare round screen whose RoundEnd event the test can raise through OnRoundEnd. Showing
    /// health does nothing here, as no check reads it.
    /// </summary>
    sealed class RoundScreen : Behaviour, IChampionshipRound
    {
        public event Action? RoundEnd;
        public void ShowEnemyHealth(float health) { }
        public void OnRoundEnd() => RoundEnd?.Invoke();
    }

    [Theory]
    [InlineData("round")]
    [InlineData("mission")]
    public void After_the_round_or_the_mission_has_ended_both_arrows_stay_hidden(string ending)
    {
        using var w = new GameTestWorld();
        var screen = w.Add<RoundScreen>("Match screen");
        var view = new GameObject("View").transform;
        var animal = new GameObject("Buck");
        animal.AddComponent<Enemy>();
        // Well to the left of a view that looks along z, so the left arrow is due.
        animal.transform.position = new Vector3(-60f, 0f, 80f);
        var left = new GameObject("Left");
        var right = new GameObject("Right");
        var d = GameTestWorld.AddInactive<TargetDirection>("Arrows", t =>
        {
            t.player = view;
            t.enemy = animal.transform;
            t.leftIcon = left;
            t.rightIcon = right;
        });
        // The left arrow must be seen working first; otherwise hidden arrows at the end would
        // prove nothing about the ending.
        w.Seconds(TargetDirection.StartDelay + 0.1f);
        Assert.True(left.activeSelf);
        Assert.False(right.activeSelf);
        Assert.True(w.Log.Contains(TargetDirection.LogLine));

        if (ending == "round") screen.OnRoundEnd();
        else GameController.Instance.isMissionEnd = true;
        // On the other side the right arrow would now be due. Both staying hidden shows that the
        // ending switched them off, not merely that the animal left the left side.
        animal.transform.position = new Vector3(60f, 0f, 80f);
        w.Seconds(2.1f);
        Assert.False(left.activeSelf);
        Assert.False(right.activeSelf);
        // Only the event sets IsRoundEnd. The mission's end hides the arrows through
        // GameController's flag and leaves this false.
        Assert.Equal(ending == "round", d.IsRoundEnd);
    }

    /// <summary>
    /// No shot is fired here: the miss is checked through the tag on the extras' damage zones.
    /// </summary>
    [Fact]
    public void Extras_are_no_targets_and_take_a_shot_as_a_miss()
    {
        using var s = Hunt.HuntScene.Load(level: 0).Play();
        // Assert.All passes on an empty list, so without this the checks on extras could succeed
        // with none in the scene.
        Assert.NotEmpty(s.Extras);
        Assert.All(s.Extras, e =>
        {
            Assert.False(e.TargetEnemy);
            Assert.All(e.GetComponentsInChildren<AI.DamageManager>(), z => Assert.Equal(AI.DamageManager.UntaggedTag, z.tag));
        });
        Assert.All(s.Animals, a => Assert.True(a.TargetEnemy));
        // Only the hunted animals carry a marker.
        GameController.RaiseIndicator(true);
        // The call above is one request to everybody; the animals answer it and the extras must
        // ignore it.
        Assert.All(s.Animals, a => Assert.True(a._indicator!.activeSelf));
        Assert.All(s.Extras, e => Assert.False(e._indicator!.activeSelf));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_newcomers_hunt_marks_the_targets_on_the_hud(int huntsWon, bool marked)
    {
        using var s = Hunt.HuntScene.Load(level: 0);
        Prefs.SetInt(StatsManager.MatchWinKey, huntsWon);
        s.Play();
        s.T.Frames(3);
        var markers = SceneObject.FindObjectOfType<TargetMarkers>()!;
        // All is false as soon as one marker is off, so the unmarked row also requires a
        // VisibleCount of 0.
        Assert.Equal(marked, s.Animals.All(a => a._indicator!.activeSelf));
        if (!marked)
        {
            Assert.Equal(0, markers.VisibleCount);
            return;
        }
        // The level opens facing its meadow: the buck's arrowhead is on the HUD, its tip over the buck.
        Assert.InRange(markers.VisibleCount, 1, s.Animals.Count);
        var cam = ScreenProjection.ViewCamera()!;
        var layer = (RectTransform)markers.transform;
        var tips = markers.GetComponentsInChildren<Image>().Select(i => i.rectTransform.anchoredPosition).ToList();
        foreach (var a in s.Animals)
        {
            // An animal with no point on the layer, or with one outside its rectangle, is skipped:
            // no arrowhead tip is required at its position.
            if (!ScreenProjection.ToLayer(cam, layer, a._indicator!.transform.position, out var at)) continue;
            if (at.X < 0 || at.Y < 0 || at.X > layer.rect.width || at.Y > layer.rect.height) continue;
            // Tips and projected points are both in layer coordinates, so they can be compared
            // directly, with less than one unit allowed between them.
            Assert.Contains(tips, t => Vector2.Distance(t, at) < 1f);
        }
        Assert.All(markers.GetComponentsInChildren<Text>(), t => Assert.Matches(@"^\d+ m$", t.text));

        // Through the scope only arrowheads inside the lens stay; the turn arrows take the rest.
        s.Hub.inputContol!.canvasScope!.SetActive(true);
        s.T.Frames(1);
        var centre = new Vector2(layer.rect.width, layer.rect.height) * 0.5f;
        // The lens is a circle round the layer's centre with a radius of LensRadius times the
        // layer's height, so the width plays no part in it.
        Assert.All(markers.GetComponentsInChildren<Image>(), i =>
            Assert.True(Vector2.Distance(i.rectTransform.anchoredPosition, centre) <= layer.rect.height * TargetMarkers.LensRadius));
    }

    [Theory]
    [InlineData(0, GuidanceStrings.ObjectiveAnimal)]
    // No markers for a seasoned hunter without the aid: the line must not point at one.
    [InlineData(1, GuidanceStrings.ObjectivePlain)]
    public void The_objective_stays_on_the_hud_with_the_hunted_animal(int huntsWon, string term)
    {
        using var s = Hunt.HuntScene.Load(level: 0);
        Prefs.SetInt(StatsManager.MatchWinKey, huntsWon);
        s.Play();
        var objective = SceneObject.FindObjectOfType<ObjectiveLine>()!;
        Assert.True(objective.isActiveAndEnabled);
        Assert.Equal(XmlInventory.Instance!.getCurrentLevel!.Name.ToUpperInvariant(), objective.title!.text);
        // The expected line is the term's text with the first animal's name put in, so the check
        // holds for whichever animal the level hunts.
        Assert.Equal(GuidanceStrings.Format(term, s.Animals[0].animalProfile!.animalName), objective.line!.text);
        // The aid switched on during the hunt: the line follows.
        s.Hud.OnIndicatorButton();
        // No frame runs after the button call, so the line has to change within it. For the row
        // with no hunts won the wording stays as it was.
        Assert.Equal(GuidanceStrings.Format(GuidanceStrings.ObjectiveAnimal, s.Animals[0].animalProfile!.animalName), objective.line.text);
    }

    [Fact]
    public void The_hunt_speaks_the_chosen_language_though_no_screen_applied_it()
    {
        using var w = new GameTestWorld();
        // As after the boot: the tables are in and English is current; the player's choice is German.
        MenuStrings.EnsureLoaded();
        // Fixes the starting point: if German were already current, the checks below would pass
        // without any switch.
        Assert.Equal("English", Localization.CurrentLanguage);
        Settings.language = "German";
        // Nothing but this Get runs after the setting changes, so the lookup itself has to bring
        // the chosen language in.
        Assert.Equal("ZIEL ERFASST", GuidanceStrings.Get(GuidanceStrings.TagOn));
        Assert.Equal("German", Localization.CurrentLanguage);
    }
}
