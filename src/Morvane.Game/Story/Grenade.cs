using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.AI;

/// <summary>What a pool holds.</summary>
public enum PoolObjectType { Bullet = 0, Grenade = 1, ExplosionParticle = 2, PickUpItem = 3, EnemyRagdoll = 4 }

/// <summary>
/// Hands out reusable objects by kind: each pool makes its copies in advance, a request takes the first inactive
/// one (placed, still inactive: the caller shows it), and an exhausted pool grows by one copy per request.
/// </summary>
public sealed class PoolingManager : Behaviour
{
    public sealed class PoolObject
    {
        public string name = "";
        public PoolObjectType typeOfObject;
        public GameObject? template;
        public int numberOfPool;
        public List<GameObject> list = [];
    }

    public List<PoolObject> pools = [];
    /// <summary>The object handed out last.</summary>
    public GameObject? poolObject;

    static readonly StaticSlot<PoolingManager?> instance = new();

    /// <summary>The scene's pool, found on first use.</summary>
    public static PoolingManager? Instance
    {
        get
        {
            var i = instance.Value;
            if (i == null || i.IsDestroyed) instance.Value = i = FindObjectOfType<PoolingManager>();
            return i;
        }
    }

    protected override void Awake()
    {
        instance.Value = this;
        foreach (var pool in pools)
        {
            if (pool.template == null) continue;
            for (int i = 0; i < pool.numberOfPool; i++) pool.list.Add(Copy(pool, transform.position, Quaternion.Identity));
        }
    }

    GameObject Copy(PoolObject pool, Vector3 at, Quaternion rotation)
    {
        var go = Instantiate(pool.template!, at, rotation, transform);
        go.name = pool.typeOfObject.ToString();
        go.SetActive(false);
        return go;
    }

    /// <summary>An inactive object of that kind placed at the pose, or null when there is no pool of it.</summary>
    public GameObject? Get(PoolObjectType type, Vector3 position, Quaternion rotation)
    {
        foreach (var pool in pools)
        {
            if (pool.typeOfObject != type) continue;
            foreach (var o in pool.list)
            {
                if (o == null || o.activeSelf) continue;
                o.transform.SetPositionAndRotation(position, rotation);
                return poolObject = o;
            }
            if (pool.template == null) return null;
            var made = Copy(pool, position, rotation);
            pool.list.Add(made);
            return poolObject = made;
        }
        return null;
    }

    /// <summary>Puts a bullet back (hidden); other kinds look after themselves.</summary>
    public void ResetObject(PoolObjectType type, GameObject obj)
    {
        if (type == PoolObjectType.Bullet && obj != null) obj.SetActive(false);
    }
}

/// <summary>
/// A thrown grenade: pushed forward and up, it bursts after <see cref="blastDelay"/> seconds with an explosion from
/// the pool, and everything within <see cref="radius"/> on <see cref="blastMask"/> takes <see cref="damage"/>: an
/// enemy once and whole (paid as its nearest hit zone), a vehicle hit point once.
/// </summary>
public sealed class Grenade : Behaviour
{
    /// <summary>One throw's settings.</summary>
    public struct Blast
    {
        public float damage, blastDelay, range;
        public int blastLayers;
        public AudioClip? blastAudio;
    }

    public const int PlayerLayer = 11;
    public float blastDelay = 5f;
    public float radius = 7f;
    public float damage = 100f;
    public int blastMask = Physics.DefaultRaycastLayers;
    public AudioClip? blastSound;
    MeshRenderer? mesh;
    AudioSource? source;
    Rigidbody? rb;
    Coroutine? running;
    readonly Collider[] hits = new Collider[64];
    readonly HashSet<Enemy> struck = [];

    /// <summary>What the last burst damaged.</summary>
    public int EnemiesHit { get; private set; }
    public bool Burst { get; private set; }

    protected override void Start()
    {
        mesh = GetComponentInChildren<MeshRenderer>();
        source = GetComponent<AudioSource>();
    }

