using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>Layers the kit draws on: the target markers (drawn by the indicator camera) and the rifle in view.</summary>
public static class KitLayers
{
    public const int Markers = 9;
    public const int ViewModel = 10;
    public const string MarkersName = "Markers";
    public const string ViewModelName = "ViewModel";

    /// <summary>Names the kit's layers in the current world, unless something else named them already.</summary>
    public static void Declare()
    {
        if (LayerMask.LayerToName(Markers).Length == 0 && LayerMask.NameToLayer(MarkersName) < 0) LayerMask.SetLayerName(Markers, MarkersName);
        if (LayerMask.LayerToName(ViewModel).Length == 0 && LayerMask.NameToLayer(ViewModelName) < 0) LayerMask.SetLayerName(ViewModel, ViewModelName);
    }
}

/// <summary>The parts of the player rig that a scene builder wires to the HUD and the level.</summary>
public sealed record PlayerRig(
    GameObject Root,
    FPSPlayer Player,
    NavMeshAgent Agent,
    SmoothMouseLook Look,
    Camera ViewCamera,
    CameraControl CameraControl,
    Camera IndicatorCamera,
    Camera WeaponCamera,
    PlayerWeapons Weapons,
    IReadOnlyList<WeaponBehavior> Rifles,
    KeyboardControls Keys);

/// <summary>
/// Builds the first-person player: the body (tagged "Player", with its capsule and a switched-off navigation
/// agent), the view pivot with the look component, the view camera (tagged "MainCamera") with the indicator
/// camera for the markers and the weapon camera for the rifle in view, and one rifle model per weapon type
/// under the weapon holder.
/// </summary>
public static class KitFactory
{
    // Made once per process; textures are never changed after.
    static readonly Lazy<Texture2D> FlashTexture = new(RifleModels.FlashTexture);

    public const float EyeHeight = 1.62f;
    public const float ViewFieldOfView = 60f;
    /// <summary>Where the rifle sits in front of the eye: low and to the right.</summary>
    public static readonly Vector3 RiflePosition = new(0.16f, -0.19f, 0.56f);

    /// <summary>
    /// Builds the rig under <paramref name="parent"/>. The root is the body the level places and turns
    /// (a good choice for the HUD's player root). Its components wake once everything is in place.
    /// </summary>
    public static PlayerRig CreatePlayerRig(Transform? parent = null)
    {
        KitLayers.Declare();
        var root = new GameObject("Player", parent) { tag = "Player" };
        bool wasActive = root.activeSelf;
        root.SetActive(false);

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0, 0.9f, 0);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 4.5f;
        agent.acceleration = 12f;
        agent.angularSpeed = 240f;
        agent.radius = 0.35f;
        agent.height = 1.8f;
        agent.enabled = false;

        var head = new GameObject("Head", root.transform);
        head.transform.localPosition = new Vector3(0, EyeHeight, 0);
        var look = head.AddComponent<SmoothMouseLook>();

        var camGo = new GameObject("Main Camera", head.transform) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = ViewFieldOfView;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 1500f;
        cam.depth = 0;
        cam.cullingMask = ~((1 << KitLayers.Markers) | (1 << KitLayers.ViewModel));
        camGo.AddComponent<AudioListener>();
        look.viewCamera = cam;

        var indicatorGo = new GameObject("Indicator Camera", camGo.transform);
        var indicator = indicatorGo.AddComponent<Camera>();
        indicator.fieldOfView = ViewFieldOfView;
        indicator.nearClipPlane = cam.nearClipPlane;
        indicator.farClipPlane = cam.farClipPlane;
        indicator.depth = 1;
        indicator.clearFlags = CameraClearFlags.Depth;
        indicator.cullingMask = 1 << KitLayers.Markers;

        var weaponCamGo = new GameObject("Weapon Camera", camGo.transform);
        var weaponCam = weaponCamGo.AddComponent<Camera>();
        weaponCam.fieldOfView = 46f;
        weaponCam.nearClipPlane = 0.01f;
        weaponCam.farClipPlane = 4f;
        weaponCam.depth = 2;
        weaponCam.clearFlags = CameraClearFlags.Depth;
        weaponCam.cullingMask = 1 << KitLayers.ViewModel;

