/*
 * Assembles scenery and vehicles at run time from coloured boxes, tubes and triangles, so the
 * props need no model files. A prop method starts with Root, which places an object in the world,
 * collects shapes in a MeshShapes in that object's local space, and has Mesh bake them into a
 * rendered child. Where the prop should block or take hits, Collide then puts a plain box on the
 * object, often smaller than what is drawn. Props that blow up pass through Explosive, which adds
 * the hit layer, the tag and a hidden wreck. Vehicles come back as a Vehicle, whose handles let
 * other code seat a driver and switch on the Rotator parts.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The story levels' scenery and vehicles, built from generated meshes: tents, a camp fire, crates, log piles,
/// a saw-mill shed, a watchtower, a lodge, a plank bridge, a truck, a jeep and a helicopter. Each prop is one
/// object with a few renderers and a box collider; vehicles keep their wheels and rotors as children.
/// </summary>
public static class StoryProps
{
    /// <summary>
    /// One material serves the props built here, made on the first read of Lit. It is white, so a
    /// prop's colours come from those given to its shapes; changing this material changes the props
    /// together.
    /// </summary>
    static readonly StaticSlot<Material?> lit = new();
    static Material Lit => lit.Value ??= new Material(Color.white, ShaderKind.Lit, "Story prop");

    static readonly Color Canvas = Color.Hex("#6f6a4a"), Wood = Color.Hex("#7a5634"), DarkWood = Color.Hex("#4e3822"),
        Metal = Color.Hex("#3b3f42"), Tyre = Color.Hex("#1d1d1f");

    /// <summary>
    /// The position and yaw (degrees) are set in world space after parenting, so a moved or turned
    /// parent does not shift where the prop first stands. Shapes, colliders and child offsets added
    /// later are relative to this object.
    /// </summary>
    public static GameObject Root(string name, Transform parent, Vector3 at, float yaw)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(at, MathX.FromEuler(0, yaw, 0));
        return go;
    }

    /// <summary>
    /// Bakes the shapes gathered so far, so shapes added to k after this call need another Build to
    /// show. The local offset moves the child and becomes its pivot: wheels and rotors pass one and
    /// model their shapes around zero, which lets them spin in place.
    /// </summary>
    public static GameObject Mesh(string name, Transform parent, MeshShapes k, Vector3 local = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = local;
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Prop " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Lit;
        return go;
    }

    /// <summary>
    /// Centre and size are in the object's local space, and size is the full edge length: the
    /// tent's width of 2.2 covers x from -1.1 to 1.1.
    /// </summary>
    static void Collide(GameObject go, Vector3 center, Vector3 size)
    {
        var c = go.AddComponent<BoxCollider>();
        c.center = center;
        c.size = size;
    }

    public static GameObject Tent(Transform parent, Vector3 at, float yaw, Color? color = null)
    {
        var go = Root("Tent", parent, at, yaw);
        var c = color ?? Canvas;
        var k = new MeshShapes();
        // A ridge tent: two sloping sheets and the end triangles.
        var a = new Vector3(-1.1f, 0, -1.6f); var b = new Vector3(1.1f, 0, -1.6f); var top0 = new Vector3(0, 1.5f, -1.6f);
        var a1 = new Vector3(-1.1f, 0, 1.6f); var b1 = new Vector3(1.1f, 0, 1.6f); var top1 = new Vector3(0, 1.5f, 1.6f);
        // The fourth argument points outward from the sheet. The left sheet rises 1.5 over 1.1, so
        // its perpendicular is (-1.5, 1.1), or about (-1, 0.7). The corner order matters too: in
        // these six triangles the cross product of the first two edges points against the outward
        // direction, so a new triangle should be wound the same way.
        k.FlatTri(a, top0, top1, new Vector3(-1, 0.7f, 0), c); k.FlatTri(a, top1, a1, new Vector3(-1, 0.7f, 0), c);
        k.FlatTri(b, top1, top0, new Vector3(1, 0.7f, 0), c * 0.9f); k.FlatTri(b, b1, top1, new Vector3(1, 0.7f, 0), c * 0.9f);
        k.FlatTri(a, b, top0, new Vector3(0, 0, -1), c * 0.8f);
        k.FlatTri(a1, top1, b1, new Vector3(0, 0, 1), c * 0.75f);
        // The dark opening is on the +Z end. Its panel spans z 1.61 to 1.63, just proud of the end
        // triangle at 1.6, so the two surfaces don't fight for the same depth. At its top, 1 m up,
        // the triangle is still 0.37 wide on either side of the middle, enough for the panel's
        // 0.35.
        k.Box(new Vector3(0, 0.5f, 1.62f), new Vector3(0.7f, 1f, 0.02f), Quaternion.Identity, Color.Hex("#1f1d18"));
        Mesh("TentMesh", go.transform, k);
        Collide(go, new Vector3(0, 0.7f, 0), new Vector3(2.2f, 1.4f, 3.2f));
        return go;
    }

    /// <summary>
    /// Takes no yaw and adds no collider: the fire is only drawn.
    /// </summary>
    public static GameObject CampFire(Transform parent, Vector3 at)
    {
        var go = Root("Camp Fire", parent, at, 0);
        var k = new MeshShapes();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8;
            k.Ellipsoid(new Vector3(MathF.Cos(a) * 0.45f, 0.06f, MathF.Sin(a) * 0.45f), new Vector3(0.12f, 0.08f, 0.1f), 5, 3, Color.Hex("#6d6a66"));
        }
        for (int i = 0; i < 4; i++)
        {
            // The 0.4 radian offset is about 23 degrees, roughly half the 45 degrees between
            // stones, so a log's foot lies between two stones. The logs lean in to meet 0.35 m up.
            float a = i * MathF.Tau / 4 + 0.4f;
            k.Tube(new Vector3(MathF.Cos(a) * 0.35f, 0.05f, MathF.Sin(a) * 0.35f), new Vector3(0, 0.35f, 0), 0.04f, 0.03f, 5, DarkWood, Color.Hex("#2a1c10"));
        }
        k.Cone(new Vector3(0, 0.1f, 0), new Vector3(0, 0.75f, 0), 0.22f, 6, Color.Hex("#ffb43a"), Color.Hex("#ff5a1a"));
        Mesh("FireMesh", go.transform, k);
        return go;
    }

    public static GameObject Crates(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Crates", parent, at, yaw);
        var k = new MeshShapes();
        k.Box(new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), Quaternion.Identity, Wood);
        k.Box(new Vector3(0.85f, 0.35f, 0.1f), new Vector3(0.7f, 0.7f, 0.7f), MathX.FromEuler(0, 12, 0), Wood * 0.85f);
        k.Box(new Vector3(0.3f, 1.1f, 0.05f), new Vector3(0.6f, 0.6f, 0.6f), MathX.FromEuler(0, -8, 0), Wood * 1.1f);
        // Tusks on the top crate: what the poachers are here for.
        k.Tube(new Vector3(-0.1f, 1.45f, 0f), new Vector3(0.5f, 1.5f, 0.15f), 0.05f, 0.02f, 6, Color.Hex("#eee6cf"), Color.Hex("#f4efe0"));
        Mesh("CratesMesh", go.transform, k);
        // A single box stands in for the three crates: it ends at 1.4, the top crate's upper face
        // (1.1 + 0.3), and leaves the tusks above it uncovered.
        Collide(go, new Vector3(0.4f, 0.7f, 0), new Vector3(1.7f, 1.4f, 0.9f));
        return go;
    }

    public static GameObject LogPile(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Log Pile", parent, at, yaw);
        var k = new MeshShapes();
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 4 - row; i++)
            {
                // Rows hold 4, 3 and 2 logs, centred on x = 0. Row 0 gives x = -0.75, -0.25, 0.25,
                // 0.75 and row 1 gives -0.5, 0, 0.5, so upper logs rest in the gaps below. With a
                // 0.25 sideways step and a 0.43 rise, logs in neighbouring rows are about 0.5
                // apart, just over two radii of 0.24.
                float x = (i - (3 - row) / 2f) * 0.5f, y = 0.25f + row * 0.43f;
                k.Tube(new Vector3(x, y, -2.5f), new Vector3(x, y, 2.5f), 0.24f, 0.24f, 7, Wood * (0.9f + 0.05f * i), Wood, capA: true, capB: true);
            }
        Mesh("LogsMesh", go.transform, k);
        Collide(go, new Vector3(0, 0.65f, 0), new Vector3(2.1f, 1.3f, 5f));
        return go;
    }

    /// <summary>An open saw-mill shed: posts, a pitched roof, a saw bench with its blade.</summary>
    public static GameObject Sawmill(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Sawmill", parent, at, yaw);
        var k = new MeshShapes();
        foreach (var x in new[] { -4f, 4f })
            foreach (var z in new[] { -3f, 0f, 3f })
                k.Box(new Vector3(x, 1.6f, z), new Vector3(0.25f, 3.2f, 0.25f), Quaternion.Identity, DarkWood);
        // The two roof slabs tilt in opposite directions and meet at the ridge. A half length of
        // 2.5 at 18 degrees reaches 2.38 sideways, so this slab runs from x = -4.68 to 0.08 and
        // slightly overlaps its mirror image; a change of angle or width needs a new centre x to
        // keep the ridge closed.
        k.Box(new Vector3(-2.3f, 3.7f, 0), new Vector3(5f, 0.12f, 7f), MathX.FromEuler(0, 0, 18), Color.Hex("#5c5750"));
        k.Box(new Vector3(2.3f, 3.7f, 0), new Vector3(5f, 0.12f, 7f), MathX.FromEuler(0, 0, -18), Color.Hex("#66615a"));
        k.Box(new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 4f), Quaternion.Identity, Wood);
        // The blade is a very short tube lying along X. Its centre is at 1.0 and the bench top at
        // 0.9, so 0.55 m of the disc shows and the rest is sunk in the bench.
        k.Tube(new Vector3(-0.05f, 1.0f, 0), new Vector3(0.05f, 1.0f, 0), 0.45f, 0.45f, 14, Color.Hex("#b9bcbf"), Color.Hex("#b9bcbf"), capA: true, capB: true);
        k.Box(new Vector3(-4f, 1.0f, 0), new Vector3(0.1f, 2f, 6f), Quaternion.Identity, Wood * 0.8f);
        Mesh("ShedMesh", go.transform, k);
        // Only the bench has a collider; the posts, roof and side wall are drawn without one,
        // which keeps the shed open to movement and shots.
        Collide(go, new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.9f, 4f));
        return go;
    }

    /// <summary>A wooden watchtower; its platform is <see cref="TowerDeck"/> above the ground.</summary>
    public static GameObject Watchtower(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Watchtower", parent, at, yaw);
        var k = new MeshShapes();
        // The legs lean inward: their feet stand 1.25 times further out (1.75) than their tops
        // (1.4), and they run on past the deck to carry the roof.
        foreach (var x in new[] { -1.4f, 1.4f })
            foreach (var z in new[] { -1.4f, 1.4f })
                k.Tube(new Vector3(x * 1.25f, 0, z * 1.25f), new Vector3(x, TowerDeck + 2.2f, z), 0.14f, 0.11f, 6, DarkWood, DarkWood);
        for (int i = 0; i < 3; i++)
        {
            // Braces sit at 1.5, 3.1 and 4.7 m and get shorter going up because the legs close in.
            // The tilt alternates by level and is mirrored on the far side.
            float y = 1.5f + i * 1.6f;
            k.Box(new Vector3(0, y, -1.55f + i * 0.02f), new Vector3(3.6f - i * 0.2f, 0.1f, 0.1f), MathX.FromEuler(0, 0, i % 2 == 0 ? 30 : -30), Wood * 0.8f);
            k.Box(new Vector3(0, y, 1.55f), new Vector3(3.6f - i * 0.2f, 0.1f, 0.1f), MathX.FromEuler(0, 0, i % 2 == 0 ? -30 : 30), Wood * 0.8f);
        }
        // The deck's centre is lowered by half its thickness, so its upper face lies exactly at
        // TowerDeck. The collider below uses the same numbers, and must keep them for a figure
        // placed at that height to stand on the boards.
        k.Box(new Vector3(0, TowerDeck - 0.08f, 0), new Vector3(3.3f, 0.16f, 3.3f), Quaternion.Identity, Wood);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(0, TowerDeck + 0.5f, s * 1.6f), new Vector3(3.3f, 0.08f, 0.08f), Quaternion.Identity, Wood);
            k.Box(new Vector3(s * 1.6f, TowerDeck + 0.5f, 0), new Vector3(0.08f, 0.08f, 3.3f), Quaternion.Identity, Wood);
        }
        k.Box(new Vector3(0, TowerDeck + 2.3f, 0), new Vector3(3.8f, 0.14f, 3.8f), Quaternion.Identity, Color.Hex("#4a4842"));
        Mesh("TowerMesh", go.transform, k);
        Collide(go, new Vector3(0, TowerDeck - 0.08f, 0), new Vector3(3.3f, 0.16f, 3.3f));
        return go;
    }

    /// <summary>
    /// Local height of the platform's upper face. The legs, deck, rails, roof and collider follow
    /// this value, but the cross braces have fixed heights and reach about 5.5 m, so a much lower
    /// deck would cut through them.
    /// </summary>
    public const float TowerDeck = 6f;

    /// <summary>The poacher boss's lodge: log walls, a porch, a roof.</summary>
    public static GameObject Lodge(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Lodge", parent, at, yaw);
        var k = new MeshShapes();
        k.Box(new Vector3(0, 1.4f, 0), new Vector3(8f, 2.8f, 6f), Quaternion.Identity, Wood);
        k.Box(new Vector3(-2.1f, 3.6f, 0), new Vector3(4.6f, 0.15f, 6.8f), MathX.FromEuler(0, 0, 25), Color.Hex("#3f3b36"));
        k.Box(new Vector3(2.1f, 3.6f, 0), new Vector3(4.6f, 0.15f, 6.8f), MathX.FromEuler(0, 0, -25), Color.Hex("#46423c"));
        // The door and windows mark the front as local -Z, where the porch also lies. They stand
        // out slightly from the wall face at z = -3, or the wall would hide them.
        k.Box(new Vector3(0, 1.0f, -3.01f), new Vector3(1.1f, 2f, 0.05f), Quaternion.Identity, Color.Hex("#2a1e14"));
        foreach (var x in new[] { -2.5f, 2.5f }) k.Box(new Vector3(x, 1.6f, -3.01f), new Vector3(1f, 0.8f, 0.05f), Quaternion.Identity, Color.Hex("#d9c27a"));
        k.Box(new Vector3(0, 0.1f, -4f), new Vector3(8f, 0.2f, 2f), Quaternion.Identity, DarkWood);
        Mesh("LodgeMesh", go.transform, k);
        // Covers the log walls only; the porch floor and the roof have no collider.
        Collide(go, new Vector3(0, 1.4f, 0), new Vector3(8f, 2.8f, 6f));
        return go;
    }

    /// <summary>A plank bridge across a creek, <paramref name="length"/> metres along its local Z.</summary>
    public static GameObject Bridge(Transform parent, Vector3 at, float yaw, float length)
    {
        var go = Root("Bridge", parent, at, yaw);
        var k = new MeshShapes();
        k.Box(new Vector3(0, 0.3f, 0), new Vector3(4f, 0.25f, length), Quaternion.Identity, Wood);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Box(new Vector3(s * 1.95f, 1.0f, 0), new Vector3(0.12f, 0.12f, length), Quaternion.Identity, DarkWood);
            // Rail posts start at one end and step 2.5 m. The 0.01 margin keeps the last post when
            // rounding lands it a hair past the end: length 10 gives posts at -5, -2.5, 0, 2.5 and
            // 5. A length that is no multiple of 2.5 ends without a post, so length 12 stops at z
            // = 4.
            for (float z = -length / 2; z <= length / 2 + 0.01f; z += 2.5f)
                k.Box(new Vector3(s * 1.95f, 0.65f, z), new Vector3(0.14f, 0.8f, 0.14f), Quaternion.Identity, DarkWood);
        }
        Mesh("BridgeMesh", go.transform, k);
        return go;
    }

    /// <summary>
    /// Red fuel drums (one to three, side by side) that a shot sets off. The hit box is on the bullet camera's impact
    /// layer and reads "EnemyOther"; the drums' meshes hide when they blow and a scorched ring stays.
    /// </summary>
    public static ExplosiveProp FuelDrums(Transform parent, Vector3 at, float yaw, int count = 2)
    {
        // Out-of-range counts are corrected, not refused: 0 gives one drum and 5 gives three.
        count = Math.Clamp(count, 1, 3);
        var go = Root("Fuel Drums", parent, at, yaw);
        var k = new MeshShapes();
        var red = Color.Hex("#a32a1c");
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the root: two drums sit at x = -0.32 and 0.32, three at -0.64, 0
            // and 0.64. The 0.64 spacing leaves 0.04 between drums of radius 0.3, and odd ones
            // step 0.12 forward to break the line.
            var c = new Vector3((i - (count - 1) / 2f) * 0.64f, 0, (i % 2) * 0.12f);
            var paint = i % 2 == 0 ? red : Color.Hex("#b8892a");
            k.Tube(c, c + new Vector3(0, 0.9f, 0), 0.3f, 0.3f, 12, paint, paint * 0.9f, capB: true);
            foreach (var y in new[] { 0.3f, 0.6f }) k.Tube(c + new Vector3(0, y - 0.02f, 0), c + new Vector3(0, y + 0.02f, 0), 0.315f, 0.315f, 12, paint * 0.7f, paint * 0.7f);
            k.Box(c + new Vector3(0, 0.55f, 0.3f), new Vector3(0.26f, 0.2f, 0.01f), Quaternion.Identity, Color.Hex("#e8d25a"));
            k.Tube(c + new Vector3(0.15f, 0.9f, 0), c + new Vector3(0.15f, 0.94f, 0), 0.04f, 0.04f, 6, Metal, Metal, capB: true);
        }
        var drums = Mesh("DrumsMesh", go.transform, k);
        // The hit box widens with the number of drums, and so does the scorch, which Explosive
        // sizes from that width. The blast radius stays 8 whatever the count.
        return Explosive(go, drums, new Vector3(0, 0.45f, 0.05f), new Vector3(count * 0.64f, 0.9f, 0.72f), 8f);
    }

    /// <summary>A rack of gas bottles: a smaller blast than the drums.</summary>
    public static ExplosiveProp GasBottles(Transform parent, Vector3 at, float yaw)
    {
        var go = Root("Gas Bottles", parent, at, yaw);
        var k = new MeshShapes();
        k.Box(new Vector3(0, 0.05f, 0), new Vector3(1.1f, 0.1f, 0.4f), Quaternion.Identity, DarkWood);
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector3(-0.39f + i * 0.26f, 0.1f, 0);
            var paint = i % 2 == 0 ? Color.Hex("#d9701e") : Color.Hex("#3e6e3a");
            k.Tube(c, c + new Vector3(0, 0.95f, 0), 0.11f, 0.11f, 9, paint, paint);
            k.Ellipsoid(c + new Vector3(0, 0.95f, 0), new Vector3(0.11f, 0.07f, 0.11f), 8, 4, paint);
            k.Tube(c + new Vector3(0, 1.0f, 0), c + new Vector3(0, 1.1f, 0), 0.03f, 0.03f, 6, Metal, Metal, capB: true);
        }
        k.Box(new Vector3(0, 0.8f, -0.15f), new Vector3(1.1f, 0.05f, 0.05f), Quaternion.Identity, Metal);
        var bottles = Mesh("BottlesMesh", go.transform, k);
        return Explosive(go, bottles, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 1.1f, 0.4f), 6f);
    }

    /// <summary>A fuel truck: the flatbed truck with a tank on its bed, which a shot sets off (a big blast).</summary>
    public static (Vehicle truck, ExplosiveProp tank) FuelTruck(Transform parent, Vector3 at, float yaw)
    {
        var v = Truck(parent, at, yaw, Color.Hex("#c9c3b4"));
        v.Root.name = "Fuel Truck";
        // The tank is an object of its own because Explosive sets the layer, tag and collider of
        // whatever it is given; the truck's root keeps its own, so a hit on the chassis is not a
        // hit on the tank. As a child, it travels with the truck.
        var tank = new GameObject("Tank", v.Root.transform);
        // Centres the tank over the bed, whose middle is z = -1.2. The tube's underside comes to
        // 0.65 + 1.85 - 0.8 = 1.7, a little below the bed's surface at about 1.83, so no gap
        // shows.
        tank.transform.localPosition = new Vector3(0, 0.65f, -1.2f);
        var k = new MeshShapes();
        var silver = Color.Hex("#b9bcbf");
        k.Tube(new Vector3(0, 1.85f, -1.85f), new Vector3(0, 1.85f, 1.85f), 0.8f, 0.8f, 14, silver, silver * 0.9f, capA: true, capB: true);
        k.Box(new Vector3(0, 1.85f, 1.87f), new Vector3(1.1f, 0.3f, 0.02f), Quaternion.Identity, Color.Hex("#c8281c"));
        k.Box(new Vector3(0, 2.67f, 0), new Vector3(0.5f, 0.1f, 0.7f), Quaternion.Identity, Metal);
        var mesh = Mesh("TankMesh", tank.transform, k);
        var prop = Explosive(tank, mesh, new Vector3(0, 1.85f, 0), new Vector3(1.6f, 1.6f, 3.7f), 12f);
        // Matches the tube's axis and the hit box's centre, since this object's origin lies well
        // below the tank itself.
        prop.centreHeight = 1.85f;
        prop.damage = 200f;
        // A burnt, split shell replaces the scorch on the ground.
        var burnt = new MeshShapes();
        burnt.Tube(new Vector3(0, 1.6f, -1.8f), new Vector3(0, 1.7f, 1.2f), 0.7f, 0.55f, 10, Color.Hex("#1e1b19"), Color.Hex("#3b2a22"), capA: true);
        // Swaps only the mesh: the wreck object stays the hidden one made by Explosive, with its
        // material. The null-forgiving marks hold because Explosive always sets wreck to an object
        // from Mesh, which adds the MeshFilter.
        prop.wreck!.GetComponent<MeshFilter>()!.sharedMesh = burnt.Build("Prop Burnt Tank");
        return (v, prop);
    }

    /// <summary>
    /// Turns an object into something a shot can set off. The layer and tag go on the object that
    /// carries the collider, not on its mesh children. The intact mesh must be built beforehand and
    /// is kept apart from the wreck, so one can be hidden while the other is shown.
    /// </summary>
    static ExplosiveProp Explosive(GameObject go, GameObject intact, Vector3 centre, Vector3 size, float radius)
    {
        go.layer = BulletTravel.ImpactLayer;
        go.tag = HitRules.OtherTag;
        Collide(go, centre, size);
        // What the blast leaves: a black scorch on the ground and a twisted lid.
        var k = new MeshShapes();
        // The scorch radius is three quarters of the hit box's width: two drums, 1.28 wide, leave
        // a ring of 0.96. It starts 0.01 above the object's origin to stay clear of ground at that
        // height.
        k.Tube(new Vector3(0, 0.01f, 0), new Vector3(0, 0.03f, 0), size.X * 0.75f, size.X * 0.75f, 12, Color.Hex("#1b1917"), Color.Hex("#2a2622"), capB: true);
        k.Box(new Vector3(0.2f, 0.1f, 0.1f), new Vector3(0.4f, 0.05f, 0.35f), MathX.FromEuler(20, 30, 10), Color.Hex("#3a2420"));
        var wreck = Mesh("Scorch", go.transform, k);
        wreck.SetActive(false);
        var prop = go.AddComponent<ExplosiveProp>();
        prop.intact = intact;
        prop.wreck = wreck;
        prop.radius = radius;
        return prop;
    }

    /// <summary>The parts of a built vehicle the scripts drive.</summary>
    public sealed class Vehicle
    {
        public required GameObject Root;
        /// <summary>
        /// Truck and Jeep hand these over disabled, so the wheels stand still until a script
        /// enables them. Helicopter gives an empty list, not null, so a loop over the wheels simply
        /// does nothing.
        /// </summary>
        public required List<Rotator> Wheels;
        public required Transform Seat;
        /// <summary>
        /// Set by Jeep only; Truck and Helicopter leave it null. It is the hinge, not the panel, so
        /// turning it swings the door.
        /// </summary>
        public Transform? Door;
        /// <summary>
        /// Set by Helicopter only, and refers to the main rotor; the tail rotor has no handle here.
        /// </summary>
        public Rotator? Rotor;
    }

    static Rotator Wheel(Transform parent, Vector3 at, float radius)
    {
        var k = new MeshShapes();
        k.Tube(new Vector3(-0.14f, 0, 0), new Vector3(0.14f, 0, 0), radius, radius, 10, Tyre, Tyre, capA: true, capB: true);
        // The hub is 0.3 wide against the tyre's 0.28, so it shows on both sides, and its square
        // outline makes the spin visible on a round wheel.
        k.Box(Vector3.Zero, new Vector3(0.3f, radius * 0.5f, radius * 0.5f), Quaternion.Identity, Color.Hex("#8a8d8f"));
        var go = Mesh("Wheel", parent, k, at);
        var r = go.AddComponent<Rotator>();
        // The axle lies along X, so this rolls the wheel, 14 degrees per physics step. That is
        // about 0.12 m of travel for the truck's 0.5 radius and 0.10 m for the jeep's 0.42;
        // nothing here ties it to the vehicle's real speed.
        r.XSpeed = 14f;
        r.enabled = false;
        return r;
    }

    /// <summary>A flatbed truck with a cab; the driver sits at <see cref="Vehicle.Seat"/> (left-hand drive).</summary>
    public static Vehicle Truck(Transform parent, Vector3 at, float yaw, Color? paint = null)
    {
        var go = Root("Truck", parent, at, yaw);
        var c = paint ?? Color.Hex("#7b2b22");
        var k = new MeshShapes();
        k.Box(new Vector3(0, 0.75f, 0), new Vector3(2.2f, 0.35f, 6.2f), Quaternion.Identity, Metal);
        // An open cab (doors lower half, pillars, roof): the driver shows through the side.
        k.Box(new Vector3(0, 2.25f, 2.05f), new Vector3(2.2f, 0.12f, 1.7f), Quaternion.Identity, c);
        k.Box(new Vector3(0, 1.55f, 1.22f), new Vector3(2.2f, 1.3f, 0.1f), Quaternion.Identity, c * 0.9f);
        foreach (var x in new[] { -1.05f, 1.05f })
        {
            k.Box(new Vector3(x, 1.15f, 2.05f), new Vector3(0.1f, 0.5f, 1.7f), Quaternion.Identity, c);
            k.Box(new Vector3(x, 1.7f, 2.88f), new Vector3(0.1f, 1.1f, 0.1f), Quaternion.Identity, c);
        }
        k.Box(new Vector3(0, 1.15f, 2.88f), new Vector3(2.2f, 0.5f, 0.1f), Quaternion.Identity, c);
        k.Box(new Vector3(0, 1.05f, 3.0f), new Vector3(2.1f, 0.5f, 0.3f), Quaternion.Identity, c * 0.8f);
        k.Box(new Vector3(0, 1.3f, -1.2f), new Vector3(2.2f, 0.8f, 3.8f), Quaternion.Identity, Wood * 0.9f);
        k.Box(new Vector3(0, 1.75f, -1.2f), new Vector3(2.0f, 0.15f, 3.6f), Quaternion.Identity, Color.Hex("#cfc6a8"));
        Mesh("TruckBody", go.transform, k);
        // Side windows cut out of the cab: the driver reads from the side.
        var wheels = new List<Rotator>();
        // The truck faces +Z, so the list runs front pair first, left before right. The centre
        // height equals the radius, which puts the tyres' lowest point at the root's ground level.
        foreach (var z in new[] { 2.0f, -1.6f })
            foreach (var x in new[] { -1.05f, 1.05f }) wheels.Add(Wheel(go.transform, new Vector3(x, 0.5f, z), 0.5f));
        // Chassis and bed only: a shot through the cab's open side reaches the driver.
        Collide(go, new Vector3(0, 1.0f, -1.2f), new Vector3(2.2f, 1.2f, 3.8f));
        var seat = new GameObject("Seat", go.transform).transform;
        seat.localPosition = new Vector3(-0.5f, 0.55f, 1.95f);
        return new Vehicle { Root = go, Wheels = wheels, Seat = seat };
    }

    /// <summary>An open jeep: the driver sits in plain view.</summary>
    public static Vehicle Jeep(Transform parent, Vector3 at, float yaw, Color? paint = null)
    {
        var go = Root("Jeep", parent, at, yaw);
        var c = paint ?? Color.Hex("#5b6340");
        var k = new MeshShapes();
        k.Box(new Vector3(0, 0.85f, 0), new Vector3(1.8f, 0.7f, 4f), Quaternion.Identity, c);
        k.Box(new Vector3(0, 1.3f, 1.95f), new Vector3(1.8f, 0.2f, 0.15f), Quaternion.Identity, c * 0.8f);
        k.Box(new Vector3(0, 1.55f, 0.95f), new Vector3(1.7f, 0.5f, 0.05f), MathX.FromEuler(-15, 0, 0), Color.Hex("#9fb3bf"));
        k.Box(new Vector3(0, 1.3f, -1.2f), new Vector3(1.6f, 0.08f, 1.2f), Quaternion.Identity, Color.Hex("#2e2a24"));
        k.Tube(new Vector3(0, 1.2f, -2.1f), new Vector3(0, 1.2f, -2.2f), 0.35f, 0.35f, 10, Tyre, Tyre, capA: true, capB: true);
        Mesh("JeepBody", go.transform, k);
        var wheels = new List<Rotator>();
        foreach (var z in new[] { 1.3f, -1.3f })
            foreach (var x in new[] { -0.95f, 0.95f }) wheels.Add(Wheel(go.transform, new Vector3(x, 0.42f, z), 0.42f));
        // The box spans heights 0.4 to 1.0, below the body's top at 1.2, so the driver's upper
        // body stays uncovered.
        Collide(go, new Vector3(0, 0.7f, 0), new Vector3(1.8f, 0.6f, 4f));
        var seat = new GameObject("Seat", go.transform).transform;
        seat.localPosition = new Vector3(-0.45f, 0.55f, 0.1f);
        var doorPivot = new GameObject("Door", go.transform).transform;
        doorPivot.localPosition = new Vector3(-0.92f, 0.85f, 0.6f);
        var dk = new MeshShapes();
        // The panel is shifted back by half its 0.9 length so that its front edge lies on the
        // pivot; centred on zero, it would spin about its middle instead of swinging from the
        // hinge.
        dk.Box(new Vector3(0, 0, -0.45f), new Vector3(0.06f, 0.6f, 0.9f), Quaternion.Identity, c * 0.9f);
        // The pivot rests at the door system's closed angles and the panel undoes them, so the door's swing to
        // the open angles turns it out about the hinge.
        var closed = MathX.FromEuler(AutomaticDoorSystem.ClosedAngles);
        doorPivot.localRotation = closed;
        Mesh("DoorMesh", doorPivot, dk).transform.localRotation = Quaternion.Inverse(closed);
        return new Vehicle { Root = go, Wheels = wheels, Seat = seat, Door = doorPivot };
    }

    /// <summary>A light helicopter: cabin with a bubble front, tail boom, skids, main and tail rotors.</summary>
    public static Vehicle Helicopter(Transform parent, Vector3 at, float yaw, Color? paint = null)
    {
        var go = Root("Helicopter", parent, at, yaw);
        var c = paint ?? Color.Hex("#2e3b4a");
        var k = new MeshShapes();
        // Lower hull, engine deck and roof on pillars: the crew sits in the open, as in a light observation helicopter.
        k.Ellipsoid(new Vector3(0, 1.0f, 0.3f), new Vector3(1.05f, 0.55f, 2.0f), 12, 6, c);
        k.Box(new Vector3(0, 1.9f, -0.9f), new Vector3(1.6f, 1.3f, 1.2f), Quaternion.Identity, c * 0.9f);
        k.Box(new Vector3(0, 2.5f, 0.5f), new Vector3(1.6f, 0.1f, 1.9f), Quaternion.Identity, c);
        foreach (var x in new[] { -0.75f, 0.75f }) k.Box(new Vector3(x, 1.9f, 1.4f), new Vector3(0.07f, 1.2f, 0.07f), MathX.FromEuler(-20, 0, 0), c);
        k.Tube(new Vector3(0, 1.8f, -1.3f), new Vector3(0, 2.1f, -5.8f), 0.35f, 0.15f, 8, c, c);
        k.Box(new Vector3(0, 2.6f, -5.7f), new Vector3(0.1f, 1.1f, 0.6f), MathX.FromEuler(-20, 0, 0), c * 0.9f);
        foreach (var s in new[] { -1f, 1f })
        {
            k.Tube(new Vector3(s * 0.9f, 0.15f, -1.3f), new Vector3(s * 0.9f, 0.15f, 1.8f), 0.05f, 0.05f, 5, Metal, Metal, capA: true, capB: true);
            k.Tube(new Vector3(s * 0.9f, 0.15f, 1.0f), new Vector3(s * 0.7f, 0.8f, 0.9f), 0.04f, 0.04f, 5, Metal, Metal);
            k.Tube(new Vector3(s * 0.9f, 0.15f, -0.8f), new Vector3(s * 0.7f, 0.8f, -0.8f), 0.04f, 0.04f, 5, Metal, Metal);
        }
        k.Tube(new Vector3(0, 2.55f, 0.2f), new Vector3(0, 2.85f, 0.2f), 0.1f, 0.1f, 6, Metal, Metal);
        Mesh("HeliBody", go.transform, k);
        var rk = new MeshShapes();
        rk.Box(Vector3.Zero, new Vector3(0.3f, 0.04f, 9f), Quaternion.Identity, Color.Hex("#1a1a1a"));
        rk.Box(Vector3.Zero, new Vector3(9f, 0.04f, 0.3f), Quaternion.Identity, Color.Hex("#1a1a1a"));
        var rotor = Mesh("Rotor", go.transform, rk, new Vector3(0, 2.9f, 0.2f)).AddComponent<Rotator>();
        // Left enabled, unlike the wheels, so both rotors turn from the moment the helicopter is
        // built. Disabling the returned Rotor stops this one only.
        rotor.YSpeed = 30f;
        var tk = new MeshShapes();
        tk.Box(Vector3.Zero, new Vector3(0.04f, 1.3f, 0.15f), Quaternion.Identity, Color.Hex("#1a1a1a"));
        // The blade is thin along X and turns about X, so it sweeps a disc facing sideways beside
        // the tail fin.
        Mesh("TailRotor", go.transform, tk, new Vector3(0.1f, 2.6f, -5.75f)).AddComponent<Rotator>().XSpeed = 40f;
        // Covers the middle of the hull and ends at z = 0.6, short of the seat at 0.7, so the box
        // does not enclose the crew.
        Collide(go, new Vector3(0, 0.9f, -0.6f), new Vector3(2.0f, 0.9f, 2.4f));
        var seat = new GameObject("Seat", go.transform).transform;
        seat.localPosition = new Vector3(0.4f, 0.95f, 0.7f);
        var body = go.AddComponent<Rigidbody>();
        // Kinematic, so gravity and collisions don't move the helicopter; whatever flies it must
        // set its position. Truck and Jeep add no Rigidbody.
        body.isKinematic = true;
        return new Vehicle { Root = go, Wheels = [], Seat = seat, Rotor = rotor };
    }
}

/// <summary>Turns its object by fixed angles each physics step (degrees about its own axes) while enabled: wheels, rotors.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>
    /// Degrees per physics step, not per second, so a different step length changes how fast things
    /// appear to spin.
    /// </summary>
    public float XSpeed, YSpeed, ZSpeed;

    /// <summary>
    /// The step multiplies on the right, so it turns about the object's own axes: a wheel keeps
    /// rolling on its axle however the vehicle is headed.
    /// </summary>
    protected override void FixedUpdate()
        => transform.localRotation *= MathX.FromEuler(XSpeed, YSpeed, ZSpeed);
}
