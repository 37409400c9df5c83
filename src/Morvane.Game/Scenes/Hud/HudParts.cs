using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>Fills the zoom slider's track from the unzoomed end up to the handle, so the bar shows how far the scope is zoomed.</summary>
public sealed class ZoomGauge : Behaviour
{
    public Slider? slider;
    public RectTransform? fill;

    protected override void LateUpdate()
    {
        if (slider == null || fill == null) return;
        float zoomed = 1f - slider.normalizedValue;
        var max = new Vector2(1f, zoomed);
        if (fill.anchorMax != max) fill.anchorMax = max;
    }
}

/// <summary>Hides its graphics while another object is shown (the hip crosshair while the scope overlay is up).</summary>
public sealed class HideWhileShown : Behaviour
{
    public GameObject? other;
    Graphic[] graphics = [];

    protected override void Start() => graphics = GetComponentsInChildren<Graphic>(includeInactive: true);

    protected override void LateUpdate()
    {
        bool show = other == null || !other.activeInHierarchy;
        foreach (var g in graphics) if (g != null && g.enabled != show) g.enabled = show;
    }
}

/// <summary>The shield effect's timer: a raised shield fills the shield bar, which then drains in game seconds.</summary>
public sealed class ShieldDrain : Behaviour
{
    public Slider? shieldSlider;

    protected override void OnEnable()
    {
        if (shieldSlider != null) shieldSlider.value = shieldSlider.maxValue;
    }

    protected override void Update()
    {
        if (shieldSlider != null && shieldSlider.value > 0f) shieldSlider.value -= Time.deltaTime;
    }
}

/// <summary>
/// The end panel shown by the outcome check until the full mission-end screen exists: success or failure
/// (decided from the complete flag when shown, so "complete" wins), and the way home or into the next hunt.
/// </summary>
public sealed class MissionResultPanel : Behaviour
{
    public const string SuccessTitle = "MISSION SUCCESS";
    public const string FailureTitle = "MISSION FAILED";

    /// <summary>A label of the hunt's own tables (Content/strings/hud.&lt;code&gt;.txt) in the chosen language.</summary>
    public static string Label(string term)
    {
        MenuStrings.EnsureTable("hud", "hud.result.success", useChosenLanguage: true);
        return Localization.Get(term);
    }

    public GameSceneController? hud;
    public Text? title, detail, nextLabel;
    public Image? badge;

    /// <summary>Whether the panel opened on a success.</summary>
    public bool isCompleted { get; private set; }

    protected override void OnEnable()
    {
        isCompleted = hud != null && hud.isLevelComplete;
        if (title != null)
        {
            title.text = Label(isCompleted ? "hud.result.success" : "hud.result.failed");
            title.color = isCompleted ? Art.ArtPalette.Amber : Art.ArtPalette.DangerLight;
        }
        if (detail != null) detail.text = Label(isCompleted ? "hud.result.excellent" : "hud.result.over");
        if (nextLabel != null) nextLabel.text = isCompleted ? Label("hud.result.next") : MenuStrings.Get("truth.hud.tryagain");
        if (badge != null)
        {
            badge.sprite = HudArt.Icon(isCompleted ? "Trophy" : "Close", 128, isCompleted ? Art.ArtPalette.Amber : Art.ArtPalette.DangerLight);
        }
        if (hud != null)
        {
            hud.ZoomOff();
            if (hud.UIHud != null) hud.UIHud.SetActive(false);
        }
    }
}
