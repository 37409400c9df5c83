/*
 * Adds one polling command to the world's script extensions; its coroutine ends quietly on success
 * and throws a ScriptException carrying the script line on bad arguments or timeout.
 */
using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script commands for the story missions: <c>player-until SECONDS dead|hurt</c> waits until the player has
/// died or lost any health (fails after SECONDS).
/// </summary>
public static class StoryScripting
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ext = ScriptExtensions.For(world);
        ext.Register("player-until", PlayerUntil);
    }

    static IEnumerator PlayerUntil(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        // As an iterator, this runs its argument checks on the first step, not when the method is
        // called.
        if (c.Args.Count != 2) throw new ScriptException(c.Line, "player-until takes: player-until SECONDS dead|hurt");
        float timeout = c.Float(0);
        var want = c.Arg(1);
        if (want is not ("dead" or "hurt")) throw new ScriptException(c.Line, $"player-until: unknown state '{want}' (use dead or hurt)");
        // Unscaled time keeps slow motion from stretching the limit.
        float end = Time.unscaledTime + timeout;
        while (true)
        {
            // Looked up anew each pass; a null player just keeps the wait going.
            var p = GameController.Instance.Player();
            if (p != null && (want == "dead" ? p.IsDead : p.hitPoints < p.maximumHitPoints)) yield break;
            // Tested after the state, so a timeout of 0 still gets one check.
            if (Time.unscaledTime >= end)
                throw new ScriptException(c.Line, $"player-until: the player is not {want} after {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return null;
        }
    }
}
