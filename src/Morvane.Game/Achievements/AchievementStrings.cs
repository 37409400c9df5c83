using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>
/// The achievements' labels in every language: Content/strings/achievements.&lt;code&gt;.txt. The game's boot loads
/// every table; a world started without it (a test, a tool) loads these here on first use.
/// </summary>
public static class AchievementStrings
{
    /// <summary>A term every achievements table has; when it resolves, the tables are in.</summary>
    public const string ProbeTerm = "ach.title";

    static readonly StaticSlot<bool> checkedWorld = new();

    public static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        if (!Localization.TryGet(ProbeTerm, out _))
        {
            foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
            {
                var path = Path.Combine(MenuStrings.Folder, "achievements." + code + ".txt");
                try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Achievement strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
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

    /// <summary>The term's text, or <paramref name="fallback"/> when no table has it.</summary>
    public static string GetOr(string term, string fallback)
    {
        EnsureLoaded();
        return Localization.TryGet(term, out var text) ? text : fallback;
    }
}
