using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Randomness;
using TavroParty.Engine.Rendering;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;

namespace TavroParty.Framework;

/// <summary>
/// The base of a minigame's round controller: the 15-second round clock, whether play is running, the
/// notifications the round screen listens to (state, points, time), a camera shake driven by "trauma",
/// vibration and the flight of a collected gold watch to the clock. The clock advances only while the
/// deriving controller calls <see cref="UpdateTimeEvent"/>, which it does every frame while play runs.
/// </summary>
public class MiniGameManager : Component
{
    public const float RoundSeconds = 15f;
    public const float TraumaPerShake = 0.25f;
    public const float MaxShakeOffsetX = 1f;
    public const float MaxShakeOffsetY = 0.45f;
    public const float WatchFlightSeconds = 0.75f;
    /// <summary>Where the round clock sits in the world; a collected watch flies there.</summary>
    public static readonly Vector2 ClockWorldPosition = new(0f, 4f);

    /// <summary>The clock's time notification: an ordinary tick.</summary>
    public const int TimeTick = 0;
    /// <summary>The clock's time notification: bonus time was just added (the screen shows its caption).</summary>
    public const int TimeBonusAdded = 1;

    public MiniGameUI? gameplayUI;
    /// <summary>The camera to shake; the main camera when the scene sets none.</summary>
    public Transform? camera;
    public GameplayState currentGameState = GameplayState.Idle;
    public event Action<GameplayState>? gameplayStateEvent;
    public event Action<int>? playerPointsEvent;
    /// <summary>Raised on every clock update with the elapsed seconds and the time type (0 tick, 1 bonus).</summary>
    public event Action<float, int>? timeEvent;
    public Vector3 baseCameraPosition;
    public float goldWatchBonusTime;
    public float gameTimeElapsed;
    public float offsetX;
    public float offsetY;
    public float currentTraumaLevel;
    public bool isCameraShaking;
    public bool isPlayerInvincible;

    [NonCopied] private MiniGameUI? subscribedUI;
    [NonCopied] private KeptSequence? shake;
    [NonCopied] private List<WatchFlight>? flights;

    /// <summary>Watches that can fly to the clock at once without garbage (a third one makes its own flight).</summary>
    public const int KeptWatchFlights = 2;

    /// <summary>A watch on its way to the clock, on its kept sequence.</summary>
    private sealed class WatchFlight
    {
        public GameObject? watch;
        public KeptSequence? run;
    }

    /// <summary>The round's length in seconds.</summary>
    public float GameTime => RoundSeconds;

    protected override void Start() => SetUpRound();

