using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script command for coming back: <c>away HOURS</c> moves the income stamp and a waiting loot box's stamp
/// that many hours into the past, as if the player had closed the game that long ago.
/// </summary>
public static class LootScripting
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScriptExtensions.For(world).Register("away", Away);
    }

    static IEnumerator Away(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 1) throw new ScriptException(c.Line, "away takes: away HOURS");
        float hours = c.Float(0);
        if (hours < 0) throw new ScriptException(c.Line, "away needs a non-negative number of hours");
        var back = TimeSpan.FromHours(hours);
        StoredDate.Write(OfflineIncome.SaveDataTimeKey, OfflineIncome.SaveDataTime - back);
        if (Prefs.HasKey(StatsManager.DailyBonusTimeKey))
            StoredDate.Write(StatsManager.DailyBonusTimeKey, StoredDate.Read(StatsManager.DailyBonusTimeKey) - back);
        yield break;
    }
}
