using System.Numerics;
using Morvane.Engine;
using Xunit;

namespace Morvane.Tests.Story;

public sealed class PoacherWarTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, PoacherWar.LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_puts_its_targets_in_rifle_range_inside_the_look_limits(int index)
    {
        using var w = new GameTestWorld();
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        var frame = PoacherWar.LayOut(level, index);
        var targets = go.GetComponentsInChildren<SniperAI>(includeInactive: true).Where(e => e.TargetEnemy).ToList();
        Assert.NotEmpty(targets);
        Assert.Equal(targets.Count, level.totalKill);
        Assert.NotNull(level.ObjectiveStart);
        Assert.Single(level.ObjectiveTargets);
        var eye = frame.Spot.Eye;
        float facing = MathX.ToEuler(frame.Spot.Player.rotation).Y;
        foreach (var t in targets)
        {
            var at = t.transform.position;
            float d = Vector3.Distance(eye, at);
            Assert.InRange(d, 60f, 260f);
            var flat = MathX.Flat(at - eye);
            float yaw = MathX.DeltaAngle(facing, MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg);
            Assert.InRange(yaw, level.negX + 3f, level.posX - 3f);
            Assert.True(at.Y >= frame.Terrain.Height(at.X, at.Z) - 0.6f, $"{t.name} under the ground");
        }
        Assert.Equal(frame.Spot.EnvironmentId, PoacherWar.GroundOf(index));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(7)]
    public void Levels_with_escaping_vehicles_start_them_only_with_the_mission(int index)
    {
        using var w = new GameTestWorld();
        NavigationWorld.Of(w.World).SetArea(new Vector3(-400, -50, -400), new Vector3(400, 300, 400));
        GameTestWorld.AddInactive<GameSceneController>("HUD", _ => { });
        var go = new GameObject("Level");
        go.SetActive(false);
        var level = go.AddComponent<LevelContol>();
        PoacherWar.LayOut(level, index);
        go.SetActive(true);
        var vehicle = (Behaviour?)go.GetComponentInChildren<MissionConvey>(includeInactive: true) ?? go.GetComponentInChildren<SimpleMover>(includeInactive: true);
        Assert.NotNull(vehicle);
        var start = vehicle!.transform.position;
        w.Seconds(12f);
        Assert.False(vehicle.enabled);
        Assert.Equal(start, vehicle.transform.position);
        GameController.Instance.isMissionStart = true;
        w.Seconds(12f);
        Assert.True(vehicle.enabled);
        Assert.True(Vector3.Distance(start, vehicle.transform.position) > 5f, "under way after the start");
    }
}
