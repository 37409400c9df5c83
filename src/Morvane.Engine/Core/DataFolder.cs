namespace Morvane.Engine;

/// <summary>
/// The user's data folder: preferences, save files, the log and the device identifier live here.
/// An explicit folder (command line "--data-dir") wins, then $XDG_DATA_HOME/morvane, then ~/.local/share/morvane.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "morvane";
    public const string CommandLineOption = "--data-dir";

    /// <summary>Resolves the folder and creates it. <paramref name="environment"/> replaces the process environment (tests).</summary>
    public static string Resolve(string? explicitPath = null, Func<string, string?>? environment = null)
    {
        var path = Locate(explicitPath, environment ?? Environment.GetEnvironmentVariable);
        try
        {
            PrivateFiles.CreateFolder(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"The data folder '{path}' cannot be created: {e.Message} Choose another one with {CommandLineOption} <folder>.", e);
        }
        return path;
    }

    /// <summary>Where the folder would be, without touching the disk.</summary>
    public static string Locate(string? explicitPath, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);

        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(Path.GetFullPath(xdg), AppFolderName);

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException($"No home folder is known (HOME is not set): give the data folder with {CommandLineOption} <folder>.");
        return Path.Combine(Path.GetFullPath(home), ".local", "share", AppFolderName);
    }

    /// <summary>The value of "--data-dir &lt;folder&gt;" or "--data-dir=&lt;folder&gt;" in the arguments, or null.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == CommandLineOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{CommandLineOption} needs a folder after it.", nameof(args));
                found = args[++i];
            }
            else if (a.StartsWith(CommandLineOption + "=", StringComparison.Ordinal))
            {
                found = a[(CommandLineOption.Length + 1)..];
                if (found.Length == 0) throw new ArgumentException($"{CommandLineOption}= needs a folder after it.", nameof(args));
            }
        }
        return found;
    }
}
