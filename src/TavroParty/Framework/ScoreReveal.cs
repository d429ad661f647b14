using System.Collections;
using System.Globalization;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The score reveal: a seven-line scoreboard topped by the host's score, the player's score counted up
/// from zero while an arrow climbs the board line by line, a verdict (low, average, host beaten) with the
/// grade badge, and the round's XP flying to the rank bar. The grade and the XP are settled one frame after
/// the reveal is shown, once the board is laid out; Next moves on at any moment and never loses the XP.
/// </summary>
public class ScoreReveal : Component
{
    public const int BoardLines = OpponentsScoreCalculator.LineCount;
    public const float DefaultArrowDuration = 0.3f;

    /// <summary>The round screen that takes over after Next.</summary>
    public IRoundScreenFlow? miniGameCommonUI;
    /// <summary>Top (host) first; exactly seven.</summary>
    public ScoreRevealButton?[] playersList = new ScoreRevealButton?[BoardLines];
    public Label? scoreText;
    public Label? scoreTextShadow;
    public Label? highestScoreText;
    public Label? highestScoreTextShadow;
    public RectTransform? arrow;
    public GameObject? tavroBeaten;
    public Label? xpAddition;
    public Transform? xpAdditionPosition;
    public HUDManager? hudManager;
    public PlayerProfileManager? profileManager;
    public MinigamesController? commonController;
    /// <summary>The grade's badge and the bar of the position within the grade, shown with the verdict.</summary>
    public Image? gradeBadge;
    public Image? gradePositionBar;
    public GameObject? gradeGroup;

    public int playerScore;
    public int scoreFinalAmount;
    public int targetScore;
    public int intervalScore;
    public int tempStartAmount;
    public int tempFinalAmount;
    public float scoreLerp;
    public float duration;
    public bool canLerpScore;
    public int tempTargetForArrow = BoardLines - 1;
    [NonCopied] private bool countingSounds;
    public bool canLerpArrow;
    public float arrowLerp;
    public float arrowDuration = DefaultArrowDuration;
    public Vector3 startForArrow;
    public int xpAdditionValue;
    /// <summary>Canvas units from the arrow's line at which the XP number appears.</summary>
    public float xpOffsetX = -40f;
    /// <summary>Canvas units above the arrow's line (the number sits in the line's empty middle).</summary>
    public float xpOffsetY = 0f;
    /// <summary>Floor Is Lava flies the XP to the height of the host-beaten badge instead of the rank bar.</summary>
    public bool xpTargetIsBadge;

    [NonCopied] private readonly int[] board = new int[BoardLines];
    [NonCopied] private BoardGrade grade;
    [NonCopied] private bool setUpDone;
    [NonCopied] private bool handedOver;
    // Shown again and again (every round), the set-up runs on a kept sequence.
    [NonCopied] private KeptSequence? setUp;
    // The XP number's flight is stepped in Update, not in a timed sequence: the reveal makes no garbage.
    private enum XPStep { None, Brief, Grow, Hold, Fly, Land }
    [NonCopied] private XPStep xpStep;
    [NonCopied] private float xpK, xpUntil;
    [NonCopied] private Vector3 xpFrom, xpTo;
    [NonCopied] private int shownAmount = int.MinValue;

    public ScoreVerdict verdict { get; private set; }
    public bool isCounting => canLerpScore;
    public bool isXPFlying => xpStep != XPStep.None;
    public BoardGrade boardGrade => grade;
    public ReadOnlySpan<int> Board => board;

    /// <summary>Makes the board's set-up routine with the screen, so the frame that first shows it makes no garbage.</summary>
    public void MakeReady() => setUp ??= new KeptSequence(this, ArrowSetUpNextFrame);

