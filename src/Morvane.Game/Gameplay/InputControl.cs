using System.Collections;
using System.Globalization;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Combat input: the touch buttons stand in for the first-person kit's keys. Holds the kit's input flags,
/// decides whether a fire press shoots or launches the bullet camera, keeps the ammunition, grenade and
/// pick-up read-outs, and swaps the rifle model for the full-screen scope overlay. Lives on the player.
/// </summary>
public sealed class InputControl : Behaviour
{
    /// <summary>The kit fires while this is true.</summary>
    public bool fireHold;
    public bool reloadPress, crouchHold, usePress, useHold, selectNextPress, grenadeHold;
    /// <summary>The kit's zoom input: the player zooms in while it is true.</summary>
    public bool zoomHold;
    public float deadzone = 0.25f;

    public GameObject? ShootButton, BulletField, GrenadeButton, PickButton;
    public Text? BulletInfo;
    public Image? BulletFiller;
    public Text? GrenadeTxt, PickUpName;
    /// <summary>Auto-shoot mode: the shoot button is hidden.</summary>
    public bool AutoShoot;
    public Toggle? TogglerAutoShoot;
    /// <summary>The fire button is held (copied into <see cref="fireHold"/> each frame).</summary>
    public bool CanShoot;
    /// <summary>Firing is blocked while a civilian execution plays out.</summary>
    public bool isCanShootForSurviver;

    /// <summary>The rifle model of the current weapon, handed over by the weapon (<see cref="SetScope"/>).</summary>
    public GameObject? SniperScope;
    /// <summary>The full-screen scope overlay.</summary>
    public GameObject? canvasScope;
    /// <summary>One scope picture per scope kind; the current scope's is switched on.</summary>
    public Transform? scopeGroup;

    Vector2 tempPos;
    Coroutine? scopeChange;
    bool scopeShowPending;
    static readonly WaitForSeconds ScopeDelay = new(0.15f);

    static GameController Hub => GameController.Instance;

    protected override void Start()
    {
        Hub.inputContol = this;
        player = GetComponent<IPlayerBody>();
        weaponComponent = FindObjectOfType<IZoomWeapon>();
        WeaponOperateState(TogglerAutoShoot != null && TogglerAutoShoot.isOn);
        StartCoroutine(RefreshControlsSoon());
        if (PickButton != null && PickButton.transform is RectTransform pick) tempPos = pick.anchoredPosition;
        SelectScopePicture(StatsManager.Instance?.CurrentScopeId ?? 0);
    }

    // The kit's weapons pick their rifle on their own first frame; the controls follow half a second later.
    IEnumerator RefreshControlsSoon()
    {
        yield return new WaitForSeconds(0.5f);
        UpdateUIControlls();
    }

    protected override void Update()
    {
        bool ready = player != null && player.IsReady;
        AutoFire(ready);
        fireHold = ready && CanShoot;
    }

    /// <summary>Frames the auto-fire press is held, so the rifle and the bullet camera both see it.</summary>
    public const int AutoFireHoldFrames = 3;
    int autoFireHeld;
    bool autoFireReady = true;

    /// <summary>
    /// The auto-fire setting: the crosshair coming onto a zone of the tagged animal presses fire once, as the
    /// player's finger would; it fires again only after the crosshair has left the zone.
    /// </summary>
    void AutoFire(bool ready)
    {
        if (autoFireHeld > 0 && --autoFireHeld == 0) Shoot(false);
        var body = KitUtil.Live(Hub.playerBody);
        bool onTag = ready && body != null && body.IsOnZone && body.TaggedEnemy is { IsAlive: true };
        if (!Settings.autoFire || !Settings.Loaded || !onTag || Time.timeScale <= 0f)
        {
            if (!onTag) autoFireReady = true;
            return;
        }
        if (!autoFireReady || autoFireHeld > 0) return;
        autoFireReady = false;
        autoFireHeld = AutoFireHoldFrames;
        Shoot(true);
    }

    /// <summary>Switches on exactly the scope picture whose index is <paramref name="scopeId"/>.</summary>
    public void SelectScopePicture(int scopeId)
    {
        if (scopeGroup == null) return;
        for (int i = 0; i < scopeGroup.childCount; i++) scopeGroup.GetChild(i).gameObject.SetActive(i == scopeId);
    }

