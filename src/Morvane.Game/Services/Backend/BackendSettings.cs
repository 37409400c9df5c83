using System.Text.Json;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The "Backend" section of Content/settings/appsettings.json: which service, the title identifier, the
/// password of registered accounts, the mail domain of their generated addresses, the title display name,
/// and how the local service behaves. A world uses the instance registered in its services (tests register
/// their own); otherwise the file beside the game is read once per world. The password is never logged.
/// </summary>
public sealed record BackendSettings
{
    public const string SectionName = "Backend";
    const float MaxDelaySeconds = 30f;

    /// <summary>"local" is the only service on this machine.</summary>
    public string Service { get; init; } = "local";
    /// <summary>Used when the client library has no title identifier of its own.</summary>
    public string TitleId { get; init; } = "";
    /// <summary>Given to an account the game registers; a secret of the build.</summary>
    public string RegistrationPassword { get; init; } = "";
    /// <summary>Domain of the generated account addresses (name, number, "@", domain).</summary>
    public string MailDomain { get; init; } = "";
    /// <summary>Sent with the account-information request.</summary>
    public string TitleDisplayName { get; init; } = "";
    public LocalBackendSettings Local { get; init; } = new();

    // The password must never reach a log through a printed record.
    public override string ToString()
        => $"BackendSettings(Service: {Service}, TitleId: {TitleId}, MailDomain: {MailDomain}, TitleDisplayName: {TitleDisplayName}, Local: {Local})";

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The settings of the current world.</summary>
    public static BackendSettings Current
    {
        get
        {
            var services = World.Current.Services;
            var s = services.Get<BackendSettings>();
            if (s != null) return s;
            s = LoadFile(Path.Combine(AppContext.BaseDirectory, ServiceSettings.RelativePath));
            services.Set(s);
            return s;
        }
    }

    /// <summary>Reads the section from a settings file; problems are logged and give the defaults.</summary>
    public static BackendSettings LoadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Backend settings '{path}' cannot be read ({e.Message}); the backend runs without a title and cannot sign in.");
            return new BackendSettings().Checked(path);
        }
        return Parse(text, path);
    }

    /// <summary>Reads the "Backend" object of a whole settings file; the other sections are not looked at.</summary>
    public static BackendSettings Parse(string json, string source = "settings")
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Backend settings '{source}' are not a JSON object; using the built-in defaults.");
                return new BackendSettings().Checked(source);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!string.Equals(p.Name, SectionName, StringComparison.OrdinalIgnoreCase)) continue;
                if (p.Value.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"Backend settings '{source}': \"{SectionName}\" is not an object; using the built-in defaults.");
                    return new BackendSettings().Checked(source);
                }
                var s = p.Value.Deserialize<BackendSettings>(Options) ?? new BackendSettings();
                return s.Checked(source);
            }
            Log.Warning($"Backend settings '{source}' have no \"{SectionName}\" section; using the built-in defaults.");
            return new BackendSettings().Checked(source);
        }
        catch (JsonException e)
        {
            // The message names the position, never the values around it.
            Log.Warning($"Backend settings '{source}' are not valid JSON (line {e.LineNumber + 1}); using the built-in defaults.");
            return new BackendSettings().Checked(source);
        }
    }

    /// <summary>Reports what cannot work and replaces absurd values; the file itself is never rewritten.</summary>
    public BackendSettings Checked(string source)
    {
        var local = Local ?? new LocalBackendSettings();
        float delay = local.DelaySeconds;
        if (!float.IsFinite(delay) || delay < 0f || delay > MaxDelaySeconds)
        {
            Log.Warning($"Backend settings '{source}': Local.DelaySeconds = {delay} is out of range (0 to {MaxDelaySeconds}); using 0.5.");
            delay = 0.5f;
        }
        string file = local.FileName ?? "";
        if (file.Length == 0 || file != Path.GetFileName(file) || file.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || file is "." or "..")
        {
            Log.Warning($"Backend settings '{source}': Local.FileName must be a plain file name in the data folder; using \"{LocalBackendSettings.DefaultFileName}\".");
            file = LocalBackendSettings.DefaultFileName;
        }
        if (string.IsNullOrWhiteSpace(TitleId)) Log.Warning($"Backend settings '{source}': no TitleId is set; the backend cannot sign the player in.");
        if (string.IsNullOrEmpty(RegistrationPassword)) Log.Warning($"Backend settings '{source}': no RegistrationPassword is set; registering an account will fail.");
        string domain = (MailDomain ?? "").Trim().TrimStart('@');
        if (domain.Length == 0 || domain.Any(static c => char.IsWhiteSpace(c) || c == '@'))
        {
            if (domain.Length > 0 || !string.IsNullOrEmpty(MailDomain)) Log.Warning($"Backend settings '{source}': MailDomain is not a domain; registering an account will fail.");
            else Log.Warning($"Backend settings '{source}': no MailDomain is set; registering an account will fail.");
            domain = "";
        }
        return this with
        {
            Service = string.IsNullOrWhiteSpace(Service) ? "local" : Service.Trim(),
            TitleId = (TitleId ?? "").Trim(),
            RegistrationPassword = RegistrationPassword ?? "",
            MailDomain = domain,
            TitleDisplayName = (TitleDisplayName ?? "").Trim(),
            Local = local with { DelaySeconds = delay, FileName = file, Country = (local.Country ?? "").Trim() },
        };
    }
}

/// <summary>How the local backend service behaves.</summary>
public sealed record LocalBackendSettings
{
    public const string DefaultFileName = "backend.db";

    /// <summary>The service's database in the data folder.</summary>
    public string FileName { get; init; } = DefaultFileName;
    /// <summary>Real seconds every answer takes; 0 answers on the next frame.</summary>
    public float DelaySeconds { get; init; } = 0.5f;
    /// <summary>False: a device seen for the first time is refused, and the game registers an account instead.</summary>
    public bool AllowDeviceAccountCreation { get; init; } = true;
    /// <summary>Two-letter country of new accounts; empty takes it from the system's locale (LANG), if any.</summary>
    public string Country { get; init; } = "";
}
