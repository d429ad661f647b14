namespace TavroParty.Framework;

/// <summary>The score reveal of <see cref="MinigameUIController"/> (Food or Not Food); it behaves exactly as <see cref="ScoreReveal"/>.</summary>
public sealed class ScoreRevealScreen : ScoreReveal
{
}
