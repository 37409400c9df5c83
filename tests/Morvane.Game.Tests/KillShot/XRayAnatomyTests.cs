using System.Numerics;
using Morvane.Engine;
using Morvane.Tests.Hunt;

namespace Morvane.Tests.KillShot;

public class XRayAnatomyTests
{
    static readonly string[] Skeleton = ["Skull", "NeckBones", "Spine", "Ribs", "Pelvis", "FrontLeftUpper", "HindRightLower", "TailBones"];
    static readonly string[] Organs = ["Heart", "Lungs", "Liver", "Gut", "Kidneys", "Brain", "Windpipe"];

    /// <summary>Flies an armed shot at the hunt's target and returns what the x-ray showed at the close-up.</summary>
    static (HuntScene h, List<GameObject> parts, GameObject? hit, Dictionary<string, Vector3> centres, AnimalModel model, Transform zone, Color wound) CloseUp(int card, string aim)
    {
        var h = HuntScene.Load(card: card, environment: false).Play();
        var input = h.Player.GetComponent<InputControl>()!;
        var model = h.Animals[0].GetComponent<AnimalModel>()!;
        input.zoomHold = true;
        Assert.True(h.T.RunUntil(() =>
        {
            h.Script("aim-at target " + aim, 1f);
            return h.Player.IsActionCamera;
        }, 8f), "the bullet camera never armed");
        input.Shoot(true);
        h.T.Frames(2);
        input.Shoot(false);
        var travel = h.Hub.BulletCamera()!.Bullet!.GetComponent<BulletTravel>()!;
        XRaySkeleton? skeleton = null;
        Assert.True(h.T.RunUntil(() => travel.IsCloseUp || !h.Hub.IsAction && travel.HasHit, 40f), "the close-up never came");
        var view = travel.xRay!.GetComponent<XRayView>()!;
        skeleton = view.Skeleton!;
        var parts = skeleton.Parts.Where(p => p.activeInHierarchy).ToList();
        var centres = parts.ToDictionary(p => p.name, p => p.transform.TransformPoint(p.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center));
        return (h, parts, skeleton.HitPart, centres, model, travel.HitZone!, view.woundTint);
    }

    [Theory]
    [InlineData(0)]   // whitetail
    [InlineData(1)]   // boar
    [InlineData(8)]   // brown bear
    [InlineData(9)]   // snow leopard
    public void The_close_up_shows_the_species_skeleton_and_organs_where_they_belong_and_lights_the_organ_hit(int card)
    {
        var (h, parts, hit, at, model, zone, wound) = CloseUp(card, "body");
        using var _ = h;
        var names = parts.Select(p => p.name).ToHashSet();
        foreach (var n in Skeleton.Concat(Organs)) Assert.Contains(n, names);
        var see = parts.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        Assert.All(see, r => Assert.True(r.xray, $"{r.gameObject.name} is not drawn see-through"));
        // The hide turns to dark film under the x-ray, whatever its coat, and gets its own look back afterwards.
        var hide = model.renderers.Where(r => r != null).ToList();
        Assert.NotEmpty(hide);
        Assert.All(hide, r => Assert.Equal("X-ray film", r.sharedMaterial!.name));
        // Where things sit in the body: skull ahead of the heart, heart under the spine and ahead of the pelvis,
        // lungs above the heart, the brain inside the skull.
        var fwd = model.transform.forward;
        float Along(string n) => Vector3.Dot(at[n] - model.transform.position, fwd);
        Assert.True(Along("Skull") > Along("Heart") && Along("Heart") > Along("Pelvis"), "the skeleton runs head to tail");
        Assert.True(at["Spine"].Y > at["Heart"].Y && at["Lungs"].Y > at["Heart"].Y, "the heart lies low in the chest");
        Assert.True(Vector3.Distance(at["Brain"], at["Skull"]) < model.Species.HeadLength * 0.5f, "the brain is in the skull");
        // The shot lights one piece of the part of the body it went into (trunk or neck), in the wound tint, and only that one.
        Assert.NotNull(hit);
        Assert.Same(zone.parent, hit!.transform.parent);
        Assert.Contains(hit.name, zone.name == "Zone Neck" ? ["Windpipe", "NeckBones"] : new[] { "Heart", "Lungs", "Liver", "Gut", "Kidneys", "Ribs", "Spine", "Pelvis" });
        var lit = see.Where(r => r.xrayColor == wound).Select(r => r.gameObject.name).ToList();
        Assert.Equal([hit.name], lit);
        // The impact banner names what the x-ray lit, after the x-ray view has gone.
        var overlay = h.Hub.BulletCamera()!.Bullet!.GetComponentInChildren<KillCamOverlay>(includeInactive: true)!;
        string? banner = null;
        Assert.True(h.T.RunUntil(() =>
        {
            if (overlay.shotBanner!.activeInHierarchy) banner = overlay.shotName!.text;
            return !h.Hub.IsAction;
        }, 20f));
        Assert.Equal(KillCamOverlay.WoundName(zone, hit.name), banner);
        Assert.All(hide, r => Assert.NotEqual("X-ray film", r.sharedMaterial!.name));
        Assert.All(hide, r => Assert.False(r.xray));
    }
}

public class XRayHitOrganTests
{
    // Straight through from the side: the bullet crosses a rib and a lung before the heart, and the close-up shows the heart.
    [Theory]
    [InlineData(1, "Heart")]
    [InlineData(2, "Heart")]
    [InlineData(9, "Heart")]
    [InlineData(1, "Liver")]
    [InlineData(9, "Brain")]
    public void The_gravest_organ_on_the_bullets_path_is_lit_not_the_bone_or_lung_in_front_of_it(int animalId, string organ)
    {
        using var w = new GameTestWorld();
        var go = AnimalModelFactory.Create(animalId, Vector3.Zero, Quaternion.Identity);
        var enemy = go.GetComponent<Enemy>() ?? go.AddComponent<AnimalAI>();
        w.Frames(2);
        var model = go.GetComponent<AnimalModel>()!;
        var tint = new Color(1f, 0.5f, 0f, 1f);
        var skeleton = XRaySkeleton.For(enemy, Color.white, Color.white);
        var target = skeleton.Parts.First(p => p.name == organ);
        var centre = target.transform.TransformPoint(target.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center);
        var right = go.transform.right;
        var entry = centre + right * (model.Species.ChestWidth * 1.2f + model.Species.HeadRadius);
        var zone = model.zones.First(z => z.name == (organ == "Brain" ? "Zone Head" : "Zone Body")).transform;
        skeleton.Show(zone, tint, entry, -right);
        Assert.Equal(organ, skeleton.HitPart!.name);
        var lit = skeleton.Parts.Where(p => p.GetComponent<MeshRenderer>()!.xrayColor == tint).Select(p => p.name).ToList();
        Assert.Equal([organ], lit);
        skeleton.Hide();
        Assert.All(skeleton.Parts, p => Assert.False(p.activeSelf));
    }
}
