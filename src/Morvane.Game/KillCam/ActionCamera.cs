using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Launches the bullet camera and ends it. A launch request (the fire button on an armed target) takes the
/// scene's bullet to the rifle's muzzle, shows it (the bullet flies by itself), hides the player's view and the
/// HUD; the bullet calls <see cref="ActionCameraEnd"/> after its impact, which gives the view back and completes
/// the mission. Registers in the hub as <c>GameController.actCam</c> on its first frame.
/// </summary>
public sealed class ActionCamera : Behaviour, IBulletCameraLauncher
{
    /// <summary>The bullet object: carries the <see cref="BulletTravel"/> and the bullet camera rig.</summary>
    public GameObject? Bullet;
    /// <summary>A camera inside the player's camera rig; its parent is the rig hidden during the flight.</summary>
    public GameObject? MainCamera;
    /// <summary>Muzzle particles made at launch.</summary>
    public GameObject? BulletParticles;
    public PlayerWeapons? playerweapons;
    /// <summary>Launch request, set by the fire button.</summary>
    public bool StartActionCamera { get; set; }
    public BulletTravel? bulletTravel;
    /// <summary>The HUD canvas hidden during the flight.</summary>
    public GameObject? CanvasObj;
    /// <summary>The scope overlay's canvas: it lies apart from the HUD canvas here, and would cover the flight.</summary>
    public GameObject? ScopeCanvasObj;
    public AudioClip? BulletFireSound;
    public AudioSource? ActionCamAudioSource;
    /// <summary>A bullet has been launched in this scene.</summary>
    public bool firstBullet;
    public float lastStepDistanceMini = 0.6f, lastStepDistanceMaxi = 1f;

    GameObject? bullet;
    bool isTimeScaleCheck;
    float FromDistanceTotal;
    float lastDistanceRemaingCheck;
    Coroutine? launching;

    static readonly WaitForSeconds SpawnDelay = new(0.0015f);
    static readonly WaitForSeconds ParticleDelay = new(0.1f);

    static GameController Hub => GameController.Instance;

    /// <summary>The current weapon's bullet spawn point.</summary>
    public Transform? BulletInstTransform
    {
        get
        {
            var weapon = Weapon;
            return weapon != null ? weapon.bulletSpawnPoint : null;
        }
    }

    /// <summary>The drawn rifle's model, the one the weapon hands to the combat input.</summary>
    public GameObject? ActionGun
    {
        get
        {
            var weapon = Weapon;
            return weapon != null ? weapon.rifleModel : null;
        }
    }

    /// <summary>A bullet is in flight (a launch request is ignored meanwhile).</summary>
    public bool IsFlying => bullet != null;
    public bool IsLaunchSettled => isTimeScaleCheck;
    /// <summary>Distance from the muzzle to the aimed point at launch.</summary>
    public float LaunchDistance => FromDistanceTotal;
    /// <summary>The final-step distance chosen at launch: the longer one for short shots.</summary>
    public float LastStepDistance => lastDistanceRemaingCheck;

    WeaponBehavior? Weapon
    {
        get
        {
            var holder = playerweapons != null ? playerweapons : Hub.Weapons();
            var w = holder != null ? holder.CurrentWeapon : null;
            return w != null ? w : Hub.DrawnWeapon();
        }
    }

    /// <summary>The player's camera rig: the parent of <see cref="MainCamera"/>.</summary>
    GameObject? Rig => MainCamera != null && MainCamera.transform.parent != null ? MainCamera.transform.parent.gameObject : MainCamera;

    protected override void Start() => Hub.actCam = this;

    protected override void Update()
    {
        if (StartActionCamera && bullet == null && Bullet != null) launching = StartCoroutine(Launch());
    }

