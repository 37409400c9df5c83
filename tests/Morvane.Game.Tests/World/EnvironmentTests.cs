using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>The built environments: ground that draws, collides and walks alike, a view within the geometry budget, broken files survived.</summary>
public class EnvironmentTests
{
    /// <summary>Scenery budget of a hunt view at 1280x720 (sky included, animals and rifle not): about 30 ms of software GL at most.</summary>
    public const int MaxSceneryTriangles = 36_000, MaxSceneryDrawCalls = 40;

    public static TheoryData<int> Biomes() => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Drawn_ground_collider_and_height_samples_agree(int env)
    {
        using var w = new GameTestWorld();
        var built = EnvironmentBuilder.Build(env);
        var terrain = built.terrain;
        var rng = new ScatterRandom(env + 5);
        for (int i = 0; i < 60; i++)
        {
            float x = rng.Range(-300f, 300f), z = rng.Range(-300f, 300f);
            float h = terrain.Height(x, z);
            Assert.Equal(h, built.groundCollider!.SampleHeight(x, z)!.Value, 3);
            Assert.True(Physics.Raycast(new Vector3(x, terrain.Field.maxHeight + 50, z), -Vector3.UnitY, out var hit, 1000f), $"a shot down at ({x:F0}, {z:F0}) hits nothing");
            // The first hit may be a boulder or trunk collider standing there; never below the ground.
            Assert.True(hit.point.Y >= h - 0.02f, $"the ray went through the ground at ({x:F0}, {z:F0})");
            if (hit.collider is TerrainCollider) Assert.Equal(h, hit.point.Y, 1);
        }
        // The near mesh of a chunk runs through the very samples the collider uses.
        var mesh = built.chunks[0].lodGroup!.levels[0].mesh;
        int onGround = mesh.vertices.Count(v => MathF.Abs(v.Y - terrain.Height(v.X, v.Z)) < 1e-3f);
        int grid = (int)(terrain.Biome.Terrain.ChunkSize / terrain.Biome.Terrain.CellSize) + 1;
        Assert.True(onGround >= grid * grid, $"only {onGround} of the {grid * grid} ground vertices lie on the height field");
        Assert.True(built.chunks.All(c => c.lodGroup!.levels.Count == 3));
    }

    [Theory]
    [MemberData(nameof(Biomes))]
    public void Every_hunt_view_of_a_biome_stays_within_the_geometry_budget(int env)
    {
        using var w = new GameTestWorld();
        var built = EnvironmentBuilder.Build(env);
        foreach (var spot in built.Spots)
        {
            var look = spot.Animals[0].Start - spot.Eye;
            var rot = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
            foreach (var (fov, what) in new[] { (60f, "unscoped"), (9f, "scoped") })
            {
                var cost = built.EstimateView(spot.Eye, rot, fov, lodBias: 1f);
                Assert.True(cost.Triangles <= MaxSceneryTriangles, $"{spot.Name} {what}: {cost.Triangles} triangles");
                Assert.True(cost.DrawCalls <= MaxSceneryDrawCalls, $"{spot.Name} {what}: {cost.DrawCalls} draw calls");
            }
            // Turning to the edges of the look limits costs no more.
            foreach (float yaw in new[] { spot.Look.negX, spot.Look.posX })
            {
                var cost = built.EstimateView(spot.Eye, MathX.FromEuler(0, yaw, 0) * spot.Player.rotation, 60f, lodBias: 1f);
                Assert.True(cost.Triangles <= MaxSceneryTriangles, $"{spot.Name} turned {yaw}: {cost.Triangles} triangles");
            }
        }
        // Far away the chunks fall to their coarse levels: the whole map at the last level is small.
        Assert.True(built.chunkTriangles[2] < built.chunkTriangles[0] / 4, $"far levels {built.chunkTriangles[2]} vs near {built.chunkTriangles[0]}");
    }

