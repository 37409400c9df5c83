using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A patrol or guard of the coast missions, on its own (not an <see cref="Enemy"/>): its own health, a hit
/// reaction with a sound, and death by the fall animation or by a dead-body object that takes its place. Its kind
/// (<see cref="enemy_Type"/>) picks what it does from the first frame, <see cref="breifCase"/> a scripted side
/// action (a briefcase handed over, a talk, a seat in a car), <see cref="AlertMotions"/> whether it walks its
/// waypoints. It has no senses and alerts nobody: only the scene or <see cref="CanAlert"/> alerts it; then it
/// stops, faces the player and fires every <see cref="fireRate"/> seconds along a ray.
/// </summary>
public sealed class ShipEnemy : Behaviour, IShotTarget
{
#pragma warning disable CA1707, IDE1006, CS8981 // the kinds and field names are the designers' own
    public enum type { idle = 0, Shooter = 1, Walker = 2, Smoker = 3, Runner = 4, Hostage_Crisiser = 5 }
    public enum BreifCaseType { None = 0, Giver = 1, Receiver = 2, Talking = 3, InCar = 4 }
    public enum Movement { IDLE = 0, WALKER = 1, OTHER = 2 }
    public enum AlertBehaviour { FOLLOWER = 0, CROUCHER = 1, CHANGE_POSITIONS = 2, OTHER = 3 }
#pragma warning restore CA1707, IDE1006, CS8981

    public const string PlayerTag = "Player";
    public const float RayLength = 200f;
    public const float ArriveDistance = 0.3f;
    public const float TalkSeconds = 15f, CarSeconds = 12f, BriefcaseSeconds = 14f;

    public static readonly int ShootAlertId = Animator.StringToHash("Shoot_Alert"), StateIdId = Animator.StringToHash("State_ID"),
        IsHostageId = Animator.StringToHash("isHostage"), HostageIdId = Animator.StringToHash("Hostage_ID"),
        IsWalkId = Animator.StringToHash("isWalk"), IsRunId = Animator.StringToHash("isRun"), IsSmokingId = Animator.StringToHash("isSmoking"),
        IsShootingId = Animator.StringToHash("isShooting"), AlertedId = Animator.StringToHash("Alerted"), IdleIdId = Animator.StringToHash("Idle_ID"),
        Hit1Id = Animator.StringToHash("Hit_1"), DeathId = Animator.StringToHash("Death"), OpenDoorId = Animator.StringToHash("OpenDoor"),
        LeftGiverId = Animator.StringToHash("Left_Giver"), RightGiverId = Animator.StringToHash("Right_Giver"), DeadId = Animator.StringToHash("Dead");

    static readonly int Hit1State = Animator.StringToHash("Hit_1"), Hit2State = Animator.StringToHash("Hit_2"), Hit3State = Animator.StringToHash("Hit_3");

    public Animator? Anim;
    public NavMeshAgent? Agent;
    public AudioSource? AudioManager;

    public type enemy_Type = type.idle;
    public BreifCaseType breifCase = BreifCaseType.None;
    public Movement BasicBehavior = Movement.IDLE;
    public bool Alerted;
    public bool Dead;
    public AlertBehaviour AlertMotions = AlertBehaviour.FOLLOWER;
    public float walkSpeed = 2f;
    public float runSpeed = 2f;
    public float StayTime = 3f;
    public float moveTime;
    public float speedOfLook = 120f;
    public int idleID;
    public bool randomizePoints;
    public int currentIndex;
    public List<Transform> Waypoints = [];
    public List<Vector3> CurrentWaypoints = [];
    public Transform? PlayerTaregt;
    public bool showOffScreen;
    public GameObject? deadReplacement;
    public bool removeBody;
    public GameObject? BreifCase;
    public float idle_ID;
    public float hostage_ID;
    public bool once = true;
    public int nextPoint;
    public float TotalHelath = 100f;
    public float hitForce = 0.2f;
    public List<AudioClip> AlertAnnouncings = [];
    public bool canFire;
    public GameObject? Muzzle;
    public AudioClip? FireSound, DeadSound;
    public List<AudioClip> hitSounds = [];
    public float fireRate = 0.2f;
    public float damageTopPlayer = 0.5f;
    public float fireTimer;
    public bool OnHit;
    public GameObject? GunObject;
    public float destroyTime = 5f;
    public FPSPlayer? damagePlayerRef;
    /// <summary>The marker floating over him, shown with the HUD's markers like a task-driven target's.</summary>
    public GameObject? _indicator;

