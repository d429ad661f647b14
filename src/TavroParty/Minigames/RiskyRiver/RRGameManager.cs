using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// Risky River's round controller, on the shared 15-second clock: the river runs through zones that get
/// faster and pay more, animals come down the two lanes 5.4 units apart with power-ups only in the gap
/// between two of them, the electric attack ring lets the character zap animals for 8 seconds (flashing for
/// the last 2), gold watches give time back, and survival, passing and zapping all score. The river and
/// banks scroll by their textures' offsets. Nothing moves unless play is running.
/// </summary>
public sealed class RRGameManager : MiniGameManager
{
    public const int ZONE_CHANGE_AFTER_ENEMIES = 6;
    public const float ATTACK_RING_DURATION = 8f;
    public const float ATTACK_RING_FLASH_TIME = 6f;
    public const float ATTACK_RING_SPAWN_TIME = 10f;
    public const float DISTANCE_Y = 9f;
    public const int POINTS_PER_SECOND = 500;
    public const int POINTS_PER_ENEMY_KILL = 500;
    public const int COMBO_POINTS = 199;
    public const float MIN_GAME_SPEED = 5f;
    public const float MAX_GAME_SPEED = 15f;
    /// <summary>World units the river texture covers once: the scroll speed divides by it.</summary>
    public const float WaterTextureLength = 9.25f;
    /// <summary>Power-ups may come this far either side of the halfway point between two animals.</summary>
    public const float PowerUpWindow = 1f;
    public const float ContinueTimeElapsed = 7.5f;
    public const float WatchSparkleSeconds = 0.15f;
    /// <summary>The zone from which hits cost 2 s and zaps give back 0.5 s, and the river's pace stops rising.</summary>
    public const int FastestZone = 8;

    public GameObject? attackRingTutorialPopup;
    public GameObject? watchParticleEffect;
    public MaterialRenderer? waterRenderer;
    public MaterialRenderer? landRenderer;
    public Texture? swimRingNormalTexture;
    public Texture? swimRingAttackTexture;
    public RRSpawnElement[] spawnElements = Array.Empty<RRSpawnElement>();
    public ParticleEmitter? goldWatchFlashEffect;
    public Vector3 enemySpawnPosition = new(1f, 3.5f, 0f);
    public RRSpawnElement.Animal currentAnimal = RRSpawnElement.Animal.Shark;
    public event Action<int>? zoneUpdateEvent;
    public int currentEnemiesSpawnCount;
    public int currentZone = 1;
    public float waterFlowOffset;
    public float laneSwitchTime = 0.1f;
    public float gameSpeed { get; set; } = 3f;
    public float distanceElapsed;
    public float lastSpawnDistance;
    public float nextSpawnDistance = 9f;
    public float nextPowerUpDistance;
    public float timeElapsedEnemySpawn;
    public float timeElapsedGoldWatchSpawn;
    public float timeElapsedAttackRingSpawn;
    public float zoneSpeed = 3f;
    public float animalsSpawnRate = 1.8f;
    public float goldWatchSpawnTime = 5f;
    public float zoneSpeedChange = 0.4f;
    public float DEFAULT_ZONE_SPEED { get; set; } = 3f;
    public bool isPowerUpSpawnedBetweenEnemies;
    public bool isAttackRingTutorialInvoked;
    public GameObject? playerObject;
    public GameObject? swimRing;
    /// <summary>The ring's mark on the water: a soft shadow normally, an electric glow while the attack ring is on.</summary>
    public SpriteRenderer? spriteRenderer;
    public GameObject? playerAttackModeVfx;
    public RRSwimRing? swimRingRenderer;
    public RRSwimRing? femaleSwimRingRenderer;
    public RRSwimRing? maleSwimRingRenderer;
    public Sprite? swimmingRingNormal;
    public Sprite? swimmingRingAttack;
    public event Action? playerHitEvent;
    /// <summary>An animal was zapped, with the points the zap paid (the zone's pay and the combo step).</summary>
    public event Action<int>? enemyZappedEvent;
    /// <summary>An animal passed the character untouched, with the combo value it added.</summary>
    public event Action<int>? animalPassedEvent;
    public float enemyCollisionTimeGain = 0.75f;
    public float enemyCollisionTimePenalty = 2f;
    public float pointsPerSecTimeElapsed;
    public float ATTACK_RING_FLASH_RATE = 0.15f;
    public int playerPoints;
    public int currentComboPoints;
    public int currentPointsPerEnemyKill = POINTS_PER_ENEMY_KILL;
    public bool isPlayerAttackRingActive;
    public bool isPlayerAttackRingFlashActive;

