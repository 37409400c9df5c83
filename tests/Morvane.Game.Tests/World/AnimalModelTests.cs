/*
 * Checks the animal and person models from their templates to their animated behaviour. The first
 * tests look at the parts a template carries and at how a copy is wired; the later ones spawn a
 * model, write the animator's State, Blend or triggers as game code would, advance frames and
 * measure the resulting bones. Walking is driven by moving the root transform by hand, because the
 * rig takes its speed from real movement. The order matters: a model gets two frames to wake
 * before its rest pose is read or a state is written.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.Environments;

/// <summary>Every card animal has a shootable, animatable model; its rig walks without sliding and dies lying down.</summary>
public class AnimalModelTests
{
    public static TheoryData<int> AnimalIds()
    {
        var d = new TheoryData<int>();
        foreach (var s in AnimalCatalog.All) d.Add(s.AnimalId);
        return d;
    }

    /// <summary>
    /// Links the card data to the catalogue by animal id. SingleOrDefault gives null for a missing
    /// species, which fails with a readable message, and throws if two species share an id. The
    /// names must match exactly.
    /// </summary>
    [Fact]
    public void Every_card_animal_has_a_species_model()
    {
        using var w = new GameTestWorld();
        var hunting = HuntingContent.Parse(GameContent.ReadText(GameContent.CardsFileName).text);
        foreach (var card in hunting.Cards)
        {
            var s = AnimalCatalog.All.SingleOrDefault(x => x.AnimalId == card.animalID);
            Assert.True(s != null, $"card {card.animalID} ({card.animalName}) has no model");
            Assert.Equal(card.animalName, s!.Name);
        }
    }

    /// <summary>
    /// Inspects a template before any copy is made. The two factory hooks are set before
    /// CreateTemplate so that they catch what it builds: each zone must be reported in the order
    /// the model lists them, and the finished template must be the very object handed to the hook.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnimalIds))]
    public void A_template_carries_zones_animator_agent_dust_and_hooks(int id)
    {
        using var w = new GameTestWorld();
        var zones = new List<DamageManager>();
        GameObject? hooked = null;
        AnimalModelFactory.ZoneCreated = zones.Add;
        AnimalModelFactory.TemplateCreated = (go, species) => { hooked = go; Assert.Equal(id, species.AnimalId); };
        var t = AnimalModelFactory.CreateTemplate(id);
        Assert.True(t.isTemplateObject);
        Assert.Same(t, hooked);
        var model = t.GetComponent<AnimalModel>()!;
        var parts = model.zones.Select(z => z.currentPart).ToHashSet();
        Assert.Superset(parts, new HashSet<BodyPart> { BodyPart.Head, BodyPart.Body, BodyPart.Leg });
        Assert.Equal(model.zones, zones);
        foreach (var z in model.zones)
        {
            Assert.NotNull(z.GetComponent<Collider>());
            // The tag has to agree with the body part: a head zone is tagged "EnemyHead", any
            // other "EnemyBody".
            Assert.Equal(z.currentPart == BodyPart.Head ? "EnemyHead" : "EnemyBody", z.gameObject.tag);
        }
        var anim = t.GetComponent<Animator>()!;
        // Building a dictionary also fails on two parameters with the same name.
        var ps = anim.runtimeAnimatorController!.parameters.ToDictionary(p => p.name, p => p.type);
        Assert.Equal(AnimatorControllerParameterType.Int, ps["State"]);
        Assert.Equal(AnimatorControllerParameterType.Float, ps["Blend"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, ps["Alert"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, ps["Death"]);
        foreach (var state in new[] { "Idle", "Walk", "Run", "Alert", "Death" })
            Assert.NotNull(anim.runtimeAnimatorController.baseStateMachine.Find(state));
        // Agent, dust and indicator are off in the template, so a fresh copy begins without them
        // until something switches them on.
        Assert.False(t.GetComponent<NavMeshAgent>()!.enabled);
        Assert.False(model.dustParticles!.activeSelf);
        Assert.NotNull(model.dustParticles.GetComponent<ParticleSystem>());
        Assert.Equal("DustParticles", model.dustParticles.name);
        Assert.False(model.indicator!.activeSelf);
        Assert.Equal(4, model.legs.Length);
        Assert.Equal(4, model.lowerLegs.Length);
        // One draw call per moving part; a few thousand triangles at most, so herds stay cheap.
        Assert.Equal(11, model.renderers.Count);
        int tris = model.renderers.Sum(r => r.mesh!.triangleCount);
        Assert.InRange(tris, 300, 2600);
    }

    /// <summary>
    /// A copy must refer to its own bones. If the rig or the leg list still pointed at the
    /// template, animating one animal would move the template's parts instead of the copy's.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_wakes_with_its_parts_wired_to_the_copy()
    {
        using var w = new GameTestWorld();
        var t = AnimalModelFactory.CreateTemplate(1);
        var a = SceneObject.Instantiate(t, new Vector3(3, 0, 4), Quaternion.Identity);
        var model = a.GetComponent<AnimalModel>()!;
        var rig = a.GetComponent<AnimalRig>()!;
        Assert.Same(model, rig.model);
        Assert.True(model.body!.IsChildOf(a.transform));
        Assert.All(model.legs, l => Assert.True(l.IsChildOf(a.transform)));
        w.Frames(2);
        Assert.True(a.activeInHierarchy);
        Assert.Equal("Idle", a.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).name);
    }

    /// <summary>
    /// Creates an animal at the origin and lets it run two frames, so that its components have
    /// started before a test reads or drives them.
    /// </summary>
    static (GameObject go, Animator anim, AnimalModel model, AnimalRig rig) Spawn(GameTestWorld w, int id)
    {
        var go = AnimalModelFactory.Create(id, Vector3.Zero, Quaternion.Identity);
        w.Frames(2);
        return (go, go.GetComponent<Animator>()!, go.GetComponent<AnimalModel>()!, go.GetComponent<AnimalRig>()!);
    }

    /// <summary>
    /// The lower leg's pivot is at its top end, so the foot is the point one lowerLength down its
    /// local Y axis, taken into world space.
    /// </summary>
    static Vector3 FootOf(AnimalModel m, int leg) => m.lowerLegs[leg].TransformPoint(new Vector3(0, -m.lowerLength, 0));

    /// <summary>
    /// Each frame notes where the feet are, moves the body, lets the rig pose the legs and
    /// compares. Slip is the worst horizontal movement of a foot that was on the ground both before
    /// and after, divided by the body's step: a foot that moves 1 cm while the body moves 10 cm
    /// gives 0.1, and the limit is 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1.5f, "Walk")]
    [InlineData(1, 1f, 2.5f, "Walk")]
    [InlineData(1, 2f, 7f, "Run")]
    [InlineData(2, 2f, 3f, "Run")]
    [InlineData(8, 0f, 1.5f, "Walk")]
    [InlineData(3, 2f, 7f, "Run")]
    public void Moving_legs_follow_the_ground_speed_and_planted_feet_do_not_slide(int id, float blend, float speed, string state)
    {
        using var w = new GameTestWorld();
        var (go, anim, model, rig) = Spawn(w, id);
        var rest = model.legs.Select(l => l.localRotation).ToArray();
        anim.SetInteger("State", 1);
        anim.SetFloat("Blend", blend);
        float slip = 0, travelled = 0;
        var feet = new Vector3[4];
        for (int f = 0; f < 150; f++)
        {
            for (int i = 0; i < 4; i++) feet[i] = FootOf(model, i);
            go.transform.position += new Vector3(0, 0, speed * GameTestWorld.Dt);
            w.Frames(1);
            // The first 30 frames are left out of the measurement, while the legs are still
            // changing from standing to moving.
            if (f < 30) continue;
            travelled += speed * GameTestWorld.Dt;
            for (int i = 0; i < 4; i++)
            {
                var now = FootOf(model, i);
                // A foot on the ground (within 2 cm) should stay where it was put down.
                if (now.Y < 0.02f && feet[i].Y < 0.02f) slip = MathF.Max(slip, MathX.Flat(now - feet[i]).Length() / (speed * GameTestWorld.Dt));
            }
        }
        Assert.Equal(state, anim.GetCurrentAnimatorStateInfo(0).name);
        // Nobody tells the rig this speed; it has to work it out from the moved transform.
        Assert.True(rig.speed > speed * 0.9f, $"the rig reads {rig.speed:F2} m/s");
        // A dot product below 0.999 means a leg turned more than about 5 degrees from its rest
        // pose. The absolute value is needed because q and -q are the same rotation.
        Assert.Contains(model.legs.Select((l, i) => Quaternion.Dot(l.localRotation, rest[i])), d => MathF.Abs(d) < 0.999f);
        Assert.True(slip < 0.25f, $"a planted foot slid {slip:P0} of the body's step");
        Assert.True(travelled > 0);
    }

    /// <summary>
    /// State 1 selects "Walk", but the root never moves, so the stride phase must stay at 0 and
    /// each leg within about 1.6 degrees of rest. This keeps an animal that is blocked from walking
    /// on the spot.
    /// </summary>
    [Fact]
    public void A_moving_state_without_movement_keeps_the_legs_standing()
    {
        using var w = new GameTestWorld();
        var (_, anim, model, rig) = Spawn(w, 1);
        var rest = model.legs.Select(l => l.localRotation).ToArray();
        anim.SetInteger("State", 1);
        w.Frames(60);
        Assert.Equal("Walk", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(0f, rig.phase);
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(Quaternion.Dot(model.legs[i].localRotation, rest[i])) > 0.9999f);
    }

    [Fact]
    public void Grazing_lowers_the_head_and_an_alert_throws_it_up()
    {
        using var w = new GameTestWorld();
        var (_, anim, model, rig) = Spawn(w, 1);
        float lowest = float.MaxValue;
        // The lowest head height over 840 frames is kept, so the test does not depend on the
        // moment the animal starts to graze.
        for (int f = 0; f < 60 * 14; f++) { w.Frames(1); lowest = MathF.Min(lowest, model.head!.position.Y); }
        Assert.True(lowest < model.bodyHeight * 0.6f, $"the head only went down to {lowest:F2} m");
        anim.SetTrigger("Alert");
        w.Frames(20);
        Assert.Equal("Alert", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.True(model.head!.position.Y > model.bodyHeight + 0.3f, $"alert head at {model.head.position.Y:F2} m");
        _ = rig;
    }

    /// <summary>
    /// The animal dies while running, so the fall must also take over from a moving pose.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(9)]
    public void Death_ends_lying_on_the_side_and_stays_there(int id)
    {
        using var w = new GameTestWorld();
        var (_, anim, model, rig) = Spawn(w, id);
        anim.SetInteger("State", 1);
        anim.SetFloat("Blend", 2f);
        w.Frames(10);
        anim.SetTrigger("Death");
        w.Seconds(3f);
        Assert.Equal("Death", anim.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1f, rig.deathProgress);
        var up = Vector3.Transform(Vector3.UnitY, model.body!.rotation);
        // A vertical part below 0.2 puts the body's up axis within about 12 degrees of level; the
        // absolute value accepts a fall to either side.
        Assert.True(MathF.Abs(up.Y) < 0.2f, $"the body's up points {up}");
        Assert.InRange(model.body.position.Y, 0f, model.lyingHeight * 1.6f);
        // A later alert or move does not stand it up again.
        anim.SetTrigger("Alert");
        anim.SetInteger("State", 0);
        w.Seconds(1f);
        Assert.Equal("Death", anim.GetCurrentAnimatorStateInfo(0).name);
    }

    [Fact]
    public void A_disabled_animator_freezes_the_pose()
    {
        using var w = new GameTestWorld();
        var (go, anim, model, _) = Spawn(w, 4);
        anim.SetInteger("State", 1);
        for (int f = 0; f < 40; f++) { go.transform.position += new Vector3(0, 0, 0.05f); w.Frames(1); }
        anim.enabled = false;
        // The pose is taken in mid-stride and the root keeps moving afterwards, so a rig that was
        // still working would change the legs. The comparison is exact, with no tolerance.
        var held = model.legs.Select(l => l.localRotation).ToArray();
        for (int f = 0; f < 20; f++) { go.transform.position += new Vector3(0, 0, 0.05f); w.Frames(1); }
        for (int i = 0; i < 4; i++) Assert.Equal(held[i], model.legs[i].localRotation);
    }

    /// <summary>
    /// The State number picks the animation, and for 1 the Speed parameter decides further: left
    /// alone it gives "Idle", at 1.2 it gives "Walk". The outfit varies between rows, so the states
    /// are tried on more than one look.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Idle")]
    [InlineData(1, 1, "Walk")]
    [InlineData(2, 2, "Run")]
    [InlineData(3, 3, "Crouch")]
    [InlineData(0, 0, "Aim")]
    [InlineData(4, 1, "Search")]
    [InlineData(5, 1, "Shoot")]
    public void People_take_the_state_the_rival_writes(int state, int outfit, string expected)
    {
        using var w = new GameTestWorld();
        var p = SceneObject.Instantiate(HumanModelFactory.CreateTemplate("Person", outfit), Vector3.Zero, Quaternion.Identity);
        w.Frames(2);
        var anim = p.GetComponent<Animator>()!;
        anim.SetInteger("State", state);
        if (expected == "Walk") anim.SetFloat("Speed", 1.2f);
        w.Frames(30);
        Assert.Equal(expected, anim.GetCurrentAnimatorStateInfo(0).name);
        var m = p.GetComponent<HumanModel>()!;
        Assert.Superset(m.zones.Select(z => z.currentPart).ToHashSet(), new HashSet<BodyPart> { BodyPart.Head, BodyPart.Body, BodyPart.Leg });
    }

    [Fact]
    public void A_person_falls_onto_the_back_and_a_crouch_lowers_the_hips()
    {
        using var w = new GameTestWorld();
        var p = SceneObject.Instantiate(HumanModelFactory.CreateTemplate("Person", 2), Vector3.Zero, Quaternion.Identity);
        w.Frames(2);
        var anim = p.GetComponent<Animator>()!;
        var m = p.GetComponent<HumanModel>()!;
        // Standing height is read before the crouch, as the hips must end at least 0.3 below it.
        float standing = m.hips!.position.Y;
        anim.SetInteger("State", 3);
        w.Seconds(1f);
        Assert.True(m.hips.position.Y < standing - 0.3f);
        // Death is triggered from the crouch, so the fall does not need a standing start. The
        // torso must then lie within about 20 degrees of level, with the head below 0.5.
        anim.SetTrigger("Death");
        w.Seconds(2f);
        var up = Vector3.Transform(Vector3.UnitY, m.spine!.rotation);
        Assert.True(MathF.Abs(up.Y) < 0.35f, $"the torso's up points {up}");
        Assert.True(m.head!.position.Y < 0.5f);
    }
}
