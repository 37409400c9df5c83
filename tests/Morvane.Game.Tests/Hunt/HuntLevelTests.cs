/*
 * Plays the hunting campaign in the real scene and compares what comes out with the spot data in
 * HuntLevels. HuntScene.Load stores the choices and requests the scene, and Play then steps the
 * world until the player has control, so tests read Animals, Extras and Level after Play. The
 * first test skips Play because it inspects the built levels and not a running hunt. The last test
 * needs no scene and draws template numbers in a bare world per seed. Catalogue and statistics are
 * reached through static instances, so they are read while the world that owns them is still
 * alive.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Hunt;

/// <summary>The hunting campaign in the real "Gameplay" scene: its levels, their animals, and whole hunts.</summary>
public class HuntLevelTests
{
    [Fact]
    public void Mission_zero_has_a_level_per_campaign_level_each_laid_out_on_its_spot()
    {
        using var s = HuntScene.Load(environment: false);
        // Build is null until the scene has been built, so this frame has to pass before the
        // levels can be read.
        s.T.Frames(1);
        var levels = s.Build.Missions[HuntLevels.HuntingMission].Level;
        var names = XmlInventory.Instance!.game.Missions[0].Levels.Select(l => l.Name).ToList();
        Assert.True(levels.Length >= HuntLevels.MinimumHuntLevels);
        // There may be more levels than catalogue names, because the minimum count wins when the
        // names are fewer. That is why the name check below stops at names.Count.
        Assert.Equal(Math.Max(HuntLevels.MinimumHuntLevels, names.Count), levels.Length);
        for (int i = 0; i < levels.Length; i++)
        {
            var level = levels[i].GetComponent<LevelContol>()!;
            var hunt = levels[i].GetComponent<HuntingLevel>()!;
            var spot = HuntLevels.SpotForLevel(i)!;
            if (i < names.Count) Assert.Equal(names[i], levels[i].name);
            Assert.Equal(spot.EnvironmentId, hunt.environmentId);
            Assert.Equal(1, level.totalKill);
            Assert.Same(s.Build.Player, level.player);
            Assert.Equal(spot.Player.position, level.playerPostion!.position);
            Assert.Equal((spot.Look.negX, spot.Look.posX, spot.Look.posY, spot.Look.negY), (level.negX, level.posX, level.posY, level.negY));
            // The sequences are compared in order, so starting point i must belong to animal i of
            // the spot, and a missing or surplus point fails too.
            Assert.Equal(spot.Animals.Select(a => a.Start), level.animalStartingPoints.Select(p => p.position));
            // An animal's waypoints are the children of its target point, so the child count
            // stands for the number of waypoints.
            Assert.Equal(spot.Animals.Select(a => a.Waypoints.Count), level.animalTargetPoints.Select(p => p.childCount));
            Assert.Equal(spot.Escapes, level.animalEscapePoints.Select(p => p.position));
            Assert.Equal(spot.Extras.Select(a => a.Start), hunt.extraAnimalsPos.Select(p => p.position));
            Assert.Equal(spot.FlyStops.Count, level.ObjectiveTargets.Count);
            Assert.NotNull(level.ObjectiveStart);
        }
        Assert.Equal(XmlInventory.Instance.animalCards.Count, s.SetUp.animals.Length);
        Assert.All(s.SetUp.animals, t => Assert.True(t.GetComponent<AnimalAI>() is { TargetEnemy: true, animalProfile: not null }));
    }

    [Fact]
    public void The_chosen_card_is_hunted_on_the_levels_spot_with_its_extra_animals_beside()
    {
        // Card 1 is stored as a preference before the scene loads, and the name check below
        // expects it to yield the Wild Boar for each animal of the level.
        using var s = HuntScene.Load(level: 0, card: 1).Play();
        var spot = HuntLevels.SpotForLevel(0)!;
        var animals = s.Animals;
        Assert.Equal(spot.Animals.Count, animals.Count);
        for (int a = 0; a < animals.Count; a++)
        {
            Assert.Equal("Wild Boar", animals[a].animalProfile!.animalName);
            Assert.Equal(AnimalAI.Task.Walk, animals[a].missionTask);
            Assert.Same(s.Level.animalTargetPoints[a], animals[a].waypoint);
            // A spawned animal may sit up to half a unit from its spot, whereas the player is held
            // to 0.01 further down.
            Assert.InRange(Vector3.Distance(spot.Animals[a].Start, animals[a].startPosition), 0f, 0.5f);
            Assert.Same(s.Level.transform, animals[a].transform.parent);
        }
        Assert.Equal(spot.Extras.Count, s.Extras.Count);
        Assert.All(s.Extras, e => Assert.Same(s.Level.transform, e.transform.parent));
        Assert.InRange(Vector3.Distance(spot.Player.position, s.Player.transform.position), 0f, 0.01f);
    }

    [Fact]
    public void A_scripted_hunt_aims_zooms_fires_and_completes_the_level()
    {
        using var s = HuntScene.Load(level: 0).Play();
        // The animal walks on during the 0.6 second zoom, so the first aim goes stale and a second
        // aim-at is needed just before the shot.
        var runner = s.Script("""
            aim-at target
            keydown Z
            wheel 4
            wait 0.6
            aim-at target
            key Space
            hunt-until 30 complete
            keyup Z
            """);
        // HuntScene.Script stops after 30 seconds' worth of ticks for the whole script. A runner
        // cut off that way is still Running and has no Failure text, so the last log messages
        // explain the result instead.
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure ?? string.Join("\n", s.T.Log.Messages.TakeLast(30)));
        Assert.False(s.Animals[0].IsAlive);
        Assert.Equal(1, Prefs.GetInt("Hunt_Card"));
        Assert.Equal(1, StatsManager.Instance!.Kill);
        s.T.Seconds(0.5f);
        Assert.True(s.Hud.IsEnd);
        Assert.Single(s.SetUp.endAnimal!.GetComponentsInChildren<AnimalAI>());
    }

    [Fact]
    public void A_missed_shot_in_a_hunt_with_extra_animals_fails()
    {
        // Wolf Tracks: two wolves and two extras, where a miss ends the hunt.
        using var s = HuntScene.Load(level: 3).Play();
        // Guards the level data: with fewer than two extras a miss would not end the hunt, and the
        // script below would fail for a misleading reason.
        Assert.True(s.Animals.Count >= 2 && s.Extras.Count >= 2, "the level has two animals and two extras");
        // The aim goes to an escape point, which is a plain place in the level, so the shot hits
        // no animal.
        var runner = s.Script("""
            aim-at "name:Escape 0"
            key Space
            hunt-until 3 failed
            """);
        Assert.True(runner.Status == ScriptStatus.Completed, runner.Failure);
        // Startled animals run at speed 7, targets and extras alike.
        Assert.All(s.Animals.Take(2).Concat(s.Extras.Take(2)), a => Assert.Equal(7f, a.agent!.speed));
        Assert.Equal(HuntFailure.Missed, s.Hub.huntFailure);
        s.T.Frames(2);
        Assert.Equal(1, StatsManager.Instance!.MatchPlay);
    }

    [Fact]
    public void A_campaign_level_is_played_in_the_environment_its_spot_lies_in()
    {
        // The first campaign level away from the first environment (or the first level while only one has spots).
        int level;
        // The level number must be known before Load, so it is looked up in a short-lived world
        // that is disposed before HuntScene makes its own. FirstOrDefault gives 0 when no spot
        // lies elsewhere, which is the first level.
        using (new GameTestWorld())
            level = Enumerable.Range(0, HuntLevels.MinimumHuntLevels).FirstOrDefault(i => HuntLevels.SpotForLevel(i)!.EnvironmentId != 0);
        using var s = HuntScene.Load(level: level).Play();
        var spot = HuntLevels.SpotForLevel(level)!;
        Assert.Equal(spot.EnvironmentId, XmlInventory.Instance!.selectedEnvirID);
        var terrain = BiomeCatalog.Terrain(spot.EnvironmentId);
        // The terrain height is taken at the animal's own X and Z, so a walking animal can be
        // checked wherever it is. Standing more than 0.3 above or below means it was placed for
        // another ground.
        foreach (var a in s.Animals)
            Assert.InRange(a.transform.position.Y - terrain.Ground(a.transform.position.X, a.transform.position.Z).Y, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    public void A_hunt_started_from_the_card_screen_plays_on_the_chosen_ground(int level, int environment)
    {
        // Load writes the chosen ground to the preferences and to the catalogue before the scene
        // loads, and that choice must win over the environment of the level's own spot.
        using var s = HuntScene.Load(level: level, chosenEnvironment: environment).Play();
        Assert.Equal(environment, XmlInventory.Instance!.selectedEnvirID);
        var terrain = BiomeCatalog.Terrain(environment);
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(s.Animals);
        foreach (var a in s.Animals)
            Assert.InRange(a.transform.position.Y - terrain.Ground(a.transform.position.X, a.transform.position.Z).Y, -0.3f, 0.3f);
    }

    [Fact]
    public void A_championship_match_has_the_rival_on_its_route_and_moves_both_to_the_next_arena()
    {
        // For a mission other than the hunt, Play waits for the level control and does not expect
        // spawned animals.
        using var s = HuntScene.Load(level: 0, mission: StatsManager.ChampionshipMission).Play();
        var rival = Assert.Single(s.Level.enemies).GetComponent<ChampionAI>()!;
        Assert.True(rival.IsAlive);
        Assert.NotNull(rival.targetPoint);
        Assert.NotNull(rival.currentWeapon!.GetComponent<WeaponAI>());
        Assert.True(s.Level.champions.Count >= 1);
        s.T.Seconds(3f);
        Assert.NotEqual(ChampionAI.State.Idle, rival.CurrentState);

        s.Level.ResetChampionship();
        // The id is read after the reset, so this is the arena both have just been moved to. The
        // rival may stand at any of its enemy positions, while the player has a single one.
        var arena = s.Level.champions[s.Level.championshipId];
        Assert.Contains(arena.enemyPositions, p => Vector3.Distance(p.position, rival.transform.position) < 0.5f);
        Assert.InRange(Vector3.Distance(arena.playerPosition!.position, s.Player.transform.position), 0f, 0.01f);
    }

    /// <summary>
    /// The highest available card sets the limit and gaps below it do not matter: cards 1 and 3
    /// allow templates 0, 1 and 2, although card 2 is locked.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, new[] { 0 })]
    [InlineData(new[] { 1, 3 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 2, 5 }, new[] { 0, 1, 2, 3, 4 })]
    public void Extra_animals_use_a_template_up_to_the_highest_available_card(int[] available, int[] templates)
    {
        var seen = new SortedSet<int>();
        // Each seed gives one draw in a fresh world. Sixty draws must together show each expected
        // template and none beyond, and the sorted set puts them in the order of the expected
        // array.
        for (int seed = 1; seed <= 60; seed++)
        {
            using var t = new GameTestWorld(seed);
            var catalogue = t.AddDataServices();
            foreach (var card in catalogue.Cards) card.isUnlocked = available.Contains(card.animalID);
            seen.Add(HuntingLevel.PickExtraTemplate(catalogue.Cards.Count));
        }
        Assert.Equal(templates, seen);
    }
}
