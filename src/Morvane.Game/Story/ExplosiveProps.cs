using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// A fuel drum, a rack of gas bottles or a fuel truck's tank: a rifle hit sets it off, and the blast hurts every
/// enemy within <see cref="radius"/> once, as a grenade does, with a fireball, smoke and a bang. The collider
/// lies on the bullet camera's impact layer and reads "EnemyOther", so the hit rules hand it the rifle's hit.
/// </summary>
public sealed class ExplosiveProp : Behaviour, IDamageable, IExplosive
{
    /// <summary>Below one rifle hit: the first hit sets it off.</summary>
    public float health = 100f;
    public float radius = 8f;
    public float damage = 150f;
    /// <summary>The intact prop, hidden by the blast; <see cref="wreck"/> shows in its place.</summary>
    public GameObject? intact, wreck;
    /// <summary>Where the blast centres, above the prop's foot.</summary>
    public float centreHeight = 0.6f;

    public bool IsSpent { get; private set; }
    /// <summary>Enemies the blast hurt.</summary>
    public int EnemiesHit { get; private set; }
    /// <summary>The last damage taken (the bullet camera's is 300).</summary>
    public float LastDamage { get; private set; }
    public Vector3 Centre => transform.position + new Vector3(0, centreHeight, 0);

    public int TargetsInReach => IsSpent ? 0 : Blasts.TargetsInReach(Centre, radius);

    public void ApplyDamage(float weaponDamage)
    {
        if (IsSpent || !(weaponDamage > 0)) return;
        LastDamage = weaponDamage;
        health -= weaponDamage;
        if (health <= 0) Detonate();
    }

    void Detonate()
    {
        IsSpent = true;
        if (intact != null) intact.SetActive(false);
        if (wreck != null) wreck.SetActive(true);
        foreach (var c in GetComponents<Collider>()) c.enabled = false;
        ExplosionEffect.Spawn(Centre, radius / 8f);
        EnemiesHit = Blasts.Burst(Centre, radius, damage, Physics.DefaultRaycastLayers, transform, InventoryType.Grenade);
        Log.Info($"Explosion: {name}, {EnemiesHit} enemies hit");
    }
}

