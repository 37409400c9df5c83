using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The hunting level and its experience bar on the player card. After a level-up in the field the level
/// pops once when the player is back at camp (the profile leaves the "M Levelup" notice for it).
/// </summary>
public sealed class PlayerLevelStrip : Behaviour
{
    public Text? levelText;
    public Image? xpFill;

    /// <summary>True after the last showing found a level-up waiting.</summary>
    public bool ShowedLevelUp { get; private set; }

    protected override void OnEnable()
    {
        var profile = PlayerProfileManager.instance;
        int level = profile?.playerLevel ?? Prefs.GetInt(PlayerProfile.LevelKey, 1);
        int xp = profile?.playerXP ?? Prefs.GetInt(PlayerProfile.XpKey);
        int need = profile?.playerProfile?.GetRequiredXP(level) ?? 0;
        if (levelText != null) levelText.text = MenuStrings.Format("menu.level.short", level.ToString(CultureInfo.InvariantCulture));
        float fill = need > 0 ? Math.Clamp(xp / (float)need, 0f, 1f) : 0f;
        if (xpFill != null)
        {
            // The bar fills up from empty, so progress reads as progress.
            xpFill.fillAmount = 0f;
            xpFill.DoFillAmount(fill, 0.8f).SetEase(Ease.OutCubic).SetDelay(0.2f);
        }
        ShowedLevelUp = Prefs.GetInt(PlayerProfileManager.LevelUpNoticeKey) == 1;
        if (!ShowedLevelUp) return;
        Prefs.SetInt(PlayerProfileManager.LevelUpNoticeKey, 0);
        if (levelText != null)
        {
            levelText.color = ArtPaletteLevelUp;
            levelText.transform.DoPunchScale(new Vector3(0.6f, 0.6f, 0f), 0.9f).SetDelay(0.4f);
            SoundController.Instance?.PlaySound(SoundType.Achievements);
        }
    }

    static readonly Color ArtPaletteLevelUp = Art.ArtPalette.AmberLight;
}
