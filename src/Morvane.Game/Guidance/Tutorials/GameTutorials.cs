using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the hunt's tutorials on the HUD: the first-hunt hints (<see cref="HuntingTutorial"/>), zoom and fire
/// (<see cref="ZoomFireTutorial"/>), thermal vision (<see cref="ThermalTutorial"/>) and the target markers
/// (<see cref="IndicatorTutorial"/>). Each starts itself only on its own progress value.
/// </summary>
public static class GameTutorials
{
    /// <summary>The player's tutorial progress value ("TutorialID").</summary>
    public static int Progress
    {
        get => StatsManager.Instance?.TutorialID ?? Prefs.GetInt(StatsManager.TutorialIDKey);
        set
        {
            if (StatsManager.Instance is { } s) s.TutorialID = value;
            else Prefs.SetInt(StatsManager.TutorialIDKey, value);
        }
    }

    public static GameObject Build(GameSceneController gs, RectTransform hud)
    {
        // On the controller, not the HUD: the HUD goes down for the bullet camera, and the tutorials run on through it.
        var go = new GameObject("Tutorials", gs.transform);
        var hunting = go.AddComponent<HuntingTutorial>();
        hunting.aimArea = Find(hud, "AimArea");
        hunting.objective = Find(hud, "Objective");
        var zoomFire = go.AddComponent<ZoomFireTutorial>();
        zoomFire.gs = gs;
        zoomFire.zoomSlider = Find(hud, "ZoomSlider");
        zoomFire.aim = Find(hud, "Crosshair");
        var thermal = go.AddComponent<ThermalTutorial>();
        thermal.gs = gs;
        thermal.zoomSlider = zoomFire.zoomSlider;
        var indicator = go.AddComponent<IndicatorTutorial>();
        indicator.gs = gs;
        return go;
    }

    static GameObject? Find(Transform root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (t.gameObject.name == name) return t.gameObject;
        return null;
    }

    /// <summary>The mission has been handed to the player and the HUD is up.</summary>
    internal static bool HandedOver(GameSceneController? gs) =>
        GameController.Instance.isMissionStart && !GameController.Instance.isMissionEnd
        && gs != null && gs.UIHud != null && gs.UIHud.activeInHierarchy;

    internal static bool ZoomHeld => KitUtil.Live(GameController.Instance.inputContol) is { zoomHold: true };
}

/// <summary>
/// Base of the in-game tutorials: on the first frame it runs <see cref="Run"/> when <see cref="TutorialId"/> is
/// the player's progress value, and otherwise only logs that value. <see cref="Stage"/> names the step shown.
/// </summary>
public abstract class GameTutorial : Behaviour
{
    public GameSceneController? gs;
    public abstract int TutorialId { get; }
    /// <summary>The step shown ("" before the start, "done" at the end).</summary>
    public string Stage { get; protected set; } = "";
    public bool Running { get; private set; }

    protected override void Start()
    {
        int progress = GameTutorials.Progress;
        if (progress != TutorialId)
        {
            Log.Info("Tutorial ID :" + progress);
            return;
        }
        Running = true;
        StartCoroutine(Sequence());
    }

    IEnumerator Sequence()
    {
        var run = Run();
        while (run.MoveNext()) yield return run.Current;
        Finish();
    }

    protected void Finish()
    {
        if (!Running) return;
        Running = false;
        Stage = "done";
        TutorialHighlight.Clear();
    }

    protected override void OnDestroy()
    {
        if (Running) TutorialHighlight.Clear();
    }

    protected abstract IEnumerator Run();

    protected IEnumerator UntilHandedOver()
    {
        while (!GameTutorials.HandedOver(gs)) yield return null;
    }
}

/// <summary>
/// The first hunt's hints: step 0 points at the objective (the animal under the marker), step 1 (at the
/// hand-over) asks for a drag on the view, and 2 s after the first drag begins the hints end and hand on to
/// zooming and firing. Runs while the player has never taken a hunting shot.
/// </summary>
public sealed class HuntingTutorial : Behaviour
{
    public const float EndDelay = 2f;
    public static readonly string[] StepTerms = [TutorialStrings.Look, TutorialStrings.Drag];
    /// <summary>The size of the ring over the drag area's centre.</summary>
    public static readonly Vector2 DragFocus = new(180f, 180f);

    static readonly StaticSlot<HuntingTutorial?> instance = new();

    public GameObject? aimArea, objective;
    /// <summary>The step shown: 0 and 1 the hints, 2 over.</summary>
    public int mindex { get; private set; } = -1;
    bool ending;
    public bool Ending => ending;

    public static HuntingTutorial? Instance => SceneObject.IsAlive(instance.Value) ? instance.Value : null;
    /// <summary>The hints still have something to teach (zoom-and-fire waits for them): the drag has not begun yet.</summary>
    public static bool Active => Instance is { mindex: 0 or 1, Ending: false };

    protected override void Awake() => instance.Value = this;

    protected override void Start()
    {
        if (!GameSceneController.IsFirstPlay) { mindex = 2; return; }
        stepindex(0);
        StartCoroutine(MoveOnAtHandOver());
    }

    IEnumerator MoveOnAtHandOver()
    {
        var gs = GameController.Instance.GS_Controller;
        while (!GameTutorials.HandedOver(gs)) yield return null;
        if (mindex == 0) stepindex(1);
    }

    public void stepindex(int value)
    {
        mindex = value;
        switch (value)
        {
            case 0: TutorialHighlight.Point(objective, StepTerms[0], PromptSide.Below); break;
            case 1: TutorialHighlight.Point(aimArea, StoryHints.Term(StepTerms[1]), PromptSide.Below, focusSize: DragFocus); break;
            default: TutorialHighlight.Clear(aimArea); TutorialHighlight.Clear(objective); break;
        }
    }

