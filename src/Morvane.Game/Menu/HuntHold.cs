namespace Morvane;

/// <summary>
/// Something that keeps the player on the menu's main page when HUNT is pressed: the menu's tutorial at the
/// steps where it leads elsewhere. It holds itself on the controller while it is enabled.
/// </summary>
public interface IHuntHold
{
    /// <summary>HUNT stays on the main page now.</summary>
    bool HoldsHunt { get; }
}
