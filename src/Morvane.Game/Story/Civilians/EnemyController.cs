using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>How an <see cref="EnemyController"/> moves.</summary>
public enum enemyType { idle = 0, Walker = 1, Runner = 2, Croucher = 3 }

/// <summary>
/// The minimal walking enemy: walks (or runs, or sneaks crouched) to one point with its own health. Its
/// colliders are tagged "EnemyOther", so a rifle hit takes <see cref="HitRules.OtherDamage"/> off it; it dies
/// below 0 (exactly 0 still stands), stops, goes limp and is removed after <see cref="destroyTime"/>.
/// </summary>
public sealed class EnemyController : Behaviour, IDamageable
{
    public const string HealthLog = "HealthRemaing", NpcTag = "NPC", IgnoreRaycastLayer = "Ignore Raycast";
    public const float WalkSpeed = 1.5f, RunSpeed = 3.5f, CrouchSpeed = 1.1f;

    public static readonly int WalkId = Animator.StringToHash("Walk"), RunnerId = Animator.StringToHash("Runner"),
        IsCrouchId = Animator.StringToHash("isCrouch"), CrouchWalkId = Animator.StringToHash("Crouch_Walk");

    public enemyType typeOfEnemy = enemyType.Walker;
    public NavMeshAgent? agent;
    public Transform? destinationPoint;
    public Animator? Anim;
    public float TotalHelath = 100f;
    public bool Dead;
    public Rigidbody? bodyHitted;
    public AudioSource? DeadSound;
    public GameObject? AudioManager;
    public float bodyForceTime;
    public float destroyTime = 5f;
    /// <summary>The body part of the killing hit.</summary>
    public BodyPart hitPart;

    float loggedHealth = float.NaN;
    static readonly WaitForSeconds StartPause = new(3f);

    protected override void Start()
    {
        Anim ??= GetComponent<Animator>();
        agent ??= GetComponent<NavMeshAgent>();
        StartCoroutine(StartMove());
    }

    IEnumerator StartMove()
    {
        yield return null;
        if (typeOfEnemy == enemyType.idle) yield break;
        Anim?.SetBool(WalkId, true);
        Go(typeOfEnemy switch { enemyType.Runner => RunSpeed, enemyType.Croucher => CrouchSpeed, _ => WalkSpeed });
        if (typeOfEnemy == enemyType.Walker) yield break;
        yield return StartPause;
        if (Dead) yield break;
        if (typeOfEnemy == enemyType.Runner) Anim?.SetBool(RunnerId, true);
        else
        {
            Anim?.SetBool(IsCrouchId, true);
            Anim?.SetBool(CrouchWalkId, true);
        }
    }

    void Go(float speed)
    {
        if (agent == null || !agent.isActiveAndEnabled || destinationPoint == null) return;
        agent.speed = speed;
        agent.SetDestination(destinationPoint.position);
    }

    protected override void Update()
    {
        // The read-out only when it changes: a line per frame would flood the log.
        if (TotalHelath != loggedHealth)
        {
            loggedHealth = TotalHelath;
            Log.Debug(TotalHelath.ToString(CultureInfo.InvariantCulture) + HealthLog);
        }
        if (!Dead && agent != null && agent.isActiveAndEnabled && agent.hasPath && agent.remainingDistance <= 0.1f) Anim?.SetBool(WalkId, false);
    }

    /// <summary>A rifle hit on one of its colliders.</summary>
    public void ApplyDamage(float weaponDamage) => getDamage(weaponDamage, BodyPart.Body);

    public void getDamage(float value, BodyPart bodyPart)
    {
        if (Dead || !float.IsFinite(value)) return;
        TotalHelath -= value;
        if (TotalHelath >= 0f) return;
        TotalHelath = 0f;
        Dead = true;
        if (DeadSound != null) DeadSound.Play();
        if (agent != null && agent.isActiveAndEnabled)
        {
            agent.speed = 0f;
            agent.velocity = Vector3.Zero;
            agent.isStopped = true;
        }
        hitPart = bodyPart;
        enableRagdoll(true);
        if (Anim != null)
        {
            Anim.Rebind();
            Anim.enabled = false;
        }
        enableRagdoll(false);
        GetComponent<FigureAnimator>()?.Die(GameController.Instance.Player()?.transform.position);
        bodyForceTime = Time.time + 0.15f;
        Destroy(gameObject, destroyTime);
    }