    /// <summary>Tells the character when a lane change happens; the scene sets it.</summary>
    public RRPlayerController? player;

    [NonCopied] private IEnumerator? flashing;
    [NonCopied] private Sequence? flashingSequence;
    [NonCopied] private KeptDelayedCall? sparkle;
    [NonCopied] private WaitForSeconds? flashWait;
    [NonCopied] private bool isTutorialShowing;
    [NonCopied] private RRAttackRingTutorialPopup? listenedTutorial;
    // Made once: listening to the tutorial pop-up and leaving it makes no new delegate mid-round.
    [NonCopied] private Action? tutorialClosed;
    [NonCopied] private readonly Stack<RRLaneChange> freeLaneChanges = new();
    [NonCopied] private readonly List<RRLaneChange> runningLaneChanges = new();

    private static readonly string EnemiesDestroyedEvent = AnalyticsManager.MinigameEventName(Constants.AnalyticEvents.NoOfEnemiesDestroyed, MiniGame.RiskyRiver);
    private static readonly string ShieldsCollectedEvent = AnalyticsManager.MinigameEventName(Constants.AnalyticEvents.NoOfSheildsCollected, MiniGame.RiskyRiver);
    private static readonly string WatchesCollectedEvent = AnalyticsManager.MinigameEventName(Constants.AnalyticEvents.NoOfGoldWatchesCollected, MiniGame.RiskyRiver);

    /// <summary>True while the one-time attack-ring tutorial holds the round.</summary>
    public bool IsTutorialShowing => isTutorialShowing;

    protected override void Start()
    {
        tutorialClosed ??= HandleAttackRingTutorialDisableEvent;
        SetUpRound();
        BindKeptAnimals();
        Initialize();
    }

    /// <summary>Lane changes made ahead: the character's and two crossing animals' at once at most.</summary>
    public const int KeptLaneChanges = 4;

    /// <summary>The pooled elements are made ready before play (clips bound, callbacks made, lane changes kept), so an element's first swim makes no garbage.</summary>
    private void BindKeptAnimals()
    {
        for (int i = 0; i < spawnElements.Length; i++) spawnElements[i]?.PrepareKept();
        while (freeLaneChanges.Count + runningLaneChanges.Count < KeptLaneChanges) freeLaneChanges.Push(new RRLaneChange());
        foreach (var change in freeLaneChanges) change.sequence ??= ReserveSequence();
        if (runningLaneChanges.Capacity < KeptLaneChanges * 2) runningLaneChanges.Capacity = KeptLaneChanges * 2;
        flashingSequence ??= ReserveSequence();
        flashWait ??= new WaitForSeconds(ATTACK_RING_FLASH_RATE);
        sparkle ??= new KeptDelayedCall(this, WatchSparkleSeconds, DisableWatchParticleEffect);
    }

