/*
 * Covers what a shot into the ground does during a hunt, when a LevelManager holds spawned targets
 * and extra animals. Each test fills the two lists with animals, fires at the ground through
 * ShotFixture, and then reads the HUD, the level and the animals' own state.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Combat;

public class MissedShotTests
{
    static AnimatorController Controller()
    {
        var c = new AnimatorController("Animal");
        c.AddBool("Alert");
        c.baseStateMachine.AddState("Idle", 1f, loop: true);
        return c;
    }

    static GameObject Animal(string name, float x)
    {
        var go = new GameObject(name);
        // Animals stand at 120, far behind the ground point at 30 that the shots aim for, so none
        // is hit by accident.
        go.transform.position = new Vector3(x, 0, 120f);
        go.AddComponent<Animator>().runtimeAnimatorController = Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = 1.5f;
        return go;
    }

    /// <summary>
    /// Both signs are needed: the Alert flag on the animator and the agent's speed raised from the
    /// 1.5 set in Animal.
    /// </summary>
    static bool Startled(GameObject a) => a.GetComponent<Animator>()!.GetBool("Alert") && a.GetComponent<NavMeshAgent>()!.speed == HitRules.StartledAnimalSpeed;

    /// <summary>
    /// The miss counts only when both lists hold at least two animals: 2 and 1 is not enough, nor
    /// is 1 and 2. With 3 and 4 the third target and the last two extras stay calm.
    /// </summary>
    [Theory]
    // spawned targets, extra animals -> the hunt fails
    [InlineData(2, 2, true)]
    [InlineData(3, 4, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 1, false)]
    [InlineData(0, 0, false)]
    public void A_shot_into_the_ground_fails_a_hunt_with_extra_animals_and_startles_the_first_two_of_each(int targets, int extras, bool fails)
    {
        using var s = new ShotFixture();
        var setUp = GameTestWorld.AddInactive<LevelManager>("Set-up", _ => { });
        for (int i = 0; i < targets; i++) setUp.AnimalSpwaned.Add(Animal("Target " + i, i * 3f));
        for (int i = 0; i < extras; i++) setUp.ExtraAnimalSpwaned.Add(Animal("Extra " + i, -5f - i * 3f));
        s.F.W.Frames(1);

        s.ShootAt(new Vector3(0, 0, 30f));

        Assert.Equal(fails, s.F.Hud.isLevelFailed);
        Assert.Equal(fails, s.Level.isAlertEnemy);
        for (int i = 0; i < targets; i++) Assert.Equal(fails && i < 2, Startled(setUp.AnimalSpwaned[i]));
        for (int i = 0; i < extras; i++) Assert.Equal(fails && i < 2, Startled(setUp.ExtraAnimalSpwaned[i]));
        // The dust shows only when the miss counted.
        Assert.Equal(fails, SceneObject.FindObjectsOfType<ParticleSystem>().Any(p => p.name == "Impact Dust"));
    }

    [Fact]
    public void Destroyed_animals_in_the_lists_are_skipped()
    {
        using var s = new ShotFixture();
        var setUp = GameTestWorld.AddInactive<LevelManager>("Set-up", _ => { });
        for (int i = 0; i < 2; i++) setUp.AnimalSpwaned.Add(Animal("Target " + i, i * 3f));
        for (int i = 0; i < 2; i++) setUp.ExtraAnimalSpwaned.Add(Animal("Extra " + i, -5f - i * 3f));
        // The destroyed animal keeps its place in the list, so there are still two entries and the
        // hunt fails; the loop must step over the dead entry and reach the one after it.
        SceneObject.DestroyImmediate(setUp.ExtraAnimalSpwaned[0]);
        s.F.W.Frames(1);
        s.ShootAt(new Vector3(0, 0, 30f));
        Assert.True(s.F.Hud.isLevelFailed);
        Assert.True(Startled(setUp.AnimalSpwaned[1]));
        Assert.True(Startled(setUp.ExtraAnimalSpwaned[1]));
    }
}
