using System.Collections;
using System.Numerics;
using Morvane.Engine;
using Task = Morvane.SniperAI.Task;
using Gun = Morvane.SniperAI.Weapon;

namespace Morvane;

/// <summary>
/// Who stands in an Iron Coast level: every level places its people through here, so the kind of actor behind a
/// role (a task-driven enemy, a patrol enemy, a roamer) is decided in one place and the layouts only say who
/// stands where, doing what.
/// </summary>
public static class CoastCast
{
    /// <summary>The smugglers: dark work jackets, watch caps; the guards of the admiral in navy.</summary>
    public static readonly FigureOutfit Smuggler = new("Smuggler",
        Skin: Color.Hex("#b98562"), Shirt: Color.Hex("#2f3640"), Trousers: Color.Hex("#1e1f22"), Boots: Color.Hex("#141414"),
        Vest: Color.Hex("#4a3a2a"), Headwear: Headwear.Beanie, HeadwearColor: Color.Hex("#7a2a22"), Build: 1.08f);

    public static readonly FigureOutfit Marine = new("Marine",
        Skin: Color.Hex("#a87456"), Shirt: Color.Hex("#2a3550"), Trousers: Color.Hex("#1f2535"), Boots: Color.Hex("#111111"),
        Vest: Color.Hex("#1a1c20"), Headwear: Headwear.Helmet, HeadwearColor: Color.Hex("#2a3040"), Build: 1.1f);

    /// <summary>Civilians wear bright, plain colours and no vest or gear, so the scope tells them from the armed men.</summary>
    public static readonly FigureOutfit[] Civilians =
    [
        new("Passenger", Color.Hex("#e0b48f"), Color.Hex("#e8d24a"), Color.Hex("#4d5d7a"), Color.Hex("#e9e6dd"), LongSleeves: false),
        new("Passenger", Color.Hex("#8f5d40"), Color.Hex("#d7453a"), Color.Hex("#d9cfb2"), Color.Hex("#3a2d22"), Headwear: Headwear.Cap, HeadwearColor: Color.Hex("#f2f2f2")),
        new("Passenger", Color.Hex("#d6a886"), Color.Hex("#62b6c9"), Color.Hex("#f0ece0"), Color.Hex("#8a6a4a"), LongSleeves: false, Build: 0.92f),
        new("Passenger", Color.Hex("#c69474"), Color.Hex("#f2f0ea"), Color.Hex("#3b4d6b"), Color.Hex("#2a2a2a"), Headwear: Headwear.BushHat, HeadwearColor: Color.Hex("#d9c89a")),
    ];

    /// <summary>Refinery hands: orange overalls, white hard hats.</summary>
    public static readonly FigureOutfit Worker = new("Worker",
        Skin: Color.Hex("#c08a66"), Shirt: Color.Hex("#e8731f"), Trousers: Color.Hex("#e8731f"), Boots: Color.Hex("#2a2420"),
        Headwear: Headwear.Helmet, HeadwearColor: Color.Hex("#f4f4ee"));

    /// <summary>An armed man: a target unless <paramref name="target"/> is false; <paramref name="fires"/> shoots back once alerted.</summary>
    public static SniperAI Gunman(Transform group, string name, FigureOutfit outfit, Task task, Gun gun, Vector3 at, float yaw,
        Transform? waypoint = null, bool target = true, bool fires = false, bool carried = false, bool seated = false)
    {
        var e = StoryEnemies.Spawn(group, new StoryEnemies.Placement(name, outfit, task, gun, at, yaw)
        {
            Waypoint = waypoint, Target = target, CounterAttack = fires, Carried = carried, Seated = seated,
        });
        // Up on a roof, a deck or a catwalk the figure keeps its height: its agent only wakes to walk.
        e.transform.position = at;
        return e;
    }

    /// <summary>
    /// A guard on a route: a patrol enemy walking <paramref name="route"/> in a loop with a pause at each point. It
    /// has no senses; <see cref="PatrolAlarm"/> alerts the men of its watch when one of them falls.
    /// </summary>
    public static ShipEnemy Patrol(Transform group, string name, FigureOutfit outfit, IReadOnlyList<Vector3> route, float stay = 3f)
        => ShipEnemies.Spawn(group, new ShipEnemies.Setup(name, outfit, route[0], YawTo(route[0], route.Count > 1 ? route[1] : route[0] + Vector3.UnitZ))
        {
            Type = ShipEnemy.type.Walker, Alert = ShipEnemy.AlertBehaviour.CHANGE_POSITIONS, Waypoints = [.. route.Skip(1), route[0]], StayTime = stay,
        });

    /// <summary>A patrol enemy at a side action (a smoke, a hand-over, a talk) or standing guard.</summary>
    public static ShipEnemy Guard(Transform group, ShipEnemies.Setup setup) => ShipEnemies.Spawn(group, setup);

    /// <summary>
    /// An innocent (a roamer): shooting one fails the level. Hands up (standing, hands raised) or on the ground
    /// (sitting, bound) is a hostage; any other pose idles.
    /// </summary>
    public static RoumerWalk Civilian(Transform parent, string name, FigureOutfit outfit, Vector3 at, float yaw, FigureMotion pose, Transform? safety = null)
    {
        int? variant = HostageVariant(pose);
        var r = Roamers.Spawn(parent, new RoumerWalk.Setup(variant.HasValue ? RoumerType.Hostage : RoumerType.Idle, outfit, at, yaw)
        {
            Name = name, RunTo = safety, IdleMotion = pose, Variant = variant ?? 0,
        });
        // On a deck or a catwalk the figure keeps its height until it is sent running.
        r.transform.position = at;
        return r;
    }