    protected override void OnEnable()
    {
        if (xpAddition != null) xpAddition.text = "";
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        profileManager = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        hudManager ??= GameObject.FindObjectOfType<HUDManager>(includeInactive: true);
        playerScore = commonController?.GetScore() ?? 0;
        tavroBeaten?.SetActive(false);
        gradeGroup?.SetActive(false);
        verdict = ScoreVerdict.None;
        setUpDone = false;
        handedOver = false;
        canLerpScore = false;
        canLerpArrow = false;
        countingSounds = false;
        xpStep = XPStep.None;
        xpAdditionValue = 0;
        shownAmount = int.MinValue;
        SetScores();
        scoreFinalAmount = playerScore;
        scoreLerp = 0f;
        ShowAmount(0);
        (setUp ??= new KeptSequence(this, ArrowSetUpNextFrame)).Run();
        int best = profileManager?.GetMinigameScore(commonController?.GetMinigameType() ?? MiniGame.FoodOrNotFood) ?? playerScore;
        // Written into the labels' own characters: showing the reveal makes no garbage.
        highestScoreText?.SetNumber(best, "N0", CultureInfo.CurrentCulture);
        highestScoreTextShadow?.SetNumber(best, "N0", CultureInfo.CurrentCulture);
        ResetLineScales(-1);
    }

    /// <summary>Builds the board from the host's stored score of the round's minigame.</summary>
    public void SetScores()
    {
        var game = commonController?.GetMinigameType() ?? MiniGame.FoodOrNotFood;
        int host = profileManager?.GetTavroHighscore(game) ?? commonController?.GetTavroHighscore() ?? OpponentsScoreCalculator.initTavroScore;
        OpponentsScoreCalculator.FillOpponentsScores(host, board);
        for (int i = 0; i < BoardLines && i < playersList.Length; i++) playersList[i]?.SetScoreText(board[i]);
    }

    public void SetXPAddition(int xp) => xpAdditionValue = xp;

    private IEnumerator ArrowSetUpNextFrame()
    {
        while (true)
        {
            yield return null;
            ArrowSetUp();
            yield return KeptSequence.Done;
        }
    }

    private void ArrowSetUp()
    {
        if (setUpDone) return;
        setUpDone = true;
        grade = OpponentsScoreCalculator.GradeFromBoard(board, playerScore);
        // A score that beat no line counts from the bottom: there is no line to aim at.
        targetScore = grade.targetScore ?? 0;
        if (commonController != null)
        {
            if (this is ScoreRevealScreen screen) commonController.scoreRevealScreen ??= screen;
            else if (commonController.scoreRevealScreen == null) commonController.scoreReveal ??= this;
            commonController.UpdateXPProgress(grade.grade, grade.ratio);
            if (commonController.isXPAwarded) xpAdditionValue = commonController.xpAwarded;
        }
        tempTargetForArrow = BoardLines - 1;
        var bottom = Line(BoardLines - 1);
        if (arrow != null && bottom != null)
        {
            var p = arrow.position;
            arrow.position = new Vector3(p.X, bottom.transform.position.Y, p.Z);
        }
        duration = 0.1f;
        scoreLerp = 0f;
        intervalScore = targetScore / 10;
        tempStartAmount = 0;
        tempFinalAmount = intervalScore;
        canLerpScore = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (canLerpScore) Count(dt);
        if (canLerpArrow) MoveArrow(dt);
        else if (setUpDone) KeepArrowOnItsLine();
        if (xpStep != XPStep.None) StepXPFlight(dt);
    }

    /// <summary>
    /// The board pops in (it grows from its centre) while the count starts: between moves the arrow stays
    /// level with its line as the line settles, so it never points at a line the count has not reached.
    /// </summary>
    private void KeepArrowOnItsLine()
    {
        var line = Line(tempTargetForArrow);
        if (arrow == null || line == null) return;
        var p = arrow.position;
        float y = line.transform.position.Y;
        if (p.Y != y) arrow.position = new Vector3(p.X, y, p.Z);
    }

    // A hidden reveal stops its flight where it is.
    protected override void OnDisable() => xpStep = XPStep.None;

    private void Count(float dt)
    {
        // The counting sound runs (start, then its loop) from the first leg and settles when the count ends:
        // asked for again while it sounds it would refuse, and say so in the log, on every frame.
        if (!countingSounds)
        {
            countingSounds = true;
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_ScoreRevealCountingUp);
        }
        scoreLerp += dt / duration * 2f;
        int amount = scoreLerp >= 1f
            ? tempFinalAmount
            : (int)(tempStartAmount + (tempFinalAmount - (double)tempStartAmount) * Math.Clamp(scoreLerp, 0f, 1f));
        StepArrow(amount);
        ShowAmount(amount);
        if (amount != tempFinalAmount) return;

