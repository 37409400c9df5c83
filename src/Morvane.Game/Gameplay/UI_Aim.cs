using System.Numerics;
using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The full-screen drag area under the HUD buttons: while a finger (or the mouse) drags, its movement turns
/// the kit's look component.
/// </summary>
public sealed class UI_Aim : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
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
        PlayerAim = FindObjectOfType<IPlayerLook>();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        myData = e;
        canMouseLook = true;
        HuntingTutorial.OnAimDragBegin();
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
        PlayerAim ??= FindObjectOfType<IPlayerLook>();
        if (PlayerAim == null || myData == null) return;
        if (!ExtraDraw)
        {
            // The first frame with a pointer passes no movement, so the first touch does not jump.
            frameMovement = Vector2.Zero;
            ExtraDraw = true;
        }
        PlayerAim.allowAim(canMouseLook);
        deltaOfPointer = canMouseLook ? frameMovement : Vector2.Zero;
        frameMovement = Vector2.Zero;
        PlayerAim.setMouseData(deltaOfPointer);
    }

    /// <summary>The kit's look component, found on creation.</summary>
    public IPlayerLook? PlayerAim;
}
