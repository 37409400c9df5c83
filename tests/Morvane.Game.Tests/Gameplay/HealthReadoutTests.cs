/*
 * Checks the colours the read-out takes from hit points and Comfort.PaletteId. Both are set
 * directly, without a hit, and a frame or two is stepped so that the read-out can pick them up
 * before its number and bar are compared with the palette's entries.
 */
using Morvane.Engine;

namespace Morvane.Tests.Gameplay;

/// <summary>The story HUD's health read-out in each comfort palette.</summary>
public class HealthReadoutTests
{
    // Palette, hit points; the read-out takes the palette's health colour, its low colour below 30.
    [Theory]
    [InlineData(0, 100f, false)]
    [InlineData(0, 29f, true)]
    [InlineData(1, 100f, false)]
    [InlineData(1, 12f, true)]
    [InlineData(2, 30f, false)]
    [InlineData(2, 0f, true)]
    [InlineData(3, 64f, false)]
    [InlineData(3, 29.5f, false)]   // 29.5 reads as 30
    [InlineData(3, 5f, true)]
    public void The_read_out_is_drawn_in_the_chosen_palette(int palette, float hitPoints, bool low)
    {
        using var s = MissionScene.Load(mission: 1);
        s.Briefed();
        Comfort.PaletteId = palette;
        var readout = SceneObject.FindObjectOfType<HealthReadout>()!;
        Assert.NotNull(readout);
        s.Player.GetComponent<FPSPlayer>()!.hitPoints = hitPoints;
        s.Frames(2);
        var colours = Comfort.Palettes[palette];
        // The number and the bar share a colour only when health is low; otherwise the number
        // keeps the HUD's glyph colour and the bar alone takes the palette's health colour.
        Assert.Equal(low ? colours.HealthLow : HudArt.Glyph, readout.value!.color);
        Assert.Equal(low ? colours.HealthLow : colours.Health, readout.bar!.color);
    }

    [Fact]
    public void A_palette_chosen_mid_hunt_shows_without_waiting_for_a_hit()
    {
        using var s = MissionScene.Load(mission: 1);
        s.Briefed();
        Comfort.PaletteId = 0;
        var readout = SceneObject.FindObjectOfType<HealthReadout>()!;
        s.Player.GetComponent<FPSPlayer>()!.hitPoints = 20f;
        s.Frames(2);
        Assert.Equal(Comfort.Palettes[0].HealthLow, readout.bar!.color);
        // Hit points stay at 20, so only the palette change can cause the repaint, and one frame
        // must be enough.
        Comfort.PaletteId = 3;
        s.Frames(1);
        Assert.Equal(Comfort.Palettes[3].HealthLow, readout.bar.color);
        Assert.Equal(Comfort.Palettes[3].HealthLow, readout.value!.color);
    }
}
