using System.Collections;
using System.Numerics;
using TavroParty.Core;
using TavroParty.Costumes;
using TavroParty.Engine;
using TavroParty.Engine.Animation;
using TavroParty.Engine.Objects;
using TavroParty.Engine.Physics;
using TavroParty.Engine.Sequences;
using TavroParty.Engine.Timing;
using TavroParty.Framework;
using TavroParty.Services;

namespace TavroParty.Minigames.FloorIsLava;

/// <summary>
/// The character on the furniture, dressed in the player's outfit. It only goes up and down: a jump throws
/// it up at once and slides the row under it one place (short) or two (long); landing on furniture scores
/// by how quickly it came after the last landing plus the run so far; landing in a gap drops it into the lava,
/// which puts it back one place after a second and a half and costs 4 seconds; a gold watch gives time back.
/// It falls by its own gravity (a tenth of it in the lava, so it sinks slowly).
/// </summary>
public sealed class Player : Component, ICollisionEnter2D, ITriggerEnter2D
{
    public const string LavaTag = "Lava";
    public const string WatchTag = "Watch";
    public const float MinJumpHeight = -1.15f;
    public const float MaxJumpHeight = -0.93f;
    public const float ShortJumpSeconds = 0.15f;
    public const float BackSeconds = 0.2f;
    public const float SinkSeconds = 1f;
    public const float BackWaitSeconds = 0.5f;
    public const float FlameX = 0.2f;
    public static readonly Vector3 RoundStart = new(0f, -1.2f, 0f);

    public Rigidbody2D? rb;
    public float jumpVelocity = 5f;
    public float gravityScale = 1f;
    public static float globalGravity = -9.81f;
    public bool isGrounded = true;
    public Transform? platformsParent;
    public bool inLava;
    public int scoreIncrement;
    public float platformTimer;
    public int comboCount;
    public ScoreCallout? scoreCallout;
    public Animator? animator;
    public int watchesCollected;
    public bool leftLeg = true;
    public GameObject? lavaFlameParticle;
    public int currentPlatformIndex;
    public int prevPlatformIndex;
    public bool fromLava;
    public BoxCollider2D? boxCollider;

    // The lava reset and its waits are made once: a fall mid-round makes no garbage.
    [NonCopied] private KeptSequence? reset;
    private static readonly WaitForSeconds SinkWait = new(SinkSeconds), BackWait = new(BackWaitSeconds);
    [NonCopied] private Func<Rigidbody2D, Vector2>? ownGravity;

    /// <summary>A jump was taken this frame (the controls answer once a frame however many are pressed).</summary>
    [NonCopied] public long lastJumpFrame = -1;

    protected override void Start()
    {
        Time.timeScale = 1f;
        reset ??= new KeptSequence(this, ResetPlayerToPos);
        rb ??= GetComponent<Rigidbody2D>();
        boxCollider ??= GetComponent<BoxCollider2D>();
        if (rb != null)
        {
            rb.gravityScale = 0f;
            ownGravity ??= OwnGravity;
            rb.accelerationHook = ownGravity;
        }
        lavaFlameParticle?.SetActive(false);
        SetCharacterCustomization();
    }

    private Vector2 OwnGravity(Rigidbody2D body)
    {
        float g = globalGravity * gravityScale;
        return new Vector2(0f, inLava ? g / 10f : g);
    }

    /// <summary>Keeps the rig of the player's gender, removes the other and dresses it from the profile.</summary>
    public void SetCharacterCustomization()
    {
        var kept = PlayerRig.Keep(gameObject, GameManager.instance?.profileManager ?? PlayerProfileManager.instance);
        if (kept == null) return;
        animator = kept.GetComponent<Animator>();
        // Every clip bound to the dressed rig now, so a clip's first play mid-round (a long jump, the drowning) makes no garbage.
        animator?.Rebind();
    }

    protected override void Update()
    {
        var gc = GameController.instance;
        if (gc != null && gc.state == GameUIState.inGame) platformTimer += Time.deltaTime;
        else platformTimer = 0f;
    }

