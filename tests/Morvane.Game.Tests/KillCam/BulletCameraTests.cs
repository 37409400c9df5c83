/*
 * Flies the bullet camera through whole shots and checks time scale, damage, views and the
 * mission's end. KillShotScene builds the scene; FireArmed takes a shot through the input, while
 * some tests set the hit zone and point by hand and then raise StartActionCamera. Fly steps the
 * flight and calls back during it, so tests gather samples there and judge them afterwards. The
 * hub's IsAction marks a flight in progress, and the end panel may need one more frame after it
 * clears.
 */
using System.Numerics;
using Morvane.AI;
using Morvane.Engine;

namespace Morvane.Tests.KillCam;

public class BulletCameraTests
{
    /// <summary>Collapses a per-frame series into its distinct runs: 1, 1, 0.3, 0.3, 1 reads 1, 0.3, 1.</summary>
    static List<float> Runs(IEnumerable<float> values)
    {
        var runs = new List<float>();
        // Comparing with the last run only lets a value return later as a new run. How many frames
        // a phase lasts then makes no difference.
        foreach (var v in values) if (runs.Count == 0 || runs[^1] != v) runs.Add(v);
        return runs;
    }

    [Fact]
    public void An_armed_shot_slows_time_follows_the_bullet_and_kills_the_target()
    {
        using var s = KillShotScene.Load(distance: 40f);
        var scales = new List<float>();
        s.Arm();
        // Arming alone must leave time as it is; the slowdown belongs to the launch.
        Assert.Equal(1f, Time.timeScale);
        s.Input.Shoot(true);
        // The trigger is held for one frame and then released, so the shot is a single press.
        s.T.Frames(1);
        s.Input.Shoot(false);
        bool sawHidden = false;
        s.Fly(() =>
        {
            scales.Add(Time.timeScale);
            // Collects over the flight and turns true once a frame has the HUD off, the demo
            // camera on and the player's view inactive together.
            if (s.Hub.IsAction) sawHidden |= !s.HudCanvas.activeSelf && s.Hub.IsDemoCamera && !s.Player.viewCamera!.gameObject.activeInHierarchy;
        });

        // Launch at 0.3, back to 1 while the bullet hangs and cruises, 0.075 near the target, 1 at the end.
        var runs = Runs(scales);
        Assert.Equal(new[] { BulletTravel.LaunchTimeScale, 1f, BulletTravel.SlowTimeScale, 1f }, runs);
        Assert.True(sawHidden, "the HUD and the player's view stay hidden during the flight");
        Assert.False(s.Animal.IsAlive);
        Assert.False(s.Hub.IsDemoCamera);
        Assert.True(s.Player.viewCamera!.gameObject.activeInHierarchy);
        Assert.True(s.Hud.isLevelComplete);
        Assert.True(s.Hub.isMissionEnd);
        Assert.False(s.Bullet.gameObject.activeSelf);
        Assert.False(s.Cam.IsFlying);
        Assert.True(s.T.Log.Contains("i am here Ac"));
        // The level is complete as soon as the flight ends, but the panel opens on the frame
        // after.
        s.T.Frames(1);
        Assert.True(s.Hud.missionEnd!.activeSelf);
        // Outside a championship the HUD stays down behind the end panel.
        Assert.False(s.HudCanvas.activeSelf);
    }

    /// <summary>
    /// The damage is 155 times the zone's multiplier. At 1 it exceeds 100 health and kills; at 0.5
    /// it deals 77.5 and leaves 122.5 of 200.
    /// </summary>
    [Theory]
    [InlineData(1f, 100f, 0f)]
    [InlineData(0.5f, 200f, 122.5f)]
    public void The_impact_deals_155_through_the_zone_and_the_mission_completes_on_the_next_frame(float multiplier, float health, float left)
    {
        using var s = KillShotScene.Load(distance: 30f, health: health, bodyMultiplier: multiplier);
        s.FireArmed();
        // Read after the shot is fired but before the bullet arrives, so the difference is what
        // the impact itself pays.
        int cashBefore = s.Hub.rewardCash;
        bool endedWithoutPanel = false;
        // Overwritten on every call, so what remains describes the last one: whether the action
        // was over while the panel had not come.
        s.Fly(() => endedWithoutPanel = !s.Hub.IsAction && !s.Hud.IsEnd);
        // A kill drives health below zero, 100 - 155 = -55, so it is raised to 0 before the
        // comparison.
        Assert.Equal(left, Math.Max(0f, s.Animal.Health), 3);
        Assert.Equal(left > 0f, s.Animal.IsAlive);
        // The body zone pays its reward once, for the one hit.
        Assert.Equal(cashBefore + 50, s.Hub.rewardCash);
        Assert.True(s.Hud.isLevelComplete);
        if (left > 0f)
        {
            // No kill to count: the end of the flight alone completes the mission, and the panel follows a frame later.
            Assert.True(endedWithoutPanel);
            s.T.Frames(1);
        }
        else s.T.Frames(1);
        Assert.True(s.Hud.IsEnd);
        Assert.True(s.Hud.missionEnd!.activeSelf);
    }

