/*
 * Drives the player through raw keys, mouse buttons and wheel notches and checks what reaches the
 * combat input, weapon, zoom slider and HUD. Input.State is the engine's device state that the
 * tests write, while f.Input is the rig's InputControl that they read back. A change to the device
 * state shows up only after a frame has run, so each press or release is followed by one.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.FirstPerson;

public class KeyboardTests
{
    static void Key(KitFixture f, KeyCode key, bool down)
    {
        Input.State.SetKey(key, down);
        f.W.Frames(1);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.LeftControl)]
    public void A_fire_key_holds_fire_like_the_hud_button(KeyCode key)
    {
        using var f = new KitFixture();
        f.Begin();
        Key(f, key, true);
        Assert.True(f.Input.CanShoot);
        f.W.Frames(2);
        // Fire has been down for three frames by now, yet one round has gone: holding the key does
        // not fire a round per frame.
        Assert.Equal(1, f.Weapon.ShotsFired);
        Key(f, key, false);
        Assert.False(f.Input.CanShoot);
    }

    [Fact]
    public void Z_and_the_right_button_hold_the_zoom_and_R_reloads()
    {
        using var f = new KitFixture();
        f.Begin();
        Key(f, KeyCode.Z, true);
        Assert.True(f.Input.zoomHold);
        Key(f, KeyCode.Z, false);
        Assert.False(f.Input.zoomHold);
        Input.State.SetMouseButton(1, true);
        f.W.Frames(1);
        Assert.True(f.Input.zoomHold);
        Input.State.SetMouseButton(1, false);
        f.W.Frames(1);
        Assert.False(f.Input.zoomHold);

        // Leaves room in the magazine, so that R has something to reload.
        f.Weapon.bulletsLeft = 1;
        Key(f, KeyCode.R, true);
        f.W.Frames(1);
        Assert.True(f.Weapon.IsReloading);
        Key(f, KeyCode.R, false);
        Assert.False(f.Input.reloadPress);
    }

    [Theory]
    // wheel notches (away from the player is positive) -> slider value on a 10..70 slider starting at 70
    [InlineData(1f, 65f)]
    [InlineData(3f, 55f)]
    [InlineData(-2f, 70f)]
    [InlineData(20f, 10f)]
    public void The_wheel_moves_the_zoom_slider_and_the_zoom_follows(float notches, float value)
    {
        using var f = new KitFixture();
        f.Begin();
        Input.State.AddScroll(new Vector2(0, notches));
        f.W.Frames(1);
        // Each notch takes 5 off the slider and the result is clamped to 10..70: 3 notches give 70
        // - 15 = 55, 20 notches would give -30 and stop at 10, and -2 would give 80 and stay at
        // 70. At 70 the zoom is not held.
        Assert.Equal(value, f.Slider.value, 3);
        Assert.Equal(value < 70f, f.Input.zoomHold);
        Assert.Equal(value, f.Weapon.zoomFOV, 3);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_keys_rest_while_paused()
    {
        using var f = new KitFixture();
        var pause = new GameObject("Pause");
        pause.SetActive(false);
        f.Hud.PauseDia = pause;
        f.Begin();
        Key(f, KeyCode.Space, true);
        Assert.True(f.Input.CanShoot);
        Input.State.SetKey(KeyCode.Escape, true);
        f.W.Frames(1);
        Input.State.SetKey(KeyCode.Escape, false);
        f.W.Frames(1);
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        // Space was never released, so it is the pause that drops fire here, not a key going up.
        Assert.False(f.Input.CanShoot);

        // P is pressed while the time scale is 0, so reading the keys must not depend on scaled
        // time passing.
        Key(f, KeyCode.P, true);
        Key(f, KeyCode.P, false);
        Assert.False(pause.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Keys_do_nothing_while_the_hud_is_hidden()
    {
        using var f = new KitFixture();
        f.Begin();
        // Has to come after Begin, which switches the HUD panel on.
        f.HudPanel.SetActive(false);
        Key(f, KeyCode.Space, true);
        Key(f, KeyCode.Z, true);
        Input.State.AddScroll(new Vector2(0, 3f));
        f.W.Frames(1);
        Assert.False(f.Input.CanShoot);
        Assert.False(f.Input.zoomHold);
        Assert.Equal(70f, f.Slider.value);
    }

    [Fact]
    public void T_and_I_press_the_aid_buttons_only_when_the_hud_shows_them()
    {
        using var f = new KitFixture();
        var thermal = new GameObject("Thermal");
        new GameObject("On", thermal.transform);
        var indicator = new GameObject("Indicator");
        new GameObject("On", indicator.transform);
        f.Hud.thermal = thermal;
        f.Hud.indicator = indicator;
        f.W.Prefs.SetInt(StatsManager.ThermalKey, 1);
        f.Begin();
        Assert.True(thermal.activeSelf);
        Assert.False(indicator.activeSelf);
        Key(f, KeyCode.T, true);
        Key(f, KeyCode.T, false);
        Key(f, KeyCode.I, true);
        Key(f, KeyCode.I, false);
        Assert.True(f.Hud.ThermalOn);
        Assert.False(f.Hud.IndicatorOn);
    }
}
