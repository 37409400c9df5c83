/*
 * Damages the English table in a copied content folder, points GameContent.Root at the copy and
 * asks for a label. Each test gets its own world and folder, and the folder is deleted at the end
 * even on failure. The fallback must give the label and also leave a line in the log.
 */
using Morvane.Engine;

namespace Morvane.Tests.Reliability;

/// <summary>An English string table that is gone or unreadable gives the built-in English labels, never term keys.</summary>
public sealed class BuiltInStringsTests
{
    /// <summary>
    /// The flag says whether GameBoot.LoadStrings runs first. Without it, MenuStrings.Get has to
    /// reach the built-in label by itself.
    /// </summary>
    public static TheoryData<string, bool> Damage => new()
    {
        { "menu.en.txt removed", true },
        { "menu.en.txt unreadable", true },
        { "strings folder removed", true },
        { "menu.en.txt removed", false },
        { "menu.en.txt unreadable", false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_lost_English_table_shows_the_built_in_labels(string damage, bool throughBoot)
    {
        using var t = new GameTestWorld();
        var content = CopyContent();
        try
        {
            var strings = Path.Combine(content, "strings");
            var menu = Path.Combine(strings, "menu.en.txt");
            switch (damage)
            {
                case "menu.en.txt removed": File.Delete(menu); break;
                // A folder under the file's name cannot be opened as a file, whatever rights the
                // user running the test has.
                case "menu.en.txt unreadable": File.Delete(menu); Directory.CreateDirectory(menu); break;
                case "strings folder removed": Directory.Delete(strings, true); break;
            }
            GameContent.Root = content;
            if (throughBoot) GameBoot.LoadStrings(t.World);
            Assert.Equal("HUNT", MenuStrings.Get("menu.hunt"));
            Assert.Contains(t.Log.Lines, l => l.Message.Contains("built-in English labels", StringComparison.Ordinal));
            // Removing the whole folder takes the German file with it, so there is nothing left to
            // compare in that case.
            if (damage != "strings folder removed")
            {
                // The other languages still come from their own files.
                Localization.SetLanguage("German");
                Assert.Equal(GermanHunt(), Localization.Get("menu.hunt"));
            }
        }
        finally { Directory.Delete(content, true); }
    }

    static string GermanHunt()
    {
        // The expected word is read from the source content, not the damaged copy. The space after
        // the key keeps longer keys that begin with menu.hunt from matching.
        var line = File.ReadLines(Path.Combine(GameTestWorld.ContentDir, "strings", "menu.de.txt")).First(l => l.StartsWith("menu.hunt ", StringComparison.Ordinal));
        // Cutting at the first equals sign keeps any later one as part of the value.
        return line[(line.IndexOf('=') + 1)..].Trim();
    }

    static string CopyContent()
    {
        var to = Directory.CreateTempSubdirectory("morvane-content-").FullName;
        // Folders are made first because File.Copy does not create the folder it copies into.
        foreach (var dir in Directory.GetDirectories(GameTestWorld.ContentDir, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(GameTestWorld.ContentDir, to, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(GameTestWorld.ContentDir, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(GameTestWorld.ContentDir, to, StringComparison.Ordinal));
        return to;
    }
}