    /// <summary>Starts a round: the first zone, its speeds and timers, an empty river, no points.</summary>
    public void Initialize()
    {
        CompleteLaneChanges();
        StopAllSequences();
        // A shake or a watch's flight stopped half-way must not leave the camera off centre or a watch in the air.
        isCameraShaking = false;
        currentTraumaLevel = offsetX = offsetY = 0f;
        if (camera != null) camera.localPosition = baseCameraPosition;
        flashing = Flashing();

        watchParticleEffect?.SetActive(false);
        enemySpawnPosition = new Vector3(1f, 3.5f, 0f);
        currentAnimal = RRSpawnElement.Animal.Shark;
        currentEnemiesSpawnCount = 0;
        currentZone = 1;
        gameSpeed = 3f;
        distanceElapsed = 0f;
        lastSpawnDistance = 0f;
        nextSpawnDistance = DISTANCE_Y;
        timeElapsedEnemySpawn = timeElapsedGoldWatchSpawn = timeElapsedAttackRingSpawn = 0f;
        zoneSpeed = DEFAULT_ZONE_SPEED;
        animalsSpawnRate = zoneSpeed * 0.6f;
        goldWatchSpawnTime = 5f;
        zoneSpeedChange = 0.4f;
        isPowerUpSpawnedBetweenEnemies = false;
        playerObject?.SetActive(false);

        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        bool female = profile != null && profile.equippedGenderID != 0;
        swimRingRenderer = female ? femaleSwimRingRenderer ?? maleSwimRingRenderer : maleSwimRingRenderer ?? femaleSwimRingRenderer;
        maleSwimRingRenderer?.gameObject.SetActive(swimRingRenderer == maleSwimRingRenderer);
        femaleSwimRingRenderer?.gameObject.SetActive(swimRingRenderer == femaleSwimRingRenderer);
        if (swimRingRenderer != null)
        {
            swimRingNormalTexture = swimRingRenderer.normalTexture;
            swimRingAttackTexture = swimRingRenderer.attackTexture;
            swimRingRenderer.SetTexture(swimRingNormalTexture);
        }
        if (spriteRenderer != null) spriteRenderer.sprite = swimmingRingNormal;

        playerAttackModeVfx?.SetActive(false);
        enemyCollisionTimeGain = 0.75f;
        enemyCollisionTimePenalty = 1f;
        pointsPerSecTimeElapsed = 0f;
        playerPoints = 0;
        currentComboPoints = 0;
        currentPointsPerEnemyKill = POINTS_PER_ENEMY_KILL;
        isPlayerAttackRingActive = false;
        isPlayerAttackRingFlashActive = false;

        gameTimeElapsed = 0f;
        goldWatchBonusTime = 5f;
        DisableAllSpawnElements();
        zoneUpdateEvent?.Invoke(0);
        InvokePlayerPointsEvent(0);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListeningToTutorial();
    }

    // ---- the round screen ----

    public override void HandleUIStateUpdate(GameUIState state)
    {
        if (state == GameUIState.pregameCountdown)
        {
            playerObject?.SetActive(true);
            DisableAllSpawnElements();
        }
        base.HandleUIStateUpdate(state);
        // The tutorial keeps the round held when play comes back from a pause under it.
        if (isTutorialShowing && currentGameState == GameplayState.Running) currentGameState = GameplayState.Tutorial;
    }

    public override void HandleGoAgain(bool isRestarted)
    {
        if (isRestarted)
        {
            Initialize();
            return;
        }
        gameTimeElapsed = ContinueTimeElapsed;
        UpdateTimeEvent(TimeTick);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (currentGameState != GameplayState.Running) return;
        float dt = Time.deltaTime;
        UpdateTimeEvent(TimeTick);
        distanceElapsed += gameSpeed * dt;
        Spawning(dt);
        AttackRingTiming();

        pointsPerSecTimeElapsed += dt;
        if (pointsPerSecTimeElapsed >= 1f)
        {
            playerPoints += POINTS_PER_SECOND;
            InvokePlayerPointsEvent(playerPoints);
            pointsPerSecTimeElapsed %= 1f;
        }

        waterFlowOffset += gameSpeed * dt / WaterTextureLength;
        // Only the downstream axis scrolls; the pictures keep their own sideways placing.
        if (waterRenderer?.material is { } water) water.textureOffset = new Vector2(water.textureOffset.X, -waterFlowOffset);
        if (landRenderer?.material is { } land) land.textureOffset = new Vector2(land.textureOffset.X, waterFlowOffset);
    }

