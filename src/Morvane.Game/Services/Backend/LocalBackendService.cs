using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The backend service on this machine: accounts by device (made on first use when allowed), registration with
/// e-mail and password, display names that no two players share, statistics, profile locations, leaderboards
/// and account information, kept in a SQLite file in the data folder. A title gets 20 to 40 rival players the
/// first time it is used; their experience grows with the days since they joined, so the leaderboard moves.
/// The work is done when a call is made; the answer comes on the main loop after <see cref="DelaySeconds"/>
/// (next frame at 0). Calls can be made to fail, for tests and to play the offline paths.
/// </summary>
public sealed class LocalBackendService : IBackendService, IDisposable
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 25;
    public const int MinPasswordLength = 6;
    public const int MaxLeaderboardResults = 100;
    const int PasswordIterations = 50_000;

    readonly World world;
    readonly LocalBackendDatabase db;
    readonly Func<DateTime> utcNow;
    readonly int? rivalSeed;
    readonly ConcurrentDictionary<BackendOperation, int> calls = new();
    readonly Dictionary<BackendOperation, (int Left, BackendErrorCode Code)> planned = [];
    bool disposed;

    public string TitleId { get; set; } = "";
    /// <summary>Real seconds before each answer; 0 answers on the next frame.</summary>
    public float DelaySeconds { get; set; }
    /// <summary>False: a device seen for the first time gets "account not found" even when creation is asked for.</summary>
    public bool AllowDeviceAccountCreation { get; set; } = true;
    /// <summary>Two-letter country given to new accounts; empty gives them none.</summary>
    public string Country { get; set; }
    /// <summary>Every call fails with "service unavailable" while set, as with no network.</summary>
    public bool Offline { get; set; }
    /// <summary>Asked before every call; an error it returns is the answer and nothing is done.</summary>
    public Func<BackendOperation, BackendError?>? Fault { get; set; }
    /// <summary>The statistic the rivals hold (the game's total experience).</summary>
    public string RivalStatistic { get; set; } = BackendHandler.stringTotalXps;

    /// <summary>The account the calls act for, once a login or registration succeeded.</summary>
    public string? SignedInPlayerId { get; private set; }
    public string? DatabasePath => db.FilePath;
    public string? MovedAsidePath => db.MovedAsidePath;
    public bool IsPersistent => db.IsPersistent;

    /// <param name="databasePath">The SQLite file; null keeps everything in memory.</param>
    /// <param name="utcNow">The clock; the system's by default.</param>
    /// <param name="rivalSeed">Fixes the rivals of new titles (tests); random otherwise.</param>
    public LocalBackendService(World world, string? databasePath, LocalBackendSettings? settings = null, Func<DateTime>? utcNow = null, int? rivalSeed = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        this.rivalSeed = rivalSeed;
        settings ??= new LocalBackendSettings();
        DelaySeconds = settings.DelaySeconds;
        AllowDeviceAccountCreation = settings.AllowDeviceAccountCreation;
        Country = NormalizeCountry(settings.Country) ?? CountryFromLocale() ?? "";
        db = new LocalBackendDatabase(databasePath, world.Log);
    }

    /// <summary>The service with its file in the data folder.</summary>
    public static LocalBackendService InFolder(World world, string dataFolder, LocalBackendSettings settings)
        => new(world, Path.Combine(dataFolder, settings.FileName), settings);

    /// <summary>Makes the next <paramref name="times"/> calls of <paramref name="operation"/> fail.</summary>
    public void FailNext(BackendOperation operation, int times = 1, BackendErrorCode code = BackendErrorCode.ServiceUnavailable)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(times);
        planned[operation] = (times, code);
    }

    /// <summary>How many calls of that kind were made (answered or not).</summary>
    public int CallCount(BackendOperation operation) => calls.TryGetValue(operation, out var n) ? n : 0;

    /// <summary>The rivals of a title (made on first use), as the leaderboard computes them.</summary>
    public IReadOnlyList<Rival> RivalsOf(string title)
    {
        EnsureRivals(title);
        return [.. db.Rivals(title).Select(r => new Rival(r.DisplayName ?? "", r.Country ?? "", r.CreatedUtc, r.RivalBase, r.RivalPerDay))];
    }

    /// <summary>The stored password check of an account (a salted hash), for tests of what is kept.</summary>
    internal string? StoredPasswordCheck(string playerId) => db.PasswordHash(playerId);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        db.Dispose();
    }

    // ------------------------------------------------------------------ calls

    public void LoginWithDeviceId(DeviceLoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        Call(BackendOperation.LoginWithDeviceId, onSuccess, onError, () =>
        {
            if (request.DeviceId.Length == 0) throw Refuse(BackendErrorCode.InvalidParams, "A device identifier is required.");
            string hash = DeviceHash(request.DeviceId);
            var found = db.FindByDevice(TitleId, hash);
            if (found != null)
            {
                SignedInPlayerId = found.Id;
                return new LoginResult(found.Id, false);
            }
            if (!request.CreateAccount || !AllowDeviceAccountCreation)
                throw Refuse(BackendErrorCode.AccountNotFound, "User not found: no account is linked to this device.");
            string id = NewPlayerId();
            db.InsertPlayer(id, TitleId, hash, null, null, null, CountryOrNull(), utcNow());
            SignedInPlayerId = id;
            return new LoginResult(id, true);
        });
    }

    public void RegisterUser(RegisterRequest request, Action<RegisterResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        Call(BackendOperation.RegisterUser, onSuccess, onError, () =>
        {
            string email = request.Email.Trim();
            if (!LooksLikeEmail(email)) throw Refuse(BackendErrorCode.InvalidParams, "The e-mail address is not valid.");
            if (request.Password.Length < MinPasswordLength || request.Password.Length > 100)
                throw Refuse(BackendErrorCode.InvalidParams, $"The password must be {MinPasswordLength} to 100 characters long.");
            string? username = request.Username.Length == 0 ? null : request.Username;
            if (username != null && !IsValidName(username))
                throw Refuse(BackendErrorCode.InvalidParams, $"The user name must be {MinNameLength} to {MaxNameLength} printable characters.");
            if (username != null && db.UsernameTaken(TitleId, username.ToUpperInvariant()))
                throw Refuse(BackendErrorCode.UsernameNotAvailable, "The user name is already taken.");
            if (db.EmailTaken(TitleId, email.ToUpperInvariant()))
                throw Refuse(BackendErrorCode.EmailAddressNotAvailable, "The e-mail address is already in use.");
            string id = NewPlayerId();
            db.InsertPlayer(id, TitleId, null, username, email, HashPassword(request.Password), CountryOrNull(), utcNow());
            SignedInPlayerId = id;
            return new RegisterResult(id, username ?? "");
        });
    }

    public void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError)
    {
        displayName ??= "";
        Call(BackendOperation.UpdateDisplayName, onSuccess, onError, () =>
        {
            var me = SignedIn();
            if (!IsValidName(displayName))
                throw Refuse(BackendErrorCode.InvalidParams, $"A display name must be {MinNameLength} to {MaxNameLength} printable characters.");
            if (db.DisplayNameTaken(TitleId, displayName.ToUpperInvariant(), me))
                throw Refuse(BackendErrorCode.NameNotAvailable, "Name not available: another player has this display name.");
            db.SetDisplayName(me, displayName);
            return displayName;
        });
    }

    public void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError)
        => Call<IReadOnlyList<StatisticValue>>(BackendOperation.GetPlayerStatistics, onSuccess, onError, () => db.Statistics(SignedIn()));

    public void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        Call<bool>(BackendOperation.UpdatePlayerStatistic, _ => onSuccess(), onError, () =>
        {
            var me = SignedIn();
            if (string.IsNullOrWhiteSpace(statisticName) || statisticName.Length > 50)
                throw Refuse(BackendErrorCode.InvalidParams, "A statistic needs a name of 1 to 50 characters.");
            db.SetStatistic(me, statisticName, value, utcNow());
            return true;
        });
    }

    public void GetPlayerProfile(string playerId, Action<PlayerProfileInfo> onSuccess, Action<BackendError> onError)
    {
        Call(BackendOperation.GetPlayerProfile, onSuccess, onError, () =>
        {
            SignedIn();
            var p = string.IsNullOrEmpty(playerId) ? null : db.FindById(playerId);
            if (p == null || p.TitleId != TitleId) throw Refuse(BackendErrorCode.ProfileNotFound, "No player has this id.");
            IReadOnlyList<PlayerLocation> locations = string.IsNullOrEmpty(p.Country) ? [] : [new PlayerLocation(p.Country.ToUpperInvariant())];
            return new PlayerProfileInfo(p.Id, p.DisplayName, locations);
        });
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess, Action<BackendError> onError)
    {
        Call<IReadOnlyList<BackendLeaderboardEntry>>(BackendOperation.GetLeaderboard, onSuccess, onError, () =>
        {
            SignedIn();
            if (string.IsNullOrWhiteSpace(statisticName)) throw Refuse(BackendErrorCode.InvalidParams, "A leaderboard needs a statistic name.");
            if (startPosition < 0) throw Refuse(BackendErrorCode.InvalidParams, "The start position cannot be negative.");
            if (maxResults < 1 || maxResults > MaxLeaderboardResults)
                throw Refuse(BackendErrorCode.InvalidParams, $"A leaderboard page holds 1 to {MaxLeaderboardResults} entries.");
            return Leaderboard(statisticName, startPosition, maxResults);
        });
    }

    public void GetAccountInfo(string titleDisplayName, Action<AccountInfo> onSuccess, Action<BackendError> onError)
    {
        Call(BackendOperation.GetAccountInfo, onSuccess, onError, () =>
        {
            var p = db.FindById(SignedIn()) ?? throw Refuse(BackendErrorCode.AccountNotFound, "The signed-in account no longer exists.");
            return new AccountInfo(p.Id, p.Username, p.Email, p.CreatedUtc, titleDisplayName ?? "");
        });
    }

    // ------------------------------------------------------------------ the work

    List<BackendLeaderboardEntry> Leaderboard(string statistic, int start, int max)
    {
        var now = utcNow();
        var rows = new List<(string Id, string? Name, int Value, DateTime Joined)>();
        foreach (var (p, v) in db.Holders(TitleId, statistic)) rows.Add((p.Id, p.DisplayName, v, p.CreatedUtc));
        if (string.Equals(statistic, RivalStatistic, StringComparison.Ordinal))
        {
            EnsureRivals(TitleId);
            foreach (var r in db.Rivals(TitleId))
                rows.Add((r.Id, r.DisplayName, new Rival(r.DisplayName ?? "", r.Country ?? "", r.CreatedUtc, r.RivalBase, r.RivalPerDay).XpAt(now), r.CreatedUtc));
        }
        // Highest first; among equals, who got there first.
        rows.Sort(static (a, b) =>
        {
            int c = b.Value.CompareTo(a.Value);
            if (c != 0) return c;
            c = a.Joined.CompareTo(b.Joined);
            return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
        });
        var page = new List<BackendLeaderboardEntry>();
        for (int i = start; i < rows.Count && page.Count < max; i++) page.Add(new BackendLeaderboardEntry(i, rows[i].Id, rows[i].Name, rows[i].Value));
        return page;
    }

    void EnsureRivals(string title)
    {
        string key = "rivals:" + title;
        if (db.GetMeta(key) != null) return;
        int seed = rivalSeed ?? RandomNumberGenerator.GetInt32(int.MaxValue);
        var roster = RivalRoster.Generate(seed, utcNow());
        db.InsertRivals(title, roster, NewPlayerId);
        db.SetMeta(key, seed.ToString(CultureInfo.InvariantCulture));
    }

    string SignedIn() => SignedInPlayerId ?? throw Refuse(BackendErrorCode.NotAuthenticated, "No player is signed in.");

    string? CountryOrNull() => Country.Length == 2 ? Country.ToUpperInvariant() : null;

    void Call<T>(BackendOperation op, Action<T> onSuccess, Action<BackendError> onError, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        calls.AddOrUpdate(op, 1, static (_, n) => n + 1);
        BackendError? error = Precheck(op);
        T result = default!;
        if (error == null)
        {
            try
            {
                if (TitleId.Length > 0) EnsureRivals(TitleId);
                result = work();
            }
            catch (RefusalException r) { error = new BackendError(op, r.Code, r.Message); }
            catch (SqliteException e) { error = new BackendError(op, BackendErrorCode.ServiceUnavailable, $"The backend's storage failed (SQLite error {e.SqliteErrorCode})."); }
        }
        var answer = error;
        Deliver(answer == null ? () => onSuccess(result) : () => onError(answer));
    }

    BackendError? Precheck(BackendOperation op)
    {
        if (disposed) return new BackendError(op, BackendErrorCode.ServiceUnavailable, "The backend service is closed.");
        if (Offline) return new BackendError(op, BackendErrorCode.ServiceUnavailable, "The backend cannot be reached.");
        if (planned.TryGetValue(op, out var plan) && plan.Left > 0)
        {
            planned[op] = (plan.Left - 1, plan.Code);
            return new BackendError(op, plan.Code, "Failure planned for this call.");
        }
        if (Fault?.Invoke(op) is { } injected) return injected;
        if (TitleId.Length == 0) return new BackendError(op, BackendErrorCode.InvalidTitleId, "No title identifier is configured.");
        return null;
    }

    void Deliver(Action answer)
    {
        float delay = DelaySeconds;
        if (!(delay > 0f) || !float.IsFinite(delay))
        {
            world.Post(answer);
            return;
        }
        // Measured on the game's unscaled clock, so a headless or scripted run that steps faster than
        // real time sees the same answer order and timing as a player does.
        if (World.CurrentOrNull == world && world.IsMainThread) Tweens.DelayedCall(delay, () => world.Post(answer), ignoreTimeScale: true);
        else world.Post(() => Tweens.DelayedCall(delay, () => world.Post(answer), ignoreTimeScale: true));
    }

    // ------------------------------------------------------------------ rules

    static bool IsValidName(string name)
    {
        if (name.Length < MinNameLength || name.Length > MaxNameLength) return false;
        if (name.Trim().Length != name.Length) return false;
        foreach (var c in name) if (char.IsControl(c)) return false;
        return true;
    }

    static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != email.LastIndexOf('@') || at == email.Length - 1 || email.Length > 254) return false;
        foreach (var c in email) if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        var domain = email[(at + 1)..];
        return domain.Contains('.', StringComparison.Ordinal) && !domain.StartsWith('.') && !domain.EndsWith('.');
    }

    static string NewPlayerId() => RandomNumberGenerator.GetHexString(16);

    // The identifier signs the player in: only a digest of it is kept.
    static string DeviceHash(string deviceId) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("morvane-device:" + deviceId)));

    static string HashPassword(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, PasswordIterations, HashAlgorithmName.SHA256, 32);
        return FormattableString.Invariant($"pbkdf2-sha256${PasswordIterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    static string? NormalizeCountry(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var c = code.Trim();
        return c.Length == 2 && char.IsAsciiLetter(c[0]) && char.IsAsciiLetter(c[1]) ? c.ToUpperInvariant() : null;
    }

    /// <summary>The territory of the system locale ("de_DE.UTF-8" gives DE), as a server would guess it from the connection.</summary>
    internal static string? CountryFromLocale(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_CTYPE", "LANG" })
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            int us = v.IndexOf('_', StringComparison.Ordinal);
            if (us < 0 || us + 3 > v.Length) return null;
            return NormalizeCountry(v.Substring(us + 1, 2));
        }
        return null;
    }

    static RefusalException Refuse(BackendErrorCode code, string message) => new(code, message);

    sealed class RefusalException(BackendErrorCode code, string message) : Exception(message)
    {
        public BackendErrorCode Code { get; } = code;
    }
}
