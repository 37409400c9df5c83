using System.Text;
using Morvane.Engine;

namespace Morvane;

/// <summary>A page that lists the friend list and redraws it when a friend is added.</summary>
public interface IFriendListPage
{
    void RefreshFriends();
}

/// <summary>
/// The game's client of the backend service: signs the device in (the service makes the account on first use,
/// or the handler registers one), gives the account the player's display name, keeps the total experience as
/// the statistic "TotalXPs", fetches the top of its leaderboard, picks the player's flag from the profile's
/// country and keeps a local friend list. Every request answers through a continuation on the main loop, and
/// the handler's state changes only there. One handler lives for the whole run; a later copy removes itself.
/// It is the statistics store's backend (<see cref="IStatsBackend"/>) while it lives.
/// </summary>
public sealed class BackendHandler : PersistentSingleton<BackendHandler>, IStatsBackend
{
    public const string stringLevel = "Level";
    public const string stringTotalXps = "TotalXPs";
    public const string LoginCheckKey = "LoginCheck";
    public const string LoginIdKey = "LoginID";
    public const string LoginEmailKey = "LoginEmail";
    public const string XpValueName = "XP's :";
    public const string DisplayNameRetrySuffix = "_Gamers";
    public const int LeaderboardSize = 20;
    /// <summary>Failed display-name updates (with earlier failures) after which the handler stops retrying.</summary>
    public const int MaxDisplayNameTries = 5;
    /// <summary>Failed logins with stored login data after which the stored data is dropped.</summary>
    public const int MaxStoredLoginTries = 6;

    /// <summary>One player of a leaderboard or of the friend list.</summary>
    public sealed record PlayerData
    {
        public string Name { get; set; } = "";
        public string BackendId { get; set; } = "";
        public int Value { get; set; }
        public string ValueName { get; set; } = "";
    }

    public enum FriendIdType { BackendId = 0, Username = 1, Email = 2, DisplayName = 3 }

    static readonly StaticSlot<Action<bool>?> loginEvent = new();
    static readonly StaticSlot<Action<bool>?> friendEvent = new();

    public static BackendHandler? Instance => Live;

    /// <summary>Raised once with the outcome of the next login; every subscriber is dropped after it.</summary>
    public static event Action<bool>? LoginEvent
    {
        add => loginEvent.Value += value;
        remove => loginEvent.Value -= value;
    }

    /// <summary>Raised once with the outcome of an add-friend request; every subscriber is dropped after it.</summary>
    public static event Action<bool>? FriendEvent
    {
        add => friendEvent.Value += value;
        remove => friendEvent.Value -= value;
    }

    /// <summary>Raised after <see cref="LeaderboardTotalXp"/> was replaced by a fresh answer.</summary>
    public event Action? LeaderboardUpdated;

    public bool IsLogedIn;
    /// <summary>Designer switch kept for the scene; nothing reads it.</summary>
    public bool LoginTest;
    /// <summary>Failed attempts, shared by login retries and display-name retries.</summary>
    public int loginTry;
    public string userName = "";
    public string userEmail = "";
    /// <summary>The registration password while a registration runs; never stored, shown or logged.</summary>
    public string userPassword { get; set; } = "";
    /// <summary>The backend's id of the signed-in player.</summary>
    public string userID { get; set; } = "";
    /// <summary>Two-letter country of the player's profile.</summary>
    public string userCountry = "";
    /// <summary>Shown by the friend-invite page; nothing here sets it.</summary>
    public int userLevel;
    /// <summary>The last known "TotalXPs" of the player.</summary>
    public int userXps { get; set; }
    public List<PlayerData> LeaderboardLevel = [];
    public List<PlayerData> LeaderboardTotalXp = [];
    public List<PlayerData> FriendList = [];
    public IFriendListPage? friendUI;

    IBackendService? service;
    LocalBackendService? ownService;

    /// <summary>The backend service: the one registered with the world, else the local one of the settings.</summary>
    public IBackendService Service => service ??= CreateService();

    static BackendSettings Config => BackendSettings.Current;