    /// <summary>Every child with a rigid body goes kinematic (true) or loose (false: also tagged "NPC", out of ray tests).</summary>
    public void enableRagdoll(bool value)
    {
        int ignore = LayerMask.NameToLayer(IgnoreRaycastLayer);
        foreach (var body in GetComponentsInChildren<Rigidbody>())
        {
            if (body.gameObject == gameObject) continue;
            body.isKinematic = value;
            if (value) continue;
            body.gameObject.tag = NpcTag;
            if (ignore >= 0) body.gameObject.layer = ignore;
        }
    }

    /// <summary>A figure that walks its parameters: walk, run or sneak at the agent's speed, the fall on death.</summary>
    sealed class Driver : Behaviour
    {
        public EnemyController? enemy;
        public FigureAnimator? figure;

        protected override void Update()
        {
            var e = enemy;
            if (e == null || figure == null || e.Dead || e.Anim == null) return;
            var a = e.Anim;
            bool moving = e.agent != null && e.agent.isActiveAndEnabled && e.agent.hasPath && e.agent.remainingDistance > 0.1f;
            figure.motion = !a.GetBool(WalkId) || !moving ? (a.GetBool(IsCrouchId) ? FigureMotion.Crouch : FigureMotion.Idle)
                : a.GetBool(IsCrouchId) ? FigureMotion.Crouch
                : a.GetBool(RunnerId) ? FigureMotion.Run : FigureMotion.Walk;
        }
    }

    /// <summary>The animator controller with "Walk", "Runner", "isCrouch", "Crouch_Walk".</summary>
    public static AnimatorController Controller()
    {
        var slot = controller;
        if (slot.Value != null) return slot.Value;
        var c = new AnimatorController("Walking enemy");
        foreach (var b in new[] { "Walk", "Runner", "isCrouch", "Crouch_Walk" }) c.AddBool(b);
        c.baseStateMachine.defaultState = c.baseStateMachine.AddState("Pose", 1f, loop: true);
        slot.Value = c;
        return c;
    }
    static readonly StaticSlot<AnimatorController?> controller = new();

    /// <summary>A walking enemy under <paramref name="parent"/> headed for <paramref name="destination"/>; the object is left active.</summary>
    public static EnemyController Spawn(Transform parent, FigureOutfit outfit, Vector3 position, float yaw, enemyType type, Transform? destination,
        FigureWeapon weapon = FigureWeapon.Rifle, float health = 100f)
    {
        var go = FigureBuilder.Create($"{type} enemy", outfit, position, yaw, weapon, parent);
        go.SetActive(false);
        var body = go.GetComponent<HumanFigure>()!;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f; agent.height = 1.8f; agent.angularSpeed = 360f;
        var e = go.AddComponent<EnemyController>();
        e.typeOfEnemy = type;
        e.agent = agent;
        e.Anim = animator;
        e.destinationPoint = destination;
        e.TotalHelath = health;
        var d = go.AddComponent<Driver>();
        d.enemy = e;
        d.figure = go.GetComponent<FigureAnimator>();
        go.SetActive(true);
        // Its hits go to its own health, not to an enemy zone's.
        foreach (var zone in body.zones)
        {
            zone.enabled = false;
            zone.gameObject.tag = HitRules.OtherTag;
            zone.gameObject.AddComponent<HitRelay>().owner = e;
            Destroy(zone);
        }
        body.zones.Clear();
        return e;
    }

    /// <summary>Passes a hit on a limb's collider to the enemy that owns it.</summary>
    sealed class HitRelay : Behaviour, IDamageable
    {
        public EnemyController? owner;
        public void ApplyDamage(float weaponDamage) => owner?.ApplyDamage(weaponDamage);
    }
}
