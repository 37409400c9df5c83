using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>What a roamer does from its first frame.</summary>
public enum RoumerType { Walker = 0, Idle = 1, Hostage = 2, Runner = 3, Alert_police = 4, Sitting = 5, Lying = 6 }

/// <summary>
/// A civilian in a story level (a roamer): walks back and forth along its points, runs, idles, sits, lies,
/// kneels as a hostage or stands guard as police. Its colliders are tagged "Civilian": a shot kills it and,
/// unless it is the scene's killer, fails the mission as an innocent kill. In a staged killing
/// (<see cref="KillEachOtherControl"/>) one roamer draws a pistol and shoots another (or itself). The state
/// lives in the animation parameters the scenes know ("isWalk", "isHostage", "IsAlert"...);
/// <see cref="RoumerFigure"/> turns them into what the figure shows.
/// </summary>
public sealed class RoumerWalk : Behaviour, IKillable, IShotAware
{
    public const string DeathLog = "dienig of inoscent", ShotLog = "calling nbr of time....", ShotCue = "services.cue.gunfire";
    public const float RunSpeed = 2.5f, RunAcceleration = 80f;
    /// <summary>How long the muzzle flash of the staged shot shows.</summary>
    public const float FlashSeconds = 0.35f;
    /// <summary>Seconds a replacing body stays.</summary>
    public const float BodySeconds = 5f;
    /// <summary>Higher than this above the ground (a deck, a roof), a roamer sent running stays where it is.</summary>
    public const float MaxAboveGround = 0.6f;

    public static readonly int IsWalkId = Animator.StringToHash("isWalk"), IsRunId = Animator.StringToHash("isRun"),
        IsHostageId = Animator.StringToHash("isHostage"), ShootAlertId = Animator.StringToHash("Shoot_Alert"),
        IsAlertId = Animator.StringToHash("IsAlert"), IsAlert2Id = Animator.StringToHash("IsAlert_2"),
        HostageIdId = Animator.StringToHash("Hostage_ID"), StateIdId = Animator.StringToHash("State_ID"),
        SittingIdId = Animator.StringToHash("Sitting_ID"), LyingIdId = Animator.StringToHash("Lying_ID"),
        IsSittingId = Animator.StringToHash("IsSitting"), LyingId = Animator.StringToHash("Lying"),
        DeathId = Animator.StringToHash("Death"), FreeId = Animator.StringToHash("Free");

    /// <summary>
    /// Who a roamer is and what it does, for <see cref="Roamers.Spawn"/>. <see cref="Variant"/> picks the
    /// pose of a hostage ("Hostage_ID": 0 kneeling bound, 1 kneeling hands on head, 2 sitting bound, 3 standing
    /// hands up), a
    /// sitter ("Sitting_ID": 0 on a bench, 1 on the phone, 5 a sitter who draws standing, 6 on the ground) or
    /// a lier ("Lying_ID": 0 on the back, 1 face down).
    /// </summary>
    public sealed record Setup(RoumerType Type, FigureOutfit Outfit, Vector3 Position, float Yaw)
    {
        public string? Name { get; init; }
        /// <summary>Walking points, visited back and forth (a walker or runner needs two).</summary>
        public IReadOnlyList<Transform>? Points { get; init; }
        /// <summary>Where it runs when sent running (a freed hostage).</summary>
        public Transform? RunTo { get; init; }
        public float Variant { get; init; }
        /// <summary>What an idle roamer does: <see cref="FigureMotion.Idle"/>, Talk or PhoneCall.</summary>
        public FigureMotion IdleMotion { get; init; } = FigureMotion.Idle;
        /// <summary>Pistol shown from the start (police always are).</summary>
        public bool Armed { get; init; }
        /// <summary>As a killer, keeps facing its victim.</summary>
        public bool LookAt { get; init; } = true;
        /// <summary>Agent speed; walkers 1.2 m/s and runners 3.2 m/s unless told.</summary>
        public float? Speed { get; init; }
    }

