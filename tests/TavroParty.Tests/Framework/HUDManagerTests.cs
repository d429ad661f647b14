/*
 * Checks the top bar by running the host for simulated time and reading back what the bar shows.
 * The bucks move as the host steps, so the tests accept a range on the way and an exact value only
 * at the end. Rank and XP bar are checked right after the call, without a step.
 */
using TavroParty.Core;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The top bar's bucks count-up, diamonds and rank bar.</summary>
public class HUDManagerTests
{
    [Fact]
    public void The_bucks_count_up_over_three_seconds_and_stay()
    {
        using var f = new RoundFixture();
        var hud = f.Screens.topBar;
        hud.gameObject.SetActive(true);
        hud.UpdateCash(100, 600);
        f.Host.Step();
        Assert.InRange(hud.shownCash, 100, 104);
        // With the first step this makes 1.5 s, half of the count, so about 100 + 500 / 2 = 350
        // shows.
        f.Host.Run(1.5f - f.Host.StepSeconds);
        Assert.InRange(hud.shownCash, 345, 355);
        f.Host.Run(1.6f);
        Assert.Equal(600, hud.shownCash);
        Assert.Equal(CurrencyFormat.Format(600), hud.cashText!.text);
        f.Host.Run(2f);
        Assert.Equal(600, hud.shownCash);

        hud.UpdateCash(50, 150);
        f.Host.Step();
        Assert.InRange(hud.shownCash, 50, 52);
    }

    [Theory]
    [InlineData(249, "1", 249f / 250f)]
    [InlineData(250, "2", 0f)]
    [InlineData(234135, "100", 0f)]
    [InlineData(999999, "100", 0f)]
    public void The_rank_and_its_bar_follow_the_xp(int xp, string rank, float fill)
    {
        using var f = new RoundFixture();
        var hud = f.Screens.topBar;
        hud.SetXP(xp);
        Assert.Equal(rank, hud.rankText!.text);
        Assert.Equal(fill, hud.xpProgressBar!.fillAmount, 4);
    }
}
