using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The HUD's left and right move buttons of a sideways-moving level: while one is held the player slides along
/// the spot's sideways axis at <see cref="speed"/>, at most <see cref="range"/> metres either side of where the
/// level placed it (a step out from behind cover and back).
/// </summary>
public sealed class SideStep : Behaviour
{
    public float speed = 2.5f;
    public float range = 6f;
    public bool leftHold, rightHold;
    Vector3 anchor;
    Transform? anchoredTo;

    public void Left(bool value) => leftHold = value;
    public void Right(bool value) => rightHold = value;

    /// <summary>How far the player stands right (+) or left (-) of the level's spot.</summary>
    public float Offset { get; private set; }

    protected override void Update()
    {
        var level = GameController.Instance.levelControl;
        var spot = level != null ? level.playerPostion : null;
        if (spot == null || !level!.isLeftRightMoveLevel) return;
        if (anchoredTo != spot)
        {
            anchoredTo = spot;
            anchor = spot.position;
            Offset = 0;
        }
        float dir = (rightHold ? 1f : 0f) - (leftHold ? 1f : 0f);
        if (dir == 0f) return;
        float next = Math.Clamp(Offset + dir * speed * Time.deltaTime, -range, range);
        if (next == Offset) return;
        Offset = next;
        var side = MathX.Flat(spot.right);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var p = anchor + side * Offset;
        transform.position = new Vector3(p.X, transform.position.Y, p.Z);
    }
}
