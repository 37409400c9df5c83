/*
 * Checks that a word registered through ScriptExtensions takes over from label matching when a
 * script selector is looked up. UiScriptHost resolves the same parsed selector before
 * registration, when it matches a button's label, and after, when only the registered delegate
 * answers. A null or hidden pick then means nothing is found.
 */
using System.Numerics;

namespace Morvane.Engine.Tests;

/// <summary>Selector words a game registers for play scripts (the tutorial's <c>highlighted</c>).</summary>
public class ScriptSelectorTests
{
    [Fact]
    public void A_registered_word_finds_what_the_game_names_only_while_it_shows_and_shadows_a_label()
    {
        using var ui = new UiFixture();
        var labelled = UiFixture.MakeButton("Labelled", ui.Canvas.transform, "highlighted", new Vector2(100, 40), new Vector2(-200, 0));
        var pointed = UiFixture.MakeButton("Pointed", ui.Canvas.transform, "Go", new Vector2(100, 40), new Vector2(200, 0));
        ui.T.Frames(1);
        var host = new UiScriptHost(ui.T.World);
        var word = ScriptSelector.Parse("highlighted");
        Assert.Same(labelled.gameObject, host.FindObject(word));

        GameObject? pick = null;
        // The delegate reads pick at lookup time, so later assignments need no new registration.
        ScriptExtensions.For(ui.T.World).RegisterSelector("highlighted", () => pick);
        // Nothing pointed at: no fall-back onto a label of the same words.
        Assert.Null(host.FindObject(word));
        pick = pointed.gameObject;
        Assert.Same(pointed.gameObject, host.FindObject(word));
        Assert.Equal(UiQuery.TapPoint(pointed.gameObject), host.Find(word));
        pointed.gameObject.SetActive(false);
        ui.T.Frames(1);
        Assert.Null(host.FindObject(word));
    }
}
