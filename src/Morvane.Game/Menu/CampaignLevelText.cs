using Morvane.Engine;

namespace Morvane;

/// <summary>The level the campaign plays next: its name and its objective, under the campaign title.</summary>
public sealed class CampaignLevelText : Behaviour
{
    public Text? title;
    public Text? objective;

    protected override void OnEnable()
    {
        var catalogue = XmlInventory.Instance;
        var level = catalogue?.getCurrentLevel;
        var mission = level == null ? null : catalogue!.game.Missions.Find(m => m.Levels.Contains(level));
        if (title != null) title.text = level == null ? "" : mission == null ? level.Name : ContentText.LevelName(mission, level);
        if (objective != null) objective.text = level == null ? "" : mission == null ? level.Message : ContentText.LevelMessage(mission, level);
    }
}