    /// <summary>1 in "LoginCheck": the stored login data is reloaded before a device login.</summary>
    public bool HasLogin
    {
        get => Prefs.GetInt(LoginCheckKey) == 1;
        set => Prefs.SetInt(LoginCheckKey, value ? 1 : 0);
    }

    /// <summary>The player's one name ("LoginName", kept in step with "MainName").</summary>
    static string LoginName
    {
        get => PlayerName.Get();
        set => PlayerName.Set(value);
    }

    // ---- life cycle ----

    protected override void Awake()
    {
        if (!Claim()) return;
        World.Current.Services.Set<IStatsBackend>(this);
        if (string.IsNullOrEmpty(Service.TitleId)) Service.TitleId = Config.TitleId;
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        var services = World.Current.Services;
        if (ReferenceEquals(services.Get<IStatsBackend>(), this)) services.Remove<IStatsBackend>();
        if (ownService != null)
        {
            if (ReferenceEquals(services.Get<IBackendService>(), ownService)) services.Remove<IBackendService>();
            ownService.Dispose();
            ownService = null;
        }
    }

    IBackendService CreateService()
    {
        var services = World.Current.Services;
        var registered = services.Get<IBackendService>();
        if (registered != null) return registered;
        var cfg = Config;
        if (!string.Equals(cfg.Service, "local", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Backend: the service \"{cfg.Service}\" is not available on this machine; the local one is used.");
        var folder = services.Get<IApplication>()?.persistentDataPath;
        LocalBackendService local;
        if (folder != null) local = LocalBackendService.InFolder(World.Current, folder, cfg.Local);
        else
        {
            Log.Debug("Backend: no data folder; the local backend keeps its accounts for this session only.");
            local = new LocalBackendService(World.Current, null, cfg.Local);
        }
        ownService = local;
        services.Set<IBackendService>(local);
        return local;
    }

    // ---- login ----

    /// <summary>Signs in with the device, making the account on first use (start-up, the profile editor's back button).</summary>
    public void OnDeviceIdLogin()
    {
        if (HasLogin) LoginData(false);
        string? device = null;
        try { device = World.Current.Services.Get<IDeviceIdentity>()?.deviceUniqueIdentifier; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Backend: the device identifier cannot be read ({e.Message})."); }
        if (string.IsNullOrEmpty(device))
        {
            Log.Warning("Backend: this machine has no device identifier; the device login cannot be made.");
            var missing = new BackendError(BackendOperation.LoginWithDeviceId, BackendErrorCode.InvalidParams, "No device identifier.");
            World.Current.Post(() => OnLoginFailure(missing));
            return;
        }
        Service.LoginWithDeviceId(new DeviceLoginRequest(device, createAccount: true), OnLoginSuccess, OnLoginFailure);
    }

    void OnLoginSuccess(LoginResult result)
    {
        Log.Debug("Congratulations, you made your first successful API call!");
        userID = result.PlayerId;
        OnLoginEvent(true);
        GetStats();
        GetLeaderboardTotalXp();
        GetAccountInfo();
        string login = LoginName;
        if (userName.Length > 0 && userName == login)
        {
            LoginData(true);
            return;
        }
        userName = login;
        SendDisplayName();
        LoginData(true);
    }

    void OnLoginFailure(BackendError error)
    {
        DisplayBackendError(error);
        if (HasLogin)
        {
            loginTry++;
            if (loginTry > MaxStoredLoginTries)
            {
                loginTry = 0;
                HasLogin = false;
            }
            OnDeviceIdLogin();
            return;
        }
        string login = LoginName;
        userName = login;
        userEmail = MakeEmail(login, Rand.Range(100, 10000), Config.MailDomain);
        userPassword = Config.RegistrationPassword;
        Service.RegisterUser(new RegisterRequest(userEmail, userPassword, userName), OnRegisterSuccess, e =>
        {
            userPassword = "";
            OnLoginEvent(false);
            DisplayBackendError(e);
        });
    }

    void OnRegisterSuccess(RegisterResult result)
    {
        userPassword = "";
        Log.Debug("Congratulations, you made your first successful API call!");
        if (userName.Length == 0) userName = LoginName;
        SendDisplayName();
        userID = result.PlayerId;
        OnLoginEvent(true);
        GetStats();
        GetLeaderboardTotalXp();
    }

    /// <summary>
    /// The address of a registered account: the login name (letters, digits, '.', '_' and '-' only, so the
    /// address stays valid), the number and the mail domain.
    /// </summary>
    public static string MakeEmail(string loginName, int number, string domain)
    {
        var local = new StringBuilder();
        foreach (var c in loginName ?? "")
            if (char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') local.Append(c);
        var name = local.ToString().Trim('.');
        return FormattableString.Invariant($"{name}{number}@{(domain ?? "").TrimStart('@')}");
    }

    /// <summary>The player renamed themselves: the account's display name follows (only while signed in).</summary>
    public void TakeUpName()
    {
        string login = LoginName;
        if (!IsLogedIn || login.Length == 0 || login == userName) return;
        userName = login;
        loginTry = 0;
        SendDisplayName();
    }

    void SendDisplayName()
    {
        // With no login name yet there is nothing to give: an empty name is refused, and its retry would name the player "_Gamers".
        if (userName.Length == 0)
        {
            Log.Debug("Backend: the player has no login name yet; the display name is left unset.");
            return;
        }
        Service.UpdateDisplayName(userName, OnDisplayNameSet, OnDisplayNameFailure);
    }

    void OnDisplayNameSet(string displayName)
    {
        Log.Debug(displayName + " is your new display name");
        LoginData(true);
    }

    void OnDisplayNameFailure(BackendError error)
    {
        DisplayBackendError(error);
        loginTry++;
        if (loginTry > MaxDisplayNameTries)
        {
            Log.Debug("Backend: the display name was refused too often; it is left as it is.");
            return;
        }
        userName = LoginName + DisplayNameRetrySuffix;
        SendDisplayName();
    }

    /// <summary>Raises <see cref="LoginEvent"/> once, drops its subscribers and records the outcome.</summary>
    public void OnLoginEvent(bool ok)
    {
        var handlers = loginEvent.Value;
        loginEvent.Value = null;
        // Recorded first, so a subscriber that asks already sees the outcome it is told.
        IsLogedIn = ok;
        Raise(handlers, ok);
    }

    public void OnFriendEvent(bool ok)
    {
        var handlers = friendEvent.Value;
        friendEvent.Value = null;
        Raise(handlers, ok);
    }

    // One failing subscriber must not keep the others from their answer.
    static void Raise(Action<bool>? handlers, bool ok)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<bool>)d)(ok); }
            catch (Exception e) { Log.Error($"Backend: an outcome subscriber failed: {e}"); }
        }
    }

    /// <summary>With <paramref name="set"/>: stores the id, address and login name; without: loads them back.</summary>
    public void LoginData(bool set)
    {
        if (set)
        {
            Prefs.SetString(LoginIdKey, userID);
            Prefs.SetString(LoginEmailKey, userEmail);
            LoginName = userName;
        }
        else
        {
            userID = Prefs.GetString(LoginIdKey, "");
            userEmail = Prefs.GetString(LoginEmailKey, "");
            userName = LoginName;
        }
    }

    // ---- statistics ----

    /// <summary>Reads the player's "TotalXPs" and the profile's country (only while signed in).</summary>
    public void GetStats()
    {
        if (!IsLogedIn) return;
        Service.GetPlayerStatistics(stats =>
        {
            Log.Debug("Received the following Statistics:");
            foreach (var s in stats)
            {
                Log.Debug("Statistic (" + s.StatisticName + "): " + s.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (s.StatisticName == stringTotalXps) userXps = s.Value;
            }
        }, e =>
        {
            if (userXps == 0) SetStats(Rand.Range(1, 10));
            DisplayBackendError(e);
        });
        Service.GetPlayerProfile(userID, profile =>
        {
            var code = profile.Locations.Count > 0 ? profile.Locations[0].CountryCode : "";
            if (string.IsNullOrWhiteSpace(code))
            {
                Log.Debug("Backend: the player's profile has no location; using US.");
                code = "US";
            }
            SetCountry(code);
        }, e =>
        {
            DisplayBackendError(e);
            SetCountry("US");
        });
    }

    // Kept for the backend only: the player's own flag follows the chosen language (LanguageFlag).
    void SetCountry(string code) => userCountry = code;

    /// <summary>Posts the total experience as "TotalXPs" and remembers it (only while signed in).</summary>
    public void SetStats(int xps)
    {
        if (!IsLogedIn) return;
        userXps = xps;
        PostTotalXps(xps);
    }

    /// <summary>Posts "TotalXPs" without changing <see cref="userXps"/> (only while signed in).</summary>
    public void SetLeaderboardTotalXps(int xps)
    {
        if (!IsLogedIn) return;
        PostTotalXps(xps);
    }

    // The board is read again once the new total is in, so the rank shown is the one this total earns,
    // not the one the board held before it was posted (which made the rank change from one start to the next).
    void PostTotalXps(int xps) => Service.UpdatePlayerStatistic(stringTotalXps, xps, () =>
    {
        Log.Debug("User statistics updated");
        GetLeaderboardTotalXp();
    }, DisplayBackendError);

    /// <summary>No level statistic is kept.</summary>
    public void SetLeaderboardLevel(int level) { }

    // ---- leaderboards and account ----

    /// <summary>Replaces <see cref="LeaderboardTotalXp"/> with the top 20 of "TotalXPs" in the order received (only while signed in).</summary>
    public void GetLeaderboardTotalXp()
    {
        if (!IsLogedIn) return;
        Service.GetLeaderboard(stringTotalXps, 0, LeaderboardSize, entries =>
        {
            // Filled in place: a page may hold on to the list.
            LeaderboardTotalXp.Clear();
            foreach (var e in entries)
            {
                if (LeaderboardTotalXp.Count >= LeaderboardSize) break;
                LeaderboardTotalXp.Add(new PlayerData { Name = e.DisplayName ?? "", BackendId = e.PlayerId, Value = e.StatValue, ValueName = XpValueName });
            }
            boardArrived = true;
            LeaderboardUpdated?.Invoke();
        }, e => Log.Debug("LeaderboardError " + e.ErrorMessage));
    }

    /// <summary>No request fills the level leaderboard.</summary>
    public void GetLeaderboardLevel() { }

    public void GetAccountInfo()
    {
        Service.GetAccountInfo(Config.TitleDisplayName,
            info => Log.Debug("GetAccountInfo : Succes " + info.PlayerId),
            e => Log.Debug("GetAccountInfo :" + e.ErrorMessage));
    }

    // ---- friends ----

    public void GetFriends() { }

    public bool IsFriend(string id)
    {
        if (FriendList.Count == 0) return false;
        if (id == userID) return true;
        foreach (var f in FriendList) if (f.BackendId == id) return true;
        return false;
    }

    public PlayerData? GetFriend(string id)
    {
        foreach (var f in FriendList) if (f.BackendId == id) return f;
        return null;
    }

    public void AddFriend(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (FriendList.Contains(data)) return;
        FriendList.Add(data);
        friendUI?.RefreshFriends();
    }

    /// <summary>No friend request is sent by name.</summary>
    public void AddFriend(string text) { }

    /// <summary>No friend request is sent by id.</summary>
    public void AddFriend(FriendIdType idType, string id) { }

    /// <summary>No profile is fetched.</summary>
    public PlayerData? GetPlayerProfile(string id) => null;

    // ---- errors ----

    public void DisplayBackendError(BackendError error) => Log.Debug(error.GenerateErrorReport());

    public void DisplayError(string text) => Log.Error(text);

    // ---- the statistics store's view ----

    IEnumerable<(string Name, string BackendId)> IStatsBackend.TotalXpLeaderboard
    {
        get { foreach (var p in LeaderboardTotalXp) yield return (p.Name, p.BackendId); }
    }

    bool boardArrived;

    bool IStatsBackend.HasTotalXpLeaderboard => boardArrived;
}
