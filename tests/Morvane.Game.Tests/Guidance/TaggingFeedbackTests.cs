using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Guidance;

/// <summary>When the tag brackets and the first-play fire hint show, and what they say, in the real hunt.</summary>
public class TaggingFeedbackTests
{
    static TagBrackets Brackets(HuntScene s) => s.Hud.taggedObject!.GetComponent<TagBrackets>()!;
    static FireHint Hint(HuntScene s) => s.Hud.fireText!.GetComponent<FireHint>()!;

    static void Run(HuntScene s, string script)
    {
        var runner = s.Script(script);
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure);
    }

    /// <summary>The box of the animal's zones on the HUD, from its centre.</summary>
    static Vector2 AnimalCentre(HuntScene s, Enemy e, RectTransform layer)
    {
        Assert.True(ScreenProjection.Bounds(ScreenProjection.ViewCamera()!, layer, [.. e.GetComponentsInChildren<Collider>()], out var min, out var max));
        return (min + max) * 0.5f;
    }

    [Fact]
    public void The_brackets_frame_the_tagged_animal_and_the_hint_invites_a_shot_only_while_it_would_hit()
    {
        using var s = HuntScene.Load(level: 0, firstPlay: true).Play();
        var brackets = Brackets(s);
        var hint = Hint(s);

        // Scope up over the meadow, nothing under the crosshair: no brackets, and the hint does not say fire.
        Run(s, """
            aim-at "name:Escape 0"
            keydown Z
            wheel 4
            wait 0.6
            """);
        Assert.Null(s.Player.TaggedEnemy);
        Assert.False(s.Hud.taggedObject!.activeSelf);
        Assert.True(s.Hud.fireText!.activeSelf);
        Assert.True(hint.Visible);
        Assert.False(hint.SaysFire);
        Assert.Equal(GuidanceStrings.Get(GuidanceStrings.HintAim), hint.label!.text);

        // On the animal: tagged, brackets round it, the hint says fire.
        Run(s, """
            aim-at target
            wait 0.05
            """);
        var tagged = s.Player.TaggedEnemy;
        Assert.NotNull(tagged);
        Assert.True(brackets.Framing);
        Assert.True(brackets.OnTarget);
        Assert.True(hint.SaysFire);
        Assert.Equal(GuidanceStrings.Get(GuidanceStrings.TagOn), brackets.label!.text);
        var rect = (RectTransform)brackets.transform;
        var layer = rect.parentRect!;
        Assert.True(Vector2.Distance(AnimalCentre(s, tagged!, layer), rect.anchoredPosition) < 1f);

        // Drifted onto scenery: the tag holds and the brackets stay on the animal, but nothing invites the shot.
        Run(s, """
            aim-at "name:Escape 0"
            wait 0.2
            """);
        Assert.Same(tagged, s.Player.TaggedEnemy);
        Assert.True(brackets.Framing);
        Assert.False(brackets.OnTarget);
        Assert.False(hint.SaysFire);
        Assert.Equal(GuidanceStrings.Get(GuidanceStrings.TagOff), brackets.label!.text);
        Assert.True(Vector2.Distance(AnimalCentre(s, tagged!, layer), rect.anchoredPosition) < 1f);
        Assert.True(Vector2.Distance(rect.anchoredPosition, new Vector2(layer.rect.width, layer.rect.height) * 0.5f) > 50f,
            "the brackets followed the animal, not the crosshair");
    }

    [Fact]
    public void The_fire_hint_is_gone_once_the_first_shot_was_taken()
    {
        using var s = HuntScene.Load(level: 0, firstPlay: false).Play();
        s.Hud.fireText!.SetActive(true);
        s.T.Frames(2);
        Assert.False(Hint(s).Visible);
        Assert.All(s.Hud.fireText.GetComponentsInChildren<Graphic>(), g => Assert.False(g.enabled));
    }
}