    /// <summary>Raised after each shot with where the ray ended (the hit point, or its far end).</summary>
    public event Action<Vector3, Vector3>? Fired;
    /// <summary>Raised on a damaging hit that leaves the enemy alive.</summary>
    public event Action? Hurt;
    /// <summary>Raised at death (before a replaced body goes), with the replacement object when one took its place.</summary>
    public event Action<GameObject?>? Killed;

    /// <summary>Shots fired and shots whose ray reached the player.</summary>
    public int shotsFired, shotsLanded;
    bool started;
    float heldSpeed;
    bool markerListening;

    // Every patrol counts for the level's kills, so each is a target the markers and the bullet camera know.
    bool IShotTarget.IsMissionTarget => true;
    bool IShotTarget.IsStanding => !Dead;

    /// <summary>The HUD's markers on or off: his marker follows while he stands.</summary>
    public void ShowIndicator(bool value)
    {
        if (_indicator != null) _indicator.SetActive(value && !Dead);
    }

    void ListenToMarkers(bool listen)
    {
        if (listen == markerListening) return;
        markerListening = listen;
        if (listen) GameController.Indicator += ShowIndicator;
        else GameController.Indicator -= ShowIndicator;
    }

    static GameController Hub => GameController.Instance;
    static bool SoundOn => SoundControl.isSoundOn();

    /// <summary>The bullet camera is launching (the request stands until the bullet leaves) or its bullet is in flight.</summary>
    static bool BulletCameraStarted => KitUtil.Live(Hub.actCam) is { StartActionCamera: true } || BulletTravel.Shown is { isActiveAndEnabled: true };

    protected override void Awake()
    {
        CurrentWaypoints.Clear();
        foreach (var w in Waypoints) if (w != null) CurrentWaypoints.Add(w.position);
        Muzzle?.SetActive(false);
    }


    protected override void Start()
    {
        Anim ??= GetComponent<Animator>();
        Agent ??= GetComponent<NavMeshAgent>();
        AudioManager ??= GetComponent<AudioSource>();
        started = true;
        _indicator?.SetActive(false);
        ListenToMarkers(true);
        switch (enemy_Type)
        {
            case type.Shooter:
                Anim?.SetBool(ShootAlertId, true);
                Anim?.SetFloat(StateIdId, idleID);
                break;
            case type.Walker: doWalkNormal(); break;
            case type.Smoker: StartCoroutine(WalkAndSmoke(3f)); break;
            case type.Runner: doRun(); break;
            case type.Hostage_Crisiser:
                Anim?.SetBool(IsHostageId, true);
                Anim?.SetFloat(HostageIdId, hostage_ID);
                break;
        }
        switch (breifCase)
        {
            case BreifCaseType.Giver:
            case BreifCaseType.Receiver: StartCoroutine(HaveBreifCase()); break;
            case BreifCaseType.Talking: StartCoroutine(DoTAlking()); break;
            case BreifCaseType.InCar: StartCoroutine(DoInCar()); break;
        }
        if (AlertMotions == AlertBehaviour.CHANGE_POSITIONS) doWalkNormal();
    }

    protected override void OnDestroy() => ListenToMarkers(false);

    protected override void Update()
    {
        if (!once || enemy_Type == type.Shooter || !BulletCameraStarted) return;
        // The bullet camera holds the scene: once, and for good.
        once = false;
        if (Anim != null) Anim.enabled = false;
        if (Agent != null && Agent.enabled)
        {
            Agent.speed = 0f;
            Agent.isStopped = true;
        }
    }

