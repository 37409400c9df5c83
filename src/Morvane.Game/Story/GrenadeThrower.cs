using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The player's grenades in a story level: with grenades in stock the HUD's grenade button shows; each press
/// throws one from the level's pool toward the crosshair (up to <see cref="MaxThrow"/> metres), and the stock
/// goes down by one.
/// </summary>
public sealed class GrenadeThrower : Behaviour
{
    public const float MaxThrow = 40f;
    public const float FuseSeconds = 4f;
    bool wasHeld;
    public int thrown;

    static GameController Hub => GameController.Instance;

    bool armed;

    /// <summary>Offers the grenade button when there are grenades to throw; false until the weapon holder and the input are up.</summary>
    public bool Arm()
    {
        var holder = Hub.P_Weapons as PlayerWeapons;
        var input = KitUtil.Live(Hub.inputContol);
        if (holder == null || input == null) return false;
        int count = KitStock.Count(InventoryType.Grenade);
        holder.grenadeWeapon = count > 0;
        holder.Grenades = count;
        input.UpdateUIControlls();
        return true;
    }

    protected override void Update()
    {
        if (!armed) armed = Arm();
        var input = KitUtil.Live(Hub.inputContol);
        bool held = input != null && input.grenadeHold;
        bool pressed = held && !wasHeld;
        wasHeld = held;
        if (!pressed) return;
        var player = Hub.Player();
        var holder = Hub.P_Weapons as PlayerWeapons;
        if (player == null || player.IsDead || holder == null || holder.Grenades <= 0) return;
        Throw(player);
        KitStock.Set(InventoryType.Grenade, KitStock.Count(InventoryType.Grenade) - 1);
        holder.Grenades = KitStock.Count(InventoryType.Grenade);
        holder.grenadeWeapon = holder.Grenades > 0;
        input!.UpdateUIControlls();
    }

    void Throw(FPSPlayer player)
    {
        var view = player.viewCamera != null ? player.viewCamera.transform : player.transform;
        var from = view.position + view.forward * 0.6f;
        var flat = MathX.Flat(view.forward);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var grenade = Pool().Get(PoolObjectType.Grenade, from, MathX.LookRotation(flat, Vector3.UnitY));
        var g = grenade?.GetComponent<Grenade>();
        if (g == null) return;
        // A throw 26.6 degrees up (forward plus half up) lands d metres off at v = sqrt(d g / sin 53.1 deg);
        // the push is one physics step of the force (forward + up / 2) x 20 x range.
        float d = Math.Clamp(MathX.Flat(player.CrosshairPoint - from).Length(), 5f, MaxThrow);
        float v = MathF.Sqrt(d * 9.81f / 0.8f);
        float range = v / (20f * Time.fixedDeltaTime * 1.118f);
        g.GrenadeBlast(new Grenade.Blast { damage = 100f, blastDelay = FuseSeconds, range = range, blastLayers = Physics.DefaultRaycastLayers });
        thrown += 1;
        Log.Debug($"Grenade thrown toward {d:0} m");
    }

    /// <summary>The level's pool of grenades and explosions, made on first use.</summary>
    PoolingManager Pool()
    {
        var pool = PoolingManager.Instance;
        if (pool != null) return pool;
        var go = new GameObject("Pool", Hub.levelControl != null ? Hub.levelControl.transform : null);
        go.SetActive(false);
        pool = go.AddComponent<PoolingManager>();
        pool.pools.Add(new PoolingManager.PoolObject { name = "Grenades", typeOfObject = PoolObjectType.Grenade, numberOfPool = 2, template = GrenadeTemplate() });
        pool.pools.Add(new PoolingManager.PoolObject { name = "Explosions", typeOfObject = PoolObjectType.ExplosionParticle, numberOfPool = 2, template = ExplosionTemplate() });
        go.SetActive(true);
        return pool;
    }

    static GameObject GrenadeTemplate()
    {
        var t = GameObject.CreateTemplate("Grenade");
        var k = new MeshShapes();
        k.Ellipsoid(Vector3.Zero, new Vector3(0.04f, 0.05f, 0.04f), 7, 5, Color.Hex("#4b5236"));
        k.Tube(new Vector3(0, 0.045f, 0), new Vector3(0, 0.07f, 0), 0.015f, 0.015f, 5, Color.Hex("#8a8d8f"), Color.Hex("#8a8d8f"));
        StoryProps.Mesh("GrenadeMesh", t.transform, k);
        t.AddComponent<SphereCollider>().radius = 0.05f;
        t.AddComponent<Rigidbody>().mass = 1f;
        t.AddComponent<Grenade>();
        return t;
    }

    static GameObject ExplosionTemplate()
    {
        var t = GameObject.CreateTemplate("Explosion");
        var k = new MeshShapes();
        k.Ico(new Vector3(0, 1.2f, 0), new Vector3(2.2f, 1.8f, 2.2f), 0.35f, 3, Color.Hex("#ffb040"), false, Color.Hex("#5a4a3a"));
        k.Ico(new Vector3(0.6f, 2.3f, 0.3f), new Vector3(1.4f, 1.2f, 1.4f), 0.3f, 5, Color.Hex("#6e655c"), false);
        var m = new GameObject("Burst", t.transform);
        m.AddComponent<MeshFilter>().sharedMesh = k.Build("Explosion");
        m.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Unlit, "Explosion");
        return t;
    }
}
