using System.Numerics;
using Morvane.AI;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.Environments;

/// <summary>
/// What an animal looks like doing what it does: the clip each behaviour plays, cross-fades without a pop, a
/// body that falls onto the ground it stands on, the buck told from the doe, dust when it flees, and meshes
/// that face the way they are lit.
/// </summary>
public class AnimalMotionTests
{
    static (GameObject go, Animator anim, AnimalModel model, AnimalRig rig) Spawn(GameTestWorld w, int id, Vector3? at = null)
    {
        var go = AnimalModelFactory.Create(id, at ?? Vector3.Zero, Quaternion.Identity);
        w.Frames(2);
        return (go, go.GetComponent<Animator>()!, go.GetComponent<AnimalModel>()!, go.GetComponent<AnimalRig>()!);
    }

    // ---- clips and blending ----

    [Theory]
    [InlineData("Idle", 0f, 0f, "Idle")]
    [InlineData("Idle", 0f, 1f, "Graze")]
    [InlineData("Walk", 0f, 0f, "Walk")]
    [InlineData("Walk", 1f, 0f, "Trot")]
    [InlineData("Run", 1f, 0f, "Trot")]
    [InlineData("Run", 2f, 0f, "Run")]
    [InlineData("Alert", 2f, 0.5f, "Alert")]
    [InlineData("Death", 2f, 1f, "Death")]
    [InlineData("Walk", 0f, 0f, "Idle", 0f)]
    [InlineData("Run", 2f, 0f, "Run", 0.6f)]
    public void Each_state_plays_its_clip_and_the_shares_sum_to_one(string state, float blend, float graze, string clip, float moving = 1f)
    {
        var w = ClipWeights.Of(state, blend, graze, moving);
        Assert.Equal(clip, w.Dominant);
        Assert.Equal(1f, w.Sum, 4);
        // Half-way through a cross-fade from any other state the shares still make one whole pose.
        foreach (var other in new[] { "Idle", "Walk", "Run", "Alert", "Death" })
            for (float t = 0; t <= 1f; t += 0.25f)
                Assert.Equal(1f, ClipWeights.Mix(ClipWeights.Of(other, 0.5f, 0.3f), w, t).Sum, 4);
    }

