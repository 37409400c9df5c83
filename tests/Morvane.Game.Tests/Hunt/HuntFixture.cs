using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>
/// A small hunt built by hand: the hub's HUD controller, the mission set-up with one level and the animal
/// templates, flat walkable ground and a player spot. The level is configured before it is switched on, the
/// way the scene builder sets designer values; <see cref="Begin"/> then runs the set-up's first frames.
/// </summary>
public sealed class HuntFixture : IDisposable
{
    public static readonly Vector3 PlayerSpot = new(0, 1.6f, 0);

    public GameTestWorld W { get; }
    public GameSceneController Hud { get; }
    public LevelContol Level { get; }
    public GameObject LevelRoot { get; }
    public LevelManager? SetUp { get; private set; }
    public Transform EndAnimal { get; }
    public List<GameObject> Templates { get; } = [];
    public GameObject Ground { get; }

    public HuntFixture(int seed = 1)
    {
        W = new GameTestWorld(seed);
        NavigationWorld.Of(W.World).SetArea(new Vector3(-300, 0, -300), new Vector3(300, 0, 300));
        Hud = GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        Ground = new GameObject("Ground") { tag = HitRules.GroundTag };
        Ground.transform.position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().size = new Vector3(600, 1, 600);
        EndAnimal = Point("End Animal", new Vector3(0, 0, -250));
        LevelRoot = new GameObject("Level 1");
        LevelRoot.SetActive(false);
        Level = LevelRoot.AddComponent<LevelContol>();
        Level.totalKill = 1;
        Level.playerPostion = Point("Player Spot", PlayerSpot);
        Level.negX = -90; Level.posX = 90; Level.negY = -30; Level.posY = 30;
    }

    public static Transform Point(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        return go.transform;
    }

    /// <summary>A target point; with <paramref name="children"/> its children are the grazing stops.</summary>
    public static Transform Waypoint(Vector3 at, params Vector3[] children)
    {
        var w = Point("Waypoint", at);
        for (int i = 0; i < children.Length; i++) Point("Stop " + i, children[i], w);
        return w;
    }

    public static AnimatorController AnimalController()
    {
        var c = new AnimatorController("Animal");
        c.AddInt("State");
        c.AddFloat("Blend");
        c.AddTrigger("Alert");
        c.AddTrigger("Death");
        c.baseStateMachine.AddState("Idle", 1f, loop: true);
        return c;
    }

    /// <summary>An animal template like the model factory's: card, agent, animation controller, a head and a body zone.</summary>
    public GameObject AddTemplate(int animalID, bool target = true, Action<AnimalAI>? setUp = null)
    {
        var card = HuntingContent.Current.CardById(animalID)!;
        var t = GameObject.CreateTemplate(card.animalName);
        var ai = t.AddComponent<AnimalAI>();
        ai.animalProfile = card;
        ai.TargetEnemy = target;
        ai.knockOverOnDeath = false;
        var agent = t.AddComponent<NavMeshAgent>();
        agent.acceleration = 20f;
        t.AddComponent<Animator>().runtimeAnimatorController = AnimalController();
        Zone(t.transform, "Body", BodyPart.Body, new Vector3(0, 1f, 0), new Vector3(0.6f, 0.8f, 1.4f));
        Zone(t.transform, "Head", BodyPart.Head, new Vector3(0, 1.5f, 0.8f), new Vector3(0.3f, 0.3f, 0.3f));
        setUp?.Invoke(ai);
        Templates.Add(t);
        return t;
    }

    static void Zone(Transform parent, string name, BodyPart part, Vector3 at, Vector3 size)
    {
        var z = new GameObject(name, parent);
        z.transform.localPosition = at;
        z.AddComponent<BoxCollider>().size = size;
        z.AddComponent<DamageManager>().currentPart = part;
    }

    /// <summary>Spawn points and their target points for the chosen animal.</summary>
    public void Spawns(params (Vector3 start, Transform target)[] spawns)
    {
        Level.animalStartingPoints = [.. spawns.Select((s, i) => Point("Start " + i, s.start))];
        Level.animalTargetPoints = [.. spawns.Select(s => s.target)];
    }

    /// <summary>Switches the level on through the mission set-up and runs its first frames.</summary>
    public void Begin(int selectedAnimal = 0)
    {
        W.Prefs.SetInt(LevelManager.SelectedAnimalKey, selectedAnimal);
        SetUp = GameTestWorld.AddInactive<LevelManager>("Set-up", m =>
        {
            m.mission = [new Missions { Name = "Hunt", Level = [LevelRoot] }];
            m.animals = [.. Templates];
            m.endAnimal = EndAnimal;
        });
        // Set-up, level and animals each take their first frame in turn.
        W.Frames(4);
    }

    /// <summary>Animals spawned as extras, under the level so the level's alert reaches them.</summary>
    public List<AnimalAI> SpawnExtras(int templateIndex, params (Vector3 start, Transform target)[] spawns)
    {
        var list = new List<AnimalAI>();
        foreach (var (start, target) in spawns)
        {
            var go = SceneObject.Instantiate(Templates[templateIndex], start, Quaternion.Identity, LevelRoot.transform);
            var ai = go.GetComponent<AnimalAI>()!;
            ai.missionTask = AnimalAI.Task.Walk;
            ai.waypoint = target;
            SetUp!.ExtraAnimalSpwaned.Add(go);
            list.Add(ai);
        }
        W.Frames(1);
        return list;
    }

    public List<AnimalAI> Animals => [.. SetUp!.AnimalSpwaned.Select(a => a.GetComponent<AnimalAI>()!)];
    public AnimalAI First => Animals[0];

    /// <summary>A player's shot from the player spot at <paramref name="aim"/>, through the game's hit rules.</summary>
    public ImpactKind Shoot(Vector3 aim)
    {
        var dir = Vector3.Normalize(aim - PlayerSpot);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(PlayerSpot, dir, out var hit, 500f), "the shot hit nothing at all");
        return HitRules.OnRayHit(hit, false, Level.playerPostion);
    }

    public static Vector3 BodyOf(AnimalAI a) => a.transform.position + new Vector3(0, 1f, 0);

    public bool Failed => Hud.isLevelFailed;
    public bool Complete => Hud.isLevelComplete;

    public void Dispose() => W.Dispose();
}
