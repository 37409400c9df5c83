using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script commands for hunts:
/// <list type="bullet">
/// <item><c>aim-at target|SELECTOR [head|body|legs]</c> turns the player's view onto a body zone of the hunt's
/// current target (the first living spawned animal, else the championship rival) or of the object the selector
/// names, over a few frames as a drag would; the default zone is the body.</item>
/// <item><c>hunt-until SECONDS complete|failed|end</c> waits for the mission's outcome; waiting for one
/// outcome fails the script as soon as the other one is set.</item>
/// </list>
/// </summary>
public static class HuntScripting
{
    /// <summary>Frames the view takes to swing onto the zone, and frames it then stays on it while the view settles.</summary>
    public const int TurnFrames = 8, SettleFrames = 12;

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ext = ScriptExtensions.For(world);
        ext.Register("aim-at", AimAt);
        ext.Register("hunt-until", HuntUntil);
        PersonAim.Install(world);
    }

    static IEnumerator AimAt(ScriptCommand c, IScriptHost host)
    {
        if (c.Args.Count is < 1 or > 2) throw new ScriptException(c.Line, "aim-at takes: aim-at target|SELECTOR [head|body|legs]");
        var part = c.Args.Count == 2 ? Part(c, c.Arg(1)) : BodyPart.Body;
        var what = c.Arg(0);
        var target = what == "target" ? CurrentTarget() : host.FindObject(ScriptSelector.Parse(what));
        if (target == null)
            throw new ScriptException(c.Line, what == "target" ? "aim-at: the hunt has no living target" : $"aim-at: nothing visible matches {ScriptSelector.Parse(what)}");
        var look = FindLook() ?? throw new ScriptException(c.Line, "aim-at: the player has no look component");

        Vector3? last = null;
        for (int i = 0; i < TurnFrames + SettleFrames; i++)
        {
            if (target == null) throw new ScriptException(c.Line, "aim-at: the target went away");
            // The view turns during the coming frame while the animal walks on: aim where it will be then.
            var now = ZonePoint(target, part);
            var want = AnglesTo(look, last is { } before ? now + (now - before) : now);
            last = now;
            int left = Math.Max(1, TurnFrames - i);
            look.rotationX += MathX.DeltaAngle(look.rotationX, want.X) / left;
            look.rotationY += (want.Y - look.rotationY) / left;
            yield return null;
        }
        var final = AnglesTo(look, ZonePoint(target, part));
        if (MathF.Abs(MathX.DeltaAngle(look.rotationX, final.X)) > 0.5f || MathF.Abs(look.rotationY - final.Y) > 0.5f)
            Log.Warning($"aim-at: {target.name} lies outside the level's look limits; the view stops at the edge.");
    }

    static BodyPart Part(ScriptCommand c, string word) => word switch
    {
        "head" => BodyPart.Head,
        "body" => BodyPart.Body,
        "legs" => BodyPart.Leg,
        _ => throw new ScriptException(c.Line, $"aim-at: unknown zone '{word}' (use head, body or legs)"),
    };

    /// <summary>The first living spawned animal, else the living championship rival, else a story level's first living target.</summary>
    public static GameObject? CurrentTarget()
    {
        var setUp = LevelManager.Instance;
        if (setUp != null)
            foreach (var a in setUp.AnimalSpwaned)
                if (a != null && a.GetComponent<Enemy>() is { IsAlive: true }) return a;
        var level = GameController.Instance.levelControl;
        if (level != null)
        {
            foreach (var e in level.enemies)
                if (e != null && e.GetComponent<ChampionAI>() is { IsAlive: true }) return e;
            // A story level: its first living target.
            foreach (var e in level.GetComponentsInChildren<Enemy>())
                if (e.TargetEnemy && e.IsAlive) return e.gameObject;
        }
        return null;
    }

    static SmoothMouseLook? FindLook()
    {
        var body = GameController.Instance.Player();
        if (body != null && body.look != null) return body.look;
        return SceneObject.FindObjectOfType<SmoothMouseLook>();
    }

    /// <summary>The centre of the object's first zone of that part (body, then any zone, then the object's own position).</summary>
    public static Vector3 ZonePoint(GameObject target, BodyPart part)
    {
        DamageManager? any = null, body = null;
        foreach (var zone in target.GetComponentsInChildren<DamageManager>())
        {
            var col = zone.GetComponent<Collider>();
            if (col == null) continue;
            if (zone.currentPart == part) return col.bounds.center;
            if (zone.currentPart == BodyPart.Body) body ??= zone;
            any ??= zone;
        }
        var fallback = body ?? any;
        if (fallback != null) return fallback.GetComponent<Collider>()!.bounds.center;
        // A figure whose zones hand their damage on another way (a patrol's hit points) keeps the zones' names.
        if ((target.transform.FindDeep("Zone " + part) ?? target.transform.FindDeep("Zone " + BodyPart.Body))?.GetComponent<Collider>() is { } named)
            return named.bounds.center;
        // A person without damage zones (a civilian): the head or the chest.
        if (target.GetComponent<HumanFigure>() is { } person)
            return part == BodyPart.Head ? person[Joint.Head].TransformPoint(new Vector3(0, 0.1f, 0)) : person[Joint.Chest].TransformPoint(new Vector3(0, 0.12f, 0));
        // A prop without zones (a fuel drum): the middle of its hit box.
        var box = target.GetComponent<Collider>();
        return box != null ? box.bounds.center : target.transform.position;
    }

    /// <summary>The look component's angles (turn, tilt) that point its view at <paramref name="point"/>.</summary>
    public static Vector2 AnglesTo(SmoothMouseLook look, Vector3 point)
    {
        var t = look.transform;
        var dir = point - t.position;
        if (t.parent != null) dir = t.parent.InverseTransformDirection(dir);
        if (dir.LengthSquared() < 1e-8f) return new Vector2(look.rotationX, look.rotationY);
        return new Vector2(
            MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg,
            -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg);
    }

    static IEnumerator HuntUntil(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 2) throw new ScriptException(c.Line, "hunt-until takes: hunt-until SECONDS complete|failed|end|control");
        float timeout = c.Float(0);
        if (timeout < 0) throw new ScriptException(c.Line, "hunt-until needs a non-negative timeout");
        var want = c.Arg(1);
        if (want is not ("complete" or "failed" or "end" or "control")) throw new ScriptException(c.Line, $"hunt-until: unknown outcome '{want}' (use complete, failed, end or control)");
        float end = Time.unscaledTime + timeout;
        while (true)
        {
            var hud = GameController.Instance.GS_Controller;
            bool complete = hud != null && hud.isLevelComplete;
            bool failed = hud != null && hud.isLevelFailed;
            // "control": briefed, playing, and a target to hunt (the HUD's labels exist before the briefing ends).
            if (want == "control")
            {
                if (GameController.Instance.isMissionStart && hud != null && !hud.IsEnd && CurrentTarget() != null) yield break;
            }
            // Complete wins when both are set, as on the end panel.
            else if (want == "end" && (complete || failed)) yield break;
            if (want == "complete" && complete) yield break;
            if (want == "failed" && failed && !complete) yield break;
            if (want == "complete" && failed) throw new ScriptException(c.Line, "hunt-until: the hunt failed");
            if (want == "failed" && complete) throw new ScriptException(c.Line, "hunt-until: the hunt was completed");
            if (Time.unscaledTime >= end)
                throw new ScriptException(c.Line, $"hunt-until: no {want} after {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }
}
