/*
 * Moves a round from screen to screen by reading and writing the state held on
 * GameController.instance. The path runs from ShowPreGameScreen through ShowReadyGo into play, and
 * back here when the controller calls ShowBonusTimeScreen. From the offer, GiveTimeBack returns to
 * play through the controller's WatchVideoPressed, while a refusal or a closed offer leads to the
 * score reveal, an optional level-up, the cash screen and the end screen. The private flags
 * awaitingVideo, continuing and resultsHandedOver keep a repeated press or a late callback from
 * acting twice, and Restart clears them before the next round.
 */
using System.Collections;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// Floor Is Lava's round screens, on the round controller's state: instructions, READY / GO, pause (back to
/// the countdown or to play), its own continue offer (a video gives 7.5 s back and leaves the offer open for
/// the next end of play; a diamond gives 7.5 s back and closes it), then the shared results chain and play
/// again in place without the instructions, or home. Every step of the results happens once per round.
/// </summary>
public sealed class FloorIsLavaUIController : RoundFlow, IRoundScreenFlow
{
    public GameObject? bonusTimeNotEnoughDiamondsPopup;
    public GameObject? uiCanvas;
    /// <summary>
    /// Decides whether the next end of play opens the offer or goes straight to the results.
    /// Refusing or paying a diamond clears it, a watched video leaves it set, and a restart sets it
    /// again.
    /// </summary>
    public bool canShowBonusScreen = true;
    public GameObject? hudCanvas;
    public HUDManager? hudManager;
    /// <summary>
    /// The state that PausePressed left, so that ResumePressed can return to a countdown instead of
    /// dropping the player straight into play.
    /// </summary>
    public GameUIState prevState = GameUIState.idle;
    /// <summary>Shows the player's diamonds beside the diamond continue; optional.</summary>
    public Label? diamondsBalanceText;

    /// <summary>
    /// True from the request for a video until its completion arrives. While it is set the offer's
    /// buttons are dead, and while it is clear ad completions are ignored.
    /// </summary>
    [NonCopied] private bool awaitingVideo;
    /// <summary>
    /// Covers the frame between giving the time back and resuming, when the state is still
    /// showBonusScreen and a second press could otherwise pay or refuse as well.
    /// </summary>
    [NonCopied] private bool continuing;
    /// <summary>
    /// Set by the first press of next on the score reveal and cleared only by Restart, so neither
    /// that step nor the reveal itself can run again in the same round.
    /// </summary>
    [NonCopied] private bool resultsHandedOver;
    /// <summary>
    /// The world subscribed to in Start, kept so that OnDestroy unsubscribes from that same one
    /// even if another world is current by then.
    /// </summary>
    [NonCopied] private World? focusWorld;

    // The chain's screens under the names this flow gives them.
    public GameObject? scoreRevealScreen { get => challengeCompleteScreen; set => challengeCompleteScreen = value; }
    public GameObject? pauseMenu { get => pauseGameScreen; set => pauseGameScreen = value; }
    public GameObject? collectYourCashScreen { get => earnResourcesScreen; set => earnResourcesScreen = value; }
    public GameObject? earnResources2 { get => earnResourcesScreen2; set => earnResourcesScreen2 = value; }

    private static GameController? Game => GameController.instance;

    /// <summary>
    /// Without a controller this reads as idle and writes are dropped, so the guards below that ask
    /// for a particular state simply refuse.
    /// </summary>
    private GameUIState State
    {
        get => Game?.state ?? GameUIState.idle;
        set { if (Game != null) Game.state = value; }
    }

    public MiniGame GetMiniGame() => MiniGame.FloorIsLava;

    protected override void OnEnable() => ListenToLevelUp(true);

    protected override void OnDisable() => ListenToLevelUp(false);

    protected override void OnLevelUpDismissed() => HandleLevelUpPopupDismissed();