    /// <summary>The jump controls: one place (short) or two (long). Refused in the air, in the lava and outside play.</summary>
    public void Jump(bool single)
    {
        var audio = AudioManager.instance;
        audio?.PlaySoundEffect(Constants.Audios.FL_Jump);
        audio?.PlaySoundEffect(Constants.Audios.FL_JumpPart1);
        audio?.PlaySoundEffect(Constants.Audios.FL_JumpPart2);
        var gc = GameController.instance;
        if (!isGrounded || inLava || gc == null || gc.state != GameUIState.inGame) return;
        long frame = Time.frameCount;
        if (frame == lastJumpFrame) return;
        float y = transform.position.Y;
        if (!(y > MinJumpHeight && y < MaxJumpHeight)) return;
        lastJumpFrame = frame;
        isGrounded = false;
        if (rb != null) rb.velocity = new Vector2(0f, jumpVelocity);
        if (single) animator?.SetTrigger(leftLeg ? "JumpShortLeft" : "JumpShortRight");
        else animator?.SetTrigger(leftLeg ? "JumpLongLeft" : "JumpLongRight");
        leftLeg = !leftLeg;
        MovePlatform(single);
        if (single) gc.MoveSingleJump();
        else gc.MoveDoubleJump();
    }

    public void MovePlatform(bool single)
    {
        if (platformsParent == null) return;
        var p = platformsParent.localPosition;
        StartRowMove(new Vector3(p.X - (single ? 2f : 4f), 0f, 0f), ShortJumpSeconds);
    }

    public void MovePlatformBack()
    {
        if (platformsParent == null) return;
        var p = platformsParent.localPosition;
        StartRowMove(new Vector3(p.X + 2f, 0f, 0f), BackSeconds);
    }

    private void StartRowMove(Vector3 target, float seconds)
    {
        // A move still under way finishes at once, so every jump moves the row by whole places.
        if (rowMoving && platformsParent != null) platformsParent.localPosition = rowTarget;
        rowStart = platformsParent!.localPosition;
        rowTarget = target;
        rowSeconds = seconds;
        rowT = 0f;
        rowMoving = true;
        StepRowMove();
    }

    /// <summary>
    /// The row's slide: each frame t grows by the frame time over the move's time and the row is at
    /// lerp(start, target, t). Stepped on the frame the move starts and late in every frame after, so the
    /// furniture moves on the frame of the press whichever control pressed it.
    /// </summary>
    protected override void LateUpdate()
    {
        if (rowMoving && rowStartedFrame != Time.frameCount) StepRowMove();
    }

    private void StepRowMove()
    {
        rowStartedFrame = Time.frameCount;
        rowT = MathF.Min(1f, rowT + Time.deltaTime / rowSeconds);
        platformsParent!.localPosition = Vector3.Lerp(rowStart, rowTarget, rowT);
        if (rowT >= 1f) rowMoving = false;
    }

    /// <summary>The row is sliding after a jump or a lava reset.</summary>
    public bool isRowMoving => rowMoving;

    [NonCopied] private bool rowMoving;
    [NonCopied] private Vector3 rowStart, rowTarget;
    [NonCopied] private float rowT, rowSeconds;
    [NonCopied] private long rowStartedFrame = -1;

