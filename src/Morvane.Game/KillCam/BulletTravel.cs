using System.Collections;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The bullet of the bullet camera, with its camera rig riding behind it. Shown by <see cref="ActionCamera"/>,
/// it hangs at the muzzle for a game second while it grows, cruises at half the launch distance per second,
/// slows for the last quarter, drops into slow motion near the target, hands the view to the close-up camera
/// and the x-ray view, and applies the killing damage at half the close-up distance. The one shown last is
/// <see cref="Shown"/>.
/// </summary>
public sealed class BulletTravel : Behaviour
{
    static readonly StaticSlot<BulletTravel?> shown = new();

    /// <summary>The bullet shown last, while it exists.</summary>
    public static BulletTravel? Shown => KitUtil.Live(shown.Value);

    /// <summary>One bullet-camera animation: where slow motion starts and where the close-up takes over.</summary>
    [Serializable]
    public sealed class ActionData
    {
        public string Name = "";
        public float Distance = 1.4f;
        public float MaskDistance = 0.4f;

        public ActionData() { }
        public ActionData(string name, float distance, float maskDistance)
        {
            Name = name;
            Distance = distance;
            MaskDistance = maskDistance;
        }
    }

    public const float ImpactDamage = 155f;
    public const float ExplosiveDamage = 300f;
    public const float LaunchTimeScale = 0.3f;
    public const float SlowTimeScale = 0.075f;
    /// <summary>Bodies on this layer end a flight too (set by the scenes).</summary>
    public const int ImpactLayer = 13;
    /// <summary>Slowest speed before the close-up while in slow motion, so the approach never crawls.</summary>
    public const float SlowMotionMinSpeed = 5f;
    /// <summary>Real seconds the slow-motion approach may take at most, whatever the action's distances.</summary>
    public const float SlowMotionRealSeconds = 3f;
    /// <summary>Real (unpaused) seconds after which a flight is carried into its impact.</summary>
    public const float MaxFlightRealSeconds = 15f;
    public const int CloseUpState = 2;
    public static readonly int StateId = Animator.StringToHash("State");
    public static readonly int ActionIdParam = Animator.StringToHash("ActionId");

    public ActionData[] actions = [new ActionData()];
    /// <summary>Distance from the bullet to the aimed point.</summary>
    public float fromDistance;
    /// <summary>Current speed, units per second.</summary>
    public float BulletSpeed = 10f;
    /// <summary>Animated x-ray view of the impact; rests inside the camera rig.</summary>
    public GameObject? xRay;
    /// <summary>Blood effects: child 0 for a head hit, child 1 for a body hit.</summary>
    public GameObject? blood;
    /// <summary>Animates the bullet camera; its parent is the camera rig.</summary>
    public Animator? cameraAnimator;
    /// <summary>The visible bullet; its first child spins.</summary>
    public GameObject? bulletModel;
    public GameObject? Trail;
    public AudioClip? fire, move, slow, hit;
    /// <summary>Plays the bullet's sounds; best on an object that outlives the flight, so the impact is not cut off.</summary>
    public AudioSource? audioSource;

    float tempDelay;
    float maxSpeed = 5f, minSpeed = 5f;
    float speedChangeDistance = 10f;
    float tempSpeed;
    Transform? hitTransform;
    Vector3 hitPoint;
    int tempActionId;
    bool isTrigger;
    float actionDistance, maskDistance;
    Vector3 xRayStartPositon;
    bool IsCameraSwitch;
    Enemy? target;
    Transform? rig;
    Vector3 rigPosition;
    Quaternion rigRotation = Quaternion.Identity;
    bool awoken;
    float flightRealTime;
    /// <summary>The flight ends on an explosive: no x-ray (there is no body to see into).</summary>
    bool explosiveHit;

    static readonly WaitForSeconds BloodHold = new(0.05f);
    static readonly WaitForSecondsRealtime ExplosionHold = new(0.9f);

    static GameController Hub => GameController.Instance;

