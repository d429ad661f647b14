namespace TavroParty.Framework;

/// <summary>
/// What a score earned on the scoreboard: the grade (<see cref="LetterGrade"/> value, or 7 one below F), the
/// position within it (0…1), the line that was beaten (none for grade 7) and the index of that line.
/// </summary>
public readonly record struct BoardGrade(int grade, float ratio, int? targetScore, int line)
{
    /// <summary>The grade of a score that beat no line; every consumer treats it as F.</summary>
    public const int BelowF = 7;
}
