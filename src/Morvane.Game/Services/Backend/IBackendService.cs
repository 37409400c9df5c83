namespace Morvane;

/// <summary>
/// The backend service as the game's client library sees it: device login, registration, display name,
/// the signed-in player's statistics, profile location, leaderboards and account information. Every call
/// answers exactly once, through one of its two continuations, on the main loop and never inside the call.
/// </summary>
public interface IBackendService
{
    /// <summary>The title the calls are made for; empty until configured (every call then fails).</summary>
    string TitleId { get; set; }

    void LoginWithDeviceId(DeviceLoginRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);
    void RegisterUser(RegisterRequest request, Action<RegisterResult> onSuccess, Action<BackendError> onError);
    /// <summary>Gives the signed-in account its display name; a name another player holds is refused.</summary>
    void UpdateDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError);
    void GetPlayerStatistics(Action<IReadOnlyList<StatisticValue>> onSuccess, Action<BackendError> onError);
    void UpdatePlayerStatistic(string statisticName, int value, Action onSuccess, Action<BackendError> onError);
    /// <summary>A player's profile with its locations.</summary>
    void GetPlayerProfile(string playerId, Action<PlayerProfileInfo> onSuccess, Action<BackendError> onError);
    /// <summary>Entries from <paramref name="startPosition"/> (0 is the top), at most <paramref name="maxResults"/>, highest value first.</summary>
    void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<IReadOnlyList<BackendLeaderboardEntry>> onSuccess, Action<BackendError> onError);
    void GetAccountInfo(string titleDisplayName, Action<AccountInfo> onSuccess, Action<BackendError> onError);
}

/// <summary>The calls of <see cref="IBackendService"/>, for fault injection and error reports.</summary>
public enum BackendOperation
{
    LoginWithDeviceId,
    RegisterUser,
    UpdateDisplayName,
    GetPlayerStatistics,
    UpdatePlayerStatistic,
    GetPlayerProfile,
    GetLeaderboard,
    GetAccountInfo,
}

public enum BackendErrorCode
{
    ServiceUnavailable,
    InvalidTitleId,
    NotAuthenticated,
    AccountNotFound,
    InvalidParams,
    NameNotAvailable,
    UsernameNotAvailable,
    EmailAddressNotAvailable,
    ProfileNotFound,
}

/// <summary>Why a call failed. The message never repeats a password or a device identifier.</summary>
public sealed record BackendError(BackendOperation Operation, BackendErrorCode Error, string ErrorMessage)
{
    /// <summary>One line for the log.</summary>
    public string GenerateErrorReport() => $"{Operation} failed: {Error}: {ErrorMessage}";
}

/// <summary>Signs in by device; <see cref="CreateAccount"/> makes an account for a device seen for the first time.</summary>
public sealed class DeviceLoginRequest(string deviceId, bool createAccount)
{
    public string DeviceId { get; } = deviceId ?? "";
    public bool CreateAccount { get; } = createAccount;

    // The identifier signs the player in: it is kept out of every text form.
    public override string ToString() => $"DeviceLoginRequest(CreateAccount: {CreateAccount})";
}

/// <summary>A new account with e-mail, password and user name (the user name may be empty).</summary>
public sealed class RegisterRequest(string email, string password, string username)
{
    public string Email { get; } = email ?? "";
    public string Password { get; } = password ?? "";
    public string Username { get; } = username ?? "";

    public override string ToString() => $"RegisterRequest(Email: {Email}, Username: {Username})";
}

public sealed record LoginResult(string PlayerId, bool NewlyCreated);

public sealed record RegisterResult(string PlayerId, string Username);

public sealed record StatisticValue(string StatisticName, int Value);

/// <summary>One leaderboard row; <see cref="DisplayName"/> is null for an account that never got one.</summary>
public sealed record BackendLeaderboardEntry(int Position, string PlayerId, string? DisplayName, int StatValue);

public sealed record PlayerLocation(string CountryCode);

public sealed record PlayerProfileInfo(string PlayerId, string? DisplayName, IReadOnlyList<PlayerLocation> Locations);

public sealed record AccountInfo(string PlayerId, string? Username, string? Email, DateTime Created, string TitleDisplayName);
