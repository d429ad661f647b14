using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine;
using TavroParty.Engine.Objects;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FoodOrNotFood;

/// <summary>
/// The round controller of Food or Not Food: it keeps the score, the run of foods eaten in a row, the
/// selected item and the game-over and pause flags; it hears every item's outcome, scores it, moves the
/// clock, makes the character react, and hands the end of play to the round screens. Its object is named
/// "FONGameController" and also carries the round timer; items find both by that name.
/// </summary>
public sealed class FONGameController : Component, IRoundGradeReceiver
{
    public const string ObjectName = "FONGameController";
    public const string MouthName = "MouthTransform";
    public const string CanvasName = "Canvas";
    /// <summary>Items eaten (food and watches) between two steps of the food time bonus.</summary>
    public const int DifficultyStepCount = 50;
    public const float NonFoodPenalty = 1f;

    public bool hasObjectSelected;
    public MinigamesController? commonController;
    public MinigameUIController? minigamesUI;
    public GameObject? currentFoodItem;
    public FONSpawnController? fONSpawnController;
    public FONTimer? fONTimer;
    public FONUIManager? fONUIManager;
    public FONCharacterController? character;
    public GameObject? positiveOnScreen;
    public GameObject? negativeOnsceen;
    public GameObject? bonusTimeOnScreen;
    public GameObject? goldWatch;
    public GameObject? leftEarSmoke;
    public GameObject? rightEarSmoke;
    public FONCrumbGenerator? crumbsGenerator;
    public int foodItemEatenCount;
    public int score;
    public int scoreGrade;
    public float gradeRatio = 1f;
    public int combo;
    public int comboMultiplier;
    public bool isGameOver;
    public bool isPaused;
    public GameObject? bonusTimeOnScreenHandle;

    [NonCopied] private Transform? canvas;
    [NonCopied] private FONPool<OnScreenPoints>? goldWatchPool;
    [NonCopied] private FONPool<OnScreenPoints>? pointsPool;
    [NonCopied] private FONPool<OnScreenPoints>? bonusCaptionPool;
    [NonCopied] private FONPool<FONSmokeController>? leftEarPool;
    [NonCopied] private FONPool<FONSmokeController>? rightEarPool;

    /// <summary>Points for a food eaten <paramref name="age"/> seconds after it appeared, as the <paramref name="combo"/>-th of a run.</summary>
    public static int PointsFor(float age, int combo) => (int)MathF.Floor(2000f / (age + 1f) + (100f * combo - 100f));

    protected override void Awake()
    {
        commonController ??= GameObject.FindObjectOfType<MinigamesController>(includeInactive: true);
        if (commonController != null)
        {
            commonController.gradeReceiver ??= this;
            commonController.Initialize(MiniGame.FoodOrNotFood);
        }
        combo = 0;
        foodItemEatenCount = 0;
        score = 0;
        isPaused = true;
    }

    /// <summary>Callouts made before play, so the round's outcomes show kept ones rather than new copies.</summary>
    public const int PointsCalloutsMadeAhead = 4;

    protected override void Start()
    {
        // The hand-back of finished copies is set up now, not by the first item eaten.
        World.Current.GetSystem<FONPoolReturns>();
        MakeAhead(positiveOnScreen, ref pointsPool, PointsCalloutsMadeAhead);
        MakeAhead(bonusTimeOnScreen, ref bonusCaptionPool, 1);
        MakeAhead(goldWatch, ref goldWatchPool, 1);
        MakeAhead(leftEarSmoke, ref leftEarPool, 1);
        MakeAhead(rightEarSmoke, ref rightEarPool, 1);
    }

    private static void MakeAhead<T>(GameObject? template, ref FONPool<T>? pool, int count) where T : Component, IFONPooled
    {
        if (template == null) return;
        if (pool == null || pool.Template != template) pool = new FONPool<T>(template);
        pool.Prewarm(count);
    }

    public void StartGame()
    {
        isGameOver = false;
        isPaused = false;
        if (commonController != null && commonController.isStartedFromMainMenu) commonController.isStartedFromMainMenu = false;
    }

    public int GetScore() => score;

    // ---- selection ----

    /// <summary>The item behind the selection, or null once it is gone.</summary>
    public FONFoodItem? SelectedItem =>
        hasObjectSelected && currentFoodItem != null && !currentFoodItem.IsDestroyed ? currentFoodItem.GetComponent<FONFoodItem>() : null;

