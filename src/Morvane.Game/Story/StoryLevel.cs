using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A story level's own start: what must wait for the briefing to end (vehicles that drive off, a countdown)
/// starts when the mission starts, so the fly-over shows the scene as it stands.
/// </summary>
public sealed class StoryLevel : Behaviour
{
    /// <summary>Behaviours switched on at the mission's start (built switched off, so they wake only then).</summary>
    public List<Behaviour> startOnMission = [];
    /// <summary>Seconds of the level's countdown, started with the mission; 0 for none.</summary>
    public int countdown;

    protected override void Start()
    {
        // Grenades are the story missions' own: the thrower lives on the player for this level.
        if (GameController.Instance.Player() is { } player && player.GetComponent<GrenadeThrower>() == null) player.gameObject.AddComponent<GrenadeThrower>();
        StartCoroutine(WaitForStart());
    }

    IEnumerator WaitForStart()
    {
        while (!GameController.Instance.isMissionStart) yield return null;
        // The knife and its button, once the HUD is there.
        StoryKnife.Arm();
        foreach (var b in startOnMission) if (b != null) b.enabled = true;
        var level = GetComponent<LevelContol>();
        if (countdown > 0 && level != null)
        {
            level.LevelTime = countdown;
            level.LevelTimeCountDown();
        }
    }
}

/// <summary>
/// One level slot of a story mission: lays its level out when the set-up switches it on, so only the level
/// played is built.
/// </summary>
public sealed class StoryLevelSlot : Behaviour
{
    public int index;
    public Action<LevelContol, int>? layOut;
    bool built;

    protected override void Awake()
    {
        if (built || layOut == null) return;
        built = true;
        var level = GetComponent<LevelContol>();
        if (level != null) layOut(level, index);
    }

    /// <summary>Adds the mission's levels, named as the game file names them (or by number when it has none).</summary>
    public static void AddLevels(GameplayBuild build, int mission, string missionName, int count, Action<LevelContol, int> layOut)
    {
        if (mission >= build.Missions.Length) return;
        var names = XmlInventory.Instance?.game.Missions is { } ms && ms.Count > mission ? ms[mission].Levels.Select(l => l.Name).ToList() : [];
        for (int i = 0; i < count; i++)
        {
            var level = build.AddLevel(mission, i < names.Count ? names[i] : missionName + " " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var slot = level.gameObject.AddComponent<StoryLevelSlot>();
            slot.index = i;
            slot.layOut = layOut;
        }
    }
}

/// <summary>
/// A hostage (or any innocent in a story level): hit zones tagged "Civilian", so a shot kills them and fails the
/// mission as an innocent kill; freed (the "Free" trigger, when their captor dies) they get up and walk to safety.
/// </summary>
public sealed class StoryHostage : Behaviour, IKillable
{
    public Transform? safety;
    public FigureAnimator? figure;
    Animator? anim;
    NavMeshAgent? agent;
    bool dead, freed;

    public bool IsDead => dead;
    public bool IsFreed => freed;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavMeshAgent>();
        figure ??= GetComponent<FigureAnimator>();
        if (figure != null) figure.motion = FigureMotion.SitGround;
    }

    protected override void Update()
    {
        if (dead || freed || anim == null || !anim.GetBool(SniperAI.FreeId)) return;
        freed = true;
        anim.ResetTrigger(SniperAI.FreeId);
        if (figure != null) figure.motion = FigureMotion.Walk;
        if (agent != null && safety != null)
        {
            agent.enabled = true;
            agent.speed = 1.4f;
            agent.SetDestination(safety.position);
        }
    }

    protected override void LateUpdate()
    {
        if (!freed || dead || figure == null || agent == null) return;
        if (agent.hasPath && agent.remainingDistance < 0.2f) figure.motion = FigureMotion.HandsUp;
    }

    public void Die()
    {
        if (dead) return;
        dead = true;
        if (agent != null) agent.enabled = false;
        figure?.Die(GameController.Instance.Player()?.transform.position);
        GameController.Instance.GS_Controller?.innoscentKillLevelFailed();
    }

    /// <summary>A hostage figure: zones tagged "Civilian", an animator for the "Free" trigger, an agent to walk away.</summary>
    public static StoryHostage Create(Transform parent, FigureOutfit outfit, Vector3 at, float yaw, Transform? safety)
    {
        var go = FigureBuilder.Create("Hostage", outfit, at, yaw, FigureWeapon.None, parent);
        go.SetActive(false);
        go.tag = SniperAI.CivilianTag;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = SniperFigure.Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.enabled = false;
        var h = go.AddComponent<StoryHostage>();
        h.safety = safety;
        go.SetActive(true);
        // Zones retag themselves when shown; an innocent's zones say "Civilian" instead and take no damage.
        foreach (var zone in go.GetComponentsInChildren<Morvane.AI.DamageManager>())
        {
            zone.enabled = false;
            zone.gameObject.tag = SniperAI.CivilianTag;
            Destroy(zone);
        }
        return h;
    }
}
