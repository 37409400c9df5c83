/*
 * Builds a human figure as a tree of transforms with rigid meshes, hit capsules and sockets,
 * either as an inactive template or live in the scene. Both entry points make a root and hand it
 * to Assemble, which works from the pelvis outwards because a joint's parent must exist before it.
 * Along the way it records joints, rest positions, limb lengths, sockets and zones in the
 * HumanFigure, the state that FigureAnimator later reads to pose the body. Weapons and the
 * animator come last, since the first pose needs the finished skeleton.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds human figures from generated meshes: a pelvis, a spine and chest carrying neck and head, arms and legs
/// of three segments each, one renderer per segment so a pose only turns joints. About 1.8 m tall, shoulders
/// 0.42 m wide, hands reaching mid-thigh. Gear hangs on sockets; the four weapon models wait under the
/// weapon socket, hidden. Hit zones: head, torso and arms (full damage), legs (half damage).
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Height of the pelvis joint above the root. Going down the leg, 0.93 - 0.04 - 0.43 - 0.39
    /// leaves the ankle at 0.07 m, just enough for the foot, so a change to thigh or shin must be
    /// matched here or the feet leave the ground.
    /// </summary>
    const float PelvisY = 0.93f;

    /// <summary>
    /// Made on first use and then shared by the body meshes of the figures built here. Outfits
    /// differ only by the colours given to the mesh shapes, so changing this material at run time
    /// changes those figures together.
    /// </summary>
    static readonly StaticSlot<Material?> cloth = new();
    static Material Cloth => cloth.Value ??= new Material(Color.white, ShaderKind.Skin, "Figure");
    static readonly StaticSlot<Material?> gear = new();
    static Material Gear => gear.Value ??= new Material(Color.white, ShaderKind.Lit, "Figure gear");

    /// <summary>A never-active template of a figure in <paramref name="outfit"/> with <paramref name="weapon"/> shown.</summary>
    public static GameObject CreateTemplate(string name, FigureOutfit outfit, FigureWeapon weapon = FigureWeapon.None)
    {
        var root = GameObject.CreateTemplate(name);
        // A null outfit becomes Poacher even though the parameter is not declared nullable; Create
        // does the same.
        Assemble(root, outfit ?? FigureOutfit.Poacher, weapon);
        return root;
    }

    /// <summary>A live figure in the scene.</summary>
    public static GameObject Create(string name, FigureOutfit outfit, Vector3 position, float yawDegrees, FigureWeapon weapon = FigureWeapon.None, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.SetPositionAndRotation(position, MathX.FromEuler(0, yawDegrees, 0));
        Assemble(go, outfit ?? FigureOutfit.Poacher, weapon);
        return go;
    }

    static Transform Node(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Hangs a segment's mesh on its joint as a separate child, so turning the joint carries it
    /// rigidly. Shapes without vertices make no object at all: a figure without face gear has no
    /// "FaceGear" child, and a lookup by that name must allow for it.
    /// </summary>
    static void Mesh(string name, Transform parent, MeshShapes k, bool metal = false)
    {
        if (k.VertexCount == 0) return;
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Figure " + name);
        go.AddComponent<MeshRenderer>().sharedMaterial = metal ? Gear : Cloth;
    }

    /// <summary>
    /// Adds one hit collider under a joint, so it follows the pose, and lists it in the figure's
    /// zones. A height of zero or less selects a sphere, otherwise a capsule. Legs carry the body
    /// tag too; only currentPart, the multiplier and taggingId tell them from the torso.
    /// </summary>
    static void Zone(HumanFigure f, Transform parent, BodyPart part, Vector3 center, float radius, float height, string? name = null)
    {
        var go = new GameObject(name ?? $"Zone {part}", parent) { tag = part == BodyPart.Head ? DamageManager.HeadTag : DamageManager.BodyTag };
        go.transform.localPosition = center;
        if (height <= 0) go.AddComponent<SphereCollider>().radius = radius;
        else { var c = go.AddComponent<CapsuleCollider>(); c.radius = radius; c.height = height; }
        var dm = go.AddComponent<DamageManager>();
        dm.currentPart = part;
        dm.damageMultiplier = part == BodyPart.Leg ? AnimalModelFactory.LegMultiplier : 1f;
        dm.taggingId = part switch { BodyPart.Head => AnimalModelFactory.HeadZoneId, BodyPart.Leg => AnimalModelFactory.LegZoneId, _ => AnimalModelFactory.BodyZoneId };
        f.zones.Add(dm);
    }

    /// <summary>
    /// Fills a fresh root with the whole figure. The build factor b widens the body across X and Z
    /// but leaves bone lengths alone, while the height factor h scales everything under the Pose
    /// node evenly.
    /// </summary>
    static void Assemble(GameObject root, FigureOutfit o, FigureWeapon weapon)
    {
        var f = root.AddComponent<HumanFigure>();
        f.outfit = o;
        // Out-of-range outfits are pulled in rather than refused: a Build of 1.5 gives 1.3.
        float b = Math.Clamp(o.Build, 0.8f, 1.3f);
        float h = Math.Clamp(o.Height, 0.8f, 1.2f);
        var pose = Node("Pose", root.transform, Vector3.Zero);
        // The scale sits on Pose, not on the root, and FigureAnimator also tilts and lifts this
        // node while the root stays upright. Its HoldWeapon reads the Y scale back to raise the
        // aiming height with the figure.
        pose.localScale = new Vector3(h);
        f.pose = pose;
        var skin = o.Skin;
        var hands = o.Gloves ?? skin;
        var belt = Color.Hex("#2a221c");

        // Creates a joint and records it under its enum index. The rest position is kept because
        // the animator sets the pelvis to rest plus offset on each pose; without it the offsets
        // would have no fixed base.
        Transform J(Joint j, Transform parent, Vector3 at)
        {
            var t = Node(j.ToString(), parent, at);
            f.joints[(int)j] = t;
            f.restPositions[(int)j] = at;
            return t;
        }

        // Torso.
        var pelvis = J(Joint.Pelvis, pose, new Vector3(0, PelvisY, 0));
        var pk = new MeshShapes();
        pk.Ellipsoid(new Vector3(0, 0.0f, 0), new Vector3(0.165f * b, 0.12f, 0.11f * b), 10, 6, o.Trousers);
        pk.Tube(new Vector3(0, 0.07f, 0), new Vector3(0, 0.11f, 0), 0.158f * b, 0.152f * b, 10, belt, belt);
        Mesh("PelvisMesh", pelvis, pk);
        var spine = J(Joint.Spine, pelvis, new Vector3(0, 0.1f, 0));
        var spk = new MeshShapes();
        spk.Tube(new Vector3(0, -0.01f, 0), new Vector3(0, 0.2f, 0), 0.145f * b, 0.165f * b, 10, o.Shirt, o.Shirt);
        // The vest's radius is about a centimetre larger than the shirt's, which keeps the two
        // surfaces from coinciding. It ends at 0.22, past the chest joint at 0.2, and so covers
        // the seam.
        if (o.Vest is { } vs) spk.Tube(new Vector3(0, 0.04f, 0.0f), new Vector3(0, 0.22f, 0), 0.158f * b, 0.178f * b, 10, vs, vs);
        Mesh("SpineMesh", spine, spk);
        var chest = J(Joint.Chest, spine, new Vector3(0, 0.2f, 0));
        var ck = new MeshShapes();
        ck.Ellipsoid(new Vector3(0, 0.12f, 0), new Vector3(0.2f * b, 0.19f, 0.118f * b), 12, 7, o.Shirt);
        if (o.Vest is { } v)
        {
            // Deeper than the shirt but narrower (0.13 against 0.118, and 0.19 against 0.2), so
            // the vest shows in front and behind while the shirt comes through at the sides.
            ck.Ellipsoid(new Vector3(0, 0.1f, 0.004f), new Vector3(0.19f * b, 0.165f, 0.13f * b), 12, 7, v);
            // Pouches on the vest's front break up the chest at a distance.
            foreach (float sx in new[] { -0.07f, 0f, 0.07f })
                ck.Box(new Vector3(sx * b, 0.04f, 0.13f * b), new Vector3(0.055f, 0.08f, 0.04f), Quaternion.Identity, v * 0.8f);
        }
        // Shoulders: round caps where the arms join.
        foreach (float sd in new[] { -1f, 1f })
            ck.Ellipsoid(new Vector3(sd * 0.175f * b, 0.215f, 0), new Vector3(0.075f * b, 0.065f, 0.07f * b), 7, 5, o.Vest ?? o.Shirt);
        if (o.Backpack is { } bp)
        {
            ck.Box(new Vector3(0, 0.12f, -0.18f * b), new Vector3(0.3f * b, 0.36f, 0.14f), Quaternion.Identity, bp);
            ck.Box(new Vector3(0, 0.3f, -0.19f * b), new Vector3(0.26f * b, 0.07f, 0.16f), Quaternion.Identity, bp * 0.8f);
            // A roll lying crosswise under the pack. Its ends face the open sides, so both are
            // capped.
            ck.Tube(new Vector3(-0.12f * b, -0.07f, -0.17f * b), new Vector3(0.12f * b, -0.07f, -0.17f * b), 0.06f, 0.06f, 7, bp * 0.9f, bp * 0.9f, capA: true, capB: true);
        }
        Mesh("ChestMesh", chest, ck);

        var neck = J(Joint.Neck, chest, new Vector3(0, 0.27f, 0.005f));
        var nk = new MeshShapes();
        nk.Tube(new Vector3(0, -0.02f, 0), new Vector3(0, 0.09f, 0), 0.056f, 0.05f, 7, o.Face == FaceGear.Balaclava ? Color.Hex("#1d1c1b") : skin, o.Face == FaceGear.Balaclava ? Color.Hex("#1d1c1b") : skin);
        Mesh("NeckMesh", neck, nk);
        // The joint offsets add up to 0.93 + 0.1 + 0.2 + 0.27 + 0.08 = 1.58 m here. The skull's
        // centre is 0.1 higher and its half height 0.115, which puts the crown at about 1.8 m.
        var head = J(Joint.Head, neck, new Vector3(0, 0.08f, 0.01f));
        BuildHead(f, head, o);

        // Arms: shoulder, elbow, wrist.
        f.upperArm = 0.29f; f.forearm = 0.26f;
        // One pass per side, with sd mirroring X: -1 is left, 1 is right. The lengths set above
        // drive mesh, joint offset and hit zone alike, and FigureAnimator.Reach solves the elbow
        // from them, so they must be set before the loop and changed only there.
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? -1 : 1;
            var sh = J(i == 0 ? Joint.ShoulderL : Joint.ShoulderR, chest, new Vector3(sd * 0.19f * b, 0.2f, 0));
            var uk = new MeshShapes();
            var sleeve = o.Shirt;
            if (o.LongSleeves) uk.Tube(Vector3.Zero, new Vector3(0, -f.upperArm, 0), 0.058f * b, 0.046f * b, 7, sleeve, sleeve);
            else
            {
                // The short sleeve ends at -0.13 and the bare arm starts at -0.12, so they overlap
                // by a centimetre. The cap closes the ring between the wide sleeve and the thinner
                // arm.
                uk.Tube(Vector3.Zero, new Vector3(0, -0.13f, 0), 0.062f * b, 0.056f * b, 7, sleeve, sleeve, capB: true);
                uk.Tube(new Vector3(0, -0.12f, 0), new Vector3(0, -f.upperArm, 0), 0.045f * b, 0.04f * b, 7, skin, skin);
            }
            Mesh("UpperArm", sh, uk);
            var el = J(i == 0 ? Joint.ElbowL : Joint.ElbowR, sh, new Vector3(0, -f.upperArm, 0));
            var fk = new MeshShapes();
            var lower = o.LongSleeves ? sleeve : skin;
            // A ball at the joint fills the wedge that would open between two rigid segments when
            // the elbow bends; the knee has one for the same reason.
            fk.Ellipsoid(Vector3.Zero, new Vector3(0.045f * b), 5, 4, lower);
            fk.Tube(Vector3.Zero, new Vector3(0, -f.forearm, 0), 0.044f * b, 0.034f, 7, lower, o.LongSleeves ? sleeve * 0.9f : skin);
            Mesh("Forearm", el, fk);
            var wr = J(i == 0 ? Joint.WristL : Joint.WristR, el, new Vector3(0, -f.forearm, 0));
            var hk = new MeshShapes();
            hk.Box(new Vector3(0, -0.05f, 0.005f), new Vector3(0.035f, 0.1f, 0.075f), Quaternion.Identity, hands);
            hk.Ellipsoid(new Vector3(0, -0.105f, 0.01f), new Vector3(0.02f, 0.03f, 0.035f), 5, 3, hands * 0.95f);
            hk.Ellipsoid(new Vector3(-sd * 0.01f, -0.06f, 0.045f), new Vector3(0.014f, 0.03f, 0.014f), 4, 3, hands);
            Mesh("Hand", wr, hk);
            var palm = Node(i == 0 ? "HandL" : "HandR", wr, new Vector3(0, -0.07f, 0.01f));
            f.sockets[(int)(i == 0 ? FigureSocket.HandL : FigureSocket.HandR)] = palm;
            // Arms count as the body: they hang at the torso's sides and cross the chest holding a weapon, so a
            // clean chest shot from the side or at an aiming man meets an arm first and must still kill.
            Zone(f, sh, BodyPart.Body, new Vector3(0, -f.upperArm * 0.5f, 0), 0.065f, f.upperArm + 0.1f, "Zone Arm");
            // Centred halfway along the bone and 0.1 m longer than it, the capsule reaches past
            // both ends, so neighbouring zones overlap at the elbow and a bent arm has no gap
            // there.
            Zone(f, el, BodyPart.Body, new Vector3(0, -f.forearm * 0.5f, 0), 0.055f, f.forearm + 0.1f, "Zone Arm");
        }

        // Legs: hip, knee, ankle.
        f.thigh = 0.43f; f.shin = 0.39f;
        for (int i = 0; i < 2; i++)
        {
            float sd = i == 0 ? -1 : 1;
            var hip = J(i == 0 ? Joint.HipL : Joint.HipR, pelvis, new Vector3(sd * 0.092f * b, -0.04f, 0));
            var tk = new MeshShapes();
            tk.Tube(new Vector3(0, 0.03f, 0), new Vector3(0, -f.thigh, 0), 0.088f * b, 0.06f * b, 8, o.Trousers, o.Trousers);
            // Depends on the exact outfit name as well as on a vest: renaming the outfit silently
            // drops these boxes from the outer thighs.
            if (o.Vest != null && o.Name == "Poacher")
                tk.Box(new Vector3(sd * 0.075f * b, -0.2f, 0.01f), new Vector3(0.03f, 0.12f, 0.1f), Quaternion.Identity, o.Trousers * 0.8f);
            Mesh("Thigh", hip, tk);
            var knee = J(i == 0 ? Joint.KneeL : Joint.KneeR, hip, new Vector3(0, -f.thigh, 0));
            var sk = new MeshShapes();
            sk.Ellipsoid(Vector3.Zero, new Vector3(0.062f * b), 6, 4, o.Trousers);
            sk.Tube(Vector3.Zero, new Vector3(0, -f.shin + 0.1f, 0), 0.06f * b, 0.048f, 8, o.Trousers, o.Trousers);
            // The boot shaft starts at -0.26 and the trouser leg ends at -0.29, inside it. Even at
            // the widest build of 1.3 the trouser radius there is about 0.051, under the boot's
            // 0.055, so no cloth pokes through.
            sk.Tube(new Vector3(0, -f.shin + 0.13f, 0), new Vector3(0, -f.shin, 0), 0.055f, 0.052f, 8, o.Boots, o.Boots);
            Mesh("Shin", knee, sk);
            var ankle = J(i == 0 ? Joint.AnkleL : Joint.AnkleR, knee, new Vector3(0, -f.shin, 0));
            var fk = new MeshShapes();
            fk.Box(new Vector3(0, -0.035f, 0.055f), new Vector3(0.1f, 0.075f, 0.26f), Quaternion.Identity, o.Boots);
            fk.Box(new Vector3(0, -0.066f, 0.055f), new Vector3(0.105f, 0.018f, 0.27f), Quaternion.Identity, o.Boots * 0.6f);
            Mesh("Foot", ankle, fk);
            Zone(f, hip, BodyPart.Leg, new Vector3(0, -f.thigh * 0.5f, 0), 0.09f, f.thigh + 0.16f);
            Zone(f, knee, BodyPart.Leg, new Vector3(0, -f.shin * 0.5f, 0), 0.07f, f.shin + 0.12f);
        }
        // Centred on the chest joint but parented to the spine: bending the spine moves it, while
        // turning the chest alone does not.
        Zone(f, spine, BodyPart.Body, new Vector3(0, 0.2f, 0), 0.2f * b, 0.62f);

        // Weapons in child order Pistol, Rifle, Rocket, Sniper; the animator holds the socket where the hands are.
        var weaponHand = Node("WeaponHand", chest, new Vector3(0.12f, 0.02f, 0.25f));
        // The offset above is only a starting place, because HoldWeapon moves this socket on each
        // Apply. It takes the first active child as the weapon and recognises "Pistol" and
        // "Rocket" by name, so those names matter.
        f.sockets[(int)FigureSocket.WeaponHand] = weaponHand;
        FigureWeapons.Pistol(weaponHand);
        FigureWeapons.Rifle(weaponHand);
        FigureWeapons.Rocket(weaponHand);
        FigureWeapons.Sniper(weaponHand);
        var carry = Node("WeaponCarry", chest, new Vector3(0.02f, 0.14f, -0.2f * b));
        // The right-hand rotation acts first: it pitches the weapon's forward axis from level to
        // upright along the back, then the 55 degree roll lays it slantwise.
        carry.localRotation = MathX.FromEuler(0, 0, 55f) * MathX.FromEuler(90f, 0, 0);
        f.sockets[(int)FigureSocket.WeaponCarry] = carry;
        // Must follow the four models, which it chooses from, and precede the first Apply, which
        // looks for the active one.
        f.ShowWeapon(weapon);

        var marker = new GameObject("Indicator", root.transform);
        // The marker hangs on the root, so it neither tips over in the death fall nor inherits the
        // Pose scale; h is therefore multiplied in by hand. At the tallest setting, 1.2, it floats
        // at 2.82 m.
        marker.transform.localPosition = new Vector3(0, 2.35f * h, 0);
        var mk = new MeshShapes();
        mk.Cone(new Vector3(0, 0.4f, 0), Vector3.Zero, 0.2f, 4, Color.Hex("#ff4a3a"), Color.Hex("#ff7a5a"));
        marker.AddComponent<MeshFilter>().sharedMesh = mk.Build("Figure indicator");
        // Unlike Cloth and Gear, this material is made anew per assembled figure, so recolouring
        // it does not touch the others built here.
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Indicator");
        marker.SetActive(false);
        f.indicator = marker;

        var anim = root.AddComponent<FigureAnimator>();
        // Must be set before Apply, which returns at once without a figure. Posing here means the
        // body already stands with its hands on the weapon before any update has run, which
        // matters for a template that is never active.
        anim.figure = f;
        anim.Apply(FigurePoses.Stand(0f));
    }

    /// <summary>
    /// Builds the head in the head joint's frame. The three sockets are created whatever the
    /// outfit, so they can be relied on even when nothing is worn.
    /// </summary>
    static void BuildHead(HumanFigure f, Transform head, FigureOutfit o)
    {
        var skin = o.Skin;
        var dark = Color.Hex("#1d1c1b");
        bool bala = o.Face == FaceGear.Balaclava;
        // The colour callbacks receive a point on the unit sphere, before the radii are applied.
        // The eyes below sit at (0.122 - 0.1) / 0.115, about 0.19, inside the balaclava's slot of
        // 0.02 to 0.34, so moving the eyes or the skull means moving the slot too.
        var k = new MeshShapes();
        // Skull and jaw; a balaclava leaves an eye slot.
        k.Ellipsoid(new Vector3(0, 0.1f, 0), new Vector3(0.09f, 0.115f, 0.102f), Quaternion.Identity, 12, 8,
            u => bala && !(u.Z > 0.5f && MathF.Abs(u.Y - 0.18f) < 0.16f && MathF.Abs(u.X) < 0.75f) ? dark : skin);
        k.Ellipsoid(new Vector3(0, 0.035f, 0.03f), new Vector3(0.07f, 0.05f, 0.07f), 8, 5, bala ? dark : skin * 0.96f);
        k.Ellipsoid(new Vector3(0, 0.09f, 0.1f), new Vector3(0.016f, 0.026f, 0.022f), 5, 3, bala ? dark : skin * 0.93f);
        foreach (float sd in new[] { -1f, 1f })
        {
            k.Ellipsoid(new Vector3(sd * 0.089f, 0.1f, -0.005f), new Vector3(0.014f, 0.026f, 0.018f), 4, 3, bala ? dark : skin * 0.9f);
            k.Ellipsoid(new Vector3(sd * 0.033f, 0.122f, 0.091f), new Vector3(0.011f, 0.008f, 0.008f), 4, 3, Color.Hex("#1a1512"));
        }
        // Hair where no hat covers it.
        if (!bala && o.Headwear is Headwear.None or Headwear.Cap)
            k.Ellipsoid(new Vector3(0, 0.14f, -0.012f), new Vector3(0.094f, 0.088f, 0.1f), Quaternion.Identity, 10, 6,
                u => u.Y > 0.05f || u.Z < -0.3f ? Color.Hex("#2b2019") : skin);
        Mesh("HeadMesh", head, k);

        var face = Node("Face", head, new Vector3(0, 0.12f, 0.095f));
        var mask = Node("Mask", head, new Vector3(0, 0.06f, 0.09f));
        var helmet = Node("Helmet", head, new Vector3(0, 0.14f, 0));
        f.sockets[(int)FigureSocket.Face] = face;
        f.sockets[(int)FigureSocket.Mask] = mask;
        f.sockets[(int)FigureSocket.Helmet] = helmet;

        // Only sunglasses and goggles add shapes here. A balaclava is purely skull colour, and a
        // bandana gets its own cloth mesh on the mask socket.
        var fk = new MeshShapes();
        switch (o.Face)
        {
            case FaceGear.Sunglasses:
                fk.Box(new Vector3(0, 0.002f, 0.0f), new Vector3(0.15f, 0.03f, 0.02f), Quaternion.Identity, Color.Hex("#111214"));
                break;
            case FaceGear.Goggles:
                foreach (float sd in new[] { -1f, 1f })
                    fk.Ellipsoid(new Vector3(sd * 0.035f, 0.0f, 0.005f), new Vector3(0.03f, 0.022f, 0.015f), 6, 4, Color.Hex("#27303a"));
                break;
        }
        Mesh("FaceGear", face, fk, metal: true);
        if (o.Face == FaceGear.Bandana)
        {
            var bk = new MeshShapes();
            bk.Ellipsoid(new Vector3(0, -0.02f, -0.05f), new Vector3(0.095f, 0.05f, 0.075f), 9, 5, Color.Hex("#7b2620"));
            Mesh("Bandana", mask, bk);
        }

        var hk = new MeshShapes();
        var c = o.HeadwearColor;
        switch (o.Headwear)
        {
            case Headwear.Cap:
                hk.Ellipsoid(new Vector3(0, -0.005f, -0.005f), new Vector3(0.097f, 0.065f, 0.106f), Quaternion.Identity, 10, 5, u => u.Y > -0.15f ? c : skin);
                hk.Box(new Vector3(0, -0.02f, 0.12f), new Vector3(0.15f, 0.012f, 0.085f), MathX.FromEuler(-10, 0, 0), c * 0.8f);
                break;
            case Headwear.BushHat:
                // Sits down on the brow: the crown hides the top of the skull.
                hk.Tube(new Vector3(0, -0.06f, 0), new Vector3(0, 0.05f, 0), 0.1f, 0.088f, 10, c, c, capB: true);
                hk.Tube(new Vector3(0, -0.07f, 0), new Vector3(0, -0.055f, 0), 0.18f, 0.18f, 12, c * 0.88f, c * 0.88f, capA: true, capB: true);
                break;
            case Headwear.Helmet:
                // In this socket's frame the skull's crown lies at 0.1 + 0.115 - 0.14 = 0.075; the
                // shell reaches 0.085 and so clears it by a centimetre.
                hk.Ellipsoid(new Vector3(0, -0.01f, -0.005f), new Vector3(0.118f, 0.095f, 0.128f), Quaternion.Identity, 12, 6, u => u.Y > -0.3f ? c : c * 0.8f);
                hk.Tube(new Vector3(0, -0.05f, -0.005f), new Vector3(0, -0.035f, -0.005f), 0.125f, 0.125f, 12, c * 0.75f, c * 0.75f);
                break;
            case Headwear.Beanie:
                hk.Ellipsoid(new Vector3(0, 0.0f, -0.005f), new Vector3(0.099f, 0.08f, 0.108f), Quaternion.Identity, 10, 6, u => u.Y > -0.2f ? c : c * 0.85f);
                break;
            case Headwear.FlightHelmet:
                // The shell has no opening: it covers the face as well, and the front patch is
                // painted in the skin colour to look like one.
                hk.Ellipsoid(new Vector3(0, -0.02f, -0.01f), new Vector3(0.125f, 0.115f, 0.135f), Quaternion.Identity, 12, 7, u => u.Z > 0.55f && u.Y < 0.2f && u.Y > -0.5f ? skin : c);
                hk.Box(new Vector3(0, 0.05f, 0.11f), new Vector3(0.16f, 0.05f, 0.05f), MathX.FromEuler(-20, 0, 0), Color.Hex("#1a1d22"));
                break;
        }
        Mesh("HeadwearMesh", helmet, hk, metal: o.Headwear is Headwear.Helmet or Headwear.FlightHelmet);
        // Height 0 asks for a sphere. It shares the skull's centre and, at 0.13 against the
        // skull's largest radius of 0.115, encloses it; the size is the same whatever is worn.
        Zone(f, head, BodyPart.Head, new Vector3(0, 0.1f, 0), 0.13f, 0);
    }
}
