/*
 * Checks the translated dialog texts from two sides: the string files on disk must carry the same
 * keys as the English one, with no blank values, and a loaded mission must show the chosen
 * language in its pause dialog and medikit offer.
 */
using Morvane.Engine;
using Morvane.Tests.Gameplay;

namespace Morvane.Tests.UI;

public class ModalStringsTests
{
    [Theory]
    [InlineData("es")]
    [InlineData("de")]
    [InlineData("fr")]
    public void Every_language_has_every_english_dialog_label(string code)
    {
        using var w = new GameTestWorld();
        var folder = Path.Combine(GameTestWorld.ContentDir, "strings");
        var en = ServiceStrings.Parse(File.ReadAllLines(Path.Combine(folder, "modal.en.txt")));
        var other = ServiceStrings.Parse(File.ReadAllLines(Path.Combine(folder, $"modal.{code}.txt")));
        Assert.Empty(w.Log.Lines);
        // Keys are sorted first, so the order of lines in a file does not matter, but a missing or
        // extra key fails.
        Assert.Equal(en.Keys.Order(), other.Keys.Order());
        Assert.All(other.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
    }

    [Theory]
    [InlineData("English", "PAUSED", "RESUME", "OUT OF MEDIKITS")]
    [InlineData("German", "PAUSE", "WEITER", "KEINE MEDIKITS MEHR")]
    [InlineData("Spanish", "PAUSA", "CONTINUAR", "SIN BOTIQUINES")]
    public void The_pause_dialog_and_the_offers_speak_the_chosen_language(string language, string title, string resume, string offer)
    {
        // The stock is emptied before the scene loads, so that using a medikit later brings up the
        // offer. The language is changed only after loading, so the dialogs must follow a change
        // made in a running mission.
        using var s = MissionScene.Load(before: _ => KitStock.Set(InventoryType.Health, 0));
        s.Briefed();
        Localization.SetLanguage(language);
        s.Hud.ButtonPress("Pause");
        s.Frames(1);
        var pause = s.Hud.PauseDia!.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains(title, pause);
        Assert.Contains(resume, pause);
        s.Hud.ButtonPress("Resume");
        s.Hud.MediKitUse();
        s.Frames(1);
        Assert.Contains(offer, s.Hud.RewardedVedioDia!.GetComponentsInChildren<Text>().Select(t => t.text));
    }
}
