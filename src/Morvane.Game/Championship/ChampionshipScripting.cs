using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script command for the championships' day-scale timers: <c>champ-away HOURS</c> moves the last match's
/// stamp ("ChampionPlayerTime") and the season's start ("StartTime") that many hours into the past, as if the
/// player had closed the game that long ago.
/// </summary>
public static class ChampionshipScripting
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScriptExtensions.For(world).Register("champ-away", Away);
    }

    static IEnumerator Away(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 1) throw new ScriptException(c.Line, "champ-away takes: champ-away HOURS");
        float hours = c.Float(0);
        if (hours < 0) throw new ScriptException(c.Line, "champ-away needs a non-negative number of hours");
        var back = TimeSpan.FromHours(hours);
        foreach (var key in new[] { Championship.MatchTimeKey, TimerScript.StartTimeKey })
            if (Prefs.HasKey(key)) StoredDate.Write(key, StoredDate.Read(key) - back);
        yield break;
    }
}
