using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The loading overlay shown over every scene change: a bar and "Loading..." with the percentage.
/// The ad manager makes one from its template per load on its own canvas, which outlives the scene switch;
/// it shows the full bar over the new scene for a frame, then lets go of presses and removes itself.
/// </summary>
public sealed class Loading : Behaviour
{
    public Image? loadingSlider;
    public Text? loadingText;
    /// <summary>A line under the bar, filled in the player's language when a load starts.</summary>
    public Text? hintText;

    /// <summary>The operation being shown, once a load has started.</summary>
    public AsyncOperation? operation { get; private set; }

    /// <summary>"Loading..." followed by the whole percentage and "%", culture-independent.</summary>
    public static string ProgressText(float fraction)
        => ServiceStrings.Get("loading.prefix") + ((int)MathF.Floor(Math.Clamp(fraction, 0f, 1f) * 100f + 1e-3f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Share of the load done: the engine's progress stops at 0.9 until the scene activates, so 0.9 counts as full.</summary>
    public static float Fraction(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    public void LoadNextLevel(int sceneIndex) => StartCoroutine(Load(() => SceneManager.LoadSceneAsync(sceneIndex)));

    public void LoadNextLevel(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        StartCoroutine(Load(() => SceneManager.LoadSceneAsync(sceneName)));
    }

    IEnumerator Load(Func<AsyncOperation> begin)
    {
        if (hintText != null) hintText.text = ServiceStrings.Get("loading.hint");
        Show(0f);
        operation = begin();
        while (!operation.isDone)
        {
            Show(Fraction(operation.progress));
            yield return null;
        }
        Show(1f);
        // The new scene is up: from now on presses go to it, even while the full bar is still drawn.
        // On a canvas that survives loads a veil left taking presses would swallow every tap for good.
        foreach (var g in GetComponentsInChildren<Graphic>(includeInactive: true)) g.raycastTarget = false;
        // One frame at 100 % over the new scene, so the player sees the load finish.
        yield return null;
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    void Show(float p)
    {
        if (loadingSlider != null) loadingSlider.fillAmount = p;
        if (loadingText != null) loadingText.text = ProgressText(p);
    }

    /// <summary>The overlay's built-in look: a dark veil, a centred card with the label, an amber bar and a hint.</summary>
    public static Loading CreateTemplate()
    {
        var root = GameObject.CreateTemplate<RectTransform>("Loading");
        var rt = (RectTransform)root.transform;
        rt.Stretch();
        var veil = root.AddComponent<Image>();
        veil.color = OverlayKit.Backdrop with { a = 0.9f };
        veil.raycastTarget = true;

        var card = OverlayKit.Card(rt, "Card", new Vector2(620f, 210f));
        var c = card.rectTransform;

        var text = OverlayKit.Label(c, "LoadingText", ProgressText(0f), 40, ArtPalette.Glyph, TextAnchor.UpperCenter, bold: true);
        text.rectTransform.Stretch(24f, 24f, 34f, 0f);

        var fill = OverlayKit.Bar(c, "LoadingSlider", new Vector2(540f, 16f), out var track);
        var tr = track.rectTransform;
        tr.anchorMin = tr.anchorMax = new Vector2(0.5f, 0.5f);
        tr.anchoredPosition = new Vector2(0f, -8f);

        var hint = OverlayKit.Label(c, "Hint", "", 18, ArtPalette.TextDim, TextAnchor.LowerCenter);
        hint.rectTransform.Stretch(24f, 24f, 0f, 28f);

        var loading = root.AddComponent<Loading>();
        loading.loadingSlider = fill;
        loading.loadingText = text;
        loading.hintText = hint;
        return loading;
    }
}