    [Fact]
    public void A_launch_while_a_bullet_flies_is_ignored()
    {
        using var s = KillShotScene.Load(distance: 40f);
        s.FireArmed();
        // After 1.5 s the bullet has left its hang and is on its way, so a restart would be
        // visible as a return to hanging at the muzzle.
        s.T.Seconds(1.5f);
        var flying = BulletTravel.Shown;
        var at = s.Bullet.transform.position;
        float left = s.Bullet.fromDistance;
        Assert.True(left < 39f);
        // This flag is the request to launch, raised here as a second shot would raise it.
        s.Cam.StartActionCamera = true;
        s.T.Frames(3);
        Assert.Same(flying, BulletTravel.Shown);
        Assert.False(s.Bullet.IsHanging);
        Assert.True(s.Bullet.fromDistance < left, "the bullet went on instead of starting over at the muzzle");
        Assert.True(Vector3.Distance(at, s.Bullet.transform.position) > 0f);
        s.Fly();
        // The request must be used up by the end, or it would start another flight as soon as this
        // one is over. The half second that follows gives such a late launch time to show.
        Assert.False(s.Cam.StartActionCamera);
        s.T.Seconds(0.5f);
        Assert.False(s.Hub.IsAction);
        Assert.False(s.Bullet.gameObject.activeSelf);
    }

    [Fact]
    public void A_launch_at_80_units_cruises_at_40_slows_below_20_and_hits_at_a_fifth_of_a_unit()
    {
        using var s = KillShotScene.Load(distance: 120f);
        // Aimed by hand at a point exactly 80 units from the muzzle; the view looks up so the crosshair keeps off the target.
        s.Player.look!.rotationY = -40f;
        s.T.Seconds(1f);
        var muzzle = s.Cam.BulletInstTransform!.position;
        var zone = s.Animal.transform.Find("Body")!;
        // The target stands beyond 80 units, so the hit point is placed on the line to its body,
        // at exactly the distance wanted.
        var dir = Vector3.Normalize(zone.position - muzzle);
        // The zone and the point must be set before the launch is requested, because the launch
        // works from them.
        s.Player.lastHitZone = zone;
        s.Player.lastHitPoint = muzzle + dir * 80f;
        s.Cam.StartActionCamera = true;

        var samples = new List<(float time, float distance, float speed, bool hanging, bool slow, bool closeUp, bool hit)>();
        float launched = -1f;
        s.Fly(() =>
        {
            // Frames before the bullet appears or after it is put away would carry stale values,
            // so they are left out.
            if (!s.Bullet.isActiveAndEnabled) return;
            if (launched < 0f) launched = Time.time;
            samples.Add((Time.time - launched, s.Bullet.fromDistance, s.Bullet.BulletSpeed, s.Bullet.IsHanging, Time.timeScale == BulletTravel.SlowTimeScale, s.Bullet.IsCloseUp, s.Bullet.HasHit));
        });

        Assert.Equal(40f, s.Bullet.CruiseSpeed, 2);
        Assert.Equal(20f, s.Bullet.SpeedChangeDistance, 2);
        Assert.Equal(5f, s.Bullet.FinalSpeed);
        Assert.Equal(1.4f, s.Bullet.ActionDistance);
        Assert.Equal(0.4f, s.Bullet.MaskDistance);
        Assert.Equal(80f, s.Cam.LaunchDistance, 1);
        Assert.Equal(s.Cam.lastStepDistanceMini, s.Cam.LastStepDistance);

        // The hang: a game second at 0.1 units per second.
        var hang = samples.Where(x => x.hanging).ToList();
        Assert.NotEmpty(hang);
        Assert.All(hang, x => Assert.Equal(0.1f, x.speed));
        // One second at 0.1 units per second covers 0.1 units. The last hanging sample can lie a
        // little to either side of that, hence the range.
        Assert.InRange(80f - hang[^1].distance, 0.05f, 0.11f);
        // The cruise climbs towards 40; below 20 units the bullet eases down towards 5.
        var cruise = samples.Where(x => !x.hanging && !x.slow && x.distance >= 20f).ToList();
        // The speed approaches 40 without passing it, and must at least reach 30 before the bullet
        // starts to slow.
        Assert.InRange(cruise.Max(x => x.speed), 30f, 40f);
        // Starting at 19 instead of 20 leaves out the unit where climbing turns into slowing, so
        // the speeds kept should never rise.
        var final = samples.Where(x => !x.hanging && !x.slow && x.distance < 19f).Select(x => x.speed).ToList();
        Assert.NotEmpty(final);
        for (int i = 1; i < final.Count; i++) Assert.True(final[i] <= final[i - 1] && final[i] > 5f);
        // Slow motion from 1.4, the close-up from 0.4, the impact below 0.2.
        int slow = samples.FindIndex(x => x.slow);
        // The first slow sample lies below the limit and the one before it does not, which pins
        // the switch to a single step. If the phase never came, the index would be -1 and the
        // lookup would throw, so that fails the test too. The close-up and the impact are checked
        // in the same way.
        Assert.True(samples[slow].distance < 1.4f && samples[slow - 1].distance >= 1.4f);
        int close = samples.FindIndex(x => x.closeUp);
        Assert.True(samples[close].distance < 0.4f && samples[close - 1].distance >= 0.4f);
        Assert.Equal(3f, samples[close].speed);
        int hit = samples.FindIndex(x => x.hit);
        Assert.True(samples[hit].distance < 0.2f && samples[hit - 1].distance >= 0.2f);
    }

