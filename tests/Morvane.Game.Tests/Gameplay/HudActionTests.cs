/*
 * Covers the mission HUD's buttons and the input state behind them: firing, ammunition, pause and
 * scene changes, owned aids, consumables and the penalty for killing a civilian. Tests press
 * through handlers or the pointer, step frames where the effect is delayed, then read the HUD, the
 * input, Time.timeScale or the stored counts. Preferences and kit stock are reached through static
 * calls and must be filled in before the scene builds its HUD.
 */
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

public class HudActionTests
{
    /// <summary>
    /// The before hook is handed on to the scene loader for seeding preferences and stock; values
    /// set after loading would come too late for buttons that are shown or hidden at the start. The
    /// caller disposes the returned scene.
    /// </summary>
    static MissionScene Started(bool firstPlay = false, Action<GameTestWorld>? before = null)
    {
        var s = MissionScene.Load(firstPlay: firstPlay, before: before);
        s.Briefed();
        return s;
    }

    // ---- fire ----

    [Fact]
    public void A_new_players_first_press_fires_only_at_a_tagged_target_and_records_the_first_shot()
    {
        using var s = Started(firstPlay: true);
        var input = s.Hub.inputContol!;
        // With no tag the press is swallowed and the first-time key stays 0, so the player is
        // still new for the next press. The tagged press fires and writes 1.
        input.Shoot(true);
        Assert.False(input.CanShoot);
        Assert.Equal(0, Prefs.GetInt(GameSceneController.FirstTimeKey));

        s.Hud.ShowTagging(true);
        input.Shoot(true);
        Assert.True(input.CanShoot);
        Assert.Equal(1, Prefs.GetInt(GameSceneController.FirstTimeKey));
        input.Shoot(false);
        Assert.False(input.CanShoot);
    }

