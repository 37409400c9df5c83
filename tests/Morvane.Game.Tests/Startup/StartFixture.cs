using Morvane.Engine;
using Morvane.Tests.Backend;
using Morvane.Tests.Services;

namespace Morvane.Tests.Startup;

/// <summary>
/// The real start scene in a fresh world: instant ads and backend, a device, the real "Gameplay" scene with
/// one plain level per mission, and stand-ins for "MainMenu" and the environment scene (build index 3) that
/// only leave a marker. Pass the store of an earlier start to play a later start of the same install.
/// </summary>
internal sealed class StartFixture : IDisposable
{
    public const string MenuMarker = "MainMenu marker";
    public const string EnvironmentMarker = "Environment marker";

    public GameTestWorld T { get; }
    public LocalBackendService Backend { get; }

    public LoginUI Login => SceneObject.FindObjectOfType<LoginUI>(includeInactive: true)!;
    public string ActiveScene => SceneManager.GetActiveScene().name;
    public bool InMenu => GameObject.Find(MenuMarker) != null;

    StartFixture(GameTestWorld t, LocalBackendService backend)
    {
        T = t;
        Backend = backend;
    }

    /// <summary>Sets up a start; <paramref name="before"/> runs before the scene loads (stored progress, faults). The scene is loaded, not yet stepped.</summary>
    public static StartFixture Begin(int tutorialId, string loginName = "Hawkeye", MemoryPreferenceStore? prefs = null, Action<StartFixture>? before = null)
    {
        var t = new GameTestWorld(prefs: prefs);
        t.UseAds();
        t.UseAnalytics();
        var backend = t.UseBackend();
        var f = new StartFixture(t, backend);
        if (prefs == null)
        {
            Prefs.SetInt(StatsManager.TutorialIDKey, tutorialId);
            Prefs.SetString(StatsManager.NameKey, loginName);
        }
        t.World.Scenes.Register("MainMenu", 1, _ => new GameObject(MenuMarker));
        t.World.Scenes.Register("Environment", 3, _ => new GameObject(EnvironmentMarker));
        GameplayScene.Register(t.World);
        GameplayContent.Of(t.World).Levels.Add(b =>
        {
            for (int m = 0; m < b.Missions.Length; m++) b.AddLevel(m, $"Level{m}_0");
        });
        StartScene.Register(t.World);
        before?.Invoke(f);
        SceneManager.LoadScene(StartScene.BuildIndex);
        return f;
    }

    public void Frames(int n) => T.Frames(n);
    public void Seconds(float s) => T.Seconds(s);
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f) => T.RunUntil(condition, maxSeconds);

    /// <summary>Which of the start screen's panels show, by object name.</summary>
    public string[] Showing()
    {
        var l = Login;
        return [.. new[] { l.loadingObject, l.successObject, l.tutorialObject, l.errorObject, l.LanguageObject }
            .Where(p => p != null && p.activeInHierarchy).Select(p => p!.name)];
    }

    public void Dispose() => T.Dispose();
}
