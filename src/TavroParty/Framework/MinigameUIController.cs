using System.Collections;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Services;

namespace TavroParty.Framework;

/// <summary>
/// The round screen flow of Food or Not Food: no state machine of its own. The minigame's controller and
/// screen manager decide when play starts and ends and call in here; this shows the instructions, the
/// continue offer, the score reveal and the rest of the results, restarts by reloading the scene (skipping
/// the instructions) and goes home. Every step of the results happens once per round.
/// </summary>
public sealed class MinigameUIController : RoundFlow, IRoundScreenFlow
{
    public IMinigameScreenManager? minigame1UIManager;
    public MiniGame miniGame = MiniGame.FoodOrNotFood;

    [NonCopied] private RoundStage stage = RoundStage.Instructions;

    /// <summary>Where the round is in the chain (this controller has no state machine; this only guards repeats).</summary>
    public RoundStage currentStage => stage;

    public MiniGame GetMiniGame() => miniGame;

    protected override void OnEnable() => ListenToLevelUp(true);

    protected override void OnDisable() => ListenToLevelUp(false);

    protected override void OnLevelUpDismissed() => HandleLevelUpPopupDismissed();

    protected override void Start()
    {
        // Built while the world runs, the pop-up is wired after this component was first enabled.
        OnEnable();
        commonController ??= GameObject.FindObjectOfType<MinigamesController>();
        DisableAllScreens();
        ShowPreGameScreen();
        if (UserController.store.GetInt(Constants.ShowInstructions, 1) == 0)
        {
            StartGameplay();
            return;
        }
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        bool hasStar = profile != null && profile.GetMinigameStars(MiniGame.FoodOrNotFood) > 0;
        AudioManager.instance?.PlaySoundEffect(hasStar ? Constants.Audios.VO_TavroPayback : Constants.Audios.VO_FeelingHungry);
        if (commonController != null) commonController.isStartedFromMainMenu = true;
    }

    public void ShowPreGameScreen()
    {
        DisableAllScreens();
        preGameScreen?.SetActive(true);
        stage = RoundStage.Instructions;
        minigame1UIManager?.HandlePreGameScreen();
    }

    /// <summary>The instructions' play button (or a start without instructions): play is ready.</summary>
    public void StartGameplay()
    {
        if (stage != RoundStage.Instructions) return;
        stage = RoundStage.Playing;
        DisableAllScreens();
        minigame1UIManager?.HandleGameplayReady();
    }

    /// <summary>Play ended: the continue offer (or, with none left, the results).</summary>
    public void EndGameplay() => ShowBonusTimeScreen();

    public void ShowBonusTimeScreen()
    {
        if (stage != RoundStage.Playing) return;
        DisableAllScreens();
        if (UserController.store.GetInt(Constants.BonusScreenFlow, 0) == 3)
        {
            stage = RoundStage.Offer;
            ShowScoreRevealScreen();
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_GameOver);
            return;
        }
        stage = RoundStage.Offer;
        bonusTimeScreen?.SetActive(true);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_Energetic);
    }

    public void ContinueGameplay()
    {
        if (stage != RoundStage.Offer) return;
        stage = RoundStage.Playing;
        DisableAllScreens();
        minigame1UIManager?.UseDiamondsCallback();
    }

    public void ShowScoreRevealScreen()
    {
        if (stage != RoundStage.Offer) return;
        stage = RoundStage.Results;
        commonController?.HandleGameplayComplete();
        DisableAllScreens();
        challengeCompleteScreen?.SetActive(true);
        minigame1UIManager?.HandleScoreRevealScreen();
    }

    public void HandleScoreRevealComplete()
    {
        if (stage != RoundStage.Results) return;
        stage = RoundStage.Rewards;
        if (!OpenLevelUpIfRankRose()) ShowEarnResourcesScreen();
    }

    public void ShowLevelUpPopup() => OpenLevelUpPopup();

    public void HandleLevelUpPopupDismissed() => ShowEarnResourcesScreen();

    public void ShowEarnResourcesScreen() => OpenCashScreen();

    public void HandleEarnResourcesScreenDismissed()
    {
        if (stage != RoundStage.Rewards) return;
        stage = RoundStage.End;
        if (FindUnlockedMinigame() != null && newGameUnlockedPopup != null) ShowNewGameUnlockedPopup();
        else ShowEarnResourcesScreen2();
    }

    public void ShowNewGameUnlockedPopup() => OpenNewGameUnlockedPopup();

    public void ShowEarnResourcesScreen2() => OpenEndScreen();

    public void PauseGame()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MM_ButtonTap);
        minigame1UIManager?.PauseGame();
    }

    public void ShowPauseMenu(bool show)
    {
        DisableAllScreens();
        pauseGameScreen?.SetActive(show);
    }

    public void HandleRestartButton() => RunRestartSequence(ReloadRound);

    /// <summary>Play again reloads the scene and skips the instructions.</summary>
    private static void ReloadRound()
    {
        UserController.store.SetInt(Constants.ShowInstructions, 0);
        UserController.store.SetInt(Constants.BonusScreenFlow, 0);
        Time.timeScale = 1f;
        World.Current.Scenes.LoadScene(SceneIndexes.FoodOrNotFood);
    }

    /// <summary>Home.</summary>
    public void HandleNextButton() => RunHomeSequence();
}
