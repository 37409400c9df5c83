using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// An animated progress row: a title, a bar and its share in percent. Animated, the bar grows from empty to
/// <c>min</c> ÷ <c>max</c> over one second of frame time, whatever the frame rate.
/// </summary>
public sealed class ProgressUI : Behaviour
{
    public Text? title, count;
    public Image? filler;
    Coroutine? running;

    /// <summary>The share shown now (0 to 1).</summary>
    public float Shown => filler?.fillAmount ?? 0f;

    public void Show(float min, float max, string title)
    {
        if (this.title != null) this.title.text = title;
        Show(min, max, true);
    }

    public void Show(float min, float max)
    {
        Stop();
        Set(Share(min, max), percent: false);
    }

    public void Show(float min, float max, bool IsAnimate)
    {
        if (!IsAnimate) { Show(min, max); return; }
        Stop();
        if (!gameObject.activeInHierarchy) { Set(Share(min, max), percent: true); return; }
        running = StartCoroutine(Fill(min, max));
    }

    IEnumerator Fill(float min, float max)
    {
        float t = 0f;
        Set(0f, percent: true);
        while (t < 1f)
        {
            yield return null;
            t += Time.deltaTime;
            Set(t >= 1f ? Share(min, max) : Share(MathX.Lerp(0f, min, t), max), percent: true);
        }
        running = null;
    }

    void Stop()
    {
        if (running != null) StopCoroutine(running);
        running = null;
    }

    // A full scale of zero (or a damaged value) reads as empty, never as a division by zero.
    static float Share(float min, float max) => max > 0f && float.IsFinite(min) ? Math.Clamp(min / max, 0f, 1f) : 0f;

    void Set(float share, bool percent)
    {
        if (filler != null) filler.fillAmount = share;
        if (count != null) count.text = (share * 100f).ToString("00", CultureInfo.InvariantCulture) + (percent ? "%" : "");
    }
}
