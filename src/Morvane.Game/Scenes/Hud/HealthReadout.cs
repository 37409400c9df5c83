using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD's health read-out: the player's hit points, whole, redrawn only when they change (the texts for 0 to
/// 100 are made once), in the comfort palette's health colours (its low colour below 30), hidden in hunts where
/// nothing shoots back.
/// </summary>
public sealed class HealthReadout : Behaviour
{
    public const string LabelKey = "story.hud.health";
    public Text? value;
    public Image? bar;
    int shown = -1;
    static readonly string[] Numbers = [.. Enumerable.Range(0, 101).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The read-out as it reads for <paramref name="hitPoints"/>: whole points, 0 to 100 (more reads as the number).</summary>
    public static string Text(float hitPoints)
    {
        int hp = float.IsFinite(hitPoints) ? Math.Max(0, (int)MathF.Ceiling(hitPoints - 1e-3f)) : 0;
        return hp <= 100 ? Numbers[hp] : hp.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Below this many points the read-out takes the palette's low colour.</summary>
    public const int LowHitPoints = 30;

    /// <summary>The number's and the bar's colours for <paramref name="whole"/> points in <paramref name="palette"/>.</summary>
    public static (Color text, Color bar) Colours(int whole, ComfortColors palette) =>
        whole < LowHitPoints ? (palette.HealthLow, palette.HealthLow) : (HudArt.Glyph, palette.Health);

    protected override void OnEnable()
    {
        Comfort.Changed += Redraw;
        Redraw();
    }

    protected override void OnDisable() => Comfort.Changed -= Redraw;

    // A palette chosen mid-hunt shows at once, not at the next hit.
    void Redraw() => shown = -1;

    protected override void Start()
    {
        // Animals never shoot back: the hunting campaign plays without it.
        if (StatsManager.Instance is { } stats && stats.CurrentMissionNo == HuntLevels.HuntingMission) gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var player = GameController.Instance.Player();
        if (player == null || value == null) return;
        float hp = player.hitPoints;
        int whole = float.IsFinite(hp) ? Math.Max(0, (int)MathF.Ceiling(hp - 1e-3f)) : 0;
        if (whole == shown) return;
        shown = whole;
        value.text = Text(hp);
        var (text, fill) = Colours(whole, Comfort.Colors);
        value.color = text;
        if (bar != null)
        {
            bar.fillAmount = Math.Clamp(hp / MathF.Max(1f, player.maximumHitPoints), 0f, 1f);
            bar.color = fill;
        }
    }
}
