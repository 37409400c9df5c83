/*
 * Checks how the menu shows and animates the balances: the flying amount that adds cash, the spend
 * effect, the top bar and the daily bonus video. Starting balances go into Prefs before the scene
 * loads; each test then triggers an effect and steps time through its phases. The cash is paid
 * when the flight lands, and the label counts up after that, so the stored balance and the text
 * are checked at different moments.
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Tests.Menu;

public class MenuCurrencyTests
{
    [Theory]
    [InlineData(0, 100, 0f)]
    [InlineData(250, 40, 0f)]
    [InlineData(1000, 500, 1.2f)]
    public void The_add_animation_flies_the_amount_into_the_cash_balance_and_pays_it(int cash, int amount, float wait)
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.CashKey, cash));
        var fly = f.Menu.currencyToAdObj!;
        var home = fly.transform.localPosition;

        f.Menu.showAddCurrencyParticles(new Vector3(3f, 4f, 0f), amount, wait);
        // With a wait of 1.2 s the amount is still hidden at 1.1 s and flying at 1.25 s; without
        // one, a single frame is enough. The balance is unchanged at both points.
        if (wait > 0f)
        {
            f.Seconds(wait - 0.1f);
            Assert.False(fly.activeSelf);
            Assert.Equal(cash, f.Stats.Cash);
            f.Seconds(0.15f);
        }
        else f.Frames(1);
        Assert.True(fly.activeSelf);
        Assert.Equal("+" + amount, fly.GetComponentInChildren<Text>()!.text);
        Assert.Equal(cash, f.Stats.Cash);

        // Half a second of flight, then the balance pulses for a fifth of a second.
        f.Seconds(0.8f);
        Assert.False(fly.activeSelf);
        Assert.Equal(cash + amount, f.Stats.Cash);
        Assert.Equal(MainMenuController.CurrencyTarget, fly.transform.localPosition);
        Assert.Equal(Vector3.One, fly.transform.localScale);
        Assert.Equal(Vector3.One, f.Menu.currencyParent!.localScale);
        // The balance counts up to the new cash rather than jumping.
        var label = f.Menu.totalDollarsText!;
        Assert.Equal(cash + amount, label.GetComponent<BalanceCounter>()!.Target);
        // The count may stand anywhere between the old and new balance here, so a range is
        // checked; the exact figure is due once CountSeconds have passed.
        Assert.InRange(int.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture), cash, cash + amount);
        f.Seconds(BalanceCounter.CountSeconds);
        Assert.Equal((cash + amount).ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        // After landing the object is left at CurrencyTarget, so a later flight has to set its own
        // starting place.
        Assert.NotEqual(home, fly.transform.localPosition);
    }

    [Fact]
    public void Every_flight_starts_where_the_amount_first_appeared_not_where_the_last_one_landed()
    {
        using var f = MenuFixture.Open();
        var fly = f.Menu.currencyToAdObj!.transform;
        var home = fly.localPosition;
        f.Menu.addRewardAfterWatchingAd();
        f.Seconds(1f);
        Assert.Equal(MainMenuController.CurrencyTarget, fly.localPosition);

        f.Menu.addRewardAfterWatchingAd();
        f.Frames(1);
        // One frame into the second flight the amount is back near its start.
        Assert.True(Vector3.Distance(fly.localPosition, home) < 20f);
        f.Seconds(1f);
        // Each of the two flights pays 100, so restarting the animation neither loses nor doubles
        // a payment.
        Assert.Equal(200, f.Stats.Cash);
    }

    [Fact]
    public void The_spend_effect_bursts_15_particles_and_pulses_the_balance_back_to_full_size()
    {
        using var f = MenuFixture.Open(() => Prefs.SetInt(StatsManager.CashKey, 700));
        var ps = f.Menu.spendCurrenyParticles!;
        // Written straight to Prefs after the menu opened with 700, so the final "300" shows that
        // the label follows the stored cash.
        Prefs.SetInt(StatsManager.CashKey, 300);

        f.Menu.showSpendCurrencyParticles();

        // Read with no frame in between: the burst and the shrink to half size happen within the
        // call, and only the growth back takes time.
        Assert.Equal(15, ps.particleCount);
        Assert.Equal(new Vector3(0.5f), f.Menu.currencyParent!.localScale);
        f.Seconds(0.6f);
        Assert.Equal(Vector3.One, f.Menu.currencyParent.localScale);
        Assert.Equal("300", f.Menu.totalDollarsText!.text);
    }

    [Fact]
    public void The_top_bar_shows_cash_silver_and_gold_and_follows_every_change()
    {
        using var f = MenuFixture.Open(() =>
        {
            Prefs.SetInt(StatsManager.CashKey, 1200);
            Prefs.SetInt(PlayerProfile.SilverKey, 340);
            Prefs.SetInt(PlayerProfile.GoldKey, 25);
        });
        Assert.Equal(("1200", "340", "25"), (f.Menu.totalDollarsText!.text, f.Menu.totalSilverText!.text, f.Menu.totalGoldText!.text));

        f.Stats.Cash += 300;
        PlayerProfileManager.instance!.UpdateSilver(60);
        PlayerProfileManager.instance.UpdateGold(-5);
        f.Seconds(0.6f);

        // UpdateSilver and UpdateGold take a change, not a new total: 340 + 60 = 400 and 25 - 5 =
        // 20. The 0.6 s lets the counting labels finish.
        Assert.Equal(("1500", "400", "20"), (f.Menu.totalDollarsText.text, f.Menu.totalSilverText.text, f.Menu.totalGoldText.text));
    }

    [Fact]
    public void A_watched_daily_bonus_video_pays_100_cash_and_an_unwatched_one_pays_nothing()
    {
        using var f = MenuFixture.Open();
        f.Menu.OpenScreen(MainMenuController.ScreenName.DailyBonus);
        var page = f.Page(MainMenuController.ScreenName.DailyBonus).GetComponent<DailyBonusPage>()!;

        f.Ads.NextVideo = RecordingAds.Video.ClosedEarly;
        page.OnWatch();
        f.Seconds(1f);
        Assert.Equal(0, f.Stats.Cash);
        Assert.Equal(MenuStrings.Get("menu.bonus.novideo"), f.Menu.MessageText!.text);

        f.Ads.NextVideo = RecordingAds.Video.Watched;
        page.OnWatch();
        f.Seconds(1f);
        // The balance equals a single VideoReward after two videos, so the one closed early left
        // nothing to be paid later.
        Assert.Equal(MainMenuController.VideoReward, f.Stats.Cash);
    }
}
