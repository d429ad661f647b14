/*
 * Pins the XP table behind ranks and rewards: where each of the 100 ranks starts, the rank and
 * progress for a given XP, and what grades and ranks pay. The two loops walk the thresholds from
 * rank 2 to 100, while the data rows probe the edges and values outside the range.
 */
using TavroParty.Core;
using TavroParty.Framework;

namespace TavroParty.Tests;

public class XPCalculatorTests
{
    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(249, 1)]
    [InlineData(250, 2)]
    [InlineData(514, 2)]
    [InlineData(515, 3)]
    [InlineData(3525, 10)]
    [InlineData(4135, 11)]
    [InlineData(178134, 85)]
    [InlineData(178135, 86)]
    [InlineData(182135, 87)]
    [InlineData(234134, 99)]
    [InlineData(234135, 100)]
    [InlineData(10000000, 100)]
    [InlineData(int.MaxValue, 100)]
    public void The_rank_is_the_count_of_thresholds_reached(int xp, int rank) => Assert.Equal(rank, XPCalculator.GetRank(xp));

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 250)]
    [InlineData(31, 25785)]
    [InlineData(100, 234135)]
    [InlineData(101, 234135)]
    public void Required_xp_clamps_the_rank_to_1_to_100(int rank, int xp) => Assert.Equal(xp, XPCalculator.GetXPRequiredForRank(rank));

    [Fact]
    public void Thresholds_rise_by_250_265_295_then_45_more_each_step_then_4000()
    {
        int expectedStep = 0;
        for (int rank = 2; rank <= 100; rank++)
        {
            int step = XPCalculator.GetXPRequiredForRank(rank) - XPCalculator.GetXPRequiredForRank(rank - 1);
            // The last arm builds on the previous pass, so ranks must be visited in rising order:
            // rank 5 takes 295 + 45 = 340 and rank 86 takes 3985, after which the step stays at
            // 4000.
            expectedStep = rank switch { 2 => 250, 3 => 265, 4 => 295, >= 87 => 4000, _ => expectedStep + 45 };
            Assert.True(expectedStep == step, $"step into rank {rank} is {step}, expected {expectedStep}");
        }
    }

    [Fact]
    public void Every_rank_begins_exactly_at_its_threshold()
    {
        // Starts at 2 because rank 1 has no rank below it: one XP under its threshold is -1, which
        // still gives rank 1.
        for (int rank = 2; rank <= 100; rank++)
        {
            int start = XPCalculator.GetXPRequiredForRank(rank);
            Assert.Equal(rank, XPCalculator.GetRank(start));
            Assert.Equal(rank - 1, XPCalculator.GetRank(start - 1));
        }
    }

    [Theory]
    [InlineData(LetterGrade.Star, 300)]
    [InlineData(LetterGrade.A, 300)]
    [InlineData(LetterGrade.B, 300)]
    [InlineData(LetterGrade.C, 200)]
    [InlineData(LetterGrade.D, 200)]
    [InlineData(LetterGrade.E, 200)]
    [InlineData(LetterGrade.F, 100)]
    [InlineData((LetterGrade)7, 100)]
    [InlineData((LetterGrade)(-1), 300)]
    public void Grade_rewards_clamp_past_f_to_f(LetterGrade grade, int xp) => Assert.Equal(xp, XPCalculator.GetXPRewardForGrade((int)grade));

    /// <summary>
    /// From rank 2 the rows fit 100 + 25 * (rank - 2) bucks and 1 + rank / 8 diamonds, rounded down
    /// and capped at 5: rank 31 gives 825 and 4. Rank 500 is paid as rank 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 100, 1)]
    [InlineData(7, 225, 1)]
    [InlineData(8, 250, 2)]
    [InlineData(15, 425, 2)]
    [InlineData(16, 450, 3)]
    [InlineData(23, 625, 3)]
    [InlineData(24, 650, 4)]
    [InlineData(31, 825, 4)]
    [InlineData(32, 850, 5)]
    [InlineData(100, 2550, 5)]
    [InlineData(500, 2550, 5)]
    public void Rank_rewards(int rank, int bucks, int diamonds) => Assert.Equal((bucks, diamonds), XPCalculator.GetRewardForRank(rank));

    /// <summary>
    /// Progress is the XP since the rank's threshold over the XP between it and the next, so 125 of
    /// 250 gives 0.5. Rank 100 has no next threshold and stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(125, 0.5f)]
    [InlineData(249, 249f / 250f)]
    [InlineData(250, 0f)]
    [InlineData(234135, 0f)]
    [InlineData(999999, 0f)]
    [InlineData(-100, 0f)]
    public void Progress_within_a_rank(int xp, float fraction) => Assert.Equal(fraction, XPCalculator.GetRankProgress(xp), 5);

    [Fact]
    public void The_first_games_minimum_is_350() => Assert.Equal(350, XPCalculator.GetInitialMinimumXPReward());
}
