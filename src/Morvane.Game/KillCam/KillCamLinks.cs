using Morvane.Engine;

namespace Morvane;

/// <summary>The bullet camera's partners in the gameplay hub.</summary>
public sealed partial class GameController
{
    /// <summary>The bullet-camera launcher; registers itself on its first frame.</summary>
    public ActionCamera? actCam;
    /// <summary>The flying bullet; registers itself each time it is shown.</summary>
    public BulletTravel? bulletTravel;
}

public sealed partial class InputControl
{
    // A fire press on an armed target launches the bullet camera instead of firing the rifle.
    partial void LaunchBulletCamera(bool value, ref bool launched)
    {
        var hub = GameController.Instance;
        var shooter = player != null ? player : hub.playerBody;
        var cam = hub.actCam;
        if (shooter == null || cam == null || !shooter.IsActionCamera) return;
        cam.StartActionCamera = value;
        launched = true;
    }
}
