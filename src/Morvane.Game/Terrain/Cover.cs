/*
 * Scatters small plants and snow drifts over a biome's navigation area and hands them to instanced
 * renderers, one for each pairing of cell and kind that ends up with a copy. Build is the entry:
 * it asks KindsFor for the biome's kinds, whose meshes come from the shape methods further down,
 * then makes random tries in each cell and lets the terrain's height, water, meadow and snow
 * queries reject them. Survivors become matrices that also carry a tint. The terrain's height
 * field must be sampled beforehand, because every placement reads it.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Dense ground cover near the eye (grass, ferns, flowers, straw, snow drifts, by biome): many small meshes
/// drawn with GPU instancing in 32 m batches that the host culls and fades out with distance (a scope's zoom
/// draws them further). Thickest round the players' spots, thinner over the meadows the scope looks at.
/// Each copy carries a tint, so one mesh gives a field of varied colour.
/// </summary>
public static class Cover
{
    /// <summary>
    /// Edge of a batch in metres. It also sets the number of tries and the reach of the near
    /// density, so changing it moves the whole layout as well as the batch count.
    /// </summary>
    public const float Cell = 32f;

    /// <summary>One kind of cover: its mesh, copies per square metre (near a player's spot, elsewhere), tints, slope limit.</summary>
    /// <summary>Where a kind grows against the snow: anywhere, only on bare ground, or only on the snow.</summary>
    enum SnowCover { Any, Bare, Snow }

    /// <summary>
    /// Radius belongs to the mesh at scale 1; Build multiplies it by ScaleMax. MaxSlope is rise
    /// over run summed over both axes, not the 1 - normal.y of BiomeTerrain.Slope. Tints needs at
    /// least one colour, since Build indexes into it for each copy.
    /// </summary>
    sealed record Kind(Mesh Mesh, float Radius, float NearDensity, float FarDensity, Color[] Tints, float MaxSlope, float ScaleMin, float ScaleMax, bool MeadowsOnly = false, SnowCover Snow = SnowCover.Any);

    /// <summary>Fade distances (before the view's zoom) by quality level.</summary>
    public static (float start, float end) FadeFor(int quality) => quality switch { <= 0 => (14f, 26f), 1 => (20f, 34f), 2 => (26f, 42f), _ => (36f, 58f) };

    /// <summary>
    /// Returns the number of copies placed. A density of 0.01 or less leaves before anything is
    /// created, so the parent then gets no Cover object.
    /// </summary>
    public static int Build(BiomeTerrain terrain, Transform parent, float density)
    {
        if (density <= 0.01f) return 0;
        var kinds = KindsFor(terrain.Biome);
        var (min, max) = EnvironmentBuilder.NavigationArea(terrain);
        // With no levels the list stays empty, near stays 0 and the far density applies
        // everywhere.
        var spots = new List<Vector2>();
        foreach (var l in terrain.Biome.Levels) spots.Add(new Vector2(l.Player.X, l.Player.Z));
        var (fadeStart, fadeEnd) = FadeFor(QualitySettings.GetQualityLevel());
        var root = new GameObject("Cover", parent);
        // One white material serves all batches, leaving colour to the vertices and tints. It is
        // double sided because a blade is a single triangle and each copy gets a random turn, so
        // many would otherwise vanish when seen from behind.
        var material = new Material(Color.white, ShaderKind.Foliage, $"{terrain.Biome.Name} cover") { doubleSided = true };
        // A single stream feeds all cells and kinds. A rejected try uses two draws and an accepted
        // one six, so altering a filter, a density or the order of kinds shifts everything placed
        // afterwards.
        var rng = new ScatterRandom(terrain.Biome.Seed * 31 + 5);
        var patch = new Noise2(terrain.Biome.Seed + 77);
        int total = 0;
        var buffer = new List<Matrix4x4>(4096);
        for (float cz = min.Y; cz < max.Y; cz += Cell)
            for (float cx = min.X; cx < max.X; cx += Cell)
                for (int k = 0; k < kinds.Count; k++)
                {
                    var kind = kinds[k];
                    buffer.Clear();
                    float near = 0f;
                    var centre = new Vector2(cx + Cell / 2, cz + Cell / 2);
                    // Taking off 0.7 of a cell (22.4 m, about half its diagonal) measures roughly
                    // from the cell's nearest corner. Near is thus 1 while a spot lies within 52.4
                    // m of the centre and falls to 0 at 102.4 m; the closest spot wins.
                    foreach (var s in spots) near = MathF.Max(near, 1f - Shape.SmoothStep(30f, 80f, Vector2.Distance(s, centre) - Cell * 0.7f));
                    float perM2 = (kind.FarDensity + (kind.NearDensity - kind.FarDensity) * near) * density;
                    // Tries, not copies: the filters below thin them out. At density 1 the default
                    // grass gets 0.7 * 1024 = 716 tries beside a spot and 0.14 * 1024 = 143 far
                    // away. The cast drops the fraction, so a very sparse kind may get none.
                    int tries = (int)(perM2 * Cell * Cell);
                    for (int i = 0; i < tries; i++)
                    {
                        // Both draws come before any test. The patch noise that follows is offset
                        // by 13 per kind index, so the kinds drift in different places instead of
                        // sharing the same clearings.
                        float x = cx + rng.Next() * Cell, z = cz + rng.Next() * Cell;
                        // Patches: cover grows in drifts, not an even lawn.
                        if (patch.Value(x / 9f + k * 13, z / 9f) < 0.4f) continue;
                        float h = terrain.Height(x, z);
                        // The 0.25 m margin keeps roots out of the water and off the lowest strip
                        // of shore.
                        if (terrain.HasWater && h < terrain.WaterLevel + 0.25f) continue;
                        float e = 0.8f;
                        // Central differences over 1.6 m, with the two axes added rather than
                        // combined as a length. Ground rising 0.3 along both x and z counts as 0.6
                        // and fails a limit of 0.5, although its true gradient is about 0.42.
                        float slope = MathF.Abs(terrain.Height(x + e, z) - terrain.Height(x - e, z)) / (2 * e) + MathF.Abs(terrain.Height(x, z + e) - terrain.Height(x, z - e)) / (2 * e);
                        if (slope > kind.MaxSlope) continue;
                        if (kind.MeadowsOnly && terrain.MeadowWeight(x, z) < 0.3f) continue;
                        // Tussocks do not poke through a snowfield; drifts lie only where the snow is.
                        if (kind.Snow != SnowCover.Any)
                        {
                            float snow = terrain.SnowWeight(x, z);
                            // The limits leave a gap: between 0.35 and 0.55 neither bare-ground
                            // nor snow kinds grow, which keeps the two apart at the snow's edge.
                            // Without a snow line the weight is 0, so snow kinds place nothing.
                            if (kind.Snow == SnowCover.Bare ? snow > 0.35f : snow < 0.55f) continue;
                        }
                        float scale = kind.ScaleMin + (kind.ScaleMax - kind.ScaleMin) * rng.Next();
                        // Sinking each copy 3 cm hides the gap that would open under its downhill
                        // side, since copies turn about the vertical only and do not tilt with the
                        // ground.
                        var m = MeshBuilder.TRS(new Vector3(x, h - 0.03f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Next() * MathF.Tau), new Vector3(scale));
                        var tint = kind.Tints[rng.Range(0, kind.Tints.Length)];
                        float jitter = 0.9f + 0.2f * rng.Next();
                        // The fourth column of an affine System.Numerics matrix is 0, 0, 0, 1, so
                        // its first three entries are free to carry the tint. Anything that reads
                        // these matrices must take them as colour, not as part of the transform.
                        m.M14 = tint.r * jitter; m.M24 = tint.g * jitter; m.M34 = tint.b * jitter;
                        buffer.Add(m);
                    }
                    if (buffer.Count == 0) continue;
                    var go = new GameObject($"{kind.Mesh.name} {cx:0},{cz:0}", root.transform) { layer = EnvironmentBuilder.SceneryLayer };
                    var r = go.AddComponent<InstancedRenderer>();
                    r.mesh = kind.Mesh;
                    r.sharedMaterial = material;
                    r.castShadows = false;
                    r.fadeStart = fadeStart;
                    r.fadeEnd = fadeEnd;
                    // The spread makes a fresh collection, needed because the buffer is cleared
                    // and refilled for the next kind. The radius is that of the largest possible
                    // copy.
                    r.SetInstances([.. buffer], buffer.Count, kind.Radius * kind.ScaleMax);
                    total += buffer.Count;
                }
        return total;
    }

    /// <summary>
    /// Builds new meshes on each call. The position in the list matters: Build uses the index to
    /// offset the patch noise and draws random numbers in this order.
    /// </summary>
    static List<Kind> KindsFor(BiomeDefinition b)
    {
        var grass = ContentColor.Parse(b.Palette.Meadow, Color.Hex("#86a349"));
        switch (b.Kind)
        {
            case BiomeKind.Mountains:
                return
                [
                    new(Tussock("Tussock", Color.Hex("#a59f6e")), 0.5f, 0.55f, 0.08f, [Color.white, new Color(0.9f, 0.92f, 0.8f), new Color(1.05f, 1f, 0.9f)], 0.5f, 0.7f, 1.2f, Snow: SnowCover.Bare),
                    // A few frost-bleached stalks still break the snow near the hunter, not a meadow through it.
                    new(Tussock("Snow stalks", Color.Hex("#b9ae86")), 0.5f, 0.4f, 0.02f, [Color.white, new Color(1.05f, 1.04f, 1f)], 0.5f, 0.5f, 0.9f, Snow: SnowCover.Snow),
                    new(Drift("Snow drift"), 1.2f, 0.1f, 0.04f, [Color.white, new Color(0.94f, 0.96f, 1f), new Color(0.9f, 0.93f, 0.98f)], 0.35f, 0.4f, 0.9f, Snow: SnowCover.Snow),
                ];
            case BiomeKind.Prairie:
                return
                [
                    new(Tussock("Straw", Color.Hex("#c8ac62")), 0.5f, 0.6f, 0.14f, [Color.white, new Color(1.06f, 1f, 0.85f), new Color(0.92f, 0.95f, 0.8f)], 0.6f, 0.8f, 1.35f),
                    new(Flowers("Prairie flowers"), 0.3f, 0.12f, 0.05f, [new Color(1f, 0.85f, 0.3f), new Color(0.75f, 0.55f, 0.95f), new Color(1f, 1f, 0.95f)], 0.5f, 0.8f, 1.2f),
                ];
            case BiomeKind.Wetlands:
                return
                [
                    new(Clump("Marsh grass", grass * 0.95f, 0.7f), 0.4f, 0.65f, 0.14f, [Color.white, new Color(0.9f, 1f, 0.85f), new Color(1.08f, 1.02f, 0.85f)], 0.6f, 0.8f, 1.3f),
                    new(Fern("Fern", Color.Hex("#4f7a3a")), 0.7f, 0.12f, 0.03f, [Color.white, new Color(0.9f, 1f, 0.9f)], 0.5f, 0.7f, 1.1f),
                ];
            default:
                return
                [
                    new(Clump("Grass", grass * 0.92f, 0.5f), 0.4f, 0.7f, 0.14f, [Color.white, new Color(0.88f, 1f, 0.8f), new Color(1.1f, 1.04f, 0.78f)], 0.6f, 0.8f, 1.3f),
                    new(Fern("Fern", Color.Hex("#3f6b30")), 0.7f, 0.16f, 0.04f, [Color.white, new Color(0.85f, 1f, 0.85f), new Color(1.1f, 1.05f, 0.8f)], 0.5f, 0.7f, 1.15f),
                    new(Flowers("Meadow flowers"), 0.3f, 0.08f, 0.04f, [new Color(1f, 0.95f, 0.85f), new Color(1f, 0.8f, 0.25f), new Color(0.7f, 0.6f, 1f)], 0.4f, 0.8f, 1.2f, MeadowsOnly: true),
                ];
        }
    }

    /// <summary>
    /// Adds one triangle, wide at the root and pointed at the tip. Root and tip must differ, or
    /// normalising the zero vector between them gives a NaN normal.
    /// </summary>
    static int Blade(MeshShapes k, Vector3 root, Vector3 tip, float width, Color a, Color b)
    {
        // Normals lean up, so the cover takes the light the ground beneath it takes.
        var up = tip - root;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, new Vector3(up.X, 0.001f, up.Z)));
        // An upright blade has no horizontal lean, so the cross product above is zero and
        // normalising it gives NaN; any horizontal direction will do then.
        if (!float.IsFinite(side.X)) side = Vector3.UnitX;
        // For an upright blade this is (0, 2, 1) normalised, about 27 degrees off vertical.
        var n = Vector3.Normalize(Vector3.UnitY * 2f + Vector3.Cross(side, Vector3.Normalize(up)));
        int i0 = k.Add(root - side * width * 0.5f, n, a, 1f);
        int i1 = k.Add(root + side * width * 0.5f, n, a, 1f);
        int i2 = k.Add(tip, n, b, 0f);
        k.Tri(i0, i1, i2, Vector3.Cross(side, up));
        return i2;
    }

    static Mesh Clump(string name, Color c, float height)
    {
        var k = new MeshShapes();
        // The seed comes from the length of the name, so a mesh keeps its shape between runs, but
        // renaming a kind can reshape it.
        var rng = new ScatterRandom(name.Length * 17 + 3);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns plus at most 0.7 rad, less than the 1.57 rad spacing, so the blades
            // stay in order round the root.
            float a = MathF.Tau * i / 4 + rng.Next() * 0.7f;
            float lean = 0.12f + rng.Next() * 0.22f;
            var root = new Vector3(MathF.Sin(a) * 0.1f, 0, MathF.Cos(a) * 0.1f);
            var tip = root + new Vector3(MathF.Sin(a) * lean, height * (0.7f + rng.Next() * 0.5f), MathF.Cos(a) * lean);
            Blade(k, root, tip, 0.12f, c * 0.55f, c * 1.08f);
        }
        return k.Build(name);
    }

    /// <summary>
    /// Five blades that lean further than a Clump's (0.2 to 0.45 m against 0.12 to 0.34 m), giving
    /// a more splayed tuft 0.45 to 0.8 m tall before scaling.
    /// </summary>
    static Mesh Tussock(string name, Color c)
    {
        var k = new MeshShapes();
        var rng = new ScatterRandom(name.Length * 29 + 7);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5 + rng.Next() * 0.5f;
            float lean = 0.2f + rng.Next() * 0.25f;
            var root = new Vector3(MathF.Sin(a) * 0.08f, 0, MathF.Cos(a) * 0.08f);
            var tip = root + new Vector3(MathF.Sin(a) * lean, 0.45f + rng.Next() * 0.35f, MathF.Cos(a) * lean);
            Blade(k, root, tip, 0.09f, c * 0.6f, c * 1.18f);
        }
        return k.Build(name);
    }

    static Mesh Fern(string name, Color c)
    {
        var k = new MeshShapes();
        for (int i = 0; i < 6; i++)
        {
            // Turning every other frond by 0.3 rad makes the gaps alternate between about 77 and
            // 43 degrees, which breaks the regular star without random numbers.
            float a = MathF.Tau * i / 6 + 0.3f * (i % 2);
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(Vector3.UnitY, dir);
            // A frond: rises, then arches out and down.
            var p0 = Vector3.Zero;
            // Narrow and long, widest past the middle: a frond, not a paddle (still two triangles).
            var p1 = dir * 0.42f + new Vector3(0, 0.42f, 0);
            var p2 = dir * 0.85f + new Vector3(0, 0.22f, 0);
            var n = Vector3.UnitY;
            int a0 = k.Add(p0, n, c * 0.5f, 1f);
            int a1 = k.Add(p1 - side * 0.075f, n, c * 0.9f, 0.4f);
            int a2 = k.Add(p1 + side * 0.075f, n, c * 1.05f, 0.4f);
            int a3 = k.Add(p2, n, c * 1.2f, 0f);
            k.Tri(a0, a1, a2, Vector3.UnitY);
            k.Tri(a1, a3, a2, Vector3.UnitY);
        }
        return k.Build(name);
    }

    static Mesh Flowers(string name)
    {
        var k = new MeshShapes();
        var stem = Color.Hex("#4d6a32");
        // Nearly white, so the copy's tint decides the colour of the bloom.
        var head = new Color(0.95f, 0.95f, 0.95f);
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3;
            var root = new Vector3(MathF.Sin(a) * 0.12f, 0, MathF.Cos(a) * 0.12f);
            var top = root + new Vector3(MathF.Sin(a) * 0.06f, 0.32f + 0.08f * i, MathF.Cos(a) * 0.06f);
            Blade(k, root, top, 0.05f, stem * 0.7f, stem);
            // The bloom: a small flat star facing up.
            int c0 = k.Add(top + new Vector3(0, 0.01f, 0), Vector3.UnitY, head, 0.1f);
            int prev = -1, first = -1;
            for (int j = 0; j < 4; j++)
            {
                float b = MathF.Tau * j / 4 + a;
                int v = k.Add(top + new Vector3(MathF.Sin(b) * 0.07f, -0.01f, MathF.Cos(b) * 0.07f), Vector3.UnitY, head * 0.85f, 0.1f);
                // A fan round the centre: the first point has no predecessor and is only
                // remembered, the next three each close a triangle, and the one after the loop
                // joins the last point to the first.
                if (prev >= 0) k.Tri(c0, prev, v, Vector3.UnitY); else first = v;
                prev = v;
            }
            k.Tri(c0, prev, first, Vector3.UnitY);
        }
        return k.Build(name);
    }

    static Mesh Drift(string name)
    {
        var k = new MeshShapes();
        // Snow stays below pure white; its lee side takes the sky's blue. A low rounded mound, longer than wide.
        var top = Color.Hex("#c4cfdb");
        var lee = Color.Hex("#a9b8cc");
        const int N = 7;
        int c0 = k.Add(new Vector3(0, 0.32f, 0), Vector3.UnitY, top, 1f);
        var mid = new int[N];
        var rim = new int[N];
        for (int i = 0; i < N; i++)
        {
            float a = MathF.Tau * i / N;
            // The radius swings between 0.6 and 1.2 twice per turn, so the outline is uneven; the
            // 1.4 on x below stretches it.
            float r = 0.9f + 0.3f * MathF.Sin(a * 2 + 1);
            var dir = new Vector3(MathF.Sin(a) * 1.4f, 0, MathF.Cos(a));
            var shade = Color.Lerp(top, lee, 0.5f + 0.5f * MathF.Sin(a));
            mid[i] = k.Add(dir * r * 0.55f + new Vector3(0, 0.24f, 0), Vector3.Normalize(dir * 0.6f + Vector3.UnitY), Color.Lerp(top, shade, 0.5f), 1f);
            // The rim lies below the mesh's origin so that its edge is buried and the mound seems
            // to rise out of the ground.
            rim[i] = k.Add(dir * r + new Vector3(0, -0.04f, 0), Vector3.Normalize(dir + Vector3.UnitY * 0.8f), shade, 1f);
        }
        for (int i = 0; i < N; i++)
        {
            // Wraps the last sector back to the first, closing the mound. Each sector has one
            // triangle to the top and two between the rings, 21 in all.
            int j = (i + 1) % N;
            k.Tri(c0, mid[i], mid[j], Vector3.UnitY);
            k.Tri(mid[i], rim[i], rim[j], Vector3.UnitY);
            k.Tri(mid[i], rim[j], mid[j], Vector3.UnitY);
        }
        return k.Build(name);
    }
}
