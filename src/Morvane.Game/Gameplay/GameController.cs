using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The gameplay hub: the one persistent object through which the "Gameplay" scene's components find each
/// other, plus the running mission's reward counters and the aid broadcasts. Components register themselves
/// on creation or on their first frame; after a scene load the old references compare equal to null until
/// the new scene's components register again. Partners from the parts above (the kit, the bullet camera) are
/// held by their seams (<c>KitSeams.cs</c>); read them through <see cref="KitUtil.Live{T}"/>.
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    static readonly StaticSlot<Action<bool>?> indicator = new();
    static readonly StaticSlot<Action<bool>?> thermal = new();

    /// <summary>The mission has ended; enemies stop reacting.</summary>
    public bool isMissionEnd;
    /// <summary>The player has been handed control; enemy target tasks wait for it.</summary>
    public bool isMissionStart;
    public GameSceneController? GS_Controller;
    public LevelContol? levelControl;
    /// <summary>The drawn weapon; the holder writes it on every selection. Its zoomed field of view follows the HUD slider.</summary>
    public IZoomWeapon? weaponBehave;
    public LevelManager? L_Manager;
    public SoundControl? soundControl;
    public InputControl? inputContol;
    /// <summary>The bullet-camera launcher; registers itself on its first frame.</summary>
    public IBulletCameraLauncher? actCam;
    public UI_Aim? uiaim;
    public CameraHandler? cameraHandler;
    public SetZoomXValue? setZoomXValueInstance;
    /// <summary>The weapon holder; registers itself on its first frame.</summary>
    public IWeaponHolder? P_Weapons;
    /// <summary>The first-person player; registers itself on creation.</summary>
    public IPlayerBody? playerBody;
    /// <summary>A non-player camera is showing: the kit skips its zoom and sway on the player's camera.</summary>
    public bool IsDemoCamera;
    /// <summary>What this mission's kills have earned; the mission end reads it.</summary>
    public RewardTally Rewards { get; } = new();
    /// <summary>Cash earned by kills in this mission.</summary>
    public int rewardCash { get => Rewards.Cash; set => Rewards.Cash = value; }
    /// <summary>Experience earned by kills in this mission.</summary>
    public int rewardXps { get => Rewards.Xps; set => Rewards.Xps = value; }
    public int headshotBonus { get => Rewards.HeadshotBonus; set => Rewards.HeadshotBonus = value; }
    /// <summary>Why the running hunt failed; the first reason stays (an escape after a failing miss is still a miss).</summary>
    public HuntFailure huntFailure;

    /// <summary>Records why the hunt failed, unless a reason is already known.</summary>
    public void FailHunt(HuntFailure reason)
    {
        if (huntFailure == HuntFailure.None) huntFailure = reason;
    }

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