/// <summary>
/// A blast on screen: a white-hot flash swelling into an orange fireball that rolls up and dies, a column of
/// black smoke that keeps rising for a while, embers, and a bang. Sized to read through the scope at 150 m.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    public const float FireSeconds = 0.9f;
    public const float Lifetime = 9f;
    public float size = 1f;
    Transform? ball, core;
    ParticleSystem? smoke;
    /// <summary>Seconds after the flash that the smoke starts.</summary>
    public const float SmokeAfter = 0.45f;
    float age;

    static readonly StaticSlot<Material?> glow = new();
    static Material Glow => glow.Value ??= new Material(Color.white, ShaderKind.Unlit, "Explosion fire");
    static readonly StaticSlot<Mesh?> ballMesh = new(), coreMesh = new();
    static readonly Lazy<AudioClip> bang = new(() => Bang().Normalize(0.95f).ToClip("Explosion"));

    /// <summary>The bang: a crack, a deep thump and a long rumble.</summary>
    static SynthSignal Bang()
    {
        var crack = Synth.Noise(NoiseColor.White, 0.6f, 71).LowPass(t => 7000f * MathF.Exp(-t * 9f) + 200f).Decay(0.08f);
        var thump = Synth.Sweep(Waveform.Sine, 90f, 28f, 0.9f).Decay(0.3f);
        var rumble = Synth.Noise(NoiseColor.Brown, 2.6f, 72).LowPass(t => 600f * MathF.Exp(-t * 1.4f) + 60f).Decay(0.9f).Delay(0.04f);
        return crack.Mix(thump, 1.1f).Distort(1.8f).Mix(rumble, 0.8f).Echo(0.31f, 0.25f, 3).FadeOut(0.6f);
    }

    public static AudioClip Sound => bang.Value;

    public static ExplosionEffect Spawn(Vector3 at, float size = 1f)
    {
        var go = new GameObject("Explosion");
        go.SetActive(false);
        go.transform.position = at;
        var fx = go.AddComponent<ExplosionEffect>();
        fx.size = size;
        fx.ball = Part(go.transform, "Fireball", ballMesh.Value ??= FireMesh(false));
        fx.core = Part(go.transform, "Flash", coreMesh.Value ??= FireMesh(true));
        Flames(go.transform, size);
        // The smoke rises from the burnt-out fire, behind the flames, not over them.
        fx.smoke = Smoke(go.transform, size);
        fx.smoke.gameObject.SetActive(false);
        Embers(go.transform, size);
        go.SetActive(true);
        AudioSource.PlayClipAtPoint(Sound, at, 1f);
        SceneObject.Destroy(go, Lifetime);
        return fx;
    }

    static Mesh FireMesh(bool hot)
    {
        var k = new MeshShapes();
        if (hot) k.Ico(Vector3.Zero, new Vector3(1f), 0.15f, 11, Color.Hex("#fff6d0"), false, Color.Hex("#ffd060"));
        else
        {
            k.Ico(Vector3.Zero, new Vector3(1f), 0.35f, 12, Color.Hex("#ffa030"), false, Color.Hex("#c8401a"));
            k.Ico(new Vector3(0.5f, 0.45f, 0.2f), new Vector3(0.7f), 0.3f, 13, Color.Hex("#ff7a20"), false, Color.Hex("#b33a16"));
            k.Ico(new Vector3(-0.45f, 0.3f, -0.3f), new Vector3(0.65f), 0.3f, 14, Color.Hex("#ffb848"), false, Color.Hex("#d0501c"));
        }
        return k.Build(hot ? "Explosion flash" : "Explosion fireball");
    }

    static Transform Part(Transform parent, string name, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Glow;
        go.transform.localScale = new Vector3(0.01f);
        return go.transform;
    }

    static ParticleSystem Smoke(Transform parent, float size)
    {
        var ps = new GameObject("Smoke", parent).AddComponent<ParticleSystem>();
        ps.transform.localRotation = MathX.FromEuler(-90, 0, 0);
        ps.loop = false;
        ps.duration = 4f;
        ps.emissionRate = 14f;
        ps.burstCount = 6;
        ps.startColor = new Color(0.17f, 0.16f, 0.15f, 0.75f);
        ps.endColor = new Color(0.35f, 0.34f, 0.33f, 0f);
        ps.startSize = 1.6f * size;
        ps.endSizeMultiplier = 3.5f;
        ps.startLifetime = 4.5f;
        ps.startSpeed = 2.6f * size;
        ps.coneAngle = 18f;
        ps.shapeRadius = 0.8f * size;
        ps.gravityModifier = -0.05f;
        ps.drag = 0.4f;
        ps.maxParticles = 80;
        ps.randomSeed = 5;
        return ps;
    }

    /// <summary>Rolling flames: big soft additive puffs, yellow at the heart going red and dark as they rise.</summary>
    static void Flames(Transform parent, float size)
    {
        var ps = new GameObject("Flames", parent).AddComponent<ParticleSystem>();
        ps.transform.localRotation = MathX.FromEuler(-90, 0, 0);
        ps.loop = false;
        ps.duration = 0.5f;
        ps.emissionRate = 40f;
        ps.burstCount = 30;
        ps.startColor = new Color(1f, 0.86f, 0.42f, 1f);
        ps.endColor = new Color(0.75f, 0.16f, 0.03f, 0f);
        ps.startSize = 1.8f * size;
        ps.endSizeMultiplier = 2.4f;
        ps.startLifetime = 1.1f;
        ps.startSpeed = 4.5f * size;
        ps.coneAngle = 75f;
        ps.shapeRadius = 0.6f * size;
        ps.gravityModifier = -0.25f;
        ps.drag = 2.6f;
        ps.additive = true;
        ps.maxParticles = 60;
        ps.randomSeed = 4;
    }

    static void Embers(Transform parent, float size)
    {
        var ps = new GameObject("Embers", parent).AddComponent<ParticleSystem>();
        ps.transform.localRotation = MathX.FromEuler(-90, 0, 0);
        ps.loop = false;
        ps.duration = 0.1f;
        ps.emissionRate = 0f;
        ps.burstCount = 40;
        ps.startColor = new Color(1f, 0.8f, 0.35f, 1f);
        ps.endColor = new Color(1f, 0.35f, 0.1f, 0f);
        ps.startSize = 0.14f * size;
        ps.endSizeMultiplier = 0.4f;
        ps.startLifetime = 1.4f;
        ps.startSpeed = 11f * size;
        ps.coneAngle = 70f;
        ps.gravityModifier = 1f;
        ps.additive = true;
        ps.maxParticles = 40;
        ps.randomSeed = 6;
    }

    ParticleSystem[] systems = [];

    protected override void Start() => systems = GetComponentsInChildren<ParticleSystem>();

    protected override void Update()
    {
        // Real time, as the bullet camera's blood does: a blast in slow motion still burns at its own pace.
        float dt = Time.timeScale > 0f ? Time.unscaledDeltaTime : 0f;
        age += dt;
        float extra = dt - Time.deltaTime;
        if (extra > 0f) foreach (var p in systems) if (p != null) p.Simulate(extra);
        // The flash swells at once and fades inside the fireball, which rolls upward and burns out.
        float k = age / FireSeconds;
        if (smoke != null && age >= SmokeAfter && !smoke.gameObject.activeSelf)
        {
            smoke.gameObject.SetActive(true);
            systems = GetComponentsInChildren<ParticleSystem>();
        }
        if (core != null)
        {
            float c = age < 0.12f ? age / 0.12f : MathF.Max(0f, 1f - (age - 0.12f) / 0.35f);
            core.localScale = new Vector3(MathF.Max(0.001f, 1.6f * size * c));
        }
        if (ball != null)
        {
            float grow = MathX.SmoothStep(0f, 1f, MathF.Min(1f, age / 0.35f));
            float die = k < 0.55f ? 1f : MathF.Max(0f, 1f - (k - 0.55f) / 0.45f);
            ball.localScale = new Vector3(MathF.Max(0.001f, 2.1f * size * grow * MathF.Sqrt(die)));
            ball.localPosition = new Vector3(0, 1.6f * size * MathF.Min(1f, k), 0);
            ball.localRotation = MathX.FromEuler(0, age * 40f, 0);
            if (die <= 0f) ball.gameObject.SetActive(false);
        }
    }
}
