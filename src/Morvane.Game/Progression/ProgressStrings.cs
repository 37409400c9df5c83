using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The labels of packs, offers, the currency store, the loot box and the level road in every language:
/// Content/strings/progress.&lt;code&gt;.txt. A world started without the boot loads them here on first use.
/// </summary>
public static class ProgressStrings
{
    public const string ProbeTerm = "progress.pack.title";

    public static void EnsureLoaded() => MenuStrings.EnsureTable("progress", ProbeTerm, useChosenLanguage: true);

    public static string Get(string term)
    {
        EnsureLoaded();
        return Localization.Get(term);
    }

    public static string Format(string term, params object?[] args)
    {
        EnsureLoaded();
        return MenuStrings.Format(term, args);
    }

    /// <summary>A pack's name in the language; the game file's own name when the table lacks it.</summary>
    public static string PackName(Purchase p)
    {
        EnsureLoaded();
        return Localization.TryGet("progress.packname." + p.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), out var s) ? s : p.Name;
    }
}

internal static class PictureExtensions
{
    // A picture built empty is drawn clear; showing a sprite later must also make it visible.
    public static void ShowSprite(this Image img, Sprite? sprite)
    {
        img.sprite = sprite;
        img.color = sprite == null ? Color.clear : Color.white;
    }
}