    public bool CheckIfCanSelectFoodItem()
    {
        if (hasObjectSelected && currentFoodItem != null && !currentFoodItem.IsDestroyed) return false;
        ClearSelection();
        return true;
    }

    public void SetCurrentFoodItem(FONFoodItem item)
    {
        currentFoodItem = item.gameObject;
        hasObjectSelected = true;
    }

    private void ClearSelection()
    {
        currentFoodItem = null;
        hasObjectSelected = false;
    }

    private bool IsSelected(FONFoodItem item) => hasObjectSelected && currentFoodItem == item.gameObject;

    // ---- the swipe ----

    public bool CheckIfCanSwipe() => !isGameOver;

    /// <summary>
    /// A swipe was made with an item held: toward the mouth it is eaten (the character turns to its side),
    /// otherwise thrown. A food or non-food sent to the mouth frees the selection at once, so the next item
    /// can be taken while it flies. An item already on its way is not turned and does not react again.
    /// </summary>
    public void CheckWhereFoodMoves(bool isHitting, Vector3 direction)
    {
        var item = SelectedItem;
        if (item == null)
        {
            if (hasObjectSelected) ClearSelection();
            return;
        }
        if (!item.MoveFood(isHitting, direction)) return;
        if (!isHitting) return;
        if (item.transform.position.X < 0f) character?.EatRight();
        else character?.EatLeft();
        switch (item.itemType)
        {
            case ItemType.food: CurrentFoodItemEaten(); break;
            case ItemType.notFood: CurrentNotFoodItemEaten(); break;
        }
    }

    public void CurrentFoodItemEaten() => ReleaseSelectedToMouth();

    public void CurrentNotFoodItemEaten() => ReleaseSelectedToMouth();

    private void ReleaseSelectedToMouth()
    {
        var item = SelectedItem;
        if (item == null) { ClearSelection(); return; }
        fONSpawnController?.SpawnPositonVacated(item.GetSpawnPosition());
        ClearSelection();
    }

    public void CurrentItemReleased() => SelectedItem?.CancelFoodBecauseFoodTapped();

    // ---- outcomes ----

    public void FoodItemEaten(float age)
    {
        Sound(Constants.Audios.FNF_YumFood);
        DifficultyStep();
        if (crumbsGenerator != null) crumbsGenerator.canGenerate = true;
        combo += 1;
        int points = PointsFor(age, combo);
        commonController?.AddToScore(points);
        score += points;
        Callout(positiveOnScreen, ref pointsPool)?.SetScoreAdded(points);
        fONTimer?.AddBenefit();
    }

    public void NonFoodItemEaten()
    {
        Sound(Constants.Audios.FNF_GrossFood);
        Sound(Constants.Audios.VO_EatNotFood);
        Vibrate();
        character?.GetAngry();
        Smoke(leftEarSmoke, ref leftEarPool);
        Smoke(rightEarSmoke, ref rightEarPool);
        combo = 0;
        fONTimer?.AddPenalty();
    }

    public void GoldWatchEaten(FONFoodItem item)
    {
        Sound(Constants.Audios.FNF_CollectWatch);
        Sound(Constants.Audios.VO_ExtraTime);
        Vibrate();
        DifficultyStep();
        if (crumbsGenerator != null) crumbsGenerator.canGenerate = true;
        GoldWatchCallout();
        DisableBonusTimeCallout();
        bonusTimeOnScreenHandle = Callout(bonusTimeOnScreen, ref bonusCaptionPool)?.gameObject;
        fONSpawnController?.SpawnPositonVacated(item.GetSpawnPosition());
        fONTimer?.AddGoldWatchBenefit();
        if (IsSelected(item)) ClearSelection();
    }

    private void DifficultyStep()
    {
        foodItemEatenCount += 1;
        if (foodItemEatenCount < DifficultyStepCount) return;
        fONTimer?.ChangeFoodBenefitTime();
        foodItemEatenCount = 0;
    }

    public void CurrentItemCancelled(FONFoodItem item)
    {
        Sound(Constants.Audios.FNF_PuffSmoke);
        int at = item.GetSpawnPosition();
        fONSpawnController?.SpawnPositonVacated(at);
        fONSpawnController?.InstantiateSmoke(at);
        if (IsSelected(item)) ClearSelection();
        item.Finish();
    }

