/*
 * Runs a minigame round's screens as a state machine whose current state is currentUIState.
 * ProcessUIStateUpdate assigns each new state, runs its entry actions and raises
 * uiStateUpdateEvent, which the round controller uses to run or idle play. In return the
 * controller's clock, points and state events drive the HUD, and its idle event starts a short
 * wait that leads to the continue offer. From there ContinueGameplay loops back to the countdown,
 * while ShowScoreRevealScreen starts the results, which move on as each screen or pop-up reports
 * its dismissal. Start has to run first, since it makes these subscriptions, and OnDestroy removes
 * them.
 */
using System.Collections;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The round screen flow with its own state machine, driven by the round clock of a
/// <see cref="MiniGameManager"/>: instructions, READY / GO, play with the clock, the continue offer, the
/// score reveal, the level-up pop-up, the cash, the new-minigame pop-up or the end screen, then restart (in
/// place) or home. Pausing stops the round's time; it is possible during READY / GO and play only, and
/// resuming returns to where the pause came from. Every step of the results happens once per round.
/// </summary>
public class MiniGameUI : RoundFlow, IRoundScreenFlow
{
    public const float EndOfPlayDelaySeconds = 0.5f;
    public const float BonusCaptionSeconds = 1.2f;
    public const string ClockShakeTrigger = "shake";
    public const string ClockStopShakeTrigger = "stopShake";
    public const string GameOverText = "GAME OVER";

    // Clock colours by the share of time used.
    public static readonly Color ClockGreen = Color.FromBytes(1, 172, 67, 230);
    public static readonly Color ClockOrange = Color.FromBytes(223, 128, 1, 230);
    public static readonly Color ClockRed = Color.FromBytes(253, 11, 30, 230);

    public MiniGame miniGame = MiniGame.RiskyRiver;
    public event Action<GameUIState>? uiStateUpdateEvent;
    public event Action<bool>? goAgainEvent;
    public ReadyGo? readyGo;
    public MiniGameManager? gameplayController;
    public GameObject? hud;
    public GameObject? metaHUDCanvas;
    public GameObject? pauseButton;
    public GameObject? unpauseButton;
    public GameObject? bonusTimeText;
    public Label? remainingTimerText_1;
    public Label? remainingTimerText_2;
    public Image? timerOverlay;
    public Animator? animator;
    public RedFlash? redFlash;
    public Label? currentScoreText;
    public GameUIState currentUIState = GameUIState.pregame;
    /// <summary>
    /// Set by Restart and not cleared here; Start skips the instructions when it is already true.
    /// </summary>
    public bool isGameRestarted;
    /// <summary>
    /// True while the low-time warning is still armed. UpdateClock clears it when the warning
    /// fires, so the shake and flash happen once; bonus time or a restart arms it again.
    /// </summary>
    public bool clockCanShake = true;

    /// <summary>
    /// The object actually subscribed to, kept apart from the public field so that OnDestroy
    /// detaches from the right one even if that field was reassigned.
    /// </summary>
    [NonCopied] private MiniGameManager? subscribedController;
    [NonCopied] private EarnResourcesScreen? subscribedCash;
    [NonCopied] private LevelUpPopup? subscribedLevelUp;
    [NonCopied] private bool subscribedReadyGo;
    // Made once: subscribing and leaving the READY / GO event each continue makes no new delegate.
    [NonCopied] private Action? readyGoDone;
    /// <summary>
    /// True from the moment play ends until the half-second wait is over. The controller may report
    /// idle on several frames, and this keeps those repeats from starting the wait again.
    /// </summary>
    [NonCopied] private bool endOfPlayPending;
    /// <summary>
    /// Needed besides the state check because the state stays showScoreReveal through the level-up,
    /// cash and end screens.
    /// </summary>
    [NonCopied] private bool resultsHandedOver;
    [NonCopied] private GameUIState stateBeforePause = GameUIState.inGame;
    [NonCopied] private KeptDelayedCall? bonusCaption;
    [NonCopied] private KeptSequence? endOfPlay;
    [NonCopied] private World? focusWorld;
    [NonCopied] private string? shownCountdown;
    /// <summary>
    /// Starts at a value no ordinary score has, so the first points update writes the label even
    /// when it is 0.
    /// </summary>
    [NonCopied] private int shownPoints = int.MinValue;