        canLerpScore = false;
        scoreLerp = 0f;
        if (amount == playerScore)
        {
            FinishCount();
            return;
        }
        tempStartAmount = amount;
        if (amount == 10 * intervalScore)
        {
            tempFinalAmount = playerScore;
            duration += 1f;
        }
        else
        {
            tempFinalAmount = amount + intervalScore;
            duration += 0.1f;
        }
        canLerpScore = true;
    }

    /// <summary>Climbs one line when the count has passed the line above the arrow (at most one line a frame).</summary>
    private void StepArrow(int amount)
    {
        if (tempTargetForArrow <= 0) return;
        var above = Line(tempTargetForArrow - 1);
        if (above == null || !(amount > (long)above.GetScore() + 1)) return;
        PlayArrowStep(tempTargetForArrow);
        MoveArrowTo(tempTargetForArrow - 1);
    }

    private static void PlayArrowStep(int line)
    {
        string? name = line switch
        {
            1 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPart2,
            2 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartA,
            3 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartB,
            4 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartC,
            5 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartD,
            6 => Constants.Audios.MGCommon_ScoreRevealCountingUpArrowPartE,
            _ => null,
        };
        if (name != null) AudioManager.instance?.PlaySoundEffect(name);
    }

    private void MoveArrowTo(int line)
    {
        tempTargetForArrow = line;
        ResetLineScales(line);
        arrowLerp = 0f;
        if (arrow != null) startForArrow = arrow.position;
        canLerpArrow = true;
    }

    private void MoveArrow(float dt)
    {
        var target = Line(tempTargetForArrow);
        if (arrow == null || target == null) { canLerpArrow = false; return; }
        arrowLerp += dt / arrowDuration;
        var p = arrow.position;
        var goal = new Vector3(p.X, target.transform.position.Y, p.Z);
        arrow.position = Vector3.Lerp(p, goal, Math.Clamp(arrowLerp, 0f, 1f));
        if (Vector3.Distance(arrow.position, goal) < 0.01f) canLerpArrow = false;
    }

    private void StopCountingSound()
    {
        if (!countingSounds) return;
        countingSounds = false;
        AudioManager.instance?.StopSoundEffect(Constants.Audios.MGCommon_ScoreRevealCountingUp);
    }

    private void FinishCount()
    {
        StopCountingSound();
        // The arrow ends on the line the grade was earned on, also when the score passed that line by only one.
        int gradeLine = grade.line;
        if (gradeLine < tempTargetForArrow) MoveArrowTo(gradeLine);

        if (tempTargetForArrow >= BoardLines - 1)
        {
            verdict = ScoreVerdict.Low;
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PoorScoreBoardResult);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_LowScore);
        }
        else if (tempTargetForArrow > 0)
        {
            verdict = ScoreVerdict.Average;
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_AverageScore);
        }
        else
        {
            verdict = ScoreVerdict.TavroBeaten;
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_TopScoreBoardResult);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_BeatingTavroScore);
            tavroBeaten?.SetActive(true);
        }
        ShowGrade();
        StartXPFlight();
    }

    private void ShowGrade()
    {
        if (gradeBadge != null) gradeBadge.sprite = RoundArt.Sprite(RoundArt.GradeBadge(grade.grade), gradeBadge.rectTransform.size.X / 160f);
        if (gradePositionBar != null) gradePositionBar.fillAmount = grade.ratio;
        gradeGroup?.SetActive(true);
    }

    /// <summary>The XP earned pops up beside the grade's line, grows, waits, then flies to the rank bar and is added there.</summary>
    private void StartXPFlight()
    {
        if (xpAdditionValue <= 0 || xpAddition == null)
        {
            // Nothing to fly: the flight still lasts a frame, so the results wait for it the same way.
            xpStep = XPStep.Brief;
            return;
        }
        Span<char> text = stackalloc char[32];
        text[0] = '+';
        xpAdditionValue.TryFormat(text[1..], out int digits, CurrencyFormat.Pattern, CultureInfo.CurrentCulture);
        " XP".AsSpan().CopyTo(text[(1 + digits)..]);
        xpAddition.SetText(text[..(digits + 4)]);
        var t = xpAddition.transform;
        t.localScale = new Vector3(0.5f, 0.5f, 1f);
        // On the arrow's line, between its badge and its score; the host's line carries his name, so beating
        // him shows the XP on the line below.
        var line = Line(Math.Max(1, tempTargetForArrow));
        var origin = line != null ? line.transform.position : t.position;
        t.position = origin + new Vector3(xpOffsetX, xpOffsetY, 0f);
        xpK = 0f;
        xpStep = XPStep.Grow;
    }

    private void StepXPFlight(float dt)
    {
        var label = xpAddition;
        if (label == null) { xpStep = XPStep.None; return; }
        var t = label.transform;
        switch (xpStep)
        {
            case XPStep.Brief:
                xpStep = XPStep.None;
                break;
            case XPStep.Grow:
                xpK += 2f * dt;
                if (xpK < 1f)
                {
                    float s = 0.5f + 0.5f * xpK;
                    t.localScale = new Vector3(s, s, 1f);
                    break;
                }
                t.localScale = Vector3.One;
                xpUntil = Time.time + 0.35f;
                xpStep = XPStep.Hold;
                break;
            case XPStep.Hold:
                if (Time.time < xpUntil) break;
                xpFrom = t.position;
                float targetY = xpFrom.Y;
                if (xpTargetIsBadge && tavroBeaten != null) targetY = tavroBeaten.transform.position.Y + 60f;
                else if (hudManager?.GetLevelText() is Transform level) targetY = level.position.Y;
                float targetX = xpAdditionPosition != null ? xpAdditionPosition.position.X : xpFrom.X;
                xpTo = new Vector3(targetX, targetY, xpFrom.Z);
                xpK = 0f;
                xpStep = XPStep.Fly;
                break;
            case XPStep.Fly:
                xpK += 1.3f * dt;
                if (xpK < 1f)
                {
                    t.position = Vector3.Lerp(xpFrom, xpTo, xpK);
                    float s = 1f - 0.4f * xpK;
                    t.localScale = new Vector3(s, s, 1f);
                    break;
                }
                t.position = xpTo;
                xpUntil = Time.time + 0.1f;
                xpStep = XPStep.Land;
                break;
            case XPStep.Land:
                if (Time.time < xpUntil) break;
                AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_LevelUpCelebration);
                RefreshHUD();
                label.text = "";
                xpStep = XPStep.None;
                break;
        }
    }

    /// <summary>Next: moves on now; the XP was already added (settled here if Next came before the board was laid out).</summary>
    public void HandleNextButton()
    {
        if (handedOver) return;
        handedOver = true;
        if (!setUpDone)
        {
            setUp?.Stop();
            ArrowSetUp();
        }
        xpStep = XPStep.None;
        canLerpScore = false;
        StopCountingSound();
        RefreshHUD();
        if (xpAddition != null) xpAddition.text = "";
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        miniGameCommonUI?.HandleScoreRevealComplete();
    }

    private void RefreshHUD()
    {
        if (hudManager != null && profileManager != null) hudManager.SetXP(profileManager.GetPlayerXP());
    }

    private void ShowAmount(int amount)
    {
        if (amount == shownAmount) return;
        shownAmount = amount;
        scoreText?.SetNumber(amount, "N0", CultureInfo.CurrentCulture);
        scoreTextShadow?.SetNumber(amount, "N0", CultureInfo.CurrentCulture);
    }

    private void ResetLineScales(int highlighted)
    {
        for (int i = 0; i < playersList.Length; i++)
        {
            var line = playersList[i];
            if (line == null) continue;
            line.transform.localScale = i == highlighted ? new Vector3(1.1f, 1f, 1f) : Vector3.One;
        }
    }

    private ScoreRevealButton? Line(int index) => index >= 0 && index < playersList.Length ? playersList[index] : null;
}