        var holderGo = new GameObject("Weapons", camGo.transform) { layer = KitLayers.ViewModel };
        holderGo.transform.localPosition = RiflePosition;
        var holder = holderGo.AddComponent<PlayerWeapons>();
        var rifles = new List<WeaponBehavior>();
        var rifleMaterial = new Material(Color.white, ShaderKind.Lit, "Rifle");
        foreach (var style in RifleModels.Styles)
        {
            var rifle = CreateRifle(style, holderGo.transform, rifleMaterial);
            rifle.aimOrigin = camGo.transform;
            rifle.gameObject.SetActive(false);
            rifles.Add(rifle);
        }
        holder.weaponOrder = rifles;

        var control = camGo.AddComponent<CameraControl>();
        control.indicatorCamera = indicator;
        control.weaponRoot = holderGo.transform;
        control.weaponCamera = weaponCam;
        control.normalFOV = ViewFieldOfView;

        var player = root.AddComponent<FPSPlayer>();
        player.viewCamera = cam;
        player.look = look;
        player.agent = agent;
        var keys = root.AddComponent<KeyboardControls>();

        root.SetActive(wasActive);
        return new PlayerRig(root, player, agent, look, cam, control, indicator, weaponCam, holder, rifles, keys);
    }

    /// <summary>One rifle: its handling from the style, its model in view with the muzzle flash and smoke.</summary>
    public static WeaponBehavior CreateRifle(RifleStyle style, Transform holder, Material? material = null)
    {
        var go = new GameObject("Rifle " + style.Type, holder) { layer = KitLayers.ViewModel };
        var weapon = go.AddComponent<WeaponBehavior>();
        weapon.weaponType = style.Type;
        weapon.fireRate = style.FireRate;
        weapon.reloadTime = style.ReloadTime;
        weapon.fireSound = style.FireSound;
        weapon.recoilKick = 1.6f + style.BarrelRadius * 60f;

        var model = new GameObject("Model", go.transform) { layer = KitLayers.ViewModel };
        // Turned a touch inwards so the barrel runs towards the middle of the view.
        model.transform.localRotation = MathX.FromEuler(-4f, 4f, -14f);
        // The rifle as bought: its equipped skin and the scope, magazine, muzzle and rounds of its upgrade levels.
        var dress = RifleModels.Owned(style.Type);
        model.AddComponent<MeshFilter>().sharedMesh = RifleModels.BuildMesh(style, dress);
        model.AddComponent<MeshRenderer>().sharedMaterial = material ?? new Material(Color.white, ShaderKind.Lit, "Rifle");
        weapon.rifleModel = model;

        var muzzle = new GameObject("Muzzle", model.transform) { layer = KitLayers.ViewModel };
        muzzle.transform.localPosition = RifleModels.MuzzlePoint(style, dress);
        weapon.bulletSpawnPoint = muzzle.transform;

        var flash = new GameObject("Flash", muzzle.transform) { layer = KitLayers.ViewModel };
        flash.AddComponent<MeshFilter>().sharedMesh = RifleModels.BuildMuzzleFlash();
        var flashMat = Material.Transparent(Color.white, "Muzzle flash");
        flashMat.doubleSided = true;
        flashMat.mainTexture = FlashTexture.Value;
        flash.AddComponent<MeshRenderer>().sharedMaterial = flashMat;
        flash.SetActive(false);
        weapon.muzzleFlash = flash;

        var smokeGo = new GameObject("Smoke", muzzle.transform) { layer = KitLayers.ViewModel };
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.playOnAwake = false;
        smoke.loop = false;
        smoke.emissionRate = 0f;
        smoke.startColor = new Color(0.75f, 0.74f, 0.72f, 0.45f);
        smoke.endColor = new Color(0.85f, 0.85f, 0.85f, 0f);
        smoke.startSize = 0.035f;
        smoke.endSizeMultiplier = 7f;
        smoke.startLifetime = 1.1f;
        smoke.startSpeed = 0.5f;
        smoke.coneAngle = 20f;
        smoke.drag = 1.8f;
        smoke.gravityModifier = -0.03f;
        smoke.maxParticles = 48;
        smoke.simulationSpace = ParticleSimulationSpace.World;
        weapon.muzzleSmoke = smoke;
        return weapon;
    }
}
