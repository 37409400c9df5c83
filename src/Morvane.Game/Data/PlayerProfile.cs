using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The hunting profile: silver, gold, a level and experience track with its own per-level table, and the
/// championship points. The balances and progress are views of their preference keys, never copies.
/// </summary>
public sealed class PlayerProfile : Asset
{
    public const string LevelKey = "this_Level";
    public const string XpKey = "player_XP";
    public const string SilverKey = "current_silver";
    public const string GoldKey = "current_gold";
    public const string PointsKey = "championPoints";
    public const string PlayerNameKey = "player_name";
    public const string MainNameKey = "MainName";

    /// <summary>Experience needed to leave each level, indexed by level.</summary>
    public List<int> levelXP = [];

    /// <summary>Hunting level; a profile that never stored one is at level 1.</summary>
    public int playerLevel { get => Prefs.GetInt(LevelKey, 1); set => Prefs.SetInt(LevelKey, value); }
    public int currentXP { get => Prefs.GetInt(XpKey); set => Prefs.SetInt(XpKey, value); }
    public int xpRequired => GetRequiredXP(playerLevel);
    public string playerName { get => PlayerName.Get(); set => PlayerName.Set(value); }
    public int playerSilver { get => Prefs.GetInt(SilverKey); set => Prefs.SetInt(SilverKey, value); }
    public int playerGold { get => Prefs.GetInt(GoldKey); set => Prefs.SetInt(GoldKey, value); }
    public float Totalpoints { get => Prefs.GetFloat(PointsKey); set => Prefs.SetFloat(PointsKey, value); }

    /// <summary>
    /// The table entry for the level. Levels past the end of the table use its last entry, so a long career
    /// (or a damaged level) never runs off it.
    /// </summary>
    public int GetRequiredXP(int level)
    {
        if (levelXP.Count == 0)
        {
            DataGuard.Warn("PlayerProfile: the level table is empty; every level needs 1000 XP.");
            return 1000;
        }
        return levelXP[DataGuard.Index(level, levelXP.Count, "Hunting profile level table")];
    }

    /// <summary>A profile with the level table of the hunting content (an empty table when that file is broken; the catalogue reports it).</summary>
    public static PlayerProfile CreateDefault()
    {
        List<int> table;
        try { table = [.. HuntingContent.Current.ProfileLevelXP]; }
        catch (GameDataException e)
        {
            Log.Error("Hunting profile level table could not be loaded: " + e.Message);
            table = [];
        }
        return new PlayerProfile { name = "PlayerProfile", levelXP = table };
    }
}

/// <summary>
/// Keeps the hunting profile: balances, the level-up rule of the hunting level and the unlocking of
/// championships when that level rises.
/// </summary>
public sealed class PlayerProfileManager : PersistentSingleton<PlayerProfileManager>
{
    public const string FirstChampionKey = "First";
    public const string LevelUpNoticeKey = "M Levelup";
    public const string UpdatePackKey = "update_pack";
    public const string ChampionshipsKey = "championships";
    public const string FirstTimeKey = "first_time";

    static readonly StaticSlot<Action<int>?> levelRaised = new();
    static readonly StaticSlot<Action?> championshipIntro = new();

    public static PlayerProfileManager? instance => Live;

    /// <summary>
    /// Raised after the hunting level rose, with the new level: the main menu shows its events button above
    /// level 1 and its championship button from level 2.
    /// </summary>
    public static event Action<int>? LevelRaised { add => levelRaised.Value += value; remove => levelRaised.Value -= value; }

    /// <summary>
    /// Raised once when the level first reaches 2: the main menu shows the championship panel, its time panel and
    /// the player-position panel. The "shown" flag is stored only when someone listened, so a level-up with no
    /// menu loaded leaves the introduction for the menu to show later.
    /// </summary>
    public static event Action? ChampionshipIntro { add => championshipIntro.Value += value; remove => championshipIntro.Value -= value; }

    /// <summary>The profile asset; a default one with the content's level table when the scene sets none.</summary>
    public PlayerProfile? playerProfile;

    // Scratch values of the menu flows.
    public int temp, temp2;

    PlayerProfile Profile => playerProfile ??= PlayerProfile.CreateDefault();

    // Mirrors of the asset, read from the store like everything else.
    public int playerLevel => Profile.playerLevel;
    public int silverEarned => Profile.playerSilver;
    public int goldEarned => Profile.playerGold;
    public int playerXP => Profile.currentXP;
    public float totalPoints => Profile.Totalpoints;

    /// <summary>The player's display name in the hunting screens.</summary>
    public string playerName { get => PlayerName.Get(); set => PlayerName.Set(value); }

    /// <summary>1 once the championship introduction has been shown.</summary>
    public int FirtTimeChampion { get => Prefs.GetInt(FirstChampionKey); set => Prefs.SetInt(FirstChampionKey, value); }

    protected override void Awake()
    {
        if (!Claim()) return;
        SetInfo();
    }

    /// <summary>Starts a new profile at level 1 and refreshes the menu's balances.</summary>
    public void SetInfo()
    {
        // Only a profile that never stored a level starts at 1: the catalogue may already have set
        // "first_time", and an existing level must never be reset.
        if (!Prefs.HasKey(PlayerProfile.LevelKey)) Profile.playerLevel = 1;
        MenuReadouts.RaiseCash();
        MenuReadouts.RaiseGold();
    }

    public void UpdateSilver(int silverReward)
    {
        Profile.playerSilver = PriceRules.AddSaturated(Profile.playerSilver, silverReward);
        MenuReadouts.RaiseCash();
    }

    public void UpdateGold(int goldReward)
    {
        Profile.playerGold = PriceRules.AddSaturated(Profile.playerGold, goldReward);
        MenuReadouts.RaiseGold();
    }

    public int ConvertToSilver(int gold) => (int)Math.Clamp(gold * 100L, int.MinValue, int.MaxValue);

    /// <summary>Adds hunting experience; reaching the level's requirement gains one level (at most one per call).</summary>
    public void UpdateXP(int xpReward)
    {
        var p = Profile;
        int t = PriceRules.AddSaturated(p.currentXP, xpReward);
        int required = p.GetRequiredXP(p.playerLevel);
        if (t < required)
        {
            p.currentXP = t;
            return;
        }
        Prefs.SetInt(LevelUpNoticeKey, 1);
        p.playerLevel += 1;
        p.currentXP = t - required;
        Prefs.SetInt(UpdatePackKey, 1);
        int level = p.playerLevel;
        levelRaised.Value?.Invoke(level);
        if (level < 2) return;
        Prefs.SetInt(ChampionshipsKey, 1);
        var intro = championshipIntro.Value;
        if (FirtTimeChampion == 0 && intro != null)
        {
            intro();
            FirtTimeChampion = 1;
        }
    }

    /// <summary>Kept for the name screen's button; the name is stored through <see cref="playerName"/>.</summary>
    public void ChangeName() { }
}
