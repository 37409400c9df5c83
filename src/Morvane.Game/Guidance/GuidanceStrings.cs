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

    static void EnsureLoaded() => MenuStrings.EnsureTable("guidance", TagOn, useChosenLanguage: true);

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
