using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Builds the bullet of the bullet camera (hidden until launched): the bullet model with its spinning core and
/// trail, the camera rig riding behind it with the close-up moves and the x-ray view, the blood effects for a
/// head and a body hit, and the screen overlay. Also the muzzle puff made at launch.
/// </summary>
public static class BulletRigFactory
{
    public const int OverlaySortingOrder = 30;
    /// <summary>Where the camera rides: above, right of and a little behind the bullet, so its ogive and boat tail show.</summary>
    public static readonly Vector3 CameraOffset = new(0.12f, 0.035f, -0.17f);
    /// <summary>The point ahead of the bullet the riding camera looks at: the bullet sits left of the middle, the way ahead in view.</summary>
    public static readonly Vector3 CameraAim = new(-0.06f, 0.012f, 0.45f);

    /// <summary>The actions of the rig: where slow motion starts and where the close-up takes over, per move.</summary>
    public static BulletTravel.ActionData[] Actions =>
    [
        new(CloseUpShots.Shots[0].Name, 1.4f, 0.4f),
        new(CloseUpShots.Shots[1].Name, 1.6f, 0.45f),
        new(CloseUpShots.Shots[2].Name, 1.5f, 0.42f),
        new(CloseUpShots.Shots[3].Name, 1.8f, 0.5f),
    ];

    public static BulletTravel Build(Transform? parent, AudioSource? sounds)
    {
        var root = new GameObject("Bullet", parent);
        root.SetActive(false);
        var travel = root.AddComponent<BulletTravel>();
        travel.actions = Actions;
        travel.audioSource = sounds;
        travel.fire = KillCamSounds.FlightClip;
        travel.hit = KillCamSounds.ImpactClip;

        // Model: scaled as a whole. Its first child spins: the rifling engraved on the bearing band. The
        // projectile itself holds still, so the light baked into its metal stays where the sky is.
        var model = new GameObject("BulletModel", root.transform);
        var spin = new GameObject("Rifling", model.transform);
        spin.AddComponent<MeshFilter>().sharedMesh = BulletSkinModel.Rifling();
        var spinRenderer = spin.AddComponent<MeshRenderer>();
        spinRenderer.sharedMaterial = Material.Unlit(Color.white, "Rifling");
        spinRenderer.castShadows = false;
        var core = new GameObject("Core", model.transform);
        var filter = core.AddComponent<MeshFilter>();
        var r = core.AddComponent<MeshRenderer>();
        // Unlit: the mesh carries its own polished-metal light, which the sun would only flatten.
        r.sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Bullet");
        r.castShadows = false;
        travel.bulletModel = model;

        // A tracer's burning base: a small hot disc behind the projectile, shown by skins that glow.
        var tracer = new GameObject("Tracer", core.transform);
        tracer.transform.localPosition = new Vector3(0f, 0f, -BulletSkinModel.Length / 2f - 0.0005f);
        var glow = new MeshShapes();
        glow.Ellipsoid(Vector3.Zero, new Vector3(BulletSkinModel.Radius * 0.75f, BulletSkinModel.Radius * 0.75f, 0.002f), 12, 6, Color.white);
        tracer.AddComponent<MeshFilter>().sharedMesh = glow.Build("Tracer");
        var tr = tracer.AddComponent<MeshRenderer>();
        tr.sharedMaterial = Material.Unlit(new Color(1f, 0.95f, 0.85f), "Tracer");
        tr.castShadows = false;

        // A thin, short streak: the chase camera sees it end-on, so a wide or long one would fill the view.
        var trail = new GameObject("Trail", root.transform);
        trail.transform.localPosition = new Vector3(0, 0, -0.03f);
        var line = trail.AddComponent<TrailRenderer>();
        line.time = 0.18f;
        line.startWidth = 0.0025f;
        line.endWidth = 0f;
        line.minVertexDistance = 0.03f;
        line.startColor = new Color(1f, 0.93f, 0.8f, 0.6f);
        line.endColor = new Color(1f, 0.9f, 0.7f, 0f);
        line.maxPoints = 256;
        line.sharedMaterial = Material.Transparent(Color.white, "Bullet trail");
        travel.Trail = trail;

        var skin = core.AddComponent<BulletSkinModel>();
        skin.filter = filter;
        skin.meshRenderer = r;
        skin.trail = line;
        skin.tracer = tracer;
        skin.ApplySkin(0);
        // Shown with each shot, the bullet puts on the equipped skin.
        core.AddComponent<BulletDetail>().model = skin;

        // Camera rig: the camera rides behind; the x-ray view rests inside the rig.
        var rig = new GameObject("CameraRig", root.transform);
        var camGo = new GameObject("BulletCamera", rig.transform);
        camGo.transform.localPosition = CameraOffset;
        camGo.transform.localRotation = MathX.LookRotation(CameraAim - CameraOffset, Vector3.UnitY);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.01f;
        cam.farClipPlane = 1500f;
        cam.depth = 6;
        cam.cullingMask = ~((1 << KitLayers.Markers) | (1 << KitLayers.ViewModel));
        var animator = camGo.AddComponent<Animator>();
        animator.runtimeAnimatorController = CloseUpShots.CreateController();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var shots = camGo.AddComponent<CloseUpShots>();
        shots.animator = animator;
        shots.view = cam;
        travel.cameraAnimator = animator;

        var xray = new GameObject("XRay", rig.transform);
        xray.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        var xrayAnimator = xray.AddComponent<Animator>();
        xrayAnimator.runtimeAnimatorController = XRayController();
        xray.AddComponent<XRayView>();
        xray.SetActive(false);
        travel.xRay = xray;

        travel.blood = Blood(root.transform);
        KillCamOverlay.Build(root.transform, OverlaySortingOrder);
        return travel;
    }

