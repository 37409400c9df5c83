/*
 * Turns a species record from AnimalCatalog into a complete animal object. CreateTemplate and
 * Create both look up the species and run Assemble, which adds the components, hangs the pivots in
 * a tree from root to pose to body to neck, tail and legs, and records them on AnimalModel.
 * Visible pieces go through Part, which builds each shape at two levels of detail, and colliders
 * go through Zone. Coat patterns are vertex colours from CoatColor, so one hide material serves
 * the coated parts of all species. ZoneCreated and TemplateCreated are read while an animal is
 * being built, so they must be set beforehand.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the hunted animals from generated meshes: a root (animator, navigation agent off, rig, model) with a
/// pose pivot, the torso, a neck carrying the head, four legs in two segments and a tail, hit zones carrying
/// <see cref="DamageManager"/>, a dust effect and an indicator marker (both hidden). Eleven renderers per animal,
/// and a contact shadow under it.
/// </summary>
public static class AnimalModelFactory
{
    /// <summary>Tags a zone starts with; the zone itself re-tags on showing (a non-target's zones go "Untagged").</summary>
    public const string HeadTag = "EnemyHead", BodyTag = "EnemyBody";
    /// <summary>
    /// Zone copies these into each DamageManager before ZoneCreated runs, so a callback can still
    /// replace them for a single zone.
    /// </summary>
    public const float HeadMultiplier = 1f, BodyMultiplier = 1f, LegMultiplier = 0.5f;
    public const int HeadZoneId = 1, BodyZoneId = 2, LegZoneId = 3;

    public static IReadOnlyList<AnimalSpecies> Species => AnimalCatalog.All;

    static readonly StaticSlot<Action<DamageManager>?> zoneCreated = new();
    static readonly StaticSlot<Action<GameObject, AnimalSpecies>?> templateCreated = new();
    static readonly StaticSlot<Material?> hide = new();

    /// <summary>Called for every hit zone made (the hit rules may adjust multipliers or ids).</summary>
    public static Action<DamageManager>? ZoneCreated { get => zoneCreated.Value; set => zoneCreated.Value = value; }
    /// <summary>Called with every new template, so behaviours (the animal's AI) can be added to it before copies are made.</summary>
    public static Action<GameObject, AnimalSpecies>? TemplateCreated { get => templateCreated.Value; set => templateCreated.Value = value; }

    /// <summary>
    /// One white material for the body parts of all animals, made on first use; a change to it
    /// shows on every animal already built.
    /// </summary>
    static Material Hide => hide.Value ??= new Material(Color.white, ShaderKind.Skin, "Animal hide");

    /// <summary>
    /// A never-active template of the animal of card <paramref name="animalId"/>, for the level set-up's animal
    /// list; <paramref name="setUp"/> runs on it after <see cref="TemplateCreated"/>.
    /// </summary>
    public static GameObject CreateTemplate(int animalId, Action<GameObject>? setUp = null)
    {
        // The parts must exist before the callbacks run, so that a behaviour added there can find
        // the model, zones and rig. ZoneCreated has already run for each zone by then.
        var species = AnimalCatalog.Get(animalId);
        var root = GameObject.CreateTemplate(species.Name);
        Assemble(root, species);
        TemplateCreated?.Invoke(root, species);
        setUp?.Invoke(root);
        return root;
    }

    /// <summary>A live animal (tests, previews): built inactive, then shown, so every part wakes with its fields set.</summary>
    public static GameObject Create(int animalId, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var species = AnimalCatalog.Get(animalId);
        var root = new GameObject(species.Name, parent);
        // Must come before Assemble, which adds components and fills their fields afterwards.
        // TemplateCreated is not raised on this path, so behaviours added through it are absent
        // here, while ZoneCreated still runs.
        root.SetActive(false);
        root.transform.position = position;
        root.transform.rotation = rotation;
        Assemble(root, species);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Expects a root that is not active yet. The order inside matters: the model comes first
    /// because Part and Zone add to its lists, and the rig comes last because it is handed the
    /// finished model.
    /// </summary>
    static void Assemble(GameObject root, AnimalSpecies s)
    {
        var model = root.AddComponent<AnimalModel>();
        model.animalId = s.AnimalId;
        // Needed before the first Part call, which puts this name into the mesh names.
        model.speciesName = s.Name;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimalControllers.For(s.Body);
        var agent = root.AddComponent<NavMeshAgent>();
        // The floor of 0.2 keeps very narrow animals from getting a sliver of an agent.
        agent.radius = MathF.Max(s.ChestWidth, 0.2f);
        agent.height = s.Height;
        agent.speed = 1.5f;
        agent.angularSpeed = 240f;
        agent.acceleration = 6f;
        // Left off, so the agent does not move the animal until other code enables it.
        agent.enabled = false;

        float L = s.TorsoLength;
        // The body pivot sits one chest height above the top of the legs. With legs of 0.9 and a
        // chest height of 0.3 it is at 1.2, and the chest's underside at about 0.9.
        float bodyY = s.LegLength + s.ChestHeight;
        // Placed at the root's origin, level with the feet, so that scaling it in SetSex shrinks
        // the animal towards the ground and the feet stay planted.
        var pose = Node("Pose", root.transform, Vector3.Zero);
        var body = Node("Body", pose, new Vector3(0, bodyY, 0));
        model.pose = pose;
        model.body = body;
        model.bodyHeight = bodyY;
        // Uses the wider of chest and hips, cut by a tenth, so a body on its side sinks slightly
        // into the ground and does not hover.
        model.lyingHeight = MathF.Max(s.ChestWidth, s.HipWidth) * 0.9f;
        model.torsoLength = L;

        // Torso: one smooth body from the rump to the chest, a hump over the shoulders, coat marks in the colours.
        var noise = new Noise2(s.AnimalId * 37 + 5);
        // The height reduces to 0.6 times hip height minus chest height. With hips of 0.25 and a
        // chest of 0.3 the hip centre is at -0.03, so the back drops to 0.22 at the hips while the
        // underside stays close to the chest's.
        var hipC = new Vector3(0, s.HipHeight - s.ChestHeight + (s.ChestHeight - s.HipHeight) * 0.4f, -L * 0.2f);
        // Levels calls this once per detail level, so it must give the same shape each time apart
        // from the facet count.
        MeshShapes Torso(float detail)
        {
        var k = new MeshShapes { Detail = detail };
        // Colours are set per vertex, so spotted coats get 24 segments and a finer subdivision;
        // with the plain 14 the rosettes would blur away.
        k.Loft(TorsoRings(s, hipC), s.Spots ? 24 : 14, Vector3.UnitY, (d, t, p) => CoatColor(s, noise, Region.Torso, d, t, p), subdivide: s.Spots ? 3 : 2);
        if (s.Mane)
        {
            // A shaggy cape over the shoulders, a shade apart from the coat.
            var maneC = new Vector3(0, s.ChestHeight * 0.12f + s.Hump * 0.3f, L * 0.27f);
            var maneR = new Vector3(s.ChestWidth * 1.1f, s.ChestHeight * 0.98f + s.Hump * 0.55f, L * 0.2f);
            // CoatColor makes the same choice for Region.Mane on the front legs; change both
            // together or the cape and the legs stop matching.
            var maneColor = s.AnimalId == 6 ? s.Belly : s.Accent;
            // Towards the rear of the cape, from u.Z -0.3 to -0.9, the colour blends up to halfway
            // into the coat, which softens the edge on the back.
            k.Ellipsoid(maneC, maneR, Quaternion.Identity, 14, 9, u => Color.Lerp(maneColor * (0.9f + 0.2f * noise.Value(u.X * 5, u.Y * 5 + u.Z * 4)), s.Coat, Shape.SmoothStep(-0.3f, -0.9f, u.Z) * 0.5f));
        }
        return k;
        }
        Part("Torso", body, Torso, model);

        // Neck and head, one rigid part: grazing and alert move the neck, the head follows. A doe wears the
        // same neck and head without the antlers.
        var neckBase = new Vector3(0, s.ChestHeight * 0.35f, L * 0.4f);
        var neck = Node("Neck", body, neckBase);
        model.neck = neck;
        // The node itself stays unrotated, because the neck's slope is built into the mesh through
        // nd. This value only records the slope as a pitch, negative for a raised neck.
        model.neckRestPitch = -s.NeckAngle;
        // An angle of 0 points the neck straight ahead along +Z and 90 points it straight up.
        var nd = new Vector3(0, MathF.Sin(s.NeckAngle * MathX.Deg2Rad), MathF.Cos(s.NeckAngle * MathX.Deg2Rad));
        var neckEnd = nd * s.NeckLength;
        float hp = s.HeadPitch * MathX.Deg2Rad;
        // A positive head pitch turns the nose down: 30 degrees gives about (0, -0.5, 0.87).
        var hd = new Vector3(0, -MathF.Sin(hp), MathF.Cos(hp));
        // A little beyond and above the neck's end, so the skull covers the last neck ring. The
        // neck mesh, the head node and the antlers depend on this point.
        var headCenter = neckEnd + hd * s.HeadLength * 0.18f + new Vector3(0, s.HeadRadius * 0.2f, 0);
        MeshShapes NeckHead(bool gear, float detail)
        {
            var nk = new MeshShapes { Detail = detail };
            float nr = s.NeckRadius;
            // Points to the nape: straight up for a level neck, backwards for an upright one. The
            // first ring below is shifted against it, towards the throat.
            var neckUp = Vector3.Normalize(Vector3.Cross(nd, Vector3.UnitX));
            // Deeper than wide, thick where it leaves the chest, and reaching into the skull so no seam shows.
            nk.Loft(
            [
                new(-nd * nr * 1.1f - neckUp * nr * 0.2f, nr * 1.15f, nr * 1.2f, nr * 1.45f),
                new(nd * s.NeckLength * 0.3f, nr * 0.95f, nr * 1.05f, nr * 1.2f),
                new(nd * s.NeckLength * 0.7f, nr * 0.8f, nr * 0.9f, nr * 1.0f),
                new(neckEnd + hd * s.HeadRadius * 0.1f, nr * 0.72f, nr * 0.8f, nr * 0.85f),
            ], 12, Vector3.UnitY, (d, t, p) => CoatColor(s, noise, Region.Neck, d, t, p), endBulge: 0.3f, subdivide: s.Spots ? 2 : 1);
            // Added to the same MeshShapes as the neck, so the two form one mesh and one renderer
            // and cannot move apart.
            BuildHead(nk, s, noise, headCenter, hd, gear);
            return nk;
        }
        // Built with its gear, so every animal starts with the male's head until SetSex swaps the
        // mesh and levels.
        var buckHead = Part("NeckHead", neck, d => NeckHead(true, d), model);
        model.headFilter = buckHead.GetComponent<MeshFilter>();
        model.maleHead = model.headFilter!.sharedMesh;
        model.maleHeadLevels = buckHead.GetComponent<MeshRenderer>()!.lodGroup;
        if (s.Antlered)
        {
            // Made with Levels and not Part, because it needs no object or renderer of its own:
            // SetSex puts it on the existing head filter and renderer.
            model.femaleHeadLevels = Levels($"{s.Name} NeckHead female", d => NeckHead(false, d));
            model.femaleHead = model.femaleHeadLevels.levels[0].mesh;
        }
        else
        {
            // Both sexes share the same mesh and levels, so SetSex needs no special case. Horns
            // and tusks stay on females, since BuildHead drops gear only for antlered species.
            model.femaleHead = model.maleHead;
            model.femaleHeadLevels = model.maleHeadLevels;
        }
        // An empty pivot for the head's hit zone, placed ahead of the skull centre towards the
        // muzzle. As a child of the neck it follows grazing and alert movements.
        var headNode = Node("Head", neck, headCenter + hd * s.HeadLength * 0.2f);
        model.head = headNode;

        // Tail.
        var tail = Node("Tail", body, new Vector3(0, hipC.Y + s.HipHeight * 0.55f, -L * 0.5f));
        model.tail = tail;
        // BuildTail draws from this pivot backwards, so turning the pivot swings the tail from its
        // root.
        Part("TailMesh", tail, d =>
        {
            var tk = new MeshShapes { Detail = d };
            BuildTail(tk, s);
            return tk;
        }, model);

        // Legs: upper and lower segments, front knees bend forward, hind hocks back; thighs and shoulders are
        // rounded into the body, shins taper to the hoof or paw.
        float hipDrop = s.ChestHeight * 0.45f;
        // The distance from hip pivot to ground. With legs of 0.9 and a chest of 0.3 the pivot
        // drops 0.135 below 1.2, leaving 1.065, so two halves of 0.5325 hung straight end exactly
        // at the ground.
        float total = s.LegLength + s.ChestHeight - hipDrop;
        float a = total * 0.5f, b = total * 0.5f;
        model.upperLength = a;
        model.lowerLength = b;
        // The order is fixed by AnimalModel.legs and must agree with the index arithmetic below:
        // the first two are front legs, and even indices are left.
        string[] names = ["LegFL", "LegFR", "LegHL", "LegHR"];
        model.legs = new Transform[4];
        model.lowerLegs = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            // Left is -X. Index 2, for example, is not a front leg and is even, so it becomes the
            // hind left.
            float side = i % 2 == 0 ? -1 : 1;
            // Set at 0.62 of the half width, inside the torso's surface, so the rounded top of the
            // leg sinks into the body.
            float w = (front ? s.ChestWidth : s.HipWidth) * 0.62f;
            var hip = Node(names[i], body, new Vector3(side * w, -hipDrop, front ? L * s.LegSpread : -L * s.LegSpread));
            float R = s.UpperLegRadius, lr = s.LowerLegRadius;
            bool shaggy = s.Mane && front;
            // Ring sizes: side, front, back. Hind thighs carry the ham behind; shoulders are flatter.
            MeshShapes.LoftRing[] upper = front
                ? [new(new Vector3(0, a * 0.3f, 0), R * 1.15f, R * 1.6f, R * 1.4f), new(new Vector3(0, -a * 0.2f, 0), R * 1.3f, R * 1.55f, R * 1.35f),
                   new(new Vector3(0, -a * 0.65f, 0), R * 1.0f, R * 1.05f, R * 1.0f), new(new Vector3(0, -a * 1.02f, 0), lr * 1.35f, lr * 1.4f, lr * 1.3f)]
                : [new(new Vector3(0, a * 0.3f, 0.01f), R * 1.3f, R * 1.7f, R * 2.0f), new(new Vector3(0, -a * 0.18f, 0), R * 1.55f, R * 1.75f, R * 2.3f),
                   new(new Vector3(0, -a * 0.62f, -R * 0.3f), R * 1.05f, R * 1.1f, R * 1.4f), new(new Vector3(0, -a * 1.02f, 0), lr * 1.35f, lr * 1.3f, lr * 1.6f)];
            // Only the first three rings grow; the last keeps its size so that a shaggy leg still
            // meets the lower leg at the knee. This must happen before Part, whose build function
            // reads the changed array.
            if (shaggy) for (int r = 0; r < 3; r++) upper[r] = upper[r] with { Side = upper[r].Side * 1.35f, Up = upper[r].Up * 1.3f, Down = upper[r].Down * 1.3f };
            Part("Upper", hip, detail =>
            {
                var uk = new MeshShapes { Detail = detail };
                uk.Loft(upper, 8, Vector3.UnitZ, (d, t, p) => CoatColor(s, noise, shaggy ? Region.Mane : Region.UpperLeg, d, t, p), endBulge: 0.4f);
                return uk;
            }, model);
            // Hung at the end of the upper segment, so bending the hip carries the knee and
            // everything below it.
            var knee = Node("Lower", hip, new Vector3(0, -a, 0));
            // A unit for the foot's proportions, measured from the leg's thickness. The rings and
            // foot shapes below count upwards from -b, the ground at rest.
            float foot = s.Paws ? lr * 1.2f : lr * 1.4f;
            Part("LowerMesh", knee, detail =>
            {
            var lk = new MeshShapes { Detail = detail };
            lk.Loft(
            [
                new(new Vector3(0, lr * 0.4f, 0), lr * 1.25f, lr * 1.35f, lr * 1.45f),
                new(new Vector3(0, -b * 0.35f, 0), lr * 0.95f, lr * 1.0f, lr * 1.05f),
                new(new Vector3(0, -b + foot * 2.2f, 0), lr * 0.85f, lr * 0.95f, lr * 0.95f),
                new(new Vector3(0, -b + foot * 1.4f, foot * 0.15f), lr * 1.05f, lr * 1.15f, lr * 1.05f),
            ], 7, Vector3.UnitZ, (d, t, p) => CoatColor(s, noise, Region.LowerLeg, d, t, p), endBulge: 0.3f);
            // Stockings use the plain dark colour, so the paw matches the leg above it; other
            // coats mix in some of the coat.
            if (s.Paws) lk.Ellipsoid(new Vector3(0, -b + foot * 0.7f, foot * 0.5f), new Vector3(foot * 1.2f, foot * 0.75f, foot * 1.6f), Quaternion.Identity, 8, 5, _ => Color.Lerp(s.Dark, s.Coat, s.Marks.HasFlag(CoatMarks.Stockings) ? 0f : 0.3f) * 0.85f);
            else lk.Tube(new Vector3(0, -b + foot * 1.6f, 0), new Vector3(0, -b, foot * 0.35f), lr * 1.05f, lr * 1.35f, 8, s.Hoof, s.Hoof * 0.8f, capB: true);
            return lk;
            }, model);
            model.legs[i] = hip;
            model.lowerLegs[i] = knee;
            // Zones hang from the leg pivots, not the body, so they follow the bending legs.
            // Direction 1 runs the capsule along Y, the way the segment hangs.
            Zone($"Zone {names[i]}", hip, BodyPart.Leg, new Vector3(0, -a / 2, 0), capsule: (s.UpperLegRadius * 1.5f, a, 1), model);
            Zone($"Zone {names[i]} Lower", knee, BodyPart.Leg, new Vector3(0, -b / 2, 0), capsule: (s.LowerLegRadius * 1.8f, b, 1), model);
        }

        // Hit zones: the torso, the neck (counts as body) and the head.
        Zone("Zone Body", body, BodyPart.Body, new Vector3(0, (hipC.Y) * 0.5f, -L * 0.02f), capsule: (MathF.Max(s.ChestWidth, s.ChestHeight) * 0.95f, L * 1.08f, 2), model);
        // Direction -1 makes Zone turn the capsule along nd, since the neck slopes and fits no
        // local axis. It counts as body for damage.
        Zone("Zone Neck", neck, BodyPart.Body, neckEnd * 0.5f, capsule: (s.NeckRadius * 1.1f, s.NeckLength + s.NeckRadius, -1), model, nd);
        // A length of 0 selects the sphere collider.
        Zone("Zone Head", headNode, BodyPart.Head, Vector3.Zero, capsule: (s.HeadRadius * 1.35f, 0, 0), model);

        // Read once, while building: changing the shadow setting later neither adds nor removes
        // this oval on animals that already exist.
        if (QualitySettings.shadows != ShadowQuality.Disable) ContactShadow(root, s);

        // Dust at the hind feet, shown by the animal's behaviour when it bolts.
        var dust = new GameObject("DustParticles", root.transform);
        // Hung from the root, so neither the death roll nor the female scale of the pose pivot
        // touches it.
        dust.transform.localPosition = new Vector3(0, 0.15f, -L * 0.35f);
        dust.transform.localRotation = MathX.FromEuler(-70f, 180f, 0);
        var ps = dust.AddComponent<ParticleSystem>();
        // Together with the inactive object below, this makes activating the object the thing that
        // starts the puff.
        ps.playOnAwake = true;
        ps.loop = false;
        ps.duration = 0.8f;
        ps.burstCount = 14;
        ps.emissionRate = 12f;
        ps.startColor = new Color(0.55f, 0.49f, 0.4f, 0.55f);
        ps.endColor = new Color(0.62f, 0.58f, 0.52f, 0f);
        // Larger animals raise larger puffs: a torso of 1.6 gives a start size of 0.59.
        ps.startSize = 0.35f + s.TorsoLength * 0.15f;
        ps.endSizeMultiplier = 3f;
        ps.startLifetime = 1.4f;
        ps.startSpeed = 1.2f;
        ps.coneAngle = 40f;
        ps.drag = 1.5f;
        ps.gravityModifier = -0.01f;
        // Well above what one puff needs: a burst of 14 plus 12 a second over 0.8 seconds comes to
        // about 24 particles.
        ps.maxParticles = 40;
        // Seeded by species, so the effect does not depend on a random source shared with the rest
        // of the game.
        ps.randomSeed = s.AnimalId;
        dust.SetActive(false);
        model.dustParticles = dust;

        // The target marker the indicator aid shows, floating over the head.
        var marker = new GameObject("Indicator", root.transform);
        // Stacked from standing height, neck length and a margin of 0.8, so it clears a fully
        // raised head. It hangs from the root and stays upright when the body rolls.
        marker.transform.localPosition = new Vector3(0, s.Height + s.NeckLength + 0.8f, L * 0.2f);
        var mk = new MeshShapes();
        // Starts wide at 0.5 and ends in a point at the origin, so the marker points down at the
        // animal.
        mk.Cone(new Vector3(0, 0.5f, 0), Vector3.Zero, 0.25f, 4, Color.Hex("#ffb300"), Color.Hex("#ffcf4a"));
        marker.AddComponent<MeshFilter>().sharedMesh = mk.Build("Indicator");
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Indicator");
        marker.SetActive(false);
        model.indicator = marker;

        // Added last, when the parts it moves are already recorded on the model.
        var rig = root.AddComponent<AnimalRig>();
        rig.model = model;
        rig.animator = animator;
    }

    /// <summary>
    /// The new node has no rotation of its own, so its axes match its parent's and positions
    /// throughout Assemble can be read in body directions.
    /// </summary>
    static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>Full detail up to this distance (after the scope's zoom), the far level beyond.</summary>
    public const float NearDistance = 70f;
    /// <summary>Share of the rings and segments the far level keeps.</summary>
    public const float FarDetail = 0.55f;

    /// <summary>
    /// The part's two levels: full detail near and through a scope, about half the facets beyond
    /// <see cref="NearDistance"/>. The group's cull distance is far out of any view; having one makes the
    /// renderer scale the distance by the scope's zoom, so a scoped animal keeps its full detail.
    /// </summary>
    static LodGroup Levels(string name, Func<float, MeshShapes> build)
        => new LodGroup { cullDistance = 5000f }.Add(build(1f).Build(name), NearDistance).Add(build(FarDetail).Build(name + " far"), 5000f);

    /// <summary>
    /// Runs the build function twice through Levels, then adds the renderer to the model's list.
    /// Any shape passed in must depend only on the detail value and the species.
    /// </summary>
    static GameObject Part(string name, Transform parent, Func<float, MeshShapes> build, AnimalModel model)
    {
        var go = new GameObject(name, parent);
        var levels = Levels($"{model.speciesName} {name}", build);
        // Starts on the full-detail level; Assemble reads this same mesh back as the male head.
        go.AddComponent<MeshFilter>().sharedMesh = levels.levels[0].mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Hide;
        r.lodGroup = levels;
        model.renderers.Add(r);
        return go;
    }

    /// <summary>A hit zone: a capsule (direction 0..2, or -1 along <paramref name="axis"/>) or a sphere when the length is 0.</summary>
    static void Zone(string name, Transform parent, BodyPart part, Vector3 center, (float radius, float length, int direction) capsule, AnimalModel model, Vector3? axis = null)
    {
        // Legs get the body tag too, so a leg hit is told apart by currentPart or taggingId, not
        // by the tag.
        var go = new GameObject(name, parent) { tag = part == BodyPart.Head ? HeadTag : BodyTag };
        go.transform.localPosition = center;
        if (capsule.length <= 0)
        {
            go.AddComponent<SphereCollider>().radius = capsule.radius;
        }
        else
        {
            // Turns the object so that its Y axis lies along the given axis; the direction below
            // is then set to Y to match.
            if (capsule.direction < 0 && axis is { } ax) go.transform.localRotation = MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(ax));
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = capsule.radius;
            // The height includes both round caps, while length is only the straight part: a
            // length of 0.5 with radius 0.1 gives 0.7. The caps make neighbouring zones overlap at
            // the joints.
            c.height = capsule.length + capsule.radius * 2;
            c.direction = capsule.direction < 0 ? 1 : capsule.direction;
        }
        var dm = go.AddComponent<DamageManager>();
        dm.currentPart = part;
        dm.damageMultiplier = part switch { BodyPart.Head => HeadMultiplier, BodyPart.Leg => LegMultiplier, _ => BodyMultiplier };
        dm.taggingId = part switch { BodyPart.Head => HeadZoneId, BodyPart.Leg => LegZoneId, _ => BodyZoneId };
        model.zones.Add(dm);
        // Raised last, with every field set and the zone already listed, so a callback's changes
        // are not overwritten here.
        ZoneCreated?.Invoke(dm);
    }

    enum Region { Torso, Neck, Head, UpperLeg, LowerLeg, Mane }

    /// <summary>The torso's cross-sections from the rump to the chest: hips, a slimmer waist, a deep chest, the hump.</summary>
    static MeshShapes.LoftRing[] TorsoRings(AnimalSpecies s, Vector3 hipC)
    {
        // The hump is added only to the upward radii of the four front rings, in full at 0.26, so
        // a larger one raises the shoulders without lowering the belly.
        float L = s.TorsoLength, hw = s.HipWidth, hh = s.HipHeight, cw = s.ChestWidth, ch = s.ChestHeight, hump = s.Hump;
        float hy = hipC.Y;
        // Only z is a share of the torso length; the height and the three radii are used as given.
        MeshShapes.LoftRing R(float z, float y, float side, float up, float down) => new(new Vector3(0, y, z * L), side, up, down);
        // The rings must stay in order from rear to front, because the t that CoatColor receives
        // runs the same way: the rump patch sits at low t and the cape further on.
        return
        [
            R(-0.47f, hy + hh * 0.1f, hw * 0.55f, hh * 0.6f, hh * 0.55f),
            R(-0.38f, hy + hh * 0.04f, hw * 0.88f, hh * 0.92f, hh * 0.85f),
            R(-0.22f, hy, hw, hh, hh * 0.95f),
            R(-0.05f, MathX.Lerp(hy, 0f, 0.45f), MathX.Lerp(hw, cw, 0.4f) * 0.94f, MathX.Lerp(hh, ch, 0.45f) * 0.95f, MathX.Lerp(hh, ch, 0.45f) * 0.88f),
            R(0.12f, 0f, cw * 0.97f, ch * 0.98f + hump * 0.45f, ch),
            R(0.26f, 0f, cw, ch + hump, ch * 1.02f),
            R(0.38f, ch * 0.02f, cw * 0.92f, ch * 0.92f + hump * 0.7f, ch * 0.95f),
            R(0.47f, ch * 0.05f, cw * 0.66f, ch * 0.7f + hump * 0.3f, ch * 0.72f),
        ];
    }

    /// <summary>
    /// The coat at one vertex: a paler belly, a darker back, and the species' marks (rump patch, throat bib,
    /// face marks, rosettes, stockings, mask, cape). <paramref name="d"/> is the vertex's direction round its part
    /// (x side, y up), <paramref name="t"/> how far along the part it lies.
    /// </summary>
    static Color CoatColor(AnimalSpecies s, Noise2 noise, Region region, Vector2 d, float t, Vector3 p)
    {
        // Each case paints in layers, and a later layer covers an earlier one, so reordering these
        // lines changes the coat.
        var marks = s.Marks;
        var c = s.Coat;
        switch (region)
        {
            case Region.Torso:
                // The belly colour starts below the midline at -0.2 and is full from -0.8 down; at
                // -0.5 it is mixed half and half.
                c = Color.Lerp(c, s.Belly, Shape.SmoothStep(-0.2f, -0.8f, d.Y));
                c = Color.Lerp(c, s.Dark, Shape.SmoothStep(0.45f, 0.95f, d.Y) * (marks.HasFlag(CoatMarks.Saddle) ? 0.65f : 0.3f));
                if (marks.HasFlag(CoatMarks.RumpPatch))
                {
                    // The patch is full up to 0.09 before the reach and gone at it: with 0.15 it
                    // fades between t 0.06 and 0.15, and it also thins out towards the top of the
                    // back.
                    float reach = s.Gear == HeadGear.ElkAntlers ? 0.22f : 0.15f;
                    c = Color.Lerp(c, s.Accent, Shape.SmoothStep(reach, reach - 0.09f, t) * Shape.SmoothStep(0.8f, 0.35f, d.Y));
                }
                if (marks.HasFlag(CoatMarks.Cape)) c = Color.Lerp(c, s.Accent, Shape.SmoothStep(0.42f, 0.68f, t) * Shape.SmoothStep(-0.75f, -0.2f, d.Y));
                // Painted last so the spots lie over the shading; the underside, below -0.55,
                // stays plain.
                if (marks.HasFlag(CoatMarks.Rosettes) && d.Y > -0.55f) c = Rosette(s, noise, c, p, 8.5f);
                break;
            case Region.Neck:
                c = Color.Lerp(c, s.Belly, Shape.SmoothStep(-0.3f, -0.9f, d.Y) * 0.7f);
                // The cape takes precedence: a species with both a mane and the cape mark gets
                // only the accent tint on the next line.
                if (s.Mane && !marks.HasFlag(CoatMarks.Cape)) c = Color.Lerp(c, s.Belly, 0.75f);
                if (marks.HasFlag(CoatMarks.Cape)) c = Color.Lerp(c, s.Accent, 0.6f);
                if (marks.HasFlag(CoatMarks.Saddle)) c = Color.Lerp(c, s.Dark, Shape.SmoothStep(0.4f, 0.95f, d.Y) * 0.6f);
                // Limited to the end of the neck nearest the head and to its underside, so it
                // shows as a bib and not a ring.
                if (marks.HasFlag(CoatMarks.ThroatPatch)) c = Color.Lerp(c, s.Accent, Shape.SmoothStep(0.6f, 0.85f, t) * Shape.SmoothStep(-0.3f, -0.75f, d.Y));
                if (marks.HasFlag(CoatMarks.Rosettes) && d.Y > -0.4f) c = Rosette(s, noise, c, p, 10f);
                break;
            case Region.Head:
                c = Color.Lerp(c, s.Belly, Shape.SmoothStep(-0.3f, -0.85f, d.Y) * 0.5f);
                if (marks.HasFlag(CoatMarks.Mask)) c = Color.Lerp(c, s.Belly, Shape.SmoothStep(0.3f, 0.55f, t) * Shape.SmoothStep(0.35f, -0.3f, d.Y));
                if (marks.HasFlag(CoatMarks.FaceMarks))
                {
                    // A pale band behind the nose and pale rings round the eyes.
                    c = Color.Lerp(c, s.Accent, Shape.Bump(MathF.Abs(t - 0.8f) / 0.08f) * 0.9f);
                    // Three limits multiplied together: a band along the head near 0.36, the sides
                    // only, and the upper half. Together they leave a patch round each eye, and
                    // any one at zero removes it.
                    c = Color.Lerp(c, s.Accent, Shape.Bump(MathF.Abs(t - 0.36f) / 0.1f) * Shape.SmoothStep(0.55f, 0.85f, MathF.Abs(d.X)) * Shape.SmoothStep(-0.1f, 0.3f, d.Y) * 0.85f);
                }
                if (marks.HasFlag(CoatMarks.Rosettes) && d.Y > 0f) c = Rosette(s, noise, c, p, 14f);
                // Comes after all other head marks so that none of them colours the nose, which is
                // solid from t 0.96.
                c = Color.Lerp(c, s.Nose, Shape.SmoothStep(0.86f, 0.96f, t));
                break;
            case Region.UpperLeg:
                c = Color.Lerp(c, s.Dark, Shape.SmoothStep(0.3f, 1f, t) * 0.3f);
                // Reaches full dark at 0.95, just before the knee, so it runs into the plain dark
                // lower leg without a visible step.
                if (marks.HasFlag(CoatMarks.Stockings)) c = Color.Lerp(c, s.Dark, Shape.SmoothStep(0.55f, 0.95f, t));
                // Blended at 0.6, so the spots on the legs are fainter than those on the torso.
                if (marks.HasFlag(CoatMarks.Rosettes)) c = Color.Lerp(c, Rosette(s, noise, c, p, 9f), 0.6f);
                break;
            case Region.LowerLeg:
                // Without stockings the shin starts 45 percent dark and ends about 89 percent
                // dark, since 0.55 times 0.2 of the coat is left at t 1.
                c = marks.HasFlag(CoatMarks.Stockings) ? s.Dark : Color.Lerp(Color.Lerp(c, s.Dark, 0.45f), s.Dark, t * 0.8f);
                break;
            case Region.Mane:
                // Stays in the mane colour down to the middle of the leg, then blends up to 60
                // percent into the coat. The colour choice must match the torso's cape.
                c = Color.Lerp(s.AnimalId == 6 ? s.Belly : s.Accent, s.Coat, Shape.SmoothStep(0.5f, 1f, t) * 0.6f);
                break;
        }
        // A little fur grain so large coats are not one flat colour.
        return c * (0.95f + 0.1f * noise.Value(p.X * 11f + p.Y * 7f, p.Z * 11f - p.Y * 5f));
    }

    /// <summary>
    /// Open dark rings round a shaded middle (a snow leopard's rosettes): one spot per cell of a jittered 3D grid
    /// of <paramref name="scale"/> cells a metre, the ring where the vertex lies near the edge of its spot.
    /// </summary>
    static Color Rosette(AnimalSpecies s, Noise2 noise, Color c, Vector3 p, float scale)
    {
        // Scales the point so that one grid cell is one unit: at 8.5 cells a metre a cell is about
        // 12 cm wide.
        var q = p * scale;
        // Floor, not a plain cast, because half the body has negative X: -0.3 belongs to cell -1,
        // while a cast would give 0 and double the width of the middle cell.
        int cx = (int)MathF.Floor(q.X), cy = (int)MathF.Floor(q.Y), cz = (int)MathF.Floor(q.Z);
        float nearest = float.MaxValue;
        // Neighbouring cells are searched as well, 27 in all, since a shifted spot next door can
        // be nearer than the one in the point's own cell.
        for (int x = cx - 1; x <= cx + 1; x++)
            for (int y = cy - 1; y <= cy + 1; y++)
                for (int z = cz - 1; z <= cz + 1; z++)
                {
                    // The shift comes from a hash of the cell, so the same point finds the same
                    // spots each time and the near and far levels carry the same pattern.
                    var spot = new Vector3(x + noise.Hash(x * 7 + y, z), y + noise.Hash(y * 13 + z, x), z + noise.Hash(z * 5 + x, y));
                    nearest = MathF.Min(nearest, Vector3.Distance(q, spot));
                }
        // At the coat's vertex spacing a ring blurs into its middle: a rosette reads as a dark spot with a
        // lighter heart, which through a scope is the leopard's speckle.
        float inside = Shape.SmoothStep(0.4f, 0.2f, nearest);
        float heart = Shape.SmoothStep(0.12f, 0.02f, nearest);
        // Distances are in cells. Up to 0.02 from a spot the colour is 80 percent Dark, at 0.15 it
        // is 80 percent Accent, at 0.3 it is 40 percent Accent, and from 0.4 on the coat is
        // unchanged.
        return Color.Lerp(c, Color.Lerp(s.Accent, s.Dark, heart), inside * 0.8f);
    }

    /// <summary>
    /// Works in the neck's space, with c the skull centre and dir the way the nose points. It adds
    /// to the caller's shapes, and gear matters only for antlered species.
    /// </summary>
    static void BuildHead(MeshShapes k, AnimalSpecies s, Noise2 noise, Vector3 c, Vector3 dir, bool gear)
    {
        float r = s.HeadRadius;
        // The head's own axes come from this rotation, so eyes, ears and gear tilt with the head
        // pitch and need no angles of their own.
        var rot = MathX.LookRotation(dir, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        float hl = s.HeadLength, m = s.Muzzle;
        // Skull to nose in one smooth piece: the brow, the cheeks, the muzzle narrowing to the nose.
        k.Loft(
        [
            new(c - dir * hl * 0.2f, r * 0.72f, r * 0.78f, r * 0.7f),
            new(c, r * 0.95f, r * 1.0f, r * 0.95f),
            new(c + dir * hl * 0.2f - up * r * 0.05f, r * 0.84f, r * 0.86f, r * 0.92f),
            new(c + dir * hl * 0.42f - up * r * 0.12f, r * (0.45f + 0.45f * m) * 0.85f, r * (0.4f + 0.4f * m), r * (0.5f + 0.38f * m)),
            new(c + dir * hl * 0.62f - up * r * 0.16f, r * m * 0.85f, r * m * 0.68f, r * m * 0.8f),
            new(c + dir * hl * 0.74f - up * r * 0.18f, r * m * 0.75f, r * m * 0.55f, r * m * 0.66f),
        ], 10, up, (d, t, p) => CoatColor(s, noise, Region.Head, d, t, p), endBulge: 0.45f, subdivide: s.Marks.HasFlag(CoatMarks.FaceMarks) ? 2 : 1);
        // Just short of the last head ring; the tusks are placed from it.
        var tip = c + dir * hl * 0.72f - up * r * 0.15f;
        // Eyes give the face a front at scope distance.
        foreach (float sd in new[] { -1f, 1f })
            k.Ellipsoid(c + side * sd * r * 0.82f + up * r * 0.28f + dir * s.HeadLength * 0.12f, new Vector3(r * 0.16f), rot, 5, 3, _ => Color.Hex("#141110"));
        // Ears.
        foreach (float sd in new[] { -1f, 1f })
        {
            // The ear's base lies inside the skull's surface, so no gap shows where it joins. The
            // factor sd mirrors each offset for the left and right ear.
            var baseAt = c + up * r * 0.75f + side * sd * r * 0.55f - dir * s.HeadLength * 0.12f;
            float e = s.EarSize;
            switch (s.Ears)
            {
                case EarKind.Pointed:
                    k.Cone(baseAt, baseAt + up * e * 1.4f + side * sd * e * 0.25f - dir * e * 0.15f, e * 0.45f, 4, s.Coat, s.Dark, cap: false);
                    break;
                case EarKind.Long:
                    {
                        // Points mostly sideways and a little up, and the ellipsoid's longest
                        // radius is laid along it, so long ears stick out from the head.
                        var outward = Vector3.Normalize(side * sd + up * 0.6f);
                        k.Ellipsoid(baseAt + outward * e * 0.5f, new Vector3(e * 0.28f, e * 0.1f, e * 0.55f), MathX.LookRotation(outward, up), 6, 4, _ => Color.Lerp(s.Coat, s.Dark, 0.3f));
                    }
                    break;
                case EarKind.Round:
                    k.Ellipsoid(baseAt + up * e * 0.3f, new Vector3(e * 0.6f, e * 0.6f, e * 0.3f), rot, 6, 4, _ => s.Dark);
                    break;
                default:
                    // Shorter than the pointed ear, 0.9 against 1.4 ear sizes, and leaning further
                    // outwards.
                    k.Cone(baseAt, baseAt + up * e * 0.9f + side * sd * e * 0.5f - dir * e * 0.3f, e * 0.45f, 4, s.Coat, s.Dark, cap: false);
                    break;
            }
        }
        var g = s.GearColor;
        float gs = s.GearSize;
        // The top of the skull, set slightly inside the surface so that antlers grow out of the
        // head.
        var crown = c + up * r * 0.85f - dir * s.HeadLength * 0.05f;
        // A doe's head is the buck's without the antlers.
        switch (gear || !s.Antlered ? s.Gear : HeadGear.None)
        {
            case HeadGear.Antlers:
            case HeadGear.ElkAntlers:
                {
                    bool elk = s.Gear == HeadGear.ElkAntlers;
                    // For an elk this comes to 0.6 times the gear size, for others 0.45, so gear
                    // sizes of the two kinds are not directly comparable.
                    float len = (elk ? 0.9f : 0.45f) * gs / (elk ? 1.5f : 1f);
                    int tines = elk ? 5 : 3;
                    foreach (float sd in new[] { -1f, 1f })
                    {
                        var p0 = crown + side * sd * r * 0.4f;
                        var p1 = p0 + (side * sd * 0.55f + up * 0.8f - dir * 0.45f) * len * 0.55f;
                        // The second stretch of the beam sets the silhouette: an elk's sweeps
                        // further back, the others' curve forward over the face.
                        var p2 = p1 + (side * sd * 0.25f + up * 0.5f + dir * (elk ? -0.2f : 0.55f)) * len * 0.6f;
                        var p3 = p2 + (up * 0.45f + dir * (elk ? 0.15f : 0.7f) - side * sd * 0.15f) * len * 0.45f;
                        // Thickness follows length, and each piece starts with the radius the one
                        // before it ended on, so the beam tapers without steps.
                        float tr = len * 0.045f;
                        k.Tube(p0, p1, tr * 1.3f, tr, 6, g * 0.85f, g);
                        k.Tube(p1, p2, tr, tr * 0.8f, 6, g, g);
                        k.Cone(p2, p3, tr * 0.8f, 6, g, g * 1.1f, cap: false);
                        for (int ti = 0; ti < tines; ti++)
                        {
                            // Spaces the tines evenly along the second stretch, clear of its ends:
                            // three tines fall at 1/6, 1/2 and 5/6.
                            float f = (ti + 0.5f) / tines;
                            // An elk's first tine is the exception: it grows low on the first
                            // stretch and points forward over the brow, leaving the other four at
                            // 0.3, 0.5, 0.7 and 0.9.
                            var at = ti == 0 && elk ? p0 + (p1 - p0) * 0.3f : Vector3.Lerp(p1, p2, f);
                            var dirT = ti == 0 && elk ? dir * 0.9f + up * 0.3f : up * 0.9f + dir * 0.35f;
                            k.Cone(at, at + Vector3.Normalize(dirT) * len * (elk ? 0.38f : 0.3f), tr * 0.7f, 5, g, g * 1.1f, cap: false);
                        }
                    }
                    break;
                }
            case HeadGear.Palmate:
                {
                    float len = 0.55f * gs;
                    foreach (float sd in new[] { -1f, 1f })
                    {
                        var p0 = crown + side * sd * r * 0.5f;
                        var p1 = p0 + (side * sd + up * 0.15f) * len * 0.35f;
                        k.Tube(p0, p1, len * 0.05f, len * 0.04f, 4, g * 0.85f, g);
                        var palm = p1 + (side * sd * 0.6f + up * 0.45f - dir * 0.1f) * len * 0.5f;
                        // Turns the ellipsoid's thin axis outwards and up, so the palm lies as a
                        // flat plate with its broad sides along the head.
                        var palmRot = MathX.LookRotation(Vector3.Normalize(side * sd * 0.75f + up * 0.6f), dir);
                        k.Ellipsoid(palm, new Vector3(len * 0.42f, len * 0.34f, len * 0.045f), palmRot, 8, 5, _ => g);
                        for (int ti = 0; ti < 5; ti++)
                        {
                            // Runs from -0.9 to 0.9 in five steps and, with the forward term
                            // below, fans the points from behind the palm to in front of it.
                            float ang = -0.9f + ti * 0.45f;
                            var outDir = Vector3.Normalize(side * sd * (0.55f + 0.35f * MathF.Cos(ang)) + up * (0.55f + 0.5f * MathF.Sin(ang + 0.9f)) + dir * (ti - 2) * 0.28f);
                            // The distance equals the palm's largest radius, so the points start
                            // about at its rim.
                            var at = palm + outDir * len * 0.42f;
                            k.Cone(at, at + outDir * len * 0.22f, len * 0.035f, 3, g, g * 1.1f, cap: false);
                        }
                    }
                    break;
                }
            case HeadGear.GoatHorns:
                foreach (float sd in new[] { -1f, 1f })
                {
                    var p0 = crown + side * sd * r * 0.35f + dir * r * 0.3f;
                    // The horn's length is fixed, 0.14 here plus a curved tip, and does not use
                    // the gear size; only its thickness follows the head radius.
                    var p1 = p0 + (up * 0.85f - dir * 0.4f + side * sd * 0.1f) * 0.14f;
                    k.Tube(p0, p1, r * 0.2f, r * 0.16f, 5, g, g);
                    k.Cone(p1, p1 + (up * 0.3f - dir * 0.9f) * 0.1f, r * 0.16f, 5, g, g, cap: false);
                }
                break;
            case HeadGear.BisonHorns:
                foreach (float sd in new[] { -1f, 1f })
                {
                    // Starts at the side of the skull, not the crown, and is sized by the head
                    // radius alone; the horn runs outwards first and then turns up.
                    var p0 = c + side * sd * r * 0.9f + up * r * 0.5f;
                    var p1 = p0 + (side * sd * 0.8f + up * 0.2f) * r * 0.7f;
                    k.Tube(p0, p1, r * 0.17f, r * 0.13f, 5, g, g);
                    k.Cone(p1, p1 + (up * 0.9f - side * sd * 0.2f) * r * 0.55f, r * 0.13f, 5, g, g, cap: false);
                }
                break;
            case HeadGear.Tusks:
                foreach (float sd in new[] { -1f, 1f })
                {
                    // Offset by the muzzle's width, so the tusks stay at the sides of a narrow or
                    // a broad snout.
                    var at = tip - dir * s.HeadLength * 0.12f + side * sd * r * s.Muzzle * 0.85f - up * r * 0.2f;
                    k.Cone(at, at + (up * 0.8f + side * sd * 0.35f - dir * 0.25f) * r * 0.7f, r * 0.09f, 4, g, g, cap: false);
                }
                break;
        }
        if (s.Beard)
        {
            var chin = c + dir * s.HeadLength * 0.35f - up * r * 0.85f;
            var beardColor = s.AnimalId == 5 ? s.Accent : s.Accent * 0.9f;
            // Species 5 gets a shorter, thinner beard, 1.5 head radii long against 2.2.
            k.Cone(chin, chin - up * r * (s.AnimalId == 5 ? 1.5f : 2.2f) - dir * r * 0.3f, r * (s.AnimalId == 5 ? 0.35f : 0.55f), 5, beardColor, beardColor * 0.9f, cap: false);
        }
        if (s.Bell)
        {
            var throat = c - dir * s.HeadLength * 0.2f - up * r * 0.9f;
            k.Cone(throat, throat - up * r * 1.8f - dir * r * 0.2f, r * 0.4f, 5, s.Coat, s.Accent, cap: false);
        }
    }

    /// <summary>A soft dark oval on the ground under the body: the animal stands on the meadow instead of floating over it.</summary>
    static void ContactShadow(GameObject root, AnimalSpecies s)
    {
        const int Ring = 12;
        // One centre vertex at index 0, then an inner ring at 1 to 12 and an outer ring at 13 to
        // 24, 25 in all. The triangle indices below rely on this layout.
        var verts = new Vector3[Ring * 2 + 1];
        var colors = new Color[verts.Length];
        var tris = new List<int>();
        // Wider than the body, because the outer ring is fully transparent and the visible part
        // ends well inside it.
        float rx = MathF.Max(s.ChestWidth, s.HipWidth) * 1.7f, rz = s.TorsoLength * 0.85f;
        verts[0] = Vector3.Zero;
        colors[0] = new Color(0, 0, 0, 0.5f);
        for (int i = 0; i < Ring; i++)
        {
            float a = MathF.Tau * i / Ring;
            verts[1 + i] = new Vector3(MathF.Sin(a) * rx * 0.55f, 0, MathF.Cos(a) * rz * 0.55f);
            // Opacity falls from 0.5 at the centre to 0.36 at 55 percent of the radius and 0 at
            // the rim, which gives the soft edge without a texture.
            colors[1 + i] = new Color(0, 0, 0, 0.36f);
            verts[1 + Ring + i] = new Vector3(MathF.Sin(a) * rx, 0, MathF.Cos(a) * rz);
            colors[1 + Ring + i] = new Color(0, 0, 0, 0f);
        }
        for (int i = 0; i < Ring; i++)
        {
            // Wraps the last segment round to the first: 11 is followed by 0, which closes the
            // oval.
            int j = (i + 1) % Ring;
            // One triangle from the centre and two for the band between the rings, all wound the
            // same way: 36 triangles for 12 segments.
            tris.AddRange([0, 1 + j, 1 + i]);
            tris.AddRange([1 + i, 1 + j, 1 + Ring + j]);
            tris.AddRange([1 + i, 1 + Ring + j, 1 + Ring + i]);
        }
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh($"{s.Name} contact shadow") { vertices = verts, normals = normals, uv = new Vector2[verts.Length], colors = colors, triangles = [.. tris] };
        mesh.RecalculateBounds();
        var go = new GameObject("ContactShadow", root.transform);
        // Raised 5 cm over the root so that level ground does not hide it or flicker through.
        // Under the root, it stays flat when the body rolls.
        go.transform.localPosition = new Vector3(0, 0.05f, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = ShadowMaterial;
        // The oval is itself a shadow and must not cast another.
        r.castShadows = false;
    }

    static readonly StaticSlot<Material?> shadowMaterial = new();
    /// <summary>
    /// Transparency is required for the fading vertex colours; without it the oval would be a hard
    /// dark disc.
    /// </summary>
    static Material ShadowMaterial => shadowMaterial.Value ??= new Material(Color.white, ShaderKind.Unlit, "Contact shadow") { transparent = true, doubleSided = true };

    /// <summary>
    /// Every shape starts at or near the origin, the tail pivot, and runs towards -Z, so the rig
    /// can swing it from the root.
    /// </summary>
    static void BuildTail(MeshShapes k, AnimalSpecies s)
    {
        float t = s.TailLength;
        var back = new Vector3(0, -0.35f, -1f);
        back = Vector3.Normalize(back);
        switch (s.Tail)
        {
            case TailKind.Flag:
                k.Ellipsoid(back * t * 0.5f, new Vector3(t * 0.28f, t * 0.16f, t * 0.55f), MathX.LookRotation(back, Vector3.UnitY), 7, 5,
                    u => u.Y < -0.1f ? s.Accent : s.Coat);
                break;
            case TailKind.Bushy:
                {
                    var d = Vector3.Normalize(new Vector3(0, -0.7f, -1f));
                    var rot = MathX.LookRotation(d, Vector3.UnitY);
                    // The centre lies at 0.55 and the long radius is 0.58 of the tail length, so
                    // the near end reaches just past the pivot into the rump.
                    k.Ellipsoid(d * t * 0.55f, new Vector3(t * 0.2f, t * 0.2f, t * 0.58f), rot, 8, 6,
                        u => u.Z > 0.7f ? s.Accent : Color.Lerp(s.Coat, s.Dark, Shape.SmoothStep(0.1f, 0.9f, u.Y) * 0.35f));
                    break;
                }
            case TailKind.Long:
                {
                    var p0 = Vector3.Zero;
                    var p1 = new Vector3(0, -0.35f, -0.45f) * t;
                    var p2 = new Vector3(0, -0.3f, -0.85f) * t;
                    // The points sink to -0.35 and then climb to 0.05, which gives the tail its
                    // hanging curve with an upturned tip.
                    var p3 = new Vector3(0, 0.05f, -1.05f) * t;
                    // One thick, curving tail, spotted like the coat, dark only at the tip.
                    var noise = new Noise2(s.AnimalId * 37 + 5);
                    float r = t * 0.07f;
                    k.Loft(
                    [
                        new(p0 + new Vector3(0, 0, r), r * 0.9f, r * 0.9f, r * 0.9f), new(p1, r * 0.95f, r * 0.95f, r * 0.95f),
                        new(p2, r, r, r), new(p3, r * 0.9f, r * 0.9f, r * 0.9f),
                    ], 8, Vector3.UnitY, (d, u, p) =>
                    {
                        // At 6 cells a metre the spots are about 17 cm apart, larger than the
                        // torso's at 8.5.
                        var c = s.Marks.HasFlag(CoatMarks.Rosettes) ? Rosette(s, noise, s.Coat, p, 6f) : s.Coat;
                        return Color.Lerp(c, s.Accent, Shape.SmoothStep(0.8f, 0.92f, u));
                    }, endBulge: 0.6f, subdivide: 3);
                    break;
                }
            case TailKind.Tuft:
                {
                    var end = new Vector3(0, -0.8f, -0.45f) * t;
                    k.Tube(Vector3.Zero, end, t * 0.06f, t * 0.04f, 4, s.Coat, s.Dark);
                    // Centred just below the end of the thin tube and tall enough to cover it, so
                    // the tuft hides where the tube stops.
                    k.Ellipsoid(end + new Vector3(0, -t * 0.12f, -t * 0.03f), new Vector3(t * 0.09f, t * 0.18f, t * 0.09f), 5, 4, s.Dark);
                    break;
                }
            default:
                // Any other kind gets a short stub that overlaps the rump, in the plain coat
                // colour.
                k.Ellipsoid(back * t * 0.4f, new Vector3(t * 0.45f, t * 0.4f, t * 0.6f), 6, 4, s.Coat);
                break;
        }
    }
}
