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

    internal static void EnsureLoaded()
    {
        MenuStrings.EnsureTable("tutorial", StartHunt);
        MenuStrings.EnsureTable("calls", CallStrings.Accept);
    }

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }
}
