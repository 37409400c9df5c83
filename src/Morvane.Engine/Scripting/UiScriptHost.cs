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
        return go == null ? null : UiQuery.TapPoint(go);
    }

    public GameObject? FindObject(ScriptSelector selector)
    {
        world.Enter();
        var go = selector.Kind switch
        {
            SelectorKind.Label => UiQuery.FindByLabel(selector.Value),
            SelectorKind.Name => UiQuery.FindByName(selector.Value) ?? GameObject.Find(selector.Value),
            SelectorKind.Path => UiQuery.FindByPath(selector.Value) ?? GameObject.Find(selector.Value),
            _ => UiQuery.FindByHandler(selector.Value),
        };
        if (go == null) return null;
        // Scene objects outside any canvas (a 3D target) count as visible when active.
        return go.GetComponent<RectTransform>() == null || UiQuery.IsVisible(go) ? go : null;
    }

    public void PointerDown(Vector2 p) { Input.State.mousePosition = p; Input.State.SetMouseButton(0, true); UiSystem.Current.PointerDown(ScriptPointer, p); }
    public void PointerMove(Vector2 p) { Input.State.mousePosition = p; UiSystem.Current.PointerMove(ScriptPointer, p); }
    public void PointerUp(Vector2 p) { Input.State.mousePosition = p; Input.State.SetMouseButton(0, false); UiSystem.Current.PointerUp(ScriptPointer, p); }

    public void Wheel(float delta)
    {
        Input.State.AddScroll(new Vector2(0, delta));
        UiSystem.Current.Scroll(Input.State.mousePosition, new Vector2(0, delta));
    }

    public bool Key(string name, bool down)
    {
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key)) return false;
        Input.State.SetKey(key, down);
        if (down) UiSystem.Current.Key(key);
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
