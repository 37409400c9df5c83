using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The look component, on the view pivot under the player root. Its two angles are relative to the root (which
/// the level turns to the vantage point's heading): <see cref="rotationX"/> turns right when positive,
/// <see cref="rotationY"/> tilts down when positive (the engine's pitch). Each frame the look input, in degrees
/// before sensitivity, is added to the angles and they are clamped to the level's limits. The drag area feeds
/// the input through <see cref="setMouseData"/>; window pixels grow downwards, so dragging down looks down.
/// With the desktop aim setting on (the default) a drag turns the view by the angle its pixels span in the
/// current field of view, so the picture under the crosshair keeps pace with the mouse at every zoom; off,
/// the touch rule holds (a tenth of the movement times the look's own sensitivity). Either way the player's X
/// and Y sensitivities scale the turn, and aim assist slows it while the crosshair rests on an animal.
/// </summary>
public sealed class SmoothMouseLook : Behaviour, IPlayerLook
{
    public float sensitivityX = 1.5f;
    public float sensitivityY = 1.5f;
    /// <summary>Horizontal limits in degrees; ±360 leaves the turn free.</summary>
    public float minimumX = -360f;
    public float maximumX = 360f;
    /// <summary>Vertical limits in degrees (positive looks down).</summary>
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    /// <summary>Slows the turn while zoomed in proportion to the field of view, so the scope stays steady.</summary>
    public bool scaleWithZoom = true;
    public Camera? viewCamera;
    public float referenceFieldOfView = 60f;
    /// <summary>Seconds the view takes to catch up with the angles; 0 follows at once.</summary>
    public float smoothing = 0.03f;
    /// <summary>Share of the turn left while aim assist holds the crosshair over an animal.</summary>
    public float assistSlowdown = 0.45f;

    Vector2 input;
    Vector2 pixels;
    bool canAim = true;
    Transform? lockTarget;
    Vector2 applied;
    Vector2 recoil;

    /// <summary>Whether looking is enabled.</summary>
    public bool CanAim => canAim;
    /// <summary>The target the look is locked on, if any.</summary>
    public Transform? LockTarget => lockTarget;
    /// <summary>The angles the view shows this frame (after smoothing and recoil).</summary>
    public Vector2 AppliedAngles => applied + recoil;

    /// <summary>
    /// Enables or disables looking. Enabling drops a lock on a target and re-centres the view first.
    /// </summary>
    public void allowAim(bool allow)
    {
        if (allow && lockTarget != null)
        {
            lockTarget = null;
            CamInitialPosition();
        }
        canAim = allow;
    }

    /// <summary>This frame's look input: a tenth of the pointer's movement, used instead of the mouse axes.</summary>
    public void setMouseData(Vector2 delta)
    {
        input = delta / 10f;
        pixels = delta;
    }

    /// <summary>
    /// Degrees of turn per window pixel at the centre of a view of <paramref name="verticalFieldOfView"/> degrees
    /// drawn <paramref name="screenHeight"/> pixels high: a turn by that much moves the picture there one pixel.
    /// </summary>
    public static float DegreesPerPixel(float verticalFieldOfView, float screenHeight)
    {
        if (!(verticalFieldOfView > 0f) || !(screenHeight > 0f)) return 0f;
        float focal = screenHeight * 0.5f / MathF.Tan(verticalFieldOfView * 0.5f * MathX.Deg2Rad);
        return MathX.Rad2Deg / focal;
    }

    /// <summary>Re-centres the view on the root's heading.</summary>
    public void CamInitialPosition()
    {
        rotationX = ClampAngle(0f, minimumX, maximumX);
        rotationY = ClampAngle(0f, minimumY, maximumY);
        applied = new Vector2(rotationX, rotationY);
        recoil = Vector2.Zero;
        input = Vector2.Zero;
        Apply();
    }

    /// <summary>The level's limits: horizontal [minX, maxX], vertical [minY, maxY].</summary>
    public void SetLimits(float minX, float maxX, float minY, float maxY)
    {
        minimumX = Math.Min(minX, maxX);
        maximumX = Math.Max(minX, maxX);
        minimumY = Math.Min(minY, maxY);
        maximumY = Math.Max(minY, maxY);
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
    }

    /// <summary>Locks the view on a target until looking is enabled again.</summary>
    public void LockOn(Transform target) => lockTarget = target;

    /// <summary>A shot's kick: the view jumps up (and a little sideways) and settles back.</summary>
    public void Kick(float up, float side)
    {
        if (!float.IsFinite(up) || !float.IsFinite(side)) return;
        recoil += new Vector2(side, -up);
    }

    protected override void Awake()
    {
        applied = new Vector2(rotationX, rotationY);
        Apply();
    }

    protected override void Update()
    {
        if (lockTarget != null) FollowLock();
        else if (canAim) Turn();
        input = Vector2.Zero;
        pixels = Vector2.Zero;
        float wrapped = Fold(rotationX);
        // A free turn past a full circle folds back; the smoothed view folds with it instead of spinning round.
        applied.X += wrapped - rotationX;
        rotationX = ClampAngle(wrapped, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);

        float dt = Time.unscaledDeltaTime;
        var target = new Vector2(rotationX, rotationY);
        applied = smoothing <= 0f ? target : Vector2.Lerp(applied, target, 1f - MathF.Exp(-dt / smoothing));
        // Recoil settles on game time, so a paused game holds the kick.
        recoil *= MathF.Exp(-Time.deltaTime * 9f);
        if (recoil.LengthSquared() < 1e-6f) recoil = Vector2.Zero;
        Apply();
    }

    void Turn()
    {
        Vector2 turn;
        if (Settings.desktopAim && viewCamera != null)
        {
            // A paused game does not turn; slow motion does not slow the hand.
            float k = Time.timeScale > 0f ? DegreesPerPixel(viewCamera.fieldOfView, Screen.height > 0 ? Screen.height : 720f) : 0f;
            turn = pixels * k;
        }
        else
        {
            float scale = SensitivityScale() * Time.timeScale;
            turn = new Vector2(input.X * sensitivityX, input.Y * sensitivityY) * scale;
        }
        turn *= new Vector2(PlayerSensitivity(Settings.xSensitivity), PlayerSensitivity(Settings.ySensitivity));
        if (Settings.aimAssist && OverAnimal()) turn *= assistSlowdown;
        if (!float.IsFinite(turn.X) || !float.IsFinite(turn.Y)) return;
        rotationX += turn.X;
        rotationY += turn.Y;
    }

    static float PlayerSensitivity(float s) => float.IsFinite(s) && s >= 0f ? s : 1f;

    /// <summary>The crosshair rests on a living animal's hit zone (the player's last crosshair test).</summary>
    static bool OverAnimal()
    {
        var player = GameController.Instance.Player();
        return player != null && player.IsOnZone;
    }

    float SensitivityScale()
    {
        if (!scaleWithZoom || viewCamera == null || referenceFieldOfView <= 0f) return 1f;
        return Math.Clamp(viewCamera.fieldOfView / referenceFieldOfView, 0.05f, 1f);
    }

    void FollowLock()
    {
        var t = transform;
        var dir = lockTarget!.position - t.position;
        if (t.parent != null) dir = t.parent.InverseTransformDirection(dir);
        if (dir.LengthSquared() < 1e-8f) return;
        rotationX = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        rotationY = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg;
    }

    void Apply()
    {
        var a = applied + recoil;
        transform.localRotation = MathX.FromEuler(a.Y, a.X, 0f);
    }

    /// <summary>Clamps an angle after folding it into -360..360, as free horizontal turning needs.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return Math.Clamp(Fold(angle), min, max);
    }

    static float Fold(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }
}
