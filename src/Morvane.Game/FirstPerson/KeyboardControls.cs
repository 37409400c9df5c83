using Morvane.Engine;

namespace Morvane;

/// <summary>
/// The desktop's keys and wheel, routed through the same operations the HUD's buttons call: the wheel moves
/// the zoom slider, and the keys of <see cref="KeyBindings"/> (by default Space or left Ctrl fires, R reloads,
/// Z or the right mouse button zooms while held, P pauses and resumes, T and I press the thermal and indicator
/// buttons when the HUD shows them). Escape pauses (and, as for every dialog, closes the pause dialog).
/// Dragging the mouse over the aim area is the drag area's own business.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>Slider steps per wheel notch, as a share of the slider's range.</summary>
    public float wheelStep = 1f / 12f;

    bool fireHeld;
    bool zoomHeld;
    bool reloadHeld;

    static GameController Hub => GameController.Instance;

    protected override void Update()
    {
        var hud = KitUtil.Live(Hub.GS_Controller);
        if (hud == null) return;
        var controls = KitUtil.Live(Hub.Player()?.Controls) ?? KitUtil.Live(Hub.inputContol);

        // Escape reaches the dialogs first (the modal stack closes the top-most); only one none took pauses.
        var modals = ModalStack.Current;
        if (modals.BackPressed) Pause(hud);
        else if (KeyBindings.Pressed(KeyAction.Pause)) TogglePause(hud, modals);

        // A dialog on top (an ad over the running hunt too) takes the pointer; it takes the keys as well.
        bool playing = !hud.IsEnd && Time.timeScale > 0f && hud.UIHud != null && hud.UIHud.activeInHierarchy && modals.Count == 0;
        if (!playing || controls == null)
        {
            Release(controls);
            return;
        }

        bool fire = KeyBindings.Held(KeyAction.Fire) || KeyBindings.Held(KeyAction.FireAlt);
        if (fire != fireHeld)
        {
            fireHeld = fire;
            controls.Shoot(fire);
        }
        bool reload = KeyBindings.Held(KeyAction.Reload);
        if (reload != reloadHeld)
        {
            reloadHeld = reload;
            controls.Reload(reload);
        }
        bool zoom = KeyBindings.Held(KeyAction.Zoom) || Input.GetMouseButton(1);
        if (zoom != zoomHeld)
        {
            zoomHeld = zoom;
            controls.Zoom(zoom);
        }

        float wheel = Input.mouseScrollDelta.Y;
        if (wheel != 0f && float.IsFinite(wheel)) Wheel(hud, wheel);

        if (KeyBindings.Pressed(KeyAction.Thermal) && Shown(hud.thermal)) hud.OnThermalButton();
        if (KeyBindings.Pressed(KeyAction.Indicator) && Shown(hud.indicator)) hud.OnIndicatorButton();
    }

    /// <summary>Wheel away from the player zooms in: the slider's value (the field of view) goes down.</summary>
    void Wheel(GameSceneController hud, float notches)
    {
        var slider = hud.fovSlider;
        if (slider == null || !slider.isActiveAndEnabled || !slider.interactable) return;
        float step = (slider.maxValue - slider.minValue) * wheelStep;
        // Applied here rather than through the slider's change event, so the zoom follows whether or not the scene bound it.
        slider.SetValueWithoutNotify(Math.Clamp(slider.value - notches * step, slider.minValue, slider.maxValue));
        hud.ZoomFOVSlider();
    }

    // Until the HUD is on screen (briefing, fly-over) there is no pause to show, so the keys wait.
    static void Pause(GameSceneController hud)
    {
        if (hud.CanPause && !hud.IsPaused) hud.ButtonPress("Pause");
    }

    /// <summary>P resumes when the pause dialog is on top, pauses when no dialog is open, and leaves any other dialog alone.</summary>
    static void TogglePause(GameSceneController hud, ModalStack modals)
    {
        if (hud.IsPaused)
        {
            if (modals.Top is { } top && top.gameObject == hud.PauseDia) hud.ButtonPress("Resume");
        }
        else if (modals.Count == 0) Pause(hud);
    }

    static bool Shown(GameObject? button)
    {
        if (button == null || !button.activeInHierarchy) return false;
        var b = button.GetComponent<Button>();
        return b == null || b.interactable;
    }

    /// <summary>Lets go of whatever the keys held, so a pause or the end panel never leaves the rifle firing.</summary>
    void Release(InputControl? controls)
    {
        if (controls == null)
        {
            fireHeld = zoomHeld = reloadHeld = false;
            return;
        }
        if (fireHeld) controls.Shoot(false);
        if (reloadHeld) controls.Reload(false);
        if (zoomHeld) controls.Zoom(false);
        fireHeld = zoomHeld = reloadHeld = false;
    }
}
