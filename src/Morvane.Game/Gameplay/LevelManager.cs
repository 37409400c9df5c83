using System.Collections;
using System.Globalization;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The mission set-up of the "Gameplay" scene: on its first frame it reads the chosen mission and level,
/// switches that level on, starts the music and the start event and, in a championship, the match; then it
/// hands control to the player.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>Preference key of the chosen card's catalogue position, which picks the animal template.</summary>
    public const string SelectedAnimalKey = "Animal";

    /// <summary>Where a killed animal's end-of-hunt display is placed.</summary>
    public Transform? endAnimal;
    public Transform? MainCamera;
    public bool istestMood;
    public int TestMission, testLevel;
    public Missions[] mission = [];
    /// <summary>Animal templates, indexed by the chosen card's catalogue position.</summary>
    public GameObject[] animals = [];
    public List<GameObject> AnimalSpwaned = [];
    public List<GameObject> ExtraAnimalSpwaned = [];
    public GameObject[] Guns = [];
    /// <summary>Set to the level's player object by the level's first frame.</summary>
    public Transform? playerPositionMain;
    /// <summary>The in-game panel shown by <see cref="WaitForUIPanel"/>.</summary>
    public GameObject? ingameUI;

    static readonly StaticSlot<int> gunSlot = new();
    static readonly StaticSlot<int> levelSlot = new();
    static readonly StaticSlot<int> missionSlot = new();
    static readonly StaticSlot<LevelManager?> cached = new();

    LevelContol? currentLevel;

    /// <summary>Written by the older main menu.</summary>
    public static int selectedGun { get => gunSlot.Value; set => gunSlot.Value = value; }
    /// <summary>The level being played (copied from the player statistics on the first frame).</summary>
    public static int SelectedLevel { get => levelSlot.Value; set => levelSlot.Value = value; }
    /// <summary>The mission being played.</summary>
    public static int selectedMission { get => missionSlot.Value; set => missionSlot.Value = value; }

    /// <summary>The scene's set-up, looked up when the cached one is missing or gone.</summary>
    public static LevelManager? Instance
    {
        get
        {
            var c = cached.Value;
            if (c is null || c.IsDestroyed)
            {
                c = FindObjectOfType<LevelManager>();
                cached.Value = c;
            }
            return c;
        }
    }

    /// <summary>Championship play is mission 3 of the player statistics.</summary>
    public static bool IsChampionship => Prefs.GetInt(StatsManager.CurrentMissionNoKey) == StatsManager.ChampionshipMission;

    /// <summary>Catalogue position of the card chosen for the hunt.</summary>
    public static int SelectedAnimal => Prefs.GetInt(SelectedAnimalKey);

    /// <summary>The level this set-up switched on, if any.</summary>
    public LevelContol? CurrentLevel => currentLevel;

    protected override void Awake()
    {
        cached.Value = this;
        GameController.Instance.L_Manager = this;
    }

    protected override void Start()
    {
        var stats = StatsManager.Instance;
        testLevel = stats != null ? stats.CurrentLevelNo : 0;
        TestMission = stats != null ? stats.CurrentMissionNo : Prefs.GetInt(StatsManager.CurrentMissionNoKey);
        SelectedLevel = testLevel;
        selectedMission = TestMission;

        StartCoroutine(LevelInitialization());

        AdsManager.Instance?.SetEvent("LV_" + selectedMission.ToString(CultureInfo.InvariantCulture)
            + SelectedLevel.ToString(CultureInfo.InvariantCulture) + "_Start");
        SoundController.Instance?.PlayMusic(SoundType.GamePlay);
        if (IsChampionship) FindObjectOfType<IChampionshipMatch>()?.OnStart();
    }

    IEnumerator LevelInitialization()
    {
        bool championship = IsChampionship;
        currentLevel = null;
        for (int m = 0; m < mission.Length; m++)
        {
            if (m != selectedMission || mission[m] == null) continue;
            var entry = mission[m];
            if (entry.currentMission != null) entry.currentMission.SetActive(true);
            for (int l = 0; l < entry.Level.Length; l++)
            {
                var levelObject = entry.Level[l];
                if (l != SelectedLevel || levelObject == null) continue;
                currentLevel = levelObject.GetComponent<LevelContol>();
                levelObject.SetActive(true);
                if (championship) continue;
                if (currentLevel != null)
                {
                    if (currentLevel.TargetObject != null) currentLevel.TargetObject.SetActive(false);
                    if (currentLevel.ObjectiveDemo != null) currentLevel.ObjectiveDemo.SetActive(true);
                }
                Log.Debug("Level   " + levelObject.name);
            }
        }
        if (currentLevel == null)
            Log.Warning($"No level to play for mission {selectedMission} level {SelectedLevel}: the scene has none at those numbers.");

        yield return new WaitForSeconds(0.1f);
        HandOverToPlayer(championship);
    }

    /// <summary>
    /// Gives the player control through the scene's briefing (fly-over, briefing box or championship start).
    /// A scene without an objective controller starts at once the same way: a championship as
    /// ObjectiveController.Championship() does, a story level as the fly-over ends (HUD shown, real targets
    /// out, mission started) and a moving level walks to its first point as the briefing box's play button does.
    /// </summary>
    void HandOverToPlayer(bool championship)
    {
        if (ObjectiveController.HandOver(currentLevel, championship)) return;
        var hub = GameController.Instance;
        hub.IsDemoCamera = false;
        var hud = hub.GS_Controller;
        if (hud != null && hud.UIHud != null) hud.UIHud.SetActive(true);
        if (championship) return;
        var level = currentLevel;
        if (level != null && level.TargetObject != null && level.ObjectiveDemo != null && level.TargetObject.name != level.ObjectiveDemo.name)
        {
            level.ObjectiveDemo.SetActive(false);
            level.TargetObject.SetActive(true);
        }
        hub.isMissionStart = true;
        if (level != null && level.playerMovement) MovePlayerOn();
    }

    static void MovePlayerOn() => KitUtil.Live(GameController.Instance.playerBody)?.MoveOn();

    /// <summary>Started by the hunting card screen: shows the in-game panel once the hunt begins.</summary>
    public IEnumerator WaitForUIPanel()
    {
        yield return new WaitForSeconds(0.1f);
        if (ingameUI != null) ingameUI.SetActive(true);
    }
}
