using System.Numerics;
using Morvane.Engine;
using Task = Morvane.SniperAI.Task;
using Gun = Morvane.SniperAI.Weapon;

namespace Morvane;

/// <summary>
/// Mission 2, "IRON COAST": ten levels on the Iron Coast ground, each seen from one of its four vantage points
/// (the harbour, the ferry terminal, the refinery yard, the east jetty). Layouts are in the ground's own
/// coordinates, sea to +z; the harbour itself (<see cref="CoastScenery"/>) is the same in every level and only
/// the level being played is built.
/// </summary>
public static class IronCoast
{
    public const int Mission = 2;
    public const int LevelCount = 10;
    public const string MissionName = "IRON COAST";

    /// <summary>The vantage point (a level of the ground's file) each level is played from.</summary>
    public static readonly int[] Spots =
    [
        0, // Harbor Lights: the crane at dusk
        0, // Dockside Patrol
        0, // Rooftop Spotters
        1, // Ferry Hostages
        3, // Lighthouse: across the bay to the point
        3, // Getaway Boat: the east jetty
        0, // Chopper Out: the helipad
        1, // Fog Bank: the ferry terminal in fog
        2, // Refinery
        0, // Iron Admiral: the cargo ship at dawn
    ];

    public static void Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var content = GameplayContent.Of(world);
        content.AddOnce(content.Levels, AddLevels);
        HuntStart.SetMissionGrounds(Mission, _ => CoastScenery.Ground);
    }

    static void AddLevels(GameplayBuild build) => StoryLevelSlot.AddLevels(build, Mission, MissionName, LevelCount, (level, i) => LayOut(level, i));

    /// <summary>What a layout works with: the level, its harbour, its start hook and the root to hang people on.</summary>
    public sealed class Stage
    {
        public required LevelContol Level;
        public required StoryLevel Story;
        public required CoastScenery.Harbour Harbour;
        public required HuntingSpot Spot;
        public Transform Root => Level.transform;
        public Vector3 Eye => Spot.Eye;

        public Transform Group(string name) => new GameObject(name, Root).transform;

        public Transform Point(string name, Vector3 at)
        {
            var t = new GameObject(name, Root).transform;
            t.position = at;
            return t;
        }

        public float Face(Vector3 at) => CoastCast.YawTo(at, Spot.Player.position);
    }

    public static Stage LayOut(LevelContol level, int index)
    {
        ArgumentNullException.ThrowIfNull(level);
        var spot = HuntingGrounds.Get(CoastScenery.Ground, Spots[index]);
        var player = new GameObject("Player Spot", level.transform).transform;
        player.SetPositionAndRotation(spot.Player.position, spot.Player.rotation);
        level.playerPostion = player;
        (level.negX, level.posX, level.posY, level.negY) = (spot.Look.negX, spot.Look.posX, spot.Look.posY, spot.Look.negY);
        var start = new GameObject("Objective Start", level.transform).transform;
        start.SetPositionAndRotation(spot.FlyStart.position, spot.FlyStart.rotation);
        level.ObjectiveStart = start;
        level.ObjectiveTargets = [.. spot.FlyStops.Select((s, i) =>
        {
            var t = new GameObject("Objective Stop " + i, level.transform).transform;
            t.SetPositionAndRotation(s.position, s.rotation);
            return t;
        })];
        level.DemoWaitTime = 2.5f;
        var story = level.gameObject.AddComponent<StoryLevel>();
        StoryFailure.Attach();
        bool lamps = index is 0 or 7 or 9;
        var stage = new Stage { Level = level, Story = story, Harbour = CoastScenery.Build(level.transform, lamps), Spot = spot };
        Layouts[index](stage);
        level.totalKill = Math.Max(1, TargetCount(level));
        return stage;
    }

    /// <summary>Kills the level needs: its target enemies, every patrol enemy and every staged killer that counts (each of their deaths does).</summary>
    public static int TargetCount(LevelContol level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int n = level.GetComponentsInChildren<ShipEnemy>(includeInactive: true).Length;
        foreach (var e in level.GetComponentsInChildren<SniperAI>(includeInactive: true)) if (e.TargetEnemy) n++;
        // A staged killer whose fall is a kill: the level is not won until he has drawn and been stopped.
        foreach (var k in level.GetComponentsInChildren<KillEachOtherControl>(includeInactive: true)) if (k.killerIsTarget) n++;
        return n;
    }

    static readonly Action<Stage>[] Layouts =
    [
        HarborLights, DocksidePatrol, RooftopSpotters, FerryHostages, Lighthouse,
        GetawayBoat, ChopperOut, FogBank, Refinery, IronAdmiral,
    ];

    static void Weather(Stage s, CoastWeather.Look look)
    {
        s.Level.gameObject.AddComponent<CoastWeather>().look = look;
        // The fog bank is hunted in the fog: the scope must not clear it.
        s.Level.keepsFogInScope = look == CoastWeather.Look.Fog;
    }

    // ---- the ten levels ----

    /// <summary>
    /// At dusk the crane unloads the smugglers' cargo: its driver in the cab, a briefcase changing hands on the
    /// quay and a guard pacing the quay's edge.
    /// </summary>
    static void HarborLights(Stage s)
    {
        Weather(s, CoastWeather.Look.Dusk);
        var h = s.Harbour;
        var crew = s.Group("Unloading Crew");
        var cab = CoastScenery.CraneCab(CoastScenery.CraneAt);
        CoastCast.Gunman(crew, "Crane Operator", CoastCast.Smuggler with { Vest = null, Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#e0b02a") },
            Task.None, Gun.None, cab - new Vector3(0, 1.15f, 0), 180, seated: true);
        var seller = CoastCast.Guard(crew, new ShipEnemies.Setup("Seller", CoastOutfits.Smuggler, h.Q(-8, 100), 90) { BreifCase = ShipEnemy.BreifCaseType.Giver });
        CoastCast.Guard(crew, new ShipEnemies.Setup("Buyer", CoastOutfits.Smuggler with { Headwear = Headwear.None, Face = FaceGear.Sunglasses }, h.Q(-6.8f, 100), -90)
        {
            BreifCase = ShipEnemy.BreifCaseType.Receiver, Partner = seller, Waypoints = [h.Q(30, 66)],
        });
        var walker = CoastCast.Patrol(crew, "Quay Guard", CoastOutfits.DockGuard, [h.Q(-24, 117), h.Q(24, 117)]);
        s.Level.gameObject.AddComponent<PatrolAlarm>().watch = [walker];
    }

    /// <summary>
    /// Two pairs of guards walk the quay's lane in front of the sheds, a third man takes a smoke by the
    /// containers, their officer phones by the office; a fallen man's watch turns and fires, the other walks on.
    /// </summary>
    static void DocksidePatrol(Stage s)
    {
        var h = s.Harbour;
        var west = s.Group("West Pair");
        var wa = CoastCast.Patrol(west, "Patrol West A", CoastOutfits.DockGuard, [h.Q(-40, 58), h.Q(-6, 58)]);
        var wb = CoastCast.Patrol(west, "Patrol West B", CoastOutfits.DockGuard, [h.Q(-41.5f, 56), h.Q(-7.5f, 56)]);
        var east = s.Group("East Pair");
        var ea = CoastCast.Patrol(east, "Patrol East A", CoastOutfits.DockGuard, [h.Q(60, 64), h.Q(14, 64)]);
        var eb = CoastCast.Patrol(east, "Patrol East B", CoastOutfits.DockGuard, [h.Q(61.5f, 62), h.Q(15.5f, 62)]);
        var smoke = h.Q(46, 70);
        var smoker = CoastCast.Guard(east, new ShipEnemies.Setup("Smoking Guard", CoastOutfits.DockGuard with { Headwear = Headwear.None }, smoke, s.Face(smoke) + 60)
        {
            Type = ShipEnemy.type.Smoker, Waypoints = [h.Q(40, 70)], StayTime = 6f,
        });
        s.Level.gameObject.AddComponent<PatrolAlarm>().watch = [wa, wb];
        s.Level.gameObject.AddComponent<PatrolAlarm>().watch = [ea, eb, smoker];
        // The watch officer on the phone by the harbour office: a marked target, so a newcomer's first shot
        // (which waits for a tagged target) has one to wait for.
        var office = h.Q(92, 52);
        CoastCast.Gunman(s.Group("Office"), "Watch Officer", CoastOutfits.DockGuard with { Vest = null }, Task.PhoneCall, Gun.Rifle, office, s.Face(office) + 70, carried: true);
    }

    /// <summary>Three spotters lie up on the shed roofs with a fourth on the ship's bridge; once one falls the clock runs short.</summary>
    static void RooftopSpotters(Stage s)
    {
        var h = s.Harbour;
        float roof = CoastScenery.QuayTop + CoastScenery.ShedRoof + 0.12f;
        var spotters = s.Group("Spotters");
        foreach (var (name, x, z) in new[] { ("Spotter West", -84f, 70f), ("Spotter East", -44f, 70f), ("Spotter Long Shed", -70f, 100f) })
        {
            var at = new Vector3(x, roof, z);
            CoastCast.Gunman(spotters, name, CoastCast.Smuggler with { Face = FaceGear.Sunglasses }, Task.Sniper, Gun.Sniper, at, s.Face(at), fires: true);
        }
        var wing = CoastScenery.ShipAt + new Vector3(-30.2f, h.Water + CoastScenery.ShipDeck + 9f, -8.6f);
        CoastCast.Gunman(spotters, "Bridge Spotter", CoastCast.Smuggler, Task.Sniper, Gun.Rifle, wing, s.Face(wing), fires: true);
        s.Story.countdown = 240;
    }

    /// <summary>
    /// Gunmen hold the passengers on the ferry's sun deck. One "passenger" standing among the hostages is theirs:
    /// <see cref="FerryDraw"/> s into the mission he draws a pistol on a seated hostage and fires
    /// <see cref="FerryFire"/> s later unless the player drops him first. Unarmed until then, he is an innocent
    /// to the rifle; once the pistol is out he is one of the armed men and his fall counts as a kill.
    /// </summary>
    static void FerryHostages(Stage s)
    {
        var h = s.Harbour;
        var water = new Vector3(CoastScenery.FerryPierX + 12f, h.Water, 150f);
        var ferry = CoastVessels.Ferry(s.Root, water, 0);
        float deck = h.Water + CoastScenery.FerryDeck;
        var safety = s.Point("Terminal", h.Q(-150, 70));
        var people = new List<RoumerWalk>();
        var spots = new[] { (-2.2f, 142f), (-0.6f, 143.5f), (1.4f, 141.6f), (2.6f, 144.6f), (-1.4f, 146.5f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var at = new Vector3(water.X + spots[i].Item1, deck, spots[i].Item2);
            people.Add(CoastCast.Civilian(s.Root, "Passenger " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), CoastCast.Civilians[i % CoastCast.Civilians.Length], at, s.Face(at) + 20 * (i - 2), i % 2 == 0 ? FigureMotion.HandsUp : FigureMotion.SitGround, safety));
        }
        // He stands at the rail beside the seated captive, clear of the others, so the draw reads side-on.
        var captive = people[3];
        var insideAt = new Vector3(water.X + 4.8f, deck, 143.4f);
        var inside = CoastCast.Civilian(s.Root, FerryKiller, CoastCast.Civilians[1] with { Shirt = Color.Hex("#8fbf4a") }, insideAt, CoastCast.YawTo(insideAt, captive.transform.position), FigureMotion.Idle);
        var deckMen = s.Group("Ferry Gunmen");
        var leaderAt = new Vector3(water.X + 0.4f, deck, 140.2f);
        CoastCast.Gunman(deckMen, "Hostage Taker", CoastCast.Smuggler with { Face = FaceGear.Balaclava }, Task.Hostage, Gun.Pistol, leaderAt, CoastCast.YawTo(leaderAt, people[0].transform.position));
        var second = new Vector3(water.X - 3.4f, deck, 147.4f);
        CoastCast.Gunman(deckMen, "Deck Gunman", CoastCast.Smuggler with { Face = FaceGear.Balaclava }, Task.Idle, Gun.Rifle, second, s.Face(second), fires: true);
        var pier = h.Q(CoastScenery.FerryPierX + 2, 128);
        CoastCast.Gunman(deckMen, "Pier Gunman", CoastCast.Smuggler, Task.Walk, Gun.Rifle, pier, 0, waypoint: s.Point("Pier End", h.Q(CoastScenery.FerryPierX + 2, 176)), fires: true);
        KillEachOtherControl.Stage(inside, captive, FerryDraw, FerryFire).killerIsTarget = true;
    }

    /// <summary>The ferry's hidden gunman: when he draws, how long he aims, and his name in play scripts.</summary>
    public const float FerryDraw = 40f, FerryFire = 8f;
    public const string FerryKiller = "Inside Man";

    /// <summary>A sniper and his spotter on the lighthouse gallery, 240 m across the water; he finds the player soon.</summary>
    static void Lighthouse(Stage s)
    {
        var h = s.Harbour;
        var b = h.G(CoastScenery.LighthouseAt.X, CoastScenery.LighthouseAt.Z);
        float g = b.Y + CoastScenery.LighthouseGallery;
        var team = s.Group("Lighthouse Team");
        var dir = Vector3.Normalize(MathX.Flat(s.Spot.Player.position - b));
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var at = new Vector3(b.X, g, b.Z) + dir * 2.7f;
        var sniper = CoastCast.Gunman(team, "Lighthouse Sniper", CoastCast.Smuggler with { Face = FaceGear.Balaclava, Vest = Color.Hex("#3b3f2c") },
            Task.Sniper, Gun.Sniper, at, s.Face(at), fires: true);
        var spotterAt = new Vector3(b.X, g, b.Z) + dir * 2.2f + side * 1.6f;
        CoastCast.Gunman(team, "Lighthouse Spotter", CoastCast.Smuggler, Task.PhoneCall, Gun.Rifle, spotterAt, s.Face(spotterAt) + 50, carried: true);
        var duel = s.Level.gameObject.AddComponent<SniperDuel>();
        duel.sniper = sniper;
        duel.spotAfter = 12f;
        s.Story.countdown = 180;
    }

    /// <summary>The boss takes the speedboat from the jetty out of the bay; his bodyguard covers him from the quay.</summary>
    static void GetawayBoat(Stage s)
    {
        var h = s.Harbour;
        float wl = h.Water;
        var route = new List<Vector3> { new(138, wl, 152), new(142, wl, 172), new(150, wl, 200), new(160, wl, 240), new(150, wl, 290), new(120, wl, 340), new(90, wl, 420) };
        var boat = CoastVessels.Speedboat(s.Root, route[0], 0);
        boat.Root.transform.rotation = MathX.LookRotation(Vector3.Normalize(MathX.Flat(route[1] - route[0])), Vector3.UnitY);
        var crew = new GameObject("Boat Crew", boat.Root.transform).transform;
        var boss = CoastCast.Gunman(crew, "Smuggler Boss", CoastCast.Smuggler with { Shirt = Color.Hex("#e8e2d0"), Vest = Color.Hex("#6a2f22"), Headwear = Headwear.None, Face = FaceGear.Sunglasses, Build = 1.15f },
            Task.None, Gun.None, boat.Seat.position, 0, seated: true);
        CoastCast.SeatAt(boss, boat.Seat);
        var move = boat.Root.AddComponent<SplineMove>();
        move.points = route;
        move.speed = 7.5f;
        var run = boat.Root.AddComponent<MissionConvey>();
        run.driver = boss;
        run.startDelay = 5f;
        run.enabled = false;
        s.Story.startOnMission.Add(run);
        var quay = s.Group("Jetty Guard");
        var at = h.Q(131, 118);
        CoastCast.Gunman(quay, "Bodyguard", CoastCast.Smuggler, Task.Idle, Gun.Rifle, at, s.Face(at), target: false, fires: true);
    }

    /// <summary>The helicopter on the pad takes the cargo out: bring its pilot down before it clears the harbour.</summary>
    static void ChopperOut(Stage s)
    {
        var h = s.Harbour;
        var heli = StoryProps.Helicopter(s.Root, h.Q(CoastScenery.HelipadAt.X, CoastScenery.HelipadAt.Z), 10, Color.Hex("#1e2a36"));
        var crew = new GameObject("Crew", heli.Root.transform).transform;
        var pilot = CoastCast.Gunman(crew, "Pilot", FigureOutfit.Pilot, Task.Helicopter, Gun.None, heli.Seat.position, 0, seated: true);
        CoastCast.SeatAt(pilot, heli.Seat);
        var mover = heli.Root.AddComponent<SimpleMover>();
        mover.pilot = pilot;
        mover.maxDistance = 110f;
        mover.moveSpeed = 8f;
        mover.enabled = false;
        s.Story.startOnMission.Add(mover);
        var loaders = s.Group("Loaders");
        CoastCast.Gunman(loaders, "Cargo Guard", CoastCast.Smuggler, Task.Idle, Gun.Rifle, h.Q(64, 76), s.Face(h.Q(64, 76)), target: false, fires: true);
        CoastCast.Gunman(loaders, "Cargo Boss", CoastCast.Smuggler with { Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#222222") }, Task.Talk, Gun.Rifle, h.Q(96, 56), CoastCast.YawTo(h.Q(96, 56), h.Q(64, 76)), target: false);
    }

    /// <summary>A fog bank rolls over the ferry terminal; the gunmen show in the thermal look, the passengers do not.</summary>
    static void FogBank(Stage s)
    {
        Weather(s, CoastWeather.Look.Fog);
        var h = s.Harbour;
        var men = s.Group("Fog Gunmen");
        CoastCast.Gunman(men, "Fog Gunman Pier", CoastCast.Smuggler, Task.Walk, Gun.Rifle, h.Q(-148, 120), 0, waypoint: s.Point("Fog Pier End", h.Q(-148, 170)), fires: true);
        CoastCast.Gunman(men, "Fog Gunman Quay", CoastCast.Smuggler, Task.Walk, Gun.Rifle, h.Q(-120, 104), -90, waypoint: s.Point("Fog Quay End", h.Q(-196, 104)), fires: true);
        CoastCast.Gunman(men, "Fog Gunman Terminal", CoastCast.Smuggler, Task.Idle, Gun.Rifle, h.Q(-118, 90), s.Face(h.Q(-118, 90)), fires: true);
        var waiting = s.Group("Waiting Passengers");
        for (int i = 0; i < 2; i++)
        {
            var at = h.Q(-160 + i * 3.2f, 80);
            CoastCast.Civilian(waiting, "Waiting Passenger", CoastCast.Civilians[i + 1], at, s.Face(at), FigureMotion.Idle);
        }
    }

    /// <summary>Gunmen on the catwalks between the tanks; the workers below and the tanks themselves must not be hit.</summary>
    static void Refinery(Stage s)
    {
        var h = s.Harbour;
        foreach (var c in h.TankColliders)
        {
            c.gameObject.tag = HitRules.OtherTag;
            c.gameObject.AddComponent<FuelTank>();
        }
        var walks = CoastScenery.Catwalks().ToList();
        var men = s.Group("Catwalk Gunmen");
        var a = Vector3.Lerp(walks[1].A, walks[1].B, 0.35f);
        CoastCast.Gunman(men, "Catwalk Gunman", CoastCast.Smuggler, Task.Idle, Gun.Rifle, a, s.Face(a), fires: true);
        var b2 = Vector3.Lerp(walks[1].A, walks[1].B, 0.62f);
        CoastCast.Gunman(men, "Catwalk Lookout", CoastCast.Smuggler with { Face = FaceGear.Bandana }, Task.Sniper, Gun.Rifle, b2, s.Face(b2), fires: true);
        var c3 = Vector3.Lerp(walks[3].A, walks[3].B, 0.6f);
        CoastCast.Gunman(men, "Catwalk Radio", CoastCast.Smuggler, Task.PhoneCall, Gun.Rifle, c3, s.Face(c3) + 70, carried: true);
        var crew = s.Group("Refinery Workers");
        foreach (var (x, z, pose) in new[] { (-228f, -22f, FigureMotion.Idle), (-200f, -10f, FigureMotion.Talk), (-198f, -8.4f, FigureMotion.Idle), (-186f, 10f, FigureMotion.Crouch) })
        {
            var at = h.Q(x, z);
            CoastCast.Civilian(crew, "Worker", CoastCast.Worker, at, s.Face(at) + 40, pose);
        }
    }

    /// <summary>At dawn the admiral walks from his car to the ship's gangway past his honour guard; he must not board.</summary>
    static void IronAdmiral(Stage s)
    {
        Weather(s, CoastWeather.Look.Dawn);
        var h = s.Harbour;
        var (foot, _) = CoastScenery.Gangway(h.Water);
        StoryProps.Jeep(s.Root, h.Q(-24, 86), 0, Color.Hex("#15171b"));
        var party = s.Group("Admiral's Party");
        var route = s.Point("Admiral Route", h.Q(-20, 91));
        new GameObject("Meet", route).transform.position = h.Q(-24, 106);
        new GameObject("Gangway", route).transform.position = h.Q(foot.X, foot.Z - 1f);
        var admiral = CoastOutfits.IronAdmiral;
        CoastCast.Gunman(party, "Iron Admiral", admiral, Task.Meeting, Gun.Pistol, h.Q(-20, 91), 0, waypoint: route);
        CoastCast.Gunman(party, "Flag Officer", CoastCast.Marine with { Headwear = Headwear.Cap, HeadwearColor = Color.Hex("#f5f5f0"), Vest = null }, Task.Talk, Gun.Rifle, h.Q(-23, 107.4f), 180, target: false);
        foreach (var x in new[] { -36f, -28f })
        {
            var at = h.Q(x, 117);
            CoastCast.Gunman(party, "Honour Guard", CoastCast.Marine, Task.Idle, Gun.Rifle, at, 180, target: false, fires: true);
        }
        var deck = CoastScenery.ShipAt + new Vector3(-8, h.Water + CoastScenery.ShipDeck + 1.2f, -6.5f);
        CoastCast.Gunman(party, "Deck Watch", CoastCast.Marine, Task.Sniper, Gun.Rifle, deck, s.Face(deck), target: false, fires: true);
    }
}
