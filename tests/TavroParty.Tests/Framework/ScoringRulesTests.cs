/*
 * Checks the scoring formulas against tables of inputs and exact results, calling static methods
 * directly with no game running. The rules form a chain: the host's score sets the scoreboard, the
 * scoreboard gives a score its grade and ratio, and those two set the bucks. Prizes, leaderboard
 * points and minigame unlocks are separate rules. The rows sit on the boundaries, such as ties,
 * halves, negative values and int.MaxValue, so a changed comparison or rounding mode shows up
 * here.
 */
using TavroParty.Framework;

namespace TavroParty.Tests.Framework;

/// <summary>The host's score, the scoreboard, grades, bucks and leaderboard points, against their rule tables.</summary>
public class ScoringRulesTests
{
    /// <summary>
    /// With no stars the host scores 50000 whatever the best is. The factors are then 1.25, 1.2,
    /// 1.15 and, from four stars on, 1.1: 70001 × 1.15 = 80501.15 gives 80501. 2000000000 × 1.25
    /// exceeds an int and is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(60000, 0, 50000)]
    [InlineData(60000, -3, 50000)]
    [InlineData(60000, 1, 75000)]
    [InlineData(60000, 2, 72000)]
    [InlineData(70001, 3, 80501)]
    [InlineData(100000, 4, 110000)]
    [InlineData(100000, 9, 110000)]
    [InlineData(0, 1, 0)]
    [InlineData(2000000000, 1, int.MaxValue)]
    public void The_host_score_rises_above_the_best_by_a_factor_that_shrinks_with_stars(int best, int stars, int host) =>
        Assert.Equal(host, OpponentsScoreCalculator.CalculateNewTavroHighscore(best, stars));

    /// <summary>
    /// The lines below the host fit (host − 600) × k / 6 for k from 5 down to 0, rounded: 49400 × 5
    /// / 6 = 41166.7 gives 41167. A host score of 600 therefore leaves only zeros.
    /// </summary>
    [Theory]
    [InlineData(50000, new[] { 50000, 41167, 32933, 24700, 16467, 8233, 0 })]
    [InlineData(75000, new[] { 75000, 62000, 49600, 37200, 24800, 12400, 0 })]
    [InlineData(600, new[] { 600, 0, 0, 0, 0, 0, 0 })]
    public void The_scoreboard_has_seven_lines_from_the_host_down_to_zero(int host, int[] board) =>
        Assert.Equal(board, OpponentsScoreCalculator.GetOpponentsScores(host));

    /// <summary>
    /// The grade is the index of the first line strictly below the score, so 50000 only ties the
    /// host and gets grade 1 with a full ratio. The ratio is (score − line) / (line above − line).
    /// With no line below, the grade is 7 and the line is null.
    /// </summary>
    public static TheoryData<int, int, float, int?> Grades => new()
    {
        // score, grade, ratio, line beaten
        { 50001, 0, 1f, 50000 },
        { 50000, 1, 1f, 41167 },
        { 45000, 1, (45000 - 41167) / (50000f - 41167), 41167 },
        { 41167, 2, 1f, 32933 },
        { 20000, 4, (20000 - 16467) / (24700f - 16467), 16467 },
        { 8234, 5, 1f / 8234, 8233 },
        { 1, 6, 1f / 8233, 0 },
        { 0, 7, 0f, null },
        { -40, 7, 0f, null },
        { int.MaxValue, 0, 1f, 50000 },
    };

    [Theory]
    [MemberData(nameof(Grades))]
    public void The_first_line_below_the_score_gives_the_grade_and_the_position_within_it(int score, int grade, float ratio, int? line)
    {
        var g = OpponentsScoreCalculator.GradeFromBoard(OpponentsScoreCalculator.GetOpponentsScores(50000), score);
        Assert.Equal(grade, g.grade);
        Assert.Equal(ratio, g.ratio, 4);
        Assert.Equal(line, g.targetScore);
    }

    /// <summary>
    /// The first 0 is the first line below 300, so the grade is 1 and the ratio is 300 / 600.
    /// Measuring between two of the equal lines would divide by zero.
    /// </summary>
    [Fact]
    public void Equal_lines_are_walked_past_to_the_lower_one()
    {
        var g = OpponentsScoreCalculator.GradeFromBoard(new[] { 600, 0, 0, 0, 0, 0, 0 }, 300);
        Assert.Equal(1, g.grade);
        Assert.Equal(0.5f, g.ratio, 4);
    }