    /// <summary>Launches by hand at a point <paramref name="distance"/> from the muzzle, on the line to the body zone.</summary>
    static void LaunchAt(KillShotScene s, float distance)
    {
        // The distance may be shorter than the 1.4 units at which slow motion begins, so a flight
        // can start inside that phase. Zone and point are set before the request, as the launch
        // uses them.
        var muzzle = s.Cam.BulletInstTransform!.position;
        var zone = s.Animal.transform.Find("Body")!;
        s.Player.lastHitZone = zone;
        s.Player.lastHitPoint = muzzle + Vector3.Normalize(zone.position - muzzle) * distance;
        s.Cam.StartActionCamera = true;
    }

    /// <summary>
    /// What the pausing dialog does to a flight: nothing, open for a while during slow motion, or
    /// cover a flight that is aborted while the game stands still.
    /// </summary>
    public enum Pause { None, DuringSlowMotion, FlightEndsBehindIt }

    // Every flight ends in bounded real time: after a shorter one, from inside the slow-motion distance, and
    // with a pausing dialog over it. The slow motion itself never outlasts its own budget by much.
    [Theory]
    [InlineData(6f, 112.5f, Pause.None)]
    [InlineData(3f, 112.5f, Pause.None)]
    [InlineData(0f, 1.2f, Pause.None)]
    [InlineData(0f, 0.3f, Pause.None)]
    [InlineData(0f, 112.5f, Pause.DuringSlowMotion)]
    [InlineData(0f, 40f, Pause.FlightEndsBehindIt)]
    public void Every_flight_ends_within_a_bounded_number_of_frames(float first, float second, Pause pause)
    {
        // With 155 dealt per impact, this much health keeps the target alive and in place for both
        // flights.
        using var s = KillShotScene.Load(distance: 120f, health: 100000f);
        s.Player.look!.rotationY = -40f;
        s.T.Seconds(1f);
        var dialog = new GameObject("Pause dialog");
        ModalDialog.On(dialog, pauses: true);
        // The dialog is kept closed until the loop opens it, so the launch itself runs unpaused.
        dialog.SetActive(false);
        // The longest real time a flight may take, plus two seconds of slack, counted at 60 frames
        // per second.
        const int maxFrames = (int)((BulletTravel.MaxFlightRealSeconds + 2f) * 60f);

        // A first distance of 0 means a single flight. Otherwise both run in the same scene, so
        // anything left over from the short one would spoil the long one.
        foreach (var distance in first > 0f ? new[] { first, second } : [second])
        {
            LaunchAt(s, distance);
            Assert.True(s.T.RunUntil(() => s.Hub.IsAction, 1f), "the bullet never left");
            int frames = 0, slowFrames = 0, pausedFrames = 0;
            // The limit lies 600 frames above the allowed number, so a flight that never ends
            // leaves the loop and fails with a message instead of hanging the test run.
            while (s.Hub.IsAction && frames < maxFrames + 600)
            {
                // Read before the dialog can open, because the pause sets the time scale to 0 and
                // would hide the slow motion. The close-up is not part of the slow-motion budget.
                bool slow = Time.timeScale == BulletTravel.SlowTimeScale && !s.Bullet.IsCloseUp;
                // The paused count is above zero from the first paused pass on, so the dialog
                // opens once per flight.
                if (pause != Pause.None && slow && pausedFrames == 0) dialog.SetActive(true);
                if (dialog.activeSelf)
                {
                    // The scale is already 0 in the pass that opens the dialog, before another
                    // frame has run.
                    Assert.Equal(0f, Time.timeScale);
                    if (++pausedFrames == 30)
                    {
                        // Quit behind the dialog: the flight is over while the game stands still.
                        if (pause == Pause.FlightEndsBehindIt)
                        {
                            // Ends the flight by hand in three parts: the camera lets go, the
                            // bullet is hidden and the action flag clears. All of it happens
                            // before the dialog closes.
                            s.Cam.ActionCameraAbort();
                            s.Bullet.gameObject.SetActive(false);
                            s.Hub.IsAction = false;
                        }
                        dialog.SetActive(false);
                    }
                }
                else
                {
                    // Paused passes add to neither count, so the limits apply to time in which the
                    // game was running.
                    if (slow) slowFrames++;
                    frames++;
                }
                s.T.Frames(1);
            }
            Assert.False(s.Hub.IsAction, $"the {distance} unit flight was still going after {frames} frames");
            Assert.InRange(frames, 1, maxFrames);
            // Slow motion gets its own budget plus 1.5 s, which catches a flight that creeps
            // through it yet still ends within the overall limit.
            Assert.InRange(slowFrames, 0, (int)((BulletTravel.SlowMotionRealSeconds + 1.5f) * 60f));
            Assert.Equal(BulletTravel.SpeedsFor(distance).cruise, s.Bullet.CruiseSpeed, 2);
            s.T.Frames(2);
            // After the flight time must run at 1 again, also when the dialog was opened over the
            // slow scale and the flight was gone once it closed.
            Assert.Equal(1f, Time.timeScale);
        }
        // The limit exists as a last resort. Its log line would mean that a flight was cut off
        // instead of reaching its end.
        Assert.False(s.T.Log.Contains("ran out of time"), "the flight needed the time limit");
    }