    [Fact]
    public void Fire_is_ignored_while_a_civilian_execution_plays_out()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // True blocks the trigger and false frees it, whatever the name suggests.
        input.isCanShootForSurviver = true;
        input.Shoot(true);
        Assert.False(input.CanShoot);
        input.isCanShootForSurviver = false;
        input.Shoot(true);
        Assert.True(input.CanShoot);
    }

    [Fact]
    public void The_kit_fires_while_the_button_is_held_unless_the_player_restarts()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        var player = s.Player.GetComponent<FPSPlayer>()!;
        // Shoot sets CanShoot, the button's state, at once; fireHold, which the kit reads, is
        // worked out from it each frame. Restarting therefore drops fireHold although the button
        // was never released.
        input.Shoot(true);
        s.Frames(1);
        Assert.True(input.fireHold);
        player.restarting = true;
        s.Frames(1);
        Assert.False(input.fireHold);
        player.restarting = false;
        input.Shoot(false);
        s.Frames(1);
        Assert.False(input.fireHold);
    }

    [Fact]
    public void Holding_the_fire_button_holds_fire_until_the_finger_lifts()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // The point is nullable, and a button that cannot be tapped ends the test here. The same
        // pointer id, 0, must be used for move, down and up, or the release would not belong to
        // the press.
        var at = UiQuery.TapPoint(s.Hud.fireBtn!)!.Value;
        var ui = UiSystem.Current;
        ui.PointerMove(0, at);
        ui.PointerDown(0, at);
        s.Frames(2);
        Assert.True(input.CanShoot);
        Assert.True(input.fireHold);
        ui.PointerUp(0, at);
        s.Frames(2);
        Assert.False(input.CanShoot);
        Assert.False(input.fireHold);
    }

    [Fact]
    public void Auto_shoot_hides_the_shoot_button_for_good_and_a_release_keeps_firing()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // True turns automatic fire on. From then on StopFire must leave CanShoot set and
        // UpdateUIControlls must not bring the button back; only WeaponOperateState(false) does
        // that.
        input.WeaponOperateState(true);
        Assert.False(input.ShootButton!.activeSelf);
        input.Shoot(true);
        input.StopFire();
        Assert.True(input.CanShoot);
        input.UpdateUIControlls();
        Assert.False(input.ShootButton.activeSelf);
        input.WeaponOperateState(false);
        Assert.True(input.ShootButton.activeSelf);
    }

    [Theory]
    [InlineData(20, 5, "5/20", 0.25f)]
    [InlineData(20, 20, "20/20", 1f)]
    [InlineData(0, 0, "0/0", 0f)]
    public void Ammunition_reads_rounds_over_reserve_with_a_matching_bar(int reserve, int rounds, string shown, float fill)
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // The reserve is the first argument but the second number shown: (20, 5) reads "5/20" and
        // fills 5 / 20 = 0.25. An empty reserve has to give a bar of 0, not the result of 0 / 0.
        input.setBulletInfo(reserve, rounds);
        Assert.Equal(shown, input.BulletInfo!.text);
        Assert.Equal(fill, input.BulletFiller!.fillAmount, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void Ammunition_field_hides_for_weapons_3_and_7(int weapon, bool shown)
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // The order list is padded with copies of its first weapon until the tested index exists;
        // weapon 7 needs eight entries.
        var weapons = s.Hub.Weapons()!;
        while (weapons.weaponOrder.Count <= weapon) weapons.weaponOrder.Add(weapons.weaponOrder[0]);
        weapons.currentWeapon = weapon;
        input.UpdateUIControlls();
        Assert.Equal(shown, input.BulletField!.activeSelf);
        Assert.True(input.ShootButton!.activeSelf);
        // No grenade weapon in this rig: its button stays away.
        Assert.False(input.GrenadeButton!.activeSelf);
    }

    [Fact]
    public void Without_weapons_the_shoot_button_and_ammunition_go_away()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // An empty list leaves no current weapon to look up, so the refresh must hide both
        // controls without indexing into it.
        s.Hub.Weapons()!.weaponOrder.Clear();
        input.UpdateUIControlls();
        Assert.False(input.ShootButton!.activeSelf);
        Assert.False(input.BulletField!.activeSelf);
    }

    [Fact]
    public void Pick_up_prompt_rises_with_the_item_name_and_hides_itself()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        var prompt = (RectTransform)input.PickButton!.transform;
        // Read before the first prompt, because the prompt moves this same transform. It climbs
        // 100 units and is left up there when it hides, so each showing has to put it back first.
        var rest = prompt.anchoredPosition;
        input.ShowPickUpButton(true, "AMMO");
        Assert.True(input.PickButton.activeSelf);
        Assert.Equal("AMMO", input.PickUpName!.text);
        s.Seconds(0.25f);
        Assert.True(prompt.anchoredPosition.Y > rest.Y);
        // A new prompt while one shows starts again from the rest position.
        input.ShowPickUpButton(true, "MEDIKIT");
        Assert.Equal(rest, prompt.anchoredPosition);
        s.Seconds(0.6f);
        Assert.False(input.PickButton.activeSelf);
        Assert.Equal(rest.Y + 100f, prompt.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Input_response_curve_squares_the_input_and_keeps_its_sign()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // The curve is scaled by frame time so that its strength does not depend on the frame
        // rate; at a steady 60 frames per second k is 1 and 0.5 gives 0.25. A plain square would
        // lose the sign, hence the negative case.
        float k = Time.smoothDeltaTime * 60f;
        Assert.Equal(0.25f * k, input.AccelerateInput(0.5f), 4);
        Assert.Equal(-0.25f * k, input.AccelerateInput(-0.5f), 4);
    }

    // ---- pause and scene changes ----

    [Fact]
    public void Pause_stops_game_time_and_resume_restarts_it()
    {
        using var s = Started();
        s.Hud.ButtonPress("Pause");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(s.Hud.PauseDia!.activeSelf);
        // The world is still stepped for a second below, so an unchanged Time.time shows that the
        // zero time scale holds the clock.
        float t = Time.time;
        s.Seconds(1f);
        Assert.Equal(t, Time.time);
        s.Hud.ButtonPress("Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Hud.PauseDia.activeSelf);
    }

    [Fact]
    public void Pause_button_opens_the_dialog_through_the_pointer()
    {
        using var s = Started();
        Assert.True(UiQuery.TapByHandler("Pause"));
        s.Frames(2);
        Assert.Equal(0f, Time.timeScale);
        // This tap is made while the time scale is 0, so pointer handling must not depend on game
        // time, or a paused player could never resume.
        Assert.True(UiQuery.TapByHandler("Resume"));
        s.Frames(2);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("Replay")]
    public void Home_and_replay_go_to_the_menu_at_normal_speed(string button)
    {
        using var s = Started();
        // The menu has to be registered or the load is refused. Pausing first makes the time scale
        // check meaningful: the button itself must restore 1, or the menu would start frozen. The
        // scene changes on the next frame, not inside the press.
        s.T.World.Scenes.Register(GameSceneController.MainMenuScene, 1, _ => new GameObject("Menu"));
        s.Hud.ButtonPress("Pause");
        s.Hud.ButtonPress(button);
        Assert.Equal(1f, Time.timeScale);
        s.Frames(1);
        Assert.Equal(GameSceneController.MainMenuScene, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Next_reloads_the_mission_and_the_new_scene_registers_again()
    {
        using var s = Started();
        var oldHud = s.Hud;
        s.Hud.ButtonPress("Next");
        s.Frames(2);
        // The destroyed HUD is still a live reference, so the engine's own null comparison is used
        // here; Assert.Null would look at the reference and fail. The hub outlives the scene and
        // must now hold the new HUD.
        Assert.True(oldHud == null);
        Assert.NotNull(s.Hub.GS_Controller);
        Assert.NotSame(oldHud, s.Hub.GS_Controller);
        Assert.Equal(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Leaving_for_a_scene_the_build_lacks_is_reported_and_the_mission_goes_on()
    {
        using var s = Started();
        // No menu scene is registered here, so the request fails by name, is logged, and leaves
        // the mission scene active.
        s.Hud.ButtonPress("Home");
        s.Frames(1);
        Assert.Equal(GameplayScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.True(s.T.Log.Contains("'MainMenu' is not part of this build"));
    }

    // ---- aids ----

    [Fact]
    public void Indicators_stay_on_after_the_first_press_while_thermal_switches_both_ways()
    {
        using var s = Started(before: _ =>
        {
            Prefs.SetInt(StatsManager.IndicatorKey, 1);
            Prefs.SetInt(StatsManager.ThermalKey, 1);
        });
        var indicator = new List<bool>();
        var thermal = new List<bool>();
        // The events are static, so the lists record every change announced while the buttons are
        // pressed. Two presses must announce the indicator once and thermal twice, on and then
        // off; child 0 of each button is its lit mark.
        GameController.Indicator += indicator.Add;
        GameController.Thermal += thermal.Add;
        var hud = s.Hud;
        Assert.True(hud.indicator!.activeSelf);
        var button = hud.indicator.GetComponent<Button>()!;
        button.Press();
        button.Press();
        Assert.Equal([true], indicator);
        Assert.True(hud.IndicatorOn);
        Assert.True(hud.indicator.transform.GetChild(0).gameObject.activeSelf);

        hud.thermal!.GetComponent<Button>()!.Press();
        hud.thermal.GetComponent<Button>()!.Press();
        Assert.Equal([true, false], thermal);
        Assert.False(hud.thermal.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Aid_buttons_show_only_when_the_aid_is_owned()
    {
        // Only the thermal key is set, so the indicator button shows what a missing key does.
        using var s = Started(before: _ => Prefs.SetInt(StatsManager.ThermalKey, 1));
        Assert.False(s.Hud.indicator!.activeSelf);
        Assert.True(s.Hud.thermal!.activeSelf);
    }

    // ---- consumables ----

    [Theory]
    [InlineData(30f, 100f)]
    [InlineData(100f, 100f)]
    [InlineData(120f, 120f)]
    public void A_medikit_restores_exactly_100_hit_points_and_is_used_up(float before, float after)
    {
        using var s = Started(before: _ => KitStock.Set(InventoryType.Health, 2));
        var player = s.Player.GetComponent<FPSPlayer>()!;
        // The kit raises hit points to 100 rather than adding 100: 30 becomes 100, and 120 is not
        // lowered. One is used up even when nothing is healed, so the stock goes from 2 to 1 in
        // all three cases.
        player.hitPoints = before;
        s.Hud.MediKitUse();
        Assert.Equal(after, player.hitPoints);
        Assert.Equal(1, KitStock.Count(InventoryType.Health));
        Assert.Equal("1", s.Hud.medikitText!.text);
    }

    [Fact]
    public void A_shield_holds_off_damage_until_its_bar_drains()
    {
        using var s = Started(before: _ => KitStock.Set(InventoryType.Shield, 3));
        var player = s.Player.GetComponent<FPSPlayer>()!;
        s.Hud.ShieldUse();
        Assert.True(s.Hud.isShieldActive);
        Assert.True(s.Hud.Shield!.activeSelf);
        Assert.Equal(2, KitStock.Count(InventoryType.Shield));
        Assert.Equal("2", s.Hud.shieldText!.text);
        // The shield gets one frame to take effect before the hit. The same 40 points are dealt
        // again after the bar has drained, and 100 - 40 = 60 shows that the damage itself works.
        s.Frames(1);
        player.ApplyDamage(40f);
        Assert.Equal(100f, player.hitPoints);

        s.Seconds(HudBuilder.ShieldSeconds + 0.5f);
        Assert.False(s.Hud.isShieldActive);
        Assert.False(s.Hud.Shield.activeSelf);
        player.ApplyDamage(40f);
        Assert.Equal(60f, player.hitPoints);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_none_left_the_use_button_opens_the_video_offer_and_pauses(bool medikit)
    {
        using var s = Started(before: _ =>
        {
            // Both stocks are emptied so that either case reaches its offer. Refusing the offer
            // must also undo the pause it caused.
            KitStock.Set(InventoryType.Health, 0);
            KitStock.Set(InventoryType.Shield, 0);
        });
        var hud = s.Hud;
        if (medikit) hud.MediKitUse(); else hud.ShieldUse();
        var offer = medikit ? hud.RewardedVedioDia! : hud.ShieldVedioDia!;
        Assert.True(offer.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(hud.isShieldActive);
        if (medikit) hud.RewardedVedioPopUpcancel(); else hud.ShieldVedioPopUpcancel();
        Assert.False(offer.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Video_offers_stay_shut_once_the_mission_is_decided()
    {
        using var s = Started(before: _ => KitStock.Set(InventoryType.Health, 0));
        // Set by hand to stand for a decided mission. The medikit offer is tried through its use
        // button with no stock, the shield offer by a direct call, and neither may open or stop
        // time.
        s.Hud.isLevelComplete = true;
        s.Hud.MediKitUse();
        s.Hud.ShieldVedioPopUp();
        Assert.False(s.Hud.RewardedVedioDia!.activeSelf);
        Assert.False(s.Hud.ShieldVedioDia!.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    // ---- civilians ----

    [Fact]
    public void An_innocent_kill_fails_the_mission_after_3_s_and_frees_the_trigger_1_s_later()
    {
        using var s = Started();
        var input = s.Hub.inputContol!;
        // Blocks the trigger as a running execution does. The waits add up to 2.9 s, 3.1 s and 4.1
        // s: one on each side of the failure at 3 s, and one past the release at 4 s.
        input.isCanShootForSurviver = true;
        s.Hud.innoscentKillLevelFailed();
        s.Seconds(2.9f);
        Assert.False(s.Hud.isLevelFailed);
        s.Seconds(0.2f);
        Assert.True(s.Hud.isLevelFailed);
        Assert.True(input.isCanShootForSurviver);
        s.Seconds(1f);
        Assert.False(input.isCanShootForSurviver);
        // Matched letter for letter against the logged text, so the spelling must stay the same in
        // both places.
        Assert.True(s.T.Log.Contains("calling innoscent killing finction"));
    }
}
