using System.Numerics;

namespace Morvane.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one window pixel times <see cref="Canvas.constantScale"/>.</summary>
    ConstantPixelSize,
    /// <summary>Units scale from <see cref="Canvas.referenceResolution"/>, blending width and height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Root of a tree of UI rects drawn over the 3D view. Its rect always covers the window; its units are
/// reference pixels (1280x720 by default) scaled to the window the host reports through <see cref="UiSystem.ScreenSize"/>.
/// Canvases draw in ascending <see cref="sortingOrder"/>, later-enabled on top among equals.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public int sortingOrder;
    /// <summary>A nested canvas with this set draws and hit-tests as its own layer at its own sorting order.</summary>
    public bool overrideSorting;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280f, 720f);
    /// <summary>0 follows the width, 1 the height; blended in log space so doubling either axis counts the same.</summary>
    public float matchWidthOrHeight = 0.5f;
    public float constantScale = 1f;

    [NonSerializedCopy] internal int registration;

    /// <summary>Creates a root object with a rect and a canvas.</summary>
    public static Canvas Create(string name, int sortingOrder = 0, Transform? parent = null)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{name}' needs a RectTransform: create its object with GameObject.Create<RectTransform>.");

    /// <summary>A canvas not under another rect: it covers the window and sets the scale.</summary>
    public bool isRootCanvas => transform is RectTransform rt && rt.parent is not RectTransform;

    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var t = transform.parent; t is RectTransform; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) top = c;
            return top;
        }
    }

    /// <summary>The smallest layout, in canvas units, that the player's interface size may not squeeze below.</summary>
    public static readonly Vector2 MinimumCanvas = new(960f, 540f);

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas) return rootCanvas == this ? 1f : rootCanvas.scaleFactor;
            return ScaleFor(UiSystem.ScreenSize);
        }
    }

    /// <summary>The scale this canvas uses for a window of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScale > 0 ? constantScale : 1f;
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float fit = MathF.Pow(2f, lw + (lh - lw) * m);
        float user = World.CurrentOrNull != null ? UiSystem.UserScale : 1f;
        if (user == 1f) return fit;
        // Bigger never squeezes the layout under its smallest size; smaller always may.
        float most = MathF.Min(screen.X / MinimumCanvas.X, screen.Y / MinimumCanvas.Y);
        return user > 1f ? MathF.Max(fit, MathF.Min(fit * user, most)) : fit * user;
    }

    /// <summary>The canvas rect's size in canvas units: the window divided by the scale.</summary>
    public Vector2 canvasSize
    {
        get
        {
            var s = UiSystem.ScreenSize;
            return s / ScaleFor(s);
        }
    }

    internal Matrix4x4 RootMatrix()
    {
        var screen = UiSystem.ScreenSize;
        float k = ScaleFor(screen);
        var p = ((RectTransform)transform).pivot;
        return Matrix4x4.CreateScale(k, k, 1f) * Matrix4x4.CreateTranslation(new Vector3(p * screen, 0));
    }

    protected internal override void OnEnable()
    {
        UiSystem.Current.RegisterCanvas(this);
        DriveRootTransform();
    }

    /// <summary>
    /// Keeps a top-level canvas's transform in window pixel space (origin bottom-left, Y up, scaled by the
    /// canvas scale), so world positions of UI elements are window pixels as game code expects.
    /// </summary>
    internal void DriveRootTransform()
    {
        if (!isRootCanvas || transform.parent != null) return;
        var screen = UiSystem.ScreenSize;
        float k = ScaleFor(screen);
        var p = ((RectTransform)transform).pivot;
        var pos = new Vector3(p * screen, 0);
        var scale = new Vector3(k, k, 1f);
        if (transform.localPosition != pos) transform.localPosition = pos;
        if (transform.localScale != scale) transform.localScale = scale;
        if (transform.localRotation != Quaternion.Identity) transform.localRotation = Quaternion.Identity;
    }
    protected internal override void OnDisable() => UiSystem.Current.UnregisterCanvas(this);

    /// <summary>Runs layout and rect updates now, as the UI pass at the end of a frame would.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current.UpdateLayout();
}

/// <summary>Fades and blocks a whole subtree: alpha multiplies down, interactable and blocksRaycasts switch it off.</summary>
public sealed class CanvasGroup : Behaviour
{
    float alpha_ = 1f;
    public float alpha { get => alpha_; set => alpha_ = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Stops the groups above from affecting this subtree.</summary>
    public bool ignoreParentGroups;
}
