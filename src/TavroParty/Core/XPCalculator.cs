namespace TavroParty.Core;

/// <summary>
/// The rule book of progression: XP at which each of the 100 ranks begins, XP of a letter grade, and the
/// bucks and diamonds of reaching a rank. The rank is never stored; it always follows from the XP total.
/// </summary>
public static class XPCalculator
{
    public const int MaxRank = 100;

    /// <summary>Entry n − 1 is the total XP at which rank n begins.</summary>
    private static readonly int[] rankXPThresholds =
    {
        0, 250, 515, 810, 1150, 1535, 1965, 2440, 2960, 3525,
        4135, 4790, 5490, 6235, 7025, 7860, 8740, 9665, 10635, 11650,
        12710, 13815, 14965, 16160, 17400, 18685, 20015, 21390, 22810, 24275,
        25785, 27340, 28940, 30585, 32275, 34010, 35790, 37615, 39485, 41400,
        43360, 45365, 47415, 49510, 51650, 53835, 56065, 58340, 60660, 63025,
        65435, 67890, 70390, 72935, 75525, 78160, 80840, 83565, 86335, 89150,
        92010, 94915, 97865, 100860, 103900, 106985, 110115, 113290, 116510, 119775,
        123085, 126440, 129840, 133285, 136775, 140310, 143890, 147515, 151185, 154900,
        158660, 162465, 166315, 170210, 174150, 178135, 182135, 186135, 190135, 194135,
        198135, 202135, 206135, 210135, 214135, 218135, 222135, 226135, 230135, 234135,
    };

    /// <summary>The least XP a round earns while the player is still at rank 1.</summary>
    private const int minimumXPRewardOnFirstGame = 350;

    /// <summary>Indexed by <see cref="Framework.LetterGrade"/>: Star, A … F.</summary>
    private static readonly int[] letterGradeXPRewards = { 300, 300, 300, 200, 200, 200, 100 };

    /// <summary>Entry n − 1 is the (bucks, diamonds) paid for reaching rank n.</summary>
    private static readonly (int bucks, int diamonds)[] rankRewards = BuildRankRewards();

    private static (int, int)[] BuildRankRewards()
    {
        var rewards = new (int, int)[MaxRank];
        rewards[0] = (0, 0);
        for (int n = 2; n <= MaxRank; n++)
        {
            int diamonds = n <= 7 ? 1 : n <= 15 ? 2 : n <= 23 ? 3 : n <= 31 ? 4 : 5;
            rewards[n - 1] = (50 + 25 * n, diamonds);
        }
        return rewards;
    }

    /// <summary>The number of thresholds not above <paramref name="xp"/>: 1 for any XP below 250 (negative too), 100 from 234135.</summary>
    public static int GetRank(int xp)
    {
        int rank = 1;
        for (int i = 0; i < rankXPThresholds.Length; i++)
        {
            if (xp < rankXPThresholds[i]) break;
            rank = i + 1;
        }
        return rank;
    }

    public static int GetXPRequiredForRank(int rank) => rankXPThresholds[Math.Clamp(rank, 1, MaxRank) - 1];

    /// <summary>A grade one past F (7) pays the F reward.</summary>
    public static int GetXPRewardForGrade(int letterGrade) => letterGradeXPRewards[Math.Clamp(letterGrade, 0, letterGradeXPRewards.Length - 1)];

    public static (int bucks, int diamonds) GetRewardForRank(int rank) => rankRewards[Math.Clamp(rank, 1, MaxRank) - 1];

    public static int GetInitialMinimumXPReward() => minimumXPRewardOnFirstGame;

    /// <summary>How far <paramref name="xp"/> lies between the start of its rank and the next, 0…1; 0 at rank 100.</summary>
    public static float GetRankProgress(int xp)
    {
        int rank = GetRank(xp);
        int from = GetXPRequiredForRank(rank);
        int to = GetXPRequiredForRank(rank + 1);
        if (to == from) return 0f;
        return Math.Clamp((xp - from) / (float)(to - from), 0f, 1f);
    }
}