    private void Spawning(float dt)
    {
        timeElapsedEnemySpawn += dt;
        timeElapsedGoldWatchSpawn += dt;
        timeElapsedAttackRingSpawn += dt;
        var lane = Rand.value <= 0.5f ? Lane.Right : Lane.Left;
        if (timeElapsedEnemySpawn >= animalsSpawnRate)
        {
            if (Rand.value <= 0.45f)
            {
                SpawnElement(RRSpawnElement.Type.EnemyStatic, lane);
                SpawnPowerup(lane);
            }
            else SpawnElement(RRSpawnElement.Type.EnemyLaneChanger, lane);
            currentEnemiesSpawnCount++;
            timeElapsedEnemySpawn = 0f;
            if (currentEnemiesSpawnCount % ZONE_CHANGE_AFTER_ENEMIES == 0) ChangeZone();
        }
        SpawnPowerup(lane);
    }

    /// <summary>The river moves into the next zone: faster up to zone 8, more points per zap, every second zone a new animal.</summary>
    private void ChangeZone()
    {
        int z = currentZone;
        if (z % 2 == 0) ChangeAnimalType();
        currentZone = z + 1;
        currentPointsPerEnemyKill = POINTS_PER_ENEMY_KILL * (z + 1);
        if (z + 1 <= FastestZone)
        {
            zoneSpeed -= zoneSpeedChange;
            animalsSpawnRate = zoneSpeed * 0.6f;
            gameSpeed = DISTANCE_Y / zoneSpeed;
            if (z + 1 == FastestZone)
            {
                enemyCollisionTimeGain = 0.5f;
                enemyCollisionTimePenalty = 2f;
            }
            else if (z == 5) zoneSpeedChange = 0.1f;
            else if (z == 2) zoneSpeedChange = 0.2f;
        }
        zoneUpdateEvent?.Invoke(z + 1);
    }

    public void ChangeAnimalType() => currentAnimal = currentAnimal switch
    {
        RRSpawnElement.Animal.Shark => RRSpawnElement.Animal.Alligator,
        RRSpawnElement.Animal.Alligator => RRSpawnElement.Animal.Hippo,
        _ => RRSpawnElement.Animal.Shark,
    };

    public static Lane GetOtherLane(Lane lane) => lane == Lane.Left ? Lane.Right : Lane.Left;

    /// <summary>Puts the last free element of the kind (and, for animals, of the current animal) at the top of the lane.</summary>
    public void SpawnElement(RRSpawnElement.Type type, Lane lane)
    {
        bool isAnimal = RRSpawnElement.IsAnimal(type);
        RRSpawnElement? element = null;
        for (int i = spawnElements.Length - 1; i >= 0; i--)
        {
            var e = spawnElements[i];
            if (e == null || e.gameObject.activeSelf || e.elementType != type) continue;
            if (isAnimal && e.animalType != currentAnimal) continue;
            element = e;
            break;
        }
        if (element == null) return;
        var t = element.transform;
        float x = lane == Lane.Right ? enemySpawnPosition.X : -enemySpawnPosition.X;
        t.position = new Vector3(x, enemySpawnPosition.Y, t.position.Z);
        element.Spawn(this, lane);
        if (isAnimal)
        {
            lastSpawnDistance = distanceElapsed;
            nextSpawnDistance = distanceElapsed + gameSpeed * animalsSpawnRate;
            nextPowerUpDistance = (lastSpawnDistance + nextSpawnDistance) * 0.5f;
            isPowerUpSpawnedBetweenEnemies = false;
        }
        else isPowerUpSpawnedBetweenEnemies = true;
    }

    /// <summary>A ring or a watch, only around the halfway point between two animals and once per gap.</summary>
    public void SpawnPowerup(Lane lane)
    {
        if (isPowerUpSpawnedBetweenEnemies || MathF.Abs(distanceElapsed - nextPowerUpDistance) > PowerUpWindow) return;
        if (timeElapsedAttackRingSpawn >= ATTACK_RING_SPAWN_TIME && !isPlayerAttackRingActive)
        {
            SpawnElement(RRSpawnElement.Type.PlayerAttackRing, lane);
            timeElapsedAttackRingSpawn = 0f;
        }
        if (timeElapsedGoldWatchSpawn >= goldWatchSpawnTime)
        {
            SpawnElement(RRSpawnElement.Type.GoldWatch, GetOtherLane(lane));
            timeElapsedGoldWatchSpawn = 0f;
            goldWatchSpawnTime = currentZone < FastestZone ? 5f : 6f;
        }
    }

