using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Play-script command for what the store sold: <c>expect-scope LEVEL MAGNIFICATION</c> checks, in a hunt, that
/// the drawn rifle's zoom track is at LEVEL with that magnification, that the zoom reaches the field of view
/// that magnification gives, and that the scope overlay shows the picture of that level.
/// </summary>
public static class StoreScripting
{
    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ScriptExtensions.For(world).Register("expect-scope", ExpectScope);
    }

    /// <summary>What the hunt has: zoom level and magnification of the drawn rifle, the zoom's reach, the scope picture shown.</summary>
    public static (int level, int magnification, float fov, int picture) Read()
    {
        var hub = GameController.Instance;
        var gun = StatsManager.Instance?.CurrentGun;
        float fov = KitUtil.Live(hub.setZoomXValueInstance)?.zoomXValue ?? float.NaN;
        int picture = -1;
        if (KitUtil.Live(hub.inputContol)?.scopeGroup is { } group)
            for (int i = 0; i < group.childCount; i++)
                if (group.GetChild(i).gameObject.activeSelf) { picture = i; break; }
        return (gun?.Zoom.Index ?? -1, gun?.Zoom.Value ?? 0, fov, picture);
    }

    static IEnumerator ExpectScope(ScriptCommand c, IScriptHost host)
    {
        _ = host;
        if (c.Args.Count != 2) throw new ScriptException(c.Line, "expect-scope takes: expect-scope LEVEL MAGNIFICATION");
        int level = c.Int(0), magnification = c.Int(1);
        var (l, m, fov, picture) = Read();
        float want = Weapon.ZoomFovAtOne / Math.Max(1, magnification);
        string seen = string.Create(CultureInfo.InvariantCulture, $"level {l}, x{m}, full zoom {fov:F2} degrees, scope picture {picture}");
        if (l != level || m != magnification || MathF.Abs(fov - want) > 0.01f || picture != level)
            throw new ScriptException(c.Line, string.Create(CultureInfo.InvariantCulture, $"expect-scope: wanted level {level}, x{magnification}, full zoom {want:F2} degrees, scope picture {level}; the hunt has {seen}"));
        Log.Info("expect-scope: " + seen);
        yield break;
    }
}
