/*
 * Registers six scenes whose callbacks run Build with a view name, so nothing is built until a
 * scene is loaded. Build lays out one environment, takes a focus point m and derives a
 * camera-relative frame from it: dir leads away from the player, side runs across the view, and
 * facing turns a figure back toward the viewer. The chosen view places its figures in that frame
 * through Put, stages a killing if it needs one, and ends by aiming the camera. Marksman then runs
 * each frame in the stopped view alone.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Look-at scenes for the civilians (start one with the desktop host's --scene): "Roamers" every pose in a
/// row, "Roamers killing" a staged killing left to run (draw at 1 s, shot at 3.5 s), "Roamers stopped" the
/// same with the killer shot 1 s after the draw, "Roamers suicide" a suicider with the pistol up, and
/// "Roamers scope" a crowd with two gunmen among them through a scope from a level's vantage point, and
/// "Roamers crowd" forty people of every kind on a square, a staged killing among them waiting (the bench's).
/// </summary>
public static class RoamerPreview
{
    /// <summary>
    /// The scenes take 970 to 975 in the order Register lists them, so another scene must not use
    /// an index in that range.
    /// </summary>
    public const int FirstBuildIndex = 970;
    /// <summary>
    /// FireSeconds has to stay above the one second Marksman waits after the draw, or the victim is
    /// shot before the killer is stopped.
    /// </summary>
    public const float ReadySeconds = 1f, FireSeconds = 2.5f;

    /// <summary>
    /// RoamerScripting.Install calls this only while "Roamers" is unregistered, so that one name
    /// stands for the whole set.
    /// </summary>
    internal static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register("Roamers", FirstBuildIndex, _ => Build("poses"));
        world.Scenes.Register("Roamers killing", FirstBuildIndex + 1, _ => Build("killing"));
        world.Scenes.Register("Roamers stopped", FirstBuildIndex + 2, _ => Build("stopped"));
        world.Scenes.Register("Roamers suicide", FirstBuildIndex + 3, _ => Build("suicide"));
        world.Scenes.Register("Roamers scope", FirstBuildIndex + 4, _ => Build("scope"));
        world.Scenes.Register("Roamers crowd", FirstBuildIndex + 5, _ => Build("crowd"));
    }

    /// <summary>Shoots the staged killer a second after it draws, as a player in time would.</summary>
    sealed class Marksman : Behaviour
    {
        public KillEachOtherControl? stage;
        /// <summary>
        /// Negative until the draw has been seen, then the seconds since it.
        /// </summary>
        float sinceDraw = -1f;

        protected override void Update()
        {
            if (stage == null || stage.Killer is not { } killer) return;
            // The count starts once and keeps running even if the stage leaves Ready. With frames
            // of 0.25 s it reaches 1 on the fourth frame, counting the one that saw the draw.
            if (stage.State == KillEachOtherControl.Phase.Ready && sinceDraw < 0f) sinceDraw = 0f;
            if (sinceDraw < 0f) return;
            sinceDraw += Time.deltaTime;
            if (sinceDraw >= 1f && !killer.IsDead) killer.Die();
        }
    }

    static void Build(string view)
    {
        const int env = 0;
        var world = EnvironmentBuilder.Build(env, null, new EnvironmentBuilder.Options { Level = 0 });
        var spot = HuntingGrounds.Get(env, 0);
        // Without animals at this spot, the focus falls back to a point 60 m in front of the
        // player.
        var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position + spot.Player.forward * 60;
        // The focus must lie some horizontal distance from the player, as a zero vector cannot be
        // normalized.
        var dir = Vector3.Normalize(MathX.Flat(m - spot.Player.position));
        // For dir along +Z this gives +X, and facing below comes to half a turn.
        var side = Vector3.Cross(Vector3.UnitY, dir);
        Vector3 On(Vector3 p) => new(p.X, world.terrain.Height(p.X, p.Z), p.Z);
        float facing = MathF.Atan2(-dir.X, -dir.Z) * MathX.Rad2Deg;
        var root = new GameObject("Roamers").transform;

        var camGo = new GameObject("Preview Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1000f;

        // Heights are taken from the terrain here, so callers may pass points offset from m
        // without correcting Y.
        RoumerWalk Put(RoumerType type, FigureOutfit outfit, Vector3 at, float yaw, float variant = 0f, FigureMotion idle = FigureMotion.Idle, Transform[]? points = null)
            => Roamers.Spawn(root, new RoumerWalk.Setup(type, outfit, On(at), yaw) { Variant = variant, IdleMotion = idle, Points = points });
        Transform Point(Vector3 at) { var t = new GameObject("Point", root).transform; t.position = On(at); return t; }

        switch (view)
        {
            case "poses":
            {
                (RoumerType type, float variant, FigureMotion idle, FigureOutfit outfit)[] row =
                [
                    (RoumerType.Walker, 0, FigureMotion.Idle, CivilianOutfits.DockWorker),
                    (RoumerType.Runner, 0, FigureMotion.Idle, CivilianOutfits.PassengerLime),
                    (RoumerType.Idle, 0, FigureMotion.Talk, CivilianOutfits.PassengerPink),
                    (RoumerType.Idle, 0, FigureMotion.PhoneCall, CivilianOutfits.DockHand),
                    (RoumerType.Hostage, 0, FigureMotion.Idle, CivilianOutfits.Hostage),
                    (RoumerType.Hostage, 1, FigureMotion.Idle, CivilianOutfits.HostageWoman),
                    (RoumerType.Hostage, 2, FigureMotion.Idle, CivilianOutfits.Hostage),
                    (RoumerType.Alert_police, 0, FigureMotion.Idle, CivilianOutfits.Police),
                    (RoumerType.Sitting, 0, FigureMotion.Idle, CivilianOutfits.PassengerTurquoise),
                    (RoumerType.Sitting, 1, FigureMotion.Idle, CivilianOutfits.PassengerBlue),
                    (RoumerType.Sitting, 6, FigureMotion.Idle, CivilianOutfits.PassengerYellow),
                    (RoumerType.Lying, 0, FigureMotion.Idle, CivilianOutfits.PassengerRed),
                    (RoumerType.Lying, 1, FigureMotion.Idle, CivilianOutfits.PassengerTurquoise),
                ];
                for (int i = 0; i < row.Length; i++)
                {
                    // Centres the row on m: with 13 entries the offsets run from -7.5 m to 7.5 m
                    // in steps of 1.25 m.
                    var p = m + side * ((i - (row.Length - 1) / 2f) * 1.25f);
                    Transform[]? pts = row[i].type is RoumerType.Walker or RoumerType.Runner ? [Point(p), Point(p + dir * 6f)] : null;
                    var r = Put(row[i].type, row[i].outfit, p, facing + 20f, row[i].variant, row[i].idle, pts);
                    // Variant 6 sits on the ground, so it gets no bench.
                    if (row[i].type == RoumerType.Sitting && row[i].variant != 6) Bench(root, On(p), facing + 20f);
                }
                Aim(camGo, On(m - dir * 11f) + new Vector3(0, 1.6f, 0), m + new Vector3(0, 0.8f, 0), 55f);
                return;
            }
            case "killing":
            case "stopped":
            {
                // Turning 70° from the viewer in opposite directions makes the pair face each
                // other while still showing their fronts.
                var victim = Put(RoumerType.Idle, CivilianOutfits.PassengerPink, m - side * 1.6f, facing - 70f);
                var killer = Put(RoumerType.Idle, CivilianOutfits.DockHand, m + side * 1.6f, facing + 70f, idle: FigureMotion.Talk);
                Put(RoumerType.Sitting, CivilianOutfits.PassengerRed, m + dir * 2.5f, facing);
                Bench(root, On(m + dir * 2.5f), facing);
                var stage = KillEachOtherControl.Stage(killer, victim, ReadySeconds, FireSeconds);
                // ReadyLater rereads this flag while it waits, so clearing it after Stage has
                // returned still works. Left set, the draw would hold until a mission starts.
                stage.waitForMission = false;
                // Keeps the killer's death from being added to a level's kills.
                stage.killerIsTarget = false;
                if (view == "stopped") root.gameObject.AddComponent<Marksman>().stage = stage;
                Aim(camGo, On(m - dir * 7f) + new Vector3(0, 1.7f, 0), m + new Vector3(0, 0.9f, 0), 40f);
                return;
            }
            case "crowd":
            {
                RoumerType[] kinds = [RoumerType.Walker, RoumerType.Idle, RoumerType.Walker, RoumerType.Sitting, RoumerType.Runner, RoumerType.Idle, RoumerType.Lying, RoumerType.Alert_police];
                var crowd = new List<RoumerWalk>();
                for (int i = 0; i < 40; i++)
                {
                    // Five rows of eight: columns run from -7.7 m to 7.7 m across, rows from 0 to
                    // 10 m away.
                    var p = m + side * ((i % 8 - 3.5f) * 2.2f) + dir * ((i / 8) * 2.5f);
                    // Adding the row number shifts the kinds by one per row, so columns do not
                    // repeat: person 0 is a Walker, person 8 behind it is Idle.
                    var kind = i == 12 || i == 27 ? RoumerType.Hostage : kinds[(i + i / 8) % kinds.Length];
                    Transform[]? pts = kind is RoumerType.Walker or RoumerType.Runner ? [Point(p), Point(p + side * 1.6f + dir * 1.2f), Point(p + dir * 2.2f)] : null;
                    var outfit = kind switch { RoumerType.Alert_police => CivilianOutfits.Police, RoumerType.Hostage => CivilianOutfits.Hostage, _ => CivilianOutfits.Crowd(i * 3 + i / 8) };
                    // No benches on the square: its sitters sit on the ground.
                    crowd.Add(Put(kind, outfit, p, facing + 37f * i, kind == RoumerType.Sitting ? 6f : 0f, i % 3 == 0 ? FigureMotion.Talk : FigureMotion.Idle, pts));
                }
                // The longest delay Start accepts, 600 s, keeps the stage waiting. The victim is
                // crowd[1]; picks 0 and 1 both make crowd[5] the killer, pick 2 makes it crowd[9].
                KillEachOtherControl.Stage([crowd[1], crowd[5], crowd[9]], 0, KillEachOtherControl.MaxReadyDelay, 3f).waitForMission = false;
                Aim(camGo, On(m - dir * 14f) + new Vector3(0, 6f, 0), m + dir * 5f, 55f);
                return;
            }
            case "suicide":
            {
                var r = Put(RoumerType.Idle, CivilianOutfits.PassengerRed, m, facing + 35f);
                // The longest accepted fire delay keeps the pistol raised for a minute after the
                // draw.
                KillEachOtherControl.Suicide(r, ReadySeconds, 60f).waitForMission = false;
                Aim(camGo, On(m - dir * 4f) + new Vector3(0, 1.6f, 0), m + new Vector3(0, 1.2f, 0), 35f);
                return;
            }
            default:
            {
                // A harbour crowd with two gunmen in it, from the level's own vantage point at scope zoom.
                for (int i = 0; i < 7; i++)
                {
                    var p = m + side * ((i - 3) * 1.3f) + dir * ((i % 2) * 0.8f);
                    if (i == 2 || i == 5)
                    {
                        // Gunmen bypass Put and have no RoumerWalk from Roamers.Spawn, so their
                        // point is grounded here.
                        var gunman = FigureBuilder.Create("Gunman", i == 2 ? FigureOutfit.Poacher : FigureOutfit.Guard, On(p), facing + 10f, FigureWeapon.Rifle, root);
                        gunman.GetComponent<FigureAnimator>()!.motion = FigureMotion.Idle;
                        continue;
                    }
                    if (i == 6) { Put(RoumerType.Alert_police, CivilianOutfits.Police, p, facing - 10f); continue; }
                    Put(RoumerType.Idle, CivilianOutfits.Crowd(i), p, facing + 15f * (i - 3), idle: i % 3 == 0 ? FigureMotion.Talk : FigureMotion.Idle);
                }
                Put(RoumerType.Hostage, CivilianOutfits.Hostage, m + dir * 2f, facing);
                var at = spot.Eye;
                float dist = Vector3.Distance(at, m);
                // Fits about 5 m either side of the aim point whatever the distance: at 200 m the
                // angle is about 2.9°.
                Aim(camGo, at, m + new Vector3(0, 1.0f, 0), 2f * MathF.Atan(5f / dist) * MathX.Rad2Deg);
                return;
            }
        }
    }

    /// <summary>A plain bench 0.46 m high behind a sitter (look-at scenes only; levels bring their own).</summary>
    static void Bench(Transform parent, Vector3 at, float yaw)
    {
        var go = new GameObject("Bench", parent);
        var rot = MathX.FromEuler(0, yaw, 0);
        // The offset is rotated by the yaw so the bench shifts 0.12 m toward the sitter's back
        // whichever way it faces.
        go.transform.SetPositionAndRotation(at + Vector3.Transform(new Vector3(0, 0, -0.12f), rot), rot);
        var k = new MeshShapes();
        var wood = Color.Hex("#7a5a3a");
        // The seat spans 0.415 to 0.465 m, and the legs reach 0.42 m, slightly into it, so no gap
        // shows.
        k.Box(new Vector3(0, 0.44f, 0), new Vector3(1.1f, 0.05f, 0.4f), Quaternion.Identity, wood);
        foreach (float x in new[] { -0.48f, 0.48f })
            k.Box(new Vector3(x, 0.21f, 0), new Vector3(0.06f, 0.42f, 0.36f), Quaternion.Identity, wood * 0.7f);
        go.AddComponent<MeshFilter>().sharedMesh = k.Build("Bench");
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Lit, "Bench");
    }

    /// <summary>
    /// The two points must differ, and not only in height, for the look rotation to be defined. The
    /// object must already carry a Camera.
    /// </summary>
    static void Aim(GameObject cam, Vector3 at, Vector3 look, float fov)
    {
        cam.transform.position = at;
        cam.transform.rotation = MathX.LookRotation(Vector3.Normalize(look - at), Vector3.UnitY);
        cam.GetComponent<Camera>()!.fieldOfView = fov;
    }
}
