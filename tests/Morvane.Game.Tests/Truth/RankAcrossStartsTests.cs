using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Services;

namespace Morvane.Tests.Truth;

/// <summary>
/// The rank on the player card is the one the player's posted experience earns on the board, from the first
/// start on: starting again without playing shows the same rank.
/// </summary>
public class RankAcrossStartsTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 900)]
    [InlineData(12, 50000)]
    public void Starting_again_without_playing_keeps_the_rank(int level, int xps)
    {
        var folder = BackendSetup.TempFolder();
        var db = Path.Combine(folder, "backend.db");
        var prefs = new MemoryPreferenceStore();
        var clock = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var shown = new List<string>();
        try
        {
            for (int start = 0; start < 3; start++)
            {
                using var w = new GameTestWorld(prefs: prefs);
                if (start == 0)
                {
                    Prefs.SetInt(StatsManager.LevelKey, level);
                    Prefs.SetInt(StatsManager.XpsKey, xps);
                    Prefs.SetInt(SelectLanguage.StartLanguageSelectKey, 1);
                }
                w.UseAds();
                w.UseAnalytics();
                w.UseBackend(db, clock: () => clock);
                w.World.Scenes.Register("Gameplay", 2, _ => new GameObject("Gameplay marker"));
                MainMenuScene.Register(w.World);
                MainMenuScene.PlainViews = true;
                w.AddDataServices();
                w.Add<AdsManager>("Ads");
                var handler = w.AddHandler();
                w.LoginAndSettle(handler);
                SceneManager.LoadScene(MainMenuScene.SceneName);
                w.Frames(30);
                var menu = MainMenuController.Instance!;
                // The card agrees with the board as it now stands, with this start's total on it.
                Assert.Equal(StatsManager.Instance!.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.playerRank!.text);
                shown.Add(menu.playerRank.text);
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.Single(shown.Distinct());
    }
}
