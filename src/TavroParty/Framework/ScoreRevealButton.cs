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
        string text = value.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        if (scoreText != null) scoreText.text = text;
        if (scoreShadowText != null) scoreShadowText.text = text;
    }

    public int GetScore() => score;
}
