/*
 * Checks ray, sphere and overlap queries, layer masks, height fields, trigger contacts and rigid
 * body motion against results worked out by hand. Tests that need a scene open a TestWorld first
 * and create their objects inside it; the height field tests work on bare data. Query tests mostly
 * share the ShapeRange layout, whose dictionary links an expected name to the collider a hit must
 * return, and they query without running a frame. Trigger and body tests build small scenes with
 * Thing, Ground and Ball, then let time pass through Frames, Seconds or RunUntil before asserting.
 * The force test implies a fixed step of 0.02 s, which the speeds in the fast-body tests rely on.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>
/// A firing range: one shape per lane along X, each 10 units down +Z from its lane's origin, and a
/// sloped terrain patch at x 100..120 whose height is -5 + 0.5 (x - 100).
/// </summary>
sealed class ShapeRange
{
    /// <summary>
    /// Keyed by the same name the GameObject gets, so a test can check identity against a hit as
    /// well as compare names. A reused name would replace the earlier entry while its object stayed
    /// in the scene.
    /// </summary>
    public readonly Dictionary<string, Collider> shapes = [];

    /// <summary>
    /// Needs a live TestWorld, because the objects and the layer name are created in the current
    /// world. Moving or resizing a lane changes the distances written in the test tables.
    /// </summary>
    public ShapeRange()
    {
        LayerMask.SetLayerName(8, "Props");
        Add<SphereCollider>("Sphere", new(0, 0, 10), c => c.radius = 1);
        Add<BoxCollider>("Box", new(10, 0, 10), c => c.size = new(2, 2, 2));
        // Turned 45 degrees about Y, the 2 x 2 footprint points a corner at the ray origin, so its
        // nearest edge is at z = 10 - sqrt(2), about 8.59, instead of 9.
        Add<BoxCollider>("Turned", new(20, 0, 10), c => c.size = new(2, 2, 2)).transform.rotation = MathX.FromEuler(0, 45, 0);
        // The height includes both caps: 4 in total with radius 0.5 leaves a straight part from y
        // = -1.5 to 1.5 and cap tips at y = -2 and 2.
        Add<CapsuleCollider>("CapsuleY", new(30, 0, 10), c => { c.radius = 0.5f; c.height = 4; });
        // Direction 0 lays the capsule along X, so it spans x = 38 to 42. That is why a ray at x =
        // 41.2 meets the straight side and one at 42.1 misses.
        Add<CapsuleCollider>("CapsuleX", new(40, 0, 10), c => { c.radius = 0.5f; c.height = 4; c.direction = 0; });
        Add<SphereCollider>("Trigger", new(50, 0, 10), c => { c.radius = 1; c.isTrigger = true; });
        Add<SphereCollider>("Layer8", new(60, 0, 10), c => c.radius = 1).gameObject.layer = 8;
        // Sits on the layer that the default mask leaves out, so a ray finds it only when the
        // caller passes a mask that includes that layer.
        Add<SphereCollider>("Ignored", new(70, 0, 10), c => c.radius = 1).gameObject.layer = Physics.IgnoreRaycastLayer;
        // Created far first so the nearest hit cannot come from creation order.
        Add<SphereCollider>("Far", new(80, 0, 15), c => c.radius = 0.5f);
        Add<SphereCollider>("Mid", new(80, 0, 10), c => c.radius = 0.5f);
        Add<SphereCollider>("Near", new(80, 0, 5), c => c.radius = 0.5f);
        // 21 samples at spacing 1 make 20 cells, covering x 100 to 120 and z 0 to 20. The height
        // function receives x with the field's origin already added, hence the x - 100; its result
        // is added to the origin's -5, giving -2.5 at x = 105.
        var field = new HeightField(21, 21, 1f, new Vector3(100, -5, 0), (x, z) => 0.5f * (x - 100));
        Add<TerrainCollider>("Terrain", Vector3.Zero, c => c.heightField = field);
    }

    /// <summary>
    /// Places the object before attaching the collider and runs setup last, so the settings are
    /// changed on a collider that is already part of the scene. The collider is returned so that
    /// the caller can go on to adjust its transform or layer.
    /// </summary>
    T Add<T>(string name, Vector3 at, Action<T> setup) where T : Collider, new()
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<T>();
        setup(c);
        shapes[name] = c;
        return c;
    }
}

public class PhysicsTests
{
    /// <summary>
    /// Half the diagonal of a 2 x 2 square, which is how far the corners of the turned box reach
    /// from its centre.
    /// </summary>
    static readonly float R2 = MathF.Sqrt(2);

    /// <summary>
    /// Columns are name, origin, direction, max distance, layer mask, trigger mode, expected shape,
    /// distance and normal. A null shape means a miss, and the last two columns are then not read.
    /// For the turned box the ray runs 0.5 beside the centre; its front faces satisfy |dx| + |dz| =
    /// sqrt(2), so the hit is sqrt(2) - 0.5 = 0.914 before z = 10, at distance 9.086.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, float, Vector3> RayCases => new()
    {
        { "sphere", new(0, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Sphere", 9, -Vector3.UnitZ },
        { "unnormalised direction", new(0, 0, 0), new(0, 0, 5), 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Sphere", 9, -Vector3.UnitZ },
        { "box front face", new(10, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Box", 9, -Vector3.UnitZ },
        { "box side face", new(13, 0.5f, 10.5f), -Vector3.UnitX, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Box", 2, Vector3.UnitX },
        { "rotated box face", new(20.5f, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Turned", 10 - (R2 - 0.5f), Vector3.Normalize(new(1, 0, -1)) },
        { "capsule side", new(30, 1, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "CapsuleY", 9.5f, -Vector3.UnitZ },
        { "capsule cap", new(30, 1.75f, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "CapsuleY", 10 - MathF.Sqrt(0.1875f), Vector3.Normalize(new(0, 0.25f, -MathF.Sqrt(0.1875f))) },
        { "capsule lying along x", new(41.2f, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "CapsuleX", 9.5f, -Vector3.UnitZ },
        { "capsule past its end", new(42.1f, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "terrain slope", new(105, 10, 5), -Vector3.UnitY, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Terrain", 12.5f, Vector3.Normalize(new(-0.5f, 1, 0)) },
        { "terrain from below is not hit", new(105, -10, 5), Vector3.UnitY, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "pointing away", new(0, 0, 0), -Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "short of max distance", new(0, 0, 0), Vector3.UnitZ, 8.9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "max distance just reaching", new(0, 0, 0), Vector3.UnitZ, 9f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Sphere", 9, -Vector3.UnitZ },
        { "layer not in mask", new(60, 0, 0), Vector3.UnitZ, 100, 1, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "layer in mask", new(60, 0, 0), Vector3.UnitZ, 100, 1 << 8, QueryTriggerInteraction.UseGlobal, "Layer8", 9, -Vector3.UnitZ },
        { "ignore raycast layer skipped by default", new(70, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "ignore raycast layer with all layers", new(70, 0, 0), Vector3.UnitZ, 100, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Ignored", 9, -Vector3.UnitZ },
        { "trigger ignored by default", new(50, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "trigger when asked", new(50, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Trigger", 9, -Vector3.UnitZ },
        { "nearest of several", new(80, 0, 0), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Near", 4.5f, -Vector3.UnitZ },
        { "starting inside a shape skips it", new(80, 0, 5), Vector3.UnitZ, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Mid", 4.5f, -Vector3.UnitZ },
        { "from far behind the range", new(0, 0, -5000), Vector3.UnitZ, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Sphere", 5009, -Vector3.UnitZ },
        { "zero direction", new(0, 0, 0), Vector3.Zero, 100, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
        { "negative max distance", new(0, 0, 0), Vector3.UnitZ, -1, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0, default },
    };

    /// <summary>
    /// Runs one ray per row against a fresh range and checks the collider, distance, point and
    /// normal together, so a hit on the right shape with wrong geometry still fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_reports_the_nearest_hit(string name, Vector3 origin, Vector3 dir, float maxDistance, int mask, QueryTriggerInteraction q, string? expected, float distance, Vector3 normal)
    {
        using var w = new TestWorld();
        var range = new ShapeRange();
        bool hit = Physics.Raycast(origin, dir, out var h, maxDistance, mask, q);
        Assert.True(hit == (expected != null), $"{name}: hit {hit} ({h})");
        // Miss rows end here. This also keeps the zero direction row away from the Normalize call
        // below, which would yield NaN.
        if (expected == null) return;
        Assert.Same(range.shapes[expected], h.collider);
        // No shape in the range has a Rigidbody, so the hit's transform is the collider's own.
        // With a body it is the body's transform, as the template test shows.
        Assert.Same(h.collider.transform, h.transform);
        Assert.Equal(distance, h.distance, 3);
        var unit = Vector3.Normalize(dir);
        // Distance is measured in world units along the unit direction, so a direction of (0, 0,
        // 5) must still report 9 and not 9 / 5.
        Assert.True(Vector3.Distance(origin + unit * distance, h.point) < 1e-3f, $"{name}: point {h.point}");
        Assert.True(Vector3.Distance(normal, h.normal) < 1e-3f, $"{name}: normal {h.normal}");
    }

    /// <summary>
    /// No frame runs between the changes and the queries, so each query has to see the latest
    /// transform, radius, active state and enabled flag by itself. A collider state refreshed only
    /// once per frame would fail here.
    /// </summary>
    [Fact]
    public void Colliders_follow_their_transform_and_settings_between_queries_in_one_frame()
    {
        using var w = new TestWorld();
        var go = new GameObject("s");
        var s = go.AddComponent<SphereCollider>();
        go.transform.position = new Vector3(0, 0, 10);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        // The radius is left at its default, which this distance shows to be 0.5: 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, h.distance, 4);
        go.transform.position = new Vector3(0, 0, 20);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(19.5f, h.distance, 4);
        s.radius = 2;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h));
        Assert.Equal(18f, h.distance, 4);
        // Far moves cross grid cells; the old cells must forget it.
        go.transform.position = new Vector3(500, 0, 500);
        // The sphere is now about 707 units away and off the ray, so a hit here could only come
        // from its old place.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(500, 0, 0), Vector3.UnitZ, out h));
        Assert.Equal(498f, h.distance, 4);
        go.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(500, 0, 0), Vector3.UnitZ));
        // Each switch is turned back on before the next one is tried, so that the miss after it
        // has a single cause.
        go.SetActive(true);
        s.enabled = false;
        Assert.False(Physics.Raycast(new Vector3(500, 0, 0), Vector3.UnitZ));
        s.enabled = true;
        // Destroy must take the collider out of queries at once, with no frame in between.
        SceneObject.Destroy(go);
        Assert.False(Physics.Raycast(new Vector3(500, 0, 0), Vector3.UnitZ));
    }

    /// <summary>
    /// The parent's scale of 2 applies to the child's offset and to its radius: the centre is at 10
    /// + 2 * 1 = 12 and the surface starts 2 before it, at z = 10.
    /// </summary>
    [Fact]
    public void Scale_and_parents_shape_the_collider()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        child.AddComponent<SphereCollider>().radius = 1;
        // Centre at z = 12, radius 2.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal(10f, h.distance, 4);
        Assert.Equal(new Vector3(0, 0, 12), child.GetComponent<SphereCollider>()!.bounds.center);
    }

    /// <summary>
    /// Covers what Instantiate must carry over: collider sizes, trigger flags, child objects and
    /// body settings. It also covers which object a hit names when the collider sits on a child of
    /// the body.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_collide_like_the_template_and_hits_name_the_body()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("crate");
        var box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = false;
        var zone = new GameObject("zone", template.transform);
        zone.AddComponent<SphereCollider>().radius = 3;
        zone.GetComponent<SphereCollider>()!.isTrigger = true;
        var body = template.AddComponent<Rigidbody>();
        body.mass = 3;
        body.isKinematic = true;
        // The template itself never takes part.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ));
        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var h));
        // The copy's centre is at z = 5 and its front face at z = 4, which is 14 from the start at
        // -10. The zone sphere begins earlier, at z = 2, but is a trigger and is skipped by this
        // query.
        Assert.Equal(14f, h.distance, 4);
        Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.mass);
        Assert.True(copy.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out h, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("zone", h.collider.name);
        Assert.Equal(12f, h.distance, 4);
        // The collider belongs to the child, yet the hit's transform is that of the object holding
        // the Rigidbody.
        Assert.Same(copy.transform, h.transform);
        Assert.Same(copy.GetComponent<Rigidbody>(), h.rigidbody);
    }

    /// <summary>
    /// A query that passes no trigger mode follows the global flag, so the same ray misses before
    /// the flag is set and hits after. An explicit Ignore wins over the flag.
    /// </summary>
    [Fact]
    public void Global_trigger_setting_applies_to_use_global_queries()
    {
        using var w = new TestWorld();
        var range = new ShapeRange();
        Assert.False(Physics.Raycast(new Vector3(50, 0, 0), Vector3.UnitZ));
        Physics.queriesHitTriggers = true;
        Assert.True(Physics.Raycast(new Vector3(50, 0, 0), Vector3.UnitZ, out var h));
        Assert.Same(range.shapes["Trigger"], h.collider);
        Assert.False(Physics.Raycast(new Vector3(50, 0, 0), Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    /// <summary>
    /// The three spheres were created far to near, so the order asserted here has to come from
    /// sorting by distance.
    /// </summary>
    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_linecast_stops_at_its_end()
    {
        using var w = new TestWorld();
        var range = new ShapeRange();
        var hits = Physics.RaycastAll(new Vector3(80, 0, 0), Vector3.UnitZ, 100f);
        Assert.Equal(["Near", "Mid", "Far"], hits.Select(h => h.collider.name));
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        // The buffer is smaller than the three hits. The call returns the number written, 2, and
        // those must be the nearest two, so Far is the one dropped.
        var few = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(new Vector3(80, 0, 0), Vector3.UnitZ), few));
        Assert.Equal("Mid", few[1].collider.name);
        // The sphere's surface is at z = 9. A line ending at 8.9 stops short of it, while one
        // ending at 9.5 has crossed it.
        Assert.False(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 8.9f)));
        Assert.True(Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9.5f), out var hit));
        Assert.Equal("Sphere", hit.collider.name);
        // Start and end coincide, so there is no direction to cast along; the answer is a plain
        // miss and not an error.
        Assert.False(Physics.Linecast(Vector3.Zero, Vector3.Zero));
    }

    /// <summary>
    /// Compares two separate routes to the surface: the ray hit and SampleHeight. Agreement at the
    /// hit point is not enough, so the ray is also walked to show that no earlier crossing was
    /// missed.
    /// </summary>
    [Fact]
    public void Terrain_rays_land_on_the_same_surface_as_SampleHeight()
    {
        using var w = new TestWorld();
        // A bumpy field (bilinear cells are curved), placed away from the origin.
        var field = new HeightField(65, 65, 1.5f, new Vector3(-40, 2, 30), (x, z) => 3 * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.23f) + 0.05f * x);
        var go = new GameObject("t");
        go.transform.position = new Vector3(5, 1, 0);
        go.AddComponent<TerrainCollider>().heightField = field;
        // The fixed seed makes a failing ray index point to the same ray on a later run.
        var rng = new Random(7);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            // Starting at y = 12 keeps the rays above the surface, whose height is at most 1 + 2 +
            // 3 + 0.05 * 56 = 8.8. Start x runs from -35 to 65 while the field ends at 61, so some
            // rays begin beyond its edge.
            var o = new Vector3(-35 + (float)rng.NextDouble() * 100, 12, 35 + (float)rng.NextDouble() * 85);
            // Y is negative before normalising, between -0.1 and -1.1, so the rays head downward
            // at both steep and shallow angles.
            var d = Vector3.Normalize(new Vector3((float)rng.NextDouble() * 2 - 1, -0.1f - (float)rng.NextDouble(), (float)rng.NextDouble() * 2 - 1));
            if (!Physics.Raycast(o, d, out var h, 200f)) continue;
            hits++;
            // The object stands at (5, 1, 0), and SampleHeight works in the field's own
            // coordinates, so that offset is removed first.
            var local = h.point - new Vector3(5, 1, 0);
            Assert.Equal(field.SampleHeight(local.X, local.Z), local.Y, 2);
            // Nothing earlier on the ray is below the surface.
            for (float t = 0; t < h.distance - 0.05f; t += 0.25f)
            {
                var p = o + d * t - new Vector3(5, 1, 0);
                // Outside the field SampleHeight clamps to the edge height, which is no real
                // surface there, so those points are left out of the comparison.
                if (field.Contains(p.X, p.Z)) Assert.True(p.Y >= field.SampleHeight(p.X, p.Z) - 1e-3f, $"ray {i} dips under at t={t}");
            }
            Assert.True(h.normal.Y > 0);
        }
        // Misses are skipped above, so without this count the test could pass with hardly a ray
        // checked.
        Assert.True(hits > 150, $"only {hits} rays hit");
    }

    /// <summary>
    /// The distance is how far the sphere's centre travels. Head on that is 10 - 1 - 0.5 = 8.5. At
    /// x = 1.4 the radii add up to 1.5, so it is 10 - sqrt(1.5^2 - 1.4^2) = 9.46, and at 1.6 the
    /// two never meet. At x = 11.3 the centre passes 0.3 outside the box edge at x = 11, so contact
    /// is at 9 - sqrt(0.5^2 - 0.3^2) = 8.6.
    /// </summary>
    [Theory]
    [InlineData("centre on", 0f, 0f, 0.5f, true, 8.5f)]
    [InlineData("graze only the sphere reaches", 1.4f, 0f, 0.5f, true, 9.461538f)]
    [InlineData("too far to the side", 1.6f, 0f, 0.5f, false, 0f)]
    [InlineData("box rounded edge", 11.3f, 0f, 0.5f, true, 8.6f)]
    [InlineData("box face", 10.5f, 0f, 0.5f, true, 8.5f)]
    public void SphereCast_finds_where_the_moving_sphere_first_touches(string name, float x, float y, float radius, bool hit, float distance)
    {
        using var w = new TestWorld();
        new ShapeRange();
        bool got = Physics.SphereCast(new Vector3(x, y, 0), radius, Vector3.UnitZ, out var h, 100f);
        Assert.True(got == hit, name);
        if (!hit) return;
        Assert.Equal(distance, h.distance, 2);
        // The cast starts at z = 0 and runs along +Z, so the distance is also the z of the centre
        // where the sphere stops.
        var centre = new Vector3(x, y, h.distance);
        // The contact point is on the sphere at its stopping place.
        Assert.Equal(radius, Vector3.Distance(centre, h.point), 2);
        // A point on the collider's surface is its own closest point, so this places the contact
        // on the shape as well as on the sphere.
        Assert.Equal(0f, Vector3.Distance(h.collider.ClosestPoint(h.point), h.point), 2);
    }

    [Fact]
    public void SphereCast_ignores_what_it_starts_in_and_respects_max_distance_and_terrain()
    {
        using var w = new TestWorld();
        new ShapeRange();
        // The small sphere starts wholly inside Near, which is therefore passed over, just as a
        // ray starting inside a shape skips it.
        Assert.True(Physics.SphereCast(new Vector3(80, 0, 5), 0.25f, Vector3.UnitZ, out var h, 100f));
        Assert.Equal("Mid", h.collider.name);
        // First contact with the sphere would come at 8.5, just beyond the allowed 8.4.
        Assert.False(Physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitZ, out _, 8.4f));
        Assert.True(Physics.SphereCast(new Ray(new Vector3(105, 10, 5), -Vector3.UnitY), 0.5f, out h, 100f));
        Assert.Equal("Terrain", h.collider.name);
        Assert.Equal(12f, h.distance, 1);
        // Starting at z = 7.5 leaves Near behind the sweep, so only Mid and Far are counted.
        Assert.Equal(2, Physics.SphereCastAll(new Vector3(80, 0, 7.5f), 0.3f, Vector3.UnitZ, 100f).Length);
    }

    /// <summary>
    /// Exact touching counts: a sphere at z = 12 with radius 1 reaches the box face at 11. The
    /// turned box rows tell its real faces from its axis-aligned bounds: an offset of 0.9 in both x
    /// and z lies 1.8 / sqrt(2) - 1 = 0.27 from the face, so radius 0.2 misses and 0.3 touches.
    /// </summary>
    [Theory]
    [InlineData("inside a sphere", 0f, 0f, 10f, 0.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Sphere")]
    [InlineData("touching a box face", 10f, 0f, 12f, 1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Box")]
    [InlineData("just off a box face", 10f, 0f, 12.1f, 1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData("inside a turned box's bounds but off the box", 20.9f, 0f, 9.1f, 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData("reaching a turned box's face", 20.9f, 0f, 9.1f, 0.3f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Turned")]
    [InlineData("capsule cap", 30f, 2.2f, 10f, 0.25f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "CapsuleY")]
    [InlineData("trigger left out by default", 50f, 0f, 10f, 0.5f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData("trigger when asked", 50f, 0f, 10f, 0.5f, Physics.AllLayers, QueryTriggerInteraction.Collide, "Trigger")]
    [InlineData("layer masked out", 60f, 0f, 10f, 0.5f, 1, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData("terrain under the sphere", 105f, -2.4f, 5f, 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Terrain")]
    [InlineData("above the terrain", 105f, -2.2f, 5f, 0.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData("several", 80f, 0f, 7.5f, 2.1f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Near,Mid")]
    public void OverlapSphere_lists_what_the_sphere_touches(string name, float x, float y, float z, float r, int mask, QueryTriggerInteraction q, string expected)
    {
        using var w = new TestWorld();
        new ShapeRange();
        // Both lists are sorted by name because the order in which overlaps are returned is not
        // part of what is checked.
        var found = Physics.OverlapSphere(new Vector3(x, y, z), r, mask, q).Select(c => c.name).Order().ToArray();
        var want = expected.Length == 0 ? [] : expected.Split(',').Order().ToArray();
        Assert.True(want.SequenceEqual(found), $"{name}: got [{string.Join(",", found)}]");
        Assert.Equal(want.Length > 0 && (mask & ~(1 << Physics.IgnoreRaycastLayer)) != 0, Physics.CheckSphere(new Vector3(x, y, z), r, mask, q));
        var buffer = new Collider[1];
        // With room for one collider the returned count is the number stored: the row matching
        // both Near and Mid must give 1, not 2.
        Assert.Equal(Math.Min(1, want.Length), Physics.OverlapSphereNonAlloc(new Vector3(x, y, z), r, buffer, mask, q));
    }

    /// <summary>
    /// Names map to layer numbers 0 to 31 and belong to the world in which they were set, so the
    /// second block must not see what the first one named.
    /// </summary>
    [Fact]
    public void Layer_names_are_per_world_and_unknown_names_are_reported()
    {
        using (var w = new TestWorld())
        {
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            LayerMask.SetLayerName(13, "Animals");
            // GetMask joins one bit per name: Animals is layer 13 and Default is layer 0, which
            // gives the bits 1 << 13 and 1.
            Assert.Equal((1 << 13) | 1, LayerMask.GetMask("Animals", "Default"));
            Assert.Equal("Animals", LayerMask.LayerToName(13));
            // An unknown name adds no bit and is logged, while the known names beside it still
            // count.
            Assert.Equal(1 << 13, LayerMask.GetMask("Animals", "Aminals"));
            Assert.True(w.Log.Contains("\"Aminals\" is not defined"));
            // A name may stand for one layer only; otherwise NameToLayer would have two possible
            // answers.
            Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(14, "Animals"));
            Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "x"));
            LayerMask mask = 1 << 13;
            Assert.True(mask.Contains(13));
            // A layer number beyond 31 answers false instead of throwing.
            Assert.False(mask.Contains(40));
        }
        using (new TestWorld())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("Animals"));
        }
    }

    /// <summary>
    /// A row of single samples spans no cell and a spacing of 0 gives the cells no size, so both
    /// are refused at construction. A bad sample is named by its indices so that the caller can
    /// find it in the data.
    /// </summary>
    [Fact]
    public void Bad_height_field_input_is_refused_with_a_message()
    {
        Assert.Throws<ArgumentException>(() => new HeightField(new float[1, 5], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(new float[3, 3], 0f));
        var h = new float[3, 3];
        h[1, 2] = float.NaN;
        var e = Assert.Throws<ArgumentException>(() => new HeightField(h, 1f));
        Assert.Contains("(1, 2)", e.Message);
    }

    /// <summary>
    /// The first array index runs along x and the second along z. Halfway along x at z = 20 the
    /// height is 1 + (0 + 4) / 2 = 3, and the cell's middle averages the four corners: 1 + 16 / 4 =
    /// 5. The origin's Y of 1 is part of the sampled heights and of minHeight and maxHeight.
    /// </summary>
    [Fact]
    public void Height_field_is_bilinear_and_clamps_outside()
    {
        var h = new float[2, 2];
        h[0, 0] = 0; h[1, 0] = 4; h[0, 1] = 2; h[1, 1] = 10;
        var f = new HeightField(h, 2f, new Vector3(10, 1, 20));
        Assert.Equal(1f, f.SampleHeight(10, 20), 5);
        Assert.Equal(1 + (0 + 4 + 2 + 10) / 4f, f.SampleHeight(11, 21), 5);
        Assert.Equal(1 + 2f, f.SampleHeight(11, 20), 5);
        // Far outside, the sample is taken at the nearest corner: 1 + 10 = 11.
        Assert.Equal(11f, f.SampleHeight(50, 50), 5);
        Assert.Equal(1f, f.minHeight);
        Assert.Equal(11f, f.maxHeight);
        int before = f.version;
        f.SetHeight(1, 1, 2);
        // Lowering the highest sample from 10 to 2 must bring the maximum down to the next
        // highest, 1 + 4 = 5, so it cannot merely be widened as heights are set.
        Assert.Equal(5f, f.maxHeight);
        Assert.Equal(1 + (0 + 4 + 2 + 2) / 4f, f.SampleHeight(11, 21), 5);
        // A changed version is how a holder of the field can tell that its heights were edited.
        Assert.NotEqual(before, f.version);
        // Flat rising along x by 2 per unit.
        var n = new HeightField(new float[,] { { 0, 0 }, { 2, 2 } }, 1f).SampleNormal(0.5f, 0.5f);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-2, 1, 0)), n) < 1e-5f);
    }

    // ---------------- triggers ----------------

    sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// Kept in call order, as "enter name" or "exit name" of the other collider, so that tests
        /// can check order and repeats as well as presence.
        /// </summary>
        public readonly List<string> events = [];
        protected internal override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
    }

    /// <summary>
    /// Builds a sphere that records its own trigger events. The body argument is "none" for no
    /// Rigidbody and "kinematic" for a kinematic one; other text gives a dynamic body. Gravity is
    /// off so that dynamic things stay on the path the test sets for them.
    /// </summary>
    static (GameObject go, TriggerLog log) Thing(string name, Vector3 at, bool trigger, string body, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        if (body != "none")
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.isKinematic = body == "kinematic";
        }
        return (go, go.AddComponent<TriggerLog>());
    }

    /// <summary>
    /// A contact is reported when at least one side is a trigger and at least one side has a body
    /// of either kind; both sides then hear of it. The last two rows each lack one of the two
    /// conditions.
    /// </summary>
    [Theory]
    [InlineData(true, "dynamic", false, "none", true)]
    [InlineData(false, "dynamic", true, "none", true)]
    [InlineData(false, "kinematic", true, "none", true)]
    [InlineData(true, "kinematic", true, "kinematic", true)]
    [InlineData(true, "none", true, "none", false)]
    [InlineData(false, "dynamic", false, "none", false)]
    public void Trigger_contacts_need_a_trigger_and_a_body(bool moverTrigger, string moverBody, bool standTrigger, string standBody, bool reported)
    {
        using var w = new TestWorld();
        var (mover, moverLog) = Thing("mover", new Vector3(-3, 0, 0), moverTrigger, moverBody);
        var (_, standLog) = Thing("stand", Vector3.Zero, standTrigger, standBody);
        for (int i = 0; i < 60; i++)
        {
            // Two spheres of radius 0.5 overlap while the mover's x is between -1 and 1. Moving
            // 0.1 at a time from -3 to 2.9 keeps them in contact over many positions, so a
            // repeated enter would show up in the log.
            mover.transform.position = new Vector3(-3 + i * 0.1f, 0, 0);
            w.Frames(2);
        }
        if (!reported)
        {
            Assert.Empty(moverLog.events);
            Assert.Empty(standLog.events);
            return;
        }
        Assert.Equal(["enter stand", "exit stand"], moverLog.events);
        Assert.Equal(["enter mover", "exit mover"], standLog.events);
    }

    /// <summary>
    /// At 300 units per second and 0.02 s per step the bullet moves 6 units at a time, from z = -10
    /// to -4 to 2. It never rests inside the 0.1 thick wall, so both events depend on checking the
    /// path between the positions.
    /// </summary>
    [Fact]
    public void A_fast_body_does_not_pass_through_a_thin_trigger_unseen()
    {
        using var w = new TestWorld();
        var wall = new GameObject("wall");
        var box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 0.1f);
        box.isTrigger = true;
        var log = wall.AddComponent<TriggerLog>();
        var (bullet, _) = Thing("bullet", new Vector3(0, 0, -10), false, "dynamic", 0.05f);
        bullet.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 300);
        w.Seconds(0.2f);
        Assert.Equal(["enter bullet", "exit bullet"], log.events);
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_ends_the_contact_once()
    {
        using var w = new TestWorld();
        var (zone, zoneLog) = Thing("zone", Vector3.Zero, true, "none", 2f);
        var (a, aLog) = Thing("a", new Vector3(0.5f, 0, 0), false, "kinematic");
        var (b, _) = Thing("b", new Vector3(-0.5f, 0, 0), false, "kinematic");
        w.Seconds(0.1f);
        // Both contacts begin together, so the events are sorted and no order between a and b is
        // required.
        Assert.Equal(["enter a", "enter b"], zoneLog.events.Order());
        // Ends the two contacts in different ways, one by disabling the collider and one by
        // destroying the object; each must produce a single exit.
        a.GetComponent<SphereCollider>()!.enabled = false;
        SceneObject.Destroy(b);
        w.Seconds(0.2f);
        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], zoneLog.events.Order());
        Assert.Equal(["enter zone", "exit zone"], aLog.events);
        zone.SetActive(false);
        w.Seconds(0.1f);
        // Nothing is left inside the zone, so switching it off must add no further exits to the
        // four events.
        Assert.Equal(4, zoneLog.events.Count);
    }

    /// <summary>
    /// A contact is heard by the object with the collider and by the object with the Rigidbody
    /// above it, while the other side is told the collider's name. The zone therefore logs "head"
    /// once and never "animal".
    /// </summary>
    [Fact]
    public void Body_object_hears_about_contacts_of_its_child_colliders_and_ignored_layers_are_silent()
    {
        using var w = new TestWorld();
        var (_, zoneLog) = Thing("zone", Vector3.Zero, true, "none", 1f);
        var root = new GameObject("animal");
        root.transform.position = new Vector3(0, 0, 5);
        var rb = root.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var rootLog = root.AddComponent<TriggerLog>();
        var head = new GameObject("head", root.transform);
        head.AddComponent<SphereCollider>().radius = 0.3f;
        var headLog = head.AddComponent<TriggerLog>();
        // The collider has no body on its own object and takes the one on its parent.
        Assert.Same(rb, head.GetComponent<SphereCollider>()!.attachedRigidbody);
        root.transform.position = Vector3.Zero;
        w.Seconds(0.1f);
        Assert.Equal(["enter zone"], headLog.events);
        Assert.Equal(["enter zone"], rootLog.events);
        Assert.Equal(["enter head"], zoneLog.events);

        head.layer = 9;
        // The zone stays on layer 0, so this pair covers exactly the head and the zone.
        Physics.IgnoreLayerCollision(9, 0);
        root.transform.position = new Vector3(0, 0, 5);
        w.Seconds(0.1f);
        root.transform.position = Vector3.Zero;
        w.Seconds(0.1f);
        // Leaving was still seen (the layers were ignored only after), entering again was not.
        Assert.Equal(["enter zone", "exit zone"], headLog.events);
    }

    sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Fails on entering, to show that one broken handler does not stop the rest.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("bad handler");
    }

    [Fact]
    public void A_failing_trigger_handler_is_logged_and_others_still_hear()
    {
        using var w = new TestWorld();
        var (zone, zoneLog) = Thing("zone", Vector3.Zero, true, "none", 1f);
        // Attached between the two logs, so a failure that cut off the remaining handlers would
        // show in the later one.
        zone.AddComponent<Thrower>();
        var later = zone.AddComponent<TriggerLog>();
        Thing("a", Vector3.Zero, false, "kinematic");
        w.Seconds(0.1f);
        Assert.Equal(["enter a"], zoneLog.events);
        Assert.Equal(["enter a"], later.events);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad handler"));
    }

    // ---------------- rigid bodies ----------------

    static GameObject Ground(float height = 0f, Func<float, float, float>? shape = null)
    {
        var go = new GameObject("ground") { tag = "Ground" };
        // 41 samples at spacing 1 starting at -20 cover -20 to 20 on both axes. The height
        // argument is added to the shape's result, so Ground(1f) is a flat surface at y = 1.
        var field = new HeightField(41, 41, 1f, new Vector3(-20, height, -20), shape ?? ((_, _) => 0f));
        go.AddComponent<TerrainCollider>().heightField = field;
        return go;
    }

    /// <summary>
    /// Makes a dynamic sphere with gravity left on; tests that need it to float or coast turn
    /// gravity off themselves.
    /// </summary>
    static Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject("ball");
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_the_terrain()
    {
        using var w = new TestWorld();
        Ground(1f);
        var rb = Ball(new Vector3(0, 6, 0));
        w.Seconds(0.5f);
        // Free fall: 6 - g t^2 / 2 = 4.77 after 0.5 s (a step's worth of slack for the integrator).
        Assert.Equal(4.77f, rb.position.Y, 0);
        // Half a second of gravity gives about -4.9, and the limit leaves room for the step size.
        Assert.True(rb.velocity.Y < -4.5f);
        w.Seconds(3f);
        // The centre rests one radius above the ground: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, rb.position.Y, 1);
        Assert.True(rb.velocity.Length() < 0.1f);
        Assert.True(rb.IsSleeping());
    }

    [Fact]
    public void A_box_rests_on_a_static_box_and_falls_when_it_goes_away()
    {
        using var w = new TestWorld();
        Ground();
        var table = new GameObject("table");
        table.transform.position = new Vector3(0, 0.5f, 0);
        table.AddComponent<BoxCollider>().size = new Vector3(3, 1, 3);
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0.3f, 3, -0.2f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
        var rb = crate.AddComponent<Rigidbody>();
        w.Seconds(3f);
        // The table's top is at y = 1 and the crate's half height is 0.3, so its centre settles at
        // 1.3; on the ground it is 0.3.
        Assert.Equal(1.3f, rb.position.Y, 1);
        Assert.True(rb.IsSleeping());
        Assert.True(MathF.Abs(crate.transform.up.Y) > 0.99f);
        // The crate is asleep at this point, so removing its support has to wake it or it would
        // hang in the air.
        SceneObject.Destroy(table);
        w.Seconds(3f);
        Assert.Equal(0.3f, rb.position.Y, 1);
    }

    /// <summary>
    /// The post starts with its base on the ground and must first stand still by itself, so that
    /// the fall is due to the push. The impulse acts 0.9 above the centre, which turns the post as
    /// well as moving it.
    /// </summary>
    [Fact]
    public void A_standing_post_pushed_at_the_top_topples_and_lies_on_the_ground()
    {
        using var w = new TestWorld();
        Ground();
        var post = new GameObject("post");
        post.transform.position = new Vector3(0, 1, 0);
        post.AddComponent<BoxCollider>().size = new Vector3(0.4f, 2, 0.4f);
        var rb = post.AddComponent<Rigidbody>();
        rb.mass = 5;
        w.Seconds(0.5f);
        Assert.True(rb.IsSleeping() || rb.velocity.Length() < 0.1f);
        Assert.Equal(1f, rb.position.Y, 1);
        rb.AddForceAtPosition(new Vector3(15, 0, 0), new Vector3(0, 1.9f, 0), ForceMode.Impulse);
        w.Seconds(5f);
        Assert.True(MathF.Abs(post.transform.up.Y) < 0.2f, $"up {post.transform.up}");
        // Lying on its side, the post's centre is half its 0.4 width above the ground.
        Assert.Equal(0.2f, rb.position.Y, 1);
        Assert.True(rb.position.X > 0.5f);
        Assert.True(rb.IsSleeping());
    }

    /// <summary>
    /// With mass 2 and a push of 10, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration ignores mass:
    /// 10 * 0.02 = 0.2. Impulse ignores the step: 10 / 2 = 5, and VelocityChange ignores both and
    /// gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float expected)
    {
        using var w = new TestWorld();
        var rb = Ball(Vector3.Zero, mass: 2);
        rb.useGravity = false;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        // Stops once the first fixed step has run, so that the velocity reflects one application
        // of the force.
        w.World.RunUntil(() => Time.fixedTime > 0);
        Assert.Equal(expected, rb.velocity.Z, 4);
        float z = rb.position.Z;
        w.Seconds(1f);
        // No more pushing after the one step: it coasts.
        Assert.Equal(expected, rb.velocity.Z, 4);
        Assert.Equal(z + expected, rb.position.Z, 1);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_follows_MovePosition()
    {
        using var w = new TestWorld();
        var rb = Ball(new Vector3(0, 5, 0));
        rb.isKinematic = true;
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        w.Seconds(1f);
        Assert.Equal(new Vector3(0, 5, 0), rb.position);
        rb.MovePosition(new Vector3(1, 2, 3));
        // MovePosition only records the target; the body gets there when time next runs.
        Assert.Equal(new Vector3(0, 5, 0), rb.position);
        w.Seconds(0.1f);
        Assert.Equal(new Vector3(1, 2, 3), rb.position);
        rb.isKinematic = false;
        w.Seconds(0.5f);
        // Back to dynamic, the body falls from y = 2; half a second of free fall is about 1.2
        // units, well below this limit.
        Assert.True(rb.position.Y < 1.5f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.8f, true)]
    public void Bounciness_decides_whether_a_dropped_ball_bounces(float bounciness, bool bounces)
    {
        using var w = new TestWorld();
        var ground = Ground();
        ground.GetComponent<TerrainCollider>()!.sharedMaterial = new PhysicsMaterial(bounciness, 0.6f);
        var rb = Ball(new Vector3(0, 5, 0));
        bool landed = false;
        float highestAfter = 0;
        for (int i = 0; i < 240; i++)
        {
            w.Frames(1);
            // A resting ball has its centre at 0.5, so below 0.6 counts as landed. Heights are
            // gathered only after that, otherwise the drop from 5 would count as a bounce.
            if (rb.position.Y < 0.6f) landed = true;
            else if (landed) highestAfter = MathF.Max(highestAfter, rb.position.Y);
        }
        Assert.True(landed);
        Assert.Equal(bounces, highestAfter > 2f);
        // A bounce must not reach the height of the drop, which would mean the contact added
        // energy.
        Assert.True(highestAfter < 5f);
    }

    /// <summary>
    /// A step of 0.02 s carries the ball 0.8 units at speed 40 and 2.4 at speed 120. Both exceed
    /// the wall's thickness plus the ball's 0.2 diameter, so checking only the end positions could
    /// miss the wall.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 40f)]
    [InlineData(0.05f, 120f)]
    public void A_fast_thrown_body_stops_at_a_thin_wall(float wallThickness, float speed)
    {
        using var w = new TestWorld();
        Ground();
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(5, 1.5f, 0);
        wall.AddComponent<BoxCollider>().size = new Vector3(wallThickness, 3, 4);
        var rb = Ball(new Vector3(0, 1.5f, 0), radius: 0.1f);
        rb.useGravity = false;
        rb.velocity = new Vector3(speed, 0, 0);
        w.Seconds(0.5f);
        Assert.True(rb.position.X < 5f, $"went through to {rb.position}");
        // Zero or backward speed is accepted: the ball may stop or bounce off, but not push on.
        Assert.True(rb.velocity.X <= 0f);
    }

    [Fact]
    public void A_ball_rolls_down_a_slope_and_drag_slows_a_body()
    {
        using var w = new TestWorld();
        Ground(0, (x, _) => -0.3f * x);
        // The slope is 1.5 high at x = -5, so the ball starts just above it and soon makes
        // contact.
        var ball = Ball(new Vector3(-5, 2.2f, 0));
        w.Seconds(2f);
        Assert.True(ball.position.X > -3f, $"x {ball.position.X}");
        // Spin shows that the ball rolls through friction and does not merely slide.
        Assert.True(ball.angularVelocity.Length() > 0.5f);

        // At z = 30 it is beyond the ground's edge at 20, so only drag acts on it.
        var slow = Ball(new Vector3(0, 30, 30));
        slow.useGravity = false;
        slow.drag = 2;
        slow.velocity = new Vector3(10, 0, 0);
        w.Seconds(1f);
        // A drag of 2 over one second leaves about 10 * e^-2 = 1.35; the range allows for stepwise
        // integration.
        Assert.InRange(slow.velocity.X, 1f, 2f);
    }

    /// <summary>
    /// The NaN impulse, the infinite velocity and the negative mass are each refused with one
    /// warning, and the earlier values stay in force. Gravity is off so that the position can be
    /// compared exactly.
    /// </summary>
    [Fact]
    public void Absurd_body_input_is_reported_and_changes_nothing()
    {
        using var w = new TestWorld();
        var rb = Ball(new Vector3(0, 3, 0));
        rb.useGravity = false;
        rb.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.Impulse);
        rb.velocity = new Vector3(0, float.PositiveInfinity, 0);
        rb.mass = -3;
        w.Seconds(0.2f);
        Assert.Equal(new Vector3(0, 3, 0), rb.position);
        Assert.True(rb.mass > 0);
        Assert.Equal(3, w.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
