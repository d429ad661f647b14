using TavroParty.Core;
using TavroParty.Framework;
using TavroParty.Minigames.FoodOrNotFood;

namespace TavroParty.Tests.FoodOrNotFood;

/// <summary>Whole rounds of Food or Not Food, played by swipes on the real scene and taps on the real screens.</summary>
public class FONRoundTests
{
    private const float Step = 1f / 60f;

    [Fact]
    public void A_round_of_foods_watches_and_non_foods_scores_and_books_its_results()
    {
        using var f = new FonFixture(seed: 5);
        f.StartPlay();
        f.Spawner.enabled = false;
        int expected = 0;

        // The first food of the run, eaten early: the clock goes back to 0, not below.
        var a = f.Place(ItemType.food, 2);
        var ate = f.Eat(a);
        Assert.True(ate.ClockBefore < 1f);
        Assert.Equal(0f, ate.ClockAfter, 3);
        expected += FONGameController.PointsFor(ate.Age, 1);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(1, f.Controller.combo);

        // A gold watch buys four seconds and neither scores nor breaks the run.
        Assert.True(f.Host.RunUntil(() => f.Timer.timePassed >= 5f, 6f));
        var watch = f.Place(ItemType.goldFood, 5, 0.3f);
        ate = f.Eat(watch);
        Assert.Equal(ate.ClockBefore + Step - FONTimer.GoldWatchBenefit, ate.ClockAfter, 3);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(1, f.Controller.combo);

        // So the next food is the second of the run; it takes a second off the clock.
        var b = f.Place(ItemType.food, 0);
        ate = f.Eat(b);
        expected += FONGameController.PointsFor(ate.Age, 2);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(ate.ClockBefore + Step - 1f, ate.ClockAfter, 3);
        Assert.Equal(2, f.Controller.combo);

        // A sneaker: a second on the clock, the run is over, the character is cross.
        var shoe = f.Place(ItemType.notFood, 4);
        ate = f.Eat(shoe);
        Assert.Equal(ate.ClockBefore + Step + FONTimer.Penalty, ate.ClockAfter, 3);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(0, f.Controller.combo);
        f.Host.Step();
        Assert.Equal(FONCharacterController.Angry, f.Character.characterAnim!.currentClipName);

        var c = f.Place(ItemType.food, 1);
        ate = f.Eat(c);
        expected += FONGameController.PointsFor(ate.Age, 1);
        Assert.Equal(expected, f.Controller.score);

        // Thrown away and pushed away cost nothing and keep the run.
        var d = f.Place(ItemType.food, 3);
        f.Throw(d);
        f.UntilGone(d);
        var e = f.Place(ItemType.food, 5);
        f.Host.Tap(f.WorldToCanvas(e.transform.position));
        f.UntilGone(e);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(1, f.Controller.combo);
        var g = f.Place(ItemType.food, 2);
        ate = f.Eat(g);
        expected += FONGameController.PointsFor(ate.Age, 2);
        Assert.Equal(expected, f.Controller.score);
        Assert.Equal(expected, f.Common.score);

        // Out of time: the offer, declined, then the whole results chain.
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 20f));
        f.FinishResults();

        var p = f.Profile;
        Assert.Equal(expected, p.GetMinigameScore(MiniGame.FoodOrNotFood));
        Assert.Equal(0, p.GetMinigameStars(MiniGame.FoodOrNotFood));
        Assert.Equal(1, p.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.Equal(350, p.GetPlayerXP());
        var (rankBucks, rankDiamonds) = XPCalculator.GetRewardForRank(p.GetPlayerRank());
        int roundBucks = MinigamesController.GetCashForLettergradeAndRatio(f.Common.letterGrade, f.Common.letterGradeRatio);
        Assert.Equal(PlayerProfileManager.DefaultStandardCurrency + rankBucks + roundBucks, p.GetStandardCurrency());
        Assert.Equal(rankDiamonds, p.GetPremiumCurrency());
        Assert.Equal((int)LetterGrade.F, f.Controller.GetScoreGrade());

        var names = f.Analytics.Names.ToList();
        Assert.Single(names, n => n == "RoundsCompletedFoodOrNotFood");
        Assert.Single(names, n => n == "RoundScore_FoodOrNotFood");
    }

    [Fact]
    public void Both_continues_play_on_from_seven_and_a_half_seconds_then_the_round_is_booked_once()
    {
        using var f = new FonFixture(seed: 9, profile: p => p.SetPremiumCurrency(1));
        f.StartPlay();
        f.Spawner.enabled = false;
        var a = f.Place(ItemType.food, 1);
        f.Eat(a);
        int score = f.Controller.score;

        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        f.TapWhenShown(f.Screens.watchVideoButton);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isGameOver && !f.Controller.isPaused, 12f), "the video's continue did not resume play");
        Assert.InRange(f.Timer.timePassed, FONTimer.ContinueTime, FONTimer.ContinueTime + 0.1f);
        Assert.Equal(score, f.Controller.score);

        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Screens.bonusOffer.gameObject.activeInHierarchy, 3f));
        f.TapWhenShown(f.Screens.useDiamondButton);
        Assert.Equal(0, f.Profile.GetPremiumCurrency());
        Assert.True(f.Host.RunUntil(() => !f.Controller.isGameOver && !f.Controller.isPaused, 5f), "the diamond's continue did not resume play");
        var b = f.Place(ItemType.food, 4);
        f.Eat(b);
        Assert.True(f.Controller.score > score);

        f.Timer.timePassed = 14.85f;
        Assert.True(f.Host.RunUntil(() => f.Controller.isGameOver, 2f));
        // No offers are left: straight to the results.
        f.FinishResults();
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.FoodOrNotFood));
        Assert.Equal(f.Controller.score, f.Profile.GetMinigameScore(MiniGame.FoodOrNotFood));
        Assert.Single(f.Analytics.Names, n => n == "RoundsCompletedFoodOrNotFood");
    }
}
