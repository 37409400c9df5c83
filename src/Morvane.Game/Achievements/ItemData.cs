using Morvane.Engine;

namespace Morvane.Achievements;

/// <summary>One catalogue entry: a goal of one type, the experience it pays, and its saved progress.</summary>
public sealed class ItemData
{
    public const string TitlePrefix = "AchTitle_";
    public const string DescriptionPrefix = "AchDes_";

    public string Title = "";
    public string description = "";
    public int max = 1;
    public int valueOfReward = 100;
    /// <summary>Name of the icon glyph (the game's icon set).</summary>
    public string icon = "Trophy";
    public Type type;
    public ItemValue values = new();
    public string localizeID = "0";

    public string TitleTerm => TitlePrefix + localizeID;
    public string DescriptionTerm => DescriptionPrefix + localizeID;

    /// <summary>The title in the current language (the catalogue's own text when the term is missing).</summary>
    public string LocalTitle => AchievementStrings.GetOr(TitleTerm, Title);
    public string LocalDescription => AchievementStrings.GetOr(DescriptionTerm, description);

    /// <summary>Share of the goal reached, 0 to 1 (an overshoot shows a full bar).</summary>
    public float Fill => max <= 0 ? 1f : MathX.Clamp01(values.current / (float)max);
}
