using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The failure panel of a story level says what went wrong with people, not animals: the player was shot down,
/// a target or a vehicle got away, an innocent died, or time ran out.
/// </summary>
public sealed class StoryFailure : Behaviour
{
    public const string TitleKey = "story.fail.title", DeadKey = "story.fail.dead", EscapedKey = "story.fail.escaped",
        VehicleKey = "story.fail.vehicle", InnocentKey = "story.fail.innocent", TankKey = "story.fail.tank", TimeKey = "story.fail.time", HintKey = "story.fail.hint";

    public Text? title, message, reason;

    public enum Why { Dead, Escaped, Vehicle, Innocent, Time, Tank }

    /// <summary>Why the running story level failed, from what its parts report.</summary>
    public static Why Decide(FPSPlayer? player, HuntFailure failure, LevelContol? level)
    {
        if (player != null && player.IsDead) return Why.Dead;
        if (level != null && level.GetComponentsInChildren<StoryHostage>(includeInactive: true).Any(h => h.IsDead)) return Why.Innocent;
        if (level != null && level.GetComponentsInChildren<RoumerWalk>(includeInactive: true).Any(r => r.IsInnocentDead)) return Why.Innocent;
        if (level != null && level.GetComponentsInChildren<FuelTank>(includeInactive: true).Any(t => t.IsHit)) return Why.Tank;
        if (failure == HuntFailure.Escaped) return Why.Escaped;
        if (level != null && level.LevelTime > 0 && level.TempTime <= 0) return Why.Time;
        return Why.Vehicle;
    }

    bool pending;

    protected override void OnEnable() => pending = true;

    // After the labels' own bindings have written the hunt's words (they wake after this panel).
    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        var hub = GameController.Instance;
        var why = Decide(hub.Player(), hub.huntFailure, hub.levelControl);
        if (title != null) title.text = Localization.Get(TitleKey);
        if (message != null) message.text = Localization.Get(why switch
        {
            Why.Dead => DeadKey,
            Why.Escaped => EscapedKey,
            Why.Innocent => InnocentKey,
            Why.Time => TimeKey,
            Why.Tank => TankKey,
            _ => VehicleKey,
        });
        if (reason != null) reason.text = why == Why.Dead ? Localization.Get(HintKey) : "";
    }

    /// <summary>Puts the story wording on the scene's failure panel (its "Title", "Message" and "Reason" labels).</summary>
    public static void Attach()
    {
        var end = SceneObject.FindObjectOfType<MissionEnd>(includeInactive: true);
        var panel = end?.MissHunt;
        if (panel == null || panel.GetComponent<StoryFailure>() != null) return;
        var f = panel.AddComponent<StoryFailure>();
        f.title = panel.transform.FindDeep("Title")?.GetComponent<Text>();
        f.message = panel.transform.FindDeep("Message")?.GetComponent<Text>();
        f.reason = panel.transform.FindDeep("Reason")?.GetComponent<Text>();
    }
}
