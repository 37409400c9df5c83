using System.Collections;
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A rifle of the kit. Its magazine, damage and range come from the catalogue weapon of the same type (the
/// Clip, Damage and Range upgrade tracks); it fires while the combat input holds fire, one ray per shot from
/// the view camera along the crosshair, runs the game's hit rules for every ray hit and shows the muzzle
/// flash, the kick, the impact and the sound. A bullet that passes through a hit zone goes on as the shot's
/// second ray, which can hit one more animal behind.
/// </summary>
public sealed class WeaponBehavior : Behaviour, IZoomWeapon
{
    public InventoryType weaponType = InventoryType.Sniper_1;
    /// <summary>Field of view while zoomed, in degrees; the HUD's zoom slider writes it.</summary>
    public float zoomFOV = 20f;
    public float ZoomFieldOfView { get => zoomFOV; set => zoomFOV = value; }
    /// <summary>Seconds between shots (the bolt's cycle).</summary>
    public float fireRate = 1.1f;
    public float reloadTime = 1.8f;
    public int bulletsPerClip = 5;
    /// <summary>Rounds left in the magazine.</summary>
    public int bulletsLeft;
    /// <summary>Reserve rounds outside the magazine.</summary>
    public int ammo;
    /// <summary>Reserve at the start, in full magazines.</summary>
    public int reserveClips = 4;
    public float damage = 35f;
    /// <summary>How far a shot reaches, in units.</summary>
    public float range = 400f;
    /// <summary>Units of reach per point of the Range track.</summary>
    public float rangePerPoint = 10f;
    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoilKick = 2.2f;
    /// <summary>Impulse per point of damage given to loose props that a shot hits.</summary>
    public float hitForcePerDamage = 0.06f;
    public int hitMask = Physics.DefaultRaycastLayers;
    /// <summary>Named clips of the game's sound bank.</summary>
    public string fireSound = "Gunshot";
    public string reloadSound = "Reload";
    public string emptySound = "DryFire";
    public string boltSound = "BoltClick";

    /// <summary>The rifle model in view, handed to the combat input, which swaps it for the scope overlay.</summary>
    public GameObject? rifleModel;
    /// <summary>The muzzle: where the flash shows and the bullet camera's bullet leaves.</summary>
    public Transform? bulletSpawnPoint;
    public GameObject? muzzleFlash;
    public ParticleSystem? muzzleSmoke;
    public AudioSource? audioSource;
    /// <summary>Where shots start and aim: the player's view camera.</summary>
    public Transform? aimOrigin;

    bool initialised;
    bool reloading;
    float nextFireTime;
    float nextDryFireTime;
    Coroutine? reloadRoutine;
    Coroutine? flashRoutine;
    readonly RaycastHit[] passHits = new RaycastHit[16];

    public bool IsInitialised => initialised;
    public bool IsReloading => reloading;
    /// <summary>Game time of the last shot (the view model kicks from it).</summary>
    public float LastShotTime { get; private set; } = float.NegativeInfinity;
    public int ShotsFired { get; private set; }

    static GameController Hub => GameController.Instance;

    FPSPlayer? Player => Hub.Player() ?? GetComponentInParent<FPSPlayer>();
    InputControl? Controls => KitUtil.Live(Player?.Controls) ?? KitUtil.Live(Hub.inputContol);
    PlayerWeapons? Holder => GetComponentInParent<PlayerWeapons>();

    /// <summary>
    /// Reads the catalogue weapon's tracks, fills the magazine and the reserve, and hands the rifle model to
    /// the combat input. Later calls only hand the model over again.
    /// </summary>
    public void InitWeapon()
    {
        if (!initialised)
        {
            ApplyCatalogue();
            bulletsLeft = bulletsPerClip;
            ammo = bulletsPerClip * Math.Max(0, reserveClips);
            initialised = true;
        }
        if (rifleModel != null) Controls?.SetScope(rifleModel);
    }

    /// <summary>Magazine, damage and range from the upgrade levels of the catalogue weapon of this type.</summary>
    public void ApplyCatalogue()
    {
        var weapon = XmlInventory.Instance?.GetCurrentWeapon(weaponType);
        if (weapon == null) return;
        int clip = weapon.ClipSize.Value;
        if (clip > 0) bulletsPerClip = clip;
        int dmg = weapon.Damage.Value;
        if (dmg > 0) damage = dmg;
        int reach = weapon.Range.Value;
        if (reach > 0) range = reach * rangePerPoint;
    }

    protected override void OnDisable()
    {
        // A rifle put away mid-reload keeps its rounds; the reload simply starts again when needed.
        if (reloadRoutine != null) StopCoroutine(reloadRoutine);
        reloadRoutine = null;
        reloading = false;
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
        flashRoutine = null;
    }

    protected override void Update()
    {
        if (!initialised) return;
        var player = Player;
        var controls = Controls;
        if (controls == null || player == null || player.IsDead || player.restarting) return;
        if (controls.reloadPress) StartReload();
        if (controls.fireHold) Fire();
        else if (bulletsLeft == 0 && ammo > 0 && !reloading && Time.time >= nextFireTime) StartReload();
    }

    /// <summary>One shot if the rifle is ready: a round leaves the magazine and the rays go out. An empty magazine clicks and reloads.</summary>
    public bool Fire()
    {
        if (!initialised || reloading || Time.time < nextFireTime) return false;
        if (bulletsLeft <= 0)
        {
            if (Time.time >= nextDryFireTime)
            {
                PlaySound(emptySound);
                Subtitles.Say("services.cue.empty");
                nextDryFireTime = Time.time + 0.4f;
            }
            StartReload();
            return false;
        }
        bulletsLeft--;
        nextFireTime = Time.time + fireRate;
        LastShotTime = Time.time;
        ShotsFired++;
        ReportAmmo();
        Shoot();
        MuzzleEffects();
        PlaySound(fireSound);
        if (!Comfort.CalmCamera) KitUtil.Live(Player?.look)?.Kick(recoilKick, Rand.Range(-0.35f, 0.35f) * recoilKick);
        return true;
    }

    void Shoot()
    {
        var origin = aimOrigin;
        if (origin == null) origin = KitUtil.Live(Player?.viewCamera)?.transform;
        if (origin == null) origin = transform;
        var start = origin.position;
        var dir = origin.forward;
        ShotLog.Fired(start, dir, Magnification(), Animals());
        ShotLog.TakeStill();
        if (!Physics.Raycast(start, dir, out var hit, range, hitMask)) return;
        if (IsZone(hit.collider) && hit.collider.GetComponent<DamageManager>() is { } zone)
            ShotLog.Hit(hit.distance, ShotLog.ZoneName(zone.currentPart, hit.collider.gameObject.name));
        HandleHit(hit, dir, false);
        if (IsZone(hit.collider)) SecondRay(hit, dir);
    }

    /// <summary>
    /// The bullet goes through the animal it hit and on for the rest of its reach: the first zone of another
    /// enemy behind gets the hit rules as the shot's second ray. Anything else behind stops it.
    /// </summary>
    void SecondRay(in RaycastHit first, Vector3 dir)
    {
        var owner = first.collider.GetComponentInParent<Enemy>();
        float left = range - first.distance;
        if (left <= 0.01f) return;
        var from = first.point + dir * 0.01f;
        int n = Physics.RaycastNonAlloc(new Ray(from, dir), passHits, left, hitMask);
        for (int i = 0; i < n; i++)
        {
            var h = passHits[i];
            var other = h.collider.GetComponentInParent<Enemy>();
            if (other != null && other == owner) continue;
            if (IsZone(h.collider) && other != null) HandleHit(h, dir, true);
            break;
        }
    }

    /// <summary>How many times the scope enlarges the view now (1 without it).</summary>
    float Magnification()
    {
        var cam = KitUtil.Live(Player?.viewCamera);
        return cam == null ? 1f : ShotLog.Magnification(KitFactory.ViewFieldOfView, cam.fieldOfView);
    }

    /// <summary>Where the hunt's animals stand, at chest height, so a miss can say how far off it went.</summary>
    public static IEnumerable<Vector3> Animals()
    {
        var setUp = LevelManager.Instance;
        if (setUp == null) yield break;
        foreach (var list in new[] { setUp.AnimalSpwaned, setUp.ExtraAnimalSpwaned })
            foreach (var a in list)
                if (a != null && a.activeInHierarchy) yield return a.transform.position + new Vector3(0f, 0.8f, 0f);
    }

    static bool IsZone(Collider c) => c.CompareTag(DamageManager.HeadTag) || c.CompareTag(DamageManager.BodyTag);

    void HandleHit(in RaycastHit hit, Vector3 dir, bool secondRay)
    {
        var player = Player;
        var attacker = player != null ? player.transform : transform;
        var impact = HitRules.OnRayHit(hit, secondRay, attacker);
        if (impact == ImpactKind.None) return;
        // The kit's own handling of what it hit: loose props get pushed.
        var body = hit.rigidbody;
        if (body != null && !body.isKinematic) body.AddForceAtPosition(dir * damage * hitForcePerDamage, hit.point, ForceMode.Impulse);
        ImpactEffects.Spawn(impact, hit.point, hit.normal);
    }

    // ---- reload ----

    /// <summary>Starts a reload when the magazine is not full and there is reserve left.</summary>
    public void StartReload()
    {
        if (!initialised || reloading || ammo <= 0 || bulletsLeft >= bulletsPerClip || !isActiveAndEnabled) return;
        reloadRoutine = StartCoroutine(Reload());
    }

    IEnumerator Reload()
    {
        reloading = true;
        var controls = Controls;
        bool wasZoomed = controls != null && controls.zoomHold;
        controls?.ShowScope(false);
        PlaySound(reloadSound);
        Subtitles.Say("services.cue.reload");
        yield return new WaitForSeconds(reloadTime);
        int take = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        ammo -= take;
        bulletsLeft += take;
        reloading = false;
        reloadRoutine = null;
        PlaySound(boltSound);
        ReportAmmo();
        // Back to the zoom the player held when the reload began.
        Controls?.Zoom(wasZoomed);
    }

    /// <summary>Tells the holder that the rounds changed, so the HUD's read-out follows.</summary>
    public void ReportAmmo()
    {
        var holder = Holder;
        if (holder != null) holder.ReportAmmo();
    }

    // ---- effects ----

    void MuzzleEffects()
    {
        if (muzzleSmoke != null) muzzleSmoke.Emit(14);
        if (muzzleFlash == null || !isActiveAndEnabled) return;
        if (flashRoutine != null) StopCoroutine(flashRoutine);
        flashRoutine = StartCoroutine(Flash());
    }

    IEnumerator Flash()
    {
        muzzleFlash!.SetActive(true);
        muzzleFlash.transform.localRotation = MathX.FromEuler(0, 0, Rand.Range(0f, 360f));
        // At least two drawn frames, so a slow frame never swallows the flash.
        yield return null;
        yield return null;
        yield return new WaitForSecondsRealtime(0.03f);
        muzzleFlash.SetActive(false);
        flashRoutine = null;
    }

    /// <summary>Through the game's sound player when there is one, else on the rifle's own source.</summary>
    void PlaySound(string clipName)
    {
        var clip = GameSounds.Clip(clipName);
        if (clip == null) return;
        var sounds = SoundController.Instance;
        if (sounds != null && sounds.soundSource != null)
        {
            sounds.soundSource.PlayOneShot(clip);
            return;
        }
        if (audioSource == null)
        {
            audioSource = gameObject.AddComponent<AudioSource>();
            audioSource.playOnAwake = false;
        }
        audioSource.PlayOneShot(clip);
    }
}
