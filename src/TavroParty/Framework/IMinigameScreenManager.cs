namespace TavroParty.Framework;

/// <summary>
/// The minigame's side of <see cref="MinigameUIController"/>'s screen flow (Food or Not Food's screen
/// manager): it pauses play behind the instructions, starts play with its own READY / GO, continues after
/// a bonus offer, clears the play field for the results and toggles its own pause.
/// </summary>
public interface IMinigameScreenManager
{
    void HandlePreGameScreen();
    void HandleGameplayReady();
    void HandleScoreRevealScreen();
    /// <summary>A continue was granted (diamond or video).</summary>
    void UseDiamondsCallback();
    void PauseGame();
}
