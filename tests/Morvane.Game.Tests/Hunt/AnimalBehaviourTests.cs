/*
 * Runs the grazing, flight and death of hunt animals in a small hand-built world whose clock moves
 * only when a test steps it. A test adds templates, then spawn points with their waypoints, and
 * calls Begin last, because that switches on the level which uses both. From there f.W advances
 * frames or seconds, and the test reads the animal's task, agent and animator, the level and the
 * stored preferences. Distances and waiting times in a test belong together: changing one without
 * the other can make an animal arrive too late or too early.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

public class AnimalBehaviourTests
{
    /// <summary>One grazing whitetail deer starting at (0, 0, 40), heading for a waypoint made by <paramref name="target"/>.</summary>
    static HuntFixture OneDeer(Func<Transform> target, Action<AnimalAI>? setUp = null)
    {
        // The target is a function so that its objects are made after the fixture has built the
        // world. setUp changes the template, and the spawned deer starts with those values.
        var f = new HuntFixture();
        f.AddTemplate(1, setUp: setUp);
        f.Spawns((new Vector3(0, 0, 40), target()));
        f.Begin();
        return f;
    }

    [Fact]
    public void Spawning_puts_one_walking_animal_on_each_starting_point_with_its_waypoint()
    {
        using var f = new HuntFixture();
        f.AddTemplate(1);
        f.AddTemplate(2);
        var targets = new[] { HuntFixture.Waypoint(new(10, 0, 50)), HuntFixture.Waypoint(new(-10, 0, 50)), HuntFixture.Waypoint(new(0, 0, 70)) };
        f.Spawns((new(5, 0, 40), targets[0]), (new(-5, 0, 40), targets[1]), (new(0, 0, 60), targets[2]));
        // The selection is a zero-based index into the templates, so 1 picks the second one, the
        // boar, and is also the id each spawned animal carries.
        f.Begin(selectedAnimal: 1);

        var animals = f.Animals;
        Assert.Equal(3, animals.Count);
        for (int a = 0; a < 3; a++)
        {
            Assert.Equal("Wild Boar", animals[a].animalProfile!.animalName);
            Assert.Equal(AnimalAI.Task.Walk, animals[a].missionTask);
            Assert.Same(targets[a], animals[a].waypoint);
            Assert.Equal(f.Level.animalStartingPoints[a].position, animals[a].startPosition);
            Assert.Same(f.LevelRoot.transform, animals[a].transform.parent);
            Assert.Equal(1, animals[a].id);
        }
        Assert.Contains("Animals 2Should Instantiate", f.W.Log.Messages);
    }

    /// <summary>Destinations the animal heads for, in order, with the time each walk began.</summary>
    static List<(float time, Vector3 to)> Walks(HuntFixture f, AnimalAI a, float seconds)
    {
        var walks = new List<(float, Vector3)>();
        Vector3? last = null;
        int frames = (int)(seconds / GameTestWorld.Dt);
        for (int i = 0; i < frames; i++)
        {
            f.W.Frames(1);
            // An entry is added only when the destination differs from the last one noted, so two
            // walks in a row to the same place would count as one. A walk already under way when
            // sampling starts is entered with the time of the first sample.
            if (a.agent!.hasPath && a.agent.destination != last && !a.IsReached)
            {
                last = a.agent.destination;
                walks.Add((Time.time, last.Value));
            }
        }
        return walks;
    }

    [Fact]
    public void Grazing_visits_the_waypoint_children_in_order_wrapping_round_with_pauses_between()
    {
        // Legs of 3, 3 and about 4.24 units take 2, 2 and 2.83 s at 1.5 m/s. With the stands
        // between them the fifth departure falls about 18 s in, well inside the 30 s sampled.
        var stops = new Vector3[] { new(0, 0, 42), new(3, 0, 42), new(3, 0, 45) };
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 50), stops));
        var deer = f.First;
        var walks = Walks(f, deer, 30f);

        Assert.True(walks.Count >= 5, $"only {walks.Count} walks");
        for (int i = 0; i < 5; i++) Assert.Equal(stops[i % 3], walks[i].to);
        // Between two departures: the walk at 1.5 m/s, then the 2.5 s stand. (The first walk began before sampling.)
        for (int i = 2; i < 5; i++)
        {
            // For i = 2 the leg from stop 0 to stop 1 is 3 units, so the gap should be 2 + 2.5 =
            // 4.5 s, and 4.4 to 4.8 s is accepted.
            float walk = Vector3.Distance(walks[i - 1].to, walks[i - 2].to) / 1.5f;
            float gap = walks[i].time - walks[i - 1].time;
            Assert.InRange(gap, walk + 2.5f - 0.1f, walk + 2.5f + 0.3f);
        }
        Assert.Equal(1.5f, deer.agent!.speed);
    }

    [Fact]
    public void A_waypoint_without_children_alternates_with_the_start_position()
    {
        // Each leg is 4 units, about 2.7 s of walking plus the stand, so the fourth walk begins
        // near 15.5 s of the 20 s sampled.
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 44)));
        var wp = f.First.waypoint!;
        var walks = Walks(f, f.First, 20f);
        Assert.True(walks.Count >= 4);
        Assert.Equal([wp.position, new Vector3(0, 0, 40), wp.position, new Vector3(0, 0, 40)], walks.Take(4).Select(w => w.to));
    }

    [Fact]
    public void A_startled_animal_that_ignores_alerts_stops_grazing_without_a_pause()
    {
        // With IsDeathEffect off the alert still sets IsAlert, but the task stays Walk and the
        // agent is stopped instead of being sent running.
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 60)), a => a.IsDeathEffect = false);
        var deer = f.First;
        f.W.Seconds(1f);
        Assert.Equal(1, deer.anim!.GetInteger("State"));
        deer.OnDeathAction();
        f.W.Frames(3);
        Assert.True(deer.IsAlert);
        Assert.Equal(AnimalAI.Task.Walk, deer.missionTask);
        Assert.True(deer.agent!.isStopped);
        Assert.Equal(0, deer.anim.GetInteger("State"));
        var at = deer.transform.position;
        // Three seconds outlast the 2.5 s grazing pause, so a grazing loop that was still running
        // would have moved the deer by now.
        f.W.Seconds(3f);
        Assert.Equal(at, deer.transform.position);
    }

    [Fact]
    public void An_animal_whose_agent_is_off_cycles_its_pauses_in_place()
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 41)));
        var deer = f.First;
        Assert.True(f.W.RunUntil(() => deer.IsReached, 5f));
        f.W.Frames(2);
        deer.agent!.enabled = false;
        var at = deer.transform.position;
        // Eight seconds cover three pauses of 2.5 s, so the loop comes to the point of walking on
        // several times and has to stay standing.
        f.W.Seconds(8f);
        Assert.Equal(at, deer.transform.position);
        Assert.Equal(0, deer.anim!.GetInteger("State"));
    }

    [Fact]
    public void getWaypoint_takes_the_children_in_turn_and_wraps()
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 50), new(1, 0, 50), new(2, 0, 50)));
        var deer = f.First;
        // Grazing has already used the waypoints during Begin, so it is stopped and the index set
        // back to zero to give the calls below a known start.
        deer.StopAllCoroutines();
        deer.waypointIndex = 0;
        Assert.Equal([new Vector3(1, 0, 50), new Vector3(2, 0, 50), new Vector3(1, 0, 50)], new[] { deer.getWaypoint(), deer.getWaypoint(), deer.getWaypoint() });
        // The index counts on past the number of children, to 3 after three calls with two stops,
        // so the wrap is made when a child is looked up.
        Assert.Equal(3, deer.waypointIndex);
    }

    /// <summary>
    /// Separates the conditions of an escape: a target that finishes its run, a target shot before
    /// the end, and an animal that finishes the run with TargetEnemy off.
    /// </summary>
    public enum Flight { AliveTarget, KilledOnTheWay, AliveNonTarget }

    [Theory]
    [InlineData(Flight.AliveTarget, true)]
    [InlineData(Flight.KilledOnTheWay, false)]
    [InlineData(Flight.AliveNonTarget, false)]
    public void Only_a_living_target_that_reaches_the_end_of_its_run_fails_the_mission(Flight flight, bool fails)
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 70)), a => a.TargetEnemy = flight != Flight.AliveNonTarget);
        var deer = f.First;
        f.W.Seconds(0.5f);
        f.Level.FireAlertRun(0.1f);
        f.W.Seconds(0.2f);
        Assert.Equal(AnimalAI.Task.Alert, deer.missionTask);
        Assert.Equal(3f, deer.agent!.speed);
        Assert.Equal(2f, deer.anim!.GetFloat("Blend"));
        if (flight == Flight.KilledOnTheWay)
        {
            f.W.Seconds(2f);
            deer.TakeDamage(150f, null, null, InventoryType.None);
        }
        // About 29 units remain when the alert comes, near 10 s at 3 m/s, so a living animal has
        // time to arrive. For the killed one the wait also outlasts the four seconds after which
        // its agent is off.
        f.W.Seconds(12f);
        Assert.Equal(fails, f.Failed);
        if (flight != Flight.KilledOnTheWay) Assert.InRange(Vector3.Distance(new Vector3(0, 0, 70), deer.transform.position), 0f, 0.1f);
        Assert.False(deer.agent.enabled);
    }

    [Fact]
    public void A_target_already_standing_at_its_destination_escapes_right_after_the_start_of_its_run()
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 41)));
        var deer = f.First;
        Assert.True(f.W.RunUntil(() => deer.IsReached, 5f));
        f.W.Frames(2);
        deer.OnDeathAction();
        // The escape is decided about half a second into the run and not at the alert itself: no
        // failure at 0.45 s, failure by 0.55 s, although there is no distance left to cover.
        f.W.Seconds(0.45f);
        Assert.False(f.Failed);
        f.W.Seconds(0.1f);
        Assert.True(f.Failed);
    }

    [Fact]
    public void Alerts_after_the_mission_ended_are_ignored()
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 60)));
        var deer = f.First;
        // The flag has to be set before the alert is fired. The waypoint is 20 units off, so the
        // deer is still on its way there after one second.
        GameController.Instance.isMissionEnd = true;
        f.Level.FireAlertRun(0f);
        f.W.Seconds(1f);
        Assert.False(deer.IsAlert);
        Assert.Equal(AnimalAI.Task.Walk, deer.missionTask);
        Assert.Equal(1.5f, deer.agent!.speed);
    }

    [Theory]
    [InlineData(1, 1, 0)] // Common
    [InlineData(7, 0, 1)] // Epic
    [InlineData(4, 0, 0)] // Rare
    [InlineData(10, 0, 0)] // Legendary
    public void A_death_sets_the_hunt_card_flag_and_counts_the_rarity(int animalID, int common, int epic)
    {
        using var f = new HuntFixture();
        f.AddTemplate(animalID);
        f.Spawns((new Vector3(0, 0, 40), HuntFixture.Waypoint(new(0, 0, 60))));
        f.Begin();
        // Starting from a stored 2 shows that a death adds to the count, giving 3 for a common
        // animal, and does not overwrite it with 1.
        f.W.Prefs.SetInt("common", 2);
        f.First.TakeDamage(150f, null, null, InventoryType.None);
        Assert.Equal(1, f.W.Prefs.GetInt("Hunt_Card"));
        Assert.Equal(2 + common, f.W.Prefs.GetInt("common"));
        Assert.Equal(epic, f.W.Prefs.GetInt("epic"));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(9, 1)]
    public void Every_animal_death_counts_in_the_kill_statistic(int animalID, int kills)
    {
        using var f = new HuntFixture();
        var stats = f.W.AddStats();
        f.AddTemplate(animalID);
        f.Spawns((new Vector3(0, 0, 40), HuntFixture.Waypoint(new(0, 0, 60))));
        f.Begin();
        f.First.TakeDamage(150f, null, null, InventoryType.None);
        // The kill reaches the statistic a moment after the damage call returns, so it still reads
        // 0 here and 1 once 0.05 s have passed.
        Assert.Equal(0, stats.Kill);
        f.W.Seconds(0.05f);
        Assert.Equal(kills, stats.Kill);
    }

    [Fact]
    public void A_death_shows_the_trophy_at_the_display_point_logs_the_animal_and_stops_after_four_seconds()
    {
        using var f = new HuntFixture();
        f.AddTemplate(1);
        f.AddTemplate(2);
        f.Spawns((new Vector3(0, 0, 40), HuntFixture.Waypoint(new(0, 0, 60))));
        f.Begin(selectedAnimal: 1);
        var boar = f.First;
        boar.TakeDamage(150f, null, null, InventoryType.None);
        f.W.Frames(2);

        Assert.Equal(1, boar.mID);
        // The trophy is a second animal under the display point, separate from the boar that was
        // shot, and AnimalAI.instance refers to the trophy afterwards.
        var trophy = Assert.Single(f.EndAnimal.GetComponentsInChildren<AnimalAI>());
        Assert.Equal(f.EndAnimal.position, trophy.transform.position);
        Assert.False(trophy.TargetEnemy);
        Assert.False(trophy.agent!.enabled);
        Assert.Same(trophy, AnimalAI.instance);
        Assert.Equal(1, AnimalAI.instance!.id);
        Assert.Contains("Name of animal is Wild Boar", f.W.Log.Messages);
        Assert.Contains("Animal Id1", f.W.Log.Messages);
        Assert.Equal(1, boar.anim!.GetBool("Death") ? 1 : 0);
        Assert.True(boar.anim.enabled);

        f.W.Seconds(4.1f);
        Assert.False(boar.agent!.enabled);
        Assert.DoesNotContain(f.W.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_dead_animal_ignores_further_damage_and_alerts()
    {
        using var f = OneDeer(() => HuntFixture.Waypoint(new(0, 0, 60)));
        var deer = f.First;
        deer.TakeDamage(150f, null, null, InventoryType.None);
        f.W.Seconds(0.1f);
        deer.TakeDamage(150f, null, null, InventoryType.None);
        deer.OnDeathAction();
        f.W.Seconds(0.1f);
        // The first hit takes health from 100 to -50. A second one that counted would leave -200
        // and raise the kill count and the common count to 2.
        Assert.Equal(-50f, deer.Health);
        Assert.Equal(1, f.Level.Killcount);
        Assert.Equal(1, f.W.Prefs.GetInt("common"));
        Assert.NotEqual(AnimalAI.Task.Alert, deer.missionTask);
    }
}
