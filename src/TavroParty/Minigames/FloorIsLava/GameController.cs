using System.Collections;
using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The round controller of Floor Is Lava: the round's states, the 30-second clock with its colours, shake
/// and 3-2-1, READY / GO, the score, the time given back and taken, the gold watch standing on the
/// furniture ahead and its flight to the clock, and the restart in place. Only in play does the clock run,
/// can the character jump and does a landing score.
/// </summary>
public sealed class GameController : Component
{
    public const float ReadySeconds = 1f;
    public const float WaitSeconds = 1f;
    /// <summary>
    /// Play ends this many seconds early: with a 30-second round, once timePassed reaches 29.9.
    /// </summary>
    public const float EndMargin = 0.1f;
    public const float WatchFlightSeconds = 0.75f;
    public const float ContinueSeconds = 7.5f;
    /// <summary>
    /// A world position, reached with z at 0, not an offset from where the watch was taken.
    /// </summary>
    public static readonly Vector2 WatchFlightTarget = new(3f, 12f);
    public static readonly Vector3 PlayerStart = new(0f, -0.94f, 0f);
    public const string GameOverText = "GAME OVER";

    public static readonly Color ClockGreen = MiniGameUI.ClockGreen;
    public static readonly Color ClockOrange = MiniGameUI.ClockOrange;
    public static readonly Color ClockRed = MiniGameUI.ClockRed;
    /// <summary>The face when play is over: red without its transparency.</summary>
    public static readonly Color ClockFinalRed = MiniGameUI.ClockRed.WithAlpha(1f);

    /// <summary>
    /// Written by this class and by FloorIsLavaUIController. States without a case in Update, such
    /// as paused or showBonusScreen, make the round stand still.
    /// </summary>
    public GameUIState state = GameUIState.pregame;
    public static GameController? instance;
    public float gameTime = 30f;
    public Label? timerText;
    public float currentTime;
    public EnvironmentMovement? environmentMovement;
    public GameObject? uiCanvas;
    public GameObject? gameOverCanvas;
    public Player? player;
    public Label? scoreText;
    public Label? gameOverScoreText;
    public int currentScore;
    public int scoreGrade;
    public float gradeRatio = 1f;
    public GameObject? watch;
    public PlatformSpawner? platformSpawner;
    /// <summary>
    /// Seconds used, from 0 up to gameTime; the time left is worked out as gameTime - timePassed.
    /// </summary>
    public float timePassed;
    public Image? timerOverlay;
    /// <summary>
    /// A latch that lets the late-round shake and flash fire once instead of on each frame. Taking
    /// a watch, the end of play and a restart arm it again.
    /// </summary>
    public bool clockCanShake = true;
    public Animator? animator;
    public GameObject? readyGoPanel;
    public Label[] readyText = Array.Empty<Label>();
    public float readyTime;
    public Animator? readyTextAnimator;
    public FloorIsLavaUIController? uiController;
    public float goldWatchBonusTime = 7f;
    public float timePenalty = 4f;
    public Vector3 watchDefaultPos;
    public GameObject? watchCollectParticle;
    public ScoreCallout? scoreCallout;
    public int bonusScoreValue = 100;
    public Label? remainingTimerText_1;
    public Label? remainingTimerText_2;
    public float waitTimer;
    public Transform? allBubbles;
    public MinigamesController? commonController;
    public int spawnWatchMin = 8;
    public int spawnWatchMax = 12;
    public bool isReadyGoSoundTriggered;
    /// <summary>
    /// The scene's own range, copied in Start, which a restart puts back into spawnWatchMin and
    /// spawnWatchMax.
    /// </summary>
    public int spawnWatchMinDefault;
    public int spawnWatchMaxDefault;
    public RedFlash? redFlash;
    /// <summary>
    /// Where the watch goes next. It is chosen when a watch is taken but used only when the flight
    /// ends, so it has to survive in between.
    /// </summary>
    public float savedXPos;

    [NonCopied] private string? shownCountdown;
    [NonCopied] private int shownScore = int.MinValue;
    [NonCopied] private KeptSequence? watchFlight;
    private static readonly WaitForSeconds OneSecond = new(1f);
    [NonCopied] private KeptSequence? hideReady;
    [NonCopied] private bool started;

