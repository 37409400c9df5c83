using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The hunt hints that speak of "the marked animal" have wordings of their own for story levels, whose targets
/// are people (Content/strings/storyhints.&lt;code&gt;.txt).
/// </summary>
public static class StoryHints
{
    public const string Drag = "storyhints.drag";
    public const string Aim = "storyhints.aim";

    static readonly (string Animal, string Person)[] Rewordings =
    [
        (TutorialStrings.Drag, Drag),
        (GuidanceStrings.HintAim, Aim),
    ];

    /// <summary>The level being played belongs to a story mission (the one whose briefing call rings).</summary>
    public static bool InStoryLevel()
    {
        int mission = StatsManager.Instance?.CurrentMissionNo ?? Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        return BriefingCallBinding.IsStoryMission(mission);
    }

    /// <summary>The term to show for <paramref name="term"/>: its person wording in a story level, else itself.</summary>
    public static string Term(string term, bool storyLevel)
    {
        if (!storyLevel) return term;
        MenuStrings.EnsureTable("storyhints", Drag, useChosenLanguage: true);
        foreach (var (animal, person) in Rewordings) if (animal == term) return person;
        return term;
    }

    public static string Term(string term) => Term(term, InStoryLevel());
}
