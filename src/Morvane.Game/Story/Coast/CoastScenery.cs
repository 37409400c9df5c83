using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The Iron Coast harbour laid onto its ground, in the ground's own coordinates (sea to +z, the quay edge at
/// z = <see cref="QuayEdge"/>): the open sea past the map, the concrete quay with its sheds, containers and crane,
/// the moored cargo ship, the ferry pier, the east jetty, the lighthouse point and the refinery yard. Static
/// parts are merged into one mesh per area (plus one unlit mesh for the lamps), so the whole harbour costs a
/// dozen draw calls; colliders are plain boxes on what a shot or a figure can meet.
/// </summary>
public static class CoastScenery
{
    public const int Ground = 4;
    public const float QuayTop = 0.05f, QuayEdge = 122f;
    /// <summary>Roof height of the sheds (spotters stand there), the ship's main deck and the ferry's sun deck, above the water.</summary>
    public const float ShedRoof = 8.2f, ShipDeck = 5.4f, FerryDeck = 6.2f;
    public const float LighthouseGallery = 19f;

    public static readonly Vector3 LighthouseAt = new(236, 0, 186);
    public static readonly Vector3 CraneAt = new(2, 0, 112);
    public static readonly Vector3 ShipAt = new(-22, 0, 140);
    public static readonly Vector3 HelipadAt = new(82, 0, 66);

    /// <summary>Where the refinery's fuel tanks stand (centre on the ground plan, radius, height).</summary>
    public static readonly (float X, float Z, float R, float H)[] Tanks =
        [(-246, -30, 9, 12), (-246, 2, 9, 12), (-214, -30, 8, 10), (-214, 2, 8, 10), (-182, -14, 6, 14)];

    /// <summary>Sheds on the quay: centre on the ground plan, width (x), depth (z).</summary>
    public static readonly (float X, float Z, float W, float D)[] Sheds = [(-78, 76, 26, 18), (-46, 76, 26, 18), (-62, 104, 52, 12)];

    static readonly Color Concrete = Color.Hex("#8d8b86"), Asphalt = Color.Hex("#55575a"),
        Steel = Color.Hex("#6a7078"), DarkSteel = Color.Hex("#3a3e44"), White = Color.Hex("#e8e8e2"), Hull = Color.Hex("#2b2f36"),
        Antifoul = Color.Hex("#7e2a22"), CraneOrange = Color.Hex("#d9822b"), Yellow = Color.Hex("#e1b12c"), Rubber = Color.Hex("#1b1b1d"),
        Glass = Color.Hex("#2c3a46"), Lamp = Color.Hex("#ffe2a0"), Brick = Color.Hex("#8e5a48"), Roof = Color.Hex("#5d6166");

    static readonly Color[] Boxes =
    [
        Color.Hex("#a33a2a"), Color.Hex("#2d5f8a"), Color.Hex("#c9972e"), Color.Hex("#3d7a4a"), Color.Hex("#7a7d82"),
        Color.Hex("#8a3f68"), Color.Hex("#c8c3b8"), Color.Hex("#2f6f74"),
    ];

    static readonly StaticSlot<Material?> glow = new(), sea = new();
    static Material Glow => glow.Value ??= new Material(Color.white, ShaderKind.Unlit, "Coast lamps");

    /// <summary>The parts of the harbour the levels use.</summary>
    public sealed class Harbour
    {
        public required GameObject Root;
        public required BiomeTerrain Terrain;
        /// <summary>Colliders of the refinery's fuel tanks.</summary>
        public readonly List<BoxCollider> TankColliders = [];
        public float Water => Terrain.WaterLevel;
        public Vector3 G(float x, float z, float up = 0) => new(x, Terrain.Height(x, z) + up, z);
        /// <summary>A point on the quay deck (or the ground where the ground is higher).</summary>
        public Vector3 Q(float x, float z, float up = 0) => new(x, MathF.Max(QuayTop, Terrain.Height(x, z)) + up, z);
    }

    public static Harbour Build(Transform parent, bool lampsOn)
    {
        var terrain = BiomeCatalog.Terrain(Ground);
        var root = new GameObject("Iron Coast Harbour", parent);
        var h = new Harbour { Root = root, Terrain = terrain };
        float wl = terrain.HasWater ? terrain.WaterLevel : -1.6f;
        BuildSea(root.transform, terrain, wl);
        var lamps = new MeshShapes();
        var quay = new MeshShapes();
        CentralQuay(quay, lamps, h, wl, lampsOn);
        StoryProps.Mesh("Quay", root.transform, quay);
        var west = new MeshShapes();
        FerryPier(west, lamps, h, wl, lampsOn);
        Town(west, h, -1);
        StoryProps.Mesh("Ferry Pier", root.transform, west);
        var east = new MeshShapes();
        EastJetty(east, lamps, h, wl, lampsOn);
        Lighthouse(east, lamps, h, lampsOn);
        Town(east, h, 1);
        StoryProps.Mesh("East Jetty", root.transform, east);
        var refinery = new MeshShapes();
        Refinery(refinery, lamps, h, lampsOn);
        StoryProps.Mesh("Refinery", root.transform, refinery);
        var ship = new MeshShapes();
        CargoShip(ship, wl);
        StoryProps.Mesh("Cargo Ship", root.transform, ship, ShipAt with { Y = 0 });
        Colliders(h, wl);
        Log.Info($"Iron Coast harbour built: quay {quay.TriangleCount}, west {west.TriangleCount}, east {east.TriangleCount}, refinery {refinery.TriangleCount}, ship {ship.TriangleCount}, lamps {lamps.TriangleCount} triangles");
        var lampGo = new GameObject("Lamps", root.transform);
        lampGo.AddComponent<MeshFilter>().sharedMesh = lamps.Build("Coast lamps");
        lampGo.AddComponent<MeshRenderer>().sharedMaterial = Glow;
        return h;
    }

    // ---- the sea past the map's own water, out to the horizon ----

    static void BuildSea(Transform parent, BiomeTerrain terrain, float wl)
    {
        float half = terrain.HalfSize;
        var color = ContentColor.Parse(terrain.Biome.Water.Color, Color.Hex("#2f5f78"), "water colour");
        var mat = sea.Value ??= new Material(color.WithAlpha(0.96f), ShaderKind.Water, "Open sea") { transparent = true };
        // Past the far edge, and the two strips beside the map where the bay opens.
        Plane(parent, mat, new Vector3(0, wl, half + 1300), 5200, 2600);
        Plane(parent, mat, new Vector3(-half - 1200, wl, half - 160), 2400, 320);
        Plane(parent, mat, new Vector3(half + 1200, wl, half - 160), 2400, 320);
    }

    static void Plane(Transform parent, Material mat, Vector3 at, float w, float d)
    {
        // Fog is worked out per vertex: a vertex every 80 m is enough this far out.
        var mesh = MeshBuilder.Plane(w, d, Math.Max(1, (int)(w / 80)), Math.Max(1, (int)(d / 80)));
        mesh.name = "Open sea";
        var go = new GameObject("Open Sea", parent);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.castShadows = false;
        r.sharedMaterial = mat;
    }

