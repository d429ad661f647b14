namespace TavroParty.Framework;

/// <summary>A round's grade. Grading can also yield 7, which every consumer treats as <see cref="F"/>.</summary>
public enum LetterGrade
{
    Star = 0,
    A = 1,
    B = 2,
    C = 3,
    D = 4,
    E = 5,
    F = 6,
}
