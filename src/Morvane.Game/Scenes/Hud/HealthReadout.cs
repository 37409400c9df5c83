using Morvane.Art;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD's health read-out: the player's hit points, whole, redrawn only when they change (the texts for 0 to
/// 100 are made once), red below 30, hidden in hunts where nothing shoots back.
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
        value.color = whole < 30 ? ArtPalette.Danger : HudArt.Glyph;
        if (bar != null)
        {
            bar.fillAmount = Math.Clamp(hp / MathF.Max(1f, player.maximumHitPoints), 0f, 1f);
            bar.color = whole < 30 ? ArtPalette.Danger : HudArt.Amber;
        }
    }
}
