using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

/// <summary>The HUD after the briefing box, and the scope picture of every zoom level.</summary>
public class BriefingAndScopeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_briefing_boxs_play_button_brings_the_hud_up_whether_or_not_the_player_walks(bool walker)
    {
        using var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(0, "Patrol");
            level.playerMovement = true;
            var p = MissionScene.Point("P0", level.transform, new Vector3(0f, 0f, 5f));
            p.gameObject.SetActive(false);
            level.TargetPoints.Add(p);
        });
        s.Seconds(1f);
        var oc = ObjectiveController.Instance!;
        var body = s.Player.GetComponent<FPSPlayer>()!;
        // A body that cannot walk ignores the move-on; the HUD must come up all the same.
        if (!walker) body.enabled = false;
        oc.bOpsPlayButton!.Press();
        Assert.True(s.Hud.UIHud!.activeSelf);
        Assert.True(s.T.RunUntil(() => !body.IsMoving, 20f));
        s.Seconds(0.5f);
        Assert.True(s.Hud.UIHud.activeSelf);
    }

    [Fact]
    public void Every_level_of_every_zoom_track_shows_a_painted_scope()
    {
        using var s = MissionScene.Load();
        s.Briefed();
        var input = s.Input;
        // As the zoom brings it up.
        input.canvasScope!.SetActive(true);
        foreach (var weapon in XmlInventory.Instance!.game.Weapons)
            for (int level = 0; level < weapon.Zoom.Values.Count; level++)
            {
                input.SelectScopePicture(level);
                var shown = Enumerable.Range(0, input.scopeGroup!.childCount).Select(input.scopeGroup.GetChild).Where(c => c.gameObject.activeSelf).ToList();
                var picture = Assert.Single(shown);
                // Painted when shown, so only the equipped one costs anything.
                Assert.NotNull(picture.GetComponent<Image>()!.sprite);
            }
    }
}
