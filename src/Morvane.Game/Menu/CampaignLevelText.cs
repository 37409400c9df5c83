using Morvane.Engine;

namespace Morvane;

/// <summary>The level the campaign plays next: its name and its objective, under the campaign title.</summary>
public sealed class CampaignLevelText : Behaviour
{
    public Text? title;
    public Text? objective;

    protected override void OnEnable()
    {
        var level = XmlInventory.Instance?.getCurrentLevel;
        if (title != null) title.text = level?.Name ?? "";
        if (objective != null) objective.text = level?.Message ?? "";
    }
}