    /// <summary>
    /// Grade 6 fits a range of 10 to 12, where 10.5 rounds to 10 and 11.5 to 12. Grades 7 and 42
    /// fall in that same range. A ratio outside 0 to 1 is clamped, and NaN counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 1000)]
    [InlineData(0, 0f, 1000)]
    [InlineData(1, 0.5f, 95)]
    [InlineData(2, 1f, 80)]
    [InlineData(3, 0f, 50)]
    [InlineData(4, 0.429f, 34)]
    [InlineData(5, 0.5f, 20)]
    [InlineData(5, 0.25f, 18)]
    [InlineData(6, 0.5f, 11)]
    [InlineData(6, 0.25f, 10)]
    [InlineData(6, 0.75f, 12)]
    [InlineData(7, 0f, 10)]
    [InlineData(42, 1f, 12)]
    [InlineData(3, 3f, 60)]
    [InlineData(3, -1f, 50)]
    [InlineData(3, float.NaN, 50)]
    public void Bucks_lie_between_the_grade_s_minimum_and_maximum_rounded_half_to_even(int grade, float ratio, int bucks) =>
        Assert.Equal(bucks, EarnResourcesScreen.GetCashForLettergradeAndRatio(grade, ratio));

    /// <summary>
    /// The prize is 1000 + 500 × stars with stars held between 0 and 3, so int.MaxValue stars
    /// cannot overflow it.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1500)]
    [InlineData(2, 2000)]
    [InlineData(3, 2500)]
    [InlineData(9, 2500)]
    [InlineData(-1, 1000)]
    [InlineData(int.MaxValue, 2500)]
    public void The_prize_for_beating_the_host_grows_with_stars_to_2500(int stars, int bucks) =>
        Assert.Equal(bucks, MinigamesController.CalculateCashAmountForBeatingTavro(stars));

    /// <summary>
    /// Halves go to the even number: 1.5 and 2.5 both give 2. The int.MaxValue row depends on
    /// single precision, where neighbouring values are 16 apart at that size; exact arithmetic
    /// would give 214748365.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(15, 2)]
    [InlineData(25, 2)]
    [InlineData(35, 4)]
    [InlineData(20000, 2000)]
    [InlineData(-50, -5)]
    [InlineData(int.MaxValue, 214748368)]
    public void Leaderboard_points_are_a_tenth_of_the_score_rounded_half_to_even(int score, long points) =>
        Assert.Equal(points, MinigamesController.LeaderboardPoints(score));

    /// <summary>
    /// A game stays unlocked above its rank, and the value 9 is unlocked even at rank 0.
    /// </summary>
    [Theory]
    [InlineData(MiniGame.FoodOrNotFood, 1, true)]
    [InlineData(MiniGame.FloorIsLava, 2, false)]
    [InlineData(MiniGame.FloorIsLava, 3, true)]
    [InlineData(MiniGame.RiskyRiver, 5, false)]
    [InlineData(MiniGame.RiskyRiver, 6, true)]
    [InlineData(MiniGame.RiskyRiver, 100, true)]
    [InlineData((MiniGame)9, 0, true)]
    public void Minigames_unlock_at_their_rank(MiniGame game, int rank, bool unlocked) =>
        Assert.Equal(unlocked, MinigamesLibrary.IsMiniGameUnlocked(game, rank));

    /// <summary>
    /// Rank 7 returns null although RiskyRiver is unlocked by then, so a caller that jumps from
    /// rank 2 to 4 and asks only about 4 hears nothing of FloorIsLava.
    /// </summary>
    [Theory]
    [InlineData(0, MiniGame.FoodOrNotFood)]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(3, MiniGame.FloorIsLava)]
    [InlineData(4, null)]
    [InlineData(6, MiniGame.RiskyRiver)]
    [InlineData(7, null)]
    public void Only_the_exact_unlock_rank_announces_a_minigame(int rank, MiniGame? game) =>
        Assert.Equal(game, MinigamesLibrary.GetMinigameUnlockedAtLevel(rank));
}
