using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Where the game finds its two analytics services: those registered in the world's services, otherwise
/// the JSON-lines file of the settings in the data folder (created on first use): the folder of the
/// preference store when it lives on disk, else the user's data folder.
/// </summary>
public static class Analytics
{
    public static IAnalyticsService Events
    {
        get
        {
            var s = World.Current.Services.Get<IAnalyticsService>();
            if (s != null) return s;
            return CreateDefault();
        }
    }

    public static IProgressionAnalytics Progression
    {
        get
        {
            var s = World.Current.Services.Get<IProgressionAnalytics>();
            if (s != null) return s;
            return CreateDefault();
        }
    }

    /// <summary>Registers one writer as both services.</summary>
    public static void Use(JsonLinesAnalytics writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        var services = World.Current.Services;
        services.Set<IAnalyticsService>(writer);
        services.Set<IProgressionAnalytics>(writer);
    }

    static JsonLinesAnalytics CreateDefault()
    {
        var services = World.Current.Services;
        if (services.Get<IAnalyticsService>() is JsonLinesAnalytics existing) return existing;
        if (services.Get<IProgressionAnalytics>() is JsonLinesAnalytics other) return other;
        var folder = World.Current.Prefs is SqlitePreferenceStore store ? Path.GetDirectoryName(store.FilePath) : null;
        var writer = JsonLinesAnalytics.InFolder(folder ?? DataFolder.Resolve(), ServiceSettings.Current.Analytics);
        if (services.Get<IAnalyticsService>() == null) services.Set<IAnalyticsService>(writer);
        if (services.Get<IProgressionAnalytics>() == null) services.Set<IProgressionAnalytics>(writer);
        return writer;
    }
}
