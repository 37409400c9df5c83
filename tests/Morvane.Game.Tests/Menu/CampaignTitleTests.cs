using Morvane.Engine;
using Morvane.Tests.Truth;

namespace Morvane.Tests.Menu;

/// <summary>
/// The campaign card's title is the mission's name put into the word "mission" in each language's own order; it
/// is built from two terms, so a language chosen on the menu must rebuild it.
/// </summary>
public class CampaignTitleTests
{
    [Theory]
    [InlineData("German", "de", 1, "MISSION WILDERERKRIEG", "  REGION 2")]
    [InlineData("French", "fr", 1, "MISSION GUERRE DES BRACONNIERS", "  RÉGION 2")]
    [InlineData("Spanish", "es", 0, "MISIÓN TIERRA SALVAJE", "  REGIÓN 1")]
    [InlineData("English", "en", 1, "POACHER WAR MISSION", "  REGION 2")]
    public void The_campaign_title_is_in_the_language_chosen_on_the_menu(string language, string code, int mission, string title, string region)
    {
        using var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(StatsManager.CurrentMissionNoKey, mission);
            LanguageLintTests.UseLanguage(language == "English" ? "German" : "English");
        });
        Localization.SetLanguage(language);
        Settings.language = language;
        f.Frames(2);
        Assert.Equal(title, f.Menu.campaignTitle!.text);
        Assert.Equal(region, f.Menu.campaignRegion!.text);
        // The pattern and the name come from the tables, not from the game file's English.
        var terms = StringTables.Language(code);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, terms["truth.campaign.title"], terms[ContentText.MissionTerm(XmlInventory.Instance!.game.Missions[mission])]), title);
    }
}