    /// <summary>
    /// An item's life time ran out and it flies off by itself. An unselected one frees its spawn point with a
    /// puff of smoke. The selected one (pressed and let go without a swipe or a tap) leaves quietly, but it
    /// too frees its spawn point and the selection, or that point would stay taken for the rest of the round.
    /// </summary>
    public void ReturnItemBecauseTimeOver(FONFoodItem item)
    {
        int at = item.GetSpawnPosition();
        if (IsSelected(item))
        {
            fONSpawnController?.SpawnPositonVacated(at);
            ClearSelection();
            return;
        }
        Sound(Constants.Audios.FNF_PuffSmoke);
        fONSpawnController?.SpawnPositonVacated(at);
        fONSpawnController?.InstantiateSmoke(at);
    }

    public void DisableBonusTimeCallout()
    {
        if (bonusTimeOnScreenHandle == null) return;
        if (!bonusTimeOnScreenHandle.IsDestroyed) bonusTimeOnScreenHandle.GetComponent<OnScreenPoints>()?.Dismiss();
        bonusTimeOnScreenHandle = null;
    }

    // ---- end of play ----

    public void GameOver()
    {
        isGameOver = true;
        if (character != null) character.CheckIfCanEndGame();
        else AnimationFinishedAfterGameOver();
    }

    public void AnimationFinishedAfterGameOver() => minigamesUI?.ShowBonusTimeScreen();

    public void ContinueGame() => fONTimer?.ContinueGame();

    public void Restart()
    {
        Sound(Constants.Audios.MM_ButtonTap);
        commonController?.Restart();
        World.Current.Scenes.LoadScene(SceneIndexes.FoodOrNotFood);
    }

    public void ReturnToMainMenu()
    {
        Sound(Constants.Audios.MM_ButtonTap);
        AudioManager.instance?.PlayMusic(Track.MainMenu, false);
        World.Current.Scenes.LoadScene(SceneIndexes.MainMenu);
    }

    // ---- accessors ----

    public void SetGameOver(bool value) => isGameOver = value;
    public bool GetGameOver() => isGameOver;
    public bool GetIsPaused() => isPaused;
    public void SetPause(bool value) => isPaused = value;
    public int GetScoreGrade() => scoreGrade;
    public void SetScoreGrade(int grade) => scoreGrade = grade;
    public void SetGradeRatio(float ratio) => gradeRatio = ratio;
    public float GetGradeRatio() => gradeRatio;

    // ---- helpers ----

    private static void Sound(string name) => AudioManager.instance?.PlaySoundEffect(name);

    private static void Vibrate()
    {
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (profile != null && profile.muteVibrations) return;
        GameManager.device.Vibrate();
    }

    private Transform? Canvas
    {
        get
        {
            if (canvas == null || canvas.gameObject.IsDestroyed) canvas = GameObject.Find(CanvasName)?.transform;
            return canvas;
        }
    }

    /// <summary>A callout on the canvas; finished ones are shown again rather than copied anew.</summary>
    private OnScreenPoints? Callout(GameObject? template, ref FONPool<OnScreenPoints>? pool)
    {
        var parent = Canvas;
        if (template == null || parent == null) return null;
        if (pool == null || pool.Template != template) pool = new FONPool<OnScreenPoints>(template);
        return pool.Take(parent);
    }

    /// <summary>The watch flying to the clock; finished ones are shown again rather than copied anew.</summary>
    private void GoldWatchCallout()
    {
        var parent = Canvas;
        if (goldWatch == null || parent == null) return;
        if (goldWatchPool == null || goldWatchPool.Template != goldWatch) goldWatchPool = new FONPool<OnScreenPoints>(goldWatch);
        goldWatchPool.Take(parent);
    }

    /// <summary>Watch callouts waiting to be shown again.</summary>
    public int idleGoldWatchCallouts => goldWatchPool?.idleCount ?? 0;

    private static void Smoke(GameObject? template, ref FONPool<FONSmokeController>? pool)
    {
        if (template == null) return;
        if (pool == null || pool.Template != template) pool = new FONPool<FONSmokeController>(template);
        pool.Take(template.transform.position);
    }
}
