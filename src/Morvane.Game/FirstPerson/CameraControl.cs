using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The view camera's controller: eases the field of view to the drawn rifle's zoomed field of view while the
/// player is zoomed and back when not, sways the rifle in view with the look and the breath, kicks it on a
/// shot and lowers it for a reload. While a non-player camera shows (the hub's IsDemoCamera) it leaves the
/// camera and the rifle alone. At the end of every update the indicator camera takes the view camera's field
/// of view, so the target markers stay aligned while zooming. The rifle's rest is moved off the HUD controls
/// in <see cref="keepClear"/> whenever the window, the controls or the drawn rifle change (<see cref="RifleFraming"/>).
/// </summary>
public sealed class CameraControl : Behaviour
{
    public Camera? indicatorCamera;
    public float normalFOV = 60f;
    /// <summary>How quickly the field of view follows (per second, exponential).</summary>
    public float zoomSharpness = 12f;
    /// <summary>The rifles' root under the camera, moved by the sway.</summary>
    public Transform? weaponRoot;
    public float swayPerDegree = 0.004f;
    public float swayLimit = 0.035f;
    public float swaySharpness = 8f;
    public float breathAmount = 0.0025f;
    public float breathRate = 1.3f;
    public float walkBobAmount = 0.012f;
    public float kickBack = 0.07f;
    public float kickPitch = 7f;
    /// <summary>The camera that draws the rifle; its field of view decides where the rifle lies on the screen.</summary>
    public Camera? weaponCamera;
    /// <summary>The HUD controls the rifle must not cover (the HUD's builder fills it).</summary>
    public List<RectTransform> keepClear = [];

    Camera? cam;
    FPSPlayer? player;
    SmoothMouseLook? look;
    Vector3 weaponRest;
    Quaternion weaponRestRotation = Quaternion.Identity;
    Vector2 lastAngles;
    Vector3 sway;
    float reloadBlend;
    float bobPhase;
    float breathPhase;

    public Camera? ViewCamera => cam;

    /// <summary>Where the rifle rests now, after moving off the HUD's controls.</summary>
    public Vector3 RifleRest => weaponRest;