    /// <summary>Scene start: both continue offers and the instructions become available again, play is idle.</summary>
    protected virtual void SetUpRound()
    {
        var store = UserController.store;
        store.SetInt(Constants.ShowInstructions, 1);
        store.SetInt(Constants.BonusScreenFlow, 0);
        currentGameState = GameplayState.Idle;

        gameplayUI ??= GameObject.FindObjectOfType<MiniGameUI>();
        if (gameplayUI != null && gameplayUI != subscribedUI)
        {
            Unsubscribe();
            gameplayUI.uiStateUpdateEvent += HandleUIStateUpdate;
            gameplayUI.goAgainEvent += HandleGoAgain;
            subscribedUI = gameplayUI;
        }
        camera ??= Camera.main?.transform;
        if (camera != null) baseCameraPosition = camera.localPosition;
        isCameraShaking = false;
        shake ??= new KeptSequence(this, ShakeSequence);
        flights ??= new List<WatchFlight>(KeptWatchFlights);
        while (flights.Count < KeptWatchFlights) MakeWatchFlight();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribedUI == null) return;
        subscribedUI.uiStateUpdateEvent -= HandleUIStateUpdate;
        subscribedUI.goAgainEvent -= HandleGoAgain;
        subscribedUI = null;
    }

    /// <summary>Adds trauma (clamped to 1) and starts shaking if no shake is running; a running shake grows longer and stronger.</summary>
    public virtual void ShakeCamera()
    {
        currentTraumaLevel = Math.Clamp(currentTraumaLevel + TraumaPerShake, 0f, 1f);
        if (isCameraShaking || !gameObject.activeInHierarchy) return;
        isCameraShaking = true;
        (shake ??= new KeptSequence(this, ShakeSequence)).Run();
    }

    /// <summary>One run a shake, on its kept sequence.</summary>
    private IEnumerator ShakeSequence()
    {
        while (true)
        {
            // The shake begins on the next frame, so shakes asked for in the same frame add up in full.
            yield return null;
            while (currentTraumaLevel > 0f)
            {
                float p = Noise.Perlin(0f, 1f);
                int r1 = Rand.Range(-1, 2), r2 = Rand.Range(-1, 2);
                offsetX = currentTraumaLevel * MaxShakeOffsetX * p * r1;
                offsetY = currentTraumaLevel * MaxShakeOffsetY * p * r2;
                if (camera != null) camera.localPosition = baseCameraPosition + new Vector3(offsetX, offsetY, 0f);
                currentTraumaLevel -= Time.deltaTime;
                yield return null;
            }
            currentTraumaLevel = 0f;
            offsetX = offsetY = 0f;
            if (camera != null) camera.localPosition = baseCameraPosition;
            isCameraShaking = false;
            yield return KeptSequence.Done;
        }
    }

    /// <summary>Play runs exactly while the round screen is in its in-game state.</summary>
    public virtual void HandleUIStateUpdate(GameUIState state) =>
        currentGameState = state == GameUIState.inGame ? GameplayState.Running : GameplayState.Idle;

    /// <summary>Vibrates the device unless the player turned vibration off.</summary>
    public virtual void Vibrate()
    {
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (profile != null && profile.GetIsVibrationMute()) return;
        GameManager.device.Vibrate();
    }

    /// <summary>Flies a collected watch to the clock over 0.75 s, then hides it.</summary>
    public virtual void MoveWatchToTimer(GameObject watch)
    {
        if (watch == null || watch.IsDestroyed || !gameObject.activeInHierarchy) return;
        flights ??= new List<WatchFlight>(KeptWatchFlights);
        WatchFlight? flight = null;
        for (int i = 0; i < flights.Count && flight == null; i++)
            if (!flights[i].run!.IsRunning) flight = flights[i];
        flight ??= MakeWatchFlight();
        flight.watch = watch;
        flight.run!.Run();
    }

    private WatchFlight MakeWatchFlight()
    {
        var flight = new WatchFlight();
        flight.run = new KeptSequence(this, () => Fly(flight));
        flights!.Add(flight);
        return flight;
    }

    /// <summary>One run a watch taken: it flies to the clock, then is hidden.</summary>
    private static IEnumerator Fly(WatchFlight flight)
    {
        while (true)
        {
            var watch = flight.watch!;
            var start = watch.transform.position;
            var target = new Vector3(ClockWorldPosition, start.Z);
            float elapsed = 0f;
            while (elapsed < WatchFlightSeconds && !watch.IsDestroyed)
            {
                watch.transform.position = Vector3.Lerp(start, target, elapsed / WatchFlightSeconds);
                elapsed += Time.deltaTime;
                yield return null;
            }
            if (!watch.IsDestroyed) watch.SetActive(false);
            flight.watch = null;
            yield return KeptSequence.Done;
        }
    }

    /// <summary>The round screen's go-again notification: true after a restart, false after a continue. Nothing here.</summary>
    public virtual void HandleGoAgain(bool isRestarted) { }

    public virtual void UpdateCurrentGameplayState(GameplayState state)
    {
        currentGameState = state;
        gameplayStateEvent?.Invoke(state);
    }

    public virtual void InvokePlayerPointsEvent(int points) => playerPointsEvent?.Invoke(points);

    /// <summary>
    /// Advances the clock by the frame time and reports it; once 15 seconds are used and the player is not
    /// invincible, play becomes idle, which the round screen takes as the end of play.
    /// </summary>
    public virtual void UpdateTimeEvent(int timeType)
    {
        gameTimeElapsed += Time.deltaTime;
        timeEvent?.Invoke(gameTimeElapsed, timeType);
        if (gameTimeElapsed >= RoundSeconds && !isPlayerInvincible) UpdateCurrentGameplayState(GameplayState.Idle);
    }

    /// <summary>A gold watch gives back <see cref="goldWatchBonusTime"/> (never below 0) and tells the screen.</summary>
    public void AddGoldWatchBonus()
    {
        gameTimeElapsed = MathF.Max(0f, gameTimeElapsed - goldWatchBonusTime);
        UpdateTimeEvent(TimeBonusAdded);
    }
}
