/*
 * Checks the persistent singleton through HolderDouble, which exposes the base's live instance and
 * records whether its claim succeeded, by taking it through a scene change, a rejected duplicate
 * and its own destruction.
 */
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

public sealed class HolderDouble : PersistentSingleton<HolderDouble>
{
    public static HolderDouble? Instance => Live;
    public bool keepObject;
    public bool claimed;
    protected override void Awake() => claimed = Claim(removeObject: !keepObject);
}

public class PersistentSingletonTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_one_survives_scene_loads_and_a_second_one_removes_itself(bool keepObject)
    {
        using var t = new GameTestWorld();
        t.World.Scenes.Register("A", 0, _ => { });
        t.World.Scenes.Register("B", 1, _ => { });
        SceneManager.LoadScene("A");
        var first = t.Add<HolderDouble>("First");
        Assert.True(first.claimed);

        var other = new GameObject("Second");
        // Inactive while the component is added, so that Awake, and the claim in it, waits until
        // keepObject has been set.
        other.SetActive(false);
        var second = other.AddComponent<HolderDouble>();
        second.keepObject = keepObject;
        other.SetActive(true);
        t.Frames(1);
        Assert.False(second.claimed);
        Assert.Same(first, HolderDouble.Instance);
        Assert.True(second.IsDestroyed);
        // The rejected component goes in both cases; its object goes with it only when keepObject
        // is false.
        Assert.Equal(keepObject, SceneObject.IsAlive(other));

        SceneManager.LoadScene("B");
        t.Frames(1);
        Assert.Same(first, HolderDouble.Instance);
        SceneObject.Destroy(first.gameObject);
        t.Frames(1);
        Assert.Null(HolderDouble.Instance);
    }
}
