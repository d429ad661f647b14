using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Engine.UI;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The Food or Not Food side of the round screens: it keeps play paused and the character hidden behind
/// the instructions, starts play with READY / GO!!!, pauses and resumes, continues after a bonus offer, and
/// clears the table when the results begin. The score on screen follows the round controller.
/// </summary>
public sealed class FONUIManager : Component, IMinigameScreenManager
{
    public MinigameUIController? minigamesUI;
    public FONGameController? fonGameController;
    public GameObject? gameOverCanvas;
    public Label? pointsText;
    public GameObject? pauseButton;
    public GameObject? unpauseButton;
    public FONReadyText? readyText;
    public GameObject? inGameUI;
    public GameObject? character;
    public GameObject? hud;
    public List<GameObject>? GameItems;

    [NonCopied] private int shownScore = -1;
    [NonCopied] private World? world;
    [NonCopied] private Action<bool>? focusHandler;

    private const int ItemsRoom = 64;

    protected override void Awake()
    {
        GameItems ??= new List<GameObject>(ItemsRoom);
        world = World.CurrentOrNull;
        focusHandler = HandleFocus;
        if (world != null) world.focusChanged += focusHandler;
    }

    protected override void OnDestroy()
    {
        if (world != null && focusHandler != null) world.focusChanged -= focusHandler;
    }

    protected override void Start()
    {
        gameOverCanvas?.SetActive(false);
        pauseButton?.SetActive(true);
        unpauseButton?.SetActive(false);
        ShowHUD(false);
    }

    protected override void Update()
    {
        var gc = fonGameController;
        if (gc == null || pointsText == null || gc.score == shownScore) return;
        shownScore = gc.score;
        CurrencyFormat.Show(pointsText, shownScore);
    }

    public void HandlePreGameScreen()
    {
        ShowInGameUI(false);
        character?.SetActive(false);
        fonGameController?.SetPause(true);
    }

    public void HandleGameplayReady()
    {
        Time.timeScale = 1f;
        character?.SetActive(true);
        ShowInGameUI(true);
        readyText?.ShowReady();
    }

    public void HandleGameplayStart() => fonGameController?.StartGame();

    /// <summary>Whether the pause menu is open.</summary>
    public bool isPauseMenuOpen { get; private set; }

    /// <summary>Whether the pause button means anything now: during play and behind READY / GO!!!, not behind the instructions or after the end.</summary>
    public bool CanPause
    {
        get
        {
            var gc = fonGameController;
            if (gc == null) return false;
            if (isPauseMenuOpen || (readyText != null && readyText.isShowing)) return true;
            return !gc.GetGameOver() && !gc.GetIsPaused();
        }
    }

    public void PauseGame()
    {
        var gc = fonGameController;
        if (gc == null || !CanPause) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.MGCommon_PopupWoosh);
        bool pausedNow = !isPauseMenuOpen;
        isPauseMenuOpen = pausedNow;
        pauseButton?.SetActive(!pausedNow);
        unpauseButton?.SetActive(pausedNow);
        if (!pausedNow) Time.timeScale = 1f;
        // Behind READY / GO!!! play has not begun: the sequence stands and carries on, and play starts at its end.
        if (readyText != null && readyText.isShowing) readyText.Hold(pausedNow);
        else gc.SetPause(pausedNow);
        minigamesUI?.ShowPauseMenu(pausedNow);
    }

    /// <summary>The window lost focus during play or READY / GO!!!: the round pauses, as with the pause button.</summary>
    private void HandleFocus(bool focused)
    {
        if (focused || IsDestroyed || !isActiveAndEnabled) return;
        if (!isPauseMenuOpen && CanPause) PauseGame();
    }

    public void UseDiamondsCallback()
    {
        fonGameController?.ContinueGame();
        HandleGameplayReady();
    }

    public void HandleScoreRevealScreen()
    {
        // The round's items, found into the list kept for them: ending play makes no garbage.
        GameItems ??= new List<GameObject>(ItemsRoom);
        GameObject.FindGameObjectsWithTag(FONFoodItem.Tag, GameItems);
        for (int i = 0; i < GameItems.Count; i++)
            if (GameItems[i] != null && !GameItems[i].IsDestroyed) GameObject.Destroy(GameItems[i]);
        ShowInGameUI(false);
        ShowHUD(true);
    }

    public void ShowHUD(bool show) => hud?.SetActive(show);

    public void ShowInGameUI(bool show) => inGameUI?.SetActive(show);

    public void ShowGameOver() => gameOverCanvas?.SetActive(true);
}
