using System.Collections;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// What every round screen flow shares: the screens of the chain, the steps of the results after the score
/// reveal (level-up pop-up, cash, new-minigame pop-up or end screen) and the guarded ways out (play again,
/// home). Each flow decides when to take a step; the steps themselves live here once.
/// </summary>
public abstract class RoundFlow : Component
{
    public MiniGame? unlockedMinigame;
    public MinigamesController? commonController;
    public GameObject? preGameScreen;
    public GameObject? bonusTimeScreen;
    public GameObject? challengeCompleteScreen;
    public GameObject? earnResourcesScreen;
    public GameObject? earnResourcesScreen2;
    public LevelUpPopup? levelUpPopup;
    public GameObject? newGameUnlockedPopup;
    public GameObject? noAdsAvailablePopup;
    public GameObject? pauseGameScreen;
    public bool isAdDone;
    public bool isRestartSequenceRunning;
    public bool isHomeSequenceRunning;
    /// <summary>Shows the name of the unlocked minigame on its pop-up; optional.</summary>
    public Label? newGameNameText;

    [NonCopied] private bool listeningToLevelUp;

    /// <summary>Listens to the level-up pop-up's dismissal while the flow is enabled (the pop-up leads on to the cash).</summary>
    protected void ListenToLevelUp(bool listen)
    {
        if (levelUpPopup == null || listen == listeningToLevelUp) return;
        if (listen) levelUpPopup.levelUpPopupDismissedEvent += OnLevelUpDismissed;
        else levelUpPopup.levelUpPopupDismissedEvent -= OnLevelUpDismissed;
        listeningToLevelUp = listen;
    }

    /// <summary>The level-up pop-up was dismissed.</summary>
    protected virtual void OnLevelUpDismissed() { }

    /// <summary>Hides every screen and pop-up of the chain (a flow adds what else it shows during a round).</summary>
    public virtual void DisableAllScreens() => HideChainScreens();

    protected void HideChainScreens()
    {
        preGameScreen?.SetActive(false);
        bonusTimeScreen?.SetActive(false);
        challengeCompleteScreen?.SetActive(false);
        earnResourcesScreen?.SetActive(false);
        earnResourcesScreen2?.SetActive(false);
        levelUpPopup?.gameObject.SetActive(false);
        pauseGameScreen?.SetActive(false);
        newGameUnlockedPopup?.SetActive(false);
        noAdsAvailablePopup?.SetActive(false);
    }

    /// <summary>The rank now and at the round's start; a rise is logged once, here.</summary>
    protected bool RankRoseThisRound(out int startRank, out int rank)
    {
        rank = RoundExits.CurrentRank();
        startRank = commonController?.GetRankAtMinigameStart() ?? rank;
        return rank > startRank;
    }

    protected static void LogLevelReached(int rank) => AnalyticsManager.instance?.LogLevelReached(rank);

    /// <summary>After the score reveal: a rank risen this round is logged and its level-up pop-up opens; false when none opened, so the cash comes next.</summary>
    protected bool OpenLevelUpIfRankRose()
    {
        if (!RankRoseThisRound(out _, out int rank)) return false;
        LogLevelReached(rank);
        return OpenLevelUpPopup();
    }

    /// <summary>The level-up pop-up from the rank at the round's start to the rank now; false when there is none.</summary>
    protected bool OpenLevelUpPopup()
    {
        if (levelUpPopup == null) return false;
        DisableAllScreens();
        levelUpPopup.gameObject.SetActive(true);
        RankRoseThisRound(out int startRank, out int rank);
        levelUpPopup.Initialize(startRank, rank);
        return true;
    }

    protected void OpenCashScreen()
    {
        DisableAllScreens();
        earnResourcesScreen?.SetActive(true);
    }

    /// <summary>The minigame this round's new rank unlocks, if any (kept in <see cref="unlockedMinigame"/>).</summary>
    protected MiniGame? FindUnlockedMinigame()
    {
        unlockedMinigame = null;
        if (RankRoseThisRound(out _, out int rank)) unlockedMinigame = MinigamesLibrary.GetMinigameUnlockedAtLevel(rank);
        return unlockedMinigame;
    }

    protected void OpenNewGameUnlockedPopup()
    {
        DisableAllScreens();
        if (newGameNameText != null && unlockedMinigame != null) newGameNameText.text = MinigamesLibrary.GetDisplayName(unlockedMinigame.Value);
        if (newGameUnlockedPopup == null) return;
        newGameUnlockedPopup.SetActive(true);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
    }

    /// <summary>The end screen with play again and home.</summary>
    protected void OpenEndScreen()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        DisableAllScreens();
        earnResourcesScreen2?.SetActive(true);
    }

    public void ShowNoAdsAvailablePopup() => noAdsAvailablePopup?.SetActive(true);

    public void HandleShowNewMinigameButton() => RoundExits.PlayNewMinigame(unlockedMinigame);

    /// <summary>Play again once, however often it is pressed: <paramref name="restart"/> runs when no advert is pending.</summary>
    protected void RunRestartSequence(Action restart, bool playTap = true)
    {
        if (playTap) AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        if (isRestartSequenceRunning) return;
        isAdDone = true;
        StartSequence(RestartSequence(restart));
    }

    private IEnumerator RestartSequence(Action restart)
    {
        isRestartSequenceRunning = true;
        yield return new WaitUntil(() => isAdDone);
        isRestartSequenceRunning = false;
        restart();
    }

    /// <summary>Home once, however often it is pressed; every other sequence of this flow stops.</summary>
    protected void RunHomeSequence()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        StopAllSequences();
        if (isHomeSequenceRunning) return;
        isAdDone = true;
        StartSequence(HomeSequence());
    }

    private IEnumerator HomeSequence()
    {
        isHomeSequenceRunning = true;
        yield return new WaitUntil(() => isAdDone);
        isHomeSequenceRunning = false;
        RoundExits.LoadMainMenu();
    }
}
