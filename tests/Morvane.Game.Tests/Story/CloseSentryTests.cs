/*
 * Follows one sentry who walks up to the player and strikes: when he sets off, what each strike
 * costs, and what stops him. Sentry places him and his post, StartMission sets things going, and
 * the tests advance time and read CloseSentry's flags and the player's hit points.
 */
using System.Numerics;
using Morvane.Engine;
using Xunit;
using Task = Morvane.SniperAI.Task;

namespace Morvane.Tests.Story;

public sealed class CloseSentryTests : IDisposable
{
    readonly StoryFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// He starts about 14 units away, and his post is about 1.3 units from the player, so he has a
    /// real walk before he can strike.
    /// </summary>
    CloseSentry Sentry()
    {
        var e = f.Enemy(f.Group("Hide"), Task.Idle, StoryFixture.PlayerAt + new Vector3(-14, 0, 3), target: false);
        var c = e.gameObject.AddComponent<CloseSentry>();
        c.sentry = e;
        c.post = StoryFixture.Point("Post", StoryFixture.PlayerAt + new Vector3(-0.9f, 0, 0.9f));
        c.delay = 20f;
        return c;
    }

    [Theory]
    [InlineData("wait", true)]      // the delay runs out
    [InlineData("last", true)]      // one target left: the last phase
    [InlineData("early", false)]    // neither yet
    public void The_sentry_walks_up_in_the_last_phase_or_after_his_delay_and_strikes_until_he_falls(string when, bool comes)
    {
        var c = Sentry();
        f.Level.totalKill = 3;
        f.W.Frames(2);
        f.StartMission();
        if (when == "last") f.Level.Killcount = 2;
        // The wait case runs just past the 20 second delay. The others run 2 seconds, so a sentry
        // already coming must have been set off by the kill count: 2 of 3 leaves one target.
        f.W.Seconds(when == "wait" ? 20.5f : 2f);
        Assert.Equal(comes, c.Coming);
        if (!comes)
        {
            // Brings the early case to about 12 seconds, still inside the delay.
            f.W.Seconds(10f);
            Assert.False(c.Arrived);
            Assert.Equal(100f, f.Player.hitPoints);
            return;
        }
        Assert.True(CloseSentry.Closing);
        Assert.True(f.W.RunUntil(() => c.Arrived, 20f), "the sentry never reached the player");
        Assert.True(MathX.Flat(f.Player.transform.position - c.transform.position).Length() <= c.strikeReach);
        f.W.Seconds(3.5f);
        Assert.InRange(c.Strikes, 1, 3);
        // The number of strikes may vary from 1 to 3, so the loss is worked out from the count.
        Assert.Equal(100f - c.Strikes * c.strikeDamage, f.Player.hitPoints, 3);
        StoryFixture.Shoot(c.sentry!);
        f.W.Frames(2);
        int strikes = c.Strikes;
        f.W.Seconds(4f);
        Assert.Equal(strikes, c.Strikes);
        Assert.False(CloseSentry.Closing);
    }

    /// <summary>
    /// Strikes still land and are counted; the shield keeps them from costing hit points, so
    /// waiting for two shows that he really did attack.
    /// </summary>
    [Fact]
    public void The_shield_holds_off_his_strikes()
    {
        var c = Sentry();
        c.delay = 0f;
        f.W.Frames(2);
        f.Hud.isShieldActive = true;
        f.StartMission();
        Assert.True(f.W.RunUntil(() => c.Strikes >= 2, 30f));
        Assert.Equal(100f, f.Player.hitPoints);
    }
}
