using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Places patrol and guard enemies: <see cref="Spawn"/> builds the figure in its outfit, swaps its hit zones for
/// <see cref="HitPoint"/>s (tagged "EnemyOther"), adds the animator, agent, sound source, the enemy and its
/// figure driver, the gun, briefcase or cigarette its side action needs, and the waypoints of its route.
/// </summary>
public static class ShipEnemies
{
    public const string GiveState = "Left_Giver", TakeState = "Right_Giver", ExitCarState = "OpenDoor", Holster = "Holster";

    /// <summary>
    /// Who one enemy is and what it does. Waypoints are world positions (the first is where a walker, runner or
    /// smoker heads; with <see cref="ShipEnemy.AlertBehaviour.CHANGE_POSITIONS"/> it walks them all in a loop).
    /// <see cref="Partner"/> is the other half of a hand-over or a talk; <see cref="Car"/> the car an
    /// <see cref="ShipEnemy.BreifCaseType.InCar"/> enemy sits in (he is placed at its seat, its child until he
    /// climbs out).
    /// </summary>
    public sealed record Setup(string Name, FigureOutfit Outfit, Vector3 Position, float Yaw)
    {
        public ShipEnemy.type Type { get; init; } = ShipEnemy.type.idle;
        public ShipEnemy.BreifCaseType BreifCase { get; init; } = ShipEnemy.BreifCaseType.None;
        /// <summary>WALKER (the default) lets the enemy fight once alerted; IDLE leaves it standing whatever happens.</summary>
        public ShipEnemy.Movement Movement { get; init; } = ShipEnemy.Movement.WALKER;
        public ShipEnemy.AlertBehaviour Alert { get; init; } = ShipEnemy.AlertBehaviour.FOLLOWER;
        public IReadOnlyList<Vector3> Waypoints { get; init; } = [];
        public bool RandomizePoints { get; init; }
        public FigureWeapon Weapon { get; init; } = FigureWeapon.Rifle;
        public ShipEnemy? Partner { get; init; }
        public Transform? Car { get; init; }
        /// <summary>Alerted from the start (fires as soon as it can see the player).</summary>
        public bool Alerted { get; init; }
        public float Health { get; init; } = 100f;
        public float WalkSpeed { get; init; } = 2f;
        public float RunSpeed { get; init; } = 2f;
        public float StayTime { get; init; } = 3f;
        /// <summary>The shooter's stance: 0 standing, 1 crouched, 2 lying.</summary>
        public int ShooterStance { get; init; }
        /// <summary>The hostage taker's stance: 0 standing over the captive, 1 crouched beside him.</summary>
        public float HostageStance { get; init; }
        /// <summary>Dies by a dead body taking its place (true) or by its own fall.</summary>
        public bool Replacement { get; init; }
        /// <summary>
        /// Walks at the height it was placed (a ship's deck, a catwalk, a roof) instead of on the ground below;
        /// null decides by the place: more than 0.3 m over the ground keeps the height.
        /// </summary>
        public bool? KeepHeight { get; init; }
        public float FireRate { get; init; } = 0.2f;
        public float Damage { get; init; } = 0.5f;
    }

