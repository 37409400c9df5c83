/*
 * Lets a play script pause until the bullet camera's flight reaches a named stage. Install
 * registers the command on a world; running it starts the Until coroutine, which checks its
 * arguments and then polls At between yields. At keeps no history: it reads the hub, the shown
 * bullet and the time scale afresh on each call.
 */
using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script command for the bullet camera: <c>killcam-until SECONDS launch|cruise|slow|closeup|impact|end</c>
/// waits (in real seconds) until the flight reaches that stage, and fails the script when it does not.
/// </summary>
public static class KillCamScripting
{
    /// <summary>
    /// Until accepts only these names, and each needs its own case in At; a name without one would
    /// pass the check, then wait until the timeout.
    /// </summary>
    public static readonly string[] Stages = ["launch", "cruise", "slow", "closeup", "impact", "end"];

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScriptExtensions.For(world).Register("killcam-until", Until);
    }

    /// <summary>Whether the bullet camera is at <paramref name="stage"/> now.</summary>
    public static bool At(string stage)
    {
        var hub = GameController.Instance;
        var travel = BulletTravel.Shown;
        bool flying = hub.IsAction && travel != null && travel.isActiveAndEnabled;
        // Stages overlap: "launch" holds for the whole flight, so waiting for it during the
        // close-up succeeds at once. "end" also needs a bullet in Shown, so an idle hub alone does
        // not satisfy it.
        return stage switch
        {
            "launch" => flying,
            "cruise" => flying && !travel!.IsHanging && Time.timeScale == 1f,
            "slow" => flying && Time.timeScale == BulletTravel.SlowTimeScale && !travel!.IsCloseUp,
            "closeup" => flying && travel!.IsCloseUp && !travel.HasHit,
            "impact" => flying && travel!.HasHit,
            "end" => !hub.IsAction && travel != null,
            _ => false,
        };
    }

    static IEnumerator Until(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        // Being in an iterator, these argument checks run when the coroutine is first advanced,
        // not when Until is called.
        if (c.Args.Count != 2) throw new ScriptException(c.Line, "killcam-until takes: killcam-until SECONDS " + string.Join('|', Stages));
        float timeout = c.Float(0);
        var stage = c.Arg(1);
        if (Array.IndexOf(Stages, stage) < 0) throw new ScriptException(c.Line, $"killcam-until: unknown stage '{stage}' (use {string.Join(", ", Stages)})");
        // Unscaled time keeps slow motion from stretching the timeout.
        float end = Time.unscaledTime + timeout;
        // The stage is tested before the deadline, so a timeout of 0 still passes if the stage
        // already holds.
        while (!At(stage))
        {
            if (Time.unscaledTime >= end)
                throw new ScriptException(c.Line, $"killcam-until: the bullet camera did not reach '{stage}' within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }
}