    public MiniGame GetMiniGame() => miniGame;

    protected override void Start()
    {
        bonusCaption ??= new KeptDelayedCall(this, BonusCaptionSeconds, HideBonusCaption);
        endOfPlay ??= new KeptSequence(this, EndOfPlay);
        gameplayController ??= GameObject.FindObjectOfType<MiniGameManager>();
        if (gameplayController != null && gameplayController != subscribedController)
        {
            gameplayController.gameplayStateEvent += HandleGameplayStateEvent;
            gameplayController.timeEvent += HandleTimeUpdate;
            gameplayController.playerPointsEvent += HandlePlayerPointsUpdate;
            subscribedController = gameplayController;
        }
        if (levelUpPopup != null)
        {
            levelUpPopup.levelUpPopupDismissedEvent += HandleLevelUpPopupDismissed;
            subscribedLevelUp = levelUpPopup;
        }
        var cash = earnResourcesScreen?.GetComponent<EarnResourcesScreen>();
        if (cash != null)
        {
            cash.earnResourcesDismissEvent += HandleEarnResourcesScreenDismissed;
            cash.noAdAvailableEvent += ShowNoAdsAvailablePopup;
            subscribedCash = cash;
        }
        focusWorld = World.CurrentOrNull;
        if (focusWorld != null) focusWorld.focusChanged += HandleFocusChanged;

        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        // Initialize also restarts the shared scoring, so the host's score and the player's
        // starting rank are fixed before play can begin.
        commonController?.Initialize(miniGame);
        Initialize();

        DisableAllScreens();
        metaHUDCanvas?.SetActive(false);
        if (!isGameRestarted) ShowPreGameScreen();
        // Entering pregame leaves the chain screens alone, so the instructions opened just above
        // stay visible.
        ProcessUIStateUpdate(GameUIState.pregame);
    }

    protected override void OnDestroy()
    {
        if (subscribedController != null)
        {
            subscribedController.gameplayStateEvent -= HandleGameplayStateEvent;
            subscribedController.timeEvent -= HandleTimeUpdate;
            subscribedController.playerPointsEvent -= HandlePlayerPointsUpdate;
        }
        if (subscribedLevelUp != null) subscribedLevelUp.levelUpPopupDismissedEvent -= HandleLevelUpPopupDismissed;
        if (subscribedCash != null)
        {
            subscribedCash.earnResourcesDismissEvent -= HandleEarnResourcesScreenDismissed;
            subscribedCash.noAdAvailableEvent -= ShowNoAdsAvailablePopup;
        }
        if (subscribedReadyGo && readyGo != null) readyGo.readyGoCompletionEvent -= ReadyGoDone;
        if (focusWorld != null) focusWorld.focusChanged -= HandleFocusChanged;
    }

    /// <summary>Pause button shown, unpause hidden.</summary>
    public void Initialize()
    {
        pauseButton?.SetActive(true);
        unpauseButton?.SetActive(false);
    }

    protected override void Update()
    {
        // A press on one of the instruction screen's own buttons must not start the round as well.
        // Once a press is accepted the state leaves pregame, so later presses fail the first test.
        var input = World.Current.Input;
        // The back key works the pause, resume and back buttons themselves (RoundBackKey).
        if (currentUIState == GameUIState.pregame && input.pointerPressed && !PreGameScreen.PressIsOnButton(input.pointerPosition))
            ProcessUIStateUpdate(GameUIState.pregameCountdown);
    }

    public void ShowPreGameScreen()
    {
        DisableAllScreens();
        preGameScreen?.SetActive(true);
        // The voice line below belongs to Risky River; the other minigames show their instructions
        // without one from here.
        if (miniGame != MiniGame.RiskyRiver) return;
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        // With no profile the player counts as new and hears the first-time line.
        bool playedBefore = profile != null && profile.GetMinigameSessionsCount(MiniGame.RiskyRiver) > 0;
        AudioManager.instance?.PlaySoundEffect(playedBefore ? Constants.Audios.RR_VO_GoForSwim : Constants.Audios.RR_VO_SharkAttack);
    }

