using System.Numerics;
using Morvane.Engine;
using Task = Morvane.SniperAI.Task;
using Gun = Morvane.SniperAI.Weapon;

namespace Morvane;

/// <summary>
/// Mission 1, "POACHER WAR": ten levels, each laid out on one of the environments' vantage points. A layout is
/// written in the level's own frame: x to the player's right, z away from the player, from the first meadow
/// point the vantage looks at, so the scene sits where the sight lines are clear of trees. Only the level
/// being played is filled; the others stay empty runtimes.
/// </summary>
public static class PoacherWar
{
    public const int Mission = 1;
    public const int LevelCount = 10;

    /// <summary>Environment and vantage point of each level.</summary>
    public static readonly (int Env, int Spot)[] Grounds =
    [
        (0, 0), // Ranger Down: a poachers' camp in the pines at dawn
        (1, 0), // Watchtower
        (2, 0), // Ivory Convoy: the prairie track
        (0, 1), // Hostage at the Mill: the saw mill
        (0, 2), // Night Camp (dusk)
        (3, 2), // Bridge Crossing: the river crossing
        (2, 1), // The Buyer: the airstrip (dusk)
        (1, 1), // Smoke in the Pines
        (1, 2), // Patrol Route: the ridge (dusk)
        (3, 0), // Kingpin: the lodge at dawn
    ];

    /// <summary>The game file's name of the mission; its progress key is "CurrentLevel" + this name.</summary>
    public const string MissionName = "POACHER WAR";

    public static int GroundOf(int level) => Grounds[((level % LevelCount) + LevelCount) % LevelCount].Env;

    /// <summary>
    /// The ground of the level a start request names. A "Gameplay" scene started on its own is built before the
    /// catalogue has read the game file, when the request's level reads 0: the stored level decides then.
    /// </summary>
    static int GroundOfRequest(int level)
    {
        bool loaded = XmlInventory.Instance is { } c && c.game.Missions.Count > Mission;
        return GroundOf(loaded ? level : Math.Clamp(Prefs.GetInt("CurrentLevel" + MissionName), 0, LevelCount - 1));
    }

    /// <summary>The level's frame on its ground.</summary>
    public sealed class Frame
    {
        public required HuntingSpot Spot;
        public required BiomeTerrain Terrain;
        public required Vector3 Origin, Forward, Right;
        public required Transform Root;

        public Vector3 P(float x, float z, float up = 0)
        {
            var p = Origin + Right * x + Forward * z;
            return Terrain.Ground(p.X, p.Z) + new Vector3(0, up, 0);
        }

        /// <summary>The yaw that faces from (x, z) toward (tx, tz), in degrees.</summary>
        public float Yaw(float x, float z, float tx, float tz)
        {
            var d = MathX.Flat(P(tx, tz) - P(x, z));
            return MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        }

        /// <summary>A ground point near the player's spot: <paramref name="right"/> to its right, <paramref name="ahead"/> toward the scene.</summary>
        public Vector3 NearPlayer(float right, float ahead)
        {
            var p = Spot.Player.position + Right * right + Forward * ahead;
            return Terrain.Ground(p.X, p.Z);
        }

        /// <summary>The yaw that faces the player.</summary>
        public float FacePlayer(float x, float z)
        {
            var d = MathX.Flat(Spot.Player.position - P(x, z));
            return MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        }

        /// <summary>A yaw relative to the frame: 0 faces away from the player, 180 toward.</summary>
        public float Yaw(float relative) => MathF.Atan2(Forward.X, Forward.Z) * MathX.Rad2Deg + relative;

        public Transform Point(string name, float x, float z, params (float x, float z)[] children)
        {
            var t = new GameObject(name, Root).transform;
            t.position = P(x, z);
            foreach (var (cx, cz) in children) new GameObject(name + " stop", t).transform.position = P(cx, cz);
            return t;
        }

