using TavroParty.Core;
using TavroParty.Engine.Diagnostics;
using TavroParty.Engine.Objects;
using TavroParty.Online;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The shared scoring of a round, one per minigame scene. <see cref="Restart"/> sets the host's score
/// for the round; the minigame writes the score; <see cref="HandleGameplayComplete"/> books the round into
/// the profile and the leaderboards when the results begin; <see cref="UpdateXPProgress"/> records the
/// grade and adds the XP. Each round is booked and paid XP at most once, however often the screens ask.
/// </summary>
public sealed class MinigamesController : Component
{
    public const int MinimumCashForBeatingTavro = 1000;
    public const int MaximumCashForBeatingTavro = 2500;
    public const int CashPerStar = 500;

    public MiniGame minigameType;
    public int score;
    public int letterGrade = (int)LetterGrade.F;
    public float letterGradeRatio = 1f;
    public int rankAtGameStart = -1;
    public int tavroHighscore = OpponentsScoreCalculator.initTavroScore;
    public int cashAmountForBeatingTavro = MinimumCashForBeatingTavro;
    public PlayerProfileManager? profileManager;
    public HUDManager? hudManager;
    /// <summary>The minigame's own controller, when it keeps the grade too.</summary>
    public IRoundGradeReceiver? gradeReceiver;
    public ScoreRevealScreen? scoreRevealScreen;
    public ScoreReveal? scoreReveal;
    /// <summary>Where the round's leaderboard points go; a live leaderboard controller, else the local copy.</summary>
    public ILeaderboardSink? leaderboardSink;

    /// <summary>Set by the round screens when the instructions were shown; the minigame reads and clears it.</summary>
    public bool isStartedFromMainMenu { get; set; }

    /// <summary>This round has been booked (sessions, best, stars, leaderboard, events).</summary>
    public bool isRoundBooked { get; private set; }

    /// <summary>This round's XP has been added to the profile.</summary>
    public bool isXPAwarded { get; private set; }

    /// <summary>The XP this round added (0 until awarded).</summary>
    public int xpAwarded { get; private set; }

    public void Initialize(MiniGame game)
    {
        profileManager ??= GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        hudManager ??= GameObject.FindObjectOfType<HUDManager>(includeInactive: true);
        gradeReceiver ??= GameObject.FindObjectOfType<IRoundGradeReceiver>(includeInactive: true);
        scoreRevealScreen ??= GameObject.FindObjectOfType<ScoreRevealScreen>(includeInactive: true);
        if (scoreRevealScreen == null) scoreReveal ??= GameObject.FindObjectOfType<ScoreReveal>(includeInactive: true);
        minigameType = game;
        Restart();
    }

    public void Restart()
    {
        ResetScoring();
        int stars = Profile?.GetMinigameStars(minigameType) ?? 0;
        cashAmountForBeatingTavro = CalculateCashAmountForBeatingTavro(stars);
        rankAtGameStart = Profile?.GetPlayerRank() ?? 1;
        isRoundBooked = false;
        isXPAwarded = false;
        xpAwarded = 0;
        letterGrade = (int)LetterGrade.F;
        letterGradeRatio = 1f;
    }

    /// <summary>The host's score for this round: the stored one, raised above the player's best once it was overtaken.</summary>
    public void ResetScoring()
    {
        score = 0;
        var profile = Profile;
        if (profile == null)
        {
            tavroHighscore = OpponentsScoreCalculator.initTavroScore;
            return;
        }
        tavroHighscore = profile.GetTavroHighscore(minigameType);
        int best = profile.GetMinigameScore(minigameType);
        if (tavroHighscore <= 0)
        {
            // A host score of nothing would grade every round a beat; it can only come from a damaged save.
            Log.Warning($"round: the stored host score of {minigameType} is {tavroHighscore}; starting the host again at {OpponentsScoreCalculator.initTavroScore}");
            tavroHighscore = OpponentsScoreCalculator.initTavroScore;
            profile.SetTavroHighscore(tavroHighscore, minigameType);
        }
        if (tavroHighscore < best)
        {
            tavroHighscore = OpponentsScoreCalculator.CalculateNewTavroHighscore(best, profile.GetMinigameStars(minigameType));
            profile.SetTavroHighscore(tavroHighscore, minigameType);
        }
    }

    public void SetScore(int value) => score = value;
    public void AddToScore(int points) => score = unchecked(score + points);
    public int GetScore() => score;
    public int GetLetterGrade() => letterGrade;
    public float GetLetterGradeRatio() => letterGradeRatio;
    public int GetRankAtMinigameStart() => rankAtGameStart;
    public int GetTavroHighscore() => tavroHighscore;
    public MiniGame GetMinigameType() => minigameType;
    public int GetCashAmountForBeatingTavro() => cashAmountForBeatingTavro;

