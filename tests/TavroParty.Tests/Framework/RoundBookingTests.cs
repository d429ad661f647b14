/*
 * Checks what the shared scoring writes to profile, leaderboard and analytics when a round
 * finishes, without playing one. A test sets the score directly, calls HandleGameplayComplete and
 * reads the stores back. Values that the scoring takes from the profile are picked up at Restart,
 * so profile changes go through the Profile helper. The round is Risky River, whose host score
 * starts at 50000.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Online;
using TavroParty.Tests.Support;

namespace TavroParty.Tests.Framework;

/// <summary>What a finished round writes: sessions, best, stars, the host's next score, XP, leaderboard points, events.</summary>
public class RoundBookingTests
{
    /// <summary>
    /// Changes the profile and then restarts the scoring, because a change made after the fixture
    /// is built would otherwise not reach the round that is already set up.
    /// </summary>
    private static void Profile(RoundFixture f, Action<PlayerProfileManager> set)
    {
        set(f.Profile);
        f.Common.Restart();
    }

    /// <summary>
    /// The rows with 300 XP start at rank 2 and show the plain product: grade 6 with a multiplier
    /// of 3 gives 100 * 3 = 300. The rows with 0 XP start at rank 1, where grade 4 would give 200
    /// and is lifted to 350, while grade 6 with a multiplier of 5 gives 500 and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 1, 350)]
    [InlineData(0, 0, 1, 350)]
    [InlineData(0, 7, 1, 350)]
    [InlineData(0, 6, 5, 500)]
    [InlineData(300, 4, 1, 200)]
    [InlineData(300, 0, 1, 300)]
    [InlineData(300, 2, 1, 300)]
    [InlineData(300, 7, 1, 100)]
    [InlineData(300, 6, 3, 300)]
    public void A_round_s_xp_is_the_grade_s_times_the_multiplier_and_at_least_350_at_rank_1(int startXP, int grade, int multiplier, int xp)
    {
        using var f = new RoundFixture();
        Profile(f, p => { p.SetPlayerXP(startXP); p.SetXPMultiplier(multiplier); });
        f.Common.UpdateXPProgress(grade, 0.5f);
        Assert.Equal(startXP + xp, f.Profile.GetPlayerXP());
        Assert.Equal(xp, f.Common.xpAwarded);
        Assert.Equal(grade, f.Common.GetLetterGrade());
    }

    [Fact]
    public void A_new_best_that_beats_the_host_adds_a_star_and_raises_the_host_at_the_next_start()
    {
        using var f = new RoundFixture();
        f.Common.score = 60000;
        f.Common.HandleGameplayComplete();

        Assert.Equal(60000, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        // The order counts as well: the comparison is by sequence, with the beaten host booked
        // between the session and the completed round.
        Assert.Equal(new[] { "NumberOfSessionsRiskyRiver", "TavroScoreBeaten", "RoundsCompletedRiskyRiver", "RoundScore_RiskyRiver" }, f.EventNames);
        var parameter = Assert.Single(f.Analytics.Events.Last().parameters);
        Assert.Equal(("Score", 60000L), (parameter.Name, parameter.IntegerValue));

        f.Common.Restart();
        Assert.Equal(75000, f.Common.GetTavroHighscore());
        Assert.Equal(75000, f.Profile.GetTavroHighscore(MiniGame.RiskyRiver));
        Assert.Equal(1500, f.Common.GetCashAmountForBeatingTavro());
    }

    /// <summary>
    /// The host stands at 50000 and only a higher score beats it, so 50000 earns no star and 50001
    /// earns one. The personal best is stored in all three rows, as it does not depend on the host.
    /// </summary>
    [Theory]
    [InlineData(50000, 50000, 0)]
    [InlineData(40000, 40000, 0)]
    [InlineData(50001, 50001, 1)]
    public void Equalling_the_host_is_not_a_beat(int score, int best, int stars)
    {
        using var f = new RoundFixture();
        f.Common.score = score;
        Assert.Equal(stars == 1, f.Common.IsTavroBeaten());
        f.Common.HandleGameplayComplete();
        Assert.Equal(best, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(stars, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
    }

    [Fact]
    public void A_score_below_the_best_changes_neither_best_nor_stars_but_counts_the_session()
    {
        using var f = new RoundFixture();
        Profile(f, p => p.SetMinigameScore(30000, MiniGame.RiskyRiver));
        f.Common.score = 20000;
        f.Common.HandleGameplayComplete();
        Assert.Equal(30000, f.Profile.GetMinigameScore(MiniGame.RiskyRiver));
        Assert.Equal(0, f.Profile.GetMinigameStars(MiniGame.RiskyRiver));
        Assert.Equal(1, f.Profile.GetMinigameSessionsCount(MiniGame.RiskyRiver));
        Assert.DoesNotContain("TavroScoreBeaten", f.EventNames);
    }

    [Fact]
    public void Leaderboard_points_go_to_the_local_copy_while_no_leaderboard_controller_exists()
    {
        using var f = new RoundFixture();
        var user = f.Profile.userController;
        // A total above the range of int shows that the sum is kept as a long.
        user.SetLong(Constants.Leaderboard.allTimeScore, 5_000_000_000);
        foreach (int score in new[] { 20000, 15, 4 })
        {
            f.Common.Restart();
            f.Common.score = score;
            f.Common.HandleGameplayComplete();
        }
        // Each round gives a tenth of its score, rounded: 20000 gives 2000, 15 gives 1.5 and so 2,
        // 4 gives 0.4 and so 0. Together that is 2002.
        Assert.Equal(2002, user.GetLong(Constants.Leaderboard.weeklyScore));
        Assert.Equal(5_000_002_002, user.GetLong(Constants.Leaderboard.allTimeScore));
    }

    private sealed class RecordingLeaderboard : Component, ILeaderboardSink
    {
        public readonly List<long> scores = new();
        public void UpdateUserScore(long score) => scores.Add(score);
    }

    [Fact]
    public void A_live_leaderboard_controller_takes_the_points_instead()
    {
        using var f = new RoundFixture();
        // The board joins after the fixture has set up the round, so the booking has to find it by
        // the time the round completes.
        var board = (RecordingLeaderboard)new GameObject("LeaderboardController").AddComponent(new RecordingLeaderboard());
        f.Common.score = 1235;
        f.Common.HandleGameplayComplete();
        // 1235 / 10 = 123.5, rounded to 124. The local weekly score below stays 0, so the points
        // are not counted twice.
        Assert.Equal(new[] { 124L }, board.scores);
        Assert.Equal(0, f.Profile.userController.GetLong(Constants.Leaderboard.weeklyScore));
    }

    [Fact]
    public void A_damaged_host_score_of_zero_starts_the_host_again()
    {
        using var f = new RoundFixture();
        // Has to listen before the profile is changed, since the message is logged during the
        // restart inside the helper.
        using var log = new LogCapture();
        Profile(f, p => p.SetTavroHighscore(0, MiniGame.RiskyRiver));
        Assert.Equal(50000, f.Common.GetTavroHighscore());
        Assert.Equal(50000, f.Profile.GetTavroHighscore(MiniGame.RiskyRiver));
        Assert.Equal(1, log.CountContaining("stored host score of RiskyRiver is 0"));
    }
}