    // ---- shapes ----

    /// <summary>A vertical prism over a ground-plan polygon (counter-clockwise seen from above), from y0 to y1.</summary>
    static void Prism(MeshShapes k, IReadOnlyList<Vector2> poly, float y0, float y1, Color side, Color top, bool bottom = false)
    {
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            var a0 = new Vector3(a.X, y0, a.Y); var b0 = new Vector3(b.X, y0, b.Y);
            var a1 = new Vector3(a.X, y1, a.Y); var b1 = new Vector3(b.X, y1, b.Y);
            var e = b - a;
            var outward = Vector3.Normalize(new Vector3(e.Y, 0, -e.X));
            var shade = side * (0.82f + 0.18f * MathF.Abs(outward.X));
            k.FlatTri(a0, b0, b1, outward, shade);
            k.FlatTri(a0, b1, a1, outward, shade);
        }
        var c = Vector2.Zero;
        foreach (var p in poly) c += p;
        c /= n;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % n];
            k.FlatTri(new Vector3(c.X, y1, c.Y), new Vector3(b.X, y1, b.Y), new Vector3(a.X, y1, a.Y), Vector3.UnitY, top);
            if (bottom) k.FlatTri(new Vector3(c.X, y0, c.Y), new Vector3(a.X, y0, a.Y), new Vector3(b.X, y0, b.Y), -Vector3.UnitY, top * 0.6f);
        }
    }

    static void Box(MeshShapes k, Vector3 min, Vector3 max, Color c)
        => k.Box((min + max) / 2, max - min, Quaternion.Identity, c);

    /// <summary>A railing along a line: posts every ~1.5 m, a top and a mid rail.</summary>
    static void Rail(MeshShapes k, Vector3 a, Vector3 b, Color c, float height = 1.05f)
    {
        float len = Vector3.Distance(a, b);
        int posts = Math.Max(1, (int)(len / 1.6f));
        for (int i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)posts);
            k.Box(p + new Vector3(0, height / 2, 0), new Vector3(0.06f, height, 0.06f), Quaternion.Identity, c);
        }
        var rot = MathX.LookRotation(Vector3.Normalize(b - a), Vector3.UnitY);
        k.Box((a + b) / 2 + new Vector3(0, height, 0), new Vector3(0.07f, 0.07f, len), rot, c);
        k.Box((a + b) / 2 + new Vector3(0, height * 0.5f, 0), new Vector3(0.05f, 0.05f, len), rot, c);
    }

    static void LampPost(MeshShapes k, MeshShapes lamps, Vector3 at, float height, bool on, float armYaw = 0)
    {
        k.Tube(at, at + new Vector3(0, height, 0), 0.12f, 0.08f, 6, DarkSteel, DarkSteel);
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, armYaw, 0));
        var head = at + new Vector3(0, height, 0) + dir * 1.1f;
        k.Box(at + new Vector3(0, height, 0) + dir * 0.55f, new Vector3(0.08f, 0.08f, 1.1f), MathX.FromEuler(0, armYaw, 0), DarkSteel);
        lamps.Box(head - new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.16f, 0.8f), MathX.FromEuler(0, armYaw, 0), on ? Lamp : Color.Hex("#8a8a80"));
        // Lit, each lamp throws a warm pool on the deck below it (unlit, so it reads against the dusk).
        if (on) lamps.Tube(new Vector3(head.X, at.Y + 0.02f, head.Z), new Vector3(head.X, at.Y + 0.03f, head.Z), height * 0.55f, height * 0.55f, 12, Pool, Pool, capB: true);
    }

    static readonly Color Pool = Color.Hex("#8c7a5c");

    static void Bollard(MeshShapes k, Vector3 at)
    {
        k.Tube(at, at + new Vector3(0, 0.55f, 0), 0.2f, 0.16f, 7, DarkSteel, DarkSteel);
        k.Ellipsoid(at + new Vector3(0, 0.6f, 0), new Vector3(0.26f, 0.1f, 0.26f), 7, 3, DarkSteel);
    }

    /// <summary>A shipping container, 6.1 or 12.2 m long along x, with ribbed sides and door bars.</summary>
    static void Container(MeshShapes k, Vector3 floor, bool longBox, Color c, bool alongZ = false)
    {
        float l = longBox ? 12.2f : 6.1f;
        var size = alongZ ? new Vector3(2.44f, 2.6f, l) : new Vector3(l, 2.6f, 2.44f);
        k.Box(floor + new Vector3(0, 1.3f, 0), size, Quaternion.Identity, c);
        // A darker band of ribs along each long side reads as corrugation from afar.
        int ribs = longBox ? 10 : 5;
        for (int i = 0; i < ribs; i++)
        {
            float t = (i + 0.5f) / ribs * l - l / 2;
            var o = alongZ ? new Vector3(0, 1.3f, t) : new Vector3(t, 1.3f, 0);
            var s = alongZ ? new Vector3(2.5f, 2.3f, 0.18f) : new Vector3(0.18f, 2.3f, 2.5f);
            k.Box(floor + o, s, Quaternion.Identity, c * 0.8f);
        }
    }

    // ---- areas ----

    static void CentralQuay(MeshShapes k, MeshShapes lamps, Harbour h, float wl, bool lampsOn)
    {
        // The deck: concrete slabs with a little tone each, an asphalt lane, the quay wall and its fenders.
        for (float x = -120; x < 130; x += 10)
            for (float z = 22; z < QuayEdge; z += 10)
            {
                float n = 0.86f + 0.18f * (MathF.Sin(x * 0.37f + z * 0.11f) * MathF.Cos(z * 0.23f - x * 0.05f) * 0.5f + 0.5f);
                var c = z is > 58 and < 66 ? Asphalt : Concrete * n;
                Box(k, new Vector3(x, -0.6f, z), new Vector3(x + 10, QuayTop, MathF.Min(z + 10, QuayEdge)), c);
            }
        Box(k, new Vector3(-120, wl - 6, QuayEdge - 1.5f), new Vector3(130, QuayTop - 0.6f, QuayEdge), Concrete * 0.78f);
        Box(k, new Vector3(-120, QuayTop, QuayEdge - 0.6f), new Vector3(130, QuayTop + 0.02f, QuayEdge - 0.35f), Yellow);
        for (float x = -115; x < 128; x += 9)
        {
            Box(k, new Vector3(x - 0.4f, wl - 0.5f, QuayEdge), new Vector3(x + 0.4f, QuayTop - 0.2f, QuayEdge + 0.5f), Rubber);
            Bollard(k, new Vector3(x + 4.5f, QuayTop, QuayEdge - 1.1f));
        }
        // The lane's painted edges and centre dashes, oil stains where the trucks stand.
        foreach (var z in new[] { 58.2f, 65.8f }) Box(k, new Vector3(-118, QuayTop, z - 0.1f), new Vector3(128, QuayTop + 0.015f, z + 0.1f), Yellow * 0.95f);
        for (float x = -116; x < 126; x += 6) Box(k, new Vector3(x, QuayTop, 61.92f), new Vector3(x + 3, QuayTop + 0.015f, 62.08f), White * 0.9f);
        for (int i = 0; i < 9; i++)
        {
            float x = -100 + i * 25 + MathF.Sin(i * 1.7f) * 6, z = 40 + (i % 3) * 9;
            k.Box(new Vector3(x, QuayTop + 0.004f, z), new Vector3(3.2f + i % 2, 0.01f, 2.2f), MathX.FromEuler(0, i * 23, 0), Asphalt * 0.75f);
        }
        // Container trucks in the lane and by the stacks, and forklifts at the shed doors.
        foreach (var (x, z, yaw, c) in new[] { (-70f, 62f, 90f, 1), (34f, 60f, -90f, 4), (92f, 100f, 0f, 2), (-104f, 44f, 30f, 6) })
            ContainerTruck(k, new Vector3(x, QuayTop, z), yaw, Boxes[c]);
        foreach (var (x, z, yaw) in new[] { (-86f, 89f, 20f), (-54f, 64f, -70f), (-30f, 96f, 180f) })
            Forklift(k, new Vector3(x, QuayTop, z), yaw);
        // The crane rails.
        foreach (var z in new[] { 106f, 118f }) Box(k, new Vector3(-60, QuayTop, z - 0.15f), new Vector3(90, QuayTop + 0.08f, z + 0.15f), Steel);
        foreach (var (x, z, w, d) in Sheds) Shed(k, lamps, new Vector3(x, QuayTop, z), w, d, lampsOn);
        // Container stacks east of the crane, in rows with lanes between.
        int seed = 3;
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
            {
                var floor = new Vector3(50 + col * 13.4f, QuayTop, 74 + row * 8f);
                int tiers = 1 + ((row * 5 + col * 3 + seed) % 3);
                for (int t = 0; t < tiers; t++)
                    Container(k, floor + new Vector3(0, t * 2.6f, 0), true, Boxes[(row * 7 + col * 3 + t * 5) % Boxes.Length]);
            }
        for (int i = 0; i < 5; i++) Container(k, new Vector3(18 + i * 3.1f, QuayTop, 88), false, Boxes[(i * 3 + 1) % Boxes.Length], alongZ: true);
        Crane(k, lamps, CraneAt with { Y = QuayTop }, lampsOn);
        // The helipad by the harbour office.
        Box(k, new Vector3(HelipadAt.X - 9, QuayTop, HelipadAt.Z - 9), new Vector3(HelipadAt.X + 9, QuayTop + 0.04f, HelipadAt.Z + 9), Asphalt * 0.9f);
        Box(k, new Vector3(HelipadAt.X - 3, QuayTop + 0.04f, HelipadAt.Z - 3.5f), new Vector3(HelipadAt.X - 2, QuayTop + 0.06f, HelipadAt.Z + 3.5f), White);
        Box(k, new Vector3(HelipadAt.X + 2, QuayTop + 0.04f, HelipadAt.Z - 3.5f), new Vector3(HelipadAt.X + 3, QuayTop + 0.06f, HelipadAt.Z + 3.5f), White);
        Box(k, new Vector3(HelipadAt.X - 2, QuayTop + 0.04f, HelipadAt.Z - 0.5f), new Vector3(HelipadAt.X + 2, QuayTop + 0.06f, HelipadAt.Z + 0.5f), White);
        // Harbour office: brick, two floors, a flat roof.
        Box(k, new Vector3(96, QuayTop, 36), new Vector3(112, 7.2f, 48), Brick);
        Box(k, new Vector3(95.6f, 7.2f, 35.6f), new Vector3(112.4f, 7.6f, 48.4f), Roof);
        for (int f = 0; f < 2; f++)
            for (int i = 0; i < 5; i++)
                Box(k, new Vector3(97.5f + i * 3f, 1.4f + f * 3.2f, 48f), new Vector3(99.2f + i * 3f, 2.8f + f * 3.2f, 48.08f), Glass);
        for (float x = -110; x <= 120; x += 26) LampPost(k, lamps, new Vector3(x, QuayTop, 66.5f), 8f, lampsOn, 0);
        for (float x = -100; x <= 120; x += 44) LampPost(k, lamps, new Vector3(x, QuayTop, QuayEdge - 3.2f), 6.5f, lampsOn, 180);
        // Pallets and drums about the sheds.
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(-92 + i * 7.3f, QuayTop, 92 + (i % 2) * 1.5f);
            k.Box(p + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.0f), MathX.FromEuler(0, i * 17, 0), Color.Hex("#9a7a4c"));
            k.Tube(p + new Vector3(2, 0, 0.4f), p + new Vector3(2, 0.9f, 0.4f), 0.3f, 0.3f, 8, Color.Hex("#2d5b8a"), Color.Hex("#2d5b8a"), capB: true);
        }
    }

    /// <summary>A cab and a skeletal trailer carrying a 12 m box, along local z.</summary>
    static void ContainerTruck(MeshShapes k, Vector3 at, float yaw, Color box)
    {
        var r = MathX.FromEuler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), r);
        var cab = Color.Hex("#c8cdd2");
        k.Box(P(0, 1.7f, 6.9f), new Vector3(2.5f, 2.6f, 2.2f), r, cab);
        k.Box(P(0, 2.3f, 8.02f), new Vector3(2.2f, 1.0f, 0.05f), r, Glass);
        k.Box(P(0, 1.0f, 0), new Vector3(1.2f, 0.3f, 13f), r, DarkSteel);
        k.Box(P(0, 2.55f, -0.3f), new Vector3(2.44f, 2.6f, 12.2f), r, box);
        for (int i = 0; i < 10; i++) k.Box(P(0, 2.55f, -6f + i * 1.25f), new Vector3(2.5f, 2.3f, 0.16f), r, box * 0.8f);
        foreach (var z in new[] { 6.9f, -3.5f, -5f })
            foreach (var x in new[] { -1.1f, 1.1f })
                k.Tube(P(x - 0.2f, 0.5f, z), P(x + 0.2f, 0.5f, z), 0.5f, 0.5f, 8, Rubber, Rubber, capA: true, capB: true);
    }

    static void Forklift(MeshShapes k, Vector3 at, float yaw)
    {
        var r = MathX.FromEuler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), r);
        k.Box(P(0, 0.7f, 0), new Vector3(1.2f, 0.9f, 2.2f), r, Yellow);
        k.Box(P(0, 1.1f, -0.9f), new Vector3(1.1f, 0.6f, 0.5f), r, DarkSteel);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            k.Box(P(x, 1.6f, 0.2f), new Vector3(0.08f, 1.9f, 0.08f), r, DarkSteel);
            k.Box(P(x, 1.6f, -0.6f), new Vector3(0.08f, 1.9f, 0.08f), r, DarkSteel);
            k.Box(P(x * 0.6f, 1.3f, 1.3f), new Vector3(0.1f, 2.6f, 0.12f), r, DarkSteel);
            k.Box(P(x * 0.6f, 0.12f, 1.9f), new Vector3(0.14f, 0.06f, 1.2f), r, DarkSteel);
        }
        k.Box(P(0, 2.55f, -0.2f), new Vector3(1.2f, 0.08f, 1.0f), r, DarkSteel);
        k.Box(P(0, 0.25f, 2.1f), new Vector3(1.2f, 0.5f, 1.0f), r, Color.Hex("#9a7a4c"));
    }

    /// <summary>A warehouse with a flat roof behind a low parapet (spotters lie up there), roller doors and a strip of windows.</summary>
    static void Shed(MeshShapes k, MeshShapes lamps, Vector3 floor, float w, float d, bool lampsOn)
    {
        float top = floor.Y + ShedRoof;
        var wall = Color.Hex("#a7a49a");
        Box(k, floor - new Vector3(w / 2, 0, d / 2), floor + new Vector3(w / 2, ShedRoof, d / 2), wall);
        Box(k, new Vector3(floor.X - w / 2 - 0.2f, top, floor.Z - d / 2 - 0.2f), new Vector3(floor.X + w / 2 + 0.2f, top + 0.12f, floor.Z + d / 2 + 0.2f), Roof);
        // Parapet round the roof.
        foreach (var s in new[] { -1f, 1f })
        {
            Box(k, new Vector3(floor.X - w / 2, top, floor.Z + s * d / 2 - 0.2f), new Vector3(floor.X + w / 2, top + 0.7f, floor.Z + s * d / 2 + 0.2f), wall * 0.9f);
            Box(k, new Vector3(floor.X + s * w / 2 - 0.2f, top, floor.Z - d / 2), new Vector3(floor.X + s * w / 2 + 0.2f, top + 0.7f, floor.Z + d / 2), wall * 0.9f);
        }
        // Vents and a stair head on the roof.
        k.Box(new Vector3(floor.X + w / 4, top + 0.6f, floor.Z), new Vector3(1.6f, 1.2f, 1.6f), Quaternion.Identity, Steel);
        k.Box(new Vector3(floor.X - w / 3, top + 1.1f, floor.Z + d / 4), new Vector3(2.4f, 2.2f, 2.6f), Quaternion.Identity, wall * 0.85f);
        // Roller doors and windows on the long sides; a stripe of the owner's blue.
        foreach (var s in new[] { -1f, 1f })
        {
            float z = floor.Z + s * (d / 2 + 0.03f);
            for (int i = 0; i < (int)(w / 9); i++)
            {
                float x = floor.X - w / 2 + 4.5f + i * 9f;
                Box(k, new Vector3(x - 2.2f, floor.Y, z - 0.05f), new Vector3(x + 2.2f, floor.Y + 5f, z + 0.05f), Color.Hex("#5e6a70"));
                lamps.Box(new Vector3(x, floor.Y + 5.6f, z + s * 0.15f), new Vector3(0.6f, 0.2f, 0.25f), Quaternion.Identity, lampsOn ? Lamp : Color.Hex("#8a8a80"));
            }
            Box(k, new Vector3(floor.X - w / 2, floor.Y + 6.2f, z - 0.06f), new Vector3(floor.X + w / 2, floor.Y + 7.2f, z + 0.06f), Glass);
            Box(k, new Vector3(floor.X - w / 2, floor.Y + 7.5f, z - 0.07f), new Vector3(floor.X + w / 2, floor.Y + 7.9f, z + 0.07f), Color.Hex("#2f5d8c"));
        }
        // A ladder up the east end.
        k.Box(new Vector3(floor.X + w / 2 + 0.25f, floor.Y + ShedRoof / 2 + 0.5f, floor.Z), new Vector3(0.1f, ShedRoof + 1f, 0.7f), Quaternion.Identity, DarkSteel);
    }

    /// <summary>A rail-mounted quay crane: four legs on the rails, the portal, the boom over the water and the driver's cab.</summary>
    static void Crane(MeshShapes k, MeshShapes lamps, Vector3 at, bool lampsOn)
    {
        float legTop = 22f;
        foreach (var dx in new[] { -7f, 7f })
            foreach (var z in new[] { 106f, 118f })
            {
                var foot = new Vector3(at.X + dx, at.Y, z);
                k.Box(foot + new Vector3(0, 0.5f, 0), new Vector3(1.4f, 1f, 2.4f), Quaternion.Identity, DarkSteel);
                k.Box(foot + new Vector3(0, legTop / 2, 0), new Vector3(1.1f, legTop, 1.1f), Quaternion.Identity, CraneOrange);
            }
        // Portal beams and the cross braces.
        foreach (var dx in new[] { -7f, 7f })
        {
            k.Box(new Vector3(at.X + dx, at.Y + legTop, 112), new Vector3(1.3f, 1.4f, 14f), Quaternion.Identity, CraneOrange);
            k.Box(new Vector3(at.X + dx, at.Y + 9f, 112), new Vector3(0.7f, 0.7f, 12f), Quaternion.Identity, CraneOrange * 0.9f);
            k.Box(new Vector3(at.X + dx, at.Y + 15.5f, 112), new Vector3(0.5f, 0.5f, 16f), MathX.FromEuler(-38, 0, 0), CraneOrange * 0.85f);
        }
        foreach (var z in new[] { 106f, 118f }) k.Box(new Vector3(at.X, at.Y + legTop, z), new Vector3(15.4f, 1.3f, 1.3f), Quaternion.Identity, CraneOrange);
        // The boom: over the land at the back, far out over the ship at the front; the A-frame and its stays.
        float by = at.Y + legTop + 2f;
        k.Box(new Vector3(at.X - 2.2f, by, 124), new Vector3(1.2f, 1.8f, 64f), Quaternion.Identity, CraneOrange);
        k.Box(new Vector3(at.X + 2.2f, by, 124), new Vector3(1.2f, 1.8f, 64f), Quaternion.Identity, CraneOrange);
        for (float z = 96; z < 156; z += 6) k.Box(new Vector3(at.X, by - 0.7f, z), new Vector3(4.4f, 0.3f, 0.3f), Quaternion.Identity, CraneOrange * 0.85f);
        k.Box(new Vector3(at.X, by + 6f, 110), new Vector3(6f, 12f, 1f), Quaternion.Identity, CraneOrange);
        k.Tube(new Vector3(at.X, by + 12f, 110), new Vector3(at.X, by + 0.5f, 154), 0.12f, 0.12f, 4, DarkSteel, DarkSteel);
        k.Tube(new Vector3(at.X, by + 12f, 110), new Vector3(at.X, by + 0.5f, 94), 0.12f, 0.12f, 4, DarkSteel, DarkSteel);
        // Machinery house and counterweight at the back.
        k.Box(new Vector3(at.X, by + 2.2f, 99), new Vector3(6.6f, 3.4f, 7f), Quaternion.Identity, White * 0.92f);
        // The trolley with its cables down to a spreader over the ship's hold.
        k.Box(new Vector3(at.X, by - 1.4f, 138), new Vector3(4.6f, 1.4f, 3f), Quaternion.Identity, DarkSteel);
        foreach (var dx in new[] { -1.5f, 1.5f }) k.Tube(new Vector3(at.X + dx, by - 2f, 138), new Vector3(at.X + dx, at.Y + 12f, 138), 0.04f, 0.04f, 3, Rubber, Rubber);
        k.Box(new Vector3(at.X, at.Y + 11.8f, 138), new Vector3(6.2f, 0.5f, 2.6f), Quaternion.Identity, Yellow);
        // The cab under the boom, glazed all round: its driver shows through the windows.
        var cab = CraneCab(at);
        Box(k, cab - new Vector3(1.3f, 1.25f, 1.3f), cab + new Vector3(1.3f, -1.05f, 1.3f), CraneOrange * 0.8f);
        Box(k, cab + new Vector3(-1.3f, 1.05f, -1.3f), cab + new Vector3(1.3f, 1.25f, 1.3f), CraneOrange * 0.8f);
        foreach (var (x, z) in new[] { (-1.25f, -1.25f), (1.25f, -1.25f), (-1.25f, 1.25f), (1.25f, 1.25f) })
            k.Box(cab + new Vector3(x, 0, z), new Vector3(0.12f, 2.2f, 0.12f), Quaternion.Identity, CraneOrange * 0.8f);
        k.Box(cab + new Vector3(0, 1.9f, 0), new Vector3(0.6f, 1.4f, 0.6f), Quaternion.Identity, DarkSteel);
        lamps.Box(new Vector3(at.X, by - 1.1f, 152), new Vector3(1.2f, 0.3f, 0.6f), Quaternion.Identity, lampsOn ? Lamp : Color.Hex("#9a9a90"));
        lamps.Box(new Vector3(at.X, at.Y + legTop + 0.9f, 105.3f), new Vector3(2.2f, 0.4f, 0.2f), Quaternion.Identity, lampsOn ? Color.Hex("#ff4a30") : Color.Hex("#8a3a30"));
    }

    /// <summary>Centre of the crane driver's cab (the operator sits 0.4 m under it).</summary>
    public static Vector3 CraneCab(Vector3 craneAt) => new(craneAt.X + 3.6f, craneAt.Y + 22f + 2f - 3.2f, 126);

    /// <summary>The moored cargo ship, along x: black hull with the red under the waterline, hatches, deck cargo, the bridge aft.</summary>
    static void CargoShip(MeshShapes k, float wl)
    {
        float deck = wl + ShipDeck, keel = wl - 4f, half = 8f;
        var hull = new List<Vector2> { new(-44, -half), new(30, -half), new(40, -half * 0.55f), new(46, 0), new(40, half * 0.55f), new(30, half), new(-44, half), new(-46, 0) };
        // Shapes are local to the ship (x along, z across): mirror z to keep the winding counter-clockwise.
        Prism(k, hull, keel, wl + 0.4f, Antifoul, Antifoul);
        Prism(k, hull, wl + 0.4f, deck, Hull, Color.Hex("#6e3b2c"));
        Prism(k, [new(-44, -half), new(30, -half), new(30, -half + 0.25f), new(-44, -half + 0.25f)], deck, deck + 1f, Hull, Hull);
        Prism(k, [new(-44, half - 0.25f), new(30, half - 0.25f), new(30, half), new(-44, half)], deck, deck + 1f, Hull, Hull);
        // Name band and a white sheer line.
        Box(k, new Vector3(-44, deck - 0.5f, -half - 0.02f), new Vector3(30, deck - 0.25f, -half + 0.02f), White);
        // Hatch covers and deck containers forward of the bridge.
        for (int i = 0; i < 4; i++)
        {
            float x = -18 + i * 11;
            Box(k, new Vector3(x - 4.5f, deck, -5.5f), new Vector3(x + 4.5f, deck + 1.2f, 5.5f), Color.Hex("#4b5a4a"));
            if (i % 2 == 0)
                for (int j = 0; j < 3; j++)
                    Container(k, new Vector3(x, deck + 1.2f, -3.7f + j * 2.5f), false, Boxes[(i * 3 + j * 2) % Boxes.Length]);
        }
        // The bridge house aft, with its wings, windows, funnel and mast.
        Box(k, new Vector3(-42, deck, -7), new Vector3(-30, deck + 9f, 7), White);
        Box(k, new Vector3(-31, deck + 9f, -9.5f), new Vector3(-29.5f, deck + 11.4f, 9.5f), White * 0.95f);
        Box(k, new Vector3(-38, deck + 9f, -6), new Vector3(-31, deck + 11.4f, 6), White);
        Box(k, new Vector3(-29.46f, deck + 10f, -9.2f), new Vector3(-29.4f, deck + 11f, 9.2f), Glass);
        for (int f = 0; f < 3; f++) Box(k, new Vector3(-29.97f, deck + 1.4f + f * 2.7f, -6.5f), new Vector3(-29.9f, deck + 2.4f + f * 2.7f, 6.5f), Glass);
        k.Box(new Vector3(-37, deck + 13.6f, 0), new Vector3(3.4f, 4.4f, 3.2f), Quaternion.Identity, Color.Hex("#b23a2a"));
        k.Box(new Vector3(-37, deck + 15.9f, 0), new Vector3(3.5f, 0.4f, 3.3f), Quaternion.Identity, Hull);
        k.Tube(new Vector3(-33, deck + 11.4f, 0), new Vector3(-33, deck + 17f, 0), 0.12f, 0.08f, 5, White, White);
        k.Tube(new Vector3(22, deck + 1f, 0), new Vector3(22, deck + 12f, 0), 0.25f, 0.15f, 6, Color.Hex("#c9b037"), Color.Hex("#c9b037"));
        k.Box(new Vector3(22, deck + 9f, 0), new Vector3(0.3f, 0.3f, 9f), Quaternion.Identity, Color.Hex("#c9b037"));
        // Rails along the open deck, the gangway down to the quay.
        Rail(k, new Vector3(-30, deck + 1f, -half + 0.3f), new Vector3(30, deck + 1f, -half + 0.3f), White, 0.9f);
        var (foot, top) = Gangway(wl);
        foot -= ShipAt with { Y = 0 }; top -= ShipAt with { Y = 0 };
        k.Box((foot + top) / 2, new Vector3(1.1f, 0.12f, Vector3.Distance(foot, top)), MathX.LookRotation(Vector3.Normalize(top - foot), Vector3.UnitY), Steel);
        Rail(k, foot + new Vector3(0.55f, 0, 0), top + new Vector3(0.55f, 0, 0), White, 0.9f);
    }

    /// <summary>Where the ship's gangway meets the quay, and its top at the ship's side.</summary>
    public static (Vector3 Foot, Vector3 Top) Gangway(float wl) => (new Vector3(ShipAt.X - 12, QuayTop, QuayEdge - 0.5f), new Vector3(ShipAt.X - 12, wl + ShipDeck + 1f, ShipAt.Z - 8.2f));

    public const float FerryPierX = -150f;

    static void FerryPier(MeshShapes k, MeshShapes lamps, Harbour h, float wl, bool lampsOn)
    {
        float x0 = FerryPierX - 5, x1 = FerryPierX + 5;
        // Deck on piles, out into the bay, a terminal building at its root.
        Box(k, new Vector3(x0, QuayTop - 0.5f, 60), new Vector3(x1, QuayTop, 190), Concrete * 0.95f);
        for (float z = 100; z < 190; z += 6)
            foreach (var x in new[] { x0 + 0.5f, x1 - 0.5f })
                k.Tube(new Vector3(x, wl - 5, z), new Vector3(x, QuayTop - 0.5f, z), 0.35f, 0.35f, 6, Concrete * 0.7f, Concrete * 0.7f);
        for (float z = 104; z < 188; z += 10) { Bollard(k, new Vector3(x1 - 0.7f, QuayTop, z)); Bollard(k, new Vector3(x0 + 0.7f, QuayTop, z)); }
        for (float z = 80; z < 190; z += 24) LampPost(k, lamps, new Vector3(x0 + 0.4f, QuayTop, z), 6f, lampsOn, 90);
        // The terminal: glass front, blue roof.
        Box(k, new Vector3(-172, QuayTop, 58), new Vector3(-128, 6f, 76), Color.Hex("#d8d6cf"));
        Box(k, new Vector3(-173, 6f, 57), new Vector3(-127, 6.6f, 77), Color.Hex("#2f5d8c"));
        Box(k, new Vector3(-170, 0.8f, 76.02f), new Vector3(-130, 5f, 76.1f), Glass);
        // The quay either side of the pier, its wall and fenders.
        Box(k, new Vector3(-200, -0.6f, 56), new Vector3(-121, QuayTop, 116), Concrete * 0.92f);
        Box(k, new Vector3(-200, wl - 6, 114.5f), new Vector3(-121, QuayTop - 0.6f, 116), Concrete * 0.75f);
        for (float x = -196; x < -124; x += 9) Bollard(k, new Vector3(x, QuayTop, 114.8f));
        // Boats moored along the pier's west side.
        Boat(k, new Vector3(x0 - 3.2f, wl, 128), 0, 10f, Color.Hex("#a8382c"), White);
        Boat(k, new Vector3(x0 - 3.2f, wl, 150), 180, 9f, Color.Hex("#2f5d8c"), White);
        Boat(k, new Vector3(x0 - 3.4f, wl, 172), 0, 12f, Color.Hex("#2b2f36"), Color.Hex("#e1b12c"));
        // A boarding ramp from the pier to the ferry's side.
        k.Box(new Vector3(x1 + 1.6f, QuayTop + 1.3f, 150), new Vector3(3.2f, 0.15f, 2.2f), MathX.FromEuler(0, 0, 28), Steel);
    }

    static void EastJetty(MeshShapes k, MeshShapes lamps, Harbour h, float wl, bool lampsOn)
    {
        // A timber jetty for the small boats, on posts.
        var wood = Color.Hex("#6e5a44");
        Box(k, new Vector3(128, QuayTop - 0.3f, 108), new Vector3(134, QuayTop, 160), wood);
        for (float z = 112; z < 160; z += 4)
            foreach (var x in new[] { 128.4f, 133.6f })
                k.Tube(new Vector3(x, wl - 4, z), new Vector3(x, QuayTop + 0.6f, z), 0.16f, 0.16f, 5, wood * 0.7f, wood * 0.7f);
        Box(k, new Vector3(128, QuayTop - 0.3f, 156), new Vector3(146, QuayTop, 160), wood);
        LampPost(k, lamps, new Vector3(133.5f, QuayTop, 150), 4.5f, lampsOn, -90);
        // Fishing boats along the jetty and the end of the east quay.
        foreach (var (x, z, yaw, len, hull, cabin) in new[]
        {
            (124.6f, 118f, 0f, 9f, Color.Hex("#2f5d8c"), White), (124.6f, 131f, 180f, 8f, Color.Hex("#a8382c"), White),
            (124.6f, 143f, 0f, 10f, White, Color.Hex("#2f5d8c")), (137.6f, 128f, 180f, 8.5f, Color.Hex("#3d6a4a"), White),
            (130f, 163.5f, 90f, 9f, Color.Hex("#c9972e"), White), (186f, 117f, 90f, 12f, Color.Hex("#2b2f36"), Color.Hex("#d8d6cf")),
        })
            Boat(k, new Vector3(x, wl, z), yaw, len, hull, cabin);
        // The east quay.
        Box(k, new Vector3(126, -0.6f, 30), new Vector3(200, QuayTop, 112), Concrete * 0.9f);
        Box(k, new Vector3(126, wl - 6, 110.5f), new Vector3(200, QuayTop - 0.6f, 112), Concrete * 0.75f);
        // A boat shed and fuel shack on the east quay.
        Box(k, new Vector3(150, QuayTop, 80), new Vector3(172, 6f, 96), Color.Hex("#6f7d86"));
        k.Box(new Vector3(161, 6.8f, 88), new Vector3(22.6f, 0.2f, 16.6f), MathX.FromEuler(0, 0, 0), Roof);
        Box(k, new Vector3(152, QuayTop, 96.02f), new Vector3(160, 4.6f, 96.1f), Color.Hex("#4a5258"));
        Box(k, new Vector3(176, QuayTop, 100), new Vector3(182, 3f, 104), Color.Hex("#c2b49a"));
        // The breakwater: a rock mound from the east shore out to the lighthouse point.
        for (int i = 0; i < 26; i++)
        {
            float t = i / 25f;
            var p = Vector3.Lerp(new Vector3(200, 0, 120), new Vector3(LighthouseAt.X - 10, 0, LighthouseAt.Z - 6), t);
            p.X += MathF.Sin(i * 2.3f) * 2.2f;
            k.Ico(new Vector3(p.X, wl + 0.2f, p.Z), new Vector3(4.2f, 2.6f, 3.6f), 0.35f, 70 + i, Color.Hex("#6d6a64"), true);
        }
    }

    /// <summary>A small moored boat along local z at the waterline: hull, wheelhouse, a mast; painted <paramref name="hull"/>.</summary>
    static void Boat(MeshShapes k, Vector3 water, float yaw, float length, Color hull, Color cabin)
    {
        var r = MathX.FromEuler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => water + Vector3.Transform(new Vector3(x, y, z), r);
        float beam = length * 0.34f, half = length / 2;
        k.Box(P(0, 0.1f, -0.6f), new Vector3(beam, 1.3f, length - 1.2f), r, hull);
        for (int i = 0; i < 3; i++)
            k.Box(P(0, 0.15f + i * 0.05f, half - 1.6f + i * 0.7f), new Vector3(beam * (0.8f - i * 0.25f), 1.2f - i * 0.15f, 0.7f), r, hull);
        k.Box(P(0, 0.72f, -0.6f), new Vector3(beam + 0.06f, 0.12f, length - 1.1f), r, White * 0.9f);
        k.Box(P(0, 1.5f, -half * 0.25f), new Vector3(beam * 0.7f, 1.5f, length * 0.28f), r, cabin);
        k.Box(P(0, 1.8f, -half * 0.25f + length * 0.14f + 0.01f), new Vector3(beam * 0.6f, 0.5f, 0.04f), r, Glass);
        k.Tube(P(0, 2.2f, -half * 0.25f), P(0, 5.5f, -half * 0.25f), 0.07f, 0.05f, 5, White, White);
        k.Box(P(0, 4.4f, -half * 0.25f), new Vector3(beam * 0.9f, 0.06f, 0.06f), r, White);
    }

    static void Lighthouse(MeshShapes k, MeshShapes lamps, Harbour h, bool lampsOn)
    {
        var b = h.G(LighthouseAt.X, LighthouseAt.Z);
        float g = LighthouseGallery;
        // Rocks round the foot, the keeper's house, the tower in white and red bands.
        k.Ico(b + new Vector3(0, -1f, 0), new Vector3(9f, 3f, 8f), 0.3f, 11, Color.Hex("#75706a"), true);
        Box(k, b + new Vector3(-11, -0.5f, -6), b + new Vector3(-4, 3.4f, 1), White * 0.95f);
        k.Box(b + new Vector3(-7.5f, 4f, -2.5f), new Vector3(7.8f, 0.2f, 8f), MathX.FromEuler(0, 0, 0), Color.Hex("#8e3a2e"));
        int bands = 5;
        for (int i = 0; i < bands; i++)
        {
            float y0 = i * g / bands, y1 = (i + 1) * g / bands;
            float r0 = 3.4f - 1.2f * y0 / g, r1 = 3.4f - 1.2f * y1 / g;
            var c = i % 2 == 0 ? White : Color.Hex("#b8322a");
            k.Tube(b + new Vector3(0, y0 - (i == 0 ? 1.5f : 0), 0), b + new Vector3(0, y1, 0), r0, r1, 14, c, c);
        }
        // Gallery deck and rail, the lantern room, the cap.
        k.Tube(b + new Vector3(0, g - 0.25f, 0), b + new Vector3(0, g, 0), 3.4f, 3.4f, 16, DarkSteel, DarkSteel, capA: true, capB: true);
        for (int i = 0; i < 16; i++)
        {
            float a0 = i * MathF.Tau / 16, a1 = (i + 1) * MathF.Tau / 16;
            var p0 = b + new Vector3(MathF.Cos(a0) * 3.3f, g, MathF.Sin(a0) * 3.3f);
            var p1 = b + new Vector3(MathF.Cos(a1) * 3.3f, g, MathF.Sin(a1) * 3.3f);
            k.Box(p0 + new Vector3(0, 0.55f, 0), new Vector3(0.06f, 1.1f, 0.06f), Quaternion.Identity, DarkSteel);
            k.Box((p0 + p1) / 2 + new Vector3(0, 1.1f, 0), new Vector3(0.06f, 0.06f, Vector3.Distance(p0, p1)), MathX.LookRotation(Vector3.Normalize(p1 - p0), Vector3.UnitY), DarkSteel);
        }
        k.Tube(b + new Vector3(0, g, 0), b + new Vector3(0, g + 0.6f, 0), 1.9f, 1.9f, 12, DarkSteel, DarkSteel);
        lamps.Tube(b + new Vector3(0, g + 0.6f, 0), b + new Vector3(0, g + 2.6f, 0), 1.7f, 1.7f, 12, lampsOn ? Color.Hex("#fff4c0") : Color.Hex("#b9c7c9"), lampsOn ? Color.Hex("#fff4c0") : Color.Hex("#b9c7c9"));
        k.Cone(b + new Vector3(0, g + 2.6f, 0), b + new Vector3(0, g + 4.4f, 0), 2.1f, 12, Color.Hex("#2a2e2a"), Color.Hex("#2a2e2a"));
    }

    static void Town(MeshShapes k, Harbour h, int side)
    {
        // Houses up the hillside behind the harbour, so the bay reads as a town's and not a bare shore.
        var walls = new[] { Color.Hex("#d9cfb8"), Color.Hex("#c9b8a0"), Color.Hex("#e4ddd0"), Color.Hex("#b7a48a"), Color.Hex("#cdd2cf") };
        var roofs = new[] { Color.Hex("#8e3a2e"), Color.Hex("#6a4a3c"), Color.Hex("#505a62"), Color.Hex("#9a5038") };
        for (int i = 0; i < 14; i++)
        {
            // East: up the slope behind the east quay; west: on the rise between the refinery and the ferry terminal.
            float x = side > 0 ? 150 + (i % 5) * 22 + (i / 5) * 9 : -262 - (i % 4) * 14 - (i / 4) * 4;
            float z = side > 0 ? -60 - (i / 5) * 26 - (i % 3) * 6 : 46 + (i / 4) * 17 + (i % 2) * 4;
            if (!h.Terrain.Contains(x, z, 30)) continue;
            var g = h.G(x, z);
            float w = 8 + (i % 3) * 2, d = 7 + (i % 2) * 2, ht = 5 + (i % 4);
            Box(k, g + new Vector3(-w / 2, -1.5f, -d / 2), g + new Vector3(w / 2, ht, d / 2), walls[i % walls.Length]);
            var rc = roofs[i % roofs.Length];
            k.Box(g + new Vector3(-w / 4, ht + 1.1f, 0), new Vector3(w / 2 + 0.9f, 0.2f, d + 0.8f), MathX.FromEuler(0, 0, 32), rc);
            k.Box(g + new Vector3(w / 4, ht + 1.1f, 0), new Vector3(w / 2 + 0.9f, 0.2f, d + 0.8f), MathX.FromEuler(0, 0, -32), rc * 0.9f);
            for (int j = 0; j < 2; j++) Box(k, g + new Vector3(-w / 2 + 1.5f + j * (w - 4), ht - 2.6f, d / 2 + 0.01f), g + new Vector3(-w / 2 + 2.7f + j * (w - 4), ht - 1.2f, d / 2 + 0.05f), Glass);
        }
    }

    /// <summary>The refinery yard: fuel tanks with stairs, a cracking column, pipe racks and the catwalks between the tanks.</summary>
    static void Refinery(MeshShapes k, MeshShapes lamps, Harbour h, bool lampsOn)
    {
        var yard = new Vector3(-215, 0, -14);
        Box(k, yard + new Vector3(-50, -0.8f, -40), yard + new Vector3(50, QuayTop, 36), Asphalt * 1.1f);
        // Bund walls round the tank farm.
        Box(k, yard + new Vector3(-48, QuayTop, -34), yard + new Vector3(48, 1.0f, -33.4f), Concrete);
        Box(k, yard + new Vector3(-48, QuayTop, 30), yard + new Vector3(48, 1.0f, 30.6f), Concrete);
        foreach (var (x, z, r, ht) in Tanks)
        {
            var b = new Vector3(x, QuayTop, z);
            var shell = x > -190 ? Color.Hex("#d8d8d0") : Color.Hex("#c9cdd0");
            k.Tube(b, b + new Vector3(0, ht, 0), r, r, 20, shell * 0.92f, shell, capB: false);
            k.Cone(b + new Vector3(0, ht, 0), b + new Vector3(0, ht + r * 0.18f, 0), r, 20, shell, shell * 1.05f);
            // A stripe and the spiral stair's straight run up the side facing the player.
            k.Tube(b + new Vector3(0, ht * 0.62f, 0), b + new Vector3(0, ht * 0.68f, 0), r + 0.03f, r + 0.03f, 20, Color.Hex("#2f6f9a"), Color.Hex("#2f6f9a"));
            k.Box(b + new Vector3(r * 0.7f, ht / 2, r * 0.72f), new Vector3(0.8f, ht * 1.15f, 0.1f), MathX.FromEuler(0, 45, 58), DarkSteel);
        }
        // The column and its ladders.
        var col = yard + new Vector3(18, QuayTop, 20);
        k.Tube(col, col + new Vector3(0, 30, 0), 2.2f, 1.8f, 12, Steel, Steel * 1.1f, capB: true);
        for (int i = 1; i < 5; i++) k.Tube(col + new Vector3(0, i * 6, 0), col + new Vector3(0, i * 6 + 0.3f, 0), 3f, 3f, 12, DarkSteel, DarkSteel, capA: true, capB: true);
        k.Tube(col + new Vector3(6, 0, 2), col + new Vector3(6, 36, 2), 0.7f, 0.5f, 8, Color.Hex("#9a3a2a"), White);
        lamps.Box(col + new Vector3(6, 36.5f, 2), new Vector3(0.6f, 0.6f, 0.6f), Quaternion.Identity, Color.Hex("#ff4a30"));
        // Pipe racks: bents with three pipes along them, east to the jetty.
        for (float x = -30; x <= 40; x += 8)
        {
            var p = yard + new Vector3(x, QuayTop, -38);
            k.Box(p + new Vector3(0, 2.5f, -1.2f), new Vector3(0.3f, 5f, 0.3f), Quaternion.Identity, DarkSteel);
            k.Box(p + new Vector3(0, 2.5f, 1.2f), new Vector3(0.3f, 5f, 0.3f), Quaternion.Identity, DarkSteel);
            k.Box(p + new Vector3(0, 5f, 0), new Vector3(0.3f, 0.3f, 2.8f), Quaternion.Identity, DarkSteel);
        }
        foreach (var (dz, c) in new[] { (-0.8f, Color.Hex("#b9b1a0")), (0f, Color.Hex("#7a7e84")), (0.8f, Color.Hex("#b0463a")) })
            k.Tube(yard + new Vector3(-31, 5.4f, -38 + dz), yard + new Vector3(41, 5.4f, -38 + dz), 0.28f, 0.28f, 6, c, c);
        // Catwalks at 8 m joining the tank tops, on their own legs, railed both sides.
        foreach (var (a, b) in Catwalks())
        {
            var dir = Vector3.Normalize(b - a);
            var side = Vector3.Cross(Vector3.UnitY, dir) * 0.75f;
            float len = Vector3.Distance(a, b);
            var rot = MathX.LookRotation(dir, Vector3.UnitY);
            k.Box((a + b) / 2 - new Vector3(0, 0.08f, 0), new Vector3(1.5f, 0.12f, len), rot, Color.Hex("#8e8a3a"));
            Rail(k, a + side, b + side, Yellow, 1.05f);
            Rail(k, a - side, b - side, Yellow, 1.05f);
            for (float t = 0; t <= len; t += 6)
            {
                var p = a + dir * t;
                k.Box(new Vector3(p.X, p.Y / 2, p.Z), new Vector3(0.25f, p.Y, 0.25f), Quaternion.Identity, DarkSteel);
            }
        }
        for (int i = 0; i < 4; i++) LampPost(k, lamps, yard + new Vector3(-40 + i * 26, QuayTop, 33), 9f, lampsOn, 180);
        // The control room.
        Box(k, yard + new Vector3(28, QuayTop, -24), yard + new Vector3(44, 4.5f, -12), Color.Hex("#c4c0b4"));
        Box(k, yard + new Vector3(28, 1.6f, -12.02f), yard + new Vector3(44, 3.4f, -11.95f), Glass);
    }

    /// <summary>The refinery's catwalk runs (deck level 8 m), world points.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B)> Catwalks()
    {
        const float y = QuayTop + 8f;
        yield return (new Vector3(-246, y, -19), new Vector3(-246, y, -9));
        yield return (new Vector3(-235, y, -14), new Vector3(-176, y, -14));
        yield return (new Vector3(-214, y, -19), new Vector3(-214, y, -9));
        yield return (new Vector3(-176, y, -14), new Vector3(-176, y, 14));
    }

    static void Colliders(Harbour h, float wl)
    {
        var root = h.Root;
        void Add(string name, Vector3 min, Vector3 max)
        {
            var go = new GameObject(name, root.transform);
            go.transform.position = (min + max) / 2;
            go.AddComponent<BoxCollider>().size = max - min;
        }
        foreach (var (x, z, w, d) in Sheds) Add("Shed", new Vector3(x - w / 2, QuayTop, z - d / 2), new Vector3(x + w / 2, QuayTop + ShedRoof + 0.7f, z + d / 2));
        Add("Ship Hull", ShipAt + new Vector3(-46, wl - 1, -8), ShipAt + new Vector3(46, wl + ShipDeck, 8));
        Add("Ship Bridge", ShipAt + new Vector3(-42, wl + ShipDeck, -7), ShipAt + new Vector3(-30, wl + ShipDeck + 11.4f, 7));
        Add("Office", new Vector3(96, QuayTop, 36), new Vector3(112, 7.6f, 48));
        Add("Terminal", new Vector3(-172, QuayTop, 58), new Vector3(-128, 6.6f, 76));
        Add("Boat Shed", new Vector3(150, QuayTop, 80), new Vector3(172, 6.9f, 96));
        var b = h.G(LighthouseAt.X, LighthouseAt.Z);
        Add("Lighthouse", b + new Vector3(-2.6f, -1, -2.6f), b + new Vector3(2.6f, LighthouseGallery, 2.6f));
        for (int row = 0; row < 3; row++)
            Add("Containers", new Vector3(50 - 6.1f, QuayTop, 74 + row * 8f - 1.22f), new Vector3(50 + 3 * 13.4f + 6.1f, QuayTop + 2.6f, 74 + row * 8f + 1.22f));
        foreach (var (x, z, r, ht) in Tanks)
        {
            var go = new GameObject("Fuel Tank", root.transform);
            go.transform.position = new Vector3(x, QuayTop + ht / 2, z);
            var c = go.AddComponent<BoxCollider>();
            c.size = new Vector3(r * 1.7f, ht, r * 1.7f);
            h.TankColliders.Add(c);
        }
    }
}
