namespace TavroParty.Framework;

/// <summary>A minigame's own controller that keeps the round's grade and ratio as well (Food or Not Food, Floor Is Lava).</summary>
public interface IRoundGradeReceiver
{
    void SetScoreGrade(int grade);
    void SetGradeRatio(float ratio);
}
