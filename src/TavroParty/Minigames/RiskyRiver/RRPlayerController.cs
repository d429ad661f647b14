using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Input;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Timing;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.RiskyRiver;

/// <summary>
/// The dressed character in its swim ring, near the bottom of one of the two lanes. A tap on the river (or
/// Space) sends it to the other lane in 0.1 s; Left / A and Right / D go to that lane. An animal that hits
/// it without the attack ring spins it round twice. It neither scores nor keeps time: the round controller does.
/// </summary>
public sealed class RRPlayerController : Component
{
    public enum AnimationTriggers
    {
        SwipeLeft = 0,
        SwipeRight = 1,
        Hit = 2,
    }

    public const float HitSpinSeconds = 0.75f;
    public const float HitSpinDegrees = 720f;

    public RRGameManager? gameManager;
    public Animator? animator;
    public Lane currentLane = Lane.Right;
    public Transform? trailEffect;
    public Vector3 targetPosition;
    public Vector3 spawnPosition = new(1f, -2.8f, -1f);
    public float rotationRightZ = 90f;
    public bool isPlayerSwitching;

    /// <summary>What spins when hit: the rig and the ring (the wake stays level on the water).</summary>
    public Transform? body;

    [NonCopied] private RRGameManager? listened;
    [NonCopied] private bool spinning;
    [NonCopied] private float spinElapsed;
    [NonCopied] private float spinFrom;
    [NonCopied] private Action? switchDone;
    [NonCopied] private Action? levelTrail;

    private static readonly string SwipeLeftTrigger = nameof(AnimationTriggers.SwipeLeft);
    private static readonly string SwipeRightTrigger = nameof(AnimationTriggers.SwipeRight);
    private static readonly string HitTrigger = nameof(AnimationTriggers.Hit);

    public bool isSpinning => spinning;

    protected override void Start()
    {
        gameManager ??= GameObject.FindObjectOfType<RRGameManager>();
        if (gameManager != null && listened != gameManager)
        {
            gameManager.playerHitEvent += HandlePlayerHit;
            listened = gameManager;
        }
        spawnPosition = new Vector3(1f, -2.8f, -1f);
        currentLane = Lane.Right;
        SetCharacterCustomization();
        // Every clip bound to the dressed rig now and the lane change's callbacks made, so the first lane
        // change or hit mid-round makes no garbage.
        animator?.Rebind();
        switchDone ??= SwitchFinished;
        levelTrail ??= LevelTrail;
        SetDefaultPosition();
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.playerHitEvent -= HandlePlayerHit;
        listened = null;
    }

    /// <summary>Keeps the rig of the player's gender, removes the other, dresses it from the profile and shows it.</summary>
    public void SetCharacterCustomization()
    {
        var kept = PlayerRig.Keep(gameObject, GameManager.instance?.profileManager ?? PlayerProfileManager.instance);
        if (kept == null) return;
        // The legs are under the water, inside the ring.
        HideUnderWater(kept.transform);
        animator = kept.GetComponent<Animator>();
    }

    private static void HideUnderWater(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name.EndsWith("_3legs", StringComparison.Ordinal)) child.gameObject.SetActive(false);
            else HideUnderWater(child);
        }
    }

    /// <summary>Puts the character at the rest point of its lane.</summary>
    public void SetDefaultPosition()
    {
        float x = currentLane == Lane.Right ? spawnPosition.X : -spawnPosition.X;
        targetPosition = new Vector3(x, spawnPosition.Y, spawnPosition.Z);
        transform.position = targetPosition;
    }

    protected override void Update()
    {
        if (spinning) Spin(Time.deltaTime);
        if (GameInput.GetKeyDown(Key.Space)) SwitchLane();
        else if (GameInput.GetKeyDown(Key.Left) || GameInput.GetKeyDown(Key.A)) GoToLane(Lane.Left);
        else if (GameInput.GetKeyDown(Key.Right) || GameInput.GetKeyDown(Key.D)) GoToLane(Lane.Right);
    }

    /// <summary>The arrow keys: to the named lane, nothing when already there.</summary>
    public void GoToLane(Lane lane)
    {
        if (lane != currentLane) SwitchLane();
    }

    /// <summary>The tap over the river: to the other lane, only while play runs and no lane change is under way.</summary>
    public void SwitchLane()
    {
        var gm = gameManager;
        if (gm == null || gm.currentGameState != GameplayState.Running || isPlayerSwitching) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.RR_PlayerSwipe);
        currentLane = RRGameManager.GetOtherLane(currentLane);
        var p = transform.position;
        targetPosition = new Vector3(-p.X, p.Y, p.Z);
        isPlayerSwitching = true;
        if (trailEffect != null) trailEffect.localRotation = targetPosition.X > 0f ? -rotationRightZ : rotationRightZ;
        switchDone ??= SwitchFinished;
        levelTrail ??= LevelTrail;
        gm.ChangeLane(transform, targetPosition, gm.laneSwitchTime, switchDone, levelTrail);
        animator?.SetTrigger(targetPosition == spawnPosition ? SwipeRightTrigger : SwipeLeftTrigger);
    }

    private void SwitchFinished() => isPlayerSwitching = false;

    private void LevelTrail()
    {
        if (trailEffect != null) trailEffect.localRotation = 0f;
    }

    /// <summary>An animal hit the character without the attack ring: two full turns in 0.75 s.</summary>
    public void HandlePlayerHit()
    {
        animator?.SetTrigger(HitTrigger);
        var spun = body ?? transform;
        spinFrom = spun.localRotation;
        spinElapsed = 0f;
        spinning = true;
    }

    private void Spin(float dt)
    {
        var spun = body ?? transform;
        spinElapsed += dt;
        if (spinElapsed >= HitSpinSeconds)
        {
            spinning = false;
            spun.localRotation = 0f;
            if (trailEffect != null) trailEffect.localRotation = 0f;
            return;
        }
        spun.localRotation = spinFrom + (HitSpinDegrees - spinFrom) * (spinElapsed / HitSpinSeconds);
    }
}
