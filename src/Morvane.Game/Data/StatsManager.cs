using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player statistics store: typed access to the story economy, experience and level, the chosen mission,
/// tutorial progress, equipped cosmetics and counters. Every read goes to the preference store.
/// </summary>
public sealed class StatsManager : PersistentSingleton<StatsManager>
{
    public const string FaceIdKey = "AvatarId";
    public const string BulletSkinIdKey = "BulletSkinId";
    public const string MaskIdKey = "FaceMaskId";
    public const string HelmetIdKey = "HelmetId";
    public const string NameKey = "LoginName";
    public const string ClanKey = "Clan";
    public const string XpsKey = "GameXP";
    public const string LevelKey = "GameLevel";
    public const string CashKey = "GameCash";
    public const string GoldKey = "GameGold";
    public const string CurrentMissionNoKey = "CurrentMissionNo";
    public const string TutorialIDKey = "TutorialID";
    public const string ThermalKey = "GameThermal";
    public const string IndicatorKey = "GameIndicator";
    public const string CurrentWeaponIdKey = "CurrentWeaponId";
    public const string NextWeaponIdKey = "NextWeaponId";
    public const string KillKey = "Kill";
    public const string DeathKey = "Death";
    public const string HeadshotKey = "Headshot";
    public const string MatchPlayKey = "MatchPlay";
    public const string MatchWinKey = "MatchWin";
    public const string MatchLossKey = "MatchLoss";
    public const string DailyBonusKey = "DailyLootBonus";
    public const string DailyBonusTimeKey = "DailyBonusTime";

    /// <summary>Mission number of championship play.</summary>
    public const int ChampionshipMission = 3;

    static readonly StaticSlot<Func<Sprite?>?> flagSource = new();

    /// <summary>The live statistics store, or null before it exists.</summary>
    public static StatsManager? Instance => Live;

    /// <summary>Supplies the local player's flag picture (the global data holder registers it).</summary>
    public static Func<Sprite?>? FlagSource { get => flagSource.Value; set => flagSource.Value = value; }

    /// <summary>Index into the catalogue's weapons of the weapon selected in the store. Kept in memory only.</summary>
    public int currentGunIndex;

    protected override void Awake()
    {
        Claim();
        RestoreGun();
    }

    // The catalogue may load after this store; the first frame tries again.
    protected override void Start() => RestoreGun();

    bool gunRestored;

    /// <summary>A rifle chosen in the store is drawn again after a restart, as long as it is still owned.</summary>
    void RestoreGun()
    {
        if (gunRestored) return;
        var weapons = XmlInventory.Instance?.game.Weapons;
        if (weapons == null || weapons.Count == 0) return;
        gunRestored = true;
        int stored = Prefs.GetInt(CurrentWeaponIdKey);
        if (stored > 0 && stored < weapons.Count && weapons[stored].IsPurchased) currentGunIndex = stored;
    }

    // ---- stored properties ----

    // Setting one of these is the player's pick (the stores, the profile editor); the catalogue's selection pass
    // keeps a pick while it is owned and writes its own fallback through EquipFallback.
    public int FaceId { get => Prefs.GetInt(FaceIdKey); set => Choose(FaceIdKey, value); }
    public int BulletSkinId { get => Prefs.GetInt(BulletSkinIdKey); set => Choose(BulletSkinIdKey, value); }
    public int MaskId { get => Prefs.GetInt(MaskIdKey); set => Choose(MaskIdKey, value); }
    public int HelmetId { get => Prefs.GetInt(HelmetIdKey); set => Choose(HelmetIdKey, value); }

    /// <summary>Marks that the slot stored under <paramref name="slotKey"/> holds what the player picked ("AvatarIdChosen", ...).</summary>
    public static string ChosenKey(string slotKey) => slotKey + "Chosen";

    /// <summary>Whether the player picked what the slot holds (not the selection pass).</summary>
    public static bool IsChosen(string slotKey) => Prefs.GetInt(ChosenKey(slotKey)) == 1;

    static void Choose(string slotKey, int position)
    {
        Prefs.SetInt(slotKey, position);
        Prefs.SetInt(ChosenKey(slotKey), 1);
    }

