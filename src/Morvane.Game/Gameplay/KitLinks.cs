/*
 * Connects the mission classes to the first-person kit and the animals by implementing their
 * partial methods. Level, set-up and scene hooks find their component when called, through a scene
 * search, the GameController hub or the object passed in, and do nothing if it is absent.
 * InputControl and UI_Aim instead keep what they found in fields, and return answers through ref
 * parameters.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

// Where the mission spine meets the first-person kit and the animals. Kept in one file so the rules above
// read without the kit, and so a kit change touches one place.

public sealed partial class LevelContol
{
    static SmoothMouseLook? SceneLook() => FindObjectOfType<SmoothMouseLook>(includeInactive: true);

    /// <summary>
    /// Minimum comes before maximum on both axes, whereas LevelContol declares posY before negY;
    /// passing the fields in declaration order would swap the vertical limits.
    /// </summary>
    partial void SetLookLimits(float minX, float maxX, float minY, float maxY)
    {
        var look = SceneLook();
        if (look != null) look.SetLimits(minX, maxX, minY, maxY);
    }

    partial void RecentreLook()
    {
        var look = SceneLook();
        if (look != null) look.CamInitialPosition();
    }

    partial void MovePlayerToNextPoint()
    {
        // The hub outlives scenes, so this may point at a destroyed player; the explicit
        // comparison notices that, where "?." would not.
        var body = GameController.Instance.playerBody;
        if (body != null) body.MoveOn();
    }

    partial void PrepareSpawnedAnimal(GameObject animal, Transform? waypoint)
    {
        var ai = animal.GetComponent<AnimalAI>();
        if (ai == null) return;
        ai.missionTask = AnimalAI.Task.Walk;
        // Null when the level has fewer target points than starting points: with three starts and
        // two targets, the third animal gets none.
        ai.waypoint = waypoint;
    }

    partial void AlertAnimals()
    {
        foreach (var animal in GetComponentsInChildren<AnimalAI>()) animal.OnDeathAction();
    }

    partial void ResetRival(GameObject rival, Transform spot)
    {
        var champion = rival.GetComponent<ChampionAI>();
        if (champion != null) champion.OnReset(spot);
    }
}

public sealed partial class LevelManager
{
    partial void MovePlayerOn()
    {
        var body = GameController.Instance.playerBody;
        if (body != null) body.MoveOn();
    }
}

public sealed partial class GameSceneController
{
    partial void ApplyZoomFieldOfView(float fieldOfView)
    {
        var weapon = GameController.Instance.weaponBehave;
        if (weapon != null) weapon.zoomFOV = fieldOfView;
    }

    partial void HealPlayer()
    {
        var player = GameController.Instance.playerBody;
        // Health above 100 is kept: 40 becomes 100, 120 stays 120.
        if (player != null && player.hitPoints <= 100f) player.hitPoints = 100f;
    }
}

public sealed partial class InputControl
{
    /// <summary>The kit's player on the same object.</summary>
    public FPSPlayer? player;
    /// <summary>The scene's weapon.</summary>
    public WeaponBehavior? weaponComponent;

    partial void FindKit()
    {
        player = GetComponent<FPSPlayer>();
        weaponComponent = FindObjectOfType<WeaponBehavior>();
    }

    /// <summary>
    /// False until FindKit has found a player.
    /// </summary>
    partial void PlayerReady(ref bool ready) => ready = player != null && !player.restarting;

    partial void HasWeaponHolder(ref bool holder) => holder = GameController.Instance.P_Weapons != null;

    partial void ReadWeapons(ref bool anyWeapon, ref int weaponNumber)
    {
        var weapons = GameController.Instance.P_Weapons;
        // Without a holder both ref values stay as the caller set them.
        if (weapons == null) return;
        anyWeapon = weapons.weaponOrder.Count > 0;
        weaponNumber = weapons.currentWeapon;
    }
}

public sealed partial class UI_Aim
{
    /// <summary>The kit's look component, found on creation.</summary>
    public SmoothMouseLook? PlayerAim;

    partial void FindLook() => PlayerAim = FindObjectOfType<SmoothMouseLook>();

    partial void HasLook(ref bool has)
    {
        // Retries while nothing is held, so a look component that appears later is picked up.
        if (PlayerAim == null) FindLook();
        has = PlayerAim != null;
    }

    /// <summary>
    /// Does no search itself: the call is dropped unless FindLook has already filled the field.
    /// </summary>
    partial void AllowAim(bool allow) => PlayerAim?.allowAim(allow);

    partial void SetMouseData(Vector2 delta) => PlayerAim?.setMouseData(delta);
}
