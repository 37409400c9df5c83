using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The events page's labels in every language: Content/strings/events.&lt;code&gt;.txt. The game's boot loads every
/// table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class EventStrings
{
    public const string ProbeTerm = "events.title";

    static readonly StaticSlot<bool> checkedWorld = new();

    public static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        MenuStrings.EnsureLoaded();
        if (!Localization.TryGet(ProbeTerm, out _))
        {
            foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
            {
                var path = Path.Combine(MenuStrings.Folder, "events." + code + ".txt");
                try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Event strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
                }
            }
            Localization.Tables.FallbackLanguage ??= "English";
        }
        if (Localization.CurrentLanguage != Settings.language && Localization.HasLanguage(Settings.language))
            Localization.SetLanguage(Settings.language);
    }

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }
}