    protected override void Start()
    {
        OnEnable();
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        hudManager ??= GameObject.FindObjectOfType<HUDManager>();
        // Both canvases start hidden: ShowReadyGo brings up uiCanvas, and hudCanvas waits for the
        // score reveal.
        uiCanvas?.SetActive(false);
        hudCanvas?.SetActive(false);
        if (commonController != null) commonController.isStartedFromMainMenu = true;
        focusWorld = World.CurrentOrNull;
        if (focusWorld != null) focusWorld.focusChanged += HandleFocusChanged;
        // The event is static and outlives this object, so the handler has to be taken off again
        // in OnDestroy.
        AdsManager.AdCompleted += ContinueGameAfterAdShown;
    }

    protected override void OnDestroy()
    {
        if (focusWorld != null) focusWorld.focusChanged -= HandleFocusChanged;
        AdsManager.AdCompleted -= ContinueGameAfterAdShown;
    }

    protected override void Update()
    {
        if (!World.Current.Input.backPressed) return;
        var s = State;
        if (s == GameUIState.paused) ResumePressed();
        else if (s is GameUIState.inGame or GameUIState.countdownTimer) PausePressed();
    }

    /// <summary>
    /// Call this before activating a screen, not after, or the new screen may be hidden along with
    /// the old ones.
    /// </summary>
    public override void DisableAllScreens()
    {
        HideChainScreens();
        bonusTimeNotEnoughDiamondsPopup?.SetActive(false);
    }

    public void ShowPreGameScreen()
    {
        DisableAllScreens();
        preGameScreen?.SetActive(true);
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        // A missing profile counts as having no stars, so the first-time voice line plays.
        bool noStars = profile == null || profile.GetMinigameStars(MiniGame.FloorIsLava) <= 0;
        AudioManager.instance?.PlaySoundEffect(noStars ? Constants.Audios.VO_ItsGettingHotInHere : Constants.Audios.VO_TavroPayback);
    }

    public void ShowReadyGo()
    {
        // The controller calls this on a pointer press in pregame. Writing countdownTimer is what
        // starts READY, because the controller's next Update then begins counting readyTime.
        if (State != GameUIState.pregame) return;
        DisableAllScreens();
        uiCanvas?.SetActive(true);
        State = GameUIState.countdownTimer;
    }

    // ---- pause ----

    public void PausePressed()
    {
        var s = State;
        // Only running states can be paused. Losing focus while already paused must not get
        // through, or prevState would become paused and a paused countdown would resume as play.
        if (s is not (GameUIState.inGame or GameUIState.countdownTimer or GameUIState.continueCountDownTimer)) return;
        PlayPauseSounds();
        prevState = s;
        State = GameUIState.paused;
        // The controller's Update has no case for paused, so the round clock stops through the
        // state alone; the zero scale holds whatever else runs on scaled time.
        Time.timeScale = 0f;
        uiCanvas?.SetActive(false);
        pauseMenu?.SetActive(true);
    }

    public void ResumePressed()
    {
        if (State != GameUIState.paused) return;
        PlayPauseSounds();
        // A countdown goes on where it stopped, since readyTime is untouched: paused 0.4 s into
        // READY, it has 0.6 s left. Any other stored state resumes as play.
        State = prevState is GameUIState.countdownTimer or GameUIState.continueCountDownTimer ? prevState : GameUIState.inGame;
        Time.timeScale = 1f;
        uiCanvas?.SetActive(true);
        DisableAllScreens();
    }

