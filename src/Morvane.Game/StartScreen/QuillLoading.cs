using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A stand-alone loading bar: when shown it loads "Gameplay" and, every half second until the load is done,
/// sets the fill to the share of the load and the label to that share in percent. The engine's progress
/// stops at 0.9 until the scene activates, so 0.9 counts as full.
/// </summary>
public sealed class QuillLoading : Behaviour
{
    public const string SceneName = GameplayScene.SceneName;
    public const float RefreshSeconds = 0.5f;

    public Image? filler;
    public Text? LoadingText;

    public AsyncOperation? operation { get; private set; }

    /// <summary>The share of the load, 0 to 1, from the engine's progress.</summary>
    public static float Fill(float progress) => Math.Clamp(float.IsFinite(progress) ? progress / 0.9f : 0f, 0f, 1f);

    public static string PercentText(float fill) => ((int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnEnable()
    {
        if (operation != null && !operation.isDone) return;
        operation = SceneManager.LoadSceneAsync(SceneName);
        StartCoroutine(Follow(operation));
    }

    IEnumerator Follow(AsyncOperation op)
    {
        var wait = new WaitForSecondsRealtime(RefreshSeconds);
        while (!op.isDone)
        {
            Show(Fill(op.progress));
            yield return wait;
        }
        Show(1f);
    }

    void Show(float fill)
    {
        if (filler != null) filler.fillAmount = fill;
        if (LoadingText != null) LoadingText.text = PercentText(fill);
    }
}
