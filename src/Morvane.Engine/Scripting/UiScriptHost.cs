using System.Numerics;

namespace Morvane.Engine;

/// <summary>
/// Drives a world's UI for play scripts through the same routing real pointers take. The host supplies the
/// screenshot writer (headless runs pass one that only logs).
/// </summary>
public sealed class UiScriptHost(World world, Action<string>? screenshot = null) : IScriptHost
{
    public const int ScriptPointer = PointerEventData.MousePointerId;

    public Vector2? Find(ScriptSelector selector)
    {
        var go = FindObject(selector);
        if (go == null) return null;
        // A group without a graphic of its own is tapped at its centre; routing finds what lies there.
        return UiQuery.TapPoint(go) ?? (go.transform is RectTransform rt ? rt.GetScreenRect().center : null);
    }

    public string? TapMisses(ScriptSelector selector, Vector2 position)
    {
        var go = FindObject(selector);
        // A scene object outside the canvases is pressed in the 3D view, not through the UI.
        if (go == null || go.transform is not RectTransform) return null;
        return UiQuery.PressMisses(go, position);
    }

    public GameObject? FindObject(ScriptSelector selector)
    {
        world.Enter();
        if (selector.Kind == SelectorKind.Label && ScriptExtensions.For(world).TrySelector(selector.Value, out var named))
        {
            var found = named();
            return found != null && (found.GetComponent<RectTransform>() == null || ShowsSomething(found)) ? found : null;
        }
        var go = selector.Kind switch
        {
            SelectorKind.Label => UiQuery.FindByLabel(selector.Value),
            SelectorKind.Name => TopVisibleNamed(selector.Value) ?? ShownNamed(selector.Value) ?? GameObject.Find(selector.Value),
            SelectorKind.Path => UiQuery.FindByPath(selector.Value) ?? GameObject.Find(selector.Value),
            _ => UiQuery.FindByHandler(selector.Value),
        };
        if (go == null) return null;
        // Scene objects outside any canvas (a 3D target) count as visible when active.
        return go.GetComponent<RectTransform>() == null || ShowsSomething(go) ? go : null;
    }

    /// <summary>The top-most visible element of that name: a hidden namesake (a template, a closed panel) does not hide it.</summary>
    static GameObject? TopVisibleNamed(string name)
    {
        var visible = UiQuery.VisibleElements();
        for (int i = visible.Count - 1; i >= 0; i--)
            if (visible[i].name == name) return visible[i];
        return null;
    }

    /// <summary>An active object of that name that shows something, skipping hidden namesakes.</summary>
    GameObject? ShownNamed(string name)
    {
        var all = world.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || go.isTemplate || !go.activeInHierarchy || go.name != name) continue;
            if (go.transform is not RectTransform || ShowsSomething(go)) return go;
        }
        return null;
    }

    /// <summary>A UI group without a graphic of its own counts as visible when something inside it is.</summary>
    static bool ShowsSomething(GameObject go)
    {
        if (UiQuery.IsVisible(go)) return true;
        if (!go.activeInHierarchy) return false;
        foreach (var g in go.GetComponentsInChildren<Graphic>())
            if (UiQuery.IsVisible(g.gameObject)) return true;
        return false;
    }

    // The same path the window's mouse and keyboard take.
    public void PointerDown(Vector2 p) { InputFeed.PointerMove(p); InputFeed.ButtonDown(0, p); }
    public void PointerMove(Vector2 p) => InputFeed.PointerMove(p);
    public void PointerUp(Vector2 p) { InputFeed.PointerMove(p); InputFeed.ButtonUp(0, p); }

    public void Wheel(float delta) => InputFeed.Wheel(new Vector2(0, delta));

    public bool Key(string name, bool down)
    {
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || key == KeyCode.None) return false;
        if (down) InputFeed.KeyDown(key);
        else InputFeed.KeyUp(key);
        return true;
    }

    public IEnumerable<string> VisibleTexts()
    {
        world.Enter();
        foreach (var go in UiQuery.VisibleElements())
        {
            var t = go.GetComponent<Text>();
            if (t != null && t.enabled && !string.IsNullOrEmpty(t.text)) yield return t.text;
            var f = go.GetComponent<InputField>();
            if (f != null && !string.IsNullOrEmpty(f.text)) yield return f.text;
        }
    }

    public void Screenshot(string path)
    {
        if (screenshot != null) screenshot(path);
        else world.Log.Info($"script: screenshot {path} skipped (no window)");
    }
}