    /// <summary>The hostage pose a level's pose stands for (sitting bound, standing hands up); null for one who is no hostage.</summary>
    public static int? HostageVariant(FigureMotion pose) => pose switch
    {
        FigureMotion.SitGround => 2,
        FigureMotion.HandsUp => 3,
        _ => null,
    };

    /// <summary>Seats an enemy at a vehicle's seat, moving with it.</summary>
    public static void SeatAt(SniperAI e, Transform seat)
    {
        e.transform.SetParent(seat, worldPositionStays: false);
        e.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
    }

    public static float YawTo(Vector3 from, Vector3 to)
    {
        var d = MathX.Flat(to - from);
        return MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    }
}

/// <summary>
/// The alarm of a watch: when one of its patrol enemies falls, the others of the watch are alerted (they stop,
/// turn to the player and fire). Men of another watch are out of earshot and walk on.
/// </summary>
public sealed class PatrolAlarm : Behaviour
{
    public List<ShipEnemy> watch = [];
    public bool Raised { get; private set; }

    protected override void Start()
    {
        foreach (var e in watch) if (e != null) e.Killed += _ => Raise();
    }

    public void Raise()
    {
        if (Raised || GameController.Instance.isMissionEnd) return;
        Raised = true;
        foreach (var e in watch)
            if (e != null && !e.Dead) e.CanAlert(true);
    }
}

/// <summary>A fuel tank's hit point: a shot on it fails the level (the refinery must not burn).</summary>
public sealed class FuelTank : Behaviour, IDamageable
{
    public bool IsHit { get; private set; }

    public void ApplyDamage(float weaponDamage)
    {
        var hub = GameController.Instance;
        if (IsHit || hub.isMissionEnd) return;
        IsHit = true;
        Log.Info($"Shot on {name}: the refinery is alight");
        if (hub.GS_Controller != null) hub.GS_Controller.isLevelFailed = true;
    }
}

/// <summary>
/// The level's own light and air, set once the ground has been built (it sets the biome's): dusk, dawn or a fog
/// bank. In fog every armed man glows in the thermal look from the start, so the targets stay findable.
/// </summary>
public sealed class CoastWeather : Behaviour
{
    public enum Look { Day, Dusk, Dawn, Fog }
    public Look look;
    int frames;

    protected override void Update()
    {
        // The environment scene loads beside the level and writes its own sky on its first frames.
        if (++frames < 3) return;
        enabled = false;
        Apply(look);
        if (look == Look.Fog)
            foreach (var e in GetComponentsInChildren<SniperAI>(includeInactive: true))
            {
                var t = e.GetComponent<ThermalOutline>() ?? e.gameObject.AddComponent<ThermalOutline>();
                t.outlineAll = false;
                t.enabled = true;
            }
    }

    /// <summary>Sky, fog, ambient light and sun of one look (the day leaves the ground's own).</summary>
    public static void Apply(Look look)
    {
        var rs = RenderSettings.State;
        switch (look)
        {
            case Look.Dusk:
                Sky(rs, top: "#2f3f72", horizon: "#f09a62", bottom: "#6a5a66", fog: "#b98a7a", fogStart: 70, fogEnd: 720, ambient: "#6e6a8c", ambientIntensity: 0.8f, clouds: 0.5f);
                Sun(Color.Hex("#ff8a4a"), 0.7f, pitch: 6f, yaw: 40f);
                break;
            case Look.Dawn:
                Sky(rs, top: "#5a78ae", horizon: "#f6c9a6", bottom: "#a59aa0", fog: "#e6cdbb", fogStart: 60, fogEnd: 650, ambient: "#8a8aa8", ambientIntensity: 0.9f, clouds: 0.35f);
                Sun(Color.Hex("#ffc08a"), 0.95f, pitch: 9f, yaw: -95f);
                break;
            case Look.Fog:
                Sky(rs, top: "#9aa6ae", horizon: "#bcc5c9", bottom: "#b4bcc0", fog: "#b9c2c6", fogStart: 4, fogEnd: 175, ambient: "#9aa3a8", ambientIntensity: 1f, clouds: 1f);
                Sun(Color.Hex("#e6e8e8"), 0.5f, pitch: 30f, yaw: -150f);
                break;
        }
    }

    static void Sky(RenderSettingsState rs, string top, string horizon, string bottom, string fog, float fogStart, float fogEnd, string ambient, float ambientIntensity, float clouds)
    {
        rs.skyTopColor = Color.Hex(top);
        rs.skyHorizonColor = Color.Hex(horizon);
        rs.skyBottomColor = Color.Hex(bottom);
        rs.fogColor = Color.Hex(fog);
        rs.fogStartDistance = fogStart;
        rs.fogEndDistance = fogEnd;
        rs.ambientColor = Color.Hex(ambient);
        rs.ambientIntensity = ambientIntensity;
        rs.cloudCover = clouds;
    }

    static void Sun(Color c, float intensity, float pitch, float yaw)
    {
        var sun = RenderSettings.sun;
        if (sun == null) return;
        sun.color = c;
        sun.intensity = intensity;
        sun.transform.rotation = MathX.FromEuler(pitch, yaw, 0);
    }
}

/// <summary>The lighthouse sniper spots the player a few seconds into the mission and starts shooting.</summary>
public sealed class SniperDuel : Behaviour
{
    public SniperAI? sniper;
    public float spotAfter = 12f;

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var hub = GameController.Instance;
        while (!hub.isMissionStart) yield return null;
        yield return new WaitForSeconds(spotAfter);
        if (sniper != null && sniper.IsAlive && !sniper.IsAlert && !hub.isMissionEnd) sniper.OnDeathAction();
    }
}
