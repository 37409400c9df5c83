using System.Text.Json;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The privacy-policy button: opens the policy page of the publisher account the game is published under.
/// The addresses are settings (the "Privacy" section of Content/settings/appsettings.json, one address per
/// account name); <see cref="Accounts.None"/> opens nothing.
/// </summary>
public sealed class PolicyUI : Behaviour
{
    public enum Accounts
    {
        None = 0,
        Account1 = 1, Account2 = 2, Account3 = 3, Account4 = 4, Account5 = 5, Account6 = 6,
        Account7 = 7, Account8 = 8, Account9 = 9, Account10 = 10, Account11 = 11,
    }

    public Accounts accountName = Accounts.None;

    public void PrivacyPolicyBtn()
    {
        if (accountName == Accounts.None) return;
        var address = PrivacySettings.Current.AddressOf(accountName);
        if (address == null)
        {
            Log.Warning($"PolicyUI: no privacy-policy address is set for {accountName} (Privacy.{accountName}).");
            return;
        }
        if (World.Current.Services.Get<IBrowser>() is not { } browser)
        {
            Log.Warning("PolicyUI: no browser service to open the privacy policy with.");
            return;
        }
        browser.Open(address);
    }
}

/// <summary>The privacy-policy address of each publisher account, read from the "Privacy" section of the settings file.</summary>
public sealed class PrivacySettings
{
    public const string SectionName = "Privacy";

    readonly Dictionary<string, string> addresses;

    public PrivacySettings(IReadOnlyDictionary<string, string>? addresses = null)
        => this.addresses = new(addresses ?? new Dictionary<string, string>(), StringComparer.OrdinalIgnoreCase);

    /// <summary>The address of an account, or null when none (or an empty one) is set.</summary>
    public string? AddressOf(PolicyUI.Accounts account)
        => addresses.TryGetValue(account.ToString(), out var a) && !string.IsNullOrWhiteSpace(a) ? a.Trim() : null;

    /// <summary>The settings of the current world (the file beside the game unless a test registered its own).</summary>
    public static PrivacySettings Current
    {
        get
        {
            var services = World.Current.Services;
            var s = services.Get<PrivacySettings>();
            if (s != null) return s;
            s = LoadFile(Path.Combine(AppContext.BaseDirectory, ServiceSettings.RelativePath));
            services.Set(s);
            return s;
        }
    }

    public static PrivacySettings LoadFile(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Privacy settings '{path}' cannot be read ({e.Message}); no privacy policy can be opened.");
            return new PrivacySettings();
        }
    }

    /// <summary>Reads the "Privacy" object of a whole settings file; entries that are not texts are reported and skipped.</summary>
    public static PrivacySettings Parse(string json, string source = "settings")
    {
        var found = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                foreach (var section in doc.RootElement.EnumerateObject())
                {
                    if (!string.Equals(section.Name, SectionName, StringComparison.OrdinalIgnoreCase) || section.Value.ValueKind != JsonValueKind.Object) continue;
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String) found[p.Name] = p.Value.GetString() ?? "";
                        else Log.Warning($"Privacy settings '{source}': {SectionName}.{p.Name} is not a text; skipped.");
                    }
                }
        }
        catch (JsonException e)
        {
            Log.Warning($"Privacy settings '{source}' are not valid JSON (line {e.LineNumber + 1}); no privacy policy can be opened.");
        }
        return new PrivacySettings(found);
    }
}
