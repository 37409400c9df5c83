using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

/// <summary>
/// The real "Gameplay" scene in a fresh world: the data services, the chosen mission and level, and one or
/// more levels from a provider, loaded and not yet stepped. Steps at 60 frames per second.
/// </summary>
public sealed class MissionScene : IDisposable
{
    public GameTestWorld T { get; }
    public GameplayBuild Build { get; private set; } = null!;
    public GameObject Player { get; private set; } = null!;

    public GameController Hub => GameController.Instance;
    public GameSceneController Hud => Hub.GS_Controller!;
    public LevelManager SetUp => Hub.L_Manager!;
    public InputControl Input => SceneObject.FindObjectOfType<InputControl>()!;

    MissionScene(GameTestWorld t) => T = t;

    /// <summary>
    /// Loads "Gameplay" with mission <paramref name="mission"/>, level <paramref name="level"/> chosen. The
    /// provider adds the levels; with none, one plain level is added to every mission.
    /// </summary>
    public static MissionScene Load(Action<GameplayBuild>? levels = null, int mission = 0, int level = 0, bool firstPlay = false, Action<GameTestWorld>? before = null)
    {
        var t = new GameTestWorld();
        var scene = new MissionScene(t);
        t.AddDataServices();
        var stats = StatsManager.Instance!;
        stats.CurrentMissionNo = mission;
        if (stats.CurrentMission != null) stats.CurrentLevelNo = level;
        Prefs.SetInt(GameSceneController.FirstTimeKey, firstPlay ? 0 : 1);
        before?.Invoke(t);
        GameplayScene.Register(t.World);
        GameplayContent.Of(t.World).Levels.Add(b =>
        {
            scene.Build = b;
            scene.Player = b.Player;
            if (levels != null) levels(b);
            else
                for (int m = 0; m < b.Missions.Length; m++)
                {
                    var plain = b.AddLevel(m, $"Level{m}_0");
                    (plain.negX, plain.posX, plain.negY, plain.posY) = (-180f, 180f, -40f, 40f);
                }
        });
        SceneManager.LoadScene(GameplayScene.SceneName);
        return scene;
    }

    /// <summary>The level object at mission m, level l.</summary>
    public GameObject LevelObject(int m, int l) => Build.Missions[m].Level[l];
    public LevelContol Level(int m, int l) => LevelObject(m, l).GetComponent<LevelContol>()!;

    public static Transform Point(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.position = at;
        return go.transform;
    }

    public void Frames(int n) => T.Frames(n);

    /// <summary>Frame 1 switches the level on; its own first frame is frame 2.</summary>
    public void Start() => T.Frames(2);
    public void Seconds(float s) => T.Seconds(s);

    /// <summary>
    /// Runs the set-up and the briefing through as a player does: waits out the fly-over, or presses the
    /// briefing box's play button once it shows. Returns when control has passed: the mission started, or in a
    /// championship the HUD is up (a match never sets the start flag).
    /// </summary>
    public void Briefed(float maxSeconds = 60f)
    {
        bool championship = LevelManager.IsChampionship;
        // The HUD controller hides the HUD on its first frame.
        T.Frames(1);
        Assert.True(T.RunUntil(() =>
        {
            var box = ObjectiveController.Instance?.blackOpsBox;
            if (box != null && box.activeInHierarchy) ObjectiveController.Instance!.bOpsPlayButton!.Press();
            return championship ? Hud.UIHud!.activeSelf : Hub.isMissionStart;
        }, maxSeconds), "the briefing never handed control to the player");
    }

    public void Dispose() => T.Dispose();
}
