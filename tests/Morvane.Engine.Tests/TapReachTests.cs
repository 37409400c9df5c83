using System.Numerics;

namespace Morvane.Engine.Tests;

/// <summary>
/// A scripted tap counts only when the target itself would take the press: one that lands on a parent, or that
/// a parent or a nested control takes, is refused with the reason, as that is how a dead button goes unnoticed.
/// </summary>
public class TapReachTests
{
    public enum Layout
    {
        /// <summary>A plain button.</summary>
        Button,
        /// <summary>The button's label, which is no raycast target: the press goes to its button.</summary>
        LabelOfButton,
        /// <summary>A group without handlers holding a button: the press lands inside it.</summary>
        GroupAroundButton,
        /// <summary>A button whose graphic takes no presses, on a panel without handlers: dead.</summary>
        DeadButtonOnPanel,
        /// <summary>A button whose graphic takes no presses, inside another control that takes them instead.</summary>
        DeadButtonInControl,
        /// <summary>A button with a smaller button over its centre: the inner one takes the press.</summary>
        ButtonUnderNestedButton,
    }

    [Theory]
    [InlineData(Layout.Button, true, null)]
    [InlineData(Layout.LabelOfButton, true, null)]
    [InlineData(Layout.GroupAroundButton, true, null)]
    [InlineData(Layout.DeadButtonOnPanel, false, "'Canvas/Panel'")]
    [InlineData(Layout.DeadButtonInControl, false, "'Canvas/Outer'")]
    [InlineData(Layout.ButtonUnderNestedButton, false, "'Canvas/Outer/Inner'")]
    public void A_tap_succeeds_only_when_its_target_takes_the_press(Layout layout, bool taken, string? named)
    {
        using var f = new UiFixture();
        int presses = 0;
        var target = Build(f, layout, () => presses++);
        f.T.Frames(1);

        var point = UiQuery.TapPoint(target)!.Value;
        var why = UiQuery.PressMisses(target, point);
        Assert.Equal(taken, why == null);
        if (named != null) Assert.Contains(named, why);
        Assert.Equal(taken, UiQuery.Tap(target));
        if (!taken) Assert.True(f.T.Log.Contains("Tap '"));
        f.T.Frames(1);
        // Where the tap counts, the target's own handler ran; a refused tap pressed nothing.
        Assert.Equal(taken ? 1 : 0, presses);
    }

    [Fact]
    public void A_script_tap_on_a_dead_button_fails_at_its_line_with_the_reason()
    {
        using var f = new UiFixture();
        Build(f, Layout.DeadButtonOnPanel, () => { });
        f.T.Frames(1);
        var runner = new ScriptRunner(f.T.World, new UiScriptHost(f.T.World), "wait 0.1\ntap \"PLAY\"\n");
        for (int i = 0; i < 30 && runner.Status == ScriptStatus.Running; i++)
        {
            runner.Tick();
            f.T.Frames(1);
        }
        Assert.Equal(ScriptStatus.Failed, runner.Status);
        Assert.Equal(2, runner.FailedLine);
        Assert.Contains("'Canvas/Panel'", runner.Failure);
    }

    static GameObject Build(UiFixture f, Layout layout, Action onPress)
    {
        var root = f.Canvas.transform;
        switch (layout)
        {
            case Layout.Button:
            {
                var b = UiFixture.MakeButton("Play", root, "PLAY", new(200, 80));
                b.onClick.AddListener(onPress);
                return b.gameObject;
            }
            case Layout.LabelOfButton:
            {
                var b = UiFixture.MakeButton("Play", root, "PLAY", new(200, 80));
                b.onClick.AddListener(onPress);
                return b.GetComponentInChildren<Text>()!.gameObject;
            }
            case Layout.GroupAroundButton:
            {
                var group = UiFixture.Rect("Group", root, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(300, 200));
                var b = UiFixture.MakeButton("Play", group, "PLAY", new(300, 200));
                b.onClick.AddListener(onPress);
                return group.gameObject;
            }
            case Layout.DeadButtonOnPanel:
            {
                var panel = UiFixture.Box("Panel", root, new(600, 400));
                var b = UiFixture.MakeButton("Play", panel.transform, "PLAY", new(200, 80));
                b.GetComponent<Image>()!.raycastTarget = false;
                b.onClick.AddListener(onPress);
                return b.gameObject;
            }
            case Layout.DeadButtonInControl:
            {
                var outer = UiFixture.MakeButton("Outer", root, "", new(600, 400));
                var b = UiFixture.MakeButton("Play", outer.transform, "PLAY", new(200, 80));
                b.GetComponent<Image>()!.raycastTarget = false;
                b.onClick.AddListener(onPress);
                return b.gameObject;
            }
            default:
            {
                var outer = UiFixture.MakeButton("Outer", root, "PLAY", new(400, 200));
                outer.onClick.AddListener(onPress);
                UiFixture.MakeButton("Inner", outer.transform, "", new(100, 60));
                return outer.gameObject;
            }
        }
    }
}
