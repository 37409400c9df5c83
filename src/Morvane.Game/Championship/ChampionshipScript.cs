using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The points championship: the player ranked against computer rivals by championship points. Each
/// championship names a pack of animals; a kill of one of them at the end of a hunt adds its points (the
/// mission end does that through <see cref="IChampionshipStandings"/>) and every rival gains a little too. The
/// rivals' points are stored, so the table survives a restart; <see cref="TimerScript"/> paces the seasons.
/// </summary>
public sealed class ChampionshipScript : PersistentSingleton<ChampionshipScript>, IChampionshipStandings
{
    [Serializable]
    public sealed class ChampionPack
    {
        public string packName = "";
        /// <summary>The championship animals, by card animal id.</summary>
        public int[] cards = [];
        public int days, hours, minutes, seconds;
    }

    [Serializable]
    public sealed class RankingSlots
    {
        public bool isPlayer;
        public string playerName = "";
        public float playerPoints;
        public override string ToString() => playerName + " " + playerPoints.ToString(CultureInfo.InvariantCulture);
    }

    public const string IndexKey = "championIndex";
    public const string AnimalKey = MissionEnd.ChampionAnimalKey;
    public const string PointsKey = PlayerProfile.PointsKey;
    public const string ChampionshipsKey = PlayerProfileManager.ChampionshipsKey;
    /// <summary>A rival's points, by its place in the scene's list: kept so the table survives a restart.</summary>
    public const string RivalPointsKey = "championRival";
    /// <summary>Points the rivals are spaced by when a new championship starts.</summary>
    public const int RivalStep = 20;
    /// <summary>A rival's gain per kill when the pack's animals cannot be read.</summary>
    public const int RandomPointsMax = 10;

    public static ChampionshipScript? instance => Live;

    // ---- designer data ----

    public List<ChampionPack> c_Packs =
    [
        new() { packName = "Forest Opening", cards = [1, 2, 3], days = 3 },
        new() { packName = "High Country", cards = [4, 5, 6], days = 3 },
        new() { packName = "Big Game", cards = [7, 8, 9], days = 3 },
        new() { packName = "Apex Predators", cards = [9, 10, 4], days = 3 },
    ];
    public List<RankingSlots> r_Slots = [.. DefaultRivals()];
    // Scaled to the cards' points (about 10 a kill), so a keen hunter can reach the paid places in a season.
    public int startingPoints = 260;
    /// <summary>Silver for each place of the final table, first place first.</summary>
    public int[] silverReward = [5000, 3000, 2000, 1000, 500];

    // ---- run time ----

    public int championShipIndex;
    public bool isChampionShip;

    static IEnumerable<RankingSlots> DefaultRivals()
    {
        // Names of the hunters ranked with the player; each starts some way ahead of a newcomer.
        string[] names = ["Viktor Hale", "Ines Moreau", "Kenji Mori", "Rosa Delgado", "Sven Aalto", "Priya Nair",
            "Grant Mercer", "Lena Vogel", "Omar Saleh", "Tess Whitlock", "Bruno Costa", "Mei Lin"];
        for (int i = 0; i < names.Length; i++)
            yield return new RankingSlots { playerName = names[i], playerPoints = 240 - RivalStep * i };
    }

    protected override void Awake()
    {
        if (!Claim()) return;
        r_Slots.RemoveAll(s => s.isPlayer);
        int rival = 0;
        foreach (var slot in RivalsInSceneOrder())
        {
            string key = RivalKey(rival++);
            if (Prefs.HasKey(key)) slot.playerPoints = Prefs.GetFloat(key, slot.playerPoints);
        }
        r_Slots.Add(new RankingSlots { isPlayer = true, playerName = PlayerNameNow, playerPoints = Prefs.GetFloat(PointsKey) });
        SortRankings();
        int last = Math.Max(0, c_Packs.Count - 1);
        int stored = Prefs.GetInt(IndexKey);
        championShipIndex = Math.Clamp(stored, 0, last);
        if (championShipIndex != stored)
        {
            Log.Warning($"Championship: stored pack {stored} is outside the {c_Packs.Count} packs; pack {championShipIndex} is used.");
            Prefs.SetInt(IndexKey, championShipIndex);
        }
    }

    protected override void Start() => StartThis();

    static string RivalKey(int rival) => RivalPointsKey + rival.ToString(CultureInfo.InvariantCulture);

    static string PlayerNameNow => Championship.Instance?.GetName(Championship.PlayerId) ?? PlayerName.Get();

    public ChampionPack? CurrentPack => c_Packs.Count == 0 ? null : c_Packs[Math.Clamp(championShipIndex, 0, c_Packs.Count - 1)];

