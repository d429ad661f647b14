/*
 * Holds references to the objects, labels and buttons of one built chain of round screens, with no
 * behaviour of its own. RoundScreensBuilder creates an instance, fills it screen by screen, then
 * copies the references into a flow or hands the set to the caller. The null! initialisers mean a
 * field can be read only after the build step that assigns it.
 */
using TavroParty.Core;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.UI;

namespace TavroParty.Framework;

/// <summary>Everything <see cref="RoundScreensBuilder"/> made, for wiring a round screen and for tests.</summary>
public sealed class RoundScreenSet
{
    public RectTransform root = null!;
    public HUDManager topBar = null!;

    // In-round HUD.
    public GameObject hud = null!;
    public Label currentScoreText = null!;
    public Image timerOverlay = null!;
    public Animator clockAnimator = null!;
    public Button pauseButton = null!;
    public Button unpauseButton = null!;
    public GameObject bonusTimeText = null!;
    /// <summary>
    /// Front label of the big countdown; remainingTimerText_2 is its shadow and must get the same
    /// text.
    /// </summary>
    public Label remainingTimerText_1 = null!;
    public Label remainingTimerText_2 = null!;
    public ReadyGo readyGo = null!;
    public RedFlash redFlash = null!;

    // The chain.
    public PreGameScreen preGameScreen = null!;
    /// <summary>
    /// Null when the instructions screen was built with "TAP TO START" in place of a play button.
    /// </summary>
    public Button? preGamePlayButton;
    /// <summary>Leaves the instructions for the main menu without starting the round.</summary>
    public Button preGameBackButton = null!;
    /// <summary>The shared offer's logic; absent when the flow has an offer of its own.</summary>
    public BonusOffer bonusOffer = null!;
    public GameObject bonusScreen = null!;
    /// <summary>
    /// Sits inside a box that starts inactive, so a flow must activate the parent as well as set
    /// the text.
    /// </summary>
    public Label bonusSecondsText = null!;
    public Label diamondsBalanceText = null!;
    public Button watchVideoButton = null!;
    public Button useDiamondButton = null!;
    public Button noThanksButton = null!;
    public GameObject notEnoughDiamondsPopup = null!;
    public Button notEnoughDiamondsOkButton = null!;
    public ScoreReveal scoreReveal = null!;
    public Button scoreRevealNextButton = null!;
    public LevelUpPopup levelUpPopup = null!;
    public Button levelUpAwesomeButton = null!;
    public Button levelUpCollectCashButton = null!;
    public Button levelUpCollectDiamondsButton = null!;
    public Button levelUpCashSkipButton = null!;
    public Button levelUpDiamondsSkipButton = null!;
    public EarnResourcesScreen earnResourcesScreen = null!;
    public Button collectButton = null!;
    public Button videoButton = null!;
    public Button cashSkipButton = null!;
    public GameObject newGameUnlockedPopup = null!;
    public Label newGameNameText = null!;
    public Button newGamePlayButton = null!;
    public Button newGameLaterButton = null!;
    public GameObject endScreen = null!;
    /// <summary>
    /// The same label RoundEndScreen writes to when the end screen is enabled.
    /// </summary>
    public Label endScoreText = null!;
    public Label endBestText = null!;
    public Button restartButton = null!;
    public Button homeButton = null!;
    public GameObject pauseScreen = null!;
    public Button resumeButton = null!;
    public Button pauseHomeButton = null!;
    public NoAdsAvailable noAdsAvailablePopup = null!;
    public Button noAdsOkButton = null!;
}
