using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

/// <summary>
/// The player rig as the gameplay scene holds it: the kit's rig with the combat input on its root, the HUD
/// controller with its zoom slider (10 to 70) and HUD panel, the scope overlay, and flat walkable ground.
/// The player stands at the origin looking along +Z; <see cref="Begin"/> runs the first frames and shows the HUD.
/// </summary>
public sealed class KitFixture : IDisposable
{
    public GameTestWorld W { get; }
    public PlayerRig Rig { get; }
    public InputControl Input { get; }
    public GameSceneController Hud { get; }
    public GameObject Overlay { get; }
    public GameObject HudPanel { get; }
    public Slider Slider { get; }
    public GameObject Ground { get; }

    public FPSPlayer Player => Rig.Player;
    public WeaponBehavior Weapon => Rig.Weapons.CurrentWeapon!;
    public GameController Hub => GameController.Instance;

    public KitFixture(bool catalogue = false, int seed = 1)
    {
        W = new GameTestWorld(seed);
        if (catalogue) W.AddDataServices();
        // Past the first-play hint, so a fire press fires without a tagged target.
        W.Prefs.SetInt(GameSceneController.FirstTimeKey, 1);
        NavigationWorld.Of(W.World).SetArea(new Vector3(-200, 0, -200), new Vector3(200, 0, 200));
        Ground = new GameObject("Ground") { tag = HitRules.GroundTag };
        Ground.transform.position = new Vector3(0, -0.5f, 0);
        Ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);

        HudPanel = new GameObject("HUD");
        var sliderGo = GameObject.Create<RectTransform>("Zoom Slider", HudPanel.transform);
        Slider = sliderGo.AddComponent<Slider>();
        Slider.minValue = 10;
        Slider.maxValue = 70;
        Slider.value = 70;
        Overlay = new GameObject("Scope Overlay");
        Overlay.SetActive(false);
        var panel = HudPanel;
        var slider = Slider;
        Hud = GameTestWorld.AddInactive<GameSceneController>("HUD Controller", h =>
        {
            h.UIHud = panel;
            h.fovSlider = slider;
        });
        Rig = KitFactory.CreatePlayerRig();
        Hud.comandoMain = Rig.Root.transform;
        var overlay = Overlay;
        Rig.Root.SetActive(false);
        Input = Rig.Root.AddComponent<InputControl>();
        Input.canvasScope = overlay;
        Rig.Root.SetActive(true);
    }

    /// <summary>First frames: everything registers, the rifle is drawn, and the HUD is shown as after the briefing.</summary>
    public void Begin()
    {
        W.Frames(2);
        HudPanel.SetActive(true);
        Rig.Look.smoothing = 0f;
        W.Frames(1);
    }

    /// <summary>
    /// An enemy standing <paramref name="distance"/> units ahead: a body zone (box) at eye height and a head
    /// zone (sphere) on top of it, its marker on the kit's marker layer.
    /// </summary>
    public Enemy AddEnemy(float distance, bool target = true, float x = 0f, string name = "Deer")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.position = new Vector3(x, 0, distance);
        var enemy = go.AddComponent<Enemy>();
        enemy.TargetEnemy = target;
        enemy.knockOverOnDeath = false;
        var marker = new GameObject("Marker", go.transform) { layer = KitLayers.Markers };
        marker.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(0.2f, 0.2f, 0.2f);
        marker.AddComponent<MeshRenderer>();
        enemy._indicator = marker;
        var hide = new GameObject("Hide", go.transform);
        hide.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(0.5f, 0.5f, 1f);
        hide.AddComponent<MeshRenderer>();
        Zone(go.transform, "Body", BodyPart.Body, new Vector3(0, KitFactory.EyeHeight, 0), box: new Vector3(0.6f, 0.6f, 1.2f));
        Zone(go.transform, "Head", BodyPart.Head, new Vector3(0, KitFactory.EyeHeight + 0.6f, 0), radius: 0.2f);
        go.SetActive(true);
        return enemy;
    }

    public static DamageManager Zone(Transform parent, string name, BodyPart part, Vector3 at, Vector3? box = null, float radius = 0f, float multiplier = 1f, int taggingId = 0)
    {
        var z = new GameObject(name, parent);
        z.SetActive(false);
        z.transform.localPosition = at;
        if (box is { } size) z.AddComponent<BoxCollider>().size = size;
        else z.AddComponent<SphereCollider>().radius = radius;
        var dm = z.AddComponent<DamageManager>();
        dm.currentPart = part;
        dm.damageMultiplier = multiplier;
        dm.taggingId = taggingId;
        z.SetActive(true);
        return dm;
    }

    /// <summary>Points the view at a world point (the look's angles, re-applied at once).</summary>
    public void AimAt(Vector3 point)
    {
        var look = Rig.Look;
        var dir = point - look.transform.position;
        look.rotationX = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        look.rotationY = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg;
        // One frame turns the view, the next casts the crosshair from it, whatever order the components run in.
        W.Frames(2);
    }

    public static Vector3 BodyOf(Enemy e) => e.transform.position + new Vector3(0, KitFactory.EyeHeight, 0);
    public static Vector3 HeadOf(Enemy e) => e.transform.position + new Vector3(0, KitFactory.EyeHeight + 0.6f, 0);

    public void Dispose() => W.Dispose();
}
