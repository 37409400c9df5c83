using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Reliability;

/// <summary>A long session plays hunt after hunt: each one built and left must leave nothing behind.</summary>
public sealed class HuntLeakTests
{
    [Theory]
    [InlineData(HuntLevels.HuntingMission, 0)]
    [InlineData(3, 0)] // a championship match: the rival's model is made for it
    public void Hunts_built_and_left_keep_the_live_object_count_flat(int mission, int level)
    {
        using var hunt = HuntScene.Load(level: level, mission: mission, environment: false);
        var world = hunt.T.World;
        world.Scenes.Register("Between", 90, _ => { });
        hunt.T.Frames(5);

        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            SceneManager.LoadScene("Between");
            hunt.T.Frames(2);
            counts.Add(world.LiveObjectCount);
            SceneManager.LoadScene(GameplayScene.SceneName);
            hunt.T.Frames(5);
        }
        // The first cycle may create long-lived services; after that every hunt must give back what it took.
        Assert.True(counts[^1] == counts[1], $"live objects after each hunt: {string.Join(", ", counts)}");
    }
}