    protected override void LateUpdate()
    {
        if (Dead || !started) return;
        float dt = Time.deltaTime;
        // The route's stays are for a walk: in a fight they would keep taking his fire away at every stop.
        if (AlertMotions == AlertBehaviour.CHANGE_POSITIONS && Agent != null && !(Alerted && BasicBehavior == Movement.WALKER))
        {
            if (Agent.remainingDistance < ArriveDistance)
            {
                moveTime += dt;
                doIdleGunner();
            }
            if (moveTime >= StayTime)
            {
                moveTime = 0f;
                Anim?.SetBool(IsWalkId, true);
                // Only a random pick may have to wait; the next point in turn is taken at once.
                // One pick at a time: with a single waypoint it waits for good, and should not pile up.
                if (randomizePoints)
                {
                    if (!picking)
                    {
                        picking = true;
                        StartCoroutine(getNextPoint());
                    }
                }
                else NextInTurn();
            }
        }
        if (HitPlaying())
        {
            OnHit = true;
            if (AgentMoves)
            {
                heldSpeed = Agent!.speed;
                Halt(stop: true);
            }
            return;
        }
        // The hit only holds him while it plays: then he goes on at the speed he had.
        if (OnHit && heldSpeed > 0f && Agent != null)
        {
            Agent.speed = heldSpeed;
            Agent.isStopped = false;
        }
        heldSpeed = 0f;
        OnHit = false;
        if (canFire) StepFire(dt);
        if (PlayerTaregt == null) PlayerTaregt = GameObject.FindWithTag(PlayerTag)?.transform;
        if (BasicBehavior != Movement.WALKER) return;
        // The route's own clock runs in the waypoint stays above; here only a plain walker counts its walk.
        if (AlertMotions != AlertBehaviour.CHANGE_POSITIONS && Agent != null && CurrentWaypoints.Count > 0 && Agent.destination == CurrentWaypoints[0])
            moveTime += dt;
        if (!Alerted) return;
        doFire();
        FacePlayer(dt);
        if (AlertMotions != AlertBehaviour.FOLLOWER)
        {
            moveTime += dt;
            if (moveTime >= StayTime) moveTime = 0f;
        }
    }

    bool HitPlaying()
    {
        if (Anim == null || !Anim.isActiveAndEnabled) return false;
        var s = Anim.GetCurrentAnimatorStateInfo(0);
        int h = s.shortNameHash;
        return h == Hit1State || h == Hit2State || (h == Hit3State && s.normalizedTime > 0f);
    }

    bool AgentMoves => Agent != null && Agent.isActiveAndEnabled && Agent.speed != 0f;

    void Halt(bool stop)
    {
        if (Agent == null) return;
        Agent.velocity = Vector3.Zero;
        Agent.acceleration = 80f;
        Agent.speed = 0f;
        if (stop) Agent.isStopped = true;
    }

    void StepFire(float dt)
    {
        fireTimer += dt;
        if (fireTimer < fireRate)
        {
            if (Muzzle != null && Muzzle.activeSelf) Muzzle.SetActive(false);
            return;
        }
        fireTimer = 0f;
        // Shots only while the mission runs: none at the player during the briefing's fly-over (he has no control
        // yet), none once it is won or lost.
        if (!Hub.isMissionStart || Hub.isMissionEnd) return;
        Muzzle?.SetActive(true);
        Shoot();
        if (SoundOn && AudioManager != null && FireSound != null) AudioManager.PlayOneShot(FireSound);
    }

    static readonly RaycastHit[] hits = new RaycastHit[16];

    /// <summary>One shot: a ray from the muzzle to the player's chest; the player takes it, anything else in the way stops it.</summary>
    void Shoot()
    {
        shotsFired += 1;
        var from = Muzzle != null ? Muzzle.transform.position : transform.position + new Vector3(0, 1.45f, 0);
        var target = PlayerTaregt ?? GameObject.FindWithTag(PlayerTag)?.transform;
        if (target == null) return;
        var aim = target.position + target.up / 1.3f;
        var d = aim - from;
        if (d.LengthSquared() < 1e-6f) return;
        var dir = Vector3.Normalize(d);
        // Its own body and gun do not stop its shot.
        int n = Physics.RaycastNonAlloc(new Ray(from, dir), hits, RayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            var t = hits[i].transform;
            if (t == null || t.IsChildOf(transform)) continue;
            if (best < 0 || hits[i].distance < hits[best].distance) best = i;
        }
        var end = from + dir * RayLength;
        if (best >= 0)
        {
            var hit = hits[best];
            var col = hit.collider!;
            end = hit.point;
            Log.Debug(HitLine(col));
            if (col.CompareTag(PlayerTag))
            {
                damagePlayerRef ??= col.GetComponentInParent<FPSPlayer>();
                if (damagePlayerRef != null)
                {
                    shotsLanded += 1;
                    damagePlayerRef.ApplyDamage(damageTopPlayer, null, false);
                }
            }
            else AlertMotions = AlertBehaviour.FOLLOWER;
        }
        Array.Clear(hits, 0, n);
        Fired?.Invoke(from, end);
    }

    Collider? lineCollider;
    string lineTag = "", line = "";

