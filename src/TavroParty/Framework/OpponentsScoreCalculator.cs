namespace TavroParty.Framework;

/// <summary>
/// The host's score rules and the seven-line scoreboard built from it. Arithmetic is single precision,
/// as the host's scores have always been computed, so stored host scores keep their values.
/// </summary>
public static class OpponentsScoreCalculator
{
    public const float scoreTierIncreaseMax = 1.25f;
    public const float scoreTierIncreaseMin = 1.1f;
    public const float scoreTierDecreaseFactor = 0.05f;
    public const int initTavroScore = 50000;
    public const int scoreModValue = 100;

    /// <summary>Lines on the scoreboard: the host at the top (0), nothing beaten at the bottom (6).</summary>
    public const int LineCount = 7;

    /// <summary>
    /// The host's next score once the player has overtaken it: above the best by a factor that shrinks with
    /// the stars (1.25 for one star down to 1.1 from four). With no stars the host starts at 50000.
    /// </summary>
    public static int CalculateNewTavroHighscore(int playerBestScore, int stars)
    {
        if (stars <= 0) return initTavroScore;
        float factor = scoreTierIncreaseMax - scoreTierDecreaseFactor * (stars - 1);
        if (factor < scoreTierIncreaseMin) factor = scoreTierIncreaseMin;
        float raised = factor * playerBestScore;
        // A best near the top of the integer range would not fit once raised; the host then sits at the top.
        if (raised >= int.MaxValue) return int.MaxValue;
        if (raised <= int.MinValue) return int.MinValue;
        return (int)raised;
    }

    /// <summary>Seven lines from the top: the host's score, five steps down to it, and 0.</summary>
    public static int[] GetOpponentsScores(int tavroScore)
    {
        var lines = new int[LineCount];
        FillOpponentsScores(tavroScore, lines);
        return lines;
    }

    /// <summary>The scoreboard written into a caller's array of at least seven entries (no allocation).</summary>
    public static void FillOpponentsScores(int tavroScore, Span<int> lines)
    {
        lines[0] = tavroScore;
        for (int k = 1; k <= 5; k++)
        {
            int n = 6 - k;
            float value = n / 6f * tavroScore - n * scoreModValue;
            lines[k] = ToInt(MathF.Round(value, MidpointRounding.ToEven));
        }
        lines[6] = 0;
    }

    /// <summary>
    /// The grade a score earns on a board: the first line strictly below the score gives the grade (line 0:
    /// <see cref="LetterGrade.Star"/>), and the ratio says how far the score climbed from that line toward the
    /// one above. A score no line is below (0 or less) gets grade 7 with ratio 0 and no target line.
    /// </summary>
    public static BoardGrade GradeFromBoard(ReadOnlySpan<int> board, int score)
    {
        for (int k = 0; k < board.Length; k++)
        {
            int line = board[k];
            if (line >= score) continue;
            if (k == 0) return new BoardGrade((int)LetterGrade.Star, 1f, line, 0);
            int above = board[k - 1];
            if (line < above)
            {
                float t = Math.Clamp((score - (float)above) / (line - (float)above), 0f, 1f);
                return new BoardGrade(k, 1f - t, line, k);
            }
            // Two equal lines: the lower one decides.
        }
        return new BoardGrade(BoardGrade.BelowF, 0f, null, board.Length - 1);
    }

    private static int ToInt(float value)
    {
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
