using System.Reflection;

namespace Morvane.Desktop;

/// <summary>
/// The release's version as the build stamped it (the Version property, or a tag CI passes in), without the
/// commit the SDK appends; the commit is kept apart for crash reports.
/// </summary>
public static class AppVersion
{
    static readonly string informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>"1.2.0" or "1.2.0-rc.1": what the player sees.</summary>
    public static string Current => Split(informational).Version;

    /// <summary>The short commit the build came from, or null when the build did not know it.</summary>
    public static string? Commit => Split(informational).Commit;

    /// <summary>"1.2.0 (commit abc1234)" or just the version.</summary>
    public static string Full => Commit is { } c ? $"{Current} (commit {c})" : Current;

    internal static (string Version, string? Commit) Split(string informationalVersion)
    {
        int plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return (informationalVersion, null);
        var commit = informationalVersion[(plus + 1)..];
        if (commit.Length > 7) commit = commit[..7];
        return (informationalVersion[..plus], commit.Length > 0 ? commit : null);
    }
}
