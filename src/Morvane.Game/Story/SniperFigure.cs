using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Turns a task-driven enemy's animation parameters into what its figure does: the pose the task asks for
/// ("State", "Idle"), the triggers ("Alert", "Run", "Escape", "Crouch"), walking or running at its real speed,
/// aiming and firing at the player once alerted with "Attack" set (each shot of the fire cycle is the attack
/// animation's shot event, <see cref="SniperAI.OnFireEvent"/>), a flinch on a hit and the fall on death.
/// </summary>
public sealed class SniperFigure : Behaviour
{
    public SniperAI? enemy;
    public FigureAnimator? figure;
    /// <summary>Sits (a driver at the wheel, a pilot) unless firing.</summary>
    public bool seated;
    /// <summary>Turn rate toward the player while aiming, degrees per second.</summary>
    public float turnRate = 200f;

    Animator? anim;
    bool alerted, crouching, dead, wired;
    Transform? lastAttacker;

    public bool Alerted => alerted;

    /// <summary>The animator controller every task-driven enemy uses: the parameters its tasks set.</summary>
    public static AnimatorController Controller()
    {
        var slot = controller;
        if (slot.Value != null) return slot.Value;
        var c = new AnimatorController("Sniper");
        c.AddInt("State", 0);
        c.AddFloat("Idle");
        c.AddTrigger("Alert"); c.AddTrigger("Run"); c.AddTrigger("Escape"); c.AddTrigger("Crouch"); c.AddTrigger("Free");
        c.AddInt("WeaponIndex", 0);
        c.AddBool("Attack"); c.AddBool("Meeting");
        c.baseStateMachine.defaultState = c.baseStateMachine.AddState("Pose", 1f, loop: true);
        slot.Value = c;
        return c;
    }
    static readonly StaticSlot<AnimatorController?> controller = new();

    protected override void Start() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        enemy ??= GetComponent<SniperAI>();
        figure ??= GetComponent<FigureAnimator>();
        anim = GetComponent<Animator>();
        if (figure != null && enemy != null) figure.Fired += enemy.OnFireEvent;
        if (enemy != null) enemy.Shot += OnShot;
    }

    void OnShot(Transform? attacker)
    {
        lastAttacker = attacker;
        if (enemy != null && enemy.IsAlive) figure?.Flinch();
    }

    protected override void Update()
    {
        Wire();
        if (enemy == null || figure == null) return;
        if (!enemy.IsAlive)
        {
            if (!dead)
            {
                dead = true;
                var from = lastAttacker != null ? lastAttacker.position : GameController.Instance.Player()?.transform.position;
                figure.Die(from);
            }
            return;
        }
        if (anim == null || !anim.enabled) return;
        if (anim.GetBool(SniperAI.AlertId)) { alerted = true; anim.ResetTrigger(SniperAI.AlertId); }
        if (anim.GetBool(SniperAI.RunId)) { crouching = false; anim.ResetTrigger(SniperAI.RunId); }
        if (anim.GetBool(SniperAI.EscapeId)) { crouching = false; anim.ResetTrigger(SniperAI.EscapeId); }
        if (anim.GetBool(SniperAI.CrouchId)) { crouching = true; anim.ResetTrigger(SniperAI.CrouchId); }
        figure.motion = Choose();
        if (figure.motion is FigureMotion.Aim or FigureMotion.Fire) FacePlayer();
    }

    bool WeaponInHand =>
        enemy!.currentWeapon != null && !enemy.IsWeaponCary && (enemy.weaponHand == null || enemy.weaponHand.activeInHierarchy);

    FigureMotion Choose()
    {
        var e = enemy!;
        int state = anim!.GetInteger(SniperAI.StateId);
        float idle = anim.GetFloat(SniperAI.IdleId);
        bool attack = anim.GetBool(SniperAI.AttackId);
        float speed = figure!.Speed;
        bool armedNow = WeaponInHand;
        // A driver or pilot moves with the vehicle: seated whatever the speed, until it fights.
        if (seated && !(alerted && armedNow)) return FigureMotion.Sit;
        bool onAgent = e.agent != null && e.agent.enabled && e.agent.hasPath && e.agent.velocity.LengthSquared() > 0.01f;
        if (speed > 0.3f || onAgent) return speed > 2.2f || (e.agent != null && e.agent.speed > 2.2f) ? FigureMotion.Run : FigureMotion.Walk;
        if (crouching) return FigureMotion.Crouch;
        bool armed = WeaponInHand;
        if (alerted && armed) return attack && e.counterAttack ? FigureMotion.Fire : FigureMotion.Aim;
        if (seated) return FigureMotion.Sit;
        switch (state)
        {
            case 1: return armed ? FigureMotion.Aim : FigureMotion.Idle;
            case 3 when idle > 1.5f && idle < 5f: return FigureMotion.Talk;
            case 3 when idle > 0.5f && idle <= 1.5f: return armed ? FigureMotion.Crouch : FigureMotion.PhoneCall;
            case 5 when anim.GetBool(SniperAI.MeetingId): return FigureMotion.Talk;
        }
        return FigureMotion.Idle;
    }

    void FacePlayer()
    {
        var player = GameController.Instance.Player();
        if (player == null || figure == null) return;
        var to = player.transform.position + new Vector3(0, 1.5f, 0) - transform.position - new Vector3(0, 1.45f, 0);
        var flat = MathX.Flat(to);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        transform.rotation = MathX.RotateTowards(transform.rotation, want, turnRate * Time.deltaTime);
        figure.aimPitch = MathF.Atan2(to.Y, flat.Length()) * MathX.Rad2Deg;
    }
}

