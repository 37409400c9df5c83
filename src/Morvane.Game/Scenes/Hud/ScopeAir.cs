using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Good glass keeps contrast at range: while the scope overlay is up the haze is pushed back, so an animal at
/// hunting range does not sink into the fog that gives the open view its depth. The level's fog comes back
/// unchanged when the scope goes down (or the overlay is destroyed with the hunt). A level that
/// <see cref="LevelContol.keepsFogInScope"/> keeps its fog through the lens too.
/// </summary>
public sealed class ScopeAir : Behaviour
{
    /// <summary>How much further the fog begins and ends through the lens.</summary>
    public const float Clearer = 1.7f;

    bool pushed;
    float start, end, density;

    protected override void OnEnable()
    {
        if (pushed) return;
        // A fog bank is the level itself: its thermal look, not the glass, finds the men in it.
        if (GameController.Instance.levelControl is { keepsFogInScope: true }) return;
        var rs = RenderSettings.State;
        start = rs.fogStartDistance;
        end = rs.fogEndDistance;
        density = rs.fogDensity;
        rs.fogStartDistance = start * Clearer;
        rs.fogEndDistance = end * Clearer;
        rs.fogDensity = density / Clearer;
        pushed = true;
    }

    protected override void OnDisable()
    {
        if (!pushed) return;
        var rs = RenderSettings.State;
        // Only undo what is still ours: a level that set new fog meanwhile keeps it.
        if (rs.fogEndDistance == end * Clearer) { rs.fogStartDistance = start; rs.fogEndDistance = end; rs.fogDensity = density; }
        pushed = false;
    }
}
