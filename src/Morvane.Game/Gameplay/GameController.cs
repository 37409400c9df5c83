using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The gameplay hub: the one persistent object through which the "Gameplay" scene's components find each
/// other, plus the running mission's reward counters and the aid broadcasts. Components register themselves
/// on creation or on their first frame; after a scene load the old references compare equal to null until
/// the new scene's components register again. Partial so that later subsystems can add their own partners.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    static readonly StaticSlot<Action<bool>?> indicator = new();
    static readonly StaticSlot<Action<bool>?> thermal = new();

    /// <summary>The mission has ended; enemies stop reacting.</summary>
    public bool isMissionEnd;
    /// <summary>The player has been handed control; enemy target tasks wait for it.</summary>
    public bool isMissionStart;
    public GameSceneController? GS_Controller;
    public LevelContol? levelControl;
    public LevelManager? L_Manager;
    public SoundControl? soundControl;
    public InputControl? inputContol;
    public UI_Aim? uiaim;
    public CameraHandler? cameraHandler;
    public SetZoomXValue? setZoomXValueInstance;
    /// <summary>A non-player camera is showing: the kit skips its zoom and sway on the player's camera.</summary>
    public bool IsDemoCamera;
    /// <summary>Cash earned by kills in this mission.</summary>
    public int rewardCash;
    /// <summary>Experience earned by kills in this mission.</summary>
    public int rewardXps;
    public int headshotBonus;
    /// <summary>Bullet-camera animation for the next kill shot.</summary>
    public int ActionId;
    /// <summary>The bullet camera's bullet is in flight.</summary>
    public bool IsAction;

    /// <summary>Target indicators switched on or off (the HUD's indicator button).</summary>
    public static event Action<bool>? Indicator { add => indicator.Value += value; remove => indicator.Value -= value; }

    /// <summary>Thermal view switched on or off (the HUD's thermal button).</summary>
    public static event Action<bool>? Thermal { add => thermal.Value += value; remove => thermal.Value -= value; }

    public static void RaiseIndicator(bool on) => indicator.Value?.Invoke(on);
    public static void RaiseThermal(bool on) => thermal.Value?.Invoke(on);
}
