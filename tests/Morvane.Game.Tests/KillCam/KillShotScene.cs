using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Morvane.Tests.Gameplay;

namespace Morvane.Tests.KillCam;

/// <summary>
/// The real "Gameplay" scene with the mission flow built in and one hunting level: the player at the origin
/// facing +Z, and one target animal standing still <see cref="Distance"/> units ahead, whose body zone the
/// crosshair rests on when the player looks straight ahead. Started and settled before the test runs.
/// </summary>
public sealed class KillShotScene : IDisposable
{
    public MissionScene M { get; }
    public MissionFlowRefs Flow { get; private set; } = null!;
    public float Distance { get; }

    public GameTestWorld T => M.T;
    public GameController Hub => GameController.Instance;
    public GameSceneController Hud => M.Hud;
    public LevelContol Level => M.Level(Mission, 0);
    public int Mission { get; }
    public FPSPlayer Player => M.Player.GetComponent<FPSPlayer>()!;
    public InputControl Input => M.Player.GetComponent<InputControl>()!;
    public AnimalAI Animal => M.SetUp.AnimalSpwaned[0].GetComponent<AnimalAI>()!;
    public ActionCamera Cam => Flow.ActionCamera;
    public BulletTravel Bullet => Flow.Bullet;
    public GameObject HudCanvas => Hud.UIHud!.transform.parent!.gameObject;

    /// <summary>Where the body zone sits on the animal and how big it is: the eye line (1.62) runs through it.</summary>
    public static readonly Vector3 BodyAt = new(0f, 1.2f, 0f), BodySize = new(0.8f, 1f, 1.6f);

    KillShotScene(float distance, int mission, int actionId, float health, float bodyMultiplier, bool headOnly, Action<GameTestWorld>? before, int animalId)
    {
        Distance = distance;
        Mission = mission;
        M = MissionScene.Load(b =>
        {
            NavigationWorld.Of(World.Current).SetArea(new Vector3(-400, 0, -400), new Vector3(400, 0, 400));
            var level = b.AddLevel(mission, "Hunt");
            level.totalKill = 1;
            (level.negX, level.posX, level.negY, level.posY) = (-90f, 90f, -60f, 60f);
            var spot = new Vector3(0f, 0f, distance);
            level.animalStartingPoints = [MissionScene.Point("Start", level.transform, spot)];
            level.animalTargetPoints = [MissionScene.Point("Graze", level.transform, spot)];
            b.AnimalTemplates.Add(Template(actionId, health, bodyMultiplier, headOnly, animalId));
            Flow = MissionFlowScene.Build(b);
        }, mission: mission, before: before);
        M.Start();
        // Past the briefing, then settled.
        M.Briefed();
        T.Seconds(0.3f);
    }

    public static KillShotScene Load(float distance = 40f, int mission = 0, int actionId = 0, float health = 100f, float bodyMultiplier = 1f,
        bool headOnly = false, Action<GameTestWorld>? before = null, int animalId = 1)
        => new(distance, mission, actionId, health, bodyMultiplier, headOnly, before, animalId);

    /// <summary>A still deer-sized target: card <paramref name="animalId"/> (the deer unless told), no walking, a tall body zone on the eye line and a head above it.</summary>
    static GameObject Template(int actionId, float health, float bodyMultiplier, bool headOnly, int animalId)
    {
        var card = HuntingContent.Current.CardById(animalId)!;
        var t = GameObject.CreateTemplate(card.animalName);
        var ai = t.AddComponent<AnimalAI>();
        ai.animalProfile = card;
        ai.TargetEnemy = true;
        ai.ActionId = actionId;
        ai.Health = health;
        ai.walkSpeed = 0f;
        ai.knockOverOnDeath = false;
        var agent = t.AddComponent<NavMeshAgent>();
        agent.speed = 0f;
        var c = new AnimatorController("Still animal");
        c.AddInt("State");
        c.AddFloat("Blend");
        c.AddTrigger("Alert");
        c.AddTrigger("Death");
        c.baseStateMachine.AddState("Idle", 1f, loop: true);
        t.AddComponent<Animator>().runtimeAnimatorController = c;
        var look = new GameObject("Hide", t.transform);
        look.transform.localPosition = BodyAt;
        look.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(BodySize);
        look.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.5f, 0.45f, 0.4f));
        if (headOnly)
            Zone(t.transform, "Head", BodyPart.Head, BodyAt, BodySize, 1f);
        else
        {
            Zone(t.transform, "Body", BodyPart.Body, BodyAt, BodySize, bodyMultiplier);
            Zone(t.transform, "Head", BodyPart.Head, new Vector3(0f, 2f, 0.9f), new Vector3(0.3f, 0.3f, 0.3f), 1f);
        }
        return t;
    }

    static GameObject Zone(Transform parent, string name, BodyPart part, Vector3 at, Vector3 size, float multiplier)
    {
        var z = new GameObject(name, parent);
        z.transform.localPosition = at;
        z.AddComponent<BoxCollider>().size = size;
        var dm = z.AddComponent<DamageManager>();
        dm.currentPart = part;
        dm.damageMultiplier = multiplier;
        return z;
    }

    /// <summary>Zooms in until the crosshair tags the target and the bullet camera is armed.</summary>
    public void Arm()
    {
        Input.zoomHold = true;
        Assert.True(T.RunUntil(() => Player.IsActionCamera, 3f), "the bullet camera never armed");
    }

    /// <summary>Presses and releases fire on the armed target.</summary>
    public void FireArmed()
    {
        Arm();
        Input.Shoot(true);
        T.Frames(2);
        Input.Shoot(false);
    }

    /// <summary>Steps frames until the flight is over, calling <paramref name="each"/> after every frame.</summary>
    public void Fly(Action? each = null, float maxSeconds = 40f)
    {
        Assert.True(T.RunUntil(() => Hub.IsAction, 1f), "the bullet never left");
        bool done = T.RunUntil(() =>
        {
            each?.Invoke();
            return !Hub.IsAction;
        }, maxSeconds);
        Assert.True(done, "the bullet never arrived");
    }

    public void Dispose() => M.Dispose();
}
