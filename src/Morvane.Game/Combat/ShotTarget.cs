using Morvane.Engine;

namespace Morvane;

/// <summary>
/// What the crosshair, the bullet camera and the target markers ask of someone the player is sent to bring
/// down, whatever drives him: a task-driven <see cref="Enemy"/> or a patrol that is not one.
/// </summary>
public interface IShotTarget
{
    /// <summary>He counts for the level: a marker floats over him and the kill that decides the level plays the bullet camera.</summary>
    bool IsMissionTarget { get; }

    /// <summary>Still standing.</summary>
    bool IsStanding { get; }

    Transform transform { get; }
}
