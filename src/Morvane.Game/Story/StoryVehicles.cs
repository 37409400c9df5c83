using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Moves its object along a list of points at <see cref="speed"/> metres per second, facing the way it goes.
/// <see cref="currentPoint"/> is the index of the last point passed; the move ends at the last point.
/// </summary>
public sealed class SplineMove : Behaviour
{
    public List<Vector3> points = [];
    public float speed = 8f;
    public int currentPoint;
    public bool moving;
    float along;

    public int LastIndex => points.Count - 1;

    public void StartMove()
    {
        if (points.Count < 2) return;
        if (!moving && currentPoint == 0 && along == 0) transform.position = points[0];
        moving = true;
    }

    public void Stop() => moving = false;
    public void ChangeSpeed(float value) => speed = value;

    protected override void Update()
    {
        if (!moving || currentPoint >= LastIndex) return;
        float step = speed * Time.deltaTime;
        while (step > 0 && currentPoint < LastIndex)
        {
            var a = points[currentPoint];
            var b = points[currentPoint + 1];
            float len = Vector3.Distance(a, b);
            if (along + step < len)
            {
                along += step;
                step = 0;
            }
            else
            {
                step -= len - along;
                along = 0;
                currentPoint += 1;
            }
        }
        if (currentPoint >= LastIndex)
        {
            transform.position = points[LastIndex];
            moving = false;
            return;
        }
        var p0 = points[currentPoint];
        var p1 = points[currentPoint + 1];
        var d = p1 - p0;
        float l = d.Length();
        transform.position = p0 + d * (l > 0 ? along / l : 0);
        if (l > 1e-3f) transform.rotation = Quaternion.Slerp(transform.rotation, MathX.LookRotation(d / l, Vector3.UnitY), 1 - MathF.Exp(-Time.deltaTime * 6f));
    }
}

/// <summary>
/// The escaping convoy vehicle: waits <see cref="startDelay"/>, drives its points with the wheels spinning, and
/// fails the mission once it reaches the last point, unless its driver stops being active first (dead, or held
/// by the bullet camera): then it stops for good.
/// </summary>
public sealed class MissionConvey : Behaviour
{
    public float startDelay = 2f;
    public SniperAI? driver;
    public SplineMove? move;
    public List<Rotator> wheels = [];
    public bool Stopped { get; private set; }

    protected override void Start()
    {
        move ??= GetComponent<SplineMove>();
        if (wheels.Count == 0) wheels.AddRange(GetComponentsInChildren<Rotator>());
        StartCoroutine(Run());
    }

    void Spin(bool on)
    {
        foreach (var w in wheels) if (w != null) w.enabled = on;
    }

    IEnumerator Run()
    {
        Spin(false);
        yield return new WaitForSeconds(startDelay);
        move?.StartMove();
        Spin(true);
        var check = new WaitForSeconds(0.5f);
        while (true)
        {
            yield return check;
            if (driver == null || !driver.IsAction)
            {
                Spin(false);
                move?.Stop();
                Stopped = true;
                yield break;
            }
            if (move != null && move.currentPoint >= move.LastIndex) Fail();
        }
    }

    static void Fail()
    {
        var hud = GameController.Instance.GS_Controller;
        if (hud != null) hud.isLevelFailed = true;
    }
}

/// <summary>
/// The escaping helicopter: after 5.5 s it climbs <see cref="upLenght"/> metres, hovers, then flies
/// <see cref="maxDistance"/> metres ahead; beyond 80 % of that flight with its pilot alive the mission fails.
/// A dead pilot stops the climb or the flight; the helicopter then bursts into flame and falls.
/// It hovers until the player looks through the thermal view, the pilot dies or <see cref="hoverSeconds"/> pass.
/// </summary>
public sealed class SimpleMover : Behaviour
{
    public float upLenght = 9f;
    public float flySpeed = 3f;
    public float moveSpeed = 5f;
    public float maxDistance = 50f;
    /// <summary>Longest hover before the escape even without the thermal view.</summary>
    public float hoverSeconds = 10f;
    public GameObject? explosion;
    public SniperAI? pilot;
    public ThermalOutline? tempOut;
    public Rigidbody? rb;
    public Vector3 startPos, endPos;
    public float tempTime;
    Animator? pilotAnim;
    bool failed;

