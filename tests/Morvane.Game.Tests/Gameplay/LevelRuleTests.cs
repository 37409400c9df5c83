/*
 * Exercises a level's rules inside the loaded gameplay scene: kill counting, walking between
 * points, the countdown, championship arenas, the alert and the ways a mission ends. Most tests go
 * through OneLevel, whose callback configures the level while the scene is being built and which
 * then steps the scene far enough for s.Hub.levelControl to be set. A test then calls the level or
 * sets HUD flags directly, steps frames or seconds, and reads the result from the level, the HUD
 * or a FakeMatch. Outcome flags and the end panel are separate steps: a flag is set at once, the
 * panel follows on a later frame.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

public class LevelRuleTests
{
    /// <summary>
    /// The mission number picks both where the level is added and which mission is loaded; if the
    /// two differed, the level would stay switched off. The extra callback runs after setUp in the
    /// same build, so objects it adds, such as a FakeMatch, exist before the first frame.
    /// </summary>
    static MissionScene OneLevel(Action<LevelContol> setUp, int mission = 0, Action<GameplayBuild>? extra = null)
    {
        var s = MissionScene.Load(b =>
        {
            var level = b.AddLevel(mission, "Level");
            setUp(level);
            extra?.Invoke(b);
        }, mission: mission);
        // levelControl is still null when Load returns, so tests that read it straight after
        // OneLevel depend on these frames.
        s.Start();
        return s;
    }

    /// <summary>
    /// Puts points in a row at z = 5, 10, 15 and so on. They start inactive, which lets a test see
    /// that a point is activated when it is handed out.
    /// </summary>
    static void MovementPoints(LevelContol level, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var p = MissionScene.Point("P" + i, level.transform, new Vector3(0f, 0f, 5f * (i + 1)));
            p.gameObject.SetActive(false);
            level.TargetPoints.Add(p);
        }
    }

    /// <summary>
    /// Runs the same kill count with and without movement points, because a moving level also
    /// reacts to kills by walking on and must still finish at its target.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level_completes_on_the_kill_that_reaches_its_target(bool moving)
    {
        using var s = OneLevel(l =>
        {
            l.totalKill = 3;
            l.playerMovement = moving;
            if (moving) MovementPoints(l, 4);
        });
        var level = s.Hub.levelControl!;
        level.AddKill();
        level.AddKill();
        Assert.False(s.Hud.isLevelComplete);
        level.AddKill();
        // No frame runs between the third kill and this check, so AddKill itself has to raise the
        // flag.
        Assert.True(s.Hud.isLevelComplete);
        Assert.Equal(3, level.Killcount);
    }

    [Fact]
    public void Moving_level_without_kill_steps_moves_on_after_one_kill_per_point()
    {
        using var s = OneLevel(l =>
        {
            l.totalKill = 10;
            l.playerMovement = true;
            MovementPoints(l, 4);
        });
        var level = s.Hub.levelControl!;
        var player = s.Player.GetComponent<FPSPlayer>()!;
        // Four points leave three moves between them, and since the set-up gave no kill steps,
        // each move costs one kill.
        Assert.Equal([1, 1, 1], level.killsOnTargets);

        // The briefing box's play button walks to the first point (index 0).
        s.Briefed();
        s.Seconds(1f);
        // The index is that of the next point to hand out: point 0 has been given, so it reads 1,
        // and after the kill below it reads 2.
        Assert.Equal(1, level.targetIndex);
        Assert.True(level.TargetPoints[0].gameObject.activeSelf);
        // The first walk must be over before the kill, otherwise IsMoving could still be true from
        // it and prove nothing.
        Assert.True(s.T.RunUntil(() => !player.IsMoving, 10f));

        level.AddKill();
        Assert.True(s.T.Log.Contains("Next Point :"));
        Assert.True(player.IsMoving);
        s.Seconds(0.25f);
        Assert.Equal(2, level.targetIndex);
    }

    /// <summary>
    /// The briefing is not played through here, so no point has been handed out. The kill is
    /// counted, but the index stays at 0 and no walk is logged.
    /// </summary>
    [Fact]
    public void A_kill_before_any_point_was_handed_out_only_counts()
    {
        using var s = MissionScene.Load(b =>
        {
            var l = b.AddLevel(0, "Level");
            l.totalKill = 10;
            l.playerMovement = true;
            MovementPoints(l, 3);
        });
        s.Start();
        var level = s.Hub.levelControl!;
        level.AddKill();
        Assert.Equal(1, level.Killcount);
        Assert.Equal(0, level.targetIndex);
        Assert.False(s.T.Log.Contains("Next Point :"));
    }

    [Fact]
    public void Movement_points_wrap_round_and_a_level_without_points_hands_out_none()
    {
        using var s = OneLevel(l => MovementPoints(l, 2));
        var level = s.Hub.levelControl!;
        Assert.False(level.NoMovement);
        // Reading getTargetPoint advances the level, so each read has a side effect. With two
        // points, three reads give points 0, 1 and then 0 again.
        var order = new[] { level.getTargetPoint, level.getTargetPoint, level.getTargetPoint };
        Assert.Equal([level.TargetPoints[0], level.TargetPoints[1], level.TargetPoints[0]], order);
        level.TargetPoints.Clear();
        Assert.True(level.NoMovement);
        Assert.Null(level.getTargetPoint);
    }

    /// <summary>
    /// Starting the countdown takes the first second off at once, so 3 shows as 00 : 02. Two more
    /// ticks reach 00 : 00, and only the tick after that ends the level: an ordinary one fails, a
    /// championship one ends its match instead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Countdown_of_three_seconds_reads_down_to_zero_and_ends_a_second_later(bool championship)
    {
        FakeMatch? match = null;
        int mission = championship ? StatsManager.ChampionshipMission : 0;
        using var s = OneLevel(l => l.LevelTime = 3, mission, b => match = new GameObject("Match").AddComponent<FakeMatch>());
        var level = s.Hub.levelControl!;
        // In a championship FakeMatch.OnStart has already started the countdown during the first
        // frames.
        if (!championship) level.LevelTimeCountDown();
        Assert.True(level.timerText!.transform.parent!.gameObject.activeSelf);

        var seen = new List<string> { level.timerText.text };
        for (int i = 0; i < 2; i++)
        {
            // Slightly more than a second, so that the tick has surely happened; the excess over
            // all three waits is only 0.06 s, far from an extra tick.
            s.Seconds(1.02f);
            seen.Add(level.timerText.text);
        }
        Assert.Equal(["00 : 02", "00 : 01", "00 : 00"], seen);
        Assert.False(s.Hud.isLevelFailed);
        Assert.Equal(0, match!.Ends);

        s.Seconds(1.02f);
        Assert.Equal(!championship, s.Hud.isLevelFailed);
        Assert.Equal(championship ? 1 : 0, match.Ends);
    }

    [Fact]
    public void Countdown_stops_while_paused_and_takes_changes_to_the_seconds_left()
    {
        using var s = OneLevel(l => l.LevelTime = 30);
        // The pause dialog lives in the HUD: a pause needs the briefing over.
        s.Briefed();
        var level = s.Hub.levelControl!;
        level.LevelTimeCountDown();
        s.Hud.ButtonPress("Pause");
        s.Seconds(5f);
        // 30 became 29 on starting, and five paused seconds took nothing more off.
        Assert.Equal("00 : 29", level.timerText!.text);
        s.Hud.ButtonPress("Resume");
        // The running countdown picks up the new value: 2 seconds left become 1 at its next tick.
        level.SwitchLevelTime(2);
        s.Seconds(1.05f);
        Assert.Equal("00 : 01", level.timerText.text);
    }

    /// <summary>
    /// 125 splits into 2 minutes and 5 seconds. Negative input reads as zero, and minutes are not
    /// carried into hours, so 3600 shows as 60 : 00.
    /// </summary>
    [Theory]
    [InlineData(125, "02 : 05")]
    [InlineData(59, "00 : 59")]
    [InlineData(1, "00 : 01")]
    [InlineData(0, "00 : 00")]
    [InlineData(-4, "00 : 00")]
    [InlineData(3600, "60 : 00")]
    public void Time_read_out_is_minutes_and_seconds_in_two_digits(int seconds, string shown)
        => Assert.Equal(shown, LevelContol.TimeText(seconds));

    /// <summary>
    /// The id moves on before the arena is used, so from 0 the first reset lands in arena 1, and
    /// with three arenas the ids run 1, 2, 0, 1. Arena a lies at x = 100a with its rival 50 further
    /// along z, so the positions reveal which arena was applied.
    /// </summary>
    [Fact]
    public void Championship_reset_visits_the_arenas_in_turn_from_the_second()
    {
        ChampionAI? rival = null;
        using var s = OneLevel(l =>
        {
            for (int a = 0; a < 3; a++)
            {
                var arena = new LevelContol.Champion { playerPosition = MissionScene.Point("Arena" + a, l.transform, new Vector3(100f * a, 0f, 0f)) };
                arena.enemyPositions.Add(MissionScene.Point("Rival" + a, l.transform, new Vector3(100f * a, 0f, 50f)));
                l.champions.Add(arena);
            }
            rival = new GameObject("Rival", l.transform).AddComponent<ChampionAI>();
            l.enemies.Add(rival.gameObject);
        }, StatsManager.ChampionshipMission);
        var level = s.Hub.levelControl!;
        var visited = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            level.ResetChampionship();
            visited.Add(level.championshipId);
            Assert.Equal(new Vector3(100f * level.championshipId, 0f, 0f), s.Player.transform.position);
            Assert.Equal(new Vector3(100f * level.championshipId, 0f, 50f), rival!.transform.position);
        }
        Assert.Equal([1, 2, 0, 1], visited);
    }

    /// <summary>
    /// One kill would complete an ordinary level with this target. Here the running count goes to
    /// the match instead, as 1 and then 2.
    /// </summary>
    [Fact]
    public void Championship_kills_only_score_and_never_complete_the_level()
    {
        FakeMatch? match = null;
        using var s = OneLevel(l => l.totalKill = 1, StatsManager.ChampionshipMission, b => match = new GameObject("Match").AddComponent<FakeMatch>());
        s.Hub.levelControl!.AddKill();
        s.Hub.levelControl.AddKill();
        Assert.Equal([1, 2], match!.Scores);
        Assert.False(s.Hud.isLevelComplete);
    }

    [Fact]
    public void First_shot_alert_runs_once_with_the_first_delay()
    {
        AnimalAI? animal = null;
        using var s = OneLevel(l => animal = new GameObject("Deer", l.transform).AddComponent<AnimalAI>());
        var level = s.Hub.levelControl!;
        level.FireAlertRun(0.5f);
        // This shorter delay must be ignored: if it counted, the animal would be alert at the 0.3
        // s check instead of only at 0.6 s.
        level.FireAlertRun(0.1f);
        s.Seconds(0.3f);
        Assert.False(animal!.IsAlert);
        s.Seconds(0.3f);
        Assert.True(animal.IsAlert);
        Assert.True(level.isAlertEnemy);
    }

    [Fact]
    public void Escape_fails_the_mission_and_the_end_panel_opens_on_the_next_frame()
    {
        using var s = OneLevel(_ => { });
        s.Hub.levelControl!.EnemyEscaped();
        // The escape only marks the failure; the HUD acts on it in its own frame.
        Assert.False(s.Hud.missionEnd!.activeSelf);
        s.Frames(1);
        Assert.True(s.Hud.missionEnd.activeSelf);
        Assert.True(s.Hud.IsEnd);
        Assert.True(s.Hub.isMissionEnd);
        Assert.False(s.Hud.missionEnd.GetComponent<MissionEnd>()!.IsCompleted);
    }

    /// <summary>
    /// Success wins when both flags are up, even though the failure was set first.
    /// </summary>
    [Fact]
    public void Both_outcome_flags_in_one_frame_open_a_success()
    {
        using var s = OneLevel(_ => { });
        s.Hud.isLevelFailed = true;
        s.Hud.isLevelComplete = true;
        s.Frames(1);
        Assert.True(s.Hud.missionEnd!.GetComponent<MissionEnd>()!.IsCompleted);
        s.Frames(240); // the details screen comes in after its delay and takes the HUD away
        Assert.False(s.Hud.UIHud!.activeSelf);
    }

    [Fact]
    public void End_panel_opens_once_per_scene()
    {
        using var s = OneLevel(_ => { });
        s.Hud.isLevelComplete = true;
        s.Frames(1);
        // The success flag was raised and the panel has opened once, so hiding it by hand shows
        // whether later frames would open it again.
        s.Hud.missionEnd!.SetActive(false);
        s.Frames(2);
        Assert.False(s.Hud.missionEnd.activeSelf);
    }

    [Fact]
    public void Complete_mission_mutes_every_sound_under_the_level()
    {
        AudioSource? source = null;
        using var s = OneLevel(l =>
        {
            source = new GameObject("Stream", l.transform).AddComponent<AudioSource>();
            // 4410 samples at 44100 Hz last a tenth of a second; looping means the sound cannot
            // simply run out and pass the test by itself.
            source.clip = new AudioClip("water", new float[4410], 1, 44100);
            source.loop = true;
        });
        source!.Play();
        s.Hub.levelControl!.DisableMyMySound();
        Assert.False(source.isPlaying);
    }
}