    // Read-outs for the presentation and for checks.
    public Transform? HitZone => hitTransform;
    /// <summary>The flight ends on an explosive, not on a body: no x-ray, no wound.</summary>
    public bool IsExplosiveHit => explosiveHit;
    public Vector3 HitPoint => hitPoint;
    public Enemy? Target => target;
    public int ActionIndex => ActionIndexOf(tempActionId, actions.Length);
    public float ActionDistance => actionDistance;
    public float MaskDistance => maskDistance;
    public float CruiseSpeed => maxSpeed;
    public float FinalSpeed => minSpeed;
    public float SpeedChangeDistance => speedChangeDistance;
    public bool HasHit => isTrigger;
    public bool IsCloseUp => IsCameraSwitch;
    /// <summary>The bullet still hangs at the muzzle.</summary>
    public bool IsHanging => Time.time < tempDelay;
    /// <summary>Length of this shot: from the shooter's eye to the aimed point, measured at launch.</summary>
    public float ShotDistance { get; private set; }

    /// <summary>Which animation an action id plays with <paramref name="count"/> of them: the id modulo the count, never negative.</summary>
    public static int ActionIndexOf(int actionId, int count) => count <= 0 ? 0 : ((actionId % count) + count) % count;

    protected override void Awake()
    {
        awoken = true;
        if (xRay != null) xRayStartPositon = xRay.transform.localPosition;
        rig = cameraAnimator != null ? cameraAnimator.transform.parent : null;
        if (rig != null)
        {
            rigPosition = rig.localPosition;
            rigRotation = rig.localRotation;
        }
    }