    /// <summary>The selection pass's write: equips a position without counting it as the player's pick.</summary>
    public static void EquipFallback(string slotKey, int position)
    {
        Prefs.SetInt(slotKey, position);
        Prefs.SetInt(ChosenKey(slotKey), 0);
    }
    /// <summary>The player's one name (<see cref="PlayerName"/>).</summary>
    public string Name { get => PlayerName.Get(); set => PlayerName.Set(value); }
    /// <summary>What the store reads for a player who joined no clan.</summary>
    public const string NoClan = "DEFUALT";
    public string Clan => Prefs.GetString(ClanKey, NoClan);

    /// <summary>The player level, readable without a live store (gear and bullet ownership need it).</summary>
    public static int PlayerLevel => Prefs.GetInt(LevelKey);

    public int Level { get => PlayerLevel; set => Prefs.SetInt(LevelKey, value); }

    /// <summary>
    /// Experience inside the current level. Writing a value that reaches the level's requirement first raises the
    /// level by one and subtracts that requirement: at most one level per write.
    /// </summary>
    public int Xps
    {
        get => Prefs.GetInt(XpsKey);
        set
        {
            int level = Level;
            int required = RequiredXps(level);
            if (value >= required)
            {
                Level = level + 1;
                value -= required;
            }
            Prefs.SetInt(XpsKey, value);
        }
    }

    public int Cash
    {
        get => Prefs.GetInt(CashKey);
        set { Prefs.SetInt(CashKey, value); MenuReadouts.RaiseCash(); }
    }

    public int Gold
    {
        get => Prefs.GetInt(GoldKey, 10);
        set { Prefs.SetInt(GoldKey, value); MenuReadouts.RaiseGold(); }
    }

    /// <summary>Mission chosen for the next play; 3 is the championship.</summary>
    public int CurrentMissionNo { get => Prefs.GetInt(CurrentMissionNoKey); set => Prefs.SetInt(CurrentMissionNoKey, value); }
    public int TutorialID { get => Prefs.GetInt(TutorialIDKey); set => Prefs.SetInt(TutorialIDKey, value); }
    public bool Thermal { get => Prefs.GetInt(ThermalKey) == 1; set => Prefs.SetInt(ThermalKey, value ? 1 : 0); }
    public bool Indicator { get => Prefs.GetInt(IndicatorKey) == 1; set => Prefs.SetInt(IndicatorKey, value ? 1 : 0); }
    public int CurrentWeaponId => Prefs.GetInt(CurrentWeaponIdKey);
    public int NextWeaponId => Prefs.GetInt(NextWeaponIdKey, 1);

    // Counters: every writer passes the current count + 1.
    public int Kill { get => Prefs.GetInt(KillKey); set => Prefs.SetInt(KillKey, value); }
    public int Death { get => Prefs.GetInt(DeathKey); set => Prefs.SetInt(DeathKey, value); }
    public int Headshot { get => Prefs.GetInt(HeadshotKey); set => Prefs.SetInt(HeadshotKey, value); }
    public int MatchPlay { get => Prefs.GetInt(MatchPlayKey); set => Prefs.SetInt(MatchPlayKey, value); }

    /// <summary>One more kill of any enemy or animal: every death counts, whichever card was hunted.</summary>
    public void CountKill() => Kill += 1;

    /// <summary>A hunt or mission came to its end (won or lost): the lodge's hunt count.</summary>
    public void CountHuntPlayed() => MatchPlay += 1;
    public int MatchWin { get => Prefs.GetInt(MatchWinKey); set => Prefs.SetInt(MatchWinKey, value); }
    public int MatchLoss { get => Prefs.GetInt(MatchLossKey); set => Prefs.SetInt(MatchLossKey, value); }

    /// <summary>The daily loot bonus can be claimed. Writing also stamps <see cref="DailyBonusTime"/> with now.</summary>
    public bool DailyBonus
    {
        get => Prefs.GetInt(DailyBonusKey, 1) == 1;
        set
        {
            Prefs.SetInt(DailyBonusKey, value ? 1 : 0);
            DailyBonusTime = StoredDate.Now;
        }
    }

    /// <summary>When the daily bonus last changed; now when never stored or unreadable.</summary>
    public DateTime DailyBonusTime
    {
        get => StoredDate.Read(DailyBonusTimeKey);
        set => StoredDate.Write(DailyBonusTimeKey, value);
    }

    // ---- derived ----

    public bool IsChampionship => CurrentMissionNo == ChampionshipMission;