    static AnimatorController XRayController()
    {
        var c = new AnimatorController("X-ray view");
        c.AddInt("State");
        c.AddFloat("ActionId");
        c.baseStateMachine.AddState("Scan", 1f, loop: true);
        return c;
    }

    /// <summary>Head (child 0) and body (child 1) blood: a spray back out of the wound, droplets and a fine mist.</summary>
    static GameObject Blood(Transform parent)
    {
        var blood = new GameObject("Blood", parent);
        blood.SetActive(false);
        Spray(blood.transform, "HeadBlood", sprays: 70, mist: 26, spread: 60f, speed: 2.4f);
        Spray(blood.transform, "BodyBlood", sprays: 46, mist: 16, spread: 42f, speed: 1.7f);
        return blood;
    }

    static void Spray(Transform parent, string name, int sprays, int mist, float spread, float speed)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.AddComponent<BloodSpray>();
        // Back out of the entry wound, towards the shooter, and a little up.
        var back = new GameObject("Spray", go.transform);
        back.transform.localRotation = MathX.FromEuler(-15f, 180f, 0f);
        var s = back.AddComponent<ParticleSystem>();
        s.playOnAwake = false;
        s.loop = false;
        s.duration = 0.3f;
        s.emissionRate = 0f;
        s.burstCount = sprays;
        s.maxParticles = sprays;
        s.startColor = new Color(0.72f, 0.03f, 0.05f, 1f);
        s.endColor = new Color(0.3f, 0f, 0.01f, 0f);
        s.startSize = 0.022f;
        s.endSizeMultiplier = 0.6f;
        s.startLifetime = 0.9f;
        s.startSpeed = speed;
        s.coneAngle = spread;
        s.gravityModifier = 0.55f;
        s.drag = 1.4f;
        s.variation = 0.6f;
        s.randomSeed = sprays;

