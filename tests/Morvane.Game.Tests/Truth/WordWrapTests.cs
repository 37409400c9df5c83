using Morvane.Engine;
using Morvane.Tests.Menu;
using Page = Morvane.MainMenuController.ScreenName;

namespace Morvane.Tests.Truth;

/// <summary>
/// The menu's pages in every language at the smallest window and a large one: no label breaks a word across two
/// lines ("BOUTIQ" over "UE"); a label too narrow for a word must shrink or use a shorter word.
/// </summary>
public class WordWrapTests
{
    public static TheoryData<string, int, int, Page> Cases()
    {
        var d = new TheoryData<string, int, int, Page>();
        foreach (var lang in new[] { "English", "German", "French", "Spanish" })
            foreach (var (w, h) in new[] { (960, 540), (1920, 1080) })
                foreach (var p in new[] { Page.Main, Page.Inventory, Page.BulletSkin, Page.Gears, Page.Mission, Page.Pack, Page.Lootbox, Page.LevelProgress, Page.Stats })
                    d.Add(lang, w, h, p);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void No_label_breaks_inside_a_word(string language, int width, int height, Page page)
    {
        using var f = MenuFixture.Open(before: () =>
        {
            Screen.SetWindowSize(width, height, false);
            UiSystem.ScreenSize = new System.Numerics.Vector2(width, height);
            Prefs.SetInt(MainMenuController.RateUsCounterKey, 50);
            // Every table, as the game's boot loads them (a test world loads only the ones its screens ask for).
            GameBoot.LoadStrings(World.Current);
        }, frames: 3);
        Assert.True(Localization.SetLanguage(language));
        f.Menu.OpenScreen(page);
        f.Seconds(1f);

        var faults = new List<string>();
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            var s = t.text;
            foreach (var line in t.GetLayout().lines)
            {
                int end = line.start + line.length;
                if (line.length > 0 && end < s.Length && !char.IsWhiteSpace(s[end]) && !char.IsWhiteSpace(s[end - 1]) && char.IsLetter(s[end]) && char.IsLetter(s[end - 1]))
                    faults.Add($"{Path(t.transform)}: \"{s[line.start..end]}|{s[end..]}\"");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static string Path(Transform t) => t.parent == null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
