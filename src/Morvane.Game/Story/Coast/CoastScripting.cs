using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script commands for the Iron Coast: <c>aim-person SELECTOR</c> turns the view onto the middle of a
/// person's body (civilians and patrol enemies carry no damage zones for <c>aim-at</c> to find, only their
/// colliders).
/// </summary>
public static class CoastScripting
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ext = ScriptExtensions.For(world);
        ext.Register("aim-person", AimPerson);
    }

    /// <summary>The centre of the body's colliders (the held pistol's box left out), or the object's position when it has none.</summary>
    public static Vector3 BodyCentre(GameObject person)
    {
        ArgumentNullException.ThrowIfNull(person);
        bool any = false;
        Bounds b = default;
        foreach (var col in person.GetComponentsInChildren<Collider>())
        {
            if (col.name == Roamers.PistolHitName) continue;
            if (!any) { b = col.bounds; any = true; }
            else b.Encapsulate(col.bounds);
        }
        return any ? b.center : person.transform.position + new Vector3(0, 1.1f, 0);
    }

    static IEnumerator AimPerson(ScriptCommand c, IScriptHost host)
    {
        if (c.Args.Count != 1) throw new ScriptException(c.Line, "aim-person takes: aim-person SELECTOR");
        var target = host.FindObject(ScriptSelector.Parse(c.Arg(0)))
            ?? throw new ScriptException(c.Line, $"aim-person: nothing visible matches {ScriptSelector.Parse(c.Arg(0))}");
        var look = GameController.Instance.Player()?.look ?? SceneObject.FindObjectOfType<SmoothMouseLook>()
            ?? throw new ScriptException(c.Line, "aim-person: the player has no look component");
        for (int i = 0; i < HuntScripting.TurnFrames + HuntScripting.SettleFrames; i++)
        {
            if (target == null) throw new ScriptException(c.Line, "aim-person: the person went away");
            var want = HuntScripting.AnglesTo(look, BodyCentre(target));
            int left = Math.Max(1, HuntScripting.TurnFrames - i);
            look.rotationX += MathX.DeltaAngle(look.rotationX, want.X) / left;
            look.rotationY += (want.Y - look.rotationY) / left;
            yield return null;
        }
    }
}