    /// <summary>1000 with no stars, 500 more per star, at most 2500.</summary>
    public static int CalculateCashAmountForBeatingTavro(int stars) =>
        (int)Math.Clamp(CashPerStar * (long)stars + MinimumCashForBeatingTavro, MinimumCashForBeatingTavro, MaximumCashForBeatingTavro);

    /// <summary>Whether the round's score beats the host (strictly above; equal is not a beat).</summary>
    public bool IsTavroBeaten() => score > tavroHighscore;

    /// <summary>
    /// Books the finished round: the session count, a new best (and a star when it also beats the host),
    /// the leaderboard points and the round's analytics. A second call for the same round does nothing.
    /// </summary>
    public void HandleGameplayComplete()
    {
        if (isRoundBooked)
        {
            Log.Warning($"round: {minigameType} round with score {score} was already booked; ignoring a second booking");
            return;
        }
        isRoundBooked = true;
        var profile = Profile;
        if (profile == null)
        {
            Log.Error($"round: no player profile; the {minigameType} round with score {score} cannot be booked");
            return;
        }
        profile.IncrementMinigameSessionsCount(minigameType);
        if (score > profile.GetMinigameScore(minigameType))
        {
            profile.SetMinigameScore(score, minigameType);
            if (score > tavroHighscore)
            {
                profile.IncrementMinigameStars(minigameType);
                AnalyticsManager.instance?.LogEvent(Constants.AnalyticEvents.TavroScoreBeaten);
            }
        }
        ReportScore(score);
        AnalyticsManager.instance?.LogRoundCompleted(minigameType, score);
    }

    /// <summary>A tenth of the score, rounded half to even in single precision; only positive points are sent.</summary>
    public static long LeaderboardPoints(int roundScore) => (long)MathF.Round(roundScore * 0.1f, MidpointRounding.ToEven);

    public void ReportScore(int roundScore)
    {
        long points = LeaderboardPoints(roundScore);
        if (points <= 0) return;
        var sink = leaderboardSink;
        if (sink == null || sink is Component { IsDestroyed: true })
            sink = GameObject.FindObjectOfType<ILeaderboardSink>() ?? LocalLeaderboardSink.Shared;
        sink.UpdateUserScore(points);
    }

    /// <summary>
    /// Records the grade and adds the round's XP (the grade's XP × the profile's multiplier, at least 350 at
    /// rank 1), then hands it to the score reveal for its flight. XP is added once per round.
    /// </summary>
    public void UpdateXPProgress(int grade, float gradeRatio)
    {
        letterGrade = grade;
        letterGradeRatio = gradeRatio;
        gradeReceiver?.SetScoreGrade(grade);
        gradeReceiver?.SetGradeRatio(gradeRatio);

        var profile = Profile;
        int xp = 0;
        if (isXPAwarded)
        {
            Log.Warning($"round: the XP of this {minigameType} round was already added; not adding it again");
            xp = xpAwarded;
        }
        else if (profile != null)
        {
            xp = XPCalculator.GetXPRewardForGrade(grade) * profile.GetXPMultiplier();
            if (profile.GetPlayerRank() <= 1) xp = Math.Max(xp, XPCalculator.GetInitialMinimumXPReward());
            profile.SetPlayerXP(unchecked(profile.GetPlayerXP() + xp));
            isXPAwarded = true;
            xpAwarded = xp;
        }
        if (scoreRevealScreen != null) scoreRevealScreen.SetXPAddition(xp);
        else scoreReveal?.SetXPAddition(xp);
    }

    /// <summary>Bucks of a grade: the minimum plus the span times the ratio (clamped), rounded half to even; 7 and unknown grades pay F.</summary>
    public static int GetCashForLettergradeAndRatio(int grade, float ratio)
    {
        (int min, int max) = grade switch
        {
            0 => (1000, 1000),
            1 => (90, 100),
            2 => (70, 80),
            3 => (50, 60),
            4 => (30, 40),
            5 => (15, 25),
            _ => (10, 12),
        };
        float r = float.IsNaN(ratio) ? 0f : Math.Clamp(ratio, 0f, 1f);
        return (int)MathF.Round(min + (max - min) * r, MidpointRounding.ToEven);
    }

    private PlayerProfileManager? Profile
    {
        get
        {
            if (profileManager == null || profileManager.IsDestroyed)
                profileManager = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
            return profileManager;
        }
    }
}
