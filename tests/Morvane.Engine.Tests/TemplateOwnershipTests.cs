namespace Morvane.Engine.Tests;

/// <summary>Templates made for a scene leave with it, so scenes loaded again and again do not pile them up.</summary>
public sealed class TemplateOwnershipTests
{
    [Fact]
    public void A_scene_frees_the_templates_it_adopted_when_it_unloads()
    {
        using var t = new TestWorld();
        var world = t.World;
        GameObject? made = null, child = null, free = null;
        world.Scenes.Register("Level", 1, scene =>
        {
            made = GameObject.CreateTemplate("Animal");
            child = new GameObject("Leg", made.transform);
            scene.AdoptTemplate(made);
            free = GameObject.CreateTemplate("Kept");
        });
        world.Scenes.Register("Other", 2, _ => { });

        SceneManager.LoadScene("Level");
        t.Frames(1);
        int loaded = world.LiveObjectCount;
        SceneManager.LoadScene("Other");
        t.Frames(1);

        Assert.True(made == null && child == null, "the adopted template and its child outlived their scene");
        Assert.False(free == null); // a template nobody adopted is the caller's to keep
        Assert.Equal(loaded - 2, world.LiveObjectCount);
    }

    [Fact]
    public void Only_templates_can_be_adopted()
    {
        using var t = new TestWorld();
        var world = t.World;
        var plain = new GameObject("Plain");
        Assert.Throws<ArgumentException>(() => plain.scene.AdoptTemplate(plain));
    }
}
