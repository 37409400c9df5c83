/*
 * Checks the order of a component's lifecycle callbacks as its object is created, hidden, shown,
 * disabled and destroyed, along with delayed destruction, throwing updates and object lookups.
 * Each test opens its own TestWorld before it makes any object and steps it with Frames or
 * Seconds. Where the order matters, it compares the journal of a Probe, a list of callback names
 * such as "p.Awake", with the expected sequence.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Order_of_a_component_added_to_an_active_object()
    {
        using var w = new TestWorld();
        var p = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], p.journal);
        // Start waits for the first frame and runs once, so two frames add one Start and two
        // Update and LateUpdate pairs.
        w.Frames(2);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.Update", "p.LateUpdate"], p.journal);
        SceneObject.Destroy(p.gameObject);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], p.journal.TakeLast(2));
        // The C# references still point at real objects here. They equal null only because the
        // engine's == reports a destroyed object that way.
        var go = p.gameObject;
        Assert.True(p == null);
        Assert.True(go == null);
    }

    [Fact]
    public void Component_created_inactive_wakes_on_first_activation_and_parent_hides_children()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        child.SetActive(false);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.journal);
        parent.SetActive(false);
        // The child is now active itself, but its parent is not, so Awake must still wait.
        child.SetActive(true);
        Assert.False(child.activeInHierarchy);
        Assert.Empty(p.journal);
        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], p.journal);
        parent.SetActive(false);
        Assert.Equal("p.OnDisable", p.journal[^1]);
        Assert.True(child.activeSelf);
        // The object was hidden before any frame ran, so Start is still owed. It comes after the
        // second OnEnable.
        w.Frames(1);
        Assert.DoesNotContain("p.Start", p.journal);
        parent.SetActive(true);
        w.Frames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], p.journal);
    }

    [Fact]
    public void Disabled_component_wakes_but_does_not_update_until_enabled()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.enabled = false;
        go.SetActive(true);
        w.Frames(1);
        Assert.Equal(["p.Awake"], p.journal);
        p.enabled = true;
        w.Frames(1);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], p.journal);
    }

    [Fact]
    public void Delayed_destroy_uses_game_seconds()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        SceneObject.Destroy(go, 0.5f);
        w.Seconds(0.4f);
        Assert.True(go != null);
        // 0.4 of the 0.5 seconds have passed. The next second counts for nothing at scale 0, and
        // the last 0.2 brings the total to 0.6.
        Time.timeScale = 0;
        w.Seconds(1f);
        Assert.True(go != null);
        Time.timeScale = 1;
        w.Seconds(0.2f);
        Assert.True(go == null);
    }

    [Fact]
    public void Exceptions_in_update_are_logged_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        new GameObject("bad").AddComponent<Thrower>();
        var p = new GameObject("good").AddComponent<Probe>();
        w.Frames(1);
        Assert.Contains("p.Update", p.journal);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_skip_inactive_objects_and_templates()
    {
        using var w = new TestWorld();
        var t = GameObject.CreateTemplate("deer");
        t.tag = "Animal";
        t.AddComponent<Probe>();
        // Shares its name and tag with the template, so a lookup that failed to skip either one
        // would show up.
        var hidden = new GameObject("deer") { tag = "Animal" };
        hidden.SetActive(false);
        Assert.Null(GameObject.Find("deer"));
        Assert.Null(GameObject.FindWithTag("Animal"));
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
        Assert.Empty(((Probe)t.GetComponent<Probe>()!).journal);
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.Find("deer"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Animal"));
    }
}
