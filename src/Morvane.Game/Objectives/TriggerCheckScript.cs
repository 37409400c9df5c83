using Morvane.Engine;

namespace Morvane;

/// <summary>Fails the mission when its object touches a failure volume (a collider tagged "LevelFailedCollider").</summary>
public sealed class TriggerCheckScript : Behaviour
{
    public const string FailureTag = "LevelFailedCollider";

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Debug("Inter in Collision detection");
        if (other == null || !other.gameObject.CompareTag(FailureTag)) return;
        var hud = KitUtil.Live(GameController.Instance.GS_Controller);
        if (hud != null) hud.isLevelFailed = true;
    }
}
