using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A full-screen colour fade: up to <see cref="fadeColor"/> over <see cref="fadeSpeed"/> seconds, held for
/// <see cref="delayTime"/>, then back to clear; the image stays shown, fully transparent, afterwards. The fade
/// runs on real time, so it also plays through slow motion and a paused game.
/// </summary>
public sealed class ScreenFader : Behaviour
{
    static readonly StaticSlot<ScreenFader?> instance = new();

    /// <summary>The registered fader, or the first one found in the loaded scenes.</summary>
    public static ScreenFader? Instance
    {
        get
        {
            var i = instance.Value;
            if (i is not null && !i.IsDestroyed) return i;
            i = FindObjectOfType<ScreenFader>();
            instance.Value = i;
            return i;
        }
    }

    public Image? fadeImage;
    /// <summary>Seconds each half of the fade takes.</summary>
    public float fadeSpeed = 1f;
    /// <summary>Seconds held at full colour.</summary>
    public float delayTime;
    public Color fadeColor = Color.black;
    /// <summary>Recorded from the last <see cref="Fade"/>; the fade itself is the same either way.</summary>
    public bool isFadeIn;

    Coroutine? running;

    /// <summary>The current alpha of the fade image.</summary>
    public float alpha { get; private set; }
    public bool IsFading => running is { isRunning: true };

    protected override void Awake()
    {
        instance.Value = this;
        fadeImage ??= GetComponent<Image>();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    public void Fade(bool fadeIn)
    {
        isFadeIn = fadeIn;
        if (fadeImage != null) fadeImage.gameObject.SetActive(true);
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        float step = fadeSpeed > 0f && float.IsFinite(fadeSpeed) ? fadeSpeed : 0f;
        SetAlpha(0f);
        while (alpha <= 1f)
        {
            // A zero or broken speed jumps straight to full colour instead of dividing by zero.
            SetAlpha(step > 0f ? alpha + Time.unscaledDeltaTime / step : 1.01f);
            if (alpha > 1f) break;
            yield return null;
        }
        if (delayTime > 0f) yield return new WaitForSecondsRealtime(delayTime);
        SetAlpha(1f);
        while (alpha >= 0f)
        {
            yield return null;
            SetAlpha(step > 0f ? alpha - Time.unscaledDeltaTime / step : -1f);
        }
        SetAlpha(0f);
        running = null;
    }

    void SetAlpha(float a)
    {
        alpha = a;
        if (fadeImage != null) fadeImage.color = fadeColor.WithAlpha(Math.Clamp(a, 0f, 1f));
    }
}
