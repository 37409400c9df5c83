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
/// What fills every "Gameplay" build: the animal template builders (run first) and the level builders, in
/// order. One per world, a world service filled at boot (<see cref="GameBoot.Install"/>, <see cref="HuntLevels.Install"/>).
/// </summary>
public sealed class GameplayContent
{
    public List<Action<GameplayBuild>> Animals { get; } = [];
    public List<Action<GameplayBuild>> Levels { get; } = [];

    /// <summary>The world's content, made empty on first need.</summary>
    public static GameplayContent Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = world.Services.Get<GameplayContent>();
        if (content != null) return content;
        content = new GameplayContent();
        world.Services.Set(content);
        return content;
    }

    /// <summary>Adds a builder once (a second install changes nothing).</summary>
    public void AddOnce(List<Action<GameplayBuild>> list, Action<GameplayBuild> provider)
    {
        if (!list.Contains(provider)) list.Add(provider);
    }
}

/// <summary>
/// The "Gameplay" scene (build index 2): the hub registrations, the mission set-up with its missions and
/// animal templates, the first-person player, and the HUD. Levels and animal templates come from the world's
/// <see cref="GameplayContent"/>; the hunt played is <see cref="HuntStart.ForBuild"/>, and its ground's
/// environment scene is added when it is not loaded yet.
/// </summary>
public static class GameplayScene
{
    public const string SceneName = "Gameplay";
    public const int BuildIndex = 2;
    public const int MissionCount = 4;

    public static void Register(World world) => world.Scenes.Register(SceneName, BuildIndex, Build);

    static void Build(Scene scene)
    {
        EnsureServices();
        GameController.Instantiate();
        // Decided before any level is laid out, so the levels and the environment agree on the ground.
        HuntStart.ForBuild();

        var controller = new GameObject("GameSceneController");
        var gs = controller.AddComponent<GameSceneController>();

        var setUpObject = new GameObject("LevelManager");
        var setUp = setUpObject.AddComponent<LevelManager>();
        setUpObject.AddComponent<BriefingCallBinding>();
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
        // The rifle stays off the buttons beside it at every window shape.
        rig.CameraControl.keepClear.AddRange([(RectTransform)hud.ReloadButton.transform, (RectTransform)hud.ZoomButton.transform, (RectTransform)hud.FireButton.transform]);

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
        var content = GameplayContent.Of(World.Current);
        foreach (var provider in content.Animals.ToArray()) provider(build);
        foreach (var provider in content.Levels.ToArray()) provider(build);
        MissionFlowScene.Build(build);
        setUp.animals = [.. build.AnimalTemplates];
        setUp.mission = missions;

        EnvironmentScene.AddToHunt();
    }

    /// <summary>The persistent services a mission reads, for a "Gameplay" started on its own (tools, tests, --scene).</summary>
    static void EnsureServices()
    {
        if (StatsManager.Instance == null) new GameObject("StatsManager").AddComponent<StatsManager>();
        if (PlayerProfileManager.instance == null) new GameObject("PlayerProfileManager").AddComponent<PlayerProfileManager>();
        if (XmlInventory.Instance == null && XmlInventory.LoadFailure == null) new GameObject("XmlInventory").AddComponent<XmlInventory>();
        if (SoundController.Instance == null) SoundController.Create();
    }
}