    /// <summary>"NAME  TAG" of what the ray met, made again only when that changes (a fight hits the same capsule).</summary>
    string HitLine(Collider col)
    {
        if (!ReferenceEquals(col, lineCollider) || !string.Equals(col.tag, lineTag, StringComparison.Ordinal))
        {
            lineCollider = col;
            lineTag = col.tag;
            line = col.name + "  " + col.tag;
        }
        return line;
    }

    void FacePlayer(float dt)
    {
        if (PlayerTaregt == null) return;
        var flat = MathX.Flat(PlayerTaregt.position - transform.position);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = MathX.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        transform.rotation = Quaternion.Slerp(transform.rotation, want, Math.Clamp(dt * speedOfLook, 0f, 1f));
    }

    // ---- interface ----

    public void getDamage(float value)
    {
        Log.Debug("getDamage");
        if (Dead) return;
        TotalHelath -= value;
        if (TotalHelath < 0f)
        {
            TotalHelath = 0f;
            Dead = true;
            canFire = false;
            Anim?.SetBool(DeadId, true);
            Log.Info($"Enemy down: {name}");
            ShowIndicator(false);
            ListenToMarkers(false);
            Hub.levelControl?.AddKill();
            Muzzle?.SetActive(false);
            if (SoundOn && DeadSound != null) PlayDetached(DeadSound);
            if (AgentMoves) Halt(stop: true);
            StopAllCoroutines();
            // The gun leaves the hand first: a replaced body takes its hierarchy with it.
            DropGun();
            Die();
        }
        else Hurt?.Invoke();
        if (!OnHit)
        {
            if (Anim != null && !Dead)
            {
                Anim.ResetTrigger(Hit1Id);
                Anim.SetTrigger(Hit1Id);
            }
            if (enemy_Type == type.Smoker && !Dead) StartCoroutine(RunAfterFire());
            if (SoundOn && hitSounds.Count > 0) PlayDetached(hitSounds[Rand.Range(0, hitSounds.Count)]);
        }
        if (!Alerted && !Dead) CanAlert(false);
    }

    /// <summary>A clip that outlives the body (a replaced body is gone at once).</summary>
    void PlayDetached(AudioClip clip)
    {
        if (AudioManager != null && deadReplacement == null) AudioManager.PlayOneShot(clip);
        else AudioSource.PlayClipAtPoint(clip, transform.position);
    }

    public void CanAlert(bool value)
    {
        Alerted = value;
        if (Anim != null) Anim.SetBool(AlertedId, value);
        if (AudioManager != null && SoundOn && AlertAnnouncings.Count > 0)
            AudioManager.PlayOneShot(AlertAnnouncings[Rand.Range(0, AlertAnnouncings.Count)]);
    }

    public bool statusAlert() => Alerted;

    public void setNormalState()
    {
        Alerted = false;
        AlertMotions = AlertBehaviour.CHANGE_POSITIONS;
    }

