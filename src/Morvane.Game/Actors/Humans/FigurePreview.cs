/*
 * Registers three preview scenes and fills whichever one is opened with posed figures on real
 * terrain. Each scene's callback passes a view name to Build, which loads an environment, picks a
 * spot, lines figures up across the view direction and places one camera. The motions view gives
 * each figure its own motion and returns early; the other two share a row of outfits and differ
 * only in camera placement. Circler then moves the walking and running figures every frame.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// Look-at scenes for the human figures (start one with the desktop host's --scene): "Figures" shows the four
/// outfits close up, "Figures motions" a row of poses, "Figures scope" the outfits through a scope at 150 m.
/// </summary>
public static class FigurePreview
{
    /// <summary>
    /// The scenes take this index and the next two, 980 to 982, so all three must stay free of
    /// other scenes.
    /// </summary>
    public const int FirstBuildIndex = 980;

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.Register("Figures", FirstBuildIndex, _ => Build("close"));
        world.Scenes.Register("Figures motions", FirstBuildIndex + 1, _ => Build("motions"));
        world.Scenes.Register("Figures scope", FirstBuildIndex + 2, _ => Build("scope"));
    }

    /// <summary>Walks its figure round a circle, so the walk and run can be seen in a still scene.</summary>
    sealed class Circler : Behaviour
    {
        public Vector3 center;
        public float radius = 2f, speed = 1.3f;
        float angle;
        protected override void Update()
        {
            // Dividing by the radius turns ground speed into an angular rate: 1.3 on a 0.6 radius
            // gives about 2.2 radians per second, a lap in roughly 2.9 s. The radius must not be
            // zero.
            angle += speed / radius * Time.deltaTime;
            // Height stays at the centre's Y, so the figure does not follow the terrain as it
            // circles.
            var p = center + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius;
            transform.position = p;
            // The look direction is the derivative of the position on the circle, so the figure
            // faces the way it travels.
            transform.rotation = MathX.LookRotation(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)), Vector3.UnitY);
        }
    }

    static void Build(string view)
    {
        const int env = 0;
        var world = EnvironmentBuilder.Build(env, null, new EnvironmentBuilder.Options { Level = 0 });
        var spot = HuntingGrounds.Get(env, 0);
        // With no animals at this spot, the row stands 60 units ahead of the player instead.
        var m = spot.Animals.Count > 0 ? spot.Animals[0].Start : spot.Player.position + spot.Player.forward * 60;
        var dir = Vector3.Normalize(MathX.Flat(m - spot.Player.position));
        var side = Vector3.Cross(Vector3.UnitY, dir);
        float Ground(Vector3 p) => world.terrain.Height(p.X, p.Z);
        // Yaw that turns a figure's +Z front against dir, back towards the viewer; a dir of +Z
        // gives a half turn.
        float facing = MathF.Atan2(-dir.X, -dir.Z) * MathX.Rad2Deg;

        var camGo = new GameObject("Preview Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1000f;
        cam.fieldOfView = 40f;

        var outfits = FigureOutfit.Presets;
        // Paired with the presets by index, so a longer preset list needs more entries here or the
        // lookup below throws.
        FigureWeapon[] weapons = [FigureWeapon.Rifle, FigureWeapon.Rifle, FigureWeapon.Pistol, FigureWeapon.None];
        if (view == "motions")
        {
            (FigureMotion motion, FigureWeapon weapon)[] row =
            [
                (FigureMotion.Idle, FigureWeapon.Rifle), (FigureMotion.Talk, FigureWeapon.None), (FigureMotion.PhoneCall, FigureWeapon.None),
                (FigureMotion.Walk, FigureWeapon.Rifle), (FigureMotion.Run, FigureWeapon.Rifle), (FigureMotion.Crouch, FigureWeapon.Rifle),
                (FigureMotion.Aim, FigureWeapon.Sniper), (FigureMotion.Fire, FigureWeapon.Rifle), (FigureMotion.HandsUp, FigureWeapon.None),
                (FigureMotion.Sit, FigureWeapon.None), (FigureMotion.LieProne, FigureWeapon.Sniper), (FigureMotion.Dead, FigureWeapon.Rifle),
            ];
            for (int i = 0; i < row.Length; i++)
            {
                // Centres the row on m: twelve figures run from -7.7 to +7.7 along side.
                var p = m + side * ((i - (row.Length - 1) / 2f) * 1.4f);
                p.Y = Ground(p);
                var go = FigureBuilder.Create($"Figure {row[i].motion}", outfits[i % outfits.Count], p, facing + 20f, row[i].weapon);
                var anim = go.GetComponent<FigureAnimator>()!;
                // Death goes through Die with a point on the far side of the figure;
                // FigurePoses.Of has no case for Dead and would return Stand.
                if (row[i].motion == FigureMotion.Dead) anim.Die(p + dir * 5f);
                else anim.motion = row[i].motion;
                if (row[i].motion is FigureMotion.Walk or FigureMotion.Run)
                {
                    var c = go.AddComponent<Circler>();
                    // Offsetting the centre by the radius makes the circle pass through the
                    // figure's place in the row.
                    c.center = p - side * 0.6f;
                    c.radius = 0.6f;
                    c.speed = row[i].motion == FigureMotion.Run ? 3.5f : 1.3f;
                }
            }
            var at = m - dir * 11f + new Vector3(0, 1.6f, 0);
            // Rising ground could bury the camera, so it is kept at least 1.4 above the terrain.
            at.Y = MathF.Max(at.Y, Ground(at) + 1.4f);
            Aim(camGo, at, m + new Vector3(0, 0.8f, 0), 55f);
            return;
        }
        for (int i = 0; i < outfits.Count; i++)
        {
            var p = m + side * ((i - (outfits.Count - 1) / 2f) * 1.3f);
            p.Y = Ground(p);
            var go = FigureBuilder.Create($"Figure {outfits[i].Name}", outfits[i], p, facing + 25f - i * 15f, weapons[i]);
            go.GetComponent<FigureAnimator>()!.motion = i == 1 ? FigureMotion.Aim : FigureMotion.Idle;
        }
        if (view == "scope")
        {
            // From the level's own vantage point, framed as a scope at about 8x would frame them.
            var at = spot.Eye;
            float dist = Vector3.Distance(at, m);
            // The angle spans 3.2 units either side of the aim point at any distance; at 150 it is
            // about 2.4 degrees.
            Aim(camGo, at, m + new Vector3(0, 1.0f, 0), 2f * MathF.Atan(3.2f / dist) * MathX.Rad2Deg);
        }
        else
        {
            var at = m - dir * 5.2f + new Vector3(0, 1.4f, 0);
            at.Y = MathF.Max(at.Y, Ground(at) + 1.3f);
            Aim(camGo, at, m + new Vector3(0, 0.95f, 0), 42f);
        }
    }

    static void Aim(GameObject cam, Vector3 at, Vector3 look, float fov)
    {
        cam.transform.position = at;
        cam.transform.rotation = MathX.LookRotation(Vector3.Normalize(look - at), Vector3.UnitY);
        cam.GetComponent<Camera>()!.fieldOfView = fov;
    }
}
