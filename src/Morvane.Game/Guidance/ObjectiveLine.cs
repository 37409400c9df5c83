using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The mission title and, under it, one short line of what to do, kept at the top of the HUD for the whole hunt
/// (the briefing's objective is gone once play starts). Filled each time the HUD shows.
/// </summary>
public sealed class ObjectiveLine : Behaviour
{
    public Text? title, line;

    bool aidOn;
    Action<bool>? onIndicator;

    protected override void OnEnable()
    {
        onIndicator ??= on => { aidOn = on; Refresh(); };
        GameController.Indicator += onIndicator;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onIndicator != null) GameController.Indicator -= onIndicator;
    }

    public void Refresh()
    {
        var record = XmlInventory.Instance?.getCurrentLevel;
        if (title != null)
            title.text = record != null && record.Name.Length > 0 ? ContentText.LevelName(record).ToUpperInvariant() : GuidanceStrings.Get(GuidanceStrings.ObjectiveTitle);
        if (line != null) line.text = Objective(aidOn || TargetMarkers.IsNewcomer || Indicator.Shown.Count > 0);
    }

    /// <summary>
    /// "Take the (animal) under the marker" in a hunt while the markers show, "Take the (animal)" without them;
    /// a plain "take down the target" outside a hunt.
    /// </summary>
    public static string Objective(bool markers)
    {
        var setUp = KitUtil.Live(GameController.Instance.L_Manager) ?? LevelManager.Instance;
        string? animal = null;
        if (setUp != null)
            foreach (var a in setUp.AnimalSpwaned)
            {
                var name = a != null && a.GetComponent<AnimalAI>()?.animalProfile is { } profile ? ContentText.AnimalName(profile) : null;
                if (!string.IsNullOrWhiteSpace(name)) { animal = name; break; }
            }
        if (animal == null) return GuidanceStrings.Get(GuidanceStrings.ObjectiveAny);
        return GuidanceStrings.Format(markers ? GuidanceStrings.ObjectiveAnimal : GuidanceStrings.ObjectivePlain, animal);
    }
}
