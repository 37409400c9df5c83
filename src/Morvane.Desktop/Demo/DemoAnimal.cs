/*
 * Builds a deer as a tree of pivot objects with meshes hung on them, then animates it by moving
 * only the pivots. Create assembles the tree, stores the pivots in the component's fields and puts
 * the deer on the ground. After that each Update settles the speed, advances the phase, angle and
 * graze values from it, and hands over to Place for the root and Pose for the limbs.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>
/// A four-legged animal built from primitives. <see cref="speed"/> (metres per second) drives everything:
/// stride rate, leg swing, body bob; at rest it lowers its head to graze. It walks a circle over the terrain.
/// </summary>
internal sealed class DemoAnimal : Behaviour
{
    public float speed;
    /// <summary>When set, the animal changes pace by itself (walk, trot, graze).</summary>
    public bool wander = true;
    /// <summary>
    /// Centre of the circle on the ground plane: X is world X and Y is world Z.
    /// </summary>
    public Vector2 center;
    /// <summary>
    /// Circle radius, in the same units as positions. Update divides by it, so it must not be zero.
    /// </summary>
    public float radius = 13f;
    public float angle;
    public Transform? body, neck, head, tail;
    public readonly Transform[] legs = new Transform[4];
    /// <summary>
    /// Phase is the gait cycle in radians, and graze blends from 0 (head up) to 1 (head down).
    /// </summary>
    float phase, targetSpeed, clock, graze;
    /// <summary>
    /// Swing direction per leg, in the order Create fills legs: front left, front right, back left,
    /// back right.
    /// </summary>
    static readonly float[] LegSign = [1, -1, -1, 1];

    static readonly Color coat = Color.Hex("#a8703e");
    static readonly Color belly = Color.Hex("#e0c39a");
    static readonly Color dark = Color.Hex("#6b4526");
    static readonly Color hoof = Color.Hex("#2a221c");
    static readonly Color nose = Color.Hex("#1e1a18");

    public static DemoAnimal Create(Transform? parent, Vector2 center, Material hide)
    {
        var root = new GameObject("Deer", parent);
        var a = root.AddComponent<DemoAnimal>();
        a.center = center;
        // Neck, legs and tail hang from this pivot, so the bob in Pose carries them along. Pose
        // rewrites the 1.05 height and the neck and head angles, so change them in both places.
        var bodyPivot = new GameObject("Body", root.transform).transform;
        bodyPivot.localPosition = new Vector3(0, 1.05f, 0);
        a.body = bodyPivot;
        Part("Torso", bodyPivot, MeshBuilder.Ellipsoid(new Vector3(0.34f, 0.36f, 0.78f), 14, 9, coat), Vector3.Zero, Quaternion.Identity, hide);
        Part("Belly", bodyPivot, MeshBuilder.Ellipsoid(new Vector3(0.3f, 0.22f, 0.62f), 10, 6, belly), new Vector3(0, -0.15f, 0.02f), Quaternion.Identity, hide);

        var neckPivot = new GameObject("Neck", bodyPivot).transform;
        neckPivot.localPosition = new Vector3(0, 0.18f, 0.6f);
        neckPivot.localRotation = MathX.FromEuler(-50f, 0, 0);
        a.neck = neckPivot;
        // The neck mesh runs along the pivot's forward; the head's forward is the snout.
        Part("NeckMesh", neckPivot, MeshBuilder.Frustum(0.17f, 0.11f, 0.72f, 8, coat), Vector3.Zero, MathX.FromEuler(90f, 0, 0), hide);
        var head = new GameObject("Head", neckPivot).transform;
        head.localPosition = new Vector3(0, 0, 0.7f);
        head.localRotation = MathX.FromEuler(80f, 0, 0);
        a.head = head;
        Part("Skull", head, MeshBuilder.Ellipsoid(new Vector3(0.13f, 0.14f, 0.25f), 10, 6, coat), new Vector3(0, 0, 0.1f), Quaternion.Identity, hide);
        Part("Snout", head, MeshBuilder.Ellipsoid(new Vector3(0.07f, 0.07f, 0.08f), 8, 5, nose), new Vector3(0, -0.02f, 0.32f), Quaternion.Identity, hide);
        Part("EarL", head, MeshBuilder.Cone(0.06f, 0.22f, 5, dark), new Vector3(-0.09f, 0.1f, -0.04f), MathX.FromEuler(-25f, 0, 35f), hide);
        Part("EarR", head, MeshBuilder.Cone(0.06f, 0.22f, 5, dark), new Vector3(0.09f, 0.1f, -0.04f), MathX.FromEuler(-25f, 0, -35f), hide);

        var legMesh = MeshBuilder.Frustum(0.055f, 0.1f, 0.95f, 6, dark, -0.95f);
        var hoofMesh = MeshBuilder.Box(new Vector3(0.1f, 0.07f, 0.12f), hoof);
        // Hips sit 1.00 above the ground (1.05 - 0.05) and hoof centres 0.96 below them, which
        // leaves the centres 0.04 up when the legs hang straight.
        Vector3[] hips = [new(-0.2f, -0.05f, 0.5f), new(0.2f, -0.05f, 0.5f), new(-0.2f, -0.05f, -0.52f), new(0.2f, -0.05f, -0.52f)];
        for (int i = 0; i < 4; i++)
        {
            var hip = new GameObject(i switch { 0 => "LegFL", 1 => "LegFR", 2 => "LegBL", _ => "LegBR" }, bodyPivot).transform;
            hip.localPosition = hips[i];
            Part("Leg", hip, legMesh, Vector3.Zero, Quaternion.Identity, hide);
            Part("Hoof", hip, hoofMesh, new Vector3(0, -0.96f, 0.02f), Quaternion.Identity, hide);
            a.legs[i] = hip;
        }
        var tailPivot = new GameObject("Tail", bodyPivot).transform;
        tailPivot.localPosition = new Vector3(0, 0.16f, -0.76f);
        Part("TailMesh", tailPivot, MeshBuilder.Cone(0.07f, 0.26f, 6, belly), Vector3.Zero, MathX.FromEuler(-125f, 0, 0), hide);
        a.tail = tailPivot;
        // Uses the starting angle, so the deer stands on the terrain before its first Update.
        a.Place();
        return a;
    }

    static MeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3 pos, Quaternion rot, Material m)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = m;
        return r;
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (wander)
        {
            // A 26-second loop: 11 s at 1.4, 6 s at 3.2, then 9 s at rest. Speed eases toward the
            // target, and the cap of 1 keeps a long frame from overshooting.
            clock += dt;
            float c = clock % 26f;
            targetSpeed = c < 11f ? 1.4f : c < 17f ? 3.2f : 0f;
            speed += (targetSpeed - speed) * Math.Min(1f, dt * 1.5f);
        }
        float stride = speed < 2.2f ? 1.25f : 1.9f;
        // Distance over stride length gives cycles: 1.4 / 1.25 is about 1.1 per second. Adding
        // increments keeps the legs from jumping when the stride length switches.
        phase += dt * speed / stride * MathF.Tau;
        // Arc length over radius gives radians, so ground speed stays the same on any circle size.
        angle += dt * speed / radius;
        graze += ((speed < 0.2f ? 1f : 0f) - graze) * Math.Min(1f, dt * 2f);
        Place();
        Pose();
    }

    void Place()
    {
        var p = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        // The derivative of the position by angle, so the deer faces the way a growing angle moves
        // it.
        var tangent = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
        transform.position = new Vector3(p.X, DemoTerrain.Height(p.X, p.Y), p.Y);
        transform.rotation = MathX.LookRotation(tangent, Vector3.UnitY);
    }

    void Pose()
    {
        // Swing in degrees: 21 at speed 1.4, capped at 34 from about 2.3. At zero speed the legs
        // hang straight wherever the phase stopped.
        float amp = Math.Clamp(speed * 15f, 0f, 34f);
        float s = MathF.Sin(phase);
        // Diagonal pairs move together (front-left with back-right).
        var sign = LegSign;
        for (int i = 0; i < 4; i++)
            if (legs[i] != null) legs[i].localRotation = MathX.FromEuler(s * amp * sign[i], 0, 0);
        // Peaks twice per cycle, when the legs pass vertical.
        if (body != null) body.localPosition = new Vector3(0, 1.05f + MathF.Abs(MathF.Cos(phase)) * 0.025f * Math.Min(speed, 3f), 0);
        // At rest graze takes the pitch from -50 to 42 degrees.
        if (neck != null) neck.localRotation = MathX.FromEuler(-50f + 12f * Math.Min(speed, 3f) / 3f + graze * 92f + MathF.Sin(phase * 2) * 2f, 0, 0);
        if (head != null) head.localRotation = MathX.FromEuler(80f - graze * 55f, 0, 0);
        // Driven by time rather than phase, so the tail keeps moving while the deer stands.
        if (tail != null) tail.localRotation = MathX.FromEuler(MathF.Sin(Time.time * 3f) * 12f, MathF.Sin(Time.time * 1.7f) * 20f, 0);
    }
}