    Vector3 designedRest;
    Vector2 framedWindow;
    Mesh? framedMesh;
    readonly List<RectF> framedRects = [];
    readonly List<RectF> rectsNow = [];
    Vector3[] holderSpace = [];

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        if (weaponRoot != null)
        {
            weaponRest = weaponRoot.localPosition;
            weaponRestRotation = weaponRoot.localRotation;
        }
        designedRest = weaponRest;
    }

    bool SameRects()
    {
        if (rectsNow.Count != framedRects.Count) return false;
        for (int i = 0; i < rectsNow.Count; i++)
            if (rectsNow[i] != framedRects[i]) return false;
        return true;
    }

    /// <summary>Moves the rifle's rest off the controls when the window, the controls' places or the rifle changed.</summary>
    public void FrameRifle()
    {
        if (weaponRoot == null) return;
        rectsNow.Clear();
        foreach (var c in keepClear)
            if (c != null && c.gameObject.activeInHierarchy) rectsNow.Add(c.GetScreenRect());
        var window = new Vector2(Screen.width, Screen.height);
        var model = GameController.Instance.DrawnWeapon()?.rifleModel;
        var filter = model != null ? model.GetComponent<MeshFilter>() : null;
        var mesh = filter != null ? filter.sharedMesh : null;
        if (window == framedWindow && mesh == framedMesh && SameRects()) return;
        framedWindow = window;
        framedMesh = mesh;
        framedRects.Clear();
        framedRects.AddRange(rectsNow);
        if (mesh == null || model == null || rectsNow.Count == 0)
        {
            weaponRest = designedRest;
            return;
        }
        var toHolder = model.transform.localToWorldMatrix * weaponRoot.worldToLocalMatrix;
        if (holderSpace.Length < mesh.vertices.Length) holderSpace = new Vector3[mesh.vertices.Length];
        for (int i = 0; i < mesh.vertices.Length; i++) holderSpace[i] = Vector3.Transform(mesh.vertices[i], toHolder);
        float fov = weaponCamera != null ? weaponCamera.fieldOfView : normalFOV;
        weaponRest = RifleFraming.ClearRest(holderSpace.AsSpan(0, mesh.vertices.Length), mesh.triangles, weaponRestRotation, designedRest, fov, window, rectsNow);
    }

    protected override void Start()
    {
        player = GetComponentInParent<FPSPlayer>();
        look = GetComponentInParent<SmoothMouseLook>();
        if (look != null) lastAngles = look.AppliedAngles;
    }

    protected override void LateUpdate()
    {
        var hub = GameController.Instance;
        if (cam != null && !hub.IsDemoCamera)
        {
            float dt = Time.unscaledDeltaTime;
            float target = TargetFieldOfView(hub);
            float k = 1f - MathF.Exp(-zoomSharpness * dt);
            float fov = cam.fieldOfView + (target - cam.fieldOfView) * k;
            if (MathF.Abs(fov - target) < 0.01f) fov = target;
            cam.fieldOfView = fov;
            FrameRifle();
            Sway(dt);
        }
        if (indicatorCamera != null && cam != null) indicatorCamera.fieldOfView = cam.fieldOfView;
    }

    /// <summary>The drawn rifle's zoomed field of view while the player is zoomed, else the normal one.</summary>
    public float TargetFieldOfView(GameController hub)
    {
        var weapon = hub.DrawnWeapon();
        if (player == null || !player.IsZoomed || weapon == null || !float.IsFinite(weapon.zoomFOV)) return normalFOV;
        return Math.Clamp(weapon.zoomFOV, 1f, 179f);
    }

    void Sway(float dt)
    {
        if (weaponRoot == null) return;
        var angles = look != null ? look.AppliedAngles : Vector2.Zero;
        var turn = angles - lastAngles;
        lastAngles = angles;
        // The rifle lags behind the turn and catches up.
        var wanted = new Vector3(-turn.X * swayPerDegree, turn.Y * swayPerDegree, 0f);
        wanted.X = Math.Clamp(wanted.X, -swayLimit, swayLimit);
        wanted.Y = Math.Clamp(wanted.Y, -swayLimit, swayLimit);
        sway = Vector3.Lerp(sway, wanted, 1f - MathF.Exp(-swaySharpness * dt));

        breathPhase += dt * breathRate * MathF.Tau;
        var breath = new Vector3(MathF.Cos(breathPhase * 0.5f) * breathAmount, MathF.Sin(breathPhase) * breathAmount, 0f);

        var bob = Vector3.Zero;
        if (player != null && player.inputY > 0f)
        {
            bobPhase += dt * (player.sprintHold ? 11f : 7f);
            bob = new Vector3(MathF.Cos(bobPhase * 0.5f) * walkBobAmount, -MathF.Abs(MathF.Sin(bobPhase)) * walkBobAmount, 0f);
        }

        var weapon = GameController.Instance.DrawnWeapon();
        float kick = 0f;
        if (weapon != null)
        {
            float since = Time.time - weapon.LastShotTime;
            if (since >= 0f && since < 0.6f) kick = MathF.Exp(-since * 9f) * (1f - MathF.Exp(-since * 80f - 0.5f));
            reloadBlend = MathX.MoveTowards(reloadBlend, weapon.IsReloading ? 1f : 0f, dt * 4f);
        }
        var lowered = new Vector3(0.02f, -0.11f, -0.04f) * MathX.SmoothStep(0f, 1f, reloadBlend);

        weaponRoot.localPosition = weaponRest + sway + breath + bob + lowered + new Vector3(0, 0, -kickBack * kick);
        weaponRoot.localRotation = weaponRestRotation * MathX.FromEuler(-kickPitch * kick + 18f * reloadBlend, 0f, -28f * reloadBlend);
    }
}