    IEnumerator Launch()
    {
        var spawn = BulletInstTransform;
        var eye = MainCamera != null ? MainCamera.transform : null;
        var position = spawn != null ? spawn.position : eye != null ? eye.position : transform.position;
        var rotation = spawn != null ? spawn.rotation : eye != null ? eye.rotation : Quaternion.Identity;

        bullet = Bullet!;
        EventsManger.OnActionCameraStarted();
        // The shot as the player took it, before the bullet's own camera takes the view.
        var eyeCam = eye != null ? eye.GetComponent<Camera>() : null;
        var fired = ShotLog.Fired(position, Vector3.Transform(Vector3.UnitZ, rotation), eyeCam != null ? ShotLog.Magnification(KitFactory.ViewFieldOfView, eyeCam.fieldOfView) : 1f, WeaponBehavior.Animals());
        fired.BulletCamera = true;
        bullet.transform.position = position;
        bullet.SetActive(true);
        if (SoundControl.isSoundOn() && ActionCamAudioSource != null && BulletFireSound != null) ActionCamAudioSource.PlayOneShot(BulletFireSound);
        bulletTravel = bullet.GetComponent<BulletTravel>();
        var gun = ActionGun;
        if (gun != null) gun.SetActive(true);
        bullet.transform.rotation = rotation;
        var rig = Rig;
        if (rig != null) rig.SetActive(false);
        Hub.IsDemoCamera = true;
        if (CanvasObj != null) CanvasObj.SetActive(false);
        if (ScopeCanvasObj != null) ScopeCanvasObj.SetActive(false);
        yield return SpawnDelay;

        if (BulletParticles != null)
        {
            var puff = Instantiate(BulletParticles, position, rotation);
            puff.SetActive(true);
            Destroy(puff, 3f);
        }
        yield return ParticleDelay;

        isTimeScaleCheck = true;
        firstBullet = true;
        StartActionCamera = false;
        FromDistanceTotal = bulletTravel != null ? bulletTravel.fromDistance : 0f;
        lastDistanceRemaingCheck = FromDistanceTotal <= 40f ? lastStepDistanceMaxi : lastStepDistanceMini;
        launching = null;
    }

    /// <summary>
    /// The end of a flight: the player's view comes back at normal speed and the mission is complete. In a
    /// championship the zoom is reset and the HUD and rifle return for the next round; otherwise they stay
    /// hidden behind the end panel.
    /// </summary>
    public void ActionCameraEnd()
    {
        Log.Debug("i am here Ac");
        var gun = ActionGun;
        if (gun != null) gun.SetActive(false);
        var rig = Rig;
        if (rig != null) rig.SetActive(true);
        var hub = Hub;
        hub.IsDemoCamera = false;
        Time.timeScale = 1f;
        var hud = hub.GS_Controller;
        if (hud != null) hud.isLevelComplete = true;
        if (LevelManager.IsChampionship)
        {
            if (hud != null) hud.ZoomOff();
            var input = KitUtil.Live(hub.inputContol);
            if (input != null) input.ShowScope(false);
            if (ScopeCanvasObj != null) ScopeCanvasObj.SetActive(true);
            if (CanvasObj != null) CanvasObj.SetActive(true);
            if (gun != null) gun.SetActive(true);
            Log.Debug("i am here ");
        }
        Forget();
        EventsManger.OnActionCameraEnded();
    }

    /// <summary>
    /// A flight that cannot end in an impact (its zone went away or no longer counts as a target): the
    /// player's view, HUD and speed come back and nothing is completed.
    /// </summary>
    public void ActionCameraAbort()
    {
        var rig = Rig;
        if (rig != null) rig.SetActive(true);
        Hub.IsDemoCamera = false;
        Time.timeScale = 1f;
        if (ScopeCanvasObj != null) ScopeCanvasObj.SetActive(true);
        if (CanvasObj != null) CanvasObj.SetActive(true);
        Forget();
        EventsManger.OnActionCameraEnded();
    }

    void Forget()
    {
        if (launching != null) StopCoroutine(launching);
        launching = null;
        StartActionCamera = false;
        bullet = null;
        isTimeScaleCheck = false;
    }
}
