using System.Collections;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The main menu's tutorial: a fixed list of taps for the player's progress value. It blocks the rest of the
/// screen, points at one button at a time and moves on 0.5 s after that button is pressed. Buttons are found by
/// the handler they are bound to, so a reworked screen keeps its tutorial.
/// </summary>
public sealed class MainMenuTutorial : Behaviour, IHuntHold
{
    public const string TestMissionKey = "TestMission";
    public const int TestMissionDefault = 2;
    /// <summary>The progress value once the tutorials are over.</summary>
    public const int FinishedId = 100;
    public const float StepDelay = 0.5f;
    /// <summary>How often a step looks for its button while the page is not up yet.</summary>
    public const float PollSeconds = 0.1f;

    public sealed class Step
    {
        /// <summary>Handler of the button to press.</summary>
        public string button = "";
        /// <summary>Handler of an optional second button that also advances the step.</summary>
        public string? freeRewardButton;
        /// <summary>The prompt's term.</summary>
        public string hint = "";
        /// <summary>The button sits in the top bar (the prompt goes below it).</summary>
        public bool IsTop;
        /// <summary>Hidden while the step is shown, shown again afterwards.</summary>
        public GameObject? disableObject;
    }

    public sealed class Level
    {
        public string Name = "";
        public int TutorialID;
        public int RequiredPrice;
        public List<Step> steps = [];
    }

    public List<Level> levels = DefaultLevels();
    /// <summary>The tutorial the scriptless branch moved the test-mission counter to.</summary>
    public int iD;

    Level? level;
    Step? current;
    int stepIndex;
    readonly List<TutorialTap> triggers = [];
    Coroutine? pending;

    public Level? Script => level;
    public int StepIndex => stepIndex;
    public Step? Current => current;
    /// <summary>A script is being shown.</summary>
    public bool Running => level != null && current != null;

    public static int testMissionId
    {
        get => Prefs.GetInt(TestMissionKey, TestMissionDefault);
        set => Prefs.SetInt(TestMissionKey, value);
    }

    /// <summary>The menu's scripts: after the first and the second hunt, the way to the next one (HUNT, then HUNT on the card screen).</summary>
    public static List<Level> DefaultLevels()
    {
        var list = new List<Level>();
        for (int id = ThermalTutorial.Id; id <= IndicatorTutorial.Id; id++)
            list.Add(new Level
            {
                Name = "next hunt " + id,
                TutorialID = id,
                steps =
                [
                    new Step { button = nameof(MainMenuController.OnMissionClick), hint = TutorialStrings.MenuHunt },
                    new Step { button = "OnPlay2", hint = TutorialStrings.MenuPlay },
                ],
            });
        return list;
    }

    /// <summary>A script belongs to the player's progress value.</summary>
    public bool HasScript => levels.Exists(l => l.TutorialID == GameTutorials.Progress);

    /// <summary>The progress values at which HUNT keeps the player on the main page.</summary>
    public static readonly int[] HuntHeldAt = [10, 13];

    /// <summary>
    /// HUNT stays on the main page at the held steps, but only while a script leads them: with none, the hold
    /// would lock a player out of hunting after ten won hunts.
    /// </summary>
    public bool HoldsHunt => Array.IndexOf(HuntHeldAt, GameTutorials.Progress) >= 0 && HasScript;

    MainMenuController? holding;

    protected override void OnEnable()
    {
        holding = GetComponentInParent<MainMenuController>();
        holding?.HoldHunt(this);
    }

    protected override void OnDisable()
    {
        if (holding != null) holding.ReleaseHunt(this);
        holding = null;
    }

    // The menu opens on its script; the scriptless branch is for the menu flows that call OnStart themselves,
    // so a value the menu holds on (a step of another flow) is not overwritten by a plain visit.
    protected override void Start()
    {
        if (HasScript) OnStart();
    }

    /// <summary>Chooses and starts the script for the player's progress value.</summary>
    public void OnStart()
    {
        stepIndex = 0;
        current = null;
        int progress = GameTutorials.Progress;
        level = null;
        // The later of two scripts for one value wins.
        foreach (var l in levels) if (l.TutorialID == progress) level = l;
        if (level != null)
        {
            pending = StartCoroutine(After(StepDelay));
            var stats = StatsManager.Instance;
            int cash = stats?.Cash ?? Prefs.GetInt(StatsManager.CashKey);
            if (cash < level.RequiredPrice)
            {
                if (stats != null) stats.Cash = level.RequiredPrice;
                else Prefs.SetInt(StatsManager.CashKey, level.RequiredPrice);
            }
            return;
        }
        // No script: the tutorials are over. A returning player keeps the mission they play; only the counter turns.
        if (progress >= FinishedId) return;
        GameTutorials.Progress = FinishedId;
        testMissionId += 1;
        iD = testMissionId;
    }

    IEnumerator After(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        pending = null;
        OnStep();
    }

    /// <summary>Shows step <see cref="StepIndex"/> of the script, or ends it past the last step.</summary>
    public void OnStep()
    {
        current?.disableObject?.SetActive(true);
        current = level != null && stepIndex < level.steps.Count ? level.steps[stepIndex] : null;
        if (current == null)
        {
            DropTriggers();
            TutorialHighlight.Clear();
            return;
        }
        pending = StartCoroutine(ShowWhenVisible(current));
    }

    IEnumerator ShowWhenVisible(Step step)
    {
        // The page holding the button may still be sliding in.
        GameObject? button;
        while ((button = Visible(step.button)) == null) yield return new WaitForSecondsRealtime(PollSeconds);
        pending = null;
        if (current != step) yield break;
        TutorialHighlight.Point(button, step.hint, step.IsTop ? PromptSide.Below : PromptSide.Above, block: true);
        AddEvent(button, free: false);
        step.disableObject?.SetActive(false);
        if (step.freeRewardButton != null && Visible(step.freeRewardButton) is { } free) AddEvent(free, free: true);
    }

    static GameObject? Visible(string handler)
    {
        foreach (var go in UiQuery.FindAllByHandler(handler))
            if (UiQuery.IsVisible(go)) return go;
        return null;
    }

    /// <summary>Makes a press on <paramref name="btn"/> advance the script; a free-reward button keeps the step button's trigger.</summary>
    public void AddEvent(GameObject btn, bool free)
    {
        if (!free) DropTriggers();
        var tap = btn.AddComponent<TutorialTap>();
        tap.pressed = OnNextAction;
        triggers.Add(tap);
    }

    void DropTriggers()
    {
        foreach (var t in triggers) if (SceneObject.IsAlive(t)) Destroy(t);
        triggers.Clear();
    }

    public void OnNextAction()
    {
        Log.Info("I am here");
        stepIndex += 1;
        TutorialHighlight.Clear();
        if (pending != null) StopCoroutine(pending);
        pending = StartCoroutine(After(StepDelay));
    }

    protected override void OnDestroy()
    {
        DropTriggers();
        if (Running) TutorialHighlight.Clear();
    }
}

/// <summary>Calls back on every press of its object (the main-menu tutorial's trigger on the highlighted button).</summary>
public sealed class TutorialTap : Behaviour, IPointerDownHandler
{
    public Action? pressed;
    public void OnPointerDown(PointerEventData e) => pressed?.Invoke();
}