    public bool isPaused => pilotAnim != null && !pilotAnim.enabled && pilot != null && pilot.IsAlive;
    public bool isDestroyed => pilot == null || !pilot.IsAlive;
    public bool Escaped => failed;

    protected override void Start()
    {
        pilot ??= GetComponentInChildren<SniperAI>();
        tempOut = pilot != null ? pilot._thermal ?? pilot.GetComponentInChildren<ThermalOutline>(includeInactive: true) : null;
        pilotAnim = pilot?.anim;
        rb ??= GetComponent<Rigidbody>();
        StartCoroutine(Fly());
    }

    IEnumerator Fly()
    {
        yield return new WaitForSeconds(5.5f);
        startPos = transform.position;
        endPos = startPos + Vector3.UnitY * upLenght;
        tempTime = 0;
        while (tempTime <= 1 && !isDestroyed)
        {
            tempTime += Time.deltaTime * flySpeed / MathF.Max(1f, upLenght) * (isPaused ? 0 : 1);
            transform.position = Vector3.Lerp(startPos, endPos, tempTime);
            yield return WaitForEndOfFrame.Instance;
        }
        float hover = 0;
        tempOut = pilot?._thermal ?? tempOut;
        while (!isDestroyed && !(tempOut != null && tempOut.enabled) && hover < hoverSeconds)
        {
            hover += Time.deltaTime;
            yield return null;
        }
        if (!isDestroyed) yield return new WaitForSeconds(3f);
        startPos = transform.position;
        endPos = startPos + MathX.Flat(transform.forward) * maxDistance;
        tempTime = 0;
        while (tempTime <= 1 && !isDestroyed)
        {
            tempTime += Time.deltaTime * moveSpeed / MathF.Max(1f, maxDistance) * (isPaused ? 0 : 1);
            transform.position = Vector3.Lerp(startPos, endPos, tempTime);
            if (tempTime > 0.8f && !failed)
            {
                failed = true;
                var hud = GameController.Instance.GS_Controller;
                if (hud != null) hud.isLevelFailed = true;
            }
            yield return WaitForEndOfFrame.Instance;
        }
        yield return new WaitForSeconds(0.3f);
        if (isDestroyed)
        {
            explosion?.SetActive(true);
            if (rb != null) rb.isKinematic = false;
            foreach (var a in GetComponentsInChildren<AudioSource>()) a.Pause();
            foreach (var r in GetComponentsInChildren<Rotator>()) r.enabled = false;
        }
    }
}

/// <summary>
/// A vehicle that breaks: hits lower its health, each 300 lost lights the next fire (one per hit), and at 0 it is
/// replaced by its wreck (removed 10 s later). With <see cref="isOnlyDemageUse"/> a hit only marks it.
/// </summary>
public sealed class VehicleDemageControler : Behaviour, IDamageable
{
    public float health = 1000f;
    public float totalHealth;
    public bool isDied;
    public GameObject? wreck;
    public List<GameObject> flameParticle = [];
    public int index;
    public bool isOnlyDemageUse;
    public bool isGetDemage;
    /// <summary>Above 0: the wreck goes up in a blast of this radius (hurting each enemy in reach once).</summary>
    public float blastRadius;
    public float blastDamage = 150f;

    protected override void Start() => totalHealth = health;

    public void ApplyDamage(float weaponDamage) => ApplyDamage(new DamageDetail { damageValue = weaponDamage });

