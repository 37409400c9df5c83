/*
 * Checks the engine's camera, renderer, particle, batching, quality, screen, fog and sun rules
 * through component state and returned numbers, without reading back any drawn pixels. Both
 * classes hold a TestWorld for the length of a test; xUnit builds a new instance of the class per
 * test, so scene objects and registered renderers start from nothing. Tests that depend on time
 * advance it with Frames, where a frame is one sixtieth of a second.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

public class CameraTests : IDisposable
{
    /// <summary>
    /// Not used by name in these tests, but it must exist before a camera is made: it supplies the
    /// empty world in which Camera.main starts as null.
    /// </summary>
    readonly TestWorld w = new();
    public void Dispose() => w.Dispose();

    static Camera MakeCamera(string name, float depth, string tag = "MainCamera")
    {
        var go = new GameObject(name) { tag = tag };
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void Main_is_the_enabled_main_camera_with_the_lowest_depth()
    {
        Assert.Null(Camera.main);
        var high = MakeCamera("high", 5);
        var low = MakeCamera("low", -1);
        // Has the lowest depth of the three but the wrong tag, so it would win if depth were
        // compared before the tag was checked.
        MakeCamera("other", -10, "Untagged");
        Assert.Same(low, Camera.main);
        low.enabled = false;
        Assert.Same(high, Camera.main);
        // Switching off the object must count the same as disabling the component; with low still
        // disabled, no main camera is left.
        high.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        low.enabled = true;
        Assert.Same(low, Camera.main);
        // Counts low and the untagged camera: the tag does not matter here, but the inactive high
        // is left out.
        Assert.Equal(2, Camera.allCamerasCount);
    }

    [Fact]
    public void Screen_points_use_the_window_top_left_and_x_grows_to_the_right()
    {
        Screen.SetWindowSize(1280, 720, false);
        var cam = MakeCamera("cam", 0);
        cam.fieldOfView = 90;
        // Looking along +Z from the origin: +X is right, +Y is up.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        // Z carries the distance ahead of the camera, not a normalised depth; ScreenToWorldPoint
        // needs it to undo the projection.
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(5, 0, 10));
        Assert.True(right.X > 640f);
        var up = cam.WorldToScreenPoint(new Vector3(0, 5, 10));
        Assert.True(up.Y < 360f, "higher in the world is nearer the top of the window");
        // At 90 degrees the top edge of the view is one unit up per unit ahead.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
    }

    [Fact]
    public void Rays_and_points_round_trip_through_a_turned_camera()
    {
        Screen.SetWindowSize(800, 600, false);
        var cam = MakeCamera("cam", 0);
        cam.transform.position = new Vector3(3, 2, -4);
        // Pitch and yaw together with an offset position make a wrong multiplication order or a
        // missed translation show up, which a camera at the origin would hide.
        cam.transform.rotation = MathX.FromEuler(15, 40, 0);
        cam.fieldOfView = 50;
        var target = new Vector3(10, 4, 12);
        var s = cam.WorldToScreenPoint(target);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(target, back) < 1e-3f);
        // Only X and Y go in, so the ray fixes a direction but no depth; the check is therefore
        // that it points at the target.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toTarget = Vector3.Normalize(target - ray.origin);
        Assert.True(Vector3.Dot(ray.direction, toTarget) > 0.99999f);
        // The ray starts on the near plane, not at the camera: its offset measured along forward
        // equals nearClipPlane.
        Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
        var vp = cam.WorldToViewportPoint(target);
        Assert.InRange(vp.X, 0f, 1f);
        Assert.True(Vector3.Distance(cam.ViewportToWorldPoint(vp), target) < 1e-3f);
    }

    [Fact]
    public void Viewport_rect_and_culling_mask_shape_what_a_camera_shows()
    {
        Screen.SetWindowSize(1000, 500, false);
        var cam = MakeCamera("cam", 0);
        // The right half of a 1000 by 500 window is 500 by 500 pixels starting at x 500. Hence the
        // aspect of 1, and a point straight ahead lands at 500 + 250 = 750 in window coordinates.
        cam.rect = new RectF(0.5f, 0, 0.5f, 1);
        Assert.Equal(new RectF(500, 0, 500, 500), cam.pixelRect);
        Assert.Equal(1f, cam.aspect, 4);
        Assert.Equal(750f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
        cam.cullingMask = 1 << 9;
        Assert.True(cam.DrawsLayer(9));
        Assert.False(cam.DrawsLayer(0));
    }
}

public class RenderComponentTests : IDisposable
{
    readonly TestWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>
    /// The results work out as distance divided by bias, compared with limits 10, 30 and 60 and the
    /// cull distance of 100. Limits are inclusive, so 10 still gives level 0. 45 with bias 2 acts
    /// as 22.5 and gives level 1. Past 60 the last level holds until the cull distance, so 99 gives
    /// 2 and 101 gives -1, while 150 with bias 2 acts as 75 and is still drawn.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 0)]
    [InlineData(10f, 1f, 0)]
    [InlineData(10.5f, 1f, 1)]
    [InlineData(45f, 1f, 2)]
    [InlineData(45f, 2f, 1)]
    [InlineData(99f, 1f, 2)]
    [InlineData(101f, 1f, -1)]
    [InlineData(150f, 2f, 2)]
    public void Level_of_detail_follows_distance_and_bias(float distance, float bias, int expected)
    {
        var g = new LodGroup { cullDistance = 100 }.Add(new Mesh("a"), 10).Add(new Mesh("b"), 30).Add(new Mesh("c"), 60);
        Assert.Equal(expected, g.SelectIndex(distance, bias));
        // A group without levels has nothing to pick and answers -1, the same as a culled one.
        Assert.Equal(-1, new LodGroup().SelectIndex(1));
    }

    [Fact]
    public void Renderers_join_the_registry_while_enabled_and_active()
    {
        // Kept in a variable because Current changes when another TestWorld is created at the end
        // of the test.
        var reg = RenderRegistry.Current;
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        var c = new GameObject("c").AddComponent<MeshRenderer>();
        Assert.Equal(3, reg.Renderers.Count);
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal(new Renderer[] { c }, reg.Renderers);
        b.gameObject.SetActive(true);
        // The immediate form is needed because the next assert runs without a frame in between.
        SceneObject.DestroyImmediate(c.gameObject);
        Assert.Equal(new Renderer[] { b }, reg.Renderers);
        // A template's components stay out of the registry, so the count holds at one; only the
        // instantiated copy joins.
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<MeshRenderer>();
        Assert.Single(reg.Renderers);
        SceneObject.Instantiate(template);
        Assert.Equal(2, reg.Renderers.Count);
        // The new world brings its own empty registry, so renderers do not leak between worlds. It
        // is disposed when the method ends, before the outer world.
        using var other = new TestWorld();
        Assert.Empty(RenderRegistry.Current.Renderers);
    }

    [Fact]
    public void Material_property_makes_a_private_copy_once()
    {
        var shared = Material.Lit(Color.red);
        var r1 = new GameObject("a").AddComponent<MeshRenderer>();
        var r2 = new GameObject("b").AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        r2.sharedMaterial = shared;
        // The first read of material swaps in a copy for r1 alone; shared and r2 keep red. Later
        // reads return that same copy, and r1.sharedMaterial then refers to it too.
        r1.material.color = Color.blue;
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, r2.sharedMaterial);
        Assert.Same(r1.material, r1.material);
        Assert.Equal(Color.blue, r1.sharedMaterial!.color);
        Assert.Equal(RenderQueue.Geometry, shared.renderQueue);
        Assert.Equal(RenderQueue.Transparent, Material.Transparent(Color.white).renderQueue);
    }

    [Fact]
    public void Mesh_renderer_bounds_follow_the_transform_and_mesh_edits()
    {
        var go = new GameObject("box");
        var mesh = MeshBuilder.Box(new Vector3(2, 2, 2));
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10, 0, 0), r.bounds.center);
        go.transform.localScale = new Vector3(3, 1, 1);
        // The box is 2 wide, so its half width of 1 times the X scale of 3 gives 3.
        Assert.Equal(3f, r.bounds.extents.X, 4);
        mesh.vertices[0] = new Vector3(0, 50, 0);
        // Refreshes the mesh's own bounds after the vertex edit. The renderer must then pick them
        // up without being told: the moved vertex puts the top at 50.
        mesh.RecalculateBounds();
        Assert.True(r.bounds.max.Y > 49);
    }

    [Fact]
    public void Particles_burst_emit_by_rate_expire_and_respect_the_cap()
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // Set before the first frame runs, which is early enough to keep the effect from starting
        // by itself.
        ps.playOnAwake = false;
        ps.burstCount = 5;
        ps.emissionRate = 30;
        ps.startLifetime = 0.5f;
        // Without variation each particle lives exactly 0.5 s, which makes the counts below
        // predictable.
        ps.variation = 0;
        ps.maxParticles = 40;
        w.Frames(1);
        Assert.Equal(0, ps.particleCount);
        ps.Play();
        // The burst appears inside Play itself, before any frame has passed.
        Assert.Equal(5, ps.particleCount);
        w.Frames(12); // 0.2 s at 30 per second adds 6
        Assert.Equal(11, ps.particleCount);
        // One more second outlives the burst, leaving about 30 x 0.5 = 15 particles; one either
        // way allows for frame rounding.
        w.Frames(60);
        Assert.InRange(ps.particleCount, 14, 16); // steady state: rate x lifetime
        // Ten frames at this rate would add over 160 particles, so only the cap can hold the count
        // at 40.
        ps.emissionRate = 1000;
        w.Frames(10);
        Assert.Equal(40, ps.particleCount);
        ps.Stop();
        // Stop ends emission but lets living particles age out; 40 frames are about 0.67 s, longer
        // than the 0.5 s lifetime.
        w.Frames(40);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_repeat_with_the_same_seed()
    {
        Vector3 Run()
        {
            // Each call gets its own world, so the second run starts from the same state as the
            // first.
            using var tw = new TestWorld();
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            ps.emissionRate = 0;
            ps.gravityModifier = 1;
            ps.startSpeed = 0;
            // Far longer than the one second simulated, so all three particles are still there to
            // average.
            ps.startLifetime = 10;
            ps.Emit(3);
            tw.Frames(60);
            var sum = Vector3.Zero;
            foreach (var p in ps.Particles) sum += p.position;
            return sum / ps.particleCount;
        }
        var a = Run();
        Assert.InRange(a.Y, -5.2f, -4.6f); // about g/2 after one second
        // Exact equality is intended: any randomness that differs between runs and reaches the
        // positions fails here.
        Assert.Equal(a, Run());
    }

    [Fact]
    public void A_non_looping_effect_stops_after_its_duration()
    {
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.duration = 0.25f;
        ps.emissionRate = 100;
        ps.startLifetime = 0.1f;
        // Play is not called, as the effect starts on awake. Emission ends at 0.25 s and the last
        // particle dies about 0.1 s later, well inside these 0.5 s.
        w.Frames(30);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Trail_keeps_recent_points_and_lines_check_their_indices()
    {
        var go = new GameObject("bullet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.1f;
        trail.minVertexDistance = 0.5f;
        // Each frame moves 1 unit, more than minVertexDistance, so each can add a point. A trail
        // time of 0.1 s spans about six frames, hence the range of 5 to 8 below.
        for (int i = 0; i < 30; i++) { go.transform.position = new Vector3(0, 0, i); w.Frames(1); }
        Assert.InRange(trail.positionCount, 5, 8);
        Assert.True(trail.GetPosition(trail.positionCount - 1).Z >= 28);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // Sets the valid indices to 0 and 1; writing index 2 must throw rather than grow the line.
        line.positionCount = 2;
        line.SetPosition(1, Vector3.UnitX);
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }

    [Fact]
    public void Static_batch_merges_by_look_bakes_colours_and_switches_sources_off()
    {
        var root = new GameObject("props");
        var red = Material.Lit(Color.red);
        var green = Material.Lit(Color.green);
        var glass = Material.Transparent(new Color(1, 1, 1, 0.5f));
        var cube = MeshBuilder.Box(Vector3.One);
        MeshRenderer Add(Material m, float x)
        {
            var go = new GameObject("p", root.transform);
            go.transform.localPosition = new Vector3(x, 0, 0);
            go.AddComponent<MeshFilter>().sharedMesh = cube;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = m;
            return r;
        }
        // Two reds, a green and a glass: the opaque colours can share a batch, but the transparent
        // one needs its own.
        var sources = new[] { Add(red, 0), Add(green, 3), Add(red, 6), Add(glass, 9) };
        var batches = StaticBatch.Combine(root);
        Assert.Equal(2, batches.Count); // the lit ones together, the transparent one apart
        Assert.All(sources, s => Assert.False(s.enabled));
        var lit = batches.Single(b => !b.sharedMaterial!.isTransparent);
        // The tint now lives in the vertex colours, so the shared material must be white or the
        // colours would be multiplied by it.
        Assert.Equal(Color.white, lit.sharedMaterial!.color);
        var m = lit.mesh!;
        Assert.Equal(cube.triangleCount * 3, m.triangleCount);
        Assert.Contains(Color.green, m.colors);
        Assert.Contains(Color.red, m.colors);
        // The last lit cube sits at x 6 with half a unit on each side. The glass at 9 would push
        // this to 9.5 if it were merged in.
        Assert.Equal(6.5f, m.bounds.max.X, 4);
        // The disabled sources have left the registry, so nothing is drawn twice.
        Assert.Equal(batches.Count, RenderRegistry.Current.Renderers.Count);
    }

    [Fact]
    public void Quality_levels_apply_presets_and_clamp_bad_values()
    {
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.antiAliasing);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        // Levels run from 0 to 3; a number above that is clamped to the top one.
        QualitySettings.SetQualityLevel(99);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(4, QualitySettings.antiAliasing);
        // The level drops to 0, but antialiasing keeps the 4 of level 3 because changing it counts
        // as expensive.
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal(4, QualitySettings.antiAliasing);
        QualitySettings.antiAliasing = 3;
        Assert.Equal(0, QualitySettings.antiAliasing);
        // A NaN must not be stored, since comparisons with it are false and would upset level of
        // detail selection.
        QualitySettings.lodBias = float.NaN;
        Assert.Equal(0.6f, QualitySettings.lodBias);
        QualitySettings.renderScale = 0.1f;
        Assert.Equal(0.5f, QualitySettings.renderScale);
        // The counter must rise when a setting changes, so code that remembers an old version can
        // tell that its copy is stale.
        int v = QualitySettings.State.version;
        QualitySettings.vegetationDensity = 0.5f;
        Assert.True(QualitySettings.State.version > v);
    }

    [Fact]
    public void Screen_refuses_absurd_resolutions_and_queues_good_ones()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(10, 10, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.SetResolution(100000, 720, false));
        // A good size is only queued in pendingResolution; width still reads 1280 because nothing
        // has applied the request yet.
        Screen.SetResolution(1600, 900, true);
        Assert.Equal((1600, 900, true), Screen.State.pendingResolution);
        Assert.Equal(1280, Screen.width);
    }

    /// <summary>
    /// Linear fog is (100 - d) / (100 - 10) clamped to 0..1, so 55 gives 0.5 and 200 gives 0. For
    /// the exponential modes density times distance is 0.01 x 100 = 1, and squaring 1 changes
    /// nothing, so both give 1/e, about 0.3679. A factor of 1 means no fog.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 55f, 0.5f)]
    [InlineData(FogMode.Linear, 200f, 0f)]
    [InlineData(FogMode.Exponential, 100f, 0.3679f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.3679f)]
    public void Fog_factor_matches_its_mode(FogMode mode, float distance, float expected)
    {
        var s = RenderSettings.State;
        s.fog = true;
        s.fogMode = mode;
        s.fogStartDistance = 10;
        s.fogEndDistance = 100;
        s.fogDensity = 0.01f;
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 3);
        s.fog = false;
        Assert.Equal(1f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void Sun_is_the_assigned_light_or_the_first_directional_one()
    {
        Assert.Null(RenderSettings.sun);
        var point = new GameObject("lamp").AddComponent<Light>();
        point.type = LightType.Point;
        Assert.Null(RenderSettings.sun);
        // No type is set on a and b: a new Light counts as directional, and the first one made is
        // the default sun.
        var a = new GameObject("a").AddComponent<Light>();
        var b = new GameObject("b").AddComponent<Light>();
        Assert.Same(a, RenderSettings.sun);
        RenderSettings.sun = b;
        Assert.Same(b, RenderSettings.sun);
        // A disabled light loses the role even though it is still assigned, and the choice falls
        // back to the first directional one.
        b.enabled = false;
        Assert.Same(a, RenderSettings.sun);
    }
}
