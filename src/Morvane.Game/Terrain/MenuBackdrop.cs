using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The menu's hunting ground: the chosen environment seen from its menu pose, with a slow drift of the camera
/// so the backdrop feels alive. Built without colliders or navigation and with thinner grass, since nobody walks it.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    public EnvironmentInstance? environment;
    public Camera? view;
    public Pose pose;
    /// <summary>Degrees the view swings either side, and seconds of one swing.</summary>
    public float swayDegrees = 4f;
    public float swayPeriod = 40f;
    float clock;

    /// <summary>Builds environment <paramref name="environmentId"/> with a camera at its menu pose (the camera may be left out when the menu brings its own).</summary>
    public static MenuBackdrop Build(int environmentId, Transform? parent = null, bool withCamera = true)
    {
        var root = new GameObject("Menu Backdrop", parent);
        var backdrop = root.AddComponent<MenuBackdrop>();
        var env = EnvironmentBuilder.Build(environmentId, root.transform, new EnvironmentBuilder.Options { Physics = false, Level = -1, Cover = false, SmallPropShare = 0.5f * QualitySettings.vegetationDensity });
        backdrop.environment = env;
        backdrop.pose = PoseOf(env.terrain);
        if (withCamera)
        {
            var camGo = new GameObject("Backdrop Camera", root.transform) { tag = "MainCamera" };
            camGo.transform.position = backdrop.pose.position;
            camGo.transform.rotation = backdrop.pose.rotation;
            var cam = camGo.AddComponent<Camera>();
            cam.fieldOfView = 50f;
            cam.nearClipPlane = 0.5f;
            cam.farClipPlane = 1200f;
            backdrop.view = cam;
        }
        return backdrop;
    }

    /// <summary>The menu pose of a biome on its ground.</summary>
    public static Pose PoseOf(BiomeTerrain terrain)
    {
        var m = terrain.Biome.Menu;
        var at = terrain.Ground(m.X, m.Z) + new Vector3(0, m.Height, 0);
        var look = terrain.Ground(m.LookX, m.LookZ) + new Vector3(0, m.LookHeight, 0);
        var dir = look - at;
        return new Pose(at, dir.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : Quaternion.Identity);
    }

    protected override void Update()
    {
        if (view == null || swayPeriod <= 0) return;
        clock += Time.unscaledDeltaTime;
        float yaw = MathF.Sin(clock / swayPeriod * MathF.Tau) * swayDegrees;
        view.transform.rotation = MathX.FromEuler(0, yaw, 0) * pose.rotation;
    }
}
