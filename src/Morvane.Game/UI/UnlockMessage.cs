using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The sliding banner that announces something newly unlocked: a title, an icon and a line saying what kind of
/// unlock it is. Shown, it slides in from <see cref="endPositon"/> to where it was built, stays, slides back and
/// removes itself. It runs on real time, so it also leaves while a hunt is paused.
/// </summary>
public sealed class UnlockMessage : Behaviour
{
    public const float SlideSeconds = 0.5f;
    /// <summary>From the show to the start of the slide back (the slide in included).</summary>
    public const float StaySeconds = 4f;
    /// <summary>Out of sight before the banner removes itself.</summary>
    public const float AfterSeconds = 0.5f;
    public const float LifeSeconds = StaySeconds + SlideSeconds + AfterSeconds;
    public const float Height = 92f;

    /// <summary>The rest position out of sight (above the window for the built banner).</summary>
    public Vector2 endPositon;
    public Text? title;
    public Image? icon;
    public Text? messageType;

    Vector2 origin;
    float clock;
    bool running;

    /// <summary>Seconds since it was shown; negative while not shown.</summary>
    public float Age => running ? clock : -1f;

    /// <summary>
    /// A banner at the top centre of <paramref name="parent"/> (a canvas), hidden until shown: badge with the icon,
    /// the kind of unlock in amber over the title.
    /// </summary>
    public static UnlockMessage Create(RectTransform parent, string name = "UnlockMessage")
    {
        var card = MenuKit.Rect(name, parent, new Vector2(0.5f, 1f), new Vector2(520f, Height), new Vector2(0f, -16f), new Vector2(0.5f, 1f));
        var m = card.gameObject.AddComponent<UnlockMessage>();
        var bg = MenuKit.Panel(card, MenuKit.PanelDeep with { a = 0.97f }, 22f, edge: MenuKit.Amber.WithAlpha(0.8f));
        bg.raycastTarget = false;
        var badge = MenuKit.Rect("Badge", card, new Vector2(0f, 0.5f), new Vector2(68f, 68f), new Vector2(14f, 0f));
        MenuKit.Panel(badge, MenuKit.Amber, 34f).raycastTarget = false;
        m.icon = MenuKit.Image(MenuKit.Rect("Icon", badge, new Vector2(0.5f, 0.5f), new Vector2(42f, 42f), Vector2.Zero), null);
        m.messageType = MenuKit.Label(MenuKit.Rect("Type", card, new Vector2(0f, 1f), new Vector2(410f, 30f), new Vector2(96f, -12f)), "", 17, MenuKit.Amber, TextAnchor.MiddleLeft, bold: true);
        m.title = MenuKit.Label(MenuKit.Rect("Title", card, new Vector2(0f, 0f), new Vector2(410f, 44f), new Vector2(96f, 10f)), "", 28, MenuKit.Text, TextAnchor.MiddleLeft, bold: true);
        m.title.resizeTextForBestFit = true;
        m.title.resizeTextMinSize = 16;
        m.title.resizeTextMaxSize = 28;
        m.origin = card.anchoredPosition;
        m.endPositon = new Vector2(0f, Height + 20f);
        card.gameObject.SetActive(false);
        return m;
    }

    /// <summary>Fills the banner and runs it once: in, stay, out, gone. An icon name the set lacks leaves the badge empty.</summary>
    public void Show(string titleText, string iconName, string type)
    {
        if (title != null) title.text = titleText;
        if (messageType != null) messageType.text = type;
        if (icon != null)
        {
            icon.sprite = MenuKit.Icon(iconName, 96, MenuKit.Ink);
            icon.color = icon.sprite != null ? Color.white : Color.clear;
        }
        gameObject.SetActive(true);
        clock = 0f;
        running = true;
        Place(0f);
        SoundController.Instance?.PlaySound(SoundType.PopUp);
    }

    protected override void Update()
    {
        if (!running) return;
        clock += Time.unscaledDeltaTime;
        if (clock >= LifeSeconds)
        {
            running = false;
            Destroy(gameObject);
            return;
        }
        Place(Shown(clock));
    }

    /// <summary>How far in the banner is (0 at rest out of sight, 1 in place) at <paramref name="age"/> seconds after its show.</summary>
    public static float Shown(float age)
    {
        if (age < SlideSeconds) return Easing.Evaluate(Ease.InOutBack, age / SlideSeconds);
        if (age < StaySeconds) return 1f;
        if (age < StaySeconds + SlideSeconds) return 1f - Easing.Evaluate(Ease.InOutBack, (age - StaySeconds) / SlideSeconds);
        return 0f;
    }

    void Place(float shown)
    {
        if (transform is RectTransform rt) rt.anchoredPosition = endPositon + (origin - endPositon) * shown;
    }
}
