/*
 * Plays rounds to the end of their time and checks which continue offer appears and what each
 * answer does. The stored BonusScreenFlow value carries the progress: it reads 1 once the video
 * offer has been shown and 3 once the diamond offer has, after which play leads straight to the
 * results. Some tests write that value before playing, to begin at a later offer. Accepting goes
 * through a video or the wallet and then the countdown back into play, while declining moves on to
 * the score reveal, where the session is booked.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>The continue offer: a video the first time, one diamond the second time, then none.</summary>
public class ContinueOfferTests
{
    /// <summary>
    /// Walks the whole sequence in one round. Two continues cost one diamond, 2 down to 1, and the
    /// session is booked only once, after the third time the clock runs out.
    /// </summary>
    [Fact]
    public void Video_then_diamond_then_straight_to_the_results()
    {
        using var f = new RoundFixture(profile: p => p.SetPremiumCurrency(2));
        f.PlayRound(points: 1000);
        Assert.Equal(1, f.BonusScreenFlow);
        Assert.True(f.Screens.watchVideoButton.gameObject.activeInHierarchy);
        Assert.False(f.Screens.useDiamondButton.gameObject.activeInHierarchy);

        f.Tap(f.Screens.watchVideoButton);
        var sponsor = f.Ads.network as SponsorBreakNetwork;
        Assert.NotNull(sponsor?.currentBreak);
        f.Host.Run(6f);
        Assert.Null(sponsor!.currentBreak);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
        Assert.Equal(1, f.Round.goAgainContinues);
        // A continue gives back half the time: play ends at about 15 seconds, and the clock
        // resumes from about 7.5.
        Assert.InRange(f.Round.gameTimeElapsed, 7.3f, 7.7f);
        Assert.Equal(1, f.Count("AdViewOnContinueRiskyRiver"));

        f.RunOutTheClock();
        Assert.Equal(3, f.BonusScreenFlow);
        Assert.False(f.Screens.watchVideoButton.gameObject.activeInHierarchy);
        Assert.True(f.Screens.useDiamondButton.gameObject.activeInHierarchy);
        f.Tap(f.Screens.useDiamondButton);
        Assert.Equal(1, f.Wallet.GetPremiumCurrency());
        Assert.Equal("1", f.Screens.topBar.diamondsText!.text);
        Assert.Equal(1, f.Count("ContinueWithDiamondRiskyRiver"));
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));

        f.RunOutTheClock();
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        Assert.False(f.Screens.bonusOffer.gameObject.activeInHierarchy);
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Wallet.GetPremiumCurrency());
    }

    /// <summary>
    /// The default profile holds no diamonds. Tapping the button only opens the explanation and
    /// leaves the offer state alone; it is the popup's OK that ends the round, with nothing spent
    /// or counted.
    /// </summary>
    [Fact]
    public void Without_a_diamond_the_second_offer_explains_and_its_button_ends_the_round()
    {
        using var f = new RoundFixture();
        f.PlayRound(points: 500);
        f.Tap(f.Screens.watchVideoButton);
        f.Host.Run(6f);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
        f.RunOutTheClock();

        f.Tap(f.Screens.useDiamondButton);
        Assert.True(f.Screens.notEnoughDiamondsPopup.activeInHierarchy);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.Equal(0, f.Wallet.GetPremiumCurrency());
        f.Tap(f.Screens.notEnoughDiamondsOkButton);
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        Assert.Equal(0, f.Count("ContinueWithDiamondRiskyRiver"));
    }

    [Fact]
    public void With_exactly_one_diamond_the_continue_works_and_leaves_none()
    {
        using var f = new RoundFixture(profile: p => p.SetPremiumCurrency(1));
        // Marks the video offer as used. It has to be set before the round ends, as that is when
        // the offer is chosen.
        f.Game.Store.SetInt(Constants.BonusScreenFlow, 1);
        f.PlayRound(points: 500);
        f.Tap(f.Screens.useDiamondButton);
        // The smallest balance that can pay: one diamond must be accepted and leave 0, not be
        // turned down as too few.
        Assert.Equal(0, f.Wallet.GetPremiumCurrency());
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
    }

    [Fact]
    public void With_no_video_ready_the_pop_up_shows_and_the_offer_can_still_be_declined()
    {
        using var f = new RoundFixture("{\"ads.availability\": \"never\"}");
        f.PlayRound(points: 500);
        f.Tap(f.Screens.watchVideoButton);
        Assert.True(f.Screens.noAdsAvailablePopup.gameObject.activeInHierarchy);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        // Time passes with the popup open, to show that the offer behind it does not lapse or
        // answer itself.
        f.Host.Run(2f);

        f.Tap(f.Screens.noAdsOkButton);
        Assert.False(f.Screens.noAdsAvailablePopup.gameObject.activeInHierarchy);
        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
    }

    /// <summary>
    /// An unfinished video must not use up the offer: the state stays the same, nothing is counted,
    /// and a second video watched to its end continues the round as usual.
    /// </summary>
    [Fact]
    public void Closing_the_sponsor_break_early_continues_nothing_and_the_offer_stays()
    {
        using var f = new RoundFixture();
        f.PlayRound(points: 500);
        f.Tap(f.Screens.watchVideoButton);
        var sponsor = (SponsorBreakNetwork)f.Ads.network!;
        var view = sponsor.currentBreak!;
        f.Host.Run(2f);
        f.Host.Tap(view.closeButton!.gameObject);
        Assert.Null(sponsor.currentBreak);
        Assert.False(f.Ads.isVideoShowing);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.Equal(0, f.Round.goAgainContinues);
        Assert.Equal(0, f.Count("AdViewOnContinueRiskyRiver"));

        f.Tap(f.Screens.watchVideoButton);
        f.Host.Run(6f);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
    }

    [Fact]
    public void Declining_the_first_offer_ends_the_round_and_the_second_is_never_shown()
    {
        using var f = new RoundFixture();
        f.PlayRound(points: 500);
        f.Tap(f.Screens.noThanksButton);
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        // Still 1, not 3, so the diamond offer was never reached.
        Assert.Equal(1, f.BonusScreenFlow);
    }

    /// <summary>
    /// The offer has no time limit. After 30 seconds it is unanswered with its ring still full, and
    /// accepting it then works as it would have at first.
    /// </summary>
    [Fact]
    public void An_offer_left_unanswered_waits_for_the_player_and_still_continues()
    {
        using var f = new RoundFixture();
        f.PlayRound(points: 500);
        f.Host.Run(30f);
        Assert.Equal(GameUIState.showBonusScreen, f.UI.currentUIState);
        Assert.False(f.Screens.bonusOffer.isAnswered);
        Assert.Equal(1f, f.Screens.bonusOffer.countdownRing!.fillAmount);
        f.Tap(f.Screens.watchVideoButton);
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 10f));
    }

    [Fact]
    public void With_no_offers_left_the_end_of_play_goes_to_the_results_with_the_game_over_line()
    {
        using var f = new RoundFixture();
        // With 3 stored, both offers count as used, so the round goes from play directly to the
        // results.
        f.Game.Store.SetInt(Constants.BonusScreenFlow, 3);
        var lines = new List<string>();
        // Subscribed before play starts, so that each voice line of the round is collected.
        AudioManager.instance!.voiceLineStarted += lines.Add;
        f.StartPlay();
        // Jumps to just before the end of the 15 seconds, so the clock runs out by itself in the
        // next frames and the normal end of play is exercised.
        f.Round.gameTimeElapsed = 14.9f;
        Assert.True(f.Host.RunUntil(() => f.UI.currentUIState != GameUIState.inGame, 2f));
        Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
        Assert.Contains(Constants.Audios.VO_GameOver, lines);
        Assert.DoesNotContain(Constants.Audios.VO_Energetic, lines);
    }
}
