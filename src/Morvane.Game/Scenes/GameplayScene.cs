using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// What a level or animal provider gets while the "Gameplay" scene is built: the set-up, the HUD controller,
/// the player, the timer read-out, and the missions to add levels to.
/// </summary>
public sealed class GameplayBuild
{
    internal GameplayBuild(Scene scene, LevelManager setUp, GameSceneController hud, GameObject player, Text timerText, Missions[] missions)
    {
        Scene = scene;
        LevelManager = setUp;
        Hud = hud;
        Player = player;
        TimerText = timerText;
        Missions = missions;
    }

    public Scene Scene { get; }
    public LevelManager LevelManager { get; }
    public GameSceneController Hud { get; }
    /// <summary>The first-person player the levels place.</summary>
    public GameObject Player { get; }
    /// <summary>The HUD's countdown read-out; its parent is the timer panel.</summary>
    public Text TimerText { get; }
    /// <summary>Missions 0 to 3; each root starts hidden and is switched on when its mission is played.</summary>
    public Missions[] Missions { get; }
    /// <summary>Animal templates in card order (catalogue position), copied into <see cref="LevelManager.animals"/>.</summary>
    public List<GameObject> AnimalTemplates { get; } = [];

    /// <summary>
    /// Appends a hidden level to a mission and returns its runtime with the player and the timer read-out
    /// already set; the provider fills in the rest (points, limits, kill target, enemies).
    /// </summary>
    public LevelContol AddLevel(int mission, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(mission);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(mission, Missions.Length);
        var entry = Missions[mission];
        var go = new GameObject(name, entry.currentMission!.transform);
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        level.player = Player;
        level.playerPostion = go.transform;
        level.timerText = TimerText;
        entry.Level = [.. entry.Level, go];
        return level;
    }
}

/// <summary>
/// The "Gameplay" scene (build index 2): the hub registrations, the mission set-up with its missions and
/// animal templates, the first-person player, and the HUD. Levels and animal templates come from providers
/// registered per world; the environment scene of the current map is added when it is not loaded yet.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = "Gameplay";
    public const int BuildIndex = 2;
    /// <summary>Environment scenes start here: map id 0 is build index 3.</summary>
    public const int FirstEnvironmentIndex = 3;
    public const int MissionCount = 4;

    static readonly StaticSlot<List<Action<GameplayBuild>>> levelProviders = new(() => []);
    static readonly StaticSlot<List<Action<GameplayBuild>>> animalProviders = new(() => []);

    /// <summary>Builders of the missions' levels, run in order each time the scene is built (this world's list).</summary>
    public static List<Action<GameplayBuild>> LevelProviders => levelProviders.Value;

    /// <summary>Builders of the animal templates, run before the levels (this world's list).</summary>
    public static List<Action<GameplayBuild>> AnimalProviders => animalProviders.Value;

    public static void Register(World world) => world.Scenes.Register(SceneName, BuildIndex, Build);

    static void Build(Scene scene)
    {
        EnsureServices();
        GameController.Instantiate();

        var controller = new GameObject("GameSceneController");
        var gs = controller.AddComponent<GameSceneController>();

        var setUpObject = new GameObject("LevelManager");
        var setUp = setUpObject.AddComponent<LevelManager>();
        var endAnimal = new GameObject("EndAnimal", setUpObject.transform);
        endAnimal.transform.localPosition = new Vector3(0f, 0f, 6f);
        setUp.endAnimal = endAnimal.transform;

        var rig = KitFactory.CreatePlayerRig();
        var input = rig.Root.AddComponent<InputControl>();
        var sway = rig.ViewCamera.gameObject.AddComponent<CameraHandler>();
        // Small inputs: a breathing drift of a few centimetres, enough to feel alive at scope zoom.
        sway.horizontal = 0.02f;
        sway.vertical = 0.01f;
        setUp.MainCamera = rig.ViewCamera.transform;
        gs.comandoMain = rig.Root.transform;

        var hud = HudBuilder.Build(gs, input);

        var missionsRoot = new GameObject("Missions");
        var missions = new Missions[MissionCount];
        var catalogue = XmlInventory.Instance;
        for (int m = 0; m < MissionCount; m++)
        {
            string title = catalogue != null && m < catalogue.game.Missions.Count ? catalogue.game.Missions[m].Name : "Mission " + m;
            var root = new GameObject("Mission" + m, missionsRoot.transform);
            root.SetActive(false);
            missions[m] = new Missions { Name = title, currentMission = root };
        }

        var build = new GameplayBuild(scene, setUp, gs, rig.Root, hud.TimerText, missions);
        foreach (var provider in AnimalProviders.ToArray()) provider(build);
        foreach (var provider in LevelProviders.ToArray()) provider(build);
        MissionFlowScene.Build(build);
        setUp.animals = [.. build.AnimalTemplates];
        setUp.mission = missions;

        AddEnvironment();
    }

    /// <summary>The persistent services a mission reads, for a "Gameplay" started on its own (tools, tests, --scene).</summary>
    static void EnsureServices()
    {
        if (StatsManager.Instance == null) new GameObject("StatsManager").AddComponent<StatsManager>();
        if (PlayerProfileManager.instance == null) new GameObject("PlayerProfileManager").AddComponent<PlayerProfileManager>();
        if (XmlInventory.Instance == null && XmlInventory.LoadFailure == null) new GameObject("XmlInventory").AddComponent<XmlInventory>();
        if (SoundController.Instance == null) SoundController.Create();
    }

    static void AddEnvironment()
    {
        int index = FirstEnvironmentIndex + (StatsManager.Instance?.MapID ?? 0);
        var scenes = World.Current.Scenes;
        if (scenes.GetSceneByBuildIndex(index) != null) return;
        try
        {
            scenes.LoadScene(index, LoadSceneMode.Additive);
        }
        catch (ArgumentException)
        {
            Log.Debug($"Gameplay: no environment scene at build index {index}; the mission plays without one.");
        }
    }
}