    public void enableRagdoll(bool value)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<Rigidbody>() is { } body) body.isKinematic = value;
    }

    /// <summary>Copies position and rotation from <paramref name="src"/> to <paramref name="dst"/>, then down children of the same name.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        dst.SetPositionAndRotation(src.position, src.rotation);
        for (int i = 0; i < dst.childCount; i++)
        {
            var child = dst.GetChild(i);
            var match = src.Find(child.name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    // ---- movement actions ----

    public void doIdle()
    {
        if (AgentMoves) Halt(stop: false);
        Anim?.SetFloat(IdleIdId, idle_ID);
        canFire = false;
    }

    public void doIdleGunner()
    {
        if (Agent != null && Agent.speed != walkSpeed)
        {
            Agent.speed = 0f;
            Agent.acceleration = 80f;
            Agent.isStopped = false;
        }
        Anim?.SetBool(IsWalkId, false);
        canFire = false;
    }

    public void doWalkNormal()
    {
        if (Agent != null && Agent.speed != walkSpeed)
        {
            Agent.speed = walkSpeed;
            Agent.acceleration = 20f;
            Agent.isStopped = false;
        }
        Anim?.SetBool(IsWalkId, true);
        GoTo(0);
        canFire = false;
    }

    public void doRun()
    {
        if (Agent != null && Agent.speed != runSpeed)
        {
            Agent.speed = runSpeed;
            Agent.acceleration = 20f;
            Agent.isStopped = false;
        }
        if (enemy_Type == type.Hostage_Crisiser) Anim?.SetBool(IsHostageId, false);
        Anim?.SetBool(IsRunId, true);
        GoTo(0);
        canFire = false;
    }

    public void doFire()
    {
        if (AgentMoves)
        {
            Halt(stop: true);
        }
        // Already alerted: the shout rang when the alert began, not on every frame of the fight.
        if (!Alerted) CanAlert(true);
        else if (Anim != null) Anim.SetBool(AlertedId, true);
        Anim?.SetBool(IsShootingId, true);
        idleID = 0;
        canFire = true;
    }

    public void doWalkAlert() { }
    public void doLeftStraf() { }
    public void doRightStraf() { }
    public void doReload() { }
    public void doAim() { }

    void GoTo(int index)
    {
        if (index < 0 || index >= CurrentWaypoints.Count || Agent == null || !Agent.isActiveAndEnabled) return;
        Agent.SetDestination(CurrentWaypoints[index]);
    }

    /// <summary>The death presentation; returns the object that took the body's place, if any.</summary>
    public GameObject? Die()
    {
        var player = PlayerTaregt ?? GameObject.FindWithTag(PlayerTag)?.transform;
        if (deadReplacement != null)
        {
            Log.Debug("DeathReplacemnt is calling");
            var body = Instantiate(deadReplacement, transform.position, transform.rotation);
            body.SetActive(true);
            if (body.GetComponent<HumanFigure>() is { } to && GetComponent<HumanFigure>() is { } from && from.pose != null && to.pose != null)
                CopyTransformsRecurse(from.pose, to.pose);
            var away = player != null ? transform.position - player.position : -transform.forward;
            away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitZ;
            foreach (var rb in body.GetComponentsInChildren<Rigidbody>()) rb.AddForce(away * hitForce, ForceMode.Impulse);
            if (body.GetComponent<ShipBody>() is { } dead)
                dead.Fall(player != null ? player.position : null, GetComponent<FigureAnimator>()?.motion ?? FigureMotion.Idle);
            Killed?.Invoke(body);
            Destroy(gameObject);
            Destroy(body, destroyTime);
            return body;
        }
        Log.Debug("DeathReplacemnt is not calling");
        Anim?.SetTrigger(DeathId);
        if (Agent != null)
        {
            Agent.speed = 0f;
            Agent.acceleration = 80f;
            Agent.velocity = Vector3.Zero;
            Agent.isStopped = true;
        }
        Killed?.Invoke(null);
        Destroy(gameObject, destroyTime);
        return null;
    }

    void DropGun()
    {
        if (GunObject == null) return;
        var gun = GunObject;
        gun.transform.SetParent(null, worldPositionStays: true);
        var body = gun.GetComponent<Rigidbody>() ?? gun.AddComponent<Rigidbody>();
        if (gun.GetComponent<Collider>() == null) gun.AddComponent<BoxCollider>().size = new Vector3(0.06f, 0.12f, 0.9f);
        body.isKinematic = false;
        body.AddForce(Vector3.UnitZ * hitForce, ForceMode.Impulse);
        Destroy(gun, destroyTime);
    }

    // ---- timed sequences ----

    static readonly WaitForSeconds OneSecond = new(1f), TwoSeconds = new(2f);

    public IEnumerator WalkAndSmoke(float smokeTime)
    {
        // Round after round: the next one is the same sequence with 3 s, so it loops here rather than starting anew.
        while (true)
        {
            Log.Debug("calling Walk And Smoke");
            yield return null;
            Anim?.SetBool(IsWalkId, true);
            GoTo(0);
            var wait = SmokeWait(smokeTime);
            yield return wait;
            Anim?.SetLayerWeight(1, 1f);
            Anim?.SetBool(IsSmokingId, true);
            yield return TwoSeconds;
            Anim?.SetLayerWeight(1, 0f);
            Anim?.SetBool(IsSmokingId, false);
            yield return wait;
            smokeTime = 3f;
        }
    }

    WaitForSeconds? smokeWait;
    float smokeWaitSeconds = -1f;

    WaitForSeconds SmokeWait(float seconds)
    {
        if (smokeWait == null || smokeWaitSeconds != seconds)
        {
            smokeWait = new WaitForSeconds(seconds);
            smokeWaitSeconds = seconds;
        }
        return smokeWait;
    }

    public IEnumerator RunAfterFire()
    {
        yield return null;
        StopAllCoroutines();
        Anim?.SetLayerWeight(1, 0f);
        Anim?.SetBool(IsSmokingId, false);
        Anim?.SetBool(IsWalkId, false);
        Anim?.SetBool(IsRunId, true);
        if (Agent != null) Agent.speed = 2.5f;
    }

    public IEnumerator DoTAlking()
    {
        yield return null;
        doIdle();
        yield return new WaitForSeconds(TalkSeconds);
        if (!BulletCameraStarted) doWalkNormal();
    }

    public IEnumerator DoInCar()
    {
        yield return null;
        doIdle();
        yield return new WaitForSeconds(CarSeconds);
        StartCoroutine(DoexitinfCar());
    }

    public IEnumerator DoexitinfCar()
    {
        yield return null;
        Anim?.SetTrigger(OpenDoorId);
        transform.SetParent(null, worldPositionStays: true);
        if (Anim != null) Anim.applyRootMotion = true;
        yield return new WaitForSeconds(0.7f);
        AutomaticDoorSystem.Current?.OpenDoor();
        yield return new WaitForSeconds(3.2f);
        AutomaticDoorSystem.Current?.CloseDoor();
        yield return OneSecond;
        if (Anim != null) Anim.applyRootMotion = false;
        if (Agent != null) Agent.enabled = true;
        Anim?.SetFloat(IdleIdId, 0f);
        yield return OneSecond;
        if (!BulletCameraStarted) doWalkNormal();
    }

    public IEnumerator getNextPoint()
    {
        int count = CurrentWaypoints.Count;
        int index;
        if (randomizePoints)
        {
            index = count > 0 ? Rand.Range(0, count) : 0;
            // One waypoint leaves nowhere else to go: it waits here for good.
            while (index == currentIndex)
            {
                yield return null;
                index = count > 0 ? Rand.Range(0, count) : 0;
            }
            currentIndex = index;
        }
        else
        {
            NextInTurn();
            yield break;
        }
        picking = false;
        HeadFor(index);
    }

    bool picking;

    void NextInTurn()
    {
        Log.Debug("enemey motion calling");
        currentIndex += 1;
        if (currentIndex >= CurrentWaypoints.Count) currentIndex = 0;
        HeadFor(currentIndex);
    }

    void HeadFor(int index)
    {
        nextPoint = index;
        GoTo(index);
        if (Alerted && AudioManager != null && SoundOn && AlertAnnouncings.Count > 0)
            AudioManager.PlayOneShot(AlertAnnouncings[Rand.Range(0, AlertAnnouncings.Count)]);
    }

    public IEnumerator HaveBreifCase()
    {
        yield return null;
        if (AgentMoves) Halt(stop: true);
        Log.Debug("callinf here");
        if (breifCase == BreifCaseType.Giver) Anim?.SetFloat(IdleIdId, 1f);
        yield return new WaitForSeconds(BriefcaseSeconds);
        if (breifCase == BreifCaseType.Giver)
        {
            Anim?.SetTrigger(LeftGiverId);
            yield return OneSecond;
            BreifCase?.SetActive(false);
        }
        else if (breifCase == BreifCaseType.Receiver)
        {
            Anim?.SetTrigger(RightGiverId);
            yield return OneSecond;
            BreifCase?.SetActive(true);
        }
        yield return TwoSeconds;
        if (!BulletCameraStarted) doWalkNormal();
    }
}

/// <summary>A hit zone of a <see cref="ShipEnemy"/>: a collider tagged "EnemyOther" that hands the shot's damage to its owner.</summary>
public sealed class HitPoint : Behaviour, IDamageable
{
    public bool canDetectPlayer, canAllowAlert, canAlertOthers;
    public ShipEnemy? _Parent;
    public float Damage = 105f;

    public void ApplyDamage() => _Parent?.getDamage(Damage);

    public void ApplyDamage(float weaponDamage) => _Parent?.getDamage(weaponDamage);

    public void doDetect(float radius, bool value, bool alertOthers)
    {
        canDetectPlayer = value;
        canAllowAlert = alertOthers;
        // The detection sphere is a trigger of its own: a head zone's sphere is what the shot hits, never this.
        var sphere = DetectionSphere(create: value);
        if (sphere == null) return;
        sphere.radius = radius;
        sphere.enabled = value;
    }

    SphereCollider? DetectionSphere(bool create)
    {
        foreach (var c in GetComponents<SphereCollider>())
            if (c.isTrigger) return c;
        if (!create) return null;
        var s = gameObject.AddComponent<SphereCollider>();
        s.isTrigger = true;
        return s;
    }

    public void alertOthers(bool value) => canAlertOthers = value;
}