    private static void PlayPauseSounds()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
    }

    private void HandleFocusChanged(bool focused)
    {
        if (!focused) PausePressed();
    }

    public void HomePressed()
    {
        // Undoes the zero scale left by a pause, so that leaving from the pause menu does not
        // carry stopped time along.
        Time.timeScale = 1f;
        RunHomeSequence();
    }

    // ---- the continue offer ----

    /// <summary>One second after the end of play: the offer, or the results when it is closed for this round.</summary>
    public void ShowBonusTimeScreen()
    {
        uiCanvas?.SetActive(false);
        DisableAllScreens();
        // The offer can open several times in a round, after each watched video, so both locks are
        // cleared before its buttons are used again.
        continuing = false;
        awaitingVideo = false;
        if (canShowBonusScreen)
        {
            bonusTimeScreen?.SetActive(true);
            bonusTimeNotEnoughDiamondsPopup?.SetActive(false);
            var wallet = GameManager.instance?.currencyManager;
            if (diamondsBalanceText != null) diamondsBalanceText.text = "You have " + CurrencyFormat.Format(wallet?.GetPremiumCurrency() ?? 0);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_Energetic);
            return;
        }
        State = GameUIState.showScoreReveal;
        ShowScoreRevealScreen();
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_GameOver);
    }

    /// <summary>
    /// The common gate of the three answers to the offer. Once a video has been requested, for
    /// example, neither the diamond nor the refusal can be pressed until it reports back.
    /// </summary>
    private bool OfferOpen => State == GameUIState.showBonusScreen && !continuing && !awaitingVideo;

    public void NoThanksPressed()
    {
        if (!OfferOpen) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        canShowBonusScreen = false;
        uiCanvas?.SetActive(false);
        DisableAllScreens();
        State = GameUIState.showScoreReveal;
        ShowScoreRevealScreen();
    }

    public void WatchVideoPressed()
    {
        if (!OfferOpen) return;
        var ads = AdsManager.instance;
        if (ads != null && ads.IsAdLoaded(AdKind.RewardedVideo))
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
            // Set before ShowAd, so that a completion raised during that call is still accepted.
            awaitingVideo = true;
            AudioManager.instance?.StopAllSounds();
            ads.ShowAd(AdKind.RewardedVideo, AdPlacement.Continue);
        }
        else ShowNoAdsAvailablePopup();
    }

    /// <summary>The video closed: 7.5 s back only when it was watched to the end and this offer asked for it.</summary>
    public void ContinueGameAfterAdShown(bool success)
    {
        // The event carries only success or failure, not who asked for the ad, so this flag is
        // what ties a completion to this offer.
        if (!awaitingVideo) return;
        awaitingVideo = false;
        AudioManager.instance?.ResumeAllSounds();
        // A video that was not finished leaves the offer on screen and answerable, because
        // awaitingVideo is already clear and canShowBonusScreen was not touched.
        if (!success || State != GameUIState.showBonusScreen) return;
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.AdViewOnContinue, MiniGame.FloorIsLava);
        GiveTimeBack();
    }

    public void UseDiamonds()
    {
        if (!OfferOpen) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        var wallet = GameManager.instance?.currencyManager;
        // A missing wallet is treated like an empty one. The pop-up opens over the offer, which
        // stays open for another answer.
        if (wallet == null || wallet.GetPremiumCurrency() <= 0)
        {
            bonusTimeNotEnoughDiamondsPopup?.SetActive(true);
            return;
        }
        // The offer is closed and time given back only after the diamond has really been taken; a
        // refused deduction changes nothing.
        if (!wallet.DeductPremiumCurrency(1)) return;
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.ContinueWithDiamond, MiniGame.FloorIsLava);
        canShowBonusScreen = false;
        hudManager?.SetPremiumCurrency(wallet.GetPremiumCurrency());
        GiveTimeBack();
    }

    /// <summary>The not-enough-diamonds pop-up's button: back to the offer.</summary>
    public void DismissNotEnoughDiamondsPopup() => bonusTimeNotEnoughDiamondsPopup?.SetActive(false);

    /// <summary>
    /// Shared by the video and the diamond. The negative amount turns time back: with 29.95 s used
    /// of 30, timePassed becomes 22.45. The state stays showBonusScreen until the sequence resumes
    /// the round a frame later.
    /// </summary>
    private void GiveTimeBack()
    {
        continuing = true;
        Game?.IncreaseTimePassed(-GameController.ContinueSeconds);
        Game?.SetTimerValue();
        StartSequence(ResumeNextFrame());
    }

    private IEnumerator ResumeNextFrame()
    {
        yield return null;
        // Cleared before the state check, so that leaving early does not keep the offer locked.
        // The check itself stops a resume if something else moved the state on during the frame.
        continuing = false;
        if (State != GameUIState.showBonusScreen) yield break;
        uiCanvas?.SetActive(true);
        DisableAllScreens();
        Game?.WatchVideoPressed();
    }

    /// <summary>The shared continue hook of the result screens: this flow answers its offer itself.</summary>
    public void ContinueGameplay() { }

    // ---- the results ----

    public void ShowScoreRevealScreen()
    {
        // Stops a second call from reporting the end of gameplay again, either while the reveal is
        // already showing or once its results have been passed on.
        if (resultsHandedOver || challengeCompleteScreen != null && challengeCompleteScreen.activeSelf) return;
        State = GameUIState.showScoreReveal;
        commonController?.HandleGameplayComplete();
        hudCanvas?.SetActive(true);
        uiCanvas?.SetActive(false);
        DisableAllScreens();
        scoreRevealScreen?.SetActive(true);
    }

    /// <summary>The score reveal's next button (it plays the tap itself).</summary>
    public void ScoreRevealNextPressed()
    {
        if (State != GameUIState.showScoreReveal || resultsHandedOver) return;
        // Set before the next screen opens, so that a repeated press meets the guard above. If the
        // level-up pop-up opens, its dismissal continues to the cash screen; otherwise the cash
        // screen opens at once.
        resultsHandedOver = true;
        if (!OpenLevelUpIfRankRose()) ShowCollectYourCash();
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (hudManager != null && profile != null) hudManager.SetXP(profile.GetPlayerXP());
    }

    public void HandleScoreRevealComplete() => ScoreRevealNextPressed();

    public void ShowLevelUpPopup()
    {
        if (!OpenLevelUpPopup()) ShowCollectYourCash();
    }

    public void HandleLevelUpPopupDismissed() => ShowCollectYourCash();

    public void ShowCollectYourCash()
    {
        State = GameUIState.showCollectCash;
        OpenCashScreen();
    }

    /// <summary>The cash has flown: the new-minigame pop-up, or the end screen.</summary>
    public void ShowGameOverScreen()
    {
        // Both ways out of this method move the state to endGame, so a second dismissal of the
        // cash screen stops here.
        if (State != GameUIState.showCollectCash) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        uiCanvas?.SetActive(false);
        DisableAllScreens();
        if (CheckIfNewGameUnlocked() && newGameUnlockedPopup != null)
        {
            State = GameUIState.endGame;
            ShowNewGameUnlockedPopup();
            return;
        }
        ShowEndScreen();
    }

    public void HandleEarnResourcesScreenDismissed() => ShowGameOverScreen();

    /// <summary>The end screen (also the new-minigame pop-up's "later").</summary>
    public void ShowEndScreen()
    {
        // Puts the controller in endGame, which also covers arriving here from the new-minigame
        // pop-up.
        Game?.ShowGameOver();
        DisableAllScreens();
        earnResources2?.SetActive(true);
    }

    public bool CheckIfNewGameUnlocked() => FindUnlockedMinigame() != null;

    public void ShowNewGameUnlockedPopup() => OpenNewGameUnlockedPopup();

    public void PlayAgain() => RunRestartSequence(Restart, playTap: true);

    /// <summary>
    /// Runs as the callback of the restart sequence. The flags and screens are put back first and
    /// RestartGame comes last, because it shows the play canvas and starts the countdown.
    /// </summary>
    private void Restart()
    {
        UserController.store.SetInt(Constants.ShowInstructions, 0);
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        Time.timeScale = 1f;
        hudCanvas?.SetActive(false);
        canShowBonusScreen = true;
        resultsHandedOver = false;
        continuing = false;
        awaitingVideo = false;
        DisableAllScreens();
        Game?.RestartGame();
    }
}
