using System.Collections;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player body: health and death, the zoomed state that follows the zoom input, the crosshair ray with
/// its tagging rule (which arms the bullet camera), the walk between a moving level's points and the restart
/// between championship rounds. Registers in the gameplay hub on creation.
/// </summary>
public sealed class FPSPlayer : Behaviour, IPlayerBody
{
    /// <summary>How far the crosshair ray reaches.</summary>
    public const float CrosshairRange = 500f;

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public Camera? viewCamera;
    public SmoothMouseLook? look;
    public NavMeshAgent? agent;
    public int crosshairMask = Physics.DefaultRaycastLayers;
    /// <summary>True for the frame of a championship restart; the combat input holds fire meanwhile.</summary>
    public bool restarting;
    /// <summary>The kit's run-forward input, held while the player walks to the next point.</summary>
    public float inputY;
    public bool sprintHold;
    /// <summary>Within this many units of the point the walk ends.</summary>
    public float arriveDistance = 0.5f;
    /// <summary>Within this many units the view turns to the point's heading.</summary>
    public float turnDistance = 3f;
    public float turnRate = 3f;

    /// <summary>The hit zone and world point of the last crosshair hit on a zone (the bullet camera flies there).</summary>
    public Transform? lastHitZone;
    /// <summary>The last shot at a civilian hit the pistol hand of one about to shoot itself (it lives, disarmed).</summary>
    public bool isSuicideHand;
    public Vector3 lastHitPoint;

    int currentTagId;
    int lastTagId;
    bool tagActive;
    bool armed;
    Enemy? taggedEnemy;
    Coroutine? moving;
    Coroutine? dying;
    Vector3 eyePosition;
    Quaternion eyeRotation = Quaternion.Identity;

    public bool IsDead { get; private set; }
    /// <summary>The player looks through the scope.</summary>
    public bool IsZoomed { get; private set; }
    /// <summary>The player is walking to a movement point.</summary>
    public bool IsMoving { get; private set; }
    /// <summary>The crosshair ray rests on a target's hit zone this frame.</summary>
    public bool IsOnZone { get; private set; }
    /// <summary>
    /// A kill now would complete the level (a story level with several targets counts them): only that shot is
    /// followed by the bullet camera, whose end completes the mission.
    /// </summary>
    static bool IsDecidingKill()
    {
        var level = Hub.levelControl;
        return level == null || LevelManager.IsChampionship || level.Killcount + 1 >= level.totalKill;
    }

    /// <summary>A shot at this target now arms the bullet camera: a living mission target whose kill decides the level.</summary>
    public static bool Arms(IShotTarget? target) => target is { IsMissionTarget: true, IsStanding: true } && IsDecidingKill();

    /// <summary>
    /// The zoomed crosshair rests on an explosive whose blast would finish the level: that shot is followed by
    /// the bullet camera too (it flies to the explosive).
    /// </summary>
    public bool IsOnDecidingExplosive { get; private set; }

    /// <summary>
    /// The zoomed crosshair rests on a hit point of a living target that takes no tag (a patrol) and his kill would
    /// complete the level: that shot is followed by the bullet camera like a tagged target's.
    /// </summary>
    public bool IsOnDecidingTarget { get; private set; }

    /// <summary>The crosshair rests on an unspent explosive, zoomed or not.</summary>
    public bool IsOnExplosive { get; private set; }

    /// <summary>The bullet camera is armed: the crosshair is on a zone of the tagged, living target, or on a deciding explosive.</summary>
    public bool IsActionCamera => (IsOnZone && armed) || IsOnDecidingExplosive || IsOnDecidingTarget;
    // A patrol's hit points each take him down in one hit.
    public bool AimsAtVital => IsOnDecidingExplosive || IsOnDecidingTarget || IsOnZone && lastHitZone != null && lastHitZone.GetComponent<DamageManager>() is { currentPart: not Morvane.AI.BodyPart.Leg };
    public bool IsReady => !restarting;

    public void Heal()
    {
        if (hitPoints <= 100f) hitPoints = 100f;
    }
    /// <summary>The enemy the crosshair tagged last, while the tag holds.</summary>
    public Enemy? TaggedEnemy => tagActive ? taggedEnemy : null;
    /// <summary>Where the crosshair ray ended this frame, and whether it hit anything.</summary>
    public Vector3 CrosshairPoint { get; private set; }
    public bool CrosshairHit { get; private set; }

    static GameController Hub => GameController.Instance;

    /// <summary>The combat input that drives the kit: on the same object, else the one in the hub.</summary>
    public InputControl? Controls
    {
        get
        {
            var c = GetComponent<InputControl>();
            return c != null ? c : KitUtil.Live(Hub.inputContol);
        }
    }

