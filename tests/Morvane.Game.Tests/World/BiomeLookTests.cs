/*
 * Checks the look of the mountain biome from two sides. One test builds the whole environment,
 * finds the instanced cover left in the scene and holds tussocks and snow drifts against the
 * terrain's snow weight where they stand. The other builds no terrain: it takes the snow and coat
 * colours from the catalogues and compares their brightness, which Luminance works out from linear
 * light.
 */
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>The mountains read as snow and rock with the game still visible on them.</summary>
public class BiomeLookTests
{
    const int Mountains = 1;

    [Fact]
    public void Tussocks_keep_to_bare_ground_and_drifts_to_the_snow()
    {
        using var w = new GameTestWorld();
        var built = EnvironmentBuilder.Build(Mountains);
        var terrain = built.terrain;
        int bare = 0, drifts = 0;
        foreach (var b in SceneObject.FindObjectsOfType<InstancedRenderer>())
        {
            string kind = b.mesh!.name;
            for (int i = 0; i < b.count; i++)
            {
                var p = b.instances[i].Translation;
                float snow = terrain.SnowWeight(p.X, p.Z);
                // Between 0.35 and 0.55 neither kind may stand. Kinds are told apart by mesh name
                // alone, so the counts below catch a name that no longer matches.
                if (kind == "Tussock") { bare++; Assert.True(snow <= 0.35f, $"a tussock in the snow ({snow:F2}) at {p}"); }
                if (kind == "Snow drift") { drifts++; Assert.True(snow >= 0.55f, $"a drift on bare ground ({snow:F2}) at {p}"); }
            }
        }
        Assert.True(bare > 0 && drifts > 0, $"{bare} tussocks, {drifts} drifts");
    }

    static float Luminance(Color c)
    {
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.r) + 0.7152f * L(c.g) + 0.0722f * L(c.b);
    }

    [Theory]
    [InlineData(10, 1.25f)] // the snow leopard: a darker coat than the snow, and its rosettes
    [InlineData(3, 2f)]     // the fox
    [InlineData(5, 1.15f)]  // the goat: paler than the snow, which stays below white
    public void An_animal_of_the_heights_stands_apart_from_the_snow(int animalId, float contrast)
    {
        using var w = new GameTestWorld();
        var snow = ContentColor.Parse(BiomeCatalog.Get(Mountains).Palette.Snow, Color.white);
        var coat = AnimalCatalog.Get(animalId).Coat;
        // The 0.05 on both sides keeps the ratio finite for a black coat; white against black
        // gives 1.05 / 0.05 = 21.
        float a = Luminance(snow) + 0.05f, b = Luminance(coat) + 0.05f;
        float ratio = MathF.Max(a, b) / MathF.Min(a, b);
        Assert.True(ratio >= contrast, $"{AnimalCatalog.Get(animalId).Name} against the snow: {ratio:F2} to 1");
    }
}