    /// <summary>A live enemy under <paramref name="group"/>; the object is left active.</summary>
    public static ShipEnemy Spawn(Transform? group, Setup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var parent = setup.BreifCase == ShipEnemy.BreifCaseType.InCar && setup.Car != null ? setup.Car : group;
        var go = FigureBuilder.Create(setup.Name, setup.Outfit, setup.Position, setup.Yaw, FigureWeapon.None, parent);
        go.SetActive(false);
        var f = go.GetComponent<HumanFigure>()!;
        CoastOutfits.Dress(f);
        var hitPoints = ToHitPoints(f);

        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f; agent.height = 1.8f; agent.angularSpeed = 360f; agent.acceleration = 20f;
        agent.speed = setup.WalkSpeed;
        // Seated in a car: the car carries him until he climbs out.
        agent.enabled = setup.BreifCase != ShipEnemy.BreifCaseType.InCar;
        // A seat is always over the ground: for a man in a car it is the car that may stand on a deck.
        bool inCar = setup.BreifCase == ShipEnemy.BreifCaseType.InCar && setup.Car != null;
        if (setup.KeepHeight ?? Raised(inCar ? setup.Car!.position : setup.Position))
        {
            // The agent plans on the ground's grid; the height stays the deck's.
            agent.updatePosition = false;
            go.AddComponent<KeepHeight>().agent = agent;
        }
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        audio.maxDistance = 400f;

        var e = go.AddComponent<ShipEnemy>();
        e.enemy_Type = setup.Type;
        e.breifCase = setup.BreifCase;
        e.BasicBehavior = setup.Movement;
        e.AlertMotions = setup.Alert;
        e.Alerted = setup.Alerted;
        e.TotalHelath = setup.Health;
        e.walkSpeed = setup.WalkSpeed;
        e.runSpeed = setup.RunSpeed;
        e.StayTime = setup.StayTime;
        e.idleID = setup.ShooterStance;
        e.hostage_ID = setup.HostageStance;
        e.randomizePoints = setup.RandomizePoints;
        e.fireRate = setup.FireRate;
        e.damageTopPlayer = setup.Damage;
        e.idle_ID = setup.BreifCase switch { ShipEnemy.BreifCaseType.Talking => 2f, ShipEnemy.BreifCaseType.InCar => 3f, _ => 0f };
        foreach (var hp in hitPoints) hp._Parent = e;
        if (f.indicator != null)
        {
            // The marker's own look (pop-in, zoomed and unzoomed heights); the HUD draws where it floats.
            if (f.indicator.GetComponent<Indicator>() == null) f.indicator.AddComponent<Indicator>();
            e._indicator = f.indicator;
        }
        e.Anim = animator;
        e.Agent = agent;
        e.AudioManager = audio;
        e.FireSound = PatrolSounds.Clip(PatrolSounds.Shot);
        e.DeadSound = PatrolSounds.Clip(PatrolSounds.Groan);
        e.hitSounds = [PatrolSounds.Clip(PatrolSounds.Hit)];
        e.AlertAnnouncings = [PatrolSounds.Clip(PatrolSounds.Shout), PatrolSounds.Clip(PatrolSounds.ShoutLow)];
        var route = setup.Waypoints.Count > 0 ? new GameObject(setup.Name + " route", group) : null;
        for (int i = 0; i < setup.Waypoints.Count; i++)
        {
            var p = new GameObject($"Point {i}", route!.transform).transform;
            p.position = setup.Waypoints[i];
            e.Waypoints.Add(p);
        }

        // Hands busy with a side action carry the gun slung; it comes round when the fight starts.
        bool slung = setup.BreifCase != ShipEnemy.BreifCaseType.None || setup.Type == ShipEnemy.type.Smoker;
        var weapon = setup.Type == ShipEnemy.type.Hostage_Crisiser && setup.Weapon == FigureWeapon.Rifle ? FigureWeapon.Pistol : setup.Weapon;
        if (weapon != FigureWeapon.None)
        {
            f.ShowWeapon(weapon);
            var gun = f.Socket(FigureSocket.WeaponHand).GetChild((int)weapon - 1);
            e.GunObject = gun.gameObject;
            e.Muzzle = FigureWeapons.MuzzleOf(gun).Find(FigureWeapons.Flash)?.gameObject;
            if (slung && weapon == FigureWeapon.Pistol)
            {
                // A pistol goes in a holster on the right hip, muzzle down.
                var holster = new GameObject(Holster, f[Joint.Pelvis]).transform;
                holster.localPosition = new Vector3(0.2f * Math.Clamp(setup.Outfit.Build, 0.8f, 1.3f), -0.06f, 0.02f);
                holster.localRotation = MathX.FromEuler(90f, 0, 0);
                gun.SetParent(holster, worldPositionStays: false);
                gun.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
            else if (slung) f.Attach(FigureSocket.WeaponCarry, gun.gameObject);
        }
        var driver = go.AddComponent<ShipFigure>();
        driver.enemy = e;
        driver.figure = go.GetComponent<FigureAnimator>();
        driver.body = f;
        driver.partner = setup.Partner;
        driver.seated = setup.BreifCase == ShipEnemy.BreifCaseType.InCar;
        if (setup.BreifCase is ShipEnemy.BreifCaseType.Giver or ShipEnemy.BreifCaseType.Receiver)
        {
            bool giver = setup.BreifCase == ShipEnemy.BreifCaseType.Giver;
            var bc = PatrolProps.Briefcase(f.Socket(giver ? FigureSocket.HandL : FigureSocket.HandR));
            bc.SetActive(giver);
            e.BreifCase = bc;
        }
        if (setup.Type == ShipEnemy.type.Smoker)
        {
            driver.cigarette = PatrolProps.Cigarette(f.Socket(FigureSocket.HandR));
            driver.puff = PatrolProps.Puff(go.transform);
        }
        // A partner placed before this one learns who it talks to or trades with.
        if (setup.Partner != null && setup.Partner.GetComponent<ShipFigure>() is { partner: null } other) other.partner = e;
        if (setup.Replacement)
        {
            var corpse = DeadBody(setup.Name, setup.Outfit);
            go.scene.AdoptTemplate(corpse);
            e.deadReplacement = corpse;
        }
        go.SetActive(true);
        return e;
    }

    public const float RaisedAbove = 0.3f;

    static bool Raised(Vector3 at)
        => PhysicsWorld.Of(World.Current).TryGetGroundHeight(at.X, at.Z, out float ground) && at.Y > ground + RaisedAbove;

    /// <summary>The figure's zones become hit points: a rifle hit on any of them hands its damage to the enemy.</summary>
    static List<HitPoint> ToHitPoints(HumanFigure f)
    {
        var points = new List<HitPoint>(f.zones.Count);
        foreach (var zone in f.zones)
        {
            var z = zone.gameObject;
            SceneObject.DestroyImmediate(zone);
            z.tag = HitRules.OtherTag;
            points.Add(z.AddComponent<HitPoint>());
        }
        f.zones.Clear();
        return points;
    }

    /// <summary>Child order of the weapon models under the weapon socket.</summary>
    public static int WeaponOrder(string name) => name switch { "Pistol" => 0, "Rifle" => 1, "Rocket" => 2, _ => 3 };

    /// <summary>
    /// The body that takes a dead enemy's place: the same figure without zones or gun, which takes the enemy's
    /// pose and falls away from the shot, pushed a little along it.
    /// </summary>
    public static GameObject DeadBody(string name, FigureOutfit outfit)
    {
        var t = FigureBuilder.CreateTemplate(name + " (dead)", outfit, FigureWeapon.None);
        var f = t.GetComponent<HumanFigure>()!;
        CoastOutfits.Dress(f);
        foreach (var zone in f.zones) SceneObject.DestroyImmediate(zone.gameObject);
        f.zones.Clear();
        var rb = t.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.freezeRotation = true;
        rb.drag = 3f;
        rb.mass = 0.4f;
        t.AddComponent<ShipBody>();
        return t;
    }

    /// <summary>The animator controller every patrol enemy uses: its parameters and the states read back.</summary>
    public static AnimatorController Controller()
    {
        var slot = controller;
        if (slot.Value != null) return slot.Value;
        var c = new AnimatorController("ShipEnemy");
        c.AddBool("Shoot_Alert"); c.AddFloat("State_ID");
        c.AddBool("isHostage"); c.AddFloat("Hostage_ID");
        c.AddBool("isWalk"); c.AddBool("isRun"); c.AddBool("isSmoking"); c.AddBool("isShooting"); c.AddBool("Alerted");
        c.AddFloat("Idle_ID");
        c.AddTrigger("Hit_1"); c.AddTrigger("Death"); c.AddTrigger("OpenDoor"); c.AddTrigger("Left_Giver"); c.AddTrigger("Right_Giver");
        c.AddBool("Dead");
        var sm = c.baseStateMachine;
        var moving = sm.AddState("Locomotion", 1f, loop: true);
        sm.defaultState = moving;
        var death = sm.AddState("Death", 1.2f);
        sm.AddAnyStateTransition(death).When("Death");
        foreach (var (state, trigger, seconds) in new[] { ("Hit_1", "Hit_1", 0.5f), (ExitCarState, "OpenDoor", 5.9f), (GiveState, "Left_Giver", 1.4f), (TakeState, "Right_Giver", 1.4f) })
        {
            var s = sm.AddState(state, seconds);
            var into = sm.AddAnyStateTransition(s).When(trigger).When("Dead", AnimatorConditionMode.IfNot);
            _ = into;
            s.AddTransition(moving).ExitTime(1f);
        }
        sm.AddState("Hit_2", 0.5f).AddTransition(moving).ExitTime(1f);
        sm.AddState("Hit_3", 0.5f).AddTransition(moving).ExitTime(1f);
        var smoke = c.AddLayer("Smoke", 0f);
        smoke.stateMachine.defaultState = smoke.stateMachine.AddState("Smoke", 2f, loop: true);
        slot.Value = c;
        return c;
    }
    static readonly StaticSlot<AnimatorController?> controller = new();
}

/// <summary>
/// Keeps a patrol enemy at the height it stands at while its agent walks it (the agent would put it on the
/// ground under a deck): the agent moves it across, this keeps it up. While the agent is off (seated in a car,
/// climbing out) the height follows the figure, so it walks on at the height it got out at.
/// </summary>
public sealed class KeepHeight : Behaviour
{
    public NavMeshAgent? agent;
    float height;

    protected override void Start() => height = transform.position.Y;

    protected override void LateUpdate()
    {
        // A woken agent takes its start from the transform by itself.
        if (agent == null || !agent.isActiveAndEnabled)
        {
            height = transform.position.Y;
            return;
        }
        var p = agent.nextPosition;
        var want = new Vector3(p.X, height, p.Z);
        if (want != transform.position) transform.position = want;
    }
}

/// <summary>The dead body that replaced a patrol enemy: it falls at once, away from the player, from the pose he had.</summary>
public sealed class ShipBody : Behaviour
{
    Vector3? from;
    bool pending = true;

    /// <summary>Starts the fall on this frame's end, from <paramref name="motion"/> (what the enemy was doing).</summary>
    public void Fall(Vector3? shooter, FigureMotion motion = FigureMotion.Idle)
    {
        from = shooter;
        pending = true;
        if (GetComponent<FigureAnimator>() is { } f && motion != FigureMotion.Dead)
        {
            // Straight into his pose, not blended from a standing one.
            f.motion = motion;
            f.fadeSeconds = 0.001f;
        }
    }

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        GetComponent<FigureAnimator>()?.Die(from);
    }
}
