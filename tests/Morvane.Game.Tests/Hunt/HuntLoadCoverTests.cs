/*
 * Follows the loading overlay from the press of a control, across the change of scene, until it is
 * gone. Press returns straight after the click while the old scene is still active, which lets the
 * test remember that scene and recognise the new one. The same predicate that waits for the end
 * also records the overlay's texts on the way. A button laid over the new scene then shows whether
 * taps get through.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.KillCam;
using Morvane.Tests.Menu;
using Morvane.Tests.Services;

namespace Morvane.Tests.Hunt;

/// <summary>Every hunt start is covered by the loading overlay until the hunt is up, and the overlay then lets taps through.</summary>
public class HuntLoadCoverTests
{
    /// <summary>Presses the control; returns what owns the world and the scene the press leaves.</summary>
    static (IDisposable Owner, GameTestWorld T) Press(string caller)
    {
        switch (caller)
        {
            case "card screen HUNT":
            {
                var f = MenuFixture.Open();
                f.Menu.OnMissionClick();
                f.Seconds(0.5f);
                MissionCards.instance!.OnPlay2();
                return (f, f.T);
            }
            case "missed hunt TRY AGAIN":
            case "end panel CONTINUE":
            {
                var s = KillShotScene.Load(distance: 30f, before: w => w.AddAds());
                var end = s.Flow.MissionEnd;
                var panel = caller.StartsWith("missed", StringComparison.Ordinal) ? end.MissHunt! : end.gameObject;
                string name = caller.StartsWith("missed", StringComparison.Ordinal) ? "TryAgainButton" : "ContinueButton";
                // The hunt has not ended at this point, so the panel may still be hidden. Inactive
                // children are therefore searched, and the click is invoked directly instead of
                // tapped.
                var button = panel.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.name == name);
                button.onClick.Invoke();
                return (s, s.T);
            }
            default: throw new ArgumentOutOfRangeException(nameof(caller));
        }
    }

    [Theory]
    [InlineData("card screen HUNT")]
    [InlineData("missed hunt TRY AGAIN")]
    [InlineData("end panel CONTINUE")]
    public void The_overlay_covers_the_load_reaches_100_over_the_new_scene_and_then_lets_taps_through(string caller)
    {
        var (owner, t) = Press(caller);
        using var _ = owner;
        var before = SceneManager.GetActiveScene();
        var texts = new List<string>();
        bool coveredNewScene = false;
        Assert.True(t.RunUntil(() =>
        {
            var overlay = SceneObject.FindObjectOfType<Loading>();
            // A text is added when it differs from the last one, so the list holds the steps in
            // order, from 0% to 100%, without a repeat for each frame.
            if (overlay?.loadingText is { } text && (texts.Count == 0 || texts[^1] != text.text)) texts.Add(text.text);
            bool newScene = !ReferenceEquals(SceneManager.GetActiveScene(), before);
            // One frame with the new scene active and the overlay still showing is enough. An
            // overlay destroyed along with the old scene would never set this.
            if (newScene && overlay != null && overlay.gameObject.activeInHierarchy) coveredNewScene = true;
            // Both conditions are needed: before the overlay first appears it is null as well, but
            // the old scene is still active then.
            return newScene && overlay == null;
        }, 20f), $"the load never finished or the overlay never went; saw {string.Join(", ", texts)}");

        Assert.NotEmpty(texts);
        Assert.Equal("Loading...0%", texts[0]);
        Assert.Equal("Loading...100%", texts[^1]);
        Assert.True(coveredNewScene, "the overlay went with the old scene before the new one was up");

        // A control on top of the new scene takes the tap: nothing of the overlay is left in the way.
        var canvas = Canvas.Create("Probe", sortingOrder: 999);
        var target = GameObject.Create<RectTransform>("Target", canvas.transform);
        ((RectTransform)target.transform).Stretch();
        target.AddComponent<Image>();
        int clicks = 0;
        target.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // The new control gets a frame before the tap, and the click gets three more to arrive
        // before it is counted.
        t.Frames(1);
        UiQuery.TapAt(new Vector2(Screen.width / 2f, Screen.height / 2f));
        t.Frames(3);
        Assert.Equal(1, clicks);
    }
}
