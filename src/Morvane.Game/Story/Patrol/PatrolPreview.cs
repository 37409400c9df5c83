using System.Numerics;
using Morvane.Engine;
using Kind = Morvane.ShipEnemy.type;
using Side = Morvane.ShipEnemy.BreifCaseType;

namespace Morvane;

/// <summary>
/// Look-at scenes for the patrol enemies (start one with the desktop host's --scene): "Patrols" shows every kind
/// and side action in a row, "Patrols N" one station close up (1 walk, 2 smoke, 3 briefcase, 4 talk, 5 car,
/// 6 alerted shooter firing, 7 hostage taker, 8 hit reactions, 9 both deaths), "Patrols scope" the coast's
/// outfits beside a civilian at scope distance. Timed events: hits every 2.5 s, both deaths at 4 s, the
/// hand-over at 14 s, the car's driver climbs out at 12 s.
/// </summary>
public static class PatrolPreview
{
    public const int FirstBuildIndex = 1990;
    public const int Stations = 9;
    const float Spacing = 7f;

    /// <summary>A bright, unarmed harbour civilian, for the side-by-side look.</summary>
    public static readonly FigureOutfit Civilian = new("Civilian",
        Skin: Color.Hex("#d8ab8a"), Shirt: Color.Hex("#f0d36a"), Trousers: Color.Hex("#b9b2a2"), Boots: Color.Hex("#8a6a4a"),
        LongSleeves: false);

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.IsRegistered("Patrols")) return;
        world.Scenes.Register("Patrols", FirstBuildIndex, _ => Build(0));
        for (int i = 1; i <= Stations; i++)
        {
            int station = i;
            world.Scenes.Register($"Patrols {i}", FirstBuildIndex + i, _ => Build(station));
        }
        world.Scenes.Register("Patrols scope", FirstBuildIndex + Stations + 1, _ => Build(-1));
    }

    /// <summary>Runs the preview's timed events: hits on a tough guard, two deaths.</summary>
    sealed class Director : Behaviour
    {
        public ShipEnemy? tough, fall, replaced;
        float clock, nextHit = 2.5f;
        bool killed;

        protected override void Update()
        {
            clock += Time.deltaTime;
            if (tough != null && clock >= nextHit)
            {
                nextHit += 2.5f;
                tough.GetComponentInChildren<HitPoint>()?.ApplyDamage(30f);
            }
            if (!killed && clock >= 4f)
            {
                killed = true;
                fall?.GetComponentInChildren<HitPoint>()?.ApplyDamage();
                replaced?.GetComponentInChildren<HitPoint>()?.ApplyDamage();
            }
        }
    }

    static void Build(int station)
    {
        const int env = 0;
        var world = EnvironmentBuilder.Build(env, null, new EnvironmentBuilder.Options { Level = 0 });
        var spot = HuntingGrounds.Get(env, 0);
        var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position + spot.Player.forward * 60;
        var dir = Vector3.Normalize(MathX.Flat(m - spot.Player.position));
        var side = Vector3.Cross(Vector3.UnitY, dir);
        Vector3 G(Vector3 p) => new(p.X, world.terrain.Height(p.X, p.Z), p.Z);
        float toCam = MathF.Atan2(-dir.X, -dir.Z) * MathX.Rad2Deg;
        float across = toCam + 90f;

        var camGo = new GameObject("Preview Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1000f;
        var group = new GameObject("Patrols").transform;

        if (station < 0)
        {
            var outfits = CoastOutfits.All;
            for (int i = 0; i <= outfits.Count; i++)
            {
                var p = G(m + side * ((i - outfits.Count / 2f) * 1.4f));
                if (i == outfits.Count)
                {
                    var civ = FigureBuilder.Create("Civilian", Civilian, p, toCam + 10f, FigureWeapon.None, group);
                    civ.GetComponent<FigureAnimator>()!.motion = FigureMotion.Idle;
                    continue;
                }
                ShipEnemies.Spawn(group, new ShipEnemies.Setup(outfits[i].Name, outfits[i], p, toCam + 20f - 12f * i)
                {
                    Type = i == 1 ? Kind.Shooter : Kind.idle, Weapon = i == 3 ? FigureWeapon.Pistol : FigureWeapon.Rifle,
                });
            }
            var eye = spot.Eye;
            float dist = Vector3.Distance(eye, m);
            Aim(camGo, eye, m + new Vector3(0, 1.0f, 0), 2f * MathF.Atan(3.2f / dist) * MathX.Rad2Deg);
            return;
        }

        Vector3 At(int s, float x = 0, float z = 0) => G(m + side * ((s - (Stations + 1) / 2f) * Spacing + x) + dir * z);
        var d = group.gameObject.AddComponent<Director>();
        // No briefing here: the fight may start at once (a "Gameplay" load clears this again).
        GameController.Instance.isMissionStart = true;

        // 1: a patrol walking two posts.
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Patrol", CoastOutfits.DockGuard, At(1, -1.5f), across)
        {
            Alert = ShipEnemy.AlertBehaviour.CHANGE_POSITIONS, Waypoints = [At(1, 1.5f), At(1, -1.5f, 2f)], StayTime = 2f,
        });
        // 2: a smoker strolling a few steps.
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Smoker", CoastOutfits.DeckCrew, At(2, -0.5f), toCam + 30f)
        {
            Type = Kind.Smoker, Waypoints = [At(2, 0.5f, -0.5f)], WalkSpeed = 1f,
        });
        // 3: the briefcase changes hands.
        var giver = ShipEnemies.Spawn(group, new ShipEnemies.Setup("Seller", CoastOutfits.Smuggler, At(3, -0.6f), across)
        {
            BreifCase = Side.Giver, Waypoints = [At(3, -4f, 4f)],
        });
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Buyer", CoastOutfits.IronAdmiral, At(3, 0.6f), across + 180f)
        {
            BreifCase = Side.Receiver, Partner = giver, Waypoints = [At(3, 4f, 4f)], Weapon = FigureWeapon.Pistol,
        });
        // 4: a talking pair.
        var talker = ShipEnemies.Spawn(group, new ShipEnemies.Setup("Talker", CoastOutfits.DockGuard, At(4, -0.6f), across)
        {
            BreifCase = Side.Talking, Waypoints = [At(4, -3f, 5f)],
        });
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Listener", CoastOutfits.DeckCrew, At(4, 0.6f, 0.3f), across)
        {
            BreifCase = Side.Talking, Partner = talker, Waypoints = [At(4, 3f, 5f)],
        });
        // 5: a man in a jeep who climbs out.
        var jeep = StoryProps.Jeep(group, At(5), toCam + 90f);
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Driver", CoastOutfits.Smuggler, jeep.Seat.position, toCam + 90f)
        {
            BreifCase = Side.InCar, Car = jeep.Root.transform, Waypoints = [At(5, 0f, -3f)],
        });
        // 6: an alerted shooter firing at a stand-in for the player, off to the side of the camera.
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Shooter", CoastOutfits.DockGuard, At(6), toCam)
        {
            Type = Kind.Shooter, Alerted = true, Alert = ShipEnemy.AlertBehaviour.FOLLOWER,
        });
        var stand = new GameObject("Player stand-in") { tag = ShipEnemy.PlayerTag };
        stand.transform.position = At(6, -4f, -10f);
        var capsule = stand.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f; capsule.height = 1.8f; capsule.center = new Vector3(0, 0.9f, 0);
        // 7: a hostage taker over his kneeling captive.
        StoryHostage.Create(group, Civilian, At(7, 0, -0.9f), toCam, null);
        ShipEnemies.Spawn(group, new ShipEnemies.Setup("Captor", CoastOutfits.Smuggler, At(7), toCam) { Type = Kind.Hostage_Crisiser });
        // 8: a tough guard hit every 2.5 s.
        d.tough = ShipEnemies.Spawn(group, new ShipEnemies.Setup("Tough guard", CoastOutfits.DockGuard, At(8), toCam + 15f) { Health = 100000f });
        // 9: two die at 4 s: by their own fall, and by a dead body taking the place.
        d.fall = ShipEnemies.Spawn(group, new ShipEnemies.Setup("Falls", CoastOutfits.Smuggler, At(9, -0.8f), toCam) { Health = 50f, Type = Kind.Shooter });
        d.replaced = ShipEnemies.Spawn(group, new ShipEnemies.Setup("Replaced", CoastOutfits.DeckCrew, At(9, 0.8f), toCam) { Health = 50f, Replacement = true, Type = Kind.Shooter });

        if (station == 0)
        {
            var c = At(5) - dir * 34f + new Vector3(0, 6f, 0);
            Aim(camGo, c, At(5) + new Vector3(0, 1f, 0), 55f);
        }
        else
        {
            var c = At(station) - dir * 6.5f + new Vector3(0, 1.6f, 0);
            // What the player sees: from beside the stand-in, the flash and the tracers coming in.
            if (station == 6) c = At(6, -4.8f, -10f) + new Vector3(0, 1.6f, 0);
            c.Y = MathF.Max(c.Y, world.terrain.Height(c.X, c.Z) + 1.2f);
            Aim(camGo, c, At(station) + new Vector3(0, 1.0f, 0), 38f);
        }
    }

    static void Aim(GameObject cam, Vector3 at, Vector3 look, float fov)
    {
        cam.transform.position = at;
        cam.transform.rotation = MathX.LookRotation(Vector3.Normalize(look - at), Vector3.UnitY);
        cam.GetComponent<Camera>()!.fieldOfView = fov;
    }
}
