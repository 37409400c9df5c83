/*
 * Checks that hints are worded for a target in story levels and for an animal in hunts.
 * StoryHints.Term maps a text key to its story key or hands it back unchanged, and Localization
 * turns the key into a line. The level kind is passed in by the first test and read from the
 * stored mission number by the second.
 */
using Morvane.Engine;

namespace Morvane.Tests.Guidance;

/// <summary>The hunt hints that name "the marked animal" speak of the target in story levels, in every language.</summary>
public class StoryHintsTests
{
    [Theory]
    [InlineData("English", TutorialStrings.Drag, "target")]
    [InlineData("English", GuidanceStrings.HintAim, "TARGET")]
    [InlineData("German", TutorialStrings.Drag, "Ziel")]
    [InlineData("German", GuidanceStrings.HintAim, "ZIEL")]
    [InlineData("French", TutorialStrings.Drag, "cible")]
    [InlineData("French", GuidanceStrings.HintAim, "CIBLE")]
    [InlineData("Spanish", TutorialStrings.Drag, "objetivo")]
    [InlineData("Spanish", GuidanceStrings.HintAim, "OBJETIVO")]
    public void A_story_level_names_the_target_where_a_hunt_names_the_animal(string language, string term, string word)
    {
        using var t = new GameTestWorld();
        TutorialStrings.EnsureLoaded();
        GuidanceStrings.Get(GuidanceStrings.HintAim);
        // The result is dropped; the call matters only for loading, which would otherwise undo the
        // language set next.
        StoryHints.Term(term, storyLevel: true); // loads the tables in the player's language, before the switch
        Localization.SetLanguage(language);
        var hunt = Localization.Get(StoryHints.Term(term, storyLevel: false));
        var story = Localization.Get(StoryHints.Term(term, storyLevel: true));
        // Outside story levels the key must come back unchanged, so both lookups give the same
        // line.
        Assert.Equal(Localization.Get(term), hunt);
        Assert.NotEqual(hunt, story);
        Assert.NotEqual(StoryHints.Term(term, true), story); // a real line, not the bare key
        Assert.Contains(word, story, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(StatsManager.ChampionshipMission, false)]
    public void The_wording_follows_the_mission_being_played(int mission, bool story)
    {
        using var t = new GameTestWorld();
        Prefs.SetInt(StatsManager.CurrentMissionNoKey, mission);
        Assert.Equal(story, StoryHints.InStoryLevel());
        Assert.Equal(story ? StoryHints.Aim : GuidanceStrings.HintAim, StoryHints.Term(GuidanceStrings.HintAim));
        // HintFire keeps its own key in every row, story level included.
        Assert.Equal(GuidanceStrings.HintFire, StoryHints.Term(GuidanceStrings.HintFire));
    }
}