    public RoumerType R_Type = RoumerType.Idle;
    public float hostage_ID;
    public NavMeshAgent? Agent;
    public Animator? Anim;
    public Transform[] destinationPoints = [];
    public Vector3[] currentDestination = [];
    public Transform? runDestination;
    public Vector3 currrentRunDest;
    public GameObject? deadBody;
    public GameObject? deadBodyOther;
    public Transform? PlayerTaregt;
    public float sittingID;
    public float lyingID;
    public GameObject? pistol;
    /// <summary>The muzzle flash of the staged shot (shown for <see cref="FlashSeconds"/>).</summary>
    public GameObject? fireParticle;
    public KillEachOtherControl? controler;
    public bool iskiller;
    public bool isLookAt;
    public bool isSuicider;
    public GameObject? umbrella;
    public Rigidbody? rg;
    public int currentPoint;
    public bool forwardMove = true;
    public Transform? upperPoint, LowerPoint, mainPoint;
    public bool isUpperMove, isLowerMove;

    bool dead, hasRunDest, rescued, subscribed;
    Coroutine? pointsMovement, pendingFire, handUp, handDown;
    static readonly WaitForSeconds Tick = new(0.1f);

    static GameController Hub => GameController.Instance;

    /// <summary>Dead, by the player's shot or the staged one.</summary>
    public bool IsDead => dead;
    /// <summary>Killed while innocent (not the scene's killer): the mission fails for it.</summary>
    public bool IsInnocentDead { get; private set; }
    /// <summary>The suicide scene's roamer whose pistol was shot out of its hand.</summary>
    public bool IsRescued => rescued;
    /// <summary>A killer's pistol is out and it waits for its shot.</summary>
    public bool IsShotPending => pendingFire != null;
    /// <summary>Set on the victim while the killer's pistol is on it (the figure raises its hands).</summary>
    public bool threatened;
    /// <summary>Raised once when the roamer dies.</summary>
    public event Action<RoumerWalk>? Died;

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        EventsManger.StartActionCamera += OnActionCameraStart;
        EventsManger.EndActionCamera += OnActionCameraEnd;
    }

    protected override void OnDisable()
    {
        if (!subscribed) return;
        subscribed = false;
        EventsManger.StartActionCamera -= OnActionCameraStart;
        EventsManger.EndActionCamera -= OnActionCameraEnd;
    }

    protected override void OnDestroy() => OnDisable();

    protected override void Start()
    {
        Anim ??= GetComponent<Animator>();
        Agent ??= GetComponent<NavMeshAgent>();
        currentDestination = new Vector3[destinationPoints.Length];
        for (int i = 0; i < destinationPoints.Length; i++) currentDestination[i] = destinationPoints[i] != null ? destinationPoints[i].position : transform.position;
        pointsMovement = StartCoroutine(CurrentPointsMovement());
        // Every type that has somewhere to run keeps it: a freed hostage runs there too.
        if (runDestination != null) { currrentRunDest = runDestination.position; hasRunDest = true; }
        var a = Anim;
        switch (R_Type)
        {
            case RoumerType.Walker:
                a?.SetBool(IsWalkId, true);
                a?.SetLayerWeight(2, 1f);
                GoToPoint();
                break;
            case RoumerType.Hostage:
                a?.SetBool(IsHostageId, true);
                a?.SetFloat(HostageIdId, hostage_ID);
                break;
            case RoumerType.Runner:
                a?.SetBool(IsRunId, true);
                GoToPoint();
                break;
            case RoumerType.Alert_police:
                a?.SetBool(ShootAlertId, true);
                a?.SetFloat(StateIdId, 0);
                break;
            case RoumerType.Sitting:
                a?.SetTrigger(IsSittingId);
                a?.SetFloat(SittingIdId, sittingID);
                if (sittingID == 1f) a?.SetLayerWeight(3, 1f);
                else if (sittingID == 6f) a?.SetLayerWeight(2, 1f);
                break;
            case RoumerType.Lying:
                a?.SetTrigger(LyingId);
                a?.SetFloat(LyingIdId, lyingID);
                break;
        }
        FindPlayer();
        controler ??= GetComponentInParent<KillEachOtherControl>();
    }

    void FindPlayer()
    {
        if (PlayerTaregt != null) return;
        PlayerTaregt = GameObject.FindWithTag("Player")?.transform ?? Hub.Player()?.transform;
    }

    void GoToPoint()
    {
        if (Agent == null || !Agent.isActiveAndEnabled || currentDestination.Length == 0) return;
        currentPoint = Math.Clamp(currentPoint, 0, currentDestination.Length - 1);
        Agent.SetDestination(currentDestination[currentPoint]);
    }

    /// <summary>Every 0.1 s: at the current point, turn to the next one, back and forth along the points.</summary>
    IEnumerator CurrentPointsMovement()
    {
        while (true)
        {
            yield return Tick;
            if (dead) yield break;
            var agent = Agent;
            // A single point is somewhere to stand, not a beat to walk.
            if (agent == null || !agent.isActiveAndEnabled || !agent.hasPath || agent.remainingDistance > 0.1f || currentDestination.Length < 2) continue;
            currentPoint = NextPoint(currentPoint, currentDestination.Length, ref forwardMove);
            agent.SetDestination(currentDestination[currentPoint]);
        }
    }

    /// <summary>The point after <paramref name="index"/> of <paramref name="count"/>, walking back and forth.</summary>
    public static int NextPoint(int index, int count, ref bool forward)
    {
        if (count < 2) return 0;
        if (forward)
        {
            index = Math.Min(index + 1, count - 1);
            if (index == count - 1) forward = false;
        }
        else
        {
            index = Math.Max(index - 1, 0);
            if (index == 0) forward = true;
        }
        return index;
    }

    protected override void Update()
    {
        if (dead) return;
        var victim = controler != null ? controler.Victim : null;
        if (iskiller && isLookAt && victim != null && victim != this && !victim.IsDestroyed)
        {
            var to = MathX.Flat(victim.transform.position - transform.position);
            if (to.LengthSquared() > 1e-4f) transform.rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        if (mainPoint == null) return;
        var target = isUpperMove ? upperPoint : isLowerMove ? LowerPoint : null;
        if (target == null) return;
        float dt = Time.deltaTime;
        mainPoint.position = MathX.MoveTowards(mainPoint.position, target.position, dt);
        mainPoint.rotation = Quaternion.Slerp(mainPoint.rotation, target.rotation, MathF.Min(1f, dt * 3f));
    }

    /// <summary>Runs to the run destination (bound in the scenes, e.g. to the end of a hostage's freeing).</summary>
    public void DoRunRoumer()
    {
        if (dead) return;
        // Sent running, it leaves its beat for good.
        if (pointsMovement != null) StopCoroutine(pointsMovement);
        pointsMovement = null;
        Anim?.SetBool(IsHostageId, false);
        Anim?.SetBool(IsWalkId, false);
        Anim?.SetBool(IsRunId, true);
        Anim?.SetLayerWeight(2, 0f);
        // Up on a deck, a roof or a catwalk the agent would drop the roamer onto the ground below: it stands.
        var p = transform.position;
        bool onGround = !PhysicsWorld.Of(World.Current).TryGetGroundHeight(p.X, p.Z, out float ground) || MathF.Abs(p.Y - ground) < MaxAboveGround;
        if (Agent != null && onGround)
        {
            Agent.enabled = true;
            Agent.speed = RunSpeed;
            Agent.isStopped = false;
            Agent.acceleration = RunAcceleration;
            Agent.baseOffset = 0f;
            if (hasRunDest) Agent.SetDestination(currrentRunDest);
        }
        if (GetComponent<IKControl>() is { } ik) ik.ikActive = false;
        ThroughUmbrella();
    }

    /// <summary>Drops the umbrella (the look target of the roamer's IK, or <see cref="umbrella"/>) as it runs.</summary>
    public void ThroughUmbrella()
    {
        var ik = GetComponent<IKControl>();
        var thing = ik != null && ik.lookObj != null ? ik.lookObj.gameObject : umbrella;
        if (thing == null) return;
        thing.transform.SetParent(null, worldPositionStays: true);
        if (thing.GetComponent<SphereCollider>() is { } sphere) sphere.enabled = true;
        rg = thing.GetComponent<Rigidbody>() ?? thing.AddComponent<Rigidbody>();
        rg.mass = 10f;
        rg.AddForce(Vector3.UnitZ * 2f, ForceMode.Impulse);
        StartCoroutine(FreezeLater());
    }

    IEnumerator FreezeLater()
    {
        yield return new WaitForSeconds(1f);
        FreezeRotation();
    }

    public void FreezeRotation()
    {
        if (rg != null && !rg.IsDestroyed) rg.freezeRotation = true;
    }

    /// <summary>A shot at a suicider that lands on its pistol or the hand and forearm holding it saves it.</summary>
    public void OnShotAt(Transform collider)
    {
        if (Hub.Player() is not { } player) return;
        player.isSuicideHand = isSuicider && !dead && IsPistolHand(collider);
    }

    bool IsPistolHand(Transform collider)
    {
        var body = GetComponent<HumanFigure>();
        for (var t = collider; t != null && t != transform; t = t.parent)
        {
            if (pistol != null && t == pistol.transform) return true;
            if (body != null && (t == body[Joint.ElbowR] || t == body[Joint.WristR])) return true;
        }
        return false;
    }

    /// <summary>Shot by the player.</summary>
    public void Die()
    {
        if (dead || rescued) return;
        FindPlayer();
        var player = Hub.Player();
        // The suicide scene's rescue: the pistol shot out of the hand, the roamer lives and the mission goes on.
        if (isSuicider && player != null && player.isSuicideHand)
        {
            rescued = true;
            CancelPending();
            Anim?.SetFloat(SittingIdId, 8);
            Anim?.SetLayerWeight(2, 0f);
            DropPistol();
            if (GetComponent<IKControl>() is { } ik) ik.enabled = false;
            controler?.OnRescued(this);
            return;
        }
        Kill();
        if (deadBody != null) ReplaceWith(deadBody, Vector3.Zero);
        else
        {
            Anim?.SetTrigger(DeathId);
            Anim?.SetLayerWeight(1, 0f);
            GetComponent<FigureAnimator>()?.Die(PlayerTaregt != null ? PlayerTaregt.position : null);
        }
        if (!iskiller)
        {
            IsInnocentDead = true;
            Hub.GS_Controller?.innoscentKillLevelFailed();
        }
        Log.Info(DeathLog);
        Died?.Invoke(this);
    }

    void Kill()
    {
        dead = true;
        threatened = false;
        CancelPending();
        if (pointsMovement != null) StopCoroutine(pointsMovement);
        pointsMovement = null;
        if (Agent != null) Agent.enabled = false;
        // A body takes no more shots and no "Free".
        foreach (var c in GetComponentsInChildren<Collider>()) c.enabled = false;
    }

    void DropPistol()
    {
        if (pistol == null) return;
        pistol.transform.SetParent(null, worldPositionStays: true);
        var body = pistol.GetComponent<Rigidbody>() ?? pistol.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.AddForce(new Vector3(10f, 0f, 10f), ForceMode.Acceleration);
    }

    /// <summary>The killer gets ready: pistol out and on the victim (a suicider raises it to its head).</summary>
    public void ReadyToFire()
    {
        if (dead || rescued) return;
        var c = controler;
        if (isSuicider)
        {
            pistol?.SetActive(true);
            if (GetComponent<IKControl>() is { } ik) ik.ikActive = true;
            handUp = StartCoroutine(IKPointMoveUpper(0f));
        }
        else
        {
            iskiller = true;
            pistol?.SetActive(true);
            Anim?.SetLayerWeight(1, 1f);
            // Whoever draws stands still to aim (a runner too, not only a walker).
            if (Agent != null && Agent.isActiveAndEnabled) Agent.speed = 0f;
            if (R_Type == RoumerType.Walker)
            {
                Anim?.SetBool(IsWalkId, false);
                Anim?.SetBool(IsAlertId, true);
            }
            else if (sittingID == 5f) Anim?.SetBool(IsAlertId, true);
            else Anim?.SetBool(IsAlert2Id, true);
            var victim = c != null ? c.Victim : null;
            if (victim != null && victim != this && !victim.IsDead) victim.threatened = true;
        }
        pendingFire = StartCoroutine(FireAfter(c != null ? c.firToeDelay : 0f));
    }

    IEnumerator FireAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        pendingFire = null;
        FireToKill();
    }

    /// <summary>The staged shot: the flash, the shot input blocked, the victim down, the bang.</summary>
    public void FireToKill()
    {
        if (dead || rescued) return;
        if (fireParticle != null)
        {
            Hub.levelControl?.FireAlertRun(0f);
            fireParticle.SetActive(true);
            StartCoroutine(HideFlash(fireParticle));
        }
        if (Hub.inputContol is { } input) input.isCanShootForSurviver = true;
        var victim = controler != null ? controler.Victim : null;
        if (victim != null && !victim.IsDestroyed && !victim.IsDead) victim.DieFromOther(this);
        var source = pistol != null ? pistol.GetComponent<AudioSource>() : null;
        if (source != null && source.clip != null) source.PlayOneShot(source.clip);
        Subtitles.Say(ShotCue);
        Log.Info(ShotLog);
    }

    static IEnumerator HideFlash(GameObject flash)
    {
        yield return new WaitForSeconds(FlashSeconds);
        if (!flash.IsDestroyed) flash.SetActive(false);
    }

    /// <summary>Shot by the scene's killer (or by its own hand in a suicide scene).</summary>
    public void DieFromOther(RoumerWalk? killer = null)
    {
        if (dead) return;
        var from = killer != null && killer != this ? killer.transform.position : transform.position - transform.forward;
        var direction = transform.position - from;
        Kill();
        if (deadBodyOther != null)
        {
            var push = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) * 5f : Vector3.Zero;
            ReplaceWith(deadBodyOther, push);
        }
        else
        {
            Anim?.SetTrigger(DeathId);
            GetComponent<FigureAnimator>()?.Die(from);
        }
        IsInnocentDead = true;
        Hub.GS_Controller?.innoscentKillLevelFailed();
        Log.Info(DeathLog);
        Died?.Invoke(this);
    }

    // The roamer hides at once and goes with its body: kept until then, the failure panel still finds who died.
    void ReplaceWith(GameObject template, Vector3 push)
    {
        var body = Instantiate(template, transform.position, transform.rotation);
        body.SetActive(true);
        CopyTransformsRecurse(transform, body.transform);
        if (push != Vector3.Zero)
            foreach (var r in body.GetComponentsInChildren<Rigidbody>()) r.AddForce(push, ForceMode.Impulse);
        Destroy(body, BodySeconds);
        gameObject.SetActive(false);
        Destroy(gameObject, BodySeconds);
    }

    /// <summary>Puts <paramref name="to"/> in the pose of <paramref name="from"/>: itself, then children matched by name.</summary>
    public static void CopyTransformsRecurse(Transform from, Transform to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        to.SetPositionAndRotation(from.position, from.rotation);
        for (int i = 0; i < to.childCount; i++)
        {
            var child = to.GetChild(i);
            var match = from.Find(child.name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>After <paramref name="sec"/> s the hand target rises toward <see cref="upperPoint"/> for 5 s.</summary>
    public IEnumerator IKPointMoveUpper(float sec)
    {
        if (sec > 0) yield return new WaitForSeconds(sec);
        isUpperMove = true;
        isLowerMove = false;
        yield return new WaitForSeconds(5f);
        StopHandMoves();
    }

    /// <summary>After <paramref name="sec"/> s the hand target sinks toward <see cref="LowerPoint"/> for 5 s, then rises again 3 s later.</summary>
    public IEnumerator IKPointMoveDown(float sec)
    {
        if (sec > 0) yield return new WaitForSeconds(sec);
        isUpperMove = false;
        isLowerMove = true;
        yield return new WaitForSeconds(5f);
        StopHandMoves();
        handUp = StartCoroutine(IKPointMoveUpper(3f));
    }

    void StopHandMoves()
    {
        if (handUp != null) StopCoroutine(handUp);
        if (handDown != null) StopCoroutine(handDown);
        handUp = handDown = null;
        isUpperMove = isLowerMove = false;
    }

    /// <summary>Stops the staged killing's pending steps on this roamer.</summary>
    public void CancelPending()
    {
        if (pendingFire != null) StopCoroutine(pendingFire);
        pendingFire = null;
        controler?.CancelReady(this);
    }

    void OnActionCameraStart()
    {
        if (IsDestroyed) return;
        if (Anim != null) Anim.enabled = false;
        if (Agent != null) Agent.speed = 0f;
        StopAllCoroutines();
        pointsMovement = handUp = handDown = null;
        CancelPending();
    }

    void OnActionCameraEnd()
    {
        if (IsDestroyed) return;
        var player = Hub.Player();
        if ((player != null && player.isSuicideHand) || isSuicider)
        {
            if (Anim != null) Anim.enabled = true;
            return;
        }
        var hit = player != null ? player.lastHitZone : null;
        var roamer = hit != null && !hit.IsDestroyed ? hit.GetComponentInParent<RoumerWalk>() : null;
        if (roamer == null) return;
        if (roamer.Anim != null) roamer.Anim.enabled = true;
        Anim?.SetLayerWeight(3, 0f);
    }
}
