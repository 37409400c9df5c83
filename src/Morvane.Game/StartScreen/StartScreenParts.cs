using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The painted backdrop's slow drift: each layer sways sideways by its own amount over a long period, the
/// nearer the more, so the valley breathes without anything asking for attention. Real time, so a paused
/// clock never freezes it.
/// </summary>
public sealed class StartBackdrop : Behaviour
{
    public List<RectTransform> layers = [];
    /// <summary>Sideways sway of each layer in canvas units, in the order of <see cref="layers"/>.</summary>
    public List<float> amplitudes = [];
    public float period = 48f;
    float clock;

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        float s = MathF.Sin(clock * MathF.Tau / MathF.Max(1f, period));
        for (int i = 0; i < layers.Count && i < amplitudes.Count; i++)
        {
            var l = layers[i];
            if (l == null) continue;
            l.anchoredPosition = new Vector2(amplitudes[i] * s, 0f);
        }
    }
}

/// <summary>Turns the spinner by stepping through its painted frames.</summary>
public sealed class StartSpinner : Behaviour
{
    public RawImage? image;
    public Texture2D[] frames = [];
    public float framesPerSecond = 14f;
    float clock;

    protected override void OnEnable()
    {
        clock = 0f;
        Show();
    }

    protected override void Update()
    {
        clock += Time.unscaledDeltaTime;
        Show();
    }

    void Show()
    {
        if (image == null || frames.Length == 0) return;
        int i = (int)(clock * framesPerSecond) % frames.Length;
        image.texture = frames[i];
    }
}

/// <summary>An endless bar: a short bright segment runs along the track while the length of the wait is unknown.</summary>
public sealed class StartProgressBar : Behaviour
{
    public RectTransform? segment;
    public float trackWidth = 320f;
    public float secondsPerRun = 1.4f;
    float clock;

    protected override void OnEnable() => clock = 0f;

    protected override void Update()
    {
        if (segment == null) return;
        clock += Time.unscaledDeltaTime;
        float t = clock / MathF.Max(0.1f, secondsPerRun) % 1f;
        // Ease in and out so the segment glides rather than ticks.
        float e = t * t * (3f - 2f * t);
        float w = segment.sizeDelta.X;
        segment.anchoredPosition = new Vector2(-w + e * (trackWidth + w), 0f);
    }
}

/// <summary>
/// A start-screen label that reads its line from <see cref="StartStrings"/> when shown and whenever the
/// language changes: the scene is built before the player's settings are loaded.
/// </summary>
public sealed class StartLabel : Behaviour
{
    public string key = "";
    [NonSerializedCopy] Action? handler;

    protected override void OnEnable()
    {
        handler ??= Refresh;
        Localization.LanguageChanged += handler;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (handler != null) Localization.LanguageChanged -= handler;
    }

    public void Refresh()
    {
        if (key.Length == 0) return;
        if (GetComponent<Text>() is { } t) t.text = StartStrings.Get(key);
    }
}
