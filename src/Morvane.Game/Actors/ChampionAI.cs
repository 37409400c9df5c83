using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The championship screen's side of a round as the rival sees it; the match screen of the "Gameplay" scene
/// implements it and is found there.
/// </summary>
public interface IChampionshipRound
{
    /// <summary>Shows the rival's health (0 to 100) on the enemy bar.</summary>
    void ShowEnemyHealth(float health);
    /// <summary>The rival was killed: the round ends.</summary>
    void OnRoundEnd();
    /// <summary>Raised when a round ends, whoever ended it.</summary>
    event Action? RoundEnd;
}

/// <summary>
/// The computer rival of a championship round: walks its chain of route points, aims, crouches, searches and
/// fires at the player. Its death counts as the player's kill and ends the round.
/// </summary>
public class ChampionAI : Enemy, IRival
{
    public enum State
    {
        Aim = 0,
        Idle = 1,
        Run = 2,
        Crouch = 3,
        Search = 4,
        Shoot = 5,
    }

    /// <summary>Agent speed of the run to the next route point.</summary>
    public const float RunSpeed = 3.5f;
    /// <summary>Seconds of the shooting pose; its animation event fires the weapon.</summary>
    public const float ShootPose = 1f;

    /// <summary>The current route point.</summary>
    public TargetAI? targetPoint;
    /// <summary>The weapon model; its <see cref="WeaponAI"/> fires.</summary>
    public Transform? currentWeapon;
    /// <summary>The rival must first run to <see cref="targetPoint"/>.</summary>
    public bool HasPath;

    static readonly int StateId = Animator.StringToHash("State");
    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds Settle = new(0.2f);

    IChampionshipRound? round;

    /// <summary>Dead, or arrived on its path.</summary>
    public bool IsReached
    {
        get
        {
            if (!IsAlive) return true;
            if (agent == null || !agent.hasPath) return false;
            float remaining = agent.remainingDistance;
            return remaining >= 0f && remaining < 0.1f;
        }
    }

    /// <summary>The pose the rival shows now.</summary>
    public State CurrentState => anim != null ? (State)anim.GetInteger(StateId) : State.Idle;

    protected override void Start()
    {
        OnStart();
        HasPath = true;
        StartCoroutine(SetTarget());
        round = FindObjectOfType<IChampionshipRound>();
        if (round != null) round.RoundEnd += OnRoundEnd;
        round?.ShowEnemyHealth(Health);
    }

    protected override void OnDestroy()
    {
        if (round != null) round.RoundEnd -= OnRoundEnd;
        round = null;
        base.OnDestroy();
    }

    public void SetAnimation(State state)
    {
        if (anim != null) anim.SetInteger(StateId, (int)state);
    }

    IEnumerator SetTarget()
    {
        var point = targetPoint;
        if (point == null)
        {
            Log.Warning($"Rival '{name}' has no route point; it stands where it is.");
            SetAnimation(State.Idle);
            yield break;
        }
        if (HasPath)
        {
            yield return OneSecond;
            HasPath = false;
            SetAnimation(State.Run);
            if (anim != null) anim.applyRootMotion = false;
            yield return Settle;
            bool walking = false;
            if (agent != null)
            {
                agent.enabled = true;
                agent.speed = RunSpeed;
                agent.isStopped = false;
                walking = agent.SetDestination(point.transform.position);
                if (!walking) Log.Warning($"Rival '{name}' finds no way to route point '{point.name}'; it fights from where it stands.");
            }
            yield return Settle;
            if (walking)
                while (!IsReached) yield return null;
            if (agent != null) agent.enabled = false;
        }

        SetAnimation(State.Aim);
        LookAtPlayer();
        yield return new WaitForSeconds(TargetAI.Bounded(point.WaitTime));

        if (point.crouchTime > 0f)
        {
            SetAnimation(State.Crouch);
            yield return new WaitForSeconds(TargetAI.Bounded(point.crouchTime));
        }
        SetAnimation(State.Search);
        yield return new WaitForSeconds(TargetAI.Bounded(point.searchTime));

        if (point.IsFire)
        {
            SetAnimation(State.Aim);
            yield return new WaitForSeconds(TargetAI.Bounded(point.ShootTime));
            SetAnimation(State.Shoot);
            yield return new WaitForSeconds(ShootPose);
        }

        if (point.nextPoint != null)
        {
            HasPath = true;
            targetPoint = point.nextPoint;
        }
        if (anim != null && anim.enabled) StartCoroutine(SetTarget());
    }

    /// <summary>The shooting animation's event: one shot of the current weapon.</summary>
    public void OnFireEvent()
    {
        if (!IsAlive || currentWeapon == null) return;
        var weapon = currentWeapon.GetComponent<WeaponAI>();
        if (weapon != null) weapon.Fire();
    }

    /// <summary>A new round from <paramref name="point"/>: full health, standing there, the route starting at its point.</summary>
    public void OnReset(Transform point)
    {
        ArgumentNullException.ThrowIfNull(point);
        // A round restarted before the last one ended must not leave two routes running.
        StopAllCoroutines();
        OnReset();
        if (agent != null && agent.enabled) agent.Warp(point.position);
        else transform.position = point.position;
        targetPoint = point.GetComponent<TargetAI>();
        if (anim != null) anim.enabled = true;
        HasPath = false;
        FindRound()?.ShowEnemyHealth(Health);
        StartCoroutine(SetTarget());
    }

    /// <summary>The round is over: the rival stops where it is.</summary>
    public void OnRoundEnd()
    {
        StopAllCoroutines();
        if (anim != null) anim.enabled = false;
        if (agent != null) agent.enabled = false;
    }

    public override void TakeDamage(float damage, Transform? hit, Transform? enemy, InventoryType weapon)
    {
        if (!IsAlive) return;
        base.TakeDamage(damage, hit, enemy, weapon);
        var r = FindRound();
        r?.ShowEnemyHealth(Health);
        if (IsAlive) return;
        StatsManager.Instance?.CountKill();
        var level = GameController.Instance.levelControl;
        if (level != null) level.AddKill();
        if (r != null) r.OnRoundEnd();
        else OnRoundEnd();
    }

    IChampionshipRound? FindRound()
    {
        if (round is SceneObject o && o.IsDestroyed) round = null;
        return round ??= FindObjectOfType<IChampionshipRound>();
    }

    /// <summary>
    /// The rival's animation logic, with the people's parameters and state names (so the person rig poses it):
    /// one pose per <see cref="State"/> value, the shooting pose firing the weapon a third of the way in.
    /// </summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Rival");
        c.AddInt("State", (int)State.Idle);
        c.AddFloat("Speed");
        c.AddTrigger("Death");
        var sm = c.baseStateMachine;
        foreach (var s in Enum.GetValues<State>())
        {
            var state = sm.AddState(s.ToString(), s == State.Shoot ? ShootPose : 1f, loop: s != State.Shoot);
            if (s == State.Shoot) state.AddEvent(0.3f, nameof(OnFireEvent));
            if (s == State.Idle) sm.defaultState = state;
            sm.AddAnyStateTransition(state).When("State", AnimatorConditionMode.Equals, (int)s).Fade(0.2f);
        }
        return c;
    }
}