/// <summary>
/// Makes task-driven enemies: a human figure with the enemy, its animator, a navigation agent, the figure
/// driver, and a gun on each weapon model firing visible bullets.
/// </summary>
public static class StoryEnemies
{
    public const float ShotDamage = 5f;

    /// <summary>Who one enemy is and where it stands: name, clothes, task, weapon, position and heading.</summary>
    public sealed record Placement(string Name, FigureOutfit Outfit, SniperAI.Task Task, SniperAI.Weapon Weapon, Vector3 Position, float Yaw)
    {
        public bool Target { get; init; } = true;
        public bool CounterAttack { get; init; }
        public bool Carried { get; init; }
        public Transform? Waypoint { get; init; }
        public bool Seated { get; init; }
    }

    /// <summary>A live enemy under <paramref name="group"/> (its group for the alert); the object is left active.</summary>
    public static SniperAI Spawn(Transform group, Placement at)
    {
        ArgumentNullException.ThrowIfNull(at);
        var go = FigureBuilder.Create(at.Name, at.Outfit, at.Position, at.Yaw, FigureWeapon.None, group);
        go.SetActive(false);
        var f = go.GetComponent<HumanFigure>()!;
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = SniperFigure.Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f; agent.height = 1.8f; agent.speed = SniperAI.RunSpeed; agent.angularSpeed = 540f; agent.acceleration = 12f;
        agent.enabled = false;
        var e = go.AddComponent<SniperAI>();
        e.TargetEnemy = at.Target;
        e.missionTask = at.Task;
        e.startWeapon = at.Weapon;
        e.waypoint = at.Waypoint;
        e.counterAttack = at.CounterAttack;
        e.IsWeaponCary = at.Carried;
        e.weaponHand = f.Socket(FigureSocket.WeaponHand).gameObject;
        e.weaponCary = f.Socket(FigureSocket.WeaponCarry);
        e._indicator = f.indicator;
        e.anim = animator;
        e.agent = agent;
        e.knockOverOnDeath = false;
        // One set of tracers for the four guns, outside the body so a fall does not carry the bullets.
        var bullets = new GameObject(at.Name + " bullets", group).AddComponent<BulletAI>();
        foreach (var weapon in f.Socket(FigureSocket.WeaponHand))
        {
            var gun = weapon.gameObject.AddComponent<WeaponAI>();
            gun.damage = ShotDamage;
            gun.muzzle = FigureWeapons.MuzzleOf(weapon).Find(FigureWeapons.Flash)?.gameObject;
            gun.EffectBullet = bullets;
        }
        var driver = go.AddComponent<SniperFigure>();
        driver.enemy = e;
        driver.figure = go.GetComponent<FigureAnimator>();
        driver.seated = at.Seated;
        foreach (var z in f.zones) z.UpdateTag();
        go.SetActive(true);
        return e;
    }
}