    public void ApplyDamage(DamageDetail detail)
    {
        if (isDied) return;
        if (isOnlyDemageUse)
        {
            if (detail.hitTransform != null && detail.hitTransform.childCount > 0) detail.hitTransform.GetChild(0).gameObject.SetActive(true);
            isGetDemage = true;
            return;
        }
        if (!(detail.damageValue > 0)) return;
        health -= detail.damageValue;
        if (index < flameParticle.Count && health <= totalHealth - 300f)
        {
            flameParticle[index]?.SetActive(true);
            index += 1;
        }
        if (health > 0) return;
        isDied = true;
        if (wreck != null)
        {
            var w = Instantiate(wreck, transform.position, transform.rotation);
            w.SetActive(true);
            Destroy(w, 10f);
        }
        if (blastRadius > 0f)
        {
            // The tank goes up with it: a blast like a fuel drum's.
            var at = transform.position + new Vector3(0, 0.8f, 0);
            ExplosionEffect.Spawn(at, 1.1f);
            Morvane.AI.Blasts.Burst(at, blastRadius, blastDamage, Physics.DefaultRaycastLayers, null, InventoryType.Grenade);
            Log.Info($"Explosion: {name} wrecked");
        }
        Destroy(gameObject);
    }
}

/// <summary>What a hit did to a breakable prop.</summary>
public struct DamageDetail
{
    public float damageValue;
    public Transform? hitTransform;
}

/// <summary>A car door that swings open or shut; the one that started last is <see cref="Current"/> (the mission's door).</summary>
public sealed class AutomaticDoorSystem : Behaviour
{
    public enum Door { Open = 0, Close = 1 }

    public static readonly Vector3 OpenAngles = new(271, 126, 348), ClosedAngles = new(271, 126, 238);
    public Transform? doorTransform;
    public Door door = Door.Close;
    public float speed = 10f;

    static readonly StaticSlot<AutomaticDoorSystem?> current = new();
    public static AutomaticDoorSystem? Current => current.Value;

    protected override void Start() => current.Value = this;

    public void OpenDoor()
    {
        Log.Debug("door is opening");
        StopAllCoroutines();
        StartCoroutine(Swing(OpenAngles, Door.Open, true));
    }

    public void CloseDoor()
    {
        StopAllCoroutines();
        StartCoroutine(Swing(ClosedAngles, Door.Close, false));
    }

    IEnumerator Swing(Vector3 angles, Door end, bool log)
    {
        var t = doorTransform ?? transform;
        var want = MathX.FromEuler(angles);
        while (true)
        {
            t.localRotation = MathX.RotateTowards(t.localRotation, want, Time.deltaTime * 10f * speed);
            if (MathX.AngleBetween(t.localRotation, want) < 1e-3f)
            {
                door = end;
                if (log) Log.Debug("door is opening222");
            }
            yield return null;
            if (door == end) yield break;
        }
    }
}

/// <summary>A cut scene: its skip button shows after 3 s; skipping hides the scene.</summary>
public sealed class CutSceneControl : Behaviour
{
    public GameObject? skipBtn;
    public Action? skipped;

    protected override void Start()
    {
        skipBtn?.SetActive(false);
        StartCoroutine(ShowSkip());
    }

    IEnumerator ShowSkip()
    {
        yield return new WaitForSeconds(3f);
        skipBtn?.SetActive(true);
    }

    public void SetActiveFalse() => gameObject.SetActive(false);

    public void SkipButton()
    {
        skipped?.Invoke();
        SetActiveFalse();
    }
}

/// <summary>A vehicle driving its points on the ground through its agent: it moves on to the next point within 1.5 m.</summary>
public sealed class VehicleMoveControl : Behaviour
{
    public const float ReachDistance = 1.5f;
    public NavMeshAgent? agent;
    public List<Transform> destpoint = [];
    public List<Vector3> CurrentPoint = [];
    public int Point;
    /// <summary>Turn while the vehicle rolls.</summary>
    public List<Rotator> wheels = [];

    protected override void Update()
    {
        bool rolling = agent != null && agent.isActiveAndEnabled && agent.velocity.Length() > 0.3f;
        foreach (var w in wheels) if (w != null && w.enabled != rolling) w.enabled = rolling;
    }

    protected override void Start()
    {
        agent ??= GetComponent<NavMeshAgent>();
        CurrentPoint.Clear();
        foreach (var t in destpoint) if (t != null) CurrentPoint.Add(t.position);
        StartCoroutine(SetDestinationVehicle());
    }

    static readonly WaitForSeconds Step = new(0.15f);

