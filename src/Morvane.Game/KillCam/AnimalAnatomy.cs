/*
 * Turns an animal model and its species' measurements into a list of bone and organ meshes, each
 * written in the local space of the rig part it hangs on. Build lays out the trunk itself, because
 * spine, ribs, girdle and organs share anchors such as the withers, the sacrum and the rear of the
 * rib cage. It then hands neck, head, legs and tail to helpers that append to the same list. Only
 * the body is required; a missing neck, head or tail just leaves its pieces out. Vertices are
 * white and the colour travels in the piece's Tint.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The skeleton and organs the x-ray close-up shows inside a four-legged animal, laid out from its species'
/// proportions and hung on the rig's own parts (body, neck, head, legs, tail), so they follow the pose. The body
/// plan decides the details: a ruminant's rumen and tall withers, a boar's long skull and tusks, a carnivore's
/// canines and paws, a bear's heavy bones, a cat's long tail.
/// </summary>
public static class AnimalAnatomy
{
    /// <summary>One bone group or organ: its mesh, the rig part it hangs on, and what it is.</summary>
    public sealed record Piece(string Name, Transform Parent, MeshShapes Mesh, bool Organ, Color Tint);

    /// <summary>
    /// The fourth number is alpha. The lungs' 0.6 is lower than the 0.95 of the heart, which their
    /// ellipsoids partly enclose.
    /// </summary>
    public static readonly Color Bone = new(0.86f, 0.95f, 1f, 0.95f);
    public static readonly Color Heart = new(1f, 0.22f, 0.28f, 0.95f);
    public static readonly Color Lung = new(1f, 0.55f, 0.66f, 0.6f);
    public static readonly Color Liver = new(0.78f, 0.2f, 0.24f, 0.8f);
    public static readonly Color Gut = new(0.95f, 0.74f, 0.5f, 0.5f);
    public static readonly Color Kidney = new(0.85f, 0.3f, 0.32f, 0.75f);
    public static readonly Color Brain = new(1f, 0.72f, 0.84f, 0.7f);
    public static readonly Color Airway = new(0.65f, 0.9f, 1f, 0.55f);

    /// <summary>
    /// Builds new meshes on every call and returns an empty list when the model has no body. Pieces
    /// point at the model's live transforms, so they are tied to that one model.
    /// </summary>
    public static List<Piece> Build(AnimalModel m)
    {
        var s = m.Species;
        var list = new List<Piece>();
        if (m.body == null) return list;
        var body = m.body;
        // Widths and heights serve as half-extents from the body's origin (the breastbone starts
        // at -0.86 CH), but L is the whole torso length: the spine runs from 0.38 L in front to
        // -0.42 L behind.
        float L = s.TorsoLength, CW = s.ChestWidth, CH = s.ChestHeight, HW = s.HipWidth, HH = s.HipHeight;
        bool ruminant = s.Body is AnimalBody.Cervid or AnimalBody.Bovid;
        bool carnivore = s.Body is AnimalBody.Canid or AnimalBody.Felid or AnimalBody.Ursid;
        // Bears carry heavy bones; cats and foxes light ones.
        float heavy = s.Body switch { AnimalBody.Ursid => 1.35f, AnimalBody.Suid or AnimalBody.Bovid => 1.15f, AnimalBody.Felid or AnimalBody.Canid => 0.9f, _ => 1f };
        var chestC = new Vector3(0, 0, L * 0.17f);
        // The Y works out as -0.6 * (CH - HH), so hips slimmer than the chest sit lower: CH 0.3
        // and HH 0.2 give -0.06.
        var hipC = new Vector3(0, HH - CH + (CH - HH) * 0.4f, -L * 0.2f);
        var white = Color.white;

        // Spine: withers to sacrum, arched, with spinous processes tall over the shoulders of the humped and ruminant plans.
        var spine = new MeshShapes();
        var withers = new Vector3(0, CH * 0.62f + s.Hump * 0.3f, L * 0.38f);
        var sacrum = new Vector3(0, hipC.Y + HH * 0.62f, -L * 0.42f);
        var arch = new Vector3(0, CH * 0.72f + s.Hump * 0.2f, 0f);
        // Vertebra radius, reused to scale the neck and tail bones. The floor takes over when CH
        // is below 0.16, so small species keep a visible spine.
        float vr = MathF.Max(0.012f, CH * 0.075f) * heavy;
        const int vertebrae = 20;
        // A quadratic curve with arch as its control point, so the spine is pulled towards arch
        // without reaching it: at t = 0.5 it is a quarter withers, half arch and a quarter sacrum.
        Vector3 SpineAt(float t) => (1 - t) * (1 - t) * withers + 2 * (1 - t) * t * arch + t * t * sacrum;
        for (int i = 0; i < vertebrae; i++)
        {
            // Half steps centre each vertebra in its share of the curve (0.025, 0.075 up to
            // 0.975). Neighbours lie about 0.04 L apart and are 0.05 L long, so they overlap
            // without gaps.
            float t = (i + 0.5f) / vertebrae;
            var p = SpineAt(t);
            spine.Ellipsoid(p, new Vector3(vr * 1.1f, vr * 0.9f, L * 0.5f / vertebrae), 8, 5, white);
            // Height falls over the first ten vertebrae, then stays at 0.14 CH; a hump adds to the
            // first eight only. For a ruminant, i = 0 gives 0.55 CH + 0.7 Hump and i = 5 gives
            // 0.365 CH + 0.2625 Hump.
            float process = (i < 10 ? MathX.Lerp(ruminant || s.Hump > 0 ? 0.55f : 0.3f, 0.18f, i / 10f) : 0.14f) * CH + (i < 8 ? s.Hump * 0.7f * (1 - i / 8f) : 0f);
            // The tips stay under the hide of the back.
            process = MathF.Min(process, MathF.Max(vr, CH * 0.9f + s.Hump * 0.75f * (i < 8 ? 1f : 0.3f) - p.Y));
            // The limit above is at least vr, so a vertebra already close to the hide gets a short
            // stub and not a negative height that would point down.
            spine.Tube(p, p + new Vector3(0, process, -process * 0.25f), vr * 0.35f, vr * 0.2f, 5, white, white, capB: true);
            if (i >= 12) spine.Tube(p - new Vector3(vr * 2.4f, 0, 0), p + new Vector3(vr * 2.4f, 0, 0), vr * 0.22f, vr * 0.22f, 4, white, white);
        }
        list.Add(new("Spine", body, spine, false, Bone));

        // Ribs: thirteen hoops from the spine round the chest to the breastbone, slanting back as they go down.
        var ribs = new MeshShapes();
        // These come to 0.45 L and -0.13 L. The liver and the non-ruminant gut are placed from
        // back too, so moving the last rib moves them with it.
        float front = chestC.Z + L * 0.28f, back = chestC.Z - L * 0.3f;
        float bottom = -CH * 0.86f;
        const int pairs = 13;
        float rr = MathF.Max(0.005f, CW * 0.045f) * heavy;
        for (int i = 0; i < pairs; i++)
        {
            float u = i / (float)(pairs - 1);
            float z = MathX.Lerp(front, back, u);
            // Only the height comes from the spine curve; z is spaced evenly on its own. Taking
            // off vr starts the rib at the underside of the vertebrae.
            float top = SpineAt(MathX.Lerp(0.08f, 0.55f, u)).Y - vr;
            float depth = MathX.Lerp(1f, 0.8f, u * u);
            // Multiplied by depth below, so both factors shorten the rear ribs: the first reaches
            // -0.86 CH, the last 0.7 * 0.8 of that, about -0.48 CH. Squaring u keeps the front
            // ribs nearly full length.
            float bot = MathX.Lerp(bottom, bottom * 0.7f, u * u);
            // The sine peaks at u of about 0.42, so the cage is widest there at 0.92 CW and
            // narrows to about 0.86 CW in front and 0.81 CW behind.
            float width = CW * MathX.Lerp(0.72f, 0.92f, MathF.Sin(MathF.PI * MathX.Lerp(0.25f, 0.85f, u)));
            float mid = (top + bot * depth) / 2f, half = (top - bot * depth) / 2f;
            for (int side = -1; side <= 1; side += 2)
            {
                const int seg = 9;
                for (int j = 0; j < seg; j++)
                {
                    Vector3 At(int k)
                    {
                        // Half a turn from the spine (k = 0, at top) to the breastbone (k = seg,
                        // at bot * depth). The sine is zero at both ends, so left and right ribs
                        // meet on the midline.
                        float th = MathF.PI * k / seg;
                        return new Vector3(side * width * MathF.Sin(th), mid + half * MathF.Cos(th), z - L * 0.05f * (1 - MathF.Cos(th)) / 2f);
                    }
                    ribs.Tube(At(j), At(j + 1), rr, rr * (j == seg - 1 ? 0.7f : 1f), 5, white, white);
                }
            }
        }
        ribs.Tube(new Vector3(0, bottom, front + L * 0.02f), new Vector3(0, bottom * 0.75f, back), rr * 1.3f, rr, 6, white, white, true, true);
        list.Add(new("Ribs", body, ribs, false, Bone));

        // Shoulder blades, flat over the front ribs, from the withers down to the shoulder joints.
        var girdle = new MeshShapes();
        // Legs 0 and 1 are the front pair, 2 and 3 the hind pair, as in LegName. Their
        // localPosition is used directly as a point in the body's space, which holds only while
        // the legs are children of the body.
        for (int leg = 0; leg < Math.Min(2, m.legs.Length); leg++)
        {
            var shoulder = m.legs[leg].localPosition;
            var topP = new Vector3(shoulder.X * 0.8f, withers.Y - vr * 2f, withers.Z - L * 0.1f);
            girdle.Tube(topP, shoulder + new Vector3(0, vr * 1.5f, 0), CH * 0.2f * heavy, CH * 0.06f * heavy, 6, white, white, true, true);
        }
        // Pelvis: wings from the sacrum, sockets at the hind hips, the sitting bones behind.
        for (int leg = 2; leg < Math.Min(4, m.legs.Length); leg++)
        {
            var hip = m.legs[leg].localPosition;
            var wing = new Vector3(hip.X * 0.85f, sacrum.Y, sacrum.Z + L * 0.1f);
            var seat = new Vector3(hip.X * 0.7f, hip.Y + HH * 0.2f, -L * 0.5f);
            girdle.Tube(wing, hip, HH * 0.17f * heavy, HH * 0.08f * heavy, 6, white, white, true, false);
            girdle.Tube(hip, seat, HH * 0.08f * heavy, HH * 0.07f * heavy, 6, white, white, false, true);
            girdle.Ellipsoid(hip, new Vector3(HH * 0.11f * heavy), 8, 5, white);
        }
        // The crossbar needs both hind hips, unlike the loops above, which cope with fewer legs.
        if (m.legs.Length >= 4)
            girdle.Tube(m.legs[2].localPosition, m.legs[3].localPosition, HH * 0.05f, HH * 0.05f, 5, white, white);
        list.Add(new("Pelvis", body, girdle, false, Bone));

        // Organs: the lungs fill the chest over the heart, the liver lies behind the diaphragm, then the gut.
        var lungs = new MeshShapes();
        for (int side = -1; side <= 1; side += 2)
            lungs.Ellipsoid(new Vector3(side * CW * 0.36f, CH * 0.12f, chestC.Z + L * 0.02f), new Vector3(CW * 0.4f, CH * 0.52f, L * 0.22f), 12, 8, white);
        list.Add(new("Lungs", body, lungs, true, Lung));
        var heart = new MeshShapes();
        // Negative X is the animal's left, so the heart sits slightly left and low, between the
        // lungs.
        var heartAt = new Vector3(-CW * 0.08f, -CH * 0.4f, chestC.Z + L * 0.06f);
        heart.Ellipsoid(heartAt, new Vector3(CW * 0.28f, CH * 0.3f, L * 0.085f), MathX.FromEuler(-25f, 0f, 10f), 12, 8, _ => white);
        heart.Tube(heartAt + new Vector3(0, CH * 0.2f, 0), new Vector3(0, withers.Y - CH * 0.25f, chestC.Z - L * 0.05f), CW * 0.07f, CW * 0.05f, 6, white, white);
        list.Add(new("Heart", body, heart, true, Heart));
        var liver = new MeshShapes();
        liver.Ellipsoid(new Vector3(CW * 0.12f, -CH * 0.22f, back - L * 0.04f), new Vector3(CW * 0.72f, CH * 0.5f, L * 0.08f), MathX.FromEuler(0f, 0f, -12f), 12, 7, _ => white);
        list.Add(new("Liver", body, liver, true, Liver));
        var gut = new MeshShapes();
        if (ruminant)
        {
            // The rumen fills the left flank.
            gut.Ellipsoid(new Vector3(-CW * 0.3f, -CH * 0.15f, -L * 0.12f), new Vector3(CW * 0.6f, CH * 0.62f, L * 0.17f), 12, 8, white);
            gut.Ellipsoid(new Vector3(CW * 0.38f, -CH * 0.4f, -L * 0.05f), new Vector3(CW * 0.3f, CH * 0.3f, L * 0.08f), 8, 6, white);
        }
        else gut.Ellipsoid(new Vector3(-CW * 0.25f, -CH * 0.2f, back - L * 0.12f), new Vector3(CW * 0.38f, CH * 0.34f, L * 0.08f), 10, 7, white);
        // Coils of bowel low in the belly.
        for (int i = 0; i < 7; i++)
        {
            // Steps of 2.2 radians scatter the seven coils without randomness, so the same species
            // gets the same belly each time. For i = 1 the coil lies at x = -0.24 HW and z = -0.18
            // L.
            float a = i * 2.2f;
            var c = new Vector3(MathF.Cos(a) * HW * 0.4f, hipC.Y - HH * 0.35f + MathF.Sin(a * 1.3f) * HH * 0.15f, -L * 0.24f + MathF.Sin(a) * L * 0.08f);
            gut.Tube(c - new Vector3(HW * 0.25f, 0, 0), c + new Vector3(HW * 0.25f, HH * 0.05f, L * 0.03f), HH * 0.09f, HH * 0.09f, 7, white, white, true, true);
        }
        list.Add(new("Gut", body, gut, true, Gut));
        var kidneys = new MeshShapes();
        for (int side = -1; side <= 1; side += 2)
            kidneys.Ellipsoid(new Vector3(side * HW * 0.32f, sacrum.Y - vr * 2.5f, -L * 0.2f), new Vector3(HW * 0.14f, HH * 0.1f, L * 0.05f), 8, 5, white);
        list.Add(new("Kidneys", body, kidneys, true, Kidney));

        if (m.neck != null) Neck(list, m.neck, s, vr, heavy);
        if (m.head != null) Skull(list, m.head, s, heavy, carnivore);
        Legs(list, m, s, heavy);
        if (m.tail != null) Tail(list, m.tail, s, vr);
        return list;
    }

    static void Neck(List<Piece> list, Transform neck, AnimalSpecies s, float vr, float heavy)
    {
        var nd = new Vector3(0, MathF.Sin(s.NeckAngle * MathX.Deg2Rad), MathF.Cos(s.NeckAngle * MathX.Deg2Rad));
        // Up from the neck's line, towards its mane side.
        var up = Vector3.Normalize(Vector3.Cross(nd, Vector3.UnitX));
        // The cross product gives (0, cos, -sin) of the neck angle, which points down once the
        // neck leans back past 90 degrees; the flip keeps the bones above the windpipe.
        if (up.Y < 0) up = -up;
        var bones = new MeshShapes();
        const int n = 7;
        float r = MathF.Max(vr, s.NeckRadius * 0.2f) * heavy;
        // Starts behind the neck's pivot, and to runs 2% past its length, so the bones reach into
        // the trunk and the head instead of stopping at the joints.
        var from = -nd * s.NeckRadius * 0.6f + up * s.NeckRadius * 0.3f;
        var to = nd * s.NeckLength * 1.02f + up * s.NeckRadius * 0.15f;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(from, to, (i + 0.5f) / n);
            bones.Ellipsoid(p, new Vector3(r * 1.2f, r, r * 1.2f), 8, 5, Color.white);
            bones.Tube(p, p + up * r * 1.6f, r * 0.3f, r * 0.2f, 4, Color.white, Color.white, capB: true);
        }
        // A thin core joins the seven vertebrae, whose size does not grow with neck length and
        // which could otherwise stand apart on a long neck.
        bones.Tube(from, to, r * 0.45f, r * 0.45f, 6, Color.white, Color.white);
        list.Add(new("NeckBones", neck, bones, false, Bone));
        var airway = new MeshShapes();
        airway.Tube(from - up * s.NeckRadius * 0.55f, to - up * s.NeckRadius * 0.45f, s.NeckRadius * 0.18f, s.NeckRadius * 0.15f, 8, Color.white, Color.white);
        list.Add(new("Windpipe", neck, airway, true, Airway));
    }

    static void Skull(List<Piece> list, Transform head, AnimalSpecies s, float heavy, bool carnivore)
    {
        float hp = s.HeadPitch * MathX.Deg2Rad;
        // A positive pitch tips the nose down: 30 degrees gives hd (0, -0.5, 0.87) and up (0,
        // 0.87, 0.5). The two stay perpendicular, and the rest of the skull is placed along them.
        var hd = new Vector3(0, -MathF.Sin(hp), MathF.Cos(hp));
        var up = new Vector3(0, MathF.Cos(hp), MathF.Sin(hp));
        float HL = s.HeadLength, HR = s.HeadRadius;
        var k = new MeshShapes();
        var cranium = -hd * HL * 0.2f + up * HR * 0.12f;
        var craniumR = s.Body switch
        {
            AnimalBody.Felid => new Vector3(HR * 0.78f, HR * 0.72f, HR * 0.8f),
            AnimalBody.Ursid => new Vector3(HR * 0.85f, HR * 0.65f, HR * 0.9f),
            _ => new Vector3(HR * 0.7f, HR * 0.62f, HR * 0.78f),
        };
        k.Ellipsoid(cranium, craniumR, MathX.LookRotation(hd, up), 12, 8, _ => Color.white);
        // The snout narrows with the muzzle: long in a boar or a deer, short in a cat.
        float snout = s.Body == AnimalBody.Felid ? 0.45f : s.Body == AnimalBody.Suid ? 0.95f : 0.8f;
        // Measured from the cranium, itself 0.2 HL behind the pivot, so along hd a boar's nose
        // lies at 0.75 HL and a cat's at 0.25 HL. The jaw, canines and tusks hang off this point.
        var nose = cranium + hd * HL * snout - up * HR * 0.15f;
        k.Tube(cranium + hd * HR * 0.3f, nose, HR * 0.55f, HR * 0.55f * MathF.Max(0.3f, s.Muzzle), 8, Color.white, Color.white, false, true);
        // Eye sockets: rings round the orbits.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = cranium + hd * HR * 0.55f + up * HR * 0.2f + new Vector3(side * HR * 0.55f, 0, 0);
            for (int j = 0; j < 8; j++)
            {
                // Eight chords of 45 degrees; the last ends at a full turn and closes the ring.
                float a0 = MathF.Tau * j / 8, a1 = MathF.Tau * (j + 1) / 8;
                var p0 = eye + (up * MathF.Cos(a0) + hd * MathF.Sin(a0)) * HR * 0.22f;
                var p1 = eye + (up * MathF.Cos(a1) + hd * MathF.Sin(a1)) * HR * 0.22f;
                k.Tube(p0, p1, HR * 0.05f, HR * 0.05f, 4, Color.white, Color.white);
            }
        }
        // Lower jaw, hinged under the back of the skull.
        var hinge = cranium - up * HR * 0.45f + hd * HR * 0.1f;
        var chin = nose - up * HR * 0.3f - hd * HR * 0.05f;
        for (int side = -1; side <= 1; side += 2)
            k.Tube(hinge + new Vector3(side * HR * 0.4f, 0, 0), chin + new Vector3(side * HR * 0.08f, 0, 0), HR * 0.13f * heavy, HR * 0.08f, 6, Color.white, Color.white, true, true);
        if (carnivore)
            for (int side = -1; side <= 1; side += 2)
            {
                // Canines, upper and lower.
                var root = nose - hd * HR * 0.25f + new Vector3(side * HR * 0.2f, 0, 0);
                k.Cone(root, root - up * HR * 0.38f, HR * 0.07f, 6, Color.white, Color.white);
                k.Cone(chin - hd * HR * 0.15f + new Vector3(side * HR * 0.15f, 0, 0), chin - hd * HR * 0.15f + new Vector3(side * HR * 0.15f, 0, 0) + up * HR * 0.3f, HR * 0.06f, 6, Color.white, Color.white);
            }
        if (s.Gear == HeadGear.Tusks)
            for (int side = -1; side <= 1; side += 2)
            {
                var root = nose - hd * HR * 0.45f + new Vector3(side * HR * 0.3f, 0, 0) - up * HR * 0.2f;
                k.Cone(root, root + up * HR * 0.55f + new Vector3(side * HR * 0.25f, 0, 0) - hd * HR * 0.1f, HR * 0.09f, 6, Color.white, Color.white);
            }
        list.Add(new("Skull", head, k, false, Bone));
        var brain = new MeshShapes();
        // Same axes as the cranium at 0.7 of its radii, so the brain stays inside even with the
        // small upward shift.
        brain.Ellipsoid(cranium + up * HR * 0.05f, craniumR * 0.7f, MathX.LookRotation(hd, up), 10, 7, _ => Color.white);
        list.Add(new("Brain", head, brain, true, Brain));
    }

    static void Legs(List<Piece> list, AnimalModel m, AnimalSpecies s, float heavy)
    {
        float a = m.upperLength, b = m.lowerLength;
        // Each bone hangs down -Y from its own joint, over a for the upper leg and b for the
        // lower.
        for (int i = 0; i < m.legs.Length && i < m.lowerLegs.Length; i++)
        {
            bool front = i < 2;
            float r = s.UpperLegRadius * 0.42f * heavy;
            var upper = new MeshShapes();
            // Humerus or femur, with knobs at both joints.
            upper.Tube(new Vector3(0, -a * 0.06f, 0), new Vector3(0, -a * 0.94f, 0), r, r * 0.8f, 7, Color.white, Color.white);
            // The top knob sits forward on front legs and backward on hind legs.
            upper.Ellipsoid(new Vector3(0, -a * 0.04f, front ? r * 0.3f : -r * 0.3f), new Vector3(r * 1.45f, r * 1.3f, r * 1.45f), 8, 5, Color.white);
            upper.Ellipsoid(new Vector3(0, -a * 0.96f, 0), new Vector3(r * 1.25f, r * 1f, r * 1.3f), 8, 5, Color.white);
            list.Add(new(LegName(i, "Upper"), m.legs[i], upper, false, Bone));

            var lower = new MeshShapes();
            float lr = s.LowerLegRadius * 0.45f * heavy;
            // Radius or tibia, then the cannon bone, then the toes.
            float cannon = s.Paws ? 0.82f : 0.55f;
            lower.Tube(new Vector3(0, -b * 0.03f, 0), new Vector3(0, -b * cannon, 0), lr * 1.2f, lr, 6, Color.white, Color.white);
            lower.Ellipsoid(new Vector3(0, -b * cannon, 0), new Vector3(lr * 1.5f), 6, 4, Color.white);
            if (s.Paws)
            {
                // Four toes: the 0.45 shift centres them at -1.35, -0.45, 0.45 and 1.35 lr.
                for (int t = -1; t <= 2; t++)
                {
                    var toe = new Vector3(t * lr * 0.9f - lr * 0.45f, -b * 0.95f, 0);
                    lower.Tube(new Vector3(0, -b * cannon, 0), toe + new Vector3(0, 0, lr * 2.2f), lr * 0.45f, lr * 0.35f, 4, Color.white, Color.white, false, true);
                }
            }
            else
            {
                lower.Tube(new Vector3(0, -b * cannon, 0), new Vector3(0, -b * 0.88f, 0), lr * 0.9f, lr * 0.85f, 6, Color.white, Color.white);
                for (int side = -1; side <= 1; side += 2)
                    lower.Tube(new Vector3(side * lr * 0.5f, -b * 0.88f, 0), new Vector3(side * lr * 0.6f, -b * 0.99f, lr * 0.9f), lr * 0.45f, lr * 0.3f, 4, Color.white, Color.white, true, true);
            }
            list.Add(new(LegName(i, "Lower"), m.lowerLegs[i], lower, false, Bone));
        }
    }

    /// <summary>
    /// An index above 3 also yields HindRight, so names are unique only for four legs.
    /// </summary>
    static string LegName(int i, string part) => (i switch { 0 => "FrontLeft", 1 => "FrontRight", 2 => "HindLeft", _ => "HindRight" }) + part;

    static void Tail(List<Piece> list, Transform tail, AnimalSpecies s, float vr)
    {
        var back = Vector3.Normalize(new Vector3(0, -0.35f, -1f));
        // One bone per 0.05 of length, within 3 to 18: a tail of 0.08 gets 3, 0.32 gets 6 and 1.2
        // gets 18.
        int n = Math.Clamp((int)(s.TailLength / 0.05f), 3, 18);
        var k = new MeshShapes();
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            k.Ellipsoid(back * s.TailLength * 0.9f * t, new Vector3(vr * MathX.Lerp(0.7f, 0.3f, t)), 6, 4, Color.white);
        }
        list.Add(new("TailBones", tail, k, false, Bone));
    }
}