    // ---- fire ----

    /// <summary>Fire button pressed (true) or released (false).</summary>
    public void Shoot(bool value)
    {
        if (isCanShootForSurviver) return;
        if (GameSceneController.IsFirstPlay)
        {
            // A new player's first shot waits for a tagged target, so it is not spent on the empty view and
            // does not scare the game away; a drum or bottle under the crosshair, or an armed shot at a target
            // that takes no tag (a patrol), is an aimed shot as well.
            if (!GameSceneController.CanQuillShoot && KitUtil.Live(Hub.playerBody) is not ({ IsOnExplosive: true } or { IsActionCamera: true })) return;
            Fire(value);
            Prefs.SetInt(GameSceneController.FirstTimeKey, 1);
            return;
        }
        Fire(value);
    }

    void Fire(bool value)
    {
        if (!LaunchBulletCamera(value)) CanShoot = value;
    }

    public void StopFire() => CanShoot = AutoShoot;
    public void Reload(bool value) => reloadPress = value;
    public void Crouch(bool value) => crouchHold = value;

    public void PickWeapon(bool value)
    {
        usePress = value;
        useHold = value;
    }

    public void SwitchWeapon(bool value) => selectNextPress = value;
    public void SelectGrenade(bool value) => grenadeHold = value;

    /// <summary>Launches the bullet camera directly.</summary>
    public void ActionCam()
    {
        LaunchBulletCamera(true);
    }

    /// <summary>Auto-shoot on or off; the shoot button shows only when it is off.</summary>
    public void WeaponOperateState(bool value)
    {
        AutoShoot = value;
        if (ShootButton != null) ShootButton.SetActive(!value);
    }

    /// <summary>Input with a response curve: input × |input| × smoothed frame time × 60.</summary>
    public float AccelerateInput(float input) => input * 0.25f * (4f * MathF.Abs(input)) * Time.smoothDeltaTime * 60f;

    // ---- read-outs ----

    /// <summary>Ammunition changed: "rounds/reserve" and a bar filled to rounds ÷ reserve.</summary>
    public void setBulletInfo(int totalInClip, int remainingInMag)
    {
        if (BulletInfo != null) BulletInfo.text = remainingInMag.ToString(CultureInfo.InvariantCulture) + "/" + totalInClip.ToString(CultureInfo.InvariantCulture);
        if (BulletFiller != null) BulletFiller.fillAmount = totalInClip > 0 ? remainingInMag / (float)totalInClip : 0f;
        if (WeaponHolder != null) UpdateUIControlls();
    }

