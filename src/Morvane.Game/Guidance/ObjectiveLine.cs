using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The mission title and, under it, one short line of what to do, kept at the top of the HUD for the whole hunt
/// (the briefing's objective is gone once play starts). Filled each time the HUD shows.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    public Text? title, line;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var record = XmlInventory.Instance?.getCurrentLevel;
        if (title != null)
            title.text = record != null && record.Name.Length > 0 ? record.Name.ToUpperInvariant() : GuidanceStrings.Get(GuidanceStrings.ObjectiveTitle);
        if (line != null) line.text = Objective();
    }

    /// <summary>"Take the (animal) under the amber marker" in a hunt; a plain "take the marked target" otherwise.</summary>
    public static string Objective()
    {
        var setUp = KitUtil.Live(GameController.Instance.L_Manager) ?? LevelManager.Instance;
        string? animal = null;
        if (setUp != null)
            foreach (var a in setUp.AnimalSpwaned)
            {
                var name = a != null ? a.GetComponent<AnimalAI>()?.animalProfile?.animalName : null;
                if (!string.IsNullOrWhiteSpace(name)) { animal = name; break; }
            }
        return animal != null ? GuidanceStrings.Format(GuidanceStrings.ObjectiveAnimal, animal) : GuidanceStrings.Get(GuidanceStrings.ObjectiveAny);
    }
}
