using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>
/// The real "Gameplay" scene with the hunting content and the environment scene it adds, in a fresh world:
/// data services, the chosen mission, level and card, then loaded and stepped until the player has control.
/// </summary>
public sealed class HuntScene : IDisposable
{
    public GameTestWorld T { get; }
    public GameplayBuild Build { get; private set; } = null!;

    public GameController Hub => GameController.Instance;
    public GameSceneController Hud => Hub.GS_Controller!;
    public LevelManager SetUp => Hub.L_Manager!;
    public LevelContol Level => Hub.levelControl!;
    public FPSPlayer Player => Hub.Player()!;
    public List<AnimalAI> Animals => [.. SetUp.AnimalSpwaned.Select(a => a.GetComponent<AnimalAI>()!)];
    public List<AnimalAI> Extras => [.. SetUp.ExtraAnimalSpwaned.Select(a => a.GetComponent<AnimalAI>()!)];

    HuntScene(GameTestWorld t) => T = t;

    public static HuntScene Load(int level = 0, int mission = HuntLevels.HuntingMission, int card = 0, bool firstPlay = false, bool environment = true, int seed = 1, int? chosenEnvironment = null,
        Action? before = null)
    {
        var t = new GameTestWorld(seed);
        var scene = new HuntScene(t);
        before?.Invoke();
        t.AddDataServices();
        if (chosenEnvironment is int env)
        {
            // As the card screen leaves it: the ground stored and set on the catalogue.
            Prefs.SetInt(MissionCards.EnvKey, env);
            XmlInventory.Instance!.selectedEnvirID = env;
        }
        var stats = StatsManager.Instance!;
        stats.CurrentMissionNo = mission;
        if (stats.CurrentMission != null) stats.CurrentLevelNo = level;
        Prefs.SetInt(GameSceneController.FirstTimeKey, firstPlay ? 0 : 1);
        Prefs.SetInt(LevelManager.SelectedAnimalKey, card);
        GameplayScene.Register(t.World);
        if (environment) EnvironmentScene.Register(t.World);
        HuntLevels.Install(t.World);
        HuntScripting.Install(t.World);
        GameplayContent.Of(t.World).Levels.Add(b => scene.Build = b);
        SceneManager.LoadScene(GameplayScene.SceneName);
        return scene;
    }

    /// <summary>
    /// Runs until the briefing has handed control to the player, waiting out the level's fly-over as a player
    /// does (and, in a hunt, until the animals walk).
    /// </summary>
    public HuntScene Play()
    {
        bool hunt = StatsManager.Instance!.CurrentMissionNo == HuntLevels.HuntingMission;
        Assert.True(T.RunUntil(() => Hub.isMissionStart || (Hub.levelControl != null && !hunt), 60f), "the mission never started");
        if (hunt) Assert.True(T.RunUntil(() => SetUp.AnimalSpwaned.Count > 0, 1f), "no animal was spawned");
        T.Frames(3);
        return this;
    }

    /// <summary>Plays a script against the scene (scene objects by name; no pointer input needed).</summary>
    public ScriptRunner Script(string text, float maxSeconds = 30f)
    {
        var runner = new ScriptRunner(T.World, new ObjectHost(), text);
        for (int i = 0; i < maxSeconds * 60 && runner.Tick() == ScriptStatus.Running; i++) T.Frames(1);
        return runner;
    }

    sealed class ObjectHost : IScriptHost
    {
        public Vector2? Find(ScriptSelector selector) => null;
        public GameObject? FindObject(ScriptSelector selector) => GameObject.Find(selector.Value);
        public void PointerDown(Vector2 position) { }
        public void PointerMove(Vector2 position) { }
        public void PointerUp(Vector2 position) { }
        public void Wheel(float delta) => Input.State.AddScroll(new Vector2(0, delta));
        public bool Key(string name, bool down)
        {
            if (!Enum.TryParse<KeyCode>(name, true, out var key)) return false;
            Input.State.SetKey(key, down);
            return true;
        }
        public IEnumerable<string> VisibleTexts() => [];
        public void Screenshot(string path) { }
    }

    public void Dispose() => T.Dispose();
}
