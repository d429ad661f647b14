namespace TavroParty.Framework;

/// <summary>
/// The round screen's states, in chain order. Floor Is Lava's controller keeps its round in the same states
/// and calls the READY / GO step by its own name, <see cref="countdownTimer"/>.
/// </summary>
public enum GameUIState
{
    pregame = 0,
    pregameCountdown = 1,
    countdownTimer = pregameCountdown,
    idle = 2,
    inGame = 3,
    waitTimer = 4,
    continueCountDownTimer = 5,
    paused = 6,
    showBonusScreen = 7,
    showScoreReveal = 8,
    showCollectCash = 9,
    endGame = 10,
}
