using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Truth;

/// <summary>
/// The main screens at the smallest window the game allows, a common one and a large one: every control the
/// player can press lies inside the window, and no two of them overlap (one would take the other's presses).
/// </summary>
public class LayoutAtWindowSizesTests
{
    public static TheoryData<int, int, Page> Cases()
    {
        var d = new TheoryData<int, int, Page>();
        foreach (var (w, h) in new[] { (960, 540), (1280, 720), (1920, 1080), (1280, 960), (1024, 768), (2560, 1080) })
            foreach (var p in new[] { Page.Main, Page.Mission, Page.Leaderboard, Page.Menu, Page.Thermal, Page.DailyBonus, Page.Stats, Page.Pack, Page.Lootbox, Page.LevelProgress })
                d.Add(w, h, p);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Controls_lie_inside_the_window_and_apart(int width, int height, Page page)
    {
        using var f = MenuFixture.Open(before: () =>
        {
            Screen.SetWindowSize(width, height, false);
            UiSystem.ScreenSize = new System.Numerics.Vector2(width, height);
            // No rate-us question over the page: it covers the page on purpose.
            Prefs.SetInt(MainMenuController.RateUsCounterKey, 50);
        }, frames: 5);
        f.Menu.OpenScreen(page);
        f.Seconds(1f);

        var controls = SceneObject.FindObjectsOfType<Selectable>()
            .Where(s => s.isActiveAndEnabled && s.interactable)
            .Select(s => (name: Path(s.transform), rect: Visible(s.transform), t: s.transform))
            .Where(c => c.rect.width > 0.5f && c.rect.height > 0.5f)
            .ToList();
        Assert.NotEmpty(controls);
        var faults = new List<string>();
        foreach (var c in controls)
            if (c.rect.xMin < -0.5f || c.rect.yMin < -0.5f || c.rect.xMax > width + 0.5f || c.rect.yMax > height + 0.5f)
                faults.Add($"outside: {c.name} {c.rect}");
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, b) = (controls[i], controls[j]);
                // A control inside another (a slot's button in a scrolled row) is one control to the player.
                if (a.t.IsChildOf(b.t) || b.t.IsChildOf(a.t)) continue;
                float ox = Math.Min(a.rect.xMax, b.rect.xMax) - Math.Max(a.rect.xMin, b.rect.xMin);
                float oy = Math.Min(a.rect.yMax, b.rect.yMax) - Math.Max(a.rect.yMin, b.rect.yMin);
                if (ox > 1f && oy > 1f) faults.Add($"overlap: {a.name} {a.rect} / {b.name} {b.rect}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The part of a control a player can reach: its rect cut by every mask above it (a scrolled list's rows).</summary>
    static RectF Visible(Transform t)
    {
        var r = ((RectTransform)t).GetScreenRect();
        for (var p = t.parent; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<RectMask2D>() == null) continue;
            var m = ((RectTransform)p).GetScreenRect();
            float x0 = Math.Max(r.xMin, m.xMin), y0 = Math.Max(r.yMin, m.yMin);
            float x1 = Math.Min(r.xMax, m.xMax), y1 = Math.Min(r.yMax, m.yMax);
            r = new RectF(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
        return r;
    }

    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