    /// <summary>The engine's sequence form of a move, for callers that wait on it.</summary>
    public IEnumerator MoveToPosition(Transform moved, Vector3 target, float timeToMove)
    {
        var start = moved.localPosition;
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(1f, t + Time.deltaTime / timeToMove);
            moved.localPosition = Vector3.Lerp(start, target, t);
            if (t < 1f) yield return null;
        }
    }

    /// <summary>The round's start: no points, no watches, the character back above the first piece.</summary>
    public void ResetPlatformParent()
    {
        reset?.Stop();
        rowMoving = false;
        scoreIncrement = 0;
        watchesCollected = 0;
        inLava = false;
        fromLava = false;
        isGrounded = false;
        lavaFlameParticle?.SetActive(false);
        if (boxCollider != null) boxCollider.enabled = true;
        if (rb != null) rb.velocity = Vector2.Zero;
        animator?.Play("Idle");
        transform.position = RoundStart;
    }

    // ---- contacts ----

    public void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.gameObject;
        if (other.CompareTag(Platform.Tag)) Land(other);
        else if (other.CompareTag(LavaTag)) FallIntoLava();
    }

    private void Land(GameObject piece)
    {
        // Standing already: the landing dip parts the feet from the seat for a moment; that is no new landing.
        if (inLava || isGrounded) return;
        isGrounded = true;
        // The feet meet the seat now, whatever the jump's clip had reached.
        animator?.SetTrigger("Land");
        int k = piece.transform.GetSiblingIndex();
        if (k != 0) piece.GetComponent<Platform>()?.Animate();
        var gc = GameController.instance;
        if (gc == null || gc.state != GameUIState.inGame) return;
        if (gc.watch != null && !gc.isWatchFlying && gc.watch.transform.position.X < -5f) gc.SpawnWatchOnRestart();
        scoreIncrement = 0;
        currentPlatformIndex = k;
        if (k > 0 && !fromLava)
        {
            int points = LandingPoints(platformTimer, comboCount, gc.bonusScoreValue);
            comboCount++;
            scoreIncrement = points;
            scoreCallout?.SpawnScoreCallout(points);
            gc.IncrementScore(points);
        }
        gc.SetCurrentIndex(k);
        fromLava = false;
        platformTimer = 0f;
        prevPlatformIndex = currentPlatformIndex;
    }

    /// <summary>A landing's points: quicker landings score more, and every landing already in the run adds 100.</summary>
    public static int LandingPoints(float secondsSinceLastLanding, int combo, int bonusScoreValue = 100) =>
        (int)(1000f / (secondsSinceLastLanding + 1f)) + combo * bonusScoreValue;

    private void FallIntoLava()
    {
        if (inLava) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FL_FallingInLove);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_FallInLava);
        Vibrate();
        if (lavaFlameParticle != null)
        {
            var p = lavaFlameParticle.transform.position;
            lavaFlameParticle.transform.position = new Vector3(FlameX, p.Y, p.Z);
            lavaFlameParticle.SetActive(false);
            lavaFlameParticle.SetActive(true);
        }
        animator?.SetTrigger("Drowning");
        if (rb != null) rb.velocity = Vector2.Zero;
        inLava = true;
        isGrounded = false;
        comboCount = 0;
        fromLava = true;
        SinkToLava();
        scoreIncrement = 0;
    }

    public void SinkToLava()
    {
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FL_SplashSizzle);
        (reset ??= new KeptSequence(this, ResetPlayerToPos)).Run();
    }

    /// <summary>Sinks, then is put back one place with the time penalty: one run a fall.</summary>
    private IEnumerator ResetPlayerToPos()
    {
        while (true)
        {
            if (boxCollider != null) boxCollider.enabled = false;
            yield return SinkWait;
            GameController.instance?.MoveOnePlaceBack();
            inLava = false;
            MovePlatformBack();
            yield return BackWait;
            // Lifted out before the collider is back, so the lava under it cannot catch it a second time.
            if (rb != null) rb.velocity = Vector2.Zero;
            transform.position = new Vector3(transform.position.X, -1f, transform.position.Z);
            if (boxCollider != null) boxCollider.enabled = true;
            yield return WaitForEndOfFrame.Instance;
            if (rb != null) rb.velocity = Vector2.Zero;
            transform.position = new Vector3(transform.position.X, -1f, transform.position.Z);
            GameController.instance?.IncreaseTimePassed(GameController.instance.timePenalty);
            yield return KeptSequence.Done;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(WatchTag)) return;
        var gc = GameController.instance;
        if (gc == null || gc.isWatchFlying || inLava) return;
        if (gc.state != GameUIState.inGame) return;
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.FNF_CollectWatch);
        AudioManager.instance?.PlaySoundEffect(Constants.Audios.VO_ExtraTime);
        Vibrate();
        watchesCollected++;
        if (watchesCollected % 3 == 0) gc.SetWatchSpawnRate(watchesCollected);
        gc.IncreaseTimePassed(-GetWatchTimeBonus());
        gc.MoveWatchToTimer();
        scoreCallout?.SpawnBonusTimeCallout();
    }

    /// <summary>Seconds a watch gives back: less the further the round has come, in whole rows of furniture recycled.</summary>
    public float GetWatchTimeBonus()
    {
        var spawner = GameController.instance?.platformSpawner;
        if (spawner == null) return 4.5f;
        return WatchTimeBonus(spawner.platformsUsed, spawner.GetPlatformsCount());
    }

    public static float WatchTimeBonus(int used, int pieces)
    {
        if (used < pieces) return 4.5f;
        if (used < 2 * pieces) return 3.5f;
        if (used < 3 * pieces) return 3f;
        return 2.5f;
    }

    private static void Vibrate()
    {
        var profile = GameManager.instance?.profileManager ?? PlayerProfileManager.instance;
        if (profile != null && profile.GetIsVibrationMute()) return;
        GameManager.device.Vibrate();
    }
}