    [Fact]
    public void A_broken_environment_file_is_reported_with_its_line_and_a_plain_meadow_stands_in()
    {
        using var w = new GameTestWorld();
        var dir = Directory.CreateTempSubdirectory("morvane-env-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, BiomeCatalog.Folder));
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "forest.xml"), "<Environment id=\"0\" name=\"Broken\">\n  <Terrain size=\"big\" />\n</Environment>");
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "twin.xml"), "<Environment id=\"5\" name=\"One\" />");
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "twin2.xml"), "<Environment id=\"5\" name=\"Two\" />");
            GameContent.Root = dir.FullName;
            Assert.Contains(BiomeCatalog.Problems, p => p.Contains("forest.xml, line 2", StringComparison.Ordinal));
            Assert.Contains(BiomeCatalog.Problems, p => p.Contains("already used", StringComparison.Ordinal));
            Assert.Equal("One", BiomeCatalog.Get(5).Name);
            var env = EnvironmentBuilder.Build(0);
            Assert.Equal("Meadow", env.biome.Name);
            Assert.NotEmpty(env.chunks);
            Assert.NotEmpty(HuntingGrounds.Spots(0));
            Assert.True(w.Log.Contains("plain meadow"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void Absurd_terrain_values_are_put_back_into_a_range_the_builder_can_use()
    {
        using var w = new GameTestWorld();
        var b = BiomeCatalog.Parse("""
            <Environment id="9" name="Odd">
              <Terrain size="-5" cell="0" chunk="3" rimStart="300" rimEnd="100" />
              <Vegetation><Layer kind="Pine" density="99999" /><Layer kind="Rock" density="3" /></Vegetation>
              <Features><Feature kind="Hill" x="0" z="0" radius="0" height="5" /></Features>
              <Atmosphere fogStart="500" fogEnd="100" />
            </Environment>
            """, "odd.xml");
        Assert.Equal(768, b.Terrain.Size);
        Assert.Equal(4, b.Terrain.CellSize);
        Assert.Equal(0, b.Terrain.Size % b.Terrain.ChunkSize);
        Assert.True(b.Terrain.RimEnd > b.Terrain.RimStart);
        Assert.Single(b.Vegetation);
        Assert.Empty(b.Features);
        Assert.True(b.Atmosphere.FogEnd > b.Atmosphere.FogStart);
        Assert.True(w.Log.Contains("odd.xml"));
    }

    [Fact]
    public void The_environment_scene_builds_the_selected_environment_and_each_map_has_its_own_index()
    {
        using var w = new GameTestWorld();
        var catalogue = w.AddCatalogue();
        catalogue.selectedEnvirID = 2;
        EnvironmentScene.Register(w.World);
        SceneManager.LoadScene(EnvironmentScene.BuildIndex);
        w.Frames(1);
        Assert.Equal(2, EnvironmentInstance.Current!.environmentId);
        Assert.Equal("Golden Prairie", EnvironmentInstance.Current.biome.Name);
        Assert.NotNull(GameObject.FindWithTag(EnvironmentBuilder.GroundTag));
        Assert.Equal(RenderSettings.sun, EnvironmentInstance.Current.sun);
        SceneManager.LoadScene(EnvironmentScene.BuildIndex + 1);
        w.Frames(1);
        Assert.Equal(1, EnvironmentInstance.Current!.environmentId);
        // The walkable area covers the levels, so agents can reach their escape points.
        var nav = NavigationWorld.Of(w.World);
        var escape = HuntingGrounds.Get(1, 0).Escapes[0];
        Assert.True(nav.IsWalkable(escape), "an escape point is not walkable");
    }

    [Fact]
    public void The_menu_backdrop_looks_over_the_biome_from_its_menu_pose_without_colliders()
    {
        using var w = new GameTestWorld();
        var backdrop = MenuBackdrop.Build(3);
        // The ground follows on the frame after the first, so the menu's first frame is not kept waiting.
        w.Frames(3);
        Assert.NotEmpty(backdrop.environment!.chunks);
        Assert.NotNull(backdrop.view);
        var terrain = backdrop.environment!.terrain;
        var at = backdrop.view!.transform.position;
        Assert.True(at.Y > terrain.Height(at.X, at.Z) + 5f);
        Assert.Null(backdrop.environment.groundCollider);
        Assert.Empty(backdrop.environment.obstacles);
        Assert.Same(backdrop.view, Camera.main);
        var cost = backdrop.environment.EstimateView(at, backdrop.view.transform.rotation, backdrop.view.fieldOfView, lodBias: 1f);
        Assert.True(cost.Triangles <= MaxSceneryTriangles, $"menu backdrop: {cost.Triangles} triangles");
    }
}