    private void AttackRingTiming()
    {
        if (!isPlayerAttackRingActive) return;
        if (timeElapsedAttackRingSpawn >= ATTACK_RING_DURATION)
        {
            // Stopped, not dropped: the kept sequence runs the next ring's flashing.
            StopSequence(flashingSequence);
            playerAttackModeVfx?.SetActive(false);
            isPlayerAttackRingActive = false;
            isPlayerAttackRingFlashActive = false;
            swimRingRenderer?.SetTexture(swimRingNormalTexture);
            if (spriteRenderer != null) spriteRenderer.sprite = swimmingRingNormal;
            timeElapsedAttackRingSpawn = 0f;
        }
        else if (timeElapsedAttackRingSpawn >= ATTACK_RING_FLASH_TIME && !isPlayerAttackRingFlashActive)
        {
            isPlayerAttackRingFlashActive = true;
            flashing ??= Flashing();
            flashingSequence = StartSequence(flashing, flashingSequence);
        }
    }

    /// <summary>The aura blinks off and on every 0.15 s; stopped and started again, it carries on where it was.</summary>
    private IEnumerator Flashing()
    {
        if (flashWait == null || flashWait.Seconds != ATTACK_RING_FLASH_RATE) flashWait = new WaitForSeconds(ATTACK_RING_FLASH_RATE);
        var wait = flashWait;
        while (true)
        {
            playerAttackModeVfx?.SetActive(false);
            yield return wait;
            playerAttackModeVfx?.SetActive(true);
            yield return wait;
        }
    }

    public void DisableAllSpawnElements()
    {
        for (int i = 0; i < spawnElements.Length; i++)
        {
            var e = spawnElements[i];
            if (e == null || !e.gameObject.activeSelf) continue;
            e.ResetSpawnPosition();
            e.gameObject.SetActive(false);
        }
    }

    // ---- collisions ----