    /// <summary>The aim area saw a drag begin: the drag step is learnt, the hints end a moment later.</summary>
    public static void OnAimDragBegin()
    {
        var t = Instance;
        if (t == null || t.ending || t.mindex != 1 || !GameSceneController.IsFirstPlay) return;
        t.ending = true;
        // Learnt: the ring leaves the view at once, so the next step's ring is the only one.
        TutorialHighlight.Clear(t.aimArea);
        t.StartCoroutine(t.WaitforEndTutorial());
    }

    IEnumerator WaitforEndTutorial()
    {
        yield return new WaitForSeconds(EndDelay);
        OnEndTutorial();
    }

    public void OnEndTutorial() => stepindex(2);
}

/// <summary>
/// Zoom and fire, on the first hunt: once the hints are over it highlights the zoom, then the crosshair until it
/// rests on the tagged animal, then the fire button, and ends with the first shot. The zoom prompt replaces the
/// first-play slider hint; while aiming and firing the first-play fire hint (<see cref="FireHint"/>) is the line
/// and the ring shows where, so one voice speaks at a time.
/// </summary>
public sealed class ZoomFireTutorial : GameTutorial
{
    public const int Id = 0;
    // The pause button stays: a newcomer must always be able to leave the hunt.
    public GameObject? zoomSlider, aim;

    public override int TutorialId => Id;

    protected override IEnumerator Run()
    {
        Stage = "wait";
        yield return UntilHandedOver();
        while (HuntingTutorial.Active) { QuietHints(); yield return null; }
        Stage = "zoom";
        TutorialHighlight.Point(zoomSlider, TutorialStrings.Zoom, PromptSide.Left);
        while (!GameTutorials.ZoomHeld) { QuietHints(); yield return null; }
        // Zoomed by the wheel or the right button rather than the slider: the fire hint and button come up all the same.
        gs?.fireText?.SetActive(true);
        gs?.fireBtn?.SetActive(true);
        while (!Fired())
        {
            QuietHints();
            var player = GameController.Instance.Player();
            bool onTarget = player != null && player.TaggedEnemy != null && player.IsActionCamera;
            string want = onTarget ? "fire" : "aim";
            if (want != Stage)
            {
                Stage = want;
                // The first-play fire hint over the button is the line: the ring only shows where.
                if (onTarget) TutorialHighlight.Point(gs?.fireBtn, null);
                else TutorialHighlight.Point(aim, null, focusSize: new Vector2(120f, 120f));
            }
            yield return null;
        }
    }

    static bool Fired() =>
        GameController.Instance.BulletCamera() is { firstBullet: true } || !GameSceneController.IsFirstPlay || GameController.Instance.isMissionEnd;

    void QuietHints()
    {
        if (gs?.sliderText is { activeSelf: true } s) s.SetActive(false);
    }
}

/// <summary>
/// Thermal vision, on its own progress value: unlocks the thermal button for good, asks for the zoom, then points
/// at the thermal button until the player switches it on.
/// </summary>
public sealed class ThermalTutorial : GameTutorial
{
    public const int Id = 1;
    public GameObject? zoomSlider;
    public override int TutorialId => Id;

    protected override IEnumerator Run()
    {
        Stage = "wait";
        yield return UntilHandedOver();
        Unlock();
        Stage = "zoom";
        TutorialHighlight.Point(zoomSlider, TutorialStrings.Zoom, PromptSide.Left);
        while (!GameTutorials.ZoomHeld) yield return null;
        Stage = "thermal";
        bool shown = false;
        void OnThermalShow(bool on) { if (on) shown = true; }
        GameController.Thermal += OnThermalShow;
        TutorialHighlight.Point(gs?.thermal, TutorialStrings.Thermal, PromptSide.Left);
        while (!shown) yield return null;
        GameController.Thermal -= OnThermalShow;
    }

    void Unlock()
    {
        if (StatsManager.Instance is { } s) s.Thermal = true;
        else Prefs.SetInt(StatsManager.ThermalKey, 1);
        gs?.thermal?.SetActive(true);
    }
}

/// <summary>
/// The target markers, on their own progress value: unlocks the indicator button for good and points at it, the
/// rest of the HUD blocked, until the player switches the markers on.
/// </summary>
public sealed class IndicatorTutorial : GameTutorial
{
    public const int Id = 2;
    public override int TutorialId => Id;

    protected override IEnumerator Run()
    {
        Stage = "wait";
        yield return UntilHandedOver();
        if (StatsManager.Instance is { } s) s.Indicator = true;
        else Prefs.SetInt(StatsManager.IndicatorKey, 1);
        gs?.indicator?.SetActive(true);
        Stage = "indicator";
        bool shown = false;
        void OnIndicatorShow(bool on) { if (on) shown = true; }
        GameController.Indicator += OnIndicatorShow;
        TutorialHighlight.Point(gs?.indicator, TutorialStrings.Indicator, PromptSide.Left, block: true);
        while (!shown) yield return null;
        GameController.Indicator -= OnIndicatorShow;
    }
}

/// <summary>Highlights its own object while it is shown (the first screen's START HUNT).</summary>
public sealed class TutorialPrompt : Behaviour
{
    public string term = TutorialStrings.StartHunt;
    public PromptSide side = PromptSide.Above;

    protected override void OnEnable() => TutorialHighlight.Point(gameObject, term, side);
    protected override void OnDisable() => TutorialHighlight.Clear(gameObject);
}
