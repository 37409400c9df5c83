using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The briefing of a mission: a camera fly-over from the level's start pose through its camera stops and back
/// into the player's eyes, ending with the HUD shown and the mission started; the briefing dialog with its
/// typewriter message; the briefing box with a play button (moving levels); and the quick start of a
/// championship match.
/// </summary>
public sealed class ObjectiveController : Behaviour
{
    /// <summary>The fly-over's data record: start pose, camera stops in order, the staged scene, the wait at the end.</summary>
    [Serializable]
    public sealed class Data
    {
        public Transform? Start;
        public List<Transform> Target = [];
        public GameObject? Demo;
        public float WaitTime = 1f;
    }

    static readonly StaticSlot<ObjectiveController?> instance = new();

    public static ObjectiveController? Instance
    {
        get { var i = instance.Value; return i is not null && !i.IsDestroyed ? i : null; }
        private set => instance.Value = value;
    }

    /// <summary>The player's view camera.</summary>
    public GameObject? fpsCamera;
    /// <summary>The fly-over camera.</summary>
    public GameObject? myCamera;
    /// <summary>Screen effect shown during the fly-over.</summary>
    public GameObject? ImageEffect;
    /// <summary>Black cover, hidden when the fly-over or a championship starts.</summary>
    public GameObject? blackScreen;
    /// <summary>Fly-over progress rate as a function of progress (0 to 1).</summary>
    public AnimationCurve TargetSpeed = new(new Keyframe(0f, 0.35f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 0.35f));
    /// <summary>Kept with the controller; the return flight also uses <see cref="TargetSpeed"/>.</summary>
    public AnimationCurve EndSpeed = AnimationCurve.Linear(0f, 0.5f, 1f, 0.5f);
    public GameObject? dialogBox;
    public Text? dialogBoxTitle;
    public AutoTyping? dialogBoxTyping;
    public GameObject? blackOpsBox;
    public Button? bOpsPlayButton;
    public Text? bOpsTitleText, bOpsMessageText;
    public Transform? bOpsIcons;

    Vector3 startPosition, endPosition;
    Quaternion startRotation = Quaternion.Identity, endRotation = Quaternion.Identity;
    float cameraWaitTime;
    float tempTime;
    int currentTargetID;
    Data? myData;
    bool isExtraDemoEnd;
    bool faded;

    static readonly WaitForSeconds LegPause = new(1f);
    static readonly WaitForSeconds HandOverPause = new(0.2f);

    static GameController Hub => GameController.Instance;

