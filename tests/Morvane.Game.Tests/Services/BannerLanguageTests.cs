using Morvane.Engine;
using Morvane.Tests.Truth;

namespace Morvane.Tests.Services;

/// <summary>The banner stays up across screens; a language chosen while it shows relabels it as every other text.</summary>
public class BannerLanguageTests
{
    [Theory]
    [InlineData("German", "de")]
    [InlineData("French", "fr")]
    [InlineData("Spanish", "es")]
    [InlineData("English", "en")]
    public void The_banner_line_follows_a_language_chosen_while_it_shows(string language, string code)
    {
        using var w = new GameTestWorld();
        w.UseAds();
        GameBoot.LoadStrings(w.World);
        // Start in another language than the one chosen, so the change is a change.
        string from = language == "English" ? "German" : "English";
        Localization.SetLanguage(from);
        Settings.language = from;
        var ads = w.Add<AdsManager>("Ads");
        w.Frames(3);
        ads.ShowBanner();
        w.Seconds(1.5f);
        var presenter = ((LocalAdService)ads.Service).Presenter;
        Assert.True(presenter.IsBannerVisible);
        Assert.Equal(StringTables.Read("services", ServiceStrings.CodeOf(from))["ad.banner.text"], BannerLine());

        // As the picker does it: the tables switch first, the settings' copy after.
        Localization.SetLanguage(language);
        Assert.Equal(StringTables.Read("services", code)["ad.banner.text"], BannerLine());
        Settings.language = language;
        w.Frames(2);
        Assert.Equal(StringTables.Read("services", code)["ad.banner.text"], BannerLine());
    }

    static string BannerLine()
        => SceneObject.FindObjectsOfType<Text>().Single(t => t.gameObject.name == "Text" && t.transform.parent?.gameObject.name == "Banner").text;
}
