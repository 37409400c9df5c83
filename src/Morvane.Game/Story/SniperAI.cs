/*
 * Runs one story enemy as a state machine made of coroutines, with missionTask as the state. Start
 * arms the figure and launches OnTask, which either sets a pose and ends or hands over to a longer
 * coroutine for patrols, escapes, meetings and the helicopter. Those coroutines wait by polling
 * IsReached and IsAlert each frame, so setting the flag is enough to move some of them on. A fatal
 * hit in TakeDamage starts OnDeath, which calls OnDeathAction on the whole group; that sets
 * IsAlert and may swap missionTask and start OnTask again. Shooting runs apart from this, driven
 * by animation events through OnFireEvent and ResumeFire.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A task-driven enemy of the story missions. Its one scripted task (<see cref="missionTask"/>) decides its pose,
/// whether it stands, talks, patrols or runs, and what it does when one of its group (the enemies under the same
/// parent) dies. It has no sight or hearing of its own: only a death in its group alerts it (the helicopter crew
/// turns hostile by its own timer). Escaping tasks fail the mission when a living target gets where it runs.
/// </summary>
public sealed class SniperAI : Enemy
{
    /// <summary>
    /// Escape and Alert are also entered at run time: OnDeathAction turns Idle with a waypoint into
    /// Escape, and Walk or Target_Boss into Alert.
    /// </summary>
    public enum Task
    {
        Idle = 0, Talk = 1, Walk = 2, PhoneCall = 3, Hostage = 4, Escape = 5, None = 6, Sniper = 7,
        Missile = 8, Helicopter = 9, Alert = 10, Target_1 = 11, Target_Boss = 12, Meeting = 13,
    }

    /// <summary>
    /// Each value above None is one more than the index of its model under weaponHand, so the order
    /// of those children matters; the number also goes to the animator as WeaponIndex.
    /// </summary>
    public enum Weapon { None = 0, Pistol = 1, Rifle = 2, Rocket = 3, Sniper = 4 }

    /// <summary>
    /// RunSpeed serves Escape and Alert, FleeSpeed the legs of Target_1, and BossSpeed both
    /// Target_Boss and Meeting.
    /// </summary>
    public const float PatrolSpeed = 1.2f, RunSpeed = 3.5f, FleeSpeed = 3f, BossSpeed = 1.35f;
    /// <summary>
    /// DeathCountDelay holds back the kill statistic and the hiding of the weapon, not the target
    /// kill reported to the level, which OnDeath sends before that wait.
    /// </summary>
    public const float Pause = 2.5f, CrouchSeconds = 5f, MeetingSeconds = 10f, HeliDelay = 4f, DeathCountDelay = 4f;
    public const float BurstRest = 3f;
    public const int SniperAlertSeconds = 30;
    public const string CivilianTag = "Civilian";

    public static readonly int StateId = Animator.StringToHash("State"), IdleId = Animator.StringToHash("Idle"),
        AlertId = Animator.StringToHash("Alert"), RunId = Animator.StringToHash("Run"), EscapeId = Animator.StringToHash("Escape"),
        CrouchId = Animator.StringToHash("Crouch"), WeaponIndexId = Animator.StringToHash("WeaponIndex"),
        AttackId = Animator.StringToHash("Attack"), MeetingId = Animator.StringToHash("Meeting"), FreeId = Animator.StringToHash("Free");

    /// <summary>The enemy takes part in alert reactions.</summary>
    public bool IsDeathEffect = true;
    /// <summary>
    /// Not constant after setup: an alert may overwrite it, and since Escape and Alert have no case
    /// in OnDeathAction, a second death in the group does not restart the run.
    /// </summary>
    public Task missionTask = Task.Idle;
    public Weapon startWeapon = Weapon.None;
    /// <summary>Where the task leads; for <see cref="Task.Target_1"/> and <see cref="Task.Meeting"/> its children are the points.</summary>
    public Transform? waypoint;
    /// <summary>Holder of the weapon models: Pistol, Rifle, Rocket, Sniper.</summary>
    public GameObject? weaponHand;
    /// <summary>Where a carried weapon rests.</summary>
    public Transform? weaponCary;
    /// <summary>
    /// True at the start means the weapon hangs on weaponCary; SetWeapon clears it when the weapon
    /// is drawn, so drawing happens once.
    /// </summary>
    public bool IsWeaponCary;
    /// <summary>Fires at the player once alerted; also turns the helicopter crew hostile.</summary>
    public bool counterAttack;
    public int startIndex;
    /// <summary>
    /// The weapon's local pose in the hand, saved before it moves to the carry point and put back
    /// when it is drawn.
    /// </summary>
    public Vector3 tempCaryPosition;
    public Quaternion tempCaryRotation = Quaternion.Identity;
    public Transform? currentWeapon;
    /// <summary>
    /// Set by a group death, the Alert task or the helicopter timer. It also loosens IsReached and
    /// shortens patrol pauses, and Target1 clears it again for each leg.
    /// </summary>
    public bool IsAlert;
    /// <summary>
    /// Where a patrol returns to and where the Alert task runs; an alerted boss has it replaced by
    /// its waypoint.
    /// </summary>
    public Vector3 start;
    public int maxBullet = 20;
    public int bulletCounter;

    static GameController Hub => GameController.Instance;

    /// <summary>Alive and moving: not dead and not held by the bullet camera (an escaping vehicle watches its driver through this).</summary>
    public bool IsAction => IsAlive && anim != null && anim.enabled;

    /// <summary>Arrived where the task sent it: dead, at the end of its path, or alerted with its path gone.</summary>
    public bool IsReached
    {
        get
        {
            // Death counts as arrival so that a coroutine waiting on this ends; callers must
            // therefore test IsAlive before reporting an escape.
            if (!IsAlive) return true;
            if (agent == null) return IsAlert;
            float left = agent.remainingDistance;
            // Arrival means less than 0.1 left on an existing path: 0.05 passes, 0.1 does not, and
            // neither does a negative distance.
            if (agent.hasPath && left >= 0f && left < 0.1f) return true;
            // Lets an alerted enemy that has no path to run go on instead of waiting forever.
            return IsAlert && !agent.hasPath && left == 0f;
        }
    }

    protected override void Start()
    {
        knockOverOnDeath = false;
        OnStart();
        if (anim != null)
        {
            anim.SetFloat(IdleId, startIndex);
            anim.applyRootMotion = true;
        }
        start = transform.position;
        // Must come before OnTask, because tasks such as Talk and PhoneCall hide the weapon holder
        // that this sets up.
        SetWeapon();
        StartCoroutine(OnTask());
        if (anim != null) anim.SetBool(AttackId, counterAttack);
    }

    /// <summary>Shows the start weapon (in the hand, or on the carry point), or draws a carried one.</summary>
    public void SetWeapon()
    {
        // Draws the carried weapon when the Missile alert calls this again. It returns early, so
        // the burst length picked before stays.
        if (currentWeapon != null && IsWeaponCary && weaponHand != null)
        {
            IsWeaponCary = false;
            currentWeapon.SetParent(weaponHand.transform, worldPositionStays: false);
            currentWeapon.SetLocalPositionAndRotation(tempCaryPosition, tempCaryRotation);
            return;
        }
        if (weaponHand != null)
        {
            var hand = weaponHand.transform;
            for (int i = 0; i < hand.childCount; i++)
            {
                var child = hand.GetChild(i);
                // Rocket is 3, so the child at index 2 is shown and the others are hidden; None is
                // 0 and matches no child, so all are hidden.
                if ((int)startWeapon == i + 1)
                {
                    currentWeapon = child;
                    child.gameObject.SetActive(true);
                    anim?.SetInteger(WeaponIndexId, (int)startWeapon);
                }
                else child.gameObject.SetActive(false);
            }
        }
        if (currentWeapon != null && IsWeaponCary && weaponCary != null)
        {
            tempCaryPosition = currentWeapon.localPosition;
            tempCaryRotation = currentWeapon.localRotation;
            currentWeapon.SetParent(weaponCary, worldPositionStays: false);
            currentWeapon.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        // Replaces the field's initial 20, so enemies differ in how long they fire before resting.
        maxBullet = Rand.Range(15, 30);
    }

    static readonly WaitForSeconds PauseWait = new(Pause);

    /// <summary>A patrol's stand: 2.5 s, none once alerted (a frame).</summary>
    YieldInstruction? PauseStep => IsAlert ? null : PauseWait;

    /// <summary>
    /// The speed is applied only when switching on; without an agent nothing happens.
    /// </summary>
    void SetAgent(bool on, float speed)
    {
        if (agent == null) return;
        agent.enabled = on;
        if (on) agent.speed = speed;
    }

    /// <summary>
    /// Does nothing when the agent is missing or disabled, so callers need no check, but their wait
    /// then rests on IsReached alone.
    /// </summary>
    void Go(Vector3 to)
    {
        if (agent != null && agent.enabled) agent.SetDestination(to);
    }

    /// <summary>
    /// Tasks without a case, such as Idle, end after one frame and leave the figure in the pose
    /// Start gave it.
    /// </summary>
    IEnumerator OnTask()
    {
        switch (missionTask)
        {
            case Task.Talk:
                weaponHand?.SetActive(false);
                anim?.SetFloat(IdleId, 2); anim?.SetInteger(StateId, 3);
                break;
            case Task.Walk:
                SetAgent(true, PatrolSpeed);
                if (anim != null) anim.applyRootMotion = false;
                yield return Patrol();
                yield break;
            case Task.PhoneCall:
                weaponHand?.SetActive(false);
                anim?.SetFloat(IdleId, 1); anim?.SetInteger(StateId, 3);
                break;
            case Task.Hostage:
                anim?.SetInteger(StateId, 1); anim?.SetFloat(IdleId, 0);
                break;
            case Task.Escape:
                SetAgent(true, RunSpeed);
                if (anim != null) anim.applyRootMotion = false;
                yield return new WaitForSeconds(0.1f);
                yield return EscapeRun();
                yield break;
            case Task.None:
                anim?.SetFloat(IdleId, 10); anim?.SetInteger(StateId, 3);
                weaponHand?.SetActive(false);
                break;
            case Task.Sniper:
                anim?.SetInteger(StateId, 3); anim?.SetFloat(IdleId, 1);
                break;
            case Task.Missile:
                anim?.SetInteger(StateId, 2); anim?.SetFloat(IdleId, 0);
                break;
            case Task.Helicopter:
                if (agent != null) agent.enabled = false;
                if (counterAttack)
                {
                    // Stops this coroutine too, so the new one has to be started afterwards or it
                    // would be stopped with the rest; the target tasks below follow the same
                    // order.
                    StopAllCoroutines();
                    StartCoroutine(TargetHeli());
                    yield break;
                }
                break;
            case Task.Alert:
                // Set before the wait, since IsReached accepts a missing agent or a missing path
                // only when alerted.
                IsAlert = true;
                if (agent != null) agent.speed = RunSpeed;
                Go(start);
                anim?.SetTrigger(RunId);
                while (!IsReached) yield return null;
                anim?.SetTrigger(AlertId);
                if (agent != null) { agent.isStopped = true; agent.enabled = false; }
                LookAtPlayer();
                break;
            case Task.Target_1:
                StopAllCoroutines();
                StartCoroutine(Target1());
                yield break;
            case Task.Target_Boss:
                StopAllCoroutines();
                StartCoroutine(TargetBoss());
                yield break;
            case Task.Meeting:
                StopAllCoroutines();
                StartCoroutine(TargetMeeting());
                yield break;
        }
        yield return null;
    }

    IEnumerator Patrol()
    {
        while (true)
        {
            // Reached on an alert when IsDeathEffect is off: OnDeathAction then sets the flag but
            // does not switch the task, so the patrol just halts here.
            if (IsAlert || !IsAlive)
            {
                if (agent != null && agent.enabled) agent.isStopped = true;
                yield break;
            }
            bool walking = agent != null && agent.enabled && waypoint != null;
            if (walking)
            {
                Go(waypoint!.position);
                anim?.SetInteger(StateId, 4); anim?.SetFloat(IdleId, 1);
                while (!IsReached && !IsAlert) yield return null;
            }
            anim?.SetFloat(IdleId, 0);
            yield return PauseStep;
            if (walking && agent!.enabled)
            {
                Go(start);
                anim?.SetFloat(IdleId, 1);
                while (!IsReached && !IsAlert) yield return null;
                anim?.SetFloat(IdleId, 0);
                yield return PauseStep;
            }
            else
            {
                anim?.SetFloat(IdleId, 0);
                yield return PauseStep;
            }
        }
    }

    IEnumerator EscapeRun()
    {
        if (waypoint != null) Go(waypoint.position);
        anim?.SetInteger(StateId, 0);
        anim?.SetTrigger(EscapeId);
        while (!IsReached) yield return null;
        anim?.SetInteger(StateId, 0);
        // The wait also ends on death, so IsAlive keeps a target shot on the run from counting as
        // escaped.
        if (TargetEnemy && IsAlive) Escaped();
    }

    void Escaped() => Hub.levelControl?.EnemyEscaped();

    IEnumerator Target1()
    {
        // Any group death releases this wait, even with IsDeathEffect off, because OnDeathAction
        // sets the flag before testing it.
        IsAlert = false;
        while (!IsAlert) yield return null;
        int index = 0;
        SetAgent(true, FleeSpeed);
        if (anim != null) anim.applyRootMotion = false;
        while (agent != null && agent.enabled && waypoint != null && index < waypoint.childCount)
        {
            Go(waypoint.GetChild(index).position);
            anim?.SetInteger(StateId, 0);
            anim?.SetTrigger(EscapeId);
            index += 1;
            // With the flag cleared, IsReached needs a real path end, not merely a missing path;
            // another death during the leg sets it again.
            IsAlert = false;
            while (!IsReached) yield return null;
            anim?.SetTrigger(CrouchId);
            // The index is already advanced: with three points it is 3 on reaching the last, and
            // only then is the escape reported.
            if (TargetEnemy && IsAlive && index >= waypoint.childCount) Escaped();
            yield return new WaitForSeconds(CrouchSeconds);
        }
    }

    IEnumerator TargetBoss()
    {
        while (!Hub.isMissionStart) yield return null;
        anim?.SetInteger(StateId, 5);
        Log.Debug("I am Here task");
        SetAgent(true, BossSpeed);
        if (anim != null) anim.applyRootMotion = false;
        if (waypoint != null) Go(waypoint.position);
        while (!IsReached) yield return null;
        if (TargetEnemy && IsAlive) Escaped();
        else anim?.SetInteger(StateId, 0);
    }

    IEnumerator TargetMeeting()
    {
        while (!Hub.isMissionStart) yield return null;
        anim?.SetInteger(StateId, 5);
        SetAgent(true, BossSpeed);
        if (anim != null) anim.applyRootMotion = false;
        if (waypoint != null && waypoint.childCount > 0) Go(waypoint.GetChild(0).position);
        while (!IsReached && !IsAlert) yield return null;
        anim?.SetBool(MeetingId, !IsAlert);
        // The length is chosen once, here: an alert on the way skips the meeting, while one during
        // the 10 seconds does not cut it short.
        yield return new WaitForSeconds(IsAlert ? 0f : MeetingSeconds);
        if (waypoint != null && waypoint.childCount > 1) Go(waypoint.GetChild(1).position);
        anim?.SetBool(MeetingId, false);
        while (!IsReached) yield return null;
        if (TargetEnemy && IsAlive) Escaped();
        else anim?.SetInteger(StateId, 0);
    }

    IEnumerator TargetHeli()
    {
        while (!Hub.isMissionStart) yield return null;
        yield return new WaitForSeconds(HeliDelay);
        IsAlert = true;
        anim?.SetTrigger(AlertId);
        LookAtPlayer();
    }

    public override void TakeDamage(float damage, Transform? hit, Transform? enemy, InventoryType weapon)
    {
        // Hits on a body are ignored, so OnDeath starts only once per enemy.
        if (!IsAlive) return;
        base.TakeDamage(damage, hit, enemy, weapon);
        // Raised after the base call, so listeners can read from IsAlive whether this hit killed.
        Shot?.Invoke(enemy);
        if (IsAlive) return;
        IsAlert = false;
        if (isActiveAndEnabled) StartCoroutine(OnDeath());
    }

    /// <summary>Raised on every damaging hit with the attacker (the figure flinches, or falls when it died).</summary>
    public event Action<Transform?>? Shot;

    IEnumerator OnDeath()
    {
        yield return new WaitForSeconds(0.02f);
        Log.Info($"Enemy down: {name}{(TargetEnemy ? " (target)" : "")}");
        if (TargetEnemy) Hub.levelControl?.AddKill();
        var group = transform.parent;
        if (group != null)
        {
            // The dead enemy is in this list too, but OnDeathAction returns for it before any
            // StopAllCoroutines, which would otherwise cut this coroutine off.
            foreach (var other in group.GetComponentsInChildren<SniperAI>())
                if (other.isActiveAndEnabled) other.OnDeathAction();
        }
        else OnDeathAction();
        if (missionTask == Task.Hostage && Hub.levelControl is { } level)
        {
            foreach (var a in level.GetComponentsInChildren<Animator>())
                if (a.isActiveAndEnabled && a.CompareTag(CivilianTag)) a.SetTrigger(FreeId);
        }
        if (agent != null) agent.enabled = false;
        yield return new WaitForSeconds(DeathCountDelay);
        weaponHand?.SetActive(false);
        var stats = StatsManager.Instance;
        if (stats != null) stats.Kill += 1;
        StopAllCoroutines();
    }

    /// <summary>The alert reaction, run on every enemy of the group when one of them dies.</summary>
    public void OnDeathAction()
    {
        // Nobody reacts once the mission has ended, even if the kill just reported is what ended
        // it.
        if (Hub.isMissionEnd) return;
        IsAlert = true;
        if (!IsAlive || !IsDeathEffect) return;
        switch (missionTask)
        {
            case Task.Idle:
                if (waypoint != null)
                {
                    missionTask = Task.Escape;
                    // Nothing needs stopping first, as the Idle task's coroutine ended after its
                    // first frame.
                    StartCoroutine(OnTask());
                }
                else
                {
                    anim?.SetTrigger(AlertId);
                    LookAtPlayer();
                }
                break;
            case Task.Walk:
                StopAllCoroutines();
                missionTask = Task.Alert;
                StartCoroutine(OnTask());
                break;
            case Task.Sniper:
                anim?.SetFloat(IdleId, 0);
                anim?.SetTrigger(AlertId);
                Hub.levelControl?.SwitchLevelTime(SniperAlertSeconds);
                LookAtPlayer();
                break;
            case Task.Missile:
                anim?.SetTrigger(AlertId);
                SetWeapon();
                LookAtPlayer();
                break;
            case Task.Target_Boss:
                if (waypoint == null) break;
                // Alert runs to start, so moving start to the waypoint sends the boss onward at
                // RunSpeed rather than back.
                start = waypoint.position;
                StopAllCoroutines();
                missionTask = Task.Alert;
                StartCoroutine(OnTask());
                break;
        }
    }

    /// <summary>One shot of a burst, called by the attack animation; after <see cref="maxBullet"/> shots it rests 3 s.</summary>
    public void OnFireEvent()
    {
        if (Hub.isMissionEnd)
        {
            anim?.SetBool(AttackId, false);
            return;
        }
        // With maxBullet at 20, calls 1 to 20 fire; the 21st fires nothing, resets the counter and
        // begins the rest.
        if (bulletCounter >= maxBullet)
        {
            counterAttack = false;
            bulletCounter = 0;
            anim?.SetBool(AttackId, false);
            Tweens.DelayedCall(BurstRest, ResumeFire, ignoreTimeScale: false);
            return;
        }
        bulletCounter += 1;
        var gun = currentWeapon != null ? currentWeapon.GetComponent<WeaponAI>() : null;
        gun?.Fire();
    }

    void ResumeFire()
    {
        // The delayed call is not one of this object's coroutines, so it can arrive after the
        // enemy has been destroyed.
        if (IsDestroyed) return;
        counterAttack = true;
        anim?.SetBool(AttackId, true);
    }
}