    /// <summary>Enters a state, runs its entry actions, then tells the listeners the state now current.</summary>
    public void ProcessUIStateUpdate(GameUIState newState)
    {
        // Assigned before the entry actions because one of them can enter a further state:
        // ShowBonusOffer may call back into this method for showScoreReveal.
        currentUIState = newState;
        // The paused state has no case: HandlePauseButton does its screen and time work, and here
        // it is only announced to listeners.
        switch (newState)
        {
            case GameUIState.pregame:
                metaHUDCanvas?.SetActive(false);
                hud?.SetActive(false);
                break;
            case GameUIState.pregameCountdown:
                DisableAllScreens();
                metaHUDCanvas?.SetActive(false);
                hud?.SetActive(true);
                if (readyGo != null)
                {
                    // Resuming a paused countdown enters this state again while the handler may
                    // still be attached. Without the flag it would be added twice and run twice
                    // for one completion.
                    if (!subscribedReadyGo)
                    {
                        readyGo.readyGoCompletionEvent += ReadyGoDone;
                        subscribedReadyGo = true;
                    }
                    readyGo.ShowReady();
                }
                break;
            case GameUIState.inGame:
                DisableAllScreens();
                break;
            case GameUIState.showBonusScreen:
                hud?.SetActive(false);
                ShowBonusOffer();
                break;
            case GameUIState.showScoreReveal:
                // Books the score into the profile and leaderboard before the reveal screen is
                // activated; the scoring controller ignores a second booking of the same round.
                commonController?.HandleGameplayComplete();
                hud?.SetActive(false);
                metaHUDCanvas?.SetActive(true);
                DisableAllScreens();
                challengeCompleteScreen?.SetActive(true);
                break;
        }
        // Sends currentUIState, not newState. When the offer is skipped, the nested call has
        // already moved on, so listeners hear showScoreReveal twice and showBonusScreen not at
        // all.
        uiStateUpdateEvent?.Invoke(currentUIState);
    }

    private Action ReadyGoDone => readyGoDone ??= HandleReadyGoComplete;

    private void HandleReadyGoComplete()
    {
        if (readyGo != null && subscribedReadyGo)
        {
            readyGo.readyGoCompletionEvent -= ReadyGoDone;
            subscribedReadyGo = false;
        }
        // A completion that arrives while paused is dropped here. Resuming enters the countdown
        // again, which subscribes anew and shows READY from the start.
        if (currentUIState != GameUIState.pregameCountdown) return;
        ProcessUIStateUpdate(GameUIState.inGame);
    }