    /// <summary>The watch is flying to the clock (it is placed ahead again when it arrives).</summary>
    public bool isWatchFlying => watchFlight is { IsRunning: true };

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        watchFlight = new KeptSequence(this, FlyWatch);
        hideReady = new KeptSequence(this, HideReadyGoPanelLater);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only when it is this object's own, so destroying a second
        // controller does not unhook the active one.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        commonController?.Initialize(MiniGame.FloorIsLava);
        SetCountdown("");
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        readyGoPanel?.SetActive(true);
        gameOverCanvas?.SetActive(false);
        // Height and depth are reused for later placements, where only x changes.
        if (watch != null) watchDefaultPos = watch.transform.position;
        redFlash?.Restart();
        spawnWatchMinDefault = spawnWatchMin;
        spawnWatchMaxDefault = spawnWatchMax;
        // Opens SpawnWatchOnRestart, which returns early until now. The position and range above
        // must be recorded first, or the watch would be placed at height 0.
        started = true;
        // The row may have been built before this start: the watch goes on it now.
        if (platformSpawner != null && platformSpawner.isBuilt) SpawnWatchOnRestart();
        uiController?.ShowPreGameScreen();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        switch (state)
        {
            case GameUIState.pregame:
                // The controller leaves the change of state to ShowReadyGo, so READY starts
                // counting on the next Update.
                if (World.Current.Input.pointerPressed) uiController?.ShowReadyGo();
                break;
            case GameUIState.countdownTimer:
                if (!isReadyGoSoundTriggered)
                {
                    isReadyGoSoundTriggered = true;
                    AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_ReadyGo);
                }
                readyTime += dt;
                if (readyTime > ReadySeconds)
                {
                    Go();
                    // Only the first countdown of a round zeroes the clock. The continue countdown
                    // below calls Go alone, so the time given back is kept.
                    timePassed = 0f;
                    watch?.transform.SetAsLastSibling();
                    currentTime = gameTime;
                    ShowTimerText();
                }
                break;
            case GameUIState.inGame:
                timePassed += dt;
                UpdateClock();
                break;
            case GameUIState.waitTimer:
                // Armed here so that the shake can fire again if the player continues.
                clockCanShake = true;
                waitTimer += dt;
                if (waitTimer > WaitSeconds)
                {
                    if (timerOverlay != null)
                    {
                        timerOverlay.fillAmount = 1f;
                        timerOverlay.color = ClockFinalRed;
                    }
                    SetCountdown("");
                    // The state is set before the call because ShowBonusTimeScreen may move it
                    // straight on to showScoreReveal; set afterwards, it would overwrite that.
                    state = GameUIState.showBonusScreen;
                    uiController?.ShowBonusTimeScreen();
                    if (player != null) player.comboCount = 0;
                    waitTimer = 0f;
                }
                break;
            case GameUIState.continueCountDownTimer:
                readyTime += dt;
                if (readyTime > ReadySeconds) Go();
                break;
        }
    }

    /// <summary>GO!!! and play: the panel goes a second later.</summary>
    private void Go()
    {
        SetReadyTexts(ReadyGo.GoText);
        (hideReady ??= new KeptSequence(this, HideReadyGoPanelLater)).Run();
        readyTextAnimator?.SetTrigger(ReadyGo.GoTrigger);
        state = GameUIState.inGame;
    }

    /// <summary>One run each GO!!! (a continue plays again): the panel goes a second later.</summary>
    private IEnumerator HideReadyGoPanelLater()
    {
        while (true)
        {
            yield return OneSecond;
            HideReadyGoPanel();
            yield return KeptSequence.Done;
        }
    }

    /// <summary>One frame of the running clock: colour, fill, shake, 3-2-1 and the end of play.</summary>
    private void UpdateClock()
    {
        // Percentage of the round used, which assumes gameTime is above zero. At 22.5 s of 30 it
        // is 75, where the shake and flash fire.
        float p = timePassed / gameTime * 100f;
        RoundClockFace.Paint(timerOverlay, p);
        if (p >= 75f && clockCanShake)
        {
            animator?.SetTrigger(MiniGameUI.ClockShakeTrigger);
            redFlash?.ShowFlash();
            clockCanShake = false;
        }
        float remaining = gameTime - timePassed;
        SetCountdown(RoundClockFace.CountdownText(remaining));
        if (remaining <= 3f) scoreCallout?.DisableBonusTimeCallout();
        if (timePassed >= gameTime - EndMargin)
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_GameOverCountDown);
            // Comes after the normal countdown text so that it replaces the last number. The
            // waitTimer state then holds it for a second before the offer or the results.
            SetCountdown(GameOverText);
            animator?.SetTrigger(MiniGameUI.ClockStopShakeTrigger);
            state = GameUIState.waitTimer;
        }
    }

    private void SetCountdown(string text) => RoundClockFace.ShowCountdown(text, ref shownCountdown, remainingTimerText_1, remainingTimerText_2);

    private void SetReadyTexts(string text)
    {
        for (int i = 0; i < readyText.Length; i++) readyText[i].text = text;
    }

    private void ShowTimerText()
    {
        if (timerText != null) timerText.text = currentTime.ToString("F2", CultureInfo.InvariantCulture);
    }

    // ---- score and time ----

    public void IncrementScore(int val)
    {
        commonController?.AddToScore(val);
        // The shared controller receives only the points added, while this running total is kept
        // for the label. On overflow the total wraps round to negative instead of throwing.
        currentScore = unchecked(currentScore + val);
        ShowScore();
    }

    private void ShowScore()
    {
        if (scoreText == null || shownScore == currentScore) return;
        shownScore = currentScore;
        scoreText.SetNumber(currentScore);
    }

    /// <summary>Positive values are penalties, negative ones bonuses; the elapsed time stays within the round.</summary>
    public void IncreaseTimePassed(float val)
    {
        // NaN would pass through the clamp and make each later comparison false, so the round
        // would never end.
        if (float.IsNaN(val)) return;
        // At 2 s used, a bonus of -7 gives 0, not -5; at 28 s used, a penalty of 4 gives 30, and
        // the next clock update ends play.
        timePassed = Math.Clamp(timePassed + val, 0f, gameTime);
    }

    /// <summary>The clock after a continue: colour and fill at once, before READY / GO runs again.</summary>
    public void SetTimerValue()
    {
        // After a continue that leaves 22.45 s used, p is about 74.8, so the face turns orange and
        // the fill is about 0.25. From 75 up the colour is left alone and only the fill changes.
        float p = timePassed / gameTime * 100f;
        if (timerOverlay == null) return;
        if (p < 50f) timerOverlay.color = ClockGreen;
        else if (p < 75f) timerOverlay.color = ClockOrange;
        timerOverlay.fillAmount = 1f - p / 100f;
    }

    public void MoveSingleJump() => environmentMovement?.MoveLavaSingleJump();
    public void MoveDoubleJump() => environmentMovement?.MoveLavaDoubleJump();
    public void MoveOnePlaceBack() => environmentMovement?.MoveOnePlaceBack();

    public void SetCurrentIndex(int index)
    {
        if (platformSpawner != null) platformSpawner.currentIndex = index;
    }

    // ---- the gold watch ----

    /// <summary>Puts the watch on a piece of furniture 8 to 11 places ahead (also when one was missed).</summary>
    public void SpawnWatchOnRestart()
    {
        // Needs Start to have run and a row to read from; without either, the watch stays where it
        // is.
        if (!started || platformSpawner == null || watch == null) return;
        int k = Rand.Range(spawnWatchMin, spawnWatchMax);
        savedXPos = platformSpawner.GetPlatformPositionByIndex(k);
        watchCollectParticle?.SetActive(false);
        watch.transform.localPosition = new Vector3(savedXPos, watchDefaultPos.Y, watchDefaultPos.Z);
    }

    /// <summary>The watch was taken: it flies to the clock and is placed ahead again when it arrives.</summary>
    public void MoveWatchToTimer()
    {
        if (watch == null || platformSpawner == null) return;
        watch.transform.SetAsLastSibling();
        int k = Rand.Range(spawnWatchMin, spawnWatchMax);
        // The next place is settled at the moment of taking, three further along than after a
        // restart: a range of 8 to 11 becomes 11 to 14.
        savedXPos = platformSpawner.GetPlatformPositionByIndex(k + 3);
        if (watchCollectParticle != null)
        {
            watchCollectParticle.transform.position = new Vector3(watch.transform.position.X, -0.55f, 0f);
            // Switched off and on so that an effect still active from the last watch is enabled
            // afresh.
            watchCollectParticle.SetActive(false);
            watchCollectParticle.SetActive(true);
        }
        (watchFlight ??= new KeptSequence(this, FlyWatch)).Run();
        // Time won may take the clock back below the shaking stage, so the shake stops and is
        // armed again. If 75 percent is still passed, the next clock update sets it off once more.
        if (!clockCanShake)
        {
            clockCanShake = true;
            animator?.SetTrigger(MiniGameUI.ClockStopShakeTrigger);
        }
    }

    /// <summary>One run a watch taken: it flies to the clock, then is placed ahead again.</summary>
    private IEnumerator FlyWatch()
    {
        while (true)
        {
            var w = watch!.transform;
            var start = w.position;
            float t = 0f;
            while (t < 1f)
            {
                // Capped at 1 so that the last step lands exactly on the target however long the
                // frame was. Halfway, at 0.375 s, t is 0.5.
                t = MathF.Min(1f, t + Time.deltaTime / WatchFlightSeconds);
                var at = Vector2.Lerp(new Vector2(start.X, start.Y), WatchFlightTarget, t);
                w.position = new Vector3(at, 0f);
                if (t < 1f) yield return null;
            }
            // Leaves the watch at the clock until the end of the frame in which it arrives, and
            // only then moves it to its new place.
            yield return WaitForEndOfFrame.Instance;
            SpawnWatch();
            yield return KeptSequence.Done;
        }
    }

    /// <summary>
    /// Uses the place already stored in savedXPos, unlike SpawnWatchOnRestart, which draws a new
    /// one.
    /// </summary>
    public void SpawnWatch()
    {
        watchCollectParticle?.SetActive(false);
        if (watch != null) watch.transform.localPosition = new Vector3(savedXPos, watchDefaultPos.Y, watchDefaultPos.Z);
    }

    /// <summary>Every third watch the range goes back to the scene's; so does any call, whatever the count.</summary>
    public void SetWatchSpawnRate(int watchesCollected)
    {
        spawnWatchMin = spawnWatchMinDefault;
        spawnWatchMax = spawnWatchMaxDefault;
    }

    // ---- READY / GO, the results and the restart ----

    public void HideReadyGoPanel()
    {
        readyGoPanel?.SetActive(false);
        // The main-menu mark set in the UI controller's Start lasts until the READY / GO panel
        // first goes away.
        if (commonController != null && commonController.isStartedFromMainMenu) commonController.isStartedFromMainMenu = false;
    }

    /// <summary>A continue was granted: READY again, then play on with the time it left.</summary>
    public void WatchVideoPressed()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        SetReadyTexts(ReadyGo.ReadyText);
        readyTime = 0f;
        ShowReadyPanel();
        state = GameUIState.continueCountDownTimer;
    }

    private void ShowReadyPanel()
    {
        hideReady?.Stop();
        if (readyGoPanel == null) return;
        // Shown afresh so its pop-in plays again.
        readyGoPanel.SetActive(false);
        readyGoPanel.SetActive(true);
    }

    public void ShowGameOver()
    {
        state = GameUIState.endGame;
        if (platformSpawner != null) platformSpawner.currentIndex = 0;
        if (scoreText != null) scoreText.text = "0";
        // Matches the 0 just written to the label. currentScore itself keeps the round's result
        // until RestartGame clears it.
        shownScore = 0;
        scoreCallout?.DisableBonusTimeCallout();
        currentTime = gameTime;
        ShowTimerText();
    }

    /// <summary>A new round in place: score, clock, row, watch, bubbles and character back to the start.</summary>
    public void RestartGame()
    {
        commonController?.Restart();
        isReadyGoSoundTriggered = false;
        clockCanShake = true;
        spawnWatchMin = spawnWatchMinDefault;
        spawnWatchMax = spawnWatchMaxDefault;
        if (player != null) player.comboCount = 0;
        scoreCallout?.DeleteAllCallouts();
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        // The flight must stop before the watch is moved, or it would go on writing positions and
        // later place the watch from the old round's savedXPos.
        watchFlight?.Stop();
        if (watch != null)
        {
            var p = watch.transform.localPosition;
            watch.transform.localPosition = new Vector3(0f, p.Y, p.Z);
        }
        SetReadyTexts(ReadyGo.ReadyText);
        ShowReadyPanel();
        state = GameUIState.countdownTimer;
        readyTime = 0f;
        waitTimer = 0f;
        player?.ResetPlatformParent();
        uiCanvas?.SetActive(true);
        gameOverCanvas?.SetActive(false);
        timePassed = 0f;
        currentScore = 0;
        // Forces the label to be written even though the new score may equal the number it last
        // recorded.
        shownScore = int.MinValue;
        ShowScore();
        // The row has to be rebuilt before SpawnWatchOnRestart below, which reads the watch's x
        // from the furniture in it.
        platformSpawner?.ResetPlatforms();
        if (uiController != null) uiController.canShowBonusScreen = true;
        SpawnWatchOnRestart();
        if (timerOverlay != null)
        {
            timerOverlay.color = ClockGreen;
            timerOverlay.fillAmount = 1f;
        }
        animator?.SetTrigger(MiniGameUI.ClockStopShakeTrigger);
        SetCountdown("");
        if (player != null) player.transform.position = PlayerStart;
        if (allBubbles != null)
        {
            // The shared parent goes back to the origin first, then each bubble resets itself;
            // children without a Bubbles component are passed over.
            allBubbles.position = Vector3.Zero;
            for (int i = 0; i < allBubbles.childCount; i++) allBubbles.GetChild(i).gameObject.GetComponent<Bubbles>()?.RestPos();
        }
        redFlash?.Restart();
    }
}
