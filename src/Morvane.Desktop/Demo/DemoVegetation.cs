/*
 * Scatters plants and rocks over the terrain by seeded chance and merges them into few meshes.
 * Build first makes one small source mesh for each shape, then collects placed and tinted copies
 * in lists by terrain cell, and at the end Batch turns the lists that are not empty into objects.
 * Trees and rocks share one list and material, while grass has its own because it needs another
 * material and a cull distance. GrassTexture paints the picture the foliage material uses.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>Trees, rocks and grass scattered over the demo terrain and merged into one batch per cell and kind.</summary>
internal static class DemoVegetation
{
    static readonly Color bark = Color.Hex("#5a4030");
    static readonly Color pine = Color.Hex("#2f5a32");
    static readonly Color pineLight = Color.Hex("#3f6e3a");
    static readonly Color leaf = Color.Hex("#5b8a36");
    static readonly Color stone = Color.Hex("#8b867a");
    static readonly Color grass = Color.Hex("#7fa043");

    public static void Build(Transform parent, Vector2 clearing, float clearingRadius, Material props, Material foliage, float density, int seed)
    {
        // One generator feeds all the placing, so the order of draws is part of the layout: an
        // extra F() call shifts everything placed after it.
        var rng = new Random(seed);
        float F() => (float)rng.NextDouble();
        int cells = DemoTerrain.ChunksPerSide;
        var treeParts = new List<MeshPart>[cells * cells];
        var grassParts = new List<MeshPart>[cells * cells];
        for (int i = 0; i < treeParts.Length; i++) { treeParts[i] = []; grassParts[i] = []; }

        var trunk = MeshBuilder.Frustum(0.22f, 0.14f, 2.2f, 5, Color.white);
        var cone1 = MeshBuilder.Cone(1.6f, 3.2f, 7, Color.white);
        var cone2 = MeshBuilder.Cone(1.15f, 2.6f, 7, Color.white);
        var crown = MeshBuilder.Ellipsoid(new Vector3(1.9f, 1.6f, 1.9f), 8, 5, Color.white);
        var rock = MeshBuilder.Ellipsoid(new Vector3(1f, 0.6f, 0.85f), 6, 4, Color.white);
        var tuft = GrassTuft();

        int Cell(float x, float z)
        {
            // The clamp puts points on or past the outer edge into the border cell. For example
            // (0, 0) falls in column 3, row 3, index 21.
            int cx = Math.Clamp((int)((x + DemoTerrain.HalfExtent) / DemoTerrain.ChunkSize), 0, cells - 1);
            int cz = Math.Clamp((int)((z + DemoTerrain.HalfExtent) / DemoTerrain.ChunkSize), 0, cells - 1);
            return cz * cells + cx;
        }

        bool Place(out float x, out float z, float minClear, float maxRadius)
        {
            // maxRadius is half the side of a square, not a circle's radius. Keep it below
            // DemoTerrain.HalfExtent (192) or things land off the mesh.
            x = (F() * 2 - 1) * maxRadius;
            z = (F() * 2 - 1) * maxRadius;
            // A normal with Y above 0.82 means a slope under about 35 degrees.
            return Vector2.Distance(new Vector2(x, z), clearing) >= minClear && DemoTerrain.Normal(x, z).Y > 0.82f;
        }

        int trees = 0;
        // The cap on tries guarantees an end when many places are refused; there may then be fewer
        // than 260 trees.
        for (int tries = 0; tries < 4000 && trees < 260; tries++)
        {
            if (!Place(out float x, out float z, clearingRadius + 6f, 175f)) continue;
            // Trees gather in groves: keep a place only where the grove noise is high.
            if (DemoTerrain.Noise(x * 0.03f + 5, z * 0.03f - 3) < 0.45f) continue;
            // Sunk a little so the trunk's foot does not hang in the air on a slope.
            float y = DemoTerrain.Height(x, z) - 0.2f;
            float s = 0.8f + F() * 0.6f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, F() * MathF.Tau);
            var at = new Vector3(x, y, z);
            var list = treeParts[Cell(x, z)];
            var tint = 0.85f + F() * 0.3f;
            list.Add(new MeshPart(trunk, MeshBuilder.TRS(at, rot, new Vector3(s)), bark));
            if (F() < 0.65f)
            {
                // The offsets grow with the scale s, so trunk and crown keep fitting together at
                // any size.
                list.Add(new MeshPart(cone1, MeshBuilder.TRS(at + new Vector3(0, 1.5f * s, 0), rot, new Vector3(s)), pine * tint));
                list.Add(new MeshPart(cone2, MeshBuilder.TRS(at + new Vector3(0, 3.4f * s, 0), rot, new Vector3(s)), pineLight * tint));
            }
            else
            {
                list.Add(new MeshPart(crown, MeshBuilder.TRS(at + new Vector3(0, 3.2f * s, 0), rot, new Vector3(s)), leaf * tint));
            }
            trees++;
        }

        // These are 90 tries, not 90 rocks: refused places are not drawn again.
        for (int i = 0; i < 90; i++)
        {
            if (!Place(out float x, out float z, clearingRadius * 0.5f, 170f)) continue;
            // The product of two draws favours small rocks: sizes run from 0.4 to 2.6 but average
            // about 0.95.
            float s = 0.4f + F() * F() * 2.2f;
            var rot = MathX.FromEuler(F() * 20 - 10, F() * 360, F() * 20 - 10);
            var at = new Vector3(x, DemoTerrain.Height(x, z) - 0.15f * s, z);
            treeParts[Cell(x, z)].Add(new MeshPart(rock, MeshBuilder.TRS(at, rot, new Vector3(s, s * (0.7f + F() * 0.5f), s)), stone * (0.8f + F() * 0.3f)));
        }

        // Density scales the tries, so 0.5 gives 1100 and 0 gives no grass.
        int tufts = (int)(2200 * Math.Clamp(density, 0f, 1f));
        for (int i = 0; i < tufts; i++)
        {
            if (!Place(out float x, out float z, 0f, 110f)) continue;
            float s = 0.6f + F() * 0.7f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, F() * MathF.Tau);
            var at = new Vector3(x, DemoTerrain.Height(x, z) - 0.05f, z);
            // Mixed 45% towards the ground's own colour so tufts blend in. The slope passed is 0,
            // which keeps rock colour out.
            var c = Color.Lerp(grass, DemoTerrain.Ground(at.Y, 0, x, z), 0.45f) * (0.9f + F() * 0.25f);
            grassParts[Cell(x, z)].Add(new MeshPart(tuft, MeshBuilder.TRS(at, rot, new Vector3(s, s * (0.8f + F() * 0.5f), s)), c));
        }

        for (int i = 0; i < treeParts.Length; i++)
        {
            if (treeParts[i].Count > 0) Batch(parent, $"Props {i}", MeshBuilder.Merge(treeParts[i], $"Props {i}"), props, 0f);
            if (grassParts[i].Count > 0) Batch(parent, $"Grass {i}", MeshBuilder.Merge(grassParts[i], $"Grass {i}"), foliage, 130f);
        }
    }

    static void Batch(Transform parent, string name, Mesh mesh, Material material, float cullDistance)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        // A cull distance of 0 means no LOD group at all, as for the props.
        if (cullDistance > 0) r.lodGroup = new LodGroup { cullDistance = cullDistance }.Add(mesh, cullDistance);
    }

    /// <summary>Blades of grass on a clear background, white so the vertex colours tint them.</summary>
    public static Texture2D GrassTexture()
    {
        const int W = 64, H = 64;
        var t = new Texture2D(W, H, "GrassBlades");
        // A fixed seed paints the same blades on each run.
        var rng = new Random(3);
        for (int b = 0; b < 11; b++)
        {
            float x0 = 4 + (float)rng.NextDouble() * (W - 8);
            float w = 2.2f + (float)rng.NextDouble() * 2.2f;
            float top = 4 + (float)rng.NextDouble() * 30;
            float lean = ((float)rng.NextDouble() * 2 - 1) * 12;
            float shade = 0.8f + (float)rng.NextDouble() * 0.2f;
            for (int y = (int)top; y < H; y++)
            {
                // k runs from 0 at the bottom row to about 1 at the tip; width shrinks with it and
                // the lean grows with its square, so blades bend mostly near the top.
                float k = (H - 1 - y) / (H - 1 - top);
                float cx = x0 + lean * k * k;
                float hw = w * (1 - k);
                for (int x = (int)(cx - hw - 1); x <= (int)(cx + hw + 1); x++)
                {
                    // Coverage fades over one pixel at the blade's edge, measured from the pixel's
                    // centre.
                    float cover = Math.Clamp(hw + 0.5f - MathF.Abs(x + 0.5f - cx), 0f, 1f);
                    if (cover <= 0 || x < 0 || x >= W) continue;
                    var old = t.GetPixel(x, y);
                    float v = shade * (0.75f + 0.25f * k);
                    // Keeping the larger alpha stops a later blade's soft edge from cutting a hole
                    // in an earlier one.
                    t.SetPixel(x, y, new Color(v, v, v, Math.Max(old.a, cover)));
                }
            }
        }
        return t;
    }

    /// <summary>Three crossed cards of grass blades, darker at the root.</summary>
    static Mesh GrassTuft()
    {
        var parts = new List<MeshPart>();
        var blade = MeshBuilder.Quad(1.1f, 0.7f);
        var cs = new Color[blade.vertices.Length];
        // Tells top from root by the sign of Y, so it must run on the quad before the cards are
        // lifted.
        for (int i = 0; i < cs.Length; i++) cs[i] = blade.vertices[i].Y > 0 ? Color.white : new Color(0.55f, 0.6f, 0.5f);
        blade.colors = cs;
        // Turns of 0, 60 and 120 degrees spread the cards evenly, since a card lines up with
        // itself again after 180.
        for (int k = 0; k < 3; k++)
            parts.Add(new MeshPart(blade, MeshBuilder.TRS(new Vector3(0, 0.34f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 3), Vector3.One), Color.white));
        return MeshBuilder.Merge(parts, "Tuft");
    }
}