    [Theory]
    [InlineData(1, 0f, 2f)]   // walk into a gallop
    [InlineData(2, 2f, 0f)]   // a boar's run back to a walk
    [InlineData(10, 1f, 2f)]  // the leopard's trot into a run
    public void Changing_gait_blends_the_pose_without_a_jump(int id, float from, float to)
    {
        using var w = new GameTestWorld();
        var (go, anim, model, rig) = Spawn(w, id);
        anim.SetInteger("State", 1);
        anim.SetFloat("Blend", from);
        float speed = from < 1.5f ? 1.5f : 6f;
        for (int f = 0; f < 60; f++) { go.transform.position += new Vector3(0, 0, speed * GameTestWorld.Dt); w.Frames(1); }
        _ = rig;
        float target = to < 1.5f ? 1.5f : 6f;
        var lastNeck = model.neck!.localRotation;
        var lastBody = model.body!.localPosition;
        // Per-frame change of the neck's angle and the body's height: before, through and after the change.
        var turns = new List<float>();
        var steps = new List<float>();
        for (int f = 0; f < 200; f++)
        {
            if (f == 60) anim.SetFloat("Blend", to);
            if (f >= 60) speed += (target - speed) * 0.05f;
            go.transform.position += new Vector3(0, 0, speed * GameTestWorld.Dt);
            w.Frames(1);
            Assert.Equal(1f, rig.clips.Sum, 3);
            turns.Add(2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(lastNeck, model.neck.localRotation)), 0f, 1f)) * MathX.Rad2Deg);
            steps.Add(Vector3.Distance(lastBody, model.body.localPosition));
            lastNeck = model.neck.localRotation;
            lastBody = model.body.localPosition;
        }
        Assert.Equal(to > 1.5f ? "Run" : "Walk", anim.GetCurrentAnimatorStateInfo(0).name);
        // A pop is a step in one frame larger than either gait makes on its own.
        float steadyTurn = MathF.Max(turns.Take(60).Max(), turns.Skip(150).Max());
        float steadyStep = MathF.Max(steps.Take(60).Max(), steps.Skip(150).Max());
        float turn = turns.Skip(60).Take(90).Max(), step = steps.Skip(60).Take(90).Max();
        Assert.True(turn <= steadyTurn * 1.3f + 1f, $"the neck turned {turn:F1} degrees in one frame of the change (gaits alone: {steadyTurn:F1})");
        Assert.True(step <= steadyStep * 1.3f + 0.004f, $"the body moved {step:F3} m in one frame of the change (gaits alone: {steadyStep:F3})");
    }

    [Fact]
    public void A_hunted_animal_walks_grazes_bolts_runs_and_dies_with_the_matching_clip()
    {
        using var h = HuntScene.Load().Play();
        var a = h.Animals[0];
        var rig = a.GetComponent<AnimalRig>()!;
        var seen = new HashSet<string>();
        Assert.True(h.T.RunUntil(() => { seen.Add(rig.clips.Dominant); return seen.Contains("Walk") && (seen.Contains("Idle") || seen.Contains("Graze")); }, 40f),
            $"grazing showed only {string.Join(", ", seen)}; state {a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name}, task {a.missionTask}, path {a.agent!.hasPath} {a.agent.remainingDistance:F1} m, speed {rig.speed:F2}, pos {a.transform.position}, wp {a.waypoint?.position}");

        // The level's first-shot alert: the herd is sent to cover and each animal bolts.
        h.Level.FireAlertRun(0.1f);
        Assert.True(h.T.RunUntil(() => rig.clips.Dominant == "Alert", 1f), "the alert never showed");
        Assert.True(h.T.RunUntil(() => rig.clips.Dominant == "Run", 3f), $"the flight plays {rig.clips.Dominant}");

        a.GetComponent<AnimalModel>()!.zones.First(z => z.currentPart == BodyPart.Body).ApplyDamage(500f, null, false, InventoryType.None);
        h.T.Seconds(0.3f);
        Assert.Equal("Death", rig.clips.Dominant);
        Assert.Equal(1f, rig.clips.Sum, 3);
    }

    // ---- the fall ----

    /// <summary>Ground rising towards +x (or +z) at <paramref name="degrees"/>, 200 m square round the origin.</summary>
    static TerrainCollider Slope(float degrees, bool alongX)
    {
        float rise = MathF.Tan(degrees * MathX.Deg2Rad);
        var field = new HeightField(51, 51, 4f, new Vector3(-100, 0, -100), (x, z) => rise * (alongX ? x : z));
        var go = new GameObject("Ground");
        var tc = go.AddComponent<TerrainCollider>();
        tc.heightField = field;
        return tc;
    }

    [Theory]
    [InlineData(1, 0f, true)]
    [InlineData(1, 15f, true)]
    [InlineData(7, 20f, false)]
    [InlineData(10, 12f, true)]
    [InlineData(2, -18f, false)]
    public void A_dead_animal_lies_on_its_side_on_the_ground_beneath_it(int id, float degrees, bool alongX)
    {
        using var w = new GameTestWorld();
        var ground = Slope(degrees, alongX);
        var normal = ground.heightField!.SampleNormal(0, 0);
        var (go, anim, model, rig) = Spawn(w, id, Vector3.Zero);
        anim.SetTrigger("Death");
        w.Seconds(2.5f);
        Assert.Equal(1f, rig.deathProgress);
        // On its side: the body's up runs along the ground, not away from it.
        var up = Vector3.Transform(Vector3.UnitY, model.body!.rotation);
        Assert.True(MathF.Abs(Vector3.Dot(up, normal)) < 0.2f, $"the body's up {up} against the ground's normal {normal}");
        // Resting on the slope: the body's centre a side's width over the ground, measured across the slope.
        float h = Vector3.Dot(model.body.position - go.transform.position, normal);
        Assert.InRange(h, model.lyingHeight * 0.3f, model.lyingHeight * 1.6f);
        // No hoof left in the air above the body, none buried deep in the hill.
        foreach (var lower in model.lowerLegs)
        {
            var foot = lower.TransformPoint(new Vector3(0, -model.lowerLength, 0));
            float above = Vector3.Dot(foot - go.transform.position, normal);
            Assert.InRange(above, -model.lyingHeight, model.torsoLength);
        }
    }

    [Fact]
    public void A_living_animal_leans_with_a_slope_no_further_than_its_limit()
    {
        using var w = new GameTestWorld();
        Slope(45f, true);
        var (_, _, model, _) = Spawn(w, 1);
        w.Seconds(2f);
        var up = Vector3.Transform(Vector3.UnitY, model.pose!.rotation);
        float lean = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathX.Rad2Deg;
        Assert.InRange(lean, AnimalRig.MaxTilt - 1f, AnimalRig.MaxTilt + 0.5f);
        Assert.True(up.X < 0, $"it leans {up} instead of into the hill");
    }

    // ---- buck and doe ----

    [Theory]
    [InlineData(1, true, AnimalSex.Male)]
    [InlineData(1, false, AnimalSex.Female)]
    [InlineData(6, false, AnimalSex.Female)]
    [InlineData(7, true, AnimalSex.Male)]
    [InlineData(8, false, AnimalSex.Female)]
    public void Targets_are_males_and_the_animals_beside_them_females(int id, bool target, AnimalSex expected)
    {
        using var w = new GameTestWorld();
        var go = AnimalModelFactory.Create(id, Vector3.Zero, Quaternion.Identity);
        go.SetActive(false);
        var ai = go.AddComponent<AnimalAI>();
        ai.TargetEnemy = target;
        go.SetActive(true);
        w.Frames(2);
        var model = go.GetComponent<AnimalModel>()!;
        Assert.Equal(expected, model.sex);
        var s = model.Species;
        bool antlers = model.headFilter!.sharedMesh == model.maleHead && model.maleHead != model.femaleHead;
        // Antlers only on a male; horns (the bison) on both, so her head is his.
        if (s.Antlered) Assert.Equal(expected == AnimalSex.Male, antlers);
        else Assert.Same(model.maleHead, model.femaleHead);
        float scale = model.pose!.localScale.Y;
        if (expected == AnimalSex.Female) Assert.True(scale < 0.95f && scale > 0.7f, $"a female is built at {scale:F2}");
        else Assert.Equal(1f, scale);
    }

    [Fact]
    public void A_doe_has_fewer_triangles_on_her_head_and_stands_lower_at_the_shoulder_at_every_distance()
    {
        using var w = new GameTestWorld();
        var (_, _, buck, _) = Spawn(w, 1, new Vector3(-5, 0, 0));
        var (_, _, doe, _) = Spawn(w, 1, new Vector3(5, 0, 0));
        doe.SetSex(AnimalSex.Female);
        w.Frames(2);
        // The antlers are what rises above the ears: without them her head's outline ends far lower.
        Assert.True(doe.femaleHead!.triangleCount < buck.maleHead!.triangleCount);
        // Far off and through the scope alike: her head's levels are hers, his are his.
        var head = doe.headFilter!.GetComponent<MeshRenderer>()!;
        Assert.Same(doe.femaleHeadLevels, head.lodGroup);
        Assert.All(head.lodGroup!.levels, l => Assert.DoesNotContain(l.mesh, buck.maleHeadLevels!.levels.Select(b => b.mesh)));
        Assert.True(buck.maleHead.bounds.max.Y > doe.femaleHead.bounds.max.Y + 0.2f, $"buck's head reaches {buck.maleHead.bounds.max.Y:F2} m, doe's {doe.femaleHead.bounds.max.Y:F2} m");
        Assert.True(doe.body!.position.Y < buck.body!.position.Y * 0.9f, $"doe {doe.body.position.Y:F2} m, buck {buck.body.position.Y:F2} m");
        // The hit zones shrink with her, so a shot over her back misses.
        var buckZone = buck.zones.First(z => z.name == "Zone Body").GetComponent<CapsuleCollider>()!;
        var doeZone = doe.zones.First(z => z.name == "Zone Body").GetComponent<CapsuleCollider>()!;
        Assert.True(doeZone.bounds.size.Y < buckZone.bounds.size.Y * 0.95f);
    }

    [Fact]
    public void A_shot_doe_lies_as_a_doe_on_the_trophy_stand()
    {
        using var h = HuntScene.Load(environment: false).Play();
        var a = h.Animals[0];
        var model = a.GetComponent<AnimalModel>()!;
        Assert.Equal(AnimalSex.Male, model.sex);
        model.SetSex(AnimalSex.Female);
        model.zones.First(z => z.currentPart == BodyPart.Head).ApplyDamage(500f, null, false, InventoryType.None);
        h.T.Seconds(0.5f);
        var trophy = h.SetUp.endAnimal!.GetComponentInChildren<AnimalModel>()!;
        Assert.Equal(AnimalSex.Female, trophy.sex);
        Assert.Same(trophy.femaleHead, trophy.headFilter!.sharedMesh);
    }

    // ---- dust ----

    [Fact]
    public void A_fleeing_animal_kicks_up_dust_at_its_footfalls_and_a_grazing_one_none()
    {
        using var h = HuntScene.Load(environment: false).Play();
        var a = h.Animals[0];
        var dust = a.DustParticles!;
        h.T.Seconds(6f);
        Assert.False(dust.activeSelf, "dust rose from a grazing animal");
        a.OnDeathAction();
        var ps = dust.GetComponent<ParticleSystem>()!;
        int most = 0, puffs = 0, last = 0;
        float start = Time.time;
        h.T.RunUntil(() =>
        {
            int n = ps.particleCount;
            if (n > last) puffs++;
            last = n;
            most = Math.Max(most, n);
            return Time.time - start > 3f;
        }, 4f);
        Assert.True(dust.activeSelf);
        Assert.True(most > AnimalAI.DustPerStride, $"at most {most} dust particles");
        // More than the first burst: the run's footfalls keep adding to it.
        Assert.True(puffs >= 3, $"dust was kicked up {puffs} times in three seconds of running");
    }

    // ---- meshes ----

    public static TheoryData<int> AnimalIds()
    {
        var d = new TheoryData<int>();
        foreach (var s in AnimalCatalog.All) d.Add(s.AnimalId);
        return d;
    }

    [Theory]
    [MemberData(nameof(AnimalIds))]
    public void Every_part_faces_the_way_it_is_lit(int id)
    {
        using var w = new GameTestWorld();
        var t = AnimalModelFactory.CreateTemplate(id);
        var model = t.GetComponent<AnimalModel>()!;
        // Both levels of every part, and the doe's head.
        var meshes = model.renderers.SelectMany(r => r.lodGroup!.levels.Select(l => l.mesh))
            .Concat(model.femaleHeadLevels!.levels.Select(l => l.mesh)).Distinct().ToList();
        foreach (var r in model.renderers)
        {
            var (near, far) = (r.lodGroup!.levels[0].mesh, r.lodGroup.levels[1].mesh);
            Assert.Equal(2, r.lodGroup.levels.Count);
            // Far off the part keeps its outline with fewer facets (no part lost or moved).
            Assert.True(far.triangleCount <= near.triangleCount, $"{far.name}: {far.triangleCount} against {near.triangleCount}");
            Assert.True(Vector3.Distance(near.bounds.center, far.bounds.center) < 0.1f * near.bounds.size.Length() + 0.01f, $"{far.name} moved");
            Assert.InRange(far.bounds.size.Length(), near.bounds.size.Length() * 0.85f, near.bounds.size.Length() * 1.05f);
        }
        Assert.True(model.renderers.Sum(r => r.lodGroup!.levels[1].mesh.triangleCount) < 0.6f * model.renderers.Sum(r => r.lodGroup!.levels[0].mesh.triangleCount));
        foreach (var m in meshes)
        {
            var v = m.vertices; var n = m.normals; var tri = m.triangles;
            Assert.All(n, x => Assert.InRange(x.Length(), 0.99f, 1.01f));
            int against = 0;
            for (int k = 0; k < tri.Length; k += 3)
            {
                // The engine's winding: the face normal is (c - a) x (b - a).
                var face = Vector3.Cross(v[tri[k + 2]] - v[tri[k]], v[tri[k + 1]] - v[tri[k]]);
                var avg = n[tri[k]] + n[tri[k + 1]] + n[tri[k + 2]];
                if (Vector3.Dot(face, avg) <= 0) against++;
            }
            // A flipped part would be culled away or lit from inside; a stray sliver where shapes meet is allowed.
            Assert.True(against <= tri.Length / 3 / 50, $"{m.name}: {against} of {tri.Length / 3} triangles face away from their normals");
        }
    }

    public static TheoryData<int, int, int> Lofts() => new()
    {
        { 2, 3, 1 },
        { 4, 12, 1 },
        { 8, 16, 2 },
        { 5, 28, 3 },
    };

    [Theory]
    [MemberData(nameof(Lofts))]
    public void A_loft_is_closed_and_its_smooth_normals_point_outwards(int rings, int segments, int subdivide)
    {
        var list = new List<MeshShapes.LoftRing>();
        for (int i = 0; i < rings; i++)
        {
            float z = i * 0.3f;
            list.Add(new(new Vector3(0, MathF.Sin(i) * 0.1f, z), 0.2f + 0.05f * (i % 2), 0.25f, 0.15f + 0.03f * i));
        }
        var k = new MeshShapes();
        k.Loft(list, segments, Vector3.UnitY, (_, _, _) => Color.white, subdivide: subdivide);
        var m = k.Build("loft");
        var v = m.vertices; var n = m.normals; var tri = m.triangles;
        // Closed: every edge is used once in each direction, so no gap shows the inside.
        var edges = new Dictionary<(int, int), int>();
        for (int e = 0; e < tri.Length; e += 3)
            for (int j = 0; j < 3; j++)
            {
                var key = (tri[e + j], tri[e + (j + 1) % 3]);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        Assert.All(edges, kv => { Assert.Equal(1, kv.Value); Assert.True(edges.ContainsKey((kv.Key.Item2, kv.Key.Item1)), $"edge {kv.Key} has no twin"); });
        // Outwards: the enclosed volume comes out positive (it would be negative turned inside out), and every
        // smoothed normal leans the way its faces look.
        float volume = 0;
        for (int e = 0; e < tri.Length; e += 3)
        {
            var a = v[tri[e]]; var b = v[tri[e + 1]]; var c = v[tri[e + 2]];
            volume += Vector3.Dot(a, Vector3.Cross(c - a, b - a)) / 6f;
            var face = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(face, n[tri[e]] + n[tri[e + 1]] + n[tri[e + 2]]) > 0, $"triangle {e / 3} faces against its normals");
        }
        Assert.True(volume > 0.01f * (rings - 1) * 0.3f, $"the loft encloses {volume:F4} m3");
    }
}
