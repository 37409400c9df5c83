/*
 * Checks the player's comfort settings: interface and text size, palette, bullet camera, subtitles
 * and calm camera. Values go in through their properties or straight into Prefs, and are read back
 * from Comfort or from the canvas, image, caption or text that uses them. Each test opens a
 * GameTestWorld before it touches these static settings.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class ComfortTests
{
    /// <summary>
    /// The scale is the window's size relative to 1280x720 times the player's choice, capped so
    /// that 960x540 units still fit. For 1920x1080 at 1.5 that is 1.5 * 1.5 = 2.25, cut to 1920 /
    /// 960 = 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1920, 1080, 1f, 1.5f)]
    [InlineData(1920, 1080, 1.5f, 2f)]        // 2.25 would squeeze the layout under 960x540 units
    [InlineData(1280, 720, 1.5f, 1.3333f)]
    [InlineData(960, 540, 1.5f, 1f)]          // the smallest window grows only to the smallest layout
    [InlineData(1280, 720, 0.75f, 0.75f)]
    public void The_interface_size_scales_canvases_but_never_below_the_smallest_layout(int w, int h, float user, float scale)
    {
        using var t = new GameTestWorld();
        var canvas = Canvas.Create("Probe", 0);
        UiSystem.UserScale = user;
        Assert.Equal(scale, canvas.ScaleFor(new Vector2(w, h)), 3);
        var units = new Vector2(w, h) / canvas.ScaleFor(new Vector2(w, h));
        // 959 and 539 leave room for float rounding at the cap, where the layout is 960x540 units.
        Assert.True(user < 1f || (units.X >= 959f && units.Y >= 539f));
    }

    /// <summary>
    /// Finite values stop at the nearest bound, but NaN and infinity read as the normal size 1, so
    /// infinity does not become the maximum of 1.6.
    /// </summary>
    [Theory]
    [InlineData(Comfort.UiScaleKey, 9f, 1.5f)]
    [InlineData(Comfort.UiScaleKey, 0.1f, 0.75f)]
    [InlineData(Comfort.UiScaleKey, float.NaN, 1f)]
    [InlineData(Comfort.TextScaleKey, 5f, 1.6f)]
    [InlineData(Comfort.TextScaleKey, float.PositiveInfinity, 1f)]
    public void A_stored_size_out_of_range_reads_as_a_usable_one(string key, float stored, float read)
    {
        using var t = new GameTestWorld();
        Prefs.SetFloat(key, stored);
        Assert.Equal(read, key == Comfort.UiScaleKey ? Comfort.UiScale : Comfort.TextScale, 3);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(40, 3)]
    public void A_stored_palette_out_of_range_is_the_nearest_one(int stored, int id)
    {
        using var t = new GameTestWorld();
        Prefs.SetInt(Comfort.PaletteKey, stored);
        Assert.Equal(id, Comfort.PaletteId);
    }

    /// <summary>
    /// Whether the hit was vital matters only for KillShotsOnly; the other modes ignore it.
    /// </summary>
    [Theory]
    [InlineData(BulletCameraMode.Always, true, true)]
    [InlineData(BulletCameraMode.Always, false, true)]
    [InlineData(BulletCameraMode.KillShotsOnly, true, true)]
    [InlineData(BulletCameraMode.KillShotsOnly, false, false)]
    [InlineData(BulletCameraMode.Never, true, false)]
    public void The_bullet_camera_plays_as_often_as_the_player_chose(BulletCameraMode mode, bool vital, bool plays)
    {
        using var t = new GameTestWorld();
        Comfort.BulletCamera = mode;
        Assert.Equal(plays, Comfort.BulletCameraFor(vital));
    }

    [Fact]
    public void Palette_changes_reach_the_markers_colour_at_once()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("Arrow");
        // Kept inactive until the image is assigned, so the tint has its target when it is
        // enabled.
        go.SetActive(false);
        var img = go.AddComponent<Image>();
        go.AddComponent<ComfortTint>().image = img;
        go.SetActive(true);
        Assert.Equal(Comfort.Palettes[0].Marker, img.color);
        Comfort.PaletteId = 2;
        // No frame is stepped after the change, so the tint must react to it directly and not
        // poll.
        Assert.Equal(Comfort.Palettes[2].Marker, img.color);
        Assert.NotEqual(Comfort.Palettes[0].Marker, Comfort.Palettes[2].Marker);
    }

    [Fact]
    public void Subtitles_caption_a_cue_only_when_on_and_clear_it_after_a_while()
    {
        using var t = new GameTestWorld();
        Subtitles.Say("services.cue.gunfire");
        Assert.Null(Subtitles.Showing);
        Comfort.Subtitles = true;
        Subtitles.Say("services.cue.gunfire");
        Assert.Equal("[" + ServiceStrings.Get("services.cue.gunfire") + "]", Subtitles.Showing);
        // The caption has to be the looked-up words, not the raw key.
        Assert.DoesNotContain("services.cue", Subtitles.Showing);
        t.Seconds(Subtitles.ShowSeconds + 0.2f);
        Assert.Null(Subtitles.Showing);
    }

    /// <summary>
    /// A wait of 12 seconds drops to 4, while 3 drops only to 2, so short waits are not cut to a
    /// third.
    /// </summary>
    [Theory]
    [InlineData(false, 12f, 12f)]
    [InlineData(true, 12f, 4f)]
    [InlineData(true, 3f, 2f)]
    public void The_calm_camera_shortens_the_fly_over_waits(bool calm, float seconds, float expected)
    {
        using var t = new GameTestWorld();
        Comfort.CalmCamera = calm;
        Assert.Equal(expected, Comfort.FlyOverSeconds(seconds), 3);
    }

    [Fact]
    public void Briefing_text_types_at_the_chosen_size()
    {
        using var t = new GameTestWorld();
        Comfort.TextScale = 1.5f;
        var go = new GameObject("Dialog");
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.fontSize = 20;
        text.text = "Track the buck along the creek.";
        go.AddComponent<AutoTyping>().text = text;
        go.SetActive(true);
        // 20 * 1.5 = 30. The object stays inactive until size and text are set, so the scaling
        // starts from 20.
        Assert.Equal(30, text.fontSize);
        // Typing again never compounds the size.
        go.GetComponent<AutoTyping>()!.Type("Again.");
        Assert.Equal(30, text.fontSize);
    }
}
