/*
 * Sets up a running story level and gives tests shortcuts for placing enemies, shooting them and
 * reading the outcome. The constructor creates the test world first, because the objects after it
 * live in that world, and ends by running one frame. Enemies hang under a group and groups under
 * the level's transform, so call Group before Enemy. Dispose takes the world down with it.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Story;

/// <summary>
/// A story level built by hand: the HUD controller, a switched-on level runtime, flat walkable ground, the
/// player body 100 m south of the origin, and helpers to place task-driven enemies in groups.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    public static readonly Vector3 PlayerAt = new(0, 0, -100);

    public GameTestWorld W { get; }
    public GameSceneController Hud { get; }
    public LevelContol Level { get; }
    public FPSPlayer Player { get; }
    public GameController Hub => GameController.Instance;

    public StoryFixture()
    {
        W = new GameTestWorld();
        NavigationWorld.Of(W.World).SetArea(new Vector3(-300, 0, -300), new Vector3(300, 0, 300));
        Hud = GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var ground = new GameObject("Ground") { tag = HitRules.GroundTag };
        // The box is 1 m high and centred at -0.5, so its top face lies at y = 0, level with the
        // navigation area.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        Level = GameTestWorld.AddInactive<LevelContol>("Level", l => l.totalKill = 99);
        Player = GameTestWorld.AddInactive<FPSPlayer>("Player", p => p.transform.position = PlayerAt);
        W.Frames(1);
    }

    public void Dispose() => W.Dispose();

    public Transform Group(string name)
    {
        var g = new GameObject(name, Level.transform);
        return g.transform;
    }

    /// <summary>
    /// Sets the parent's position before making the children, so that moving it can't carry them
    /// along. Children are named by index: "Path" with two positions gets "Path 0" and "Path 1".
    /// </summary>
    public static Transform Point(string name, Vector3 at, Transform? parent = null, params Vector3[] children)
    {
        var t = new GameObject(name, parent).transform;
        t.position = at;
        for (int i = 0; i < children.Length; i++) Point($"{name} {i}", children[i], t);
        return t;
    }

    /// <summary>
    /// The group's child count goes into the name, so the first hostage taker in an empty group is
    /// "Hostage 0".
    /// </summary>
    public SniperAI Enemy(Transform group, SniperAI.Task task, Vector3 at, SniperAI.Weapon weapon = SniperAI.Weapon.Rifle,
        Transform? waypoint = null, bool target = true, bool counterAttack = false)
        => StoryEnemies.Spawn(group, new StoryEnemies.Placement($"{task} {group.childCount}", FigureOutfit.Poacher, task, weapon, at, 0f)
        {
            Waypoint = waypoint, Target = target, CounterAttack = counterAttack,
        });

    /// <summary>Kills the enemy as a rifle shot does (through its torso zone).</summary>
    public static void Shoot(SniperAI e, Transform? attacker = null)
    {
        var zone = e.GetComponentsInChildren<Morvane.AI.DamageManager>().First(z => z.currentPart == Morvane.AI.BodyPart.Body);
        zone.ApplyDamage(HitRules.ZoneDamage, attacker, false, InventoryType.None);
    }

    public void StartMission() => Hub.isMissionStart = true;
    public bool Failed => Hud.isLevelFailed;
}
