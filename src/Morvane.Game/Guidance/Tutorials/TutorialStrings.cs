using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The tutorial prompts (Content/strings/tutorial.&lt;code&gt;.txt) and the briefing calls' lines (calls.&lt;code&gt;.txt).
/// The game's boot loads every table; a world started without it (a test, a tool) loads them here on first use.
/// </summary>
public static class TutorialStrings
{
    public const string StartHunt = "tutorial.start";
    public const string Look = "tutorial.hunt.look";
    public const string Drag = "tutorial.hunt.drag";
    public const string Zoom = "tutorial.zoom";
    public const string Thermal = "tutorial.thermal";
    public const string Indicator = "tutorial.indicator";
    public const string MenuHunt = "tutorial.menu.hunt";
    public const string MenuPlay = "tutorial.menu.play";

    static readonly StaticSlot<bool> checkedWorld = new();

    internal static void EnsureLoaded()
    {
        if (checkedWorld.Value) return;
        checkedWorld.Value = true;
        MenuStrings.EnsureLoaded();
        if (!Localization.TryGet(StartHunt, out _)) LoadTable("tutorial");
        if (!Localization.TryGet(CallStrings.Accept, out _)) LoadTable("calls");
    }

    static void LoadTable(string table)
    {
        foreach (var (language, code) in ServiceStrings.Languages.OrderBy(l => l.Value == ServiceStrings.FallbackCode ? 0 : 1))
        {
            var path = Path.Combine(MenuStrings.Folder, table + "." + code + ".txt");
            try { Localization.LoadLanguage(language, File.ReadAllText(path), Path.GetFileName(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Strings '{path}' cannot be read ({e.Message}); that language shows the English lines.");
            }
        }
    }

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }
}
