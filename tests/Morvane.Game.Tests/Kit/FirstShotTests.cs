/*
 * Checks which aims let a newcomer's first fire press through. Each case builds the same drum,
 * tagged deer and rock, points the view at one of them or at the sky, presses fire and reads
 * CanShoot. A press that fires also clears the newcomer flag, and a refused one leaves it set.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.FirstPerson;

public sealed class FirstShotTests
{
    // A newcomer's first press fires only at something worth the shot: a tagged target or an explosive.
    [Theory]
    [InlineData("drum", true)]
    [InlineData("drum unzoomed", true)]
    [InlineData("tagged target", true)]
    [InlineData("spent drum", false)]
    [InlineData("rock", false)]
    [InlineData("sky", false)]
    public void A_newcomers_first_shot_fires_at_a_tagged_target_or_an_explosive_and_waits_otherwise(string aim, bool fires)
    {
        using var f = new KitFixture();
        // KitFixture's constructor stores 1 under this key, so the 0 has to be written after it to
        // bring the newcomer's rule back.
        f.W.Prefs.SetInt(GameSceneController.FirstTimeKey, 0);
        var level = GameTestWorld.AddInactive<LevelContol>("Level", l =>
        {
            l.totalKill = 3;
            (l.negX, l.posX, l.negY, l.posY) = (-90f, 90f, -60f, 60f);
        });
        f.Begin();
        var drum = StoryProps.FuelDrums(level.transform, new Vector3(0, 0, 30), 0f, 1);
        var deer = f.AddEnemy(80f, true, 20f);
        var rock = new GameObject("Rock");
        rock.transform.position = new Vector3(-20f, KitFactory.EyeHeight, 60f);
        rock.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
        if (aim == "spent drum") drum.ApplyDamage(HitRules.OtherDamage);
        if (aim != "drum unzoomed") f.Input.Zoom(true);
        f.AimAt(aim switch
        {
            "drum" or "drum unzoomed" or "spent drum" => new Vector3(0, 0.45f, 30),
            "tagged target" => KitFixture.BodyOf(deer),
            "rock" => rock.transform.position,
            _ => new Vector3(0, 80f, 30),
        });
        Assert.True(GameSceneController.IsFirstPlay);

        f.Input.Shoot(true);

        // No frame runs after the press, so Shoot itself must have settled the answer.
        Assert.Equal(fires, f.Input.CanShoot);
        // The first shot, once taken, ends the newcomer's rule.
        Assert.Equal(!fires, GameSceneController.IsFirstPlay);
    }
}