    private void ShowBonusOffer()
    {
        DisableAllScreens();
        int flow = UserController.store.GetInt(Constants.BonusScreenFlow, 0);
        // At 3 the offer is skipped and the results begin at once; any other stored value,
        // including the default 0, opens the offer. Restart sets the value back to 0.
        if (flow == 3)
        {
            ProcessUIStateUpdate(GameUIState.showScoreReveal);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_GameOver);
            return;
        }
        bonusTimeScreen?.SetActive(true);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_Energetic);
    }

    /// <summary>The pause (true) and unpause (false) buttons. Pausing stops the round's time.</summary>
    public void HandlePauseButton(bool isPaused)
    {
        if (isPaused)
        {
            // Refusing other states keeps a focus loss during the offer or results from freezing
            // time there.
            if (currentUIState is not (GameUIState.inGame or GameUIState.pregameCountdown)) return;
            // Must be saved before ProcessUIStateUpdate overwrites the state; resuming returns to
            // this value.
            stateBeforePause = currentUIState;
            PlayPauseSounds();
            pauseButton?.SetActive(false);
            unpauseButton?.SetActive(true);
            Time.timeScale = 0f;
            // The base controller answers this by setting its state to idle directly, without
            // raising gameplayStateEvent, so a pause is not mistaken for the end of play.
            ProcessUIStateUpdate(GameUIState.paused);
            ShowPauseMenu(true);
        }
        else
        {
            if (currentUIState != GameUIState.paused) return;
            PlayPauseSounds();
            pauseButton?.SetActive(true);
            unpauseButton?.SetActive(false);
            Time.timeScale = 1f;
            ProcessUIStateUpdate(stateBeforePause);
            ShowPauseMenu(false);
        }
    }

    private static void PlayPauseSounds()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
    }

    public void ShowPauseMenu(bool show) => pauseGameScreen?.SetActive(show);

    private void HandleFocusChanged(bool focused)
    {
        // Losing focus pauses, but regaining it does not resume: the player has to press unpause.
        if (!focused) HandlePauseButton(true);
    }

    /// <summary>Hides every screen and pop-up of the chain, the bonus caption and the countdown numbers.</summary>
    public override void DisableAllScreens()
    {
        HideChainScreens();
        bonusTimeText?.SetActive(false);
        SetCountdown("");
    }

    public void StartGameplay() => DisableAllScreens();

    /// <summary>
    /// Empty because in this flow the end of play arrives through HandleGameplayStateEvent.
    /// </summary>
    public void EndGameplay() { }

    // ---- during play ----

    public void HandlePlayerPointsUpdate(int points)
    {
        if (currentScoreText != null && points != shownPoints)
        {
            shownPoints = points;
            CurrencyFormat.Show(currentScoreText, points);
        }
        // Passed on even when the label is unchanged, since this is the score that gets booked
        // when the results begin.
        if (commonController != null) commonController.score = points;
    }

    public void HandleTimeUpdate(float elapsed, int timeType)
    {
        if (timeType == MiniGameManager.TimeBonusAdded)
        {
            if (bonusTimeText != null && gameObject.activeInHierarchy)
            {
                bonusTimeText.SetActive(true);
                (bonusCaption ??= new KeptDelayedCall(this, BonusCaptionSeconds, HideBonusCaption)).Run();
            }
            // Bonus time stops a running shake and arms the warning again. If the clock is still
            // late, UpdateClock below fires it at once: going from 14 s back to 12 s of 15 is
            // still 80 percent used.
            if (!clockCanShake)
            {
                animator?.SetTrigger(ClockStopShakeTrigger);
                clockCanShake = true;
            }
        }
        UpdateClock(elapsed, MiniGameManager.RoundSeconds);
    }

    private void HideBonusCaption() => bonusTimeText?.SetActive(false);

    private void UpdateClock(float elapsed, float total)
    {
        float p = elapsed / total * 100f;
        RoundClockFace.Paint(timerOverlay, p);
        // With a 15-second round the warning comes at 11.25 s.
        if (p >= 75f && clockCanShake)
        {
            animator?.SetTrigger(ClockShakeTrigger);
            clockCanShake = false;
            redFlash?.ShowFlash();
        }
        float remaining = total - elapsed;
        // Once per ending: the buzzer asked for again while it sounds would refuse on every clock update.
        bool overAlready = ReferenceEquals(shownCountdown, GameOverText);
        // Has to come after overAlready is read, because this call hands shownCountdown over by
        // reference and replaces the GAME OVER text for a moment.
        SetCountdown(RoundClockFace.CountdownText(remaining));
        // GAME OVER appears from 14.9 s of 15, slightly before the controller can end play, and
        // stays if an invincible player runs past the full time.
        if (elapsed >= total - 0.1f)
        {
            if (!overAlready) AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_GameOverCountDown);
            SetCountdown(GameOverText);
            animator?.SetTrigger(ClockStopShakeTrigger);
        }
    }

    private void SetCountdown(string text) => RoundClockFace.ShowCountdown(text, ref shownCountdown, remainingTimerText_1, remainingTimerText_2);

    /// <summary>The clock ran out: after half a second the continue offer (or the results).</summary>
    public void HandleGameplayStateEvent(GameplayState state)
    {
        if (state != GameplayState.Idle || endOfPlayPending || !gameObject.activeInHierarchy) return;
        // Play may end under the pause menu or during a countdown, so those states count too. In
        // the offer and the results an idle report is ignored, or it would open the offer again.
        if (currentUIState is not (GameUIState.inGame or GameUIState.paused or GameUIState.pregameCountdown)) return;
        endOfPlayPending = true;
        (endOfPlay ??= new KeptSequence(this, EndOfPlay)).Run();
    }

    // A wait holds no state of its own: every round's end of play waits on the same one.
    private static readonly WaitForSeconds endOfPlayWait = new(EndOfPlayDelaySeconds);

    /// <summary>One run each time play ends (a continue plays on and ends again): the half-second wait, then the offer.</summary>
    private IEnumerator EndOfPlay()
    {
        while (true)
        {
            yield return endOfPlayWait;
            // Cleared before the offer opens, so that play resumed by a continue can end again.
            endOfPlayPending = false;
            if (currentUIState == GameUIState.paused)
            {
                // The round ended under the pause menu: leave the pause first so time runs again.
                Time.timeScale = 1f;
                // The buttons are put back here because HandlePauseButton(false) does nothing once
                // the state is no longer paused.
                pauseButton?.SetActive(true);
                unpauseButton?.SetActive(false);
            }
            ProcessUIStateUpdate(GameUIState.showBonusScreen);
            yield return KeptSequence.Done;
        }
    }

    // ---- the offer and the results ----

    /// <summary>A continue was granted: READY / GO again and play on with the time the minigame gives back.</summary>
    public void ContinueGameplay()
    {
        // A grant counts only while the offer is up, so a repeated one cannot restart the
        // countdown or give time back twice.
        if (currentUIState != GameUIState.showBonusScreen) return;
        DisableAllScreens();
        // Raised before the countdown state, so the minigame can prepare the continued round
        // before READY shows.
        goAgainEvent?.Invoke(false);
        ProcessUIStateUpdate(GameUIState.pregameCountdown);
    }

    public void ShowScoreRevealScreen()
    {
        if (currentUIState != GameUIState.showBonusScreen) return;
        ProcessUIStateUpdate(GameUIState.showScoreReveal);
    }

    public void HandleScoreRevealComplete()
    {
        if (currentUIState != GameUIState.showScoreReveal || resultsHandedOver) return;
        resultsHandedOver = true;
        // If the level-up pop-up opens, the cash screen waits for its dismissal event; otherwise
        // it opens right away.
        if (!OpenLevelUpIfRankRose()) ShowCashScreen();
    }

    public void HandleLevelUpPopupDismissed() => ShowCashScreen();

    private void ShowCashScreen() => OpenCashScreen();

    public void HandleEarnResourcesScreenDismissed()
    {
        // The pop-up needs both a newly unlocked minigame and a pop-up object in the scene;
        // lacking either, the chain goes straight to the end screen.
        if (FindUnlockedMinigame() != null && newGameUnlockedPopup != null)
        {
            OpenNewGameUnlockedPopup();
            return;
        }
        ShowEndScreen();
    }

    /// <summary>The end screen with play again and home (also the new-minigame pop-up's "later").</summary>
    public void ShowEndScreen() => OpenEndScreen();

    public void HandleRestartButton() => RunRestartSequence(Restart);

    /// <summary>
    /// Resets the round in place, without reloading the scene, so each per-round flag and stored
    /// value has to be put back here by hand.
    /// </summary>
    private void Restart()
    {
        AnalyticsManager.instance?.LogMinigameEvent(Constants.AnalyticEvents.AdViewOnContinue, miniGame);
        UserController.store.SetInt(Constants.ShowInstructions, 1);
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        isGameRestarted = true;
        clockCanShake = true;
        animator?.SetTrigger(ClockStopShakeTrigger);
        Time.timeScale = 1f;
        endOfPlayPending = false;
        resultsHandedOver = false;
        // The label is set to 0 directly below, so the remembered score is cleared too; otherwise
        // a first update equal to the last round's score would be skipped.
        shownPoints = int.MinValue;
        if (currentScoreText != null) currentScoreText.text = "0";
        // Clears the booked and XP marks, without which the next round's score would be refused,
        // and reads the host's score and the player's rank again.
        commonController?.Restart();
        goAgainEvent?.Invoke(true);
        ProcessUIStateUpdate(GameUIState.pregameCountdown);
    }

    public void HandleHomeButton() => RunHomeSequence();
}
