using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A hunted animal: grazes along its waypoints with pauses, runs off when the level's first-shot alert reaches
/// it, and on death shows its trophy copy, counts the kill and updates the hunting counters. A target that
/// arrives where it was running while still alive fails the mission.
/// </summary>
public class AnimalAI : Enemy, IHuntedAnimal
{
    public enum Task
    {
        Idle = 0,
        Walk = 1,
        Escape = 2,
        None = 3,
        Alert = 4,
        Walk_to_Idle = 5,
    }

    public const string HuntCardKey = "Hunt_Card";
    public const string CommonKillsKey = "common";
    public const string EpicKillsKey = "epic";
    /// <summary>Seconds an animal stands between two walks while it grazes.</summary>
    public const float GrazePause = 2.5f;

    public AnimalCard? animalProfile;
    /// <summary>animalID − 1: index into the animal templates and the game data's animal list.</summary>
    public int id;
    /// <summary>The animal reacts to an alert.</summary>
    public bool IsDeathEffect = true;
    public Task missionTask = Task.Idle;
    /// <summary>Target point; its children, when present, are visited in turn.</summary>
    public Transform? waypoint;
    public float walkSpeed = 1.5f;
    public float runSpeed = 3f;
    /// <summary>The animal is fleeing.</summary>
    public bool IsAlert;
    public GameObject? DustParticles;
    public Vector3 startPosition;
    public int waypointIndex;
    public int mID;

    static readonly StaticSlot<AnimalAI?> last = new();
    static readonly WaitForSeconds AfterDeath = new(0.02f);
    static readonly WaitForSeconds BodyStays = new(4f);
    static readonly WaitForSeconds RunStart = new(0.5f);

    /// <summary>The animal whose first frame ran last; the mission end screen reads its id.</summary>
    public static AnimalAI? instance { get => last.Value; private set => last.Value = value; }

    static readonly int StateId = Animator.StringToHash("State");
    static readonly int BlendId = Animator.StringToHash("Blend");
    static readonly int AlertId = Animator.StringToHash("Alert");
    static readonly int DeathId = Animator.StringToHash("Death");

    /// <summary>Alive and animated (the bullet camera and death switch the controller off).</summary>
    public bool IsAction => IsAlive && anim != null && anim.enabled;

    /// <summary>Dead; or arrived on its path; or fleeing with its path cleared.</summary>
    public bool IsReached
    {
        get
        {
            if (!IsAlive) return true;
            bool hasPath = agent != null && agent.hasPath;
            float remaining = agent != null ? agent.remainingDistance : 0f;
            if (hasPath && remaining >= 0f && remaining < 0.1f) return true;
            return IsAlert && !hasPath && remaining == 0f;
        }
    }

    bool AgentOn => agent != null && agent.enabled;

    protected override void Start()
    {
        instance = this;
        OnStart();
        if (animalProfile != null) id = animalProfile.animalID - 1;
        else Log.Warning($"Animal '{name}' has no card; it counts as animal {id + 1}.");
        startPosition = transform.position;
        var model = GetComponent<AnimalModel>();
        if (model != null && !model.sexChosen) model.SetSex(SexFor(TargetEnemy));
        StartCoroutine(OnTask());
    }

    /// <summary>
    /// The hunt sends the player for the male (the buck, the bull: the card's trophy); the animals grazing
    /// beside it that are not targets are females, so the one to shoot is the one with the antlers.
    /// </summary>
    public static AnimalSex SexFor(bool target) => target ? AnimalSex.Male : AnimalSex.Female;

    /// <summary>The next point to walk to: child number <see cref="waypointIndex"/> (wrapping) of the waypoint, else the waypoint itself.</summary>
    public Vector3 getWaypoint()
    {
        if (waypoint == null)
        {
            waypointIndex += 1;
            return startPosition;
        }
        var point = waypoint.childCount > 0 ? waypoint.GetChild(waypointIndex % waypoint.childCount) : waypoint;
        waypointIndex += 1;
        return point.position;
    }

    void SetState(int v) { if (anim != null) anim.SetInteger(StateId, v); }
    void SetBlend(float v) { if (anim != null) anim.SetFloat(BlendId, v); }
    void RootMotionOff() { if (anim != null) anim.applyRootMotion = false; }
    void StopAgent() { if (AgentOn) agent!.isStopped = true; }

    void Go(Vector3 destination)
    {
        agent!.isStopped = false;
        agent.SetDestination(destination);
    }

    // One wait for every pause: a new one each time was the grazing loop's only allocation.
    static readonly WaitForSeconds GrazeWait = new(GrazePause);
    object? Pause() => IsAlert ? null : GrazeWait;

    IEnumerator OnTask()
    {
        switch (missionTask)
        {
            case Task.Walk:
                if (agent != null) agent.enabled = true;
                if (agent != null) agent.speed = walkSpeed;
                RootMotionOff();
                SetBlend(0f);
                yield return Graze();
                break;
            case Task.Escape:
                if (agent != null) agent.speed = 0.5f;
                SetBlend(1f);
                SetState(1);
                while (!IsReached) yield return null;
                StopAgent();
                if (agent != null) agent.enabled = false;
                if (TargetEnemy && IsAlive) Escaped();
                SetState(0);
                break;
            case Task.Alert:
                IsAlert = true;
                if (agent != null) agent.speed = runSpeed;
                if (AgentOn) agent!.isStopped = false;
                SetBlend(2f);
                SetState(1);
                if (anim != null) anim.SetTrigger(AlertId);
                yield return RunStart;
                while (!IsReached) yield return null;
                StopAgent();
                if (agent != null) agent.enabled = false;
                SetState(0);
                if (TargetEnemy && IsAlive) Escaped();
                break;
            case Task.Walk_to_Idle:
                if (agent != null) agent.enabled = true;
                if (agent != null) agent.speed = walkSpeed;
                RootMotionOff();
                SetBlend(0f);
                if (AgentOn && waypoint != null) Go(waypoint.position);
                SetState(1);
                while (!IsReached && !IsAlert) yield return null;
                SetState(0);
                StopAgent();
                break;
            default:
                yield return null;
                break;
        }
    }

