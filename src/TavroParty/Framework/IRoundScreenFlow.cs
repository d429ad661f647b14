namespace TavroParty.Framework;

/// <summary>
/// What the result screens ask of the round screen they belong to: continue play after the bonus offer,
/// move on to the score reveal, hand over after it, show the no-video pop-up, move on after the cash.
/// <see cref="MiniGameUI"/> and <see cref="MinigameUIController"/> both answer it.
/// </summary>
public interface IRoundScreenFlow
{
    MiniGame GetMiniGame();
    void ContinueGameplay();
    void ShowScoreRevealScreen();
    void HandleScoreRevealComplete();
    void ShowNoAdsAvailablePopup();
    void HandleEarnResourcesScreenDismissed();
}
