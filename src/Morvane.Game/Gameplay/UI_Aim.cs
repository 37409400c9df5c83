using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The full-screen drag area under the HUD buttons: while a finger (or the mouse) drags, its movement turns
/// the kit's look component.
/// </summary>
public sealed partial class UI_Aim : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A drag is in progress.</summary>
    public bool canMouseLook;
    /// <summary>The movement passed on in the last frame (window pixels, as the pointer reports them).</summary>
    public Vector2 deltaOfPointer;

    bool ExtraDraw;
    PointerEventData? myData;
    // Pointer events report the movement since the last event; the look wants this frame's movement.
    Vector2 frameMovement;

    static GameController Hub => GameController.Instance;

    protected override void Awake()
    {
        Hub.uiaim = this;
        FindLook();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        myData = e;
        canMouseLook = true;
    }

    public void OnDrag(PointerEventData e)
    {
        myData = e;
        frameMovement += e.delta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        myData = e;
        canMouseLook = false;
    }

    protected override void OnDisable()
    {
        canMouseLook = false;
        frameMovement = Vector2.Zero;
        deltaOfPointer = Vector2.Zero;
    }

    protected override void Update()
    {
        bool hasLook = false;
        HasLook(ref hasLook);
        if (!hasLook || myData == null) return;
        if (!ExtraDraw)
        {
            // The first frame with a pointer passes no movement, so the first touch does not jump.
            frameMovement = Vector2.Zero;
            ExtraDraw = true;
        }
        AllowAim(canMouseLook);
        deltaOfPointer = canMouseLook ? frameMovement : Vector2.Zero;
        frameMovement = Vector2.Zero;
        SetMouseData(deltaOfPointer);
    }

    // ---- the kit's look component, wired where the kit is ----

    partial void FindLook();
    partial void HasLook(ref bool has);
    partial void AllowAim(bool allow);
    partial void SetMouseData(Vector2 delta);
}