    [Fact]
    public void The_mission_flow_is_built_once_per_scene()
    {
        using var s = KillShotScene.Load();
        // A second build on the same scene has to hand back the existing flow, or there would be
        // two action cameras reacting to one launch.
        Assert.Same(s.Flow, MissionFlowScene.Build(s.M.Build));
        Assert.Single(SceneObject.FindObjectsOfType<ActionCamera>(includeInactive: true));
        Assert.Same(s.Flow.MissionEnd.gameObject, s.Hud.missionEnd);
        Assert.Same(s.Cam, s.Hub.actCam);
    }

    /// <summary>
    /// The result must be a usable index for negative ids too: -1 with four actions gives 3, where
    /// the plain C# remainder would give -1. For comparison, 7 with four gives 3 and 5 with three
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(7, 4, 3)]
    [InlineData(-1, 4, 3)]
    public void The_action_is_the_id_modulo_the_number_of_actions(int id, int count, int expected)
        => Assert.Equal(expected, BulletTravel.ActionIndexOf(id, count));

    [Fact]
    public void The_tagged_target_picks_the_action_its_distances_and_the_close_up_move()
    {
        // Six actions ids on a rig of four: the third one plays.
        using var s = KillShotScene.Load(distance: 25f, actionId: 6);
        s.FireArmed();
        int shot = -1;
        // Keeps the first value that is not negative, so calls before a shot is chosen do no harm.
        s.Fly(() => { if (shot < 0) shot = s.Flow.Bullet.cameraAnimator!.GetComponent<CloseUpShots>()!.CurrentShot; });
        Assert.Equal(6, s.Hub.ActionId);
        // The hub keeps the id as tagged, 6, while the bullet uses 6 modulo 4, which is 2.
        Assert.Equal(2, s.Bullet.ActionIndex);
        var action = BulletRigFactory.Actions[2];
        Assert.Equal(action.Distance, s.Bullet.ActionDistance);
        Assert.Equal(action.MaskDistance, s.Bullet.MaskDistance);
        Assert.Equal(2, shot);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_body_hit_shows_blood_child_1_and_a_head_hit_child_0(bool head, int child)
    {
        using var s = KillShotScene.Load(distance: 25f, headOnly: head);
        s.FireArmed();
        int shown = -1;
        s.Fly(() =>
        {
            var blood = s.Bullet.blood!;
            // Looks just once, on the first call where the blood is visible, and notes which of
            // its children is switched on.
            if (shown >= 0 || !blood.activeInHierarchy) return;
            for (int i = 0; i < blood.transform.childCount; i++)
                if (blood.transform.GetChild(i).gameObject.activeSelf) shown = i;
        });
        Assert.Equal(child, shown);
    }

    /// <summary>
    /// A championship goes on to another round, so the player needs the HUD and the rifle back.
    /// Otherwise the end panel follows and both stay hidden.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_championship_the_HUD_and_the_rifle_come_back_otherwise_they_stay_hidden(bool championship)
    {
        using var s = KillShotScene.Load(distance: 25f, mission: championship ? StatsManager.ChampionshipMission : 0);
        var rifle = s.Cam.ActionGun!;
        s.FireArmed();
        s.Fly();
        Assert.Equal(championship, s.HudCanvas.activeSelf);
        Assert.Equal(championship, rifle.activeSelf);
        Assert.Equal(championship, s.T.Log.Messages.Contains("i am here "));
        if (championship) Assert.False(s.Input.zoomHold);
        // The level completes either way; the mission decides only what is shown again.
        Assert.True(s.Hud.isLevelComplete);
    }

    [Fact]
    public void A_flight_whose_zone_went_away_gives_the_view_back_without_a_kill()
    {
        using var s = KillShotScene.Load(distance: 30f);
        s.FireArmed();
        // Half a second is long before the impact, so the zone changes while the bullet is still
        // on its way.
        s.T.Seconds(0.5f);
        // The zone stops being a target's zone mid-flight.
        s.Animal.TargetEnemy = false;
        // The tag is refreshed after the flag is cleared, so that the zone takes its new standing
        // into account.
        s.Animal.transform.Find("Body")!.GetComponent<DamageManager>()!.UpdateTag();
        s.Fly();
        Assert.True(s.Animal.IsAlive);
        Assert.False(s.Hud.isLevelComplete);
        Assert.False(s.Hub.IsDemoCamera);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(s.HudCanvas.activeSelf);
        Assert.True(s.Player.viewCamera!.gameObject.activeInHierarchy);
        Assert.False(s.Cam.IsFlying);
        // A completed mission would open its panel on the next frame, so two more frames show that
        // none is coming.
        s.T.Frames(2);
        Assert.False(s.Hud.IsEnd);
    }

    [Fact]
    public void The_close_up_shows_the_target_see_through_with_its_skeleton_and_the_wound_marked()
    {
        using var s = KillShotScene.Load(distance: 25f);
        s.FireArmed();
        XRayView? view = null;
        bool seen = false;
        s.Fly(() =>
        {
            // The view is inspected once, in the close-up but before the impact, while the wound
            // is still being pointed out. The flag is checked at the end, or these assertions
            // could be skipped unnoticed.
            if (seen || !s.Bullet.IsCloseUp || s.Bullet.HasHit) return;
            seen = true;
            view = s.Bullet.xRay!.GetComponent<XRayView>();
            Assert.True(s.Bullet.xRay.activeInHierarchy);
            // During the close-up the x-ray view hangs on the hit zone, so it moves along with the
            // target.
            Assert.Same(s.Animal.transform.Find("Body"), s.Bullet.xRay.transform.parent);
            Assert.Same(s.Animal, view!.Subject);
            var hide = s.Animal.transform.Find("Hide")!.GetComponent<MeshRenderer>()!;
            Assert.True(hide.xray);
            var parts = view.Skeleton!.Parts;
            Assert.Contains(parts, p => p.name == "XRayBones" && p.activeInHierarchy);
            Assert.Contains(parts, p => p.name == "XRayOrgans" && p.activeInHierarchy);
            var wound = view.WoundMarker!;
            Assert.True(wound.GetComponent<MeshRenderer>()!.outline.enabled);
            // The marker has to sit where the bullet will strike and not at the centre of the
            // zone.
            Assert.True(Vector3.Distance(s.Bullet.HitPoint, wound.transform.position) < 0.01f);
        });
        Assert.True(seen, "the close-up never came");
        // Everything is back as it was after the flight, and the x-ray view rests in the rig again.
        Assert.False(s.Animal.transform.Find("Hide")!.GetComponent<MeshRenderer>()!.xray);
        // The view may have let go of its skeleton by now, in which case the parts are taken from
        // the component on the animal.
        Assert.All(view!.Skeleton?.Parts ?? s.Animal.GetComponent<XRaySkeleton>()!.Parts, p => Assert.False(p.activeSelf));
        Assert.Same(s.Bullet.cameraAnimator!.transform.parent, s.Bullet.xRay!.transform.parent);
        Assert.Same(s.Bullet.transform, s.Bullet.cameraAnimator.transform.parent!.parent);
    }
}

