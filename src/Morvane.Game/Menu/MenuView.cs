using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// One environment's view behind the menu. Shown for the first time, it builds the environment's own ground
/// seen from its menu pose (<see cref="MenuBackdrop"/>), or the menu's plain scenery when the environment
/// has no file; every showing puts its sky, fog and sun in place and moves the menu camera to its pose.
/// </summary>
public sealed class MenuView : Behaviour
{
    public int environmentId;
    /// <summary>The menu's camera, moved to this view's pose.</summary>
    public Camera? view;
    /// <summary>Builds the menu's own scenery even when the environment has a file (tests, the lightest view).</summary>
    public bool plain;

    MenuBackdrop? backdrop;
    MenuAtmosphere? fallback;
    Light? sun;
    Pose pose;
    bool built;
    float clock;

    /// <summary>Whether the view has been made.</summary>
    public bool IsBuilt => built;
    /// <summary>Whether the environment's own ground stands here (false: the plain menu scenery).</summary>
    public bool IsEnvironment => backdrop != null;

    protected override void OnEnable()
    {
        if (!built) Build();
        if (backdrop?.environment is { } env)
        {
            // Building put the sky in place once; coming back to this view puts it back.
            if (sun != null) Destroy(sun.gameObject);
            sun = EnvironmentBuilder.ApplyAtmosphere(env.biome.Atmosphere, transform);
        }
        PlaceCamera(pose.rotation);
    }

    void Build()
    {
        built = true;
        if (!plain && BiomeCatalog.Has(environmentId))
        {
            backdrop = MenuBackdrop.Build(environmentId, transform, withCamera: false);
            sun = backdrop.environment?.sun;
            pose = backdrop.pose;
            // The backdrop sways the view itself; the menu's camera is that view.
            backdrop.view = view;
            return;
        }
        var root = MenuScenery.Build(environmentId, transform);
        fallback = root.GetComponent<MenuAtmosphere>();
        root.SetActive(true);
        pose = new Pose(MenuScenery.CameraPosition, MathX.LookRotation(Vector3.Normalize(MenuScenery.CameraTarget - MenuScenery.CameraPosition), Vector3.UnitY));
    }

    void PlaceCamera(Quaternion rotation)
    {
        if (view == null) return;
        view.transform.position = pose.position;
        view.transform.rotation = rotation;
    }

    protected override void Update()
    {
        if (backdrop != null || fallback == null || view == null) return;
        // The plain scenery breathes the same slow swing as an environment's view.
        clock += Time.unscaledDeltaTime;
        float yaw = MathF.Sin(clock / 40f * MathF.Tau) * 2.5f;
        PlaceCamera(MathX.FromEuler(0, yaw, 0) * pose.rotation);
    }
}