        /// <summary>The escape point of the spot nearest to the origin, brought within <paramref name="max"/> metres.</summary>
        public Vector3 Escape(float max)
        {
            if (Spot.Escapes.Count == 0) return P(-max, max * 0.3f);
            var e = Spot.Escapes.OrderBy(p => Vector3.DistanceSquared(p, Origin)).First();
            var d = MathX.Flat(e - Origin);
            if (d.Length() > max) d = Vector3.Normalize(d) * max;
            var at = Origin + d;
            return Terrain.Ground(at.X, at.Z);
        }
    }

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = GameplayContent.Of(world);
        content.AddOnce(content.Levels, AddLevels);
        HuntStart.SetMissionGrounds(Mission, GroundOfRequest);
    }

    static void AddLevels(GameplayBuild build) => StoryLevelSlot.AddLevels(build, Mission, MissionName, LevelCount, (level, i) => LayOut(level, i));

    /// <summary>Fills level <paramref name="index"/>: the player's spot, the briefing's fly-over and the scene.</summary>
    public static Frame LayOut(LevelContol level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        var (env, spotIndex) = Grounds[index];
        var spot = HuntingGrounds.Get(env, spotIndex);
        var terrain = BiomeCatalog.Terrain(env);
        var origin = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position + spot.Player.forward * 90f;
        var forward = MathX.Flat(origin - spot.Player.position);
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var f = new Frame
        {
            Spot = spot, Terrain = terrain, Origin = origin, Forward = forward,
            Right = Vector3.Cross(Vector3.UnitY, forward), Root = level.transform,
        };
        var player = new GameObject("Player Spot", level.transform).transform;
        player.SetPositionAndRotation(spot.Player.position, spot.Player.rotation);
        level.playerPostion = player;
        (level.negX, level.posX, level.posY, level.negY) = (spot.Look.negX, spot.Look.posX, spot.Look.posY, spot.Look.negY);
        // The briefing: from the vantage's own fly-over start down over the scene, then back to the player's eyes.
        var start = new GameObject("Objective Start", level.transform).transform;
        start.SetPositionAndRotation(spot.FlyStart.position, spot.FlyStart.rotation);
        level.ObjectiveStart = start;
        var over = new GameObject("Objective Stop", level.transform).transform;
        var eye = f.P(-14f, -20f, 9f);
        over.SetPositionAndRotation(eye, MathX.LookRotation(Vector3.Normalize(f.P(0, 4, 1) - eye), Vector3.UnitY));
        level.ObjectiveTargets = [over];
        level.DemoWaitTime = 2.5f;
        var story = level.gameObject.AddComponent<StoryLevel>();
        StoryFailure.Attach();
        Layouts[index](f, level, story);
        return f;
    }

    static readonly Action<Frame, LevelContol, StoryLevel>[] Layouts =
    [
        RangerDown, Watchtower, IvoryConvoy, HostageAtTheMill, NightCamp,
        BridgeCrossing, TheBuyer, SmokeInThePines, PatrolRoute, Kingpin,
    ];

    static SniperAI Enemy(Frame f, Transform group, string name, FigureOutfit outfit, Task task, Gun gun, float x, float z, float yaw,
        Transform? waypoint = null, bool target = true, bool fires = false, bool carried = false, float up = 0, bool seated = false)
        => StoryEnemies.Spawn(group, new StoryEnemies.Placement(name, outfit, task, gun, f.P(x, z, up), yaw)
        {
            Waypoint = waypoint, Target = target, CounterAttack = fires, Carried = carried, Seated = seated,
        });

    /// <summary>A guard who walks up beside the player from (<paramref name="right"/>, <paramref name="ahead"/>) of the player's spot.</summary>
    static CloseSentry CloseSentry(Frame f, string name, float right, float ahead)
    {
        var hide = Group(f, "Hide");
        var at = f.NearPlayer(right, ahead);
        var yaw = MathF.Atan2(f.Spot.Player.position.X - at.X, f.Spot.Player.position.Z - at.Z) * MathX.Rad2Deg;
        var sentry = StoryEnemies.Spawn(hide, new StoryEnemies.Placement(name, FigureOutfit.Guard with { Headwear = Headwear.Beanie, HeadwearColor = Color.Hex("#2f3329") },
            Task.Idle, Gun.Rifle, at, yaw) { Target = false });
        var post = new GameObject(name + " Post", f.Root).transform;
        post.position = f.NearPlayer(-0.6f, 1.4f);
        var c = sentry.gameObject.AddComponent<CloseSentry>();
        c.sentry = sentry;
        c.post = post;
        return c;
    }

    /// <summary>A driver at the wheel of <paramref name="car"/>: seated, no target, moving with it.</summary>
    static SniperAI Driver(StoryProps.Vehicle car, string name, FigureOutfit outfit)
    {
        var driver = StoryEnemies.Spawn(car.Seat, new StoryEnemies.Placement(name, outfit, Task.None, Gun.None, car.Seat.position, 0) { Seated = true, Target = false });
        driver.transform.SetParent(car.Seat, worldPositionStays: false);
        driver.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
        return driver;
    }

    static Transform Group(Frame f, string name) => new GameObject(name, f.Root).transform;

    static int CountTargets(LevelContol level)
    {
        int n = 0;
        foreach (var e in level.GetComponentsInChildren<SniperAI>(includeInactive: true)) if (e.TargetEnemy) n++;
        level.totalKill = Math.Max(1, n);
        return n;
    }

    // ---- the ten levels ----

    /// <summary>Three gunmen at their camp; the ones not shot first run for the tree line.</summary>
    static void RangerDown(Frame f, LevelContol level, StoryLevel story)
    {
        StoryProps.Tent(f.Root, f.P(-5, 5), f.Yaw(20));
        StoryProps.Tent(f.Root, f.P(4, 7), f.Yaw(-15), Color.Hex("#556048"));
        StoryProps.CampFire(f.Root, f.P(0, 1));
        StoryProps.Crates(f.Root, f.P(6, 1), f.Yaw(160));
        // The camp's fuel beside the two talking: one shot takes both.
        StoryProps.FuelDrums(f.Root, f.P(-2.6f, 3.4f), f.Yaw(15), 3).radius = 6f;
        var camp = Group(f, "Camp");
        var exit = f.Escape(45f);
        var run = new GameObject("Tree Line", f.Root).transform;
        run.position = exit;
        Enemy(f, camp, "Gunman Talking", FigureOutfit.Poacher, Task.Talk, Gun.Rifle, -1.5f, 0.5f, f.Yaw(-1.5f, 0.5f, 1.5f, 1.2f));
        Enemy(f, camp, "Gunman Lookout", FigureOutfit.Poacher with { Face = FaceGear.Bandana, Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#3a3a30") },
            Task.Idle, Gun.Rifle, 1.5f, 1.2f, f.Yaw(1.5f, 1.2f, -1.5f, 0.5f), waypoint: run);
        Enemy(f, camp, "Gunman Patrol", FigureOutfit.Poacher, Task.Walk, Gun.Rifle, -7, -2, f.Yaw(-7, -2, 7, -3),
            waypoint: f.Point("Patrol Post", 7, -3), fires: true);
        CountTargets(level);
    }

    /// <summary>Two sentries on the tower and one below; once alerted the sentries cut the clock to 30 seconds.</summary>
    static void Watchtower(Frame f, LevelContol level, StoryLevel story)
    {
        StoryProps.Watchtower(f.Root, f.P(0, 4), f.Yaw(0));
        StoryProps.Crates(f.Root, f.P(4, 2), f.Yaw(200));
        StoryProps.GasBottles(f.Root, f.P(-4.5f, 1.2f), f.Yaw(180));
        StoryProps.Tent(f.Root, f.P(-6, 8), f.Yaw(10));
        var tower = Group(f, "Tower");
        float deck = f.P(0, 4).Y + StoryProps.TowerDeck;
        var s1 = Enemy(f, tower, "Sentry West", FigureOutfit.Guard, Task.Sniper, Gun.Sniper, -0.8f, 3.6f, f.FacePlayer(-0.8f, 3.6f), fires: true);
        var s2 = Enemy(f, tower, "Sentry East", FigureOutfit.Guard, Task.Sniper, Gun.Rifle, 0.9f, 4.4f, f.FacePlayer(0.9f, 4.4f) + 40f, fires: true);
        foreach (var s in new[] { s1, s2 }) s.transform.position = new Vector3(s.transform.position.X, deck, s.transform.position.Z);
        Enemy(f, tower, "Tower Guard", FigureOutfit.Guard, Task.Walk, Gun.Rifle, -5, 0, f.Yaw(90), waypoint: f.Point("Guard Post", 5, 0), fires: true);
        // The supply truck comes up the camp track and parks by the crates.
        var truck = StoryProps.Truck(f.Root, f.P(-45, -8), f.Yaw(80), Color.Hex("#4d5a3a"));
        Driver(truck, "Truck Driver", FigureOutfit.Driver);
        truck.Root.SetActive(false);
        var agent = truck.Root.AddComponent<NavMeshAgent>();
        agent.speed = 5f;
        agent.radius = 1.2f;
        var track = truck.Root.AddComponent<VehicleMoveControl>();
        track.destpoint = [f.Point("Track 1", -28, -6), f.Point("Track 2", -14, -3), f.Point("Track 3", 7.5f, -1.5f)];
        track.wheels = truck.Wheels;
        track.enabled = false;
        truck.Root.SetActive(true);
        story.startOnMission.Add(track);
        story.countdown = 300;
        CountTargets(level);
    }

    /// <summary>The ivory truck drives across the valley: stop it by shooting the driver.</summary>
    static void IvoryConvoy(Frame f, LevelContol level, StoryLevel story)
    {
        var route = new List<Vector3>();
        for (float x = -70; x <= 90; x += 8) route.Add(f.P(x, 6 + 0.12f * x + 6f * MathF.Sin(x / 25f)));
        var truck = StoryProps.Truck(f.Root, route[0], 90f);
        truck.Root.transform.rotation = MathX.LookRotation(Vector3.Normalize(MathX.Flat(route[1] - route[0])), Vector3.UnitY);
        var crew = new GameObject("Cab", truck.Root.transform).transform;
        var driver = StoryEnemies.Spawn(crew, new StoryEnemies.Placement("Driver", FigureOutfit.Driver, Task.None, Gun.None, truck.Seat.position - new Vector3(0, 0.5f, 0), 0)
        { Seated = true });
        driver.transform.SetParent(truck.Seat, worldPositionStays: false);
        driver.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var move = truck.Root.AddComponent<SplineMove>();
        move.points = route;
        move.speed = 6.5f;
        var convoy = truck.Root.AddComponent<MissionConvey>();
        convoy.driver = driver;
        convoy.wheels = truck.Wheels;
        convoy.enabled = false;
        story.startOnMission.Add(convoy);
        // Guards at the crossing who watch it go by: no targets, they run when the driver falls.
        var post = Group(f, "Crossing");
        Enemy(f, post, "Escort", FigureOutfit.Guard, Task.Idle, Gun.Rifle, 8, 18, f.FacePlayer(8, 18), target: false, fires: true);
        CountTargets(level);
    }

    /// <summary>A ranger held at the saw mill: take the captor and his two men, never the hostage.</summary>
    static void HostageAtTheMill(Frame f, LevelContol level, StoryLevel story)
    {
        StoryProps.Sawmill(f.Root, f.P(0, 6), f.Yaw(90));
        StoryProps.LogPile(f.Root, f.P(-7, 3), f.Yaw(10));
        StoryProps.LogPile(f.Root, f.P(7, 9), f.Yaw(-20));
        var ranger = new FigureOutfit("Ranger", Color.Hex("#c58e66"), Color.Hex("#b9a57a"), Color.Hex("#56603e"), Color.Hex("#2f2822"),
            Headwear: Headwear.BushHat, HeadwearColor: Color.Hex("#8c7750"), LongSleeves: false);
        StoryHostage.Create(f.Root, ranger, f.P(1.2f, 1.5f), f.FacePlayer(1.2f, 1.5f), f.Point("Safety", 25, -20));
        var mill = Group(f, "Mill");
        Enemy(f, mill, "Captor", FigureOutfit.Poacher with { Headwear = Headwear.None }, Task.Hostage, Gun.Pistol, -0.2f, 2.2f, f.Yaw(-0.2f, 2.2f, 1.2f, 1.5f));
        Enemy(f, mill, "Mill Guard", FigureOutfit.Poacher, Task.Walk, Gun.Rifle, -5, 8, f.Yaw(0), waypoint: f.Point("Mill Post", 6, 10), fires: true);
        Enemy(f, mill, "Mill Lookout", FigureOutfit.Guard, Task.PhoneCall, Gun.Rifle, 4, 4, f.FacePlayer(4, 4) + 60f, carried: true);
        // With one man left, a guard on his round finds the player's hide: no rifle shot takes him, the knife does.
        CloseSentry(f, "Hide Sentry", -12f, -2f);
        CountTargets(level);
    }

    /// <summary>Four poachers round the fire at dusk; the thermal view sorts them from the dark.</summary>
    static void NightCamp(Frame f, LevelContol level, StoryLevel story)
    {
        StoryProps.Tent(f.Root, f.P(-6, 6), f.Yaw(30));
        StoryProps.Tent(f.Root, f.P(0, 9), f.Yaw(0), Color.Hex("#4f5a44"));
        StoryProps.Tent(f.Root, f.P(6, 6), f.Yaw(-30));
        StoryProps.CampFire(f.Root, f.P(0, 2));
        StoryProps.Crates(f.Root, f.P(-3, -2), f.Yaw(180));
        // Fuel for the generator stacked by the fire: it reaches the three by the fire, not the one on watch.
        StoryProps.FuelDrums(f.Root, f.P(2.6f, 3.4f), f.Yaw(-20), 2);
        var camp = Group(f, "Night Camp");
        Enemy(f, camp, "Poacher by the Fire", FigureOutfit.Poacher, Task.Talk, Gun.Rifle, -1.5f, 2, f.Yaw(-1.5f, 2, 1.5f, 2));
        Enemy(f, camp, "Poacher Listening", FigureOutfit.Poacher with { Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#2d2b26") }, Task.None, Gun.Rifle, 1.5f, 2.2f, f.Yaw(1.5f, 2.2f, -1.5f, 2));
        Enemy(f, camp, "Poacher on the Radio", FigureOutfit.Poacher, Task.PhoneCall, Gun.Rifle, 4, -1, f.FacePlayer(4, -1) + 90f,
            carried: true);
        var exit = new GameObject("Dark", f.Root).transform;
        exit.position = f.Escape(40f);
        Enemy(f, camp, "Poacher on Watch", FigureOutfit.Poacher, Task.Idle, Gun.Rifle, -6, -1, f.FacePlayer(-6, -1), waypoint: exit, fires: true);
        CountTargets(level);
    }

    /// <summary>A jeep runs for the border over the plank bridge; two guards hold the far bank.</summary>
    static void BridgeCrossing(Frame f, LevelContol level, StoryLevel story)
    {
        // Snags on the bank can stand in the line: the player steps left and right to shoot past them.
        level.isLeftRightMoveLevel = true;
        StoryProps.Bridge(f.Root, f.P(0, 10, 0.1f), f.Yaw(90), 16f);
        var route = new List<Vector3>();
        for (float x = -60; x <= 70; x += 6) route.Add(f.P(x, 10, x is > -9 and < 9 ? 0.35f : 0f));
        var jeep = StoryProps.Jeep(f.Root, route[0], 0);
        jeep.Root.transform.rotation = MathX.LookRotation(Vector3.Normalize(MathX.Flat(route[1] - route[0])), Vector3.UnitY);
        var driver = StoryEnemies.Spawn(jeep.Root.transform, new StoryEnemies.Placement("Jeep Driver", FigureOutfit.Driver with { Shirt = Color.Hex("#c9b037") }, Task.None, Gun.None,
            jeep.Seat.position, 0) { Seated = true });
        driver.transform.SetParent(jeep.Seat, worldPositionStays: false);
        driver.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var move = jeep.Root.AddComponent<SplineMove>();
        move.points = route;
        move.speed = 7f;
        var convoy = jeep.Root.AddComponent<MissionConvey>();
        convoy.driver = driver;
        convoy.wheels = jeep.Wheels;
        convoy.startDelay = 3f;
        convoy.enabled = false;
        story.startOnMission.Add(convoy);
        var bank = Group(f, "Far Bank");
        var exit = new GameObject("Border", f.Root).transform;
        exit.position = f.P(40, 30);
        Enemy(f, bank, "Bridge Guard", FigureOutfit.Guard, Task.Idle, Gun.Rifle, 12, 14, f.FacePlayer(12, 14), waypoint: exit, fires: true);
        Enemy(f, bank, "Bridge Lookout", FigureOutfit.Guard, Task.Talk, Gun.Rifle, 15, 15, f.Yaw(15, 15, 12, 14));
        CountTargets(level);
    }

    /// <summary>The buyer walks from his car to the waiting helicopter; he must not reach it.</summary>
    static void TheBuyer(Frame f, LevelContol level, StoryLevel story)
    {
        var heli = StoryProps.Helicopter(f.Root, f.P(18, 20), f.Yaw(-70));
        var pilot = StoryEnemies.Spawn(heli.Root.transform, new StoryEnemies.Placement("Waiting Pilot", FigureOutfit.Pilot, Task.None, Gun.None, heli.Seat.position, 0)
        { Seated = true, Target = false });
        pilot.transform.SetParent(heli.Seat, worldPositionStays: false);
        pilot.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var car = StoryProps.Jeep(f.Root, f.P(-22, 2), f.Yaw(80), Color.Hex("#1e1e22"));
        var party = Group(f, "Buyer's Party");
        // His chauffeur steps out as the buyer sets off; the car by the bodyguard burns and blows if shot enough.
        var chauffeur = Driver(car, "Chauffeur", FigureOutfit.Driver with { Shirt = Color.Hex("#d8d4c8"), Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#1a1a1a") });
        StoryCar.StepOut(car, chauffeur, story, party);
        StoryCar.Breakable(car);
        var boarding = new GameObject("Boarding", f.Root).transform;
        boarding.position = f.P(15, 18.5f);
        var suit = new FigureOutfit("Buyer", Color.Hex("#e2b694"), Color.Hex("#e9e6dd"), Color.Hex("#3a3c44"), Color.Hex("#15130f"),
            Vest: Color.Hex("#43464f"), Headwear: Headwear.BushHat, HeadwearColor: Color.Hex("#e9e2cc"), Face: FaceGear.Sunglasses);
        Enemy(f, party, "Buyer", suit, Task.Target_Boss, Gun.None, -18, 3, f.Yaw(-18, 3, 15, 18), waypoint: boarding);
        Enemy(f, party, "Bodyguard", FigureOutfit.Guard, Task.Idle, Gun.Rifle, -20, 1, f.FacePlayer(-20, 1), fires: true);
        CountTargets(level);
    }

    /// <summary>Lookouts cover the poachers' helicopter as it lifts off; bring the pilot down before it clears the ridge.</summary>
    static void SmokeInThePines(Frame f, LevelContol level, StoryLevel story)
    {
        var heli = StoryProps.Helicopter(f.Root, f.P(2, 16), f.Yaw(-90));
        var crew = new GameObject("Crew", heli.Root.transform).transform;
        var pilot = StoryEnemies.Spawn(crew, new StoryEnemies.Placement("Pilot", FigureOutfit.Pilot, Task.Helicopter, Gun.None, heli.Seat.position, 0) { Seated = true });
        pilot.transform.SetParent(heli.Seat, worldPositionStays: false);
        pilot.transform.SetLocalPositionAndRotation(new Vector3(0, -0.5f, 0), Quaternion.Identity);
        var mover = heli.Root.AddComponent<SimpleMover>();
        mover.pilot = pilot;
        mover.maxDistance = 90f;
        mover.moveSpeed = 7f;
        mover.enabled = false;
        story.startOnMission.Add(mover);
        var smoke = new MeshShapes();
        for (int i = 0; i < 7; i++) smoke.Ico(new Vector3(i * 2.2f - 6f, 2f + (i % 3) * 1.3f, 0), new Vector3(2.2f, 1.8f, 2.2f), 0.3f, i, Color.Hex("#8d8a86"), false);
        StoryProps.Mesh("Smoke", f.Root, smoke, f.P(-14, 26));
        // The fuel truck that filled the helicopter: its tank reaches the north lookout and the cockpit.
        StoryProps.FuelTruck(f.Root, f.P(-3, 10.5f), f.Yaw(-20));
        var lookouts = Group(f, "Lookouts");
        Enemy(f, lookouts, "Lookout North", FigureOutfit.Poacher, Task.Sniper, Gun.Sniper, -8, 6, f.FacePlayer(-8, 6), fires: true);
        Enemy(f, lookouts, "Lookout South", FigureOutfit.Poacher with { Headwear = Headwear.BushHat, HeadwearColor = Color.Hex("#55503a") }, Task.Sniper, Gun.Rifle, 9, 4, f.FacePlayer(9, 4), fires: true);
        CountTargets(level);
    }

    /// <summary>The dawn patrol on the ridge: the officer and the radio man are the targets, the escort fights back.</summary>
    static void PatrolRoute(Frame f, LevelContol level, StoryLevel story)
    {
        var patrol = Group(f, "Patrol");
        var officer = FigureOutfit.Guard with { Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#3b4030"), Vest = null, Shirt = Color.Hex("#6d7350") };
        Enemy(f, patrol, "Officer", officer, Task.Walk, Gun.Pistol, -12, 4, f.Yaw(90), waypoint: f.Point("Ridge East", 12, 8));
        Enemy(f, patrol, "Radio Man", FigureOutfit.Guard with { Backpack = Color.Hex("#3d4433") }, Task.PhoneCall, Gun.Rifle, 2, 10, f.FacePlayer(2, 10) + 70f, carried: true);
        Enemy(f, patrol, "Escort One", FigureOutfit.Guard, Task.Walk, Gun.Rifle, -14, 6, f.Yaw(90), waypoint: f.Point("Ridge East 2", 10, 10), target: false, fires: true);
        Enemy(f, patrol, "Escort Two", FigureOutfit.Guard, Task.Idle, Gun.Rifle, 5, 12, f.FacePlayer(5, 12), target: false, fires: true);
        StoryProps.Crates(f.Root, f.P(3, 12), f.Yaw(0));
        // The player is flown in: the ride comes in over the ridge, slows and sets down behind the player's spot.
        StoryRide.Build(level, RideRoute(f), ObjectiveController.Instance?.dialogBox?.transform.parent);
        CountTargets(level);
    }

    /// <summary>
    /// A curve from high behind the player's spot (kept inside the terrain) down to a landing place 24 m behind
    /// it, to the left, clear of the hills until the last stretch.
    /// </summary>
    static List<Vector3> RideRoute(Frame f)
    {
        var p = f.Spot.Player.position;
        float back = 260f;
        Vector3 a;
        do
        {
            a = p - f.Forward * back - f.Right * 40f;
            back -= 20f;
        }
        while (back > 60f && !f.Terrain.Contains(a.X, a.Z, 90f));
        a.Y = f.Terrain.Ground(a.X, a.Z).Y + 60f;
        var b = p - f.Forward * (back * 0.35f) - f.Right * 20f;
        b.Y = MathF.Max(p.Y, f.Terrain.Ground(b.X, b.Z).Y) + 40f;
        var c = f.NearPlayer(-9f, -24f);
        var route = new List<Vector3>();
        const int steps = 32;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            var q = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
            var g = f.Terrain.Ground(q.X, q.Z);
            float clear = t < 0.7f ? 25f : 25f * (1f - (t - 0.7f) / 0.3f);
            if (q.Y < g.Y + clear) q.Y = g.Y + clear;
            route.Add(q);
        }
        route[^1] = c;
        return route;
    }

    /// <summary>The boss meets his lieutenant outside the lodge, then heads for his boat: one shot ends the war.</summary>
    static void Kingpin(Frame f, LevelContol level, StoryLevel story)
    {
        StoryProps.Lodge(f.Root, f.P(0, 14), f.Yaw(180));
        var jeep = StoryProps.Jeep(f.Root, f.P(-12, 9), f.Yaw(60));
        var lodge = Group(f, "Lodge");
        // The lieutenant's driver waits out the talk, then pulls away down the track, speeding up.
        Driver(jeep, "Lodge Driver", FigureOutfit.Driver);
        var leave = jeep.Root.AddComponent<JeepController>();
        leave.IsDemo = false;
        leave.Tyres = jeep.Wheels;
        leave.targetSpeed = 0.12f;
        leave.targetPoint = f.Point("Track Out", -60, -14);
        jeep.Root.transform.rotation = MathX.LookRotation(Vector3.Normalize(MathX.Flat(leave.targetPoint.position - jeep.Root.transform.position)), Vector3.UnitY);
        leave.enabled = false;
        story.startOnMission.Add(leave);
        StoryCar.Breakable(jeep);
        var route = f.Point("Boss Route", 0, 9, (0, 4), (-24, 0));
        var boss = new FigureOutfit("Boss", Color.Hex("#b88462"), Color.Hex("#e8e2d0"), Color.Hex("#4a3a2c"), Color.Hex("#1a1410"),
            Vest: Color.Hex("#6a2f22"), Headwear: Headwear.BushHat, HeadwearColor: Color.Hex("#2e2a22"), Face: FaceGear.Sunglasses, Build: 1.15f);
        Enemy(f, lodge, "Kingpin", boss, Task.Meeting, Gun.Pistol, 0, 9, f.Yaw(180), waypoint: route);
        Enemy(f, lodge, "Lieutenant", FigureOutfit.Poacher with { Face = FaceGear.None, Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#222222") }, Task.Talk, Gun.Rifle, 1.2f, 3.2f, f.Yaw(1.2f, 3.2f, 0, 4), target: false);
        Enemy(f, lodge, "Porch Guard", FigureOutfit.Guard, Task.Idle, Gun.Rifle, 3, 10, f.FacePlayer(3, 10), target: false, fires: true);
        CountTargets(level);
    }
}
