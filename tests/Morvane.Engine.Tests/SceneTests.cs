/*
 * Checks loading of scenes registered with a name, an index and a build delegate: directly,
 * additively, asynchronously and from inside a frame. Tests tell what is loaded by looking up root
 * objects by name. A load asked for between frames is done when the call returns, while one asked
 * for in Update waits for the frame to end, so the world must be stepped before looking.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The delegate sets value only after AddComponent returns, so reading 42 here proves that
    /// Awake waits until the scene is built. The start of -1 tells an Awake that never ran from one
    /// that read 0.
    /// </summary>
    sealed class Marker : Behaviour { public int value; public int seenInAwake = -1; protected internal override void Awake() => seenInAwake = value; }

    static void Register(World w)
    {
        w.Scenes.Register("Menu", 1, _ =>
        {
            var go = new GameObject("menu-root");
            go.AddComponent<Marker>().value = 42;
            new GameObject("kept").AddComponent<Marker>();
        });
        w.Scenes.Register("Game", 2, _ => new GameObject("game-root"));
        w.Scenes.Register("Env", 3, _ => new GameObject("env-root"));
    }

    [Fact]
    public void Single_load_replaces_the_scene_and_keeps_persistent_objects()
    {
        using var w = new TestWorld();
        Register(w.World);
        SceneManager.LoadScene("Menu");
        var menu = GameObject.Find("menu-root")!;
        Assert.Equal(42, menu.GetComponent<Marker>()!.seenInAwake);
        var kept = GameObject.Find("kept")!;
        SceneObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("Game");
        SceneManager.LoadScene(3, LoadSceneMode.Additive);
        Assert.True(menu == null);
        Assert.True(kept != null);
        Assert.NotNull(GameObject.Find("game-root"));
        Assert.NotNull(GameObject.Find("env-root"));
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // Game and Env count; keeping an object alive across loads adds nothing to the total.
        Assert.Equal(2, SceneManager.sceneCount);
    }

    [Fact]
    public void Async_load_waits_at_point_nine_until_activation_is_allowed()
    {
        using var w = new TestWorld();
        Register(w.World);
        var op = SceneManager.LoadSceneAsync("Game");
        op.allowSceneActivation = false;
        w.Frames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("game-root"));
        op.allowSceneActivation = true;
        w.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("game-root"));
    }

    [Fact]
    public void Load_requested_inside_a_frame_happens_at_its_end_and_unknown_names_fail_clearly()
    {
        using var w = new TestWorld();
        Register(w.World);
        SceneManager.LoadScene("Menu");
        GameObject.Find("menu-root")!.AddComponent<Loader>();
        w.Frames(1);
        Assert.NotNull(GameObject.Find("game-root"));
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        Assert.Contains("Menu", e.Message);
    }

    sealed class Loader : Behaviour
    {
        /// <summary>
        /// The request only queues the load: menu-root must still be found right after the call.
        /// </summary>
        protected internal override void Update() { SceneManager.LoadScene("Game"); Assert.NotNull(GameObject.Find("menu-root")); }
    }
}

public class SceneRequestTests
{
    sealed class TwiceAsker : Behaviour
    {
        protected internal override void Update()
        {
            SceneManager.LoadScene("Env", LoadSceneMode.Additive);
            // Index 3 and the name Env mean the same registration, so the duplicate has to be
            // spotted by scene, not by how it was asked for.
            SceneManager.LoadScene(3, LoadSceneMode.Additive);
            // Without this the second frame would ask again and blur the count for one frame's two
            // requests.
            enabled = false;
        }
    }

    [Fact]
    public void The_same_additive_scene_asked_twice_in_a_frame_loads_once()
    {
        using var w = new TestWorld();
        int builds = 0;
        w.World.Scenes.Register("Env", 3, _ => { builds++; new GameObject("env-root"); });
        new GameObject("asker").AddComponent<TwiceAsker>();
        w.Frames(2);
        Assert.Equal(1, builds);
        Assert.Single(GameObject.FindObjectsOfType<Transform>(), t => t.gameObject.name == "env-root");
    }
}
