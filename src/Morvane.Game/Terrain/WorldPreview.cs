/*
 * Puts the game's art in front of a camera for inspection. Register gives each environment four
 * numbered scenes and adds two line-ups, and every scene's callback runs Build. Build raises the
 * environment, reads positions from the hunting ground of the same environment and level, and lets
 * the view name choose the camera point, look target and field of view, with models where the view
 * calls for them. A shared tail then aims the camera and logs the estimated scenery cost. Build
 * also parses names that Register does not list, such as "animal12dead" or "pair3".
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Look-at scenes for the world's art (run with the desktop host's --scene): an environment from a level's
/// player spot, through a scope, from the fly-over, as the menu backdrop, and the animals and people close up.
/// </summary>
public static class WorldPreview
{
    /// <summary>Registers "Preview {env} {view}" scenes from build index 900 on.</summary>
    public static void Register(World world)
    {
        // Indices run on without gaps, four per environment: the second environment's "fly" scene
        // is 900 + 4 + 2 = 906. A view added to the list therefore shifts the number of every
        // scene after it.
        int index = 900;
        foreach (var id in BiomeCatalog.Ids)
            foreach (var view in new[] { "player", "scope", "fly", "menu" })
            {
                int env = id;
                string v = view;
                world.Scenes.Register($"Preview {env} {v}", index++, _ => Build(env, 0, v));
            }
        world.Scenes.Register("Preview animals", index++, _ => Build(0, 0, "animals"));
        world.Scenes.Register("Preview human", index, _ => Build(0, 0, "human"));
    }

    public static void Build(int environmentId, int level, string view)
    {
        // MenuBackdrop takes over here, so this view ignores the level, gets no preview camera and
        // logs no cost.
        if (view == "menu")
        {
            MenuBackdrop.Build(environmentId);
            return;
        }
        // The environment and the hunting ground must get the same id and level, since positions
        // from the one are set on the terrain of the other.
        var env = EnvironmentBuilder.Build(environmentId, null, new EnvironmentBuilder.Options { Level = level });
        var spot = HuntingGrounds.Get(environmentId, level);
        var camGo = new GameObject("Preview Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;
        cam.fieldOfView = 60f;
        Vector3 at, look;
        switch (view)
        {
            case "scope":
                at = spot.Eye;
                // Aims 0.8 above the first animal's start; a level with no animals looks 100 units
                // ahead of the player.
                look = spot.Animals.Count > 0 ? spot.Animals[0].Start + new Vector3(0, 0.8f, 0) : spot.Player.position + spot.Player.forward * 100;
                cam.fieldOfView = 9f;
                break;
            case "fly":
                at = spot.FlyStart.position;
                look = at + spot.FlyStart.forward * 50;
                break;
            // The guard leaves "animals" to its own case, as its "s" would fail to parse as a
            // number. In "animal12dead" the id is the 12 - 10 = 2 characters after "animal",
            // giving 12.
            case var v when v.StartsWith("animal", StringComparison.Ordinal) && v != "animals":
                {
                    // One animal close up, three-quarter view, standing (or, with "dead", after its fall).
                    int id = int.Parse(v.AsSpan(6, v.EndsWith("dead", StringComparison.Ordinal) ? v.Length - 10 : v.Length - 6), System.Globalization.CultureInfo.InvariantCulture);
                    var sp = AnimalCatalog.Get(id);
                    var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position;
                    var go = SceneObject.Instantiate(AnimalModelFactory.CreateTemplate(id), m, MathX.FromEuler(0, 0, 0));
                    if (v.EndsWith("dead", StringComparison.Ordinal)) go.GetComponent<Animator>()!.SetTrigger("Death");
                    // Distance grows with the animal to keep it in frame: 1.5 long and 1 high
                    // gives 1.5 * 2.4 + 1 = 4.6, so the camera stands 3.45 and 2.76 away along X
                    // and Z.
                    float size = MathF.Max(sp.TorsoLength, sp.Height) * 2.4f + 1f;
                    at = m + new Vector3(size * 0.75f, sp.Height * 0.9f, size * 0.6f);
                    look = m + new Vector3(0, sp.Height * 0.55f, 0);
                    cam.fieldOfView = 40f;
                    break;
                }
            case var v when v.StartsWith("pair", StringComparison.Ordinal):
                {
                    // A buck and a doe of one species side by side where the level's target grazes, from the hunter's eye through a scope at 5x (12 degrees).
                    int id = int.Parse(v.AsSpan(4), System.Globalization.CultureInfo.InvariantCulture);
                    var sp = AnimalCatalog.Get(id);
                    var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position;
                    var dir = Vector3.Normalize(MathX.Flat(m - spot.Player.position));
                    var side = Vector3.Cross(Vector3.UnitY, dir);
                    // Facing along the side vector, across the line of sight, shows both animals
                    // in profile.
                    var yaw = MathX.LookRotation(side, Vector3.UnitY);
                    for (int i = 0; i < 2; i++)
                    {
                        // The two stand half a gap either side of the middle: a torso of 1.5 gives
                        // a gap of 3.3, so -1.65 and +1.65.
                        var p = m + side * ((i - 0.5f) * MathF.Max(3f, sp.TorsoLength * 2.2f));
                        p.Y = env.terrain.Height(p.X, p.Z);
                        var go = SceneObject.Instantiate(AnimalModelFactory.CreateTemplate(id), p, yaw);
                        go.GetComponent<AnimalModel>()!.SetSex(i == 0 ? AnimalSex.Male : AnimalSex.Female);
                    }
                    at = spot.Eye;
                    look = new Vector3(m.X, env.terrain.Height(m.X, m.Z) + sp.Height * 0.6f, m.Z);
                    cam.fieldOfView = 12f;
                    break;
                }
            case "animals":
            case "human":
                {
                    // A row on the first meadow, lit by the biome.
                    var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position;
                    int n = view == "animals" ? AnimalModelFactory.Species.Count : 3;
                    var dir = Vector3.Normalize(MathX.Flat(m - spot.Player.position));
                    var side = Vector3.Cross(Vector3.UnitY, dir);
                    for (int i = 0; i < n; i++)
                    {
                        // Centres the row on m: three people stand at -3.2, 0 and 3.2.
                        var p = m + side * ((i - (n - 1) / 2f) * 3.2f);
                        p.Y = env.terrain.Height(p.X, p.Z);
                        GameObject go = view == "animals"
                            ? SceneObject.Instantiate(AnimalModelFactory.CreateTemplate(AnimalModelFactory.Species[i].AnimalId), p, MathX.FromEuler(0, 90, 0))
                            : SceneObject.Instantiate(HumanModelFactory.CreateTemplate($"Person {i}", i), p, MathX.FromEuler(0, 180 + i * 30, 0));
                        if (view == "human" && go.GetComponent<Animator>() is { } ha) ha.SetInteger("State", i);
                    }
                    at = m - dir * (view == "animals" ? 30f : 7f) + new Vector3(0, view == "animals" ? 4f : 1.6f, 0);
                    // Ground behind the row may be higher than the row itself, so the camera is
                    // kept at least 1.5 above it.
                    at.Y = MathF.Max(at.Y, env.terrain.Height(at.X, at.Z) + 1.5f);
                    look = m + new Vector3(0, 0.9f, 0);
                    cam.fieldOfView = view == "animals" ? 42f : 50f;
                    break;
                }
            // Takes "player" and any unrecognised name.
            default:
                at = spot.Eye;
                look = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position + spot.Player.forward * 100;
                break;
        }
        camGo.transform.position = at;
        camGo.transform.rotation = MathX.LookRotation(Vector3.Normalize(look - at), Vector3.UnitY);
        if (view is "player" or "scope")
            foreach (var route in spot.Animals)
                SceneObject.Instantiate(AnimalModelFactory.CreateTemplate(spot.AnimalId > 0 ? spot.AnimalId : 1), route.Start, MathX.FromEuler(0, 70, 0));
        var cost = env.EstimateView(at, camGo.transform.rotation, cam.fieldOfView);
        Log.Info($"Preview {env.biome.Name} level {level} {view}: estimated {cost.Triangles} triangles, {cost.DrawCalls} draw calls (scenery)");
    }
}