    /// <summary>Index of the next camera stop (never reset: the fly-over runs once per scene).</summary>
    public int CurrentTargetID => currentTargetID;
    /// <summary>Progress of the current leg, 0 to 1.</summary>
    public float LegProgress => tempTime;
    public bool IsFlying { get; private set; }
    public bool IsReturning { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) Instance = null;
    }

    protected override void Update()
    {
        // Control handed over some other way (the HUD is up): the cover must not stay over the game.
        if (blackScreen == null || !blackScreen.activeSelf) return;
        var hud = KitUtil.Live(Hub.GS_Controller);
        if (Hub.isMissionStart || (hud != null && hud.UIHud != null && hud.UIHud.activeSelf)) blackScreen.SetActive(false);
    }

    /// <summary>
    /// The mission set-up's hand-over, 0.1 s after the level was switched on: a championship starts at once;
    /// a moving level shows the briefing box; a level with a fly-over flies it with the objective typed in the
    /// dialog; any other level starts as a fly-over ends. False when there is no controller in the scene.
    /// </summary>
    public static bool HandOver(LevelContol? level, bool championship)
    {
        var oc = Instance;
        if (oc == null || !oc.isActiveAndEnabled) return false;
        if (championship)
        {
            oc.Championship();
            return true;
        }
        oc.Brief(level);
        return true;
    }

    void Brief(LevelContol? level)
    {
        var record = XmlInventory.Instance?.getCurrentLevel;
        string title = record != null && record.Name.Length > 0 ? ContentText.LevelName(record).ToUpperInvariant() : ContentText.Get("truth.hud.briefing", "MISSION BRIEFING");
        string message = record == null ? "" : ContentText.LevelMessage(record);
        if (level != null && level.playerMovement)
        {
            if (blackScreen != null) blackScreen.SetActive(false);
            Hub.IsDemoCamera = false;
            if (bOpsTitleText != null) bOpsTitleText.text = title;
            if (bOpsMessageText != null) bOpsMessageText.text = message;
            if (blackOpsBox != null) blackOpsBox.SetActive(true);
            else OnPlayBlackOps();
            return;
        }
        if (level != null && (level.ObjectiveStart != null || level.IsExtraCamera))
        {
            SetDialogBox(title, message);
            DialogBox(true);
            Show(new Data
            {
                Start = level.ObjectiveStart,
                Target = level.ObjectiveTargets ?? [],
                Demo = level.ObjectiveDemo,
                WaitTime = level.DemoWaitTime > 0f ? level.DemoWaitTime : 1f,
            });
            return;
        }
        // Nothing to fly over: start the way the fly-over ends.
        if (blackScreen != null) blackScreen.SetActive(false);
        StartCoroutine(HandOverSequence());
    }

    /// <summary>Starts the fly-over from the record's start pose; plays the notification sound.</summary>
    public void Show(Data data)
    {
        ArgumentNullException.ThrowIfNull(data);
        myData = data;
        var start = data.Start;
        startPosition = start != null ? start.position : myCamera != null ? myCamera.transform.position : Vector3.Zero;
        startRotation = start != null ? start.rotation : myCamera != null ? myCamera.transform.rotation : Quaternion.Identity;
        cameraWaitTime = data.WaitTime;
        if (myCamera != null) myCamera.transform.SetPositionAndRotation(startPosition, startRotation);
        StartCoroutine(FlyOver());
        SoundController.Instance?.PlaySound(SoundType.Notification);
    }

    /// <summary>A level's own scripted camera has finished (the helicopter ride calls it).</summary>
    public void DisableDemo() => isExtraDemoEnd = true;

    IEnumerator FlyOver()
    {
        IsFlying = true;
        var hub = Hub;
        hub.IsDemoCamera = true;
        if (fpsCamera != null) fpsCamera.SetActive(false);
        if (blackScreen != null) blackScreen.SetActive(false);
        if (ImageEffect != null) ImageEffect.SetActive(true);

        var level = KitUtil.Live(hub.levelControl);
        if (level != null && level.IsExtraCamera)
        {
            if (myCamera != null) myCamera.SetActive(false);
            yield return new WaitForSeconds(Comfort.FlyOverSeconds(cameraWaitTime));
            yield return new WaitUntil(() => isExtraDemoEnd);
            if (ImageEffect != null) ImageEffect.SetActive(false);
        }
        else
        {
            if (myCamera != null) myCamera.SetActive(true);
            var stops = myData?.Target ?? [];
            while (currentTargetID < stops.Count)
            {
                yield return LegPause;
                var stop = stops[currentTargetID];
                if (stop == null) { currentTargetID += 1; continue; }
                endPosition = stop.position;
                endRotation = stop.rotation;
                yield return Leg(false);
                startPosition = endPosition;
                startRotation = endRotation;
                currentTargetID += 1;
            }
            yield return new WaitForSeconds(Comfort.FlyOverSeconds(cameraWaitTime));

            // Back into the player's eyes, fading as the camera arrives.
            if (ImageEffect != null) ImageEffect.SetActive(false);
            IsReturning = true;
            var eye = fpsCamera != null ? fpsCamera.transform : null;
            startPosition = endPosition = myCamera != null ? myCamera.transform.position : startPosition;
            if (eye != null) endPosition = eye.position + eye.forward;
            startRotation = myCamera != null ? myCamera.transform.rotation : startRotation;
            // The eye's world rotation: its local one is relative to the head and would turn the view away.
            endRotation = eye != null ? eye.rotation : startRotation;
            faded = false;
            yield return Leg(true);
            IsReturning = false;
        }
        yield return HandOverSequence();
    }

    IEnumerator Leg(bool returning)
    {
        tempTime = 0f;
        while (tempTime <= 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            float rate = TargetSpeed.Evaluate(tempTime);
            // A curve that stalls at zero would hold the camera for ever.
            if (!(rate > 0.01f)) rate = 0.01f;
            // The calm camera flies the same route in a third of the time.
            tempTime += Time.deltaTime * rate * (Comfort.CalmCamera ? 3f : 1f);
            float k = Math.Clamp(tempTime, 0f, 1f);
            if (myCamera != null)
                myCamera.transform.SetPositionAndRotation(Vector3.Lerp(startPosition, endPosition, k), Quaternion.Slerp(startRotation, endRotation, k));
            if (returning && !faded && tempTime > 0.8f)
            {
                faded = true;
                ScreenFader.Instance?.Fade(true);
            }
        }
    }

    IEnumerator HandOverSequence()
    {
        var hub = Hub;
        hub.IsDemoCamera = false;
        if (myCamera != null) myCamera.SetActive(false);
        if (fpsCamera != null) fpsCamera.SetActive(true);
        IsFlying = false;
        yield return HandOverPause;

        DialogBox(false);
        var hud = KitUtil.Live(hub.GS_Controller);
        if (hud != null && hud.UIHud != null) hud.UIHud.SetActive(true);
        var level = KitUtil.Live(hub.levelControl);
        if (level != null && level.TargetObject != null && level.ObjectiveDemo != null && level.TargetObject.name != level.ObjectiveDemo.name)
        {
            level.ObjectiveDemo.SetActive(false);
            level.TargetObject.SetActive(true);
        }
        hub.isMissionStart = true;
        yield return null;
        StopAllCoroutines();
    }

    /// <summary>The briefing box's play button: the HUD comes up, the player moves on to the first point and the mission starts.</summary>
    public void OnPlayBlackOps()
    {
        if (blackOpsBox != null) blackOpsBox.SetActive(false);
        ShowHud();
        MoveOn();
        Hub.isMissionStart = true;
    }

    /// <summary>The same as the play button, for scripted levels; prints "Exit".</summary>
    public void PlayerMovement(string title, string msg)
    {
        _ = title;
        _ = msg;
        if (blackOpsBox != null) blackOpsBox.SetActive(false);
        ShowHud();
        MoveOn();
        Hub.isMissionStart = true;
        Log.Debug("Exit");
    }

    static void ShowHud()
    {
        var hud = KitUtil.Live(Hub.GS_Controller);
        if (hud != null && hud.UIHud != null) hud.UIHud.SetActive(true);
    }

    static void MoveOn()
    {
        var body = Hub.Player();
        if (body != null) body.MoveOn();
    }

    /// <summary>Writes the dialog's title and its typewriter message.</summary>
    public void SetDialogBox(string title, string msg)
    {
        if (dialogBoxTitle != null) dialogBoxTitle.text = title ?? "";
        if (dialogBoxTyping != null) dialogBoxTyping.Type(msg ?? "");
    }

    public void DialogBox(bool value)
    {
        if (dialogBox != null) dialogBox.SetActive(value);
    }

    /// <summary>A championship match starts at once: HUD shown, the player's camera back, cover off.</summary>
    public void Championship()
    {
        var hub = Hub;
        var hud = KitUtil.Live(hub.GS_Controller);
        if (hud != null && hud.UIHud != null) hud.UIHud.SetActive(true);
        hub.IsDemoCamera = false;
        if (blackScreen != null) blackScreen.SetActive(false);
    }
}