    IEnumerator SetDestinationVehicle()
    {
        while (CurrentPoint.Count > 0)
        {
            float d = MathX.Flat(transform.position - CurrentPoint[Point]).Length();
            if (d <= ReachDistance && Point < CurrentPoint.Count - 1) Point += 1;
            if (agent != null && agent.isActiveAndEnabled) agent.SetDestination(CurrentPoint[Point]);
            yield return Step;
        }
    }
}

/// <summary>
/// The staged jeep scene. Staged (<see cref="IsDemo"/>): the attacker turns, the jeep rolls a moment, the
/// character taunts, the attacker aims and the jeep escapes (its own animation). Otherwise: after a talk the jeep
/// pulls away to <see cref="targetPoint"/>, speeding up by 1/30 per second up to <see cref="targetSpeed"/>; it stops
/// at the end, when its <see cref="Blast"/> marker is gone (blown up) or its animation is switched off.
/// </summary>
public sealed class JeepController : Behaviour
{
    public bool IsDemo = true;
    public Animator? character, Attacker, jeep;
    public List<Rotator> Tyres = [];
    public float targetSpeed = 1f;
    public Transform? targetPoint;
    public GameObject? Blast;
    public bool IsMove;
    public Vector3 startPos, endPos;
    public float tempSpeed, tempTime;
    bool hadBlast;

    public void OnActionTyre(bool on)
    {
        foreach (var t in Tyres) if (t != null) t.enabled = on;
    }

    protected override void Start()
    {
        jeep ??= GetComponent<Animator>();
        hadBlast = Blast != null;
        StartCoroutine(IsDemo ? Staged() : Drive());
    }

    IEnumerator Staged()
    {
        if (jeep != null) jeep.enabled = false;
        yield return new WaitForSeconds(3f);
        Attacker?.SetTrigger("Turn");
        yield return new WaitForSeconds(0.5f);
        if (jeep != null) jeep.enabled = true;
        OnActionTyre(true);
        yield return new WaitForSeconds(1.4f);
        OnActionTyre(false);
        character?.SetBool("Taunt", true);
        yield return new WaitForSeconds(3f);
        Attacker?.SetTrigger("Aim");
        OnActionTyre(true);
        jeep?.SetBool("Escape", true);
    }

    IEnumerator Drive()
    {
        OnActionTyre(false);
        yield return new WaitForSeconds(2f);
        character?.SetTrigger("Talk");
        yield return new WaitForSeconds(5f);
        startPos = transform.position;
        endPos = targetPoint != null ? targetPoint.position : startPos;
        tempSpeed = 0;
        tempTime = 0;
        OnActionTyre(true);
        IsMove = true;
    }

    protected override void Update()
    {
        if (!IsMove) return;
        if (tempSpeed < targetSpeed) tempSpeed += Time.deltaTime / 30f;
        tempTime += Time.deltaTime * tempSpeed;
        transform.position = Vector3.Lerp(startPos, endPos, Math.Clamp(tempTime, 0f, 1f));
        bool blown = hadBlast && (Blast == null || Blast.IsDestroyed);
        if (tempTime >= 1f || blown || (jeep != null && !jeep.enabled))
        {
            IsMove = false;
            OnActionTyre(false);
        }
    }
}

/// <summary>The player's helicopter ride: the ride slows to 6 over 3 s at its end, then hands over to the mission.</summary>
public sealed class HelicopterMission : Behaviour
{
    public SplineMove? move;
    public GameObject? myCamera;

    protected override void Start() => move ??= GetComponent<SplineMove>();

    public void SlowSpeed() => StartCoroutine(Slow());

    IEnumerator Slow()
    {
        float from = move != null ? move.speed : 0f;
        for (float t = 0; t < 3f; t += Time.deltaTime)
        {
            if (move != null) move.ChangeSpeed(MathX.Lerp(from, 6f, t / 3f));
            yield return WaitForEndOfFrame.Instance;
        }
        if (move != null) move.ChangeSpeed(6f);
        var anim = myCamera != null ? myCamera.GetComponent<Animator>() : null;
        anim?.SetBool("End", true);
    }

    public void SetGamePlay()
    {
        ObjectiveController.Instance?.DisableDemo();
        myCamera?.SetActive(false);
    }
}