    /// <summary>The catalogue's cards of the current pack, in pack order (ids the catalogue lacks are left out).</summary>
    public List<NewAnimal> PackCards()
    {
        var cards = XmlInventory.Instance?.Cards;
        var pack = CurrentPack;
        if (cards == null || pack == null) return [];
        var list = new List<NewAnimal>();
        foreach (int id in pack.cards)
            if (cards.FirstOrDefault(c => c.animalID == id) is { } card) list.Add(card);
        return list;
    }

    // ---- the standings ----

    /// <summary>Marks the current pack's animals as championship animals while championships are open.</summary>
    public void StartThis()
    {
        if (Prefs.GetInt(ChampionshipsKey) != 1) return;
        isChampionShip = true;
        var pack = CurrentPack;
        if (pack == null) return;
        foreach (int id in pack.cards)
        {
            string key = AnimalKey + id.ToString(CultureInfo.InvariantCulture);
            if (Prefs.GetInt(key) == 1) continue;
            Prefs.SetInt(key, 1);
            Log.Debug("Champion Animal: " + id.ToString(CultureInfo.InvariantCulture));
        }
    }

    public RankingSlots PlayerSlot
    {
        get
        {
            var slot = r_Slots.Find(s => s.isPlayer);
            if (slot != null) return slot;
            slot = new RankingSlots { isPlayer = true };
            r_Slots.Add(slot);
            return slot;
        }
    }

    public void PlayerValueSet(float points) => PlayerSlot.playerPoints = points;

    /// <summary>
    /// Every rival gains a whole number of points from 0 up to the pack's mean card points (the world's random
    /// source), kept in the store: on average half what the player's kill earned.
    /// </summary>
    public void AddRandomPoints()
    {
        int max = RivalGainMax();
        int rival = 0;
        foreach (var slot in RivalsInSceneOrder())
        {
            slot.playerPoints += Rand.Range(0, max + 1);
            Prefs.SetFloat(RivalKey(rival++), slot.playerPoints);
        }
    }

    int RivalGainMax()
    {
        var cards = PackCards();
        if (cards.Count == 0) return RandomPointsMax;
        return Math.Max(1, (int)MathF.Round(cards.Average(c => c.pointsEarned)));
    }

    // The stored keys follow the rivals' first order, not their places, so a re-sort never swaps two rivals' points.
    readonly List<RankingSlots> sceneOrder = [];

    List<RankingSlots> RivalsInSceneOrder()
    {
        if (sceneOrder.Count == 0) sceneOrder.AddRange(r_Slots.Where(s => !s.isPlayer));
        return sceneOrder;
    }

    /// <summary>Highest points first; equal points keep their order.</summary>
    public void SortRankings()
    {
        RivalsInSceneOrder();
        var sorted = r_Slots.OrderByDescending(s => s.playerPoints).ToList();
        r_Slots.Clear();
        r_Slots.AddRange(sorted);
    }

    /// <summary>
    /// Ends the current pack: its animals no longer count, the player's points go to 0 and the rivals start
    /// again from the base, spaced by 20 (the first 240 with the default base).
    /// </summary>
    public void DisableAnimals()
    {
        var pack = CurrentPack;
        if (pack != null)
            foreach (int id in pack.cards) Prefs.SetInt(AnimalKey + id.ToString(CultureInfo.InvariantCulture), 0);
        Prefs.SetFloat(PointsKey, 0f);
        PlayerSlot.playerPoints = 0f;
        int rival = 0;
        foreach (var slot in RivalsInSceneOrder())
        {
            slot.playerPoints = startingPoints - RivalStep * (rival + 1);
            Prefs.SetFloat(RivalKey(rival++), slot.playerPoints);
        }
        SortRankings();
    }

    /// <summary>Moves to the next pack, staying on the last one.</summary>
    public void NextPack()
    {
        championShipIndex = Math.Clamp(championShipIndex + 1, 0, Math.Max(0, c_Packs.Count - 1));
        Prefs.SetInt(IndexKey, championShipIndex);
    }

    /// <summary>The player's place, 0 for first.</summary>
    public int PlayerPlace
    {
        get
        {
            RefreshPlayer();
            return r_Slots.FindIndex(s => s.isPlayer);
        }
    }

    /// <summary>The player's row follows the stored points and name (a hunt or the lodge may have changed them).</summary>
    public void RefreshPlayer()
    {
        var p = PlayerSlot;
        p.playerName = PlayerNameNow;
        p.playerPoints = Prefs.GetFloat(PointsKey);
        SortRankings();
    }

    /// <summary>Silver the player's place wins, 0 outside the paid places.</summary>
    public int PrizeFor(int place) => place >= 0 && place < silverReward.Length ? silverReward[place] : 0;
}