    /// <summary>Current level of the current mission (kept per mission by the catalogue).</summary>
    public int CurrentLevelNo
    {
        get => CurrentMission?.CurrentLevelNo ?? 0;
        set
        {
            var m = CurrentMission;
            if (m != null) m.CurrentLevelNo = value;
            else Log.Warning("StatsManager: no catalogue mission to store the level in.");
        }
    }

    /// <summary>The catalogue's mission record for <see cref="CurrentMissionNo"/>, the index kept inside the list.</summary>
    public Mission? CurrentMission
    {
        get
        {
            var missions = XmlInventory.Instance?.game.Missions;
            if (missions == null || missions.Count == 0) return null;
            return missions[DataGuard.Index(CurrentMissionNo, missions.Count, "Current mission")];
        }
    }

    /// <summary>The catalogue's weapon at <see cref="currentGunIndex"/>, the index kept inside the list.</summary>
    public Weapon? CurrentGun
    {
        get
        {
            var weapons = XmlInventory.Instance?.game.Weapons;
            if (weapons == null || weapons.Count == 0) return null;
            return weapons[DataGuard.Index(currentGunIndex, weapons.Count, "Current gun")];
        }
    }

    /// <summary>Zoom level of the current gun; picks the scope overlay.</summary>
    public int CurrentScopeId => CurrentGun?.Zoom.Index ?? 0;

    /// <summary>Always 0: the environment scene added to a mission is build index MapID + 3.</summary>
    public int MapID => 0;

    public Sprite? Flag => FlagSource?.Invoke();

    public int RequiredXp => RequiredXps(Level);

    /// <summary>Experience needed to leave level n: 124 × n + 100 (0 below level 0).</summary>
    public static int RequiredXps(int levelNo) => levelNo < 0 ? 0 : (int)Math.Min(124L * levelNo + 100, int.MaxValue);

    /// <summary>Experience over the whole career: Xps plus the requirements of every level below the current one.</summary>
    public int TotalXps
    {
        get
        {
            long level = Math.Max(0, Level);
            // Sum of 124 i + 100 for i in 0..level-1.
            long below = 62L * level * (level - 1) + 100L * level;
            return (int)Math.Clamp(below + Xps, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>The backend account, when one is registered with the world's services.</summary>
    public static IStatsBackend? Backend => World.Current.Services.Get<IStatsBackend>();

    /// <summary>
    /// Position on the total-experience leaderboard, counted from 1: the first entry with the player's backend id
    /// or display name. Not listed: number of entries + 2.
    /// </summary>
    public int Rank
    {
        get
        {
            var backend = Backend;
            string id = backend?.userID ?? "";
            string name = Name;
            int position = 0;
            if (backend != null)
                foreach (var (entryName, entryId) in backend.TotalXpLeaderboard)
                {
                    position++;
                    // An empty id or name matches nothing: a signed-out player is not every nameless entry.
                    if ((id.Length > 0 && entryId == id) || (name.Length > 0 && entryName == name)) return position;
                }
            return position + 2;
        }
    }

    /// <summary>
    /// <see cref="Rank"/> once the backend's board has arrived; null before it (or with no backend), when any
    /// number would be a guess: an empty board would put every new player at 2.
    /// </summary>
    public int? KnownRank => Backend is { HasTotalXpLeaderboard: true } ? Rank : null;

    /// <summary>What a rank read-out shows while the rank is not known.</summary>
    public const string UnknownRank = "–";

    /// <summary><see cref="KnownRank"/> as shown, with <paramref name="prefix"/> before a number, or <see cref="UnknownRank"/>.</summary>
    public static string RankText(StatsManager? stats, string prefix = "") =>
        stats?.KnownRank is { } r ? prefix + r.ToString(System.Globalization.CultureInfo.InvariantCulture) : UnknownRank;

    /// <summary>
    /// Raises the local experience to the backend's total when that is higher, then posts the local total.
    /// Does nothing without a registered backend.
    /// </summary>
    public void PostBackendLevelXp()
    {
        var backend = Backend;
        if (backend == null)
        {
            Log.Debug("StatsManager: no backend registered; level experience not posted.");
            return;
        }
        int remote = backend.userXps;
        int local = TotalXps;
        if (remote > local) Xps = PriceRules.AddSaturated(Xps, remote - local);
        backend.SetStats(TotalXps);
    }
}