        var drops = new GameObject("Drops", go.transform);
        drops.transform.localRotation = MathX.FromEuler(-40f, 180f, 0f);
        var d = drops.AddComponent<ParticleSystem>();
        d.playOnAwake = false;
        d.loop = false;
        d.duration = 0.3f;
        d.emissionRate = 0f;
        d.burstCount = sprays / 3;
        d.maxParticles = sprays / 3;
        d.startColor = new Color(0.58f, 0.02f, 0.03f, 1f);
        d.endColor = new Color(0.25f, 0f, 0f, 0.2f);
        d.startSize = 0.045f;
        d.endSizeMultiplier = 0.8f;
        d.startLifetime = 1.3f;
        d.startSpeed = speed * 0.7f;
        d.coneAngle = spread * 0.8f;
        d.gravityModifier = 1f;
        d.variation = 0.5f;
        d.randomSeed = sprays + 7;

        var cloud = new GameObject("Mist", go.transform);
        var m = cloud.AddComponent<ParticleSystem>();
        m.playOnAwake = false;
        m.loop = false;
        m.duration = 0.4f;
        m.emissionRate = 0f;
        m.burstCount = mist;
        m.maxParticles = mist;
        m.shape = ParticleShape.Sphere;
        m.shapeRadius = 0.03f;
        m.startColor = new Color(0.78f, 0.08f, 0.09f, 0.6f);
        m.endColor = new Color(0.4f, 0.02f, 0.03f, 0f);
        m.startSize = 0.09f;
        m.endSizeMultiplier = 3.2f;
        m.startLifetime = 1.1f;
        m.startSpeed = 0.35f;
        m.drag = 2f;
        m.gravityModifier = 0.05f;
        m.randomSeed = mist + 3;

        // A hot flash where the round goes in, so the moment of impact reads.
        var flash = new GameObject("Flash", go.transform);
        var f = flash.AddComponent<ParticleSystem>();
        f.playOnAwake = false;
        f.loop = false;
        f.duration = 0.1f;
        f.emissionRate = 0f;
        f.burstCount = 3;
        f.maxParticles = 3;
        f.additive = true;
        f.shape = ParticleShape.Point;
        f.startColor = new Color(1f, 0.85f, 0.55f, 0.9f);
        f.endColor = new Color(1f, 0.4f, 0.2f, 0f);
        f.startSize = 0.12f;
        f.endSizeMultiplier = 2.5f;
        f.startLifetime = 0.25f;
        f.startSpeed = 0f;
        f.randomSeed = mist + 11;
    }

    /// <summary>The smoke and sparks left at the muzzle when the bullet leaves (a template to copy).</summary>
    public static GameObject MuzzlePuff()
    {
        var t = GameObject.CreateTemplate("BulletParticles");
        var smoke = t.AddComponent<ParticleSystem>();
        smoke.loop = false;
        smoke.duration = 0.2f;
        smoke.emissionRate = 0f;
        smoke.burstCount = 28;
        smoke.maxParticles = 28;
        smoke.startColor = new Color(0.78f, 0.76f, 0.72f, 0.5f);
        smoke.endColor = new Color(0.85f, 0.85f, 0.85f, 0f);
        smoke.startSize = 0.03f;
        smoke.endSizeMultiplier = 9f;
        smoke.startLifetime = 1.6f;
        smoke.startSpeed = 1.2f;
        smoke.coneAngle = 28f;
        smoke.drag = 2.2f;
        smoke.gravityModifier = -0.02f;
        var sparks = new GameObject("Sparks", t.transform);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.loop = false;
        sp.duration = 0.1f;
        sp.emissionRate = 0f;
        sp.burstCount = 18;
        sp.maxParticles = 18;
        sp.additive = true;
        sp.startColor = new Color(1f, 0.78f, 0.35f, 1f);
        sp.endColor = new Color(1f, 0.4f, 0.1f, 0f);
        sp.startSize = 0.012f;
        sp.startLifetime = 0.25f;
        sp.startSpeed = 6f;
        sp.coneAngle = 18f;
        return t;
    }
}
