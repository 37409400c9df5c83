using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Captions for the sounds that carry meaning (a shot fired at the player, an animal that bolts, an empty
/// magazine), shown low on the screen for a few seconds when the player turned subtitles on.
/// </summary>
public sealed class Subtitles : Behaviour
{
    public const int SortingOrder = 950;
    public const float ShowSeconds = 2.5f;

    public Text? label;
    public GameObject? box;
    float until;

    static readonly StaticSlot<Subtitles?> live = new();

    /// <summary>The caption of <paramref name="term"/> (a "services.cue.*" string), when subtitles are on.</summary>
    public static void Say(string term)
    {
        if (!Comfort.Subtitles) return;
        var s = live.Value;
        if (s == null || !s) s = live.Value = Build();
        s.Show(term);
    }

    /// <summary>The caption showing now, or null (for tests and scripts).</summary>
    public static string? Showing => live.Value is { } s && s && s.box != null && s.box.activeSelf ? s.label?.text : null;

    void Show(string term)
    {
        if (label != null) label.text = "[" + ServiceStrings.Get(term) + "]";
        box?.SetActive(true);
        until = Time.unscaledTime + ShowSeconds;
    }

    protected override void Update()
    {
        if (box != null && box.activeSelf && Time.unscaledTime >= until) box.SetActive(false);
    }

    static Subtitles Build()
    {
        var canvas = Canvas.Create("SubtitlesCanvas", SortingOrder);
        var root = canvas.rectTransform;
        var s = canvas.gameObject.AddComponent<Subtitles>();
        var box = UiKit.Rect("Caption", root, new Vector2(0.5f, 0f), new Vector2(620f, 44f), new Vector2(0f, 150f));
        UiKit.Panel(box, new Color(0f, 0f, 0f, 0.72f), 12f);
        var text = UiKit.Label(UiKit.Stretched("Text", box), "", 22, Color.white, OverlayKit.Look, TextAnchor.MiddleCenter, bold: true);
        s.label = text;
        s.box = box.gameObject;
        box.gameObject.SetActive(false);
        return s;
    }
}
