using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>One line of the scoreboard: its score and the text (and optional shadow text) that shows it.</summary>
public sealed class ScoreRevealButton : Component
{
    public Label? scoreText;
    public Label? scoreShadowText;
    public int score;

    public void SetScoreText(int value)
    {
        score = value;
        scoreText?.SetNumber(value, "N0", System.Globalization.CultureInfo.CurrentCulture);
        scoreShadowText?.SetNumber(value, "N0", System.Globalization.CultureInfo.CurrentCulture);
    }

    public int GetScore() => score;
}
