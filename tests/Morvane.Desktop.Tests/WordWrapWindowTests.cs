/*
 * Runs the MainMenu scene under a script and looks for labels whose lines cut a word in two. The
 * script waits five frames and calls check-words, which steps Check: for each window size and
 * language it opens the pages, waits, and has Collect inspect the laid-out texts. Faults gather in
 * one list that is asserted after the host has finished, so one run reports them all.
 */
using System.Collections;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>
/// The main page and the stores measured with the window's real fonts, in every language at the smallest window
/// and a large one: no label breaks inside a word ("BOUTIQ" over "UE").
/// </summary>
[Collection("Window")]
public sealed class WordWrapWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "morvane-wrap-" + Guid.NewGuid().ToString("N"));

    public WordWrapWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static readonly (int w, int h)[] Sizes = [(960, 540), (1920, 1080)];
    static readonly string[] Languages = ["English", "German", "French", "Spanish"];
    static readonly MainMenuController.ScreenName[] Pages =
        [MainMenuController.ScreenName.Main, MainMenuController.ScreenName.Inventory, MainMenuController.ScreenName.BulletSkin];

    [WindowFact]
    public void Menu_labels_never_break_inside_a_word_with_the_real_fonts()
    {
        var script = Path.Combine(dir, "wrap.mvs");
        File.WriteAllText(script, "frames 5\ncheck-words\n");
        var parsed = CommandLine.Parse(["--scene", "MainMenu", "--data-dir", Path.Combine(dir, "data"), "--fixed-dt", "0.0166667", "--seed", "3", "--script", script]);
        Assert.True(parsed.Ok, parsed.Error);
        var faults = new List<string>();
        bool checkedAny = false;
        using var host = new DesktopHost(parsed.Options! with { Width = 960, Height = 540 }, w =>
        {
            GameBoot.Install(w);
            ScriptExtensions.For(w).Register("check-words", (_, _) => Check(faults, () => checkedAny = true));
        }, ScriptedPlay.FromOptions);
        Assert.Equal(0, host.Run());
        // An empty fault list proves nothing if the command did not run, so the check itself has
        // to report that it measured a page.
        Assert.True(checkedAny);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    static IEnumerator Check(List<string> faults, Action ran)
    {
        foreach (var (w, h) in Sizes)
        {
            Screen.SetWindowSize(w, h, false);
            // Each yielded null gives a frame back to the host, so the resize can take effect
            // before anything is measured.
            for (int i = 0; i < 3; i++) yield return null;
            foreach (var lang in Languages)
            {
                Localization.SetLanguage(lang);
                foreach (var page in Pages)
                {
                    MainMenuController.Instance!.OpenScreen(page);
                    for (int i = 0; i < 12; i++) yield return null;
                    Collect(faults, $"{lang} {w}x{h} {page}");
                    ran();
                }
                MainMenuController.Instance!.OpenScreen(MainMenuController.ScreenName.Main);
                yield return null;
            }
        }
    }

    static void Collect(List<string> faults, string where)
    {
        // Estimated widths could hide a real break, so missing fonts count as a fault.
        if (TextLayout.Measurer is ApproximateTextMeasurer) faults.Add("the window's fonts did not load; the check would measure nothing real");
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
            var s = t.text;
            foreach (var line in t.GetLayout().lines)
            {
                // The index just past the line. A break counts as a fault when letters stand on
                // both sides: "BOUTIQUE" with a line of 6 gives Q at 5 and U at 6, reported as
                // "BOUTIQ|UE". Breaks at a space, a hyphen or the end of the text pass.
                int end = line.start + line.length;
                if (line.length > 0 && end < s.Length && char.IsLetter(s[end]) && char.IsLetter(s[end - 1]))
                    faults.Add($"{where}: {t.gameObject.name} \"{s[line.start..end]}|{s[end..]}\"");
            }
        }
    }
}
