using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The civilians' content hook: their look-at scenes and the play-script command
/// <c>roamers-stage READY FIRE [suicide] [DISTANCE]</c>, which stages a killing in the running mission in
/// the player's view (8 m beside the level's first living target, or DISTANCE metres ahead): a killer
/// "Staged killer" and a victim "Staged victim" 3.2 m apart, or one "Staged suicider", drawing READY
/// seconds later and firing FIRE seconds after that; and <c>roamers-expect killer|victim|suicider
/// alive|dead|rescued</c>, which checks how the staged roamer is now.
/// </summary>
public static class RoamerScripting
{
    public const string KillerName = "Staged killer", VictimName = "Staged victim", SuiciderName = "Staged suicider";

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!world.Scenes.IsRegistered("Roamers")) RoamerPreview.Register(world);
        var ext = ScriptExtensions.For(world);
        ext.Register("roamers-stage", StageCommand);
        ext.Register("roamers-expect", ExpectCommand);
    }

    static IEnumerator StageCommand(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        const string usage = "roamers-stage takes: roamers-stage READY FIRE [suicide] [DISTANCE]";
        if (c.Args.Count is < 2 or > 4) throw new ScriptException(c.Line, usage);
        float ready = c.Float(0), fire = c.Float(1);
        bool suicide = false;
        float distance = 0f;
        for (int i = 2; i < c.Args.Count; i++)
        {
            if (c.Arg(i) == "suicide") suicide = true;
            else if (float.TryParse(c.Arg(i), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d is > 5f and < 400f) distance = d;
            else throw new ScriptException(c.Line, usage);
        }
        var hub = GameController.Instance;
        var player = hub.Player();
        var level = hub.levelControl;
        if (player == null || level == null) throw new ScriptException(c.Line, "roamers-stage: no mission is running");
        var eye = player.viewCamera != null ? player.viewCamera.transform : player.transform;
        var ahead = MathX.Flat(eye.forward);
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var side = Vector3.Cross(Vector3.UnitY, ahead);
        // The level's own targets stand in sight: beside the first one, unless a distance was given.
        var target = distance > 0f ? null : level.GetComponentsInChildren<SniperAI>().FirstOrDefault(e => e.IsAlive && e.TargetEnemy);
        var at = target != null ? target.transform.position + side * 8f : player.transform.position + ahead * (distance > 0f ? distance : 40f);
        float facing = MathF.Atan2(-ahead.X, -ahead.Z) * MathX.Rad2Deg;
        var parent = level.transform;
        Log.Info($"roamers-stage: {(suicide ? "a suicide" : "a killing")} at {Ground(at)}, the player at {player.transform.position}");
        if (suicide)
        {
            var r = Roamers.Spawn(parent, new RoumerWalk.Setup(RoumerType.Idle, CivilianOutfits.PassengerRed, Ground(at), facing + 35f) { Name = SuiciderName });
            KillEachOtherControl.Suicide(r, ready, fire);
        }
        else
        {
            var victim = Roamers.Spawn(parent, new RoumerWalk.Setup(RoumerType.Idle, CivilianOutfits.PassengerPink, Ground(at - side * 1.6f), facing - 70f) { Name = VictimName });
            var killer = Roamers.Spawn(parent, new RoumerWalk.Setup(RoumerType.Idle, CivilianOutfits.DockHand, Ground(at + side * 1.6f), facing + 70f)
            {
                Name = KillerName, IdleMotion = FigureMotion.Talk,
            });
            KillEachOtherControl.Stage(killer, victim, ready, fire);
        }
        yield return null;
    }

    static IEnumerator ExpectCommand(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 2) throw new ScriptException(c.Line, "roamers-expect takes: roamers-expect killer|victim|suicider alive|dead|rescued");
        var name = c.Arg(0) switch
        {
            "killer" => KillerName,
            "victim" => VictimName,
            "suicider" => SuiciderName,
            var other => throw new ScriptException(c.Line, $"roamers-expect: unknown roamer '{other}' (use killer, victim or suicider)"),
        };
        var want = c.Arg(1);
        if (want is not ("alive" or "dead" or "rescued")) throw new ScriptException(c.Line, $"roamers-expect: unknown state '{want}' (use alive, dead or rescued)");
        var r = SceneObject.FindObjectsOfType<RoumerWalk>().FirstOrDefault(x => x.name == name)
            ?? throw new ScriptException(c.Line, $"roamers-expect: no staged {c.Arg(0)} (run roamers-stage first)");
        var now = r.IsDead ? "dead" : r.IsRescued ? "rescued" : "alive";
        if (now != want) throw new ScriptException(c.Line, $"roamers-expect: the {c.Arg(0)} is {now}, not {want}");
        Log.Info($"roamers-expect: the {c.Arg(0)} is {now}");
        yield return null;
    }

    /// <summary>The running mission's ground under a point.</summary>
    static Vector3 Ground(Vector3 p) => BiomeCatalog.Terrain(EnvironmentScene.SelectedEnvironment()).Ground(p.X, p.Z);
}
