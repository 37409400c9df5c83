using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>
/// The briefing's fly-over camera flies low over each hunting ground in straight legs. Nothing the scatter
/// places (a pine's trunk or crown, a boulder, a bush) may stand where the camera passes: it would fly through.
/// </summary>
public class FlyOverClearanceTests
{
    public static TheoryData<int> Biomes() => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Biomes))]
    public void The_fly_over_passes_through_no_trunk_crown_or_rock(int env)
    {
        using var w = new GameTestWorld();
        var terrain = BiomeCatalog.Terrain(env);
        var props = Scatter.Place(terrain);
        var spots = HuntingGrounds.Spots(env);
        Assert.NotEmpty(spots);
        var faults = new List<string>();
        foreach (var spot in spots)
        {
            var path = spot.FlyPath;
            for (int leg = 1; leg < path.Count; leg++)
            {
                var (a, b) = (path[leg - 1], path[leg]);
                // Only props near the leg on the ground plan can be met; each is a cylinder round its axis as tall and wide as its mesh.
                var near = props.Where(p => Scatter.SegmentDistance(new(a.X, 0, a.Z), new(b.X, 0, b.Z), p.Position with { Y = 0 }, p.Position with { Y = 0 })
                    < p.Model.Reach * p.Scale + 0.5f).ToList();
                int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.25f));
                foreach (var p in near)
                {
                    float reach = p.Model.Reach * p.Scale, top = p.Position.Y + p.Model.Top * p.Scale;
                    for (int i = 0; i <= steps; i++)
                    {
                        var c = Vector3.Lerp(a, b, i / (float)steps);
                        float across = new Vector2(c.X - p.Position.X, c.Z - p.Position.Z).Length();
                        if (across < reach && c.Y > p.Position.Y && c.Y < top)
                        {
                            faults.Add($"{spot.Name} leg {leg}: {p.Kind} at {p.Position} (reach {reach:F1}, top {top:F1}) is met at {c}");
                            break;
                        }
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Theory]
    // segment 1 (p, q), segment 2 (p, q), their least distance
    [InlineData(0, 0, 0, 10, 0, 0, 5, 3, 0, 5, 8, 0, 3)]      // a vertical post above the middle of a level leg
    [InlineData(0, 0, 0, 10, 0, 0, 5, -2, 1, 5, 2, 1, 1)]     // a post crossing the leg's line one metre aside
    [InlineData(0, 0, 0, 10, 0, 0, 13, 0, 4, 13, 5, 4, 5)]    // past the leg's end: measured from its end point
    [InlineData(0, 0, 0, 10, 10, 0, 5, 5, 0, 5, 5, 0, 0)]     // a point on the leg
    [InlineData(0, 0, 0, 0, 0, 0, 3, 4, 0, 3, 4, 0, 5)]       // two points
    [InlineData(0, 0, 0, 10, 0, 0, 0, 2, 0, 10, 2, 0, 2)]     // parallel legs
    public void Segment_distance_is_the_least_distance_between_the_segments(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float dx, float dy, float dz, float distance)
        => Assert.Equal(distance, Scatter.SegmentDistance(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz), new(dx, dy, dz)), 3);
}