    public void GrenadeBlast(Blast data)
    {
        rb ??= GetComponent<Rigidbody>();
        gameObject.SetActive(true);
        blastMask = data.blastLayers;
        blastSound = data.blastAudio;
        damage = data.damage;
        blastDelay = data.blastDelay;
        Burst = false;
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.AddForce((transform.forward + transform.up / 2f) * 20f * data.range, ForceMode.Force);
        }
        if (running != null) StopCoroutine(running);
        running = StartCoroutine(Explode());
    }

    IEnumerator Explode()
    {
        yield return new WaitForSeconds(blastDelay);
        var fx = PoolingManager.Instance?.Get(PoolObjectType.ExplosionParticle, transform.position, Quaternion.Identity);
        fx?.SetActive(true);
        mesh ??= GetComponentInChildren<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
        if (source != null && blastSound != null)
        {
            source.pitch = Rand.Range(0.75f, 1f) * Time.timeScale;
            source.PlayOneShot(blastSound);
        }
        Damage();
        Burst = true;
        Log.Debug($"Grenade burst at {transform.position}: {EnemiesHit} enemies hit");
        yield return new WaitForSeconds(2f);
        fx?.SetActive(false);
        if (mesh != null) mesh.enabled = true;
        gameObject.SetActive(false);
    }

    void Damage()
    {
        EnemiesHit = Blasts.Burst(transform.position, radius, damage, blastMask, transform, InventoryType.Grenade, struck, hits, logPlayer: true);
    }
}

/// <summary>
/// What a burst does to what stands in reach: every enemy once and whole (a blast knows no limb), paid as its
/// zone nearest the burst, and every hit point (vehicles, other explosives) once per collider.
/// </summary>
public static class Blasts
{
    static readonly StaticSlot<Collider[]?> buffer = new();
    static readonly StaticSlot<HashSet<Enemy>?> seen = new();

    /// <summary>Damages what lies within <paramref name="radius"/>; returns how many enemies it hurt.</summary>
    public static int Burst(Vector3 at, float radius, float damage, int mask, Transform? source, InventoryType weapon,
        HashSet<Enemy>? struck = null, Collider[]? hits = null, bool logPlayer = false)
    {
        hits ??= buffer.Value ??= new Collider[128];
        struck ??= seen.Value ??= [];
        struck.Clear();
        int n = Physics.OverlapSphereNonAlloc(at, radius, hits, mask, QueryTriggerInteraction.Ignore);
        var zones = new List<(DamageManager zone, float distance)>();
        var points = new List<IDamageable>();
        for (int i = 0; i < n; i++)
        {
            var c = hits[i];
            if (c == null) continue;
            if (logPlayer && c.gameObject.layer == Grenade.PlayerLayer && c.GetComponentInParent<FPSPlayer>() != null) Log.Debug("Hit Player");
            if (c.GetComponent<DamageManager>() is { Owner: { } } zone) zones.Add((zone, Vector3.Distance(c.bounds.center, at)));
            points.AddRange(c.GetComponents<IDamageable>());
        }
        int hurt = 0;
        foreach (var (zone, _) in zones.OrderBy(z => z.distance))
        {
            var owner = zone.Owner!;
            if (!owner.IsAlive || !struck.Add(owner)) continue;
            owner.TakeDamage(damage, zone.transform, source, weapon);
            zone.SetReward();
            hurt++;
        }
        // Hit points last: a drum in reach sets off its own blast, which must not find this one's list in use.
        foreach (var p in points) p.ApplyDamage(damage);
        return hurt;
    }

    /// <summary>Living mission targets with a zone within <paramref name="radius"/> of <paramref name="at"/>.</summary>
    public static int TargetsInReach(Vector3 at, float radius, int mask = Physics.DefaultRaycastLayers)
    {
        var hits = buffer.Value ??= new Collider[128];
        var struck = seen.Value ??= [];
        struck.Clear();
        int n = Physics.OverlapSphereNonAlloc(at, radius, hits, mask, QueryTriggerInteraction.Ignore);
        int count = 0;
        for (int i = 0; i < n; i++)
            if (hits[i] != null && hits[i].GetComponent<DamageManager>() is { Owner: { TargetEnemy: true, IsAlive: true } owner } && struck.Add(owner)) count++;
        return count;
    }
}
