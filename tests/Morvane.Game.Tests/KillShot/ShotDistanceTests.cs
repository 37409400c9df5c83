using System.Globalization;
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.KillCam;

namespace Morvane.Tests.KillShot;

public class ShotDistanceTests
{
    [Theory]
    [InlineData(25f)]
    [InlineData(80f)]
    [InlineData(140f)]
    public void The_overlay_shows_the_length_of_the_shot_from_the_eye_to_the_wound_through_the_close_up(float distance)
    {
        using var s = KillShotScene.Load(distance: distance);
        var overlay = s.Bullet.GetComponentInChildren<KillCamOverlay>(includeInactive: true)!;
        s.Arm();
        s.Input.Shoot(true);
        s.T.Frames(1);
        s.Input.Shoot(false);
        var eye = s.Player.viewCamera!.transform.position;
        var shown = new HashSet<string>();
        bool sawCloseUp = false;
        s.Fly(() =>
        {
            if (!s.Hub.IsAction) return;
            if (overlay.isActiveAndEnabled && overlay.distance!.text.Length > 0) shown.Add(overlay.distance.text);
            sawCloseUp |= s.Bullet.IsCloseUp;
        });
        Assert.True(sawCloseUp, "the flight never reached the close-up");
        float measured = Vector3.Distance(eye, s.Bullet.HitPoint);
        // The eye looks level at the body zone, whose face is 0.8 in front of the animal's centre.
        Assert.Equal(distance - KillShotScene.BodySize.Z / 2f, measured, 1);
        Assert.Equal(measured, s.Bullet.ShotDistance, 3);
        // One reading for the whole flight, and it is the measured one: never the 0.0 of the bullet's last centimetres.
        Assert.Equal([measured.ToString("0.0", CultureInfo.InvariantCulture) + " m"], shown);
    }
}
