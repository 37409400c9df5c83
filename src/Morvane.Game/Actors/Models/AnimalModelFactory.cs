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

    static Material Hide => hide.Value ??= new Material(Color.white, ShaderKind.Skin, "Animal hide");

    /// <summary>
    /// A never-active template of the animal of card <paramref name="animalId"/>, for the level set-up's animal
    /// list; <paramref name="setUp"/> runs on it after <see cref="TemplateCreated"/>.
    /// </summary>
    public static GameObject CreateTemplate(int animalId, Action<GameObject>? setUp = null)
    {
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
        root.SetActive(false);
        root.transform.position = position;
        root.transform.rotation = rotation;
        Assemble(root, species);
        root.SetActive(true);
        return root;
    }

    static void Assemble(GameObject root, AnimalSpecies s)
    {
        var model = root.AddComponent<AnimalModel>();
        model.animalId = s.AnimalId;
        model.speciesName = s.Name;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimalControllers.For(s.Body);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = MathF.Max(s.ChestWidth, 0.2f);
        agent.height = s.Height;
        agent.speed = 1.5f;
        agent.angularSpeed = 240f;
        agent.acceleration = 6f;
        agent.enabled = false;

        float L = s.TorsoLength;
        float bodyY = s.LegLength + s.ChestHeight;
        var pose = Node("Pose", root.transform, Vector3.Zero);
        var body = Node("Body", pose, new Vector3(0, bodyY, 0));
        model.pose = pose;
        model.body = body;
        model.bodyHeight = bodyY;
        model.lyingHeight = MathF.Max(s.ChestWidth, s.HipWidth) * 0.9f;
        model.torsoLength = L;

        // Torso: chest and hips, a hump over the shoulders, belly and back shading, a rump patch.
        var k = new MeshShapes();
        var noise = new Noise2(s.AnimalId * 37 + 5);
        Color CoatAt(Vector3 unit, Vector3 world)
        {
            var c = s.Coat;
            c = Color.Lerp(c, s.Belly, Shape.SmoothStep(-0.15f, -0.65f, unit.Y));
            // A darker saddle along the spine: the coat reads as lit from above even in flat light.
            c = Color.Lerp(c, s.Dark, Shape.SmoothStep(0.45f, 0.95f, unit.Y) * 0.3f);
            if (s.Spots)
            {
                float n = noise.Value(world.X * 14f + 3 + world.Y * 5f, world.Z * 14f - world.Y * 9f);
                float spot = Shape.SmoothStep(0.56f, 0.68f, n);
                if (unit.Y > -0.4f) c = Color.Lerp(c, s.Accent, spot * 0.9f);
            }
            return c;
        }
        var chestC = new Vector3(0, 0, L * 0.17f);
        var chestR = new Vector3(s.ChestWidth, s.ChestHeight, L * 0.34f);
        int lon = s.Spots ? 18 : 14, lat = s.Spots ? 12 : 9;
        k.Ellipsoid(chestC, chestR, Quaternion.Identity, lon, lat, u => CoatAt(u, chestC + u * chestR));
        var hipC = new Vector3(0, s.HipHeight - s.ChestHeight + (s.ChestHeight - s.HipHeight) * 0.4f, -L * 0.2f);
        var hipR = new Vector3(s.HipWidth, s.HipHeight, L * 0.32f);
        bool rump = s.Body == AnimalBody.Cervid || s.Gear == HeadGear.ElkAntlers;
        k.Ellipsoid(hipC, hipR, Quaternion.Identity, lon - 2, lat - 1, u =>
        {
            var c = CoatAt(u, hipC + u * hipR);
            if (rump && s.AnimalId == 6) c = Color.Lerp(c, s.Accent, Shape.SmoothStep(-0.55f, -0.85f, u.Z) * Shape.SmoothStep(-0.5f, 0.1f, u.Y));
            return c;
        });
        if (s.Hump > 0)
        {
            var humpC = new Vector3(0, s.ChestHeight * 0.45f + s.Hump * 0.35f, L * 0.22f);
            var humpR = new Vector3(s.ChestWidth * 0.72f, s.ChestHeight * 0.5f + s.Hump * 0.6f, L * 0.24f);
            k.Ellipsoid(humpC, humpR, Quaternion.Identity, 10, 7, u => Color.Lerp(s.Coat, s.Mane ? s.Accent : s.Coat, Shape.SmoothStep(-0.2f, 0.6f, u.Z)));
        }
        if (s.Mane)
        {
            var maneC = new Vector3(0, s.ChestHeight * 0.05f, L * 0.3f);
            var maneR = new Vector3(s.ChestWidth * 1.08f, s.ChestHeight * 1.02f, L * 0.22f);
            var maneColor = s.AnimalId == 6 ? s.Belly : s.Accent;
            k.Ellipsoid(maneC, maneR, Quaternion.Identity, 10, 7, u => maneColor * (0.9f + 0.2f * noise.Value(u.X * 5, u.Y * 5 + u.Z * 4)));
        }
        Part("Torso", body, k, model);

        // Neck and head, one rigid part: grazing and alert move the neck, the head follows.
        var neckBase = new Vector3(0, s.ChestHeight * 0.35f, L * 0.4f);
        var neck = Node("Neck", body, neckBase);
        model.neck = neck;
        model.neckRestPitch = -s.NeckAngle;
        var nd = new Vector3(0, MathF.Sin(s.NeckAngle * MathX.Deg2Rad), MathF.Cos(s.NeckAngle * MathX.Deg2Rad));
        var nk = new MeshShapes();
        var neckEnd = nd * s.NeckLength;
        nk.Tube(-nd * s.NeckRadius * 0.8f, neckEnd, s.NeckRadius * 1.15f, s.NeckRadius * 0.75f, 8, s.Mane && s.AnimalId == 6 ? s.Belly : s.Coat, s.Coat);
        float hp = s.HeadPitch * MathX.Deg2Rad;
        var hd = new Vector3(0, -MathF.Sin(hp), MathF.Cos(hp));
        var headCenter = neckEnd + hd * s.HeadLength * 0.18f + new Vector3(0, s.HeadRadius * 0.2f, 0);
        BuildHead(nk, s, headCenter, hd);
        Part("NeckHead", neck, nk, model);
        var headNode = Node("Head", neck, headCenter + hd * s.HeadLength * 0.2f);
        model.head = headNode;

        // Tail.
        var tail = Node("Tail", body, new Vector3(0, hipC.Y + s.HipHeight * 0.55f, -L * 0.5f));
        model.tail = tail;
        var tk = new MeshShapes();
        BuildTail(tk, s);
        Part("TailMesh", tail, tk, model);

        // Legs: upper and lower segments, front knees bend forward, hind hocks back.
        float hipDrop = s.ChestHeight * 0.45f;
        float total = s.LegLength + s.ChestHeight - hipDrop;
        float a = total * 0.5f, b = total * 0.5f;
        model.upperLength = a;
        model.lowerLength = b;
        string[] names = ["LegFL", "LegFR", "LegHL", "LegHR"];
        model.legs = new Transform[4];
        model.lowerLegs = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            float side = i % 2 == 0 ? -1 : 1;
            float w = (front ? s.ChestWidth : s.HipWidth) * 0.62f;
            var hip = Node(names[i], body, new Vector3(side * w, -hipDrop, front ? L * s.LegSpread : -L * s.LegSpread));
            var uk = new MeshShapes();
            var upperColor = Color.Lerp(s.Coat, s.Dark, 0.25f);
            if (!front) uk.Ellipsoid(new Vector3(0, -a * 0.12f, 0.02f), new Vector3(s.UpperLegRadius * 1.6f, a * 0.42f, s.UpperLegRadius * 2.1f), Quaternion.Identity, 8, 6, u => Color.Lerp(s.Coat, s.Belly, Shape.SmoothStep(0.2f, 0.9f, -u.X * side) * 0.3f));
            else uk.Ellipsoid(new Vector3(0, -a * 0.15f, 0), new Vector3(s.UpperLegRadius * 1.35f, a * 0.38f, s.UpperLegRadius * 1.5f), Quaternion.Identity, 7, 5, _ => s.Coat);
            uk.Tube(new Vector3(0, -a * 0.35f, 0), new Vector3(0, -a, 0), s.UpperLegRadius * 1.1f, s.LowerLegRadius * 1.25f, 6, upperColor, Color.Lerp(upperColor, s.Dark, 0.5f));
            if (s.Mane && front) uk.Ellipsoid(new Vector3(0, -a * 0.45f, 0), new Vector3(s.UpperLegRadius * 1.7f, a * 0.45f, s.UpperLegRadius * 1.7f), Quaternion.Identity, 7, 5, _ => (s.AnimalId == 6 ? s.Belly : s.Accent) * 0.95f);
            Part("Upper", hip, uk, model);
            var knee = Node("Lower", hip, new Vector3(0, -a, 0));
            var lk = new MeshShapes();
            float foot = s.Paws ? s.LowerLegRadius * 1.2f : s.LowerLegRadius * 1.4f;
            lk.Tube(Vector3.Zero, new Vector3(0, -b + foot, 0), s.LowerLegRadius * 1.2f, s.LowerLegRadius, 5, Color.Lerp(s.Coat, s.Dark, 0.6f), s.Dark);
            if (s.Paws) lk.Ellipsoid(new Vector3(0, -b + foot * 0.7f, foot * 0.5f), new Vector3(foot * 1.2f, foot * 0.75f, foot * 1.6f), 6, 4, s.Dark * 0.8f);
            else lk.Tube(new Vector3(0, -b + foot * 1.6f, 0), new Vector3(0, -b, foot * 0.35f), s.LowerLegRadius * 1.05f, s.LowerLegRadius * 1.35f, 5, s.Hoof, s.Hoof, capB: true);
            Part("LowerMesh", knee, lk, model);
            model.legs[i] = hip;
            model.lowerLegs[i] = knee;
            Zone($"Zone {names[i]}", hip, BodyPart.Leg, new Vector3(0, -a / 2, 0), capsule: (s.UpperLegRadius * 1.5f, a, 1), model);
            Zone($"Zone {names[i]} Lower", knee, BodyPart.Leg, new Vector3(0, -b / 2, 0), capsule: (s.LowerLegRadius * 1.8f, b, 1), model);
        }

        // Hit zones: the torso, the neck (counts as body) and the head.
        Zone("Zone Body", body, BodyPart.Body, new Vector3(0, (hipC.Y) * 0.5f, -L * 0.02f), capsule: (MathF.Max(s.ChestWidth, s.ChestHeight) * 0.95f, L * 1.08f, 2), model);
        Zone("Zone Neck", neck, BodyPart.Body, neckEnd * 0.5f, capsule: (s.NeckRadius * 1.1f, s.NeckLength + s.NeckRadius, -1), model, nd);
        Zone("Zone Head", headNode, BodyPart.Head, Vector3.Zero, capsule: (s.HeadRadius * 1.35f, 0, 0), model);

        if (QualitySettings.shadows != ShadowQuality.Disable) ContactShadow(root, s);

        // Dust at the hind feet, shown by the animal's behaviour when it bolts.
        var dust = new GameObject("DustParticles", root.transform);
        dust.transform.localPosition = new Vector3(0, 0.15f, -L * 0.35f);
        dust.transform.localRotation = MathX.FromEuler(-70f, 180f, 0);
        var ps = dust.AddComponent<ParticleSystem>();
        ps.playOnAwake = true;
        ps.loop = false;
        ps.duration = 0.8f;
        ps.burstCount = 14;
        ps.emissionRate = 12f;
        ps.startColor = new Color(0.55f, 0.49f, 0.4f, 0.55f);
        ps.endColor = new Color(0.62f, 0.58f, 0.52f, 0f);
        ps.startSize = 0.35f + s.TorsoLength * 0.15f;
        ps.endSizeMultiplier = 3f;
        ps.startLifetime = 1.4f;
        ps.startSpeed = 1.2f;
        ps.coneAngle = 40f;
        ps.drag = 1.5f;
        ps.gravityModifier = -0.01f;
        ps.maxParticles = 40;
        ps.randomSeed = s.AnimalId;
        dust.SetActive(false);
        model.dustParticles = dust;

        // The target marker the indicator aid shows, floating over the head.
        var marker = new GameObject("Indicator", root.transform);
        marker.transform.localPosition = new Vector3(0, s.Height + s.NeckLength + 0.8f, L * 0.2f);
        var mk = new MeshShapes();
        mk.Cone(new Vector3(0, 0.5f, 0), Vector3.Zero, 0.25f, 4, Color.Hex("#ffb300"), Color.Hex("#ffcf4a"));
        marker.AddComponent<MeshFilter>().sharedMesh = mk.Build("Indicator");
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Indicator");
        marker.SetActive(false);
        model.indicator = marker;

        var rig = root.AddComponent<AnimalRig>();
        rig.model = model;
        rig.animator = animator;
    }

    static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    static void Part(string name, Transform parent, MeshShapes kit, AnimalModel model)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = kit.Build($"{model.speciesName} {name}");
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = Hide;
        model.renderers.Add(r);
    }

    /// <summary>A hit zone: a capsule (direction 0..2, or -1 along <paramref name="axis"/>) or a sphere when the length is 0.</summary>
    static void Zone(string name, Transform parent, BodyPart part, Vector3 center, (float radius, float length, int direction) capsule, AnimalModel model, Vector3? axis = null)
    {
        var go = new GameObject(name, parent) { tag = part == BodyPart.Head ? HeadTag : BodyTag };
        go.transform.localPosition = center;
        if (capsule.length <= 0)
        {
            go.AddComponent<SphereCollider>().radius = capsule.radius;
        }
        else
        {
            if (capsule.direction < 0 && axis is { } ax) go.transform.localRotation = MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(ax));
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = capsule.radius;
            c.height = capsule.length + capsule.radius * 2;
            c.direction = capsule.direction < 0 ? 1 : capsule.direction;
        }
        var dm = go.AddComponent<DamageManager>();
        dm.currentPart = part;
        dm.damageMultiplier = part switch { BodyPart.Head => HeadMultiplier, BodyPart.Leg => LegMultiplier, _ => BodyMultiplier };
        dm.taggingId = part switch { BodyPart.Head => HeadZoneId, BodyPart.Leg => LegZoneId, _ => BodyZoneId };
        model.zones.Add(dm);
        ZoneCreated?.Invoke(dm);
    }

    static void BuildHead(MeshShapes k, AnimalSpecies s, Vector3 c, Vector3 dir)
    {
        float r = s.HeadRadius;
        var rot = MathX.LookRotation(dir, Vector3.UnitY);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var side = Vector3.Transform(Vector3.UnitX, rot);
        k.Ellipsoid(c, new Vector3(r * 0.95f, r, s.HeadLength * 0.3f), rot, 10, 7, u => Color.Lerp(s.Coat, s.Belly, Shape.SmoothStep(-0.3f, -0.8f, u.Y) * 0.6f));
        var tip = c + dir * s.HeadLength * 0.72f - up * r * 0.15f;
        k.Tube(c + dir * s.HeadLength * 0.1f, tip, r * 0.82f, r * s.Muzzle * 0.85f, 8, s.Coat, Color.Lerp(s.Coat, s.Belly, 0.3f), capB: false);
        k.Ellipsoid(tip, new Vector3(r * s.Muzzle * 0.85f, r * s.Muzzle * 0.8f, r * 0.35f), rot, 7, 4, _ => s.Nose);
        // Eyes give the face a front at scope distance.
        foreach (float sd in new[] { -1f, 1f })
            k.Ellipsoid(c + side * sd * r * 0.82f + up * r * 0.28f + dir * s.HeadLength * 0.12f, new Vector3(r * 0.16f), rot, 5, 3, _ => Color.Hex("#141110"));
        // Ears.
        foreach (float sd in new[] { -1f, 1f })
        {
            var baseAt = c + up * r * 0.75f + side * sd * r * 0.55f - dir * s.HeadLength * 0.12f;
            float e = s.EarSize;
            switch (s.Ears)
            {
                case EarKind.Pointed:
                    k.Cone(baseAt, baseAt + up * e * 1.4f + side * sd * e * 0.25f - dir * e * 0.15f, e * 0.45f, 4, s.Coat, s.Dark, cap: false);
                    break;
                case EarKind.Long:
                    {
                        var outward = Vector3.Normalize(side * sd + up * 0.6f);
                        k.Ellipsoid(baseAt + outward * e * 0.5f, new Vector3(e * 0.28f, e * 0.1f, e * 0.55f), MathX.LookRotation(outward, up), 6, 4, _ => Color.Lerp(s.Coat, s.Dark, 0.3f));
                    }
                    break;
                case EarKind.Round:
                    k.Ellipsoid(baseAt + up * e * 0.3f, new Vector3(e * 0.6f, e * 0.6f, e * 0.3f), rot, 6, 4, _ => s.Dark);
                    break;
                default:
                    k.Cone(baseAt, baseAt + up * e * 0.9f + side * sd * e * 0.5f - dir * e * 0.3f, e * 0.45f, 4, s.Coat, s.Dark, cap: false);
                    break;
            }
        }
        var g = s.GearColor;
        float gs = s.GearSize;
        var crown = c + up * r * 0.85f - dir * s.HeadLength * 0.05f;
        switch (s.Gear)
        {
            case HeadGear.Antlers:
            case HeadGear.ElkAntlers:
                {
                    bool elk = s.Gear == HeadGear.ElkAntlers;
                    float len = (elk ? 0.9f : 0.45f) * gs / (elk ? 1.5f : 1f);
                    int tines = elk ? 5 : 3;
                    foreach (float sd in new[] { -1f, 1f })
                    {
                        var p0 = crown + side * sd * r * 0.4f;
                        var p1 = p0 + (side * sd * 0.55f + up * 0.8f - dir * 0.45f) * len * 0.55f;
                        var p2 = p1 + (side * sd * 0.25f + up * 0.5f + dir * (elk ? -0.2f : 0.55f)) * len * 0.6f;
                        var p3 = p2 + (up * 0.45f + dir * (elk ? 0.15f : 0.7f) - side * sd * 0.15f) * len * 0.45f;
                        float tr = len * 0.045f;
                        k.Tube(p0, p1, tr * 1.3f, tr, 4, g * 0.85f, g);
                        k.Tube(p1, p2, tr, tr * 0.8f, 4, g, g);
                        k.Cone(p2, p3, tr * 0.8f, 4, g, g * 1.1f, cap: false);
                        for (int ti = 0; ti < tines; ti++)
                        {
                            float f = (ti + 0.5f) / tines;
                            var at = ti == 0 && elk ? p0 + (p1 - p0) * 0.3f : Vector3.Lerp(p1, p2, f);
                            var dirT = ti == 0 && elk ? dir * 0.9f + up * 0.3f : up * 0.9f + dir * 0.35f;
                            k.Cone(at, at + Vector3.Normalize(dirT) * len * (elk ? 0.38f : 0.3f), tr * 0.7f, 3, g, g * 1.1f, cap: false);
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
                        var palmRot = MathX.LookRotation(Vector3.Normalize(side * sd * 0.75f + up * 0.6f), dir);
                        k.Ellipsoid(palm, new Vector3(len * 0.42f, len * 0.34f, len * 0.045f), palmRot, 8, 5, _ => g);
                        for (int ti = 0; ti < 5; ti++)
                        {
                            float ang = -0.9f + ti * 0.45f;
                            var outDir = Vector3.Normalize(side * sd * (0.55f + 0.35f * MathF.Cos(ang)) + up * (0.55f + 0.5f * MathF.Sin(ang + 0.9f)) + dir * (ti - 2) * 0.28f);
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
                    var p1 = p0 + (up * 0.85f - dir * 0.4f + side * sd * 0.1f) * 0.14f;
                    k.Tube(p0, p1, r * 0.2f, r * 0.16f, 5, g, g);
                    k.Cone(p1, p1 + (up * 0.3f - dir * 0.9f) * 0.1f, r * 0.16f, 5, g, g, cap: false);
                }
                break;
            case HeadGear.BisonHorns:
                foreach (float sd in new[] { -1f, 1f })
                {
                    var p0 = c + side * sd * r * 0.9f + up * r * 0.5f;
                    var p1 = p0 + (side * sd * 0.8f + up * 0.2f) * r * 0.7f;
                    k.Tube(p0, p1, r * 0.17f, r * 0.13f, 5, g, g);
                    k.Cone(p1, p1 + (up * 0.9f - side * sd * 0.2f) * r * 0.55f, r * 0.13f, 5, g, g, cap: false);
                }
                break;
            case HeadGear.Tusks:
                foreach (float sd in new[] { -1f, 1f })
                {
                    var at = tip - dir * s.HeadLength * 0.12f + side * sd * r * s.Muzzle * 0.85f - up * r * 0.2f;
                    k.Cone(at, at + (up * 0.8f + side * sd * 0.35f - dir * 0.25f) * r * 0.7f, r * 0.09f, 4, g, g, cap: false);
                }
                break;
        }
        if (s.Beard)
        {
            var chin = c + dir * s.HeadLength * 0.35f - up * r * 0.85f;
            var beardColor = s.AnimalId == 5 ? s.Accent : s.Accent * 0.9f;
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
        var verts = new Vector3[Ring * 2 + 1];
        var colors = new Color[verts.Length];
        var tris = new List<int>();
        float rx = MathF.Max(s.ChestWidth, s.HipWidth) * 1.7f, rz = s.TorsoLength * 0.85f;
        verts[0] = Vector3.Zero;
        colors[0] = new Color(0, 0, 0, 0.5f);
        for (int i = 0; i < Ring; i++)
        {
            float a = MathF.Tau * i / Ring;
            verts[1 + i] = new Vector3(MathF.Sin(a) * rx * 0.55f, 0, MathF.Cos(a) * rz * 0.55f);
            colors[1 + i] = new Color(0, 0, 0, 0.36f);
            verts[1 + Ring + i] = new Vector3(MathF.Sin(a) * rx, 0, MathF.Cos(a) * rz);
            colors[1 + Ring + i] = new Color(0, 0, 0, 0f);
        }
        for (int i = 0; i < Ring; i++)
        {
            int j = (i + 1) % Ring;
            tris.AddRange([0, 1 + j, 1 + i]);
            tris.AddRange([1 + i, 1 + j, 1 + Ring + j]);
            tris.AddRange([1 + i, 1 + Ring + j, 1 + Ring + i]);
        }
        var normals = new Vector3[verts.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh($"{s.Name} contact shadow") { vertices = verts, normals = normals, uv = new Vector2[verts.Length], colors = colors, triangles = [.. tris] };
        mesh.RecalculateBounds();
        var go = new GameObject("ContactShadow", root.transform);
        go.transform.localPosition = new Vector3(0, 0.05f, 0);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = ShadowMaterial;
        r.castShadows = false;
    }

    static readonly StaticSlot<Material?> shadowMaterial = new();
    static Material ShadowMaterial => shadowMaterial.Value ??= new Material(Color.white, ShaderKind.Unlit, "Contact shadow") { transparent = true, doubleSided = true };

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
                    k.Ellipsoid(d * t * 0.55f, new Vector3(t * 0.2f, t * 0.2f, t * 0.58f), rot, 8, 6,
                        u => u.Z > 0.7f ? s.Accent : Color.Lerp(s.Coat, s.Dark, Shape.SmoothStep(0.1f, 0.9f, u.Y) * 0.35f));
                    break;
                }
            case TailKind.Long:
                {
                    var p0 = Vector3.Zero;
                    var p1 = new Vector3(0, -0.35f, -0.45f) * t;
                    var p2 = new Vector3(0, -0.3f, -0.85f) * t;
                    var p3 = new Vector3(0, 0.05f, -1.05f) * t;
                    k.Tube(p0, p1, t * 0.07f, t * 0.065f, 6, s.Coat, s.Coat);
                    k.Tube(p1, p2, t * 0.065f, t * 0.07f, 6, s.Coat, s.Dark);
                    k.Tube(p2, p3, t * 0.07f, t * 0.06f, 6, s.Accent, s.Accent, capB: true);
                    break;
                }
            case TailKind.Tuft:
                {
                    var end = new Vector3(0, -0.8f, -0.45f) * t;
                    k.Tube(Vector3.Zero, end, t * 0.06f, t * 0.04f, 4, s.Coat, s.Dark);
                    k.Ellipsoid(end + new Vector3(0, -t * 0.12f, -t * 0.03f), new Vector3(t * 0.09f, t * 0.18f, t * 0.09f), 5, 4, s.Dark);
                    break;
                }
            default:
                k.Ellipsoid(back * t * 0.4f, new Vector3(t * 0.45f, t * 0.4f, t * 0.6f), 6, 4, s.Coat);
                break;
        }
    }
}
