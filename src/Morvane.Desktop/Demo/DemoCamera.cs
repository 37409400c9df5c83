/*
 * Turns mouse and key input into the view of the object it sits on, and keeps the scene dressing
 * that depends on that view in step. LateUpdate changes yaw, pitch and field of view first, then
 * Apply writes them out, then the marker is moved over the animal. The object references are set
 * from outside and may be null; the work that needs them is then skipped.
 */
using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using Transform = Morvane.Engine.Transform;

namespace Morvane.Desktop;

/// <summary>Drag to look around, wheel to zoom (field of view); T toggles the thermal outline, X the x-ray.</summary>
internal sealed class DemoCamera : Behaviour
{
    public float yaw, pitch;
    public float minFov = 12f, maxFov = 70f;
    public float sensitivity = 0.18f;
    public Camera? cam;
    public Camera? overlay;
    public DemoAnimal? animal;
    public Transform? marker;

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate()
    {
        var input = DesktopInput.Current;
        if (input != null && cam != null)
        {
            if (input.leftDown && !input.leftPressed && !input.overUi)
            {
                // Scaled by field of view so a zoomed view turns slower: 0.18 degrees per unit at
                // 60, 0.036 at 12.
                float k = sensitivity * cam.fieldOfView / 60f;
                yaw += input.mouseDelta.X * k;
                // Screen Y grows downwards: dragging up looks up.
                pitch = Math.Clamp(pitch + input.mouseDelta.Y * k, -80f, 80f);
            }
            if (input.wheel != 0) cam.fieldOfView = Math.Clamp(cam.fieldOfView - input.wheel * 4f, minFov, maxFov);
            if (input.KeyPressed(KeyboardKey.T)) SetThermal(!thermal);
            if (input.KeyPressed(KeyboardKey.X)) SetXray(!xray);
        }
        Apply();
        if (marker != null && animal != null)
        {
            marker.position = animal.transform.position + new Vector3(0, 2.6f + MathF.Sin(Time.time * 3f) * 0.1f, 0);
            marker.rotation = MathX.FromEuler(0, Time.time * 90f, 0);
        }
    }

    bool thermal, xray;

    public void SetThermal(bool on)
    {
        // Stored before the null check, so the key keeps toggling without an animal.
        thermal = on;
        if (animal == null) return;
        foreach (var r in animal.GetComponentsInChildren<MeshRenderer>()) r.outline.enabled = on;
    }

    public void SetXray(bool on)
    {
        xray = on;
        if (animal == null) return;
        foreach (var r in animal.GetComponentsInChildren<MeshRenderer>()) r.xray = on;
    }

    void Apply()
    {
        // Yaw and pitch are the source; a rotation written elsewhere is overwritten here.
        transform.rotation = MathX.FromEuler(pitch, yaw, 0);
        if (overlay != null && cam != null) overlay.fieldOfView = cam.fieldOfView;
    }
}
