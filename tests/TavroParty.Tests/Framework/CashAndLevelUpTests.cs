/*
 * Follows the payout after a round: how many bucks are offered, what a watched or abandoned video
 * does to them, how long the coin flight holds the screen, and what a new rank adds. AtCashScreen
 * does the common groundwork of playing, declining the continue and finishing the reveal, and each
 * test then taps its way on from there. The wallet is compared before and after, because a reward
 * has to be credited exactly once whichever buttons are used. Random draws depend on the fixture's
 * seed.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The cash screen's bucks and video multiplier, the coin flights and the level-up rewards.</summary>
public class CashAndLevelUpTests
{
    /// <summary>A round at rank 2 that stays at rank 2, standing on the cash screen.</summary>
    private static RoundFixture AtCashScreen(int points, string ads = "{}", int seed = 7)
    {
        // The caller owns the returned fixture and has to dispose it.
        var f = new RoundFixture(ads, p => p.SetPlayerXP(260), seed);
        f.PlayRound(points);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        // A high score can gain enough XP for a new rank, and that popup comes before the cash
        // screen, so it is cleared first.
        if (f.Screens.levelUpPopup.gameObject.activeInHierarchy) f.CollectLevelUp();
        Assert.True(f.Screens.earnResourcesScreen.gameObject.activeInHierarchy);
        return f;
    }

    /// <summary>
    /// Several seeds are tried because the multiplier is otherwise drawn at random; with the host's
    /// prize of 1000 it must be 2 each time, giving 2000.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Beating_the_host_offers_its_prize_with_2X_never_5X(int seed)
    {
        using var f = AtCashScreen(60000, seed: seed);
        var cash = f.Screens.earnResourcesScreen;
        Assert.Equal((1000, 2), (cash.cashReward, cash.rewardMultiplier));
        Assert.Equal("2X", cash.adRewardMultiplier!.text);
        Assert.Equal(CurrencyFormat.Format(2000), cash.bonusCashText!.text);
    }

    [Fact]
    public void One_showing_in_five_offers_5X()
    {
        using var f = AtCashScreen(100);
        var screen = f.Screens.earnResourcesScreen.gameObject;
        int fives = 0;
        for (int i = 0; i < 400; i++)
        {
            // Switching the screen off and on makes it draw the multiplier anew.
            screen.SetActive(false);
            screen.SetActive(true);
            if (f.Screens.earnResourcesScreen.rewardMultiplier == 5) fives++;
            else Assert.Equal(2, f.Screens.earnResourcesScreen.rewardMultiplier);
        }
        // One in five of 400 gives 80 expected, with a standard deviation of 8, so the band of 30
        // either way leaves almost four deviations of slack.
        Assert.InRange(fives, 50, 110);
    }

    [Fact]
    public void A_watched_video_pays_the_multiplied_bucks_once_and_the_round_moves_on()
    {
        using var f = AtCashScreen(1);
        var cash = f.Screens.earnResourcesScreen;
        Assert.Equal(10, cash.cashReward);
        int before = f.Wallet.GetStandardCurrency();
        // The draw may give 2 or 5, so the value is read here and the expected payout and event
        // name are worked out from it.
        int multiplier = cash.rewardMultiplier;

        f.Tap(f.Screens.videoButton);
        Assert.Contains("RewardedAd_DiamondDoubler", f.EventNames);
        f.Host.Run(6f);
        Assert.Equal(before + 10 * multiplier, f.Wallet.GetStandardCurrency());
        Assert.Contains(multiplier == 5 ? "NumberOfAdViewsForx5Currency" : "NumberOfAdViewsForx2Currency", f.EventNames);
        Assert.False(f.Screens.collectButton.interactable);
        // Calls the handler directly, past the disabled button, to show that the reward itself
        // cannot be paid a second time.
        f.Screens.earnResourcesScreen.CollectCashHandler();
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy, 15f));
        Assert.Equal(before + 10 * multiplier, f.Wallet.GetStandardCurrency());
    }

    /// <summary>
    /// Closing early leaves the cash screen unpaid, so the plain 10 bucks can still be collected
    /// without the multiplier.
    /// </summary>
    [Fact]
    public void A_video_closed_early_pays_nothing_and_collect_still_works()
    {
        using var f = AtCashScreen(1);
        int before = f.Wallet.GetStandardCurrency();
        f.Tap(f.Screens.videoButton);
        var sponsor = (SponsorBreakNetwork)f.Ads.network!;
        f.Host.Run(1f);
        f.Host.Tap(sponsor.currentBreak!.closeButton!.gameObject);
        Assert.Equal(before, f.Wallet.GetStandardCurrency());
        Assert.True(f.Screens.earnResourcesScreen.gameObject.activeInHierarchy);
        f.Tap(f.Screens.collectButton);
        Assert.Equal(before + 10, f.Wallet.GetStandardCurrency());
    }

    /// <summary>
    /// The reward grows inside a grade: a score of 1 pays 10 bucks, and 4117, still grade F, pays
    /// 11.
    /// </summary>
    [Fact]
    public void Grade_F_at_half_way_pays_11()
    {
        using var f = AtCashScreen(4117);
        Assert.Equal(6, f.Common.GetLetterGrade());
        Assert.Equal(11, f.Screens.earnResourcesScreen.cashReward);
    }

    [Fact]
    public void Without_a_video_the_no_ads_pop_up_shows_over_the_cash_screen()
    {
        using var f = AtCashScreen(100, "{\"ads.availability\": \"never\"}");
        f.Tap(f.Screens.videoButton);
        Assert.True(f.Screens.noAdsAvailablePopup.gameObject.activeInHierarchy);
        Assert.True(f.Screens.earnResourcesScreen.gameObject.activeInHierarchy);
        // The popup lies over the cash screen and has to be dismissed before the collect button
        // beneath it can be used.
        f.Tap(f.Screens.noAdsOkButton);
        f.Tap(f.Screens.collectButton);
        Assert.True(f.Screens.earnResourcesScreen.isPaid);
    }

    [Fact]
    public void The_skip_button_launches_the_remaining_coins_at_once_and_ends_the_tail()
    {
        using var f = AtCashScreen(100);
        f.Tap(f.Screens.collectButton);
        var flight = f.Screens.earnResourcesScreen.cashToHUDAnimtor!;
        // Makes sure coins are still waiting to leave; with none left, the skip would have nothing
        // to prove.
        Assert.True(flight.cashObjects.Count > 5);
        Assert.True(f.Screens.cashSkipButton.gameObject.activeInHierarchy);
        f.Host.Tap(f.Screens.cashSkipButton.gameObject);
        Assert.Empty(flight.cashObjects);
        // Two frames are enough after a skip, so the usual two-second tail must have been dropped
        // too.
        f.Host.Step(2);
        Assert.True(flight.GetIsAnimationComplete());
        Assert.True(f.Screens.endScreen.activeInHierarchy);
    }

    [Fact]
    public void Without_a_skip_the_flight_ends_two_seconds_after_the_last_coin_leaves()
    {
        using var f = AtCashScreen(100);
        f.Tap(f.Screens.collectButton, 0.45f);
        var flight = f.Screens.earnResourcesScreen.cashToHUDAnimtor!;
        float started = (float)f.Host.World.Time.time;
        Assert.True(f.Host.RunUntil(() => flight.GetIsAnimationComplete(), 10f));
        float took = (float)f.Host.World.Time.time - started;
        // Timed on the simulated clock from when the tap returns. Taking off the two-second tail
        // leaves about one second for the coins to launch.
        Assert.InRange(took, 2.8f, 3.2f);
        Assert.True(flight.GetHasFirstIconReachedTarget());
    }

    [Fact]
    public void Reaching_rank_8_pays_250_bucks_and_2_diamonds_before_the_round_s_cash()
    {
        using var f = new RoundFixture(profile: p => { p.SetPlayerXP(2400); p.SetPremiumCurrency(3); });
        f.PlayRound(points: 45000);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        Assert.Equal(8, f.Profile.GetPlayerRank());
        var popup = f.Screens.levelUpPopup;
        Assert.Equal("7", popup.rankLabel!.text);
        Assert.Equal("250", popup.bucksRewardLabel!.text);
        Assert.Equal("2", popup.diamondsRewardLabel!.text);
        // The label starts on the old rank, 7, and changes to 8 during this wait.
        f.Host.Run(1.3f);
        Assert.Equal("8", popup.rankLabel.text);

        f.Tap(f.Screens.levelUpAwesomeButton);
        f.Tap(f.Screens.levelUpCollectCashButton);
        // A second collect during the coin flight must not add another 250.
        f.Screens.levelUpPopup.HandleCollectCashButton();
        Assert.True(f.Host.RunUntil(() => popup.currentStep == LevelUpStep.Diamonds, 15f));
        Assert.Equal(100 + 250, f.Wallet.GetStandardCurrency());
        f.Tap(f.Screens.levelUpCollectDiamondsButton);
        f.Host.Tap(f.Screens.levelUpDiamondsSkipButton.gameObject);
        Assert.True(f.Host.RunUntil(() => f.Screens.earnResourcesScreen.gameObject.activeInHierarchy, 5f));
        Assert.Equal(5, f.Wallet.GetPremiumCurrency());
        Assert.Equal("5", f.Screens.topBar.diamondsText!.text);
        // Still 350: the level-up is fully paid, while the round's own cash is waiting on the
        // screen that has just opened.
        Assert.Equal(100 + 250, f.Wallet.GetStandardCurrency());
    }
}
