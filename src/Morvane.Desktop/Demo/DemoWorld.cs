/*
 * Assembles the whole demo scene when it is loaded: sky, fog and sun, then ground and vegetation,
 * the deer, the fire, the cameras and last the interface. Order matters where one piece needs
 * another: the camera control is given the deer, the overlay camera and the marker, and the
 * interface needs both deer and control. Positions on the ground come from DemoTerrain.Height.
 * Once built, the scene is run by the components, mainly DemoCamera.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Desktop;

/// <summary>
/// The renderer's test bed ("--demo"): a meadow with groves and rocks fading into hills and fog, a walking
/// deer, a camp fire's smoke, a look-around camera and an indicator marker drawn by an overlay camera.
/// </summary>
internal static class DemoWorld
{
    public const int MarkerLayer = 9;
    /// <summary>
    /// The second component is world z, not height. DemoTerrain.Height flattens the ground around
    /// the same point with its own numbers.
    /// </summary>
    public static readonly Vector2 Clearing = new(0f, 18f);

    public static void Build(Scene scene)
    {
        _ = scene;
        var rs = RenderSettings.State;
        rs.skyTopColor = Color.Hex("#3d6fb0");
        rs.skyHorizonColor = Color.Hex("#c9d8df");
        rs.skyBottomColor = Color.Hex("#8c9a86");
        rs.fog = true;
        rs.fogMode = FogMode.Linear;
        rs.fogColor = Color.Hex("#bccdd4");
        rs.fogStartDistance = 45f;
        // Linear fog over 285 units: a hill 190 away is (190 - 45) / 285, about half hidden, which
        // softens the rim without losing it.
        rs.fogEndDistance = 330f;
        rs.ambientColor = Color.Hex("#7d8a99");
        rs.ambientIntensity = 0.85f;
        rs.sunSize = 1.4f;

        var sunGo = new GameObject("Sun");
        sunGo.transform.rotation = MathX.FromEuler(38f, -35f, 0);
        var sun = sunGo.AddComponent<Light>();
        sun.color = Color.Hex("#fff1d8");
        sun.intensity = 1.05f;
        RenderSettings.sun = sun;

        var world = new GameObject("World");
        var ground = new Material(Color.white, ShaderKind.Terrain, "Ground");
        DemoTerrain.Build(world.transform, ground);
        var props = new Material(Color.white, ShaderKind.Lit, "Props");
        // Pixels with alpha below the cutoff are dropped, so this value also sets how wide the
        // painted blades look.
        var foliage = new Material(Color.white, ShaderKind.Foliage, "Grass") { mainTexture = DemoVegetation.GrassTexture(), alphaCutoff = 0.45f };
        // With a radius of 22, trees start 28 from the clearing's centre and rocks 11. The 7 is
        // the seed that fixes the layout.
        DemoVegetation.Build(world.transform, Clearing, 22f, props, foliage, QualitySettings.vegetationDensity, 7);

        var hide = new Material(Color.white, ShaderKind.Skin, "Hide");
        var deer = DemoAnimal.Create(null, Clearing, hide);

        // A camp fire at the clearing's edge: its smoke shows the particle path.
        var fireAt = new Vector3(-9f, 0, 6f);
        // Read after x and z are set, as the height depends on them.
        fireAt.Y = DemoTerrain.Height(fireAt.X, fireAt.Z);
        var fire = new GameObject("Campfire");
        fire.transform.position = fireAt;
        var logs = new GameObject("Logs", fire.transform);
        logs.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Cylinder(0.09f, 1.1f, 6), MeshBuilder.TRS(new Vector3(0, 0.08f, 0), MathX.FromEuler(0, 30, 90), Vector3.One), Color.Hex("#4a3426")),
            new MeshPart(MeshBuilder.Cylinder(0.09f, 1.1f, 6), MeshBuilder.TRS(new Vector3(0, 0.16f, 0), MathX.FromEuler(0, -40, 90), Vector3.One), Color.Hex("#55392a")),
            new MeshPart(MeshBuilder.Cone(0.28f, 0.5f, 7), MeshBuilder.TRS(new Vector3(0, 0.1f, 0), Quaternion.Identity, Vector3.One), Color.Hex("#ff9a2e")),
        ], "Logs");
        logs.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, ShaderKind.Lit, "Logs") { emission = new Color(0.25f, 0.1f, 0.02f) };
        var smokeGo = new GameObject("Smoke", fire.transform);
        smokeGo.transform.localPosition = new Vector3(0, 0.5f, 0);
        // Negative pitch points up, so this turns the emitter's forward axis, and with it the
        // smoke, to the sky.
        smokeGo.transform.localRotation = MathX.FromEuler(-90f, 0, 0);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.startColor = new Color(0.62f, 0.6f, 0.58f, 0.55f);
        // Ends at alpha 0, so a puff fades away instead of popping out.
        smoke.endColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        smoke.startSize = 0.6f;
        smoke.endSizeMultiplier = 2.6f;
        smoke.startLifetime = 5f;
        smoke.startSpeed = 1.1f;
        smoke.coneAngle = 12f;
        smoke.emissionRate = 7f;
        smoke.gravityModifier = -0.02f;
        smoke.drag = 0.1f;
        // 7 a second living 5 seconds make about 35 at once, so the cap leaves room; raise it
        // along with rate or lifetime.
        smoke.maxParticles = 60;

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var camPos = new Vector3(-6f, 0, -6f);
        camPos.Y = DemoTerrain.Height(camPos.X, camPos.Z) + 2.6f;
        camGo.transform.position = camPos;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 48f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 700f;
        // All layers but the marker's, the exact opposite of the overlay's mask, so the marker is
        // drawn once.
        cam.cullingMask = ~(1 << MarkerLayer);
        var look = Clearing3() - camPos;
        var ctl = camGo.AddComponent<DemoCamera>();
        // Yaw 0 faces +z, hence x before z: a look of 6 across and 24 ahead gives about 14
        // degrees.
        ctl.yaw = MathF.Atan2(look.X, look.Z) * MathX.Rad2Deg;
        // Positive pitch looks down, so the upward angle is negated; the extra 3 tilts the view
        // slightly lower.
        ctl.pitch = -MathF.Atan2(look.Y, new Vector2(look.X, look.Z).Length()) * MathX.Rad2Deg + 3f;
        ctl.cam = cam;
        ctl.animal = deer;

        // The indicator: a marker over the animal on its own layer, drawn by an overlay camera through the trees.
        var overlayGo = new GameObject("Indicator Camera", camGo.transform);
        // As a child of the main camera it shares its position and rotation; its field of view is
        // copied over by DemoCamera.
        var overlay = overlayGo.AddComponent<Camera>();
        overlay.depth = 1;
        // Clears only depth: the finished picture stays, but trees in it can no longer hide the
        // marker.
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = 1 << MarkerLayer;
        overlay.nearClipPlane = 0.2f;
        overlay.farClipPlane = 700f;
        ctl.overlay = overlay;
        var marker = new GameObject("Marker") { layer = MarkerLayer };
        // The cone is turned upside down and raised by its own height of 0.45, so it points down
        // at the animal.
        marker.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Merge(
        [
            new MeshPart(MeshBuilder.Cone(0.22f, 0.45f, 4), MeshBuilder.TRS(new Vector3(0, 0.45f, 0), MathX.FromEuler(180, 0, 0), Vector3.One), Color.white),
        ], "Marker");
        marker.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.Hex("#ffb300"), ShaderKind.Unlit, "Marker");
        ctl.marker = marker.transform;
        DemoHud.Build(deer, ctl);
    }

    /// <summary>
    /// Aims 0.8 above the ground, nearer the deer's body than its feet.
    /// </summary>
    static Vector3 Clearing3() => new(Clearing.X, DemoTerrain.Height(Clearing.X, Clearing.Y) + 0.8f, Clearing.Y);
}
