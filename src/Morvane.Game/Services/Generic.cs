using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The global data holder: the local player's record and flag, the country flags, the current game type
/// and the internet check. Must be in the first scene: creating it loads the player's settings.
/// </summary>
public sealed class Generic : PersistentSingleton<Generic>
{
    public const string PlayerFlagIndexKey = "PlayerFlagIndex";
    public const string SniperLevelKey = "SniperLevel";
    public const string MissionLevelKey = "MissionLevel";
    /// <summary>Country of the flag a new player starts with.</summary>
    public const string StartCountry = "US";

    /// <summary>The local player's record.</summary>
    [Serializable]
    public sealed class PlayerDetail
    {
        public string Name = "";
        public NetworkTeam Team;
        public int Id;
        public Sprite? Flag;
        public int Kill;
        public int totalKill;
        public int Death;
    }

    static readonly StaticSlot<bool> created = new();

    /// <summary>The holder; looked up in the scene when none is cached or the cached one is gone.</summary>
    public static Generic? Instance
    {
        get => Live ?? Adopt(FindObjectOfType<Generic>());
    }

    /// <summary>A holder has been set up in this run.</summary>
    public static bool isCreated => created.Value;

    public GameType gameType;
    /// <summary>Country flags, each named by its lower-case two-letter country code.</summary>
    public List<Sprite?> flags = [];
    public PlayerDetail? localPlayer;

    protected override void Awake()
    {
        if (created.Value)
        {
            Destroy(gameObject);
            return;
        }
        created.Value = true;
        Claim();
        if (flags.Count == 0) Log.Warning("Generic: no country flags are set; the local player has no flag.");
        localPlayer = new PlayerDetail
        {
            Flag = flags.Count > 0 ? flags[0] : null,
            totalKill = 0,
            Name = "Guest",
            Team = NetworkTeam.CounterTerrorist,
            Id = 0,
        };
        StatsManager.FlagSource = static () => Instance?.localPlayer?.Flag;
        SetFlagIndex(StartCountry);
        Settings.OnStart();
        FollowLanguage(Settings.language);
        languageHandler = () => FollowLanguage(Localization.CurrentLanguage);
        Localization.LanguageChanged += languageHandler;
    }

    Action? languageHandler;

    protected override void OnDestroy()
    {
        if (languageHandler != null) Localization.LanguageChanged -= languageHandler;
        languageHandler = null;
    }

    /// <summary>The player's flag becomes the country of <paramref name="language"/> (<see cref="LanguageFlag"/>).</summary>
    public void FollowLanguage(string? language) => SetFlagIndex(LanguageFlag.CountryOf(language));

    /// <summary>Index of the local player's flag in <see cref="flags"/>; writing also changes the player's flag.</summary>
    public int PlayerFlagIndex
    {
        get => Prefs.GetInt(PlayerFlagIndexKey, 0);
        set
        {
            if (value < 0 || (flags.Count > 0 && value >= flags.Count))
            {
                Log.Warning($"Generic: flag index {value} is outside the {flags.Count} flags; the flag is unchanged.");
                return;
            }
            Prefs.SetInt(PlayerFlagIndexKey, value);
            if (localPlayer != null && value < flags.Count) localPlayer.Flag = flags[value];
        }
    }

    /// <summary>Selects the flag of a two-letter country code ("US", " de "); an unknown code changes nothing.</summary>
    public void SetFlagIndex(string ISO)
    {
        if (string.IsNullOrWhiteSpace(ISO)) return;
        var code = ISO.Trim().ToLowerInvariant();
        for (int i = 0; i < flags.Count; i++)
        {
            var f = flags[i];
            if (f != null && f.name == code)
            {
                PlayerFlagIndex = i;
                return;
            }
        }
    }

    /// <summary>Level number of the current game type: "SniperLevel" (default 1) in sniper mode, else "MissionLevel" (default 0).</summary>
    public int LevelNo
    {
        get => gameType == GameType.Sniper ? Prefs.GetInt(SniperLevelKey, 1) : Prefs.GetInt(MissionLevelKey, 0);
        set => Prefs.SetInt(gameType == GameType.Sniper ? SniperLevelKey : MissionLevelKey, value);
    }

    /// <summary>Requests the configured public page once; <paramref name="action"/> gets true when it answered without error.</summary>
    public void InternetConnection(Action<bool> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        StartCoroutine(CheckConnection(action));
    }

    IEnumerator CheckConnection(Action<bool> action)
    {
        bool? answer = null;
        var probe = Reachability();
        if (probe == null) answer = false;
        else probe.Check(ok => answer = ok);
        yield return new WaitUntil(() => answer.HasValue);
        action(answer!.Value);
    }

    static IReachability? Reachability()
    {
        var services = World.Current.Services;
        var r = services.Get<IReachability>();
        if (r != null) return r;
        var s = ServiceSettings.Current.Reachability;
        if (!Uri.TryCreate(s.Address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Generic: no valid reachability address is set (Reachability.Address); the game counts as offline.");
            return null;
        }
        r = new WebReachability(World.Current, uri, TimeSpan.FromSeconds(s.TimeoutSeconds));
        services.Set(r);
        return r;
    }
}