    /// <summary>An animal touched the character: a hit without the attack ring, a zap with it.</summary>
    public void EnemyCollision(RRSpawnElement element)
    {
        if (!isPlayerAttackRingActive)
        {
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_PlayerCollision);
            AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_VO_Ouch);
            ShakeCamera();
            Vibrate();
            playerHitEvent?.Invoke();
            currentComboPoints = 0;
            gameTimeElapsed += enemyCollisionTimePenalty;
            return;
        }
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_ElectricZap);
        element.Zap();
        int before = playerPoints;
        playerPoints += currentPointsPerEnemyKill;
        gameTimeElapsed = MathF.Max(gameTimeElapsed - enemyCollisionTimeGain, 0f);
        UpdateTimeEvent(TimeBonusAdded);
        AddComboPoints();
        enemyZappedEvent?.Invoke(playerPoints - before);
        AnalyticsManager.instance?.LogCustomEvent(EnemiesDestroyedEvent);
    }

    /// <summary>One combo step: the combo grows by 199 and the new combo value is added to the points.</summary>
    public void AddComboPoints()
    {
        currentComboPoints += COMBO_POINTS;
        playerPoints += currentComboPoints;
        InvokePlayerPointsEvent(playerPoints);
    }

    /// <summary>An animal passed the character untouched: the combo step, told to the screen.</summary>
    public void AnimalPassed()
    {
        AddComboPoints();
        animalPassedEvent?.Invoke(currentComboPoints);
    }

    public void AttackRingCollision()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_ElectricOrbPowerup);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_VO_PowerUp);
        swimRingRenderer?.SetTexture(swimRingAttackTexture);
        if (spriteRenderer != null) spriteRenderer.sprite = swimmingRingAttack;
        // A ring taken while one is on starts the 8 seconds again, steady.
        if (isPlayerAttackRingFlashActive)
        {
            StopSequence(flashingSequence);
            isPlayerAttackRingFlashActive = false;
        }
        playerAttackModeVfx?.SetActive(true);
        isPlayerAttackRingActive = true;
        timeElapsedAttackRingSpawn = 0f;

        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        bool firstTime = profile == null || profile.GetMinigameSessionsCount(MiniGame.RiskyRiver) == 0;
        if (firstTime && !isAttackRingTutorialInvoked && attackRingTutorialPopup != null)
        {
            isTutorialShowing = true;
            UpdateCurrentGameplayState(GameplayState.Tutorial);
            attackRingTutorialPopup.SetActive(true);
            var popup = attackRingTutorialPopup.GetComponent<RRAttackRingTutorialPopup>();
            if (popup != null && listenedTutorial == null)
            {
                popup.popupDisableEvent += tutorialClosed;
                listenedTutorial = popup;
            }
            isAttackRingTutorialInvoked = true;
        }
        AnalyticsManager.instance?.LogCustomEvent(ShieldsCollectedEvent);
    }

    public void HandleAttackRingTutorialDisableEvent()
    {
        StopListeningToTutorial();
        if (!isTutorialShowing) return;
        isTutorialShowing = false;
        // Back to play only if the round screen is still in play (not paused under the pop-up).
        var ui = gameplayUI;
        if (ui == null || ui.currentUIState == GameUIState.inGame) UpdateCurrentGameplayState(GameplayState.Running);
        else currentGameState = GameplayState.Idle;
    }

    private void StopListeningToTutorial()
    {
        if (listenedTutorial == null) return;
        listenedTutorial.popupDisableEvent -= tutorialClosed;
        listenedTutorial = null;
    }

    public void GoldWatchCollision(RRSpawnElement watch)
    {
        MoveWatchToTimer(watch.gameObject);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_CollectWatch);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_ExtraTime);
        if (watchParticleEffect != null && gameObject.activeInHierarchy)
        {
            var at = watch.transform.position;
            watchParticleEffect.transform.position = new Vector3(at.X, at.Y, watchParticleEffect.transform.position.Z);
            watchParticleEffect.SetActive(true);
            (sparkle ??= new KeptDelayedCall(this, WatchSparkleSeconds, DisableWatchParticleEffect)).Run();
        }
        gameTimeElapsed = MathF.Max(gameTimeElapsed - goldWatchBonusTime, 0f);
        UpdateTimeEvent(TimeBonusAdded);
        Vibrate();
        AnalyticsManager.instance?.LogCustomEvent(WatchesCollectedEvent);
    }

    public void DisableWatchParticleEffect() => watchParticleEffect?.SetActive(false);

    // ---- lane changes ----

    /// <summary>Slides <paramref name="transform"/> to <paramref name="target"/> over <paramref name="timeToMove"/>, then calls the callbacks in order.</summary>
    public Sequence? ChangeLane(Transform transform, Vector3 target, float timeToMove, Action? callback, Action? secondCallback)
    {
        if (!gameObject.activeInHierarchy) return null;
        var change = freeLaneChanges.Count > 0 ? freeLaneChanges.Pop() : new RRLaneChange();
        change.Begin(this, transform, target, timeToMove, callback, secondCallback);
        runningLaneChanges.Add(change);
        return change.sequence = StartSequence(change, change.sequence);
    }

    internal void ReturnLaneChange(RRLaneChange change)
    {
        if (runningLaneChanges.Remove(change)) freeLaneChanges.Push(change);
    }

    /// <summary>Whether a lane change is running on this object.</summary>
    public bool IsChangingLane(Transform transform)
    {
        for (int i = 0; i < runningLaneChanges.Count; i++)
            if (runningLaneChanges[i].Moving == transform) return true;
        return false;
    }

    private void CompleteLaneChanges()
    {
        for (int i = runningLaneChanges.Count - 1; i >= 0; i--)
            if (i < runningLaneChanges.Count) runningLaneChanges[i].Complete();
    }
}