    IEnumerator Graze()
    {
        while (true)
        {
            if (IsAlert || !IsAlive)
            {
                StopAgent();
                yield break;
            }
            if (AgentOn)
            {
                Go(getWaypoint());
                SetState(1);
                while (!IsReached && !IsAlert) yield return null;
            }
            SetState(0);
            yield return Pause();

            if (AgentOn)
            {
                Go(waypoint != null && waypoint.childCount > 0 ? getWaypoint() : startPosition);
                SetState(1);
                while (!IsReached && !IsAlert) yield return null;
            }
            SetState(0);
            yield return Pause();
        }
    }

    static void Escaped()
    {
        var level = GameController.Instance.levelControl;
        if (level != null) level.EnemyEscaped();
    }

    /// <summary>The level's alert: a living animal that reacts to alerts runs off. Ignored once the mission has ended.</summary>
    public void Walk(Transform? target)
    {
        missionTask = Task.Walk;
        waypoint = target;
    }

    public void OnDeathAction()
    {
        if (GameController.Instance.isMissionEnd) return;
        IsAlert = true;
        if (!IsAlive || !IsDeathEffect) return;
        missionTask = Task.Alert;
        StopAllCoroutines();
        StartCoroutine(OnTask());
    }

    ParticleSystem[]? dust;
    /// <summary>Puffs a running footfall adds to a cloud that is still emitting.</summary>
    public const int DustPerStride = 5;

    /// <summary>
    /// Kicks up dust at the hooves. The animal's animation calls it: as the bolt starts and at each footfall
    /// of the run, so a fleeing animal leaves a trail; a cloud still going gets a few more puffs.
    /// </summary>
    public void PlayDustParticles()
    {
        if (DustParticles == null || !IsAlive) return;
        DustParticles.SetActive(true);
        dust ??= DustParticles.GetComponentsInChildren<ParticleSystem>();
        foreach (var p in dust)
        {
            if (p.isEmitting) p.Emit(DustPerStride);
            else { p.Stop(); p.Play(); }
        }
    }

    public override void TakeDamage(float damage, Transform? hit, Transform? enemy, InventoryType weapon)
    {
        if (!IsAlive) return;
        base.TakeDamage(damage, hit, enemy, weapon);
        if (IsAlive) return;
        IsAlert = false;
        Achievements.AchievementsManager.ReportKill(weapon);
        StartCoroutine(OnDeath());
        if (anim != null)
        {
            anim.enabled = true;
            anim.SetTrigger(DeathId);
        }
    }

    IEnumerator OnDeath()
    {
        mID = id;
        var setUp = LevelManager.Instance;
        GameObject? template = null;
        if (setUp != null && mID >= 0 && mID < setUp.animals.Length) template = setUp.animals[mID];
        else Log.Warning($"Animal '{name}': no trophy template number {mID} to show.");
        if (template != null && setUp!.endAnimal != null) DressTrophy(ShowTrophy(template, setUp.endAnimal), GetComponent<AnimalModel>());

        Prefs.SetInt(HuntCardKey, 1);
        var rarity = animalProfile?.rarity;
        if (rarity == Rarity.Epic) Prefs.SetInt(EpicKillsKey, Prefs.GetInt(EpicKillsKey) + 1);
        else if (rarity == Rarity.Common) Prefs.SetInt(CommonKillsKey, Prefs.GetInt(CommonKillsKey) + 1);

        Log.Debug("Name of animal is " + (template != null ? template.name : ""));
        Log.Debug("Animal Id" + id.ToString(CultureInfo.InvariantCulture));

        yield return AfterDeath;

        if (TargetEnemy)
        {
            var level = GameController.Instance.levelControl;
            if (level != null) level.AddKill();
        }
        if (agent != null) agent.enabled = false;
        // Every death counts, whichever card was hunted.
        var stats = StatsManager.Instance;
        if (stats != null) stats.CountKill();
        else Prefs.SetInt(StatsManager.KillKey, Prefs.GetInt(StatsManager.KillKey) + 1);

        yield return BodyStays;
        StopAllCoroutines();
    }

    /// <summary>
    /// The standing copy the end-of-hunt screen shows, placed under the display point (where that screen finds
    /// it): it neither walks, nor takes fright, nor can be shot.
    /// </summary>
    static GameObject ShowTrophy(GameObject template, Transform at)
    {
        var copy = Instantiate(template, at.position, at.rotation, at);
        var ai = copy.GetComponent<AnimalAI>();
        if (ai != null)
        {
            ai.missionTask = Task.Idle;
            ai.IsDeathEffect = false;
            ai.TargetEnemy = false;
        }
        foreach (var zone in copy.GetComponentsInChildren<DamageManager>(includeInactive: true)) zone.UpdateTag();
        var walker = copy.GetComponent<NavMeshAgent>();
        if (walker != null) walker.enabled = false;
        return copy;
    }

    /// <summary>The trophy wears the build of the animal that was shot.</summary>
    static void DressTrophy(GameObject copy, AnimalModel? shot)
    {
        if (shot == null) return;
        var model = copy.GetComponent<AnimalModel>();
        if (model != null) model.SetSex(shot.sex);
    }
}
