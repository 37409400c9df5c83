using System.Numerics;
using Morvane.Engine;

namespace Morvane;

// What the mission spine asks of the first-person kit, the animals and the bullet camera. The spine talks to
// these interfaces only, so its rules read without the kit, and a kit change stays on the kit's side.

/// <summary>The player's look: the level's limits, recentring, and the drag that aims. The kit's look component.</summary>
public interface IPlayerLook
{
    void SetLimits(float minX, float maxX, float minY, float maxY);
    /// <summary>Back to the straight-ahead view of the current spot.</summary>
    void CamInitialPosition();
    void allowAim(bool allow);
    /// <summary>This frame's drag movement, in pointer units.</summary>
    void setMouseData(Vector2 delta);
}

/// <summary>The first-person player as the spine sees it.</summary>
public interface IPlayerBody
{
    /// <summary>Not in the middle of a restart: input may act.</summary>
    bool IsReady { get; }
    /// <summary>A fire press now launches the bullet camera instead of firing.</summary>
    bool IsActionCamera { get; }
    /// <summary>The crosshair rests on a hit zone.</summary>
    bool IsOnZone { get; }
    /// <summary>The zone under the crosshair is a vital one (head or body, not a leg): a clean kill shot.</summary>
    bool AimsAtVital { get; }
    /// <summary>The enemy the crosshair has tagged, while the tag holds.</summary>
    Enemy? TaggedEnemy { get; }
    /// <summary>The crosshair rests on an explosive not yet set off (a fuel drum, a gas bottle).</summary>
    bool IsOnExplosive { get; }
    /// <summary>Walks on to the level's next movement point.</summary>
    void MoveOn();
    /// <summary>A medikit: back to full health when below it.</summary>
    void Heal();
}

/// <summary>The weapon holder: what is drawn and whether it carries grenades.</summary>
public interface IWeaponHolder
{
    bool HasWeapons { get; }
    /// <summary>The kit's number of the drawn weapon (the HUD hides the ammunition for grenades and the knife).</summary>
    int DrawnNumber { get; }
    bool HasGrenadeWeapon { get; }
    int Grenades { get; set; }
}

/// <summary>The drawn weapon's zoom, which follows the HUD's slider.</summary>
public interface IZoomWeapon
{
    float ZoomFieldOfView { get; set; }
}

/// <summary>An animal a level spawns and alerts.</summary>
public interface IHuntedAnimal
{
    /// <summary>Grazes towards <paramref name="waypoint"/> (and between its children).</summary>
    void Walk(Transform? waypoint);
    /// <summary>The level's first-shot alert: runs on to where it was heading.</summary>
    void OnDeathAction();
}

/// <summary>The championship's rival, moved to the next arena with the player.</summary>
public interface IRival
{
    void OnReset(Transform spot);
}

/// <summary>The bullet camera's launcher: a fire press on an armed target starts the flight.</summary>
public interface IBulletCameraLauncher
{
    /// <summary>Asks for a launch (true) or withdraws the request (false).</summary>
    bool StartActionCamera { get; set; }
}