/// <summary>
/// Covers a shot that decides the mission by way of a fuel drum instead of hitting the target
/// directly.
/// </summary>
public class BulletCameraExplosiveTests
{
    [Fact]
    public void A_deciding_shot_on_a_drum_flies_to_it_deals_300_and_the_blast_takes_the_target()
    {
        using var s = KillShotScene.Load(distance: 40f);
        // The drum stands 37 units out and 0.8 to the side, close to the target at 40, so that the
        // blast can reach it.
        var drum = StoryProps.FuelDrums(s.Level.transform, new Vector3(0.8f, 0, 37f), 0f, 1);
        s.T.Frames(1);
        var look = s.Player.look!;
        look.smoothing = 0f;
        var eye = look.transform.position;
        // The point aimed at is 0.45 above the drum's base, taken relative to the eye.
        var dir = new Vector3(0.8f, 0.45f, 37f) - eye;
        // Turns the direction into view angles: yaw from X and Z, pitch from the height over the
        // horizontal length. The pitch is negated because a negative rotationY looks up.
        look.rotationX = MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
        look.rotationY = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathX.Rad2Deg;
        s.T.Frames(2);
        // Zoom is held and the drum then has up to 3 s to arm the camera, since arming does not
        // have to happen on the first frame.
        s.Input.zoomHold = true;
        Assert.True(s.T.RunUntil(() => s.Player.IsOnDecidingExplosive, 3f), $"the drum never armed the bullet camera (aim at {s.Player.CrosshairPoint})");
        Assert.True(s.Player.IsActionCamera);
        s.Input.Shoot(true);
        s.T.Frames(2);
        s.Input.Shoot(false);
        var overlay = s.Bullet.GetComponentInChildren<KillCamOverlay>(includeInactive: true)!;
        bool closeUp = false, xrayLabel = false;
        string banner = "";
        s.Fly(() =>
        {
            // Both flags keep any sighting during the flight, and the banner keeps the last text
            // shown, because everything is hidden again by the time the flight is over.
            closeUp |= s.Bullet.IsCloseUp;
            xrayLabel |= overlay.xrayTag!.activeInHierarchy;
            if (overlay.shotBanner!.activeInHierarchy) banner = overlay.shotName!.text;
        });
        Assert.True(closeUp, "the flight never reached the close-up");
        // A drum has no wound and no insides: the banner names the hit, and no x-ray label shows.
        Assert.False(xrayLabel);
        Assert.Equal("DIRECT HIT", banner);
        Assert.True(drum.IsSpent);
        Assert.Equal(BulletTravel.ExplosiveDamage, drum.LastDamage);
        // The bullet struck the drum, so the target's death can come only from the blast, and it
        // completes the level like a direct kill.
        Assert.False(s.Animal.IsAlive);
        Assert.True(s.Hud.isLevelComplete);
        Assert.False(s.Bullet.gameObject.activeSelf);
    }
}
