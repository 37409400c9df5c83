using System.Numerics;
using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The short banner that slides down from the top when an achievement is completed, over the menu or the hunt.
/// It runs on real time, so it still leaves while the game is paused or in slow motion; unlocks that come
/// together show one after the other.
/// </summary>
public sealed class UnlockBanner : Behaviour
{
    /// <summary>Above the hunt's panels, below the ad overlays.</summary>
    public const int SortingOrder = 900;
    public const float SlideSeconds = 0.35f;
    public const float HoldSeconds = 2.6f;
    const float Height = 92f;
    const float Top = 16f;

    public RectTransform? card;
    public Text? titleText;
    public Text? captionText;
    public Image? icon;

    readonly Queue<(string title, string icon, string caption)> waiting = new();
    float clock;
    bool showing;

    /// <summary>The title shown now, or null when the banner is away.</summary>
    public string? Showing => showing ? titleText?.text : null;

    /// <summary>Builds the banner on its own canvas under <paramref name="parent"/> (the persistent manager).</summary>
    public static UnlockBanner Create(Transform parent)
    {
        var canvas = Canvas.Create("AchievementBanner", SortingOrder, parent);
        var root = canvas.rectTransform;
        var b = canvas.gameObject.AddComponent<UnlockBanner>();
        var card = MenuKit.Rect("Card", root, new Vector2(0.5f, 1f), new Vector2(520f, Height), new Vector2(0f, Height + 20f), new Vector2(0.5f, 1f));
        var bg = MenuKit.Panel(card, MenuKit.PanelDeep with { a = 0.97f }, 22f, edge: MenuKit.Amber.WithAlpha(0.8f));
        bg.raycastTarget = false;
        var badge = MenuKit.Rect("Badge", card, new Vector2(0f, 0.5f), new Vector2(68f, 68f), new Vector2(14f, 0f));
        MenuKit.Panel(badge, MenuKit.Amber, 34f).raycastTarget = false;
        b.icon = MenuKit.Image(MenuKit.Rect("Icon", badge, new Vector2(0.5f, 0.5f), new Vector2(42f, 42f), Vector2.Zero), null);
        b.captionText = MenuKit.Label(MenuKit.Rect("Caption", card, new Vector2(0f, 1f), new Vector2(410f, 30f), new Vector2(96f, -12f)), "", 17, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        b.titleText = MenuKit.Label(MenuKit.Rect("Title", card, new Vector2(0f, 0f), new Vector2(410f, 44f), new Vector2(96f, 10f)), "", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        b.titleText.resizeTextForBestFit = true;
        b.titleText.resizeTextMinSize = 16;
        b.titleText.resizeTextMaxSize = 28;
        b.card = card;
        card.gameObject.SetActive(false);
        return b;
    }

    public void Show(string title, string iconName, string caption)
    {
        waiting.Enqueue((title, iconName, caption));
        if (!showing) Next();
    }

    void Next()
    {
        if (card == null || !waiting.TryDequeue(out var e))
        {
            showing = false;
            if (card != null) card.gameObject.SetActive(false);
            return;
        }
        showing = true;
        clock = 0f;
        if (titleText != null) titleText.text = e.title;
        if (captionText != null) captionText.text = e.caption;
        if (icon != null)
        {
            icon.sprite = MenuKit.Icon(e.icon, 96, MenuKit.Ink);
            icon.color = icon.sprite != null ? Color.white : Color.clear;
        }
        card.gameObject.SetActive(true);
        Place(0f);
        SoundController.Instance?.PlaySound(SoundType.Achievements);
    }

    protected override void Update()
    {
        if (!showing) return;
        clock += Time.unscaledDeltaTime;
        float total = SlideSeconds * 2f + HoldSeconds;
        if (clock >= total)
        {
            Next();
            return;
        }
        float t = clock < SlideSeconds ? clock / SlideSeconds
            : clock < SlideSeconds + HoldSeconds ? 1f
            : 1f - (clock - SlideSeconds - HoldSeconds) / SlideSeconds;
        Place(MathX.SmoothStep(0f, 1f, t));
    }

    // 0 is hidden above the window, 1 fully in.
    void Place(float shown)
    {
        if (card == null) return;
        card.anchoredPosition = new Vector2(0f, (Height + 20f) * (1f - shown) - Top * shown);
    }
}