    /// <summary>The drawn weapon.</summary>
    public WeaponBehavior? Weapon
    {
        get
        {
            var holder = Hub.Weapons();
            var w = holder != null ? holder.CurrentWeapon : null;
            return w != null ? w : Hub.DrawnWeapon();
        }
    }

    protected override void Awake()
    {
        Hub.playerBody = this;
        agent ??= GetComponent<NavMeshAgent>();
        look ??= GetComponentInChildren<SmoothMouseLook>(includeInactive: true);
        if (viewCamera == null)
        {
            foreach (var cam in GetComponentsInChildren<Camera>(includeInactive: true))
                if (cam.CompareTag("MainCamera")) { viewCamera = cam; break; }
        }
        if (look != null)
        {
            eyePosition = look.transform.localPosition;
            eyeRotation = look.transform.localRotation;
        }
    }

    protected override void Update()
    {
        UpdateZoom();
        if (!IsDead) UpdateCrosshair();
    }

    // ---- health ----

    /// <summary>
    /// The damage operation of enemy fire. Nothing happens while the HUD's shield is up or once dead; at 0 hit
    /// points the player dies, which fails the mission.
    /// </summary>
    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeAttack = false)
    {
        _ = attacker;
        _ = isMeleeAttack;
        if (IsDead || !float.IsFinite(damage) || damage <= 0f) return;
        var hud = Hub.GS_Controller;
        if (hud != null && hud.isShieldActive) return;
        hitPoints = Math.Max(0f, hitPoints - damage);
        if (hitPoints <= 0f) Die();
    }

    void Die()
    {
        IsDead = true;
        hitPoints = 0f;
        IsZoomed = false;
        Controls?.ShowScope(false);
        ClearTag();
        IsOnZone = false;
        IsOnDecidingExplosive = false;
        IsOnExplosive = false;
        IsOnDecidingTarget = false;
        StopMoving();
        var hud = Hub.GS_Controller;
        if (hud != null) hud.isLevelFailed = true;
        if (look != null && isActiveAndEnabled) dying = StartCoroutine(Fall());
    }

    /// <summary>The view sinks to the ground and rolls over.</summary>
    IEnumerator Fall()
    {
        var pivot = look!.transform;
        look.allowAim(false);
        var from = pivot.localPosition;
        var to = new Vector3(from.X, 0.3f, from.Z);
        for (float e = 0; e < 0.9f; e += Time.deltaTime)
        {
            float k = MathX.SmoothStep(0f, 1f, e / 0.9f);
            pivot.localPosition = Vector3.Lerp(from, to, k);
            pivot.localRotation = MathX.FromEuler(look.AppliedAngles.Y + 20f * k, look.AppliedAngles.X, 35f * k);
            look.enabled = false;
            yield return null;
        }
        dying = null;
    }

    /// <summary>Puts the player back on its feet for the next championship round: full health, no zoom, no tag, view re-centred.</summary>
    public void RestartPlayer()
    {
        restarting = true;
        StopMoving();
        if (dying != null) { StopCoroutine(dying); dying = null; }
        IsDead = false;
        hitPoints = maximumHitPoints;
        ClearTag();
        IsOnZone = false;
        if (look != null)
        {
            look.enabled = true;
            look.transform.localPosition = eyePosition;
            look.transform.localRotation = eyeRotation;
            look.allowAim(true);
            look.CamInitialPosition();
        }
        if (isActiveAndEnabled) StartCoroutine(EndRestart());
        else restarting = false;
    }

    IEnumerator EndRestart()
    {
        yield return null;
        restarting = false;
    }

    // ---- zoom ----

    void UpdateZoom()
    {
        var controls = Controls;
        var weapon = Weapon;
        bool want = !IsDead && !restarting && controls != null && controls.zoomHold && (weapon == null || !weapon.IsReloading);
        if (want == IsZoomed) return;
        IsZoomed = want;
        controls?.ShowScope(want);
    }

    // ---- crosshair and tagging ----

    void UpdateCrosshair()
    {
        var cam = viewCamera;
        if (cam == null) return;
        var origin = cam.transform.position;
        var dir = cam.transform.forward;
        IsOnDecidingExplosive = false;
        IsOnExplosive = false;
        IsOnDecidingTarget = false;
        if (Physics.Raycast(origin, dir, out var hit, CrosshairRange, crosshairMask))
        {
            CrosshairHit = true;
            CrosshairPoint = hit.point;
            if (hit.collider.CompareTag(DamageManager.HeadTag) || hit.collider.CompareTag(DamageManager.BodyTag))
            {
                IsOnZone = true;
                // The zone itself: a hit's transform is its rigidbody's (a helicopter's, round its pilot).
                lastHitZone = hit.collider.transform;
                lastHitPoint = hit.point;
                Tagging(hit.collider);
            }
            // Scenery under the crosshair keeps an existing tag but takes the aim off the zone.
            else
            {
                IsOnZone = false;
                IsOnExplosive = hit.collider.GetComponent<IExplosive>() is { IsSpent: false };
                if (DecidingExplosive(hit.collider))
                {
                    IsOnDecidingExplosive = true;
                    lastHitZone = hit.collider.transform;
                    lastHitPoint = hit.point;
                }
                else if (DecidingUntagged(hit.collider))
                {
                    IsOnDecidingTarget = true;
                    lastHitZone = hit.collider.transform;
                    lastHitPoint = hit.point;
                }
            }
        }
        else
        {
            CrosshairHit = false;
            CrosshairPoint = origin + dir * CrosshairRange;
            IsOnZone = false;
            Tagging(null);
        }
    }

    /// <summary>A zoomed aim at an explosive whose blast would take every target still standing.</summary>
    bool DecidingExplosive(Collider collider)
    {
        var controls = Controls;
        var level = Hub.levelControl;
        if (controls == null || !controls.zoomHold || level == null || LevelManager.IsChampionship) return false;
        if (collider.GetComponent<IExplosive>() is not { IsSpent: false } explosive) return false;
        int reach = explosive.TargetsInReach;
        return reach > 0 && level.Killcount + reach >= level.totalKill;
    }

    /// <summary>A zoomed aim at a hit point (not a tagged zone) of a target whose kill decides the level.</summary>
    bool DecidingUntagged(Collider collider)
    {
        var controls = Controls;
        if (controls == null || !controls.zoomHold || collider.GetComponent<IDamageable>() == null) return false;
        return Arms(collider.GetComponentInParent<IShotTarget>());
    }

    void Tagging(Collider? collider)
    {
        var controls = Controls;
        if (controls == null || !controls.zoomHold) collider = null;
        if (collider != null)
        {
            var zone = collider.GetComponent<DamageManager>();
            if (zone != null) currentTagId = zone.taggingId;
        }
        if (tagActive && collider != null && currentTagId == lastTagId) return;
        lastTagId = currentTagId;
        if (collider == null)
        {
            if (taggedEnemy != null) taggedEnemy.ShowTagging(false, currentTagId);
            taggedEnemy = null;
            tagActive = false;
            armed = false;
            return;
        }
        var enemy = collider.GetComponentInParent<Enemy>();
        if (enemy != null)
        {
            enemy.ShowTagging(true, currentTagId);
            taggedEnemy = enemy;
            // A body that is already down must not launch a kill shot.
            armed = Arms(enemy);
        }
        tagActive = true;
    }

    void ClearTag()
    {
        if (taggedEnemy != null && tagActive) taggedEnemy.ShowTagging(false, currentTagId);
        taggedEnemy = null;
        tagActive = false;
        armed = false;
    }

    // ---- walking between points ----

    /// <summary>
    /// Walks to the level's next movement point over the navigation agent, with the HUD hidden and the zoom
    /// reset; a level without points only shows the HUD. Ignored while already walking.
    /// </summary>
    public void MoveOn()
    {
        if (IsMoving || !isActiveAndEnabled) return;
        IsMoving = true;
        moving = StartCoroutine(MoveOnRoutine());
    }

    IEnumerator MoveOnRoutine()
    {
        yield return new WaitForSeconds(0.2f);
        var level = Hub.levelControl;
        var hud = Hub.GS_Controller;
        if (level == null || level.NoMovement)
        {
            IsMoving = false;
            moving = null;
            ShowHud(hud, true);
            yield break;
        }
        if (hud != null) hud.ZoomOff();
        ShowHud(hud, false);
        var point = level.getTargetPoint;
        if (agent != null && point != null)
        {
            agent.enabled = true;
            agent.SetDestination(point.position);
        }
        yield return new WaitForSeconds(0.2f);
        inputY = 1f;
        sprintHold = true;
        while (agent != null && point != null && agent.isActiveAndEnabled && agent.remainingDistance > arriveDistance)
        {
            if (agent.remainingDistance < turnDistance)
            {
                agent.updateRotation = false;
                transform.rotation = Quaternion.Slerp(transform.rotation, point.rotation, Math.Clamp(turnRate * Time.deltaTime, 0f, 1f));
            }
            yield return null;
        }
        if (agent != null)
        {
            agent.enabled = false;
            agent.updateRotation = true;
        }
        IsMoving = false;
        moving = null;
        inputY = 0f;
        sprintHold = false;
        look?.CamInitialPosition();
        ShowHud(hud, true);
    }

    void StopMoving()
    {
        if (moving != null) StopCoroutine(moving);
        moving = null;
        if (IsMoving && agent != null)
        {
            agent.enabled = false;
            agent.updateRotation = true;
        }
        IsMoving = false;
        inputY = 0f;
        sprintHold = false;
    }

    static void ShowHud(GameSceneController? hud, bool show)
    {
        if (hud != null && hud.UIHud != null) hud.UIHud.SetActive(show);
    }
}
