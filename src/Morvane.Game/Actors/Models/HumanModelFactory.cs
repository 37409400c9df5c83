/*
 * Builds a jointed person out of generated meshes and hands its parts to the animation and hit
 * code. CreateTemplate picks an outfit and passes a fresh root to Assemble, which works from the
 * hips outwards: Node adds a joint, Part hangs a mesh on it, and Zone adds a collider with its
 * damage settings. The joints and zones are recorded on the HumanModel, which HumanRig receives at
 * the end together with the Animator. Body parts share one cached material, so outfits differ
 * through the colours given to the shapes.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>The parts of a built person, on its root, for the rig and for game code (hit zones, rifle, marker).</summary>
public sealed class HumanModel : Behaviour
{
    /// <summary>
    /// Null until Assemble fills them. They nest as pose, hips, spine, with head and rifle under
    /// the spine, so turning the spine carries both along.
    /// </summary>
    public Transform? pose, hips, spine, head, rifle;
    /// <summary>Left, right upper arms and their forearms; left, right thighs and shins.</summary>
    public Transform[] arms = [];
    /// <summary>
    /// Shares its index with arms: 0 is left, 1 is right, and each forearm is a child of the upper
    /// arm at the same index.
    /// </summary>
    public Transform[] forearms = [];
    public Transform[] thighs = [];
    public Transform[] shins = [];
    /// <summary>
    /// Resting height of the hips above the pose node, for putting them back after an animation has
    /// moved them.
    /// </summary>
    public float hipHeight;
    /// <summary>
    /// Filled by Zone in build order: left leg, right leg, body, head.
    /// </summary>
    public List<DamageManager> zones = [];
    public GameObject? indicator;
}

/// <summary>Clothing of a person: hunter, ranger, poacher, civilian.</summary>
public sealed record HumanOutfit(string Name, Color Shirt, Color Vest, Color Trousers, Color Boots, Color Skin, Color Hat, bool Mask);

/// <summary>
/// Simple people for the story missions: hips, a torso carrying the head, arms in two segments holding a rifle,
/// legs in two segments, built from generated meshes (twelve renderers), with hit zones, an animator and a rig.
/// </summary>
public static class HumanModelFactory
{
    /// <summary>
    /// The position in this list is the outfit number given to CreateTemplate, so reordering
    /// changes who wears what. Assemble compares the name "Ranger" to choose the wide hat, so
    /// renaming that entry would give it the cap.
    /// </summary>
    public static readonly IReadOnlyList<HumanOutfit> Outfits =
    [
        new("Hunter", Color.Hex("#5f6b4a"), Color.Hex("#e8681e"), Color.Hex("#5a4a36"), Color.Hex("#3a2c22"), Color.Hex("#d9a982"), Color.Hex("#e8681e"), false),
        new("Ranger", Color.Hex("#b9a57a"), Color.Hex("#7d6d4a"), Color.Hex("#56603e"), Color.Hex("#2f2822"), Color.Hex("#c58e66"), Color.Hex("#8c7750"), false),
        new("Poacher", Color.Hex("#3f4a33"), Color.Hex("#2f3528"), Color.Hex("#3b3a30"), Color.Hex("#1f1c19"), Color.Hex("#b98461"), Color.Hex("#1b1b1b"), true),
        new("Civilian", Color.Hex("#4d6f9c"), Color.Hex("#4d6f9c"), Color.Hex("#39465c"), Color.Hex("#3c3029"), Color.Hex("#e0b08c"), Color.Hex("#6b4b2e"), false),
    ];

    /// <summary>
    /// One slot for every person built; a change to this material shows on them all.
    /// </summary>
    static readonly StaticSlot<Material?> cloth = new();
    static Material Cloth => cloth.Value ??= new Material(Color.white, ShaderKind.Skin, "Person");

    /// <summary>A never-active template of a person in outfit <paramref name="outfit"/> (wraps round the list).</summary>
    public static GameObject CreateTemplate(string name, int outfit = 0)
    {
        var root = GameObject.CreateTemplate(name);
        // The double remainder keeps negative numbers in range, as % keeps the sign in C#. With
        // four outfits, -1 gives -1, then 3, the Civilian; 5 gives 1, the Ranger.
        Assemble(root, Outfits[((outfit % Outfits.Count) + Outfits.Count) % Outfits.Count]);
        return root;
    }

    /// <summary>
    /// Adds an empty joint; the position is relative to the parent, so limbs are laid out from
    /// their own joint and follow when it turns.
    /// </summary>
    static Transform Node(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }

    static void Part(string name, Transform parent, MeshShapes k)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Person " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = Cloth;
    }

    /// <summary>
    /// Adds one hit volume under a joint, so it moves with that joint. A height of zero or less
    /// makes a sphere, anything above a capsule.
    /// </summary>
    static void Zone(HumanModel m, Transform parent, BodyPart part, Vector3 center, float radius, float height)
    {
        var go = new GameObject($"Zone {part}", parent) { tag = part == BodyPart.Head ? AnimalModelFactory.HeadTag : AnimalModelFactory.BodyTag };
        go.transform.localPosition = center;
        if (height <= 0) go.AddComponent<SphereCollider>().radius = radius;
        else { var c = go.AddComponent<CapsuleCollider>(); c.radius = radius; c.height = height; }
        var dm = go.AddComponent<DamageManager>();
        dm.currentPart = part;
        // Only legs change the damage here. A head keeps 1 like the body and is told apart by its
        // tag and tagging id.
        dm.damageMultiplier = part == BodyPart.Leg ? AnimalModelFactory.LegMultiplier : 1f;
        dm.taggingId = part switch { BodyPart.Head => AnimalModelFactory.HeadZoneId, BodyPart.Leg => AnimalModelFactory.LegZoneId, _ => AnimalModelFactory.BodyZoneId };
        m.zones.Add(dm);
        // Raised last, so a listener gets a zone with its part, multiplier and id set and already
        // listed. The model may still be incomplete: the leg zones are announced before the rifle
        // and indicator are assigned.
        AnimalModelFactory.ZoneCreated?.Invoke(dm);
    }

    static void Assemble(GameObject root, HumanOutfit o)
    {
        var m = root.AddComponent<HumanModel>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = HumanController.Get();
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f; agent.height = 1.8f; agent.speed = 3.5f;
        // Left off while building, so code that wants the person to walk must enable it first.
        agent.enabled = false;

        // These lengths must agree. The leg joints sit 0.02 below the hips, so the shins end at
        // 0.95 - 0.02 - 0.46 - 0.45 = 0.02 above the root; lengthening a leg without raising hipY
        // sinks the boots.
        const float hipY = 0.95f, thigh = 0.46f, shin = 0.45f, upperArm = 0.3f, forearm = 0.3f;
        m.hipHeight = hipY;
        // An extra node between root and hips lets the body shift or tilt without moving the root,
        // which carries the agent.
        var pose = Node("Pose", root.transform, Vector3.Zero);
        var hips = Node("Hips", pose, new Vector3(0, hipY, 0));
        var hk = new MeshShapes();
        hk.Ellipsoid(new Vector3(0, 0.02f, 0), new Vector3(0.17f, 0.12f, 0.11f), 8, 5, o.Trousers);
        hk.Tube(new Vector3(0, 0.09f, 0), new Vector3(0, 0.13f, 0), 0.165f, 0.165f, 8, Color.Hex("#2a221c"), Color.Hex("#2a221c"));
        Part("HipsMesh", hips, hk);
        var spine = Node("Spine", hips, new Vector3(0, 0.1f, 0));
        var sk = new MeshShapes();
        sk.Tube(new Vector3(0, 0, 0), new Vector3(0, 0.5f, 0), 0.16f, 0.2f, 8, o.Shirt, o.Shirt);
        sk.Ellipsoid(new Vector3(0, 0.38f, 0.005f), new Vector3(0.215f, 0.18f, 0.13f), 10, 6, o.Vest);
        sk.Ellipsoid(new Vector3(0, 0.2f, 0.01f), new Vector3(0.185f, 0.2f, 0.12f), 9, 6, o.Vest);
        sk.Tube(new Vector3(0, 0.5f, 0), new Vector3(0, 0.6f, 0), 0.055f, 0.05f, 6, o.Skin, o.Skin);
        Part("Torso", spine, sk);
        var head = Node("Head", spine, new Vector3(0, 0.7f, 0.01f));
        var headK = new MeshShapes();
        // A masked head is dark below 0.55 except for an eye slit at the front, where Y lies
        // between 0.01 and 0.29 and Z is above 0.55. So (0, 0.15, 0.9) is skin and (0, -0.3, 0.9)
        // is mask.
        headK.Ellipsoid(Vector3.Zero, new Vector3(0.095f, 0.115f, 0.105f), Quaternion.Identity, 9, 7, u => o.Mask && u.Y < 0.55f && !(u.Z > 0.55f && MathF.Abs(u.Y - 0.15f) < 0.14f) ? Color.Hex("#1c1c1c") : o.Skin);
        headK.Ellipsoid(new Vector3(0, -0.005f, 0.1f), new Vector3(0.02f, 0.03f, 0.025f), 5, 3, o.Mask ? Color.Hex("#1c1c1c") : o.Skin * 0.95f);
        foreach (float sd in new[] { -1f, 1f })
            headK.Ellipsoid(new Vector3(sd * 0.036f, 0.03f, 0.093f), new Vector3(0.012f), 4, 3, Color.Hex("#1a1512"));
        // Cap with a peak, or a wide hat for the ranger.
        if (o.Name == "Ranger")
        {
            headK.Tube(new Vector3(0, 0.07f, 0), new Vector3(0, 0.16f, 0), 0.105f, 0.09f, 8, o.Hat, o.Hat, capB: true);
            headK.Tube(new Vector3(0, 0.065f, 0), new Vector3(0, 0.08f, 0), 0.19f, 0.19f, 10, o.Hat * 0.9f, o.Hat * 0.9f, capA: true, capB: true);
        }
        else
        {
            // The lower part of this ellipsoid takes the skin colour, so the cap ends in an edge
            // above the face.
            headK.Ellipsoid(new Vector3(0, 0.06f, -0.005f), new Vector3(0.102f, 0.07f, 0.11f), Quaternion.Identity, 8, 5, u => u.Y > -0.1f ? o.Hat : o.Skin);
            headK.Box(new Vector3(0, 0.05f, 0.12f), new Vector3(0.15f, 0.015f, 0.08f), MathX.FromEuler(-8, 0, 0), o.Hat * 0.85f);
        }
        Part("HeadMesh", head, headK);
        m.pose = pose; m.hips = hips; m.spine = spine; m.head = head;

        m.arms = new Transform[2]; m.forearms = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            // Mirrors the offset: index 0 goes to negative X, the left side, matching the order of
            // the arrays.
            float sd = i == 0 ? -1 : 1;
            var shoulder = Node(i == 0 ? "ArmL" : "ArmR", spine, new Vector3(sd * 0.23f, 0.46f, 0));
            var ak = new MeshShapes();
            ak.Ellipsoid(new Vector3(0, -0.02f, 0), new Vector3(0.075f), 6, 4, o.Vest);
            ak.Tube(Vector3.Zero, new Vector3(0, -upperArm, 0), 0.06f, 0.05f, 6, o.Shirt, o.Shirt);
            Part("UpperArm", shoulder, ak);
            // Placed exactly at the end of the upper arm, so the forearm bends about the elbow
            // without opening a gap.
            var elbow = Node("Forearm", shoulder, new Vector3(0, -upperArm, 0));
            var fk = new MeshShapes();
            fk.Tube(Vector3.Zero, new Vector3(0, -forearm, 0), 0.05f, 0.04f, 6, o.Shirt, o.Shirt);
            fk.Ellipsoid(new Vector3(0, -forearm - 0.04f, 0.01f), new Vector3(0.04f, 0.055f, 0.035f), 5, 4, o.Skin);
            Part("ForearmMesh", elbow, fk);
            m.arms[i] = shoulder; m.forearms[i] = elbow;
        }
        m.thighs = new Transform[2]; m.shins = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? -1 : 1;
            var hip = Node(i == 0 ? "LegL" : "LegR", hips, new Vector3(sd * 0.095f, -0.02f, 0));
            var tk = new MeshShapes();
            tk.Tube(Vector3.Zero, new Vector3(0, -thigh, 0), 0.085f, 0.062f, 7, o.Trousers, o.Trousers);
            Part("Thigh", hip, tk);
            var knee = Node("Shin", hip, new Vector3(0, -thigh, 0));
            var sk2 = new MeshShapes();
            // Stops 0.08 short of the full shin, at -0.37, where the boot box centred on -0.41
            // takes over.
            sk2.Tube(Vector3.Zero, new Vector3(0, -shin + 0.08f, 0), 0.062f, 0.05f, 7, o.Trousers, o.Boots);
            sk2.Box(new Vector3(0, -shin + 0.04f, 0.05f), new Vector3(0.1f, 0.09f, 0.25f), Quaternion.Identity, o.Boots);
            Part("ShinMesh", knee, sk2);
            m.thighs[i] = hip; m.shins[i] = knee;
            // The height is the thigh's 0.46 plus the 0.09 radius at both ends, 0.64. It hangs
            // from the hip, so it swings with the thigh and ignores the knee.
            Zone(m, hip, BodyPart.Leg, new Vector3(0, -thigh / 2, 0), 0.09f, thigh + 0.18f);
        }
        // Rifle held in both hands; the rig points it.
        var rifle = Node("Rifle", spine, new Vector3(0.08f, 0.36f, 0.22f));
        var rk = new MeshShapes();
        var wood = Color.Hex("#5b3b24");
        var steel = Color.Hex("#2b2d30");
        rk.Box(new Vector3(0, -0.02f, -0.2f), new Vector3(0.045f, 0.09f, 0.42f), Quaternion.Identity, wood);
        rk.Box(new Vector3(0, 0.01f, 0.18f), new Vector3(0.035f, 0.05f, 0.38f), Quaternion.Identity, wood * 0.9f);
        rk.Tube(new Vector3(0, 0.03f, 0f), new Vector3(0, 0.03f, 0.62f), 0.014f, 0.012f, 5, steel, steel);
        rk.Tube(new Vector3(0, 0.085f, -0.05f), new Vector3(0, 0.085f, 0.22f), 0.024f, 0.024f, 6, steel, steel, capA: true, capB: true);
        Part("RifleMesh", rifle, rk);
        // The rifle's parent is the spine, not a hand: it turns with the torso, and posing an arm
        // does not move it.
        m.rifle = rifle;
        Zone(m, spine, BodyPart.Body, new Vector3(0, 0.25f, 0), 0.21f, 0.7f);
        Zone(m, head, BodyPart.Head, Vector3.Zero, 0.13f, 0);

        // Attached to the root, so it stays at 2.4 above it while the pose leans or drops.
        var marker = new GameObject("Indicator", root.transform);
        marker.transform.localPosition = new Vector3(0, 2.4f, 0);
        var mk = new MeshShapes();
        mk.Cone(new Vector3(0, 0.4f, 0), Vector3.Zero, 0.2f, 4, Color.Hex("#ff4a3a"), Color.Hex("#ff7a5a"));
        marker.AddComponent<MeshFilter>().sharedMesh = mk.Build("Person indicator");
        // Made anew for each template instead of using Cloth, because the marker needs the unlit
        // shader.
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Indicator");
        marker.SetActive(false);
        m.indicator = marker;

        // Added once the joints, zones and indicator are in place, so the model it is given is
        // complete.
        var rig = root.AddComponent<HumanRig>();
        rig.model = m;
        rig.animator = animator;
    }
}
