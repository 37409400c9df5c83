/*
 * Checks the unlock banner in two ways: Shown(age) as a plain curve over time, and a real banner
 * in a test world that must move and remove itself even when game time stands still.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.UI;

public class UnlockMessageTests
{
    // Seconds after the show: how far in the banner is (0 out of sight, 1 in place).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(3.99f, 1f)]
    [InlineData(4.25f, 0.5f)]
    [InlineData(4.5f, 0f)]
    [InlineData(4.9f, 0f)]
    public void It_slides_in_stays_and_slides_back(float age, float shown) =>
        Assert.Equal(shown, UnlockMessage.Shown(age), 3);

    /// <summary>
    /// Both samples lie in the half-second entry: at 0.05 s the banner first draws back below 0,
    /// and at 0.45 s it has gone past 1 before settling there at 0.5 s.
    /// </summary>
    [Fact]
    public void The_in_and_out_overshoot_as_a_back_curve_does()
    {
        Assert.True(UnlockMessage.Shown(0.45f) > 1f);
        Assert.True(UnlockMessage.Shown(0.05f) < 0f);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (GameTestWorld w, UnlockMessage m) Shown(string title = "Sharpshooter")
    {
        var w = new GameTestWorld();
        var canvas = Canvas.Create("Banner");
        var m = UnlockMessage.Create(canvas.rectTransform);
        w.Frames(1);
        m.Show(title, "Trophy", "ACHIEVEMENT UNLOCKED");
        return (w, m);
    }

    [Fact]
    public void Shown_it_fills_its_texts_starts_out_of_sight_and_removes_itself_on_real_time()
    {
        var (w, m) = Shown();
        using var _ = w;
        var rt = (RectTransform)m.transform;
        Assert.True(m.gameObject.activeSelf);
        Assert.Equal(("Sharpshooter", "ACHIEVEMENT UNLOCKED"), (m.title!.text, m.messageType!.text));
        Assert.Equal(m.endPositon, rt.anchoredPosition);
        // A paused hunt does not hold it.
        Time.timeScale = 0f;
        w.Seconds(1f);
        Assert.Equal(new Vector2(0f, -16f), rt.anchoredPosition);
        // Together with the second already spent, this ends 0.1 s after LifeSeconds.
        w.Seconds(UnlockMessage.LifeSeconds - 1f + 0.1f);
        Assert.True(m == null, "the banner should have removed itself");
    }
}
