using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The statistics page: who the hunter is (name, clan, flag, rank, level) and the record as numbers and shares:
/// kills against deaths and matches won against lost, each as a bar and two percentages.
/// </summary>
public sealed class PlayerStatsUI : Behaviour
{
    // "name" is the page's label for the hunter's name, not the object's.
    public new Text? name;
    public Text? clan, rank, playerKill, playerDeath, playerHeadshot, kill, killRatio, death, deathRatio;
    public Text? matchPlay, matchWin, matchWinRatio, matchLose, matchLoseRatio, level, headshot, cashtext, GoldText;
    public Image? avatar, flag, kdrFiller, wlrFiller, levelFiller;
    public StatsWeapon? currentWeapon, nextWeapon;

    /// <summary>The level the level bar fills at.</summary>
    public const float LevelBarTop = 30f;

    public StatsManager? Stats => StatsManager.Instance;

    protected override void OnEnable()
    {
        if (Stats is not { } s) return;
        Write(cashtext, s.Cash);
        // The gold the player spends, as the top bar shows it.
        Write(GoldText, PlayerProfileManager.instance?.goldEarned ?? Prefs.GetInt(PlayerProfile.GoldKey));
        Fill();
    }

    protected override void Start() => Fill();

    void Fill()
    {
        if (Stats is not { } s) return;
        if (name != null) VerbatimText.Mark(name).text = PlayerName.Get();
        // The store's stand-in for "no clan" is not a name to show.
        if (clan != null)
        {
            bool none = s.Clan.Length == 0 || s.Clan == StatsManager.NoClan;
            if (none) clan.text = ProfileStrings.Get("profile.stats.noclan");
            else VerbatimText.Mark(clan).text = s.Clan;
        }
        if (flag != null && s.Flag is { } f) (flag.sprite, flag.color) = (f, Color.white);
        if (avatar != null && ProfileFaces.Portrait(s.FaceId) is { } face) (avatar.sprite, avatar.color) = (face, Color.white);
        Write(rank, s.Rank);
        Write(playerKill, s.Kill);
        Write(kill, s.Kill);
        Write(playerDeath, s.Death);
        Write(death, s.Death);
        Write(playerHeadshot, s.Headshot);
        Write(headshot, s.Headshot);
        int lv = PlayerProfileManager.instance?.playerLevel ?? 1;
        Write(level, lv);
        if (levelFiller != null) levelFiller.fillAmount = Math.Clamp(lv / LevelBarTop, 0f, 1f);

        var (k, d) = Shares(s.Kill, s.Death);
        if (kdrFiller != null) kdrFiller.fillAmount = k / 100f;
        if (killRatio != null) killRatio.text = Percent(k);
        if (deathRatio != null) deathRatio.text = Percent(d);

        Write(matchPlay, s.MatchPlay);
        Write(matchWin, s.MatchWin);
        Write(matchLose, s.MatchLoss);
        var (w, l) = Shares(s.MatchWin, s.MatchLoss);
        if (wlrFiller != null) wlrFiller.fillAmount = w / 100f;
        if (matchWinRatio != null) matchWinRatio.text = Percent(w);
        if (matchLoseRatio != null) matchLoseRatio.text = Percent(l);
    }

    /// <summary>Each side's share of the two in percent; an empty record is an even 50 / 50.</summary>
    public static (float first, float second) Shares(int first, int second)
    {
        // Counters are never negative in play; a damaged save must not turn a share upside down.
        first = Math.Max(0, first);
        second = Math.Max(0, second);
        int total = first + second;
        if (total <= 0) return (50f, 50f);
        return (first * 100f / total, second * 100f / total);
    }

    /// <summary>A share with at least two digits and its sign: "05%", "75%", "100%".</summary>
    public static string Percent(float share) => ((int)share).ToString("00", CultureInfo.InvariantCulture) + "%";

    static void Write(Text? t, int v)
    {
        if (t != null) t.text = v.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A weapon's name and picture: the player's current rifle, or the next one to win.</summary>
public sealed class StatsWeapon : Behaviour
{
    public Text? weaponName;
    public Image? weaponIcon;
    public bool IsNext;

    protected override void OnEnable()
    {
        if (StatsManager.Instance is not { } s) return;
        int id = IsNext ? s.NextWeaponId : s.CurrentWeaponId;
        if (Find(XmlInventory.Instance?.game.Weapons, id) is not { } w) return;
        // Rifle names are makers' names and read the same in every language.
        if (weaponName != null) VerbatimText.Mark(weaponName).text = w.Name;
        if (weaponIcon != null && (w.SkinIcon ?? MenuKit.Picture(FormattableString.Invariant($"Weapons/{w.TypeId}/Icons/{w.SkinIndex}"))) is { } icon) (weaponIcon.sprite, weaponIcon.color) = (icon, Color.white);
    }

    /// <summary>The weapon whose type is <paramref name="id"/>; none leaves the label as it was.</summary>
    public static Weapon? Find(IReadOnlyList<Weapon>? weapons, int id)
    {
        if (weapons == null) return null;
        foreach (var w in weapons) if ((int)w.ivType == id) return w;
        return null;
    }
}
