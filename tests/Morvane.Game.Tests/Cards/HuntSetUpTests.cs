/*
 * Checks what GameManager sets up when a hunt starts: the player's spot, the template for extra
 * animals, and the animals placed and sent walking. The two draw tests repeat the start with seeds
 * 1 to 40 and compare the set of results with the possible ones, while the last test builds a
 * whole hunt from HuntFixture. References are assigned in the AddInactive callback, and frames are
 * run before anything is read.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Cards;

public class HuntSetUpTests
{
    /// <summary>
    /// The spots stand 10 units apart on the x axis and are named after their index.
    /// </summary>
    static Transform[] Spots(int n) => [.. Enumerable.Range(0, n).Select(i => HuntFixture.Point("Spot " + i, new Vector3(i * 10, 0, 0)))];

    // The last spot is never drawn.
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    [InlineData(4, new[] { 0, 1, 2 })]
    public void The_player_starts_at_any_spot_but_the_last(int spots, int[] possible)
    {
        // Comparing the whole set checks both directions: no seed may give an index outside the
        // list, and each possible index must turn up. With 4 spots the draw covers 0 to 2, while a
        // single spot still gives 0.
        var seen = new SortedSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new CardsFixture(seed).Start(openPage: false);
            var gm = GameTestWorld.AddInactive<GameManager>("Hunt", g => g.playerPosition = Spots(spots));
            f.W.Frames(1);
            seen.Add(gm.playerPos);
        }
        Assert.Equal(possible, seen);
    }

    /// <summary>
    /// Left are the ids of the available cards, right the zero-based templates that may be drawn.
    /// With 1 and 3 available the highest is 3, so 0, 1 and 2 are possible, even though card 2 is
    /// not available. The pair 2, 1 shows that list order does not matter.
    /// </summary>
    public static TheoryData<int[], int[]> ExtraTemplates => new()
    {
        { [1, 3], [0, 1, 2] },
        { [1], [0] },
        { [2, 1], [0, 1] },
    };

    [Theory]
    [MemberData(nameof(ExtraTemplates))]
    public void Extra_animals_use_a_template_below_the_highest_available_card(int[] available, int[] possible)
    {
        var seen = new SortedSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            using var f = new CardsFixture(seed).Start(openPage: false);
            foreach (var c in f.Catalogue.Cards) c.isUnlocked = available.Contains(c.animalID);
            var gm = f.W.Add<GameManager>();
            f.W.Frames(1);
            // The list of available ids is in ascending catalogue order, whatever order the test
            // data uses.
            Assert.Equal([.. available.Order()], gm.animalunlock);
            seen.Add(gm.extraAnimal);
        }
        Assert.Equal(possible, seen);
    }

    [Fact]
    public void Starting_the_hunt_places_the_player_and_sends_the_chosen_and_extra_animals_walking()
    {
        using var h = new HuntFixture();
        h.W.AddDataServices();
        h.AddTemplate(1);
        h.AddTemplate(2);
        // The selection is a zero-based template index, so 1 means the template added second, the
        // Wild Boar.
        h.W.Prefs.SetInt(GameManager.SelectedAnimalKey, 1);
        var lm = GameTestWorld.AddInactive<LevelManager>("Set-up", m => m.animals = [.. h.Templates]);
        var player = HuntFixture.Point("Player", Vector3.Zero);
        var spot = HuntFixture.Point("Spot", new Vector3(3, 0, 4));
        var targets = new[] { HuntFixture.Waypoint(new(0, 0, 60)), HuntFixture.Waypoint(new(5, 0, 60)) };
        var gm = GameTestWorld.AddInactive<GameManager>("Hunt", g =>
        {
            g.manager = lm;
            g.player = player;
            g.playerPosition = [spot];
            // The lengths set the counts: two positions give two chosen animals and one extra
            // position gives one extra, which makes the three entries in npcS.
            g.animals = [new AnimalsSpwaned
            {
                animalPos = [HuntFixture.Point("A", new(0, 0, 40)), HuntFixture.Point("B", new(4, 0, 40))],
                animalsTarget = targets,
                extraAnimalspos = [HuntFixture.Point("E", new(-4, 0, 40))],
                extraAnimaltarget = [targets[0]],
            }];
        });
        h.W.Frames(3);

        Assert.Equal(spot.position, player.position);
        Assert.Equal(2, lm.AnimalSpwaned.Count);
        for (int j = 0; j < 2; j++)
        {
            var ai = lm.AnimalSpwaned[j].GetComponent<AnimalAI>()!;
            Assert.Equal("Wild Boar", ai.animalProfile!.animalName);
            // Animal j walks to target j, so positions and targets are paired by index.
            Assert.Same(targets[j], ai.waypoint);
        }
        var extra = Assert.Single(lm.ExtraAnimalSpwaned).GetComponent<AnimalAI>()!;
        Assert.Equal("Whitetail Deer", extra.animalProfile!.animalName);
        Assert.Equal(3, gm.npcS.Count);

        gm.PackDisable();
        Assert.Equal(0, h.W.Prefs.GetInt(GameManager.UpdatePackKey));
    }
}
