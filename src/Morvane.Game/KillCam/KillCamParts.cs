namespace Morvane;

/// <summary>The bullet camera's view of its launcher on the hub, which knows it only by its seam.</summary>
public static class KillCamParts
{
    public static ActionCamera? BulletCamera(this GameController hub) => KitUtil.Live(hub.actCam as ActionCamera);
}
