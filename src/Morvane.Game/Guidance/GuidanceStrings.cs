using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The guidance labels in every language (Content/strings/guidance.&lt;code&gt;.txt). The game's boot loads every
/// table; a world started without it (a test, a tool) loads these here the first time a label is asked for.
/// </summary>
public static class GuidanceStrings
{
    public const string ObjectiveTitle = "guidance.objective.title";
    public const string ObjectiveAnimal = "guidance.objective.animal";
    public const string ObjectivePlain = "guidance.objective.plain";
    public const string ObjectiveAny = "guidance.objective.any";
    public const string Distance = "guidance.distance";
    public const string TagOn = "guidance.tag.on";
    public const string TagOff = "guidance.tag.off";
    public const string HintFire = "guidance.hint.fire";
    public const string HintAim = "guidance.hint.aim";
    public const string ReasonMissed = "guidance.reason.missed";
    public const string ReasonEscaped = "guidance.reason.escaped";

    static readonly StaticSlot<bool> checkedWorld = new();

    static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        MenuStrings.EnsureLoaded();
        // A hunt started straight from the first screen never passed a screen that applies the chosen language.
        if (Localization.HasLanguage(Settings.language) && Localization.CurrentLanguage != Settings.language) Localization.SetLanguage(Settings.language);
        if (Localization.TryGet(TagOn, out _)) return;
        foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
        {
            var path = Path.Combine(MenuStrings.Folder, "guidance." + code + ".txt");
            try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Guidance strings '{path}' cannot be read ({e.Message}); that language shows the English labels.");
            }
        }
    }

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    public static string Format(string term, params object?[] args)
    {
        EnsureLoaded();
        return Localization.Format(term, args);
    }
}
