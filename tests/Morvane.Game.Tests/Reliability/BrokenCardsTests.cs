/*
 * Boots the game on a temporary copy of the content folder whose cards file has been damaged, and
 * checks where the start stops. The folder is prepared first, then StartFixture's callback points
 * GameContent.Root at it, seeds some progress and snapshots the preferences before
 * GameBoot.Install runs. After a few frames the login screen must be in its error stage, name the
 * file, and have made no login call.
 */
using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Startup;

namespace Morvane.Tests.Reliability;

/// <summary>A broken cards file reaches the same readable error screen as a broken game file, with the boot intact and progress untouched.</summary>
public sealed class BrokenCardsTests
{
    public static TheoryData<string> Damage => ["truncated", "not XML", "a number that is not one", "missing"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_broken_cards_file_shows_the_error_screen_and_leaves_progress_alone(string damage)
    {
        var content = Directory.CreateTempSubdirectory("morvane-content-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(GameTestWorld.ContentDir)) File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
            var cards = Path.Combine(content, GameContent.CardsFileName);
            var good = File.ReadAllText(cards);
            switch (damage)
            {
                case "truncated": File.WriteAllText(cards, good[..(good.Length / 2)]); break;
                // Well-formed JSON, so the file is readable text and fails only because it is not
                // XML.
                case "not XML": File.WriteAllText(cards, "{ \"cards\": [] }"); break;
                case "a number that is not one": File.WriteAllText(cards, ReplaceFirstNumber(good)); break;
                case "missing": File.Delete(cards); break;
            }

            IReadOnlyDictionary<string, PrefValue> before = new Dictionary<string, PrefValue>();
            using var f = StartFixture.Begin(tutorialId: 4, before: s =>
            {
                GameContent.Root = content;
                Prefs.SetInt(StatsManager.CashKey, 1120);
                Prefs.SetInt(XmlInventory.FirstTimeKey, 1);
                // The snapshot is taken after seeding and before the boot, so whatever the boot
                // changes counts as a difference.
                before = s.T.Prefs.Snapshot();
                // The game's own boot runs first, as the desktop host runs it.
                GameBoot.Install(s.T.World);
            });
            f.Frames(3);

            Assert.Equal("error", f.Login.Stage);
            Assert.Contains(GameContent.CardsFileName, f.Login.errorText!.text, StringComparison.Ordinal);
            Assert.Equal(0, f.Backend.CallCount(BackendOperation.LoginWithDeviceId));
            var after = f.T.Prefs.Snapshot();
            // Only keys that existed before are compared, so the boot may add new ones but may not
            // change or drop a seeded one.
            foreach (var (key, value) in before) Assert.Equal(value, after[key]);
        }
        finally { Directory.Delete(content, true); }
    }

    static string ReplaceFirstNumber(string xml)
    {
        // The back-reference demands the same tag at both ends, so the match is a whole element
        // holding only digits: <a>12</a> becomes <a>lots</a>, which is still well-formed XML.
        var m = System.Text.RegularExpressions.Regex.Match(xml, @"<(\w+)>\d+</\1>");
        // Without a match the file would stay intact and the test would check nothing.
        Assert.True(m.Success);
        return xml[..m.Index] + $"<{m.Groups[1].Value}>lots</{m.Groups[1].Value}>" + xml[(m.Index + m.Length)..];
    }
}
