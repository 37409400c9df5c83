/*
 * Builds whole environments in a test world and checks that their separate views of the ground
 * agree: drawn meshes, collider, height samples and walkable area. The chunk tests rest on Square
 * and OnGrid, which recover from a mesh the patch of ground it covers and the vertices that sit on
 * the terrain's cell grid. The other tests feed the catalogue broken or absurd files, load
 * environments through the scene manager and check the menu backdrop. Biomes and the triangle
 * limit are public.
 */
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
            // Both heights must agree to three decimals. A point the collider has no height for
            // gives null, and reading Value then throws, which fails the test as well.
            Assert.Equal(h, built.groundCollider!.SampleHeight(x, z)!.Value, 3);
            // The ray starts 50 above the highest point of the field, so it begins over the ground
            // wherever the random point falls.
            Assert.True(Physics.Raycast(new Vector3(x, terrain.Field.maxHeight + 50, z), -Vector3.UnitY, out var hit, 1000f), $"a shot down at ({x:F0}, {z:F0}) hits nothing");
            // The first hit may be a boulder or trunk collider standing there; never below the ground.
            Assert.True(hit.point.Y >= h - 0.02f, $"the ray went through the ground at ({x:F0}, {z:F0})");
            // A hit on a prop says nothing about the ground's height, so only hits on the terrain
            // are compared, and to one decimal.
            if (hit.collider is TerrainCollider) Assert.Equal(h, hit.point.Y, 1);
        }
        // The near mesh of a chunk's piece runs through the very samples the collider uses.
        var piece = built.chunks.First(c => c.lodGroup!.block != null);
        var mesh = piece.lodGroup!.levels[0].mesh;
        // Vertices of props that happen to touch the ground are counted too, which is why the
        // check below asks for at least the full grid and not an exact number.
        int onGround = mesh.vertices.Count(v => MathF.Abs(v.Y - terrain.Height(v.X, v.Z)) < 1e-3f);
        // A piece is half a chunk wide, and its grid has one more vertex than cells along a side:
        // a chunk of 64 with cells of 4 gives 32 / 4 + 1 = 9, so 81 vertices.
        int grid = (int)(terrain.Biome.Terrain.ChunkSize / 2 / terrain.Biome.Terrain.CellSize) + 1;
        Assert.True(onGround >= grid * grid, $"only {onGround} of the {grid * grid} ground vertices lie on the height field");
    }

    public static TheoryData<int, float, float> Eyes() => new()
    {
        { 0, 0f, 0f },      // in the middle of the map
        { 0, 60f, -40f },
        { 1, -200f, 150f },
        { 2, 310f, 310f },  // at a corner, the far side of the map beyond every split distance
        { 3, -95f, 5f },    // on a chunk border
        { 3, 127.9f, 128.1f },
    };

    [Theory]
    [MemberData(nameof(Eyes))]
    public void From_any_eye_every_patch_of_ground_is_drawn_once_and_near_ground_in_full_detail(int env, float x, float z)
    {
        using var w = new GameTestWorld();
        var built = EnvironmentBuilder.Build(env);
        var eye = new Vector3(x, built.terrain.Height(x, z) + 1.7f, z);
        var drawn = new List<(MeshRenderer r, Mesh mesh)>();
        foreach (var c in built.chunks)
        {
            // A null mesh means this renderer draws nothing for this eye, so it is left out of the
            // cover count below. The bounds give a squared distance, hence the root.
            var m = c.MeshFor(eye, MathF.Sqrt(c.bounds.SqrDistance(eye)), 1f);
            if (m != null) drawn.Add((c, m));
        }
        float half = built.terrain.HalfSize, cell = built.terrain.Biome.Terrain.CellSize, piece = built.terrain.Biome.Terrain.ChunkSize / 2;
        var rng = new ScatterRandom(env * 31 + 3);
        for (int i = 0; i < 400; i++)
        {
            // Sample points off the chunk borders, where exactly one ground square holds them.
            float px = rng.Range(-half + 1, half - 1), pz = rng.Range(-half + 1, half - 1);
            // Adding half makes the coordinate positive, so the remainder is the place within a
            // piece. With a half of 384 and pieces of 32, x = -352.2 gives 31.8, which is over
            // 31.5 and is skipped as too near a border.
            float fx = (px + half) % piece, fz = (pz + half) % piece;
            if (fx < 0.5f || fx > piece - 0.5f || fz < 0.5f || fz > piece - 0.5f) continue;
            // Squares are half-open, so neighbours don't both claim a shared edge. No holder would
            // be a hole in the ground, and two would be a fine and a coarse mesh, or two
            // neighbours, drawn over each other.
            var holders = drawn.Where(d => Square(d.r, half, piece) is var q && px >= q.x0 && px < q.x1 && pz >= q.z0 && pz < q.z1).ToList();
            Assert.True(holders.Count == 1, $"ground at ({px:F0}, {pz:F0}) is drawn by {holders.Count} chunks seen from ({x}, {z})");
            // Within half the near distance of the eye the ground is drawn on its finest grid.
            if (Vector2.Distance(new Vector2(px, pz), new Vector2(x, z)) < EnvironmentBuilder.NearDistance * 0.5f)
            {
                var (r, mesh) = holders[0];
                var q = Square(r, half, piece);
                // The side is taken from the square really drawn, so a wider renderer must show
                // more samples: 64 across with cells of 4 needs 17 a side, 289 in all.
                int side = (int)MathF.Round((q.x1 - q.x0) / cell) + 1;
                // A vertex counts when it lies on the cell grid and at the terrain's height there.
                // A coarser ground mesh skips grid points and falls short of the full number.
                int fine = mesh.vertices.Count(v => OnGrid(v.X + half, cell) && OnGrid(v.Z + half, cell) && MathF.Abs(v.Y - built.terrain.Height(v.X, v.Z)) < 1e-3f);
                Assert.True(fine >= side * side, $"ground at ({px:F0}, {pz:F0}) near the eye is drawn on a coarse grid ({fine} of {side * side} samples)");
            }
        }
    }

    /// <summary>
    /// The tolerance is a share of a cell, to either side: with cells of 4, 12.002 is 3.0005 cells
    /// and passes, while 12.02 is 3.005 and fails.
    /// </summary>
    static bool OnGrid(float v, float cell) => MathF.Abs(v / cell - MathF.Round(v / cell)) < 1e-3f;

    /// <summary>The ground square a chunk renderer draws: its mesh's extent snapped to the pieces' grid (crowns poke out a few metres).</summary>
    static (float x0, float z0, float x1, float z1) Square(MeshRenderer r, float half, float piece)
    {
        // The finest level is measured whichever level is drawn, so a renderer keeps one square
        // for every eye.
        var b = r.lodGroup!.levels[0].mesh.bounds;
        // Rounding removes an overhang of less than half a piece. With a half of 384 and pieces of
        // 32, an edge at -353.5 is 0.95 pieces in and snaps to -352.
        float Snap(float v) => MathF.Round((v + half) / piece) * piece - half;
        return (Snap(b.min.X), Snap(b.min.Z), Snap(b.max.X), Snap(b.max.Z));
    }

    [Fact]
    public void A_broken_environment_file_is_reported_with_its_line_and_a_plain_meadow_stands_in()
    {
        using var w = new GameTestWorld();
        var dir = Directory.CreateTempSubdirectory("morvane-env-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, BiomeCatalog.Folder));
            // The bad size stands after the line break, on the file's second line, and the
            // reported line number is checked against that.
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "forest.xml"), "<Environment id=\"0\" name=\"Broken\">\n  <Terrain size=\"big\" />\n</Environment>");
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "twin.xml"), "<Environment id=\"5\" name=\"One\" />");
            File.WriteAllText(Path.Combine(dir.FullName, BiomeCatalog.Folder, "twin2.xml"), "<Environment id=\"5\" name=\"Two\" />");
            // The files are written before the root moves here, and the catalogue is read only
            // afterwards, so it meets all three.
            GameContent.Root = dir.FullName;
            Assert.Contains(BiomeCatalog.Problems, p => p.Contains("forest.xml, line 2", StringComparison.Ordinal));
            Assert.Contains(BiomeCatalog.Problems, p => p.Contains("already used", StringComparison.Ordinal));
            // Of two files with the same id, the one from twin.xml is kept and the other only
            // reported.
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
        // A negative size and a zero cell come back as 768 and 4, and the chunk must then divide
        // the map without a remainder.
        Assert.Equal(768, b.Terrain.Size);
        Assert.Equal(4, b.Terrain.CellSize);
        Assert.Equal(0, b.Terrain.Size % b.Terrain.ChunkSize);
        Assert.True(b.Terrain.RimEnd > b.Terrain.RimStart);
        // One of the two layers is dropped, and so is the hill with no radius; the check does not
        // say which layer stays.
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
        // The selection has to be set before the load, because the scene at BuildIndex builds
        // whichever environment is selected.
        catalogue.selectedEnvirID = 2;
        EnvironmentScene.Register(w.World);
        SceneManager.LoadScene(EnvironmentScene.BuildIndex);
        w.Frames(1);
        Assert.Equal(2, EnvironmentInstance.Current!.environmentId);
        Assert.Equal("Golden Prairie", EnvironmentInstance.Current.biome.Name);
        Assert.NotNull(GameObject.FindWithTag(EnvironmentBuilder.GroundTag));
        Assert.Equal(RenderSettings.sun, EnvironmentInstance.Current.sun);
        // An index past BuildIndex names its map directly: + 1 gives environment 1 although 2 is
        // still selected.
        SceneManager.LoadScene(EnvironmentScene.BuildIndex + 1);
        w.Frames(1);
        Assert.Equal(1, EnvironmentInstance.Current!.environmentId);
        // The walkable area covers the levels, so agents can reach their escape points.
        var nav = NavigationWorld.Of(w.World);
        // The spot belongs to environment 1, the one just loaded; the walkable area of another map
        // would not fit it.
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
        // The backdrop is measured from its own camera pose against the hunt view's triangle
        // limit; draw calls are not checked here.
        var cost = backdrop.environment.EstimateView(at, backdrop.view.transform.rotation, backdrop.view.fieldOfView, lodBias: 1f);
        Assert.True(cost.Triangles <= MaxSceneryTriangles, $"menu backdrop: {cost.Triangles} triangles");
    }
}
