namespace Morvane.Engine;

/// <summary>Settings of the platform services. The reachability address is a setting, never a literal in code.</summary>
public sealed class PlatformOptions
{
    /// <summary>The resolved data folder (see <see cref="DataFolder.Resolve"/>).</summary>
    public required string DataPath { get; init; }
    /// <summary>Folder of content files for <see cref="Resources"/>; null: generators only.</summary>
    public string? ContentRoot { get; init; }
    public string Version { get; init; } = "1.0";
    /// <summary>The page the reachability check requests; null or empty: always reachable (offline play, tests).</summary>
    public string? ReachabilityAddress { get; init; }
    public TimeSpan ReachabilityTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>False: addresses are only recorded (<see cref="RecordingBrowser"/>), nothing is launched.</summary>
    public bool UseSystemBrowser { get; init; } = true;
    /// <summary>Adds a rotating <see cref="FileLogSink"/> in the data folder to the world's log.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Replaces the world's preference store with the SQLite store of the data folder.</summary>
    public bool UsePreferenceFile { get; init; } = true;
    /// <summary>Opens the preference file on a worker; the first read or write waits for it (the desktop start).</summary>
    public bool OpenPreferencesOnWorker { get; init; }
    /// <summary>The data folder's store, already opening (the desktop start begins before the world exists); used instead of opening one.</summary>
    public SqlitePreferenceStore? PreferenceStore { get; init; }

    /// <summary>Everything local and inert: no browser launched, no network, no files but those a test asks for.</summary>
    public static PlatformOptions ForTests(string dataPath) => new()
    {
        DataPath = dataPath,
        UseSystemBrowser = false,
        LogToFile = false,
        UsePreferenceFile = false,
    };
}

/// <summary>Installs the default platform services of a world.</summary>
public static class Platform
{
    /// <summary>
    /// Registers <see cref="IApplication"/>, <see cref="IDeviceIdentity"/>, <see cref="IReachability"/>,
    /// <see cref="IBrowser"/> and the <see cref="ResourceStore"/> in <see cref="World.Services"/>, and as the
    /// options say the file log and the preference file. Call it before registering resource generators.
    /// </summary>
    public static void InstallDefaults(World world, PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var data = Path.GetFullPath(options.DataPath);
        PrivateFiles.CreateFolder(data);
        var s = world.Services;

        if (options.LogToFile && s.Get<FileLogSink>() == null)
        {
            // Kept in the services too, so a second install adds no second file and the host can reach it.
            var file = new FileLogSink(data);
            world.Log.AddSink(file);
            s.Set(file);
        }
        if (options.UsePreferenceFile && world.Prefs is not SqlitePreferenceStore)
        {
            // Whatever the frames so far wrote to the old store is carried over, not dropped.
            var old = world.Prefs.Snapshot();
            var store = options.PreferenceStore ?? SqlitePreferenceStore.InFolder(data, world.Log, options.OpenPreferencesOnWorker);
            foreach (var (key, v) in old)
            {
                switch (v.Kind)
                {
                    case PrefKind.Int: store.SetInt(key, v.Int); break;
                    case PrefKind.Float: store.SetFloat(key, v.Float); break;
                    case PrefKind.Text: store.SetString(key, v.Text ?? ""); break;
                }
            }
            world.Prefs.Dispose();
            world.ReplacePrefs(store);
        }

        s.Set<IApplication>(new HostApplication(data, options.Version, world.Log));
        s.Set<IDeviceIdentity>(new FileDeviceIdentity(data, world.Log));
        s.Set<IBrowser>(options.UseSystemBrowser ? new SystemBrowser(world.Log) : new RecordingBrowser());
        s.Set(Reachability(world, options));
        if (options.ContentRoot != null || s.Get<ResourceStore>() == null) s.Set(new ResourceStore(options.ContentRoot, world.Log));
    }

    static IReachability Reachability(World world, PlatformOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.ReachabilityAddress)) return new StubReachability(world);
        if (Uri.TryCreate(options.ReachabilityAddress, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new WebReachability(world, uri, options.ReachabilityTimeout);
        // A broken setting must not make every check pass: report unreachable and say why (without the value).
        world.Log.Error("The reachability address setting is not an http or https address; every check reports no connection.");
        return new StubReachability(world, reachable: false);
    }
}
