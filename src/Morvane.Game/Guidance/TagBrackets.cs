using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The "target tagged" brackets: drawn round the tagged animal where it stands on screen (the box of its hit
/// zones), only while the tag holds. While the crosshair is on the animal they are amber and say the target is
/// tagged; once the crosshair has drifted onto scenery (the tag holds, but a shot would miss) they dim and say so.
/// Lives on the HUD controller's tag marker, which the tag shows and hides.
/// </summary>
public sealed class TagBrackets : Behaviour
{
    /// <summary>Space between the animal's box and the brackets, and the smallest box drawn, in HUD units.</summary>
    public const float Padding = 14f, MinSize = 56f;

    /// <summary>Everything drawn: hidden while there is nothing to frame.</summary>
    public GameObject? frame;
    public Text? label;
    public List<Image> corners = [];

    Enemy? framed;
    List<Collider> zones = [];

    /// <summary>The brackets are on screen this frame.</summary>
    public bool Framing => frame != null && frame.activeSelf;
    /// <summary>The crosshair is on the tagged animal: a shot now hits.</summary>
    public bool OnTarget { get; private set; }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        var rect = transform as RectTransform;
        var layer = rect?.parentRect;
        var player = GameController.Instance.Player();
        var enemy = player?.TaggedEnemy;
        var cam = ScreenProjection.ViewCamera();
        bool show = false;
        if (rect != null && layer != null && cam != null && enemy != null && enemy.IsAlive)
        {
            if (!ReferenceEquals(enemy, framed))
            {
                framed = enemy;
                zones = [.. enemy.GetComponentsInChildren<Collider>()];
            }
            if (ScreenProjection.Bounds(cam, layer, zones, out var min, out var max))
            {
                var size = Vector2.Max(max - min + new Vector2(2f * Padding), new Vector2(MinSize));
                var centre = (min + max) * 0.5f;
                rect.anchorMin = rect.anchorMax = Vector2.Zero;
                rect.pivot = new Vector2(0.5f, 0.5f);
                rect.anchoredPosition = centre;
                rect.sizeDelta = size;
                show = true;
            }
        }
        OnTarget = show && player!.IsActionCamera;
        if (frame != null && frame.activeSelf != show) frame.SetActive(show);
        if (!show) return;
        var tint = OnTarget ? Comfort.Colors.Tag : Color.white.WithAlpha(0.6f);
        foreach (var c in corners) if (c != null) c.color = tint;
        if (label != null)
        {
            label.text = GuidanceStrings.Get(OnTarget ? GuidanceStrings.TagOn : GuidanceStrings.TagOff);
            label.color = tint;
        }
    }
}

/// <summary>
/// The first-play fire hint: its words follow the tag, so it never invites a shot that would miss. "Fire now"
/// only while the crosshair is on the tagged animal; otherwise it asks to aim at the marked animal. Gone once the
/// first hunting shot has been taken.
/// </summary>
public sealed class FireHint : Behaviour
{
    public Text? label;
    Graphic[] graphics = [];

    /// <summary>The hint invites the shot this frame.</summary>
    public bool SaysFire { get; private set; }
    public bool Visible { get; private set; }

    bool storyLevel;

    protected override void Start()
    {
        graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        storyLevel = StoryHints.InStoryLevel();
    }

    protected override void LateUpdate()
    {
        var player = GameController.Instance.Player();
        SaysFire = player != null && player.TaggedEnemy != null && player.IsActionCamera;
        Visible = GameSceneController.IsFirstPlay;
        foreach (var g in graphics) if (g != null && g.enabled != Visible) g.enabled = Visible;
        if (label != null) label.text = GuidanceStrings.Get(SaysFire ? GuidanceStrings.HintFire : StoryHints.Term(GuidanceStrings.HintAim, storyLevel));
    }
}
