/*
 * Checks the baked ground texture, the scattered cover and the light for a time of day. The bake
 * tests call GroundBake directly on a catalogue terrain and read single points back through Texel,
 * where channel 0 is the share of sun, 1 the ambient light and 2 the bare soil. The cover test
 * needs a fully built environment, since it reads the instanced batches from the scene. The last
 * test needs neither terrain nor world, only a biome definition.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>The ground's light and cover: shadows fall away from the sun, trails and banks are bare, cover stays out of the water, the time of day moves the sun.</summary>
public class GroundLookTests
{
    /// <summary>
    /// Turns a world position into a texel and returns one of its four bytes as 0 to 1. On a map of
    /// 768 with 512 texels a side, x = -40 gives 344 / 768 * 512 = 229.3, so column 229. The clamp
    /// matters at the far edge, where the sum would give n, one past the last texel.
    /// </summary>
    static float Texel(Texture2D t, BiomeTerrain terrain, float x, float z, int channel)
    {
        int n = t.width;
        int ix = Math.Clamp((int)((x + terrain.HalfSize) / terrain.Size * n), 0, n - 1);
        int iz = Math.Clamp((int)((z + terrain.HalfSize) / terrain.Size * n), 0, n - 1);
        return t.pixels[(iz * n + ix) * 4 + channel] / 255f;
    }

    [Theory]
    [InlineData(34f, -40f)]
    [InlineData(10f, 70f)]
    [InlineData(60f, 180f)]
    public void A_tree_shades_the_ground_on_its_far_side_from_the_sun(float pitch, float yaw)
    {
        using var w = new GameTestWorld();
        var terrain = BiomeCatalog.Terrain(2);
        var tree = PropMeshes.Create(PropKind.Pine, null, 0);
        var at = new Vector3(-40, terrain.Height(-40, 20), 20);
        var placed = new PropPlacement(tree, PropKind.Pine, at, 0, 1f, Color.white, true);
        var sun = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(pitch, yaw, 0));
        var bake = GroundBake.Bake(terrain, [placed], sun);
        // The vector is the way the light travels, so its level part points from the sun towards
        // the shaded side.
        var away = Vector2.Normalize(new Vector2(sun.X, sun.Z));
        // A point at 0.4 of the tree's height throws its shadow this far. For a height of 10, a
        // pitch of 34 degrees gives 4 / 0.67, about 5.9, while 10 degrees gives about 22.7, which
        // the next line cuts to 20.
        float reach = tree.Height * 0.4f / MathF.Tan(pitch * MathX.Deg2Rad);
        var lee = new Vector2(at.X, at.Z) + away * MathF.Min(reach, 20f);
        var lit = new Vector2(at.X, at.Z) - away * 8f;
        float shade = Texel(bake, terrain, lee.X, lee.Y, 0), open = Texel(bake, terrain, lit.X, lit.Y, 0);
        Assert.True(shade < 0.7f, $"the lee side gets {shade:F2} of the sun");
        Assert.True(open > 0.9f, $"the sun side gets only {open:F2}");
        // Right at the trunk the ambient light is darker too (contact shade).
        Assert.True(Texel(bake, terrain, at.X, at.Z, 1) < 0.85f);
    }

    [Fact]
    public void Animal_trails_and_wet_banks_are_bare_soil_and_open_meadow_is_not()
    {
        using var w = new GameTestWorld();
        var terrain = BiomeCatalog.Terrain(0);
        // No props are passed in, so bare soil found below comes from the terrain and its levels,
        // not from anything standing on it.
        var bake = GroundBake.Bake(terrain, [], new Vector3(0.3f, -0.8f, 0.4f));
        var level = terrain.Biome.Levels[0];
        var from = level.Animals[0];
        // The trail starts where the animal starts grazing.
        Assert.True(Texel(bake, terrain, from.X, from.Z, 2) > 0.5f, "no trail at the animal's start");
        // Somewhere on the map the ground meets the water just above its line.
        bool bank = false;
        // Walks the map in steps of 2 and ends both loops at the first bare texel found between
        // 0.1 and 0.3 above the water.
        for (float x = -300; x < 300 && !bank; x += 2)
            for (float z = -300; z < 300 && !bank; z += 2)
            {
                float above = terrain.Height(x, z) - terrain.WaterLevel;
                if (above > 0.1f && above < 0.3f) bank = Texel(bake, terrain, x, z, 2) > 0.5f;
            }
        Assert.True(bank, "no wet bank along the creek");
        // The player's own spot is no trail.
        Assert.True(Texel(bake, terrain, level.Player.X, level.Player.Z, 2) < 0.2f, "a trail under the player's feet");
    }

    [Theory]
    [MemberData(nameof(EnvironmentTests.Biomes), MemberType = typeof(EnvironmentTests))]
    public void Cover_stays_out_of_the_water_and_thickest_round_the_players_spots(int env)
    {
        using var w = new GameTestWorld();
        var built = EnvironmentBuilder.Build(env);
        var batches = SceneObject.FindObjectsOfType<InstancedRenderer>();
        Assert.NotEmpty(batches);
        // The total the builder reports must equal the copies really in the scene, so a lost or
        // doubled batch shows up here.
        Assert.Equal(built.coverCount, batches.Sum(b => b.count));
        var terrain = built.terrain;
        var spots = terrain.Biome.Levels.Select(l => new Vector2(l.Player.X, l.Player.Z)).ToList();
        int near = 0, far = 0;
        float nearArea = 0, farArea = 0;
        foreach (var b in batches)
        {
            for (int i = 0; i < b.count; i++)
            {
                var p = b.instances[i].Translation;
                if (terrain.HasWater) Assert.True(p.Y > terrain.WaterLevel, $"cover under water at {p}");
                Assert.True(b.bounds.Contains(p), "a copy outside its batch's bounds");
            }
            var c = b.bounds.center;
            float d = spots.Min(s => Vector2.Distance(s, new Vector2(c.X, c.Z)));
            // Batches are sorted by their centre, and those from 30 to 150 away count for neither
            // group. The two area values are numbers of batches, not square metres.
            if (d < 30) { near += b.count; nearArea += 1; } else if (d > 150) { far += b.count; farArea += 1; }
        }
        // Without a batch in each group an average below would be 0 / 0, which is not a number and
        // fails every comparison.
        Assert.True(nearArea > 0 && farArea > 0);
        // Compares copies per batch, not totals: 60 near against 25 far passes, as 60 is more than
        // 50.
        Assert.True(near / nearArea > 2 * (far / farArea), $"near the spots {near / nearArea:F0} a batch, far off {far / farArea:F0}");
    }

    [Theory]
    [InlineData("dawn", true)]
    [InlineData("dusk", true)]
    [InlineData("noon", false)]
    [InlineData("DUSK ", true)]
    [InlineData("midnight", false)]
    public void A_levels_time_of_day_lowers_and_warms_the_sun_or_keeps_the_files_light(string time, bool low)
    {
        var biome = new BiomeDefinition { Levels = [new HuntingLevelData { Time = time }] };
        var light = TimeOfDay.Light(biome, 0);
        // Noon and a word that is not known must both hand back the biome's own atmosphere object,
        // not an equal copy. Capitals and a trailing blank, as in "DUSK ", still count as dusk.
        if (!low) { Assert.Same(biome.Atmosphere, light); return; }
        Assert.True(light.SunPitch < 15f, $"sun at {light.SunPitch} degrees");
        Assert.NotEqual(biome.Atmosphere.SunYaw, light.SunYaw);
        var sun = ContentColor.Parse(light.SunColor, Color.white);
        Assert.True(sun.r > sun.b + 0.2f, "the low sun is not golden");
        // Out-of-range levels (a spot only the card hunts use, none) keep the file's light.
        Assert.Same(biome.Atmosphere, TimeOfDay.Light(biome, 5));
        Assert.Same(biome.Atmosphere, TimeOfDay.Light(biome, -1));
    }
}