    /// <summary>Refreshes the shoot button, the ammunition field and the grenade controls.</summary>
    public void UpdateUIControlls()
    {
        int bombs = Prefs.GetInt(GameSceneController.GrenadeKey);
        var holder = WeaponHolder;
        if (bombs > 0 && holder is { HasGrenadeWeapon: true }) holder.Grenades = bombs;
        bool anyWeapon = holder != null && holder.HasWeapons;
        int weaponNumber = holder?.DrawnNumber ?? -1;
        if (!anyWeapon)
        {
            if (ShootButton != null) ShootButton.SetActive(false);
            if (BulletField != null) BulletField.SetActive(false);
        }
        else
        {
            // Auto-shoot keeps the button hidden; the refresh must not bring it back.
            if (ShootButton != null) ShootButton.SetActive(!AutoShoot);
            if (BulletField != null) BulletField.SetActive(weaponNumber != 3 && weaponNumber != 7);
        }
        bool grenadeOwned = holder is { HasGrenadeWeapon: true };
        int grenades = grenadeOwned ? holder!.Grenades : 0;
        if (!grenadeOwned)
        {
            if (GrenadeButton != null) GrenadeButton.SetActive(false);
            return;
        }
        bool scopeUp = canvasScope != null && canvasScope.activeSelf;
        if (GrenadeButton != null) GrenadeButton.SetActive(!scopeUp);
        if (ShootButton != null) ShootButton.SetActive(!AutoShoot);
        if (GrenadeTxt != null) GrenadeTxt.text = grenades.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows (or hides) the pick-up prompt with the item's name; it rises 100 units over 0.5 s and hides again.</summary>
    public void ShowPickUpButton(bool value, string data)
    {
        if (PickButton == null || PickButton.transform is not RectTransform rt) return;
        if (PickButton.activeSelf)
        {
            Tweens.Kill(rt);
            PickButton.SetActive(false);
            rt.anchoredPosition = tempPos;
        }
        PickButton.SetActive(value);
        if (PickUpName != null) PickUpName.text = data ?? "";
        rt.DoAnchorPos(tempPos + new Vector2(0f, 100f), 0.5f).SetEase(Ease.OutBack).SetTarget(rt)
            .OnComplete(() => { if (PickButton != null) PickButton.SetActive(false); });
    }

    // ---- zoom and scope ----

    /// <summary>The zoom button: holds the zoom input; a press also sets the slider's strongest zoom.</summary>
    public void Zoom(bool value)
    {
        zoomHold = value;
        if (!value) return;
        var setting = Hub.setZoomXValueInstance;
        var slider = Hub.GS_Controller?.fovSlider;
        if (setting != null && slider != null) slider.minValue = setting.zoomXValue;
    }

    /// <summary>
    /// The player entered (true) or left (false) the zoomed state: the overlay comes up 0.15 s after a show
    /// request and goes down one frame after a hide request, or a repeated show request.
    /// </summary>
    public void ShowScope(bool isActive)
    {
        if (SniperScope == null || canvasScope == null) return;
        bool shown = canvasScope.activeSelf;
        if (isActive && !shown)
        {
            if (scopeShowPending) return;
            if (scopeChange != null) StopCoroutine(scopeChange);
            scopeShowPending = true;
            scopeChange = StartCoroutine(ScopeOn());
        }
        else if (shown)
        {
            if (scopeChange != null) StopCoroutine(scopeChange);
            scopeShowPending = false;
            scopeChange = StartCoroutine(ScopeOff());
        }
        else if (scopeShowPending)
        {
            // Zoom released before the overlay came up: it must not come up on an unzoomed view.
            if (scopeChange != null) StopCoroutine(scopeChange);
            scopeChange = null;
            scopeShowPending = false;
        }
    }

    IEnumerator ScopeOn()
    {
        yield return ScopeDelay;
        scopeShowPending = false;
        scopeChange = null;
        if (canvasScope != null) canvasScope.SetActive(true);
        if (SniperScope != null) SniperScope.SetActive(false);
        if (GrenadeButton != null) GrenadeButton.SetActive(false);
        SwayOn();
    }

    IEnumerator ScopeOff()
    {
        yield return null;
        scopeChange = null;
        if (canvasScope != null) canvasScope.SetActive(false);
        if (SniperScope != null) SniperScope.SetActive(true);
        SwayOn();
    }

    static void SwayOn()
    {
        var sway = Hub.cameraHandler;
        if (sway != null) sway.isBobbing = true;
    }

    /// <summary>The weapon hands over its rifle model; the previous one is shown again.</summary>
    public void SetScope(GameObject? sniper)
    {
        if (SniperScope != null) SniperScope.SetActive(true);
        SniperScope = sniper;
    }

    public void GunActive()
    {
        if (SniperScope != null) SniperScope.SetActive(true);
    }

    /// <summary>Any weapon but number 5 takes the scope overlay down.</summary>
    public void ChangeWeapon(int index)
    {
        if (index != 5) ShowScope(false);
    }

    // ---- the first-person kit and the bullet camera, through their seams ----

    /// <summary>The kit's player on the same object, found on the first frame.</summary>
    public IPlayerBody? player;
    /// <summary>The scene's weapon, found on the first frame.</summary>
    public IZoomWeapon? weaponComponent;

    static IWeaponHolder? WeaponHolder => KitUtil.Live(Hub.P_Weapons);

    // A fire press on an armed target launches the bullet camera instead of firing the rifle.
    bool LaunchBulletCamera(bool value)
    {
        var shooter = player ?? KitUtil.Live(Hub.playerBody);
        IBulletCameraLauncher? launcher = KitUtil.Live(Hub.actCam);
        if (shooter == null || launcher == null || !shooter.IsActionCamera) return false;
        // The player may keep the bullet camera to clean kill shots, or play every hit in the ordinary view.
        if (value && !Comfort.BulletCameraFor(shooter.AimsAtVital)) return false;
        launcher.StartActionCamera = value;
        return true;
    }
}
