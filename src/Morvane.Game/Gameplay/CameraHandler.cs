using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The scope sway on the view camera: while on, the camera drifts up and down along the integral of a sine,
/// so the reticle breathes gently. The scope overlay switches it on; the bullet camera switches it off.
/// </summary>
public sealed class CameraHandler : Behaviour
{
    public bool isBobbing;
    /// <summary>Phase advance per frame, radians.</summary>
    public float bobbingSpeed = 0.18f;
    public float bobbingAmount = 0.2f;
    /// <summary>Constant vertical step added while the sine is 0.</summary>
    public float midPoint;
    /// <summary>Sway inputs; only their magnitudes count.</summary>
    public float horizontal, vertical;

    float waveSlice, timer, translateChange, totalAxes;
    Vector3 tempPos;

    protected override void Start() => GameController.Instance.cameraHandler = this;

    protected override void Update()
    {
        if (!isBobbing || Comfort.CalmCamera) return;
        waveSlice = 0f;
        if (horizontal != 0f || vertical != 0f)
        {
            waveSlice = MathF.Sin(timer);
            timer += bobbingSpeed;
            if (timer > MathF.PI * 2f) timer -= MathF.PI * 2f;
        }
        else timer = 0f;
        float step;
        if (waveSlice != 0f)
        {
            translateChange = waveSlice * bobbingAmount;
            totalAxes = Math.Clamp(MathF.Abs(horizontal) + MathF.Abs(vertical), 0f, 1f);
            step = midPoint + translateChange * totalAxes;
        }
        else step = midPoint;
        tempPos = transform.localPosition;
        tempPos.Y += step;
        transform.localPosition = tempPos;
    }
}
