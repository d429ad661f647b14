/*
 * Runs one theory over named cases, each sending a round an extreme value, a repeated button call
 * or a badly timed reward. A_round_survives prepares the profile, Play acts out the case and
 * returns the expected Outcome, and the shared checks then compare profile, wallet, event count
 * and error log with it. Repeated presses call the handlers directly, with no frame between them,
 * so the guards have to work within a single frame. ToCash and Collect carry a round through the
 * ordinary screens.
 */
using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Services;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>
/// Inputs a round must survive: none crashes, none pays twice, none loses the round's booking. Each case
/// plays a round to the end screen (or as far as the case goes) and is checked on the same points.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// What the profile must hold at the end. A null field is not checked, which suits cases that
    /// stop before that value is settled; the session count is checked in each case.
    /// </summary>
    public sealed record Outcome(int sessions, int? best, int? bucks, int? diamonds, int? xp);

    /// <summary>
    /// Each string selects a branch in Play, and two of them also change the starting profile
    /// below, so a renamed case must be changed in all of those places.
    /// </summary>
    [Theory]
    [InlineData("negative score")]
    [InlineData("score beyond the scoreboard")]
    [InlineData("host score of 0")]
    [InlineData("grade 7")]
    [InlineData("diamond continue twice in a frame")]
    [InlineData("video continue twice in a frame")]
    [InlineData("continue reward after the offer is gone")]
    [InlineData("cash reward after the screen is gone")]
    [InlineData("pause during READY GO")]
    [InlineData("collect twice in a frame")]
    [InlineData("next twice in a frame")]
    [InlineData("level-up buttons twice in a frame")]
    [InlineData("restart twice in a frame")]
    public void A_round_survives(string input)
    {
        using var log = new LogCapture();
        // One-second breaks let the 2.5-second waits in the cases cover a whole video.
        using var f = new RoundFixture("{\"ads.breakSeconds\": 1}", p =>
        {
            // 260 XP leaves a low score below the next rank, while 400 lets the level-up case
            // cross it by gaining 200.
            p.SetPlayerXP(input == "level-up buttons twice in a frame" ? 400 : 260);
            p.SetPremiumCurrency(3);
            if (input == "host score of 0") p.SetTavroHighscore(0, MiniGame.RiskyRiver);
        });
        var expected = Play(f, input);

        Assert.Equal(expected.sessions, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        if (expected.best is int best) Assert.Equal(best, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        if (expected.bucks is int bucks) Assert.Equal(bucks, f.Wallet.GetStandardCurrency());
        if (expected.diamonds is int diamonds) Assert.Equal(diamonds, f.Wallet.GetPremiumCurrency());
        if (expected.xp is int xp) Assert.Equal(xp, f.Profile.GetPlayerXP());
        // The completion event must agree with the booked sessions, so a round booked once but
        // reported twice also fails.
        Assert.Equal(expected.sessions, f.Count("RoundsCompletedRiskyRiver"));
        // A component that threw is logged by the engine as "<Type>.<step> on '<path>' failed".
        Assert.DoesNotContain(log.Errors, e => e.Contains(" failed", StringComparison.Ordinal) && !e.StartsWith("Failed to Play", StringComparison.Ordinal));
    }

    /// <summary>Plays the case and says what the profile must hold afterwards.</summary>
    private static Outcome Play(RoundFixture f, string input)
    {
        var s = f.Screens;
        switch (input)
        {
            case "negative score":
                ToCash(f, -500);
                Assert.Equal(BoardGrade.BelowF, s.scoreReveal.boardGrade.grade);
                Assert.Equal(ScoreVerdict.Low, s.scoreReveal.verdict);
                Collect(f);
                // A negative score is booked as 0, yet the round still pays the lowest reward: 10
                // bucks on top of the starting 100, and 100 XP.
                return new Outcome(1, 0, 100 + 10, 3, 260 + 100);

            case "score beyond the scoreboard":
                ToCash(f, int.MaxValue);
                Assert.Equal(ScoreVerdict.TavroBeaten, s.scoreReveal.verdict);
                Assert.Equal(1, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
                Collect(f);
                // The number fits a tenth of the score in single precision: 2147483647 becomes
                // 2147483648, a tenth is 214748364.8, and the nearest float, at a spacing of 16,
                // is 214748368.
                Assert.Equal(214748368L, f.Profile.userController.GetLong(Constants.Leaderboard.allTimeScore));
                // Beating the host brings 1000 bucks. The 300 XP also gains a rank, which adds 125
                // bucks and takes the diamonds from 3 to 4.
                return new Outcome(1, int.MaxValue, 100 + 125 + 1000, 4, 260 + 300);

            case "host score of 0":
                ToCash(f, 100);
                // A stored host score of 0 is replaced by 50000 on the board; otherwise 100 points
                // would beat the host and earn a star.
                Assert.Equal(50000, s.scoreReveal.Board[0]);
                Assert.Equal(6, f.Common.GetLetterGrade());
                Assert.Equal(0, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
                Collect(f);
                return new Outcome(1, 100, 110, 3, 360);

            case "grade 7":
                f.StartPlay();
                f.RunOutTheClock();
                f.Tap(s.noThanksButton);
                // Forces a grade one past F, which is 6, before the reveal runs. The grade is kept
                // as given, and the payout has to fall back to the lowest amounts instead of
                // failing on a lookup.
                f.Common.UpdateXPProgress(7, 0f);
                f.FinishReveal();
                Assert.Equal(7, f.Common.GetLetterGrade());
                Assert.Equal(10, s.earnResourcesScreen.cashReward);
                Collect(f);
                return new Outcome(1, 0, 110, 3, 260 + 100);

            case "diamond continue twice in a frame":
                // A stored flow of 1 marks the video offer as used, so the first offer of this
                // round asks for a diamond.
                f.Game.Store.SetInt(Constants.BonusScreenFlow, 1);
                f.PlayRound(500);
                s.bonusOffer.UseDiamondsBtnCallBack();
                s.bonusOffer.UseDiamondsBtnCallBack();
                // Declining after the diamond has been accepted must be ignored as well. One
                // diamond is spent, 3 down to 2, and the round resumes.
                s.bonusOffer.NoThanksButtonCallBack();
                f.Host.Step();
                Assert.Equal(1, f.Round.goAgainContinues);
                Assert.Equal(1, f.Count("ContinueWithDiamondRiskyRiver"));
                Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
                Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 3f));
                f.RunOutTheClock();
                Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
                return new Outcome(1, 500, 100, 2, null);

            case "video continue twice in a frame":
                f.PlayRound(500);
                s.bonusOffer.ShowAdBtnCallBack();
                s.bonusOffer.ShowAdBtnCallBack();
                Assert.Single(ShownBreaks());
                f.Host.Run(2.5f);
                Assert.Equal(1, f.Round.goAgainContinues);
                Assert.Equal(1, f.Count("AdViewOnContinueRiskyRiver"));
                // The round has been continued and is not over, so no session or best score is
                // booked yet.
                return new Outcome(0, 0, 100, 3, 260);

            case "continue reward after the offer is gone":
                f.PlayRound(500);
                s.bonusOffer.ShowAdBtnCallBack();
                // Leaves the offer while the video is still running, so its completion arrives
                // when the results are already showing. It must neither continue the round nor
                // count as a continue.
                f.UI.ShowScoreRevealScreen();
                f.Host.Run(2.5f);
                Assert.Equal(0, f.Round.goAgainContinues);
                Assert.Equal(GameUIState.showScoreReveal, f.UI.currentUIState);
                Assert.Equal(0, f.Count("AdViewOnContinueRiskyRiver"));
                return new Outcome(1, 500, 100, 3, null);

            case "cash reward after the screen is gone":
                ToCash(f, 100);
                s.earnResourcesScreen.VideoButtonHandler();
                s.earnResourcesScreen.gameObject.SetActive(false);
                f.Host.Run(2.5f);
                // The screen was switched off before the video ended, so the late reward pays
                // nothing and the wallet stays at 100.
                return new Outcome(1, 100, 100, 3, null);

            case "pause during READY GO":
                f.Host.Run(0.3f);
                f.TapAnywhere();
                // Stops partway through the countdown, so the pause has a half-spent ready time to
                // hold. Both that time and the round clock must stand still for three seconds.
                f.Host.Run(0.4f);
                f.UI.HandlePauseButton(true);
                Assert.Equal(GameUIState.paused, f.UI.currentUIState);
                float ready = s.readyGo.readyTime;
                f.Host.Run(3f);
                Assert.Equal(ready, s.readyGo.readyTime);
                Assert.Equal(0f, f.Round.gameTimeElapsed);
                f.UI.HandlePauseButton(false);
                Assert.Equal(GameUIState.pregameCountdown, f.UI.currentUIState);
                Assert.True(f.Host.RunUntil(() => f.UI.currentUIState == GameUIState.inGame, 2f));
                f.RunOutTheClock(300);
                f.Tap(s.noThanksButton);
                f.FinishReveal();
                Collect(f);
                return new Outcome(1, 300, 110, 3, 360);

            case "collect twice in a frame":
                ToCash(f, 100);
                s.earnResourcesScreen.CollectCashHandler();
                s.earnResourcesScreen.CollectCashHandler();
                // Asking for the video after collecting is the third attempt at the same reward;
                // the total of 110 shows that only the first 10 was paid.
                s.earnResourcesScreen.VideoButtonHandler();
                Assert.True(f.Host.RunUntil(() => s.endScreen.activeInHierarchy, 15f));
                return new Outcome(1, 100, 110, 3, 360);

            case "next twice in a frame":
                f.PlayRound(100);
                f.Tap(s.noThanksButton);
                f.Host.Step(2);
                s.scoreReveal.HandleNextButton();
                s.scoreReveal.HandleNextButton();
                // A further completion signal, on top of the two presses, must not open or pay the
                // cash screen again.
                f.UI.HandleScoreRevealComplete();
                Assert.True(s.earnResourcesScreen.gameObject.activeInHierarchy);
                Collect(f);
                return new Outcome(1, 100, 110, 3, 360);

            case "level-up buttons twice in a frame":
            {
                f.PlayRound(20000);
                f.Tap(s.noThanksButton);
                f.FinishReveal();
                var popup = s.levelUpPopup;
                popup.HandleAwesomeButton();
                popup.HandleAwesomeButton();
                popup.HandleCollectCashButton();
                popup.HandleCollectCashButton();
                // Too early, because the bucks step is still running. The press must be ignored,
                // and the popup must still reach its diamonds step afterwards.
                popup.HandleCollectDiamondsButton();
                Assert.True(f.Host.RunUntil(() => popup.currentStep == LevelUpStep.Diamonds, 10f));
                popup.HandleCollectDiamondsButton();
                popup.HandleCollectDiamondsButton();
                Assert.True(f.Host.RunUntil(() => s.earnResourcesScreen.gameObject.activeInHierarchy, 10f));
                // The round's own cash is never collected here, so the wallet holds only the
                // level-up's 125 on top of 100.
                return new Outcome(1, 20000, 100 + 125, 4, 600);
            }

            case "restart twice in a frame":
                ToCash(f, 100);
                Collect(f);
                f.UI.HandleRestartButton();
                f.UI.HandleRestartButton();
                f.Host.Step(2);
                Assert.Equal(1, f.Round.goAgainRestarts);
                // A restart is counted under the same event name as a video continue, so the count
                // is 1 although the offer was declined.
                Assert.Equal(1, f.Count("AdViewOnContinueRiskyRiver"));
                return new Outcome(1, 100, 110, 3, 360);
        }
        // Reached only when a case name has no branch, so a misspelt name fails loudly instead of
        // passing untested.
        throw new ArgumentException("unknown case " + input);
    }

    private static List<SponsorBreak> ShownBreaks() => Engine.Objects.GameObject.FindObjectsOfType<SponsorBreak>();

    /// <summary>
    /// Needs a round that still has an offer to decline. A level-up on the way is collected in
    /// full, so its bucks and diamonds belong in the expected totals.
    /// </summary>
    private static void ToCash(RoundFixture f, int points)
    {
        f.PlayRound(points);
        f.Tap(f.Screens.noThanksButton);
        f.FinishReveal();
        if (f.Screens.levelUpPopup.gameObject.activeInHierarchy) f.CollectLevelUp();
        Assert.True(f.Screens.earnResourcesScreen.gameObject.activeInHierarchy);
    }

    private static void Collect(RoundFixture f)
    {
        f.Tap(f.Screens.collectButton);
        // A round may unlock another game, whose popup then appears in place of the end screen;
        // either one means the cash has been dealt with.
        Assert.True(f.Host.RunUntil(() => f.Screens.endScreen.activeInHierarchy || f.Screens.newGameUnlockedPopup.activeInHierarchy, 15f));
    }
}