    protected override void OnEnable()
    {
        if (!awoken) Awake();
        var hub = Hub;
        shown.Value = this;
        hub.IsAction = true;

        IsCameraSwitch = false;
        isTrigger = false;
        if (bulletModel != null) bulletModel.SetActive(true);
        if (blood != null) blood.SetActive(false);
        if (xRay != null) xRay.SetActive(false);
        if (Trail != null) Trail.SetActive(true);
        var sway = KitUtil.Live(hub.cameraHandler);
        if (sway != null) sway.isBobbing = false;

        BulletSpeed = 0.1f;
        flightRealTime = 0f;
        Time.timeScale = LaunchTimeScale;
        tempDelay = Time.time + 1f;
        if (bulletModel != null) bulletModel.transform.localScale = new Vector3(0.3f);

        tempActionId = hub.ActionId;
        var action = actions.Length > 0 ? actions[ActionIndexOf(tempActionId, actions.Length)] : new ActionData();
        actionDistance = action.Distance;
        maskDistance = action.MaskDistance;
        if (xRay != null && xRay.GetComponent<Animator>() is { } xRayAnimator) xRayAnimator.SetFloat(ActionIdParam, tempActionId);
        if (cameraAnimator != null)
        {
            cameraAnimator.SetInteger(StateId, 0);
            cameraAnimator.SetFloat(ActionIdParam, tempActionId);
        }

        fromDistance = 30f;
        var player = hub.Player();
        hitTransform = player != null ? KitUtil.Live(player.lastHitZone) : null;
        hitPoint = player != null ? player.lastHitPoint : transform.position + transform.forward * fromDistance;
        // Measured from the shooter's eye, as a rangefinder would give it; the muzzle when there is no shooter.
        var eye = player != null && player.viewCamera != null ? player.viewCamera.transform.position : transform.position;
        ShotDistance = Vector3.Distance(eye, hitPoint);
        // Each flight's speeds come from its own length: a short shot before a long one must not leave it crawling.
        (maxSpeed, minSpeed, speedChangeDistance) = SpeedsFor(Vector3.Distance(transform.position, hitPoint));
        tempSpeed = maxSpeed;
        target = hitTransform != null ? hitTransform.GetComponentInParent<Enemy>() : null;
        if (target != null) target.ActionCam(true);
        explosiveHit = hitTransform != null && hitTransform.GetComponent<IExplosive>() != null;

        if (audioSource != null && fire != null) audioSource.PlayOneShot(fire);
        SoundController.Instance?.PlayMusic(SoundType.Wind);
        AdsManager.Instance?.SetCustomEvent("AC");
        GameController.RaiseIndicator(false);
        GameController.RaiseThermal(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var t = transform;
        fromDistance = Vector3.Distance(t.position, hitPoint);
        TimeAndCameraCheck();
        if (OverBudget()) return;

        if (fromDistance < maskDistance / 2f && !isTrigger)
        {
            isTrigger = true;
            var zone = hitTransform != null ? hitTransform.GetComponent<Collider>() : null;
            StartCoroutine(OnHit(zone));
            if (!isActiveAndEnabled) return;
        }

        bool near = isTrigger || fromDistance < actionDistance;
        // Slow motion from a slow bullet (a launch inside the slow-motion distance) would crawl for minutes.
        if (near && !IsCameraSwitch) BulletSpeed = MathF.Max(BulletSpeed, SlowMotionFloor(actionDistance, maskDistance));
        if (near || Time.time < tempDelay)
        {
            if (bulletModel != null)
            {
                var s = bulletModel.transform.localScale;
                bulletModel.transform.localScale = Vector3.Lerp(s, new Vector3(1.3f), Math.Clamp(5f * dt, 0f, 1f));
            }
        }
        else
        {
            BulletSpeed = MathX.Lerp(BulletSpeed, tempSpeed, 2f * dt);
            Time.timeScale = 1f;
            tempSpeed = fromDistance < speedChangeDistance ? minSpeed : maxSpeed;
        }

        // Aimed until the impact, so a launch already near the target cannot fly past it.
        if (!isTrigger && fromDistance > 1e-4f) t.LookAt(hitPoint);
        t.position += t.forward * StepWithinStage(dt * BulletSpeed, fromDistance, actionDistance, maskDistance);

        if (bulletModel != null && bulletModel.transform.childCount > 0)
            bulletModel.transform.GetChild(0).Rotate(Vector3.UnitZ, Time.time, Space.Self);
    }

    /// <summary>Cruise speed, final speed and where the final speed starts, for a flight of <paramref name="distance"/>.</summary>
    public static (float cruise, float final, float changeAt) SpeedsFor(float distance)
    {
        const float final = 5f;
        float cruise = MathF.Max(final, distance / 2f);
        return (cruise, final, cruise / 2f);
    }

    /// <summary>The least speed in slow motion before the close-up: the approach ends within <see cref="SlowMotionRealSeconds"/>.</summary>
    public static float SlowMotionFloor(float actionDistance, float maskDistance)
        => MathF.Max(SlowMotionMinSpeed, MathF.Max(0f, actionDistance - maskDistance) / (SlowMotionRealSeconds * SlowTimeScale));

    // A flight is bounded in real time: past its budget the bullet is set just inside the impact distance, and
    // an impact that still has not ended the flight a second later ends it here.
    bool OverBudget()
    {
        if (Time.deltaTime > 0f) flightRealTime += Time.unscaledDeltaTime;
        if (flightRealTime <= MaxFlightRealSeconds) return false;
        if (!isTrigger)
        {
            if (flightRealTime - Time.unscaledDeltaTime <= MaxFlightRealSeconds)
                Log.Warning("Bullet camera: the flight ran out of time; the bullet is carried to the impact.");
            var t = transform;
            var dir = fromDistance > 1e-4f ? Vector3.Normalize(hitPoint - t.position) : t.forward;
            t.position = hitPoint - dir * (maskDistance / 4f);
            fromDistance = maskDistance / 4f;
            return false;
        }
        if (flightRealTime > MaxFlightRealSeconds + 1f)
        {
            Log.Warning("Bullet camera: the impact never finished the flight; it ends here.");
            StopAllCoroutines();
            Finish();
            return true;
        }
        return false;
    }

    /// <summary>
    /// A long frame must not carry the bullet past the next stage of its flight (slow motion, close-up, impact):
    /// the step ends just inside that stage's distance, so every stage gets frames at any frame rate.
    /// </summary>
    public static float StepWithinStage(float step, float distance, float actionDistance, float maskDistance)
    {
        float edge = 0f;
        if (distance > actionDistance) edge = actionDistance;
        else if (distance > maskDistance) edge = maskDistance;
        else if (distance > maskDistance / 2f) edge = maskDistance / 2f;
        float room = distance - edge * 0.9f;
        return Math.Clamp(step, 0f, MathF.Max(0f, room));
    }

    /// <summary>Slow motion near the target; the close-up camera and the x-ray view take over once, at the close-up distance.</summary>
    void TimeAndCameraCheck()
    {
        Time.timeScale = fromDistance < actionDistance || isTrigger ? SlowTimeScale : 1f;
        if (IsCameraSwitch || !(fromDistance < maskDistance || isTrigger)) return;
        BulletSpeed = 3f;
        if (cameraAnimator != null) cameraAnimator.SetInteger(StateId, CloseUpState);
        if (rig != null) rig.SetParent(null, true);
        if (xRay != null && !explosiveHit)
        {
            xRay.SetActive(true);
            if (hitTransform != null) xRay.transform.SetParent(hitTransform, true);
        }
        IsCameraSwitch = true;
        SoundController.Instance?.PlayMusic(SoundType.Slow);
    }

    static bool Counts(Collider c) => c.CompareTag(DamageManager.BodyTag) || c.CompareTag(DamageManager.HeadTag) || c.gameObject.layer == ImpactLayer || c.GetComponent<IDamageable>() != null;

    IEnumerator OnHit(Collider? zone)
    {
        if (zone == null || !Counts(zone))
        {
            // The zone is gone or no longer a target's: nothing to hit, so the flight gives the view back.
            Log.Warning("Bullet camera: the aimed zone can no longer be hit; the flight ends without a kill.");
            Abort();
            yield break;
        }
        var hub = Hub;
        isTrigger = true;
        hub.isMissionEnd = true;
        if (target != null) target.ActionCam(false);
        TimeAndCameraCheck();
        var cam = hub.BulletCamera();
        if (cam != null) cam.StartActionCamera = false;
        SoundController.Instance?.PlayMusic(SoundType.GamePlay);
        if (bulletModel != null) bulletModel.SetActive(false);
        if (audioSource != null && hit != null) audioSource.PlayOneShot(hit);

        var damage = zone.GetComponent<DamageManager>();
        var lit = xRay != null ? xRay.GetComponent<XRayView>()?.LastHitPart : null;
        ShotLog.BulletCameraHit(hub.BulletCamera()?.LaunchDistance ?? fromDistance, damage != null ? ShotLog.ZoneName(damage.currentPart, zone.gameObject.name) : "", lit ?? "");
        var attacker = hub.Player();
        if (damage != null)
        {
            damage.ApplyDamage(ImpactDamage, attacker != null ? attacker.transform : null, true, InventoryType.None);
            ShowBlood(zone);
            yield return BloodHold;
            if (blood != null) blood.transform.SetParent(transform, true);
        }
        else if (zone.GetComponent<IExplosive>() is { } explosive)
        {
            explosive.ApplyDamage(ExplosiveDamage);
            // The fireball needs a moment in the close-up before the view goes back.
            yield return ExplosionHold;
        }
        // A target with hit points of his own (a patrol): the impact is his deciding hit.
        else if (zone.GetComponent<IDamageable>() is { } point)
        {
            point.ApplyDamage(ImpactDamage);
            ShowBlood(zone);
            yield return BloodHold;
            if (blood != null) blood.transform.SetParent(transform, true);
        }
        // A layer-13 body that is neither a zone nor an explosive only ends the flight.
        Finish();
    }

    void Finish()
    {
        var hub = Hub;
        var cam = hub.BulletCamera();
        if (blood != null && blood.transform.parent != transform) blood.transform.SetParent(transform, true);
        BulletSpeed = 0f;
        RestoreRig();
        if (cam != null) cam.ActionCameraEnd();
        hub.IsAction = false;
        gameObject.SetActive(false);
    }

    void ShowBlood(Collider zone)
    {
        if (blood == null) return;
        var b = blood.transform;
        b.SetParent(null, true);
        // At the wound, facing along the shot, so the spray leaves where the bullet went in.
        b.position = hitPoint;
        b.rotation = transform.rotation;
        int show = zone.CompareTag(DamageManager.BodyTag) ? 1 : 0;
        for (int i = 0; i < b.childCount; i++) b.GetChild(i).gameObject.SetActive(i == show);
        blood.SetActive(true);
    }

    void RestoreRig()
    {
        if (xRay != null)
        {
            xRay.SetActive(false);
            if (rig != null) xRay.transform.SetParent(rig, false);
            xRay.transform.localPosition = xRayStartPositon;
            xRay.transform.localRotation = Quaternion.Identity;
        }
        if (rig != null)
        {
            rig.SetParent(transform, false);
            rig.localPosition = rigPosition;
            rig.localRotation = rigRotation;
        }
        if (cameraAnimator != null) cameraAnimator.SetInteger(StateId, 0);
    }

    void Abort()
    {
        var hub = Hub;
        if (target != null) target.ActionCam(false);
        RestoreRig();
        var cam = hub.BulletCamera();
        if (cam != null) cam.ActionCameraAbort();
        else Time.timeScale = 1f;
        hub.IsAction = false;
        SoundController.Instance?.PlayMusic(SoundType.GamePlay);
        gameObject.SetActive(false);
    }
}
